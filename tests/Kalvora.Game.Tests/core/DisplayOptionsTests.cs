/*
 * Runs the game against a scripted display and checks how window mode, vertical sync, frame cap,
 * window place and UI scale travel between the save store, the settings screen and the display.
 * Values seeded before the start show how stored settings are applied or rejected; clicks and key
 * presses show that a choice acts and is stored. A second class covers the help card of the first
 * start and the help screen, which depend on the sign-in and on the current key bindings. Layout
 * checks need a step after a change before they read a rectangle.
 */
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.Tests.core;

/// <summary>The window's settings: mode, vertical sync, frame-rate cap, the remembered window, Alt+Enter.</summary>
public class DisplayOptionsTests
{
    /// <summary>
    /// The cast gives access to the scripted display's state, so a test can read what the game
    /// asked for and also play the part of the window system.
    /// </summary>
    static ScriptedDisplay Display(GameRun run) => (ScriptedDisplay)run.Host.PlatformServices.Display;

    /// <summary>
    /// Holds the keys through one shared frame, which is what makes Alt and Enter a chord, then
    /// steps once more so the release is seen.
    /// </summary>
    static void Press(GameRun run, params Key[] keys)
    {
        foreach (var k in keys) run.Input.Hold(k);
        run.Step();
        foreach (var k in keys) run.Input.Release(k);
        run.Step();
    }

    [Fact]
    public void The_stored_settings_are_applied_at_the_start()
    {
        using var run = new GameRun(seed: s =>
        {
            s.SetInt("window_mode", 1);
            s.SetInt("vsync", 1);
            s.SetInt("fps_cap", 120);
            s.SetString("window_rect", "40,50,1600,900");
        });
        run.Step(2);
        var d = Display(run);
        Assert.Equal(WindowMode.Borderless, d.Mode);
        Assert.True(d.VSync);
        Assert.Equal(120, d.FrameCap);
        // Restored while still windowed, before the mode changed.
        Assert.Equal(new WindowRect(40, 50, 1600, 900), d.WindowedRect);
    }

    /// <summary>
    /// 75 lies 15 from 60 and 45 from 120, so it becomes 60; 100 lies 20 from 120 and becomes 120.
    /// 0 is itself offered and stays, and 1000 goes to 120, the nearest value below it.
    /// </summary>
    [Theory]
    [InlineData(75, 60)]
    [InlineData(100, 120)]
    [InlineData(0, 0)]
    [InlineData(1000, 120)]
    [InlineData(30, 30)]
    public void A_stored_cap_that_is_not_offered_takes_the_nearest_offered_one(int stored, int used)
    {
        using var run = new GameRun(seed: s => s.SetInt("fps_cap", stored));
        run.Step(2);
        Assert.Equal(used, Display(run).FrameCap);
        // The corrected cap is written back, so the store and the display agree from then on.
        Assert.Equal(used, run.Store.GetInt("fps_cap"));
    }

    /// <summary>
    /// The cases are a window too small, too few numbers, text, a value that is not a number, and a
    /// place far off any screen.
    /// </summary>
    [Theory]
    [InlineData("10,10,100,100")]   // smaller than any window the game keeps
    [InlineData("1,2,3")]
    [InlineData("a,b,c,d")]
    [InlineData("NaN,0,800,600")]
    [InlineData("99999999,0,800,600")]
    public void A_damaged_stored_window_is_logged_and_left_alone(string stored)
    {
        using var run = new GameRun(seed: s => s.SetString("window_rect", stored));
        run.Step(2);
        // This is the place the scripted display starts with, so the damaged value never reached
        // it. The log entry must quote the stored text.
        Assert.Equal(new WindowRect(100, 100, 1280, 720), Display(run).WindowedRect);
        Assert.Contains(run.Host.Logger.Entries, e => e.Message.Contains("stored window place") && e.Message.Contains(stored));
    }

