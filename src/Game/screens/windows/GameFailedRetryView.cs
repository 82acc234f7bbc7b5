using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>One target of the level-failed window: its picture, ticked when collected.</summary>
public sealed class GameFailedTargetItem : Component
{
    public Image? icon;
    public Image? check;
    public Image? uncheck;

    public void SetTargetItem(TargetEntity target)
    {
        if (icon != null) icon.Sprite = UIHelper.GetTargetImage(target.type, target.extra) ?? icon.Sprite;
        bool done = target.targetNum == 0;
        check?.GameObject.SetActive(done);
        uncheck?.GameObject.SetActive(!done);
    }
}

/// <summary>
/// The level-failed window: the game ends for good. It takes one heart, clears the saved game and the undo, shows
/// the targets left, and offers a retry (while hearts remain) or the way home.
/// </summary>
public sealed class GameFailedRetryView : UIWindowBase
{
    public Button? close;
    public Button? retry;
    public UIText? title;
    public List<GameFailedTargetItem> targetItems = new();

    public override void OnOpen()
    {
        base.OnOpen();
        var user = GameFacade.Instance.UserProxy;
        var game = GameManager.Instance;
        if (user != null)
        {
            user.LevelSpendTime += (int)game.GameTime;
            user.LevelRealFailedTimes += 1;
        }
        GameLogManager.Instance.SendFailedRetryGameLog();
        UpdateTargetItems();
        SaveManager.Instance.ClearLocalByMode(game.GameType);
        UndoManager.Instance.ClearSave();
        // The running game's type: the one on home may have changed since this game started.
        if (title != null && user != null) title.Text = string.Format(System.Globalization.CultureInfo.CurrentCulture, "Level {0}", LevelWindows.PlayerLevelOf(user, game.GameType));
        HeartManager.Instance.ConsumeHeart();
        GameAdsManager.Instance.ShowBanner();
    }

    public override void OnClose()
    {
        base.OnClose();
        SendNotification(NotiName.REFRESH_BANNER);
    }

    public override void OnBackPressed() => CloseView();

    /// <summary>Home: this window leaves, the level screen closes, the home screen runs its popups.</summary>
    public void CloseView()
    {
        UIManager.Instance?.CloseUIWindow(this, true);
        LevelWindows.CloseLevelAndOpenHome();
    }

    /// <summary>The same level again while a heart is left (the heart was taken at opening); else home to the hearts window.</summary>
    public void Retry()
    {
        if ((GameFacade.Instance.UserProxy?.Heart ?? 0) != 0) LevelWindows.PlayAgain(GameManager.Instance.GameType);
        else LevelWindows.CloseLevelAndOpenHome("heart_use_up");
        UIManager.Instance?.CloseUIWindow(this, true);
    }

    public void UpdateTargetItems()
    {
        foreach (var slot in targetItems) slot?.GameObject.SetActive(false);
        var targets = GameManager.Instance.Targets;
        for (int i = 0; i < targets.Count && i < targetItems.Count; i++)
        {
            var slot = targetItems[i];
            if (slot == null || targets[i] == null) continue;
            slot.SetTargetItem(targets[i]);
            slot.GameObject.OpaqueChildren();
            slot.GameObject.SetActive(true);
        }
    }
}

public sealed class GameFailedRetryViewMediator : Mediator
{
    public const string NAME = "GameFailedRetryViewMediator";

    public GameFailedRetryViewMediator(GameFailedRetryView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (GameFailedRetryView)ViewComponent!;
        LevelWindows.Bind(view.retry, view, view.Retry);
        LevelWindows.Bind(view.close, view, view.CloseView);
    }
}
