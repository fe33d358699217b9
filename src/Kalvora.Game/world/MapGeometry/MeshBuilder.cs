using System.Numerics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>
/// Collects flat-coloured, flat-shaded geometry into one indexed mesh. Front faces wind
/// counter-clockwise (right-handed, Y up); the shape helpers orient every face away from the
/// shape's centre, so winding mistakes cannot creep in. <see cref="Transform"/> applies to all
/// that is added after it is set.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _vertices = new();
    readonly List<Vector3> _normals = new();
    readonly List<Color> _colors = new();
    readonly List<Vector2> _uv = new();
    readonly List<int> _indices = new();
    Matrix4x4 _transform = Matrix4x4.Identity;
    Matrix4x4 _normalTransform = Matrix4x4.Identity;

    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _normalTransform = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        }
    }

    public int VertexCount => _vertices.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Sets the transform to a placement on the ground: turn by yaw, then move.</summary>
    public void Place(Vector3 position, float yawDeg) =>
        Transform = Matrix4x4.CreateRotationY(yawDeg * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position);

    /// <summary>Adds a vertex given in local space; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        _vertices.Add(Vector3.Transform(position, _transform));
        var n = Vector3.TransformNormal(normal, _normalTransform);
        _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        _colors.Add(color);
        _uv.Add(uv);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>A flat triangle, wound so that its normal points along <paramref name="facing"/>.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 facing)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, facing) < 0) { (b, c) = (c, b); n = -n; }
        n = Vector3.Normalize(n);
        int i = AddVertex(a, n, color, Uv(a, n));
        AddVertex(b, n, color, Uv(b, n));
        AddVertex(c, n, color, Uv(c, n));
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d (in order around it), facing along <paramref name="facing"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 facing)
    {
        var n = Vector3.Cross(c - a, d - b);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, facing) < 0) { (b, d) = (d, b); n = -n; }
        n = Vector3.Normalize(n);
        int i = AddVertex(a, n, color, Uv(a, n));
        AddVertex(b, n, color, Uv(b, n));
        AddVertex(c, n, color, Uv(c, n));
        AddVertex(d, n, color, Uv(d, n));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A quad seen from both sides (leaves, signs).</summary>
    public void AddDoubleSidedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(c - a, d - b);
        AddQuad(a, b, c, d, color, n);
        AddQuad(a, b, c, d, color, -n);
    }

    /// <summary>An axis-aligned box (in the current transform) with six flat faces.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color, bool bottom = true) =>
        AddBox(center, size, color, color, bottom);

    /// <summary>A box whose top face has its own colour.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color sides, Color top, bool bottom = true)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = axes[axis] * sign;
                if (axis == 1 && sign < 0 && !bottom) continue;
                var u = axes[(axis + 1) % 3];
                var v = axes[(axis + 2) % 3];
                var c = center + n * Component(h, axis);
                var du = u * Component(h, (axis + 1) % 3);
                var dv = v * Component(h, (axis + 2) % 3);
                AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, axis == 1 && sign > 0 ? top : sides, n);
            }
        }
    }

    /// <summary>A box from a min corner to a max corner.</summary>
    public void AddBoxMinMax(Vector3 min, Vector3 max, Color color, bool bottom = true) =>
        AddBox((min + max) * 0.5f, max - min, color, bottom);

    /// <summary>A square-section beam from a to b (rails, frames, crane arms), upright sides where it can.</summary>
    public void AddBeam(Vector3 a, Vector3 b, float width, float height, Color color)
    {
        var axis = b - a;
        if (axis.LengthSquared() < 1e-10f) return;
        var dir = Vector3.Normalize(axis);
        var side = MathF.Abs(dir.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) : Vector3.UnitX;
        var up = Vector3.Cross(dir, side);
        var s = side * (width * 0.5f);
        var u = up * (height * 0.5f);
        var mid = (a + b) * 0.5f;
        Vector3[] ca = [a - s - u, a + s - u, a + s + u, a - s + u];
        Vector3[] cb = [b - s - u, b + s - u, b + s + u, b - s + u];
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            var faceMid = (ca[i] + ca[j] + cb[i] + cb[j]) * 0.25f;
            AddQuad(ca[i], ca[j], cb[j], cb[i], color, faceMid - mid);
        }
        AddQuad(ca[0], ca[1], ca[2], ca[3], color, -dir);
        AddQuad(cb[0], cb[1], cb[2], cb[3], color, dir);
    }

    /// <summary>A flat-shaded cylinder or frustum standing on <paramref name="baseCenter"/>; a cone when the top radius is 0.</summary>
    public void AddCylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int segments, Color color,
        bool bottomCap = true, bool topCap = true) =>
        AddFrustum(baseCenter, baseCenter + new Vector3(0, height, 0), radiusBottom, radiusTop, segments, color, bottomCap, topCap);

    public void AddCone(Vector3 baseCenter, float radius, float height, int segments, Color color, bool bottomCap = true) =>
        AddCylinder(baseCenter, radius, 0f, height, segments, color, bottomCap, false);

    /// <summary>A frustum between two centres at any angle (palm trunks, rails).</summary>
    public void AddFrustum(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments, Color color,
        bool capFrom = true, bool capTo = true)
    {
        segments = Math.Max(3, segments);
        var axis = to - from;
        if (axis.LengthSquared() < 1e-12f) return;
        var dir = Vector3.Normalize(axis);
        var side = MathF.Abs(dir.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(side, dir));
        var v = Vector3.Cross(dir, u);
        var mid = (from + to) * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var r0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var r1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            var outward = (r0 + r1) * 0.5f;
            if (radiusTo <= 1e-5f)
                AddTriangle(from + r0 * radiusFrom, from + r1 * radiusFrom, to, color, outward + dir * 0.1f);
            else if (radiusFrom <= 1e-5f)
                AddTriangle(from, to + r1 * radiusTo, to + r0 * radiusTo, color, outward - dir * 0.1f);
            else
                AddQuad(from + r0 * radiusFrom, from + r1 * radiusFrom, to + r1 * radiusTo, to + r0 * radiusTo, color,
                    (from + to) * 0.5f + outward - mid);
            if (capFrom && radiusFrom > 1e-5f) AddTriangle(from, from + r0 * radiusFrom, from + r1 * radiusFrom, color, -dir);
            if (capTo && radiusTo > 1e-5f) AddTriangle(to, to + r0 * radiusTo, to + r1 * radiusTo, color, dir);
        }
    }

    /// <summary>
    /// A prism from an outline on the ground plane (x, z), between two heights. The outline must be
    /// star-shaped around its centroid (any convex outline is).
    /// </summary>
    public void AddExtrudedPolygon(IReadOnlyList<Vector2> outline, float yBottom, float yTop, Color sides, Color top, bool bottom = false)
    {
        if (outline.Count < 3) return;
        var c2 = Vector2.Zero;
        foreach (var p in outline) c2 += p;
        c2 /= outline.Count;
        var cb = new Vector3(c2.X, yBottom, c2.Y);
        var ct = new Vector3(c2.X, yTop, c2.Y);
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Count];
            var pb = new Vector3(p.X, yBottom, p.Y); var qb = new Vector3(q.X, yBottom, q.Y);
            var pt = new Vector3(p.X, yTop, p.Y); var qt = new Vector3(q.X, yTop, q.Y);
            var mid = (pb + qt) * 0.5f;
            if (yTop > yBottom) AddQuad(pb, qb, qt, pt, sides, new Vector3(mid.X - cb.X, 0, mid.Z - cb.Z));
            AddTriangle(ct, pt, qt, top, Vector3.UnitY);
            if (bottom) AddTriangle(cb, pb, qb, sides, -Vector3.UnitY);
        }
    }

    /// <summary>A low-poly ball (icosahedron), for tree crowns and bushes.</summary>
    public void AddIcosahedron(Vector3 center, Vector3 radius, Color color)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] p =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        for (int i = 0; i < p.Length; i++) p[i] = center + Vector3.Normalize(p[i]) * radius;
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        for (int i = 0; i < f.Length; i += 3)
        {
            var a = p[f[i]]; var b = p[f[i + 1]]; var c = p[f[i + 2]];
            AddTriangle(a, b, c, color, (a + b + c) / 3f - center);
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
            UV = _uv.ToArray(),
            Indices = _indices.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    // Planar mapping by the dominant axis: enough for a tiling detail texture, if one is ever set.
    static Vector2 Uv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new(p.X, p.Z);
        return a.X >= a.Z ? new(p.Z, p.Y) : new(p.X, p.Y);
    }
}
