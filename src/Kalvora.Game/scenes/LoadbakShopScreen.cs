using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.scenes;

/// <summary>
/// The cargo-bed shop: one card per bed id, "no bed" first, each with its price; a card previews
/// its bed on the owned truck, Buy buys the previewed one, Back drops the preview. The shop's orbit
/// camera circles the truck while it is open. The bed shop's service button opens it.
/// </summary>
public static class LoadbakShopScreen
{
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), BottomLeft = new(0, 0), BottomRight = new(1, 0);

    public static void Build(game_manager gm, GameObject canvas, CatalogueData catalogue, TextsData texts, Action<Text, string> tr)
    {
        int count = catalogue.loadbak.Count + 1;
        float cardW = Math.Min(220, (Ui.NarrowestWidth - 40f) / count - 14);
        var panel = Ui.Panel(canvas, "ui_beli_loadbak", Bottom, new(0, 16), new(Math.Min(Ui.NarrowestWidth, Math.Max(760, count * (cardW + 14) + 40)), 268));
        var box = panel.GameObject;
        tr(Ui.Label(box, "title", "", Top, new(0, -22), new(600, 40), 30, bold: true), "bed_shop_title");
        tr(Ui.Label(box, "subtitle", "", Top, new(0, -56), new(760, 26), 18, color: Ui.MutedText), "bed_shop_hint");

        var view = box.AddComponent<LoadbakShopView>();
        view.gm = gm;
        view.hidden_while_open = canvas.Transform.Find("trigger_buttons")?.GameObject;
        view.orbit_camera = OrbitCamera(gm);
        for (int i = 0; i < count; i++)
        {
            int id = i;
            float x = (i - (count - 1) / 2f) * (cardW + 14);
            var card = Ui.Button(box, "card_loadbak_" + i, "", Center, new(x, 0), new(cardW, 104), () => gm.pilih_loadbak(id), Ui.CardColor, 20);
            var name = Ui.LabelOf(card);
            name.GameObject.GetComponent<RectTransform>()!.Place(Top, new(0, -10), new(cardW - 12, 40));
            if (i == 0) tr(name, "bed_none");
            else if (texts.Entries.ContainsKey("bed_name_" + i)) tr(name, "bed_name_" + i);
            else name.Value = catalogue.loadbak[i - 1].Name;
            var price = Ui.Label(card.GameObject, "label", "", Bottom, new(0, 12), new(cardW - 12, 34), 22, color: Ui.Accent, bold: true);
            gm.txt_loadbak_label.Add(price);
            var owned = Ui.Label(card.GameObject, "owned", "", new(1, 1), new(-6, -4), new(90, 18), 13, TextAnchor.UpperRight, Ui.MutedText);
            tr(owned, "bed_owned");
            view.cards.Add(card.GetComponent<Image>()!);
            view.owned_marks.Add(owned.GameObject);
        }

        var back = Ui.Button(box, "back_loadbak", "", BottomLeft, new(24, 16), new(180, 50), gm.CloseBedShop, fontSize: 22);
        tr(Ui.LabelOf(back), "bed_shop_back");
        var buy = Ui.Button(box, "beli_loadbak", "", BottomRight, new(-24, 16), new(220, 50), gm.beli_loadbak, Ui.Accent, 24);
        var buyLabel = Ui.LabelOf(buy);
        buyLabel.Color = Color.Black;
        buyLabel.Bold = true;
        tr(buyLabel, "bed_shop_buy");

        box.SetActive(false);
        gm.ui_loadbak = box;

        if (gm.ui_btn_loadbak is { } opener)
        {
            opener.GetComponent<Button>()?.AddListener(() => gm.OpenBedShop());
            opener.AddComponent<OnlyWithTruck>().gm = gm;
        }
        else Log.Warning("no bed shop button: the cargo-bed shop cannot be opened");
    }

    /// <summary>Circles the owned truck from above its bed; dragging and the wheel move it.</summary>
    static GameObject OrbitCamera(game_manager gm)
    {
        var go = new GameObject("camera_loadbak");
        go.Transform.Rotation = MathUtil.FromEuler(new Vector3(16, 140, 0));
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.Depth = 5;
        gm.cam.Add(cam);
        var orbit = go.AddComponent<CameraMove>();
        orbit.distance = 13f;
        orbit.minDistance = 7f;
        orbit.maxDistance = 22f;
        orbit.xSpeed = 12f;
        orbit.ySpeed = 6f;
        orbit.yMinLimit = 4;
        orbit.yMaxLimit = 60;
        orbit.cameraSpeed = 1;
        orbit.canDrag = true;
        go.SetActive(false);
        gm.camera_loadbak = go;
        return go;
    }
}
