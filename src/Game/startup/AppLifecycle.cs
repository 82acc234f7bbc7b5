using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The quit and pause handlers: save progress and schedule or cancel the local reminders.
/// </summary>
public static class AppLifecycle
{
    /// <summary>Runs once when the application quits.</summary>
    public static void OnQuit()
    {
        // Nothing said about the quit may keep it from saving.
        try { LogManager.Log("[app] quit"); }
        finally { SaveProgress(); }
    }

    /// <summary>Runs at every pause (true) and resume (false).</summary>
    public static void OnPause(bool paused)
    {
        LogManager.Log("[app] pause ", paused);
        var user = GameFacade.Instance.UserProxy;
        if (paused)
        {
            if (user is { PopNoti: true } && NativeManager.Instance.AreNotificationsEnabled()) NativeManager.Instance.AddLocalNoti();
            SaveProgress();
            return;
        }
        if (!AdsManager.Instance.IsShowAdPausedGame()) GameAdsManager.Instance.ShowInterAds("resume");
        GameAdsManager.Instance.IsRvPlayed = false;
        AdsManager.Instance.ResetShowAdPausedGame();
        NativeManager.Instance.RemoveLocalNoti();
    }

    /// <summary>
    /// The saves of a pause or a quit. The task file is written only once the task manager has loaded it (an
    /// earlier write would replace the saved tasks with an empty list). The board of the current game type is
    /// written only while that game is under way (Init, Running, ChallengeWin): with no game started its saved
    /// board may hold a game the player left from the pause window, and a won or lost game has nothing to resume.
    /// The advertising-revenue record is written every time, so no revenue is lost.
    /// </summary>
    internal static void SaveProgress()
    {
        var tasks = TaskManager.Instance;
        if (tasks.IsInited) tasks.SaveAll();

        var game = GameManager.Instance;
        if (game.GameType is GameType.Normal or GameType.Hard or GameType.Event &&
            game.GameState is GameState.Init or GameState.Running or GameState.ChallengeWin)
        {
            SaveManager.Instance.SaveGame();
            UndoManager.Instance.Save();
        }

        GameFacade.Instance.UserProxy?.SaveGoogleAdsTaichiData();
        // Ordinary saves reach the disk when the OS gets to them; after a pause or a quit it may be switched off.
        SaveStore.FlushToDisk();
    }
}
