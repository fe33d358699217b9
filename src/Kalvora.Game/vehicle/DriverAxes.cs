using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The desktop's driving controls: the on-screen wheel, arrows, pedal buttons and pedal slider
/// write the driver input's named axes (steering, the combined pedal axis and the two separate
/// ones); the keys and the pad add to the same axes through the bindings of the "driving" context,
/// which is on while this panel shows. The "handbrake" binding works the latch through its two
/// on-screen buttons. Hiding the panel lets go of everything.
/// </summary>
public sealed class DriverAxes : Component
{
    public OnScreenWheel? wheel;
    /// <summary>The pedal slider (−1 full reverse … 1 full throttle); it springs back to 0 when let go.</summary>
    public Slider? pedal_slider;
    /// <summary>The "handbrake_on" buttons, lit while the handbrake is on.</summary>
    public List<Image> handbrake_on_images = new();
    public Color lit_color = new(0.96f, 0.58f, 0.11f), idle_color = new(0.22f, 0.26f, 0.33f);

    [NoClone] string[]? written;

    protected override void OnEnable() => GameHost.Require.Input.SetContext(GameInputs.Driving, true);

    protected override void Update()
    {
        var input = GameHost.Require.Input;
        var vsi = VehicleStandardInput.VSI;
        ShowLatch(vsi);
        if (pedal_slider != null && !pedal_slider.IsPressed) pedal_slider.Value = 0;

        float steer = Held(input, "right") - Held(input, "left") + (wheel is { IsActiveAndEnabled: true } w ? w.value : 0);
        float slider = pedal_slider is { IsActiveAndEnabled: true } s ? s.Value : 0;
        float gas = Pedal(Held(input, "gas"), slider);
        float brake = Pedal(Held(input, "brake"), -slider);
        steer = Math.Clamp(steer, -1f, 1f);

        // Written while the controls are in use and once more on letting go, so other writers of
        // the same axes (a scripted driver) keep theirs while the player's hands are off.
        if (steer != 0 || gas != 0 || brake != 0 || written != null)
        {
            var names = Names(vsi);
            input.SetAxis(names[0], steer);
            input.SetAxis(names[1], gas - brake);
            input.SetAxis(names[2], gas);
            input.SetAxis(names[3], brake);
            written = steer != 0 || gas != 0 || brake != 0 ? names : null;
        }

        if (Input.GetButtonDown(GameInputs.Handbrake))
            input.TapButton(vsi is { HB: >= 0.5f } ? "handbrake_off" : "handbrake_on");
    }

    protected override void OnDisable()
    {
        if (GameHost.Current is not { } host) return;
        Release(host.Input);
        host.Input.SetContext(GameInputs.Driving, false);
    }

    void Release(InputState input)
    {
        if (written == null) return;
        foreach (var name in written) input.SetAxis(name, 0);
        written = null;
    }

    void ShowLatch(VehicleStandardInput? vsi)
    {
        bool on = vsi is { HB: >= 0.5f };
        foreach (var img in handbrake_on_images) img.Color = on ? lit_color : idle_color;
    }

    static string[] Names(VehicleStandardInput? vsi) => vsi == null
        ? new[] { "Horizontal", "Vertical", "Fire2", "Fire3" }
        : new[] { vsi.steerAxis, vsi.throttleAndBrakeAxis, vsi.throttleAxis, vsi.brakeAxis };

    static float Held(InputState input, string button) => input.GetButton(button) ? 1f : 0f;

    static float Pedal(float a, float b) => Math.Clamp(Math.Max(a, b), 0f, 1f);
}
