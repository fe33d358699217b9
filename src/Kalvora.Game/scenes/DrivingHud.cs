using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.scenes;

/// <summary>
/// The driving controls, shown while driving; the settings place and switch them from the start:
/// steering wheel or arrows, pedal buttons or slider with the handbrake buttons above them, the
/// repair button, and the dashboard with the rev counter (and gear), the speedometer (and speed)
/// and the handbrake lamp. The truck template's gauges are wired to the dashboard here.
/// </summary>
public static class DrivingHud
{
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0);
    static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0);
    static readonly Color Faint = new(1, 1, 1, 0.14f);

    public static void Build(game_manager gm, GameObject canvas, ContentDb content, Action<Text, string> tr)
    {
        var controls = Ui.Stretch(canvas, "ui_vehicle_control");
        var axes = controls.AddComponent<DriverAxes>();
        axes.idle_color = Ui.ButtonColor;
        axes.lit_color = Ui.Accent;

        axes.wheel = Wheel(gm, controls);

        var arrows = Ui.Node(controls, "steering_arrow", BottomLeft, new(150, 120), new(260, 110));
        var left = Ui.Button(arrows, "seinl_arrow", "<", new(0, 0.5f), new(10, 0), new(110, 110), fontSize: 48);
        left.HoldButtonName = "left";
        var right = Ui.Button(arrows, "right_arrow", ">", new(1, 0.5f), new(-10, 0), new(110, 110), fontSize: 48);
        right.HoldButtonName = "right";
        gm.steering_arrow = arrows;

        var pedals = Ui.Node(controls, "pedal_button", BottomRight, new(-150, 110), new(250, 150));
        var brake = Ui.Button(pedals, "brake", "BRAKE", new(0, 0.5f), new(10, 0), new(110, 150), fontSize: 20);
        brake.HoldButtonName = "brake";
        tr(Ui.LabelOf(brake), "btn_brake");
        var gas = Ui.Button(pedals, "gas", "GAS", new(1, 0.5f), new(-10, 0), new(110, 150), fontSize: 20);
        gas.HoldButtonName = "gas";
        tr(Ui.LabelOf(gas), "btn_gas");
        gm.pedal_button = pedals;
        HandbrakeRow(pedals, axes, tr);

        // The control-side setting moves the holder; the slider fills it and the handbrake row sits above it,
        // low enough to stay under the camera buttons in the right-hand corner.
        var sliderHolder = Ui.Node(controls, "pedal_slider", BottomRight, new(-150, 104), new(80, 170));
        var sliderGo = Ui.Stretch(sliderHolder, "slider");
        var track = sliderGo.AddComponent<Image>();
        track.Color = new Color(1, 1, 1, 0.18f);
        track.CornerRadius = 16;
        var slider = sliderGo.AddComponent<Slider>();
        slider.MinValue = -1;
        slider.MaxValue = 1;
        slider.Vertical = true;
        gm.pedal_slider = sliderHolder;
        axes.pedal_slider = slider;
        HandbrakeRow(sliderHolder, axes, tr);

        // The gauges live in the dashboard; the dial is only the place the control-side setting moves with the steering.
        gm.dial = Ui.Node(controls, "dial", BottomLeft, new(150, 300), new(64, 64));

        var board = DashboardCluster(controls);
        if (gm.truk?.GetComponent<VehicleAudio>() is { } va)
        {
            // The template's gauges: every truck made from it drives this dashboard.
            va.jarum_rpm = board.rpm_needle!.Transform;
            va.jarum_speed = board.speed_needle!.Transform;
            va.fuel_rates = content.Rates.Fuel;
        }
        else Log.Warning("the truck template has no VehicleAudio: the dashboard stays still and no fuel burns");

        // A warning above the dashboard while the truck is dented; it opens the repair menu (AdScreens).
        var repair = Ui.Button(controls, "btn_repair", "", Bottom, new(105, 246), new(200, 44), color: Ui.Warning, fontSize: 19);
        tr(Ui.LabelOf(repair), "btn_repair");
        repair.GameObject.SetActive(false);
        controls.AddComponent<RepairButton>().button = repair.GameObject;

        gm.set_tilt_steering = on => VehicleStandardInput.VSI?.set_accelerometer(on);

        // The colour button recolours what is drawn on the controls (the labels, the wheel's spokes
        // and hub); their backgrounds stay, so a label never takes the colour of its own button.
        foreach (var b in new[] { left, right, brake, gas })
            gm.txt_control.Add(Ui.LabelOf(b));
        gm.color_control = new List<Color> { Color.White, Ui.Accent, new(0.4f, 0.85f, 1f) };
        controls.SetActive(false);
    }

    /// <summary>A ring with three spokes, a hub and a mark at the top, turned by dragging it round.</summary>
    static OnScreenWheel Wheel(game_manager gm, GameObject controls)
    {
        const float size = 200, rim = 12;
        var ring = Ui.Panel(controls, "steering_wheel", BottomLeft, new(150, 130), new(size, size), Faint);
        ring.Circle = true;
        ring.OutlineWidth = rim;
        ring.OutlineColor = new Color(1, 1, 1, 0.55f);
        ring.GameObject.AddComponent<Button>();
        var wheel = ring.GameObject.AddComponent<OnScreenWheel>();
        float inner = size / 2 - rim + 1;
        foreach (var (name, rest) in new[] { ("spoke_left", 90f), ("spoke_right", -90f), ("spoke_down", 180f) })
            wheel.spokes.Add((Spoke(ring.GameObject, name, 14, inner, 0, rest, new Color(1, 1, 1, 0.4f)), rest));
        wheel.spokes.Add((Spoke(ring.GameObject, "mark", 8, rim + 6, size / 2 - rim - 6, 0, Ui.Accent), 0));
        var hub = Ui.Panel(ring.GameObject, "hub", Center, Vector2.Zero, new(54, 54), new Color(1, 1, 1, 0.5f));
        hub.Circle = true;
        gm.steering_wheel = ring.GameObject;
        foreach (var (spoke, _) in wheel.spokes)
            if (spoke.GameObject.GetComponent<Image>() is { } image && spoke.GameObject.Name != "mark") gm.ui_control.Add(image);
        gm.ui_control.Add(hub);
        return wheel;
    }

    /// <summary>A bar along a direction from its parent's middle, from <paramref name="from"/> out to from + length, turned <paramref name="turn"/> degrees.</summary>
    static RectTransform Spoke(GameObject parent, string name, float width, float length, float from, float turn, Color color)
    {
        var bar = Ui.Panel(parent, name, Center, Vector2.Zero, new(width, length), color, 0);
        var rt = bar.GameObject.GetComponent<RectTransform>()!;
        // The pivot sits at the parent's middle, below the bar when it starts further out.
        rt.Pivot = new Vector2(0.5f, -from / length);
        rt.Rotation = turn;
        return rt;
    }

    /// <summary>The two handbrake buttons above a pedal control; whichever pedal kind shows carries them.</summary>
    static void HandbrakeRow(GameObject above, DriverAxes axes, Action<Text, string> tr)
    {
        var row = Ui.Node(above, "handbrake", Top, new(0, 10), new(248, 40), pivot: Bottom);
        var on = Ui.Button(row, "handbrake_on", "", new(0, 0.5f), Vector2.Zero, new(120, 40), fontSize: 17);
        on.HoldButtonName = "handbrake_on";
        tr(Ui.LabelOf(on), "btn_handbrake_on");
        // The label keeps to the top, clear of the key in the corner.
        Ui.LabelOf(on).GameObject.GetComponent<RectTransform>()!.Stretch(6, 12, 6, 1);
        tr(Ui.Label(on.GameObject, "key", GameBoot.KeyHint(GameInputs.Handbrake), new(1, 0), new(-5, 2), new(40, 12), 10, TextAnchor.LowerRight, Ui.MutedText), "key_space");
        var off = Ui.Button(row, "handbrake_off", "", new(1, 0.5f), Vector2.Zero, new(120, 40), fontSize: 17);
        off.HoldButtonName = "handbrake_off";
        tr(Ui.LabelOf(off), "btn_handbrake_off");
        axes.handbrake_on_images.Add(on.GetComponent<Image>()!);
    }

    /// <summary>The rev counter and the speedometer side by side at the bottom middle, the handbrake lamp between them.</summary>
    static Dashboard DashboardCluster(GameObject controls)
    {
        var panel = Ui.Panel(controls, "dashboard", Bottom, new(0, 108), new(340, 130), Ui.PanelColor, 30);
        var board = panel.GameObject.AddComponent<Dashboard>();

        // Rev counter: 0 to 3000 rpm, a degree per 50 rpm, red from 2500.
        var rpm = Dial(panel.GameObject, "dial_rpm", new(-86, 0));
        board.rpm_rest = 30;
        Scale(rpm, board.rpm_rest, 250, 13, 4, 20f / 1000, v => $"{v / 1000:0}", redFrom: 2500);
        board.txt_gear = Ui.Label(rpm, "txt_gear", "1", Center, new(0, -22), new(50, 26), 22, color: Ui.Accent, bold: true);
        Ui.Label(rpm, "unit", "rpm x1000", Center, new(0, -41), new(80, 13), 10, color: Ui.MutedText);
        board.rpm_needle = Needle(rpm);

        // Speedometer: a degree per km/h up to 140.
        var kmh = Dial(panel.GameObject, "dial_speed", new(86, 0));
        board.speed_rest = 70;
        Scale(kmh, board.speed_rest, 10, 15, 2, 1f, v => v % 40 == 0 ? $"{v:0}" : null);
        board.txt_speed = Ui.Label(kmh, "txt_speed", "0", Center, new(0, -22), new(70, 26), 24, bold: true);
        Ui.Label(kmh, "unit", "km/h", Center, new(0, -41), new(60, 13), 10, color: Ui.MutedText);
        board.speed_needle = Needle(kmh);

        var lamp = Ui.Panel(panel.GameObject, "lamp_handbrake", Center, new(0, 36), new(26, 26), Ui.PanelColor);
        lamp.Circle = true;
        Ui.Label(lamp.GameObject, "p", "P", Center, Vector2.Zero, new(20, 20), 15, bold: true);
        board.lamp_handbrake = lamp;
        return board;
    }

    static GameObject Dial(GameObject panel, string name, Vector2 at)
    {
        var face = Ui.Panel(panel, name, Center, at, new(124, 124), new Color(0.03f, 0.04f, 0.06f, 0.96f));
        face.Circle = true;
        face.OutlineWidth = 3;
        face.OutlineColor = new Color(1, 1, 1, 0.22f);
        return face.GameObject;
    }

    /// <summary>
    /// Ticks every <paramref name="step"/> units from 0, <paramref name="count"/> of them, every
    /// <paramref name="majorEvery"/>-th long and labelled when <paramref name="label"/> gives a text.
    /// </summary>
    static void Scale(GameObject dial, float rest, float step, int count, int majorEvery, float degreesPerUnit,
        Func<float, string?> label, float redFrom = float.MaxValue)
    {
        const float outer = 55;
        for (int i = 0; i < count; i++)
        {
            float v = i * step;
            bool major = i % majorEvery == 0;
            float turn = rest - v * degreesPerUnit;
            float length = major ? 11 : 6;
            var color = v >= redFrom ? new Color(0.92f, 0.2f, 0.14f) : major ? Ui.TextColor : Ui.MutedText;
            Spoke(dial, $"tick_{i}", major ? 3 : 2, length, outer - length, turn, color);
            if (!major || label(v) is not { } text) continue;
            float rad = turn * MathUtil.Deg2Rad;
            Ui.Label(dial, $"label_{i}", text, Center, new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * 36, new(26, 14), 11, color: Ui.MutedText);
        }
    }

    static RectTransform Needle(GameObject dial)
    {
        var needle = Ui.Panel(dial, "jarum", Center, Vector2.Zero, new(4, 50), Ui.Accent, 0);
        var rt = needle.GameObject.GetComponent<RectTransform>()!;
        rt.Pivot = new Vector2(0.5f, 0.12f);
        var hub = Ui.Panel(dial, "hub", Center, Vector2.Zero, new(14, 14), new Color(0.85f, 0.87f, 0.9f));
        hub.Circle = true;
        return rt;
    }
}
