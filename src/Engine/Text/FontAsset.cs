using System.Runtime.InteropServices;
using System.Text.Json;
using Raylib_cs;

namespace Tallyburst.Engine;

/// <summary>
/// A font the texts draw with: metrics from the font file (CPU only) and a glyph atlas that grows as texts ask for
/// characters. Loaded by asset path: a ".asset" descriptor (JSON: "source" font file beside it, optional
/// "rasterSize", "fallbacks": font files asked for characters the source lacks) or a ".ttf"/".otf" file directly.
/// A character no face has draws as a box; the first miss of each code point is logged.
/// </summary>
public sealed class FontAsset
{
    /// <summary>Glyph pictures are rasterised at this em size in pixels and scaled to the text size.</summary>
    public const int DefaultRasterSize = 48;

    private const int Padding = 2;
    private readonly Dictionary<int, GlyphSlot> m_Slots = new();
    private readonly HashSet<int> m_LoggedMisses = new();
    private readonly List<int> m_Pending = new();
    private int m_ShelfX, m_ShelfY, m_ShelfH;

    private readonly FontFile[] m_Faces;

    public FontAsset(string name, FontFile file, int rasterSize = DefaultRasterSize, IReadOnlyList<FontFile>? fallbacks = null)
    {
        Name = name; File = file; RasterSize = Math.Clamp(rasterSize, 8, 128);
        m_Faces = new[] { file }.Concat(fallbacks ?? Array.Empty<FontFile>()).ToArray();
        CreateAtlas(1024);
    }

    /// <summary>The face that draws a character: the main one, else the first fallback that has it.</summary>
    private FontFile? FaceOf(int codePoint)
    {
        for (int i = 0; i < m_Faces.Length; i++) if (m_Faces[i].HasGlyph(codePoint)) return m_Faces[i];
        return null;
    }

    public string Name { get; }
    public FontFile File { get; }
    public int RasterSize { get; }

    /// <summary>The glyph atlas; replaced (bigger) when full, which bumps <see cref="Generation"/>.</summary>
    public Texture2D Texture { get; private set; } = null!;

    /// <summary>Bumped when glyph texture coordinates changed (the atlas grew); texts rebuild on it.</summary>
    public int Generation { get; private set; }

    public float Ascender => File.Ascender / (float)File.UnitsPerEm;
    public float Descender => File.Descender / (float)File.UnitsPerEm;
    /// <summary>Line height in ems.</summary>
    public float LineHeight => (File.Ascender - File.Descender + File.LineGap) / (float)File.UnitsPerEm;

    public bool HasCharacter(int codePoint) => codePoint == ' ' || FaceOf(codePoint) != null;

    /// <summary>Advance in ems; a missing character advances by the fallback box.</summary>
    public float Advance(int codePoint)
    {
        var face = FaceOf(codePoint);
        if (face == null) return codePoint == ' ' ? File.AdvanceOf(' ') / (float)File.UnitsPerEm : FallbackAdvance;
        return face.AdvanceOf(codePoint) / (float)face.UnitsPerEm;
    }

    public const float FallbackAdvance = 0.6f;

    /// <summary>Logs the first miss of a code point (texts call this while laying out).</summary>
    public void ReportMissing(int codePoint)
    {
        if (m_LoggedMisses.Add(codePoint))
            Debug.LogWarning($"Font '{Name}' has no glyph for U+{codePoint:X4} '{char.ConvertFromUtf32(codePoint)}'; drawing a box");
    }

    public int MissCount => m_LoggedMisses.Count;

    /// <summary>A glyph's picture in the atlas: pixel rect (top-left origin) and its placement in ems from the pen on the baseline.</summary>
    public struct GlyphSlot
    {
        public int X, Y, W, H;
        public float Left, Top; // ems: left bearing, top above the baseline
        public float WidthEm, HeightEm;
    }

    /// <summary>The white block in the atlas (for boxes and underlines), pixel rect.</summary>
    public GlyphSlot WhiteSlot => new() { X = 1, Y = 1, W = 2, H = 2 };

    /// <summary>Makes sure the atlas holds these characters (rasterising the new ones in one go).</summary>
    public void Prepare(ReadOnlySpan<int> codePoints)
    {
        foreach (var face in m_Faces)
        {
            m_Pending.Clear();
            foreach (int cp in codePoints)
                if (!m_Slots.ContainsKey(cp) && !m_Pending.Contains(cp) && FaceOf(cp) == face) m_Pending.Add(cp);
            if (m_Pending.Count > 0) Rasterise(face, m_Pending);
        }
    }

    public bool TryGetSlot(int codePoint, out GlyphSlot slot) => m_Slots.TryGetValue(codePoint, out slot);

