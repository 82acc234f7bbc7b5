using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>
/// The tween runner: creates tweens and sequences from pools, steps them once a frame (after component Updates),
/// and kills them by target. Pools are sized by <see cref="SetCapacity"/>; beyond that they grow with a warning.
/// A tween created during a frame first moves on the next frame.
/// </summary>
public static class Tweens
{
    private sealed class Runner : IFrameSystem
    {
        public void OnFrame(FramePhase phase) => Step(Time.DeltaTime, Time.UnscaledDeltaTime, Time.FrameCount);
    }

    private static readonly Runner s_runner = new();
    private static readonly Stack<TweenCore> s_tweenPool = new();
    private static readonly Stack<TweenCore> s_sequencePool = new();
    private static readonly List<TweenCore> s_active = new(512);
    private static int s_liveTweens, s_liveSequences;
    private static bool s_dirty;

    /// <summary>The ease a new tween gets.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static int TweenCapacity { get; private set; } = 200;
    public static int SequenceCapacity { get; private set; } = 50;

    static Tweens()
    {
        EngineLoop.Reset += OnReset;
        EngineLoop.Register(s_runner, FramePhase.Update);
    }

    /// <summary>Makes sure the runner is registered (start-up calls this with the capacity).</summary>
    public static void Init() => EngineLoop.Register(s_runner, FramePhase.Update);

