using System.Globalization;

namespace Kalvora.Engine.Save;

public sealed partial class SaveStore
{
    /// <summary>A store that keeps nothing after the process ends.</summary>
    public static SaveStore InMemory() => new(null, null, null);

    /// <summary>
    /// Opens (or creates) save.db in <paramref name="dataDir"/>. A damaged file is moved aside and
    /// a fresh store starts; a folder that cannot be written gives an in-memory store with
    /// <see cref="UserMessage"/> set, holding the save's values when a sound save is there
    /// (<see cref="SaveStoreState.ReadOnlyLoaded"/>). Never throws for storage problems.
    /// </summary>
    public static SaveStore Open(string dataDir)
    {
        string dir = dataDir;
        try
        {
            dir = Path.GetFullPath(dataDir);
            string path = Path.Combine(dir, FileName);
            var loaded = new Dictionary<string, SaveValue>(StringComparer.Ordinal);
            // A restore killed half way leaves its copy; the backup it came from is still there.
            if (File.Exists(path + RestoreSuffix)) File.Delete(path + RestoreSuffix);
            var db = OpenDb(dir, path, loaded, out string? damagedAt);
            var store = new SaveStore(dir, path, db) { DamagedFilePath = damagedAt };
            if (damagedAt != null) store.OfferedBackup = FindBackup(dir);
            foreach (var (key, value) in loaded) store.values[key] = value;
            return store;
        }
        catch (Exception ex) when (IsStorageFailure(ex) || ex is ArgumentException or NotSupportedException)
        {
            if (OpenReadOnly(Path.Combine(dir, FileName)) is { } readOnly)
            {
                Log.Error($"Save data folder {dir} cannot be written ({ex.Message}); the save was loaded read-only and progress made now will not be kept.");
                return readOnly;
            }
            Log.Error($"Save data folder {dir} cannot be written ({ex.Message}); progress will not be saved this session.");
            var store = InMemory();
            store.SetState(SaveStoreState.NotWritable, UnwritableFolderMessage);
            return store;
        }
    }

    /// <summary>The newest good backup, or null; a backup folder that cannot be read costs only the offer.</summary>
    static SaveBackup? FindBackup(string dir)
    {
        try { return SaveBackups.NewestGood(SaveBackups.FolderOf(dir)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Save backups in {SaveBackups.FolderOf(dir)} cannot be read ({ex.Message}).");
            return null;
        }
    }

    /// <summary>The user's data folder for the game on this platform.</summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Kalvora");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Kalvora");
        // The XDG rules ignore a relative XDG_DATA_HOME.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kalvora");
        return Path.Combine(home, ".local", "share", "kalvora");
    }

    /// <summary>Opens the file, moving a damaged one aside (logged with both paths) and starting anew.</summary>
    static SaveDb OpenDb(string dir, string path, Dictionary<string, SaveValue> into, out string? damagedAt, bool logRows = true)
    {
        damagedAt = null;
        Directory.CreateDirectory(dir);
        try
        {
            return SaveDb.Open(path, into, logRows);
        }
        catch (SaveFileDamagedException ex)
        {
            into.Clear();
            damagedAt = MoveAside(path);
            Log.Error($"Save file {path} is damaged ({ex.Message}); moved it to {damagedAt} and started a new empty save.");
            return SaveDb.Open(path, into);
        }
    }

    /// <summary>Renames save.db (with its -wal and -shm) to save.db.damaged-yyyyMMdd-HHmmss, keeping the pair openable.</summary>
    static string MoveAside(string path)
    {
        string stem = path + ".damaged-" + WallClock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, target);
        foreach (string suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }
}
