/*
 * Puts a signed-in player in the driver's seat and checks how keys, screen buttons, mouse and
 * fingers change the camera. The constructor does the shared set-up, so each test starts in the
 * orbit view with the truck standing in its garage. Input goes through TouchInput, which passes on
 * the scripted keys and mouse and adds fingers. Hit, Press and Drag spread each action over
 * frames, because the game sees input only when a frame is stepped. The tests then read the camera
 * manager's state and the camera's transform.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.vehicle;

/// <summary>The driving camera's views, the cinematic mode, the orbit's drag and zoom, the chase view and the follower, in the driver's seat of the player's own truck.</summary>
public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// The name makes the profile sign in by itself, and the truck count gives the constructor an
    /// owned truck to wait for.
    /// </summary>
    readonly GameRun run = new(seed: s =>
    {
        s.SetString("nama", "Budi");
        s.SetInt("jumlahtruk", 1);
    });
    readonly game_manager gm;
    readonly camera_manager cm;
    readonly vehicle_kit kit;
    readonly Camera cam;
    readonly Transform view;
    readonly TouchInput touch;

    public CameraRigTests()
    {
        touch = new TouchInput(run.Input);
        // Replaces the host's input source with the wrapper. Calls on run.Input still work,
        // because the wrapper polls it.
        run.Host.Input.Source = touch;
        // The profile load takes a number of frames, and the lines below need the owned truck and
        // its kit.
        run.StepUntil(() => game_manager.GM?.OwnedTruck != null, 600);
        gm = game_manager.GM!;
        kit = gm.OwnedKit!;
        gm.EnterTruck();
        // In the seat at 0.7 s; the rig's start settles at 0.5 s.
        run.StepUntil(() => kit.dalam_truk, 120);
        run.Step(5);
        cm = camera_manager.CM!;
        cam = cm.cam!;
        view = cm.Transform;
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The key is down for one frame and up for the next, so two calls in a row count as two
    /// presses and not as one long hold.
    /// </summary>
    void Hit(Key k)
    {
        run.Input.Hold(k);
        run.Step();
        run.Input.Release(k);
        run.Step();
    }

    /// <summary>
    /// Does the same action by key or by on-screen button, so one test can cover both; the key is
    /// ignored when the button is used.
    /// </summary>
    void Press(bool key, Key k, string button)
    {
        if (key) Hit(k);
        else
        {
            run.Host.Input.TapButton(button);
            run.Step();
        }
    }

    /// <summary>
    /// Each cab has its own dash anchor, found by the index of the cab that the profile has chosen.
    /// </summary>
    Transform DashAnchor => kit.dashcam[gm._akun!.head_id];
    static int GlassLayer => LayerMask.NameToLayer("interior");
    /// <summary>
    /// The point that the orbit circles, looks at and measures its distance from.
    /// </summary>
    Vector3 OrbitCentre => cm.cammove!.target!.Position + cm.cammove.offset;

    // ---- the view switch ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Five_presses_show_chase_dash_right_left_and_orbit_with_their_labels(bool key)
    {
        Assert.Equal("1", cm.text_camid!.Value);
        Assert.True(cm.cammove!.Enabled && !cm.camfollow!.Enabled && !cm.camdash!.Enabled);
        // Both side views carry the label "4", so only the parent tells them apart. Orbit and
        // chase hang on nothing, and only the dash view uses the interior layers.
        var steps = new (string label, bool orbit, bool chase, bool dash, Transform? parent, bool interior)[]
        {
            ("2", false, true, false, null, false),
            ("3", false, false, true, DashAnchor, true),
            ("4", false, false, false, kit.Rcam, false),
            ("4", false, false, false, kit.Lcam, false),
            ("1", true, false, false, null, false),
        };
        foreach (var (label, orbit, chase, dash, parent, interior) in steps)
        {
            Press(key, Key.C, cm.buttonstring);
            Assert.Equal(label, cm.text_camid.Value);
            Assert.Equal((orbit, chase, dash), (cm.cammove.Enabled, cm.camfollow.Enabled, cm.camdash.Enabled));
            Assert.Same(parent, view.Parent);
            // The free views have no anchor to compare with, so this runs only for the views that
            // are fixed to the truck.
            if (parent != null) Assert.True(Vector3.Distance(parent.Position, view.Position) < 1e-3f, $"view {label} sits on its anchor");
            Assert.Equal(interior ? cm.interior_layer : cm.exterior_layer, cam.CullingMask);
        }
        Assert.Equal(0, cm.camid);
    }

    [Fact]
    public void The_dash_cam_draws_the_cab_but_not_its_windows_and_the_next_view_draws_them_again()
    {
        // Two presses lead from orbit through chase to the dash view.
        Hit(Key.C);
        Hit(Key.C);
        var cab = kit.head[gm._akun!.head_id];
        var glass = cab.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name == "glass").ToList();
        Assert.NotEmpty(glass);
        // The camera draws an object only if its culling mask contains the object's layer, so the
        // mask alone shows what is visible.
        Assert.All(glass, g => Assert.False(LayerMask.Contains(cam.CullingMask, g.GameObject.Layer)));
        Assert.Contains(cab.GetComponentsInChildren<MeshRenderer>(), r => r.GameObject.Name == "trim" && LayerMask.Contains(cam.CullingMask, r.GameObject.Layer));
        Assert.True(LayerMask.Contains(cam.CullingMask, LayerMask.NameToLayer("ground")));

        Hit(Key.C);
        Assert.All(glass, g => Assert.True(LayerMask.Contains(cam.CullingMask, g.GameObject.Layer)));
    }

    [Fact]
    public void Every_cab_has_its_windows_on_the_layer_the_dash_cam_leaves_out()
    {
        foreach (var cab in kit.head)
        {
            // Inactive parts are included, because this goes through all the cabs and not just the
            // one the player has.
            var glass = cab.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.GameObject.Name == "glass").ToList();
            Assert.NotEmpty(glass);
            Assert.All(glass, g => Assert.Equal(GlassLayer, g.GameObject.Layer));
        }
        Assert.False(LayerMask.Contains(cm.interior_layer, GlassLayer));
    }

    [Fact]
    public void The_orbit_view_from_a_loading_or_service_point_unparents_from_any_view()
    {
        Hit(Key.C);
        Hit(Key.C);
        Hit(Key.C); // right side
        // Called directly, from a side view where the camera hangs on the truck, so it must undo
        // the parent, the label and the view number by itself.
        cm.camera_rot();
        Assert.Null(view.Parent);
        Assert.Equal(("1", 0), (cm.text_camid!.Value, cm.camid));
        Assert.True(cm.cammove!.Enabled && !cm.camfollow!.Enabled && !cm.camdash!.Enabled);
        // The next press must give chase, which shows that the cycle starts again from orbit and
        // does not go on from the side view.
        Hit(Key.C);
        Assert.Equal("2", cm.text_camid.Value);
    }

    [Fact]
    public void Getting_out_in_the_dash_view_leaves_the_camera_off_the_truck_and_getting_in_brings_the_view_back()
    {
        Hit(Key.C);
        Hit(Key.C);
        gm.LeaveTruck();
        run.StepUntil(() => !kit.dalam_truk, 120);
        // A camera still parented here would stay fixed to the truck after the player has got out.
        Assert.Null(view.Parent);
        gm.EnterTruck();
        run.StepUntil(() => kit.dalam_truk, 120);
        // The view chosen before getting out comes back, not the orbit view that a new start
        // gives.
        Assert.Same(DashAnchor, view.Parent);
        Assert.Equal(("3", cm.interior_layer), (cm.text_camid!.Value, cam.CullingMask));
    }

    // ---- cinematic mode ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cinematic_mode_watches_the_truck_from_a_spot_and_the_key_leaves_it_to_the_orbit_view(bool key)
    {
        Hit(Key.C);
        Hit(Key.C); // from the dash cam, so the mode must unparent and see the outside again
        Press(key, Key.V, cm.cin_button);
        Assert.Equal((camera_manager.Cinematic, "-", "ON"), (cm.camid, cm.text_camid!.Value, cm.cintext!.Value));
        Assert.False(cm.cammove!.Enabled || cm.camfollow!.Enabled || cm.camdash!.Enabled);
        Assert.Null(view.Parent);
        Assert.Equal(cm.exterior_layer, cam.CullingMask);
        // Only spots 1 to 3 are allowed; spot 0 is skipped.
        Assert.Contains(cm.cin_cam.Skip(1).Take(3), s => Vector3.Distance(s.Transform.Position, view.Position) < 1e-3f);
        // The camera aims above the truck's origin by cin_aim_height. A dot product over 0.999
        // allows an error of about 2.5 degrees.
        var toTruck = Vector3.Normalize(cm.truckplayer!.Transform.Position + new Vector3(0, cm.cin_aim_height, 0) - view.Position);
        Assert.True(Vector3.Dot(toTruck, view.Forward) > 0.999f, "aimed at the truck");

        // The screen button cannot leave the mode, so the rest applies to the key alone.
        if (!key) return;
        Press(key, Key.V, cm.cin_button);
        Assert.Equal((0, "1", "OFF"), (cm.camid, cm.text_camid.Value, cm.cintext.Value));
        Assert.True(cm.cammove.Enabled);
        Hit(Key.C);
        Assert.Equal("2", cm.text_camid.Value);
    }

    [Fact]
    public void The_cinematic_button_only_enters_the_mode_and_the_view_switch_button_leaves_it()
    {
        Press(false, Key.V, cm.cin_button);
        // The second tap must change nothing: a button that toggled would show "OFF" below.
        Press(false, Key.V, cm.cin_button);
        Assert.Equal((camera_manager.Cinematic, "-", "ON"), (cm.camid, cm.text_camid!.Value, cm.cintext!.Value));
        Assert.False(cm.cammove!.Enabled);

        Press(false, Key.C, cm.buttonstring);
        Assert.Equal((0, "1", "OFF"), (cm.camid, cm.text_camid.Value, cm.cintext.Value));
        Assert.True(cm.cammove.Enabled);
    }

    [Fact]
    public void The_view_switch_also_leaves_the_cinematic_mode()
    {
        Hit(Key.V);
        Hit(Key.C);
        Assert.Equal((0, "1", "OFF"), (cm.camid, cm.text_camid!.Value, cm.cintext!.Value));
    }

    [Fact]
    public void Map1_has_spots_around_the_home_drive_and_the_mode_uses_spots_1_to_3_only()
    {
        // At least four are needed, as spot 0 is left out and three remain to draw from.
        Assert.True(cm.cin_cam.Count >= 4);
        // A fixed seed makes the 200 draws the same in each run, so the check for all three spots
        // cannot fail by chance.
        cm.cin_dice = new Random(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            cm.nextcamcin();
            // A position that matches no spot gives -1, which would break the comparison with 1, 2
            // and 3.
            seen.Add(cm.cin_cam.FindIndex(s => s.Transform.Position == view.Position));
        }
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        // The three are within the mode's reach of the drive from the garage to the road, so it can follow the truck out.
        var garage = kit.Transform.Position;
        // Height is left out: the distance is measured on the ground plane.
        Assert.All(cm.cin_cam.Skip(1).Take(3), s => Assert.InRange(Vector2.Distance(new(s.Transform.Position.X, s.Transform.Position.Z), new(garage.X, garage.Z)), 5f, 40f));
    }

    [Theory]
    [InlineData(14.5f, false)]
    [InlineData(15.5f, true)]
    public void The_cinematic_camera_jumps_when_the_truck_is_more_than_15_away_but_once_a_second_at_most(float distance, bool jumps)
    {
        var truck = cm.truckplayer!.Transform.Position;
        // The spots lie on a circle around the truck, so a jump never brings the camera nearer and
        // the distance condition stays the same throughout.
        var spots = Enumerable.Range(0, 4).Select(i =>
        {
            var s = new GameObject("test_spot_" + i);
            float a = i * MathF.PI / 2;
            s.Transform.Position = truck + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * distance;
            return s;
        }).ToList();
        var dice = new CountingDice();
        cm.cin_dice = dice;
        // The order matters: the key enters the mode with the map's own spots, then the list is
        // swapped, and the explicit call moves the camera onto a test spot and restarts the
        // one-second wait.
        Hit(Key.V);
        cm.cin_cam = spots;
        cm.nextcamcin();
        // Each jump draws once from the dice, so the rise in draws counts the jumps, even one that
        // lands on a similar spot.
        int before = dice.Draws;
        // Every spot is as far as the first: within the second after a jump it stays put.
        run.Step(55);
        Assert.InRange(cm.distan, distance - 0.1f, distance + 0.1f);
        Assert.Equal(before, dice.Draws);
        // After 55 frames the second is not yet over, after 62 it is. The same pair is repeated
        // for the second jump, at 117 and 124 frames.
        run.Step(7);
        Assert.Equal(jumps ? before + 1 : before, dice.Draws);
        run.Step(55);
        Assert.Equal(jumps ? before + 1 : before, dice.Draws);
        run.Step(7);
        Assert.Equal(jumps ? before + 2 : before, dice.Draws);
    }

    // ---- orbit: wheel, drag and pinch ----

    [Theory]
    [InlineData(-1f, 12.1f)] // one notch back: out by a tenth
    [InlineData(1f, 9.9f)]
    [InlineData(-50f, 24f)] // the far limit
    [InlineData(50f, 6f)] // the near limit
    public void The_wheel_zooms_the_orbit_within_its_limits(float notches, float expected)
    {
        var orbit = cm.cammove!;
        // The truck stands in its garage: here the zoom alone, the walls pull the view in elsewhere.
        orbit.pull = null;
        Assert.Equal(11f, orbit.distance);
        // A notch changes the distance by a tenth: 11 × 1.1 = 12.1 going out and 11 × 0.9 = 9.9
        // coming in. Fifty notches run into the limits of 24 and 6.
        run.Input.Scroll(notches);
        run.Step();
        Assert.Equal(expected, orbit.distance, 3);
        // Checks the camera itself as well, since the stored distance could be right while the
        // view had not moved.
        Assert.Equal(expected, Vector3.Distance(OrbitCentre, view.Position), 2);
    }

    [Theory]
    [InlineData(100f, 0f, 24f, 0f)] // right: 12 × 0.02 degrees a pixel
    [InlineData(0f, 100f, 0f, 12f)] // down: the view rises, 6 × 0.02 a pixel
    [InlineData(0f, -100f, 0f, -12f)]
    public void A_mouse_drag_turns_the_orbit(float dx, float dy, float yaw, float pitch)
    {
        var orbit = cm.cammove!;
        // Starts well between the pitch limits of 5 and 70, so a change of 12 either way gives 42
        // or 18 and is not cut off.
        orbit.y = 30;
        float x0 = orbit.x, y0 = orbit.y;
        Drag(new(640, 360), new Vector2(dx, dy), MouseButton.Left);
        Assert.Equal(x0 + yaw, orbit.x, 2);
        Assert.Equal(y0 + pitch, orbit.y, 2);
        var look = Vector3.Normalize(OrbitCentre - view.Position);
        Assert.True(Vector3.Dot(look, view.Forward) > 0.999f, "still looking at the truck");
    }

    [Theory]
    [InlineData(MouseButton.Left, 2000f, 70)]
    [InlineData(MouseButton.Right, 2000f, 70)]
    [InlineData(MouseButton.Left, -2000f, 5)]
    public void A_long_drag_stops_at_the_pitch_limits(MouseButton button, float dy, int limit)
    {
        Drag(new(640, 360), new Vector2(0, dy), button);
        // 2000 pixels at 0.12 degrees each would be 240 degrees, so only the limit can give
        // exactly this value. Both mouse buttons turn the view.
        Assert.Equal(limit, cm.cammove!.y);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_does_not_turn_the_view()
    {
        var orbit = cm.cammove!;
        var canvas = run.Find("hud_canvas").GetComponent<Canvas>()!;
        // The light switch: a button that leaves the view alone.
        var rect = run.Find("ui_lights").Transform.Find("light")!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        float s = canvas.ScaleFactor;
        // Rectangles are in canvas units with y going up, while the mouse is in window pixels with
        // y going down. At scale 1 in a window 720 high, a centre at y = 100 becomes mouse y =
        // 620.
        var onButton = new Vector2(rect.Center.X * s, run.Host.ScreenSize.Y - rect.Center.Y * s);
        float x0 = orbit.x;
        Drag(onButton, new Vector2(-300, 0), MouseButton.Left);
        // Compared exactly, because the drag must not touch the angle at all.
        Assert.Equal(x0, orbit.x);
    }

    [Fact]
    public void Fingers_spreading_move_the_orbit_out_and_the_limit_holds_from_the_next_frame()
    {
        var orbit = cm.cammove!;
        // Close enough to the limit of 24 that the 5 m of the pinch pass it: 23 + 5 = 28.
        orbit.distance = 23f;
        // Both fingers move 50 px apart: 100 px of spread × 0.5 / 10 = 5 m.
        touch.Extra = [new(1, new(500, 400), new(-50, 0), TouchPhase.Moved), new(2, new(800, 400), new(50, 0), TouchPhase.Moved)];
        run.Step();
        Assert.Equal(28f, orbit.distance, 3);
        // With the fingers gone nothing adds to the distance, so the drop to 24 comes from the
        // limit alone.
        touch.Extra = [];
        run.Step();
        Assert.Equal(24f, orbit.distance, 3);
    }

    [Fact]
    public void Fingers_closing_bring_the_orbit_in()
    {
        var orbit = cm.cammove!;
        // A first frame with a tiny movement gets the gesture going; the distance is read only
        // after it, so its own effect does not count.
        touch.Extra = [new(1, new(400, 400), new(-1, 0), TouchPhase.Moved), new(2, new(900, 400), new(1, 0), TouchPhase.Moved)];
        run.Step();
        float d = orbit.distance;
        // The gap shrinks from 500 to 400 pixels, and 100 × 0.5 / 10 = 5 m closer.
        touch.Extra = [new(1, new(450, 400), new(50, 0), TouchPhase.Moved), new(2, new(850, 400), new(-50, 0), TouchPhase.Moved)];
        run.Step();
        Assert.Equal(d - 5f, orbit.distance, 3);
    }

    /// <summary>
    /// Makes a drag as a player does: point, press, move in ten steps, release, with a frame after
    /// each.
    /// </summary>
    void Drag(Vector2 from, Vector2 by, MouseButton button)
    {
        // The jump to the start gets a frame of its own with no button down, so it is not taken
        // for part of the drag.
        run.Input.MousePosition = from;
        run.Step();
        run.Input.HoldMouse(button);
        run.Step();
        const int steps = 10;
        for (int i = 1; i <= steps; i++)
        {
            // Worked out from the start each time and not added up, so the last step lands exactly
            // on the full distance.
            run.Input.MousePosition = from + by * i / steps;
            run.Step();
        }
        run.Input.ReleaseMouse(button);
        run.Step();
    }

    // ---- chase view and follower ----

    [Fact]
    public void The_chase_view_of_a_truck_standing_still_keeps_its_yaw()
    {
        Hit(Key.C);
        float yaw = Yaw(view.Forward);
        // The view must start well off the truck's heading, or a camera that swung behind it would
        // go unnoticed.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(yaw, Yaw(kit.Transform.Forward))) > 30, "starts off the truck's heading");
        run.Step(120);
        // Only the truck settling on its springs moves it, by less than a degree of the 35 it is off.
        Assert.InRange(MathUtil.DeltaAngle(yaw, Yaw(view.Forward)), -1f, 1f);
    }

    [Fact]
    public void While_driving_the_chase_view_swings_behind_the_truck_and_the_follower_keeps_over_it()
    {
        Hit(Key.C);
        run.Input.Hold(Key.W);
        // Waits for real speed before measuring, as the chase view keeps its yaw while the truck
        // stands; the 150 frames after it give the view 3 s to swing round.
        run.StepUntil(() => kit.io_rb!.Velocity.Length() > 3f, 1500, 0.02f);
        run.Step(150, 0.02f);
        run.Input.Release(Key.W);
        var truck = kit.Transform;
        var pivot = truck.Position + cm.camfollow!.offset;
        var back = view.Position - pivot;
        // Height is removed from both vectors so that only the heading is compared.
        var flatBack = Vector3.Normalize(back with { Y = 0 });
        var flatForward = Vector3.Normalize(truck.Forward with { Y = 0 });
        // -1 would be exactly behind; -0.95 allows about 18 degrees to either side.
        Assert.True(Vector3.Dot(flatBack, flatForward) < -0.95f, $"behind the truck: {Vector3.Dot(flatBack, flatForward)}");
        Assert.InRange(new Vector2(back.X, back.Z).Length(), 8f, 12f);
        Assert.InRange(back.Y, 3f, 6f);
        Assert.True(Vector3.Dot(Vector3.Normalize(-back), view.Forward) > 0.999f, "looking at the truck");

        var follower = gm.fp!.Transform;
        Assert.True(Vector3.Distance(truck.Position, follower.Position) < 1e-3f);
        Assert.Equal(0f, MathUtil.DeltaAngle(Yaw(truck.Forward), Yaw(follower.Forward)), 1);
        // A forward vector without height and an up vector of 1 mean that the follower stays
        // level, whatever the truck's pitch or roll.
        Assert.Equal(0f, follower.Forward.Y, 4);
        Assert.Equal(1f, follower.Up.Y, 4);
    }

    [Fact]
    public void The_follower_takes_the_heading_of_a_tilted_object_without_its_tilt()
    {
        var tilted = new GameObject("tilted");
        // All three angles are set, and only the 70 degrees of yaw may come through.
        tilted.Transform.SetPositionAndRotation(new Vector3(3, 4, 5), MathUtil.FromEuler(new Vector3(20, 70, 10)));
        var follower = new GameObject("follower").AddComponent<Followplayer>();
        follower.Player = tilted.Transform;
        run.Step();
        Assert.Equal(new Vector3(3, 4, 5), follower.Transform.Position);
        Assert.Equal(new Vector3(0, 70, 0), Round(follower.Transform.EulerAngles));
    }

    /// <summary>
    /// One decimal hides the float noise of turning angles into a rotation and back, so the vectors
    /// can be compared exactly.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 1), MathF.Round(v.Y, 1), MathF.Round(v.Z, 1));

    /// <summary>
    /// Heading in degrees: 0 along +Z and 90 along +X.
    /// </summary>
    static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;

    // ---- CCTV zone ----

    [Fact]
    public void A_cctv_zone_takes_the_view_while_the_truck_is_inside()
    {
        var zone = new GameObject("cctv_zone");
        // The zone is moved and the truck stays put, which gives the same entering and leaving
        // without driving. It starts 200 m off, so the camera must be off at first.
        zone.Transform.Position = kit.Transform.Position + new Vector3(0, 0, 200);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(30, 10, 30);
        box.IsTrigger = true;
        var cctv = zone.AddComponent<cctv_view>();
        cctv.cam = new GameObject("cctv_cam").AddComponent<Camera>();
        var calls = new List<bool>();
        // Records each call, so the test sees the order and also that there is one call per
        // crossing and not one per frame.
        cctv.cameracctv = calls.Add;
        run.Step(2);
        Assert.False(cctv.cam.Enabled);

        zone.Transform.Position = kit.Transform.Position;
        run.Step(3, 0.02f);
        Assert.Equal(new[] { true }, calls);
        Assert.True(cctv.cam.Enabled);

        zone.Transform.Position = kit.Transform.Position + new Vector3(0, 0, 200);
        run.Step(3, 0.02f);
        Assert.Equal(new[] { true, false }, calls);
        Assert.False(cctv.cam.Enabled);
    }

    /// <summary>The scripted keys and mouse, plus extra fingers on the screen.</summary>
    sealed class TouchInput(ScriptedInput inner) : IInputSource
    {
        public List<Touch> Extra { get; set; } = [];

        public void Poll(InputFrame frame)
        {
            // The scripted input fills the frame first, and then the extra touches are replaced.
            // Fingers stay down in each later frame until the test sets Extra to an empty list.
            inner.Poll(frame);
            frame.ExtraTouches.Clear();
            frame.ExtraTouches.AddRange(Extra);
        }
    }

    sealed class CountingDice : Random
    {
        public int Draws;
        /// <summary>
        /// Goes round the range in order: Next(1, 4) gives 1, 2, 3 and then 1 again. The upper
        /// bound is left out, as in Random.
        /// </summary>
        public override int Next(int minValue, int maxValue) => minValue + Draws++ % (maxValue - minValue);
    }
}
