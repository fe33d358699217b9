using System.Numerics;

namespace Kalvora.Engine.Platform.Vehicle;

/// <summary>Diesel engine with a torque curve, a slipping clutch at launch and an automatic gearbox.</summary>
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
    public float shiftUpRpm = 2750f;
    public float shiftDownRpm = 1250f;
    /// <summary>Seconds without drive while a gear changes.</summary>
    public float shiftTime = 0.5f;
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
        float omega = 0;
        foreach (var w in wheelList)
            if (w.drive) { driven++; omega += w.angularVelocity; }
        if (driven > 0) omega /= driven;
        float ratio = Ratio(gear);
        float wheelRpm = MathF.Max(0, (gear < 0 ? -omega : omega) * ratio * 60f / (2f * MathF.PI));
        if (!float.IsFinite(wheelRpm)) wheelRpm = 0;

        if (shiftTimer > 0) shiftTimer -= dt;
        else if (gear > 0)
        {
            if (wheelRpm > shiftUpRpm && gear < GearCount) ChangeGear(gear + 1);
            else if (wheelRpm < shiftDownRpm && gear > 1 && wheelRpm * Ratio(gear - 1) / ratio < shiftUpRpm - 200) ChangeGear(gear - 1);
        }

        float pedal = MathF.Abs(throttle);
        // The clutch slips below the launch speed, so the engine never stalls.
        float floorRpm = idleRpm + pedal * MathF.Max(0, launchRpm - idleRpm);
        float target = isShifting ? MathF.Max(idleRpm, wheelRpm) : MathF.Max(wheelRpm, floorRpm);
        target = Math.Clamp(target, idleRpm, maxRpm + 200f);
        engineRpm = MathUtil.MoveTowards(engineRpm, target, 6000f * dt);
        if (!float.IsFinite(engineRpm)) engineRpm = idleRpm;

        float torque = 0;
        if (!isShifting && driven > 0)
        {
            if (pedal > 0.01f)
            {
                float governor = MathUtil.InverseLerp(maxRpm, maxRpm - 100f, engineRpm);
                torque = TorqueAt(engineRpm) * pedal * governor;
            }
            else if (wheelRpm > idleRpm)
                torque = -engineBrakeTorque * MathUtil.InverseLerp(idleRpm, maxRpm, wheelRpm);
        }
        engineTorque = torque;
        engineLoad = MathUtil.MoveTowards(engineLoad, isShifting ? 0 : pedal, 4f * dt);

        float atWheels = torque * ratio * Math.Clamp(drivetrainEfficiency, 0f, 1f) * (gear < 0 ? -1 : 1);
        if (!float.IsFinite(atWheels)) atWheels = 0;
        foreach (var w in wheelList) w.motorTorque = w.drive ? atWheels / driven : 0f;
    }

    void ChangeGear(int to)
    {
        if (to == gear) return;
        gear = to;
        shiftTimer = MathF.Max(0, shiftTime);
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
        float r = Ratio(gear);
        return 0.4f * r * r / driven;
    }

    void ResetDrivetrain()
    {
        gear = 1;
        shiftTimer = 0;
        engineRpm = idleRpm;
        engineTorque = 0;
        engineLoad = 0;
    }
}
