using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The moving creatures: where a bubble, a ladybird or an ice ladybird goes, when they move, what follows their
/// collection, the ladybird's leaves and the ice ladybird's top ice around them, and the stone mice's runs.
/// </summary>
public sealed partial class GameManager
{
    public const float LADYBIRD_LEAVES_GO = 0.5f;
    public const float LADYBIRD_TAKE_OFF = 1f;

    private int mGameSerial;
    private readonly List<NumGrid> mAttachCandidates = new(NumGridRow.X_NUM * 16);

    /// <summary>Changes at every reset: timed creature steps of a game that has gone do nothing.</summary>
    internal int GameSerial => mGameSerial;

    /// <summary>Cells a creature is flying to (no other creature is sent there).</summary>
    internal readonly HashSet<NumGrid> FlightTargets = new();

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the game is reset first.</summary>
    internal void After(float seconds, Action action)
    {
        int serial = mGameSerial;
        Observable.Timer(TimeSpan.FromSeconds(seconds), EngineReactive.GameTime).Subscribe(_ =>
        {
            if (serial == mGameSerial) action();
        });
    }

    // ---- where a creature may go ----

    /// <summary>
    /// A random live number cell for a creature: from the rows in view (without the first and the last) first, else
    /// from the whole board; null when no cell qualifies.
    /// </summary>
    public NumGrid? FindPutAttachPlacementGrid()
    {
        int n = mGridMatrix.Count;
        SendNotification(NotiName.COMPUTE_CUR_ROW_INDEX);
        int first = Math.Max(0, mCurrentRowIndexInViewPort < n ? mCurrentRowIndexInViewPort + 1 : n - 1);
        int end = Math.Min(first + Services.VisibleRows - 2, n);
        var candidates = mAttachCandidates;
        candidates.Clear();
        for (int r = first; r < end; r++) CollectAttachCandidates(mGridMatrix[r], candidates);
        if (candidates.Count == 0)
            foreach (var row in mGridMatrix) CollectAttachCandidates(row, candidates);
        if (candidates.Count == 0) return null;
        candidates.Shuffle();
        var pick = candidates.GetRandom();
        if (!pick.Cleared && pick.Value > 0) return pick;
        candidates.Remove(pick);
        return candidates.Count > 0 ? candidates.GetRandom() : pick;
    }

    private void CollectAttachCandidates(List<NumGrid> row, List<NumGrid> into)
    {
        foreach (var c in row)
            if (c != null && CanTakeCreature(c)) into.Add(c);
    }

    private bool CanTakeCreature(NumGrid c)
    {
        if (c.Cleared || c.Value < 0) return false;
        var main = c.Placement;
        if (main.type == TargetType.Ice && main.extra >= 1) return false;
        if (c.AdditionPlacement.type == TargetType.TopIce && c.AdditionPlacement.extra >= 1) return false;
        switch (main.type)
        {
            case TargetType.Stone or TargetType.Shell or TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan
                or TargetType.Dandelion or TargetType.FlowerSeed or TargetType.GrassCurtain or TargetType.StoneMouse:
                return false;
            case TargetType.Sunflower or TargetType.Lotus when main.extra >= 2:
                return false;
        }
        if (c.CoverPlacement.type is TargetType.Leaf or TargetType.Cloud) return false;
        if (c == mLadybirdGrid || c == mLadybirdIceGrid) return false;
        // One creature per cell: a cell holding one, or one flying there, would lose it to the newcomer.
        return !c.HasCreature && !FlightTargets.Contains(c);
    }

    /// <summary>A cell holds a creature that moves by itself, or a calendar (the hammer delays the relayout then).</summary>
    public static bool IsContainMovedTarget(NumGrid cell) =>
        cell.AttachPlacement.type is TargetType.Bubble or TargetType.Ladybird or TargetType.LadybirdIce
        || cell.MainType == TargetType.Calendar;

    // ---- moves ----

    /// <summary>The bubble goes to a new cell (the one it left may be chosen again).</summary>
    public void MoveBubble()
    {
        var target = FindPutAttachPlacementGrid();
        if (target == null)
        {
            LogManager.LogError("!!!没有找到可供附加气泡的格子!!!");
            // Nowhere to go: it stays on its cell, so its target can still be collected.
            if (mBubbleGrid != null && !mBubbleGrid.HasCreature) mBubbleGrid.AddBubble();
            return;
        }
        mBubbleGrid?.RemoveBubble();
        mBubbleGrid = target;
        target.AddBubble();
    }

