/*
 * Runs a child .NET process for tests and lets them talk to it: lines go in through stdin and come
 * out through a queue, and it can be killed without warning. The output callbacks run on other
 * threads and put each stdout line both in the queue, which WaitFor and Rest empty, and in a
 * locked list that is kept for failure messages. Reading takes lines off the queue, so waits must
 * follow the order in which the child prints.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kalvora.Engine.Tests.Save;

/// <summary>A running tests/Kalvora.StoreChild: its output line by line, its stdin, a hard kill.</summary>
sealed class StoreChild : IDisposable
{
    static readonly TimeSpan Guard = TimeSpan.FromSeconds(60); // only against a hung child; nothing is timed
    readonly Process p;
    readonly BlockingCollection<string> lines = new();
    readonly List<string> all = new();

    public StoreChild(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The dll has to come first: dotnet passes whatever follows it on to the program.
        psi.ArgumentList.Add(Dll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of stdout. Completing the queue makes TryTake return false
            // once it is empty, so WaitFor fails promptly for a child that has ended instead of
            // sitting out the guard.
            if (e.Data == null) { lines.CompleteAdding(); return; }
            lock (all) all.Add(e.Data);
            lines.Add(e.Data);
        };
        // Error lines go to the list but not to the queue, so they show up in failure messages and
        // can never satisfy a WaitFor.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (all) all.Add("stderr: " + e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    public string Output { get { lock (all) return string.Join("\n", all); } }

    /// <summary>Reads lines until one matches; fails when the child ends or hangs first.</summary>
    public string WaitFor(Func<string, bool> match, Action<string>? onEach = null)
    {
        // The guard applies to each line, not to the whole wait, so a child that keeps printing
        // may take longer in total.
        while (lines.TryTake(out var line, Guard))
        {
            onEach?.Invoke(line);
            if (match(line)) return line;
        }
        Assert.Fail("the child never printed the line awaited:\n" + Tail());
        return "";
    }

    public string WaitFor(string exact) => WaitFor(l => l == exact);

    public void Send(string line) => p.StandardInput.WriteLine(line);
    public void CloseInput() => p.StandardInput.Close();

    public int WaitForExit()
    {
        if (!p.WaitForExit(Guard)) Assert.Fail("the child did not exit:\n" + Tail());
        // The overload with a timeout can return before the output callbacks have finished. This
        // one waits for them too, so Output and Rest are complete afterwards.
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>SIGKILL: no clean-up of any kind runs in the child.</summary>
    public void Kill()
    {
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
    }

    /// <summary>After the child has ended: every line not read yet.</summary>
    public List<string> Rest()
    {
        // TryTake without a timeout does not wait for lines still on their way, so call
        // WaitForExit or Kill first.
        var rest = new List<string>();
        while (lines.TryTake(out var line)) rest.Add(line);
        return rest;
    }

    string Tail()
    {
        lock (all) return string.Join("\n", all.TakeLast(30));
    }

    public void Dispose()
    {
        try { Kill(); }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    /// <summary>The child is built beside this project (tests/Kalvora.StoreChild/bin/&lt;config&gt;/&lt;tfm&gt;).</summary>
    public static string Dll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = output.Name, config = output.Parent!.Name;
        // Climbs from bin/<config>/<tfm> past config, bin and the project directory to tests, then
        // goes down the same layout in the child's project.
        var tests = output.Parent.Parent!.Parent!.Parent!;
        string dll = Path.Combine(tests.FullName, "Kalvora.StoreChild", "bin", config, tfm, "Kalvora.StoreChild.dll");
        Assert.True(File.Exists(dll), $"child not built: {dll}");
        return dll;
    }
}
