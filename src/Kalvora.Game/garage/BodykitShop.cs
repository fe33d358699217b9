using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.garage;

/// <summary>
/// The body-kit shop: open one category at a time on the card menu, preview an option on the owned
/// truck, buy it through the purchase desk. Leaving without buying puts the owned kit back.
/// The bed categories are offered only while a bed with that category is owned.
/// </summary>
public sealed class BodykitShop : IShop
{
    readonly game_manager gm;

    public BodykitShop(game_manager gm) => this.gm = gm;

    /// <summary>The card menu.</summary>
    public bodykit_menu? BM;
    /// <summary>The shop's screen and its orbit camera.</summary>
    public GameObject? ui_bodykit;
    public GameObject? camera_bodykit;
    /// <summary>Fired when a category opens with the owned option lit (the screen turns its camera to the part).</summary>
    public event Action<BodykitCategory>? CategoryOpened;
    /// <summary>Card images, one per category.</summary>
    public Texture? sp_bk_roof, sp_bk_mirror, sp_bk_light, sp_bk_fbump, sp_bk_strobo, sp_bk_terpal, sp_bk_cover, sp_bk_lbbump, sp_bk_velg, sp_bk_tires;

    public Texture? CardImage(BodykitCategory c) => c.kitname switch
    {
        "roof" => sp_bk_roof, "spion" => sp_bk_mirror, "lampu" => sp_bk_light, "bumper" => sp_bk_fbump, "strobo" => sp_bk_strobo,
        "terpal" => sp_bk_terpal, "cover" => sp_bk_cover, "lb_bumper" => sp_bk_lbbump, "velg" => sp_bk_velg, _ => sp_bk_tires,
    };

    /// <summary>The active cab of a truck, by the owned head id.</summary>
    kit_head? Cab(vehicle_kit? kit)
    {
        if (kit == null || kit.head.Count == 0) return null;
        int id = gm._akun?.head_id ?? 0;
        return kit.head[id >= 0 && id < kit.head.Count ? id : 0].GetComponent<kit_head>();
    }

    /// <summary>The owned bed of a truck, or none while no bed is owned.</summary>
    kit_loadbak? Bed(vehicle_kit? kit)
    {
        int id = gm._akun?.loadbak_id ?? 0;
        if (kit == null || id < 1 || id > kit.loadbak.Count) return null;
        return kit.loadbak[id - 1].GetComponent<kit_loadbak>();
    }

    /// <summary>How many options the category has on <paramref name="kit"/> (0 when it has nowhere to hang).</summary>
    public int OptionCount(BodykitCategory c, vehicle_kit? kit) => c.Place switch
    {
        BodykitPlace.Cab => Cab(kit) is { } cab ? c.CabParts!(cab).Count : 0,
        BodykitPlace.Bed => Bed(kit) is { } bed ? c.BedParts!(bed).Count : 0,
        BodykitPlace.Rims => kit?.wheel_custom is { all_wheel.Count: > 0 } w ? w.all_wheel[0]?.wheel_custom.Count ?? 0 : 0,
        _ => kit?.tires.Count ?? 0,
    };

    /// <summary>The category's price list on <paramref name="kit"/>, or none.</summary>
    public IReadOnlyList<int>? Prices(BodykitCategory c, vehicle_kit? kit) => c.Place switch
    {
        BodykitPlace.Cab => Cab(kit) is { } cab ? c.CabPrices!(cab) : null,
        BodykitPlace.Bed => Bed(kit) is { } bed ? c.BedPrices!(bed) : null,
        BodykitPlace.Rims => kit?.harga_wheel,
        _ => kit?.harga_tires,
    };

    /// <summary>True when the shop can offer the category now: a truck, and for the bed ones a bed with that list.</summary>
    public bool Offered(BodykitCategory c) => gm.OwnedTruck != null && OptionCount(c, gm.OwnedKit) > 0;

    /// <summary>Opens <paramref name="c"/> on the card menu; previews nothing.</summary>
    public void open(BodykitCategory c)
    {
        gm.selected_bodykit = 0;
        var menu = BM;
        if (menu == null) return;
        var image = CardImage(c);
        foreach (var card in menu.menu_ui) card?.SetActive(false);
        foreach (var img in menu.menu_image)
            if (img != null)
            {
                img.Texture = image;
                img.Enabled = image != null;
            }
        var kit = gm.TemplateKit;
        int count = OptionCount(c, kit);
        var prices = Prices(c, kit);
        if (count > menu.menu_ui.Count)
            Log.Warning($"bodykit_menu: {c.kitname} has {count} options and only {menu.menu_ui.Count} cards; the rest are not offered");
        for (int i = 0; i < count && i < menu.menu_ui.Count; i++)
        {
            menu.menu_ui[i]?.SetActive(true);
            int price = prices != null && i < prices.Count ? prices[i] : 0;
            if (i < menu.menu_txt.Count && menu.menu_txt[i] != null) menu.menu_txt[i].Value = $"{i}\nRp. {price}";
        }
        menu.kitname = c.kitname;
    }

