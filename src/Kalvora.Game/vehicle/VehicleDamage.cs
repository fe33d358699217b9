using Kalvora.Engine;
using Kalvora.Engine.Platform.Vehicle;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The truck's damage, reachable through <see cref="VD"/> for the repair services. Switching it off
/// stops the denting with it (the truck is parked); the repair button works while it is on.
/// </summary>
public sealed class VehicleDamage : Component
{
    public static VehicleDamage? VD;

    /// <summary>On-screen button that starts a repair.</summary>
    public string repairstring = "repair";

    [NoClone] VehicleDamageModel? model;

    protected override void Awake()
    {
        VD = this;
        model = GetComponent<VehicleDamageModel>();
    }

    protected override void OnDestroy()
    {
        if (VD == this) VD = null;
    }

    protected override void OnEnable()
    {
        if (model != null) model.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (model.IsAlive()) model!.Enabled = false;
    }

    protected override void Update()
    {
        if (Input.GetButtonDown(repairstring)) repair();
    }

    /// <summary>Starts undoing every dent.</summary>
    public void repair()
    {
        model?.Repair();
    }
}
