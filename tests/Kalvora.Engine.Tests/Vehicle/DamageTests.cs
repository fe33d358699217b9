/*
 * Drives or strikes a truck, then compares the vertices of its cab mesh with a copy taken before
 * the blow. Two tests run the truck into a wall through the physics, while the rest call the
 * damage model directly for a dent of known depth. The copy has to be taken before the dent, since
 * it is the reference for both the dent's depth and an exact repair. Where a repair runs over
 * time, the world has to be stepped for it to advance.
 */
using System.Numerics;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Engine.Rendering;
using Xunit.Abstractions;

namespace Kalvora.Engine.Tests.Vehicle;

/// <summary>Dents from impacts, and their repair.</summary>
public class DamageTests(ITestOutputHelper output)
{
    /// <summary>The road with a wall across it whose near face is at z = <paramref name="wallZ"/>.</summary>
    static Action<Scene> RoadToWall(float wallZ) => s =>
    {
        // The wall's box is 2 m deep and centred 1 m beyond wallZ, so for 60 it spans z 60 to 62,
        // and y 0 to 4.
        TruckWorld.Road(s);
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 2, wallZ + 1);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 4, 2);
    };

    /// <summary>
    /// Reads the mesh from the renderer at each call, because a dent can swap in another mesh
    /// object; a reference held from before would miss the change.
    /// </summary>
    static Mesh Cab(TruckWorld w) => w.Truck.Transform.Find("cab")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;

    /// <summary>Drives at the wall at a steady speed until it stops against it; returns the damage model and the impact speed.</summary>
    static (VehicleDamageModel damage, float impact) HitWall(TruckWorld w, float kmh)
    {
        var damage = w.Truck.AddComponent<VehicleDamageModel>();
        float impact = 0;
        // Keeps the hardest hit, since pressing on against the wall may report further, weaker
        // ones.
        damage.impact += (v, _) => impact = MathF.Max(impact, v);
        w.Settle();
        // The throttle is switched fully on below the target speed and off above it, step by step.
        // The 25 s cover the approach and the contact, so a farther wall or a lower speed needs a
        // check that the truck still arrives.
        w.Run(25, () => w.Truck.throttleInput = w.Kmh < kmh ? 1 : 0);
        w.Truck.throttleInput = 0;
        w.Run(1);
        return (damage, impact);
    }

    [Fact]
    public void Hitting_a_wall_dents_the_front_and_leaves_the_back_alone()
    {
        using var w = new TruckWorld(RoadToWall(60));
        var original = Cab(w).Vertices.ToArray();
        var (damage, impact) = HitWall(w, 35);
        var now = Cab(w).Vertices;
        float front = 0, back = 0;
        for (int i = 0; i < now.Length; i++)
        {
            // Vertices are paired by index, so denting must keep their number and order.
            float moved = Vector3.Distance(now[i], original[i]);
            // The mesh's own z sorts the vertices: beyond 2.5 is the front and below 0 the back.
            // Those between are left unchecked.
            if (original[i].Z > 2.5f) front = MathF.Max(front, moved);
            if (original[i].Z < 0) back = MathF.Max(back, moved);
        }
        output.WriteLine($"wall at {impact:F1} m/s: front dented {front:F3} m, damage {damage.damageAmount:F2}");
        Assert.True(impact > 5f, $"impact {impact}");
        // The upper bound is the model's own limit, with a tenth of a millimetre for rounding.
        Assert.InRange(front, 0.05f, damage.maxDent + 1e-4f);
        Assert.Equal(0f, back);
        Assert.InRange(damage.damageAmount, 0.15f, 1f);
        // Inward: the front face moved back toward the cab.
        int tip = Array.FindIndex(original, v => v.Z > 3.1f && MathF.Abs(v.X) < 0.3f && MathF.Abs(v.Y) < 0.3f);
        Assert.True(now[tip].Z < original[tip].Z - 0.02f);
        Assert.True(w.AllFinite());
    }

    [Fact]
    public void A_gentle_nudge_leaves_no_dent()
    {
        using var w = new TruckWorld(RoadToWall(8));
        var original = Cab(w).Vertices.ToArray();
        var (damage, _) = HitWall(w, 4);
        // Without this check a truck that stopped short would pass as undented.
        Assert.True(w.Truck.Transform.Position.Z > 3.5f, "it never reached the wall");
        Assert.Equal(0f, damage.damageAmount);
        Assert.Equal(original, Cab(w).Vertices);
    }

    /// <summary>
    /// Dents a truck by 0.25 m at its nose without driving. The point is given in the truck's space
    /// and converted to world space, and the push goes backward along its heading. The world is
    /// handed over undisposed, so the caller must dispose it.
    /// </summary>
    static (TruckWorld w, VehicleDamageModel damage, Vector3[] original) Dented()
    {
        var w = new TruckWorld(s => TruckWorld.Road(s));
        var damage = w.Truck.AddComponent<VehicleDamageModel>();
        w.Run(0.5f);
        var original = Cab(w).Vertices.ToArray();
        var nose = w.Truck.Transform.TransformPoint(new Vector3(0, 1.1f, 3.2f));
        damage.Dent(nose, -w.Truck.Transform.Forward, 0.25f);
        return (w, damage, original);
    }

    [Fact]
    public void Repair_undoes_the_dent_gradually_and_exactly()
    {
        var (w, damage, original) = Dented();
        using var _ = w;
        float before = damage.damageAmount;
        Assert.True(before > 0.5f);
        damage.Repair(2f);
        w.Run(0.25f);
        Assert.True(damage.isRepairing);
        // A quarter of a second has to take off at least a fifth of the damage yet leave some,
        // which rules out both a stalled and an instant repair.
        Assert.InRange(damage.damageAmount, 0.01f, before * 0.8f);
        w.Run(5);
        Assert.False(damage.isRepairing);
        Assert.Equal(0f, damage.damageAmount);
        // Compared without tolerance: the repair must end on the original positions themselves,
        // not merely close to them.
        Assert.Equal(original, Cab(w).Vertices);
    }

    [Fact]
    public void Steps_of_a_tenth_end_the_repair_once_every_vertex_is_within_tolerance()
    {
        var (w, damage, original) = Dented();
        using var _ = w;
        // Starts at 1 to count the call that returns true and ends the loop: 45 unfinished calls
        // and the last make 46.
        int steps = 1;
        while (!damage.RepairStep(0.1f)) steps++;
        // 0.25 m × 0.9ⁿ ≤ 0.002 m takes 46 steps.
        Assert.InRange(steps, 40, 50);
        Assert.Equal(original, Cab(w).Vertices);
        Assert.True(damage.RepairStep(0.1f), "an undamaged truck's repair ends at its first step");
    }

    [Fact]
    public void Trucks_sharing_a_mesh_dent_alone()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        var other = TruckWorld.BuildTruck(new Vector3(10, 0.2f, 0), 0, TruckWorld.EmptyMass, false);
        var shared = Cab(w);
        var otherCab = other.Transform.Find("cab")!.GameObject.GetComponent<MeshRenderer>()!;
        // Both renderers now hold the same mesh object, so a dent written into it would show on
        // both trucks.
        otherCab.Mesh = shared;
        var before = shared.Vertices.ToArray();
        var damage = w.Truck.AddComponent<VehicleDamageModel>();
        w.Run(0.5f);
        damage.Dent(w.Truck.Transform.TransformPoint(new Vector3(0, 1.1f, 3.2f)), -Vector3.UnitZ, 0.2f);
        // The dented truck must have moved to a mesh of its own, while the neighbour keeps the
        // shared one with its vertices untouched.
        Assert.NotSame(shared, Cab(w));
        Assert.Same(shared, otherCab.Mesh);
        Assert.Equal(before, shared.Vertices);
        Assert.NotEqual(before, Cab(w).Vertices);
    }

    [Fact]
    public void A_bad_repair_rate_is_refused_with_a_warning()
    {
        var (w, damage, _) = Dented();
        using var __ = w;
        damage.Repair(float.NaN);
        damage.Repair(-1);
        Assert.False(damage.isRepairing);
        // One warning for each of the two refused calls. The count is exact, so entries left in
        // the log by another test would break it.
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("repair rate")));
    }
}
