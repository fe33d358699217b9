/*
 * Gives the save tests a throwaway data folder and a view of save files that does not pass through
 * SaveStore. Queries open their own short-lived SQLite connection, so they see what is really on
 * disk, and the same route lets tests plant hand-made databases. The WAL is read as raw bytes, and
 * the remaining helpers pick out logged errors and damaged files.
 */
using System.Buffers.Binary;
using Kalvora.Engine.Save;
using Microsoft.Data.Sqlite;

namespace Kalvora.Engine.Tests.Save;

/// <summary>A scratch data folder, removed afterwards.</summary>
sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("kalvora-save-").FullName;
    public string SaveFile => System.IO.Path.Combine(Path, SaveStore.FileName);

    public void Dispose()
    {
        // Clean-up is best effort: an IOException here must not fail a test whose checks have
        // passed.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Looks at a save file from outside the store, the way a second process would.</summary>
static class SaveFiles
{
    static SqliteConnection Connect(string path)
    {
        // Without pooling the file handle is released on dispose, so tests can delete, move or
        // overwrite the file right afterwards. The default open mode creates a missing file, which
        // Exec needs to build one.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public static object? Scalar(string path, string sql)
    {
        using var c = Connect(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // SQLite integers arrive as long, so callers cast to long and compare with values such as
        // 202L.
        return cmd.ExecuteScalar();
    }

    public static void Exec(string path, string sql)
    {
        using var c = Connect(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static string IntegrityCheck(string path) => (string)Scalar(path, "PRAGMA integrity_check")!;

    public static long RowCount(string path) => (long)Scalar(path, "SELECT count(*) FROM kv")!;

    /// <summary>Commit frames in the WAL file: each committed transaction ends with exactly one.</summary>
    public static int WalCommits(string dbPath)
    {
        byte[] wal;
        // Sharing must allow writing and deleting, because a store may still have the WAL open.
        using (var f = new FileStream(dbPath + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            wal = new byte[f.Length];
            f.ReadExactly(wal);
        }
        if (wal.Length < 32) return 0;
        int pageSize = BinaryPrimitives.ReadInt32BigEndian(wal.AsSpan(8));
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(16));
        uint salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(20));
        int commits = 0;
        // Frames follow the 32-byte header, each a 24-byte header plus one page. With 4096-byte
        // pages, two frames end at 32 + 2 * 4120 = 8272; a frame cut short at the end is not
        // counted.
        for (int off = 32; off + 24 + pageSize <= wal.Length; off += 24 + pageSize)
        {
            var frame = wal.AsSpan(off);
            // SQLite changes the salts when it restarts the WAL and overwrites it from the front,
            // so the first mismatch marks leftovers of an earlier round.
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2) break;
            // This field holds the database size in pages on a commit frame and zero on the
            // others.
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0) commits++;
        }
        return commits;
    }

    public static LogEntry[] Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();

    /// <summary>Damaged save files moved aside, without their -wal and -shm companions.</summary>
    public static string[] DamagedFiles(string dir) =>
        Directory.GetFiles(dir, SaveStore.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
}
