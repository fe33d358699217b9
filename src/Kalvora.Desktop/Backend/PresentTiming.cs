namespace Kalvora.Desktop.Backend;

/// <summary>
/// When a recorded frame is shown. With time to spare before the frame-rate cap's next frame, it
/// is shown at once, as soon as it is drawn: the least delay between input and picture. A frame
/// that would run past the cap anyway (or any frame when uncapped) is handed to the driver and
/// shown at the start of the next frame's drawing, so the software renderer's threads draw it
/// while the main thread runs the next frame's input, physics and scripts.
/// </summary>
public sealed class PresentTiming
{
    // How long showing a frame at once took last time: the wait for its pixels and the copy to the window.
    double swapSeconds;

    /// <summary>Seconds a frame lasts at the cap; 0 when uncapped.</summary>
    public double Period { get; set; }

    /// <summary>False where frames cannot be handed over early: they are always shown at once.</summary>
    public bool CanDefer { get; init; } = true;

    /// <summary>Whether the frame recorded <paramref name="elapsed"/> seconds into its period is shown at once.</summary>
    public bool ShowAtOnce(double elapsed) =>
        !CanDefer || (Period > 0 && double.IsFinite(elapsed) && elapsed + swapSeconds < Period);

    /// <summary>A frame was shown at once and that took <paramref name="seconds"/>.</summary>
    public void Shown(double seconds) => swapSeconds = double.IsFinite(seconds) ? Math.Max(0, seconds) : 0;

    /// <summary>
    /// A frame was handed over to be shown later. The last measure fades, so once frames get lighter
    /// (the camera turns to the sky, the lamps go off) they are tried at once again.
    /// </summary>
    public void Deferred() => swapSeconds *= 0.9;

    /// <summary>Seconds left to wait for the cap, <paramref name="elapsed"/> seconds into the period.</summary>
    public double Wait(double elapsed) => Period > 0 && double.IsFinite(elapsed) ? Math.Max(0, Period - elapsed) : 0;
}
