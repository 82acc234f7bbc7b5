using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The element animations that outlive the cell's data: a dandelion shaking before it flies, a cloud or a lotus
/// flower fading, a sunflower petal punched away, a grass curtain rolling. Such an image plays out: the redraws the
/// data asks for meanwhile leave it alone, and its own sequence decides when it hides.
/// </summary>
public sealed partial class NumGridView
{
    [NonCopied] private HashSet<Image>? mPlayingOutSlots;
    private HashSet<Image> mPlayingOut => mPlayingOutSlots ??= new HashSet<Image>();

    public const float CLOUD_FADE_TIME = 0.9f;
    public const float CLOUD_FADED_ALPHA = 0.1f;
    public const float SUNFLOWER_PUNCH_TIME = 0.4f;
    public const float CURTAIN_ROLL_TIME = 0.5f;
    public const float CURTAIN_UP_ALPHA = 0.4f;

    /// <summary>The slot's image shown again (white, at rest) and marked as playing out.</summary>
    private Image PlayOut(string slot, string sprite, int order, float width = ELEMENT_SIZE, float height = 0f)
    {
        var image = ElementImage(slot, sprite, order, width, height);
        mPlayingOut.Add(image);
        return image;
    }

    /// <summary>The image has played out: hidden unless <paramref name="keep"/>, and redraws own it again.</summary>
    private void EndPlayOut(Image image, bool keep)
    {
        if (!mPlayingOut.Remove(image)) return;
        Tweens.Kill(image);
        Tweens.Kill(image.Transform);
        image.Transform.AnchoredPosition = Vector2.Zero;
        image.Transform.LocalScale = Vector3.One;
        if (keep) return;
        image.Color = Color.White;
        image.Hide();
    }

    /// <summary>A slot the display shows again stops playing out first.</summary>
    private void StopPlayOut(Image image)
    {
        if (!mPlayingOut.Remove(image)) return;
        Tweens.Kill(image);
        Tweens.Kill(image.Transform);
    }

    /// <summary>Every image still playing out ends now (the cell is emptied or its row leaves).</summary>
    private void EndAllPlayOuts()
    {
        if (mPlayingOutSlots == null || mPlayingOutSlots.Count == 0) return;
        foreach (var image in mPlayingOutSlots)
        {
            Tweens.Kill(image);
            Tweens.Kill(image.Transform);
            image.Transform.AnchoredPosition = Vector2.Zero;
            image.Transform.LocalScale = Vector3.One;
            image.Color = Color.White;
            image.Hide();
        }
        mPlayingOutSlots.Clear();
    }

    private bool IsPlayingOut(Image image) => mPlayingOutSlots != null && mPlayingOutSlots.Contains(image);

    // ---- the elements ----

    /// <summary>The collected dandelion is punched sideways; it stays until its flight takes its picture.</summary>
    private void PlayDandelionShake()
    {
        var dandelion = PlayOut("dandelion", "tex_dandelion", 1);
        var seq = Tweens.Sequence().SetTarget(dandelion.Transform);
        seq.Append(dandelion.Transform.TweenPunchAnchorPos(new Vector2(10f, 0f), ElementReactions.DANDELION_SHAKE_TIME, 10, 1f).SetEase(Ease.OutCirc));
        // the flight leaves 0.4 s after the shake; a cell with no flight loses the picture a moment later
        seq.AppendInterval(ElementReactions.DANDELION_FLIGHT_DELAY - ElementReactions.DANDELION_SHAKE_TIME + 0.1f);
        seq.OnComplete(() => EndPlayOut(dandelion, false));
    }

    /// <summary>The cloud over the cell fades to a trace in 0.9 s, then goes.</summary>
    private void PlayCloudFade()
    {
        var cloud = PlayOut("cloud", "tex_cloud", 3);
        cloud.TweenAlpha(CLOUD_FADED_ALPHA, CLOUD_FADE_TIME).SetEase(Ease.Linear).OnComplete(() => EndPlayOut(cloud, false));
    }

