using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world.Traffic;

/// <summary>
/// A signal head over one approach: red while its stop zone holds the cars, green while it is open,
/// amber once the green time is over and the last cars are still leaving the zone.
/// </summary>
public sealed class TrafficLightHead : Component
{
    public StopScript? zone;
    public IntersectionScript? intersection;
    public MeshRenderer? red, amber, green;
    /// <summary>Lit and dark looks of the three lenses, in the order red, amber, green.</summary>
    public Material[] lit = Array.Empty<Material>(), dark = Array.Empty<Material>();

    public enum Aspect { Red, Amber, Green }

    public Aspect Shown { get; private set; } = Aspect.Red;

    [NoClone] double greenSince = -1;

    protected override void LateUpdate()
    {
        var now = Time.GameTimeAsDouble;
        Aspect a;
        if (zone == null || zone.stop)
        {
            greenSince = -1;
            a = Aspect.Red;
        }
        else
        {
            if (greenSince < 0) greenSince = now;
            a = intersection != null && now - greenSince >= intersection.wait ? Aspect.Amber : Aspect.Green;
        }
        Show(a);
    }

    void Show(Aspect a)
    {
        Shown = a;
        Set(red, 0, a == Aspect.Red);
        Set(amber, 1, a == Aspect.Amber);
        Set(green, 2, a == Aspect.Green);
    }

    void Set(MeshRenderer? lens, int i, bool on)
    {
        if (lens == null || lit.Length <= i || dark.Length <= i) return;
        var m = on ? lit[i] : dark[i];
        if (lens.Material != m) lens.Material = m;
    }
}
