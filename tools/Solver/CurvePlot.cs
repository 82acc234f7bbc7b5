/*
 * Draws the band figures of a solver run as a PNG with two charts. Write has BandReport work out
 * the bands, turns them into series with one entry per band on the horizontal axis, and has Panel
 * draw each chart before the surface is encoded. A null entry means no figures for that band and
 * shows as a gap. ReadCsv supplies results from a saved run; it skips the heading line, and rows
 * without a player column become Player.Check, which the report leaves out.
 */
using SkiaSharp;

namespace Tallyburst.Solver;

/// <summary>
/// The difficulty curve as a picture: per band, the median of the levels' win rates for the casual and the hint
/// player, with the band's 10th percentile shaded below each median; normal and hard levels above, the events'
/// bands below.
/// </summary>
public static class CurvePlot
{
    private static readonly SKColor Ink = new(0x33, 0x3A, 0x4A), Grid = new(0xDD, 0xE2, 0xEE);
    private static readonly SKColor NormalColour = new(0x2E, 0x9E, 0x5B), HardColour = new(0xD9, 0x5B, 0x3C), EventColour = new(0x3B, 0x6F, 0xD4);

    public static void Write(string path, IReadOnlyList<SolveResult> results)
    {
        var report = BandReport.Of(results);
        const int W = 1800, H = 1250;
        using var surface = SKSurface.Create(new SKImageInfo(W, H));
        var c = surface.Canvas;
        c.Clear(new SKColor(0xFA, 0xFB, 0xFF));
        using var title = new SKFont(SKTypeface.Default, 24);
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        c.DrawText("Tallyburst difficulty: share of games won per level, band median (line) and 10th percentile (shaded)", 90, 40, title, ink);

        // Collects the starts of the bands found for any player in normal or hard mode, so the
        // four series share one axis and a band played in one mode alone still has its place.
        var levelBands = report.Bands.Where(b => b.Event == 0).Select(b => b.From).Distinct().OrderBy(x => x).ToList();
        Panel(c, new SKRect(90, 80, W - 40, 620), levelBands.Select(f => $"{f}-{f + BandReport.BandSize - 1}").ToList(),
            "level (band of 50)", new[]
            {
                ("normal, casual", NormalColour, false, Series(report, GameType.Normal, Player.Casual, levelBands)),
                ("normal, hint", NormalColour, true, Series(report, GameType.Normal, Player.Hint, levelBands)),
                ("hard, casual", HardColour, false, Series(report, GameType.Hard, Player.Casual, levelBands)),
                ("hard, hint", HardColour, true, Series(report, GameType.Hard, Player.Hint, levelBands)),
            });

        // The tuples sort by event first and then by start, which keeps each event's bands side by
        // side.
        var eventBands = report.Bands.Where(b => b.Event > 0).Select(b => (b.Event, b.From)).Distinct().OrderBy(x => x).ToList();
        var eventLabels = eventBands.Select(e => $"event {e.Event}: {e.From}-{e.From + BandReport.EventBandSize - 1}").ToList();
        (double, double)?[] EventSeries(Player p) => eventBands.Select(e => report.Bands.FirstOrDefault(b => b.Event == e.Event && b.From == e.From && b.Player == p) is { } b
            ? ((double, double)?)(b.Median, b.P10) : null).ToArray();
        // The normal levels the events' bands are built like, for comparison.
        (double, double)?[] likeNormal = eventBands.Select(e =>
        {
            // Looks up the normal band for each of the 40 event levels and averages the medians,
            // so a normal band counts once per level that maps to it: 30 levels at 60 % and 10 at
            // 50 % give 57.5 %. Levels whose normal band wasn't played drop out.
            var medians = Enumerable.Range(e.From, BandReport.EventBandSize).Select(k => report.Band(GameType.Normal, Player.Casual, BandReport.LikeLevel(k))?.Median)
                .Where(m => m != null).Select(m => m!.Value).ToList();
            // The same figure serves as median and 10th percentile, so the shading has no height
            // and only the line shows.
            return medians.Count == 0 ? null : ((double, double)?)(medians.Average(), medians.Average());
        }).ToArray();
        Panel(c, new SKRect(90, 760, W - 40, 1090), eventLabels, "event level (band of 40)", new[]
        {
            ("event, casual", EventColour, false, EventSeries(Player.Casual)),
            ("event, hint", EventColour, true, EventSeries(Player.Hint)),
            ("normal casual median of the levels they are built like", NormalColour.WithAlpha(140), true, likeNormal),
        });

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        // GetFullPath comes first so that a bare file name still yields a directory; creating one
        // that exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>
    /// Keeps one entry per band, null where there are no figures, because Panel takes the index in
    /// the array as the position on the axis.
    /// </summary>
    private static (double median, double p10)?[] Series(BandReport report, GameType mode, Player player, List<int> bands) =>
        bands.Select(f => report.Band(mode, player, f) is { } b ? ((double, double)?)(b.Median, b.P10) : null).ToArray();

    /// <summary>One chart: a 0-100 % axis, a label under each band, and per series its median line over its shaded 10th percentile.</summary>
    private static void Panel(SKCanvas c, SKRect area, List<string> labels, string xTitle,
        (string name, SKColor colour, bool dashed, (double median, double p10)?[] values)[] series)
    {
        using var small = new SKFont(SKTypeface.Default, labels.Count > 30 ? 12 : 15);
        using var axisFont = new SKFont(SKTypeface.Default, 18);
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        using var grid = new SKPaint { Color = Grid, StrokeWidth = 1 };
        // At least 1, so that X has no zero divisor when there are no bands.
        int n = Math.Max(1, labels.Count);
        // Centres a point in its band's slot: with 4 bands across 1670 pixels from 90, a slot is
        // 417.5 wide and the first point is at 298.75.
        float X(int i) => area.Left + area.Width * (i + 0.5f) / n;
        // Canvas y grows downwards, so the value is taken off the bottom edge. In the upper chart,
        // from 80 to 620, 50 % is at 620 - 270 = 350.
        float Y(double v) => area.Bottom - area.Height * (float)(v / 100);
        for (int g = 0; g <= 10; g++)
        {
            float y = Y(g * 10);
            c.DrawLine(area.Left, y, area.Right, y, grid);
            c.DrawText($"{g * 10} %", area.Left - 55, y + 5, small, ink);
        }
        // The y axis' title, turned along the axis.
        c.Save();
        // Turns the canvas, not the text, so the Save and Restore around it are needed to keep the
        // rest of the chart upright.
        c.RotateDegrees(-90, area.Left - 70, area.MidY);
        c.DrawText("games won per level", area.Left - 70 - 80, area.MidY, axisFont, ink);
        c.Restore();
        for (int i = 0; i < labels.Count; i++)
        {
            c.DrawLine(X(i), area.Bottom, X(i), area.Bottom + 5, ink);
            c.Save();
            c.RotateDegrees(-60, X(i), area.Bottom + 12);
            // The text starts its own width to the left of the turning point, so labels of
            // different lengths all end beneath their tick.
            float width = small.MeasureText(labels[i]);
            c.DrawText(labels[i], X(i) - width, area.Bottom + 12 + small.Size / 2, small, ink);
            c.Restore();
        }
        // The cut at 30 labels matches the one that picks the smaller label font above, and brings
        // the title closer to the axis.
        c.DrawText(xTitle, area.MidX - 80, area.Bottom + (labels.Count > 30 ? 90 : 150), axisFont, ink);

        float legendX = area.Left + 10;
        foreach (var (name, colour, dashed, values) in series)
        {
            using var shade = new SKPaint { Color = colour.WithAlpha(dashed ? (byte)28 : (byte)45), Style = SKPaintStyle.Fill, IsAntialias = true };
            using var line = new SKPaint
            {
                Color = colour, StrokeWidth = dashed ? 2 : 3, IsAntialias = true, Style = SKPaintStyle.Stroke,
                PathEffect = dashed ? SKPathEffect.CreateDash(new[] { 9f, 6f }, 0) : null,
            };
            // Each run of bands with figures: the median's line, and the shading down to the 10th percentile.
            for (int i = 0; i < values.Length;)
            {
                // The loop has no step of its own: it moves one place past a gap here and past a
                // whole run at the end. Figures at 0, 1 and 3 with a gap at 2 are drawn as two
                // runs, so no line bridges the missing band.
                if (values[i] == null) { i++; continue; }
                // Stops at the first gap or the end of the array, so the run is i to j - 1.
                int j = i;
                while (j < values.Length && values[j] != null) j++;
                using var top = new SKPath();
                using var fill = new SKPath();
                for (int k = i; k < j; k++)
                {
                    var (m, _) = values[k]!.Value;
                    if (k == i) { top.MoveTo(X(k), Y(m)); fill.MoveTo(X(k), Y(m)); }
                    else { top.LineTo(X(k), Y(m)); fill.LineTo(X(k), Y(m)); }
                }
                // Goes back from right to left along the 10th percentiles, so the outline closes
                // into a single area under the median; going left to right would make it cross
                // itself.
                for (int k = j - 1; k >= i; k--) fill.LineTo(X(k), Y(values[k]!.Value.p10));
                fill.Close();
                c.DrawPath(fill, shade);
                c.DrawPath(top, line);
                // A run of one band has no line segment to show, so a circle marks its median.
                if (j - i == 1) c.DrawCircle(X(i), Y(values[i]!.Value.median), 4, line);
                i = j;
            }
            // Uses the series' own paint, so the legend shows its real colour, width and dashes.
            c.DrawLine(legendX, area.Top + 14, legendX + 30, area.Top + 14, line);
            using var legendFont = new SKFont(SKTypeface.Default, 15);
            c.DrawText(name, legendX + 36, area.Top + 19, legendFont, ink);
            // Moves on by the measured name plus 50 pixels for the sample line and spacing, so the
            // next entry starts clear of this one.
            legendX += 50 + legendFont.MeasureText(name);
        }
    }

    /// <summary>Reads the results a run wrote with --csv.</summary>
    public static List<SolveResult> ReadCsv(string path) => File.ReadAllLines(path).Skip(1).Select(l => l.Split(',')).Select(p =>
        new SolveResult(Enum.Parse<GameType>(p[0]), int.Parse(p[1]), int.Parse(p[2]), p[3] == "1", int.Parse(p[4]), int.Parse(p[5]), int.Parse(p[6]),
            double.Parse(p[7], System.Globalization.CultureInfo.InvariantCulture), p.Length > 8 ? Enum.Parse<Player>(p[8]) : Player.Check)).ToList();
}
