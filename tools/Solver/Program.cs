using System.Globalization;

namespace Tallyburst.Solver;

/// <summary>
/// dotnet run -c Release --project tools/Solver -- [--from 1] [--to 3000] [--mode normal|hard|both|event] [--seeds 1]
///   [--every 1] [--playouts 16] [--csv FILE] [--trace] [--older]
/// dotnet run -c Release --project tools/Solver -- --plot docs/difficulty-curve.png RESULTS.csv...
/// Event levels go by id (event × 1000 + level: --mode event --from 1001 --to 5120).
/// Plays each level (every N-th with --every) with the real game code and prints a line per level and seed, then a
/// summary by band of 100 levels; exit code 1 when a level could not be won. --trace writes each start's board and
/// each playout's outcome to the error stream; --older plays normal levels on the older configuration.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // --plot FILE.png CSV...: draws the curve of earlier runs' results.
        if (args.Length >= 2 && args[0] == "--plot")
        {
            var all = args.Skip(2).SelectMany(CurvePlot.ReadCsv).ToList();
            CurvePlot.Write(args[1], all);
            Summary(all);
            return 0;
        }
        int from = Arg(args, "--from", 1), to = Arg(args, "--to", 3000), seeds = Arg(args, "--seeds", 1);
        int every = Arg(args, "--every", 1), playouts = Arg(args, "--playouts", 16);
        string mode = Str(args, "--mode", "normal");
        string? csv = args.SkipWhile(a => a != "--csv").Skip(1).FirstOrDefault();
        var modes = mode switch { "hard" => new[] { GameType.Hard }, "both" => new[] { GameType.Normal, GameType.Hard }, "event" => new[] { GameType.Event }, _ => new[] { GameType.Normal } };

        var results = new List<SolveResult>();
        using (var solver = new LevelSolver { Trace = args.Contains("--trace") ? Console.Error : null, OlderConfiguration = args.Contains("--older") })
        {
            foreach (var m in modes)
            {
                for (int level = from; level <= to; level++)
                {
                    if ((level - from) % every != 0) continue;
                    for (int s = 1; s <= seeds; s++)
                    {
                        var r = solver.Solve(m, level, s, playouts);
                        results.Add(r);
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{r.Mode,-6} {r.Level,5} seed {r.Seed}  {(r.Won ? "won " : "LOST")}  moves {r.Moves,3}  playouts {r.Playouts}  tools {r.Tools}  {r.Seconds,6:F2} s{(r.Won ? "" : "  left " + solver.LastLeft)}"));
                    }
                }
            }
        }
        Summary(results);
        if (csv != null)
            File.WriteAllLines(csv, new[] { "mode,level,seed,won,moves,playouts,tools,seconds" }.Concat(results.Select(r =>
                string.Create(CultureInfo.InvariantCulture, $"{r.Mode},{r.Level},{r.Seed},{(r.Won ? 1 : 0)},{r.Moves},{r.Playouts},{r.Tools},{r.Seconds:F3}"))));
        return results.All(r => r.Won) ? 0 : 1;
    }

    public static void Summary(IReadOnlyList<SolveResult> results)
    {
        Console.WriteLine();
        Console.WriteLine("mode   levels      played  won without tools  won with tools  median moves  slowest");
        foreach (var g in results.GroupBy(r => (r.Mode, band: (r.Level - 1) / 100)).OrderBy(g => g.Key.Mode).ThenBy(g => g.Key.band))
        {
            var list = g.ToList();
            var moves = list.Select(r => r.Moves).OrderBy(x => x).ToList();
            var slow = list.MaxBy(r => r.Seconds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{g.Key.Mode,-6} {g.Key.band * 100 + 1,4}-{g.Key.band * 100 + 100,-5} {list.Count,6}  {100.0 * list.Count(r => r.Won && r.Tools == 0) / list.Count,15:F0} %  {100.0 * list.Count(r => r.Won) / list.Count,12:F0} %  {moves[moves.Count / 2],12}  {slow.Level} ({slow.Seconds:F1} s)"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"total: {results.Count} played, {results.Count(r => r.Won)} won, {results.Sum(r => r.Seconds):F0} s"));
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    private static string Str(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