    /// <summary>The ladybird's leaves go at 0.5 s; at 1 s it flies to a new cell.</summary>
    public void MoveLadybirdToNewGrid()
    {
        if (mLadybirdGrid == null) return;
        var target = FindPutAttachPlacementGrid();
        if (target == null)
        {
            LogManager.LogError("!!!没有找到可放置Ladybird的格子!!!");
            return;
        }
        FlightTargets.Add(target);
        After(LADYBIRD_LEAVES_GO, () =>
        {
            foreach (var leaf in mLadybirdLeafGrids) leaf.LadybirdLeafDisappearAnim(null);
            mLadybirdLeafGrids.Clear();
        });
        After(LADYBIRD_TAKE_OFF, () =>
        {
            FlightTargets.Remove(target);
            mLadybirdGrid?.FlyToNewLadybirdGrid(target);
        });
    }

    /// <summary>The ice ladybird takes off now and flies to a new cell a second later.</summary>
    public void MoveLadybirdIceToNewGrid()
    {
        if (mLadybirdIceGrid == null) return;
        var target = FindPutAttachPlacementGrid();
        if (target == null)
        {
            LogManager.LogError("!!!没有找到可放置LadybirdIce的格子!!!");
            return;
        }
        FlightTargets.Add(target);
        mLadybirdIceGrid.PlayLadybirdIceMoveAnim();
        After(LADYBIRD_TAKE_OFF, () =>
        {
            FlightTargets.Remove(target);
            mLadybirdIceGrid?.FlyToNewLadybirdIceGrid(target);
        });
    }

    /// <summary>Every stone mouse runs to a different free cell; none moves when there are fewer free cells than mice.</summary>
    public void RandomMoveStoneMouse()
    {
        var mice = new List<NumGrid>();
        foreach (var row in mGridMatrix)
            foreach (var c in row)
                if (c != null && c.MainType == TargetType.StoneMouse) mice.Add(c);
        LogManager.LogError("已找到StoneMouse个数:", mice.Count);
        if (mice.Count == 0) return;
        var free = ElementReactions.FindAllPutStoneMousePosList();
        if (free.Count < mice.Count) return;
        var destinations = new List<NumGrid>(mice.Count);
        foreach (var _ in mice)
        {
            var d = free.GetRandom();
            destinations.Add(d);
            free.Remove(d);
        }
        LogManager.LogError("可放置StoneMouse空位个数:", destinations.Count);
        foreach (var m in mice) ElementReactions.ClearStoneMouse(m);
        foreach (var d in destinations) PutStoneMouse(d);
        SendNotification(NotiName.UPDATE_CLEARABLE_PAIRS);
        CheckRowClear(false);
    }

    /// <summary>The hammer sends a stone mouse to a random free cell.</summary>
    public void MoveStoneMouse(NumGrid grid)
    {
        if (grid.MainType != TargetType.StoneMouse) return;
        var free = ElementReactions.FindAllPutStoneMousePosList();
        if (free.Count == 0) return;
        PutStoneMouse(free.GetRandom());
        ElementReactions.ClearStoneMouse(grid);
        CheckRowClear(false);
    }

    private static void PutStoneMouse(NumGrid cell)
    {
        cell.Cleared = false;
        cell.Value = -2;
        cell.Placement = new InitPlacementEntity(cell.X, cell.Y, TargetType.StoneMouse, 0);
    }

    // ---- ladybirds and ice ladybirds on the board ----

    public bool HasGenerateLadybirdGrid() => mLadybirdGrid != null;
    public bool HasGenerateLadybirdIceGrid() => mLadybirdIceGrid != null;
    public int GetLadybirdTargetNum() => FirstOpenCount(TargetType.Ladybird);
    public int GetLadybirdIceTargetNum() => FirstOpenCount(TargetType.LadybirdIce);

    private int FirstOpenCount(TargetType type)
    {
        foreach (var t in mTargets) if (t != null && t.type == type && t.targetNum != 0) return (int)t.targetNum;
        return 0;
    }

    // The level being played, as the level-dependent rules read it.
    private int PlayedLevel => mGameType == GameType.Normal ? Services.CurLevel : Services.CurHardLevel;

    /// <summary>Puts a ladybird on a free cell while its target wants more; its introduction level puts it at row 4, column 4.</summary>
    public void PutLadybird() => PutCreature(TargetType.Ladybird, 401, 401, 201, NotiName.HIGHLIGHT_LEVEL401_AREA);

    /// <summary>The same for the ice ladybird (introduced on normal level 101, hard level 51).</summary>
    public void PutLadybirdIce() => PutCreature(TargetType.LadybirdIce, 101, 101, 51, NotiName.HIGHLIGHT_LEVEL101_AREA);

