/*
 * Checks a key-value save store from the outside: typed reads and writes, which changes reach the
 * file and when, and a full wipe. Tests that need a file open a store in a temporary directory,
 * write to it, and then mostly open another store on the same directory, so that the asserted
 * values come from the file and not from the first store's memory. Some look beneath the store and
 * count log commits or rows in the save file. The using variables are disposed in reverse order,
 * so the stores close before the directory that holds their file is disposed.
 */
using Kalvora.Engine.Save;

namespace Kalvora.Engine.Tests.Save;

public class SaveStoreValueTests
{
    [Fact]
    public void Absent_keys_read_as_neutral_or_given_default()
    {
        var s = SaveStore.InMemory();
        Assert.False(s.HasKey("uang"));
        Assert.Equal(0, s.GetInt("uang"));
        Assert.Equal(0f, s.GetFloat("bensin"));
        Assert.Equal("", s.GetString("nama"));
        Assert.Equal(200000, s.GetInt("uang", 200000));
        Assert.Equal(30f, s.GetFloat("bensin", 30f));
        Assert.Equal("#ffffff", s.GetString("paint_body", "#ffffff"));
    }

    [Fact]
    public void Set_is_visible_at_once_and_delete_removes_only_that_key()
    {
        var s = SaveStore.InMemory();
        s.SetInt("uang", 0);
        s.SetString("nama", "Budi");
        Assert.True(s.HasKey("uang"));
        Assert.Equal(0, s.GetInt("uang", 200000)); // a stored 0 is not the default
        s.DeleteKey("uang");
        // Deleting a key that was never written must pass quietly, and the asserts below show that
        // it disturbs nothing else.
        s.DeleteKey("never-written");
        Assert.False(s.HasKey("uang"));
        Assert.Equal(200000, s.GetInt("uang", 200000));
        Assert.Equal("Budi", s.GetString("nama"));
    }

    [Fact]
    public void A_key_written_with_a_new_type_replaces_the_old_value_also_after_reopen()
    {
        using var dir = new TempDir();
        using (var s = SaveStore.Open(dir.Path))
        {
            s.SetInt("k", 7);
            // Flushing here puts the int in the file first, so the string has to replace a saved
            // value when the store is disposed, not just one still pending.
            s.Flush();
            s.SetString("k", "seven");
            AssertOnlyString(s);
        }
        using var again = SaveStore.Open(dir.Path);
        AssertOnlyString(again);

        // Runs on the live store and again on the reopened one, so memory and file must agree on
        // the type as well as the value.
        static void AssertOnlyString(SaveStore s)
        {
            Assert.Equal("seven", s.GetString("k"));
            Assert.Equal(0, s.GetInt("k"));
            Assert.Equal(-1, s.GetInt("k", -1)); // a value of another type reads as absent
            Assert.Equal(0f, s.GetFloat("k"));
        }
    }

    /// <summary>
    /// Values that a careless round trip would change: the sign of -0f, the subnormals
    /// float.Epsilon and 1e-38f, and NaN, which does not equal itself under ==.
    /// </summary>
    public static TheoryData<float> Floats => new() { 30f, 0.1f, -0f, float.Epsilon, float.MaxValue, float.NegativeInfinity, float.NaN, 1e-38f };

