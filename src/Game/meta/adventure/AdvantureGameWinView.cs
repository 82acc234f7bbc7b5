using System.Globalization;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The window after a won event level: the level just won, its targets and score, and the bar towards the current
/// reward tier. Its opening makes the win permanent at once (the event level moves on; a tier reached hands its
/// rewards to the reward window and keeps its trophy), so leaving or quitting mid-animation loses nothing.
/// </summary>
public sealed class AdvantureGameWinView : UIWindowBase
{
    public const float FILL_SECONDS = 0.5f, INTER_WAIT = 2f;
    public const string REWARD_POS = "adventure_game_win";

    public Button? newGame;
    public UIText? score;
    public UIText? levelText;
    public Image? trophyImage;
    public Image? eventLevelProgress;
    public UIText? eventLevelProgressText;
    public List<GameWinTargetItem> targetItems = new();
    /// <summary>The pointing hand on the continue button.</summary>
    public Image? hand;

    private int mOpening;

    /// <summary>The level the last opening showed as won, and its tier.</summary>
    public int WonLevel { get; private set; }
    public int Stage { get; private set; }

    private static UIManager? UI => UIManager.Instance;
    private static GameManager Game => GameManager.Instance;
    private static EventActivityManager Events => EventActivityManager.Instance;

    public override void OnOpen()
    {
        base.OnOpen();
        int opening = ++mOpening;
        if (hand != null) { hand.Color = new Color(1f, 1f, 1f, 0f); hand.RaycastTarget = false; }
        GameLogManager.Instance.SendWinGameLog();
        UpdateTargetItems();
        TaskManager.Instance.UpdatePassLevelTaskNum(1);
        var game = Game;
        game.ResetGridMatrix();
        UndoManager.Instance.ClearSave();
        SaveManager.Instance.ClearLocalByMode(game.GameType);

        var user = GameFacade.Instance.UserProxy;
        int won = user?.CurEventLevel ?? 1;
        int stage = EventActivityManager.StageOf(won);
        WonLevel = won;
        Stage = stage;
        UpdateTrophyImage(stage);
        if (levelText != null) levelText.Text = LevelWindows.WithNumber(I18N.T("UI_LOBBY_LEVEL"), "%n1%", won);

        // The win counts now: the next level, and at a tier its rewards and trophy.
        if (user != null) user.CurEventLevel = won + 1;
        if (won == stage)
        {
            UI?.LockTouch();
            DataWindows.OpenReward(new RewardDataWrapper(Events.GetEventRewards(stage)), REWARD_POS);
            if (stage == ConstDefine.ADV_SILVER_LEVEL) Events.ArchiveTrophy(EventActivityManager.SILVER);
            else if (stage == ConstDefine.ADV_COPPER_LEVEL) Events.ArchiveTrophy(EventActivityManager.COPPER);
            UI?.UnlockTouch();
        }
        else if (AdsManager.Instance.IsInterstitialAdReady())
        {
            UI?.LockTouch();
            Delay(INTER_WAIT, () =>
            {
                if (opening == mOpening && windowStatus != WindowStatus.Close) GameAdsManager.Instance.ShowInterAds("adventure_win");
                UI?.UnlockTouch();
            });
        }

        if (score != null) score.Text = LevelWindows.Grouped(game.Score);
        LevelWindows.PlaySound(Res.SND_GAME_WIN);
        PlayProgress(won, stage);
        if ((CustomParam.Instance?.screenRatio ?? 0f) > 1.9f) GameAdsManager.Instance.ShowBanner();
        else GameAdsManager.Instance.HideBanner();
        // The lock the win flow took before the banner.
        UI?.UnlockTouch();
    }

    private void PlayProgress(int won, int stage)
    {
        var bar = eventLevelProgress;
        var text = eventLevelProgressText;
        if (text != null) text.Text = ProgressText(won - 1, stage);
        if (bar == null) return;
        Tweens.Kill(bar);
        bar.FillAmount = (won - 1) / (float)stage;
        bar.TweenFillAmount(won / (float)stage, FILL_SECONDS).SetEase(Ease.OutCirc);
        Delay(FILL_SECONDS, () => { if (text != null) text.Text = ProgressText(won, stage); });
    }

