using System.Numerics;

namespace Kalvora.Engine.Platform.Vehicle;

/// <summary>
/// Diesel engine with a torque curve, a slipping clutch at launch and an automatic gearbox. The
/// gearbox shifts on road speed, not on how fast the driven wheels spin, so wheelspin on a hill or
/// on grass never takes it out of first; it stays in a gear for a while before it shifts again, and
/// shifts up only when the next gear can still pull the truck up the slope it is on.
/// </summary>
public sealed partial class VehicleController
{
    public float idleRpm = 700f;
    /// <summary>Redline: the governor cuts fuel from 100 rpm below it.</summary>
    public float maxRpm = 3000f;
    /// <summary>Engine speed the clutch holds while pulling away at full throttle.</summary>
    public float launchRpm = 1300f;
    /// <summary>(rpm, N·m) points, ascending rpm; linear between them.</summary>
    public Vector2[] torqueCurve =
    {
        new(700, 220), new(1000, 290), new(1400, 340), new(1800, 350), new(2400, 330), new(3000, 280),
    };
    /// <summary>Drag of a closed throttle at the redline, N·m at the crank.</summary>
    public float engineBrakeTorque = 60f;
    public float drivetrainEfficiency = 0.85f;
    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] gearRatios = { 6.0f, 3.4f, 2.0f, 1.35f, 0.93f };
    public float reverseRatio = 5.8f;
    public float finalDriveRatio = 5.3f;
    /// <summary>Engine speed, worked out from road speed, at which the next gear is taken.</summary>
    public float shiftUpRpm = 2750f;
    /// <summary>Engine speed, from road speed, below which the gear below is taken.</summary>
    public float shiftDownRpm = 1250f;
    /// <summary>A downshift waits until the gear below would turn the engine this far under <see cref="shiftUpRpm"/>, so the two never chase each other.</summary>
    public float shiftHysteresisRpm = 200f;
    /// <summary>Seconds a gear is kept before the next shift (a truck slowing to a crawl drops to first at once).</summary>
    public float minTimeInGear = 1.5f;
    /// <summary>Below this road speed (m/s), first gear is held while a driven wheel slips.</summary>
    public float holdFirstSpeed = 6f;
    /// <summary>Below this road speed (m/s), the gearbox drops straight to first.</summary>
    public float crawlSpeed = 1.5f;
    /// <summary>An upshift needs the next gear to go on accelerating the truck at full throttle by at least this much, m/s², against the slope, rolling and air.</summary>
    public float upshiftMinAccel = 0.15f;
    /// <summary>Seconds a gear change takes.</summary>
    public float shiftTime = 0.4f;
    /// <summary>Share of the engine's drive that reaches the wheels while a gear changes.</summary>
    public float shiftDriveFraction = 0.4f;
    /// <summary>Below this forward speed (m/s) a backward throttle selects reverse instead of braking.</summary>
    public float reverseSpeed = 1f;

    /// <summary>Simulated engine speed, rpm.</summary>
    public float engineRpm { get; private set; } = 700f;
    /// <summary>−1 reverse, 1 … n forward.</summary>
    public int gear { get; private set; } = 1;
    public bool isShifting => shiftTimer > 0;
    /// <summary>0 … 1: how hard the engine works (throttle while engaged), smoothed.</summary>
    public float engineLoad { get; private set; }

    [NoClone] float shiftTimer;
    [NoClone] float engineTorque;
    [NoClone] float timeInGear;

    int GearCount => gearRatios is { Length: > 0 } ? gearRatios.Length : 0;

    float Ratio(int g)
    {
        float r = g < 0 ? reverseRatio : GearCount == 0 ? 1f : gearRatios[Math.Clamp(g, 1, GearCount) - 1];
        float total = MathF.Abs(r * finalDriveRatio);
        return float.IsFinite(total) && total > 1e-3f ? total : 1f;
    }

    /// <summary>Picks the gear, works out engine speed and torque, and writes each driven wheel's motor torque.</summary>
    void UpdateDrivetrain(ref float throttle, ref float brake, float dt)
    {
        // A pedal against the direction of travel brakes first, then selects the other direction.
        if (throttle < 0 && speed > reverseSpeed || throttle > 0 && speed < -reverseSpeed)
        {
            brake = MathF.Max(brake, MathF.Abs(throttle));
            throttle = 0;
        }
        if (throttle < 0 && gear > 0) ChangeGear(-1);
        else if (throttle > 0 && gear < 0) ChangeGear(1);

        int driven = 0;
        float omega = 0, radius = 0;
        bool slipping = false;
        foreach (var w in wheelList)
            if (w.drive)
            {
                driven++;
                omega += w.angularVelocity;
                radius += MathF.Max(w.radius, 0.05f);
                slipping |= w.slipping;
            }
        if (driven > 0) { omega /= driven; radius /= driven; }
        else radius = 0.45f;

        if (shiftTimer > 0) shiftTimer -= dt;
        else timeInGear += dt;
        if (shiftTimer <= 0 && gear > 0) AutoShift(radius, slipping);

        float ratio = Ratio(gear);
        float wheelRpm = MathF.Max(0, (gear < 0 ? -omega : omega) * ratio * 60f / (2f * MathF.PI));
        if (!float.IsFinite(wheelRpm)) wheelRpm = 0;

        float pedal = MathF.Abs(throttle);
        // The clutch slips below the launch speed, so the engine never stalls.
        float floorRpm = idleRpm + pedal * MathF.Max(0, launchRpm - idleRpm);
        float target = isShifting ? MathF.Max(idleRpm, wheelRpm) : MathF.Max(wheelRpm, floorRpm);
        target = Math.Clamp(target, idleRpm, maxRpm + 200f);
        engineRpm = MathUtil.MoveTowards(engineRpm, target, 6000f * dt);
        if (!float.IsFinite(engineRpm)) engineRpm = idleRpm;

        float torque = 0;
        if (driven > 0)
        {
            if (pedal > 0.01f)
            {
                float governor = MathUtil.InverseLerp(maxRpm, maxRpm - 100f, engineRpm);
                torque = TorqueAt(engineRpm) * pedal * governor;
            }
            else if (wheelRpm > idleRpm)
                torque = -engineBrakeTorque * MathUtil.InverseLerp(idleRpm, maxRpm, wheelRpm);
            // The clutch is half in while a gear changes: the truck keeps some drive and does not roll back.
            if (isShifting) torque *= Math.Clamp(shiftDriveFraction, 0f, 1f);
        }
        engineTorque = torque;
        engineLoad = MathUtil.MoveTowards(engineLoad, isShifting ? pedal * Math.Clamp(shiftDriveFraction, 0f, 1f) : pedal, 4f * dt);

        float atWheels = torque * ratio * Math.Clamp(drivetrainEfficiency, 0f, 1f) * (gear < 0 ? -1 : 1);
        if (!float.IsFinite(atWheels)) atWheels = 0;
        foreach (var w in wheelList) w.motorTorque = w.drive ? atWheels / driven : 0f;
    }

    /// <summary>The forward gear for the road speed, with hysteresis and a minimum time in each gear.</summary>
    void AutoShift(float radius, bool slipping)
    {
        float road = MathF.Max(0, speed);
        if (!float.IsFinite(road)) return;
        if (road < crawlSpeed)
        {
            if (gear > 1) ChangeGear(1);
            return;
        }
        if (timeInGear < minTimeInGear) return;
        float rpm = RoadRpm(gear, road, radius);
        if (rpm > shiftUpRpm && gear < GearCount)
        {
            // Wheelspin at a crawl: more gear would only spin the wheels faster and bog the engine.
            if (gear == 1 && slipping && road < holdFirstSpeed) return;
            if (CanPull(gear + 1, road, radius)) ChangeGear(gear + 1);
        }
        else if (rpm < shiftDownRpm && gear > 1 && RoadRpm(gear - 1, road, radius) < shiftUpRpm - shiftHysteresisRpm)
        {
            int to = gear - 1;
            while (to > 1 && RoadRpm(to, road, radius) < shiftDownRpm) to--;
            ChangeGear(to);
        }
    }

    /// <summary>Engine speed in gear <paramref name="g"/> with the wheels rolling at road speed <paramref name="road"/>.</summary>
    float RoadRpm(int g, float road, float radius) => road / radius * Ratio(g) * 60f / (2f * MathF.PI);

    /// <summary>
    /// True when full throttle in gear <paramref name="g"/> would still accelerate the truck at
    /// <see cref="upshiftMinAccel"/> against the slope, rolling and air: a truck that could not would
    /// slow down in it, shift back and hunt.
    /// </summary>
    bool CanPull(int g, float road, float radius)
    {
        if (rb == null) return true;
        float mass = MathF.Max(rb.Mass, 1f);
        var gravity = Physics.Physics.Gravity;
        float grade = -Vector3.Dot(gravity, Transform.Forward) * mass;
        float soft = 0, count = 0;
        foreach (var w in wheelList)
            if (w.isGrounded) { count++; if (w.groundKind == GroundKind.Soft) soft++; }
        float crr = count == 0 ? Clean(rollingResistance, 0, 1)
            : (Clean(softRollingResistance, 0, 1) * soft + Clean(rollingResistance, 0, 1) * (count - soft)) / count;
        float rolling = crr * mass * gravity.Length() * MathF.Max(Transform.Up.Y, 0);
        float air = 0.5f * Clean(airDensity, 0, 10) * Clean(dragArea, 0, 100) * road * road;
        float rpm = MathF.Max(RoadRpm(g, road, radius), idleRpm);
        float drive = TorqueAt(rpm) * Ratio(g) * Math.Clamp(drivetrainEfficiency, 0f, 1f) / radius;
        float accel = (drive - grade - rolling - air) / mass;
        return !float.IsFinite(accel) || accel >= upshiftMinAccel;
    }

    void ChangeGear(int to)
    {
        if (to == gear) return;
        gear = to;
        shiftTimer = MathF.Max(0, shiftTime);
        timeInGear = 0;
    }

    /// <summary>Full-throttle torque at an engine speed, from the curve.</summary>
    public float TorqueAt(float rpm)
    {
        var c = torqueCurve;
        if (c == null || c.Length == 0) return 0;
        if (rpm <= c[0].X) return Math.Max(c[0].Y, 0);
        for (int i = 1; i < c.Length; i++)
        {
            if (rpm > c[i].X) continue;
            float span = c[i].X - c[i - 1].X;
            float t = span > 1e-3f ? (rpm - c[i - 1].X) / span : 1f;
            float v = c[i - 1].Y + (c[i].Y - c[i - 1].Y) * t;
            return float.IsFinite(v) ? MathF.Max(v, 0) : 0;
        }
        return Math.Max(c[^1].Y, 0);
    }

    /// <summary>Extra spin inertia a driven wheel feels from the engine through the current gear.</summary>
    float DrivelineInertia(int driven)
    {
        if (isShifting || driven == 0) return 0;
        // Driven directly there is no gearbox behind the wheels, only a shaft.
        if (wheelsDrivenDirectly) return 0.5f / driven;
        float r = Ratio(gear);
        return 0.4f * r * r / driven;
    }

    void ResetDrivetrain()
    {
        gear = 1;
        shiftTimer = 0;
        timeInGear = 0;
        engineRpm = idleRpm;
        engineTorque = 0;
        engineLoad = 0;
    }
}
