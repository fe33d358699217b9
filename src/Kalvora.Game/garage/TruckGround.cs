using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.garage;

/// <summary>Stands a parked truck on whatever is under its spawn point, so it neither floats nor sinks.</summary>
public static class TruckGround
{
    const float ProbeAbove = 4f, ProbeDepth = 30f, RoofAboveM = 1.5f;

    public static void StandOnGround(vehicle_kit kit)
    {
        var rb = kit.io_rb;
        if (rb == null || !rb.IsKinematic) return;
        var at = kit.Transform.Position;
        int mask = LayerMask.Everything & ~(1 << LayerMask.NameToLayer("fps")) & ~(1 << 2);
        foreach (var hit in Physics.RaycastAll(at + Vector3.UnitY * ProbeAbove, -Vector3.UnitY, ProbeDepth, mask, QueryTriggerInteraction.Ignore))
        {
            if (hit.Rigidbody == rb || !float.IsFinite(hit.Point.Y)) continue;
            // A roof over the spawn point (the garage's) is not what the truck stands on.
            if (hit.Point.Y > at.Y + RoofAboveM) continue;
            // Something lying about, or another truck: not ground.
            if (hit.Rigidbody is { } other && (!other.IsKinematic || other.GetComponent<vehicle_kit>() != null)) continue;
            kit.Transform.Position = at with { Y = hit.Point.Y };
            Physics.SyncTransforms();
            return;
        }
    }
}
