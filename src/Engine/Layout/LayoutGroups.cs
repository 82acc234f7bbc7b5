using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>Padding inside a layout group.</summary>
public struct RectOffset
{
    public float Left, Right, Top, Bottom;
    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>A layout component the layout pass runs (groups and fitters).</summary>
public interface ILayoutController
{
    void ApplyLayout();
}

/// <summary>Overrides the sizes a layout group reads for this node, or takes it out of layout.</summary>
public class LayoutElement : Component
{
    public bool IgnoreLayout;
    /// <summary>Negative: not set.</summary>
    public float MinWidth = -1, MinHeight = -1, PreferredWidth = -1, PreferredHeight = -1, FlexibleWidth = -1, FlexibleHeight = -1;
}

/// <summary>What a layout reads of a node: preferred sizes from a layout element, a group, a text or an image.</summary>
public static class LayoutUtility
{
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le != null && le.Enabled)
        {
            float p = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (p >= 0) return p;
        }
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) return axis == 0 ? group.PreferredWidth : group.PreferredHeight;
        var text = rt.GameObject.GetComponent<UIText>();
        if (text != null && text.Enabled)
        {
            var s = axis == 0 ? text.GetPreferredSize() : text.GetPreferredSize(rt.Rect.Width);
            return axis == 0 ? s.X : s.Y;
        }
        var image = rt.GameObject.GetComponent<Image>();
        if (image?.Sprite != null && image.Enabled) return axis == 0 ? image.Sprite.OriginalSize.X : image.Sprite.OriginalSize.Y;
        return 0f;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le != null && le.Enabled) { float f = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight; if (f >= 0) return f; }
        return 0f;
    }

    public static bool Ignores(RectTransform rt)
    {
        if (!rt.GameObject.ActiveSelf) return true;
        var le = rt.GameObject.GetComponent<LayoutElement>();
        return le != null && le.Enabled && le.IgnoreLayout;
    }
}

/// <summary>
/// Base of the layout groups: padding, spacing, alignment of the children and whether the group sets their sizes.
/// The layout pass (after LateUpdate) places the children and records the preferred size for fitters and parents.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    public RectOffset Padding;
    public float Spacing;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;
    public bool ChildControlWidth, ChildControlHeight;
    public bool ChildForceExpandWidth = true, ChildForceExpandHeight = true;
    public bool ReverseArrangement;

    [NonCopied] private List<RectTransform>? m_Children;

    public float PreferredWidth { get; protected set; }
    public float PreferredHeight { get; protected set; }

    protected override void OnEnable() => LayoutSystem.Add(this);
    protected override void OnDisable() => LayoutSystem.Remove(this);

    protected List<RectTransform> LaidOutChildren()
    {
        m_Children ??= new List<RectTransform>();
        m_Children.Clear();
        var list = Transform.ChildList;
        for (int i = 0; i < list.Count; i++) if (!list[i].IsDestroyed && !LayoutUtility.Ignores(list[i])) m_Children.Add(list[i]);
        if (ReverseArrangement) m_Children.Reverse();
        return m_Children;
    }

    public abstract void ApplyLayout();

    /// <summary>Places a child with its top-left at (x, y) from the group's top-left (y down), sized w by h.</summary>
    protected void Place(RectTransform child, float x, float y, float w, float h)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(w, h);
        var pv = child.Pivot;
        child.AnchoredPosition = new Vector2(x + pv.X * w, -(y + (1 - pv.Y) * h));
    }

    protected static float AlignOffset(int alignIndex, float free) => alignIndex == 0 ? 0 : alignIndex == 1 ? free * 0.5f : free;
}

/// <summary>Stacks the children in a row (horizontal) or a column (vertical).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract bool IsVertical { get; }

    public override void ApplyLayout()
    {
        var children = LaidOutChildren();
        int main = IsVertical ? 1 : 0, cross = 1 - main;
        bool controlMain = main == 0 ? ChildControlWidth : ChildControlHeight;
        bool controlCross = cross == 0 ? ChildControlWidth : ChildControlHeight;
        bool expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandCross = cross == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var size = Transform.Rect.Size;
        float padMainStart = main == 0 ? Padding.Left : Padding.Top, padMain = main == 0 ? Padding.Horizontal : Padding.Vertical;
        float padCrossStart = cross == 0 ? Padding.Left : Padding.Top, padCross = cross == 0 ? Padding.Horizontal : Padding.Vertical;
        float availMain = (main == 0 ? size.X : size.Y) - padMain, availCross = (cross == 0 ? size.X : size.Y) - padCross;

        float total = 0, maxCross = 0, flexTotal = 0;
        Span<float> mainSizes = children.Count <= 256 ? stackalloc float[children.Count] : new float[children.Count];
        Span<float> crossSizes = children.Count <= 256 ? stackalloc float[children.Count] : new float[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var cur = c.Rect.Size;
            mainSizes[i] = controlMain ? LayoutUtility.GetPreferredSize(c, main) : (main == 0 ? cur.X : cur.Y);
            crossSizes[i] = controlCross ? LayoutUtility.GetPreferredSize(c, cross) : (cross == 0 ? cur.X : cur.Y);
            total += mainSizes[i];
            maxCross = MathF.Max(maxCross, crossSizes[i]);
            flexTotal += controlMain ? MathF.Max(LayoutUtility.GetFlexibleSize(c, main), expandMain ? 1f : 0f) : 0f;
        }
        float spacingTotal = Spacing * Math.Max(0, children.Count - 1);
        float prefMain = total + spacingTotal + padMain, prefCross = maxCross + padCross;
        if (main == 0) { PreferredWidth = prefMain; PreferredHeight = prefCross; } else { PreferredHeight = prefMain; PreferredWidth = prefCross; }

        float free = availMain - total - spacingTotal;
        int align = (int)ChildAlignment;
        int mainAlign = main == 0 ? align % 3 : align / 3, crossAlign = cross == 0 ? align % 3 : align / 3;
        float pos = padMainStart;
        float gap = Spacing;
        if (free > 0 && controlMain && flexTotal > 0) { /* children grow below */ }
        else if (free > 0 && expandMain && !controlMain && children.Count > 1) gap += free / (children.Count - 1);
        else if (free > 0) pos += AlignOffset(mainAlign, free);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float m = mainSizes[i];
            if (free > 0 && controlMain && flexTotal > 0)
                m += free * MathF.Max(LayoutUtility.GetFlexibleSize(c, main), expandMain ? 1f : 0f) / flexTotal;
            float cs = crossSizes[i];
            // A controlled child takes the width it prefers up to what there is, or all of it when it expands.
            if (controlCross) cs = expandCross ? availCross : MathF.Min(cs, availCross);
            float crossPos = padCrossStart + AlignOffset(crossAlign, availCross - cs);
            if (main == 0) Place(c, pos, crossPos, m, cs); else Place(c, crossPos, pos, cs, m);
            pos += m + gap;
        }
    }
}

