using System.Diagnostics;
using Tallyburst.Engine;

namespace Tallyburst.Bench;

/// <summary>
/// Builds every shipped level (normal and hard) as a fresh start does: row choice and blocks, the rows laid out,
/// numbers dealt, targets derived. Reports per-level p50/p99 over the repeats, the overall figures, and the number
/// generator's tries (a row that spends all 1000 asks for a band it cannot reach).
///   dotnet run -c Release --project bench/Tallyburst.Bench -- level-build [repeats]
/// </summary>
public static class LevelBuildBench
{
    public static int Run(int repeats)
    {
        using var host = new HeadlessHost();
        GameFacade.Instance.RegisterProxy(new UserProxy());
        TableManager.Instance.InitTable(AssetDatabase.ReadBytes(Res.TABLE) ?? throw new InvalidOperationException("table missing"));
        var game = GameManager.Instance;
        game.Init();
        var ctor = Stopwatch.StartNew();
        var gen = new TemplateGenerator(game);
        ctor.Stop();
        game.LevelBuilder = gen;
        var user = GameFacade.Instance.UserProxy!;
        Console.WriteLine($"level builder made in {ctor.Elapsed.TotalMilliseconds:F1} ms (every element template read)");

        var all = new List<double>();
        var perLevel = new List<(string level, double p50, double p99, double triesAvg, int triesMax)>();
        int unreachable = 0;
        var total = Stopwatch.StartNew();
        foreach (var (type, ids) in new[] { (GameType.Normal, TableManager.Instance.GetLevelNew()!.Keys.ToList()), (GameType.Hard, TableManager.Instance.GetHardlevelNew()!.Keys.ToList()) })
        {
            foreach (int id in ids)
            {
                // The level and its mapping are written (and saved) before the clock runs: the player record's save is
                // the data layer's cost, once per new level, not the builder's.
                if (type == GameType.Hard) { user.CurHardLevel = id; user.CurHardMappingLevel = id; }
                else { user.CurLevel = id; user.CurMappingLevel = id; }
                var times = new List<double>(repeats);
                int triesSum = 0, triesMax = 0;
                for (int r = 0; r < repeats; r++)
                {
                    game.Reset();
                    game.GameType = type;
                    long t0 = Stopwatch.GetTimestamp();
                    gen.GenRandomLevelTemplateList();
                    LayOut(game, game.GetInitRowsFromConfig());
                    game.InitGridsFromTopDiagonal();
                    game.GenerateTargets();
                    times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    triesSum += gen.NumGenerator.LastTries;
                    triesMax = Math.Max(triesMax, gen.NumGenerator.LastTries);
                    if (gen.NumGenerator.LastTries >= NumGenerator.MAX_TRIES && !gen.NumGenerator.LastInBand) unreachable++;
                }
                all.AddRange(times);
                times.Sort();
                perLevel.Add(($"{type} {id}", Pct(times, 0.5), Pct(times, 0.99), triesSum / (double)repeats, triesMax));
            }
        }
        total.Stop();
        all.Sort();
        foreach (var (level, p50, p99, tAvg, tMax) in perLevel.OrderByDescending(l => l.p99).Take(15))
            Console.WriteLine($"{level,-14} p50 {p50,7:F3} ms  p99 {p99,7:F3} ms  tries avg {tAvg,6:F1} max {tMax}");
        Console.WriteLine($"{perLevel.Count} levels x {repeats}: p50 {Pct(all, 0.5):F3} ms, p99 {Pct(all, 0.99):F3} ms, max {all[^1]:F3} ms, total {total.Elapsed.TotalSeconds:F2} s");
        Console.WriteLine($"number generator: tries avg {perLevel.Average(l => l.triesAvg):F1}, worst level max {perLevel.Max(l => l.triesMax)}, builds that missed the band {unreachable}");
        return 0;
    }

    private static double Pct(List<double> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    /// <summary>What the level screen does on "init.rows": exactly <paramref name="rows"/> emptied rows.</summary>
    private static void LayOut(GameManager game, int rows)
    {
        game.RemoveGridRows(rows);
        foreach (var row in game.GridMatrix) row[0].parentRef!.Reset();
        while (game.GridMatrix.Count < rows) game.AddGridRow(NumGridRow.Create());
        for (int i = 0; i < game.GridMatrix.Count; i++) game.GridMatrix[i][0].parentRef!.InitXY(i);
    }
}
