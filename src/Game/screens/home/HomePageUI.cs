using System.Globalization;
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The home screen: the current level on the play button in the selected game type's colours, hearts and coins,
/// and the side entries of the pass, tasks, offers and more games. Everything shown is read from the player data
/// and the feature managers when it is shown; the mediator turns taps and notifications into these operations.
/// </summary>
public sealed class HomePageUI : UIWindowBase
{
    public const string ARG_GAME_ENTRY = "game_entry";
    public const string ARG_SHOW_GUIDE_TIPS = "show_guide_tips";
    public const string ARG_HEART_USE_UP = "heart_use_up";
    public const string ARG_FROM_PASS_MAIN_VIEW = "from_pass_main_view";

    public Button? pickoneEntry;
    public UIText? pickoneTimerTxt;
    public GameObject? pickoneRedpoint;
    public Button? superSaleEntry;
    public UIText? superSaleTimerTxt;
    public GameObject? superSaleRedpoint;
    public Button? taskEntry;
    /// <summary>The adventure map's entry, shown while an event runs.</summary>
    public Button? adventureEntry;
    public GameObject? lockBubble;
    public Button? howtoplayBtn;
    public Button? addHeartBtn;
    public Button? addCoinBtn;
    public Button? newPlayGame;
    public Button? hardModeBtn;
    public GameObject? lockIcon;
    public Button? stage;
    public UIText? levelText;
    public Button? setting;
    public Button? moreGame;
    public GameObject? moreGamePoint;
    public Image? guideBubble;
    public UIText? heartText;
    public UIText? coinText;
    public UIText? modeText;
    public Image? bg;
    public Image? topImage;
    public Image? bottomImage;
    public Button? passEntryBtn;
    public Image? passProgress;
    public UIText? passTimerText;
    public GameObject? passUnCollectedNode;
    public UIText? passUnCollectedNumText;
    public UIText? taskRewardCountText;
    /// <summary>The piggy-bank icon's node, driven by the piggy bank through <see cref="HomeHooks"/>.</summary>
    public GameObject? piggyBankIcon;
    /// <summary>The screen's picture, swapped with the game type (normal and event share one).</summary>
    public Image? backdrop;

    /// <summary>The first refresh argument last received (null for none).</summary>
    public string? LastRefreshArg { get; private set; }

    private static readonly Color HardBg = new(0.254f, 0.098f, 0.29f, 1f);
    private static readonly Color NormalBg = new(0.086f, 0.172f, 0.258f, 1f);
    private static readonly Color HardModeText = new(213f / 255f, 98f / 255f, 247f / 255f, 1f);
    private static readonly Color NormalModeText = new(0.33f, 0.44f, 0.92f, 1f);

    private static UserProxy? User => GameFacade.Instance.UserProxy;

    public override void OnOpen()
    {
        base.OnOpen();
        lockBubble?.SetActive(false);
        lockIcon?.SetActive((User?.CurLevel ?? 1) <= ConstDefine.HARD_MODE_UNLOCK_LEVEL);
        guideBubble?.GameObject.SetActive(false);
        ChangeBgColor();
        SendNotification(NotiName.PLAY_GAME_BG_MUSIC);
        UpdateMoreGameTips();
        UpdatePassEntry();
        UpdatePassTimer();
        UpdatePassStageProgress();
        UpdateUnCollectedPassNum();
        UpdateCoin();
        UpdateHeart();
        UpdateTaskEntry();
        UpdateAdventureEntry();
        UpdatePickOneActivity();
        UpdateSuperSaleActivity();
        UpdatePiggyBank();
        GameAdsManager.Instance.HideBanner();
    }

    public override void OnRefresh(params object[] args)
    {
        base.OnRefresh(args);
        LastRefreshArg = args.Length > 0 ? args[0] as string : null;
        switch (LastRefreshArg)
        {
            case ARG_SHOW_GUIDE_TIPS:
                if (guideBubble != null) PlayBubble(guideBubble.GameObject);
                return;
            case ARG_HEART_USE_UP:
                UIManager.Instance?.OpenUIWindow<HeartGetView>(null, true);
                return;
            case ARG_FROM_PASS_MAIN_VIEW:
                return;
        }
        var popups = UIOrderedPopupHelper.Instance;
        popups.Init();
        popups.StartProcessPopups();
    }

