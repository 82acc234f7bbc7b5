namespace Tallyburst;

/// <summary>The board's services, the part that opens the windows of a level's end.</summary>
public partial class ScreenBoardServices : DefaultBoardServices
{
    private static UIManager? UI => UIManager.Instance;

    /// <summary>The banner; it hands the controller's after-collapse step (the win window) to the collapse.</summary>
    public override void ShowWin(Action<Action?> collapse)
    {
        var banner = UI?.OpenUIWindow<GameWinBannerView>(null, false);
        if (banner == null)
        {
            // Without its banner the win still has to reach its window.
            collapse(null);
            return;
        }
        banner.Collapse = collapse;
        banner.Refresh(new Action(GameManager.Instance.AfterWinCollapse));
    }

    /// <summary>The win window opens without its enter animation (its opening releases the win's touch lock).</summary>
    public override void OpenWinView()
    {
        // An adventure level's win has its own window.
        var win = GameManager.Instance.GameType == GameType.Event
            ? (UIWindowBase?)UI?.OpenUIWindow<AdvantureGameWinView>(null, false)
            : UI?.OpenUIWindow<GameWinView>(null, false);
        if (win == null) UnlockTouch();
    }

    /// <summary>The failure tip, then the level-failed window (no number left) or the revive offer.</summary>
    public override void ShowLose(bool noNumberLeft)
    {
        var tip = UI?.OpenUIWindow<GameFailedTipsView>(null, true);
        Action next = noNumberLeft ? OpenRetryWindow : OpenReviveWindow;
        if (tip != null) tip.Refresh(next);
        else next();
    }

    public override void CloseFailedWindows()
    {
        UI?.CloseUIWindow<GameFailedReviveView>(false);
        UI?.CloseUIWindow<GameFailedRetryView>(false);
    }

    /// <summary>The level-1 introduction card over the level screen.</summary>
    public override void OpenLevel1Intro() => UI?.OpenUIWindow<GuideLevel1TipsView>(null, true);

    private static void OpenRetryWindow() => UI?.OpenUIWindow<GameFailedRetryView>(null, true);
    private static void OpenReviveWindow() => UI?.OpenUIWindow<GameFailedReviveView>(null, true);
}

/// <summary>The level windows' start-up step: the board's services and the windows the data layer asks for.</summary>
public static class LevelWindowsInstall
{
    public static void Install()
    {
        if (GameManager.Instance.Services is not ScreenBoardServices) GameManager.Instance.Services = new ScreenBoardServices();
        DataWindows.BuyToolOpener = GetItemView.OpenFor;
    }
}
