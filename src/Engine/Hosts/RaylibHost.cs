using System.Numerics;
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
/// phone's back key (Escape never closes the window). Closing the window quits; minimising or losing focus pauses,
/// coming back resumes.
/// </summary>
public sealed class RaylibHost : IDisposable, IAutomationHost, IWindowEventSink
{
    /// <summary>Makes the renderer once the window exists.</summary>
    public static Func<ISceneRenderer> RendererFactory { get; set; } = static () => new UIRenderer();

    private ISceneRenderer? m_Renderer;
    private bool m_Open;
    private Vector2 m_LastMouse = new(float.NaN, float.NaN);
    private string? m_ShotPath;
    private string? m_ShotError;
    private readonly string? m_TemporaryDataDir;
    private int m_AppliedFrameRate;
    private bool m_EventsHooked;
    private readonly Action m_Draw; // made once: a method group passed each frame would allocate a delegate each frame

    public RaylibHost(HostOptions options)
    {
        Options = options;
        m_TemporaryDataDir = HostDataFolder.Apply(options);
        EngineLoop.ResetAll(options.Width, options.Height);
        EventSystem.Install();
        Application.OpenUrlWithOs = true;
        m_Draw = Draw;
    }

    public HostOptions Options { get; }

    public static RColor ClearColor { get; set; } = new(250, 246, 238, 255);

    /// <summary>Is there a display to open a window on? (On Linux: DISPLAY or WAYLAND_DISPLAY is set.)</summary>
    public static bool HasDisplay => !OperatingSystem.IsLinux() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window; false (with a message) when no display can be had.</summary>
    public bool Open()
    {
        if (m_Open) return true;
        if (!HasDisplay)
        {
            Debug.LogError("No display: set DISPLAY, run under xvfb-run, or use --headless.");
            return false;
        }
        if (DisplayProbe.Unreachable() is { } why)
        {
            Debug.LogError($"No window: {why}. Set DISPLAY to a running display, or use --headless.");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Options.WindowOnFixedStep ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady()) { Debug.LogError("The window could not be opened."); return false; }
        Raylib.SetExitKey(KeyboardKey.Null);
        m_EventsHooked = WindowEventHooks.TryInstall(this);
        if (!m_EventsHooked) Debug.LogWarning($"Input is read once a frame ({WindowEventHooks.Failure}): a press and release within one frame are missed.");
        ApplyFrameRate();
        FitToMonitor();
        m_Open = true;
        AudioSystem.OpenDevice();
        SyncScreen();
        m_Renderer = RendererFactory();
        ScreenCapture.Capturer = RenderToTexture;
        return true;
    }

    private void ApplyFrameRate()
    {
        m_AppliedFrameRate = Application.TargetFrameRate;
        Raylib.SetTargetFPS(Options.WindowOnFixedStep ? 0 : Math.Max(0, m_AppliedFrameRate));
    }

    // A window taller than the screen would hide the bottom of the game: shrink it, keeping the portrait shape.
    private void FitToMonitor()
    {
        int monitorH = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
        if (monitorH <= 0 || Options.Height <= monitorH) return;
        float k = monitorH / (float)Options.Height;
        Raylib.SetWindowSize(Math.Max(64, (int)(Options.Width * k)), monitorH);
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
        if (Application.TargetFrameRate != m_AppliedFrameRate) ApplyFrameRate();
        bool away = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (away != Application.IsPaused) Application.SetPaused(away);
        ReadInput();
        float dt = Options.WindowOnFixedStep ? Options.FixedStep : Math.Min(Raylib.GetFrameTime(), 0.1f);
        EngineLoop.RunFrame(dt, m_Draw);
        return !Application.IsQuitting;
    }

