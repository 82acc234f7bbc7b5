/*
 * Fills the board with its starting numbers and works out what the player has to collect.
 * GenerateNums asks TakenCells which cells the blocks occupy and has the number generator supply
 * numbers for the rest; GenerateTargets counts the placed elements and adds number, bubble and
 * ladybird targets. Both rely on mlevelTemplateList being complete, and GenerateTargets also reads
 * the grid, so the numbers have to be dealt first. NewConfig decides whether mLevelNew or mLevel
 * is the source row.
 */
using Tallyburst.Engine;

namespace Tallyburst;

// Dealing the starting numbers (cells under whole-cell elements get none) and deriving the level's targets.
public sealed partial class TemplateGenerator
{
    public const int MAX_NUMBER_TARGETS = 4;

    /// <summary>
    /// HasTakenCells decides from the level row whether this set is consulted for dealing, so a
    /// kind added here needs a matching test there.
    /// </summary>
    private static bool TakesCell(TargetType t) => t is TargetType.Stone or TargetType.YellowCan or TargetType.GreenCan
        or TargetType.BlueCan or TargetType.Dandelion or TargetType.FlowerSeed or TargetType.StoneMouse;

    private int RowId => NewConfig ? mLevelNew?.Id ?? 0 : mLevel?.Id ?? 0;

    private bool HasTakenCells()
    {
        if (NewConfig)
        {
            var row = mLevelNew;
            if (row == null) return false;
            return HasTarget(TargetType.Dandelion) || HasTarget(TargetType.FlowerSeed) || row.StoneTCount > 0 || row.StoneMouseTCount > 0
                || HasTarget(TargetType.YellowCan) || HasTarget(TargetType.GreenCan) || HasTarget(TargetType.BlueCan);
        }
        var old = mLevel;
        return old != null && (old.StoneTCount > 0 || old.YellowCanTCount > 0 || old.GreenCanTCount > 0 || old.BlueCanTCount > 0);
    }

    /// <summary>Board cells the elements will take, in discovery order, each once.</summary>
    public List<(int x, int y)> TakenCells()
    {
        var taken = new List<(int x, int y)>();
        // Row 126 has the single taken cell (4, 4), whatever its templates contain.
        if (RowId == 126) { taken.Add((4, 4)); return taken; }
        int offset = NewConfig ? mLevelNew?.StartNumberRow ?? 0 : mLevel?.StartNumberRow ?? 0;
        var middle = GetMiddleRowCountList();
        for (int i = 0; i < mlevelTemplateList.Count; i++)
        {
            var (rows, template) = mlevelTemplateList[i];
            foreach (var p in template.PlacementEntities)
                if (TakesCell(p.type) && !taken.Contains((p.x, p.y + offset))) taken.Add((p.x, p.y + offset));
            // Placement rows count from the top of their own block, so the offset moves on by the
            // block's height plus the gap after it: from row 0, a 3-row block with a gap of 1 puts
            // the next block at board row 4.
            offset += rows + ValueAt(middle, i);
        }
        return taken;
    }

    public void GenerateNums(GameManager game)
    {
        int rowCount = GetLevelRowCount();
        int id = RowId;
        var newRow = mLevelNew;
        var oldRow = mLevel;
        // The newRow! and oldRow! uses below depend on this guard: past it, the row of the active
        // configuration is not null.
        if (NewConfig ? newRow == null : oldRow == null) return;

        if (!HasTakenCells())
        {
            IReadOnlyList<int> plain = IsFixedNumberLevel(id) ? GetFixedNumber(id)
                : NewConfig ? mNumGenerator.GenLevelNumListNew(rowCount, newRow!.NumWeight, newRow.AvgPairs, newRow.AvgPairsMulti)
                : mNumGenerator.GenLevelNumList(rowCount, oldRow!.NumLevel, DiffLevel);
            game.FillNumToMatrixFromTop(plain, 0, 0);
            return;
        }

        var taken = TakenCells();
        int n = taken.Count;
        LogManager.LogWarning("总的占位道具个数为：", n);
        // Generated lists are sized to the free cells of the nine-column board: 4 rows with 5
        // taken cells need 31 numbers. Fixed levels use their own list unchanged.
        IReadOnlyList<int> numbers = IsFixedNumberLevel(id) ? GetFixedNumber(id)
            : NewConfig ? mNumGenerator.GenLevelNumListWithStoneNew(rowCount * 9 - n, taken, newRow!.NumWeight, newRow.AvgPairs, newRow.AvgPairsMulti)
            : mNumGenerator.GenLevelNumListWithStone(rowCount, rowCount * 9 - n, n, taken, oldRow!.NumLevel, DiffLevel);
        game.FillNumToMatrixFromTopWithTakeup(numbers, taken);
    }

    /// <summary>
    /// Falls back to 4 while there is no user proxy.
    /// </summary>
    private static int DiffLevel => GameFacade.Instance.UserProxy?.DiffLevel ?? 4;

