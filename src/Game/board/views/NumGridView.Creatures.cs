using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>A cell on screen: the creatures' flights and departures, the tools' marks and strikes, number fades.</summary>
public sealed partial class NumGridView
{
    public const float HAMMER_PUNCH_SECONDS = 1.5f;
    public const float STONE_CRUSH_SECONDS = 2.1f;

    [NonCopied] private Tween? mSwapRotateTween;

    private static string CreatureSlot(TargetType kind) => kind switch
    {
        TargetType.Ladybird => "ladybird",
        TargetType.LadybirdIce => "ladybirdIce",
        _ => "bubble",
    };

    private static string CreatureSprite(TargetType kind) => kind switch
    {
        TargetType.Ladybird => "tex_ladybird_1",
        TargetType.LadybirdIce => "tex_ladybirdice_1",
        _ => "tex_bubble",
    };

    // ---- creatures ----

    /// <summary>The creature sits on its cell at once, in its idle look (a load, a landing); a flying copy is done.</summary>
    public void ResumeAttachPlacement(NumGrid cell, object? figure)
    {
        if (figure is GameObject flying && !flying.IsDestroyed) Destroy(flying);
        HideElements();
        ShowMain(cell);
        var kind = cell.AttachPlacement.type;
        if (kind is TargetType.Bubble or TargetType.Ladybird or TargetType.LadybirdIce)
            Bob(ElementImage(CreatureSlot(kind), CreatureSprite(kind), 4));
        ShowCovers(cell);
        ShowValue(cell.Value);
    }

    /// <summary>A copy of the creature that flies in its place; the cell's own picture is hidden.</summary>
    public object? TakeCreatureFigure(TargetType kind)
    {
        Shown(CreatureSlot(kind))?.Hide();
        var go = new GameObject("creatureFlight");
        go.Transform.SetParent(Transform, false);
        go.Transform.SizeDelta = new Vector2(ELEMENT_SIZE, ELEMENT_SIZE);
        var image = go.AddComponent<Image>();
        image.Sprite = Sprite(CreatureSprite(kind));
        image.RaycastTarget = false;
        go.GetComponentExt<Canvas>().SetLayer(nameof(UIType.GameUI), 5);
        return go;
    }

    /// <summary>
    /// The copy flies along a curve to the destination. It travels in the destination's own space, so it lands
    /// there even when rows move up under it; a new destination restarts the curve from where the copy is.
    /// </summary>
    public void PlayCreatureFlight(NumGrid destination, TargetType kind, object? figure, float seconds)
    {
        if (figure is not GameObject go || go.IsDestroyed || destination.View is not NumGridView to) return;
        var t = go.Transform;
        Tweens.Kill(t);
        t.SetParent(to.Transform, true);
        var start = new Vector3(t.AnchoredPosition, 0f);
        var side = new[] { -100f, 100f, 50f, -50f }.GetRandom();
        var lift = new[] { -20f, 20f, 10f, -10f }.GetRandom();
        Span<Vector3> path = stackalloc Vector3[] { start, start * 0.5f + new Vector3(side, lift, 0f), Vector3.Zero };
        t.TweenLocalPath(path, seconds).SetEase(Ease.Linear);
        t.TweenLocalRotate(new Vector3(0f, 0f, side > 0 ? -12f : 12f), seconds * 0.5f).SetLoops(2, LoopType.Yoyo);
    }

    public void PlayLadybirdIceMoveAnim()
    {
        if (Shown("ladybirdIce") is { } ice) ice.Transform.TweenPunchScale(new Vector3(0.25f, -0.2f, 0f), 0.5f, 6, 0.6f);
    }

    public void PlayBubbleDisappear(float seconds)
    {
        if (Shown("bubble") is not { } bubble) return;
        var t = bubble.Transform;
        Tweens.Kill(t);
        t.TweenAnchorPosY(220f, seconds).SetEase(Ease.OutCubic);
        bubble.TweenAlpha(0f, seconds).SetEase(Ease.OutCubic).OnComplete(() =>
        {
            bubble.Color = Color.White;
            t.AnchoredPosition = Vector2.Zero;
            bubble.Hide();
        });
    }

    /// <summary>A bubble bursts where it was; a ladybird's picture leaves for the target bar (its flight shows it).</summary>
    public void PlayCreatureCollected(TargetType kind)
    {
        if (kind == TargetType.Bubble)
        {
            Shown("bubble")?.Hide();
            PlayPooled(Res.PAR_GAME_BUBBLE, 1f, nameof(UIType.GameUI), 10);
            GameFacade.Instance.SendNotification(NotiName.PLAY_SOUND, Res.SND_BUBBLE_COLLECT);
        }
        else Shown(CreatureSlot(kind))?.Hide();
    }

    public void DetachCreature(TargetType kind) => Shown(CreatureSlot(kind))?.Hide();

