using System.Diagnostics;
using System.Globalization;
using Kalvora.Engine.Save;

namespace Kalvora.Engine.Tests.Save;

/// <summary>
/// A writer process (tests/Kalvora.StoreChild) raises a counter and flushes every frame, printing
/// each value after its flush; it is killed with SIGKILL at random moments, some during start-up,
/// some inside checkpoints. The file must always open cleanly and hold the last printed value
/// or the one after it.
/// </summary>
public class SaveStoreKillTests
{
    const int Kills = 60;

    [Fact]
    public void A_killed_writer_never_damages_the_file_and_loses_at_most_the_last_frame()
    {
        string child = ChildDll();
        using var dir = new TempDir();
        int seed = Environment.TickCount;
        var rng = new Random(seed);
        // The stored counter must lie in [low, high] after each run.
        int low = 0, high = 0, killsMidWrite = 0;

        for (int run = 0; run < Kills; run++)
        {
            string at = $"run {run} (seed {seed})";
            // Most kills land while the writer writes; every fourth may land during start-up and open.
            bool duringStartUp = run % 4 == 0;
            var delay = TimeSpan.FromMilliseconds(duringStartUp ? rng.Next(0, 250) : rng.Next(0, 60));
            var r = RunAndKill(child, dir.Path, afterStartLine: !duringStartUp, delay);
            Assert.True(r.Killed, $"{at}: the writer stopped by itself: {r.Errors}");
            if (r.Start is int start)
            {
                Assert.InRange(start, low, high); // what the writer read after the previous kill
                int last = r.LastAck ?? start;
                (low, high) = (last, last + 1);
                if (r.LastAck != null) killsMidWrite++;
            }

            // Every other run the next writer opens the file straight after the kill, WAL and all.
            if (run % 2 == 1 || run == Kills - 1)
            {
                Assert.Equal("ok", SaveFiles.IntegrityCheck(dir.SaveFile));
                Log.Clear();
                using var s = SaveStore.Open(dir.Path);
                Assert.Empty(SaveFiles.Errors());
                Assert.Null(s.DamagedFilePath);
                int value = s.GetInt("counter");
                Assert.InRange(value, low, high);
                // All keys of a frame are one transaction: they always agree.
                Assert.Equal(value.ToString(CultureInfo.InvariantCulture), s.GetString("counter_text", "0"));
                Assert.Equal(value, s.GetFloat("counter_float"));
                Assert.Equal(value % 1500, s.GetString("pad").Length);
                low = high = value;
            }
        }

        Assert.Empty(SaveFiles.DamagedFiles(dir.Path));
        Assert.True(killsMidWrite > 0, "no kill landed while the writer was writing");
        Assert.True(low > 0);
    }

    sealed record Run(bool Killed, int? Start, int? LastAck, string Errors);

    static Run RunAndKill(string childDll, string dataDir, bool afterStartLine, TimeSpan delay)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(childDll);
        psi.ArgumentList.Add(dataDir);
        var lines = new List<string>();
        var errors = new List<string>();
        using var p = new Process { StartInfo = psi };
        using var started = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            started.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (afterStartLine) started.Wait(TimeSpan.FromSeconds(30));
        bool exited = p.WaitForExit(delay);
        if (!exited) p.Kill(); // SIGKILL
        p.WaitForExit(); // also drains the pipes

        int? start = null, last = null;
        lock (lines)
        {
            foreach (string line in lines)
            {
                if (line.StartsWith("start ", StringComparison.Ordinal)) start = int.Parse(line[6..], CultureInfo.InvariantCulture);
                else if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) last = n;
            }
        }
        return new Run(!exited, start, last, string.Join("\n", errors));
    }

    /// <summary>The writer is built beside this project (tests/Kalvora.StoreChild/bin/&lt;config&gt;/&lt;tfm&gt;).</summary>
    static string ChildDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = output.Name, config = output.Parent!.Name;
        var tests = output.Parent.Parent!.Parent!.Parent!;
        string dll = Path.Combine(tests.FullName, "Kalvora.StoreChild", "bin", config, tfm, "Kalvora.StoreChild.dll");
        Assert.True(File.Exists(dll), $"writer not built: {dll}");
        return dll;
    }
}
