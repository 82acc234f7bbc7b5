/*
 * Registers the sprites for the board pieces and draws each one as layered vector shapes with
 * SkiaSharp. Elements pairs a sprite name and size with a callback, and the callback passes the
 * colour, stage or pose to a drawing method such as Can, Shell or StoneMouse. Coordinates belong
 * to a space 100 units wide, whatever the sprite's size. Order is depth: a later call paints over
 * an earlier one. Scatter comes from a Rand created with a constant seed inside the drawing, so a
 * picture repeats exactly while the number and order of its draws stay the same.
 */
using SkiaSharp;
using static Tallyburst.Tools.ArtBuilder.Paint;

namespace Tallyburst.Tools.ArtBuilder;

internal static partial class Catalogue
{
    private static void Elements(List<SpriteDef> l)
    {
        Add(l, Common, "tex_grass", 120, 120, (c, h) => Grass(c));
        // A for variable is shared by all the lambdas that capture it, so k takes a copy per pass.
        // Capturing i itself would let a callback that runs after the loop see 4 instead of its
        // own layer count. The name is built at once, so i is right there.
        for (int i = 1; i <= 3; i++) { int k = i; Add(l, Common, "tex_ice_" + i, 120, 120, (c, h) => IceBlock(c, k)); }
        Add(l, Common, "tex_stone", 120, 120, (c, h) => Boulder(c));
        Add(l, Common, "tex_bubble", 120, 120, (c, h) => Bubble(c, 50, 50, 42));
        Add(l, Common, "tex_shell_open", 120, 120, (c, h) => Shell(c, 1f));
        Add(l, Common, "tex_shell_half", 120, 120, (c, h) => Shell(c, 0.5f));
        Add(l, Common, "tex_shell_closed", 120, 120, (c, h) => Shell(c, 0f));
        Add(l, Common, "tex_shell_mask", 120, 120, (c, h) =>
        {
            using var o = Oval(50, 58, 36, 26);
            using var f = Radial(new SKPoint(50, 50), 40, Hex("FFE4EE"), Hex("F7B6CF"));
            c.DrawPath(o, f);
        });
        foreach (var (name, colour) in new[] { ("yellow", Yellow), ("green", Leaf), ("blue", Blue) })
        {
            var col = colour; string n = name;
            Add(l, Common, $"tex_{n}_can", 120, 120, (c, h) => Can(c, col, 0, n));
            for (int f = 1; f <= 3; f++) { int fill = f; Add(l, Common, $"tex_{n}_can_fill_{f}", 120, 120, (c, h) => Can(c, col, fill, n)); }
        }
        Add(l, Common, "tex_sunflower_1", 120, 120, (c, h) => SunflowerLeaves(c));
        Add(l, Common, "tex_sunflower_2", 120, 120, (c, h) => SunflowerHead(c));
        // Translating to (50, 46), scaling and translating back shrinks the head about that point
        // rather than about the sprite's corner. The head's centre at y 44 lands on 46 - 2 × 0.8 =
        // 44.4, so the smaller flower still sits on top of its stem.
        Add(l, Common, "tex_sunflower_target", 120, 120, (c, h) => { SunflowerLeaves(c); c.Save(); c.Translate(50, 46); c.Scale(0.8f); c.Translate(-50, -46); SunflowerHead(c); c.Restore(); });
        Add(l, Common, "tex_ladybird_target", 120, 120, (c, h) => Ladybird(c, 50, 52, 40, 0, false));
        for (int i = 1; i <= 3; i++) { int k = i; Add(l, Common, "tex_ladybird_" + i, 120, 120, (c, h) => Ladybird(c, 50, 52, 38, k - 1, false)); }
        // A frozen bird with folded wings, the same drawing as tex_ladybirdice_1 below, so the two
        // have to change together to stay alike. IceShell comes second because it is translucent
        // and has to lie over the bird.
        Add(l, Common, "tex_ladybird_4", 120, 120, (c, h) => { Ladybird(c, 50, 52, 36, 0, true); IceShell(c); });
        for (int i = 1; i <= 3; i++) { int k = i; Add(l, Common, "tex_ladybirdice_" + i, 120, 120, (c, h) => { Ladybird(c, 50, 52, 36, k - 1, true); if (k == 1) IceShell(c); }); }
        Add(l, Common, "tex_ladybirdice_target", 120, 120, (c, h) => { Ladybird(c, 50, 52, 38, 0, true); IceShell(c); });
        Add(l, Common, "tex_ladybird_leaf", 120, 120, (c, h) => BigLeaf(c, Hex("7FD36B"), true));
        Add(l, Common, "tex_dandelion", 120, 120, (c, h) => Dandelion(c));
        Add(l, Common, "tex_calendar_1", 120, 120, (c, h) => Calendar(c));
        Add(l, Common, "tex_calendar_lamp_on", 28, 28, (c, h) => Lamp(c, Hex("FF5B6E")));
        Add(l, Common, "tex_calendar_lamp_off", 28, 28, (c, h) => Lamp(c, Hex("D9D3E6")));
        Add(l, Common, "tex_leaf", 120, 120, (c, h) => BigLeaf(c, Hex("F5A742"), false));
        for (int i = 1; i <= 3; i++) { int k = i; Add(l, Common, "tex_flower_seed_" + i, 120, 120, (c, h) => FlowerSeed(c, k)); }
        Add(l, Common, "tex_lotus_1", 120, 120, (c, h) => LilyPad(c));
        Add(l, Common, "tex_lotus_2", 120, 120, (c, h) => Lotus(c, 50, 56, 36));
        Add(l, Common, "tex_lotus_3", 120, 120, (c, h) => { Lotus(c, 28, 34, 20); Lotus(c, 74, 30, 18); });
        Add(l, Common, "tex_lotus_target", 120, 120, (c, h) => { LilyPad(c); Lotus(c, 50, 52, 30); });
        // The body goes first so that the rod in CurtainTop hides the flat tops of the blades:
        // they start at y 6 and the rod covers y 2 to 12. The two sprites below hold the same
        // halves separately.
        Add(l, Common, "tex_grass_curtain", 120, 120, (c, h) => { CurtainBody(c, h); CurtainTop(c); });
        Add(l, Common, "tex_grass_curtain_body", 120, 120, (c, h) => CurtainBody(c, h));
        Add(l, Common, "tex_grass_curtain_top", 120, 32, (c, h) => CurtainTop(c));
        Add(l, Common, "tex_stone_mouse", 120, 120, (c, h) => StoneMouse(c, 2));
        for (int i = 1; i <= 3; i++) { int k = i; Add(l, Common, "tex_stone_mouse_" + i, 120, 120, (c, h) => StoneMouse(c, k - 1)); }
        Add(l, Common, "tex_cloud", 120, 120, (c, h) => CloudPuff(c, SKColors.White));
        Add(l, Common, "tex_cloud_key", 120, 120, (c, h) => CloudKey(c, Hex("B89BFF")));
        foreach (var (name, colour) in DiamondColours)
        {
            var col = colour; string n = name;
            Add(l, Common, "tex_cloud_" + n, 120, 120, (c, h) => CloudPuff(c, Mix(SKColors.White, col, 0.28f)));
            Add(l, Common, "tex_cloud_key_" + n, 120, 120, (c, h) => CloudKey(c, Mix(col, SKColors.White, 0.1f)));
            Add(l, Common, "tex_diamond_small_" + n, 40, 40, (c, h) => Diamond(c, 50, 52, 44, col));
            Add(l, Common, "tex_diamond_big_" + n, 80, 80, (c, h) => Diamond(c, 50, 52, 44, col));
        }
        // The outline takes the same centre and radius (50, 52, 44) as the gems above, so a big
        // gem laid over the slot covers it edge to edge. Change them together.
        Add(l, Common, "tex_diamond_slot", 80, 80, (c, h) =>
        {
            using var p = DiamondPath(50, 52, 44);
            using var f = Fill(SKColors.White.WithAlpha(90));
            c.DrawPath(p, f);
            using var s = Stroke(Hex("9C8FD0").WithAlpha(160), 3);
            c.DrawPath(p, s);
        });
    }

