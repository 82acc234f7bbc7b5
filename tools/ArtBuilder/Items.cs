using SkiaSharp;
using static Tallyburst.Tools.ArtBuilder.Paint;

namespace Tallyburst.Tools.ArtBuilder;

internal static partial class Catalogue
{
    private static void Items(List<SpriteDef> l)
    {
        Add(l, Common, "tex_hint", 128, 128, (c, h) => Bulb(c));
        Add(l, Common, "tex_undo", 128, 128, (c, h) => UndoArrow(c));
        Add(l, Common, "tex_swap", 128, 128, (c, h) => SwapArrows(c, 50, 50, 38, Orange));
        Add(l, Common, "tex_hammer", 128, 128, (c, h) => Hammer(c, 50, 50, 1f));
        Add(l, Common, "tex_hammer_flag", 160, 160, (c, h) => Hammer(c, 50, 50, 1f), pivot: (0.3f, 0.2f));
        Add(l, Common, "tex_tool_bg", 140, 140, (c, h) =>
        {
            using var p = Circle(50, 50, 44);
            Blob(c, p, Hex("FFFFFF"), 2f);
            using var ring = Stroke(Hex("D7DDF2"), 4);
            c.DrawCircle(50, 50, 40, ring);
        });
        Add(l, Common, "tex_tool_badge_count", 56, 56, (c, h) => { using var p = Circle(50, 50, 42); Blob(c, p, Red, 3); });
        Add(l, Common, "tex_tool_badge_free", 96, 48, (c, h) => { using var p = RoundRect(4, 6, 92, h - 14, (h - 14) / 2); Blob(c, p, Green, 2.5f); });
        Add(l, Common, "tex_tool_badge_add", 56, 56, (c, h) =>
        {
            using var p = Circle(50, 50, 42); Blob(c, p, Green, 3);
            using var s = Stroke(SKColors.White, 14);
            c.DrawLine(50, 28, 50, 72, s); c.DrawLine(28, 50, 72, 50, s);
        });
        Add(l, Common, "tex_coin_icon", 96, 96, (c, h) => Coin(c, 50, 50, 42));
        Add(l, Common, "tex_heart", 96, 96, (c, h) => { using var p = Heart(50, 54, 92); Blob(c, p, Hex("FF5A78"), 3); Glint(c, 32, 34, 8); });
        Add(l, Common, "tex_heart_empty", 96, 96, (c, h) => { using var p = Heart(50, 54, 92); Blob(c, p, Hex("D9D3E6"), 3, gloss: false); });
        Add(l, Common, "tex_heart_infinite", 96, 96, (c, h) =>
        {
            using var p = Heart(50, 54, 92); Blob(c, p, Hex("FF5A78"), 3);
            using var s = Stroke(SKColors.White, 7);
            using var inf = new SKPath();
            inf.MoveTo(50, 48); inf.CubicTo(40, 36, 26, 44, 30, 52); inf.CubicTo(34, 60, 44, 56, 50, 48);
            inf.CubicTo(56, 40, 66, 36, 70, 44); inf.CubicTo(74, 56, 60, 60, 50, 48);
            c.DrawPath(inf, s);
        });
        Add(l, Common, "tex_box", 128, 128, (c, h) => GiftBox(c, Purple, Gold));
        Add(l, Common, "tex_pack", 128, 128, (c, h) => Pack(c));
        Add(l, Common, "tex_task_points", 96, 96, (c, h) => TaskPoint(c));
        Add(l, Common, "tex_piggy_bank", 160, 160, (c, h) => Piggy(c, 0));
        Add(l, Common, "tex_pass", 128, 128, (c, h) => Ticket(c));
        Add(l, Common, "tex_hand", 128, 128, (c, h) => Hand(c, 0), pivot: (0.36f, 0.88f));
        Add(l, Common, "tex_lock", 80, 80, (c, h) => Lock(c));
    }

