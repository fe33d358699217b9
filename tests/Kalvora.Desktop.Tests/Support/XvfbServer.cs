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
        for (int n = 90 + Environment.ProcessId % 50, tries = 0; tries < 40; n++, tries++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // The server is ready once its socket exists; give up on this number if it exits.
            var ready = Stopwatch.StartNew();
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && ready.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                server = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        Problem = "Xvfb did not start on any display number from :90";
    }

    /// <summary>Fails the calling test with the reason when there is no display.</summary>
    public string Require()
    {
        if (Display == null) Assert.Fail(Problem ?? "no display");
        return Display!;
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
        try { if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<XvfbServer> { }