    // The mouse is the finger: its button is the touch, its position (y flipped to the engine's y up) the point.
    // With the window's events heard one by one, buttons and keys come from them; the frame adds only where the
    // pointer went since.
    private void ReadInput()
    {
        MovePointerTo(PointerNow());
        if (m_EventsHooked) return;
        var p = m_LastMouse;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Input.QueuePointer(PointerAction.Down, p);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Input.QueuePointer(PointerAction.Up, p);
        if (Raylib.IsKeyReleased(KeyboardKey.Escape)) Input.QueueBackKeyUp();
        if (Raylib.IsKeyPressed(KeyboardKey.Grave)) Input.QueueDeveloperKey();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) QueueCharacter(c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) Input.QueueText("\b");
        if (Raylib.IsKeyPressed(KeyboardKey.Enter)) Input.QueueText("\n");
    }

    private static Vector2 PointerNow()
    {
        var m = Raylib.GetMousePosition();
        return new Vector2(m.X, Screen.Height - m.Y);
    }

    private void MovePointerTo(Vector2 p)
    {
        if (p == m_LastMouse) return;
        if (!float.IsNaN(m_LastMouse.X)) Input.QueuePointer(PointerAction.Move, p);
        m_LastMouse = p;
    }

    // ---- the window's events, in the order they came (heard while raylib polls them, at the end of a frame) ----

    void IWindowEventSink.PointerButton(bool down)
    {
        // Raylib has taken the moves before this event, so its position is where the button went down or up.
        var p = PointerNow();
        MovePointerTo(p);
        m_LastMouse = p;
        Input.QueuePointer(down ? PointerAction.Down : PointerAction.Up, p);
    }

    void IWindowEventSink.Key(int key, int action)
    {
        bool pressed = action == WindowEventHooks.PRESS, repeated = action == WindowEventHooks.REPEAT;
        switch (key)
        {
            case WindowEventHooks.KEY_ESCAPE when action == WindowEventHooks.RELEASE: Input.QueueBackKeyUp(); break;
            case WindowEventHooks.KEY_GRAVE when pressed: Input.QueueDeveloperKey(); break;
            case WindowEventHooks.KEY_BACKSPACE when pressed || repeated: Input.QueueText("\b"); break;
            case WindowEventHooks.KEY_ENTER when pressed: Input.QueueText("\n"); break;
        }
    }

    void IWindowEventSink.Character(int codePoint) => QueueCharacter(codePoint);

    private static void QueueCharacter(int codePoint)
    {
        if (codePoint != '`' && codePoint >= 32) Input.QueueText(char.ConvertFromUtf32(codePoint));
    }

    private void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColor);
        m_Renderer?.Draw(Scene.Current);
        // Read the frame before it is presented: after the swap the back buffer holds nothing reliable.
        if (m_ShotPath != null) m_ShotError = Capture(m_ShotPath);
        Raylib.EndDrawing();
    }

    private static string? Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Draw calls are batched until the frame ends; flush them so the pixels are there to read.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            try { return Raylib.ExportImage(img, full) ? null : $"could not write '{full}'"; }
            finally { Raylib.UnloadImage(img); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"could not write '{path}': {e.Message}";
        }
    }

    /// <summary>Runs until the window closes or the game quits.</summary>
    public void Run()
    {
        if (!Open()) return;
        while (Frame()) { }
    }

    // ---- automation ----

    /// <summary>Runs frames (at the window's pace) until that much frame time has passed or the game quits.</summary>
    public void RunFor(float seconds)
    {
        double until = Time.UnscaledSeconds + seconds;
        do { if (!Frame()) return; } while (Time.UnscaledSeconds < until);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) if (!Frame()) return;
    }

    /// <summary>Down on one frame, up on the next, as a finger taps.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Input.QueuePointer(PointerAction.Down, screenPoint);
        Step();
        Input.QueuePointer(PointerAction.Up, screenPoint);
        Step();
    }

    public void PressBack()
    {
        Input.QueueBackKeyUp();
        Step();
    }

    /// <summary>Draws a frame and writes it to a PNG file; throws with the reason when that fails.</summary>
    public void Screenshot(string path)
    {
        if (!m_Open) throw new InvalidOperationException("the window is not open");
        m_ShotPath = path;
        m_ShotError = "the frame was not drawn";
        try { Frame(); }
        finally { m_ShotPath = null; }
        if (m_ShotError != null) throw new IOException(m_ShotError);
    }

    /// <summary>Like <see cref="Screenshot"/>, but false instead of an exception.</summary>
    public bool TryScreenshot(string path)
    {
        try { Screenshot(path); return true; }
        catch (Exception e) when (e is IOException or InvalidOperationException) { Debug.LogError($"Screenshot failed: {e.Message}"); return false; }
    }

    /// <summary>Renders the current scene offscreen (a render texture of the screen's size) to a PNG file.</summary>
    /// <summary>An area of the scene drawn offscreen into a texture (what <see cref="ScreenCapture"/> asks the window for).</summary>
    public Texture2D? RenderToTexture(Rect area) =>
        m_Open && m_Renderer is UIRenderer r ? r.RenderToTexture(Scene.Current, area, ClearColor) : null;

    public bool RenderToPng(string path) =>
        m_Open && m_Renderer is UIRenderer r && r.RenderToPng(Scene.Current, path, ClearColor);

    /// <summary>The renderer drawing this window (null before Open).</summary>
    public ISceneRenderer? Renderer => m_Renderer;

    public void Dispose()
    {
        if (!Application.IsQuitting) Application.FireQuit();
        Scene.Current.Clear();
        if (ScreenCapture.Capturer == RenderToTexture) ScreenCapture.Capturer = null;
        m_Renderer?.Dispose();
        m_Renderer = null;
        if (m_Open)
        {
            WindowEventHooks.Remove();
            AudioSystem.CloseDevice();
            Raylib.CloseWindow();
            m_Open = false;
        }
        HostDataFolder.Remove(m_TemporaryDataDir);
    }
}
