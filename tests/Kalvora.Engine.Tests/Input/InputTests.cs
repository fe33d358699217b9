/*
 * Checks how key, button, axis, mouse and text input set between frames shows up once a frame has
 * run. Each test owns a TestHost, feeds raw devices through t.Input or virtual controls through
 * the host's Input, then advances with Frame or Frames and reads the result, often through the
 * static Engine.Input. The order matters: values are set first, the frame picks them up, and edges
 * such as down and up are gone a frame later. Where a whole sequence counts, a local Frame
 * function samples after each step and the list is compared at the end.
 */
using System.Numerics;
using Kalvora.Engine.Tests.Core;

namespace Kalvora.Engine.Tests.Input;

public class InputTests
{
    [Fact]
    public void A_key_is_down_and_up_for_exactly_one_frame_and_held_in_between()
    {
        using var t = new TestHost();
        var seen = new List<(bool down, bool held, bool up)>();
        // Runs the frame before sampling, so each tuple is the state that frame produced; the five
        // calls record idle, press, hold, release and idle again.
        void Frame() { t.Frame(); seen.Add((Engine.Input.GetKeyDown(Key.W), Engine.Input.GetKey(Key.W), Engine.Input.GetKeyUp(Key.W))); }
        Frame();
        t.Input.Hold(Key.W);
        Frame();
        Frame();
        t.Input.Release(Key.W);
        Frame();
        Frame();
        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    /// <summary>
    /// Ways to press between two frames: leave it set, tap it in one call, or set and clear it
    /// before a frame has run.
    /// </summary>
    public enum Press { Set, Tap, SetAndRelease }

    [Theory]
    [InlineData(Press.Set, true, true, false, false, true, false)]
    [InlineData(Press.Tap, true, true, true, false, false, false)]           // down, held and up in one frame
    [InlineData(Press.SetAndRelease, true, true, true, false, false, false)] // a press between frames is not lost
    public void A_virtual_button_pressed_between_frames_is_seen_in_the_next_one(Press how,
        bool down1, bool held1, bool up1, bool down2, bool held2, bool up2)
    {
        using var t = new TestHost();
        // One frame runs first, so the press below falls between two frames and not before the
        // first one.
        t.Frame();
        var input = t.Host.Input;
        switch (how)
        {
            case Press.Set: input.SetButton("handbrake_on", true); break;
            case Press.Tap: input.TapButton("cr_up"); break;
            case Press.SetAndRelease: input.SetButton("cr_up", true); input.SetButton("cr_up", false); break;
        }
        // Has to match the names used in the switch, or the asserts would read a button that was
        // not pressed.
        string name = how == Press.Set ? "handbrake_on" : "cr_up";
        Assert.False(input.GetButtonDown(name)); // not yet: it belongs to the next frame
        t.Frame();
        // The first check reads the static Engine.Input and the second the host's own Input, so
        // both routes have to agree.
        Assert.Equal((down1, held1, up1), (Engine.Input.GetButtonDown(name), Engine.Input.GetButton(name), Engine.Input.GetButtonUp(name)));
        t.Frame();
        Assert.Equal((down2, held2, up2), (input.GetButtonDown(name), input.GetButton(name), input.GetButtonUp(name)));
    }

    [Fact]
    public void A_virtual_button_pressed_during_a_frame_is_down_in_that_frame()
    {
        bool downLater = false;
        using var t = new TestHost(s =>
        {
            // Sets the button in the update callback of frame 2, and the reader looks in the late
            // callback of that same frame, so the press must be visible without waiting for frame
            // 3.
            new GameObject("presser").AddComponent<Probe>().OnUpdateDo = _ => { if (Time.FrameCount == 2) GameHost.Require.Input.SetButton("klakson", true); };
            new GameObject("reader").AddComponent<Probe>().OnLateDo = _ => { if (Time.FrameCount == 2) downLater = Engine.Input.GetButtonDown("klakson"); };
        });
        t.Frames(2);
        Assert.True(downLater);
        t.Frame();
        // One frame later the down edge is over, but the button still reads as held because it was
        // not released.
        Assert.False(Engine.Input.GetButtonDown("klakson"));
        Assert.True(Engine.Input.GetButton("klakson"));
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(-2f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void Virtual_axes_hold_their_value_within_minus_one_and_one(float set, float read)
    {
        using var t = new TestHost();
        t.Host.Input.SetAxis("Horizontal", set);
        // The axis is set once and read after two frames, so it must persist without being set
        // again; 3 reads as 1, -2 as -1 and NaN as 0.
        t.Frames(2);
        Assert.Equal(read, Engine.Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Engine.Input.GetAxis("movex")); // never set
    }

    [Fact]
    public void The_left_mouse_button_is_touch_zero_with_its_phases()
    {
        using var t = new TestHost();
        var seen = new List<(int count, TouchPhase phase, Vector2 pos, Vector2 delta)>();
        void Frame()
        {
            t.Frame();
            var touches = Engine.Input.Touches;
            // With no touch, the frame is recorded as count 0 with Canceled, which avoids indexing
            // an empty list.
            seen.Add(touches.Count == 0 ? (0, TouchPhase.Canceled, default, default) : (touches.Count, touches[0].Phase, touches[0].Position, touches[0].DeltaPosition));
            if (touches.Count > 0) Assert.Equal(0, touches[0].FingerId);
        }
        t.Input.MousePosition = new Vector2(100, 200);
        Frame();
        t.Input.HoldMouse(MouseButton.Left);
        // The pointer moves from x 100 to 110 in the same gap as the press, yet Began expects a
        // zero delta: movement before the touch does not count.
        t.Input.MousePosition = new Vector2(110, 200);
        Frame();
        Frame();
        // From (110, 200) to (130, 190) gives the expected delta of (20, -10).
        t.Input.MousePosition = new Vector2(130, 190);
        Frame();
        // The release still yields one touch, phase Ended with zero delta, and the list is empty
        // only in the frame after.
        t.Input.ReleaseMouse(MouseButton.Left);
        Frame();
        Frame();
        Assert.Equal([
            (0, TouchPhase.Canceled, default, default),
            (1, TouchPhase.Began, new Vector2(110, 200), Vector2.Zero),
            (1, TouchPhase.Stationary, new Vector2(110, 200), Vector2.Zero),
            (1, TouchPhase.Moved, new Vector2(130, 190), new Vector2(20, -10)),
            (1, TouchPhase.Ended, new Vector2(130, 190), Vector2.Zero),
            (0, TouchPhase.Canceled, default, default),
        ], seen);
        Assert.Equal(0, Engine.Input.TouchCount);
    }

    [Fact]
    public void Typed_text_and_scroll_last_one_frame()
    {
        using var t = new TestHost();
        t.Input.Type("abc");
        t.Input.Scroll(2f);
        t.Frame();
        Assert.Equal(("abc", 2f), (t.Host.Input.TypedText, Engine.Input.MouseScroll));
        t.Frame();
        Assert.Equal(("", 0f), (t.Host.Input.TypedText, Engine.Input.MouseScroll));
    }
}
