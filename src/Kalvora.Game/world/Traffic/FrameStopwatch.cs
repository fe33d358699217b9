using Kalvora.Engine;

namespace Kalvora.Game.world.Traffic;

/// <summary>
/// A stopwatch on the host's unscaled clock: real time as the game loop sees it, so a headless run
/// with a manual clock measures the same as the window does.
/// </summary>
public sealed class FrameStopwatch
{
    double startedAt, stoppedAfter;

    public bool IsRunning { get; private set; }

    public long ElapsedMilliseconds => (long)Math.Floor(Elapsed * 1000.0 + 1e-6);

    double Elapsed => IsRunning ? Time.UnscaledTime - startedAt : stoppedAfter;

    public void Start()
    {
        if (IsRunning) return;
        startedAt = Time.UnscaledTime - stoppedAfter;
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        stoppedAfter = Time.UnscaledTime - startedAt;
        IsRunning = false;
    }

    public void Restart()
    {
        stoppedAfter = 0;
        startedAt = Time.UnscaledTime;
        IsRunning = true;
    }
}
