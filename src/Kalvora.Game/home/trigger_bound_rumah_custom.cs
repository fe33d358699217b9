using Kalvora.Engine;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.home;

/// <summary>
/// A probe on a building's footprint: true while the plot's boundary or the other building last
/// entered it, false once one of them left (the flag follows the last event). The building's own
/// walls, which stand inside its footprint, are not counted.
/// </summary>
public sealed class trigger_bound_rumah_custom : Component
{
    public bool out_of_bound;
    /// <summary>The anchor of the building this probe belongs to.</summary>
    public Transform? own;

    bool Counts(Collider other)
    {
        int layer = other.GameObject.Layer;
        if (layer != LayerMask.NameToLayer("batas_pager") && layer != LayerMask.NameToLayer("rumah_custom")) return false;
        for (var t = other.Transform; t != null; t = t.Parent)
            if (t == own) return false;
        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Counts(other)) out_of_bound = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Counts(other)) out_of_bound = false;
    }
}
