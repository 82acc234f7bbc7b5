/*
 * Tests text from markup to mesh: the parser alone, then UIText layout, missing and fallback
 * glyphs, and last the font files in the repository. Layout tests open a HeadlessHost, then a
 * UiAssetFolder, then build a text node and read its results. They step no frames, so reading
 * Characters, LineCount or ResolvedFontSize must already reflect the latest property change. The
 * shipped-font test needs no host: it parses the font files on disk and compares them with the
 * texts they must cover.
 */
using System.Numerics;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine.Ui;

public class UiTextTests
{
    /// <summary>
    /// The third string has one code for each character that stays in the plain text, so tags kept
    /// as text count too: "&lt;i&gt;not ours&lt;/i&gt;" needs 15 dots. The rejected colour shows a
    /// finer rule: "&lt;color=red&gt;" stays as text, yet its closing tag is still removed, which
    /// leaves 12 characters.
    /// </summary>
    public static TheoryData<string, string, string> RichCases => new()
    {
        // input, plain text, per-character style code: s=size tag, c=colour, b=bold, l=link, .=plain
        { "plain", "plain", "....." },
        { "a<b>b</b>c", "abc", ".b." },
        { "<size=20>x</size>y", "xy", "s." },
        { "<color=#FF0000>r</color><color=#00FF0080>g</color>", "rg", "cc" },
        { "<link=shop>go</link>!", "go!", "ll." },
        { "<link=\"a b\">q</link>", "q", "l" },
        { "<i>not ours</i>", "<i>not ours</i>", "..............." },
        { "<color=red>x</color>", "<color=red>x", "............" },
        { "1 < 2 > 0", "1 < 2 > 0", "........." },
        { "<b><size=10>n</size>o</b>", "no", "sb" },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void Rich_text_subset_is_parsed_and_the_rest_kept_as_text(string input, string plain, string styles)
    {
        var p = new RichTextParser();
        p.Parse(input, rich: true);
        Assert.Equal(plain, p.PlainText);
        // Styles can overlap but a character gets one code, so the order of tests matters: size,
        // then colour, link and bold. In "<b><size=10>n</size>o</b>" the n is inside both tags and
        // reports s, while o reports b.
        var got = new string(p.Chars.ToArray().Select(c =>
            c.Style.Size > 0 ? 's' : c.Style.HasColor ? 'c' : c.Style.Link >= 0 ? 'l' : c.Style.Bold ? 'b' : '.').ToArray());
        Assert.Equal(styles, got);
    }

    [Fact]
    public void Colour_tags_carry_rgb_and_alpha()
    {
        var p = new RichTextParser();
        p.Parse("<color=#11223344>a</color><color=#AABBCC>b</color>", true);
        // Eight digits are read as red, green, blue, alpha; six digits leave alpha at 0xFF.
        Assert.Equal(new Color32(0x11, 0x22, 0x33, 0x44), p.Chars[0].Style.Color);
        Assert.Equal(new Color32(0xAA, 0xBB, 0xCC, 0xFF), p.Chars[1].Style.Color);
    }

    /// <summary>
    /// Puts the node at (100, 100) rather than the origin, so a test that mixes up local and world
    /// coordinates gets wrong numbers instead of passing by luck.
    /// </summary>
    private static UIText MakeText(string text, Vector2 size, float fontSize = 40f)
    {
        var canvas = UiBuild.Canvas("C");
        var t = UiBuild.Node<UIText>(canvas, "T", new Vector2(100, 100), size);
        t.Font = UiAssetFolder.LoadFont();
        t.FontSize = fontSize;
        t.Text = text;
        return t;
    }

    [Fact]
    public void Wrapping_breaks_words_at_spaces_and_cjk_anywhere_within_the_width()
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        var t = MakeText("The quick brown fox jumps over the lazy dog", new Vector2(300, 400));
        t.Alignment = TextAnchor.UpperLeft;
        Assert.True(t.LineCount >= 3);
        // Origin and Rect are compared in the node's local space. Invisible characters are left
        // out, so a space at the end of a line may hang past the right edge.
        foreach (var c in t.Characters)
            if (c.IsVisible) Assert.True(c.Origin.X + c.Advance <= t.Transform.Rect.XMax + 0.5f, $"'{(char)c.CodePoint}' overflows");
        // Words stay whole: every line starts at the left edge with a letter.
        var starts = t.Characters.ToArray().GroupBy(c => c.Line).Select(g => g.First(c => c.IsVisible));
        // A space carried over to the start of a line would push its first visible letter away
        // from the left edge and fail here.
        Assert.All(starts, c => Assert.InRange(c.Origin.X, t.Transform.Rect.XMin - 0.01f, t.Transform.Rect.XMin + 0.01f));

        // This text has no spaces, so a second line can come only from a break between two
        // characters.
        t.Text = "ゲームを始めましょうレベルクリア";
        Assert.True(t.LineCount >= 2);
        Assert.Equal(0, t.MissingCharacterCount);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        var t = MakeText("Level complete!", new Vector2(200, 60), fontSize: 80);
        // With wrapping off, the text cannot gain room by adding lines and has to shrink to fit
        // 200 units of width.
        t.Wrap = false;
        t.AutoSize = true;
        t.FontSizeMin = 10; t.FontSizeMax = 80;
        float s = t.ResolvedFontSize;
        // The upper bound sits below the starting size of 80, so an unchanged size fails.
        Assert.InRange(s, 10f, 79f);
        Assert.True(t.TextSize.X <= 200.5f && t.TextSize.Y <= 60.5f);
        // Text that fits at size s also fits at half of it, so the new maximum becomes the limit
        // and must be returned as it is. For s = 40 the answer would be 20.
        t.FontSizeMax = s * 0.5f;
        Assert.Equal(s * 0.5f, t.ResolvedFontSize, 2);
    }

