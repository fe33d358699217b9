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
        var texts = content.Texts;
        void Tr(Text t, string key)
        {
            if (!texts.Entries.TryGetValue(key, out var e))
            {
                Log.Warning($"no text for '{key}' in {ContentLoader.TextsFile}");
                return;
            }
            lang.Add(t, e.En, e.Id);
            t.Value = e.En;
        }

        BuildHud(gm, canvas, Tr);
        DrivingHud.Build(gm, canvas, content, Tr);
        LightsHud.Build(gm, canvas, Tr);
        CameraHud.Build(gm, canvas, Tr);
        BuildShopCards(gm, canvas);
        FuelStationScreen.Build(gm, canvas, content, Tr);
        TruckScreens.Build(gm, canvas, content, Tr);
        // After the truck screens: the bed shop opens from their service button, the bed button joins their driving controls.
        LoadbakShopScreen.Build(gm, canvas, content.Catalogue, Tr);
        MissionScreens.Build(gm, canvas, content, Tr);
        // Before the pause menu, so the menu (settings, language) opens over the sign-in panel.
        if (gm._akun is { } profile) ProfileScreens.Build(gm, profile, canvas, Tr);
        BuildPauseMenu(gm, canvas, lang, Tr);
        NoticeScreens.Build(gm, texts, Tr);
        // Last, so it lies over the sign-in panel and the menu.
        BackupOfferScreen.Build(canvas, lang, texts, Tr, gm.notices?.save_notice);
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

        var hint = Ui.Label(canvas, "hint", "Esc: menu   Right mouse: look   Wheel: zoom   WASD: move", new(0.5f, 0), new(0, 14), new(900, 28), 18, TextAnchor.MiddleCenter, Ui.MutedText);
        tr(hint, "hud_hint");
        hint.Shadow = true;
        // These keys steer the view before sign-in; afterwards the walking and driving hints take over.
        gm._akun?.masukgame.AddListener(() => hint.GameObject.SetActive(false));

    }

    /// <summary>The colour and skin price rows; the shops open them later. The truck catalogue is in TruckScreens, the bed shop in LoadbakShopScreen.</summary>
    static void BuildShopCards(game_manager gm, GameObject canvas)
    {
        var paint = Ui.Panel(canvas, "ui_paint_prices", Center, Vector2.Zero, new(600, 300));
        gm.txt_harga_body_color = PriceRow(paint.GameObject, 0, "body");
        gm.txt_harga_loadbak_color = PriceRow(paint.GameObject, 1, "loadbak");
        gm.txt_harga_glass_color = PriceRow(paint.GameObject, 2, "glass");
        gm.txt_harga_velg_color = PriceRow(paint.GameObject, 3, "velg");
        paint.GameObject.SetActive(false);

        var skin = Ui.Panel(canvas, "ui_skin_prices", Center, Vector2.Zero, new(600, 240));
        gm.txt_harga_body_skin = PriceRow(skin.GameObject, 0, "body");
        gm.txt_harga_loadbak_skin = PriceRow(skin.GameObject, 1, "loadbak");
        gm.txt_harga_glass_skin = PriceRow(skin.GameObject, 2, "glass");
        skin.GameObject.SetActive(false);
    }

    static Text PriceRow(GameObject panel, int row, string name)
    {
        Ui.Label(panel, name + "_name", name, TopLeft, new(24, -30 - row * 56), new(200, 40), 22, TextAnchor.MiddleLeft);
        return Ui.Label(panel, "txt_harga_" + name, "", TopRight, new(-24, -30 - row * 56), new(200, 40), 22, TextAnchor.MiddleRight, Ui.Accent);
    }

    static void BuildPauseMenu(game_manager gm, GameObject canvas, option lang, Action<Text, string> tr)
    {
        var pause = canvas.AddComponent<PauseMenu>();
        var shade = Ui.Stretch(canvas, "pause_menu");
        var dim = shade.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.45f);
        pause.panel = shade;

        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(760, 680));
        tr(Ui.Label(box.GameObject, "title", "Paused", new(0.5f, 1), new(0, -40), new(400, 50), 36, bold: true), "pause_title");

        var rows = new (string key, string[] options, List<Image> row, Action<int> pick)[]
        {
            ("set_lighting", new[] { "Soft", "Sun" }, gm.btn_shader, gm.pilih_shader),
            ("set_graphics", new[] { "Low", "Medium", "High" }, gm.btn_grafik, gm.pilih_grafik),
            ("set_steering", new[] { "Wheel", "Arrows", "Tilt" }, gm.btn_setir, gm.pilih_setir),
            ("set_pedals", new[] { "Buttons", "Slider" }, gm.btn_pedal, gm.pilih_pedal),
            ("set_layout", new[] { "Pedals right", "Pedals left" }, gm.btn_layout, gm.pilih_layout),
            ("set_mud", new[] { "Off", "On" }, gm.btn_mud, gm.pilih_mud),
            ("set_wind", new[] { "Off", "On" }, gm.btn_wind, gm.pilih_wind),
            ("set_resolution", new[] { "50%", "100%" }, gm.btn_reso, gm.pilih_resolution),
        };
        for (int r = 0; r < rows.Length; r++)
        {
            var (key, options, row, pick) = rows[r];
            float y = -100 - r * 46;
            tr(Ui.Label(box.GameObject, key, key, new(0, 1), new(40, y), new(220, 40), 21, TextAnchor.MiddleLeft, Ui.MutedText), key);
            for (int i = 0; i < options.Length; i++)
            {
                int value = i;
                var b = Ui.Button(box.GameObject, $"{key}_{i}", options[i], new(0, 1), new(360 + i * 150, y), new(140, 40), () => pick(value), Color.Black, 19);
                row.Add(b.GetComponent<Image>()!);
            }
        }

        float langY = -100 - rows.Length * 46;
        tr(Ui.Label(box.GameObject, "set_language", "Language", new(0, 1), new(40, langY), new(220, 40), 21, TextAnchor.MiddleLeft, Ui.MutedText), "set_language");
        string[] languages = { "English", "Indonesia" };
        for (int i = 0; i < 2; i++)
        {
            int id = i;
            Ui.Button(box.GameObject, "bahasa_" + i, languages[i], new(0, 1), new(360 + i * 150, langY), new(140, 40), () => { lang.pilih_bahasa(id); lang.proses_bahasa(); }, fontSize: 19);
        }

        float miniY = langY - 46;
        tr(Ui.Label(box.GameObject, "set_minimap", "Minimap", new(0, 1), new(40, miniY), new(220, 40), 21, TextAnchor.MiddleLeft, Ui.MutedText), "set_minimap");
        string[] minimapModes = { "minimap_turns", "minimap_north" };
        for (int i = 0; i < minimapModes.Length; i++)
        {
            int value = i;
            var b = Ui.Button(box.GameObject, "set_minimap_" + i, "", new(0, 1), new(360 + i * 150, miniY), new(140, 40), () => gm.pilih_minimap(value), Color.Black, 19);
            tr(Ui.LabelOf(b), minimapModes[i]);
            gm.btn_minimap.Add(b.GetComponent<Image>()!);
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
    }
}
