/*
 * Builds a save with a finished backup, ruins the save file, then starts the game on that folder
 * and clicks through the recovery. The order matters: the backup must be complete before the
 * damage, and the damage done before the window opens.
 */
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine.Save;
using Kalvora.Engine.UI;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// A save that went bad since the last backup, in the window: the notice says where the damaged
/// file went, then the player is asked, and "Restore backup" brings the progress back.
/// </summary>
[Collection("gpu")]
public sealed class BackupRestoreTests
{
    public BackupRestoreTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void After_the_damaged_save_notice_the_backup_is_offered_and_restored()
    {
        string data = KalvoraProcess.TempDir("restore");
        using (var s = SaveStore.Open(data))
        {
            s.SetString("nama", "Budi");
            s.SetInt("uang", 777777);
            s.Flush();
            // Waiting here keeps the store open until the backup is written.
            s.StartBackup()!.Wait();
        }
        File.WriteAllBytes(Path.Combine(data, SaveStore.FileName), new byte[16384]);
        // The write-ahead log could still hold the good data, so it goes as well; a missing file
        // is no error to File.Delete.
        File.Delete(Path.Combine(data, SaveStore.FileName + "-wal"));

        using var g = new WindowGame(dataDir: data);
        var notice = g.Find("notice_save_damaged");
        var offer = g.Find("ui_backup_offer");
        g.PlayUntil(() => notice.ActiveInHierarchy, 5, "the damaged-save notice");
        g.Play(0.3f);
        // The two dialogs come one after the other: the offer stays hidden until the notice is
        // closed.
        Assert.False(offer.ActiveInHierarchy);
        g.Click(g.FindIn("notice_save_damaged", "btn_close"));

        g.PlayUntil(() => offer.ActiveInHierarchy, 2, "the backup offer");
        g.Play(0.3f);
        var shot = g.Shot("backup-offer");
        shot.AssertDrawn("backup-offer");
        shot.AssertFilled(g.Rect("btn_restore_backup"), Accent, 0.5, "the restore button");

        g.Click("btn_restore_backup");
        g.PlayUntil(() => g.Host.FindAll(o => o.Name == "ui_uang" && o.ActiveInHierarchy).Any(o => o.GetComponent<Text>()!.Value == "Rp. 777777"), 10, "the restored money");
        g.Play(0.3f);
        g.Shot("restored").AssertDrawn("restored");
        // The label alone could be right while the store is not, so both are checked.
        Assert.Equal(777777, g.Store.GetInt("uang"));
    }
}
