/*
 * Builds the canvas of the sponsor breaks in code and hands its parts to the objects that show
 * them later. Build creates the Adsmanager gate and the playercanvas first, then the panels, and
 * last the two HUD buttons, whose clicks go to the playercanvas. Menu, Notice and Wait each return
 * their panel hidden, so a panel appears only when the holder of its reference, the game manager
 * or the playercanvas, activates it. Words are never written here: labels start empty and are
 * passed with a text key to the tr callback.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.ads;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// The sponsor breaks' side of the screens: the ad gate, the workshop (reset) and repair buttons of
/// the driving controls with their cool-downs, their choice menus, the no-network panel, the
/// panels that say no break was ready, and the full-screen wait of the reset.
/// </summary>
public static class AdScreens
{
    /// <summary>
    /// Anchors as fractions of the parent with y pointing up, so offsets from Top are negative to
    /// move down into a box and offsets from Bottom are positive.
    /// </summary>
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), TopRight = new(1, 1);
    public const int SortOrder = 11;

    /// <summary>Builds them; the panels Esc closes, for the scene's panel stack.</summary>
    public static IReadOnlyList<GameObject> Build(game_manager gm, GameObject hud, ContentDb content, Action<Text, string> tr)
    {
        var gate = new GameObject("Adsmanager").AddComponent<Adsmanager>();
        gate.settings = content.Ads;
        gate.istesting = content.Ads.Istesting;
        gate._adUnitId_interstitial = content.Ads.UnitInterstitial;
        gate._adUnitId_rewarded = content.Ads.UnitRewarded;

        var canvas = Ui.Canvas("ads_canvas", SortOrder);
        var pc = canvas.AddComponent<playercanvas>();
        // No cool-down before the first use: the buttons cool down after each use.
        pc.isstart = false;

        // The game manager and the playercanvas hold the same panel object, so hiding it through
        // one is seen by the other.
        gm.ui_repair_vehicle_menu = pc.menu_repair = Menu(canvas, "ui_repair_vehicle_menu", "repair_menu_title", "repair_menu_text", tr, box =>
        {
            // The price is formatted once, here, so harga_repair must hold its value before Build
            // runs.
            Ui.Label(box, "price", Money.Label(gm.harga_repair), Center, new(0, -6), new(440, 34), 24, color: Ui.Accent, bold: true);
            // Adsmanager.AM is looked up at the click, not now, and a click without one does
            // nothing. The two choices are centred 236 apart (-118 and 118) and are 220 wide,
            // which leaves a gap of 16.
            Choice(box, "btn_repair_ad", "btn_repair_ad", new(-118, 34), () => Adsmanager.AM?.ShowRewardedAd_Repair(), tr);
            Choice(box, "btn_repair_pay", "btn_repair_pay", new(118, 34), gm.repair_vehicle_with_money, tr, Ui.ButtonColor);
        });
        gm.ui_reset_vehicle_menu = pc.menu_reset = Menu(canvas, "ui_reset_vehicle_menu", "reset_menu_title", "reset_menu_text", tr, box =>
            Choice(box, "btn_reset_ad", "btn_reset_ad", new(0, 34), () => Adsmanager.AM?.ShowRewardedAd_Reset(), tr));
        pc.nointernet_menu = Notice(canvas, "nointernet_menu", "nointernet_title", "nointernet_text", tr);
        gm.misi_ads_error = Notice(canvas, "misi_ads_error", "ads_error_title", "ads_error_text", tr);
        gm.misi_ads_error_wash = Notice(canvas, "misi_ads_error_wash", "ads_error_title", "ads_error_wash_text", tr);
        gm.misi_ads_error_reset = Notice(canvas, "misi_ads_error_reset", "ads_error_title", "ads_error_reset_text", tr);
        gm.misi_ads_error_repair = Notice(canvas, "misi_ads_error_repair", "ads_error_title", "ads_error_repair_text", tr);
        // A wait screen that is already assigned is kept, and Wait is then not called at all.
        gm.wait_nextmap ??= Wait(canvas, tr);

        HudButtons(gm, pc, hud, tr);
        // The timers hang on the recovery's events rather than on the button press, so opening a
        // menu and closing it again starts no cool-down here.
        gm.Recovery.repaired.AddListener(() => playercanvas.PC?.enable_repair_timer());
        gm.Recovery.reset_done.AddListener(() => playercanvas.PC?.enable_reset_timer());
        // The wait screen is left out of the list on purpose: Esc must not close it while the work
        // behind it runs.
        return [pc.menu_repair, pc.menu_reset, pc.nointernet_menu, gm.misi_ads_error, gm.misi_ads_error_wash, gm.misi_ads_error_reset, gm.misi_ads_error_repair];
    }

    /// <summary>The workshop button beside the repair button, and a cool-down cover with its count on each.</summary>
    static void HudButtons(game_manager gm, playercanvas pc, GameObject hud, Action<Text, string> tr)
    {
        // Both lookups go by object name, so renaming ui_vehicle_control or btn_repair in the HUD
        // drops both buttons.
        var controls = hud.Transform.Find("ui_vehicle_control")?.GameObject;
        var repair = controls?.Transform.Find("btn_repair")?.GameObject.GetComponent<Button>();
        if (controls == null || repair == null)
        {
            // Only the HUD part is skipped: the panels are already built, and Build goes on to its
            // listeners, but the button, cover and count fields of the playercanvas stay
            // unassigned by this method.
            Log.Warning("no driving controls with a repair button: the workshop and repair buttons are left out");
            return;
        }
        repair.AddListener(pc.enable_menu_repair);
        pc.repair_button = repair;
        (pc.repair_wait, pc.repair_text) = CoolDown(repair.GameObject);

        // Placed from the bottom centre of the driving controls, 105 to the left and 246 up, so it
        // has to be moved together with the repair button when that layout changes.
        var reset = Ui.Button(controls, "btn_reset", "", Bottom, new(-105, 246), new(200, 44), pc.enable_menu_reset, Ui.ButtonColor, 19);
        tr(Ui.LabelOf(reset), "btn_reset_workshop");
        reset.GameObject.AddComponent<KeyShortcut>().button = GameInputs.WorkshopKey;
        pc.reset_button = reset;
        (pc.reset_wait, pc.reset_text) = CoolDown(reset.GameObject);
    }

    /// <summary>
    /// Lays a cover over the whole button as its child and returns it with the count label, for the
    /// playercanvas to show and update.
    /// </summary>
    static (GameObject, Text) CoolDown(GameObject button)
    {
        var cover = Ui.Stretch(button, "cooldown");
        var shade = cover.AddComponent<Image>();
        shade.Color = new Color(0.08f, 0.1f, 0.13f, 0.97f); // over the label
        shade.CornerRadius = 12;
        var text = Ui.Label(cover, "count", "", Center, Vector2.Zero, new(180, 40), 22, color: Ui.Accent, bold: true);
        text.GameObject.GetComponent<RectTransform>()!.Stretch(4, 2, 4, 2);
        // The count takes the label's place while it shows.
        cover.AddComponent<HideWhileOpen>().target = button.Transform.Find("label")?.GameObject;
        // Starts hidden, so the button shows its own label until a cool-down begins.
        cover.SetActive(false);
        return (cover, text);
    }

    /// <summary>
    /// Returns the full-screen shade, not the box: activating or hiding it takes the backdrop and
    /// the dialog together.
    /// </summary>
    static GameObject Menu(GameObject canvas, string name, string titleKey, string textKey, Action<Text, string> tr, Action<GameObject> fill)
    {
        var shade = Ui.Stretch(canvas, name);
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(540, 300), Ui.ModalColor).GameObject;
        tr(Ui.Label(box, "title", "", Top, new(0, -28), new(440, 44), 28, bold: true), titleKey);
        Ui.Button(box, "btn_menu_close", "X", TopRight, new(-14, -14), new(44, 44), () => shade.SetActive(false), fontSize: 22);
        tr(Ui.Label(box, "text", "", Top, new(0, -84), new(480, 70), 19, color: Ui.MutedText), textKey);
        // The caller's controls are added once, during the build and after the title and text,
        // while the panel is still active.
        fill(box);
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Leaving out the colour marks the main choice, which gets the accent fill and a black label.
    /// With a colour given, as for btn_repair_pay, the label keeps the colour Ui.Button gave it,
    /// even if the colour passed is the accent itself.
    /// </summary>
    static void Choice(GameObject box, string name, string key, Vector2 at, Action click, Action<Text, string> tr, Color? color = null)
    {
        var b = Ui.Button(box, name, "", Bottom, at, new(220, 56), click, color ?? Ui.Accent, 21);
        var label = Ui.LabelOf(b);
        if (color == null) label.Color = Color.Black;
        label.Bold = true;
        tr(label, key);
    }

    /// <summary>A dialog with a title, a line and a close button.</summary>
    static GameObject Notice(GameObject canvas, string name, string titleKey, string textKey, Action<Text, string> tr)
    {
        var shade = Ui.Stretch(canvas, name);
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(540, 250), Ui.ModalColor).GameObject;
        box.GetComponent<Image>()!.OutlineWidth = 2;
        box.GetComponent<Image>()!.OutlineColor = Ui.Warning;
        tr(Ui.Label(box, "title", "", Top, new(0, -26), new(480, 44), 28, bold: true), titleKey);
        tr(Ui.Label(box, "text", "", Top, new(0, -80), new(480, 80), 19, color: Ui.MutedText), textKey);
        // Closing only hides this notice; it is kept and can be shown again.
        var close = Ui.Button(box, "btn_close", "", Bottom, new(0, 24), new(200, 52), () => shade.SetActive(false), Ui.Accent, 22);
        var label = Ui.LabelOf(close);
        label.Color = Color.Black;
        tr(label, "panel_close");
        shade.SetActive(false);
        return shade;
    }

    /// <summary>The full-screen wait while the truck is taken to the workshop (or a region loads).</summary>
    static GameObject Wait(GameObject canvas, Action<Text, string> tr)
    {
        // It has no close button, so whoever shows it must also hide it.
        var shade = Ui.Stretch(canvas, "wait_nextmap");
        shade.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.05f, 0.92f);
        tr(Ui.Label(shade, "text", "", Center, Vector2.Zero, new(600, 60), 30, color: Ui.TextColor, bold: true), "wait_nextmap_title");
        shade.SetActive(false);
        return shade;
    }
}
