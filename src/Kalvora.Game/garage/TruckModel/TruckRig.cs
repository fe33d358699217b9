using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// What the truck model offers the components that drive it: the lamps, steering wheels, wipers
/// and decorations of every cab (all variants, inactive ones too), the shared materials, and the
/// fitting of the cargo beds and door and camera anchors to whichever cab is switched on, since
/// the cabs differ in length and width.
/// </summary>
public sealed class TruckRig : Component
{
    public List<CabRig> cabs = new();
    public List<Transform> steeringWheel = new(), wiper = new();
    public List<MeshRenderer> headlight = new(), citylight = new(), seinL = new(), seinR = new(), brakelight = new();
    public List<GameObject> kemerdekaan = new();

    public Material? paint_body, paint_loadbak, paint_glass, paint_velg, tires_mat, trim, strobo;
    /// <summary>Lamp materials: head, city, seinL, seinR, brake.</summary>
    public List<Material> lamp_materials = new();

    /// <summary>Head id the beds and anchors sit at now; −1 before the first fit.</summary>
    public int fitted_head = -1;

    protected override void LateUpdate() => Fit();

    /// <summary>Moves the beds and the shared anchors to the active cab, when it changed.</summary>
    public void Fit()
    {
        var kit = GameObject.GetComponent<vehicle_kit>();
        if (kit == null) return;
        int active = kit.head.FindIndex(h => h.IsAlive() && h.ActiveSelf);
        if (active < 0 || active == fitted_head || active >= cabs.Count) return;
        FitTo(kit, cabs[active]);
        fitted_head = active;
    }

    static void FitTo(vehicle_kit kit, CabRig cab)
    {
        if (cab.mount_loadbak is { } bed)
            foreach (var lb in kit.loadbak)
                if (lb.IsAlive()) lb.Transform.SetPositionAndRotation(bed.Position, bed.Rotation);
        Place(kit.player_pos_out, cab.mount_pos_out);
        Place(kit.io_trigger?.Transform, cab.mount_io);
        Place(kit.Lcam, cab.mount_Lcam);
        Place(kit.Rcam, cab.mount_Rcam);
    }

    static void Place(Transform? t, Transform? at)
    {
        if (t != null && at != null) t.SetPositionAndRotation(at.Position, at.Rotation);
    }
}
