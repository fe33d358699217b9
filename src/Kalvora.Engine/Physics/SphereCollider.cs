/*
 * Keeps an unscaled radius that CreateShapes turns into a single solver sphere; setting a
 * different, accepted radius calls GeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kalvora.Engine.Physics;

/// <summary>A sphere; the largest axis of the world scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!CheckPositive(value, nameof(Radius)) || value == radius) return;
            radius = value;
            GeometryChanged();
        }
    }

    internal override void CreateShapes(Vector3 scale, bool forDynamicBody, List<RigidBodyShape> shapes)
    {
        // Absolute values let a mirrored axis count by its size: radius 0.5 at scale (1, -3, 2)
        // gives 1.5 before Sliver.
        var a = JitterMath.Abs(scale);
        shapes.Add(new SphereShape(Sliver(radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)))));
    }
}
