/*
 * Builds the light buttons once, at canvas setup, and keeps no state of its own. Build needs the
 * driving controls panel to be on the canvas already. The toggle and the panel are siblings under
 * it, so the toggle stays usable while the panel is hidden. The buttons inside get no click
 * action; each carries a HoldButtonName instead.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.garage.TruckModel;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.scenes;

/// <summary>
/// The RGB light module's buttons in the driving controls: an "RGB" button above the bed button
/// opens a small panel with the rainbow and cycle modes and the sixteen fixed colours; each holds
/// its named button ("lampu_rgb", "lampu_cycle", "lampu_fix_0" ...) while pressed.
/// </summary>
public static class RgbHud
{
    static readonly Vector2 BottomRight = new(1, 0), TopLeft = new(0, 1);

    public static void Build(GameObject canvas, Action<Text, string> tr)
    {
        var controls = canvas.Transform.Find("ui_vehicle_control")?.GameObject;
        if (controls == null)
        {
            Log.Warning("no ui_vehicle_control panel: the RGB light buttons are left out");
            return;
        }
        const float swatch = 36, gap = 6;
        // Four swatches and five gaps give 4 * 36 + 5 * 6 = 174 wide; the mode row and four swatch
        // rows give 6 + 40 + 6 + 4 * 42 = 220 high.
        float width = 4 * swatch + 5 * gap, height = gap + 40 + gap + 4 * (swatch + gap);
        var panel = Ui.Panel(controls, "ui_modul_rgb", BottomRight, new(-174, 236), new(width, height));
        var box = panel.GameObject;

        var toggle = Ui.Button(controls, "btn_modul_rgb", "", BottomRight, new(-16, 434), new(120, 50), () => box.SetActive(!box.ActiveSelf), fontSize: 18);
        tr(Ui.LabelOf(toggle), "rgb_button");

        float half = (width - 3 * gap) / 2;
        Button Mode(string name, string key, float x)
        {
            var b = Ui.Button(box, name, "", TopLeft, new(x, -gap), new(half, 40), fontSize: 16);
            b.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 1);
            b.HoldButtonName = name;
            tr(Ui.LabelOf(b), key);
            return b;
        }
        Mode("lampu_rgb", "rgb_mode_rgb", gap);
        Mode("lampu_cycle", "rgb_mode_cycle", 2 * gap + half);
        for (int i = 0; i < modul_rgb.FixedColours; i++)
        {
            // Column is i % 4, row is i / 4: i = 5 lands at x = 48, y = -94. The panel's height
            // has room for four rows, so more than sixteen colours would spill out below.
            float x = gap + (i % 4) * (swatch + gap), y = -(gap + 40 + gap) - (i / 4) * (swatch + gap);
            var b = Ui.Button(box, modul_rgb.FixButtons[i], "", TopLeft, new(x, y), new(swatch, swatch), color: RgbModule.FixedColours[i]);
            b.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 1);
            b.HoldButtonName = modul_rgb.FixButtons[i];
        }
        box.SetActive(false);
    }
}
