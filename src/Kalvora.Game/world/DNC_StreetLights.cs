using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world;

/// <summary>Switches the lights below this object and the "_EMISSION" glow of the renderers below it.</summary>
public sealed class DNC_StreetLights : Component
{
    public void SwitchStreetLights(bool enabled)
    {
        foreach (var light in GetComponentsInChildren<Light>(includeInactive: true)) light.Enabled = enabled;
        // The lamps of one street share their glass material; each material is switched once.
        var seen = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Material is not { } m || !seen.Add(m)) continue;
            if (enabled) m.EnableKeyword("_EMISSION");
            else m.DisableKeyword("_EMISSION");
        }
    }
}
