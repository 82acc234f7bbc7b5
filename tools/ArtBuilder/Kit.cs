using SkiaSharp;
using static Tallyburst.Tools.ArtBuilder.Paint;

namespace Tallyburst.Tools.ArtBuilder;

internal static partial class Catalogue
{
    private static readonly (string Type, SKColor Main)[] GameTypes =
        [("", Hex("4C8DF0")), ("hard", Hex("A35BE8")), ("advanture", Hex("2CC2A8"))];

    private static void Hud(List<SpriteDef> l)
    {
        foreach (var (type, main) in GameTypes)
        {
            var m = main;
            string title = type == "" ? "tex_game_title_bg" : $"tex_game_title_{type}_bg";
            string score = $"tex_score_{(type == "" ? "normal" : type)}_bg";
            string target = $"tex_target_{(type == "" ? "normal" : type)}_bg";
            Add(l, Common, title, 96, 96, (c, h) =>
            {
                using var p = RoundRect(3, 2, 94, 92, 30);
                Shadowed(c, () =>
                {
                    using var f = Vertical(p.Bounds, Lighter(m, 0.2f), m);
                    c.DrawPath(p, f);
                    using var s = Stroke(SKColors.White.WithAlpha(150), 3);
                    using var inner = RoundRect(7, 6, 86, 84, 26);
                    c.DrawPath(inner, s);
                });
            }, border: [36, 36, 36, 36]);
            Add(l, Common, score, 72, 48, (c, h) =>
            {
                using var p = RoundRect(3, 3, 94, h - 6, (h - 6) / 2);
                using var f = Vertical(p.Bounds, Darker(m, 0.25f).WithAlpha(200), Darker(m, 0.15f).WithAlpha(200));
                c.DrawPath(p, f);
                using var s = Stroke(SKColors.White.WithAlpha(110), 3);
                c.DrawPath(p, s);
            }, border: [24, 22, 24, 22]);
            Add(l, Common, target, 96, 96, (c, h) =>
            {
                using var p = RoundRect(3, 3, 94, 90, 26);
                Shadowed(c, () =>
                {
                    using var f = Vertical(p.Bounds, SKColors.White, Mix(SKColors.White, m, 0.15f));
                    c.DrawPath(p, f);
                    using var s = Stroke(Mix(SKColors.White, m, 0.5f), 3);
                    c.DrawPath(p, s);
                });
            }, border: [34, 34, 34, 34]);
        }
        Add(l, Common, "tex_green", 200, 100, (c, h) => Pill(c, h, Green), border: [50, 40, 50, 40]);
        Add(l, Common, "tex_orange", 200, 100, (c, h) => Pill(c, h, Orange), border: [50, 40, 50, 40]);
        Add(l, Others, "tex_middle_bg", 400, 160, (c, h) => MiddleBand(c, h, Purple, Gold));
        Add(l, Others, "tex_middle_bg_hard", 400, 160, (c, h) => MiddleBand(c, h, Hex("C14BE0"), Hex("FF8FD0")));
    }

    private static void Pill(SKCanvas c, float h, SKColor colour, float inset = 4)
    {
        using var p = RoundRect(inset, inset, 100 - 2 * inset, h - 2 * inset - 3, (h - 2 * inset - 3) / 2);
        Shadowed(c, () =>
        {
            using var lower = RoundRect(inset, inset + 3, 100 - 2 * inset, h - 2 * inset - 3, (h - 2 * inset - 3) / 2);
            using var lf = Fill(Darker(colour, 0.3f));
            c.DrawPath(lower, lf);
            using var f = Vertical(p.Bounds, Lighter(colour, 0.3f), colour);
            c.DrawPath(p, f);
            c.Save(); c.ClipPath(p, antialias: true);
            var b = p.Bounds;
            using var gloss = Vertical(new SKRect(b.Left, b.Top, b.Right, b.MidY), SKColors.White.WithAlpha(110), SKColors.White.WithAlpha(15));
            c.DrawRoundRect(b.Left + 3, b.Top + 2, b.Width - 6, b.Height * 0.45f, b.Height * 0.22f, b.Height * 0.22f, gloss);
            c.Restore();
        }, 2.5f, 2, 60);
    }

