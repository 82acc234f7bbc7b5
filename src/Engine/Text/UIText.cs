/*
 * Turns a string into positioned characters, and those into textured quads, for one text on a
 * canvas. A changed setting marks the layout dirty; the next read of a layout result, or
 * PopulateMesh, goes through EnsureLayout, which parses the text, settles the size and has Measure
 * fill the shared character table. Measure also does dry runs for GetPreferredSize and the
 * auto-size search, in scratch arrays that each run overwrites. The parser, the table and its
 * count belong together and are current only after EnsureLayout. PopulateMesh then calls Prepare
 * on the font before it reads the texture and slots.
 */
using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>
/// The order of the members matters: Measure takes the value modulo 3 as the column and divided by
/// 3 as the row. MiddleRight is 5, so column 2 (right) and row 1 (middle).
/// </summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Where one character of a laid-out text sits (local space of the text's rect, y up).</summary>
public struct CharacterInfo
{
    public int CodePoint;
    public int Line;
    /// <summary>The pen position on the baseline where the character starts.</summary>
    public Vector2 Origin;
    public float Advance;
    public float Size;
    public Color32 Color;
    public bool Bold;
    /// <summary>Index into <see cref="UIText.Links"/>, -1 outside links.</summary>
    public int Link;
    /// <summary>The font lacks it: drawn as a box.</summary>
    public bool Missing;
    /// <summary>
    /// Spaces, tabs, line breaks and the full-width space U+3000 keep their entry in the table but
    /// get no quad.
    /// </summary>
    public bool IsVisible => CodePoint != ' ' && CodePoint != '\n' && CodePoint != '\t' && CodePoint != 0x3000;
    /// <summary>The middle of the character's cell (for curved text and effects).</summary>
    public readonly Vector2 Center => new(Origin.X + Advance * 0.5f, Origin.Y + Size * 0.3f);
}

/// <summary>
/// A text on the canvas: a font by asset, size, colour, alignment, wrapping, auto-size to fit and the rich-text
/// subset. Layout needs only the font's metrics (headless-safe); glyph pictures are made when it is drawn.
/// </summary>
public class UIText : Graphic
{
    private string m_Text = "";
    private FontAsset? m_Font;
    private float m_FontSize = 36f;
    private TextAnchor m_Alignment = TextAnchor.MiddleCenter;
    private bool m_Wrap = true;
    private bool m_RichText = true;
    private bool m_AutoSize;
    private float m_MinSize = 10f, m_MaxSize = 72f;
    private float m_LineSpacing = 1f;

    [NonCopied] private RichTextParser? m_Parser;
    /// <summary>
    /// Grows but does not shrink, so entries from m_CharCount on are leftovers of an earlier,
    /// longer text.
    /// </summary>
    [NonCopied] private CharacterInfo[]? m_CharInfo;
    [NonCopied] private int[]? m_CodePoints;
    private int m_CharCount, m_LineCount, m_LayoutFontId = -1;
    private bool m_LayoutDirty = true;
    private float m_ResolvedSize;
    private Vector2 m_LaidOutSize;
    private Rect m_LayoutRect;
    /// <summary>
    /// The graphic's colour is baked into each character, so EnsureLayout compares it with this
    /// copy and lays out again when it changed.
    /// </summary>
    private Color m_LayoutColor;

    /// <summary>The font texts get when none is set (the game sets it from its language at start).</summary>
    public static FontAsset? DefaultFont { get => s_DefaultFont; set { s_DefaultFont = value; Graphic.MarkDrawChanged(); } }

    private static FontAsset? s_DefaultFont;

