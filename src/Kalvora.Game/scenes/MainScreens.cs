using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>The HUD, the pause menu with the settings, the on-screen driving controls and the shop label cards.</summary>
public static class MainScreens
{
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Center = new(0.5f, 0.5f), BottomLeft = new(0, 0), BottomRight = new(1, 0);

    public static void Build(game_manager gm, ContentDb content)
    {
        var canvas = Ui.Canvas("hud_canvas");
        var lang = canvas.AddComponent<option>();
        var keyTexts = canvas.AddComponent<KeyTexts>();
        keyTexts.lang = lang;
        var texts = content.Texts;
        void Tr(Text t, string key)
        {
            if (!texts.Entries.TryGetValue(key, out var e))
            {
                Log.Warning($"no text for '{key}' in {ContentLoader.TextsFile}");
                return;
            }
            // Key names come from the bindings ("{jump}: jump").
            var bindings = ControlBindings.Current?.Effective ?? content.Bindings;
            string en = bindings.Fill(e.En, "en");
            if (e.En.Contains('{') || e.Id.Contains('{')) keyTexts.Add(t, lang.text_ui.Count, e.En, e.Id);
            lang.Add(t, en, bindings.Fill(e.Id, "id"));
            t.Value = en;
        }

        BuildHud(gm, canvas, Tr);
        DrivingHud.Build(gm, canvas, content, Tr);
        LightsHud.Build(gm, canvas, Tr);
        CameraHud.Build(gm, canvas, Tr);
        RgbHud.Build(canvas, Tr);
        BuildShopCards(gm, canvas, Tr);
        FuelStationScreen.Build(gm, canvas, content, Tr);
        TruckScreens.Build(gm, canvas, content, Tr);
        // After the truck screens: the bed shop opens from their service button, the bed button joins their driving controls.
        LoadbakShopScreen.Build(gm, canvas, content.Catalogue, texts, Tr);
        BodykitShopScreen.Build(gm, canvas, content.Catalogue, Tr);
        PaintShopScreen.Build(gm, canvas, Tr);
        HomeShopScreen.Build(gm, canvas, content.Map(gm.map_scene), Tr);
        SkinShopScreen.Build(gm, canvas, Tr);
        MissionScreens.Build(gm, canvas, content, Tr);
        WashScreen.Build(gm, canvas, Tr);
        PhotoModeScreen.Build(gm, canvas, Tr);
        var firstHelp = HelpScreens.BuildCard(canvas, gm, Tr);
        if (gm._akun is { } profile) ProfileScreens.Build(gm, profile, canvas, Tr);
        var lobbyCanvas = Ui.Canvas("lobby_canvas", sortOrder: 19);
        var (lobbyScreen, lobbyHolder) = LobbyScreen.Build(lobbyCanvas, lang, texts, Tr);
        var pause = BuildPauseMenu(gm, lang, texts, content.Bindings, Tr, () =>
        {
            // The game runs on behind the screen; the first opening starts the lobby.
            lobbyScreen.SetActive(true);
            lobbyHolder.SetActive(true);
        });
        var terrainEditor = TerrainEditorScreen.Build(canvas, content, lang, Tr);
        var notices = NoticeScreens.Build(gm, texts, Tr);
        RegionScreens.Build(gm, content.Map1, Tr);
        // After the region screens: they make the wait panel that the workshop reset uses too.
        var adPanels = AdScreens.Build(gm, canvas, content, Tr);
        FrameTimeOverlay.Build();
        var picker = FilePickerScreen.Build(gm, Tr);
        ShowLiterals(gm, lang, texts);

        // The station and the shops go above the HUD, so its cards, hints and minimap never cover them.
        var panels = Ui.Canvas("panel_canvas", sortOrder: 3);
        foreach (var p in new[] { gm.ui_isi_bensin, gm.ui_belitruk, gm.ui_loadbak, gm.ui_bodykit, gm.Paints.ui_paint, gm.HomePlot.ui_rumah_custom, gm.RM?.set_posisi, gm.ui_skin, gm.ui_wash_truk, terrainEditor.panel })
            p?.Transform.SetParent(panels.Transform, false);

        var stack = canvas.AddComponent<PanelStack>();
        stack.Add(gm.ui_isi_bensin, gm.CloseFuelPanel);
        stack.Add(gm.ui_belitruk, () =>
        {
            gm.back_pilih_truk();
            gm.ui_belitruk?.SetActive(false);
        });
        stack.Add(gm.ui_loadbak, gm.CloseBedShop);
        stack.Add(gm.ui_bodykit, gm.CloseBodykitShop);
        stack.Add(gm.Paints.ui_paint, gm.Paints.ClosePaintShop);
        stack.Add(gm.HomePlot.ui_rumah_custom, gm.HomePlot.CloseHome);
        stack.Add(gm.ui_skin, gm.CloseSkinShop);
        stack.Add(gm.ui_wash_truk, gm.Wash.close_wash_panel);
        stack.Add(terrainEditor.panel, () => terrainEditor.SetOpen(false));
        stack.Add(gm.ui_jualtruk, () => gm.ui_jualtruk?.SetActive(false));
        stack.Add(gm.ui_photomode, () => PhotoModeScreen.Close(gm));
        // Esc closes the picker first, as its Cancel does, and leaves the shop under it open.
        stack.Add(picker, gm.Picker.Cancel);
        // The pay is taken with its button, and the wait ends by itself.
        stack.Add(gm.ui_jobdone, null);
        stack.Add(gm.ui_waitproses, null);
        stack.Add(gm.wait_nextmap, null);
        stack.Add(gm.settimescale, () => RegionScreens.Resume(gm));
        foreach (var dialog in new[] { gm.ui_uang_tidak_cukup, gm.ui_item_berhasil_beli, gm.ui_uang_awal_tidak_cukup })
            stack.Add(dialog, () => dialog?.SetActive(false));
        foreach (var panel in adPanels)
            stack.Add(panel, () => panel.SetActive(false));
        stack.Add(notices.save_notice, notices.close_save_notice);
        if (gm.fullmap is { panel: { } map }) stack.Add(map, () => gm.fullmap.SetOpen(false));
        if (gm.minimap?.legend is { } legend) stack.Add(legend, () => legend.SetActive(false));
        stack.Add(lobbyScreen, () => lobbyScreen.SetActive(false));
        var login = canvas.Transform.Find("ui_login")?.GameObject;
        stack.AddCover(login);
        terrainEditor.blocked_by = login;
        stack.AddCover(pause.panel);
        if (canvas.Transform.Find("tutorial_hints")?.GameObject is { } hints) stack.hidden_while_open.Add(hints);
        firstHelp.panels = stack;
        foreach (var controls in new[] { gm.ui_vehicle_control, gm.ui_fps_control })
            if (controls != null) stack.covered_while_open.Add(controls);
        pause.panels = stack;
        if (login?.GetComponent<Kalvora.Game.profile.SigninEnterKey>() is { } signin) signin.pause = pause;

        // Last and above the menu, so the restore-or-start-fresh question lies over the sign-in panel and the menu;
        // Esc leaves it to its two buttons.
        var compact = CompactHud.Attach(canvas);
        compact.under_fuel = gm.RM?.set_posisi?.GetComponent<RectTransform>();
        if (pause.panel?.Transform.Parent?.GameObject.GetComponent<DisplayOptions>() is { } display) display.hud = canvas.GetComponent<Canvas>();

        var backup = Ui.Canvas("backup_canvas", sortOrder: 30);
        BackupOfferScreen.Build(backup, lang, texts, Tr, notices.save_notice);
        stack.Add(backup.Transform.Find("ui_backup_offer")?.GameObject, null);
    }