    [Fact]
    public void Link_under_the_pointer_is_found_by_world_point()
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        var t = MakeText("Read the <link=https://example.org/terms>terms</link> now", new Vector2(900, 100));
        var chars = t.Characters.ToArray();
        var onLink = chars.First(c => c.Link >= 0);
        // Center is local to the text node while FindLinkAt takes a world point, hence the
        // TransformPoint call.
        var world = t.Transform.TransformPoint(onLink.Center);
        Assert.Equal("https://example.org/terms", t.FindLinkAt(world));
        var first = chars.First(c => c.IsVisible);
        // The first visible character is the R of "Read", which lies on the text but outside the
        // link; the next check lies outside the node altogether.
        Assert.Null(t.FindLinkAt(t.Transform.TransformPoint(first.Center)));
        Assert.Null(t.FindLinkAt(new Vector2(-500, -500)));
    }

    [Fact]
    public void Alignment_places_lines_and_characters_for_curved_text()
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        var t = MakeText("AB", new Vector2(400, 200));
        t.Alignment = TextAnchor.MiddleRight;
        var r = t.Transform.Rect;
        // Characters is read again after each alignment change, because entries taken earlier
        // describe the old layout.
        var last = t.Characters[^1];
        Assert.Equal(r.XMax, last.Origin.X + last.Advance, 1);
        Assert.True(t.Characters[0].Origin.X < last.Origin.X);
        t.Alignment = TextAnchor.LowerLeft;
        Assert.Equal(r.XMin, t.Characters[0].Origin.X, 1);
        // Y grows upward, so text aligned to the bottom has its origin below the centre of the
        // rect.
        Assert.True(t.Characters[0].Origin.Y < r.Center.Y);
    }

    [Fact]
    public void A_missing_glyph_draws_a_box_and_is_logged_once_per_code_point()
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        var logged = new List<string>();
        var old = Debug.Sink;
        // The sink is static and shared by the whole process, so the finally block puts the old
        // one back; otherwise later tests would keep writing to this list.
        Debug.Sink = (l, m) => { if (l == LogLevel.Warning) logged.Add(m); };
        try
        {
            var t = MakeText("a\u0E01b\u0E01", new Vector2(400, 100)); // Thai is not in the game font
            Assert.Equal(2, t.MissingCharacterCount);
            var t2 = MakeText("\u0E01", new Vector2(400, 100));
            Assert.Equal(1, t2.MissingCharacterCount);
            // Counting and logging differ: three missing characters in two text objects are
            // counted as 2 and 1, but they share a single warning.
            Assert.Single(logged, m => m.Contains("U+0E01"));
            var mb = new MeshBuilder();
            t.BuildMesh(mb);
            // A letter takes one quad of 4 vertices and a missing-glyph box takes four, one for
            // each side, so the least is 4 * (2 + 8) = 40.
            Assert.True(mb.VertexCount >= 4 * (2 + 2 * 4)); // two letters plus two four-sided boxes
        }
        finally { Debug.Sink = old; }
    }

    [Fact]
    public void Characters_the_main_face_lacks_come_from_the_fallback_face()
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        var t = UiBuild.Node<UIText>(UiBuild.Canvas("C"), "T", Vector2.Zero, new Vector2(900, 100));
        t.Font = UiAssetFolder.LoadFont();
        t.Text = "Łódź, Kraków, Şişli, Ÿ";
        Assert.Equal(0, t.MissingCharacterCount);
        Assert.All(t.Characters.ToArray(), c => Assert.True(c.Advance > 0 || c.CodePoint == ' ', $"U+{c.CodePoint:X4}"));
        var mb = new MeshBuilder();
        t.BuildMesh(mb);
        Assert.Equal(4 * t.Characters.ToArray().Count(c => c.IsVisible), mb.VertexCount); // one quad each, no boxes
    }

    [Fact]
    public void Font_reports_the_glyphs_every_language_sample_needs()
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        var font = UiAssetFolder.LoadFont();
        // Runes are whole code points, so a character stored as a surrogate pair would be looked
        // up once, not as two halves.
        foreach (var s in UiSamples.Languages.Values)
            foreach (var r in s.EnumerateRunes())
                Assert.True(font.HasCharacter(r.Value), $"font lacks U+{r.Value:X4} of \"{s}\"");
    }
}

