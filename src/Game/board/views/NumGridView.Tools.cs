using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// What the player sees of the tools and the moving creatures on a cell: the swap and hammer marks, the hammer's
/// swing, the numbers' swap flight and the revive's fades, a creature's flight, a bubble floating off, a leaf going.
/// The marks are images of their own, so showing the element layers again leaves them alone.
/// </summary>
public sealed partial class NumGridView
{
    private const float MARK_SIZE = 112f;

    [NonCopied] private Dictionary<string, Image>? mMarks;

    private Image Mark(string slot, string sprite, float size)
    {
        mMarks ??= new Dictionary<string, Image>(StringComparer.Ordinal);
        if (!mMarks.TryGetValue(slot, out var image))
        {
            var go = new GameObject(slot);
            go.Transform.SetParent(spineParent ?? Transform, false);
            image = go.AddComponent<Image>();
            image.RaycastTarget = false;
            mMarks[slot] = image;
        }
        var t = image.Transform;
        Tweens.Kill(t);
        Tweens.Kill(image);
        t.SizeDelta = new Vector2(size, size);
        t.AnchoredPosition = Vector2.Zero;
        t.LocalScale = Vector3.One;
        t.LocalEulerAngles = Vector3.Zero;
        image.Sprite = AssetLoader.LoadSprite(sprite, Res.ATLAS_COMMON);
        image.Color = Color.White;
        image.Show();
        return image;
    }

    private void HideMark(string slot)
    {
        if (mMarks == null || !mMarks.TryGetValue(slot, out var image)) return;
        Tweens.Kill(image.Transform);
        Tweens.Kill(image);
        image.Transform.LocalEulerAngles = Vector3.Zero;
        image.Hide();
    }

    public void ResetView(bool fromUndo)
    {
        ResetView();
        if (mMarks == null) return;
        foreach (var slot in mMarks.Keys) HideMark(slot);
        if (num != null) num.Transform.AnchoredPosition = Vector2.Zero;
    }

    // ---- tools ----

