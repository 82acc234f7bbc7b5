/*
 * Builds the blocks of a new-configuration level: the row's ice, stone, shell and stone mouse
 * settings are first spread over the blocks, then each block is composed and appended to
 * mlevelTemplateList. One LevelTemplate passes through the TryToAdd steps, and its growing
 * placement list is the state they share, since later steps test cells against what earlier ones
 * left. Cans, stones and cloud keys come from randomly picked element templates, while calendars,
 * shells and leaves are laid by code into mirrored column pairs or the centre column. The element
 * index and templates must be loaded beforehand.
 */
using Tallyburst.Engine;

namespace Tallyburst;

// New configuration: spreading the row's block features and composing each block from element templates and
// code-placed calendars, shells and leaves.
public sealed partial class TemplateGenerator
{
    public const string FOLDER_YELLOW_CAN = "YellowCan";
    public const string FOLDER_GREEN_CAN = "GreenCan";
    public const string FOLDER_STONE = "Stone";
    public const string FOLDER_CLOUD = "Cloud";
    public const string FOLDER_ICE = "Ice";
    public const string FOLDER_GRASS = "Grass";
    public const string FOLDER_LOTUS = "Lotus";
    public const string FOLDER_DANDELION = "Dandelion";
    public const string FOLDER_FLOWER_SEED = "FlowerSeed";
    public const string FOLDER_GRASS_CURTAIN = "GrassCurtain";

    private static readonly TargetType[] CanKinds = { TargetType.YellowCan, TargetType.GreenCan, TargetType.BlueCan };

    /// <summary>
    /// Kinds that keep a leaf off their cell. Grass, grass curtains, calendars and shells are
    /// absent, so a leaf may share a cell with them.
    /// </summary>
    private static readonly HashSet<TargetType> LeafBlockingKinds = new()
    {
        TargetType.Ice, TargetType.Stone, TargetType.YellowCan, TargetType.GreenCan, TargetType.Sunflower,
        TargetType.BlueCan, TargetType.Dandelion, TargetType.FlowerSeed, TargetType.Lotus, TargetType.StoneMouse,
        TargetType.CloudKey, TargetType.Cloud,
    };

    /// <summary>
    /// Height of block t in rows; a missing row or an index past RowCountList falls back to 2, the
    /// smallest height that has element templates.
    /// </summary>
    private int BlockRows(int t) => mLevelNew != null && t < mLevelNew.RowCountList.Count ? mLevelNew.RowCountList[t] : 2;

    public void GenTemplateListNewFun()
    {
        var row = mLevelNew;
        if (row == null) return;
        int b = GetLevelTemplateNumber();

        var ice = BlockSubset(row.IceTCount, 0, b);
        // Start 1 leaves the first block out of the draw, so a StoneTCount of 2 in a 3-block level
        // hits blocks 1 and 2; a count equal to the number of blocks still fills them all, block 0
        // included.
        var stone = BlockSubset(row.StoneTCount, 1, b);
        var shellRows = new int[b];
        // ShellTCount works as a switch here: a positive value gives every block its own draw of
        // shell rows, otherwise the array stays at zero and the shell step returns at once.
        if (row.ShellTCount > 0)
        {
            for (int t = 0; t < b; t++)
            {
                shellRows[t] = BlockRows(t) switch
                {
                    2 => Weighted((0, 70), (1, 30)),
                    3 => Weighted((0, 30), (1, 70)),
                    _ => Weighted((1, 80), (2, 20)),
                };
                LogManager.LogWarning("当前模板随机出来的贝壳插入行数为：", shellRows[t]);
            }
        }
        var mouse = BlockSubset(row.StoneMouseTCount, 0, b);

        for (int t = 0; t < b; t++)
        {
            LogManager.LogError("开始随机第", t + 1, "个模板！");
            int layers = 1;
            if (ice[t])
            {
                // With a maximum of 2 the weights 30 and 10 give two layers in three of four
                // draws; with 3 they total 140, so three layers come up in about 71 of 100. Other
                // maxima keep one layer.
                if (row.MaxIceLayer == 2) layers = Weighted((2, 30), (1, 10));
                else if (row.MaxIceLayer == 3) layers = Weighted((3, 100), (2, 30), (1, 10));
            }
            var template = GetRandomLevelTemplate(t, ice[t], layers, shellRows[t], stone[t], mouse[t]);
            mlevelTemplateList.Add((BlockRows(t), template));
        }
    }

