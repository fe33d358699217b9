/*
 * Puts the store through damaged files, folders it cannot write to and folders that vanish during
 * play. Damage found on opening moves the file aside and starts an empty store on disk; an
 * impossible folder leaves a store that lives in memory only. A write that fails later keeps the
 * values in memory, and a following flush tries again. Log entries are counted throughout, because
 * each fault must be reported once and a recovery not at all.
 */
using System.Text.RegularExpressions;
using Kalvora.Engine.Save;

namespace Kalvora.Engine.Tests.Save;

public class SaveStoreDamagedFileTests
{
    public SaveStoreDamagedFileTests() => Log.Clear();

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage bytes")]
    [InlineData("damaged pages")]
    [InlineData("foreign database")]
    [InlineData("table without a key")]
    public void A_damaged_file_is_moved_aside_with_its_wal_and_a_fresh_store_starts(string damage)
    {
        using var dir = new TempDir();
        using (var s = SaveStore.Open(dir.Path))
        {
            // Enough rows to spread the file over several pages, so that halving it or overwriting
            // it from byte 2048 hits real data.
            for (int i = 0; i < 300; i++) s.SetString("key" + i, "value of some length " + i);
        }
        Damage(dir.SaveFile, damage);
        // The stale WAL must move along with its database; left behind, it would sit beside the
        // fresh save.db under the name SQLite looks for.
        File.WriteAllBytes(dir.SaveFile + "-wal", Noise(4096, 2));
        // Taken after the damage, to prove that the file set aside is byte for byte the one found.
        byte[] damagedBytes = File.ReadAllBytes(dir.SaveFile);
        Log.Clear();

        using (var s = SaveStore.Open(dir.Path))
        {
            string target = Assert.Single(SaveFiles.DamagedFiles(dir.Path));
            Assert.Matches(new Regex(@"save\.db\.damaged-\d{8}-\d{6}$"), target);
            Assert.Equal(target, s.DamagedFilePath);
            Assert.Equal(damagedBytes, File.ReadAllBytes(target));
            Assert.True(File.Exists(target + "-wal"));

            var error = Assert.Single(SaveFiles.Errors());
            Assert.Contains(dir.SaveFile, error.Message);
            Assert.Contains(target, error.Message);

            // Moving the file aside is a full recovery: the new store writes to disk and has
            // nothing to tell the player.
            Assert.True(s.IsPersistent);
            Assert.Null(s.UserMessage);
            Assert.False(s.HasKey("key0"));
            s.SetInt("uang", 200000);
        }

        Log.Clear();
        using var again = SaveStore.Open(dir.Path);
        Assert.Equal(200000, again.GetInt("uang"));
        Assert.Empty(SaveFiles.Errors());
        // Still one: the second open found a sound file and set nothing aside.
        Assert.Single(SaveFiles.DamagedFiles(dir.Path));
        Assert.Equal("ok", SaveFiles.IntegrityCheck(dir.SaveFile));
    }

    static void Damage(string path, string damage)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "garbage bytes":
                File.WriteAllBytes(path, Noise(8192, 1));
                break;
            case "damaged pages": // header intact, the rest overwritten
                // The noise is 2048 bytes shorter than the file, so it ends exactly at the old end
                // and the length stays the same.
                Noise(bytes.Length - 2048, 3).CopyTo(bytes, 2048);
                File.WriteAllBytes(path, bytes);
                break;
            case "foreign database":
                // Exec opens whatever is at the path, so without the delete the new table would
                // join the old save and kv would still be found.
                File.Delete(path);
                SaveFiles.Exec(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)");
                break;
            case "table without a key": // a write would add a second row for a key instead of replacing it
                File.Delete(path);
                SaveFiles.Exec(path, "CREATE TABLE kv (key TEXT, type INTEGER, num INTEGER, text TEXT); PRAGMA user_version=1; INSERT INTO kv VALUES ('uang', 0, 5, NULL)");
                break;
        }
    }

    static byte[] Noise(int length, int seed)
    {
        var b = new byte[length];
        // A fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(seed).NextBytes(b);
        return b;
    }
}

