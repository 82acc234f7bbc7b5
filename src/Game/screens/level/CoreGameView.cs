using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The level screen: the game zone (a vertical scroll view of pooled row objects, each with nine cells), the
/// heads-up display above and the tool bar below. It owns the row objects while the controller owns the board; it
/// answers the controller's row requests synchronously. This file holds opening, level set-up, rows, zone sizing and
/// scrolling; the display is in CoreGameView.Hud.cs, the effects in CoreGameView.Effects.cs.
/// </summary>
public sealed partial class CoreGameView : UIWindowBase
{
    public const float ROW_PITCH = 109f;
    public const float ROW_CLEAR_SECONDS = 1.0f;
    public const float SCROLL_BOTTOM_SECONDS = 0.8f;

    public GameObject? topPanel, bottomPanel;
    public Image? titleBg, scoreBg, targetBg;
    public Image? scrollViewImage;
    public RectTransform? rowMask;
    public RectTransform? targetAndScoreParentNode;
    public Image? gameBg;
    public GameObject? scoreNode;
    public UIText? clearableText;
    public UIText? level;
    public RectTransform? topBoundFlag, normalBottomBoundFlag;
    public RectTransform? normalScoreNode;
    public ScrollRect? gameRect;
    public RectTransform? viewportRect;
    public RectTransform? gameRectTrans;
    public RectTransform? bottomTrans;

    [NonCopied] private GameManager mGameMgr = null!;
    [NonCopied] private Tween? mScrollTween;

    private static GameManager Game => GameManager.Instance;
    private RectTransform? Content => gameRect?.Content;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float CanvasScale => Transform.LossyScale.Y;

    public override void OnInit()
    {
        base.OnInit();
        mGameMgr = GameManager.Instance;
    }

    protected override void Start()
    {
        // Dragging past an end leaves the zone at that end.
        gameRect?.OnDragAsObservable().Subscribe(this, static (_, v) => v.ClampScroll()).AddTo(GameObject);
    }

    private void ClampScroll()
    {
        if (gameRect == null) return;
        float v = gameRect.VerticalNormalizedPosition;
        if (v <= 0f) gameRect.VerticalNormalizedPosition = 0f;
        else if (v >= 1f) gameRect.VerticalNormalizedPosition = 1f;
    }

    // ---- opening ----

    public override void OnOpen()
    {
        base.OnOpen();
        UpdateTitleBg();
        HideAllItemGuideNodes();
        ShowToolBar();
        EndStaleIntroduction(always: true);
        if (targetGrayMask != null) targetGrayMask.Hide();
        if (targetBannerBg != null) targetBannerBg.Hide();
        UpdateCoinText();
        ResetItemBtn();
        UpdatePassNodeVisible();
        HandleLevel1TopBottom();
        HandleGameType();
        UpdateLevelText();
        var game = Game;
        if (SaveManager.Instance.IsGridsValid(game.GameType))
        {
            game.FillHasLoadedGame();
            HandleGameZone();
        }
        else
        {
            InitGame();
            game.Services.AddLevelStartTimes();
            GameLogManager.Instance.SendLevelEventWhenRegisterTimeLess7days(game.Services.CurLevel);
        }
        FillTargetItems();
        UpdateScore(Vector3.Zero, -1);
        UpdateItemLock();
        UpdateClearablePairs();
        RefreshBanner();
    }

    /// <summary>The back key does nothing on the level screen itself; windows above it take it themselves.</summary>
    public override void OnBackPressed() { }

    public void InitNewGame() => InitGame();

    /// <summary>A new level, in its fixed order.</summary>
    public void InitGame()
    {
        // The level before it may have left its introduction up (a replay, another game type): this one starts bare.
        EndStaleIntroduction(always: true);
        BackTop();
        LevelScreenRules.SetUpNewLevel(Game, mNewRow ??= NewBoardRow, LogNewGame);
        GuideTrackEvent();
        HandleGameZone();
        HandleFirstTimeAddNoti();
    }

    private static void LogNewGame()
    {
        AdjustManager.Instance.GetAdjustAttributionInfo();
        GameLogManager.Instance.SendStartNewGameLog();
    }

    /// <summary>The restart refresh, after the replay has set the new level up.</summary>
    public void RefreshUI()
    {
        ShowToolBar();
        UpdateCoinText();
        ResetItemBtn();
        UpdatePassNodeVisible();
        HandleLevel1TopBottom();
        UpdateLevelText();
        FillTargetItems();
        UpdateScore(Vector3.Zero, -1);
        UpdateItemLock();
        UpdateClearablePairs();
    }

