namespace Tallyburst;

/// <summary>One undo step: the score and the whole board before the step, and the board rows the step removed.</summary>
public class DiagonalModeSnapshot
{
    public int score;

    /// <summary>Rows of <see cref="step"/> (this snapshot's board) removed as full during the step, ascending, each once.</summary>
    public List<int> curClearRow = new();

    public List<List<NumGridData>> step = new();
}

/// <summary>What the rewrite passes read of a live cell: its identity, its place and three of its layers.</summary>
public readonly record struct UndoCell(int OriX, int OriY, int X, int Y,
    InitPlacementEntity Placement, InitPlacementEntity AdditionPlacement, InitPlacementEntity CoverPlacement)
{
    /// <summary>A cell in its saved form, at its place on the board.</summary>
    public static UndoCell Of(NumGridData cell, int x, int y) =>
        new(cell.oriX, cell.oriY, x, y, cell.placementEntity, cell.additionPlacementEnity, cell.coverPlacementEntity);
}

/// <summary>
/// One in-memory undo stack per game type (never saved: an undo history ends with the run). Progress that must not
/// be undone (elements consumed by a clear, obstacles melted or collected, grass put by green cans) is written into
/// every stored step the moment it happens, so an undo restores numbers and places but never brings it back.
/// Every operation works on the stack of the game under way; with no game type it does nothing.
/// </summary>
public sealed class UndoManager : Singleton<UndoManager>
{
    private readonly List<DiagonalModeSnapshot> mDiagonalStack = new();
    private readonly List<DiagonalModeSnapshot> mHardDiagonalStack = new();
    private readonly List<DiagonalModeSnapshot> mAdventureDiagonalStack = new();

    // Every stored record of a cell, by the cell's identity, oldest step first, one index per stack: the passes that
    // rewrite stored steps visit a cell's records only, not every cell of every step.
    private readonly CellRecordIndex mDiagonalIndex = new();
    private readonly CellRecordIndex mHardDiagonalIndex = new();
    private readonly CellRecordIndex mAdventureDiagonalIndex = new();
    private static readonly List<NumGridData> s_none = new();

    private UndoManager() { }

    private CellRecordIndex? CurrentIndex => RunningGame.Current.GameType switch
    {
        GameType.Normal => mDiagonalIndex,
        GameType.Hard => mHardDiagonalIndex,
        GameType.Event => mAdventureDiagonalIndex,
        _ => null,
    };

    private List<NumGridData> RecordsOf(int oriX, int oriY) => CurrentIndex?.Find(oriX, oriY) ?? s_none;

    private static void AddToIndex(CellRecordIndex index, DiagonalModeSnapshot dms)
    {
        foreach (var row in dms.step)
            foreach (var cell in row)
                if (cell != null) index.FindOrAdd(cell.oriX, cell.oriY).Add(cell);
    }

    // The newest step's records are the last of their lists.
    private static void RemoveFromIndex(CellRecordIndex index, DiagonalModeSnapshot dms)
    {
        foreach (var row in dms.step)
            for (int x = 0; x < row.Count; x++)
            {
                var cell = row[x];
                if (cell == null || index.Find(cell.oriX, cell.oriY) is not { } list) continue;
                for (int i = list.Count - 1; i >= 0; i--)
                    if (ReferenceEquals(list[i], cell)) { list.RemoveAt(i); break; }
                // A record it shares with a step still stored: the step taken off gets a copy of its own, which what
                // reaches the stored steps later leaves as it was taken.
                if (list.Count > 0 && ReferenceEquals(list[^1], cell)) row[x] = cell.Clone();
            }
    }

    /// <summary>
    /// A cell unchanged since the newest stored record of it keeps that record. Every pass over the stored steps
    /// treats a cell's records by their content alone, so one record serves them all, and a level keeps a record per
    /// change of a cell instead of a copy of the whole board per pair, each kept to the level's end (most of what a
    /// long level's collections had to move).
    /// </summary>
    private static void ShareUnchanged(CellRecordIndex index, DiagonalModeSnapshot dms)
    {
        foreach (var row in dms.step)
            for (int x = 0; x < row.Count; x++)
                if (row[x] is { } cell && index.Find(cell.oriX, cell.oriY) is { Count: > 0 } list && list[^1].SameAs(cell))
                    row[x] = list[^1];
    }