    /// <summary>
    /// Null is stored as an empty string, so the parser is not handed null.
    /// </summary>
    public string Text { get => m_Text; set { value ??= ""; if (m_Text != value) { m_Text = value; Dirty(); } } }
    public FontAsset? Font { get => m_Font; set { if (m_Font != value) { m_Font = value; Dirty(); } } }
    public float FontSize { get => m_FontSize; set { if (m_FontSize != value) { m_FontSize = value; Dirty(); } } }
    public TextAnchor Alignment { get => m_Alignment; set { if (m_Alignment != value) { m_Alignment = value; Dirty(); } } }
    /// <summary>Wrap at the rect's width (words; CJK between any two characters).</summary>
    public bool Wrap { get => m_Wrap; set { if (m_Wrap != value) { m_Wrap = value; Dirty(); } } }
    public bool RichText { get => m_RichText; set { if (m_RichText != value) { m_RichText = value; Dirty(); } } }
    /// <summary>Best fit: the largest size in [min, max] at which the text fits its rect.</summary>
    public bool AutoSize { get => m_AutoSize; set { if (m_AutoSize != value) { m_AutoSize = value; Dirty(); } } }
    public float FontSizeMin { get => m_MinSize; set { m_MinSize = value; Dirty(); } }
    public float FontSizeMax { get => m_MaxSize; set { m_MaxSize = value; Dirty(); } }
    public float LineSpacing { get => m_LineSpacing; set { m_LineSpacing = value; Dirty(); } }

    /// <summary>
    /// The text's own font wins, then the game's default, then the shipped one. It can still be
    /// null, in which case layout yields no characters.
    /// </summary>
    public FontAsset? ResolvedFont => m_Font ?? DefaultFont ?? ShippedFont();

    /// <summary>Where texts without a font look when the game has not chosen one.</summary>
    public const string ShippedFontPath = "Assets/Game/GameRes/Fonts/font_en.asset";

    private static string? s_shippedRoot;
    private static FontAsset? s_shipped;

    private static FontAsset? ShippedFont()
    {
        // Tried once per asset folder, so a missing font is reported once, not every frame.
        if (s_shippedRoot != AssetDatabase.Root)
        {
            s_shippedRoot = AssetDatabase.Root;
            s_shipped = AssetDatabase.Exists(ShippedFontPath) ? AssetDatabase.Load<FontAsset>(ShippedFontPath) : null;
        }
        return s_shipped;
    }

    public override Texture2D? MainTexture => ResolvedFont?.Texture;

    public override int MeshStamp => ResolvedFont?.Generation ?? 0;

    private void Dirty() { m_LayoutDirty = true; SetVerticesDirty(); }

    protected override void OnRectTransformDimensionsChange() { m_LayoutDirty = true; base.OnRectTransformDimensionsChange(); }

    // ---- results of layout ----

    /// <summary>The laid-out characters (tags removed, line breaks included).</summary>
    public ReadOnlySpan<CharacterInfo> Characters { get { EnsureLayout(); return m_CharInfo.AsSpan(0, m_CharCount); } }

    /// <summary>
    /// With a font, a text without characters still counts as one line; without a font the count is
    /// 0.
    /// </summary>
    public int LineCount { get { EnsureLayout(); return m_LineCount; } }

    /// <summary>The size actually used (differs from FontSize under auto-size).</summary>
    public float ResolvedFontSize { get { EnsureLayout(); return m_ResolvedSize; } }

    /// <summary>Width and height of the laid-out text.</summary>
    public Vector2 TextSize { get { EnsureLayout(); return m_LaidOutSize; } }

    public IReadOnlyList<string> Links { get { EnsureLayout(); return m_Parser!.Links; } }

    /// <summary>Characters the font lacks in the current text.</summary>
    public int MissingCharacterCount
    {
        get
        {
            EnsureLayout();
            int n = 0;
            for (int i = 0; i < m_CharCount; i++) if (m_CharInfo![i].Missing) n++;
            return n;
        }
    }

    /// <summary>The text without tags.</summary>
    public string PlainText { get { EnsureLayout(); return m_Parser!.PlainText; } }

    /// <summary>Preferred size when unconstrained (no wrapping): width of the longest line, total height.</summary>
    public Vector2 GetPreferredSize(float maxWidth = float.PositiveInfinity)
    {
        EnsureParsed();
        var font = ResolvedFont;
        if (font == null) return Vector2.Zero;
        // Uses FontSize even under auto-size, since there is no rect to fit here. Without commit
        // the character table keeps its last layout.
        return Measure(font, m_FontSize, m_Wrap ? maxWidth : float.PositiveInfinity, commit: false);
    }

