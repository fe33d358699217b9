/*
 * Checks how MeshUpload turns an engine mesh into raylib meshes that stay in CPU memory. Strip and
 * Ground build source meshes, Split or SplitByArea turns them into parts, and Triangles reads the
 * parts back as corner positions to compare with the source. The parts hold unmanaged arrays, so a
 * test that receives parts checks them inside a try block and hands them to Free in the finally
 * block.
 */
using System.Numerics;
using Kalvora.Desktop.Backend;
using Raylib_cs;
using EMesh = Kalvora.Engine.Rendering.Mesh;

namespace Kalvora.Desktop.Tests;

/// <summary>Meshes are laid out for raylib without a GPU: split for 16-bit indices, every triangle kept.</summary>
public sealed class MeshUploadTests
{
    /// <summary>A strip of quads with a vertex per corner: <paramref name="quads"/> × 4 vertices.</summary>
    static EMesh Strip(int quads, bool withColours = true)
    {
        // Quads share no vertices, so the vertex count is exactly quads × 4 and a test can land
        // precisely on either side of the 16-bit limit.
        var v = new Vector3[quads * 4];
        var n = new Vector3[v.Length];
        var c = new Kalvora.Engine.Rendering.Color[withColours ? v.Length : 0];
        var idx = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            for (int k = 0; k < 4; k++)
            {
                // The low bit of k steps along X and the high bit along Z: k = 0, 1, 2, 3 gives
                // (q, 0), (q + 1, 0), (q, 1), (q + 1, 1).
                v[q * 4 + k] = new Vector3(q + (k & 1), 0, k >> 1);
                n[q * 4 + k] = Vector3.UnitY;
                if (withColours) c[q * 4 + k] = new(q % 7 / 7f, 0.5f, 1f);
            }
            int b = q * 4;
            // Both triangles wind so that their faces point up, like the normals: in the first,
            // the edges (0, 0, 1) and (1, 0, 0) have the cross product (0, 1, 0).
            new[] { b, b + 2, b + 1, b + 1, b + 2, b + 3 }.CopyTo(idx, q * 6);
        }
        return new EMesh { Vertices = v, Normals = n, Colors = c, Indices = idx };
    }

    /// <summary>
    /// Resolves indices to positions, because a part numbers its vertices from its own start and
    /// raw indices could not be compared with the source.
    /// </summary>
    static List<(Vector3, Vector3, Vector3)> Triangles(Mesh m)
    {
        var p = m.VerticesAs<Vector3>();
        var i = m.IndicesAs<ushort>();
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < m.TriangleCount; t++) list.Add((p[i[t * 3]], p[i[t * 3 + 1]], p[i[t * 3 + 2]]));
        return list;
    }

    static void Free(IEnumerable<Mesh> parts)
    {
        foreach (var m in parts) Raylib.UnloadMesh(m); // not uploaded: frees the CPU arrays only
    }

    /// <summary>
    /// With 4 vertices per quad, 40000 quads make 160000 vertices; two parts of at most 65535 hold
    /// only 131070, so a third is needed.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(16383, 1)]   // 65532 vertices: fits
    [InlineData(16384, 2)]   // 65536 vertices: one too many
    [InlineData(40000, 3)]
    public void Big_meshes_are_split_and_every_triangle_survives(int quads, int expectedParts)
    {
        var source = Strip(quads);

        // Listed once, so that the parts checked below are the same ones that are freed.
        var parts = MeshUpload.Split(source).ToList();
        try
        {
            Assert.Equal(expectedParts, parts.Count);
            Assert.All(parts, p => Assert.InRange(p.VertexCount, 3, MeshUpload.MaxVertices));
            var expected = new List<(Vector3, Vector3, Vector3)>();
            for (int t = 0; t < source.Indices.Length / 3; t++)
                expected.Add((source.Vertices[source.Indices[t * 3]], source.Vertices[source.Indices[t * 3 + 1]], source.Vertices[source.Indices[t * 3 + 2]]));
            // List equality depends on order, so Split must also keep the source's triangle order
            // from one part to the next.
            Assert.Equal(expected, parts.SelectMany(Triangles).ToList());
        }
        finally { Free(parts); }
    }

    [Fact]
    public void Colours_normals_and_missing_arrays_are_filled_per_vertex()
    {
        var coloured = Strip(3);
        var plain = Strip(3, withColours: false);
        // Strip already left the colours empty; with the normals emptied too, Split has to supply
        // both, white and straight up.
        plain.Normals = Array.Empty<Vector3>();

        var a = MeshUpload.Split(coloured).Single();
        var b = MeshUpload.Split(plain).Single();
        try
        {
            var ca = a.ColorsAs<Raylib_cs.Color>();
            // Vertex 5 belongs to the second quad, whose red is 1/7. The first quad's red is 0,
            // which could not be told from an array left at zero.
            Assert.Equal(coloured.Colors[5].R8, ca[5].R);
            Assert.All(b.ColorsAs<Raylib_cs.Color>().ToArray(), c => Assert.Equal(new Raylib_cs.Color(255, 255, 255, 255), c));
            Assert.All(b.NormalsAs<Vector3>().ToArray(), n => Assert.Equal(Vector3.UnitY, n));
        }
        finally { Free(new[] { a, b }); }
    }

    [Fact]
    public void Triangles_with_indices_past_the_vertices_are_dropped_not_drawn()
    {
        var mesh = Strip(2);
        // Two quads have 8 vertices, so 999 is out of range. The two valid corners do not save the
        // triangle, and the 4 good ones stay.
        mesh.Indices = mesh.Indices.Concat(new[] { 0, 1, 999 }).ToArray();

        var part = MeshUpload.Split(mesh).Single();
        try { Assert.Equal(4, part.TriangleCount); }
        finally { Free(new[] { part }); }
    }

    [Fact]
    public void An_empty_mesh_has_no_parts()
    {
        Assert.Empty(MeshUpload.Split(new EMesh()));
    }

    /// <summary>A flat square of <paramref name="quads"/> × <paramref name="quads"/> quads, <paramref name="width"/> metres across, from (x0, 0, x0).</summary>
    static EMesh Ground(float width, int quads, float x0 = -7f)
    {
        // Neighbouring quads share vertices here, unlike in Strip: 32 quads a side give 33 × 33 =
        // 1089 vertices. Heights run from 0 to 0.4, so the boxes are not flat.
        float q = width / quads;
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int z = 0; z <= quads; z++)
            for (int x = 0; x <= quads; x++) v.Add(new Vector3(x0 + x * q, (x * 7 + z * 3) % 5 * 0.1f, x0 + z * q));
        for (int z = 0; z < quads; z++)
            for (int x = 0; x < quads; x++)
            {
                // a and b are neighbours along X; c and d are the same two one row further along
                // Z, a row being quads + 1 vertices long.
                int a = z * (quads + 1) + x, b = a + 1, c = a + quads + 1, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        return new EMesh { Vertices = v.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>
    /// The part count is the cells per side squared: 80 / 40 gives 2 × 2 = 4 and 160 / 40 gives 4 ×
    /// 4 = 16.
    /// </summary>
    [Theory]
    [InlineData(30f, 40f, 1)]    // narrower than a cell and a quarter: one part
    [InlineData(80f, 40f, 4)]    // a ground tile: two by two
    [InlineData(160f, 40f, 16)]  // a road area
    [InlineData(160f, 0f, 1)]    // no cell size: never cut
    public void Wide_meshes_are_cut_into_cells_each_with_the_box_round_its_triangles(float width, float cell, int expectedParts)
    {
        var source = Ground(width, 32);

        var parts = MeshUpload.SplitByArea(source, cell).ToList();
        try
        {
            Assert.Equal(expectedParts, parts.Count);
            float quad = width / 32;
            foreach (var (part, box) in parts)
            {
                foreach (var (a, b, c) in Triangles(part))
                    foreach (var p in new[] { a, b, c })
                        Assert.True(box.Contains(p), $"{p} lies outside its part's box {box.Min}..{box.Max}");
                if (expectedParts > 1)
                {
                    // Triangles are kept whole, so a box may overhang its cell by up to one quad:
                    // 40 + 2.5 m for the 80 m tile. An uncut mesh has no such limit.
                    Assert.InRange(box.Size.X, 0, cell + quad + 1e-3f);
                    Assert.InRange(box.Size.Z, 0, cell + quad + 1e-3f);
                }
            }
            // Every triangle drawn once, whatever part it went to.
            var expected = new List<(Vector3, Vector3, Vector3)>();
            for (int t = 0; t < source.Indices.Length / 3; t++)
                expected.Add((source.Vertices[source.Indices[t * 3]], source.Vertices[source.Indices[t * 3 + 1]], source.Vertices[source.Indices[t * 3 + 2]]));
            // Cutting regroups the triangles, so both sides are sorted by their text first.
            // Duplicates stay in the lists, so a triangle lost or drawn twice still fails.
            Assert.Equal(expected.OrderBy(k => k.ToString()), parts.SelectMany(p => Triangles(p.Part)).OrderBy(k => k.ToString()));
        }
        finally { Free(parts.Select(p => p.Part)); }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(1e30f)]
    [InlineData(float.PositiveInfinity)]
    public void Cutting_into_cells_drops_broken_triangles_and_survives_a_corner_gone_bad(float bad)
    {
        var mesh = Ground(120f, 8);
        mesh.Indices = mesh.Indices.Concat(new[] { 0, 1, 999 }).ToArray();
        var v = mesh.Vertices.ToArray();
        // The last vertex is a corner of one triangle only, the second of the last quad.
        v[^1] = new Vector3(bad, 0, 0);
        mesh.Vertices = v;

        var parts = MeshUpload.SplitByArea(mesh, 40f).ToList();
        try
        {
            // 128 is the full count of the ground: the triangle with index 999 is gone, but the
            // one with the bad corner is kept.
            Assert.Equal(8 * 8 * 2, parts.Sum(p => p.Part.TriangleCount));
            // The sum is NaN if either term is, so one check covers both centre and extent.
            Assert.All(parts, p => Assert.False(float.IsNaN(p.Bounds.Center.X + p.Bounds.Extents.X)));
        }
        finally { Free(parts.Select(p => p.Part)); }
    }
}
