using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Level start: the targets (at most three) and the elements put into the dealt board: every block's placements,
/// the cloud groups of each block, calendars or shells in the gap rows, then the cloud overlays. Every draw here is
/// the shared generator's, so a seeded start replays exactly.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Takes the level's targets, at most three, in the target bar's order.</summary>
    public void GenerateTargets()
    {
        var targets = LevelBuilder.GenerateTargets();
        while (targets.Count > 3) targets.RemoveAt(targets.Count - 1);
        LogManager.Log("Target num:", targets.Count);
        mTargets.Clear();
        mTargets.AddRange(targets);
    }

    public bool IsUsingLevelNew() => LevelBuilder.IsUsingLevelNew;

    public void ClearLoadedLevelNewData() => LevelBuilder.ClearLoadedLevelNewData();

    /// <summary>Puts the level's elements into the cells: the blocks, the gap rows, then the cloud overlays.</summary>
    public void InsertPlacements()
    {
        FillPlacements();
        AddPlacementsInMiddleRow();
        Elements.HandleCloudBase();
    }

    /// <summary>One template block: its rows, its placements (block coordinates; none: template missing), its fewest calendars.</summary>
    private readonly record struct Block(int RowCount, IReadOnlyList<InitPlacementEntity>? Placements, int MinCalendars);

    private int StartNumberRow =>
        (LevelBuilder.IsUsingLevelNew ? LevelBuilder.LevelNew?.StartNumberRow : LevelBuilder.Level?.StartNumberRow) ?? 0;

    /// <summary>The blocks with the board row each begins at; with no blocks, one block of board positions.</summary>
    private List<(Block block, int startRow)> BlocksWithRows()
    {
        var builder = LevelBuilder;
        var result = new List<(Block, int)>();
        var templates = builder.LevelTemplateList;
        if (templates.Count == 0)
        {
            result.Add((new Block(mGridMatrix.Count, builder.GetPlacements(), 0), 0));
            return result;
        }
        bool levelNew = builder.IsUsingLevelNew;
        int id = (levelNew ? builder.LevelNew?.Id : builder.Level?.Id) ?? 0;
        bool fixedRows = !levelNew && builder.IsFixTemplateLevel(id);
        var gaps = builder.GetMiddleRowCountList();
        int row = StartNumberRow;
        for (int i = 0; i < templates.Count; i++)
        {
            var (rowCount, template) = templates[i];
            int rows = fixedRows ? builder.FixTemplateRowCount(id, i + 1) : rowCount;
            result.Add((new Block(rows, template?.PlacementEntities, builder.GetTargetMinMax(i, TargetType.Calendar).min), row));
            row += rows + (i < gaps.Count ? gaps[i] : 0);
        }
        return result;
    }

    /// <summary>Writes every block's placements into the board and, in a level with cloud keys, builds their cloud data.</summary>
    public void FillPlacements()
    {
        bool clouds = LevelBuilder.HasTarget(TargetType.CloudKey);
        foreach (var (block, start) in BlocksWithRows())
        {
            var placements = block.Placements;
            if (placements == null) continue;
            foreach (var p in placements)
            {
                if (!p.IsValid() || GetGrid(p.y + start, p.x) is not { } cell) continue;
                switch (p.type)
                {
                    case TargetType.Leaf:
                    case TargetType.Cloud:
                        cell.CoverPlacement = p;
                        break;
                    case TargetType.CloudKey:
                        // the template's extra names the key's clouds; on the board it counts the key's clears
                        cell.SetPlacementAtLevelStart(new InitPlacementEntity(p.x, p.y, TargetType.CloudKey, 3));
                        break;
                    default:
                        cell.SetPlacementAtLevelStart(p);
                        break;
                }
            }
            if (clouds) AddCloudGroups(placements, start);
        }
    }

    /// <summary>Each cloud key of the block opens a group; each cloud top-left cell (extra above 10) joins the groups of its number.</summary>
    private void AddCloudGroups(IReadOnlyList<InitPlacementEntity> placements, int start)
    {
        var groups = new List<(int id, CloudBaseInfo info)>();
        foreach (var p in placements)
            if (p.IsValid() && p.type == TargetType.CloudKey)
                groups.Add((p.extra, new CloudBaseInfo(new Vector2Int(p.x, start + p.y), new List<Vector2Int>(), new List<int>(), new List<int>())));
        foreach (var p in placements)
        {
            if (!p.IsValid() || p.type != TargetType.Cloud || p.extra <= 10) continue;
            foreach (var (id, info) in groups)
            {
                if (id != p.extra / 100) continue;
                info.leftTopCloudPosList.Add(new Vector2Int(p.x, start + p.y));
                info.cloudRows.Add(p.extra % 100 / 10);
                info.cloudColumns.Add(p.extra % 10);
            }
        }
        foreach (var (_, info) in groups) mCloudCoordinateList.Add(info);
    }

    /// <summary>New configuration only: calendar pairs in gap rows when the blocks hold too few, else maybe shell pairs.</summary>
    public void AddPlacementsInMiddleRow()
    {
        if (!LevelBuilder.IsUsingLevelNew) return;
        var blocks = BlocksWithRows();
        int n = Math.Min(LevelBuilder.GetLevelTemplateNumber(), blocks.Count);
        int added = 0;
        if (LevelBuilder.HasTarget(TargetType.Calendar))
        {
            int sum = 0;
            for (int i = 0; i < n; i++) sum += blocks[i].block.MinCalendars;
            int t = GetTargetNumber(TargetType.Calendar);
            if (t < sum)
            {
                int k = Math.Min((int)Math.Ceiling((sum - t) * 0.5), n - 1);
                foreach (int b in DrawBlockIndexes(k, n))
                {
                    int row = blocks[b].startRow - 1;
                    int c = GameRandom.Range(0, 4);
                    added += PutGapCalendar(row, c) + PutGapCalendar(row, 8 - c);
                }
                // only the calendars actually placed: a skipped cell must not leave the target out of reach
                if (added > 0) AddTargetNumber(TargetType.Calendar, added);
            }
        }
        if (added > 0 || (LevelBuilder.LevelNew?.ShellTCount ?? 0) <= 0) return;
        // here each gap counts as one row, whatever the level row says
        int shellRow = StartNumberRow - 1;
        var shellRows = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            shellRows.Add(shellRow);
            shellRow += blocks[i].block.RowCount + 1;
        }
        foreach (int b in RandomMiddleRowAddPlacements(n)) PutShellPair(shellRows[b]);
    }

    /// <summary>A gap-row calendar goes only on a cell that holds a plain number.</summary>
    private int PutGapCalendar(int row, int column)
    {
        if (GetGrid(row, column) is not { } cell || cell.Placement.IsValid() || cell.Value < 1 || cell.Cleared) return 0;
        cell.Placement = new InitPlacementEntity(column, row, TargetType.Calendar, 3);
        return 1;
    }

    /// <summary>A shell on a free column 0-3 of the row and its mirror; no free column: no pair.</summary>
    private void PutShellPair(int row)
    {
        if (row < 0 || row >= mGridMatrix.Count) return;
        var free = new List<int>(4);
        for (int c = 0; c < 4; c++)
            if (GetGrid(row, c) is { } cell && !cell.Placement.IsValid()) free.Add(c);
        if (free.Count == 0) return;
        int col = free.GetRandom();
        GetGrid(row, col)!.Placement = new InitPlacementEntity(col, row, TargetType.Shell, 0);
        if (GetGrid(row, 8 - col) is { } mirror) mirror.Placement = new InitPlacementEntity(8 - col, row, TargetType.Shell, 0);
    }

    private static readonly int[][] s_ShellPairWeights = [[50, 50], [30, 50, 20], [20, 40, 40], [10, 40, 50]];

    /// <summary>The block indexes (1 to n - 1) before which a shell pair goes: how many is drawn by the block count.</summary>
    public List<int> RandomMiddleRowAddPlacements(int blockCount)
    {
        int pairs = blockCount is >= 3 and <= 6 ? Math.Max(0, s_ShellPairWeights[blockCount - 3].GetRandomWithWeight()) : 0;
        return DrawBlockIndexes(Math.Min(pairs, blockCount - 1), blockCount);
    }

    /// <summary><paramref name="k"/> distinct indexes from 1 to n - 1, in draw order.</summary>
    private static List<int> DrawBlockIndexes(int k, int n)
    {
        var drawn = new List<int>(Math.Max(k, 0));
        while (drawn.Count < k && drawn.Count < n - 1)
        {
            int b = GameRandom.Range(1, n);
            if (!drawn.Contains(b)) drawn.Add(b);
        }
        return drawn;
    }

    /// <summary>A random cleared cell of the visible rows that still shows its number (where the pass star lands), or null.</summary>
    public NumGrid? FindBlankGrid()
    {
        SendNotification(NotiName.COMPUTE_CUR_ROW_INDEX);
        int n = mGridMatrix.Count;
        int first = Math.Max(0, Math.Min(mCurrentRowIndexInViewPort, n - 1));
        int last = Math.Min(first + Services.VisibleRows, n);
        var cells = new List<NumGrid>();
        for (int r = first; r < last; r++)
            foreach (var c in mGridMatrix[r])
                if (c != null && c.Cleared && c.Value > 0 && c.MainType != TargetType.StoneMouse) cells.Add(c);
        // The star is a look: its cell comes from the effects' stream, not the draws of the board's rules.
        return cells.Count == 0 ? null : cells[GameRandom.EffectRange(0, cells.Count)];
    }

    /// <summary>Marks the cell of that column cleared in each of the level's rows.</summary>
    public void ClearOneColumn(int column)
    {
        int rows = Math.Min(LevelBuilder.GetLevelRowCount(), mGridMatrix.Count);
        for (int r = 0; r < rows; r++) GetGrid(r, column)?.JustClearNumberGrid();
    }
}
