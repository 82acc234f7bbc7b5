/*
 * Gives UI tests a private asset tree and small canvases made in code. A test creates
 * UiAssetFolder, which points the static AssetDatabase.Root at a temporary folder, adds files with
 * WriteText and WriteAtlas, then loads them through AssetDatabase. RoundedRect and Disc return
 * per-pixel functions that go into a Picture, which WriteAtlas samples. Dispose puts the former
 * root back and deletes the folder. UiBuild does not depend on the folder: Canvas makes a root
 * object and Node hangs children under it.
 */
using System.Numerics;
using Raylib_cs;
using Tallyburst.Engine;

namespace Tallyburst.Tests.Engine.Ui;

/// <summary>
/// A throwaway asset folder for UI tests: the shipped fonts copied in, atlases painted by the test, layout
/// documents written as text. AssetDatabase points at it until disposed.
/// </summary>
public sealed class UiAssetFolder : IDisposable
{
    /// <summary>
    /// The root in force when this folder was made. Folders that overlap must be disposed in
    /// reverse order, or an outer root is put back too early.
    /// </summary>
    private readonly string m_OldRoot;

    public UiAssetFolder()
    {
        // The fresh Guid keeps runs and tests that share the temp directory out of each other's
        // files.
        Root = Path.Combine(Path.GetTempPath(), "tallyburst-ui-" + Guid.NewGuid().ToString("N"));
        var fonts = Path.Combine(Root, "Assets/Game/GameRes/Fonts");
        Directory.CreateDirectory(fonts);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Assets/Game/GameRes/Fonts")))
            File.Copy(f, Path.Combine(fonts, Path.GetFileName(f)));
        // The root changes only after the fonts are copied, so a failed copy throws with
        // AssetDatabase still on its former root. The cache is cleared after the switch so that
        // later loads read from the new one.
        m_OldRoot = AssetDatabase.Root;
        AssetDatabase.Root = Root;
        AssetDatabase.ClearCache();
    }

    public string Root { get; }

    /// <summary>
    /// Reads from whichever root is current, so call it while the folder is alive. A missing font
    /// throws here instead of surfacing later as a null.
    /// </summary>
    public static FontAsset LoadFont() =>
        AssetDatabase.Load<FontAsset>("Assets/Game/GameRes/Fonts/font_en.asset") ?? throw new InvalidOperationException("font missing");

