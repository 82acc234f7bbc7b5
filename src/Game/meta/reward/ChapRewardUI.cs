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
    private readonly List<GameObject> mCoinVFXList = new();
    // The flights and the buttons' coming out outlast the enter animation: the window manager ends that animation
    // by killing the window's own tweens whenever the window opens or closes again, so these run on a target of
    // their own, or a second grant or a close at the wrong moment would leave the buttons hidden or the flights
    // unfinished and the window with no way out.
    private readonly object mShowTarget = new();
    private Sequence? mComeOut;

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
            string offer = pos == "pick_one" ? WindowKeys.PICKONE_VIEW : WindowKeys.SUPER_SALE_VIEW;
            var opener = mCloseCallback;
            mCloseCallback = () => { opener?.Invoke(); if (UIManager.Instance?.GetUI(offer) is { } w) UIManager.Instance.CloseUIWindow(w, true, null); };
        }
        SetTwiceRewardsInfo();
        // the counter starts from the balance before this bundle, which its coins then roll onto
        if (coinNumText != null && GameFacade.Instance.UserProxy is { } user)
            coinNumText.Text = Math.Max(0, user.CoinNum - CoinsOf(bundle)).ToString("N0", CultureInfo.CurrentCulture);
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
        if (upLayout != null) upLayout.Spacing = n == 2 ? TWO_KINDS_SPACING : SLOT_SPACING;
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
        PinSlots();
    }

    public const float SLOT_SPACING = 160f, TWO_KINDS_SPACING = 270f;

    /// <summary>
    /// The row lays the shown slots out once and then lets go of them, so the breathing and the flights can move
    /// them; the next layout takes them again.
    /// </summary>
    private void PinSlots()
    {
        if (upLayout == null) return;
        upLayout.Enabled = true;
        LayoutSystem.ForceUpdate();
        upLayout.Enabled = false;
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
        int coins = CoinsOf(mData);
        var coinSlot = CoinOrigin(mData);
        ItemFly(coins > 0 ? null : Finish);
        if (coins > 0 && coinSlot != null) CoinFly(coinSlot, coins, Finish);
        else if (coins > 0) Delay(COIN_FLY_TIME, () => { GameFacade.Instance.SendNotification(NotiName.UPDATE_COIN_VIEW); Finish(); });
    }

    private static int CoinsOf(RewardDataWrapper bundle)
    {
        int coins = 0;
        foreach (var (kind, count) in bundle.GetRewardTupples()) if (kind == ItemType.Coin) coins += count;
        return coins;
    }

    /// <summary>The slots the layout gave the kinds, in kind order (the fifth kind is the coin panel's).</summary>
    private RectTransform?[] ShownSlots(int n) => n switch
    {
        1 => new[] { middle },
        2 => new[] { middle, middle1 },
        3 => new[] { left, middle, right },
        _ => new[] { left, middle, middle1, right },
    };

    /// <summary>Where the coins fly from: the slot that shows them, the coin panel's icon for five kinds.</summary>
    private RectTransform? CoinOrigin(RewardDataWrapper bundle)
    {
        var kinds = bundle.GetRewardTupples();
        int n = kinds.Count;
        int at = kinds.FindIndex(k => k.Item1 == ItemType.Coin);
        if (at < 0) return null;
        if (at >= 4) return coinIcon?.Transform;
        var slots = ShownSlots(n);
        return at < slots.Length ? slots[at] : null;
    }

    public const float ITEM_FLY_STAGGER = 0.2f, ITEM_FLY_TIME = 1.1f, ITEM_FLY_DONE = 1.2f;

    /// <summary>
    /// Each slot of a kind other than coins, 0.2 s after the one before, drops its count and its light and is drawn
    /// into the fly target, where a spark bursts; <paramref name="done"/> runs at 1.2 s.
    /// </summary>
    private void ItemFly(Action? done)
    {
        if (mData == null) return;
        var kinds = mData.GetRewardTupples();
        var slots = ShownSlots(kinds.Count);
        var seq = Tweens.Sequence().SetTarget(mShowTarget);
        int flying = 0;
        for (int i = 0; i < kinds.Count && i < slots.Length; i++)
        {
            if (kinds[i].Item1 == ItemType.Coin || slots[i] is not { } slot) continue;
            int at = Array.IndexOf(Slots, slot);
            var text = Texts[at];
            var light = Lights[at];
            float start = flying++ * ITEM_FLY_STAGGER;
            var target = itemFlyEndTrans != null ? itemFlyEndTrans.Position : slot.Position + new Vector3(0, 600, 0);
            seq.InsertCallback(start, () =>
            {
                slot.KillTweens();
                text?.GameObject.SetActive(false);
            });
            if (light != null) seq.Insert(start, light.TweenAlpha(0f, 0.3f).SetEase(Ease.OutCirc));
            seq.Insert(start, slot.TweenMove(target, ITEM_FLY_TIME).SetEase(Ease.InBack).OnComplete(() =>
            {
                slot.LocalScale = Vector3.Zero;
                PlaySpark();
            }));
        }
        if (flying == 0) return;
        seq.InsertCallback(ITEM_FLY_DONE, () =>
        {
            done?.Invoke();
            GameFacade.Instance.SendNotification(NotiName.UPDATE_COIN_VIEW);
        });
    }

    private void PlaySpark()
    {
        if (itemFlyEndTrans == null || PoolManager.Instance?.Take(Res.PREFAB_WIN_GOLD_SPARK) is not { } spark) return;
        mCoinVFXList.Add(spark);
        var t = spark.Transform;
        t.SetParent(itemFlyEndTrans, false);
        t.LocalScale = new Vector3(2f, 2f, 1f);
        t.LocalPosition = Vector3.Zero;
        t.AnchoredPosition = Vector2.Zero;
        spark.SetActive(true);
        spark.GetComponent<CellBurst>()?.Play();
    }

    private void RecycleVFX()
    {
        foreach (var spark in mCoinVFXList)
        {
            if (spark.IsDestroyed) continue;
            spark.SetActive(false);
            PoolManager.Instance?.Return(Res.PREFAB_WIN_GOLD_SPARK, spark);
        }
        mCoinVFXList.Clear();
    }

    public const int FLYING_COINS = 6;
    public const float COIN_FLY_TIME = 0.9f, COIN_DELAY = 0.11f, COIN_COUNTER_AT = 0.8f;

    /// <summary>Six pooled coins curve together from their slot to the coin counter, which rolls up by the amount from 0.8 s on.</summary>
    private void CoinFly(RectTransform origin, int coins, Action done)
    {
        float unit = Engine.Screen.Height / 10f;
        var start = origin.TransformPoint(origin.Rect.Center);
        int n = mData?.GetRewardTupples().Count ?? 0;
        var lift = n == 1 ? new Vector2(1.5f, 2.2f) : n == 5 ? new Vector2(2.5f, 3.5f) : new Vector2(0.5f, 3.5f);
        var mid = new Vector3(start.X + lift.X * unit, start.Y + lift.Y * unit, 0f);
        var end = coinFlyEndTrans != null ? coinFlyEndTrans.TransformPoint(coinFlyEndTrans.Rect.Center) : new Vector2(mid.X, mid.Y);
        Span<Vector3> path = stackalloc Vector3[] { mid, new Vector3(end.X, end.Y, 0f) };
        var seq = Tweens.Sequence().SetTarget(mShowTarget);
        for (int i = 0; i < FLYING_COINS; i++)
        {
            if (PoolManager.Instance?.Take(Res.PREFAB_COIN) is not { } coin) continue;
            coin.GetComponent<FlyCoinItem>()?.SetDefaultSorting();
            var t = coin.Transform;
            t.SetParent(Transform, false);
            t.LocalScale = Vector3.One;
            t.Position = new Vector3(start.X, start.Y, 0f);
            coin.SetActive(true);
            seq.Insert(COIN_DELAY, t.TweenPath(path, COIN_FLY_TIME).SetEase(Ease.InOutQuad).OnComplete(() =>
            {
                coin.SetActive(false);
                PoolManager.Instance?.Return(Res.PREFAB_COIN, coin);
            }));
        }
        // the amount leaves its slot while the coins fly, and the slot fades once it has
        UIAnimationHelper.Instance.TextRollAnim(coinText, -coins, COIN_FLY_TIME);
        Delay(COIN_FLY_TIME, () => origin.GameObject.FadeToChildren(0f, WindowAnimations.Fade));
        seq.InsertCallback(COIN_COUNTER_AT, () => UIAnimationHelper.Instance.TextRollAnim(coinNumText, coins, COIN_FLY_TIME));
        seq.OnComplete(() =>
        {
            done();
            GameFacade.Instance.SendNotification(NotiName.UPDATE_COIN_VIEW);
        });
    }

    // ---- opening ----

    /// <summary>
    /// The mask fades in first; then the opening sound and the panel comes out; once it is out the slots start
    /// breathing and the buttons come out 0.4 s later.
    /// </summary>
    public override void EnterAnim(UIAnimCallBack animCallBack, UICallBack? callBack, params object[] args)
    {
        var fade = WindowAnimations.Fade;
        var comeout = CustomParam.Instance?.rewardComeoutAnimParam ?? new AnimationParam("OutBack", 0.35f);
        AnimatedSinceRest = true;
        var seq = Tweens.Sequence().SetTarget(this);
        bgMask?.GameObject.TransparentChildren();
        var buttons = new[] { doubleGetButton, normalGetButton, normalMidGetButton };
        if (uiRoot != null)
        {
            uiRoot.OpaqueChildren();
            uiRoot.Transform.LocalScale = Vector3.Zero;
        }
        foreach (var b in buttons) if (b != null) { b.GameObject.OpaqueChildren(); b.Transform.LocalScale = Vector3.Zero; }
        if (bgMask != null) seq.Insert(0, bgMask.TweenAlpha(ENTER_MASK_ALPHA, fade.Duration).SetEase(WindowAnimations.EaseOf(fade)));
        seq.InsertCallback(fade.Duration, () => LevelWindows.PlaySound(Res.SND_OPEN_LEVEL_BOX));
        if (uiRoot != null)
            seq.Insert(fade.Duration, uiRoot.Transform.TweenScale(1f, comeout.Duration).SetEase(WindowAnimations.EaseOf(comeout)));
        float rootOut = fade.Duration + comeout.Duration;
        mComeOut?.Kill();
        var later = Tweens.Sequence().SetTarget(mShowTarget);
        later.InsertCallback(rootOut, BreathFloatAnim);
        foreach (var b in buttons)
            if (b != null) later.Insert(rootOut + 0.4f, b.Transform.TweenScale(1f, comeout.Duration).SetEase(WindowAnimations.EaseOf(comeout)));
        mComeOut = later;
        var self = this;
        seq.InsertCallback(fade.Duration, () => animCallBack(self, callBack, args));
    }

    public const float ENTER_MASK_ALPHA = 0.9f, BREATH_RISE = 20f, BREATH_TIME = 2f;

    /// <summary>The slots float up and down, each from a slightly different moment.</summary>
    public void BreathFloatAnim()
    {
        foreach (var s in Slots) s?.KillTweens();
        float baseY = middle?.LocalPosition.Y ?? 0f;
        Breathe(left, left?.LocalPosition.Y ?? 0f, 0.3f);
        Breathe(middle, baseY, 0.1f);
        Breathe(middle1, baseY, 0.1f);
        Breathe(right, right?.LocalPosition.Y ?? 0f, 0.2f);
    }

    private static void Breathe(RectTransform? slot, float fromY, float delay)
    {
        if (slot == null) return;
        var p = slot.LocalPosition;
        slot.LocalPosition = new Vector3(p.X, fromY, p.Z);
        slot.TweenLocalMoveY(fromY + BREATH_RISE, BREATH_TIME).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .SetDelay(GameRandom.EffectValue + delay).SetTarget(slot);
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
        RecycleVFX();
        foreach (var s in Slots) s?.KillTweens();
        foreach (var l in Lights) l?.Transform.KillTweens();
        if (leftLight != null) leftLight.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        if (middleLight != null) middleLight.Transform.LocalEulerAngles = Vector3.Zero;
        if (middleLight1 != null) middleLight1.Transform.LocalEulerAngles = Vector3.Zero;
        if (rightLight != null) rightLight.Transform.LocalEulerAngles = new Vector3(0, 0, 120);
        if (GameFacade.Instance.UserProxy is { CurLevel: 26, HasShowPassWelcome: false } && mWaiting.Count == 0)
        {
            UIManager.Instance?.OpenUIWindow(WindowKeys.PASS_WELCOME_VIEW, true, null);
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
