/*
 * Tests scrolling, raycasts, clipping, buttons, toggles and layout groups without a window. Each
 * test opens a HeadlessHost, builds a small tree with UiBuild, and calls setters or pointer
 * handlers directly in place of real input. Results that need frame work, such as gliding, layout,
 * streamed values and destruction, are read after host.Step or RunFor. Raycast results come from a
 * UIOrder, which the tests build again after each change to the scene. Positions count from the
 * lower left, with Y growing upward.
 */
using System.Numerics;
using R3;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine.Ui;

public class UiScrollTests
{
    /// <summary>
    /// Builds a 400 x 400 viewport with content hung from its top edge. Anchors and pivot at the
    /// top make AnchoredPosition.Y the distance scrolled: 0 at the top and 1200 - 400 = 800 at the
    /// bottom for the default height. A SizeDelta.X of 0 between anchors 0 and 1 keeps the content
    /// as wide as the view.
    /// </summary>
    private static ScrollRect MakeScroll(ScrollMovementType movement = ScrollMovementType.Elastic, float contentHeight = 1200)
    {
        var canvas = UiBuild.Canvas("C");
        var view = UiBuild.Node<RectMask2D>(canvas, "Scroll", new Vector2(100, 100), new Vector2(400, 400));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = new GameObject("Content");
        content.Transform.SetParent(view.Transform);
        content.Transform.AnchorMin = new Vector2(0, 1); content.Transform.AnchorMax = new Vector2(1, 1);
        content.Transform.Pivot = new Vector2(0.5f, 1);
        content.Transform.SizeDelta = new Vector2(0, contentHeight);
        scroll.Content = content.Transform;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        return scroll;
    }

    private static PointerEventData At(float x, float y) => new() { Position = new Vector2(x, y) };

