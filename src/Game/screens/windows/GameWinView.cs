using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>One target icon of the win window.</summary>
public sealed class GameWinTargetItem : Component
{
    public Image? icon;
    public Image? check;

    public void SetTargetItem(TargetEntity target)
    {
        if (icon != null) icon.Sprite = UIHelper.GetTargetImage(target.type, target.extra) ?? icon.Sprite;
    }

    /// <summary>One slot per target of the game, in order; the slots left over hide.</summary>
    public static void ShowTargets(List<GameWinTargetItem> slots, List<TargetEntity> targets)
    {
        foreach (var slot in slots) slot?.GameObject.SetActive(false);
        for (int i = 0; i < targets.Count && i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot == null || targets[i] == null) continue;
            slot.SetTargetItem(targets[i]);
            slot.GameObject.SetActive(true);
        }
    }
}

/// <summary>The window's follow-up after a win: at most one, the first rule that applies.</summary>
public enum WinFollowUp { None, RatePrompt, BoxFills, StageClear, PassWelcome, Interstitial, RemoveAds }

/// <summary>
/// The level-complete window. Its opening makes the win permanent (play time, streaks, the level advance, the
/// saved game and undo cleared, the level box one step on), then picks at most one follow-up window; its buttons
/// go on to the next level or home. Hidden and reused: every opening redoes everything.
/// </summary>
public sealed class GameWinView : UIWindowBase
{
    public GameWinPiggyBankIcon? piggy;
    public UIText? boxProgressText;
    public UIText? title;
    public Image? middleBg, bg, topBg, bottomBg;
    public Image? boxBg;
    public BoxHandler? boxHandler;
    public UIText? levelText;
    public Button? newGame;
    public Button? home;
    public UIText? score;
    public Image? boxProgress;
    public List<GameWinTargetItem> targetItems = new();
    /// <summary>The pointing hand on the next-level button (a child of it in the layout).</summary>
    public Image? hand;

    private IDisposable? mTimerDisposal;
    private Sequence? mSeq;
    /// <summary>The pointing hand's endless cycle, once it shows.</summary>
    public Sequence? HandSequence => mSeq;
    private static readonly float[] mBoxProgress = { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f };
    private static readonly float[] mBoxProgressMoreThan50Level = { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f };
    private Vector2 mBoxOriPos;
    private float[] mTempBoxProgress = mBoxProgress;

    public const float STAGE_WAIT = 3f, INTER_WAIT = 2f, NO_ADS_WAIT = 2.5f, HAND_WAIT = 15f, PIGGY_DELAY = 0.1f;
    public const int HAND_AT_ONCE_UP_TO = 10;

    // Which opening a delayed step belongs to; a step of an opening the player has left does nothing.
    private int mOpening;
    private bool mRemoveAdsOpened;
    // The box's fill holds a touch lock for half a second.
    private bool mFilling;

    /// <summary>The follow-up chosen by the last opening (tests and the log read it).</summary>
    public WinFollowUp LastFollowUp { get; private set; }

    /// <summary>The box steps of the last opening.</summary>
    public IReadOnlyList<float> BoxSteps => mTempBoxProgress;

    /// <summary>A touch lock of the box is held: its fill, or its flight until the box's reward step releases it.</summary>
    public bool HoldsBoxLock => mFilling || (boxHandler != null && boxHandler.IsBusy);

    private static UIManager? UI => UIManager.Instance;
    private static GameManager Game => GameManager.Instance;

    public override void OnInit()
    {
        base.OnInit();
        mBoxOriPos = boxHandler?.GetOriPos() ?? Vector2.Zero;
        InitHandSpine();
    }

    private void InitHandSpine()
    {
        if (hand == null) return;
        hand.Color = new Color(1f, 1f, 1f, 0f);
        hand.RaycastTarget = false;
        hand.GameObject.SetActive(true);
    }

    public override void OnBackPressed()
    {
        // Hiding the window now would strand the lock its box flight holds until the reward step.
        if (HoldsBoxLock) return;
        base.OnBackPressed();
        ReturnHomePage();
    }

