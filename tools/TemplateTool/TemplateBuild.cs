/*
 * Compiles the block pictures into a map from project path to file bytes, and writes that map to
 * disk or reads the shipped one back for comparison. Build works wholly in memory: it parses each
 * source with TemplateSource, numbers templates by their place in the list, and collects index
 * entries along with the documents. Write must come after a successful Build, because it deletes
 * the output folder first. Shipped returns the same kind of keys as Build, so the two maps can be
 * compared entry by entry and byte by byte.
 */
using System.Text;
using System.Text.Json;

namespace Tallyburst.TemplateTool;

/// <summary>
/// Turns the readable sources under content/levels into the shipped documents under Texts/Level: the element
/// templates and whole templates enciphered with the key pieces of the game's settings, the index files and the
/// hand-made templates as plain JSON. The output is a pure function of the sources and the key settings.
/// </summary>
public static class TemplateBuild
{
    /// <summary>The folders in the order the index lists them.</summary>
    public static readonly string[] Folders =
    {
        TemplateGenerator.FOLDER_YELLOW_CAN, TemplateGenerator.FOLDER_GREEN_CAN, TemplateGenerator.FOLDER_STONE,
        TemplateGenerator.FOLDER_CLOUD, TemplateGenerator.FOLDER_ICE, TemplateGenerator.FOLDER_GRASS,
        TemplateGenerator.FOLDER_LOTUS, TemplateGenerator.FOLDER_DANDELION, TemplateGenerator.FOLDER_FLOWER_SEED,
        TemplateGenerator.FOLDER_GRASS_CURTAIN,
    };

    /// <summary>What each folder's element count counts.</summary>
    public static bool CountsFor(string folder, TargetType type) => folder switch
    {
        TemplateGenerator.FOLDER_YELLOW_CAN => type is TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan,
        TemplateGenerator.FOLDER_GREEN_CAN => type == TargetType.GreenCan,
        TemplateGenerator.FOLDER_STONE => type == TargetType.Stone,
        TemplateGenerator.FOLDER_CLOUD => type == TargetType.CloudKey,
        TemplateGenerator.FOLDER_ICE => type == TargetType.Ice,
        TemplateGenerator.FOLDER_GRASS => type == TargetType.Grass,
        TemplateGenerator.FOLDER_LOTUS => type == TargetType.Lotus,
        TemplateGenerator.FOLDER_DANDELION => type == TargetType.Dandelion,
        TemplateGenerator.FOLDER_FLOWER_SEED => type == TargetType.FlowerSeed,
        TemplateGenerator.FOLDER_GRASS_CURTAIN => type == TargetType.GrassCurtain,
        _ => false,
    };

    /// <summary>
    /// The directory that the "Assets/" prefix of a project path stands for; Write and Shipped
    /// convert between the two.
    /// </summary>
    public const string GameAssets = "src/Game/Assets";
    /// <summary>
    /// Must stay below GameAssets, since Shipped forms its keys relative to that directory. Write
    /// removes this whole folder.
    /// </summary>
    public const string OutputFolder = "src/Game/Assets/Game/GameRes/Texts/Level/LevelTemplate";
    public const string KeysFile = "src/Game/Assets/Game/GameRes/Configs/level-template-keys.json";

    /// <summary>Project path (as the game addresses it) → file bytes; throws FormatException naming the bad source.</summary>
    public static SortedDictionary<string, byte[]> Build(string repoRoot)
    {
        // A JSON null is refused here, whereas Read turns it into an empty object: sources may be
        // empty, keys may not.
        var keys = JsonSerializer.Deserialize<LevelTemplateKeys>(File.ReadAllText(Path.Combine(repoRoot, KeysFile)), LevelParser.JsonOptions)
                   ?? throw new FormatException(KeysFile + ": unreadable");
        if (keys.preKey.Length != 5 || keys.backKey.Length != 5) throw new FormatException(KeysFile + ": each key piece has five characters");
        string content = Path.Combine(repoRoot, "content/levels");
        // Ordinal order keeps the sequence of paths independent of the machine's culture.
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);

