using Tallyburst.Solver;
using Xunit;
using Xunit.Abstractions;

namespace Tallyburst.Tests.Content;

/// <summary>
/// The difficulty curve's band rules, checked on pooled groups of 500 levels: 25 levels spread over each group, each
/// played 4 times by the casual player (the full run, 20 games a level, is the solver's --player players). A group's
/// rate is the mean of its levels' rates, and its standard error is the spread of those rates over √25: it carries
/// both the levels' differences and the games' chance. A rule holds within two standard errors of the sample.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class DifficultyCurveTests
{
    private const int GroupSize = 500, PerGroup = 25, Plays = 4, Levels = 3000;
    private const double Z = 2;
    private readonly ITestOutputHelper m_Out;

    public DifficultyCurveTests(ITestOutputHelper output) => m_Out = output;

    private sealed record Group(string Name, double Rate, double Error)
    {
        public override string ToString() => FormattableString.Invariant($"{Name} {Rate:F1} % ± {Error:F1}");
    }

    private static Group Play(LevelSolver solver, string name, GameType mode, IReadOnlyList<int> levels)
    {
        var rates = new List<double>();
        foreach (int level in levels)
        {
            int won = 0;
            for (int seed = 1; seed <= Plays; seed++)
                if (solver.Play(mode, level, seed, Player.Casual).Won) won++;
            rates.Add(100.0 * won / Plays);
        }
        double mean = rates.Average();
        double sd = Math.Sqrt(rates.Sum(r => (r - mean) * (r - mean)) / (rates.Count - 1));
        return new Group(name, mean, sd / Math.Sqrt(rates.Count));
    }

    /// <summary>PerGroup levels spread evenly over first..last.</summary>
    private static List<int> Spread(int first, int last) =>
        Enumerable.Range(0, PerGroup).Select(i => first + (int)((i + 0.5) * (last - first + 1) / PerGroup)).ToList();

    [Fact]
    public void Pooled_groups_of_levels_keep_the_band_rules_within_their_standard_error()
    {
        var normal = new List<Group>();
        var hard = new List<Group>();
        Group eventsFirst, eventsLast;
        using (var solver = new LevelSolver(LevelSolver.PlayerStep))
        {
            for (int from = 1; from <= Levels; from += GroupSize)
            {
                normal.Add(Play(solver, $"normal {from}-{from + GroupSize - 1}", GameType.Normal, Spread(from, from + GroupSize - 1)));
                hard.Add(Play(solver, $"hard {from}-{from + GroupSize - 1}", GameType.Hard, Spread(from, from + GroupSize - 1)));
            }
            // The events' first and last bands, five levels of each event's band.
            List<int> EventLevels(int first, int last) => Enumerable.Range(1, 5).SelectMany(e => Spread(first, last).Where((_, i) => i % 5 == e - 1).Select(k => e * 1000 + k)).ToList();
            eventsFirst = Play(solver, "events 1-40", GameType.Event, EventLevels(1, 40));
            eventsLast = Play(solver, "events 81-120", GameType.Event, EventLevels(81, 120));
        }
        foreach (var g in normal.Concat(hard).Append(eventsFirst).Append(eventsLast)) m_Out.WriteLine(g.ToString());

        var misses = new List<string>();
        void Rule(bool held, string what) { if (!held) misses.Add(what); }
        double Both(Group a, Group b) => Z * Math.Sqrt(a.Error * a.Error + b.Error * b.Error);
        // Levels 1-500 fall from 90 % to 55-70 %; every later group stays within 40-70 %.
        Rule(normal[0].Rate >= 55 - Z * normal[0].Error, $"{normal[0]}: under 55 %");
        foreach (var g in normal.Skip(1))
            Rule(g.Rate >= 40 - Z * g.Error && g.Rate <= 70 + Z * g.Error, $"{g}: outside 40-70 %");
        for (int i = 0; i < hard.Count; i++)
        {
            Rule(hard[i].Rate > 25 - Z * hard[i].Error, $"{hard[i]}: not above 25 %");
            Rule(normal[i].Rate - hard[i].Rate >= 15 - Both(normal[i], hard[i]), $"{hard[i]}: not 15 points under {normal[i]}");
        }
        Rule(eventsFirst.Rate > eventsLast.Rate - Both(eventsFirst, eventsLast), $"{eventsLast}: not under {eventsFirst}");
        // Events are built like levels 30-300 and play easier than those.
        Rule(eventsLast.Rate > normal[0].Rate - Both(eventsLast, normal[0]), $"{eventsLast}: under {normal[0]}");
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }
}
