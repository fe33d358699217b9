using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;

namespace Kalvora.Game.core;

/// <summary>
/// The window's settings: windowed, borderless or fullscreen (also Alt+Enter), vertical sync, the
/// frame-rate cap and the UI scale. Each is applied at once and stored; the start applies
/// the stored ones, and the windowed place and size are remembered as the player leaves them.
/// </summary>
public sealed class DisplayOptions : Component
{
    /// <summary>The frame-rate caps offered; 0 is none.</summary>
    public static readonly int[] Caps = { 30, 60, 120, 0 };
    /// <summary>The UI scales offered, in percent of the size the UI has in the window by itself.</summary>
    public static readonly int[] UIScales = { 75, 90, 100, 110, 125, 150, 175, 200 };

    public List<Image> btn_mode = new(), btn_vsync = new(), btn_cap = new(), btn_ui_scale = new();
    public Color selected_button_color = new(0.95f, 0.62f, 0.12f);
    public Color idle_button_color = Color.Black;
    /// <summary>The Display screen's line that says the window holds less than the chosen UI scale.</summary>
    public GameObject? ui_scale_capped;
    /// <summary>The HUD's canvas, whose room the notice tells of; this object's own canvas when not set.</summary>
    public Canvas? hud;

    const float RememberEvery = 0.5f;
    float sinceRemember;
    WindowRect? remembered;
    WindowMode beforeFullscreen;

    static IDisplay D => Application.Services.Display;

    protected override void Start()
    {
        string stored = Prefs.Get(SaveKeys.window_rect);
        if (WindowRect.TryParse(stored, out var rect))
        {
            D.Restore(rect);
            remembered = rect;
        }
        else if (stored.Length > 0) Log.Warning($"the stored window place \"{stored}\" is not x,y,width,height of a usable window; the window keeps its size");
        pilih_vsync(Prefs.Read(SaveKeys.vsync));
        pilih_cap(Prefs.Read(SaveKeys.fps_cap));
        pilih_ui_scale(Prefs.Read(SaveKeys.ui_scale));
        pilih_mode(Prefs.Read(SaveKeys.window_mode));
    }

    protected override void Update()
    {
        if (Input.GetButtonDown(GameInputs.Fullscreen)) toggle_fullscreen();
        if (ui_scale_capped != null && (hud ?? GameObject.GetComponent<Canvas>()) is { } canvas)
        {
            bool capped = canvas.UIScale < QualitySettings.UIScale - 0.005f;
            if (ui_scale_capped.ActiveSelf != capped) ui_scale_capped.SetActive(capped);
        }
        sinceRemember += Time.UnscaledDeltaTime;
        if (sinceRemember >= RememberEvery)
        {
            sinceRemember = 0;
            RememberWindow();
        }
    }

    /// <summary>Alt+Enter: fullscreen, and back to the mode before it.</summary>
    public void toggle_fullscreen()
    {
        if (D.Mode == WindowMode.Fullscreen) pilih_mode((int)(beforeFullscreen == WindowMode.Fullscreen ? WindowMode.Windowed : beforeFullscreen));
        else pilih_mode((int)WindowMode.Fullscreen);
    }

    public void pilih_mode(int v)
    {
        if (v is < 0 or > 2) return;
        var mode = (WindowMode)v;
        if (mode == WindowMode.Fullscreen && D.Mode != WindowMode.Fullscreen) beforeFullscreen = D.Mode;
        if (D.Mode == WindowMode.Windowed) RememberWindow();
        D.SetMode(mode);
        Prefs.Set(SaveKeys.window_mode, v);
        Mark(btn_mode, v);
    }

    public void pilih_vsync(int v)
    {
        if (v is not (0 or 1)) return;
        D.VSync = v == 1;
        Prefs.Set(SaveKeys.vsync, v);
        Mark(btn_vsync, v);
    }

    /// <summary>A cap in frames a second; a stored one that is not offered takes the nearest that is.</summary>
    public void pilih_cap(int fps)
    {
        int cap = Nearest(Caps, fps);
        D.FrameCap = cap;
        Prefs.Set(SaveKeys.fps_cap, cap);
        Mark(btn_cap, Array.IndexOf(Caps, cap));
    }

    /// <summary>The UI scale in percent, at once; a stored one that is not offered takes the nearest that is.</summary>
    public void pilih_ui_scale(int percent)
    {
        int scale = Nearest(UIScales, percent);
        QualitySettings.UIScale = scale / 100f;
        Prefs.Set(SaveKeys.ui_scale, scale);
        Mark(btn_ui_scale, Array.IndexOf(UIScales, scale));
    }

    static int Nearest(int[] options, int v)
    {
        // 0 ("none") is its own choice, not the nearest to 1.
        if (Array.IndexOf(options, v) >= 0) return v;
        return options.Where(o => o != 0).MinBy(o => Math.Abs(o - v));
    }

    void RememberWindow()
    {
        if (D.Mode != WindowMode.Windowed || D.WindowedRect is not { IsUsable: true } r || r == remembered) return;
        remembered = r;
        Prefs.Set(SaveKeys.window_rect, r.ToString());
    }

    void Mark(List<Image> row, int chosen)
    {
        for (int i = 0; i < row.Count; i++) row[i].Color = i == chosen ? selected_button_color : idle_button_color;
    }
}
