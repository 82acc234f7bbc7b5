namespace Tallyburst;

/// <summary>The board's services, the part that opens the windows of a level's end.</summary>
public partial class ScreenBoardServices : DefaultBoardServices
{
    private static UIManager? UI => UIManager.Instance;

    /// <summary>The banner; it hands the after-collapse action to the collapse, whose end opens the win window.</summary>
    public override void ShowWin(Action<Action?> collapse)
    {
        var banner = UI?.OpenUIWindow<GameWinBannerView>(null, false);
        if (banner == null)
        {
            // Without its banner the win still has to reach its window.
            collapse(OpenWinWindow);
            return;
        }
        banner.Collapse = collapse;
        banner.Refresh(new Action(OpenWinWindow));
    }

    /// <summary>The failure tip, then the level-failed window (no number left) or the revive offer.</summary>
    public override void ShowLose(bool noNumberLeft)
    {
        var tip = UI?.OpenUIWindow<GameFailedTipsView>(null, true);
        Action next = noNumberLeft ? OpenRetryWindow : OpenReviveWindow;
        if (tip != null) tip.Refresh(next);
        else next();
    }

    private static void OpenRetryWindow() => UI?.OpenUIWindow<GameFailedRetryView>(null, true);
    // By key: a build without the revive offer goes straight to the level-failed window.
    private static void OpenReviveWindow()
    {
        if (LevelWindows.OpenIfRegistered("Tallyburst.GameFailedReviveView", true) == null) OpenRetryWindow();
    }

    /// <summary>The end of the board collapse: the controller opens the win window and counts the win.</summary>
    public static void OpenWinWindow() => GameManager.Instance.AfterWinCollapse();

    public override void OpenWinView() => UI?.OpenUIWindow<GameWinView>(null, false);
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
