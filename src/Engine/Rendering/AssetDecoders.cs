using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Raylib_cs;

namespace Tallyburst.Engine;

/// <summary>
/// The decoders of the drawn asset kinds: PNG textures (decoded on the CPU, so headless runs read them too; the
/// renderer uploads them when first drawn), sprite atlases (".spriteatlas" JSON beside its PNG), fonts and layouts.
/// </summary>
public static class AssetDecoders
{
#pragma warning disable CA2255 // the engine's asset kinds must be known before any load
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAll()
    {
        AssetDatabase.RegisterDecoder<Texture2D>(DecodeTexture);
        AssetDatabase.RegisterDecoder<SpriteAtlas>(DecodeAtlas);
        // Pixels on the CPU and sprites over them: both may be decoded on a worker (the upload waits for the first draw).
        AssetDatabase.RegisterWorkerSafe(typeof(Texture2D));
        AssetDatabase.RegisterWorkerSafe(typeof(SpriteAtlas));
        FontAsset.RegisterDecoder();
        LayoutLoader.RegisterDecoder();
    }

    /// <summary>Decodes PNG (or JPG/BMP) bytes into RGBA pixels, rows top to bottom.</summary>
    public static unsafe Texture2D DecodeTexture(string path, byte[] bytes)
    {
        var ext = Path.GetExtension(path);
        if (string.IsNullOrEmpty(ext)) ext = ".png";
        var img = Raylib.LoadImageFromMemory(ext.ToLowerInvariant(), bytes);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) throw new FormatException("not a readable image");
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, pixels.Length).CopyTo(pixels);
            return new Texture2D(img.Width, img.Height, pixels, Path.GetFileNameWithoutExtension(path))
            {
                ReloadPixels = () => AssetDatabase.ReadBytes(path) is { } again ? DecodeTexture(path, again).Pixels : null,
            };
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Reads an atlas document and its texture into sprites (see docs/ASSETS.md).</summary>
    public static SpriteAtlas DecodeAtlas(string path, byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        var texName = root.GetProperty("texture").GetString() ?? throw new FormatException("atlas names no texture");
        var dir = Path.GetDirectoryName(path)?.Replace('\\', '/');
        var texPath = string.IsNullOrEmpty(dir) ? texName : dir + "/" + texName;
        var tex = AssetDatabase.Load<Texture2D>(texPath) ?? throw new FileNotFoundException($"atlas texture {texPath} is missing or unreadable");
        var atlas = new SpriteAtlas(Path.GetFileNameWithoutExtension(path));
        foreach (var s in root.GetProperty("sprites").EnumerateArray())
        {
            string name = s.GetProperty("name").GetString() ?? throw new FormatException("a sprite has no name");
            float x = F(s, "x"), y = F(s, "y"), w = F(s, "w"), h = F(s, "h");
            if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > tex.Width || y + h > tex.Height)
                throw new FormatException($"sprite '{name}' lies outside the texture");
            var rect = new Rect(x, tex.Height - y - h, w, h); // y up, as uvs run
            var pivot = new Vector2(F(s, "pivotX", 0.5f), F(s, "pivotY", 0.5f));
            Vector4 border = default;
            if (s.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
                border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            Vector2? original = null;
            Vector2 trim = default;
            if (s.TryGetProperty("sourceW", out _))
            {
                float sw = F(s, "sourceW"), sh = F(s, "sourceH"), ox = F(s, "offsetX", 0), oy = F(s, "offsetY", 0);
                original = new Vector2(sw, sh);
                trim = new Vector2(ox, sh - oy - h); // from the original's bottom-left, y up
            }
            atlas.Add(new Sprite(name, tex, rect, pivot, border, original, trim));
        }
        return atlas;
    }

    private static float F(JsonElement e, string name, float? fallback = null)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number) return v.GetSingle();
        return fallback ?? throw new FormatException($"sprite field '{name}' is missing");
    }
}