    /// <summary>
    /// A rounded patch is filled, blades are drawn through a clip of its shape, and the outline
    /// goes on last. Blades start at y 96 and y 4, just outside the patch's 6 to 94, so the clip
    /// cuts their roots flush with its edge.
    /// </summary>
    private static void Grass(SKCanvas c)
    {
        using var patch = RoundRect(6, 6, 88, 88, 18);
        using var pf = Vertical(patch.Bounds, Hex("C8F2A6").WithAlpha(200), Hex("86D86A").WithAlpha(230));
        c.DrawPath(patch, pf);
        c.Save();
        c.ClipPath(patch, antialias: true);
        var rnd = new Rand(7);
        // Each blade takes five draws in this order: x jitter, height, colour, lean of the lower
        // tip, lean of the upper tip. Adding, removing or swapping a draw shifts the values of the
        // blades after it. The base x runs from 4 to 96.4 in steps of 4.4.
        for (int i = 0; i < 22; i++)
        {
            float x = 4 + i * 4.4f + rnd.Next(-1.5f, 1.5f);
            float bladeH = rnd.Next(12, 24);
            var col = Mix(Hex("4DBA4F"), Hex("8BE05C"), rnd.Next(0, 1));
            using var b = Leaf(new SKPoint(x, 96), new SKPoint(x + rnd.Next(-5, 5), 96 - bladeH), 3.2f);
            using var bf = Fill(col);
            c.DrawPath(b, bf);
            using var t = Leaf(new SKPoint(x, 4), new SKPoint(x + rnd.Next(-4, 4), 4 + bladeH * 0.45f), 2.4f);
            using var tf = Fill(col.WithAlpha(200));
            c.DrawPath(t, tf);
        }
        // The outline waits until the clip is gone; inside it, the outer half of the stroke would
        // be cut away.
        c.Restore();
        using var s = Stroke(Hex("5CB84A"), 2.5f);
        c.DrawPath(patch, s);
    }

    /// <summary>
    /// Thickness is shown by adding detail: two layers get a crack, and three keep that crack and
    /// gain snowflakes and an inner frame.
    /// </summary>
    private static void IceBlock(SKCanvas c, int layers)
    {
        using var p = RoundRect(5, 5, 90, 90, 16);
        // Alpha grows with the layers: 130, 170 and 210 for 1 to 3. Four layers would still fit in
        // a byte at 250, but five would give 290, which an unchecked cast wraps to 34, leaving the
        // thickest block nearly clear.
        byte a = (byte)(90 + layers * 40);
        Shadowed(c, () =>
        {
            using var f = Vertical(p.Bounds, Hex("E6F7FF").WithAlpha(a), Hex("8FD3FF").WithAlpha(a));
            c.DrawPath(p, f);
            using var s = Stroke(SKColors.White.WithAlpha(230), 3 + layers);
            c.DrawPath(p, s);
        }, 2, 2, 40);
        using var shine = Poly(14, 30, 30, 12, 40, 12, 14, 40);
        using var sf = Fill(SKColors.White.WithAlpha(170));
        c.DrawPath(shine, sf);
        using var shine2 = Poly(62, 88, 86, 62, 86, 70, 70, 88);
        c.DrawPath(shine2, sf);
        if (layers >= 2)
        {
            using var crack = new SKPath();
            crack.MoveTo(70, 8); crack.LineTo(62, 24); crack.LineTo(72, 34); crack.LineTo(66, 46);
            crack.MoveTo(8, 70); crack.LineTo(22, 64); crack.LineTo(28, 76);
            using var cs = Stroke(SKColors.White.WithAlpha(210), 2.2f);
            c.DrawPath(crack, cs);
        }
        if (layers >= 3)
        {
            foreach (var (x, y) in new[] { (18f, 82f), (82f, 18f) }) Snowflake(c, x, y, 9);
            using var frame = RoundRect(11, 11, 78, 78, 11);
            using var fs = Stroke(SKColors.White.WithAlpha(150), 2);
            c.DrawPath(frame, fs);
        }
    }

