using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Runtime.CompilerServices;

namespace Tallyburst.Engine;

/// <summary>Anything a routine can wait on: done when <see cref="IsDone"/> turns true (asset loads, downloads...).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>Waits this many game seconds (scaled by the time scale).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A running routine; stop it with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal EngineObject? Owner;
    internal bool HasOwner;
    internal object? Waiting;
    internal double WaitUntilTime;
    internal int ResumeFrame;

    /// <summary>True once the routine ran to its end, was stopped, failed, or its owner was destroyed.</summary>
    public bool IsDone { get; internal set; }

    public void Stop() => RoutineRunner.Stop(this);
}

/// <summary>
/// Runs IEnumerator routines on the main thread, after component Updates. A routine runs to its first yield at once,
/// then resumes on later frames:
/// yield null (or any other value): next frame; <see cref="WaitForSeconds"/>: game seconds;
/// <see cref="WaitForSecondsRealtime"/>: real seconds; <see cref="IAsyncOperation"/>, a Task or any object with a
/// public bool IsDone: until done;
/// <see cref="WaitUntil"/>: until true; another IEnumerator or <see cref="Routine"/>: until that one ends.
/// A routine with an owner ends, without running further, when the owner is destroyed (hiding it does not).
/// </summary>
public static class RoutineRunner
{
    private static readonly List<Routine> s_running = new();
    private static readonly List<Routine> s_started = new();
    private static readonly FrameSystem s_system = new();

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void HookHostStart() => EngineLoop.Reset += static () =>
    {
        s_running.Clear();
        s_started.Clear();
        EngineLoop.Register(s_system, FramePhase.Update, order: 50);
    };

    /// <summary>Routines still running (tests look at it).</summary>
    public static int Count => s_running.Count + s_started.Count;

    /// <summary>Starts a routine; it ends with <paramref name="owner"/> when one is given.</summary>
    public static Routine Start(IEnumerator routine, EngineObject? owner = null)
    {
        var r = new Routine { Owner = owner, HasOwner = owner is not null };
        r.Frames.Push(routine);
        if (r.HasOwner && owner!.IsDestroyed) { r.IsDone = true; return r; }
        Step(r);
        if (!r.IsDone) s_started.Add(r);
        return r;
    }

    /// <summary>Starts a routine owned by this component (it stops when the component or its object is destroyed).</summary>
    public static Routine StartCoroutine(this Component owner, IEnumerator routine) => Start(routine, owner);

    public static void Stop(Routine? r)
    {
        if (r == null || r.IsDone) return;
        r.IsDone = true;
        r.Frames.Clear();
        r.Waiting = null;
    }

    /// <summary>Stops every routine owned by this object or component.</summary>
    public static void StopAll(EngineObject owner)
    {
        foreach (var r in s_running) if (ReferenceEquals(r.Owner, owner)) Stop(r);
        foreach (var r in s_started) if (ReferenceEquals(r.Owner, owner)) Stop(r);
    }

    private sealed class FrameSystem : IFrameSystem
    {
        public void OnFrame(FramePhase phase) => Tick();
    }

    private static void Tick()
    {
        if (s_started.Count > 0) { s_running.AddRange(s_started); s_started.Clear(); }
        int n = s_running.Count, kept = 0;
        for (int i = 0; i < n; i++)
        {
            var r = s_running[i];
            if (!r.IsDone && Ready(r)) Step(r);
            if (!r.IsDone) s_running[kept++] = r;
        }
        s_running.RemoveRange(kept, n - kept);
    }

    private static bool OwnerGone(Routine r) => r.HasOwner && (r.Owner!.IsDestroyed || (r.Owner is Component c && c.GameObject.IsDestroyed));

    private static bool Ready(Routine r)
    {
        if (OwnerGone(r)) { Stop(r); return false; }
        if (Time.FrameCount < r.ResumeFrame) return false;
        switch (r.Waiting)
        {
            case WaitForSeconds: return Time.Seconds + 1e-6 >= r.WaitUntilTime;
            case WaitForSecondsRealtime: return Time.UnscaledSeconds + 1e-6 >= r.WaitUntilTime;
            case IAsyncOperation op: return op.IsDone;
            case Task t: return t.IsCompleted;
            case WaitUntil w: return w.Condition();
            case Routine inner: return inner.IsDone;
            case null: return true;
            default: return IsDoneProbe(r.Waiting.GetType()) is { } probe ? probe(r.Waiting) : true;
        }
    }

    private static readonly Dictionary<Type, Func<object, bool>?> s_isDoneProbes = new();

    /// <summary>Reads a public bool IsDone of any other kind of operation (found once per type).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.OwnTypesKept)]
    private static Func<object, bool>? IsDoneProbe(Type t)
    {
        if (s_isDoneProbes.TryGetValue(t, out var probe)) return probe;
        var prop = t.GetProperty("IsDone", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        probe = prop != null && prop.PropertyType == typeof(bool) && prop.GetMethod != null
            ? o => (bool)prop.GetValue(o)!
            : null;
        s_isDoneProbes[t] = probe;
        return probe;
    }

    private static void Step(Routine r)
    {
        r.Waiting = null;
        while (r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogError("A routine failed: " + e);
                Stop(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!moved) { r.Frames.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { r.Frames.Push(nested); continue; }
            // Every wait resumes on a later frame, even one that is already over.
            r.ResumeFrame = Time.FrameCount + 1;
            r.Waiting = y;
            if (y is WaitForSeconds ws) r.WaitUntilTime = Time.Seconds + ws.Seconds;
            else if (y is WaitForSecondsRealtime wr) r.WaitUntilTime = Time.UnscaledSeconds + wr.Seconds;
            return;
        }
        r.IsDone = true;
    }
}
