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

    private static string CreatureSlot(TargetType kind) => kind switch
    {
        TargetType.Bubble => "bubble",
        TargetType.Ladybird => "ladybird",
        _ => "ladybirdIce",
    };

    private static string CreatureSprite(TargetType kind) => kind switch
    {
        TargetType.Bubble => "tex_bubble",
        TargetType.Ladybird => "tex_ladybird_1",
        _ => "tex_ladybirdice_1",
    };

    private Image? CreatureImage(TargetType kind) =>
        mImages.TryGetValue(CreatureSlot(kind), out var image) && image.GameObject.ActiveSelf ? image : null;

    /// <summary>The creature leaves this cell's layer for a flight: its picture here hides and a flyer takes over.</summary>
    public object? TakeCreatureFigure(TargetType kind)
    {
        CreatureImage(kind)?.Hide();
        return null;
    }

    public void PlayCreatureFlight(NumGrid destination, TargetType kind, object? figure, float seconds)
    {
        var flyer = Mark("flyer", CreatureSprite(kind), ELEMENT_SIZE);
        flyer.GameObject.GetComponentExt<Canvas>().SetLayer("GameUI", 5);
        var t = flyer.Transform;
        var start = t.Position;
        var end = destination.WorldPosition;
        // A gentle arc: the middle point sits a little off the straight line.
        var mid = (start + new Vector3(end.X, end.Y, 0f)) * 0.5f + new Vector3(0f, 60f, 0f);
        Span<Vector3> path = stackalloc Vector3[] { mid, new Vector3(end.X, end.Y, 0f) };
        t.TweenPath(path, seconds).SetEase(Ease.Linear);
        t.TweenScale(1.2f, seconds * 0.5f).SetLoops(2, LoopType.Yoyo);
    }

    public void PlayLadybirdIceMoveAnim()
    {
        var image = CreatureImage(TargetType.LadybirdIce);
        image?.Transform.TweenPunchScale(new Vector3(0.25f, 0.25f, 0f), 0.6f, 6);
    }

    public void DetachCreature(TargetType kind)
    {
        HideMark("flyer");
        var image = CreatureImage(kind);
        if (image == null) return;
        Tweens.Kill(image.Transform);
        Tweens.Kill(image);
        image.Transform.LocalScale = Vector3.One;
        image.Transform.AnchoredPosition = Vector2.Zero;
        image.Color = Color.White;
        image.Hide();
    }

    public void ResumeAttachPlacement(NumGrid cell, object? figure)
    {
        HideMark("flyer");
        DisplayPlacement(cell, false);
    }

    /// <summary>The bubble floats up and fades away.</summary>
    public void PlayBubbleDisappear(float seconds)
    {
        var image = CreatureImage(TargetType.Bubble);
        if (image == null) return;
        Tweens.Kill(image.Transform);
        image.Transform.TweenAnchorPosY(220f, seconds).SetEase(Ease.OutCubic);
        image.TweenAlpha(0f, seconds).SetEase(Ease.OutCubic);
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