    /// <summary>
    /// Three lines through the centre at 0, 60 and 120 degrees make the six arms. The line width
    /// follows r, about 2 for r 9, so the flake keeps its look when resized.
    /// </summary>
    internal static void Snowflake(SKCanvas c, float cx, float cy, float r)
    {
        using var s = Stroke(SKColors.White, r * 0.22f);
        for (int i = 0; i < 3; i++)
        {
            float a = i * 60 * MathF.PI / 180;
            c.DrawLine(cx - r * MathF.Cos(a), cy - r * MathF.Sin(a), cx + r * MathF.Cos(a), cy + r * MathF.Sin(a), s);
        }
    }

    private static void Boulder(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(14, 62); p.CubicTo(8, 34, 26, 12, 50, 12); p.CubicTo(76, 10, 94, 30, 90, 58);
        p.CubicTo(88, 82, 72, 92, 50, 92); p.CubicTo(28, 92, 16, 82, 14, 62); p.Close();
        Blob(c, p, Hex("B8AEA4"), 2.5f);
        using var spot = Fill(Hex("968B80").WithAlpha(150));
        c.DrawOval(66, 64, 9, 6, spot); c.DrawOval(32, 70, 6, 4, spot); c.DrawOval(58, 36, 5, 3.5f, spot);
        using var crack = new SKPath();
        crack.MoveTo(40, 20); crack.LineTo(46, 34); crack.LineTo(40, 44);
        using var cs = Stroke(Hex("7E746A"), 2.2f);
        c.DrawPath(crack, cs);
    }