        // Element templates and their index.
        var index = new ElementTemplateIndex();
        foreach (var folder in Folders)
        {
            string src = Path.Combine(content, "elements", folder + ".json");
            var lists = new List<List<ElementTemplateIndexEntity>>();
            // A missing source counts as an empty one, so the folder still appears in the index
            // with four empty lists.
            var source = File.Exists(src) ? Read<ElementFolderSource>(src) : new ElementFolderSource();
            for (int rows = 2; rows <= 5; rows++)
            {
                var entries = new List<ElementTemplateIndexEntity>();
                if (source.templates.TryGetValue(rows.ToString(), out var pictures))
                {
                    for (int i = 0; i < pictures.Count; i++)
                    {
                        string where = $"{src}: {rows} rows, template {i + 1}";
                        // Parse checks that a row has nine cells but not how many rows there are,
                        // so a two-row picture filed under "3" is caught here.
                        if (pictures[i].Count != rows) throw new FormatException($"{where}: has {pictures[i].Count} rows");
                        var template = TemplateSource.Parse(pictures[i], where);
                        // Numbers start at 1 and follow the list, so inserting a picture in the
                        // middle renumbers the later ones, and with them their paths and index
                        // entries.
                        int id = i + 1;
                        // The count covers only the types CountsFor accepts: a cloud template with
                        // two keys and two clouds has an elementCount of 2.
                        entries.Add(new ElementTemplateIndexEntity
                        {
                            templateID = id,
                            elementCount = template.PlacementEntities.Count(p => CountsFor(folder, p.type)),
                            hasEdgeElement = TouchesEdge(template),
                        });
                        // The path and Encipher receive the same rows and id; keep them in step
                        // when changing either.
                        files[LevelParser.ElementTemplatePath(folder, rows, id)] =
                            Encoding.UTF8.GetBytes(LevelParser.Encipher(template, rows, id, keys.preKey, keys.backKey));
                    }
                }
                // Added even when empty, because the position carries the row count: list 0 is for
                // two rows, list 3 for five.
                lists.Add(entries);
            }
            index.ElementTemplateIndexDic[folder] = lists;
        }
        files[LevelParser.ELEMENT_INDEX_PATH] = Json(index);

        // The older configuration's whole templates and their four indexes.
        for (int rows = 2; rows <= 5; rows++)
        {
            string src = Path.Combine(content, "whole", rows + ".json");
            // Without a source, the row count still gets an index document, with no entries added.
            var source = File.Exists(src) ? Read<WholeFolderSource>(src) : new WholeFolderSource();
            var whole = new TemplateIndex();
            for (int i = 0; i < source.templates.Count; i++)
            {
                string where = $"{src}: template {i + 1}";
                var s = source.templates[i];
                if (s.rows.Count != rows) throw new FormatException($"{where}: has {s.rows.Count} rows");
                var template = TemplateSource.Parse(s.rows, where);
                int id = i + 1;
                whole.indexList.Add(WholeEntry(template, id, s.hardLevel));
                files[LevelParser.WholeTemplatePath(rows, id)] =
                    Encoding.UTF8.GetBytes(LevelParser.Encipher(template, rows, id, keys.preKey, keys.backKey));
            }
            // Written once per row count, after its templates have filled the index.
            files[LevelParser.TemplateIndexPath(rows)] = Json(whole);
        }

        // Hand-made templates of the fixed levels: fixed/VARIANT/LEVEL.json.
        string fixedRoot = Path.Combine(content, "fixed");
        if (Directory.Exists(fixedRoot))
        {
            // The file system promises no order, so sorting makes the first bad source reported
            // the same on each run.
            foreach (var variantDir in Directory.GetDirectories(fixedRoot).OrderBy(d => d, StringComparer.Ordinal))
            {
                string variant = Path.GetFileName(variantDir);
                foreach (var src in Directory.GetFiles(variantDir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                {
                    // The name is read as a number, so 01.json and 1.json both mean level 1 and
                    // share paths; the one later in ordinal order, 1.json, replaces the other's
                    // blocks.
                    if (!int.TryParse(Path.GetFileNameWithoutExtension(src), out int level))
                        throw new FormatException($"{src}: name a fixed level's file by its level number");
                    var source = Read<FixedLevelSource>(src);
                    for (int b = 0; b < source.blocks.Count; b++)
                    {
                        // Blocks of fixed levels may have any number of rows; only the nine cells
                        // per row are checked.
                        var template = TemplateSource.Parse(source.blocks[b], $"{src}: block {b + 1}");
                        // The level is passed twice because the format takes it as two separate
                        // arguments. Blocks count from 1.
                        string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelParser.FIX_TEMPLATE_FORMAT,
                            LevelParser.ROOT, variant, level, level, b + 1);
                        files[path] = Json(template);
                    }
                }
            }
        }
        return files;
    }

