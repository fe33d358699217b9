/*
 * Drives the paint shop of a classic run through its own methods: a part is chosen with
 * select_part_cat, a colour is set on the picker or a picture is chosen, and buy_paint or buyskin
 * charges for it. Each test seeds a SaveStore, then compares three places that have to agree: the
 * live materials in material0, the money in uang and the stored truck0paintN or truck0skinN keys.
 * A colour set on the picker is checked on the material only after a Step. Part numbers count from
 * 1 while material0 counts from 0, so part n is read at index n - 1.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.Save;
using Kalvora.Engine.UI;
using Kalvora.Game.missions.classic;
using Kalvora.Game.Tests.profile;

namespace Kalvora.Game.Tests.missions.classic;

/// <summary>The classic paint shop: stored colours, the part chosen, the live look, paying for paint and for a skin.</summary>
public sealed class PaintShopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives every test its own
    /// folder and no run sees another's pictures.
    /// </summary>
    readonly string pictures = Path.Combine(Path.GetTempPath(), "kalvora-classic-paint-" + Guid.NewGuid().ToString("N"));

    public PaintShopTests() => Directory.CreateDirectory(pictures);

    public void Dispose()
    {
        // An IOException during clean-up is swallowed so that a file still in use cannot fail a
        // test whose assertions passed; other exceptions still surface.
        try { Directory.Delete(pictures, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The bed number goes into both a key name and a value: bed 2 writes truck02 = 1 (owned) and
    /// truckbak0 = 2 (fitted). The extra seeding runs last, so it can overwrite these keys.
    /// </summary>
    static ClassicRun WithBed(int bed, int money = 1000000, Action<SaveStore>? more = null) => new(s =>
    {
        s.SetInt("uang", money);
        s.SetInt("truck0" + bed, 1);
        s.SetInt("truckbak0", bed);
        more?.Invoke(s);
    });

    [Fact]
    public void Absent_paint_keys_are_written_white_and_stored_ones_are_shown()
    {
        using var c = WithBed(1, more: s => s.SetString("truck0paint1", "#FF0000"));
        Assert.Equal(new Color(1, 0, 0), c.MM.material0[0].Color);
        // Part 1 is the only one seeded, so the loop starts at 2 and expects white to have been
        // written to the store as well as shown.
        for (int n = 2; n <= c.MM.material0.Count; n++)
        {
            Assert.Equal("#FFFFFF", c.Store.GetString("truck0paint" + n));
            Assert.Equal(Color.White, c.MM.material0[n - 1].Color);
        }
    }

    [Fact]
    public void A_stored_paint_that_is_no_colour_is_reported_and_leaves_the_part_as_it_is()
    {
        // The value has no colour form at all, so the load has to warn, carry on and leave the
        // material white.
        using var c = WithBed(1, more: s => s.SetString("truck0paint1", "merah<script>"));
        Assert.Contains(c.Run.Host.Context.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("paint of part 1"));
        Assert.Equal(Color.White, c.MM.material0[0].Color);
    }

    [Theory]
    [InlineData(2, 3, 4, "Dump bed")]
    [InlineData(1, 3, 3, "Wooden bed")]
    [InlineData(2, 1, 1, "Cab")]
    public void The_bed_button_paints_the_fitted_bed(int bed, int asked, int stored, string label)
    {
        // The same button leads to different slots. With bed 2 fitted, asking for part 3 selects
        // part 4, so the colour lands on material0[3] and is saved as truck0paint4; with bed 1 it
        // stays at part 3, and part 1 is not redirected by either bed.
        using var c = WithBed(bed);
        c.MM.enter_bengkelcat(true);
        c.MM.select_part_cat(asked);
        Assert.Equal(stored, c.MM.colorselect);
        Assert.Equal(label, c.MM.painttext!.Value);
        c.MM.colorpick!.SetHex("#00FF00");
        c.Step();
        Assert.Equal(new Color(0, 1, 0), c.MM.material0[stored - 1].Color);
        c.MM.buy_paint();
        Assert.Equal("#00FF00", c.Store.GetString("truck0paint" + stored));
        // The price is taken from both the live money and the stored money; checking one alone
        // would miss a purchase that is undone at the next load.
        Assert.Equal(1000000 - c.MM.harga_ganti_Warna, c.MM.uang);
        Assert.Equal(1000000 - c.MM.harga_ganti_Warna, c.Store.GetInt("uang"));
        Assert.True(c.MM.submenucat!.ActiveSelf);
        Assert.False(c.MM.paintmenu!.ActiveSelf);
    }

    [Fact]
    public void Part_2_shows_on_its_material_and_the_one_that_follows_it()
    {
        using var c = WithBed(1);
        c.MM.select_part_cat(2);
        c.MM.colorpick!.SetHex("#0000FF");
        c.Step();
        Assert.Equal(new Color(0, 0, 1), c.MM.material0[1].Color);
        // The second material of part 2 is index 4, not the neighbouring index 2, so a change to
        // the order of material0 breaks this pairing.
        Assert.Equal(new Color(0, 0, 1), c.MM.material0[4].Color);
        Assert.Equal(Color.White, c.MM.material0[0].Color);
    }

    [Fact]
    public void Too_little_money_says_so_and_keeps_the_paint_unbought_and_leaving_puts_the_stored_colour_back()
    {
        // 14999 has to be below harga_ganti_Warna for this test to mean anything; a price lowered
        // to that amount would turn the refusal into a purchase.
        using var c = WithBed(1, money: 14999);
        c.MM.enter_bengkelcat(true);
        c.MM.select_part_cat(1);
        c.MM.colorpick!.SetHex("#123456");
        c.Step();
        c.MM.buy_paint();
        Assert.Equal("Not enough money", c.MM.uangtidakcukup!.Value);
        Assert.Equal("#FFFFFF", c.Store.GetString("truck0paint1"));
        Assert.Equal(14999, c.MM.uang);
        // Leaving discards the trial colour: after the next step the material is back to the
        // stored #FFFFFF, and the notice is reset to a single space rather than to an empty text.
        c.MM.enter_bengkelcat(false);
        c.Step();
        Assert.Equal(Color.White, c.MM.material0[0].Color);
        Assert.Equal(" ", c.MM.uangtidakcukup.Value);
    }

    [Fact]
    public void A_skin_is_picked_from_the_pictures_with_the_picker_tried_on_bought_and_loaded_again()
    {
        string png = Path.Combine(pictures, "batik.png");
        // The 4 by 4 size is what identifies this picture later, when the texture on the material
        // is compared by width and height.
        TestPng.Write(png, 4, 4, (x, y) => ((byte)(x * 60), (byte)(y * 60), 90, 255));
        File.WriteAllText(Path.Combine(pictures, "notes.txt"), "not a picture");
        // One store serves both runs. The first run is disposed before the second starts, so the
        // skin seen there can only have come through the saved path.
        var store = SaveStore.InMemory();
        store.SetInt("uang", 100000);
        using (var c = new ClassicRun(store: store))
        {
            // The folders have to be replaced before PickImage, which lists the pictures folder;
            // the text file placed there must not appear in the list.
            c.Host.Context.App.Services = new PlatformServices { Folders = new FixedFolders(pictures, pictures: pictures) };
            c.MM.enter_bengkelcat(true);
            c.MM.select_part_cat(1);
            c.MM.PickImage();
            c.Step();
            var picker = c.Find("skin_picker");
            Assert.True(picker.ActiveSelf);
            Assert.Equal(Main_Manager.PickerTitle, picker.Transform.Find("box")!.Find("title")!.GameObject.GetComponent<Text>()!.Value);
            // Destroyed entries are filtered out because they can still be among the children when
            // the list is read.
            var files = picker.Transform.Find("box")!.Find("files")!.Children.Select(t => t.GameObject).Where(g => !g.IsDestroyed).ToList();
            Assert.Equal(new[] { "batik.png" }, files.Select(f => Kalvora.Game.scenes.Ui.LabelOf(f.GetComponent<Button>()!).Value));
            Assert.True(files[0].GetComponent<Button>()!.Click());
            c.Step();
            Assert.False(picker.ActiveSelf);
            Assert.True(c.Run.Host.Context.Log.Contains("Image path: " + png));
            var tried = c.MM.material0[0].MainTexture;
            Assert.Equal((4, 4), (tried!.Width, tried.Height));
            // Trying a skin on changes only the material; the key appears once buyskin has been
            // paid.
            Assert.False(store.HasKey("truck0skin1"));

            c.MM.buyskin();
            Assert.Equal(png, store.GetString("truck0skin1"));
            Assert.Equal(100000 - c.MM.harga_ganti_Warna, c.MM.uang);
        }
        using var again = new ClassicRun(store: store);
        Assert.Equal((4, 4), (again.MM.material0[0].MainTexture!.Width, again.MM.material0[0].MainTexture!.Height));
    }

    [Fact]
    public void A_skin_with_too_little_money_or_none_picked_costs_nothing()
    {
        using var c = WithBed(1, money: 100000);
        c.MM.select_part_cat(1);
        c.MM.buyskin();
        Assert.False(c.Store.HasKey("truck0skin1"));
        Assert.Equal(100000, c.MM.uang);
        // A path is now present, so the first reason for refusal is gone. Only the live money is
        // lowered, to 10, while the store still holds 100000.
        c.MM.path_temp = "/somewhere/a.png";
        c.MM.uang = 10;
        c.MM.buyskin();
        Assert.False(c.Store.HasKey("truck0skin1"));
    }
}
