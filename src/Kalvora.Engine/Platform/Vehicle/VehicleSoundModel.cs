namespace Kalvora.Engine.Platform.Vehicle;

/// <summary>
/// The truck's sounds as numbers (volumes 0 … 1, pitches as playback rates), worked out each frame
/// from the <see cref="VehicleController"/> on the same object. Nothing plays here: the desktop
/// feeds these to its audio sources. While the controller is paused or disabled every volume is 0.
/// </summary>
public sealed class VehicleSoundModel : Component
{
    public float engineIdleVolume = 0.35f;
    public float engineMaxVolume = 1f;
    public float engineIdlePitch = 0.6f;
    public float engineMaxPitch = 1.7f;
    /// <summary>Wheel speed (m/s) at which the rolling and off-road sounds reach their maximum.</summary>
    public float rollingFullSpeed = 20f;
    public float rollingMaxVolume = 0.6f;
    /// <summary>Road speed (m/s) at which the wind is at full volume.</summary>
    public float windFullSpeed = 30f;
    public float windMaxVolume = 0.7f;
    /// <summary>Off-road rolling volume at walking pace on soft ground, and at <see cref="rollingFullSpeed"/>.</summary>
    public float offRoadMinVolume = 0.15f;
    public float offRoadMaxVolume = 0.8f;
    /// <summary>Below this average wheel speed (m/s) soft ground makes no sound.</summary>
    public float offRoadSilentBelow = 0.3f;
    /// <summary>How fast the volumes follow their targets, per second.</summary>
    public float offRoadRiseRate = 3f;
    public float offRoadFallRate = 0.8f;

    /// <summary>The simulated engine speed the engine sound follows, rpm (the controller's).</summary>
    public float engineRpm => controller?.engineRpm ?? 0f;
    public float engineVolume { get; private set; }
    public float enginePitch { get; private set; } = 1f;
    public float rollingVolume { get; private set; }
    public float windVolume { get; private set; }
    /// <summary>Volume of the off-road rolling sound: rises with wheel speed on soft ground, falls away on hard.</summary>
    public float offRoadVolume { get; private set; }

    [NoClone] VehicleController? controller;

    protected internal override void Awake() => controller = GetComponent<VehicleController>();

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>Advances the model by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        controller ??= GetComponent<VehicleController>();
        if (!(dt >= 0) || !float.IsFinite(dt)) dt = 0;
        var c = controller;
        if (c == null || c.paused || !c.IsActiveAndEnabled)
        {
            engineVolume = rollingVolume = windVolume = offRoadVolume = 0;
            return;
        }

        float rev = MathUtil.InverseLerp(c.idleRpm, c.maxRpm, c.engineRpm);
        enginePitch = MathUtil.Lerp(engineIdlePitch, engineMaxPitch, rev);
        engineVolume = MathUtil.Lerp(engineIdleVolume, engineMaxVolume, 0.6f * c.engineLoad + 0.4f * rev);

        float softSpeed = 0, hardSpeed = 0;
        int soft = 0, hard = 0;
        foreach (var w in c.wheels)
        {
            if (!w.isGrounded) continue;
            float v = MathF.Abs(w.angularVelocity * w.radius);
            if (!float.IsFinite(v)) continue;
            if (w.groundKind == GroundKind.Soft) { softSpeed += v; soft++; }
            else { hardSpeed += v; hard++; }
        }
        float full = MathF.Max(rollingFullSpeed, 0.1f);
        rollingVolume = hard == 0 ? 0 : rollingMaxVolume * MathUtil.Clamp01(hardSpeed / hard / full);
        windVolume = windMaxVolume * MathUtil.Clamp01(MathF.Abs(c.speed) / MathF.Max(windFullSpeed, 0.1f));

        float target = 0;
        if (soft > 0)
        {
            float avg = softSpeed / soft;
            if (avg >= offRoadSilentBelow)
                target = MathUtil.Lerp(offRoadMinVolume, offRoadMaxVolume, avg / full);
        }
        float rate = target > offRoadVolume ? offRoadRiseRate : offRoadFallRate;
        offRoadVolume = MathUtil.MoveTowards(offRoadVolume, target, MathF.Max(rate, 0) * dt);
        if (!float.IsFinite(offRoadVolume)) offRoadVolume = 0;
    }
}
