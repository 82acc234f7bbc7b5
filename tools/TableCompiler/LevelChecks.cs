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
    public static readonly string[] RequiredSheets = { "abtest", "activity", "globalconfig", "hardlevelNew", "i18n", "levelNew", "pass", "task", "taskPointsReward" };

    /// <summary>Adjacent pairs per cell the generator lays, from the lowest weight's to the highest's, with room.</summary>
    public const double MinPairsPerCell = 0.40, MaxPairsPerCell = 0.80;

    public const string ElementIndex = "src/Game/Assets/Game/GameRes/Texts/Level/LevelTemplate/IndexFiles/elementTemplateIndex.json";

    private static readonly Dictionary<TargetType, string> TemplateFolder = new()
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
        foreach (var (sheet, mode) in new[] { ("levelNew", GameType.Normal), ("hardlevelNew", GameType.Hard), ("eventLevel", GameType.Event) })
        {
            if (result.Find(sheet) is not { } data) continue;
            Rows(result, data, index, mode);
            if (mode != GameType.Event) Complete(result, data);
        }
        if (result.Problems.Count > 0) result.Bytes = null;
    }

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
