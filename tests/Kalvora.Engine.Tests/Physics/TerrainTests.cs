/*
 * Checks that rays, height lookups and resting bodies agree on where a TerrainCollider's surface
 * lies. The tests build their terrain inside the callback given to PhysicsScene and keep it in a
 * local, so it is there before the first query. MakeTerrain supplies a hilly grid whose heights
 * follow from a formula, while two tests use a tiny or flat grid of their own. SampleHeight is the
 * reference that ray hits and body positions are measured against, and
 * Height_follows_the_grid_points_and_their_triangles ties it back to the grid values.
 */
using System.Numerics;

namespace Kalvora.Engine.Tests.Physics;

using Kalvora.Engine.Physics;
using static PhysicsScene;

public class TerrainTests
{
    /// <summary>A 41 × 41 grid of 2 m cells (two chunks a side) at corner (-40, 3, -40), with hills.</summary>
    static float Height(int i, int j) => 2f * MathF.Sin(i * 0.3f) * MathF.Cos(j * 0.2f) + 0.05f * i;

    /// <summary>
    /// The grid spans x and z from -40 to 40, since 41 points make 40 cells of 2 m. A world height
    /// is 3 + Height(i, j), because the object's own position lifts the surface.
    /// </summary>
    static TerrainCollider MakeTerrain()
    {
        var go = new GameObject("terrain");
        go.Transform.Position = new Vector3(-40, 3, -40);
        var t = go.AddComponent<TerrainCollider>();
        var h = new float[41, 41];
        for (int i = 0; i < 41; i++)
            for (int j = 0; j < 41; j++)
                h[i, j] = Height(i, j);
        t.CellSize = 2f;
        t.Heights = h;
        return t;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-40f, -40f)]   // the corner grid point
    [InlineData(13.3f, -7.9f)]
    [InlineData(21f, 21f)]     // on a cell diagonal
    [InlineData(39.99f, 0.5f)] // at the far edge
    public void A_ray_straight_down_hits_the_surface_at_its_height(float x, float z)
    {
        TerrainCollider t = null!;
        using var scene = new PhysicsScene(_ => t = MakeTerrain());
        // The formula keeps the surface between y = 1 and y = 7, so a start at 50 is well above
        // it.
        Assert.True(Physics.Raycast(new Vector3(x, 50, z), -Vector3.UnitY, out var h));
        Assert.Same(t, h.Collider);
        Assert.Equal(t.SampleHeight(x, z), h.Point.Y, 1e-3f);
        Assert.Equal(50 - h.Point.Y, h.Distance, 1e-3f);
        Assert.True(h.Normal.Y > 0.5f && MathF.Abs(h.Normal.Length() - 1) < 1e-4f);
    }

    [Fact]
    public void Height_follows_the_grid_points_and_their_triangles()
    {
        TerrainCollider t = null!;
        using var scene = new PhysicsScene(_ => t = MakeTerrain());
        // Grid point (5, 7) sits at x = -40 + 10, z = -40 + 14.
        Assert.Equal(3 + Height(5, 7), t.SampleHeight(-30, -26), 1e-4f);
        // Halfway along the diagonal of cell (5, 7): the mean of its two diagonal corners.
        Assert.Equal(3 + (Height(5, 7) + Height(6, 8)) / 2, t.SampleHeight(-29, -25), 1e-4f);
        // Outside the grid the nearest edge counts.
        Assert.Equal(t.SampleHeight(-40, -26), t.SampleHeight(-100, -26), 1e-5f);
        // SampleHeight clamps to the edge, so getting a height back does not prove that a point is
        // on the grid; Covers answers that.
        Assert.False(t.Covers(-100, -26));
    }

    [Fact]
    public void Slanted_rays_land_on_the_surface_and_rays_from_below_pass()
    {
        TerrainCollider t = null!;
        using var scene = new PhysicsScene(_ => t = MakeTerrain());
        var rng = new Random(7);
        for (int k = 0; k < 200; k++)
        {
            var origin = new Vector3(rng.NextSingle() * 60 - 30, 20, rng.NextSingle() * 60 - 30);
            // Before normalising, y lies between -1.05 and -0.05, so no ray runs level or upward.
            var dir = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, -rng.NextSingle() - 0.05f, rng.NextSingle() * 2 - 1));
            // A shallow ray can leave the side of the grid before it comes down to the surface;
            // such a miss is skipped, not failed.
            if (!Physics.Raycast(origin, dir, out var h, 500)) continue;
            Assert.Equal(t.SampleHeight(h.Point.X, h.Point.Z), h.Point.Y, 2e-3f);
            // Nothing nearer: the surface is above the ray everywhere before the hit.
            for (float s = 0.25f; s < h.Distance - 0.05f; s += 0.25f)
            {
                var p = origin + dir * s;
                Assert.True(p.Y >= t.SampleHeight(p.X, p.Z) - 1e-3f, $"ray {k} passed under the ground at {p}");
            }
        }
        Assert.False(Physics.Raycast(new Vector3(0, -20, 0), Vector3.UnitY, out _));
        // x = 200 is past the grid's edge at 40: rays must find no ground there, although
        // SampleHeight would still return a height.
        Assert.False(Physics.Raycast(new Vector3(200, 50, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_box_settles_on_the_terrain_where_two_chunks_meet()
    {
        GameObject box = null!;
        TerrainCollider t = null!;
        using var scene = new PhysicsScene(_ =>
        {
            t = MakeTerrain();
            // Cell 32 starts the second chunk: x = -40 + 64 = 24; a flat-ish spot is not needed for a sphere.
            box = Sphere("ball", new Vector3(24, 12, 0.3f), 0.5f, body: true);
            box.GetComponent<Rigidbody>()!.AngularDrag = 5f;
        });
        scene.Seconds(6);
        var p = box.Transform.Position;
        Assert.True(p.Y > t.SampleHeight(p.X, p.Z), $"ball sank to {p}");
        // On a slope the centre of a resting ball is higher above the ground right below it than
        // its radius, by 1 / normal.Y. The steepest slope of the formula is about 0.38, which
        // gives 0.5 / 0.93, or about 0.54, so 0.6 leaves a little room.
        Assert.True(p.Y < t.SampleHeight(p.X, p.Z) + 0.6f, $"ball floats at {p}");
    }

    [Fact]
    public void Heights_that_are_not_numbers_count_as_zero_with_a_warning()
    {
        TerrainCollider t = null!;
        using var scene = new PhysicsScene(_ =>
        {
            t = new GameObject("terrain").AddComponent<TerrainCollider>();
            t.Heights = new float[,] { { 1, float.NaN }, { 1, 1 } };
        });
        // The NaN is at index [0, 1] and the other three heights are 1, so a 0 here shows that it
        // was replaced and not blended with its neighbours.
        Assert.Equal(0f, t.SampleHeight(0, 1), 1e-5f);
        Assert.True(Log.Contains("TerrainCollider on terrain: 1 heights are not finite numbers and count as 0", LogLevel.Warning));
        Assert.True(Physics.Raycast(new Vector3(0.5f, 9, 0.2f), -Vector3.UnitY, out var h));
        Assert.True(float.IsFinite(h.Point.Y));
    }

    [Fact]
    public void An_edited_patch_is_seen_by_rays_at_once_and_a_resting_box_rides_up_on_it_while_the_rest_keeps_its_shapes()
    {
        GameObject box = null!;
        TerrainCollider t = null!;
        using var scene = new PhysicsScene(_ =>
        {
            t = new GameObject("terrain").AddComponent<TerrainCollider>();
            t.CellSize = 1f;
            t.SolverStride = 2;
            t.Heights = new float[129, 129];
            box = Box("crate", new Vector3(20, 0.6f, 20), new Vector3(2, 1, 2), body: true, mass: 50);
        });
        // The crate's underside starts at 0.6 - 0.5 = 0.1 above ground at 0, so its centre comes
        // to rest near 0.5.
        scene.Seconds(3); // at rest, and likely asleep
        Assert.InRange(box.Transform.Position.Y, 0.4f, 0.6f);
        var far = t.Bounds;
        for (int step = 0; step < 100; step++)
        {
            // A plateau rising 2 cm a step under the box, with its slopes.
            var h = t.Heights!;
            for (int x = 10; x <= 30; x++)
                for (int z = 10; z <= 30; z++) h[x, z] += 0.02f;
            // The array is edited in place and not assigned again, so this call is what tells the
            // collider which points moved. It takes the same inclusive limits as the loops.
            t.MarkHeightsChanged(10, 10, 30, 30);
            Assert.Equal(h[20, 20], t.SampleHeight(20, 20), 1e-4f);
            // Beside the box, inside the edit.
            Assert.True(Physics.Raycast(new Vector3(14.3f, 50, 14.2f), -Vector3.UnitY, out var hit, 100));
            Assert.Same(t, hit.Collider);
            Assert.Equal(h[14, 14], hit.Point.Y, 1e-3f);
            // Stepping comes after the checks above, so they prove that queries see the edit
            // without a physics step in between.
            scene.Step();
        }
        scene.Seconds(1);
        var p = box.Transform.Position;
        // 100 steps of 0.02 raise the plateau by 2 m, and half the crate's height puts its centre
        // at 2.5.
        Assert.InRange(p.Y, 2.4f, 2.6f);
        Assert.InRange(MathF.Abs(p.X - 20) + MathF.Abs(p.Z - 20), 0f, 0.5f);
        // Far from the edit the ground is as it was.
        Assert.True(Physics.Raycast(new Vector3(100, 50, 100), -Vector3.UnitY, out var flat, 100));
        Assert.Equal(0f, flat.Point.Y, 1e-4f);
        // The heights only rose and the points outside the patch stayed at 0, so the lowest point
        // of the bounds must not move.
        Assert.Equal(far.Min.Y, t.Bounds.Min.Y, 1e-3f);
    }
}
