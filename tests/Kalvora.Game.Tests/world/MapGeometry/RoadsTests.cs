/*
 * Checks the road meshes against the terrain, the road graph and the buildings. RoadChunks, Land
 * and Layout come from MapFixture, and Covering counts the asphalt triangles over a ground point,
 * which lets the tests find gaps, overlaps and buildings on the road. The remaining tests look at
 * heights, paint and how the roads are split into chunks.
 */
using System.Numerics;
using Kalvora.Game.world.MapGeometry;
using static Kalvora.Game.Tests.world.MapGeometry.MapFixture;

namespace Kalvora.Game.Tests.world.MapGeometry;

public sealed class RoadsTests
{
    [Fact]
    public void Asphalt_and_paint_lie_flat_above_the_ground_at_their_own_heights()
    {
        foreach (var c in RoadChunks)
        {
            Assert.Empty(MeshFaults(c.Asphalt));
            Assert.Empty(MeshFaults(c.Markings));
            foreach (var v in c.Asphalt.Vertices) Assert.Equal(Land.HeightAt(v.X, v.Z) + Roads.AsphaltLiftM, v.Y, 4);
            foreach (var v in c.Markings.Vertices) Assert.Equal(Land.HeightAt(v.X, v.Z) + Roads.MarkingLiftM, v.Y, 4);
            // A normal with Y above 0.999 leans less than about 2.6 degrees from vertical.
            Assert.All(c.Asphalt.Normals, n => Assert.True(n.Y > 0.999f));
        }
    }

    [Fact]
    public void Every_point_of_every_road_is_covered_by_exactly_one_asphalt_triangle()
    {
        var asphalt = RoadChunks.Select(c => c.Asphalt).ToArray();
        // The fixed seed gives the same sample points on every run, so a failure can be repeated.
        var rng = new SeededRandom(5);
        foreach (var s in Land.Index.Segments)
        {
            var d = Vector2.Normalize(s.B - s.A);
            // A quarter turn in the ground plane: direction (1, 0) gives (0, 1).
            var left = new Vector2(-d.Y, d.X);
            for (int i = 0; i < 24; i++)
            {
                // Along the whole edge, junction areas at both ends included.
                var p = Vector2.Lerp(s.A, s.B, rng.NextFloat()) + left * rng.Range(-s.HalfWidthM + 0.05f, s.HalfWidthM - 0.05f);
                // Zero means a hole in the road and two or more means overlapping triangles, which
                // would lie at the same height.
                int n = Covering(asphalt, p.X, p.Y);
                Assert.True(n == 1, $"({p.X:0.00}, {p.Y:0.00}) on {Layout.Roads.Edges[s.EdgeIndex].From}-{Layout.Roads.Edges[s.EdgeIndex].To} is covered {n} times");
            }
        }
    }

    [Fact]
    public void No_building_stands_on_asphalt_junctions_and_turning_circles_included()
    {
        var asphalt = RoadChunks.Select(c => c.Asphalt).ToArray();
        foreach (var b in Layout.Buildings)
        {
            var fp = Kalvora.Game.content.MapIndex.Footprint(b);
            // Corners 0 and 2 are opposite each other, so their midpoint is the centre.
            var center = (fp[0] + fp[2]) * 0.5f;
            // Each corner is pulled 5% towards the centre, so a building that only touches the
            // asphalt's border passes. A corner 10 m from the centre moves in by 0.5 m.
            foreach (var p in fp.Select(c => Vector2.Lerp(c, center, 0.05f)).Append(center))
                Assert.True(Covering(asphalt, p.X, p.Y) == 0, $"building at ({b.XM}, {b.ZM}) stands on asphalt at {p}");
        }
    }

    [Fact]
    public void Paint_stays_on_the_asphalt()
    {
        foreach (var c in RoadChunks)
        foreach (var v in c.Markings.Vertices)
            Assert.True(Land.Index.DistanceToRoadEdge(new(v.X, v.Z)) <= 0.01f, $"marking at ({v.X:0.0}, {v.Z:0.0}) is off the road");
    }

    [Fact]
    public void Roads_come_in_several_area_chunks()
    {
        Assert.True(RoadChunks.Count >= 8, $"{RoadChunks.Count} chunks");
        // A quarter of the map's X extent, used as the limit for both X and Z.
        float cell = (Layout.Ground.MaxXM - Layout.Ground.MinXM) / 4;
        foreach (var c in RoadChunks)
        {
            // A piece belongs to the chunk of its middle, so it may reach a little past the cell.
            Assert.True(c.Bounds.Size.X < cell + 40 && c.Bounds.Size.Z < cell + 40, $"chunk {c.ChunkX},{c.ChunkZ} spans {c.Bounds.Size}");
            Assert.True(c.Markings.TriangleCount > 0);
        }
    }
}
