using Kalvora.Engine;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.world.Traffic;

/// <summary>Closes its stop zones while a traffic car is inside its own zone.</summary>
public sealed class CheckerScript : Component
{
    public List<StopScript> stopScripts = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (TrafficCars.Of(other) == null) return;
        foreach (var s in stopScripts) if (s != null) s.stop = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (TrafficCars.Of(other) == null) return;
        foreach (var s in stopScripts) if (s != null) s.stop = false;
    }
}
