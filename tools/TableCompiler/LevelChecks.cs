using System.Text.Json;

namespace Tallyburst.TableCompiler;

/// <summary>
/// Checks of a sheet folder as the game will use it: every sheet the game reads is there, and every level row asks
/// only for what level generation can make of it (targets after the derived ones, a pair band the number generator
/// reaches, element templates that the shipped index holds for each block's rows and count range).
/// </summary>
public static class LevelChecks
{
    /// <summary>The sheets the game reads at start-up and in play.</summary>
    public static readonly string[] RequiredSheets = { "abtest", "activity", "eventConfig", "eventLevel", "globalconfig", "hardlevelNew", "i18n", "levelNew", "pass", "task", "taskPointsReward" };

    /// <summary>Adjacent pairs per cell the generator lays, from the lowest weight's to the highest's, with room.</summary>
    public const double MinPairsPerCell = 0.40, MaxPairsPerCell = 0.80;

    public const string ElementIndex = "src/Game/Assets/Game/GameRes/Texts/Level/LevelTemplate/IndexFiles/elementTemplateIndex.json";

    /// <summary>The element template folder each counted target kind is placed from.</summary>
    public static readonly IReadOnlyDictionary<TargetType, string> TemplateFolder = new Dictionary<TargetType, string>
    {
        [TargetType.Grass] = "Grass", [TargetType.Sunflower] = "Grass", [TargetType.Lotus] = "Lotus", [TargetType.Dandelion] = "Dandelion",
        [TargetType.FlowerSeed] = "FlowerSeed", [TargetType.GrassCurtain] = "GrassCurtain", [TargetType.CloudKey] = "Cloud",
        [TargetType.YellowCan] = "YellowCan", [TargetType.GreenCan] = "GreenCan", [TargetType.BlueCan] = "YellowCan",
    };

    /// <summary>Runs the folder checks; problems are added to the result and its bytes dropped.</summary>
    public static void Run(BuildResult result, string sourceFolder)
    {
        foreach (var name in RequiredSheets)
            if (result.Find(name) == null) result.Problems.Add(new(Path.Combine(sourceFolder, name + ".tsv"), 1, "-", $"the game needs the sheet '{name}'"));
        string indexPath = Path.GetFullPath(Path.Combine(sourceFolder, "..", "..", ElementIndex));
        ElementTemplateIndex? index = null;
        if (File.Exists(indexPath))
            index = JsonSerializer.Deserialize<ElementTemplateIndex>(File.ReadAllText(indexPath), LevelParser.JsonOptions);
        if (result.Find("level") is { } oldSheet) OldRows(result, oldSheet, sourceFolder);
        foreach (var (sheet, mode) in new[] { ("levelNew", GameType.Normal), ("hardlevelNew", GameType.Hard), ("eventLevel", GameType.Event) })
        {
            if (result.Find(sheet) is not { } data) continue;
            Rows(result, data, index, mode);
            if (mode != GameType.Event) Complete(result, data);
        }
        if (result.Problems.Count > 0) result.Bytes = null;
    }

    /// <summary>Levels the older configuration plays from its own rows (beyond them the last row stands in).</summary>
    public const int OldLevels = 100;

