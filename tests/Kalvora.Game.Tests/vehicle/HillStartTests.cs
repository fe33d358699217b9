using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Game.core;
using Kalvora.Game.scenes;
using Xunit.Abstractions;

namespace Kalvora.Game.Tests.vehicle;

/// <summary>
/// The player's own truck, loaded, pulling away up a grass hill of the real map: it must climb
/// without hunting gears (at most one upshift out of each gear).
/// </summary>
public class HillStartTests(ITestOutputHelper output)
{
    /// <summary>A straight stretch of open land rising at a steady grade.</summary>
    public sealed record Hill(Vector2 Foot, Vector2 Uphill, float GradePercent, float LengthM);

    const float StretchM = 45f, StepM = 1.5f, ClimbM = 30f;

    /// <summary>
    /// The steadiest straight 45 m of grass outside the town that rises <paramref name="fromPercent"/> to
    /// <paramref name="toPercent"/> (no stretch of it 5 points under or over), found by sampling the
    /// ground's height grid, with no collider standing on it and no more than 12 % of slope across it.
    /// </summary>
    static Hill? FindHill(Kalvora.Game.world.MapGeometry.HeightField field, float fromPercent, float toPercent, Func<Vector2, bool> clear)
    {
        Hill? best = null;
        float bestSpread = float.MaxValue;
        for (float x = -290; x <= 290; x += 6)
            for (float z = -290; z <= 250; z += 6)
            {
                if (MathF.Max(MathF.Abs(x), MathF.Abs(z)) < 200) continue; // the town and its edge
                for (int k = 0; k < 24; k++)
                {
                    float a = k * MathF.PI / 12;
                    var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
                    var foot = new Vector2(x, z);
                    var end = foot + dir * StretchM;
                    if (MathF.Abs(end.X) > 300 || MathF.Abs(end.Y) > 300) continue;
                    float H(Vector2 p) => field.SampleHeight(p.X, p.Y);
                    float mean = (H(end) - H(foot)) / StretchM * 100f;
                    if (mean < fromPercent || mean > toPercent) continue;
                    float lo = float.MaxValue, hi = float.MinValue, sideLo = float.MaxValue, sideHi = float.MinValue;
                    bool ok = true;
                    var across = new Vector2(-dir.Y, dir.X);
                    for (float s = 0; s < StretchM && ok; s += StepM)
                    {
                        var p = foot + dir * s;
                        float g = (H(p + dir * StepM) - H(p)) / StepM * 100f;
                        lo = MathF.Min(lo, g);
                        hi = MathF.Max(hi, g);
                        float side = (H(p + across * 1.5f) - H(p - across * 1.5f)) / 3f * 100f;
                        sideLo = MathF.Min(sideLo, side);
                        sideHi = MathF.Max(sideHi, side);
                        ok = g >= fromPercent - 5f && g <= toPercent + 5f && MathF.Abs(side) < 12f;
                    }
                    // Steady along, and not twisted across (a twist lifts a wheel).
                    float spread = hi - lo + 2f * (sideHi - sideLo);
                    if (!ok || spread >= bestSpread) continue;
                    if (!clear(foot) || !clear(end) || !Enumerable.Range(1, 11).All(i => clear(foot + dir * (StretchM * i / 12f)))) continue;
                    best = new Hill(foot, dir, mean, StretchM);
                    bestSpread = spread;
                }
            }
        return best;
    }