    /// <summary>The sunflower's petal is punched; at 0.4 s it hides and its petals float off.</summary>
    private void PlaySunflowerFloat()
    {
        var petal = PlayOut("sunflowerPetal", "tex_sunflower_2", 2);
        var seq = Tweens.Sequence().SetTarget(petal.Transform);
        seq.Append(petal.Transform.TweenPunchAnchorPos(new Vector2(10f, 0f), SUNFLOWER_PUNCH_TIME, 10, 1f).SetEase(Ease.OutCirc));
        seq.Append(petal.TweenAlpha(0f, 0.3f).SetEase(Ease.OutCirc));
        seq.InsertCallback(SUNFLOWER_PUNCH_TIME, () =>
        {
            petal.Hide();
            PlayEffectAsset(ElementEffect.PetalFloat);
        });
        seq.OnComplete(() => EndPlayOut(petal, false));
    }

    /// <summary>
    /// A lotus loses a stage: at stage 2 its second flower fades in 0.5 s, at stage 1 its flower fades in 0.7 s.
    /// </summary>
    private void PlayLotusFade(NumGrid cell)
    {
        int stage = cell.MainType == TargetType.Lotus ? cell.Placement.extra : 0;
        if (stage == 2) FadeAway(PlayOut("lotusFlower2", "tex_lotus_3", 2), 0.5f);
        else if (stage == 1)
        {
            Shown("lotusFlower2")?.Hide();
            FadeAway(PlayOut("lotusFlower", "tex_lotus_2", 2), 0.7f);
        }
    }

    private void FadeAway(Image image, float seconds) =>
        image.TweenAlpha(0f, seconds).SetEase(Ease.OutCirc).OnComplete(() => EndPlayOut(image, false));

    /// <summary>The curtain's body, a fill from the top, at <paramref name="fill"/>.</summary>
    private Image CurtainBody(float fill)
    {
        var body = ElementImage("grassCurtainBody", "tex_grass_curtain_body", 2);
        body.ImageType = ImageType.Filled;
        body.FillMethod = FillMethod.Vertical;
        body.FillOrigin = 1;
        body.FillAmount = fill;
        return body;
    }

    private Image CurtainTop(float alpha)
    {
        var top = ElementImage("grassCurtainTop", "tex_grass_curtain_top", 2, ELEMENT_SIZE, 30f);
        top.Transform.AnchoredPosition = new Vector2(0f, 38f);
        top.Color = new Color(1f, 1f, 1f, alpha);
        return top;
    }

    /// <summary>The curtain rolls down over the cell and its top turns solid (it closes, or rolls before flying).</summary>
    private void PlayGrassCurtainOpen()
    {
        var top = Shown("grassCurtainTop") ?? CurtainTop(CURTAIN_UP_ALPHA);
        var body = Shown("grassCurtainBody") ?? CurtainBody(0f);
        Tweens.Kill(body);
        mPlayingOut.Add(top);
        mPlayingOut.Add(body);
        top.TweenAlpha(1f, CURTAIN_ROLL_TIME).SetEase(Ease.OutCirc);
        body.TweenFillAmount(1f, CURTAIN_ROLL_TIME).SetEase(Ease.OutCirc).OnComplete(() =>
        {
            // a collected curtain's top is taken by its flight; the body goes with it
            EndPlayOut(top, true);
            EndPlayOut(body, mCell is { MainType: TargetType.GrassCurtain });
        });
    }