    public void PlayLadybirdLeafDisappear(float seconds)
    {
        if (Shown("ladybirdLeaf") is not { } leaf) return;
        var t = leaf.Transform;
        Tweens.Kill(t);
        t.TweenLocalRotate(new Vector3(0f, 0f, -45f), seconds).SetEase(Ease.OutBack);
        t.TweenScale(0f, seconds).SetEase(Ease.OutBack).OnComplete(() =>
        {
            leaf.Hide();
            t.LocalEulerAngles = Vector3.Zero;
            t.LocalScale = Vector3.One;
        });
    }

    // ---- tools ----

    /// <summary>The swap mark turns endlessly while shown.</summary>
    public void ShowSwapMark(bool shown)
    {
        mSwapRotateTween?.Kill();
        mSwapRotateTween = null;
        if (!shown) { Shown("swapFlag")?.Hide(); return; }
        var mark = ElementImage("swapFlag", "cell_swap_flag", 4, 112f);
        mark.Transform.LocalEulerAngles = Vector3.Zero;
        mSwapRotateTween = mark.Transform.TweenLocalRotate(new Vector3(0f, 0f, -360f), 3f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>After <paramref name="delay"/> the two numbers cross into each other's cells.</summary>
    public void PlaySwapFlight(NumGrid other, float delay, float seconds)
    {
        if (other.View is not NumGridView there || num == null || there.num == null) return;
        var mine = num.Transform;
        var theirs = there.num.Transform;
        var toThem = theirs.Position - mine.Position;
        float scale = mine.LossyScale.Y <= 0f ? 1f : mine.LossyScale.Y;
        var offset = new Vector2(toThem.X, toThem.Y) / scale;
        var seq = Tweens.Sequence().SetTarget(mine);
        seq.AppendInterval(delay);
        seq.Append(mine.TweenAnchorPos(offset, seconds).SetEase(Ease.InOutCubic));
        seq.Join(theirs.TweenAnchorPos(-offset, seconds).SetEase(Ease.InOutCubic));
        seq.OnComplete(() =>
        {
            mine.AnchoredPosition = Vector2.Zero;
            theirs.AnchoredPosition = Vector2.Zero;
        });
    }

    public void ShowHammerSelected(bool shown)
    {
        if (shown) PopIn(ElementImage("hammerSelected", "cell_hammer_selected", 4, 116f));
        else Shown("hammerSelected")?.Hide();
    }

    /// <summary>The hammer swings over the cell and lands <paramref name="strikeAt"/> seconds later with its punch.</summary>
    public void PlayHammerStrike(float strikeAt)
    {
        Shown("hammerSelected")?.Hide();
        var hammer = ElementImage("hammer", "tex_hammer", 4, 120f);
        var t = hammer.Transform;
        t.AnchoredPosition = new Vector2(34f, 40f);
        t.LocalEulerAngles = Vector3.Zero;
        var seq = Tweens.Sequence().SetTarget(t);
        seq.Append(t.TweenLocalRotate(new Vector3(0, 0, -50f), 0.5f).SetEase(Ease.OutCubic));
        seq.Append(t.TweenLocalRotate(new Vector3(0, 0, 10f), 0.2f).SetEase(Ease.InCubic));
        seq.Append(t.TweenLocalRotate(new Vector3(0, 0, -15f), 0.15f).SetEase(Ease.OutCubic));
        seq.AppendCallback(() => PlayPooled(Res.PREFAB_HAMMER_PUNCH, HAMMER_PUNCH_SECONDS, nameof(UIType.Fixed), 2));
        seq.AppendInterval(Math.Max(0f, strikeAt - 0.85f));
        seq.OnComplete(() => hammer.Hide());
    }

    public void PlayStoneCrush()
    {
        Shown("stone")?.Hide();
        PlayPooled(Res.PREFAB_STONE_CRUSH, STONE_CRUSH_SECONDS, nameof(UIType.Fixed), 1);
    }

    // ---- number fades (the revive) ----

    public void FadeNum(float alpha, float seconds)
    {
        if (num == null) return;
        Tweens.Kill(num);
        num.TweenAlpha(alpha, seconds).SetEase(Ease.OutQuad);
    }

    public void FlashNum(int value)
    {
        ShowValue(value);
        if (num == null) return;
        Tweens.Kill(num);
        var seq = Tweens.Sequence().SetTarget(num);
        for (int i = 0; i < 2; i++)
        {
            seq.Append(num.TweenAlpha(0.2f, 0.15f));
            seq.Append(num.TweenAlpha(1f, 0.15f));
        }
    }

    public void SetValueWithAlpha0(int value)
    {
        ShowValue(value);
        if (num == null) return;
        var c = num.Color;
        num.Color = new Color(c.R, c.G, c.B, 0f);
    }
}
