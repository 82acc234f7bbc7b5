using System.Numerics;

namespace Tallyburst.Engine;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite on the canvas: simple (trimmed sprites keep their padding; optional preserved aspect), sliced (9-slice by
/// the sprite's borders) or filled (horizontal, vertical or radial by <see cref="FillAmount"/>). Tinted by the colour.
/// Without a sprite it is a plain rectangle in its colour.
/// </summary>
public class Image : Graphic
{
    private Sprite? m_Sprite;
    private ImageType m_Type;
    private FillMethod m_FillMethod = FillMethod.Horizontal;
    private int m_FillOrigin;
    private float m_FillAmount = 1f;
    private bool m_FillClockwise = true;
    private bool m_PreserveAspect;
    private bool m_FillCenter = true;
    private float m_PixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get => m_Sprite; set { if (m_Sprite != value) { m_Sprite = value; SetVerticesDirty(); } } }
    public ImageType ImageType { get => m_Type; set { if (m_Type != value) { m_Type = value; SetVerticesDirty(); } } }
    public FillMethod FillMethod { get => m_FillMethod; set { if (m_FillMethod != value) { m_FillMethod = value; SetVerticesDirty(); } } }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => m_FillOrigin; set { if (m_FillOrigin != value) { m_FillOrigin = value; SetVerticesDirty(); } } }
    public float FillAmount
    {
        get => m_FillAmount;
        set { value = Math.Clamp(value, 0f, 1f); if (m_FillAmount != value) { m_FillAmount = value; SetVerticesDirty(); } }
    }
    public bool FillClockwise { get => m_FillClockwise; set { if (m_FillClockwise != value) { m_FillClockwise = value; SetVerticesDirty(); } } }
    public bool PreserveAspect { get => m_PreserveAspect; set { if (m_PreserveAspect != value) { m_PreserveAspect = value; SetVerticesDirty(); } } }
    public bool FillCenter { get => m_FillCenter; set { if (m_FillCenter != value) { m_FillCenter = value; SetVerticesDirty(); } } }
    /// <summary>Sliced borders are divided by this (2 draws them half as thick).</summary>
    public float PixelsPerUnitMultiplier { get => m_PixelsPerUnitMultiplier; set { m_PixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }

    public override Texture2D? MainTexture => m_Sprite?.Texture;

    /// <summary>Sizes the rect to the sprite's original (untrimmed) pixels.</summary>
    public void SetNativeSize()
    {
        if (m_Sprite == null) return;
        Transform.SetSizeWithCurrentAnchors(0, m_Sprite.OriginalSize.X);
        Transform.SetSizeWithCurrentAnchors(1, m_Sprite.OriginalSize.Y);
    }

    public override void PopulateMesh(MeshBuilder mb)
    {
        var r = Transform.Rect;
        var col = Color.ToColor32();
        if (m_Sprite == null)
        {
            if (m_Type == ImageType.Filled) AddFilled(mb, r, Vector2.Zero, Vector2.One, col);
            else mb.AddQuad(r.Min, r.Max, Vector2.Zero, Vector2.One, col);
            return;
        }
        var s = m_Sprite;
        switch (m_Type)
        {
            case ImageType.Sliced when s.Border != Vector4.Zero:
                AddSliced(mb, r, s, col);
                break;
            case ImageType.Filled when s.Border != Vector4.Zero && m_FillMethod != FillMethod.Radial360:
                // A bar with rounded ends: slice it over the whole rect and cut the slices at the fill line.
                AddSliced(mb, r, s, col, FillRect(r));
                break;
            case ImageType.Filled:
                AddFilled(mb, DrawRect(r, s), s.UvMin, s.UvMax, col);
                break;
            default:
                var d = DrawRect(r, s);
                mb.AddQuad(d.Min, d.Max, s.UvMin, s.UvMax, col);
                break;
        }
    }

    /// <summary>Where the sprite's pixels are drawn in local space (the rect less the trimmed padding; without a sprite, the rect).</summary>
    public Rect GetDrawingRect(bool preserveAspect = false)
    {
        var r = Transform.Rect;
        return m_Sprite == null ? r : DrawRect(r, m_Sprite, preserveAspect);
    }

    /// <summary>Where the sprite's trimmed pixels go inside the rect (padding kept, aspect preserved when asked).</summary>
    private Rect DrawRect(Rect r, Sprite s) => DrawRect(r, s, m_PreserveAspect);

    private static Rect DrawRect(Rect r, Sprite s, bool preserveAspect)
    {
        var orig = s.OriginalSize;
        if (preserveAspect && orig.X > 0 && orig.Y > 0)
        {
            float aspect = orig.X / orig.Y;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                r = new Rect(r.X + (r.Width - w) * s.Pivot.X, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                r = new Rect(r.X, r.Y + (r.Height - h) * s.Pivot.Y, r.Width, h);
            }
        }
        if (!s.IsTrimmed || orig.X <= 0 || orig.Y <= 0) return r;
        float sx = r.Width / orig.X, sy = r.Height / orig.Y;
        return new Rect(r.X + s.TrimOffset.X * sx, r.Y + s.TrimOffset.Y * sy, s.Rect.Width * sx, s.Rect.Height * sy);
    }

    /// <summary>The part of the rect a horizontal or vertical fill covers.</summary>
    private Rect FillRect(Rect r)
    {
        float a = m_FillAmount;
        if (m_FillMethod == FillMethod.Horizontal)
            return m_FillOrigin == 1 ? Rect.MinMax(r.XMax - r.Width * a, r.YMin, r.XMax, r.YMax) : Rect.MinMax(r.XMin, r.YMin, r.XMin + r.Width * a, r.YMax);
        return m_FillOrigin == 1 ? Rect.MinMax(r.XMin, r.YMax - r.Height * a, r.XMax, r.YMax) : Rect.MinMax(r.XMin, r.YMin, r.XMax, r.YMin + r.Height * a);
    }

    private void AddSliced(MeshBuilder mb, Rect r, Sprite s, Color32 col, Rect? cut = null)
    {
        var b = s.Border / m_PixelsPerUnitMultiplier; // left, bottom, right, top
        // Borders bigger than the rect shrink in proportion.
        float sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + b.X * sx, r.XMax - b.Z * sx, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + b.Y * sy, r.YMax - b.W * sy, r.YMax };
        float tw = s.Texture.Width, th = s.Texture.Height;
        var sr = s.Rect;
        Span<float> us = stackalloc float[] { sr.XMin / tw, (sr.XMin + s.Border.X) / tw, (sr.XMax - s.Border.Z) / tw, sr.XMax / tw };
        Span<float> vs = stackalloc float[] { sr.YMin / th, (sr.YMin + s.Border.Y) / th, (sr.YMax - s.Border.W) / th, sr.YMax / th };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !m_FillCenter) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                var p0 = new Vector2(xs[x], ys[y]); var p1 = new Vector2(xs[x + 1], ys[y + 1]);
                var t0 = new Vector2(us[x], vs[y]); var t1 = new Vector2(us[x + 1], vs[y + 1]);
                if (cut is { } c)
                {
                    // Cut the slice to the fill rect, moving its uvs in proportion.
                    var q0 = Vector2.Max(p0, c.Min); var q1 = Vector2.Min(p1, c.Max);
                    if (q1.X <= q0.X || q1.Y <= q0.Y) continue;
                    var size = p1 - p0;
                    var u0 = t0 + (t1 - t0) * ((q0 - p0) / size);
                    var u1 = t0 + (t1 - t0) * ((q1 - p0) / size);
                    p0 = q0; p1 = q1; t0 = u0; t1 = u1;
                }
                mb.AddQuad(p0, p1, t0, t1, col);
            }
    }

    private void AddFilled(MeshBuilder mb, Rect r, Vector2 uv0, Vector2 uv1, Color32 col)
    {
        float a = m_FillAmount;
        if (a <= 0f) return;
        switch (m_FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * a, du = (uv1.X - uv0.X) * a;
                if (m_FillOrigin == 1) mb.AddQuad(new Vector2(r.XMax - w, r.YMin), r.Max, new Vector2(uv1.X - du, uv0.Y), uv1, col);
                else mb.AddQuad(r.Min, new Vector2(r.XMin + w, r.YMax), uv0, new Vector2(uv0.X + du, uv1.Y), col);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * a, dv = (uv1.Y - uv0.Y) * a;
                if (m_FillOrigin == 1) mb.AddQuad(new Vector2(r.XMin, r.YMax - h), r.Max, new Vector2(uv0.X, uv1.Y - dv), uv1, col);
                else mb.AddQuad(r.Min, new Vector2(r.XMax, r.YMin + h), uv0, new Vector2(uv1.X, uv0.Y + dv), col);
                break;
            }
            default:
                AddRadial(mb, r, uv0, uv1, col, a);
                break;
        }
    }

    // Radial fill: a fan from the centre to the rect's edge, measured in the rect's own square space so a quarter
    // of the amount reaches the next corner-to-corner quarter, as players expect of a clock-like fill.
    private void AddRadial(MeshBuilder mb, Rect r, Vector2 uv0, Vector2 uv1, Color32 col, float amount)
    {
        float start = m_FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * amount * (m_FillClockwise ? -1f : 1f);
        int center = mb.AddVertex(Map(r, uv0, uv1, Vector2.Zero), Lerp(uv0, uv1, new Vector2(0.5f, 0.5f)), col);
        int prev = AddEdge(mb, r, uv0, uv1, col, start);
        float end = start + sweep;
        // Corners sit at 45, 135, 225 and 315 degrees in square space.
        float step = m_FillClockwise ? -1f : 1f;
        float a = start;
        while (true)
        {
            float next = NextCorner(a, step);
            bool last = step < 0 ? next <= end : next >= end;
            float to = last ? end : next;
            int v = AddEdge(mb, r, uv0, uv1, col, to);
            mb.AddTriangle(center, prev, v);
            prev = v;
            a = to;
            if (last) break;
        }
    }

    private static float NextCorner(float angle, float step)
    {
        // The next multiple of 90 offset by 45 strictly beyond angle in the step's direction.
        float k = (angle - 45f) / 90f;
        float n = step > 0 ? MathF.Floor(k + 1e-4f) + 1 : MathF.Ceiling(k - 1e-4f) - 1;
        return n * 90f + 45f;
    }

    private static int AddEdge(MeshBuilder mb, Rect r, Vector2 uv0, Vector2 uv1, Color32 col, float degrees)
    {
        float rad = degrees * MathfExt.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        d /= MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)); // onto the square [-1, 1]
        var t = (d + Vector2.One) * 0.5f;
        return mb.AddVertex(Map(r, uv0, uv1, d), Lerp(uv0, uv1, t), col);
    }

    private static Vector2 Map(Rect r, Vector2 uv0, Vector2 uv1, Vector2 square) =>
        new(r.Center.X + square.X * r.Width * 0.5f, r.Center.Y + square.Y * r.Height * 0.5f);

    private static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => a + (b - a) * t;
}

