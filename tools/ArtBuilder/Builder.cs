/*
 * Turns the sprite catalogue into the game's art files. Build draws each atlas's sprites as PNGs
 * in a work folder and packs that folder, then paints the maps and has FigureDocs write its
 * output, gathering the relative path of each file on the way. The hashes come after all of these
 * because they are read back from disk, and the index comes last. Sprites and maps share one route
 * to bytes: draw on a Skia surface, read the pixels with straight alpha, encode as PNG.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Tallyburst.Tools.AtlasPacker;

namespace Tallyburst.Tools.ArtBuilder;

/// <summary>Draws every sprite into one folder per atlas, packs the atlases, paints the adventure maps and
/// records a hash of every output so a test can tell when committed art and its sources drift apart.</summary>
public static class Builder
{
    /// <summary>
    /// These paths are relative to the output root and use forward slashes, the form in which paths
    /// are recorded in the hash file.
    /// </summary>
    public const string AtlasFolder = "src/Game/Assets/Game/GameRes/Atlas";
    public const string MapFolder = "src/Game/Assets/Game/GameRes/Maps";
    public const string HashFile = "content/art/hashes.txt";
    public const string IndexFile = "content/art/index.txt";
    public const int MapWidth = 715, MapHeight = 372;
    /// <summary>Adventure map sets (the event's image id) and pictures per set.</summary>
    public const int MapSets = 5, MapPictures = 5;

    public static IReadOnlyList<string> AtlasNames => Catalogue.Atlases;

    /// <summary>Builds everything under <paramref name="outputRoot"/> (the repository root, or a scratch copy).</summary>
    public static IReadOnlyList<string> Build(string outputRoot, string workFolder)
    {
        // Holds paths relative to outputRoot, in build order; WriteHashes sorts its own view of
        // them.
        var outputs = new List<string>();
        var defs = Catalogue.All();
        foreach (var atlas in Catalogue.Atlases)
        {
            var folder = Path.Combine(workFolder, atlas);
            // Starting from an empty folder keeps the PNG of a renamed or removed sprite, or an
            // old borders.json, from being packed again. Anything else kept in this folder is
            // lost.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            Directory.CreateDirectory(folder);
            // Sorted by ordinal name, so the JSON text does not depend on the order in which
            // sprites were registered.
            var borders = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
            var pivots = new SortedDictionary<string, float[]>(StringComparer.Ordinal);
            foreach (var def in defs.Where(d => d.Atlas == atlas))
            {
                // The sprite's name becomes its file name, so names must be unique within an
                // atlas: a second one would overwrite the first.
                File.WriteAllBytes(Path.Combine(folder, def.Name + ".png"), Render(def));
                if (def.Border != null) borders[def.Name] = def.Border;
                if (def.Pivot is { } p) pivots[def.Name] = [p.X, p.Y];
            }
            if (borders.Count > 0) File.WriteAllText(Path.Combine(folder, "borders.json"), JsonSerializer.Serialize(borders));
            if (pivots.Count > 0) File.WriteAllText(Path.Combine(folder, "pivots.json"), JsonSerializer.Serialize(pivots));
            // Sprites keep their full frame (no trimming), so the atlas layout never hangs on how the
            // rasteriser rounds one faint edge pixel on a given processor.
            var result = Packer.PackFolder(folder, Path.Combine(outputRoot, AtlasFolder), new PackOptions { Name = atlas });
            outputs.Add(Path.Combine(AtlasFolder, atlas + ".png"));
            outputs.Add(Path.Combine(AtlasFolder, atlas + ".spriteatlas"));
            Console.WriteLine($"{atlas}: {result.SpriteCount} sprites, {result.Width}x{result.Height}");
        }
        var maps = Path.Combine(outputRoot, MapFolder);
        Directory.CreateDirectory(maps);
        for (int set = 1; set <= MapSets; set++)
            for (int picture = 1; picture <= MapPictures; picture++)
            {
                var name = $"tex_{set}_{picture}.bytes";
                File.WriteAllBytes(Path.Combine(maps, name), RenderMap(set, picture));
                outputs.Add(Path.Combine(MapFolder, name));
            }
        // Has to come before WriteHashes, which opens every listed file and throws if one is
        // missing.
        outputs.AddRange(FigureDocs.Write(outputRoot));
        WriteHashes(outputRoot, outputs);
        WriteIndex(outputRoot, defs);
        return outputs;
    }

    /// <summary>
    /// Scales by width alone and hands the callback the height in the same units: a 200 x 100
    /// sprite gets a scale of 2 and a height of 50, so shapes are never stretched.
    /// </summary>
    internal static byte[] Render(SpriteDef def)
    {
        var info = new SKImageInfo(def.Width, def.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        float scale = def.Width / 100f;
        c.Scale(scale);
        def.Draw(c, def.Height / scale);
        c.Flush();
        return ReadPng(surface, def.Width, def.Height);
    }

    /// <summary>
    /// The surface holds premultiplied colour, but PNG stores straight alpha, so ReadPixels
    /// converts while copying. Encoding the premultiplied values as they are would darken soft
    /// edges.
    /// </summary>
    private static byte[] ReadPng(SKSurface surface, int w, int h)
    {
        var straight = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[w * h * 4];
        unsafe
        {
            // The array is pinned so that the garbage collector can't move it while Skia writes w
            // * 4 bytes a row into it.
            fixed (byte* ptr = pixels)
                if (!surface.ReadPixels(straight, (IntPtr)ptr, w * 4, 0, 0)) throw new InvalidOperationException("could not read the drawn pixels");
        }
        return Packer.EncodePng(w, h, pixels);
    }

    private static readonly (SKColor Top, SKColor Bottom, SKColor Hill)[] MapPalettes =
    [
        (Paint.Hex("BFE3FF"), Paint.Hex("F3F9FF"), Paint.Hex("9FDC8C")),
        (Paint.Hex("FFD9C2"), Paint.Hex("FFF6EE"), Paint.Hex("F2B36B")),
        (Paint.Hex("D9C2FF"), Paint.Hex("F8F0FF"), Paint.Hex("9ED6A8")),
        (Paint.Hex("B6F0E4"), Paint.Hex("F1FFFB"), Paint.Hex("7FD9B8")),
        (Paint.Hex("FFE7F0"), Paint.Hex("FFFFFF"), Paint.Hex("A7E08A")),
    ];

    /// <summary>One picture of an adventure map, as PNG file bytes (the game decodes them at run time).</summary>
    public static byte[] RenderMap(int set, int picture)
    {
        var info = new SKImageInfo(MapWidth, MapHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        float scale = MapWidth / 100f;
        c.Scale(scale);
        // Set 1 picture 1 gives index 0, and set 2 picture 5 gives 5 % 5 = 0. The five pictures of
        // a set thus get five different palettes, and each set starts one palette later than the
        // set before.
        var pal = MapPalettes[(set + picture - 2) % MapPalettes.Length];
        // The number built from set and picture differs for all 25 pictures, from 22 for (1, 1) to
        // 110 for (5, 5), and is the same on every run.
        Catalogue.Landscape(c, MapHeight / scale, pal.Top, pal.Bottom, pal.Hill, (uint)(set * 17 + picture * 5), path: true);
        c.Flush();
        return ReadPng(surface, MapWidth, MapHeight);
    }

    public static void WriteHashes(string root, IEnumerable<string> outputs)
    {
        var sb = new StringBuilder();
        // Forward slashes and ordinal order give the same text on every operating system and
        // culture. Each line is the hash, two spaces and the path, ending in a bare newline.
        foreach (var rel in outputs.Select(o => o.Replace('\\', '/')).OrderBy(o => o, StringComparer.Ordinal))
            sb.Append(Sha256(Path.Combine(root, rel))).Append("  ").Append(rel).Append('\n');
        var path = Path.Combine(root, HashFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>A readable index of every sprite drawn, for whoever writes layouts.</summary>
    private static void WriteIndex(string root, List<SpriteDef> defs)
    {
        var sb = new StringBuilder("# Every sprite the art builder draws: atlas, name, size in pixels, 9-slice borders (left bottom right top).\n");
        // Follows the order of Catalogue.Atlases, then the name, so moving a registration does not
        // change the index.
        foreach (var d in defs.OrderBy(d => Array.IndexOf(Catalogue.Atlases, d.Atlas)).ThenBy(d => d.Name, StringComparer.Ordinal))
        {
            sb.Append(d.Atlas).Append(' ').Append(d.Name).Append(' ').Append(d.Width).Append('x').Append(d.Height);
            if (d.Border != null) sb.Append(" border ").Append(string.Join(' ', d.Border));
            sb.Append('\n');
        }
        // Relies on WriteHashes having run first: it creates the content/art folder that both
        // files share.
        File.WriteAllText(Path.Combine(root, IndexFile), sb.ToString());
    }

    public static string Sha256(string file) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file)));
}
