/*
 * Checks when the HUD switches to its compact arrangement and that the switch can be undone. The
 * tests start a game run, and two of them change the window size or the UI scale through
 * DisplayOptions, step frames so the layout follows, then read CompactHud.Compact, the canvas and
 * the placed rectangles. CompactHud.Arrangement supplies the object paths for the other checks, so
 * an object added to that table is covered without a change here.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.scenes;

namespace Kalvora.Game.Tests.core;

/// <summary>
/// The HUD's compact arrangement: taken where the canvas is smaller than the regular arrangement
/// needs, left again without a trace, and at peace with the setting that moves the driving controls
/// to the other side.
/// </summary>
public class CompactHudTests
{
    /// <summary>
    /// The result is a value tuple, so two snapshots compare member by member and exactly, with no
    /// tolerance for drift.
    /// </summary>
    static (Vector2 at, Vector2 size, float scale, Vector2 anchor, bool folded) Placed(RectTransform rt) => (rt.AnchoredPosition, rt.SizeDelta, rt.DrawScale, rt.AnchorMin, rt.Folded);

    /// <summary>
    /// The canvas is the window divided by sqrt(width / 1280 × height / 720) and by the UI scale.
    /// 1280 × 720 at 110 % gives about 1164 × 655 units and is too short; 800 × 600 at 100 % gives
    /// about 1109 × 831 and still fits; 640 × 720 gives about 905 × 1018 and is too narrow.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100, false)]
    [InlineData(1280, 720, 90, false)]
    [InlineData(1280, 720, 110, true)]
    [InlineData(1280, 720, 150, true)]
    [InlineData(800, 600, 100, false)]
    [InlineData(800, 600, 125, true)]
    [InlineData(1920, 1080, 100, false)]
    [InlineData(1920, 1080, 150, true)]
    [InlineData(3840, 2160, 75, false)]
    // Narrow or short at 100 %.
    [InlineData(640, 720, 100, true)]
    [InlineData(1280, 600, 100, true)]
    public void The_hud_closes_up_where_the_canvas_is_smaller_than_its_regular_arrangement(int width, int height, int scale, bool compact)
    {
        using var run = new GameRun();
        run.Step();
        run.Host.ScreenSize = new(width, height);
        run.Find("menu_canvas").GetComponent<DisplayOptions>()!.pilih_ui_scale(scale);
        run.Step(2);
        var hud = run.Find("hud_canvas");
        var canvas = hud.GetComponent<Canvas>()!;
        var arranged = hud.GetComponent<CompactHud>()!;
        Assert.Equal(compact, arranged.Compact);
        // The HUD takes the whole scale down to the compact arrangement's smallest canvas.
        Assert.Equal(scale / 100f, canvas.UIScale, 3);
        // The tightest case is 1920 × 1080 at 150 %, with about 853 × 480 units. The half unit
        // allows for rounding.
        Assert.True(canvas.CanvasRect.Width >= 850 - 0.5f && canvas.CanvasRect.Height >= 478 - 0.5f, $"the canvas is {canvas.CanvasRect}");
        Assert.Equal(compact, hud.Transform.Find("brand")!.GameObject.GetComponent<RectTransform>()!.Folded);
        Assert.Equal(compact ? 0.72f : 1f, hud.Transform.Find("minimap")!.GameObject.GetComponent<RectTransform>()!.DrawScale);
    }

    [Fact]
    public void Every_object_the_arrangement_names_is_on_the_hud()
    {
        using var run = new GameRun();
        run.Step();
        var hud = run.Find("hud_canvas");
        // Collects the missing paths before asserting, so one failure names them together.
        var missing = CompactHud.Arrangement.Where(p => hud.Transform.Find(p.Path) == null).Select(p => p.Path).ToList();
        Assert.True(missing.Count == 0, "not on the HUD: " + string.Join(", ", missing));
    }

    [Fact]
    public void Back_in_a_big_canvas_every_object_is_where_it_was_and_the_controls_stay_on_the_side_the_setting_chose()
    {
        using var run = new GameRun();
        run.Step(2);
        var gm = game_manager.GM!;
        var hud = run.Find("hud_canvas");
        var display = run.Find("menu_canvas").GetComponent<DisplayOptions>()!;
        var rects = CompactHud.Arrangement.Select(p => hud.Transform.Find(p.Path)!.GameObject.GetComponent<RectTransform>()!).ToList();
        // Taken before any change of scale. Both lists keep the order of Arrangement, which the
        // loop at the end relies on to name the object that moved.
        var regular = rects.Select(Placed).ToList();

        display.pilih_ui_scale(150);
        run.Step();
        Assert.True(hud.GetComponent<CompactHud>()!.Compact);
        var wheel = gm.steering_wheel!.GetComponent<RectTransform>()!;
        var pedals = gm.pedal_button!.GetComponent<RectTransform>()!;
        float wheelY = wheel.AnchoredPosition.Y;
        // The pedals to the left while the HUD is compact: the controls swap sides and keep their compact height and size.
        gm.pilih_layout(1);
        run.Step();
        Assert.Equal(Vector2.Zero, pedals.AnchorMin);
        Assert.Equal(new Vector2(1, 0), wheel.AnchorMin);
        Assert.Equal(wheelY, wheel.AnchoredPosition.Y);
        Assert.Equal(0.65f, wheel.DrawScale);
        var wheelRect = wheel.WorldRect;
        var canvas = hud.GetComponent<Canvas>()!.CanvasRect;
        // The anchor alone would not show a wheel pushed off the edge, so its rectangle must also
        // lie in the right half and end inside the canvas.
        Assert.True(wheelRect.X + wheelRect.Width <= canvas.Width && wheelRect.X > canvas.Width / 2, $"the wheel is at {wheelRect} in {canvas}");

        // The snapshot was taken with the controls on their starting side, so the layout has to go
        // back as well as the scale.
        gm.pilih_layout(0);
        display.pilih_ui_scale(100);
        run.Step();
        Assert.False(hud.GetComponent<CompactHud>()!.Compact);
        for (int i = 0; i < rects.Count; i++)
            Assert.True(regular[i] == Placed(rects[i]), $"{CompactHud.Arrangement[i].Path} is at {Placed(rects[i])}, was {regular[i]}");
        Assert.False(hud.Transform.Find("brand")!.GameObject.GetComponent<RectTransform>()!.Folded);
        Assert.False(hud.Transform.Find("ui_vehicle_control/hint_drive")!.GameObject.GetComponent<RectTransform>()!.Folded);
    }
}
