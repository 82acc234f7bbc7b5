/*
 * Adds small behaviours to UI objects: canvas fitting, notch offsets, scrolling to an item,
 * clipping, rounded images, coin sorting and link taps. The components don't call one another;
 * each works on its own object and the engine starts it through Awake, Start, Update, a mesh
 * request or a pointer click. ViewportAdjust and PanelAdapterBase do their work once at start-up.
 * ClipRectToTarget keeps watching its target each frame, while ScrollViewNavigation acts only when
 * Navigate is called.
 */
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>On screens taller than the design, the canvas fits the width (everything stays on screen).</summary>
public sealed class ViewportAdjust : Component
{
    public bool isLoadingPage;

    protected override void Awake()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null || Screen.Width <= 0) return;
        var r = scaler.ReferenceResolution;
        // The float cast keeps the fraction in the ratio. With a 1080 x 1920 reference (1.78), a
        // 1080 x 2400 screen (2.22) goes on to match the width, while a 1080 x 1800 screen (1.67)
        // returns here with the scaler untouched.
        if ((float)Screen.Height / Screen.Width <= r.Y / r.X) return;
        scaler.MatchWidthOrHeight = 0f;
        scaler.Apply(force: true);
    }
}

/// <summary>
/// MAIN panels are not moved by RunScreenAdaptation.
/// </summary>
public enum PanelType { TITLE = 0, MAIN = 1, BOTTOM = 2 }

/// <summary>On a notched screen, title panels move down and bottom panels up by the unsafe bands.</summary>
public class PanelAdapterBase : Component
{
    public PanelType panelType = PanelType.MAIN;
    public int titleMoveDownHeight;
    public int bottomMoveUpHeight;

    protected override void Start()
    {
        // Assigned at every Start, so a value set on the component earlier is replaced before the
        // adaptation reads it.
        titleMoveDownHeight = 70;
        // The bottom band in canvas units: the safe area's bottom inset over the screen height, times the canvas height.
        float canvasHeight = UIManager.Instance?.GetRealGameSize().Y ?? Screen.Height;
        // Both heights must be set before RunScreenAdaptation. An inset of 60 on a 2400 high
        // screen with a 1920 high canvas gives 60 / 2400 * 1920 = 48; fractions are cut off, and a
        // zero screen height gives 0 instead of a division.
        bottomMoveUpHeight = Screen.Height <= 0 ? 0 : (int)(Screen.SafeArea.Y / Screen.Height * canvasHeight);
        RunScreenAdaptation();
    }

    /// <summary>
    /// The shift is added to the present anchored position, so each further call moves the panel
    /// again.
    /// </summary>
    public virtual void RunScreenAdaptation()
    {
        if (CustomParam.Instance is not { isNotchScreen: true }) return;
        var p = Transform.AnchoredPosition;
        if (panelType == PanelType.BOTTOM) Transform.AnchoredPosition = new Vector2(p.X, p.Y + bottomMoveUpHeight);
        else if (panelType == PanelType.TITLE) Transform.AnchoredPosition = new Vector2(p.X, p.Y - titleMoveDownHeight);
    }
}

/// <summary>Scrolls a scroll view so that an item comes to the middle of the viewport.</summary>
public sealed class ScrollViewNavigation : Component
{
    public ScrollRect? scrollRect;
    public RectTransform? viewport;
    public RectTransform? content;

    public const float Duration = 0.8f;

    protected override void Awake() => Init();

