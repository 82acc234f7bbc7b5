/*
 * Tests how pointer and back key input travels from the host to components: which box a raycast
 * picks, which handler up the hierarchy receives each event, and when a press becomes a click or a
 * drag. A test builds a scene with the EngineTestScene helpers, steps the headless host so the
 * scene is live, feeds input, and compares the ordered entries in the static PointerLog.Log or a
 * local list. Canvas groups and the static InputShield are switched mid-test to show how they
 * block input. Since the log is shared, it is cleared between phases.
 */
using System.Numerics;
using R3;
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.Engine.EngineTestScene;

namespace Tallyburst.Tests.Engine;

public class EventSystemTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this empties the shared log before every
    /// one of them.
    /// </summary>
    public EventSystemTests() => PointerLog.Log.Clear();

    /// <summary>
    /// The raycast boxes span 200 to 400 on both axes, which puts this point in the middle of both.
    /// </summary>
    private static readonly Vector2 Centre = new(300, 300);

    /// <summary>
    /// Two overlapping boxes, "A" made first and "B" second, placed by the case; the hit at their shared centre names
    /// the one on top.
    /// </summary>
    public static TheoryData<string, string> RaycastCases => new()
    {
        { "same canvas: later sibling on top", "B" },
        { "higher sorting layer beats later hierarchy", "A" },
        { "higher order in the same layer", "A" },
        { "layer outranks order", "B" },
        { "nested override canvas lifts a child above its later sibling", "A" },
        { "nested canvas without override follows its parent", "B" },
        { "shield on: nothing", "" },
        { "not a raycast target: the one below", "A" },
        { "canvas group not blocking: the one below", "A" },
    };

    /// <summary>
    /// The case text is also the switch key. Text without a case of its own gets the default scene,
    /// two siblings on one canvas, and the StartsWith checks below then change one thing in it. A
    /// reworded case must therefore be changed in both places.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaycastCases))]
    public void Raycast_finds_topmost_target_in_draw_order(string @case, string expected)
    {
        using var host = new HeadlessHost(FullHd);
        GameObject c1, c2;
        ColorRect a, b;
        switch (@case)
        {
            case "higher sorting layer beats later hierarchy":
                // Order 50 on the lower layer must not help B, although its canvas is also the
                // later one.
                c1 = RootCanvas("C1", "PopUp"); c2 = RootCanvas("C2", "Normal", 50);
                a = Box(c1, "A", 200, 200, 200, 200); b = Box(c2, "B", 200, 200, 200, 200);
                break;
            case "higher order in the same layer":
                c1 = RootCanvas("C1", "Normal", 5); c2 = RootCanvas("C2", "Normal", 1);
                a = Box(c1, "A", 200, 200, 200, 200); b = Box(c2, "B", 200, 200, 200, 200);
                break;
            case "layer outranks order":
                // The orders pull against the layers, 100 against -100, so only a comparison that
                // looks at the layer first yields B.
                c1 = RootCanvas("C1", "Normal", 100); c2 = RootCanvas("C2", "Upper", -100);
                a = Box(c1, "A", 200, 200, 200, 200); b = Box(c2, "B", 200, 200, 200, 200);
                break;
            case "nested override canvas lifts a child above its later sibling":
                c1 = RootCanvas("C1", "Normal");
                a = Box(c1, "A", 200, 200, 200, 200); b = Box(c1, "B", 200, 200, 200, 200);
                // The same layer with order 1 against the root canvas's 0 is enough to lift A over
                // its later sibling.
                OverrideCanvas(a.GameObject, "Normal", 1);
                break;
            case "nested canvas without override follows its parent":
                c1 = RootCanvas("C1", "Normal");
                a = Box(c1, "A", 200, 200, 200, 200); b = Box(c1, "B", 200, 200, 200, 200);
                // Without OverrideSorting the 99 has to be ignored, which leaves sibling order to
                // decide for B.
                a.GameObject.AddComponent<Canvas>().SortingOrder = 99;
                break;
            default:
                c1 = RootCanvas("C1");
                a = Box(c1, "A", 200, 200, 200, 200); b = Box(c1, "B", 200, 200, 200, 200);
                break;
        }
        if (@case.StartsWith("shield")) InputShield.Set(true);
        if (@case.StartsWith("not a raycast target")) b.RaycastTarget = false;
        if (@case.StartsWith("canvas group")) b.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        host.Step();

        var hit = EventSystem.Current!.Raycast(Centre);
        // An empty expected name stands for no hit at all, as in the shield case.
        Assert.Equal(expected, hit?.Name ?? "");
    }

    [Fact]
    public void Click_goes_to_nearest_handler_above_the_hit_and_only_there()
    {
        using var host = new HeadlessHost(FullHd);
        var canvas = RootCanvas("C");
        var panel = Box(canvas, "Panel", 0, 0, 1080, 1920);
        panel.GameObject.AddComponent<PointerLog>();
        var button = Box(panel.GameObject, "Button", 100, 100, 300, 200);
        button.GameObject.AddComponent<ClickLog>();
        var label = Box(button.GameObject, "Label", 10, 10, 100, 50);  // no handler: bubbles to Button
        host.Step();

        // Each event looks for its own handler, starting at Label and going up, so one tap can end
        // at two different objects.
        host.TapNode("C/Panel/Button/Label");
        // Down and up bubble to Panel (Button has no down handler); the click stops at Button.
        Assert.Equal(new[] { "Panel.Down", "Panel.Up", "Button.Click" }, PointerLog.Log);

        PointerLog.Log.Clear();
        // Now the hit object handles all three events itself, so neither Button nor Panel may hear
        // of them.
        label.GameObject.AddComponent<PointerLog>();
        host.TapNode("C/Panel/Button/Label");
        Assert.Equal(new[] { "Label.Down", "Label.Up", "Label.Click" }, PointerLog.Log);

        PointerLog.Log.Clear();
        // This point lies outside Button, which covers 100 to 400 by 100 to 300, so Panel is hit
        // directly and gets the click as well.
        host.Tap(new Vector2(900, 1500));
        Assert.Equal(new[] { "Panel.Down", "Panel.Up", "Panel.Click" }, PointerLog.Log);
    }

    [Fact]
    public void Taps_that_all_fall_between_two_frames_each_reach_what_is_under_them_in_order()
    {
        using var host = new HeadlessHost(FullHd);
        var canvas = RootCanvas("C");
        foreach (var (name, x) in new[] { ("Left", 0f), ("Right", 600f) })
            Box(canvas, name, x, 0, 400, 400).GameObject.AddComponent<PointerLog>();
        host.Step();

        var left = new Vector2(200, 200);
        var right = new Vector2(800, 200);
        // Six events are queued before a single step. If only the last state of a frame were kept,
        // the tap on Right would vanish; nine entries in queue order show that each tap was
        // handled on its own.
        foreach (var p in new[] { left, right, left })
        {
            Input.QueuePointer(PointerAction.Down, p);
            Input.QueuePointer(PointerAction.Up, p);
        }
        host.Step();

        Assert.Equal(new[] { "Left.Down", "Left.Up", "Left.Click", "Right.Down", "Right.Up", "Right.Click", "Left.Down", "Left.Up", "Left.Click" },
            PointerLog.Log);
    }

    [Fact]
    public void Release_elsewhere_is_not_a_click_and_a_drag_takes_the_pointer_over()
    {
        using var host = new HeadlessHost(FullHd);
        var canvas = RootCanvas("C");
        var list = Box(canvas, "List", 0, 0, 1080, 1920);
        // List listens through streams rather than PointerLog, so drags records only what reaches
        // List itself.
        list.GameObject.AddComponent<ObservableDragTrigger>();
        var drags = new List<string>();
        list.OnBeginDragAsObservable().Subscribe(_ => drags.Add("begin"));
        list.OnDragAsObservable().Subscribe(e => drags.Add($"drag {e.Delta.Y}"));
        list.OnEndDragAsObservable().Subscribe(_ => drags.Add("end"));
        var cell = Box(list.GameObject, "Cell", 100, 100, 300, 300);
        cell.GameObject.AddComponent<PointerLog>();
        var other = Box(list.GameObject, "Other", 600, 100, 300, 300);
        other.GameObject.AddComponent<PointerLog>();
        host.Step();

        // Down on Cell, up on Other: Cell is let go, nobody clicks.
        host.PointerDown(new Vector2(200, 200)); host.Step();
        // The pointer jumps 500 pixels, but with the release and no move before it, so no drag
        // begins. The up goes to Cell, which took the press, and not to Other under the pointer.
        host.PointerUp(new Vector2(700, 200)); host.Step();
        Assert.Equal(new[] { "Cell.Down", "Cell.Up" }, PointerLog.Log);

        // A small wobble stays a click.
        PointerLog.Log.Clear();
        host.PointerDown(new Vector2(200, 200)); host.Step();
        // The offset (4, 3) is 5 pixels long and has to stay within the drag threshold.
        host.PointerMove(new Vector2(204, 203)); host.Step();
        host.PointerUp(new Vector2(204, 203)); host.Step();
        Assert.Equal(new[] { "Cell.Down", "Cell.Up", "Cell.Click" }, PointerLog.Log);

        // Past the threshold the cell itself (it has drag handlers) takes the drag, and there is no click.
        PointerLog.Log.Clear();
        host.PointerDown(new Vector2(200, 200)); host.Step();
        host.PointerMove(new Vector2(200, 260)); host.Step();
        host.PointerUp(new Vector2(200, 260)); host.Step();
        // The 60 pixel move yields both BeginDrag and the first Drag, and on release Up comes
        // before EndDrag.
        Assert.Equal(new[] { "Cell.Down", "Cell.BeginDrag", "Cell.Drag", "Cell.Up", "Cell.EndDrag" }, PointerLog.Log);
        // Cell took the drag, so it must not also bubble up to List.
        Assert.Empty(drags);

        // A box with no drag handler of its own hands the drag to the list, and is released when it begins.
        PointerLog.Log.Clear();
        var plain = Box(list.GameObject, "Plain", 100, 1000, 300, 300);
        // ClickLog handles clicks but no drags, so the search for a drag handler passes Plain and
        // ends at List.
        plain.GameObject.AddComponent<ClickLog>();
        host.Step();
        host.PointerDown(new Vector2(200, 1100)); host.Step();
        host.PointerMove(new Vector2(200, 1130)); host.Step();
        host.PointerMove(new Vector2(200, 1150)); host.Step();
        host.PointerUp(new Vector2(200, 1150)); host.Step();
        Assert.Empty(PointerLog.Log); // no click for Plain
        // The first drag carries the whole distance from the press, 1130 - 1100 = 30, with nothing
        // lost to the threshold; the next carries only the step since then, 1150 - 1130 = 20.
        Assert.Equal(new[] { "begin", "drag 30", "drag 20", "end" }, drags);
    }

    [Fact]
    public void Canvas_group_that_is_not_interactable_swallows_the_tap()
    {
        using var host = new HeadlessHost(FullHd);
        var canvas = RootCanvas("C");
        var under = Box(canvas, "Under", 0, 0, 1080, 1920);
        under.GameObject.AddComponent<PointerLog>();
        var popup = Box(canvas, "Popup", 100, 100, 800, 800);
        var group = popup.GameObject.AddComponent<CanvasGroup>();
        var ok = Box(popup.GameObject, "Ok", 100, 100, 200, 100);
        ok.GameObject.AddComponent<PointerLog>();
        host.Step();

        // The group still blocks raycasts while it is not interactable, so the tap stops at the
        // popup instead of falling through to Under.
        group.Interactable = false;
        host.TapNode("C/Popup/Ok");
        Assert.Empty(PointerLog.Log);   // neither Ok nor what is behind the popup
        Assert.False(EventSystem.IsInteractable(ok.GameObject));

        // A nested group that ignores its parents is interactable again.
        var inner = ok.GameObject.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        host.TapNode("C/Popup/Ok");
        Assert.Equal(new[] { "Ok.Down", "Ok.Up", "Ok.Click" }, PointerLog.Log);

        // Not blocking raycasts: the tap goes through to what is below.
        PointerLog.Log.Clear();
        // The inner group ignores its parents, so it has to be gone before the outer group's
        // settings can apply to Ok again. DestroyImmediate removes it ahead of the next tap.
        EngineObject.DestroyImmediate(inner);
        // Restored so that BlocksRaycasts is the only setting under test. TapNode aims at the
        // place where Ok is drawn, and Under receives what lands there.
        group.Interactable = true;
        group.BlocksRaycasts = false;
        host.TapNode("C/Popup/Ok");
        Assert.Equal(new[] { "Under.Down", "Under.Up", "Under.Click" }, PointerLog.Log);
    }

    [Fact]
    public void Shield_swallows_taps_and_a_press_under_way_ends_without_a_click()
    {
        using var host = new HeadlessHost(FullHd);
        // The high layer and order show that the shield works regardless of how far up a canvas
        // sorts.
        var canvas = RootCanvas("C", "Max", 1000);
        var b = Box(canvas, "B", 0, 0, 500, 500);
        b.GameObject.AddComponent<PointerLog>();
        host.Step();

        InputShield.Set(true);
        host.TapNode("C/B");
        Assert.Empty(PointerLog.Log);
        // Code that asks whether the UI has the pointer must get a yes under the shield, even
        // though no handler was called.
        Assert.True(EventSystem.Current!.IsPointerOverGameObject());

        InputShield.Set(false);
        host.PointerDown(new Vector2(100, 100)); host.Step();
        // Raised between down and up: B still gets its Up, so it is not left pressed, but the
        // click is dropped.
        InputShield.Set(true);
        host.PointerUp(new Vector2(100, 100)); host.Step();
        Assert.Equal(new[] { "B.Down", "B.Up" }, PointerLog.Log);

        // A drag under way stops moving under the shield but still ends.
        PointerLog.Log.Clear();
        InputShield.Set(false);
        host.PointerDown(new Vector2(100, 100)); host.Step();
        host.PointerMove(new Vector2(100, 150)); host.Step();
        InputShield.Set(true);
        // This second 50 pixel move must add no Drag entry; the single one expected below comes
        // from the move before the shield went up.
        host.PointerMove(new Vector2(100, 200)); host.Step();
        host.PointerUp(new Vector2(100, 200)); host.Step();
        Assert.Equal(new[] { "B.Down", "B.BeginDrag", "B.Drag", "B.Up", "B.EndDrag" }, PointerLog.Log);

        InputShield.Set(false);
        PointerLog.Log.Clear();
        // An ordinary tap afterwards shows that the interrupted drag left no state behind.
        host.TapNode("C/B");
        Assert.Equal(new[] { "B.Down", "B.Up", "B.Click" }, PointerLog.Log);
    }

    [Fact]
    public void Click_stream_counts_clicks_ends_with_the_object_and_is_not_shared_by_copies()
    {
        using var host = new HeadlessHost(FullHd);
        var canvas = RootCanvas("C");
        var b = Box(canvas, "B", 0, 0, 500, 500);
        int clicks = 0; bool completed = false;
        b.OnClickAsObservable().Subscribe(_ => clicks++, _ => completed = true);
        host.Step();

        host.TapNode("C/B");
        host.TapNode("C/B");
        Assert.Equal(2, clicks);

        // Copied after b already has a subscriber, which is the situation where a stream could
        // leak into the clone.
        var copy = EngineObject.Instantiate(b.GameObject, canvas.Transform);
        // The original covers x from 0 to 500, so at 600 the copy does not overlap it and each tap
        // has one target.
        copy.Transform.AnchoredPosition = new Vector2(600, 0);
        int copyClicks = 0;
        copy.GetComponent<ColorRect>().OnClickAsObservable().Subscribe(_ => copyClicks++);
        host.Step();
        host.TapNode("C/B(Clone)");
        // The tap on the copy raises only its own count; the original stays at 2.
        Assert.Equal((2, 1), (clicks, copyClicks));

        EngineObject.Destroy(b.GameObject);
        host.Step();
        Assert.True(completed);
        // A missing element gives an empty stream rather than a crash.
        bool emptyDone = false;
        // b is destroyed by now but the reference is still held. The stream must complete during
        // Subscribe, as no step follows before the assert.
        b.OnClickAsObservable().Subscribe(_ => { }, _ => emptyDone = true);
        Assert.True(emptyDone);
    }

    [Fact]
    public void Back_key_is_released_for_exactly_one_frame_each_time_and_not_under_the_shield()
    {
        using var host = new HeadlessHost();
        var seen = new List<bool>();
        var go = new GameObject("Poller");
        go.AddComponent<BackPoller>().Seen = seen;
        // This step runs before any key is queued and accounts for the leading false in the first
        // expected list.
        host.Step();
        Input.QueueBackKeyUp();
        host.Step(3);
        Assert.Equal(new[] { false, true, false, false }, seen);

        // Two released between the same two frames (a quick double press) are two, one frame each.
        seen.Clear();
        Input.QueueBackKeyUp();
        Input.QueueBackKeyUp();
        host.Step(3);
        // The two releases are handed out one per frame, so a poller that asks once a frame sees
        // both.
        Assert.Equal(new[] { true, true, false }, seen);

        // The shield swallows it, and the press is not kept for later.
        seen.Clear();
        InputShield.Set(true);
        Input.QueueBackKeyUp();
        host.Step();
        InputShield.Set(false);
        // The step after the shield is lowered would show true if the press had been held back
        // instead of dropped.
        host.Step();
        Assert.Equal(new[] { false, false }, seen);
    }

    private sealed class BackPoller : Component
    {
        /// <summary>
        /// Set right after AddComponent and before the first step, because Update uses it without a
        /// null check.
        /// </summary>
        public List<bool> Seen = null!;
        protected override void Update() => Seen.Add(Input.GetBackKeyUp());
    }

    [Fact]
    public void Handler_that_destroys_its_button_mid_tap_is_safe()
    {
        using var host = new HeadlessHost(FullHd);
        var canvas = RootCanvas("C");
        var b = Box(canvas, "B", 0, 0, 500, 500);
        // The object disappears while its own down event is being handled, so the rest of the tap
        // has to cope with a destroyed target.
        b.OnPointerDownAsObservable().Subscribe(_ => EngineObject.DestroyImmediate(b.GameObject));
        host.Step();
        var errors = new List<string>();
        var old = Debug.Sink;
        // Collects error messages so the test can assert on them. The sink is static, hence the
        // finally that puts the old one back even if the tap throws.
        Debug.Sink = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        try { host.Tap(new Vector2(100, 100)); }
        finally { Debug.Sink = old; }
        Assert.Empty(errors);
        // The reference itself is not null; the engine object converts to false once it has been
        // destroyed.
        Assert.False(b);
    }
}
