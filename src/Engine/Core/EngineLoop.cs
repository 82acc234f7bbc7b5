namespace Tallyburst.Engine;

/// <summary>When in a frame a system runs.</summary>
public enum FramePhase
{
    /// <summary>After the main-thread queue, before component Updates (input dispatch goes here).</summary>
    EarlyUpdate,
    /// <summary>After component Updates (tweens, routines, timers).</summary>
    Update,
    /// <summary>After component LateUpdates (layouts settle here, just before drawing).</summary>
    LateUpdate,
    /// <summary>After drawing and the frame's destroys.</summary>
    EndOfFrame,
}

/// <summary>A piece of the engine that runs every frame (tweens, timers, input...).</summary>
public interface IFrameSystem
{
    void OnFrame(FramePhase phase);
}

/// <summary>
/// The frame: time, the main-thread queue, input, component hooks, systems, drawing, destroys. Both hosts run
/// exactly this, so the headless host plays the same game as the window.
/// </summary>
public static class EngineLoop
{
    private static readonly List<(FramePhase phase, int order, IFrameSystem system)> s_systems = new();
    private static IFrameSystem[][] s_byPhase = BuildPhases();
    private static bool s_dirty;

    /// <summary>Raised when a host starts afresh; static systems drop their state on it.</summary>
    public static event Action? Reset;

    /// <summary>Adds a system to a phase; lower order runs first. Adding the same system twice to a phase is ignored.</summary>
    public static void Register(IFrameSystem system, FramePhase phase, int order = 0)
    {
        foreach (var s in s_systems) if (s.system == system && s.phase == phase) return;
        s_systems.Add((phase, order, system));
        s_dirty = true;
    }

    public static void Unregister(IFrameSystem system)
    {
        s_systems.RemoveAll(s => s.system == system);
        s_dirty = true;
    }

    private static IFrameSystem[][] BuildPhases()
    {
        var phases = new IFrameSystem[4][];
        for (int p = 0; p < 4; p++)
            phases[p] = s_systems.Where(s => (int)s.phase == p).OrderBy(s => s.order).Select(s => s.system).ToArray();
        return phases;
    }

    private static void RunPhase(FramePhase phase)
    {
        var list = s_byPhase[(int)phase];
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].OnFrame(phase); }
            catch (Exception e) { Debug.LogError($"{list[i].GetType().Name} failed in {phase}: {e}"); }
        }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds; <paramref name="draw"/> draws it.</summary>
    public static void RunFrame(float unscaledDelta, Action? draw = null)
    {
        if (s_dirty) { s_byPhase = BuildPhases(); s_dirty = false; }
        var scene = Scene.Current;
        Time.Advance(unscaledDelta);
        Application.DrainMainThreadQueue();
        RunPhase(FramePhase.EarlyUpdate);
        scene.RunStarts();
        scene.RunUpdates();
        RunPhase(FramePhase.Update);
        scene.RunLateUpdates();
        RunPhase(FramePhase.LateUpdate);
        if (draw != null)
        {
            try { draw(); } catch (Exception e) { Debug.LogError($"Drawing failed: {e}"); }
        }
        scene.ProcessDestroys();
        RunPhase(FramePhase.EndOfFrame);
        if (Application.QuitRequested && !Application.IsQuitting) Application.FireQuit();
    }

    /// <summary>Clears time, the scene and every system's state (a host starting).</summary>
    internal static void ResetAll(int screenWidth, int screenHeight)
    {
        Scene.Current.Clear();
        s_systems.Clear();
        s_byPhase = BuildPhases();
        Time.Reset();
        Screen.Set(screenWidth, screenHeight);
        Application.QuitRequested = false;
        Application.Begin();
        new Scene("Main").MakeCurrent();
        Reset?.Invoke();
    }
}
