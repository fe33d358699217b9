/*
 * Checks the daynight component by setting its hour directly or letting it run, then reading the
 * sky weights, lamp colours and render settings it wrote. The constructor leaves both running
 * modes off, so At can place the clock at an hour and refresh it with a zero-length frame. The two
 * tests of the moving clock switch the modes on themselves. The materials keep their values
 * between calls of At, which the test of the window edges relies on.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.world;

namespace Kalvora.Game.Tests.world;

/// <summary>The hour clock: its fast start, the sky blend windows, the lamp switching and the colours over the day.</summary>
public sealed class DaynightClockTests : IDisposable
{
    /// <summary>
    /// All four colours differ, so a lamp part given the wrong one is caught.
    /// </summary>
    static readonly Color CookieOn = new(1, 0.9f, 0.6f), SpotOn = new(0.8f, 0.8f, 0.5f), FlareOn = new(1, 1, 0.8f), Off = new(0.1f, 0.1f, 0.1f);

    readonly GameHost host = new() { ExceptionPolicy = ExceptionPolicy.Rethrow };
    readonly daynight clock;
    readonly Material skybox = new("sky"), flare = new("flare"), cookie = new("cookie"), building = new("building");
    readonly Light sun;

    public DaynightClockTests()
    {
        host.RegisterScene("day", _ => { });
        host.LoadSceneNow("day");
        host.MakeCurrent();
        sun = new GameObject("sun").AddComponent<Light>();
        clock = new GameObject("daynight").AddComponent<daynight>();
        clock.sun = sun;
        clock.skybox = skybox;
        clock.flare = flare;
        clock.cookie = cookie;
        clock.building.Add(building);
        clock.offcolor = Off;
        clock.cookie_on = CookieOn;
        clock.spot_on = SpotOn;
        clock.flare_on = FlareOn;
        clock.cycle_start_time = false;
        clock.cycle_on = false;
    }

    public void Dispose() => host.Dispose();

    void At(float hour)
    {
        clock.time = hour;
        host.Step(0f);
    }

    /// <summary>
    /// LampsOn and LampsOff each need every part to agree, so a half-switched state makes both
    /// false; one is not simply the opposite of the other.
    /// </summary>
    bool LampsOn => cookie.GetColor("_emisive_color") == CookieOn && cookie.GetColor("_color") == SpotOn && flare.Color == FlareOn
        && building.GetColor("_Color_emisive") == Color.White;
    bool LampsOff => cookie.GetColor("_emisive_color") == Off && cookie.GetColor("_color") == Off && flare.Color == Off
        && building.GetColor("_Color_emisive") == Color.Black;

    [Theory]
    [InlineData(5f, "_pagi", 0.5f, true)]
    [InlineData(7f, "_siang", 0.5f, false)]
    [InlineData(17f, "_sore", 0.5f, true)]
    [InlineData(19f, "_pagi", 0.5f, true)]
    public void Each_window_blends_its_sky_layer_and_switches_the_lamps(float hour, string layer, float weight, bool on)
    {
        At(hour);
        // Hour 7 lies halfway between the edges at 6 and 8, hence a weight of 0.5.
        Assert.Equal(weight, skybox.GetFloat(layer), 3);
        Assert.True(on ? LampsOn : LampsOff);
    }

    [Fact]
    public void Lamps_stay_as_they_were_outside_the_windows_and_on_the_window_edges()
    {
        At(5f);
        At(12f);
        Assert.True(LampsOn); // on since dawn: midday changes nothing
        At(7f);
        Assert.True(LampsOff);
        // Hours 6 and 8 are the edges themselves and belong to no window, so the weight from hour
        // 7 must remain.
        At(6f);
        At(8f);
        Assert.True(LampsOff);
        Assert.Equal(0.5f, skybox.GetFloat("_siang"), 3); // the edges leave the weights as they were
    }

    [Fact]
    public void The_clock_runs_fast_to_the_start_hour_then_at_its_own_speed_and_stops_at_time_scale_zero()
    {
        clock.time = 0;
        clock.start_time = 7;
        clock.cycle_start_time = true;
        clock.cycle_on = true;
        clock.cycle_speed = 0.5f;
        // Each frame adds 5 * 0.1 = 0.5 hours, so hour 7 is reached after 14 of the 15 frames.
        for (int i = 0; i < 15; i++) host.Step(0.1f); // 5 hours a second: past 7 within 1.5 s
        Assert.False(clock.cycle_start_time);
        float t = clock.time;
        host.Step(0.1f);
        // cycle_speed is in hours a second: 0.5 * 0.1 s = 0.05.
        Assert.Equal(t + 0.05f, clock.time, 3);

        Time.TimeScale = 0;
        host.Step(0.1f);
        // The static scale is restored before the assertion, so a failure there cannot leave time
        // stopped for other tests.
        Time.TimeScale = 1;
        Assert.Equal(t + 0.05f, clock.time, 3);
    }

    [Fact]
    public void Past_24_the_clock_wraps_to_midnight_and_shows_midnights_colours_in_the_same_frame()
    {
        clock.cycle_on = true;
        clock.cycle_speed = 3f;
        clock.time = 23.9f;
        host.Step(0.1f); // +0.3 h
        // 23.9 + 0.3 = 24.2, but the clock goes to exactly 0 and the extra 0.2 is dropped.
        Assert.Equal(0f, clock.time);
        Assert.Equal(clock.sky.Evaluate(0), RenderSettings.Ambient);
        Assert.Equal(clock.fog.Evaluate(0), RenderSettings.FogColor);
        Assert.Equal(clock.sky.Evaluate(0), sun.Color);
    }
}
