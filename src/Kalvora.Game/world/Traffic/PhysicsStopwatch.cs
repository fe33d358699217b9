using Kalvora.Engine;

namespace Kalvora.Game.world.Traffic;

/// <summary>
/// A stopwatch of the real time the physics steps stand for: the game time between steps over the
/// time scale. Steps that catch up several at once in one frame each still count their own share,
/// and a slowed game measures its cars slower, as a watch on the wall would.
/// </summary>
public sealed class PhysicsStopwatch
{
    double realAtStart, stoppedAfter;
    double realNow, lastFixed = double.NaN;

    public bool IsRunning { get; private set; }

    public long ElapsedMilliseconds => (long)Math.Floor(Elapsed * 1000.0 + 1e-6);

    double Elapsed => IsRunning ? Now() - realAtStart : stoppedAfter;

    /// <summary>Real seconds since the first reading, advanced by each physics step's share.</summary>
    double Now()
    {
        double fixedTime = Time.FixedTime;
        if (double.IsNaN(lastFixed)) lastFixed = fixedTime;
        if (fixedTime > lastFixed)
        {
            realNow += (fixedTime - lastFixed) / Math.Max(Time.TimeScale, 1e-6);
            lastFixed = fixedTime;
        }
        return realNow;
    }

    public void Start()
    {
        if (IsRunning) return;
        realAtStart = Now() - stoppedAfter;
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        stoppedAfter = Now() - realAtStart;
        IsRunning = false;
    }

    public void Restart()
    {
        stoppedAfter = 0;
        realAtStart = Now();
        IsRunning = true;
    }
}
