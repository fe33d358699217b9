using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.scenes;

/// <summary>
/// The first start's controls card beside the minimap, until the player puts it away or first
/// gets into a truck, then never again; it steps aside while a panel is open.
/// </summary>
public sealed class FirstRunHelp : Component
{
    public GameObject? card;
    public game_manager? gm;
    public PanelStack? panels;
    bool done;

    protected override void Start() => done = Prefs.Get(SaveKeys.help_seen) == 1;

    protected override void Update()
    {
        if (card == null) return;
        if (done)
        {
            if (card.ActiveSelf) card.SetActive(false);
            return;
        }
        bool driving = gm?.ui_vehicle_control?.ActiveSelf == true;
        if (driving)
        {
            dismiss();
            return;
        }
        bool show = akun._akun?.SignedIn == true && panels?.AnyOpen != true;
        if (card.ActiveSelf != show) card.SetActive(show);
    }

    public void dismiss()
    {
        done = true;
        Prefs.Set(SaveKeys.help_seen, 1);
        card?.SetActive(false);
    }
}

/// <summary>The controls card of the first start and the pause menu's help: the keys in force and what the screen shows.</summary>
public static class HelpScreens
{
    static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Center = new(0.5f, 0.5f);

    /// <summary>The lines with keys, first the ones the card shows.</summary>
    static readonly string[] KeyLines = { "help_drive", "help_steer", "help_handbrake", "help_door", "help_lights", "help_map", "help_menu", "help_walk", "help_view", "help_bed" };
    const int CardLines = 7;
    static readonly string[] ScreenLines = { "help_hud_money", "help_hud_minimap", "help_hud_fuel", "help_hud_guide", "help_hud_dial", "help_hud_buttons", "help_hud_job" };

    public static FirstRunHelp BuildCard(GameObject canvas, game_manager gm, Action<Text, string> tr)
    {
        // Under the minimap and its key line, clear of the walking controls on the right and the hints at the bottom.
        var card = Ui.Panel(canvas, "first_help", TopLeft, new(16, -370), new(330, 44 + CardLines * 30 + 58), new Color(0.07f, 0.09f, 0.12f, 0.92f)).GameObject;
        tr(Ui.Label(card, "title", "", TopLeft, new(16, -10), new(298, 30), 21, TextAnchor.MiddleLeft, Ui.Accent, bold: true), "help_card_title");
        for (int i = 0; i < CardLines; i++)
            tr(Ui.Label(card, KeyLines[i], "", TopLeft, new(16, -44 - i * 30), new(298, 28), 16, TextAnchor.MiddleLeft), KeyLines[i]);
        // On the canvas, so it runs while the card is hidden.
        var help = canvas.AddComponent<FirstRunHelp>();
        help.card = card;
        help.gm = gm;
        var ok = Ui.Button(card, "btn_help_ok", "", Bottom, new(0, 12), new(160, 40), help.dismiss, Ui.Accent, 18);
        Ui.LabelOf(ok).Color = Color.Black;
        tr(Ui.LabelOf(ok), "help_got_it");
        card.SetActive(false);
        return help;
    }

    public static GameObject BuildHelp(GameObject parent, Action<Text, string> tr, Action openControls)
    {
        var shade = Ui.Stretch(parent, "ui_help");
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(960, 640), new Color(0.07f, 0.09f, 0.12f, 0.97f)).GameObject;
        tr(Ui.Label(box, "title", "", Top, new(0, -22), new(500, 44), 30, bold: true), "help_title");

        tr(Ui.Label(box, "head_keys", "", TopLeft, new(28, -76), new(420, 28), 19, TextAnchor.MiddleLeft, Ui.Accent, bold: true), "help_keys");
        for (int i = 0; i < KeyLines.Length; i++)
            tr(Ui.Label(box, "help_line_" + KeyLines[i], "", TopLeft, new(28, -110 - i * 42), new(420, 40), 16, TextAnchor.MiddleLeft), KeyLines[i]);

        tr(Ui.Label(box, "head_screen", "", TopLeft, new(480, -76), new(452, 28), 19, TextAnchor.MiddleLeft, Ui.Accent, bold: true), "help_screen");
        for (int i = 0; i < ScreenLines.Length; i++)
            tr(Ui.Label(box, ScreenLines[i], "", TopLeft, new(480, -110 - i * 60), new(452, 56), 16, TextAnchor.MiddleLeft), ScreenLines[i]);

        var controls = Ui.Button(box, "btn_help_controls", "", Bottom, new(-120, 18), new(220, 46), () =>
        {
            shade.SetActive(false);
            openControls();
        }, fontSize: 19);
        tr(Ui.LabelOf(controls), "pause_controls");
        var back = Ui.Button(box, "btn_help_back", "", Bottom, new(120, 18), new(220, 46), () => shade.SetActive(false), fontSize: 20);
        tr(Ui.LabelOf(back), "lobby_back");
        shade.SetActive(false);
        return shade;
    }
}
