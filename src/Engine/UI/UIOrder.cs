namespace Tallyburst.Engine;

/// <summary>One graphic in draw order, with what its ancestors say about it.</summary>
public struct DrawItem
{
    public Graphic Graphic;
    public Canvas Canvas;          // the canvas whose sorting the graphic follows
    public int LayerIndex;         // sorting layer, bottom = 0
    public int SortingOrder;
    public int GroupSequence;      // hierarchy order of the sorting canvas
    public int Sequence;           // hierarchy order of the graphic
    public float Alpha;            // canvas-group alpha multiplied down the tree
    public bool Interactable;      // no canvas group above says otherwise
    public bool BlocksRaycasts;
    public bool HasClip;
    public Rect Clip;              // world-space clip rectangle, intersected over nested clippers
    public int Slide;              // 1 + index of the nearest sliding layer above (UIOrder.SlideRoots), 0 for none
}

/// <summary>
/// Walks the scene's canvases and lists every visible graphic in draw order: sorting layer, then order, then
/// hierarchy. The renderer draws the list front to back in order; raycasts walk it backwards. The list is kept
/// between frames and walked again only when something it depends on changed: the hierarchy, an active or enabled
/// flag, a component added or removed, a canvas's sorting, a canvas group, or a clip rectangle.
/// </summary>
public sealed class UIOrder
{
    private static int s_Version;

    /// <summary>Says that the draw order may have changed (hierarchy, activation, sorting, groups, clipping).</summary>
    internal static void MarkChanged() => Interlocked.Increment(ref s_Version);

    private DrawItem[] m_Items = new DrawItem[256];
    private DrawItem[] m_Sorted = new DrawItem[256];
    private ulong[] m_Keys = new ulong[256];
    private int[] m_Index = new int[256];
    private int m_Count;
    private int m_Seq, m_GroupSeq;
    private readonly List<Component> m_Scratch = new(8);

    // What the last walk was made from: the scene, the change version, and the clip rectangles it read (a clipper
    // that moves changes its children's clip without changing the hierarchy).
    private Scene? m_BuiltScene;
    private int m_BuiltVersion;
    private struct ClipSource
    {
        public IClipper? Clipper;
        public Graphic? Graphic; // a graphic's own rect clipping, in its canvas's space
        public Canvas? Canvas;
        public Rect? Rect;
    }
    private ClipSource[] m_Clips = new ClipSource[16];
    private int m_ClipCount;
    private readonly List<RectTransform> m_SlideRoots = new();

    /// <summary>The nodes that slide as layers (<see cref="RectTransform.SlidesAsLayer"/>), as DrawItem.Slide numbers them.</summary>
    public IReadOnlyList<RectTransform> SlideRoots => m_SlideRoots;

    public int Count => m_Count;

    public ReadOnlySpan<DrawItem> Items => m_Items.AsSpan(0, m_Count);

    public ref DrawItem this[int i] => ref m_Items[i];

    /// <summary>Bumped each time the list is walked afresh (the renderer keeps what it derived until then).</summary>
    public int Generation { get; private set; }

