using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Kalvora.Engine.Physics;

/// <summary>One Jitter body: a rigidbody with its compound colliders, or one static collider.</summary>
internal sealed class BodyEntry
{
    public readonly RigidBody JBody;
    /// <summary>Null for a static collider's own body.</summary>
    public readonly Rigidbody? Owner;
    public readonly List<ColliderLink> Links = new();
    public bool ShapesDirty = true;
    public int Gen;
    /// <summary>Transform version after our last read or write; any other value means game code moved it.</summary>
    public int WrittenVersion = -1;
    /// <summary>Centre of mass relative to the owner's transform origin, in its rotated (unscaled) frame.</summary>
    public Vector3 Com;
    /// <summary>Set for the step a kinematic body is moved by MovePosition/MoveRotation.</summary>
    public bool MovedThisStep;

    public BodyEntry(RigidBody body, Rigidbody? owner)
    {
        JBody = body;
        Owner = owner;
        body.Tag = this;
    }

    public bool IsStatic => Owner == null;
    public bool IsKinematic => Owner is { IsKinematic: true };
    public ColliderLink? StaticLink => IsStatic && Links.Count > 0 ? Links[0] : null;
}

/// <summary>The physics side of one collider: which body carries it and the shapes made for it.</summary>
internal sealed class ColliderLink
{
    public readonly Collider Collider;
    public BodyEntry? Body;
    public readonly List<RigidBodyShape> Shapes = new();
    public int Gen;
    public int SeenTransformVersion = -1;
    public int SeenGeometry = int.MinValue;
    /// <summary>Pose of the collider centre relative to the body's transform origin, and its world scale, as built.</summary>
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    /// <summary>Trigger flag as built (the solver ignores these shapes).</summary>
    public bool IsTrigger;
    public bool IsTerrain;
    /// <summary>A terrain's solver chunks each on a static body of their own (the first on <see cref="Body"/>), so an edit swaps one chunk's triangles without touching the rest.</summary>
    public readonly List<BodyEntry> ChunkBodies = new();

    public ColliderLink(Collider collider) => Collider = collider;
}
