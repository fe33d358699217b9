/*
 * Launches the program, or another of the solution's dlls, through dotnet and collects what it
 * prints. Run, RunAndTerminate and RunProgram all lead to one private Run, which sets up the
 * environment, drains both output streams, optionally sends SIGTERM after a given text, and
 * returns a RunResult once the child has ended. StartUntil instead hands back a live process as
 * soon as a line appears, for tests that need it running beside them. Waits are bounded by Guard,
 * and a timeout fails the calling test.
 */
using System.Diagnostics;
using System.Text;

namespace Kalvora.Desktop.Tests.Support;

public sealed record RunResult(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>
    /// All of stdout comes first and then all of stderr, so the order does not show which line was
    /// printed first.
    /// </summary>
    public string Output => Stdout + Stderr;
}

/// <summary>Starts the built program (Kalvora.dll beside the tests) with `dotnet` and waits for it.</summary>
public static class KalvoraProcess
{
    // Only a guard against a hung program; no test measures time.
    static readonly TimeSpan Guard = TimeSpan.FromMinutes(3);

    public static string Dll
    {
        get
        {
            var p = Path.Combine(AppContext.BaseDirectory, "Kalvora.dll");
            if (!File.Exists(p)) Assert.Fail($"Kalvora.dll is not beside the tests in {AppContext.BaseDirectory}; build the solution first");
            return p;
        }
    }

    /// <summary>The reference benchmark, built beside the solution (bench/Kalvora.Bench/bin/&lt;config&gt;/&lt;tfm&gt;).</summary>
    public static string BenchDll
    {
        get
        {
            // Climbs from the test output folder, tests/Kalvora.Desktop.Tests/bin/Debug/tfm for
            // instance: the last name is the framework and its parent the configuration. From
            // Debug, four more parents (bin, the project, tests, the root) reach the solution
            // folder. Another output layout would break this count.
            var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = output.Name, config = output.Parent!.Name;
            var root = output.Parent.Parent!.Parent!.Parent!.Parent!;
            var p = Path.Combine(root.FullName, "bench", "Kalvora.Bench", "bin", config, tfm, "Kalvora.Bench.dll");
            if (!File.Exists(p)) Assert.Fail($"the benchmark is not built: {p}");
            return p;
        }
    }

    /// <param name="display">The X display; null runs with no display at all.</param>
    public static RunResult Run(string? display, params string[] args) => Run(Dll, display, null, null, args);

    /// <summary>Runs until <paramref name="interruptAfter"/> appears in the output, then sends SIGTERM.</summary>
    public static RunResult RunAndTerminate(string? display, string interruptAfter, params string[] args) => Run(Dll, display, interruptAfter, null, args);

    /// <summary>Runs another program of the solution, with extra environment variables.</summary>
    public static RunResult RunProgram(string dll, string? display, IReadOnlyDictionary<string, string> env, params string[] args) =>
        Run(dll, display, null, env, args);

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a program cannot handle; calling libc directly
    /// allows SIGTERM, so its own shutdown can run.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    static RunResult Run(string dll, string? display, string? interruptAfter, IReadOnlyDictionary<string, string>? env, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // With this variable inherited, the child could choose the session's Wayland display over
        // the X display given here, or find a display when the test wants none.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        // No sound card here: a null ALSA device keeps the audio path quiet and working.
        psi.Environment["ALSA_CONFIG_PATH"] = AlsaNullConfig();
        // The decorations' page: a port on this machine nothing listens on, so no test reaches out.
        psi.Environment[DesktopRun.BlogUrlVariable] = "http://127.0.0.1:9/";
        // Applied last, so a caller's variables win over the ones set above.
        foreach (var (name, value) in env ?? new Dictionary<string, string>()) psi.Environment[name] = value;

        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        var seen = new ManualResetEventSlim(interruptAfter == null);
        // Runs on a pool thread, hence the lock. The line is stored before the event is set, so
        // the text that triggers the signal is already in the collected output. Only stdout is
        // searched for it; null data marks the end of the stream.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (stdout) stdout.AppendLine(e.Data);
            if (interruptAfter != null && e.Data.Contains(interruptAfter)) seen.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        // Both pipes are drained at the same time; if one were left unread, the child could block
        // on a full pipe and never exit.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (interruptAfter != null)
        {
            if (!seen.Wait(Guard)) Assert.Fail($"'{interruptAfter}' never appeared\n{stdout}\n{stderr}");
            kill(p.Id, 15);
        }
        if (!p.WaitForExit(Guard))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"Kalvora {string.Join(' ', args)} did not exit\n{stdout}\n{stderr}");
        }
        // The timed wait can return while output handlers are still running. The overload without
        // a timeout also waits for the end of both streams, so the strings below are complete.
        p.WaitForExit();
        return new RunResult(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    static string AlsaNullConfig()
    {
        var path = Path.Combine(Path.GetTempPath(), "kalvora-tests-alsa.conf");
        // The file has a fixed name and is written only when missing, so a change to this text has
        // no effect where an older copy remains.
        if (!File.Exists(path)) File.WriteAllText(path, "pcm.!default { type null }\n");
        return path;
    }

    /// <summary>Starts the program and returns once <paramref name="readyLine"/> is in its output; the caller ends it.</summary>
    public static Process StartUntil(string? display, string readyLine, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSA_CONFIG_PATH"] = AlsaNullConfig();
        var p = Process.Start(psi)!;
        // Both streams share this builder in order of arrival, and it is used only for the failure
        // message. The handlers keep reading after the return, so the child does not stall on a
        // full pipe while the caller works.
        var output = new StringBuilder();
        var seen = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains(readyLine)) seen.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // On a timeout no caller receives the process, so it is ended here together with its
        // children.
        if (!seen.Wait(Guard))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"'{readyLine}' never appeared\n{output}");
        }
        return p;
    }

    /// <summary>
    /// The random part keeps parallel and repeated runs apart. The folder is not removed here.
    /// </summary>
    public static string TempDir(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"kalvora-test-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
