/*
 * Runs a seven-day login calendar, from deciding whether a claim is due to paying it and drawing
 * the days. DayLoginManager holds the due check and the reward table, DayLoginDateItem is one
 * tappable day cell, and DayLoginView lays out the cells, the pointing hand and the next-day
 * bubble. A tap on today's cell grants the reward and then advances CurDayLoginIndex and
 * LastOpenDayLoginTime on the user proxy, the state that all the drawing reads. Cells never call
 * the view: they send notifications, which DayLoginViewMediator turns into view calls. Closing the
 * reward window comes back the same way and leads to the bubble or to closing the calendar.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The seven-day login calendar: is a claim due today?</summary>
public sealed class DayLoginManager : Singleton<DayLoginManager>
{
    private DayLoginManager() { }

    /// <summary>A claim is due once the local midnight after the last claim has come (at once when never claimed).</summary>
    public bool CheckDayLogin() =>
        GameFacade.Instance.UserProxy is { } user && TimeTool.SpanADay(user.LastOpenDayLoginTime, TimeTool.GetCurTimeStamp());

    /// <summary>
    /// True only at exactly level 5 and before the first claim, since a claim stores the current
    /// time there; without a user the pattern fails and gives false. Unlike CheckDayLogin it does
    /// not look at the clock.
    /// </summary>
    public bool CheckDayLoginWhenGameWin() => GameFacade.Instance.UserProxy is { CurLevel: 5, LastOpenDayLoginTime: <= 0 };

    /// <summary>Rewards double while the premium pass applies.</summary>
    public static int Rate => PassManager.Instance.HasUnlockPass() ? 2 : 1;

    /// <summary>What day <paramref name="day"/> (1 to 7) pays at <paramref name="rate"/>; an advert may double it only without the pass.</summary>
    public static RewardDataWrapper RewardOf(int day, int rate)
    {
        bool canDouble = rate == 1;
        // Days outside 1 to 7 are pulled to the nearest end, so the default arm is day 7 alone. At
        // rate 2, day 3 pays 80 coins, and day 7 pays 2 hammers, 2 swaps and 200 coins.
        return Math.Clamp(day, 1, 7) switch
        {
            1 => new RewardDataWrapper(ItemType.Coin, 30 * rate, canDouble),
            2 => new RewardDataWrapper(ItemType.Hammer, rate, canDouble),
            3 => new RewardDataWrapper(ItemType.Coin, 40 * rate, canDouble),
            4 => new RewardDataWrapper(ItemType.Swap, rate, canDouble),
            5 => new RewardDataWrapper(ItemType.Coin, 50 * rate, canDouble),
            6 => new RewardDataWrapper(ItemType.Undo, 2 * rate, canDouble),
            _ => new RewardDataWrapper(new List<(ItemType, int)> { (ItemType.Hammer, rate), (ItemType.Swap, rate), (ItemType.Coin, 100 * rate) }, canDouble),
        };
    }
}

/// <summary>One day of the calendar: taken, today or ahead.</summary>
public sealed class DayLoginDateItem : Component
{
    public GameObject? getChecked;
    public Image? titleBg, itemBg, itemDateBg;
    public UIText? itemNum;
    public Image? border, finishMask;
    public UIText? swapItemNum, hammberItemNum, coinNum;
    /// <summary>
    /// Set by Look on each redraw and read at tap time, so the cell reacts to taps only while it is
    /// drawn as today.
    /// </summary>
    public bool mIsCurDay;

    protected override void Start()
    {
        // The cell is passed in as state because the handler is static and captures nothing. The
        // subscription is tied to the GameObject, so it ends when that is destroyed.
        itemBg?.OnPointerWithSoundClickAsObservable().Subscribe(this, static (_, day) => { if (day.mIsCurDay) day.HandleClick(); }).AddTo(GameObject);
    }

    public void SetItemNum(int num)
    {
        if (itemNum != null) itemNum.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", num);
    }

    /// <summary>
    /// The seventh cell has three labels instead of one: swap and hammer show the rate itself,
    /// coins 100 times it, so rate 2 gives x2, x2 and x200. These must match the day 7 arm of
    /// RewardOf, which is what gets paid.
    /// </summary>
    public void Update7thItemNum(int rate)
    {
        if (swapItemNum != null) swapItemNum.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", rate);
        if (hammberItemNum != null) hammberItemNum.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", rate);
        if (coinNum != null) coinNum.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", 100 * rate);
    }

    public void SetItemGotten() => Look("tex_day_login_blue_title", true, false, true, "tex_day_login_bg", false);
    public void SetCurDay() => Look("tex_day_login_green_title", false, true, false, "tex_day_login_cur", true);
    public void SetItemUnGet() => Look("tex_day_login_blue_title", false, false, false, "tex_day_login_bg", false);

    /// <summary>
    /// Sets each part of the cell's look on every call, so a cell can go from any state to any
    /// other without leftovers such as an old border or mask.
    /// </summary>
    private void Look(string title, bool check, bool showBorder, bool mask, string dateBg, bool cur)
    {
        if (titleBg != null) titleBg.Sprite = AssetLoader.LoadSprite(title, Res.ATLAS_PASS);
        getChecked?.SetActive(check);
        border?.GameObject.SetActive(showBorder);
        finishMask?.GameObject.SetActive(mask);
        if (itemDateBg != null) itemDateBg.Sprite = AssetLoader.LoadSprite(dateBg, Res.ATLAS_PASS);
        mIsCurDay = cur;
    }

    /// <summary>
    /// Goes by the player's day index, not by this cell, which does not know its own day number.
    /// The two agree because only the cell at that index is drawn as today.
    /// </summary>
    public RewardDataWrapper GetReward() =>
        DayLoginManager.RewardOf(GameFacade.Instance.UserProxy?.CurDayLoginIndex ?? 1, DayLoginManager.Rate);

    public void HandleClick()
    {
        // Checks again that a claim is due, because the cell may have been drawn some time before
        // the tap.
        if (!DayLoginManager.Instance.CheckDayLogin() || GameFacade.Instance.UserProxy is not { } user) return;
        // Worked out before the grant, which advances the index; read afterwards it would give the
        // next day's reward.
        var reward = GetReward();
        // The day's reward and the day marked taken are one step.
        Grants.Apply("calendar day " + user.CurDayLoginIndex, () =>
        {
            DataWindows.OpenReward(reward, ChapRewardUI.DAILY_BONUS, () => GameFacade.Instance.SendNotification(NotiName.CLOSE_DAILY_LOGIN_VIEW));
            GameLogManager.Instance.SendDayLoginLog(user.CurDayLoginIndex);
            // Sent before the day advances: the view draws the claimed day as today.
            GameFacade.Instance.SendNotification(NotiName.UPDATE_DAILY_LOGIN_VIEW);
            user.LastOpenDayLoginTime = TimeTool.GetCurTimeStamp();
            user.CurDayLoginIndex += 1;
        });
        // Must follow the grant: the update notice sent in there draws this cell as today again
        // and sets mIsCurDay. Marking it taken clears the flag, so a further tap does nothing.
        SetItemGotten();
        GameFacade.Instance.SendNotification(NotiName.HIDE_DAILY_LOGIN_HAND);
    }
}

/// <summary>
/// The login calendar, one of the home screen's ordered popups. It stays until the day is claimed (the back key is
/// ignored); during the first cycle a hand points at today and a bubble shows tomorrow's reward before it closes.
/// </summary>
public sealed class DayLoginView : UIWindowBase
{
    /// <summary>
    /// Order matters: position k is day k + 1. The first six cells show a single amount, the
    /// seventh its three.
    /// </summary>
    public List<DayLoginDateItem> dateItems = new();
    public RectTransform? dailyLoginNode;
    public GameObject? buyPassNode;
    public Button? buyPassBtn;
    public RectTransform? nextDayRewardBubble, nextDayRewardBubbleArrow;
    public Image? nextDayRewardIcon;
    public UIText? nextDayRewardNum;
    /// <summary>The pointing hand (a picture in the layout, moved onto today).</summary>
    public Image? mHandlSpine;
    /// <summary>
    /// Limits the bubble to one showing per opening; OnOpen resets it.
    /// </summary>
    public bool hasShownNextDayBubble;

    /// <summary>
    /// Amounts for days 1 to 6 at rate 1, paired by position with s_dayItems. Both only feed labels
    /// and the bubble and repeat what RewardOf pays, so a change to one needs the same change in
    /// the others.
    /// </summary>
    private readonly List<int> mItemNumList = new() { 30, 1, 40, 1, 50, 2 };
    private static readonly ItemType[] s_dayItems = { ItemType.Coin, ItemType.Hammer, ItemType.Coin, ItemType.Swap, ItemType.Coin, ItemType.Undo };
    private Sequence? mSeq;
    private bool mHandPlaced;


    private static UserProxy? User => GameFacade.Instance.UserProxy;

    public override void OnBackPressed() { }

    public override void OnOpen()
    {
        base.OnOpen();
        nextDayRewardBubble?.GameObject.SetActive(false);
        for (int k = 0; k < dateItems.Count; k++)
            if (dateItems[k].GameObject.FindPart<UIText>("Title/Text") is { } title)
                title.Text = LevelWindows.WithNumber(I18N.T("UI_DAY_LOGIN_DAY"), "%n%", k + 1);
        SetDayRewards(DayLoginManager.Rate);
        UpdateBuyPassNode();
        CheckAllDaysState();
        hasShownNextDayBubble = false;
        if (User is { NeedShowNextDayBubble: true })
        {
            InitHandSpine();
            if (mHandlSpine != null) mHandlSpine.Color = new Color(1f, 1f, 1f, 0f);
            ShowHandAnim();
        }
        else mHandlSpine?.GameObject.SetActive(false);
    }

    public override void OnClose()
    {
        base.OnClose();
        // The hand's sequence loops without end, so it has to be killed when the window closes.
        HideHandAnim();
    }

    public void SetDayRewards(int rate)
    {
        for (int k = 0; k < 6 && k < dateItems.Count; k++) dateItems[k].SetItemNum(rate * mItemNumList[k]);
        if (dateItems.Count >= 7) dateItems[6].Update7thItemNum(rate);
    }

    public void UpdateBuyPassNode()
    {
        bool show = PassManager.Instance.CanBuyPass();
        buyPassNode?.SetActive(show);
        // The amounts are redrawn here too because this also runs on a pass notification, when the
        // rate may have changed.
        SetDayRewards(DayLoginManager.Rate);
        if (dailyLoginNode != null) dailyLoginNode.AnchoredPosition = show ? new Vector2(0, 167) : Vector2.Zero;
    }

    public void CheckAllDaysState()
    {
        int index = User?.CurDayLoginIndex ?? 1;
        bool due = DayLoginManager.Instance.CheckDayLogin();
        // With index 3 and a claim due, days 1 and 2 are drawn taken, day 3 as today and days 4 to
        // 7 ahead. An index of 8 leaves all seven taken.
        for (int k = 1; k <= 7 && k <= dateItems.Count; k++)
        {
            var day = dateItems[k - 1];
            if (k < index) day.SetItemGotten();
            else if (k == index) { if (due) day.SetCurDay(); else day.SetItemGotten(); }
            else day.SetItemUnGet();
        }
    }

    public void InitHandSpine()
    {
        if (mHandlSpine == null) return;
        int index = Math.Clamp(User?.CurDayLoginIndex ?? 1, 1, 7);
        if (index > dateItems.Count) return;
        if (!mHandPlaced || mHandlSpine.Transform.Parent != dateItems[index - 1].Transform)
        {
            // The hand becomes a child of today's cell, so the offset set below is measured from
            // that cell.
            mHandlSpine.Transform.SetParent(dateItems[index - 1].Transform, false);
            mHandPlaced = true;
        }
        mHandlSpine.Color = new Color(1f, 1f, 1f, 0f);
        // The hand lies over the cell, and as a raycast target it would catch the tap meant for
        // it.
        mHandlSpine.RaycastTarget = false;
        mHandlSpine.Transform.LocalScale = Vector3.One;
        mHandlSpine.Transform.LocalPosition = new Vector3(40, -60, 0);
        mHandlSpine.GameObject.SetActive(true);
    }

    /// <summary>Fades the hand in, taps, fades it out, again and again (3.2 s a loop).</summary>
    public void ShowHandAnim()
    {
        // Ends an earlier loop first, so that two sequences never drive the same hand.
        mSeq?.Kill();
        if (mHandlSpine == null) return;
        var hand = mHandlSpine;
        var seq = mSeq = Tweens.Sequence().SetTarget(hand);
        seq.Append(hand.TweenColor(Color.White, 0.3f));
        seq.AppendInterval(0.2f);
        seq.Append(hand.Transform.TweenScale(new Vector3(0.85f, 0.85f, 1f), 0.15f).SetEase(Ease.OutQuad));
        seq.Append(hand.Transform.TweenScale(Vector3.One, 0.15f).SetEase(Ease.OutQuad));
        seq.AppendInterval(0.7f);
        seq.Append(hand.TweenColor(new Color(1f, 1f, 1f, 0f), 0.3f));
        seq.AppendInterval(1.4f);
        // Each loop ends with the hand transparent and at full scale, the state InitHandSpine gave
        // it, so the restart shows no jump.
        seq.SetLoops(-1);
    }

    public void HideHandAnim()
    {
        mSeq?.Kill();
        mSeq = null;
        mHandlSpine?.GameObject.SetActive(false);
    }

    /// <summary>After the reward window: the next-day bubble in the first cycle, else the calendar closes.</summary>
    public void OnRewardClosed()
    {
        if (User is { NeedShowNextDayBubble: true }) ShowNextDayRewardBubble();
        else UIManager.Instance?.CloseUIWindow(this, true, null);
    }

    public void ShowNextDayRewardBubble()
    {
        if (hasShownNextDayBubble || nextDayRewardBubble == null) return;
        hasShownNextDayBubble = true;
        // The claim has already advanced the index, so this is tomorrow's day: after claiming day
        // 1 it is 2.
        int next = User?.CurDayLoginIndex ?? 1;
        (float y, float x)? at = next switch
        {
            2 => (537, 0), 3 => (537, 303), 4 => (164, -312), 5 => (164, 0), 6 => (164, 303), 7 => (-224, 0), _ => null,
        };
        if (at is { } p)
        {
            nextDayRewardBubble.AnchoredPosition = new Vector2(0, p.y);
            if (nextDayRewardBubbleArrow != null) nextDayRewardBubbleArrow.AnchoredPosition = new Vector2(p.x, -95);
        }
        FillBubble(next);
        var bubble = nextDayRewardBubble;
        bubble.LocalScale = Vector3.Zero;
        bubble.GameObject.OpaqueChildren();
        bubble.GameObject.SetActive(true);
        // Grows from the zero scale set above. The two-second wait starts only when the bounce has
        // finished, so the window closes a little over three seconds after the bubble starts.
        bubble.TweenScale(Vector3.One, 1f).SetEase(Ease.OutBounce).SetDelay(0.15f).SetTarget(bubble)
            .OnComplete(() => Delay(2f, () => UIManager.Instance?.CloseUIWindow(this, true, null)));
    }

    private void FillBubble(int day)
    {
        int rate = DayLoginManager.Rate;
        // Day 3 at rate 2 reads position 2 of both lists and shows coins, x80. The bubble has one
        // icon, so day 7 is shown by its coins alone.
        var (item, count) = day is >= 1 and <= 6 ? (s_dayItems[day - 1], mItemNumList[day - 1] * rate) : (ItemType.Coin, 100 * rate);
        if (nextDayRewardIcon != null) nextDayRewardIcon.Sprite = UIHelper.GetItemSprite(item);
        if (nextDayRewardNum != null) nextDayRewardNum.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", count);
    }
}

/// <summary>
/// Connects the calendar view to the notifications sent by its cells and by the pass and reward
/// code, so that none of them needs a reference to the view.
/// </summary>
public sealed class DayLoginViewMediator : Mediator
{
    public const string NAME = "DayLoginViewMediator";
    public DayLoginViewMediator(DayLoginView view) : base(NAME, view) { }
    private DayLoginView View => (DayLoginView)ViewComponent!;

    /// <summary>
    /// Only names listed here are delivered, so each case in HandleNotification needs its entry in
    /// this list.
    /// </summary>
    public override string[] ListNotificationInterests() => new[]
    {
        NotiName.UPDATE_BUY_PASS_NODE, NotiName.HIDE_DAILY_LOGIN_HAND, NotiName.CLOSE_DAILY_LOGIN_VIEW,
        NotiName.UPDATE_DAILY_LOGIN_VIEW, NotiName.UPDATE_DAILY_LOGIN_DOUBLE_REWARD,
    };

    public override void HandleNotification(INotification notification)
    {
        switch (notification.Name)
        {
            case NotiName.UPDATE_BUY_PASS_NODE: View.UpdateBuyPassNode(); break;
            case NotiName.HIDE_DAILY_LOGIN_HAND: View.HideHandAnim(); break;
            case NotiName.CLOSE_DAILY_LOGIN_VIEW: View.OnRewardClosed(); break;
            case NotiName.UPDATE_DAILY_LOGIN_VIEW: View.CheckAllDaysState(); break;
            // Redraws the labels at double amounts whatever the current rate; what a claim pays
            // still comes from DayLoginManager.Rate.
            case NotiName.UPDATE_DAILY_LOGIN_DOUBLE_REWARD: View.SetDayRewards(2); break;
        }
    }

    public override void OnRegister()
    {
        base.OnRegister();
        var v = View;
        LevelWindows.Bind(v.buyPassBtn, v, () => UIManager.Instance?.OpenUIWindow(WindowKeys.PASS_BUY_VIEW, true, null));
    }
}