    public void ShowSwapMark(bool shown)
    {
        if (!shown) { HideMark("swapFlag"); return; }
        var mark = Mark("swapFlag", "cell_swap_flag", MARK_SIZE);
        mark.Transform.TweenLocalRotate(new Vector3(0f, 0f, -360f), 3f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    public void ShowHammerSelected(bool shown)
    {
        if (shown) Mark("hammerSelected", "cell_hammer_selected", MARK_SIZE);
        else HideMark("hammerSelected");
    }

    /// <summary>The hammer's punch effect lives this long on the struck cell.</summary>
    public const float HAMMER_PUNCH_SECONDS = 1.5f;

    /// <summary>
    /// The hammer lifts back, swings down and bounces: 0.5 s, 0.2 s, 0.15 s; then the punch bursts on the cell and the
    /// hammer goes when the blow lands.
    /// </summary>
    public void PlayHammerStrike(float strikeAt)
    {
        var hammer = Mark("hammerFlag", "tex_hammer_flag", 130f);
        var t = hammer.Transform;
        t.AnchoredPosition = new Vector2(18f, 4f);
        t.TweenLocalRotate(new Vector3(0f, 0f, -50f), 0.5f).SetEase(Ease.OutCubic).OnComplete(() =>
            t.TweenLocalRotate(new Vector3(0f, 0f, 10f), 0.2f).SetEase(Ease.InCubic).OnComplete(() =>
                t.TweenLocalRotate(new Vector3(0f, 0f, -15f), 0.15f).SetEase(Ease.OutCubic).OnComplete(() =>
                {
                    PlayPooled(Res.PREFAB_HAMMER_PUNCH, HAMMER_PUNCH_SECONDS);
                    hammer.TweenAlpha(1f, Math.Max(0f, strikeAt - 0.85f)).OnComplete(() => HideMark("hammerFlag"));
                })));
    }

    /// <summary>The number label flies to the other cell; the cells exchange their numbers when it arrives.</summary>
    public void PlaySwapFlight(NumGrid other, float delay, float seconds)
    {
        if (num == null) return;
        var label = num.Transform;
        var target = other.WorldPosition;
        // Above the other cells while it flies.
        var canvas = num.GameObject.GetComponentExt<Canvas>();
        canvas.SetLayer("GameUI", 1);
        label.TweenMove(new Vector3(target.X, target.Y, 0f), seconds).SetDelay(delay).SetEase(Ease.InOutCubic)
            .OnComplete(() =>
            {
                label.AnchoredPosition = Vector2.Zero;
                canvas.ResetLayer("Default", 0);
            });
    }

    // ---- the revive's numbers ----

    public void FadeNum(float alpha, float seconds) => num?.TweenAlpha(alpha, seconds).SetEase(Ease.Linear);

    public void FlashNum(int value)
    {
        ShowValue(value);
        num?.TweenAlpha(0f, 0.2f).SetLoops(4, LoopType.Yoyo);
    }

    public void SetValueWithAlpha0(int value)
    {
        ShowValue(value);
        if (num == null) return;
        var c = num.Color;
        num.Color = new Color(c.R, c.G, c.B, 0f);
    }

    // ---- creatures ----

    private Image? IceLadybirdImage() =>
        mImages.TryGetValue("ladybirdIce", out var image) && image.GameObject.ActiveSelf ? image : null;

    /// <summary>The creature leaves this cell's layer for a flight: the ladybird's figure flies itself; the ice
    /// ladybird's picture hides and a flyer takes over.</summary>
    public object? TakeCreatureFigure(TargetType kind)
    {
        if (kind == TargetType.Ladybird) return DetachFigure(FigureKind.Ladybird);
        if (kind == TargetType.Bubble) return DetachFigure(FigureKind.Bubble);
        IceLadybirdImage()?.Hide();
        return null;
    }

    public void PlayCreatureFlight(NumGrid destination, TargetType kind, object? figure, float seconds)
    {
        var middle = RandomMiddleOffset();
        if (figure is SpineHelper flyer && flyer)
        {
            flyer.GameObject.SetActive(true);
            if (!flyer.IsAnimPlaying("fly")) flyer.Play("fly", CreatureFlyer.FLY_TIME_SCALE, loop: true, clearTracks: false);
            FlyUnder(flyer.GameObject, destination, middle, seconds, flyer);
            return;
        }
        if (kind != TargetType.LadybirdIce) return;
        // The ice ladybird's flyer: a copy of its picture, flapping as it goes.
        if (mIceFlyer == null || mIceFlyer.IsDestroyed)
        {
            mIceFlyer = new GameObject("iceFlyer");
            mIceFlyer.Transform.SetParent(Transform, false);
            mIceFlyer.Transform.SizeDelta = new Vector2(ELEMENT_SIZE, ELEMENT_SIZE);
            var image = mIceFlyer.AddComponent<Image>();
            image.RaycastTarget = false;
            image.Sprite = AssetLoader.LoadSprite("tex_ladybirdice_2", Res.ATLAS_COMMON);
            var animator = mIceFlyer.AddComponent<Animator>();
            animator.ControllerPath = Res.ANIMATOR_LADYBIRD_ICE;
            animator.Play("anim_ladybirdice_flying", 0, 0f);
        }
        FlyUnder(mIceFlyer, destination, middle, seconds, null);
    }

    public void PlayLadybirdIceMoveAnim()
    {
        if (IceLadybirdImage() is not { } image) return;
        image.GameObject.GetComponentExt<Canvas>().SetLayer(nameof(UIType.GameUI), 5);
        if (image.GameObject.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
            animator.Play("anim_ladybirdice_move", 0, 0f);
        }
    }

    public void DetachCreature(TargetType kind)
    {
        switch (kind)
        {
            case TargetType.Bubble:
                if (mLeavingBubble) ReturnToPool(mLeavingBubble!.GameObject);
                mLeavingBubble = null;
                ReturnFigure(FigureKind.Bubble);
                break;
            case TargetType.Ladybird:
                ReturnFigure(FigureKind.Ladybird);
                break;
            default:
                DestroyIceFlyer();
                if (IceLadybirdImage() is { } image)
                {
                    Tweens.Kill(image.Transform);
                    image.Transform.LocalScale = Vector3.One;
                    image.Hide();
                }
                break;
        }
    }

    public void ResumeAttachPlacement(NumGrid cell, object? figure)
    {
        if (ReferenceEquals(mIceFlyer, null) == false && cell.AttachPlacement.type == TargetType.LadybirdIce) DestroyIceFlyer();
        if (figure is SpineHelper ladybird && ladybird && cell.AttachPlacement.type == TargetType.Ladybird)
        {
            // The figure that flew here lands: it is this cell's now.
            ReturnFigure(FigureKind.Ladybird);
            var t = ladybird.Transform;
            t.GetComponent<CreatureFlyer>()?.Stop();
            t.SetParent(spineParent ?? Transform, false);
            t.AnchoredPosition = s_FigureAt[(int)FigureKind.Ladybird];
            t.LocalScale = Vector3.One;
            (mFigures ??= new SpineHelper?[4])[(int)FigureKind.Ladybird] = ladybird;
            ladybird.GameObject.GetComponentExt<Canvas>().ResetLayer("Default", 0);
        }
        DisplayPlacement(cell, false);
        switch (cell.AttachPlacement.type)
        {
            case TargetType.Ladybird: Figure(FigureKind.Ladybird)?.Play("idle", 1f, loop: true, clearTracks: false); break;
            case TargetType.LadybirdIce: ShowLadybirdIce(entrance: false); break;
        }
    }

    /// <summary>The bubble floats up and fades away, fast-forwarding its standby; it is no longer this cell's.</summary>
    public void PlayBubbleDisappear(float seconds)
    {
        if (DetachFigure(FigureKind.Bubble) is not { } bubble) return;
        if (mLeavingBubble) ReturnToPool(mLeavingBubble!.GameObject);
        mLeavingBubble = bubble;
        var t = bubble.Transform;
        Tweens.Kill(t);
        t.TweenAnchorPosY(220f, seconds).SetEase(Ease.OutCubic);
        bubble.Play("Bubble1_Standby", 30f, loop: true);
        bubble.GetSkeletonAnimation()?.TweenAlpha(0f, seconds).SetEase(Ease.OutCubic);
    }

    public object? TakeAppearingBubble() =>
        Figure(FigureKind.Bubble) is { } bubble && bubble.IsAnimPlaying("Bubble-Appear") ? DetachFigure(FigureKind.Bubble) : null;

    public void RecycleBubble(object figure)
    {
        if (figure is SpineHelper bubble && bubble) ReturnToPool(bubble.GameObject);
    }

    public void PlayLadybirdLeafDisappear(float seconds)
    {
        if (!mImages.TryGetValue("ladybirdLeaf", out var leaf) || !leaf.GameObject.ActiveSelf) return;
        var t = leaf.Transform;
        Tweens.Kill(t);
        t.TweenScale(0f, seconds).SetEase(Ease.OutBack);
        t.TweenLocalRotate(new Vector3(0f, 0f, -45f), seconds).SetEase(Ease.OutBack);
    }
}
