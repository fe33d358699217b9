/*
 * Builds the Jitter shapes of static colliders, terrains and rigidbodies, and sets rigidbody mass.
 * BuildStatic moves a static body and recreates its shapes when geometry or scale changed; terrain
 * is spread over chunk bodies that PatchTerrain can edit singly. RebuildBody gathers the colliders
 * of one rigidbody into a compound centred on its centre of mass, and runs when RebuildDirtyBodies
 * finds ShapesDirty set. Both ways get shapes from TryCreateShapes and record them with
 * RegisterShapes. ForgetShapes must come before shapes are replaced, because it finds the old
 * entries through link.Shapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kalvora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<RigidBodyShape> scratchShapes = new();

    /// <summary>(Re)builds a static collider's body: placed at the collider, shapes rebuilt only when size or scale changed.</summary>
    void BuildStatic(ColliderLink link)
    {
        var c = link.Collider;
        var e = link.Body!;
        var scale = c.Transform.LossyScale;
        int geometry = c.GeometryVersion;
        // An empty list counts as changed, so a collider whose shapes failed to build is tried
        // again on the next call.
        bool rebuild = geometry != link.SeenGeometry || !JitterMath.NearlyEqual(scale, link.Scale, 1e-5f) || link.Shapes.Count == 0;
        link.SeenTransformVersion = c.Transform.Version;
        c.GetStaticPose(out var pos, out var rot);
        // The pose is written even when the shapes stay, so a static collider that merely moved
        // skips the rebuild.
        e.JBody.Orientation = rot.J();
        e.JBody.Position = pos.J();
        foreach (var chunk in link.ChunkBodies)
        {
            chunk.JBody.Orientation = rot.J();
            chunk.JBody.Position = pos.J();
        }
        if (!rebuild) return;
        link.SeenGeometry = geometry;
        link.Scale = scale;
        // Empties link.Shapes, which TryCreateShapes then appends to.
        ForgetShapes(link);
        RemoveTerrainChunks(link);
        e.JBody.ClearShapes(MassInertiaUpdateMode.Preserve);
        using var phase = c is TerrainCollider ? StartupTimeline.Phase("terrain solver") : default;
        if (!TryCreateShapes(c, scale, false, link.Shapes)) return;
        RegisterShapes(link, mapIds: false);
        if (c is TerrainCollider terrain) PlaceTerrainChunks(link, terrain, pos, rot);
        else e.JBody.AddShapes(link.Shapes, MassInertiaUpdateMode.Preserve);
    }

    readonly List<(int Chunk, List<RigidBodyShape> Old, List<RigidBodyShape> New)> patches = new();

    /// <summary>Swaps the edited chunks of a terrain's triangles on their own bodies and wakes the bodies, which may rest on the old ones.</summary>
    void PatchTerrain(ColliderLink link, TerrainCollider terrain)
    {
        patches.Clear();
        terrain.RebuildDirtyChunks(patches);
        if (link.ChunkBodies.Count != terrain.ChunkShapes.Count) { link.SeenGeometry = int.MinValue; patches.Clear(); return; } // rebuilt whole below
        // Collecting the old shapes first allows one pass over link.Shapes at the end instead of a
        // search per shape.
        var gone = new HashSet<RigidBodyShape>(ReferenceEqualityComparer.Instance);
        foreach (var (chunk, old, fresh) in patches)
        {
            var body = link.ChunkBodies[chunk].JBody;
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            if (fresh.Count > 0) body.AddShapes(fresh, MassInertiaUpdateMode.Preserve);
            foreach (var s in old) gone.Add(s);
            link.Shapes.AddRange(fresh);
        }
        link.Shapes.RemoveAll(gone.Contains);
        foreach (var e in bodies)
            if (!e.Owner!.IsKinematic) e.JBody.SetActivationState(true);
        patches.Clear();
    }

    /// <summary>A terrain's shapes spread over one static body per solver chunk, all at the terrain's pose.</summary>
    void PlaceTerrainChunks(ColliderLink link, TerrainCollider terrain, Vector3 pos, Quaternion rot)
    {
        var chunks = terrain.ChunkShapes;
        var main = link.Body!;
        // Entry 0 is the link's own body, which must survive, so removal stops at index 1.
        for (int i = link.ChunkBodies.Count - 1; i >= 1; i--) world.Remove(link.ChunkBodies[i].JBody);
        link.ChunkBodies.Clear();
        for (int i = 0; i < chunks.Count; i++)
        {
            BodyEntry entry = main;
            if (i > 0)
            {
                var jb = world.CreateRigidBody();
                jb.MotionType = MotionType.Static;
                entry = new BodyEntry(jb, null);
                entry.Links.Add(link);
                jb.Orientation = rot.J();
                jb.Position = pos.J();
            }
            // A chunk without triangles still gets an entry, which keeps ChunkBodies[i] matched to
            // ChunkShapes[i]; PatchTerrain indexes by chunk number.
            if (chunks[i].Count > 0) entry.JBody.AddShapes(chunks[i], MassInertiaUpdateMode.Preserve);
            link.ChunkBodies.Add(entry);
        }
    }

    void RemoveTerrainChunks(ColliderLink link)
    {
        for (int i = link.ChunkBodies.Count - 1; i >= 1; i--) world.Remove(link.ChunkBodies[i].JBody);
        link.ChunkBodies.Clear();
    }

    void RebuildDirtyBodies()
    {
        foreach (var e in bodies)
            if (e.ShapesDirty)
            {
                e.ShapesDirty = false;
                RebuildBody(e);
            }
    }

    /// <summary>Rebuilds a rigidbody's compound shape around its centre of mass and resets mass and inertia.</summary>
    void RebuildBody(BodyEntry e)
    {
        // Valid for entries with an owner. Scale, LocalPosition and LocalRotation of the links
        // must be up to date, as they are read here and not computed.
        var rb = e.Owner!;
        bool dynamic = !rb.IsKinematic;
        foreach (var link in e.Links) ForgetShapes(link);
        e.JBody.ClearShapes(MassInertiaUpdateMode.Preserve);

        // First pass: raw shapes per collider and the mass-weighted centre of the solid ones.
        var raws = new List<(ColliderLink link, List<RigidBodyShape> shapes)>();
        Vector3 weighted = Vector3.Zero;
        float total = 0;
        foreach (var link in e.Links)
        {
            var list = new List<RigidBodyShape>();
            // The result is ignored on purpose: a collider that fails leaves an empty list and the
            // others still form the body.
            TryCreateShapes(link.Collider, link.Scale, dynamic, list);
            raws.Add((link, list));
            if (link.Collider.IsTrigger) continue;
            foreach (var s in list)
                if (MassOf(s, out var com, out float m))
                {
                    // The shape's computed mass serves as a weight here. Masses 2 at x = 0 and 1
                    // at x = 3 put the centre at 1, so the second pass uses offsets -1 and 2.
                    weighted += (link.LocalPosition + Vector3.Transform(com, link.LocalRotation)) * m;
                    total += m;
                }
        }
        // A custom centre wins; with no solid shape the centre is the object's origin.
        e.Com = rb.HasCustomCenterOfMass ? rb.CustomCenterOfMass : total > 1e-9f ? weighted / total : Vector3.Zero;

        // Second pass: place every shape relative to the centre of mass (the body's origin in Jitter).
        foreach (var (link, list) in raws)
        {
            var offset = link.LocalPosition - e.Com;
            // Colliders on children may move on the body later, so they keep a movable wrapper.
            bool plain = link.Collider.GameObject == rb.GameObject && offset.LengthSquared() < 1e-12f
                && JitterMath.NearlyEqual(link.LocalRotation, Quaternion.Identity, 1e-7f);
            foreach (var raw in list)
                link.Shapes.Add(plain ? raw : new TransformedShape(raw, offset.J(), JMatrix.CreateFromQuaternion(link.LocalRotation.J())));
            RegisterShapes(link, mapIds: true);
            e.JBody.AddShapes(link.Shapes, MassInertiaUpdateMode.Preserve);
        }
        // Must follow the second pass, since it sums inertia from the placed shapes in
        // link.Shapes. Adding them with Preserve left the mass alone.
        ApplyMass(e);
        var t = rb.Transform;
        e.JBody.Orientation = t.Rotation.J();
        // The body's origin is the centre of mass, so the offset turns with the object. At (10, 0,
        // 0), turned 90 degrees about Z, a centre of (0, 1, 0) puts the body at (9, 0, 0).
        e.JBody.Position = (t.Position + Vector3.Transform(e.Com, t.Rotation)).J();
        e.WrittenVersion = t.Version;
    }

    /// <summary>Sets the body's mass and an inertia from its solid shapes scaled to that mass.</summary>
    internal void ApplyMass(BodyEntry e)
    {
        var rb = e.Owner!;
        float mass = rb.Mass;
        var inertia = JSymmetricMatrix.Zero;
        float total = 0;
        foreach (var link in e.Links)
        {
            if (link.Collider.IsTrigger) continue;
            foreach (var s in link.Shapes)
            {
                // Triangles have no volume to take mass from. Both forms are tested because
                // RebuildBody may have wrapped them.
                if (s is TriangleShape || (s is TransformedShape ts && ts.OriginalShape is TriangleShape)) continue;
                s.CalculateMassInertia(out var si, out _, out float m);
                if (!(m > 0) || !float.IsFinite(m)) continue;
                inertia += si;
                total += m;
            }
        }
        if (rb.FreezeRotation)
        {
            // Passed as inverses: zero inverse inertia means no torque can turn the body, while 1
            // / mass keeps its linear response.
            e.JBody.SetMassInertia(JSymmetricMatrix.Zero, 1f / mass, setAsInverse: true);
            e.JBody.AngularVelocity = default;
            return;
        }
        // No solid shape: a unit cube's inertia, as Jitter gives a body without shapes.
        inertia = total > 1e-9f ? inertia * (mass / total) : JSymmetricMatrix.Identity * (mass / 6f);
        try { e.JBody.SetMassInertia(inertia, mass); }
        catch (ArgumentException) { e.JBody.SetMassInertia(JSymmetricMatrix.Identity * (mass / 6f), mass); }
    }

    internal void ApplyMotionType(BodyEntry e)
    {
        bool kinematic = e.Owner!.IsKinematic;
        e.JBody.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (kinematic)
        {
            // A kinematic body is still carried along by its velocity, so leftover speed from its
            // dynamic time would make it drift.
            e.JBody.Velocity = default;
            e.JBody.AngularVelocity = default;
        }
        e.JBody.SetActivationState(true);
        // Concave meshes switch between triangles (kinematic) and hulls (dynamic).
        e.ShapesDirty = true;
    }

    static bool MassOf(RigidBodyShape s, out Vector3 com, out float mass)
    {
        com = default;
        mass = 0;
        // Sees raw shapes, before any wrapping, so the plain type test is enough here.
        if (s is TriangleShape) return false;
        s.CalculateMassInertia(out _, out var c, out mass);
        com = c.N();
        return mass > 0 && float.IsFinite(mass);
    }

    bool TryCreateShapes(Collider c, Vector3 scale, bool forDynamicBody, List<RigidBodyShape> into)
    {
        // Shapes collect in the scratch list first, so an exception halfway leaves the target list
        // untouched. Exceptions of other types pass through to the caller.
        scratchShapes.Clear();
        try { c.CreateShapes(scale, forDynamicBody, scratchShapes); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or TriangleMesh.DegenerateTriangleException)
        {
            Log.Error($"{c.GetType().Name} on {c.Name}: its shape could not be built ({ex.Message}); it does not collide");
            scratchShapes.Clear();
            return false;
        }
        into.AddRange(scratchShapes);
        scratchShapes.Clear();
        return true;
    }

    void RegisterShapes(ColliderLink link, bool mapIds)
    {
        // Copies the flags that Accepts reads. Changing IsTrigger raises the geometry version, by
        // which BuildStatic knows to rebuild and refresh the copy.
        link.IsTrigger = link.Collider.IsTrigger;
        link.IsTerrain = link.Collider is TerrainCollider;
        foreach (var s in link.Shapes)
        {
            if (mapIds) shapeLinks[s.ShapeId] = link;
            if (link.IsTrigger) triggerShapes.Add(s);
        }
    }

    void ForgetShapes(ColliderLink link)
    {
        foreach (var s in link.Shapes)
        {
            // Shapes of static colliders were registered without an id entry; removing a missing
            // one does nothing.
            shapeLinks.Remove(s.ShapeId);
            triggerShapes.Remove(s);
        }
        link.Shapes.Clear();
    }
}
