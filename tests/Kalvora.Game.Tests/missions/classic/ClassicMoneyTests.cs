/*
 * Follows the classic map's balance from the save to the labels, through purchases and across
 * scene changes, and checks the starting guide and the developer buttons. The balance lives in two
 * places that must agree: the manager's uang and the "uang" key of the store. Tests seed the store
 * before ClassicRun loads the scene, then act through button taps or direct calls and compare
 * both. The map switch test also reads the balance through the main game's profile, which needs
 * some frames to pick it up.
 */
using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Game.core;
using Kalvora.Game.missions.classic;
using Kalvora.Game.profile;
using Kalvora.Game.scenes;

namespace Kalvora.Game.Tests.missions.classic;

/// <summary>The classic map's money: its labels, the guide's starting money, and "uang" shared with the profile across map switches.</summary>
public sealed class ClassicMoneyTests
{
    /// <summary>
    /// The two int limits matter because int.MinValue has no positive counterpart, so grouping that
    /// first negates the amount as an int would overflow. Amounts below 1000 get no point.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000")]
    [InlineData(25000, "25.000")]
    [InlineData(4500000, "4.500.000")]
    [InlineData(-1500, "-1.500")]
    [InlineData(int.MaxValue, "2.147.483.647")]
    [InlineData(int.MinValue, "-2.147.483.648")]
    public void Money_is_grouped_by_thousands_with_a_point(int amount, string shown) => Assert.Equal(shown, Money.Grouped(amount));

    [Fact]
    public void An_empty_save_starts_the_classic_map_with_its_own_money_shown_on_every_label()
    {
        using var c = new ClassicRun();
        Assert.Equal(tutorial.StartingMoney, c.MM.uang);
        // The starting money is also written to the store at once, not only held by the manager.
        Assert.Equal(4500000, c.Store.GetInt("uang"));
        Assert.All(c.MM.uangdisplay, t => Assert.Equal("Money Rp. 4.500.000", t.Value));
    }

    [Fact]
    public void A_save_with_money_keeps_it()
    {
        using var c = new ClassicRun(s => s.SetInt("uang", 123456));
        Assert.Equal(123456, c.MM.uang);
        Assert.Equal("Money Rp. 123.456", c.MM.uangdisplay[0].Value);
    }

    /// <summary>
    /// Seeds a save that has a player name as well as money, since Profile waits for a signed-in
    /// account.
    /// </summary>
    static void SignedIn(SaveStore s, int money)
    {
        s.SetString("nama", "Budi");
        s.SetInt("uang", money);
    }

    /// <summary>
    /// Runs up to 600 frames until the static account is signed in with a balance, then 30 more
    /// before handing it over. The balance must be above zero, or the condition is not met.
    /// </summary>
    static akun Profile(GameRun run)
    {
        // The profile reads the balance a frame after its load step.
        run.StepUntil(() => akun._akun is { SignedIn: true, akun_uang: > 0 }, 600);
        run.Step(30);
        return akun._akun!;
    }

    [Fact]
    public void Going_back_and_forth_between_the_maps_neither_loses_nor_doubles_a_rupiah()
    {
        using var c = new ClassicRun(s => SignedIn(s, 1000000));
        Assert.Equal(1000000, c.MM.uang);

        // Spent on the classic map: the bed.
        c.Tap("muatan2");
        // Buys the bed the tap above selected. With a price of 500.000 the balance goes from
        // 1.000.000 to 500.000.
        c.MM.buy_loadbak(1);
        int afterBed = 1000000 - c.MM.hargabaktruck0[2];
        Assert.Equal(afterBed, c.MM.uang);

        c.Host.LoadSceneNow(MapSwitch.MainScene);
        var profile = Profile(c.Run);
        Assert.Equal(afterBed, profile.akun_uang);
        // The static manager must be gone once the main scene is loaded, because the wait further
        // down takes a non-null manager as the sign that the classic map is back.
        Assert.Null(Main_Manager.MM);

        // Spent in the main game, then over to the classic map by the menu's button.
        game_manager.GM!.Wallet.tambah_uang(afterBed - 70000);
        c.Step();
        c.Find("menu_canvas").GetComponent<PauseMenu>()!.Open();
        Assert.True(c.Find("map_classic").GetComponent<Kalvora.Engine.UI.Button>()!.Click());
        c.Run.StepUntil(() => Main_Manager.MM != null, 60);
        c.Step(2);
        // With the bed at 500.000 this is 430.000. The wallet call thus takes its argument as the
        // new balance; adding it would have given 930.000.
        Assert.Equal(afterBed - 70000, c.MM.uang);
        Assert.Equal(1f, Time.TimeScale); // the menu's pause does not come along

        // And back once more with nothing changed: still the same amount.
        c.Host.LoadSceneNow(MapSwitch.MainScene);
        // Loading alone must not alter the balance in either direction, so the same figure is
        // expected here and after the return.
        Assert.Equal(afterBed - 70000, Profile(c.Run).akun_uang);
        c.Host.LoadSceneNow(ClassicScene.Name);
        c.Step(2);
        Assert.Equal(afterBed - 70000, c.MM.uang);
        Assert.Equal(afterBed - 70000, c.Store.GetInt("uang"));
    }

