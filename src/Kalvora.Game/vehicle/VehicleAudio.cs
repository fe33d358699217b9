using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The truck's engine sound and gauges: publishes the engine speed, the road speed in whole km/h and
/// the off-road rolling volume the dirt reads. Switching it off silences the sound model with it and
/// freezes the published values (the truck is parked).
/// </summary>
public sealed class VehicleAudio : Component
{
    /// <summary>The truck's body, whose velocity gives the speed.</summary>
    public Rigidbody? rb;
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
        if (controller != null) RPM = (int)Math.Round(controller.engineRpm);
        if (rb.IsAlive())
        {
            float kmh = rb!.Velocity.Length() * 3.6f;
            speed = float.IsFinite(kmh) ? (int)Math.Round(kmh) : 0;
        }
        if (sound != null) offvoll = sound.offRoadVolume;
    }
}
