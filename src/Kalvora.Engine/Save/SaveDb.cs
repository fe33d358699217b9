using Microsoft.Data.Sqlite;

namespace Kalvora.Engine.Save;

/// <summary>
/// The SQLite file behind a store: one table, prepared commands, one transaction per write.
/// WAL with synchronous=NORMAL: a commit is in the OS cache when it returns, so a killed
/// process keeps it; only a power cut can lose the last few.
/// </summary>
internal sealed class SaveDb : IDisposable
{
    const int SchemaVersion = 1;
    const string CreateSql =
        "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, num INTEGER, text TEXT) WITHOUT ROWID, STRICT";
    static readonly (string Name, string Type, bool Key)[] Columns =
        { ("key", "TEXT", true), ("type", "INTEGER", false), ("num", "INTEGER", false), ("text", "TEXT", false) };

    /// <summary>Past this size the WAL is merged even without a host checkpoint, so a long drive cannot fill the disk.</summary>
    internal const long WalLimitBytes = 64L << 20;
    const int WalSizeCheckEvery = 1024;

    const int SqliteCorrupt = 11, SqliteNotADb = 26;

    readonly SqliteConnection conn;
    readonly SqliteCommand begin, commit, rollback, upsert, delete, clear, checkpoint;
    readonly SqliteParameter pKey, pType, pNum, pText, pDeleteKey;
    readonly string walPath;
    int writesSinceSizeCheck;

    SaveDb(SqliteConnection conn, string path)
    {
        this.conn = conn;
        walPath = path + "-wal";
        begin = Prepare("BEGIN IMMEDIATE");
        commit = Prepare("COMMIT");
        rollback = Prepare("ROLLBACK");
        clear = Prepare("DELETE FROM kv");
        checkpoint = Prepare("PRAGMA wal_checkpoint(PASSIVE)");
        upsert = conn.CreateCommand();
        upsert.CommandText = "INSERT OR REPLACE INTO kv (key, type, num, text) VALUES ($k, $t, $n, $s)";
        pKey = upsert.Parameters.Add("$k", SqliteType.Text);
        pType = upsert.Parameters.Add("$t", SqliteType.Integer);
        pNum = upsert.Parameters.Add("$n", SqliteType.Integer);
        pText = upsert.Parameters.Add("$s", SqliteType.Text);
        upsert.Prepare();
        delete = conn.CreateCommand();
        delete.CommandText = "DELETE FROM kv WHERE key = $k";
        pDeleteKey = delete.Parameters.Add("$k", SqliteType.Text);
        delete.Prepare();
    }

