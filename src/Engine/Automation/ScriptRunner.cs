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
    /// <summary>
    /// The roots a node name is searched under, the top window first; the game registers its open windows. Without
    /// it the scene's roots are searched, the last one first.
    /// </summary>
    public static Func<IEnumerable<GameObject>>? WindowRoots { get; set; }

    /// <summary>
    /// The game's second way to a name: a part a window names by that field ("tap newPlayGame" finds the home
    /// screen's play button whatever its node is called). Asked when no node has the name.
    /// </summary>
    public static Func<string, GameObject?>? PartByName { get; set; }

    static AutomationTargets() => EngineLoop.Reset += static () => { WindowRoots = null; PartByName = null; };

    /// <summary>A node by path from the scene root, or by name alone (no slash): the first active node of that name,
    /// breadth-first under each window root in turn.</summary>
    public static GameObject? Find(string pathOrName)
    {
        if (pathOrName.Contains('/', StringComparison.Ordinal)) return Scene.Current.FindByPath(pathOrName);
        var byPath = Scene.Current.FindByPath(pathOrName);
        if (byPath != null && byPath.ActiveInHierarchy) return byPath;
        IEnumerable<GameObject> roots = WindowRoots?.Invoke() ?? Scene.Current.Roots.Reverse();
        GameObject? inactive = byPath;
        var queue = new Queue<RectTransform>();
        foreach (var root in roots)
        {
            if (root == null) continue;
            queue.Clear();
            queue.Enqueue(root.Transform);
            while (queue.Count > 0)
            {
                var t = queue.Dequeue();
                if (NameMatches(t.GameObject.Name, pathOrName))
                {
                    if (t.GameObject.ActiveInHierarchy) return t.GameObject;
                    inactive ??= t.GameObject;
                }
                foreach (var c in t.Children) queue.Enqueue(c);
            }
        }
        if (PartByName?.Invoke(pathOrName) is { } part && (part.ActiveInHierarchy || inactive == null)) return part;
        return inactive;
    }

    // A copy made from a layout keeps its name with "(Clone)" after it; a script names the layout's node.
    private static bool NameMatches(string nodeName, string name) =>
        nodeName == name || (nodeName.Length == name.Length + 7 && nodeName.StartsWith(name, StringComparison.Ordinal)
            && nodeName.EndsWith("(Clone)", StringComparison.Ordinal));

    /// <summary>
    /// The screen point at the centre of the active node at a path from the scene root (or of that name); an error
    /// when that point is off the screen or outside a mask above the node (a scroll list's hidden rows).
    /// </summary>
    public static bool TryNodeCentre(string path, out Vector2 screenPoint, out string error)
    {
        screenPoint = default;
        var go = Find(path);
        if (go == null) { error = path.Contains('/', StringComparison.Ordinal) ? $"no node at '{path}'" : $"no node named '{path}'"; return false; }
        if (!go.ActiveInHierarchy) { error = $"the node '{path}' is not active"; return false; }
        var t = go.Transform;
        screenPoint = t.TransformPoint(t.Rect.Center);
        // A press there would reach nothing of the node, so the line fails instead of tapping empty space.
        var at = screenPoint;
        if (OffScreen(at, $"the node '{path}'", out error)) return false;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            foreach (var clipper in p.GameObject.GetComponents<IClipper>())
            {
                if (clipper is Component { Enabled: true } && clipper.GetClipWorldRect() is { } clip && !clip.Contains(at))
                {
                    error = $"the node '{path}' is clipped away by '{p.GameObject.Name}' at {Where(at)} (scroll it into view first)";
                    return false;
                }
            }
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Does a press at that screen point reach the node: the node takes it itself (its own handler, or the nearest
    /// above what is hit), so nothing drawn over it gets the tap instead? The error names what is there instead.
    /// </summary>
    public static bool PressReaches(Vector2 screenPoint, GameObject node, string what, out string error) =>
        Reaches(screenPoint, node, what, false, out error);

    /// <summary>
    /// Does a tap at that screen point land on the node: on it, on a part of it, or on what holds it (a label's
    /// button), with nothing of another node or window drawn over it and the input not shielded? The error names what
    /// covers it, with its window when that is another.
    /// </summary>
    public static bool TapReaches(Vector2 screenPoint, GameObject node, string what, out string error) =>
        Reaches(screenPoint, node, what, true, out error);

    private static bool Reaches(Vector2 screenPoint, GameObject node, string what, bool itsLineTakesIt, out string error)
    {
        if (OffScreen(screenPoint, what, out error)) return false;
        var hit = EventSystem.Current?.Raycast(screenPoint)?.GameObject;
        var taker = EventSystem.FindHandler<IPointerDownHandler>(hit) ?? EventSystem.FindHandler<IPointerClickHandler>(hit);
        if (taker == node) return true;
        if (itsLineTakesIt && hit != null && (IsWithin(hit, node) || IsWithin(node, hit))) return true;
        string where = Where(screenPoint);
        var cover = taker ?? hit;
        error = cover != null ? $"{what} is covered at its centre {where} by '{cover.Name}'{OfAnotherWindow(cover, node)}"
            : InputShield.IsOn ? $"{what} takes no press at its centre {where}: input is shielded"
            : $"{what} takes no press at its centre {where}: nothing there is hit (clipped away)";
        return false;
    }

    private static bool IsWithin(GameObject go, GameObject ancestor)
    {
        for (var t = go.Transform; t != null; t = t.Parent) if (t == ancestor.Transform) return true;
        return false;
    }

    // " of 'Window'" when what covers the node lies in another window root than the node.
    private static string OfAnotherWindow(GameObject cover, GameObject node)
    {
        IEnumerable<GameObject> roots = WindowRoots?.Invoke() ?? Scene.Current.Roots;
        foreach (var root in roots)
        {
            if (root == null || !IsWithin(cover, root)) continue;
            return IsWithin(node, root) ? "" : $" of '{root.Name}'";
        }
        return "";
    }

    private static bool OffScreen(Vector2 at, string what, out string error)
    {
        error = "";
        if (at.X >= 0 && at.Y >= 0 && at.X < Screen.Width && at.Y < Screen.Height) return false;
        error = $"{what} is off the screen: its centre is at {Where(at)}";
        return true;
    }

    private static string Where(Vector2 at) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({at.X:0}, {at.Y:0})");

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
    /// <summary>
    /// Taps the game's best pair on the host, cell by cell, or gives why it cannot; the engine cannot see the board,
    /// so the game registers this at start-up.
    /// </summary>
    public delegate bool PairTapper(IAutomationHost host, out string error);

    public static PairTapper? PairHandler { get; set; }

    static ScriptRunner() => EngineLoop.Reset += static () => PairHandler = null;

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
                // A tap that something else would take fails its line rather than report a press that never landed.
                if (!AutomationTargets.TryNodeCentre(cmd.Text, out var p, out var why)
                    || !AutomationTargets.TapReaches(p, AutomationTargets.Find(cmd.Text)!, $"the node '{cmd.Text}'", out why))
                    throw new InvalidOperationException(why);
                host.Tap(p);
                break;
            case ScriptCommandKind.Pair:
                if (PairHandler == null) throw new InvalidOperationException("the game registered no pair finder");
                if (!PairHandler(host, out var noPair)) throw new InvalidOperationException(noPair);
                break;
            case ScriptCommandKind.Expect:
                Expect(cmd, host);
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

    private static void Expect(ScriptCommand cmd, IAutomationHost host)
    {
        float waited = 0f;
        const float step = 0.05f;
        while (true)
        {
            var go = AutomationTargets.Find(cmd.Text);
            if (go != null && go.ActiveInHierarchy) return;
            if (waited >= cmd.X || Application.IsQuitting)
                throw new InvalidOperationException(go == null
                    ? $"no node '{cmd.Text}' after {cmd.X.ToString(System.Globalization.CultureInfo.InvariantCulture)} s"
                    : $"the node '{cmd.Text}' is not active after {cmd.X.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
            host.RunFor(step);
            waited += step;
        }
    }
}
