/*
 * Tests parsed sheets against rules that reading the cells cannot check, and adds each breach to
 * the problem list of the build result. Run is the entry: for each sheet it tests the keys, then
 * picks a check by sheet name, and after the loop it compares text keys across sheets. The checks
 * share a Ctx, which ties a message to its source file and line. A breach does not end the run, so
 * one pass can report many, and a single one makes TableBuild.Build return without bytes.
 */
using System.Globalization;

namespace Tallyburst.TableCompiler;

/// <summary>
/// What the game's rules need of each sheet, checked before anything is written: unique keys, lists that pair up,
/// the one global-configuration row, and the ranges the game's features assume.
/// </summary>
public static class SheetChecks
{
    // Reward kinds and board elements as the game numbers them.
    private const int ItemUndo = 0, ItemTaskPoint = 7, TargetFirst = 1, TargetLast = 23, TargetNumber = 1;
    private const int TargetCloudKey = 22, MaxCloudKeys = 6;
    /// <summary>
    /// Free stages have the ids 0..30 and premium stages 1000..1030; the special row, 1031, comes
    /// right after the last premium one. A change to PassStages moves the premium range towards
    /// PassSpecialId.
    /// </summary>
    private const int PassStages = 31, PayPassIdStart = 1000, PassSpecialId = 1031;

    /// <summary>
    /// Matched exactly, with a 24-hour clock and leading zeros: a time of 08:00:00 parses, 8:00:00
    /// does not.
    /// </summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    private sealed class Ctx
    {
        public required BuildResult Result;
        public required SheetData Data;
        public void Add(SourceRow row, string field, string message) => Result.Problems.Add(new(Data.File, row.Line, field, message));
        public void AddSheet(string message) => Result.Problems.Add(new(Data.File, 1, "-", message));
    }

    /// <summary>
    /// Expects the sheets already parsed. A cell that failed to parse left its field at the
    /// default, so one bad cell can also cause a message here, for instance a count of 0.
    /// </summary>
    public static void Run(BuildResult result)
    {
        var seenSheets = new HashSet<string>();
        foreach (var data in result.Sheets)
        {
            var ctx = new Ctx { Result = result, Data = data };
            // Sheets are named after their files, so two paths with the same file name in
            // different folders end up here. Both are still checked, each with its own keys.
            if (!seenSheets.Add(data.Sheet.Name)) ctx.AddSheet("the sheet has two source files");
            UniqueKeys(ctx);
            switch (data.Sheet.Name)
            {
                case "abtest": Abtests(ctx); break;
                case "activity": Activities(ctx); break;
                case "eventConfig": EventConfigs(ctx); break;
                case "globalconfig": Globalconfig(ctx); break;
                case "i18n": Texts(ctx); break;
                case "pass": Pass(ctx); break;
                case "task": Tasks(ctx); break;
                case "taskPointsReward": PointBoxes(ctx); break;
                // These sheets share one check, which casts each row to Tab_LevelNew; a sheet
                // whose rows are of another type would fail at that cast.
                case "levelNew" or "hardlevelNew" or "eventLevel" or "level0711ABTest1" or "level0711ABTest2": Levels(ctx); break;
            }
        }
        // Runs after the loop because it compares sheets with one another.
        TextKeysExist(result);
    }

