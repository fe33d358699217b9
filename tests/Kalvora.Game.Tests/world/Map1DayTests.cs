/*
 * Plays the real map and checks that the lamps' lights and the glowing materials follow the time
 * of day. The constructor steps the run until the day cycle exists, so tests can read it at once.
 * The second test shortens the day and speeds up the global clock, which Dispose puts back.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.world;

namespace Kalvora.Game.Tests.world;

/// <summary>Map1's day: its length from the map data, and its street lamps and windows switching with the evening and the morning.</summary>
public sealed class Map1DayTests : IDisposable
{
    readonly GameRun run = new();

    public Map1DayTests()
    {
        run.StepUntil(() => run.Host.FindAll(g => g.Name == "day_night_cycle").Count > 0, 600);
        run.Step(2);
    }

    public void Dispose()
    {
        // xUnit disposes after a failed test too, so a speed of 20 does not stay behind in the
        // time scale.
        Time.TimeScale = 1;
        run.Dispose();
    }

    DayNightCycle Cycle => run.Find("day_night_cycle").GetComponent<DayNightCycle>()!;
    /// <summary>
    /// Inactive objects are included, so a lamp that is switched off by its object is still
    /// checked.
    /// </summary>
    List<Light> Lamps => run.Find("street_lights").GetComponentsInChildren<Light>(includeInactive: true);

    [Fact]
    public void The_map_sets_a_playable_day_and_starts_in_the_morning_with_the_lamps_off()
    {
        Assert.InRange(Cycle.cycleInMinutes, 20f, 30f);
        Assert.Equal(TimeOfDay.Morning, Cycle.timeOfDay);
        Assert.NotEmpty(Lamps);
        Assert.All(Lamps, l => Assert.False(l.Enabled));
        Assert.True(Assets(run).LampGlass.IsKeywordDisabled("_EMISSION"));
        Assert.True(Assets(run).WindowsLit.IsKeywordDisabled("_EMISSION"));
    }

    [Fact]
    public void Lamps_and_windows_come_on_in_the_evening_and_go_off_in_the_morning()
    {
        Cycle.cycleInMinutes = 1; // a minute's day, so the test does not play half an hour
        // With a one-minute day, 20 times speed makes a full cycle last 3 unscaled seconds.
        Time.TimeScale = 20;
        run.StepUntil(() => Cycle.timeOfDay == TimeOfDay.Evening, 2000);
        run.Step();
        Assert.All(Lamps, l => Assert.True(l.Enabled));
        Assert.True(Assets(run).LampGlass.IsKeywordEnabled("_EMISSION"));
        Assert.True(Assets(run).WindowsLit.IsKeywordEnabled("_EMISSION"));
        Assert.True(RenderSettings.Ambient.R + RenderSettings.Ambient.G + RenderSettings.Ambient.B > 0.15f, "night is dark, never black");

        run.StepUntil(() => Cycle.timeOfDay == TimeOfDay.Morning, 2000);
        Assert.All(Lamps, l => Assert.False(l.Enabled));
        Assert.True(Assets(run).LampGlass.IsKeywordDisabled("_EMISSION"));
    }

    /// <summary>
    /// The argument is not used: the materials are read from the shared assets.
    /// </summary>
    static scenes.Assets Assets(GameRun _) => scenes.Assets.Shared;
}
