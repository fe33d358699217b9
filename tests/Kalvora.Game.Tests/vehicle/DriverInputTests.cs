/*
 * Drives the player's truck through simulated controls and checks what reaches the vehicle
 * controller. Apart from the pure pedal rule, a test builds its own DrivingRun, which by default
 * has the player already seated, and disposes it at the end. Device input goes in through d.Input
 * (keys, mouse, pad, tilt) and named axes or buttons through d.Virtual; the outcome is read from
 * d.Vc, and the handbrake latch from d.Vsi.HB. Input takes effect when frames are stepped, so a
 * test sets input, steps, then asserts. The helpers at the end find on-screen controls and work
 * them with the mouse.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.vehicle;

/// <summary>The driver input on the player's truck: the pedal rule, handbrake latch, stop command, fuel cut, tilt, reset and the desktop's controls.</summary>
public sealed class DriverInputTests
{
    // ---------------- pedals ----------------

    [Theory]
    // rolling forwards faster than 0.1 m/s: throttle and brake as they are
    [InlineData(0f, 1f, 0.11f, 0f, 1f)]
    [InlineData(0.6f, 0.3f, 0.5f, 0.6f, 0.3f)]
    // at 0.1 m/s or less the reverse pedal drives backwards, when pressed more than 0.1
    [InlineData(0f, 1f, 0.1f, -1f, 0f)]
    [InlineData(0.6f, 0.3f, 0f, -0.3f, 0f)]
    [InlineData(0f, 0.11f, 0f, -0.11f, 0f)]
    [InlineData(0f, 0.1f, 0f, 0f, 0f)]
    // the forward pedal brakes while rolling backwards faster than 0.1 m/s, else drives
    [InlineData(1f, 0f, -0.11f, 0f, 1f)]
    [InlineData(1f, 0f, -0.1f, 1f, 0f)]
    [InlineData(0.1f, 0f, 0f, 0f, 0f)]
    public void One_pedal_pair_drives_both_ways_switching_at_a_tenth(float forward, float reverse, float speed, float throttle, float brake)
    {
        // Calls the rule directly, without a world, and compares exactly. Reverse is looked at
        // first near standstill: pedals 0.6 and 0.3 at speed 0 give throttle -0.3, not 0.6. The
        // forward pedal has the same dead zone, so 0.1 gives nothing.
        Assert.Equal((throttle, brake), VehicleStandardInput.Continuous(forward, reverse, speed));
    }

    /// <summary>
    /// Runs the pedal rule in the moving truck: one held key must first brake, then turn into
    /// reverse throttle by itself once the speed has dropped.
    /// </summary>
    [Fact]
    public void Reverse_held_while_rolling_forwards_brakes_and_then_backs_the_truck_up()
    {
        using var d = new DrivingRun();
        // 100 frames of 0.02 s are two seconds of throttle. Hold lets go of W afterwards, so the
        // forward pedal is up when S goes down.
        d.Hold(Key.W, 100);
        Assert.True(d.Vc.speed > 1f, $"rolled forwards at {d.Vc.speed} m/s");
        d.Input.Hold(Key.S);
        d.Step(2);
        Assert.Equal((0f, 1f), (d.Vc.throttleInput, d.Vc.brakeInput));
        d.Run.StepUntil(() => d.Vc.throttleInput < 0, 400, DrivingRun.Dt);
        // The speed is read after the step in which the throttle turned negative, so it may sit
        // slightly over the threshold; 0.05 m/s is allowed for that.
        Assert.True(d.Vc.speed <= VehicleStandardInput.Threshold + 0.05f, $"backing up began at {d.Vc.speed} m/s");
        Assert.Equal((-1f, 0f), (d.Vc.throttleInput, d.Vc.brakeInput));
        d.Step(150);
        Assert.True(d.Vc.speed < -0.5f, $"backing at {d.Vc.speed} m/s");
    }

    /// <summary>
    /// The inputs are the same in each case, so the result shows which axes were read. Continuous
    /// mode feeds the pedal rule: separate pedals 0.7 and 0.4 at standstill give -0.4, as reverse
    /// wins there. Without it the separate pedals pass through as 0.7 and 0.4, unless left Control
    /// is held, which turns the 0.4 into backward throttle. A single axis at -0.4 is then plain
    /// braking.
    /// </summary>
    [Theory]
    [InlineData(ThrottleAndBrakeInput.SingleAxis, true, false, -0.4f, 0f)]
    [InlineData(ThrottleAndBrakeInput.SeparateAxes, true, false, -0.4f, 0f)]
    [InlineData(ThrottleAndBrakeInput.SeparateAxes, false, false, 0.7f, 0.4f)]
    [InlineData(ThrottleAndBrakeInput.SeparateAxes, false, true, -0.4f, 0f)]
    [InlineData(ThrottleAndBrakeInput.SingleAxis, false, false, 0f, 0.4f)]
    public void The_axes_modes_read_their_own_axes(ThrottleAndBrakeInput mode, bool continuous, bool control, float throttle, float brake)
    {
        using var d = new DrivingRun();
        d.Vsi.throttleAndBrakeInput = mode;
        d.Vsi.continuousForwardAndReverse = continuous;
        // Standing still: the separate pedals at 0.7 and 0.4, the single axis at -0.4.
        d.Virtual.SetAxis("Fire2", 0.7f);
        d.Virtual.SetAxis("Fire3", 0.4f);
        d.Virtual.SetAxis("Vertical", -0.4f);
        // Control is held along with the axes, before the first step, so no frame runs with the
        // pedals alone.
        if (control) d.Input.Hold(Key.LeftControl);
        d.Step(2);
        Assert.Equal(throttle, d.Vc.throttleInput, 4);
        Assert.Equal(brake, d.Vc.brakeInput, 4);
    }

    // ---------------- handbrake ----------------

    [Theory]
    [InlineData(new[] { "handbrake_on" }, 1f)]
    [InlineData(new[] { "handbrake_on", "handbrake_off" }, 0f)]
    [InlineData(new[] { "handbrake_on", "handbrake_off", "handbrake_on" }, 1f)]
    [InlineData(new[] { "handbrake_on+handbrake_off" }, 0f)]
    [InlineData(new[] { "handbrake_off", "handbrake_on+handbrake_off" }, 0f)]
    public void The_handbrake_stays_as_the_last_button_left_it(string[] frames, float handbrake)
    {
        using var d = new DrivingRun();
        // One string is one moment: names joined by "+" are tapped before the same step, others
        // three frames apart. When both buttons come together, off wins, whatever the latch was
        // before.
        foreach (var frame in frames)
        {
            foreach (var button in frame.Split('+')) d.Virtual.TapButton(button);
            d.Step(3);
        }
        // Checks the latch and the controller's input separately, since a stop command can make
        // them differ.
        Assert.Equal(handbrake, d.Vsi.HB);
        Assert.Equal(handbrake, d.Vc.handbrakeInput);
    }

    /// <summary>
    /// Space toggles, so the first tap must find the latch off. The two buttons each set one state
    /// instead, and go through real mouse clicks to prove that the on-screen path works too.
    /// </summary>
    [Fact]
    public void Space_works_the_latch_and_the_on_screen_buttons_take_a_click()
    {
        using var d = new DrivingRun();
        d.Tap(Key.Space);
        Assert.Equal(1f, d.Vc.handbrakeInput);
        d.Tap(Key.Space);
        Assert.Equal(0f, d.Vc.handbrakeInput);

        Click(d, "handbrake_on");
        Assert.Equal(1f, d.Vc.handbrakeInput);
        Click(d, "handbrake_off");
        Assert.Equal(0f, d.Vc.handbrakeInput);
    }

    // ---------------- stop command ----------------

    [Fact]
    public void A_stop_command_brakes_fully_for_two_seconds_of_game_time_then_the_latch_applies_again()
    {
        using var d = new DrivingRun();
        // At half speed two seconds of game time take four unscaled seconds, so a timer on the
        // wrong clock would end too early. The scale is global; disposing the run puts it back to
        // 1.
        Time.TimeScale = 0.5f;
        d.Virtual.TapButton("handbrake_on");
        d.Step();
        d.Input.Hold(Key.W);
        // Taken just before the command, so the offsets below count from its start.
        double t0 = Time.GameTimeAsDouble;
        d.Vsi.stopveh();
        d.AdvanceTo(t0 + 0.5);
        d.Vsi.stopveh(); // a second command ends with the first
        // Just short of two seconds, the held W and the latched handbrake are both overridden:
        // full brake, no throttle, handbrake input 0. The latch itself keeps its 1.
        d.AdvanceTo(t0 + 1.98);
        Assert.Equal((0f, 1f, 0f), (d.Vc.throttleInput, d.Vc.brakeInput, d.Vc.handbrakeInput));
        Assert.Equal(1f, d.Vsi.HB);
        // Had the second command restarted the timer, braking would last until t0 + 2.5. At 2.06
        // it must be over, with W and the latch back in force.
        d.AdvanceTo(t0 + 2.06);
        Assert.False(d.Vsi.stopvehicle);
        Assert.Equal((1f, 0f, 1f), (d.Vc.throttleInput, d.Vc.brakeInput, d.Vc.handbrakeInput));
    }

    // ---------------- fuel cut ----------------

    [Theory]
    [InlineData(1.0f, Key.W, 0f)]
    [InlineData(1.0f, Key.S, 0f)]
    [InlineData(0.2f, Key.W, 0f)]
    [InlineData(1.01f, Key.W, 1f)]
    [InlineData(1.01f, Key.S, -1f)]
    public void At_one_litre_or_less_the_throttle_is_cut_both_ways_but_steering_works(float litres, Key pedal, float throttle)
    {
        using var d = new DrivingRun();
        // Set after the run is built, because the profile starts with 50 litres. The 1.01 cases
        // leave room for what three frames may burn and still stay above the limit.
        d.Gm.bensin_terisi = litres;
        d.Input.Hold(pedal);
        d.Input.Hold(Key.D);
        d.Step(3);
        Assert.Equal(throttle, d.Vc.throttleInput);
        Assert.Equal(1f, d.Vc.steerInput);
    }

    // ---------------- tilt and reset ----------------

    [Fact]
    public void Tilt_steering_follows_the_setting_at_once_and_gives_the_raw_sideways_tilt()
    {
        using var d = new DrivingRun();
        // 1.7 lies outside the usual -1 to 1 range on purpose: it must arrive unclamped. A is held
        // as well, so a steer of 1.7 also shows that the key is ignored under tilt, and -1 shows
        // it counting again after the switch.
        d.Input.Acceleration = new Vector3(1.7f, 0, -0.4f);
        d.Input.Hold(Key.A);
        d.Gm.pilih_setir(2);
        d.Step(2);
        Assert.True(d.Vsi.isaccelerometer);
        Assert.Equal(1.7f, d.Vc.steerInput, 4);
        d.Gm.pilih_setir(1);
        d.Step(2);
        Assert.Equal(-1f, d.Vc.steerInput);
    }

    /// <summary>
    /// Writes the setting straight to the store, bypassing the settings method, so the flag can
    /// change through getting in. The order 1, 0, 1 covers switching on, off and on again.
    /// </summary>
    [Fact]
    public void Each_get_in_reads_the_tilt_setting_from_the_store()
    {
        // Starts on foot so that the first entry already happens after the store has been written.
        using var d = new DrivingRun(getIn: false);
        foreach (int stored in new[] { 1, 0, 1 })
        {
            d.Run.Store.SetInt("accelerometer", stored);
            d.Gm.EnterTruck();
            d.Run.StepUntil(() => d.Kit.dalam_truk, 200, DrivingRun.Dt);
            Assert.Equal(stored == 1, d.Vsi.isaccelerometer);
            // The door opens once the truck has settled to a standstill.
            d.Run.StepUntil(() => d.Va.speed == 0, 200, DrivingRun.Dt);
            d.Gm.LeaveTruck();
            // The next entry must wait until the player is really out, as leaving takes several
            // frames.
            d.Run.StepUntil(() => !d.Kit.dalam_truk, 200, DrivingRun.Dt);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_reset_key_stands_a_tipped_truck_up_unless_a_text_field_has_the_keyboard(bool typing, bool upright)
    {
        using var d = new DrivingRun();
        var t = d.Kit.Transform;
        // The roll is multiplied on the left, so it turns about the world's Z axis. A quarter turn
        // brings the truck's up vector to horizontal.
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) * t.Rotation;
        // Hands the changed transform to the physics before it steps, so the simulation goes on
        // from the tipped pose.
        Kalvora.Engine.Physics.Physics.SyncTransforms();
        d.Step(30);
        if (typing) Field(d).Focus();
        d.Tap(Key.Enter);
        d.Step(5);
        // A dot product of 0.95 means within about 18 degrees of vertical, which leaves room for
        // suspension movement.
        Assert.Equal(upright, Vector3.Dot(t.Up, Vector3.UnitY) > 0.95f);
    }

    // ---------------- the desktop's controls ----------------

    [Theory]
    [InlineData("D", 1f, 0f)]
    [InlineData("Left", -1f, 0f)]
    [InlineData("W", 0f, 1f)]
    [InlineData("Down", 0f, -1f)]
    [InlineData("pad stick", 0.5f, 0f)]
    [InlineData("pad right trigger", 0f, 0.8f)]
    [InlineData("pad left trigger", 0f, -0.6f)]
    [InlineData("gas button", 0f, 1f)]
    [InlineData("brake button", 0f, -1f)]
    [InlineData("right arrow", 1f, 0f)]
    public void Keys_pad_and_on_screen_controls_steer_and_drive(string source, float steer, float throttle)
    {
        using var d = new DrivingRun();
        // The truck stands still, so brake-side sources appear as negative throttle: the left
        // trigger at 0.6 gives -0.6. Names without a case are parsed as keys, and a misspelt one
        // throws.
        switch (source)
        {
            case "pad stick": d.Input.SetPadAxis(PadAxis.LeftX, 0.5f); break;
            case "pad right trigger": d.Input.SetPadAxis(PadAxis.RightTrigger, 0.8f); break;
            case "pad left trigger": d.Input.SetPadAxis(PadAxis.LeftTrigger, 0.6f); break;
            case "gas button": Press(d, "gas"); break;
            case "brake button": Press(d, "brake"); break;
            case "right arrow":
                d.Gm.pilih_setir(1);
                // The arrows must be showing before Press looks for them, because Shown throws
                // when no active object has the name.
                d.Step();
                Press(d, "right_arrow");
                break;
            default: d.Input.Hold(Enum.Parse<Key>(source)); break;
        }
        d.Step(3);
        Assert.Equal(steer, d.Vc.steerInput, 4);
        Assert.Equal(throttle, d.Vc.throttleInput, 4);
    }

    [Fact]
    public void The_steering_wheel_turns_as_far_as_it_is_dragged_round_and_springs_back()
    {
        using var d = new DrivingRun();
        var wheel = d.Run.Find("steering_wheel");
        var canvas = wheel.GetComponentInParent<Canvas>()!;
        var rect = wheel.GetComponent<RectTransform>()!.WorldRect;
        float r = rect.Width / 2 - 6;
        // A point on the wheel, clockwise from the top: 0 degrees is straight up, 90 is to the
        // right. The radius stays 6 units inside the rim so that the pointer hits the wheel.
        Vector2 At(float degrees) => d.CanvasToPixel(canvas, rect.Center + r * new Vector2(MathF.Sin(degrees * MathUtil.Deg2Rad), MathF.Cos(degrees * MathUtil.Deg2Rad)));

        d.Input.MousePosition = At(0);
        d.Step();
        d.Input.HoldMouse(MouseButton.Left);
        d.Step();
        // Drags round in ten-degree steps, one per frame, as a hand would. A quarter turn must
        // give half steer, 0.5.
        for (int a = 10; a <= 90; a += 10)
        {
            d.Input.MousePosition = At(a);
            d.Step();
        }
        d.Step(2);
        Assert.Equal(0.5f, d.Vc.steerInput, 2);
        d.Input.ReleaseMouse(MouseButton.Left);
        d.Step(30);
        Assert.Equal(0f, d.Vc.steerInput);
    }

    [Fact]
    public void The_pedal_slider_drives_while_held_and_lets_go_when_released()
    {
        using var d = new DrivingRun();
        // Switches to the slider pedals and steps once, so the slider is in place before its
        // rectangle is read.
        d.Gm.pilih_pedal(1);
        d.Step();
        var slider = d.Run.Find("pedal_slider");
        var top = slider.GetComponent<RectTransform>()!.WorldRect;
        var canvas = slider.GetComponentInParent<Canvas>()!;
        // Canvas Y grows upwards, so 95 % of the height is near the top end, where throttle is
        // close to full.
        d.Input.MousePosition = d.CanvasToPixel(canvas, new Vector2(top.Center.X, top.Y + top.Height * 0.95f));
        d.Step();
        d.Input.HoldMouse(MouseButton.Left);
        d.Step(3);
        Assert.True(d.Vc.throttleInput > 0.8f, $"throttle {d.Vc.throttleInput}");
        d.Input.ReleaseMouse(MouseButton.Left);
        d.Step(3);
        Assert.Equal(0f, d.Vc.throttleInput);
    }

    /// <summary>
    /// Covers held keys and the Space toggle separately, since the latch would keep a wrong press
    /// even after the key is up.
    /// </summary>
    [Fact]
    public void Keys_do_nothing_while_a_text_field_has_the_keyboard()
    {
        using var d = new DrivingRun();
        Field(d).Focus();
        d.Input.Hold(Key.W);
        d.Input.Hold(Key.D);
        d.Step(3);
        Assert.Equal((0f, 0f), (d.Vc.throttleInput, d.Vc.steerInput));
        d.Tap(Key.Space);
        Assert.Equal(0f, d.Vsi.HB);
    }

    [Fact]
    public void Keys_do_not_drive_the_truck_while_on_foot()
    {
        using var d = new DrivingRun(getIn: false);
        d.Input.Hold(Key.W);
        d.Input.Hold(Key.D);
        d.Step(10);
        // Checks the virtual axes as well as the truck, so keys must already be stopped before
        // they reach the axes.
        Assert.Equal(0f, d.Virtual.GetAxis("Vertical"));
        Assert.Equal(0f, d.Virtual.GetAxis("Horizontal"));
        Assert.Equal((0f, 0f), (d.Vc.throttleInput, d.Vc.steerInput));
    }

    [Theory]
    [InlineData(1280, 720, 0, 0)]
    [InlineData(1280, 720, 1, 1)]
    [InlineData(800, 600, 0, 1)]
    [InlineData(640, 720, 1, 0)]
    [InlineData(2560, 1080, 0, 0)]
    public void The_driving_controls_fit_the_window_and_keep_clear_of_each_other(int width, int height, int pedal, int side)
    {
        using var d = new DrivingRun();
        // Size, pedal kind and side are set first and then stepped once, so the rectangles below
        // belong to the new layout.
        d.Run.Host.ScreenSize = new Vector2(width, height);
        d.Gm.pilih_pedal(pedal);
        d.Gm.pilih_layout(side);
        d.Step();
        var screen = d.Run.Find("hud_canvas").GetComponent<Canvas>()!.CanvasRect;
        Rect R(string name) => Shown(d, name).GetComponent<RectTransform>()!.WorldRect;
        var parts = new[] { "steering_wheel", pedal == 0 ? "pedal_button" : "pedal_slider", "handbrake", "dashboard" };
        foreach (var a in parts)
        {
            Assert.True(Inside(screen, R(a)), $"{a} leaves the {width}x{height} window");
            // Comparing names by order tests each pair once and skips a part against itself: four
            // parts make six pairs.
            foreach (var b in parts)
                if (string.CompareOrdinal(a, b) < 0) Assert.False(Overlap(R(a), R(b)), $"{a} and {b} overlap at {width}x{height}");
        }
        // Controls inside one part are compared here, as the loop above sees just the outer
        // rectangles. Gas and brake are separate buttons in the button layout alone.
        var pairs = new List<(string, string)> { ("handbrake_on", "handbrake_off"), ("dial_rpm", "dial_speed") };
        if (pedal == 0) pairs.Add(("brake", "gas"));
        foreach (var (a, b) in pairs) Assert.False(Overlap(R(a), R(b)), $"{a} and {b} overlap");
    }

    /// <summary>
    /// The 0.01 margin absorbs float rounding for controls that sit exactly on the window's edge.
    /// </summary>
    static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Max.X <= outer.Max.X + 0.01f && inner.Max.Y <= outer.Max.Y + 0.01f;

    /// <summary>
    /// Strict comparisons let controls touch: one ending at X 100 and another starting at 100 do
    /// not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    /// <summary>
    /// Adds a small text field to the HUD canvas and returns it unfocused; the caller gives it the
    /// keyboard.
    /// </summary>
    static InputField Field(DrivingRun d)
    {
        var go = new GameObject("test_field", d.Run.Find("hud_canvas").Transform);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        return go.AddComponent<InputField>();
    }

    /// <summary>The shown object of that name (the pedal kinds each carry handbrake buttons).</summary>
    static GameObject Shown(DrivingRun d, string name) => d.Run.Host.FindAll(g => g.Name == name && g.ActiveInHierarchy).First();

    /// <summary>
    /// Moves the pointer over the control and steps before pressing, so hovering comes first. The
    /// button is left down and no frame has run with it yet: the caller must step, and release it
    /// if needed.
    /// </summary>
    static void Press(DrivingRun d, string name)
    {
        var ui = Shown(d, name);
        d.Input.MousePosition = d.PixelOf(ui);
        d.Step();
        d.Input.HoldMouse(MouseButton.Left);
    }

    /// <summary>
    /// Press and release fall in different frames, so that the UI sees both; the last three frames
    /// let the result reach the truck.
    /// </summary>
    static void Click(DrivingRun d, string name)
    {
        Press(d, name);
        d.Step();
        d.Input.ReleaseMouse(MouseButton.Left);
        d.Step(3);
    }
}
