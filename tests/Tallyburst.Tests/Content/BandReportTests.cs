/*
 * Feeds BandReport with invented solver results and checks the misses it names and the figures it
 * gives. Sound() builds a curve that meets the rules for levels 301 to 400, and the fault cases
 * each alter part of it and expect one exact message. The event test builds its own results,
 * because event levels are judged against normal ones.
 */
using Tallyburst.Solver;
using Xunit;

namespace Tallyburst.Tests.Content;

/// <summary>The band report's rules on made-up results: each case breaks one rule and must be named for it.</summary>
public class BandReportTests
{
    // Every level of a band won `percent` of 20 games, with `moves` pairs a game.
    private static IEnumerable<SolveResult> Band(GameType mode, Player player, int from, int to, int percent, int moves = 30)
    {
        // The lowest seeds win: 60 % gives 60 / 5 = 12, so seeds 1 to 12 are won and 13 to 20
        // lost. The division is a whole-number one, so percent should be a multiple of 5.
        for (int level = from; level <= to; level++)
            for (int seed = 1; seed <= 20; seed++)
                yield return new SolveResult(mode, level, seed, seed <= percent / 5, moves, 1, 0, 0, player);
    }

    // Normal 301-400 at 60 % falling through each band, hard 30 points lower, the hint player 5 points higher.
    private static List<SolveResult> Sound()
    {
        // Each band of 50 levels falls in five parts of ten: casual normal goes 70, 65, 60, 55,
        // 50, which gives the median of 60. Hard casual runs from 40 to 20 and hard hint from 45
        // to 25.
        var all = new List<SolveResult>();
        for (int from = 301; from <= 400; from += 50)
            for (int part = 0; part < 5; part++)
            {
                int a = from + part * 10, b = a + 9;
                all.AddRange(Band(GameType.Normal, Player.Casual, a, b, 70 - part * 5));
                all.AddRange(Band(GameType.Normal, Player.Hint, a, b, 75 - part * 5));
                all.AddRange(Band(GameType.Hard, Player.Casual, a, b, 40 - part * 5));
                all.AddRange(Band(GameType.Hard, Player.Hint, a, b, 45 - part * 5));
            }
        return all;
    }

    [Fact]
    public void A_sound_curve_has_no_misses_and_its_band_figures()
    {
        var report = BandReport.Of(Sound());
        Assert.Empty(report.Misses);
        // Level 320 stands for the band that contains it. Head and tail are the rates of its first
        // and last parts, and P10 is 50 because the lowest ten of its 50 levels are at 50 %.
        var b = report.Band(GameType.Normal, Player.Casual, 320)!;
        Assert.Equal((301, 350, 60.0, 70.0, 50.0), (b.From, b.To, b.Median, b.Head, b.Tail));
        Assert.Equal(50.0, b.P10);
    }

    /// <summary>
    /// The figures follow from the seeds: Seed &lt;= 11 wins 11 of 20, or 55 %, just 5 points under
    /// normal's 60 where 15 are asked; Seed &lt;= 4 gives 20 %. The texts are matched whole, so
    /// rewording a message in the report means changing it here.
    /// </summary>
    public static TheoryData<string, Func<List<SolveResult>, IEnumerable<SolveResult>>, string> Faults => new()
    {
        { "hard too easy", all => all.Select(r => r.Mode == GameType.Hard && r.Player == Player.Casual ? r with { Won = r.Seed <= 11 } : r), "hard 301-350: casual median 55 % against normal 60 % (15 points lower)" },
        { "hard too hard", all => all.Select(r => r.Mode == GameType.Hard && r.Player == Player.Casual ? r with { Won = r.Seed <= 4 } : r), "hard 351-400: casual median 20 % (above 25 %)" },
        { "hint under casual", all => all.Select(r => r.Mode == GameType.Normal && r.Player == Player.Hint ? r with { Won = r.Seed <= 8 } : r), "normal 301-350: hint median 40 % under casual 60 %" },
        { "a band that rises", all => all.Select(r => r.Mode == GameType.Normal && r.Player == Player.Casual && r.Level is >= 391 and <= 400 ? r with { Won = r.Seed <= 16 } : r), "normal 351-400: ends at 80 %, began at 70 % (each band ends harder)" },
        { "a quick level", all => all.Select(r => r.Player == Player.Hint && r.Level == 333 ? r with { Moves = 5 } : r), "normal 333: hint median 5.0 pairs (at least 8 after 20)" },
        { "a band over 70 %", all => all.Select(r => r.Mode == GameType.Normal && r.Level <= 350 ? r with { Won = r.Seed <= 16 } : r), "normal 301-350: casual median 80 % (40-70 % after 300)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_rule_is_named_with_its_figures(string fault, Func<List<SolveResult>, IEnumerable<SolveResult>> breakIt, string expected)
    {
        var report = BandReport.Of(breakIt(Sound()).ToList());
        // Looks for the expected miss among others, since one change can break several rules: hard
        // casual at 55 % is also above the hard hint player's rates.
        Assert.True(report.Misses.Contains(expected), fault + ": " + string.Join(" | ", report.Misses));
    }

    [Fact]
    public void Event_levels_are_compared_with_the_normal_level_they_are_built_like_and_must_fall()
    {
        var all = new List<SolveResult>();
        all.AddRange(Band(GameType.Normal, Player.Casual, 1, 300, 80));
        // Event level 1001 is reported as event 1, so these ranges are 1-40 and 81-120. The first
        // at 70 % is not above normal's 80 %, and the rise from 70 to 90 breaks the rule that
        // events fall. 1081 at 90 % lies above normal, so no miss may start with its name.
        all.AddRange(Band(GameType.Event, Player.Casual, 1001, 1040, 70));
        all.AddRange(Band(GameType.Event, Player.Casual, 1081, 1120, 90));
        var report = BandReport.Of(all);
        Assert.Contains("event 1001: casual 70 % not above normal 30's band median 80 %", report.Misses);
        Assert.Contains("event 1: casual median 70 % on 1-40, 90 % on 81-120 (falls)", report.Misses);
        Assert.DoesNotContain(report.Misses, m => m.StartsWith("event 1081"));
    }
}
