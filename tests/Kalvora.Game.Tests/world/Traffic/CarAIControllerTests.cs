/*
 * Drives single traffic cars in a small `TrafficWorld` and checks what their controller does with
 * torque, speed, obstacles, rolling over and a missing checkpoint. Some tests set fields such as
 * `kmh` and call one method directly, with no time passing. The others place a checkpoint far down
 * the Z axis, let the world play for some seconds and compare the car's own `kmh` with the speed
 * measured by `TrafficWorld.SpeedKmh`. Play times matter: a car needs several seconds to reach its
 * limit, and the flip check runs on a clock that begins with the world.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.content;
using Kalvora.Game.world.Traffic;

namespace Kalvora.Game.Tests.world.Traffic;

/// <summary>The traffic car's driver: torques for a speed, the speed it settles at, its sensors, its speed measure and the flip check.</summary>
public sealed class CarAIControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own world starting at
    /// time 0 and `Dispose` ends it.
    /// </summary>
    readonly TrafficWorld w = new();

    public void Dispose() => w.Dispose();

    [Theory]
    // kmh, limit, torques before (motor, brake) -> after
    [InlineData(40, 30, 300f, 0f, 0f, -1f)]    // too fast: brake, no drive
    [InlineData(20, 30, 0f, 900f, -1f, 0f)]    // too slow: drive, no brake
    [InlineData(30, 30, 123f, 45f, 123f, 45f)] // on the limit: as they were
    [InlineData(0, 0, 0f, 0f, 0f, 0f)]         // standing with nothing applied stays so
    public void SetSpeed_brakes_above_the_limit_drives_below_it_and_leaves_the_torques_on_it(int kmh, int limit, float motorBefore, float brakeBefore, float motorAfter, float brakeAfter)
    {
        var car = w.Car(Vector3.Zero);
        car.CheckPointSearch = false;
        car.Accelerate(motorBefore);
        car.Break(brakeBefore);
        car.kmh = kmh;
        car.SetSpeed(limit);
        // Attribute arguments must be constants, so -1 in the table stands for the car's own
        // `acceleration` or `breaking` value, read here from the car under test.
        float expectMotor = motorAfter < 0 ? car.acceleration : motorAfter, expectBrake = brakeAfter < 0 ? car.breaking : brakeAfter;
        Assert.Equal(expectMotor, car.frontLeftCollider!.motorTorque);
        Assert.Equal(expectMotor, car.frontRightCollider!.motorTorque);
        // Drive goes to the front wheels only, while the brake torque must be the same on all
        // four.
        Assert.Equal(0f, car.rearLeftCollider!.motorTorque);
        foreach (var wc in new[] { car.frontLeftCollider, car.frontRightCollider, car.rearLeftCollider!, car.rearRightCollider! })
            Assert.Equal(expectBrake, wc.brakeTorque);
    }

    [Fact]
    public void A_car_standing_with_limit_0_and_no_torque_does_not_move()
    {
        var far = w.Checkpoint("far", new Vector3(0, 0, 400)).Transform;
        var car = w.Car(Vector3.Zero, target: far);
        car.speedLimit = 0;
        // Lets the car settle on its wheels first, so that movement is not counted as driving.
        w.Play(3);
        var start = car.Transform.Position;
        w.Play(5);
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.05f, $"moved from {start} to {car.Transform.Position}");
        Assert.Equal(0, car.kmh);
    }

    /// <summary>
    /// The second row shows that a negative recklessness takes nothing off: 50 with -50 still gives
    /// 50, not 0.
    /// </summary>
    [Theory]
    [InlineData(50, 10, 60)]
    [InlineData(50, -50, 50)]
    [InlineData(30, 0, 30)]
    public void On_a_free_road_the_car_holds_its_limit_plus_its_recklessness(int limit, int reckless, int expectKmh)
    {
        var far = w.Checkpoint("far", new Vector3(0, 0, 2000)).Transform;
        var car = w.Car(Vector3.Zero, target: far);
        car.speedLimit = limit;
        car.recklessnessThreshold = reckless;
        // Even at 60 km/h the car covers only about 420 m in 25 s, so the checkpoint at 2000 m
        // stays ahead and cannot affect the speed.
        w.Play(25);
        var speeds = new List<float>();
        // Averaging over 100 steps evens out the swing around the limit as the car alternates
        // between driving and braking.
        for (int i = 0; i < 100; i++) { w.Step(); speeds.Add(TrafficWorld.SpeedKmh(car)); }
        Assert.InRange(speeds.Average(), expectKmh - 3, expectKmh + 3);
        Assert.InRange(car.kmh, expectKmh - 4, expectKmh + 4);
    }

    [Fact]
    public void With_limit_0_a_moving_car_brakes_to_a_stop()
    {
        var far = w.Checkpoint("far", new Vector3(0, 0, 2000)).Transform;
        var car = w.Car(Vector3.Zero, target: far);
        car.speedLimit = 40;
        w.Play(12);
        Assert.True(TrafficWorld.SpeedKmh(car) > 30);
        car.speedLimit = 0;
        w.PlayUntil(() => TrafficWorld.SpeedKmh(car) < 0.5f, 6, "stopping");
    }

    /// <summary>
    /// The reach is the kept distance plus the square of a tenth of the speed: 30 km/h adds 9 to 2
    /// and gives 11, 60 km/h adds 36 to 3 and gives 39. A standing car sees just the kept distance.
    /// </summary>
    [Theory]
    [InlineData(30, 2f, 11f)]
    [InlineData(0, 2f, 2f)]
    [InlineData(60, 3f, 39f)]
    public void The_sensors_reach_further_the_faster_the_car_goes(int kmh, float kept, float reach)
    {
        var car = w.Car(Vector3.Zero);
        car.kmh = kmh;
        car.distanceFromObjects = kept;
        Assert.Equal(reach, car.Reach());
    }

    [Fact]
    public void A_car_stops_for_the_players_truck_in_its_way_and_drives_on_once_it_has_gone()
    {
        var far = w.Checkpoint("far", new Vector3(0, 0, 2000)).Transform;
        var car = w.Car(Vector3.Zero, target: far);
        car.speedLimit = 40;
        car.distanceFromObjects = 3f;
        // The truck's chassis is what the sensors see of it: a box on the player's layer.
        var truck = new GameObject("truck_chassis") { Layer = LayerMask.NameToLayer("player") };
        truck.Transform.Position = new Vector3(0, 0.9f, 70);
        truck.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 1.1f, 8f);
        w.PlayUntil(() => car.objectDetected, 20, "seeing the truck");
        w.PlayUntil(() => TrafficWorld.SpeedKmh(car) < 0.5f, 8, "stopping for it");
        // Bumper to bumper: the truck's centre at 70 less half its 8 m length, minus the car's
        // centre plus 2.25 m to its front.
        float gap = 70 - 4 - (car.Transform.Position.Z + 2.25f);
        Assert.InRange(gap, 0.2f, 12f);
        // The stopped car must go on seeing the truck; if it lost sight of it at rest, it would
        // creep forward again.
        w.Play(2);
        Assert.True(car.objectDetected);

        GameObject.Destroy(truck);
        w.PlayUntil(() => TrafficWorld.SpeedKmh(car) > 15, 12, "driving on");
        Assert.False(car.objectDetected);
    }

    [Fact]
    public void Several_physics_steps_in_one_frame_still_give_a_meaningful_speed()
    {
        var far = w.Checkpoint("far", new Vector3(0, 0, 2000)).Transform;
        var car = w.Car(Vector3.Zero, target: far);
        car.speedLimit = 40;
        w.Play(12);
        // Five steps per frame: four of them see no time pass on the frame's clock.
        for (int i = 0; i < 20; i++)
        {
            // One frame of 0.1 s. The reading is checked after every frame, since a speed worked
            // out from zero elapsed time could spoil a single one and be gone in the next.
            w.Step(1, 0.1f);
            Assert.InRange(car.kmh, 25, 55);
        }
        Assert.InRange(car.kmh, TrafficWorld.SpeedKmh(car) - 6, TrafficWorld.SpeedKmh(car) + 6);
    }

    /// <summary>
    /// The rows at 31 and 29 pin the limit from both sides and for both directions of roll; 179 is
    /// a car almost on its roof.
    /// </summary>
    [Theory]
    [InlineData(31f, true)]
    [InlineData(-31f, true)]
    [InlineData(29f, false)]
    [InlineData(-29f, false)]
    [InlineData(179f, true)]
    [InlineData(0f, false)]
    public void A_car_rolled_past_30_degrees_either_way_counts_as_flipped(float roll, bool flipped)
    {
        var car = w.Car(Vector3.Zero, yawDeg: 70);
        // The heading of 70 degrees is kept while the roll changes, so the check must hold for a
        // car that does not face along an axis.
        car.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, 70, roll));
        Assert.Equal(flipped, car.isCarFlipedOver());
    }

    /// <summary>A car held on its side (kinematic), from game time 0.</summary>
    CarAIController OnItsSide()
    {
        var car = w.Car(new Vector3(0, 1, 0));
        // A kinematic body is not moved by gravity or contacts, so the car keeps the pose the test
        // gives it.
        car.GetComponent<Rigidbody>()!.IsKinematic = true;
        car.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, 0, 90));
        car.CheckPointSearch = false;
        return car;
    }

    [Fact]
    public void A_car_left_on_its_side_for_ten_seconds_is_destroyed_with_a_log_line()
    {
        var car = OnItsSide();
        // Read while the car still exists, for the log line expected after its destruction.
        string name = car.Name;
        // Still there at 9.5 s and gone by 11 s, which brackets the ten seconds without relying on
        // the exact step.
        w.Play(9.5f);
        Assert.False(car.GameObject.IsDestroyed);
        w.Play(1.5f);
        Assert.True(car.GameObject.IsDestroyed);
        Assert.Contains(Log.Entries, e => e.Message == $"Car {name} destroyed for flipping over.");
    }

    [Fact]
    public void A_car_upright_at_its_tenth_test_survives_and_is_tested_again_later()
    {
        var car = OnItsSide();
        // Tested once a second from the first step on: the tenth test comes 9 s in.
        w.Play(8.5f);
        car.Transform.Rotation = Quaternion.Identity;
        // Runs to 10 s, so the car is upright when the tenth test falls at 9 s.
        w.Play(1.5f);
        Assert.False(car.GameObject.IsDestroyed);
        // On its side again: the next check, ten seconds on, starts over and takes it.
        car.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, 0, -90));
        // Now at 18 s: the new count is under way but not complete, so the earlier tests on its
        // side must not have been carried over. By 32 s it has run out.
        w.Play(8);
        Assert.False(car.GameObject.IsDestroyed);
        w.Play(14);
        Assert.True(car.GameObject.IsDestroyed);
    }

    [Fact]
    public void With_no_checkpoint_to_drive_to_a_car_stops_and_the_log_says_where()
    {
        var car = w.Car(Vector3.Zero);
        car.speedLimit = 40;
        w.Play(3);
        Assert.True(TrafficWorld.SpeedKmh(car) < 0.5f);
        // `Assert.Single` also makes sure the warning comes once and is not repeated on every step
        // the car stands there.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"car {car.Name} has no checkpoint to drive to"));
    }

    [Fact]
    public void At_time_scale_0_the_traffic_stands_still()
    {
        var far = w.Checkpoint("far", new Vector3(0, 0, 2000)).Transform;
        var car = w.Car(Vector3.Zero, target: far);
        car.speedLimit = 40;
        w.Play(8);
        Time.TimeScale = 0;
        var at = car.Transform.Position;
        // Two seconds' worth of frames at 60 per second, passed with an explicit frame time; the
        // position must stay exactly equal, not just close.
        w.Step(120, 1f / 60f);
        Assert.Equal(at, car.Transform.Position);
        Time.TimeScale = 1;
        w.Play(1);
        // The checkpoint lies along +Z, so progress shows in Z alone. It proves the car resumes by
        // itself when the time scale returns to 1.
        Assert.True(car.Transform.Position.Z > at.Z + 3);
    }
}