    /// <summary>
    /// Fills only the references that are still null, so assigned ones win. Navigate calls it again
    /// and therefore also works before Awake has run.
    /// </summary>
    public void Init()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        viewport ??= Transform.Find("Viewport");
        content ??= Transform.Find("Viewport/Content");
    }

    /// <summary>Tweens the scroll position over 0.8 s; an axis whose content is no larger than the viewport keeps its position.</summary>
    public Tween? Navigate(RectTransform item, Action? callback = null)
    {
        Init();
        if (scrollRect == null || viewport == null || content == null || item == null)
        {
            LogManager.LogError("ScrollViewNavigation on ", Name, " lacks its scroll view, viewport or content");
            return null;
        }
        // Both centres are brought into the scroll view's local space, so that their difference
        // can be compared with rectangle sizes rather than with world distances.
        var i = scrollRect.Transform.InverseTransformPoint(Pos2(ConvertLocalPosToWorldPos(item)));
        var w = scrollRect.Transform.InverseTransformPoint(Pos2(ConvertLocalPosToWorldPos(viewport)));
        var cs = content.Rect.Size;
        var vs = viewport.Rect.Size;
        var p = scrollRect.NormalizedPosition;
        // The distance between the centres is divided by the scrollable length, content minus
        // viewport. With content 1000, viewport 400 and an item 150 below the middle, y moves by
        // 150 / 600 = 0.25, say from 0.75 to 0.5. Clamping stops items near an edge at the end of
        // the range, and the size test also prevents a division by zero.
        float tx = cs.X > vs.X ? Math.Clamp(p.X - (w.X - i.X) / (cs.X - vs.X), 0f, 1f) : p.X;
        float ty = cs.Y > vs.Y ? Math.Clamp(p.Y - (w.Y - i.Y) / (cs.Y - vs.Y), 0f, 1f) : p.Y;
        return scrollRect.TweenNormalizedPosition(new Vector2(tx, ty), Duration).OnComplete(callback);
    }

    private static Vector2 Pos2(Vector3 v) => new(v.X, v.Y);

    /// <summary>The world position of the rectangle's centre.</summary>
    public static Vector3 ConvertLocalPosToWorldPos(RectTransform rect)
    {
        var size = rect.Rect.Size;
        // The local position marks the pivot, so the way from pivot to centre is added. A 200 x
        // 100 rectangle with pivot (0, 1) gets (100, -50).
        var local = rect.LocalPosition2 + new Vector2((0.5f - rect.Pivot.X) * size.X, (0.5f - rect.Pivot.Y) * size.Y);
        var world = rect.Parent != null ? rect.Parent.TransformPoint(local) : local;
        return new Vector3(world, 0f);
    }
}

/// <summary>Clips the graphic on its object to another rectangle, following it as it moves.</summary>
public sealed class ClipRectToTarget : Component
{
    private RectTransform? target;
    public Graphic? canvasRenderer;
    public Vector2 lastPos, currentPos;

    public RectTransform? Target
    {
        get => target;
        // A target set while the component is disabled is only stored; OnEnable applies the clip
        // later. Recording the position after clipping keeps the next Update from clipping again
        // for an unmoved target.
        set
        {
            target = value;
            if (!IsActiveAndEnabled || target == null) return;
            Clip();
            lastPos = currentPos = target.Position2;
        }
    }

    /// <summary>Times the clip was applied (tests read it).</summary>
    public int ClipCount { get; private set; }

    protected override void Awake() => canvasRenderer ??= GetComponent<Graphic>();

    protected override void OnEnable() { if (target != null) Clip(); }

    /// <summary>
    /// Takes the clip off the graphic but keeps the target, so enabling the component again
    /// restores the clip.
    /// </summary>
    protected override void OnDisable() => canvasRenderer?.DisableRectClipping();

    protected override void Update()
    {
        if (target == null) return;
        currentPos = target.Position2;
        // The limit is on the squared distance: 1e-10 means a move of 0.00001, which filters out
        // rounding noise.
        if (Vector2.DistanceSquared(currentPos, lastPos) >= 1e-10f) Clip();
        lastPos = currentPos;
    }

    /// <summary>
    /// Does nothing, and leaves ClipCount alone, until graphic, target and a parent canvas are all
    /// found.
    /// </summary>
    private void Clip()
    {
        canvasRenderer ??= GetComponent<Graphic>();
        var canvas = GetComponentInParent<Canvas>();
        if (canvasRenderer == null || target == null || canvas == null) return;
        var root = canvas.RootCanvas.Transform;
        Span<Vector2> corners = stackalloc Vector2[4];
        target.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // The smallest and largest corner coordinates in root canvas space give an upright box,
        // which encloses the target even when it is rotated.
        foreach (var c in corners)
        {
            var l = root.InverseTransformPoint(c);
            x0 = MathF.Min(x0, l.X); y0 = MathF.Min(y0, l.Y); x1 = MathF.Max(x1, l.X); y1 = MathF.Max(y1, l.Y);
        }
        canvasRenderer.EnableRectClipping(Rect.MinMax(x0, y0, x1, y1));
        ClipCount++;
    }
}

/// <summary>An image drawn as a rounded rectangle: three bands and four corner fans.</summary>
public sealed class RoundImage : Image
{
    public const int MaxTriangleNum = 20;
    public const int MinTriangleNum = 1;

    public float Radius;
    public int TriangleNum = 6;

