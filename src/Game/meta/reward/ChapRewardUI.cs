using System.Globalization;
using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The reward window: every grant outside the level screen passes through it. The bundle is credited the moment
/// it is handed over; the window only shows it, offers to double a doublable bundle for a rewarded advert, flies
/// the rewards home on "got it", and runs the follow-up of its source position when it has closed. A grant that
/// arrives while a showing is on screen is credited at once and shown after the current one.
/// </summary>
public sealed class ChapRewardUI : UIWindowBase
{
    public RectTransform? left, middle, middle1, right;
    public Image? leftImage, middleImage, middleImage1, rightImage;
    public UIText? leftText, middleText, middleText1, rightText;
    public Image? leftLight, middleLight, middleLight1, rightLight;
    public HorizontalLayoutGroup? upLayout;
    public GameObject? coinPanel;
    public Image? coinIcon;
    public UIText? coinText;
    public UIText? coinNumText;
    public Button? doubleGetButton, normalGetButton, normalMidGetButton;
    public RectTransform? twiceRewardTips;
    public RectTransform? itemFlyEndTrans, coinFlyEndTrans;

    public string rewardPos = "";

    /// <summary>The login calendar's position: the one opener whose bundle can be doubled.</summary>
    public const string DAILY_BONUS = "daily_bonus";
    public bool showDoubleButton;
    private RewardDataWrapper? mData;
    private Action? mCloseCallback;
    private bool mTwiceAnim, mDoubled, mCollecting;
    private readonly Queue<(RewardDataWrapper bundle, string pos, Action? close)> mWaiting = new();

    public static readonly Color COIN_TEXT_COLOR = new(0.9490196f, 0.84313726f, 0.35686275f, 1f);

    public RewardDataWrapper? Data => mData;
    public bool IsShowing => mData != null;
    public int WaitingCount => mWaiting.Count;

    private RectTransform?[] Slots => new[] { left, middle, middle1, right };
    private Image?[] Icons => new[] { leftImage, middleImage, middleImage1, rightImage };
    private UIText?[] Texts => new[] { leftText, middleText, middleText1, rightText };
    private Image?[] Lights => new[] { leftLight, middleLight, middleLight1, rightLight };

    /// <summary>The back key is ignored while a reward shows.</summary>
    public override void OnBackPressed() { }

