using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>Taps, the pair rule, the pair searches, hints and the idle help.</summary>
public sealed partial class GameManager
{
    public const float PAIR_CLEAR_DELAY = 0.1f;
    public const int FREE_HINT_LAST_LEVEL = 15;
    public const float FREE_HINT_IDLE_SECONDS = 20f;
    public const int FREE_HINT_TAPS = 9;
    public const float JUMP_ITEM_IDLE_SECONDS = 30f;
    public const int JUMP_ITEM_TAPS = 15;

    // Reused by every search, so a search allocates nothing once the lists have grown to the board.
    private readonly List<NumGrid> mFlatCells = new(NumGridRow.X_NUM * 32);
    private readonly List<ClearableGridPair> mAllPairs = new(64);
    private readonly List<ClearableGridPair> mVisiblePairs = new(64);
    private int[] mPartners = new int[NumGridRow.X_NUM * 32 * 4];
    private int[] mCandidatePlace = new int[NumGridRow.X_NUM * 32];
    private int[] mNumberAt = new int[NumGridRow.X_NUM * 32];
    private readonly int[] mLastInColumn = new int[NumGridRow.X_NUM];
    private int[] mLastOnDiagonal = new int[(32 + NumGridRow.X_NUM) * 2];

    // ---- taps ----

    /// <summary>The tap entry of a cell: filtered by the tool mode and the cell's elements.</summary>
    public void SelectGrid(NumGrid? grid)
    {
        if (grid == null || grid.Cleared || grid.Value == -1 || !grid.ManualSelectable || grid.IsWillPuttingGrass) return;
        SendNotification(NotiName.PLAY_SOUND, Res.SND_GAME_NUM_CLICK);
        var main = grid.Placement;
        var addition = grid.AdditionPlacement;
        var cover = grid.CoverPlacement.type;
        switch (mOpType)
        {
            case OperationType.HammerSelect:
                if (main.type is TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan or TargetType.Dandelion
                        or TargetType.FlowerSeed
                    || addition.type == TargetType.LadybirdLeaf || cover == TargetType.Leaf
                    || (main.type == TargetType.GrassCurtain && main.extra == 2)
                    || (main.type == TargetType.StoneMouse && !HasStoneMousePlace()))
                    return;
                Tools.HandleHammerSelectGrid(grid);
                return;
            case OperationType.SwapSelect:
                if (main.type is TargetType.Stone or TargetType.YellowCan or TargetType.GreenCan or TargetType.Dandelion
                        or TargetType.FlowerSeed or TargetType.StoneMouse
                    || addition.type == TargetType.LadybirdLeaf || cover is TargetType.Leaf or TargetType.Cloud
                    || (main.type == TargetType.GrassCurtain && main.extra == 2)
                    || (main.type == TargetType.Lotus && main.extra >= 2))
                    return;
                Tools.HandleSwapSelectGrid(grid);
                return;
            default:
                if (main.type is TargetType.Stone or TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan
                    || (main.type == TargetType.Ice && main.extra > 0)
                    || addition.type == TargetType.LadybirdLeaf
                    || (addition.type == TargetType.TopIce && addition.extra > 0))
                    return;
                SendLevelEnd();
                HandleNormalSelectGrid(grid);
                return;
        }
    }

    // A stone mouse struck by the hammer needs a cleared cell to run to.
    private bool HasStoneMousePlace()
    {
        foreach (var row in mGridMatrix)
            foreach (var c in row)
                if (c != null && c.Cleared && !c.IsTakeUpGrid() && c.MainType is not (TargetType.Calendar or TargetType.CloudKey))
                    return true;
        return false;
    }

