using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.scenes;

/// <summary>
/// The body-kit shop: a tab per category above the card menu (<see cref="bodykit_menu"/>), a card
/// per option of the open category with its number, name and price; a card previews its option on
/// the owned truck, Buy buys it, Back drops the preview. The bed tabs work only while the owned bed
/// has that category. The shop's orbit camera circles the truck; the body-kit service button opens it.
/// </summary>
public static class BodykitShopScreen
{
    static readonly ShopLayout Layout = new()
    {
        MaxCardWidth = 210, CardGap = 14, CardHeight = 96, CardY = -14, CardFontSize = 19, PanelHeight = 330,
        TitleY = -22, HintWidth = 760, BackSize = new(180, 48), BuySize = new(220, 48), ButtonsY = 14,
    };

    /// <summary>The most options any category has on any cab or bed of the catalogue: the number of cards.</summary>
    public static int CardCount(CatalogueData c) =>
        new[] { c.velg.Count, c.tires.Count }
            .Concat(c.head.SelectMany(h => new[] { h.kit_lampu.Count, h.kit_spion.Count, h.kit_atap.Count, h.kit_hbump.Count, h.kit_strobo.Count }))
            .Concat(c.loadbak.SelectMany(b => new[] { b.kit_cover.Count, b.kit_terpal.Count, b.kit_lbbump.Count }))
            .Max();

    /// <summary>The catalogue's name of option <paramref name="i"/> of the category on the owned cab or bed.</summary>
    public static string OptionName(CatalogueData c, BodykitCategory cat, int head, int bed, int i)
    {
        var cab = head >= 0 && head < c.head.Count ? c.head[head] : null;
        var lb = bed >= 1 && bed <= c.loadbak.Count ? c.loadbak[bed - 1] : null;
        IReadOnlyList<string>? names = cat.kitname switch
        {
            "lampu" => cab?.kit_lampu, "spion" => cab?.kit_spion, "roof" => cab?.kit_atap, "bumper" => cab?.kit_hbump, "strobo" => cab?.kit_strobo,
            "terpal" => lb?.kit_terpal, "cover" => lb?.kit_cover, "lb_bumper" => lb?.kit_lbbump, "velg" => c.velg, _ => c.tires,
        };
        return names != null && i < names.Count ? names[i] : "";
    }

    /// <summary>Where the orbit camera looks at each category: yaw from the truck's heading, pitch, distance (m), the point along the truck (m, ahead +) and its height (m).</summary>
    static (float Yaw, float Pitch, float Distance, float Along, float Height) ViewOf(BodykitCategory c) => c.kitname switch
    {
        // The front from the side: a shop's wall is often right ahead of a truck parked at its door.
        "lampu" or "bumper" => (150, 10, 7f, 2.8f, 0.3f),
        "strobo" or "spion" or "roof" => (140, 20, 9f, 2.2f, 1.2f),
        "terpal" or "cover" => (35, 28, 12f, -2.2f, 0.8f),
        "lb_bumper" => (28, 12, 6.5f, -3.5f, -0.3f),
        _ => (95, 8, 9.5f, 0, -0.6f),
    };

    /// <summary>Turns the shop's camera to the part of the truck the category fits; the panel covers the lower part of the screen, so the point sits low.</summary>
    static void Aim(game_manager gm, BodykitCategory c)
    {
        if (gm.camera_bodykit?.GetComponent<CameraMove>() is not { } orbit || gm.OwnedTruck is not { } truck) return;
        var (yaw, pitch, distance, along, height) = ViewOf(c);
        ShopCamera.Aim(orbit, truck, yaw, pitch, distance, along, height);
    }

    public static void Build(game_manager gm, GameObject canvas, CatalogueData catalogue, Action<Text, string> tr)
    {
        int count = CardCount(catalogue);
        var shop = new ShopScreen<BodykitShopView>(gm, gm.Bodykits, canvas, "ui_bodykit", count, Layout, "bodykit_shop_title", "bodykit_shop_hint", tr);
        var view = shop.View;
        view.catalogue = catalogue;
        view.hidden_while_open = canvas.Transform.Find("trigger_buttons")?.GameObject;
        // Low and close: the lamps, bumpers and rims are at the front and the wheels.
        gm.camera_bodykit = view.shop_camera = ShopCamera.Orbit(gm, "camera_bodykit", new Vector3(12, 210, 0), distance: 11f, minDistance: 3f, maxDistance: 20f);

        gm.Bodykits.CategoryOpened += c => Aim(gm, c);

        var menu = shop.Box.AddComponent<bodykit_menu>();
        menu.GM = gm;
        gm.BM = menu;

        // The category tabs, in one row under the hint.
        var cats = BodykitCategory.All;
        for (int i = 0; i < cats.Count; i++)
        {
            var cat = cats[i];
            var tab = shop.Tab(i, cats.Count, 6, "tab_bodykit_" + cat.kitname, () => gm.Bodykits.OpenShowingOwned(cat), 16);
            tr(Ui.LabelOf(tab), "bodykit_tab_" + cat.kitname);
            view.tabs.Add((cat, tab));
        }

        foreach (var card in shop.OptionCards("card_bodykit_", menu.pilih_kit, "bodykit_owned", tr))
        {
            menu.menu_ui.Add(card.Card.GameObject);
            menu.menu_txt.Add(card.Price);
            menu.menu_image.Add(card.Icon);
            view.names.Add(card.Name);
            view.owned_marks.Add(card.Owned);
        }
        shop.Finish("back_bodykit", "bodykit_shop_back", "beli_bodykit", "bodykit_shop_buy", menu.beli, tr);
        gm.ui_bodykit = shop.Box;

        shop.OpenWith(gm.ui_btn_bodykit);
        gm.ui_btn_bodykit?.AddComponent<OnlyWithTruck>().gm = gm;
    }
}
