/*
 * Drives one ad provider from start-up to paid impression for three ad units. InitAdUnits wires
 * the provider and starts it; once the provider reports that it has finished, the banner and both
 * full-screen units get their callbacks and first loads. From then on the callbacks keep
 * full-screen ads in stock: a closed or undisplayable ad is replaced at once, a failed load after
 * a growing delay. GameAdsManager sets CurrentPlacement before calling a Show method and hears the
 * outcome through the events raised here.
 */
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The one wrapper round the advertisement provider: its three units (interstitial, rewarded, banner), loading
/// with an exponential back-off after failures, showing, and the revenue report of every paid impression. The
/// placement policy is <see cref="GameAdsManager"/>'s.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    private AdsManager()
    {
        // The unit ids are read once, when the singleton is built, so settings changed later do
        // not reach this instance. The SDK key is read later, in InitAdUnits.
        interstitialAdUnitId = ServiceSettings.Text("ads", "interstitialAdUnitId", "interstitial");
        rewardedAdUnitId = ServiceSettings.Text("ads", "rewardedAdUnitId", "rewarded");
        bannerAdUnitId = ServiceSettings.Text("ads", "bannerAdUnitId", "banner");
        amazonAppId = ServiceSettings.Text("ads", "bidAppId");
    }

    public readonly string interstitialAdUnitId, rewardedAdUnitId, bannerAdUnitId, amazonAppId;
    public readonly string amazonLeaderSlotId = "leader-728x90", amazonBannerSlotId = "banner-320x50",
        amazonInterSlotId = "inter-320x480", amazonRewardSlotId = "reward-320x480";

    /// <summary>
    /// Raised before an ad is shown or by SetShowAdPausedGame, and lowered only by
    /// ResetShowAdPausedGame; closing the ad leaves it raised.
    /// </summary>
    private bool isShowAdPausedGame;
    private bool isMaxAdInited;
    /// <summary>
    /// Failed loads in a row for each unit; a successful load sets the count back to 0, so the next
    /// failure waits 2 seconds again.
    /// </summary>
    internal int retryAttemptInterstitial, retryAttemptRewarded;
    private bool mIsPlayingAd;
    private bool mIsInterFirstLoad = true, mIsRewardFirstLoad = true;
    private bool mStarted;

    /// <summary>The provider in use (tests set its settings through the service settings).</summary>
    public LocalAdNetwork Network { get; } = new();

    /// <summary>The placement asked for by the policy, reported with the impression.</summary>
    internal string CurrentPlacement { get; set; } = "";

    public event Action? OnInterstitialAdClosed, OnInterstitialAdClicked, OnRewardedAdShowFailed, OnRewardedAdClicked,
        OnRewardedAdCompleted, OnRewardedAdClosed;
    public event Action<double>? OnAllAdRevenuePaidCallback;

    /// <summary>Seconds before the next load after the n-th failure in a row: 2, 4, ... 64 at most.</summary>
    public static double RetryDelay(int failures) => Math.Pow(2, Math.Min(6, failures));

    public void InitAdUnits(string interUnitId, string rewardedUnitId, string bannerUnitId)
    {
        // A second pass would add another InitialisationFinished handler, and each unit would then
        // be set up and loaded twice.
        if (mStarted) return;
        mStarted = true;
        Network.InitialiseBidding(amazonAppId);
        Network.SetBiddingNetwork("mediation");
        // Attached before Initialise is called, so the completion is caught even if it is raised
        // inside that call.
        Network.InitialisationFinished += () =>
        {
            isMaxAdInited = true;
            LoadBannerAd();
            InitInterstitialAds();
            InitRewardedAds();
        };
        Network.SetSdkKey(ServiceSettings.Text("ads", "sdkKey"));
        Network.Initialise();
    }

    public bool IsInterstitialAdReady()
    {
        // A false answer has a side effect: it asks for a load, so that a later request may find
        // an ad. Before initialisation has finished that load request returns without doing
        // anything.
        if (isMaxAdInited && Network.IsReady(interstitialAdUnitId)) return true;
        LoadInterstitialAd();
        return false;
    }

    public bool IsRewardedAdReady()
    {
        if (isMaxAdInited && Network.IsReady(rewardedAdUnitId)) return true;
        LoadRewardedAd();
        return false;
    }

    public void ShowInterstitialAd()
    {
        if (!isMaxAdInited || !Network.IsReady(interstitialAdUnitId)) return;
        // Both flags go up before Show, so a display failure raised inside the call can lower
        // mIsPlayingAd without being overwritten afterwards.
        isShowAdPausedGame = true;
        mIsPlayingAd = true;
        Network.Show(interstitialAdUnitId, AdFormat.Interstitial, CurrentPlacement);
    }

    public void ShowRewardedAd()
    {
        if (!isMaxAdInited || !Network.IsReady(rewardedAdUnitId)) return;
        isShowAdPausedGame = true;
        mIsPlayingAd = true;
        Network.Show(rewardedAdUnitId, AdFormat.Rewarded, CurrentPlacement);
    }

    /// <summary>The banner shows on a tablet, or on a screen taller than 1.6 times its width.</summary>
    public void ShowBannerAd()
    {
        // The cast keeps the fraction: 1920 by 1080 gives 1.78 and passes, where integer division
        // would give 1 and fail.
        if (Network.IsTablet || (float)Screen.Height / Screen.Width > 1.6f) Network.ShowBanner(bannerAdUnitId);
    }

    public void HideBannerAd() => Network.HideBanner(bannerAdUnitId);

    public void LoadInterstitialAd() => LoadFullScreen(interstitialAdUnitId, amazonInterSlotId, ref mIsInterFirstLoad);
    public void LoadRewardedAd() => LoadFullScreen(rewardedAdUnitId, amazonRewardSlotId, ref mIsRewardFirstLoad);

    // Only the first load of a unit in a run goes through bidding.
    private void LoadFullScreen(string unit, string slot, ref bool firstLoad)
    {
        if (!isMaxAdInited) return;
        if (!firstLoad) { Network.Load(unit); return; }
        // Cleared before the bid is asked for, so a load requested while the bid is pending goes
        // straight to the provider. The reply lambdas could not clear it, as C# does not let them
        // capture a ref parameter.
        firstLoad = false;
        // Both replies end in a load; a lost bid only changes which extra is attached to the unit.
        Network.RequestBid(320, 480, slot,
            payload => { LogManager.Log("Ads: bid for ", unit, " succeeded"); Network.SetLocalExtra(unit, "amazon_ad_response", payload); Network.Load(unit); },
            error => { LogManager.LogError("Ads: bid for ", unit, " failed: ", error); Network.SetLocalExtra(unit, "amazon_ad_error", error); Network.Load(unit); });
    }

    public void LoadBannerAd()
    {
        // Unlike the full-screen units, the banner asks for a bid on every call and is created
        // only when the reply arrives. Tablets bid for 728 by 90, other devices for 320 by 50.
        bool tablet = Network.IsTablet;
        Network.RequestBid(tablet ? 728 : 320, tablet ? 90 : 50, tablet ? amazonLeaderSlotId : amazonBannerSlotId,
            payload => { LogManager.Log("Ads: banner bid succeeded"); Network.SetLocalExtra(bannerAdUnitId, "amazon_ad_response", payload); CreateMaxBannerAd(); },
            error => { LogManager.LogError("Ads: banner bid failed: ", error); Network.SetLocalExtra(bannerAdUnitId, "amazon_ad_error", error); CreateMaxBannerAd(); });
    }

    public void InitBannerAds() => LoadBannerAd();

    public void CreateMaxBannerAd()
    {
        // The revenue callback is set before the banner exists, so its first paid impression is
        // already reported.
        Network.CallbacksOf(bannerAdUnitId).RevenuePaid = OnAdRevenuePaidCallback;
        Network.CreateBanner(bannerAdUnitId);
    }

    public void InitInterstitialAds()
    {
        var cb = Network.CallbacksOf(interstitialAdUnitId);
        cb.Loaded = () => retryAttemptInterstitial = 0;
        cb.LoadFailed = () => Retry(ref retryAttemptInterstitial, LoadInterstitialAd);
        cb.DisplayFailed = () => { mIsPlayingAd = false; LoadInterstitialAd(); };
        cb.Clicked = () => OnInterstitialAdClicked?.Invoke();
        // The replacement is requested before listeners hear of the closing; GameAdsManager starts
        // its interstitial gap on this event.
        cb.Hidden = () => { mIsPlayingAd = false; LoadInterstitialAd(); OnInterstitialAdClosed?.Invoke(); };
        cb.RevenuePaid = OnAdRevenuePaidCallback;
        LoadInterstitialAd();
    }

    public void InitRewardedAds()
    {
        var cb = Network.CallbacksOf(rewardedAdUnitId);
        cb.Loaded = () => retryAttemptRewarded = 0;
        cb.LoadFailed = () => Retry(ref retryAttemptRewarded, LoadRewardedAd);
        cb.DisplayFailed = () => { mIsPlayingAd = false; OnRewardedAdShowFailed?.Invoke(); LoadRewardedAd(); };
        cb.Displayed = () => { };
        cb.Clicked = () => OnRewardedAdClicked?.Invoke();
        // Closing grants nothing. The reward comes only through RewardReceived, which raises
        // OnRewardedAdCompleted.
        cb.Hidden = () => { mIsPlayingAd = false; OnRewardedAdClosed?.Invoke(); LoadRewardedAd(); };
        cb.RewardReceived = () => OnRewardedAdCompleted?.Invoke();
        cb.RevenuePaid = OnAdRevenuePaidCallback;
        LoadRewardedAd();
    }

    private static void Retry(ref int attempts, Action load)
    {
        // Counted before the delay is worked out, so the first failure waits 2 seconds, the third
        // 8, and the sixth and later ones 64. The count changes here rather than in the timer's
        // lambda, which cannot capture a ref parameter.
        attempts++;
        Observable.Timer(TimeSpan.FromSeconds(RetryDelay(attempts)), EngineReactive.RealTime).Subscribe(_ => load());
    }

    public bool IsShowAdPausedGame() => isShowAdPausedGame;
    public void SetShowAdPausedGame() => isShowAdPausedGame = true;
    public void ResetShowAdPausedGame() => isShowAdPausedGame = false;
    public bool IsPlayingAd => mIsPlayingAd;

    public bool IsGDPRRegionUser() => Network.IsGdprRegion;
    /// <summary>The provider's consent flow for an existing player; its completion asks nothing of the game.</summary>
    public void LoadAndShowCmpFlow() => Network.ShowConsentFlow(static _ => { });

    /// <summary>A paid impression: the two revenue events, the policy's running total, the attribution record.</summary>
    public void OnAdRevenuePaidCallback(AdImpression impression)
    {
        FirebaseParameterWrapper[] list =
        {
            new("ad_platform", "Local Mediation"), new("ad_source", impression.NetworkName), new("ad_unit_name", impression.AdUnitId),
            new("ad_format", impression.Format), new("value", impression.Revenue), new("currency", "USD"),
        };
        GameLogManager.SendRevenueEvent("ad_impression", list);
        GameLogManager.SendRevenueEvent("Ad_Impression_Revenue", list);
        // GameAdsManager adds this amount to its running total, which is separate from the
        // per-impression events above.
        OnAllAdRevenuePaidCallback?.Invoke(impression.Revenue);
        AdjustManager.Instance.TrackAdRevenue(impression.Revenue, impression.NetworkName, impression.AdUnitId, impression.Placement);
    }
}
