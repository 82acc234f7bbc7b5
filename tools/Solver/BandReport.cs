/*
 * Condenses solver games into win rates per level, then per band of levels, and tests those
 * figures against the rules of the difficulty curve. Of is the way in: it groups the results into
 * Levels, groups those into Bands, sorts the bands and only then runs Check, which relies on that
 * order to find a band's predecessor. Check looks up matching bands through Band and records
 * broken rules in Misses. Text prints the result, and the curve plot reads the same bands for its
 * lines.
 */
using System.Globalization;
using System.Text;
using Tallyburst.LevelDesigner;

namespace Tallyburst.Solver;

/// <summary>One level's games by one player: how many were won, and the median pairs cleared.</summary>
public sealed record LevelRate(GameType Mode, int Level, Player Player, int Runs, int Wins, double MedianMoves)
{
    /// <summary>
    /// A percentage from 0 to 100, not a fraction: 3 wins in 4 runs give 75.
    /// </summary>
    public double Rate => Runs == 0 ? 0 : 100.0 * Wins / Runs;
}

/// <summary>
/// A band of levels by one player: the median and 10th percentile of its levels' win rates, and the mean rate of
/// its first and last ten levels (the sawtooth's two ends). Event bands go by event and event level.
/// </summary>
public sealed record BandFigure(GameType Mode, Player Player, int Event, int From, int To, int Levels, double Median, double P10, double Head, double Tail)
{
    public string Range => Event > 0 ? $"event {Event} {From}-{To}" : $"{From}-{To}";
}

/// <summary>The players' win rates by level and band, and the rules of the curve each band keeps or misses.</summary>
public sealed class BandReport
{
    /// <summary>
    /// The plot builds its labels from these sizes too. The rule in Check for the band ending at
    /// 300 needs a BandSize that divides 300; with 40 the bands would end at 280 and 320 and the
    /// rule would not run.
    /// </summary>
    public const int BandSize = 50, EventBandSize = 40;

    public List<LevelRate> Levels { get; } = new();
    public List<BandFigure> Bands { get; } = new();
    /// <summary>Each rule a band or level misses, as a line naming it and its figures.</summary>
    public List<string> Misses { get; } = new();

