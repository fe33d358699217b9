using System.Numerics;
using Kalvora.Game.world.Driving;
using Kalvora.Engine;
using Kalvora.Game.core;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>A driver that steers along a route on the roads: steering right positive, the pedal positive for throttle.</summary>
public interface IRouteDriver
{
    (float steer, float pedal) Control(Vector2 position, Vector2 heading, float speedMs, float maxSteerDeg);
}

/// <summary>
/// The benchmark's road driver on an open route: it drives round a loop that runs out along the
/// route, a little past its end and back the same way, and is stopped at the goal.
/// </summary>
public sealed class LoopRouteDriver : IRouteDriver
{
    readonly LoopPilot pilot;

    /// <summary><paramref name="route"/> runs from where the truck is to the goal, in (x, z).</summary>
    public LoopRouteDriver(IReadOnlyList<Vector2> route)
    {
        var loop = new List<Vector2>(route);
        // On past the goal, so the driver looking ahead does not turn back before it gets there.
        if (route.Count >= 2 && Vector2.Distance(route[^1], route[^2]) > 0.5f)
            loop.Add(route[^1] + Vector2.Normalize(route[^1] - route[^2]) * 30f);
        for (int i = route.Count - 2; i > 0; i--) loop.Add(route[i]);
        pilot = new LoopPilot(loop);
    }

    public (float steer, float pedal) Control(Vector2 position, Vector2 heading, float speedMs, float maxSteerDeg) =>
        pilot.Control(position, heading, speedMs, maxSteerDeg);
}

/// <summary>Drives the owned truck along a route with the gamepad (left stick, triggers), as a player with a pad would.</summary>
public static class RouteDriving
{
    /// <summary>
    /// Turns the truck round on the spot as a driver in a yard would: backs up steering away from
    /// the way, then pulls forward steering towards it, until it faces the way.
    /// </summary>
    static void TurnTowards(WindowGame g, Kalvora.Game.garage.vehicle_kit kit, Vector3 point, string what)
    {
        for (int k = 0; k < 8; k++)
        {
            float angle = WindowGame.AngleTo(kit.Transform, point);
            if (Math.Abs(angle) < 45f) return;
            Move(g, kit, reverse: k % 2 == 0, steer: k % 2 == 0 ? -Math.Sign(angle) : Math.Sign(angle));
        }
        if (Math.Abs(WindowGame.AngleTo(kit.Transform, point)) >= 45f) Fail(g, what, $"{what}: could not turn the truck round towards {point}");
    }

    /// <summary>A few metres forward or back at full lock, then stopped.</summary>
    static void Move(WindowGame g, Kalvora.Game.garage.vehicle_kit kit, bool reverse, float steer)
    {
        var vc = kit.io_vc!;
        var from = kit.Transform.Position;
        g.Input.SetPadAxis(PadAxis.LeftX, steer);
        // Held at a standstill the brake backs up.
        g.Input.SetPadAxis(reverse ? PadAxis.LeftTrigger : PadAxis.RightTrigger, 0.7f);
        try
        {
            for (int i = 0; i * WindowGame.Dt < 4f; i++)
            {
                if (Vector3.Distance(kit.Transform.Position, from) > 6f) break;
                if (i * WindowGame.Dt > 1.5f && Math.Abs(vc.speed) < 0.3f) break;
                g.Frames(1);
            }
        }
        finally
        {
            g.Input.SetPadAxis(PadAxis.LeftTrigger, 0);
            g.Input.SetPadAxis(PadAxis.RightTrigger, 0);
        }
        // Stop with the other pedal, then stand.
        g.Input.SetPadAxis(reverse ? PadAxis.RightTrigger : PadAxis.LeftTrigger, 1f);
        try { g.PlayUntil(() => Math.Abs(vc.speed) < 0.4f, 4, "stopping in the turn"); }
        finally
        {
            g.Input.SetPadAxis(PadAxis.LeftTrigger, 0);
            g.Input.SetPadAxis(PadAxis.RightTrigger, 0);
            g.Input.SetPadAxis(PadAxis.LeftX, 0);
        }
        g.Frames(5);
    }

    /// <summary>Saves the picture of where it went wrong, then fails.</summary>
    static void Fail(WindowGame g, string what, string message)
    {
        g.Shot("failed " + what);
        Assert.Fail(message);
    }

    /// <summary>Whether <paramref name="p"/> stands inside the trigger volume of a place or job point, <paramref name="margin"/> metres in from its sides.</summary>
    public static bool InVolume(GameObject point, Vector3 p, float margin)
    {
        var box = point.GetComponent<Kalvora.Engine.Physics.BoxCollider>() ?? point.Transform.Find("trigger")?.GameObject.GetComponent<Kalvora.Engine.Physics.BoxCollider>();
        if (box == null) return false;
        var local = box.Transform.InverseTransformPoint(p) - box.Center;
        return Math.Abs(local.X) < box.Size.X / 2 - margin && Math.Abs(local.Z) < box.Size.Z / 2 - margin;
    }

    /// <summary>How long the driver waits in all for cars in front, and how often it backs off an obstacle, before it gives up.</summary>
    const float MaxWaitS = 60f;
    const int MaxBackOffs = 4;

    /// <summary>Makes the driver; the one place that names the driver kind.</summary>
    public static Func<IReadOnlyList<Vector2>, IRouteDriver> NewDriver = route => new LoopRouteDriver(route);

