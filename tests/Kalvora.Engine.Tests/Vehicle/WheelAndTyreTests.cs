/*
 * Drives the test truck on a flat road and checks what its wheels, gearbox and tyre marks report
 * against values worked out independently, such as rolling speed from the wheel's radius. The
 * tests on wheel spin, gears and handbrake marks first call Settle, so the truck rests on its
 * wheels before the throttle opens. The torque curve is read from a bare controller, and the reuse
 * of mark quads is tested by calling SkidMarks directly, without driving.
 */
using System.Numerics;
using Kalvora.Engine.Platform.Vehicle;
using Xunit.Abstractions;

namespace Kalvora.Engine.Tests.Vehicle;

/// <summary>Wheel poses for the meshes, the gearbox, and skid marks.</summary>
public class WheelAndTyreTests(ITestOutputHelper output)
{
    [Fact]
    public void Wheel_pose_sits_on_the_road_and_turns_with_the_steering()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        w.Truck.steerInput = 1;
        // Two seconds give the truck time to drop onto its wheels and the steering time to reach
        // its full angle.
        w.Run(2);
        foreach (var wheel in w.Truck.wheels)
        {
            wheel.GetWorldPose(out var pos, out var rot);
            Assert.Equal(wheel.radius, pos.Y, 0.02f);                       // centre one radius above the road
            Assert.Equal(wheel.Transform.Position.X, pos.X, 0.01f);
            // The heading is read from where the wheel's +Z ends up. That works because the truck
            // is not driven: a rolling wheel would tip +Z out of the level.
            var heading = Vector3.Transform(Vector3.UnitZ, rot);
            float angle = MathF.Atan2(heading.X, heading.Z) * MathUtil.Rad2Deg;
            Assert.Equal(wheel.steer ? w.Truck.maxSteerAngle : 0f, angle, 0.5f); // steered ones point right
        }
    }

    [Fact]
    public void Wheels_spin_forward_at_road_speed()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        w.Settle();
        w.Truck.throttleInput = 1;
        w.RunUntil(() => w.Kmh > 30, 20);
        var wheel = w.Truck.wheels[0];
        // Revolutions per minute are speed over circumference, times 60. At 10 m/s a wheel of 0.5
        // m radius would make about 191.
        float expected = w.Truck.speed / (2 * MathF.PI * wheel.radius) * 60;
        Assert.Equal(expected, wheel.rpm, expected * 0.03f);
        wheel.GetWorldPose(out _, out var a);
        double t0 = w.Time;
        // One call covers three frames' worth of time; the time really simulated is read from the
        // clock afterwards, not assumed.
        w.Host.Step(TruckWorld.Frame * 3);
        wheel.GetWorldPose(out _, out var b);
        float expectedTurn = (float)(wheel.angularVelocity * (w.Time - t0));
        // Relative to the body the wheel only turns about its axle (+X), forward rolling being positive.
        var rel = Quaternion.Inverse(a) * b;
        // For a rotation purely about X the quaternion holds sin and cos of half the angle in X
        // and W, hence the doubled arctangent. The next check makes sure Y and Z are indeed near
        // zero.
        float turn = 2 * MathF.Atan2(rel.X, rel.W);
        Assert.True(MathF.Abs(rel.Y) + MathF.Abs(rel.Z) < 1e-3f);
        Assert.Equal(expectedTurn, turn, expectedTurn * 0.1f);
        Assert.True(turn > 0.3f);
    }

    [Fact]
    public void Full_throttle_climbs_the_gears_in_order_within_the_rev_range()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        w.Settle();
        Assert.Equal(w.Truck.idleRpm, w.Truck.engineRpm, 1f);
        var gears = new List<int> { w.Truck.gear };
        float maxRpm = 0, minRpm = float.MaxValue;
        w.Truck.throttleInput = 1;
        w.Run(40, () =>
        {
            // Each change is appended, downshifts included, so a gearbox that hunted would give a
            // longer list such as 1 2 1 2 and fail the exact comparison.
            if (w.Truck.gear != gears[^1]) gears.Add(w.Truck.gear);
            maxRpm = MathF.Max(maxRpm, w.Truck.engineRpm);
            // The launch begins at idle revs, so the minimum counts only once the clock has passed
            // 3 s, while the maximum counts from the first frame.
            if (w.Time > 3) minRpm = MathF.Min(minRpm, w.Truck.engineRpm);
        });
        output.WriteLine($"gears {string.Join(" ", gears)}; rpm {minRpm:F0} … {maxRpm:F0} after launch");
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, gears);
        Assert.True(maxRpm <= w.Truck.maxRpm + 1);
        Assert.True(minRpm >= 1000);
        // Lifting off and braking to a stop goes back down to first.
        w.Truck.throttleInput = 0;
        w.Truck.brakeInput = 1;
        w.Run(8);
        Assert.Equal(1, w.Truck.gear);
        Assert.Equal(w.Truck.idleRpm, w.Truck.engineRpm, 1f);
    }

    /// <summary>
    /// Values between two points are linear: 2100 lies halfway from 1800 to 2400, so the torque is
    /// 350 - 0.5 × 20 = 340. The controller needs no scene or body for this, only its default
    /// table.
    /// </summary>
    [Theory]
    [InlineData(300f, 220f)]   // below the table: its first value
    [InlineData(1800f, 350f)]
    [InlineData(2100f, 340f)]  // between 350 at 1800 and 330 at 2400
    [InlineData(5000f, 280f)]  // past the table: its last value
    public void Torque_curve_is_read_between_its_points(float rpm, float expected) =>
        Assert.Equal(expected, new VehicleController().TorqueAt(rpm), 0.01f);

    [Fact]
    public void A_handbrake_slide_leaves_skid_marks_under_the_rear_wheels()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        var fx = w.Truck.AddComponent<VehicleTyreEffects>();
        w.Settle();
        w.Truck.throttleInput = 1;
        w.RunUntil(() => w.Kmh >= 50, 20);
        Assert.Equal(0, fx.marks!.count); // plain driving marks nothing
        var renderer = fx.marks.GetComponent<Rendering.MeshRenderer>()!;
        Assert.False(renderer.Enabled); // an empty ring is not drawn
        w.Truck.throttleInput = 0;
        // BuildTruck gives the handbrake to the rear wheels alone, so these are the ones that lock
        // and slide.
        w.Truck.handbrakeInput = 1;
        w.Run(2);
        int count = fx.marks.count;
        output.WriteLine($"handbrake from 50 km/h: {count} skid segments");
        Assert.True(count > 10, $"{count} segments");
        var mesh = fx.marks.markMesh!;
        // Each segment owns four consecutive vertices, so only the first count × 4 are in use; the
        // rest of the ring is left out.
        for (int i = 0; i < count * 4; i++)
        {
            var v = mesh.Vertices[i];
            // The road's top is at y = 0, so the marks must float 1 to 3 cm above it.
            Assert.InRange(v.Y, 0.01f, 0.03f);
            Assert.InRange(MathF.Abs(v.X), 0.6f, 1.2f); // under the wheels at x = ±0.9
            Assert.True(mesh.Colors[i].A > 0.3f);
        }
        Assert.True(renderer.Material!.Color.A < 1f);
        Assert.True(renderer.Enabled);
        // Clearing has to hide the renderer within the call, as no frame is stepped before the
        // check.
        fx.marks.Clear();
        Assert.False(renderer.Enabled);
    }

    [Fact]
    public void Skid_marks_reuse_the_oldest_quads_once_full()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        var marks = new GameObject("marks").AddComponent<SkidMarks>();
        marks.Build(4);
        // Segment i runs from z = i to i + 1. Six go into a ring of four, so the last two, i = 4
        // and 5, overwrite slots 0 and 1.
        for (int i = 0; i < 6; i++)
            marks.AddSegment(new Vector3(0, 0, i), new Vector3(0, 0, i + 1), Vector3.UnitY, 0.3f, 1);
        Assert.Equal(4, marks.count);
        // Slot n starts at vertex 4n, and its first vertex lies on the edge where the segment
        // begins, so its Z tells which segment the slot holds.
        var v = marks.markMesh!.Vertices;
        Assert.Equal(4f, v[0].Z, 1e-4f);   // slot 0 now holds the fifth quad
        Assert.Equal(5f, v[4].Z, 1e-4f);   // slot 1 the sixth
        Assert.Equal(2f, v[8].Z, 1e-4f);   // slot 2 still the third
        Assert.True(v[1].X > v[0].X);       // right corner to the right of travel
        marks.AddSegment(Vector3.Zero, new Vector3(float.NaN, 0, 1), Vector3.UnitY, 0.3f, 1);
        Assert.Equal(4, marks.count);
    }
}