    /// <summary>Selection with no tool: first cell, the same cell again, a pair (cleared 0.1 s later) or a miss.</summary>
    public void HandleNormalSelectGrid(NumGrid grid)
    {
        var counters = mSingleUseData;
        if (!grid.IsSelectable())
        {
            counters.ineffectiveClick++;
            counters.noRespTime = 0;
            return;
        }
        if (mSelectedGrid == null)
        {
            StopShakeGrids();
            grid.Selected();
            mSelectedGrid = grid;
            counters.ineffectiveClick++;
        }
        else if (mSelectedGrid == grid)
        {
            grid.UnSelected();
            mSelectedGrid = null;
            counters.ineffectiveClick++;
        }
        else if (CheckNumClear(grid, mSelectedGrid))
        {
            counters.ineffectiveClick = 0;
            grid.Selected();
            var selected = mSelectedGrid;
            Observable.Timer(TimeSpan.FromSeconds(PAIR_CLEAR_DELAY), EngineReactive.GameTime)
                .Subscribe(_ => ClearPairAfterDelay(grid, selected));
        }
        else
        {
            ShakeNumber(grid, mSelectedGrid);
            counters.ineffectiveClick++;
        }
        counters.noRespTime = 0;
        if (mOpType != OperationType.None) return;
        int level = Services.CurLevel;
        if (level <= FREE_HINT_LAST_LEVEL && counters.ineffectiveClick > FREE_HINT_TAPS)
        {
            counters.ineffectiveClick = 0;
            counters.noRespTime = 0;
            if (!HasHintGrids()) Hint(false);
        }
        else if (level > FREE_HINT_LAST_LEVEL && counters.ineffectiveClick >= JUMP_ITEM_TAPS)
        {
            SendNotification(NotiName.JUMP_ITEM_BUTTON);
            counters.ineffectiveClick = 0;
        }
    }

    // The board may have changed during the wait (another tap, a hint, a tool); the pair goes only if it still holds.
    // When it no longer holds neither cell stays marked, so no stale selection is left on the board.
    private void ClearPairAfterDelay(NumGrid tapped, NumGrid selected)
    {
        if (mSelectedGrid != null && CheckNumClear(tapped, mSelectedGrid))
        {
            var other = mSelectedGrid;
            Clear2Grids(tapped, other);
            mSelectedGrid = null;
            return;
        }
        tapped.UnSelected();
        if (selected != mSelectedGrid) return;
        selected.UnSelected();
        mSelectedGrid = null;
    }

    /// <summary>A matching pair that something blocks shakes the cells in the way; otherwise the selection moves.</summary>
    public void ShakeNumber(NumGrid? tapped, NumGrid? selected)
    {
        if (tapped == null || selected == null || tapped == selected) return;
        if (tapped.Cleared && !selected.Cleared) return;
        if (!tapped.Cleared && !selected.Cleared)
        {
            if (tapped.Value == -1 && selected.Value != -1) return;
            if (selected.Value != -1)
            {
                var between = CheckNumClearSimple(tapped, selected) ? GetGridsBetween2Grids(tapped, selected) : null;
                tapped.Selected();
                mSelectedGrid = tapped;
                if (between != null && between.Count > 0)
                {
                    int running = between.Count;
                    foreach (var cell in between)
                        cell.Shake(() =>
                        {
                            if (--running == 0 && mSelectedGrid != selected) selected.UnSelected();
                        });
                }
                else selected.UnSelected();
                return;
            }
        }
        selected.UnSelected();
        mSelectedGrid = null;
    }

    public void StopShakeGrids()
    {
        foreach (var row in mGridMatrix)
            foreach (var c in row) c?.StopShake();
    }

    // ---- the pair rule ----

    /// <summary>Two live cells whose numbers are equal or sum to 10, joined by a line of open cells.</summary>
    public bool CheckNumClear(NumGrid? a, NumGrid? b)
    {
        if (!CheckNumClearSimple(a, b)) return false;
        int dx = Math.Abs(a!.X - b!.X), dy = Math.Abs(a.Y - b.Y);
        if (a.Y == b.Y) return dx == 1 || CheckGridStateIsClearInSameY(a, b);
        if (a.X == b.X) return dy == 1 || CheckGridStateIsClearInSameX(a, b);
        if (IsRowWrap(a, b)) return true;
        if (mGameMode == GameMode.Diagonal && DigonalNumClear(a, b)) return true;
        return CheckGridStateIsClearInCrossGrids(a, b);
    }

    /// <summary>
    /// The number part of the rule: two different live cells holding numbers (1 to 9) that are equal or sum to 10.
    /// Cells taken by an element (-2) never pair, even with each other.
    /// </summary>
    public bool CheckNumClearSimple(NumGrid? a, NumGrid? b)
    {
        if (a == null || b == null || a == b || a.Cleared || b.Cleared) return false;
        int va = a.Value, vb = b.Value;
        if (va <= 0 || vb <= 0) return false;
        return va == vb || va + vb == 10;
    }

    private static bool IsRowWrap(NumGrid a, NumGrid b) =>
        (a.X == 0 && b.X == NumGridRow.X_NUM - 1 && a.Y == b.Y + 1)
        || (a.X == NumGridRow.X_NUM - 1 && b.X == 0 && a.Y == b.Y - 1);

