/*
 * Covers the pause menu's hold on the clock and the on-screen notices about the save store:
 * unwritable, full, read-only or damaged. The store tests bring about the real condition on disk,
 * open a SaveStore there and hand it to GameRun, then compare the store's state with the banner or
 * notice shown. What they create is undone at the end, after the run inside has been disposed.
 * Tests on a small mounted disk return early when TryMount gives null.
 */
using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Tests.Shared;

namespace Kalvora.Game.Tests.core;

public class PauseAndStoreNoticeTests
{
    [Fact]
    public void Escape_stops_the_clock_and_resume_restores_the_scale_it_had()
    {
        using var run = new GameRun();
        run.Step();
        // Half speed instead of 1, so a resume that simply set normal speed would be caught.
        game_manager.GM!.aturtimescale(0.5f);
        run.Input.Hold(Key.Escape);
        run.Step();
        run.Input.Release(Key.Escape);
        Assert.True(run.Find("pause_menu").ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        double t = Time.GameTimeAsDouble;
        run.Step(30);
        // Exact equality is meant: at scale 0 thirty frames must add nothing at all to game time.
        Assert.Equal(t, Time.GameTimeAsDouble);
        run.Find("resume").GetComponent<Button>()!.Click();
        Assert.False(run.Find("pause_menu").ActiveSelf);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void A_store_that_cannot_be_written_says_so_on_screen()
    {
        // An ordinary file stands where a folder is needed, so "data" cannot be created below it,
        // whatever rights the user has.
        var blocker = Path.Combine(Path.GetTempPath(), "kalvora-not-a-dir-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "x");
        try
        {
            using var run = new GameRun(SaveStore.Open(Path.Combine(blocker, "data")));
            run.Step();
            Assert.False(run.Store.IsPersistent);
            var banner = run.Find("store_warning");
            Assert.True(banner.ActiveInHierarchy);
            Assert.Equal(SaveStore.UnwritableFolderMessage, banner.GetComponentInChildren<Text>()!.Value);
            // The game still starts and the store answers from memory, with the usual 30 litres of
            // a new save.
            Assert.Equal(30f, run.Store.GetFloat("bensin"));
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void The_banner_comes_when_the_disk_fills_during_play_and_goes_when_it_empties_above_the_pause_menu()
    {
        using var disk = SmallDisk.TryMount(512);
        if (disk == null) return;
        using var run = new GameRun(SaveStore.Open(disk.Path));
        run.Step(3);
        var banner = run.Find("store_warning");
        // The banner must be absent while writing works, so that its later appearance can be put
        // down to the full disk.
        Assert.False(banner.ActiveInHierarchy);
        run.Input.Hold(Key.Escape);
        run.Step();
        run.Input.Release(Key.Escape);
        Assert.True(run.Find("pause_menu").ActiveSelf);

        // The space is used up first; the name of 262,144 characters then gives the store
        // something it cannot write.
        disk.Fill();
        run.Store.SetString("nama", new string('n', 256 * 1024));
        run.Step(2);
        Assert.Equal(SaveStoreState.DiskFull, run.Store.State);
        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal(SaveStore.DiskFullMessage, banner.GetComponentInChildren<Text>()!.Value);
        // Over the pause menu's shade: a canvas drawn after every other.
        var canvases = run.Host.UI.ActiveCanvases();
        Assert.Same(banner.GetComponentInParent<Canvas>(), canvases[^1]);

        disk.Empty();
        // The store retries on a real-time interval; paused frames are so cheap that a frame count
        // says nothing about how long it has had, so wait on the wall clock.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (run.Store.State != SaveStoreState.Ok && waited.Elapsed < TimeSpan.FromSeconds(30)) run.Step();
        Assert.Equal(SaveStoreState.Ok, run.Store.State);
        // The banner follows the store's state on a frame, so one more step is given after the
        // state has turned Ok.
        run.Step();
        Assert.False(banner.ActiveInHierarchy);
    }

    [Fact]
    public void A_valid_save_in_a_read_only_folder_is_played_read_only_and_says_so()
    {
        using var disk = SmallDisk.TryMount();
        if (disk == null) return;
        // The inner block closes this store before the folder becomes read-only, so the save is
        // written and released by then.
        using (var s = SaveStore.Open(disk.Path))
        {
            s.SetString("nama", "Rina");
            s.SetInt("uang", 4321);
        }
        // Writing is allowed again in the finally block, which runs before the disk itself is
        // disposed at the end of the method.
        disk.ReadOnly(true);
        try
        {
            using var run = new GameRun(SaveStore.Open(disk.Path));
            run.Step(5);
            // Signed in with the saved progress, not a fresh sign-in.
            Assert.False(run.Find("ui_login").ActiveInHierarchy);
            Assert.Equal(4321, Kalvora.Game.profile.akun._akun!.akun_uang);
            var banner = run.Find("store_warning");
            Assert.True(banner.ActiveInHierarchy);
            Assert.Equal(SaveStore.ReadOnlyMessage, banner.GetComponentInChildren<Text>()!.Value);
            // In Indonesian once the player switches.
            run.Find("hud_canvas").GetComponent<option>()!.pilih_bahasa(1);
            run.Step();
            // The banner is already up when the language changes, so its text has to be replaced
            // in place.
            Assert.StartsWith("Progresmu sudah dimuat", banner.GetComponentInChildren<Text>()!.Value);
        }
        finally { disk.ReadOnly(false); }
    }

    [Fact]
    public void A_damaged_save_moved_aside_is_told_with_where_the_old_file_is()
    {
        // A fresh Guid keeps runs from meeting in one folder. The run is declared inside the try,
        // so it is disposed before the folder is deleted.
        var dir = Path.Combine(Path.GetTempPath(), "kalvora-damaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, SaveStore.FileName), "not a save file, only some text to fill a page");
            using var run = new GameRun(SaveStore.Open(dir));
            run.Step(2);
            var notice = run.Find("notice_save_damaged");
            Assert.True(notice.ActiveInHierarchy);
            string text = notice.Transform.Find("box")!.Find("text")!.GameObject.GetComponent<Text>()!.Value;
            // The notice has to contain the path the store reports, and a file must exist there:
            // the old content is kept, not thrown away.
            Assert.Contains(run.Store.DamagedFilePath!, text);
            Assert.True(File.Exists(run.Store.DamagedFilePath));
            run.Find("notice_save_damaged").Transform.Find("box")!.Find("btn_close")!.GameObject.GetComponent<Button>()!.Click();
            Assert.False(notice.ActiveInHierarchy);
            // Told once: a reload of the scene does not bring it back.
            run.Host.LoadSceneNow("Main");
            run.Step(2);
            Assert.False(run.Find("notice_save_damaged").ActiveInHierarchy);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_normal_store_shows_no_warning()
    {
        // The counterpart to the tests above: without a store problem the banner object exists but
        // stays hidden.
        using var run = new GameRun();
        run.Step();
        Assert.False(run.Find("store_warning").ActiveInHierarchy);
    }
}
