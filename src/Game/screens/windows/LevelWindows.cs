using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The moves the windows over the level screen share: back to the home screen, playing on (a replay of a game
/// type), button bindings with the click sound, and opening the windows of features that may not be in this
/// build (the pass welcome, the remove-ads offer, the reward window), which are skipped with a warning when absent.
/// </summary>
public static class LevelWindows
{
    /// <summary>The level screen's window key (opened by the board, closed by these windows).</summary>
    public const string CORE_GAME_VIEW = "Tallyburst.CoreGameView";
    public const string HOME_PAGE_UI = "Tallyburst.HomePageUI";
    public const string RATE_US_VIEW = "Tallyburst.RateUsView";
    public const string PASS_WELCOME_VIEW = "Tallyburst.PassWelcomeView";
    public const string REMOVE_ADS_VIEW = "Tallyburst.RemoveAdsView";
    public const string PIGGY_VIEW = "Tallyburst.PiggyView";
    public const string ADVENTURE_WIN_VIEW = "Tallyburst.AdvantureGameWinView";

    private static UIManager? UI => UIManager.Instance;

    /// <summary>Closes the level screen (no animation) and opens the home screen (no animation) refreshed with <paramref name="homeArgs"/>.</summary>
    public static void CloseLevelAndOpenHome(params object[] homeArgs)
    {
        UI?.CloseUIWindow(CORE_GAME_VIEW, false);
        var home = UI?.OpenUIWindow(HOME_PAGE_UI, false, null);
        home?.Refresh(homeArgs);
    }

    /// <summary>Leaves the level for good: level screen closed, home opened (its popups run), the controller reset.</summary>
    public static void GoHome()
    {
        CloseLevelAndOpenHome();
        GameManager.Instance.Reset();
    }

    /// <summary>Plays on: the controller starts that type's current level as a replay, and the level screen refreshes.</summary>
    public static void PlayAgain(GameType type)
    {
        EventManager.Send(new GameEvents.GameAgain(type));
        GameFacade.Instance.SendNotification(NotiName.REFRESH_GAME_UI_WHEN_RESTART);
    }

    /// <summary>Binds a button's clicks (each with the click sound) for as long as the window's object lives.</summary>
    public static void Bind(Button? button, UIWindowBase owner, Action onClick) =>
        button.OnPointerWithSoundClickAsObservable().Subscribe(onClick, static (_, a) => a()).AddTo(owner.GameObject);

    public static void PlaySound(string path) => GameFacade.Instance.SendNotification(NotiName.PLAY_SOUND, path);

    /// <summary>Opens a window by key when this build registers it; a feature not built yet is skipped with a warning.</summary>
    public static UIWindowBase? OpenIfRegistered(string key, bool playAnim)
    {
        if (UIHelper.GetAssetPathByUIName(key) == null)
        {
            LogManager.LogWarning("No window ", key, " in this build; skipped");
            return null;
        }
        return UI?.OpenUIWindow(key, playAnim, null);
    }

    /// <summary>The player's level of a game type: the normal level, the hard level, else the event level.</summary>
    public static int PlayerLevelOf(UserProxy user, GameType type) => type switch
    {
        GameType.Normal => user.CurLevel,
        GameType.Hard => user.CurHardLevel,
        _ => user.CurEventLevel,
    };

    /// <summary>Replaces the numbered markers of a localised text.</summary>
    public static string WithNumber(string text, string marker, int n) =>
        text.Replace(marker, n.ToString(System.Globalization.CultureInfo.CurrentCulture), StringComparison.Ordinal);

    /// <summary>"N0" in the player's format (thousands grouped, no decimals), as the rolling counters read it back.</summary>
    public static string Grouped(int n) => n.ToString("N0", System.Globalization.CultureInfo.CurrentCulture);
}
