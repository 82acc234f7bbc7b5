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
        foreach (var sheet in new[] { "levelNew", "hardlevelNew", "eventLevel" })
            if (result.Find(sheet) is { } data) Rows(result, data, index);
        if (result.Problems.Count > 0) result.Bytes = null;
    }

    private static void Rows(BuildResult result, SheetData data, ElementTemplateIndex? index)
    {
        foreach (var row in data.Rows)
        {
            var l = (Tab_LevelNew)row.Row;
            void Add(string field, string message) => result.Problems.Add(new(data.File, row.Line, field, message));
            var kinds = l.LevelTarget.Where(v => v is >= 1 and <= 23).Select(v => (TargetType)v).ToList();
            // Green cans bring a grass target of their own.
            int shown = kinds.Count + (kinds.Contains(TargetType.GreenCan) && !kinds.Contains(TargetType.Grass) ? 1 : 0)
                        + (l.BubbleTarget > 0 ? 1 : 0) + (l.LadybirdTarget > 0 ? 1 : 0) + (l.BlueLadybirdTarget > 0 ? 1 : 0);
            if (shown > 3) Add("LevelTarget", $"{shown} targets once green cans add their grass; the bar keeps three");

            int blocks = l.RowCountList.TakeWhile(n => n >= 1).Count();
            int rows = l.StartNumberRow + l.RowCountList.Take(blocks).Sum() + l.MiddleRowCountList.Take(blocks).Sum();
            float a = (l.AvgPairs * 0.01f) * (l.AvgPairsMulti * 0.01f);
            if (rows > 0 && (a < rows * 9 * MinPairsPerCell || a > rows * 9 * MaxPairsPerCell))
                Add("AvgPairs", $"{a:F0} adjacent pairs on {rows * 9} cells: the number generator lays {rows * 9 * MinPairsPerCell:F0}..{rows * 9 * MaxPairsPerCell:F0}");

            if (index == null) continue;
            var perBlock = new[] { l.TargetNumber1, l.TargetNumber2, l.TargetNumber3, l.TargetNumber4, l.TargetNumber5, l.TargetNumber6 };
            for (int b = 0; b < Math.Min(blocks, 6); b++)
            {
                int blockRows = l.RowCountList[b];
                for (int k = 0; k < kinds.Count && k < perBlock[b].Count; k++)
                {
                    if (!TemplateFolder.TryGetValue(kinds[k], out var folder)) continue;
                    if (perBlock[b][k].Split(',') is not [var lo, var hi] || !int.TryParse(lo, out int min) || !int.TryParse(hi, out int max) || max <= 0) continue;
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