    /// <summary>
    /// The older configuration's rows: levels 1..100 present; a row with whole templates has a row split for its
    /// blocks and template rows, and the shipped whole templates hold one for every block size it may draw, with and
    /// without stones, carrying just the elements the row asks for; at most three targets.
    /// </summary>
    private static void OldRows(BuildResult result, SheetData data, string sourceFolder)
    {
        var ids = data.Rows.Select(r => ((Tab_Level)r.Row).Id).ToHashSet();
        var missing = Enumerable.Range(1, OldLevels).Where(id => !ids.Contains(id)).ToList();
        if (missing.Count > 0)
            result.Problems.Add(new(data.File, 1, "Id", $"{missing.Count} level rows missing, first {string.Join(", ", missing.Take(10))}: the older configuration plays levels 1..{OldLevels} from their own rows"));
        var indexes = new List<TemplateIndex>();
        for (int rows = 2; rows <= 5; rows++)
        {
            string path = Path.GetFullPath(Path.Combine(sourceFolder, "..", "..", TemplateIndexFile(rows)));
            indexes.Add(File.Exists(path) ? JsonSerializer.Deserialize<TemplateIndex>(File.ReadAllText(path), LevelParser.JsonOptions) ?? new() : new());
        }
        foreach (var row in data.Rows)
        {
            var l = (Tab_Level)row.Row;
            void Add(string field, string message) => result.Problems.Add(new(data.File, row.Line, field, message));
            int targets = (l.NumberTarget > 0 ? 1 : 0) + (l.GrassTarget > 0 ? 1 : 0) + (l.SunFlowerTarget > 0 ? 1 : 0) + (l.BubbleTarget > 0 ? 1 : 0)
                          + (l.LadybirdTarget > 0 ? 1 : 0) + (l.BlueLadybirdTarget > 0 ? 1 : 0);
            if (targets > 3) Add("GrassTarget", $"{targets} targets; the bar keeps three");
            foreach (var (field, count, kind) in new[] { ("BubbleTarget", l.BubbleTarget, TargetType.Bubble), ("LadybirdTarget", l.LadybirdTarget, TargetType.Ladybird), ("BlueLadybirdTarget", l.BlueLadybirdTarget, TargetType.LadybirdIce) })
                if (count > 0 && !StartPutsCreature(GameType.Normal, l.Id, kind))
                    Add(field, $"level {l.Id} starts without a {kind} on the board: its target could never be collected");
            // Hand-made levels bring their own blocks; the board must hold them.
            if (l.Id <= 10 || l.Id is 11 or 23 or 34)
            {
                int gaps = l.MiddleNumberRow switch { 0 => 2, 1 => 1, _ => 0 };
                int used = l.StartNumberRow + Enumerable.Range(1, l.TemplateNumber).Sum(b => TemplateGenerator.OldFixedBlockRows(l.Id, b) + gaps) - gaps;
                if (used > l.RowCount) Add("RowCount", $"{l.RowCount} rows; its hand-made blocks reach row {used}");
                continue;
            }
            int n = l.TemplateNumber;
            int middle = n <= 1 ? 0 : l.MiddleNumberRow switch { 0 => 2 * (n - 1), 1 => n - 1, 2 => (n + 1) / 2 - 1, _ => 0 };
            int e = l.RowCount - 2 * l.StartNumberRow - middle;
            var sizes = n == 1 ? new[] { e } : TemplateGenerator.RowSplits(n, e).SelectMany(s => s.split).Distinct().ToArray();
            if (sizes.Length == 0 || sizes.Any(r => r is < 2 or > 5)) { Add("RowCount", $"{n} blocks of {e} template rows in all: no row split of 2..5-row blocks"); continue; }
            bool cans = l.YellowCanTCount > 0 || l.GreenCanTCount > 0 || l.BlueCanTCount > 0;
            var stoneCases = l.StoneTCount <= 0 ? new[] { false } : l.StoneTCount >= n ? new[] { true } : new[] { false, true };
            foreach (int r in sizes)
                foreach (bool stone in stoneCases)
                    if (!cans && !indexes[r - 2].indexList.Any(x => (x.grassCount >= 1) == (l.GrassTarget > 0) && (x.sunFlowerCount >= 1) == (l.SunFlowerTarget > 0)
                            && (x.iceCount >= 1) == (l.IceTCount > 0) && (x.shellCount >= 1) == (l.ShellTCount > 0) && x.maxIceLayer <= l.MaxIceLayer
                            && (x.stoneCount >= 1) == stone && x.yellowCanCount + x.greenCanCount + x.blueCanCount == 0 && x.hardLevel <= l.HardLevel
                            && (l.Id > 50 || x.stoneCount <= 2) && (l.Id > 100 || x.stoneCount <= 3)))
                        Add("TemplateNumber", $"no whole template of {r} rows {(stone ? "with" : "without")} stones carries what the row asks for");
        }
    }

    private static string TemplateIndexFile(int rows) => "src/Game/" + LevelParser.TemplateIndexPath(rows);

    /// <summary>Every level up to the last one a player reaches has its own row (later levels replay 1501-2999).</summary>
    private static void Complete(BuildResult result, SheetData data)
    {
        var ids = data.Rows.Select(r => ((Tab_LevelNew)r.Row).Id).ToHashSet();
        var missing = Enumerable.Range(1, ConstDefine.MAX_LEVELS - 1).Where(id => !ids.Contains(id)).ToList();
        if (missing.Count > 0)
            result.Problems.Add(new(data.File, 1, "Id", $"{missing.Count} level rows missing, first {string.Join(", ", missing.Take(10))}: levels 1..{ConstDefine.MAX_LEVELS - 1} are played from their own rows"));
    }