    [Fact]
    public void Normalized_position_reads_sets_and_clamps()
    {
        using var host = new HeadlessHost();
        var s = MakeScroll();
        Assert.Equal(1f, s.VerticalNormalizedPosition, 3); // content starts at the top
        s.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, s.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(0f, s.VerticalNormalizedPosition, 3);
        // Normalized 1 is the top and 0 the bottom, so the offset is (1 - value) * 800, here 0.75
        // * 800 = 600.
        s.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(600f, s.Content.AnchoredPosition.Y, 2);
        s.VerticalNormalizedPosition = 3f;
        Assert.Equal(1f, s.VerticalNormalizedPosition, 3);
        // Elastic movement has just clamped 3 to 1; unrestricted movement must keep a value
        // outside 0 to 1 as it was set.
        s.MovementType = ScrollMovementType.Unrestricted;
        s.VerticalNormalizedPosition = -0.5f;
        Assert.Equal(-0.5f, s.VerticalNormalizedPosition, 3);

        // Content that fits shows all of it from the top and reads as the top.
        using var host2 = new HeadlessHost();
        var small = MakeScroll(contentHeight: 100);
        // Content of 100 in a view of 400 has no distance to scroll, so asking for the bottom
        // moves nothing and the position still reads 1.
        small.VerticalNormalizedPosition = 0f;
        Assert.Equal(0f, small.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(1f, small.VerticalNormalizedPosition);
    }

    [Fact]
    public void Dragging_past_an_edge_stretches_less_than_the_pointer_and_springs_back()
    {
        using var host = new HeadlessHost();
        var s = MakeScroll();
        host.Step();
        s.OnBeginDrag(At(300, 300));
        s.OnDrag(At(300, 150)); // pulling the top edge down by 150
        float y = s.Content!.AnchoredPosition.Y;
        // Following the pointer exactly would give -150. Staying above -149 proves resistance, and
        // staying below -1 proves that the content moved at all.
        Assert.InRange(y, -149f, -1f);
        s.OnEndDrag(At(300, 150));
        host.RunFor(1f);
        Assert.Equal(0f, s.Content.AnchoredPosition.Y, 1);
        // The velocity must be exactly zero, so the spring has to come to rest and not creep on by
        // tiny amounts.
        Assert.Equal(Vector2.Zero, s.Velocity);
    }

    [Fact]
    public void A_flick_glides_on_then_slows_to_a_stop_inside_the_edges()
    {
        using var host = new HeadlessHost();
        var s = MakeScroll();
        // Starts at offset 160 of 800, which leaves room to move both ways, so the flick is not
        // stopped at once by an edge.
        s.VerticalNormalizedPosition = 0.8f;
        host.Step();
        s.OnBeginDrag(At(300, 200));
        // A frame runs after each 10-unit move so that time passes between them; speed cannot come
        // from moves that share one instant.
        for (int i = 1; i <= 5; i++) { s.OnDrag(At(300, 200 + i * 10)); host.Step(); }
        s.OnEndDrag(At(300, 250));
        float released = s.Content!.AnchoredPosition.Y;
        Assert.True(s.Velocity.Y > 100f, $"velocity {s.Velocity.Y}");
        host.Step(10);
        // The pointer is already up, so movement beyond the release offset can come only from the
        // glide.
        Assert.True(s.Content.AnchoredPosition.Y > released + 5f);
        host.RunFor(10f);
        Assert.Equal(Vector2.Zero, s.Velocity);
        // The small margin allows for float rounding at either edge.
        Assert.InRange(s.VerticalNormalizedPosition, -0.001f, 1.001f);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_edges_while_dragged()
    {
        using var host = new HeadlessHost();
        var s = MakeScroll(ScrollMovementType.Clamped);
        s.OnBeginDrag(At(300, 300));
        // Moving down by 300 from the top would give an offset of -300, which is held at 0. The
        // next drag ends 1700 above its start and is held at 800.
        s.OnDrag(At(300, 0));
        Assert.Equal(0f, s.Content!.AnchoredPosition.Y, 2);
        s.OnDrag(At(300, 2000));
        Assert.Equal(800f, s.Content.AnchoredPosition.Y, 2);
        // Vertical only: the content never moves sideways.
        s.OnDrag(At(900, 2000));
        Assert.Equal(0f, s.Content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Horizontal_lists_scroll_by_x_from_the_left_edge()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas("C");
        var view = UiBuild.Node<RectMask2D>(canvas, "Scroll", new Vector2(0, 0), new Vector2(300, 100));
        var s = view.GameObject.AddComponent<ScrollRect>();
        var content = new GameObject("Content");
        content.Transform.SetParent(view.Transform);
        content.Transform.AnchorMin = new Vector2(0, 0); content.Transform.AnchorMax = new Vector2(0, 1);
        content.Transform.Pivot = new Vector2(0, 0.5f);
        // The content is 900 wide in a view of 300, so it can move 600. Scrolling right moves it
        // left, which makes the offset run from 0 to -600.
        content.Transform.SizeDelta = new Vector2(900, 0);
        s.Content = content.Transform;
        s.Vertical = false;
        Assert.Equal(0f, s.HorizontalNormalizedPosition, 3);
        s.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-600f, content.Transform.AnchoredPosition.X, 2);
        s.MovementType = ScrollMovementType.Clamped;
        s.OnBeginDrag(new PointerEventData { Position = new Vector2(100, 50) });
        s.OnDrag(new PointerEventData { Position = new Vector2(50, 90) }); // further left than the end, and up
        Assert.Equal(-600f, content.Transform.AnchoredPosition.X, 2);
        Assert.Equal(0f, content.Transform.AnchoredPosition.Y, 2);
        s.OnDrag(new PointerEventData { Position = new Vector2(250, 50) });
        // The offset is measured from where the drag began, not from the last event: -600 + (250 -
        // 100) = -450. Adding up moves after clamping would give -400. The normalized position is
        // then 450 / 600 = 0.75.
        Assert.Equal(-450f, content.Transform.AnchoredPosition.X, 2);
        Assert.Equal(0.75f, s.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Value_changes_are_streamed()
    {
        using var host = new HeadlessHost();
        var s = MakeScroll();
        var seen = new List<Vector2>();
        s.OnValueChangedAsObservable().Subscribe(seen.Add);
        // The first frame may report the starting position, so it is run and its values are
        // dropped before counting begins.
        host.Step();
        seen.Clear();
        s.VerticalNormalizedPosition = 0.5f;
        host.Step();
        Assert.Equal(0.5f, Assert.Single(seen).Y, 3);
        // A frame without movement must add nothing, so the list still holds one value.
        host.Step();
        Assert.Single(seen);
    }
}

public class UiRaycastTests
{
    [Fact]
    public void A_node_lifted_by_its_own_canvas_takes_raycasts_over_later_siblings()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas("C", "Normal");
        var under = UiBuild.Node<ColorRect>(canvas, "Highlight", new Vector2(0, 0), new Vector2(100, 100));
        var over = UiBuild.Node<ColorRect>(canvas, "Mask", new Vector2(0, 0), new Vector2(300, 300));
        var order = new UIOrder();
        order.Build(host.Scene);
        // Both nodes cover the point and Mask was added later, so it is on top.
        Assert.Same(over, order.RaycastTop(new Vector2(50, 50)));

        var lift = under.GameObject.AddComponent<Canvas>();
        lift.OverrideSorting = true;
        lift.SortingLayerName = "Normal";
        lift.SortingOrder = 10;
        // The order has to be built again before the new canvas can affect the raycast.
        order.Build(host.Scene);
        Assert.Same(under, order.RaycastTop(new Vector2(50, 50)));
        // This point lies outside the lifted 100 x 100 node, so the larger one still takes it.
        Assert.Same(over, order.RaycastTop(new Vector2(200, 200)));

        // A higher layer beats any order on a lower one; switching the lift off restores hierarchy order.
        var top = UiBuild.Canvas("Top", "PopUp", -5);
        var blocker = UiBuild.Node<ColorRect>(top, "Blocker", Vector2.Zero, new Vector2(60, 60));
        order.Build(host.Scene);
        Assert.Same(blocker, order.RaycastTop(new Vector2(30, 30)));
        // The check that follows uses (80, 80), outside the 60 x 60 blocker but inside both other
        // nodes, so it shows their order alone.
        lift.Enabled = false;
        order.Build(host.Scene);
        Assert.Same(over, order.RaycastTop(new Vector2(80, 80)));
    }

    [Fact]
    public void Masked_children_miss_outside_the_mask_and_groups_can_let_raycasts_through()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas("C");
        var back = UiBuild.Node<ColorRect>(canvas, "Back", Vector2.Zero, new Vector2(1000, 1000));
        var view = UiBuild.Node<Image>(canvas, "Viewport", new Vector2(100, 100), new Vector2(200, 200));
        view.GameObject.AddComponent<Mask>();
        // The item covers y 250 to 450 while the viewport ends at 300. The point at y = 280 is
        // inside both; the one at y = 420 is on the item but cut off by the mask, so it falls
        // through to Back.
        var item = UiBuild.Node<ColorRect>(view.GameObject, "Item", new Vector2(0, 150), new Vector2(200, 200)); // sticks out of the top
        var order = new UIOrder();
        order.Build(host.Scene);
        Assert.Same(item, order.RaycastTop(new Vector2(150, 280)));
        Assert.Same(back, order.RaycastTop(new Vector2(150, 420)));

        var group = view.GameObject.AddComponent<CanvasGroup>();
        // The group sits on the viewport but also covers its child, so neither takes the hit that
        // Item took before.
        group.BlocksRaycasts = false;
        order.Build(host.Scene);
        Assert.Same(back, order.RaycastTop(new Vector2(150, 280)));
    }
}

public class UiClipTests
{
    [Fact]
    public void A_graphic_clipped_on_its_own_misses_outside_its_rect_and_intersects_masks()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas("C");
        canvas.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); // root canvas units are two screen pixels
        var view = UiBuild.Node<RectMask2D>(canvas, "View", Vector2.Zero, new Vector2(400, 400));
        var g = UiBuild.Node<ColorRect>(view.GameObject, "G", Vector2.Zero, new Vector2(400, 400));
        g.EnableRectClipping(new Rect(100, 100, 400, 400)); // canvas units
        var order = new UIOrder();
        order.Build(host.Scene);
        // At scale 0.5 the node's own clip covers 50 to 250 on screen and the mask covers 0 to
        // 200. They share 50 to 200, which is a rect at 50 with size 150.
        Assert.Equal(new Rect(50, 50, 150, 150), order[0].Clip); // own clip meets the mask's
        // The point is inside the mask but outside the node's own clip, and there is no other
        // graphic to hit.
        Assert.Null(order.RaycastTop(new Vector2(20, 20)));
        Assert.Same(g, order.RaycastTop(new Vector2(120, 120)));
        g.DisableRectClipping();
        order.Build(host.Scene);
        Assert.Same(g, order.RaycastTop(new Vector2(20, 20)));
    }
}

