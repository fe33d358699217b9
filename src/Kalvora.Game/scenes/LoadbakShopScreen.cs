using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// The cargo-bed shop: one card per bed id, "no bed" first, each with its price; a card previews
/// its bed on the owned truck, Buy buys the previewed one, Back drops the preview. The shop's orbit
/// camera circles the truck while it is open. The bed shop's service button opens it.
/// </summary>
public static class LoadbakShopScreen
{
    static readonly Vector2 Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    static readonly ShopLayout Layout = new()
    {
        MaxCardWidth = 220, CardGap = 14, CardHeight = 104, CardY = 0, CardFontSize = 20, PanelHeight = 268,
        TitleY = -22, HintWidth = 760, BackSize = new(180, 50), BuySize = new(220, 50), ButtonsY = 16,
    };

    public static void Build(game_manager gm, GameObject canvas, CatalogueData catalogue, TextsData texts, Action<Text, string> tr)
    {
        int count = catalogue.loadbak.Count + 1;
        var shop = new ShopScreen<LoadbakShopView>(gm, gm.BedShop, canvas, "ui_beli_loadbak", count, Layout, "bed_shop_title", "bed_shop_hint", tr);
        var view = shop.View;
        view.hidden_while_open = canvas.Transform.Find("trigger_buttons")?.GameObject;
        // Circles the owned truck from above its bed.
        gm.camera_loadbak = view.shop_camera = ShopCamera.Orbit(gm, "camera_loadbak", new Vector3(16, 140, 0), distance: 13f, minDistance: 7f, maxDistance: 22f);
        float cardW = shop.CardWidth;
        for (int i = 0; i < count; i++)
        {
            int id = i;
            var card = shop.Card(i, "card_loadbak_" + i, () => gm.pilih_loadbak(id));
            var name = Ui.LabelOf(card);
            name.GameObject.GetComponent<RectTransform>()!.Place(Top, new(0, -10), new(cardW - 12, 40));
            if (i == 0) tr(name, "bed_none");
            else if (texts.Entries.ContainsKey("bed_name_" + i)) tr(name, "bed_name_" + i);
            else name.Value = catalogue.loadbak[i - 1].Name;
            var price = Ui.Label(card.GameObject, "label", "", Bottom, new(0, 12), new(cardW - 12, 34), 22, color: Ui.Accent, bold: true);
            gm.txt_loadbak_label.Add(price);
            var owned = Ui.Label(card.GameObject, "owned", "", new(1, 1), new(-6, -4), new(90, 18), 13, TextAnchor.UpperRight, Ui.MutedText);
            tr(owned, "bed_owned");
            view.owned_marks.Add(owned.GameObject);
        }
        shop.Finish("back_loadbak", "bed_shop_back", "beli_loadbak", "bed_shop_buy", gm.beli_loadbak, tr);
        gm.ui_loadbak = shop.Box;

        shop.OpenWith(gm.ui_btn_loadbak);
        gm.ui_btn_loadbak?.AddComponent<OnlyWithTruck>().gm = gm;
    }
}
