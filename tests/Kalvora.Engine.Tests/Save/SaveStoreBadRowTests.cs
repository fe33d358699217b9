using Kalvora.Engine.Save;

namespace Kalvora.Engine.Tests.Save;

/// <summary>
/// A save whose layout is ours but whose rows are not all readable (made by hand, by a later
/// version, or by a tool): each such row is damage of that row only. The store opens, the rest is
/// read, the row is logged and stays in the file exactly as it was until the key is set again.
/// </summary>
public class SaveStoreBadRowTests
{
    public SaveStoreBadRowTests() => Log.Clear();

    // The columns of ours without the constraints, as a hand-made file may have them.
    const string LooseTable = "CREATE TABLE kv (key TEXT PRIMARY KEY, type INTEGER, num INTEGER, text TEXT); PRAGMA user_version=1;";

    [Theory]
    [InlineData("NULL key", "NULL, 0, 5, NULL", null)]
    [InlineData("key that is a blob", "x'6b6579', 0, 5, NULL", null)]
    [InlineData("NULL type", "'odd', NULL, 5, NULL", "odd")]
    [InlineData("NULL value of an int", "'odd', 0, NULL, NULL", "odd")]
    [InlineData("NULL value of a text", "'odd', 2, NULL, NULL", "odd")]
    [InlineData("type of a later version", "'odd', 9, 1, NULL", "odd")]
    [InlineData("type that is a text", "'odd', 'int', 1, NULL", "odd")]
    [InlineData("int past 32 bits", "'odd', 0, 9999999999, NULL", "odd")]
    [InlineData("int stored as a real", "'odd', 0, 2.5, NULL", "odd")]
    [InlineData("int with a text too", "'odd', 0, 5, 'five'", "odd")]
    [InlineData("text stored as a blob", "'odd', 2, NULL, x'00ff00'", "odd")]
    public void A_row_it_cannot_read_is_skipped_logged_and_kept_as_it_is(string what, string row, string? key)
    {
        using var dir = new TempDir();
        SaveFiles.Exec(dir.SaveFile, LooseTable + $"INSERT INTO kv VALUES ({row}); INSERT INTO kv VALUES ('uang', 0, 1234, NULL);");
        string before = RowsAsText(dir.SaveFile);

        using (var s = SaveStore.Open(dir.Path))
        {
            Assert.Null(s.DamagedFilePath);
            Assert.True(s.IsPersistent, what);
            Assert.Equal(1234, s.GetInt("uang"));
            if (key != null)
            {
                Assert.Equal(SaveValueKind.Unreadable, s.KindOf(key));
                Assert.True(s.HasKey(key)); // so a reader's "absent: write the default back" leaves it alone
                Assert.Equal(0, s.GetInt(key));
                Assert.Equal("", s.GetString(key));
            }
            var warning = Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains(key ?? dir.SaveFile, warning.Message);
            Assert.Empty(SaveFiles.Errors());

            s.SetInt("uang", 99);
            s.Flush();
        }
        Assert.Equal(before, RowsAsText(dir.SaveFile));
        Assert.Equal(99L, SaveFiles.Scalar(dir.SaveFile, "SELECT num FROM kv WHERE key = 'uang'"));

        if (key == null) return;
        using (var s = SaveStore.Open(dir.Path))
        {
            s.SetString(key, "new");
        }
        using var again = SaveStore.Open(dir.Path);
        Assert.Equal("new", again.GetString(key));
    }

    [Fact]
    public void Many_bad_rows_next_to_good_ones_cost_only_themselves()
    {
        using var dir = new TempDir();
        string rows = string.Join(";", Enumerable.Range(0, 50).Select(i =>
            i % 2 == 0 ? $"INSERT INTO kv VALUES ('good{i}', 0, {i}, NULL)" : $"INSERT INTO kv VALUES ('bad{i}', NULL, NULL, NULL)"));
        SaveFiles.Exec(dir.SaveFile, LooseTable + rows);

        using var s = SaveStore.Open(dir.Path);
        Assert.Null(s.DamagedFilePath);
        for (int i = 0; i < 50; i += 2) Assert.Equal(i, s.GetInt("good" + i));
        Assert.Equal(25, Log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Empty(SaveFiles.Errors());
    }

    [Fact]
    public void A_reopen_after_a_failed_write_keeps_the_rows_it_cannot_read()
    {
        using var tmp = new TempDir();
        string dataDir = Path.Combine(tmp.Path, "data");
        Directory.CreateDirectory(dataDir);
        string file = Path.Combine(dataDir, SaveStore.FileName);
        SaveFiles.Exec(file, LooseTable + "INSERT INTO kv VALUES ('later', 7, 1, 'from a later version'); INSERT INTO kv VALUES ('uang', 0, 1, NULL); INSERT INTO kv VALUES ('gone', 0, 1, NULL)");

        using (var s = SaveStore.Open(dataDir))
        {
            s.RetryInterval = TimeSpan.Zero;
            // The file vanishes under the store: the next write makes a new one from memory.
            string aside = Path.Combine(tmp.Path, "aside");
            Directory.Move(dataDir, aside);
            File.WriteAllText(dataDir, "the folder is now a file");
            s.SetInt("uang", 2);
            s.DeleteKey("gone");
            s.Flush();
            Assert.Equal(SaveStoreState.NotWritable, s.State);
            // The same file comes back: only the difference is written, the unreadable row stays.
            File.Delete(dataDir);
            Directory.Move(aside, dataDir);
            s.Flush();
            Assert.Equal(SaveStoreState.Ok, s.State);
        }
        Assert.Equal(1L, SaveFiles.Scalar(file, "SELECT count(*) FROM kv WHERE key = 'later' AND type = 7 AND text = 'from a later version'"));
        Assert.Equal(0L, SaveFiles.Scalar(file, "SELECT count(*) FROM kv WHERE key = 'gone'"));
        using var again = SaveStore.Open(dataDir);
        Assert.Equal(2, again.GetInt("uang"));
    }

    /// <summary>Every row but "uang", each column quoted with its storage type, so a changed byte shows.</summary>
    static string RowsAsText(string file)
    {
        var rows = new List<string>();
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT quote(key) || typeof(key), quote(type) || typeof(type), quote(num) || typeof(num), quote(text) || typeof(text) FROM kv WHERE key IS NOT 'uang' ORDER BY 1";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add(string.Join("|", Enumerable.Range(0, 4).Select(r.GetString)));
        Assert.NotEmpty(rows);
        return string.Join("\n", rows);
    }
}