    /// <summary>The link id under a world point (screen pixels, y up), or null.</summary>
    public string? FindLinkAt(Vector2 worldPoint)
    {
        EnsureLayout();
        var font = ResolvedFont;
        if (font == null) return null;
        // Character origins are in the rect's local space, so the point is brought there once
        // rather than moving each character out.
        var p = Transform.InverseTransformPoint(worldPoint);
        for (int i = 0; i < m_CharCount; i++)
        {
            ref var c = ref m_CharInfo![i];
            if (c.Link < 0) continue;
            // The hit cell runs from descender to ascender around the baseline, scaled by the
            // character's own size. With an ascender of 0.8, a descender of -0.2 and size 40, it
            // reaches 32 above and 8 below.
            float top = c.Origin.Y + font.Ascender * c.Size, bottom = c.Origin.Y + font.Descender * c.Size;
            if (p.X >= c.Origin.X && p.X <= c.Origin.X + c.Advance && p.Y >= bottom && p.Y <= top) return m_Parser!.Links[c.Link];
        }
        return null;
    }

    // ---- layout ----

    private void EnsureParsed()
    {
        m_Parser ??= new RichTextParser();
        // The dirty flag is left set on purpose of order: only EnsureLayout clears it, so a
        // measurement made first does not make the real layout be skipped.
        if (m_LayoutDirty) m_Parser.Parse(m_Text, m_RichText);
    }

