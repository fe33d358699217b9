using System.Numerics;

namespace Kalvora.Engine.Rendering;

/// <summary>
/// Indexed triangle mesh with per-vertex normals, colours and texture coordinates.
/// Backends upload it once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Bounds bounds;
    bool boundsStale;

    public string Name { get; set; } = "mesh";
    /// <summary>Setting the array refreshes the bounds; after changing elements in place call <see cref="MarkChanged"/>.</summary>
    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); boundsStale = true; } }
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    /// <summary>Vertex colours (multiplied with the material colour). Empty means white.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();
    public int[] Indices { get; set; } = Array.Empty<int>();
    public Bounds Bounds
    {
        get
        {
            if (boundsStale) RecalculateBounds();
            return bounds;
        }
    }

    /// <summary>Bumped by <see cref="MarkChanged"/>; a backend re-uploads when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned upload handle; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        boundsStale = false;
        if (Vertices.Length == 0) { bounds = default; return; }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Flat normals are already in the arrays; this recomputes smooth ones from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}

public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The axis-aligned box around this box after a transform.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }
}