    /// <summary>Which of <paramref name="blocks"/> blocks get a feature asked for in <paramref name="count"/> of them.</summary>
    private bool[] BlockSubset(int count, int randomStart, int blocks)
    {
        var result = new bool[Math.Max(0, blocks)];
        // A request for more blocks than exist marks none. The equal case is handled apart, since
        // a randomStart of 1 would leave the draw one block short.
        if (count <= 0 || count > blocks) return result;
        if (count == blocks) { Array.Fill(result, true); return result; }
        foreach (int i in GetRandomPlacementList(count, randomStart, blocks)) result[i] = true;
        return result;
    }

    /// <summary>A key drawn by weight, keys in the order given.</summary>
    private static int Weighted(params (int key, int weight)[] options)
    {
        var weights = new int[options.Length];
        for (int i = 0; i < options.Length; i++) weights[i] = options[i].weight;
        int k = weights.GetRandomWithWeight();
        // A negative index from the draw falls back to the first option, so at least one option
        // must be given.
        return k < 0 ? options[0].key : options[k].key;
    }

    /// <summary>
    /// <paramref name="listCount"/> distinct integers of randomStart .. totalCount − 1 in the order drawn; each draw
    /// picks from those still left, and a request beyond the range's size is cut short (logged).
    /// </summary>
    public List<int> GetRandomPlacementList(int listCount, int randomStart, int totalCount)
    {
        var left = new List<int>();
        for (int i = randomStart; i < totalCount; i++) left.Add(i);
        var result = new List<int>(Math.Max(0, listCount));
        while (result.Count < listCount && left.Count > 0)
        {
            int k = GameRandom.Range(0, left.Count);
            result.Add(left[k]);
            left.RemoveAt(k);
        }
        if (result.Count < listCount) LogManager.LogError("Distinct draw short: ", listCount, " asked of ", totalCount - randomStart);
        return result;
    }

    public LevelTemplate GetRandomLevelTemplate(int templateIndex, bool hasIce, int iceLayerCount, int shellRowCount, bool hasStone, bool hasStoneMouse)
    {
        var block = new LevelTemplate();
        // The order is part of the logic: stones are tested against cans already in the block,
        // cloud keys against both, and calendars and shells take cells that are still empty by
        // then. Leaves come last and are checked against LeafBlockingKinds.
        TryToAddCanTemplate(block, templateIndex);
        TryToAddStoneTemplate(block, templateIndex, hasStone, hasStoneMouse);
        TryToAddCloudKeyTemplate(block, templateIndex);
        TryToAddBaseTemplate(block, templateIndex, hasIce, iceLayerCount);
        TryToAddCalendarTemplate(block, templateIndex);
        TryToAddShellTemplate(block, templateIndex, shellRowCount);
        TryToAddLeafTemplate(block, templateIndex);
        return block;
    }

    // ---- picking an element template ----

    public ElementTemplateIndexEntity? RandomGetIndexEntity(string elementName, int rowCount, (int min, int max) elementMinMax, bool hasEdgeElement)
    {
        var candidates = new List<ElementTemplateIndexEntity>();
        foreach (var e in mElementTemplateIndexData.EntriesOf(elementName, rowCount))
        {
            // Both ends of the range are inclusive. Entries without edge elements pass whether or
            // not edges are allowed.
            if (e.elementCount < elementMinMax.min || e.elementCount > elementMinMax.max) continue;
            if (e.hasEdgeElement && !hasEdgeElement) continue;
            // A document that failed to load keeps its number but is never picked.
            if (LoadedElementTemplate(elementName, rowCount, e.templateID) == null) continue;
            candidates.Add(e);
        }
        return candidates.Count == 0 ? null : candidates.GetRandom();
    }

