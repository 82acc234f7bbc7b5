using System.Text.Json;
using System.Text.Json.Nodes;
using SkiaSharp;
using static Tallyburst.Tools.ArtBuilder.Paint;

namespace Tallyburst.Tools.ArtBuilder;

/// <summary>
/// The board's animated creatures: the parts they are drawn from (sprites of the common atlas) and their figure and
/// animator documents (parts, setup pose, named animations and their events), written beside their layouts.
/// </summary>
internal static partial class Catalogue
{
    private static void FigureParts(List<SpriteDef> l)
    {
        // Wings fan out from their root at the top inner corner, so they turn about it.
        Add(l, Common, "fig_ladybird_wing_l", 60, 80, (c, h) => LadybirdWing(c, h, false), pivot: (0.86f, 0.9f));
        Add(l, Common, "fig_ladybird_wing_r", 60, 80, (c, h) => LadybirdWing(c, h, true), pivot: (0.14f, 0.9f));
        Add(l, Common, "fig_flower_mound", 120, 120, (c, h) => FlowerMound(c));
        // The plant turns and stretches about the foot of its stem (50, 74).
        for (int i = 1; i <= 3; i++) { int k = i; Add(l, Common, "fig_flower_plant_" + k, 120, 120, (c, h) => FlowerPlant(c, k), pivot: (0.5f, 0.26f)); }
        Add(l, Common, "fig_mole_hole", 120, 120, (c, h) => MoleHole(c));
        // The mole grows out of its hole from its feet (y 84).
        Add(l, Common, "fig_mole_body", 120, 120, (c, h) => MoleBody(c, true, false), pivot: (0.5f, 0.16f));
        Add(l, Common, "fig_mole_body_blink", 120, 120, (c, h) => MoleBody(c, true, true), pivot: (0.5f, 0.16f));
        Add(l, Common, "fig_mole_rock", 120, 120, (c, h) => MoleRock(c));
    }

    private static void LadybirdWing(SKCanvas c, float h, bool right)
    {
        // A see-through wing with two veins; the left wing's root is at its top right.
        if (right) { c.Translate(100, 0); c.Scale(-1, 1); }
        using var wing = new SKPath();
        wing.MoveTo(86, 14);
        wing.CubicTo(40, 6, 6, 60, 22, 112);
        wing.CubicTo(34, 134, 70, 110, 86, 14);
        wing.Close();
        using var fill = Vertical(wing.Bounds, Hex("F4FBFF").WithAlpha(215), Hex("BFE3FF").WithAlpha(170));
        c.DrawPath(wing, fill);
        using var rim = Stroke(Hex("8DB7DE").WithAlpha(200), 2.4f);
        c.DrawPath(wing, rim);
        using var vein = Stroke(Hex("9CC6EA").WithAlpha(170), 1.8f);
        using var v = new SKPath();
        v.MoveTo(84, 18); v.QuadTo(46, 50, 32, 104);
        v.MoveTo(84, 18); v.QuadTo(66, 60, 60, 100);
        c.DrawPath(v, vein);
    }
}

/// <summary>Writes the creatures' figure and animator documents.</summary>
internal static class FigureDocs
{
    public const string CommonAtlas = "Assets/Game/GameRes/Atlas/atlas_common.spriteatlas";
    private const string GameRes = "src/Game/Assets/Game/GameRes/";

    public static readonly (string Path, Func<JsonObject> Build)[] All =
    [
        (GameRes + "Spine/Bubble/bubble.figure.json", Bubble),
        (GameRes + "Prefabs/Game/ladybird.figure.json", Ladybird),
        (GameRes + "Prefabs/Game/flower_seed.figure.json", FlowerSeed),
        (GameRes + "Prefabs/Game/stone_mouse.figure.json", StoneMouse),
        (GameRes + "Prefabs/Game/ladybird_ice.animator.json", LadybirdIce),
        (GameRes + "Prefabs/Game/shell.animator.json", Shell),
        (GameRes + "Prefabs/Meta/piggy.animator.json", Piggy),
    ];