    /// <summary>Sizes the pools for this many tweens and sequences running at once.</summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        TweenCapacity = Math.Max(1, tweens);
        SequenceCapacity = Math.Max(1, sequences);
        while (s_tweenPool.Count + s_liveTweens < TweenCapacity) s_tweenPool.Push(new TweenCore(false));
        while (s_sequencePool.Count + s_liveSequences < SequenceCapacity) s_sequencePool.Push(new TweenCore(true));
        if (s_active.Capacity < TweenCapacity + SequenceCapacity) s_active.Capacity = TweenCapacity + SequenceCapacity;
    }

    /// <summary>Tweens and sequences alive (nested ones included).</summary>
    public static int ActiveCount => s_liveTweens + s_liveSequences;

    private static void OnReset()
    {
        // Children leave the list first: recycling a sequence resets its children, which must not then pass for top-level ones.
        DropNested();
        for (int i = 0; i < s_active.Count; i++) Recycle(s_active[i]);
        s_active.Clear();
        s_dirty = false;
        DefaultEase = Ease.OutQuad;
        EngineLoop.Register(s_runner, FramePhase.Update);
    }

    internal static void MarkDirty() => s_dirty = true;

    private static TweenCore Take(bool sequence)
    {
        var pool = sequence ? s_sequencePool : s_tweenPool;
        // Never compact the active list while Step walks it (a callback may start tweens); the pool then grows.
        if (pool.Count == 0 && s_dirty && !s_stepping) Sweep();
        var core = pool.Count > 0 ? pool.Pop() : new TweenCore(sequence);
        core.ResetForReuse();
        int live = sequence ? ++s_liveSequences : ++s_liveTweens;
        if (live > (sequence ? SequenceCapacity : TweenCapacity))
        {
            Debug.LogWarning(sequence
                ? $"More than {SequenceCapacity} sequences at once; the capacity grows to {SequenceCapacity * 2}."
                : $"More than {TweenCapacity} tweens at once; the capacity grows to {TweenCapacity * 2}.");
            if (sequence) SequenceCapacity *= 2; else TweenCapacity *= 2;
        }
        core.CreatedFrame = Time.FrameCount;
        core.InList = true;
        s_active.Add(core);
        return core;
    }

    private static void Recycle(TweenCore c)
    {
        if (c.IsSequence)
        {
            foreach (var it in c.Items) if (it.Core != null) Recycle(it.Core);
            s_liveSequences--;
        }
        else s_liveTweens--;
        c.ResetForReuse();
        (c.IsSequence ? s_sequencePool : s_tweenPool).Push(c);
    }

    internal static void KillCore(TweenCore c)
    {
        if (c.Killed) return;
        c.Killed = true;
        s_dirty = true;
    }

    private static void Sweep()
    {
        s_dirty = false;
        // A sequence killed in the frame its children joined it: they are still listed after it, and recycling it
        // resets them, so they must be out of the list before it goes.
        DropNested();
        int w = 0;
        for (int i = 0; i < s_active.Count; i++)
        {
            var c = s_active[i];
            if (c.Killed) { c.InList = false; Recycle(c); continue; }
            s_active[w++] = c;
        }
        s_active.RemoveRange(w, s_active.Count - w);
    }

    private static void DropNested()
    {
        int w = 0;
        for (int i = 0; i < s_active.Count; i++)
        {
            var c = s_active[i];
            if (c.Nested) { c.InList = false; continue; }
            s_active[w++] = c;
        }
        s_active.RemoveRange(w, s_active.Count - w);
    }

    /// <summary>Steps every running tween by explicit deltas (tests and tools; the frame does this itself).</summary>
    public static void Update(float deltaTime, float unscaledDeltaTime) => Step(deltaTime, unscaledDeltaTime, -1);

    private static bool s_stepping;

    private static void Step(float dt, float udt, int frame)
    {
        s_stepping = true;
        try { StepAll(dt, udt, frame); }
        finally { s_stepping = false; }
    }

    private static void StepAll(float dt, float udt, int frame)
    {
        int n = s_active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = s_active[i];
            if (c.Killed || c.Nested || c.Paused) continue;
            if (frame >= 0 && c.CreatedFrame == frame) continue;
            float d = c.IgnoreTimeScale ? udt : dt;
            try
            {
                if (c.Backwards)
                {
                    if (c.Position <= 0f) continue;
                    float p = MathF.Max(0f, c.Position - d);
                    c.Goto(p, false);
                    if (p <= 0f) c.Paused = true;
                    continue;
                }
                if (c.Completed) continue;
                float next = c.Position + d;
                if (float.IsInfinity(next) || next > 1e7f) next = c.Position;
                c.Goto(next, true);
                if (c.Completed && c.AutoKill) KillCore(c);
            }
            catch (Exception e)
            {
                Debug.LogError($"Tween on {c.Target ?? "(no target)"} failed and was killed: {e}");
                KillCore(c);
            }
        }
        s_stepping = false;
        if (s_dirty) Sweep();
    }

    // ---- creating ----

    private static Tween NewTweener(TweenProp prop, TweenShape shape, object? target, float duration)
    {
        var c = Take(false);
        c.Prop = prop;
        c.Shape = shape;
        c.Target = c.Subject = target;
        c.Duration = MathF.Max(0f, duration);
        return new Tween(c);
    }

    internal static Tween To(TweenProp prop, object target, Vector4 end, float duration)
    {
        var t = NewTweener(prop, TweenShape.Lerp, target, duration);
        t.Core!.EndInput = end;
        return t;
    }

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = NewTweener(TweenProp.Float, TweenShape.Lerp, null, duration);
        var c = t.Core!;
        c.Getter = getter; c.Setter = setter; c.EndInput = new Vector4(endValue, 0f, 0f, 0f);
        return t;
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var t = NewTweener(TweenProp.Vector2, TweenShape.Lerp, null, duration);
        var c = t.Core!;
        c.Getter = getter; c.Setter = setter; c.EndInput = new Vector4(endValue.X, endValue.Y, 0f, 0f);
        return t;
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var t = NewTweener(TweenProp.Vector3, TweenShape.Lerp, null, duration);
        var c = t.Core!;
        c.Getter = getter; c.Setter = setter; c.EndInput = new Vector4(endValue, 0f);
        return t;
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var t = NewTweener(TweenProp.Color, TweenShape.Lerp, null, duration);
        var c = t.Core!;
        c.Getter = getter; c.Setter = setter; c.EndInput = new Vector4(endValue.R, endValue.G, endValue.B, endValue.A);
        return t;
    }

    /// <summary>A number going from one value to another, handed to <paramref name="onValue"/> at every step.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        var t = NewTweener(TweenProp.Float, TweenShape.Lerp, null, duration);
        var c = t.Core!;
        c.Setter = onValue; c.HasExplicitFrom = true;
        c.From = new Vector4(from, 0f, 0f, 0f);
        c.EndInput = new Vector4(to, 0f, 0f, 0f);
        return t;
    }

    internal static Tween Path(TweenProp prop, RectTransform target, ReadOnlySpan<Vector3> waypoints, float duration, PathType type, int resolution)
    {
        var t = NewTweener(prop, TweenShape.Path, target, duration);
        var c = t.Core!;
        c.Path ??= new TweenPath();
        c.Path.Type = type;
        c.Path.Resolution = Math.Max(1, resolution);
        c.Path.SetWaypoints(waypoints);
        return t;
    }

    internal static Tween Punch(TweenProp prop, object target, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var t = NewTweener(prop, TweenShape.Punch, target, duration);
        var c = t.Core!;
        c.Strength = punch; c.Vibrato = Math.Max(1, vibrato); c.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        c.Ease = Ease.OutQuad;
        return t;
    }

    internal static Tween Shake(TweenProp prop, object target, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        var t = NewTweener(prop, TweenShape.Shake, target, duration);
        var c = t.Core!;
        c.Strength = strength; c.Vibrato = Math.Max(1, vibrato); c.Randomness = Math.Clamp(randomness, 0f, 180f);
        c.FadeOut = fadeOut; c.Ease = Ease.Linear;
        return t;
    }

    /// <summary>An empty sequence (linear timeline; children keep their own eases).</summary>
    public static Sequence Sequence()
    {
        var c = Take(true);
        c.Ease = Ease.Linear;
        return new Sequence(c);
    }

    // ---- killing ----

    /// <summary>Kills every tween (not nested in a sequence) whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int killed = 0;
        for (int i = 0; i < s_active.Count; i++)
        {
            var c = s_active[i];
            if (c.Killed || c.Nested || !ReferenceEquals(c.Target, target)) continue;
            c.Handle?.Kill(complete);
            killed++;
        }
        return killed;
    }

    public static int KillAll(bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < s_active.Count; i++)
        {
            var c = s_active[i];
            if (c.Killed || c.Nested) continue;
            c.Handle?.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Is a tween (not nested in a sequence) running on this target?</summary>
    public static bool IsTweening(object target)
    {
        for (int i = 0; i < s_active.Count; i++)
        {
            var c = s_active[i];
            if (!c.Killed && !c.Nested && ReferenceEquals(c.Target, target) && !c.Completed && !c.Paused) return true;
        }
        return false;
    }

    public static int Pause(object target) => ForTarget(target, static c => c.Paused = true);

    public static int Play(object target) => ForTarget(target, static c => c.Paused = false);

    private static int ForTarget(object target, Action<TweenCore> act)
    {
        int n = 0;
        for (int i = 0; i < s_active.Count; i++)
        {
            var c = s_active[i];
            if (c.Killed || c.Nested || !ReferenceEquals(c.Target, target)) continue;
            act(c);
            n++;
        }
        return n;
    }
}