    /// <summary>
    /// Returns a copy of a fitting template together with its index entry, or null when nothing
    /// fits. GetElementTemplate copies the placements, so the retyping and icing below leave the
    /// loaded template as it was for the next pick.
    /// </summary>
    public LevelTemplateWithIndex? GetRandomLevelTemplateFromFolder(string targetName, int rowCount, (int min, int max) targetMinMax,
        bool hasEdgeElement, int iceLayerCount, TargetType baseChangeType, TargetType middleChangeType)
    {
        var entry = RandomGetIndexEntity(targetName, rowCount, targetMinMax, hasEdgeElement);
        if (entry == null)
        {
            LogManager.LogWarning("No element template fits: ", targetName, rowCount, " ", targetMinMax.min, "..", targetMinMax.max);
            return null;
        }
        var template = GetElementTemplate(targetName, rowCount, entry.templateID);
        LogManager.LogWarning("当前随机的模板为：", targetName, rowCount, "-", entry.templateID);
        var list = template.PlacementEntities;
        if (baseChangeType != TargetType.None)
            for (int i = 0; i < list.Count; i++) list[i] = Retyped(list[i], baseChangeType);
        // Runs after the base change, so columns 2 to 6 end up with the middle type while the
        // outer columns keep the base type.
        if (middleChangeType != TargetType.None)
            for (int i = 0; i < list.Count; i++)
                if (list[i].x >= 2 && list[i].x <= 6) list[i] = Retyped(list[i], middleChangeType);
        if (targetName == FOLDER_ICE) LayerIce(list, iceLayerCount);
        return new LevelTemplateWithIndex(template, entry);
    }

    /// <summary>
    /// The extra value is carried over, except that a sunflower is given 2 whatever the template
    /// held.
    /// </summary>
    private static InitPlacementEntity Retyped(InitPlacementEntity p, TargetType type) =>
        new(p.x, p.y, type, type == TargetType.Sunflower ? 2 : p.extra);

