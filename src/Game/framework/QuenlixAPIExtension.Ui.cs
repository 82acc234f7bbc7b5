using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Helpers on scene objects: fades of the texts and images under a node (and of particles), tween and click
/// streams, sprites, overlap areas and screen captures. The three searches of the fades cover the active objects
/// under the node, the node included; objects tagged "IgnoreFadeAnim" keep their alpha through the fades.
/// </summary>
public static partial class QuenlixAPIExtension
{
    private static readonly List<Graphic> s_graphics = new();

    private static bool IsText(Graphic g) => g is UIText;

    private static bool IsIgnored(Component c) => c.GameObject.Tag == UIWindowBase.IgnoreFadeTag;

    private static List<Graphic> ActiveGraphicsUnder(GameObject root)
    {
        s_graphics.Clear();
        root.GetComponentsInChildren(s_graphics, includeInactive: false);
        return s_graphics;
    }

    private static void WriteAlpha(Graphic g, float alpha)
    {
        var c = g.Color;
        g.Color = new Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>Alpha 0 on every text and every image, keeping their colours; tagged images are left alone.</summary>
    public static void TransparentChildren(this GameObject root)
    {
        foreach (var g in ActiveGraphicsUnder(root))
            if (IsText(g) || (g is Image && !IsIgnored(g))) WriteAlpha(g, 0f);
    }

    /// <summary>Alpha 1 on every text and every image, tagged images included.</summary>
    public static void OpaqueChildren(this GameObject root)
    {
        foreach (var g in ActiveGraphicsUnder(root))
            if (IsText(g) || g is Image) WriteAlpha(g, 1f);
    }

    private static bool Fades(Graphic g) => (IsText(g) || g is Image) && !IsIgnored(g);

    /// <summary>
    /// Inserts at 0 into <paramref name="seq"/> the alpha tweens of the texts and images that fade; a node with
    /// nothing to fade still takes the fade's time, so what waits on the sequence waits as long.
    /// </summary>
    internal static Sequence FadeChildrenInto(this GameObject root, Sequence seq, float alpha, float duration, Ease ease)
    {
        foreach (var g in ActiveGraphicsUnder(root))
            if (Fades(g)) seq.Insert(0, g.TweenAlpha(alpha, duration).SetEase(ease));
        if (seq.Duration(false) < duration) seq.Insert(0, Tweens.Float(0f, 1f, duration, static _ => { }));
        return seq;
    }

    /// <summary>One sequence fading the texts and images to <paramref name="alpha"/> along the parameter's curve; the callback when it completes.</summary>
    public static Sequence FadeToChildren(this GameObject root, float alpha, AnimationParam animParam, Action? completedCallback = null)
    {
        var seq = Tweens.Sequence().SetTarget(root);
        root.FadeChildrenInto(seq, alpha, animParam.Duration, WindowAnimations.EaseOf(animParam));
        if (completedCallback != null) seq.OnComplete(completedCallback);
        return seq;
    }

    /// <summary>
    /// As the other form with a duration and an ease; the particle systems under the node fade out too, outside the
    /// sequence, so the callback waits for the texts and images only. Returns the sequence of the texts and images.
    /// </summary>
    public static Sequence FadeToChildren(this GameObject root, float alpha, float interval, Ease ease, Action? completedCallback = null)
    {
        var seq = Tweens.Sequence().SetTarget(root);
        root.FadeChildrenInto(seq, alpha, interval, ease);
        if (completedCallback != null) seq.OnComplete(completedCallback);
        foreach (var g in ActiveGraphicsUnder(root).ToArray())
            if (g is ParticleSystem par && !IsIgnored(par)) par.FadeToParticleSystem(interval, null);
        return seq;
    }

    /// <summary>
    /// Pauses the system and fades each live particle's colour to alpha 0 over the duration, linearly, writing the
    /// particles back at every step; the callback once every particle's fade has completed.
    /// </summary>
    public static void FadeToParticleSystem(this ParticleSystem par, float duration, Action? callback)
    {
        par.Pause();
        var particles = new Particle[Math.Max(1, par.ParticleCount)];
        int n = par.GetParticles(particles);
        var tweens = new List<Tween?>(n);
        for (int i = 0; i < n; i++)
        {
            int index = i;
            var from = particles[index].StartColor.ToColor();
            var tween = Tweens.To(() => particles[index].StartColor.ToColor(), c =>
            {
                if (!EngineObject.IsAlive(par)) return;
                particles[index].StartColor = c.ToColor32();
                par.SetParticles(particles, n);
            }, new Color(from.R, from.G, from.B, 0f), duration).SetEase(Ease.Linear).SetTarget(par);
            tweens.Add(tween);
        }
        CommonUtils.WhenAllComplete(tweens, () => callback?.Invoke());
    }

    /// <summary>Pauses the system and makes every live particle fully opaque in its own colour.</summary>
    public static void OpaqueParticleSystem(this ParticleSystem par)
    {
        par.Pause();
        var particles = new Particle[Math.Max(1, par.ParticleCount)];
        int n = par.GetParticles(particles);
        for (int i = 0; i < n; i++) particles[i].StartColor.A = 255;
        par.SetParticles(particles, n);
    }

    /// <summary>The image colour's alpha, red, green and blue kept.</summary>
    public static void Alpha(this Image image, float alpha) => WriteAlpha(image, alpha);

    /// <summary>Shows the sprite at its own size when the atlas has it; otherwise the image is left as it was.</summary>
    public static void SetSprite(this Image image, string spriteName, string? atlasName)
    {
        var sprite = AssetLoader.LoadSprite(spriteName, atlasName);
        if (sprite == null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    // ---- streams ----

    /// <summary>
    /// On subscription the tween's completion pushes the tween once and ends the stream (replacing any completion
    /// callback set before); ending the subscription first kills the tween without completing it.
    /// </summary>
    public static Observable<Tween> OnCompleteAsObservable(this Tween tween) =>
        Observable.Create<Tween, Tween>(tween, static (observer, t) =>
        {
            bool done = false;
            t.OnComplete(() =>
            {
                done = true;
                observer.OnNext(t);
                observer.OnCompleted();
            });
            return Disposable.Create(() => { if (!done) t.Kill(false); });
        });

    /// <summary>
    /// The clicks of a control, each of which first asks for the interface click sound (every such control sounds
    /// the same, so <paramref name="sfxPath"/> is not used). A missing control gives an empty stream.
    /// </summary>
    public static Observable<Unit> OnPointerWithSoundClickAsObservable(this Component? component, string? sfxPath = null)
    {
        if (!EngineObject.IsAlive(component) || !EngineObject.IsAlive(component!.GameObject)) return Observable.Empty<Unit>();
        // A button takes the click itself (and refuses it while not interactable); anything else gets a click trigger.
        var clicks = component is Button button ? button.OnClickAsObservable() : component.OnClickAsObservable();
        clicks.Subscribe(static _ => GameFacade.Instance.SendNotification(NotiName.PLAY_SOUND, Res.SND_UI_CLICK));
        return clicks;
    }

    // ---- geometry and capture ----

    /// <summary>
    /// The overlap of the sprites of two images, each a rectangle of its sprite's pixel size (world space is screen
    /// pixels) centred on its world position, scale not applied. False and 0 when either has no sprite or they do
    /// not overlap.
    /// </summary>
    public static bool GetOverlapsRectArea(this RectTransform self, RectTransform other, out float overlapsArea)
    {
        overlapsArea = 0f;
        var a = self.GameObject.GetComponent<Image>()?.Sprite;
        var b = other.GameObject.GetComponent<Image>()?.Sprite;
        if (a == null || b == null) return false;
        overlapsArea = SpriteRect(self, a).GetOverlapsRectArea(SpriteRect(other, b));
        return overlapsArea > 0f;
    }

    private static Rect SpriteRect(RectTransform t, Sprite s)
    {
        var p = t.Position;
        var size = s.Rect.Size;
        return new Rect(p.X - size.X * 0.5f, p.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>The drawn screen's area (pixels, y up from the bottom-left) as an opaque texture; null with no window.</summary>
    public static Texture2D? ScreenShot(Rect areaRect) => ScreenCapture.Capture(areaRect);
}
