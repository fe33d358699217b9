/*
 * Drives a colour picker with a simulated mouse and keyboard and checks that its hue, saturation
 * and value, its colour and its hex text stay in step. NewPicker puts the picker at a fixed place,
 * so each pointer position can be worked out from the rectangles noted above it. Key presses set
 * on the input take effect when a frame runs, which is why they are held and released with a frame
 * after each.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;

namespace Kalvora.Engine.Tests.UI;

public class ColorPickerTests
{
    // The picker at (100, 100), 300 × 250 canvas units: the square spans x 100..340 and y 160..350,
    // the hue bar x 355..400 on the same rows, the hex field x 202..400 and y 100..145.
    static ColorPicker NewPicker(Screen s)
    {
        var root = new GameObject("fcp", s.Canvas.Transform);
        root.AddComponent<RectTransform>().Place(Vector2.Zero, new(100, 100), new(300, 250));
        var picker = ColorPicker.Build(root);
        s.Frame();
        return picker;
    }

    static void Enter(Screen s)
    {
        s.T.Input.Hold(Key.Enter);
        s.Frame();
        s.T.Input.Release(Key.Enter);
        s.Frame();
    }

    static void Near(Color want, Color got)
    {
        // Three decimals are finer than one byte step, which is 1/255 or about 0.004. Alpha is
        // left out of the comparison.
        Assert.Equal(want.R, got.R, 3);
        Assert.Equal(want.G, got.G, 3);
        Assert.Equal(want.B, got.B, 3);
    }

    /// <summary>
    /// In the first row 0.5 × 255 = 127.5 must round up to 128, or 80 in hex. In the fourth, 0.2,
    /// 0.4 and 0.6 give 51, 102 and 153, or 33, 66 and 99.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.3f, "#FF8000")]   // pure orange; the alpha stays out of the text
    [InlineData(0f, 0f, 0f, 1f, "#000000")]
    [InlineData(1f, 1f, 1f, 1f, "#FFFFFF")]
    [InlineData(0.2f, 0.4f, 0.6f, 1f, "#336699")]
    [InlineData(0.01f, 0.99f, 0.5019608f, 1f, "#03FC80")] // 2.55 -> 3, 252.45 -> 252, 128
    [InlineData(1.5f, -0.2f, float.NaN, 1f, "#FF0000")]  // out of range clamps, NaN is 0
    public void The_hex_text_is_the_rounded_red_green_blue_bytes_in_upper_case(float r, float g, float b, float a, string hex)
    {
        Assert.Equal(hex, ColorPicker.Hex(new Color(r, g, b, a)));
        using var s = new Screen();
        var picker = NewPicker(s);
        // Hex above got the raw values and had to clamp them itself. The picker gets them already
        // clamped and must reach the same text by way of its own state.
        picker.SetColor(new Color(Math.Clamp(float.IsNaN(r) ? 0 : r, 0, 1), Math.Clamp(float.IsNaN(g) ? 0 : g, 0, 1), Math.Clamp(float.IsNaN(b) ? 0 : b, 0, 1), a));
        Assert.Equal(hex, picker.colorhex_now);
        Assert.Equal(a, picker.color_now.A);
        Assert.Equal(hex, picker.HexField!.Text);
    }

    [Fact]
    public void Dragging_on_the_square_picks_saturation_and_value_and_the_bar_picks_the_hue()
    {
        using var s = new Screen();
        var picker = NewPicker(s);
        var seen = new List<Color>();
        picker.OnColorChanged += seen.Add;

        s.Press(375, 160 + 190 * (1 / 3f)); // a third of the way up: green
        s.Release();
        Assert.Equal(1 / 3f, picker.Hue, 2);
        // Saturation runs from left to right and value from bottom to top, so (160, 255) is a
        // quarter across and halfway up.
        s.Press(100 + 240 * 0.25f, 160 + 190 * 0.5f);
        Assert.Equal(0.25f, picker.Saturation, 2);
        Assert.Equal(0.5f, picker.Value, 2);
        s.MoveTo(340, 350); // dragged to the top right corner: the full colour
        // The hue is still the third set on the bar; with saturation and value both at 1 that is
        // pure green.
        Near(new Color(0, 1, 0), picker.color_now);
        Assert.Equal("#00FF00", picker.colorhex_now);
        s.MoveTo(600, 700); // past the square: held at its edge
        s.Release();
        Near(new Color(0, 1, 0), picker.color_now);
        Assert.Equal("#00FF00", picker.HexField!.Text);
        Near(new Color(0, 1, 0), picker.Swatch!.Color);
        Near(new Color(0, 1, 0), seen[^1]);

        s.Press(375, 350); // the top of the bar is red again, and stays at the top
        s.Release();
        Assert.Equal("#FF0000", picker.colorhex_now);
        // Hue 0 and hue 1 are the same red, so the hex text cannot tell them apart. This shows
        // that the press at the top did not wrap round to the bottom.
        Assert.True(picker.Hue > 0.99f);
    }

    [Fact]
    public void After_a_click_on_the_square_or_the_bar_the_arrow_keys_step_it_and_Esc_gives_the_keys_back()
    {
        using var s = new Screen();
        var picker = NewPicker(s);
        picker.SetHsv(0, 0.5f, 0.5f);
        // Runs one frame with the key down and one with it up, so each call is a separate press
        // and makes one step.
        void Tap(Key k)
        {
            s.T.Input.Hold(k);
            s.Frame();
            s.T.Input.Release(k);
            s.Frame();
        }

        Tap(Key.Right); // nothing clicked yet: the keys are the game's
        Assert.Equal(0.5f, picker.Saturation, 4);

        // The click lands on the centre, which is saturation and value 0.5 again, so it gives the
        // square the keys without moving the starting point.
        s.Click(100 + 240 * 0.5f, 160 + 190 * 0.5f);
        Tap(Key.Right);
        Tap(Key.Up);
        Tap(Key.Up);
        // A step on the square is 0.02: one to the right gives 0.52, two up give 0.54. With Shift
        // it is 0.1, hence 0.42 below.
        Assert.Equal(0.52f, picker.Saturation, 3);
        Assert.Equal(0.54f, picker.Value, 3);
        s.T.Input.Hold(Key.LeftShift);
        Tap(Key.Left);
        s.T.Input.Release(Key.LeftShift);
        Assert.Equal(0.42f, picker.Saturation, 3);
        s.T.Input.Hold(Key.Up);
        s.Frame();
        Assert.True(s.T.Host.Input.KeysWithheld); // the walker does not walk off meanwhile
        s.T.Input.Release(Key.Up);
        s.Frame();

        s.Click(375, 160); // the bar: hue steps, a turn wraps round
        Tap(Key.Down);
        // The click at the foot of the bar set hue 0. A step of 0.01 down wraps to 0.99, and the
        // two steps up then cross the top and end at 0.01.
        Assert.Equal(0.99f, picker.Hue, 3);
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal(0.01f, picker.Hue, 3);

        Tap(Key.Escape);
        Assert.Null(s.T.Host.UI.KeyedControl);
        Tap(Key.Up);
        Assert.Equal(0.01f, picker.Hue, 3);
        s.T.Input.Hold(Key.Up);
        s.Frame();
        Assert.False(s.T.Host.Input.KeysWithheld);
        s.T.Input.Release(Key.Up);

        // Takes the keys back after Esc, so that the null below is the work of closing the picker.
        s.Click(375, 200);
        picker.GameObject.SetActive(false); // a closed screen lets go of the keys too
        s.Frame();
        Assert.Null(s.T.Host.UI.KeyedControl);
    }

    [Theory]
    [InlineData("#ff8000", "#FF8000")]
    [InlineData("FF8000", "#FF8000")]
    [InlineData(" #aBcDeF ", "#ABCDEF")]
    public void A_typed_hex_in_either_case_sets_the_colour(string typed, string hex)
    {
        using var s = new Screen();
        var picker = NewPicker(s);
        s.Click(300, 120);
        // Ten presses are more than the seven characters of #RRGGBB, so the field is empty before
        // typing. Each needs its own release because a held key does not delete again on the next
        // frame.
        for (int i = 0; i < 10; i++) { s.T.Input.Hold(Key.Backspace); s.Frame(); s.T.Input.Release(Key.Backspace); s.Frame(); }
        s.T.Input.Type(typed);
        s.Frame();
        Enter(s);
        Assert.Equal(hex, picker.colorhex_now);
        Assert.Equal(hex, picker.HexField!.Text);
        Assert.Equal(1f, picker.color_now.A);
    }

    [Theory]
    [InlineData("#FF800")]
    [InlineData("#GG0000")]
    [InlineData("#FF800000")]
    [InlineData("red")]
    [InlineData("#FF 800")]
    [InlineData("")]
    [InlineData("##FF800")]
    public void A_malformed_typed_hex_is_refused_and_the_colour_stays(string typed)
    {
        using var s = new Screen();
        var picker = NewPicker(s);
        picker.SetColor(new Color(0.2f, 0.4f, 0.6f));
        var refused = new List<string>();
        var changed = new List<Color>();
        picker.HexRefused += refused.Add;
        picker.OnColorChanged += changed.Add;
        // The text is put in by code, so the picker gets exactly this string; Enter then ends the
        // edit as a user would.
        picker.HexField!.Text = typed;
        picker.HexField.Focus();
        s.Frame();
        Enter(s);
        Assert.Equal([typed], refused);
        Assert.Empty(changed);
        // After a refusal the picker keeps its colour and puts that colour's text back in the
        // field, so the bad input does not stay on show.
        Assert.Equal("#336699", picker.colorhex_now);
        Assert.Equal("#336699", picker.HexField.Text);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not a colour of the form #RRGGBB"));
        Assert.False(picker.SetHex(typed));
    }

    [Fact]
    public void Grey_and_black_keep_the_hue_the_bar_shows()
    {
        using var s = new Screen();
        var picker = NewPicker(s);
        picker.SetHsv(0.6f, 0.8f, 0.9f);
        // Grey has no hue of its own. If the hue were worked out afresh from equal red, green and
        // blue, the bar would lose its 0.6, so the old hue has to be kept.
        picker.SetColor(new Color(0.5f, 0.5f, 0.5f));
        Assert.Equal(0.6f, picker.Hue, 4);
        Assert.Equal(0f, picker.Saturation, 4);
        picker.SetColor(Color.Black);
        Assert.Equal(0.6f, picker.Hue, 4);
        Assert.Equal("#000000", picker.colorhex_now);
        // SetHex turns bytes into hue, saturation and value, and the text is made from them again,
        // so rounding on the way must not shift any byte by one.
        foreach (var hex in new[] { "#FF8000", "#12AB9C", "#FFFFFF", "#7F7F7F", "#0000FF" })
        {
            Assert.True(picker.SetHex(hex));
            Assert.Equal(hex, picker.colorhex_now); // every byte survives the trip through hue, saturation and value
        }
    }
}
