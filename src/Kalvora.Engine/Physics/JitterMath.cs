/*
 * Copies vectors and quaternions component by component between the two maths libraries, and
 * supplies the finite and tolerance tests used by queries and shape rebuilds.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Kalvora.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter's maths types (same layout, same conventions).</summary>
internal static class JitterMath
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(this JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool NearlyEqual(Vector3 a, Vector3 b, float eps = 1e-5f) => Vector3.DistanceSquared(a, b) <= eps * eps;

    /// <summary>
    /// Expects unit quaternions. The absolute value makes q and -q equal, since both describe the
    /// same rotation.
    /// </summary>
    public static bool NearlyEqual(Quaternion a, Quaternion b, float eps = 1e-5f) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - eps;

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
