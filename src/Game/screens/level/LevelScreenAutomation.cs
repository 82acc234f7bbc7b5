using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// What the automation script needs of the game: the open windows to find nodes by name (top first) and the best
/// pair of the board for the "pair" command, brought into view when the zone has scrolled away from it.
/// </summary>
public static class LevelScreenAutomation
{
    public static void Register()
    {
        AutomationTargets.WindowRoots = WindowsTopFirst;
        AutomationTargets.PartByName = PartOfWindow;
        ScriptRunner.PairResolver = FindPair;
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

    public static bool FindPair(out Vector2 first, out Vector2 second, out string error)
    {
        first = second = default;
        var game = GameManager.Instance;
        var screen = UIManager.Instance?.GetUI<CoreGameView>();
        if (screen == null || !screen.GameObject.ActiveInHierarchy) { error = "the level screen is not open"; return false; }
        if (game.GameState != GameState.Running) { error = "no game is running (" + game.GameState + ")"; return false; }
        var pairs = game.FindCanClearGridsInVisibleArea();
        if (pairs.Count == 0) pairs = game.FindClearableGrids();
        var pair = game.GetHintGridPair(pairs);
        if (pair == null) { error = "the board has no pair"; return false; }
        screen.BringIntoView(pair.Value.grid1, pair.Value.grid2);
        if (!CellCentre(pair.Value.grid1, out first) || !CellCentre(pair.Value.grid2, out second))
        {
            error = "a cell of the pair has no view on the level screen";
            return false;
        }
        error = "";
        return true;
    }

    private static bool CellCentre(NumGrid cell, out Vector2 point)
    {
        point = default;
        if (cell.View is not NumGridView view) return false;
        var p = view.WorldPosition;
        point = new Vector2(p.X, p.Y);
        return true;
    }
}