    public override void OnOpen()
    {
        base.OnOpen();
        int opening = ++mOpening;
        mRemoveAdsOpened = false;
        var user = GameFacade.Instance.UserProxy;
        var game = Game;
        var type = game.GameType;
        if (user != null) user.LevelSpendTime += (int)game.GameTime;
        InitHandSpine();
        // The coins before this win's gain, which plays once the level has advanced.
        piggy?.Init(PiggyBankProxy.Instance?.PreFull ?? false, false);
        TaskManager.Instance.InitNewTasks();
        ChangeColor(type);

        if (user != null)
        {
            CountStreaks(user, game.SingleUseData.reviveTimes);
            if (user.CurLevel == 6) user.CanAdsShow = true;
        }

        int curLevel = user?.CurLevel ?? 1;
        mTempBoxProgress = BoxStepsFor(curLevel);
        int n = mTempBoxProgress.Length;
        int boxCount = user?.BoxOpenCount ?? 0;
        boxHandler?.ShowBox(mBoxOriPos, WindowCanvas?.SortingOrder ?? 0);
        boxBg?.GameObject.SetActive(true);
        int k = Math.Clamp(boxCount, 0, n - 1);
        if (boxProgress != null) { Tweens.Kill(boxProgress); boxProgress.FillAmount = mTempBoxProgress[k]; }
        if (boxProgressText != null) boxProgressText.Text = string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0}/{1}", k, n - 1);
        BarParent?.OpaqueChildren();

        if (user != null && levelText != null && type is GameType.Normal or GameType.Hard)
        {
            int level = type == GameType.Hard ? user.CurHardLevel : user.CurLevel;
            levelText.Text = level <= ConstDefine.MAX_LEVELS - 1
                ? LevelWindows.WithNumber(I18N.T("UI_LOBBY_LEVEL"), "%n1%", level)
                : I18N.T("UI_COMMON_ENDLESS");
        }

        GameLogManager.Instance.SendWinLevelLog();
        UpdateTargetItems();
        GameLogManager.Instance.SendWinGameLog();

        bool stagePassed = user != null && Advance(user, type);
        curLevel = user?.CurLevel ?? curLevel;
        FillPiggyAndTasks(type);
        ShowPiggyGetCoinsAnim();

        game.ResetGridMatrix();
        ClearFinishedGame(type);

        bool boxFills = Math.Clamp(boxCount + 1, 0, n - 1) == n - 1;
        LastFollowUp = ChooseFollowUp(RateController.Instance.CheckRateOpen(null), boxFills, stagePassed, curLevel, user?.HasShowPassWelcome ?? true,
            AdsManager.Instance.IsInterstitialAdReady, RemoveAdsOfferDue);
        // What the box and the stage-clear window will pay later is owed from now, so leaving first loses nothing.
        bool stageWindow = LastFollowUp == WinFollowUp.StageClear || (LastFollowUp == WinFollowUp.BoxFills && stagePassed);
        if (boxFills || stageWindow)
            Grants.Change(p => { if (boxFills) p.levelBoxes++; if (stageWindow) p.stageRewards++; });
        RunFollowUp(LastFollowUp, type, opening);

        if (type == GameType.Normal && user != null)
        {
            // Asked once in the player's life, on the win that reaches level 3.
            if (curLevel == 3 && !user.PopNoti)
            {
                user.PopNoti = true;
                NativeManager.Instance.RequestNotificationPermissionOnAndroid13();
            }
            else if (curLevel == 27) OpenRemoveAds();
        }

        if (score != null) score.Text = LevelWindows.Grouped(game.Score);
        LevelWindows.PlaySound(Res.SND_GAME_WIN);
        if ((CustomParam.Instance?.screenRatio ?? 0f) > 1.9f) GameAdsManager.Instance.ShowBanner();
        else GameAdsManager.Instance.HideBanner();
        PlayBoxProgress();

