using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.scenes;

/// <summary>
/// The light and wiper buttons across the top of the driving controls: light switch, left
/// indicator, indicators off, right indicator, hazard and wiper, each holding its named button
/// while pressed and showing its bound key in a corner.
/// </summary>
public static class LightsHud
{
    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Build(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        var controls = canvas.Transform.Find("ui_vehicle_control")?.GameObject;
        if (controls == null)
        {
            Log.Warning("no ui_vehicle_control panel: the light buttons are left out");
            return;
        }
        // Below the top edge, clear of the storage warning banner; narrow enough to pass between the name
        // card and the get-out button in an 800 x 600 window.
        var bar = Ui.Panel(controls, "ui_lights", new(0.5f, 1), new(0, -72), new(544, 68));
        var tell = bar.GameObject.AddComponent<LightsTellTale>();
        tell.idle_button = Ui.ButtonColor;
        tell.idle_text = Ui.TextColor;

        float x = 8;
        Button Add(string name, string label, float width, float fontSize)
        {
            var b = Ui.Button(bar.GameObject, name, label, new(0, 0.5f), new(x, 0), new(width, 56), fontSize: fontSize);
            b.HoldButtonName = name;
            KeyHintLabel.For(Ui.Label(b.GameObject, "key", GameBoot.KeyHint(name), new(1, 0), new(-5, 3), new(16, 14), 11, TextAnchor.LowerRight, Ui.MutedText), name);
            x += width + 8;
            return b;
        }

        var light = Add("light", "Lights", 96, 19);
        tr(Ui.LabelOf(light), "lights_light");
        var left = Add("seinl", "←", 64, 34);
        Add("seinoff", "✕", 56, 26);
        var right = Add("seinr", "→", 64, 34);
        var hazard = Add("hazzard", "Hazard", 96, 19);
        tr(Ui.LabelOf(hazard), "lights_hazard");

        var wiper = Add("wiper", "Wiper", 112, 18);
        var wiperLabel = Ui.LabelOf(wiper);
        wiperLabel.GameObject.GetComponent<RectTransform>()!.Stretch(6, 24, 6, 4);
        tr(wiperLabel, "lights_wiper");
        var status = Ui.Label(wiper.GameObject, "txt_wiper", "OFF", new(0.5f, 0), new(0, 6), new(100, 20), 16, TextAnchor.MiddleCenter, Ui.Accent, bold: true);
        gm.txt_wiper = status;

        tell.arrow_left = Ui.LabelOf(left);
        tell.arrow_right = Ui.LabelOf(right);
        tell.hazard = hazard.GetComponent<Image>();
        tell.light = light.GetComponent<Image>();
    }
}