    public static IEnumerable<string> Write(string root)
    {
        var options = new JsonSerializerOptions { WriteIndented = true };
        foreach (var (path, build) in All)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, build().ToJsonString(options).Replace("\r\n", "\n") + "\n");
            yield return path;
        }
    }

    // ---- document pieces ----

    private static JsonObject Part(string name, string? sprite, float w = 0, float h = 0, string? parent = null,
        float x = 0, float y = 0, float rotation = 0, float alpha = 1)
    {
        var o = new JsonObject { ["name"] = name };
        if (parent != null) o["parent"] = parent;
        if (sprite != null) o["sprite"] = sprite;
        if (x != 0) o["x"] = x;
        if (y != 0) o["y"] = y;
        if (rotation != 0) o["rotation"] = rotation;
        if (alpha != 1) o["alpha"] = alpha;
        if (w > 0) { o["width"] = w; o["height"] = h > 0 ? h : w; }
        return o;
    }

    /// <summary>Keys of one channel: (time, value) pairs, eased in and out between them unless <paramref name="mode"/> says.</summary>
    private static JsonArray K(string mode, params float[] timeValue)
    {
        var a = new JsonArray();
        for (int i = 0; i + 1 < timeValue.Length; i += 2)
        {
            var key = new JsonArray(timeValue[i], timeValue[i + 1]);
            if (i > 0 && mode != "linear") key.Add(mode);
            a.Add(key);
        }
        return a;
    }

    private static JsonArray S(params float[] tv) => K("smooth", tv);
    private static JsonArray L(params float[] tv) => K("linear", tv);

    private static JsonArray Frames(params (float t, string sprite)[] frames)
    {
        var a = new JsonArray();
        foreach (var (t, sprite) in frames) a.Add(new JsonArray(t, sprite));
        return a;
    }

    private static JsonObject Anim(string name, float duration, JsonObject parts, params (float t, string name)[] events)
    {
        var o = new JsonObject { ["name"] = name, ["duration"] = duration, ["parts"] = parts };
        if (events.Length > 0)
        {
            var e = new JsonArray();
            foreach (var (t, n) in events) e.Add(new JsonObject { ["time"] = t, ["name"] = n });
            o["events"] = e;
        }
        return o;
    }

    private static JsonObject Figure(JsonArray parts, params JsonObject[] animations) =>
        new() { ["atlas"] = CommonAtlas, ["parts"] = parts, ["animations"] = new JsonArray(animations) };

    /// <summary>Wings beating <paramref name="beats"/> times from <paramref name="from"/>, <paramref name="beat"/> seconds a beat.</summary>
    private static JsonArray Flap(float from, int beats, float beat, float open, float shut, bool right)
    {
        // Opening turns the left wing clockwise, out from under the shell; the right one mirrors it.
        float sign = right ? 1 : -1;
        var tv = new List<float>();
        for (int i = 0; i <= beats * 2; i++) { tv.Add(from + i * beat / 2); tv.Add(sign * (i % 2 == 0 ? open : shut)); }
        return S([.. tv]);
    }

    // ---- the figures ----

    private static JsonObject Bubble() => Figure(
        [Part("bubble", "tex_bubble", 136), Part("glint", "cell_star", 30, x: -24, y: 28, alpha: 0)],
        // It pops up with a wobble; "switch" hands over to its standby.
        Anim("Bubble-Appear", 0.5f, new JsonObject
        {
            ["bubble"] = new JsonObject
            {
                ["scaleX"] = S(0, 0.2f, 0.25f, 1.18f, 0.38f, 0.92f, 0.5f, 1),
                ["scaleY"] = S(0, 0.2f, 0.25f, 1.08f, 0.38f, 1.04f, 0.5f, 1),
                ["alpha"] = L(0, 0, 0.12f, 1),
            },
            ["glint"] = new JsonObject { ["alpha"] = S(0.28f, 0, 0.4f, 1, 0.5f, 0) },
        }, (0.5f, "switch")),
        Anim("Bubble1_Standby", 2f, new JsonObject
        {
            ["bubble"] = new JsonObject
            {
                ["scaleX"] = S(0, 1, 0.5f, 1.04f, 1, 0.97f, 1.5f, 1.03f, 2, 1),
                ["scaleY"] = S(0, 1, 0.5f, 0.97f, 1, 1.03f, 1.5f, 0.98f, 2, 1),
                ["y"] = S(0, 0, 1, 4, 2, 0),
            },
            ["glint"] = new JsonObject { ["alpha"] = S(0, 0, 1.2f, 0, 1.45f, 0.9f, 1.7f, 0), ["rotation"] = L(1.2f, 0, 1.7f, 90) },
        }));

    private static JsonObject Ladybird() => Figure(
        [
            Part("root", null),
            Part("wing_l", "fig_ladybird_wing_l", 58, 76, "root", x: -14, y: 22, alpha: 0),
            Part("wing_r", "fig_ladybird_wing_r", 58, 76, "root", x: 14, y: 22, alpha: 0),
            Part("body", "tex_ladybird_1", 104, parent: "root"),
        ],
        // It flutters down onto the cell and folds its wings; "switch_idle" starts its idle.
        Anim("in", 0.8f, new JsonObject
        {
            ["root"] = new JsonObject
            {
                ["y"] = S(0, 120, 0.45f, 0, 0.6f, 8, 0.8f, 0),
                ["rotation"] = S(0, -25, 0.45f, 0),
                ["scaleX"] = S(0, 1.25f, 0.45f, 1),
                ["scaleY"] = S(0, 1.25f, 0.45f, 1),
            },
            ["wing_l"] = new JsonObject { ["alpha"] = L(0, 1, 0.55f, 1, 0.7f, 0), ["rotation"] = Flap(0, 4, 0.12f, 50, 5, false) },
            ["wing_r"] = new JsonObject { ["alpha"] = L(0, 1, 0.55f, 1, 0.7f, 0), ["rotation"] = Flap(0, 4, 0.12f, 50, 5, true) },
        }, (0.8f, "switch_idle")),
        Anim("idle", 2.4f, new JsonObject
        {
            ["root"] = new JsonObject { ["rotation"] = S(0, 0, 0.6f, 5, 1.2f, 0, 1.8f, -5, 2.4f, 0), ["y"] = S(0, 0, 1.2f, 2, 2.4f, 0) },
            ["body"] = new JsonObject { ["scaleY"] = S(0, 1, 1.2f, 1.03f, 2.4f, 1) },
        }),
        // Collected: a happy hop with the wings out.
        Anim("idle2", 0.6f, new JsonObject
        {
            ["root"] = new JsonObject { ["y"] = S(0, 0, 0.25f, 14, 0.6f, 6), ["scaleX"] = S(0, 1, 0.25f, 1.12f, 0.6f, 1.05f), ["scaleY"] = S(0, 1, 0.25f, 1.12f, 0.6f, 1.05f) },
            ["wing_l"] = new JsonObject { ["alpha"] = L(0, 0, 0.08f, 1), ["rotation"] = Flap(0, 5, 0.12f, 50, 5, false) },
            ["wing_r"] = new JsonObject { ["alpha"] = L(0, 0, 0.08f, 1), ["rotation"] = Flap(0, 5, 0.12f, 50, 5, true) },
        }),
        Anim("fly", 0.24f, new JsonObject
        {
            ["root"] = new JsonObject { ["y"] = S(0, 0, 0.12f, 3, 0.24f, 0) },
            ["wing_l"] = new JsonObject { ["alpha"] = L(0, 1), ["rotation"] = Flap(0, 1, 0.24f, 55, 5, false) },
            ["wing_r"] = new JsonObject { ["alpha"] = L(0, 1), ["rotation"] = Flap(0, 1, 0.24f, 55, 5, true) },
        }));

    // The plant's foot sits on the mound: (50, 74) of the 100-unit drawing, 104 units wide.
    private const float PLANT_FOOT_Y = -24.96f;

    private static JsonObject FlowerSeed() => Figure(
        [Part("mound", "fig_flower_mound", 104), Part("plant", "fig_flower_plant_1", 104, y: PLANT_FOOT_Y)],
        FlowerIdle("idle1", 1, 3), FlowerIdle("idle2", 2, 5), FlowerIdle("idle3", 3, 6),
        FlowerGrow("skill1", 1, 2), FlowerGrow("skill2", 2, 3));

    private static JsonObject FlowerIdle(string name, int stage, float sway) => Anim(name, 2f, new JsonObject
    {
        ["plant"] = new JsonObject
        {
            ["sprite"] = Frames((0, "fig_flower_plant_" + stage)),
            ["rotation"] = S(0, 0, 0.5f, sway, 1, 0, 1.5f, -sway, 2, 0),
            ["scaleY"] = S(0, 1, 1, 1.04f, 2, 1),
        },
    });

    // The plant squashes, springs up as the next stage and settles.
    private static JsonObject FlowerGrow(string name, int from, int to) => Anim(name, 0.6f, new JsonObject
    {
        ["plant"] = new JsonObject
        {
            ["sprite"] = Frames((0, "fig_flower_plant_" + from), (0.2f, "fig_flower_plant_" + to)),
            ["scaleY"] = S(0, 1, 0.18f, 0.7f, 0.38f, 1.2f, 0.6f, 1),
            ["scaleX"] = S(0, 1, 0.18f, 1.2f, 0.38f, 0.9f, 0.6f, 1),
        },
        ["mound"] = new JsonObject { ["scaleY"] = S(0, 1, 0.18f, 0.92f, 0.38f, 1.04f, 0.6f, 1) },
    });

    // The mole's feet: (50, 84) of the 100-unit drawing.
    private const float MOLE_FEET_Y = -35.36f;

    private static JsonObject StoneMouse() => Figure(
        [Part("hole", "fig_mole_hole", 104), Part("mouse", "fig_mole_body", 104, y: MOLE_FEET_Y), Part("rock", "fig_mole_rock", 104)],
        // It pops out of its hole and wobbles to a stop.
        Anim("in", 0.7f, new JsonObject
        {
            ["mouse"] = new JsonObject
            {
                ["scaleY"] = S(0, 0, 0.35f, 1.15f, 0.5f, 0.92f, 0.7f, 1),
                ["scaleX"] = S(0, 0.6f, 0.35f, 0.92f, 0.5f, 1.06f, 0.7f, 1),
            },
            ["hole"] = new JsonObject { ["scaleX"] = S(0, 0.6f, 0.2f, 1) },
        }),
        Anim("idle", 3f, new JsonObject
        {
            ["mouse"] = new JsonObject
            {
                ["sprite"] = Frames((0, "fig_mole_body"), (2.3f, "fig_mole_body_blink"), (2.45f, "fig_mole_body")),
                ["rotation"] = S(0, 0, 0.75f, 3, 1.5f, 0, 2.25f, -3, 3, 0),
                ["scaleY"] = S(0, 1, 1.5f, 1.03f, 3, 1),
            },
        }),
        // Dazed, it shakes, sinks into its hole and the hole fades.
        Anim("die", 0.8f, new JsonObject
        {
            ["mouse"] = new JsonObject
            {
                ["sprite"] = Frames((0, "fig_mole_body_blink")),
                ["x"] = L(0, 0, 0.05f, -4, 0.1f, 4, 0.15f, -4, 0.2f, 0),
                ["scaleY"] = S(0.2f, 1, 0.6f, 0),
                ["alpha"] = L(0.5f, 1, 0.8f, 0),
            },
            ["hole"] = new JsonObject { ["alpha"] = L(0.5f, 1, 0.8f, 0) },
            ["rock"] = new JsonObject { ["alpha"] = L(0.5f, 1, 0.8f, 0) },
        }));

    // ---- animator states ----

    private static JsonObject Curve(string path, string property, JsonArray keys, bool frames = false) =>
        new() { ["path"] = path, ["property"] = property, [frames ? "frames" : "keys"] = keys };

    private static JsonObject State(string name, float duration, bool loop, JsonArray curves, params (float t, string function)[] events)
    {
        var o = new JsonObject { ["name"] = name, ["duration"] = duration, ["loop"] = loop, ["curves"] = curves };
        if (events.Length > 0)
        {
            var e = new JsonArray();
            foreach (var (t, f) in events) e.Add(new JsonObject { ["time"] = t, ["function"] = f });
            o["events"] = e;
        }
        return o;
    }

    private static JsonObject Controller(string? defaultState, params JsonObject[] states)
    {
        var o = new JsonObject { ["atlas"] = CommonAtlas };
        if (defaultState != null) o["default"] = defaultState;
        o["states"] = new JsonArray(states);
        return o;
    }

    /// <summary>The ice ladybird is an image its animator drives: wing frames while it flies, a slow breath while it sits.</summary>
    private static JsonObject LadybirdIce() => Controller(null,
        State("anim_ladyice_fly", 0.6f, false,
        [
            Curve("", "sprite", Frames((0, "tex_ladybirdice_2"), (0.08f, "tex_ladybirdice_3"), (0.16f, "tex_ladybirdice_2"),
                (0.24f, "tex_ladybirdice_3"), (0.32f, "tex_ladybirdice_2"), (0.45f, "tex_ladybirdice_1")), true),
            Curve("", "y", S(0, 12, 0.45f, 0, 0.6f, 0)),
        ]),
        State("anim_ladybirdice_idle", 2.4f, true, [Curve("", "scale", S(0, 1, 1.2f, 1.04f, 2.4f, 1))]),
        State("anim_ladybirdice_move", 0.4f, false, [Curve("", "scale", S(0, 1, 0.15f, 1.22f, 0.4f, 1))]),
        State("anim_ladybirdice_flying", 0.16f, true,
            [Curve("", "sprite", Frames((0, "tex_ladybirdice_2"), (0.08f, "tex_ladybirdice_3")), true)]));

    /// <summary>
    /// The shell: open and resting, or closing over its number and opening on a new one. Its events hide the number
    /// as the lid comes down, show the pearl mask while it is shut, give the new number at the end of the closing,
    /// redraw the cell as it opens and finish.
    /// </summary>
    private static JsonObject Shell() => Controller("anim_shell_opened",
        State("anim_shell_opened", 2f, true,
        [
            Curve("", "sprite", Frames((0, "tex_shell_open")), true),
            Curve("", "scaleY", S(0, 1, 1, 1.03f, 2, 1)),
        ]),
        State("anim_shell_close", 1.1f, false,
        [
            Curve("", "sprite", Frames((0, "tex_shell_open"), (0.12f, "tex_shell_half"), (0.24f, "tex_shell_closed"),
                (0.7f, "tex_shell_half"), (0.82f, "tex_shell_open")), true),
            Curve("", "scale", S(0, 1, 0.24f, 0.92f, 0.36f, 1.04f, 0.5f, 1, 0.82f, 1.06f, 1.1f, 1)),
            Curve("shellMask", "alpha", S(0.3f, 0, 0.42f, 1, 0.58f, 1, 0.75f, 0)),
        ],
        (0.2f, "HideNum"), (0.3f, "OnShellAnimMiddleFrame"), (0.6f, "OnShellAnimEndFrame"), (0.8f, "ShowNum"), (1.1f, "OpenAgainCompleted")));

    /// <summary>
    /// The piggy bank window's piggy: a slow breath while it waits, and the break as it is bought: it squats, swells,
    /// shakes hardest as the break sound comes at 0.5 s, and settles where the coin burst comes out above it.
    /// </summary>
    private static JsonObject Piggy() => Controller("anim_normal",
        State("anim_normal", 2f, true,
        [
            Curve("", "scale", S(0, 1, 1, 1.03f, 2, 1)),
            Curve("", "rotation", S(0, 0, 2, 0)),
            Curve("", "y", S(0, 170, 2, 170)),
        ]),
        State("anim_full", 1.2f, false,
        [
            Curve("", "scaleX", S(0, 1, 0.15f, 1.12f, 0.3f, 0.94f, 0.5f, 1.16f, 0.62f, 1.2f, 1.2f, 1.08f)),
            Curve("", "scaleY", S(0, 1, 0.15f, 0.88f, 0.3f, 1.06f, 0.5f, 0.9f, 0.62f, 1.2f, 1.2f, 1.08f)),
            Curve("", "rotation", L(0, 0, 0.3f, 0, 0.36f, -7, 0.42f, 7, 0.48f, -6, 0.54f, 6, 0.6f, -3, 0.66f, 0, 1.2f, 0)),
            Curve("", "y", S(0, 170, 0.5f, 160, 0.62f, 190, 1.2f, 175)),
        ]));
}
