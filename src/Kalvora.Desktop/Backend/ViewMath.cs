using System.Numerics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// Camera matrices for OpenGL. The engine's world has +X to the right of a +Z forward (a
/// left-handed layout), so the view mirrors Z into OpenGL's right-handed eye space: what is to a
/// camera's right is drawn on the right of the screen. Matrices here use System.Numerics' row
/// vectors; <see cref="ToRaylib"/> turns one into raylib's column-vector layout.
/// </summary>
public static class ViewMath
{
    /// <summary>World to eye space: x right, y up, looking down -Z.</summary>
    public static Matrix4x4 View(Vector3 eye, Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        r = r.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(r, eye), -Vector3.Dot(u, eye), Vector3.Dot(f, eye), 1);
    }

    /// <summary>OpenGL perspective (clip z from -w to w), vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 180f;
        float f = 1f / MathF.Tan(fov / 2);
        near = Math.Max(near, 1e-3f);
        far = Math.Max(far, near * 1.001f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 View(Camera camera) =>
        View(camera.Transform.Position, camera.Transform.Forward, camera.Transform.Up);

    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}

/// <summary>Six planes of a view volume, for skipping what a camera cannot see.</summary>
public readonly struct Frustum
{
    readonly Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>From world-to-clip in row-vector form (view × projection), OpenGL clip space.</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = c4 + c1; p1 = c4 - c1;
        p2 = c4 + c2; p3 = c4 - c2;
        p4 = c4 + c3; p5 = c4 - c3;
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(in Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    static bool Inside(Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        float reach = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
        return Vector3.Dot(n, b.Center) + p.W + reach >= 0;
    }
}