    /// <summary>The game's own literals on screen, shown in the player's language; the texts keep them for the game to read back.</summary>
    static void ShowLiterals(game_manager gm, option lang, TextsData texts)
    {
        IReadOnlyDictionary<string, TextEntry> Literals(bool english, params string[] keys)
        {
            var map = new Dictionary<string, TextEntry>();
            foreach (var key in keys)
                if (texts.Entries.TryGetValue(key, out var e)) map[english ? e.En : e.Id] = e;
                else Log.Warning($"no text for '{key}' in {ContentLoader.TextsFile}");
            return map;
        }
        // The station writes its literals in Indonesian; the camera and the wipers write "ON" and "OFF".
        lang.ShowLiterals(gm.txt_tipe_bensin, Literals(false, "shown_rupiah", "shown_liter", "shown_full", "shown_uang", "shown_tangki", "shown_selesai"));
        lang.ShowLiterals(gm.txt_value_bensin, Literals(false, "shown_habis", "shown_penuh"));
        var onOff = Literals(true, "shown_on", "shown_off", "shown_on_1", "shown_on_2", "shown_on_3");
        lang.ShowLiterals(gm.txt_wiper, onOff);
        lang.ShowLiterals(gm.cm?.cintext, onOff);
    }

    static void BuildHud(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        var badge = Ui.Panel(canvas, "brand", TopLeft, new(16, -16), new(250, 56));
        Ui.Label(badge.GameObject, "title", "KALVORA", new(0, 0.5f), new(16, 0), new(220, 40), 28, TextAnchor.MiddleLeft, Ui.Accent, bold: true);

        // Fuel gauge: a bar that fills against 100 litres.
        var fuel = Ui.Panel(canvas, "fuel_gauge", TopRight, new(-16, -16), new(260, 56));
        var fuelLabel = Ui.Label(fuel.GameObject, "fuel_label", "Fuel", new(0, 0.5f), new(14, 0), new(70, 30), 20, TextAnchor.MiddleLeft, Ui.MutedText);
        tr(fuelLabel, "hud_fuel");
        var track = Ui.Panel(fuel.GameObject, "track", new(0, 0.5f), new(88, 0), new(156, 18), new Color(1, 1, 1, 0.14f), 9);
        track.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);
        var fill = Ui.Panel(track.GameObject, "bensin_fill", new(0, 0.5f), Vector2.Zero, new(156, 18), Ui.Accent, 9);
        fill.GameObject.GetComponent<RectTransform>()!.Stretch();
        fill.FillMethod = FillMethod.Horizontal;
        gm.bensin_fill = fill;

