using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>
/// Tweens of the usual properties, each targeting the object it animates (so kill-by-target and destroyed-object
/// checks work). Positions: world (<c>TweenMove</c>), local to the parent (<c>TweenLocalMove</c>) and anchored
/// (<c>TweenAnchorPos</c>). Everything else goes through
/// <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/> with <see cref="TweenSettings.SetTarget{T}"/>,
/// as the fill, scroll and volume shortcuts here do.
/// </summary>
public static class TweenShortcuts
{
    private static Vector4 V(float x) => new(x, 0f, 0f, 0f);
    private static Vector4 V(Vector2 v) => new(v.X, v.Y, 0f, 0f);
    private static Vector4 V(Vector3 v) => new(v, 0f);

    public static Tween TweenMove(this RectTransform t, Vector3 end, float duration) => Tweens.To(TweenProp.Position, t, V(end), duration);
    public static Tween TweenMoveX(this RectTransform t, float end, float duration) => Tweens.To(TweenProp.PositionX, t, V(end), duration);
    public static Tween TweenMoveY(this RectTransform t, float end, float duration) => Tweens.To(TweenProp.PositionY, t, V(end), duration);

    public static Tween TweenLocalMove(this RectTransform t, Vector3 end, float duration) => Tweens.To(TweenProp.LocalPosition, t, V(end), duration);
    public static Tween TweenLocalMoveX(this RectTransform t, float end, float duration) => Tweens.To(TweenProp.LocalPositionX, t, V(end), duration);
    public static Tween TweenLocalMoveY(this RectTransform t, float end, float duration) => Tweens.To(TweenProp.LocalPositionY, t, V(end), duration);

    public static Tween TweenAnchorPos(this RectTransform t, Vector2 end, float duration) => Tweens.To(TweenProp.AnchorPos, t, V(end), duration);
    public static Tween TweenAnchorPosX(this RectTransform t, float end, float duration) => Tweens.To(TweenProp.AnchorPosX, t, V(end), duration);
    public static Tween TweenAnchorPosY(this RectTransform t, float end, float duration) => Tweens.To(TweenProp.AnchorPosY, t, V(end), duration);

    public static Tween TweenSizeDelta(this RectTransform t, Vector2 end, float duration) => Tweens.To(TweenProp.SizeDelta, t, V(end), duration);

    public static Tween TweenScale(this RectTransform t, Vector3 end, float duration) => Tweens.To(TweenProp.Scale, t, V(end), duration);
    public static Tween TweenScale(this RectTransform t, float end, float duration) => Tweens.To(TweenProp.Scale, t, V(new Vector3(end)), duration);
    public static Tween TweenScaleX(this RectTransform t, float end, float duration) => Tweens.To(TweenProp.ScaleX, t, V(end), duration);
    public static Tween TweenScaleY(this RectTransform t, float end, float duration) => Tweens.To(TweenProp.ScaleY, t, V(end), duration);

    /// <summary>Local euler angles in degrees; <see cref="RotateMode.Fast"/> takes the short way round.</summary>
    public static Tween TweenLocalRotate(this RectTransform t, Vector3 end, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Tweens.To(TweenProp.LocalEuler, t, V(end), duration);
        tw.Core!.RotateMode = mode;
        return tw;
    }

    public static Tween TweenColor(this Graphic g, Color end, float duration) =>
        Tweens.To(TweenProp.GraphicColor, g, new Vector4(end.R, end.G, end.B, end.A), duration);

    /// <summary>Alpha of an image, text or any graphic (its colour's alpha; the other channels are left as they are).</summary>
    public static Tween TweenAlpha(this Graphic g, float end, float duration) => Tweens.To(TweenProp.GraphicAlpha, g, V(end), duration);

    public static Tween TweenAlpha(this CanvasGroup g, float end, float duration) => Tweens.To(TweenProp.GroupAlpha, g, V(end), duration);

    public static Tween TweenFillAmount(this Image image, float end, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetTarget(image);

    public static Tween TweenNormalizedPosition(this ScrollRect scroll, Vector2 end, float duration) =>
        Tweens.To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, end, duration).SetTarget(scroll);

    public static Tween TweenVerticalNormalizedPosition(this ScrollRect scroll, float end, float duration) =>
        Tweens.To(() => scroll.VerticalNormalizedPosition, v => scroll.VerticalNormalizedPosition = v, end, duration).SetTarget(scroll);

    public static Tween TweenHorizontalNormalizedPosition(this ScrollRect scroll, float end, float duration) =>
        Tweens.To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, end, duration).SetTarget(scroll);

    public static Tween TweenVolume(this AudioSource source, float end, float duration) =>
        Tweens.To(() => source.Volume, v => source.Volume = v, end, duration).SetTarget(source);

    /// <summary>Along a curve through the waypoints in world space, from wherever the node is when the tween starts.</summary>
    public static Tween TweenPath(this RectTransform t, ReadOnlySpan<Vector3> waypoints, float duration,
        PathType type = PathType.CatmullRom, int resolution = 10) =>
        Tweens.Path(TweenProp.Position, t, waypoints, duration, type, resolution);

    /// <summary>As <see cref="TweenPath"/>, in the parent's space.</summary>
    public static Tween TweenLocalPath(this RectTransform t, ReadOnlySpan<Vector3> waypoints, float duration,
        PathType type = PathType.CatmullRom, int resolution = 10) =>
        Tweens.Path(TweenProp.LocalPosition, t, waypoints, duration, type, resolution);

    /// <summary>Knocks the world position by <paramref name="punch"/> and swings back to it; elasticity 0..1 sets the back-swing.</summary>
    public static Tween TweenPunchPosition(this RectTransform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(TweenProp.Position, t, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchAnchorPos(this RectTransform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(TweenProp.AnchorPos, t, new Vector3(punch, 0f), duration, vibrato, elasticity);

    public static Tween TweenPunchScale(this RectTransform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(TweenProp.Scale, t, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchRotation(this RectTransform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(TweenProp.LocalEuler, t, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the scale by up to <paramref name="strength"/> in random directions; randomness in degrees (0..180).</summary>
    public static Tween TweenShakeScale(this RectTransform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(TweenProp.Scale, t, new Vector3(strength), duration, vibrato, randomness, fadeOut);

    public static Tween TweenShakePosition(this RectTransform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(TweenProp.Position, t, new Vector3(strength), duration, vibrato, randomness, fadeOut);

    public static Tween TweenShakeAnchorPos(this RectTransform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(TweenProp.AnchorPos, t, new Vector3(strength), duration, vibrato, randomness, fadeOut);

    /// <summary>Kills the tweens on this object (transform shortcuts target the transform, colour ones the graphic).</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tweens.Kill(target, complete);
}
