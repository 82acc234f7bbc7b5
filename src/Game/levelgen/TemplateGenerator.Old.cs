/*
 * Builds a level of the older configuration by giving each block one whole template.
 * GenTemplateListOldFun works out how many rows the blocks share, draws a split of them from
 * SplitTable, and decides which blocks carry stones and cans. GetRandomTemplateID then draws a
 * template that matches each block's rows and elements. The results go into mlevelTemplateIdList
 * as row count and template id, not the level id and block number used for hand-made levels, and
 * GenLevelTemplateFromTemplateID must run after the list is filled. mLevel has to be chosen
 * beforehand.
 */
namespace Tallyburst;

// Older configuration: one whole template per block, with the row split drawn from a table of weighted splits.
public sealed partial class TemplateGenerator
{
    // Blocks, template rows: the splits offered, each "rows+rows...:weight".
    private static readonly string[] SplitTable =
    {
        "2,4: 2+2:10", "2,5: 2+3:10", "2,6: 2+4:10 3+3:30", "2,7: 2+5:10 3+4:50", "2,8: 3+5:10 4+4:10", "2,9: 4+5:10", "2,10: 5+5:10",
        "3,6: 2+2+2:10", "3,7: 2+2+3:10", "3,8: 2+3+3:30 2+2+4:10", "3,9: 3+3+3:50 2+3+4:10 2+2+5:5",
        "3,10: 3+3+4:50 2+4+4:20 2+3+5:20", "3,11: 3+4+4:50 3+3+5:50 2+4+5:5", "3,12: 4+4+4:20 3+4+5:50 2+5+5:5",
        "3,13: 4+4+5:50 3+5+5:50", "3,14: 4+5+5:10", "3,15: 5+5+5:10",
        "4,8: 2+2+2+2:10", "4,9: 2+2+2+3:10", "4,10: 2+2+3+3:50 2+2+2+4:5", "4,11: 2+3+3+3:50 2+2+3+4:10 2+2+2+5:5",
        "4,12: 3+3+3+3:50 2+3+3+4:50 2+2+3+5:5 2+2+4+4:5", "4,13: 3+3+3+4:50 2+3+4+4:20 2+3+3+5:5",
        "4,14: 3+3+4+4:30 3+3+3+5:50 2+3+4+5:20 2+2+5+5:5", "4,15: 3+4+4+4:50 2+4+4+5:10 3+3+4+5:40 2+3+5+5:10",
        "4,16: 4+4+4+4:50 3+4+4+5:50 3+3+5+5:50 2+4+5+5:5", "4,17: 4+4+4+5:10 3+4+5+5:10", "4,18: 4+4+5+5:10 3+5+5+5:10",
        "4,19: 4+5+5+5:10", "4,20: 5+5+5+5:10",
        "5,10: 2+2+2+2+2:10", "5,11: 2+2+2+2+3:10", "5,12: 2+2+2+3+3:30 2+2+2+2+4:10",
        "5,13: 2+2+3+3+3:50 2+2+2+3+4:10 2+2+2+2+5:5", "5,14: 2+3+3+3+3:50 2+2+3+3+4:50 2+2+2+4+4:5 2+2+2+3+5:5",
        "5,15: 3+3+3+3+3:50 2+3+3+3+4:50 2+2+3+3+5:5 2+2+3+4+4:5 2+2+2+4+5:5",
        "5,16: 3+3+3+3+4:50 2+3+3+4+4:20 2+3+3+3+5:20 2+2+3+4+5:10 2+2+4+4+4:10 2+2+2+5+5:5",
        "5,17: 3+3+3+3+5:50 3+3+3+4+4:50 2+3+3+4+5:20 2+3+4+4+4:20 2+2+4+4+5:10 2+2+3+5+5:10",
        "5,18: 3+3+4+4+4:50 3+3+3+4+5:50 2+3+4+4+5:20 2+3+3+5+5:20 2+2+4+5+5:10",
        "5,19: 3+4+4+4+4:50 3+3+4+4+5:50 3+3+3+5+5:50 2+3+4+5+5:20 2+2+5+5+5:10",
        "5,20: 4+4+4+4+4:50 3+4+4+4+5:50 3+3+4+5+5:50 2+3+5+5+5:20 2+4+4+5+5:20",
        "5,21: 4+4+4+4+5:50 3+4+4+5+5:50 3+3+5+5+5:40 2+4+5+5+5:10", "5,22: 4+4+4+5+5:50 3+4+5+5+5:50 2+5+5+5+5:5",
        "5,23: 4+4+5+5+5:50 3+5+5+5+5:20", "5,24: 4+5+5+5+5:10", "5,25: 5+5+5+5+5:10",
        "6,12: 2+2+2+2+2+2:10", "6,13: 2+2+2+2+2+3:10", "6,14: 2+2+2+2+3+3:30 2+2+2+2+2+4:10",
        "6,15: 2+2+2+3+3+3:50 2+2+2+2+3+4:10 2+2+2+2+2+5:5",
        "6,16: 2+2+3+3+3+3:50 2+2+2+3+3+4:50 2+2+2+2+4+4:5 2+2+2+2+3+5:5",
        "6,17: 2+3+3+3+3+3:50 2+2+3+3+3+4:50 2+2+2+3+3+5:5 2+2+2+3+4+4:5 2+2+2+2+4+5:5",
        "6,18: 3+3+3+3+3+3:100 2+3+3+3+3+4:10 2+2+3+3+3+5:10 2+2+3+3+4+4:10 2+2+2+4+4+4:5 2+2+2+3+4+5:5",
        "6,19: 3+3+3+3+3+4:100 2+3+3+3+4+4:50 2+3+3+3+3+5:50 2+2+3+3+4+5:10 2+2+3+4+4+4:10 2+2+2+4+4+5:5 2+2+2+3+5+5:5",
        "6,20: 3+3+3+3+3+5:100 3+3+3+3+4+4:100 2+3+3+4+4+4:50 2+3+3+3+4+5:50 2+2+4+4+4+4:10 2+2+3+4+4+5:10 2+2+3+3+5+5:10 2+2+2+4+5+5:5",
        "6,21: 3+3+3+4+4+4:100 3+3+3+3+4+5:100 2+3+3+3+5+5:50 2+3+3+4+4+5:50 2+3+4+4+4+4:50 2+2+3+4+5+5:10 2+2+2+5+5+5:5",
        "6,22: 3+3+4+4+4+4:100 3+3+3+4+4+5:100 3+3+3+3+5+5:100 2+3+3+4+5+5:50 2+3+4+4+4+5:50 2+4+4+4+4+4:50 2+2+4+4+5+5:10 2+2+3+5+5+5:10",
        "6,23: 3+4+4+4+4+4:100 3+3+4+4+4+5:100 3+3+3+4+5+5:100 2+4+4+4+4+5:50 2+3+4+4+5+5:50 2+3+3+5+5+5:50 2+2+4+5+5+5:10",
        "6,24: 4+4+4+4+4+4:100 3+4+4+4+4+5:100 3+3+4+4+5+5:100 3+3+3+5+5+5:50 2+3+4+5+5+5:50 2+4+4+4+5+5:50 2+2+5+5+5+5:10",
        "6,25: 4+4+4+4+4+5:100 3+4+4+4+5+5:100 3+3+4+5+5+5:100 2+3+5+5+5+5:50 2+4+4+5+5+5:50",
        "6,26: 4+4+4+4+5+5:100 3+4+4+5+5+5:100 3+3+5+5+5+5:100 2+4+5+5+5+5:10",
        "6,27: 4+4+4+5+5+5:100 3+4+5+5+5+5:100 2+5+5+5+5+5:10", "6,28: 4+4+5+5+5+5:50 3+5+5+5+5+5:20",
        "6,29: 4+5+5+5+5+5:10", "6,30: 5+5+5+5+5+5:10",
    };

