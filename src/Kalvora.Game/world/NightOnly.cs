using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world;

/// <summary>Shows the renderers below it only between dusk and dawn of the day-night cycle (searchlight beams are lost in daylight).</summary>
public sealed class NightOnly : Component
{
    /// <summary>Hours of the day, 0 to 24: on from <see cref="from_hour"/>, off at <see cref="to_hour"/>.</summary>
    public float from_hour = 18.5f, to_hour = 5.5f;
    bool? shown;

    protected override void LateUpdate()
    {
        // Without a cycle (a map without one) the beams stay as built.
        if (DayNightCycle.instance is not { } cycle) return;
        float hour = cycle.DecimalTime * 24f;
        bool on = from_hour > to_hour ? hour >= from_hour || hour < to_hour : hour >= from_hour && hour < to_hour;
        if (shown == on) return;
        shown = on;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = on;
    }
}
