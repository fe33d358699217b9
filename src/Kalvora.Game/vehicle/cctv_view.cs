using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.vehicle;

/// <summary>
/// A CCTV zone: while the truck is inside its volume, the view is the zone's fixed camera and the
/// CCTV overlay shows instead of the driving view.
/// </summary>
public sealed class cctv_view : Component
{
    /// <summary>Tag of the truck's collider.</summary>
    public string triggertruck = "chassis";
    public Camera? cam;
    /// <summary>The older manager's CCTV switch (driving camera off and overlay on, or back); the older map wires it.</summary>
    public Action<bool>? cameracctv;

    protected override void Start()
    {
        if (cam != null) cam.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(triggertruck)) return;
        Switch(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(triggertruck)) return;
        Switch(false);
    }

    void Switch(bool on)
    {
        // Without the older manager the zone still takes the view over from the driving camera.
        if (cameracctv != null) cameracctv(on);
        else if (camera_manager.CM?.cam is { } driving) driving.Enabled = !on;
        if (cam != null) cam.Enabled = on;
    }
}
