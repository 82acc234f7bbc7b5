/*
 * Measures how long, and with how much allocation, table bytes held in memory take to become a
 * Table. Setup runs once before the timing: it finds the repository, reads the shipped file and
 * builds a larger one from the source sheets plus generated level rows. The two benchmarks then
 * parse those byte arrays, so disk reads and file building stay out of the figures.
 */
using BenchmarkDotNet.Attributes;
using Tallyburst.TableCompiler;

namespace Tallyburst.Bench;

/// <summary>
/// Parsing the table file at start-up: the shipped file, and a file the size of the full game (thousands of level
/// rows in every level sheet, built here from the shipped sources plus generated rows).
/// </summary>
[MemoryDiagnoser]
public class TableLoadBenchmark
{
    private byte[] mShipped = [];
    private byte[] mFullGame = [];

    public static string RepoRoot
    {
        get
        {
            // Walks up from the binary's folder to the nearest ancestor holding the solution file,
            // so the working directory does not matter; passing the drive root leaves null, which
            // throws.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tallyburst.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("run from inside the repository");
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        mShipped = File.ReadAllBytes(Path.Combine(RepoRoot, "src/Game/Assets/Game/GameRes/Texts/TableBytes/Table.bytes"));
        mFullGame = BuildFullGameFile(Path.Combine(RepoRoot, "content/tables"));
        Console.WriteLine($"// table files: shipped {mShipped.Length} bytes, full game {mFullGame.Length} bytes");
    }

    public static byte[] BuildFullGameFile(string sources)
    {
        var built = TableBuild.BuildFolder(sources);
        // A source problem stops the setup here, so no figure is reported for a partly built file.
        if (!built.Ok) throw new InvalidOperationException(string.Join("\n", built.Problems));
        var writer = new TableFileWriter();
        foreach (var sheet in built.Sheets)
        {
            // Skipped because a generated sheet of the same name is written below.
            if (sheet.Sheet.Name == "levelNew") continue;
            writer.Sheet(sheet.Sheet.Name, sheet.Rows.Select(r => TableFileWriter.Row(sheet.Sheet.Schema, r.Row)).ToList());
        }
        // The fixed seed makes runs comparable. All the generated sheets draw from this one
        // sequence, so reordering them, changing a count or adding a draw alters every row after
        // that point.
        var rng = new Random(7);
        writer.Sheet("levelNew", LevelRows(3000, rng));
        writer.Sheet("hardlevelNew", LevelRows(3000, rng));
        writer.Sheet("level0711ABTest1", LevelRows(100, rng));
        writer.Sheet("level0711ABTest2", LevelRows(100, rng));
        writer.Sheet("eventLevel", LevelRows(1200, rng));
        writer.Sheet("level", OldLevelRows(3000, rng));
        writer.Sheet("hardlevel", OldLevelRows(3000, rng));
        return writer.ToArray();
    }

    private static List<byte[]> LevelRows(int count, Random rng)
    {
        var rows = new List<byte[]>(count);
        for (int id = 1; id <= count; id++)
        {
            // The upper bound of Next is exclusive: 2 to 4 blocks and 1 to 3 targets.
            int blocks = rng.Next(2, 5), targets = rng.Next(1, 4);
            var row = new Tab_LevelNew
            {
                Id = id, TemplateNumber = blocks, StartNumberRow = 2, NumWeight = rng.Next(70, 131), AvgPairs = rng.Next(6000, 11000),
                AvgPairsMulti = 100, IceTCount = rng.Next(0, blocks), MaxIceLayer = rng.Next(1, 4), IceMaxPerRow = 5, HardLevel = 3, NumLevel = 3,
            };
            for (int t = 0; t < targets; t++) row.LevelTarget.Add(rng.Next(1, 24));
            // The tuples hold the row's own lists, so adding through them fills the row. With at
            // most 4 blocks, only the first four pairs receive entries, one per target in each
            // list.
            var perBlock = new[] { (row.TargetNumber1, row.EdgeControl1), (row.TargetNumber2, row.EdgeControl2), (row.TargetNumber3, row.EdgeControl3),
                (row.TargetNumber4, row.EdgeControl4), (row.TargetNumber5, row.EdgeControl5), (row.TargetNumber6, row.EdgeControl6) };
            for (int b = 0; b < blocks; b++)
            {
                row.RowCountList.Add(rng.Next(2, 6));
                row.MiddleRowCountList.Add(rng.Next(0, 3));
                for (int t = 0; t < targets; t++) { perBlock[b].Item1.Add($"{rng.Next(0, 3)},{rng.Next(3, 7)}"); perBlock[b].Item2.Add(rng.Next(0, 2)); }
            }
            // Summed once the block lists are full: 2 start rows, blocks of 3 and 4 and middle
            // rows of 1 and 0 give 10.
            row.RowCount = row.StartNumberRow + row.RowCountList.Sum() + row.MiddleRowCountList.Sum();
            rows.Add(TableFileWriter.Row(Tab_LevelNew.Schema, row));
        }
        return rows;
    }

    private static List<byte[]> OldLevelRows(int count, Random rng)
    {
        var rows = new List<byte[]>(count);
        for (int id = 1; id <= count; id++)
        {
            var row = new Tab_Level { Id = id, TemplateNumber = rng.Next(2, 5), RowCount = rng.Next(10, 17), StartNumberRow = 2, MiddleNumberRow = rng.Next(0, 4),
                NumberTarget = rng.Next(0, 3), GrassTarget = rng.Next(0, 20), IceTCount = rng.Next(0, 3), MaxIceLayer = 2, HardLevel = 3, NumLevel = rng.Next(1, 5) };
            rows.Add(TableFileWriter.Row(Tab_Level.Schema, row));
        }
        return rows;
    }

    [Benchmark(Baseline = true)]
    public Table LoadShippedFile()
    {
        // A fresh table and reader each time make every call parse the whole file; returning the
        // table keeps the work from being optimised away.
        var table = new Table();
        table.Deserialize(new TableFileReader(mShipped));
        return table;
    }

    [Benchmark]
    public Table LoadFullGameFile()
    {
        var table = new Table();
        table.Deserialize(new TableFileReader(mFullGame));
        return table;
    }
}
