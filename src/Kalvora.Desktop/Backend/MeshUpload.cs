using System.Numerics;
using Raylib_cs;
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
    public static Mesh[] Upload(EMesh source)
    {
        var parts = new List<Mesh>();
        foreach (var part in Split(source))
        {
            var m = part;
            Raylib.UploadMesh(ref m, false);
            FreeCpuCopies(ref m);
            parts.Add(m);
        }
        return parts.ToArray();
    }

    /// <summary>Triangle lists of at most <see cref="MaxVertices"/> vertices, in raylib's layout (not yet uploaded).</summary>
    public static IEnumerable<Mesh> Split(EMesh source)
    {
        int vertexCount = source.Vertices.Length;
        if (vertexCount == 0) yield break;
        int[] indices = source.Indices.Length > 0 ? source.Indices : Enumerable.Range(0, vertexCount - vertexCount % 3).ToArray();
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
