/*
 * Runs a real store in a scratch folder to check how backup copies are made, pruned, offered and
 * restored. A backup starts by call, from a frame end once the interval has passed, or at close,
 * and its copy runs as a task while the store goes on writing. When a later open finds the save
 * damaged, the store starts fresh and holds out the newest readable backup. While that offer
 * stands no new backup starts; restoring or declining ends it. Results are checked both through
 * the store and by opening the backup files directly with SaveFiles.
 */
using Kalvora.Engine.Save;

namespace Kalvora.Engine.Tests.Save;

public class SaveBackupTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the static log starts empty and error counts
    /// cover the running test only.
    /// </summary>
    public SaveBackupTests() => Log.Clear();

    static string BackupDir(TempDir dir) => SaveBackups.FolderOf(dir.Path);

    [Fact]
    public void A_backup_made_while_the_game_writes_is_a_whole_save_and_the_newest_three_are_kept()
    {
        using var dir = new TempDir();
        using var s = SaveStore.Open(dir.Path);
        for (int i = 0; i < 200; i++) s.SetString("key" + i, new string('v', 100));
        s.SetInt("uang", 1);
        s.Flush();

        for (int round = 2; round <= 6; round++)
        {
            var backup = s.StartBackup();
            Assert.NotNull(backup);
            // The game goes on writing while the worker copies.
            int frames = 0;
            // At least three frames run even if the copy finishes sooner, so every round writes
            // "frame" after its backup has started.
            while (!backup!.IsCompleted || frames < 3)
            {
                s.SetInt("frame", frames++);
                s.EndFrame();
            }
            Assert.Null(s.BackupInProgress);
            // Changed only after the copy is done, so the backup of round N holds N - 1: rounds 2
            // to 6 save 1 to 5, and the three kept are 5, 4 and 3. The final 6 is in no backup.
            s.SetInt("uang", round);
            s.Flush();
        }

        var backups = SaveBackups.List(BackupDir(dir));
        Assert.Equal(SaveBackups.Keep, backups.Count);
        Assert.Empty(Directory.GetFiles(BackupDir(dir), "*.tmp"));
        // Newest first; each one a sound file holding what was saved when it was made.
        Assert.Equal(new long[] { 5, 4, 3 }, backups.Select(b => (long)SaveFiles.Scalar(b.FilePath, "SELECT num FROM kv WHERE key = 'uang'")!));
        foreach (var b in backups)
        {
            Assert.Equal("ok", SaveFiles.IntegrityCheck(b.FilePath));
            Assert.Equal(202L, SaveFiles.RowCount(b.FilePath)); // 200 keys, "uang" and "frame"
            // A backup has to be complete as a single file; content left in a -wal beside it would
            // be lost if only the .db were copied back.
            Assert.False(File.Exists(b.FilePath + "-wal"));
        }
        Assert.Empty(SaveFiles.Errors());
    }

    [Fact]
    public void Backups_come_every_interval_from_the_frame_end_and_at_close()
    {
        using var dir = new TempDir();
        using (var s = SaveStore.Open(dir.Path))
        {
            s.BackupOnClose = true;
            s.SetInt("uang", 7);
            s.EndFrame();
            Assert.Null(s.BackupInProgress);
            Assert.Empty(SaveBackups.List(BackupDir(dir)));

            // With a zero interval the next frame end is already due, whereas the frame before,
            // under the default interval, started nothing.
            s.BackupInterval = TimeSpan.Zero;
            s.EndFrame();
            // The copy may have finished already and left the property null, hence the conditional
            // call.
            s.BackupInProgress?.Wait();
            Assert.Single(SaveBackups.List(BackupDir(dir)));
            // An hour rules out another interval backup, so the second file can only come from
            // closing.
            s.BackupInterval = TimeSpan.FromHours(1);
            s.SetInt("uang", 8);
        }
        var newest = SaveBackups.List(BackupDir(dir))[0];
        Assert.Equal(2, SaveBackups.List(BackupDir(dir)).Count);
        // The 8 was never flushed by hand: closing must write it to the save before copying, or
        // the newest backup would still hold 7.
        Assert.Equal(8L, SaveFiles.Scalar(newest.FilePath, "SELECT num FROM kv WHERE key = 'uang'"));
    }

    [Fact]
    public void A_damaged_save_offers_the_newest_good_backup_and_restoring_brings_it_back()
    {
        using var dir = new TempDir();
        using (var s = SaveStore.Open(dir.Path))
        {
            s.SetInt("uang", 123456);
            s.SetString("nama", "Rina");
            s.Flush();
            s.StartBackup()!.Wait();
        }
        // A newer backup that is itself damaged is passed over.
        File.WriteAllBytes(Path.Combine(BackupDir(dir), "save-29991231-235959.db"), new byte[4096]);
        File.WriteAllBytes(dir.SaveFile, new byte[8192]);
        // A leftover WAL could supply good pages for the overwritten file. File.Delete does
        // nothing if there is none.
        File.Delete(dir.SaveFile + "-wal");

        using (var s = SaveStore.Open(dir.Path))
        {
            Assert.NotNull(s.DamagedFilePath);
            var offer = s.OfferedBackup;
            Assert.NotNull(offer);
            // Only the planted file has 2999 in its name. It sorts as newest, so passing it over
            // shows that content is checked, not just the date.
            Assert.DoesNotContain("2999", offer.FilePath);
            Assert.False(s.HasKey("uang"));
            s.SetFloat("bensin", 30f); // written by the fresh start before the player answers
            s.Flush();
            // No copy of the fresh save may push the good ones out while the offer stands.
            Assert.Null(s.StartBackup());

            Assert.True(s.RestoreOfferedBackup());
            Assert.Null(s.OfferedBackup);
            Assert.Equal(123456, s.GetInt("uang"));
            Assert.Equal("Rina", s.GetString("nama"));
            // Restoring replaces the fresh save as a whole rather than merging into it, so keys
            // written since the fresh start go too.
            Assert.False(s.HasKey("bensin"));
            s.SetInt("uang", 100);
        }
        // Opening once more shows that the restored store went on writing to the normal save file,
        // including the 100 set just before close.
        using var again = SaveStore.Open(dir.Path);
        Assert.Null(again.DamagedFilePath);
        Assert.Equal((100, "Rina"), (again.GetInt("uang"), again.GetString("nama")));
        Assert.Single(SaveFiles.DamagedFiles(dir.Path)); // the damaged file is still kept aside
    }

    [Fact]
    public void Starting_fresh_puts_the_offer_away_and_backups_go_on()
    {
        using var dir = new TempDir();
        using (var s = SaveStore.Open(dir.Path))
        {
            s.SetInt("uang", 5);
            s.Flush();
            s.StartBackup()!.Wait();
        }
        File.WriteAllBytes(dir.SaveFile, new byte[8192]);
        using var fresh = SaveStore.Open(dir.Path);
        Assert.NotNull(fresh.OfferedBackup);
        fresh.DeclineBackup();
        Assert.Null(fresh.OfferedBackup);
        // Declining is final for this store: a later restore call reports false and changes
        // nothing.
        Assert.False(fresh.RestoreOfferedBackup());
        fresh.StartBackup()!.Wait();
        // One backup from before the damage and one made after declining; the old one is not
        // removed by the refusal.
        Assert.Equal(2, SaveBackups.List(BackupDir(dir)).Count);
    }

    [Fact]
    public void Without_a_good_backup_nothing_is_offered()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(BackupDir(dir));
        // The name has the form of a real backup, so only reading the file can rule it out.
        File.WriteAllText(Path.Combine(BackupDir(dir), "save-20260101-000000.db"), "not a database");
        File.WriteAllBytes(dir.SaveFile, new byte[8192]);
        using var s = SaveStore.Open(dir.Path);
        Assert.NotNull(s.DamagedFilePath);
        Assert.Null(s.OfferedBackup);
    }
}