    private static void UniqueKeys(Ctx ctx)
    {
        var keyName = ctx.Data.Sheet.KeyField;
        // A sheet without a key field may repeat its rows freely.
        if (keyName == null) return;
        var key = ctx.Data.Sheet.Schema.Find(keyName)!;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in ctx.Data.Rows)
        {
            // Integer keys are compared as invariant text, so one dictionary serves both kinds. An
            // empty integer cell has been read as 0 and counts as the key 0, not as an empty key.
            string k = key.Kind == FieldKind.Int ? key.GetInt(row.Row).ToString(CultureInfo.InvariantCulture) : key.GetString(row.Row);
            if (key.Kind == FieldKind.String && k.Length == 0) ctx.Add(row, keyName, "empty key");
            else if (seen.TryGetValue(k, out int first)) ctx.Add(row, keyName, $"key {k} already used on line {first}");
            else seen[k] = row.Line;
        }
    }

    private static void Paired(Ctx ctx, SourceRow row, string kinds, List<int> a, string counts, List<int> b)
    {
        // Entry i of one list belongs to entry i of the other, so the lengths must match. Kinds
        // 1|2 with counts 5 is reported under the counts column as 1 entry against 2.
        if (a.Count != b.Count) ctx.Add(row, counts, $"{b.Count} entries but {kinds} has {a.Count}");
    }

    private static void Rewards(Ctx ctx, SourceRow row, string kindsName, List<int> kinds, string countsName, List<int> counts)
    {
        // Two empty lists pair up and pass; Tasks and PointBoxes, which need a reward, test for an
        // empty list themselves.
        Paired(ctx, row, kindsName, kinds, countsName, counts);
        foreach (int k in kinds) if (k < ItemUndo || k > ItemTaskPoint) ctx.Add(row, kindsName, $"{k} is not a reward kind (0 undo .. 7 task points)");
        foreach (int c in counts) if (c <= 0) ctx.Add(row, countsName, $"count {c} must be above 0");
    }

    private static void Abtests(Ctx ctx)
    {
        foreach (var row in ctx.Data.Rows)
        {
            var t = (Tab_Abtest)row.Row;
            if (!t.ABTestName.EndsWith("_android", StringComparison.Ordinal)) ctx.Add(row, "ABTestName", "the name must end in _android");
            if (t.GroupRate.Count == 0) ctx.Add(row, "GroupRate", "no groups");
            if (t.GroupRate.Any(r => r < 0)) ctx.Add(row, "GroupRate", "a negative share");
            // The sum must be exactly 100: 50|50 passes, 33|33|33 gives 99 and is reported. An
            // empty list sums to 0, so it gets this message as well as the one above.
            if (t.GroupRate.Sum() != 100) ctx.Add(row, "GroupRate", $"the shares sum to {t.GroupRate.Sum()}, not 100");
            if (t.GroupNum != t.GroupRate.Count) ctx.Add(row, "GroupNum", $"{t.GroupNum} groups but {t.GroupRate.Count} shares");
            // Both dates are parsed before they are compared, because a failed parse yields
            // DateTime.MinValue and would otherwise cause a false message about their order. Equal
            // start and end times pass.
            bool okStart = TryDate(t.StartTime, out var start), okEnd = TryDate(t.EndTime, out var end);
            if (!okStart) ctx.Add(row, "StartTime", $"'{t.StartTime}' is not a local date and time ({DateFormat})");
            if (!okEnd) ctx.Add(row, "EndTime", $"'{t.EndTime}' is not a local date and time ({DateFormat})");
            if (okStart && okEnd && end < start) ctx.Add(row, "EndTime", "ends before it starts");
        }
    }

    public static bool TryDate(string text, out DateTime value) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    private static void Activities(Ctx ctx)
    {
        foreach (var row in ctx.Data.Rows)
        {
            var a = (Tab_Activity)row.Row;
            // An empty cell is read as 0, so a Period left blank is caught here, while a blank Gap
            // passes as no pause.
            if (a.Period <= 0) ctx.Add(row, "Period", "a round must last at least one second");
            if (a.Gap < 0) ctx.Add(row, "Gap", "negative pause");
        }
    }

    private static void EventConfigs(Ctx ctx)
    {
        foreach (var row in ctx.Data.Rows)
        {
            var e = (Tab_EventConfig)row.Row;
            // Each pair of lists is checked by itself, so one of the three rewards may be empty
            // while the others are filled.
            Rewards(ctx, row, "RewardContent1", e.RewardContent1, "RewardCount1", e.RewardCount1);
            Rewards(ctx, row, "RewardContent2", e.RewardContent2, "RewardCount2", e.RewardCount2);
            Rewards(ctx, row, "RewardContent3", e.RewardContent3, "RewardCount3", e.RewardCount3);
            if (e.KeepTime <= 0) ctx.Add(row, "KeepTime", "the event must last");
            if (e.LevelCounts <= 0) ctx.Add(row, "LevelCounts", "the event needs levels");
        }
    }

    private static void Globalconfig(Ctx ctx)
    {
        // The rows are still checked when there are too many, so their own faults show up in the
        // same run.
        if (ctx.Data.Rows.Count != 1) ctx.AddSheet($"exactly one row is needed, found {ctx.Data.Rows.Count}");
        foreach (var row in ctx.Data.Rows)
        {
            var g = (Tab_Globalconfig)row.Row;
            if (g.PiggyBankCoinFull <= 0) ctx.Add(row, "PiggyBankCoinFull", "the capacity must be above 0");
            if (g.PiggyBankCoinStage < 0 || g.PiggyBankCoinStage > g.PiggyBankCoinFull) ctx.Add(row, "PiggyBankCoinStage", "must lie between 0 and the capacity");
            CoinRange(ctx, row, "PiggyBankAddCoin1", g.PiggyBankAddCoin1);
            CoinRange(ctx, row, "PiggyBankAddCoin2", g.PiggyBankAddCoin2);
        }
    }

    private static void CoinRange(Ctx ctx, SourceRow row, string field, List<int> range)
    {
        // The length is tested first because the next test reads two elements. Further elements
        // are ignored, and equal bounds pass: 5|5 is a range, 5|3 is not.
        if (range.Count < 2) ctx.Add(row, field, "needs the lowest and the highest coins");
        else if (range[0] < 0 || range[0] > range[1]) ctx.Add(row, field, $"{range[0]}..{range[1]} is not a range");
    }

    /// <summary>Parts of a text the game fills in or acts on; a translation must keep each one the English has.</summary>
    private static readonly string[] Markers = ["%n%", "%n1%", "%n2%", "%ts%", "%te%", "%ps%", "%pe%", "{0}", "{1}", "<color=#DE3565>", "</color>"];

    private static void Texts(Ctx ctx)
    {
        // Depends on the field order of the row type: the first field is skipped as the key, and
        // the next one is the English text that the others are measured against. Moving fields
        // there changes what is compared.
        var langs = Tab_I18n.Schema.Fields.Skip(1).ToList();
        foreach (var row in ctx.Data.Rows)
        {
            string en = langs[0].GetString(row.Row);
            // English is in the loop too, so that an empty English text is reported; its
            // comparison with itself cannot fail.
            foreach (var lang in langs)
            {
                string text = lang.GetString(row.Row);
                if (text.Length == 0) { ctx.Add(row, lang.Name, "missing translation"); continue; }
                // Compares presence in both directions, not number or position: a mark that
                // English has and the translation lacks is reported, and so is the reverse, but a
                // mark used twice in one and once in the other passes.
                foreach (var mark in Markers)
                    if (en.Contains(mark, StringComparison.Ordinal) != text.Contains(mark, StringComparison.Ordinal))
                        ctx.Add(row, lang.Name, $"'{mark}' must appear as in En");
            }
        }
    }

    private static void Pass(Ctx ctx)
    {
        var byId = new Dictionary<int, SourceRow>();
        foreach (var row in ctx.Data.Rows)
        {
            var p = (Tab_Pass)row.Row;
            // The map is asked only whether an id is present, so a later row with the same id may
            // replace the earlier one.
            byId[p.Id] = row;
            bool valid = p.Id is >= 0 and < PassStages || p.Id is >= PayPassIdStart and < PayPassIdStart + PassStages || p.Id == PassSpecialId;
            if (!valid) ctx.Add(row, "Id", $"{p.Id} is no pass stage (0..30, 1000..1030, 1031)");
            // && binds tighter than ||, so this reads: negative in any row, or not above 0 in
            // stages 1..30 and the special row. Row 0 may hold 0, and premium rows are held to
            // exactly 0 by the next check.
            if (p.NeedScore < 0 || (p.Id is > 0 and < PassStages || p.Id == PassSpecialId) && p.NeedScore <= 0)
                ctx.Add(row, "NeedScore", "must be above 0 (row 0 may be 0)");
            if (p.Id >= PayPassIdStart && p.Id != PassSpecialId && p.NeedScore != 0) ctx.Add(row, "NeedScore", "premium rows take the score of their free row; leave it 0");
            // The five rewards are tested together and reported under Coin, whichever of them is
            // negative.
            if (new[] { p.Coin, p.Hammer, p.Swap, p.Undo, p.Hint }.Any(v => v < 0)) ctx.Add(row, "Coin", "negative reward");
            if (p.Coin + p.Hammer + p.Swap + p.Undo + p.Hint <= 0) ctx.Add(row, "Coin", "the stage grants nothing");
            // The parentheses matter: "not 1 or 2" would mean "(not 1) or 2" and report a valid 2.
            if (p.Id == PassSpecialId && p.PackType is not (1 or 2)) ctx.Add(row, "PackType", "the special reward must be a box (1) or a pack (2)");
        }
        // Looks for each stage in both series, since the row checks above see only the rows that
        // exist.
        for (int i = 0; i < PassStages; i++)
        {
            if (!byId.ContainsKey(i)) ctx.AddSheet($"stage {i} is missing");
            if (!byId.ContainsKey(PayPassIdStart + i)) ctx.AddSheet($"premium stage {PayPassIdStart + i} is missing");
        }
        if (!byId.ContainsKey(PassSpecialId)) ctx.AddSheet($"the special reward row {PassSpecialId} is missing");
    }

    private static void Tasks(Ctx ctx)
    {
        // Kept as a list because the rows are gone through again below for rules about the whole
        // sheet.
        var rows = ctx.Data.Rows.Select(r => (row: r, t: (Tab_Task)r.Row)).ToList();
        foreach (var (row, t) in rows)
        {
            if (t.DiffcultyType is < 0 or > 2) ctx.Add(row, "DiffcultyType", "0 loop, 1 normal or 2 hard");
            // Integer division takes the thousands as the kind: 1005 gives 1 and 2010 gives 2. For
            // kind 1 the last two digits are the element, so 1005 means element 5, and 1000 is
            // reported because 0 is no element.
            int kind = t.TaskType / 1000;
            if (kind == 1 && t.TaskType % 100 is < TargetFirst or > TargetLast) ctx.Add(row, "TaskType", $"{t.TaskType}: collect tasks are 1000 + an element (1..23)");
            if (kind is not (1 or 2)) ctx.Add(row, "TaskType", $"{t.TaskType}: 1000..1999 collect, 2000..2999 win levels");
            if (t.TaskCount <= 0) ctx.Add(row, "TaskCount", "must be above 0");
            if (t.Weight <= 0) ctx.Add(row, "Weight", "must be above 0 to be drawn");
            if (t.TaskName.Length == 0) ctx.Add(row, "TaskName", "needs a text key");
            Rewards(ctx, row, "RewardType", t.RewardType, "RewardCount", t.RewardCount);
            if (t.RewardType.Count == 0) ctx.Add(row, "RewardType", "no reward");
            // The count is tested before the first element is read; an empty list has its own
            // message above. Rewards after the first may be of another kind.
            if (t.DiffcultyType == 0 && t.RewardType.Count > 0 && t.RewardType[0] != ItemTaskPoint)
                ctx.Add(row, "RewardType", "a loop task pays task points: its first reward must be 7");
        }
        if (!rows.Any(r => r.t.DiffcultyType == 1)) ctx.AddSheet("no normal task (difficulty 1) to draw");
        if (!rows.Any(r => r.t.DiffcultyType == 0)) ctx.AddSheet("no loop task (difficulty 0) to draw");
        // Tests each kind among the normal tasks once. With normal tasks of kinds 1 and 2 and hard
        // tasks of kind 1 alone, kind 2 has its partner and kind 1 is reported.
        foreach (int kind in rows.Where(r => r.t.DiffcultyType == 1).Select(r => r.t.TaskType / 1000).Distinct())
            if (!rows.Any(r => r.t.DiffcultyType == 2 && r.t.TaskType / 1000 != kind))
                ctx.AddSheet($"a normal task of kind {kind} needs a hard task of another kind");
    }

    private static void PointBoxes(Ctx ctx)
    {
        if (ctx.Data.Rows.Count < 4) ctx.AddSheet($"four point boxes are needed, found {ctx.Data.Rows.Count}");
        // Starting at 0 means the first threshold must be above 0. The rows are compared in source
        // order, not sorted.
        int last = 0;
        foreach (var row in ctx.Data.Rows)
        {
            var b = (Tab_TaskPointsReward)row.Row;
            if (b.UnlockPoints <= last) ctx.Add(row, "UnlockPoints", "thresholds must rise from box to box");
            // Taken over even after a fault, so each row is measured against the one before it:
            // 10, 30, 20, 25 reports 20 only.
            last = b.UnlockPoints;
            Rewards(ctx, row, "RewardContent", b.RewardContent, "RewardCount", b.RewardCount);
            if (b.RewardContent.Count == 0) ctx.Add(row, "RewardContent", "no reward");
        }
    }

    private static void Levels(Ctx ctx)
    {
        // Every level a player can reach needs its row: the ids of a level sheet run 1, 2, 3 ... without a gap.
        if (ctx.Data.Sheet.Name is "levelNew" or "hardlevelNew")
        {
            int expected = 1;
            // Sorted by id, so the rows may stand in any order in the source.
            foreach (var row in ctx.Data.Rows.OrderBy(r => ((Tab_LevelNew)r.Row).Id))
            {
                int id = ((Tab_LevelNew)row.Row).Id;
                // The message sits on the first row after the gap: ids 1, 2, 5 leave expected at 3
                // and report levels 3..4 on the row of level 5. A repeated id is not above
                // expected and passes here.
                if (id > expected) ctx.Add(row, "Id", expected == id - 1 ? $"level {expected} is missing" : $"levels {expected}..{id - 1} are missing");
                expected = id + 1;
            }
        }
        foreach (var row in ctx.Data.Rows)
        {
            var l = (Tab_LevelNew)row.Row;
            if (l.Id <= 0) ctx.Add(row, "Id", "level ids start at 1");
            // Blocks are the leading entries of at least 1, and the first smaller entry ends them:
            // 3|4|0|5 has two blocks. The checks below use this number, not the length of the
            // list.
            int blocks = l.RowCountList.TakeWhile(n => n >= 1).Count();
            if (blocks > 6) ctx.Add(row, "RowCountList", "at most six blocks");
            // A 1 counts as a block above, so it is reported here instead of quietly ending the
            // list.
            foreach (int n in l.RowCountList.Take(blocks)) if (n is < 2 or > 5) ctx.Add(row, "RowCountList", $"a block has 2 to 5 rows, not {n}");
            if (l.MiddleRowCountList.Count < blocks) ctx.Add(row, "MiddleRowCountList", $"{l.MiddleRowCountList.Count} entries for {blocks} blocks");
            if (l.MiddleRowCountList.Any(n => n < 0)) ctx.Add(row, "MiddleRowCountList", "negative rows");
            if (l.StartNumberRow < 0) ctx.Add(row, "StartNumberRow", "negative rows");
            // Adds only what belongs to a block. With StartNumberRow 4, RowCountList 3|4|0 and
            // MiddleRowCountList 1|2|9 there are two blocks, and the board has 4 + 7 + 3 = 14
            // rows.
            int rows = l.StartNumberRow + l.RowCountList.Take(blocks).Sum() + l.MiddleRowCountList.Take(blocks).Sum();
            if (rows < 2) ctx.Add(row, "RowCountList", "the board needs rows");
            foreach (int v in l.LevelTarget) if (v is < TargetFirst or > TargetLast) ctx.Add(row, "LevelTarget", $"{v} is not an element (1..23)");
            if (l.LevelTarget.Count(v => v == TargetNumber) > 4) ctx.Add(row, "LevelTarget", "at most four number targets (1/9, 2/8, 3/7, 4/6)");
            // Values outside 1..23 are reported above and left out of this number, which the lists
            // of each block must match in length.
            int targets = l.LevelTarget.Count(v => v is >= TargetFirst and <= TargetLast);
            // Puts the numbered fields into an array so that index k reaches the fields of block k
            // + 1.
            var perBlock = new[] {
                (l.TargetNumber1, l.EdgeControl1), (l.TargetNumber2, l.EdgeControl2), (l.TargetNumber3, l.EdgeControl3),
                (l.TargetNumber4, l.EdgeControl4), (l.TargetNumber5, l.EdgeControl5), (l.TargetNumber6, l.EdgeControl6) };
            // The cap keeps the index inside the six entries of perBlock when a row names more
            // blocks; that row has already been reported.
            for (int k = 0; k < Math.Min(blocks, 6); k++)
            {
                var (ranges, edges) = perBlock[k];
                string rn = "TargetNumber" + (k + 1), en = "EdgeControl" + (k + 1);
                if (ranges.Count != targets) ctx.Add(row, rn, $"{ranges.Count} ranges for {targets} targets in LevelTarget");
                if (edges.Count != targets) ctx.Add(row, en, $"{edges.Count} edge rules for {targets} targets in LevelTarget");
                foreach (var text in ranges)
                {
                    var parts = text.Split(',');
                    // The order protects each step: the number of parts is known before they are
                    // read, and both numbers are parsed before they are compared. "2,5" and "3,3"
                    // pass; "2", "5,2" and "-1,4" are reported.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int min) || !int.TryParse(parts[1], out int max) || min < 0 || min > max)
                        ctx.Add(row, rn, $"'{text}' is not a range 'min,max'");
                }
            }
            // each cloud key takes one of the six diamond colours
            int keyTarget = l.LevelTarget.Where(v => v is >= TargetFirst and <= TargetLast).ToList().IndexOf(TargetCloudKey);
            // keyTarget is -1 without a cloud key target. Otherwise it is the position among the
            // valid targets, which is also the position of the range in each block's list:
            // LevelTarget 3|22 gives 1, the second range.
            if (keyTarget >= 0)
            {
                int keys = 0;
                for (int k = 0; k < Math.Min(blocks, 6); k++)
                {
                    var ranges = perBlock[k].Item1;
                    // Adds the upper bound of each block, the most keys the level could ask for:
                    // "0,2" and "1,5" make 7, one too many. Missing or malformed ranges are
                    // skipped because the loop above has reported them.
                    if (keyTarget < ranges.Count && ranges[keyTarget].Split(',') is [_, var max] && int.TryParse(max, out int m)) keys += m;
                }
                if (keys > MaxCloudKeys) ctx.Add(row, "LevelTarget", $"up to {keys} cloud keys; a level holds at most {MaxCloudKeys}");
            }
            // Each of the three extra targets takes one place however large its number is: two
            // entries in LevelTarget with BubbleTarget 10 and LadybirdTarget 1 make 4, which is
            // over the limit.
            int shown = targets + (l.BubbleTarget > 0 ? 1 : 0) + (l.LadybirdTarget > 0 ? 1 : 0) + (l.BlueLadybirdTarget > 0 ? 1 : 0);
            if (shown > 3) ctx.Add(row, "LevelTarget", $"{shown} targets; the target bar holds three");
            if (l.NumWeight < 2) ctx.Add(row, "NumWeight", "the number generator needs a weight of at least 2");
            if (l.AvgPairs <= 0) ctx.Add(row, "AvgPairs", "must be above 0");
            if (l.AvgPairsMulti <= 0) ctx.Add(row, "AvgPairsMulti", "must be above 0");
            if (l.MaxIceLayer is < 0 or > 3) ctx.Add(row, "MaxIceLayer", "0 to 3 layers");
            if (l.IceTCount > blocks) ctx.Add(row, "IceTCount", $"more ice blocks than the {blocks} blocks");
            if (l.StoneTCount > blocks) ctx.Add(row, "StoneTCount", $"more stone blocks than the {blocks} blocks");
            // MaxIceLayer may be 0 only while the level has no ice blocks.
            if (l.IceTCount > 0 && l.MaxIceLayer < 1) ctx.Add(row, "MaxIceLayer", "ice blocks need at least one layer");
        }
    }

    /// <summary>Every text key a sheet names must have its localised row.</summary>
    private static void TextKeysExist(BuildResult result)
    {
        var texts = result.Find("i18n");
        // Without the text sheet there is nothing to compare with, and each key would be reported
        // as missing.
        if (texts == null) return;
        // Keys match exactly, including case.
        var keys = texts.Rows.Select(r => ((Tab_I18n)r.Row).Id).ToHashSet(StringComparer.Ordinal);
        // Takes the key as a function because each sheet has its own row type. An absent sheet is
        // skipped, and an empty key asks for no row; Tasks reports an empty TaskName itself.
        void Need(SheetData? data, Func<object, string> key, string field)
        {
            if (data == null) return;
            foreach (var row in data.Rows)
                if (key(row.Row) is { Length: > 0 } k && !keys.Contains(k))
                    result.Problems.Add(new(data.File, row.Line, field, $"text key {k} has no row in i18n"));
        }
        // A sheet that gains a field with a text key needs a line here, or its keys go unchecked.
        Need(result.Find("task"), r => ((Tab_Task)r).TaskName, "TaskName");
        Need(result.Find("eventConfig"), r => ((Tab_EventConfig)r).EventName, "EventName");
    }
}
