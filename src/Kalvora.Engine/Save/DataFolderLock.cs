namespace Kalvora.Engine.Save;

/// <summary>
/// One process per data folder: the file kalvora.lock held open with an exclusive OS lock (flock
/// on Unix, a sharing lock on Windows). The OS drops the lock when the process ends, however it
/// ends, so a file left behind by a killed run never blocks the next one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kalvora.lock";

    readonly FileStream? stream;

    DataFolderLock(FileStream? stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>False when the folder could not be locked at all (it cannot be written); nothing can be saved there then either.</summary>
    public bool Held => stream != null;

    public static string InUseMessage(string dataDir) =>
        $"Kalvora is already running with the data folder {dataDir}. Close the other copy first, or start this one with another --data-dir.";

    /// <summary>
    /// Takes the lock, or returns null when another process holds it. A folder where the lock file
    /// can neither be made nor opened gives a lock that is not <see cref="Held"/>: such a folder
    /// takes no writes, so two copies on it cannot harm it.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                var fs = new FileStream(path, access == FileAccess.ReadWrite ? FileMode.OpenOrCreate : FileMode.Open, access, FileShare.None);
                if (access == FileAccess.ReadWrite) NotePid(fs);
                return new DataFolderLock(fs, path);
            }
            catch (UnauthorizedAccessException) { } // read-only folder or file: try to lock it read-only
            catch (FileNotFoundException) { break; }
            catch (DirectoryNotFoundException) { break; }
            catch (IOException) when (IsHeldByAnother(path)) { return null; }
            catch (IOException) { }
        }
        Log.Warning($"Data folder lock {path} cannot be taken; the folder does not take writes.");
        return new DataFolderLock(null, path);
    }

    /// <summary>The process id in the file, for whoever looks at a folder by hand.</summary>
    static void NotePid(FileStream fs)
    {
        try
        {
            fs.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            fs.Write(text);
            fs.Flush();
        }
        catch (IOException) { } // a full disk: the lock still holds
    }

    /// <summary>An open that fails on the lock itself, not on the file, means another process has it.</summary>
    static bool IsHeldByAnother(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            // A plain open without any lock of ours (FileShare.ReadWrite still asks for a shared lock on Unix).
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void Dispose() => stream?.Dispose();
}
