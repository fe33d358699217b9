using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// The first start on a machine (no graphics settings stored): while the view circles the town before
/// sign-in, the frame time is measured uncapped at the stored defaults, then at higher graphics levels
/// and render scales, best first; the first that keeps the slow frames (90th percentile) inside a
/// 60 Hz frame is chosen through the settings operations, as the player would choose it. When none
/// fits, or the player signs in or changes a setting meanwhile, the defaults stay. The program's window
/// loop feeds it; the headless host and the tests never make one.
/// </summary>
public sealed class FirstStartTuning
{
    public const double BudgetMs = 1000.0 / 60;
    const double WarmupS = 1.0, BaseS = 2.0, TrialS = 1.5;

    /// <summary>Graphics level and render-scale setting to try, best first.</summary>
    static readonly (int Grafik, int Reso)[] Candidates = { (2, 1), (1, 1), (2, 0) };

    enum Phase { Warmup, Base, Trial, Done }

    Phase phase = Phase.Warmup;
    double phaseTime;
    int candidate = -1;
    readonly List<double> samples = new();
    readonly Action<int> setTargetFps;

    public bool Done => phase == Phase.Done;

    FirstStartTuning(Action<int> setTargetFps) => this.setTargetFps = setTargetFps;

    /// <summary>A tuning when the store has no graphics setting yet; null otherwise.</summary>
    public static FirstStartTuning? ForFirstStart(Kalvora.Engine.Save.SaveStore store, Action<int> setTargetFps) =>
        store.HasKey(SaveKeys.grafik.Name) || store.HasKey(SaveKeys.reso.Name) ? null : new FirstStartTuning(setTargetFps);

    /// <summary>After each frame, with the time the last frame took.</summary>
    public void AfterFrame(double frameS)
    {
        if (phase == Phase.Done) return;
        var gm = game_manager.GM;
        if (gm == null || akun._akun is not { } profile) return;
        if (profile.SignedIn || Stirred(gm))
        {
            // A trial the player signed in during goes back to the defaults; a setting the player chose stays.
            Stop(gm, revert: profile.SignedIn && candidate >= 0, "the player signed in or chose a setting first");
            return;
        }
        phaseTime += frameS;
        switch (phase)
        {
            case Phase.Warmup:
                if (phaseTime < WarmupS) return;
                // Uncapped, so the figures are what a frame costs, not the 60 Hz wait.
                setTargetFps(0);
                Next(Phase.Base);
                return;
            case Phase.Base:
            case Phase.Trial:
                samples.Add(frameS * 1000);
                if (phaseTime < (phase == Phase.Base ? BaseS : TrialS)) return;
                Judge(gm);
                return;
        }
    }

    /// <summary>A setting that is not the one being measured: the player chose it through the menu.</summary>
    bool Stirred(game_manager gm)
    {
        var (g, r) = candidate >= 0 ? Candidates[candidate] : (0, 0);
        return phase != Phase.Warmup && (Prefs.Get(SaveKeys.grafik) != g || Prefs.Get(SaveKeys.reso) != r);
    }

    void Judge(game_manager gm)
    {
        var sorted = samples.OrderBy(x => x).ToList();
        double median = sorted[sorted.Count / 2], p90 = sorted[(int)(sorted.Count * 0.9)];
        string what = candidate < 0 ? "the stored defaults (graphics 0, render scale 50 %)"
            : $"graphics {Candidates[candidate].Grafik}, render scale {(Candidates[candidate].Reso == 1 ? 100 : 50)} %";
        Log.Info($"first start: {what}: {sorted.Count} frames, median {median:0.0} ms, 90th percentile {p90:0.0} ms (budget {BudgetMs:0.0} ms)");
        if (candidate >= 0 && p90 <= BudgetMs)
        {
            Stop(gm, revert: false, $"keeping {what}");
            return;
        }
        // The defaults already fill the frame: nothing higher can fit.
        if (candidate < 0 && p90 > BudgetMs * 0.75)
        {
            Stop(gm, revert: false, "keeping the stored defaults");
            return;
        }
        if (++candidate >= Candidates.Length)
        {
            Stop(gm, revert: true, "nothing higher fits; keeping the stored defaults");
            return;
        }
        var (g, r) = Candidates[candidate];
        gm.pilih_grafik(g);
        gm.pilih_resolution(r);
        Next(Phase.Trial);
    }

    void Next(Phase p)
    {
        phase = p;
        phaseTime = 0;
        samples.Clear();
    }

    void Stop(game_manager gm, bool revert, string why)
    {
        if (revert)
        {
            gm.pilih_grafik(0);
            gm.pilih_resolution(0);
        }
        phase = Phase.Done;
        setTargetFps(60);
        Log.Info($"first start: {why}");
    }
}
