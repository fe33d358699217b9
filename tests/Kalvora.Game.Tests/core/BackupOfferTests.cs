/*
 * Plays through start-up with a damaged save file and a good backup beside it. The constructor
 * prepares that state on disk for every test, since xUnit builds a new instance per test, and
 * Dispose removes the folder. Each damaged-save test opens the store again, steps a GameRun and
 * looks at the interface objects by name; those that answer the offer must first close the damage
 * notice.
 */
using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.core;

/// <summary>A save found damaged at start-up: the newest good backup is offered on screen, to restore or to pass over.</summary>
public class BackupOfferTests : IDisposable
{
    /// <summary>
    /// Unique per test instance, so tests do not see each other's save files.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("kalvora-offer-").FullName;

    public BackupOfferTests()
    {
        // The order matters: the values are flushed before the backup starts, the backup is waited
        // for, and the store is closed by the using block before its file is overwritten below.
        using (var s = SaveStore.Open(dir))
        {
            s.SetString("nama", "Budi");
            s.SetInt("uang", 777777);
            s.Flush();
            s.StartBackup()!.Wait();
        }
        File.WriteAllBytes(Path.Combine(dir, SaveStore.FileName), new byte[16384]); // the save goes bad
    }

    /// <summary>The notice of the damaged file comes first; the question shows once it is closed.</summary>
    static void CloseDamagedNotice(GameRun run)
    {
        // Asserts the order of the two panels before clicking: notice visible, offer not yet. The
        // step after the click gives the game a turn to bring up the offer.
        Assert.True(run.Find("notice_save_damaged").ActiveInHierarchy);
        Assert.False(Shown(run));
        Assert.True(run.Find("notice_save_damaged").Transform.Find("box")!.Find("btn_close")!.GameObject.GetComponent<Button>()!.Click());
        run.Step();
    }

    /// <summary>
    /// Inactive objects are searched too, so a panel that is hidden and one that does not exist
    /// both give false.
    /// </summary>
    static bool Shown(GameRun run) => run.Host.FindAll(g => g.Name == "ui_backup_offer", includeInactive: true).Any(g => g.ActiveInHierarchy);

    [Fact]
    public void Restoring_the_offered_backup_brings_the_player_back_signed_in()
    {
        using var run = new GameRun(SaveStore.Open(dir));
        run.Step(2);
        Assert.NotNull(run.Store.DamagedFilePath);
        CloseDamagedNotice(run);
        Assert.True(Shown(run));
        Assert.True(run.Find("ui_login").ActiveInHierarchy); // the fresh save behind it has nobody signed in

        Assert.True(run.Find("btn_restore_backup").GetComponent<Button>()!.Click());
        // The restored account is awaited by stepping rather than expected right after the click.
        // The balance 777777 was written only before the damage, so it can have come only from the
        // backup.
        run.StepUntil(() => akun._akun is { akun_uang: 777777 }, 600);
        Assert.Equal("Budi", akun._akun!.akun_nama);
        Assert.False(Shown(run));
        Assert.False(run.Find("ui_login").ActiveInHierarchy);
        Assert.True(File.Exists(run.Store.DamagedFilePath)); // the damaged file is still kept aside
    }

    [Fact]
    public void Starting_fresh_closes_the_panel_and_keeps_the_new_save()
    {
        using var run = new GameRun(SaveStore.Open(dir));
        run.Step(2);
        CloseDamagedNotice(run);
        Assert.True(run.Find("btn_start_fresh").GetComponent<Button>()!.Click());
        run.Step(5);
        Assert.False(Shown(run));
        // The offer must be gone from the store too, not merely hidden, and the missing "uang" key
        // shows that nothing was copied over from the backup.
        Assert.Null(run.Store.OfferedBackup);
        Assert.True(run.Find("ui_login").ActiveInHierarchy);
        Assert.False(run.Store.HasKey("uang"));
    }

    [Fact]
    public void The_panel_speaks_the_chosen_language()
    {
        using var run = new GameRun(SaveStore.Open(dir), s => s.SetInt("bahasa", 1));
        run.Step(2);
        var label = (Button b) => b.GameObject.Transform.Find("label")!.GameObject.GetComponent<Text>()!.Value;
        Assert.Equal("Pulihkan cadangan", label(run.Find("btn_restore_backup").GetComponent<Button>()!));
        Assert.Equal("Mulai baru", label(run.Find("btn_start_fresh").GetComponent<Button>()!));
        // Only the beginning is compared, because the rest depends on when the backup was made.
        Assert.StartsWith("Cadangan dibuat 20", run.Find("made").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_sound_save_offers_nothing()
    {
        using var run = new GameRun(SaveStore.InMemory());
        run.Step(2);
        // Stricter than Shown: with a sound save the panel must not exist at all, not even
        // inactive.
        Assert.Empty(run.Host.FindAll(g => g.Name == "ui_backup_offer", includeInactive: true));
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}
