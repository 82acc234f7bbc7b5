/*
 * Moves a tween or a sequence to a point in time and writes the resulting values to what it
 * animates. Goto is the way in: it takes a time that includes the delay, captures the start value
 * on the first step past that delay, and splits the rest into a loop index and a time within the
 * loop. RenderAt then either eases that into a value for Apply or, for a sequence, hands each
 * child its own time through the child's Goto. LastLoop and SequenceLocal remember the previous
 * step, which is how loop changes and backward movement are noticed. User callbacks may kill the
 * state at any point, so IsDead is checked again after them.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Tallyburst.Engine;

/// <summary>What a tween writes to.</summary>
internal enum TweenProp : byte
{
    Float, Vector2, Vector3, Color,
    AnchorPos, AnchorPosX, AnchorPosY, SizeDelta,
    Position, PositionX, PositionY, LocalPosition, LocalPositionX, LocalPositionY,
    Scale, ScaleX, ScaleY, LocalEuler,
    GraphicColor, GraphicAlpha, GroupAlpha,
}

/// <summary>How a tween turns progress into a value.</summary>
internal enum TweenShape : byte { Lerp, Path, Punch, Shake }

internal struct SequenceItem
{
    /// <summary>
    /// Start within the sequence's timeline. The child's own delay comes on top, because Goto and
    /// FullDuration both include it.
    /// </summary>
    public float Time;
    public TweenCore? Core;
    public Action? Callback;
    /// <summary>
    /// Used for callback items only: set once the timeline passes Time, even on a silent step, and
    /// cleared when it moves back before Time.
    /// </summary>
    public bool Fired;
}

/// <summary>
/// The pooled state of a tween or sequence. Public code holds a <see cref="Tween"/> handle that names this state and
/// its generation; once the state is recycled the handle goes quiet instead of steering somebody else's tween.
/// Values of every kind are carried in a Vector4 (float in x, vectors in xy/xyz, colours in rgba).
/// </summary>
internal sealed class TweenCore
{
    public int Generation;
    public Tween? Handle;
    public readonly bool IsSequence;

    public bool Killed, Nested, InList;
    public TweenCore? Parent;

    public float Delay, Duration;
    /// <summary>
    /// Negative means endless; zero plays once, like 1.
    /// </summary>
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease;
    public AnimationCurve? Curve;
    public float Overshoot = EaseMath.DefaultOvershoot, Amplitude = 1f, Period;
    public bool AutoKill = true, IgnoreTimeScale, Relative, Paused, Backwards;
    public bool Started, Completed, OnStartFired;
    public float Position;
    public int CreatedFrame;
    public object? Target;
    // What a property tween reads and writes; SetTarget only changes Target (who owns it, what kills it).
    public object? Subject;
    public Action? OnStart, OnUpdate, OnComplete, OnStepComplete;

    // Tweener
    public TweenProp Prop;
    public TweenShape Shape;
    public RotateMode RotateMode;
    /// <summary>
    /// The concrete delegate type must match Prop, as Read and Apply cast to it: Func&lt;float&gt;
    /// and Action&lt;float&gt; for Float, and so on.
    /// </summary>
    public Delegate? Getter, Setter;
    public bool HasExplicitFrom;
    /// <summary>
    /// EndInput is the end as given. To and Change are worked out from it in CaptureStart, so they
    /// mean nothing until the tween has started.
    /// </summary>
    public Vector4 From, To, EndInput, Change;
    public Vector3 Strength;
    public float Vibrato, Elasticity, Randomness;
    public bool FadeOut;
    /// <summary>
    /// Grow-only buffer that survives reuse; only the first ShakeCount entries belong to the
    /// current shake.
    /// </summary>
    public Vector3[] ShakePoints = Array.Empty<Vector3>();
    public int ShakeCount;
    public TweenPath? Path;

    // Sequence
    public readonly List<SequenceItem> Items;
    /// <summary>
    /// SequenceLocal is the timeline position last rendered; RenderChildren compares against it to
    /// choose its direction.
    /// </summary>
    public float LastAppendTime, SequenceLocal;
    public int LastLoop;

    public TweenCore(bool isSequence)
    {
        IsSequence = isSequence;
        // Null for plain tweens, so test IsSequence before touching Items.
        Items = isSequence ? new List<SequenceItem>(8) : null!;
    }

    /// <summary>Killed itself or inside a killed sequence.</summary>
    public bool IsDead => Killed || (Parent != null && Parent.IsDead);

    public TweenCore Root
    {
        get
        {
            var c = this;
            while (c.Parent != null) c = c.Parent;
            return c;
        }
    }

    /// <summary>Delay plus all loops; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(1, Loops);

    /// <summary>
    /// Raising Generation is what silences handles to the previous use. The shake buffer and the
    /// path object are kept to save allocations, and Prop, Shape and CreatedFrame are not reset
    /// here.
    /// </summary>
    public void ResetForReuse()
    {
        Generation++;
        Handle = null;
        Killed = Nested = InList = false;
        Parent = null;
        Delay = Duration = 0f;
        Loops = 1; LoopType = LoopType.Restart;
        Ease = Tweens.DefaultEase; Curve = null;
        Overshoot = EaseMath.DefaultOvershoot; Amplitude = 1f; Period = 0f;
        AutoKill = true; IgnoreTimeScale = Relative = Paused = Backwards = false;
        Started = Completed = OnStartFired = false;
        Position = 0f;
        Target = Subject = null;
        OnStart = OnUpdate = OnComplete = OnStepComplete = null;
        Getter = Setter = null;
        RotateMode = RotateMode.Fast;
        HasExplicitFrom = false;
        From = To = EndInput = Change = default;
        Strength = default; Vibrato = Elasticity = Randomness = 0f; FadeOut = false; ShakeCount = 0;
        Path?.Clear();
        if (IsSequence) Items.Clear();
        LastAppendTime = SequenceLocal = 0f;
        LastLoop = 0;
    }

    /// <summary>
    /// Both are checked because SetTarget can make Target differ from the object being written.
    /// Null or anything that isn't an EngineObject never counts as gone.
    /// </summary>
    private bool TargetGone => (Target is EngineObject eo && eo.IsDestroyed) || (Subject is EngineObject so && so.IsDestroyed);

    /// <summary>
    /// An exception from user code is logged and swallowed, so one bad callback can't stop the rest
    /// of the step or the sequence around it.
    /// </summary>
    private void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Debug.LogError($"Tween callback failed: {e}"); }
    }

    /// <summary>Moves to a time (delay included). Callbacks run only when <paramref name="fire"/> is set.</summary>
    public void Goto(float pos, bool fire)
    {
        if (IsDead) return;
        if (TargetGone)
        {
            // The object it animated is gone: stop quietly. Inside a sequence only this part stops; the sequence
            // plays on, so that whoever waits for it to complete is not left waiting.
            Killed = true;
            Tweens.MarkDirty();
            return;
        }
        Position = pos;
        if (pos < Delay)
        {
            // A silent move back into the delay puts the start value back; a tween that never
            // started has written nothing to undo.
            if (Started && !fire) RenderAt(0, 0f, false);
            Completed = false;
            return;
        }
        if (!Started)
        {
            // The start is read this late so that it includes whatever earlier tweens have written
            // by then. It happens once per use: Rewind leaves Started set, so a replay begins from
            // the same value.
            Started = true;
            CaptureStart();
        }
        // Kept apart from Started because a silent step can start the tween without running
        // OnStart, and Rewind lets OnStart run again without a new capture.
        if (fire && !OnStartFired)
        {
            OnStartFired = true;
            Invoke(OnStart);
            if (IsDead) return;
        }

        // With Delay 0.5, Duration 2 and Loops 3, time 3.5 gives e = 3 and q = 1.5, so loop 1 at
        // local time 1. Time 6.5 gives e = 6, which is done: loop 2 at local time 2.
        float e = pos - Delay;
        bool endless = Loops < 0;
        int loops = endless ? int.MaxValue : Math.Max(1, Loops);
        // Frame steps rarely add up exactly; within a hundred-thousandth of a second of the end counts as the end.
        bool done = !endless && (Duration <= 0f || e >= Duration * loops - 1e-5f);
        int loop;
        float local;
        // The end belongs to the last loop; plain division would give loop 3 of 0..2. Position is
        // snapped to the exact end as well.
        if (done) { loop = loops - 1; local = Duration; Position = Delay + Duration * loops; }
        else if (Duration <= 0f) { loop = 0; local = 0f; }
        else
        {
            float q = e / Duration;
            // Keeps the cast to int in range when an endless tween has a tiny duration or has run
            // very long.
            loop = q >= int.MaxValue ? int.MaxValue - 1 : (int)q;
            local = e - loop * Duration;
        }
        RenderAt(loop, local, fire);
        if (IsDead) return;
        if (fire) Invoke(OnUpdate);
        if (IsDead) return;
        if (done)
        {
            // OnComplete runs once per arrival at the end. Arriving silently also sets Completed,
            // so a later firing step at the end stays quiet; moving back before the end clears it.
            if (!Completed)
            {
                Completed = true;
                if (fire) Invoke(OnComplete);
            }
        }
        else Completed = false;
    }

    private void RenderAt(int loop, float local, bool fire)
    {
        if (IsSequence) { RenderSequence(loop, local, fire); return; }
        // Without a duration the tween shows its end value at once.
        float t = Duration <= 0f ? 1f : local / Duration;
        // Flipped before easing, so the way back retraces the same curve: a quarter into loop 1
        // shows what three quarters into loop 0 did.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        if (loop != LastLoop)
        {
            // Runs once per step however many loops were skipped, and not for the last loop, since
            // the index stops at Loops - 1. Three loops played frame by frame give two calls.
            if (fire && loop > LastLoop) Invoke(OnStepComplete);
            LastLoop = loop;
            if (IsDead) return;
        }
        Apply(ValueAt(loop, Ease01(t)));
    }

    private float Ease01(float t) => Curve != null ? Curve.EvaluateAsEase(t) : EaseMath.Evaluate(Ease, t, Overshoot, Amplitude, Period);

    /// <summary>
    /// k is eased progress and can leave 0..1 with overshooting eases; the default shape then runs
    /// past its ends, while a path holds them.
    /// </summary>
    private Vector4 ValueAt(int loop, float k)
    {
        switch (Shape)
        {
            case TweenShape.Path:
                return new Vector4(Path!.Evaluate(k), 0f);
            case TweenShape.Punch:
            {
                // Vibrato counts half swings per second: 10 over 0.5 seconds makes 5. At k = 0.1
                // the sine peaks and the offset is 0.9 of Strength; at k = 0.3 it points the other
                // way, at 0.7 of Strength times Elasticity.
                float halfSwings = MathF.Max(1f, MathF.Round(Vibrato * MathF.Max(Duration, 0.0001f)));
                float s = MathF.Sin(MathF.PI * halfSwings * k);
                if (s < 0f) s *= Elasticity;
                return From + new Vector4(Strength * (s * (1f - k)), 0f);
            }
            case TweenShape.Shake:
            {
                if (ShakeCount < 2 || k >= 1f) return From;
                // With 6 points, k = 0.5 gives f = 2.5: halfway between points 2 and 3. The Min
                // keeps i + 1 inside the filled part.
                float f = k * (ShakeCount - 1);
                int i = Math.Min((int)f, ShakeCount - 2);
                var p = Vector3.Lerp(ShakePoints[i], ShakePoints[i + 1], f - i);
                return From + new Vector4(p, 0f);
            }
            default:
            {
                var v = From + Change * k;
                // Each finished loop adds the whole change: from 0 by 10, halfway through loop 2,
                // gives 5 + 20 = 25.
                if (LoopType == LoopType.Incremental && loop > 0) v += Change * loop;
                return v;
            }
        }
    }

    // ---- sequences ----

    private void RenderSequence(int loop, float local, bool fire)
    {
        bool yoyo = LoopType == LoopType.Yoyo;
        if (loop != LastLoop)
        {
            // The old loop is played out first, so children reach their ends and late callbacks
            // still run. Unless it is a yoyo, the children are then rewound for the next pass.
            // When stepping to an earlier loop they are silently put at the end instead, so the
            // render below walks them backwards.
            if (loop > LastLoop)
            {
                bool oldBack = yoyo && (LastLoop & 1) == 1;
                RenderChildren(oldBack ? 0f : Duration, fire && !oldBack);
                if (IsDead) return;
                if (fire) Invoke(OnStepComplete);
                if (IsDead) return;
                if (!yoyo) RewindChildren();
            }
            else if (!yoyo) RenderChildren(Duration, false);
            LastLoop = loop;
        }
        bool back = yoyo && (loop & 1) == 1;
        // On a yoyo's way back the timeline is mirrored: Duration 2 at local time 0.5 renders 1.5.
        // Callbacks stay silent in that direction.
        float s = back ? Duration - local : local;
        // Sequences run linearly unless given an ease; an eased timeline stays within its span.
        if ((Ease != Ease.Linear || Curve != null) && Duration > 0f) s = Math.Clamp(Ease01(s / Duration), 0f, 1f) * Duration;
        RenderChildren(s, fire && !back);
    }

    private void RenderChildren(float s, bool fire)
    {
        var items = CollectionsMarshal.AsSpan(Items);
        // Equal times count as forward, so the very first render at 0 still reaches items placed
        // at 0.
        if (s >= SequenceLocal)
        {
            for (int i = 0; i < items.Length; i++)
            {
                ref var it = ref items[i];
                if (it.Core == null)
                {
                    if (!it.Fired && s >= it.Time)
                    {
                        // Set before the call: if the callback grows the list, this ref may point
                        // into the old array and a later write would be lost.
                        it.Fired = true;
                        if (fire) Invoke(it.Callback);
                    }
                }
                else
                {
                    // An item at 1.5 lasting 2 gets 1.5 when s is 3; when s is 4 it gets 2.5,
                    // which is cut to 2 so that it lands on its end.
                    float cl = s - it.Time, full = it.Core.FullDuration;
                    // Not reached yet, or already resting at its end: nothing to write.
                    if (cl < 0f || (it.Core.Completed && cl >= full)) continue;
                    it.Core.Goto(Math.Min(cl, full), fire);
                }
                if (IsDead) return;
                // A callback may have added items; keep the span current.
                items = CollectionsMarshal.AsSpan(Items);
            }
        }
        else
        {
            for (int i = items.Length - 1; i >= 0; i--)
            {
                ref var it = ref items[i];
                if (it.Core == null) { if (it.Fired && s < it.Time) it.Fired = false; continue; }
                if (!it.Core.Started) continue;
                float cl = s - it.Time, full = it.Core.FullDuration;
                // Skips children already resting at their end or their start, which leaves values
                // they no longer drive alone.
                if ((cl >= full && it.Core.Completed) || (cl <= 0f && it.Core.Position <= 0f)) continue;
                it.Core.Goto(Math.Clamp(cl, 0f, full), false);
                if (IsDead) return;
            }
        }
        SequenceLocal = s;
    }

    private void RewindChildren()
    {
        var items = CollectionsMarshal.AsSpan(Items);
        // Last to first, so that where two children drive one value the earlier child's start wins.
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref var it = ref items[i];
            it.Fired = false;
            it.Core?.Rewind();
        }
        SequenceLocal = 0f;
    }

    /// <summary>Back to the start: values return to where they began, callbacks may run again.</summary>
    public void Rewind()
    {
        if (IsSequence) RewindChildren();
        else if (Started && !TargetGone) Apply(ValueAt(0, Ease01(0f)));
        Position = 0f;
        LastLoop = 0;
        Completed = false;
        OnStartFired = false;
    }

    // ---- values ----

    private void CaptureStart()
    {
        // A sequence has no value of its own; its children capture theirs when they are reached.
        if (IsSequence) return;
        switch (Shape)
        {
            case TweenShape.Path:
                Path!.SetStart(ToVector3(Read()));
                break;
            case TweenShape.Punch:
                From = Read();
                break;
            case TweenShape.Shake:
                From = Read();
                BuildShake();
                break;
            default:
                if (!HasExplicitFrom) From = Read();
                To = Relative ? From + EndInput : EndInput;
                if (Prop == TweenProp.LocalEuler && RotateMode == RotateMode.Fast)
                    To = From + new Vector4(Shortest(To.X - From.X), Shortest(To.Y - From.Y), Shortest(To.Z - From.Z), 0f);
                Change = To - From;
                break;
        }
    }

    /// <summary>
    /// Brings an angle difference into -180..180. From 350 to 10 is -340, which becomes 20, so the
    /// tween runs to 370 rather than turning back. The remainder keeps its sign in C#, hence both
    /// branches.
    /// </summary>
    private static float Shortest(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    private void BuildShake()
    {
        // At least two segments, so there is one displaced point between the zero ends. Vibrato 10
        // over 0.5 seconds gives 5 segments and 6 points.
        int segments = Math.Max(2, (int)MathF.Round(Vibrato * Duration));
        int n = segments + 1;
        if (ShakePoints.Length < n) ShakePoints = new Vector3[Math.Max(n, 8)];
        ShakePoints[0] = Vector3.Zero;
        float angle = GameRandom.EffectRange(0f, 360f);
        for (int i = 1; i < segments; i++)
        {
            // Each point lies roughly opposite the last; a Randomness of 90 makes the turn
            // anything from 90 to 270 degrees.
            angle += 180f + GameRandom.EffectRange(-Randomness, Randomness);
            // With 5 segments the inner points fade 0.8, 0.6, 0.4, 0.2. The cast avoids integer
            // division.
            float mag = FadeOut ? 1f - i / (float)segments : 1f;
            float rad = angle * MathfExt.Deg2Rad;
            ShakePoints[i] = new Vector3(Strength.X * MathF.Cos(rad), Strength.Y * MathF.Sin(rad), 0f) * mag;
        }
        ShakePoints[segments] = Vector3.Zero;
        ShakeCount = n;
    }

    /// <summary>Changes where the tween ends, also while it runs (a path's last point moves).</summary>
    public void ChangeEnd(Vector4 end)
    {
        if (Shape == TweenShape.Path) { Path!.SetEnd(ToVector3(end)); return; }
        EndInput = end;
        // From stays as captured, so a running tween jumps onto the new line at its next step.
        // Before the start, storing EndInput is enough, because CaptureStart reads it.
        if (Started && Shape == TweenShape.Lerp)
        {
            To = Relative ? From + end : end;
            Change = To - From;
        }
    }

    private static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Vector4 V(Vector2 v) => new(v.X, v.Y, 0f, 0f);
    private static Vector4 V(Vector3 v) => new(v, 0f);
    private static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Must mirror Apply: a new Prop needs a case in both. Single-axis kinds travel in X, even when
    /// the axis is Y.
    /// </summary>
    private Vector4 Read()
    {
        switch (Prop)
        {
            case TweenProp.Float: return new Vector4(((Func<float>)Getter!)(), 0f, 0f, 0f);
            case TweenProp.Vector2: return V(((Func<Vector2>)Getter!)());
            case TweenProp.Vector3: return V(((Func<Vector3>)Getter!)());
            case TweenProp.Color: return V(((Func<Color>)Getter!)());
            case TweenProp.AnchorPos: return V(Rt.AnchoredPosition);
            case TweenProp.AnchorPosX: return new Vector4(Rt.AnchoredPosition.X, 0f, 0f, 0f);
            case TweenProp.AnchorPosY: return new Vector4(Rt.AnchoredPosition.Y, 0f, 0f, 0f);
            case TweenProp.SizeDelta: return V(Rt.SizeDelta);
            case TweenProp.Position: return V(Rt.Position);
            case TweenProp.PositionX: return new Vector4(Rt.Position2.X, 0f, 0f, 0f);
            case TweenProp.PositionY: return new Vector4(Rt.Position2.Y, 0f, 0f, 0f);
            case TweenProp.LocalPosition: return V(Rt.LocalPosition);
            case TweenProp.LocalPositionX: return new Vector4(Rt.LocalPosition2.X, 0f, 0f, 0f);
            case TweenProp.LocalPositionY: return new Vector4(Rt.LocalPosition2.Y, 0f, 0f, 0f);
            case TweenProp.Scale: return V(Rt.LocalScale);
            case TweenProp.ScaleX: return new Vector4(Rt.LocalScale.X, 0f, 0f, 0f);
            case TweenProp.ScaleY: return new Vector4(Rt.LocalScale.Y, 0f, 0f, 0f);
            case TweenProp.LocalEuler: return V(Rt.LocalEulerAngles);
            case TweenProp.GraphicColor: return V(((Graphic)Subject!).Color);
            case TweenProp.GraphicAlpha: return new Vector4(((Graphic)Subject!).Color.A, 0f, 0f, 0f);
            case TweenProp.GroupAlpha: return new Vector4(((CanvasGroup)Subject!).Alpha, 0f, 0f, 0f);
            default: return default;
        }
    }

    private RectTransform Rt => (RectTransform)Subject!;

    private void Apply(Vector4 v)
    {
        switch (Prop)
        {
            case TweenProp.Float: ((Action<float>)Setter!)(v.X); break;
            case TweenProp.Vector2: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break;
            case TweenProp.Vector3: ((Action<Vector3>)Setter!)(ToVector3(v)); break;
            case TweenProp.Color: ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenProp.AnchorPos: Rt.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProp.AnchorPosX: Rt.AnchoredPosition = new Vector2(v.X, Rt.AnchoredPosition.Y); break;
            // The other axis is read again at each write, so separate X and Y tweens can run on
            // one node without undoing each other.
            case TweenProp.AnchorPosY: Rt.AnchoredPosition = new Vector2(Rt.AnchoredPosition.X, v.X); break;
            case TweenProp.SizeDelta: Rt.SizeDelta = new Vector2(v.X, v.Y); break;
            case TweenProp.Position: Rt.Position = ToVector3(v); break;
            case TweenProp.PositionX: Rt.Position2 = new Vector2(v.X, Rt.Position2.Y); break;
            case TweenProp.PositionY: Rt.Position2 = new Vector2(Rt.Position2.X, v.X); break;
            case TweenProp.LocalPosition: Rt.LocalPosition = ToVector3(v); break;
            case TweenProp.LocalPositionX: Rt.LocalPosition2 = new Vector2(v.X, Rt.LocalPosition2.Y); break;
            case TweenProp.LocalPositionY: Rt.LocalPosition2 = new Vector2(Rt.LocalPosition2.X, v.X); break;
            case TweenProp.Scale: Rt.LocalScale = ToVector3(v); break;
            case TweenProp.ScaleX: { var s = Rt.LocalScale; s.X = v.X; Rt.LocalScale = s; break; }
            case TweenProp.ScaleY: { var s = Rt.LocalScale; s.Y = v.X; Rt.LocalScale = s; break; }
            case TweenProp.LocalEuler: Rt.LocalEulerAngles = ToVector3(v); break;
            case TweenProp.GraphicColor: ((Graphic)Subject!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProp.GraphicAlpha: { var g = (Graphic)Subject!; g.Color = g.Color.WithAlpha(v.X); break; }
            case TweenProp.GroupAlpha: ((CanvasGroup)Subject!).Alpha = v.X; break;
        }
    }
}
