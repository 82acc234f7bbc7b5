/*
 * Builds the level and event tables under content/tables from the level design and its hand-tuned
 * overrides, or with --check reports which files on disk differ. Main has Build finish the sheets
 * in memory before it touches a file, so a failed build leaves the tables as they were. Build sets
 * up a headless game, passes it through the generator to the designer, and collects the sheets in
 * turn. The normal rows must come before the older configuration's sheet, which is made from them.
 */
using Tallyburst.Engine;
using Tallyburst.TableCompiler;

namespace Tallyburst.LevelDesigner;

/// <summary>
/// dotnet run --project tools/LevelDesigner [-- --check]
/// Writes content/tables/levelNew.tsv, hardlevelNew.tsv, eventLevel.tsv, eventConfig.tsv and the older configuration's
/// level.tsv from content/levels/design.json and the hand-tuned rows
/// of content/levels/overrides.tsv (run from the repository root, after tools/TemplateTool). --check compares only.
/// </summary>
public static class Program
{
    /// <summary>
    /// Build goes through these in order. The Normal entry has to stay, because its rows are kept
    /// for OldRows later on.
    /// </summary>
    public static readonly (GameType mode, string sheet)[] Sheets = { (GameType.Normal, "levelNew"), (GameType.Hard, "hardlevelNew") };

    /// <summary>
    /// Returns 0 when the sheets were written or match, 1 when --check found a difference, and 2
    /// when the current directory holds no Tallyburst.slnx.
    /// </summary>
    public static int Main(string[] args)
    {
        string root = Directory.GetCurrentDirectory();
        if (!File.Exists(Path.Combine(root, "Tallyburst.slnx"))) { Console.Error.WriteLine("Run from the repository root."); return 2; }
        var sheets = Build(root);
        int differ = 0;
        foreach (var (name, text) in sheets)
        {
            string path = Path.Combine(root, "content/tables", name + ".tsv");
            if (args.Contains("--check"))
            {
                // A missing file counts as a difference, and so does a change in line endings
                // alone, since the texts are compared exactly.
                if (!File.Exists(path) || File.ReadAllText(path) != text) { Console.Error.WriteLine("differs: " + path); differ++; }
                continue;
            }
            File.WriteAllText(path, text);
            Console.WriteLine("Wrote " + path);
        }
        return differ == 0 ? 0 : 1;
    }

    /// <summary>Sheet name → source text, as the designer writes them.</summary>
    public static List<(string name, string text)> Build(string root, Design? design = null)
    {
        design ??= Design.Read(Path.Combine(root, "content/levels/design.json"));
        var problems = new List<SourceProblem>();
        var info = Table.Sheets.First(s => s.Name == "levelNew");
        string overridesPath = Path.Combine(root, "content/levels/overrides.tsv");
        var parsed = SheetSource.Parse(info, overridesPath, File.ReadAllText(overridesPath), problems);
        if (problems.Count > 0) throw new FormatException(string.Join("\n", problems));
        // Ids must be unique within overrides.tsv, as ToDictionary throws on a repeated one.
        var overrides = parsed.Rows.Select(r => (Tab_LevelNew)r.Row).ToDictionary(r => r.Id);

        // The host is created before the game is fetched and set up, and is disposed only when
        // Build returns, after the last designer call.
        using var host = new HeadlessHost();
        var game = GameManager.Instance;
        game.Init();
        var gen = new TemplateGenerator(game);
        var designer = new Designer(design, overrides, gen);
        var result = new List<(string, string)>();
        string header = $"# Written by tools/LevelDesigner from content/levels/design.json and overrides.tsv: edit those, not this file.\n";
        List<Tab_LevelNew>? normal = null;
        foreach (var (mode, sheet) in Sheets)
        {
            var rows = designer.Rows(mode);
            if (mode == GameType.Normal) normal = rows;
            var sheetInfo = Table.Sheets.First(s => s.Name == sheet);
            result.Add((sheet, header + SheetSource.Write(sheetInfo, rows.Select(r => Convert(r, sheetInfo)))));
        }
        // The older configuration (a developer switch): its own rows for the first hundred levels.
        var fixedBlocks = new Dictionary<int, int>();
        // Takes levels 1 to 10, then 11, 23 and 34, as far as OldLevels reaches; level 12 is
        // passed over. The length of each file's blocks array is what OldRows receives.
        foreach (int level in Enumerable.Range(1, Designer.OldLevels).Where(l => l <= 10 || l is 11 or 23 or 34))
        {
            string path = Path.Combine(root, "content/levels/fixed/Fix", level + ".json");
            if (!File.Exists(path)) throw new FormatException(path + ": the older configuration plays hand-made blocks on this level");
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            fixedBlocks[level] = doc.RootElement.GetProperty("blocks").GetArrayLength();
        }
        var levelInfo = Table.Sheets.First(s => s.Name == "level");
        result.Add(("level", header + SheetSource.Write(levelInfo, designer.OldRows(normal!, fixedBlocks))));
        // The adventure: the events' rows and every level of every event.
        var eventInfo = Table.Sheets.First(s => s.Name == "eventLevel");
        string eventHeader = "# Written by tools/LevelDesigner from the events of content/levels/design.json: edit that, not this file.\n";
        result.Add(("eventLevel", eventHeader + SheetSource.Write(eventInfo, designer.EventRows().Select(r => Convert(r, eventInfo)))));
        var configInfo = Table.Sheets.First(s => s.Name == "eventConfig");
        result.Add(("eventConfig", eventHeader + SheetSource.Write(configInfo, designer.EventConfigRows())));
        return result;
    }

    private static object Convert(Tab_LevelNew row, SheetInfo sheet)
    {
        var target = sheet.NewRow();
        // Reflection carries a field newly added to Tab_LevelNew across with no change here.
        // SetValue needs the sheet's row to be a Tab_LevelNew or derived from it, and values of
        // reference types are shared with the source row, not cloned.
        foreach (var f in typeof(Tab_LevelNew).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)) f.SetValue(target, f.GetValue(row));
        return target;
    }
}
