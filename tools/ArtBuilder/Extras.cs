/*
 * Adds effects and figure frames, trophies, pass artwork, and home backgrounds with game icons to
 * the catalogue. Each group method hands Add a name, a size and a callback, which draws inline or
 * calls a method such as Firework, Cup, Chest or Landscape, and some reuse shapes like Shell,
 * Bubble and CloudPath. Coordinates are 100 units wide and h units high, so a sprite that isn't
 * square has to take its lower edge from h. Values taken from a for loop are copied into locals
 * first, so a callback doesn't depend on when it runs.
 */
using SkiaSharp;
using static Tallyburst.Tools.ArtBuilder.Paint;

namespace Tallyburst.Tools.ArtBuilder;

internal static partial class Catalogue
{
    /// <summary>
    /// Name becomes the sprite's suffix in Effects, as in fx_firework_red, so renaming an entry
    /// renames its sprite. Colour tints the glow, the rays and their end dots.
    /// </summary>
    private static readonly (string Name, SKColor Colour)[] FireworkColours =
        [("yellow", Hex("FFD23F")), ("red", Hex("FF5A6E")), ("blue", Hex("4FB3FF")), ("green", Hex("5EDB6A")), ("purple", Hex("C17BFF"))];

    private static void Effects(List<SpriteDef> l)
    {
        Add(l, Others, "fx_sparkle", 64, 64, (c, h) =>
        {
            using var g = Radial(new SKPoint(50, 50), 40, SKColors.White.WithAlpha(160), SKColors.White.WithAlpha(0));
            c.DrawCircle(50, 50, 40, g);
            Glint(c, 50, 50, 46, 255);
        });
        Add(l, Others, "fx_star", 64, 64, (c, h) => GoldStar(c, 50, 52, 40));
        // The gradient reaches alpha 0 at radius 50, the edge of the sprite, so the glow ends
        // without a visible rim.
        Add(l, Others, "fx_glow", 128, 128, (c, h) =>
        {
            using var g = Radial(new SKPoint(50, 50), 50, SKColors.White.WithAlpha(220), SKColors.White.WithAlpha(0));
            c.DrawCircle(50, 50, 50, g);
        });
        Add(l, Others, "fx_ring", 128, 128, (c, h) => { using var s = Stroke(SKColors.White.WithAlpha(230), 5); c.DrawCircle(50, 50, 44, s); });
        // One upright ray is drawn twelve times, turned 30 degrees further each time about the
        // centre. Save and Restore in every pass keep the turns from adding up. The gradient runs
        // from clear at y 0 to its strongest at the centre, so the rays fade outwards.
        Add(l, Others, "fx_light_rays", 256, 256, (c, h) =>
        {
            for (int i = 0; i < 12; i++)
            {
                c.Save(); c.RotateDegrees(i * 30, 50, 50);
                using var ray = Poly(50, 50, 44, 0, 56, 0);
                using var f = Vertical(new SKRect(44, 0, 56, 50), SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(150));
                c.DrawPath(ray, f);
                c.Restore();
            }
        });
        Add(l, Others, "fx_trail", 64, 32, (c, h) =>
        {
            // The paint is built in place because the fade runs left to right, from clear to solid
            // white. For this 64 by 32 sprite h is 50, so the bar spans y 15 to 35; its corner
            // radius of 10 is half its height, which rounds the ends fully.
            using var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(100, 0), [SKColors.White.WithAlpha(0), SKColors.White], SKShaderTileMode.Clamp) };
            c.DrawRoundRect(0, h * 0.3f, 100, h * 0.4f, h * 0.2f, h * 0.2f, f);
        });
        foreach (var (name, colour) in FireworkColours)
        {
            var col = colour;
            Add(l, Others, "fx_firework_" + name, 192, 192, (c, h) => Firework(c, col));
        }
        for (int i = 1; i <= 3; i++)
        {
            int k = i;
            Add(l, Others, "fx_ice_shard_" + i, 48, 48, (c, h) =>
            {
                using var p = k switch { 1 => Poly(20, 80, 50, 10, 80, 70), 2 => Poly(30, 20, 80, 40, 60, 85, 15, 60), _ => Poly(40, 10, 70, 50, 45, 90, 25, 50) };
                using var f = Vertical(p.Bounds, SKColors.White, Ice);
                c.DrawPath(p, f);
                using var s = Stroke(SKColors.White, 4); c.DrawPath(p, s);
            });
            Add(l, Others, "fx_leaf_" + i, 48, 48, (c, h) =>
            {
                var col = k switch { 1 => Leaf, 2 => Hex("A6DE5A"), _ => Hex("F5A742") };
                using var p = Leaf(new SKPoint(18, 82), new SKPoint(82, 18), 22);
                using var f = Vertical(p.Bounds, Lighter(col, 0.3f), col); c.DrawPath(p, f);
                using var v = Stroke(Darker(col, 0.2f), 3); c.DrawLine(20, 80, 78, 22, v);
            });
        }
        Add(l, Others, "fx_petal", 40, 40, (c, h) =>
        {
            using var p = Leaf(new SKPoint(20, 80), new SKPoint(80, 20), 24);
            using var f = Vertical(p.Bounds, Hex("FFE0EC"), Hex("FF9CC2")); c.DrawPath(p, f);
        });
        Add(l, Others, "fx_coin", 56, 56, (c, h) => Coin(c, 50, 50, 42));
        Add(l, Others, "fx_stone_chip_1", 40, 40, (c, h) => { using var p = Poly(20, 30, 60, 12, 86, 50, 56, 86, 18, 70); Blob(c, p, Stone, 4, shadow: false); });
        Add(l, Others, "fx_stone_chip_2", 32, 32, (c, h) => { using var p = Poly(16, 50, 46, 14, 84, 36, 70, 84); Blob(c, p, Darker(Stone, 0.1f), 4, shadow: false); });
        Add(l, Others, "fx_bubble", 48, 48, (c, h) => Bubble(c, 50, 50, 44));
        // This sprite is taller than wide: 32 by 40 makes h 125, which is why the bottom of the
        // drop can lie at y 118. In a square sprite it would be cut off at 100.
        Add(l, Others, "fx_water_drop", 32, 40, (c, h) =>
        {
            using var p = new SKPath(); p.MoveTo(50, 6); p.CubicTo(80, 50, 92, 80, 50, 118); p.CubicTo(8, 80, 20, 50, 50, 6); p.Close();
            using var f = Vertical(p.Bounds, Hex("D6F1FF"), Hex("63BDF5")); c.DrawPath(p, f);
        });
        Add(l, Others, "fx_seed", 40, 40, (c, h) =>
        {
            using var s = Stroke(Hex("C7CEEA"), 3); c.DrawLine(50, 90, 50, 40, s);
            // Seven bristles from -160 to -22 degrees in steps of 23. Negative angles point up on
            // a canvas whose y grows downwards, so they fan out above the stalk.
            for (int i = 0; i < 7; i++) { float a = (-160 + i * 23) * MathF.PI / 180; c.DrawLine(50, 40, 50 + 34 * MathF.Cos(a), 40 + 34 * MathF.Sin(a), s); }
            using var f = Fill(Hex("B9835A")); c.DrawOval(50, 90, 5, 8, f);
        });
        Add(l, Others, "fx_hammer_punch", 160, 160, (c, h) =>
        {
            using var burst = SoftStar(50, 50, 46, 28, 10);
            using var f = Radial(new SKPoint(50, 50), 46, SKColors.White, Hex("FFD23F"));
            c.DrawPath(burst, f);
            using var s = Stroke(Hex("FF9A2E"), 3); c.DrawPath(burst, s);
        });

        // Frames of the animated figures; the figure player cycles them.
        for (int i = 0; i < 4; i++) { int k = i; Add(l, Others, $"fig_piggy_{i + 1}", 160, 160, (c, h) => Piggy(c, k)); }
        for (int i = 0; i < 2; i++) { int k = i; Add(l, Others, $"fig_hand_{i + 1}", 128, 128, (c, h) => Hand(c, k), pivot: (0.36f, 0.88f)); }
        // Four evenly spaced openings: 0, 1/3, 2/3 and 1. The division is by 3f because integer
        // division would give 0, 0, 0 and 1. open is declared inside the loop, so each callback
        // keeps its own value.
        for (int i = 0; i < 4; i++) { float open = i / 3f; Add(l, Others, $"fig_shell_{i + 1}", 120, 120, (c, h) => Shell(c, open)); }
        Add(l, Others, "fig_bubble_1", 120, 120, (c, h) => Bubble(c, 50, 50, 26));
        // Squashes the bubble about its centre: half its width grows from 42 to 44.1 and half its
        // height shrinks to 39.9. Without the two translations the scale would also move the
        // bubble away from (50, 50).
        Add(l, Others, "fig_bubble_2", 120, 120, (c, h) => { c.Save(); c.Translate(50, 50); c.Scale(1.05f, 0.95f); c.Translate(-50, -50); Bubble(c, 50, 50, 42); c.Restore(); });
        Add(l, Others, "fig_bubble_3", 120, 120, (c, h) =>
        {
            using var s = Stroke(Hex("9EDBFF"), 4);
            for (int i = 0; i < 8; i++) { float a = i * 45 * MathF.PI / 180; c.DrawLine(50 + 30 * MathF.Cos(a), 50 + 30 * MathF.Sin(a), 50 + 44 * MathF.Cos(a), 50 + 44 * MathF.Sin(a), s); }
        });
    }

    /// <summary>
    /// Draws a glow, then sixteen rays 22.5 degrees apart, long ones (44) on even passes and short
    /// ones (34) on odd. Rays begin at radius 10, where their shader is still clear, so the middle
    /// is left to the glint.
    /// </summary>
    private static void Firework(SKCanvas c, SKColor colour)
    {
        using var glow = Radial(new SKPoint(50, 50), 50, colour.WithAlpha(90), colour.WithAlpha(0));
        c.DrawCircle(50, 50, 50, glow);
        for (int i = 0; i < 16; i++)
        {
            float a = i * 22.5f * MathF.PI / 180;
            float r0 = 10, r1 = i % 2 == 0 ? 44 : 34;
            using var s = Stroke(Lighter(colour, 0.25f), 3.2f);
            // A linear gradient has a fixed direction on the canvas, so each ray needs its own
            // shader laid from its inner to its outer end. With a shader set, the stroke's own
            // colour contributes just its alpha.
            s.Shader = SKShader.CreateLinearGradient(new SKPoint(50 + r0 * MathF.Cos(a), 50 + r0 * MathF.Sin(a)), new SKPoint(50 + r1 * MathF.Cos(a), 50 + r1 * MathF.Sin(a)), [colour.WithAlpha(0), Lighter(colour, 0.3f)], SKShaderTileMode.Clamp);
            c.DrawLine(50 + r0 * MathF.Cos(a), 50 + r0 * MathF.Sin(a), 50 + r1 * MathF.Cos(a), 50 + r1 * MathF.Sin(a), s);
            using var dot = Fill(Lighter(colour, 0.5f));
            c.DrawCircle(50 + r1 * MathF.Cos(a), 50 + r1 * MathF.Sin(a), 2.6f, dot);
        }
        Glint(c, 50, 50, 12);
    }

    private static void Trophies(List<SpriteDef> l)
    {
        Add(l, Trophy, "tex_adv_pass_level", 72, 72, (c, h) => { using var p = Circle(50, 50, 40); Blob(c, p, Green, 3); Check(c, SKColors.White); });
        Add(l, Trophy, "tex_ads_cur_level", 96, 96, (c, h) =>
        {
            using var g = Radial(new SKPoint(50, 50), 50, Hex("FFE066").WithAlpha(200), Hex("FFE066").WithAlpha(0));
            c.DrawCircle(50, 50, 50, g);
            using var p = Circle(50, 50, 34); Blob(c, p, Orange, 3);
            using var s = SoftStar(50, 52, 22, 10); using var f = Fill(SKColors.White); c.DrawPath(s, f);
        });
        Add(l, Trophy, "tex_adv_unlock_level", 72, 72, (c, h) =>
        {
            using var p = Circle(50, 50, 36); Blob(c, p, Hex("C9D3F2"), 3, gloss: false);
            using var f = Fill(SKColors.White); c.DrawCircle(50, 50, 14, f);
        });
        foreach (var (name, metal) in new[] { ("copper", Hex("E08E55")), ("silver", Hex("B9D0EA")), ("gold", Hex("FFCB2E")) })
        {
            var m = metal;
            Add(l, Trophy, $"tex_adv_{name}_trophy", 160, 160, (c, h) => Cup(c, m));
            Add(l, Trophy, $"tex_adv_win_{name}_gift", 200, 200, (c, h) =>
            {
                using var g = Radial(new SKPoint(50, 50), 50, m.WithAlpha(150), m.WithAlpha(0));
                c.DrawCircle(50, 50, 50, g);
                // Shrinks the gift to 85 percent about (50, 52), so more of the glow shows round
                // it; the glints follow Restore and so keep their full-size places.
                c.Save(); c.Translate(50, 52); c.Scale(0.85f); c.Translate(-50, -52);
                GiftBox(c, m, name == "gold" ? Red : Purple);
                c.Restore();
                Glint(c, 22, 24, 8); Glint(c, 80, 30, 6);
            });
        }
    }

    private static void Cup(SKCanvas c, SKColor metal)
    {
        using var handles = Stroke(Darker(metal, 0.1f), 7);
        // Canvas angles run clockwise from the right, so 90 with a sweep of 180 goes from the
        // bottom over the left side to the top, giving the left handle; -90 with 180 gives its
        // mirror image. Both are drawn before the cup, so the cup lies in front.
        using var hl = new SKPath(); hl.AddArc(new SKRect(12, 22, 38, 52), 90, 180); c.DrawPath(hl, handles);
        using var hr = new SKPath(); hr.AddArc(new SKRect(62, 22, 88, 52), -90, 180); c.DrawPath(hr, handles);
        using var cup = new SKPath();
        cup.MoveTo(26, 16); cup.LineTo(74, 16); cup.CubicTo(74, 50, 62, 62, 50, 62); cup.CubicTo(38, 62, 26, 50, 26, 16); cup.Close();
        Blob(c, cup, metal, 2.5f);
        using var stem = RoundRect(44, 60, 12, 14, 3); Blob(c, stem, Darker(metal, 0.08f), 2, shadow: false);
        using var foot = RoundRect(30, 74, 40, 14, 5); Blob(c, foot, Hex("8A6BD6"), 2.5f);
        using var star = SoftStar(50, 36, 12, 6); using var sf = Fill(SKColors.White.WithAlpha(220)); c.DrawPath(star, sf);
        Glint(c, 34, 24, 7);
    }

    private static void PassArt(List<SpriteDef> l)
    {
        for (int i = 1; i <= 3; i++)
        {
            int k = i;
            Add(l, Pass, $"tex_pass_main_box_{i}", 160, 160, (c, h) => Chest(c, k));
        }
        foreach (var tool in new[] { "undo", "hint", "swap", "hammer" })
        {
            string t = tool;
            Add(l, Pass, $"tex_{t}_coin", 160, 160, (c, h) =>
            {
                Coin(c, 70, 72, 20); Coin(c, 82, 60, 16);
                // Moves the tool's centre from (50, 50) to (44, 44) and shrinks it to 72 percent,
                // so its 0 to 100 area lands on 8 to 80. The coins at the lower right are drawn
                // first and end up behind it.
                c.Save(); c.Translate(44, 44); c.Scale(0.72f); c.Translate(-50, -50);
                switch (t)
                {
                    case "undo": UndoArrow(c); break;
                    case "hint": Bulb(c); break;
                    case "swap": SwapArrows(c, 50, 50, 38, Orange); break;
                    // The default branch serves hammer, so a name added to the array above gets a
                    // hammer picture until it has a case of its own.
                    default: Hammer(c, 50, 50, 1); break;
                }
                c.Restore();
            });
        }
        Add(l, Pass, "tex_pass_help_borad", 128, 128, (c, h) =>
        {
            using var board = RoundRect(16, 14, 68, 80, 10); Blob(c, board, Wood, 2.5f);
            using var paper = RoundRect(22, 24, 56, 64, 6); using var pf = Fill(SKColors.White); c.DrawPath(paper, pf);
            using var clip = RoundRect(36, 8, 28, 14, 5); Blob(c, clip, Hex("8C97B5"), 2, shadow: false);
            using var s = Stroke(Hex("C9C0E0"), 4); c.DrawLine(30, 40, 70, 40, s); c.DrawLine(30, 54, 70, 54, s); c.DrawLine(30, 68, 56, 68, s);
        });
        Add(l, Pass, "tex_pass_main_reach", 80, 80, (c, h) => { using var p = Circle(50, 50, 40); Blob(c, p, Gold, 3); });
        Add(l, Pass, "tex_pass_main_unreach", 80, 80, (c, h) => { using var p = Circle(50, 50, 40); Blob(c, p, Hex("9C8FD0"), 3); });
        Add(l, Pass, "tex_pass_lock", 64, 64, (c, h) => Lock(c));
        Add(l, Pass, "tex_pass_golden_ticket", 200, 200, (c, h) => { Ticket(c); Glint(c, 20, 22, 8); });
        Add(l, Pass, "tex_pass_row_free", 96, 96, (c, h) =>
        {
            using var p = RoundRect(4, 4, 92, 88, 22); using var f = Vertical(p.Bounds, SKColors.White, Hex("EAF4FF")); c.DrawPath(p, f);
            using var s = Stroke(Hex("BFDDF7"), 3); c.DrawPath(p, s);
        }, border: [30, 30, 30, 30]);
        Add(l, Pass, "tex_pass_row_premium", 96, 96, (c, h) =>
        {
            using var p = RoundRect(4, 4, 92, 88, 22); using var f = Vertical(p.Bounds, Hex("FFF7DC"), Hex("FFE7A0")); c.DrawPath(p, f);
            using var s = Stroke(Hex("FFC933"), 3); c.DrawPath(p, s);
        }, border: [30, 30, 30, 30]);
        Add(l, Pass, "tex_day_login_bg", 96, 120, (c, h) =>
        {
            // The card's height follows h and leaves 6 units free below it, against 4 above. For
            // 96 by 120 h is 125, so the card runs from y 4 to 119.
            using var p = RoundRect(4, 4, 92, h - 10, 18);
            Shadowed(c, () => { using var f = Vertical(p.Bounds, SKColors.White, Hex("EEF3FF")); c.DrawPath(p, f); using var s = Stroke(Hex("C6D5F5"), 3); c.DrawPath(p, s); });
        }, border: [32, 32, 32, 32]);
        Add(l, Pass, "tex_day_login_cur", 96, 120, (c, h) =>
        {
            using var p = RoundRect(4, 4, 92, h - 10, 18);
            Shadowed(c, () => { using var f = Vertical(p.Bounds, Hex("FFFBE6"), Hex("FFE9A6")); c.DrawPath(p, f); using var s = Stroke(Hex("FFB21E"), 4); c.DrawPath(p, s); });
        }, border: [32, 32, 32, 32]);
        Add(l, Pass, "tex_day_login_blue_title", 160, 56, (c, h) => Pill(c, h, Blue, 2), border: [28, 26, 28, 26]);
        Add(l, Pass, "tex_day_login_green_title", 160, 56, (c, h) => Pill(c, h, Green, 2), border: [28, 26, 28, 26]);
        Add(l, Pass, "tex_day_login_done", 96, 96, (c, h) => { using var p = Circle(50, 50, 40); Blob(c, p, Green, 3); Check(c, SKColors.White); });
    }

    /// <summary>
    /// richness 1 to 3 selects the colour, and the extras build up: a glow from 2 and two glints at
    /// 3. Values other than 1 and 2 take the last colour.
    /// </summary>
    private static void Chest(SKCanvas c, int richness)
    {
        var wood = richness switch { 1 => Hex("C98A4B"), 2 => Hex("5AA7F0"), _ => Hex("A66BF5") };
        if (richness >= 2)
        {
            // Alpha is 60 per step: 120 for 2 and 180 for 3. The byte has room up to richness 4; 5
            // would make 300 and wrap to 44.
            using var g = Radial(new SKPoint(50, 46), 50, Hex("FFE066").WithAlpha((byte)(richness * 60)), Hex("FFE066").WithAlpha(0));
            c.DrawCircle(50, 46, 50, g);
        }
        using var body = RoundRect(14, 48, 72, 40, 8); Blob(c, body, wood, 2.5f);
        using var lid = new SKPath();
        lid.AddRoundRect(new SKRoundRect(new SKRect(12, 26, 88, 54), 14, 14));
        Blob(c, lid, Lighter(wood, 0.12f), 2.5f);
        using var band = Fill(Gold);
        c.DrawRect(12, 50, 76, 6, band); c.DrawRect(24, 26, 7, 62, band); c.DrawRect(69, 26, 7, 62, band);
        using var latch = RoundRect(43, 46, 14, 16, 4); Blob(c, latch, Gold, 2, shadow: false);
        if (richness == 3) { Glint(c, 20, 20, 9); Glint(c, 82, 26, 7); }
    }

    private static void HomeBackgrounds(List<SpriteDef> l)
    {
        foreach (var (name, top, bottom, hill) in new[]
        {
            ("home_bg_normal", Hex("BFE3FF"), Hex("F3F9FF"), Hex("9FDC8C")),
            ("home_bg_hard", Hex("D9C2FF"), Hex("F8F0FF"), Hex("C49BEA")),
            ("home_bg_event", Hex("B6F0E4"), Hex("F1FFFB"), Hex("7FD9B8")),
        })
        {
            var (t, b, hl) = (top, bottom, hill);
            // The seed comes from the name's length: 14, 12 and 13 characters give 434, 372 and
            // 403, so each background has its own scatter and keeps it between runs. Renaming a
            // sprite to another length changes its picture, and two names of equal length would
            // share one layout.
            Add(l, Home, name, 540, 960, (c, h) => Landscape(c, h, t, b, hl, (uint)name.Length * 31u, numbers: true));
        }
        // App icons of our other games, for the more-games window.
        Add(l, Home, "home_game_sudoku", 160, 160, (c, h) => AppIcon(c, Blue, () =>
        {
            using var grid = Stroke(SKColors.White.WithAlpha(230), 2.2f);
            // The frame is 56 units wide, so a third is about 18.7 and the inner lines fall near
            // 40.7 and 59.4. The digits sit at 31.3, 50 and 68.7, the centres of the diagonal
            // cells.
            for (int i = 1; i < 3; i++) { c.DrawLine(22 + i * 18.7f, 22, 22 + i * 18.7f, 78, grid); c.DrawLine(22, 22 + i * 18.7f, 78, 22 + i * 18.7f, grid); }
            using var frame = RoundRect(22, 22, 56, 56, 6);
            c.DrawPath(frame, grid);
            Digits.Draw(c, "7", 31.3f, 31.3f, 13, Yellow, shadow: false);
            Digits.Draw(c, "3", 50, 50, 13, SKColors.White, shadow: false);
            Digits.Draw(c, "9", 68.7f, 68.7f, 13, Pink, shadow: false);
        }));
        Add(l, Home, "home_game_blocks", 160, 160, (c, h) => AppIcon(c, Purple, () =>
        {
            // Each y is a block's bottom edge, hence y - 16 for its top. Blocks are 16 wide on an
            // 18 unit grid, which leaves gaps of 2.
            foreach (var (x, y, col) in new[] { (24f, 52f, Orange), (42f, 52f, Orange), (60f, 52f, Orange), (42f, 34f, Orange),
                                                   (24f, 70f, Green), (42f, 70f, Yellow), (60f, 70f, Blue), (60f, 34f, Pink) })
            {
                using var b = RoundRect(x, y - 16, 16, 16, 4);
                Blob(c, b, col, 1.2f, shadow: false);
            }
        }));
        Add(l, Home, "home_game_words", 160, 160, (c, h) => AppIcon(c, Green, () =>
        {
            foreach (var (x, y, rot) in new[] { (20f, 30f, -8f), (40f, 44f, 4f), (60f, 30f, -4f) })
            {
                c.Save(); c.RotateDegrees(rot, x + 10, y + 10);
                using var tile = RoundRect(x, y, 22, 24, 5);
                Blob(c, tile, Cream, 1.2f);
                c.Restore();
            }
            // The letters are drawn after the tiles' rotations are undone, in plain sprite
            // coordinates, so moving a tile means moving its strokes by hand.
            using var pen = Stroke(Hex("5B4A78"), 2.6f);
            c.DrawLine(26, 48, 31, 34, pen); c.DrawLine(31, 34, 36, 48, pen); c.DrawLine(28, 43, 34, 43, pen);
            c.DrawLine(47, 50, 47, 62, pen); c.DrawArc(new SKRect(43, 50, 53, 57), -90, 180, false, pen); c.DrawArc(new SKRect(43, 56, 54, 63), -90, 180, false, pen);
            c.DrawArc(new SKRect(64, 34, 76, 48), 40, 280, false, pen);
        }));
        Add(l, Home, "home_game_solitaire", 160, 160, (c, h) => AppIcon(c, Red, () =>
        {
            foreach (var (x, rot) in new[] { (28f, -12f), (44f, 10f) })
            {
                c.Save(); c.RotateDegrees(rot, x + 14, 60);
                using var card = RoundRect(x, 26, 30, 44, 5);
                Blob(c, card, Cream, 1.2f);
                c.Restore();
            }
            using var heart = Heart(60, 48, 16);
            Blob(c, heart, Red, 1f, shadow: false);
        }));
        // The home screen's level card: white glass the screen tints with the game type's colour.
        Add(l, Home, "home_card", 160, 160, (c, h) =>
        {
            using var p = RoundRect(4, 4, 92, h - 10, 22);
            Shadowed(c, () =>
            {
                using var f = Vertical(p.Bounds, SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(120));
                c.DrawPath(p, f);
            }, 2f, 2.5f, 40);
            using var rim = Stroke(SKColors.White.WithAlpha(235), 2.2f);
            c.DrawPath(p, rim);
            // The inner line keeps 4 units from the outer on all sides: x 8 to 92 inside 4 to 96,
            // and its bottom at h - 10 against h - 6. The radius drops by the same 4, from 22 to
            // 18, which keeps the corners parallel.
            using var inner = RoundRect(8, 8, 84, h - 18, 18);
            using var hl = Stroke(SKColors.White.WithAlpha(90), 1.2f);
            c.DrawPath(inner, hl);
        }, border: [60, 60, 60, 60]);
    }

    /// <summary>A rounded app-icon tile in a colour with a gloss, and its picture on top.</summary>
    private static void AppIcon(SKCanvas c, SKColor colour, Action picture)
    {
        using var tile = RoundRect(6, 6, 88, 88, 22);
        Blob(c, tile, colour, 2.5f);
        // The picture runs with neither clip nor Save around it, so it has to stay within the tile
        // and restore whatever transform it sets.
        picture();
    }

    /// <summary>A soft sky with bokeh circles and rolling hills; used for home backgrounds and the adventure maps.</summary>
    internal static void Landscape(SKCanvas c, float h, SKColor top, SKColor bottom, SKColor hill, uint seed, bool path = false, bool numbers = false)
    {
        using var sky = Vertical(new SKRect(0, 0, 100, h), top, bottom);
        c.DrawRect(0, 0, 100, h, sky);
        // One generator feeds the random choices below in order: circles, hills, number bubbles,
        // then trees and flowers. Turning numbers on therefore leaves the sky and hills as they
        // are but shifts the trees and flowers.
        var rnd = new Rand(seed);
        for (int i = 0; i < 14; i++)
        {
            using var f = Fill(SKColors.White.WithAlpha((byte)rnd.Next(30, 80)));
            c.DrawCircle(rnd.Next(0, 100), rnd.Next(0, h * 0.6f), rnd.Next(2, 9), f);
        }
        // Two clouds.
        float cloudScale = Math.Min(1f, h / 120f);
        foreach (var (x, y, s) in new[] { (24f, h * 0.16f, 0.32f), (74f, h * 0.28f, 0.24f) })
        {
            c.Save(); c.Translate(x, y); c.Scale(s * cloudScale); c.Translate(-50, -50);
            using var cloud = CloudPath(50, 50, 100);
            using var cf = Fill(SKColors.White.WithAlpha(210)); c.DrawPath(cloud, cf);
            c.Restore();
        }
        for (int k = 0; k < 3; k++)
        {
            // Three soft rolling hills, each a single smooth curve with its own swell.
            float baseY = h * (0.64f + k * 0.11f);
            float amp = h * 0.05f;
            // Hills are painted from far to near: their lines sit at 0.64, 0.75 and 0.86 of h, and
            // the colour moves from the lightened tone to the plain one as k / 2f goes 0, 0.5, 1.
            var col = Mix(Lighter(hill, 0.45f), hill, k / 2f);
            using var ridge = new SKPath();
            // The curve starts at x -1 and ends at 101, past both edges, so neither the
            // antialiased side of the fill nor the end of the rim shows.
            ridge.MoveTo(-1, baseY + rnd.Next(-1, 1) * amp);
            ridge.CubicTo(30, baseY - rnd.Next(0.4f, 1.2f) * amp, 60, baseY + rnd.Next(0.2f, 1f) * amp, 101, baseY - rnd.Next(0, 1) * amp);
            // The copy is closed below the picture for the fill, while ridge stays open so that
            // the white rim follows just the crest.
            using var p = new SKPath(ridge);
            p.LineTo(101, h + 1); p.LineTo(-1, h + 1); p.Close();
            using var f = Vertical(p.Bounds, Lighter(col, 0.12f), col);
            c.DrawPath(p, f);
            using var rim = Stroke(SKColors.White.WithAlpha(80), 0.6f);
            c.DrawPath(ridge, rim);
        }
        if (numbers)
        {
            // Floating number bubbles, the game's own motif.
            for (int i = 0; i < 9; i++)
            {
                // Remainder and integer division lay nine bubbles on a 3 by 3 grid: columns at 10,
                // 50 and 90, rows at 0.12, 0.28 and 0.44 of h, each nudged by the generator.
                float x = 10 + (i % 3) * 40 + rnd.Next(-8, 8), y = h * (0.12f + (i / 3) * 0.16f) + rnd.Next(-4, 4);
                float r = rnd.Next(4.5f, 7.5f);
                using var b = Fill(SKColors.White.WithAlpha(150));
                c.DrawCircle(x, y, r, b);
                using var ring = Stroke(SKColors.White.WithAlpha(220), 0.5f);
                c.DrawCircle(x, y, r, ring);
                // Stepping by 4 modulo 9 visits each digit once, as 4 and 9 share no factor: 1, 5,
                // 9, 4, 8, 3, 7, 2, 6.
                int n = 1 + (i * 4) % 9;
                Digits.Draw(c, n.ToString(), x, y, r * 1.15f, NumberColour(n).WithAlpha(200), 0.0f, shadow: false);
            }
        }
        if (path)
        {
            using var road = Stroke(Hex("FFF1D0"), h * 0.05f);
            using var rp = new SKPath();
            rp.MoveTo(-5, h * 0.9f); rp.CubicTo(30, h * 0.55f, 60, h * 1.05f, 105, h * 0.66f);
            c.DrawPath(rp, road);
            using var edge = Stroke(Hex("E9C98F"), h * 0.008f);
            // Drawn along the same path as the road, so the dashes of 3 on and 3 off run down its
            // middle.
            edge.PathEffect = SKPathEffect.CreateDash([3, 3], 0);
            c.DrawPath(rp, edge);
            // Flowers and trees dotted along.
            for (int i = 0; i < 6; i++)
            {
                // Trees stand on the far hill, behind the road.
                float x = 8 + i * 16 + rnd.Next(-4, 4), y = h * 0.72f + rnd.Next(-1, 1);
                // t scales the whole tree about its foot at y: the trunk reaches 4t up, and the
                // crown, centred 6t up with radius 4.2t, hangs down to 1.8t and covers the trunk's
                // upper part.
                float t = rnd.Next(0.55f, 0.8f);
                using var trunk = Fill(Wood); c.DrawRect(x - 0.6f * t, y - 4 * t, 1.2f * t, 4.5f * t, trunk);
                using var crown = Circle(x, y - 6 * t, 4.2f * t); Blob(c, crown, Mix(Leaf, hill, 0.3f), 0.35f, shadow: false);
            }
            for (int i = 0; i < 10; i++)
            {
                float x = rnd.Next(2, 98), y = rnd.Next(h * 0.75f, h * 0.98f);
                using var fl = Fill(i % 2 == 0 ? Pink : Yellow); c.DrawCircle(x, y, 0.9f, fl);
            }
        }
    }
}
