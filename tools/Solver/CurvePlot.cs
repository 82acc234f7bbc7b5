using SkiaSharp;

namespace Tallyburst.Solver;

/// <summary>The difficulty curve as a picture: per band of levels, the share won without tools and the median moves.</summary>
public static class CurvePlot
{
    public static void Write(string path, IReadOnlyList<SolveResult> results, int bandSize = 100)
    {
        const int W = 1200, H = 700, L = 90, R = 90, T = 70, B = 80;
        using var surface = SKSurface.Create(new SKImageInfo(W, H));
        var c = surface.Canvas;
        c.Clear(new SKColor(0xFA, 0xFB, 0xFF));
        using var font = new SKFont(SKTypeface.Default, 20);
        using var small = new SKFont(SKTypeface.Default, 15);
        using var ink = new SKPaint { Color = new SKColor(0x33, 0x3A, 0x4A), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xDD, 0xE2, 0xEE), StrokeWidth = 1 };
        c.DrawText("Tallyburst difficulty curve (solver, per band of " + bandSize + " levels)", L, 40, font, ink);

        foreach (var (mode, colour, dash) in new[] { (GameType.Normal, new SKColor(0x3C, 0xB3, 0x71), false), (GameType.Hard, new SKColor(0xE0, 0x6C, 0x4C), true) })
        {
            var bands = results.Where(r => r.Mode == mode).GroupBy(r => (r.Level - 1) / bandSize).OrderBy(g => g.Key).ToList();
            if (bands.Count == 0) continue;
            int maxBand = results.Max(r => (r.Level - 1) / bandSize);
            float X(int band) => L + (W - L - R) * (band + 0.5f) / (maxBand + 1);
            float YRate(double v) => T + (H - T - B) * (1 - (float)v);
            // The moves axis spans the band medians, so one long level does not flatten the curve.
            int maxMoves = Math.Max(50, (int)Math.Ceiling(results.GroupBy(r => (r.Mode, (r.Level - 1) / bandSize))
                .Max(g => g.Select(r => r.Moves).OrderBy(x => x).ElementAt(g.Count() / 2)) * 1.3 / 10) * 10);
            float YMoves(double m) => T + (H - T - B) * (1 - (float)(m / maxMoves));
            using var rate = new SKPaint { Color = colour, StrokeWidth = 3, IsAntialias = true, Style = SKPaintStyle.Stroke };
            using var moves = new SKPaint { Color = colour.WithAlpha(150), StrokeWidth = 2, IsAntialias = true, Style = SKPaintStyle.Stroke, PathEffect = SKPathEffect.CreateDash(new[] { 8f, 6f }, 0) };
            using var pr = new SKPath();
            using var pm = new SKPath();
            for (int i = 0; i < bands.Count; i++)
            {
                var list = bands[i].ToList();
                double won = list.Count(r => r.Won && r.Tools == 0) / (double)list.Count;
                var m = list.Select(r => r.Moves).OrderBy(x => x).ToList();
                float x = X(bands[i].Key);
                if (i == 0) { pr.MoveTo(x, YRate(won)); pm.MoveTo(x, YMoves(m[m.Count / 2])); }
                else { pr.LineTo(x, YRate(won)); pm.LineTo(x, YMoves(m[m.Count / 2])); }
            }
            c.DrawPath(pr, rate);
            c.DrawPath(pm, moves);
            if (mode == GameType.Normal)
            {
                for (int g = 0; g <= 4; g++)
                {
                    float y = T + (H - T - B) * g / 4f;
                    c.DrawLine(L, y, W - R, y, grid);
                    c.DrawText($"{100 - 25 * g} %", 20, y + 5, small, ink);
                    c.DrawText($"{maxMoves * (4 - g) / 4}", W - R + 10, y + 5, small, ink);
                }
                for (int b = 0; b <= maxBand; b += Math.Max(1, (maxBand + 1) / 10))
                    c.DrawText($"{b * bandSize + 1}", X(b) - 14, H - B + 25, small, ink);
            }
        }
        using var n = new SKPaint { Color = new SKColor(0x3C, 0xB3, 0x71) };
        using var h = new SKPaint { Color = new SKColor(0xE0, 0x6C, 0x4C) };
        c.DrawRect(L, H - 35, 18, 6, n); c.DrawText("normal", L + 25, H - 28, small, ink);
        c.DrawRect(L + 110, H - 35, 18, 6, h); c.DrawText("hard", L + 135, H - 28, small, ink);
        c.DrawText("solid: won without tools (left axis)   dashed: median moves (right axis)   x: level", L + 220, H - 28, small, ink);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>Reads the results a run wrote with --csv.</summary>
    public static List<SolveResult> ReadCsv(string path) => File.ReadAllLines(path).Skip(1).Select(l => l.Split(',')).Select(p =>
        new SolveResult(Enum.Parse<GameType>(p[0]), int.Parse(p[1]), int.Parse(p[2]), p[3] == "1", int.Parse(p[4]), int.Parse(p[5]), int.Parse(p[6]),
            double.Parse(p[7], System.Globalization.CultureInfo.InvariantCulture))).ToList();
}
