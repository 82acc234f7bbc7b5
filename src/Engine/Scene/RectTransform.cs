using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>
/// The transform of every node: the parent/child tree plus the UI rectangle (anchors, pivot, size, position),
/// local scale and rotation. Positions are in the parent's space, y up. World space is screen pixels, y up, origin at
/// the bottom-left of the screen (the root canvas scales canvas units into it).
/// </summary>
public sealed class RectTransform : Component
{
    private RectTransform? m_Parent;
    private readonly List<RectTransform> m_Children = new();
    private Vector2 m_AnchorMin = new(0.5f, 0.5f), m_AnchorMax = new(0.5f, 0.5f), m_Pivot = new(0.5f, 0.5f);
    private Vector2 m_SizeDelta = new(100f, 100f), m_AnchoredPosition;
    private float m_Z;
    private Vector3 m_LocalScale = Vector3.One;
    private Vector3 m_LocalEuler;

    // Cached world matrix, rebuilt when this or an ancestor changed; the local part only when this node's settings or
    // its parent's rectangle changed, so a node whose ancestor only moved costs one multiplication.
    private Matrix3x2 m_LocalToWorld = Matrix3x2.Identity, m_Local = Matrix3x2.Identity;
    private bool m_WorldDirty = true, m_LocalDirty = true;
    // Cached size, kept until this node's or an ancestor's rectangle or parent changes (moves keep it).
    private Vector2 m_Size;
    private bool m_SizeDirty = true;
    private int m_Version;
    private bool m_Slides;
    private static int s_Slides;

    /// <summary>Bumped whenever anything that moves this node on screen changes (renderers cache on it).</summary>
    public int Version => m_Version;

    /// <summary>
    /// The subtree is drawn as one layer that slides: when this node only changes its position, the renderer shifts
    /// what it drew last instead of going over every graphic below (a scroll view's content).
    /// </summary>
    public bool SlidesAsLayer
    {
        get => m_Slides;
        set { if (m_Slides != value) { m_Slides = value; UIOrder.MarkChanged(); Graphic.MarkDrawChanged(); } }
    }

    /// <summary>Bumped when a node that slides as a layer moved; such a move leaves <see cref="Graphic.DrawChanges"/> alone.</summary>
    internal static int Slides => Volatile.Read(ref s_Slides);

    public RectTransform? Parent => m_Parent;

    public int ChildCount => m_Children.Count;

    internal List<RectTransform> ChildList => m_Children;

    public IReadOnlyList<RectTransform> Children => m_Children;

    public RectTransform GetChild(int index) => m_Children[index];

    public RectTransform Root
    {
        get
        {
            var t = this;
            while (t.m_Parent != null) t = t.m_Parent;
            return t;
        }
    }

