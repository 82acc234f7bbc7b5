/*
 * Registers the sprites of the puzzle board: cell states, number tiles, the row strip and the
 * frame round the play area. Board only queues a size and a drawing callback for each;
 * Builder.Render runs the callbacks later on a canvas scaled to 100 units across, so coordinates
 * here are units, not pixels, and y grows downwards. The sprites are square, so h would be 100 and
 * goes unused. Larger drawings have methods of their own, placed by centre or by number.
 */
using SkiaSharp;
using static Tallyburst.Tools.ArtBuilder.Paint;

namespace Tallyburst.Tools.ArtBuilder;

internal static partial class Catalogue
{
    private static void Board(List<SpriteDef> l)
    {
        // The cell background is tinted by the board's colour: near-white with gentle shading.
        Add(l, Common, "cell_bg", 120, 120, (c, h) =>
        {
            using var p = RoundRect(4, 4, 92, 92, 16);
            using var f = Vertical(p.Bounds, SKColors.White, Hex("E4E6EE"));
            c.DrawPath(p, f);
            // The 2-unit highlight is centred on a path inset to 6, so it covers 5 to 7 and stays
            // inside the tile, which starts at 4.
            using var top = Stroke(SKColors.White.WithAlpha(160), 2);
            using var inner = RoundRect(6, 6, 88, 88, 14);
            c.DrawPath(inner, top);
        });
        Add(l, Common, "cell_selected", 120, 120, (c, h) =>
        {
            using var glow = RoundRect(2, 2, 96, 96, 18);
            using var g = Radial(new SKPoint(50, 50), 70, Hex("FFF3B0"), Hex("FFC93C"));
            c.DrawPath(glow, g);
            using var rim = Stroke(SKColors.White, 4);
            using var inner = RoundRect(6, 6, 88, 88, 14);
            c.DrawPath(inner, rim);
        });
        Add(l, Common, "cell_hint", 120, 120, (c, h) =>
        {
            using var ring = RoundRect(5, 5, 90, 90, 16);
            using var fill = Fill(Hex("7CF2C8").WithAlpha(90));
            c.DrawPath(ring, fill);
            // Centred on 5, the 7-unit stroke reaches out to 1.5, still on the canvas. The white
            // line must come after it: it covers the middle 2.5 and leaves 2.25 of green on either
            // side.
            using var s1 = Stroke(Hex("2FD6A0"), 7);
            c.DrawPath(ring, s1);
            using var s2 = Stroke(SKColors.White, 2.5f);
            c.DrawPath(ring, s2);
            Glint(c, 12, 12, 10); Glint(c, 88, 88, 8);
        });
        Add(l, Common, "cell_blocked", 120, 120, (c, h) =>
        {
            using var ring = RoundRect(5, 5, 90, 90, 16);
            using var fill = Fill(Hex("FF8A8A").WithAlpha(70));
            c.DrawPath(ring, fill);
            using var s1 = Stroke(Hex("FF5B6E"), 6);
            c.DrawPath(ring, s1);
        });
        Add(l, Common, "cell_cleared", 120, 120, (c, h) =>
        {
            using var p = RoundRect(8, 8, 84, 84, 14);
            using var f = Fill(SKColors.White.WithAlpha(40));
            c.DrawPath(p, f);
            using var s = Stroke(SKColors.White.WithAlpha(90), 2.5f);
            s.PathEffect = SKPathEffect.CreateDash([7, 6], 0);
            c.DrawPath(p, s);
        });
        Add(l, Common, "cell_swap_flag", 120, 120, (c, h) => SwapArrows(c, 50, 50, 40, Orange, ring: true));
        Add(l, Common, "cell_hammer_selected", 120, 120, (c, h) =>
        {
            using var s = Stroke(Hex("FF6B3D"), 7);
            // Each entry is a corner and the directions that lead inwards from it: (92, 8, -1, 1)
            // draws from (92, 30) to (92, 8) to (70, 8).
            foreach (var (x, y, dx, dy) in new[] { (8f, 8f, 1f, 1f), (92f, 8f, -1f, 1f), (8f, 92f, 1f, -1f), (92f, 92f, -1f, -1f) })
            {
                using var p = new SKPath();
                p.MoveTo(x, y + 22 * dy); p.LineTo(x, y); p.LineTo(x + 22 * dx, y);
                c.DrawPath(p, s);
            }
        });
        Add(l, Common, "cell_star", 120, 120, (c, h) => GoldStar(c, 50, 52, 40));

        for (int n = 1; n <= 9; n++)
        {
            // The callback runs after the loop has ended, so it needs its own copy; capturing n
            // would make all nine tiles draw 10.
            int digit = n;
            Add(l, Common, "tex_" + n, 120, 120, (c, h) => NumberTile(c, digit));
        }

        Add(l, Common, "row_bg", 72, 72, (c, h) =>
        {
            // The corner ends 3 + 30 = 33 units in, 23.8 pixels at 0.72 pixels a unit. That fits
            // the 28-pixel border below, so 9-slice stretching only touches the 16 pixels in the
            // middle.
            using var p = RoundRect(3, 3, 94, 94, 30);
            using var f = Vertical(p.Bounds, SKColors.White.WithAlpha(46), SKColors.White.WithAlpha(24));
            c.DrawPath(p, f);
        }, border: [28, 28, 28, 28]);
        Add(l, Common, "game_zone_frame", 120, 120, (c, h) =>
        {
            using var outer = RoundRect(6, 5, 88, 88, 26);
            using var hole = RoundRect(15, 14, 70, 70, 16);
            // Cutting the hole out leaves a band 9 units wide and a transparent centre. The
            // corners end at most 32 units in, 38.4 pixels, so they too stay within their 44-pixel
            // border.
            using var frame = outer.Op(hole, SKPathOp.Difference);
            Shadowed(c, () =>
            {
                using var f = Vertical(outer.Bounds, Hex("FFFFFF"), Hex("DCE3F5"));
                c.DrawPath(frame, f);
                using var s = Stroke(Hex("B9C4E6"), 1.5f);
                c.DrawPath(hole, s);
            }, 2, 2, 60);
        }, border: [44, 44, 44, 44]);
    }

