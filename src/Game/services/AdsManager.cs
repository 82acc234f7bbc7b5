namespace Tallyburst;

/// <summary>The advertisement singleton: created at start-up; its Init is the empty base hook.</summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    private AdsManager() { }

    /// <summary>True while a shown advertisement caused the application pause.</summary>
    public bool IsShowAdPausedGame { get; internal set; }

    public void ResetShowAdPausedGame() => IsShowAdPausedGame = false;

    /// <summary>The player is in the consent region (never, until the advertisement SDK lands).</summary>
    public bool IsGDPRRegionUser() => false;

    /// <summary>Shows the consent-management flow for an existing user (comes with the advertisement SDK).</summary>
    public void LoadAndShowCmpFlow() { }
}

/// <summary>The advertisement policy by placement.</summary>
public sealed class GameAdsManager : Singleton<GameAdsManager>
{
    private GameAdsManager() { }

    public bool IsRvPlayed { get; set; }

    /// <summary>Interstitial placements asked for (tests read it); showing them comes with the advertisements.</summary>
    internal event Action<string>? InterstitialRequested;

    public void ShowInterAds(string pos) => InterstitialRequested?.Invoke(pos);

    /// <summary>Whether the banner is asked for (the banner itself comes with the advertisements).</summary>
    public bool IsBannerShown { get; private set; }

    public void ShowBanner() => IsBannerShown = true;
    public void HideBanner() => IsBannerShown = false;

    /// <summary>Rewarded placements asked for (tests read it); no advertisement is ready until the advertisements come.</summary>
    internal event Action<string>? RewardedRequested;

    /// <summary>Shows a rewarded advertisement for the placement; false when none is ready.</summary>
    public bool ShowRvAds(string pos)
    {
        RewardedRequested?.Invoke(pos);
        return false;
    }
}