    /// <summary>
    /// SplitTable parsed once, on the first RowSplits call, and then shared by all generators. The
    /// table covers 2 to 6 blocks with each total from 2 to 5 rows a block; other keys are absent.
    /// </summary>
    private static Dictionary<(int blocks, int rows), List<(int[] split, int weight)>>? s_splits;

    /// <summary>The splits offered for a block count and template-row total, in the order offered (empty when none).</summary>
    public static IReadOnlyList<(int[] split, int weight)> RowSplits(int blocks, int rows)
    {
        // The returned list and its arrays are the cached ones, so a caller that wants to reorder
        // a split must copy it first.
        s_splits ??= ParseSplits();
        return s_splits.TryGetValue((blocks, rows), out var list) ? list : Array.Empty<(int[], int)>();
    }

    /// <summary>
    /// Spaces separate the key from its splits: "2,6: 2+4:10 3+3:30" becomes key (2, 6) with [2, 4]
    /// at weight 10 and [3, 3] at weight 30. A space inside a split would break it in two, and
    /// malformed text throws here, at first use, rather than when the level is built.
    /// </summary>
    private static Dictionary<(int, int), List<(int[], int)>> ParseSplits()
    {
        var table = new Dictionary<(int, int), List<(int[], int)>>();
        foreach (var line in SplitTable)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var key = parts[0].TrimEnd(':').Split(',');
            var list = new List<(int[], int)>();
            for (int i = 1; i < parts.Length; i++)
            {
                var sw = parts[i].Split(':');
                list.Add((sw[0].Split('+').Select(ParseId).ToArray(), ParseId(sw[1])));
            }
            table[(ParseId(key[0]), ParseId(key[1]))] = list;
        }
        return table;
    }

    private static int ParseId(string text) => int.Parse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);

    public void GenTemplateListOldFun()
    {
        var row = mLevel;
        if (row == null) return;
        int n = row.TemplateNumber;
        if (n == 1)
        {
            // A single block has no gaps, and the table has no one-block entries, so it takes all
            // the rows left after the number rows.
            int r = row.RowCount - 2 * row.StartNumberRow;
            int id = GetRandomTemplateID(r, row, row.StoneTCount > 0, row.YellowCanTarget > 0, row.GreenCanTarget > 0, row.BlueCanTarget > 0);
            mlevelTemplateIdList.Add(new List<int> { r, id });
            GenLevelTemplateFromTemplateID();
            return;
        }

        // Rows lying in the gaps between blocks, which must agree with GetMiddleRowCountList.
        // Setting 2 alternates 0 and 1 there, so 5 blocks have gaps 0, 1, 0, 1, and (5 + 1) / 2 -
        // 1 gives the same 2.
        int middle = row.MiddleNumberRow switch
        {
            0 => 2 * (n - 1),
            1 => n - 1,
            2 => (n + 1) / 2 - 1,
            _ => 0,
        };
        // Rows left for the blocks themselves. With RowCount 20, StartNumberRow 2, 3 blocks and
        // setting 1 this is 20 - 4 - 2 = 14, which the table splits as 4+5+5.
        int e = row.RowCount - 2 * row.StartNumberRow - middle;
        var splits = RowSplits(n, e);
        if (splits.Count == 0)
        {
            LogManager.LogError("No row split for ", n, " blocks of ", e, " rows; level ", row.Id, " has no templates");
            return;
        }
        var weights = splits.Select(s => s.weight).ToArray();
        int pick = weights.GetRandomWithWeight();
        // The copy keeps the shuffle from reordering the cached split. Shuffling matters because
        // the table lists rows in ascending order, which would otherwise put the tallest blocks
        // last in each level. A negative pick falls back to the first split.
        var split = (int[])splits[Math.Max(0, pick)].split.Clone();
        split.Shuffle();

        bool allStone = row.StoneTCount == n;
        // The draw starts at 1, where the can draws start at 0, so the first block has stones only
        // when all blocks do. A count above n marks no block.
        var stoneBlocks = row.StoneTCount > 0 && row.StoneTCount < n ? GetRandomPlacementList(row.StoneTCount, 1, n) : new List<int>();
        var (yellow, green, blue) = OldCanBlocks(row, n);

        for (int i = 0; i < n; i++)
        {
            bool stone = allStone || stoneBlocks.Contains(i);
            int id = GetRandomTemplateID(split[i], row, stone, yellow[i], green[i], blue[i]);
            // A block without a fitting template keeps its rows, with no placements.
            mlevelTemplateIdList.Add(new List<int> { split[i], id });
            LogManager.LogWarning("当前random的模板ID：", split[i], "    ", id);
        }
        GenLevelTemplateFromTemplateID();
    }

    /// <summary>
    /// Marks, per block index, which can colours its template must contain. The flags are only
    /// presence; how many cans a block holds comes from the template.
    /// </summary>
    private (bool[] yellow, bool[] green, bool[] blue) OldCanBlocks(Tab_Level row, int n)
    {
        var y = new bool[n];
        var g = new bool[n];
        var b = new bool[n];
        var counts = new[] { row.YellowCanTCount, row.GreenCanTCount, row.BlueCanTCount };
        var flags = new[] { y, g, b };
        var present = Enumerable.Range(0, 3).Where(i => counts[i] > 0).ToList();
        if (present.Count == 3)
        {
            LogManager.LogError("黄绿蓝罐子目标配置有误，需要检查！！！关卡ID是：", row.Id);
            return (y, g, b);
        }
        if (present.Count == 1)
        {
            int k = counts[present[0]];
            var into = flags[present[0]];
            // A count above n matches neither branch, so the level goes without cans.
            if (k == n) Array.Fill(into, true);
            else if (k < n) foreach (int i in GetRandomPlacementList(k, 0, n)) into[i] = true;
            return (y, g, b);
        }
        if (present.Count == 2)
        {
            // The lead is the first colour present in the order yellow, green, blue. Its count
            // alone sets how many blocks get cans; the other colour's count only has to be above
            // zero.
            var lead = flags[present[0]];
            var other = flags[present[1]];
            int k = counts[present[0]];
            // A lead count beyond the block count cannot be placed: the level goes without cans.
            if (k > n || k >= 5) return (y, g, b);
            var p = GetRandomPlacementList(k, 0, n);
            // Up to 2 blocks hold both colours. With 3, one block is lead only, one other only and
            // one both; with 4, two hold both. The last branch reads p[3], so it relies on the
            // guard above having turned away 5 and more.
            if (k <= 2) foreach (int i in p) lead[i] = other[i] = true;
            else if (k == 3) { lead[p[0]] = lead[p[2]] = true; other[p[1]] = other[p[2]] = true; }
            else { lead[p[0]] = lead[p[2]] = lead[p[3]] = true; other[p[1]] = other[p[2]] = other[p[3]] = true; }
        }
        return (y, g, b);
    }

    /// <summary>A whole template for one block of <paramref name="rows"/> rows; 0 (logged) when none fits.</summary>
    public int GetRandomTemplateID(int rows, Tab_Level levelEntity, bool hasStone, bool hasYellowCan, bool hasGreenCan, bool hasBlueCan)
    {
        // Index lists are stored by height from 2 rows up, so 2 rows reads list 0 and 5 rows reads
        // list 3.
        if (rows < 2 || rows > 5 || rows - 2 >= mTemplateIndexList.Count)
        {
            LogManager.LogError("No whole-template index for ", rows, " rows (level ", levelEntity.Id, ")");
            return 0;
        }
        var candidates = new List<TemplateIndexEntity>();
        var weights = new List<int>();
        foreach (var e in mTemplateIndexList[rows - 2].indexList)
        {
            // These tests compare presence both ways: a level with a grass target rejects
            // templates without grass, and one without it rejects templates with grass. Grass,
            // sunflower, ice and shell follow the whole level, so each block must have them, while
            // stones and cans follow the flags passed for this block.
            if ((e.grassCount >= 1) != (levelEntity.GrassTarget > 0)) continue;
            if ((e.sunFlowerCount >= 1) != (levelEntity.SunFlowerTarget > 0)) continue;
            if ((e.iceCount >= 1) != (levelEntity.IceTCount > 0)) continue;
            if ((e.shellCount >= 1) != (levelEntity.ShellTCount > 0)) continue;
            if (e.maxIceLayer > levelEntity.MaxIceLayer) continue;
            if ((e.stoneCount >= 1) != hasStone) continue;
            if ((e.yellowCanCount >= 1) != hasYellowCan || (e.greenCanCount >= 1) != hasGreenCan || (e.blueCanCount >= 1) != hasBlueCan) continue;
            // Early levels cap the stones in a block: at most 2 up to level 50, then at most 3 up
            // to level 100.
            if (levelEntity.Id <= 50 && e.stoneCount > 2) continue;
            if (levelEntity.Id <= 100 && e.stoneCount > 3) continue;
            if (e.hardLevel > levelEntity.HardLevel) continue;
            candidates.Add(e);
            // The weight belongs to each template, not to the group: one template at the level's
            // own difficulty against three easier ones is 70 to 90, so the easier ones together
            // come up more often.
            weights.Add(e.hardLevel == levelEntity.HardLevel ? 70 : 30);
        }
        if (candidates.Count == 0)
        {
            LogManager.LogError("No whole template fits a ", rows, "-row block of level ", levelEntity.Id);
            return 0;
        }
        int k = weights.GetRandomWithWeight();
        return candidates[Math.Max(0, k)].templateID;
    }
}
