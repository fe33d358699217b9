using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.scenes;
using Kalvora.Game.world.Driving;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>Getting to the truck and driving it with the keys, for the window tests.</summary>
public static class Driving
{
    /// <summary>The owned truck, or on the classic map its manager's truck.</summary>
    static vehicle_kit Kit => game_manager.GM?.OwnedKit
        ?? Kalvora.Game.missions.classic.Main_Manager.MM?.truck_transform?.GetComponent<vehicle_kit>()
        ?? throw new Xunit.Sdk.XunitException("no truck is owned");

    /// <summary>Carried to a few metres in front of the truck, the walker walks to the driver's door and gets in with E.</summary>
    public static void GetIn(this WindowGame g)
    {
        var gm = game_manager.GM!;
        var kit = Kit;
        var door = kit.player_pos_out!.Position;
        g.PutWalker(door + kit.Transform.Forward * 7f);
        g.WalkTo(door, () => gm.ui_btn_masuktruk!.ActiveSelf, 6, "the driver's door");
        g.Tap(Key.E);
        g.PlayUntil(() => kit.dalam_truk, 3, "getting in");
    }

    /// <summary>Stands the truck on the ground at <paramref name="at"/>, facing <paramref name="towards"/>, at rest.</summary>
    public static void PutTruck(this WindowGame g, Vector3 at, Vector3 towards)
    {
        var kit = Kit;
        var look = towards - at;
        float yaw = MathF.Atan2(look.X, look.Z);
        kit.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        if (kit.io_rb is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        kit.io_vc?.ResetVehicle();
        Physics.SyncTransforms();
        g.Play(0.5f);
    }

    /// <summary>The centre of a place's trigger volume, from the volume on the object or on its child "trigger".</summary>
    public static Vector3 VolumeCentre(GameObject point)
    {
        var box = point.GetComponent<BoxCollider>() ?? point.Transform.Find("trigger")?.GameObject.GetComponent<BoxCollider>()
            ?? throw new Xunit.Sdk.XunitException($"{point.Name} has no trigger volume");
        return box.Transform.TransformPoint(box.Center);
    }

    /// <summary>
    /// Puts the truck on the way in, <paramref name="metres"/> in front of the place's volume and
    /// straight ahead of it (a place faces its road; its buildings stand round the way in), then
    /// drives in with the keys (W, steering with A and D) and stops there with S.
    /// </summary>
    public static void DriveInto(this WindowGame g, GameObject point, PlaceDef place, float metres, string what)
    {
        var centre = VolumeCentre(point);
        float yaw = place.YawDeg * MathF.PI / 180f;
        var ahead = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        g.PutTruck((centre + ahead * metres) with { Y = place.PositionM.Y }, centre);
        g.DriveTo(centre, 2.5f, 20, what);
    }

    /// <summary>
    /// From the home's garage out through the plot's gate (its fence stands all round), then
    /// <paramref name="alongRoadM"/> metres on by the roads towards the town's middle, and stops.
    /// </summary>
    public static void DriveOutOfTheGate(this WindowGame g, float alongRoadM)
    {
        var kit = Kit;
        var gate = g.Find("trigger_pagar").Transform.Position;
        var outside = gate + Vector3.Normalize((gate - kit.Transform.Position) with { Y = 0 }) * 10f;
        g.DriveTo(gate, 2.5f, 20, "the home plot's gate");
        g.DriveTo(outside, 3f, 20, "out of the gate");
        var index = new MapIndex(GameBoot.Content!.Map1);
        var at = kit.Transform.Position;
        // Goal first, as the route lines hold it: the first metres are at its end.
        var way = new RoutePlanner(index).FromPoint(new(at.X, at.Z), index.Nodes["c_mid"].Xz, null, direct: false,
            heading: new(kit.Transform.Forward.X, kit.Transform.Forward.Z));
        var start = new List<Vector2> { way[^1] };
        float left = alongRoadM;
        for (int i = way.Count - 2; i >= 0 && left > 0; i--)
        {
            float step = Vector2.Distance(way[i], start[^1]);
            start.Add(step <= left ? way[i] : Vector2.Lerp(start[^1], way[i], left / step));
            left -= step;
        }
        start.Reverse();
        g.DriveRoute(start.Select(p => new Vector3(p.X, 0, p.Y)).ToList(), 3f, 60, "along the road from the gate");
    }

    /// <summary>Drives at <paramref name="target"/> with the keys until within <paramref name="within"/> metres, then brakes to a stop.</summary>
    public static void DriveTo(this WindowGame g, Vector3 target, float within, float seconds, string what)
    {
        var kit = Kit;
        var vc = kit.io_vc!;
        float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        float stuck = 0;
        int backOffs = 0;
        try
        {
            g.Input.Hold(Key.W);
            for (int i = 0; Flat(kit.Transform.Position, target) > within; i++)
            {
                if (i * WindowGame.Dt > seconds) Assert.Fail($"{what}: not reached within {seconds} s of driving; the truck is at {kit.Transform.Position} going {vc.speed:0.0} m/s, heading for {target}");
                float error = WindowGame.AngleTo(kit.Transform, target);
                Steer(g, error > 2 ? Key.D : error < -2 ? Key.A : Key.None);
                stuck = Math.Abs(vc.speed) < 0.5f ? stuck + WindowGame.Dt : 0;
                if (stuck > 2.5f)
                {
                    if (++backOffs > 3)
                        Assert.Fail($"{what}: the truck stands wedged at {Obstacles.P(kit.Transform.Position)} after backing off 3 times, heading for {target}; " +
                            Obstacles.Around(kit.Transform, target, 1f, 3.5f));
                    BackOff(g, kit, error > 0 ? Key.A : Key.D);
                    g.Input.Hold(Key.W);
                    stuck = 0;
                    continue;
                }
                g.Frames(1);
            }
        }
        finally
        {
            g.Input.Release(Key.W);
            Steer(g, Key.None);
        }
        g.Input.Hold(Key.S);
        // A panel that freezes play (the job-done one) ends the stop as well.
        try { g.PlayUntil(() => vc.speed < 0.5f || Time.TimeScale < 0.01f, 10, $"{what}: stopping"); }
        finally { g.Input.Release(Key.S); }
    }

    /// <summary>Backs up a few metres steering with <paramref name="steer"/> (away from the way), off the clock, then stops.</summary>
    public static void BackOff(this WindowGame g, vehicle_kit kit, Key steer)
    {
        var vc = kit.io_vc!;
        var from = kit.Transform.Position;
        g.Input.Release(Key.W);
        Steer(g, steer);
        // Held at a standstill the brake backs up.
        g.Input.Hold(Key.S);
        try
        {
            for (int i = 0; i * WindowGame.Dt < 3f && Vector3.Distance(kit.Transform.Position, from) < 4f; i++) g.Frames(1);
        }
        finally
        {
            g.Input.Release(Key.S);
            Steer(g, Key.None);
        }
        // Forward pedal while rolling back brakes.
        g.Input.Hold(Key.W);
        try { g.PlayUntil(() => vc.speed > -0.3f, 4, "stopping after backing off"); }
        finally { g.Input.Release(Key.W); }
    }

    static void Steer(WindowGame g, Key key)
    {
        foreach (var k in new[] { Key.A, Key.D })
            if (k == key) g.Input.Hold(k);
            else g.Input.Release(k);
    }
}