/// <summary>A texture on the canvas with a uv rectangle (scroll it for moving backgrounds).</summary>
public class RawImage : Graphic
{
    private Texture2D? m_Texture;
    private Rect m_UvRect = new(0, 0, 1, 1);

    public Texture2D? Texture { get => m_Texture; set { if (m_Texture != value) { m_Texture = value; SetVerticesDirty(); } } }
    /// <summary>The part of the texture shown (0..1, y up); values beyond 1 repeat where the texture wraps.</summary>
    public Rect UvRect { get => m_UvRect; set { if (m_UvRect != value) { m_UvRect = value; SetVerticesDirty(); } } }

    public override Texture2D? MainTexture => m_Texture;

    public override void PopulateMesh(MeshBuilder mb)
    {
        var r = Transform.Rect;
        mb.AddQuad(r.Min, r.Max, m_UvRect.Min, m_UvRect.Max, Color.ToColor32());
    }
}

/// <summary>
/// A graphic whose geometry is given directly: vertices (local position, uv, colour) and triangles. Change the lists
/// and call <see cref="Graphic.SetVerticesDirty"/>; the renderer rebuilds it.
/// </summary>
public class MeshGraphic : Graphic
{
    public List<UIVertex> Vertices = new();
    public List<int> Triangles = new();
    public Texture2D? Texture { get => m_Texture; set { if (m_Texture != value) { m_Texture = value; SetVerticesDirty(); } } }
    private Texture2D? m_Texture;