    /// <summary>
    /// Lists of records by cell identity. Every step stores the whole board, so each push and pop looks up every
    /// cell: identities as boards make them (column and row from 0) are found by place, any other by hash.
    /// </summary>
    private sealed class CellRecordIndex
    {
        private const int PLACED_ROWS = 1 << 14;
        private const int PLACED_COLUMNS = 64;

        private List<NumGridData>?[]?[] mByRow = new List<NumGridData>?[]?[64];
        private readonly Dictionary<long, List<NumGridData>> mOthers = new();

        /// <summary>The highest identity row stored since the last clear (-1 for none); pops don't lower it.</summary>
        public int HighestRow { get; private set; } = -1;

        private static bool IsPlaced(int oriX, int oriY) => (uint)oriX < PLACED_COLUMNS && (uint)oriY < PLACED_ROWS;

        // A long hashes as its two halves xor'ed: the column is spread first, so small identities do not collide.
        private static long Key(int oriX, int oriY) => ((long)((uint)oriX * 0x9E3779B9u) << 32) | (uint)oriY;

        public List<NumGridData>? Find(int oriX, int oriY)
        {
            if (!IsPlaced(oriX, oriY)) return mOthers.GetValueOrDefault(Key(oriX, oriY));
            if (oriY >= mByRow.Length || mByRow[oriY] is not { } row || oriX >= row.Length) return null;
            return row[oriX];
        }

        public List<NumGridData> FindOrAdd(int oriX, int oriY)
        {
            if (oriY > HighestRow) HighestRow = oriY;
            if (!IsPlaced(oriX, oriY))
            {
                long key = Key(oriX, oriY);
                if (!mOthers.TryGetValue(key, out var other)) mOthers[key] = other = new List<NumGridData>(4);
                return other;
            }
            if (oriY >= mByRow.Length) Array.Resize(ref mByRow, Math.Min(PLACED_ROWS, Math.Max(oriY + 1, mByRow.Length * 2)));
            ref var row = ref mByRow[oriY];
            if (row == null || oriX >= row.Length) Array.Resize(ref row, Math.Max(oriX + 1, 16));
            return row[oriX] ??= new List<NumGridData>(4);
        }

        public void Clear()
        {
            Array.Clear(mByRow);
            mOthers.Clear();
            HighestRow = -1;
        }
    }

    internal event Action? Saved;

    public override void Init() => base.Init();

    private List<DiagonalModeSnapshot>? CurrentStack => RunningGame.Current.GameType switch
    {
        GameType.Normal => mDiagonalStack,
        GameType.Hard => mHardDiagonalStack,
        GameType.Event => mAdventureDiagonalStack,
        _ => null,
    };

    /// <summary>Steps stored for the game under way (0 with no game type).</summary>
    public int Count => CurrentStack?.Count ?? 0;

    /// <summary>The records the stored steps of the game under way hold between them, each counted once (tests read it).</summary>
    internal int DistinctRecords()
    {
        var seen = new HashSet<NumGridData>(ReferenceEqualityComparer.Instance);
        foreach (var dms in CurrentStack ?? []) foreach (var row in dms.step) foreach (var cell in row) if (cell != null) seen.Add(cell);
        return seen.Count;
    }

    /// <summary>The highest identity row any stored step of the game under way holds (-1 for none).</summary>
    public int HighestIdentityRow => CurrentIndex?.HighestRow ?? -1;

    public void RecordDiagonal(DiagonalModeSnapshot? dms)
    {
        if (dms == null) return;
        var stack = CurrentStack;
        if (stack == null) return;
        ShareUnchanged(CurrentIndex!, dms);
        stack.Add(dms);
        AddToIndex(CurrentIndex!, dms);
    }

    /// <summary>
    /// Notes a row removed during the newest step. <paramref name="clearRow"/> is the row's index on the board at
    /// the moment it goes; rows removed earlier in the same step have already moved the rows below them up, so the
    /// index is turned back into a row of the snapshot's board. Two adjacent full rows both leave at the same
    /// index, and both are recorded.
    /// </summary>
    public void RecordRowClear(int clearRow)
    {
        var stack = CurrentStack;
        if (stack == null || stack.Count == 0 || clearRow < 0) return;
        var rows = stack[^1].curClearRow;
        int snapshotRow = clearRow;
        int i = 0;
        for (; i < rows.Count && rows[i] <= snapshotRow; i++) snapshotRow++;
        if (rows.Contains(snapshotRow)) return;
        rows.Insert(i, snapshotRow);
    }

