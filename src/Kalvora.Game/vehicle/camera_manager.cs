using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.garage;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The driving camera's rig: knows the player's truck, its dash-cam anchor and its side anchors,
/// and shows the chase view behind the truck while driving. Published in <see cref="CM"/>.
/// </summary>
public sealed class camera_manager : Component
{
    public static camera_manager? CM;

    /// <summary>The truck's orbit pivot.</summary>
    public GameObject? truckplayer;
    public Transform? dashcam;
    public Camera? cam;
    public SmoothFollow? camfollow;
    public Transform? Rcam, Lcam;

    protected override void Awake()
    {
        CM = this;
        cam ??= GetComponent<Camera>();
        camfollow ??= GetComponent<SmoothFollow>();
    }

    protected override void OnDestroy()
    {
        if (CM == this) CM = null;
    }

    // The chase view starts behind the truck each time the driver gets in.
    protected override void OnEnable() => camfollow?.Snap();

    /// <summary>Points the views at the truck of <paramref name="vk"/>: chase target, dash anchor of the owned cab, side anchors.</summary>
    public void assigntarget(vehicle_kit vk)
    {
        // Called while the driving camera is still off (before its Awake), so look the chase view up here too.
        camfollow ??= GetComponent<SmoothFollow>();
        if (camfollow != null) camfollow.target = vk.Transform;
        int head = Kalvora.Game.profile.akun._akun?.head_id ?? 0;
        if (head >= 0 && head < vk.dashcam.Count) dashcam = vk.dashcam[head];
        Rcam = vk.Rcam;
        Lcam = vk.Lcam;
    }
}