    /// <summary>Brings the list up to date with the scene; true when it was walked afresh (no allocation once the buffers have grown).</summary>
    public bool Build(Scene scene)
    {
        int version = Volatile.Read(ref s_Version);
        if (scene == m_BuiltScene && version == m_BuiltVersion && ClipsUnchanged()) return false;
        m_BuiltScene = scene; m_BuiltVersion = version;
        m_Count = 0; m_Seq = 0; m_GroupSeq = 0;
        for (int i = 0; i < m_ClipCount; i++) m_Clips[i] = default;
        m_ClipCount = 0;
        m_SlideRoots.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            Visit(go, null, 0, 0, 0, 1f, true, true, false, default, 0);
        }
        SortByKey();
        Generation++;
        return true;
    }

    private bool ClipsUnchanged()
    {
        for (int i = 0; i < m_ClipCount; i++)
        {
            ref readonly var c = ref m_Clips[i];
            var now = c.Clipper != null ? c.Clipper.GetClipWorldRect() : c.Graphic!.WorldRectClipping(c.Canvas!);
            if (now != c.Rect) return false;
        }
        return true;
    }

    private void AddClip(in ClipSource source)
    {
        if (m_ClipCount == m_Clips.Length) Array.Resize(ref m_Clips, m_Clips.Length * 2);
        m_Clips[m_ClipCount++] = source;
    }

    private void Visit(GameObject go, Canvas? canvas, int layer, int order, int groupSeq, float alpha,
        bool interactable, bool blocks, bool hasClip, Rect clip, int slide)
    {
        var comps = go.ComponentList;
        // Sorting canvas, canvas group and clipper on this node come first: they apply to the node's own graphic too.
        Graphic? graphic = null;
        bool clippers = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var role = c.DrawRole;
            if (role == Component.DrawRoles.None || !c.Enabled || c.IsDestroyed) continue;
            if ((role & Component.DrawRoles.Canvas) != 0)
            {
                var cv = (Canvas)c;
                if (canvas is null || cv.OverrideSorting)
                {
                    canvas = cv;
                    layer = cv.SortingLayerID;
                    order = cv.SortingOrder;
                    groupSeq = ++m_GroupSeq;
                }
            }
            else if ((role & Component.DrawRoles.Group) != 0)
            {
                var g = (CanvasGroup)c;
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                interactable = (g.IgnoreParentGroups || interactable) && g.Interactable;
                blocks = (g.IgnoreParentGroups || blocks) && g.BlocksRaycasts;
            }
            if ((role & Component.DrawRoles.Graphic) != 0 && graphic is null) graphic = (Graphic)c;
            if ((role & Component.DrawRoles.Clipper) != 0) clippers = true;
        }
        if (canvas is null) return; // nothing outside a canvas is drawn
        if (go.Transform.SlidesAsLayer) { m_SlideRoots.Add(go.Transform); slide = m_SlideRoots.Count; }

        if (graphic is not null)
        {
            bool gClip = hasClip;
            Rect gRect = clip;
            var ownClip = graphic.WorldRectClipping(canvas);
            if (graphic.RectClipping.HasValue) AddClip(new ClipSource { Graphic = graphic, Canvas = canvas, Rect = ownClip });
            if (ownClip is { } own)
            {
                gRect = gClip ? gRect.Intersect(own) : own;
                gClip = true;
            }
            if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Items.Length * 2);
            m_Items[m_Count++] = new DrawItem
            {
                Graphic = graphic, Canvas = canvas, LayerIndex = layer, SortingOrder = order, GroupSequence = groupSeq,
                Sequence = ++m_Seq, Alpha = alpha, Interactable = interactable, BlocksRaycasts = blocks,
                HasClip = gClip, Clip = gRect, Slide = slide,
            };
        }

        // A clipper clips its children (its own graphic, e.g. a viewport background, is not clipped by itself).
        for (int i = 0; clippers && i < comps.Count; i++)
        {
            if (comps[i] is IClipper clipper && comps[i].Enabled && !comps[i].IsDestroyed)
            {
                var r = clipper.GetClipWorldRect();
                AddClip(new ClipSource { Clipper = clipper, Rect = r });
                if (r.HasValue)
                {
                    clip = hasClip ? clip.Intersect(r.Value) : r.Value;
                    hasClip = true;
                }
            }
        }

        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i].GameObject;
            if (!ch.ActiveSelf || ch.IsDestroyed) continue;
            Visit(ch, canvas, layer, order, groupSeq, alpha, interactable, blocks, hasClip, clip, slide);
        }
    }

    /// <summary>
    /// Layer, order, canvas and hierarchy packed into one number, sorted as plain integers (far quicker than comparing
    /// the structs): 3 bits of layer, 16 of order (the engine's orders are 16-bit), 16 of canvas sequence, 29 of
    /// graphic sequence.
    /// </summary>
    internal static ulong SortKey(in DrawItem it)
    {
        ulong layer = (ulong)Math.Clamp(it.LayerIndex, 0, 7);
        ulong order = (ulong)(Math.Clamp(it.SortingOrder, short.MinValue, short.MaxValue) - short.MinValue);
        ulong group = (ulong)Math.Clamp(it.GroupSequence, 0, ushort.MaxValue);
        ulong seq = (ulong)Math.Clamp(it.Sequence, 0, (1 << 29) - 1);
        return layer << 61 | order << 45 | group << 29 | seq;
    }

    private void SortByKey()
    {
        int n = m_Count;
        if (m_Keys.Length < n)
        {
            Array.Resize(ref m_Keys, m_Items.Length);
            Array.Resize(ref m_Index, m_Items.Length);
            Array.Resize(ref m_Sorted, m_Items.Length);
        }
        for (int i = 0; i < n; i++) { m_Keys[i] = SortKey(m_Items[i]); m_Index[i] = i; }
        Array.Sort(m_Keys, m_Index, 0, n);
        for (int i = 0; i < n; i++) m_Sorted[i] = m_Items[m_Index[i]];
        (m_Items, m_Sorted) = (m_Sorted, m_Items);
    }

    /// <summary>The topmost raycast target under a world point, or null. Clips, masks and canvas groups are honoured.</summary>
    public Graphic? RaycastTop(System.Numerics.Vector2 worldPoint)
    {
        for (int i = m_Count - 1; i >= 0; i--)
        {
            ref var it = ref m_Items[i];
            if (!it.Graphic.RaycastTarget || !it.BlocksRaycasts) continue;
            if (it.HasClip && !it.Clip.Contains(worldPoint)) continue;
            if (!it.Graphic.Raycast(worldPoint)) continue;
            if (!PassesFilters(it.Graphic.GameObject, worldPoint)) continue;
            return it.Graphic;
        }
        return null;
    }

    /// <summary>Every raycast target under a world point, topmost first, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(System.Numerics.Vector2 worldPoint, List<Graphic> results)
    {
        results.Clear();
        for (int i = m_Count - 1; i >= 0; i--)
        {
            ref var it = ref m_Items[i];
            if (!it.Graphic.RaycastTarget || !it.BlocksRaycasts) continue;
            if (it.HasClip && !it.Clip.Contains(worldPoint)) continue;
            if (!it.Graphic.Raycast(worldPoint)) continue;
            if (!PassesFilters(it.Graphic.GameObject, worldPoint)) continue;
            results.Add(it.Graphic);
        }
    }

    private bool PassesFilters(GameObject go, System.Numerics.Vector2 p)
    {
        m_Scratch.Clear();
        go.GetComponents(m_Scratch);
        for (int i = 0; i < m_Scratch.Count; i++)
            if (m_Scratch[i] is IRaycastFilter f && m_Scratch[i].Enabled && !f.IsRaycastLocationValid(p)) return false;
        return true;
    }

    /// <summary>Is the graphic's subtree interactable per the canvas groups above it (from the last build)?</summary>
    public bool IsInteractable(Graphic g)
    {
        for (int i = 0; i < m_Count; i++) if (m_Items[i].Graphic == g) return m_Items[i].Interactable;
        return false;
    }
}
