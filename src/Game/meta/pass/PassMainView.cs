/*
 * Draws the pass screen and turns its taps into previews, collections and window openings.
 * PassMainView.OnOpen checks the pass, fills the stage rows from PassManager and chooses between
 * the stage bar and the bonus progress. Rows hold their index and reward infos, while progress and
 * collected marks are read afresh from PassManager at each redraw. To close bubbles a row sends a
 * notification, which PassMainViewMediator hands to the view so that bubbles in other rows close
 * too. InitNum has to follow InitLeftItem and InitRightItem, because those switch off the marks
 * that it then sets.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// One stage row of the pass screen: the free reward on the left, the premium reward on the right, the stage number
/// between them, each side with its collect button, check mark and preview bubble.
/// </summary>
public sealed class PassItem : Component
{
    public Image? leftBg;
    public Button? leftCollect;
    public GameObject? leftCoinNode, leftBoxNode;
    public Image? leftBoxImage;
    public GameObject? leftItemNode;
    public UIText? leftCoinText, leftItemText;
    public Image? leftItemImage;
    public GameObject? leftGetChecked;
    public Image? rightBg;
    public Button? rightCollect;
    public GameObject? rightCoinNode, rightBoxNode;
    public Image? rightBoxImage;
    public GameObject? rightItemNode;
    public UIText? rightCoinText, rightItemText;
    public Image? rightItemImage;
    public GameObject? rightLockFlag, rightGetChecked;
    public Image? passNumBg;
    public UIText? passNumText;
    public GameObject? highlightTopLine, highlightBottomLine, leftMask, rightMask;
    public GameObject? leftItemRewardNode;
    public RectTransform? leftItemRewardBgTrans;
    public List<PassItemReward> leftItemRewards = new();
    public GameObject? leftItemListNode;
    public UIText? leftUnlockTips;
    public GameObject? rightItemRewardNode;
    public RectTransform? rightItemRewardBgTrans;
    public List<PassItemReward> rightItemRewards = new();
    public Button? rightGetPassBtn;
    public GameObject? rightItemListNode;
    public UIText? rightUnlockSmallTips, rightOnlyUnlockSmallTips, rightUnlockBigTips;
    public GameObject? leftCollectHintParticle, rightCollectHintParticle;

    /// <summary>
    /// Null until the matching Init call; a preview asked for before that stops after hiding the
    /// open bubbles.
    /// </summary>
    private PassItemInfo? mLeftItemInfo, mRightItemInfo;
    /// <summary>
    /// Stays -1 until InitNum, and is the key for every PassManager query about this row.
    /// </summary>
    private int mIndex = -1;
    private bool mIsLeftBubbleDisplayed, mIsRightBubbleDisplayed;

    public const float SINGLE_BUBBLE_WIDTH = 670f;
    /// <summary>
    /// Equals 162, 79, 30 on a 0 to 255 scale, a brown.
    /// </summary>
    public static readonly Color REACHED_NUMBER = new(0.63529414f, 0.30980393f, 0.11764706f, 1f);

    public int Index => mIndex;

    private static PassManager Pass => PassManager.Instance;
    private static void HideAllBubbles() => GameFacade.Instance.SendNotification(NotiName.HIDE_ALL_PASS_REWARD_BUBBLE);

    protected override void Start()
    {
        Tap(leftBg, static row => row.OnLeftBgTap());
        Tap(rightBg, static row => row.OnRightBgTap());
        Tap(leftCollect, static row => { row.GetLeftRewards(); HideAllBubbles(); });
        Tap(rightCollect, static row => { row.GetRightRewards(); HideAllBubbles(); });
        Tap(rightGetPassBtn, static row =>
        {
            UIManager.Instance?.OpenUIWindow(PassMainView.PASS_BUY_VIEW, true, null);
            HideAllBubbles();
            row.mIsLeftBubbleDisplayed = false;
            row.mIsRightBubbleDisplayed = false;
        });
    }

    /// <summary>
    /// The row and its action travel as the subscription's state, so the handler can be static and
    /// captures nothing. AddTo ends the subscription together with the row's object.
    /// </summary>
    private void Tap(Component? target, Action<PassItem> action) =>
        target.OnPointerWithSoundClickAsObservable().Subscribe((this, action), static (_, s) => s.action(s.Item1)).AddTo(GameObject);

    private void OnLeftBgTap()
    {
        if (mIsLeftBubbleDisplayed) { HideAllBubbles(); mIsLeftBubbleDisplayed = false; return; }
        // An unlocked stage opens no preview; its reward is taken with the collect button instead.
        if (Pass.IsLeftIndexUnlock(mIndex)) return;
        // Must come before the bubble is activated: it starts by hiding all bubbles, this row's
        // included, and would close the one just opened.
        UpdateLeftRewards();
        leftItemRewardNode?.SetActive(true);
        mIsLeftBubbleDisplayed = true;
    }

    private void OnRightBgTap()
    {
        if (mIsRightBubbleDisplayed) { HideAllBubbles(); mIsRightBubbleDisplayed = false; return; }
        if (Pass.IsRightIndexUnlock(mIndex)) return;
        UpdateRightRewards();
        rightItemRewardNode?.SetActive(true);
        mIsRightBubbleDisplayed = true;
    }

    // ---- drawing ----

    public void InitLeftItem(PassItemInfo info)
    {
        mLeftItemInfo = info;
        // Starts from a clean row. InitNum later switches on the button or the check mark if the
        // stage and the collected state call for it.
        leftCollect?.GameObject.SetActive(false);
        leftGetChecked?.SetActive(false);
        leftMask?.SetActive(false);
        // A free box uses picture 1 whatever it contains, unlike the premium box, whose picture
        // grows with its contents.
        DrawReward(info, leftItemNode, leftCoinNode, leftBoxNode, leftItemImage, leftItemText, leftCoinText, leftBoxImage, GetBoxPngName(1));
    }

    public void InitRightItem(PassItemInfo info)
    {
        mRightItemInfo = info;
        rightCollect?.GameObject.SetActive(false);
        rightGetChecked?.SetActive(false);
        rightMask?.SetActive(false);
        rightLockFlag?.SetActive(!Pass.HasUnlockPass());
        int contents = info.containsItems?.Count ?? 0;
        // Two contents give picture 1, three give 2, and four or more give 3. A box without a list
        // passes -1, which GetBoxPngName raises to 1.
        DrawReward(info, rightItemNode, rightCoinNode, rightBoxNode, rightItemImage, rightItemText, rightCoinText, rightBoxImage, GetBoxPngName(contents - 1));
    }

    private static void DrawReward(PassItemInfo info, GameObject? itemNode, GameObject? coinNode, GameObject? boxNode,
        Image? itemImage, UIText? itemText, UIText? coinText, Image? boxImage, string boxPng)
    {
        // Tools and packs share the item node, so at most one of the three nodes is on. A type
        // outside these groups leaves them all off.
        bool item = info.itemType is ItemType.Undo or ItemType.Hint or ItemType.Swap or ItemType.Hammer or ItemType.Pack;
        itemNode?.SetActive(item);
        coinNode?.SetActive(info.itemType == ItemType.Coin);
        boxNode?.SetActive(info.itemType == ItemType.Box);
        switch (info.itemType)
        {
            case ItemType.Coin:
                if (coinText != null) coinText.Text = info.itemNum.ToString(CultureInfo.InvariantCulture);
                break;
            case ItemType.Box:
                if (boxImage != null) boxImage.Sprite = AssetLoader.LoadSprite(boxPng, Res.ATLAS_PASS);
                break;
            case ItemType.Pack:
                // An empty pack yields no sprite, and the picture then stays as it was.
                if (itemImage != null && GetPackImage(info) is { } pack) itemImage.Sprite = pack;
                // A pack has no single count to show. The tool branch below switches the label on
                // again, in case the same row is later drawn with a tool.
                itemText?.GameObject.SetActive(false);
                break;
            default:
                if (itemImage != null) itemImage.Sprite = AssetLoader.LoadSprite(ToolSpriteName(info.itemType), Res.ATLAS_COMMON);
                if (itemText != null)
                {
                    itemText.GameObject.SetActive(true);
                    itemText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", info.itemNum);
                }
                break;
        }
    }

    /// <summary>
    /// Hammer is the fallback arm, so a new tool type needs its own arm here or it will show the
    /// hammer.
    /// </summary>
    private static string ToolSpriteName(ItemType type) => type switch
    {
        ItemType.Undo => "tex_undo", ItemType.Hint => "tex_hint", ItemType.Swap => "tex_swap", _ => "tex_hammer",
    };

    /// <summary>
    /// The index is stored first because the four updates after it read mIndex.
    /// </summary>
    public void InitNum(int index)
    {
        mIndex = index;
        UpdatePassText();
        UpdateLockFlag();
        UpdateLeftCollectState();
        UpdateRightCollectState();
    }

    public void UpdatePassText()
    {
        // Row 0 comes before stage 1 and has no number, so it shows a star.
        if (passNumText != null) passNumText.Text = mIndex <= 0 ? "*" : mIndex.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateLockFlag()
    {
        rightLockFlag?.SetActive(!Pass.HasUnlockPass());
        // The current stage itself counts as reached: at stage 5, rows 0 to 5 get the reached look
        // and row 6 does not.
        bool reached = Pass.CurPassStage >= mIndex;
        if (passNumBg != null) passNumBg.Sprite = AssetLoader.LoadSprite(reached ? "tex_pass_main_reach" : "tex_pass_main_unreach", Res.ATLAS_PASS);
        if (passNumText != null) passNumText.Color = reached ? REACHED_NUMBER : Color.White;
    }

    public void UpdateLeftCollectState() =>
        DrawCollectState(Pass.IsFreeCollected(mIndex), leftCollect, leftCollectHintParticle, leftGetChecked, leftMask);

    /// <summary>
    /// Without the pass it returns early, and the button, check mark and mask stay off as
    /// InitRightItem left them.
    /// </summary>
    public void UpdateRightCollectState()
    {
        // Without the premium pass the right side keeps its locked look.
        if (!Pass.HasUnlockPass()) return;
        DrawCollectState(Pass.IsPayCollected(mIndex), rightCollect, rightCollectHintParticle, rightGetChecked, rightMask);
    }

    /// <summary>
    /// At stage 5, an uncollected row 4 shows the button and its particles, a collected row 4 the
    /// check mark and mask, and an uncollected row 6 none of them.
    /// </summary>
    private void DrawCollectState(bool collected, Button? collect, GameObject? particle, GameObject? check, GameObject? mask)
    {
        bool reached = Pass.CurPassStage >= mIndex;
        bool canCollect = !collected && reached;
        collect?.GameObject.SetActive(canCollect);
        particle?.SetActive(canCollect);
        check?.SetActive(collected);
        mask?.SetActive(collected);
    }

    // ---- preview bubbles ----

    public void UpdateLeftRewards()
    {
        HideAllBubbles();
        if (mLeftItemInfo == null) return;
        // No content list means a plain coin or tool reward, so the bubble shows a tip in place of
        // the slots.
        bool single = mLeftItemInfo.containsItems == null;
        leftItemListNode?.SetActive(!single);
        leftUnlockTips?.GameObject.SetActive(single);
        if (single) { SetWidth(leftItemRewardBgTrans, SINGLE_BUBBLE_WIDTH); return; }
        int n = FillSlots(leftItemRewards, mLeftItemInfo);
        // Each content adds 116 to a base of 180, with 450 as the minimum: two contents give 412
        // and are widened to 450, three give 528.
        SetWidth(leftItemRewardBgTrans, Math.Max(116 * n + 180, 450));
    }

    public void UpdateRightRewards()
    {
        HideAllBubbles();
        if (mRightItemInfo == null) return;
        bool pass = Pass.HasUnlockPass();
        bool single = mRightItemInfo.containsItems == null;
        rightItemListNode?.SetActive(!single);
        if (single)
        {
            SetWidth(rightItemRewardBgTrans, SINGLE_BUBBLE_WIDTH);
            bool reached = Pass.CurPassStage >= mIndex;
            // Exactly one of the three tips shows: the big one with the pass, and without it one
            // of the two small ones, chosen by whether the stage is reached. The button to get the
            // pass appears only without it.
            rightUnlockBigTips?.GameObject.SetActive(pass);
            rightUnlockSmallTips?.GameObject.SetActive(!pass && !reached);
            rightOnlyUnlockSmallTips?.GameObject.SetActive(!pass && reached);
            rightGetPassBtn?.GameObject.SetActive(!pass);
            return;
        }
        rightUnlockBigTips?.GameObject.SetActive(false);
        rightUnlockSmallTips?.GameObject.SetActive(false);
        rightOnlyUnlockSmallTips?.GameObject.SetActive(false);
        rightGetPassBtn?.GameObject.SetActive(!pass);
        int n = FillSlots(rightItemRewards, mRightItemInfo);
        // Three contents give a width of 538. The height is 308 without the pass, when the
        // get-pass button is shown, and 247 with it.
        if (rightItemRewardBgTrans != null) rightItemRewardBgTrans.SizeDelta = new Vector2(Math.Max(116 * n + 190, 450), pass ? 247 : 308);
        if (rightGetPassBtn != null) rightGetPassBtn.Transform.AnchoredPosition = new Vector2(0, -66);
    }

    /// <summary>Shows content j of a box or pack in slot j and hides the other slots; returns the number of contents.</summary>
    internal static int FillSlots(List<PassItemReward> slots, PassItemInfo info, int factor = 1)
    {
        // With three contents and five slots, slots 0 to 2 are filled, 3 and 4 are hidden, and 3
        // is returned. The callers size the bubble from that number.
        var contents = info.ToPairs(factor);
        for (int j = 0; j < slots.Count; j++)
        {
            bool used = j < contents.Count;
            slots[j].GameObject.SetActive(used);
            if (used) slots[j].UpdateItem((int)contents[j].Item1, contents[j].Item2);
        }
        return contents.Count;
    }

    internal static void SetWidth(RectTransform? rect, float width)
    {
        if (rect != null) rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
    }

    public void HideRewardBubble()
    {
        leftItemRewardNode?.SetActive(false);
        rightItemRewardNode?.SetActive(false);
    }

    public void HilightStageIndex(int index)
    {
        // The view passes the same index to each row in turn, so the old row's top line goes off
        // as the new one's comes on.
        highlightTopLine?.SetActive(index == mIndex);
        // The last row keeps its bottom line as it was.
        if (index < 30) highlightBottomLine?.SetActive(index == mIndex);
    }

    // ---- collecting ----

    /// <summary>The free reward through the reward window, marked collected as it is handed over.</summary>
    public void GetLeftRewards()
    {
        // Collecting comes first because the redraw reads the collected state back from
        // PassManager; the other way round the button would stay visible.
        Pass.CollectFree(mIndex);
        UpdateLeftCollectState();
    }

    public void GetRightRewards()
    {
        Pass.CollectPay(mIndex);
        UpdateRightCollectState();
    }

    public static List<(ItemType, int)> BuildRewardData(PassItemInfo info) => info.ToPairs();

    /// <summary>A pack shows its first tool with coins (its second content when the first is coins).</summary>
    public static Sprite? GetPackImage(PassItemInfo info)
    {
        var contents = info.containsItems;
        if (contents == null || contents.Count == 0) return null;
        // Coins followed by a hint give the hint picture. Coins alone stay coins, match no tool
        // name below and end at the coin icon.
        var kind = contents[0].itemType == ItemType.Coin && contents.Count > 1 ? contents[1].itemType : contents[0].itemType;
        string? name = kind switch
        {
            ItemType.Undo => "tex_undo_coin.png", ItemType.Hint => "tex_hint_coin.png",
            ItemType.Swap => "tex_swap_coin.png", ItemType.Hammer => "tex_hammer_coin.png", _ => null,
        };
        // A pack of coins alone shows the coin.
        return name != null ? AssetLoader.LoadSprite(name, Res.ATLAS_PASS) : AssetLoader.LoadSprite("tex_coin_icon", Res.ATLAS_COMMON);
    }

    /// <summary>
    /// The clamp keeps the name within pictures 1 to 3: 0 gives 1 and 5 gives 3.
    /// </summary>
    public static string GetBoxPngName(int containsItemNum) =>
        string.Format(CultureInfo.InvariantCulture, "tex_pass_main_box_{0}.png", Math.Clamp(containsItemNum, 1, 3));
}

/// <summary>The row after the last stage: a bonus box every block of points, collected with the premium pass.</summary>
public sealed class PassSpecialRewardItem : Component
{
    public Image? bg;
    public Button? collectBtn;
    public Image? boxBg;
    public GameObject? numParent;
    public UIText? numText;
    public GameObject? lockFlag, grayMask;
    public UIText? tipsText;
    public GameObject? spRewardBubble;
    public List<PassItemReward> spRewards = new();
    public RectTransform? spRewardBgTrans;

    private PassItemInfo? mSpItemInfo;

    protected override void Awake()
    {
        // The contents are built once and reused by each preview. The slots stay hidden until
        // ShowRewardPreview fills them.
        mSpItemInfo = PassManager.Instance.BuildPassItemInfo(PassManager.SPECIAL_ROW);
        foreach (var slot in spRewards) slot.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        bg.OnPointerWithSoundClickAsObservable().Subscribe(this, static (_, s) => s.HidePreviewBubble()).AddTo(GameObject);
        boxBg.OnPointerWithSoundClickAsObservable().Subscribe(this, static (_, s) =>
        {
            // Asks the bubble itself whether it is open instead of keeping a flag, so a bubble
            // closed by the view or by a drag reopens on the next tap.
            if (s.spRewardBubble is { ActiveSelf: true }) s.HidePreviewBubble();
            else s.ShowRewardPreview();
        }).AddTo(GameObject);
        collectBtn.OnPointerWithSoundClickAsObservable().Subscribe(this, static (_, s) => s.GetRewards()).AddTo(GameObject);
    }

    /// <summary>The locked look: grey, padlock, the tip in place of the count.</summary>
    public void UpateItemWhenUnlock()
    {
        // Sets the same five parts as UpdateNum to the opposite look or to their empty state, so
        // either method can follow the other with nothing left over.
        HidePreviewBubble();
        grayMask?.SetActive(true);
        lockFlag?.SetActive(true);
        numParent?.SetActive(false);
        tipsText?.GameObject.SetActive(true);
        collectBtn?.GameObject.SetActive(false);
    }

    public void UpdateItem()
    {
        HidePreviewBubble();
        UpdateNum();
    }

    public void UpdateNum()
    {
        grayMask?.SetActive(false);
        lockFlag?.SetActive(false);
        // Boxes earned so far minus those already taken: 5 earned and 3 taken leave 2 to collect.
        // At zero or below, the tip replaces the count and the button.
        int n = PassManager.Instance.ComputePassSpecialRewardNum() - (GameFacade.Instance.UserProxy?.HasGotPassSpecialRewardNum ?? 0);
        bool any = n > 0;
        numParent?.SetActive(any);
        collectBtn?.GameObject.SetActive(any);
        tipsText?.GameObject.SetActive(!any);
        if (any && numText != null) numText.Text = n.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowRewardPreview()
    {
        if (spRewardBubble == null) return;
        spRewardBubble.SetActive(true);
        // Without the contents the bubble still opens, with the slots hidden since Awake.
        if (mSpItemInfo == null) return;
        int n = PassItem.FillSlots(spRewards, mSpItemInfo);
        PassItem.SetWidth(spRewardBgTrans, Math.Max(116 * n + 190, 450));
    }

    public void HidePreviewBubble() => spRewardBubble?.SetActive(false);

    /// <summary>Every bonus box earned and not yet collected, in one grant.</summary>
    public void GetRewards()
    {
        HidePreviewBubble();
        if (mSpItemInfo == null) return;
        // Collects before the count is redrawn, since UpdateNum works out what is left from the
        // user's updated total.
        PassManager.Instance.CollectSpecial();
        UpdateNum();
    }

    public static List<(ItemType, int)> BuildRewardData(PassItemInfo info, int factor) => info.ToPairs(factor);
}

/// <summary>
/// The pass screen: 31 stage rows with their free and premium rewards, the stage bar and timer, the bonus-box row
/// after the last stage. Opened without animation from home (which it returns to), the level screen and the
/// board's pass star.
/// </summary>
public sealed class PassMainView : UIWindowBase
{
    /// <summary>
    /// A row's position in this list is its stage index, so the order matters.
    /// </summary>
    public List<PassItem> passItems = new();
    public Button? activateBtn;
    /// <summary>Shown in the activate button's place once the pass is owned.</summary>
    public GameObject? passActiveNode;
    public UIText? timerText, nextStageText;
    public Image? stageProgress;
    public Button? close, help;
    public ScrollRect? passRect;
    public Image? goldenTicket;
    public UIText? progressText;
    public ScrollRect? scrollRect;
    public PassSpecialRewardItem? specialRewardItem;
    public UIText? specialRewardInfoText;

    public const string PASS_MAIN_VIEW = WindowKeys.PASS_MAIN_VIEW;
    public const string PASS_BUY_VIEW = WindowKeys.PASS_BUY_VIEW;
    public const string PASS_HELP_VIEW = "Tallyburst.PassHelpView";
    /// <summary>
    /// ScrollPos multiplies this by a row index, so it has to match the height the rows really have
    /// in the layout.
    /// </summary>
    public const float ROW_HEIGHT = 343f;

    private static PassManager Pass => PassManager.Instance;

    /// <summary>
    /// Takes the same way out as the close button, so going back also brings up home when no game
    /// runs.
    /// </summary>
    public override void OnBackPressed() => ClosePassMainView();

    public override void OnOpen()
    {
        base.OnOpen();
        if (specialRewardInfoText != null)
            specialRewardInfoText.Text = I18N.T("UI_PASS_EXTRA_DESC").Replace("%n%", LevelWindows.Grouped(Pass.PassSpecialRewardScore), StringComparison.Ordinal);
        // Runs before the stage, rows and bar are read, so they are drawn from the state it
        // leaves.
        Pass.CheckPassValid();
        RefreshActivateBtn();
        // The stage being worked towards, not the one reached: 0 gives 1, 29 gives 30, and 30
        // gives 31, which stands for past the last stage.
        int stage = Math.Clamp(Pass.CurPassStage + 1, 1, 31);
        for (int i = 0; i < passItems.Count; i++)
        {
            var row = passItems[i];
            if (i >= ConstDefine.PASS_ITEM_NUM) { row.GameObject.SetActive(false); continue; }
            row.GameObject.SetActive(true);
            if (Pass.BuildPassItemInfo(i) is { } free) row.InitLeftItem(free);
            // Premium rewards use the same row numbers, shifted by PAY_PASS_ID_START.
            if (Pass.BuildPassItemInfo(ConstDefine.PAY_PASS_ID_START + i) is { } pay) row.InitRightItem(pay);
            row.InitNum(i);
        }
        if (stage <= 30)
        {
            HilightStageIndex();
            if (stageProgress != null) stageProgress.FillAmount = Pass.GetStageProgressPercent();
            // Before the last stage is reached the bonus row stays locked, even when the pass is
            // owned.
            specialRewardItem?.UpateItemWhenUnlock();
            if (progressText != null) progressText.Text = Pass.GetStageProgressText();
        }
        else
        {
            DrawSpecialRow();
            var (text, fill) = Pass.GetStageProgressWhenReachMax();
            if (progressText != null) progressText.Text = text;
            if (stageProgress != null) stageProgress.FillAmount = fill;
        }
        if (nextStageText != null) nextStageText.Text = stage <= 30 ? stage.ToString(CultureInfo.InvariantCulture) : "*";
        PassCountdown.Show(timerText);
        // The layout settles this frame; the row is scrolled to on the next.
        Delay(0f, () => { if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1f - ScrollPos(stage); });
    }

    /// <summary>
    /// Used only past the last stage, where owning the pass alone decides whether the row is open.
    /// </summary>
    private void DrawSpecialRow()
    {
        if (Pass.HasUnlockPass()) specialRewardItem?.UpdateItem();
        else specialRewardItem?.UpateItemWhenUnlock();
    }

    public void RefreshActivateBtn()
    {
        // With no user data the pass counts as not owned, and the activate button shows.
        bool owned = GameFacade.Instance.UserProxy is { HasUnlockPass: true };
        activateBtn?.GameObject.SetActive(!owned);
        passActiveNode?.SetActive(owned);
    }

    public void HilightStageIndex()
    {
        // Stops at 30, where OnOpen goes on to 31, because there is no stage row 31 to highlight.
        int index = Math.Clamp(Pass.CurPassStage + 1, 1, 30);
        for (int i = 0; i < passItems.Count && i < ConstDefine.PASS_ITEM_NUM; i++) passItems[i].HilightStageIndex(index);
    }

    /// <summary>
    /// Buying the pass can make the premium side of each reached stage collectable at once, so the
    /// rows are all redrawn, not just the current one.
    /// </summary>
    public void UpdatePassUnlock()
    {
        foreach (var row in passItems)
        {
            row.UpdatePassText();
            row.UpdateLockFlag();
            row.UpdateLeftCollectState();
            row.UpdateRightCollectState();
        }
        // Past the last stage the bonus row opens with the pass too.
        if (Pass.CurPassStage >= 30) DrawSpecialRow();
    }

    public void HideAllPassRewardBubble()
    {
        foreach (var row in passItems) row.HideRewardBubble();
        specialRewardItem?.HidePreviewBubble();
    }

    /// <summary>Back to the level when a game runs, else to home (which then skips its start popups).</summary>
    public void ClosePassMainView()
    {
        // Home opens before this window closes, so the player is not left without a screen in
        // between.
        if (GameManager.Instance.GameState != GameState.Running)
            UIManager.Instance?.OpenUIWindow(LevelWindows.HOME_PAGE_UI, false, null)?.Refresh(HomePageUI.ARG_FROM_PASS_MAIN_VIEW);
        UIManager.Instance?.CloseUIWindow(this, false, null);
    }

    /// <summary>
    /// The scroll fraction that ends row <paramref name="currentChildIndex"/> at the viewport's middle, with the
    /// row before it (the last one reached) kept whole at the top when the viewport holds fewer than four rows.
    /// </summary>
    public float ScrollPos(int currentChildIndex)
    {
        if (scrollRect?.Content is not { } content || scrollRect.Viewport is not { } viewport) return 0f;
        float viewH = viewport.Rect.Height, contentH = content.Rect.Height;
        // Content that fits the viewport needs no scrolling, and the division below would
        // otherwise get zero or a negative number.
        if (contentH <= viewH) return 0f;
        // The smaller offset wins. For row 10 in a viewport of 1000 the terms are 3273 and 3087,
        // so row 9 sits at the top; at 1600 they are 2973 and 3087, so row 10 ends at the middle.
        // They meet at 1372, four rows.
        float offset = Math.Min(currentChildIndex * ROW_HEIGHT - (viewH * 0.5f - ROW_HEIGHT), (currentChildIndex - 1) * ROW_HEIGHT);
        // Here 0 is the top of the list and 1 the bottom; OnOpen subtracts the result from 1 for
        // the scroll position. The clamp catches negative offsets of the first rows.
        return Math.Clamp(offset / (contentH - viewH), 0f, 1f);
    }
}

public sealed class PassMainViewMediator : Mediator
{
    public const string NAME = "PassMainViewMediator";
    public PassMainViewMediator(PassMainView view) : base(NAME, view) { }
    private PassMainView View => (PassMainView)ViewComponent!;

    /// <summary>
    /// A notification handled below must also be listed here, or it never reaches
    /// HandleNotification.
    /// </summary>
    public override string[] ListNotificationInterests() => new[]
    {
        NotiName.UPDATE_PASS_UNLOCK, NotiName.HIDE_ALL_PASS_REWARD_BUBBLE, NotiName.REFRESH_ACTIVATE_BTN_STATE, NotiName.UPDATE_HILIGHT_PASS_INDEX,
        NotiName.ONE_SECOND_INTERVAL,
    };

    public override void HandleNotification(INotification notification)
    {
        // The countdown gets each notification first, and a true result means it is dealt with and
        // the switch is skipped.
        if (PassCountdown.Tick(notification, View, View.timerText)) return;
        switch (notification.Name)
        {
            case NotiName.UPDATE_PASS_UNLOCK: View.UpdatePassUnlock(); break;
            case NotiName.HIDE_ALL_PASS_REWARD_BUBBLE: View.HideAllPassRewardBubble(); break;
            case NotiName.REFRESH_ACTIVATE_BTN_STATE: View.RefreshActivateBtn(); break;
            case NotiName.UPDATE_HILIGHT_PASS_INDEX: View.HilightStageIndex(); break;
        }
    }

    public override void OnRegister()
    {
        base.OnRegister();
        var v = View;
        // Bubbles belong to rows, so they close as soon as the list is dragged.
        v.passRect.OnBeginDragAsObservable().Subscribe(v, static (_, view) => view.HideAllPassRewardBubble()).AddTo(v.GameObject);
        v.goldenTicket.OnPointerWithSoundClickAsObservable().Subscribe(v, static (_, view) =>
        {
            // The ticket stays on screen after the purchase, so it checks for the pass itself; the
            // activate button is hidden by then.
            if (PassManager.Instance.HasUnlockPass()) return;
            OpenBuy(view);
        }).AddTo(v.GameObject);
        LevelWindows.Bind(v.activateBtn, v, () => OpenBuy(v));
        LevelWindows.Bind(v.close, v, v.ClosePassMainView);
        LevelWindows.Bind(v.help, v, () => UIManager.Instance?.OpenUIWindow(PassMainView.PASS_HELP_VIEW, true, null));
    }

    private static void OpenBuy(PassMainView view)
    {
        // Closes the previews first, so none is still open when the player returns from the buy
        // window.
        view.HideAllPassRewardBubble();
        UIManager.Instance?.OpenUIWindow(PassMainView.PASS_BUY_VIEW, true, null);
    }
}
