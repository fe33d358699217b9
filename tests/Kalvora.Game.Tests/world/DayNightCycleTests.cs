/*
 * Steps a bare GameHost by hand and checks a DayNightCycle against game time. The constructor
 * builds the cycle, its sun and sky, and records the period events in a list in the order they
 * arrive. PlayUntil moves the clock to a given game second, and a Step of zero length refreshes
 * the results without moving it. Unless a test changes cycleInMinutes, a day lasts 60 s from
 * 06:00, so noon falls at 15 s, evening at 30 s, midnight at 45 s and the next morning at 60 s.
 * Time and Log are static, so they are reset around each test.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.world;

namespace Kalvora.Game.Tests.world;

/// <summary>The clock-driven day: its time, sun, colours, period events and the listeners on them.</summary>
public sealed class DayNightCycleTests : IDisposable
{
    /// <summary>
    /// With Rethrow, an exception thrown inside a component reaches the test and fails it.
    /// </summary>
    readonly GameHost host = new() { ExceptionPolicy = ExceptionPolicy.Rethrow };
    readonly DayNightCycle cycle;
    readonly Light sun;
    readonly Material sky = new("sky", Material.Unlit);
    readonly List<TimeOfDay> events = new();

    /// <summary>
    /// Order matters here: the host must have its scene and be current before the first GameObject
    /// is made. The listeners are added before any frame runs, so the very first morning is
    /// recorded too.
    /// </summary>
    public DayNightCycleTests()
    {
        // The log is shared between tests, and one of them counts its OnMorning entries, so old
        // entries would spoil the count.
        Log.Clear();
        host.RegisterScene("day", _ => { });
        host.LoadSceneNow("day");
        host.MakeCurrent();
        var sunObject = new GameObject("sun");
        sun = sunObject.AddComponent<Light>();
        var go = new GameObject("cycle");
        cycle = go.AddComponent<DayNightCycle>();
        cycle.sun = sunObject.Transform;
        cycle.skyMaterial = sky;
        cycle.onMorning.AddListener(() => events.Add(TimeOfDay.Morning));
        cycle.onNoon.AddListener(() => events.Add(TimeOfDay.Noon));
        cycle.onEvening.AddListener(() => events.Add(TimeOfDay.Evening));
        cycle.onMidnight.AddListener(() => events.Add(TimeOfDay.Night));
    }

    public void Dispose()
    {
        // The scale is static; a test that fails while it is 0 or 100 would otherwise pass it on
        // to the next one.
        Time.TimeScale = 1;
        host.Dispose();
    }

    /// <summary>Plays until the game clock has run <paramref name="seconds"/>, in frames of <paramref name="dt"/>.</summary>
    void PlayUntil(double seconds, float dt = 1f / 60f)
    {
        while (Time.GameTimeAsDouble < seconds - 1e-6) host.Step(dt);
    }

    [Fact]
    public void The_day_starts_at_six_with_the_sun_rising_and_is_at_eighteen_after_half_a_cycle()
    {
        // A frame of zero length computes the state at the start: 6 of 24 hours is 0.25, for the
        // time and for the sun's turn alike.
        host.Step(0f);
        Assert.Equal(0.25f, cycle.DecimalTime, 3);
        Assert.Equal(0.25f, cycle.sunAngle, 2);

        // 30 s is half of the 60 s day, so both values go from 0.25 to 0.75, which is 18:00.
        PlayUntil(30);

        Assert.Equal(0.75f, cycle.DecimalTime, 2);
        Assert.Equal(0.75f, cycle.sunAngle, 2);
    }

    [Fact]
    public void A_two_minute_day_turns_the_sun_three_degrees_a_second()
    {
        cycle.cycleInMinutes = 2;
        PlayUntil(10);
        float before = cycle.sunAngle;
        PlayUntil(20);
        // sunAngle counts whole turns, not degrees: 10 s at 360 / 120 = 3 degrees a second is 30
        // degrees, or about 0.083.
        Assert.Equal(30f / 360f, cycle.sunAngle - before, 2);
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]    // frame by frame
    [InlineData(0.1f, 40f)]       // 4 s frames: some cross a boundary, none two
    [InlineData(0.1f, 100f)]      // 10 s frames on a 15 s day: most jump two periods at once
    public void Every_period_raises_its_event_once_per_entry_in_order_even_when_a_frame_jumps_over_it(float dt, float timeScale)
    {
        // The day is shortened to 15 s for the largest frames, so that a 10 s frame spans more
        // than two of its 3.75 s periods.
        cycle.cycleInMinutes = timeScale >= 100 ? 0.25f : 1f;
        Time.TimeScale = timeScale;
        double day = cycle.cycleInMinutes * 60;
        PlayUntil(day * 3.1, dt);
        Time.TimeScale = 1;

        // From 06:00: the first morning, then one period every quarter of a day played.
        double played = Time.GameTimeAsDouble / day;
        // Counted from the clock and not from the 3.1 days asked for, because the last frame may
        // overshoot. 3.1 days give floor(12.4) + 1 = 13 events; with 10 s frames the clock stops
        // at 50 s, 3.33 days, and gives 14.
        Assert.Equal((int)Math.Floor(played * 4) + 1, events.Count);
        var order = new[] { TimeOfDay.Morning, TimeOfDay.Noon, TimeOfDay.Evening, TimeOfDay.Night };
        for (int i = 0; i < events.Count; i++) Assert.Equal(order[i % 4], events[i]);
        Assert.Equal(events.Count(e => e == TimeOfDay.Morning), Log.Entries.Count(e => e.Message == "OnMorning"));
    }

    [Fact]
    public void Days_skipped_in_one_frame_raise_only_the_last_days_periods()
    {
        cycle.cycleInMinutes = 0.01f; // a 0.6 s day
        // The first frame raises the opening morning, which is cleared so that only the long
        // frame's events are counted.
        host.Step(1f / 60f);
        events.Clear();
        Time.TimeScale = 100;
        host.Step(0.1f); // 10 s: sixteen days
        // 10 s / 0.6 s is over sixteen days, or some 66 periods, yet only four events may come,
        // one of each kind.
        Assert.Equal(4, events.Count);
        Assert.Equal(4, events.Distinct().Count());
    }

    [Fact]
    public void At_time_scale_zero_the_day_stands_still()
    {
        PlayUntil(5);
        float d = cycle.DecimalTime, a = cycle.sunAngle;
        int raised = events.Count;
        Time.TimeScale = 0;
        // PlayUntil cannot be used here: at scale zero the game clock never advances, so its loop
        // would not end.
        for (int i = 0; i < 600; i++) host.Step(1f / 60f);
        // Compared without tolerance, since a stopped clock must not drift even by rounding.
        Assert.Equal(d, cycle.DecimalTime);
        Assert.Equal(a, cycle.sunAngle);
        Assert.Equal(raised, events.Count);
    }

    [Theory]
    [InlineData(0.0, 0.505f, 0.975f, 0.85f, 0.65f, 0.88f, 0.62f, 0.43f)] // six: half-risen, orange light, orange fog
    [InlineData(15.0, 1f, 0.95f, 0.95f, 1f, 0.88f, 0.88f, 1f)]           // noon: full white sun
    [InlineData(45.0, 0.01f, 1f, 0.75f, 0.3f, 0.66f, 1f, 1f)]            // midnight: the sun gone
    public void Sun_and_fog_follow_their_gradients_over_the_day(double seconds, float intensity, float r, float g, float b, float fr, float fg, float fb)
    {
        PlayUntil(seconds);
        // For the 0 s case PlayUntil runs no frame at all, so this step is what sets the colours.
        host.Step(0f);
        Assert.InRange(sun.Intensity, intensity - 0.02f, intensity + 0.02f);
        Near(new Color(r, g, b), sun.Color);
        Near(new Color(fr, fg, fb), RenderSettings.FogColor);
    }

    /// <summary>
    /// Compares red, green and blue within 0.02 each and ignores alpha.
    /// </summary>
    static void Near(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.02f && MathF.Abs(expected.G - actual.G) < 0.02f && MathF.Abs(expected.B - actual.B) < 0.02f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_sky_takes_the_day_colour_by_day_and_the_night_colour_by_night()
    {
        PlayUntil(15);
        host.Step(0f);
        var day = sky.GetColor("_SkyColor2");
        // A blue of 3 is above the usual limit of 1, so colour keys must reach the material
        // unclamped.
        Assert.Equal(3f, day.B, 1); // the bright midday key
        // By day the night property is not written at all, rather than written with some neutral
        // colour.
        Assert.False(sky.HasColor("_SkyColorNight2"));

        PlayUntil(45);
        var night = sky.GetColor("_SkyColorNight2");
        Assert.Equal(1f, night.G, 1);
        Assert.NotEqual(Vector4.Zero, sky.GetVector("_StarsOffset"));
        Assert.NotEqual(Vector4.Zero, sky.GetVector("_CloudsOffset"));
    }

    [Fact]
    public void A_second_cycle_warns_and_leaves_the_first_as_the_instance()
    {
        // The warning comes from adding the component, as no frame runs before the checks.
        var second = new GameObject("second").AddComponent<DayNightCycle>();
        Assert.Same(cycle, DayNightCycle.instance);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Warning; Multiples instances found of"));
        second.GameObject.SetActive(false);
    }

    [Fact]
    public void Particles_run_high_from_the_morning_and_low_from_midnight_while_enabled()
    {
        var go = new GameObject("smoke");
        var ps = go.AddComponent<ParticleSystem>();
        var listener = go.AddComponent<DNC_ParticleSystems>();
        PlayUntil(1);
        Assert.Equal(100f, ps.EmissionRateOverTime);
        // Midnight came at 45 s, so by now the low rate must have replaced the morning's.
        PlayUntil(50);
        Assert.Equal(20f, ps.EmissionRateOverTime);

        listener.Enabled = false;
        // 5 is neither of the listener's own rates. It must survive the morning at 60 s, which a
        // disabled listener has to ignore.
        ps.EmissionRateOverTime = 5;
        PlayUntil(70);
        Assert.Equal(5f, ps.EmissionRateOverTime);
    }

    [Fact]
    public void Street_lights_switch_their_lights_and_the_glow_of_their_materials()
    {
        var root = new GameObject("street");
        var lights = root.AddComponent<DNC_StreetLights>();
        var lamp = new GameObject("lamp", root.Transform);
        var light = lamp.AddComponent<Light>();
        var glass = new Material("glass");
        var r = lamp.AddComponent<MeshRenderer>();
        r.Material = glass;
        // The street lights do not follow the cycle by themselves here; the test connects them,
        // before the first frame, so that the opening morning already switches them off.
        cycle.onEvening.AddListener(() => lights.SwitchStreetLights(true));
        cycle.onMorning.AddListener(() => lights.SwitchStreetLights(false));

        PlayUntil(1);
        Assert.False(light.Enabled);
        Assert.True(glass.IsKeywordDisabled("_EMISSION"));
        // 40 s is 22:00, ten seconds after the evening event at 30 s; 62 s lies just past the next
        // morning.
        PlayUntil(40);
        Assert.True(light.Enabled);
        Assert.True(glass.IsKeywordEnabled("_EMISSION"));
        PlayUntil(62);
        Assert.False(light.Enabled);
    }
}