    [Fact]
    public void Alt_enter_goes_fullscreen_and_back_to_the_mode_before_while_enter_alone_does_not()
    {
        // Starts borderless so that going back can be told apart from simply falling back to
        // windowed.
        using var run = new GameRun(seed: s => s.SetInt("window_mode", 1));
        run.Step(2);
        var d = Display(run);
        Press(run, Key.Enter);
        Assert.Equal(WindowMode.Borderless, d.Mode);
        Press(run, Key.LeftAlt, Key.Enter);
        Assert.Equal(WindowMode.Fullscreen, d.Mode);
        // The shortcut stores each change of mode, on the way out and on the way back, just as a
        // choice on the screen does.
        Assert.Equal(2, run.Store.GetInt("window_mode"));
        Press(run, Key.RightAlt, Key.Enter);
        Assert.Equal(WindowMode.Borderless, d.Mode);
        Assert.Equal(1, run.Store.GetInt("window_mode"));
    }

    [Fact]
    public void The_window_the_player_leaves_is_remembered_and_a_mode_change_keeps_the_windowed_one()
    {
        using var run = new GameRun();
        run.Step(2);
        var d = Display(run);
        // Stands in for the player dragging the window. The 40 frames that follow give the game
        // time to notice the new place and store it.
        d.WindowedRect = new WindowRect(200, 120, 1024, 640);
        run.Step(40);
        Assert.Equal("200,120,1024,640", run.Store.GetString("window_rect"));
        d.SetMode(WindowMode.Fullscreen);
        // Set after the mode change on purpose: in fullscreen the reported rectangle must not
        // replace the remembered windowed one.
        d.WindowedRect = new WindowRect(0, 0, 1920, 1080); // what a fullscreen window reports
        run.Step(40);
        Assert.Equal("200,120,1024,640", run.Store.GetString("window_rect"));
    }

