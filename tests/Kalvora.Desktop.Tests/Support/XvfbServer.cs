using System.Diagnostics;

namespace Kalvora.Desktop.Tests.Support;

/// <summary>
/// The X display the window tests draw on: the session's own when DISPLAY is set, else an Xvfb
/// started for the test run. Without Xvfb the window tests fail, saying so.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    static readonly Lazy<XvfbServer> shared = new(() =>
    {
        var x = new XvfbServer(0);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => x.Stop();
        return x;
    });

    Process? server;

    public string? Display { get; }
    public string? Problem { get; }

    /// <summary>One display for the whole test run; every fixture asks for this one.</summary>
    public static XvfbServer Shared => shared.Value;

    /// <summary>Fixture constructor: the shared server (xunit creates fixtures itself).</summary>
    public XvfbServer() : this(Shared) { }

    XvfbServer(XvfbServer other)
    {
        Display = other.Display;
        Problem = other.Problem;
    }

    XvfbServer(int _)
    {
        if (!OperatingSystem.IsLinux())
        {
            Display = "";
            return;
        }
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Problem = "Xvfb is not installed and DISPLAY is not set: the window tests need an X server " +
                      "(run `bash tools/test.sh`, which installs it, or `apt-get install xvfb libgl1-mesa-dri`)";
            return;
        }
        for (int n = 90 + Environment.ProcessId % 50, tries = 0; tries < 60; n++, tries++)
        {
            if (LockHolderAlive(n)) continue; // a stale lock is cleared by Xvfb itself
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Ready once its lock names it and its socket exists; another server may have won the number.
            var ready = Stopwatch.StartNew();
            while (!p.HasExited && !(LockHolder(n) == p.Id && File.Exists($"/tmp/.X11-unix/X{n}")) && ready.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
            if (!p.HasExited && LockHolder(n) == p.Id)
            {
                server = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        Problem = "Xvfb did not start on any free display number";
    }

    /// <summary>Fails the calling test with the reason when there is no display.</summary>
    public string Require()
    {
        if (Display == null) Assert.Fail(Problem ?? "no display");
        return Display!;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>The process named in display <paramref name="n"/>'s lock file, or 0.</summary>
    static int LockHolder(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : 0; }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    static bool LockHolderAlive(int n)
    {
        int pid = LockHolder(n);
        return pid > 0 && (kill(pid, 0) == 0 || System.Runtime.InteropServices.Marshal.GetLastPInvokeError() == 1); // EPERM: alive, not ours
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    // The shared server lives until the test process ends.
    public void Dispose() { }

    void Stop()
    {
        if (server == null) return;
        try
        {
            // SIGTERM lets Xvfb remove its lock file and socket; a kill would leave them behind.
            if (!server.HasExited && kill(server.Id, 15) == 0 && !server.WaitForExit(5000)) server.Kill();
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<XvfbServer> { }