    /// <summary>
    /// The measures are fractions of r, so callers can pick the size freely. The rim is centred on
    /// 0.96r and is 0.08r wide, which puts its outer edge exactly on r: for r 42, 40.32 + 1.68 =
    /// 42.
    /// </summary>
    internal static void Bubble(SKCanvas c, float cx, float cy, float r)
    {
        using var body = Radial(new SKPoint(cx, cy), r, Hex("E8F8FF").WithAlpha(40), Hex("9EDBFF").WithAlpha(150));
        c.DrawCircle(cx, cy, r, body);
        // The sweep starts and ends with the same pink, because a sweep gradient meets itself at
        // angle 0 and different end colours would show a seam there.
        using var rim = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.08f,
            Shader = SKShader.CreateSweepGradient(new SKPoint(cx, cy), [Hex("FF9EDB"), Hex("9EE7FF"), Hex("B6FF9E"), Hex("FFE89E"), Hex("FF9EDB")]),
        };
        c.DrawCircle(cx, cy, r * 0.96f, rim);
        using var hl = Fill(SKColors.White.WithAlpha(210));
        // The tilt turns about the highlight's own centre, so the oval leans without moving.
        // Restore comes before the small dot, which would otherwise swing round with it.
        c.Save(); c.RotateDegrees(-35, cx - r * 0.4f, cy - r * 0.45f);
        c.DrawOval(cx - r * 0.4f, cy - r * 0.45f, r * 0.28f, r * 0.14f, hl);
        c.Restore();
        c.DrawCircle(cx + r * 0.45f, cy + r * 0.4f, r * 0.07f, hl);
    }

    /// <summary>
    /// Draws one clam for an open value from 0 to 1; the animation frames pass thirds. The top half
    /// is drawn first, then the pearly inside, then the bottom half, which hides the inside's lower
    /// part. Only the top half moves: at 0.5 it is raised by 13 units.
    /// </summary>
    private static void Shell(SKCanvas c, float open)
    {
        // A clam seen from the front. Open, its fan rises behind the number and its lip sits low, so the
        // number shown on the shell stays readable; closed, the two halves meet in the middle.
        var col = Hex("FFB3C7");
        float lift = open * 26; // how far the top half has swung up
        c.Save();
        c.Translate(0, -lift);
        using var top = new SKPath();
        top.MoveTo(10, 62); top.CubicTo(10, 16, 90, 16, 90, 62); top.CubicTo(70, 68, 30, 68, 10, 62); top.Close();
        Blob(c, top, Lighter(col, 0.25f), 2.5f);
        using var ridge = Stroke(Darker(col, 0.12f).WithAlpha(170), 2.2f);
        for (int i = -2; i <= 2; i++) c.DrawLine(50, 60, 50 + i * 16, 28 + Math.Abs(i) * 6, ridge);
        c.Restore();
        if (open > 0)
        {
            // The soft pearly inside between the halves.
            using var inside = Oval(50, 62, 36, 6 + open * 12);
            using var f = Radial(new SKPoint(50, 58), 40, Hex("FFF3F7"), Hex("F9C9DA"));
            c.DrawPath(inside, f);
        }
        using var bottom = new SKPath();
        bottom.MoveTo(10, 64); bottom.CubicTo(14, 94, 86, 94, 90, 64); bottom.CubicTo(70, 72, 30, 72, 10, 64); bottom.Close();
        Blob(c, bottom, col, 2.5f, gloss: false);
        using var lip = Stroke(SKColors.White.WithAlpha(150), 2);
        using var lipPath = new SKPath(); lipPath.MoveTo(18, 70); lipPath.CubicTo(34, 76, 66, 76, 82, 70);
        c.DrawPath(lipPath, lip);
    }

    private static void Can(SKCanvas c, SKColor colour, int fill, string kind)
    {
        // A round clay pot with a coloured band; its liquid rises with what it has absorbed.
        using var body = new SKPath();
        body.MoveTo(22, 34); body.LineTo(78, 34); body.CubicTo(90, 50, 88, 84, 70, 92); body.LineTo(30, 92);
        body.CubicTo(12, 84, 10, 50, 22, 34); body.Close();
        Blob(c, body, Lighter(colour, 0.1f), 2.5f);
        if (fill > 0)
        {
            c.Save();
            c.ClipPath(body, antialias: true);
            // The surface climbs 16 units per step, to y 74, 58 and 42 for fills 1 to 3, and the
            // rectangle reaches down to the pot's base at 92 while the clip trims it to the pot's
            // sides. A fill of 4 would give 26, above the body's top at 34, so the clip would hide
            // the wave line.
            float level = 90 - fill * 16;
            using var liquid = Vertical(new SKRect(0, level, 100, 92), Lighter(colour, 0.55f), Lighter(colour, 0.25f));
            c.DrawRect(0, level, 100, 92 - level, liquid);
            using var wave = Stroke(SKColors.White.WithAlpha(170), 2.5f);
            c.DrawLine(18, level, 82, level, wave);
            c.Restore();
        }
        // Painted after the liquid, so the band stays visible at fill 3, when the liquid rises
        // past it.
        using var band = Fill(Darker(colour, 0.18f));
        c.DrawRect(16, 46, 68, 7, band);
        using var rim = RoundRect(16, 24, 68, 14, 7);
        Blob(c, rim, Lighter(colour, 0.25f), 2f, shadow: false);
        // A small emblem tells the pots apart beyond colour.
        using var em = Fill(SKColors.White.WithAlpha(220));
        switch (kind)
        {
            case "yellow": using (var s = SoftStar(50, 70, 9, 4.5f)) c.DrawPath(s, em); break;
            case "green": using (var lf = Leaf(new SKPoint(44, 78), new SKPoint(58, 62), 6)) c.DrawPath(lf, em); break;
            default: Snowflake(c, 50, 70, 9); break;
        }
    }

    private static void SunflowerLeaves(SKCanvas c)
    {
        using var stem = Stroke(Hex("4DAF4A"), 6);
        c.DrawLine(50, 96, 50, 50, stem);
        using var l1 = Leaf(new SKPoint(50, 80), new SKPoint(14, 58), 12);
        using var l2 = Leaf(new SKPoint(50, 74), new SKPoint(88, 52), 12);
        // Leaf with arguments builds a path, while the bare name is a colour passed to Blob.
        Blob(c, l1, Leaf, 2f); Blob(c, l2, Leaf, 2f);
    }

    /// <summary>
    /// Petals run from 12 to 38 units out, and the disc of radius 16 covers their inner ends, so it
    /// has to come after them. The disc also hides the stem end that SunflowerLeaves leaves at y
    /// 50, which is why the head is drawn second where the two are combined.
    /// </summary>
    private static void SunflowerHead(SKCanvas c)
    {
        Shadowed(c, () =>
        {
            for (int i = 0; i < 12; i++)
            {
                float a = i * 30 * MathF.PI / 180;
                using var petal = Leaf(new SKPoint(50 + 12 * MathF.Cos(a), 44 + 12 * MathF.Sin(a)), new SKPoint(50 + 38 * MathF.Cos(a), 44 + 38 * MathF.Sin(a)), 8);
                using var pf = Vertical(petal.Bounds, Hex("FFE066"), Hex("FFB21E"));
                c.DrawPath(petal, pf);
            }
            using var centre = Radial(new SKPoint(48, 42), 18, Hex("A8673A"), Hex("6B3A1E"));
            c.DrawCircle(50, 44, 16, centre);
        });
        using var dots = Fill(Hex("FFD27A").WithAlpha(150));
        for (int i = 0; i < 6; i++) c.DrawCircle(50 + 8 * MathF.Cos(i), 44 + 8 * MathF.Sin(i), 1.8f, dots);
    }

    /// <summary>
    /// Paints back to front: wings, head, eyes, body, then the seam and spots. The body reaches
    /// 0.78r above the centre and the eyes end at 0.79r, so it covers the lower head but leaves the
    /// eyes showing. Wing 0 means folded; each step above that moves the wings 10 units further
    /// out, whatever r is.
    /// </summary>
    internal static void Ladybird(SKCanvas c, float cx, float cy, float r, int wing, bool iced)
    {
        var shellColour = iced ? Hex("7FC8F5") : Hex("F2454E");
        // Wings peek out when flapping.
        if (wing > 0)
        {
            using var wf = Fill(SKColors.White.WithAlpha(150));
            float spread = wing * 10;
            c.DrawOval(cx - r * 0.6f - spread, cy - r * 0.1f, r * 0.45f, r * 0.7f, wf);
            c.DrawOval(cx + r * 0.6f + spread, cy - r * 0.1f, r * 0.45f, r * 0.7f, wf);
        }
        using var head = Circle(cx, cy - r * 0.78f, r * 0.42f);
        Blob(c, head, Hex("3A3350"), 0);
        using var eyes = Fill(SKColors.White);
        c.DrawCircle(cx - r * 0.17f, cy - r * 0.9f, r * 0.11f, eyes);
        c.DrawCircle(cx + r * 0.17f, cy - r * 0.9f, r * 0.11f, eyes);
        using var body = Oval(cx, cy + r * 0.08f, r * 0.92f, r * 0.86f);
        Blob(c, body, shellColour, 2.5f);
        using var line = Stroke(Hex("3A3350"), r * 0.07f);
        c.DrawLine(cx, cy - r * 0.72f, cx, cy + r * 0.92f, line);
        using var spot = Fill(Hex("3A3350"));
        foreach (var (dx, dy, s) in new[] { (-0.45f, -0.2f, 0.17f), (0.45f, -0.2f, 0.17f), (-0.5f, 0.38f, 0.14f), (0.5f, 0.38f, 0.14f), (-0.2f, 0.66f, 0.1f), (0.2f, 0.66f, 0.1f) })
            c.DrawCircle(cx + dx * r, cy + dy * r, s * r, spot);
    }

    /// <summary>
    /// The fill's alpha stays between 110 and 120, so whatever was drawn before shows through; call
    /// it after the figure it encloses.
    /// </summary>
    private static void IceShell(SKCanvas c)
    {
        using var p = RoundRect(8, 8, 84, 84, 22);
        using var f = Vertical(p.Bounds, Hex("EAF8FF").WithAlpha(110), Hex("9AD8FF").WithAlpha(120));
        c.DrawPath(p, f);
        using var s = Stroke(SKColors.White.WithAlpha(230), 3.5f);
        c.DrawPath(p, s);
        using var shine = Poly(16, 34, 34, 14, 42, 14, 16, 42);
        using var sf = Fill(SKColors.White.WithAlpha(170));
        c.DrawPath(shine, sf);
    }

    private static void BigLeaf(SKCanvas c, SKColor colour, bool round)
    {
        using var leaf = Leaf(new SKPoint(16, 86), new SKPoint(88, 12), round ? 30 : 26);
        Blob(c, leaf, colour, 2.5f);
        using var vein = Stroke(Darker(colour, 0.2f), 2.5f);
        c.DrawLine(18, 84, 82, 18, vein);
        for (int i = 1; i <= 3; i++)
        {
            float t = i / 4f;
            // Steps along the midrib, which runs 64 across and 66 up from (18, 84): t of 0.25, 0.5
            // and 0.75 gives (34, 67.5), (50, 51) and (66, 34.5). Moving the midrib line means
            // changing these constants too, or the side veins come loose from it.
            float x = 18 + 64 * t, y = 84 - 66 * t;
            c.DrawLine(x, y, x - 14, y - 4, vein);
            c.DrawLine(x, y, x + 4, y + 14, vein);
        }
        using var stalk = Stroke(Darker(colour, 0.25f), 4);
        c.DrawLine(16, 86, 8, 94, stalk);
    }

    private static void Dandelion(SKCanvas c)
    {
        using var stem = Stroke(Hex("6CBF5A"), 4);
        c.DrawLine(50, 96, 50, 48, stem);
        using var l1 = Leaf(new SKPoint(50, 94), new SKPoint(24, 74), 7);
        using var lf = Fill(Hex("6CBF5A"));
        c.DrawPath(l1, lf);
        Shadowed(c, () =>
        {
            using var puff = Radial(new SKPoint(50, 40), 32, SKColors.White, Hex("E6ECFF"));
            c.DrawCircle(50, 40, 30, puff);
        }, 2, 2, 40);
        using var seedLine = Stroke(Hex("C7CEEA"), 1.3f);
        using var tip = Fill(Hex("B7BFE0"));
        for (int i = 0; i < 18; i++)
        {
            float a = i * 20 * MathF.PI / 180;
            c.DrawLine(50, 40, 50 + 27 * MathF.Cos(a), 40 + 27 * MathF.Sin(a), seedLine);
            c.DrawCircle(50 + 27 * MathF.Cos(a), 40 + 27 * MathF.Sin(a), 1.8f, tip);
        }
        using var core = Fill(Hex("E9D27A"));
        c.DrawCircle(50, 40, 5, core);
    }

    private static void Calendar(SKCanvas c)
    {
        using var page = RoundRect(14, 16, 72, 74, 12);
        Blob(c, page, Hex("FFFFFF"), 2f, gloss: false);
        using var head = new SKPath();
        head.AddRoundRect(new SKRoundRect(new SKRect(14, 16, 86, 40), 12, 12));
        // head lends only its bounds to the gradient. The red strip itself is a plain rectangle
        // cut by the page's shape, so its top corners round like the page's while its lower edge
        // stays straight.
        using var hp = Vertical(head.Bounds, Hex("FF7A85"), Hex("F2454E"));
        c.Save(); c.ClipPath(page, antialias: true); c.DrawRect(14, 16, 72, 24, hp); c.Restore();
        using var ring = Fill(Hex("7A6D95"));
        c.DrawRoundRect(30, 9, 6, 16, 3, 3, ring); c.DrawRoundRect(64, 9, 6, 16, 3, 3, ring);
        using var grid = Fill(Hex("E3DDF0"));
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++)
                c.DrawRoundRect(22 + x * 15, 48 + y * 12, 10, 8, 2, 2, grid);
    }

    private static void Lamp(SKCanvas c, SKColor colour)
    {
        using var p = Circle(50, 50, 40);
        Blob(c, p, colour, 4);
    }

    private static void FlowerSeed(SKCanvas c, int stage)
    {
        // A seed in a little mound that sprouts as clears come near.
        FlowerMound(c);
        FlowerPlant(c, stage);
    }

    /// <summary>
    /// The curve's top lies at y 0.25 × 88 + 0.75 × 62 = 68.5, above the stem's foot at 74, so a
    /// plant drawn after the mound looks rooted in it.
    /// </summary>
    internal static void FlowerMound(SKCanvas c)
    {
        using var mound = new SKPath();
        mound.MoveTo(12, 88); mound.CubicTo(20, 62, 80, 62, 88, 88); mound.Close();
        Blob(c, mound, Hex("B9835A"), 2f);
    }

    /// <summary>The seed (stage 1), the sprout (2) or the budding plant (3), standing on the mound's top at (50, 74).</summary>
    internal static void FlowerPlant(SKCanvas c, int stage)
    {
        if (stage == 1)
        {
            using var seed = Oval(50, 66, 11, 15);
            Blob(c, seed, Hex("F2C35E"), 2f);
            using var line = Stroke(Hex("C8913A"), 2);
            c.DrawLine(50, 54, 50, 78, line);
            return;
        }
        using var stem = Stroke(Hex("4DAF4A"), 5);
        // Stage 2 stops at y 44, and any other stage that gets here at 30. The bud of stage 3
        // spans y 8 to 36, so it covers the stem's end.
        float top = stage == 2 ? 44 : 30;
        c.DrawLine(50, 74, 50, top, stem);
        using var l1 = Leaf(new SKPoint(50, stage == 2 ? 56 : 58), new SKPoint(26, stage == 2 ? 40 : 44), 9);
        using var l2 = Leaf(new SKPoint(50, stage == 2 ? 52 : 52), new SKPoint(76, stage == 2 ? 36 : 38), 9);
        Blob(c, l1, Leaf, 1.5f); Blob(c, l2, Leaf, 1.5f);
        if (stage == 3)
        {
            using var bud = new SKPath();
            bud.MoveTo(50, 8); bud.CubicTo(66, 16, 62, 34, 50, 36); bud.CubicTo(38, 34, 34, 16, 50, 8); bud.Close();
            Blob(c, bud, Pink, 2f);
        }
    }

    private static void LilyPad(SKCanvas c)
    {
        using var pad = new SKPath();
        // The arc starts at -60 degrees and sweeps 330, ending straight up at 270. The line to the
        // rectangle's centre (50, 53) and Close then cut a 30 degree notch at the upper right.
        pad.AddArc(new SKRect(8, 14, 92, 92), -60, 330);
        pad.LineTo(50, 53);
        pad.Close();
        Blob(c, pad, Hex("5CC46A"), 2.5f);
        using var vein = Stroke(Hex("3E9A4C").WithAlpha(160), 2);
        for (int i = 0; i < 6; i++)
        {
            // The veins point at -20, 35, 90, 145, 200 and 255 degrees, so none falls into the
            // notch between 270 and 300.
            float a = (-20 + i * 55) * MathF.PI / 180;
            c.DrawLine(50, 53, 50 + 34 * MathF.Cos(a), 53 + 34 * MathF.Sin(a), vein);
        }
    }

    internal static void Lotus(SKCanvas c, float cx, float cy, float r)
    {
        Shadowed(c, () =>
        {
            // Outer petals come first and the upright one last, so each pair overlaps the one
            // behind it. The sign of shade picks the direction: 0.1 darkens the outer pair and
            // -0.1 lightens the middle petal.
            foreach (var (angle, shade) in new[] { (-62f, 0.1f), (62f, 0.1f), (-32f, 0f), (32f, 0f), (0f, -0.1f) })
            {
                // Angles in the list are measured from upright; subtracting 90 turns them into
                // canvas angles, where 0 points right and y grows downwards. Angle 0 becomes -90
                // and puts the tip at cy - 0.8r.
                float a = (angle - 90) * MathF.PI / 180;
                using var petal = Leaf(new SKPoint(cx, cy + r * 0.2f), new SKPoint(cx + r * MathF.Cos(a), cy + r * 0.2f + r * MathF.Sin(a)), r * 0.3f);
                var col = shade >= 0 ? Darker(Hex("FF9CC2"), shade) : Lighter(Hex("FF9CC2"), -shade);
                using var pf = Vertical(petal.Bounds, Lighter(col, 0.5f), col);
                c.DrawPath(petal, pf);
            }
        }, 2, 1.5f, 50);
        using var core = Fill(Hex("FFE066"));
        c.DrawCircle(cx, cy + r * 0.12f, r * 0.12f, core);
    }

    private static void CurtainBody(SKCanvas c, float h)
    {
        var rnd = new Rand(11);
        // Blades are 8 wide at the top and 7 apart, so neighbours overlap and leave no gap under
        // the rod. Each takes three draws in a fixed order: colour, bend, tip.
        for (int i = 0; i < 14; i++)
        {
            float x = 4 + i * 7f;
            var col = Mix(Hex("3FA34D"), Hex("7BD66B"), rnd.Next(0, 1));
            using var blade = new SKPath();
            blade.MoveTo(x - 4, 6); blade.LineTo(x + 4, 6);
            blade.CubicTo(x + 5, 50, x + 3 + rnd.Next(-3, 3), 80, x + rnd.Next(-2, 2), 96);
            blade.CubicTo(x - 3, 80, x - 5, 50, x - 4, 6); blade.Close();
            using var f = Vertical(blade.Bounds, Darker(col, 0.15f), Lighter(col, 0.2f));
            c.DrawPath(blade, f);
        }
    }

    private static void CurtainTop(SKCanvas c)
    {
        // A rod with a fringe of leaves that the grass hangs from.
        var rnd = new Rand(5);
        for (int i = 0; i < 9; i++)
        {
            float x = 6 + i * 11f;
            using var lf = Leaf(new SKPoint(x, 8), new SKPoint(x + rnd.Next(-4, 4), 22), 5);
            using var f = Vertical(lf.Bounds, Hex("8BE05C"), Hex("4DBA4F"));
            c.DrawPath(lf, f);
        }
        using var bar = RoundRect(2, 2, 96, 10, 5);
        Blob(c, bar, Wood, 1.5f);
        using var knot = Fill(Darker(Wood, 0.25f));
        c.DrawCircle(8, 7, 2.2f, knot); c.DrawCircle(92, 7, 2.2f, knot);
    }

    private static void StoneMouse(SKCanvas c, int pose)
    {
        // A round grey mole peeking from a rocky hole; pose 0 hidden, 1 peeking, 2 out and smiling.
        float rise = pose switch { 0 => 26, 1 => 12, _ => 0 };
        MoleHole(c);
        c.Save();
        // The clip joins everything above y 80 with the hole's oval, so a lowered mole vanishes at
        // the rim of the hole instead of showing below it. It is set before Translate and so stays
        // still while the body moves: at pose 0 the feet go from y 84 to 110 and are cut off.
        using var clip = new SKPath();
        clip.AddRect(new SKRect(0, 0, 100, 80));
        clip.AddOval(new SKRect(10, 66, 90, 94));
        c.ClipPath(clip, antialias: true);
        c.Translate(0, rise);
        MoleBody(c, pose == 2, false);
        c.Restore();
        MoleRock(c);
    }

    internal static void MoleHole(SKCanvas c)
    {
        using var hole = Oval(50, 80, 40, 14);
        using var hf = Fill(Hex("6E5A4E"));
        c.DrawPath(hole, hf);
    }

    /// <summary>The mole itself, its feet at y 84; eyes shut when it blinks.</summary>
    internal static void MoleBody(SKCanvas c, bool smile, bool blink)
    {
        using var body = new SKPath();
        body.MoveTo(22, 84); body.CubicTo(18, 30, 82, 30, 78, 84); body.Close();
        Blob(c, body, Hex("9A8FA8"), 2.5f);
        using var ear = Fill(Hex("C9B3CC"));
        c.DrawCircle(30, 38, 6, ear); c.DrawCircle(70, 38, 6, ear);
        if (blink)
        {
            using var lid = Stroke(Hex("2E2640"), 2.4f);
            using var l = new SKPath(); l.MoveTo(36, 52); l.QuadTo(40, 55, 44, 52); l.MoveTo(56, 52); l.QuadTo(60, 55, 64, 52);
            c.DrawPath(l, lid);
        }
        else
        {
            using var eye = Fill(Hex("2E2640"));
            c.DrawCircle(40, 52, 4, eye); c.DrawCircle(60, 52, 4, eye);
            using var hl = Fill(SKColors.White);
            c.DrawCircle(41.5f, 50.5f, 1.4f, hl); c.DrawCircle(61.5f, 50.5f, 1.4f, hl);
        }
        using var nose = Fill(Hex("FF8FB8"));
        c.DrawOval(50, 60, 6, 4.5f, nose);
        using var cheek = Fill(Hex("FFB3C7").WithAlpha(150));
        c.DrawCircle(32, 62, 4, cheek); c.DrawCircle(68, 62, 4, cheek);
        if (smile)
        {
            using var smilePaint = Stroke(Hex("2E2640"), 2);
            using var m = new SKPath(); m.MoveTo(45, 66); m.QuadTo(50, 70, 55, 66);
            c.DrawPath(m, smilePaint);
        }
    }

    internal static void MoleRock(SKCanvas c)
    {
        using var rock = new SKPath();
        rock.MoveTo(8, 84); rock.CubicTo(10, 74, 24, 74, 28, 80); rock.CubicTo(40, 88, 60, 88, 72, 80);
        rock.CubicTo(76, 74, 90, 74, 92, 84); rock.CubicTo(90, 96, 10, 96, 8, 84); rock.Close();
        Blob(c, rock, Stone, 2f, gloss: false);
    }

    /// <summary>
    /// Joins three circles and a rounded bar into one outline, with w 100 giving a scale of 1. The
    /// union matters: stroked as separate shapes, the parts would show their inner edges. The
    /// returned path is new and belongs to the caller, who has to dispose it.
    /// </summary>
    private static SKPath CloudPath(float cx, float cy, float w)
    {
        float s = w / 100f;
        var p = new SKPath();
        p.AddCircle(cx - 22 * s, cy + 6 * s, 22 * s);
        p.AddCircle(cx + 4 * s, cy - 10 * s, 28 * s);
        p.AddCircle(cx + 28 * s, cy + 8 * s, 20 * s);
        p.AddRoundRect(new SKRect(cx - 40 * s, cy + 2 * s, cx + 44 * s, cy + 28 * s), 13 * s, 13 * s);
        using var simple = new SKPath();
        var result = new SKPath();
        using var builder = new SKPath.OpBuilder();
        using var a = new SKPath(); a.AddCircle(cx - 22 * s, cy + 6 * s, 22 * s);
        using var b = new SKPath(); b.AddCircle(cx + 4 * s, cy - 10 * s, 28 * s);
        using var d = new SKPath(); d.AddCircle(cx + 28 * s, cy + 8 * s, 20 * s);
        using var e = new SKPath(); e.AddRoundRect(new SKRect(cx - 40 * s, cy + 2 * s, cx + 44 * s, cy + 28 * s), 13 * s, 13 * s);
        builder.Add(a, SKPathOp.Union); builder.Add(b, SKPathOp.Union); builder.Add(d, SKPathOp.Union); builder.Add(e, SKPathOp.Union);
        builder.Resolve(result);
        p.Dispose();
        return result;
    }

    internal static void CloudPuff(SKCanvas c, SKColor tint)
    {
        // Covers the whole cell: a soft square of cloud with a puffy top.
        using var cloud = CloudPath(48, 52, 92);
        using var square = RoundRect(5, 32, 90, 62, 18);
        // Merging cloud and square into one path lets a single fill and a single stroke run round
        // both, with no line where they meet.
        using var all = cloud.Op(square, SKPathOp.Union);
        Shadowed(c, () =>
        {
            using var f = Vertical(all.Bounds, SKColors.White, Mix(tint, Hex("DCE4F5"), 0.35f));
            c.DrawPath(all, f);
            using var s = Stroke(Mix(tint, Hex("BAC6E6"), 0.5f), 2.5f);
            c.DrawPath(all, s);
        }, 3, 2.5f, 50);
        using var hl = Fill(SKColors.White.WithAlpha(200));
        c.DrawOval(36, 30, 10, 5, hl);
    }

    private static void CloudKey(SKCanvas c, SKColor colour)
    {
        using var cloud = CloudPath(50, 54, 92);
        Blob(c, cloud, Mix(SKColors.White, colour, 0.35f), 2.5f);
        // A key lying on the cloud; its three gems sit beside it (drawn by the cell).
        using var bow = Circle(32, 56, 11);
        Blob(c, bow, Gold, 2f, shadow: false);
        // The hole is painted, not cut: it repeats the tint given to the cloud's Blob above, so
        // the two expressions have to change together.
        using var holeP = Fill(Mix(SKColors.White, colour, 0.35f));
        c.DrawCircle(32, 56, 4.5f, holeP);
        using var shaft = RoundRect(40, 52, 36, 8, 4);
        Blob(c, shaft, Gold, 2f, shadow: false);
        using var teeth = Fill(Darker(Gold, 0.1f));
        c.DrawRect(62, 58, 5, 8, teeth); c.DrawRect(70, 58, 5, 10, teeth);
    }

    /// <summary>
    /// Five corners as fractions of r. For (50, 52, 44) the sides lie at x 10.4 and 89.6, the flat
    /// top at y 16.8 and the tip at y 89.4. The caller owns the path and disposes it.
    /// </summary>
    internal static SKPath DiamondPath(float cx, float cy, float r)
        => Poly(cx - r * 0.9f, cy - r * 0.35f, cx - r * 0.5f, cy - r * 0.8f, cx + r * 0.5f, cy - r * 0.8f, cx + r * 0.9f, cy - r * 0.35f, cx, cy + r * 0.85f);

    internal static void Diamond(SKCanvas c, float cx, float cy, float r, SKColor colour)
    {
        using var p = DiamondPath(cx, cy, r);
        // p is disposed when this method ends, so the callback relies on Shadowed running it
        // before returning.
        Shadowed(c, () =>
        {
            using var f = Vertical(p.Bounds, Lighter(colour, 0.35f), Darker(colour, 0.1f));
            c.DrawPath(p, f);
            using var facet = Poly(cx - r * 0.9f, cy - r * 0.35f, cx + r * 0.9f, cy - r * 0.35f, cx + r * 0.4f, cy - r * 0.35f, cx, cy + r * 0.85f, cx - r * 0.4f, cy - r * 0.35f);
            using var ff = Fill(SKColors.White.WithAlpha(60));
            c.DrawPath(facet, ff);
            using var tri = Poly(cx - r * 0.5f, cy - r * 0.8f, cx + r * 0.5f, cy - r * 0.8f, cx, cy - r * 0.35f);
            using var tf = Fill(SKColors.White.WithAlpha(110));
            c.DrawPath(tri, tf);
            using var s = Stroke(Darker(colour, 0.35f), r * 0.07f);
            c.DrawPath(p, s);
        }, r * 0.06f, r * 0.05f, 60);
        Glint(c, cx - r * 0.45f, cy - r * 0.5f, r * 0.3f);
    }
}

/// <summary>A tiny fixed generator so hand-placed scatter looks natural but never changes between builds.</summary>
internal sealed class Rand(uint seed)
{
    /// <summary>
    /// The xorshift steps in Next turn 0 into 0 for ever, so the state must not start at zero;
    /// adding 1 gives seed 0 the state 1. The multiplication relies on uint overflow wrapping
    /// around and spreads small, neighbouring seeds far apart.
    /// </summary>
    private uint m_State = seed * 2654435761u + 1;

    /// <summary>
    /// Moves the state on by one step, then maps its remainder modulo 10000 to a value from min up
    /// to just below max. A remainder of 2500 in Next(12, 24) gives 15. Whole-number arguments
    /// don't make the result whole, so Next(0, 1) yields fractions. Each call changes the state, so
    /// the order of calls decides the picture.
    /// </summary>
    public float Next(float min, float max)
    {
        m_State ^= m_State << 13; m_State ^= m_State >> 17; m_State ^= m_State << 5;
        return min + (m_State % 10000) / 10000f * (max - min);
    }
}