    private void EnsureLayout()
    {
        var font = ResolvedFont;
        var rect = Transform.Rect;
        // The rect, font and colour can change without passing through Dirty, so they are compared
        // with the values of the last layout as well.
        if (!m_LayoutDirty && m_CharInfo != null && rect == m_LayoutRect && m_LayoutFontId == (font?.GetHashCode() ?? 0) && m_LayoutColor == Color) return;
        m_LayoutColor = Color;
        m_Parser ??= new RichTextParser();
        m_Parser.Parse(m_Text, m_RichText);
        m_LayoutDirty = false;
        m_LayoutRect = rect;
        m_LayoutFontId = font?.GetHashCode() ?? 0;
        int n = m_Parser.Count;
        if (m_CharInfo == null || m_CharInfo.Length < n) m_CharInfo = new CharacterInfo[Math.Max(16, n)];
        // Measure appends at m_CharCount when it commits, so the count must be back at 0 before
        // that call.
        m_CharCount = 0; m_LineCount = 0;
        if (font == null) { m_ResolvedSize = m_FontSize; m_LaidOutSize = Vector2.Zero; return; }

        float size = m_FontSize;
        float maxW = m_Wrap ? rect.Width : float.PositiveInfinity;
        if (m_AutoSize)
        {
            // Keeps the range valid: the lower bound is at least 1 and the upper at least the
            // lower. A minimum of 20 with a maximum of 10 gives 20 for both.
            float lo = Math.Max(1f, m_MinSize), hi = Math.Max(lo, m_MaxSize);
            // Trying the largest size first spares the search when the text already fits.
            if (Fits(font, hi, maxW, rect)) size = hi;
            else
            {
                // Each of the ten rounds halves the range, so 10 to 72 narrows to about 0.06.
                // Throughout, hi is a size that did not fit, and lo is one that did or the
                // untested minimum.
                for (int it = 0; it < 10; it++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Fits(font, mid, maxW, rect)) lo = mid; else hi = mid;
                }
                // Taking lo rather than hi avoids a size known to overflow. If nothing fitted,
                // this is the minimum, and the text may then stick out of its rect.
                size = lo;
            }
        }
        m_ResolvedSize = size;
        m_LaidOutSize = Measure(font, size, maxW, commit: true);
        // Log misses once per code point.
        for (int i = 0; i < m_CharCount; i++) if (m_CharInfo[i].Missing) font.ReportMissing(m_CharInfo[i].CodePoint);
    }

    private bool Fits(FontAsset font, float size, float maxW, Rect rect)
    {
        var s = Measure(font, size, maxW, commit: false);
        // The small margin absorbs float rounding. Width is tested even when wrapping, because a
        // line keeps at least one character however narrow the rect is; without wrapping this test
        // is what shrinks long lines.
        return s.Y <= rect.Height + 0.01f && s.X <= rect.Width + 0.01f;
    }

    /// <summary>
    /// Takes everything from this code point up, so emoji such as U+1F600 may be broken around as
    /// well.
    /// </summary>
    private static bool IsBreakAnywhere(int cp) => cp >= 0x2E80;

    /// <summary>
    /// Both arrays are indexed by character and grown together, so a check on the length of m_Xs
    /// covers m_Adv too.
    /// </summary>
    [NonCopied] private float[]? m_Xs, m_Adv;
    [NonCopied] private int[]? m_LineStarts;

    /// <summary>Lays the parsed characters out at a base size; with commit, fills the character table.</summary>
    private Vector2 Measure(FontAsset font, float baseSize, float maxW, bool commit)
    {
        var chars = m_Parser!.Chars;
        int n = chars.Length;
        // Sizes set by tags shrink along with the base size. With FontSize 36 and a trial size of
        // 18 the scale is 0.5, so a character tagged 72 is measured at 36. A FontSize of 0 would
        // divide by zero, hence the guard.
        float scale = m_FontSize > 0 ? baseSize / m_FontSize : 1f;
        const float bold = 0.045f;
        if (m_Xs == null || m_Xs.Length < n) { m_Xs = new float[Math.Max(16, n)]; m_Adv = new float[m_Xs.Length]; }
        // Line starts strictly increase, so the worst case is n line breaks: n + 1 starts plus the
        // closing end entry.
        if (m_LineStarts == null || m_LineStarts.Length < n + 2) m_LineStarts = new int[Math.Max(16, n + 2)];
        var xs = m_Xs; var adv = m_Adv!; var lineStarts = m_LineStarts;

        // Pass 1: x positions and line breaks (greedy; words break at spaces and hyphens, CJK anywhere).
        int lines = 0, lineStart = 0, lastBreak = -1;
        lineStarts[lines++] = 0;
        float x = 0;
        for (int i = 0; i < n; i++)
        {
            int cp = chars[i].CodePoint;
            float size = (chars[i].Style.Size > 0 ? chars[i].Style.Size : m_FontSize) * scale;
            if (cp == '\n')
            {
                // The line break stays in the table as the last character of its line, with no
                // advance, so indices keep matching the parser's.
                xs[i] = x; adv[i] = 0; x = 0;
                lineStart = i + 1; lineStarts[lines++] = lineStart; lastBreak = -1;
                continue;
            }
            // A tab is four spaces wide, without tab stops. Bold adds the same share of the size
            // by which PopulateMesh shifts its second copy of the glyph, so the two factors must
            // stay equal.
            float a = (cp == '\t' ? font.Advance(' ') * 4 : font.Advance(cp)) * size + (chars[i].Style.Bold ? bold * size : 0);
            // A break is allowed before such a character as well as after it, so it can move to
            // the next line without the word in front of it.
            if (IsBreakAnywhere(cp) && i > lineStart) lastBreak = i;
            // The first character of a line is placed even when too wide, or the line could never
            // advance. A space does not wrap; it may hang past the edge, where LineWidth ignores
            // it.
            if (x + a > maxW && i > lineStart && cp != ' ')
            {
                // Without a break opportunity on this line, the word is cut right before the
                // current character.
                int b = lastBreak > lineStart ? lastBreak : i;
                // Characters from b on were already placed on the old line and are moved to the
                // new one. With advances of 10 and a width of 45, "ab cd" overflows at d: b is 3,
                // the shift is 30, c moves from 30 to 0 and d lands at 10.
                float shift = b < i ? xs[b] : x;
                for (int k = b; k < i; k++) xs[k] -= shift;
                x -= shift;
                lineStart = b; lineStarts[lines++] = b; lastBreak = -1;
            }
            xs[i] = x; adv[i] = a; x += a;
            // The index stored is that of the character that would start the next line, so the
            // space or hyphen itself stays behind.
            if (cp == ' ' || cp == '-' || IsBreakAnywhere(cp)) lastBreak = i + 1;
        }
        // The closing entry lets line l be read as the range from lineStarts[l] up to, not
        // including, lineStarts[l + 1].
        lineStarts[lines] = n;

        // Pass 2: line widths, heights and baselines.
        float total = 0, widest = 0;
        // Small texts avoid a heap allocation; above 64 lines the heap is used to bound the stack
        // space.
        Span<float> lineTop = lines <= 64 ? stackalloc float[lines] : new float[lines];
        Span<float> lineAsc = lines <= 64 ? stackalloc float[lines] : new float[lines];
        for (int l = 0; l < lines; l++)
        {
            float maxSize = 0;
            for (int i = lineStarts[l]; i < lineStarts[l + 1]; i++)
                if (chars[i].CodePoint != '\n') maxSize = MathF.Max(maxSize, (chars[i].Style.Size > 0 ? chars[i].Style.Size : m_FontSize) * scale);
            // An empty line has no character to take its height from, so it gets the base size.
            if (maxSize == 0) maxSize = baseSize;
            lineTop[l] = total;
            lineAsc[l] = maxSize * font.Ascender;
            // Spacing stretches the gap to the next line, so the last line is left out. Two lines
            // of size 40 with a line height of 1.2 and a spacing of 1.5 give 72 + 48 = 120.
            total += maxSize * font.LineHeight * (l < lines - 1 ? m_LineSpacing : 1f);
            widest = MathF.Max(widest, LineWidth(xs, adv, chars, lineStarts[l], lineStarts[l + 1]));
        }
        if (!commit) return new Vector2(widest, total);

        var rect = Transform.Rect;
        int col = (int)m_Alignment % 3, row = (int)m_Alignment / 3;
        // With y up, this is the upper edge of the whole block, and baselines are subtracted from
        // it. Text taller than its rect overflows at the bottom, at both ends equally, or at the
        // top, depending on the row.
        float top = row == 0 ? rect.YMax : row == 1 ? rect.Center.Y + total * 0.5f : rect.YMin + total;
        var baseColor = Color.ToColor32();
        for (int l = 0; l < lines; l++)
        {
            int s = lineStarts[l], e = lineStarts[l + 1];
            float w = LineWidth(xs, adv, chars, s, e);
            float left = col == 0 ? rect.XMin : col == 1 ? rect.Center.X - w * 0.5f : rect.XMax - w;
            float baseline = top - lineTop[l] - lineAsc[l];
            for (int i = s; i < e; i++)
            {
                var st = chars[i].Style;
                int cp = chars[i].CodePoint;
                bool missing = cp != '\n' && cp != '\t' && !font.HasCharacter(cp);
                // A colour tag replaces red, green and blue, but its alpha is multiplied by the
                // graphic's, so fading the text fades tagged parts too: 128 with 128 gives 64.
                var c32 = st.HasColor ? new Color32(st.Color.R, st.Color.G, st.Color.B, (byte)(st.Color.A * baseColor.A / 255)) : baseColor;
                m_CharInfo![m_CharCount++] = new CharacterInfo
                {
                    CodePoint = cp, Line = l, Origin = new Vector2(left + xs[i], baseline), Advance = adv[i],
                    Size = (st.Size > 0 ? st.Size : m_FontSize) * scale, Color = c32, Bold = st.Bold, Link = st.Link,
                    Missing = missing,
                };
            }
        }
        m_LineCount = lines;
        return new Vector2(widest, total);
    }

    /// <summary>
    /// Measures from the line's first character to the end of its last one that counts. A line of
    /// nothing but spaces is 0 wide, and leading spaces do count.
    /// </summary>
    private static float LineWidth(float[] xs, float[] adv, ReadOnlySpan<StyledChar> chars, int start, int end)
    {
        // Trailing spaces and the line break take no room.
        int last = end - 1;
        while (last >= start && (chars[last].CodePoint == ' ' || chars[last].CodePoint == '\n')) last--;
        return last < start ? 0 : xs[last] + adv[last] - xs[start];
    }

    // ---- mesh ----

    public override void PopulateMesh(MeshBuilder mb)
    {
        EnsureLayout();
        var font = ResolvedFont;
        if (font == null || m_CharCount == 0) return;
        if (m_CodePoints == null || m_CodePoints.Length < m_CharCount) m_CodePoints = new int[Math.Max(16, m_CharCount)];
        for (int i = 0; i < m_CharCount; i++) m_CodePoints[i] = m_CharInfo![i].CodePoint;
        // Must precede the reads of Texture and the slots, so that the quads use the state the
        // font has once these characters were prepared.
        font.Prepare(m_CodePoints.AsSpan(0, m_CharCount));
        var tex = font.Texture;
        float iw = 1f / tex.Width, ih = 1f / tex.Height;
        var white = font.WhiteSlot;
        // One point inside the white slot serves all corners of a box's bars, so they show the
        // plain character colour.
        var wuv = new Vector2((white.X + 1) * iw, 1f - (white.Y + 1) * ih);
        for (int i = 0; i < m_CharCount; i++)
        {
            ref var c = ref m_CharInfo![i];
            if (!c.IsVisible) continue;
            if (c.Missing) { AddBox(mb, c, font, wuv); continue; }
            // A character without a slot, or with an empty picture, is skipped; its advance
            // already keeps the room.
            if (!font.TryGetSlot(c.CodePoint, out var g) || g.W == 0) continue;
            // Glyph measures are fractions of the font size, taken from the pen position and the
            // baseline, so one picture serves any size.
            var min = new Vector2(c.Origin.X + g.Left * c.Size, c.Origin.Y + (g.Top - g.HeightEm) * c.Size);
            var max = new Vector2(min.X + g.WidthEm * c.Size, c.Origin.Y + g.Top * c.Size);
            // Slot rows count down from the top while v counts up, hence the flip. A slot at Y 0
            // with height 32 in a 256 texture covers v from 0.875 to 1.
            var uvMin = new Vector2(g.X * iw, 1f - (g.Y + g.H) * ih);
            var uvMax = new Vector2((g.X + g.W) * iw, 1f - g.Y * ih);
            mb.AddQuad(min, max, uvMin, uvMax, c.Color);
            if (c.Bold)
            {
                // Bold is the same glyph drawn again slightly to the right, 1.8 units at size 40.
                var d = new Vector2(c.Size * 0.045f, 0);
                mb.AddQuad(min + d, max + d, uvMin, uvMax, c.Color);
            }
        }
    }

    private static void AddBox(MeshBuilder mb, in CharacterInfo c, FontAsset font, Vector2 uv)
    {
        // The fallback: a hollow box the size of a capital letter.
        float w = c.Advance * 0.8f, h = c.Size * font.Ascender * 0.8f, t = MathF.Max(1f, c.Size * 0.06f);
        // The tenth of the advance on the left, with a box 0.8 wide, leaves an equal gap on the
        // right, so neighbouring boxes stay apart.
        var o = c.Origin + new Vector2(c.Advance * 0.1f, 0);
        mb.AddQuad(o, o + new Vector2(w, t), uv, uv, c.Color);
        mb.AddQuad(o + new Vector2(0, h - t), o + new Vector2(w, h), uv, uv, c.Color);
        mb.AddQuad(o, o + new Vector2(t, h), uv, uv, c.Color);
        mb.AddQuad(o + new Vector2(w - t, 0), o + new Vector2(w, h), uv, uv, c.Color);
    }
}
