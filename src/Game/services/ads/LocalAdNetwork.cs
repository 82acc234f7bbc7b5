using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>Which of the three units an ad belongs to.</summary>
public enum AdFormat { Interstitial, Rewarded, Banner }

/// <summary>What a paid impression reports.</summary>
public readonly record struct AdImpression(double Revenue, string NetworkName, string AdUnitId, string Format, string Placement);

/// <summary>
/// The advertisement provider on this machine: a mediation service and a bidding companion in one, with the
/// operations the advertisement layer needs of them. Loads take the set time and fill at the set rate (both
/// settings), so every path (no fill, retries, early close) plays here; a shown ad is the full-window
/// <see cref="AdPlayerUI"/>, the banner the strip <see cref="AdBannerUI"/>.
/// </summary>
public sealed class LocalAdNetwork
{
    public const string NETWORK_NAME = "Tallyburst House Ads";

    public sealed class UnitCallbacks
    {
        public Action? Loaded, LoadFailed, DisplayFailed, Displayed, Clicked, Hidden, RewardReceived;
        public Action<AdImpression>? RevenuePaid;
    }

    private readonly Dictionary<string, UnitCallbacks> mCallbacks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> mLoaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, object?>> mExtras = new(StringComparer.Ordinal);
    private string mSdkKey = "";
    private bool mBannerCreated;

    public bool IsInitialised { get; private set; }
    public bool BannerVisible { get; private set; }

    public event Action? InitialisationFinished;

    private static double Setting(string key, double fallback) => ServiceSettings.Number("ads", key, fallback);

    // ---- bidding companion ----

    public void InitialiseBidding(string appId) { }
    public void SetBiddingNetwork(string network) { }

    /// <summary>A bid for a slot: exactly one of the two callbacks runs, on a later frame.</summary>
    public void RequestBid(int width, int height, string slotId, Action<object> success, Action<string> failure)
    {
        bool fill = GameRandom.Value < Setting("bidFillRate", 1.0);
        Observable.NextFrame().Subscribe(_ =>
        {
            if (fill) success(new { slot = slotId, size = width + "x" + height, price = 0.01 });
            else failure("no bid for " + width + "x" + height);
        });
    }

    // ---- mediation ----

    public void SetSdkKey(string key) => mSdkKey = key;

    public void Initialise()
    {
        if (mSdkKey.Length == 0) LogManager.LogWarning("Ads: no SDK key set; the local provider serves anyway");
        Observable.NextFrame().Subscribe(this, static (_, me) => { me.IsInitialised = true; me.InitialisationFinished?.Invoke(); });
    }

    public UnitCallbacks CallbacksOf(string unit)
    {
        if (!mCallbacks.TryGetValue(unit, out var cb)) mCallbacks[unit] = cb = new UnitCallbacks();
        return cb;
    }

    public void SetLocalExtra(string unit, string key, object? value)
    {
        if (!mExtras.TryGetValue(unit, out var e)) mExtras[unit] = e = new Dictionary<string, object?>();
        e[key] = value;
    }

    public bool IsReady(string unit) => mLoaded.TryGetValue(unit, out var ready) && ready;

    /// <summary>Loads a unit: after the load time, a fill (loaded) or none (load failed).</summary>
    public void Load(string unit)
    {
        double seconds = Math.Max(0, Setting("loadSeconds", 1.5));
        bool fill = GameRandom.Value < Setting("fillRate", 1.0);
        Observable.Timer(TimeSpan.FromSeconds(seconds), EngineReactive.RealTime).Subscribe(_ =>
        {
            var cb = CallbacksOf(unit);
            if (fill) { mLoaded[unit] = true; cb.Loaded?.Invoke(); }
            else cb.LoadFailed?.Invoke();
        });
    }

    /// <summary>Shows a loaded full-screen ad; the window reports displayed, clicked, reward and hidden.</summary>
    public void Show(string unit, AdFormat format, string placement)
    {
        var cb = CallbacksOf(unit);
        if (!IsReady(unit)) { cb.DisplayFailed?.Invoke(); return; }
        mLoaded[unit] = false;
        var ui = UIManager.Instance?.OpenUIWindow<AdPlayerUI>(null, false);
        if (ui == null) { cb.DisplayFailed?.Invoke(); return; }
        double seconds = format == AdFormat.Rewarded ? Setting("rewardedSeconds", 15) : Setting("interstitialSeconds", 5);
        ui.Play(format, (float)seconds, cb);
        cb.Displayed?.Invoke();
        cb.RevenuePaid?.Invoke(new AdImpression(Setting("revenuePerImpression", 0.004), NETWORK_NAME, unit,
            format == AdFormat.Rewarded ? "REWARDED" : "INTER", placement));
    }

    public bool IsTablet => ServiceSettings.Flag("ads", "tablet", false);

    public void CreateBanner(string unit) => mBannerCreated = true;

    public void ShowBanner(string unit)
    {
        if (!mBannerCreated || BannerVisible) return;
        BannerVisible = true;
        var banner = UIManager.Instance?.OpenUIWindow<AdBannerUI>(null, false);
        banner?.Bind(CallbacksOf(unit));
        CallbacksOf(unit).RevenuePaid?.Invoke(new AdImpression(Setting("revenuePerImpression", 0.004) / 4, NETWORK_NAME, unit, "BANNER", ""));
    }

    public void HideBanner(string unit)
    {
        if (!BannerVisible) return;
        BannerVisible = false;
        if (UIManager.Instance is { } ui && ui.GetUI<AdBannerUI>() is { } banner) ui.CloseUIWindow(banner, false, null);
    }

    /// <summary>The desktop build has no consent region: players here are never in it.</summary>
    public bool IsGdprRegion => ServiceSettings.Flag("ads", "gdprRegion", false);

    // ---- consent management ----

    public const string CONSENT_KEY = "AdPersonalisedConsent";

    /// <summary>The player's last answer to the consent flow (null: never answered), kept as a provider keeps it.</summary>
    public bool? PersonalisedAdsConsent =>
        SaveStore.KeyExists(CONSENT_KEY, SaveFile.Default) ? SaveStore.Load(CONSENT_KEY, false, SaveFile.Default) : null;

    /// <summary>
    /// Shows the consent flow for a player who has answered before or not: the window <see cref="AdConsentUI"/>.
    /// <paramref name="completed"/> gets null once the player has answered or left it, or an error text when the
    /// flow could not show.
    /// </summary>
    public void ShowConsentFlow(Action<string?> completed)
    {
        var ui = UIManager.Instance?.OpenUIWindow<AdConsentUI>(null, true);
        if (ui == null) { completed("the consent flow could not show"); return; }
        ui.Ask(PersonalisedAdsConsent, answer =>
        {
            if (answer is { } given) SaveStore.Save(CONSENT_KEY, given, SaveFile.Default);
            completed(null);
        });
    }
}
