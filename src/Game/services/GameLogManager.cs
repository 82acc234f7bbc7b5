namespace Tallyburst;

/// <summary>The sender of the game's analytics events (events come with the services).</summary>
public sealed class GameLogManager : Singleton<GameLogManager>
{
    private GameLogManager() { }

    /// <summary>Rebuilds the analytics base parameters; runs twice at start-up.</summary>
    public override void Init() { }

    /// <summary>Sends a one-time guide event: once per player, the key is recorded in the player's log record.</summary>
    public void SendGuideLog(string eventKey)
    {
        var user = GameFacade.Instance.UserProxy;
        if (user == null || user.HasGuideLog(eventKey)) return;
        user.AddGuideLog(eventKey);
    }

    /// <summary>The attribution-only event of an element introduction (only the first token is sent).</summary>
    public void SendGuideAdjustLog(string googleEventTokens, string amazonEventToken, string iOSEventToken) { }

    /// <summary>"ClickSkipBtn" with the tutorial's current step.</summary>
    public void SendGuideSkipClickLog(int guideStep) { }

    public void SendGameLaunchLog() { }

    /// <summary>A window opened or closed (by window key).</summary>
    public void LogUIOpenEvents(string uiName) { }
    public void LogUICloseEvents(string uiName) { }
    // Events of the player data and the tools; sent once the analytics services exist.
    public void LogSoundState(bool isOpen) { }
    public void LogMusicState(bool isOpen) { }
    public void SendDiffLevelUpLog() { }
    public void SendDiffLevelDownLog() { }
    public void SendStartTimesEventWhenRegisterTimeLess7days(int startTimes) { }
    public void SendFailedTimesEventWhenRegisterTimeLess7days(int failedTimes) { }
    public void SendRealFailedTimesEventWhenRegisterTimeLess7days(int realFailedTimes) { }
    public void SendLevelSpendTimeEventWhenRegisterTimeLess7days(int spendTime) { }
    public void SendLevelStepsEventWhenRegisterTimeLess7days(int steps) { }
    public void SendUseUndoLog() { }
    public void SendUseHintLog() { }
    public void SendUseSwapLog() { }
    public void SendUseHammerLog() { }
    public void SendUseToolsLog(int toolID, int useCount, GameMode mode) { }
    public void SendUseCoinsLog(int useCount, string pos) { }
    public void SendGetCoinsLog(int getCount, string pos) { }
    // Events of the level windows; sent once the analytics services exist.
    public void SendPopupLog(string eventKey) { }
    public void SendWinLevelLog() { }
    public void SendWinGameLog() { }
    public void SendRetryGameLog() { }
    public void SendFailedReviveGameLog() { }
    public void SendFailedRetryGameLog() { }
    public void SendGetItemViewLog(int toolId) { }
    public void SendGetToolsLog(int toolID, int getCount, string pos) { }
    public void SendUserClickLog(string key) { }
    public void SendClickMoreGame(string gameKey) { }
}
