using Kalvora.Engine;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.ads;

/// <summary>
/// The sponsor breaks: keeps one interstitial and one rewarded ad loaded through the platform's ad
/// provider, shows the interstitial at a job's start and on arriving in a new region, and offers the
/// rewarded entry points the menus call. A rewarded service is granted once the break has been on
/// the screen and closed (early or at its end); a break that is not ready or fails to open opens the
/// entry point's error panel and grants nothing. Published in <see cref="AM"/>.
/// </summary>
public sealed class Adsmanager : Component
{
    /// <summary>The current host's Adsmanager.</summary>
    public static Adsmanager? AM { get => HostSlot<Adsmanager>.Value; set => HostSlot<Adsmanager>.Value = value; }

    /// <summary>Test mode: the test units are loaded, and no show operation does anything.</summary>
    public bool istesting;
    public string _adUnitId_interstitial = "";
    public string _adUnitId_rewarded = "";
    public IAd? interstitialAd;
    public IAd? rewardedAd;
    /// <summary>The units, the test units and the keyword of ads.json.</summary>
    public AdsData? settings;

    // A load answered after a newer one was asked for is stale: its ad is let go.
    int interstitialRequest, rewardedRequest;
    // The grant and error panel of the rewarded break on the screen, until it closes or fails to open.
    Action? pendingGrant;
    GameObject? pendingErrorPanel;

    static IAdProvider Provider => Application.Services.Ads;

    protected override void Awake() => AM = this;

    protected override void OnDestroy()
    {
        if (AM == this) AM = null;
        interstitialAd?.Destroy();
        rewardedAd?.Destroy();
        interstitialAd = rewardedAd = null;
        pendingGrant = null;
    }

    protected override void Start()
    {
        if (istesting && settings != null)
        {
            _adUnitId_interstitial = settings.TestUnitInterstitial;
            _adUnitId_rewarded = settings.TestUnitRewarded;
        }
        Provider.Initialize(null);
        LoadInterstitialAd();
        LoadRewardedAd();
    }

    AdRequest Request() => new([settings?.Keyword ?? ""]);

    public void LoadInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
        Log.Info("Loading the interstitial ad.");
        int request = ++interstitialRequest;
        Provider.Load(AdKind.Interstitial, _adUnitId_interstitial, Request(), (ad, error) =>
        {
            if (request != interstitialRequest || !this.IsAlive()) { ad?.Destroy(); return; }
            if (ad == null || error != null)
            {
                Log.Error("interstitial ad failed to load an ad with error : " + (error ?? "no ad"));
                ad?.Destroy();
                return;
            }
            Log.Info("Interstitial ad loaded with response : " + ad.ResponseInfo);
            interstitialAd = ad;
            RegisterReloadHandler_interstitial(ad);
        });
    }

    public void LoadRewardedAd()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
        Log.Info("Loading the rewarded ad.");
        int request = ++rewardedRequest;
        Provider.Load(AdKind.Rewarded, _adUnitId_rewarded, Request(), (ad, error) =>
        {
            if (request != rewardedRequest || !this.IsAlive()) { ad?.Destroy(); return; }
            if (ad == null || error != null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + (error ?? "no ad"));
                ad?.Destroy();
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
            rewardedAd = ad;
            RegisterReloadHandler_rewarded(ad);
        });
    }

    public void RegisterReloadHandler_interstitial(IAd ad)
    {
        ad.Closed += () =>
        {
            Log.Info("Interstitial Ad full screen content closed.");
            LoadInterstitialAd();
        };
        ad.FailedToOpen += error =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
            LoadInterstitialAd();
        };
    }

    public void RegisterReloadHandler_rewarded(IAd ad)
    {
        ad.Closed += () =>
        {
            Log.Info("Rewarded Ad full screen content closed.");
            var grant = pendingGrant;
            pendingGrant = null;
            pendingErrorPanel = null;
            grant?.Invoke();
            LoadRewardedAd();
        };
        ad.FailedToOpen += error =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error);
            // Not seen, not granted: the player is told, as when no break was ready.
            pendingGrant = null;
            pendingErrorPanel?.SetActive(true);
            pendingErrorPanel = null;
            LoadRewardedAd();
        };
    }

    /// <summary>The break between jobs and regions; nothing when none is ready. The two callers: a job's start, a region's arrival.</summary>
    public void ShowInterstitialAd()
    {
        if (istesting) return;
        if (interstitialAd != null && interstitialAd.CanShowAd())
        {
            Log.Info("Showing insterstitial ad.");
            interstitialAd.Show();
        }
    }

    /// <summary>The interstitial of the current scene, when there is an ad gate.</summary>
    public static void Interstitial() => AM?.ShowInterstitialAd();

    public void ShowRewardedAd() => ShowRewarded(null, null);

    public void ShowRewardedAd_Misi() => ShowRewarded(GM?.misi_ads_error, () => GM?.claim_misi_x2());

    public void ShowRewardedAd_Wash() => ShowRewarded(GM?.misi_ads_error_wash, () => GM?.wash_with_ads());

    public void ShowRewardedAd_Reset() => ShowRewarded(GM?.misi_ads_error_reset, () => GM?.reset_vehicle_with_ads());

    public void ShowRewardedAd_Repair() => ShowRewarded(GM?.misi_ads_error_repair, () => GM?.repair_vehicle_with_ads());

    public void ShowRewardedAd_isibensin10ltr() => ShowRewarded(GM?.misi_ads_error_repair, () => GM?.isi_bensin_10ltr());

    static game_manager? GM => game_manager.GM;

    /// <summary>True while a rewarded break this gate showed is on the screen.</summary>
    public bool RewardPending => pendingGrant != null;

    void ShowRewarded(GameObject? errorPanel, Action? grant)
    {
        if (istesting) return;
        if (rewardedAd == null || !rewardedAd.CanShowAd() || pendingGrant != null)
        {
            Log.Info("Rewarded ad is not ready yet.");
            errorPanel?.SetActive(true);
            return;
        }
        Log.Info("Showing Rewarded ad.");
        pendingGrant = grant ?? (() => { });
        pendingErrorPanel = errorPanel;
        rewardedAd.Show(() => { });
    }
}