    [Fact]
    public void The_guide_leads_to_the_coachbuilder_then_the_paint_shop_and_once_done_stays_done_after_a_restart()
    {
        // One store serves both runs, which makes the second run a restart. The first run is
        // disposed before the second begins, as the guide and the manager are reached through
        // statics.
        var store = SaveStore.InMemory();
        using (var c = new ClassicRun(store: store))
        {
            var guide = tutorial.tutor!;
            Assert.Equal("-> #Go To Karoseri", guide.textinformasi!.Value);
            Assert.True(guide.ui_to_karoseri!.ActiveSelf);
            Assert.True(guide.line_to_karoseri!.ActiveSelf);
            Assert.False(guide.line_to_cat!.ActiveSelf);

            // Moves the guide on to its second goal: the text and the road line change over
            // together.
            guide.to_bengkelcat();
            Assert.Equal("-> #Go To Bengkel Cat", guide.textinformasi.Value);
            Assert.True(guide.line_to_cat.ActiveSelf);
            Assert.False(guide.line_to_karoseri.ActiveSelf);
            Assert.True(guide.ui_to_karoseri.ActiveSelf); // the coachbuilder hint keeps its state

            guide.tutorial_done();
            Assert.Equal(1, store.GetInt("firststart"));
            Assert.Equal(" ", guide.textinformasi.Value);
            // Once the guide is done, both steps must be without effect: the text stays a single
            // space and hints and lines stay hidden.
            guide.to_karoseri();
            guide.to_bengkelcat();
            Assert.Equal(" ", guide.textinformasi.Value);
            Assert.False(guide.ui_to_karoseri.ActiveSelf || guide.ui_to_bengkelcat!.ActiveSelf || guide.line_to_karoseri.ActiveSelf || guide.line_to_cat.ActiveSelf);
        }
        using (var again = new ClassicRun(store: store))
        {
            var guide = tutorial.tutor!;
            // The finished state is read back from the store, so the first step shows nothing in
            // the new run either.
            Assert.Equal(1, guide.firststart);
            guide.to_karoseri();
            Assert.False(guide.ui_to_karoseri!.ActiveSelf);
            Assert.False(guide.line_to_karoseri!.ActiveSelf);
        }
    }

    [Fact]
    public void A_players_build_has_no_debugging_buttons_and_ignores_their_inputs()
    {
        using var c = new ClassicRun(s => s.SetInt("uang", 50000));
        // Inactive objects are searched too, so a debugging button that is merely hidden would
        // fail the test.
        Assert.Empty(c.Host.FindAll(g => g.Name.StartsWith("debug_", StringComparison.Ordinal), includeInactive: true));
        c.Tap("uang");
        c.Tap("reset");
        Assert.Equal(50000, c.MM.uang);
        Assert.Equal(50000, c.Store.GetInt("uang"));
        // This key was not seeded; the classic map writes it itself. The developer's reset removes
        // it, so its presence shows that the reset tap did nothing.
        Assert.True(c.Store.HasKey("truck0paint1"));
    }

    [Fact]
    public void A_developer_run_adds_a_million_wipes_the_save_and_cycles_the_panel_tint()
    {
        using var c = new ClassicRun(s => s.SetInt("uang", 50000), dev: true);
        Assert.NotEmpty(c.Host.FindAll(g => g.Name == "debug_uang", includeInactive: true));
        c.Tap("uang");
        Assert.Equal(1050000, c.MM.uang);
        Assert.Equal(1050000, c.Store.GetInt("uang"));
        Assert.Equal("Money Rp. 1.050.000", c.MM.uangdisplay[0].Value);

        var badge = c.MM.image_player[0];
        var tints = new List<Kalvora.Engine.Rendering.Color>();
        // A press moves on before it colours the badge, so three presses give tints 1, 2 and then
        // 0 again.
        for (int i = 0; i < 3; i++)
        {
            c.Tap("uihide");
            tints.Add(badge.Color);
        }
        Assert.Equal(new[] { c.MM.colorcanvas[1], c.MM.colorcanvas[2], c.MM.colorcanvas[0] }, tints);

        c.Tap("reset");
        Assert.False(c.Store.HasKey("uang"));
        Assert.False(c.Store.HasKey("truck0paint1"));
    }
}
