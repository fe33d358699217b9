/*
 * Checks how panels share the screen with each other, the pause menu, the tutorial hint and the
 * driving controls. SignedIn gives a run in which the first hint is already on; tests then switch
 * panels on through game_manager or by name, step a frame so the game can react, and read the
 * result. Two kinds of hiding matter: the hint keeps its own active flag but goes inactive in the
 * hierarchy, while the controls stay active and have their graphics and buttons disabled.
 */
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.core;

/// <summary>Panels: Esc closes the newest first, they draw above the HUD, the tutorial hint steps aside, dead buttons stay away.</summary>
public class PanelTests
{
    /// <summary>
    /// Waits for the first tutorial object as well as for sign-in, because the tests measure
    /// against that hint; sign-in alone would not promise that it is up.
    /// </summary>
    static GameRun SignedIn(int tutorial = 0)
    {
        var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("uang", 1_000_000);
            s.SetInt("tutorial", tutorial);
        });
        run.StepUntil(() => akun._akun is { SignedIn: true } && game_manager.GM!.tutorial[0].ActiveSelf, maxFrames: 60);
        return run;
    }

    static void Tap(GameRun run, Key key)
    {
        run.Input.Hold(key);
        run.Step();
        run.Input.Release(key);
        run.Step();
    }

    [Fact]
    public void Esc_closes_the_newest_panel_first_and_opens_the_menu_only_when_none_is_left()
    {
        using var run = SignedIn();
        var gm = game_manager.GM!;
        var menu = run.Find("pause_menu");
        gm.OpenFuelPanel();
        // A frame passes between the two openings, so the game can tell which panel is the newer
        // one.
        run.Step();
        gm.ui_uang_tidak_cukup!.SetActive(true);
        run.Step();

        // Each Esc may undo one layer: first the money notice, then the fuel panel, and only the
        // third opens the menu, which the fourth closes.
        Tap(run, Key.Escape);
        Assert.False(gm.ui_uang_tidak_cukup.ActiveSelf);
        Assert.True(gm.ui_isi_bensin!.ActiveSelf);
        Assert.False(menu.ActiveSelf);

        Tap(run, Key.Escape);
        Assert.False(gm.ui_isi_bensin.ActiveSelf);
        Assert.False(menu.ActiveSelf);

        Tap(run, Key.Escape);
        Assert.True(menu.ActiveSelf);
        Tap(run, Key.Escape);
        Assert.False(menu.ActiveSelf);
    }

    [Fact]
    public void Esc_leaves_a_panel_that_only_its_button_closes_and_keeps_the_menu_shut()
    {
        using var run = SignedIn();
        var gm = game_manager.GM!;
        gm.ui_jobdone!.SetActive(true);
        run.Step();
        Tap(run, Key.Escape);
        // The panel stays and the menu stays shut, so the press has no visible effect here.
        Assert.True(gm.ui_jobdone.ActiveSelf);
        Assert.False(run.Find("pause_menu").ActiveSelf);
    }

    [Fact]
    public void The_panels_draw_above_the_hud_and_the_menu_above_every_panel()
    {
        using var run = SignedIn();
        var gm = game_manager.GM!;
        // Takes the sort order of the canvas a panel belongs to, found by going up through its
        // parents. The hint's canvas stands for the HUD.
        int Order(GameObject? go) => go!.GetComponentInParent<Canvas>()!.SortOrder;
        int hud = Order(gm.tutorial[0]);
        foreach (var panel in new[] { gm.ui_isi_bensin, gm.ui_belitruk, gm.ui_loadbak, gm.ui_jualtruk, gm.ui_jobdone, gm.ui_uang_tidak_cukup })
        {
            Assert.True(Order(panel) > hud, $"{panel!.Name} is drawn on the HUD's canvas or below it");
            Assert.True(Order(run.Find("pause_menu")) > Order(panel), $"the menu is drawn under {panel.Name}");
        }
    }

    [Theory]
    [InlineData("ui_isi_bensin")]
    [InlineData("ui_belitruk")]
    [InlineData("ui_jobdone")]
    [InlineData("ui_item_berhasil_beli")]
    [InlineData("pause_menu")]
    public void The_tutorial_hint_steps_aside_while_a_panel_shows_and_returns_after(string panel)
    {
        using var run = SignedIn();
        var hint = game_manager.GM!.tutorial[0];
        run.Step();
        // Makes sure the hint shows to begin with, otherwise its absence under the panel would
        // prove nothing.
        Assert.True(hint.ActiveInHierarchy);

        run.Find(panel).SetActive(true);
        run.Step();
        Assert.False(hint.ActiveInHierarchy, $"the hint still shows over {panel}");
        // The stage itself is unchanged.
        Assert.True(hint.ActiveSelf);
        Assert.Equal(0, run.Store.GetInt("tutorial"));

        run.Find(panel).SetActive(false);
        run.Step();
        Assert.True(hint.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("ui_isi_bensin", "ui_isi_bensin")]
    [InlineData("ui_belitruk", "ui_belitruk")]
    [InlineData("ui_beli_loadbak", "ui_beli_loadbak")]
    [InlineData("ui_jualtruk", "ui_jualtruk/box")]
    [InlineData("ui_jobdone", "ui_jobdone/box")]
    public void A_panel_reads_cleanly_over_the_driving_controls_which_come_back_after(string panel, string background)
    {
        using var run = SignedIn();
        var gm = game_manager.GM!;
        var controls = gm.ui_vehicle_control!;
        controls.SetActive(true);
        run.Step();
        // ToList fixes the result at the moment of the call. A lazy query kept in "before" would
        // be run again at the end and compare the controls with themselves.
        List<Graphic> Shown() => controls.GetComponentsInChildren<Graphic>().Where(g => g.Enabled).ToList();
        List<Selectable> Pressable() => controls.GetComponentsInChildren<Selectable>().Where(b => b.Enabled).ToList();
        var before = Shown();
        var buttons = Pressable();
        Assert.NotEmpty(before);

        var root = run.Find(panel);
        root.SetActive(true);
        run.Step();
        // The background is either the panel itself or a child given after a slash: for
        // "ui_jualtruk/box" the panel name has 11 characters, so the slice from 12 leaves "box".
        var box = panel == background ? root : root.Transform.Find(background[(panel.Length + 1)..])!.GameObject;
        Assert.True(box.GetComponent<Image>()!.Color.A >= 0.95f, $"{background} lets the HUD show through");
        Assert.True(controls.ActiveSelf, "the controls keep their own state");
        Assert.Empty(Shown().Select(g => g.GameObject.Name));
        Assert.Empty(Pressable().Select(b => b.GameObject.Name));

        root.SetActive(false);
        run.Step();
        // The same components must be back in the same order, so one that was disabled before the
        // panel opened may not come back enabled.
        Assert.Equal(before, Shown());
        Assert.Equal(buttons, Pressable());
    }

    [Theory]
    [InlineData("ui_btn_rumah_custom", true)]
    [InlineData("ui_btn_paint", false)]
    [InlineData("ui_btn_home_in", true)]
    [InlineData("ui_btn_belitruk", true)]
    public void A_service_button_shows_only_when_it_does_something(string name, bool shows)
    {
        using var run = SignedIn();
        var button = run.Find(name);
        button.SetActive(true);
        run.Step();
        // The button was switched on before the step, so a false here means the game took it away
        // again within that frame.
        Assert.Equal(shows, button.ActiveSelf);

        // Once a shop hangs its opener on it, it shows.
        button.GetComponent<Button>()!.AddListener(() => { });
        // Switched on again because the frame above may have turned it off; with a listener
        // attached it now has to survive the step.
        button.SetActive(true);
        run.Step();
        Assert.True(button.ActiveSelf);
    }
}
