using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine.UI;
using EColor = Kalvora.Engine.Rendering.Color;
using EImage = Kalvora.Engine.UI.Image;
using static Kalvora.Desktop.Tests.Rendering.SceneShot;

namespace Kalvora.Desktop.Tests.Rendering;

/// <summary>The UI renderer puts canvas rectangles where the layout says, in window pixels.</summary>
[Collection("gpu")]
public sealed class UIRendererTests
{
    public UIRendererTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void A_panel_anchored_top_left_is_drawn_at_the_top_left_of_the_window()
    {
        using var s = new UiShot();
        var panel = s.Add("panel", new Vector2(0, 1), new Vector2(10, -10), new Vector2(60, 30));
        panel.AddComponent<EImage>().Color = new EColor(1, 0, 0);

        s.Draw();

        // Canvas units grow upwards from the bottom; window pixels grow downwards from the top.
        Assert.True(Reddish(s.At(12, 12)), $"{s.At(12, 12)}");
        Assert.True(Reddish(s.At(68, 38)));
        Assert.True(Black(s.At(12, 44)));
        Assert.True(Black(s.At(12, UiShot.Height - 12)));
        Assert.True(Black(s.At(8, 12)));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Vertical)]
    public void A_half_filled_bar_covers_its_first_half(FillMethod method)
    {
        using var s = new UiShot();
        var bar = s.Add("bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var img = bar.AddComponent<EImage>();
        img.Color = new EColor(0, 0, 1);
        img.FillMethod = method;
        img.FillAmount = 0.5f;

        s.Draw();

        // The bar spans x 78..178 and y 22..122; horizontal fills from the left, vertical from the bottom.
        var (filled, empty) = method == FillMethod.Horizontal ? ((100, 72), (160, 72)) : ((128, 100), (128, 40));
        Assert.True(Bluish(s.At(filled.Item1, filled.Item2)), $"filled part shows {s.At(filled.Item1, filled.Item2)}");
        Assert.True(Black(s.At(empty.Item1, empty.Item2)), $"empty part shows {s.At(empty.Item1, empty.Item2)}");
    }

    [Fact]
    public void Text_is_drawn_inside_its_rectangle_and_shrinks_to_fit()
    {
        using var s = new UiShot();
        var label = s.Add("label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 24));
        var text = label.AddComponent<Text>();
        text.Value = "Bensin penuh, siap jalan!";
        text.FontSize = 40; // far too big for the box: best fit shrinks it
        text.Color = EColor.White;

        s.Draw();

        bool Ink(Raylib_cs.Color c) => c.R > 128;
        int inside = s.CountIn(68, 60, 188, 84, Ink);
        int outside = s.CountIn(0, 0, UiShot.Width, UiShot.Height, Ink) - inside;
        Assert.True(inside > 60, $"only {inside} lit pixels in the label");
        Assert.True(outside < 5, $"{outside} lit pixels outside the label");
    }

    /// <summary>The hints and the map's names stand over the world: on a bright sky or grass their light letters need a dark rim.</summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.55f, 0.8f, 0.45f)]
    public void A_shadowed_text_on_a_bright_ground_is_ringed_by_dark(float r, float g, float b)
    {
        using var s = new UiShot();
        var ground = s.Add("ground", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(UiShot.Width, UiShot.Height));
        ground.AddComponent<EImage>().Color = new EColor(r, g, b);
        var label = s.Add("hint", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 24), ground);
        var text = label.AddComponent<Text>();
        text.Value = "WASD or arrows: drive";
        text.FontSize = 14;
        text.Color = new EColor(0.85f, 0.87f, 0.9f);
        text.Shadow = true;

        s.Draw();

        // Pixels at less than half the ground's brightness: the rim, since the letters are lighter still.
        float groundLuma = 255 * (0.3f * r + 0.59f * g + 0.11f * b);
        int rim = s.CountIn(20, 50, 236, 94, c => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B < groundLuma / 2);
        Assert.True(rim > 120, $"only {rim} pixels round the text are darker than half the ground ({r}, {g}, {b})");
    }

    [Fact]
    public void A_button_that_cannot_be_used_is_drawn_dimmer()
    {
        using var s = new UiShot();
        var on = s.Add("on", new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(60, 40));
        on.AddComponent<EImage>().Color = new EColor(0, 1, 0);
        on.AddComponent<Button>();
        var off = s.Add("off", new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(60, 40));
        off.AddComponent<EImage>().Color = new EColor(0, 1, 0);
        off.AddComponent<Button>().Interactable = false;

        s.Draw();

        Assert.True(s.At(64, 72).G > 240);
        Assert.True(s.At(192, 72).G < 180, $"disabled button shows {s.At(192, 72)}");
    }

    [Theory]
    [InlineData(90f, 88, 72)]
    [InlineData(-90f, 168, 72)]
    [InlineData(45f, 100, 44)]
    public void A_turned_needle_turns_counter_clockwise_about_its_foot(float degrees, int alongX, int alongY)
    {
        using var s = new UiShot();
        // A 6 × 60 needle standing up from its foot at the middle of the picture (128, 72).
        var needle = s.Add("needle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6, 60));
        var rt = needle.GetComponent<RectTransform>()!;
        rt.Pivot = new Vector2(0.5f, 0);
        rt.Rotation = degrees;
        needle.AddComponent<EImage>().Color = new EColor(1, 0, 0);

        s.Draw();

        // (alongX, alongY) lies 40 px from the foot in the turned direction.
        Assert.True(Reddish(s.At(alongX, alongY)), $"40 px along the needle at {degrees}° shows {s.At(alongX, alongY)}");
        Assert.True(Black(s.At(128, 32)), $"where the upright needle would be shows {s.At(128, 32)}");
    }

    [Fact]
    public void A_texture_shows_its_pixels_the_right_way_up()
    {
        using var s = new UiShot();
        var pic = s.Add("pic", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // 2 × 2: red, blue on the top row; green, white below.
        var px = new byte[] { 255, 0, 0, 255, 0, 0, 255, 255, 0, 255, 0, 255, 255, 255, 255, 255 };
        pic.AddComponent<RawImage>().Texture = Kalvora.Engine.Rendering.Texture.FromPixels("quad", 2, 2, px);

        s.Draw();

        // Texel centres sit at a quarter and three quarters of the picture (78..178 by 22..122).
        Assert.True(Reddish(s.At(103, 47)), $"top left shows {s.At(103, 47)}");
        Assert.True(Bluish(s.At(153, 47)), $"top right shows {s.At(153, 47)}");
        Assert.True(s.At(103, 97).G > 200 && s.At(103, 97).R < 60, $"bottom left shows {s.At(103, 97)}");
    }

    [Fact]
    public void A_picture_whose_pixels_keep_changing_shows_the_latest_ones_every_frame()
    {
        // The minimap repaints its picture as the truck drives: the first change makes a new
        // texture, later ones write into it; each frame must show that frame's pixels.
        using var s = new UiShot();
        var pic = s.Add("pic", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var px = new byte[2 * 2 * 4];
        var texture = Kalvora.Engine.Rendering.Texture.FromPixels("map", 2, 2, px);
        pic.AddComponent<RawImage>().Texture = texture;
        (byte R, byte G, byte B)[] frames = [(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 255), (255, 0, 0)];
        foreach (var (r, g, b) in frames)
        {
            for (int i = 0; i < 4; i++) { px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b; px[i * 4 + 3] = 255; }
            texture.MarkChanged();
            s.Draw();
            foreach (var (x, y) in new[] { (103, 47), (153, 97) })
            {
                var c = s.At(x, y);
                Assert.True(Math.Abs(c.R - r) < 40 && Math.Abs(c.G - g) < 40 && Math.Abs(c.B - b) < 40, $"after painting ({r}, {g}, {b}) the picture shows {c} at ({x}, {y})");
            }
        }
    }
}
