using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.home;

namespace Kalvora.Game.scenes;

/// <summary>
/// The home plot's screen: a tab per part (land, fence, garage, house), a card per variant with its
/// name and price, Buy and Back; for the garage and the house a placement panel at the side with
/// the move and turn buttons, the warning, Apply and Cancel. A camera looks down on the plot.
/// </summary>
public static class HomeShopScreen
{
    static readonly Vector2 Top = new(0.5f, 1), Right = new(1, 0.5f);

    static readonly ShopLayout Layout = new()
    {
        MaxCardWidth = 230, CardGap = 14, CardHeight = 96, CardY = -16, CardFontSize = 19, PanelHeight = 310,
        TitleY = -22, HintWidth = 720, BackSize = new(180, 48), BuySize = new(220, 48), ButtonsY = 14,
    };

    public static void Build(game_manager gm, GameObject canvas, MapLayout map, Action<Text, string> tr)
    {
        int count = new[] { world.MapGeometry.HomeParts.LandCount, world.MapGeometry.HomeParts.FenceCount, world.MapGeometry.HomeParts.GarageCount, world.MapGeometry.HomeParts.HouseCount }.Max();
        var shop = new ShopScreen<HomeShopView>(gm, gm.HomePlot, canvas, "ui_rumah_custom", count, Layout, "home_shop_title", "home_shop_hint", tr);
        var view = shop.View;
        view.hidden_while_open = canvas.Transform.Find("trigger_buttons")?.GameObject;
        view.shop_camera = PlotCamera(gm, map.Places.HomePlot);

        var menu = shop.Box.AddComponent<rumah_menu>();
        menu.GM = gm;
        gm.RM = menu;

        for (int i = 0; i < HomePlot.Parts.Length; i++)
        {
            string part = HomePlot.Parts[i];
            var tab = shop.Tab(i, HomePlot.Parts.Length, 8, "tab_home_" + part, () => gm.HomePlot.OpenShowingOwned(part), 17);
            tr(Ui.LabelOf(tab), "home_tab_" + part);
            view.tabs.Add((part, tab));
        }

        foreach (var card in shop.OptionCards("card_home_", menu.pilih_rumah, "home_owned", tr))
        {
            menu.menu_ui.Add(card.Card.GameObject);
            menu.menu_txt.Add(card.Price);
            menu.menu_image.Add(card.Icon);
            view.names.Add(card.Name);
            view.owned_marks.Add(card.Owned);
        }
        // The variant names in both languages, from the texts; the view picks the open part's.
        foreach (var part in HomePlot.Parts)
            for (int i = 0; i < count; i++)
            {
                var holder = Ui.Node(shop.Box, $"name_{part}_{i}", Top, Vector2.Zero, Vector2.One);
                var t = holder.AddComponent<Text>();
                t.Enabled = false;
                tr(t, $"home_{part}_{i}");
                view.variant_names[(part, i)] = t;
            }
        shop.Finish("back_rumah", "home_shop_back", "beli_rumah", "home_shop_buy", menu.beli_rumah, tr);

        Placement(gm, canvas, menu, tr);
        gm.HomePlot.ui_rumah_custom = shop.Box;
        shop.OpenWith(gm.ui_btn_rumah_custom);
        gm.ui_btn_home_in?.GetComponent<Button>()?.AddListener(gm.home_in);
    }