        mTimerDisposal?.Dispose();
        mTimerDisposal = null;
        if (curLevel <= HAND_AT_ONCE_UP_TO) ShowHandAnim();
        else mTimerDisposal = Delay(HAND_WAIT, ShowHandAnim);

        // The lock the win flow took before the banner.
        UI?.UnlockTouch();
    }

    // ---- the records a win changes (also applied at start-up for a win whose window never opened) ----

    /// <summary>The box's step table: 5 wins up to level 50, 10 above.</summary>
    public static float[] BoxStepsFor(int curLevel) => curLevel > 50 ? mBoxProgressMoreThan50Level : mBoxProgress;

    /// <summary>The win streak (a win without revive) and the revives bought on the level.</summary>
    public static void CountStreaks(UserProxy user, int reviveTimes)
    {
        if (reviveTimes <= 0)
        {
            user.ContinousWinCount += 1;
            LogManager.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "连续胜利{0}次", user.ContinousWinCount));
            if (user.ContinousWinCount == 2)
            {
                LogManager.LogError("   连续2次胜利，失败计数重置为0!");
                user.ContinousLoseCount = 0;
            }
        }
        user.LoseCount = 0;
    }

    /// <summary>The level advance of a normal or hard game; true when the level won was a stage's last.</summary>
    public static bool Advance(UserProxy user, GameType type)
    {
        bool stagePassed = false;
        if (type == GameType.Hard)
        {
            stagePassed = StagePassManager.Instance.IsStagePassed(user.CurHardLevel);
            user.CurHardLevel += 1;
        }
        else if (type == GameType.Normal)
        {
            stagePassed = StagePassManager.Instance.IsStagePassed(user.CurLevel);
            user.CurLevel += 1;
        }
        return stagePassed;
    }

    /// <summary>The won level drops its coins into the piggy bank (which starts on the win that reaches level 6) and counts for the tasks.</summary>
    public static void FillPiggyAndTasks(GameType type)
    {
        if (PiggyBankProxy.Instance is { } bank)
        {
            bank.Tick();
            bank.CollectCoins(type == GameType.Hard);
        }
        TaskManager.Instance.UpdatePassLevelTaskNum(1);
    }

    /// <summary>The finished game's undo history and saved board.</summary>
    public static void ClearFinishedGame(GameType type)
    {
        UndoManager.Instance.ClearSave();
        SaveManager.Instance.ClearLocalByMode(type);
    }

    /// <summary>The box one step on, held at full.</summary>
    public static void AdvanceBox(UserProxy user, int steps)
    {
        user.BoxOpenCount += 1;
        user.BoxOpenCount = Math.Clamp(user.BoxOpenCount, 0, steps - 1);
    }

    public void ShowPiggyGetCoinsAnim() => Delay(PIGGY_DELAY, () =>
    {
        if (PiggyBankProxy.Instance is { } bank && bank.IsShowIcon()) piggy?.DoAnimation(bank.PreFull, bank.IsFull(), null);
    });

    /// <summary>The piggy bank was emptied and restarted: the icon shows its coins and idles as it now is.</summary>
    public void RefreshPiggy()
    {
        piggy?.UpdateCoinNum();
        if (PiggyBankProxy.Instance is not { } bank) return;
        bank.RefreshPreFull();
        piggy?.Init(bank.PreFull, false);
    }

    /// <summary>The first follow-up rule that applies after a win.</summary>
    public static WinFollowUp ChooseFollowUp(bool rateOpen, bool boxFills, bool stagePassed, int curLevel,
        bool hasShownPassWelcome, Func<bool> interstitialReady, Func<bool> noAdsWanted)
    {
        if (rateOpen) return WinFollowUp.RatePrompt;
        if (boxFills) return WinFollowUp.BoxFills;
        if (stagePassed) return WinFollowUp.StageClear;
        if (curLevel == 26 && !hasShownPassWelcome) return WinFollowUp.PassWelcome;
        // Asked only here: the question itself starts a load when none is ready.
        if (interstitialReady()) return WinFollowUp.Interstitial;
        // Asked last: the schedule answers yes at most once per run.
        return noAdsWanted() ? WinFollowUp.RemoveAds : WinFollowUp.None;
    }

    private void RunFollowUp(WinFollowUp followUp, GameType type, int opening)
    {
        switch (followUp)
        {
            case WinFollowUp.RatePrompt:
                UI?.OpenUIWindow<RateUsView>(null, true);
                break;
            case WinFollowUp.StageClear:
                UI?.LockTouch();
                // Fires even when the player has left this window: the stage reward must stay reachable.
                Delay(STAGE_WAIT, () => StageClearView.OpenFor(type));
                break;
            case WinFollowUp.PassWelcome:
                UI?.OpenUIWindow(WindowKeys.PASS_WELCOME_VIEW, true, null);
                SendNotification(NotiName.UPDATE_PASS_NODE_VISIBLE);
                break;
            case WinFollowUp.Interstitial:
                UI?.LockTouch();
                Delay(INTER_WAIT, () =>
                {
                    if (IsCurrent(opening)) GameAdsManager.Instance.ShowInterAds("normal_win");
                    UI?.UnlockTouch();
                });
                Delay(NO_ADS_WAIT, () => { if (IsCurrent(opening) && RemoveAdsOfferDue()) OpenRemoveAds(); });
                break;
            case WinFollowUp.RemoveAds:
                OpenRemoveAds();
                break;
        }
    }

    /// <summary>Still showing the opening that started a delayed step.</summary>
    private bool IsCurrent(int opening) =>
        opening == mOpening && UI?.GetIsExits(this) == true && windowStatus != WindowStatus.Close;

    /// <summary>Whether the remove-ads offer is due by its schedule.</summary>
    private static bool RemoveAdsOfferDue() => NoAdsHandler.Instance.CheckOpenNoAds();

    private void OpenRemoveAds()
    {
        if (mRemoveAdsOpened) return;
        mRemoveAdsOpened = true;
        UI?.OpenUIWindow(WindowKeys.REMOVE_ADS_VIEW, true, null);
    }

    public override void OnClose()
    {
        base.OnClose();
        piggy?.Reset();
        SendNotification(NotiName.REFRESH_BANNER);
        mSeq?.Kill();
        mTimerDisposal?.Dispose();
        mTimerDisposal = null;
    }

    /// <summary>Back to the home screen: the level screen and this window closed, the controller reset.</summary>
    public void ReturnHomePage()
    {
        UI?.CloseUIWindow(this, false);
        LevelWindows.GoHome();
        GameAdsManager.Instance.ShowInterAds("game_win_back_to_home");
    }

    /// <summary>On to the next level of the game type just won.</summary>
    public void NextLevel()
    {
        var type = Game.GameType;
        LevelWindows.PlayAgain(type);
        UI?.CloseUIWindow(this, false);
    }

    public void CloseLevelBoxBg() => boxBg?.GameObject.SetActive(false);

    public void SetBoxVisible(bool visible)
    {
        if (!GameObject.ActiveInHierarchy || boxHandler == null) return;
        boxHandler.GameObject.SetActive(visible);
    }

    public void UpdateTargetItems() => GameWinTargetItem.ShowTargets(targetItems, Game.Targets);

    private GameObject? BarParent => boxProgress?.Transform.Parent?.GameObject;

    public void PlayBoxProgress()
    {
        var user = GameFacade.Instance.UserProxy;
        int n = mTempBoxProgress.Length;
        mFilling = true;
        UI?.LockTouch();
        int next = Math.Clamp((user?.BoxOpenCount ?? 0) + 1, 0, n - 1);
        if (user != null) AdvanceBox(user, n);
        var self = this;
        void Filled()
        {
            self.mFilling = false;
            UI?.UnlockTouch();
            if (self.boxProgressText != null) self.boxProgressText.Text = string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0}/{1}", next, n - 1);
            if (next != n - 1) return;
            if (self.boxHandler == null) return;
            // Released by the box once its reward is handed on.
            UI?.LockTouch();
            self.boxHandler.PlayBoxFly();
            self.Delay(0.3f, () => self.BarParent?.FadeToChildren(0f, 0.3f, Ease.OutCirc));
        }
        // The fill's end is on a timer, not on the tween, so a killed tween cannot strand the lock.
        boxProgress?.TweenFillAmount(mTempBoxProgress[next], 0.5f).SetEase(Ease.OutCirc);
        Delay(0.5f, Filled);
    }

    public const float HAND_TAP_AT = 0.2f, HAND_FADE_AT = 1.2f, HAND_CYCLE = 3.2f;

    public void ShowHandAnim()
    {
        mSeq?.Kill();
        if (hand == null) return;
        var h = hand;
        // one cycle of 3.2 s: the fades run alongside the waits, the tap 0.2 s in, the fade out 1 s after it
        var seq = Tweens.Sequence().SetTarget(h);
        seq.Insert(0f, h.TweenColor(Color.White, 0.3f));
        seq.Insert(HAND_TAP_AT, h.Transform.TweenPunchScale(new Vector3(-0.2f, -0.2f, 0f), 0.5f, 1, 0f));
        seq.Insert(HAND_FADE_AT, h.TweenColor(new Color(1f, 1f, 1f, 0f), 0.3f));
        seq.AppendInterval(HAND_CYCLE - HAND_FADE_AT - 0.3f);
        seq.SetLoops(-1);
        mSeq = seq;
    }

    private static readonly Color NormalBg = Rgb(160, 96, 255), HardBg = Rgb(178, 29, 227);
    private static readonly Color NormalBar = Rgb(115, 58, 255, 165), HardBar = Rgb(133, 30, 177, 165);
    private static readonly Color HardTitle = new(0.99f, 0.98f, 0.31f, 1f);

    private static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public void ChangeColor(GameType type)
    {
        bool normal = type == GameType.Normal;
        if (title != null) title.Color = normal ? Color.White : HardTitle;
        if (bg != null) bg.Color = normal ? NormalBg : HardBg;
        if (topBg != null) topBg.Color = normal ? NormalBar : HardBar;
        if (bottomBg != null) bottomBg.Color = normal ? NormalBar : HardBar;
        if (middleBg != null)
            middleBg.Sprite = AssetLoader.LoadSprite(normal ? "tex_middle_bg" : "tex_middle_bg_hard", Res.ATLAS_OTHERS) ?? middleBg.Sprite;
    }
}

