using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kalvora.Engine.Rendering;

namespace Kalvora.Engine.Physics;

/// <summary>
/// Base of every collider. A collider under a <see cref="Rigidbody"/> (on its object or a child) is a
/// shape of that body; one without is a static body of its own. A trigger collider reports overlaps
/// (OnTriggerEnter/Stay/Exit) and never pushes anything. Sizes follow the transform's world scale.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;
    [NoClone] int geometryVersion;
    [NoClone] internal ColliderLink? Link;
    /// <summary>Creation order in the physics world; trigger pairs are reported in this order.</summary>
    [NoClone] internal int Id;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; GeometryChanged(); } }
    }

    /// <summary>Centre in the object's local space (scaled with it).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!CheckFinite(value, nameof(Center)) || value == center) return;
            center = value;
            GeometryChanged();
        }
    }

    /// <summary>The nearest active, enabled rigidbody in the parent chain; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.ResolveOwner(this);

    /// <summary>World-space box around the collider as the physics world last placed it.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Link is not { Shapes.Count: > 0 } link) return new Bounds(Transform.TransformPoint(center), Vector3.Zero);
            var box = link.Shapes[0].WorldBoundingBox;
            for (int i = 1; i < link.Shapes.Count; i++)
            {
                var b = link.Shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(box, b, out var merged);
                box = merged;
            }
            return Bounds.FromMinMax(box.Min.N(), box.Max.N());
        }
    }

    /// <summary>Casts a ray against this collider alone. A ray that starts inside it does not hit it.</summary>
    public virtual bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (Link is not { Body: not null } link || !PhysicsWorld.NormalizeRay(ref direction, maxDistance)) return false;
        var o = origin.J();
        var d = direction.J();
        float best = maxDistance;
        JVector bestNormal = default;
        bool found = false;
        foreach (var shape in link.Shapes)
        {
            if (!shape.RayCast(o, d, out var n, out var lambda) || lambda <= 0 || lambda >= best || n.LengthSquared() < 1e-12f) continue;
            best = lambda;
            bestNormal = n;
            found = true;
        }
        if (found) hit = RaycastHit.Make(this, origin, direction, best, bestNormal.N());
        return found;
    }

    /// <summary>Bumped whenever the shape must be rebuilt (size, centre, trigger flag, mesh...).</summary>
    internal virtual int GeometryVersion => geometryVersion;

    protected void GeometryChanged() => geometryVersion++;

    /// <summary>Terrain stays static whatever its parents carry.</summary>
    internal virtual bool AlwaysStatic => false;

    /// <summary>Static pose of a collider that keeps its own body (terrain overrides: axis-aligned, unscaled).</summary>
    internal virtual void GetStaticPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.TransformPoint(center);
        rotation = Transform.Rotation;
    }

    /// <summary>
    /// Makes the shapes in the collider's frame (its centre at the origin), sizes already multiplied by
    /// <paramref name="scale"/>. <paramref name="forDynamicBody"/> is true on a non-kinematic rigidbody.
    /// </summary>
    internal abstract void CreateShapes(Vector3 scale, bool forDynamicBody, List<RigidBodyShape> shapes);

    protected bool CheckFinite(Vector3 v, string what)
    {
        if (JitterMath.IsFinite(v)) return true;
        Log.Warning($"{GetType().Name} on {Name}: {what} {v} is not a finite value and was ignored");
        return false;
    }

    protected bool CheckPositive(float v, string what)
    {
        if (float.IsFinite(v) && v >= 0) return true;
        Log.Warning($"{GetType().Name} on {Name}: {what} {v} must be a finite value of zero or more and was ignored");
        return false;
    }

    /// <summary>Jitter rejects zero-sized shapes; a collapsed axis keeps a sliver.</summary>
    internal static float Sliver(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
