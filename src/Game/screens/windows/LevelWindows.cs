using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The moves the windows over the level screen share: back to the home screen, playing on (a replay of a game
/// type), button bindings with the click sound, sounds, and the texts with numbers.
/// </summary>
public static class LevelWindows
{
    /// <summary>The level screen's window key (opened by the board, closed by these windows).</summary>
    public const string CORE_GAME_VIEW = "Tallyburst.CoreGameView";
    public const string HOME_PAGE_UI = "Tallyburst.HomePageUI";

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