    internal static void NumberTile(SKCanvas c, int n)
    {
        var colour = NumberColour(n);
        Shadowed(c, () =>
        {
            using var p = RoundRect(6, 5, 88, 88, 20);
            using var f = Vertical(p.Bounds, SKColors.White, Mix(SKColors.White, colour, 0.14f));
            c.DrawPath(p, f);
            using var s = Stroke(Mix(SKColors.White, colour, 0.45f), 3);
            c.DrawPath(p, s);
        }, 3, 2.5f, 60);
        // The tile spans 5 to 93 vertically, so the digit is centred on 49, not on the canvas
        // centre of 50.
        Digits.Draw(c, n.ToString(), 50, 49, 66, colour, 0.18f);
    }

    /// <summary>
    /// Every size is a multiple of r, so the star keeps its look at any scale; the paler inner star
    /// and the glint must be drawn after the body to show on it.
    /// </summary>
    internal static void GoldStar(SKCanvas c, float cx, float cy, float r)
    {
        using var star = SoftStar(cx, cy, r, r * 0.5f);
        Blob(c, star, Gold, 2f);
        using var inner = SoftStar(cx, cy + r * 0.04f, r * 0.55f, r * 0.27f);
        using var f = Fill(SKColors.White.WithAlpha(70));
        c.DrawPath(inner, f);
        Glint(c, cx - r * 0.35f, cy - r * 0.35f, r * 0.25f);
    }

    internal static void SwapArrows(SKCanvas c, float cx, float cy, float r, SKColor colour, bool ring = false)
    {
        if (ring)
        {
            using var rp = Stroke(colour.WithAlpha(80), r * 0.12f);
            c.DrawCircle(cx, cy, r, rp);
        }
        Shadowed(c, () =>
        {
            for (int k = 0; k < 2; k++)
            {
                c.Save();
                // The second pass repeats the same arrow half a turn round the centre. Save and
                // Restore keep that turn from reaching whatever the caller draws next.
                c.RotateDegrees(k * 180, cx, cy);
                using var arc = new SKPath();
                arc.AddArc(new SKRect(cx - r * 0.78f, cy - r * 0.78f, cx + r * 0.78f, cy + r * 0.78f), 200, 120);
                using var s = Stroke(colour, r * 0.26f);
                s.StrokeCap = SKStrokeCap.Butt;
                c.DrawPath(arc, s);
                // The arc starts at 200 degrees and sweeps 120, so the head belongs at 320; change
                // one and the other must follow. With centre (50, 50) and r 40 the point is about
                // (73.9, 29.9).
                float a = 320 * MathF.PI / 180f;
                var tip = new SKPoint(cx + r * 0.78f * MathF.Cos(a), cy + r * 0.78f * MathF.Sin(a));
                // The triangle surrounds the arc's end point and is wide enough to hide the flat
                // end of the stroke.
                using var head = Poly(tip.X - r * 0.32f, tip.Y - r * 0.26f, tip.X + r * 0.34f, tip.Y - r * 0.06f, tip.X + r * 0.05f, tip.Y + r * 0.42f);
                using var hf = Fill(colour);
                c.DrawPath(head, hf);
                c.Restore();
            }
        }, 2, 1.5f, 60);
    }
}
