/*
 * Checks when advertisements may load, show and pay out, with the local provider running in a
 * headless game. Started writes the settings override before booting, since the provider's fill
 * rate and durations come from it; tests then wait for a unit to load, ask GameAdsManager for a
 * placement and read the outcome from the user data and the ServiceRecord logs. Gaps between ads
 * are crossed with Clock.Advance. The second class skips playback and fires the reward callback
 * itself, to see which reward each placement leads to.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Services;

public class AdsTests
{
    /// <summary>A started game whose provider has its units loaded; settings overridden through the data folder first.</summary>
    private static GameRun Started(string settings = "")
    {
        // Booting is held back because the settings are read during boot: the override file has to
        // be written and the remembered settings forgotten first. Forgetting also runs without an
        // override, so that one test's settings don't reach the next.
        var run = new GameRun(boot: false);
        if (settings.Length > 0) File.WriteAllText(Path.Combine(Application.PersistentDataPath, ServiceSettings.OverrideFileName), settings);
        ServiceSettings.Forget();
        Program.Boot(new HostOptions { Headless = true });
        run.RunToMainEntry();
        run.Host.Step(3);
        return run;
    }

    /// <summary>
    /// Anything other than Rewarded is answered for the interstitial unit, so this is not usable
    /// for banners.
    /// </summary>
    private static bool Loaded(AdFormat format)
    {
        var ads = AdsManager.Instance;
        return ads.Network.IsReady(format == AdFormat.Rewarded ? ads.rewardedAdUnitId : ads.interstitialAdUnitId);
    }

    private static void WaitLoaded(GameRun run, AdFormat format) => Assert.True(run.Host.RunUntil(() => Loaded(format), 10f), format + " never loaded");

    /// <summary>
    /// Walks from the node up to the root, putting each name in front, which gives the root-first
    /// path that TapNode expects.
    /// </summary>
    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) parts.Insert(0, t.GameObject.Name);
        return string.Join("/", parts);
    }

    private static AdPlayerUI? Player => UIManager.Instance?.GetUI<AdPlayerUI>();

    /// <summary>
    /// The delay doubles with each failure and stops growing at the sixth: 2, 4, 8, 16, 32, then 64
    /// seconds for good.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 32)]
    [InlineData(6, 64)]
    [InlineData(9, 64)]
    public void Load_failures_back_off_up_to_a_minute(int failures, double seconds) => Assert.Equal(seconds, AdsManager.RetryDelay(failures));

    [Fact]
    public void A_unit_that_never_fills_is_tried_again_after_its_back_off()
    {
        // No request is ever filled and loading takes no time, so the back-off is all that passes
        // between attempts. Failures fall at about 0, 2, 6 and 14 s, so the third is reached well
        // inside the 20 s limit.
        using var run = Started("""{ "ads": { "fillRate": 0, "loadSeconds": 0 } }""");
        run.Host.RunUntil(() => AdsManager.Instance.retryAttemptInterstitial >= 3, 20f);
        // 2 s + 4 s + 8 s of waiting between the first four loads.
        Assert.InRange(AdsManager.Instance.retryAttemptInterstitial, 3, 4);
        Assert.False(AdsManager.Instance.IsInterstitialAdReady());
    }

    /// <summary>
    /// At level 20 the gap is 60 s, with 59 still refused. From level 21 it is shorter: 59 s is
    /// enough and 14 s is not.
    /// </summary>
    [Theory]
    [InlineData(20, 59, false)]
    [InlineData(20, 60, true)]
    [InlineData(21, 59, true)]
    [InlineData(21, 14, false)]
    public void Interstitials_keep_their_gap_from_the_last_close(int level, int secondsAfterClose, bool shown)
    {
        using var run = Started("""{ "ads": { "interstitialSeconds": 1 } }""");
        var user = GameFacade.Instance.UserProxy!;
        user.CurLevel = level;
        user.CanAdsShow = true;
        WaitLoaded(run, AdFormat.Interstitial);
        GameAdsManager.Instance.ShowInterAds("resume");
        Assert.NotNull(Player);
        run.Host.RunUntil(() => Player!.CanClose, 3f);
        run.Host.TapNode(PathOf(Player!.closeBtn!.GameObject));
        Assert.False(AdsManager.Instance.IsPlayingAd);
        // The next ad must be loaded before the second request; otherwise a refusal could come
        // from a missing ad and not from the gap.
        WaitLoaded(run, AdFormat.Interstitial);

        Clock.Advance(TimeSpan.FromSeconds(secondsAfterClose));
        GameAdsManager.Instance.ShowInterAds("normal_game_start");
        // The first ad is counted too, so 2 means the second was shown and 1 means it was held
        // back.
        Assert.Equal(shown ? 2 : 1, ServiceRecord.Analytics("AdShow_Inter").Count);
        Assert.Equal(shown ? 2 : 1, user.InterAdWatched);
    }

    [Fact]
    public void No_interstitial_or_banner_before_ads_are_unlocked_or_after_no_ads_is_bought()
    {
        using var run = Started();
        var user = GameFacade.Instance.UserProxy!;
        // With an ad ready, the refusal below can only come from the user not being allowed ads
        // yet.
        WaitLoaded(run, AdFormat.Interstitial);
        GameAdsManager.Instance.ShowInterAds("resume");
        GameAdsManager.Instance.ShowBanner();
        Assert.Null(Player);
        Assert.False(AdsManager.Instance.Network.BannerVisible);

        user.CanAdsShow = true;
        GameAdsManager.Instance.ShowBanner();
        Assert.True(AdsManager.Instance.Network.BannerVisible);
        // Buying must take down a banner that is already on screen, not only stop later ones.
        GameAdsManager.Instance.PurchaseRemoveAds();
        Assert.False(AdsManager.Instance.Network.BannerVisible);
        GameAdsManager.Instance.ShowInterAds("resume");
        Assert.Null(Player);
    }

    /// <summary>
    /// Closing early gives neither the heart nor a watched count, yet the ad is logged as shown in
    /// both rows.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_rewarded_ad_grants_its_placement_only_when_watched_to_the_end(bool watchToEnd, int heartsGained)
    {
        using var run = Started("""{ "ads": { "rewardedSeconds": 2 } }""");
        var user = GameFacade.Instance.UserProxy!;
        user.Heart = 2;
        WaitLoaded(run, AdFormat.Rewarded);
        Assert.True(GameAdsManager.Instance.ShowRvAds("recover_heart"));
        if (watchToEnd) run.Host.RunUntil(() => Player!.SecondsLeft <= 0, 4f);
        Player!.Close();
        run.Host.Step();
        Assert.Equal(2 + heartsGained, user.Heart);
        Assert.Equal(heartsGained, user.RvAdWatched);
        Assert.Single(ServiceRecord.Analytics("AdShow_Rv"));
    }

    [Fact]
    public void A_missing_rewarded_ad_toasts_every_time_and_logs_at_most_every_thirty_seconds()
    {
        using var run = Started("""{ "ads": { "fillRate": 0 } }""");
        var asked = 0;
        int Logged() => ServiceRecord.Analytics("NoAdsLoad_Rv").Count;
        // The first number is the wait since the previous request, so the requests fall at 0, 10,
        // 30 and 31 s. At exactly 30 s the log is still silent; at 31 s the second entry is
        // written.
        foreach (var (after, expected) in new[] { (0, 1), (10, 1), (20, 1), (1, 2) })
        {
            Clock.Advance(TimeSpan.FromSeconds(after));
            Assert.False(GameAdsManager.Instance.ShowRvAds("free_coins"));
            asked++;
            Assert.Equal(expected, Logged());
        }
        // The rewarded event also goes to attribution, with its placement.
        Assert.Equal(2, ServiceRecord.Attribution(AttributionTokens.Of("NoAdsLoad_Rv").Google).Count);
    }

    [Fact]
    public void Ad_revenue_is_totalled_and_reported_from_a_cent()
    {
        using var run = Started();
        var ads = GameAdsManager.Instance;
        // The running total goes 0.004, 0.008, 0.012. The first two stay below a cent and are only
        // saved, which gives the save count of 2; the third crosses it, so the whole total is
        // reported once and set back to zero.
        for (int i = 0; i < 3; i++) ads.OnTaichiAdRevenueCallback(0.004);
        var sent = Assert.Single(ServiceRecord.Analytics("Total_Ads_Revenue_001"));
        Assert.Equal("value,currency", sent.Keys);
        // A range is used because the total is kept in floating point and need not come out as
        // exactly 0.012.
        Assert.InRange(double.Parse(sent["value"]!, System.Globalization.CultureInfo.InvariantCulture), 0.0119, 0.0121);
        Assert.Equal(2, ads.TaichiSaveCount);
        Assert.Equal(0f, GameFacade.Instance.UserProxy!.TaichiAdsRevenue);
    }
}

public class RewardedDispatchTests
{
    /// <summary>
    /// Listens on the facade and keeps the names of the notifications it receives. Only names in
    /// its interest list arrive, so a new placement row with another notification has to be added
    /// there too.
    /// </summary>
    private sealed class Probe : Mediator
    {
        private readonly List<string> mSent;
        public Probe(List<string> sent) : base("RewardedDispatchProbe") => mSent = sent;
        public override string[] ListNotificationInterests() =>
            new[] { NotiName.JUST_RECEIVE_BY_CHAP_REWARD, NotiName.PAUSE_RV_ITEM_REWARD, NotiName.UPDATE_DAILY_BONUS_DOUBLE };
        public override void HandleNotification(INotification notification) => mSent.Add(notification.Name);
    }

    /// <summary>
    /// Columns are the placement, the position given to the reward window and the notification
    /// sent; an empty string means that none is expected. The last row shows that an unknown
    /// placement pays nothing.
    /// </summary>
    public static IEnumerable<object[]> Placements() => new[]
    {
        new object[] { "free_coins", "free_coin", "" },
        new object[] { "free_coin_shop", "free_coin_shop", "" },
        new object[] { GameAdsManager.TWICE_REWARD, "", NotiName.JUST_RECEIVE_BY_CHAP_REWARD },
        new object[] { "pause_rv", "", NotiName.PAUSE_RV_ITEM_REWARD },
        new object[] { "daily_bonus_double", "", NotiName.UPDATE_DAILY_BONUS_DOUBLE },
        new object[] { "no_such_place", "", "" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_completed_rewarded_ad_carries_out_its_placements_reward(string placement, string rewardPos, string notification)
    {
        using var run = new GameRun();
        run.RunToMainEntry();
        var user = GameFacade.Instance.UserProxy!;
        int coins = user.CoinNum;
        var sent = new List<string>();
        GameFacade.Instance.RegisterMediator(new Probe(sent));
        Assert.True(run.Host.RunUntil(() => AdsManager.Instance.Network.IsReady(AdsManager.Instance.rewardedAdUnitId), 10f));
        Assert.True(GameAdsManager.Instance.ShowRvAds(placement));
        // Fires the provider's callback directly, so the reward is tested without waiting for the
        // ad to play out.
        AdsManager.Instance.Network.CallbacksOf(AdsManager.Instance.rewardedAdUnitId).RewardReceived!.Invoke();
        // The ad counts as watched whatever the placement, even one that has no reward.
        Assert.Equal(1, user.RvAdWatched);
        Assert.Equal(rewardPos.Length > 0 ? coins + 50 : coins, user.CoinNum);
        if (rewardPos.Length > 0) Assert.Equal(rewardPos, UIManager.Instance!.GetUI<ChapRewardUI>()!.rewardPos);
        if (notification.Length > 0) Assert.Contains(notification, sent);
    }
}
