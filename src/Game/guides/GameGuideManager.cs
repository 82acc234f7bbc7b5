/*
 * Drives the tutorial as one chain: SelectGrid filters a tap, HandleNormalSelectGrid remembers the
 * cell or matches it with the remembered one, Clear2Grids clears the pair, and one cell's callback
 * moves the step on. CheckNumClear is the pair rule shared by taps, Hint and
 * FindDiagonalClearGrids. The board is built with AddGridRow and then filled by
 * InitGuideGridFromTop. The geometry tests read a cell's own Y and X, so Y must stay equal to its
 * row's index in mGridMatrix. Changes reach the display as notifications, not direct calls.
 */
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The first-play tutorial's controller: its own board of five-cell rows, the step counter and the cells each step
/// lets the player tap. It filters taps, tests pairs by the tutorial's rule (which also pairs the board's first and
/// last live numbers), clears pairs, removes cleared rows and tells the window about each change by notification.
/// </summary>
public sealed class GameGuideManager : Singleton<GameGuideManager>
{
    /// <summary>
    /// Right-hand bound of the path tests. A row shorter than this still works, because CellOf
    /// gives null past its end and null counts as clear.
    /// </summary>
    public const int X_NUM = 5;
    /// <summary>The step the tutorial stops on: every cell may be tapped, nothing advances further.</summary>
    public const int LAST_STEP = 6;

    private readonly List<List<GuideNumGrid?>> mGridMatrix = new();
    private GuideNumGrid? mSelectedGrid;
    private int guideStep;
    /// <summary>
    /// Step number to the cells that may be tapped. An empty list opens the whole board, while a
    /// step with no entry opens nothing.
    /// </summary>
    private readonly Dictionary<int, List<(int row, int col)>> mCanClickGuideGrids;

    private GameGuideManager()
    {
        mCanClickGuideGrids = new Dictionary<int, List<(int, int)>>
        {
            // Entries are (row, col), and the pairs take the shapes of the rule in turn: side by
            // side, one above the other, diagonal, and across a row end. Step 4's pair, (0, 1) and
            // (2, 3), has (1, 2) between them, a cell that step 2 opens. Change a pair only
            // together with the numbers dealt to the board.
            [0] = new() { (0, 2), (0, 3) },
            [1] = new() { (0, 0), (1, 0) },
            [2] = new() { (1, 1), (1, 2) },
            [3] = new() { (1, 3), (2, 4) },
            [4] = new() { (0, 1), (2, 3) },
            [5] = new() { (1, 4), (2, 0) },
            [6] = new(),
        };
    }

    /// <summary>
    /// Read-only for the outer list alone: the inner lists are the board's own, so a caller that
    /// edits one edits the board.
    /// </summary>
    public IReadOnlyList<List<GuideNumGrid?>> mGridMatrixView => mGridMatrix;
    public int GuideStep => guideStep;
    public GuideNumGrid? SelectedGrid => mSelectedGrid;

    /// <summary>
    /// Call this once, since each call subscribes the handlers again and an event would then run
    /// them twice.
    /// </summary>
    public override void Init()
    {
        base.Init();
        Reset();
        EventManager.Register<GameEvents.GuideGameStart>().Subscribe(_ => StartGuideGame());
        EventManager.Register<GameEvents.ResetGame>().Subscribe(_ => Reset());
        EventManager.Register<GameEvents.GuideHint>().Subscribe(_ => Hint());
        EventManager.Register<GameEvents.GuideUndo>().Subscribe(_ => { });
        EventManager.Register<GameEvents.GuideAddRows>().Subscribe(_ => { });
    }

    public void StartGuideGame()
    {
        // Reset leaves the step alone, so it is set back here, and before the window opens so that
        // the window finds step 0.
        guideStep = 0;
        Reset();
        UIManager.Instance?.OpenUIWindow<GameGuide>(null, false);
    }

    /// <summary>Forgets the selection and empties every cell; the rows stay.</summary>
    public void Reset()
    {
        mSelectedGrid = null;
        foreach (var row in mGridMatrix)
            foreach (var grid in row)
                if (grid) grid!.Reset();
    }

    // ---- the board ----

