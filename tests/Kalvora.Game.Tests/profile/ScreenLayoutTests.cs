/*
 * Lays out the player's screens at several window sizes and compares their rectangles. The lookups
 * R and Child fetch an element's world rectangle, and Inside and Overlap do the geometry. The
 * window size is set first and a frame is stepped before anything is read, so that the layout has
 * followed the new size.
 */
using System.Numerics;
using Kalvora.Engine.UI;

namespace Kalvora.Game.Tests.profile;

/// <summary>The player's screens fit the window and keep clear of each other at common window sizes.</summary>
public class ScreenLayoutTests
{
    public static readonly TheoryData<int, int> Sizes = new() { { 1280, 720 }, { 800, 600 }, { 640, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    static Rect R(GameRun run, string name) => run.Find(name).GetComponent<RectTransform>()!.WorldRect;

    /// <summary>
    /// Goes through the parent because several dialogs have a child called "box", so that name
    /// alone would be ambiguous.
    /// </summary>
    static Rect Child(GameRun run, string parent, string path) =>
        run.Find(parent).Transform.Find(path)!.GameObject.GetComponent<RectTransform>()!.WorldRect;

    /// <summary>
    /// The margin of 0.01 absorbs float rounding where an element lies right on the edge.
    /// </summary>
    static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Max.X <= outer.Max.X + 0.01f && inner.Max.Y <= outer.Max.Y + 0.01f;

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: with one spanning
    /// 0 to 10 and the next 10 to 20, 10 &lt; 10 is false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Panels_fit_the_window_and_the_hud_parts_do_not_overlap(int width, int height)
    {
        using var run = new GameRun();
        run.Host.ScreenSize = new Vector2(width, height);
        run.Step();
        var screen = run.Find("hud_canvas").GetComponent<Canvas>()!.CanvasRect;

        foreach (var dialog in new[] { "ui_waitproses", "ui_uang_tidak_cukup", "ui_item_berhasil_beli", "ui_uang_awal_tidak_cukup", "ui_login" })
            Assert.True(Inside(screen, Child(run, dialog, "box")), $"{dialog} leaves the {width}x{height} window");

        // The brand badge folds away where the HUD closes up.
        var hud = new[] { "brand", "fuel_gauge", "hud_profile", "tutorial_0", "tutorial_1" }
            .Where(n => !run.Find(n).GetComponent<RectTransform>()!.Folded).ToArray();
        foreach (var a in hud)
        {
            Assert.True(Inside(screen, R(run, a)), $"{a} leaves the {width}x{height} window");
            // The ordinal comparison takes each pair once and skips an element paired with itself:
            // "brand" is checked against "fuel_gauge", but not the other way round. Two tutorial
            // parts are not checked against each other.
            foreach (var b in hud)
                if (string.CompareOrdinal(a, b) < 0 && !(a.StartsWith("tutorial") && b.StartsWith("tutorial")))
                    Assert.False(Overlap(R(run, a), R(run, b)), $"{a} and {b} overlap at {width}x{height}");
        }
    }

    [Fact]
    public void The_pause_menu_buttons_sit_side_by_side_inside_the_menu()
    {
        using var run = new GameRun();
        run.Step();
        var box = Child(run, "pause_menu", "box");
        var buttons = new[] { "resume", "logout", "quit" }.Select(n => R(run, n)).ToArray();
        Assert.All(buttons, b => Assert.True(Inside(box, b)));
        Assert.False(Overlap(buttons[0], buttons[1]));
        Assert.False(Overlap(buttons[1], buttons[2]));
    }
}
