/*
 * Holds a box's size and appends one box shape, scaled by the given scale, when shapes are
 * requested; changing the size calls GeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kalvora.Engine.Physics;

/// <summary>A box; <see cref="Size"/> is its full extent on each local axis.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            // Values failing CheckFinite are ignored, keeping the old size; negative extents are
            // stored as positive.
            if (!CheckFinite(value, nameof(Size)) || value == size) return;
            size = JitterMath.Abs(value);
            GeometryChanged();
        }
    }

    internal override void CreateShapes(Vector3 scale, bool forDynamicBody, List<RigidBodyShape> shapes)
    {
        var s = size * JitterMath.Abs(scale);
        shapes.Add(new BoxShape(Sliver(s.X), Sliver(s.Y), Sliver(s.Z)));
    }
}