    /// <summary>Same column: every cell strictly between the two rows is open.</summary>
    public bool CheckGridStateIsClearInSameX(NumGrid? begin, NumGrid? end)
    {
        if (begin == null || end == null || begin.X != end.X) return false;
        int from = Math.Min(begin.Y, end.Y) + 1, to = Math.Max(begin.Y, end.Y);
        for (int r = from; r < to; r++)
        {
            var c = GetGrid(r, begin.X);
            if (c == null || !c.IsOpen()) return false;
        }
        return true;
    }

    /// <summary>Same row: every cell strictly between the two columns is open.</summary>
    public bool CheckGridStateIsClearInSameY(NumGrid? begin, NumGrid? end)
    {
        if (begin == null || end == null || begin.Y != end.Y) return false;
        if (begin.Y < 0 || begin.Y >= mGridMatrix.Count) return false;
        var row = mGridMatrix[begin.Y];
        int from = Math.Min(begin.X, end.X) + 1, to = Math.Max(begin.X, end.X);
        for (int c = from; c < to; c++)
            if (c >= row.Count || row[c] == null || !row[c].IsOpen()) return false;
        return true;
    }

    /// <summary>Reading order: the rest of the higher cell's row, every row between, the lower cell's row before it.</summary>
    public bool CheckGridStateIsClearInCrossGrids(NumGrid? begin, NumGrid? end)
    {
        if (begin == null || end == null) return false;
        var first = end.Y < begin.Y ? end : begin;
        var second = first == begin ? end : begin;
        if (first.Y < 0 || second.Y >= mGridMatrix.Count) return false;
        var firstRow = mGridMatrix[first.Y];
        for (int c = first.X + 1; c < firstRow.Count; c++)
            if (firstRow[c] == null || !firstRow[c].IsOpen()) return false;
        for (int r = first.Y + 1; r < second.Y; r++)
            foreach (var cell in mGridMatrix[r])
                if (cell == null || !cell.IsOpen()) return false;
        var secondRow = mGridMatrix[second.Y];
        for (int c = 0; c < second.X && c < secondRow.Count; c++)
            if (secondRow[c] == null || !secondRow[c].IsOpen()) return false;
        return true;
    }

    /// <summary>On one diagonal with only open cells between (diagonal neighbours always).</summary>
    public bool DigonalNumClear(NumGrid a, NumGrid b)
    {
        int dx = Math.Abs(a.X - b.X), dy = Math.Abs(a.Y - b.Y);
        if (dx == 1 && dy == 1) return true;
        if (dx != dy) return false;
        int stepY = b.Y < a.Y ? -1 : 1, stepX = b.X < a.X ? -1 : 1;
        for (int i = 1; i < dx; i++)
        {
            var c = GetGrid(a.Y + stepY * i, a.X + stepX * i);
            if (c == null || !c.IsOpen()) return false;
        }
        return true;
    }

    public static bool IsDigonal(NumGrid a, NumGrid b) => Math.Abs(a.X - b.X) == Math.Abs(a.Y - b.Y);

    /// <summary>The cells strictly between two cells of one diagonal, stepping from <paramref name="a"/>.</summary>
    public List<NumGrid> GetDiagonalNumGrids(NumGrid a, NumGrid b)
    {
        var list = new List<NumGrid>();
        int n = Math.Abs(a.X - b.X) - 1;
        int stepY = b.Y < a.Y ? -1 : 1, stepX = b.X < a.X ? -1 : 1;
        for (int i = 1; i <= n; i++)
        {
            var c = GetGrid(a.Y + stepY * i, a.X + stepX * i);
            if (c != null) list.Add(c);
        }
        return list;
    }

    /// <summary>The cells that stand between two cells (shaken when they match but cannot pair); none past 8 cells of reading order.</summary>
    public List<NumGrid>? GetGridsBetween2Grids(NumGrid a, NumGrid b)
    {
        var list = new List<NumGrid>();
        if (a.Y == b.Y)
        {
            for (int c = Math.Min(a.X, b.X) + 1; c < Math.Max(a.X, b.X); c++) AddIfAny(list, GetGrid(a.Y, c));
            return list;
        }
        if (a.X == b.X)
        {
            for (int r = Math.Min(a.Y, b.Y) + 1; r < Math.Max(a.Y, b.Y); r++) AddIfAny(list, GetGrid(r, a.X));
            return list;
        }
        if (IsDigonal(a, b)) return GetDiagonalNumGrids(a, b);
        var first = a.Y < b.Y ? a : b;
        var second = first == a ? b : a;
        for (int c = first.X + 1; c < NumGridRow.X_NUM; c++) AddIfAny(list, GetGrid(first.Y, c));
        for (int r = first.Y + 1; r < second.Y; r++)
            for (int c = 0; c < NumGridRow.X_NUM; c++) AddIfAny(list, GetGrid(r, c));
        for (int c = 0; c < second.X; c++) AddIfAny(list, GetGrid(second.Y, c));
        return list.Count > 8 ? null : list;

        static void AddIfAny(List<NumGrid> l, NumGrid? g) { if (g != null) l.Add(g); }
    }