    /// <summary>
    /// The stored argument is a small notation: quotes mean a text is seeded, an empty string means
    /// nothing is seeded, and anything else is stored as a whole number. 130 is 5 away from 125 and
    /// is accepted without a log line; 10 and 300 lie outside the offered range and are treated as
    /// damage.
    /// </summary>
    [Theory]
    [InlineData("150", 1.5f, false)]
    [InlineData("75", 0.75f, false)]
    [InlineData("130", 1.25f, false)]   // not offered: the nearest that is
    [InlineData("300", 1f, true)]       // past the largest
    [InlineData("10", 1f, true)]
    [InlineData("'big'", 1f, true)]     // not a number at all
    [InlineData("", 1f, false)]         // never chosen
    public void The_stored_ui_scale_is_applied_at_the_start_and_a_damaged_one_is_logged_and_gives_100_percent(string stored, float used, bool logged)
    {
        using var run = new GameRun(seed: s =>
        {
            if (stored.StartsWith('\'')) s.SetString("ui_scale", stored.Trim('\''));
            else if (stored.Length > 0) s.SetInt("ui_scale", int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        });
        run.Step(2);
        Assert.Equal(used, run.Host.UIScale);
        Assert.Equal(logged, run.Host.Logger.Entries.Any(e => e.Message.Contains("\"ui_scale\"")));
        // The row marks the scale in use.
        var marked = Enumerable.Range(0, DisplayOptions.UIScales.Length)
            .Where(i => run.Find($"display_ui_scale_{i}").GetComponent<Image>()!.Color == run.Find("menu_canvas").GetComponent<DisplayOptions>()!.selected_button_color)
            .Select(i => DisplayOptions.UIScales[i]).ToList();
        // Comparing whole lists shows that exactly one button is marked and that it is the right
        // one. The rounding removes float error from the percentage.
        Assert.Equal(new[] { (int)MathF.Round(used * 100) }, marked);
    }

    [Fact]
    public void A_ui_scale_chosen_on_the_display_screen_is_used_at_once_by_the_layout_and_kept_for_the_next_start()
    {
        var store = Kalvora.Engine.Save.SaveStore.InMemory();
        using (var run = new GameRun(store))
        {
            run.Step(2);
            var hud = run.Find("hud_canvas").GetComponent<Canvas>()!;
            Assert.Equal(new Rect(0, 0, 1280, 720), hud.CanvasRect);
            Press(run, Key.Escape);
            run.Find("btn_display").GetComponent<Button>()!.Click();
            run.Step();
            var signin = run.Find("ui_login").Transform.Find("box")!.GameObject.GetComponent<RectTransform>()!;
            // Measured at 100 %, where one canvas unit is one pixel at 1280 × 720, so it serves as
            // the pixel size that later scales are compared with.
            var fuelAt100 = run.Find("fuel_gauge").GetComponent<RectTransform>()!.WorldRect;
            run.Find("display_ui_scale_3").GetComponent<Button>()!.Click(); // 110 %
            run.Step();
            Assert.Equal(1.1f, run.Host.UIScale);
            Assert.Equal(110, store.GetInt("ui_scale"));
            // 1280 × 720 has room for the HUD at 110 %: the canvas takes the whole scale (the HUD closes up
            // into its compact arrangement), the fuel gauge grows in its corner, the sign-in panel with the
            // canvas, and nothing is capped.
            Assert.Equal(1.1f, hud.UIScale, 3);
            Assert.True(run.Find("hud_canvas").GetComponent<Kalvora.Game.scenes.CompactHud>()!.Compact);
            var fuel = run.Find("fuel_gauge").GetComponent<RectTransform>()!.WorldRect;
            // The gauge keeps its 16 units from the right edge although the canvas has shrunk to
            // 1280 / 1.1, about 1164 units.
            Assert.Equal(hud.CanvasRect.Width - 16, fuel.X + fuel.Width, 1);
            // WorldRect is in canvas units, so it is multiplied by ScaleFactor to compare pixels.
            // The 580 units of the sign-in panel become 638 pixels in the same way.
            Assert.Equal(fuelAt100.Width * 1.1f, fuel.Width * hud.ScaleFactor, 1);
            Assert.Equal(1f, signin.FitScale, 3);
            Assert.Equal(580 * 1.1f, signin.WorldRect.Width * hud.ScaleFactor, 1);
            Assert.False(run.Find("display_ui_scale_capped").ActiveSelf);

            // 200 % is more than the window holds: the HUD takes what its compact arrangement fits (850 × 478
            // units), the panels in the middle grow on by the rest as far as they fit, and the screen says so.
            run.Find("display_ui_scale_7").GetComponent<Button>()!.Click(); // 200 %
            run.Step();
            // 1280 / 850 is about 1.506 and 720 / 478 is slightly more, so the width sets the
            // limit.
            Assert.True(hud.UIScale > 1.5f && hud.UIScale < 1.51f, $"the HUD is drawn at {hud.UIScale:P1}");
            Assert.Equal(850, hud.CanvasRect.Width, 1);
            Assert.True(hud.CanvasRect.Height >= 478);
            Assert.True(signin.FitScale > 1.01f && signin.FitScale <= 2f / hud.UIScale + 0.001f, $"the sign-in panel grows by {signin.FitScale}");
            Assert.True(run.Find("display_ui_scale_capped").ActiveSelf);

            // In a 16:10 window the width holds the HUD back: the canvas keeps 850 units of it.
            run.Host.ScreenSize = new(1920, 1200);
            run.Step();
            // ScaleFactor is the window's own factor times the UI scale. Here the window's factor
            // is sqrt(1.5 × 1.667), about 1.58, and 1920 / 850 / 1.58 leaves about 1.43 for the
            // HUD.
            Assert.Equal(MathF.Sqrt(1920 / 1280f * 1200 / 720f), hud.ScaleFactor / hud.UIScale, 3);
            Assert.True(hud.UIScale > 1.4f && hud.UIScale < 1.5f, $"the HUD is drawn at {hud.UIScale:P1}");
            Assert.Equal(850, hud.CanvasRect.Width, 1);
            Assert.True(hud.CanvasRect.Height > 478);
            // The panels make up what the HUD could not take: 2 / 1.43 is about 1.4.
            Assert.Equal(2f / hud.UIScale, hud.PanelGrowth, 3);

            // A smaller UI always has room: the canvas grows and nothing is capped.
            run.Host.ScreenSize = new(1280, 720);
            run.Find("display_ui_scale_1").GetComponent<Button>()!.Click(); // 90 %
            run.Step();
            Assert.Equal(1280 / 0.9f, hud.CanvasRect.Width, 1);
            Assert.False(run.Find("hud_canvas").GetComponent<Kalvora.Game.scenes.CompactHud>()!.Compact);
            Assert.Equal(1f, signin.FitScale);
            Assert.False(run.Find("display_ui_scale_capped").ActiveSelf);
            // Chosen last so that 110 % is the value left in the store for the next run.
            run.Find("display_ui_scale_3").GetComponent<Button>()!.Click();
        }
        using (var again = new GameRun(store))
        {
            again.Step(2);
            Assert.Equal(1.1f, again.Host.UIScale);
        }
    }

    [Fact]
    public void The_display_screen_opens_from_the_menu_its_buttons_apply_and_esc_closes_it_before_the_menu()
    {
        using var run = new GameRun();
        run.Step(2);
        Press(run, Key.Escape);
        Assert.True(run.Find("pause_menu").ActiveSelf);
        run.Find("btn_display").GetComponent<Button>()!.Click();
        run.Step();
        var screen = run.Find("ui_display");
        Assert.True(screen.ActiveInHierarchy);

        run.Find("display_window_2").GetComponent<Button>()!.Click();
        run.Find("display_vsync_1").GetComponent<Button>()!.Click();
        run.Find("display_cap_3").GetComponent<Button>()!.Click();
        // Read without a step after the clicks: a button reaches the display and the store at
        // once.
        var d = Display(run);
        Assert.Equal((WindowMode.Fullscreen, true, 0), (d.Mode, d.VSync, d.FrameCap));
        Assert.Equal((2, 1, 0), (run.Store.GetInt("window_mode"), run.Store.GetInt("vsync"), run.Store.GetInt("fps_cap")));

        // Esc closes one layer at a time, the display screen first and the menu under it with the
        // next press.
        Press(run, Key.Escape);
        Assert.False(screen.ActiveSelf);
        Assert.True(run.Find("pause_menu").ActiveSelf);
        Press(run, Key.Escape);
        Assert.False(run.Find("pause_menu").ActiveSelf);
    }
}

/// <summary>The first start's controls card and the menu's help.</summary>
public class HelpTests
{
    [Fact]
    public void The_controls_card_shows_after_sign_in_until_put_away_and_never_again()
    {
        // A stored name counts as a sign-in, so the card can show without the sign-in panel being
        // filled in.
        var store = Kalvora.Engine.Save.SaveStore.InMemory();
        store.SetString("nama", "Budi");
        store.SetInt("tutorial", 1);
        using (var run = new GameRun(store))
        {
            run.Step(3);
            var card = run.Find("first_help");
            Assert.True(card.ActiveInHierarchy);
            Assert.Equal("W / S: throttle, brake and reverse", run.Find("help_drive").GetComponent<Text>()!.Value);
            // It steps aside while the menu is open.
            run.Input.Hold(Key.Escape);
            run.Step();
            run.Input.Release(Key.Escape);
            run.Step();
            Assert.False(card.ActiveSelf);
            run.Find("resume").GetComponent<Button>()!.Click();
            run.Step();
            Assert.True(card.ActiveSelf);
            run.Find("btn_help_ok").GetComponent<Button>()!.Click();
            run.Step();
            Assert.False(card.ActiveSelf);
            Assert.Equal(1, store.GetInt("help_seen"));
        }
        using (var again = new GameRun(store))
        {
            again.Step(3);
            // The name is still stored, so only help_seen can be what keeps the card away in this
            // run.
            Assert.False(again.Find("first_help").ActiveSelf);
        }
    }