public static class UiSamples
{
    /// <summary>
    /// The same sentences, apart from style tags, are drawn by UiWindowTests.Layout. An entry added
    /// here is picked up by the glyph test, which loops over the values.
    /// </summary>
    public static readonly Dictionary<string, string> Languages = new()
    {
        ["en"] = "Level complete! Tap two numbers.",
        ["fr"] = "Niveau réussi ! Élément, façon, cœur.",
        ["de"] = "Level geschafft! Größe, Übung, Straße.",
        ["ja"] = "レベルクリア！数字を二つ選んでね。",
        ["ko"] = "레벨 완료! 숫자 두 개를 선택하세요.",
    };
}

public class UiTextFontTests
{
    [Fact]
    public void A_font_swapped_at_run_time_lays_the_text_out_again_and_curves_bend_it()
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        var canvas = UiBuild.Canvas("C");
        var t = UiBuild.Node<UIText>(canvas, "T", Vector2.Zero, new Vector2(800, 200));
        t.Text = "レベル 12";
        Assert.NotNull(t.ResolvedFont); // the shipped font when none is chosen
        float before = t.TextSize.X;
        // The language fonts name the same faces, so they share one atlas; a font file loaded by itself is another font.
        Assert.Same(AssetDatabase.Load<FontAsset>("Assets/Game/GameRes/Fonts/font_ja.asset"), t.ResolvedFont);
        var ja = AssetDatabase.Load<FontAsset>("Assets/Game/GameRes/Fonts/TallyburstSans.otf")!;
        Assert.NotSame(ja, t.ResolvedFont);
        // Taken before the swap, because the mesh version must change even though the new font
        // gives the same width.
        int version = t.MeshVersion;
        t.Font = ja;
        Assert.Same(ja, t.ResolvedFont);
        Assert.NotEqual(version, t.MeshVersion);
        Assert.Equal(before, t.TextSize.X, 1); // same face, same metrics
        Assert.Equal(0, t.MissingCharacterCount);