    private void PutCreature(TargetType kind, int guideFlag, int normalLevel, int hardLevel, string highlight)
    {
        bool introLevel = (mGameType == GameType.Normal && Services.CurLevel == normalLevel)
            || (mGameType == GameType.Hard && Services.CurHardLevel == hardLevel);
        if (introLevel && !Services.IsGuidePassed(guideFlag) && GetGrid(4, 4) is { } introCell)
        {
            introCell.AttachPlacement = new InitPlacementEntity(4, 4, kind, -1);
            SendNotification(highlight);
            return;
        }
        var onBoard = kind == TargetType.Ladybird ? mLadybirdGrid : mLadybirdIceGrid;
        if (!ContainsTarget(kind) || FirstOpenCount(kind) == 0 || onBoard != null) return;
        var cell = FindPutAttachPlacementGrid();
        if (cell == null) return;
        cell.AttachPlacement = new InitPlacementEntity(cell.X, cell.Y, kind, -1);
        SendNotification(NotiName.PLAY_SOUND, Res.SND_LADYBIRD_FLY);
    }

    /// <summary>Two leaves on normal levels 401-450 and hard 201-225, four elsewhere (event levels too).</summary>
    public bool UsesTwoLeaves() =>
        (mGameType == GameType.Normal && PlayedLevel is >= 401 and <= 450) || (mGameType == GameType.Hard && PlayedLevel is >= 201 and <= 225);

    /// <summary>Four top ice on normal levels 101-150 and hard 51-75, eight elsewhere (event levels too).</summary>
    public bool UsesFourIce() =>
        (mGameType == GameType.Normal && PlayedLevel is >= 101 and <= 150) || (mGameType == GameType.Hard && PlayedLevel is >= 51 and <= 75);

    /// <summary>Leaves around the ladybird's cell.</summary>
    public void PutLeafGrids(NumGrid? ladybirdGrid)
    {
        if (ladybirdGrid == null) return;
        var cells = UsesTwoLeaves() ? GetCanPut2LeafGrids(ladybirdGrid) : GetCanPut4LeafGrids(ladybirdGrid);
        mLadybirdLeafGrids.Clear();
        if (cells != null)
            foreach (var c in cells) c.AdditionPlacement = new InitPlacementEntity(c.X, c.Y, TargetType.LadybirdLeaf, -2);
        SendNotification(NotiName.UPDATE_CLEARABLE_PAIRS);
    }

    /// <summary>Top ice of one layer around the ice ladybird's cell.</summary>
    public void PutIceGrids(NumGrid? ladybirdIceGrid)
    {
        if (ladybirdIceGrid == null) return;
        var cells = UsesFourIce() ? GetCanPutLadybird4IceGrids(ladybirdIceGrid) : GetCanPutLadybird8IceGrids(ladybirdIceGrid);
        if (cells != null)
            foreach (var c in cells) c.AdditionPlacement = new InitPlacementEntity(c.X, c.Y, TargetType.TopIce, 1);
        SendNotification(NotiName.UPDATE_CLEARABLE_PAIRS);
    }

    // A neighbour inside the board: columns 0-8, existing rows only.
    private NumGrid? Near(int x, int y, int existRows) => x is >= 0 and <= 8 && y >= 0 && y < existRows ? GetGrid(y, x) : null;

    private enum Side { TopLeft, TopRight, BottomLeft, BottomRight, TopOrBottom, LeftOrRight, Centre }

    private static Side SideOf(int x, int y, int existRows)
    {
        bool top = y == 0, bottom = y > 0 && y >= existRows - 1;
        bool left = x == 0, right = x == 8;
        if (top && left) return Side.TopLeft;
        if (top && right) return Side.TopRight;
        if (bottom && left) return Side.BottomLeft;
        if (bottom && right) return Side.BottomRight;
        if (top || bottom) return Side.TopOrBottom;
        if (left || right) return Side.LeftOrRight;
        return Side.Centre;
    }

