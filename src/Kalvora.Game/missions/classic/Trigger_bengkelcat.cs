using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.missions.classic;

/// <summary>The paint shop's entrance: the truck drives in, stops, and the paint shop opens round it, job or not.</summary>
public sealed class Trigger_bengkelcat : Component
{
    public string tagcollidertruck = "chassis";
    public MeshRenderer? meshrender;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(tagcollidertruck) || Main_Manager.MM is not { } mm) return;
        mm.enter_bengkelcat(true);
        VehicleStandardInput.VSI?.stopveh();
        if (meshrender != null) meshrender.Enabled = false;
        camera_manager.CM?.camera_rot();
        tutorial.tutor?.tutorial_done();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(tagcollidertruck)) return;
        if (meshrender != null) meshrender.Enabled = true;
    }
}
