namespace Tallyburst;

/// <summary>A presentation timing: a duration in seconds and the name of the easing curve the tween layer plays it with.</summary>
[Serializable]
public sealed class AnimationParam
{
    public AnimationParam() { }
    public AnimationParam(string animationCurve, float duration) { AnimationCurve = animationCurve; Duration = duration; }

    /// <summary>A standard Penner ease by name, such as "OutBack" or "InOutQuad".</summary>
    public string AnimationCurve = "Linear";
    public float Duration;
}
