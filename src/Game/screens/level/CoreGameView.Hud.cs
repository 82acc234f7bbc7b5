/*
 * Writes the game's state into the level screen's display. Opening or restarting the level runs
 * the refresh methods here, which read the controller through Game and the player's stock and
 * progress through User, then set texts, sprites and active flags. Score is the stateful part: a
 * clear is counted in the controller first, its popup flies, and the landing rolls the shown
 * number towards the controller's total. Targets map onto the slots of targetItems by position,
 * and the level number decides which tools are unlocked, counted or introduced.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The level screen's heads-up display: level label, score and popups, pairs left, coins, targets, tools.</summary>
public sealed partial class CoreGameView
{
    public const float SCORE_ROLL_SECONDS = 0.2f;

    /// <summary>
    /// The references from here to hammerBtn may be unset, so code using them tests for null first
    /// and skips that part of the display.
    /// </summary>
    public GameObject? hammerLock, swapLock, undoLock, hintLock;
    public Image? itemGuideMask;
    public GameObject? itemGuideTipsNode;
    public UIText? itemGuideText;
    public RectTransform? itemGuideHand;
    public RectTransform? freeFlag;
    public RectTransform? circleFlag;
    public GameObject? passCollectFlagNode;
    public UIText? passCollectNumText;
    public GameObject? passNode;
    public Image? passNodeClickArea;
    public Image? passStageProgress;
    public UIText? coinText;
    public Image? shopEntry;
    public GameObject? targetItemNode;
    /// <summary>
    /// The position in this list is the slot number. UpdateTargetView fills slots from 0 upwards
    /// and UpdateSpecialTarget finds a slot again by the same count, so reordering the list moves
    /// targets on screen.
    /// </summary>
    public List<TargetItem> targetItems = new();
    public GameObject? itemNode;
    public Button? pause, playHelp, undo, hint;
    public RectTransform? undoAddBg, undoNumBg, hintAddBg, hintNumBg, swapAddBg, swapNumBg, hammerAddBg, hammerNumBg;
    public UIText? undoNumText, hintNumText, swapNumText, hammerNumText;
    public UIText? scoreText;
    public GameObject? swapNode;
    public Button? swapBtn, closeSwapBtn;
    public GameObject? hammerNode;
    public Button? hammerBtn, closeHammerBtn;

    /// <summary>
    /// Stays set after a jump has run out by itself, so non-null means a jump was started since the
    /// last StopItemJump, not that one is still playing.
    /// </summary>
    [NonCopied] private Sequence? mItemJumpSeq;
    // Counts score resets: a popup of an earlier game that lands after a reset shows nothing.
    [NonCopied] private int mScoreEpoch;

    /// <summary>
    /// Looked up afresh on each read and possibly null; readers supply a fallback such as level 1
    /// or a stock of 0.
    /// </summary>
    private static UserProxy? User => GameFacade.Instance.UserProxy;
    /// <summary>
    /// Groups digits by the player's culture, for example 12345 as "12,345" in US English. Score
    /// and coins use it, while level numbers and badge counts are written with the invariant
    /// culture.
    /// </summary>
    private static string N0(int n) => n.ToString("N0", CultureInfo.CurrentCulture);

    // ---- level label and backgrounds ----

    public const int ENDLESS_LEVEL = 3000;

    /// <summary>The label of a level by game type: "Lv.N", past the last level the endless text (never for events).</summary>
    public static string LevelLabel(GameType type, int levelNumber) =>
        type != GameType.Event && levelNumber > ENDLESS_LEVEL
            ? I18N.T("UI_COMMON_ENDLESS")
            : string.Format(CultureInfo.InvariantCulture, "Lv.{0}", levelNumber);

    public void UpdateLevelText()
    {
        var type = Game.GameType;
        var user = User;
        // Event and hard games have their own level counters, with 1 standing in when there is no
        // user. LevelLabel gets the type too, so hard level 3001 reads as endless while event
        // level 3001 stays "Lv.3001".
        int n = type switch
        {
            GameType.Event => user?.CurEventLevel ?? 1,
            GameType.Hard => user?.CurHardLevel ?? 1,
            _ => Game.Services.CurLevel,
        };
        var (label, strip) = type switch
        {
            GameType.Event => (new Color(0.06f, 0.43f, 0.40f), new Color(0f, 0.17f, 0.16f)),
            GameType.Hard => (new Color(0.36f, 0.29f, 0.42f), new Color(0.19f, 0.04f, 0.22f)),
            _ => (new Color(0.09f, 0.25f, 0.45f), new Color(0.04f, 0.06f, 0.09f)),
        };
        if (level != null)
        {
            level.Text = LevelLabel(type, n);
            level.Color = label;
        }
        // The strip's colour sits on the Image of the rowMask object, which is found by component
        // because there is no field for it.
        var stripImage = rowMask?.GameObject.GetComponent<Image>();
        if (stripImage != null) stripImage.Color = strip;
    }

    public void UpdateTitleBg()
    {
        // One switch yields the three sprite names and the zone colour together, so a new game
        // type needs a full set of four; without its own case it takes the normal look.
        var (title, score, target, zone) = Game.GameType switch
        {
            GameType.Hard => ("tex_game_title_hard_bg", "tex_score_hard_bg", "tex_target_hard_bg", new Color(0.18f, 0.10f, 0.26f)),
            GameType.Event => ("tex_game_title_advanture_bg", "tex_score_advanture_bg", "tex_target_advanture_bg", new Color(0.05f, 0.25f, 0.24f)),
            _ => ("tex_game_title_bg", "tex_score_normal_bg", "tex_target_normal_bg", new Color(0.10f, 0.18f, 0.24f)),
        };
        if (titleBg != null) titleBg.Sprite = AssetLoader.LoadSprite(title, Res.ATLAS_COMMON);
        if (scoreBg != null) scoreBg.Sprite = AssetLoader.LoadSprite(score, Res.ATLAS_COMMON);
        if (targetBg != null) targetBg.Sprite = AssetLoader.LoadSprite(target, Res.ATLAS_COMMON);
        if (scrollViewImage != null) scrollViewImage.Color = zone;
    }

    // ---- score ----

    public void ResetScore()
    {
        mScoreEpoch++;
        SetShownScore(0);
    }

    /// <summary>
    /// Shows the score. A positive score is a landed popup: the number shown rolls up by it in 0.2 s, never past the
    /// controller's score (which already holds it: a clear's points count when the clear happens). Zero or less
    /// shows the controller's score at once.
    /// </summary>
    public void UpdateScore(Vector3 pos, int score)
    {
        if (score <= 0) { SetShownScore(Game.Score); return; }
        if (scoreText == null) return;
        // Starts from the number on screen, not from the previous goal, so a popup landing
        // mid-roll causes no jump. With 60 on screen, a goal of 100, 20 points landing and a
        // controller score of 150, the number rolls from 60 to 120.
        int from = mRolledScore;
        mShownScore = Math.Min(mShownScore + score, Game.Score);
        int to = mShownScore;
        // Ends the roll still under way; otherwise two tweens would write different numbers into
        // the same text.
        Tweens.Kill(scoreText);
        var self = this;
        // The tweened value is floored to whole points, so the completion step writes the exact
        // goal in case the last float falls just short of it.
        Tweens.Float(from, to, SCORE_ROLL_SECONDS, x => self.ShowRolled((int)MathF.Floor(x))).SetTarget(scoreText)
            .OnComplete(() => self.ShowRolled(to));
    }

    // The score the display is heading for (the popups landed so far) and the number it shows now.
    [NonCopied] private int mShownScore, mRolledScore;

    /// <summary>
    /// Sets goal and shown number together, and may lower them, unlike a landed popup. The running
    /// roll is killed first, or its next step would overwrite the new number.
    /// </summary>
    private void SetShownScore(int score)
    {
        mShownScore = score;
        if (scoreText != null) Tweens.Kill(scoreText);
        ShowRolled(score);
    }

    /// <summary>
    /// Records the number even when there is no text, so mRolledScore remains the valid starting
    /// point for the next roll.
    /// </summary>
    private void ShowRolled(int value)
    {
        mRolledScore = value;
        if (scoreText != null) scoreText.Text = N0(value);
    }

    /// <summary>A clear's points: counted now, shown by a popup that rises from the clear and lands on the score.</summary>
    public void PlayClearScoreAnim(Vector3 pos, int score)
    {
        // Must come before the popup: UpdateScore caps the shown number at Game.Score, so points
        // not yet counted would be cut off on landing.
        LevelScreenRules.CountPoints(Game, score);
        var go = PoolManager.Instance?.Take(Res.PREFAB_SCORE_ITEM);
        var item = go?.GetComponent<ScoreItem>();
        // Without a usable popup the points go to the display at once, so the shown score still
        // catches up with the controller.
        if (go == null || item == null) { UpdateScore(pos, score); return; }
        var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        canvas.SetLayer(nameof(UIType.GameUI), 999);
        go.TransparentChildren();
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        // The world position is set after parenting and the local reset, since either of those
        // would move the popup away from the clear.
        go.Transform.Position = pos;
        go.SetActive(true);
        item.Init(score);
        int epoch = mScoreEpoch;
        var self = this;
        item.PlayFlyAnim(scoreText != null ? scoreText.Transform.Position : Vector3.Zero, () =>
        {
            // The epoch check guards the score alone. A popup launched at epoch 3 that lands at
            // epoch 4 adds nothing, yet it is still hidden and returned to the pool below.
            if (epoch == self.mScoreEpoch) self.UpdateScore(pos, score);
            go.SetActive(false);
            PoolManager.Instance?.Return(Res.PREFAB_SCORE_ITEM, go);
        });
    }

    // ---- pairs, coins, pass ----

    public static string PairsText(int pairs) => pairs > 5 ? "5+" : pairs.ToString(CultureInfo.InvariantCulture);

    /// <summary>Recounts the pairs and shows them, then the win check and the loss check run, in that order.</summary>
    public void UpdateClearablePairs()
    {
        LevelScreenRules.RefreshPairs(Game, mShowPairs ??= ShowPairs);
    }

    /// <summary>
    /// Made on the first recount and kept, so later recounts reuse one delegate instead of
    /// allocating another.
    /// </summary>
    [NonCopied] private Action<int>? mShowPairs;

    private void ShowPairs(int pairs)
    {
        if (clearableText != null) clearableText.Text = PairsText(pairs);
    }

    public void UpdateCoinText()
    {
        if (coinText != null) coinText.Text = N0(User?.CoinNum ?? 0);
    }

    public const int PASS_ENTRY_LEVEL = 26;

    /// <summary>The pass entry shows from level 26 while a pass runs, with its stage bar and uncollected count.</summary>
    public void UpdatePassNodeVisible()
    {
        var pass = PassManager.Instance;
        if (Game.Services.CurLevel >= PASS_ENTRY_LEVEL)
        {
            pass.CheckPassValid();
            if (!pass.IsPassEnd())
            {
                // Bar and count are filled before the node is activated, so it does not appear
                // with old values. A level below 26 and an ended pass both fall through to the
                // hiding line at the end.
                UpdatePassStageProgress();
                UpdateUnCollectedPassNum();
                passNode?.SetActive(true);
                return;
            }
        }
        passNode?.SetActive(false);
    }

    public void UpdatePassStageProgress()
    {
        if (passStageProgress != null) passStageProgress.FillAmount = PassManager.Instance.GetStageProgressPercent();
    }

    public void UpdateUnCollectedPassNum()
    {
        int n = PassManager.Instance.GetUnCollectedPassNum();
        // At zero the badge is hidden and its text keeps the old number, which is rewritten before
        // it matters, as soon as the count is positive again.
        passCollectFlagNode?.SetActive(n > 0);
        if (n > 0 && passCollectNumText != null) passCollectNumText.Text = n.ToString(CultureInfo.InvariantCulture);
    }

    // ---- targets ----

    /// <summary>The target list at a level's start: an element introduction, a tool introduction or the banner.</summary>
    public void FillTargetItems()
    {
        // UpdateTargetView shows the slots it fills but hides none, so slots left from a level
        // with more targets must be hidden first.
        foreach (var slot in targetItems) slot?.Hide();
        UpdateTargetView(false);
        var game = Game;
        int lv = game.Services.CurLevel;
        // CurLevel is the normal game's level whatever is being played, so the level tests below
        // also need this flag; otherwise a hard game would set off introductions meant for normal
        // levels.
        bool normal = game.GameType == GameType.Normal;
        var user = User;
        if (Guides.IsShownNewGameplayGuideLevel())
        {
            ShowTargetListAtRest();
            if (normal && lv == 6) PutBubble();
            // The ladybirds' introduction levels put theirs on the introduction's cell.
            Guides.PutLadybirds();
            Guides.StartElementIntroduction(this);
            // Introductions need the player's taps, so a touch lock still in force is lifted here.
            // The banner branch does the opposite and locks touch before its animation.
            UIManager.Instance?.ForceUnlockTouch();
        }
        else if (normal && user != null && ToolIntroduction(lv, user) is { } tool)
        {
            ShowTargetListAtRest();
            if (lv is 8 or 10) PutBubble();
            Guides.StartToolIntroduction(this, tool);
            UIManager.Instance?.ForceUnlockTouch();
        }
        else
        {
            targetItemNode?.SetActive(false);
            UIManager.Instance?.LockTouch();
            PrepareBannerDropAnim();
        }
        // The flag depends on the level alone, not on whether the introduction has ended, so
        // replaying level 8 shows the hammer's flag again. Level 12 has a flag but no entry in
        // ToolIntroduction, so it takes the banner branch above.
        if (normal)
        {
            switch (lv)
            {
                case 8: ShowHammerFreeFlag(); break;
                case 10: ShowSwapFreeFlag(); break;
                case 12: ShowUndoFreeFlag(); break;
                case 14: ShowHintFreeFlag(); break;
                default: HideAllItemGuideNodes(); break;
            }
        }
    }

    /// <summary>The tool a normal level introduces while its introduction has not ended.</summary>
    private static ItemType? ToolIntroduction(int lv, UserProxy user) => lv switch
    {
        8 when !user.HammerGuideEnd => ItemType.Hammer,
        10 when !user.SwapGuideEnd => ItemType.Swap,
        14 when !user.HintGuideEnd => ItemType.Hint,
        _ => null,
    };

    private void ShowTargetListAtRest()
    {
        if (targetItemNode == null) return;
        targetItemNode.SetActive(true);
        targetItemNode.Transform.AnchoredPosition = Vector2.Zero;
    }

    public void UpdateTargetView(bool playSound)
    {
        int slot = 0;
        foreach (var t in Game.Targets)
        {
            // A null target uses up no slot: targets A, null, B land in slots 0 and 1. Targets
            // beyond the last slot are not shown.
            if (t == null) continue;
            if (slot >= targetItems.Count) break;
            var item = targetItems[slot++];
            if (item == null) continue;
            item.Show();
            item.SetTarget(t, playSound);
        }
    }

    public void UpdateSpecialTarget(TargetEntity? targetEntity)
    {
        if (targetEntity == null) return;
        int slot = 0;
        foreach (var t in Game.Targets)
        {
            if (t == null) continue;
            // Counted before the type test so that numbering matches UpdateTargetView. With
            // targets A, null, B, an update for B reaches slot 1.
            int index = slot++;
            if (t.type != targetEntity.type || index >= targetItems.Count) continue;
            targetItems[index]?.SetTarget(t, true);
        }
        // The win check runs even when no slot matched, since the display may have fewer slots
        // than there are targets; a null entity returns before it.
        Game.GameWinHandler();
    }

    public void ShowGameTargetNode() => targetItemNode?.SetActive(true);

    // ---- tools ----

    /// <summary>Which tools are open at the player's normal level (hammer, swap, undo, hint).</summary>
    public static (bool hammer, bool swap, bool undo, bool hint) ToolsOpen(int lv) => (lv >= 8, lv >= 10, lv >= 12, lv >= 14);

    /// <summary>Which tools show their count (from the level after their introduction).</summary>
    public static (bool hammer, bool swap, bool undo, bool hint) ToolCountsShown(int lv) => (lv >= 9, lv >= 11, lv >= 13, lv >= 15);

    public void UpdateToolData() => UpdateItemLock();

    public void UpdateItemLock()
    {
        // Lock and count follow different thresholds. At level 8 the hammer is unlocked but shows
        // neither count nor plus badge; from level 9 it shows one of them.
        int lv = Game.Services.CurLevel;
        var open = ToolsOpen(lv);
        hammerLock?.SetActive(!open.hammer);
        swapLock?.SetActive(!open.swap);
        undoLock?.SetActive(!open.undo);
        hintLock?.SetActive(!open.hint);
        var shown = ToolCountsShown(lv);
        var user = User;
        ShowToolCount(shown.hammer, user?.HammerItemNum ?? 0, hammerAddBg, hammerNumBg, hammerNumText);
        ShowToolCount(shown.swap, user?.SwapItemNum ?? 0, swapAddBg, swapNumBg, swapNumText);
        ShowToolCount(shown.undo, user?.UndoItemNum ?? 0, undoAddBg, undoNumBg, undoNumText);
        ShowToolCount(shown.hint, user?.HintItemNum ?? 0, hintAddBg, hintNumBg, hintNumText);
    }

    /// <summary>
    /// Leaves at most one badge visible: none while counts are not shown, the plus badge at a stock
    /// of zero or less, and the number badge otherwise.
    /// </summary>
    private void ShowToolCount(bool shown, int stock, RectTransform? addBg, RectTransform? numBg, UIText? numText)
    {
        if (!shown)
        {
            addBg?.GameObject.SetActive(false);
            numBg?.GameObject.SetActive(false);
            return;
        }
        addBg?.GameObject.SetActive(stock <= 0);
        numBg?.GameObject.SetActive(stock > 0);
        if (stock <= 0 || numText == null) return;
        numText.Text = stock.ToString(CultureInfo.InvariantCulture);
        if (numBg != null) UpdateToolNumberRect(stock, numBg, numText);
    }

    /// <summary>The count badge's font size and width by the count (null keeps the font size).</summary>
    public static (float? fontSize, float width) ToolBadge(int itemNum) => itemNum switch
    {
        <= 9 => (45f, 100f),
        <= 99 => (40f, 100f),
        <= 998 => (39f, 130f),
        _ => (null, 130f),
    };

    public void UpdateToolNumberRect(int itemNum, RectTransform trans, UIText itemText)
    {
        var (font, width) = ToolBadge(itemNum);
        // A count of 250 gives size 39 and width 130. From 999 up the size is null, so the text
        // keeps whatever size it had before and the width alone is set.
        if (font is { } f) itemText.FontSize = f;
        trans.SizeDelta = new Vector2(width, 100f);
    }

    public void HideAllItemGuideNodes()
    {
        itemGuideMask?.Hide();
        freeFlag?.GameObject.SetActive(false);
    }

    public void CloseSwapAndResetState()
    {
        // Panel, tool bar and OpType change together; leaving one out would make the screen and
        // the controller disagree on whether a swap is in progress.
        swapNode?.SetActive(false);
        itemNode?.SetActive(true);
        Game.OpType = OperationType.None;
        Game.CancelSwapAnim();
    }

    public void CloseHammerAndResetState()
    {
        hammerNode?.SetActive(false);
        itemNode?.SetActive(true);
        Game.OpType = OperationType.None;
        Game.CancelHammerAnim();
    }

    /// <summary>The first tool in stock of hammer, swap and hint jumps; with none in stock the hammer.</summary>
    public void ItemJumpLogic()
    {
        var user = User;
        Button? b = (user?.HammerItemNum ?? 0) > 0 ? hammerBtn
            : (user?.SwapItemNum ?? 0) > 0 ? swapBtn
            : (user?.HintItemNum ?? 0) > 0 ? hint
            : hammerBtn;
        // If the chosen tool's button is missing, nothing jumps; the choice does not move on to
        // the next tool in stock.
        JumpItemTips(b?.Transform);
    }

    public void JumpItemTips(RectTransform? jumpTrans)
    {
        if (jumpTrans == null) return;
        // Stops the earlier jump first, which also puts its button back at rest; otherwise that
        // button could be left raised and enlarged.
        StopItemJump();
        var seq = Tweens.Sequence().SetTarget(jumpTrans);
        // Move and scale are joined in pairs, so one pass takes 0.4 s up, 0.5 s down and 1 s of
        // rest, 1.9 s in total. The way down ends at local height 0 and scale 1, the same rest
        // pose ResetItemBtn sets.
        seq.Append(jumpTrans.TweenLocalMoveY(60f, 0.4f).SetEase(Ease.OutCubic));
        seq.Join(jumpTrans.TweenScale(1.5f, 0.4f).SetEase(Ease.OutCubic));
        seq.Append(jumpTrans.TweenLocalMoveY(0f, 0.5f).SetEase(Ease.OutBounce));
        seq.Join(jumpTrans.TweenScale(1f, 0.5f).SetEase(Ease.OutBounce));
        seq.AppendInterval(1f);
        seq.SetLoops(2);
        mItemJumpSeq = seq;
    }

    public void StopItemJump()
    {
        if (mItemJumpSeq == null) return;
        mItemJumpSeq.Kill();
        mItemJumpSeq = null;
        // A killed sequence can leave its button in mid-air, so the rest pose is restored by hand.
        ResetItemBtn();
    }

    public void ResetItemBtn()
    {
        // These are the three buttons ItemJumpLogic can choose. Another button given to
        // JumpItemTips would also have to be listed here to be put back after a stop.
        foreach (var b in new[] { hammerBtn, swapBtn, hint })
        {
            if (b == null) continue;
            var t = b.Transform;
            t.LocalPosition = new Vector3(t.LocalPosition.X, 0f, 0f);
            t.LocalScale = Vector3.One;
        }
    }

    public const float BANNER_SCREEN_RATIO = 1.77f;

    /// <summary>The banner hides on a tool introduction level; otherwise it shows on a tablet or a tall enough screen.</summary>
    public void RefreshBanner()
    {
        var user = User;
        int lv = Game.Services.CurLevel;
        // Unlike ToolIntroduction, this includes undo at level 12, and it looks at the level
        // without the game type.
        bool introduction = user != null && ((lv == 8 && !user.HammerGuideEnd) || (lv == 10 && !user.SwapGuideEnd)
            || (lv == 12 && !user.UndoGuideEnd) || (lv == 14 && !user.HintGuideEnd));
        if (introduction) { GameAdsManager.Instance.HideBanner(); return; }
        // The ratio is height over width, so 1920 by 1080 (about 1.78) qualifies. When the test
        // fails, the banner is left as it was rather than hidden.
        if (GameObject.ActiveInHierarchy && (AdsManager.Instance.Network.IsTablet || ScreenRatio >= BANNER_SCREEN_RATIO))
            GameAdsManager.Instance.ShowBanner();
    }

    public void HandleFirstTimeAddNoti()
    {
        var user = User;
        if (user == null || user.PopNoti) return;
        var type = Game.GameType;
        // Lets through normal games from level 3 and hard games at any level; event games return
        // here.
        if ((type != GameType.Normal || Game.Services.CurLevel <= 2) && type != GameType.Hard) return;
        // Marked before the request, so the player is asked once whatever the answer.
        user.PopNoti = true;
        NativeManager.Instance.RequestNotificationPermissionOnAndroid13();
    }
}