    private void CreateAtlas(int size)
    {
        var old = Texture;
        var tex = new Texture2D(size, size, new byte[size * size * 4], $"font {Name}");
        if (old?.Pixels != null)
        {
            // Keep what was packed: the old atlas is the top-left of the new one.
            for (int y = 0; y < old.Height; y++)
                Buffer.BlockCopy(old.Pixels, y * old.Width * 4, tex.Pixels!, y * size * 4, old.Width * 4);
        }
        else
        {
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 4; x++) tex.Pixels![(y * size + x) * 4 + 0] = tex.Pixels[(y * size + x) * 4 + 1] =
                    tex.Pixels[(y * size + x) * 4 + 2] = tex.Pixels[(y * size + x) * 4 + 3] = 255;
            m_ShelfX = 6; m_ShelfY = 0; m_ShelfH = 4;
        }
        Texture = tex;
        Generation++;
        Graphic.MarkDrawChanged();
    }

    private unsafe void Rasterise(FontFile face, List<int> codePoints)
    {
        // Raylib sizes by ascent minus descent; ask for the size that gives our em.
        int rlSize = (int)MathF.Round(RasterSize * (face.Ascender - face.Descender) / (float)face.UnitsPerEm);
        float pxPerEm = rlSize * face.UnitsPerEm / (float)(face.Ascender - face.Descender);
        float ascPx = face.Ascender * rlSize / (float)(face.Ascender - face.Descender);
        var cps = codePoints.ToArray();
        int rowsMin = int.MaxValue, rowsMax = 0;
        GlyphInfo* glyphs;
        fixed (byte* data = face.Data)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, face.Data.Length, rlSize, cp, cps.Length, FontType.Default);
        if (glyphs == null) { Debug.LogError($"Font '{Name}': glyphs could not be rasterised"); return; }
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                int w = g.Image.Width, h = g.Image.Height;
                if (!Place(w, h, out int px, out int py)) { Debug.LogError($"Font '{Name}': glyph atlas full"); return; }
                var pixels = Texture.Pixels!;
                int texW = Texture.Width;
                rowsMin = Math.Min(rowsMin, py); rowsMax = Math.Max(rowsMax, py + h);
                byte* src = (byte*)g.Image.Data;
                if (src != null && g.Image.Format == PixelFormat.UncompressedGrayscale)
                {
                    for (int y = 0; y < h; y++)
                        for (int x = 0; x < w; x++)
                        {
                            int o = ((py + y) * texW + px + x) * 4;
                            pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                            pixels[o + 3] = src[y * w + x];
                        }
                }
                m_Slots[cps[i]] = new GlyphSlot
                {
                    X = px, Y = py, W = w, H = h,
                    Left = g.OffsetX / pxPerEm, Top = (ascPx - g.OffsetY) / pxPerEm, WidthEm = w / pxPerEm, HeightEm = h / pxPerEm,
                };
            }
        }
        finally { Raylib.UnloadFontData(glyphs, cps.Length); }
        // Glyphs go onto shelves below the earlier ones: only their rows need uploading again.
        if (rowsMax > rowsMin) Texture.MarkRowsChanged(rowsMin, rowsMax);
    }

    private bool Place(int w, int h, out int x, out int y)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int size = Texture.Width;
            if (m_ShelfX + w + Padding > size) { m_ShelfY += m_ShelfH + Padding; m_ShelfX = 0; m_ShelfH = 0; }
            if (m_ShelfY + h + Padding <= size && w + Padding <= size)
            {
                x = m_ShelfX + Padding / 2; y = m_ShelfY + Padding / 2;
                m_ShelfX += w + Padding;
                m_ShelfH = Math.Max(m_ShelfH, h);
                return true;
            }
            if (size >= 4096) break;
            // Grow: the old atlas becomes the top-left quarter; packing goes on below it.
            CreateAtlas(size * 2);
            m_ShelfX = 0; m_ShelfY = size; m_ShelfH = 0;
        }
        x = y = 0;
        return false;
    }

    // ---- loading ----

    private static readonly Dictionary<string, FontAsset> s_shared = new();

    /// <summary>Registers the decoder: AssetDatabase.Load&lt;FontAsset&gt;(path).</summary>
    public static void RegisterDecoder() => AssetDatabase.RegisterDecoder<FontAsset>(Decode);

    private static FontAsset? Decode(string path, byte[] bytes)
    {
        int raster = DefaultRasterSize;
        string name = Path.GetFileNameWithoutExtension(path);
        if (bytes.Length > 0 && (bytes[0] == '{' || bytes[0] == 0xEF))
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (!root.TryGetProperty("source", out var src) || src.ValueKind != JsonValueKind.String)
                throw new FormatException("font descriptor needs a \"source\" font file");
            if (root.TryGetProperty("rasterSize", out var rs) && rs.TryGetInt32(out int r)) raster = r;
            var dir = Path.GetDirectoryName(path)?.Replace('\\', '/');
            string Beside(string file) => string.IsNullOrEmpty(dir) ? file : dir + "/" + file;
            var sourcePath = Beside(src.GetString()!);
            bytes = AssetDatabase.ReadBytes(sourcePath) ?? throw new FileNotFoundException($"font file {sourcePath} is missing");
            var fallbackPaths = new List<string>();
            if (root.TryGetProperty("fallbacks", out var fb) && fb.ValueKind == JsonValueKind.Array)
                foreach (var f in fb.EnumerateArray()) fallbackPaths.Add(Beside(f.GetString() ?? ""));
            // Descriptors naming the same faces (one per language) share one font and one glyph atlas.
            var key = $"{AssetDatabase.Root}|{sourcePath}|{string.Join("|", fallbackPaths)}|{raster}";
            lock (s_shared) if (s_shared.TryGetValue(key, out var shared)) return shared;
            var fallbacks = new List<FontFile>();
            foreach (var fp in fallbackPaths)
            {
                var fbytes = AssetDatabase.ReadBytes(fp) ?? throw new FileNotFoundException($"fallback font file {fp} is missing");
                fallbacks.Add(FontFile.Parse(fbytes));
            }
            var font = new FontAsset(Path.GetFileNameWithoutExtension(sourcePath), FontFile.Parse(bytes), raster, fallbacks);
            lock (s_shared) s_shared[key] = font;
            return font;
        }
        return new FontAsset(name, FontFile.Parse(bytes), raster);
    }
}
