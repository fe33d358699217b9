using System.Globalization;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// CPU time of this process's threads by kind, read from /proc on Linux: the main thread, the
/// software renderer's drawing threads ("llvmpipe-N") and the rest. On a shared machine this says
/// what a frame costs better than the wall clock, which also counts the waits for busy cores.
/// </summary>
public static class ThreadCpu
{
    public readonly record struct Sample(double MainMs, double RendererMs, double OtherMs, bool Read);

    public static Sample Now()
    {
        try
        {
            var dir = "/proc/self/task";
            if (!Directory.Exists(dir)) return default;
            int pid = Environment.ProcessId;
            double main = 0, renderer = 0, other = 0;
            double tick = 1000.0 / 100; // USER_HZ is 100 on Linux
            foreach (var task in Directory.EnumerateDirectories(dir))
            {
                string stat, comm;
                try
                {
                    stat = File.ReadAllText(Path.Combine(task, "stat"));
                    comm = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                }
                catch (IOException) { continue; } // the thread ended
                // After the name in brackets: state, then fields 4..; utime and stime are fields 14 and 15.
                int close = stat.LastIndexOf(')');
                if (close < 0) continue;
                var f = stat[(close + 2)..].Split(' ');
                if (f.Length < 13) continue;
                double ms = (double.Parse(f[11], CultureInfo.InvariantCulture) + double.Parse(f[12], CultureInfo.InvariantCulture)) * tick;
                if (Path.GetFileName(task) == pid.ToString(CultureInfo.InvariantCulture)) main += ms;
                else if (comm.StartsWith("llvmpipe", StringComparison.Ordinal)) renderer += ms;
                else other += ms;
            }
            return new Sample(main, renderer, other, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return default;
        }
    }
}
