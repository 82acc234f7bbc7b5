using System.Text.Json;

namespace Tallyburst.TemplateTool;

/// <summary>
/// The readable form of a template: one string per block row, nine space-separated cells. A cell is "." (empty) or
/// one or more tokens joined by "+", each a letter with an optional number (the placement's extra):
/// G grass, I ice, S stone, M stone mouse, Y/N/B yellow/green/blue can, U sunflower, D dandelion, F flower seed,
/// L lotus, C grass curtain, A calendar, H shell, E leaf, K cloud key (number = its cloud group),
/// c cloud (top-left cell; number = group × 100 + rows × 10 + columns).
/// </summary>
public static class TemplateSource
{
    public static readonly IReadOnlyDictionary<char, (TargetType type, int extra)> Letters = new Dictionary<char, (TargetType, int)>
    {
        ['G'] = (TargetType.Grass, 1), ['I'] = (TargetType.Ice, 1), ['S'] = (TargetType.Stone, 0),
        ['M'] = (TargetType.StoneMouse, 0), ['Y'] = (TargetType.YellowCan, 3), ['N'] = (TargetType.GreenCan, 3),
        ['B'] = (TargetType.BlueCan, 3), ['U'] = (TargetType.Sunflower, 2), ['D'] = (TargetType.Dandelion, 1),
        ['F'] = (TargetType.FlowerSeed, 1), ['L'] = (TargetType.Lotus, 1), ['C'] = (TargetType.GrassCurtain, 1),
        ['A'] = (TargetType.Calendar, 3), ['H'] = (TargetType.Shell, 0), ['E'] = (TargetType.Leaf, 1),
        ['K'] = (TargetType.CloudKey, 1), ['c'] = (TargetType.Cloud, 111),
    };

    public static char LetterOf(TargetType type) => Letters.First(kv => kv.Value.type == type).Key;

    /// <summary>The template of a block picture; errors name the row and cell.</summary>
    public static LevelTemplate Parse(IReadOnlyList<string> rows, string where)
    {
        var list = new List<InitPlacementEntity>();
        for (int y = 0; y < rows.Count; y++)
        {
            var cells = rows[y].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length != 9) throw new FormatException($"{where}: row {y + 1} has {cells.Length} cells, not 9");
            for (int x = 0; x < 9; x++)
            {
                if (cells[x] == ".") continue;
                foreach (var token in cells[x].Split('+'))
                {
                    if (token.Length == 0 || !Letters.TryGetValue(token[0], out var kind))
                        throw new FormatException($"{where}: row {y + 1} cell {x + 1}: unknown element '{token}'");
                    int extra = kind.extra;
                    if (token.Length > 1 && !int.TryParse(token.AsSpan(1), out extra))
                        throw new FormatException($"{where}: row {y + 1} cell {x + 1}: bad number in '{token}'");
                    list.Add(new InitPlacementEntity(x, y, kind.type, extra));
                }
            }
        }
        return new LevelTemplate(list);
    }

    /// <summary>The picture of a template of <paramref name="rows"/> rows (the inverse of <see cref="Parse"/>).</summary>
    public static List<string> Picture(LevelTemplate template, int rows)
    {
        var cells = new string[rows, 9];
        foreach (var p in template.PlacementEntities)
        {
            var (_, standard) = Letters[LetterOf(p.type)];
            string token = LetterOf(p.type) + (p.extra == standard ? "" : p.extra.ToString());
            cells[p.y, p.x] = cells[p.y, p.x] == null ? token : cells[p.y, p.x] + "+" + token;
        }
        var result = new List<string>(rows);
        for (int y = 0; y < rows; y++)
            result.Add(string.Join(" ", Enumerable.Range(0, 9).Select(x => cells[y, x] ?? ".")));
        return result;
    }

    public static readonly JsonSerializerOptions Pretty = new(LevelParser.JsonOptions) { WriteIndented = true };
}

/// <summary>content/levels/elements/FOLDER.json: the folder's templates by row count ("2" .. "5"), in number order.</summary>
public sealed class ElementFolderSource
{
    public Dictionary<string, List<List<string>>> templates = new();
}

/// <summary>content/levels/fixed/VARIANT/LEVEL.json: the hand-made blocks of one level, top to bottom.</summary>
public sealed class FixedLevelSource
{
    public string note = "";
    public List<List<string>> blocks = new();
}

/// <summary>content/levels/whole/ROWS.json: the older configuration's whole templates of that row count.</summary>
public sealed class WholeFolderSource
{
    public List<WholeTemplateSource> templates = new();
}

public sealed class WholeTemplateSource
{
    public int hardLevel = 1;
    public List<string> rows = new();
}