    /// <summary>Pops the newest step; null when there is none.</summary>
    public DiagonalModeSnapshot? GetLastDiagonalStep()
    {
        var stack = CurrentStack;
        if (stack == null || stack.Count == 0) return null;
        var top = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        RemoveFromIndex(CurrentIndex!, top);
        return top;
    }

    public void ClearSave(bool exeSave = false)
    {
        CurrentStack?.Clear();
        CurrentIndex?.Clear();
    }

    /// <summary>The two cells of a clear: their elements are consumed in every stored step (shells, calendars and cloud keys stay).</summary>
    public void HandleAllUndoGrids(UndoCell? grid1, UndoCell? grid2)
    {
        if (CurrentStack == null) return;
        if (grid1 is { } a) ConsumeStored(a);
        // The same cell twice is consumed once.
        if (grid2 is { } b && !(grid1 is { } g1 && g1.OriX == b.OriX && g1.OriY == b.OriY)) ConsumeStored(b);
    }

    private void ConsumeStored(UndoCell grid)
    {
        foreach (var cell in RecordsOf(grid.OriX, grid.OriY))
        {
            if (cell.markGridCleared || KeepsThroughClear(cell.placementEntity.type)) continue;
            cell.placementEntity.Reset();
            cell.attachPlacementEntity.Reset();
            cell.additionPlacementEnity.Reset();
            cell.coverPlacementEntity.Reset();
            if (cell.value < -1) cell.value = -1;
            cell.markGridCleared = true;
        }
    }

    private static bool KeepsThroughClear(TargetType t) => t is TargetType.Shell or TargetType.Calendar or TargetType.CloudKey;

    /// <summary>One cell's irreversible obstacle progress (melted, crushed, advanced, uncovered) copied into every stored step.</summary>
    public void HandleAllGridMelt(UndoCell? grid)
    {
        if (CurrentStack == null || grid is not { } g) return;
        var t = g.Placement.type;
        int e = g.Placement.extra;
        foreach (var cell in RecordsOf(g.OriX, g.OriY))
        {
            ref var main = ref cell.placementEntity;
            switch (t)
            {
                case TargetType.Ice or TargetType.Sunflower or TargetType.Calendar or TargetType.Lotus or TargetType.CloudKey:
                    if (main.type == t)
                    {
                        main.extra = e;
                        if (e <= 0) main.Reset();
                    }
                    break;
                case TargetType.Stone:
                    if (main.type == TargetType.Stone)
                    {
                        main.Reset();
                        cell.cleared = true;
                        cell.value = -1;
                    }
                    break;
                case TargetType.Dandelion or TargetType.FlowerSeed:
                    if (main.type == t)
                    {
                        main.extra = e;
                        if (e <= 0)
                        {
                            main.Reset();
                            cell.cleared = true;
                            cell.value = -1;
                        }
                    }
                    break;
            }
            var cover = g.CoverPlacement.type;
            if (cover is TargetType.Cloud or TargetType.Leaf && cell.coverPlacementEntity.type == cover)
                cell.coverPlacementEntity.Reset();
            if (g.AdditionPlacement.type == TargetType.TopIce && cell.additionPlacementEnity.type == TargetType.TopIce)
            {
                cell.additionPlacementEnity.extra = g.AdditionPlacement.extra;
                if (g.AdditionPlacement.extra <= 0) cell.additionPlacementEnity.Reset();
            }
        }
    }

    /// <summary>Grass put by green cans: every stored step gets it on those cells.</summary>
    public void HandleGreenCanGrass(IReadOnlyList<UndoCell>? putGrassGrids)
    {
        if (CurrentStack == null || putGrassGrids == null || putGrassGrids.Count == 0) return;
        foreach (var g in putGrassGrids)
            foreach (var cell in RecordsOf(g.OriX, g.OriY))
            {
                cell.placementEntity = new InitPlacementEntity(g.X, g.Y, TargetType.Grass, -1);
                cell.markGridCleared = false;
            }
    }

    // The history is never written to disk; these stay for the callers that name them.
    public void Save() => Saved?.Invoke();
    public void SaveDiagonal() { }
    public void SaveHardDiagonal() { }
    public void LoadDiagonal() { }
    public void LoadHardDiagonal() { }
}
