using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>A cell on screen: a creature collected where it sat, a stone smashed by the hammer.</summary>
public sealed partial class NumGridView
{
    public const float BUBBLE_BURST_SECONDS = 1f;
    public const float STONE_CRUSH_SECONDS = 2.1f;

    /// <summary>A bubble bursts where it was; a ladybird stays until its flight to the target bar copies it.</summary>
    public void PlayCreatureCollected(TargetType kind)
    {
        if (kind != TargetType.Bubble) return;
        CreatureImage(kind)?.Hide();
        PlayPooled(Res.PAR_GAME_BUBBLE, BUBBLE_BURST_SECONDS, nameof(UIType.GameUI), 10);
        GameFacade.Instance.SendNotification(NotiName.PLAY_SOUND, Res.SND_BUBBLE_COLLECT);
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