    /// <summary>Shows option <paramref name="id"/> of the category on the owned truck.</summary>
    public void pilih(BodykitCategory c, int id)
    {
        var kit = gm.OwnedKit;
        if (kit == null)
        {
            Log.Warning($"{c.kitname}: no truck to show option {id} on");
            return;
        }
        switch (c.Place)
        {
            case BodykitPlace.Cab:
                if (Cab(kit) is { } cab) Variants.ShowOnly(c.CabParts!(cab), id, c.kitname);
                break;
            case BodykitPlace.Bed:
                if (Bed(kit) is { } bed) Variants.ShowOnly(c.BedParts!(bed), id, c.kitname);
                break;
            case BodykitPlace.Rims:
                if (kit.wheel_custom is { } wheels)
                {
                    // Every rim off first, so no position ever shows two.
                    foreach (var position in wheels.all_wheel)
                        if (position != null) foreach (var rim in position.wheel_custom) rim?.SetActive(false);
                    foreach (var position in wheels.all_wheel)
                        if (position != null) Variants.ShowOnly(position.wheel_custom, id, c.kitname);
                }
                break;
            case BodykitPlace.Tyres:
                if (gm.tires_mat == null || kit.tires.Count == 0) break;
                if (id < 0 || id >= kit.tires.Count)
                {
                    Log.Warning($"tires: option {id} does not exist ({kit.tires.Count} options); showing option 0");
                    id = 0;
                }
                gm.tires_mat.SetTexture("_Texture", kit.tires[id]);
                break;
        }
    }

    /// <summary>Buys the option chosen in <paramref name="c"/> when the gate answers; the preview stays as the owned kit.</summary>
    public void beli(BodykitCategory c)
    {
        if (gm.OwnedTruck == null || (c.OnBed && (gm._akun?.loadbak_id ?? 0) == 0))
        {
            Log.Warning($"{c.BuyName}: nothing to fit it to; nothing is bought");
            return;
        }
        gm.beli(new PurchaseOrder
        {
            Name = c.BuyName,
            Price = () => PriceQuote.At(Prices(c, gm.OwnedKit), gm.selected_bodykit, c.PriceName),
            Store = () =>
            {
                int id = gm.selected_bodykit;
                Prefs.Set(c.Key, id);
                if (gm._akun is { } profile) c.SetOwned(profile, id);
            },
            Apply = () => gm.selected_bodykit = 0,
        });
    }

    /// <summary>Puts every owned kit back on the truck, over any preview.</summary>
    public void restore()
    {
        gm.apply_bodykit();
        gm.apply_bodykit_loadbak();
        gm.apply_velg();
        gm.apply_tires();
    }

    /// <summary>Opens the shop on its first category with the owned option chosen; refused while no truck is owned.</summary>
    public bool OpenBodykitShop()
    {
        if (gm.OwnedTruck == null || ui_bodykit == null)
        {
            Log.Info("body-kit shop: no truck owned; the shop stays closed");
            return false;
        }
        ui_bodykit.SetActive(true);
        if (camera_bodykit?.GetComponent<CameraMove>() is { } orbit) orbit.target = gm.OwnedTruck.Transform;
        restore();
        OpenShowingOwned(BodykitCategory.All[0]);
        return true;
    }

    /// <summary>A category tab: opens the category with the owned option lit (and shown, as it already is).</summary>
    public void OpenShowingOwned(BodykitCategory c)
    {
        open(c);
        if (gm._akun is { } profile && BM != null) BM.pilih_kit(c.Owned(profile));
        CategoryOpened?.Invoke(c);
    }

    /// <summary>Leaves the shop; an option previewed and not bought comes off again.</summary>
    public void CloseBodykitShop()
    {
        ui_bodykit?.SetActive(false);
        restore();
    }

    bool IShop.Open() => OpenBodykitShop();
    void IShop.Close() => CloseBodykitShop();
}