    /// <summary>May the cell be part of a pair the search offers (no element holds it)?</summary>
    public static bool IsClearable(NumGrid cell)
    {
        var main = cell.Placement;
        switch (main.type)
        {
            case TargetType.Stone:
            case TargetType.YellowCan:
            case TargetType.GreenCan:
            case TargetType.BlueCan:
            case TargetType.FlowerSeed:
            case TargetType.StoneMouse:
            case TargetType.Dandelion:
            case TargetType.Ice when main.extra >= 1:
            case TargetType.Sunflower when main.extra >= 2:
            case TargetType.Lotus when main.extra >= 2:
            case TargetType.GrassCurtain when main.extra >= 2:
                return false;
        }
        var addition = cell.AdditionPlacement;
        if (addition.type == TargetType.LadybirdLeaf || (addition.type == TargetType.TopIce && addition.extra >= 1)) return false;
        return cell.CoverPlacement.type is not (TargetType.Leaf or TargetType.Cloud);
    }

    /// <summary>Offered for the clear line; nothing in play calls it.</summary>
    public void ShowGridClearLine(NumGrid a, NumGrid b)
    {
        if (Services.CurLevel <= FREE_HINT_LAST_LEVEL && mGameType == GameType.Normal)
            SendNotification(NotiName.SHOW_GRID_CLEAR_LINE, new ClearLineEntity(a, b));
    }

    // ---- searches ----

    /// <summary>
    /// Every clearable pair of the board. The list is the controller's own and is refilled by the next search:
    /// copy it to keep it.
    /// </summary>
    public List<ClearableGridPair> FindClearableGrids() =>
        mGameMode == GameMode.Diagonal ? FindDiagonalClearGrids() : FindNormalClearableGrids();

    /// <summary>
    /// The row-wise search of a board not in diagonal mode: each live cell with the nearest live cell to its left and
    /// above it, and each row's first live cell with the last live cell of the row above; numbers only.
    /// </summary>
    public List<ClearableGridPair> FindNormalClearableGrids()
    {
        var result = mAllPairs;
        result.Clear();
        for (int r = mGridMatrix.Count - 1; r >= 0; r--)
        {
            var row = mGridMatrix[r];
            for (int c = row.Count - 1; c >= 0; c--)
            {
                var cell = row[c];
                if (cell == null || !cell.IsLive) continue;
                AddOnce(result, cell, NearestLive(r, c, 0, -1));
                AddOnce(result, cell, NearestLive(r, c, -1, 0));
            }
            if (r > 0) AddOnce(result, FirstLive(mGridMatrix[r], false), FirstLive(mGridMatrix[r - 1], true));
        }
        mClearablePairsCount = result.Count;
        return result;
    }

    private NumGrid? NearestLive(int r, int c, int dy, int dx)
    {
        for (int y = r + dy, x = c + dx; y >= 0 && x >= 0; y += dy, x += dx)
        {
            var g = GetGrid(y, x);
            if (g != null && g.IsLive) return g;
        }
        return null;
    }

    private static NumGrid? FirstLive(List<NumGrid> row, bool fromEnd)
    {
        for (int i = 0; i < row.Count; i++)
        {
            var g = row[fromEnd ? row.Count - 1 - i : i];
            if (g != null && g.IsLive) return g;
        }
        return null;
    }

    private void AddOnce(List<ClearableGridPair> result, NumGrid? a, NumGrid? b)
    {
        if (a == null || b == null || !CheckNumClearSimple(a, b)) return;
        var pair = new ClearableGridPair(a, b);
        if (!result.Contains(pair)) result.Add(pair);
    }

