/*
 * Compares a UIOrder that lives through a scene change with a new one built afterwards, on a host
 * without a window. Build sets up a scene holding the canvases, groups, masks and clips that the
 * changes act on, Apply makes one named change, and Describe turns an order into text for the
 * comparison. The second test covers the opposite side: changes that must leave the kept list
 * standing. A new change needs both its name in Changes and a case in Apply, which throws on a
 * name it does not know.
 */
using System.Globalization;
using System.Numerics;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine.Ui;

/// <summary>
/// The draw order is kept between frames: after any change to the scene, the kept list must be exactly the list a
/// fresh walk of the scene gives.
/// </summary>
public class UiDrawOrderCacheTests
{
    /// <summary>
    /// The parts of the scene that the tests change; Build fills each field before handing the
    /// fixture out, so the null! values are never seen by a test.
    /// </summary>
    private sealed class Fixture
    {
        public GameObject Canvas = null!, Top = null!, Panel = null!, Other = null!, Hidden = null!, View = null!;
        public ColorRect A = null!, B = null!, C = null!, Masked = null!, Clipped = null!, Late = null!;
        public Canvas Lift = null!;
        public CanvasGroup Group = null!;
    }

    private static Fixture Build()
    {
        var f = new Fixture();
        f.Canvas = UiBuild.Canvas("C", "Normal");
        f.Top = UiBuild.Canvas("Top", "PopUp");
        // Describe prints graphics, not canvases, so this canvas needs one for a change to its
        // layer or its enabled state to show.
        UiBuild.Node<ColorRect>(f.Top, "TopBox", Vector2.Zero, new Vector2(50, 50));
        f.Panel = UiBuild.Node<RectMask2D>(f.Canvas, "Panel", Vector2.Zero, new Vector2(500, 500)).GameObject;
        f.Group = f.Panel.AddComponent<CanvasGroup>();
        f.A = UiBuild.Node<ColorRect>(f.Panel, "A", Vector2.Zero, new Vector2(100, 100));
        f.B = UiBuild.Node<ColorRect>(f.Panel, "B", new Vector2(50, 50), new Vector2(100, 100));
        f.C = UiBuild.Node<ColorRect>(f.B.GameObject, "C", new Vector2(10, 10), new Vector2(20, 20));
        // A canvas nested inside the panel, sorting on its own in the same layer as its root
        // canvas. The sorting order and override cases act on it.
        f.Lift = f.C.GameObject.AddComponent<Canvas>();
        f.Lift.SortingLayerName = "Normal";
        f.Lift.OverrideSorting = true;
        f.Other = UiBuild.Node<ColorRect>(f.Canvas, "Other", new Vector2(600, 0), new Vector2(300, 300)).GameObject;
        f.Hidden = UiBuild.Node<ColorRect>(f.Canvas, "Hidden", new Vector2(0, 600), new Vector2(80, 80)).GameObject;
        UiBuild.Node<ColorRect>(f.Hidden, "HiddenChild", Vector2.Zero, new Vector2(40, 40));
        // Only the parent is switched off; the child's own flag stays on, so activating the parent
        // brings both into the list.
        f.Hidden.SetActive(false);
        f.View = UiBuild.Node<Image>(f.Canvas, "View", new Vector2(0, 1000), new Vector2(200, 200)).GameObject;
        f.View.AddComponent<Mask>();
        // As large as the view but offset by 150 of its 200 units, so it hangs over the mask's
        // edge and is only partly inside.
        f.Masked = UiBuild.Node<ColorRect>(f.View, "Masked", new Vector2(0, 150), new Vector2(200, 200));
        f.Clipped = UiBuild.Node<ColorRect>(f.Canvas, "Clipped", new Vector2(0, 1300), new Vector2(300, 300));
        // Clipped directly, with no clipping parent of its own, to a 100 by 100 piece of its 300
        // by 300 area. Late below starts without such a clip, so that one case can switch clipping
        // off and another can switch it on.
        f.Clipped.EnableRectClipping(new Rect(0, 1300, 100, 100));
        f.Late = UiBuild.Node<ColorRect>(f.Canvas, "Late", new Vector2(700, 700), new Vector2(60, 60));
        return f;
    }

    /// <summary>
    /// Each change listed here must alter the text Describe gives, since the test also demands a
    /// difference from before. One that leaves the list alone belongs in the test for moves and
    /// recolours.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "deactivate a parent", "activate a hidden node", "reparent into the group", "reparent to the scene root",
        "move a sibling first", "move a root first", "sorting order", "sorting layer", "override sorting off",
        "canvas disabled", "graphic disabled", "graphic added", "graphic destroyed", "node destroyed", "node cloned",
        "group alpha", "group interactable", "group blocks raycasts", "group ignores parents", "clipper moved",
        "clipper resized", "mask disabled", "mask removed", "rect clipping off", "rect clipping on",
        "root canvas moved", "new root canvas",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_kept_order_equals_a_fresh_walk(string change)
    {
        using var host = new HeadlessHost();
        var f = Build();
        var kept = new UIOrder();
        kept.Build(host.Scene);
        string before = Describe(kept);
        Assert.False(kept.Build(host.Scene)); // nothing changed: the list stands

        Apply(f, change, () => kept.Build(host.Scene));
        host.Step(); // deferred destroys and starts run
        kept.Build(host.Scene);
        // A new order has nothing kept from earlier, so its Build has to walk the whole scene.
        var fresh = new UIOrder();
        fresh.Build(host.Scene);
        string after = Describe(kept);
        Assert.Equal(Describe(fresh), after);
        // Without this a change that did nothing would pass, since a stale list and a fresh one
        // would then agree.
        Assert.NotEqual(before, after);
    }