public class UiButtonTests
{
    [Fact]
    public void Clicks_stream_while_interactable_and_end_when_the_button_is_destroyed()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas("C");
        var img = UiBuild.Node<Image>(canvas, "Ok", Vector2.Zero, new Vector2(100, 50));
        var button = img.GameObject.AddComponent<Button>();
        int clicks = 0; bool done = false;
        // The second callback runs when the stream completes, which is how the test sees the end
        // of the button's life.
        button.OnClickAsObservable().Subscribe(_ => clicks++, _ => done = true);
        var e = new PointerEventData();
        button.OnPointerClick(e);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        button.OnPointerClick(e);
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, img.Tint);

        button.Interactable = true;
        // The group is on the parent canvas, so a button that is interactable itself can still be
        // blocked from above.
        var group = canvas.AddComponent<CanvasGroup>();
        group.Interactable = false;
        button.OnPointerClick(e);
        Assert.Equal(1, clicks);
        group.Interactable = true;

        EngineObject.Destroy(img.GameObject);
        // Completion is checked after a frame has run, not straight after the Destroy call.
        host.Step();
        Assert.True(done);
    }

    [Theory]
    [InlineData(SelectionTransition.ColorTint)]
    [InlineData(SelectionTransition.Scale)]
    public void Pressing_shows_feedback_until_release_or_exit(SelectionTransition transition)
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas("C");
        var img = UiBuild.Node<Image>(canvas, "Ok", Vector2.Zero, new Vector2(100, 50));
        img.Color = new Color(1f, 0.5f, 0.2f); // the layout's colour survives the feedback
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = transition;
        var e = new PointerEventData();
        // Each transition shows a press in its own place: the tint for one, a scale below 1 for
        // the other.
        bool Pressed() => transition == SelectionTransition.ColorTint ? img.Tint == button.PressedColor : img.Transform.LocalScale.X < 1f;
        button.OnPointerDown(e);
        Assert.True(Pressed());
        button.OnPointerUp(e);
        Assert.False(Pressed());
        Assert.Equal(Vector3.One, img.Transform.LocalScale);
        button.OnPointerDown(e);
        // Leaving the button must clear the pressed look even though no release has arrived.
        button.OnPointerExit(e);
        Assert.False(Pressed());
        // Feedback must not be written into Color, or the colour set above would be lost after a
        // press.
        Assert.Equal(new Color(1f, 0.5f, 0.2f), img.Color);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas("C");
        var group = canvas.AddComponent<ToggleGroup>();
        var a = UiBuild.Node<Image>(canvas, "A", Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Toggle>();
        var b = UiBuild.Node<Image>(canvas, "B", Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Toggle>();
        var check = UiBuild.Node<Image>(b.GameObject, "Check", Vector2.Zero, new Vector2(5, 5));
        b.Graphic = check;
        a.Group = group; b.Group = group;
        var changes = new List<bool>();
        b.OnValueChangedAsObservable().Subscribe(changes.Add);
        a.IsOn = true;
        // Goes through the click handler, so switching b on must also switch a off through the
        // shared group.
        b.OnPointerClick(new PointerEventData());
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.True(check.Enabled);
        b.OnPointerClick(new PointerEventData()); // the group does not allow all off
        Assert.True(b.IsOn);
        a.IsOn = true;
        Assert.False(check.Enabled);
        // Only b is watched: true from the first click and false when a takes over. The second
        // click changes nothing and adds no entry, and neither does subscribing.
        Assert.Equal(new[] { true, false }, changes);
    }
}

