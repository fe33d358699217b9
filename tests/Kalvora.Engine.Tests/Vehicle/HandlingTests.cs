/*
 * Drives a truck through turns, changes of direction, slopes and pauses, and checks its pose,
 * speed and gear afterwards. Inputs stay as set until a test changes them, and several tests rely
 * on that: a pedal held through a pause or a disabled spell must do nothing then and work again
 * afterwards. Speed is signed, negative when rolling backward. Starting poses and speeds are read
 * after settling and before the manoeuvre, as the later checks are relative to them.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Kalvora.Engine.Tests.Vehicle;

/// <summary>Steering, stability in turns, reverse, handbrake and pause.</summary>
public class HandlingTests(ITestOutputHelper output)
{
    /// <summary>Holds a road speed with the throttle alone.</summary>
    static Action Cruise(TruckWorld w, float kmh) => () => w.Truck.throttleInput = w.Kmh < kmh ? 1 : 0;

    /// <summary>
    /// Multiplying a measured value by steer turns left into right, so one set of checks serves
    /// both directions: a heading change of −0.5 with steer −1 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]    // facing +Z, steering right: ends up toward +X
    [InlineData(0f, -1f)]   // steering left: toward −X
    [InlineData(90f, 1f)]   // facing +X, steering right: toward −Z
    [InlineData(180f, -1f)] // facing −Z, steering left: toward +X
    public void Positive_steer_turns_right(float yaw, float steer)
    {
        // The road is 400 m square around the start, leaving room whichever way the truck faces.
        using var w = new TruckWorld(s => TruckWorld.Road(s, length: 400, zStart: -200, width: 400), yawDegrees: yaw);
        w.Settle();
        var start = w.Truck.Transform.Position;
        // Right and forward are kept from the start, because the truck's own axes turn with it and
        // could no longer tell how far it went sideways.
        var right = w.Truck.Transform.Right;
        var heading0 = w.Truck.Transform.Forward;
        w.Run(3, Cruise(w, 20));
        w.Truck.steerInput = steer;
        w.Run(3, Cruise(w, 20));
        float sideways = Vector3.Dot(w.Truck.Transform.Position - start, right);
        float turned = Vector3.Cross(heading0, w.Truck.Transform.Forward).Y; // > 0: turned right (left-handed, Y up)
        Assert.True(w.Truck.steerAngle * steer > 0, $"steer angle {w.Truck.steerAngle}");
        Assert.True(sideways * steer > 2f, $"moved {sideways:F1} m to the right");
        // The value is the sine of the angle turned, so 0.3 asks for a little over 17°.
        Assert.True(turned * steer > 0.3f, $"heading turned {turned:F2}");
    }

    [Fact]
    public void Steer_angle_narrows_with_speed()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        w.Settle();
        w.Truck.steerInput = 1;
        // The wheels swing over with time, so a full second passes before the angle is read.
        w.Run(1);
        float standing = w.Truck.steerAngle;
        // Straightened before speeding up, so the truck stays on the road during the 20 s run.
        w.Truck.steerInput = 0;
        w.Run(20, Cruise(w, 90));
        w.Truck.steerInput = 1;
        w.Run(1, Cruise(w, 90));
        float fast = w.Truck.steerAngle;
        output.WriteLine($"full lock: {standing:F1}° standing, {fast:F1}° at {w.Kmh:F0} km/h");
        Assert.Equal(w.Truck.maxSteerAngle, standing, 0.5f);
        // At speed full lock must shrink to 60 % or less of the standing angle, but keep at least
        // 5° so that the truck can still be steered.
        Assert.InRange(fast, 5, standing * 0.6f);
    }

    [Fact]
    public void Full_lock_at_40_keeps_the_truck_on_its_wheels()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s, length: 400, zStart: -200, width: 400));
        w.Settle();
        w.Run(12, Cruise(w, 40));
        Assert.InRange(w.Kmh, 37, 43);
        // An Up.Y of 1 means upright, and the lowest value is the worst tilt. It is followed at
        // each step because the truck may lean in the turn and be level again at the end.
        float worstUp = 1, yawTurned = 0;
        var h0 = w.Truck.Transform.Forward;
        w.Truck.steerInput = 1;
        w.Run(8, () =>
        {
            // Cruise returns an action, which has to be called here, as this lambda takes the
            // place of the usual per-step callback.
            Cruise(w, 40)();
            worstUp = MathF.Min(worstUp, w.Truck.Transform.Up.Y);
        });
        // The clamp keeps rounding from pushing the dot product past 1, where Acos gives NaN. The
        // result is the angle between the first and last headings, from 0 to 180°.
        yawTurned = MathF.Acos(Math.Clamp(Vector3.Dot(h0, w.Truck.Transform.Forward), -1, 1)) * MathUtil.Rad2Deg;
        float roll = MathF.Acos(worstUp) * MathUtil.Rad2Deg;
        output.WriteLine($"full lock at 40 km/h: worst tilt {roll:F1}°, speed now {w.Kmh:F0} km/h");
        Assert.True(roll < 12f, $"body tilted {roll:F1}°");
        // The final pose is held to a tighter limit than the worst one: 0.98 is about 11.5°.
        Assert.True(w.Truck.Transform.Up.Y > 0.98f);
        Assert.True(w.Truck.wheels.All(x => x.isGrounded), "a wheel lifted off");
        Assert.True(yawTurned > 20f, "it did not turn");
        Assert.True(w.AllFinite());
    }

    [Fact]
    public void Speed_is_signed_and_reverse_engages_from_standstill()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        w.Settle();
        float z0 = w.Truck.Transform.Position.Z;
        w.Truck.throttleInput = -1;
        w.Run(4);
        Assert.Equal(-1, w.Truck.gear);
        Assert.True(w.Truck.speed < -2f, $"speed {w.Truck.speed}");
        Assert.True(w.Truck.Transform.Position.Z < z0 - 3f);
        Assert.True(w.Truck.engineRpm > w.Truck.idleRpm);
        // Forward throttle while rolling back brakes first, then drives forward.
        float back = w.Truck.speed;
        // The pedal is reversed while the truck still rolls backward. After 1.5 s the roll must be
        // nearly gone, and the gear is checked later, once it drives forward.
        w.Truck.throttleInput = 1;
        w.Run(1.5f);
        Assert.True(w.Truck.speed > -1.5f, $"still {w.Truck.speed:F1} m/s from {back:F1}");
        w.Run(4);
        // The sign accepts any forward gear, since the truck may have shifted up by now.
        Assert.Equal(1, Math.Sign(w.Truck.gear));
        Assert.True(w.Truck.speed > 2f);
    }

    [Fact]
    public void Backward_throttle_while_rolling_forward_brakes_before_it_reverses()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        w.Settle();
        w.Truck.throttleInput = 1;
        w.RunUntil(() => w.Kmh >= 30, 20);
        w.Truck.throttleInput = -1;
        // Half a second is long enough to slow down but not to stop, so a forward gear must still
        // be in. The 8 s further on give time to stop and reverse.
        w.Run(0.5f);
        Assert.True(w.Truck.gear > 0, "reverse went in at speed");
        Assert.InRange(w.Kmh, 0.1f, 29);
        w.Run(8);
        Assert.Equal(-1, w.Truck.gear);
        Assert.True(w.Truck.speed < 0);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Handbrake_holds_on_a_12_degree_slope(float handbrake, bool holds)
    {
        using var w = new TruckWorld(_ => TruckWorld.Slope(12), at: new Vector3(0, 0.5f, 0));
        // Both cases start with the handbrake on, so the truck comes to rest on the slope and p0
        // is a standing position even when the brake is then released.
        w.Truck.handbrakeInput = 1;
        w.Run(2);
        w.Truck.handbrakeInput = handbrake;
        var p0 = w.Truck.Transform.Position;
        w.Run(6);
        float moved = Vector3.Distance(p0, w.Truck.Transform.Position);
        output.WriteLine($"handbrake {handbrake}: moved {moved:F3} m in 6 s");
        // The limits lie far apart, 5 cm against 3 m, so slight creep can't be mistaken for
        // rolling.
        if (holds) Assert.True(moved < 0.05f, $"crept {moved:F3} m");
        else Assert.True(moved > 3f, $"rolled only {moved:F2} m");
    }

    [Fact]
    public void A_sleeping_truck_wakes_when_the_handbrake_is_let_go_or_the_pedal_pressed()
    {
        using var w = new TruckWorld(_ => TruckWorld.Slope(8), at: new Vector3(0, 0.5f, 0));
        w.Truck.handbrakeInput = 1;
        w.Run(3);
        var parked = w.Truck.Transform.Position;
        // Put to sleep by hand instead of waiting for the physics to do it. With the handbrake
        // still on, the controller must leave the body asleep.
        w.Body.Sleep();
        w.Run(1);
        Assert.True(w.Body.IsSleeping);
        Assert.True(Vector3.Distance(parked, w.Truck.Transform.Position) < 1e-3f);
        // A sleeping body isn't moved by gravity, so the truck rolls only if the change of input
        // wakes it.
        w.Truck.handbrakeInput = 0;
        w.Run(3);
        Assert.True(Vector3.Distance(parked, w.Truck.Transform.Position) > 1f, "it stayed asleep on the slope");

        // Stops the rolling truck again, so that the second half tests waking by the throttle from
        // a standstill.
        w.Truck.brakeInput = 1;
        w.Run(3);
        w.Body.Sleep();
        w.Truck.brakeInput = 1; // still braking: stays put
        w.Run(0.5f);
        w.Truck.throttleInput = 1;
        w.Truck.brakeInput = 0;
        w.Run(4);
        Assert.True(w.Truck.speed > 2f, "it did not drive up the slope");
    }

    [Fact]
    public void Pause_stops_the_truck_at_once_and_ignores_the_pedals()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        w.Settle();
        w.Truck.throttleInput = 1;
        w.RunUntil(() => w.Kmh >= 40, 20);
        w.Truck.Pause(true);
        Assert.True(w.Truck.paused);
        var p0 = w.Truck.Transform.Position;
        w.Run(3);
        // At 40 km/h the truck would cover about 33 m in these 3 s; 0.3 m leaves room for little
        // more than the body settling.
        Assert.True(Vector3.Distance(p0, w.Truck.Transform.Position) < 0.3f);
        Assert.True(MathF.Abs(w.Truck.speed) < 0.05f);
        // The throttle has been at 1 all along, so releasing the pause is enough to drive off.
        w.Truck.Pause(false);
        w.Run(3);
        Assert.True(w.Truck.speed > 3f, "it does not drive after the pause");
    }

    [Fact]
    public void A_parked_truck_reads_no_velocity_at_all()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        w.Run(4);
        // The speedometer rounds |velocity| in km/h: a standing truck must show 0.
        Assert.True(w.Body.Velocity.Length() * 3.6f < 0.2f, $"velocity {w.Body.Velocity}");
        Assert.Equal(0f, w.Truck.speed, 0.01f);
    }

    [Fact]
    public void A_disabled_controller_applies_nothing_and_the_body_rests_on_its_box()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        w.Settle();
        // The height on the sprung wheels, against which the drop onto the body's box is measured.
        float rideY = w.Truck.Transform.Position.Y;
        w.Truck.Enabled = false;
        w.Truck.throttleInput = 1;
        w.Run(3);
        Assert.True(w.Truck.Transform.Position.Y < rideY - 0.1f, "the wheels still carry it");
        // Wheels of a disabled controller must not keep reporting their last contact.
        Assert.True(w.Truck.wheels.All(x => !x.isGrounded));
        Assert.True(MathF.Abs(w.Body.Velocity.Z) < 0.1f);
        // Enabling it again must lift the truck back onto its wheels and obey the throttle that is
        // still pressed.
        w.Truck.Enabled = true;
        w.Run(3);
        Assert.True(w.Truck.speed > 2f);
    }
}
