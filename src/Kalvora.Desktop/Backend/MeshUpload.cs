using System.Numerics;
using Raylib_cs;
using Bounds = Kalvora.Engine.Rendering.Bounds;
using EMesh = Kalvora.Engine.Rendering.Mesh;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// Turns an engine mesh into raylib meshes on the GPU. Raylib indexes with 16 bits, so a mesh with
/// more than 65535 vertices is split into parts by triangles.
/// </summary>
public static unsafe class MeshUpload
{
    public const int MaxVertices = 65535;

    /// <summary>Uploads every part; the CPU copies are freed once the GPU has them, except the indices:
    /// raylib draws a mesh as indexed only while its index pointer is set.</summary>
    public static Mesh[] Upload(EMesh source) => Upload(source, 0f, out _);

    /// <summary>
    /// Uploads the mesh in parts; with a <paramref name="cell"/> size, a mesh more than a cell and a quarter wide is cut
    /// into one part per cell of the ground plane (by where each triangle's middle falls), and
    /// <paramref name="bounds"/> holds the local box round each part's triangles. A lamp then lights only
    /// the parts it reaches, not every pixel of a large ground or road mesh.
    /// </summary>
    public static Mesh[] Upload(EMesh source, float cell, out Bounds[] bounds)
    {
        var parts = new List<Mesh>();
        var boxes = new List<Bounds>();
        foreach (var (part, box) in SplitByArea(source, cell))
        {
            var m = part;
            Raylib.UploadMesh(ref m, false);
            FreeCpuCopies(ref m);
            parts.Add(m);
            boxes.Add(box);
        }
        bounds = boxes.ToArray();
        return parts.ToArray();
    }

    /// <summary>
    /// The parts of <see cref="Split(EMesh)"/>, each with its local box; a mesh more than a
    /// <paramref name="cell"/> and a quarter wide across the ground is first cut into cells (0: never).
    /// </summary>
    public static IEnumerable<(Mesh Part, Bounds Bounds)> SplitByArea(EMesh source, float cell)
    {
        int vertexCount = source.Vertices.Length;
        if (vertexCount == 0) yield break;
        int[] indices = source.Indices.Length > 0 ? source.Indices : Enumerable.Range(0, vertexCount - vertexCount % 3).ToArray();
        var size = source.Bounds.Size;
        if (!(cell > 0) || !(Math.Max(size.X, size.Z) > cell * 1.25f) || !float.IsFinite(size.X + size.Z))
        {
            foreach (var part in Split(source, indices)) yield return (part, BoundsOf(part));
            yield break;
        }
        var min = source.Bounds.Min;
        var cells = new Dictionary<(int, int), List<int>>();
        var order = new List<(int, int)>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= vertexCount || (uint)b >= vertexCount || (uint)c >= vertexCount) continue; // broken index: drop the triangle
            var mid = (source.Vertices[a] + source.Vertices[b] + source.Vertices[c]) / 3f - min;
            var key = float.IsFinite(mid.X + mid.Z) ? ((int)MathF.Floor(mid.X / cell), (int)MathF.Floor(mid.Z / cell)) : (0, 0);
            if (!cells.TryGetValue(key, out var list))
            {
                cells[key] = list = new List<int>();
                order.Add(key);
            }
            list.Add(a);
            list.Add(b);
            list.Add(c);
        }
        foreach (var key in order)
            foreach (var part in Split(source, cells[key].ToArray())) yield return (part, BoundsOf(part));
    }

    static Bounds BoundsOf(Mesh m)
    {
        var p = m.VerticesAs<Vector3>();
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < m.VertexCount; i++)
        {
            if (!float.IsFinite(p[i].X + p[i].Y + p[i].Z)) continue;
            lo = Vector3.Min(lo, p[i]);
            hi = Vector3.Max(hi, p[i]);
        }
        return lo.X <= hi.X ? Bounds.FromMinMax(lo, hi) : new Bounds(Vector3.Zero, new Vector3(float.PositiveInfinity));
    }

    /// <summary>Triangle lists of at most <see cref="MaxVertices"/> vertices, in raylib's layout (not yet uploaded).</summary>
    public static IEnumerable<Mesh> Split(EMesh source)
    {
        int vertexCount = source.Vertices.Length;
        if (vertexCount == 0) return Enumerable.Empty<Mesh>();
        return Split(source, source.Indices.Length > 0 ? source.Indices : Enumerable.Range(0, vertexCount - vertexCount % 3).ToArray());
    }

    static IEnumerable<Mesh> Split(EMesh source, int[] indices)
    {
        int vertexCount = source.Vertices.Length;
        int triCount = indices.Length / 3;
        if (triCount == 0) yield break;

        var map = new int[vertexCount];
        var stamp = new int[vertexCount];
        int partNo = 0;
        var partVerts = new List<int>(Math.Min(vertexCount, MaxVertices));
        var partIdx = new List<ushort>(Math.Min(indices.Length, MaxVertices * 3));
        for (int t = 0; t < triCount; t++)
        {
            int a = indices[t * 3], b = indices[t * 3 + 1], c = indices[t * 3 + 2];
            if ((uint)a >= vertexCount || (uint)b >= vertexCount || (uint)c >= vertexCount) continue; // broken index: drop the triangle
            int fresh = (stamp[a] != partNo + 1 ? 1 : 0) + (stamp[b] != partNo + 1 ? 1 : 0) + (stamp[c] != partNo + 1 ? 1 : 0);
            if (partVerts.Count + fresh > MaxVertices)
            {
                yield return Build(source, partVerts, partIdx);
                partNo++;
                partVerts.Clear();
                partIdx.Clear();
            }
            partIdx.Add(Local(a));
            partIdx.Add(Local(b));
            partIdx.Add(Local(c));
        }
        if (partIdx.Count > 0) yield return Build(source, partVerts, partIdx);

        ushort Local(int v)
        {
            if (stamp[v] != partNo + 1)
            {
                stamp[v] = partNo + 1;
                map[v] = partVerts.Count;
                partVerts.Add(v);
            }
            return (ushort)map[v];
        }
    }

    static Mesh Build(EMesh s, List<int> verts, List<ushort> idx)
    {
        var m = new Mesh(verts.Count, idx.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        var ind = m.IndicesAs<ushort>();
        bool hasN = s.Normals.Length == s.Vertices.Length;
        bool hasUv = s.UV.Length == s.Vertices.Length;
        bool hasC = s.Colors.Length == s.Vertices.Length;
        for (int i = 0; i < verts.Count; i++)
        {
            int v = verts[i];
            pos[i] = s.Vertices[v];
            nrm[i] = hasN ? s.Normals[v] : Vector3.UnitY;
            uv[i] = hasUv ? s.UV[v] : Vector2.Zero;
            col[i] = hasC ? ShaderProgram.ToRaylib(s.Colors[v]) : new Raylib_cs.Color(255, 255, 255, 255);
        }
        for (int i = 0; i < idx.Count; i++) ind[i] = idx[i];
        return m;
    }

    static void FreeCpuCopies(ref Mesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
    }
}
