using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world.Traffic;

/// <summary>Gives green to its stop zones one after another, each for at least <see cref="wait"/> seconds and until the zone is clear.</summary>
public sealed class IntersectionScript : Component
{
    public static readonly Color Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1);

    public List<GameObject> stops = new();
    /// <summary>Green time, seconds.</summary>
    public float wait = 5f;
    /// <summary>The zone that is or was last green.</summary>
    public int index;
    public bool next = true;
    [NoClone] public List<StopScript> scripts = new();

    /// <summary>Seconds between the tests of whether a green zone has cleared.</summary>
    const float ClearTestSeconds = 0.1f;

    /// <summary>Once the scene has wired the zones: all of them closed and red.</summary>
    protected override void Start()
    {
        scripts.Clear();
        foreach (var s in stops)
        {
            var script = s?.GetComponent<StopScript>();
            if (script == null) continue;
            script.stop = true;
            scripts.Add(script);
            Paint(script, Red);
        }
    }

    protected override void Update()
    {
        if (!next || scripts.Count == 0) return;
        index++;
        if (index >= scripts.Count) index = 0;
        StartCoroutine(GreenPhase());
    }

    IEnumerator GreenPhase()
    {
        next = false;
        var zone = scripts[index];
        Paint(zone, Green);
        zone.stop = false;
        yield return new WaitForSeconds(wait);
        while (zone.IsAlive() && zone.priority > 0) yield return new WaitForSeconds(ClearTestSeconds);
        if (zone.IsAlive())
        {
            Paint(zone, Red);
            zone.stop = true;
        }
        next = true;
    }

    /// <summary>A phase cut short (the intersection switched off) closes its zone, so the cycle starts over cleanly.</summary>
    protected override void OnDisable()
    {
        if (next) return;
        if (index < scripts.Count && scripts[index].IsAlive())
        {
            Paint(scripts[index], Red);
            scripts[index].stop = true;
        }
        next = true;
    }

    static void Paint(StopScript zone, Color c)
    {
        if (zone.GetComponent<MeshRenderer>()?.Material is { } m) m.Color = c;
    }
}