    /// <summary>The back key opens the quit confirmation, only while home is the one open window.</summary>
    public override void OnBackPressed()
    {
        var ui = UIManager.Instance;
        if (ui == null || ui.GetOpenedUIs() != 1 || !GameObject.ActiveInHierarchy) return;
        ui.OpenUIWindow<ExitGameView>(null, true);
    }

    /// <summary>Makes the game controller follow the selected type and paints the screen in its colours.</summary>
    public void ChangeBgColor()
    {
        var user = User;
        var type = user?.CurGameType ?? GameType.Normal;
        GameManager.Instance.GameType = type;
        bool hard = type == GameType.Hard;
        if (bg != null) bg.Color = hard ? HardBg : NormalBg;
        SetAlpha(topImage, hard ? 0.509f : 0.391f);
        SetAlpha(bottomImage, hard ? 0.209f : 0.145f);
        if (newPlayGame != null && newPlayGame.GetComponent<Image>() is { } play)
            play.Sprite = AssetLoader.LoadSprite(hard ? "tex_orange" : "tex_green", Res.ATLAS_COMMON) ?? play.Sprite;
        if (backdrop != null)
            backdrop.Sprite = AssetLoader.LoadSprite(hard ? "home_bg_hard" : "home_bg_normal", Res.ATLAS_HOME) ?? backdrop.Sprite;
        int level = hard ? user?.CurHardLevel ?? 1 : user?.CurLevel ?? 1;
        if (levelText != null) levelText.Text = LevelLabel(level);
        if (modeText != null)
        {
            modeText.Text = I18N.T(hard ? "UI_MODE_HARD" : "UI_MODE_NORMAL");
            modeText.Color = hard ? HardModeText : NormalModeText;
        }
    }

    /// <summary>"Level N" up to the last level; the endless text once every level is won.</summary>
    public static string LevelLabel(int level) => level <= ConstDefine.MAX_LEVELS - 1
        ? LevelWindows.WithNumber(I18N.T("UI_LOBBY_LEVEL"), "%n1%", level)
        : I18N.T("UI_COMMON_ENDLESS");

