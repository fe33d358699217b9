/*
 * Checks the home plot by playing it: keys are held, menu methods called and frames stepped, then
 * scene, account and store are compared. `Plot` wraps a run for the shop and placement tests,
 * while the tests with a truck under way use `DrivingRun`. Buying a variant and applying a
 * placement are separate paths, and both end in the store. Restart tests therefore copy chosen
 * keys into a second store and start a new run from it. Managers are reached through statics, so
 * they have to be read from the run that is currently alive.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Physics;
using Kalvora.Game.core;
using Kalvora.Game.home;
using Kalvora.Game.profile;
using Kalvora.Game.Tests.vehicle;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.home;

/// <summary>The home plot's shop: opening a part, previewing and buying variants, moving and turning the garage and the house, the probes, applying and restoring a placement, the gate and the house door.</summary>
public class HomePlotTests
{
    /// <summary>
    /// Owns the run and disposes it. The properties look the managers up at each use, so they are
    /// valid only while this run is the live one.
    /// </summary>
    sealed class Plot : IDisposable
    {
        public GameRun Run { get; }
        public Plot(int money = 0, SaveStoreSeed? seed = null)
        {
            // Name and money go in before the test's own seed, which can therefore override both.
            Run = new GameRun(seed: s =>
            {
                // Signed in, so no name field holds the keyboard.
                s.SetString("nama", "Budi");
                s.SetInt("uang", money);
                seed?.Invoke(s);
            });
            Run.Step();
        }
        public game_manager Gm => game_manager.GM!;
        public HomePlot Home => Gm.HomePlot;
        public rumah_custom_mesh Mesh => rumah_custom_mesh.RCM!;
        public rumah_menu Menu => Gm.RM!;
        public Transform Garage => Mesh.garage_pos!.Transform;
        public Transform House => Mesh.home_pos!.Transform;
        public void Step(int frames = 1) => Run.Step(frames);
        public void Dispose() => Run.Dispose();

        /// <summary>Opens the plot's screen on the part, as its tab does.</summary>
        public void Open(string part)
        {
            // Covers a missing screen as well as a hidden one. When the screen is already open
            // only the part changes, so a test can call this again to switch from land to garage.
            if (Home.ui_rumah_custom is not { ActiveSelf: true }) Assert.True(Home.OpenHome());
            Home.OpenShowingOwned(part);
            Step();
        }

        /// <summary>Holds a key for the given seconds of game time.</summary>
        public void Hold(Key key, float seconds)
        {
            Run.Input.Hold(key);
            // Seconds are rounded to whole frames, so the time held may differ from the request by
            // up to half a frame.
            Run.Step((int)MathF.Round(seconds / GameRun.Frame));
            Run.Input.Release(key);
            // One more frame lets the game see the key released before the next press; otherwise
            // two presses could merge into one.
            Run.Step();
        }

        /// <summary>
        /// The purchase completes some frames after the call, so stepping is part of buying. The
        /// same wait serves a refused purchase, whose panel is checked afterwards.
        /// </summary>
        public void Buy()
        {
            Menu.beli_rumah();
            Step(12);
        }
    }

    public delegate void SaveStoreSeed(Kalvora.Engine.Save.SaveStore s);

    /// <summary>
    /// Compares by distance, one millimetre by default, because positions pass through float maths
    /// and sometimes through text.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("land", false)]
    [InlineData("fence", false)]
    [InlineData("garage", true)]
    [InlineData("home", true)]
    public void Opening_a_part_lists_its_variants_with_prices_and_shows_the_placement_controls_only_for_the_buildings(string part, bool placement)
    {
        using var p = new Plot();
        p.Open(part);
        Assert.Equal(part, p.Menu.name_custom);
        Assert.Equal(placement, p.Menu.set_posisi!.ActiveSelf);
        var prices = part switch
        {
            "land" => p.Mesh.harga_land_custom, "fence" => p.Mesh.harga_fence_custom, "garage" => p.Mesh.harga_garage_custom, _ => p.Mesh.harga_home_custom,
        };
        Assert.True(prices.Count >= 3, "every part has several variants");
        for (int i = 0; i < prices.Count; i++)
        {
            Assert.True(p.Menu.menu_ui[i].ActiveSelf);
            Assert.Equal(i + "\nRp. " + prices[i], p.Menu.menu_txt[i].Value);
        }
        // Variant 0 is the one a new plot starts with, and it costs nothing.
        Assert.Equal(0, prices[0]);
    }

    [Theory]
    [InlineData("land", 1)]
    [InlineData("fence", 2)]
    [InlineData("garage", 1)]
    [InlineData("home", 2)]
    public void A_variant_bought_with_exactly_its_price_is_owned_kept_shown_and_restored_at_the_next_start(string part, int id)
    {
        // Lives outside the first run so that it can feed the second one after the first is
        // disposed.
        var store = Kalvora.Engine.Save.SaveStore.InMemory();
        int price;
        using (var p = new Plot(money: 0))
        {
            var list = Variants(p.Mesh, part);
            price = Prices(p.Mesh, part)[id];
            // The price is known only once the scene has loaded, after the seed has run. The money
            // is therefore set in both the store and the live account, which have to agree.
            p.Run.Store.SetInt("uang", price);
            p.Gm._akun!.akun_uang = price;
            p.Open(part);
            p.Menu.pilih_rumah(id);
            Assert.True(list[id].ActiveSelf);
            // A preview replaces the variant on show, so the owned one is hidden even before any
            // payment.
            Assert.False(list[0].ActiveSelf);
            p.Buy();
            Assert.Equal(0, p.Run.Store.GetInt("uang"));
            Assert.Equal(id, p.Run.Store.GetInt(part));
            // A completed purchase puts the selection back to 0. In the refused purchase further
            // down it stays at the previewed id.
            Assert.Equal(0, p.Gm.selected_custom_rumah);
            Assert.True(list[id].ActiveSelf);
            // Leaving the screen keeps the bought variant.
            p.Home.CloseHome();
            Assert.True(list[id].ActiveSelf);
            // Only these values are carried over, so what the second run shows can come only from
            // the stored ids.
            foreach (var key in new[] { "land", "fence", "garage", "home", "uang" }) store.SetInt(key, p.Run.Store.GetInt(key));
        }
        using var again = new GameRun(store);
        again.Step();
        var shown = Variants(rumah_custom_mesh.RCM!, part);
        Assert.True(shown[id].ActiveSelf, $"{part} {id} is not shown after a restart");
        // Exactly one variant may be active; a default left on under the bought one would fail
        // here.
        Assert.Single(shown, v => v.ActiveSelf);
    }

    [Fact]
    public void A_rupiah_short_the_purchase_is_refused_and_the_preview_goes_when_the_screen_closes()
    {
        using var p = new Plot();
        int price = p.Mesh.harga_garage_custom[2];
        p.Gm._akun!.akun_uang = price - 1;
        p.Run.Store.SetInt("uang", price - 1);
        p.Open("garage");
        p.Menu.pilih_rumah(2);
        p.Buy();
        Assert.True(p.Gm.ui_uang_tidak_cukup!.ActiveSelf);
        Assert.Equal(price - 1, p.Run.Store.GetInt("uang"));
        // The key must be missing, not just 0, as 0 is itself a valid variant.
        Assert.False(p.Run.Store.HasKey("garage"));
        Assert.Equal(2, p.Gm.selected_custom_rumah);
        p.Home.CloseHome();
        // Closing the screen drops the unpaid preview and brings the owned variant back.
        Assert.True(p.Mesh.garage_custom[0].ActiveSelf);
        Assert.False(p.Mesh.garage_custom[2].ActiveSelf);
    }

    /// <summary>
    /// Names other than the first three fall through to the house, so a misspelt part would
    /// silently test the house.
    /// </summary>
    static List<GameObject> Variants(rumah_custom_mesh m, string part) => part switch
    {
        "land" => m.land_custom, "fence" => m.fence_custom, "garage" => m.garage_custom, _ => m.home_custom,
    };

    static List<int> Prices(rumah_custom_mesh m, string part) => part switch
    {
        "land" => m.harga_land_custom, "fence" => m.harga_fence_custom, "garage" => m.harga_garage_custom, _ => m.harga_home_custom,
    };

    /// <summary>Each key, and where one second of it takes the building in its own axes.</summary>
    public static TheoryData<Key, float, float> Moves => new()
    {
        { Key.W, 0, -2 },
        { Key.Up, 0, -2 },
        { Key.S, 0, 2 },
        { Key.A, 1, 0 },
        { Key.D, -1, 0 },
        { Key.Right, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void One_second_of_a_placement_key_moves_the_house_along_its_own_axes(Key key, float x, float z)
    {
        using var p = new Plot();
        p.Open("home");
        var start = p.House.Position;
        var turn = p.House.Rotation;
        p.Hold(key, 1f);
        // Turns the world displacement back by the building's starting rotation, giving movement
        // in its own axes. W for one second should give (0, 0, -2) whichever way the house faces.
        // At 2 m/s the 0.05 tolerance equals 25 ms of movement, which absorbs frame rounding.
        var local = Vector3.Transform(p.House.Position - start, Quaternion.Inverse(turn));
        Near(new Vector3(x, 0, z), local, 0.05f);
    }

    [Fact]
    public void The_placement_keys_do_nothing_while_the_land_is_open_and_the_turn_keys_turn_once_a_press()
    {
        using var p = new Plot();
        p.Open("land");
        var start = p.Garage.Position;
        p.Hold(Key.W, 0.5f);
        Near(start, p.Garage.Position);

        p.Open("garage");
        var turn = p.Garage.Rotation;
        p.Hold(Key.Q, 1f);
        // The turn is multiplied on the right, so it is applied about the building's own vertical
        // axis. Q is held for a full second but must count as one step of 45 degrees.
        var expected = turn * MathUtil.FromEuler(new Vector3(0, -45, 0));
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. A limit of 0.9999 lets the two differ by about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, p.Garage.Rotation)) > 0.9999f, "one press turns the garage by −45° once");
        p.Hold(Key.E, 0.1f);
        // E undoes Q, so the garage faces its starting direction again.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, p.Garage.Rotation)) > 0.9999f);
        // The on-screen button turns it as the key does.
        p.Run.Host.Input.SetButton("cr_+45", true);
        // The button is down for one frame and up for the next, which amounts to a single press.
        p.Step();
        p.Run.Host.Input.SetButton("cr_+45", false);
        p.Step();
        Assert.True(MathF.Abs(Quaternion.Dot(turn * MathUtil.FromEuler(new Vector3(0, 45, 0)), p.Garage.Rotation)) > 0.9999f);
    }

    [Fact]
    public void The_garage_pushed_into_the_house_warns_and_cannot_be_applied_until_moved_clear()
    {
        using var p = new Plot();
        p.Open("garage");
        // Stored text before any move, kept to show that the refused apply wrote nothing.
        var saved = p.Run.Store.GetString("garage_pos");
        Assert.False(p.Menu.warning_text!.ActiveSelf);
        Assert.True(p.Menu.apply_pos!.Interactable);
        // The house stands on the garage's −x side.
        p.Run.Input.Hold(Key.D);
        // D pushes the garage towards its -x side, where the house is. The wait ends at the first
        // frame with a warning, or after 600 frames at most.
        p.Run.StepUntil(() => p.Menu.warning_text.ActiveSelf, 600);
        p.Run.Input.Release(Key.D);
        // A few frames without input make sure that the warning holds while the garage rests, not
        // only while it moves.
        p.Step(3);
        Assert.True(p.Menu.warning_text.ActiveSelf);
        Assert.False(p.Menu.apply_pos.Interactable);
        Assert.True(p.Mesh.tbrcp_garasi!.tbrc[0].out_of_bound);
        // Called directly, past the disabled button, to show that the method itself refuses a
        // blocked placement.
        p.Gm.apply_home_pos();
        Assert.Equal(saved, p.Run.Store.GetString("garage_pos"));

        // A moves the other way, so the same probe has to clear and enable the button again.
        p.Run.Input.Hold(Key.A);
        p.Run.StepUntil(() => !p.Menu.warning_text.ActiveSelf, 600);
        p.Run.Input.Release(Key.A);
        p.Step(3);
        Assert.True(p.Menu.apply_pos.Interactable);
    }

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.S)]
    [InlineData(Key.A)]
    public void The_house_pushed_to_the_fence_or_through_the_gate_warns(Key key)
    {
        using var p = new Plot();
        p.Open("home");
        p.Run.Input.Hold(key);
        p.Run.StepUntil(() => p.Menu.warning_text!.ActiveSelf, 1200);
        p.Run.Input.Release(key);
        p.Step(3);
        Assert.True(p.Menu.warning_text!.ActiveSelf);
        Assert.False(p.Menu.apply_pos!.Interactable);
        // Far on, out beyond the fence, it still may not be applied.
        p.Hold(key, 8f);
        Assert.True(p.Menu.warning_text.ActiveSelf);
    }

    [Fact]
    public void An_applied_garage_placement_is_stored_as_text_moves_the_spawn_and_is_where_the_truck_stands_after_a_restart()
    {
        var store = Kalvora.Engine.Save.SaveStore.InMemory();
        Vector3 applied;
        Quaternion appliedTurn;
        using (var p = new Plot())
        {
            // Supplies a text object for the debug output, so that the saved-position message can
            // be read below.
            p.Gm.txt_debug = new GameObject("debug").AddComponent<Kalvora.Engine.UI.Text>();
            p.Open("garage");
            // At 2 m/s each hold moves the garage 3 m, first along its -z and then along its +x.
            p.Hold(Key.W, 1.5f);
            p.Hold(Key.A, 1.5f);
            Assert.False(p.Menu.warning_text!.ActiveSelf);
            p.Gm.apply_home_pos();
            applied = p.Garage.Position;
            appliedTurn = p.Garage.Rotation;
            string text = p.Run.Store.GetString("garage_pos");
            Assert.Equal(text, p.Gm._akun!.garasi_save_pos);
            // Three position numbers, a bar, then four rotation numbers. The comma separates
            // values, so decimals must be written with a point; exponents are allowed.
            Assert.Matches(@"^-?[0-9.E+-]+,-?[0-9.E+-]+,-?[0-9.E+-]+\|-?[0-9.E+-]+,-?[0-9.E+-]+,-?[0-9.E+-]+,-?[0-9.E+-]+$", text);
            Assert.EndsWith("savepos garage:" + text + "\n", p.Gm.txt_debug.Value);
            // Applying also moves the truck's spawn point, in the same session and without a
            // restart.
            Near(applied, p.Gm.truk_spawn_pos[0].Position);
            // A move not applied is undone by cancel, back to the applied place, not the one before.
            p.Hold(Key.S, 1f);
            p.Gm.reset_transform_home();
            Near(applied, p.Garage.Position);
            // Moved again and left unapplied: the next start puts it back.
            p.Hold(Key.S, 1f);
            // Only the applied text goes into the second store, so the move made just above is
            // lost with this run.
            store.SetString("garage_pos", text);
        }
        using var again = new GameRun(store);
        again.Step();
        Near(applied, rumah_custom_mesh.RCM!.garage_pos!.Transform.Position);
        Near(applied, game_manager.GM!.truk_spawn_pos[0].Position);
        Assert.True(MathF.Abs(Quaternion.Dot(appliedTurn, game_manager.GM.truk_spawn_pos[0].Rotation)) > 0.9999f);
    }

    [Fact]
    public void The_gate_opens_for_the_walker_and_closes_behind_him()
    {
        using var p = new Plot();
        var gate = p.Run.Find("gate");
        var anim = gate.GetComponent<Animator>()!;
        var walker = p.Gm.fps_player!;
        walker.SetActive(true);
        // A point 12 m out along the gate's forward axis, where the walker must leave the gate
        // shut. The later point is 2 m out and must open it.
        var outside = gate.Transform.Position + gate.Transform.Forward * 12f + Vector3.UnitY * 1.2f;
        walker.Transform.Position = outside;
        // The position was written straight to the transform, so it is passed on to physics before
        // the gate's state is judged.
        Physics.SyncTransforms();
        p.Step(5);
        Assert.Equal(0, anim.GetInteger("state"));
        walker.Transform.Position = gate.Transform.Position + Vector3.UnitY * 1.2f + gate.Transform.Forward * 2f;
        Physics.SyncTransforms();
        p.Step(5);
        Assert.Equal(1, anim.GetInteger("state"));
        var leaf = gate.Transform.Find("leaf_left")!;
        // The leaf's local rotation when shut.
        var closed = Quaternion.Identity;
        p.Step(60);
        // A dot product below 0.9 means that the leaf has turned by more than about 52 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(closed, leaf.LocalRotation)) < 0.9f, "the leaf has swung open");
        walker.Transform.Position = outside;
        Physics.SyncTransforms();
        p.Step(5);
        Assert.Equal(0, anim.GetInteger("state"));
    }

    [Fact]
    public void The_gate_opens_for_the_truck_driven_out_of_the_garage_and_closes_once_it_is_through()
    {
        using var d = new DrivingRun();
        var gate = d.Run.Find("gate");
        var anim = gate.GetComponent<Animator>()!;
        Assert.Equal(0, anim.GetInteger("state"));
        // The truck is driven, not teleported, so the gate has to react to it on the way out.
        d.Input.Hold(Key.W);
        d.Run.StepUntil(() => anim.GetInteger("state") == 1, 500, DrivingRun.Dt);
        // On out to the street and stopped there.
        d.Run.StepUntil(() => Vector3.Dot(d.Kit.Transform.Position - gate.Transform.Position, gate.Transform.Forward) > 12f, 500, DrivingRun.Dt);
        d.Input.Release(Key.W);
        // Space holds the truck in the street while the gate gets time to close.
        d.Input.Hold(Key.Space);
        d.Run.StepUntil(() => anim.GetInteger("state") == 0, 300, DrivingRun.Dt);
        d.Input.Release(Key.Space);
    }

    [Fact]
    public void The_house_door_moves_with_the_house_and_puts_the_walker_inside()
    {
        using var p = new Plot();
        p.Open("home");
        // Moves the house about 3 m along its +x, so a door volume or entry point left at the old
        // place would be noticed.
        p.Hold(Key.A, 1.5f);
        p.Gm.apply_home_pos();
        p.Home.CloseHome();
        var door = p.House.Find("door")!;
        var walker = p.Gm.fps_player!;
        walker.SetActive(true);
        walker.Transform.Position = door.Position;
        Physics.SyncTransforms();
        p.Step(5);
        Assert.True(p.Gm.ui_btn_home_in!.ActiveSelf, "the enter-house button shows at the moved door");
        var inside = p.House.Find("home_in_pos")!.Position;
        // Standing at the door is what fills in the target for entering, and it must come from the
        // house's new position.
        Near(inside, p.Gm.home_in_pos_temp);
        p.Gm.home_in();
        p.Step(3);
        // May be null, which is why both kinematic checks are conditional.
        var body = walker.GetComponent<Rigidbody>();
        p.Run.StepUntil(() => Vector3.Distance(walker.Transform.Position, inside) < 0.5f, 30);
        if (body != null) Assert.True(body.IsKinematic, "held still while it is put inside");
        // Within these frames the body must be handed back to physics, or the walker could not
        // move afterwards.
        p.Step(12);
        if (body != null) Assert.False(body.IsKinematic);
        // Enough frames for physics to push the walker away if the entry point overlapped a wall
        // or the floor.
        p.Step(60);
        // Inside the walls, on the floor: not pushed out.
        var local = p.House.InverseTransformPoint(walker.Transform.Position);
        Assert.True(MathF.Abs(local.X) < 3f && MathF.Abs(local.Z) < 3.5f, $"the walker is at {local} in the house's axes");

        // And out again through the door.
        walker.GetComponentInChildren<FirstPersonLook>()!.velocity = new Vector2(YawOf(p.House), 0);
        // The look was just set to the house's forward yaw. It gets a few frames to turn the
        // walker before W is pressed, so that he heads for +z.
        p.Step(5);
        p.Run.Input.Hold(Key.W);
        p.Step(150);
        p.Run.Input.Release(Key.W);
        local = p.House.InverseTransformPoint(walker.Transform.Position);
        // The room ends at 3.5 on the local z axis, so a larger value means that he has passed the
        // door.
        Assert.True(local.Z > 3.5f, $"the walker did not get out of the door; it is at {local} in the house's axes");
    }

    [Theory]
    [InlineData("garage_custom")]
    [InlineData("home_custom")]
    [InlineData("fence_custom")]
    public void Every_building_and_fence_variant_has_solid_walls_on_its_probe_layer_and_looks_different(string part)
    {
        using var p = new Plot();
        var list = part switch { "garage_custom" => p.Mesh.garage_custom, "home_custom" => p.Mesh.home_custom, _ => p.Mesh.fence_custom };
        // Fences and buildings sit on separate layers, and a wall on the wrong one would not match
        // the layer its kind is expected to use.
        string layer = part == "fence_custom" ? "batas_pager" : "rumah_custom";
        // A cheap fingerprint of each variant: vertex count plus the colour in the middle of the
        // colour array. Two variants match only if both agree.
        var meshes = new List<(int Vertices, Kalvora.Engine.Rendering.Color First)>();
        foreach (var v in list)
        {
            // Inactive children are included because just one variant is shown at a time. Triggers
            // are left out, since they stop nothing.
            var solids = v.GetComponentsInChildren<BoxCollider>(true).Where(b => !b.IsTrigger).ToArray();
            Assert.NotEmpty(solids);
            Assert.All(solids, b => Assert.Equal(LayerMask.NameToLayer(layer), b.GameObject.Layer));
            var mesh = v.GetComponentInChildren<Kalvora.Engine.Rendering.MeshRenderer>(true)!.Mesh!;
            meshes.Add((mesh.Vertices.Length, mesh.Colors[mesh.Colors.Length / 2]));
        }
        Assert.Equal(meshes.Count, meshes.Distinct().Count());
    }

    /// <summary>
    /// Solid colliders within the radius that are neither terrain nor part of something with a
    /// rigidbody. This leaves the truck itself out of the result.
    /// </summary>
    static Collider[] SceneryAt(Vector3 p, float radius) =>
        Physics.OverlapSphere(p, radius, LayerMask.Everything, QueryTriggerInteraction.Ignore)
            .Where(c => c.GameObject.GetComponentInParent<Rigidbody>() == null && c is not TerrainCollider).ToArray();

    /// <summary>
    /// Heading in degrees around the vertical axis: 0 when facing +z and 90 when facing +x.
    /// </summary>
    static float YawOf(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_chase_view_of_the_truck_in_the_garage_stays_out_of_its_walls_and_roof(int garage)
    {
        using var d = new DrivingRun(seed: s => s.SetInt("garage", garage));
        var anchor = rumah_custom_mesh.RCM!.garage_pos!.Transform;
        // Height is zeroed on both sides, as the truck's origin and the garage's need not be
        // level.
        Assert.True(Vector3.Distance(anchor.Position with { Y = 0 }, d.Kit.Transform.Position with { Y = 0 }) < 2f, "the truck starts in the garage");
        var cm = camera_manager.CM!;
        // Straight behind the truck, low: where the back wall and the roof are.
        cm.cammove!.place(YawOf(d.Kit.Transform), 12f);
        d.Step(100);
        var camera = cm.Transform.Position;
        // A point 1.5 m above the truck's origin stands for what the camera looks at.
        var pivot = d.Kit.Transform.Position + new Vector3(0, 1.5f, 0);
        Assert.Empty(SceneryAt(camera, 0.25f));
        // A hit on something with a rigidbody is accepted, because the line ends at the truck.
        // Only a fixed obstacle in between fails the check.
        Assert.False(Physics.Linecast(camera, pivot, out var hit, CameraPull.Mask, QueryTriggerInteraction.Ignore) && hit.Rigidbody == null,
            $"{hit.Collider?.GameObject.Name} stands between the camera and the truck");
    }

    [Theory]
    [InlineData("garage", 0)]
    [InlineData("garage", 1)]
    [InlineData("home", 0)]
    [InlineData("home", 2)]
    public void The_truck_driven_at_the_side_of_a_building_stops_against_it(string part, int variant)
    {
        using var d = new DrivingRun(seed: s => s.SetInt(part, variant));
        var anchor = (part == "garage" ? rumah_custom_mesh.RCM!.garage_pos! : rumah_custom_mesh.RCM!.home_pos!).Transform;
        // The plot has no run-up room, so the building is stood on the street in front of the gate for this.
        var gate = d.Run.Find("gate").Transform;
        var spot = gate.Position + gate.Forward * 16f;
        // Casts down from height 80 on the ground layer only, so other things in the street are
        // not taken for the surface. If nothing is hit, the height worked out from the gate is
        // kept.
        spot.Y = Physics.Raycast(spot with { Y = 80 }, -Vector3.UnitY, out var ground, 200, LayerMask.GetMask("ground")) ? ground.Point.Y : spot.Y;
        // Sets the anchor directly and skips the apply step, because a building out here would not
        // pass the placement checks.
        anchor.SetPositionAndRotation(spot, gate.Rotation);
        Physics.SyncTransforms();
        // At the building's +x side, 11 m from its middle, heading straight at it.
        var side = anchor.Right;
        var body = d.Kit.io_rb!;
        // The truck's yaw is taken from the reversed side vector, so it faces the building: with
        // side at +x it looks along -x. The extra 0.8 m keeps it from starting inside the ground.
        d.Kit.Transform.SetPositionAndRotation((anchor.Position + side * 11f) with { Y = anchor.Position.Y + 0.8f },
            MathUtil.FromEuler(new Vector3(0, MathF.Atan2(-side.X, -side.Z) * MathUtil.Rad2Deg, 0)));
        // Moving a transform doesn't stop the body, so leftover motion is cleared before the
        // run-up.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Physics.SyncTransforms();
        // Lets the truck drop onto its wheels before the throttle is applied.
        d.Step(40);
        d.Input.Hold(Key.W);
        d.Step(300);
        d.Input.Release(Key.W);
        // Distance measured along the side axis only, starting at 11, so drifting along the wall
        // doesn't count.
        float fromMiddle = Vector3.Dot(d.Kit.Transform.Position - anchor.Position, side);
        var size = part == "garage" ? rumah_custom_mesh.RCM.garage_size : rumah_custom_mesh.RCM.home_size;
        // Half the building's width is the wall's position. The truck's origin must stay outside
        // it and yet have come closer than 8.5, which rules out both driving through and never
        // arriving.
        Assert.True(fromMiddle > size.X / 2, $"the truck is {fromMiddle:0.0} m from the {part}'s middle: it drove through the wall");
        // It got there and was stopped: pressed against the wall, not parked where it started.
        Assert.True(fromMiddle < 8.5f, $"the truck stayed {fromMiddle:0.0} m out");
        Assert.InRange(body.Velocity.Length(), 0f, 2f);
    }
}
