using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.missions.classic;

/// <summary>The coachbuilder's entrance: a truck with no job under way drives in, stops, and the bed shop opens round it.</summary>
public sealed class Trigger_karoseri : Component
{
    public string tagcollidertruck = "chassis";
    /// <summary>The marker drawn at the entrance, hidden while the truck is inside.</summary>
    public MeshRenderer? meshrender;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(tagcollidertruck)) return;
        if (Main_Manager.MM is not { id_muatan: 0 } mm) return;
        mm.enter_karoseri(true);
        VehicleStandardInput.VSI?.stopveh();
        if (meshrender != null) meshrender.Enabled = false;
        camera_manager.CM?.camera_rot();
        tutorial.tutor?.to_bengkelcat();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(tagcollidertruck)) return;
        if (meshrender != null) meshrender.Enabled = true;
    }
}
