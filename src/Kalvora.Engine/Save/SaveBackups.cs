using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kalvora.Engine.Save;

/// <summary>A backup copy of the save: its file and when it was made (UTC).</summary>
public sealed record SaveBackup(string FilePath, DateTime MadeUtc);

/// <summary>
/// Rolling copies of the save in backups/ beside it, made with SQLite's online backup on a
/// connection of their own: a consistent copy while the game keeps writing, never a half file
/// (each copy is checked, then renamed into place). The newest three are kept.
/// </summary>
public static class SaveBackups
{
    public const string FolderName = "backups";
    public const int Keep = 3;
    const string Prefix = "save-", Suffix = ".db", TimeFormat = "yyyyMMdd-HHmmss";

    public static string FolderOf(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>Copies the save at <paramref name="savePath"/> into the backup folder; null (and a log line) when it could not.</summary>
    public static SaveBackup? Make(string savePath, string backupDir)
    {
        string? tmp = null;
        try
        {
            Directory.CreateDirectory(backupDir);
            var now = WallClock.UtcNow;
            string stem = Path.Combine(backupDir, Prefix + now.ToString(TimeFormat, CultureInfo.InvariantCulture));
            // Two in one second: the later one gets "-n" past every kept one of that second.
            int seq = 0;
            foreach (string f in Directory.GetFiles(backupDir, Path.GetFileName(stem) + "*" + Suffix))
            {
                string rest = Path.GetFileNameWithoutExtension(f)[Path.GetFileName(stem).Length..];
                if (rest.Length == 0) seq = Math.Max(seq, 1);
                else if (rest[0] == '-' && int.TryParse(rest[1..], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) seq = Math.Max(seq, n);
            }
            string target = seq == 0 ? stem + Suffix : stem + "-" + (seq + 1).ToString(CultureInfo.InvariantCulture) + Suffix;
            tmp = target + ".tmp";
            File.Delete(tmp);
            using (var source = Connect(savePath, SqliteOpenMode.ReadWrite))
            using (var copy = Connect(tmp, SqliteOpenMode.ReadWriteCreate))
            {
                source.BackupDatabase(copy);
                // One self-contained file, on the disk before it takes its name.
                SaveDb.Exec(copy, "PRAGMA journal_mode=DELETE");
                SaveDb.Exec(copy, "PRAGMA synchronous=FULL");
                string check = SaveDb.Scalar(copy, "PRAGMA quick_check(1)") as string ?? "";
                if (check != "ok") throw new IOException("the copy does not check out: " + check);
            }
            File.Move(tmp, target);
            tmp = null;
            Prune(backupDir);
            Log.Info($"Save backed up to {target}");
            return new SaveBackup(target, now);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Save backup into {backupDir} failed ({ex.Message}); the save itself is not touched.");
            if (tmp != null)
            {
                try { File.Delete(tmp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return null;
        }
    }

    /// <summary>The backups in the folder, newest first (two of one second: the later "-n" first).</summary>
    public static List<SaveBackup> List(string backupDir)
    {
        var list = new List<(SaveBackup Backup, int Seq)>();
        if (!Directory.Exists(backupDir)) return new List<SaveBackup>();
        foreach (string f in Directory.GetFiles(backupDir, Prefix + "*" + Suffix))
        {
            string name = Path.GetFileNameWithoutExtension(f)[Prefix.Length..];
            if (name.Length < TimeFormat.Length) continue;
            if (!DateTime.TryParseExact(name[..TimeFormat.Length], TimeFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var made)) continue;
            int seq = 1;
            string rest = name[TimeFormat.Length..];
            if (rest.Length > 0 && !(rest[0] == '-' && int.TryParse(rest[1..], NumberStyles.None, CultureInfo.InvariantCulture, out seq))) continue;
            list.Add((new SaveBackup(f, made), seq));
        }
        return list.OrderByDescending(b => b.Backup.MadeUtc).ThenByDescending(b => b.Seq).Select(b => b.Backup).ToList();
    }

    /// <summary>The newest backup that opens, checks out and loads as a save of ours; null when there is none.</summary>
    public static SaveBackup? NewestGood(string backupDir)
    {
        foreach (var b in List(backupDir))
        {
            if (IsGood(b.FilePath)) return b;
            Log.Warning($"Save backup {b.FilePath} is damaged; an older one is tried.");
        }
        return null;
    }

    internal static bool IsGood(string path)
    {
        try
        {
            using var c = Connect(path, SqliteOpenMode.ReadOnly);
            if ((SaveDb.Scalar(c, "PRAGMA integrity_check(1)") as string) != "ok") return false;
            return SaveDb.LooksLikeOurs(c);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or SaveFileDamagedException) { return false; }
    }

    /// <summary>Keeps the newest <see cref="Keep"/> and clears copies a killed run left half made.</summary>
    static void Prune(string backupDir)
    {
        try { PruneOrThrow(backupDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Old save backups in {backupDir} cannot be removed ({ex.Message}).");
        }
    }

    static void PruneOrThrow(string backupDir)
    {
        foreach (var old in List(backupDir).Skip(Keep)) File.Delete(old.FilePath);
        foreach (string tmp in Directory.GetFiles(backupDir, Prefix + "*" + Suffix + ".tmp"))
        {
            // A copy in progress in another thread would be younger than a minute.
            if (File.GetLastWriteTimeUtc(tmp) < WallClock.UtcNow.AddMinutes(-1)) File.Delete(tmp);
        }
    }

    internal static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        c.Open();
        return c;
    }
}
