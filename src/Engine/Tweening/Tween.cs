using System.Numerics;

namespace Tallyburst.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
    /// <summary>Each loop carries on from where the last one ended.</summary>
    Incremental,
}

public enum RotateMode
{
    /// <summary>The shortest way round (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Exactly the angles given, past 360 degrees when asked.</summary>
    FastBeyond360,
}

/// <summary>
/// A running tween or sequence. The handle stays safe to use after the tween is gone: every call on a killed or
/// finished tween does nothing and <see cref="IsActive"/> is false. Settings (ease, delay, loops, callbacks) are
/// extension methods in <see cref="TweenSettings"/> so they chain on sequences too.
/// </summary>
public class Tween
{
    private readonly TweenCore m_Core;
    private readonly int m_Generation;

    internal Tween(TweenCore core)
    {
        m_Core = core;
        m_Generation = core.Generation;
        core.Handle = this;
    }

    /// <summary>The state this handle names, or null once it was recycled.</summary>
    internal TweenCore? Core => m_Core.Generation == m_Generation ? m_Core : null;

    internal TweenCore? LiveCore => Core is { } c && !c.IsDead ? c : null;

    /// <summary>Not killed (a completed tween that is not auto-killed stays active).</summary>
    public bool IsActive() => LiveCore != null;

    /// <summary>Active and neither paused nor complete.</summary>
    public bool IsPlaying() => LiveCore is { } c && !c.Paused && !c.Completed && (c.Parent == null || c.Root.Handle!.IsPlaying());

    public bool IsComplete() => LiveCore is { } c && c.Completed;

    /// <summary>The object the tween animates (kill-by-target finds it by this).</summary>
    public object? Target => LiveCore?.Target;

    /// <summary>The length of one loop, or of all loops (with the delay) when asked; endless loops give infinity.</summary>
    public float Duration(bool includeLoops = true) =>
        LiveCore is { } c ? (includeLoops ? c.FullDuration : c.Duration) : 0f;

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed() => LiveCore?.Position ?? 0f;

    public void Pause() { if (LiveCore is { } c) c.Paused = true; }

    public void Play() { if (LiveCore is { } c) c.Paused = false; }

    public void PlayForward() { if (LiveCore is { } c) { c.Backwards = false; c.Paused = false; } }

    /// <summary>Plays back towards the start; callbacks do not run on the way back.</summary>
    public void PlayBackwards() { if (LiveCore is { } c) { c.Backwards = true; c.Paused = false; } }

    /// <summary>Back to the start and playing (a sequence that is not auto-killed can be replayed this way).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (LiveCore is not { } c || c.Nested) return;
        c.Rewind();
        if (!includeDelay) c.Position = c.Delay;
        c.Backwards = false;
        c.Paused = false;
    }

    /// <summary>Jumps to the end, running the completion callback; an auto-killed tween is then killed.</summary>
    public void Complete()
    {
        if (LiveCore is not { } c || c.Nested || c.Loops < 0) return;
        c.Backwards = false;
        c.Goto(c.FullDuration, true);
        if (c.AutoKill && !c.IsDead) Tweens.KillCore(c);
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (LiveCore is not { } c) return;
        if (complete && c.Loops >= 0 && !c.Completed) c.Goto(c.FullDuration, true);
        Tweens.KillCore(c);
    }

    /// <summary>Changes the end value while the tween runs (for a path: moves its last point).</summary>
    public void ChangeEndValue(float end) => LiveCore?.ChangeEnd(new Vector4(end, 0f, 0f, 0f));
    public void ChangeEndValue(Vector2 end) => LiveCore?.ChangeEnd(new Vector4(end.X, end.Y, 0f, 0f));
    public void ChangeEndValue(Vector3 end) => LiveCore?.ChangeEnd(new Vector4(end, 0f));
    public void ChangeEndValue(Color end) => LiveCore?.ChangeEnd(new Vector4(end.R, end.G, end.B, end.A));

    /// <summary>For a path tween: its current last point.</summary>
    public Vector3 PathEnd => LiveCore?.Path?.End ?? default;
}

/// <summary>
/// Tweens placed on one timeline: appended one after another, joined to the last appended, inserted at a time,
/// with callbacks and intervals. Children belong to the sequence: control the sequence, not them.
/// A sequence that is not auto-killed can have more appended after it completed; it then plays on into them.
/// </summary>
public sealed class Sequence : Tween
{
    internal Sequence(TweenCore core) : base(core) { }

    private TweenCore? Open(Tween child, out TweenCore? childCore)
    {
        childCore = null;
        var seq = LiveCore;
        if (seq == null) return null;
        var c = child?.LiveCore;
        if (c == null) return null;
        if (c == seq || c.Nested || c.Started)
        {
            Debug.LogWarning("A tween can join one sequence, before it has started; ignored.");
            return null;
        }
        for (var p = seq; p != null; p = p.Parent)
            if (p == c) { Debug.LogWarning("A sequence cannot contain itself; ignored."); return null; }
        if (c.Loops < 0)
        {
            Debug.LogWarning("Endless loops inside a sequence play once.");
            c.Loops = 1;
        }
        childCore = c;
        return seq;
    }