    /// <summary>Pairs of a cell of one list and a cell of the other joined by a row, column or reading-order line (numbers not compared).</summary>
    public List<ClearableGridPair> FindCanCleared2Grids(List<NumGrid> a, List<NumGrid> b)
    {
        var result = new List<ClearableGridPair>();
        foreach (var g1 in a)
            foreach (var g2 in b)
                if (CheckGridStateIsClearInSameX(g1, g2) || CheckGridStateIsClearInSameY(g1, g2) || CheckGridStateIsClearInCrossGrids(g1, g2))
                    result.Add(new ClearableGridPair(g1, g2));
        return result;
    }

    /// <summary>Every pair of the board, found once each: cells from the last in reading order, each with every earlier one.</summary>
    public List<ClearableGridPair> FindDiagonalClearGrids()
    {
        FlattenRows(0, mGridMatrix.Count);
        FindPairs(mAllPairs);
        return mAllPairs;
    }

    /// <summary>The pairs among the rows in view (the level screen says which row is first).</summary>
    public List<ClearableGridPair> FindCanClearGridsInVisibleArea()
    {
        SendNotification(NotiName.COMPUTE_CUR_ROW_INDEX);
        int n = mGridMatrix.Count;
        int first = Math.Min(Math.Max(0, mCurrentRowIndexInViewPort), n);
        int last = Math.Min(first + Services.VisibleRows, n);
        FlattenRows(first, last);
        FindPairs(mVisiblePairs);
        return mVisiblePairs;
    }

    /// <summary>The number of clearable pairs; the level screen shows it and then runs the win and loss checks.</summary>
    public int GetLeftPairs() => FindClearableGrids().Count;

    private void FlattenRows(int first, int last)
    {
        // Nine places a row, whatever the row holds: a missing cell stands as a closed one.
        mFlatCells.Clear();
        for (int r = first; r < last; r++)
        {
            var row = mGridMatrix[r];
            for (int c = 0; c < NumGridRow.X_NUM; c++) mFlatCells.Add(c < row.Count ? row[c] : null!);
        }
    }

    // A cell can pair only with the nearest closed cell before it in reading order, above it in its column and, in
    // diagonal mode, on each of its two upward diagonals: anything farther has that cell between. One pass in reading
    // order keeps the last closed cell of each line; each live number then looks at those four cells only. The pairs
    // come out as a search of every two cells gives them: the later cell first (from the last down), and for each
    // its partners from the nearest in reading order back.
    private void FindPairs(List<ClearableGridPair> result)
    {
        result.Clear();
        var flat = mFlatCells;
        int n = flat.Count;
        if (mPartners.Length < n * 4) mPartners = new int[Math.Max(n * 4, mPartners.Length * 2)];
        if (mCandidatePlace.Length < n)
        {
            mCandidatePlace = new int[Math.Max(n, mCandidatePlace.Length * 2)];
            mNumberAt = new int[mCandidatePlace.Length];
        }
        int rows = (n + NumGridRow.X_NUM - 1) / NumGridRow.X_NUM;
        int diagonals = rows + NumGridRow.X_NUM;
        if (mLastOnDiagonal.Length < diagonals * 2) mLastOnDiagonal = new int[Math.Max(diagonals * 2, mLastOnDiagonal.Length * 2)];
        var partners = mPartners;
        var places = mCandidatePlace;
        var numbers = mNumberAt;
        var lastInColumn = mLastInColumn;
        var lastOnDiagonal = mLastOnDiagonal;
        Array.Fill(lastInColumn, -1);
        Array.Fill(lastOnDiagonal, -1, 0, diagonals * 2);
        bool diagonal = mGameMode == GameMode.Diagonal;
        int lastClosed = -1, count = 0;
        for (int k = 0; k < n; k++)
        {
            var c = flat[k];
            int row = k / NumGridRow.X_NUM, col = k % NumGridRow.X_NUM;
            int upLeft = col - row + rows, upRight = diagonals + col + row;
            // Each cell is judged once: its partners are read back from what it held.
            int v = c != null && c.IsLive && c.Value > 0 && IsClearable(c) ? c.Value : 0;
            numbers[k] = v;
            if (v > 0)
            {
                int o = count * 4;
                partners[o] = Partner(numbers, lastClosed, v);
                partners[o + 1] = Partner(numbers, lastInColumn[col], v);
                partners[o + 2] = diagonal ? Partner(numbers, lastOnDiagonal[upLeft], v) : -1;
                partners[o + 3] = diagonal ? Partner(numbers, lastOnDiagonal[upRight], v) : -1;
                places[count++] = k;
            }
            if (c == null || !c.IsOpen())
            {
                lastClosed = k;
                lastInColumn[col] = k;
                lastOnDiagonal[upLeft] = k;
                lastOnDiagonal[upRight] = k;
            }
        }
        for (int i = count - 1; i >= 0; i--)
        {
            var a = flat[places[i]];
            int o = i * 4;
            // At most four partners: take them from the latest place down, each once.
            int previous = int.MaxValue;
            while (true)
            {
                int best = -1;
                for (int d = 0; d < 4; d++)
                {
                    int kb = partners[o + d];
                    if (kb > best && kb < previous) best = kb;
                }
                if (best < 0) break;
                result.Add(new ClearableGridPair(a, flat[best]));
                previous = best;
            }
        }
        mClearablePairsCount = result.Count;
    }

