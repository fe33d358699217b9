/*
 * Drives the lamps, indicators, brake lights, steering wheels and wipers of an owned truck in a
 * full game run, and checks what they show. The constructor waits for the truck and puts the
 * driver in it, because the controls answer only then; tests that need someone on foot undo this.
 * Input goes in through Press, Hit or Click, which step the frames themselves, and results are
 * read from VehicleVisualEffects and the lamp materials. Tests of the flasher and wipers move the
 * scaled clock with AdvanceTo to just before and just after each expected switch.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.scenes;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.vehicle;

/// <summary>Lights, indicators, brake lights and wipers on the player's own truck, driven through its keys and buttons.</summary>
public sealed class LightsTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so these save values are in place
    /// when the wait for the owned truck begins.
    /// </summary>
    readonly GameRun run = new(seed: s =>
    {
        s.SetString("nama", "Budi");
        s.SetInt("jumlahtruk", 1);
    });
    readonly GameObject truck;
    readonly VehicleVisualEffects vfx;
    readonly vehicle_kit kit;

    public LightsTests()
    {
        // The null-conditional is needed because the manager may not exist yet in the first
        // frames.
        run.StepUntil(() => game_manager.GM?.OwnedTruck != null, 600);
        truck = game_manager.GM!.OwnedTruck!;
        vfx = truck.GetComponent<VehicleVisualEffects>()!;
        kit = truck.GetComponent<vehicle_kit>()!;
        // Sets the flag directly instead of going through EnterTruck, which only the steering test
        // needs; the step after it lets the components see the change.
        kit.dalam_truk = true;
        run.Step();
    }

    public void Dispose()
    {
        // The time scale is static and would carry over into the next test if a flasher test left
        // it at 0.5.
        Time.TimeScale = 1;
        run.Dispose();
    }

    /// <summary>Taps each named button in a frame of its own.</summary>
    void Press(params string[] buttons)
    {
        foreach (var b in buttons)
        {
            run.Host.Input.TapButton(b);
            run.Step();
        }
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so a second Hit of the same key counts as
    /// a new press.
    /// </summary>
    void Hit(Key k)
    {
        run.Input.Hold(k);
        run.Step();
        run.Input.Release(k);
        run.Step();
    }

    /// <summary>
    /// Moves the scaled clock to <paramref name="time"/> in frames of at most 0.05 s of real time, so
    /// a step of 0.02 s across a boundary is one frame and the switch happens exactly at its end.
    /// </summary>
    void AdvanceTo(double time)
    {
        // The remaining game time is divided by the time scale to get real time: at scale 0.5,
        // 0.02 s of game time takes a 0.04 s frame, still under the cap. The 1e-9 absorbs rounding
        // that would otherwise add a tiny extra frame. The scale must be above zero or the loop
        // never ends; a time already past does nothing.
        while (Time.GameTimeAsDouble < time - 1e-9)
            run.Step(1, (float)Math.Min(0.05, (time - Time.GameTimeAsDouble) / Time.TimeScale));
    }

    /// <summary>
    /// A lamp counts as lit by its shader. All lamps must agree, so a mixed list is neither Lit nor
    /// Dark, and an empty one is both.
    /// </summary>
    static bool Lit(List<MeshRenderer> lamps) => lamps.All(r => r.Material!.Shader == Material.Unlit);
    static bool Dark(List<MeshRenderer> lamps) => lamps.All(r => r.Material!.Shader == Material.Lit);

    // ---- light switch ----

    [Theory]
    [InlineData(1, 1, true, false, false, false)]
    [InlineData(2, 2, true, true, true, false)]
    [InlineData(3, 3, true, true, false, true)]
    [InlineData(4, 0, false, false, false, false)]
    [InlineData(5, 1, true, false, false, false)]
    public void The_light_switch_steps_through_parking_low_and_high_beam_and_off(int presses, int id, bool city, bool head, bool low, bool high)
    {
        // The state is the number of presses modulo 4, so the fourth press returns to 0 and the
        // fifth starts over at parking light.
        for (int i = 0; i < presses; i++) Press("light");
        Assert.Equal(id, vfx.light_id);
        Assert.True(city ? Lit(vfx.citylight) : Dark(vfx.citylight));
        Assert.True(head ? Lit(vfx.headlight) : Dark(vfx.headlight));
        Assert.Equal(low, vfx.projectorlight!.ActiveSelf);
        Assert.Equal(high, vfx.projectorlight_far!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_beams_start_at_the_headlamps_of_the_cab_that_is_shown(int head)
    {
        // Shows exactly one cab before the lights go on, so the beams must match this cab's lamps
        // and not those of a hidden one.
        for (int i = 0; i < kit.head.Count; i++) kit.head[i].SetActive(i == head);
        Press("light", "light", "light");
        // Lamp centres are converted from world space to the truck's space, to be compared with
        // the beams' local positions; lamps of hidden cabs are left out.
        var lamps = vfx.headlight.Where(r => r.GameObject.ActiveInHierarchy).Select(r => truck.Transform.InverseTransformPoint(r.WorldBounds.Center)).ToList();
        Assert.NotEmpty(lamps);
        foreach (var beam in new[] { vfx.projectorlight!, vfx.projectorlight_far! })
        {
            var at = beam.Transform.LocalPosition;
            // The beam takes the foremost Z and the lowest Y, which may come from different lamps:
            // centres at Y 1.0, Z 2.4 and Y 1.2, Z 2.5 give Y 1.0, Z 2.5.
            Assert.Equal(lamps.Max(p => p.Z), at.Z, 2);
            Assert.Equal(lamps.Min(p => p.Y), at.Y, 2);
            Assert.True(at.Z > 1f, $"cab {head}: the beam starts {at.Z} m ahead of the truck's middle");
        }
        Assert.True(vfx.projectorlight_far!.ActiveSelf && !vfx.projectorlight!.ActiveSelf);
    }

    [Fact]
    public void A_fresh_truck_has_every_lamp_dark_the_beams_and_wipers_off_and_its_decorations_shown()
    {
        // The count is checked as well because Dark is true for an empty list.
        Assert.All(new[] { vfx.headlight, vfx.citylight, vfx.seinL, vfx.seinR, vfx.brakelight }, l => Assert.True(l.Count > 0 && Dark(l)));
        Assert.False(vfx.projectorlight!.ActiveSelf || vfx.projectorlight_far!.ActiveSelf);
        // 3 is the wiper's off state; the first press wraps it round to 0.
        Assert.Equal(3, vfx.wiper_delay_id);
        var cab = kit.head.Single(h => h.ActiveSelf).Transform;
        Assert.Contains(vfx.kemerdekaan, k => k.ActiveInHierarchy && k.Transform.Parent == cab);
    }

    [Fact]
    public void A_lit_lamp_glows_and_a_dark_one_is_dimmed_on_the_lamp_meshes_themselves()
    {
        // Two presses light the headlamps and leave the brake lights off, giving one sample of
        // each state.
        Press("light", "light");
        var on = vfx.headlight[0].Material!;
        var off = vfx.brakelight[0].Material!;
        Assert.True(on.GetFloat("_emission") > 0 && on.Color == Color.White);
        Assert.True(off.GetFloat("_emission") == 0 && off.Color.R < 1);
        // The truck's lamps keep getting dirty and washed through their own materials.
        game_manager.GM!.dirt_value = 0.5f;
        game_manager.GM.update_dirt();
        // Read through the reference taken before the update, so the lit lamp must still be using
        // that same material.
        Assert.Equal(0.5f, on.GetFloat("_dirt"));
    }

    [Fact]
    public void Another_truck_from_the_same_template_keeps_its_own_lamps()
    {
        var other = GameObject.Instantiate(game_manager.GM!.truk!, new Vector3(30, 0, 0), Quaternion.Identity);
        run.Step();
        Press("light", "hazzard");
        // Hazard lights show only in the lit half of the flasher, so the other truck is compared
        // once this truck's lamps are really on.
        run.StepUntil(() => Lit(vfx.seinL), 200);
        var theirs = other.GetComponent<VehicleVisualEffects>()!;
        Assert.True(Dark(theirs.citylight) && Dark(theirs.seinL));
    }

    // ---- controls ----

    [Theory]
    [InlineData(new[] { "seinl" }, 1)]
    [InlineData(new[] { "seinl", "seinl" }, 0)]
    [InlineData(new[] { "hazzard", "seinl" }, 1)]
    [InlineData(new[] { "seinl", "seinr" }, 2)]
    [InlineData(new[] { "seinr", "seinr" }, 0)]
    [InlineData(new[] { "seinr", "seinoff" }, 0)]
    [InlineData(new[] { "seinl", "hazzard" }, 3)]
    [InlineData(new[] { "hazzard", "hazzard" }, 0)]
    [InlineData(new[] { "seinoff,seinl" }, 0)] // one frame: read in order, so "seinoff" comes last
    [InlineData(new[] { "seinl,seinr" }, 2)]
    public void Indicator_buttons_set_the_mode(string[] frames, int expected)
    {
        // Each string is one frame, and commas separate buttons tapped within it. The modes are 0
        // off, 1 left, 2 right and 3 hazard; pressing the active mode again switches it off, while
        // another button replaces it.
        foreach (var f in frames)
        {
            foreach (var b in f.Split(',')) run.Host.Input.TapButton(b);
            run.Step();
        }
        Assert.Equal(expected, vfx.sein_id);
    }

    [Theory]
    [InlineData(Kalvora.Engine.Key.I, 1, 0, 3)]
    [InlineData(Kalvora.Engine.Key.P, 2, 0, 3)]
    [InlineData(Kalvora.Engine.Key.U, 3, 0, 3)]
    [InlineData(Kalvora.Engine.Key.L, 0, 1, 3)]
    [InlineData(Kalvora.Engine.Key.F, 0, 0, 0)]
    public void Each_key_works_its_control(Key key, int sein, int light, int wiper)
    {
        Hit(key);
        // All three states are compared at once, so a key that also moved another control would
        // fail; a wiper value of 3 means untouched.
        Assert.Equal((sein, light, wiper), (vfx.sein_id, vfx.light_id, vfx.wiper_delay_id));
        if (key != Kalvora.Engine.Key.I) return;
        Hit(Kalvora.Engine.Key.O);
        Assert.Equal(0, vfx.sein_id);
    }

    [Theory]
    [InlineData("light", 0, 1, 3)]
    [InlineData("seinl", 1, 0, 3)]
    [InlineData("seinr", 2, 0, 3)]
    [InlineData("hazzard", 3, 0, 3)]
    [InlineData("wiper", 0, 0, 0)]
    public void The_on_screen_buttons_work_with_the_mouse_while_driving(string button, int sein, int light, int wiper)
    {
        // The panel is activated by hand, as the constructor never went through EnterTruck, and
        // the mouse needs live buttons to hit.
        run.Find("ui_vehicle_control").SetActive(true);
        Click(button);
        Assert.Equal((sein, light, wiper), (vfx.sein_id, vfx.light_id, vfx.wiper_delay_id));
    }

    [Fact]
    public void Controls_do_nothing_on_foot_and_keys_do_nothing_while_typing()
    {
        kit.dalam_truk = false;
        Hit(Kalvora.Engine.Key.L);
        Press("light");
        Assert.Equal(0, vfx.light_id);

        kit.dalam_truk = true;
        var field = Ui.Node(run.Find("hud_canvas"), "test_field", new(0.5f, 0.5f), Vector2.Zero, new(200, 40)).AddComponent<InputField>();
        field.Focus();
        run.Step();
        // Confirms the focus first; otherwise the unchanged light below could have another cause
        // than typing.
        Assert.True(run.Host.UI.TextFieldFocused);
        Hit(Kalvora.Engine.Key.L);
        Assert.Equal(0, vfx.light_id);
        // Typing blocks the key only: the on-screen button still works while the field has focus.
        Press("light");
        Assert.Equal(1, vfx.light_id);
    }

    /// <summary>
    /// Turns the button's centre from canvas units into pixels and flips Y, as the mouse counts
    /// from the opposite edge: at scale 2 on a 1080-pixel-high screen, (100, 50) becomes (200,
    /// 980). Moving, pressing and releasing each get a frame so the UI sees them in turn.
    /// </summary>
    void Click(string button)
    {
        var canvas = run.Find("hud_canvas").GetComponent<Canvas>()!;
        var rect = run.Find("ui_lights").Transform.Find(button)!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        float s = canvas.ScaleFactor;
        run.Input.MousePosition = new(rect.Center.X * s, run.Host.ScreenSize.Y - rect.Center.Y * s);
        run.Step();
        run.Input.HoldMouse(MouseButton.Left);
        run.Step();
        run.Input.ReleaseMouse(MouseButton.Left);
        run.Step();
    }

    // ---- flasher ----

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_indicator_flashes_in_halves_of_sein_delay_on_the_scaled_clock(float timeScale)
    {
        vfx.sein_delay = 0.25f;
        Time.TimeScale = timeScale;
        Press("seinl");
        // Stops at the frame where the lamps come on, so the clock then marks the start of a lit
        // half.
        run.StepUntil(() => Lit(vfx.seinL), 200);
        for (int half = 0; half < 3; half++)
        {
            bool lit = half % 2 == 0;
            // Taken again for each half, since the switch falls at the end of the frame that
            // crosses the boundary, 0.26 s after the last one and not 0.25 s.
            double from = Time.GameTimeAsDouble;
            AdvanceTo(from + 0.24);
            Assert.Equal(lit, Lit(vfx.seinL));
            AdvanceTo(from + 0.26);
            Assert.Equal(!lit, Lit(vfx.seinL));
            Assert.True(Dark(vfx.seinR));
        }
    }

    [Fact]
    public void A_mode_change_shows_at_the_next_lit_half_and_switching_off_waits_for_the_dark_half()
    {
        vfx.sein_delay = 0.25f;
        Press("hazzard");
        run.StepUntil(() => Lit(vfx.seinL) && Lit(vfx.seinR), 200);
        // From here the halves begin at about 0 (lit), 0.26 (dark), 0.52 (lit) and 0.78 (dark).
        // Each boundary is crossed by one 0.02 s frame, which keeps these times predictable.
        double from = Time.GameTimeAsDouble;
        Press("seinl");
        Assert.True(Lit(vfx.seinL) && Lit(vfx.seinR), "the lit half runs out first");
        AdvanceTo(from + 0.24);
        AdvanceTo(from + 0.26);
        Assert.True(Dark(vfx.seinL) && Dark(vfx.seinR));
        AdvanceTo(from + 0.50);
        AdvanceTo(from + 0.52);
        Assert.True(Lit(vfx.seinL) && Dark(vfx.seinR), "left only from the next lit half");

        Press("seinoff");
        AdvanceTo(from + 0.76);
        Assert.True(Lit(vfx.seinL), "a lit indicator stays lit until its dark half");
        AdvanceTo(from + 0.78);
        // Another lit half would have begun at about 1.03 s and still be running at 1.2 s, so
        // darkness here shows that the flashing has stopped.
        AdvanceTo(from + 1.2);
        Assert.True(Dark(vfx.seinL) && Dark(vfx.seinR));
    }

    // ---- brake lights ----

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    [InlineData(1f, true)]
    public void Brake_lights_light_above_a_tenth_of_brake(float brake, bool lit)
    {
        // Uses the truck's controller if it has one and adds one otherwise, so that brakeInput can
        // be set directly.
        var vc = truck.GetComponent<VehicleController>() ?? truck.AddComponent<VehicleController>();
        vfx.Enabled = false;
        vfx.Enabled = true; // finds the controller again
        kit.dalam_truk = false; // they follow the brake by themselves, driver or not
        vc.brakeInput = brake;
        run.Step();
        Assert.True(lit ? Lit(vfx.brakelight) : Dark(vfx.brakelight));
        // The lamps must go dark in the very next frame, so the brake light follows the input and
        // does not latch.
        vc.brakeInput = 0;
        run.Step();
        Assert.True(Dark(vfx.brakelight));
    }

    // ---- steering wheels ----

    [Fact]
    public void The_steering_wheels_turn_with_the_steered_wheels_and_keep_their_tilt()
    {
        kit.dalam_truk = false;
        // Enters the truck the regular way, from on foot, and gives it 4 s of game time before
        // checking that the driver is in.
        game_manager.GM!.EnterTruck();
        run.Step(200, 0.02f);
        Assert.True(kit.dalam_truk);
        // Only a wheel in the active hierarchy is measured, as the list may hold wheels that are
        // not shown.
        var wheel = vfx.steeringWheel.First(w => w.GameObject.ActiveInHierarchy);
        var tilt = wheel.LocalEulerAngles;
        var vc = truck.GetComponent<VehicleController>()!;
        run.Input.Hold(Kalvora.Engine.Key.D);
        run.Step(50, 0.02f);
        float ratio = vc.steerAngle / vc.maxSteerAngle;
        // Near zero steering the angle check would pass even for a wheel that never turned.
        Assert.True(ratio > 0.3f, $"steered only {ratio}");
        // The expected Z is minus half of degreesOfRotation times the ratio: at 420 degrees and a
        // ratio of 0.5 that is -105. DeltaAngle is used because the same angle may be read as 255.
        var e = wheel.LocalEulerAngles;
        Assert.Equal(tilt.X, e.X, 2);
        Assert.Equal(tilt.Y, e.Y, 2);
        // Half a turn and more to the right at 420 degrees lock to lock.
        Assert.Equal(0, MathUtil.DeltaAngle(-0.5f * vfx.degreesOfRotation * ratio, e.Z), 1);
        run.Input.Release(Kalvora.Engine.Key.D);
    }

    // ---- wipers ----

    [Theory]
    [InlineData(1, "ON-1", true)]
    [InlineData(2, "ON-2", true)]
    [InlineData(3, "ON-3", true)]
    [InlineData(4, "OFF", false)]
    [InlineData(5, "ON-1", true)]
    public void The_wiper_switch_steps_through_three_intervals_and_off(int presses, string text, bool running)
    {
        // The presses step through 0, 1, 2 and 3, shown as ON-1, ON-2, ON-3 and OFF, so the fifth
        // press is ON-1 again.
        for (int i = 0; i < presses; i++) Press("wiper");
        Assert.Equal(text, game_manager.GM!.txt_wiper!.Value);
        Assert.Equal(running, vfx.wiper_state);
    }

    [Fact]
    public void The_first_wiper_press_sweeps_at_once_then_pauses_for_the_first_interval()
    {
        // Known intervals fix the timetable: the arm opens at the press, closes about 0.2 s later,
        // and opens again after the 1 s pause, between 1.20 and 1.22 s.
        vfx.wiper_delay_state = new() { 1f, 2f, 3f };
        var arm = vfx.wiper_anim[0];
        var rest = arm.Transform.LocalRotation;
        Press("wiper");
        double from = Time.GameTimeAsDouble;
        Assert.All(vfx.wiper_anim, a => Assert.True(a.GetBool("open")));
        AdvanceTo(from + 0.19);
        Assert.True(arm.GetBool("open"));
        Assert.NotEqual(rest, arm.Transform.LocalRotation);
        AdvanceTo(from + 0.21);
        Assert.All(vfx.wiper_anim, a => Assert.False(a.GetBool("open")));
        AdvanceTo(from + 1.20);
        Assert.False(arm.GetBool("open"));
        // A dot above 0.9999 means the two rotations differ by less than about 1.6 degrees.
        Assert.True(Quaternion.Dot(rest, arm.Transform.LocalRotation) > 0.9999f, "the arm is back at rest in the pause");
        AdvanceTo(from + 1.22);
        Assert.True(arm.GetBool("open"));

        // Off: the sweep under way is the last one.
        Press("wiper", "wiper", "wiper");
        Assert.Equal("OFF", game_manager.GM!.txt_wiper!.Value);
        AdvanceTo(from + 1.5);
        double end = Time.GameTimeAsDouble;
        // Five seconds is longer than the longest interval of 3 s, so the rest pose is checked
        // well after the last sweep.
        AdvanceTo(end + 5);
        Assert.True(Quaternion.Dot(rest, arm.Transform.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void Enabling_again_switches_the_beams_and_wiper_off_and_keeps_the_lamps_and_label()
    {
        // Sets up low beam and ON-2, a state that differs from a fresh truck's in both controls.
        Press("light", "light");
        Press("wiper");
        Press("wiper");
        vfx.Enabled = false;
        vfx.Enabled = true;
        Assert.False(vfx.projectorlight!.ActiveSelf);
        // The light state stays at 2 with its lamps lit although the beam itself has been switched
        // off.
        Assert.Equal(2, vfx.light_id);
        Assert.True(Lit(vfx.headlight));
        Assert.Equal(3, vfx.wiper_delay_id);
        Assert.Equal("ON-2", game_manager.GM!.txt_wiper!.Value);
        Press("wiper");
        // ON-1 and not ON-3 shows that the switch counts on from the reset state 3, and not from
        // the label that was kept.
        Assert.Equal("ON-1", game_manager.GM.txt_wiper.Value);
    }
}