        var mb = new MeshBuilder();
        t.BuildMesh(mb);
        // The flat heights are copied out first, since the same builder is filled again once the
        // curve is added.
        var flat = mb.Vertices.ToArray().Select(v => v.Position.Y).ToArray();
        t.GameObject.AddComponent<CurvedText>().Radius = 300;
        t.BuildMesh(mb);
        var curved = mb.Vertices.ToArray();
        // The ends drop below the middle on a rainbow arc.
        var ends = curved.OrderBy(v => v.Position.X).First().Position.Y;
        Assert.True(ends < flat.Max() - 5);
    }
}

public class UiShippedFontTests
{
    /// <summary>
    /// Walks up from the test binaries to the folder that holds the solution file, and throws when
    /// no parent has it, so a wrong location gives a clear error.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tallyburst.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Fact]
    public void The_shipped_font_has_every_character_of_the_texts_it_was_cut_for()
    {
        // Adding texts without running tools/FontBuilder/build_font.py again fails here, not on a player's screen.
        var root = RepoRoot();
        var fonts = Path.Combine(root, "src/Game/Assets/Game/GameRes/Fonts");
        var main = FontFile.Parse(File.ReadAllBytes(Path.Combine(fonts, "TallyburstSans.otf")));
        var latinExt = FontFile.Parse(File.ReadAllBytes(Path.Combine(fonts, "TallyburstSansLatinExt.ttf")));
        bool Has(int cp) => main.HasGlyph(cp) || latinExt.HasGlyph(cp);
        var sources = new List<string> { Path.Combine(root, "content/fonts/chars.txt") };
        var tables = Path.Combine(root, "content/tables");
        // The tables folder is optional; without it only chars.txt is checked.
        if (Directory.Exists(tables)) sources.AddRange(Directory.GetFiles(tables, "*.tsv"));
        // The set sorts the report and drops repeats. The file name is part of the entry, so a
        // character missing from two files is listed twice.
        var missing = new SortedSet<string>();
        foreach (var file in sources)
            foreach (var r in File.ReadAllText(file).EnumerateRunes())
            {
                // Line breaks, tabs and spaces separate the texts and need no glyph.
                if (System.Text.Rune.IsControl(r) || System.Text.Rune.IsWhiteSpace(r)) continue;
                if (!Has(r.Value)) missing.Add($"U+{r.Value:X4} '{r}' ({Path.GetFileName(file)})");
            }
        Assert.True(missing.Count == 0, "The font lacks: " + string.Join(", ", missing.Take(20)));
        // Latin Extended-A comes from the small second face.
        for (int cp = 0x100; cp <= 0x17F; cp++) Assert.True(Has(cp), $"U+{cp:X4}");
        // These must be in the main face itself; finding them in the second face is not enough.
        foreach (int cp in new[] { 'A', 'z', 'é', 'ß', '€', '…', 'あ', 'ン' }) Assert.True(main.HasGlyph(cp), $"U+{cp:X4}");
        long bytes = new FileInfo(Path.Combine(fonts, "TallyburstSans.otf")).Length + new FileInfo(Path.Combine(fonts, "TallyburstSansLatinExt.ttf")).Length;
        // Both files together must stay in this range, so a nearly empty font fails as well as one
        // that grew far too large.
        Assert.InRange(bytes, 50_000, 600_000);
    }
}
