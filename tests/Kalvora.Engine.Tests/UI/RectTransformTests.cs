/*
 * Checks the layout arithmetic: a rect worked out from its parent, the same through nested
 * objects, and a canvas scaled to its window. Layout rects have their origin at the bottom-left
 * with y upwards, while window pixels count down from the top-left. The first and last tests are
 * tables of worked cases, and the middle one compares two routes to the same rect.
 */
using System.Numerics;
using Kalvora.Engine.Tests.Core;
using Kalvora.Engine.UI;

namespace Kalvora.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The size is the anchor span times the parent's size, plus the size given; the pivot point
    /// then sits at the anchors plus the position. In the last row the anchors span x 150 to 250,
    /// so the width is 100. Their middle, 200, moves by 10 to 210, and half the width back from
    /// there is 160.
    /// </summary>
    [Theory]
    // parent rect        anchor min  anchor max  pivot      position    size         -> rect
    [InlineData(0, 0, 1280, 720, .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50, 590, 335, 100, 50)]   // centred
    [InlineData(0, 0, 1280, 720, 0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]                // bottom-left corner
    [InlineData(0, 0, 1280, 720, 1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 1170, 650, 100, 50)]           // top-right corner
    [InlineData(0, 0, 1280, 720, .5f, .5f, .5f, .5f, 0, .5f, 5, 0, 100, 50, 645, 335, 100, 50)]      // pivot on the left edge
    [InlineData(0, 0, 1280, 720, 0, 0, 1, 1, .5f, .5f, 0, 0, -20, -40, 10, 20, 1260, 680)]           // stretched with a margin
    [InlineData(0, 0, 1280, 720, 0, 1, 1, 1, .5f, 1, 0, -10, 0, 60, 0, 650, 1280, 60)]               // a top bar
    [InlineData(100, 100, 200, 100, .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 50, 50, 175, 125, 50, 50)]   // inside a parent
    [InlineData(100, 100, 200, 100, .25f, 0, .75f, 1, .5f, .5f, 10, 0, 0, 0, 160, 100, 100, 100)]    // partial stretch
    public void A_rect_comes_from_its_parent_anchors_pivot_position_and_size(
        float px, float py, float pw, float ph, float minX, float minY, float maxX, float maxY, float pivX, float pivY,
        float posX, float posY, float w, float h, float x, float y, float rw, float rh)
    {
        using var t = new TestHost();
        var rt = new GameObject("r").AddComponent<RectTransform>();
        rt.AnchorMin = new(minX, minY);
        rt.AnchorMax = new(maxX, maxY);
        rt.Pivot = new(pivX, pivY);
        rt.AnchoredPosition = new(posX, posY);
        rt.SizeDelta = new(w, h);
        // The parent's rect is passed in, so no canvas or hierarchy is needed here.
        Assert.Equal(new Rect(x, y, rw, rh), rt.GetRect(new Rect(px, py, pw, ph)));
    }

    [Fact]
    public void Stretch_leaves_the_margins_and_WorldRect_agrees_with_the_layout_walk()
    {
        using var t = new TestHost();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<RectTransform>();
        // The margins are left, bottom, right and top, so the panel is 1280 - 10 - 30 = 1240 wide
        // and 720 - 20 - 40 = 660 high.
        var panel = new GameObject("panel", canvas.Transform).AddComponent<RectTransform>().Stretch(10, 20, 30, 40);
        var group = new GameObject("group", panel.Transform); // no rect of its own: passes the panel's through
        var button = new GameObject("button", group.Transform).AddComponent<RectTransform>().Place(Vector2.Zero, new(5, 5), new(50, 30));
        Assert.Equal(new Rect(10, 20, 1240, 660), panel.WorldRect);
        // The button's (5, 5) counts from the panel's corner at (10, 20), because the group
        // between them adds no offset.
        Assert.Equal(new Rect(15, 25, 50, 30), button.WorldRect);

        var walked = new Dictionary<string, Rect>();
        // The walk also reports the group, which has no RectTransform, with the rect it inherits.
        // Names must differ here, since they are the dictionary's keys.
        UIEventSystem.Walk(canvas, (go, r) => walked[go.Name] = r);
        Assert.Equal(button.WorldRect, walked["button"]);
        Assert.Equal(panel.WorldRect, walked["group"]);
    }

    /// <summary>
    /// The scale is the square root of the width ratio times the height ratio to 1280 × 720. For
    /// 1920 × 720 that is the root of 1.5 × 1, about 1.2247, and the canvas is 1920 / 1.2247 =
    /// 1567.67 wide. At 720 × 1280 the two ratios cancel out to 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(2560, 1440, 2f, 1280, 720)]
    [InlineData(640, 360, 0.5f, 1280, 720)]
    [InlineData(1920, 720, 1.2247449f, 1567.6743f, 587.8775f)] // width and height weigh the same
    [InlineData(720, 1280, 1f, 720, 1280)]
    [InlineData(0, 0, 1f, 1280, 720)]                           // a minimised window keeps the reference layout
    public void The_canvas_scales_with_the_window(float sw, float sh, float scale, float cw, float ch)
    {
        using var t = new TestHost();
        t.Host.ScreenSize = new(sw, sh);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(cw, canvas.CanvasRect.Width, 2);
        Assert.Equal(ch, canvas.CanvasRect.Height, 2);
        // Window pixels have their origin at the top-left, canvas units at the bottom-left.
        if (sw == 0) return;
        // The window's far corner is its bottom right, so x gives the full canvas width and y
        // gives 0, while the pixel origin gives the full height.
        var bottomRight = canvas.ScreenToCanvas(new(sw, sh));
        Assert.Equal(cw, bottomRight.X, 2);
        Assert.Equal(0f, bottomRight.Y, 2);
        Assert.Equal(ch, canvas.ScreenToCanvas(Vector2.Zero).Y, 2);
    }
}
