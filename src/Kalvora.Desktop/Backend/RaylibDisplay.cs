using Kalvora.Engine;
using Raylib_cs;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// The open window's mode, vertical sync and frame-rate cap. Every change goes back to a plain
/// window first, so the windowed place and size are the ones to return to whatever mode came between.
/// </summary>
public sealed class RaylibDisplay : IDisplay
{
    WindowMode mode = WindowMode.Windowed;
    WindowRect? windowed;
    bool vsync;
    int cap;
    bool uncapped;

    public RaylibDisplay(int frameCap)
    {
        cap = Math.Max(0, frameCap);
        SetTarget(cap);
    }

    public WindowMode Mode => mode;

    /// <summary>The window keeps the size it opened with (given on the command line, or a benchmark's): a stored one is not restored.</summary>
    public bool KeepSize { get; init; }

    public WindowRect? WindowedRect => mode == WindowMode.Windowed ? Current() : windowed;

    public void SetMode(WindowMode next)
    {
        if (next == mode) return;
        if (mode == WindowMode.Windowed) windowed = Current();
        // Back to a plain window first.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        switch (next)
        {
            case WindowMode.Fullscreen:
                // The monitor's own resolution, not the window's size as a video mode.
                int m = Raylib.GetCurrentMonitor();
                int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
                if (w >= WindowRect.MinWidth && h >= WindowRect.MinHeight) Raylib.SetWindowSize(w, h);
                Raylib.ToggleFullscreen();
                break;
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            default:
                if (windowed is { } r) Place(r);
                break;
        }
        mode = next;
        Log.Info($"window mode: {next}");
    }

    public bool VSync
    {
        get => vsync;
        set
        {
            if (value == vsync) return;
            vsync = value;
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public int FrameCap
    {
        get => cap;
        set
        {
            cap = Math.Max(0, value);
            if (!uncapped) SetTarget(cap);
        }
    }

    /// <summary>Runs uncapped for a measurement while on, then back at the cap.</summary>
    public void Uncap(bool on)
    {
        uncapped = on;
        SetTarget(on ? 0 : cap);
    }

    /// <summary>
    /// The frames a second the frame loop keeps to (0: as fast as it can). The frame renderer waits
    /// for it itself, as it shows its frames, so it reads it here; raylib's own cap is set alike.
    /// </summary>
    public static int TargetFps { get; private set; }

    static void SetTarget(int fps)
    {
        TargetFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    public void Restore(WindowRect rect)
    {
        if (mode != WindowMode.Windowed || !rect.IsUsable || KeepSize) return;
        Place(rect);
    }

    static WindowRect Current()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Sizes and moves the window, kept on the monitor it is on so it never opens out of reach.</summary>
    static void Place(WindowRect r)
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        var origin = Raylib.GetMonitorPosition(m);
        int w = r.Width, h = r.Height, x = r.X, y = r.Y;
        if (mw >= WindowRect.MinWidth && mh >= WindowRect.MinHeight)
        {
            w = Math.Min(w, mw);
            h = Math.Min(h, mh);
            x = Math.Clamp(x, (int)origin.X, (int)origin.X + mw - Math.Min(w, 64));
            y = Math.Clamp(y, (int)origin.Y, (int)origin.Y + mh - Math.Min(h, 64));
        }
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(x, y);
    }
}