    /// <summary>
    /// Follows <paramref name="route"/> (goal first, as the route lines hold it) until the truck is
    /// within <paramref name="within"/> metres of the goal or <paramref name="done"/> holds, then
    /// brakes to a stop. It waits for a car close in front and backs off whatever it runs up against;
    /// neither counts against <paramref name="seconds"/>. Fails when it is not there in time or stays wedged.
    /// </summary>
    public static void DriveRoute(this WindowGame g, IReadOnlyList<Vector3> route, float within, float seconds, string what, Func<bool>? done = null)
    {
        var kit = game_manager.GM!.OwnedKit ?? throw new Xunit.Sdk.XunitException("no truck is owned");
        var vc = kit.io_vc!;
        var t = kit.Transform;
        var way = new List<Vector2> { new(t.Position.X, t.Position.Z) };
        for (int i = route.Count - 1; i >= 0; i--)
        {
            var p = new Vector2(route[i].X, route[i].Z);
            if (Vector2.Distance(p, way[^1]) > 1f) way.Add(p);
        }
        var goal = way[^1];
        var driver = NewDriver(way);
        // Off with the handbrake, as a player pulling away does.
        if (Kalvora.Game.vehicle.VehicleStandardInput.VSI is { HB: >= 0.5f }) g.Tap(Key.Space);
        // A way that starts behind (out of a yard the truck drove into): turn round first.
        if (way.Skip(1).FirstOrDefault(p => Vector2.Distance(p, way[0]) > 12f) is var first && first != default)
            TurnTowards(g, kit, new Vector3(first.X, t.Position.Y, first.Y), what);
        float stuck = 0, waited = 0;
        int backOffs = 0, frames = 0;
        // What the drive did, every few seconds and at each wait and back-off, for the failure message.
        var trail = new List<string>();
        void Note(string e) => trail.Add($"{e} at {Obstacles.P(t.Position)} {vc.speed:0.0} m/s");
        string Trail() => " Lately: " + string.Join("; ", trail.TakeLast(14));
        try
        {
            for (int i = 0; ; i++)
            {
                var at = new Vector2(t.Position.X, t.Position.Z);
                if (Vector2.Distance(at, goal) <= within || (done?.Invoke() ?? false)) break;
                if (i * WindowGame.Dt > seconds) Fail(g, what, $"{what}: not reached within {seconds} s of driving; the truck is at {t.Position} going {vc.speed:0.0} m/s, {Vector2.Distance(at, goal):0} m from the goal {goal}." + Trail());
                var (steer, pedal) = driver.Control(at, new Vector2(t.Forward.X, t.Forward.Z), vc.speed, vc.maxSteerAngle);
                // The last metres slowly, so it stops where it should.
                float left = Vector2.Distance(at, goal);
                if (left < 30f && vc.speed > 2f + left * 0.25f) pedal = Math.Min(pedal, -0.6f);
                // A car close in front (waiting at a light, turning out): brake and wait for it, off the clock.
                if (++frames % 250 == 0) Note($"{i * WindowGame.Dt:0} s");
                if (Obstacles.CarAhead(t, 9f + vc.speed) is { } car && waited < MaxWaitS)
                {
                    if (waited == 0 || trail.Count == 0 || !trail[^1].StartsWith("waiting")) Note($"waiting for '{car.GameObject.Name}' at {Obstacles.P(car.Position)}");
                    g.Input.SetPadAxis(PadAxis.LeftX, 0);
                    g.Input.SetPadAxis(PadAxis.RightTrigger, 0);
                    g.Input.SetPadAxis(PadAxis.LeftTrigger, vc.speed > 0.3f ? 1 : 0);
                    waited += WindowGame.Dt;
                    stuck = 0;
                    i--;
                    g.Frames(1);
                    continue;
                }
                g.Input.SetPadAxis(PadAxis.LeftX, steer);
                g.Input.SetPadAxis(PadAxis.RightTrigger, Math.Max(0, pedal));
                g.Input.SetPadAxis(PadAxis.LeftTrigger, vc.speed > 0.5f ? Math.Max(0, -pedal) : 0);
                stuck = pedal > 0.5f && Math.Abs(vc.speed) < 0.5f ? stuck + WindowGame.Dt : 0;
                if (stuck > 4f)
                {
                    // Against something: back off a few metres steering the other way, as a driver would, and go on.
                    if (++backOffs > MaxBackOffs)
                        Fail(g, what, $"{what}: the truck stands wedged at {Obstacles.P(t.Position)}, {Vector2.Distance(at, goal):0} m from the goal, " +
                            $"after backing off {MaxBackOffs} times; {Obstacles.Around(t, t.Position + t.Forward * 8f, 1f, 3.5f)}." + Trail());
                    Note("backing off " + Obstacles.Around(t, t.Position + t.Forward * 8f, 1f, 3.5f));
                    g.Input.SetPadAxis(PadAxis.RightTrigger, 0);
                    Move(g, kit, reverse: true, steer: backOffs % 2 == 1 ? -MathF.Sign(steer + 0.01f) : MathF.Sign(steer + 0.01f));
                    stuck = 0;
                    continue;
                }
                g.Frames(1);
            }
        }
        finally
        {
            g.Input.SetPadAxis(PadAxis.LeftX, 0);
            g.Input.SetPadAxis(PadAxis.RightTrigger, 0);
        }
        // Brake to a stop; held brake at a standstill would back up, so let go once stopped, and
        // put the handbrake on, so it stands still (getting out needs it at rest).
        g.Input.SetPadAxis(PadAxis.LeftTrigger, 1);
        try { g.PlayUntil(() => vc.speed < 0.5f || Time.TimeScale < 0.01f, 10, $"{what}: stopping"); }
        finally { g.Input.SetPadAxis(PadAxis.LeftTrigger, 0); }
        if (Time.TimeScale < 0.01f) return;
        if (Kalvora.Game.vehicle.VehicleStandardInput.VSI is { HB: < 0.5f }) g.Tap(Key.Space);
        g.PlayUntil(() => (kit.io_va?.speed ?? 0) <= 0.01f, 5, $"{what}: standing still");
    }
}