    /// <summary>
    /// Opens or creates the file and loads every value into <paramref name="into"/>. Throws
    /// <see cref="SaveFileDamagedException"/> when the file is not a sound save, and
    /// SqliteException or IOException when it cannot be opened for writing.
    /// </summary>
    public static SaveDb Open(string path, Dictionary<string, SaveValue> into, bool logRows = true)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // a damaged file must really be closed before it is moved aside
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            conn.Open();
            // Closing must not checkpoint: that would stall, and would rewrite a damaged file and
            // delete its WAL before they are moved aside.
            SQLitePCL.raw.sqlite3_db_config(conn.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
            // SQLite quietly opens a file it may not write read-only; every later write would fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(conn.Handle, "main") == 1)
                throw new IOException("the save file or its folder is read-only");
            // Look before changing anything, so a file that is not ours is moved aside untouched.
            string check = Scalar(conn, "PRAGMA integrity_check(1)") as string ?? "";
            if (check != "ok") throw new SaveFileDamagedException("integrity check: " + check);
            bool fresh = CheckSchema(conn);
            if (fresh) Exec(conn, "PRAGMA page_size=1024"); // small pages keep each WAL frame small
            string mode = Scalar(conn, "PRAGMA journal_mode=WAL") as string ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Save file {path} runs in {mode} journal mode: the file system does not allow WAL.");
            Exec(conn, "PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit=1048576");
            if (fresh) Exec(conn, $"BEGIN IMMEDIATE; {CreateSql}; PRAGMA user_version={SchemaVersion}; COMMIT");
            Load(conn, path, into, logRows);
            return new SaveDb(conn, path);
        }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADb)
        {
            conn.Dispose();
            throw new SaveFileDamagedException(ex.Message);
        }
        catch (Exception ex) when (ex is InvalidCastException or InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            // Whatever else a strange file makes the reader throw is damage of the file, not a reason not to start.
            conn.Dispose();
            throw new SaveFileDamagedException(ex.GetType().Name + ": " + ex.Message);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>A file with our table and layout (checked from another connection, such as a backup's).</summary>
    internal static bool LooksLikeOurs(SqliteConnection conn)
    {
        try { return !CheckSchema(conn); }
        catch (SaveFileDamagedException) { return false; }
    }

    /// <summary>True for a file without tables (new, or killed before its first commit); throws for a layout not ours.</summary>
    static bool CheckSchema(SqliteConnection conn)
    {
        long version = (long)(Scalar(conn, "PRAGMA user_version") ?? 0L);
        var tables = new List<string>();
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (version == 0 && tables.Count == 0) return true;
        if (version != SchemaVersion || tables.Count != 1 || tables[0] != "kv")
            throw new SaveFileDamagedException($"unknown layout (version {version}, tables: {string.Join(", ", tables)})");
        // Without a unique key a write would add a second row for the key instead of replacing it.
        var columns = new List<(string, string, bool)>();
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT name, type, pk FROM pragma_table_info('kv') ORDER BY cid";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add((r.GetString(0), r.GetString(1).ToUpperInvariant(), r.GetInt64(2) == 1));
        }
        if (!columns.SequenceEqual(Columns))
            throw new SaveFileDamagedException("unknown layout of table kv");
        return false;
    }

    /// <summary>
    /// Reads every row. A row this version cannot read (no key, a NULL or unknown type, a value not
    /// of its type's form) is damage of that row only: it is logged, left in the file as it is, and
    /// its key (when it has one) holds an unreadable value, so readers use their defaults and
    /// nothing writes over it until the game sets that key again.
    /// </summary>
    static void Load(SqliteConnection conn, string path, Dictionary<string, SaveValue> into, bool logRows)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, type, num, text, typeof(key), typeof(type), typeof(num), typeof(text) FROM kv";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string keyForm = r.GetString(4), typeForm = r.GetString(5), numForm = r.GetString(6), textForm = r.GetString(7);
            if (keyForm != "text")
            {
                if (logRows) Log.Warning($"Save file {path} has a row without a usable key ({Describe(r, keyForm, typeForm, numForm, textForm, withKey: true)}); it is skipped and kept in the file.");
                continue;
            }
            string key = r.GetString(0);
            SaveValue? value = null;
            if (typeForm == "integer" && numForm is "integer" or "null" && textForm is "text" or "null")
            {
                long type = r.GetInt64(1);
                bool hasNum = numForm == "integer", hasText = textForm == "text";
                long num = hasNum ? r.GetInt64(2) : 0;
                bool isInt32 = hasNum && !hasText && num is >= int.MinValue and <= int.MaxValue;
                value = type switch
                {
                    (long)SaveType.Int when isInt32 => SaveValue.OfInt((int)num),
                    (long)SaveType.Float when isInt32 => new SaveValue(SaveType.Float, (int)num, null),
                    (long)SaveType.String when hasText && !hasNum => SaveValue.OfString(r.GetString(3)),
                    _ => null,
                };
            }
            if (value == null)
            {
                string form = Describe(r, keyForm, typeForm, numForm, textForm, withKey: false);
                if (logRows) Log.Warning($"Save key \"{SaveValue.Clip(key)}\" holds a value this version cannot read ({form}); the game uses its default and the row is kept in the file as it is.");
                value = SaveValue.Unreadable(form);
            }
            into[key] = value.Value;
        }
    }

    /// <summary>A row's columns for a log line, long texts clipped.</summary>
    static string Describe(SqliteDataReader r, string keyForm, string typeForm, string numForm, string textForm, bool withKey)
    {
        string Col(int i, string form) => form switch
        {
            "null" => "NULL",
            "text" => "'" + SaveValue.Clip(r.GetString(i)) + "'",
            "blob" => $"a blob of {((byte[])r.GetValue(i)).Length} bytes",
            _ => Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture) + " (" + form + ")",
        };
        string cols = $"type {Col(1, typeForm)}, num {Col(2, numForm)}, text {Col(3, textForm)}";
        return withKey ? $"key {Col(0, keyForm)}, {cols}" : cols;
    }

    /// <summary>Writes a wipe (when asked) and every change in one transaction; null deletes a key.</summary>
    public void Write(bool clearAll, Dictionary<string, SaveValue?> changes)
    {
        begin.ExecuteNonQuery();
        try
        {
            if (clearAll) clear.ExecuteNonQuery();
            foreach (var (key, change) in changes)
            {
                if (change is { } v)
                {
                    pKey.Value = key;
                    pType.Value = (int)v.Type;
                    pNum.Value = v.Type == SaveType.String ? DBNull.Value : v.Number;
                    pText.Value = v.Text is null ? DBNull.Value : v.Text;
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    pDeleteKey.Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            commit.ExecuteNonQuery();
        }
        catch
        {
            try { rollback.ExecuteNonQuery(); }
            catch (SqliteException) { } // SQLite may have rolled back already
            throw;
        }
    }

    /// <summary>True now and then when the WAL has grown past the limit; checked rarely to keep writes cheap.</summary>
    public bool WalTooLarge()
    {
        if (++writesSinceSizeCheck < WalSizeCheckEvery) return false;
        writesSinceSizeCheck = 0;
        var info = new FileInfo(walPath);
        return info.Exists && info.Length > WalLimitBytes;
    }

    /// <summary>Merges the WAL into the file; truncate also empties the WAL file (used at close).</summary>
    public void Checkpoint(bool truncate)
    {
        if (truncate) Exec(conn, "PRAGMA wal_checkpoint(TRUNCATE)");
        else checkpoint.ExecuteNonQuery();
        writesSinceSizeCheck = 0;
    }

    public void Dispose()
    {
        foreach (var cmd in new[] { begin, commit, rollback, upsert, delete, clear, checkpoint }) cmd.Dispose();
        conn.Dispose();
    }

    SqliteCommand Prepare(string sql)
    {
        var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.Prepare();
        return cmd;
    }

    internal static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    internal static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
