/*
 * Puts the truck through situations that could mislead its wheel rays or spoil its numbers:
 * triggers, a ledge, rough terrain, colliders of its own, and inputs out of range or not finite.
 * Most of the checks compare a run with a reference, either a ride height measured earlier or a
 * second TruckWorld built without the disturbance. Values that matter during a run are gathered in
 * the per-frame callback and asserted afterwards. AllFinite reads only the world's own truck and
 * its wheels.
 */
using System.Numerics;
using Kalvora.Engine.Physics;

namespace Kalvora.Engine.Tests.Vehicle;

/// <summary>Triggers, ledges, the truck's own colliders and bad inputs never upset the wheels.</summary>
public class RobustnessTests
{
    /// <summary>Road to z = 60, a 3 m drop to a lower plain, and a tall trigger over the road at z 20 … 30.</summary>
    static void LedgeWithTrigger(Scene s)
    {
        // The slab spans z -100 to 60 with its top at y = 0, so the ledge is at z = 60.
        TruckWorld.Road(s, length: 160, zStart: -100);
        var low = new GameObject("plain");
        // With a height of 1 the top lies at -3.5 + 0.5 = -3, and the 680 m length centred on z =
        // 400 starts at z = 60, right where the road ends.
        low.Transform.Position = new Vector3(0, -3.5f, 400);
        low.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 680);
        var zone = new GameObject("zone");
        // The box fills y 0 to 4 and z 20 to 30, so wheels driving through are wholly inside it.
        zone.Transform.Position = new Vector3(0, 2, 25);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 4, 10);
        box.IsTrigger = true;
    }

    [Fact]
    public void Driving_through_a_trigger_and_off_a_ledge_keeps_every_value_finite()
    {
        using var w = new TruckWorld(LedgeWithTrigger);
        w.Settle();
        float rideY = w.Truck.Transform.Position.Y;
        bool sawInside = false, allGroundedInside = true, finite = true;
        float lowestInside = float.MaxValue;
        w.Truck.throttleInput = 1;
        w.Run(14, () =>
        {
            finite &= w.AllFinite();
            float z = w.Truck.Transform.Position.Z;
            // The window is narrower than the trigger so that both axles are inside. They sit at
            // +2 and -1.35 from the truck's origin: at z = 23 the rear one is at 21.65, at z = 27
            // the front one is at 29.
            if (z > 23 && z < 27)
            {
                sawInside = true;
                // Being grounded is not enough here; the collider hit must be the road, or a wheel
                // resting on the trigger would pass.
                allGroundedInside &= w.Truck.wheels.All(x => x.GetGroundHit(out var h) && h.collider.Name == "road");
                lowestInside = MathF.Min(lowestInside, w.Truck.Transform.Position.Y);
            }
        });
        Assert.True(finite, "a value went NaN or infinite");
        Assert.True(sawInside);
        Assert.True(allGroundedInside, "a wheel stood on the trigger or lost the road inside it");
        Assert.InRange(lowestInside, rideY - 0.05f, rideY + 0.05f);
        Assert.True(w.Truck.Transform.Position.Z > 80, "it did not get off the ledge");
        // The plain's top is at -3 and the truck rides roughly 0.17 m above its ground, so about
        // -2.83 is expected.
        Assert.True(w.Truck.Transform.Position.Y < -2.5f, "it is not on the lower plain");
        Assert.True(w.Truck.Transform.Up.Y > 0.95f, "it landed badly");
        Assert.True(w.Truck.wheels.All(x => x.isGrounded));
    }

    [Fact]
    public void Bumpy_terrain_at_speed_stays_finite_and_upright()
    {
        using var w = new TruckWorld(_ =>
        {
            var t = new GameObject("hills").AddComponent<TerrainCollider>();
            // The first index runs across x from -40 to 40, the second along z from -20 to 780,
            // long enough for the 300 m asked below. The 0.02 added per 2 m cell makes a steady 1
            // % climb under bumps of up to 0.35 m either way.
            var h = new float[41, 401];
            for (int i = 0; i < 41; i++)
                for (int j = 0; j < 401; j++) h[i, j] = 0.35f * MathF.Sin(i * 0.9f) * MathF.Cos(j * 0.45f) + 0.02f * j;
            t.Origin = new Vector3(-40, 0, -20);
            t.CellSize = 2;
            t.Heights = h;
        }, at: new Vector3(0, 1.5f, 0));
        float worstUp = 1;
        bool finite = true;
        int airborneSteps = 0, steps = 0;
        w.Run(40, () =>
        {
            // A simple on-off governor keeps the truck near 60 km/h.
            w.Truck.throttleInput = w.Kmh < 60 ? 1 : 0;
            finite &= w.AllFinite();
            worstUp = MathF.Min(worstUp, w.Truck.Transform.Up.Y);
            steps++;
            if (w.Truck.wheels.All(x => !x.isGrounded)) airborneSteps++;
        });
        Assert.True(finite);
        Assert.True(worstUp > 0.9f, $"tilted to up.y {worstUp:F2}");
        // At 60 frames a second, 40 s is about 2400 frames, so fewer than about 120 may have all
        // wheels off the ground.
        Assert.True(airborneSteps < steps / 20, $"airborne {airborneSteps} of {steps} frames");
        Assert.True(w.Truck.Transform.Position.Z > 300, $"only reached z {w.Truck.Transform.Position.Z:F0}");
    }

    [Fact]
    public void A_trigger_pad_on_the_road_is_not_ground()
    {
        float Ride(bool onPad)
        {
            using var w = new TruckWorld(s =>
            {
                TruckWorld.Road(s);
                if (!onPad) return;
                // A flat service-point trigger between the road and the wheels' ray origins.
                var zone = new GameObject("pad");
                // The pad's top is at 0.15 + 0.1 = 0.25 m. Wheels that took it for ground would
                // lift the truck by far more than the 5 mm allowed.
                zone.Transform.Position = new Vector3(0, 0.15f, 0);
                var box = zone.AddComponent<BoxCollider>();
                box.Size = new Vector3(10, 0.2f, 10);
                box.IsTrigger = true;
            });
            w.Run(3);
            Assert.True(w.AllFinite());
            return w.Truck.Transform.Position.Y;
        }
        Assert.Equal(Ride(false), Ride(true), 0.005f);
    }

    [Fact]
    public void The_wheels_look_past_the_trucks_own_colliders()
    {
        float Ride(bool guards)
        {
            using var w = new TruckWorld(s => TruckWorld.Road(s));
            // The guards hang under the wheel objects and so belong to the truck's own hierarchy,
            // which is what the wheel rays have to skip.
            if (guards)
                foreach (var wheel in w.Truck.GetComponentsInChildren<Platform.Vehicle.WheelCollider>())
                {
                    // A mud guard of the truck's own right in each wheel's ray.
                    var g = new GameObject("guard", wheel.Transform);
                    g.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
                    g.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.05f, 0.4f);
                }
            w.Run(3);
            Assert.True(w.Truck.wheels.All(x => x.GetGroundHit(out var h) && h.collider.Name == "road"));
            return w.Truck.Transform.Position.Y;
        }
        Assert.Equal(Ride(false), Ride(true), 0.01f);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(-7f, -1f)]
    [InlineData(7f, 1f)]
    public void Bad_inputs_count_as_nothing_or_are_clamped(float bad, float sameAs)
    {
        // Drives a fresh truck for 3 s and folds speed and steering angle into one number, so two
        // runs can be compared by a single value.
        float Drive(float pedal, float steer)
        {
            using var w = new TruckWorld(s => TruckWorld.Road(s, width: 400));
            w.Settle();
            w.Run(3, () =>
            {
                w.Truck.throttleInput = pedal;
                w.Truck.steerInput = steer;
                // Brake and handbrake get a bad value only in the row that matches: NaN goes to
                // the brake, negative infinity to the handbrake. In the ±7 rows and the reference
                // runs both stay 0.
                w.Truck.brakeInput = float.IsNaN(pedal) ? float.NaN : 0;
                w.Truck.handbrakeInput = float.IsInfinity(pedal) ? float.NegativeInfinity : 0;
            });
            Assert.True(w.AllFinite());
            return w.Truck.speed + w.Truck.steerAngle;
        }
        Assert.Equal(Drive(sameAs, sameAs), Drive(bad, bad), 1e-3f);
    }

    [Fact]
    public void A_truck_without_wheels_or_rigidbody_does_nothing_harmful()
    {
        using var w = new TruckWorld(s =>
        {
            TruckWorld.Road(s);
            var bare = new GameObject("bare");
            bare.AddComponent<Platform.Vehicle.VehicleController>().throttleInput = 1;
            var empty = new GameObject("empty");
            empty.Transform.Position = new Vector3(8, 2, 0);
            empty.AddComponent<BoxCollider>();
            empty.AddComponent<Rigidbody>();
            var c = empty.AddComponent<Platform.Vehicle.VehicleController>();
            c.throttleInput = 1;
            // Called while the scene is still being built, on a body with no wheels and before any
            // step has run.
            c.ResetVehicle();
        });
        w.Run(2);
        // TruckWorld clears the log before it builds the scene, so the warning must come from this
        // world.
        Assert.True(Log.Contains("VehicleController on bare: no Rigidbody on the object; the vehicle will not drive", LogLevel.Warning));
        Assert.True(w.AllFinite());
    }
}
