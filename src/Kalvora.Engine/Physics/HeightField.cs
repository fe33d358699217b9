/*
 * Keeps terrain heights in one flat array and answers two questions about them: the height at a
 * point, and where a ray first meets the ground. The constructor copies the source grid and
 * Refresh re-copies an edited part, both turning non-finite samples into 0 and counting them for
 * the caller. Sample interpolates on the triangle under the point. Raycast clips the ray to the
 * box of the grid, then walks it cell by cell through HitCell and Triangle. Sample and HitCell
 * must split a cell along the same diagonal, or height lookups and ray hits would disagree.
 */
using System.Numerics;

namespace Kalvora.Engine.Physics;

/// <summary>
/// A sanitised copy of a terrain's heights in grid-local space (point (0,0) at the origin) with the
/// height lookup and the ray walk. Cells split from corner (i, j) to corner (i+1, j+1).
/// </summary>
internal sealed class HeightField
{
    /// <summary>
    /// Flattened with j running fastest: point (i, j) sits at i * CountZ + j.
    /// </summary>
    readonly float[] h;
    public readonly int CountX, CountZ;
    public readonly float Cell;
    public float MinY { get; private set; }
    public float MaxY { get; private set; }

    public HeightField(float[,] source, float cell, out int bad)
    {
        CountX = source.GetLength(0);
        CountZ = source.GetLength(1);
        Cell = cell;
        // Lookups need at least two points each way, since the last cell starts at count minus 2.
        h = new float[CountX * CountZ];
        bad = 0;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < CountX; i++)
            for (int j = 0; j < CountZ; j++)
            {
                float v = source[i, j];
                if (!float.IsFinite(v)) { v = 0; bad++; }
                h[i * CountZ + j] = v;
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
            }
        MinY = min;
        MaxY = max;
    }

    /// <summary>Copies the samples of columns x0..x1 and rows z0..z1 (inclusive, clipped) from the source again; the box only grows.</summary>
    public int Refresh(float[,] source, int x0, int z0, int x1, int z1)
    {
        x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, CountX - 1); z1 = Math.Min(z1, CountZ - 1);
        int bad = 0;
        // Starts from the old limits, so lowering a peak leaves MaxY too high. That costs a looser
        // clip in Raycast but cannot lose a hit.
        float min = MinY, max = MaxY;
        for (int i = x0; i <= x1; i++)
            for (int j = z0; j <= z1; j++)
            {
                float v = source[i, j];
                if (!float.IsFinite(v)) { v = 0; bad++; }
                h[i * CountZ + j] = v;
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
            }
        MinY = min;
        MaxY = max;
        return bad;
    }

    /// <summary>
    /// Points bound cells, so five points with Cell 2 span 8, not 10.
    /// </summary>
    public float Width => (CountX - 1) * Cell;
    public float Depth => (CountZ - 1) * Cell;

    public float H(int i, int j) => h[i * CountZ + j];

    public Vector3 Point(int i, int j) => new(i * Cell, H(i, j), j * Cell);

    /// <summary>Height at local (u, v) on the triangles, clamped to the grid.</summary>
    public float Sample(float u, float v)
    {
        float gx = Math.Clamp(u / Cell, 0, CountX - 1);
        float gz = Math.Clamp(v / Cell, 0, CountZ - 1);
        if (float.IsNaN(gx) || float.IsNaN(gz)) return 0;
        // On the far edge gx equals CountX - 1; the cap keeps the last cell and lets fx reach 1,
        // so i + 1 stays inside the array.
        int i = Math.Min((int)gx, CountX - 2), j = Math.Min((int)gz, CountZ - 2);
        float fx = gx - i, fz = gz - j;
        float h00 = H(i, j), h10 = H(i + 1, j), h01 = H(i, j + 1), h11 = H(i + 1, j + 1);
        // The diagonal fx = fz picks the triangle. With h00 = 0, h10 = 4, h11 = 8, fx = 0.75 and
        // fz = 0.25, the first branch gives 0 + 3 + 1 = 4. On the diagonal both branches agree, so
        // the surface has no step there.
        return fx >= fz
            ? h00 + fx * (h10 - h00) + fz * (h11 - h10)
            : h00 + fz * (h01 - h00) + fx * (h11 - h01);
    }

    /// <summary>First hit of the upper surface along a unit ray in local space, walking the cells it crosses.</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0;
        normal = Vector3.UnitY;
        var min = new Vector3(0, MinY, 0);
        var max = new Vector3(Width, MaxY, Depth);
        if (!ClipToBox(o, d, min, max, ref maxT, out float t0)) return false;
        var p = o + d * t0;
        int i = Math.Clamp((int)MathF.Floor(p.X / Cell), 0, CountX - 2);
        int j = Math.Clamp((int)MathF.Floor(p.Z / Cell), 0, CountZ - 2);
        int stepI = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepJ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        // Ray distance to the next cell border, measured from o rather than p so it compares
        // directly with maxT. With Cell 2, i = 1, o.X = 3 and d.X = 0.5, the border at 4 is 2 away
        // and later ones follow every 4.
        float tMaxI = stepI == 0 ? float.PositiveInfinity : ((i + (stepI > 0 ? 1 : 0)) * Cell - o.X) / d.X;
        float tMaxJ = stepJ == 0 ? float.PositiveInfinity : ((j + (stepJ > 0 ? 1 : 0)) * Cell - o.Z) / d.Z;
        float dtI = stepI == 0 ? float.PositiveInfinity : Cell / MathF.Abs(d.X);
        float dtJ = stepJ == 0 ? float.PositiveInfinity : Cell / MathF.Abs(d.Z);
        // The walk moves one cell per turn and never turns back, so this count covers a full
        // crossing and bounds the loop.
        for (int guard = CountX + CountZ + 4; guard > 0; guard--)
        {
            if (HitCell(i, j, o, d, maxT, out t, out normal)) return true;
            // The ray ends before it leaves this cell. A vertical ray also stops here, as both
            // borders are at infinity.
            if (MathF.Min(tMaxI, tMaxJ) > maxT) return false;
            if (tMaxI < tMaxJ) { i += stepI; tMaxI += dtI; }
            else { j += stepJ; tMaxJ += dtJ; }
            if (i < 0 || j < 0 || i > CountX - 2 || j > CountZ - 2) return false;
        }
        return false;
    }

    bool HitCell(int i, int j, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        Vector3 a = Point(i, j), b = Point(i + 1, j), c = Point(i, j + 1), e = Point(i + 1, j + 1);
        bool hit1 = Triangle(o, d, a, e, b, maxT, out float t1, out var n1);
        // The first hit becomes the limit for the second triangle, so a second hit is the nearer
        // one. Both vertex orders give normals that point up.
        bool hit2 = Triangle(o, d, a, c, e, hit1 ? t1 : maxT, out float t2, out var n2);
        if (hit2) { t = t2; normal = n2; return true; }
        t = t1;
        normal = n1;
        return hit1;
    }

    /// <summary>Möller–Trumbore against the up-facing side only.</summary>
    static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t, out Vector3 normal)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        normal = Vector3.Cross(e1, e2);
        // Rejects rays from below and rays parallel to the triangle.
        if (Vector3.Dot(normal, d) >= 0) return false;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var tv = o - a;
        float u = Vector3.Dot(tv, pv) * inv;
        // The small tolerance keeps a ray aimed at a shared edge from slipping between two
        // triangles.
        if (u < -1e-6f || u > 1 + 1e-6f) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < -1e-6f || u + v > 1 + 1e-6f) return false;
        t = Vector3.Dot(e2, qv) * inv;
        if (t < 0 || t >= maxT) return false;
        normal = Vector3.Normalize(normal);
        return true;
    }

    /// <summary>Slab test; narrows the ray to its span inside the box.</summary>
    static bool ClipToBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, ref float maxT, out float t0)
    {
        t0 = 0;
        float t1 = maxT;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                // A ray parallel to this slab has no crossing to compute; it must already lie
                // between the two planes.
                if (oa < lo - 1e-5f || oa > hi + 1e-5f) return false;
                continue;
            }
            float ta = (lo - oa) / da, tb = (hi - oa) / da;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1 + 1e-5f) return false;
        }
        // Flat ground has a box of no height, so entry and exit coincide. The slack lets a hit at
        // distance 10 pass the strict t >= maxT test with a limit of 10.0001, while the caller's
        // own limit still holds.
        maxT = MathF.Min(maxT, t1 + 1e-4f);
        return true;
    }
}