    private static void Bulb(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(50, 42), 48, Hex("FFF3A0").WithAlpha(160), Hex("FFF3A0").WithAlpha(0));
        c.DrawCircle(50, 42, 48, glow);
        using var bulb = new SKPath();
        bulb.MoveTo(36, 66); bulb.CubicTo(12, 48, 22, 10, 50, 10); bulb.CubicTo(78, 10, 88, 48, 64, 66); bulb.Close();
        Blob(c, bulb, Hex("FFD94A"), 3);
        using var fil = Stroke(Hex("F29A1E"), 3);
        using var f = new SKPath(); f.MoveTo(42, 60); f.LineTo(46, 44); f.LineTo(50, 52); f.LineTo(54, 44); f.LineTo(58, 60);
        c.DrawPath(f, fil);
        using var b1 = RoundRect(36, 66, 28, 10, 4); Blob(c, b1, Hex("A7B3CF"), 2, shadow: false);
        using var b2 = RoundRect(39, 76, 22, 9, 4); Blob(c, b2, Hex("8E9AB8"), 2, shadow: false);
        using var tip = Fill(Hex("6E7894"));
        c.DrawRoundRect(44, 85, 12, 6, 3, 3, tip);
        Glint(c, 34, 28, 8);
    }

    private static void UndoArrow(SKCanvas c)
    {
        var col = Hex("3FA2F5");
        Shadowed(c, () =>
        {
            using var arc = new SKPath();
            arc.AddArc(new SKRect(22, 22, 82, 82), 200, 250);
            using var s = Stroke(col, 16);
            s.StrokeCap = SKStrokeCap.Round;
            c.DrawPath(arc, s);
            using var hl = Stroke(Lighter(col, 0.45f), 5);
            c.DrawPath(arc, hl);
            using var head = Poly(6, 44, 40, 38, 20, 68);
            using var hf = Fill(col);
            c.DrawPath(head, hf);
        });
    }

    internal static void Hammer(SKCanvas c, float cx, float cy, float s)
    {
        c.Save();
        c.Translate(cx, cy); c.Scale(s); c.RotateDegrees(-35); c.Translate(-50, -50);
        using var handle = RoundRect(44, 38, 12, 56, 6);
        Blob(c, handle, Wood, 2.5f);
        using var head = RoundRect(18, 14, 64, 30, 10);
        Blob(c, head, Hex("8C97B5"), 2.5f);
        using var cap = RoundRect(14, 12, 12, 34, 5); Blob(c, cap, Hex("FF7A5C"), 2, shadow: false);
        using var cap2 = RoundRect(74, 12, 12, 34, 5); Blob(c, cap2, Hex("FF7A5C"), 2, shadow: false);
        c.Restore();
    }

    internal static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        using var edge = Circle(cx, cy + r * 0.06f, r);
        Blob(c, edge, Hex("F2A516"), r * 0.05f, gloss: false);
        using var face = Circle(cx, cy, r * 0.86f);
        using var ff = Vertical(face.Bounds, Hex("FFE680"), Hex("FFC21E"));
        c.DrawPath(face, ff);
        using var ring = Stroke(Hex("F7B52A"), r * 0.08f);
        c.DrawCircle(cx, cy, r * 0.68f, ring);
        using var star = SoftStar(cx, cy + r * 0.02f, r * 0.44f, r * 0.22f);
        using var sf = Fill(Hex("FFF6C8"));
        c.DrawPath(star, sf);
        using var ss = Stroke(Hex("E89A10"), r * 0.05f);
        c.DrawPath(star, ss);
        Glint(c, cx - r * 0.45f, cy - r * 0.45f, r * 0.22f);
    }

    internal static void GiftBox(SKCanvas c, SKColor box, SKColor ribbon)
    {
        using var body = RoundRect(16, 44, 68, 46, 8); Blob(c, body, box, 2.5f);
        using var lid = RoundRect(10, 32, 80, 18, 7); Blob(c, lid, Lighter(box, 0.12f), 2.5f);
        using var rb = Fill(ribbon);
        c.DrawRect(44, 32, 12, 58, rb);
        using var bowL = Oval(38, 26, 12, 8); Blob(c, bowL, ribbon, 2, shadow: false);
        using var bowR = Oval(62, 26, 12, 8); Blob(c, bowR, ribbon, 2, shadow: false);
        using var knot = Circle(50, 28, 6); Blob(c, knot, Darker(ribbon, 0.1f), 2, shadow: false);
    }

    private static void Pack(SKCanvas c)
    {
        using var bag = new SKPath();
        bag.MoveTo(30, 30); bag.CubicTo(8, 50, 10, 92, 50, 92); bag.CubicTo(90, 92, 92, 50, 70, 30); bag.Close();
        Blob(c, bag, Hex("5AA7F0"), 2.5f);
        using var neck = RoundRect(30, 22, 40, 12, 6); Blob(c, neck, Gold, 2, shadow: false);
        using var top = new SKPath();
        top.MoveTo(34, 22); top.CubicTo(30, 8, 44, 12, 50, 18); top.CubicTo(56, 12, 70, 8, 66, 22); top.Close();
        Blob(c, top, Hex("5AA7F0"), 2, shadow: false);
        Coin(c, 50, 62, 16);
    }

    private static void TaskPoint(SKCanvas c)
    {
        using var medal = Circle(50, 50, 42);
        Blob(c, medal, Hex("5EC8F2"), 3);
        using var inner = Fill(SKColors.White.WithAlpha(70));
        c.DrawCircle(50, 50, 32, inner);
        using var star = SoftStar(50, 52, 26, 12);
        Blob(c, star, Gold, 2, shadow: false);
    }

    internal static void Piggy(SKCanvas c, int pose)
    {
        // pose 0 idle, 1 squashed hop, 2 cracked, 3 broken halves.
        var pink = Hex("FF9EBB");
        c.Save();
        if (pose == 1) { c.Translate(50, 80); c.Scale(1.06f, 0.92f); c.Translate(-50, -80); }
        if (pose == 3)
        {
            // Broken in two along a jagged crack, coins spilling between the halves.
            c.Save(); c.Translate(50, 62); c.Scale(0.8f); c.Translate(-50, -62);
            using var crackLeft = Poly(0, 0, 52, 0, 46, 30, 56, 44, 46, 60, 54, 74, 48, 100, 0, 100);
            using var crackRight = Poly(100, 0, 52, 0, 46, 30, 56, 44, 46, 60, 54, 74, 48, 100, 100, 100);
            c.Save(); c.Translate(-7, 3); c.RotateDegrees(-10, 30, 85); c.ClipPath(crackLeft, antialias: true); PiggyBody(c, pink); c.Restore();
            c.Save(); c.Translate(7, 3); c.RotateDegrees(10, 70, 85); c.ClipPath(crackRight, antialias: true); PiggyBody(c, pink); c.Restore();
            c.Restore();
            Coin(c, 50, 70, 11); Coin(c, 40, 82, 8); Coin(c, 61, 84, 8); Coin(c, 50, 90, 7);
            Glint(c, 36, 50, 6); Glint(c, 66, 44, 5);
        }
        else PiggyBody(c, pink);
        if (pose == 2)
        {
            using var crack = Stroke(Hex("B55B7A"), 2.5f);
            using var p = new SKPath(); p.MoveTo(50, 30); p.LineTo(45, 44); p.LineTo(55, 52); p.LineTo(47, 64); p.LineTo(53, 74);
            c.DrawPath(p, crack);
        }
        c.Restore();
    }

    private static void PiggyBody(SKCanvas c, SKColor pink)
    {
        using var legs = Fill(Darker(pink, 0.1f));
        c.DrawRoundRect(24, 72, 12, 16, 5, 5, legs); c.DrawRoundRect(64, 72, 12, 16, 5, 5, legs);
        using var body = Oval(50, 56, 40, 30);
        Blob(c, body, pink, 2.5f);
        using var ear = Poly(28, 34, 34, 18, 44, 30);
        Blob(c, ear, Darker(pink, 0.05f), 2, shadow: false);
        using var slot = Fill(Hex("B55B7A"));
        c.DrawRoundRect(42, 30, 16, 4, 2, 2, slot);
        using var snout = Oval(82, 58, 9, 11);
        Blob(c, snout, Lighter(pink, 0.2f), 2, shadow: false);
        using var nost = Fill(Hex("B55B7A"));
        c.DrawCircle(80, 55, 1.8f, nost); c.DrawCircle(80, 61, 1.8f, nost);
        using var eye = Fill(Hex("3A3350"));
        c.DrawCircle(66, 46, 3.5f, eye);
        using var cheek = Fill(Hex("FF6F9A").WithAlpha(110));
        c.DrawCircle(68, 62, 5, cheek);
        using var tail = Stroke(Darker(pink, 0.1f), 3);
        using var t = new SKPath(); t.MoveTo(11, 52); t.CubicTo(2, 44, 12, 38, 8, 48);
        c.DrawPath(t, tail);
    }

    private static void Ticket(SKCanvas c)
    {
        using var t = new SKPath();
        t.AddRoundRect(new SKRect(8, 24, 92, 76), 10, 10);
        using var notchL = Circle(8, 50, 9);
        using var notchR = Circle(92, 50, 9);
        using var a = t.Op(notchL, SKPathOp.Difference);
        using var b = a.Op(notchR, SKPathOp.Difference);
        Blob(c, b, Gold, 2.5f);
        using var dash = Stroke(Hex("E39B16"), 2);
        dash.PathEffect = SKPathEffect.CreateDash([4, 4], 0);
        c.DrawLine(68, 28, 68, 72, dash);
        using var crown = Poly(24, 62, 22, 38, 33, 48, 42, 34, 51, 48, 60, 38, 58, 62);
        Blob(c, crown, Hex("FFF1B8"), 2, shadow: false);
        using var st = SoftStar(80, 50, 8, 4);
        using var sf = Fill(SKColors.White);
        c.DrawPath(st, sf);
    }

    internal static void Hand(SKCanvas c, int pose)
    {
        // A friendly pointing hand, fingertip near the top-left; pose 1 is the press.
        c.Save();
        if (pose == 1) { c.Translate(36, 12); c.Scale(0.92f); c.Translate(-36, -12); }
        var skin = Hex("FFD9B8");
        using var hand = new SKPath();
        hand.MoveTo(28, 14); hand.CubicTo(28, 4, 44, 4, 44, 14); hand.LineTo(44, 42);
        hand.CubicTo(48, 36, 58, 38, 58, 44); hand.CubicTo(62, 38, 72, 40, 72, 48);
        hand.CubicTo(76, 44, 86, 46, 86, 54); hand.LineTo(86, 72);
        hand.CubicTo(86, 90, 72, 98, 56, 98); hand.LineTo(48, 98);
        hand.CubicTo(36, 98, 28, 90, 22, 80); hand.LineTo(10, 60);
        hand.CubicTo(6, 52, 16, 46, 22, 54); hand.LineTo(28, 62); hand.Close();
        Blob(c, hand, skin, 3);
        using var crease = Stroke(Hex("E0A98A"), 2.2f);
        c.DrawLine(58, 46, 58, 58, crease); c.DrawLine(72, 50, 72, 60, crease);
        using var cuff = RoundRect(42, 90, 40, 10, 4);
        Blob(c, cuff, Hex("5AA7F0"), 2, shadow: false);
        c.Restore();
    }

    private static void Lock(SKCanvas c)
    {
        using var shackle = Stroke(Hex("8C97B5"), 9);
        using var s = new SKPath(); s.AddArc(new SKRect(30, 14, 70, 56), 180, 180); s.LineTo(70, 46); s.MoveTo(30, 35); s.LineTo(30, 46);
        c.DrawPath(s, shackle);
        using var body = RoundRect(20, 42, 60, 46, 10);
        Blob(c, body, Gold, 2.5f);
        using var hole = Fill(Hex("B27A16"));
        c.DrawCircle(50, 60, 6, hole); c.DrawRect(47, 62, 6, 12, hole);
    }
}
