using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.missions.classic;

/// <summary>Puts what a truck unloads down on the ground under the point it was placed at (the bed's anchor is up on the truck).</summary>
public static class GroundDrop
{
    const float Above = 3f, Depth = 12f;

    public static Vector3 Below(Vector3 at)
    {
        foreach (var hit in Physics.RaycastAll(at + Vector3.UnitY * Above, -Vector3.UnitY, Depth, LayerMask.Everything, QueryTriggerInteraction.Ignore).OrderBy(h => h.Distance))
        {
            // Trucks and anything else that moves are not ground.
            if (hit.Rigidbody is { IsKinematic: false }) continue;
            if (hit.Rigidbody?.GetComponent<Kalvora.Game.garage.vehicle_kit>() != null) continue;
            if (!float.IsFinite(hit.Point.Y)) continue;
            return at with { Y = hit.Point.Y };
        }
        return at;
    }
}
