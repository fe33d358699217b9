/*
 * Checks what ResetVehicle does to a truck and that one can be taken out of the simulation, moved
 * and put back. Each test builds its own TruckWorld, brings the truck into an awkward state, acts
 * on it and compares the result with values taken or known beforehand. Assertions placed straight
 * after ResetVehicle, before any Run, pin what the call does by itself. Those after a Run pin what
 * the physics then settles to, so moving a Run changes what is being tested.
 */
using System.Numerics;
using Kalvora.Engine.Physics;

namespace Kalvora.Engine.Tests.Vehicle;

/// <summary>ResetVehicle stands a truck back on its wheels where it is.</summary>
public class ResetTests
{
    static Quaternion Yaw(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathUtil.Deg2Rad);

    /// <summary>A flat terrain at the given height, 100 m square around the origin.</summary>
    static void Terrain(float height)
    {
        var go = new GameObject("terrain");
        var t = go.AddComponent<TerrainCollider>();
        // 51 samples enclose 50 cells of 2 m, which gives the 100 m; starting at -50 centres them
        // on the origin.
        var h = new float[51, 51];
        for (int i = 0; i < 51; i++)
            for (int j = 0; j < 51; j++) h[i, j] = height;
        t.Origin = new Vector3(-50, 0, -50);
        t.CellSize = 2;
        t.Heights = h;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2.5f)]
    public void A_truck_on_its_roof_comes_back_upright_on_the_ground_below_facing_its_heading(bool terrain, float groundY)
    {
        using var w = new TruckWorld(s => { if (terrain) Terrain(groundY); else TruckWorld.Road(s); },
            at: new Vector3(5, groundY + 3, 10));
        // The right-hand factor of the product applies first: the truck rolls 180° about its own
        // length, then yaws 30°. Its forward axis therefore still points 30° from +Z although it
        // is upside down.
        var flipped = Yaw(30) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        w.Truck.Transform.SetPositionAndRotation(new Vector3(5, groundY + 3, 10), flipped);
        w.Run(3);
        Assert.True(w.Truck.Transform.Up.Y < -0.9f, "the truck did not land on its roof");
        Assert.True(w.Truck.wheels.All(x => !x.isGrounded));
        // The reference pose is read after the landing, because the reset must keep the place and
        // heading where the truck came to lie, not those it was dropped with.
        var lying = w.Truck.Transform.Position;
        var lyingForward = w.Truck.Transform.Forward;
        // With X first and Z second, +Z is 0° and +X is 90°, matching Yaw.
        float expected = MathF.Atan2(lyingForward.X, lyingForward.Z) * MathUtil.Rad2Deg;

        w.Truck.ResetVehicle();
        Assert.True(w.Truck.Transform.Up.Y > 0.999f);
        Assert.Equal(Vector3.Zero, w.Body.Velocity);
        w.Run(2);
        var t = w.Truck.Transform;
        Assert.True(t.Up.Y > 0.995f, $"up {t.Up}");
        Assert.InRange(t.Position.X - lying.X, -0.3f, 0.3f);
        Assert.InRange(t.Position.Z - lying.Z, -0.3f, 0.3f);
        // Same ride height as a truck that was never flipped (it settles at about 0.17 m).
        Assert.InRange(t.Position.Y - groundY, 0.1f, 0.25f);
        float heading = MathF.Atan2(t.Forward.X, t.Forward.Z) * MathUtil.Rad2Deg;
        Assert.Equal(expected, heading, 1f);
        Assert.InRange(heading, 20, 40); // rolled over about its length, it still points about 30° from +Z
        Assert.True(w.Truck.wheels.All(x => x.isGrounded));
        Assert.True(w.Body.Velocity.Length() < 0.02f, $"still moving {w.Body.Velocity} {w.Body.AngularVelocity}");
        Assert.True(w.AllFinite());
    }

    [Fact]
    public void Reset_clears_the_gearbox_and_steering_and_the_truck_drives_on()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        w.Settle();
        w.Truck.throttleInput = 1;
        w.Truck.steerInput = 1;
        w.RunUntil(() => w.Truck.gear >= 3, 20);
        // No step runs between the reset and the checks below. The throttle is still 1, so a
        // single frame could already give speed and revs again.
        w.Truck.ResetVehicle();
        Assert.Equal(1, w.Truck.gear);
        Assert.Equal(0, w.Truck.speed);
        Assert.Equal(0, w.Truck.steerAngle);
        Assert.Equal(w.Truck.idleRpm, w.Truck.engineRpm);
        // Only the steering is taken back; the throttle of 1 from before the reset has to survive
        // it for the truck to pass 3 m/s.
        w.Truck.steerInput = 0;
        w.Run(3);
        Assert.True(w.Truck.speed > 3f);
    }

    [Fact]
    public void The_workshop_move_kinematic_and_disabled_then_back_drives_on_from_the_new_spot()
    {
        // The default road is 40 m wide and ends at x = 20; this one reaches x = 100, so the new
        // spot at x = 30 has ground under it and ahead of it.
        using var w = new TruckWorld(s => TruckWorld.Road(s, width: 200));
        w.Truck.throttleInput = 1;
        w.Run(4);
        // As the recovery routine does it: out of the simulation, moved, then back.
        w.Body.IsKinematic = true;
        w.Truck.Enabled = false;
        w.Truck.Transform.SetPositionAndRotation(new Vector3(30, 1, 50), Yaw(90));
        w.Run(0.1f);
        // Compared exactly: in these frames neither gravity nor the controller may shift the truck
        // at all.
        Assert.Equal(new Vector3(30, 1, 50), w.Truck.Transform.Position);
        w.Body.IsKinematic = false;
        w.Truck.Enabled = true;
        w.Truck.throttleInput = 0;
        // The brake holds the truck at x = 30 while it drops from y = 1 to its ride height.
        w.Truck.brakeInput = 1;
        w.Run(2);
        var p = w.Truck.Transform.Position;
        Assert.InRange(p.X, 29.8f, 30.2f);
        Assert.InRange(p.Y, 0.1f, 0.25f);
        Assert.True(w.Truck.wheels.All(x => x.isGrounded));
        Assert.True(w.Body.Velocity.Length() < 0.02f);
        w.Truck.brakeInput = 0;
        w.Truck.throttleInput = 1;
        w.Run(3);
        Assert.True(w.Truck.Transform.Position.X > 35, "it does not drive off along +X");
    }

    [Fact]
    public void Reset_with_no_ground_below_stands_the_truck_up_in_place()
    {
        using var w = new TruckWorld(_ => { }, at: new Vector3(0, 50, 0));
        w.Truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f);
        w.Truck.ResetVehicle();
        // Nothing has been stepped, so gravity has had no time to act and the height must be the
        // one given at the start.
        Assert.Equal(50f, w.Truck.Transform.Position.Y, 1e-3f);
        Assert.True(w.Truck.Transform.Up.Y > 0.999f);
        Assert.True(w.AllFinite());
    }
}
