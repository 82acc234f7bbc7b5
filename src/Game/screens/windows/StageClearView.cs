using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The stage-clear window: names the stage just finished, grants the stage reward through the reward window 4 s
/// after opening (touch locked until then), and offers the next stage or home. Both buttons destroy it. One design
/// for two game types: <see cref="StageClearNormalView"/> and <see cref="StageClearHardView"/>.
/// </summary>
public abstract class StageClearView : UIWindowBase
{
    public const string REWARD_POS = "stage";
    public const float SOUND_DELAY = 0.8f, REWARD_DELAY = 4f;
    public const int STAGE_COINS = 50;

    public ParticleSystem? vfx;
    public UIText? stageText;
    public UIText? clearText;
    public Button? home;
    public Button? nextStage;

    /// <summary>The game type whose stage this window celebrates (and whose next level it starts).</summary>
    public abstract GameType Mode { get; }
    protected abstract string PopupKey { get; }

    private static UIManager? UI => UIManager.Instance;

    /// <summary>Opens the stage-clear window of a game type (none for other types), without its enter animation.</summary>
    public static void OpenFor(GameType type)
    {
        if (type == GameType.Hard) UI?.OpenUIWindow<StageClearHardView>(null, false);
        else if (type == GameType.Normal) UI?.OpenUIWindow<StageClearNormalView>(null, false);
    }

    /// <summary>One hammer, swap, undo and hint and 50 coins; never doubled.</summary>
    public static RewardDataWrapper StageReward() => new(new List<(ItemType, int)>
    {
        (ItemType.Hammer, 1), (ItemType.Swap, 1), (ItemType.Undo, 1), (ItemType.Hint, 1), (ItemType.Coin, STAGE_COINS),
    }, false);

    /// <summary>The stage reward's grant, clearing what the win left owed (with no window: credited directly, at start-up).</summary>
    public static void PayStageReward(bool show)
    {
        Grants.Apply("stage reward", () =>
        {
            if (show) DataWindows.OpenReward(StageReward(), REWARD_POS);
            else DataWindows.CreditDirectly(StageReward(), REWARD_POS);
            if (Grants.Pending.stageRewards > 0) Grants.Change(p => p.stageRewards--);
        });
    }

    public override void OnOpen()
    {
        base.OnOpen();
        UI?.LockTouch();
        GameLogManager.Instance.SendPopupLog(PopupKey);
        Delay(SOUND_DELAY, () => LevelWindows.PlaySound(Res.SND_STAGE_CLEAR));
        if (vfx != null)
        {
            vfx.GameObject.SetActive(true);
            vfx.Play(true);
        }
        UI?.CloseUIWindow<GameWinView>(false);
        Delay(REWARD_DELAY, () =>
        {
            PayStageReward(show: true);
            UI?.ForceUnlockTouch();
        });
        var user = GameFacade.Instance.UserProxy;
        int level = user == null ? 1 : GameManager.Instance.GameType == GameType.Normal ? user.CurLevel : user.CurHardLevel;
        foreach (var t in new[] { stageText, clearText })
            if (t != null && I18N.fontAsset != null) t.Font = I18N.fontAsset;
        if (clearText != null) clearText.Text = I18N.T("UI_STAGE_CLEAR");
        if (stageText != null)
            stageText.Text = LevelWindows.WithNumber(I18N.T("UI_STAGE_TITLE"), "%n1%", StagePassManager.Instance.GetCurrentStageByLevel(level));
        GameAdsManager.Instance.HideBanner();
    }

    public override void OnClose()
    {
        base.OnClose();
        SendNotification(NotiName.REFRESH_BANNER);
    }

    /// <summary>The back key is ignored here.</summary>
    public override void OnBackPressed() { }

    public void GoHome()
    {
        LevelWindows.GoHome();
        UI?.CloseUIWindow(this, false);
        GameAdsManager.Instance.HideBanner();
        UI?.DestroyUI(this);
    }

    public void NextStage()
    {
        // The stage wait may end after the player has gone home: then the level starts as from home.
        if (UI?.GetUI(LevelWindows.CORE_GAME_VIEW) != null) LevelWindows.PlayAgain(Mode);
        else if (Mode == GameType.Hard) EventManager.Send(new GameEvents.HardLevelGameStart());
        else EventManager.Send(new GameEvents.NormalLevelGameStart());
        UI?.CloseUIWindow(this, false);
        UI?.DestroyUI(this);
    }
}

public sealed class StageClearNormalView : StageClearView
{
    public override GameType Mode => GameType.Normal;
    protected override string PopupKey => "ShowStageWin";
}

public sealed class StageClearHardView : StageClearView
{
    public override GameType Mode => GameType.Hard;
    protected override string PopupKey => "ShowStageWin_Hard";
}

/// <summary>Binds the two buttons of a stage-clear window.</summary>
public abstract class StageClearViewMediatorBase : Mediator
{
    protected StageClearViewMediatorBase(string name, StageClearView view) : base(name, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (StageClearView)ViewComponent!;
        LevelWindows.Bind(view.home, view, view.GoHome);
        LevelWindows.Bind(view.nextStage, view, view.NextStage);
    }
}

public sealed class StageClearNormalViewMediator : StageClearViewMediatorBase
{
    public const string NAME = "StageClearNormalViewMediator";
    public StageClearNormalViewMediator(StageClearNormalView view) : base(NAME, view) { }
}

public sealed class StageClearHardViewMediator : StageClearViewMediatorBase
{
    public const string NAME = "StageClearHardViewMediator";
    public StageClearHardViewMediator(StageClearHardView view) : base(NAME, view) { }
}
