using System.Globalization;
using Kalvora.Engine;
using Kalvora.Engine.UI;

namespace Kalvora.Game.world;

/// <summary>
/// Caps the frame rate at <see cref="fpsmax"/> with vertical sync off and keeps the screen awake,
/// and, with <see cref="showfps"/>, shows the smoothed frame time in red at the top-left corner.
/// The figures follow real time, whatever the game's time scale. Where the player's display
/// settings set the cap, <see cref="apply_limit"/> is off and the cap stays theirs.
/// </summary>
public sealed class fpslock : Component
{
    public int fpsmax = 60;
    public bool showfps;
    public int size = 18;
    /// <summary>Smoothed frame time, seconds.</summary>
    public float deltaTime;
    /// <summary>The overlay's label (the scene sets it); hidden while <see cref="showfps"/> is off.</summary>
    public Text? label;
    public bool apply_limit = true;

    protected override void Start()
    {
        if (apply_limit)
        {
            Application.Services.Display.FrameCap = fpsmax;
            Application.Services.Display.VSync = false;
        }
        Application.KeepScreenOn = true;
    }

    protected override void Update()
    {
        if (Input.GetButtonDown(content.GameInputs.FrameTimeKey)) showfps = !showfps;
        float u = Time.UnscaledDeltaTime;
        if (float.IsFinite(u) && u >= 0) deltaTime += (u - deltaTime) * 0.1f;
    }

    protected override void LateUpdate()
    {
        if (label == null) return;
        if (label.GameObject.ActiveSelf != showfps) label.GameObject.SetActive(showfps);
        if (!showfps) return;
        label.FontSize = size;
        label.Value = Overlay(deltaTime);
        // As wide as the screen and two hundredths of its height, in the canvas's units.
        var host = GameHost.Current;
        var canvas = label.GameObject.GetComponentInParent<Canvas>();
        if (host != null && canvas != null && canvas.ScaleFactor > 0 && label.GameObject.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = rect.SizeDelta with { Y = (int)host.ScreenSize.Y * 2 / 100 / canvas.ScaleFactor };
    }

    /// <summary>"20.0 ms (50 fps)" for a smoothed frame time of 0.02 s.</summary>
    public static string Overlay(float deltaTime) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, deltaTime > 0 ? 1f / deltaTime : 0f);
}
