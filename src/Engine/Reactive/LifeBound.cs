using R3;

namespace Tallyburst.Engine;

/// <summary>Watches objects for their destruction and runs a callback once when one is gone (not when hidden).</summary>
internal static class LifeWatch
{
    private sealed class Entry
    {
        public EngineObject Owner = null!;
        public Action? OnGone;
    }

    private static readonly List<Entry> s_entries = new();

    public static IDisposable Watch(EngineObject owner, Action onGone)
    {
        var e = new Entry { Owner = owner, OnGone = onGone };
        s_entries.Add(e);
        return Disposable.Create(e, static x => x.OnGone = null);
    }

    public static int Count => s_entries.Count;

    public static void Clear() => s_entries.Clear();

    /// <summary>Runs after the frame's destroys.</summary>
    public static void Sweep()
    {
        int kept = 0, n = s_entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = s_entries[i];
            if (e.OnGone == null) continue;
            if (e.Owner.IsDestroyed)
            {
                var a = e.OnGone;
                e.OnGone = null;
                try { a(); } catch (Exception ex) { Debug.LogError("Ending a life-bound stream failed: " + ex); }
                continue;
            }
            s_entries[kept++] = e;
        }
        // Callbacks may have added entries past n; keep those too.
        for (int i = n; i < s_entries.Count; i++) s_entries[kept++] = s_entries[i];
        s_entries.RemoveRange(kept, s_entries.Count - kept);
    }
}

/// <summary>Reactive helpers bound to the engine's objects and clock.</summary>
public static class EngineObservable
{
    /// <summary>
    /// The source, ended when <paramref name="owner"/> is destroyed: values after the destruction are dropped and the
    /// subscription is disposed by the end of that frame. Hiding the object does not end it.
    /// </summary>
    public static Observable<T> TakeUntilDestroy<T>(this Observable<T> source, EngineObject owner)
    {
        return Observable.Create<T, (Observable<T> src, EngineObject owner)>((source, owner), static (observer, st) =>
        {
            if (st.owner.IsDestroyed)
            {
                observer.OnCompleted();
                return Disposable.Empty;
            }
            var sub = new SingleAssignmentDisposable();
            IDisposable? watch = null;
            void End()
            {
                watch?.Dispose();
                sub.Dispose();
                observer.OnCompleted();
            }
            watch = LifeWatch.Watch(st.owner, End);
            sub.Disposable = st.src.Subscribe(
                v => { if (st.owner.IsDestroyed) End(); else observer.OnNext(v); },
                observer.OnErrorResume,
                r => { watch.Dispose(); observer.OnCompleted(r); });
            return Disposable.Combine(sub, watch);
        });
    }

    /// <summary>Disposes the subscription when <paramref name="owner"/> is destroyed; returns it for chaining.</summary>
    public static T AddTo<T>(this T disposable, EngineObject owner) where T : IDisposable
    {
        if (owner.IsDestroyed) { disposable.Dispose(); return disposable; }
#pragma warning disable CA2000 // the watch is kept by the owner's life registry and ends with the owner
        LifeWatch.Watch(owner, disposable.Dispose);
#pragma warning restore CA2000
        return disposable;
    }

    private static TimeProvider Provider(bool ignoreTimeScale) =>
        ignoreTimeScale ? EngineReactive.RealTime : EngineReactive.GameTime;

    /// <summary>One value after <paramref name="seconds"/> of game time (real time when asked), unless the owner is destroyed first.</summary>
    public static Observable<Unit> Timer(float seconds, EngineObject owner, bool ignoreTimeScale = false) =>
        Observable.Timer(TimeSpan.FromSeconds(Math.Max(0f, seconds)), Provider(ignoreTimeScale)).TakeUntilDestroy(owner);

    /// <summary>A value every <paramref name="seconds"/> (the first after one period) for as long as the owner lives.</summary>
    public static Observable<Unit> Interval(float seconds, EngineObject owner, bool ignoreTimeScale = false) =>
        Observable.Interval(TimeSpan.FromSeconds(Math.Max(1e-3f, seconds)), Provider(ignoreTimeScale)).TakeUntilDestroy(owner);

    /// <summary>A value on every frame, from the next one, for as long as the owner lives.</summary>
    public static Observable<Unit> EveryFrame(EngineObject owner) =>
        Observable.EveryUpdate(EngineReactive.Frames).TakeUntilDestroy(owner);

    /// <summary>Hands values pushed on any thread to the main thread, on the next frame.</summary>
    public static Observable<T> ObserveOnMainThread<T>(this Observable<T> source) => source.ObserveOn(EngineReactive.Frames);

    /// <summary>One value on the next frame.</summary>
    public static Observable<Unit> NextFrame() => Observable.NextFrame(EngineReactive.Frames);

    /// <summary>
    /// A completion callback as a stream: on subscribe, <paramref name="setOnComplete"/> installs the callback (it
    /// pushes the target once and ends the stream); disposing early calls <paramref name="cancel"/>. For tweens,
    /// whose complete slot is one replaceable callback.
    /// </summary>
    public static Observable<T> FromCompletion<T>(T target, Action<T, Action?> setOnComplete, Action<T>? cancel = null)
    {
        return Observable.Create<T, (T target, Action<T, Action?> set, Action<T>? cancel)>((target, setOnComplete, cancel), static (observer, st) =>
        {
            bool done = false;
            st.set(st.target, () =>
            {
                if (done) return;
                done = true;
                observer.OnNext(st.target);
                observer.OnCompleted();
            });
            return Disposable.Create(() => { if (!done) { done = true; st.cancel?.Invoke(st.target); } });
        });
    }
}

/// <summary>
/// An integer that gives its current value to each new subscriber and then only its changes (setting the same
/// value again notifies nobody).
/// </summary>
public sealed class ObservableInt : ReactiveProperty<int>
{
    public ObservableInt(int value = 0) : base(value) { }

    public static implicit operator int(ObservableInt v) => v.Value;

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