    /// <summary>Whether a placement (or a cloud's rectangle) reaches column 0 or 8.</summary>
    public static bool TouchesEdge(LevelTemplate template)
    {
        foreach (var p in template.PlacementEntities)
        {
            int right = p.x;
            // The last digit of a cloud's extra is its width in columns. With extra 123, a cloud
            // at x = 5 ends in column 7 and stays clear, while one at x = 6 ends in column 8 and
            // touches. An extra of 10 or less is treated as a single cell.
            if (p.type == TargetType.Cloud && p.extra > 10) right = p.x + p.extra % 10 - 1;
            if (p.x == 0 || p.x == 8 || right >= 8) return true;
        }
        return false;
    }

    /// <summary>
    /// Summarises a whole template for its index by walking the placements once. Types without a
    /// case, such as Lotus or Cloud, add nothing to the entry.
    /// </summary>
    private static TemplateIndexEntity WholeEntry(LevelTemplate t, int id, int hardLevel)
    {
        var e = new TemplateIndexEntity { templateID = id, hardLevel = hardLevel };
        foreach (var p in t.PlacementEntities)
        {
            switch (p.type)
            {
                case TargetType.Grass: e.grassCount++; break;
                case TargetType.Sunflower: e.sunFlowerCount++; break;
                // An ice placement's extra is its number of layers, and the entry keeps the
                // highest: ice with 1 and 2 gives a count of 2 and a maximum of 2.
                case TargetType.Ice: e.iceCount++; e.maxIceLayer = Math.Max(e.maxIceLayer, p.extra); break;
                // Positions are stored as column then row, in the order of the placements; the
                // cans below do the same.
                case TargetType.Stone: e.stoneCount++; e.stonePosListXY.Add(new[] { p.x, p.y }); break;
                case TargetType.Shell: e.shellCount++; break;
                case TargetType.YellowCan: e.yellowCanCount++; e.yellowCanPosListXY.Add(new[] { p.x, p.y }); break;
                case TargetType.GreenCan: e.greenCanCount++; e.greenCanPosListXY.Add(new[] { p.x, p.y }); break;
                case TargetType.BlueCan: e.blueCanCount++; e.blueCanPosListXY.Add(new[] { p.x, p.y }); break;
            }
        }
        return e;
    }

    private static T Read<T>(string path) where T : new()
    {
        // Malformed JSON becomes a FormatException that names the file, the type Program catches
        // to print a message and return 1.
        try { return JsonSerializer.Deserialize<T>(File.ReadAllText(path), LevelParser.JsonOptions) ?? new T(); }
        catch (JsonException e) { throw new FormatException($"{path}: {e.Message}"); }
    }

    /// <summary>
    /// The --check run compares bytes, so a change to the indentation or the final newline makes
    /// the plain JSON documents differ until they are written again.
    /// </summary>
    private static byte[] Json<T>(T value) => Encoding.UTF8.GetBytes(JsonSerializer.Serialize(value, TemplateSource.Pretty) + "\n");

    /// <summary>Writes the build under the game's assets, removing documents no source makes any more.</summary>
    public static void Write(string repoRoot, SortedDictionary<string, byte[]> files)
    {
        string outDir = Path.Combine(repoRoot, OutputFolder);
        // Deleting first is what removes stale documents; anything else kept in the folder goes
        // too. A bad source has already thrown in Build by now, so it leaves the old output in
        // place.
        if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
        foreach (var (path, bytes) in files)
        {
            // Each key must start with "Assets/", because that many characters are cut off
            // unchecked: "Assets/Game/a.json" becomes Game/a.json under GameAssets.
            string file = Path.Combine(repoRoot, GameAssets, path["Assets/".Length..]);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
    }

    /// <summary>Every shipped document now on disk, by project path.</summary>
    public static SortedDictionary<string, byte[]> Shipped(string repoRoot)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        string outDir = Path.Combine(repoRoot, OutputFolder);
        // With no output folder the map is empty, so --check reports each built document as
        // differing.
        if (!Directory.Exists(outDir)) return files;
        string assets = Path.Combine(repoRoot, GameAssets);
        // Takes in every file below the folder, so a stray one shows up as a difference.
        // Backslashes become slashes to match Build's keys on Windows.
        foreach (var f in Directory.GetFiles(outDir, "*", SearchOption.AllDirectories))
            files["Assets/" + Path.GetRelativePath(assets, f).Replace('\\', '/')] = File.ReadAllBytes(f);
        return files;
    }
}
