using Kalvora.Engine.UI;
using Kalvora.Game.missions;

namespace Kalvora.Game.Tests.missions;

/// <summary>
/// Driving out of a job's point and in again while its wait runs, or after the pay: the job loads
/// once, unloads once, pays once, and the truck ends the job as heavy as its bed.
/// </summary>
public class ReentryTests
{
    public enum Case
    {
        /// <summary>In, out and in again at the start point during the loading wait.</summary>
        StartTwice,
        /// <summary>In, out and in again at the finish point during the unloading wait.</summary>
        FinishTwice,
        /// <summary>Into the start point (shown again on the dump bed) while the unloading runs.</summary>
        StartDuringUnloading,
        /// <summary>Into the finish point's place again, twice, after the claim.</summary>
        FinishAfterClaim,
    }

    public static TheoryData<int, Case> Cases()
    {
        var data = new TheoryData<int, Case>();
        foreach (int bed in new[] { 1, 2, 3, 4 })
            foreach (var c in Enum.GetValues<Case>())
                // The flat deck unloads at once: its start point is a new job's by the time the truck gets there.
                if (!(bed == 4 && c == Case.StartDuringUnloading)) data.Add(bed, c);
        return data;
    }

    /// <summary>Plays frames one at a time as a player would: the pay is claimed as soon as the panel shows.</summary>
    sealed class Player(JobRun j)
    {
        public int Panels, Claims;
        bool shown;

        public void Play(float seconds)
        {
            int frames = (int)MathF.Round(seconds / JobRun.Dt);
            for (int i = 0; i < frames; i++)
            {
                j.Run.Step(1, JobRun.Dt);
                bool now = j.Shown("ui_jobdone");
                if (now && !shown) Panels++;
                shown = now;
                if (now)
                {
                    Assert.True(j.Run.Find("claim_misi").GetComponent<Button>()!.Click());
                    Claims++;
                    shown = j.Shown("ui_jobdone");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_job_loads_unloads_and_pays_once_whatever_the_truck_does_at_its_points(int bed, Case c)
    {
        using var j = new JobRun(bed);
        var job = j.FirstJob(m => m.id_muatan != 3);
        var p = new Player(j);
        float bedMass = j.Body.Mass;
        Assert.Equal(3500f, bedMass);

        j.DriveInto(job.start_trigger!);
        if (c == Case.StartTwice)
        {
            p.Play(0.5f);
            j.DriveAway();
            p.Play(0.5f);
            j.DriveInto(job.start_trigger!);
            p.Play(0.5f);
            j.DriveAway();
        }
        p.Play(misi.FixedWaitSeconds + 0.5f);
        Assert.Equal(JobState.UnderWay, job.state);
        Assert.Equal(bedMass + job.mass_muatan, j.Body.Mass);
        j.DriveAway();

        j.DriveInto(job.finish_trigger!);
        if (c == Case.FinishTwice)
        {
            p.Play(0.5f);
            j.DriveAway();
            p.Play(0.5f);
            j.DriveInto(job.finish_trigger!);
        }
        if (c == Case.StartDuringUnloading)
        {
            p.Play(0.5f);
            j.DriveInto(job.start_trigger!);
            p.Play(0.5f);
            j.DriveAway();
        }
        // Longer than the slowest unloading, and long enough for a second one to come through.
        p.Play(misi.TipWaitSeconds + misi.EmptyWaitSeconds + 3f);
        if (c == Case.FinishAfterClaim)
        {
            j.DriveInto(job.finish_trigger!);
            p.Play(1f);
            j.DriveAway();
            j.DriveInto(job.finish_trigger!);
            p.Play(misi.TipWaitSeconds + misi.EmptyWaitSeconds + 3f);
        }

        Assert.Equal(1, p.Panels);
        Assert.Equal(1, p.Claims);
        Assert.Equal(200000 + job.earning, j.Run.Store.GetInt("uang"));
        Assert.Equal(bedMass, j.Body.Mass);
        Assert.Equal(JobState.Idle, job.state);
        Assert.True(job.start_trigger!.ActiveSelf);
        Assert.False(job.finish_trigger!.ActiveSelf);
    }

    [Fact]
    public void After_a_job_the_next_one_loads_and_pays_as_the_first_did()
    {
        using var j = new JobRun(1);
        var job = j.FirstJob(m => m.id_muatan != 3);
        var p = new Player(j);
        for (int round = 1; round <= 2; round++)
        {
            j.DriveInto(job.start_trigger!);
            p.Play(misi.FixedWaitSeconds + 0.5f);
            Assert.Equal(3500f + job.mass_muatan, j.Body.Mass);
            j.DriveAway();
            j.DriveInto(job.finish_trigger!);
            p.Play(misi.FixedWaitSeconds + 0.5f);
            j.DriveAway();
            Assert.Equal(round, p.Claims);
            Assert.Equal(3500f, j.Body.Mass);
        }
        Assert.Equal(200000 + 2 * job.earning, j.Run.Store.GetInt("uang"));
    }
}
