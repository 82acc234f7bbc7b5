using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// A short pooled burst on a cell or a row: every image under it grows from <see cref="startScale"/> to
/// <see cref="endScale"/> while it fades out; with <see cref="spread"/> each image also flies out from the centre to
/// where the layout puts it (and <see cref="fall"/> units lower), so shards, leaves and petals scatter. A particle
/// system under it, when there is one, emits once.
/// </summary>
public sealed class CellBurst : Component
{
    public const float LIFETIME = 0.55f;

    public float startScale = 0.4f;
    public float endScale = 1.4f;
    public float duration = 0.45f;
    public bool spread;
    public float fall;
    public Ease ease = Ease.OutCubic;

    [NonCopied] private List<Graphic>? mGraphics;
    [NonCopied] private Dictionary<Graphic, Vector2>? mHome;

    public void Play()
    {
        var graphics = mGraphics ??= new List<Graphic>();
        var home = mHome ??= new Dictionary<Graphic, Vector2>();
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
            if (!spread || g.GameObject == GameObject) continue;
            if (!home.TryGetValue(g, out var to)) home[g] = to = t.AnchoredPosition;
            t.AnchoredPosition = to * 0.15f;
            t.TweenAnchorPos(to + new Vector2(0f, -fall), duration).SetEase(Ease.OutQuad);
        }
        GetComponentInChildren<ParticleSystem>()?.Play();
    }
}