    public override void PopulateMesh(MeshBuilder mb)
    {
        var r = GetDrawingRect(false);
        float x0 = r.XMin, y0 = r.YMin, x1 = r.XMax, y1 = r.YMax;
        Vector2 uv0 = Sprite?.UvMin ?? Vector2.Zero, uv1 = Sprite?.UvMax ?? Vector2.Zero;
        var col = Color.ToColor32();
        float w = x1 - x0, h = y1 - y0;
        // An empty rectangle adds no vertices, and leaving here keeps the divisions by w and h
        // below from meeting zero.
        if (w <= 0 || h <= 0) return;
        // Half the shorter side is the limit, beyond which opposite corners would overlap: a 100 x
        // 40 image with Radius 30 is drawn with 20.
        float rad = Math.Clamp(Radius, 0f, MathF.Min(w, h) * 0.5f);
        // The radius as a share of the texture range, so the sprite isn't distorted at the
        // corners. A radius of 20 on a width of 100 takes 0.2 of the UV width.
        float ur = rad / w * (uv1.X - uv0.X), vr = rad / h * (uv1.Y - uv0.Y);
        // Indices are offset by the vertices already in the builder. The numbers beside the twelve
        // calls below are relative to this base and are used by the triangles and the fans.
        int b = mb.VertexCount;
        void V(float x, float y, float u, float v) => mb.AddVertex(new Vector2(x, y), new Vector2(u, v), col);
        V(x0, y1 - rad, uv0.X, uv1.Y - vr);          // 0
        V(x0, y0 + rad, uv0.X, uv0.Y + vr);          // 1
        V(x0 + rad, y1, uv0.X + ur, uv1.Y);          // 2
        V(x0 + rad, y1 - rad, uv0.X + ur, uv1.Y - vr); // 3
        V(x0 + rad, y0 + rad, uv0.X + ur, uv0.Y + vr); // 4
        V(x0 + rad, y0, uv0.X + ur, uv0.Y);          // 5
        V(x1 - rad, y1, uv1.X - ur, uv1.Y);          // 6
        V(x1 - rad, y1 - rad, uv1.X - ur, uv1.Y - vr); // 7
        V(x1 - rad, y0 + rad, uv1.X - ur, uv0.Y + vr); // 8
        V(x1 - rad, y0, uv1.X - ur, uv0.Y);          // 9
        V(x1, y1 - rad, uv1.X, uv1.Y - vr);          // 10
        V(x1, y0 + rad, uv1.X, uv0.Y + vr);          // 11
        void T(int i, int j, int k) => mb.AddTriangle(b + i, b + j, b + k);
        // Two triangles each for the left band, the full-height middle band and the right band;
        // the left and right bands leave out the corner squares.
        T(1, 0, 3); T(1, 3, 4); T(5, 2, 6); T(5, 6, 9); T(8, 7, 10); T(8, 10, 11);

        int fans = Math.Max(1, TriangleNum);
        float step = MathF.PI / 2f / fans, angle = 0f;
        // The angle runs on from fan to fan, a quarter turn each, so the centres must stay in this
        // order: top right, top left, bottom left, bottom right.
        foreach (int centre in stackalloc int[] { 7, 3, 4, 8 })
        {
            var cp = mb.VertexAt(b + centre);
            int first = mb.VertexCount;
            for (int j = 0; j <= fans; j++)
            {
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                mb.AddVertex(cp.Position + new Vector2(rad * cos, rad * sin), cp.UV + new Vector2(ur * cos, vr * sin), col);
                // Not advanced after the last rim vertex, so the next fan starts at exactly the
                // angle where this one ended. Six triangles have seven rim vertices, 15 degrees
                // apart.
                if (j < fans) angle += step;
            }
            // The later rim vertex comes first, which gives the fans the same winding as the
            // bands.
            for (int j = 0; j < fans; j++) mb.AddTriangle(b + centre, first + j + 1, first + j);
        }
    }
}

/// <summary>A flying coin's canvas, trail and sparkle, set above every window.</summary>
public sealed class FlyCoinItem : Component
{
    public Canvas? canvas;
    public TrailRenderer? tr;
    public ParticleSystem? par1;

    /// <summary>
    /// The canvas sorts at 800 and the trail and particles at 799, so the coin is drawn over its
    /// own effects. Missing pieces are skipped.
    /// </summary>
    public void SetDefaultSorting()
    {
        canvas?.SetLayer("Max", 800);
        if (tr != null) { tr.SortingLayerName = "Max"; tr.SortingOrder = 799; }
        if (par1 != null) { par1.SortingLayerName = "Max"; par1.SortingOrder = 799; }
    }
}

/// <summary>Opens the link of its rich text under a tap; only absolute http, https and mailto addresses.</summary>
public sealed class HyperLink : Component, IPointerClickHandler
{
    /// <summary>The last link tapped, opened or not (tests read it).</summary>
    public string? LastLink { get; private set; }

    public void OnPointerClick(PointerEventData e)
    {
        var text = GetComponent<UIText>();
        var link = text?.FindLinkAt(e.Position);
        // Recorded before the checks, so a refused link is kept too and a tap beside any link
        // resets it to null.
        LastLink = link;
        if (link == null) return;
        if (!Application.IsOpenableUrl(link)) { LogManager.LogWarning("HyperLink refuses to open ", link); return; }
        Application.OpenURL(link);
    }
}
