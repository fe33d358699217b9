using Kalvora.Engine;

namespace Kalvora.Game.home;

/// <summary>The probes of one building, in the order the bound check walks them.</summary>
public sealed class trigger_bound_rumah_custom_pool : Component
{
    public List<trigger_bound_rumah_custom> tbrc = new();
}
