using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>Maps a point on a face (given with the face's outward normal) to texture coordinates.</summary>
public delegate Vector2 UvMap(Vector3 p, Vector3 n);

/// <summary>
/// The truck's shapes on top of <see cref="MeshBuilder"/>: boxes, side-profile prisms and
/// cylinders along X, each with texture coordinates from a <see cref="UvMap"/>, so the painted
/// parts can read their livery from the skin atlas.
/// </summary>
public sealed class PartMesh
{
    public readonly MeshBuilder B = new();
    public UvMap Uv = (_, _) => new Vector2(0.5f, 0.5f);

    public int TriangleCount => B.TriangleCount;

    public Mesh Build(string name) => B.Build(name);

    /// <summary>Quad a-b-c-d in order around it, normal turned toward <paramref name="facing"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 facing)
    {
        var n = Vector3.Cross(c - a, d - b);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, facing) < 0) { (b, d) = (d, b); n = -n; }
        n = Vector3.Normalize(n);
        int i = B.AddVertex(a, n, color, Uv(a, n));
        B.AddVertex(b, n, color, Uv(b, n));
        B.AddVertex(c, n, color, Uv(c, n));
        B.AddVertex(d, n, color, Uv(d, n));
        B.AddTriangle(i, i + 1, i + 2);
        B.AddTriangle(i, i + 2, i + 3);
    }

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 facing)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, facing) < 0) { (b, c) = (c, b); n = -n; }
        n = Vector3.Normalize(n);
        int i = B.AddVertex(a, n, color, Uv(a, n));
        B.AddVertex(b, n, color, Uv(b, n));
        B.AddVertex(c, n, color, Uv(c, n));
        B.AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A box between two corners; <paramref name="skip"/> leaves out faces nobody sees.</summary>
    public void Box(Vector3 min, Vector3 max, Color color, Faces skip = Faces.None)
    {
        Vector3 P(float x, float y, float z) => new(x, y, z);
        float x0 = min.X, x1 = max.X, y0 = min.Y, y1 = max.Y, z0 = min.Z, z1 = max.Z;
        if ((skip & Faces.Left) == 0) Quad(P(x0, y0, z0), P(x0, y0, z1), P(x0, y1, z1), P(x0, y1, z0), color, -Vector3.UnitX);
        if ((skip & Faces.Right) == 0) Quad(P(x1, y0, z0), P(x1, y0, z1), P(x1, y1, z1), P(x1, y1, z0), color, Vector3.UnitX);
        if ((skip & Faces.Bottom) == 0) Quad(P(x0, y0, z0), P(x1, y0, z0), P(x1, y0, z1), P(x0, y0, z1), color, -Vector3.UnitY);
        if ((skip & Faces.Top) == 0) Quad(P(x0, y1, z0), P(x1, y1, z0), P(x1, y1, z1), P(x0, y1, z1), color, Vector3.UnitY);
        if ((skip & Faces.Back) == 0) Quad(P(x0, y0, z0), P(x1, y0, z0), P(x1, y1, z0), P(x0, y1, z0), color, -Vector3.UnitZ);
        if ((skip & Faces.Front) == 0) Quad(P(x0, y0, z1), P(x1, y0, z1), P(x1, y1, z1), P(x0, y1, z1), color, Vector3.UnitZ);
    }

    /// <summary>
    /// A convex side profile (points (z, y), in order around it) extruded across x0..x1: cab
    /// shells, hoods, wedges. Each edge becomes a flat band, the two ends are fans.
    /// </summary>
    public void Profile(IReadOnlyList<Vector2> zy, float x0, float x1, Color color, bool caps = true)
    {
        var centre = Vector2.Zero;
        foreach (var p in zy) centre += p;
        centre /= zy.Count;
        for (int i = 0; i < zy.Count; i++)
        {
            var p = zy[i];
            var q = zy[(i + 1) % zy.Count];
            var mid = (p + q) * 0.5f - centre;
            Quad(new(x0, p.Y, p.X), new(x1, p.Y, p.X), new(x1, q.Y, q.X), new(x0, q.Y, q.X), color, new Vector3(0, mid.Y, mid.X));
            if (!caps) continue;
            Tri(new(x0, centre.Y, centre.X), new(x0, p.Y, p.X), new(x0, q.Y, q.X), color, -Vector3.UnitX);
            Tri(new(x1, centre.Y, centre.X), new(x1, p.Y, p.X), new(x1, q.Y, q.X), color, Vector3.UnitX);
        }
    }

    /// <summary>A cylinder along X centred on <paramref name="c"/>, of the given width; caps optional.</summary>
    public void CylinderX(Vector3 c, float radius, float width, int segments, Color color, bool capL = true, bool capR = true)
    {
        float h = width * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            var (p, q) = (Ring(i, segments, radius), Ring(i + 1, segments, radius));
            var outward = new Vector3(0, p.Y + q.Y, p.Z + q.Z);
            Quad(c + new Vector3(-h, p.Y, p.Z), c + new Vector3(h, p.Y, p.Z), c + new Vector3(h, q.Y, q.Z), c + new Vector3(-h, q.Y, q.Z), color, outward);
            if (capL) Tri(c - new Vector3(h, 0, 0), c + new Vector3(-h, p.Y, p.Z), c + new Vector3(-h, q.Y, q.Z), color, -Vector3.UnitX);
            if (capR) Tri(c + new Vector3(h, 0, 0), c + new Vector3(h, p.Y, p.Z), c + new Vector3(h, q.Y, q.Z), color, Vector3.UnitX);
        }
    }

    /// <summary>A flat ring (annulus) at x, facing ±X.</summary>
    public void RingX(Vector3 c, float rOuter, float rInner, int segments, Color color, float facingX)
    {
        for (int i = 0; i < segments; i++)
        {
            var (p, q) = (Ring(i, segments, 1), Ring(i + 1, segments, 1));
            Quad(c + p * rInner, c + p * rOuter, c + q * rOuter, c + q * rInner, color, new Vector3(facingX, 0, 0));
        }
    }

    /// <summary>A round lens or lamp ring facing ±Z: a fan when <paramref name="rInner"/> is 0.</summary>
    public void DiscZ(Vector3 c, float rOuter, float rInner, int segments, Color color, float facingZ)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var q = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            var facing = new Vector3(0, 0, facingZ);
            if (rInner <= 0) Tri(c, c + p * rOuter, c + q * rOuter, color, facing);
            else Quad(c + p * rInner, c + p * rOuter, c + q * rOuter, c + q * rInner, color, facing);
        }
    }

    /// <summary>Point i of a ring of radius r in the y-z plane.</summary>
    public static Vector3 Ring(int i, int segments, float r)
    {
        float a = i * MathF.Tau / segments;
        return new Vector3(0, MathF.Sin(a) * r, MathF.Cos(a) * r);
    }
}

[Flags]
public enum Faces
{
    None = 0, Left = 1, Right = 2, Bottom = 4, Top = 8, Back = 16, Front = 32,
}
