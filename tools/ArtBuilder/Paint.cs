/*
 * Makes the colours, paints and paths that sprites are drawn with, and draws three finished
 * effects: a drop shadow, a shaded shape and a glint. Callers usually build an outline with one of
 * the path methods and hand it to Blob, which mixes its shades through Lighter and Darker and runs
 * its drawing inside Shadowed. No state is kept between calls. Returned paints and paths are new
 * objects that the caller must dispose. Y grows downwards, so "top" means the smaller y.
 */
using SkiaSharp;

namespace Tallyburst.Tools.ArtBuilder;

/// <summary>The small drawing kit every sprite is made with: soft gradients, rounded shapes, gentle shadows.</summary>
internal static class Paint
{
    /// <summary>
    /// Reads RRGGBB or RRGGBBAA, alpha last: "#FF800040" gives red 255, green 128, blue 0, alpha
    /// 64. Fewer than six digits makes the slicing throw.
    /// </summary>
    public static SKColor Hex(string hex)
    {
        hex = hex.TrimStart('#');
        byte r = Convert.ToByte(hex[..2], 16), g = Convert.ToByte(hex[2..4], 16), b = Convert.ToByte(hex[4..6], 16);
        byte a = hex.Length >= 8 ? Convert.ToByte(hex[6..8], 16) : (byte)255;
        return new SKColor(r, g, b, a);
    }

    /// <summary>
    /// Channels must lie in 0 to 1, since nothing clamps them before the cast to byte.
    /// </summary>
    public static SKColor Rgb(float r, float g, float b) => new((byte)MathF.Round(r * 255), (byte)MathF.Round(g * 255), (byte)MathF.Round(b * 255));

    /// <summary>
    /// Moves each channel, alpha included, the fraction t of the way from a to b: 100 towards 200
    /// at 0.25 gives 125. Keep t within 0 to 1.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + (b.Red - a.Red) * t), (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
        (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t), (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// White borrows the colour's own alpha, so the mix leaves transparency unchanged.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    /// <summary>
    /// Heads for a dark violet instead of black, so shadows keep some colour.
    /// </summary>
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(20, 10, 40, c.Alpha), t);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// The gradient is tied to the coordinates of r, not to the shape drawn with it; beyond r the
    /// end colours simply continue.
    /// </summary>
    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), [top, bottom], SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], SKShaderTileMode.Clamp),
    };

    /// <summary>Draws what <paramref name="body"/> draws with a soft drop shadow under it.</summary>
    public static void Shadowed(SKCanvas c, Action body, float dy = 3f, float blur = 2.5f, byte alpha = 70)
    {
        // The filter is applied to the whole layer at Restore, so overlapping shapes in body cast
        // one joint shadow. Body must balance its own Save and Restore calls.
        using var p = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, dy, blur, blur, new SKColor(40, 30, 80, alpha)) };
        c.SaveLayer(p);
        body();
        c.Restore();
    }

    /// <summary>A rounded, gradient-filled shape with a light top gloss and a thin darker rim.</summary>
    public static void Blob(SKCanvas c, SKPath path, SKColor colour, float rim = 2f, bool gloss = true, bool shadow = true)
    {
        // Bounds also takes in curve control points, so for a Heart the gradient spans more than
        // the visible outline.
        var bounds = path.Bounds;
        void Body()
        {
            using (var fill = Vertical(bounds, Lighter(colour, 0.25f), Darker(colour, 0.12f))) c.DrawPath(path, fill);
            if (gloss)
            {
                c.Save();
                // The clip keeps the gloss inside the shape; undoing it before the rim is drawn
                // spares the rim's outer half.
                c.ClipPath(path, SKClipOperation.Intersect, true);
                // For bounds of 100 by 100 at the origin, the oval runs from x 12 to 88 and y 5 to
                // 50.
                var g = new SKRect(bounds.Left + bounds.Width * 0.12f, bounds.Top + bounds.Height * 0.05f, bounds.Right - bounds.Width * 0.12f, bounds.Top + bounds.Height * 0.5f);
                using var glossPaint = Vertical(g, SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0));
                c.DrawOval(g, glossPaint);
                c.Restore();
            }
            if (rim > 0) using (var s = Stroke(Darker(colour, 0.3f), rim)) c.DrawPath(path, s);
        }
        if (shadow) Shadowed(c, Body); else Body();
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    /// <summary>
    /// Tips and notches alternate, 180 / points degrees apart: five points give ten corners at 36
    /// degree steps. With y down, a rotation of -90 puts the first tip straight up.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -90f)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>A star with softened points.</summary>
    public static SKPath SoftStar(float cx, float cy, float outer, float inner, int points = 5)
    {
        var p = Star(cx, cy, outer, inner, points);
        using var effect = SKPathEffect.CreateCorner(outer * 0.12f);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        // Bakes the rounding into the geometry, so the result can be filled, clipped and stroked
        // like any other path.
        paint.GetFillPath(p, result);
        p.Dispose();
        return result;
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        var p = new SKPath();
        // The outline is laid out on a 100 unit grid: at size 50 the lower tip sits 19 below cy.
        float s = size / 100f;
        p.MoveTo(cx, cy + 38 * s);
        p.CubicTo(cx - 60 * s, cy - 5 * s, cx - 42 * s, cy - 55 * s, cx, cy - 25 * s);
        p.CubicTo(cx + 42 * s, cy - 55 * s, cx + 60 * s, cy - 5 * s, cx, cy + 38 * s);
        p.Close();
        return p;
    }

    /// <summary>A leaf from base to tip, width across.</summary>
    public static SKPath Leaf(SKPoint from, SKPoint to, float width)
    {
        var d = new SKPoint(to.X - from.X, to.Y - from.Y);
        float len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        // A sideways offset for the control points; the curve bulges only about half as far on
        // each side, which makes the leaf roughly width across. The two ends must differ, as their
        // distance is the divisor.
        var n = new SKPoint(-d.Y / len * width, d.X / len * width);
        var m1 = new SKPoint(from.X + d.X * 0.35f, from.Y + d.Y * 0.35f);
        var p = new SKPath();
        p.MoveTo(from);
        p.CubicTo(m1.X + n.X, m1.Y + n.Y, to.X + n.X * 0.3f, to.Y + n.Y * 0.3f, to.X, to.Y);
        p.CubicTo(to.X - n.X * 0.3f, to.Y - n.Y * 0.3f, m1.X - n.X, m1.Y - n.Y, from.X, from.Y);
        p.Close();
        return p;
    }

    /// <summary>
    /// Takes x, y pairs, at least one; a lone trailing number runs past the array and throws.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>A white sparkle glint: four thin rays.</summary>
    public static void Glint(SKCanvas c, float cx, float cy, float r, byte alpha = 230)
    {
        using var p = Star(cx, cy, r, r * 0.22f, 4, -90);
        using var f = Fill(SKColors.White.WithAlpha(alpha));
        c.DrawPath(p, f);
    }
}
