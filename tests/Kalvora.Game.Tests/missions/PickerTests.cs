/*
 * Drives a truck into a start point that stands for several jobs, and checks which job it draws,
 * how that job takes over and when the start point returns. The tests that run the world share one
 * cycle: enter the picker, wait for the drawn job's finish trigger, drive off, then enter that
 * finish. The last test needs no world and calls the draw directly on seeded dice.
 */
using Kalvora.Engine;
using Kalvora.Game.missions;

namespace Kalvora.Game.Tests.missions;

/// <summary>The random start points: what they draw and how they come back.</summary>
public class PickerTests
{
    const string Picker = "acak_penggergajian";

    [Fact]
    public void A_picker_of_three_jobs_only_ever_draws_the_first_two()
    {
        using var j = new JobRun(1);
        var picker = j.Run.Find(Picker);
        var selection = picker.GetComponent<trigger_misi_selector>()!.selection;
        Assert.Equal(3, selection.Count);
        var drawn = new HashSet<int>();
        for (int round = 0; round < 12; round++)
        {
            j.DriveInto(picker);
            // FindIndex gives -1 when no job was switched on, and indexing the list with it below
            // throws, so a round without a draw cannot pass.
            int k = selection.FindIndex(s => s.ActiveSelf);
            drawn.Add(k);
            var job = selection[k].GetComponent<misi>()!;
            j.Run.StepUntil(() => job.finish_trigger!.ActiveSelf, 400, JobRun.Dt);
            j.DriveAway();
            j.DriveInto(job.finish_trigger!);
            j.Run.StepUntil(() => j.Shown("ui_jobdone"), 400, JobRun.Dt);
            JobRun.Gm.claim_misi();
            j.DriveAway();
        }
        // Sorted because a set has no order of its own. Both indexes must have come up: were they
        // equally likely, twelve rounds would miss one about once in 2048 runs.
        Assert.Equal(new[] { 0, 1 }, drawn.Order());
    }

    [Fact]
    public void The_drawn_job_runs_in_the_pickers_place_and_the_picker_returns_when_it_is_done()
    {
        using var j = new JobRun(1);
        var picker = j.Run.Find(Picker);
        var selection = picker.GetComponent<trigger_misi_selector>()!.selection;
        Assert.All(selection, s => Assert.False(s.ActiveSelf));

        j.DriveInto(picker);
        Assert.False(picker.ActiveSelf);
        var job = selection.Single(s => s.ActiveSelf).GetComponent<misi>()!;
        j.Wait(2.1f);
        Assert.True(job.finish_trigger!.ActiveSelf);
        Assert.All(j.Group.list_misi, o => Assert.False(o.ActiveSelf));

        j.DriveAway();
        j.DriveInto(job.finish_trigger);
        j.Wait(2.1f);
        Assert.True(picker.ActiveSelf);
        Assert.All(selection, s => Assert.False(s.ActiveSelf));
        Assert.All(j.Group.list_misi, o => Assert.True(o.ActiveSelf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_one_or_two_jobs_the_first_is_drawn(int n)
    {
        // The dice source is static, so the seed would leak into later tests if the finally block
        // did not put the shared source back.
        MissionDice.Source = new Random(5);
        try
        {
            for (int i = 0; i < 50; i++) Assert.Equal(0, trigger_misi_selector.Draw(n));
        }
        finally { MissionDice.Source = Random.Shared; }
    }
}