        var hint = Ui.Label(canvas, "hint", "", new(0.5f, 0), new(0, 14), new(900, 28), 18, TextAnchor.MiddleCenter, Ui.MutedText);
        tr(hint, "hud_hint");
        hint.Shadow = true;
        // These keys steer the view before sign-in; afterwards the walking and driving hints take over.
        gm._akun?.masukgame.AddListener(() => hint.GameObject.SetActive(false));

    }

    /// <summary>The skin price rows; the skin shop opens them later. The paint shop is in PaintShopScreen, the truck catalogue is in TruckScreens, the bed shop in LoadbakShopScreen.</summary>
    static void BuildShopCards(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        var skin = Ui.Panel(canvas, "ui_skin_prices", Center, Vector2.Zero, new(600, 240));
        gm.txt_harga_body_skin = PriceRow(skin.GameObject, 0, "body", tr);
        gm.txt_harga_loadbak_skin = PriceRow(skin.GameObject, 1, "loadbak", tr);
        gm.txt_harga_glass_skin = PriceRow(skin.GameObject, 2, "glass", tr);
        skin.GameObject.SetActive(false);
    }

    static Text PriceRow(GameObject panel, int row, string name, Action<Text, string> tr)
    {
        tr(Ui.Label(panel, name + "_name", name, TopLeft, new(24, -30 - row * 56), new(200, 40), 22, TextAnchor.MiddleLeft), "price_" + name);
        return Ui.Label(panel, "txt_harga_" + name, "", TopRight, new(-24, -30 - row * 56), new(200, 40), 22, TextAnchor.MiddleRight, Ui.Accent);
    }

    /// <summary>On a canvas above everything, so the menu (settings, language) opens over every panel.</summary>
    static PauseMenu BuildPauseMenu(game_manager gm, option lang, TextsData texts, BindingsData bindings, Action<Text, string> tr, Action openLobby)
    {
        var canvas = Ui.Canvas("menu_canvas", sortOrder: 20);
        var pause = canvas.AddComponent<PauseMenu>();
        var shade = Ui.Stretch(canvas, "pause_menu");
        var dim = shade.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.45f);
        pause.panel = shade;

        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(760, 680));
        tr(Ui.Label(box.GameObject, "title", "Paused", new(0.5f, 1), new(0, -40), new(400, 50), 36, bold: true), "pause_title");

        var multiplayer = Ui.Button(box.GameObject, "btn_multiplayer", "Multiplayer", new(1, 1), new(-24, -40), new(190, 44), () =>
        {
            pause.Resume();
            openLobby();
        }, fontSize: 20);
        tr(Ui.LabelOf(multiplayer), "pause_multiplayer");

        var rows = new (string key, string[] options, List<Image> row, Action<int> pick)[]
        {
            ("set_lighting", new[] { "opt_soft", "opt_sun" }, gm.btn_shader, gm.pilih_shader),
            ("set_graphics", new[] { "opt_low", "opt_medium", "opt_high" }, gm.btn_grafik, gm.pilih_grafik),
            ("set_steering", new[] { "opt_wheel", "opt_arrows", "opt_tilt" }, gm.btn_setir, gm.pilih_setir),
            ("set_pedals", new[] { "opt_buttons", "opt_slider" }, gm.btn_pedal, gm.pilih_pedal),
            ("set_layout", new[] { "opt_pedals_right", "opt_pedals_left" }, gm.btn_layout, gm.pilih_layout),
            ("set_mud", new[] { "opt_off", "opt_on" }, gm.btn_mud, gm.pilih_mud),
            ("set_wind", new[] { "opt_off", "opt_on" }, gm.btn_wind, gm.pilih_wind),
            ("set_resolution", new[] { "50%", "100%" }, gm.btn_reso, gm.pilih_resolution),
        };
        // A label column, then up to three buttons, all inside the box with the same margin on both sides.
        const float LabelX = 32, LabelW = 236, ButtonsX = 284, Step = 150, ButtonW = 140, RowStep = 42, RowH = 38, MoreW = 166, MoreStep = 176;
        for (int r = 0; r < rows.Length; r++)
        {
            var (key, options, row, pick) = rows[r];
            float y = -100 - r * RowStep;
            tr(Ui.Label(box.GameObject, key, key, new(0, 1), new(LabelX, y), new(LabelW, RowH), 21, TextAnchor.MiddleLeft, Ui.MutedText), key);
            for (int i = 0; i < options.Length; i++)
            {
                int value = i;
                var b = Ui.Button(box.GameObject, $"{key}_{i}", options[i], new(0, 1), new(ButtonsX + i * Step, y), new(ButtonW, RowH), () => pick(value), Color.Black, 19);
                if (options[i].StartsWith("opt_", StringComparison.Ordinal)) tr(Ui.LabelOf(b), options[i]);
                row.Add(b.GetComponent<Image>()!);
            }
        }

        float langY = -100 - rows.Length * RowStep;
        tr(Ui.Label(box.GameObject, "set_language", "Language", new(0, 1), new(LabelX, langY), new(LabelW, RowH), 21, TextAnchor.MiddleLeft, Ui.MutedText), "set_language");
        // Each language by its own name, the same in both.
        string[] languages = { "English", "Indonesia" };
        lang.selected_button_color = gm.selected_button_color;
        lang.idle_button_color = Color.Black;
        for (int i = 0; i < 2; i++)
        {
            int id = i;
            var b = Ui.Button(box.GameObject, "bahasa_" + i, languages[i], new(0, 1), new(ButtonsX + i * Step, langY), new(ButtonW, RowH), () => { lang.pilih_bahasa(id); lang.proses_bahasa(); }, Color.Black, 19);
            lang.btn_bahasa.Add(b.GetComponent<Image>()!);
        }

        float miniY = langY - RowStep;
        tr(Ui.Label(box.GameObject, "set_minimap", "Minimap", new(0, 1), new(LabelX, miniY), new(LabelW, RowH), 21, TextAnchor.MiddleLeft, Ui.MutedText), "set_minimap");
        string[] minimapModes = { "minimap_turns", "minimap_north" };
        for (int i = 0; i < minimapModes.Length; i++)
        {
            int value = i;
            var b = Ui.Button(box.GameObject, "set_minimap_" + i, "", new(0, 1), new(ButtonsX + i * Step, miniY), new(ButtonW, RowH), () => gm.pilih_minimap(value), Color.Black, 19);
            tr(Ui.LabelOf(b), minimapModes[i]);
            gm.btn_minimap.Add(b.GetComponent<Image>()!);
        }

        // The maps, top left: this one, and the classic map, a scene of its own that reads the money from the save.
        var map1 = Ui.Button(box.GameObject, "map_map1", "Map1", new(0, 1), new(24, -40), new(100, 44), pause.Resume, gm.selected_button_color, 18);
        tr(Ui.LabelOf(map1), "map_map1");
        var classic = Ui.Button(box.GameObject, "map_classic", "Classic map", new(0, 1), new(132, -40), new(150, 44), () =>
        {
            pause.Resume();
            MapSwitch.ToClassic();
        }, Color.Black, 18);
        tr(Ui.LabelOf(classic), "map_classic");

        // The screens that open over the menu.
        var display = canvas.AddComponent<DisplayOptions>();
        display.selected_button_color = gm.selected_button_color;
        var displayScreen = DisplayScreen.Build(shade, display, tr, gm);
        pause.sub_panels.Add(displayScreen);
        // A row of their buttons under the settings.
        float moreY = miniY - RowStep - 12;
        var openDisplay = Ui.Button(box.GameObject, "btn_display", "", new(0, 1), new(LabelX, moreY), new(MoreW, RowH), () => displayScreen.SetActive(true), fontSize: 19);
        tr(Ui.LabelOf(openDisplay), "pause_display");
        var controlsScreen = ControlsScreen.Build(shade, lang, texts, bindings, tr);
        pause.sub_panels.Add(controlsScreen);
        var openControls = Ui.Button(box.GameObject, "btn_controls", "", new(0, 1), new(LabelX + MoreStep, moreY), new(MoreW, RowH), () => controlsScreen.SetActive(true), fontSize: 19);
        tr(Ui.LabelOf(openControls), "pause_controls");
        var helpScreen = HelpScreens.BuildHelp(shade, tr, () => controlsScreen.SetActive(true));
        pause.sub_panels.Add(helpScreen);
        var openHelp = Ui.Button(box.GameObject, "btn_help", "", new(0, 1), new(LabelX + 2 * MoreStep, moreY), new(MoreW, RowH), () => helpScreen.SetActive(true), fontSize: 19);
        tr(Ui.LabelOf(openHelp), "pause_help");
        // The game's news page, the one whose first post carries the festive switch.
        string news = Kalvora.Game.missions.RemoteSwitch.PageUrl();
        if (news.Length > 0)
        {
            var opener = shade.AddComponent<Kalvora.Game.world.openurl>();
            var link = Ui.Button(box.GameObject, "btn_news", "News", new(0, 1), new(LabelX + 3 * MoreStep, moreY), new(MoreW, RowH), () => opener.open(news), fontSize: 19);
            tr(Ui.LabelOf(link), "pause_news");
        }

        var resume = Ui.Button(box.GameObject, "resume", "Resume", new(0.5f, 0), new(-240, 45), new(210, 54), pause.Resume, Ui.Accent, 24);
        tr(Ui.LabelOf(resume), "pause_resume");
        // The clock runs again before the scene restarts, so the new scene does not start paused.
        var logout = Ui.Button(box.GameObject, "logout", "Log out", new(0.5f, 0), new(0, 45), new(210, 54), () =>
        {
            pause.Resume();
            gm._akun?.logout();
        }, fontSize: 24);
        tr(Ui.LabelOf(logout), "pause_logout");
        var quit = Ui.Button(box.GameObject, "quit", "Quit", new(0.5f, 0), new(240, 45), new(210, 54), gm.keluar_aplikasi, fontSize: 24);
        tr(Ui.LabelOf(quit), "pause_quit");
        shade.SetActive(false);
        return pause;
    }
}
