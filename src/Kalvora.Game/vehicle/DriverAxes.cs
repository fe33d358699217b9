using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The desktop's driving controls: the keys, the gamepad and the on-screen wheel, arrows, pedal
/// buttons and pedal slider together write the driver input's named axes (steering, the combined
/// pedal axis and the two separate ones). Space and the pad's A button work the handbrake latch
/// through its two on-screen buttons; the pad's Y button resets the truck. It sits on the driving
/// controls panel, so it runs exactly while driving; hiding the panel or typing in a text field
/// lets go of everything.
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

    protected override void Update()
    {
        var input = GameHost.Require.Input;
        var vsi = VehicleStandardInput.VSI;
        ShowLatch(vsi);
        if (pedal_slider != null && !pedal_slider.IsPressed) pedal_slider.Value = 0;
        if (GameHost.Require.UI.TextFieldFocused)
        {
            Release(input);
            return;
        }

        float steer = Keys(Key.D, Key.Right) - Keys(Key.A, Key.Left)
            + Held(input, "right") - Held(input, "left")
            + input.GetPadAxis(PadAxis.LeftX) + (wheel is { IsActiveAndEnabled: true } w ? w.value : 0);
        float slider = pedal_slider is { IsActiveAndEnabled: true } s ? s.Value : 0;
        float gas = Pedal(Keys(Key.W, Key.Up), Held(input, "gas"), input.GetPadAxis(PadAxis.RightTrigger), slider);
        float brake = Pedal(Keys(Key.S, Key.Down), Held(input, "brake"), input.GetPadAxis(PadAxis.LeftTrigger), -slider);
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

        if (Input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.South))
            input.TapButton(vsi is { HB: >= 0.5f } ? "handbrake_off" : "handbrake_on");
        if (input.GetPadButtonDown(PadButton.North) && vsi != null) vsi.m_doReset = true;
    }

    protected override void OnDisable()
    {
        if (GameHost.Current is { } host) Release(host.Input);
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

    static float Keys(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;

    static float Held(InputState input, string button) => input.GetButton(button) ? 1f : 0f;

    static float Pedal(float a, float b, float c, float d) => Math.Clamp(Math.Max(Math.Max(a, b), Math.Max(c, d)), 0f, 1f);
}