    private void ShowToolBar()
    {
        itemNode?.SetActive(true);
        swapNode?.SetActive(false);
        hammerNode?.SetActive(false);
    }

    // ---- rows ----

    public void InitRows(int rowNum) => LevelScreenRules.InitRows(Game, rowNum, mNewRow ??= NewBoardRow);

    public void AddRows(int num, bool isInit)
    {
        if (LevelScreenRules.AddRows(Game, num, isInit, mNewRow ??= NewBoardRow)) UpdateScrollStateAfterAddRows();
    }

    [NonCopied] private Func<NumGridRow?>? mNewRow;

    /// <summary>A row object from the pool at the bottom of the zone, shown, for the board to take.</summary>
    private NumGridRow? NewBoardRow()
    {
        var view = TakeRowObject();
        if (view == null) return null;
        view.GameObject.SetActive(true);
        return view.Row;
    }

    private NumGridRowView? TakeRowObject()
    {
        var go = PoolManager.Instance?.Take(Res.PREFAB_GRID_ROW);
        if (go == null) { LogManager.LogError("No row object from ", Res.PREFAB_GRID_ROW); return null; }
        var view = go.GetComponent<NumGridRowView>();
        if (view == null) { LogManager.LogError("The row layout has no NumGridRowView"); return null; }
        var t = go.Transform;
        t.SetParent(Content, false);
        t.SetAsLastSibling();
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        return view;
    }

    public void UpdateScrollStateAfterAddRows()
    {
        if (gameRect == null) return;
        int z = ZoneRows;
        if (Game.ExistRows() < z - 1)
        {
            BackTop();
            gameRect.Enabled = false;
        }
        else gameRect.Enabled = true;
    }

    /// <summary>A full row is being cleared: the zone keeps its rows filled, and the row plays its clear effect.</summary>
    public void RelayoutMatrix(object? gridRow)
    {
        if (LevelScreenRules.AddsRowOnClear(ZoneRows, Game.GridMatrix.Count)) LevelScreenRules.AddRow(Game, mNewRow ??= NewBoardRow);
        PlayDarkModeClearRowVFX(NumGridRowView.Of(gridRow as NumGridRow));
    }

    public void PlayDarkModeClearRowVFX(NumGridRowView? row)
    {
        if (row == null) return;
        var pools = PoolManager.Instance;
        SendNotification(NotiName.PLAY_SOUND, Res.SND_GAME_ROW_CLEAR);
        var vfx = pools?.Take(Res.PREFAB_CLEAR_ROW_VFX);
        var anim = pools?.Take(Res.PREFAB_CLEAR_ROW);
        PlaceOnRow(vfx, row);
        PlaceOnRow(anim, row);
        anim?.GetComponent<Animator>()?.Play("removeRowAnim");
        anim?.GetComponent<CellBurst>()?.Play();
        vfx?.GetComponent<CellBurst>()?.Play();
        Delay(ROW_CLEAR_SECONDS, () =>
        {
            if (vfx != null) { vfx.SetActive(false); pools?.Return(Res.PREFAB_CLEAR_ROW_VFX, vfx); }
            if (anim != null) { anim.SetActive(false); pools?.Return(Res.PREFAB_CLEAR_ROW, anim); }
            // A row that left the board goes back; a row still on it (a replay reused it meanwhile) stays.
            if (!Game.GridMatrix.Contains(row.Row.row)) row.Recycle();
        });
    }

    private static void PlaceOnRow(GameObject? go, NumGridRowView row)
    {
        if (go == null) return;
        var t = go.Transform;
        t.SetParent(row.Transform, false);
        t.SetAsLastSibling();
        t.LocalPosition = new Vector3(0f, 0f, -100f);
        t.LocalScale = Vector3.One;
        go.SetActive(true);
    }

    // ---- zone ----

    /// <summary>Rows and height of the zone by the screen's height over its width.</summary>
    public static (int rows, float height) ZoneFor(float screenRatio) =>
        screenRatio < 1.9f ? (11, 1250f) : screenRatio < 2.0f ? (12, 1375f) : (13, 1500f);

    private int ZoneRows => CustomParam.Instance?.realFillGameZoneGridRows ?? ZoneFor(ScreenRatio).rows;

    private static float ScreenRatio => CustomParam.Instance?.screenRatio is > 0f and var r
        ? r
        : CustomParam.ScreenRatio(Screen.Width, Screen.Height);