    // The place of a closed cell that pairs with a number v, or -1: it must hold a number the search may offer.
    private static int Partner(int[] numbers, int place, int v)
    {
        if (place < 0) return -1;
        int w = numbers[place];
        return w > 0 && (w == v || w + v == 10) ? place : -1;
    }

    // ---- hints ----

    /// <summary>Shows one pair: of the rows in view when they have one, else of the whole board.</summary>
    public void Hint(bool consumeHint)
    {
        var pairs = FindCanClearGridsInVisibleArea();
        if (pairs.Count == 0) pairs = FindClearableGrids();
        var pair = GetHintGridPair(pairs);
        if (pair == null) return;
        mSelectedGrid?.UnSelected();
        mSelectedGrid = null;
        pair.Value.grid1.HilightTips();
        pair.Value.grid2.HilightTips();
        SendNotification(NotiName.PLAY_SOUND, Res.SND_TOOL_HINT);
        if (consumeHint && !(mGameType == GameType.Normal && Services.CurLevel == 14)) Services.ConsumeHint();
    }

    /// <summary>Shuffles the pairs; the first that helps a target, else the first beside a reacting element, else any.</summary>
    public ClearableGridPair? GetHintGridPair(List<ClearableGridPair> pairs)
    {
        if (pairs.Count == 0) return null;
        pairs.Shuffle();
        foreach (var p in pairs) if (p.CanHelpBoostTarget()) return p;
        foreach (var p in pairs) if (CanHelpAroundClear(p)) return p;
        return pairs.GetRandom();
    }

    /// <summary>Is an element that reacts to a clear beside it next to either cell of the pair?</summary>
    public bool CanHelpAroundClear(ClearableGridPair pair) =>
        HasReactingNeighbour(pair.grid1, pair.grid2) || HasReactingNeighbour(pair.grid2, pair.grid1);

    private bool HasReactingNeighbour(NumGrid cell, NumGrid other)
    {
        int rows = ExistRows();
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dy == 0) continue;
                int r = cell.Y + dy, c = cell.X + dx;
                if (r < 0 || r >= rows || c < 0 || c >= NumGridRow.X_NUM) continue;
                var n = GetGrid(r, c);
                if (n == null || n == other) continue;
                var main = n.Placement;
                if (main.type is TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan or TargetType.Dandelion
                        or TargetType.FlowerSeed
                    || (main.type is TargetType.Sunflower or TargetType.Lotus && main.extra >= 2)
                    || n.CoverPlacement.type == TargetType.Leaf)
                    return true;
            }
        return false;
    }

    public bool HasHintGrids()
    {
        foreach (var row in mGridMatrix)
            foreach (var c in row)
                if (c != null && c.IsHintState()) return true;
        return false;
    }

    public void HideAllHintGrid()
    {
        foreach (var row in mGridMatrix)
            foreach (var c in row) c?.HideHintBg();
    }

    /// <summary>The idle help, run every frame while the game runs: a free hint early on, later the tool buttons jump.</summary>
    public void Tick(float deltaTime)
    {
        if (mOpType != OperationType.None) return;
        var counters = mSingleUseData;
        counters.noRespTime += deltaTime;
        if (Services.CurLevel <= FREE_HINT_LAST_LEVEL)
        {
            if (counters.noRespTime < FREE_HINT_IDLE_SECONDS) return;
            counters.noRespTime = 0;
            counters.ineffectiveClick = 0;
            if (!HasHintGrids()) Hint(false);
            return;
        }
        if (counters.noRespTime < JUMP_ITEM_IDLE_SECONDS) return;
        counters.noRespTime = 0;
        counters.ineffectiveClick = 0;
        SendNotification(NotiName.JUMP_ITEM_BUTTON);
    }
}