public class SaveStoreUnwritableTests
{
    public SaveStoreUnwritableTests() => Log.Clear();

    [Theory]
    [InlineData("under a file")]
    [InlineData("/proc")]
    public void An_unwritable_data_folder_gives_an_in_memory_store_with_one_error(string where)
    {
        using var tmp = new TempDir();
        string dataDir;
        if (where == "under a file")
        {
            string file = Path.Combine(tmp.Path, "file.txt");
            File.WriteAllText(file, "not a folder");
            // A folder can be made neither below a regular file nor in /proc, even by root,
            // whereas plain permission bits would not stop root.
            dataDir = Path.Combine(file, "sub");
        }
        else dataDir = "/proc/kalvora-save-test";

        using (var s = SaveStore.Open(dataDir))
        {
            Assert.False(s.IsPersistent);
            Assert.Null(s.FilePath);
            Assert.Equal(SaveStore.UnwritableFolderMessage, s.UserMessage);
            Assert.Equal(SaveStoreState.NotWritable, s.State);
            s.SetInt("uang", 1234);
            // Flush and Checkpoint must be harmless with no file behind the store, and must not
            // add to the one error from opening.
            s.Flush();
            s.Checkpoint();
            Assert.Equal(1234, s.GetInt("uang"));
        }
        var error = Assert.Single(SaveFiles.Errors());
        Assert.Contains(dataDir, error.Message);
    }
}

public class SaveStoreWriteFailureTests
{
    public SaveStoreWriteFailureTests() => Log.Clear();

    [Fact]
    public void A_removed_folder_is_made_again_and_gets_every_value()
    {
        using var tmp = new TempDir();
        string dataDir = Path.Combine(tmp.Path, "data");
        using var s = SaveStore.Open(dataDir);
        s.SetInt("uang", 1);
        s.SetString("nama", "Rina");
        s.Flush();

        Directory.Delete(dataDir, recursive: true);
        s.SetInt("uang", 2);
        // Only "uang" changed since the last flush, yet "nama" must come back too: the new file is
        // filled from everything in memory, not just from pending changes.
        s.Flush();

        Assert.Empty(SaveFiles.Errors());
        using var other = SaveStore.Open(dataDir);
        Assert.Equal((2, "Rina"), (other.GetInt("uang"), other.GetString("nama")));
    }

    [Fact]
    public void A_failing_write_is_reported_once_keeps_values_and_recovers()
    {
        using var tmp = new TempDir();
        string dataDir = Path.Combine(tmp.Path, "data");
        using var s = SaveStore.Open(dataDir);
        // No waiting between attempts, so each Flush below really tries to write.
        s.RetryInterval = TimeSpan.Zero;
        s.SetInt("uang", 1);
        s.Flush();

        Directory.Delete(dataDir, recursive: true);
        // A file in the folder's place stops the store from simply making the folder again, as it
        // does in the test above.
        File.WriteAllText(dataDir, "the folder is now a file");
        s.SetInt("uang", 2);
        s.Flush();
        s.SetString("nama", "Rina");
        s.Flush();
        s.Checkpoint();
        // Deleting and setting a key while writes fail must leave the last step standing, so 3 is
        // what finally reaches the file.
        s.DeleteKey("uang");
        s.SetInt("uang", 3);
        s.Flush();

        // Several flushes failed, but only the first failure is logged.
        Assert.Single(SaveFiles.Errors());
        Assert.Equal(SaveStore.WriteFailedMessage, s.UserMessage);
        Assert.Equal(SaveStoreState.NotWritable, s.State);
        Assert.Equal((3, "Rina"), (s.GetInt("uang"), s.GetString("nama")));

        File.Delete(dataDir);
        // Nothing was set since the last failure; the flush must write the changes still owed and
        // clear the message.
        s.Flush();
        Assert.Null(s.UserMessage);
        Assert.Equal(SaveStoreState.Ok, s.State);
        Assert.Single(SaveFiles.Errors());
        using var other = SaveStore.Open(dataDir);
        Assert.Equal((3, "Rina"), (other.GetInt("uang"), other.GetString("nama")));
    }
}
