/*
 * Measures a truck on a flat road by setting its pedals and stepping a world until a speed is
 * reached or a time is up. A test builds its own world and mostly lets the truck settle first, so
 * that the drop onto its wheels stays out of the figures. Times come from the simulated clock,
 * except in the last test, which measures real processor time and prints it without judging it.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit.Abstractions;

namespace Kalvora.Engine.Tests.Vehicle;

/// <summary>
/// The truck's road figures on a flat road, in simulated time on the manual clock: full throttle
/// from rest, top speed, full brake from 60 km/h, and the effect of a 3 t load. Printed for the log.
/// </summary>
public class DrivingFigureTests(ITestOutputHelper output)
{
    /// <summary>
    /// Presses the throttle fully and leaves it pressed on return, so a caller that wants to brake
    /// or coast must release it. The result is in simulated seconds, or positive infinity if the
    /// speed isn't reached within maxSeconds.
    /// </summary>
    static double TimeTo(TruckWorld w, float kmh, float maxSeconds = 60f)
    {
        w.Truck.throttleInput = 1;
        return w.RunUntil(() => w.Kmh >= kmh, maxSeconds);
    }

    [Fact]
    public void Empty_truck_reaches_60_in_8_to_15_seconds_and_tops_out_between_90_and_110()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        w.Settle();
        double t60 = TimeTo(w, 60);
        double rest = TimeTo(w, 200, 120); // never: runs the full two minutes flat out
        // Read after two minutes at full throttle, when the speed has levelled out; reading it at
        // 60 km/h would give no top speed.
        float top = w.Kmh;
        float topRpm = w.Truck.engineRpm;
        output.WriteLine($"empty {TruckWorld.EmptyMass:F0} kg: 0-60 km/h {t60:F1} s, top speed {top:F1} km/h at {topRpm:F0} rpm in gear {w.Truck.gear}");
        Assert.InRange(t60, 8, 15);
        Assert.True(double.IsPositiveInfinity(rest));
        Assert.InRange(top, 90, 110);
        Assert.InRange(topRpm, 2000, 3000);
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(80f)]
    public void The_governor_holds_the_truck_at_its_top_speed(float topKmh)
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        // The controller takes metres per second: 80 km/h becomes 22.2.
        w.Truck.topSpeed = topKmh / 3.6f;
        w.Settle();
        float highest = 0;
        w.Truck.throttleInput = 1;
        // The peak is taken at each step, so a brief overshoot counts even if the speed has
        // dropped back by the end.
        w.Run(60, () => highest = MathF.Max(highest, w.Kmh));
        output.WriteLine($"governed at {topKmh:F0} km/h: {w.Kmh:F1} km/h after a minute flat out, {highest:F1} at the most");
        // For 50 km/h this allows 46 to 50.5: close below the limit, with hardly any overshoot
        // above it.
        Assert.InRange(highest, topKmh - 4f, topKmh + 0.5f);
        Assert.InRange(w.Kmh, topKmh - 4f, topKmh + 0.5f);
    }

    [Fact]
    public void Full_brake_from_60_stops_the_empty_truck_within_35_metres_and_straight()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        w.Settle();
        TimeTo(w, 60);
        w.Truck.throttleInput = 0;
        w.Truck.brakeInput = 1;
        // Position and speed are taken at the moment the brake goes on, so the distance leaves out
        // the run-up.
        var from = w.Truck.Transform.Position;
        float v0 = w.Kmh;
        double t = w.RunUntil(() => w.Truck.speed <= 0.05f, 20);
        var to = w.Truck.Transform.Position;
        float distance = Vector3.Distance(from, to);
        output.WriteLine($"stop from {v0:F1} km/h: {distance:F1} m in {t:F1} s, drift sideways {MathF.Abs(to.X - from.X):F2} m");
        // From 60 km/h (16.7 m/s), 35 m means an average deceleration of about 4 m/s² and 10 m
        // about 14 m/s². The lower bound catches a truck that stops unnaturally short.
        Assert.InRange(distance, 10, 35);
        // The truck drives along z, so a change in x is sideways drift.
        Assert.True(MathF.Abs(to.X - from.X) < 0.5f, "the truck pulls to one side under braking");
        w.Run(2);
        Assert.True(MathF.Abs(w.Truck.speed) < 0.05f, "a braked truck creeps");
    }

    [Fact]
    public void Three_tonnes_of_load_make_0_to_40_measurably_slower()
    {
        // Uses a fresh world for each mass, so the second run inherits neither speed nor position
        // from the first.
        double Run(float mass)
        {
            using var w = new TruckWorld(s => TruckWorld.Road(s), mass: mass);
            w.Settle();
            return TimeTo(w, 40);
        }
        double empty = Run(TruckWorld.EmptyMass);
        double loaded = Run(TruckWorld.EmptyMass + 3000);
        output.WriteLine($"0-40 km/h: empty {empty:F1} s, +3000 kg {loaded:F1} s");
        Assert.True(loaded > empty * 1.3, $"loaded {loaded:F1} s against empty {empty:F1} s");
        // An infinite time would pass the comparison above, so this makes sure the loaded truck
        // did reach 40 km/h.
        Assert.True(double.IsFinite(loaded));
    }

    [Fact]
    public void Six_wheeler_drives_both_rear_axles_and_keeps_a_truck_pace()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s), mass: 6000, sixWheels: true);
        w.Settle();
        Assert.Equal(6, w.Truck.wheels.Count);
        // Four driven wheels out of six: both rear axles, with the front one rolling free.
        Assert.Equal(4, w.Truck.wheels.Count(x => x.drive));
        double t60 = TimeTo(w, 60, 40);
        w.Run(3);
        foreach (var wheel in w.Truck.wheels) Assert.True(wheel.isGrounded, $"{wheel.Name} lifted");
        output.WriteLine($"six-wheeler 6000 kg: 0-60 km/h {t60:F1} s");
        Assert.InRange(t60, 8, 30);
        Assert.True(w.Truck.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Wheel_work_per_step_is_printed()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        w.Settle();
        w.Truck.throttleInput = 1;
        w.Truck.steerInput = 0.3f;
        w.Run(2);
        // Clears the counters after two seconds of driving, so the start-up steps stay out of the
        // average.
        w.Truck.workTicks = 0;
        w.Truck.workSteps = 0;
        var wall = Stopwatch.StartNew();
        w.Run(20);
        wall.Stop();
        // Ticks times 1000 over the timer's frequency gives milliseconds, then divided by the
        // steps; the output multiplies by 1000 again for microseconds.
        double perStep = w.Truck.workTicks * 1000.0 / Stopwatch.Frequency / w.Truck.workSteps;
        double frame = wall.Elapsed.TotalMilliseconds / w.Truck.workSteps;
        output.WriteLine($"wheel work: {perStep * 1000:F1} µs per step over {w.Truck.workSteps} steps (4 wheels); whole host step {frame:F3} ms");
        // Over 900 steps in 20 s means more than 45 a second, enough for a steady average. No
        // limit is set on the times, which depend on the machine.
        Assert.True(w.Truck.workSteps > 900);
    }
}
