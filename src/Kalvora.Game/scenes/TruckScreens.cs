using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.scenes;

/// <summary>
/// The truck dealer's screens and the on-foot and driving controls: the buttons the service points
/// show, the catalogue with one card per cab, the sell screen, the get-out hint, the walking
/// controls and the get-out button of the driving controls.
/// </summary>
public static class TruckScreens
{
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), TopRight = new(1, 1), BottomRight = new(1, 0), BottomLeft = new(0, 0);

    public static void Build(game_manager gm, GameObject canvas, ContentDb content, Action<Text, string> tr)
    {
        var buttons = ServiceButtons(gm, canvas, tr);
        Catalogue(gm, canvas, content.Catalogue, buttons, tr);
        SellScreen(gm, buttons, tr);
        OnFootControls(gm, canvas, tr);
        DrivingControls(gm, canvas, tr);

        // Under the light buttons and above the tutorial hint.
        var hint = Ui.Panel(canvas, "txt_turun_kendaraan", Top, new(0, -148), new(560, 48), Ui.PanelColor, 12);
        tr(Ui.Label(hint.GameObject, "text", "", Center, Vector2.Zero, new(540, 44), 20, color: Ui.Accent), "hint_get_out");
        hint.GameObject.SetActive(false);
        gm.txt_turun_kendaraan = hint.GameObject;
    }

    /// <summary>The buttons a service point shows while the walker stands in it; each hidden until then.</summary>
    static GameObject ServiceButtons(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        var holder = Ui.Node(canvas, "trigger_buttons", new(1, 0.5f), new(-24, 0), new(240, 150));
        GameObject B(string name, string key, int slot, Action? click, string shortcut = "")
        {
            var b = Ui.Button(holder, name, "", new(0.5f, 0.5f), new(0, 38 - slot * 76), new(240, 60), click, Ui.Accent, 23);
            var label = Ui.LabelOf(b);
            label.Color = Color.Black;
            label.Bold = true;
            tr(label, key);
            if (shortcut.Length > 0) b.GameObject.AddComponent<KeyShortcut>().button = shortcut;
            b.GameObject.SetActive(false);
            return b.GameObject;
        }
        gm.ui_btn_belitruk = B("ui_btn_belitruk", "btn_buy_truck", 0, null);
        gm.ui_btn_jualtruk = B("ui_btn_jualtruk", "btn_sell_truck", 0, () =>
        {
            gm.set_jual_truk();
            gm.ui_jualtruk?.SetActive(true);
        });
        gm.ui_btn_masuktruk = B("ui_btn_masuktruk", "btn_enter_truck", 1, gm.EnterTruck, GameInputs.TruckDoor);
        // The shops and the home screens hang their openers on these; until one does, its button stays away.
        gm.ui_btn_loadbak = B("ui_btn_loadbak", "btn_shop_bed", 0, null);
        gm.ui_btn_paint = B("ui_btn_paint", "btn_shop_paint", 0, null);
        gm.ui_btn_bodykit = B("ui_btn_bodykit", "btn_shop_bodykit", 0, null);
        gm.ui_btn_skin = B("ui_btn_skin", "btn_shop_skin", 0, null);
        gm.ui_btn_rumah_custom = B("ui_btn_rumah_custom", "btn_home_custom", 0, null);
        gm.ui_btn_home_in = B("ui_btn_home_in", "btn_home_in", 1, null);
        foreach (var b in new[] { gm.ui_btn_loadbak, gm.ui_btn_paint, gm.ui_btn_bodykit, gm.ui_btn_skin, gm.ui_btn_rumah_custom, gm.ui_btn_home_in })
            b.AddComponent<OnlyWhenWired>();
        return holder;
    }

    /// <summary>One card per cab; Back drops the preview, Buy buys the previewed cab.</summary>
    static void Catalogue(game_manager gm, GameObject canvas, CatalogueData catalogue, GameObject serviceButtons, Action<Text, string> tr)
    {
        int count = catalogue.head.Count;
        var shop = new ShopScreen<CatalogueView>(gm, gm.Dealer, canvas, "ui_belitruk", count, new ShopLayout(), "catalogue_title", "catalogue_hint", tr);
        shop.View.shop_camera = FindInactive("camera_preview");
        shop.View.hidden_while_open = serviceButtons;
        for (int i = 0; i < count; i++)
        {
            int id = i;
            var card = shop.Card(i, "card_" + i, () => gm.pilih_truk(id));
            gm.txt_truck_label.Add(Ui.LabelOf(card));
        }
        shop.Finish("back_pilih_truk", "catalogue_back", "beli_truk", "catalogue_buy", gm.beli_truk, tr);
        gm.ui_belitruk = shop.Box;
        shop.OpenWith(gm.ui_btn_belitruk);
    }

    static GameObject? FindInactive(string name) =>
        GameHost.Current?.FindAll(g => g.Name == name, includeInactive: true).FirstOrDefault();

    /// <summary>On a canvas of its own above the HUD and its hints; the purchase panels stay above it.</summary>
    static void SellScreen(game_manager gm, GameObject serviceButtons, Action<Text, string> tr)
    {
        var canvas = Ui.Canvas("dealer_canvas", sortOrder: 5);
        var shade = Ui.Stretch(canvas, "ui_jualtruk");
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        shade.AddComponent<HideWhileOpen>().target = serviceButtons;
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(560, 330), Ui.ModalColor).GameObject;
        tr(Ui.Label(box, "title", "", Top, new(0, -28), new(500, 44), 30, bold: true), "sell_title");
        gm.txt_jualtruk = Ui.Label(box, "txt_jualtruk", "", Top, new(0, -110), new(500, 80), 26, color: Ui.Accent, bold: true);
        tr(Ui.Label(box, "text", "", Top, new(0, -178), new(500, 50), 18, color: Ui.MutedText), "sell_text");
        var cancel = Ui.Button(box, "cancel", "", Bottom, new(-130, 26), new(220, 54), () => shade.SetActive(false), fontSize: 22);
        tr(Ui.LabelOf(cancel), "sell_cancel");
        var sell = Ui.Button(box, "jual_truk", "", Bottom, new(130, 26), new(220, 54), gm.jual_truk, Ui.Accent, 24);
        var label = Ui.LabelOf(sell);
        label.Color = Color.Black;
        label.Bold = true;
        tr(label, "sell_confirm");
        shade.SetActive(false);
        gm.ui_jualtruk = shade;
    }

    /// <summary>The walking controls: the keys (on the panel itself), a jump button and a line on how to move.</summary>
    static void OnFootControls(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        var panel = Ui.Stretch(canvas, "ui_fps_control");
        panel.AddComponent<OnFootKeys>();
        var jump = Ui.Button(panel, "jump", "", BottomRight, new(-40, 60), new(120, 120), color: new Color(1, 1, 1, 0.2f), fontSize: 20);
        jump.HoldButtonName = "jump";
        jump.GameObject.GetComponent<Image>()!.Circle = true;
        tr(Ui.LabelOf(jump), "btn_jump");
        var hint = Ui.Label(panel, "hint", "", Bottom, new(0, 46), new(900, 26), 17, color: Ui.MutedText);
        hint.Shadow = true;
        tr(hint, "hint_on_foot");
        panel.SetActive(false);
        gm.ui_fps_control = panel;
    }

    /// <summary>A button under the get-out button that holds an on-screen button name while pressed.</summary>
    static GameObject PartButton(GameObject controls, string name, string button, string key, int row, Action<Text, string> tr)
    {
        var b = Ui.Button(controls, name, "", TopRight, new(-16, -150 - row * 58), new(220, 50), fontSize: 20);
        b.HoldButtonName = button;
        tr(Ui.LabelOf(b), key);
        b.GameObject.SetActive(false);
        return b.GameObject;
    }

    /// <summary>The get-out button, added to the driving controls the HUD builds.</summary>
    static void DrivingControls(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        var controls = canvas.Transform.Find("ui_vehicle_control")?.GameObject;
        if (controls == null)
        {
            Log.Warning("the HUD has no driving controls; the get-out button goes on the HUD itself");
            controls = Ui.Stretch(canvas, "ui_vehicle_control");
            controls.SetActive(false);
        }
        gm.ui_vehicle_control = controls;
        var exit = Ui.Button(controls, "btn_keluar_truk", "", TopRight, new(-16, -84), new(220, 56), gm.LeaveTruck, Ui.Accent, 22);
        var label = Ui.LabelOf(exit);
        label.Color = Color.Black;
        label.Bold = true;
        tr(label, "btn_exit_truck");
        exit.GameObject.AddComponent<KeyShortcut>().button = GameInputs.TruckDoor;
        var parts = controls.AddComponent<TruckPartButtons>();
        parts.hydrolis = PartButton(controls, "btn_hydrolis", "hydrolis", "btn_hydraulics", 0, tr);
        parts.spion = PartButton(controls, "btn_spion", "spion", "btn_mirrors", 1, tr);
        var hint = Ui.Label(controls, "hint_drive", "", Bottom, new(0, 46), new(900, 26), 17, color: Ui.MutedText);
        hint.Shadow = true;
        tr(hint, "hint_driving");
    }
}
