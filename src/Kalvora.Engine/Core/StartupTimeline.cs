using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kalvora.Engine;

/// <summary>
/// Where the start-up's time goes: named phases, on the main thread or on workers, measured in
/// milliseconds from the process's start. The program switches it on first thing and logs the
/// phases once, when the first frame with the map is on screen; afterwards nothing is recorded.
/// Off (tests, tools), every call is a cheap no-op.
/// </summary>
public static class StartupTimeline
{
    static readonly object Gate = new();
    static readonly List<Entry> Entries = new();
    static long origin;
    static double originMs;
    static volatile bool recording;

    readonly record struct Entry(string Name, double StartMs, double Ms, bool Worker);

    /// <summary>Starts recording; the time from the process's start to this call is the "runtime" phase.</summary>
    public static void Begin()
    {
        origin = WallClock.Timestamp;
        try
        {
            using var self = Process.GetCurrentProcess();
            originMs = Math.Max(0, (WallClock.LocalNow - self.StartTime).TotalMilliseconds);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            originMs = 0;
        }
        lock (Gate)
        {
            Entries.Clear();
            Entries.Add(new Entry("runtime", 0, originMs, false));
        }
        recording = true;
    }

    public static bool Recording => recording;

    /// <summary>Milliseconds since the process started (0 when not recording).</summary>
    public static double NowMs => recording ? originMs + WallClock.Elapsed(origin).TotalMilliseconds : 0;

    /// <summary>Measures the phase until the scope is disposed.</summary>
    public static Scope Phase(string name) => recording ? new(name, NowMs) : default;

    /// <summary>A phase measured elsewhere.</summary>
    public static void Add(string name, double startMs, double ms)
    {
        if (!recording || startMs < 0) return;
        bool worker = Thread.CurrentThread.IsThreadPoolThread;
        lock (Gate) Entries.Add(new Entry(name, startMs, ms, worker));
    }

    /// <summary>Stops recording and gives the log line: each phase's length, in the order they started.</summary>
    public static string? Finish(string what)
    {
        if (!recording) return null;
        double now = NowMs;
        recording = false;
        Entry[] list;
        lock (Gate) list = Entries.OrderBy(e => e.StartMs).ToArray();
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"start-up: {what} {now:0} ms after the process started;");
        foreach (var e in list)
            sb.Append(CultureInfo.InvariantCulture, $" {e.Name}{(e.Worker ? " (worker)" : "")} {e.Ms:0} ms at {e.StartMs:0},");
        sb.Length--;
        return sb.ToString();
    }

    public readonly struct Scope : IDisposable
    {
        readonly string? name;
        readonly double startMs;

        internal Scope(string name, double startMs)
        {
            this.name = name;
            this.startMs = startMs;
        }

        public void Dispose()
        {
            if (name != null) Add(name, startMs, NowMs - startMs);
        }
    }
}
