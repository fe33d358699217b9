/*
 * Takes beds 1, 3 and 4 through loading and unloading and checks the active cargo, the truck's
 * mass, the job points and the other jobs. Ordinary cargo on beds 1 and 3 changes over after a
 * two-second wait, while the flat deck shows its cargo in the frame that notices the truck. Logs,
 * cargo 3, have a test of their own because they treat the bed, the tarpaulin base and the music
 * differently. The last theory calls the variant draw directly, without starting a game.
 */
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.missions;

namespace Kalvora.Game.Tests.missions;

/// <summary>Loading and unloading on the fixed beds (kinds 1 and 3) and on the flat deck (kind 4).</summary>
public class FixedBedJobTests
{
    static string[] ShownCargo(kit_loadbak kit) => kit.muatan.Where(m => m.ActiveSelf).Select(m => m.Name).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Loading_waits_two_seconds_then_puts_the_cargo_and_its_mass_aboard_and_opens_the_route(int bed)
    {
        using var j = new JobRun(bed);
        // Logs are kept out because they leave the bed open, which would contradict the
        // unload_stat check below.
        var job = j.FirstJob(m => m.id_muatan != 3);
        var others = j.Group.list_misi.Where(o => o != job.GameObject).ToArray();
        float mass = j.Body.Mass;
        Assert.Equal(3500f, mass);

        j.DriveInto(job.start_trigger!);
        Assert.False(j.Kit.unload_stat); // the bed closes up for the load
        Assert.False(j.Shown(MissionScreensNames.Places));
        // 1.9 s is just short of the two-second wait and the next 0.2 s goes past it, so both a
        // change too early and one too late fail.
        j.Wait(1.9f);
        Assert.Empty(ShownCargo(j.Kit));
        Assert.True(job.start_trigger!.ActiveSelf);
        j.Wait(0.2f);

        Assert.Equal(new[] { "muatan_" + job.id_muatan }, ShownCargo(j.Kit));
        Assert.Equal(mass + job.mass_muatan, j.Body.Mass);
        Assert.True(job.line!.ActiveSelf);
        Assert.False(job.start_trigger.ActiveSelf);
        Assert.True(job.finish_trigger!.ActiveSelf);
        Assert.All(others, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Unloading_takes_the_cargo_and_its_mass_off_and_puts_every_job_back()
    {
        using var j = new JobRun(1);
        var job = j.FirstJob(m => m.id_muatan != 3);
        j.Load(job);

        j.DriveInto(job.finish_trigger!);
        // The places return on entering the finish, before the two seconds are up and the cargo is
        // off.
        Assert.True(j.Shown(MissionScreensNames.Places));
        j.Wait(2.1f);

        Assert.Empty(ShownCargo(j.Kit));
        Assert.Equal(3500f, j.Body.Mass);
        Assert.False(job.line!.ActiveSelf);
        Assert.True(job.start_trigger!.ActiveSelf);
        Assert.False(job.finish_trigger!.ActiveSelf);
        Assert.All(j.Group.list_misi, o => Assert.True(o.ActiveSelf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Logs_leave_the_bed_as_it_is_drop_the_tarpaulin_base_and_play_music_for_the_trip(int bed)
    {
        using var j = new JobRun(bed);
        // On bed 1 the log jobs hang on a picker, so this is merely its first candidate; the job
        // really drawn is looked up after loading.
        var job = bed == 1 ? PickedLogJob(j) : j.FirstJob(m => m.id_muatan == 3);
        var music = JobRun.Gm.ui_music_player!;
        // The player gets a clip and is started by hand, so that there is something to stop at the
        // finish.
        music.GetComponent<AudioSource>()!.Clip = new AudioClip { Name = "lagu" };
        music.GetComponent<AudioSource>()!.Play();

        if (bed == 1) j.DriveInto(j.Run.Find("acak_penggergajian"));
        else j.DriveInto(job.start_trigger!);
        j.Wait(2.1f);
        Assert.True(j.Kit.unload_stat);
        Assert.False(j.Kit.base_terpal!.ActiveSelf);
        Assert.True(music.ActiveSelf);
        var logs = j.Kit.muatan[3];
        Assert.True(logs.ActiveSelf);
        // Slot 3 holds several log variants, and exactly one of them may be active.
        Assert.Single(logs.GetComponent<random_muatan>()!.muatan, v => v.ActiveSelf);

        // The drawn job is recognised by its active finish point. Single throws if no job or more
        // than one has it.
        var picked = bed == 1 ? j.Group.GetComponentsInChildren<misi>().Single(m => m.finish_trigger!.ActiveSelf) : job;
        j.DriveAway();
        j.DriveInto(picked.finish_trigger!);
        Assert.False(music.ActiveSelf);
        Assert.False(music.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(j.Kit.base_terpal.ActiveSelf);
        j.Wait(2.1f);
        Assert.True(j.Kit.unload_stat);
        Assert.False(logs.ActiveSelf);
    }

    static misi PickedLogJob(JobRun j) => j.Run.Find("acak_penggergajian").GetComponent<trigger_misi_selector>()!.selection[0].GetComponent<misi>()!;

    [Fact]
    public void The_flat_deck_shows_its_cargo_at_once()
    {
        using var j = new JobRun(4);
        var job = j.FirstJob();
        j.DriveInto(job.start_trigger!);
        // No Wait comes before this: the one frame run by DriveInto has to be enough.
        Assert.Equal(new[] { "muatan_" + job.id_muatan }, ShownCargo(j.Kit));
        Assert.Equal(3500f + job.mass_muatan, j.Body.Mass);
        Assert.Null(j.Kit.m_Animator);
    }

    /// <summary>
    /// The draw is spread over the indexes 0 to variants - 1. With 3 variants 0.5 gives the middle
    /// one, 1, and a draw of exactly 1 gives the last, 2, rather than an index past the end.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 0)]
    [InlineData(3, 0.5f, 1)]
    [InlineData(3, 1f, 2)]
    [InlineData(4, 1f, 3)]
    [InlineData(1, 0.8f, 0)]
    public void A_log_variant_is_drawn_over_every_variant(int variants, float draw, int expected) =>
        Assert.Equal(expected, misi.DrawVariant(variants, draw));
}

static class MissionScreensNames
{
    /// <summary>
    /// Taken from the game's own constant, so the tests follow if that name changes.
    /// </summary>
    public const string Places = Kalvora.Game.scenes.MissionScreens.MinimapPlacesName;
}
