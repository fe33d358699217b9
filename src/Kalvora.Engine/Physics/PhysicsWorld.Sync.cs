/*
 * Brings physics bodies and shapes into line with the scene's rigidbodies and colliders before a
 * step or a query. SyncMembership decides which bodies exist and which body each collider's link
 * hangs on: its rigidbody's shared one, or a static body of its own. SyncPoses then compares
 * version numbers with those last seen, and teleports, shifts or rebuilds what changed. It only
 * flags a change of owner, so callers run SyncMembership again when the flag is set, and then
 * rebuild dirty bodies. A step finally runs PrepareMove to carry out requested moves.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kalvora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    int seenTrackedVersion = -1;
    /// <summary>
    /// Number of the current membership pass; entries and links not stamped with it by the end of
    /// their loop are stale and get removed.
    /// </summary>
    int gen;
    /// <summary>
    /// Set by SyncPoses when a collider's owner no longer matches its body, which forces a pass
    /// even if the tracked version stands still.
    /// </summary>
    bool membershipDirty;

    /// <summary>The rigidbody a collider moves with: the nearest active, enabled one up its parent chain.</summary>
    internal static Rigidbody? ResolveOwner(Collider c)
    {
        if (c.AlwaysStatic) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
            foreach (var comp in t.GameObject.Components)
                if (comp is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        return null;
    }

    /// <summary>Adds and removes bodies and shapes to match the tracked components; cheap when nothing changed.</summary>
    internal void SyncMembership()
    {
        if (disposed || (host.TrackedVersion == seenTrackedVersion && !membershipDirty)) return;
        seenTrackedVersion = host.TrackedVersion;
        membershipDirty = false;
        gen++;
        foreach (var comp in host.Tracked<Rigidbody>())
        {
            var rb = (Rigidbody)comp;
            if (!rb.IsActiveAndEnabled) continue;
            (rb.Entry ??= CreateBody(rb)).Gen = gen;
        }
        // Stale bodies go before colliders are visited: RemoveBody detaches their links, so the
        // loop below finds those without a body and attaches them afresh. Counting down keeps the
        // remaining indexes valid.
        for (int i = bodies.Count - 1; i >= 0; i--)
            if (bodies[i].Gen != gen) RemoveBody(i);

        foreach (var comp in host.Tracked<Collider>())
        {
            var c = (Collider)comp;
            if (!c.IsActiveAndEnabled) continue;
            var link = c.Link;
            if (link == null)
            {
                link = c.Link = new ColliderLink(c);
                // Ids grow in creation order and give callbacks their sort order. A collider that
                // drops out and returns gets a new link and a higher id.
                c.Id = ++nextColliderId;
                links.Add(link);
            }
            link.Gen = gen;
            var owner = ResolveOwner(c);
            // A static body's Owner is null, as is the resolved owner of a static collider, so
            // unchanged static links stop here too.
            if (link.Body != null && link.Body.Owner == owner) continue;
            Detach(link);
            Attach(link, owner);
        }
        for (int i = links.Count - 1; i >= 0; i--)
        {
            var link = links[i];
            if (link.Gen == gen) continue;
            Detach(link);
            link.Collider.Link = null;
            links.RemoveAt(i);
        }
    }

    BodyEntry CreateBody(Rigidbody rb)
    {
        var jb = world.CreateRigidBody();
        var e = new BodyEntry(jb, rb);
        bodies.Add(e);
        jb.AffectedByGravity = rb.UseGravity;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyDamping(e);
        jb.BeginCollide += OnBeginCollide;
        jb.EndCollide += OnEndCollide;
        var t = rb.Transform;
        jb.Orientation = t.Rotation.J();
        jb.Position = t.Position.J();
        // Recording the version keeps SyncPoses from taking the starting pose for a teleport.
        e.WrittenVersion = t.Version;
        if (!rb.IsKinematic)
        {
            jb.Velocity = rb.InitialVelocity.J();
            jb.AngularVelocity = rb.InitialAngularVelocity.J();
        }
        return e;
    }

    void RemoveBody(int index)
    {
        var e = bodies[index];
        bodies.RemoveAt(index);
        // Iterates a copy because Detach removes each link from e.Links.
        foreach (var link in e.Links.ToArray()) Detach(link);
        e.JBody.BeginCollide -= OnBeginCollide;
        e.JBody.EndCollide -= OnEndCollide;
        world.Remove(e.JBody);
        if (e.Owner!.Entry == e) e.Owner.Entry = null;
    }

    void Attach(ColliderLink link, Rigidbody? owner)
    {
        // Resets what was seen, so the new body's first comparison finds a difference and the
        // shapes get built.
        link.SeenTransformVersion = -1;
        link.SeenGeometry = int.MinValue;
        if (owner?.Entry is { } e)
        {
            link.Body = e;
            e.Links.Add(link);
            // Sorting by id makes the compound's link order independent of the order of
            // attachment.
            e.Links.Sort((a, b) => a.Collider.Id.CompareTo(b.Collider.Id));
            ReadRelativePose(link, e);
            e.ShapesDirty = true;
            return;
        }
        var jb = world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        var se = new BodyEntry(jb, null);
        se.Links.Add(link);
        link.Body = se;
        if (link.Collider is TerrainCollider) terrains.Add(link);
        BuildStatic(link);
    }

    /// <summary>
    /// Does nothing for a link without a body, so the sweep in SyncMembership may call it again
    /// after RemoveBody. A static body goes with its only collider, while a rigidbody's body stays
    /// and is marked for rebuilding.
    /// </summary>
    void Detach(ColliderLink link)
    {
        var e = link.Body;
        if (e == null) return;
        link.Body = null;
        ForgetShapes(link);
        ForgetContacts(link.Collider);
        if (e.IsStatic)
        {
            if (link.Collider is TerrainCollider) terrains.Remove(link);
            RemoveTerrainChunks(link);
            world.Remove(e.JBody);
            return;
        }
        e.Links.Remove(link);
        e.ShapesDirty = true;
    }

    /// <summary>Per step: moved static colliders follow, teleported bodies jump, changed shapes rebuild.</summary>
    void SyncPoses(float dt)
    {
        foreach (var link in links)
        {
            var e = link.Body;
            if (e is not { IsStatic: true }) continue;
            var c = link.Collider;
            // Patches chunks only while the geometry version still matches and shapes exist. There
            // is no continue, so a terrain that also moved is still rebuilt below.
            if (c is TerrainCollider { HasDirtyChunks: true } terrain && c.GeometryVersion == link.SeenGeometry && link.Shapes.Count > 0)
                PatchTerrain(link, terrain);
            if (c.Transform.Version == link.SeenTransformVersion && c.GeometryVersion == link.SeenGeometry) continue;
            if (ResolveOwner(c) != null) { membershipDirty = true; continue; } // moved under a rigidbody
            BuildStatic(link);
        }
        foreach (var e in bodies)
        {
            var rb = e.Owner!;
            foreach (var link in e.Links)
            {
                var c = link.Collider;
                if (c.Transform.Version == link.SeenTransformVersion && c.GeometryVersion == link.SeenGeometry) continue;
                // The seen versions stay untouched here; the next SyncMembership moves the link to
                // its new owner.
                if (ResolveOwner(c) != rb) { membershipDirty = true; continue; }
                var change = ReadRelativePose(link, e);
                if (change == PoseChange.Rebuild) e.ShapesDirty = true;
                else if (change == PoseChange.Moved && !e.ShapesDirty) MoveInPlace(link, e);
            }
            var t = rb.Transform;
            // WriteBack stores the version after its own writes, so a difference means something
            // else moved the transform.
            if (t.Version != e.WrittenVersion)
            {
                e.JBody.Orientation = t.Rotation.J();
                // The Jitter position is the centre of mass, not the transform's origin. With Com
                // (0, 0.5, 0), a transform at (2, 0, 0) turned 90 degrees about Z puts the body at
                // (1.5, 0, 0).
                e.JBody.Position = (t.Position + Vector3.Transform(e.Com, t.Rotation)).J();
                e.WrittenVersion = t.Version;
            }
        }
    }

    enum PoseChange { None, Moved, Rebuild }

    /// <summary>Reads where a compound collider sits on its body and how that differs from what was built.</summary>
    static PoseChange ReadRelativePose(ColliderLink link, BodyEntry e)
    {
        var c = link.Collider;
        var bt = e.Owner!.Transform;
        var ct = c.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        // Undoes the body's translation and rotation, so a collider that travels along with its
        // body keeps the same local pose and yields None.
        var pos = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inv);
        var rot = Quaternion.Normalize(inv * ct.Rotation);
        var scale = ct.LossyScale;
        int geometry = c.GeometryVersion;
        link.SeenTransformVersion = ct.Version;
        bool rebuild = geometry != link.SeenGeometry || !JitterMath.NearlyEqual(scale, link.Scale, 1e-5f);
        bool moved = !JitterMath.NearlyEqual(pos, link.LocalPosition, 1e-4f) || !JitterMath.NearlyEqual(rot, link.LocalRotation, 1e-6f);
        // The stored pose is left alone below the tolerance, so slow drift adds up against the
        // last accepted pose until it counts.
        if (!rebuild && !moved) return PoseChange.None;
        link.LocalPosition = pos;
        link.LocalRotation = rot;
        link.Scale = scale;
        link.SeenGeometry = geometry;
        return rebuild ? PoseChange.Rebuild : PoseChange.Moved;
    }

    /// <summary>A child collider that only moved on its body (a tipping bed, a door) shifts its shapes in place and keeps the contacts.</summary>
    void MoveInPlace(ColliderLink link, BodyEntry e)
    {
        // TrueForAll is true for an empty list, hence the count check. Shapes whose offset can't
        // be set here fall back to a rebuild.
        if (link.Shapes.Count == 0 || !link.Shapes.TrueForAll(s => s is TransformedShape))
        {
            e.ShapesDirty = true;
            return;
        }
        var translation = (link.LocalPosition - e.Com).J();
        var turn = JMatrix.CreateFromQuaternion(link.LocalRotation.J());
        foreach (TransformedShape ts in link.Shapes)
        {
            ts.Translation = translation;
            ts.Transformation = turn;
        }
        ApplyMass(e);
        e.JBody.SetActivationState(true);
    }

    /// <summary>Kinematic moves become a velocity over the step so the body pushes what it meets.</summary>
    void PrepareMove(BodyEntry e, float dt)
    {
        var rb = e.Owner!;
        if (rb.PendingPosition == null && rb.PendingRotation == null)
        {
            // A kinematic body without a pending move must stand still: WriteBack skips it, so
            // leftover velocity would carry it away from its transform.
            if (e.IsKinematic && (e.JBody.Velocity.LengthSquared() > 0 || e.JBody.AngularVelocity.LengthSquared() > 0))
            {
                e.JBody.Velocity = default;
                e.JBody.AngularVelocity = default;
            }
            return;
        }
        var t = rb.Transform;
        var targetRot = rb.PendingRotation ?? t.Rotation;
        var targetPos = (rb.PendingPosition ?? t.Position) + Vector3.Transform(e.Com, targetRot);
        // A dynamic body jumps straight to the target and keeps its velocity. The request is
        // cleared here because WriteBack clears it only for bodies flagged MovedThisStep.
        if (!e.IsKinematic)
        {
            e.JBody.Orientation = targetRot.J();
            e.JBody.Position = targetPos.J();
            rb.PendingPosition = null;
            rb.PendingRotation = null;
            return;
        }
        e.MovedThisStep = true;
        // Covering 0.1 units in a 0.02 s step gives a speed of 5; WriteBack then snaps to the
        // exact target and zeroes the velocity.
        e.JBody.Velocity = ((targetPos - e.JBody.Position.N()) / dt).J();
        var delta = targetRot * Quaternion.Inverse(e.JBody.Orientation.N());
        // A quaternion and its negative are the same rotation; a non-negative W picks the shorter
        // way, so 270 degrees becomes 90 the other way.
        if (delta.W < 0) delta = -delta;
        float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
        float angle = 2 * MathF.Atan2(sinHalf, delta.W);
        // With almost no turn the axis is undefined, and dividing by sinHalf could give NaN.
        e.JBody.AngularVelocity = sinHalf < 1e-9f ? default : (new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt)).J();
        e.JBody.SetActivationState(true);
    }
}