    /// <summary>The four-cell rule: the cells beside and inward of an edge cell; in the centre the richer of the orthogonal and diagonal groups.</summary>
    private List<NumGrid> FourAround(NumGrid cell, Func<NumGrid, bool> eligible, bool drawOnTie)
    {
        int x = cell.X, y = cell.Y, e = ExistRows();
        var result = new List<NumGrid>(4);
        void Add(int cx, int cy, List<NumGrid> into)
        {
            var c = Near(cx, cy, e);
            if (c != null && eligible(c)) into.Add(c);
        }
        int inwardRow = y == 0 ? 1 : y - 1, inwardColumn = x == 0 ? 1 : 7;
        switch (SideOf(x, y, e))
        {
            case Side.TopLeft or Side.TopRight or Side.BottomLeft or Side.BottomRight:
                Add(inwardColumn, y, result);
                Add(x, inwardRow, result);
                break;
            case Side.TopOrBottom:
                Add(x - 1, y, result);
                Add(x + 1, y, result);
                Add(x, inwardRow, result);
                break;
            case Side.LeftOrRight:
                Add(x, y - 1, result);
                Add(x, y + 1, result);
                Add(inwardColumn, y, result);
                break;
            default:
                var diagonal = new List<NumGrid>(4);
                Add(x - 1, y, result); Add(x + 1, y, result); Add(x, y - 1, result); Add(x, y + 1, result);
                Add(x - 1, y - 1, diagonal); Add(x + 1, y - 1, diagonal); Add(x - 1, y + 1, diagonal); Add(x + 1, y + 1, diagonal);
                if (diagonal.Count > result.Count) return diagonal;
                if (diagonal.Count == result.Count && (!drawOnTie || GameRandom.Value >= 0.5f)) return diagonal;
                break;
        }
        return result;
    }

    public List<NumGrid>? GetCanPutLadybird4IceGrids(NumGrid? cell) =>
        cell == null ? null : FourAround(cell, static c => c.CanPutIce(), true);

    public List<NumGrid>? GetCanPut4LeafGrids(NumGrid? cell) =>
        cell == null ? null : FourAround(cell, static c => c.CanPutLadybirdLeaf(), false);

    /// <summary>Every one of the eight neighbours inside the board that can take ice.</summary>
    public List<NumGrid>? GetCanPutLadybird8IceGrids(NumGrid? cell)
    {
        if (cell == null) return null;
        int e = ExistRows();
        var result = new List<NumGrid>(8);
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dy == 0) continue;
                var c = Near(cell.X + dx, cell.Y + dy, e);
                if (c != null && c.CanPutIce()) result.Add(c);
            }
        return result;
    }

    /// <summary>
    /// The two-leaf rule: fixed cells at the edges; in the centre a pair around the ladybird, symmetric pairs with
    /// both cells eligible first, then flanking pairs, then any symmetric pair with one eligible cell; none when no
    /// symmetric pair has an eligible cell.
    /// </summary>
    public List<NumGrid>? GetCanPut2LeafGrids(NumGrid? cell)
    {
        if (cell == null) return null;
        int x = cell.X, y = cell.Y, e = ExistRows();
        var result = new List<NumGrid>(2);
        void Add(int cx, int cy)
        {
            if (Near(cx, cy, e) is { } c) result.Add(c);
        }
        switch (SideOf(x, y, e))
        {
            case Side.TopLeft: Add(1, 0); Add(0, 1); return result;
            case Side.TopRight: Add(7, 0); Add(8, 1); return result;
            case Side.BottomLeft: Add(1, y); Add(0, e - 2); return result;
            case Side.BottomRight: Add(7, y); Add(8, e - 2); return result;
            case Side.TopOrBottom: Add(x - 1, y); Add(x + 1, y); return result;
            case Side.LeftOrRight: Add(x, y - 1); Add(x, y + 1); return result;
        }
        NumGrid? At(int dx, int dy) => Near(x + dx, y + dy, e);
        var symmetric = new (NumGrid? a, NumGrid? b)[]
        {
            (At(0, -1), At(0, 1)), (At(-1, 0), At(1, 0)), (At(1, -1), At(-1, 1)), (At(-1, -1), At(1, 1)),
        };
        var flanking = new (NumGrid? a, NumGrid? b)[]
        {
            (At(-1, -1), At(-1, 1)), (At(1, -1), At(1, 1)), (At(-1, -1), At(1, -1)), (At(-1, 1), At(1, 1)),
        };
        static bool Ok(NumGrid? c) => c != null && c.CanPutLadybirdLeaf();
        var both = symmetric.Where(p => Ok(p.a) && Ok(p.b)).ToList();
        if (both.Count == 0) both = flanking.Where(p => Ok(p.a) && Ok(p.b)).ToList();
        if (both.Count == 0) both = symmetric.Where(p => Ok(p.a) || Ok(p.b)).ToList();
        if (both.Count == 0) return result;
        var (first, second) = both.GetRandom();
        if (first != null) result.Add(first);
        if (second != null) result.Add(second);
        return result;
    }
}
