namespace Kalvora.Engine;

/// <summary>
/// The game clock. Scaled time drives play (routines, physics, tweens); unscaled time drives UI
/// and real-time waits. The host advances it once per frame from a manual or real clock.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    static float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the host started.</summary>
    public static double GameTimeAsDouble { get; internal set; }
    public static float GameTime => (float)GameTimeAsDouble;
    /// <summary>Unscaled seconds since the host started.</summary>
    public static double UnscaledTime { get; internal set; }
    /// <summary>Scaled seconds at the last fixed step.</summary>
    public static double FixedTime { get; internal set; }
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static long FrameCount { get; internal set; }
    /// <summary>True while FixedUpdate and physics callbacks run.</summary>
    public static bool InFixedStep { get; internal set; }
    /// <summary>Upper bound of one frame's unscaled delta, so a stall does not explode the simulation.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.1f;

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0;
        GameTimeAsDouble = UnscaledTime = FixedTime = 0;
        FrameCount = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        InFixedStep = false;
    }
}