    public void HandleGameZone()
    {
        var (z, h) = ZoneFor(ScreenRatio);
        if (gameRectTrans != null)
        {
            gameRectTrans.SizeDelta = new Vector2(gameRectTrans.SizeDelta.X, h);
            gameRectTrans.AnchoredPosition = Vector2.Zero;
        }
        if (rowMask != null) rowMask.AnchoredPosition = new Vector2(rowMask.AnchoredPosition.X, 50f);
        float s = UIManager.Instance?.GetRealGameSize().Y ?? 1920f;
        float f = s / 2f - h / 2f;
        if (bottomTrans != null) bottomTrans.AnchoredPosition = new Vector2(bottomTrans.AnchoredPosition.X, 30f - (h / 2f + (f - 150f) / 2f));
        if (targetAndScoreParentNode != null)
            targetAndScoreParentNode.AnchoredPosition = new Vector2(targetAndScoreParentNode.AnchoredPosition.X, h / 2f + (f - 100f) / 2f);
        if (gameRect != null) gameRect.Enabled = Game.GridMatrix.Count >= z;
        if (CustomParam.Instance != null) CustomParam.Instance.realFillGameZoneGridRows = z;
        HandleFillBlankLines();
        if (Game.GameType == GameType.Normal && normalScoreNode != null && topBoundFlag != null && normalBottomBoundFlag != null)
        {
            // Heights in the phone camera's units (a hundred canvas units each), as the layout was drawn for.
            float unit = 100f * CanvasScale;
            float t = topBoundFlag.Position.Y / unit, b = normalBottomBoundFlag.Position.Y / unit;
            float y = MathF.Abs(t * 100f - b * 100f) / 2f + normalBottomBoundFlag.AnchoredPosition.Y + 20f;
            normalScoreNode.AnchoredPosition = new Vector2(normalScoreNode.AnchoredPosition.X, y);
        }
    }

    /// <summary>How many filler rows the zone needs under the board: one under a full zone, otherwise enough to fill a short board.</summary>
    public static int FillerRows(int existRows, int boardRows, int zoneRows, bool scrollEnabled)
    {
        if (existRows >= zoneRows) return 1;
        if (boardRows < zoneRows && !scrollEnabled) return zoneRows - boardRows + 1;
        return 0;
    }

    public void HandleFillBlankLines()
    {
        var game = Game;
        foreach (var o in game.FillBlankLineRows) (o as NumGridRowView)?.Recycle();
        game.FillBlankLineRows.Clear();
        int n = FillerRows(game.ExistRows(), game.GridMatrix.Count, ZoneRows, gameRect?.Enabled ?? false);
        for (int i = 0; i < n; i++)
        {
            var view = TakeRowObject();
            if (view == null) return;
            game.FillBlankLineRows.Add(view);
            view.Row.Reset();
            view.GameObject.SetActive(true);
        }
    }

    // ---- scrolling ----

    public void BackTop()
    {
        mScrollTween?.Kill();
        if (gameRect != null) gameRect.VerticalNormalizedPosition = 1f;
    }

    public void ScrollBottom()
    {
        if (gameRect == null) return;
        LayoutSystem.ForceUpdate();
        mScrollTween?.Kill();
        mScrollTween = gameRect.TweenVerticalNormalizedPosition(0f, SCROLL_BOTTOM_SECONDS);
    }

    /// <summary>The first board row in view (never below 0), written into the controller too.</summary>
    public int ComputeCureentRowIndex()
    {
        int index = 0;
        if (gameRect != null && Content != null)
        {
            float v = gameRect.VerticalNormalizedPosition;
            float c = Content.Rect.Height, view = (viewportRect ?? gameRect.Transform).Rect.Height;
            index = FirstRowInView(v, c, view);
        }
        Game.CurrentRowIndexInViewPort = index;
        return index;
    }

    /// <summary>The first row in view from the scroll position (1 top, 0 bottom); partial rows round up; never below 0.</summary>
    public static int FirstRowInView(float normalized, float contentHeight, float viewportHeight) =>
        Math.Max(0, (int)MathF.Ceiling((1f - normalized) * (contentHeight - viewportHeight) / ROW_PITCH - 0.0001f));

