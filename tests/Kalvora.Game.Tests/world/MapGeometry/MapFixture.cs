/*
 * Builds the real map in stages for the geometry tests and offers helpers that examine meshes by
 * their triangles. Each stage is lazy and pulls in the one it needs: the layout is read from the
 * content folder, the terrain is made from it, and chunks, roads and props come from that one
 * terrain. The results are static and shared between tests, so a test must not change them. Height
 * and overlap queries both rest on the barycentric test in the XZ plane, while MeshFaults checks a
 * mesh's arrays, normals and winding.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.Tests.world.MapGeometry;

/// <summary>The real Map1 layout and its built geometry, made once for all geometry tests.</summary>
public static class MapFixture
{
    static readonly Lazy<MapLayout> layout = new(() => ContentLoader.Read<MapLayout>(ContentLoader.FindContentDir(), ContentLoader.Map1File));
    static readonly Lazy<Terrain> terrain = new(() => new Terrain(Layout));
    /// <summary>
    /// Chunks and height field come out of a single build call, so the two properties that split
    /// them describe the same ground.
    /// </summary>
    static readonly Lazy<(IReadOnlyList<TerrainChunk>, HeightField)> chunks = new(() => Land.BuildChunksWithField());
    static readonly Lazy<IReadOnlyList<RoadChunk>> roads = new(() => Roads.Build(Land));
    static readonly Lazy<PropSet> props = new(() => Props.Build(Land));

    public static MapLayout Layout => layout.Value;
    public static Terrain Land => terrain.Value;
    public static IReadOnlyList<TerrainChunk> Chunks => chunks.Value.Item1;
    public static HeightField Field => chunks.Value.Item2;
    public static IReadOnlyList<RoadChunk> RoadChunks => roads.Value;
    public static PropSet Built => props.Value;
    public static float Plateau => Layout.Terrain.PlateauYM;

    /// <summary>
    /// One or two indices left over at the end are ignored here; MeshFaults reports them.
    /// </summary>
    public static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh m)
    {
        for (int i = 0; i + 2 < m.Indices.Length; i += 3)
            yield return (m.Vertices[m.Indices[i]], m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]]);
    }

    /// <summary>Height of the mesh surface above (x, z), or null where no triangle lies under it.</summary>
    public static float? SurfaceHeight(Mesh m, float x, float z)
    {
        // The first triangle found under the point gives the height, blended from its corners by
        // their weights. Where surfaces overlap, this is the first in index order and not the
        // highest.
        foreach (var (a, b, c) in Triangles(m))
            if (Barycentric(a, b, c, x, z) is { } w) return w.X * a.Y + w.Y * b.Y + w.Z * c.Y;
        return null;
    }

    /// <summary>
    /// Counts triangles, not meshes. A point on an edge shared by two triangles counts twice, so
    /// probe points should lie off the edges.
    /// </summary>
    public static int Covering(IEnumerable<Mesh> meshes, float x, float z) =>
        meshes.Sum(m => Triangles(m).Count(t => Barycentric(t.A, t.B, t.C, x, z) != null));

    static Vector3? Barycentric(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        // Twice the signed area seen from above; near zero the triangle is vertical or degenerate
        // and covers no ground. Example in (x, z): corners (0,0), (1,0), (0,1) and point (0.25,
        // 0.25) give d = 1 and weights 0.5, 0.25, 0.25.
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (MathF.Abs(d) < 1e-9f) return null;
        float wa = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
        float wb = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
        float wc = 1 - wa - wb;
        // Slightly below zero, so that rounding does not lose a point lying on an edge.
        const float eps = -1e-5f;
        return wa >= eps && wb >= eps && wc >= eps ? new Vector3(wa, wb, wc) : null;
    }

    /// <summary>Faults in a mesh's arrays and faces: bad indices, non-unit normals, faces wound against their normals.</summary>
    public static IEnumerable<string> MeshFaults(Mesh m)
    {
        if (m.Normals.Length != m.Vertices.Length || m.Colors.Length != m.Vertices.Length || m.UV.Length != m.Vertices.Length)
            yield return $"{m.Name}: array lengths differ";
        if (m.Indices.Length % 3 != 0) yield return $"{m.Name}: index count not a multiple of 3";
        // Stops at the first bad index, because the loops below read vertices through these
        // indices.
        foreach (int i in m.Indices)
            if (i < 0 || i >= m.Vertices.Length) { yield return $"{m.Name}: index {i} out of range"; yield break; }
        for (int i = 0; i < m.Normals.Length; i++)
            if (MathF.Abs(m.Normals[i].Length() - 1) > 1e-3f) { yield return $"{m.Name}: normal {i} has length {m.Normals[i].Length()}"; yield break; }
        for (int i = 0; i + 2 < m.Indices.Length; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // A face with almost no area has no usable direction to compare.
            if (face.LengthSquared() < 1e-12f) continue;
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            if (Vector3.Dot(face, n) <= 0) { yield return $"{m.Name}: triangle {i / 3} is wound against its normals"; yield break; }
        }
        // Faces are drawn from both sides: two triangles on the same corners in two colours fight over the pixels.
        var seen = new Dictionary<string, Color>();
        for (int i = 0; i + 2 < m.Indices.Length; i += 3)
        {
            // Sorting the corner texts makes the key independent of starting corner and winding,
            // so a face and its reverse match. Coordinates are rounded to three decimals, and the
            // first corner's colour stands for the triangle.
            var corners = new[] { m.Vertices[m.Indices[i]], m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]] }
                .Select(v => $"{v.X:0.###},{v.Y:0.###},{v.Z:0.###}").Order();
            string key = string.Join(";", corners);
            var colour = m.Colors[m.Indices[i]];
            if (seen.TryGetValue(key, out var other) && other != colour) { yield return $"{m.Name}: triangle {i / 3} lies on another in a different colour"; yield break; }
            seen[key] = colour;
        }
    }
}
