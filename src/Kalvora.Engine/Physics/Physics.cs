using System.Numerics;

namespace Kalvora.Engine.Physics;

/// <summary>Whether one query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>What a query hit. Set only when the query returned true.</summary>
public readonly record struct RaycastHit
{
    public Vector3 Point { get; init; }
    /// <summary>Unit surface normal facing the caster.</summary>
    public Vector3 Normal { get; init; }
    public float Distance { get; init; }
    public Collider Collider { get; init; }
    public Rigidbody? Rigidbody { get; init; }
    /// <summary>The rigidbody's transform when the collider belongs to one, else the collider's.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    internal static RaycastHit Make(Collider collider, Vector3 origin, Vector3 unitDirection, float distance, Vector3 normal)
    {
        float len = normal.Length();
        normal = len > 1e-12f && float.IsFinite(len) ? normal / len : -unitDirection;
        return new RaycastHit
        {
            Point = origin + unitDirection * distance,
            Normal = normal,
            Distance = distance,
            Collider = collider,
            Rigidbody = collider.Link?.Body?.Owner,
        };
    }
}

/// <summary>
/// Scene queries against the running host's physics world. Layer masks filter by the collider's
/// object layer. Queries skip trigger colliders unless asked: <see cref="QueriesHitTriggers"/> is
/// false in this game (many engines default to true), and each query can override it.
/// </summary>
public static class Physics
{
    /// <summary>Whether the current host's queries see triggers by default; false in a new host.</summary>
    public static bool QueriesHitTriggers
    {
        get => World?.QueriesHitTriggers ?? false;
        set { if (World is { } w) w.QueriesHitTriggers = value; }
    }

    static PhysicsWorld? World => GameHost.Current?.Physics;

    public static Vector3 Gravity
    {
        get => World?.Gravity ?? PhysicsWorld.DefaultGravity;
        set { if (World is { } w) w.Gravity = value; }
    }

    static bool Triggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    /// <summary>Nearest hit along the ray. A ray that starts inside a collider does not hit that collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return World is { } w && w.Raycast(origin, direction, maxDistance, layerMask, Triggers(queryTriggers), out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>Hit test of the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, queryTriggers);

    /// <summary>One hit per collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World?.RaycastAll(origin, direction, maxDistance, layerMask, Triggers(queryTriggers)) ?? Array.Empty<RaycastHit>();

    /// <summary>Colliders touching the sphere, in creation order.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World?.OverlapSphere(center, radius, layerMask, Triggers(queryTriggers)) ?? Array.Empty<Collider>();

    /// <summary>Sweeps a sphere; Distance is how far its centre travelled, Point is on the collider.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return World is { } w && w.SphereCast(origin, radius, direction, maxDistance, layerMask, Triggers(queryTriggers), out hit);
    }

    /// <summary>Makes queries see colliders moved since the last physics step.</summary>
    public static void SyncTransforms() => World?.SyncTransforms();
}
