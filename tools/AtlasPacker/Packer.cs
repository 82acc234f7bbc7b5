/*
 * Packs sprite pictures into one texture and writes it as a PNG beside a JSON file saying where
 * each sprite landed. PackFolder loads the pictures with their borders and pivots and passes them
 * to Pack, which validates them, wraps each in an Entry through Prepare and tries ever larger
 * sizes. TryPlace stores positions in the entries, and Write must follow a successful attempt
 * because it reads those positions. Sorting is ordinal throughout, so a layout does not depend on
 * culture or input order.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using SkiaSharp;

namespace Tallyburst.Tools.AtlasPacker;

public sealed class PackOptions
{
    public string Name { get; set; } = "atlas";
    /// <summary>Cut fully transparent edges from sprites that are not 9-sliced.</summary>
    public bool Trim { get; set; }
    /// <summary>Pixels of extruded edge around every sprite, so filtering never bleeds a neighbour in.</summary>
    public int Padding { get; set; } = 2;
    /// <summary>
    /// Limits each side, but only the listed sizes are tried: 1000 stops at 512x512.
    /// </summary>
    public int MaxSize { get; set; } = 2048;
}

public sealed class PackException(string message) : Exception(message);

/// <summary>One picture to pack, straight (unpremultiplied) RGBA, rows top to bottom.</summary>
public sealed class SpriteImage
{
    /// <summary>
    /// Keeps the caller's array without copying it, so later changes to the array change the
    /// sprite. A 10 by 5 picture needs 200 bytes.
    /// </summary>
    public SpriteImage(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Name = name; Width = width; Height = height; Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    /// <summary>Left, bottom, right, top; all zero when the sprite is not sliced.</summary>
    public int[] Border { get; set; } = [0, 0, 0, 0];
    /// <summary>
    /// The pivot reaches the atlas as given, rounded to four decimals; trimming does not alter it.
    /// </summary>
    public float PivotX { get; set; } = 0.5f;
    public float PivotY { get; set; } = 0.5f;
    public bool IsSliced => Border.Any(b => b != 0);
}

public sealed record PackResult(int Width, int Height, int SpriteCount, string PngPath, string AtlasPath);

public static class Packer
{
    /// <summary>
    /// Neither side ever shrinks along the list, which lets Pack stop at the first size over the
    /// limit and take the first that fits as the smallest.
    /// </summary>
    private static readonly (int W, int H)[] Sizes =
        [(128, 128), (256, 128), (256, 256), (512, 256), (512, 512), (1024, 512), (1024, 1024), (2048, 1024), (2048, 2048), (4096, 2048), (4096, 4096)];

    /// <summary>Packs every PNG of a folder; borders come from "name.border" files ("l b r t") or borders.json,
    /// pivots from pivots.json ({"name": [x, y]}).</summary>
    public static PackResult PackFolder(string folder, string outputFolder, PackOptions options)
    {
        if (!Directory.Exists(folder)) throw new PackException($"sprite folder not found: {folder}");
        // Both files are optional: ReadMap returns an empty map for a missing one.
        var borders = ReadMap(Path.Combine(folder, "borders.json"));
        var pivots = ReadMap(Path.Combine(folder, "pivots.json"));
        var images = new List<SpriteImage>();
        foreach (var file in Directory.GetFiles(folder, "*.png").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var image = LoadPng(file, name);
            var sidecar = Path.Combine(folder, name + ".border");
            // A sprite's own .border file wins over its entry in borders.json.
            if (File.Exists(sidecar)) image.Border = ParseInts(File.ReadAllText(sidecar), 4, sidecar);
            else if (borders.TryGetValue(name, out var b)) image.Border = ToInts(b, 4, name);
            // A pivot without exactly two numbers is ignored and the centre stays, while a
            // malformed border stops the pack.
            if (pivots.TryGetValue(name, out var p) && p.Length == 2) { image.PivotX = p[0]; image.PivotY = p[1]; }
            images.Add(image);
        }
        return Pack(images, outputFolder, options);
    }

    public static PackResult Pack(IReadOnlyList<SpriteImage> sprites, string outputFolder, PackOptions options)
    {
        if (sprites.Count == 0) throw new PackException($"{options.Name}: no sprites to pack");
        var dup = sprites.GroupBy(s => s.Name).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new PackException($"{options.Name}: sprite name {dup.Key} appears twice");
        foreach (var s in sprites)
        {
            // Opposite borders may meet but not overlap: on a width of 10, left 4 and right 6
            // pass, left 5 and right 6 do not.
            if (s.Border[0] + s.Border[2] > s.Width || s.Border[1] + s.Border[3] > s.Height)
                throw new PackException($"{options.Name}: borders of {s.Name} are larger than the sprite");
        }

        // Sliced sprites stay whole because their borders are measured from the full edges. The
        // sorted list below holds the same Entry objects, so positions set by TryPlace show up
        // here too.
        var entries = sprites.Select(s => Prepare(s, options.Trim && !s.IsSliced)).ToList();
        // Tall first, then wide, then by name: the same input always lands in the same places.
        var order = entries.OrderByDescending(e => e.H).ThenByDescending(e => e.W).ThenBy(e => e.Source.Name, StringComparer.Ordinal).ToList();
        int pad = options.Padding;
        foreach (var (w, h) in Sizes)
        {
            if (w > options.MaxSize || h > options.MaxSize) break;
            // A failed attempt may leave positions in some entries; the next one overwrites them
            // all.
            if (TryPlace(order, w, h, pad)) return Write(entries, w, h, pad, outputFolder, options.Name);
        }
        // Widened to long before multiplying so the sum cannot overflow int. The area is only a
        // hint, as sprites can fail to fit by shape alone.
        long area = entries.Sum(e => (long)(e.W + 2 * pad) * (e.H + 2 * pad));
        throw new PackException($"{options.Name}: {entries.Count} sprites ({area} px with padding) do not fit in {options.MaxSize}x{options.MaxSize}");
    }

    /// <summary>
    /// Filled in stages: Prepare sets the trimmed rectangle, TryPlace the position, then Write and
    /// AtlasJson read both.
    /// </summary>
    private sealed class Entry
    {
        public required SpriteImage Source;
        public int TrimX, TrimY, W, H; // trimmed rect inside the source, y down
        public bool Trimmed;
        public int X, Y;               // placed top-left of the pixels (inside the padding)
    }

    private static Entry Prepare(SpriteImage s, bool trim)
    {
        var e = new Entry { Source = s, W = s.Width, H = s.Height };
        if (!trim) return e;
        // Starts inside out so that the first visible pixel sets all four limits. Pixels visible
        // from (2, 3) to (5, 6) give TrimX 2, TrimY 3 and a 4 by 4 rectangle.
        int minX = s.Width, minY = s.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                if (s.Rgba[(y * s.Width + x) * 4 + 3] != 0)
                {
                    if (x < minX) minX = x; if (x > maxX) maxX = x;
                    if (y < minY) minY = y; if (y > maxY) maxY = y;
                }
        // A fully transparent sprite keeps its top-left pixel, because Math.Clamp in Write throws
        // when the width or height is zero.
        if (maxX < 0) { minX = minY = 0; maxX = maxY = 0; }
        if (minX == 0 && minY == 0 && maxX == s.Width - 1 && maxY == s.Height - 1) return e;
        e.Trimmed = true; e.TrimX = minX; e.TrimY = minY; e.W = maxX - minX + 1; e.H = maxY - minY + 1;
        return e;
    }

    /// <summary>Skyline bottom-left placement.</summary>
    private static bool TryPlace(List<Entry> order, int width, int height, int pad)
    {
        // Segments run left to right and cover the whole width without gaps; Y is the first free
        // row of each. Row 0 is the top of the picture, so the skyline grows downwards.
        var sky = new List<(int X, int Y, int W)> { (0, 0, width) };
        foreach (var e in order)
        {
            int w = e.W + 2 * pad, h = e.H + 2 * pad;
            int bestIndex = -1, bestY = int.MaxValue, bestX = int.MaxValue;
            for (int i = 0; i < sky.Count; i++)
            {
                int x = sky[i].X;
                // Segments are sorted by x, so later starts would overrun the right edge as well.
                if (x + w > width) break;
                int y = 0, j = i;
                // The box must clear the furthest segment it spans. With segments (0, 10, 4) and
                // (4, 6, 12), a box 6 wide lands at y 10 from x 0 but at y 6 from x 4, so x 4
                // wins.
                while (j < sky.Count && sky[j].X < x + w)
                {
                    y = Math.Max(y, sky[j].Y);
                    j++;
                }
                // Carries on instead of stopping, since a later start may have more room.
                if (y + h > height) continue;
                if (bestIndex < 0 || y < bestY || (y == bestY && x < bestX)) { bestIndex = i; bestY = y; bestX = x; }
            }
            if (bestIndex < 0) return false;
            e.X = bestX + pad; e.Y = bestY + pad;
            // Raise the skyline over [bestX, bestX + w).
            var next = new List<(int X, int Y, int W)>(sky.Count + 2);
            foreach (var seg in sky)
            {
                // Keeps the parts of old segments that stick out on either side of the box.
                // Placing a box 6 wide and 5 high at (4, 6) in the example above leaves (0, 10,
                // 4), (4, 11, 6) and (10, 6, 6).
                int s0 = seg.X, s1 = seg.X + seg.W;
                if (s1 <= bestX || s0 >= bestX + w) { next.Add(seg); continue; }
                if (s0 < bestX) next.Add((s0, seg.Y, bestX - s0));
                if (s1 > bestX + w) next.Add((bestX + w, seg.Y, s1 - bestX - w));
            }
            // Any gap between the box and a segment it bridged is given up, as the skyline records
            // only one height per column.
            next.Add((bestX, bestY + h, w));
            next.Sort((a, b) => a.X.CompareTo(b.X));
            sky.Clear();
            foreach (var seg in next)
            {
                // Joins neighbours of equal height, which keeps the list short and its starts few.
                if (sky.Count > 0 && sky[^1].Y == seg.Y) sky[^1] = (sky[^1].X, seg.Y, sky[^1].W + seg.W);
                else sky.Add(seg);
            }
        }
        return true;
    }

    private static PackResult Write(List<Entry> entries, int width, int height, int pad, string outputFolder, string name)
    {
        var pixels = new byte[width * height * 4];
        foreach (var e in entries)
        {
            var s = e.Source;
            // Runs pad pixels past each side while the clamp repeats the nearest edge pixel: with
            // W 4 and pad 2, x from -2 to 5 reads columns 0, 0, 0, 1, 2, 3, 3, 3.
            for (int y = -pad; y < e.H + pad; y++)
            {
                int sy = e.TrimY + Math.Clamp(y, 0, e.H - 1);
                for (int x = -pad; x < e.W + pad; x++)
                {
                    int sx = e.TrimX + Math.Clamp(x, 0, e.W - 1);
                    int src = (sy * s.Width + sx) * 4, dst = ((e.Y + y) * width + e.X + x) * 4;
                    Buffer.BlockCopy(s.Rgba, src, pixels, dst, 4);
                }
            }
        }
        Directory.CreateDirectory(outputFolder);
        var pngPath = Path.Combine(outputFolder, name + ".png");
        File.WriteAllBytes(pngPath, EncodePng(width, height, pixels));
        var atlasPath = Path.Combine(outputFolder, name + ".spriteatlas");
        // Written without a byte order mark.
        File.WriteAllText(atlasPath, AtlasJson(entries, width, height, name), new UTF8Encoding(false));
        return new PackResult(width, height, entries.Count, pngPath, atlasPath);
    }

    private static string AtlasJson(List<Entry> entries, int width, int height, string name)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it has to be disposed before the stream is read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("texture", name + ".png");
            w.WriteNumber("width", width);
            w.WriteNumber("height", height);
            w.WriteStartArray("sprites");
            foreach (var e in entries.OrderBy(e => e.Source.Name, StringComparer.Ordinal))
            {
                var s = e.Source;
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteNumber("x", e.X); w.WriteNumber("y", e.Y); w.WriteNumber("w", e.W); w.WriteNumber("h", e.H);
                w.WriteNumber("pivotX", Math.Round(s.PivotX, 4)); w.WriteNumber("pivotY", Math.Round(s.PivotY, 4));
                if (s.IsSliced)
                {
                    w.WriteStartArray("border");
                    foreach (var b in s.Border) w.WriteNumberValue(b);
                    w.WriteEndArray();
                }
                if (e.Trimmed)
                {
                    // Lets a reader put the trimmed rectangle back into the full sprite; offsets
                    // count from its top-left corner.
                    w.WriteNumber("sourceW", s.Width); w.WriteNumber("sourceH", s.Height);
                    w.WriteNumber("offsetX", e.TrimX); w.WriteNumber("offsetY", e.TrimY);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    public static SpriteImage LoadPng(string path, string name)
    {
        using var codec = SKCodec.Create(path) ?? throw new PackException($"not a readable PNG: {path}");
        // Has the codec convert whatever the file stores into the straight RGBA layout SpriteImage
        // expects.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            // Pins the array so the garbage collector cannot move it while native code writes into
            // it.
            fixed (byte* ptr = pixels)
            {
                var result = codec.GetPixels(info, (IntPtr)ptr);
                // A file that ends early is accepted with what could be decoded.
                if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
                    throw new PackException($"not a readable PNG: {path} ({result})");
            }
        }
        return new SpriteImage(name, info.Width, info.Height, pixels);
    }

    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // Four-byte pixels leave no gap between rows, so the buffer is copied in one go.
        rgba.AsSpan().CopyTo(bitmap.GetPixelSpan());
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static Dictionary<string, float[]> ReadMap(string path)
    {
        if (!File.Exists(path)) return [];
        try
        {
            // A file holding just the JSON literal null counts as empty.
            return JsonSerializer.Deserialize<Dictionary<string, float[]>>(File.ReadAllText(path)) ?? [];
        }
        catch (JsonException ex)
        {
            throw new PackException($"{path}: {ex.Message}");
        }
    }

    private static int[] ParseInts(string text, int count, string where)
    {
        var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        // Checks every part first, so the second parse below cannot fail.
        if (parts.Length != count || !parts.All(p => int.TryParse(p, out var v) && v >= 0))
            throw new PackException($"{where}: expected {count} non-negative whole numbers (left bottom right top)");
        return parts.Select(int.Parse).ToArray();
    }

    private static int[] ToInts(float[] values, int count, string where)
    {
        // Borders arrive as floats because they share ReadMap with pivots: 4.0 passes, 4.5 is
        // refused.
        if (values.Length != count || values.Any(v => v < 0 || v != MathF.Floor(v)))
            throw new PackException($"borders of {where}: expected {count} non-negative whole numbers (left bottom right top)");
        return values.Select(v => (int)v).ToArray();
    }
}
