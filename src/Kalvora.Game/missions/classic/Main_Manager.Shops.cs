/*
 * Runs two drive-in shops on one pattern: what the player looks at lives in fields and materials,
 * and what is bought goes to Prefs. The entrance triggers open a shop through enter_karoseri or
 * enter_bengkelcat, and leaving reads the stored bed or colours back over the preview. Money is
 * the shared uang field, which kurangi_uang changes in memory and saveuang then writes. Start, in
 * the class's other half, runs the same reload methods to dress the truck.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.missions.classic;

// The coachbuilder (beds of truck 0) and the paint shop (colours and skins per part).
public sealed partial class Main_Manager
{
    /// <summary>
    /// The bed on view, which may differ from the fitted one: the fitted id is the stored truckbak
    /// value, and reloadbak copies it back here.
    /// </summary>
    public int truck_bak_id;
    /// <summary>Owned flag per bed id; entries 1 and 2 are used.</summary>
    public List<int> truck_bak_status = new() { 0, 0, 0 };
    public int maxbutton = 3;
    public Text? hargadisplay;
    public GameObject? buy, use, terpalmenu;
    public List<int> hargabaktruck0 = new();
    public List<Image> imageuiconkaroseri = new();
    public List<Text> textuikaroseri = new();
    public List<Texture?> spriteuikaroseritruck0 = new();
    public List<string> stringuikaroseritruck0 = new();
    public List<GameObject?> truck0_iconmuatan = new();

    /// <summary>
    /// One price for both purchases, charged per part: buy_paint and buyskin each take it.
    /// </summary>
    public int harga_ganti_Warna = 15000;
    public int colorselect;
    public List<string> truck0_painttext = new();
    public ColorPicker? colorpick;
    /// <summary>
    /// Last path the picker returned; buyskin refuses to sell while it is empty.
    /// </summary>
    public string path_temp = "";
    public GameObject? submenucat, paintmenu;
    public Text? uangtidakcukup, painttext;
    /// <summary>The truck's paint materials: part n is entry n − 1; entry 4 follows entry 1.</summary>
    public List<Material> material0 = new();
    /// <summary>Opens the in-game picker for one PNG; the scene wires it, and it calls back with the picked path.</summary>
    public Action<string, string, Action<string?>>? pick_image;

    public const string PickerTitle = "Select a PNG image", PickerType = "image/png";

    void EnsureBedStatus()
    {
        while (truck_bak_status.Count < 3) truck_bak_status.Add(0);
    }

    // Coachbuilder.

    public void enter_karoseri(bool on)
    {
        if (on)
        {
            playercanvas?.SetActive(false);
            karosericanvas?.SetActive(true);
            openkaroseri();
        }
        else
        {
            karosericanvas?.SetActive(false);
            playercanvas?.SetActive(true);
            // A bed only looked at goes back: the truck leaves with the bed it has fitted.
            if (Muatan.MTN is { } holder) holder.bak_id = Prefs.Get(SaveKeys.truckbak(truckid));
            // enablebak shows the bed and sets its mass but leaves the holder's bak_id alone, so
            // that id is restored first; otherwise a later setmuatan would work from the bed that
            // was only previewed.
            reloadbak();
            terpalmenu?.SetActive(false);
        }
    }

    /// <summary>
    /// Ownership is read from Prefs again at each opening. Each slot is checked against the lists
    /// separately, so a short list leaves that slot's picture or text as it was.
    /// </summary>
    public void openkaroseri()
    {
        reload_karoseri_stat();
        if (truckid != 0) return;
        EnsureBedStatus();
        truck_bak_status[1] = Prefs.Get(SaveKeys.truck_bed(truckid, 1));
        truck_bak_status[2] = Prefs.Get(SaveKeys.truck_bed(truckid, 2));
        for (int i = 0; i < maxbutton; i++)
        {
            if (i < imageuiconkaroseri.Count && i < spriteuikaroseritruck0.Count && spriteuikaroseritruck0[i] is { } sprite) imageuiconkaroseri[i].Texture = sprite;
            if (i < textuikaroseri.Count && i < stringuikaroseritruck0.Count) textuikaroseri[i].Value = stringuikaroseritruck0[i];
        }
    }

    bool Owned(int bed) => bed >= 0 && bed < truck_bak_status.Count && truck_bak_status[bed] == 1;

    /// <summary>
    /// Muatan also calls this after a bed key changes truck_bak_id. For truck 0, buy and use are
    /// opposites, so one shows and the other hides; an id outside the list counts as not owned.
    /// </summary>
    public void reload_karoseri_stat()
    {
        reloaduang();
        if (truckid != 0) return;
        if (hargadisplay != null && truck_bak_id >= 0 && truck_bak_id < hargabaktruck0.Count)
            hargadisplay.Value = "Price : Rp. " + Money.Grouped(hargabaktruck0[truck_bak_id]);
        bool owned = Owned(truck_bak_id);
        use?.SetActive(owned);
        buy?.SetActive(!owned);
    }

    /// <summary>
    /// 0 stores the bed on view as the fitted one without charge; 1 buys it and fits it, for truck
    /// 0 only. The purchase checks all come before the first write, so a refusal changes neither
    /// money nor ownership. Having exactly the price is enough: 15000 against a price of 15000
    /// leaves 0.
    /// </summary>
    public void buy_loadbak(int isbuy)
    {
        if (isbuy == 0)
        {
            Prefs.Set(SaveKeys.truckbak(truckid), truck_bak_id);
            return;
        }
        if (isbuy != 1 || truckid != 0) return;
        if (truck_bak_id < 0 || truck_bak_id >= hargabaktruck0.Count) return;
        int price = hargabaktruck0[truck_bak_id];
        if (uang < price) return;
        Log.Info("BUY!");
        EnsureBedStatus();
        if (truck_bak_id < truck_bak_status.Count) truck_bak_status[truck_bak_id] = 1;
        // Bed 0 is no bed: there is no key for owning it.
        if (truck_bak_id is 1 or 2) Prefs.Set(SaveKeys.truck_bed(truckid, truck_bak_id), 1);
        Prefs.Set(SaveKeys.truckbak(truckid), truck_bak_id);
        kurangi_uang(price);
        saveuang();
        reload_karoseri_stat();
    }

    void reloadbak()
    {
        truck_bak_id = Prefs.Get(SaveKeys.truckbak(truckid));
        Muatan.MTN?.enablebak(truck_bak_id);
        Log.Info("RELOAD" + Money.Plain(truck_bak_id));
        if (truckid != 0 || truck_bak_id == 0) return;
        // The icons have no entry for bed 0, so they sit one below the bed id: bed 2 shows entry 1
        // and hides the others.
        for (int i = 0; i < truck0_iconmuatan.Count; i++) truck0_iconmuatan[i]?.SetActive(i == truck_bak_id - 1);
    }

    // Paint shop.

    public void enter_bengkelcat(bool on)
    {
        if (on)
        {
            bengkelcatcanvas?.SetActive(true);
            playercanvas?.SetActive(false);
        }
        else
        {
            bengkelcatcanvas?.SetActive(false);
            playercanvas?.SetActive(true);
            // Leaving without buying puts back the stored colours.
            reload_cat();
        }
    }

    public void select_part_cat(int part)
    {
        reloaduang();
        // Part 3 has its own paint when bed 2 is on: it becomes 4 and so reaches material0[3],
        // while with another bed it stays 3 and reaches material0[2].
        colorselect = part == 3 && truck_bak_id == 2 ? 4 : part;
        if (truckid == 0 && painttext != null && colorselect - 1 >= 0 && colorselect - 1 < truck0_painttext.Count)
            painttext.Value = truck0_painttext[colorselect - 1];
        // The picker must start from the part's present colour, because PreviewPaint copies the
        // picker onto the selected part at every Update.
        if (colorpick != null && colorselect >= 1 && colorselect <= material0.Count) colorpick.SetColor(material0[colorselect - 1].Color);
    }

    /// <summary>
    /// Called from Update. A colorselect of 0 means no part is chosen, and then the materials are
    /// left alone.
    /// </summary>
    void PreviewPaint()
    {
        if (colorpick == null || colorselect == 0) return;
        var c = colorpick.color_now;
        switch (colorselect)
        {
            case 1: Tint(0, c); break;
            case 2: Tint(1, c); Tint(4, c); break;
            case 3: Tint(2, c); break;
            case 4: Tint(3, c); break;
        }
    }

    void Tint(int index, Color c)
    {
        // Writes only on a real change, since this runs every frame; an entry the list lacks is
        // skipped.
        if (index < material0.Count && material0[index].Color != c) material0[index].Color = c;
    }

    public void buy_paint()
    {
        if (uang < harga_ganti_Warna)
        {
            if (uangtidakcukup != null) uangtidakcukup.Value = "Not enough money";
            return;
        }
        if (colorselect < 1 || colorpick == null) return;
        // Only the hex text needs storing here: the preview has already put the colour on the
        // material.
        Prefs.Set(SaveKeys.truck_paint(truckid, colorselect), colorpick.colorhex_now);
        kurangi_uang(harga_ganti_Warna);
        saveuang();
        reloaduang();
        submenucat?.SetActive(true);
        paintmenu?.SetActive(false);
    }

    void reload_cat()
    {
        if (uangtidakcukup != null) uangtidakcukup.Value = " ";
        // Deselecting stops PreviewPaint from laying the picker's colour over the stored ones at
        // the next Update.
        colorselect = 0;
        for (int n = 1; n <= material0.Count; n++)
        {
            var key = SaveKeys.truck_paint(truckid, n);
            // A part with no stored colour gets white written to Prefs, so the read below finds a
            // value.
            if (!Prefs.Has(key)) Prefs.Set(key, "#FFFFFF");
            string text = Prefs.Get(key);
            if (ColorPicker.TryParse(text, out var c)) material0[n - 1].Color = c;
            else Log.Warning($"paint of part {n} is '{text}', not a colour; the part stays as it was");
        }
    }

    void loadskin()
    {
        for (int n = 1; n <= material0.Count; n++)
        {
            string path = Prefs.Get(SaveKeys.truck_skin(truckid, n));
            if (path.Length > 0 && SkinImage.Load(path) is { } texture) material0[n - 1].MainTexture = texture;
            // Mirroring comes after each load, so a texture loaded into entry 4 on the fifth pass
            // is replaced by entry 1's.
            MirrorSkin();
        }
    }

    void MirrorSkin()
    {
        if (material0.Count > 4) material0[4].MainTexture = material0[1].MainTexture;
    }

    public void PickImage()
    {
        if (pick_image == null)
        {
            Log.Info("Permission result: Denied");
            return;
        }
        Log.Info("Permission result: Granted");
        pick_image(PickerTitle, PickerType, path =>
        {
            // No path means nothing was picked, and the earlier path_temp stays. Otherwise the
            // skin goes to the part selected when this callback runs, not when the picker opened.
            if (string.IsNullOrEmpty(path)) return;
            Log.Info("Image path: " + path);
            path_temp = path;
            applyskin(colorselect, path);
        });
    }

    /// <summary>
    /// Shows the skin without charging or storing it; buyskin does both. Part 0, meaning none
    /// selected, is turned away.
    /// </summary>
    public void applyskin(int part, string path)
    {
        if (part < 1 || part > material0.Count) return;
        if (SkinImage.Load(path) is not { } texture)
        {
            Log.Warning($"the skin {path} could not be loaded; the part keeps its look");
            return;
        }
        material0[part - 1].MainTexture = texture;
        MirrorSkin();
    }

    public void buyskin()
    {
        if (uang < harga_ganti_Warna || colorselect < 1 || path_temp.Length == 0) return;
        // The path is stored, not the picture: loadskin opens that file again at the next start,
        // and keeps the material's own texture if it cannot be loaded.
        Prefs.Set(SaveKeys.truck_skin(truckid, colorselect), path_temp);
        kurangi_uang(harga_ganti_Warna);
        saveuang();
        reloaduang();
    }
}
