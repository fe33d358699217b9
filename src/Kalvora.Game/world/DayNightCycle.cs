using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world;

public enum TimeOfDay { Night = 0, Morning = 1, Noon = 2, Evening = 3 }

/// <summary>
/// Time of day from the game clock: turns the sun round the world, colours the sky, the fog and
/// the sun, scrolls clouds and stars, and raises an event as each period of the day begins. The
/// clock is the game clock, so a paused game (time scale 0) stops the day too.
/// </summary>
public sealed class DayNightCycle : Component
{
    /// <summary>The running host's cycle.</summary>
    public static DayNightCycle? instance { get => HostSlot<DayNightCycle>.Value; set => HostSlot<DayNightCycle>.Value = value; }

    public float cycleInMinutes = 1f;
    /// <summary>Time of day at game time 0; 0.25 is six in the morning.</summary>
    public float startTime = 0.25f;
    /// <summary>How far the sun's path leans from straight overhead, degrees; 0 passes the zenith at noon.</summary>
    public float sunTiltDeg;
    public Transform? sun;
    public Light? sunLight;
    public AnimationCurve sunBrightness = new((0, 0.01f), (0.15f, 0.01f), (0.35f, 1), (0.65f, 1), (0.85f, 0.01f), (1, 0.01f));
    public Gradient sunColor = new((0, new Color(1, 0.75f, 0.3f)), (0.5f, new Color(0.95f, 0.95f, 1)), (1, new Color(1, 0.75f, 0.3f)));
    public Gradient skyColorDay = new((0, new Color(0.75f, 0.3f, 0.17f)), (0.5f, new Color(0.7f, 1.4f, 3f)), (1, new Color(0.75f, 0.3f, 0.17f)));
    public Gradient skyColorNight = new((0, new Color(0.75f, 0.3f, 0.17f)), (0.5f, new Color(0.44f, 1, 1)), (1, new Color(0.75f, 0.3f, 0.17f)));
    public float starsSpeed = 8f;
    public Vector2 cloudsSpeed = new(1, -1);
    public Gradient fogColor = new((0, new Color(0.66f, 1, 1)), (0.25f, new Color(0.88f, 0.62f, 0.43f)), (0.5f, new Color(0.88f, 0.88f, 1)),
        (0.75f, new Color(0.88f, 0.62f, 0.43f)), (1, new Color(0.66f, 1, 1)));
    /// <summary>Ambient light over the sun angle, when the scene gives one; otherwise the ambient is left as it is.</summary>
    public Gradient? ambientColor;
    /// <summary>The sky material; the scene's current one when not set.</summary>
    public Material? skyMaterial;
    public DayEvent onMidnight = new(), onMorning = new(), onNoon = new(), onEvening = new();
    public TimeOfDay timeOfDay = TimeOfDay.Night;
    public TimeOfDay TODMessageCheck = TimeOfDay.Night;
    public float sunAngle;
    float decimalTime;
    /// <summary>Periods begun since game time 0 (see <see cref="PeriodIndex"/>) at the last event; null before the first frame.</summary>
    long? lastPeriod;

    /// <summary>More periods than this in one frame (days skipped at once) raise only the last day's events.</summary>
    const int MaxEventsPerFrame = 4;

