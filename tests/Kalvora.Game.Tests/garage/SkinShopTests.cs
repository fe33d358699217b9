/*
 * Drives the garage's skin shop through a running game, with real picture files in a temporary
 * folder that stands in for the player's Pictures. A test writes its files first, starts a game
 * with Owned or a GameRun of its own, then opens the picker through a pick_skin method and picks
 * an entry by name with Choose. Listing and decoding finish on workers, so WaitFor keeps stepping
 * frames until the result shows. Results are read from the static game_manager.GM, from the save
 * store, from the log and from the materials on the truck.
 */
using System.Diagnostics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.Save;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.Tests.profile;

namespace Kalvora.Game.Tests.garage;

/// <summary>
/// The skin shop on the real scene: the picker lists pictures by their bytes, a picked picture is
/// previewed, bought, dropped or put back to stock, and bad files are told without changing
/// what the player has or will buy.
/// </summary>
public sealed class SkinShopTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives every case a
    /// folder of its own and Dispose can delete the whole tree without touching another case's
    /// files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "kalvora-skinshop-" + Guid.NewGuid().ToString("N"));
    string Pictures => Path.Combine(root, "Pictures");

    public SkinShopTests()
    {
        Directory.CreateDirectory(Pictures);
        // The one subfolder, there so that the listing has a folder to show and to step into.
        Directory.CreateDirectory(Path.Combine(Pictures, "holiday"));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Reading this property writes the file again and returns its path. Tests therefore read it
    /// once into a local, or call ToString() on it when they need just the file on disk.
    /// </summary>
    string Red => Picture("red.png", 255, 0, 0);

    /// <summary>
    /// Writes an opaque picture of one colour, 8 wide and 4 high. The unequal sides let a test
    /// notice width and height being swapped.
    /// </summary>
    string Picture(string name, byte r, byte g, byte b)
    {
        string path = Path.Combine(Pictures, name);
        TestPng.Write(path, 8, 4, (_, _) => (r, g, b, 255));
        return path;
    }

    /// <summary>
    /// Starts a game whose player already owns a truck. Without a store the save is seeded here
    /// with the given money; with a store nothing is seeded and money is ignored, so the caller
    /// must have filled in the same keys beforehand.
    /// </summary>
    GameRun Owned(int money = 100000, SaveStore? store = null)
    {
        var run = new GameRun(store, store == null ? s => { s.SetString("nama", "Budi"); s.SetInt("uang", money); s.SetInt("jumlahtruk", 1); s.SetInt("tutorial", 2); } : null);
        // The folders have to be in place before a pick method is called, because the picker opens
        // in the Pictures folder given here.
        run.Host.PlatformServices = new PlatformServices { Folders = new FixedFolders(root, pictures: Pictures) };
        run.Step(30);
        // Stops the test at once if the thirty frames did not bring up the owned truck, which the
        // later steps rely on.
        Assert.NotNull(game_manager.GM!.OwnedTruck);
        return run;
    }

    /// <summary>Decodes run on workers shared by every test: waited on by the clock on the wall, not by frames.</summary>
    static void WaitFor(GameRun run, Func<bool> condition, string what, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // The condition is tested before the clock, so one that already holds costs no frame,
            // and each further round steps exactly one frame. The description ends up in the
            // failure message.
            if (clock.Elapsed.TotalSeconds > seconds) Assert.Fail($"{what}: not within {seconds} s");
            run.Step();
        }
    }

    /// <summary>
    /// Picks an entry of the open picker by its exact name. The listing must be complete first,
    /// since Single throws when the name is absent or there twice. The two frames afterwards let
    /// the answer reach the shop, but the decode may still be running, so callers wait for
    /// skin_temp themselves.
    /// </summary>
    static void Choose(GameRun run, string name)
    {
        var picker = game_manager.GM!.Picker;
        WaitFor(run, () => !picker.Listing, "the folder's listing");
        picker.Choose(picker.Shown.Single(e => e.Name == name));
        run.Step(2);
    }

    static List<Material> Mats(SkinSlot slot) => game_manager.GM!.SkinMaterials(slot);

    [Fact]
    public void The_picker_lists_folders_and_the_files_whose_bytes_are_pictures_whatever_their_names()
    {
        Picture("a.png", 1, 2, 3);
        File.Copy(Path.Combine(Pictures, "a.png"), Path.Combine(Pictures, "renamed.dat"));
        File.WriteAllText(Path.Combine(Pictures, "notes.jpg"), "not a picture at all");
        // This file and the next hold just the opening bytes of a GIF and a JPEG, not a whole
        // picture. They are listed all the same, which shows that the listing goes by the
        // signature and does not decode.
        File.WriteAllBytes(Path.Combine(Pictures, "gif.bin"), [(byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'9', (byte)'a', 1, 0, 1, 0, 0, 0, 0]);
        File.WriteAllBytes(Path.Combine(Pictures, "jpeg"), [0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10]);
        File.WriteAllBytes(Path.Combine(Pictures, "empty.png"), []);
        TestPng.WriteBitmapHeaderOnly(Path.Combine(Pictures, "short.bmp"), 4, 4);
        using var run = Owned();
        var gm = game_manager.GM!;

        gm.pick_skin_body();
        Assert.True(Log.Contains("Permission result: Granted"));
        Assert.True(gm.Picker.panel!.ActiveSelf);
        Assert.Equal(Pictures, gm.Picker.Browser!.Folder);
        WaitFor(run, () => !gm.Picker.Listing, "the listing");
        // The folder comes first and the files follow by name. notes.jpg and empty.png are left
        // out in spite of their extensions, while renamed.dat, gif.bin and the bare jpeg are in
        // because of their content.
        Assert.Equal(new[] { "holiday", "a.png", "gif.bin", "jpeg", "renamed.dat", "short.bmp" }, gm.Picker.Shown.Select(e => e.Name));
        // A second request while this one is open is refused at once.
        Assert.Equal(PermissionResult.Denied, gm.Picker.Pick("", "image/*", null, _ => { }));

        // Thumbnails arrive from the workers a few at a time.
        foreach (var e in gm.Picker.PageEntries) gm.Picker.Thumbnail(e);
        // Index 1 is a.png, since the folder holds index 0. Thumbnail returns null until the
        // decode is done, so it is asked again on every frame.
        WaitFor(run, () => gm.Picker.Thumbnail(gm.Picker.Shown[1]) != null, "a.png's thumbnail");
        Assert.Equal((8, 4), (gm.Picker.Thumbnail(gm.Picker.Shown[1])!.Width, gm.Picker.Thumbnail(gm.Picker.Shown[1])!.Height));

        // Choosing a folder moves the browser into it and leaves the picker open; it does not
        // count as an answer.
        gm.Picker.Choose(gm.Picker.Shown[0]);
        Assert.Equal(Path.Combine(Pictures, "holiday"), gm.Picker.Browser!.Folder);
        // Cancelling still logs an image path line, but must leave both the preview and the path
        // to buy unset.
        gm.Picker.Cancel();
        run.Step(2);
        Assert.False(gm.Picker.panel.ActiveSelf);
        Assert.True(Log.Contains("Image path: "));
        Assert.Null(gm.skin_temp);
        Assert.Equal("", gm.temp_path);
    }

    [Fact]
    public void A_picked_picture_is_previewed_then_bought_and_comes_back_after_a_restart()
    {
        string red = Red;
        // One store serves both runs below. Whatever the first run saves is all that the second
        // can know, which makes the second run a restart.
        var store = SaveStore.InMemory();
        store.SetString("nama", "Budi");
        store.SetInt("uang", 100000);
        store.SetInt("jumlahtruk", 1);
        store.SetInt("tutorial", 2);
        using (var run = Owned(store: store))
        {
            var gm = game_manager.GM!;
            var stock = gm.skin_body;
            gm.pick_skin_body();
            Choose(run, "red.png");
            Assert.True(Log.Contains("Image path: " + red));
            WaitFor(run, () => gm.skin_temp != null, "the preview");
            Assert.Equal(red, gm.temp_path);
            Assert.Same(gm.skin_temp, Mats(SkinSlot.Body)[0].GetTexture("_Texture"));
            Assert.Equal(new byte[] { 255, 0, 0, 255 }, gm.skin_temp!.Pixels!.AsSpan(0, 4).ToArray());
            // A preview changes the material alone. The owned skin and the save stay as they were
            // until the purchase.
            Assert.Same(stock, gm.skin_body);
            Assert.False(run.Store.HasKey("skin_body"));

            gm.buy_skin_body();
            // Ten frames of 0.02 s give the purchase 0.2 s of game time to go through before the
            // save is read.
            run.Step(10, 0.02f);
            Assert.Equal(red, run.Store.GetString("skin_body"));
            Assert.Equal(100000 - gm.harga_body_skin, run.Store.GetInt("uang"));
            // The purchase takes over the texture already decoded for the preview, so the same
            // object is now the owned skin.
            Assert.Same(gm.skin_temp, gm.skin_body);
            Assert.True(gm.ui_item_berhasil_beli!.ActiveSelf);
            // The picked picture stays: the glass can have the same one.
            gm.buy_skin_glass();
            run.Step(10, 0.02f);
            Assert.Equal(red, run.Store.GetString("skin_glass"));
        }
        using (var again = new GameRun(store))
        {
            again.Host.PlatformServices = new PlatformServices { Folders = new FixedFolders(root, pictures: Pictures) };
            again.Step(30);
            // The saved path is loaded in the background, so the test waits until no load is
            // pending and the first pixel is red. The list pattern also fails on null pixels, so
            // the wait simply goes on while there is no texture.
            WaitFor(again, () => game_manager.GM!.skin_loads == 0 && game_manager.GM!.skin_body?.Pixels is [255, 0, 0, ..], "the bought skin after a restart");
            Assert.Same(game_manager.GM!.skin_body, Mats(SkinSlot.Body)[0].GetTexture("_Texture"));
        }
    }

    [Fact]
    public void Dropping_the_preview_puts_the_owned_skin_back_and_a_following_buy_does_nothing()
    {
        // Called for its side effect: reading Red writes red.png, which must exist before the
        // picker lists the folder.
        Red.ToString();
        using var run = Owned();
        var gm = game_manager.GM!;
        var owned = gm.skin_loadbak;
        gm.pick_skin_loadbak();
        Choose(run, "red.png");
        WaitFor(run, () => gm.skin_temp != null, "the preview");
        gm.reset_skin_loadbak_sebelumnya();
        Assert.Null(gm.skin_temp);
        Assert.Same(owned, Mats(SkinSlot.Loadbak)[0].GetTexture("_Texture"));
        // Read after the preview was dropped, so that any later difference can come from the buy
        // call alone.
        int money = run.Store.GetInt("uang");
        gm.buy_skin_loadbak();
        run.Step(10, 0.02f);
        Assert.Equal(money, run.Store.GetInt("uang"));
        Assert.False(run.Store.HasKey("skin_loadbak"));
        // With no preview there is nothing to buy: neither the waiting panel nor the success panel
        // may be open, and the save must hold no skin key.
        Assert.False(gm.ui_waitproses!.ActiveSelf);
        Assert.False(gm.ui_item_berhasil_beli!.ActiveSelf);
    }

    [Fact]
    public void Back_to_stock_deletes_the_key_and_shows_the_cabs_stock_skin_for_free()
    {
        string red = Red;
        using var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi"); s.SetInt("uang", 5000); s.SetInt("jumlahtruk", 1); s.SetInt("tutorial", 2);
            // Seeds the glass skin as already bought, so this test needs neither the picker nor
            // Owned.
            s.SetString("skin_glass", red);
        });
        run.Step(30);
        var gm = game_manager.GM!;
        WaitFor(run, () => gm.skin_loads == 0 && gm.skin_glass?.Pixels is [255, 0, 0, ..], "the bought glass skin");
        // The reset takes effect within the call: the key, the owned skin and the material are
        // checked before another frame runs.
        gm.reset_skin_glass();
        Assert.False(run.Store.HasKey("skin_glass"));
        Assert.Same(gm.default_skin(gm._akun!.head_id), gm.skin_glass);
        Assert.Same(gm.skin_glass, Mats(SkinSlot.Glass)[0].GetTexture("_Texture"));
        // Lets 0.2 s pass before looking at the money, so that a charge made on a later frame
        // would be caught too.
        run.Step(10, 0.02f);
        Assert.Equal(5000, run.Store.GetInt("uang"));
        Assert.False(gm.ui_item_berhasil_beli!.ActiveSelf);
    }

    /// <summary>
    /// Each row pairs a description, used in failure messages, with an action that makes the bad
    /// file at the path it is given. The missing row writes nothing, so its path does not exist.
    /// The size row takes a valid PNG and stretches it to 67,108,865 bytes, one more than 64 MiB,
    /// and the side row is one pixel over 16384, so both sit just past their limit.
    /// </summary>
    public static TheoryData<string, Action<string>> BadFiles => new()
    {
        { "not a picture", p => File.WriteAllBytes(p, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5, 6, 7, 8, 9]) },
        { "truncated", p => { TestPng.Write(p, 64, 64, (x, y) => ((byte)x, (byte)y, 9, 255)); var b = File.ReadAllBytes(p); File.WriteAllBytes(p, b[..(b.Length / 2)]); } },
        { "empty", p => File.WriteAllBytes(p, []) },
        { "over 64 MiB", p => { TestPng.Write(p, 2, 2, (_, _) => (1, 1, 1, 255)); using var f = File.OpenWrite(p); f.SetLength(64L * 1024 * 1024 + 1); } },
        { "a side over 16384 px", p => TestPng.WriteBlank(p, 16385, 1) },
        { "a truncated bitmap", p => TestPng.WriteBitmapHeaderOnly(p, 300, 300) },
        { "missing", _ => { } },
        // JPEGs cut short: the decoder itself would look for their next marker for ever.
        { "a JPEG cut in its first segment", p => File.WriteAllBytes(p, [0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10]) },
        { "a JPEG cut in its picture data", p => File.WriteAllBytes(p, [
            0xFF, 0xD8,
            0xFF, 0xC0, 0, 11, 8, 0, 8, 0, 8, 1, 1, 0x11, 0,    // an 8 x 8 grey frame
            0xFF, 0xDA, 0, 8, 1, 1, 0, 0, 63, 0,                // its scan
            0x12, 0x34, 0x56, 0x78, 0x9A])                      // and data that stops
        },
    };

    /// <summary>
    /// Runs once for each row of BadFiles. A good preview is set up first, because the point is
    /// that a failed load leaves that preview, its material and its path alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_logged_and_told_and_leaves_the_preview_and_the_path_to_buy_as_they_were(string what, Action<string> make)
    {
        string red = Red;
        string bad = Path.Combine(Pictures, "bad.png");
        make(bad);
        using var run = Owned();
        var gm = game_manager.GM!;
        gm.pick_skin_body();
        Choose(run, "red.png");
        WaitFor(run, () => gm.skin_temp != null, "the first preview");
        var before = gm.skin_temp;

        // The gallery hands over the bad file's path.
        gm.Skins.gallery_answered(SkinSlot.Body, bad);
        WaitFor(run, () => Log.Contains("Couldn't load texture from " + bad), what + ": the log line");
        run.Step(2);
        Assert.Same(before, gm.skin_temp);
        Assert.Same(before, Mats(SkinSlot.Body)[0].GetTexture("_Texture"));
        Assert.Equal(red, gm.temp_path);
        // The status pairs a message key with the bare file name, without its folder.
        Assert.Equal(("notice_skin_failed", "bad.png"), gm.Skins.status);

        // Buying now buys the picture on show, under its own path.
        gm.buy_skin_body();
        run.Step(10, 0.02f);
        Assert.Equal(red, run.Store.GetString("skin_body"));
    }

    [Fact]
    public void A_big_picture_is_scaled_to_2048_on_its_longer_side()
    {
        // The longer side goes from 4096 to 2048, a factor of 0.5, so the shorter one must go from
        // 1024 to 512 to keep the proportions.
        TestPng.WriteBlank(Path.Combine(Pictures, "wide.png"), 4096, 1024);
        using var run = Owned();
        var gm = game_manager.GM!;
        gm.pick_skin_body();
        Choose(run, "wide.png");
        WaitFor(run, () => gm.skin_temp != null, "the preview");
        Assert.Equal((2048, 512), (gm.skin_temp!.Width, gm.skin_temp.Height));
    }

    [Fact]
    public void The_skin_shop_opens_only_while_a_truck_is_owned_and_leaving_drops_the_preview()
    {
        Red.ToString();
        // This save has a name and money but no truck count, so the player owns no truck. The
        // block ends this run before the next one starts, and GM is read again afterwards.
        using (var none = new GameRun(seed: s => { s.SetString("nama", "Budi"); s.SetInt("uang", 5000); }))
        {
            none.Step(30);
            var gm0 = game_manager.GM!;
            Assert.False(gm0.OpenSkinShop());
            Assert.False(gm0.ui_skin!.ActiveSelf);
            // Forces the button on by hand to show that the game switches it off again within two
            // frames while no truck is owned.
            gm0.ui_btn_skin!.SetActive(true);
            none.Step(2);
            Assert.False(gm0.ui_btn_skin.ActiveSelf);
        }
        using var run = Owned();
        var gm = game_manager.GM!;
        var owned = gm.skin_body;
        Assert.True(gm.OpenSkinShop());
        Assert.True(gm.ui_skin!.ActiveSelf);
        gm.pick_skin_body();
        Choose(run, "red.png");
        WaitFor(run, () => gm.skin_temp != null, "the preview");
        // Closes the shop without buying or resetting, so it is the closing itself that has to put
        // the owned skin back on the material.
        gm.CloseSkinShop();
        Assert.False(gm.ui_skin.ActiveSelf);
        Assert.Same(owned, Mats(SkinSlot.Body)[0].GetTexture("_Texture"));
    }
}
