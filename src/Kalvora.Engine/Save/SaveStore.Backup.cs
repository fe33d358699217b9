using System.Diagnostics;

namespace Kalvora.Engine.Save;

public sealed partial class SaveStore
{
    const string RestoreSuffix = ".restore";
    long lastBackupAt = WallClock.Timestamp;
    Task? backupTask;

    /// <summary>How much play passes between two backups.</summary>
    public TimeSpan BackupInterval { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Make a last backup when the store closes (the desktop program's own store does).</summary>
    public bool BackupOnClose { get; set; }

    /// <summary>The newest good backup, offered at open when the save was damaged; null once answered or when there is none.</summary>
    public SaveBackup? OfferedBackup { get; private set; }

    /// <summary>The backup being made on the worker, if any (tests wait on it).</summary>
    public Task? BackupInProgress => backupTask is { IsCompleted: false } t ? t : null;

    string? BackupDir => dataDir == null ? null : SaveBackups.FolderOf(dataDir);

    /// <summary>
    /// The host's end-of-frame hook: writes the frame's changes and, every <see cref="BackupInterval"/>,
    /// starts a backup on a worker thread with a connection of its own, so no frame waits on it.
    /// </summary>
    public void EndFrame()
    {
        Flush();
        if (WallClock.Elapsed(lastBackupAt) >= BackupInterval) StartBackup();
    }

    /// <summary>Starts a backup on a worker unless one is running or the store is not saving; returns it.</summary>
    public Task? StartBackup()
    {
        lastBackupAt = WallClock.Timestamp;
        // While a damaged save's backup is on offer, a copy of the fresh one must not push it out.
        if (!IsPersistent || closed || State != SaveStoreState.Ok || OfferedBackup != null || db == null) return null;
        if (BackupInProgress is { } running) return running;
        string source = FilePath!, dir = BackupDir!;
        backupTask = Task.Run(() => { SaveBackups.Make(source, dir); });
        return backupTask;
    }

    /// <summary>"Start fresh": the offer is put away and backups go on as usual.</summary>
    public void DeclineBackup()
    {
        if (OfferedBackup == null) return;
        Log.Info($"Backup {OfferedBackup.FilePath} not restored; playing on with a new save.");
        OfferedBackup = null;
    }

    /// <summary>
    /// "Restore backup": the offered copy replaces the save file and everything in memory. The game
    /// loads its scene again afterwards so every reader sees it. False (and a log line) when it failed.
    /// </summary>
    public bool RestoreOfferedBackup()
    {
        if (OfferedBackup is not { } backup || closed || !IsPersistent) return false;
        WaitForBackup();
        string path = FilePath!, tmp = path + RestoreSuffix;
        try
        {
            CloseDb();
            File.Copy(backup.FilePath, tmp, overwrite: true);
            // The new file's WAL would otherwise be applied to the restored one.
            foreach (string suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Delete(path + suffix);
            File.Move(tmp, path, overwrite: true);
            var loaded = new Dictionary<string, SaveValue>(StringComparer.Ordinal);
            db = OpenDb(dataDir!, path, loaded, out _);
            values.Clear();
            pending.Clear();
            rejected.Clear();
            clearPending = false;
            foreach (var (key, value) in loaded) values[key] = value;
            OfferedBackup = null;
            Log.Info($"Save restored from backup {backup.FilePath}");
            return true;
        }
        catch (Exception ex) when (IsStorageFailure(ex))
        {
            Log.Error($"Restoring the save from {backup.FilePath} failed ({ex.Message}); the game goes on with the new save.");
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            OfferedBackup = null;
            return false;
        }
    }

    void WaitForBackup()
    {
        if (BackupInProgress is { } t && !t.Wait(TimeSpan.FromSeconds(10)))
            Log.Warning("A save backup is still running; going on without waiting for it.");
    }

    /// <summary>The last backup at quit, on a worker, waited for: the file is closed and complete by then.</summary>
    void BackupAtClose()
    {
        if (!BackupOnClose || !IsPersistent || State != SaveStoreState.Ok || OfferedBackup != null) return;
        string source = FilePath!, dir = BackupDir!;
        var t = Task.Run(() => { SaveBackups.Make(source, dir); });
        if (!t.Wait(TimeSpan.FromSeconds(10))) Log.Warning("The save backup at quit did not finish in time.");
    }
}