/// <summary>The win window's buttons and the notifications of the windows that open over it.</summary>
public sealed class GameWinViewMediator : Mediator
{
    public const string NAME = "GameWinViewMediator";

    public GameWinViewMediator(GameWinView view) : base(NAME, view) { }

    private GameWinView View => (GameWinView)ViewComponent!;

    public override void OnRegister()
    {
        base.OnRegister();
        var view = View;
        LevelWindows.Bind(view.newGame, view, view.NextLevel);
        LevelWindows.Bind(view.home, view, view.ReturnHomePage);
    }

    public override string[] ListNotificationInterests() =>
        new[] { NotiName.CLOSE_LEVEL_BOX_BG, NotiName.HIDE_GAME_WIN_BOX, NotiName.SHOW_GAME_WIN_BOX, NotiName.UPDATE_PIGGY_BANK_COIN };

    public override void HandleNotification(INotification notification)
    {
        switch (notification.Name)
        {
            case NotiName.CLOSE_LEVEL_BOX_BG: View.CloseLevelBoxBg(); break;
            case NotiName.HIDE_GAME_WIN_BOX: View.SetBoxVisible(false); break;
            case NotiName.SHOW_GAME_WIN_BOX: View.SetBoxVisible(true); break;
            case NotiName.UPDATE_PIGGY_BANK_COIN: View.RefreshPiggy(); break;
        }
    }
}