    public float DecimalTime { get => decimalTime; set => decimalTime = value; }

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed)
        {
            var d = ToString();
            Log.Warning($"Warning; Multiples instances found of {d}, only one instance of {d} allowed.");
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        // A map without a day of its own should not keep drawing this one's sky.
        if (skyMaterial != null && ReferenceEquals(RenderSettings.Skybox, skyMaterial)) RenderSettings.Skybox = null;
    }

    protected override void Start()
    {
        if (sun != null)
        {
            sun.Rotation = MathUtil.FromEuler(new Vector3(0, -90, sunTiltDeg));
            sunLight = sun.GameObject.GetComponent<Light>();
        }
        skyMaterial ??= RenderSettings.Skybox;
        decimalTime = Frac(startTime);
        ApplySun(Days(Time.GameTimeAsDouble));
    }

    double Days(double gameSeconds) => gameSeconds * 6.0 / Math.Max(cycleInMinutes, 1e-4f) / 360.0 + startTime;

    protected override void Update()
    {
        double days = Days(Time.GameTimeAsDouble);
        decimalTime = (float)(days - Math.Floor(days));
        RaisePeriodEvents(days);
        ApplySun(days);
        if (skyMaterial != null)
        {
            var o = skyMaterial.GetVector("_CloudsOffset");
            skyMaterial.SetVector("_CloudsOffset", new Vector4(o.X + Time.DeltaTime * cloudsSpeed.X, o.Y + Time.DeltaTime * cloudsSpeed.Y, 0, 0));
        }
        ApplyColours();
    }

    /// <summary>
    /// Counts the periods begun since the clock's day 0: 4 a day, each starting at its boundary
    /// (morning only just after six). A frame that jumps several boundaries raises each period's
    /// event in turn, so every listener sees every change, even at a high time scale.
    /// </summary>
    public static long PeriodIndex(double days)
    {
        double q = days * 4.0;
        long i = (long)Math.Floor(q);
        if (q == i && ((i % 4) + 4) % 4 == 1) i--; // exactly six is still night
        return i;
    }

    public static TimeOfDay PeriodOf(long index) => (TimeOfDay)(int)(((index % 4) + 4) % 4);

    void RaisePeriodEvents(double days)
    {
        long now = PeriodIndex(days);
        timeOfDay = PeriodOf(now);
        if (lastPeriod is not { } last)
        {
            // Where the day was when the cycle began (the last frame): an event is due for that
            // period unless it was the last one raised, then for every period since.
            long began = PeriodIndex(Days(Time.GameTimeAsDouble - Time.DeltaTime));
            last = PeriodOf(began) == TODMessageCheck ? began : began - 1;
            lastPeriod = last;
        }
        if (now <= last) return;
        for (long k = Math.Max(last + 1, now - MaxEventsPerFrame + 1); k <= now; k++) Raise(PeriodOf(k));
        lastPeriod = now;
    }

    void Raise(TimeOfDay period)
    {
        var (e, line) = period switch
        {
            TimeOfDay.Morning => (onMorning, "OnMorning"),
            TimeOfDay.Noon => (onNoon, "OnNoon"),
            TimeOfDay.Evening => (onEvening, "OnEvening"),
            _ => (onMidnight, "OnMidnight"),
        };
        TODMessageCheck = period;
        if (e.ListenerCount > 0) e.Invoke();
        Log.Info(line);
    }

    /// <summary>The sun turns about its own x axis at 360° a day, from the horizon at six.</summary>
    void ApplySun(double days)
    {
        if (sun == null) return;
        double turns = days - startTime;
        float deg = (float)((turns - Math.Floor(turns)) * 360.0 + (startTime - 0.25f) * 360.0);
        sun.Rotation = MathUtil.FromEuler(new Vector3(0, -90, sunTiltDeg)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * MathUtil.Deg2Rad);
    }

    void ApplyColours()
    {
        sunAngle = SunAngleOf(sun);
        if (sunLight != null)
        {
            sunLight.Intensity = sunBrightness.Evaluate(sunAngle);
            sunLight.Color = sunColor.Evaluate(sunAngle);
        }
        if (skyMaterial != null)
        {
            if (sunAngle >= 0.25f && sunAngle < 0.75f) skyMaterial.SetColor("_SkyColor2", skyColorDay.Evaluate(2 * sunAngle - 0.5f));
            else skyMaterial.SetColor("_SkyColorNight2", skyColorNight.Evaluate(sunAngle > 0.75f ? 2 * sunAngle - 1.5f : 2 * sunAngle + 0.5f));
            skyMaterial.SetVector("_StarsOffset", new Vector4(sunAngle * starsSpeed, 0, 0, 0));
        }
        RenderSettings.FogColor = fogColor.Evaluate(sunAngle);
        if (ambientColor != null) RenderSettings.Ambient = ambientColor.Evaluate(sunAngle);
    }

    /// <summary>0.5 with the sun at its highest (straight down), 0 or 1 at its lowest, 0.25 rising, 0.75 setting.</summary>
    public static float SunAngleOf(Transform? sun)
    {
        if (sun == null) return 0.5f;
        var f = sun.Forward;
        var axis = sun.Right;
        // Down as seen in the plane the sun turns in: straight down unless the path leans.
        var down = -Vector3.UnitY - axis * Vector3.Dot(-Vector3.UnitY, axis);
        down = down.LengthSquared() > 1e-8f ? Vector3.Normalize(down) : -Vector3.UnitY;
        float cos = Math.Clamp(Vector3.Dot(down, Vector3.Normalize(f)), -1f, 1f);
        float angle = MathF.Acos(cos) * MathUtil.Rad2Deg;
        if (Vector3.Dot(axis, Vector3.Cross(down, f)) < 0) angle = -angle;
        return angle / 360f + 0.5f;
    }

    static float Frac(float v) => v - MathF.Floor(v);
}