    /// <summary>The q-th quantile (0..1) of the values, interpolated between the two nearest.</summary>
    public static double Quantile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var v = values.OrderBy(x => x).ToArray();
        // The position falls between two sorted values. For 10, 20, 30, 40 and q = 0.1 it is 0.3,
        // which gives 10 + 10 * 0.3 = 13. The upper index is capped so that q = 1 doesn't read
        // past the end.
        double at = q * (v.Length - 1);
        int lo = (int)Math.Floor(at), hi = Math.Min(lo + 1, v.Length - 1);
        return v[lo] + (v[hi] - v[lo]) * (at - lo);
    }

    /// <summary>The normal level an event level is built like.</summary>
    public static int LikeLevel(int eventLevel) => Designer.LikeLevel(new EventDesign(), eventLevel);

    /// <summary>
    /// For events, level is the number within the event and ev the event's number; other modes
    /// leave ev at 0. Returns null when no band covers the level, and callers then skip the
    /// comparison or leave a gap.
    /// </summary>
    public BandFigure? Band(GameType mode, Player player, int level, int ev = 0) =>
        Bands.FirstOrDefault(b => b.Mode == mode && b.Player == player && b.Event == ev && b.From <= level && level <= b.To);

    public static BandReport Of(IEnumerable<SolveResult> results)
    {
        var report = new BandReport();
        // Results of Player.Check are left out of the rates. The median of moves covers won and
        // lost games alike.
        foreach (var g in results.Where(r => r.Player != Player.Check).GroupBy(r => (r.Mode, r.Level, r.Player)).OrderBy(g => g.Key.Mode).ThenBy(g => g.Key.Player).ThenBy(g => g.Key.Level))
            report.Levels.Add(new LevelRate(g.Key.Mode, g.Key.Level, g.Key.Player, g.Count(), g.Count(r => r.Won), Quantile(g.Select(r => (double)r.Moves).ToList(), 0.5)));
        // An event level's number is the event times 1000 plus the level in it: 2041 is event 2,
        // level 41, and (41 - 1) / 40 puts it in band 1, which starts at 41. Subtracting 1 first
        // keeps level 50 in the normal band 1-50 and starts the next at 51.
        foreach (var g in report.Levels.GroupBy(l => (l.Mode, l.Player, ev: l.Mode == GameType.Event ? l.Level / 1000 : 0,
                     band: l.Mode == GameType.Event ? (l.Level % 1000 - 1) / EventBandSize : (l.Level - 1) / BandSize)))
        {
            int size = g.Key.Mode == GameType.Event ? EventBandSize : BandSize;
            var list = g.OrderBy(l => l.Level).ToList();
            var rates = list.Select(l => l.Rate).ToList();
            int from = g.Key.band * size + 1;
            // The upper bound is the band's nominal end, even if fewer levels were played; Levels
            // holds the real count. The head and tail filters take a level's offset in its band
            // modulo 1000, so one formula serves event numbers and plain ones: level 1000 in the
            // band from 951 gives 0 - 951 + 1000 = 49, within the last ten. An end with no levels
            // becomes NaN, where Average alone would throw.
            report.Bands.Add(new BandFigure(g.Key.Mode, g.Key.Player, g.Key.ev, from, from + size - 1, list.Count, Quantile(rates, 0.5), Quantile(rates, 0.1),
                list.Where(l => (l.Level % 1000 - from % 1000 + 1000) % 1000 < 10).Select(l => l.Rate).DefaultIfEmpty(double.NaN).Average(),
                list.Where(l => (l.Level % 1000 - from % 1000 + 1000) % 1000 >= size - 10).Select(l => l.Rate).DefaultIfEmpty(double.NaN).Average()));
        }
        report.Bands.Sort((a, b) => (a.Mode, a.Player, a.Event, a.From).CompareTo((b.Mode, b.Player, b.Event, b.From)));
        report.Check();
        return report;
    }

    /// <summary>
    /// Taking a FormattableString lets the figures be formatted with the invariant culture, so the
    /// lines read the same on any machine.
    /// </summary>
    private void Miss(FormattableString line) => Misses.Add(FormattableString.Invariant(line));

    private void Check()
    {
        var casual = Bands.Where(b => b.Mode == GameType.Normal && b.Player == Player.Casual && b.Event == 0).ToList();
        foreach (var l in Levels.Where(l => l.Mode == GameType.Normal && l.Player == Player.Casual && l.Level <= 20 && l.Rate < 90))
            Miss($"normal {l.Level}: casual {l.Rate:F0} % (under 90 % on 1-20)");
        for (int i = 0; i < casual.Count; i++)
        {
            var b = casual[i];
            // Compares only bands that touch, so a gap in the levels played is no miss. A rise of
            // up to 5 points is tolerated: after 70 %, 75 % passes and 76 % is reported.
            if (b.To <= 300 && i > 0 && casual[i - 1].From == b.From - BandSize && b.Median > casual[i - 1].Median + 5)
                Miss($"normal {b.Range}: casual median {b.Median:F0} % rises from {casual[i - 1].Median:F0} % (the fall to 300 is steady)");
            // The pattern binds as "below 55 or above 70", so both limits pass.
            if (b.To == 300 && b.Median is < 55 or > 70)
                Miss($"normal {b.Range}: casual median {b.Median:F0} % (55-70 % by 300)");
            if (b.From > 300 && b.Median is < 40 or > 70)
                Miss($"normal {b.Range}: casual median {b.Median:F0} % (40-70 % after 300)");
            // Asked only of bands with all 50 levels, where both ends are complete. The negated
            // comparison makes a tie a miss.
            if (b.From > 300 && b.Levels == BandSize && !(b.Tail < b.Head))
                Miss($"normal {b.Range}: ends at {b.Tail:F0} %, began at {b.Head:F0} % (each band ends harder)");
            // The first band this covers is 301-350, measured against the last ten levels of
            // 251-300.
            if (b.From > 300 && i > 0 && casual[i - 1].From == b.From - BandSize && b.Levels == BandSize && !(b.Head > casual[i - 1].Tail))
                Miss($"normal {b.Range}: begins at {b.Head:F0} % after {casual[i - 1].Tail:F0} % (the next band starts easier)");
        }
        foreach (var hint in Bands.Where(b => b.Player == Player.Hint))
            if (Band(hint.Mode, Player.Casual, hint.From, hint.Event) is { } c && hint.Median < c.Median)
                Miss($"{Name(hint.Mode)} {hint.Range}: hint median {hint.Median:F0} % under casual {c.Median:F0} %");
        foreach (var hard in Bands.Where(b => b.Mode == GameType.Hard && b.Player == Player.Casual))
        {
            if (hard.Median <= 25) Miss($"hard {hard.Range}: casual median {hard.Median:F0} % (above 25 %)");
            // With a normal median of 60 %, the hard band may reach 45 % at most. Without a normal
            // band at the same levels, the rule is skipped.
            if (Band(GameType.Normal, Player.Casual, hard.From) is { } n && hard.Median > n.Median - 15)
                Miss($"hard {hard.Range}: casual median {hard.Median:F0} % against normal {n.Median:F0} % (15 points lower)");
        }
        // Judges each event level on its own rate, against the median of the whole normal band
        // that holds its like level. LikeLevel works from a default EventDesign, not from the
        // values in design.json.
        foreach (var ev in Levels.Where(l => l.Mode == GameType.Event && l.Player == Player.Casual))
            if (Band(GameType.Normal, Player.Casual, LikeLevel(ev.Level % 1000)) is { } n && !(ev.Rate > n.Median))
                Miss($"event {ev.Level}: casual {ev.Rate:F0} % not above normal {LikeLevel(ev.Level % 1000)}'s band median {n.Median:F0} %");
        foreach (var e in Bands.Where(b => b.Mode == GameType.Event && b.Player == Player.Casual).GroupBy(b => b.Event))
        {
            var list = e.OrderBy(b => b.From).ToList();
            // Only the event's first and last bands are compared, so a rise in between goes
            // unreported.
            if (list.Count > 1 && !(list[^1].Median < list[0].Median))
                Miss($"event {e.Key}: casual median {list[0].Median:F0} % on {list[0].From}-{list[0].To}, {list[^1].Median:F0} % on {list[^1].From}-{list[^1].To} (falls)");
        }
        foreach (var l in Levels.Where(l => l.Player == Player.Hint && l.Mode != GameType.Event && l.Level > 20 && l.MedianMoves < 8))
            Miss($"{Name(l.Mode)} {l.Level}: hint median {l.MedianMoves:F1} pairs (at least 8 after 20)");
    }

    private static string Name(GameType mode) => mode.ToString().ToLowerInvariant();

    public string Text()
    {
        var sb = new StringBuilder();
        // The heading is spaced by hand to match the column widths in the row format below; change
        // both together.
        sb.AppendLine("mode   player  levels              n  median  p10  first10 last10");
        foreach (var b in Bands)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{Name(b.Mode),-6} {b.Player.ToString().ToLowerInvariant(),-7} {b.Range,-18} {b.Levels,3}  {b.Median,5:F0} % {b.P10,3:F0} %  {b.Head,5:F0} % {b.Tail,4:F0} %"));
        sb.AppendLine(Misses.Count == 0 ? "Every band rule held." : $"{Misses.Count} misses:");
        foreach (var m in Misses) sb.AppendLine("  " + m);
        return sb.ToString();
    }
}
