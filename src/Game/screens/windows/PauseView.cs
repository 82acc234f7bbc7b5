using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The pause window over the level: play on, close, home (the game is saved to resume later), or start again.</summary>
public sealed class PauseView : UIWindowBase
{
    public const string INTER_PLACEMENT = "pause_back_to_home";

    public Button? continuePlay;
    public Button? home;
    public Button? again;
    public Button? close;

    /// <summary>Win and Lose: the game has ended.</summary>
    public static bool GameEnded => GameManager.Instance.GameState is GameState.Win or GameState.Lose;

    public override void OnOpen()
    {
        base.OnOpen();
        GameLogManager.Instance.SendPopupLog("ShowPaused");
    }

    public void CloseView() => UIManager.Instance?.CloseUIWindow(this, true);

    /// <summary>Home with the game saved; once the game has ended only this window closes.</summary>
    public void GoHome()
    {
        if (GameEnded) { CloseView(); return; }
        SaveManager.Instance.SaveGame();
        CloseView();
        LevelWindows.GoHome();
        GameAdsManager.Instance.ShowInterAds(INTER_PLACEMENT);
    }

    /// <summary>Asks to start again (not once the game has ended); this window closes either way.</summary>
    public void Again()
    {
        if (!GameEnded) UIManager.Instance?.OpenUIWindow<RestartConfirm>(null, true);
        CloseView();
    }
}

public sealed class PauseViewMediator : Mediator
{
    public const string NAME = "PauseViewMediator";

    public PauseViewMediator(PauseView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (PauseView)ViewComponent!;
        LevelWindows.Bind(view.continuePlay, view, view.CloseView);
        LevelWindows.Bind(view.home, view, view.GoHome);
        LevelWindows.Bind(view.again, view, view.Again);
        LevelWindows.Bind(view.close, view, view.CloseView);
    }
}

/// <summary>Confirms a restart. A restart after at least 5 cleared pairs counts as a lost attempt for the streaks; it takes no heart.</summary>
public sealed class RestartConfirm : UIWindowBase
{
    public const int PAIRS_FOR_A_LOSS = 5;

    public Button? close;
    public Button? cancel;
    public Button? yes;

    public override void OnOpen()
    {
        base.OnOpen();
        GameLogManager.Instance.SendPopupLog("ShowRestart");
    }

    public void CloseView() => UIManager.Instance?.CloseUIWindow(this, true);

    public void Restart()
    {
        var game = GameManager.Instance;
        var user = GameFacade.Instance.UserProxy;
        if (game.SingleUseData.clearNumPairs >= PAIRS_FOR_A_LOSS && user != null)
        {
            user.ContinousLoseCount += 1;
            user.ContinousWinCount = 0;
            LogManager.LogError("   连续1次失败，胜利计数重置为0!");
        }
        GameLogManager.Instance.SendRetryGameLog();
        LevelWindows.PlayAgain(game.GameType);
        CloseView();
    }
}

public sealed class RestartConfirmMediator : Mediator
{
    public const string NAME = "RestartConfirmMediator";

    public RestartConfirmMediator(RestartConfirm view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (RestartConfirm)ViewComponent!;
        LevelWindows.Bind(view.close, view, view.CloseView);
        LevelWindows.Bind(view.cancel, view, view.CloseView);
        LevelWindows.Bind(view.yes, view, view.Restart);
    }
}
