using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>
/// Routes the pointer to the scene at the start of each frame: down, up, click, enter/exit and drag (begin, drag,
/// end) go to the topmost raycast target in draw order (sorting layer, then order, then hierarchy), bubbling up to
/// the nearest object with a handler for that event. Canvas groups that do not block raycasts let the pointer
/// through; a handler under a non-interactable group gets nothing (and the touch does not fall through to what is
/// behind it). While <see cref="InputShield"/> is on, nothing is hit.
/// Click rule: the nearest click handler above the pressed point gets the click if the pointer comes up over it (the
/// same handler is found there) and no drag began. Down and up go to the nearest down handler (or, without one, the
/// click handler).
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    /// <summary>How far (screen pixels) the pointer must move from the press before a drag begins.</summary>
    public static float DragThresholdPixels { get; set; } = 10f;

    /// <summary>The running event system (hosts install one per run).</summary>
    public static EventSystem? Current { get; private set; }

    private readonly UIOrder m_Order = new();
    private readonly PointerEventData m_Data = new();
    private readonly List<Component> m_Handlers = new(8);
    private bool m_OrderFresh;
    private bool m_Pressing;
    private GameObject? m_Hover;

    /// <summary>Starts a fresh event system for a host run and clears raw input and the shield.</summary>
    internal static void Install()
    {
        Input.Reset();
        InputShield.Reset();
        Current = new EventSystem();
        // Before everything else in EarlyUpdate: the frame's input is settled before any system reads it.
        EngineLoop.Register(Current, FramePhase.EarlyUpdate, int.MinValue);
    }

    public void OnFrame(FramePhase phase)
    {
        Input.BeginFrame();
        m_OrderFresh = false;
        var events = Input.FrameEvents;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            switch (e.Action)
            {
                case PointerAction.Down: OnDown(e.Position); break;
                case PointerAction.Move: OnMove(e.Position); break;
                case PointerAction.Up: OnUp(e.Position); break;
            }
        }
    }

    /// <summary>The pointer state handlers are given (one pointer: the finger or the mouse).</summary>
    public PointerEventData PointerData => m_Data;

    /// <summary>Is the pointer over a raycast target (or the shield)? Taps there are the interface's, not the board's.</summary>
    public bool IsPointerOverGameObject() => InputShield.IsOn || RaycastObject(Input.PointerPosition) != null;

    /// <summary>The topmost raycast target under a screen point (null under the shield or over nothing).</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        if (InputShield.IsOn) return null;
        if (!m_OrderFresh) { m_Order.Build(Scene.Current); m_OrderFresh = true; }
        return m_Order.RaycastTop(screenPoint);
    }

    /// <summary>Every raycast target under a screen point, topmost first (none under the shield).</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        if (InputShield.IsOn) return;
        if (!m_OrderFresh) { m_Order.Build(Scene.Current); m_OrderFresh = true; }
        m_Order.RaycastAll(screenPoint, results);
    }

    private GameObject? RaycastObject(Vector2 p) => Raycast(p)?.GameObject;

    // ---- the pointer ----

    private void OnDown(Vector2 p)
    {
        // One pointer: a second down without an up closes the first press where it is.
        if (m_Pressing) OnUp(m_Data.Position);
        var d = m_Data;
        d.Position = d.PressPosition = p;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.Used = false;
        d.ClickCount = 0;
        d.EligibleForClick = true;
        m_Pressing = true;

        var hitGraphic = Raycast(p);
        var hit = hitGraphic?.GameObject;
        d.RaycastTarget = hitGraphic;
        UpdateHover(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        var press = FindHandler<IPointerDownHandler>(hit);
        d.PointerClick = click;
        d.PointerPress = press ?? click;
        if (press != null) Send<IPointerDownHandler>(press, static (h, e) => h.OnPointerDown(e));
        d.PointerDrag = FindHandler<IDragHandler>(hit);
    }

    private void OnMove(Vector2 p)
    {
        var d = m_Data;
        d.Delta = p - d.Position;
        d.Position = p;
        if (!m_Pressing)
        {
            UpdateHover(RaycastObject(p));
            return;
        }
        // Under the shield no drag begins or moves; one under way still gets its end at the release.
        if (InputShield.IsOn || !EngineObject.IsAlive(d.PointerDrag)) return;
        if (!d.Dragging && Vector2.Distance(p, d.PressPosition) >= DragThresholdPixels)
        {
            d.Dragging = true;
            d.EligibleForClick = false;
            Send<IBeginDragHandler>(d.PointerDrag!, static (h, e) => h.OnBeginDrag(e));
            // The drag takes the pointer over: the pressed object is let go of now, without a click.
            if (EngineObject.IsAlive(d.PointerPress) && d.PointerPress != d.PointerDrag)
            {
                Send<IPointerUpHandler>(d.PointerPress!, static (h, e) => h.OnPointerUp(e));
                d.PointerPress = null;
                d.PointerClick = null;
            }
        }
        if (d.Dragging && EngineObject.IsAlive(d.PointerDrag)) Send<IDragHandler>(d.PointerDrag!, static (h, e) => h.OnDrag(e));
    }

    private void OnUp(Vector2 p)
    {
        if (!m_Pressing) return;
        var d = m_Data;
        d.Delta = p - d.Position;
        d.Position = p;
        m_Pressing = false;

        var hit = RaycastObject(p);
        if (EngineObject.IsAlive(d.PointerPress)) Send<IPointerUpHandler>(d.PointerPress!, static (h, e) => h.OnPointerUp(e));
        var click = d.PointerClick;
        if (d.EligibleForClick && EngineObject.IsAlive(click) && FindHandler<IPointerClickHandler>(hit) == click)
        {
            d.ClickCount = 1;
            Send<IPointerClickHandler>(click!, static (h, e) => h.OnPointerClick(e));
        }
        if (d.Dragging && EngineObject.IsAlive(d.PointerDrag)) Send<IEndDragHandler>(d.PointerDrag!, static (h, e) => h.OnEndDrag(e));
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerClick = null;
        d.PointerDrag = null;
        d.RaycastTarget = null;
        UpdateHover(EngineObject.IsAlive(hit) ? hit : RaycastObject(p));
    }

    private void UpdateHover(GameObject? hit)
    {
        var now = FindHandler<IPointerEnterHandler>(hit);
        var before = EngineObject.IsAlive(m_Hover) ? m_Hover : null;
        if (now == before) return;
        m_Hover = now;
        if (before != null) Send<IPointerExitHandler>(before, static (h, e) => h.OnPointerExit(e));
        if (now != null) Send<IPointerEnterHandler>(now, static (h, e) => h.OnPointerEnter(e));
    }

    // ---- delivery ----

    /// <summary>The hit object or its nearest ancestor with an active, enabled handler of the kind.</summary>
    public static GameObject? FindHandler<T>(GameObject? hit) where T : class
    {
        if (!EngineObject.IsAlive(hit)) return null;
        for (var t = hit!.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>No canvas group above the object (up to one that ignores its parents) makes it non-interactable.</summary>
    public static bool IsInteractable(GameObject? go)
    {
        if (!EngineObject.IsAlive(go)) return false;
        for (var t = go!.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        if (!target.ActiveInHierarchy || !IsInteractable(target)) return;
        // Handlers may add or remove components; deliver to the ones there now.
        m_Handlers.Clear();
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T) m_Handlers.Add(comps[i]);
        for (int i = 0; i < m_Handlers.Count; i++)
        {
            var c = m_Handlers[i];
            if (!c.IsActiveAndEnabled) continue;
            try { call((T)(object)c, m_Data); }
            catch (Exception e) { Debug.LogError($"{c.GetType().Name} on '{c.GameObject?.Name}' failed to handle {typeof(T).Name}: {e}"); }
        }
        m_Handlers.Clear();
        // A handler may have moved, opened or closed things: the next raycast looks again.
        m_OrderFresh = false;
    }
}
