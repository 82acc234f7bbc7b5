namespace Tallyburst.Engine;

/// <summary>
/// Runs the scene with no window, GPU or sound device. Time advances by a fixed step per frame and frames run as
/// fast as they can, so a test can play ten seconds of game in milliseconds.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions { Headless = true };
        Options.Headless = true;
        if (Options.DataDir != null) Application.PersistentDataPath = Options.DataDir;
        EngineLoop.ResetAll(Options.Width, Options.Height);
        Current = this;
    }

    public static HeadlessHost? Current { get; private set; }

    public HostOptions Options { get; }

    public Scene Scene => Scene.Current;

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) EngineLoop.RunFrame(Options.FixedStep);
    }

    /// <summary>Runs frames until the given game seconds have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / Options.FixedStep - 1e-4f));
        Step(frames);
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

    /// <summary>Quits (the quit hooks run once) and clears the scene.</summary>
    public void Dispose()
    {
        if (!Application.IsQuitting) Application.FireQuit();
        Scene.Current.Clear();
        if (Current == this) Current = null;
    }
}
