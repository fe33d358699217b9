using System.Numerics;

namespace Kalvora.Engine.Physics;

/// <summary>Base of every collider. A trigger collider reports overlaps and never pushes anything.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }

    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();
}

public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public bool IsKinematic { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
}
