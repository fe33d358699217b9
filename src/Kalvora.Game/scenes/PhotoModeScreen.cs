/*
 * Builds the photo panel hidden and gives game_manager its root, its slider and two culling masks
 * made from the walker's camera. The button on the walking controls calls Open and the panel's own
 * button calls Close. Both switch the panel and game_manager's photo mode together, so toggling
 * ui_photomode alone would leave the two out of step. The other controls call straight into
 * game_manager.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// The photo button of the walking controls and the photo panel: the zoom slider, crouch and
/// stand, take a photo, close. The screenshot key works everywhere.
/// </summary>
public static class PhotoModeScreen
{
    static readonly Vector2 TopRight = new(1, 1), Bottom = new(0.5f, 0), Center = new(0.5f, 0.5f), Left = new(0, 0.5f);
    public const float MinFov = 20f, MaxFov = 90f;

    public static void Build(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        if (gm.fps_player?.Transform.Find("fps_camera")?.GameObject.GetComponent<Camera>() is { } cam)
        {
            gm.camera_fps = cam;
            gm.photomode_layer_off = cam.CullingMask;
            // The walker's own body stays out of the picture.
            gm.photomode_layer_on = cam.CullingMask & ~(1 << LayerMask.NameToLayer("fps"));
        }
        else Log.Warning("no walker camera in the scene; photo mode has nothing to look through");

        var panel = Ui.Stretch(canvas, "ui_photomode");
        var card = Ui.Panel(panel, "box", Bottom, new(0, 24), new(980, 96), Ui.PanelColor);
        tr(Ui.Label(card.GameObject, "title", "", Left, new(80, 0), new(130, 40), 20, bold: true), "photo_title");
        tr(Ui.Label(card.GameObject, "zoom_label", "", Left, new(190, 0), new(70, 30), 16, color: Ui.MutedText), "photo_zoom");
        var track = Ui.Node(card.GameObject, "zoom_sld", Left, new(320, 0), new(160, 30));
        var image = track.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0.18f);
        image.CornerRadius = 10;
        var slider = track.AddComponent<Slider>();
        slider.MinValue = MinFov;
        slider.MaxValue = MaxFov;
        slider.Value = world.PhotoMode.DefaultFov;
        // Subscribed after the starting value is set, so building the panel does not trigger a
        // zoom change.
        slider.OnValueChanged += _ => gm.set_zoom_photomode();
        gm.zoom_sld = slider;

        Button(card.GameObject, "btn_jongkok", 500, "photo_crouch", gm.photomode_jongkok, tr);
        Button(card.GameObject, "btn_berdiri", 630, "photo_stand", gm.photomode_berdiri, tr);
        var take = Button(card.GameObject, "btn_takess", 770, "photo_take", gm.takeSS, tr, Ui.Accent);
        Ui.LabelOf(take).Color = Color.Black;
        Button(card.GameObject, "btn_close_photomode", 900, "photo_close", () => Close(gm), tr);
        panel.AddComponent<world.PhotoModePanel>();
        panel.SetActive(false);
        gm.ui_photomode = panel;

        // Without walking controls no open button is made, but the panel still exists and Open
        // still works.
        if (gm.ui_fps_control is { } onFoot)
        {
            var open = Ui.Button(onFoot, "btn_photomode", "", TopRight, new(-16, -150), new(150, 50), () => Open(gm), fontSize: 20);
            tr(Ui.LabelOf(open), "btn_photo");
        }
        // On the canvas, not the panel, because the panel is inactive outside photo mode and its
        // components would not update.
        canvas.AddComponent<world.ScreenshotKey>();
    }

    /// <summary>
    /// Buttons are 120 wide, so x values need to differ by more than that: 500 and 630 leave a gap
    /// of 10.
    /// </summary>
    static Button Button(GameObject card, string name, float x, string key, Action click, Action<Text, string> tr, Color? color = null)
    {
        var b = Ui.Button(card, name, "", Left, new(x, 0), new(120, 50), click, color, 18);
        tr(Ui.LabelOf(b), key);
        return b;
    }

    public static void Open(game_manager gm)
    {
        gm.ui_photomode?.SetActive(true);
        gm.enter_photomode();
    }

    /// <summary>
    /// Runs in the reverse order of Open: photo mode ends while the panel is still active, then the
    /// panel goes.
    /// </summary>
    public static void Close(game_manager gm)
    {
        gm.exit_photomode();
        gm.ui_photomode?.SetActive(false);
    }
}
