/*
 * Plays the real game through a GameRun and checks what a player on foot sees and does. The tests
 * own their run and dispose it at the end; most take it from SignedIn, then feed in keys, axes or
 * button presses, step frames and read the outcome back. State is reached through the static
 * game_manager.GM, so it is fetched only after the run exists. Tests of the truck go on to its
 * OwnedKit or OwnedTruck, which need the run seeded with a truck. Nothing moves between steps, so
 * an assertion sees the state exactly as the last step or direct call left it.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.vehicle;

/// <summary>The walker, the service points it and the truck step into, and getting in and out of the truck.</summary>
public class OnFootTests
{
    /// <summary>
    /// Frame length in seconds for the tests that count time: 50 steps make one second, so Step(20,
    /// Dt) is 0.4 s. Changing it shifts the checks that are placed between two timed steps.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>
    /// Seeds the saved values before the game starts: with a name stored the walker comes up
    /// without the sign-in form, and jumlahtruk = 1 gives the player a truck. The 20 frames let the
    /// walker appear before a test touches it. The caller must dispose the run.
    /// </summary>
    static GameRun SignedIn(bool truck = false)
    {
        var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi");
            if (truck) s.SetInt("jumlahtruk", 1);
        });
        run.Step(20);
        return run;
    }

    static Rigidbody Body(game_manager gm) => gm.fps_player!.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Runs without seeded values, so the game waits at the sign-in form and the walker and its
    /// controls must still be off.
    /// </summary>
    [Fact]
    public void The_walker_appears_on_the_ground_once_signed_in()
    {
        using var run = new GameRun();
        var gm = game_manager.GM!;
        Assert.False(gm.fps_player!.ActiveSelf);
        Assert.False(gm.ui_fps_control!.ActiveSelf);
        run.Find("log_user").GetComponent<Kalvora.Engine.UI.InputField>()!.Text = "Sari";
        Kalvora.Game.profile.akun._akun!.start_signin();
        // Enough frames for the walker to be switched on and come to rest; the last two assertions
        // need it grounded and nearly still.
        run.Step(30);
        Assert.True(gm.fps_player.ActiveSelf);
        Assert.True(gm.ui_fps_control.ActiveSelf);
        Assert.True(gm.fps_player.GetComponent<FootGround>()!.isGrounded);
        Assert.InRange(Body(gm).Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void Walking_into_the_buy_spot_shows_the_buy_button_and_walking_out_hides_it()
    {
        using var run = SignedIn();
        var gm = game_manager.GM!;
        var start = gm.fps_player!.Transform.Position;
        Assert.False(gm.ui_btn_belitruk!.ActiveSelf);

        // W alone must lead from the starting place into the spot, so this test also depends on
        // where the walker starts and which way it faces.
        run.Input.Hold(Key.W);
        run.StepUntil(() => gm.ui_btn_belitruk.ActiveSelf, maxFrames: 300);
        run.Input.Release(Key.W);
        // Having covered more than 2 m shows that the button came from walking in, not from
        // starting inside the spot.
        Assert.True(Vector3.Distance(start, gm.fps_player.Transform.Position) > 2f);
        Assert.False(gm.ui_btn_jualtruk!.ActiveSelf); // the sell spot is off without a truck

        run.Input.Hold(Key.S);
        run.StepUntil(() => !gm.ui_btn_belitruk.ActiveSelf, maxFrames: 300);
        run.Input.Release(Key.S);
        // Further frames after the key is up show that the button stays hidden once the walker has
        // stopped.
        run.Step(30);
        Assert.False(gm.ui_btn_belitruk.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 9f)]
    public void The_walker_walks_at_5_and_runs_at_9_metres_a_second(bool shift, float expected)
    {
        using var run = SignedIn();
        var gm = game_manager.GM!;
        if (shift) run.Input.Hold(Key.LeftShift);
        // Walks with D rather than W so that one run checks both speed and direction: sideways
        // movement has a dot product of 0 with the walker's forward.
        run.Input.Hold(Key.D);
        run.Step(20);
        var v = Body(gm).Velocity;
        // Only X and Z count, so a small vertical speed from the ground contact does not alter the
        // result.
        Assert.Equal(expected, new Vector2(v.X, v.Z).Length(), 1);
        // Sideways to the way the walker faces.
        Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(v with { Y = 0 }), gm.fps_player!.Transform.Forward), 2);
    }

    [Fact]
    public void While_a_speed_override_is_on_the_running_key_changes_nothing()
    {
        using var run = SignedIn();
        var gm = game_manager.GM!;
        // The list holds functions, not numbers. Here the function returns 2, which must replace
        // the 9 that the held shift key would otherwise give.
        gm.fps_player!.GetComponent<FirstPersonMovement>()!.speedOverrides.Add(() => 2f);
        run.Input.Hold(Key.LeftShift);
        run.Input.Hold(Key.W);
        run.Step(20);
        var v = Body(gm).Velocity;
        Assert.Equal(2f, new Vector2(v.X, v.Z).Length(), 1);
    }

    /// <summary>
    /// Follows one jump from press to landing: a second press about 0.4 s later must do nothing,
    /// and a third after the full second must jump again.
    /// </summary>
    [Fact]
    public void Two_jumps_within_a_second_give_one()
    {
        using var run = SignedIn();
        var gm = game_manager.GM!;
        var move = gm.fps_player!.GetComponent<FirstPersonMovement>()!;
        float groundY = gm.fps_player.Transform.Position.Y;
        run.Host.Input.TapButton("jump");
        run.Step(1);
        Assert.True(move.isjump);
        // jump_height is compared with the upward velocity, so it acts as a take-off speed in
        // metres a second and not as a height in metres.
        Assert.Equal(move.jump_height, Body(gm).Velocity.Y, 1);
        run.Step(20, Dt); // 0.4 s: in the air, falling back
        // Gravity only lowers the vertical speed in the air, so any rise after the second press
        // would mean that a jump had been accepted.
        float before = Body(gm).Velocity.Y;
        run.Host.Input.TapButton("jump");
        run.Step(1, Dt);
        Assert.True(Body(gm).Velocity.Y < before + 0.01f, "a second press within the second does not jump");
        run.Step(40, Dt); // past the second
        Assert.False(move.isjump);
        // Back within 5 cm of the starting height, so the third press is made from the ground.
        Assert.InRange(gm.fps_player.Transform.Position.Y - groundY, -0.05f, 0.05f);
        run.Host.Input.TapButton("jump");
        run.Step(1, Dt);
        Assert.Equal(move.jump_height, Body(gm).Velocity.Y, 1);
    }

    /// <summary>
    /// Pushes both look axes long enough to run into the upper limit. Yaw must go to the body, and
    /// pitch only to the camera below it.
    /// </summary>
    [Fact]
    public void Looking_turns_the_body_and_tilts_the_camera_no_further_than_straight_up()
    {
        using var run = SignedIn();
        var gm = game_manager.GM!;
        var look = gm.fps_player!.GetComponentInChildren<FirstPersonLook>()!;
        // Despite its name, velocity holds accumulated angles in degrees: X is the yaw, Y the
        // pitch. The starting yaw need not be zero, so the check below is relative to it.
        float yaw0 = look.velocity.X;
        run.Host.Input.SetAxis("lookx", 1f);
        run.Host.Input.SetAxis("looky", 1f);
        run.Step(120);
        run.Host.Input.SetAxis("lookx", 0f);
        run.Host.Input.SetAxis("looky", 0f);
        // The pitch stops at exactly 90 although the axis was held for 120 frames; going further
        // would tip the view over backwards.
        Assert.Equal(90f, look.velocity.Y, 3);
        Assert.True(look.velocity.X > yaw0 + 100);
        var eyesForward = look.Transform.Forward;
        Assert.True(eyesForward.Y > 0.99f, $"looking straight up, got {eyesForward}");
        var bodyForward = gm.fps_player.Transform.Forward;
        // The body's forward stays level. If pitch reached the body, the walker would lean with
        // the view.
        Assert.Equal(0f, bodyForward.Y, 3);
    }

    [Fact]
    public void Getting_in_and_out_switches_the_truck_the_walker_and_the_controls_at_their_steps()
    {
        using var run = SignedIn(truck: true);
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;
        // A parked truck is held still with its driving components off, while the door trigger is
        // on so that the walker can be noticed beside it.
        Assert.True(kit.io_rb!.IsKinematic);
        Assert.False(kit.io_va!.Enabled || kit.io_vd!.Enabled || kit.io_vte!.Enabled || kit.io_vsi!.Enabled);
        Assert.True(kit.io_trigger!.ActiveSelf);

        // The walker and the camera swap inside this call, before any frame runs; the rest follows
        // in timed steps.
        gm.EnterTruck();
        Assert.False(gm.fps_player!.ActiveSelf);
        Assert.True(gm.camera_play!.ActiveSelf);
        // The steps fall at 0.3, 0.5 and 0.7 s; each check sits between two of them.
        run.Step(20, Dt); // 0.4 s: switched on, still held still
        Assert.True(kit.io_va.Enabled && kit.io_vd!.Enabled && kit.io_vte!.Enabled && kit.io_vsi!.Enabled);
        Assert.False(kit.io_trigger.ActiveSelf);
        Assert.True(kit.io_rb.IsKinematic);
        Assert.False(kit.dalam_truk);
        run.Step(10, Dt); // 0.6 s
        Assert.False(kit.io_rb.IsKinematic);
        Assert.True(gm.ui_vehicle_control!.ActiveSelf);
        Assert.False(gm.ui_fps_control!.ActiveSelf);
        Assert.False(kit.dalam_truk);
        run.Step(10, Dt); // 0.8 s
        // dalam_truk turns true only at the last step, so until then the truck does not count as
        // occupied even though it is already free to move.
        Assert.True(kit.dalam_truk);
        Assert.False(kit.io_vc!.paused);
        // The driving view starts at a front corner of the truck (it parks nose out in the garage), above it, looking at it.
        var view = gm.camera_play.Transform;
        var toTruck = kit.Transform.Position - view.Position;
        Assert.InRange(toTruck.Length(), 5f, 16f);
        Assert.True(view.Position.Y > kit.Transform.Position.Y + 1f);
        // A dot product above 0.9 keeps the truck within about 26 degrees of the centre of the
        // view.
        Assert.True(Vector3.Dot(Vector3.Normalize(toTruck), view.Forward) > 0.9f);
        // toTruck runs from the camera to the truck. When it points against the truck's own
        // forward, the camera stands ahead of the nose.
        Assert.True(Vector3.Dot(kit.Transform.Forward, toTruck) < 0, "in front of the truck");

        gm.LeaveTruck();
        Assert.True(gm.fps_player.ActiveSelf);
        Assert.False(gm.camera_play.ActiveSelf);
        // Getting out has its own timing: the truck is held first and dalam_truk clears later, so
        // 0.16 s falls between the two.
        run.Step(8, Dt); // 0.16 s: the truck is held, the walker not placed yet
        Assert.True(kit.io_rb.IsKinematic);
        Assert.True(kit.dalam_truk);
        run.Step(12, Dt); // 0.4 s
        Assert.False(kit.dalam_truk);
        Assert.True(kit.io_rb.IsKinematic);
        Assert.True(kit.io_vc.paused);
        Assert.False(kit.io_va.Enabled || kit.io_vte.Enabled || kit.io_vsi.Enabled);
        Assert.True(kit.io_vd.Enabled, "getting out leaves the damage on");
        Assert.True(kit.io_trigger.ActiveSelf);
        Assert.True(gm.ui_fps_control.ActiveSelf);
        Assert.False(gm.ui_vehicle_control.ActiveSelf);
        Assert.False(Body(gm).IsKinematic);
        var door = kit.player_pos_out!.Position;
        // Height is left out, so only the place on the ground beside the door is compared.
        Assert.True(Vector2.Distance(new(door.X, door.Z), new(gm.fps_player.Transform.Position.X, gm.fps_player.Transform.Position.Z)) < 0.2f);
    }

    [Fact]
    public void A_request_while_getting_in_is_ignored()
    {
        using var run = SignedIn(truck: true);
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;
        gm.EnterTruck();
        // 0.2 s in, before the first step at 0.3 s, so the entry is certainly still under way.
        run.Step(10, Dt);
        gm.masuk_truk();
        gm.LeaveTruck();
        Assert.True(Log.Contains("masuk_truk: getting in or out is under way; press ignored"));
        // An accepted request would have brought the walker back.
        Assert.False(gm.fps_player!.ActiveSelf);
        Assert.True(gm.camera_play!.ActiveSelf);
        // Brings the total to 1.0 s, past the last step at 0.7 s: the entry that was under way
        // must finish as if nothing had been pressed.
        run.Step(40, Dt);
        Assert.True(kit.dalam_truk);
        Assert.False(kit.in_out_running);
        Assert.False(gm.fps_player.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_door_opens_only_while_the_truck_stands_still(int speed, bool starts)
    {
        using var run = SignedIn(truck: true);
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;
        // Set by hand with no frame stepped before the request, so the truck cannot work out its
        // own speed again in between.
        kit.io_va!.speed = speed;
        gm.masuk_truk();
        // in_out_running changes within the call itself, so an accepted request shows at once.
        Assert.Equal(starts, kit.in_out_running);
    }

    [Fact]
    public void The_E_key_gets_in_beside_the_door_and_out_again()
    {
        using var run = SignedIn(truck: true);
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;
        run.Step(5);
        // Puts the walker inside the door trigger but at the truck's height, not at the height of
        // the trigger's centre.
        gm.fps_player!.Transform.Position = kit.io_trigger!.Transform.Position with { Y = kit.Transform.Position.Y };
        // The trigger has to notice the walker in a later frame; pressing E before the button
        // shows would test nothing.
        run.StepUntil(() => gm.ui_btn_masuktruk!.ActiveSelf, maxFrames: 30);
        Tap(run, Key.E);
        // 1.0 s covers getting in, whose last step is at 0.7 s; the 0.6 s further down covers
        // getting out.
        run.Step(50, Dt);
        Assert.True(kit.dalam_truk);
        Assert.False(gm.ui_btn_masuktruk!.ActiveSelf, "the walker left the door's volume with the walker");
        Tap(run, Key.E);
        run.Step(30, Dt);
        Assert.False(kit.dalam_truk);
        Assert.True(gm.fps_player.ActiveSelf);
    }

    /// <summary>
    /// Holds the key for exactly one frame. Without the step between hold and release no frame
    /// would see the press, and with more steps it would be a held key.
    /// </summary>
    static void Tap(GameRun run, Key key)
    {
        run.Input.Hold(key);
        run.Step(1);
        run.Input.Release(key);
    }

    [Theory]
    [InlineData("fuel_station", false, true)]
    [InlineData("shop_bed", true, false)]
    [InlineData("wash_bay", false, false)]
    public void A_truck_in_a_service_point_shows_the_hint_or_the_fuel_panel_and_leaving_closes_them(string place, bool hint, bool fuel)
    {
        using var run = SignedIn(truck: true);
        var gm = game_manager.GM!;
        var truck = gm.OwnedTruck!;
        var volume = run.Find("places").Transform.Find(place + "/trigger")!;
        var parked = truck.Transform.Position;
        // Moves the truck straight into the volume, with its origin 1 m below the volume's centre.
        // The three steps after it let the physics report the contact.
        truck.Transform.Position = volume.Position with { Y = volume.Position.Y - 1f };
        run.Step(3, Dt);
        Assert.Equal(hint, gm.txt_turun_kendaraan!.ActiveSelf);
        Assert.Equal(fuel, gm.ui_isi_bensin!.ActiveSelf);
        // The wash bay shows neither the hint nor the panel, so CT being set is the proof that the
        // truck was noticed there at all.
        if (place == "wash_bay") Assert.NotNull(gm.CT);

        truck.Transform.Position = parked;
        run.Step(3, Dt);
        Assert.False(gm.txt_turun_kendaraan.ActiveSelf);
        Assert.False(gm.ui_isi_bensin.ActiveSelf);
        // CT must be cleared on leaving, or later actions would still refer to a truck that has
        // gone.
        Assert.Null(gm.CT);
    }

    [Fact]
    public void The_truck_standing_in_both_wash_places_shows_the_wash_button()
    {
        using var run = SignedIn(truck: true);
        var gm = game_manager.GM!;
        // The test supplies its own button, switched off at first, so that only the truck's
        // arrival can turn it on.
        gm.ui_btn_cuci = new GameObject("ui_btn_cuci");
        gm.ui_btn_cuci.SetActive(false);
        var bay = run.Find("wash_bay").Transform;
        // Driven in from the road: nose to the far end of the bay.
        gm.OwnedTruck!.Transform.SetPositionAndRotation(bay.Position, bay.Rotation * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI));
        run.Step(3, Dt);
        Assert.True(gm.cuci_pos1 && gm.cuci_pos2);
        Assert.True(gm.ui_btn_cuci.ActiveSelf);
        // The truck faces against the bay's forward, so this backs it out by 2.5 m. Leaving one of
        // the two places is enough to hide the button.
        gm.OwnedTruck.Transform.Position = bay.Position + bay.Forward * 2.5f;
        run.Step(3, Dt);
        Assert.False(gm.cuci_pos1 && gm.cuci_pos2);
        Assert.False(gm.ui_btn_cuci.ActiveSelf);
    }

    [Fact]
    public void Removal_waits_its_seconds_and_switching_a_list_switches_every_object()
    {
        using var run = SignedIn();
        var doomed = new GameObject("doomed");
        doomed.AddComponent<destroy>().time_to_destroy = 1;
        // 45 steps are 0.9 s, just short of the one second set above; the next 10 bring it to 1.1
        // s.
        run.Step(45, Dt);
        Assert.False(doomed.IsDestroyed);
        run.Step(10, Dt);
        Assert.True(doomed.IsDestroyed);

        var group = new GameObject("group").AddComponent<enable_disable>();
        group.obj.AddRange([new GameObject("a"), new GameObject("b")]);
        // The argument is the state the objects get: false switches them off and true on, whatever
        // the order of words in the method's name.
        group.disable_enable(false);
        Assert.All(group.obj, o => Assert.False(o.ActiveSelf));
        group.disable_enable(true);
        Assert.All(group.obj, o => Assert.True(o.ActiveSelf));
    }
}