    [Fact]
    public void A_loaded_truck_pulls_away_up_a_grass_hill_of_the_map_without_hunting_gears()
    {
        // The map's open land has no steady 45 m steeper than this; steeper slopes are the engine's own tests.
        const float fromPercent = 15f, toPercent = 20f, within = 12f;
        using var d = new DrivingRun(s => s.SetInt("loadbak", 1));
        var field = Map1Geometry.For(GameRun.Content.Map1).Field;
        var truckBody = d.Kit.io_rb!;
        var hill = FindHill(field, fromPercent, toPercent, p =>
        {
            // Nothing solid (a tree, a building, a wall) within reach of the truck over this point.
            var c = new Vector3(p.X, field.SampleHeight(p.X, p.Y) + 2.6f, p.Y);
            return Physics.OverlapSphere(c, 2.2f, LayerMask.Everything, QueryTriggerInteraction.Ignore)
                .All(o => o is TerrainCollider || o.AttachedRigidbody == truckBody);
        });
        Assert.NotNull(hill);
        output.WriteLine($"hill: foot ({hill.Foot.X:0}, {hill.Foot.Y:0}), heading ({hill.Uphill.X:0.00}, {hill.Uphill.Y:0.00}), {hill.GradePercent:0.0} % over {hill.LengthM:0} m");

        // Loaded as a job would load it, and parked at the foot, nose uphill, on the handbrake.
        truckBody.Mass += 3000f; // on the truck and its bed as the load fitted them
        Vector3 Ground(Vector2 p) => new(p.X, field.SampleHeight(p.X, p.Y), p.Y);
        var at = hill.Foot + hill.Uphill * 5f;
        var forward = Vector3.Normalize(Ground(at + hill.Uphill * 3f) - Ground(at - hill.Uphill * 3f));
        var start = Ground(at) + Vector3.UnitY * 0.8f;
        d.Kit.Transform.SetPositionAndRotation(start, MathUtil.LookRotation(forward, Vector3.UnitY));
        truckBody.Velocity = Vector3.Zero;
        truckBody.AngularVelocity = Vector3.Zero;
        Physics.SyncTransforms();
        d.Vsi.set_handbrake(1);
        d.Step(150);
        var parked = d.Kit.Transform.Position;
        Assert.True(d.Vc.wheels.All(w => w.isGrounded), $"the truck does not stand on its wheels at the foot of the hill: at {parked}, ground {field.SampleHeight(parked.X, parked.Z):0.00}, up {d.Kit.Transform.Up}, wheels {string.Join(" ", d.Vc.wheels.Select(w => w.Name + ":" + w.isGrounded + "/" + w.IsActiveAndEnabled))}");

        Assert.All(d.Vc.wheels, w => Assert.Equal(GroundKind.Soft, w.groundKind));

        d.Vsi.set_handbrake(0);
        d.Input.Hold(Key.W);
        int gear = d.Vc.gear, shifts = 0;
        var upshifts = new Dictionary<int, int>();
        float t = 0, climbed = 0;
        const float limit = 20f;
        Vector3 moved = default;
        while (t < limit && climbed < ClimbM)
        {
            d.Step();
            t += DrivingRun.Dt;
            moved = d.Kit.Transform.Position - parked;
            climbed = Vector2.Dot(new Vector2(moved.X, moved.Z), hill.Uphill);
            if (d.Vc.gear == gear) continue;
            shifts++;
            if (d.Vc.gear > gear) upshifts[gear] = upshifts.GetValueOrDefault(gear) + 1;
            gear = d.Vc.gear;
        }
        d.Input.Release(Key.W);
        output.WriteLine($"+3000 kg up {hill.GradePercent:0.0} % grass: {climbed:0.0} m along and {moved.Y:0.0} m up in {t:0.0} s, " +
            $"{d.Vc.speed * 3.6f:0.0} km/h at the end, gear {d.Vc.gear}, {shifts} gear changes, upshifts by gear: {string.Join(", ", upshifts.Select(u => $"{u.Key}: {u.Value}"))}");

        Assert.True(climbed >= ClimbM && t <= within, $"climbed {climbed:0.0} m in {t:0.0} s; {ClimbM:0} m within {within:0} s wanted");
        Assert.True(moved.Y >= ClimbM * 0.12f, $"rose only {moved.Y:0.0} m");
        Assert.All(upshifts, u => Assert.True(u.Value <= 1, $"shifted up out of gear {u.Key} {u.Value} times"));
    }
}
