/*
 * Runs the tutorial window and connects it to GameGuideManager, which holds the board. Opening
 * takes rows from the pool and shows the welcome page; the next button calls StartStep, which
 * shows the first pair. From then on GameGuideMediator turns each GUIDE_STEP notification into the
 * following Step method, which sets the page text and dots and points at a new pair through grid1
 * and grid2. Pages 5 and 6 have no pair and work with a grey mask and canvas sorting instead.
 * EndGuide closes and destroys the window, and OnClose gives the board's rows back to the pool.
 */
using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The first-play tutorial window: a welcome page, then six pages that walk the player through six scripted pairs
/// on the controller's small board, pointing with hands, hint borders and arrows, and ending on skip or play.
/// </summary>
public sealed class GameGuide : UIWindowBase
{
    public GameObject? welcomeNode, guideNode;
    public Button? nextBtn, skip, playBtn;
    public Image? grayMask;
    public GameObject? tapToContinue;
    public UIText? guideTitle, guideText;
    public GameObject? guidePage;
    public List<Image> points = new();
    public Sprite? smallPointImage, bigPointImage;
    public ScrollRect? gameRect;
    public UIText? clearablePairText;
    public RectTransform? pairsTransform, tipsTransform, targetTransform;
    public RectTransform? arrow;
    public Image? leftArrow, rightArrow, leftArrow1, rightArrow1;
    public Image? hand1, hand2;
    public RectTransform? clearLine1, clearLine2;

    /// <summary>
    /// The pair being pointed at. LoopShowHand reads these fields when its delay ends, and does
    /// nothing while either is null.
    /// </summary>
    public GuideNumGrid? grid1, grid2;
    private GameGuideManager mGameGuideMgr = null!;
    /// <summary>
    /// mHandTween is the endless loop; seq and seq1 are the two hand cycles appended to it.
    /// </summary>
    private Sequence? seq, seq1, mHandTween;
    /// <summary>
    /// Kept so that opening the window again can cancel a fade still waiting from the previous
    /// opening.
    /// </summary>
    private IDisposable? mNextFadeTimer;
    /// <summary>
    /// Rows end up here when their clear effect starts. The count also numbers the replacement
    /// rows' names.
    /// </summary>
    private readonly List<GameObject> mRemovedRows = new();

    public static readonly Color BigPointColor = new(0.26f, 0.44f, 0.75f);
    public static readonly Color SmallPointColor = new(0.21f, 0.34f, 0.58f);
    public static readonly Vector2 ArrowStartPos = new(-364f, 353f);
    public const float NextFadeDelay = 1f, NextFadeTime = 1f, HandStartDelay = 0.2f;
    public const float MaskPageDelay = 0.6f, PlayPageDelay = 0.2f;
    /// <summary>
    /// The x positions the side arrows travel to on page 4, handed to ShakeArrow.
    /// </summary>
    public const float LeftArrowEnd = -561f, RightArrowEnd = 593f;
    public const string NoBreakSpace = "\u00A0";

    /// <summary>The page texts, page 1 to 6.</summary>
    public static readonly (string title, string des)[] PageKeys =
    {
        ("UI_TUTORIAL_STEP1_TITLE", "UI_TUTORIAL_STEP1_DES"),
        ("UI_TUTORIAL_STEP2_TITLE", "UI_TUTORIAL_STEP2_DES"),
        ("UI_TUTORIAL_STEP3_TITLE", "UI_TUTORIAL_STEP3_DES"),
        ("UI_TUTORIAL_STEP4_TITLE", "UI_TUTORIAL_STEP4_DES"),
        ("UI_TUTORIAL_STEP5_TITLE", "UI_TUTORIAL_STEP5_DES"),
        ("UI_TUTORIAL_STEP6_TITLE", "UI_TUTORIAL_STEP6_DES"),
    };

    /// <summary>Which page (1-based) is showing; 0 on the welcome page.</summary>
    public int Page { get; private set; }

