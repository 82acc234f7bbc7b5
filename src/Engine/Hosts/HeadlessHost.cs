using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>
/// Runs the scene with no window, GPU or sound device. Time advances by a fixed step per frame and frames run as
/// fast as they can, so a test can play ten seconds of game in milliseconds. Input is injected: taps on a node by
/// path, on a point, or raw down/move/up, and the back key; each is seen by the next frame.
/// </summary>
public sealed class HeadlessHost : IDisposable, IAutomationHost
{
    public HeadlessHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions { Headless = true };
        Options.Headless = true;
        m_TemporaryDataDir = HostDataFolder.Apply(Options);
        EngineLoop.ResetAll(Options.Width, Options.Height);
        EventSystem.Install();
        // Addresses are recorded, never handed to the OS (a window run before may have switched that on).
        Application.OpenUrlWithOs = false;
        Current = this;
    }

    private readonly string? m_TemporaryDataDir;

    public static HeadlessHost? Current { get; private set; }

    public HostOptions Options { get; }

    public Scene Scene => Scene.Current;

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) EngineLoop.RunFrame(Options.FixedStep);
    }

    /// <summary>Runs frames until the given game seconds have passed (fewer if the game quits).</summary>
    public void RunFor(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / Options.FixedStep - 1e-4f));
        for (int i = 0; i < frames && !Application.IsQuitting; i++) EngineLoop.RunFrame(Options.FixedStep);
    }

    /// <summary>Runs until the condition holds; false if it did not within the time limit (game seconds).</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int max = (int)MathF.Ceiling(maxSeconds / Options.FixedStep);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            EngineLoop.RunFrame(Options.FixedStep);
        }
        return condition();
    }

    // ---- injected input ----

    /// <summary>Puts the finger down at a screen point (pixels, y up); the next frame sees it.</summary>
    public void PointerDown(Vector2 screenPoint) => Input.QueuePointer(PointerAction.Down, screenPoint);

    public void PointerMove(Vector2 screenPoint) => Input.QueuePointer(PointerAction.Move, screenPoint);

    public void PointerUp(Vector2 screenPoint) => Input.QueuePointer(PointerAction.Up, screenPoint);

    /// <summary>Down on one frame, up on the next, as a finger taps.</summary>
    public void Tap(Vector2 screenPoint)
    {
        PointerDown(screenPoint);
        Step();
        PointerUp(screenPoint);
        Step();
    }

    /// <summary>Taps the centre of the active node at a path from the scene root; throws when there is none.</summary>
    public void TapNode(string path)
    {
        if (!AutomationTargets.TryNodeCentre(path, out var p, out var error)) throw new ArgumentException(error, nameof(path));
        Tap(p);
    }

    /// <summary>Taps a point in canvas units (y up from the bottom-left).</summary>
    public void TapCanvas(float x, float y) => Tap(AutomationTargets.CanvasToScreen(new Vector2(x, y)));

    /// <summary>Releases the back key and runs the frame that sees it.</summary>
    public void PressBack()
    {
        Input.QueueBackKeyUp();
        Step();
    }

    /// <summary>There is no window to capture here.</summary>
    public void Screenshot(string path) =>
        throw new NotSupportedException("the headless host has no window, so there is nothing to capture (run without --headless to take screenshots)");

    /// <summary>Quits (the quit hooks run once) and clears the scene.</summary>
    public void Dispose()
    {
        if (!Application.IsQuitting) Application.FireQuit();
        Scene.Current.Clear();
        if (Current == this) Current = null;
        HostDataFolder.Remove(m_TemporaryDataDir);
    }
}
