using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>A cell on screen: a creature collected where it sat, a stone smashed by the hammer.</summary>
public sealed partial class NumGridView
{
    public const float STONE_CRUSH_SECONDS = 2.1f;

    /// <summary>
    /// A bubble collected: it pops up once more and, at its "switch", is given back as its burst plays (the burst
    /// goes back to its pool 5 s later) and its sound is heard. A ladybird hops with its wings out before it flies.
    /// </summary>
    public void PlayCreatureCollected(TargetType kind)
    {
        if (kind == TargetType.Ladybird)
        {
            Figure(FigureKind.Ladybird)?.Play("idle2", clearTracks: false);
            return;
        }
        if (kind != TargetType.Bubble) return;
        if (DetachFigure(FigureKind.Bubble) is not { } bubble)
        {
            BubbleBurst();
            return;
        }
        bubble.Play("Bubble-Appear", spineEvent: e =>
        {
            if (e != "switch") return;
            if (bubble) ReturnToPool(bubble.GameObject);
            if (this) BubbleBurst();
        });
    }

    private void BubbleBurst()
    {
        GameFacade.Instance.SendNotification(NotiName.PLAY_SOUND, Res.SND_BUBBLE_COLLECT);
        PlayPooled(Res.PAR_GAME_BUBBLE, BUBBLE_PARTICLES_SECONDS, nameof(UIType.GameUI), 10);
    }

    /// <summary>The pass star a flight brought stays on the cell until tapped.</summary>
    public void ShowStar()
    {
        if (star == null) return;
        var c = star.Color;
        star.Color = new Color(c.R, c.G, c.B, 1f);
        star.RaycastTarget = true;
        star.Show();
        if (mStarTapped) return;
        mStarTapped = true;
        // A tap on the star fades it away and opens the pass.
        star.OnPointerWithSoundClickAsObservable().Subscribe(star, static (_, s) =>
            s.TweenAlpha(0f, 0.3f).SetEase(Ease.Linear).OnComplete(() =>
            {
                s.Hide();
                UIManager.Instance?.OpenUIWindow(WindowKeys.PASS_MAIN_VIEW, false, null);
            })).AddTo(GameObject);
    }

    [NonCopied] private bool mStarTapped;

    public void PlayStoneCrush()
    {
        if (mImageSlots != null && mImageSlots.TryGetValue("stone", out var stone)) stone.Hide();
        PlayPooled(Res.PREFAB_STONE_CRUSH, STONE_CRUSH_SECONDS, nameof(UIType.Fixed), 1);
    }
}