    /// <summary>The curtain rolls up off the cell and its top fades to a shadow.</summary>
    private void PlayGrassCurtainClose()
    {
        var top = Shown("grassCurtainTop") ?? CurtainTop(1f);
        var body = Shown("grassCurtainBody") ?? CurtainBody(1f);
        Tweens.Kill(body);
        mPlayingOut.Add(top);
        mPlayingOut.Add(body);
        top.TweenAlpha(CURTAIN_UP_ALPHA, CURTAIN_ROLL_TIME).SetEase(Ease.OutCirc);
        body.TweenFillAmount(0f, CURTAIN_ROLL_TIME).SetEase(Ease.OutCirc).OnComplete(() =>
        {
            EndPlayOut(top, true);
            EndPlayOut(body, false);
        });
    }

    // ---- cans ----

    public const float CAN_COPY_HOLD = 0.5f;

    /// <summary>
    /// A copy of the neighbour's number holds where it was for 0.5 s, then spins into the can's mouth while it shrinks;
    /// the can swells, squashes, and at 1.1 s springs back.
    /// </summary>
    public void PlayCanAbsorb(NumGrid can, NumGrid from)
    {
        if (from.View is not NumGridView source || source.num == null) return;
        var go = new GameObject("absorb");
        go.Transform.SetParent(source.num.Transform.Parent ?? source.Transform, false);
        go.Transform.SizeDelta = source.num.Transform.SizeDelta;
        go.Transform.AnchoredPosition = source.num.Transform.AnchoredPosition;
        var text = go.AddComponent<UIText>();
        text.Text = NumberText(Math.Max(0, from.Value));
        text.FontSize = source.num.FontSize;
        text.Alignment = source.num.Alignment;
        text.Color = UIHelper.GetNumColor(from.Value);
        text.RaycastTarget = false;
        go.GetComponentExt<Canvas>().SetLayer(nameof(UIType.GameUI), 1);
        go.Transform.SetParent(Transform, true);
        var t = go.Transform;
        var seq = Tweens.Sequence().SetTarget(t);
        seq.Insert(CAN_COPY_HOLD, t.TweenAnchorPos(new Vector2(0f, 30f), 0.5f).SetEase(Ease.OutCirc));
        seq.Insert(CAN_COPY_HOLD, t.TweenScale(0.15f, 0.5f).SetEase(Ease.OutCirc));
        seq.Insert(CAN_COPY_HOLD, t.TweenLocalRotate(new Vector3(0f, 0f, 360f), 0.3f, RotateMode.FastBeyond360).SetEase(Ease.OutCirc));
        seq.OnComplete(() => Destroy(go));
        PlayCanSquash();
    }

    private void PlayCanSquash()
    {
        if (Shown("can") is not { } can) return;
        var t = can.Transform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        var param = CustomParam.Instance?.yellowCanScaleAnimParam;
        var seq = Tweens.Sequence().SetTarget(t);
        seq.Insert(0.3f, t.TweenScale(new Vector3(1f, 1.1f, 1f), 0.1f).SetEase(Ease.Linear));
        seq.Insert(0.4f, t.TweenScale(new Vector3(1f, 0.78f, 1f), 0.2f).SetEase(Ease.Linear));
        seq.Insert(1.1f, t.TweenScale(Vector3.One, 0.4f).SetEase(param != null ? WindowAnimations.EaseOf(param) : Ease.OutQuad));
    }

    // ---- cell selection ----

    /// <summary>The ease of the number's return from its dip: a small overshoot that settles.</summary>
    public static readonly AnimationCurve DefaultSelectCurve =
        new(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.6f, 1.12f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>The number dips to 0.55 and comes back to 0.9 along the cell's curve: the answer to a hint.</summary>
    public static Sequence PlaySelectAnim(RectTransform label, AnimationCurve? curve)
    {
        Tweens.Kill(label);
        var seq = Tweens.Sequence().SetTarget(label);
        seq.Append(label.TweenScale(new Vector3(0.55f, 0.55f, 1f), 0.15f).SetEase(Ease.InCubic));
        seq.Append(label.TweenScale(new Vector3(0.9f, 0.9f, 1f), 0.2f).SetEase(curve is { Length: > 0 } ? curve : DefaultSelectCurve));
        return seq;
    }
}
