using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.scenes;

/// <summary>
/// The player's screens: sign-in, the name and money on the HUD, the purchase panels
/// (processing, not enough money, bought), the low-money panel and the tutorial hints.
/// </summary>
public static class ProfileScreens
{
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), TopLeft = new(0, 1);

    public static void Build(game_manager gm, akun profile, GameObject hudCanvas, Action<Text, string> tr)
    {
        BuildHud(gm, profile, hudCanvas, tr);
        BuildSignin(profile, hudCanvas, tr);
        BuildModals(gm, tr);
    }

    /// <summary>The HUD parts, on the HUD canvas.</summary>
    static void BuildHud(game_manager gm, akun profile, GameObject canvas, Action<Text, string> tr)
    {
        var card = Ui.Panel(canvas, "hud_profile", TopLeft, new(16, -84), new(250, 84));
        profile.ui_nama = Ui.Label(card.GameObject, "ui_nama", "", TopLeft, new(16, -8), new(220, 28), 19, TextAnchor.MiddleLeft, Ui.MutedText);
        profile.ui_uang.Add(Ui.Label(card.GameObject, "ui_uang", "", TopLeft, new(16, -38), new(220, 38), 28, TextAnchor.MiddleLeft, Ui.Accent, bold: true));
        card.GameObject.SetActive(false);

        // One holder for the stage hints, which steps aside while a panel is open (PanelStack).
        var hints = Ui.Stretch(canvas, "tutorial_hints");
        gm.tutorial.Add(Hint(hints, "tutorial_0", "tutorial_buy_truck", tr));
        gm.tutorial.Add(Hint(hints, "tutorial_1", "tutorial_buy_bed", tr));
        // Shown by the guide while it leads a player with a bed to the first job; every stage hides it.
        gm.tutorial.Add(Hint(hints, "tutorial_2", "tutorial_first_job", tr));

        profile.masukgame.AddListener(() => card.GameObject.SetActive(true));
    }

    /// <summary>A stage hint: an arrow badge and one line.</summary>
    static GameObject Hint(GameObject canvas, string name, string key, Action<Text, string> tr)
    {
        // Below the name card and the get-out hint, so narrow windows keep them apart.
        var panel = Ui.Panel(canvas, name, Top, new(0, -204), new(620, 58));
        panel.OutlineWidth = 2;
        panel.OutlineColor = Ui.Accent;
        var badge = Ui.Panel(panel.GameObject, "arrow", new(0, 0.5f), new(8, 0), new(42, 42), Ui.Accent, 21);
        Ui.Label(badge.GameObject, "glyph", "\u2192", Center, Vector2.Zero, new(40, 40), 28, color: Color.Black, bold: true);
        var text = Ui.Label(panel.GameObject, "text", key, new(0, 0.5f), new(62, 0), new(546, 50), 20, TextAnchor.MiddleLeft);
        tr(text, key);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>The purchase and money panels, on a canvas above the HUD and the menus.</summary>
    static void BuildModals(game_manager gm, Action<Text, string> tr)
    {
        var canvas = Ui.Canvas("popup_canvas", sortOrder: 10);

        gm.ui_waitproses = Dialog(canvas, "ui_waitproses", "panel_wait_title", null, null, tr, height: 130);
        gm.ui_uang_tidak_cukup = Dialog(canvas, "ui_uang_tidak_cukup", "panel_no_money_title", "panel_no_money_text", "panel_close", tr);
        gm.ui_item_berhasil_beli = Dialog(canvas, "ui_item_berhasil_beli", "panel_bought_title", "panel_bought_text", "panel_ok", tr);
        gm.ui_uang_awal_tidak_cukup = Dialog(canvas, "ui_uang_awal_tidak_cukup", "panel_low_money_title", "panel_low_money_text", "panel_ok", tr);
    }

    static void BuildSignin(akun profile, GameObject canvas, Action<Text, string> tr)
    {
        var shade = Ui.Stretch(canvas, "ui_login");
        shade.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.05f, 0.6f);
        shade.AddComponent<SigninEnterKey>().profile = profile;

        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(580, 380), Ui.ModalColor);
        Ui.Label(box.GameObject, "title", "KALVORA", Top, new(0, -28), new(500, 60), 46, color: Ui.Accent, bold: true);
        tr(Ui.Label(box.GameObject, "subtitle", "", Top, new(0, -92), new(520, 30), 20, color: Ui.MutedText), "signin_subtitle");
        tr(Ui.Label(box.GameObject, "name_label", "", Top, new(-4, -150), new(460, 30), 20, TextAnchor.MiddleLeft), "signin_name");

        var fieldGo = Ui.Node(box.GameObject, "log_user", Top, new(0, -186), new(460, 58));
        var field = fieldGo.AddComponent<InputField>();
        field.CharacterLimit = SaveKeys.NameMaxLength;
        field.Placeholder = "";
        profile.log_user = field;

        var button = Ui.Button(box.GameObject, "btn_signin", "", Bottom, new(0, 34), new(280, 60), profile.start_signin, Ui.Accent, 26);
        var label = Ui.LabelOf(button);
        label.Color = Color.Black;
        label.Bold = true;
        tr(label, "signin_button");

        // A stored name skips the panel: the profile signs in by itself.
        shade.SetActive(!Prefs.Has(SaveKeys.nama));
        profile.masukgame.AddListener(() => shade.SetActive(false));
    }

    /// <summary>A centred dialog with a title, an optional line and an optional button that closes it.</summary>
    static GameObject Dialog(GameObject canvas, string name, string titleKey, string? textKey, string? buttonKey,
        Action<Text, string> tr, float height = 240)
    {
        var shade = Ui.Stretch(canvas, name);
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(520, height), Ui.ModalColor);
        tr(Ui.Label(box.GameObject, "title", "", Top, new(0, -26), new(480, 44), 30, bold: true), titleKey);
        if (textKey != null)
            tr(Ui.Label(box.GameObject, "text", "", Top, new(0, -78), new(470, 70), 20, color: Ui.MutedText), textKey);
        if (buttonKey != null)
        {
            var close = Ui.Button(box.GameObject, "btn_close", "", Bottom, new(0, 24), new(200, 52), () => shade.SetActive(false), Ui.Accent, 22);
            var label = Ui.LabelOf(close);
            label.Color = Color.Black;
            tr(label, buttonKey);
        }
        shade.SetActive(false);
        return shade;
    }
}
