using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tallyburst.Engine;
using RColor = Raylib_cs.Color;
using Image = Tallyburst.Engine.Image;
using RTexture = Raylib_cs.Texture2D;

namespace Tallyburst.Bench;

/// <summary>
/// One frame of a full board (15 rows of 9 cells: a cell picture, a number and up to three element pictures from one
/// atlas, in a masked scroll view as the level screen has it) plus a bar of texts, drawn by our renderer, against a bare Raylib-cs loop drawing the same quads from the
/// same textures with DrawTexturePro. Needs a display (run under xvfb-run):
///   xvfb-run -a dotnet run -c Release --project bench/Tallyburst.Bench -- board-draw
/// </summary>
public static class BoardDrawBench
{
    internal struct Quad { public RTexture Tex; public Rectangle Src, Dst; public RColor Color; public bool OnBoard; }

    public static int Run(int frames = 1500)
    {
        using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, Title = "board bench" });
        if (!host.Open()) { Console.Error.WriteLine("No window: run under xvfb-run."); return 1; }
        Raylib.SetTargetFPS(0);
        var font = AssetDatabase.Load<FontAsset>("Assets/Game/GameRes/Fonts/font_en.asset");
        if (font == null) { Console.Error.WriteLine("Font asset missing."); return 1; }
        UIText.DefaultFont = font;
        var atlas = MakeAtlas();
        BuildScene(atlas);
        var renderer = (UIRenderer)host.Renderer!;
        for (int i = 0; i < 30; i++) host.Frame(); // settle layout, rasterise glyphs, upload textures

        int result = Measure(host, renderer, Scene.Current.FindByPath("Board/View/Grid")!.Transform, "board_bench.png", frames);
        UIText.DefaultFont = null;
        return result;
    }

    /// <summary>
    /// Times our renderer against the bare loop on the scene as it stands, still and with <paramref name="scrolled"/>
    /// moving every frame (everything under it counts as the board), and counts what 100 draws allocate.
    /// </summary>
    public static int Measure(RaylibHost host, UIRenderer renderer, RectTransform scrolled, string shotName, int frames = 1500)
    {
        var quads = CaptureQuads(renderer, scrolled.GetPath());
        host.Screenshot(Path.Combine(AppContext.BaseDirectory, shotName));
        Console.WriteLine($"scene: {renderer.GraphicsDrawn} graphics, {quads.Count} quads, our draw calls {renderer.DrawCalls}");

        var ours = new List<double>(frames); var bare = new List<double>(frames);
        var oursFull = new List<double>(frames); var bareFull = new List<double>(frames);
        TimeSpan oursCpu = TimeSpan.Zero, bareCpu = TimeSpan.Zero;
        var proc = Process.GetCurrentProcess();
        var sw = new Stopwatch();
        for (int block = 0; block < frames / 100; block++)
        {
            var c0 = proc.TotalProcessorTime;
            for (int i = 0; i < 100; i++)
            {
                var t = TimeFrame(renderer, Stopwatch.GetTimestamp());
                ours.Add(t.Draw); oursFull.Add(t.Whole);
            }
            proc.Refresh();
            var c1 = proc.TotalProcessorTime;
            oursCpu += c1 - c0;
            for (int i = 0; i < 100; i++)
            {
                long f0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RaylibHost.ClearColor);
                long t0 = Stopwatch.GetTimestamp();
                DrawBare(quads);
                long t1 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long t2 = Stopwatch.GetTimestamp();
                bare.Add(Ms(t1 - t0)); bareFull.Add(Ms(t2 - f0));
            }
            proc.Refresh();
            bareCpu += proc.TotalProcessorTime - c1;
        }
        // After the still frames: what the kept drawing shows with its animated graphics written over their quads.
        host.Screenshot(Path.Combine(AppContext.BaseDirectory, Path.GetFileNameWithoutExtension(shotName) + "_still.png"));
        double o = Median(ours), b = Median(bare), of = Median(oursFull), bf = Median(bareFull);
        int n = ours.Count;
        Console.WriteLine($"frames per side: {n}");
        Console.WriteLine($"draw submission (median ms): ours {o:0.000}, bare {b:0.000}, ratio {o / b:0.00}");
        double o95 = Percentile(ours, 0.95), b95 = Percentile(bare, 0.95);
        Console.WriteLine($"  95th percentile (ms): ours {o95:0.000}, bare {b95:0.000}, ratio {o95 / b95:0.00}");
        Console.WriteLine($"whole frame incl. swap (median ms): ours {of:0.000}, bare {bf:0.000}, ratio {of / bf:0.00}");
        Console.WriteLine($"process CPU per frame (ms, all threads incl. the software GL): ours {oursCpu.TotalMilliseconds / n:0.000}, bare {bareCpu.TotalMilliseconds / n:0.000}, ratio {oursCpu / bareCpu:0.00}");
        // Scrolling: the board moves every frame, so every mesh and the batching order are rebuilt.
        var grid = scrolled;
        var basePos = grid.AnchoredPosition;
        var scrollOurs = new List<double>(); var scrollBare = new List<double>();
        int slidBefore = renderer.SlidFrames;
        for (int i = 0; i < 600; i++)
        {
            float dy = (i % 60) * 2f;
            grid.AnchoredPosition = basePos + new Vector2(0, dy);
            scrollOurs.Add(TimeDraw(renderer).Draw);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(RaylibHost.ClearColor);
            long t0 = Stopwatch.GetTimestamp();
            float screenDy = dy * Screen.Width / 1080f;
            for (int q = 0; q < quads.Count; q++)
            {
                var x = quads[q];
                var dst = x.Dst;
                if (x.OnBoard) dst.Y -= screenDy;
                Raylib.DrawTexturePro(x.Tex, x.Src, dst, Vector2.Zero, 0f, x.Color);
            }
            Rlgl.DrawRenderBatchActive();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            scrollBare.Add(Ms(t1 - t0));
        }
        host.Screenshot(Path.Combine(AppContext.BaseDirectory, Path.GetFileNameWithoutExtension(shotName) + "_scrolled.png"));
        grid.AnchoredPosition = basePos;
        double so = Median(scrollOurs), sb = Median(scrollBare);
        Console.WriteLine($"draw submission while the board scrolls (median ms): ours {so:0.000}, bare {sb:0.000}, ratio {so / sb:0.00}");
        Console.WriteLine($"  frames drawn by sliding the kept drawing: {renderer.SlidFrames - slidBefore} of {scrollOurs.Count}");
        // The slow frames: rows coming into or leaving the view are collected and batched again.
        double so95 = Percentile(scrollOurs, 0.95), sb95 = Percentile(scrollBare, 0.95);
        Console.WriteLine($"  95th percentile while scrolling (ms): ours {so95:0.000}, bare {sb95:0.000}, ratio {so95 / sb95:0.00}");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) renderer.Draw(Scene.Current);
        Rlgl.DrawRenderBatchActive();
        Console.WriteLine($"allocated by 100 draws: {GC.GetAllocatedBytesForCurrentThread() - before} bytes");
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) EngineLoop.RunFrame(1f / 60f);
        Console.WriteLine($"allocated by 100 game frames (hooks, tweens, layouts, no drawing): {GC.GetAllocatedBytesForCurrentThread() - before} bytes");
        return 0;
    }

    internal static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    internal static double Median(List<double> v) => Percentile(v, 0.5);

    internal static double Percentile(List<double> v, double p)
    {
        var a = v.ToArray();
        Array.Sort(a);
        return a[Math.Min(a.Length - 1, (int)(a.Length * p))];
    }

    private static SpriteAtlas MakeAtlas()
    {
        const int size = 256;
        var px = new byte[size * size * 4];
        void Paint(int x0, int y0, int w, int h, byte r, byte g, byte b, bool disc)
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float dx = x + 0.5f - w / 2f, dy = y + 0.5f - h / 2f;
                    float d = disc ? MathF.Sqrt(dx * dx + dy * dy) - w / 2f + 1 : MathF.Max(MathF.Abs(dx) - w / 2f + 8, MathF.Abs(dy) - h / 2f + 8) - 7;
                    byte a = (byte)(Math.Clamp(0.5f - d, 0f, 1f) * 255);
                    int o = ((y0 + y) * size + x0 + x) * 4;
                    px[o] = r; px[o + 1] = g; px[o + 2] = b; px[o + 3] = a;
                }
        }
        Paint(0, 0, 96, 96, 255, 250, 240, false);
        Paint(100, 0, 48, 48, 255, 200, 60, true);
        Paint(150, 0, 48, 48, 120, 200, 255, true);
        Paint(200, 0, 48, 48, 240, 110, 120, true);
        var tex = new Tallyburst.Engine.Texture2D(size, size, px, "bench_atlas");
        var atlas = new SpriteAtlas("bench");
        Rect R(int x, int y, int w, int h) => new(x, size - y - h, w, h);
        atlas.Add(new Sprite("cell", tex, R(0, 0, 96, 96), border: new Vector4(16, 16, 16, 16)));
        atlas.Add(new Sprite("e0", tex, R(100, 0, 48, 48)));
        atlas.Add(new Sprite("e1", tex, R(150, 0, 48, 48)));
        atlas.Add(new Sprite("e2", tex, R(200, 0, 48, 48)));
        return atlas;
    }

    private static void BuildScene(SpriteAtlas atlas)
    {
        var root = new GameObject("Board");
        root.AddComponent<Canvas>().SortingLayerName = "Normal";
        root.AddComponent<CanvasScaler>();
        RectTransform Node(RectTransform parent, string name, float x, float y, float w, float h)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent);
            go.Transform.AnchorMin = go.Transform.AnchorMax = new Vector2(0, 1);
            go.Transform.Pivot = new Vector2(0, 1);
            go.Transform.AnchoredPosition = new Vector2(x, -y);
            go.Transform.SizeDelta = new Vector2(w, h);
            return go.Transform;
        }
        var bar = Node(root.Transform, "Bar", 0, 0, 1080, 160);
        bar.GameObject.AddComponent<ColorRect>().Color = new Tallyburst.Engine.Color(0.35f, 0.3f, 0.55f);
        string[] labels = { "Level 12", "Score 12,480", "Coins 560", "Pairs 7" };
        for (int i = 0; i < labels.Length; i++)
        {
            var t = Node(bar, "Label" + i, 20 + i * 265, 40, 250, 80).GameObject.AddComponent<UIText>();
            t.Text = labels[i]; t.FontSize = 40; t.Color = Tallyburst.Engine.Color.White;
        }
        // The board scrolls as the level screen's does: a masked view whose scroll view slides the grid as a layer.
        var view = Node(root.Transform, "View", 15, 200, 1050, 1600);
        view.GameObject.AddComponent<RectMask2D>();
        var board = Node(view, "Grid", 0, 0, 1050, 1700);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = view; scroll.Content = board; scroll.Horizontal = false;
        for (int r = 0; r < 15; r++)
            for (int c = 0; c < 9; c++)
            {
                var cell = Node(board, $"Cell{r}_{c}", c * 116, r * 112, 110, 106);
                var img = cell.GameObject.AddComponent<Image>();
                img.Sprite = atlas.GetSprite("cell"); img.ImageType = ImageType.Sliced;
                int elements = (r * 9 + c) % 4;
                for (int e = 0; e < elements; e++)
                {
                    var el = Node(cell, "E" + e, 4 + e * 34, 68, 34, 34).GameObject.AddComponent<Image>();
                    el.Sprite = atlas.GetSprite("e" + e);
                }
                var num = Node(cell, "Num", 0, 0, 110, 106).GameObject.AddComponent<UIText>();
                num.Text = ((r * 7 + c * 3) % 9 + 1).ToString();
                num.FontSize = 64; num.Color = new Tallyburst.Engine.Color(0.25f, 0.22f, 0.4f);
            }
    }

    /// <summary>The quads our renderer drew, as the bare loop draws them: texture, source pixels, destination, tint.</summary>
    internal static List<Quad> CaptureQuads(UIRenderer renderer, string boardPath)
    {
        var list = new List<Quad>();
        CaptureQuads(renderer, list, new MeshBuilder(), new List<Graphic>(), boardPath);
        return list;
    }

    /// <summary>
    /// The same into a list kept from frame to frame, with a mesh builder and order list of the caller's: nothing is
    /// allocated once they have grown, so capturing every frame adds no collections to the frames timed. Without a
    /// board path no quad is marked as the board's (finding it takes each graphic's path).
    /// </summary>
    internal static void CaptureQuads(UIRenderer renderer, List<Quad> into, MeshBuilder mb, List<Graphic> order, string? boardPath)
    {
        into.Clear();
        int screenH = Screen.Height;
        // In the order we drew them (grouped by texture where nothing overlaps), as a hand-written loop would.
        renderer.LastDrawOrder(order);
        foreach (var g in order)
        {
            g.BuildMesh(mb);
            var tex = g.MainTexture;
            RTexture rt = tex?.NativeHandle is { } ? GpuOf(tex) : new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var v = mb.Vertices;
            var m = g.Transform.LocalToWorld;
            bool onBoard = boardPath != null && g.Transform.GetPath().StartsWith(boardPath, StringComparison.Ordinal);
            for (int k = 0; k + 3 < v.Length; k += 4)
            {
                var p0 = Vector2.Transform(v[k].Position, m); var p2 = Vector2.Transform(v[k + 2].Position, m);
                var uv0 = v[k].UV; var uv2 = v[k + 2].UV;
                var src = new Rectangle(uv0.X * rt.Width, (1 - uv2.Y) * rt.Height, (uv2.X - uv0.X) * rt.Width, (uv2.Y - uv0.Y) * rt.Height);
                var dst = new Rectangle(p0.X, screenH - p2.Y, p2.X - p0.X, p2.Y - p0.Y);
                var c = v[k].Color;
                into.Add(new Quad { Tex = rt, Src = src, Dst = dst, Color = new RColor(c.R, c.G, c.B, c.A), OnBoard = onBoard });
            }
        }
    }

    internal readonly record struct FrameTimes(double Logic, double Draw, double Swap, double Whole);

    /// <summary>
    /// The rest of a game frame begun at <paramref name="start"/> (where the caller's own input went first), timed:
    /// its logic (hooks, layouts), the renderer's submission and the swap.
    /// </summary>
    internal static FrameTimes TimeFrame(UIRenderer renderer, long start)
    {
        EngineLoop.RunFrame(1f / 60f);
        long l1 = Stopwatch.GetTimestamp();
        var (draw, swap) = TimeDraw(renderer);
        return new FrameTimes(Ms(l1 - start), draw, swap, Ms(Stopwatch.GetTimestamp() - start));
    }

    /// <summary>One drawing of the current scene into the window: the renderer's submission and the swap, timed.</summary>
    internal static (double Draw, double Swap) TimeDraw(UIRenderer renderer)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibHost.ClearColor);
        long d0 = Stopwatch.GetTimestamp();
        renderer.Draw(Scene.Current);
        long d1 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        return (Ms(d1 - d0), Ms(Stopwatch.GetTimestamp() - d1));
    }

    /// <summary>One frame of the bare loop: the quads drawn one by one through Raylib's own batch.</summary>
    internal static void DrawBare(List<Quad> quads)
    {
        for (int q = 0; q < quads.Count; q++)
        {
            var x = quads[q];
            Raylib.DrawTexturePro(x.Tex, x.Src, x.Dst, Vector2.Zero, 0f, x.Color);
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static RTexture GpuOf(Tallyburst.Engine.Texture2D tex) => UIRenderer.GpuTextureOf(tex);
}
