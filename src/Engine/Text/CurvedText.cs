using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>
/// Bends the text (or any graphic) on its object along an arc: positive radius curves it like a smile's top
/// (a rainbow), negative the other way. Each vertex keeps its distance from the baseline, so glyphs stay upright
/// to the curve.
/// </summary>
public class CurvedText : Component, IMeshModifier
{
    private float m_Radius = 600f;

    /// <summary>Radius of the arc in canvas units; 0 or very large is straight.</summary>
    public float Radius { get => m_Radius; set { m_Radius = value; GetComponent<Graphic>()?.SetVerticesDirty(); } }

    protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();
    protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();

    public void ModifyMesh(Graphic graphic, MeshBuilder mb)
    {
        if (MathF.Abs(m_Radius) < 1f) return;
        var c = graphic.Transform.Rect.Center;
        for (int i = 0; i < mb.VertexCount; i++)
        {
            ref var v = ref mb.VertexAt(i);
            float angle = (v.Position.X - c.X) / m_Radius;
            float r = m_Radius + (v.Position.Y - c.Y);
            v.Position = new Vector2(c.X + r * MathF.Sin(angle), c.Y + r * MathF.Cos(angle) - m_Radius);
        }
    }
}
