/*
 * Turns Euler degrees into quaternions and back, builds look rotations, and blends or steps
 * numbers, vectors and angles. Everything is a pure function with no shared state, so calls need
 * no order. Angles go in and come out in degrees; radians appear only inside the conversions.
 */
using System.Numerics;

namespace Kalvora.Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler degrees, applied roll (Z), then pitch (X), then yaw (Y).</summary>
    public static Quaternion FromEuler(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * Deg2Rad, deg.X * Deg2Rad, deg.Z * Deg2Rad);

    /// <summary>Euler degrees in 0..360 of a rotation made by <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin gives NaN, so pitch is pinned to a
        // quarter turn with the sine's sign.
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    static float Wrap(float d)
    {
        // The remainder keeps the sign of d: -30 stays -30, then becomes 330.
        d %= 360f;
        if (d < 0) d += 360f;
        return d;
    }

    /// <summary>Rotation whose forward (+Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // When up is parallel to forward their cross product vanishes and cannot be normalized, so
        // world X stands in for up.
        if (right.LengthSquared() < 1e-8f) right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            u.X, u.Y, u.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    /// <summary>
    /// A near-empty range gives 0 instead of dividing by zero; a reversed one works, so 8 between
    /// 10 and 0 gives 0.2.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0 : Math.Clamp((v - a) / (b - a), 0f, 1f);
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Shortest signed difference between two angles in degrees.</summary>
    public static float DeltaAngle(float a, float b)
    {
        // From 350 to 10 the raw -340 becomes +20.
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// The result is not wrapped: 350 to 10 ends at 370.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Math.Clamp(t, 0f, 1f);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
