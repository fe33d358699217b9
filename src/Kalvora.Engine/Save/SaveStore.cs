using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Kalvora.Engine.Save;

/// <summary>
/// The device's persistent key-value store: 32-bit int, 32-bit float and string values by key.
/// Reads come from memory; every set is visible at once and is written to the file at the next
/// <see cref="Flush"/> (the host flushes at the end of each frame), all changes in one
/// transaction. Storage failures never reach the caller: they are logged once and retried.
/// Main thread only.
/// </summary>
public sealed partial class SaveStore : IDisposable
{
    public const string FileName = "save.db";
    public const string UnwritableFolderMessage = "Progress will not be saved: the data folder cannot be written.";
    public const string WriteFailedMessage = "Progress is not being saved: the save file cannot be written.";

    readonly Dictionary<string, SaveValue> values = new(StringComparer.Ordinal);
    // Changes not yet in the file; null marks a deleted key.
    readonly Dictionary<string, SaveValue?> pending = new(StringComparer.Ordinal);
    readonly HashSet<string> rejected = new(StringComparer.Ordinal);
    readonly string? dataDir;
    long failedAt;
    SaveDb? db;
    bool clearPending;
    bool failing;
    bool closed;

    SaveStore(string? dataDir, string? filePath, SaveDb? db)
    {
        this.dataDir = dataDir;
        FilePath = filePath;
        this.db = db;
    }

    /// <summary>False when the store lives in memory only.</summary>
    public bool IsPersistent => FilePath != null;

    /// <summary>Full path of save.db, or null in memory.</summary>
    public string? FilePath { get; }

    /// <summary>One line for the screen while progress is not being kept; null when all is well.</summary>
    public string? UserMessage { get; private set; }

    /// <summary>Where a damaged save file was moved at open, or null.</summary>
    public string? DamagedFilePath { get; private set; }

    /// <summary>How long a failing store waits before it tries the file again (tests set zero).</summary>
    internal TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>True for every key that has a row, a row this version cannot read included.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>What the key holds, so a reader can tell a value of another type from an absent key.</summary>
    public SaveValueKind KindOf(string key) => values.TryGetValue(key, out var v) ? v.Kind : SaveValueKind.Absent;

    /// <summary>The stored value in words, for a log line ("int 5", "text 'abc'", "absent").</summary>
    public string Describe(string key) => values.TryGetValue(key, out var v) ? v.Describe() : "absent";

    /// <summary>
    /// Records that a reader found the key's value unfit and used its default; true the first time,
    /// so the reader logs it once. The mark goes when the key is set or deleted.
    /// </summary>
    public bool MarkRejected(string key) => rejected.Add(key);

    /// <summary>Whether a reader found the key's current value unfit this run.</summary>
    public bool IsRejected(string key) => rejected.Contains(key);

    public int GetInt(string key) => GetInt(key, 0);
    public float GetFloat(string key) => GetFloat(key, 0f);
    public string GetString(string key) => GetString(key, "");

