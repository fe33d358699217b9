/*
 * Checks the terrain as a height function (Land), as a sampled field (Field) and as drawn chunk
 * meshes (Chunks), all taken from MapFixture. Roads, places and the home plot must lie at plateau
 * height while the open land rises and falls. The mesh tests then make sure that the chunks face
 * up, join exactly and agree with the field.
 */
using System.Numerics;
using Kalvora.Game.content;
using Kalvora.Game.world.MapGeometry;
using static Kalvora.Game.Tests.world.MapGeometry.MapFixture;

namespace Kalvora.Game.Tests.world.MapGeometry;

public sealed class TerrainTests
{
    [Theory]
    [InlineData(-53.68f, -77.51f)] // garage default placement
    [InlineData(-61.27f, -78.86f)] // house default placement
    public void Home_plot_defaults_stand_on_the_plateau(float x, float z)
    {
        // Both sources are asked, because the exact function and the sampled field could differ at
        // the same spot.
        Assert.InRange(Land.HeightAt(x, z), 1.15f, 1.25f);
        Assert.InRange(Field.SampleHeight(x, z), 1.15f, 1.25f);
    }

    [Fact]
    public void Every_road_is_flat_at_the_plateau_from_edge_to_edge()
    {
        foreach (var n in Layout.Roads.Nodes)
            Assert.Equal(Plateau, Land.HeightAt(n.XM, n.ZM), 3);
        foreach (var s in Land.Index.Segments)
        {
            var d = Vector2.Normalize(s.B - s.A);
            // Half the road's width at a right angle to it, so p + side and p - side lie on the
            // two edges.
            var side = new Vector2(-d.Y, d.X) * s.HalfWidthM;
            for (float t = 0; t <= 1; t += 0.05f)
            {
                var p = Vector2.Lerp(s.A, s.B, t);
                foreach (var q in new[] { p, p + side, p - side })
                    Assert.True(MathF.Abs(Land.HeightAt(q.X, q.Y) - Plateau) < 1e-3f, $"road at ({q.X:0.0}, {q.Y:0.0}) is at {Land.HeightAt(q.X, q.Y)}");
            }
        }
    }

    [Fact]
    public void Places_are_flat_but_the_open_land_has_hills_mountains_and_sea()
    {
        foreach (var p in MapIndex.AllPlaces(Layout))
            Assert.Equal(Plateau, Land.HeightAt(p.PositionM.X, p.PositionM.Z), 3);
        // Starting from the opposite extremes lets the first sample replace both values.
        float max = float.MinValue, min = float.MaxValue;
        foreach (float h in Field.Heights) { max = MathF.Max(max, h); min = MathF.Min(min, h); }
        Assert.True(max > Plateau + 15, $"highest point {max}");
        Assert.True(min < Layout.Terrain.Coast!.WaterYM, $"lowest point {min}");
    }

    [Fact]
    public void Chunks_are_indexed_meshes_within_the_triangle_budget()
    {
        Assert.Equal(64, Chunks.Count);
        int triangles = 0;
        foreach (var c in Chunks)
        {
            Assert.Empty(MeshFaults(c.Mesh));
            // Without sharing, a mesh has exactly three vertices per triangle, for example 300 for
            // 100 triangles. Fewer than that proves that some are reused.
            Assert.True(c.Mesh.Vertices.Length < 3 * c.Mesh.TriangleCount, $"{c.Mesh.Name} does not share vertices");
            // The cross product points up only for one winding: a = (0,0,0), b = (0,0,1), c =
            // (1,0,0) gives Y = 1. Swapping b and c gives -1.
            foreach (var (a, b, cc) in Triangles(c.Mesh))
                Assert.True(Vector3.Cross(b - a, cc - a).Y > 0, $"{c.Mesh.Name} has a triangle facing down");
            triangles += c.Mesh.TriangleCount;
        }
        Assert.InRange(triangles, 60_000, 130_000);
    }

    [Fact]
    public void Neighbouring_chunks_meet_without_seams()
    {
        // ToDictionary throws on a repeated key, so two chunks with the same cell fail here as
        // well.
        var byCell = Chunks.ToDictionary(c => (c.ChunkX, c.ChunkZ));
        foreach (var c in Chunks)
        {
            // Chunks in the last column have no neighbour at X + 1 and are skipped.
            if (!byCell.TryGetValue((c.ChunkX + 1, c.ChunkZ), out var east)) continue;
            float edgeX = c.Mesh.Bounds.Max.X;
            var mine = Edge(c, v => MathF.Abs(v.X - edgeX) < 1e-3f);
            var theirs = Edge(east, v => MathF.Abs(v.X - edgeX) < 1e-3f);
            // The 1 mm tolerance only selects the border vertices. Their positions and normals
            // must then be equal, since a differing height would open a gap and a differing normal
            // would show as a line in the shading.
            Assert.Equal(mine, theirs);
        }

        // Sorting by Z pairs the vertices of both sides, whatever order each mesh stores them in.
        static List<(Vector3, Vector3)> Edge(TerrainChunk c, Func<Vector3, bool> on) =>
            Enumerable.Range(0, c.Mesh.Vertices.Length).Where(i => on(c.Mesh.Vertices[i]))
                .Select(i => (c.Mesh.Vertices[i], c.Mesh.Normals[i])).OrderBy(p => p.Item1.Z).ToList();
    }

    [Fact]
    public void The_height_field_reads_the_drawn_surface()
    {
        var rng = new SeededRandom(11);
        for (int i = 0; i < 60; i++)
        {
            float x = rng.Range(-300, 300), z = rng.Range(-300, 300);
            // A point on a shared border matches more than one chunk. Taking the first is fine
            // because neighbours meet without seams.
            var chunk = Chunks.First(c => x >= c.Mesh.Bounds.Min.X && x <= c.Mesh.Bounds.Max.X && z >= c.Mesh.Bounds.Min.Z && z <= c.Mesh.Bounds.Max.Z);
            // No triangle over the point becomes NaN, which fails the comparison with a real
            // height.
            float drawn = SurfaceHeight(chunk.Mesh, x, z) ?? float.NaN;
            Assert.Equal(drawn, Field.SampleHeight(x, z), 3);
        }
    }
}
