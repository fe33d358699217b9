/*
 * Seeds paint and skin keys, lets the profile load run, and reads the result from the game
 * manager's materials and textures. Loaded is the common path: it builds the game, swaps in the
 * truck template of TruckFixture and steps until no skin load is pending. The tests then compare
 * colours, pixels or texture references. Skin images are written to a temporary folder that lives
 * as long as one test.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.Save;
using Kalvora.Game.core;

namespace Kalvora.Game.Tests.profile;

/// <summary>The colours and skins the profile load puts on the truck's materials.</summary>
public sealed class PaintAndSkinTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kalvora-skin-" + Guid.NewGuid().ToString("N"));

    public PaintAndSkinTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// No existence check is needed, since the constructor has already created the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Returns a signed-in game whose skins have finished loading; the caller owns it and must
    /// dispose it.
    /// </summary>
    static GameRun Loaded(Action<SaveStore> seed)
    {
        // The stored name makes the profile sign in by itself, so no test has to use the sign-in
        // panel. The caller's seed runs after it and could replace the name.
        var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); seed(s); });
        // Must come before the first step, or the load would reach the game manager without these
        // materials.
        TruckFixture.Install(game_manager.GM!);
        run.Step(20);
        // Skin images are decoded on a worker (one picture at a time for the whole process) and put
        // on the truck a few frames later; with other tests decoding beside this one that can take a
        // while, so the budget is generous and the wait ends as soon as the pictures are on.
        run.StepUntil(() => game_manager.GM!.skin_loads == 0, maxFrames: 1_000_000);
        return run;
    }

    [Fact]
    public void With_no_keys_all_four_slots_are_white()
    {
        using var run = Loaded(_ => { });
        var gm = game_manager.GM!;
        foreach (var m in gm.body_mat.Concat(gm.loadbak_mat).Concat(gm.glass_mat).Concat(gm.velg_mat))
            Assert.Equal(Color.White, m.GetColor("_Color"));
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("#FF8000", 255, 128, 0)]
    [InlineData("#ff8000", 255, 128, 0)]
    [InlineData("#1a2B3c", 0x1a, 0x2b, 0x3c)]
    public void A_stored_colour_in_either_case_paints_its_slot(string text, int r, int g, int b)
    {
        using var run = Loaded(s => s.SetString("paint_glass", text));
        var gm = game_manager.GM!;
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b), gm.glass_color);
        Assert.Equal(gm.glass_color, gm.glass_mat[0].GetColor("_Color"));
        // The body has no key here and must stay white, which shows that one slot's colour does
        // not spill into another.
        Assert.Equal(Color.White, gm.body_mat[0].GetColor("_Color"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("FF8000")]
    [InlineData("#GG0000")]
    [InlineData("#FF80")]
    [InlineData("#FF800011")]
    [InlineData("red")]
    public void A_malformed_stored_colour_is_reported_and_paints_white(string text)
    {
        // The bad value goes to the body and a good one to the rims, so the test can see whether
        // one failure stops the rest.
        using var run = Loaded(s => { s.SetString("paint_body", text); s.SetString("paint_velg", "#00FF00"); });
        var gm = game_manager.GM!;
        // The message starts with the store key, which tells the reader of the log which slot was
        // wrong.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("paint_body:"));
        Assert.Equal(Color.White, gm.body_mat[0].GetColor("_Color"));
        // The slots after it still load.
        Assert.Equal(Color.Green, gm.velg_mat[0].GetColor("_Color"));
    }

    [Fact]
    public void A_stored_skin_image_is_loaded_onto_its_slot()
    {
        string path = Path.Combine(dir, "body.png");
        // Each pixel encodes its own position: column 3 of row 1 gets red 3 × 60 = 180 and green 1
        // × 200 = 200.
        TestPng.Write(path, 4, 2, (x, y) => ((byte)(x * 60), (byte)(y * 200), 7, 255));
        using var run = Loaded(s => s.SetString("skin_body", path));
        var gm = game_manager.GM!;
        var tex = gm.skin_body!;
        Assert.Equal((4, 2), (tex.Width, tex.Height));
        // Row 1, column 3 of a picture 4 wide, at 4 bytes a pixel, starts at byte (4 + 3) × 4 =
        // 28. Rows stored upside down would give green 0 here.
        Assert.Equal(new byte[] { 180, 200, 7, 255 }, tex.Pixels!.AsSpan((1 * 4 + 3) * 4, 4).ToArray());
        Assert.Same(tex, gm.body_mat[0].GetTexture("_Texture"));
    }

    [Fact]
    public void A_large_skin_image_is_scaled_so_its_longer_side_is_2048()
    {
        string path = Path.Combine(dir, "wide.png");
        TestPng.Write(path, 3000, 1000, (_, _) => (10, 20, 30, 255));
        using var run = Loaded(s => s.SetString("skin_loadbak", path));
        var tex = game_manager.GM!.skin_loadbak!;
        Assert.Equal(2048, tex.Width);
        // The height keeps the proportion: 1000 × 2048 / 3000 = 682.67, rounded to 683.
        Assert.Equal(683, tex.Height);
        // The picture has a single colour, so resampling must not change it.
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, tex.Pixels!.AsSpan(0, 4).ToArray());
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not an image")]
    [InlineData("empty")]
    [InlineData("folder")]
    public void An_unreadable_skin_is_logged_and_leaves_the_slot_untextured(string kind)
    {
        string path = Path.Combine(dir, "glass.png");
        // "missing" has no case, so nothing is created at the path.
        switch (kind)
        {
            case "not an image": File.WriteAllText(path, "this is text, not a picture"); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        using var run = Loaded(s => s.SetString("skin_glass", path));
        var gm = game_manager.GM!;
        Assert.True(Log.Contains("Couldn't load texture from " + path));
        Assert.Null(gm.skin_glass);
        Assert.Null(gm.glass_mat[0].GetTexture("_Texture"));
        // The failed load must leave the player's stored path as it was.
        Assert.Equal(path, run.Store.GetString("skin_glass"));
        // The other slots take the stock skin.
        Assert.NotNull(gm.body_mat[0].GetTexture("_Texture"));
    }

    [Fact]
    public void Without_a_skin_key_every_slot_shows_the_owned_cab_stock_skin()
    {
        // Cab 1 is chosen because index 0 could also come from a default; only the second stock
        // skin proves that the key was used.
        using var run = Loaded(s => { s.SetInt("jumlahtruk", 1); s.SetInt("head", 1); });
        var gm = game_manager.GM!;
        var stock = gm.TemplateKit!.default_skin[1];
        // Compared by reference: the slots share the kit's texture object and do not each get a
        // copy.
        Assert.Same(stock, gm.body_mat[0].GetTexture("_Texture"));
        Assert.Same(stock, gm.loadbak_mat[0].GetTexture("_Texture"));
        Assert.Same(stock, gm.glass_mat[0].GetTexture("_Texture"));
    }
}
