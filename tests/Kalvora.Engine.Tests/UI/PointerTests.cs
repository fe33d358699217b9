/*
 * Plays a mouse and keyboard over UI controls and checks clicks, overlaps, sliders, text fields
 * and held buttons. Screen wraps a test host with one canvas and turns canvas points into window
 * pixels. Its pointer methods set the input and then run a frame, whereas keys and text given to
 * T.Input directly wait until the test runs a frame itself. A click is a press in one frame and a
 * release in the next, so a test can move the pointer or switch a control off in between.
 */
using System.Numerics;
using Kalvora.Engine.Tests.Core;
using Kalvora.Engine.UI;

namespace Kalvora.Engine.Tests.UI;

/// <summary>A 1280 × 720 window with one canvas; points are in canvas units (origin bottom-left).</summary>
sealed class Screen : IDisposable
{
    public readonly TestHost T;
    /// <summary>
    /// Assigned by the callback given to the host in the constructor, hence the null! here.
    /// </summary>
    public Canvas Canvas = null!;

    public Screen()
    {
        T = new TestHost(s => Canvas = NewCanvas("canvas", 0));
        T.Frame();
    }

    public Canvas NewCanvas(string name, int order)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.SortOrder = order;
        return c;
    }

    /// <summary>
    /// The rect's X and Y count from the parent's bottom-left corner. The RectTransform is added
    /// and placed before the control itself.
    /// </summary>
    public static T Add<T>(Component parent, string name, Rect r) where T : Component, new()
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new(r.X, r.Y), new(r.Width, r.Height));
        return go.AddComponent<T>();
    }

    public Button Button(string name, Rect r, List<string> clicks, Component? parent = null)
    {
        var b = Add<Button>(parent ?? Canvas, name, r);
        b.GameObject.AddComponent<Image>();
        b.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Window pixels count y down from the top, so canvas (150, 120) becomes pixel (150, 600). This
    /// holds only while the window is 1280 × 720, where one canvas unit is one pixel.
    /// </summary>
    static Vector2 Pixel(Vector2 canvas) => new(canvas.X, 720 - canvas.Y);

    public void MoveTo(float x, float y) { T.Input.MousePosition = Pixel(new(x, y)); T.Frame(); }
    /// <summary>
    /// Position and button change in the same frame, so the press lands at the new point and not
    /// where the pointer was before.
    /// </summary>
    public void Press(float x, float y) { T.Input.MousePosition = Pixel(new(x, y)); T.Input.HoldMouse(MouseButton.Left); T.Frame(); }
    public void Release() { T.Input.ReleaseMouse(MouseButton.Left); T.Frame(); }
    public void Click(float x, float y) { Press(x, y); Release(); }

    public void Frame() => T.Frame();
    public void Dispose() => T.Dispose();
}

public class PointerTests
{
    public enum Case { Plain, NotInteractable, Inactive, ComponentOff, ReleasedOutside, Missed }

