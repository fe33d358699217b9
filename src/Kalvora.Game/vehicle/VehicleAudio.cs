using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The truck's engine sound and gauges: moves the rev and speed needles, publishes the road speed
/// in whole km/h, burns fuel in proportion to it and publishes the off-road rolling volume the dirt
/// reads. Switching it off silences the sound model with it and freezes the needles, the speed and
/// the burn (the truck is parked).
/// </summary>
public sealed class VehicleAudio : Component
{
    /// <summary>The needles lie in the dashboard, tilted back this many degrees.</summary>
    public const float NeedleTilt = 34.249f;
    public const int RpmPerDegree = 50;
    public const double KmhPerMs = 3.6;
    /// <summary>Below this speed (km/h) the engine burns nothing.</summary>
    public const int BurnFromKmh = 6;

    /// <summary>The truck's body, whose velocity gives the speed.</summary>
    public Rigidbody? rb;
    /// <summary>The fuel rates of rates.json; the burn is read from them.</summary>
    public FuelRates fuel_rates = FuelRates.Default;
    /// <summary>Litres per second for each km/h of speed; 0 burns nothing.</summary>
    public float rate_bensin
    {
        get => fuel_rates.RateBensinLitresPerSPerKmh;
        set => fuel_rates = fuel_rates with { RateBensinLitresPerSPerKmh = value };
    }
    public Transform? jarum_rpm, jarum_speed;
    /// <summary>Engine speed shown, rpm.</summary>
    public int RPM;
    /// <summary>Road speed in km/h, rounded; the driver can get out only at 0.</summary>
    public int speed;
    /// <summary>Volume of the off-road rolling sound, 0 on paved ground.</summary>
    public float offvoll;

    [NoClone] VehicleController? controller;
    [NoClone] VehicleSoundModel? sound;

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody>();
        controller = GetComponent<VehicleController>();
        sound = GetComponent<VehicleSoundModel>();
    }

    protected override void OnEnable()
    {
        if (sound != null) sound.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (sound.IsAlive()) sound!.Enabled = false;
    }

    protected override void Update()
    {
        float rpm = sound?.engineRpm ?? controller?.engineRpm ?? 0f;
        RPM = float.IsFinite(rpm) ? (int)Math.Round(rpm) : 0;
        // Whole degrees: integer division drops the rest toward zero.
        if (jarum_rpm != null) jarum_rpm.LocalEulerAngles = new(NeedleTilt, 0, -(RPM / RpmPerDegree));

        speed = rb.IsAlive() ? Kmh(rb!.Velocity.Length()) : 0;
        if (speed >= BurnFromKmh && game_manager.GM is { } gm)
        {
            gm.bensin_terisi -= rate_bensin * speed * Time.DeltaTime;
            gm.update_ui_bensin();
        }
        if (jarum_speed != null) jarum_speed.LocalEulerAngles = new(NeedleTilt, 0, -speed);

        if (sound != null) offvoll = sound.offRoadVolume;
    }

    /// <summary>Whole km/h of a speed in m/s; halves go to the even number.</summary>
    public static int Kmh(float metresPerSecond)
    {
        double kmh = metresPerSecond * KmhPerMs;
        return double.IsFinite(kmh) ? (int)Math.Clamp(Math.Round(kmh), int.MinValue, int.MaxValue) : 0;
    }
}
