/*
 * Runs the table build from the command line and maps its outcome to an exit code: 0 for success,
 * 1 for problems in the sheets, 2 for a missing source folder. Problems go to standard error. The
 * output file is written last, after a build that is Ok, and not at all with --check.
 */
namespace Tallyburst.TableCompiler;

/// <summary>
/// dotnet run --project tools/TableCompiler -- [content/tables] [src/Game/Assets/Game/GameRes/Texts/TableBytes/Table.bytes] [--check]
/// Compiles every sheet source of the folder into the table file; --check only reports problems.
/// </summary>
public static class Program
{
    public const string DefaultSources = "content/tables";
    public const string DefaultOutput = "src/Game/Assets/Game/GameRes/Texts/TableBytes/Table.bytes";

    public static int Main(string[] args)
    {
        bool checkOnly = args.Contains("--check");
        var rest = args.Where(a => a != "--check").ToArray();
        string sources = rest.Length > 0 ? rest[0] : DefaultSources;
        string output = rest.Length > 1 ? rest[1] : DefaultOutput;
        if (!Directory.Exists(sources))
        {
            Console.Error.WriteLine($"No sheet folder at {sources}");
            return 2;
        }
        var result = TableBuild.BuildFolder(sources);
        foreach (var p in result.Problems) Console.Error.WriteLine(p);
        if (!result.Ok)
        {
            Console.Error.WriteLine($"{result.Problems.Count} problem(s); nothing written.");
            return 1;
        }
        Console.WriteLine(string.Join(", ", result.Sheets.Select(s => $"{s.Sheet.Name} {s.Rows.Count}")));
        if (checkOnly) return 0;
        // GetFullPath comes first because a bare file name has an empty directory part, which
        // CreateDirectory rejects with an exception.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        File.WriteAllBytes(output, result.Bytes!);
        Console.WriteLine($"Wrote {output} ({result.Bytes!.Length} bytes)");
        return 0;
    }
}
