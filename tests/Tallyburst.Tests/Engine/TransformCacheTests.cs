/*
 * Builds a tree of four transforms, reads each LocalToWorld, makes one change and compares each
 * node with a copy rebuilt by Fresh. Changes supplies the names of the changes, and the switch
 * needs a case for each name. Node builds the tree under test, while Fresh builds a reference
 * whose matrices have not been read before, so a stale cached matrix shows up as a difference.
 */
using System.Numerics;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

/// <summary>
/// World matrices are cached, and a node's local part is kept while only an ancestor moves: after any change, every
/// node must sit exactly where the same settings built afresh put it.
/// </summary>
public class TransformCacheTests
{
    public static TheoryData<string> Changes => new()
    {
        "root moved", "root resized", "middle moved", "middle pivot", "middle anchors", "middle scaled", "middle turned",
        "leaf moved", "reparented into a smaller parent", "sibling resized",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_every_node_sits_where_a_fresh_build_puts_it(string change)
    {
        using var host = new HeadlessHost();
        var root = Node(null, "Root", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(1000, 800), new Vector2(500, 400));
        // With anchors at opposite corners its size depends on the root's, so resizing the root
        // must refresh this node's local part too, and through it the leaf, which is anchored to a
        // corner of this node.
        var middle = Node(root, "Middle", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-100, -100), new Vector2(10, 0)); // stretched
        var leaf = Node(middle, "Leaf", new Vector2(1, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(50, 50), new Vector2(-60, 70));
        var small = Node(root, "Small", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 200), new Vector2(20, 30));
        var nodes = new[] { root, middle, leaf, small };
        // Without this read the matrices would first be worked out after the change, and a missed
        // invalidation could not show.
        foreach (var n in nodes) _ = n.LocalToWorld; // fill the caches

        switch (change)
        {
            case "root moved": root.AnchoredPosition += new Vector2(33, -12); break;
            case "root resized": root.SizeDelta = new Vector2(700, 1200); break;
            case "middle moved": middle.AnchoredPosition = new Vector2(-40, 25); break;
            case "middle pivot": middle.Pivot = new Vector2(0, 1); break;
            case "middle anchors": middle.AnchorMin = new Vector2(0.25f, 0.1f); break;
            case "middle scaled": middle.LocalScale = new Vector3(1.5f, 0.5f, 1); break;
            case "middle turned": middle.LocalEulerAngles = new Vector3(0, 0, 30); break;
            case "leaf moved": leaf.AnchoredPosition = new Vector2(5, 5); break;
            // Changes the chain of ancestors and the parent's size at once, from 1000 by 800 to
            // 300 by 200, for a node that stretches with its parent.
            case "reparented into a smaller parent": middle.SetParent(small); break;
            case "sibling resized": small.SizeDelta = new Vector2(10, 10); break;
            // A name without a case fails here instead of passing with nothing changed.
            default: throw new ArgumentException(change);
        }

        // The settings are read after the change, and Fresh builds a new chain per node: three
        // transforms for the leaf, or four once middle hangs below small.
        foreach (var n in nodes)
            Assert.True(n.LocalToWorld == Fresh(n).LocalToWorld, $"{change}: {n.GetPath()} is not where a fresh build puts it");
    }

    private static RectTransform Node(RectTransform? parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 pos)
    {
        var t = new GameObject(name).Transform;
        // Parenting comes first, so anything it might adjust is overwritten by the settings given.
        if (parent != null) t.SetParent(parent);
        t.AnchorMin = anchorMin; t.AnchorMax = anchorMax; t.Pivot = pivot; t.SizeDelta = size; t.AnchoredPosition = pos;
        return t;
    }

    /// <summary>The chain from the root to this node built again from its settings, nothing read before.</summary>
    private static RectTransform Fresh(RectTransform t)
    {
        var copy = new GameObject("Fresh " + t.GameObject.Name).Transform;
        // Recursion ends at the root, whose Parent is null. The copied parent needs its own
        // settings before this node is read, since anchors are resolved against it.
        if (t.Parent != null) copy.SetParent(Fresh(t.Parent));
        copy.AnchorMin = t.AnchorMin; copy.AnchorMax = t.AnchorMax; copy.Pivot = t.Pivot; copy.SizeDelta = t.SizeDelta;
        copy.AnchoredPosition = t.AnchoredPosition; copy.LocalScale = t.LocalScale; copy.LocalEulerAngles = t.LocalEulerAngles;
        return copy;
    }
}
