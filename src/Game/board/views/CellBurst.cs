using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// A short pooled burst on a cell or a row: every image under it grows from <see cref="startScale"/> to
/// <see cref="endScale"/> while it fades out, and a particle system (when there is one) emits once.
/// </summary>
public sealed class CellBurst : Component
{
    public const float LIFETIME = 0.55f;

    public float startScale = 0.4f;
    public float endScale = 1.4f;
    public float duration = 0.45f;
    public Ease ease = Ease.OutCubic;

    [NonCopied] private List<Graphic>? mGraphics;

    public void Play()
    {
        var graphics = mGraphics ??= new List<Graphic>();
        graphics.Clear();
        GameObject.GetComponentsInChildren(graphics, includeInactive: false);
        foreach (var g in graphics)
        {
            if (g is ParticleSystem) continue;
            var t = g.Transform;
            Tweens.Kill(t);
            Tweens.Kill(g);
            t.LocalScale = new Vector3(startScale, startScale, 1f);
            t.TweenScale(endScale, duration).SetEase(ease);
            var c = g.Color;
            g.Color = new Color(c.R, c.G, c.B, 1f);
            g.TweenAlpha(0f, duration).SetEase(Ease.InQuad);
        }
        GetComponentInChildren<ParticleSystem>()?.Play();
    }
}
