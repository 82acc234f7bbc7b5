using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>
/// A ribbon left behind a moving node: it records the node's world position each frame (after the tweens moved it)
/// and draws a strip through the recent points, narrowing from <see cref="StartWidth"/> at the head to
/// <see cref="EndWidth"/> at the tail and coloured along its length by <see cref="ColorGradient"/>.
/// Points older than <see cref="LifeTime"/> seconds fall off. Showing the object again starts a fresh trail.
/// </summary>
public class TrailRenderer : Graphic
{
    private const int MaxPoints = 64;

    public float LifeTime = 0.5f;
    public float StartWidth = 20f, EndWidth = 0f;
    /// <summary>A new point is recorded once the head moved this far (canvas units of the node).</summary>
    public float MinVertexDistance = 4f;
    public Gradient? ColorGradient;
    public bool Emitting = true;
    public Sprite? Sprite { get => m_Sprite; set { if (m_Sprite != value) { m_Sprite = value; SetVerticesDirty(); } } }
    private Sprite? m_Sprite;

    [NonCopied] private Vector2[]? m_Points;
    [NonCopied] private float[]? m_Times;
    private int m_Start, m_Count;

    public TrailRenderer() => RaycastTarget = false;

    public int PositionCount => m_Count;

    public override Texture2D? MainTexture => Sprite?.Texture;

    public override bool Raycast(Vector2 worldPoint) => false;

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected override void OnCloned(Component source)
    {
        m_Start = m_Count = 0;
        ColorGradient = ColorGradient?.Clone();
    }

    /// <summary>Forgets every recorded point.</summary>
    public void Clear()
    {
        m_Start = m_Count = 0;
        SetVerticesDirty();
    }

    private ref Vector2 PointAt(int i) => ref m_Points![(m_Start + i) % MaxPoints];
    private ref float TimeAt(int i) => ref m_Times![(m_Start + i) % MaxPoints];

    protected override void LateUpdate()
    {
        m_Points ??= new Vector2[MaxPoints];
        m_Times ??= new float[MaxPoints];
        float now = (float)Time.Seconds;
        while (m_Count > 0 && now - TimeAt(0) > LifeTime) { m_Start = (m_Start + 1) % MaxPoints; m_Count--; }
        if (Emitting)
        {
            var head = Transform.Position2;
            float minDist = MinVertexDistance * Transform.LossyScale.X;
            if (m_Count == 0 || Vector2.Distance(PointAt(m_Count - 1), head) >= minDist)
            {
                if (m_Count == MaxPoints) { m_Start = (m_Start + 1) % MaxPoints; m_Count--; }
                m_Count++;
                PointAt(m_Count - 1) = head;
                TimeAt(m_Count - 1) = now;
            }
        }
        SetVerticesDirty();
    }

    public override void PopulateMesh(MeshBuilder mb)
    {
        if (m_Count < 2 || m_Points == null) return;
        var toLocal = Transform.WorldToLocal;
        var head = Transform.Position2;
        float scale = Transform.LossyScale.X;
        var tint = Color;
        // an atlas sprite's own rectangle, not the whole texture: along the trail in u, across it in v
        var uvMin = m_Sprite?.UvMin ?? Vector2.Zero;
        var uvMax = m_Sprite?.UvMax ?? Vector2.One;
        float now = (float)Time.Seconds;
        int last = m_Count - 1;
        Vector2 P(int i) => i >= last ? head : PointAt(Math.Max(0, i));
        // From the head (newest) back to the tail; u runs 0 at the head to 1 at the tail.
        for (int i = last; i >= 0; i--)
        {
            var p = P(i);
            var dir = P(i + 1) - P(i - 1);
            if (dir.LengthSquared() < 1e-6f) dir = new Vector2(1f, 0f);
            dir = Vector2.Normalize(dir);
            float age = LifeTime > 0f ? Math.Clamp((now - TimeAt(i)) / LifeTime, 0f, 1f) : 1f;
            float u = MathF.Max(age, (last - i) / (float)last);
            float half = MathfExt.LerpUnclamped(StartWidth, EndWidth, u) * 0.5f * scale;
            var normal = new Vector2(-dir.Y, dir.X) * half;
            var c = (ColorGradient != null ? ColorGradient.Evaluate(u) * tint : tint).ToColor32();
            float uvX = MathfExt.LerpUnclamped(uvMin.X, uvMax.X, u);
            int v = mb.AddVertex(Vector2.Transform(p + normal, toLocal), new Vector2(uvX, uvMax.Y), c);
            mb.AddVertex(Vector2.Transform(p - normal, toLocal), new Vector2(uvX, uvMin.Y), c);
            if (i < last)
            {
                mb.AddTriangle(v - 2, v, v + 1);
                mb.AddTriangle(v + 1, v - 1, v - 2);
            }
        }
    }

    public string SortingLayerName
    {
        get => GetComponent<Canvas>() is { OverrideSorting: true } c ? c.SortingLayerName : "Default";
        set => EffectSorting.OwnCanvas(this).SortingLayerName = value;
    }

    public int SortingOrder
    {
        get => GetComponent<Canvas>() is { OverrideSorting: true } c ? c.SortingOrder : 0;
        set => EffectSorting.OwnCanvas(this).SortingOrder = value;
    }
}
