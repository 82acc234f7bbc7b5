/*
 * Turns the bytes of a single-face font into two lookups: code point to glyph index, and glyph
 * index to advance width. Parse creates the object and runs Read, which checks the signature,
 * locates the tables by name, fills the line metrics and advances, and passes the cmap offset to
 * ReadCmap. Metrics stay in font units, so callers divide by UnitsPerEm to get ems.
 */
using System.Buffers.Binary;

namespace Tallyburst.Engine;

/// <summary>
/// The metrics of a TrueType/OpenType font read on the CPU: which code points it has (cmap), the em size, line
/// metrics and advance widths. Text layout needs only this, so it works on the headless host; glyph pictures are
/// rasterised later, when something draws.
/// </summary>
public sealed class FontFile
{
    /// <summary>
    /// Holds no entry for glyph 0, the font's "missing" glyph, so a key's presence alone answers
    /// HasGlyph.
    /// </summary>
    private readonly Dictionary<int, ushort> m_GlyphOf = new();
    private ushort[] m_Advances = Array.Empty<ushort>();

    /// <summary>
    /// The caller's array, not a copy. FontAsset hands it to Raylib when rasterising, so its
    /// contents must stay unchanged after Parse.
    /// </summary>
    public byte[] Data { get; }
    public int UnitsPerEm { get; private set; } = 1000;
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public int LineGap { get; private set; }

    private FontFile(byte[] data) => Data = data;

    /// <summary>Reads a .ttf/.otf file; throws FormatException on anything else (collections included).</summary>
    public static FontFile Parse(byte[] data)
    {
        var f = new FontFile(data);
        f.Read();
        return f;
    }

    public bool HasGlyph(int codePoint) => m_GlyphOf.ContainsKey(codePoint);

    public int CodePointCount => m_GlyphOf.Count;

    public IEnumerable<int> CodePoints => m_GlyphOf.Keys;

    /// <summary>Advance width in font units (0 when the font lacks the code point).</summary>
    public int AdvanceOf(int codePoint)
    {
        if (!m_GlyphOf.TryGetValue(codePoint, out var g) || m_Advances.Length == 0) return 0;
        // Glyphs past the end of the table share its last advance: with one entry, as a monospaced
        // font may have, glyph 50 reads entry 0.
        return m_Advances[Math.Min(g, m_Advances.Length - 1)];
    }

    /// <summary>
    /// Font numbers are big-endian on every platform. AsSpan checks the range, so an offset outside
    /// Data throws.
    /// </summary>
    private ushort U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(Data.AsSpan(o, 2));
    private short S16(int o) => BinaryPrimitives.ReadInt16BigEndian(Data.AsSpan(o, 2));
    private uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(o, 4));

    private void Read()
    {
        if (Data.Length < 12) throw new FormatException("not a font file");
        uint tag = U32(0);
        if (tag == 0x74746366) throw new FormatException("font collections (.ttc) are not supported; cut one face out first");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new FormatException("not a TrueType/OpenType font");
        int numTables = U16(4);
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < numTables; i++)
        {
            // Records of 16 bytes follow the 12-byte header, so record 2 starts at 44. The name
            // comes first and the table's offset sits 8 bytes in.
            int rec = 12 + i * 16;
            var name = System.Text.Encoding.ASCII.GetString(Data, rec, 4);
            tables[name] = (int)U32(rec + 8);
        }
        int Need(string n) => tables.TryGetValue(n, out var o) ? o : throw new FormatException($"font lacks the '{n}' table");

        int head = Need("head");
        // At least 1, because callers divide by it.
        UnitsPerEm = Math.Max(1, (int)U16(head + 18));
        int hhea = Need("hhea");
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        int numHMetrics = U16(hhea + 34);
        int hmtx = Need("hmtx");
        m_Advances = new ushort[numHMetrics];
        // Each entry is four bytes, the advance and then a side bearing, which is skipped.
        for (int i = 0; i < numHMetrics; i++) m_Advances[i] = U16(hmtx + i * 4);
        ReadCmap(Need("cmap"));
    }

    private void ReadCmap(int cmap)
    {
        int n = U16(cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 wins wherever it is listed, since format 4 only reaches 16-bit code
            // points. Among equals the first stays.
            if (format == 12 && bestFormat != 12) { best = sub; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = sub; bestFormat = 4; }
        }
        if (best < 0) throw new FormatException("font has no Unicode character map");
        if (bestFormat == 12)
        {
            uint groups = U32(best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int o = best + 16 + (int)g * 12;
                uint start = U32(o), end = U32(o + 4), glyph = U32(o + 8);
                // Takes at most 65,536 code points from a group, so a huge end value cannot
                // stretch the loop.
                for (uint c = start; c <= end && c - start < 0x10000; c++)
                    if (glyph + (c - start) != 0) m_GlyphOf[(int)c] = (ushort)(glyph + (c - start));
            }
            return;
        }
        int segX2 = U16(best + 6);
        // Four parallel arrays, with two padding bytes after the first. With 3 segments segX2 is
        // 6, so they start at best + 14, 22, 28 and 34.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(ends + s * 2), start = U16(starts + s * 2);
            short delta = S16(deltas + s * 2);
            int roOff = offsets + s * 2;
            int ro = U16(roOff);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The mask wraps the sum to 16 bits: 65 with delta -29 gives 36, and 10 with delta
                // -20 gives 65526.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The stored offset counts bytes from its own position. With ro 8 and start
                    // 65, code point 67 reads at roOff + 12.
                    int at = roOff + ro + (c - start) * 2;
                    glyph = U16(at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) m_GlyphOf[c] = (ushort)glyph;
            }
        }
    }
}