    /// <summary>The move and turn buttons, the warning, Apply and Cancel, at the window's right edge under the fuel card; shown with the garage and the house.</summary>
    static void Placement(game_manager gm, GameObject canvas, rumah_menu menu, Action<Text, string> tr)
    {
        var panel = Ui.Panel(canvas, "set_posisi", new(1, 1), new(-16, -84), new(250, 300), Ui.ModalColor).GameObject;
        panel.GetComponent<RectTransform>()!.Pivot = new(1, 1);
        panel.AddComponent<HomePlacementKeys>();
        tr(Ui.Label(panel, "title", "", Top, new(0, -20), new(240, 28), 20, bold: true), "home_place_title");
        Button Hold(string input, string label, Vector2 at)
        {
            var b = Ui.Button(panel, input, label, new(0.5f, 1), at, new(58, 46), null, Ui.ButtonColor, input.Contains('4') ? 17 : 26);
            b.HoldButtonName = input;
            return b;
        }
        // Laid out as the keys are: the turns either side of forward, the moves below.
        Hold("cr_-45", "−45°", new(-64, -56));
        Hold("cr_up", "↑", new(0, -56));
        Hold("cr_+45", "+45°", new(64, -56));
        Hold("cr_left", "←", new(-64, -108));
        Hold("cr_down", "↓", new(0, -108));
        Hold("cr_right", "→", new(64, -108));
        tr(Ui.Label(panel, "keys", "", Top, new(0, -162), new(240, 20), 13, color: Ui.MutedText), "home_place_keys");
        var apply = Ui.Button(panel, "apply_pos", "", new(0.5f, 0), new(60, 14), new(110, 44), gm.apply_home_pos, Ui.Accent, 19);
        Ui.LabelOf(apply).Color = Color.Black;
        Ui.LabelOf(apply).Bold = true;
        tr(Ui.LabelOf(apply), "home_place_apply");
        var cancel = Ui.Button(panel, "cancel_pos", "", new(0.5f, 0), new(-60, 14), new(110, 44), gm.reset_transform_home, Ui.ButtonColor, 19);
        tr(Ui.LabelOf(cancel), "home_place_cancel");
        var warning = Ui.Panel(panel, "warning_text", Top, new(0, -190), new(234, 44), Ui.Warning, 8).GameObject;
        tr(Ui.Label(warning, "label", "", new(0.5f, 0.5f), Vector2.Zero, new(226, 40), 15, bold: true), "home_place_warning");
        warning.SetActive(false);
        menu.set_posisi = panel;
        menu.warning_text = warning;
        menu.apply_pos = apply;
        panel.SetActive(false);
    }

    /// <summary>A camera high in front of the plot, looking down on it over the gate.</summary>
    static GameObject PlotCamera(game_manager gm, PlaceDef plot)
    {
        var go = new GameObject("camera_rumah_custom");
        var turn = MathUtil.FromEuler(new Vector3(0, plot.YawDeg, 0));
        var centre = plot.PositionM.ToVector3();
        // Aimed short of the middle, so the whole plot stands above the card menu along the bottom.
        var eye = centre + Vector3.Transform(new Vector3(0, 45f, plot.FootprintM.Z / 2 + 20f), turn);
        go.Transform.Position = eye;
        go.Transform.LookAt(centre + Vector3.Transform(new Vector3(0, 0, plot.FootprintM.Z / 2 - 2f), turn));
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.Depth = 5;
        gm.cam.Add(cam);
        go.SetActive(false);
        return go;
    }
}

/// <summary>The home plot's screen: the chosen card lit, the owned variant marked, the open tab lit, the variant names on the cards.</summary>
public sealed class HomeShopView : ShopView
{
    public List<(string Part, Button Tab)> tabs = new();
    public List<Text> names = new();
    public List<GameObject> owned_marks = new();
    /// <summary>Hidden texts that carry each variant's name in the player's language.</summary>
    public Dictionary<(string Part, int Id), Text> variant_names = new();

    string Open => gm?.RM?.name_custom ?? "";

    protected override int SelectedCard => gm?.selected_custom_rumah ?? -1;

    protected override void Update()
    {
        base.Update();
        if (gm == null) return;
        string open = Open;
        foreach (var (part, tab) in tabs)
            if (tab.GetComponent<Image>() is { } img)
            {
                img.Color = part == open ? Ui.Accent : Ui.ButtonColor;
                Ui.LabelOf(tab).Color = part == open ? Color.Black : Ui.TextColor;
            }
        for (int i = 0; i < names.Count; i++)
            names[i].Value = variant_names.TryGetValue((open, i), out var t) ? t.Value : "";
    }

    protected override void MarkCard(int index)
    {
        if (index < owned_marks.Count)
            owned_marks[index].SetActive(gm != null && Open.Length > 0 && gm.HomePlot.Owned(Open) == index);
    }
}

/// <summary>While the placement controls show, the keys move and turn the building instead of the walker.</summary>
public sealed class HomePlacementKeys : Component
{
    protected override void OnEnable() => GameHost.Require.Input.SetContext(GameInputs.HomeEdit, true);

    protected override void OnDisable() => GameHost.Current?.Input.SetContext(GameInputs.HomeEdit, false);
}
