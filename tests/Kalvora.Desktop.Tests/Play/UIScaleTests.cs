using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The UI scale as a player uses it: set on the menu's Display screen in a small window, then the
/// first visit played through at it, every step's screen checked for panels leaving the window and
/// texts running into each other, and its picture saved.
/// </summary>
[Collection("gpu")]
public sealed class UIScaleTests
{
    public UIScaleTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void At_800_by_600_with_the_ui_at_150_percent_a_new_player_signs_in_buys_a_truck_gets_in_and_drives()
    {
        using var g = new WindowGame(width: 800, height: 600);
        g.UntilSignInPanel();
        var buttonAt100 = g.Rect("btn_signin");
        var fuelAt100 = g.Rect("fuel_gauge");
        var problems = new List<string>();
        void Step(string step)
        {
            var shot = g.Shot(step);
            shot.AssertDrawn(step);
            problems.AddRange(ScreenCheck.Run(g, step, 0));
        }

        // The menu's Display screen, with the mouse.
        g.Tap(Key.Escape);
        g.Click("btn_display");
        g.Click("display_ui_scale_5");
        Assert.Equal(150, g.Store.GetInt("ui_scale"));
        g.Frames(2);
        Assert.True(g.Find("display_ui_scale_capped").ActiveInHierarchy, "no word that the window holds less than 150 %");
        Step("display screen at 150 %");
        g.Shot("the 150 % button").AssertFilled(g.Rect("display_ui_scale_5"), Accent, 0.5, "the chosen 150 % button");
        g.Click("btn_display_back");
        g.Click("resume");
        Assert.False(g.Find("pause_menu").ActiveSelf);

        // An 800 × 600 window holds the HUD at 130 % (its compact arrangement needs 850 units across): the HUD grows that far, the panels in the middle on to 150 %, and the Display
        // screen says so.
        var hud = g.Find("hud_canvas").GetComponent<Canvas>()!;
        Assert.True(hud.UIScale > 1.28f && hud.UIScale < 1.35f, $"the HUD is drawn at {hud.UIScale:P1}");
        Assert.True(g.Find("hud_canvas").GetComponent<Kalvora.Game.scenes.CompactHud>()!.Compact);
        var fuel = g.Rect("fuel_gauge");
        Assert.True(fuel.Width >= fuelAt100.Width * 1.28f && fuel.X + fuel.Width <= g.W, $"the fuel gauge is {fuel} at 150 %, {fuelAt100} at 100 %");
        var button = g.Rect("btn_signin");
        Assert.True(button.Width >= buttonAt100.Width * 1.45f && button.Height >= buttonAt100.Height * 1.45f, $"the sign-in button is {button} at 150 %, {buttonAt100} at 100 %");
        Step("sign-in at 150 %");

        // Sign in: click the field, type, click the button, all where they are drawn now.
        Assert.Equal("Budi", g.TypeName("Budi").Text);
        g.SignInNew();
        var gm = game_manager.GM!;
        g.Play(0.3f);
        Step("signed in");

        // Walk into the dealer's buy spot and buy the first cab.
        g.WalkIntoBuySpot();
        Step("buy spot");
        g.Click(gm.ui_btn_belitruk!);
        g.Play(0.4f);
        Assert.True(gm.ui_belitruk!.ActiveSelf);
        Step("catalogue");
        g.Click("card_1");
        g.Play(0.2f);
        Assert.Equal(1, gm.selected_truk_id);
        g.BuyFirstCab();
        Step("bought");

        // Get in at the driver's door and drive off down the garage's way out.
        g.GetIn();
        g.Play(0.3f);
        var kit = gm.OwnedKit!;
        Assert.True(gm.ui_vehicle_control!.ActiveSelf);
        Step("in the truck");
        var from = kit.Transform.Position;
        g.Input.Hold(Key.W);
        g.Play(3f);
        Step("driving");
        g.Input.Release(Key.W);
        g.Input.Hold(Key.S);
        g.PlayUntil(() => kit.io_vc!.speed < 0.5f, 10, "stopping");
        g.Input.Release(Key.S);
        float driven = System.Numerics.Vector3.Distance(from, kit.Transform.Position);
        Assert.True(driven > 4, $"the truck moved {driven:0.0} m in 3 s of throttle");
        Step("stopped");

        Directory.CreateDirectory(g.ShotDir);
        File.WriteAllLines(Path.Combine(g.ShotDir, "problems.txt"), problems);
        Assert.True(problems.Count == 0, $"{problems.Count} layout problems (all in {g.ShotDir}/problems.txt):\n" + string.Join("\n", problems.Take(40)));
    }
}
