/*
 * Answers ray, overlap and sphere sweep queries against Jitter's dynamic tree and maps the shapes
 * found back to colliders. Each query rejects bad input, syncs the world, stores its mask and
 * trigger choice in fields, and then searches. Accepts reads those fields, so they must be set
 * before the tree is asked. Rays treat terrain apart: the tree filter skips it and the terrain
 * collider's own Raycast is called instead, while overlaps and sweeps use its shapes in the tree.
 * RaycastAll and OverlapSphere share the candidates list, so they must not run inside one another.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kalvora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Query state read by the cached filter delegates (the world is single-threaded).
    int queryMask;
    bool queryTriggers;
    DynamicTree.RayCastFilterPre? rayPre;
    DynamicTree.RayCastFilterPost? rayPost;
    DynamicTree.SweepCastFilterPre? sweepPre;

    /// <summary>
    /// Queries see the world as of the last step, plus colliders added or removed since; call
    /// <see cref="SyncTransforms"/> to make them see colliders moved since the last step too.
    /// </summary>
    internal void SyncForQuery()
    {
        SyncMembership();
        // Runs last, so bodies marked dirty by now, for instance by ApplyMotionType, have their
        // new shapes in the tree before the search.
        RebuildDirtyBodies();
    }

    /// <summary>
    /// The trigger flag is the one cached by RegisterShapes, while layer and enabled state are read
    /// live. Passing forRay: false from the ray methods' terrain loops lets terrain through there.
    /// </summary>
    bool Accepts(ColliderLink link, bool forRay) =>
        link.Body != null && (queryTriggers || !link.IsTrigger) && !(forRay && link.IsTerrain)
        && LayerMask.Contains(queryMask, link.Collider.GameObject.Layer) && link.Collider.IsActiveAndEnabled;

    bool AcceptsProxy(IDynamicTreeProxy p, bool forRay) => p is RigidBodyShape s && LinkOf(s) is { } l && Accepts(l, forRay);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        if (disposed || !JitterMath.IsFinite(origin) || !NormalizeRay(ref direction, maxDistance)) return false;
        SyncForQuery();
        queryMask = mask;
        queryTriggers = triggers;
        rayPre ??= p => AcceptsProxy(p, forRay: true);
        // A ray that starts inside a shape gets distance 0 and no normal: it does not hit that shape.
        rayPost ??= r => r.Lambda > 0 && r.Normal.LengthSquared() > 1e-12f;
        float best = maxDistance;
        bool found = false;
        bool finite = float.IsFinite(maxDistance);
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // Jitter receives a distance limit when there is a finite one; an infinite ray takes the
        // overload without it.
        bool treeHit = finite
            ? world.DynamicTree.RayCast(origin.J(), direction.J(), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(origin.J(), direction.J(), rayPre, rayPost, out proxy, out normal, out lambda);
        if (treeHit && proxy is RigidBodyShape shape && LinkOf(shape) is { } link && float.IsFinite(lambda))
        {
            best = lambda;
            hit = RaycastHit.Make(link.Collider, origin, direction, lambda, normal.N());
            found = true;
        }
        foreach (var l in terrains)
        {
            if (!Accepts(l, forRay: false)) continue;
            // The best distance so far is the terrain's limit. With a tree hit at 12, ground at 9
            // replaces it, and ground at exactly 12 does not.
            if (l.Collider.Raycast(origin, direction, out var th, best) && th.Distance < best)
            {
                best = th.Distance;
                hit = th;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every collider along the ray (nearest point of each), nearest first.</summary>
    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers)
    {
        if (disposed || !JitterMath.IsFinite(origin) || !NormalizeRay(ref direction, maxDistance)) return Array.Empty<RaycastHit>();
        SyncForQuery();
        queryMask = mask;
        queryTriggers = triggers;
        // Keyed by collider because one collider may own many shapes, such as a mesh with a shape
        // per triangle.
        var nearest = new Dictionary<Collider, RaycastHit>();
        candidates.Clear();
        var o = origin.J();
        var d = direction.J();
        // This search takes no distance limit and yields candidates, not hits; the exact cast and
        // the maxDistance test follow in the loop.
        world.DynamicTree.Query(candidates, o, d);
        foreach (var p in candidates)
        {
            if (p is not RigidBodyShape s || LinkOf(s) is not { } link || !Accepts(link, forRay: true)) continue;
            // Written as !(lambda > 0) so that NaN is rejected too.
            if (!s.RayCast(o, d, out var n, out float lambda) || !(lambda > 0) || lambda >= maxDistance || n.LengthSquared() < 1e-12f) continue;
            // Keeps the smallest distance: shapes of one collider at 7, 4 and 5 leave the hit at
            // 4.
            if (nearest.TryGetValue(link.Collider, out var prev) && prev.Distance <= lambda) continue;
            nearest[link.Collider] = RaycastHit.Make(link.Collider, origin, direction, lambda, n.N());
        }
        foreach (var l in terrains)
            if (Accepts(l, forRay: false) && l.Collider.Raycast(origin, direction, out var th, maxDistance))
                nearest[l.Collider] = th;
        // Equal distances fall back to creation order, so the result does not depend on dictionary
        // order.
        return nearest.Values.OrderBy(h => h.Distance).ThenBy(h => h.Collider.Id).ToArray();
    }

    /// <summary>Colliders touching a sphere, in creation order.</summary>
    internal Collider[] OverlapSphere(Vector3 center, float radius, int mask, bool triggers)
    {
        if (disposed || !JitterMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0) return Array.Empty<Collider>();
        SyncForQuery();
        queryMask = mask;
        queryTriggers = triggers;
        var c = center.J();
        var box = new JBoundingBox(c - new JVector(radius, radius, radius), c + new JVector(radius, radius, radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        // Radius 0 is accepted as a point test, and the tiny minimum gives Jitter a sphere with
        // some size.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        var found = new HashSet<Collider>();
        foreach (var p in candidates)
        {
            // Once a collider is found, its other shapes skip the costly exact test.
            if (p is not RigidBodyShape s || LinkOf(s) is not { } link || !Accepts(link, forRay: false) || found.Contains(link.Collider)) continue;
            var body = s.RigidBody!;
            var ori = body.Orientation;
            var pos = body.Position;
            if (NarrowPhase.Overlap(sphere, s, identity, ori, c, pos)) found.Add(link.Collider);
        }
        return found.OrderBy(x => x.Id).ToArray();
    }

    /// <summary>Sweeps a sphere along a ray; the hit point is on the collider, the distance is how far the sphere moved.</summary>
    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        // Unlike OverlapSphere, a sweep refuses radius 0.
        if (disposed || !JitterMath.IsFinite(origin) || !float.IsFinite(radius) || radius <= 0 || !NormalizeRay(ref direction, maxDistance)) return false;
        SyncForQuery();
        queryMask = mask;
        queryTriggers = triggers;
        sweepPre ??= p => AcceptsProxy(p, forRay: false);
        var o = origin.J();
        var d = direction.J();
        bool any = float.IsFinite(maxDistance)
            ? world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : world.DynamicTree.SweepCastSphere(radius, o, d, sweepPre, null, out proxy, out _, out pointB, out normal, out lambda);
        if (!any || proxy is not RigidBodyShape s || LinkOf(s) is not { } link || !float.IsFinite(lambda)) return false;
        var n = normal.N();
        // Jitter's sweep normal points from the sphere into the shape; ours faces the caster.
        if (System.Numerics.Vector3.Dot(n, direction) > 0) n = -n;
        // Make would report the sphere's centre. A sphere of radius 1 moving from x = 0 to a wall
        // at x = 5 travels 4, so the centre is at 4 and the contact at 5.
        hit = RaycastHit.Make(link.Collider, origin, direction, lambda, n) with { Point = pointB.N() };
        return true;
    }
}
