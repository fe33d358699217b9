using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.core;
using Kalvora.Game.Tests.vehicle;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.world;

/// <summary>
/// The map's buildings are solid: the truck and the walker stop at them, the cameras stay in front
/// of them, and the places one drives into (the fuel station's lanes, the garage, the wash bay)
/// can still be driven into.
/// </summary>
public sealed class SolidWorldTests
{
    static Quaternion Yaw(float deg) => MathUtil.FromEuler(new Vector3(0, deg, 0));

    static float Ground(Vector3 p) =>
        Physics.Raycast(p with { Y = 80 }, -Vector3.UnitY, out var hit, 200, LayerMask.GetMask("ground")) ? hit.Point.Y : 1.2f;

    /// <summary>A structure of the map, or the home plot's garage (which stands on its anchor).</summary>
    static Transform Structure(GameRun run, string name) =>
        name == "garage" ? Kalvora.Game.home.rumah_custom_mesh.RCM!.garage_pos!.Transform : run.Find("props").Transform.Find(name)!;

    /// <summary>The structure's biggest solid box: the building itself.</summary>
    static BoxCollider Building(GameRun run, string name) =>
        Structure(run, name).GameObject.GetComponentsInChildren<BoxCollider>()
            .Where(b => !b.IsTrigger).MaxBy(b => b.Size.X * b.Size.Y * b.Size.Z)!;