    public void InitGuideGridFromTop(IReadOnlyList<NumGridData> list)
    {
        // Index into the list, running on across rows. A missing cell does not use up an entry, so
        // its number goes to the next cell that exists.
        int j = 0;
        for (int y = 0; y < mGridMatrix.Count; y++)
        {
            var row = mGridMatrix[y];
            for (int x = 0; x < row.Count; x++)
            {
                var grid = row[x];
                if (!grid)
                {
                    LogManager.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "引导格子初始化出错: 坐标:{0}, {1}", x, y));
                    continue;
                }
                // With 7 entries and two full rows, row 0 and cells (1, 0) and (1, 1) are filled,
                // then the loop stops at (1, 2) and logs 7. Later cells keep what they held;
                // surplus entries in a longer list are ignored.
                if (j >= list.Count)
                {
                    LogManager.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[第{0}]步引导，已初始化Grid个数:{1}", guideStep, j));
                    return;
                }
                grid!.InitWithGridData(list[j], y, x);
                j++;
            }
        }
    }

    /// <summary>
    /// Puts the row's own list on the board, not a copy, so both see later changes. Rows must be
    /// added from top to bottom, as the position in the matrix is the row number.
    /// </summary>
    public void AddGridRow(GuideNumGridRow? row)
    {
        if (!row) return;
        mGridMatrix.Add(row!.row);
    }

    /// <summary>Trims the board to its first <paramref name="remains"/> rows; the trimmed rows go back to their pool as they are.</summary>
    public void RemoveGridRows(int remains)
    {
        // Works from the bottom up, so the rows that stay keep their index and no Y needs
        // correcting. Needs remains to be zero or more.
        while (mGridMatrix.Count > remains)
        {
            var row = mGridMatrix[^1];
            mGridMatrix.RemoveAt(mGridMatrix.Count - 1);
            var rowObject = RowObjectOf(row);
            if (rowObject != null) PoolManager.Instance?.Return(Res.PREFAB_GUIDE_GRID_ROW, rowObject);
        }
    }

    /// <summary>Empties the board (the window gives the rows back to their pool first).</summary>
    public void ClearBoard() => mGridMatrix.Clear();

    /// <summary>
    /// Finds the row's object through its first existing cell, relying on the cells of a row
    /// sharing one parentRef. Gives null when the row has no such cell.
    /// </summary>
    public static GameObject? RowObjectOf(List<GuideNumGrid?> row)
    {
        foreach (var grid in row)
            if (grid) return grid!.parentRef;
        return null;
    }

    public GuideNumGrid? GridAt(int row, int col) =>
        row >= 0 && row < mGridMatrix.Count && col >= 0 && col < mGridMatrix[row].Count && mGridMatrix[row][col] ? mGridMatrix[row][col] : null;

    // ---- taps ----

    public List<(int row, int col)>? GetCanClickXYList() => mCanClickGuideGrids.TryGetValue(guideStep, out var l) ? l : null;

    /// <summary>Whether the current step lets the player tap this cell (state and step table).</summary>
    public bool CanTap(GuideNumGrid? grid)
    {
        if (!grid || grid!.Cleared || grid.Value == -1 || grid.IsSelected || !grid.ManualSelectable) return false;
        var allowed = GetCanClickXYList();
        if (allowed == null) return false;
        // Y is the row and X the column, matching the table's order: in step 1 a cell with Y 1 and
        // X 0 passes, one with Y 0 and X 1 does not.
        return allowed.Count == 0 || allowed.Contains((grid.Y, grid.X));
    }

    /// <summary>
    /// Entry point for a tap; one that CanTap refuses has no effect, not even a sound.
    /// </summary>
    public void SelectGrid(GuideNumGrid? grid)
    {
        if (!CanTap(grid)) return;
        GameFacade.Instance.SendNotification(NotiName.STOP_GUIDE_ANIM);
        GameFacade.Instance.SendNotification(NotiName.PLAY_SOUND, Res.SND_GAME_NUM_CLICK);
        HandleNormalSelectGrid(grid!);
    }

    private void HandleNormalSelectGrid(GuideNumGrid grid)
    {
        if (mSelectedGrid && CheckNumClear(grid, mSelectedGrid))
        {
            // The selection is dropped before clearing, so code run by the clear callback or its
            // notifications finds none.
            var selected = mSelectedGrid!;
            mSelectedGrid = null;
            Clear2Grids(grid, selected);
            return;
        }
        // No match: the new cell replaces the old one as the selection, so at most one cell is
        // remembered and the next tap is tested against the latest.
        if (mSelectedGrid) mSelectedGrid!.UnSelected();
        grid.Selected();
        mSelectedGrid = grid;
    }

    public void Clear2Grids(GuideNumGrid grid1, GuideNumGrid grid2)
    {
        // Only one of the two cells carries the step callback; with it on both, a single pair
        // would advance the tutorial twice.
        grid2.Clear(null);
        grid2.UnSelected();
        grid1.Clear(HandleNextGuideStep);
        grid1.UnSelected();
        GameFacade.Instance.SendNotification(NotiName.UPDATE_GUIDE_CLEAR_PAIRS_NUM);
        CheckRowsClearCompleted();
    }

    public void CheckRowsClearCompleted()
    {
        while (true)
        {
            int found = -1;
            for (int y = 0; y < mGridMatrix.Count; y++)
                if (AllCleared(mGridMatrix[y])) { found = y; break; }
            if (found < 0) return;
            // Sent while the row is still in the matrix and the rows below have their old Y.
            GameFacade.Instance.SendNotification(NotiName.GUIDE_RELAYOUT_MATRIX, RowObjectOf(mGridMatrix[found]));
            // Rows below move up by one, so each Y must drop with them or RowAt would look up the
            // wrong row. The search then restarts from the top: if rows 0 and 1 are both cleared,
            // old row 1 is found as row 0 on the next pass.
            for (int y = found + 1; y < mGridMatrix.Count; y++)
                foreach (var grid in mGridMatrix[y])
                    if (grid) grid!.Y -= 1;
            mGridMatrix.RemoveAt(found);
        }
    }

    private static bool AllCleared(List<GuideNumGrid?> row)
    {
        foreach (var grid in row)
            if (!grid || !grid!.Cleared) return false;
        // A row without cells would pass the loop untested, so it is explicitly not counted as
        // cleared.
        return row.Count > 0;
    }

    /// <summary>
    /// Moves the step on by one, up to LAST_STEP, and announces the step just finished: going from
    /// 2 to 3 sends GUIDE_STEP_2. The counter is raised first, so a listener reading GuideStep gets
    /// the new step.
    /// </summary>
    public void HandleNextGuideStep()
    {
        if (guideStep >= LAST_STEP) return;
        if (guideStep == 4) CancelHilightTips();
        int old = guideStep;
        guideStep++;
        GameFacade.Instance.SendNotification(StepNotification(old));
    }

    public static string StepNotification(int step) => step switch
    {
        0 => NotiName.GUIDE_STEP_0,
        1 => NotiName.GUIDE_STEP_1,
        2 => NotiName.GUIDE_STEP_2,
        3 => NotiName.GUIDE_STEP_3,
        4 => NotiName.GUIDE_STEP_4,
        5 => NotiName.GUIDE_STEP_5,
        _ => NotiName.GUIDE_STEP_6,
    };

    public void CancelHilightTips()
    {
        foreach (var row in mGridMatrix)
            foreach (var grid in row)
                if (grid) grid!.HideTips();
    }

    /// <summary>
    /// Highlights the first pair found, searching back from the last cell and trying partners from
    /// the top, so pairs low on the board win. Only the pair rule is asked, not the step table.
    /// With no pair, nothing is sent.
    /// </summary>
    private void Hint()
    {
        var cells = AllCells();
        for (int i = cells.Count - 1; i >= 0; i--)
            for (int j = 0; j < i; j++)
                if (CheckNumClear(cells[i], cells[j]))
                {
                    cells[i].HilightTips();
                    cells[j].HilightTips();
                    GameFacade.Instance.SendNotification(NotiName.SET_GRIDS, new GuideClearableGridPair(cells[i], cells[j]));
                    return;
                }
    }

    // Kept for the window's clear line and a locked board; nothing in the game calls them.
    public void ShowGridClearLine(GuideNumGrid grid1, GuideNumGrid grid2) =>
        GameFacade.Instance.SendNotification(NotiName.SHOW_GUIDE_GRID_CLEAR_LINE, new GuideClearLineEntity(grid1, grid2));

    public void LockAllNumGrid() => SetAllTappable(false);
    public void UnlockAllNumGrid() => SetAllTappable(true);

    private void SetAllTappable(bool tappable)
    {
        foreach (var row in mGridMatrix)
            foreach (var grid in row)
                if (grid) grid!.ManualSelectable = tappable;
    }

    // ---- the tutorial's pair rule ----

    private static bool IsClear(GuideNumGrid? g) => !g || g!.Cleared || g.Value == -1;
    /// <summary>
    /// Missing, cleared and -1 cells count as clear: they never block a path and can never be half
    /// of a pair.
    /// </summary>
    private static bool IsLive(GuideNumGrid? g) => !IsClear(g);

    /// <summary>
    /// Two live numbers pair when they are equal or add up to 10 (4 and 4, 3 and 7, but not 3 and
    /// 4) and one of the position tests holds. The order of the arguments does not change the
    /// answer.
    /// </summary>
    public bool CheckNumClear(GuideNumGrid? grid1, GuideNumGrid? grid2)
    {
        if (!grid1 || !grid2 || ReferenceEquals(grid1, grid2)) return false;
        // Without this check two cells of -1 would match as equal numbers.
        if (!IsLive(grid1) || !IsLive(grid2)) return false;
        int a = grid1!.Value, b = grid2!.Value;
        if (a != b && a + b != 10) return false;

        if (grid1.Y == grid2.Y)
        {
            if (Math.Abs(grid1.X - grid2.X) == 1 || CheckGridStateIsClearInSameY(grid1, grid2)) return true;
            return CheckHeadTailClear(grid1, grid2);
        }
        // The reading-order test is not needed for one column: it requires every row in between to
        // be clear, and then the column between the cells is clear as well.
        if (grid1.X == grid2.X)
        {
            if (Math.Abs(grid1.Y - grid2.Y) == 1 || CheckGridStateIsClearInSameX(grid1, grid2)) return true;
            return CheckHeadTailClear(grid1, grid2);
        }
        if (CheckHeadTailClear(grid1, grid2)) return true;
        if (DigonalNumClear(grid1, grid2)) return true;
        return CheckGridStateIsClearInCrossGrids(grid1, grid2);
    }

    private bool CheckGridStateIsClearInSameY(GuideNumGrid g1, GuideNumGrid g2)
    {
        var row = RowAt(g1.Y);
        if (row == null) return false;
        // The ends are left out: for X 1 and 4 only columns 2 and 3 are checked.
        int from = Math.Min(g1.X, g2.X) + 1, to = Math.Max(g1.X, g2.X);
        for (int x = from; x < to; x++)
            if (!IsClear(CellOf(row, x))) return false;
        return true;
    }

    private bool CheckGridStateIsClearInSameX(GuideNumGrid g1, GuideNumGrid g2)
    {
        int from = Math.Min(g1.Y, g2.Y) + 1, to = Math.Max(g1.Y, g2.Y);
        for (int y = from; y < to; y++)
        {
            var row = RowAt(y);
            if (row == null || !IsClear(CellOf(row, g1.X))) return false;
        }
        return true;
    }

    /// <summary>The first and the last live number of the board, read row by row, pair.</summary>
    private bool CheckHeadTailClear(GuideNumGrid? g1, GuideNumGrid? g2)
    {
        if (!g1 || !g2) return false;
        // Rows counted down to the last one with live numbers, so n - 1 is where the tail must be.
        int n = ExistNumRows();
        var row0 = RowAt(0);
        if (row0 == null) return false;
        // All live numbers are in row 0, so head and tail share it. In 3 8 6 2 7 the outer 3 and 7
        // pair although the numbers between them are live; only cells outside the two matter.
        if (n == 1 || (n == 2 && !RowHasLive(RowAt(1))))
        {
            var left = g1!.X <= g2!.X ? g1 : g2;
            var right = ReferenceEquals(left, g1) ? g2 : g1;
            for (int x = 0; x < left.X; x++)
                if (!IsClear(CellOf(row0, x))) return false;
            for (int x = right.X + 1; x < X_NUM; x++)
                if (!IsClear(CellOf(row0, x))) return false;
            return true;
        }
        // Over several rows the head must be in row 0 and the tail in row n - 1. With n 3, cells
        // (0, 1) and (2, 3) need only (0, 0) and (2, 4) clear; everything between them is ignored.
        GuideNumGrid upper, lower;
        if (g1!.Y == 0 && g2!.Y == n - 1) { upper = g1; lower = g2; }
        else if (g2!.Y == 0 && g1.Y == n - 1) { upper = g2; lower = g1; }
        else return false;
        for (int x = 0; x < upper.X; x++)
            if (!IsClear(CellOf(row0, x))) return false;
        var lowerRow = RowAt(lower.Y);
        if (lowerRow == null) return false;
        for (int x = lower.X + 1; x < X_NUM; x++)
            if (!IsClear(CellOf(lowerRow, x))) return false;
        return true;
    }

    private bool DigonalNumClear(GuideNumGrid g1, GuideNumGrid g2)
    {
        // A true diagonal has equal row and column distance: (0, 1) and (2, 3) give 2 and 2, while
        // (0, 1) and (2, 2) give 2 and 1 and fail.
        int dy = Math.Abs(g1.Y - g2.Y), dx = Math.Abs(g1.X - g2.X);
        if (dy == 1 && dx == 1) return true;
        if (dy != dx) return false;
        foreach (var g in GetDiagonalNumGrids(g1, g2))
            if (!IsClear(g)) return false;
        return true;
    }

    /// <summary>The cells strictly between two cells on one diagonal, stepping from the first towards the second.</summary>
    private List<GuideNumGrid?> GetDiagonalNumGrids(GuideNumGrid g1, GuideNumGrid g2)
    {
        var result = new List<GuideNumGrid?>();
        // The signs give the direction, so either cell may come first: from (2, 3) to (0, 1) both
        // are -1 and the one cell collected is (1, 2).
        int sy = Math.Sign(g2.Y - g1.Y), sx = Math.Sign(g2.X - g1.X);
        int steps = Math.Abs(g2.X - g1.X);
        for (int i = 1; i < steps; i++)
        {
            var row = RowAt(g1.Y + sy * i);
            result.Add(row == null ? null : CellOf(row, g1.X + sx * i));
        }
        return result;
    }

    /// <summary>Reading order: from the upper cell to its row's end, through whole rows, to the lower cell.</summary>
    private bool CheckGridStateIsClearInCrossGrids(GuideNumGrid? g1, GuideNumGrid? g2)
    {
        if (!g1 || !g2) return false;
        var upper = g1!.Y < g2!.Y ? g1 : g2;
        var lower = ReferenceEquals(upper, g1) ? g2 : g1;
        var upperRow = RowAt(upper.Y);
        var lowerRow = RowAt(lower.Y);
        if (upperRow == null || lowerRow == null) return false;
        // For (0, 3) and (1, 1) this checks (0, 4) and then (1, 0). For (1, 4) and (2, 0) both
        // loops are empty, so the two pair at once.
        for (int x = upper.X + 1; x < X_NUM; x++)
            if (!IsClear(CellOf(upperRow, x))) return false;
        for (int x = 0; x < lower.X; x++)
            if (!IsClear(CellOf(lowerRow, x))) return false;
        for (int y = upper.Y + 1; y < lower.Y; y++)
        {
            var row = RowAt(y);
            if (row == null) return false;
            for (int x = 0; x < X_NUM; x++)
                if (!IsClear(CellOf(row, x))) return false;
        }
        return true;
    }

    /// <summary>How many pairs the board holds that the tutorial's rule would clear.</summary>
    public int FindDiagonalClearGrids()
    {
        var cells = new List<GuideNumGrid?>();
        foreach (var row in mGridMatrix) cells.AddRange(row);
        int count = 0;
        // With j below i each pair is counted once, but a cell may belong to several: a lone row
        // starting 5 5 5 with its last two cells empty gives 3, two side by side and one as head
        // and tail.
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            if (!cells[i]) continue;
            for (int j = 0; j < i; j++)
            {
                if (!cells[j]) continue;
                if (CheckNumClear(cells[i], cells[j])) count++;
            }
        }
        return count;
    }

    /// <summary>Rows that still hold numbers (the empty rows appended at the bottom do not count).</summary>
    public int ExistNumRows()
    {
        int empty = 0;
        foreach (var row in mGridMatrix)
        {
            bool allEmpty = true;
            // Tests the value, not Cleared, so a missing cell or any value other than -1 keeps the
            // row in the count.
            foreach (var g in row)
                if (!g || g!.Value != -1) { allEmpty = false; break; }
            if (allEmpty) empty++;
        }
        int n = mGridMatrix.Count - empty;
        // Drops a last row holding only cleared and -1 cells. With 4 rows, the bottom one all -1
        // and the third without live numbers, n is 3 and the result 2. The index is right only
        // while the empty rows are at the bottom.
        if (n >= 1 && !RowHasLive(mGridMatrix[n - 1])) return n - 1;
        return n;
    }

    /// <summary>
    /// A missing row and a missing cell differ: the path tests that check for a null row fail on
    /// it, while a null cell from CellOf counts as clear.
    /// </summary>
    private List<GuideNumGrid?>? RowAt(int y) => y >= 0 && y < mGridMatrix.Count ? mGridMatrix[y] : null;
    private static GuideNumGrid? CellOf(List<GuideNumGrid?> row, int x) => x >= 0 && x < row.Count ? row[x] : null;

    private static bool RowHasLive(List<GuideNumGrid?>? row)
    {
        if (row == null) return false;
        foreach (var g in row)
            if (IsLive(g)) return true;
        return false;
    }

    private List<GuideNumGrid> AllCells()
    {
        var cells = new List<GuideNumGrid>();
        foreach (var row in mGridMatrix)
            foreach (var g in row)
                if (g) cells.Add(g!);
        return cells;
    }
}
