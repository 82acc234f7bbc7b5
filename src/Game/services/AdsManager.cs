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

    /// <summary>True when an interstitial is loaded (none are until the advertisements come).</summary>
    public bool IsInterstitialAdReady() => false;
}

/// <summary>The advertisement policy by placement.</summary>
public sealed class GameAdsManager : Singleton<GameAdsManager>
{
    private GameAdsManager() { }

    public bool IsRvPlayed { get; set; }

    /// <summary>Interstitial placements asked for (tests read it); showing them comes with the advertisements.</summary>
    internal event Action<string>? InterstitialRequested;

    public void ShowInterAds(string pos) => InterstitialRequested?.Invoke(pos);

    /// <summary>Shows the banner advertisement when advertisements are allowed (there is no banner until the advertisements come).</summary>
    public void ShowBanner() { }

    public void HideBanner() { }

    /// <summary>Rewarded placements asked for (tests read it); no advertisement is ready until the advertisements come.</summary>
    internal event Action<string>? RewardedRequested;

    /// <summary>Shows a rewarded advertisement for the placement; false when none is ready.</summary>
    public bool ShowRvAds(string pos)
    {
        RewardedRequested?.Invoke(pos);
        return false;
    }
}
