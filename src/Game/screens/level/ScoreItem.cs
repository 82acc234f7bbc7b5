using System.Globalization;
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The pooled score popup: "+N" rises and swells where the clear was, waits, then shrinks and fades.</summary>
public sealed class ScoreItem : Component
{
    public static readonly Color SCORE_COLOR = new(0.34117648f, 0.9137255f, 0.9490196f);

    public UIText? scoreText;

    public void Init(int score)
    {
        if (scoreText == null) return;
        scoreText.Text = "+" + score.ToString(CultureInfo.InvariantCulture);
        scoreText.Color = SCORE_COLOR;
    }

    /// <summary>Rises from where it was placed (the position is not used); <paramref name="callback"/> runs when it has shrunk, 1.05 s on.</summary>
    public void PlayFlyAnim(Vector3 position, Action? callback)
    {
        var t = Transform;
        Tweens.Kill(t);
        GameObject.FadeToChildren(1f, 0.4f, Ease.OutCubic);
        float rise = 1.5f * WorldUnit;
        var seq = Tweens.Sequence().SetTarget(t);
        seq.Append(t.TweenMoveY(t.Position.Y + rise, 0.4f).SetEase(Ease.OutCubic));
        seq.Join(t.TweenScale(new Vector3(1.3f, 1.3f, 1f), 0.4f).SetEase(Ease.OutCubic));
        seq.AppendInterval(0.25f);
        seq.Append(t.TweenScale(0.8f, 0.4f).SetEase(Ease.OutCubic));
        if (scoreText != null) seq.Join(scoreText.TweenAlpha(0f, 0.4f).SetEase(Ease.Linear));
        seq.OnComplete(callback);
    }

    /// <summary>One world unit of the phone's camera, in screen pixels here: a hundred canvas units.</summary>
    private float WorldUnit => 100f * (Transform.Parent?.LossyScale.Y ?? 1f);
}