public class VerticalLayoutGroup : LinearLayoutGroup { protected override bool IsVertical => true; }

public class HorizontalLayoutGroup : LinearLayoutGroup { protected override bool IsVertical => false; }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Lays equal cells out in rows from the top-left, filling a row before the next.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 GridSpacing;
    public GridConstraint Constraint;
    public int ConstraintCount = 2;

    public override void ApplyLayout()
    {
        var children = LaidOutChildren();
        var size = Transform.Rect.Size;
        int n = children.Count;
        int cols;
        if (Constraint == GridConstraint.FixedColumnCount) cols = Math.Max(1, ConstraintCount);
        else if (Constraint == GridConstraint.FixedRowCount) cols = Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
        else cols = Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + GridSpacing.X + 0.001f) / (CellSize.X + GridSpacing.X)));
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, Math.Max(1, n));
        float w = usedCols * CellSize.X + Math.Max(0, usedCols - 1) * GridSpacing.X;
        float h = rows * CellSize.Y + Math.Max(0, rows - 1) * GridSpacing.Y;
        PreferredWidth = w + Padding.Horizontal;
        PreferredHeight = h + Padding.Vertical;
        int align = (int)ChildAlignment;
        float x0 = Padding.Left + AlignOffset(align % 3, size.X - Padding.Horizontal - w);
        float y0 = Padding.Top + AlignOffset(align / 3, size.Y - Padding.Vertical - h);
        for (int i = 0; i < n; i++)
        {
            int cx = i % cols, cy = i / cols;
            Place(children[i], x0 + cx * (CellSize.X + GridSpacing.X), y0 + cy * (CellSize.Y + GridSpacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rect to the preferred size of what it holds (its layout group or its text).</summary>
public class ContentSizeFitter : Component, ILayoutController
{
    public FitMode HorizontalFit, VerticalFit;

    protected override void OnEnable() => LayoutSystem.Add(this);
    protected override void OnDisable() => LayoutSystem.Remove(this);

    public void ApplyLayout()
    {
        var t = Transform;
        if (HorizontalFit == FitMode.PreferredSize) t.SetSizeWithCurrentAnchors(0, LayoutUtility.GetPreferredSize(t, 0));
        if (VerticalFit == FitMode.PreferredSize) t.SetSizeWithCurrentAnchors(1, LayoutUtility.GetPreferredSize(t, 1));
    }
}

/// <summary>
/// Runs the layout controllers after LateUpdate, just before drawing: deepest first so parents read settled child
/// sizes, then once more from the top so children follow sizes their parents just set.
/// </summary>
public sealed class LayoutSystem : IFrameSystem
{
    private static readonly LayoutSystem s_instance = new();
    private static readonly List<Component> s_controllers = new();
    private static readonly List<(int depth, int order, Component c)> s_sorted = new();
    private static bool s_resetHooked;

    public static void Add(Component c)
    {
        if (!s_resetHooked) { EngineLoop.Reset += static () => s_controllers.Clear(); s_resetHooked = true; }
        if (!s_controllers.Contains(c)) s_controllers.Add(c);
        EngineLoop.Register(s_instance, FramePhase.LateUpdate, 100);
    }

    public static void Remove(Component c) => s_controllers.Remove(c);

    public void OnFrame(FramePhase phase) => ForceUpdate();

    /// <summary>Lays everything out now (after changing children, before reading sizes).</summary>
    public static void ForceUpdate()
    {
        s_sorted.Clear();
        for (int i = 0; i < s_controllers.Count; i++)
        {
            var c = s_controllers[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            int depth = 0;
            for (var t = c.Transform.Parent; t != null; t = t.Parent) depth++;
            // On one object the group runs before the fitter that reads it.
            s_sorted.Add((depth, c is LayoutGroup ? 0 : 1, c));
        }
        if (s_sorted.Count == 0) return;
        s_sorted.Sort(static (a, b) => a.depth != b.depth ? b.depth.CompareTo(a.depth) : a.order.CompareTo(b.order));
        Run();
        s_sorted.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order));
        Run();
    }

    /// <summary>Lays out one subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => ForceUpdate();

    private static void Run()
    {
        foreach (var (_, _, c) in s_sorted)
        {
            try { ((ILayoutController)c).ApplyLayout(); }
            catch (Exception e) { Debug.LogError($"Layout of '{c.Name}' failed: {e}"); }
        }
    }
}
