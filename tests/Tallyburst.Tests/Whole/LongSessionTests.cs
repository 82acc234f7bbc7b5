using Tallyburst.Engine;
using Tallyburst.Solver;
using Xunit;
using Xunit.Abstractions;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// A long session: levels 1-50 played three times over in one game. Whatever the first pass builds (windows kept
/// hidden for reuse, pools filling to what they need) is built once: the third pass ends with the scene and the
/// managed heap where the second left them.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class LongSessionTests
{
    private readonly ITestOutputHelper mOut;
    public LongSessionTests(ITestOutputHelper output) => mOut = output;

    internal static int CountNodes(GameObject go)
    {
        int n = 1;
        for (int i = 0; i < go.Transform.ChildCount; i++) n += CountNodes(go.Transform.GetChild(i).GameObject);
        return n;
    }

    private static Dictionary<string, int> NodesByPath(int depth)
    {
        var counts = new Dictionary<string, int>();
        void Walk(GameObject go, string path, int d)
        {
            string p = path + "/" + go.Name;
            // Siblings of one name add up: a pool's copies show as one path and its count.
            counts[p] = counts.GetValueOrDefault(p) + CountNodes(go);
            if (d < depth) for (int i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject, p, d + 1);
        }
        foreach (var root in Scene.Current.Roots) Walk(root, "", 0);
        return counts;
    }

    /// <summary>The windows in the scene by name: their nodes, and whether they are closed and kept hidden for reuse.</summary>
    private static Dictionary<string, (int nodes, bool kept)> Windows()
    {
        var found = new Dictionary<string, (int, bool)>(StringComparer.Ordinal);
        var windows = new List<UIWindowBase>();
        foreach (var root in Scene.Current.Roots) root.GetComponentsInChildren(windows, includeInactive: true);
        foreach (var w in windows) found[w.UIClassName] = (CountNodes(w.GameObject), UIManager.Instance!.GetIsExitsHide(w));
        return found;
    }

    [Fact]
    public void Levels_played_again_keep_the_scene_and_the_heap_where_the_last_pass_left_them()
    {
        using var solver = new LevelSolver();
        var passes = new List<(int nodes, long heap, Dictionary<string, int> byPath, Dictionary<string, (int nodes, bool kept)> windows)>();
        for (int pass = 0; pass < 3; pass++)
        {
            for (int level = 1; level <= 50; level++) solver.Solve(GameType.Normal, level, 1, 2);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int nodes = Scene.Current.Roots.Sum(CountNodes);
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            var windows = Windows();
            passes.Add((nodes, heap, NodesByPath(12), windows));
            mOut.WriteLine($"pass {pass + 1}: {nodes} nodes, {heap / 1024} KiB managed, windows: " +
                           string.Join(", ", windows.Keys.Order().Select(k => k + (windows[k].kept ? " (kept)" : ""))));
        }
        var (second, third) = (passes[1], passes[2]);
        // A window first opened in the third pass (a reward the player had not earned before) is built once and kept
        // hidden for reuse: not growth. Any other new node is.
        int firstOpened = third.windows.Where(kv => kv.Value.kept && !second.windows.ContainsKey(kv.Key)).Sum(kv => kv.Value.nodes);
        mOut.WriteLine($"windows first opened in pass 3: {firstOpened} nodes");
        var grown = third.byPath.Where(kv => !second.byPath.TryGetValue(kv.Key, out var before) || before < kv.Value)
            .Select(kv => $"{kv.Key}: {(second.byPath.TryGetValue(kv.Key, out var b) ? b : 0)} -> {kv.Value}").Take(40);
        Assert.True(third.nodes - firstOpened == second.nodes, $"nodes {second.nodes} -> {third.nodes} ({firstOpened} in windows first opened); grew under:\n{string.Join("\n", grown)}");
        // Kept objects show as growth; a heap that ends a little lower (a collection's timing in a busy run) is no leak.
        Assert.True(third.heap - second.heap <= second.heap / 100, $"managed heap {second.heap} -> {third.heap} bytes");
    }
}
