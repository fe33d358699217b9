/*
 * Runs the real game against its ad gate and checks the three ways a rewarded break can go: shown
 * and closed, not loaded, or loaded but failing to open. The Entries table describes each rewarded
 * service as a record of delegates, and three theories share it, so a new entry is covered by them
 * without further code. Where a break can load, a test first waits for the gate to hold its ads,
 * then arranges the scene, then makes the call. Log counts and the provider's request list serve
 * as evidence, beside the money, fuel and panels of the game itself.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.UI;
using Kalvora.Game.ads;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.profile;
using Kalvora.Game.Tests.missions;
using Kalvora.Game.Tests.vehicle;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.ads;

/// <summary>
/// The ad gate on the real game: what it loads at start, and each rewarded entry point with a break
/// that shows, no break at all, and a break that fails to open: its error panel, its log lines, and
/// its service granted exactly when a break has been on the screen.
/// </summary>
public class AdGateTests
{
    /// <summary>
    /// Looked up on each use, so a delegate that names AM or Gm works on the run at hand; using
    /// either before a run has been started fails on null.
    /// </summary>
    static Adsmanager AM => Adsmanager.AM!;
    static game_manager Gm => game_manager.GM!;

    [Fact]
    public void At_start_the_gate_asks_for_one_ad_of_each_kind_for_its_units_and_logs_the_answers()
    {
        using var run = new GameRun();
        var ads = AdRun.ReadyAds(run);
        var content = GameRun.Content.Ads;
        // The collections are compared in order, so this also fixes that the interstitial is asked
        // for before the rewarded ad.
        Assert.Equal([$"Interstitial {content.UnitInterstitial}", $"Rewarded {content.UnitRewarded}"], ads.Requests);
        Assert.True(ads.Initialized);
        Assert.Equal(1, Log.Count("Loading the interstitial ad."));
        Assert.Equal(1, Log.Count("Loading the rewarded ad."));
        Assert.Contains(Log.Entries, l => l.Message.StartsWith("Interstitial ad loaded with response : ", StringComparison.Ordinal) && l.Message.Contains(content.Keyword));
        Assert.Contains(Log.Entries, l => l.Message.StartsWith("Rewarded ad loaded with response : ", StringComparison.Ordinal));
        // 300 frames are five seconds of play, in which a repeated request would take the list
        // past its two entries.
        run.Step(300);
        Assert.Equal(2, ads.Requests.Count); // held, not asked for again
    }

    [Fact]
    public void A_failed_load_is_logged_as_an_error_and_never_retried()
    {
        using var run = new GameRun(adFill: AdFill.NoFill);
        // Waiting with ReadyAds would fail here, since it needs both ads to be loaded; a fixed
        // stretch of 200 frames lets both failures come in instead.
        run.Step(200);
        Assert.Null(AM.rewardedAd);
        Assert.Null(AM.interstitialAd);
        Assert.Contains(Log.Entries, l => l.Level == LogLevel.Error && l.Message.StartsWith("interstitial ad failed to load an ad with error : No fill", StringComparison.Ordinal));
        Assert.Contains(Log.Entries, l => l.Level == LogLevel.Error && l.Message.StartsWith("Rewarded ad failed to load an ad with error : No fill", StringComparison.Ordinal));
        // Pressing with nothing loaded must not start a load either. After ten more seconds the
        // request count is still 2, one for each kind, so neither the failure nor the refused
        // press led to a retry.
        AM.ShowRewardedAd();
        AM.ShowInterstitialAd();
        run.Step(600);
        Assert.Equal(2, run.Ads.Requests.Count);
        Assert.Equal(1, Log.Count("Rewarded ad is not ready yet."));
        Assert.Equal(0, Log.Count("Showing insterstitial ad."));
    }

    [Fact]
    public void In_test_mode_the_test_units_load_and_no_entry_point_shows_a_break_opens_a_panel_or_grants()
    {
        using var t = new GameRun(seed: s => { s.SetString("nama", "Budi"); s.SetInt("jumlahtruk", 1); });
        // Set before the gate's start, as the scene would.
        Adsmanager.AM!.istesting = true;
        var ads = AdRun.ReadyAds(t);
        var content = GameRun.Content.Ads;
        Assert.Equal([$"Interstitial {content.TestUnitInterstitial}", $"Rewarded {content.TestUnitRewarded}"], ads.Requests);
        // The seeded store gives the run a truck, and the fuel is read once that truck is there,
        // so its arrival cannot disturb the comparison at the end.
        t.StepUntil(() => Gm.OwnedTruck != null, 600);
        float fuel = Gm.bensin_terisi;
        // Two frames after each call give a break that opens late the chance to be seen. The
        // ten-litre call is in the list, so the exact fuel comparison below would catch its grant.
        foreach (var show in new Action[] { AM.ShowRewardedAd, AM.ShowRewardedAd_Misi, AM.ShowRewardedAd_Wash, AM.ShowRewardedAd_Reset,
                     AM.ShowRewardedAd_Repair, AM.ShowRewardedAd_isibensin10ltr, AM.ShowInterstitialAd })
        {
            show();
            t.Step(2);
            Assert.False(ads.IsShowing);
        }
        Assert.Equal(fuel, Gm.bensin_terisi);
        Assert.False(AM.RewardPending);
        foreach (var panel in new[] { Gm.misi_ads_error, Gm.misi_ads_error_wash, Gm.misi_ads_error_reset, Gm.misi_ads_error_repair })
            Assert.False(panel!.ActiveSelf);
        // Both counts are zero although the ads are loaded: in test mode a call ends before it
        // reaches either the branch that shows a break or the one that reports none ready.
        Assert.Equal(0, Log.Count("Rewarded ad is not ready yet."));
        Assert.Equal(0, Log.Count("Showing Rewarded ad."));
    }

    /// <summary>One rewarded entry point: how to set the scene for it, the call, its error panel, and whether its service was granted.</summary>
    sealed record Entry(Action<JobRun> Arrange, Action Call, Func<GameObject?> Panel, Func<JobRun, bool> Granted, Func<JobRun, bool> Untouched);

    /// <summary>
    /// Must lie well away from the workshop. Granted accepts 0.5 around the workshop and Untouched
    /// accepts 1 around this point, so at less than 1.5 apart both could hold at once.
    /// </summary>
    static readonly Vector3 Lost = new(-40, 0, -40);

    /// <summary>
    /// Built once for the class, but the delegates look up the game when called, so they fit
    /// whichever run is current. Granted is more than a probe: for the reset and the repair it
    /// steps the game until the work is done, so call it last. Untouched must hold right after
    /// Arrange and stay true until the service is given. The ten-litre entry can compare floats
    /// exactly because 12 + 10 gives 22 without rounding, and it shares its error panel with the
    /// repair.
    /// </summary>
    static readonly Dictionary<string, Entry> Entries = new()
    {
        ["double pay"] = new(j =>
            {
                // Takes the first job through to its job-done panel. Starting a job can bring up
                // the break between jobs, which takes the input while it shows, so it is closed
                // before the drive to the finish.
                var job = j.FirstJob();
                j.Load(job);
                if (j.Run.Ads.IsShowing) j.Run.Ads.Close(); // the break between jobs
                j.DriveInto(job.finish_trigger!);
                j.Run.StepUntil(() => Gm.ui_jobdone!.ActiveSelf, 200, JobRun.Dt);
            },
            () => AM.ShowRewardedAd_Misi(), () => Gm.misi_ads_error,
            j => j.Run.Store.GetInt("uang") == 200000 + 2 * Gm.misi_earning && !Gm.ui_jobdone!.ActiveSelf && Time.TimeScale == 1f,
            j => j.Run.Store.GetInt("uang") == 200000 && Gm.ui_jobdone!.ActiveSelf && Gm.PayWaiting),
        ["wash"] = new(j => Gm.Wash.open_wash_panel(), () => AM.ShowRewardedAd_Wash(), () => Gm.misi_ads_error_wash,
            j => Gm.soap_btn!.ActiveSelf && Gm.washmenu_btn!.ActiveSelf && !Gm.wash_btn!.ActiveSelf,
            j => !Gm.soap_btn!.ActiveSelf && Gm.wash_btn!.ActiveSelf),
        ["reset"] = new(j =>
            {
                // The truck is moved through its transform, so the physics is synced by hand to
                // take over the new place before the next step.
                j.Truck.Transform.Position = Lost;
                Physics.SyncTransforms();
            },
            () => AM.ShowRewardedAd_Reset(), () => Gm.misi_ads_error_reset,
            j =>
            {
                // StepUntil checks before it steps, so a reset that never began ends the wait at
                // once and the distance to the workshop then decides.
                j.Run.StepUntil(() => !Gm.Recovery.Resetting, 400, JobRun.Dt);
                return Vector3.Distance(j.Truck.Transform.Position, map_manager.MM!.bengkel_posisi!.Position) < 0.5f;
            },
            j => !Gm.Recovery.Resetting && Vector3.Distance(j.Truck.Transform.Position, Lost) < 1f && Time.TimeScale == 1f),
        ["repair"] = new(j =>
            {
                // The damage works while someone is at the wheel.
                Gm.EnterTruck();
                // The dent has to wait until the driver is in the seat, or there would be no
                // damage to repair.
                j.Run.StepUntil(() => Gm.OwnedKit!.dalam_truk, 200, JobRun.Dt);
                Dents.DentCorner(j.Truck);
            }, () => AM.ShowRewardedAd_Repair(), () => Gm.misi_ads_error_repair,
            j =>
            {
                j.Run.StepUntil(() => !VehicleDamage.VD!.repairing, 400, JobRun.Dt);
                // Zero damage alone would also fit a truck that was never dented; the log line
                // proves that a repair ran.
                return VehicleDamage.VD!.damage == 0 && Log.Count("REPAIR") > 0;
            },
            j => VehicleDamage.VD!.damage > 0 && Log.Count("REPAIR") == 0),
        ["ten litres"] = new(j => Gm.bensin_terisi = 12f, () => AM.ShowRewardedAd_isibensin10ltr(), () => Gm.misi_ads_error_repair,
            j => Gm.bensin_terisi == 22f && j.Run.Store.GetFloat("bensin") == 22f,
            j => Gm.bensin_terisi == 12f),
    };

    /// <summary>
    /// Has to stay below Entries: static fields are initialised in the order they are written, and
    /// above it the dictionary would still be null. The theories take the name and look the entry
    /// up themselves.
    /// </summary>
    public static readonly TheoryData<string> EntryNames = new(Entries.Keys);

    [Theory]
    [MemberData(nameof(EntryNames))]
    public void A_break_closed_after_a_second_grants_its_service_once_and_the_next_break_is_asked_for(string entry)
    {
        var e = Entries[entry];
        using var j = new JobRun(4, money: 200000);
        var ads = AdRun.ReadyAds(j.Run);
        e.Arrange(j);
        // Counted after Arrange, because arranging the double pay can close a break between jobs,
        // and that close asks for a new ad of its own.
        int requests = ads.Requests.Count;
        e.Call();
        Assert.Equal(1, Log.Count("Showing Rewarded ad."));
        Assert.True(ads.IsShowing);
        j.Run.Step(3);
        Assert.True(e.Untouched(j), $"{entry}: granted while the break was still on the screen");
        // A second press while the break shows is no second grant.
        e.Call();
        Assert.Equal(1, Log.Count("Rewarded ad is not ready yet."));
        // The second press found no ad ready and so opened the error panel. It is put away here,
        // so that the later check on the panel speaks for the closing of the break alone.
        e.Panel()!.SetActive(false);
        AdRun.CloseAfter(j.Run, 1f);
        Assert.Equal(1, Log.Count("Rewarded Ad full screen content closed."));
        Assert.True(e.Granted(j), $"{entry}: not granted after the break closed");
        Assert.False(e.Panel()!.ActiveSelf);
        // One request more than before the call: the used ad is replaced once, and the refused
        // second press asked for nothing.
        Assert.Equal(requests + 1, ads.Requests.Count);
        Assert.EndsWith(GameRun.Content.Ads.UnitRewarded, ads.Requests[^1]);
    }

    [Theory]
    [MemberData(nameof(EntryNames))]
    public void With_no_break_ready_the_entry_point_opens_its_error_panel_and_grants_nothing(string entry)
    {
        var e = Entries[entry];
        using var j = new JobRun(4, money: 200000, adFill: AdFill.NoFill);
        j.Run.Step(100);
        Assert.Null(AM.rewardedAd);
        e.Arrange(j);
        e.Call();
        Assert.Equal(1, Log.Count("Rewarded ad is not ready yet."));
        Assert.True(e.Panel()!.ActiveSelf);
        Assert.False(j.Run.Ads.IsShowing);
        // 200 frames leave time for a grant that would come late, before the state is compared
        // with the one Arrange left.
        j.Run.Step(200);
        Assert.True(e.Untouched(j), $"{entry}: granted with no break");
        // Its close button puts it away.
        Assert.True(e.Panel()!.Transform.Find("box/btn_close")!.GameObject.GetComponent<Button>()!.Click());
        Assert.False(e.Panel()!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(EntryNames))]
    public void A_break_that_fails_to_open_is_logged_opens_the_error_panel_grants_nothing_and_asks_for_the_next(string entry)
    {
        var e = Entries[entry];
        using var j = new JobRun(4, money: 200000, adFill: AdFill.FailToOpen);
        // With this fill the ads do load, so the gate can be waited for as usual; the failure
        // comes when the break is asked to show.
        var ads = AdRun.ReadyAds(j.Run);
        e.Arrange(j);
        int requests = ads.Requests.Count;
        e.Call();
        Assert.Equal(1, Log.Count("Showing Rewarded ad."));
        j.Run.Step(2);
        Assert.Contains(Log.Entries, l => l.Level == LogLevel.Error && l.Message.StartsWith("Rewarded ad failed to open full screen content with error : ", StringComparison.Ordinal));
        Assert.True(e.Panel()!.ActiveSelf);
        // An ad that failed to open is used up like one that was closed, so a replacement is asked
        // for here too.
        Assert.Equal(requests + 1, ads.Requests.Count);
        j.Run.Step(200);
        Assert.True(e.Untouched(j), $"{entry}: granted although the break never opened");
        // No reward may be left waiting, or a later break could pay out for this one.
        Assert.False(AM.RewardPending);
    }

    [Fact]
    public void The_double_pay_button_of_the_job_done_panel_goes_through_the_break_and_pays_twice_once()
    {
        using var j = new JobRun(4, money: 200000);
        AdRun.ReadyAds(j.Run);
        Entries["double pay"].Arrange(j);
        // Read before the claim and required to be above zero, since with no pay a doubled, a
        // single and a missing payment would look alike.
        int pay = Gm.misi_earning;
        Assert.True(pay > 0);
        Assert.True(j.Run.Find("claim_misi_x2").GetComponent<Button>()!.Click());
        Assert.True(j.Run.Ads.IsShowing);
        AdRun.CloseAfter(j.Run, 1f);
        Assert.Equal(200000 + 2 * pay, j.Run.Store.GetInt("uang"));
        // The balance lives both in the store and in the account object, and the two must agree
        // after the payment.
        Assert.Equal(200000 + 2 * pay, akun._akun!.akun_uang);
        // The panel is gone and a late claim of either kind pays nothing more.
        Gm.claim_misi_x2();
        Gm.claim_misi();
        Assert.Equal(200000 + 2 * pay, j.Run.Store.GetInt("uang"));
    }

    [Fact]
    public void After_a_failed_double_pay_the_panel_stays_open_and_the_plain_claim_pays_once()
    {
        using var j = new JobRun(4, money: 200000, adFill: AdFill.FailToOpen);
        AdRun.ReadyAds(j.Run);
        Entries["double pay"].Arrange(j);
        int pay = Gm.misi_earning;
        AM.ShowRewardedAd_Misi();
        Assert.Equal(1, Log.Count("Showing Rewarded ad."));
        j.Run.Step(2);
        Assert.True(Gm.ui_jobdone!.ActiveSelf && Gm.misi_ads_error!.ActiveSelf);
        // The error panel is put away first, as a player would do, and then the plain claim is
        // pressed on the panel that stayed open.
        Gm.misi_ads_error.SetActive(false);
        Assert.True(j.Run.Find("claim_misi").GetComponent<Button>()!.Click());
        Assert.Equal(200000 + pay, j.Run.Store.GetInt("uang"));
    }

    [Theory]
    [InlineData(AdFill.Fill, true)]
    [InlineData(AdFill.NoFill, false)]
    [InlineData(AdFill.FailToOpen, false)]
    public void A_jobs_start_shows_the_break_between_jobs_when_one_is_ready(AdFill fill, bool shows)
    {
        using var j = new JobRun(4, money: 200000, adFill: fill);
        // Without a fill there is nothing to wait for, so this plays 150 frames instead of waiting
        // for loaded ads.
        AdRun.ReadyAdsOrNone(j.Run, fill);
        var job = j.FirstJob();
        j.DriveInto(job.start_trigger!);
        j.Run.StepUntil(() => job.finish_trigger!.ActiveSelf, 400, JobRun.Dt);
        // The finish trigger coming on marks the job as started; one frame more lets the break
        // show or report its failure.
        j.Run.Step();
        // A loaded break is asked to show; one that cannot open says so in the log and is asked for again.
        Assert.Equal(fill == AdFill.NoFill ? 0 : 1, Log.Count("Showing insterstitial ad."));
        Assert.Equal(shows, j.Run.Ads.IsShowing);
        Assert.Equal(fill == AdFill.FailToOpen, Log.Entries.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith("Interstitial ad failed to open full screen content with error : ", StringComparison.Ordinal)));
        Assert.False(Gm.misi_ads_error!.ActiveSelf); // the break between jobs has no panel
        int shown = shows ? 1 : 0;
        if (shown == 0) return;
        // The break takes the input while it shows; closing it asks for the next one.
        j.Run.Ads.Close();
        j.Run.Step();
        Assert.Equal(1, Log.Count("Interstitial Ad full screen content closed."));
        // Two interstitial requests: the one at the start of the run and the one after the close.
        Assert.Equal(2, j.Run.Ads.Requests.Count(r => r.StartsWith("Interstitial", StringComparison.Ordinal)));
    }
}
