/*
 * Draws numbers without a font. Centreline gives the bare path of one digit, and Draw joins the
 * paths of a text side by side, scales them from box units to the wanted height and strokes them
 * with a thick pen, first in white for the outline and then in colour.
 */
using SkiaSharp;

namespace Tallyburst.Tools.ArtBuilder;

/// <summary>Our own round, heavy digits, drawn as strokes on a 100 x 140 box so no font file is needed.</summary>
internal static class Digits
{
    /// <summary>
    /// Half the stroke, 12 units, lies on each side of a centreline, so paths keep that far from
    /// the box's top and bottom: the 0 runs from 14 to 126 and its ink from 2 to 138.
    /// </summary>
    public const float BoxW = 100, BoxH = 140, StrokeWidth = 24;

    /// <summary>
    /// The caller owns the returned path and must dispose of it.
    /// </summary>
    public static SKPath Centreline(int digit)
    {
        var p = new SKPath();
        switch (digit)
        {
            case 0: p.AddOval(new SKRect(20, 14, 80, 126)); break;
            case 1: p.MoveTo(30, 36); p.LineTo(56, 16); p.LineTo(56, 126); break;
            case 2:
                p.MoveTo(20, 46); p.CubicTo(20, 6, 82, 6, 80, 46); p.CubicTo(78, 72, 44, 92, 20, 124); p.LineTo(82, 124); break;
            case 3:
                p.MoveTo(20, 34); p.CubicTo(32, 4, 84, 10, 80, 42); p.CubicTo(77, 62, 58, 68, 46, 68);
                p.CubicTo(62, 68, 86, 76, 84, 100); p.CubicTo(81, 134, 28, 136, 18, 108); break;
            case 4: p.MoveTo(64, 126); p.LineTo(64, 16); p.LineTo(16, 92); p.LineTo(88, 92); break;
            case 5:
                p.MoveTo(80, 16); p.LineTo(32, 16); p.LineTo(27, 64); p.CubicTo(42, 52, 88, 52, 84, 94);
                p.CubicTo(80, 134, 30, 134, 18, 108); break;
            case 6:
                p.MoveTo(74, 22); p.CubicTo(48, 6, 18, 26, 18, 80); p.CubicTo(18, 130, 84, 132, 84, 94);
                p.CubicTo(84, 58, 34, 54, 20, 84); break;
            case 7: p.MoveTo(18, 16); p.LineTo(82, 16); p.LineTo(42, 126); break;
            case 8:
                p.AddOval(new SKRect(24, 14, 76, 66)); p.AddOval(new SKRect(18, 66, 82, 126)); break;
            case 9:
                using (var six = Centreline(6))
                {
                    // A half turn about (51, 70) sends (x, y) to (102 - x, 140 - y), so the 6
                    // becomes a 9 in the same span of 18 to 84. Reshaping the 6 reshapes the 9.
                    var m = SKMatrix.CreateRotationDegrees(180, 51, 70);
                    p.AddPath(six, in m);
                }
                break;
            default: throw new ArgumentOutOfRangeException(nameof(digit));
        }
        return p;
    }

    /// <summary>Draws a number (one or more digits) centred on (cx, cy), <paramref name="height"/> tall,
    /// filled with a light-to-colour gradient, a white outline and a soft shadow.</summary>
    public static void Draw(SKCanvas c, string text, float cx, float cy, float height, SKColor colour, float outline = 0.32f, bool shadow = true)
    {
        float s = height / BoxH;
        float advance = 78; // digits sit close, like a bold rounded face
        // Neighbouring boxes overlap by 22 units, so "10" is 78 + 100 = 178 wide before scaling.
        float total = advance * (text.Length - 1) + BoxW;
        c.Save();
        c.Translate(cx - total * s / 2, cy - height / 2);
        c.Scale(s);
        using var all = new SKPath();
        for (int i = 0; i < text.Length; i++)
        {
            // A character that isn't a digit draws nothing but still takes up its place, as
            // positions come from i.
            if (!char.IsAsciiDigit(text[i])) continue;
            using var d = Centreline(text[i] - '0');
            var m = SKMatrix.CreateTranslation(i * advance, 0);
            all.AddPath(d, in m);
        }
        void Body()
        {
            if (outline > 0)
            {
                // The outline is a fraction of the stroke on each side: 0.32 gives a pen of 39.36,
                // or 7.68 extra per side, which can spill past the box and so past height. One
                // path for all digits keeps one digit's outline from covering its neighbour's
                // colour.
                using var o = Paint.Stroke(SKColors.White, StrokeWidth * (1 + outline * 2));
                c.DrawPath(all, o);
            }
            using var f = Paint.Stroke(colour, StrokeWidth);
            // The gradient runs over the box height in unscaled units, so every digit shades
            // alike.
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, BoxH), [Paint.Lighter(colour, 0.18f), Paint.Darker(colour, 0.12f)], SKShaderTileMode.Clamp);
            c.DrawPath(all, f);
        }
        if (shadow) Paint.Shadowed(c, Body, 5, 3, 60); else Body();
        c.Restore();
    }
}
