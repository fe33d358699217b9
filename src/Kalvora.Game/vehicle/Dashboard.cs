using System.Globalization;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The dashboard on the HUD: turns the two needle images the way the truck's gauges set their
/// transforms (the tilt into the dashboard does not show on a flat screen, only the turn), and
/// writes the speed and the gear beside them and lights the handbrake lamp.
/// </summary>
public sealed class Dashboard : Component
{
    public RectTransform? rpm_needle, speed_needle;
    /// <summary>Screen turn of each needle at 0 (counter-clockwise degrees), where its scale starts.</summary>
    public float rpm_rest, speed_rest;
    public Text? txt_speed, txt_gear;
    /// <summary>The handbrake tell-tale, red while the handbrake is on.</summary>
    public Image? lamp_handbrake;
    public Color lamp_on = new(0.9f, 0.16f, 0.1f), lamp_off = new(0.16f, 0.17f, 0.2f);

    protected override void LateUpdate()
    {
        Turn(rpm_needle, rpm_rest);
        Turn(speed_needle, speed_rest);
        var kit = game_manager.GM?.OwnedKit;
        if (txt_speed != null && kit?.io_va is { } va) txt_speed.Value = va.speed.ToString(CultureInfo.InvariantCulture);
        if (txt_gear != null && kit?.io_vc is { } vc) txt_gear.Value = vc.gear < 0 ? "R" : vc.gear.ToString(CultureInfo.InvariantCulture);
        if (lamp_handbrake != null) lamp_handbrake.Color = VehicleStandardInput.VSI is { HB: >= 0.5f } ? lamp_on : lamp_off;
    }

    static void Turn(RectTransform? needle, float rest)
    {
        if (needle == null) return;
        float roll = MathUtil.ToEuler(needle.Transform.LocalRotation).Z;
        needle.Rotation = rest + (roll > 180f ? roll - 360f : roll);
    }
}
