using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kalvora.Engine.Physics;

/// <summary>A capsule along the local Y axis; <see cref="Height"/> includes both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;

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

    public float Height
    {
        get => height;
        set
        {
            if (!CheckPositive(value, nameof(Height)) || value == height) return;
            height = value;
            GeometryChanged();
        }
    }

    internal override void CreateShapes(Vector3 scale, bool forDynamicBody, List<RigidBodyShape> shapes)
    {
        var a = JitterMath.Abs(scale);
        float r = Sliver(radius * MathF.Max(a.X, a.Z));
        float h = height * a.Y;
        // Jitter's length is the straight part between the two caps.
        shapes.Add(new CapsuleShape(r, MathF.Max(h - 2 * r, 0f)));
    }
}
