using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// What the automation script needs of the game: the open windows to find nodes by name (top first) and the best
/// pair of the board for the "pair" command, tapped cell by cell once the zone shows it.
/// </summary>
public static class LevelScreenAutomation
{
    public static void Register()
    {
        AutomationTargets.WindowRoots = WindowsTopFirst;
        AutomationTargets.PartByName = PartOfWindow;
        ScriptRunner.PairHandler = TapPair;
    }

    /// <summary>The windows under the window manager, the top layer first and within a layer the last drawn first.</summary>
    public static IEnumerable<GameObject> WindowsTopFirst()
    {
        var ui = UIManager.Instance;
        if (ui == null) yield break;
        var layers = ui.Transform;
        for (int l = layers.ChildCount - 1; l >= 0; l--)
        {
            var layer = layers.GetChild(l);
            for (int w = layer.ChildCount - 1; w >= 0; w--)
            {
                var window = layer.GetChild(w).GameObject;
                if (window.ActiveInHierarchy) yield return window;
            }
        }
        foreach (var root in Scene.Current.Roots) yield return root;
    }

    /// <summary>The part an open window holds in a field of that name, the top window first (active parts first).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    public static GameObject? PartOfWindow(string fieldName)
    {
        GameObject? inactive = null;
        foreach (var root in WindowsTopFirst())
        {
            var window = root.GetComponent<UIWindowBase>();
            if (window == null) continue;
            var field = window.GetType().GetField(fieldName, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
            var part = field?.GetValue(window) switch
            {
                GameObject go => go,
                Component c => c.GameObject,
                _ => null,
            };
            if (part == null || part.IsDestroyed) continue;
            if (part.ActiveInHierarchy) return part;
            inactive ??= part;
        }
        return inactive;
    }

    /// <summary>Most frames the board is waited for before a tap (rows leaving, scrolling, input shielded): 3 s at 60 fps.</summary>
    public const int SETTLE_FRAMES = 180;

    /// <summary>
    /// Taps the two cells of the hint's pair as a player would: the board settled, the zone scrolled to show them
    /// (one at a time when they are too far apart), each pressed at its centre only when the press reaches it, the
    /// second a frame or more after the first. A game that ends while the board settles (the last clear's effect
    /// decides a win) fails the line with that, not with the end's touch lock.
    /// </summary>
    public static bool TapPair(IAutomationHost host, out string error)
    {
        if (OpenScreen(out error) is not { } screen) return false;
        if (!Settle(host, screen, out error)) return false;
        if (HintPair(GameManager.Instance, screen) is not { } pair) { error = "the board has no pair"; return false; }
        if (pair.grid1.View is not NumGridView || pair.grid2.View is not NumGridView)
        {
            error = "a cell of the pair has no view on the level screen";
            return false;
        }
        bool both = screen.BringIntoView(pair.grid1, pair.grid2);
        if (!Settle(host, screen, out error) || !TapCell(host, pair.grid1, out error)) return false;
        if (!both) screen.BringIntoView(pair.grid2, null);
        // A finger lifts before it comes down again: at least a frame between the two presses.
        return Settle(host, screen, out error) && TapCell(host, pair.grid2, out error);
    }

    /// <summary>
    /// The hint's pick, of the rows in view when they have a pair, else of the whole board; among the pairs a press can
    /// reach, as a player sees them under an introduction's mask (a cell outside the zone's view is reached by
    /// scrolling). With none reachable, of them all, so the line names what covers the cell.
    /// </summary>
    private static ClearableGridPair? HintPair(GameManager game, CoreGameView screen)
    {
        var pairs = game.FindCanClearGridsInVisibleArea();
        if (pairs.Count == 0) pairs = game.FindClearableGrids();
        var open = pairs.FindAll(p => Reachable(screen, p.grid1) && Reachable(screen, p.grid2));
        return game.GetHintGridPair(open.Count > 0 ? open : pairs);
    }

    private static bool Reachable(CoreGameView screen, NumGrid cell)
    {
        if (cell.View is not NumGridView view) return false;
        if (!screen.InViewport(cell)) return true;
        var p = view.WorldPosition;
        return AutomationTargets.PressReaches(new Vector2(p.X, p.Y), view.GameObject, "", out _);
    }

    /// <summary>The level screen with a game running on it, or none and why.</summary>
    private static CoreGameView? OpenScreen(out string error)
    {
        var screen = UIManager.Instance?.GetUI<CoreGameView>();
        var game = GameManager.Instance;
        error = screen == null || !screen.GameObject.ActiveInHierarchy ? "the level screen is not open"
            : game.GameState != GameState.Running ? "no game is running (" + game.GameState + ")"
            : "";
        return error.Length == 0 ? screen : null;
    }

    // Frame by frame (one at least) until the cells stay put and take input: a row cleared a moment ago still holds
    // its place. False, with why, once the game is no longer running.
    private static bool Settle(IAutomationHost host, CoreGameView screen, out string error)
    {
        var content = screen.gameRect?.Content;
        var last = content?.AnchoredPosition;
        for (int frame = 0; frame < SETTLE_FRAMES && !Application.IsQuitting; frame++)
        {
            host.Step();
            if (OpenScreen(out error) == null) return false;
            var now = content?.AnchoredPosition;
            if (screen.BoardSettled && !InputShield.IsOn && now == last) return true;
            last = now;
        }
        return OpenScreen(out error) != null;
    }

    private static bool TapCell(IAutomationHost host, NumGrid cell, out string error)
    {
        var view = (NumGridView)cell.View!;
        var p = view.WorldPosition;
        var at = new Vector2(p.X, p.Y);
        if (!AutomationTargets.PressReaches(at, view.GameObject, $"the pair's cell ({cell.X}, {cell.Y})", out error)) return false;
        host.Tap(at);
        return true;
    }
}