    private static void SetAlpha(Graphic? g, float alpha)
    {
        if (g == null) return;
        var c = g.Color;
        g.Color = new Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>The coins owned; a change while home is shown rolls to the new count.</summary>
    public void UpdateCoin() => ShowCoins(roll: false);

    public const float CoinRollSeconds = 0.4f;
    private int mShownCoins = -1;

    private void ShowCoins(bool roll)
    {
        if (coinText == null) return;
        int coins = User?.CoinNum ?? 0;
        var text = coinText;
        Tweens.Kill(text);
        if (!roll || mShownCoins < 0 || mShownCoins == coins)
        {
            mShownCoins = coins;
            text.Text = FormatCoins(coins);
            return;
        }
        int from = mShownCoins;
        mShownCoins = coins;
        Tweens.Float(from, coins, CoinRollSeconds, v => text.Text = FormatCoins((int)MathF.Round(v))).SetTarget(text);
    }

    /// <summary>"update.coin.view" while home is shown.</summary>
    public void RollCoin() => ShowCoins(roll: true);

    /// <summary>Thousands separators, no decimals.</summary>
    public static string FormatCoins(int coins) => LevelWindows.Grouped(coins);

    public void UpdateHeart()
    {
        int heart = User?.Heart ?? 0;
        int max = HeartManager.Instance.GetMaxHeart();
        if (heartText != null) heartText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", heart, max);
        addHeartBtn?.GameObject.SetActive(heart < max);
    }

    public void UpdateMoreGameTips()
    {
        var user = User;
        moreGamePoint?.SetActive(user != null && (user.HasMoreGameNew1 || user.HasMoreGameNew2));
    }

    public void UpdatePassEntry()
    {
        bool show = false;
        if ((User?.CurLevel ?? 1) > ConstDefine.PASS_UNLOCK_LEVEL - 1)
        {
            var pass = PassManager.Instance;
            pass.CheckPassValid();
            show = !pass.IsPassEnd();
        }
        passEntryBtn?.GameObject.SetActive(show);
    }

    public void UpdatePassTimer()
    {
        if (passTimerText != null) passTimerText.Text = PassManager.Instance.GetPassTimer();
    }

    public void UpdatePassStageProgress()
    {
        if (passProgress != null) passProgress.FillAmount = PassManager.Instance.GetStageProgressPercent();
    }

    public void UpdateUnCollectedPassNum() =>
        ShowBadge(passUnCollectedNode, passUnCollectedNumText, PassManager.Instance.GetUnCollectedPassNum());

    public void UpdateTaskEntry()
    {
        var tasks = TaskManager.Instance;
        bool show = tasks.CheckTaskUnlock();
        taskEntry?.GameObject.SetActive(show);
        if (!show) return;
        tasks.InitNewTasks();
        UpdateTaskRewardTips();
    }

    public void UpdateAdventureEntry() => adventureEntry?.GameObject.SetActive(EventActivityManager.Instance.IsEventRunning());

    public void UpdateTaskRewardTips() =>
        ShowBadge(taskRewardCountText?.Transform.Parent?.GameObject, taskRewardCountText, TaskManager.Instance.GetCollectableTaskRewardCount());

    /// <summary>A count above 0 shows its badge with the count; otherwise the badge hides.</summary>
    private static void ShowBadge(GameObject? badge, UIText? text, int count)
    {
        badge?.SetActive(count > 0);
        if (count > 0 && text != null) text.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdatePickOneActivity() => UpdateOffer(PickOneActivityProxy.Instance, pickoneEntry, pickoneTimerTxt, pickoneRedpoint);

    public void UpdateSuperSaleActivity() => UpdateOffer(SuperSaleActivityProxy.Instance, superSaleEntry, superSaleTimerTxt, superSaleRedpoint);

    private static void UpdateOffer(ITimedOffer? offer, Button? entry, UIText? timer, GameObject? redPoint)
    {
        bool show = offer != null && offer.IsShowIcon();
        entry?.GameObject.SetActive(show);
        if (!show) return;
        if (timer != null) timer.Text = TimeTool.FormatDHorHMorMS(offer!.GetRemainingSeconds());
        redPoint?.SetActive(offer!.ShowRedPoint());
    }

    /// <summary>The piggy bank remembers its fullness, then its icon shows itself (or hides) from it.</summary>
    public void UpdatePiggyBank()
    {
        var piggy = PiggyBankProxy.Instance;
        if (piggy == null) { piggyBankIcon?.SetActive(false); return; }
        piggy.RefreshPreFull();
        HomeHooks.InitPiggyBankIcon(piggyBankIcon, piggy.PreFull, false);
    }

    /// <summary>Pops the lock bubble by the mode button.</summary>
    public void ShowLockBubble()
    {
        if (lockBubble != null) PlayBubble(lockBubble);
    }

    // Scale in with a bounce, stay five seconds, fade out.
    private void PlayBubble(GameObject bubble)
    {
        Tweens.Kill(bubble.Transform);
        bubble.Transform.LocalScale = Vector3.Zero;
        // Shown first: the fades reach active objects only, and the last fade-out left it transparent.
        bubble.SetActive(true);
        bubble.OpaqueChildren();
        bubble.Transform.TweenScale(1f, 1f).SetEase(Ease.OutBounce).SetDelay(0.15f).OnComplete(() =>
            Delay(5f, () =>
            {
                if (bubble == null) return;
                bubble.FadeToChildren(0f, 0.5f, Ease.OutCirc).OnComplete(() => { if (bubble != null) bubble.SetActive(false); });
            }));
    }
}