    [Theory]
    [InlineData(Case.Plain, 1)]
    [InlineData(Case.NotInteractable, 0)]
    [InlineData(Case.Inactive, 0)]
    [InlineData(Case.ComponentOff, 0)]
    [InlineData(Case.ReleasedOutside, 0)]
    [InlineData(Case.Missed, 0)]
    public void A_click_calls_the_buttons_listener_once_when_it_can_be_used(Case c, int clicks)
    {
        using var s = new Screen();
        var log = new List<string>();
        var b = s.Button("beli", new Rect(100, 100, 200, 80), log);
        // The cases missing here leave the button alone and change the pointer's path below
        // instead.
        switch (c)
        {
            case Case.NotInteractable: b.Interactable = false; break;
            case Case.Inactive: b.GameObject.SetActive(false); break;
            case Case.ComponentOff: b.Enabled = false; break;
        }
        s.Press(c == Case.Missed ? 400 : 150, 120);
        // The button spans x 100 to 300. A move to 160 between press and release stays inside and
        // still counts as a click, while 400 is outside and cancels it.
        s.MoveTo(c == Case.ReleasedOutside ? 400 : 160, 130);
        s.Release();
        // Two more frames over the button with the mouse up would show a listener called twice or
        // a press that was never let go.
        s.MoveTo(150, 120);
        s.MoveTo(150, 120);
        Assert.Equal(clicks, log.Count);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Where_controls_overlap_the_one_drawn_last_wins_and_raycast_targets_block()
    {
        using var s = new Screen();
        var log = new List<string>();
        // Along x, under covers 100 to 300, over 150 to 350, popup 280 to 380 and behind 100 to
        // 500. The clicks at 120, 200 and 300 therefore each have a different button on top.
        s.Button("under", new Rect(100, 100, 200, 100), log);
        s.Button("over", new Rect(150, 100, 200, 100), log); // later sibling: drawn on top
        var top = s.NewCanvas("popup", 5);
        s.Button("popup", new Rect(280, 100, 100, 100), log, top);
        var late = s.NewCanvas("behind", -1); // made last but drawn first
        s.Button("behind", new Rect(100, 100, 400, 100), log, late);

        s.Click(120, 150); // only "under" (and "behind" beneath it)
        s.Click(200, 150); // both overlap here
        s.Click(300, 150); // the popup canvas is on top
        Assert.Equal(["under", "over", "popup"], log);

        var label = Screen.Add<Text>(s.Canvas, "label", new Rect(100, 100, 300, 100)); // text is no target
        s.Click(120, 150);
        // Made last, so it lies over the whole canvas and swallows the next click although it has
        // no listener. With RaycastTarget off, the click after that passes through.
        var blocker = Screen.Add<Image>(s.Canvas, "shade", new Rect(0, 0, 1280, 720));
        s.Click(120, 150);
        blocker.RaycastTarget = false;
        s.Click(120, 150);
        // Six clicks give five entries; the missing one is the click on the shade.
        Assert.Equal(["under", "over", "popup", "under", "under"], log);
        Assert.NotNull(label);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_rest_still_run()
    {
        using var s = new Screen();
        s.T.Host.ExceptionPolicy = ExceptionPolicy.LogAndContinue;
        var log = new List<string>();
        var b = s.Button("b", new Rect(0, 0, 100, 100), log);
        // Drops the listener that Screen.Button added, so log holds only what the listeners below
        // write.
        b.RemoveAllListeners();
        // The throwing listener is added first, so "second" in the log proves that the calls go on
        // after it.
        b.AddListener(() => throw new InvalidOperationException("listener"));
        b.AddListener(() => log.Add("second"));
        s.Click(50, 50);
        Assert.Equal(["second"], log);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Button on b threw InvalidOperationException"));
    }

    [Theory]
    [InlineData(false, false, 0f, 1f, 0.25f, 0.75f, 1f)]
    [InlineData(false, true, 0f, 10f, 2f, 8f, 10f)]       // whole numbers round (2.5 to even, 7.5 to even)
    [InlineData(true, false, 0f, 1f, 0.25f, 0.75f, 1f)]   // vertical
    [InlineData(false, false, -2f, 2f, -1f, 1f, 2f)]
    public void A_slider_follows_the_pointer_while_dragged(bool vertical, bool whole, float min, float max, float atQuarter, float atThreeQuarters, float pastEnd)
    {
        using var s = new Screen();
        // The slider is square, so the track is 400 units long in either direction and the same
        // fractions work for both.
        var slider = Screen.Add<Slider>(s.Canvas, "volume", new Rect(100, 100, 400, 400));
        slider.Vertical = vertical;
        slider.WholeNumbers = whole;
        slider.MinValue = min;
        slider.MaxValue = max;
        var changes = new List<float>();
        slider.OnValueChanged += changes.Add;
        // Maps a fraction of the track to a canvas point, with the other axis held at the middle.
        // In the last row 0.25 means -2 + 0.25 × 4 = -1.
        Vector2 At(float f) => vertical ? new(300, 100 + 400 * f) : new(100 + 400 * f, 300);

        var q = At(0.25f);
        s.Press(q.X, q.Y);
        Assert.Equal(atQuarter, slider.Value, 4);
        var tq = At(0.75f);
        s.MoveTo(tq.X, tq.Y);
        Assert.Equal(atThreeQuarters, slider.Value, 4);
        var beyond = At(1.5f);
        // At 1.5 the pointer is outside the slider, but the drag began inside it, so the slider
        // keeps following and stops at its end value.
        s.MoveTo(beyond.X, beyond.Y);
        Assert.Equal(pastEnd, slider.Value, 4);
        s.Release();
        s.MoveTo(q.X, q.Y); // no longer dragged
        Assert.Equal(pastEnd, slider.Value, 4);
        // Exactly three changes: the release and the later move add none.
        Assert.Equal([atQuarter, atThreeQuarters, pastEnd], changes.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void An_input_field_takes_typed_text_and_backspace_and_ends_on_enter()
    {
        using var s = new Screen();
        var field = Screen.Add<InputField>(s.Canvas, "name", new Rect(100, 100, 300, 50));
        field.CharacterLimit = 5;
        var ended = new List<string>();
        field.OnEndEdit += ended.Add;

        s.T.Input.Type("x"); // not focused yet: ignored
        s.Frame();
        s.Click(150, 120);
        Assert.True(field.IsFocused);
        Assert.True(s.T.Host.UI.TextFieldFocused);
        // The newline must not be stored: one backspace then leaves "Bud", and "yo" fills the
        // limit of 5. Had it been kept, the backspace would have removed it and the text would be
        // "Budiy".
        s.T.Input.Type("Budi\n");
        s.Frame();
        s.T.Input.Hold(Key.Backspace);
        s.Frame();
        s.Frame(); // held, not pressed again
        s.T.Input.Release(Key.Backspace);
        s.T.Input.Type("yo!");
        s.Frame();
        Assert.Equal("Budyo", field.Text); // the limit cuts the rest
        s.T.Input.Hold(Key.Enter);
        s.Frame();
        s.T.Input.Release(Key.Enter);
        Assert.Equal(["Budyo"], ended);
        Assert.False(field.IsFocused);
        s.T.Input.Type("zz");
        s.Frame();
        Assert.Equal("Budyo", field.Text);

        s.Click(150, 120);
        s.Click(900, 600); // a click elsewhere ends the edit too
        Assert.False(field.IsFocused);
        // The second edit ended without any typing, so OnEndEdit reports the end of an edit and
        // not a change of text.
        Assert.Equal(["Budyo", "Budyo"], ended);
    }

    [Fact]
    public void Only_one_field_has_the_keyboard_and_a_field_switched_off_lets_go()
    {
        using var s = new Screen();
        var a = Screen.Add<InputField>(s.Canvas, "a", new Rect(100, 100, 300, 50));
        var b = Screen.Add<InputField>(s.Canvas, "b", new Rect(100, 300, 300, 50));
        var ended = new List<string>();
        a.OnEndEdit += _ => ended.Add("a");
        s.Click(150, 120);
        // Taking the focus from code ends the edit in a as well, so its OnEndEdit runs although
        // nothing was typed there.
        b.Focus(); // from code
        s.T.Input.Type("x");
        s.Frame();
        Assert.Equal(("", "x", false), (a.Text, b.Text, a.IsFocused));
        Assert.Equal(["a"], ended);

        b.GameObject.SetActive(false);
        // The field loses the keyboard in this frame, while it is off. Switching it on again must
        // not bring the focus back, so the "y" below goes nowhere.
        s.Frame();
        b.GameObject.SetActive(true);
        s.T.Input.Type("y");
        s.Frame();
        Assert.Equal(("x", false), (b.Text, b.IsFocused));
        Assert.False(s.T.Host.UI.TextFieldFocused);
    }

    [Fact]
    public void A_control_with_a_hold_button_holds_that_virtual_button_while_pressed()
    {
        using var s = new Screen();
        var pedal = s.Button("gas", new Rect(1000, 50, 150, 200), new List<string>());
        pedal.HoldButtonName = "gas";
        var input = s.T.Host.Input;
        s.Press(1050, 100);
        // Press has run one frame, the only one in which GetButtonDown is true; GetButton stays
        // true for as long as the pedal is held.
        Assert.Equal((true, true), (input.GetButtonDown("gas"), input.GetButton("gas")));
        s.MoveTo(600, 400); // sliding off keeps it held, as a foot on a pedal
        Assert.Equal((false, true), (input.GetButtonDown("gas"), input.GetButton("gas")));
        s.Release();
        Assert.Equal((true, false), (input.GetButtonUp("gas"), input.GetButton("gas")));

        s.Press(1050, 100);
        pedal.GameObject.SetActive(false); // a pedal that goes away lets go
        // Runs a frame with the mouse still down on the same spot, so the button is let go because
        // the pedal is gone and not because of a release.
        s.MoveTo(1050, 100);
        Assert.False(input.GetButton("gas"));
        s.Release();
    }
}