    public int GetSiblingIndex() => m_Parent?.m_Children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (m_Parent == null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        var list = m_Parent.m_Children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        UIOrder.MarkChanged();
        MarkDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(RectTransform? parent, bool worldPositionStays = false)
    {
        if (parent == m_Parent && parent is not null) return;
        for (var p = parent; p != null; p = p.m_Parent)
            if (p == this) throw new InvalidOperationException("A node cannot become its own descendant.");

        var go = GameObject;
        bool wasActive = go.ActiveInHierarchy;
        Vector2 worldPos = Position2;

        if (m_Parent != null) m_Parent.m_Children.Remove(this);
        else go.Scene?.RemoveRoot(go);

        m_Parent = parent;
        Scene? newScene = parent != null ? parent.GameObject.Scene : Scene.Current;
        if (parent != null) parent.m_Children.Add(this);
        else newScene?.AddRoot(go);
        SetSceneRecursive(go, newScene);
        UIOrder.MarkChanged();
        // A new parent gives a stretched node a new size, and so its children new places.
        Graphic.MarkDrawChanged();
        m_LocalDirty = true;
        MarkSizeDirty(this);
        MarkWorldDirty(this, sizeChanged: false, relayout: true);

        if (worldPositionStays) Position2 = worldPos;

        NotifyParentChanged(this);
        bool isActive = go.ActiveInHierarchy;
        if (newScene != null && wasActive != isActive) newScene.OnActivationChanged(go, isActive);
        else if (newScene != null && isActive) newScene.EnsureAwake(go);
    }

    private static void NotifyParentChanged(RectTransform t)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].InvokeOnTransformParentChanged();
        for (int i = 0; i < t.m_Children.Count; i++) NotifyParentChanged(t.m_Children[i]);
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.m_Children) SetSceneRecursive(c.GameObject, scene);
    }

    internal void DetachFromParentForDestroy()
    {
        if (m_Parent != null) m_Parent.m_Children.Remove(this);
        m_Parent = null;
        MarkSizeDirty(this);
        UIOrder.MarkChanged();
    }

    /// <summary>Finds a direct child by name.</summary>
    public RectTransform? FindChild(string name)
    {
        for (int i = 0; i < m_Children.Count; i++)
            if (m_Children[i].GameObject.Name == name && !m_Children[i].IsDestroyed) return m_Children[i];
        return null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of names ("Panel/Title"); a single name is a direct child.</summary>
    public RectTransform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.FindChild(part);
            if (t == null) return null;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public RectTransform? FindDeep(string name)
    {
        for (int i = 0; i < m_Children.Count; i++)
        {
            var c = m_Children[i];
            if (c.GameObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>The path of names from the scene root, "A/B/C".</summary>
    public string GetPath()
    {
        var parts = new Stack<string>();
        for (var t = this; t != null; t = t.m_Parent) parts.Push(t.GameObject.Name);
        return string.Join('/', parts);
    }

    // ---- rectangle ----

    public Vector2 AnchorMin { get => m_AnchorMin; set { if (m_AnchorMin != value) { m_AnchorMin = value; MarkDirty(true); } } }
    public Vector2 AnchorMax { get => m_AnchorMax; set { if (m_AnchorMax != value) { m_AnchorMax = value; MarkDirty(true); } } }
    public Vector2 Pivot { get => m_Pivot; set { if (m_Pivot != value) { m_Pivot = value; MarkDirty(true); } } }
    public Vector2 SizeDelta { get => m_SizeDelta; set { if (m_SizeDelta != value) { m_SizeDelta = value; MarkDirty(true); } } }
    public Vector2 AnchoredPosition
    {
        get => m_AnchoredPosition;
        set
        {
            if (m_AnchoredPosition == value) return;
            m_AnchoredPosition = value;
            if (m_Slides) MarkSlid();
            else MarkDirty();
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(m_AnchoredPosition, m_Z);
        set { m_Z = value.Z; AnchoredPosition = new Vector2(value.X, value.Y); }
    }

    public Vector3 LocalScale { get => m_LocalScale; set { if (m_LocalScale != value) { m_LocalScale = value; MarkDirty(); } } }

    /// <summary>Euler angles in degrees; only z turns a 2D node.</summary>
    public Vector3 LocalEulerAngles { get => m_LocalEuler; set { if (m_LocalEuler != value) { m_LocalEuler = value; MarkDirty(); } } }

    public float LocalRotationZ { get => m_LocalEuler.Z; set => LocalEulerAngles = new Vector3(m_LocalEuler.X, m_LocalEuler.Y, value); }

    public Vector2 OffsetMin
    {
        get => m_AnchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            SizeDelta = m_SizeDelta - offset;
            AnchoredPosition = m_AnchoredPosition + offset * (Vector2.One - m_Pivot);
        }
    }

    public Vector2 OffsetMax
    {
        get => m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            SizeDelta = m_SizeDelta + offset;
            AnchoredPosition = m_AnchoredPosition + offset * m_Pivot;
        }
    }

    /// <summary>The parent's rectangle in its own space (a root uses its own size delta as a free-standing rect).</summary>
    private Rect ParentRect => m_Parent != null ? m_Parent.Rect : new Rect(0, 0, 0, 0);

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The actual size: the parent's size times the anchor spread plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            if (m_SizeDirty)
            {
                m_Size = m_Parent == null ? m_SizeDelta : m_Parent.Size * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
                m_SizeDirty = false;
            }
            return m_Size;
        }
    }

    /// <summary>Sets the size along one axis, keeping anchors (like SetSizeWithCurrentAnchors).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 parentSize = m_Parent?.Size ?? Vector2.Zero;
        var sd = m_SizeDelta;
        if (axis == 0) sd.X = size - parentSize.X * (m_AnchorMax.X - m_AnchorMin.X);
        else sd.Y = size - parentSize.Y * (m_AnchorMax.Y - m_AnchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Stretches to fill the parent.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Position of this node's pivot in the parent's local space.</summary>
    public Vector2 LocalPosition2
    {
        get
        {
            if (m_Parent == null) return m_AnchoredPosition;
            Rect pr = m_Parent.Rect;
            Vector2 anchorRef = pr.Min + pr.Size * Vector2.Lerp(m_AnchorMin, m_AnchorMax, m_Pivot);
            return anchorRef + m_AnchoredPosition;
        }
        set
        {
            if (m_Parent == null) { AnchoredPosition = value; return; }
            Rect pr = m_Parent.Rect;
            Vector2 anchorRef = pr.Min + pr.Size * Vector2.Lerp(m_AnchorMin, m_AnchorMax, m_Pivot);
            AnchoredPosition = value - anchorRef;
        }
    }

    public Vector3 LocalPosition
    {
        get => new(LocalPosition2, m_Z);
        set { m_Z = value.Z; LocalPosition2 = new Vector2(value.X, value.Y); }
    }

    // ---- world space ----

    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (m_WorldDirty)
            {
                if (m_LocalDirty)
                {
                    m_Local = Matrix3x2.CreateScale(m_LocalScale.X, m_LocalScale.Y) *
                              Matrix3x2.CreateRotation(m_LocalEuler.Z * MathfExt.Deg2Rad) *
                              Matrix3x2.CreateTranslation(LocalPosition2);
                    m_LocalDirty = false;
                }
                m_LocalToWorld = m_Parent != null ? m_Local * m_Parent.LocalToWorld : m_Local;
                m_WorldDirty = false;
            }
            return m_LocalToWorld;
        }
    }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            Matrix3x2.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>World position of the pivot (z kept from the local position for callers that carry it).</summary>
    public Vector3 Position
    {
        get => new(Position2, m_Z);
        set { m_Z = value.Z; Position2 = new Vector2(value.X, value.Y); }
    }

    public Vector2 Position2
    {
        get => Vector2.Transform(Vector2.Zero, LocalToWorld);
        set
        {
            if (m_Parent == null) { LocalPosition2 = value; return; }
            LocalPosition2 = Vector2.Transform(value, m_Parent.WorldToLocal);
        }
    }

    /// <summary>World scale along x and y (rotation ignored).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var m = LocalToWorld;
            return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        Rect r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    public Vector2[] GetWorldCorners()
    {
        var c = new Vector2[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The axis-aligned world bounds of the rectangle.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Is a world point inside the rectangle (rotation and scale honoured)?</summary>
    public bool ContainsWorldPoint(Vector2 world) => Rect.Contains(InverseTransformPoint(world)) ||
        // Rect.Contains excludes the far edges; accept them too so a point on the border still hits.
        IsOnFarEdge(InverseTransformPoint(world));

    private bool IsOnFarEdge(Vector2 p)
    {
        var r = Rect;
        return p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
    }

    private void MarkDirty(bool sizeChanged = false)
    {
        Graphic.MarkDrawChanged(this);
        m_LocalDirty = true;
        // Before the dimension callbacks run, so none of them reads a stale size below this node.
        if (sizeChanged) MarkSizeDirty(this);
        MarkWorldDirty(this, sizeChanged, sizeChanged);
    }

    /// <summary>A sliding layer moved: the world below changes, what is drawn there only shifts.</summary>
    private void MarkSlid()
    {
        Interlocked.Increment(ref s_Slides);
        m_LocalDirty = true;
        MarkWorldDirty(this, sizeChanged: false, relayout: false);
    }

    private static void MarkSizeDirty(RectTransform t)
    {
        t.m_SizeDirty = true;
        for (int i = 0; i < t.m_Children.Count; i++) MarkSizeDirty(t.m_Children[i]);
    }

    /// <param name="relayout">The rectangle changed, so the children's local places (relative to it) change too.</param>
    private static void MarkWorldDirty(RectTransform t, bool sizeChanged, bool relayout)
    {
        t.m_WorldDirty = true;
        if (relayout) t.m_LocalDirty = true;
        t.m_Version++;
        if (sizeChanged && t.GameObject != null)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++) comps[i].InvokeOnRectTransformDimensionsChange();
        }
        // A parent's size change resizes stretched children and moves anchored ones.
        for (int i = 0; i < t.m_Children.Count; i++) MarkWorldDirty(t.m_Children[i], sizeChanged, relayout);
    }

    /// <summary>Copies the rect settings (not the hierarchy) from another transform.</summary>
    internal void CopyRectFrom(RectTransform o)
    {
        m_AnchorMin = o.m_AnchorMin; m_AnchorMax = o.m_AnchorMax; m_Pivot = o.m_Pivot; m_SizeDelta = o.m_SizeDelta;
        m_AnchoredPosition = o.m_AnchoredPosition; m_Z = o.m_Z; m_LocalScale = o.m_LocalScale; m_LocalEuler = o.m_LocalEuler;
        m_WorldDirty = true; m_LocalDirty = true; m_Version++;
        MarkSizeDirty(this);
        Graphic.MarkDrawChanged();
    }

    internal void AttachChildRaw(RectTransform child)
    {
        child.m_Parent = this;
        m_Children.Add(child);
        child.m_WorldDirty = true;
        child.m_LocalDirty = true;
        MarkSizeDirty(child);
        UIOrder.MarkChanged();
        Graphic.MarkDrawChanged();
    }
}