    public override void OnOpen()
    {
        base.OnOpen();
        if (coinNumText != null && GameFacade.Instance.UserProxy is { } user) coinNumText.Text = user.CoinNum.ToString("N0", CultureInfo.CurrentCulture);
        if (normalGetButton != null) normalGetButton.GameObject.SetActive(false);
        foreach (var s in Slots) if (s != null) { s.GameObject.SetActive(true); s.LocalPosition = Vector3.Zero; s.LocalScale = Vector3.One; }
        foreach (var l in Lights)
        {
            if (l == null) continue;
            l.GameObject.SetActive(true);
            l.GameObject.OpaqueChildren();
            l.Transform.TweenLocalRotate(new Vector3(0, 0, 360), 20f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        }
        LevelWindows.PlaySound(Res.SND_OPEN_LEVEL_BOX);
    }

    public override void OnRefresh(params object[] args)
    {
        base.OnRefresh(args);
        if (args.Length == 0 || args[0] is not RewardDataWrapper bundle) return;
        string pos = args.Length > 1 && args[1] is string p ? p : "";
        Action? close = args.Length == 3 && args[2] is Action a ? a : null;
        Credit(bundle, pos);
        if (pos == "version_note_reward" && GameFacade.Instance.UserProxy is { } user) user.IsGetLevelChangeAward = true;
        // One showing at a time: a grant during a showing waits its turn (already credited).
        if (mData != null) { mWaiting.Enqueue((bundle, pos, close)); return; }
        ShowNow(bundle, pos, close);
    }

    /// <summary>Shows a bundle that was credited already (after the current showing when one is on screen).</summary>
    public void Present(RewardDataWrapper bundle, string pos, Action? close)
    {
        if (mData != null) { mWaiting.Enqueue((bundle, pos, close)); return; }
        ShowNow(bundle, pos, close);
    }

    private void ShowNow(RewardDataWrapper bundle, string pos, Action? close)
    {
        rewardPos = pos;
        mData = bundle;
        mDoubled = false;
        mCollecting = false;
        showDoubleButton = bundle.canDouble;
        mCloseCallback = close;
        if (pos is "pick_one" or "super_sale")
        {
            string offer = pos == "pick_one" ? "Tallyburst.PickoneView" : "Tallyburst.SuperSaleView";
            var opener = mCloseCallback;
            mCloseCallback = () => { opener?.Invoke(); if (UIManager.Instance?.GetUI(offer) is { } w) UIManager.Instance.CloseUIWindow(w, true, null); };
        }
        SetTwiceRewardsInfo();
        if (bundle.GetRewardTupples().Count == 0)
        {
            // Nothing to show: close at once rather than leave a window with no rewards.
            Finish();
            return;
        }
        SetRewardShow();
    }

    /// <summary>Credits a bundle: tools and coins to the items, task points to the tasks, each logged with the position.</summary>
    public static void Credit(RewardDataWrapper bundle, string pos)
    {
        foreach (var (kind, count) in bundle.GetRewardTupples())
        {
            switch (kind)
            {
                case ItemType.Undo: case ItemType.Hint: case ItemType.Swap: case ItemType.Hammer:
                    ItemManager.Instance.AddItem(kind, (ushort)Math.Clamp(count, 0, ushort.MaxValue));
                    GameLogManager.Instance.SendGetToolsLog((int)kind, count, pos);
                    break;
                case ItemType.Coin: ItemManager.Instance.ReceviveCoins(count, pos); break;
                case ItemType.TaskPoint: TaskManager.Instance.TotalTaskPoints += count; break;
            }
        }
    }

    private void SetTwiceRewardsInfo()
    {
        doubleGetButton?.GameObject.SetActive(showDoubleButton);
        normalGetButton?.GameObject.SetActive(showDoubleButton);
        normalMidGetButton?.GameObject.SetActive(!showDoubleButton);
        if (showDoubleButton && twiceRewardTips != null)
            twiceRewardTips.TweenShakeScale(4f, 0.1f, 5, 90).SetLoops(-1).SetTarget(twiceRewardTips);
        else mTwiceAnim = false;
    }

    /// <summary>Lays the kinds out in the slots: one in the middle, two side by side, three or four in a row, five with a coin panel.</summary>
    public void SetRewardShow()
    {
        if (mData == null) return;
        var kinds = mData.GetRewardTupples();
        int n = kinds.Count;
        foreach (var t in new[] { leftText, middleText, rightText }) t?.GameObject.SetActive(true);
        // Four slots need tighter spacing to fit the panel.
        if (upLayout != null) upLayout.Spacing = n == 2 ? 270 : n >= 4 ? 10 : 100;
        RectTransform?[] shown = n switch
        {
            1 => new[] { middle },
            2 => new[] { middle, middle1 },
            3 => new[] { left, middle, right },
            _ => new[] { left, middle, middle1, right },
        };
        foreach (var s in Slots) s?.GameObject.SetActive(Array.IndexOf(shown, s) >= 0);
        float scale = n >= 4 ? 0.8f : 1f;
        coinPanel?.SetActive(n == 5);
        for (int i = 0; i < shown.Length && i < n; i++)
        {
            var slot = shown[i]!;
            slot.LocalScale = new Vector3(scale, scale, 1);
            int at = Array.IndexOf(Slots, slot);
            SetImageAndNum(Icons[at], Texts[at], kinds[i].Item1, kinds[i].Item2);
        }
        if (n == 5 && coinText != null) coinText.Text = kinds[4].Item2.ToString("N0", CultureInfo.CurrentCulture);
    }

    private void SetImageAndNum(Image? icon, UIText? text, ItemType kind, int count)
    {
        if (icon != null)
        {
            icon.Sprite = kind == ItemType.TaskPoint ? AssetLoader.LoadSprite("tex_task_points", null) : UIHelper.GetItemSprite(kind);
            icon.GameObject.SetActive(true);
        }
        if (text == null) return;
        bool coin = kind == ItemType.Coin;
        text.Color = coin ? COIN_TEXT_COLOR : Color.White;
        string prefix = coin ? "" : "X";
        text.GameObject.SetActive(true);
        if (mTwiceAnim)
        {
            text.Text = prefix + (count / 2).ToString(CultureInfo.InvariantCulture);
            UIAnimationHelper.Instance.TextRollAnim(text, count - count / 2, 0.5f, prefix);
        }
        else text.Text = prefix + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The advert for the double finished: the bundle is credited once more and shown doubled (once per showing).</summary>
    public void ReceiveTwiceRewardHandler()
    {
        if (mData == null || mDoubled || !showDoubleButton || mCollecting) return;
        mDoubled = true;
        Credit(mData, rewardPos);
        mData.TwiceRewards();
        doubleGetButton?.GameObject.SetActive(false);
        normalGetButton?.GameObject.SetActive(false);
        normalMidGetButton?.GameObject.SetActive(true);
        mTwiceAnim = true;
        SetRewardShow();
        mTwiceAnim = false;
    }

    public void RequestDouble()
    {
        if (mData == null || mDoubled) return;
        if (rewardPos == DAILY_BONUS) GameLogManager.Instance.SendUserClickLog("ClickP2_DailyBonus");
        else if (rewardPos == "level_box") GameLogManager.Instance.SendUserClickLog("ClickP2_LevelBoxBonus");
        GameAdsManager.Instance.ShowRvAds(GameAdsManager.TWICE_REWARD);
    }

    /// <summary>"Got it": the tools fly to their target, the coins to the counter, then the window closes.</summary>
    public void Collect()
    {
        if (mData == null || mCollecting) return;
        mCollecting = true;
        foreach (var b in new[] { doubleGetButton, normalGetButton, normalMidGetButton })
            b?.GameObject.FadeToChildren(0f, 0.1f, Ease.Linear);
        var kinds = mData.GetRewardTupples();
        int coins = kinds.Where(k => k.Item1 == ItemType.Coin).Sum(k => k.Item2);
        float flyEnd = 0f;
        int flying = 0;
        foreach (var slot in Slots)
        {
            if (slot == null || !slot.GameObject.ActiveSelf) continue;
            var target = itemFlyEndTrans != null ? itemFlyEndTrans.Position : slot.Position + new Vector3(0, 600, 0);
            slot.KillTweens();
            slot.TweenMove(target, 1.1f).SetEase(Ease.InBack).SetDelay(flying * 0.2f).OnComplete(() => slot.LocalScale = Vector3.Zero).SetTarget(slot);
            flyEnd = Math.Max(flyEnd, flying * 0.2f + 1.1f);
            flying++;
        }
        if (coins > 0 && coinNumText != null) UIAnimationHelper.Instance.TextRollAnim(coinNumText, coins, 0.9f);
        Delay(Math.Max(flyEnd, coins > 0 ? 1.0f : 0.2f), () =>
        {
            GameFacade.Instance.SendNotification(NotiName.UPDATE_COIN_VIEW);
            Finish();
        });
    }

    /// <summary>Closes this showing: the source's follow-up, the close action, then the next waiting grant.</summary>
    private void Finish()
    {
        string pos = rewardPos;
        var close = mCloseCallback;
        mCloseCallback = null;
        mData = null;
        mCollecting = false;
        UIManager.Instance?.CloseUIWindow(this, true, (_, _) =>
        {
            close?.Invoke();
            if (mWaiting.Count > 0)
            {
                var (bundle, nextPos, nextClose) = mWaiting.Dequeue();
                // Reopened on the next frame, once the window manager has finished this close.
                Observable.NextFrame().Subscribe(_ =>
                {
                    UIManager.Instance?.OpenUIWindow<ChapRewardUI>(null, true);
                    ShowNow(bundle, nextPos, nextClose);
                });
            }
        });
        if (pos == "level_box") LevelBoxFollowUp();
    }

    private static void LevelBoxFollowUp()
    {
        var type = GameManager.Instance.GameType;
        var user = GameFacade.Instance.UserProxy;
        int won = (type == GameType.Hard ? user?.CurHardLevel ?? 1 : user?.CurLevel ?? 1) - 1;
        if (StagePassManager.Instance.IsStagePassed(won))
        {
            UIManager.Instance?.LockTouch();
            Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => { StageClearView.OpenFor(type); UIManager.Instance?.UnlockTouch(); });
        }
        else if (AdsManager.Instance.IsInterstitialAdReady()) GameAdsManager.Instance.ShowInterAds("level_box");
        GameFacade.Instance.SendNotification(NotiName.CLOSE_LEVEL_BOX_BG);
    }

    public override void OnClose()
    {
        base.OnClose();
        foreach (var s in Slots) s?.KillTweens();
        foreach (var l in Lights) l?.Transform.KillTweens();
        if (leftLight != null) leftLight.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        if (middleLight != null) middleLight.Transform.LocalEulerAngles = Vector3.Zero;
        if (middleLight1 != null) middleLight1.Transform.LocalEulerAngles = Vector3.Zero;
        if (rightLight != null) rightLight.Transform.LocalEulerAngles = new Vector3(0, 0, 120);
        if (GameFacade.Instance.UserProxy is { CurLevel: 26, HasShowPassWelcome: false } && mWaiting.Count == 0)
        {
            LevelWindows.OpenIfRegistered(LevelWindows.PASS_WELCOME_VIEW, true);
            SendNotification(NotiName.UPDATE_PASS_NODE_VISIBLE);
        }
    }

    /// <summary>The display-only path: shows what was credited elsewhere (the piggy bank pays at its purchase).</summary>
    public static void Show(RewardDataWrapper bundle, string pos, Action? onClose = null)
    {
        var ui = UIManager.Instance?.OpenUIWindow<ChapRewardUI>(null, true);
        if (ui == null) { onClose?.Invoke(); return; }
        ui.Present(bundle, pos, onClose);
    }

    /// <summary>How every grant reaches the window: open it, then hand it the bundle and its position.</summary>
    public static void Open(RewardDataWrapper bundle, string pos, Action? onClose)
    {
        var ui = UIManager.Instance?.OpenUIWindow<ChapRewardUI>(null, true);
        if (ui == null) { Credit(bundle, pos); onClose?.Invoke(); return; }
        if (onClose != null) ui.Refresh(bundle, pos, onClose);
        else ui.Refresh(bundle, pos);
    }
}

/// <summary>The reward window's buttons and the double advert's completion.</summary>
public sealed class ChapRewardUIMediator : Mediator
{
    public const string NAME = "ChapRewardUIMediator";
    public ChapRewardUIMediator(ChapRewardUI view) : base(NAME, view) { }
    private ChapRewardUI View => (ChapRewardUI)ViewComponent!;

    public override string[] ListNotificationInterests() => new[] { NotiName.JUST_RECEIVE_BY_CHAP_REWARD };

    public override void HandleNotification(INotification notification)
    {
        if (notification.Name == NotiName.JUST_RECEIVE_BY_CHAP_REWARD) View.ReceiveTwiceRewardHandler();
    }

    public override void OnRegister()
    {
        base.OnRegister();
        var v = View;
        LevelWindows.Bind(v.doubleGetButton, v, v.RequestDouble);
        LevelWindows.Bind(v.normalGetButton, v, v.Collect);
        LevelWindows.Bind(v.normalMidGetButton, v, v.Collect);
    }
}
