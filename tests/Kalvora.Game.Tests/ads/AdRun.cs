using Kalvora.Engine;
using Kalvora.Game.ads;

namespace Kalvora.Game.Tests.ads;

/// <summary>The sponsor breaks of a test run.</summary>
internal static class AdRun
{
    /// <summary>Plays until the ad gate holds a loaded break of each kind; the run's provider.</summary>
    public static LocalAdProvider ReadyAds(GameRun run)
    {
        run.StepUntil(() => Adsmanager.AM is { rewardedAd: not null, interstitialAd: not null }, 600);
        return run.Ads;
    }

    /// <summary>The same, or with no fill a few seconds of play in which nothing loads.</summary>
    public static LocalAdProvider ReadyAdsOrNone(GameRun run, AdFill fill)
    {
        if (fill != AdFill.NoFill) return ReadyAds(run);
        run.Step(150);
        return run.Ads;
    }

    /// <summary>Plays on (real time) for <paramref name="seconds"/> while a break shows, then closes it with its button's action.</summary>
    public static void CloseAfter(GameRun run, float seconds)
    {
        Assert.True(run.Ads.IsShowing, "no sponsor break is on the screen");
        run.Step((int)MathF.Round(seconds / GameRun.Frame));
        Assert.True(run.Ads.IsShowing, "the break ended by itself");
        run.Ads.Close();
        run.Step();
    }
}
