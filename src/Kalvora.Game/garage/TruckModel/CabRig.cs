using Kalvora.Engine;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// The parts of one cab that the truck's shared pieces take their places from: the bed mount and
/// the anchors beside the driver's door and at the side cameras, plus the cab's chassis and wheels.
/// </summary>
public sealed class CabRig : Component
{
    /// <summary>Carries the body collider; tagged "chassis".</summary>
    public GameObject? chassis;
    /// <summary>Wheel objects front to back, left before right ("wheel_FL", "wheel_FR", ...).</summary>
    public List<Transform> wheels = new();
    /// <summary>Front centre of a cargo bed, on top of the frame.</summary>
    public Transform? mount_loadbak;
    public Transform? mount_pos_out, mount_io, mount_Lcam, mount_Rcam;
    /// <summary>The frame's overhang with the rear lamps, at rest at <see cref="tail_z"/>; it slides up to <see cref="tail_slide"/> forward.</summary>
    public Transform? chassis_tail;
    public float tail_z, tail_slide;
    /// <summary>A bed's rear end goes at least this far back (z), so it covers the rear wheels.</summary>
    public float bed_rear_limit;
}
