using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// What the truck model offers the components that drive it: the lamps, steering wheels, wipers
/// and decorations of every cab (all variants, inactive ones too), the shared materials, and the
/// fitting of the cargo beds, the frame's tail and the door and camera anchors to whichever cab
/// and bed are switched on, since the cabs differ in length and width.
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

    /// <summary>Length of each bed in <see cref="vehicle_kit.loadbak"/> order, metres.</summary>
    public List<float> bed_length = new();

    /// <summary>Head id and bed index the parts sit at now; −1 before the first fit.</summary>
    public int fitted_head = -1, fitted_bed = -1;

    protected override void LateUpdate() => Fit();

    /// <summary>Moves the beds, the frame's tail and the shared anchors to the active cab, when cab or bed changed.</summary>
    public void Fit()
    {
        var kit = GameObject.GetComponent<vehicle_kit>();
        if (kit == null) return;
        int head = kit.head.FindIndex(h => h.IsAlive() && h.ActiveSelf);
        int bed = kit.loadbak.FindIndex(b => b.IsAlive() && b.ActiveSelf);
        if (head < 0 || head >= cabs.Count || (head == fitted_head && bed == fitted_bed)) return;
        var cab = cabs[head];
        float shift = 0;
        if (cab.mount_loadbak is { } mount)
        {
            var front = Vector3.Transform(mount.Position, Transform.WorldToLocal);
            for (int k = 0; k < kit.loadbak.Count; k++)
            {
                if (!kit.loadbak[k].IsAlive()) continue;
                float len = k < bed_length.Count ? bed_length[k] : 0;
                // Against the cab's back, unless that leaves the rear wheels uncovered.
                var at = front with { Z = MathF.Min(front.Z, cab.bed_rear_limit + len) };
                kit.loadbak[k].Transform.SetPositionAndRotation(Transform.TransformPoint(at), Transform.Rotation);
                if (k == bed) shift = Math.Clamp(at.Z - len - cab.tail_z, 0, cab.tail_slide);
            }
        }
        if (cab.chassis_tail != null) cab.chassis_tail.LocalPosition = new Vector3(0, 0, shift);
        Place(kit.player_pos_out, cab.mount_pos_out);
        Place(kit.io_trigger?.Transform, cab.mount_io);
        Place(kit.Lcam, cab.mount_Lcam);
        Place(kit.Rcam, cab.mount_Rcam);
        fitted_head = head;
        fitted_bed = bed;
    }

    static void Place(Transform? t, Transform? at)
    {
        if (t != null && at != null) t.SetPositionAndRotation(at.Position, at.Rotation);
    }
}
