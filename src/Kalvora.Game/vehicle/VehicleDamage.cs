using Kalvora.Engine;
using Kalvora.Engine.Platform.Vehicle;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The truck's damage, reachable through <see cref="VD"/> for the repair services. A repair moves
/// every dent a share of the way back each frame, logging "REPAIR" for each such frame, until the
/// body is whole. Switching it off stops the denting and the repair with it (the truck is parked).
/// </summary>
public sealed class VehicleDamage : Component
{
    /// <summary>The current host's VehicleDamage.</summary>
    public static VehicleDamage? VD { get => HostSlot<VehicleDamage>.Value; set => HostSlot<VehicleDamage>.Value = value; }

    public const string RepairButton = "repair";

    /// <summary>On-screen button that starts a repair.</summary>
    public string repairstring = RepairButton;
    /// <summary>Whether <see cref="repairKey"/> starts a repair by itself; the HUD's button has its own key.</summary>
    public bool enableRepairKey;
    /// <summary>The bound input that starts a repair when <see cref="enableRepairKey"/> is on.</summary>
    public string repairKey = Kalvora.Game.content.GameInputs.RepairKey;
    /// <summary>Share of the way back each dented vertex moves per repair frame.</summary>
    public float repairRate = 0.1f;

    /// <summary>A repair is under way.</summary>
    public bool repairing { get; private set; }
    /// <summary>0 … 1: how deep the worst dent is.</summary>
    public float damage => model?.damageAmount ?? 0f;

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
        bool key = enableRepairKey && Input.GetButtonDown(repairKey);
        if (!repairing && (key || Input.GetButtonDown(repairstring))) repairing = true;
        if (repairing) repair_step();
    }

    /// <summary>Starts undoing every dent and takes the first step at once; a repair under way just goes on.</summary>
    public void repair()
    {
        if (repairing) return;
        repairing = true;
        repair_step();
    }

    void repair_step()
    {
        Log.Info("REPAIR");
        // Without a damage model there is nothing to undo: the repair ends here.
        if (model == null || model.RepairStep(repairRate)) repairing = false;
    }
}
