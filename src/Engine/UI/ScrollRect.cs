using System.Numerics;
using R3;

namespace Tallyburst.Engine;

public enum ScrollMovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: a viewport (clipped) and a content that is dragged inside it, vertically and/or horizontally,
/// with inertia after release and elastic edges. The normalised position runs from 0 to 1 on each axis (0 is the
/// left / bottom edge of the content in view, 1 the right / top); it can be read, set and tweened.
/// It takes drags only, never presses, so taps still reach the cells and buttons it holds.
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content;
    /// <summary>The clipping rect; the scroll view's own rect when not set.</summary>
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovementType MovementType = ScrollMovementType.Elastic;
    /// <summary>Seconds the content takes to spring back from beyond an edge.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate = 0.135f;

    [NonCopied] private Subject<Vector2>? m_ValueChanged;
    private Vector2 m_Velocity;
    private bool m_Dragging;
    private Vector2 m_PointerStart, m_ContentStart, m_PrevPosition;
    private Vector2 m_LastNormalized = new(float.NaN, float.NaN);

    public Vector2 Velocity { get => m_Velocity; set => m_Velocity = value; }
    public bool IsDragging => m_Dragging;

    /// <summary>Fires when the normalised position changes (at most once a frame, after movement).</summary>
    public Observable<Vector2> OnValueChangedAsObservable() => m_ValueChanged ??= new Subject<Vector2>();

    private RectTransform ViewRect => Viewport != null ? Viewport : Transform;

    public void StopMovement() => m_Velocity = Vector2.Zero;

    // ---- bounds (in the viewport's local space) ----

    private Rect ViewBounds => ViewRect.Rect;

    private Rect ContentBounds
    {
        get
        {
            if (Content == null) return default;
            Span<Vector2> c = stackalloc Vector2[4];
            Content.GetWorldCorners(c);
            var inv = ViewRect.WorldToLocal;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                var p = Vector2.Transform(c[i], inv);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>How far the content must move (in viewport units) to bring it back inside the edges after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || Content == null) return Vector2.Zero;
        var view = ViewBounds;
        var content = ContentBounds;
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(min.X, max.X, view.XMin, view.XMax, content.Width, view.Width, top: false);
        if (Vertical) offset.Y = AxisOffset(min.Y, max.Y, view.YMin, view.YMax, content.Height, view.Height, top: true);
        return offset;
    }

    private static float AxisOffset(float min, float max, float vMin, float vMax, float cSize, float vSize, bool top)
    {
        if (cSize <= vSize)
        {
            // Content shorter than the view rests against the start edge: the top for vertical, the left for horizontal.
            return top ? vMax - max : vMin - min;
        }
        if (min > vMin) return vMin - min;
        if (max < vMax) return vMax - max;
        return 0f;
    }

    private static float RubberDelta(float overStretch, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretch);

    // ---- normalised position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }

    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0f;
        var view = ViewBounds; var content = ContentBounds;
        float vMin = axis == 0 ? view.XMin : view.YMin, cMin = axis == 0 ? content.XMin : content.YMin;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0.001f) return axis == 1 ? 1f : 0f; // all of it in view: at the top, at the left
        return (vMin - cMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || float.IsNaN(value)) return;
        if (MovementType != ScrollMovementType.Unrestricted) value = Math.Clamp(value, 0f, 1f);
        var view = ViewBounds; var content = ContentBounds;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0f) return; // all of it is in view: nothing to scroll
        float vMin = axis == 0 ? view.XMin : view.YMin, cMin = axis == 0 ? content.XMin : content.YMin;
        float wantMin = vMin - value * hidden;
        float delta = wantMin - cMin;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        Content.AnchoredPosition = p;
        if (axis == 0) m_Velocity.X = 0; else m_Velocity.Y = 0;
    }

    // ---- dragging ----

    private bool LocalPointer(PointerEventData e, out Vector2 local)
    {
        local = ViewRect.InverseTransformPoint(e.Position);
        return true;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        LocalPointer(e, out m_PointerStart);
        m_ContentStart = Content.AnchoredPosition;
        m_Dragging = true;
        m_Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!m_Dragging || !IsActiveAndEnabled || Content == null) return;
        LocalPointer(e, out var local);
        var delta = local - m_PointerStart;
        var position = m_ContentStart + delta;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var view = ViewBounds;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        Content.AnchoredPosition = position;
    }

    public void OnEndDrag(PointerEventData e) => m_Dragging = false;

    protected override void OnDisable()
    {
        m_Dragging = false;
        m_Velocity = Vector2.Zero;
    }

    protected override void OnDestroy()
    {
        m_ValueChanged?.OnCompleted();
        m_ValueChanged?.Dispose();
        m_ValueChanged = null;
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        // Scrolling then shifts the drawing of the content instead of re-collecting every graphic in it.
        Content.SlidesAsLayer = true;
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!m_Dragging && (offset != Vector2.Zero || m_Velocity != Vector2.Zero) && dt > 0f)
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? m_Velocity.X : m_Velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovementType.Elastic && off != 0)
                {
                    pos = SmoothDamp(pos, pos + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    pos += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = pos; m_Velocity.X = v; } else { position.Y = pos; m_Velocity.Y = v; }
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                var o = CalculateOffset(position - Content.AnchoredPosition);
                position += o;
                if (o.X != 0) m_Velocity.X = 0;
                if (o.Y != 0) m_Velocity.Y = 0;
            }
            if (!Horizontal) { position.X = Content.AnchoredPosition.X; m_Velocity.X = 0; }
            if (!Vertical) { position.Y = Content.AnchoredPosition.Y; m_Velocity.Y = 0; }
            Content.AnchoredPosition = position;
        }
        if (m_Dragging && Inertia && dt > 0f)
        {
            var fresh = (Content.AnchoredPosition - m_PrevPosition) / dt;
            m_Velocity = Vector2.Lerp(m_Velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        m_PrevPosition = Content.AnchoredPosition;

        var n = NormalizedPosition;
        if (m_ValueChanged != null && n != m_LastNormalized)
        {
            m_LastNormalized = n;
            try { m_ValueChanged.OnNext(n); } catch (Exception e) { Debug.LogError($"ScrollRect '{Name}' handler failed: {e}"); }
        }
        else m_LastNormalized = n;
    }

    /// <summary>A critically damped spring towards the target (the usual game-maths smooth damp).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if ((target - current > 0f) == (output > target)) { output = target; velocity = 0f; }
        return output;
    }
}