    private static string ProgressText(int n, int stage) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", n, stage);

    public void UpdateTrophyImage(int stage)
    {
        string? sprite = stage switch
        {
            ConstDefine.ADV_COPPER_LEVEL => "tex_adv_win_copper_gift",
            ConstDefine.ADV_SILVER_LEVEL => "tex_adv_win_silver_gift",
            ConstDefine.ADV_GOLD_LEVEL => "tex_adv_win_gold_gift",
            _ => null,
        };
        if (sprite != null && trophyImage != null) trophyImage.Sprite = AssetLoader.LoadSprite(sprite, Res.ATLAS_TROPHY) ?? trophyImage.Sprite;
    }

    public void UpdateTargetItems() => GameWinTargetItem.ShowTargets(targetItems, Game.Targets);

    public override void OnClose()
    {
        base.OnClose();
        SendNotification(NotiName.REFRESH_BANNER);
    }

    public override void OnBackPressed()
    {
        base.OnBackPressed();
        ReturnHomePage();
    }

    /// <summary>Back to the map: the level screen and this window closed, the controller reset.</summary>
    public void ReturnHomePage()
    {
        LeaveLevel();
        UI?.OpenUIWindow<AdvantureMainView>(null, false)?.Refresh();
        GameAdsManager.Instance.ShowInterAds("adventure_game_win_back_to_main");
    }

    // The level screen and this window go, and the game is reset as on the way home.
    private void LeaveLevel()
    {
        UI?.CloseUIWindow(LevelWindows.CORE_GAME_VIEW, false);
        UI?.CloseUIWindow(this, false);
        Game.Reset();
    }

    /// <summary>Continue: the map's finish after the last level, the event-over dialog when the event moved on, else the next level.</summary>
    public void Continue()
    {
        int next = GameFacade.Instance.UserProxy?.CurEventLevel ?? 1;
        int count = Events.GetInProgressEventLevelCount();
        if (count > 0 && next > count)
        {
            LeaveLevel();
            UI?.OpenUIWindow<AdvantureMainView>(null, false)?.Refresh(AdvantureMainView.ARG_COMPLETE);
        }
        else if (Events.CheckInProgressEvent())
        {
            LeaveLevel();
            UI?.OpenUIWindow<AdvantureEndView>(null, true);
        }
        else
        {
            LevelWindows.PlayAgain(GameType.Event);
            UI?.CloseUIWindow(this, false);
        }
    }
}

public sealed class AdvantureGameWinViewMediator : Mediator
{
    public const string NAME = "AdvantureGameWinViewMediator";

    public AdvantureGameWinViewMediator(AdvantureGameWinView view) : base(NAME, view) { }

    private AdvantureGameWinView View => (AdvantureGameWinView)ViewComponent!;

    public override void OnRegister()
    {
        base.OnRegister();
        LevelWindows.Bind(View.newGame, View, View.Continue);
    }
}

/// <summary>The event-over dialog: names the event that ended; OK leads home.</summary>
public sealed class AdvantureEndView : UIWindowBase
{
    public Button? ok;
    public UIText? desc;

    public override void OnOpen()
    {
        base.OnOpen();
        if (desc != null) desc.Text = I18N.T("UI_EVENT_OVER").Replace("%n%", EventActivityManager.Instance.GetLastEventName(), StringComparison.Ordinal);
    }

    public override void OnBackPressed() { }

    public void Ok()
    {
        var ui = UIManager.Instance;
        ui?.OpenUIWindow<HomePageUI>(null, false);
        ui?.CloseUIWindow<AdvantureMainView>(false);
        ui?.CloseUIWindow(this, true);
    }
}

public sealed class AdvantureEndViewMediator : Mediator
{
    public const string NAME = "AdvantureEndViewMediator";

    public AdvantureEndViewMediator(AdvantureEndView view) : base(NAME, view) { }

    private AdvantureEndView View => (AdvantureEndView)ViewComponent!;

    public override void OnRegister()
    {
        base.OnRegister();
        LevelWindows.Bind(View.ok, View, View.Ok);
    }
}
