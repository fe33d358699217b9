namespace Kalvora.Desktop.Backend;

/// <summary>
/// The real time each frame hands the game. The time a scene load took is not play: after a frame
/// that loaded one, the next frame's time counts from that frame's end, so a world just built is
/// not made to catch up a burst of physics steps (with their first-time costs) before it is shown.
/// </summary>
public sealed class FramePace
{
    double last;

    public FramePace(double now) => last = now;

    /// <summary>Seconds of play for the frame starting at <paramref name="now"/>.</summary>
    public float Begin(double now)
    {
        float dt = (float)Math.Max(0, now - last);
        last = now;
        return dt;
    }

    /// <summary>The frame ended at <paramref name="end"/>; <paramref name="loadedScene"/> when a scene was loaded in it.</summary>
    public void End(double end, bool loadedScene)
    {
        if (loadedScene) last = end;
    }
}
