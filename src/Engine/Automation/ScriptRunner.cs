using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>What a script drives: the headless host or the window.</summary>
public interface IAutomationHost
{
    /// <summary>Runs frames for that many seconds of frame time (stops early when the game quits).</summary>
    void RunFor(float seconds);

    /// <summary>A press and release at a screen point, over two frames.</summary>
    void Tap(Vector2 screenPoint);

    /// <summary>Releases the back key and runs the frame that sees it.</summary>
    void PressBack();

    /// <summary>Saves the window as a PNG; throws with the reason when it cannot.</summary>
    void Screenshot(string path);

    /// <summary>Runs frames (after Application.Quit, the next one fires the quit hooks).</summary>
    void Step(int frames = 1);
}

/// <summary>Finds where to tap: the centre of a node by path, or a point given in canvas units.</summary>
public static class AutomationTargets
{
    /// <summary>The screen point at the centre of the active node at a path from the scene root.</summary>
    public static bool TryNodeCentre(string path, out Vector2 screenPoint, out string error)
    {
        screenPoint = default;
        var go = Scene.Current.FindByPath(path);
        if (go == null) { error = $"no node at '{path}'"; return false; }
        if (!go.ActiveInHierarchy) { error = $"the node '{path}' is not active"; return false; }
        var t = go.Transform;
        screenPoint = t.TransformPoint(t.Rect.Center);
        error = "";
        return true;
    }

    /// <summary>
    /// Canvas units (y up from the bottom-left) to screen pixels, with the scale of the first root canvas that has a
    /// scaler, or the default 1080-wide fit when there is none.
    /// </summary>
    public static Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        float scale = 0f;
        foreach (var root in Scene.Current.Roots)
        {
            if (!root.ActiveInHierarchy) continue;
            var scaler = root.GetComponent<CanvasScaler>();
            if (scaler != null && scaler.Enabled) { scale = scaler.ScaleFactor; break; }
        }
        if (scale <= 0f) scale = CanvasScaler.ComputeScale(Screen.Width, Screen.Height, new Vector2(1080, 1920), 0f);
        return canvasPoint * scale;
    }
}

/// <summary>Runs a script on a host. The first failing line stops the run; its message names the line.</summary>
public static class ScriptRunner
{
    /// <summary>Runs every command; returns false with the message when a line failed. Stops when the game quits.</summary>
    public static bool Run(AutomationScript script, IAutomationHost host, out string error)
    {
        error = "";
        foreach (var cmd in script.Commands)
        {
            if (Application.IsQuitting) break;
            try { Execute(cmd, host); }
            catch (Exception e)
            {
                error = $"{script.Source}:{cmd.Line}: {cmd}: {e.Message}";
                return false;
            }
        }
        return true;
    }

    private static void Execute(ScriptCommand cmd, IAutomationHost host)
    {
        switch (cmd.Kind)
        {
            case ScriptCommandKind.Wait:
                host.RunFor(cmd.X);
                break;
            case ScriptCommandKind.Tap:
                if (!AutomationTargets.TryNodeCentre(cmd.Text, out var p, out var why)) throw new InvalidOperationException(why);
                host.Tap(p);
                break;
            case ScriptCommandKind.TapXY:
                host.Tap(AutomationTargets.CanvasToScreen(new Vector2(cmd.X, cmd.Y)));
                break;
            case ScriptCommandKind.Key:
                host.PressBack();
                break;
            case ScriptCommandKind.Shot:
                host.Screenshot(cmd.Text);
                break;
            case ScriptCommandKind.Quit:
                Application.Quit();
                host.Step();
                break;
        }
    }
}
