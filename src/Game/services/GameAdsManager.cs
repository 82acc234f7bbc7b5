/*
 * Decides whether an ad may be shown and carries out what follows from it, leaving loading and
 * display to AdsManager. InitByAuth must run first, since it starts that layer and subscribes to
 * its events. ShowInterAds and ShowRvAds take a placement name; for a rewarded ad the name is kept
 * in rvPlayPos until OnRvAdCompleted uses it to choose the reward. Paid impressions come back the
 * same way and build up a revenue total on the user, reported in steps of at least 0.01.
 */
namespace Tallyburst;

/// <summary>
/// The advertisement policy: interstitials by placement behind the gap, the unlock flag and the no-ads purchase;
/// rewarded ads by placement, carrying out the placement's reward once the ad has granted it; the banner; the
/// running advertising revenue.
/// </summary>
public sealed class GameAdsManager : Singleton<GameAdsManager>
{
    private GameAdsManager() { }

    public const string TWICE_REWARD = "twice.reward.in.reward";

    public event Action? OnRvAdCompletedCallback;
    /// <summary>
    /// MinValue puts the last log far in the past, so the first miss of a run is logged at once.
    /// </summary>
    private DateTime lastNoRvLoadLogTime = DateTime.MinValue;
    /// <summary>
    /// Set when an interstitial closes. MinValue lets the first request of a run through the gap
    /// check.
    /// </summary>
    private DateTime lastShowInterAdsTime = DateTime.MinValue;
    private string rvPlayPos = "";
    /// <summary>
    /// Counts impressions that left the revenue total below the reporting step, so the total is
    /// saved on every 20th of them.
    /// </summary>
    private int taichiDataSaveCount;
    private bool mIsRVPlayed;
    private bool mStarted;

    public bool IsRvPlayed { get => mIsRVPlayed; set => mIsRVPlayed = value; }

    /// <summary>Every interstitial request, before the policy looks at it.</summary>
    internal event Action<string>? InterstitialRequested;
    /// <summary>Every rewarded request, before the provider is asked.</summary>
    internal event Action<string>? RewardedRequested;

    /// <summary>
    /// Null until the facade exists, so each use below needs its own answer for a missing user.
    /// </summary>
    private static UserProxy? User => GameFacade.HasInstance ? GameFacade.Instance.UserProxy : null;
    // The gap runs on the device's UTC clock, not the game's offset one.
    private static DateTime UtcNow => Tallyburst.Engine.Clock.UtcNow.UtcDateTime;

    public void InitByAuth(bool auth)
    {
        base.Init();
        // Subscribing twice would run OnRvAdCompleted twice for one ad and give its reward twice.
        if (mStarted) return;
        mStarted = true;
        var ads = AdsManager.Instance;
        ads.InitAdUnits("", "", "");
        ads.OnRewardedAdCompleted += OnRvAdCompleted;
        ads.OnRewardedAdClicked += OnRvAdClicked;
        ads.OnInterstitialAdClosed += OnInterAdCompleted;
        ads.OnInterstitialAdClicked += OnInterAdClicked;
        ads.OnAllAdRevenuePaidCallback += OnTaichiAdRevenueCallback;
        ShowBanner();
    }

    /// <summary>60 s between interstitials up to level 20, 15 s from level 21.</summary>
    public float GetAdGapTime() => (User?.CurLevel ?? 1) <= 20 ? 60f : ConstDefine.AD_SHOW_GAP_TIME;

    public void ShowInterAds(string pos)
    {
        InterstitialRequested?.Invoke(pos);
        var user = User;
        if (user == null) return;
        // At level 20, a request 59 seconds after the last closing is refused and one at 60
        // seconds passes. The readiness test comes after all the policy tests, because asking it
        // can start a load.
        if ((UtcNow - lastShowInterAdsTime).TotalSeconds < GetAdGapTime()) return;
        if (!user.CanAdsShow || user.HasPurchasedRemoveAds) return;
        var ads = AdsManager.Instance;
        if (!ads.IsInterstitialAdReady()) return;
        user.InterAdWatched += 1;
        GameLogManager.Instance.SendAdShowInterLog(pos);
        // Must be set before the show call, which reads it to label the impression.
        ads.CurrentPlacement = pos;
        ads.ShowInterstitialAd();
    }

