namespace Tallyburst;

/// <summary>What the tutorial and the introductions report (the tokens are the attribution service's build settings).</summary>
public static class GuideAnalytics
{
    /// <summary>A tutorial page was reached: its key once per install, its attribution event (first token) every time.</summary>
    public static void StepReached(string guideKey)
    {
        GameLogManager.Instance.SendGuideLog(guideKey);
        AdjustManager.Instance.TrackEvent(AttributionTokens.Of(guideKey).Google);
    }
}
