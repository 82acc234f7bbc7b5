namespace Tallyburst;

/// <summary>
/// Whether the remove-ads offer may open after a win: first at level 27, then after growing gaps, at most twelve
/// times, and at most once per launch.
/// </summary>
public sealed class NoAdsHandler : Singleton<NoAdsHandler>
{
    private NoAdsHandler() { }

    private bool mIsNewGameSession;

    public override void Init() => mIsNewGameSession = true;

    public bool CheckOpenNoAds()
    {
        var user = GameFacade.Instance.UserProxy;
        if (user == null || user.HasPurchasedRemoveAds || !mIsNewGameSession) return false;
        if (!Due(user.HasOpenNoAdsCount, user.CurLevel, TimeTool.GetCurTimeStamp() - user.LastOpenNoAdsTime)) return false;
        mIsNewGameSession = false;
        return true;
    }

    /// <summary>The schedule: by openings so far, the level (first time) or the seconds since the last opening.</summary>
    public static bool Due(int openings, int curLevel, long elapsed)
    {
        const long day = TimeTool.SEC_PER_DAY;
        return openings switch
        {
            0 => curLevel == 27,
            >= 1 and <= 3 => elapsed > day,
            >= 4 and <= 6 => elapsed > 2 * day,
            7 or 8 => elapsed > 3 * day,
            >= 9 and <= 11 => elapsed > 5 * day,
            _ => false,
        };
    }
}
