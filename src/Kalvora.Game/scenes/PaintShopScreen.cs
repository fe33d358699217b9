using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.scenes;

/// <summary>
/// The paint shop: a card per slot (body, bed, glass, rims) with its price on the left, the open
/// slot's colour picker in the middle, Buy on the right. A colour picked shows on the truck at once;
/// Back drops it. A hex the picker refuses is told on the panel. The paint service button opens it.
/// </summary>
public static class PaintShopScreen
{
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    static readonly ShopLayout Layout = new()
    {
        MaxCardWidth = 220, CardGap = 14, CardHeight = 74, CardY = 0, CardFontSize = 20, PanelHeight = 320,
        TitleY = -22, HintWidth = 900, BackSize = new(180, 48), BuySize = new(200, 48), ButtonsY = 14,
    };

    const float CardW = 205, CardH = 74;

    /// <summary>Where the orbit camera looks at each slot: yaw from the truck's heading, pitch, distance (m), the point along the truck (m, ahead +), its height (m).</summary>
    static (float Yaw, float Pitch, float Distance, float Along, float Height) ViewOf(PaintSlot s) => s switch
    {
        PaintSlot.Body => (125, 14, 10f, 1.6f, 0.2f),
        PaintSlot.Loadbak => (40, 24, 11f, -2.2f, 0.3f),
        PaintSlot.Glass => (160, 10, 7.5f, 2.6f, 1.0f),
        _ => (80, 14, 8.5f, 0, 0f),
    };

    public static void Build(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        var slots = PaintShop.Slots;
        var shop = new ShopScreen<PaintShopView>(gm, gm.Paints, canvas, "ui_paint", slots.Length, Layout, "paint_shop_title", "paint_shop_hint", tr);
        var view = shop.View;
        view.hidden_while_open = canvas.Transform.Find("trigger_buttons")?.GameObject;
        gm.Paints.camera_paint = view.shop_camera = ShopCamera.Orbit(gm, "camera_paint", new Vector3(14, 125, 0), distance: 10f, minDistance: 3f, maxDistance: 20f);
        gm.Paints.SlotOpened += s =>
        {
            if (gm.Paints.camera_paint?.GetComponent<CameraMove>() is { } orbit && gm.OwnedTruck is { } truck)
            {
                var (yaw, pitch, distance, along, height) = ViewOf(s);
                ShopCamera.Aim(orbit, truck, yaw, pitch, distance, along, height);
            }
        };

        var refused = Ui.Label(shop.Box, "paint_message", "", TopRight, new(-24, -96), new(200, 150), 17, TextAnchor.UpperLeft, new Color(1f, 0.55f, 0.45f));
        refused.GameObject.GetComponent<RectTransform>()!.Pivot = new(1, 1);
        tr(refused, "paint_hex_refused");
        refused.GameObject.SetActive(false);
        view.message = refused.GameObject;

        var prices = new Text[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            string name = slot.ToString().ToLowerInvariant();
            var card = shop.Card(i, "card_paint_" + name, () => gm.Paints.open_slot(slot));
            // Two by two on the left, under the hint.
            var rt = card.GameObject.GetComponent<RectTransform>()!;
            rt.Place(TopLeft, new(24 + (i % 2) * (CardW + 12), -96 - (i / 2) * (CardH + 12)), new(CardW, CardH), new(0, 1));
            var label = Ui.LabelOf(card);
            label.GameObject.GetComponent<RectTransform>()!.Place(Top, new(0, -8), new(CardW - 16, 30));
            label.Bold = true;
            tr(label, "paint_slot_" + (slot == PaintSlot.Loadbak ? "loadbak" : name));
            var price = Ui.Label(card.GameObject, "txt_harga_" + name + "_color", "", Bottom, new(0, 8), new(CardW - 16, 28), 20, color: Ui.Accent, bold: true);
            price.Display = v => "Rp. " + v;
            prices[i] = price;

            var root = Ui.Node(shop.Box, "fcp_" + name, TopLeft, new(452, -92), new(278, 214), pivot: new(0, 1));
            var picker = ColorPicker.Build(root);
            picker.OnColorChanged += _ =>
            {
                refused.GameObject.SetActive(false);
                if (gm.Paints.selected_slot == slot && gm.Paints.ui_paint is { ActiveInHierarchy: true }) gm.Paints.select_color(slot);
            };
            picker.HexRefused += _ => refused.GameObject.SetActive(true);
            root.SetActive(i == 0);
            switch (slot)
            {
                case PaintSlot.Body: gm.fcp_body = picker; break;
                case PaintSlot.Loadbak: gm.fcp_loadbak = picker; break;
                case PaintSlot.Glass: gm.fcp_glass = picker; break;
                default: gm.fcp_velg = picker; break;
            }
        }
        gm.txt_harga_body_color = prices[0];
        gm.txt_harga_loadbak_color = prices[1];
        gm.txt_harga_glass_color = prices[2];
        gm.txt_harga_velg_color = prices[3];

        shop.Finish("back_paint", "paint_shop_back", "beli_paint", "paint_shop_buy", gm.Paints.beli_selected, tr);
        gm.Paints.ui_paint = shop.Box;
        shop.OpenWith(gm.ui_btn_paint);
        gm.ui_btn_paint?.AddComponent<OnlyWithTruck>().gm = gm;
    }
}
