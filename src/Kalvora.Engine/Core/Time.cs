namespace Kalvora.Engine;

/// <summary>
/// The game clock. Scaled time drives play (routines, physics, tweens); unscaled time drives UI
/// and real-time waits. The host advances it once per frame from a manual or real clock.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public const float MaxTimeScale = 100f;

    static float timeScale = 1f;
    static float fixedDeltaTime = DefaultFixedDeltaTime;
    static float maximumDeltaTime = 0.1f;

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
    /// <summary>Length of one fixed step; values that are not a positive number are refused.</summary>
    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0) { Log.Warning($"fixed step of {value} s refused"); return; }
            fixedDeltaTime = Math.Max(value, 0.0005f);
        }
    }
    public static long FrameCount { get; internal set; }
    /// <summary>True while FixedUpdate and physics callbacks run.</summary>
    public static bool InFixedStep { get; internal set; }
    /// <summary>Upper bound of one frame's unscaled delta, so a stall does not explode the simulation.</summary>
    public static float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (float.IsNaN(value) || value <= 0) { Log.Warning($"maximum frame time of {value} s refused"); return; }
            maximumDeltaTime = value;
        }
    }

    /// <summary>0 stops play time; negative or NaN counts as 0, and more than <see cref="MaxTimeScale"/> as that.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsNaN(value) || value < 0 ? 0 : Math.Min(value, MaxTimeScale);
    }

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0;
        GameTimeAsDouble = UnscaledTime = FixedTime = 0;
        FrameCount = 0;
        fixedDeltaTime = DefaultFixedDeltaTime;
        maximumDeltaTime = 0.1f;
        InFixedStep = false;
    }
}
