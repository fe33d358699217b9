namespace Kalvora.Engine;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    Windowed = 0,
    /// <summary>A window without a frame covering the monitor; switching to and from it is instant.</summary>
    Borderless = 1,
    /// <summary>The monitor given over to the game.</summary>
    Fullscreen = 2,
}

/// <summary>A window's place and size on the desktop, in screen pixels.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    /// <summary>Smallest window the game keeps; a stored size below it is not restored.</summary>
    public const int MinWidth = 320, MinHeight = 200;

    public bool IsUsable => Width >= MinWidth && Height >= MinHeight && Width <= 16384 && Height <= 16384
        && Math.Abs((long)X) <= 65536 && Math.Abs((long)Y) <= 65536;

    public override string ToString() => FormattableString.Invariant($"{X},{Y},{Width},{Height}");

    /// <summary>Reads "x,y,w,h" as <see cref="ToString"/> writes it; false for anything else or an unusable rect.</summary>
    public static bool TryParse(string? text, out WindowRect rect)
    {
        rect = default;
        var parts = text?.Split(',');
        if (parts is not { Length: 4 }) return false;
        var v = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out v[i]))
                return false;
        rect = new WindowRect(v[0], v[1], v[2], v[3]);
        return rect.IsUsable;
    }
}

/// <summary>
/// The window's mode, size, vertical sync and frame-rate cap. The desktop drives the real window;
/// the headless host keeps the values so the settings can be played and checked without one.
/// </summary>
public interface IDisplay
{
    WindowMode Mode { get; }
    void SetMode(WindowMode mode);
    bool VSync { get; set; }
    /// <summary>Most frames a second the loop draws; 0 draws as fast as it can.</summary>
    int FrameCap { get; set; }
    /// <summary>The window's place and size while windowed; null where it cannot be told (a window manager that hides it).</summary>
    WindowRect? WindowedRect { get; }
    /// <summary>Moves and sizes the window, clipped to the monitor it is on; only while windowed.</summary>
    void Restore(WindowRect rect);
}

/// <summary>A display without a window: it remembers what it was told.</summary>
public sealed class ScriptedDisplay : IDisplay
{
    public WindowMode Mode { get; private set; }
    public bool VSync { get; set; }
    public int FrameCap { get; set; } = 60;
    public WindowRect? WindowedRect { get; set; } = new WindowRect(100, 100, 1280, 720);
    public List<WindowMode> ModeChanges { get; } = new();

    public void SetMode(WindowMode mode)
    {
        if (mode == Mode) return;
        Mode = mode;
        ModeChanges.Add(mode);
    }

    public void Restore(WindowRect rect)
    {
        if (Mode == WindowMode.Windowed && rect.IsUsable) WindowedRect = rect;
    }
}