public class UiLayoutGroupTests
{
    [Fact]
    public void Vertical_group_stacks_children_and_the_fitter_sizes_the_content()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas("C");
        var content = UiBuild.Node<VerticalLayoutGroup>(canvas, "Content", new Vector2(0, 500), new Vector2(300, 10));
        content.Padding = new RectOffset(10, 10, 20, 20);
        content.Spacing = 5;
        content.ChildControlWidth = true; content.ChildControlHeight = true;
        // Keeps spare height from being shared out, so the rows stay at their preferred 40, 50 and
        // 60.
        content.ChildForceExpandHeight = false;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            var row = UiBuild.Node<LayoutElement>(content.GameObject, "Row" + i, Vector2.Zero, Vector2.Zero);
            row.PreferredHeight = 40 + i * 10;
            rows.Add(row.Transform);
        }
        // An inactive row must give up its spacing as well as its height, so only one gap of 5 is
        // left in the total of 145.
        rows[1].GameObject.SetActive(false);
        host.Step();
        Assert.Equal(20 + 40 + 5 + 60 + 20, content.Transform.Rect.Height, 2);
        var top0 = rows[0].WorldRect; var top2 = rows[2].WorldRect;
        var box = content.Transform.WorldRect;
        Assert.Equal(box.YMax - 20, top0.YMax, 2);
        Assert.Equal(top0.YMin - 5, top2.YMax, 2);
        // The width is 300 less 10 of padding on each side; the rows were created with no width of
        // their own.
        Assert.Equal(280, top0.Width, 2);
        Assert.Equal(box.XMin + 10, top0.XMin, 2);
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_columns()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas("C");
        var grid = UiBuild.Node<GridLayoutGroup>(canvas, "Grid", new Vector2(0, 0), new Vector2(1000, 1000));
        grid.CellSize = new Vector2(100, 50);
        grid.GridSpacing = new Vector2(10, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 9;
        // The cells start at 1 x 1, so the sizes and positions checked below must come from the
        // grid.
        var cells = Enumerable.Range(0, 20).Select(i => UiBuild.Node<ColorRect>(grid.GameObject, "Cell" + i, Vector2.Zero, Vector2.One).Transform).ToList();
        host.Step();
        var first = cells[0].WorldRect;
        // Filling starts at the top left: with the grid's top at 1000, a cell 50 high has its
        // lower edge at 950.
        Assert.Equal(new Rect(0, 1000 - 50, 100, 50), first);
        Assert.Equal(first.X + 8 * 110, cells[8].WorldRect.X, 2);
        // Cell 9 is the tenth and opens the second row, one height plus one gap lower. Twenty
        // cells in rows of nine take three rows, so the preferred height is 160.
        Assert.Equal(first.Y - 55, cells[9].WorldRect.Y, 2);
        Assert.Equal(3 * 50 + 2 * 5, grid.PreferredHeight, 2);
    }

    [Fact]
    public void Horizontal_group_centres_children_it_does_not_size()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas("C");
        var bar = UiBuild.Node<HorizontalLayoutGroup>(canvas, "Bar", Vector2.Zero, new Vector2(500, 100));
        bar.ChildAlignment = TextAnchor.MiddleCenter;
        bar.ChildForceExpandWidth = false;
        bar.Spacing = 20;
        var a = UiBuild.Node<ColorRect>(bar.GameObject, "A", Vector2.Zero, new Vector2(100, 40)).Transform;
        var b = UiBuild.Node<ColorRect>(bar.GameObject, "B", Vector2.Zero, new Vector2(100, 40)).Transform;
        host.Step();
        // The children and the gap take 100 + 20 + 100 = 220, which leaves 140 on each side of the
        // 500. The second child starts at 140 + 120 = 260, and 30 is left below a 40-high child in
        // a bar of 100.
        Assert.Equal(140, a.WorldRect.X, 2);
        Assert.Equal(260, b.WorldRect.X, 2);
        Assert.Equal(30, a.WorldRect.Y, 2);
    }
}