    public override void OnInit()
    {
        base.OnInit();
        mGameGuideMgr = GameGuideManager.Instance;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        // Covers an opening that OnInit has not prepared.
        mGameGuideMgr ??= GameGuideManager.Instance;
        Page = 0;
        if (nextBtn != null)
        {
            // The button starts invisible, waits one second and fades in over another, so it is
            // fully visible two seconds after opening.
            nextBtn.GameObject.TransparentChildren();
            var btn = nextBtn.GameObject;
            mNextFadeTimer?.Dispose();
            // Bound to the window: a timer outliving it must not fade a destroyed button.
            mNextFadeTimer = Delay(NextFadeDelay, () =>
            {
                if (btn) btn.FadeToChildren(1f, NextFadeTime, Ease.Linear);
            });
        }
        skip?.GameObject.SetActive(false);
        if (gameRect != null) gameRect.Vertical = false;
        SendNotification(NotiName.PLAY_GAME_BG_MUSIC);
        // The rows must be in the matrix before the loop below clears their selection and before
        // InitGuideGridFromTop receives the opening list.
        InitRows(3);
        foreach (var row in mGameGuideMgr.mGridMatrixView)
            foreach (var g in row)
                if (g) g!.UnSelected();
        guideTitle?.GameObject.SetActive(true);
        guideText?.GameObject.SetActive(true);
        guidePage?.SetActive(true);
        grayMask?.GameObject.SetActive(false);
        playBtn?.GameObject.SetActive(false);
        // One above the highest open window, so 41 when that is 40, and 1 without a manager. The
        // three panels start on the same order; pages 5 and 6 later separate them around the mask.
        int order = (UIManager.Instance?.GetExistMaxOrder() ?? 0) + 1;
        SetDepth(pairsTransform, order);
        SetDepth(tipsTransform, order);
        SetDepth(targetTransform, order);
        mGameGuideMgr.InitGuideGridFromTop(ConstDefine.guide1List);
        if (arrow != null) arrow.AnchoredPosition = ArrowStartPos;
        welcomeNode?.SetActive(true);
        guideNode?.SetActive(false);
    }

    /// <summary>
    /// Writes the same order to the depth component and to the canvas, so the component's own start
    /// cannot bring back an older value.
    /// </summary>
    private static void SetDepth(RectTransform? panel, int order)
    {
        if (panel == null) return;
        var depth = panel.GameObject.GetComponentExt<UIDepthSetting>();
        depth.sortingLayerName = "Normal";
        depth.order = order;
        // The depth component applies itself when it starts; later changes go to the canvas at once.
        panel.GameObject.GetComponentExt<Canvas>().SetLayer("Normal", order);
    }

    /// <summary>The back key does nothing while the tutorial shows.</summary>
    public override void OnBackPressed() { }

    /// <summary>
    /// Stops the animations before the rows are handed back, since the hands point at cells in
    /// those rows.
    /// </summary>
    public override void OnClose()
    {
        base.OnClose();
        StopHand();
        seq?.Kill(); seq = null;
        seq1?.Kill(); seq1 = null;
        hand1?.Transform.KillTweens();
        hand2?.Transform.KillTweens();
        // Walks the matrix, so ClearBoard has to wait until the loop is done. Each row is reset
        // before it enters the pool, so that its next user doesn't get this game's state.
        foreach (var row in mGameGuideMgr.mGridMatrixView)
        {
            var rowObject = GameGuideManager.RowObjectOf(row);
            if (rowObject == null) continue;
            rowObject.GetComponent<GuideNumGridRow>()?.Reset();
            PoolManager.Instance?.Return(Res.PREFAB_GUIDE_GRID_ROW, rowObject);
        }
        mGameGuideMgr.ClearBoard();
    }

    // ---- rows ----

    private RectTransform? Content => gameRect?.Content;

    /// <summary>
    /// A row the pool can't supply is skipped, so fewer than num may be added. The name uses the
    /// matrix's row count before the row joins it: with three rows present the next is GuideRow3.
    /// </summary>
    public void AddRows(int num)
    {
        for (int i = 0; i < num; i++)
        {
            var row = TakeRow();
            if (row == null) continue;
            row.Reset();
            row.GameObject.Name = "GuideRow" + mGameGuideMgr.mGridMatrixView.Count;
            mGameGuideMgr.AddGridRow(row);
        }
    }