    [Theory, MemberData(nameof(Floats))]
    public void Floats_come_back_bit_for_bit(float value)
    {
        using var dir = new TempDir();
        // There is no Flush: leaving the using statement disposes the store, and that writes the
        // pending value.
        using (var s = SaveStore.Open(dir.Path)) s.SetFloat("f", value);
        using var again = SaveStore.Open(dir.Path);
        // Compares raw bits because -0f == 0f is true, so an ordinary comparison could miss a lost
        // sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat("f")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Rp. 200000 é ü 🚚")]
    [InlineData("/home/a b/it's \"here\".png")]
    public void Strings_and_ints_come_back_exactly(string text)
    {
        using var dir = new TempDir();
        string big = new string('z', 5000); // needs overflow pages
        using (var s = SaveStore.Open(dir.Path))
        {
            s.SetString("s", text);
            s.SetString("big", big);
            s.SetInt("min", int.MinValue);
            s.SetInt("max", int.MaxValue);
        }
        using var again = SaveStore.Open(dir.Path);
        // An absent string key also reads as empty text, so this check is what tells a stored
        // empty string from a lost one.
        Assert.True(again.HasKey("s"));
        Assert.Equal(text, again.GetString("s"));
        Assert.Equal(big, again.GetString("big"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
    }

    [Fact]
    public void In_memory_store_works_and_says_so()
    {
        var s = SaveStore.InMemory();
        s.SetInt("a", 1);
        // There is no file for Flush and Checkpoint to act on here, yet both must be callable, so
        // a caller need not ask first whether the store is persistent.
        s.Flush();
        s.Checkpoint();
        s.DeleteAll();
        Assert.False(s.HasKey("a"));
        Assert.False(s.IsPersistent);
        Assert.Null(s.FilePath);
        Assert.Null(s.UserMessage);
    }

    [Theory]
    [InlineData("/data/xdg", "/data/xdg/kalvora")]
    [InlineData("relative/xdg", null)] // ignored: must be absolute
    [InlineData("", null)]
    public void Default_data_dir_follows_xdg_on_linux(string xdg, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block even when the assert fails. Restoring null removes it again.
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A null expectation stands for the fallback under the home directory, which is built
            // here because it differs between machines.
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "kalvora"), SaveStore.DefaultDataDir());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}

public class SaveStorePersistenceTests
{
    [Fact]
    public void Only_flushed_values_are_in_the_file()
    {
        using var dir = new TempDir();
        using var writer = SaveStore.Open(dir.Path);
        writer.SetInt("uang", 150000);
        writer.SetFloat("bensin", 12.5f);
        writer.Flush();
        writer.SetInt("uang", 90000);   // not flushed: a kill now would lose it
        writer.SetString("nama", "Sari");
        writer.DeleteKey("bensin");

        // Opened while the writer is still open, so it sees what has been committed: 150000 rather
        // than the pending 90000, and bensin in spite of its pending delete.
        using (var other = SaveStore.Open(dir.Path))
        {
            Assert.Equal(150000, other.GetInt("uang"));
            Assert.Equal(12.5f, other.GetFloat("bensin"));
            Assert.False(other.HasKey("nama"));
        }

        writer.Flush();
        using var after = SaveStore.Open(dir.Path);
        Assert.Equal(90000, after.GetInt("uang"));
        Assert.Equal("Sari", after.GetString("nama"));
        Assert.False(after.HasKey("bensin"));
    }

    [Fact]
    public void A_flush_is_one_transaction_and_a_flush_with_nothing_pending_writes_nothing()
    {
        using var dir = new TempDir();
        using var s = SaveStore.Open(dir.Path);
        // Gives the batch below a saved row to delete. It is flushed before the count is taken, so
        // the baseline already includes this commit.
        s.SetInt("warm", 1);
        s.Flush();
        int before = SaveFiles.WalCommits(dir.SaveFile);

        for (int i = 0; i < 200; i++) s.SetString("key" + i, new string('v', i));
        s.DeleteKey("warm");
        s.Flush();
        // 200 sets and one delete add a single commit, so the batch reaches the file whole or not
        // at all.
        Assert.Equal(before + 1, SaveFiles.WalCommits(dir.SaveFile));

        s.Flush();
        s.SetString("key1", "v"); // the value it already has
        s.Flush();
        // The count has not moved: the flush with nothing pending and the rewrite of key1 with its
        // own one-letter value both commit nothing.
        Assert.Equal(before + 1, SaveFiles.WalCommits(dir.SaveFile));
        Assert.Equal(200L, SaveFiles.RowCount(dir.SaveFile));
    }

    [Fact]
    public void Dispose_writes_pending_values_and_merges_the_wal()
    {
        using var dir = new TempDir();
        var s = SaveStore.Open(dir.Path);
        Assert.True(s.IsPersistent);
        Assert.Equal(dir.SaveFile, s.FilePath);
        s.SetInt("tutorial", 2);
        s.Dispose();
        // A second Dispose must do no harm.
        s.Dispose();

        // Passes when the log file is gone or empty; what must not remain is log content after the
        // store has closed.
        Assert.False(File.Exists(dir.SaveFile + "-wal") && new FileInfo(dir.SaveFile + "-wal").Length > 0);
        using var again = SaveStore.Open(dir.Path);
        Assert.Equal(2, again.GetInt("tutorial"));
    }

    [Fact]
    public void Checkpoint_keeps_every_value_and_writes_pending_ones_first()
    {
        using var dir = new TempDir();
        using var s = SaveStore.Open(dir.Path);
        s.SetInt("a", 1);
        s.Flush();
        s.SetInt("b", 2);
        // b was never flushed, so the other store can read it only if Checkpoint writes pending
        // values. Writing c afterwards shows that the store still works after a checkpoint.
        s.Checkpoint();
        s.SetInt("c", 3);
        s.Flush();

        using var other = SaveStore.Open(dir.Path);
        Assert.Equal((1, 2, 3), (other.GetInt("a"), other.GetInt("b"), other.GetInt("c")));
    }
}

public class SaveStoreDeleteAllTests
{
    [Fact]
    public void Delete_all_reaches_the_file_at_once_without_a_flush()
    {
        using var dir = new TempDir();
        using var s = SaveStore.Open(dir.Path);
        s.SetInt("uang", 5);
        s.SetString("nama", "Andi");
        s.Flush();
        s.SetInt("head", 3); // pending when the wipe comes: must not come back
        s.DeleteAll();

        Assert.False(s.HasKey("uang"));
        Assert.Equal(0L, SaveFiles.RowCount(dir.SaveFile));
        using (var other = SaveStore.Open(dir.Path))
        {
            Assert.False(other.HasKey("uang"));
            Assert.False(other.HasKey("head"));
        }

        s.SetInt("bensin_after", 1);
        s.Flush();
        using var after = SaveStore.Open(dir.Path);
        // One row means that the flush after the wipe wrote just the new key. Had the pending head
        // survived DeleteAll, there would be two.
        Assert.Equal(1L, SaveFiles.RowCount(dir.SaveFile));
        Assert.Equal(1, after.GetInt("bensin_after"));
    }
}