    /// <summary>
    /// Deepens ice by column in one of two randomly drawn patterns. For two layers, either columns
    /// 3 and 5 or columns 2, 4 and 6 get extra 2; for three, columns 2 and 6 get 2, and then either
    /// 3 and 5 or 4 alone get 3. Remaining ice keeps the template's value.
    /// </summary>
    private static void LayerIce(List<InitPlacementEntity> list, int layers)
    {
        if (layers != 2 && layers != 3) return;
        int draw = GameRandom.Range(0, 2);
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.type != TargetType.Ice) continue;
            if (layers == 2)
            {
                bool hit = draw == 1 ? p.x is 3 or 5 : p.x is 2 or 4 or 6;
                if (hit) p.extra = 2;
            }
            else
            {
                if (p.x is 2 or 6) p.extra = 2;
                bool deeper = draw == 1 ? p.x is 3 or 5 : p.x == 4;
                if (deeper) p.extra = 3;
            }
            list[i] = p;
        }
    }

    // ---- cans, stones, cloud keys ----

    public void TryToAddCanTemplate(LevelTemplate block, int templateIndex)
    {
        bool y = HasTargetInTemplate(templateIndex, TargetType.YellowCan);
        bool g = HasTargetInTemplate(templateIndex, TargetType.GreenCan);
        bool b = HasTargetInTemplate(templateIndex, TargetType.BlueCan);
        if (!y && !g && !b) return;
        int min = 0, max = 0;
        bool edge = true;
        // One template supplies all cans of the block, so the ranges of the kinds present are
        // added up: yellow 2..3 with green 1..2 asks for 3 to 5 cans.
        foreach (var kind in CanKinds)
        {
            if (HasTargetInTemplate(templateIndex, kind))
            {
                var r = GetTargetMinMax(templateIndex, kind);
                min += r.min;
                max += r.max;
            }
            edge &= HasEdgeElement(templateIndex, kind);
        }
        // The green folder serves blocks whose cans are all green; other mixes start from the
        // yellow folder and are retyped below.
        string folder = g && !y && !b ? FOLDER_GREEN_CAN : FOLDER_YELLOW_CAN;
        var pick = GetRandomLevelTemplateFromFolder(folder, BlockRows(templateIndex), (min, max), edge, 1, TargetType.None, TargetType.None);
        if (pick == null) return;
        var list = pick.levelTemplate.PlacementEntities;
        int greenMin = GetTargetMinMax(templateIndex, TargetType.GreenCan).min;
        int blueMin = GetTargetMinMax(templateIndex, TargetType.BlueCan).min;
        if (!y && !g && b) RetypeAll(list, TargetType.BlueCan);
        else if (y && g && !b) RetypeSome(list, TargetType.YellowCan, TargetType.GreenCan, greenMin);
        else if (y && !g && b) RetypeSome(list, TargetType.YellowCan, TargetType.BlueCan, blueMin);
        else if (!y && g && b)
        {
            // The yellow template is first turned wholly green so that RetypeSome finds green cans
            // to change into blue.
            RetypeAll(list, TargetType.GreenCan);
            RetypeSome(list, TargetType.GreenCan, TargetType.BlueCan, blueMin);
        }
        block.PlacementEntities.AddRange(list);
    }

    private static bool IsCan(TargetType t) => t is TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan;

    private static void RetypeAll(List<InitPlacementEntity> list, TargetType to)
    {
        for (int i = 0; i < list.Count; i++)
            if (IsCan(list[i].type)) list[i] = new InitPlacementEntity(list[i].x, list[i].y, to, list[i].extra);
    }

    /// <summary>Turns <paramref name="count"/> randomly chosen cans of one kind into another (as many as there are).</summary>
    private static void RetypeSome(List<InitPlacementEntity> list, TargetType from, TargetType to, int count)
    {
        var left = new List<int>();
        for (int i = 0; i < list.Count; i++) if (list[i].type == from) left.Add(i);
        if (left.Count < count) LogManager.LogError("Can template short of cans to retype: ", count, " asked, ", left.Count, " there");
        for (int n = 0; n < count && left.Count > 0; n++)
        {
            int k = GameRandom.Range(0, left.Count);
            var p = list[left[k]];
            list[left[k]] = new InitPlacementEntity(p.x, p.y, to, p.extra);
            left.RemoveAt(k);
        }
    }

    public void TryToAddStoneTemplate(LevelTemplate block, int templateIndex, bool hasStone, bool hasStoneMouse)
    {
        if (!hasStone && !hasStoneMouse) return;
        int rows = BlockRows(templateIndex);
        // Drawn once ahead of the loop because the limit is partly random; all attempts then share
        // it.
        var range = (0, GetStoneAndStoneMouseMax(rows));
        var cans = new List<InitPlacementEntity>();
        foreach (var p in block.PlacementEntities) if (IsCan(p.type)) cans.Add(p);

        for (int attempt = 1; attempt <= ConstDefine.TEMPLATE_GEN_TRY_TIMES; attempt++)
        {
            var pick = GetRandomLevelTemplateFromFolder(FOLDER_STONE, rows, range, true, 1, TargetType.None, TargetType.None);
            // Another try would face the same range and entries, so an empty pick ends the search,
            // whereas a pick that crowds the cans is redrawn.
            if (pick == null) return;
            var stones = pick.levelTemplate.PlacementEntities;
            if (cans.Count > 0 && !StonesLeaveCansRoom(stones, cans)) continue;
            // The change to stone mice waits until the room check has passed, because that check
            // counts cells of type Stone and would overlook mice.
            if (hasStoneMouse) for (int i = 0; i < stones.Count; i++)
                if (stones[i].type == TargetType.Stone) stones[i] = new InitPlacementEntity(stones[i].x, stones[i].y, TargetType.StoneMouse, stones[i].extra);
            block.PlacementEntities.AddRange(stones);
            LogManager.LogError("石头模板生成尝试次数：", attempt);
            return;
        }
        LogManager.LogError("石头模板生成尝试次数超限，放弃！");
    }

    /// <summary>No stone on a can, and every can keeps at least its count of free neighbours.</summary>
    private static bool StonesLeaveCansRoom(List<InitPlacementEntity> stones, List<InitPlacementEntity> cans)
    {
        foreach (var can in cans)
        {
            int around = 0;
            foreach (var s in stones)
            {
                if (s.type != TargetType.Stone) continue;
                if (s.x == can.x && s.y == can.y) return false;
                if (Math.Abs(s.x - can.x) <= 1 && Math.Abs(s.y - can.y) <= 1) around++;
            }
            // Stones touching the can are taken off its eight neighbours: with extra 6, two stones
            // leave 6 and pass, while a third leaves 5 and rejects the template.
            if (8 - around < can.extra) return false;
        }
        return true;
    }

    /// <summary>
    /// Upper limit on stones for one block, taken from the level of the mode being played and the
    /// block's height. Where weights are used, two calls with the same arguments may differ.
    /// </summary>
    public int GetStoneAndStoneMouseMax(int rowCount)
    {
        int level = CurGameType == GameType.Hard ? CurHardMappingLevel : CurMappingLevel;
        if (rowCount < 2 || rowCount > 5) return 1;
        if (level >= 1 && level <= 150) return 1;
        if (level >= 151 && level <= 200)
            return rowCount <= 3 ? 1 : Weighted((1, 50), (2, 50));
        if (level >= 201 && level <= 300)
            return rowCount switch
            {
                2 => 1,
                3 => Weighted((1, 50), (2, 50)),
                _ => Weighted((1, 40), (2, 50), (3, 10)),
            };
        // Reached by levels outside 1 to 300. The guard above leaves heights 2 to 5, so the last
        // arm is the 5-row block.
        return rowCount switch
        {
            2 => Weighted((1, 80), (2, 20)),
            3 => Weighted((1, 40), (2, 50), (3, 10)),
            4 => Weighted((1, 10), (2, 40), (3, 40), (4, 10)),
            _ => Weighted((1, 10), (2, 20), (3, 40), (4, 30)),
        };
    }

    public void TryToAddCloudKeyTemplate(LevelTemplate block, int templateIndex)
    {
        if (!HasTargetInTemplate(templateIndex, TargetType.CloudKey)) return;
        int rows = BlockRows(templateIndex);
        var range = GetTargetMinMax(templateIndex, TargetType.CloudKey);
        bool edge = HasEdgeElement(templateIndex, TargetType.CloudKey);
        for (int attempt = 1; attempt <= ConstDefine.TEMPLATE_GEN_TRY_TIMES; attempt++)
        {
            var pick = GetRandomLevelTemplateFromFolder(FOLDER_CLOUD, rows, range, edge, 1, TargetType.None, TargetType.None);
            if (pick == null) return;
            var list = pick.levelTemplate.PlacementEntities;
            bool clash = false;
            // One occupied key cell rejects the whole template; cloud cells are not tested.
            // Nothing has been added to the block by then, so a failed attempt leaves no trace,
            // and when the attempts run out the block goes on without a cloud key.
            foreach (var p in list)
                if (p.type == TargetType.CloudKey && Occupied(block.PlacementEntities, p.x, p.y)) { clash = true; break; }
            if (clash) continue;
            foreach (var p in list) if (p.type == TargetType.CloudKey) block.PlacementEntities.Add(p);
            foreach (var p in list)
            {
                if (p.type != TargetType.Cloud) continue;
                block.PlacementEntities.Add(p);
                // The returned scratch list is copied into the block before the next cloud
                // overwrites it. A cloud with extra 123 is group 1, 2 high and 3 wide: its own
                // cell keeps 123 and five further cells are added with extra 1.
                block.PlacementEntities.AddRange(SpreadCloudPlacement((p.x, p.y), p.extra));
            }
            LogManager.LogError("机关锁生成尝试次数：", attempt);
            return;
        }
    }

    private static bool Occupied(List<InitPlacementEntity> list, int x, int y)
    {
        foreach (var p in list) if (p.x == x && p.y == y) return true;
        return false;
    }

    // ---- calendars, shells, leaves: mirrored pairs or a centre cell ----

    private readonly struct Slots
    {
        /// <summary>
        /// Slots is copied when passed on, but the copies hold the same two lists, so a slot
        /// removed in LayCentre or LayPair is gone for the caller's loop as well.
        /// </summary>
        public readonly List<(int c, int row)> Pairs;
        public readonly List<(int c, int row)> Centres;
        public Slots(List<(int, int)> pairs, List<(int, int)> centres) { Pairs = pairs; Centres = centres; }
    }

    /// <summary>
    /// Lists the open slots on columns 0 to 8. A pair is column c with its mirror 8 - c, so 1 goes
    /// with 7, and it counts when both cells are free. Without outerAllowed the pair 0 and 8 is
    /// left out. The blocks callback decides which kinds make a cell occupied.
    /// </summary>
    private static Slots FreeSlots(List<InitPlacementEntity> block, int rows, bool outerAllowed, Func<TargetType, bool> blocks)
    {
        bool Free(int x, int y)
        {
            foreach (var p in block) if (p.x == x && p.y == y && blocks(p.type)) return false;
            return true;
        }
        var pairs = new List<(int, int)>();
        var centres = new List<(int, int)>();
        for (int row = 0; row < rows; row++)
        {
            for (int c = outerAllowed ? 0 : 1; c <= 3; c++)
                if (Free(c, row) && Free(8 - c, row)) pairs.Add((c, row));
            if (Free(4, row)) centres.Add((4, row));
        }
        return new Slots(pairs, centres);
    }

    /// <summary>
    /// A calendar pair uses up its row, so no second pair lands there; leaves, below, may put
    /// several pairs in one row.
    /// </summary>
    public void TryToAddCalendarTemplate(LevelTemplate block, int templateIndex) =>
        LayToMinimum(block, templateIndex, TargetType.Calendar, 3, 4, true, "石板锁没有地方插入了，但没有达到目标区间！");

    public void TryToAddLeafTemplate(LevelTemplate block, int templateIndex) =>
        LayToMinimum(block, templateIndex, TargetType.Leaf, 1, 9, false, "树叶没有地方插入了，但没有达到目标区间！");

    /// <summary>
    /// Lays elements until the block's minimum is reached; the maximum plays no part. A pair adds
    /// two, so a minimum of 3 can end at 4. Slots are computed once and shrink as they are used,
    /// and running out of them ends the loop early with a log entry.
    /// </summary>
    private void LayToMinimum(LevelTemplate block, int t, TargetType kind, int extra, int centreChance, bool pairTakesRow, string fullMessage)
    {
        if (!HasTargetInTemplate(t, kind)) return;
        Func<TargetType, bool> blocking = kind == TargetType.Leaf ? LeafBlockingKinds.Contains : static _ => true;
        var slots = FreeSlots(block.PlacementEntities, BlockRows(t), HasEdgeElement(t, kind), blocking);
        int min = GetTargetMinMax(t, kind).min;
        int count = 0;
        while (count < min)
        {
            int r = GameRandom.Range(0, 100);
            if (slots.Centres.Count == 0 && slots.Pairs.Count == 0)
            {
                LogManager.LogError(fullMessage);
                return;
            }
            // r runs from 0 to 99, so a centreChance of 4 gives the centre 5 draws in 100 and 9
            // gives it 10. With no pairs left the centre is used whatever the draw.
            if (slots.Centres.Count > 0 && (slots.Pairs.Count == 0 || r <= centreChance))
            {
                count += LayCentre(block, slots, kind, extra);
                continue;
            }
            count += LayPair(block, slots, kind, extra, pairTakesRow);
        }
    }

    /// <summary>
    /// shellRowCount counts rounds, not shells: a pair lays two, a centre one, and a round whose
    /// drawn kind of slot has run out lays none.
    /// </summary>
    public void TryToAddShellTemplate(LevelTemplate block, int templateIndex, int shellRowCount)
    {
        if (shellRowCount < 1) return;
        var slots = FreeSlots(block.PlacementEntities, BlockRows(templateIndex), true, static _ => true);
        for (int n = 0; n < shellRowCount; n++)
        {
            int r = GameRandom.Range(0, 100);
            if (r <= 4) { if (slots.Centres.Count > 0) LayCentre(block, slots, TargetType.Shell, 0); }
            else if (slots.Pairs.Count > 0) LayPair(block, slots, TargetType.Shell, 0, true);
        }
    }

    /// <summary>
    /// The caller must make sure a centre is left, as the draw needs a non-empty list. The return
    /// value feeds the caller's running count.
    /// </summary>
    private static int LayCentre(LevelTemplate block, Slots slots, TargetType kind, int extra)
    {
        int k = GameRandom.Range(0, slots.Centres.Count);
        var (c, row) = slots.Centres[k];
        slots.Centres.RemoveAt(k);
        block.PlacementEntities.Add(new InitPlacementEntity(c, row, kind, extra));
        return 1;
    }

    private static int LayPair(LevelTemplate block, Slots slots, TargetType kind, int extra, bool takesRow)
    {
        int k = GameRandom.Range(0, slots.Pairs.Count);
        var (c, row) = slots.Pairs[k];
        block.PlacementEntities.Add(new InitPlacementEntity(c, row, kind, extra));
        block.PlacementEntities.Add(new InitPlacementEntity(8 - c, row, kind, extra));
        if (takesRow) slots.Pairs.RemoveAll(s => s.row == row);
        else slots.Pairs.RemoveAt(k);
        return 2;
    }
}