    public void InitRows(int rowNum)
    {
        AddRows(rowNum);
        mGameGuideMgr.RemoveGridRows(rowNum);
    }

    /// <summary>
    /// Returns null when there is no pool or the pool has nothing to give, and the callers check
    /// for it. Position and scale are set afresh because a pooled row can still carry values from
    /// its last use.
    /// </summary>
    private GuideNumGridRow? TakeRow()
    {
        var go = PoolManager.Instance?.Take(Res.PREFAB_GUIDE_GRID_ROW);
        if (go == null) return null;
        go.SetActive(true);
        if (Content != null) go.Transform.SetParent(Content, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        return go.GetComponent<GuideNumGridRow>();
    }

    /// <summary>
    /// The replacement row joins the board at once, while the cleared row stays visible under its
    /// effect for another second. A null gridRow still adds the replacement but plays nothing.
    /// </summary>
    public void RelayoutMatrix(GameObject? gridRow)
    {
        var fresh = TakeRow();
        if (fresh != null)
        {
            fresh.GameObject.Name = "GuideRowNew" + mRemovedRows.Count;
            mGameGuideMgr.AddGridRow(fresh);
        }
        if (gridRow != null) PlayDarkModeClearRowVFX(gridRow);
    }

    public void PlayDarkModeClearRowVFX(GameObject row)
    {
        SendNotification(NotiName.PLAY_SOUND, Res.SND_GAME_ROW_CLEAR);
        // Read once, before either effect is sorted, so the row animation stays exactly one order
        // above the particles.
        int maxOrder = UIManager.Instance?.GetExistMaxOrder() ?? 0;
        var vfx = TakeRowEffect(Res.PREFAB_CLEAR_ROW_VFX, row, maxOrder + 1, 1.2f);
        var anim = TakeRowEffect(Res.PREFAB_CLEAR_ROW, row, maxOrder + 2, 1.2f);
        anim?.GetComponentInChildren<Animator>()?.Play("removeRowAnim");
        mRemovedRows.Add(row);
        // After a second the row is hidden and both effects go back to the pool. The checks skip
        // objects that were destroyed in the meantime.
        Delay(1f, () =>
        {
            if (row) row.SetActive(false);
            if (vfx) GiveBack(Res.PREFAB_CLEAR_ROW_VFX, vfx!, "GameUI", 1);
            if (anim) GiveBack(Res.PREFAB_CLEAR_ROW, anim!, "GameUI", 2);
        });
    }

    /// <summary>
    /// Returns null when the pool has no such effect. The effect becomes a child of the row and so
    /// moves with it, and it is activated last, once sorting, place and scale are set.
    /// </summary>
    private static GameObject? TakeRowEffect(string path, GameObject row, int order, float scale)
    {
        var go = PoolManager.Instance?.Take(path);
        if (go == null) return null;
        go.GetComponentExt<Canvas>().SetLayer("Normal", order);
        go.Transform.SetParent(row.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, -100f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Undoes the raised sorting before the return, so the next user of the pooled effect doesn't
    /// start above the windows.
    /// </summary>
    private static void GiveBack(string path, GameObject go, string layer, int order)
    {
        go.SetActive(false);
        if (go.GetComponent<Canvas>() is { } c) c.SetLayer(layer, order);
        PoolManager.Instance?.Return(path, go);
    }

    /// <summary>Rows cleared away during this tutorial, kept hidden under the board until the window goes.</summary>
    public IReadOnlyList<GameObject> RemovedRows => mRemovedRows;

    /// <summary>
    /// Exact up to five: 5 gives "5", and 6 or more gives "5+".
    /// </summary>
    public static string PairsText(int count) => count < 6 ? count.ToString(System.Globalization.CultureInfo.CurrentCulture) : "5+";

    public void UpdateClearPairs()
    {
        // The pairs are searched again at each call, and not at all when there is no text to show
        // them in.
        if (clearablePairText != null) clearablePairText.Text = PairsText(mGameGuideMgr.FindDiagonalClearGrids());
    }

    // ---- page dots, hands, arrows ----

    public void ShowPoint(int index)
    {
        // The index counts from 0 while pages count from 1, so page 3 goes with index 2. An index
        // outside the list makes all dots small.
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (p == null) continue;
            bool current = i == index;
            p.Sprite = current ? bigPointImage : smallPointImage;
            p.Color = current ? BigPointColor : SmallPointColor;
            // Has to follow the sprite change, because the size is taken from the sprite.
            p.SetNativeSize();
        }
    }

    /// <summary>
    /// Both cells and both hands must exist. A loop already running is stopped first, otherwise two
    /// loops would move the same hands.
    /// </summary>
    public void LoopShowHand()
    {
        if (!grid1 || !grid2 || hand1 == null || hand2 == null) return;
        StopHand();
        // The hand is placed slightly right of and below the cell's position, and z is flattened
        // to 0.
        var p1 = grid1!.Transform.Position + new Vector3(1f, -1f, 0f);
        var p2 = grid2!.Transform.Position + new Vector3(1f, -1f, 0f);
        p1.Z = 0f; p2.Z = 0f;
        // The second cycle is appended to the first, so the hands tap in turn and a full round
        // takes 5 seconds. With the window as target, Tweens.Kill on the window reaches this loop
        // too.
        mHandTween = Tweens.Sequence().SetTarget(this);
        seq = HandCycle(hand1, p1);
        seq1 = HandCycle(hand2, p2);
        mHandTween.Append(seq);
        mHandTween.Append(seq1);
        mHandTween.SetLoops(-1);
    }

    private static Sequence HandCycle(Image hand, Vector3 at)
    {
        var t = hand.Transform;
        var s = Tweens.Sequence();
        // Each round has to restore scale and position here, because the previous one ended with
        // the hand shrunk to zero and hidden.
        s.AppendCallback(() =>
        {
            t.KillTweens();
            t.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            t.Position = at;
            hand.GameObject.SetActive(true);
        });
        // Press and release take 0.3 + 0.2 seconds, then come a 0.2 wait, a 0.3 shrink and a 1.5
        // pause: 2.5 seconds per hand.
        s.Append(t.TweenScale(new Vector3(0.4f, 0.4f, 1f), 0.3f).SetEase(Ease.InCubic));
        s.Append(t.TweenScale(new Vector3(0.6f, 0.6f, 1f), 0.2f).SetEase(Ease.OutCubic));
        s.AppendInterval(0.2f);
        s.Append(t.TweenScale(new Vector3(0f, 0f, 1f), 0.3f));
        s.AppendCallback(() => hand.GameObject.SetActive(false));
        s.AppendInterval(1.5f);
        return s;
    }

    /// <summary>
    /// Can be called when no loop is running; the steps use it before they point at a new pair.
    /// </summary>
    public void StopHand()
    {
        hand1?.GameObject.SetActive(false);
        hand2?.GameObject.SetActive(false);
        mHandTween?.Kill();
        mHandTween = null;
    }

    /// <summary>
    /// Despite its name, start is the x position the arrow moves to, in one second from wherever it
    /// stands; the movement then repeats until StopShakeArrow kills it.
    /// </summary>
    public void ShakeArrow(Image? sideArrow, int start)
    {
        if (sideArrow == null) return;
        sideArrow.GameObject.SetActive(true);
        sideArrow.Transform.TweenAnchorPosX(start, 1f).SetEase(Ease.Linear).SetLoops(-1);
    }

    public void StopShakeArrow(Image? sideArrow)
    {
        if (sideArrow == null) return;
        sideArrow.GameObject.SetActive(false);
        sideArrow.Transform.KillTweens();
    }

    public void StopAllArrowShake()
    {
        StopShakeArrow(leftArrow);
        StopShakeArrow(rightArrow);
        StopShakeArrow(leftArrow1);
        StopShakeArrow(rightArrow1);
    }

    // ---- steps ----

    private void ShowPage(int page)
    {
        // page must be 1 to 6, as it is used less one as the index into PageKeys; 0 would throw.
        Page = page;
        var (title, des) = PageKeys[page - 1];
        if (guideTitle != null) guideTitle.Text = I18N.T(title);
        if (guideText != null)
        {
            string text = I18N.T(des);
            // Japanese breaks lines at spaces badly on this page: keep its phrases together.
            if (page == 4 && I18N.DeviceLanguage == "ja") text = text.Replace(" ", NoBreakSpace, StringComparison.Ordinal);
            guideText.Text = text;
        }
    }

    /// <summary>
    /// Takes row and column of the first cell, then of the second. A missing cell is not
    /// highlighted and keeps the hands away. The hands start 0.2 seconds later on whatever pair is
    /// current by then, so a quick second call wins.
    /// </summary>
    private void PointAt(int r1, int c1, int r2, int c2)
    {
        grid1 = mGameGuideMgr.GridAt(r1, c1);
        grid2 = mGameGuideMgr.GridAt(r2, c2);
        grid1?.HilightTips();
        grid2?.HilightTips();
        Delay(HandStartDelay, LoopShowHand);
    }

    /// <summary>
    /// Runs from the next button. The skip button, hidden by OnOpen, becomes available here.
    /// </summary>
    public void StartStep()
    {
        guideNode?.SetActive(true);
        welcomeNode?.SetActive(false);
        skip?.GameObject.SetActive(true);
        Step0();
    }

    /// <summary>
    /// Page 1 covers three pairs: this one, side by side in row 0, and those of Step1 and Step2,
    /// which leave text and dots unchanged.
    /// </summary>
    public void Step0()
    {
        hand1?.GameObject.SetActive(false);
        hand2?.GameObject.SetActive(false);
        ShowPage(1);
        ShowPoint(0);
        PointAt(0, 2, 0, 3);
        GuideAnalytics.StepReached("Guide01_Step1");
    }

    /// <summary>
    /// The second pair of page 1 is vertical: column 0 in rows 0 and 1.
    /// </summary>
    public void Step1()
    {
        StopHand();
        PointAt(0, 0, 1, 0);
    }

    /// <summary>
    /// The last pair of page 1. Its cell (1, 2) is the one Step4 later uses as the gap in its
    /// diagonal.
    /// </summary>
    public void Step2()
    {
        StopHand();
        PointAt(1, 1, 1, 2);
    }

    /// <summary>
    /// The first diagonal pair: one row down and one column across, with no cell in between.
    /// </summary>
    public void Step3()
    {
        StopHand();
        ShowPage(2);
        ShowPoint(1);
        PointAt(1, 3, 2, 4);
        GuideAnalytics.StepReached("Guide02_Step2");
    }

    public void Step4()
    {
        StopHand();
        ShowPage(3);
        ShowPoint(2);
        PointAt(0, 1, 2, 3);
        // The diagonal from (0, 1) to (2, 3) passes through (1, 2). That cell gets a border and an
        // arrow in place of its number, to show that the pair connects across it.
        if (mGameGuideMgr.GridAt(1, 2) is { } middle)
        {
            middle.ShowBigHintBorder();
            middle.num?.GameObject.SetActive(false);
            middle.DiagonalArrowAnim();
        }
        GuideAnalytics.StepReached("Guide03_Step3");
    }

    /// <summary>
    /// The pair runs from column 4 of row 1 to column 0 of row 2, so the side arrows show the path
    /// continuing on the next row. The border and arrow of Step4 must go first, as they belong to
    /// the previous pair.
    /// </summary>
    public void Step5()
    {
        StopHand();
        ShowPage(4);
        ShowPoint(3);
        PointAt(1, 4, 2, 0);
        if (mGameGuideMgr.GridAt(1, 2) is { } middle)
        {
            middle.HideBigHintBorder();
            middle.StopDiagonalArrowAnim();
        }
        ShakeArrow(leftArrow, (int)LeftArrowEnd);
        ShakeArrow(rightArrow, (int)RightArrowEnd);
        GuideAnalytics.StepReached("Guide04_Step4");
    }

    /// <summary>
    /// The arrows and hands of page 4 stop at once, but page 5 appears only after 0.6 seconds. The
    /// step is reported before that wait.
    /// </summary>
    public void Step6()
    {
        StopShakeArrow(leftArrow);
        StopShakeArrow(rightArrow);
        StopHand();
        GuideAnalytics.StepReached("Guide05_Step5");
        Delay(MaskPageDelay, () =>
        {
            ShowPage(5);
            ShowPoint(4);
            // With the pair cleared, a later LoopShowHand returns without showing the hands over
            // this page.
            grid1 = null;
            grid2 = null;
            int maskOrder = ShowGrayMask();
            // Pairs and tips go one above the mask and stay bright, while the target panel remains
            // beneath it. With the mask at 50 they get 51.
            SetDepth(pairsTransform, maskOrder + 1);
            SetDepth(tipsTransform, maskOrder + 1);
            if (tipsTransform != null) tipsTransform.AnchoredPosition = new Vector2(0f, 660f);
            if (arrow != null) { arrow.GameObject.SetActive(true); arrow.AnchoredPosition = new Vector2(-400f, 353f); }
            tapToContinue?.SetActive(true);
        });
    }

    /// <summary>
    /// Reached by tapping the mask on page 5. The page is reported inside the delay, once it is
    /// showing.
    /// </summary>
    public void Step7()
    {
        StopHand();
        Delay(PlayPageDelay, () =>
        {
            ShowPage(6);
            int maskOrder = ShowGrayMask();
            // The mask keeps its order when shown again, so the panels swap around it: with the
            // mask at 50, pairs drop to 49 while target and tips sit at 51.
            SetDepth(pairsTransform, maskOrder - 1);
            SetDepth(targetTransform, maskOrder + 1);
            SetDepth(tipsTransform, maskOrder + 1);
            playBtn?.GameObject.SetActive(true);
            tapToContinue?.SetActive(false);
            if (tipsTransform != null) tipsTransform.AnchoredPosition = new Vector2(0f, 519f);
            if (arrow != null) { arrow.GameObject.SetActive(true); arrow.AnchoredPosition = new Vector2(0f, 353f); }
            GuideAnalytics.StepReached("Guide06_Step6");
        });
    }

    /// <summary>Shows the mask on its own sorting above every open window; returns its order.</summary>
    private int ShowGrayMask()
    {
        // Without a mask the callers still sort their panels, around order 0.
        if (grayMask == null) return 0;
        var canvas = grayMask.GameObject.GetComponentExt<Canvas>();
        // Taken before the mask's own order counts: re-showing the mask keeps it in place.
        int order = canvas.OverrideSorting && grayMask.GameObject.ActiveSelf ? canvas.SortingOrder : (UIManager.Instance?.GetExistMaxOrder() ?? 0) + 10;
        // With the highest window at 40 a newly shown mask gets 50, which leaves orders free on
        // both sides for the panels.
        canvas.SetLayer("Normal", order);
        grayMask.GameObject.SetActive(true);
        return order;
    }

    /// <summary>Step 8 and 9 of an older script: hint the pairs that are left.</summary>
    public void Step8()
    {
        grid1 = mGameGuideMgr.GridAt(1, 1);
        grid2 = mGameGuideMgr.GridAt(2, 1);
        grid1?.HilightTips();
        grid2?.HilightTips();
    }

    /// <summary>
    /// Only highlights its pair after 0.6 seconds; hands, page and dots stay as they are.
    /// </summary>
    public void Step9() => Delay(0.6f, () =>
    {
        grid1 = mGameGuideMgr.GridAt(0, 4);
        grid2 = mGameGuideMgr.GridAt(1, 0);
        grid1?.HilightTips();
        grid2?.HilightTips();
    });

    /// <summary>A line grows from the first cell towards the second and fades.</summary>
    public void ShowNumClearLineAnim(GuideClearLineEntity? entity)
    {
        if (entity == null || clearLine1 == null) return;
        var from = entity.grid1.Transform.Position;
        var to = entity.grid2.Transform.Position;
        var delta = to - from;
        float length = new Vector2(delta.X, delta.Y).Length();
        clearLine1.Position = from;
        // Turns the line towards the second cell: a difference of (3, 3) gives 45 degrees.
        clearLine1.LocalRotationZ = MathF.Atan2(delta.Y, delta.X) * 180f / MathF.PI;
        clearLine1.SizeDelta = new Vector2(0f, clearLine1.SizeDelta.Y);
        clearLine1.GameObject.SetActive(true);
        var img = clearLine1.GameObject.GetComponent<Image>();
        // The previous run faded the image to 0, so the alpha has to be restored or the line would
        // grow unseen.
        if (img != null) img.Color = new Color(img.Color.R, img.Color.G, img.Color.B, 1f);
        var s = Tweens.Sequence().SetTarget(clearLine1);
        // The length is in world units but the size is local, so it is divided by the line's
        // scale: 5 at scale 0.5 becomes 10. The lower bound avoids a division by zero.
        s.Append(clearLine1.TweenSizeDelta(new Vector2(length / MathF.Max(0.0001f, clearLine1.LossyScale.X), clearLine1.SizeDelta.Y), 0.2f));
        if (img != null) s.Append(img.TweenAlpha(0f, 0.3f));
        s.AppendCallback(() => clearLine1.GameObject.SetActive(false));
    }

    // ---- the end ----

    /// <summary>Skip and play: close and destroy the window, then start the level or go home.</summary>
    public void EndGuide(bool skipped)
    {
        // The step is read before the window closes, because OnClose clears the board in the same
        // manager.
        if (skipped) GameLogManager.Instance.SendGuideSkipClickLog(mGameGuideMgr.GuideStep);
        UIManager.Instance?.ForceUnlockTouch();
        if (skipped)
        {
            // Only a skip can leave these decorations running; by the play page Step5 and Step6
            // have already removed them. It must happen before the close, which returns the row to
            // the pool.
            if (mGameGuideMgr.GridAt(1, 2) is { } middle)
            {
                middle.HideBigHintBorder();
                middle.StopDiagonalArrowAnim();
            }
            StopAllArrowShake();
        }
        var ui = UIManager.Instance;
        // Closing comes first, so that OnClose can return the rows before the window's object is
        // destroyed.
        ui?.CloseUIWindow(this, false);
        ui?.DestroyUI(this);
        var user = GameFacade.Instance.UserProxy;
        if (user == null) return;
        // A skip clears FirstEnterGame whichever way it leads. While FirstWatchGuild is set, both
        // buttons start a level: skip also clears that flag, play clears FirstEnterGame instead.
        // With the flag unset both lead home.
        if (skipped) user.FirstEnterGame = false;
        if (user.FirstWatchGuild)
        {
            if (skipped) user.FirstWatchGuild = false;
            else user.FirstEnterGame = false;
            StartLevel(user);
        }
        else OpenHome();
    }

    private static void StartLevel(UserProxy user)
    {
        // Game types other than Normal start the hard level.
        if (user.CurGameType == GameType.Normal) EventManager.Send(new GameEvents.NormalLevelGameStart());
        else EventManager.Send(new GameEvents.HardLevelGameStart());
    }

    private static void OpenHome()
    {
        var home = UIManager.Instance?.OpenUIWindow<HomePageUI>(null, false);
        // The argument reaches the page through its OnRefresh, after it has opened; if no page was
        // opened, nothing is sent.
        home?.Refresh("show_guide_tips");
    }
}

/// <summary>Turns the controller's notifications into the window's steps and handles its four inputs.</summary>
public sealed class GameGuideMediator : Mediator
{
    public const string NAME = "GameGuideMediator";

    public GameGuideMediator(GameGuide view) : base(NAME, view) { }

    private GameGuide View => (GameGuide)ViewComponent!;

    /// <summary>
    /// A name must be listed here for its case in HandleNotification to be reached. Listed names
    /// without a case pass through the switch with no effect.
    /// </summary>
    public override string[] ListNotificationInterests() => new[]
    {
        NotiName.GUIDE_RELAYOUT_MATRIX, NotiName.ADD_NEW_ROW, NotiName.INIT_ROWS, NotiName.STOP_GUIDE_ANIM, NotiName.SET_GRIDS,
        NotiName.GUIDE_STEP_0, NotiName.GUIDE_STEP_1, NotiName.GUIDE_STEP_2, NotiName.GUIDE_STEP_3, NotiName.GUIDE_STEP_4,
        NotiName.GUIDE_STEP_5, NotiName.GUIDE_STEP_6, NotiName.GUIDE_STEP_7, NotiName.GUIDE_STEP_8, NotiName.GUIDE_STEP_9,
        NotiName.GUIDE_STEP_10, NotiName.GUIDE_STEP_11, NotiName.GUIDE_STEP_12, NotiName.GUIDE_STEP_13, NotiName.GUIDE_STEP_14,
        NotiName.GUIDE_STEP_15, NotiName.GUIDE_STEP_16, NotiName.GUIDE_STEP_17, NotiName.GUIDE_STEP_18,
        NotiName.CLOSE_GAME_GUIDE, NotiName.UPDATE_GUIDE_CLEAR_PAIRS_NUM, NotiName.SHOW_GUIDE_GRID_CLEAR_LINE,
    };

    public override void HandleNotification(INotification n)
    {
        var v = View;
        // Notifications can arrive after the window was destroyed and are then ignored.
        if (!v) return;
        switch (n.Name)
        {
            case NotiName.GUIDE_RELAYOUT_MATRIX: v.RelayoutMatrix(n.Body as GameObject); break;
            // A body that isn't an int is ignored rather than read as zero rows.
            case NotiName.ADD_NEW_ROW: if (n.Body is int add) v.AddRows(add); break;
            case NotiName.INIT_ROWS: if (n.Body is int init) v.InitRows(init); break;
            // Each number means that step is finished, so the method called is one higher:
            // GUIDE_STEP_3 runs Step4. Step0 has no notification and is started by the next
            // button.
            case NotiName.GUIDE_STEP_0: v.Step1(); break;
            case NotiName.GUIDE_STEP_1: v.Step2(); break;
            case NotiName.GUIDE_STEP_2: v.Step3(); break;
            case NotiName.GUIDE_STEP_3: v.Step4(); break;
            case NotiName.GUIDE_STEP_4: v.Step5(); break;
            case NotiName.GUIDE_STEP_5: v.Step6(); break;
            case NotiName.GUIDE_STEP_6: v.Step7(); break;
            case NotiName.GUIDE_STEP_7: v.Step8(); break;
            case NotiName.GUIDE_STEP_8: v.Step9(); break;
            case NotiName.CLOSE_GAME_GUIDE:
                // Closes and destroys like EndGuide, but changes no user flags and opens nothing
                // afterwards.
                UIManager.Instance?.CloseUIWindow(v, false);
                UIManager.Instance?.DestroyUI(v);
                break;
            case NotiName.UPDATE_GUIDE_CLEAR_PAIRS_NUM: v.UpdateClearPairs(); break;
            case NotiName.SHOW_GUIDE_GRID_CLEAR_LINE: v.ShowNumClearLineAnim(n.Body as GuideClearLineEntity); break;
        }
    }

    public override void OnRegister()
    {
        base.OnRegister();
        var v = View;
        // The view is passed as state, so the static lambdas capture nothing, and AddTo ends each
        // subscription with the window's object.
        v.skip.OnPointerWithSoundClickAsObservable().Subscribe(v, static (_, w) => w.EndGuide(true)).AddTo(v.GameObject);
        v.playBtn.OnPointerWithSoundClickAsObservable().Subscribe(v, static (_, w) => w.EndGuide(false)).AddTo(v.GameObject);
        v.nextBtn.OnPointerWithSoundClickAsObservable().Subscribe(v, static (_, w) => w.StartStep()).AddTo(v.GameObject);
        v.grayMask.OnPointerWithSoundClickAsObservable().Subscribe(v, static (_, w) =>
        {
            // Taps count only at the last step. The tap is sent as a notification and comes back
            // through HandleNotification, where GUIDE_STEP_6 runs Step7.
            if (GameGuideManager.Instance.GuideStep == GameGuideManager.LAST_STEP)
                GameFacade.Instance.SendNotification(NotiName.GUIDE_STEP_6);
        }).AddTo(v.GameObject);
    }
}
