/*
 * Builds the three notices hidden on one canvas and hands their objects and texts to a
 * ScreenNotices component on it. Build stores that component in game_manager and also returns it,
 * and showing a notice is then a matter of filling its text and activating its object.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>The save banner, the damaged-save notice and the short notices, on a canvas above every other.</summary>
public static class NoticeScreens
{
    /// <summary>Above the popups (10) and the pause menu's shade, so nothing covers or dims it.</summary>
    public const int SortOrder = 100;

    static readonly Vector2 Top = new(0.5f, 1), Center = new(0.5f, 0.5f), Bottom = new(0.5f, 0);

    public static ScreenNotices Build(game_manager gm, TextsData texts, Action<Text, string> tr)
    {
        var canvas = Ui.Canvas("notice_canvas", SortOrder);
        var notices = canvas.AddComponent<ScreenNotices>();
        notices.texts = texts;

        var banner = Ui.Panel(canvas, "store_warning", Top, new(0, -12), new(820, 52), Ui.Warning, 10);
        notices.banner = banner.GameObject;
        notices.banner_text = Ui.Label(banner.GameObject, "text", "", Center, Vector2.Zero, new(800, 48), 19);
        banner.GameObject.SetActive(false);

        // Sits 62 lower than the banner, more than the banner's height of 52, so both can show at
        // once.
        var toast = Ui.Panel(canvas, "notice_toast", Top, new(0, -74), new(640, 44), Ui.CardColor, 10);
        notices.toast = toast.GameObject;
        notices.toast_text = Ui.Label(toast.GameObject, "text", "", Center, Vector2.Zero, new(620, 40), 18);
        toast.GameObject.SetActive(false);

        var shade = Ui.Stretch(canvas, "notice_save_damaged");
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        // Opaque, so the sign-in panel under it does not show through the text.
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(640, 280), Ui.CardColor with { A = 1f });
        tr(Ui.Label(box.GameObject, "title", "", Top, new(0, -26), new(600, 44), 28, bold: true), "notice_save_damaged_title");
        // Unlike the title, this text gets no key through tr; it stays empty until something
        // writes to save_notice_text.
        notices.save_notice_text = Ui.Label(box.GameObject, "text", "", Top, new(0, -80), new(600, 120), 19, color: Ui.MutedText);
        var ok = Ui.Button(box.GameObject, "btn_close", "", Bottom, new(0, 24), new(200, 52), notices.close_save_notice, Ui.Accent, 22);
        var label = Ui.LabelOf(ok);
        label.Color = Color.Black;
        tr(label, "panel_ok");
        // The shade is the notice's root, so switching it takes the dimming and the box together.
        notices.save_notice = shade;
        shade.SetActive(false);

        // Assigned last, so whoever reads gm.notices finds the fields above already filled.
        gm.notices = notices;
        return notices;
    }
}