    /// <summary>
    /// Whether a level's first play starts with a creature of that kind on the board when a target asks for one, as
    /// the level screen starts it: an element introduction puts the ladybirds but a bubble only on normal level 6,
    /// the hammer's and the swap's introductions (normal 8 and 10) the bubble only, the hint's (normal 14) none.
    /// </summary>
    public static bool StartPutsCreature(GameType mode, int level, TargetType kind)
    {
        bool bubble = kind == TargetType.Bubble;
        if (ElementIntroductions.Find(mode, level, -1) != null) return !bubble || (mode == GameType.Normal && level == 6);
        if (mode == GameType.Normal && level is 8 or 10 or 14) return bubble && level != 14;
        return true;
    }

    private static void Rows(BuildResult result, SheetData data, ElementTemplateIndex? index, GameType mode)
    {
        foreach (var row in data.Rows)
        {
            var l = (Tab_LevelNew)row.Row;
            void Add(string field, string message) => result.Problems.Add(new(data.File, row.Line, field, message));
            foreach (var (field, count, kind) in new[] { ("BubbleTarget", l.BubbleTarget, TargetType.Bubble), ("LadybirdTarget", l.LadybirdTarget, TargetType.Ladybird), ("BlueLadybirdTarget", l.BlueLadybirdTarget, TargetType.LadybirdIce) })
                if (count > 0 && mode != GameType.Event && !StartPutsCreature(mode, l.Id, kind))
                    Add(field, $"{mode} level {l.Id} starts without a {kind} on the board: its target could never be collected");
            var kinds = l.LevelTarget.Where(v => v is >= 1 and <= 23).Select(v => (TargetType)v).ToList();
            // Green cans bring a grass target of their own.
            int shown = kinds.Count + (kinds.Contains(TargetType.GreenCan) && !kinds.Contains(TargetType.Grass) ? 1 : 0)
                        + (l.BubbleTarget > 0 ? 1 : 0) + (l.LadybirdTarget > 0 ? 1 : 0) + (l.BlueLadybirdTarget > 0 ? 1 : 0);
            if (shown > 3) Add("LevelTarget", $"{shown} targets once green cans add their grass; the bar keeps three");

            int blocks = l.RowCountList.TakeWhile(n => n >= 1).Count();
            if (blocks > 6) Add("RowCountList", $"{blocks} blocks: a level has at most six");
            for (int b = 0; b < Math.Min(blocks, 6); b++)
            {
                if (l.RowCountList[b] is < 2 or > 5) Add("RowCountList", $"block {b + 1} has {l.RowCountList[b]} rows: templates have 2 to 5");
                if (TemplateGenerator.TargetNumberOf(l, b + 1).Count < kinds.Count) Add("TargetNumber" + (b + 1), $"{TemplateGenerator.TargetNumberOf(l, b + 1).Count} count ranges for {kinds.Count} targets");
            }
            if (l.MiddleRowCountList.Count < blocks) Add("MiddleRowCountList", $"{l.MiddleRowCountList.Count} entries for {blocks} blocks");
            int rows = l.StartNumberRow + l.RowCountList.Take(blocks).Sum() + l.MiddleRowCountList.Take(blocks).Sum();
            float a = (l.AvgPairs * 0.01f) * (l.AvgPairsMulti * 0.01f);
            if (rows > 0 && (a < rows * 9 * MinPairsPerCell || a > rows * 9 * MaxPairsPerCell))
                Add("AvgPairs", $"{a:F0} adjacent pairs on {rows * 9} cells: the number generator lays {rows * 9 * MinPairsPerCell:F0}..{rows * 9 * MaxPairsPerCell:F0}");

            if (index == null) continue;
            for (int b = 0; b < Math.Min(blocks, 6); b++)
            {
                int blockRows = l.RowCountList[b];
                var ranges = TemplateGenerator.TargetNumberOf(l, b + 1);
                for (int k = 0; k < kinds.Count && k < ranges.Count; k++)
                {
                    if (!TemplateFolder.TryGetValue(kinds[k], out var folder)) continue;
                    if (ranges[k].Split(',') is not [var lo, var hi] || !int.TryParse(lo, out int min) || !int.TryParse(hi, out int max) || max <= 0) continue;
                    var entries = index.EntriesOf(folder, blockRows);
                    // Cans of two colours come from one yellow template holding both counts.
                    if (kinds[k] is TargetType.BlueCan or TargetType.GreenCan && kinds.Contains(TargetType.YellowCan)) continue;
                    if (!entries.Any(e => e.elementCount >= min && e.elementCount <= max))
                        Add("TargetNumber" + (b + 1), $"no {folder} template of {blockRows} rows holds {min}..{max}");
                }
            }
        }
    }
}