    /// <summary>
    /// True means that the ad was asked to show, not that the reward was earned; the reward arrives
    /// later through OnRvAdCompleted.
    /// </summary>
    public bool ShowRvAds(string pos)
    {
        RewardedRequested?.Invoke(pos);
        var ads = AdsManager.Instance;
        if (ads.IsRewardedAdReady())
        {
            GameLogManager.Instance.SendAdShowRVLog(pos);
            // Stored before the show call, so the placement is known however soon the provider
            // grants the reward.
            rvPlayPos = pos;
            ads.CurrentPlacement = pos;
            ads.ShowRewardedAd();
            mIsRVPlayed = true;
            return true;
        }
        UIManager.Instance?.PushMessage(I18N.T("UI_COMMON_ADFAIL"));
        var now = UtcNow;
        // The player sees the message on every miss, but the log is limited to one in 30 seconds,
        // shared by all placements.
        if ((now - lastNoRvLoadLogTime).TotalSeconds > 30)
        {
            GameLogManager.Instance.SendNoAdsLoadLog("NoAdsLoad_Rv", pos);
            lastNoRvLoadLogTime = now;
        }
        return false;
    }

    public void ShowBanner()
    {
        if (User is { HasPurchasedRemoveAds: false, CanAdsShow: true }) AdsManager.Instance.ShowBannerAd();
    }

    public void HideBanner() => AdsManager.Instance.HideBannerAd();

    public void PurchaseRemoveAds()
    {
        // Set before the notification goes out, so a listener that calls ShowBanner finds the
        // purchase already recorded.
        if (User is { } user) user.HasPurchasedRemoveAds = true;
        GameFacade.Instance.SendNotification(NotiName.UPDATE_NOADS_ENTRY);
        HideBanner();
    }

    /// <summary>
    /// The gap is measured from closing, so time spent watching the ad does not count towards it.
    /// </summary>
    public void OnInterAdCompleted() => lastShowInterAdsTime = UtcNow;
    public void OnInterAdClicked() => GameLogManager.Instance.SendAdClickInterLog("noUse");
    public void OnRvAdClicked() => GameLogManager.Instance.SendAdClickRVLog("noUse");

    /// <summary>The provider granted a rewarded ad's reward: count it, then the placement's own reward.</summary>
    public void OnRvAdCompleted()
    {
        // Raised before SendRvWatchedLog, which reads this count: going from 9 to 10 sends the
        // milestone for 10.
        if (User is { } user) user.RvAdWatched += 1;
        GameLogManager.Instance.SendRvWatchedLog();
        string pos = rvPlayPos;
        // A placement without a case gets no reward here, but the completion callback below still
        // runs.
        switch (pos)
        {
            case "game_revive": GameManager.Instance.GameRevive(); break;
            case "free_coins":
                OpenCoinReward("free_coin");
                if (UIManager.Instance is { } ui && ui.GetUI(WindowKeys.GET_COINS_VIEW) is { } getCoins) ui.CloseUIWindow(getCoins, true, null);
                break;
            case "recover_heart": HeartManager.Instance.Recover1Heart(); break;
            case "free_coin_shop": OpenCoinReward("free_coin_shop"); break;
            case TWICE_REWARD: GameFacade.Instance.SendNotification(NotiName.JUST_RECEIVE_BY_CHAP_REWARD); break;
            case "pause_rv": GameFacade.Instance.SendNotification(NotiName.PAUSE_RV_ITEM_REWARD); break;
            case "daily_bonus_double": GameFacade.Instance.SendNotification(NotiName.UPDATE_DAILY_BONUS_DOUBLE); break;
        }
        // Cleared so that another grant without a new show matches no case. It is cleared before
        // the callback because a listener may start the next ad, whose placement would otherwise
        // be wiped.
        rvPlayPos = "";
        OnRvAdCompletedCallback?.Invoke();
    }

    /// <summary>50 coins through the reward window (credited directly when it is not there).</summary>
    private static void OpenCoinReward(string position) =>
        DataWindows.OpenReward(new RewardDataWrapper(ItemType.Coin, 50, false), position, null);

    public void OnTaichiAdRevenueCallback(double adRevenue)
    {
        if (User is not { } user) return;
        user.AddTaichiRevenue((float)adRevenue);
        // A total of 0.008 plus an impression of 0.004 gives 0.012, which is sent whole and then
        // cleared. This path returns before the save counter, which keeps its value.
        if (user.TaichiAdsRevenue >= 0.01f)
        {
            GameLogManager.SendRevenueEvent("Total_Ads_Revenue_001",
                new FirebaseParameterWrapper("value", (double)user.TaichiAdsRevenue), new FirebaseParameterWrapper("currency", "USD"));
            user.ClearTaichiRevenue();
            return;
        }
        if (++taichiDataSaveCount >= 20)
        {
            user.SaveGoogleAdsTaichiData();
            taichiDataSaveCount = 0;
        }
    }

    internal int TaichiSaveCount => taichiDataSaveCount;
}
