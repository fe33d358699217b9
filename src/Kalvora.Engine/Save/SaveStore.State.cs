using Microsoft.Data.Sqlite;

namespace Kalvora.Engine.Save;

/// <summary>Whether progress reaches the file, and if not, why.</summary>
public enum SaveStoreState
{
    /// <summary>Every change is written (or the store is in memory by choice, as in tests).</summary>
    Ok,
    /// <summary>The data folder or the file cannot be written: progress lives in memory only.</summary>
    NotWritable,
    /// <summary>A sound save was read from a folder that cannot be written; changes are not kept.</summary>
    ReadOnlyLoaded,
    /// <summary>The disk is full: changes wait in memory and are written once there is space again.</summary>
    DiskFull,
}

public sealed partial class SaveStore
{
    public const string ReadOnlyMessage = "Your progress was loaded, but the data folder cannot be written: changes will not be kept.";
    public const string DiskFullMessage = "Progress is not being saved: the disk is full. It is saved once there is space again.";

    const int SqliteFull = 13;
    // ENOSPC on Unix; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
    static readonly int[] DiskFullResults = { 28, unchecked((int)0x80070027), unchecked((int)0x80070070) };

    /// <summary>Where progress stands now. Changes at open, when a write fails and when writing works again.</summary>
    public SaveStoreState State { get; private set; }

    /// <summary>Raised on the main thread, from the flush, whenever <see cref="State"/> changes.</summary>
    public event Action<SaveStoreState>? StateChanged;

    /// <summary>The save that was read read-only (state <see cref="SaveStoreState.ReadOnlyLoaded"/>), or null.</summary>
    public string? ReadOnlyFilePath { get; private set; }

    void SetState(SaveStoreState state, string? message)
    {
        UserMessage = message;
        if (State == state) return;
        State = state;
        StateChanged?.Invoke(state);
    }

    static bool IsDiskFull(Exception ex) => ex switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) == SqliteFull,
        IOException io => Array.IndexOf(DiskFullResults, io.HResult) >= 0,
        _ => false,
    };

    /// <summary>
    /// Reads a sound save from a folder that cannot be written, through a copy of the file (and
    /// its journal) in the temp folder, so nothing in the player's folder is touched. Null when
    /// there is no save or it cannot be read.
    /// </summary>
    static SaveStore? OpenReadOnly(string path)
    {
        if (!File.Exists(path)) return null;
        string? copyDir = null;
        try
        {
            copyDir = Directory.CreateTempSubdirectory("kalvora-save-copy-").FullName;
            string copy = Path.Combine(copyDir, FileName);
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            var loaded = new Dictionary<string, SaveValue>(StringComparer.Ordinal);
            SaveDb.Open(copy, loaded).Dispose();
            var store = InMemory();
            foreach (var (key, value) in loaded) store.values[key] = value;
            store.ReadOnlyFilePath = path;
            store.SetState(SaveStoreState.ReadOnlyLoaded, ReadOnlyMessage);
            return store;
        }
        catch (Exception ex) when (IsStorageFailure(ex) || ex is ArgumentException or NotSupportedException)
        {
            Log.Warning($"Save file {path} could not be read either ({ex.Message}).");
            return null;
        }
        finally
        {
            try { if (copyDir != null) Directory.Delete(copyDir, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
