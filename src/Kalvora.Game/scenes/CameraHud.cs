using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// The camera buttons of the driving controls, on the right under the bed button: the view switch
/// showing the view's number, and the cinematic mode showing "ON" or "OFF", each with its key in a corner.
/// </summary>
public static class CameraHud
{
    static readonly Vector2 BottomRight = new(1, 0);

    public static void Build(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        var controls = canvas.Transform.Find("ui_vehicle_control")?.GameObject;
        if (controls == null || gm.cm is not { } cm)
        {
            Log.Warning("no driving controls or no camera rig: the camera buttons are left out");
            return;
        }
        cm.text_camid = Add(controls, cm.buttonstring, "btn_camera", "camera_view", "1", cm.buttonkey, 306, tr);
        cm.cintext = Add(controls, cm.cin_button, "btn_cinematic", "camera_cinematic", "OFF", cm.cin_key, 242, tr);
    }

    /// <summary>A button holding <paramref name="button"/> while pressed; its caption above, its state below.</summary>
    static Text Add(GameObject controls, string button, string name, string caption, string state, string key, float y, Action<Text, string> tr)
    {
        var b = Ui.Button(controls, name, "", BottomRight, new(-16, y), new(120, 56), fontSize: 17);
        b.HoldButtonName = button;
        var label = Ui.LabelOf(b);
        label.GameObject.GetComponent<RectTransform>()!.Stretch(6, 24, 6, 4);
        tr(label, caption);
        KeyHintLabel.For(Ui.Label(b.GameObject, "key", GameBoot.KeyHint(key), new(1, 0), new(-5, 3), new(16, 14), 11, TextAnchor.LowerRight, Ui.MutedText), key);
        return Ui.Label(b.GameObject, "state", state, new(0.5f, 0), new(0, 6), new(100, 20), 16, TextAnchor.MiddleCenter, Ui.Accent, bold: true);
    }
}