    public override Texture2D? MainTexture => m_Texture;

    public override void PopulateMesh(MeshBuilder mb)
    {
        var tint = Color;
        foreach (var v in Vertices)
        {
            var c = v.Color.ToColor() * tint;
            mb.AddVertex(v.Position, v.UV, c.ToColor32());
        }
        for (int i = 0; i + 2 < Triangles.Count; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            if ((uint)a < Vertices.Count && (uint)b < Vertices.Count && (uint)c < Vertices.Count) mb.AddTriangle(a, b, c);
        }
    }
}

public enum GradientDirection { Vertical, Horizontal }

/// <summary>A colour gradient over the graphic on the same object, multiplied with its colours.</summary>
public class UIGradient : Component, IMeshModifier
{
    private Color m_From = Color.White, m_To = Color.White;
    private GradientDirection m_Direction;

    /// <summary>Bottom (vertical) or left (horizontal) colour.</summary>
    public Color From { get => m_From; set { m_From = value; Refresh(); } }
    /// <summary>Top (vertical) or right (horizontal) colour.</summary>
    public Color To { get => m_To; set { m_To = value; Refresh(); } }
    public GradientDirection Direction { get => m_Direction; set { m_Direction = value; Refresh(); } }

    private void Refresh() => GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnEnable() => Refresh();
    protected override void OnDisable() => Refresh();

    public void ModifyMesh(Graphic graphic, MeshBuilder mb)
    {
        var r = graphic.Transform.Rect;
        for (int i = 0; i < mb.VertexCount; i++)
        {
            ref var v = ref mb.VertexAt(i);
            float t = m_Direction == GradientDirection.Vertical
                ? (r.Height > 0 ? (v.Position.Y - r.YMin) / r.Height : 0)
                : (r.Width > 0 ? (v.Position.X - r.XMin) / r.Width : 0);
            v.Color = (v.Color.ToColor() * Color.Lerp(m_From, m_To, t)).ToColor32();
        }
    }
}
