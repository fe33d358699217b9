/*
 * Checks when the job-done panel appears after the truck enters the finish, what it shows, and how
 * it holds play until the claim. Waits are in game time, which the panel itself slows down, so the
 * delays are measured before it opens.
 */
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Game.core;

namespace Kalvora.Game.Tests.missions;

/// <summary>How long each bed kind takes from driving into the finish to the job-done panel, and what that panel does to play.</summary>
public class JobTimingTests
{
    /// <summary>
    /// Bed 2 takes 13 s: three until the body empties and ten while the load lies on the ground.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(3, 2f)]
    [InlineData(2, 13f)]
    [InlineData(4, 0f)]
    public void The_job_done_panel_comes_after_the_beds_unloading_wait(int bed, float seconds)
    {
        using var j = new JobRun(bed);
        var job = j.FirstJob(m => m.id_muatan != 3);
        j.Load(job);

        j.DriveInto(job.finish_trigger!);
        // With no delay the panel is already up after DriveInto's single frame, and seconds - 0.1
        // would be a negative wait.
        if (seconds > 0)
        {
            j.Wait(seconds - 0.1f);
            Assert.False(j.Shown("ui_jobdone"));
            j.Wait(0.2f);
        }
        Assert.True(j.Shown("ui_jobdone"));
        Assert.Equal("Rp. " + job.earning, JobRun.Gm.txt_jobdone!.Value);
        Assert.Equal(job.earning, JobRun.Gm.misi_earning);
    }

    [Fact]
    public void The_job_done_panel_slows_play_a_thousandfold_and_mutes_it_until_the_claim()
    {
        using var j = new JobRun(4);
        var job = j.FirstJob();
        j.Load(job);
        j.DriveInto(job.finish_trigger!);

        Assert.Equal(0.001f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        float before = j.Now;
        j.Run.Step(50, JobRun.Dt);
        // 50 steps of 0.02 s are one second, which at a scale of 0.001 moves the game clock by
        // 0.001 s; the range allows a tenth either way.
        Assert.InRange(j.Now - before, 0.0009f, 0.0011f);

        JobRun.Gm.claim_misi();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(j.Shown("ui_jobdone"));
    }
}