    private static void MiddleBand(SKCanvas c, float h, SKColor colour, SKColor accent)
    {
        using var ribbon = new SKPath();
        ribbon.MoveTo(2, 8); ribbon.LineTo(98, 8); ribbon.LineTo(92, 20); ribbon.LineTo(98, 32); ribbon.LineTo(2, 32); ribbon.LineTo(8, 20); ribbon.Close();
        Blob(c, ribbon, colour, 0.8f);
        using var line = Stroke(SKColors.White.WithAlpha(120), 0.6f);
        line.PathEffect = SKPathEffect.CreateDash([2, 1.5f], 0);
        c.DrawLine(10, 11, 90, 11, line); c.DrawLine(10, 29, 90, 29, line);
        foreach (var x in new[] { 14f, 86f }) { using var s = SoftStar(x, 20, 5, 2.4f); Blob(c, s, accent, 0.5f, shadow: false); }
    }

    private static readonly (string Name, SKColor Colour)[] ButtonColours =
        [("green", Green), ("blue", Blue), ("orange", Orange), ("purple", Purple), ("red", Red), ("yellow", Yellow), ("grey", Hex("B4B8C8"))];

    private static void UiKit(List<SpriteDef> l)
    {
        Add(l, Others, "ui_panel", 96, 96, (c, h) =>
        {
            using var p = RoundRect(6, 4, 88, 86, 28);
            Shadowed(c, () => { using var f = Vertical(p.Bounds, SKColors.White, Cream); c.DrawPath(p, f); }, 3, 3, 55);
        }, border: [40, 40, 40, 40]);
        Add(l, Others, "ui_panel_inner", 64, 64, (c, h) =>
        {
            using var p = RoundRect(3, 3, 94, 94, 28);
            using var f = Fill(Hex("F1ECFA"));
            c.DrawPath(p, f);
            using var s = Stroke(Hex("E1D8F2"), 3);
            c.DrawPath(p, s);
        }, border: [24, 24, 24, 24]);
        Add(l, Others, "ui_popup_frame", 160, 160, (c, h) =>
        {
            using var p = RoundRect(5, 4, 90, 90, 16);
            Shadowed(c, () =>
            {
                using var f = Vertical(p.Bounds, SKColors.White, Cream);
                c.DrawPath(p, f);
                using var s = Stroke(Hex("FFD27A"), 2.5f);
                c.DrawPath(p, s);
                using var s2 = Stroke(SKColors.White, 1.2f);
                using var inner = RoundRect(8, 7, 84, 84, 13);
                c.DrawPath(inner, s2);
            }, 2.5f, 2.5f, 70);
        }, border: [52, 52, 52, 52]);
        Add(l, Others, "ui_popup_header", 160, 96, (c, h) => Pill(c, h, Purple, 2), border: [48, 44, 48, 44]);
        foreach (var (name, colour) in ButtonColours)
        {
            var col = colour;
            Add(l, Others, $"ui_btn_{name}", 200, 100, (c, h) => Pill(c, h, col), border: [50, 44, 50, 44]);
            Add(l, Others, $"ui_btn_{name}_small", 120, 72, (c, h) => Pill(c, h, col, 5), border: [34, 32, 34, 32]);
        }
        Add(l, Others, "ui_btn_close", 88, 88, (c, h) =>
        {
            using var p = Circle(50, 48, 40); Blob(c, p, Red, 3);
            using var s = Stroke(SKColors.White, 11);
            c.DrawLine(35, 33, 65, 63, s); c.DrawLine(65, 33, 35, 63, s);
        });
        Add(l, Others, "ui_btn_round", 112, 112, (c, h) => { using var p = Circle(50, 48, 42); Blob(c, p, Blue, 3); });
        Add(l, Others, "ui_tab_on", 120, 80, (c, h) =>
        {
            using var p = RoundRect(3, 4, 94, h + 20, 18);
            using var f = Vertical(new SKRect(0, 4, 100, h), Lighter(Orange, 0.3f), Orange);
            c.DrawPath(p, f);
            using var s = Stroke(SKColors.White.WithAlpha(150), 2.5f);
            using var inner = RoundRect(7, 8, 86, h + 20, 14);
            c.DrawPath(inner, s);
        }, border: [28, 12, 28, 28]);
        Add(l, Others, "ui_tab_off", 120, 80, (c, h) =>
        {
            using var p = RoundRect(3, 10, 94, h + 20, 18);
            using var f = Vertical(new SKRect(0, 10, 100, h), Hex("EEE8F8"), Hex("D6CDEA"));
            c.DrawPath(p, f);
        }, border: [28, 12, 28, 28]);
        Add(l, Others, "ui_toggle_on", 136, 72, (c, h) => Toggle(c, h, Green));
        Add(l, Others, "ui_toggle_off", 136, 72, (c, h) => Toggle(c, h, Hex("C9C4D8")));
        Add(l, Others, "ui_toggle_knob", 64, 64, (c, h) => { using var p = Circle(50, 48, 42); Blob(c, p, SKColors.White, 2); });
        Add(l, Others, "ui_badge", 72, 48, (c, h) =>
        {
            using var p = RoundRect(4, 5, 92, h - 12, (h - 12) / 2);
            Blob(c, p, Red, 0, gloss: true);
            using var s = Stroke(SKColors.White, 5);
            c.DrawPath(p, s);
        }, border: [24, 20, 24, 20]);
        Add(l, Others, "ui_red_dot", 40, 40, (c, h) =>
        {
            using var p = Circle(50, 50, 40); Blob(c, p, Red, 0);
            using var s = Stroke(SKColors.White, 9); c.DrawCircle(50, 50, 38, s);
        });
        Add(l, Others, "ui_progress_bg", 96, 40, (c, h) =>
        {
            using var p = RoundRect(2, 4, 96, h - 8, (h - 8) / 2);
            using var f = Fill(Hex("5B4D85").WithAlpha(110));
            c.DrawPath(p, f);
            using var s = Stroke(SKColors.White.WithAlpha(180), 2.5f);
            c.DrawPath(p, s);
        }, border: [20, 18, 20, 18]);
        foreach (var (name, colour) in new[] { ("", Green), ("_gold", Gold), ("_blue", Blue), ("_pink", Pink) })
        {
            var col = colour;
            Add(l, Others, "ui_progress_fill" + name, 96, 40, (c, h) =>
            {
                using var p = RoundRect(4, 8, 92, h - 16, (h - 16) / 2);
                using var f = Vertical(p.Bounds, Lighter(col, 0.35f), col);
                c.DrawPath(p, f);
                using var g = Fill(SKColors.White.WithAlpha(90));
                c.DrawRoundRect(10, 10.5f, 80, (h - 16) * 0.3f, 3, 3, g);
            }, border: [18, 16, 18, 16]);
        }
        Add(l, Others, "ui_check", 80, 80, (c, h) => Check(c, Green));
        Add(l, Others, "ui_checkbox", 72, 72, (c, h) =>
        {
            using var p = RoundRect(8, 8, 84, 84, 18);
            using var f = Fill(SKColors.White); c.DrawPath(p, f);
            using var s = Stroke(Hex("C9C0E0"), 6); c.DrawPath(p, s);
        });
        foreach (var (name, angle) in new[] { ("right", 0f), ("down", 90f), ("left", 180f), ("up", 270f) })
        {
            float a = angle;
            Add(l, Others, "ui_arrow_" + name, 64, 64, (c, h) =>
            {
                c.RotateDegrees(a, 50, 50);
                using var p = new SKPath();
                p.MoveTo(22, 18); p.LineTo(82, 50); p.LineTo(22, 82); p.LineTo(34, 50); p.Close();
                using var effect = SKPathEffect.CreateCorner(8);
                using var rp = new SKPaint { PathEffect = effect };
                using var soft = new SKPath(); rp.GetFillPath(p, soft);
                Blob(c, soft, Orange, 3);
            });
        }
        Add(l, Others, "ui_mask", 8, 8, (c, h) => { using var f = Fill(SKColors.White); c.DrawRect(0, 0, 100, 100, f); }, border: [3, 3, 3, 3]);
        Add(l, Others, "ui_highlight_circle", 128, 128, (c, h) =>
        {
            using var ring = Stroke(Hex("FFE066"), 8); c.DrawCircle(50, 50, 42, ring);
            using var ring2 = Stroke(SKColors.White, 3); c.DrawCircle(50, 50, 42, ring2);
        });
        foreach (var (name, colour) in new[] { ("blue", Blue), ("purple", Purple), ("gold", Hex("FFB21E")), ("green", Green) })
        {
            var col = colour;
            Add(l, Others, "ui_banner_" + name, 240, 96, (c, h) => Banner(c, h, col), border: [70, 40, 70, 40]);
        }
        Add(l, Others, "ui_toast_bg", 96, 64, (c, h) =>
        {
            using var p = RoundRect(3, 3, 94, h - 6, (h - 6) / 2);
            using var f = Fill(Hex("3E3260").WithAlpha(215)); c.DrawPath(p, f);
        }, border: [30, 30, 30, 30]);
        Add(l, Others, "ui_tip_bubble", 128, 112, (c, h) =>
        {
            using var p = new SKPath();
            p.AddRoundRect(new SKRect(4, 4, 96, h - 20), 20, 20);
            using var tail = Poly(42, h - 21, 58, h - 21, 50, h - 6);
            using var all = p.Op(tail, SKPathOp.Union);
            Shadowed(c, () => { using var f = Fill(SKColors.White); c.DrawPath(all, f); using var s = Stroke(Hex("E1D8F2"), 2); c.DrawPath(all, s); });
        });
        Add(l, Others, "ui_dot_small", 24, 24, (c, h) => { using var f = Fill(SKColors.White.WithAlpha(200)); c.DrawCircle(50, 50, 36, f); });
        Add(l, Others, "ui_dot_big", 32, 32, (c, h) => { using var f = Fill(SKColors.White); c.DrawCircle(50, 50, 44, f); });
        Add(l, Others, "ui_divider", 64, 12, (c, h) => { using var f = Fill(Hex("E1D8F2")); c.DrawRoundRect(0, 2, 100, h - 4, 4, 4, f); }, border: [8, 0, 8, 0]);

        // Icons for the menus and buttons: white glyphs on coloured discs, readable at a glance.
        IconDisc(l, "icon_settings", Purple, c => Gear(c));
        IconDisc(l, "icon_help", Blue, c => Glyph(c, "?"));
        IconDisc(l, "icon_pause", Blue, c => { using var f = Fill(SKColors.White); c.DrawRoundRect(34, 30, 11, 40, 4, 4, f); c.DrawRoundRect(55, 30, 11, 40, 4, 4, f); });
        IconDisc(l, "icon_stage", Orange, c => { using var f = Fill(SKColors.White); for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) c.DrawRoundRect(30 + x * 22, 30 + y * 22, 18, 18, 5, 5, f); });
        IconDisc(l, "icon_more", Green, c => { using var f = Fill(SKColors.White); c.DrawCircle(32, 50, 7, f); c.DrawCircle(50, 50, 7, f); c.DrawCircle(68, 50, 7, f); });
        IconDisc(l, "icon_sound_on", Blue, c => Speaker(c, true));
        IconDisc(l, "icon_sound_off", Hex("B4B8C8"), c => Speaker(c, false));
        IconDisc(l, "icon_music_on", Purple, c => Note(c, true));
        IconDisc(l, "icon_music_off", Hex("B4B8C8"), c => Note(c, false));
        IconDisc(l, "icon_home", Orange, c =>
        {
            using var f = Fill(SKColors.White);
            using var roof = Poly(50, 24, 78, 50, 22, 50); c.DrawPath(roof, f);
            c.DrawRoundRect(30, 46, 40, 30, 4, 4, f);
            using var door = Fill(Orange); c.DrawRoundRect(44, 58, 12, 18, 3, 3, door);
        });
        IconDisc(l, "icon_retry", Green, c =>
        {
            using var s = Stroke(SKColors.White, 9);
            using var arc = new SKPath(); arc.AddArc(new SKRect(28, 28, 72, 72), -60, 290); c.DrawPath(arc, s);
            using var head = Poly(62, 18, 76, 38, 54, 40); using var f = Fill(SKColors.White); c.DrawPath(head, f);
        });
        IconDisc(l, "icon_play", Green, c => { using var f = Fill(SKColors.White); using var p = Poly(40, 28, 72, 50, 40, 72); c.DrawPath(p, f); });
        IconDisc(l, "icon_plus", Green, c => { using var s = Stroke(SKColors.White, 12); c.DrawLine(50, 30, 50, 70, s); c.DrawLine(30, 50, 70, 50, s); });
        IconDisc(l, "icon_shop", Pink, c =>
        {
            using var f = Fill(SKColors.White);
            using var bag = Poly(28, 40, 72, 40, 68, 76, 32, 76); c.DrawPath(bag, f);
            using var s = Stroke(SKColors.White, 5); using var hnd = new SKPath(); hnd.AddArc(new SKRect(38, 26, 62, 52), 180, 180); c.DrawPath(hnd, s);
        });
        IconDisc(l, "icon_video", Orange, c =>
        {
            using var f = Fill(SKColors.White); c.DrawRoundRect(24, 34, 38, 32, 6, 6, f);
            using var cam = Poly(62, 46, 78, 36, 78, 64, 62, 54); c.DrawPath(cam, f);
        });
        IconDisc(l, "icon_task", Hex("5EC8F2"), c =>
        {
            using var f = Fill(SKColors.White); c.DrawRoundRect(30, 24, 40, 52, 6, 6, f);
            using var s = Stroke(Hex("5EC8F2"), 4); c.DrawLine(38, 40, 62, 40, s); c.DrawLine(38, 52, 62, 52, s); c.DrawLine(38, 64, 54, 64, s);
        });
        IconDisc(l, "icon_offer", Red, c =>
        {
            using var f = Fill(SKColors.White); using var tag = Poly(30, 30, 56, 30, 74, 50, 56, 70, 30, 70); c.DrawPath(tag, f);
            using var hole = Fill(Red); c.DrawCircle(40, 50, 5, hole);
        });
        IconDisc(l, "icon_gift", Purple, c => { c.Save(); c.Translate(50, 50); c.Scale(0.62f); c.Translate(-50, -52); GiftBox(c, SKColors.White, Gold); c.Restore(); });
        IconDisc(l, "icon_mail", Blue, c =>
        {
            using var f = Fill(SKColors.White); c.DrawRoundRect(24, 32, 52, 36, 6, 6, f);
            using var s = Stroke(Blue, 4); using var v = new SKPath(); v.MoveTo(26, 36); v.LineTo(50, 54); v.LineTo(74, 36); c.DrawPath(v, s);
        });
        IconDisc(l, "icon_star", Gold, c => { using var p = SoftStar(50, 52, 26, 12); using var f = Fill(SKColors.White); c.DrawPath(p, f); });
        IconDisc(l, "icon_hard_mode", Hex("A35BE8"), c =>
        {
            using var f = Fill(SKColors.White);
            using var flame = new SKPath(); flame.MoveTo(50, 20); flame.CubicTo(74, 44, 74, 76, 50, 78); flame.CubicTo(26, 76, 28, 52, 40, 40); flame.CubicTo(42, 50, 46, 52, 50, 52); flame.CubicTo(48, 40, 46, 30, 50, 20); flame.Close();
            c.DrawPath(flame, f);
        });
    }

    private static void IconDisc(List<SpriteDef> l, string name, SKColor colour, Action<SKCanvas> glyph)
        => Add(l, Others, name, 112, 112, (c, h) =>
        {
            using var p = Circle(50, 48, 42);
            Blob(c, p, colour, 3);
            Shadowed(c, () => glyph(c), 2, 1, 50);
        });

    private static void Toggle(SKCanvas c, float h, SKColor colour)
    {
        using var p = RoundRect(4, 6, 92, h - 12, (h - 12) / 2);
        using var f = Vertical(p.Bounds, Darker(colour, 0.12f), Lighter(colour, 0.15f));
        c.DrawPath(p, f);
        using var s = Stroke(Darker(colour, 0.2f), 2);
        c.DrawPath(p, s);
    }

    internal static void Check(SKCanvas c, SKColor colour)
    {
        using var p = new SKPath();
        p.MoveTo(18, 52); p.LineTo(40, 74); p.LineTo(84, 26);
        using var o = Stroke(SKColors.White, 24); c.DrawPath(p, o);
        Shadowed(c, () => { using var s = Stroke(colour, 14); c.DrawPath(p, s); }, 2, 1, 50);
    }

    private static void Banner(SKCanvas c, float h, SKColor colour)
    {
        using var tailL = Poly(2, h * 0.3f, 20, h * 0.3f, 20, h * 0.85f, 2, h * 0.85f, 9, h * 0.57f);
        using var tailR = Poly(98, h * 0.3f, 80, h * 0.3f, 80, h * 0.85f, 98, h * 0.85f, 91, h * 0.57f);
        using var tf = Fill(Darker(colour, 0.25f));
        c.DrawPath(tailL, tf); c.DrawPath(tailR, tf);
        using var body = RoundRect(10, h * 0.12f, 80, h * 0.62f, 8);
        Blob(c, body, colour, 1.2f);
    }

    private static void Glyph(SKCanvas c, string text)
    {
        using var s = Stroke(SKColors.White, 10);
        using var q = new SKPath();
        q.MoveTo(36, 38); q.CubicTo(36, 20, 66, 20, 64, 38); q.CubicTo(62, 50, 50, 50, 50, 60);
        c.DrawPath(q, s);
        using var f = Fill(SKColors.White); c.DrawCircle(50, 74, 6, f);
    }

    private static void Gear(SKCanvas c)
    {
        using var f = Fill(SKColors.White);
        for (int i = 0; i < 8; i++) { c.Save(); c.RotateDegrees(i * 45, 50, 50); c.DrawRoundRect(44, 20, 12, 16, 3, 3, f); c.Restore(); }
        c.DrawCircle(50, 50, 22, f);
        using var hole = Fill(Purple); c.DrawCircle(50, 50, 9, hole);
    }

    private static void Speaker(SKCanvas c, bool on)
    {
        using var f = Fill(SKColors.White);
        using var p = Poly(24, 40, 36, 40, 52, 26, 52, 74, 36, 60, 24, 60); c.DrawPath(p, f);
        using var s = Stroke(SKColors.White, 5);
        if (on)
        {
            using var a1 = new SKPath(); a1.AddArc(new SKRect(50, 38, 66, 62), -60, 120); c.DrawPath(a1, s);
            using var a2 = new SKPath(); a2.AddArc(new SKRect(52, 28, 78, 72), -60, 120); c.DrawPath(a2, s);
        }
        else { c.DrawLine(60, 40, 76, 60, s); c.DrawLine(76, 40, 60, 60, s); }
    }

    private static void Note(SKCanvas c, bool on)
    {
        using var f = Fill(SKColors.White);
        c.DrawOval(38, 68, 10, 8, f); c.DrawOval(66, 62, 10, 8, f);
        using var s = Stroke(SKColors.White, 6);
        s.StrokeCap = SKStrokeCap.Butt;
        c.DrawLine(46, 68, 46, 28, s); c.DrawLine(74, 62, 74, 22, s);
        using var beam = Poly(43, 26, 77, 18, 77, 30, 43, 38); c.DrawPath(beam, f);
        if (!on) { using var x = Stroke(Hex("F45A5A"), 7); c.DrawLine(24, 24, 78, 78, x); }
    }
}