    /// <summary>Whether a point lies inside a box collider, grown by <paramref name="grow"/> on every side.</summary>
    static bool Inside(BoxCollider box, Vector3 world, float grow = 0f)
    {
        var local = box.Transform.InverseTransformPoint(world) - box.Center;
        var half = box.Size / 2 + new Vector3(grow);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    /// <summary>Static scenery (no body of its own) within <paramref name="radius"/> of a point.</summary>
    static Collider[] SceneryAt(Vector3 p, float radius) =>
        Physics.OverlapSphere(p, radius, LayerMask.Everything, QueryTriggerInteraction.Ignore)
            .Where(c => c.GameObject.GetComponentInParent<Rigidbody>() == null && c is not TerrainCollider).ToArray();

    /// <summary>Stands the truck on the ground at <paramref name="at"/>, heading <paramref name="yawDeg"/>, at rest.</summary>
    static void Park(DrivingRun d, Vector3 at, float yawDeg)
    {
        var body = d.Kit.io_rb!;
        d.Kit.Transform.SetPositionAndRotation(at with { Y = Ground(at) + 0.6f }, Yaw(yawDeg));
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Physics.SyncTransforms();
        d.Step(40);
    }

    /// <summary>Full throttle for <paramref name="seconds"/>, noting the furthest the truck's nose got along its heading.</summary>
    static void Drive(DrivingRun d, float seconds, Key key = Key.W)
    {
        d.Input.Hold(key);
        d.Step((int)(seconds / DrivingRun.Dt));
        d.Input.Release(key);
    }

    static float YawOf(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    [Theory]
    [InlineData("dealer")]
    [InlineData("shop_bed")]
    [InlineData("site_gudang_semen")]
    [InlineData("fuel_station")]
    public void The_truck_driven_at_a_building_stops_against_it(string name)
    {
        using var d = new DrivingRun();
        var building = Building(d.Run, name);
        var t = building.Transform;
        // From the building's front side (its +Z, where the door and the road are), heading straight at it.
        var centre = t.TransformPoint(building.Center);
        var front = t.Forward;
        var start = centre + front * (building.Size.Z / 2 + 9f);
        Park(d, start, YawOf(t) + 180f);
        Drive(d, 6f);

        var body = d.Kit.io_rb!;
        Assert.False(Inside(building, d.Kit.Transform.Position), $"the truck drove into the {name}");
        // Pressed against the wall, it no longer gets anywhere.
        Assert.InRange(body.Velocity.Length(), 0f, 2f);
        Assert.True(Vector3.Dot(d.Kit.Transform.Position - centre, front) > building.Size.Z / 2,
            $"the truck's origin is {Vector3.Dot(d.Kit.Transform.Position - centre, front):0.0} m from the {name}'s middle");
    }

    [Fact]
    public void The_truck_stops_at_a_palm_trunk()
    {
        using var d = new DrivingRun();
        var palms = d.Run.Find("tree_palm").Transform;
        // A palm with open ground 14 m to its west, so the truck meets the trunk and nothing else.
        Transform? palm = null;
        for (int i = 0; i < palms.ChildCount && palm == null; i++)
        {
            var p = palms.GetChild(i);
            var from = p.Position + new Vector3(-14, 0, 0);
            from.Y = Ground(from) + 1f;
            if (Physics.Raycast(from, Vector3.UnitX, out var hit, 16f, LayerMask.Everything & ~LayerMask.GetMask("ground"), QueryTriggerInteraction.Ignore)
                && hit.Collider.Transform == p && MathF.Abs(Ground(from) - Ground(p.Position)) < 0.5f && MathF.Abs(p.Position.Y - Ground(p.Position)) < 0.5f)
                palm = p;
        }
        Assert.NotNull(palm);
        Park(d, palm!.Position + new Vector3(-13, 0, 0.3f), 90f);
        Drive(d, 6f);
        Assert.True(d.Kit.Transform.Position.X < palm.Position.X, "the truck drove through the palm");
        Assert.InRange(d.Kit.io_rb!.Velocity.Length(), 0f, 2f);
    }

    [Fact]
    public void The_walker_walks_into_a_wall_and_stops()
    {
        using var run = new GameRun(seed: s => s.SetString("nama", "Budi"));
        run.Step(30);
        var gm = game_manager.GM!;
        var walker = gm.fps_player!;
        var building = Building(run, "dealer");
        var t = building.Transform;
        var centre = t.TransformPoint(building.Center);
        var at = centre + t.Forward * (building.Size.Z / 2 + 4f);
        walker.Transform.SetPositionAndRotation(at with { Y = Ground(at) + 0.05f }, Yaw(YawOf(t) + 180f));
        walker.GetComponentInChildren<FirstPersonLook>()!.velocity = new Vector2(YawOf(t) + 180f, 0);
        Physics.SyncTransforms();
        run.Step(10, 0.02f);

        run.Input.Hold(Key.LeftShift);
        run.Input.Hold(Key.W);
        run.Step(150, 0.02f);
        run.Input.Release(Key.W);
        run.Input.Release(Key.LeftShift);

        float fromMiddle = Vector3.Dot(walker.Transform.Position - centre, t.Forward);
        Assert.InRange(fromMiddle, building.Size.Z / 2, building.Size.Z / 2 + 1f);
        var eyes = walker.GetComponentInChildren<FirstPersonLook>()!.Transform.Position;
        Assert.False(Inside(building, eyes), "the walker's eyes are in the wall");
    }

    public static TheoryData<string, int> Views => new() { { "site_gudang_semen", 1 }, { "site_gudang_semen", 0 }, { "dealer", 1 } };

    /// <summary>The truck backed up to a building, nose out: the view behind it would be inside the building.</summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void The_view_of_a_truck_backed_against_a_building_stays_in_front_of_the_wall(string name, int view)
    {
        using var d = new DrivingRun();
        var building = Building(d.Run, name);
        var t = building.Transform;
        var centre = t.TransformPoint(building.Center);
        // The truck's rear a little off the front wall; the truck's origin is near its cab.
        Park(d, centre + t.Forward * (building.Size.Z / 2 + 6f), YawOf(t));
        var cm = camera_manager.CM!;
        // Straight behind the truck; the chase view keeps the heading it is switched on at while the truck stands.
        cm.cammove!.place(YawOf(t), 20f);
        if (view == 1) cm.next_view();
        d.Step(100);

        var camera = cm.Transform.Position;
        var pivot = d.Kit.Transform.Position + new Vector3(0, 1.5f, 0);
        Assert.False(Inside(building, camera, grow: 0.2f), $"the camera at {camera} is in the {name}");
        Assert.Empty(SceneryAt(camera, 0.25f));
        Assert.False(Physics.Linecast(camera, pivot, out var hit, CameraPull.Mask, QueryTriggerInteraction.Ignore) && hit.Rigidbody == null,
            "a wall stands between the camera and the truck");
    }

    [Fact]
    public void The_chase_view_of_a_truck_under_the_fuel_station_canopy_stays_under_the_roof()
    {
        using var d = new DrivingRun();
        var station = Structure(d.Run, "fuel_station");
        // In the middle lane, towards the kiosk: straight behind, the view would be on the roof.
        Park(d, station.Position - station.Forward * 3f, YawOf(station) + 180f);
        camera_manager.CM!.cammove!.place(YawOf(station) + 180f, 20f);
        camera_manager.CM.next_view();
        d.Step(100);
        var roof = station.GameObject.GetComponentsInChildren<BoxCollider>().Single(b => b.Size.Y < 1f && b.Size.X > 10f);
        float underside = roof.Transform.TransformPoint(roof.Center).Y - roof.Size.Y / 2;
        var camera = camera_manager.CM.Transform.Position;
        Assert.True(camera.Y < underside, $"the chase camera at {camera.Y:0.0} m is not under the canopy's roof at {underside:0.0} m");
        Assert.Empty(SceneryAt(camera, 0.25f));
        var cab = d.Kit.Transform.Position + new Vector3(0, 2.5f, 0);
        Assert.False(Physics.Linecast(camera, cab, out var hit, CameraPull.Mask, QueryTriggerInteraction.Ignore) && hit.Rigidbody == null,
            "the canopy stands between the camera and the truck");
    }

    [Fact]
    public void The_fuel_station_lane_can_be_driven_into_and_opens_the_pump()
    {
        using var d = new DrivingRun();
        var station = Structure(d.Run, "fuel_station");
        // From the road side, down the middle lane between the pump islands.
        Park(d, station.Position + station.Forward * 16f, YawOf(station) + 180f);
        Assert.False(d.Gm.ui_isi_bensin!.ActiveSelf);
        d.Input.Hold(Key.W);
        d.Run.StepUntil(() => d.Gm.ui_isi_bensin.ActiveSelf, 400, DrivingRun.Dt);
        d.Input.Release(Key.W);
        Assert.True(d.Gm.ui_isi_bensin.ActiveSelf);
    }

    [Theory]
    [InlineData("garage", 14f, 0f)]
    [InlineData("wash_bay", 16f, 0f)]
    [InlineData("workshop", 15f, -1.5f)]
    public void A_drive_in_place_can_be_driven_into(string name, float from, float inside)
    {
        using var d = new DrivingRun();
        var place = Structure(d.Run, name);
        Park(d, place.Position + place.Forward * from, YawOf(place) + 180f);
        var target = place.Position + place.Forward * inside;
        d.Input.Hold(Key.W);
        d.Run.StepUntil(() => Vector3.Dot(d.Kit.Transform.Position - target, place.Forward) < 0f, 500, DrivingRun.Dt);
        d.Input.Release(Key.W);
        Assert.True(Vector3.Dot(d.Kit.Transform.Position - target, place.Forward) < 0f,
            $"the truck stopped {Vector3.Dot(d.Kit.Transform.Position - target, place.Forward):0.0} m short of the {name}'s middle");
    }
}
