/*
 * Answers distance, containment and overlap questions for points, segments and convex polygons,
 * keeping no state. The signed area from Cross tells which side of a line a point lies on, and the
 * inside and crossing tests rest on it; the distance methods try those tests first and measure
 * edge by edge only when they fail. Polygons are corner lists in order, in either winding, and the
 * last corner joins back to the first.
 */
using System.Numerics;

namespace Kalvora.Game.content;

/// <summary>Flat geometry on the ground plane; a Vector2 holds (x, z).</summary>
public static class Geometry2D
{
    /// <summary>Turns a local (x, z) offset by a yaw: yaw 90 maps local +Z onto world +X.</summary>
    public static Vector2 Rotate(Vector2 local, float yawDeg)
    {
        // The sine signs are those of a yaw, not of the usual counter-clockwise turn: at 90 the
        // local (0, 1) becomes (1, 0).
        float a = yawDeg * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(local.X * c + local.Y * s, -local.X * s + local.Y * c);
    }

    /// <summary>Corners of a turned rectangle, in order around it.</summary>
    public static Vector2[] Rect(Vector2 center, float halfX, float halfZ, float yawDeg) =>
    [
        center + Rotate(new(-halfX, -halfZ), yawDeg),
        center + Rotate(new(-halfX, halfZ), yawDeg),
        center + Rotate(new(halfX, halfZ), yawDeg),
        center + Rotate(new(halfX, -halfZ), yawDeg),
    ];

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment no longer than about 1e-6 counts as the point a, which avoids dividing by
        // zero. Clamping keeps the nearest point on the segment: for p (13, 4) and a segment from
        // (0, 0) to (10, 0), t falls from 1.3 to 1 and the distance is 5.
        float t = len2 <= 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static bool InsideConvex(Vector2 p, IReadOnlyList<Vector2> poly)
    {
        int sign = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            float c = Cross(b - a, p - a);
            int s = c > 0 ? 1 : c < 0 ? -1 : 0;
            // A point on an edge's line has no side there, so the other edges decide; a point on
            // the border therefore counts as inside.
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Distance from a point to a convex polygon; 0 inside.</summary>
    public static float DistanceToConvex(Vector2 p, IReadOnlyList<Vector2> poly)
    {
        if (InsideConvex(p, poly)) return 0f;
        float best = float.MaxValue;
        for (int i = 0; i < poly.Count; i++)
            best = MathF.Min(best, DistanceToSegment(p, poly[i], poly[(i + 1) % poly.Count]));
        return best;
    }

    /// <summary>Distance between a segment and a convex polygon; 0 when they touch.</summary>
    public static float SegmentToConvex(Vector2 a, Vector2 b, IReadOnlyList<Vector2> poly)
    {
        // A segment wholly inside crosses no edge, so without this test the loop would return its
        // distance to the border.
        if (InsideConvex(a, poly) || InsideConvex(b, poly)) return 0f;
        float best = float.MaxValue;
        for (int i = 0; i < poly.Count; i++)
        {
            var c = poly[i];
            var d = poly[(i + 1) % poly.Count];
            if (SegmentsCross(a, b, c, d)) return 0f;
            // Two segments that do not cross are nearest at an endpoint of one of them. Corner d
            // needs no measuring here, as it is the next edge's c.
            best = MathF.Min(best, DistanceToSegment(c, a, b));
            best = MathF.Min(best, MathF.Min(DistanceToSegment(a, c, d), DistanceToSegment(b, c, d)));
        }
        return best;
    }

    /// <summary>Separating-axis test of two convex polygons.</summary>
    public static bool ConvexOverlap(IReadOnlyList<Vector2> p, IReadOnlyList<Vector2> q) =>
        !HasSeparatingAxis(p, q) && !HasSeparatingAxis(q, p);

    /// <summary>
    /// Tries only the normals of p's edges, which is why ConvexOverlap calls it both ways round.
    /// </summary>
    static bool HasSeparatingAxis(IReadOnlyList<Vector2> p, IReadOnlyList<Vector2> q)
    {
        for (int i = 0; i < p.Count; i++)
        {
            var edge = p[(i + 1) % p.Count] - p[i];
            var axis = new Vector2(-edge.Y, edge.X);
            Project(p, axis, out float pMin, out float pMax);
            Project(q, axis, out float qMin, out float qMax);
            // Strict comparisons make polygons that merely touch count as overlapping.
            if (pMax < qMin || qMax < pMin) return true;
        }
        return false;
    }

    static void Project(IReadOnlyList<Vector2> poly, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue; max = float.MinValue;
        foreach (var v in poly)
        {
            float d = Vector2.Dot(v, axis);
            min = MathF.Min(min, d); max = MathF.Max(max, d);
        }
    }

    public static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a);
        float d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        // Touching or collinear segments give a zero and do not count as crossing; SegmentToConvex
        // still gets 0 for a touch from its endpoint distances.
        return ((d1 > 0) != (d2 > 0)) && ((d3 > 0) != (d4 > 0)) && d1 != 0 && d2 != 0 && d3 != 0 && d4 != 0;
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
