/*
 * Follows the pay from the job-done panel into the stored balance, the profile and the money
 * display. Done brings a game to the open panel, and the tests then claim directly or through the
 * button. The last test claims with no job done.
 */
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.missions;

/// <summary>Claiming the pay of a job done.</summary>
public class PayTests
{
    /// <summary>
    /// Uses bed 4 because its panel opens in the very frame that notices the finish, so no wait is
    /// needed. The caller disposes the run.
    /// </summary>
    static JobRun Done(int money = 200000)
    {
        var j = new JobRun(4, money);
        var job = j.FirstJob();
        j.Load(job);
        j.DriveInto(job.finish_trigger!);
        return j;
    }

    [Fact]
    public void The_pay_is_credited_once_and_the_panel_closes()
    {
        using var j = Done();
        int pay = JobRun.Gm.misi_earning;
        JobRun.Gm.claim_misi();
        // The second claim must add nothing. misi_earning keeps its value after the claim, so it
        // cannot tell whether a job has been paid.
        JobRun.Gm.claim_misi();

        Assert.Equal(200000 + pay, j.Run.Store.GetInt("uang"));
        Assert.Equal(200000 + pay, akun._akun!.akun_uang);
        Assert.Equal("Rp. " + (200000 + pay), j.Run.Find("ui_uang").GetComponent<Text>()!.Value);
        Assert.False(j.Shown("ui_jobdone"));
        Assert.False(j.Shown("ui_waitproses"));
        Assert.Equal(pay, JobRun.Gm.misi_earning);
    }

    [Fact]
    public void The_claim_button_of_the_panel_pays_once_beside_the_double_pay_button()
    {
        using var j = Done();
        Assert.True(j.Shown("claim_misi_x2"));
        int pay = JobRun.Gm.misi_earning;
        Assert.True(j.Run.Find("claim_misi").GetComponent<Button>()!.Click());
        Assert.Equal(200000 + pay, j.Run.Store.GetInt("uang"));
    }

    [Fact]
    public void Double_pay_pays_twice()
    {
        using var j = Done();
        int pay = JobRun.Gm.misi_earning;
        JobRun.Gm.claim_misi_x2();
        Assert.Equal(200000 + 2 * pay, j.Run.Store.GetInt("uang"));
    }

    [Fact]
    public void Pay_on_a_full_wallet_stops_at_the_largest_balance()
    {
        // The balance starts 10 below the largest int, where a plain addition of a bigger pay
        // would wrap to a negative number.
        using var j = Done(int.MaxValue - 10);
        JobRun.Gm.claim_misi();
        Assert.Equal(int.MaxValue, j.Run.Store.GetInt("uang"));
    }

    [Fact]
    public void A_claim_without_a_job_done_pays_nothing()
    {
        using var j = new JobRun(4);
        JobRun.Gm.claim_misi();
        Assert.Equal(200000, j.Run.Store.GetInt("uang"));
    }
}