    public void WriteText(string projectPath, string text)
    {
        var file = Path.Combine(Root, projectPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>A picture drawn by a function of (x, y) in pixels, y down.</summary>
    public sealed record Picture(string Name, int W, int H, Func<int, int, Color32> Pixel, int[]? Border = null, int TrimPad = 0);

    /// <summary>Packs pictures in a row into "Atlas/name.png" + "name.spriteatlas". TrimPad marks transparent padding cut away.</summary>
    public unsafe void WriteAtlas(string name, params Picture[] pictures)
    {
        // Each picture takes its trimmed size plus a one pixel gutter on every side. One 64 by 64
        // picture with no trim gives a 66 by 66 atlas.
        int w = pictures.Sum(p => p.W - 2 * p.TrimPad + 2), h = pictures.Max(p => p.H - 2 * p.TrimPad) + 2;
        var pixels = new byte[w * h * 4];
        var entries = new List<string>();
        // Starts after the left gutter. Each step then adds tw + 2, the right gutter of one
        // picture and the left gutter of the next, so a 64 wide first picture puts the second at x
        // = 67.
        int x = 1;
        foreach (var p in pictures)
        {
            int tw = p.W - 2 * p.TrimPad, th = p.H - 2 * p.TrimPad;
            for (int yy = 0; yy < th; yy++)
                for (int xx = 0; xx < tw; xx++)
                {
                    // The function is asked in untrimmed coordinates: with TrimPad 8 the first
                    // pixel stored is (8, 8), and the padding is never sampled.
                    var c = p.Pixel(xx + p.TrimPad, yy + p.TrimPad);
                    int o = ((1 + yy) * w + x + xx) * 4;
                    pixels[o] = c.R; pixels[o + 1] = c.G; pixels[o + 2] = c.B; pixels[o + 3] = c.A;
                }
            var e = $"{{\"name\":\"{p.Name}\",\"x\":{x},\"y\":1,\"w\":{tw},\"h\":{th}";
            if (p.Border != null) e += $",\"border\":[{string.Join(",", p.Border)}]";
            // Trim is the same on all four sides, so both offsets equal TrimPad. Untrimmed
            // pictures leave these keys out.
            if (p.TrimPad > 0) e += $",\"sourceW\":{p.W},\"sourceH\":{p.H},\"offsetX\":{p.TrimPad},\"offsetY\":{p.TrimPad}";
            entries.Add(e + "}");
            x += tw + 2;
        }
        var dir = Path.Combine(Root, "Assets/Game/GameRes/Atlas");
        Directory.CreateDirectory(dir);
        // The image only borrows the managed array, so the array must stay pinned until the export
        // returns, and the image must not be unloaded through Raylib.
        fixed (byte* d = pixels)
        {
            var img = new Raylib_cs.Image { Data = d, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(img, Path.Combine(dir, name + ".png"))) throw new IOException("could not write the atlas PNG");
        }
        File.WriteAllText(Path.Combine(dir, name + ".spriteatlas"),
            $"{{\"texture\":\"{name}.png\",\"width\":{w},\"height\":{h},\"sprites\":[{string.Join(",", entries)}]}}");
    }

    public void Dispose()
    {
        AssetDatabase.Root = m_OldRoot;
        AssetDatabase.ClearCache();
        // A folder that cannot be deleted because of an IOException stays in the temp directory
        // rather than failing a test that has already finished.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    // ---- pictures ----

    public static Color32 Rgba(uint hex) => new((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);

    /// <summary>A rounded rectangle with an outline, anti-aliased edges.</summary>
    public static Func<int, int, Color32> RoundedRect(int w, int h, float radius, Color32 fill, Color32 outline, float outlineWidth)
    {
        return (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var half = new Vector2(w, h) * 0.5f;
            // Folds the four corners into one and measures from the centre of that corner's arc.
            // For a 20 by 20 picture with radius 4, pixel (0, 0) gives q = (3.5, 3.5).
            var q = Vector2.Abs(p - half) - (half - new Vector2(radius));
            // The first term is the distance outside the arc centre, the second the depth inside.
            // With q = (3.5, 3.5) and radius 4, d is about 0.95, so that corner pixel comes out
            // transparent.
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius; // <0 inside
            // Alpha fades over one pixel: full at d = -0.5, half on the edge, none at d = 0.5.
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            var c = d > -outlineWidth ? outline : fill;
            return new Color32(c.R, c.G, c.B, (byte)(c.A * cover));
        };
    }

    /// <summary>A disc of a radius in the middle of a square picture of a size.</summary>
    public static Func<int, int, Color32> Disc(int size, float radius, Color32 fill)
    {
        return (x, y) =>
        {
            float d = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f).Length() - radius;
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            return new Color32(fill.R, fill.G, fill.B, (byte)(fill.A * cover));
        };
    }
}

/// <summary>Builds small canvases in code for tests.</summary>
public static class UiBuild
{
    public static GameObject Canvas(string name, string layer = "Default", int order = 0, int width = 1080, int height = 1920)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortingLayerName = layer;
        c.SortingOrder = order;
        go.Transform.SizeDelta = new Vector2(width, height);
        // With a zero pivot and position the canvas has its bottom-left corner at the origin, so
        // child positions read as canvas coordinates.
        go.Transform.Pivot = Vector2.Zero;
        go.Transform.AnchoredPosition = Vector2.Zero;
        return go;
    }

    public static T Node<T>(GameObject parent, string name, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        // Both anchors sit on the parent's bottom-left corner, so size is the whole size of the
        // node and does not stretch with the parent.
        go.Transform.AnchorMin = go.Transform.AnchorMax = new Vector2(0, 0);
        go.Transform.Pivot = Vector2.Zero;
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        return go.AddComponent<T>();
    }
}
