using System.Diagnostics;

namespace Kalvora.Tests.Shared;

/// <summary>
/// A real small file system for one test: a tmpfs of a few hundred kilobytes, mounted in the temp
/// folder, that the test fills up, empties, and turns read-only and back. It needs root (or mount
/// rights); <see cref="TryMount"/> gives null where it cannot be had, and the test then says so.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public string Path { get; }
    string Filler => System.IO.Path.Combine(Path, "filler");

    SmallDisk(string path) => Path = path;

    public static SmallDisk? TryMount(int kilobytes = 1024)
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return null;
        var dir = Directory.CreateTempSubdirectory("kalvora-small-disk-").FullName;
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", dir))
        {
            Directory.Delete(dir);
            return null;
        }
        return new SmallDisk(dir);
    }

    /// <summary>Writes a file until the disk has no byte left.</summary>
    public void Fill()
    {
        using var f = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        var block = new byte[4096];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException) { }
        // The last partial block may still fit a byte at a time.
        try
        {
            while (true) f.WriteByte(0);
        }
        catch (IOException) { }
    }

    public void Empty() => File.Delete(Filler);

    public void ReadOnly(bool readOnly) =>
        Assert.True(Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path), "remount failed");

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    static bool Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
