using Kalvora.Engine;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.world.Traffic;

/// <summary>Finds the traffic car behind a collider that touched a zone.</summary>
public static class TrafficCars
{
    public static CarAIController? Of(Collider? other)
    {
        if (other == null || other.IsDestroyed) return null;
        if (other.AttachedRigidbody is { } rb && rb.GetComponent<CarAIController>() is { } car) return car;
        return other.GameObject.GetComponentInParent<CarAIController>();
    }
}