    /// <summary>
    /// Scrolls the zone, as a drag would leave it, so the cells lie inside its viewport: both when they fit together,
    /// else the first. True when every cell given is then inside it.
    /// </summary>
    public bool BringIntoView(NumGrid first, NumGrid? second)
    {
        if (gameRect == null || Content == null || first.View is not NumGridView a) return false;
        LayoutSystem.ForceUpdate();
        var b = second?.View as NumGridView;
        if (second != null && b == null) return false;
        var view = viewportRect ?? gameRect.Transform;
        var area = view.Rect;
        var (lo, hi) = SpanIn(view, a.Transform);
        if (b != null)
        {
            var (lo2, hi2) = SpanIn(view, b.Transform);
            if (MathF.Max(hi, hi2) - MathF.Min(lo, lo2) <= area.Height) { lo = MathF.Min(lo, lo2); hi = MathF.Max(hi, hi2); }
            else b = null;
        }
        // How far the content must rise for the cells to come in from below (negative: sink, from above).
        float rise = lo < area.YMin ? area.YMin - lo : hi > area.YMax ? area.YMax - hi : 0f;
        var (contentLo, contentHi) = SpanIn(view, Content);
        float hidden = contentHi - contentLo - area.Height;
        if (rise != 0f && hidden > 0f && gameRect.Enabled && gameRect.Vertical)
        {
            mScrollTween?.Kill();
            gameRect.StopMovement();
            gameRect.VerticalNormalizedPosition -= rise / hidden;
        }
        return InView(view, a.Transform) && (second == null || (b != null && InView(view, b.Transform)));
    }

    /// <summary>Is the cell inside the zone's viewport, top to bottom?</summary>
    public bool InViewport(NumGrid cell) =>
        gameRect != null && cell.View is NumGridView v && InView(viewportRect ?? gameRect.Transform, v.Transform);

    private static bool InView(RectTransform view, RectTransform cell)
    {
        var (lo, hi) = SpanIn(view, cell);
        return lo >= view.Rect.YMin - 0.5f && hi <= view.Rect.YMax + 0.5f;
    }

    /// <summary>The bottom and top of a rect in the local units of another.</summary>
    private static (float lo, float hi) SpanIn(RectTransform space, RectTransform t)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        t.GetWorldCorners(corners);
        var toLocal = space.WorldToLocal;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var c in corners)
        {
            float y = Vector2.Transform(c, toLocal).Y;
            lo = MathF.Min(lo, y);
            hi = MathF.Max(hi, y);
        }
        return (lo, hi);
    }

    /// <summary>
    /// The cells stay where they are drawn: no cleared row still holds its place in the zone, and the zone is not
    /// scrolling, tweening or springing back.
    /// </summary>
    public bool BoardSettled
    {
        get
        {
            if (mScrollTween != null && mScrollTween.IsActive()) return false;
            if (gameRect != null && (gameRect.IsDragging || gameRect.Velocity != Vector2.Zero)) return false;
            if (Content == null) return true;
            var game = Game;
            foreach (var child in Content.Children)
            {
                if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<NumGridRowView>() is not { } row) continue;
                if (!game.GridMatrix.Contains(row.Row.row) && !game.FillBlankLineRows.Contains(row)) return false;
            }
            return true;
        }
    }

    // ---- per frame ----

    /// <summary>The game clock and the idle help advance while the screen is up and the game runs; the back key
    /// is not polled here.</summary>
    protected override void Update()
    {
        LevelScreenRules.Frame(Game, Time.DeltaTime);
    }

    // ---- pause, background, level-1 panels ----

    public void ClosePauseView()
    {
        UIManager.Instance?.OpenUIWindow(PAUSE_VIEW_KEY, true, null);
        if (Game.GameType is GameType.Normal or GameType.Hard or GameType.Event) UndoManager.Instance.Save();
    }

    private const string PAUSE_VIEW_KEY = "Tallyburst.PauseView";

    public void HandleGameType()
    {
        if (gameBg == null) return;
        switch (Game.GameType)
        {
            case GameType.Normal: gameBg.Color = ConstDefine.NORMAL_GAME_COLOR; break;
            case GameType.Hard: gameBg.Color = ConstDefine.HARD_GAME_COLOR; break;
            case GameType.Event: gameBg.Color = ConstDefine.ADVENTURE_GAME_COLOR; break;
            default: LogManager.LogError("游戏类型出错!"); break;
        }
    }

    public void HandleLevel1TopBottom()
    {
        bool hide = Game.GameType == GameType.Normal && Game.Services.CurLevel == 1;
        topPanel?.SetActive(!hide);
        bottomPanel?.SetActive(!hide);
    }
}