    [Fact]
    public void The_card_waits_for_the_sign_in_and_its_lines_follow_a_changed_key()
    {
        using var run = new GameRun();
        run.Step(3);
        // No name is stored, so the sign-in is still open and the card has to stay behind it.
        Assert.False(run.Find("first_help").ActiveSelf);
        var throttle = ControlBindings.Current!.Defaults.Remap.Single(a => a.Action == "throttle");
        ControlBindings.Current.SetKey(throttle, Key.I);
        run.Step();
        // The line is rewritten even though the card is hidden, so it is right when the card does
        // appear.
        Assert.Equal("I / S: throttle, brake and reverse", run.Find("help_drive").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Help_opens_from_the_menu_and_leads_on_to_the_controls()
    {
        using var run = new GameRun();
        run.Step(2);
        run.Input.Hold(Key.Escape);
        run.Step();
        run.Input.Release(Key.Escape);
        run.Find("btn_help").GetComponent<Button>()!.Click();
        run.Step();
        Assert.True(run.Find("ui_help").ActiveInHierarchy);
        run.Find("btn_help_controls").GetComponent<Button>()!.Click();
        run.Step();
        // The help screen gives way to the controls screen instead of staying open under it.
        Assert.False(run.Find("ui_help").ActiveSelf);
        Assert.True(run.Find("ui_controls").ActiveInHierarchy);
    }
}
