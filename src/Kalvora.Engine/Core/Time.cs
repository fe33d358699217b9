using System.Diagnostics;

namespace Kalvora.Engine;

/// <summary>
/// One run's game clock. Scaled time drives play (routines, physics, tweens); unscaled time drives
/// UI and real-time waits. Its host advances it once per frame from a manual or real clock.
/// </summary>
public sealed class GameClock
{
    float timeScale = 1f;
    float fixedDeltaTime = Time.DefaultFixedDeltaTime;
    float maximumDeltaTime = 0.1f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside FixedUpdate).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the host started.</summary>
    public double GameTimeAsDouble { get; internal set; }
    public float GameTime => (float)GameTimeAsDouble;
    /// <summary>Unscaled seconds since the host started.</summary>
    public double UnscaledTime { get; internal set; }
    /// <summary>Scaled seconds at the last fixed step.</summary>
    public double FixedTime { get; internal set; }
    public long FrameCount { get; internal set; }
    /// <summary>True while FixedUpdate and physics callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Length of one fixed step; values that are not a positive number are refused.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0) { Log.Warning($"fixed step of {value} s refused"); return; }
            fixedDeltaTime = Math.Max(value, 0.0005f);
        }
    }

    /// <summary>Upper bound of one frame's unscaled delta, so a stall does not explode the simulation.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (float.IsNaN(value) || value <= 0) { Log.Warning($"maximum frame time of {value} s refused"); return; }
            maximumDeltaTime = value;
        }
    }

    /// <summary>0 stops play time; negative or NaN counts as 0, and more than <see cref="Time.MaxTimeScale"/> as that.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsNaN(value) || value < 0 ? 0 : Math.Min(value, Time.MaxTimeScale);
    }

    internal void Reset()
    {
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0;
        GameTimeAsDouble = UnscaledTime = FixedTime = 0;
        FrameCount = 0;
        fixedDeltaTime = Time.DefaultFixedDeltaTime;
        maximumDeltaTime = 0.1f;
        InFixedStep = false;
    }
}

/// <summary>The current host's clock (see <see cref="GameClock"/>).</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public const float MaxTimeScale = 100f;

    static GameClock C => HostContext.Current.Clock;

    /// <summary>Scaled seconds of the current frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime { get => C.DeltaTime; internal set => C.DeltaTime = value; }
    public static float UnscaledDeltaTime { get => C.UnscaledDeltaTime; internal set => C.UnscaledDeltaTime = value; }
    /// <summary>Scaled seconds since the host started.</summary>
    public static double GameTimeAsDouble { get => C.GameTimeAsDouble; internal set => C.GameTimeAsDouble = value; }
    public static float GameTime => C.GameTime;
    /// <summary>Unscaled seconds since the host started.</summary>
    public static double UnscaledTime { get => C.UnscaledTime; internal set => C.UnscaledTime = value; }
    /// <summary>Scaled seconds at the last fixed step.</summary>
    public static double FixedTime { get => C.FixedTime; internal set => C.FixedTime = value; }
    /// <summary>Length of one fixed step; values that are not a positive number are refused.</summary>
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static long FrameCount { get => C.FrameCount; internal set => C.FrameCount = value; }
    /// <summary>True while FixedUpdate and physics callbacks run.</summary>
    public static bool InFixedStep { get => C.InFixedStep; internal set => C.InFixedStep = value; }
    /// <summary>Upper bound of one frame's unscaled delta, so a stall does not explode the simulation.</summary>
    public static float MaximumDeltaTime { get => C.MaximumDeltaTime; set => C.MaximumDeltaTime = value; }
    /// <summary>0 stops play time; negative or NaN counts as 0, and more than <see cref="MaxTimeScale"/> as that.</summary>
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }

    internal static void Reset() => C.Reset();
}

#pragma warning disable RS0030 // the one place that reads the machine's clock
/// <summary>
/// The machine's clock, for what must follow real time whatever the game clock does: file stamps,
/// back-off after a storage failure, profiling figures. Play never reads it.
/// </summary>
public static class WallClock
{
    public static DateTime UtcNow => DateTime.UtcNow;
    /// <summary>The machine's local time: what a player reads on the clock (photo names).</summary>
    public static DateTime LocalNow => DateTime.Now;
    public static long Timestamp => Stopwatch.GetTimestamp();
    public static long Frequency => Stopwatch.Frequency;
    public static TimeSpan Elapsed(long sinceTimestamp) => Stopwatch.GetElapsedTime(sinceTimestamp);
}
#pragma warning restore RS0030
