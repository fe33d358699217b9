/*
 * Checks the terrain editor's arithmetic on the small synthetic terrain of EditorFixture, where a
 * cell is one world unit and the starting height is known. A test sets the action and brush fields
 * on the editor, then Hold steps a frame and applies the action at a world point, as often as
 * asked. Results are read straight from the terrain data, and for trees also from the live
 * objects. AtBrush aims in the editor's heightmap coordinates and At in grid points; the two
 * differ slightly, because one divides by Res and the other by Res − 1.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.world;

namespace Kalvora.Game.Tests.world.TerrainModel;

/// <summary>The editor's operations on a bare 513² terrain: the brush, the height actions, paint and trees.</summary>
public sealed class TerrainEditorRulesTests
{
    /// <summary>
    /// The corner is the centre minus half the brush, clamped to 0..513, and the size is then cut
    /// to what remains: 510 − 5 = 505 leaves 8 columns. At the near edge −5 becomes 0 and the brush
    /// shifts inward instead of shrinking. For z = 600 the corner clamps to 513, which leaves 0
    /// rows.
    /// </summary>
    [Theory]
    // centre (heightmap coords), brush → top-left cell and clipped size
    [InlineData(510f, 256f, 10, 505, 251, 8, 10)]   // 3 cells from the far edge: 513 − 505 columns
    [InlineData(0f, 0f, 10, 0, 0, 10, 10)]          // the near corner keeps its full size
    [InlineData(513f, 513f, 10, 508, 508, 5, 5)]    // the far corner
    [InlineData(-40f, 600f, 10, 0, 513, 10, 0)]     // off the grid: clamped, nothing left to change far out
    [InlineData(256f, 256f, 2000, 0, 0, 513, 513)]  // a brush larger than the terrain covers it all, no more
    public void The_brush_is_placed_and_clipped_at_the_far_edges(float hx, float hz, int brush, int bx, int by, int w, int h)
    {
        using var f = new EditorFixture();
        var p = f.AtBrush(hx, hz);
        var at = f.Editor.GetBrushPosition(p, brush, brush);
        Assert.Equal(new Vector2Int(bx, by), at);
        Assert.Equal(new Vector2Int(w, h), f.Editor.GetSafeBrushSize(at.X, at.Y, brush, brush));
    }

    [Theory]
    [InlineData(TerrainModificationAction.Raise, 0.25f + 0.1f)]
    [InlineData(TerrainModificationAction.Lower, 0.25f - 0.1f)]
    public void Raise_and_lower_move_every_height_under_the_brush_by_strength_per_second(TerrainModificationAction action, float expected)
    {
        using var f = new EditorFixture();
        f.Editor.modificationAction = action;
        f.Editor.strength = 0.1f;
        f.Editor.SetBrushSize(10);
        var p = f.AtBrush(100, 200);
        // Sixty frames of 1/60 s make one second, so a strength of 0.1 adds up to 0.1 of the full
        // height.
        f.Hold(p, 60);
        var at = f.Editor.GetBrushPosition(p, 10, 10);
        // The brush covers columns 95 to 104 and rows 195 to 204. Checking all rows, with three
        // columns to spare on either side, also catches swapped axes and an edge off by one.
        for (int z = 0; z < f.Data.Res; z += 1)
            for (int x = at.X - 3; x < at.X + 13; x++)
            {
                bool inside = x >= at.X && x < at.X + 10 && z >= at.Y && z < at.Y + 10;
                Assert.Equal(inside ? expected : 0.25f, f.Data.GetHeight(x, z), 4);
            }
    }

    [Theory]
    [InlineData(TerrainModificationAction.Raise)]
    [InlineData(TerrainModificationAction.Lower)]
    public void Heights_never_leave_zero_to_one(TerrainModificationAction action)
    {
        using var f = new EditorFixture(res: 65, start: 0.5f);
        f.Editor.modificationAction = action;
        // Half a second at strength 5 is a change of 2.5, which from 0.5 would end at 3 or −2
        // without clamping. The comparison is exact because a clamped height is exactly 0 or 1.
        f.Editor.strength = 5f;
        f.Editor.SetBrushSize(1000);
        f.Hold(f.At(32, 32), 30);
        foreach (float h in f.Heights()) Assert.Equal(action == TerrainModificationAction.Raise ? 1f : 0f, h);
    }

    [Fact]
    public void Brushes_at_every_edge_and_corner_never_write_outside_the_grid()
    {
        // One fixture serves all combinations, so each action works on the ground the previous
        // ones left. A write outside the arrays throws out of Apply and fails the test.
        using var f = new EditorFixture(res: 33);
        f.Editor.strength = 1f;
        foreach (var action in new[] { TerrainModificationAction.Raise, TerrainModificationAction.Smooth, TerrainModificationAction.Flatten,
                     TerrainModificationAction.Paint, TerrainModificationAction.SampleAverage, TerrainModificationAction.Sample })
            foreach (var (x, z) in new[] { (-50f, -50f), (0f, 0f), (32f, 0f), (0f, 32f), (32f, 32f), (16f, 80f), (80f, 16f), (float.NaN, 3f) })
                foreach (int brush in new[] { 0, 1, 7, 40, 100 })
                {
                    f.Editor.modificationAction = action;
                    f.Editor.SetBrushSize(brush);
                    // Writing the fields after SetBrushSize makes sizes such as 0 and 100 reach
                    // the actions as given, whatever the setter does with them.
                    f.Editor.brushWidth = brush; f.Editor.brushHeight = brush;
                    f.Hold(f.At(x, z), 1);
                }
        // This also catches a NaN spreading from the NaN point into the grid, since NaN fails the
        // range check.
        Assert.All(f.Heights(), h => Assert.InRange(h, 0f, 1f));
    }

    [Fact]
    public void Sample_average_then_flatten_levels_the_brush_to_its_former_mean()
    {
        using var f = new EditorFixture(res: 129);
        var p = f.AtBrush(40, 40);
        // A slope under the brush: rows of different heights.
        var block = new float[12, 12];
        // Rows are z and columns x. The block spans 34 to 45 and the brush 36 to 43, so two sloped
        // cells remain on each side to show any spill.
        for (int r = 0; r < 12; r++) for (int c = 0; c < 12; c++) block[r, c] = 0.1f + 0.02f * r + 0.01f * c;
        f.Data.SetHeights(34, 34, block);
        f.Editor.SetBrushSize(8);
        var at = f.Editor.GetBrushPosition(p, 8, 8);
        // Taken before any edit, because flattening wipes out the slope. Rows and columns 2 to 9
        // of the block average 5.5, so the mean is 0.1 + 0.11 + 0.055 = 0.265.
        double mean = 0;
        for (int z = at.Y; z < at.Y + 8; z++) for (int x = at.X; x < at.X + 8; x++) mean += f.Data.GetHeight(x, z);
        mean /= 64;

        // The two actions are linked only by _sampledHeight: sampling stores the mean there and
        // the next frame's Flatten writes it to the cells.
        f.Editor.modificationAction = TerrainModificationAction.SampleAverage;
        f.Hold(p, 1);
        Assert.Equal((float)mean, f.Editor._sampledHeight, 5);
        f.Editor.modificationAction = TerrainModificationAction.Flatten;
        f.Hold(p, 1);
        for (int z = at.Y; z < at.Y + 8; z++) for (int x = at.X; x < at.X + 8; x++) Assert.Equal((float)mean, f.Data.GetHeight(x, z), 5);
        // Just outside the brush the slope is as it was.
        Assert.Equal(block[at.Y - 34 - 1, 2], f.Data.GetHeight(36, at.Y - 1), 5);
    }

    [Fact]
    public void Flatten_before_any_sample_levels_to_the_fields_starting_value_and_sample_reads_the_grid_point()
    {
        using var f = new EditorFixture(res: 65, start: 0.4f);
        f.Editor.modificationAction = TerrainModificationAction.Flatten;
        f.Editor.SetBrushSize(4);
        // The brush covers points 18 to 21, so (19, 19) drops to the unsampled value 0 while (30,
        // 30) keeps its height.
        f.Hold(f.AtBrush(20, 20), 1);
        Assert.Equal(0f, f.Data.GetHeight(19, 19));
        Assert.Equal(0.4f, f.Data.GetHeight(30, 30));

        // Sample truncates the heightmap coordinates: (30.9, 12.2) reads point (30, 12).
        f.Data.SetHeights(30, 12, new float[,] { { 0.7f } });
        // The surrounding points still hold 0.4, so rounding 30.9 up to 31 would give the wrong
        // height.
        f.Editor.modificationAction = TerrainModificationAction.Sample;
        f.Hold(f.AtBrush(30.9f, 12.2f), 1);
        Assert.Equal(0.7f, f.Editor._sampledHeight);
    }

    [Fact]
    public void Smooth_moves_inner_rows_a_third_toward_the_right_neighbour_and_the_first_column_toward_the_row_below()
    {
        var h = new float[,]
        {
            { 0.9f, 0.9f, 0.9f, 0.9f },
            { 0.0f, 0.3f, 0.6f, 0.3f },
            { 0.6f, 0.0f, 0.9f, 0.0f },
            { 0.3f, 0.3f, 0.3f, 0.3f },
        };
        // Smooth changes the array in place, yet the expected values use each neighbour as it was
        // before the call. Going right to left would turn 0.6 into 0.5 first and give 0.367
        // instead of 0.4 beside it.
        terrain_editor.Smooth(h);
        float[,] expected =
        {
            { 0.9f, 0.9f, 0.9f, 0.9f },
            { 0.2f, 0.4f, 0.5f, 0.3f },          // 0 + (0.6 − 0)/3; 0.3 + (0.6 − 0.3)/3; 0.6 + (0.3 − 0.6)/3; last column kept
            { 0.5f, 0.3f, 0.6f, 0.0f },          // 0.6 + (0.3 − 0.6)/3; 0 + (0.9 − 0)/3; 0.9 + (0 − 0.9)/3
            { 0.3f, 0.3f, 0.3f, 0.3f },
        };
        for (int r = 0; r < 4; r++) for (int c = 0; c < 4; c++) Assert.Equal(expected[r, c], h[r, c], 5);
    }

    [Theory]
    [InlineData(1, new[] { 0f, 1f, 0f, 0f })]
    [InlineData(3, new[] { 0f, 0f, 0f, 1f })]
    [InlineData(4, new[] { 0f, 0f, 0f, 0f })]   // no such layer: every weight 0
    public void Paint_sets_the_layer_weights_of_every_cell_under_the_brush(int index, float[] weights)
    {
        using var f = new EditorFixture(res: 65);
        f.Editor.modificationAction = TerrainModificationAction.Paint;
        f.Editor.textureindex = index;
        f.Editor.SetBrushSize(6);
        var p = f.AtBrush(30, 30);
        // One frame is enough, because painting sets the weights outright and does not blend
        // towards them over time.
        f.Hold(p, 1);
        var at = f.Editor.GetBrushPosition(p, 6, 6);
        for (int z = at.Y; z < at.Y + 6; z++)
            for (int x = at.X; x < at.X + 6; x++)
                for (int l = 0; l < 4; l++) Assert.Equal(weights[l], f.Data.GetWeight(x, z, l));
        // Outside, the grass is untouched and still sums to one.
        Assert.Equal(1f, f.Data.GetWeight(at.X - 1, at.Y, 0));
        // Column at.X + 6 is the first one right of the brush, so painting one column too many
        // would show here.
        Assert.Equal(1f, Enumerable.Range(0, 4).Sum(l => f.Data.GetWeight(at.X + 6, at.Y, l)));
    }

    /// <summary>
    /// With a brush of 5 the offsets are whole numbers from −2 up to but not including 2. Three
    /// trees a frame for 100 frames give 300, enough draws for all four values to turn up, and the
    /// fixture's fixed seed makes the outcome repeatable.
    /// </summary>
    [Fact]
    public void Planting_adds_maxtree_trees_a_frame_with_offsets_from_minus_half_to_below_half()
    {
        using var f = new EditorFixture(res: 513);
        f.Editor.modificationAction = TerrainModificationAction.Tree;
        f.Editor.brushsize = 5;
        f.Editor.maxtree = 3;
        f.Editor.treeindex = 1;
        var p = f.At(200, 300);
        f.Hold(p, 100);
        var trees = f.Data.Trees;
        Assert.Equal(300, trees.Count);
        float m = f.Editor.multiple_resmap;
        // Tree positions are stored as world × multiple_resmap / Res, so this inverts the scaling
        // before taking the offset from the aim point; rounding removes the float error.
        var offsetsX = trees.Select(t => (int)MathF.Round(t.Position.X * f.Data.Res / m - p.X)).ToHashSet();
        var offsetsZ = trees.Select(t => (int)MathF.Round(t.Position.Z * f.Data.Res / m - p.Z)).ToHashSet();
        Assert.Equal(new HashSet<int> { -2, -1, 0, 1 }, offsetsX);
        Assert.Equal(new HashSet<int> { -2, -1, 0, 1 }, offsetsZ);
        Assert.All(trees, t => Assert.Equal(1, t.Prototype));
        // The tree objects stand where the data says, on the ground.
        var objects = f.Live.TreeObjects;
        Assert.Equal(300, objects.Count);
        Assert.All(objects, o => Assert.InRange(o.Transform.Position.X - p.X, -2.01f, 1.01f));
        Assert.All(objects, o => Assert.Equal(f.Data.SampleWorldHeight(o.Transform.Position.X, o.Transform.Position.Z) - f.Live.TreeSinkM, o.Transform.Position.Y, 3));

        f.Editor.randomtree = true;
        f.Hold(p, 50);
        // The first 300 trees were planted with the fixed index 1 and are skipped; only the 150
        // random ones must show both prototypes.
        Assert.Equal(new HashSet<int> { 0, 1 }, f.Data.Trees.Skip(300).Select(t => t.Prototype).ToHashSet());
    }

    [Fact]
    public void Removal_takes_the_trees_strictly_inside_the_square_and_an_empty_spot_changes_nothing()
    {
        using var f = new EditorFixture(res: 513);
        float m = f.Editor.multiple_resmap, res = f.Data.Res;
        // Trees at world x = 100 + d along a row; the brush 4 at x = 100 takes |d| < 4.5.
        foreach (float d in new[] { -6f, -4.6f, -4.4f, 0f, 3f, 4.4f, 4.6f })
            f.Data.AddTreeInstance(new(new Vector3((100 + d) * m / res, 0, 100 * m / res), 0));
        // The trees were added to the data directly, not by the editor, so they are flushed here
        // before it runs.
        f.Data.FlushTrees();
        f.Editor.modificationAction = TerrainModificationAction.Tree;
        f.Editor.remove_vegetation = true;
        f.Editor.brushsize = 4;
        f.Hold(f.At(300, 300), 1);
        Assert.Equal(7, f.Data.Trees.Count);
        f.Hold(f.At(100, 100), 1);
        // Converts back to distances from x = 100 and rounds to a tenth, so that the scaling's
        // float error does not spoil the exact comparison.
        var left = f.Data.Trees.Select(t => MathF.Round(t.Position.X * res / m - 100, 1)).Order().ToArray();
        Assert.Equal(new[] { -6f, -4.6f, 4.6f }, left);
        Assert.Equal(3, f.Live.TreeObjects.Count);
    }

    [Theory]
    [InlineData(513, 0.02f)]   // the whole terrain
    [InlineData(8, 0.49f)]     // a cluster at the centre
    public void Mass_planting_spreads_around_the_centre_by_the_brush(int brush, float min)
    {
        using var f = new EditorFixture(res: 513);
        f.Editor.modificationAction = TerrainModificationAction.masstree;
        f.Editor.brushsize = brush;
        f.Editor.maxtree = 10;
        // Point 10 is about 0.02 of the way across, so a cluster planted around it would fail the
        // case that expects 0.49.
        f.Hold(f.At(10, 10), 40); // the hit point plays no part
        var xs = f.Data.Trees.Select(t => t.Position.X).ToArray();
        Assert.Equal(400, xs.Length);
        Assert.InRange(xs.Min(), min - 0.03f, min + 0.03f);
        // The far margin must match the near one, which shows that the spread is centred on the
        // middle.
        Assert.InRange(1 - xs.Max(), min - 0.03f, min + 0.03f);
    }

    [Fact]
    public void Decal_changes_nothing()
    {
        using var f = new EditorFixture(res: 65);
        var before = f.Heights();
        // ToArray takes a copy, so the later comparison is not of the live weights with
        // themselves.
        var weights = f.Data.RawAlphamap.ToArray();
        f.Editor.modificationAction = TerrainModificationAction.Decal;
        f.Hold(f.At(30, 30), 10);
        Assert.Equal(before, f.Heights());
        Assert.Equal(weights, f.Data.RawAlphamap.ToArray());
        Assert.Empty(f.Data.Trees);
    }

    [Fact]
    public void Road_raises_the_ground_to_what_lies_on_the_road_mask_above_and_leaves_the_rest()
    {
        using var f = new EditorFixture(res: 33, start: 0.1f, heightM: 100f);
        int roadLayer = LayerMask.NameToLayer("Default");
        var slab = new GameObject("road_slab") { Layer = roadLayer };
        slab.Transform.Position = new Vector3(10, 30, 10); // bottom at 29.5 m: 0.295 of the height
        slab.AddComponent<BoxCollider>().Size = new Vector3(4.5f, 1f, 4.5f);
        f.Editor.mask_road = LayerMask.Everything & ~LayerMask.GetMask("Ignore Raycast");
        f.Editor.modificationAction = TerrainModificationAction.Road;
        f.Hold(f.At(0, 0), 1);
        Assert.Equal(0.295f, f.Data.GetHeight(10, 10), 3);
        // The slab reaches from 7.75 to 12.25 on both axes, so grid points 8 to 12 lie under it;
        // (12, 8) is a corner of that square and (20, 20) is well clear.
        Assert.Equal(0.295f, f.Data.GetHeight(12, 8), 3);
        Assert.Equal(0.1f, f.Data.GetHeight(20, 20), 4);
    }
}