    private void Add(TweenCore seq, float time, TweenCore? child, Action? callback)
    {
        var item = new SequenceItem { Time = time, Core = child, Callback = callback };
        var items = seq.Items;
        int i = items.Count;
        while (i > 0 && items[i - 1].Time > time) i--;
        items.Insert(i, item);
        if (child != null)
        {
            child.Nested = true;
            child.Parent = seq;
            child.Paused = false;
            Tweens.MarkDirty();
            seq.Duration = MathF.Max(seq.Duration, time + child.FullDuration);
        }
        else seq.Duration = MathF.Max(seq.Duration, time);
        // Appending to a finished sequence that is kept alive makes it play on.
        if (seq.Completed && seq.Position - seq.Delay < seq.Duration * Math.Max(1, seq.Loops)) seq.Completed = false;
    }

    /// <summary>Adds a tween at the end.</summary>
    public Sequence Append(Tween tween)
    {
        if (Open(tween, out var c) is { } seq)
        {
            float at = seq.Duration;
            seq.LastAppendTime = at;
            Add(seq, at, c, null);
        }
        return this;
    }

    /// <summary>Adds a tween that starts with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        if (Open(tween, out var c) is { } seq) Add(seq, seq.LastAppendTime, c, null);
        return this;
    }

    /// <summary>Adds a tween starting at a time of the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (Open(tween, out var c) is { } seq) Add(seq, MathF.Max(0f, atTime), c, null);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (LiveCore is { } seq)
        {
            seq.LastAppendTime = seq.Duration;
            seq.Duration += MathF.Max(0f, seconds);
            if (seq.Completed) seq.Completed = false;
        }
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (LiveCore is { } seq && callback != null) Add(seq, seq.Duration, null, callback);
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (LiveCore is { } seq && callback != null) Add(seq, MathF.Max(0f, atTime), null, callback);
        return this;
    }
}

/// <summary>The chained settings of tweens and sequences; each returns the same handle.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        if (t.LiveCore is { } c) { c.Ease = ease; c.Curve = null; }
        return t;
    }

    /// <summary>Back eases: the overshoot; elastic eases: the amplitude.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude, float period = 0f) where T : Tween
    {
        if (t.LiveCore is { } c)
        {
            c.Ease = ease; c.Curve = null;
            c.Overshoot = overshootOrAmplitude; c.Amplitude = overshootOrAmplitude; c.Period = period;
        }
        return t;
    }

    /// <summary>A keyframed curve as the ease (its keys' time span is the tween's progress).</summary>
    public static T SetEase<T>(this T t, AnimationCurve? curve) where T : Tween
    {
        if (t.LiveCore is { } c) c.Curve = curve;
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.LiveCore is { } c && !c.Started && !c.Nested) c.Delay = MathF.Max(0f, seconds);
        return t;
    }

    /// <summary>Number of plays (-1 for ever) and how each loop starts.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (t.LiveCore is { } c && !c.Started && !c.Nested)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return t;
    }

    /// <summary>Kept alive after completing (to be replayed) when false. Default true.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        if (t.LiveCore is { } c) c.AutoKill = autoKill;
        return t;
    }

    /// <summary>Runs on real time, ignoring the time scale, when set.</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween
    {
        if (t.LiveCore is { } c) c.IgnoreTimeScale = ignoreTimeScale;
        return t;
    }

    /// <summary>The end value is added to the start value instead of replacing it.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        if (t.LiveCore is { } c && !c.Started) c.Relative = relative;
        return t;
    }

    /// <summary>The object the tween belongs to: kill-by-target finds it, and it stops when that object is destroyed.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        if (t.LiveCore is { } c) c.Target = target;
        return t;
    }

    /// <summary>When the tween starts playing after its delay; again after a restart (or a looping sequence's next loop).</summary>
    public static T OnStart<T>(this T t, Action? callback) where T : Tween
    {
        if (t.LiveCore is { } c) c.OnStart = callback;
        return t;
    }

    /// <summary>After every step, once the value was written.</summary>
    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween
    {
        if (t.LiveCore is { } c) c.OnUpdate = callback;
        return t;
    }

    /// <summary>The one completion callback; setting it replaces any set before.</summary>
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween
    {
        if (t.LiveCore is { } c) c.OnComplete = callback;
        return t;
    }

    /// <summary>At the end of each loop.</summary>
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween
    {
        if (t.LiveCore is { } c) c.OnStepComplete = callback;
        return t;
    }
}
