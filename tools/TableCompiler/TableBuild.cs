namespace Tallyburst.TableCompiler;

/// <summary>The outcome of compiling a folder of sheet sources.</summary>
public sealed class BuildResult
{
    public List<SheetData> Sheets { get; } = new();
    public List<SourceProblem> Problems { get; } = new();
    /// <summary>The table file; null when a problem was found.</summary>
    public byte[]? Bytes { get; set; }
    public bool Ok => Problems.Count == 0 && Bytes != null;

    public SheetData? Find(string sheet) => Sheets.Find(s => s.Sheet.Name == sheet);
}

/// <summary>Turns the sheet sources of a folder (one "sheetName.tsv" per sheet) into the binary table file.</summary>
public static class TableBuild
{
    public static BuildResult BuildFolder(string folder)
    {
        var sources = new List<(string file, string text)>();
        foreach (var path in Directory.EnumerateFiles(folder, "*" + SheetSource.Extension).Order(StringComparer.Ordinal))
            sources.Add((path, File.ReadAllText(path)));
        var result = Build(sources);
        // A folder is the game's whole table: every sheet it reads, every level row what level generation can make.
        LevelChecks.Run(result, folder);
        return result;
    }

    /// <summary>Compiles sources given as (file name, text); the sheet is the file's name without extension.</summary>
    public static BuildResult Build(IEnumerable<(string file, string text)> sources)
    {
        var result = new BuildResult();
        foreach (var (file, text) in sources)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            var sheet = Table.Sheets.FirstOrDefault(s => s.Name == name);
            if (sheet == null)
            {
                result.Problems.Add(new(file, 1, "-", $"'{name}' is not a sheet the game reads ({string.Join(", ", Table.Sheets.Select(s => s.Name))})"));
                continue;
            }
            result.Sheets.Add(SheetSource.Parse(sheet, file, text, result.Problems));
        }
        // Written in the game's sheet order, whatever order the files came in.
        result.Sheets.Sort((a, b) => IndexOf(a.Sheet).CompareTo(IndexOf(b.Sheet)));
        SheetChecks.Run(result);
        if (result.Problems.Count > 0) return result;

        var writer = new TableFileWriter();
        foreach (var data in result.Sheets)
            writer.Sheet(data.Sheet.Name, data.Rows.Select(r => TableFileWriter.Row(data.Sheet.Schema, r.Row)).ToList());
        result.Bytes = TableChecksum.Append(writer.ToArray());
        return result;
    }

    private static int IndexOf(SheetInfo sheet)
    {
        for (int i = 0; i < Table.Sheets.Count; i++) if (Table.Sheets[i] == sheet) return i;
        return int.MaxValue;
    }
}