    // A key of another type reads as absent.
    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var v) && v.Type == SaveType.Int ? v.Number : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        values.TryGetValue(key, out var v) && v.Type == SaveType.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var v) && v.Type == SaveType.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, SaveValue.OfInt(value));
    public void SetFloat(string key, float value) => Put(key, SaveValue.OfFloat(value));
    public void SetString(string key, string? value) => Put(key, SaveValue.OfString(value ?? ""));

    public void DeleteKey(string key)
    {
        rejected.Remove(key);
        if (values.Remove(key) && IsPersistent) pending[key] = null;
    }

    /// <summary>Wipes every key, in memory and in the file at once (not at the next flush).</summary>
    public void DeleteAll()
    {
        values.Clear();
        pending.Clear();
        rejected.Clear();
        if (!IsPersistent) return;
        clearPending = true;
        TryWrite(force: true);
    }

    /// <summary>Writes the pending changes in one transaction.</summary>
    public void Flush() => TryWrite(force: false);

    /// <summary>Flushes, then merges the WAL into the file. The host calls it where a short stall is unseen: scene load, pause, quit.</summary>
    public void Checkpoint()
    {
        if (!TryWrite(force: false) || db == null) return;
        try { db.Checkpoint(truncate: false); }
        catch (Exception ex) when (IsStorageFailure(ex)) { Fail(ex); }
    }

    /// <summary>Flushes, checkpoints and closes the file. Later sets stay in memory only.</summary>
    public void Dispose()
    {
        if (closed) return;
        WaitForBackup(); // its read would hold the checkpoint back
        TryWrite(force: true);
        bool open = db != null;
        if (db != null)
        {
            try { db.Checkpoint(truncate: true); }
            catch (Exception ex) when (IsStorageFailure(ex)) { } // the WAL stays and is merged at the next open
            CloseDb();
        }
        if (open) BackupAtClose();
        closed = true;
    }

    void Put(string key, SaveValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        rejected.Remove(key);
        if (values.TryGetValue(key, out var old) && old == value) return; // same value again: nothing to write
        values[key] = value;
        if (IsPersistent) pending[key] = value;
    }

    /// <summary>Writes what is pending; false while the file cannot be written.</summary>
    bool TryWrite(bool force)
    {
        if (closed || !IsPersistent) return true;
        if (!clearPending && pending.Count == 0) return true;
        if (failing && !force && WallClock.Elapsed(failedAt) < RetryInterval) return false;
        try
        {
            EnsureOpen();
            db!.Write(clearPending, pending);
            pending.Clear();
            clearPending = false;
            if (failing)
            {
                failing = false;
                SetState(SaveStoreState.Ok, null);
                Log.Info($"Save file {FilePath} is written again.");
            }
            if (db.WalTooLarge()) db.Checkpoint(truncate: false);
            return true;
        }
        catch (Exception ex) when (IsStorageFailure(ex))
        {
            Fail(ex);
            return false;
        }
    }

    /// <summary>
    /// Reopens the file after a failure or when it vanished. What the file holds is compared with
    /// memory and only the difference is written: a full disk gets the smallest transaction, and rows
    /// this version cannot read stay as they are.
    /// </summary>
    void EnsureOpen()
    {
        // A removed file (or folder) would still take writes through the open handle and lose them.
        if (db != null && File.Exists(FilePath)) return;
        CloseDb();
        var onDisk = new Dictionary<string, SaveValue>(StringComparer.Ordinal);
        db = OpenDb(dataDir!, FilePath!, onDisk, out _, logRows: false); // its rows were reported at the first open
        if (clearPending)
        {
            // A wipe is still to be written: the file gets exactly what memory holds.
            pending.Clear();
            foreach (var (key, value) in values)
                if (value.Kind != SaveValueKind.Unreadable) pending[key] = value;
            return;
        }
        pending.Clear();
        foreach (var (key, value) in values)
        {
            if (value.Kind == SaveValueKind.Unreadable) continue; // nothing of ours to write
            if (!onDisk.TryGetValue(key, out var stored) || stored != value) pending[key] = value;
        }
        foreach (var key in onDisk.Keys)
            if (!values.ContainsKey(key)) pending[key] = null;
    }

    void Fail(Exception ex)
    {
        CloseDb();
        failedAt = WallClock.Timestamp;
        // A later failure may have another cause (the disk filled, then the folder went read-only).
        bool full = IsDiskFull(ex);
        SetState(full ? SaveStoreState.DiskFull : SaveStoreState.NotWritable, full ? DiskFullMessage : WriteFailedMessage);
        if (failing) return;
        failing = true;
        Log.Error($"Save file {FilePath} cannot be written ({ex.Message}); progress stays in memory and saving is retried.");
    }

    void CloseDb()
    {
        if (db == null) return;
        try { db.Dispose(); }
        catch (Exception ex) when (IsStorageFailure(ex)) { }
        db = null;
    }

    static bool IsStorageFailure(Exception ex) =>
        ex is SqliteException or IOException or UnauthorizedAccessException or SaveFileDamagedException;
}
