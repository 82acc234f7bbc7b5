/*
 * Splits marked-up text into a flat run of code points, each carrying the style in force where it
 * stood. Parse clears the state and walks the string; TryTag pushes or pops style values for each
 * tag it accepts, and Add stamps the innermost values onto each character. The buffer outlives a
 * parse, so only its first Count entries are valid.
 */
namespace Tallyburst.Engine;

/// <summary>The style a run of rich text is drawn with.</summary>
public struct TextStyle
{
    /// <summary>Size in canvas units; 0 = the text's own size.</summary>
    public float Size;
    /// <summary>
    /// Tells "no color tag" apart from a tag that asks for a fully transparent color.
    /// </summary>
    public bool HasColor;
    public Color32 Color;
    public bool Bold;
    /// <summary>Index into the parser's link ids, -1 outside links.</summary>
    public int Link;
}

/// <summary>One character of parsed text with its style.</summary>
public struct StyledChar
{
    public int CodePoint;
    public TextStyle Style;
}

/// <summary>
/// Parses the rich-text subset: &lt;size=N&gt;, &lt;color=#RRGGBB&gt; / &lt;color=#RRGGBBAA&gt;, &lt;b&gt;, &lt;link=ID&gt;
/// and their closing tags (nesting restores the outer style). Anything else between angle brackets is plain
/// text. Buffers are reused between parses.
/// </summary>
public sealed class RichTextParser
{
    private StyledChar[] m_Chars = new StyledChar[64];
    private readonly List<string> m_Links = new();
    private readonly List<float> m_Sizes = new();
    private readonly List<Color32> m_Colors = new();
    /// <summary>
    /// Holds indices into m_Links. Closing a link pops only this stack, so the ids remain for
    /// characters already stamped.
    /// </summary>
    private readonly List<int> m_LinkStack = new();
    /// <summary>
    /// A depth, not a flag: in &lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt; the y is still bold.
    /// </summary>
    private int m_Bold;

    public int Count { get; private set; }
    /// <summary>
    /// A view of the live buffer, which the next Parse overwrites; read it before then.
    /// </summary>
    public ReadOnlySpan<StyledChar> Chars => m_Chars.AsSpan(0, Count);
    public IReadOnlyList<string> Links => m_Links;

    /// <summary>The text without its tags.</summary>
    public string PlainText
    {
        get
        {
            var sb = new System.Text.StringBuilder(Count);
            for (int i = 0; i < Count; i++) sb.Append(char.ConvertFromUtf32(m_Chars[i].CodePoint));
            return sb.ToString();
        }
    }

    public void Parse(string? text, bool rich)
    {
        Count = 0; m_Links.Clear(); m_Sizes.Clear(); m_Colors.Clear(); m_LinkStack.Clear(); m_Bold = 0;
        if (string.IsNullOrEmpty(text)) return;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // When the tag is refused, only the '<' becomes text and scanning resumes right
                // after it. In "1<2<b>x" the piece "2<b" is refused, yet <b> is still found.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1))) { i = close; continue; }
            }
            int cp = c;
            // A surrogate pair becomes one entry, so indices into Chars can differ from indices
            // into the source string.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(c, text[++i]);
            // Dropped so that "\r\n" leaves a single '\n'.
            if (cp == '\r') continue;
            Add(cp);
        }
    }

    private void Add(int cp)
    {
        if (Count == m_Chars.Length) Array.Resize(ref m_Chars, m_Chars.Length * 2);
        m_Chars[Count++] = new StyledChar
        {
            CodePoint = cp,
            Style = new TextStyle
            {
                Size = m_Sizes.Count > 0 ? m_Sizes[^1] : 0f,
                HasColor = m_Colors.Count > 0,
                Color = m_Colors.Count > 0 ? m_Colors[^1] : default,
                Bold = m_Bold > 0,
                Link = m_LinkStack.Count > 0 ? m_LinkStack[^1] : -1,
            },
        };
    }

    private bool TryTag(ReadOnlySpan<char> tag)
    {
        if (tag.SequenceEqual("b")) { m_Bold++; return true; }
        // A closing tag with nothing open is still accepted, so it vanishes from the text instead
        // of being drawn.
        if (tag.SequenceEqual("/b")) { if (m_Bold > 0) m_Bold--; return true; }
        if (tag.SequenceEqual("/size")) { if (m_Sizes.Count > 0) m_Sizes.RemoveAt(m_Sizes.Count - 1); return true; }
        if (tag.SequenceEqual("/color")) { if (m_Colors.Count > 0) m_Colors.RemoveAt(m_Colors.Count - 1); return true; }
        if (tag.SequenceEqual("/link")) { if (m_LinkStack.Count > 0) m_LinkStack.RemoveAt(m_LinkStack.Count - 1); return true; }
        if (tag.StartsWith("size="))
        {
            var v = Unquote(tag[5..]);
            // Zero is refused because a stored Size of 0 means the text's own size; <size=0>
            // therefore shows as plain text. The invariant culture reads "1.5" alike on every
            // system.
            if (float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s) && s > 0)
            { m_Sizes.Add(s); return true; }
            return false;
        }
        if (tag.StartsWith("color="))
        {
            var v = Unquote(tag[6..]);
            // Requires the '#' before parsing, so <color=red> stays plain text.
            if (v.Length > 0 && v[0] == '#' && Color.TryParseHtml(v.ToString(), out var col)) { m_Colors.Add(col.ToColor32()); return true; }
            return false;
        }
        if (tag.StartsWith("link="))
        {
            var v = Unquote(tag[5..]);
            // Each opening tag gets its own entry, even for a repeated id, so two separate links
            // never share an index.
            m_Links.Add(v.ToString());
            m_LinkStack.Add(m_Links.Count - 1);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // Strips one pair of matching quotes; mixed ones stay. The length check keeps a lone quote
        // from being sliced as both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }
}