    public List<TargetEntity> GenerateTargets()
    {
        int grass = 0, leaf = 0, dandelion = 0, seed = 0, sunflower = 0, lotus = 0, curtain = 0, calendar = 0, cloudKey = 0;
        int yellow = 0, green = 0, blue = 0;
        foreach (var (_, template) in mlevelTemplateList)
        {
            foreach (var p in template.PlacementEntities)
            {
                switch (p.type)
                {
                    case TargetType.Grass: grass++; break;
                    // A green can counts as itself and also adds grass, half its extra rounded up:
                    // extra 5 adds 3, extra 4 adds 2.
                    case TargetType.GreenCan: green++; grass += (p.extra + 1) / 2; break;
                    case TargetType.Leaf: leaf++; break;
                    case TargetType.Dandelion: dandelion++; break;
                    case TargetType.FlowerSeed: seed++; break;
                    case TargetType.Sunflower: sunflower++; break;
                    case TargetType.Lotus: lotus++; break;
                    case TargetType.GrassCurtain: curtain++; break;
                    case TargetType.Calendar: calendar++; break;
                    case TargetType.CloudKey: cloudKey++; break;
                    case TargetType.YellowCan: yellow++; break;
                    case TargetType.BlueCan: blue++; break;
                }
            }
        }
        int numberTargets = 0;
        // New rows mark each number target with a 1 in LevelTarget, so the ones are counted; older
        // rows hold the number directly.
        if (NewConfig) { if (mLevelNew != null) foreach (int v in mLevelNew.LevelTarget) if (v == 1) numberTargets++; }
        else numberTargets = mLevel?.NumberTarget ?? 0;

        var list = new List<TargetEntity>();
        // Skipping counts of zero or less also keeps the cast to uint from wrapping a negative row
        // value.
        void Add(TargetType type, int count) { if (count > 0) list.Add(new TargetEntity(type, (uint)count, 0)); }
        Add(TargetType.Grass, grass);
        Add(TargetType.Leaf, leaf);
        Add(TargetType.Dandelion, dandelion);
        Add(TargetType.FlowerSeed, seed);
        Add(TargetType.Sunflower, sunflower);
        Add(TargetType.Lotus, lotus);
        if (numberTargets > 0)
            foreach (int digit in NumberTargetDigits(numberTargets))
                list.Add(new TargetEntity(TargetType.Number, (uint)CountFreeCellsWith(digit), digit));
        Add(TargetType.GrassCurtain, curtain);
        Add(TargetType.Calendar, calendar);
        Add(TargetType.CloudKey, cloudKey);
        Add(TargetType.YellowCan, yellow);
        Add(TargetType.GreenCan, green);
        Add(TargetType.BlueCan, blue);
        if (NewConfig && mLevelNew != null)
        {
            Add(TargetType.Bubble, mLevelNew.BubbleTarget);
            Add(TargetType.Ladybird, mLevelNew.LadybirdTarget);
            Add(TargetType.LadybirdIce, mLevelNew.BlueLadybirdTarget);
        }
        else if (mLevel != null)
        {
            Add(TargetType.Bubble, mLevel.BubbleTarget);
            Add(TargetType.Ladybird, mLevel.LadybirdTarget);
            Add(TargetType.LadybirdIce, mLevel.BlueLadybirdTarget);
        }
        if (list.Count == 0 && mMgrRef.GridMatrix.Count > 0)
        {
            // Nothing to collect (its templates were unreadable) would win the level on its first pair check.
            LogManager.LogWarning("Level ", RowId, " has no target; a number target stands in");
            // A digit without a free cell is passed over, so the list can still be empty after
            // this.
            foreach (int digit in NumberTargetDigits(1))
                if (CountFreeCellsWith(digit) is var count and > 0) list.Add(new TargetEntity(TargetType.Number, (uint)count, digit));
        }
        // Too many targets are logged but not trimmed.
        if (list.Count > ConstDefine.MAX_TARGET_NUM) LogManager.LogError("当前关卡目标个数超过了3个，需要检查原因！！！！");
        return list;
    }

    /// <summary>
    /// The digits of the number targets: never 5, never two that pair. Normal level 16 has the single digit 5. At most
    /// four exist (1/9, 2/8, 3/7, 4/6); a row asking for more gets four and is logged.
    /// </summary>
    public List<int> NumberTargetDigits(int count)
    {
        var digits = new List<int>(MAX_NUMBER_TARGETS);
        if (RowId == 16 && IsNormalMode) { digits.Add(5); return digits; }
        if (count > MAX_NUMBER_TARGETS)
        {
            LogManager.LogError("Level asks for ", count, " number targets; at most ", MAX_NUMBER_TARGETS, " exist");
            count = MAX_NUMBER_TARGETS;
        }
        var left = new List<int>(8);
        while (digits.Count < count)
        {
            left.Clear();
            // Each pick also rules out its partner to ten: after 3, both 3 and 7 are gone and 1,
            // 2, 4, 6, 8 and 9 remain. Eight candidates shrink by two per pick, which is why four
            // picks are the limit.
            for (int d = 1; d <= 9; d++)
                if (d != 5 && !digits.Contains(d) && !digits.Contains(10 - d)) left.Add(d);
            if (left.Count == 0) break;
            digits.Add(left[GameRandom.Range(0, left.Count)]);
        }
        return digits;
    }

    /// <summary>
    /// Null cells and those reporting IsTakeUpGrid are skipped, so a number target asks for no more
    /// than the grid holds at that moment.
    /// </summary>
    private int CountFreeCellsWith(int digit)
    {
        int n = 0;
        foreach (var row in mMgrRef.GridMatrix)
            foreach (var cell in row)
                if (cell != null && cell.Value == digit && !cell.IsTakeUpGrid()) n++;
        return n;
    }
}
