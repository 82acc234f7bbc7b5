using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tallyburst.Engine;

/// <summary>Draws the scene into the window (the only place, with the host, that calls Raylib).</summary>
public interface ISceneRenderer : IDisposable
{
    void Draw(Scene scene);
}

/// <summary>
/// The desktop window: a resizable portrait window at 60 frames a second; the mouse is the finger and Escape is the
/// phone's back key (Escape never closes the window). Closing the window quits; minimising pauses.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    /// <summary>Makes the renderer once the window exists.</summary>
    public static Func<ISceneRenderer> RendererFactory { get; set; } = static () => new UIRenderer();

    private ISceneRenderer? m_Renderer;
    private bool m_Open;

    public RaylibHost(HostOptions options)
    {
        Options = options;
        if (options.DataDir != null) Application.PersistentDataPath = options.DataDir;
        EngineLoop.ResetAll(options.Width, options.Height);
        Application.OpenUrlWithOs = true;
    }

    public HostOptions Options { get; }

    public static RColor ClearColor { get; set; } = new(250, 246, 238, 255);

    /// <summary>Opens the window; false (with a message) when no display can be had.</summary>
    public bool Open()
    {
        if (m_Open) return true;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Debug.LogError("No display: set DISPLAY, run under xvfb-run, or use --headless.");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady()) { Debug.LogError("The window could not be opened."); return false; }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        m_Open = true;
        SyncScreen();
        m_Renderer = RendererFactory();
        return true;
    }

    public bool IsOpen => m_Open;

    private void SyncScreen()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w != Screen.Width || h != Screen.Height) Screen.Set(w, h);
    }

    /// <summary>Runs one frame: input, the game, drawing. False once the window should close.</summary>
    public bool Frame()
    {
        if (!m_Open) return false;
        if (Raylib.WindowShouldClose()) Application.Quit();
        SyncScreen();
        bool minimised = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (minimised != Application.IsPaused) Application.SetPaused(minimised);
        float dt = Math.Min(Raylib.GetFrameTime(), 0.1f);
        EngineLoop.RunFrame(dt, Draw);
        return !Application.IsQuitting;
    }

    private void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColor);
        m_Renderer?.Draw(Scene.Current);
        Raylib.EndDrawing();
    }

    /// <summary>Runs until the window closes or the game quits.</summary>
    public void Run()
    {
        if (!Open()) return;
        while (Frame()) { }
    }

    /// <summary>Writes the window's current pixels to a PNG file.</summary>
    public bool Screenshot(string path)
    {
        if (!m_Open) return false;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(img, path); }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Renders the current scene offscreen (a render texture of the screen's size) to a PNG file.</summary>
    public bool RenderToPng(string path) =>
        m_Open && m_Renderer is UIRenderer r && r.RenderToPng(Scene.Current, path, ClearColor);

    /// <summary>The renderer drawing this window (null before Open).</summary>
    public ISceneRenderer? Renderer => m_Renderer;

    public void Dispose()
    {
        if (!Application.IsQuitting) Application.FireQuit();
        Scene.Current.Clear();
        m_Renderer?.Dispose();
        m_Renderer = null;
        if (m_Open) { Raylib.CloseWindow(); m_Open = false; }
    }
}

/// <summary>The simplest renderer: every graphic's geometry in its colour, no textures.</summary>
internal sealed class FlatColorRenderer : ISceneRenderer
{
    private readonly UIOrder m_Order = new();
    private readonly MeshBuilder m_Mesh = new();

    public void Draw(Scene scene)
    {
        m_Order.Build(scene);
        int screenH = Screen.Height;
        for (int i = 0; i < m_Order.Count; i++)
        {
            ref var it = ref m_Order[i];
            m_Mesh.Clear();
            it.Graphic.PopulateMesh(m_Mesh);
            var m = it.Graphic.Transform.LocalToWorld;
            var v = m_Mesh.Vertices;
            var idx = m_Mesh.Indices;
            for (int k = 0; k + 2 < idx.Length; k += 3)
            {
                var a = System.Numerics.Vector2.Transform(v[idx[k]].Position, m);
                var b = System.Numerics.Vector2.Transform(v[idx[k + 1]].Position, m);
                var c = System.Numerics.Vector2.Transform(v[idx[k + 2]].Position, m);
                var col = v[idx[k]].Color;
                var rc = new RColor(col.R, col.G, col.B, (byte)(col.A * it.Alpha));
                // Raylib wants counter-clockwise on screen (y down): flip y, then order the corners so.
                var pa = new System.Numerics.Vector2(a.X, screenH - a.Y);
                var pb = new System.Numerics.Vector2(b.X, screenH - b.Y);
                var pc = new System.Numerics.Vector2(c.X, screenH - c.Y);
                Raylib.DrawTriangle(pa, pc, pb, rc);
                Raylib.DrawTriangle(pa, pb, pc, rc);
            }
        }
    }

    public void Dispose() { }
}