    /// <param name="settle">Brings the kept order up to date between the two steps of a two-step change.</param>
    private static void Apply(Fixture f, string change, Action settle)
    {
        switch (change)
        {
            case "deactivate a parent": f.B.GameObject.SetActive(false); break;
            case "activate a hidden node": f.Hidden.SetActive(true); break;
            case "reparent into the group": f.Other.Transform.SetParent(f.Panel.Transform); break;
            case "reparent to the scene root": f.B.Transform.SetParent(null); break;
            case "move a sibling first": f.B.Transform.SetAsFirstSibling(); break;
            case "move a root first":
                f.Top.GetComponent<Canvas>()!.SortingLayerName = "Normal"; // same layer and order: the hierarchy decides
                // Brings the list up to date with the layer change first, so that the sibling move
                // alone must make the next Build notice. Otherwise one rebuild would cover both
                // steps and a missed move would go unseen.
                settle();
                f.Top.Transform.SetAsFirstSibling();
                break;
            case "sorting order": f.Lift.SortingOrder = 5; break;
            case "sorting layer": f.Canvas.GetComponent<Canvas>()!.SortingLayerName = "Max"; break;
            case "override sorting off": f.Lift.OverrideSorting = false; break;
            case "canvas disabled": f.Top.GetComponent<Canvas>()!.Enabled = false; break;
            case "graphic disabled": f.A.Enabled = false; break;
            case "graphic added": f.Panel.AddComponent<ColorRect>(); break;
            case "graphic destroyed": EngineObject.Destroy(f.A); break;
            case "node destroyed": EngineObject.Destroy(f.B.GameObject); break;
            case "node cloned": EngineObject.Instantiate(f.B.GameObject, f.Canvas.Transform); break;
            case "group alpha": f.Group.Alpha = 0.25f; break;
            case "group interactable": f.Group.Interactable = false; break;
            case "group blocks raycasts": f.Group.BlocksRaycasts = false; break;
            case "group ignores parents":
                // The panel's group needs a group above it, or there would be nothing to ignore
                // and the list would stay the same. Settling in between makes the flag the only
                // change left to notice.
                f.Canvas.AddComponent<CanvasGroup>().Alpha = 0.5f;
                settle();
                f.Group.IgnoreParentGroups = true;
                break;
            // Describe prints no positions, so moving a clipper shows through the clip rectangles
            // of the graphics it clips.
            case "clipper moved": f.View.Transform.AnchoredPosition += new Vector2(30, 7); break;
            case "clipper resized": f.Panel.Transform.SizeDelta = new Vector2(120, 90); break;
            case "mask disabled": f.View.GetComponent<Mask>()!.Enabled = false; break;
            case "mask removed": EngineObject.Destroy(f.View.GetComponent<Mask>()); break;
            case "rect clipping off": f.Clipped.DisableRectClipping(); break;
            case "rect clipping on": f.Late.EnableRectClipping(new Rect(700, 700, 10, 10)); break;
            case "root canvas moved": f.Canvas.Transform.AnchoredPosition = new Vector2(40, 0); break;
            case "new root canvas": UiBuild.Node<ColorRect>(UiBuild.Canvas("New", "Fixed"), "NewBox", Vector2.Zero, new Vector2(9, 9)); break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// The kept list must stand: Build returns false and Generation keeps its number. The moved
    /// graphics stay under the same clippers, and neither their places nor their colours are part
    /// of an order item's description.
    /// </summary>
    [Fact]
    public void A_graphic_that_only_moves_or_recolours_keeps_the_order()
    {
        using var host = new HeadlessHost();
        var f = Build();
        var kept = new UIOrder();
        kept.Build(host.Scene);
        int generation = kept.Generation;
        f.A.Transform.AnchoredPosition += new Vector2(5, 5);
        f.B.Color = Color.Black;
        f.Masked.Transform.AnchoredPosition += new Vector2(0, -40); // inside the mask: the mask's clip stands
        host.Step();
        Assert.False(kept.Build(host.Scene));
        Assert.Equal(generation, kept.Generation);
    }

    /// <summary>
    /// One line for each item in list order, so both a changed sequence and a changed layer, alpha,
    /// raycast flag or clip make the texts differ. An item without a clip prints a dash, which
    /// keeps losing a clip apart from having a different one.
    /// </summary>
    private static string Describe(UIOrder order)
    {
        var lines = new List<string>();
        foreach (var it in order.Items)
            lines.Add(string.Join(" ", it.Graphic.Transform.GetPath(), it.LayerIndex, it.SortingOrder, it.Alpha.ToString(CultureInfo.InvariantCulture),
                it.Interactable, it.BlocksRaycasts, it.HasClip ? it.Clip.ToString() : "-"));
        return string.Join("\n", lines);
    }
}
