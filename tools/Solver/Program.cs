using System.Diagnostics;
using System.Globalization;

namespace Tallyburst.Solver;

/// <summary>
/// dotnet run -c Release --project tools/Solver -- [--from 1] [--to 3000] [--mode normal|hard|both|event] [--seeds 1]
///   [--every 1] [--levels A,B,...] [--playouts 16] [--player check|hint|casual|players] [--jobs 1] [--step SECONDS] [--csv FILE] [--trace] [--older] [--quiet]
/// dotnet run -c Release --project tools/Solver -- --plot docs/difficulty-curve.png RESULTS.csv...
/// Event levels go by id (event × 1000 + level: --mode event --from 1001 --to 5120).
/// Plays each level (every N-th with --every) with the real game code and prints a line per level and seed, then a
/// summary. The check player (the default) tries up to --playouts playouts and exits 1 when a level could not be
/// won; the hint and casual players (--player players for both) play one game per seed and the summary gives their
/// win rates by band. --jobs N shares the games among N processes of this tool (the game's state is one per
/// process). --trace writes each start's board and each playout's outcome to the error stream; --older plays normal
/// levels on the older configuration.
/// </summary>
public static class Program
{
    /// <summary>Levels of each event.</summary>
    public const int EventLevels = 120;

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
        int every = Arg(args, "--every", 1), playouts = Arg(args, "--playouts", 16), jobs = Arg(args, "--jobs", 1);
        string mode = Str(args, "--mode", "normal")!;
        string? csv = Str(args, "--csv", null);
        bool quiet = args.Contains("--quiet");
        var modes = mode switch { "hard" => new[] { GameType.Hard }, "both" => new[] { GameType.Normal, GameType.Hard }, "event" => new[] { GameType.Event }, _ => new[] { GameType.Normal } };
        var players = Str(args, "--player", "check")! switch
        {
            "hint" => new[] { Player.Hint }, "casual" => new[] { Player.Casual }, "players" => new[] { Player.Hint, Player.Casual }, _ => new[] { Player.Check },
        };

        // --levels A,B,...: only these levels of the range (a re-run of the rows a design change touched).
        var only = Str(args, "--levels", null) is { } list ? list.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToHashSet() : null;
        var work = new List<(GameType mode, int level, int seed, Player player)>();
        foreach (var m in modes)
            for (int level = from; level <= to; level++)
            {
                if ((level - from) % every != 0) continue;
                if (only != null && !only.Contains(level)) continue;
                if (m == GameType.Event && level % 1000 is 0 or > EventLevels) continue;
                foreach (var p in players)
                    for (int s = 1; s <= seeds; s++) work.Add((m, level, s, p));
            }

        List<SolveResult> results;
        string? lastLeft = null;
        if (jobs > 1) results = RunShards(args, jobs);
        else
        {
            var (shard, shards) = Shard(Str(args, "--shard", "0/1")!);
            results = new List<SolveResult>();
            using var solver = new LevelSolver(Str(args, "--step", null) is { } step ? float.Parse(step, CultureInfo.InvariantCulture) : players.Contains(Player.Check) ? LevelSolver.CheckStep : LevelSolver.PlayerStep) { Trace = args.Contains("--trace") ? Console.Error : null, OlderConfiguration = args.Contains("--older") };
            for (int i = shard; i < work.Count; i += shards)
            {
                var (m, level, s, p) = work[i];
                var r = p == Player.Check ? solver.Solve(m, level, s, playouts) : solver.Play(m, level, s, p);
                results.Add(r);
                lastLeft = solver.LastLeft;
                if (!quiet || (!r.Won && p == Player.Check))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{r.Mode,-6} {r.Level,5} seed {r.Seed}  {p,-6} {(r.Won ? "won " : "LOST")}  moves {r.Moves,3}  playouts {r.Playouts}  tools {r.Tools}  {r.Seconds,6:F2} s{(r.Won ? "" : "  left " + lastLeft)}"));
            }
        }
        if (csv != null) WriteCsv(csv, results);
        if (!args.Contains("--shard")) Summary(results);
        return results.Where(r => r.Player == Player.Check).All(r => r.Won) ? 0 : 1;
    }

    /// <summary>Runs the same command in N processes, each playing every N-th game, and gathers their results.</summary>
    private static List<SolveResult> RunShards(string[] args, int jobs)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-shards-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var clock = Stopwatch.StartNew();
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--jobs" or "--csv" or "--shard") { i++; continue; }
            rest.Add(args[i]);
        }
        var procs = new List<Process>();
        for (int j = 0; j < jobs; j++)
        {
            var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
            // Under `dotnet Solver.dll` the host is dotnet and the tool is the entry assembly.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var a in rest) info.ArgumentList.Add(a);
            foreach (var a in new[] { "--shard", $"{j}/{jobs}", "--csv", Path.Combine(dir, j + ".csv") }) info.ArgumentList.Add(a);
            var proc = Process.Start(info)!;
            // Only the game lines go on: the engine's start-up chatter stays in the child.
            proc.OutputDataReceived += (_, e) => { if (e.Data is { } line && (line.StartsWith("Normal") || line.StartsWith("Hard") || line.StartsWith("Event"))) Console.WriteLine(line); };
            proc.BeginOutputReadLine();
            procs.Add(proc);
        }
        var results = new List<SolveResult>();
        for (int j = 0; j < jobs; j++)
        {
            procs[j].WaitForExit();
            string part = Path.Combine(dir, j + ".csv");
            if (!File.Exists(part)) throw new InvalidOperationException($"shard {j} wrote no results (exit {procs[j].ExitCode})");
            results.AddRange(CurvePlot.ReadCsv(part));
        }
        Directory.Delete(dir, true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{results.Count} games in {jobs} processes: {clock.Elapsed.TotalSeconds:F0} s"));
        return results.OrderBy(r => r.Mode).ThenBy(r => r.Level).ThenBy(r => r.Player).ThenBy(r => r.Seed).ToList();
    }

    private static (int shard, int shards) Shard(string text)
    {
        var p = text.Split('/');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }

    public static void WriteCsv(string path, IEnumerable<SolveResult> results) =>
        File.WriteAllLines(path, new[] { "mode,level,seed,won,moves,playouts,tools,seconds,player" }.Concat(results.Select(r =>
            string.Create(CultureInfo.InvariantCulture, $"{r.Mode},{r.Level},{r.Seed},{(r.Won ? 1 : 0)},{r.Moves},{r.Playouts},{r.Tools},{r.Seconds:F3},{r.Player}"))));

    public static void Summary(IReadOnlyList<SolveResult> all)
    {
        var results = all.Where(r => r.Player == Player.Check).ToList();
        if (results.Count > 0)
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
        if (all.Any(r => r.Player != Player.Check))
        {
            Console.WriteLine();
            Console.Write(BandReport.Of(all).Text());
        }
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    private static string? Str(string[] args, string name, string? fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
