using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world.Traffic;

/// <summary>A traffic car's head and tail lamps: lit from the evening to the morning, as the street lamps are.</summary>
public sealed class CarLamps : Component
{
    /// <summary>Lamp glass materials (shared by every car, so switching them twice does no harm).</summary>
    public List<Material> glass = new();
    public List<Light> lights = new();

    [NoClone] bool? lit;

    protected override void LateUpdate()
    {
        bool night = IsNight();
        if (lit == night) return;
        lit = night;
        foreach (var l in lights) if (l != null) l.Enabled = night;
        foreach (var m in glass)
        {
            if (m == null || m.IsKeywordEnabled("_EMISSION") == night) continue;
            if (night) m.EnableKeyword("_EMISSION");
            else m.DisableKeyword("_EMISSION");
        }
    }

    /// <summary>From six in the evening to six in the morning of the map's day; never without one.</summary>
    public static bool IsNight() => DayNightCycle.instance is { } c && !c.IsDestroyed && (c.DecimalTime <= 0.25f || c.DecimalTime >= 0.75f);
}
