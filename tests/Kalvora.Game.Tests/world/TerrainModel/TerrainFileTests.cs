/*
 * Checks that a terrain edited in a running game survives being written to a folder and read back,
 * and that a faulty file is turned down without altering the terrain. The tests drive a whole game
 * through `GameRun`: `Edit` alters heights, layer weights and trees through the editor component,
 * `TerrainFile.Save` writes them, and `TerrainFile.Load` returns false with a message on failure.
 * The panel test takes the same path through the HUD and reads the outcome from its status text.
 * The last test stands apart and feeds `RouteGuide.Drape` plain ground functions, with no game
 * running.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Game.missions;
using Kalvora.Game.world;
using Kalvora.Game.world.TerrainModel;

namespace Kalvora.Game.Tests.world.TerrainModel;

/// <summary>Keeping a creation: export, a new start, import; files of the wrong size or kind are refused and change nothing.</summary>
public sealed class TerrainFileTests
{
    static string TempFolder() => Directory.CreateTempSubdirectory("kalvora-terrain-").FullName;

    /// <summary>
    /// Touches all the data an export carries: ten raise strokes change the heights, one paint
    /// stroke the layer weights and one tree stroke the trees. The strokes all land on the same
    /// world point, so a test can look at (60, 70) and know the ground there has changed.
    /// </summary>
    static void Edit(GameRun run)
    {
        var editor = run.Find("terrain_editor").GetComponent<terrain_editor>()!;
        var live = run.Find("terrain").GetComponent<LiveTerrain>()!;
        var p = live.Data!.WorldPoint(60, 70);
        editor.SetBrushSize(10);
        editor.strength = 0.2f;
        editor.modificationAction = TerrainModificationAction.Raise;
        for (int i = 0; i < 10; i++) { run.Step(1); editor.Apply(p); }
        editor.textureindex = 2;
        editor.modificationAction = TerrainModificationAction.Paint;
        editor.Apply(p);
        editor.modificationAction = TerrainModificationAction.Tree;
        editor.maxtree = 5;
        editor.Apply(p);
        run.Step(1);
    }

    [Fact]
    public void An_exported_terrain_loads_back_after_a_new_start_with_its_heights_layers_and_trees()
    {
        string folder = TempFolder();
        float[] heights, weights;
        List<Vector3> trees;
        // The first game is disposed at the end of this block, before the second one starts, so
        // the folder is the only thing that carries the edit across.
        using (var a = new GameRun())
        {
            a.Step(2);
            Edit(a);
            var data = a.Find("terrain").GetComponent<LiveTerrain>()!.Data!;
            TerrainFile.Save(data, folder);
            // Copies, because the comparison happens after this game and its terrain are gone.
            heights = data.RawHeights.ToArray();
            weights = data.RawAlphamap.ToArray();
            trees = data.Trees.Select(t => t.Position).ToList();
        }
        Assert.True(File.Exists(Path.Combine(folder, TerrainFile.HeightmapName)));

        using var b = new GameRun();
        b.Step(2);
        var live = b.Find("terrain").GetComponent<LiveTerrain>()!;
        Assert.NotEqual(heights, live.Data!.RawHeights.ToArray()); // a new start shows the ground as authored
        Assert.True(TerrainFile.Load(live.Data, folder, out var error), error);
        b.Step(1);
        var now = live.Data.RawHeights.ToArray();
        // Rounding to the nearest 16-bit step is off by at most half a step, 0.5/65535 or about
        // 0.0000076, which fits under 0.00001. Cutting off instead of rounding could lose nearly
        // 0.000015 and fail here.
        for (int i = 0; i < heights.Length; i++) Assert.Equal(heights[i], now[i], 1e-5f); // 16 bits: 1/65535 of the range
        var w = live.Data.RawAlphamap.ToArray();
        // Weights are held to one and a half 8-bit steps, about 0.006, a far looser bound than for
        // the heights.
        for (int i = 0; i < weights.Length; i++) Assert.Equal(weights[i], w[i], 1.5f / 255f);
        Assert.Equal(trees.Count, live.Data.Trees.Count);
        Assert.Equal(trees, live.Data.Trees.Select(t => t.Position));
        Assert.Equal(trees.Count, live.TreeObjects.Count);
        // The physics ground and the drawn chunk follow the loaded heights.
        var p = live.Data.WorldPoint(60, 70);
        Assert.True(Engine.Physics.Physics.Raycast(p with { Y = 200 }, -Vector3.UnitY, out var hit, 400, LayerMask.GetMask("ground")));
        Assert.Equal(p.Y, hit.Point.Y, 2);
    }

    /// <summary>
    /// The first string must match a case label in the test's switch, the second is a piece of the
    /// expected error. A name with no case would leave the export intact, so the load would succeed
    /// and the test fail.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "heightmap of another size", "this terrain needs" },
        { "heightmap in 8-bit", "16-bit grey" },
        { "not a picture", "not a PNG" },
        { "damaged picture", "damaged" },
        { "cut short", "ends early" },
        { "description of another size", "this map needs" },
        { "description with unknown fields", "not a terrain description" },
        { "tree off the terrain", "does not fit" },
        { "layers missing", "missing" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_of_the_wrong_size_or_kind_is_refused_with_a_message_and_the_terrain_is_untouched(string fault, string message)
    {
        string folder = TempFolder();
        using var run = new GameRun();
        run.Step(2);
        var data = run.Find("terrain").GetComponent<LiveTerrain>()!.Data!;
        // Starts from a complete, valid export, so the one fault made below is the only reason for
        // a refusal.
        TerrainFile.Save(data, folder);
        string hm = Path.Combine(folder, TerrainFile.HeightmapName), info = Path.Combine(folder, TerrainFile.InfoName);
        var png = File.ReadAllBytes(hm);
        switch (fault)
        {
            case "heightmap of another size": File.WriteAllBytes(hm, PngGrid.EncodeGrey16(new ushort[64 * 64], 64)); break;
            case "heightmap in 8-bit": File.WriteAllBytes(hm, PngGrid.EncodeRgba8(new byte[data.Res * data.Res * 4], data.Res)); break;
            case "not a picture": File.WriteAllText(hm, "hello"); break;
            // Flips some bits of one byte in the middle and keeps the length, unlike the next
            // case, which keeps only the first third of the file.
            case "damaged picture": png[png.Length / 2] ^= 0x5A; File.WriteAllBytes(hm, png); break;
            case "cut short": File.WriteAllBytes(hm, png[..(png.Length / 3)]); break;
            // The text edits depend on the exact JSON spelling, without spaces. If the searched
            // text is not found, `Replace` returns the file unchanged and the load is no longer
            // refused.
            case "description of another size": File.WriteAllText(info, File.ReadAllText(info).Replace($"\"res\":{data.Res}", "\"res\":129")); break;
            case "description with unknown fields": File.WriteAllText(info, File.ReadAllText(info).Replace("{\"format\"", "{\"evil\":1,\"format\"")); break;
            // Puts a 7 in front of the first tree's x, so 0.31 would become 70.31. This needs a
            // tree in the authored terrain, as the export was made before `Edit` planted any.
            case "tree off the terrain": File.WriteAllText(info, File.ReadAllText(info).Replace("\"trees\":[{\"x\":", "\"trees\":[{\"x\":7")); break;
            case "layers missing": File.Delete(Path.Combine(folder, TerrainFile.LayersName)); break;
        }
        // Something to lose: an edit since the export.
        Edit(run);
        // Taken after the edit, so a load that fell back to the exported or authored heights would
        // show up as a difference.
        var heights = data.RawHeights.ToArray();
        int trees = data.Trees.Count;
        Assert.False(TerrainFile.Load(data, folder, out var error));
        Assert.Contains(message, error);
        Assert.Equal(heights, data.RawHeights.ToArray());
        Assert.Equal(trees, data.Trees.Count);
    }

    [Fact]
    public void The_panel_exports_into_the_data_folder_and_imports_from_it_and_tells_what_happened()
    {
        using var run = new GameRun();
        run.Step(2);
        var panel = run.Find("hud_canvas").GetComponent<TerrainEditorPanel>()!;
        var data = run.Find("terrain").GetComponent<LiveTerrain>()!.Data!;
        Directory.CreateDirectory(panel.ExportFolder);
        // Files left by an earlier run would let the first import succeed, and it is expected to
        // report a failure.
        foreach (var f in Directory.GetFiles(panel.ExportFolder)) File.Delete(f);
        panel.import_terrain();
        Assert.StartsWith("Not loaded: ", panel.txt_status!.Value);
        Edit(run);
        panel.export_terrain();
        Assert.StartsWith("Saved to ", panel.txt_status.Value);
        var edited = data.RawHeights.ToArray();
        // Moves the ground away from the exported state; otherwise the heights would match even if
        // the import did nothing.
        editorFlatten(run, data);
        panel.import_terrain();
        Assert.StartsWith("Loaded from ", panel.txt_status.Value);
        // Looks at one height in 97, spread over the whole map, which is enough to tell the raised
        // ground from the flattened one.
        for (int i = 0; i < edited.Length; i += 97) Assert.Equal(edited[i], data.RawHeights[i], 1e-5f);

        static void editorFlatten(GameRun run, TerrainData data)
        {
            var editor = run.Find("terrain_editor").GetComponent<terrain_editor>()!;
            editor.SetBrushSize(40);
            editor._sampledHeight = 0.5f;
            editor.FlattenTerrain(data.WorldPoint(60, 70), 0.5f, 40, 40);
        }
    }

    [Fact]
    public void The_route_line_lifts_over_raised_ground_and_keeps_its_points_on_level_ground()
    {
        var flat = new List<Vector3> { new(0, 1.32f, 0), new(40, 1.32f, 0), new(40, 1.32f, 40) };
        // Ground at the route's own height must give back the same three points, with none added
        // and no lift.
        Assert.Equal(flat, RouteGuide.Drape(flat, (_, _) => 1.32f));
        // A hill 3 m high between x = 10 and 20 along the first leg.
        var draped = RouteGuide.Drape(flat, (x, z) => z < 1 && x is > 10 and < 20 ? 4.3f : 1.32f);
        // The route has no point of its own between x = 10 and 20, so `Drape` must insert some
        // there, and they must sit exactly at the ground height.
        Assert.Contains(draped, p => p.X is > 10 and < 20 && p.Y == 4.3f);
        Assert.All(draped, p => Assert.True(p.Y >= 1.32f));
        Assert.Equal(flat[^1], draped[^1]);
    }
}
