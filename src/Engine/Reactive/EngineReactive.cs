using System.Runtime.CompilerServices;
using R3;

namespace Tallyburst.Engine;

/// <summary>
/// Puts R3 on the engine's clock: every R3 timer, interval, every-frame stream and next-frame call without an
/// explicit provider runs on the main thread in game time. Installed when a host starts (EngineLoop.Reset).
/// </summary>
public static class EngineReactive
{
    /// <summary>Frames of the engine loop (R3's EveryUpdate, NextFrame, TimerFrame...).</summary>
    public static EngineFrameProvider Frames { get; } = new();

    /// <summary>Scaled game time: the R3 default for Timer, Interval, Delay...</summary>
    public static EngineTimeProvider GameTime { get; } = new(ignoreTimeScale: false);

    /// <summary>Unscaled real time, for timers that must run while the game is slowed or paused by the time scale.</summary>
    public static EngineTimeProvider RealTime { get; } = new(ignoreTimeScale: true);

    private static readonly FrameSystem s_system = new();

    // Runs when the engine assembly loads, before any host can start, so no host has to know about R3.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void HookHostStart()
    {
        EngineLoop.Reset += Install;
    }

    /// <summary>Clears every pending timer and frame item and registers the providers with the loop.</summary>
    internal static void Install()
    {
        Frames.Clear();
        GameTime.Clear();
        RealTime.Clear();
        LifeWatch.Clear();
        ObservableSystem.DefaultFrameProvider = Frames;
        ObservableSystem.DefaultTimeProvider = GameTime;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Debug.LogError("Unhandled error in a reactive stream: " + e));
        // Timers before frame items, so a timer's reaction and a NextFrame queued by it keep a stable order.
        EngineLoop.Register(s_system, FramePhase.Update, order: 100);
        EngineLoop.Register(s_system, FramePhase.EndOfFrame, order: 100);
    }

    private sealed class FrameSystem : IFrameSystem
    {
        public void OnFrame(FramePhase phase)
        {
            if (phase == FramePhase.Update)
            {
                GameTime.Tick(Time.Seconds);
                RealTime.Tick(Time.UnscaledSeconds);
                Frames.Run(Time.FrameCount);
            }
            else if (phase == FramePhase.EndOfFrame)
            {
                // After the frame's destroys: end whatever was bound to an object that is gone.
                LifeWatch.Sweep();
            }
        }
    }
}

/// <summary>R3 frame provider over the engine loop. Items registered during a frame first run on the next one.</summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly object m_Gate = new();
    private readonly List<IFrameRunnerWorkItem> m_Items = new();
    private readonly List<(IFrameRunnerWorkItem item, long frame)> m_Added = new();

    public override long GetFrameCount() => Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (m_Gate) m_Added.Add((callback, Time.FrameCount));
    }

    /// <summary>Live work items (tests look at it to see that nothing leaks).</summary>
    public int Count { get { lock (m_Gate) return m_Items.Count + m_Added.Count; } }

    internal void Run(long frame)
    {
        lock (m_Gate)
        {
            int keptAdded = 0;
            for (int i = 0; i < m_Added.Count; i++)
            {
                if (m_Added[i].frame < frame) m_Items.Add(m_Added[i].item);
                else m_Added[keptAdded++] = m_Added[i];
            }
            m_Added.RemoveRange(keptAdded, m_Added.Count - keptAdded);
        }
        int n = m_Items.Count, kept = 0;
        for (int i = 0; i < n; i++)
        {
            var item = m_Items[i];
            bool keep;
            try { keep = item.MoveNext(frame); }
            catch (Exception e) { Debug.LogError("Frame callback failed: " + e); keep = false; }
            if (keep) m_Items[kept++] = item;
        }
        m_Items.RemoveRange(kept, n - kept);
    }

    internal void Clear()
    {
        lock (m_Gate) { m_Items.Clear(); m_Added.Clear(); }
    }
}

/// <summary>
/// A TimeProvider whose clock is the engine's frame time (scaled or real). Timers fire on the main thread during
/// the frame's Update phase, never inside the call that created them: a zero-second timer fires on the next frame.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private readonly bool m_IgnoreTimeScale;
    private readonly object m_Gate = new();
    private readonly List<FrameTimer> m_Timers = new();
    private readonly List<FrameTimer> m_Due = new();

    internal EngineTimeProvider(bool ignoreTimeScale) => m_IgnoreTimeScale = ignoreTimeScale;

    /// <summary>Seconds on this provider's clock.</summary>
    public double Now => m_IgnoreTimeScale ? Time.UnscaledSeconds : Time.Seconds;

    public override DateTimeOffset GetUtcNow() => Clock.UtcNow;

    public override long TimestampFrequency => 1_000_000;

    public override long GetTimestamp() => (long)(Now * 1_000_000d);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new FrameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Pending timers (tests look at it to see that nothing leaks).</summary>
    public int Count { get { lock (m_Gate) return m_Timers.Count; } }

    internal void Clear()
    {
        lock (m_Gate) m_Timers.Clear();
    }

    private void Schedule(FrameTimer t)
    {
        lock (m_Gate) if (!m_Timers.Contains(t)) m_Timers.Add(t);
    }

    private void Unschedule(FrameTimer t)
    {
        lock (m_Gate) m_Timers.Remove(t);
    }

    // A hair of tolerance so that 60 steps of 1/60 s reach exactly one second.
    private const double Epsilon = 1e-6;

    internal void Tick(double now)
    {
        int frame = Time.FrameCount;
        lock (m_Gate)
        {
            for (int i = 0; i < m_Timers.Count; i++)
            {
                var t = m_Timers[i];
                if (t.CreatedFrame < frame && t.DueAt <= now + Epsilon) m_Due.Add(t);
            }
        }
        // Fire in due order (earlier first); ties keep creation order.
        if (m_Due.Count > 1) m_Due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        for (int i = 0; i < m_Due.Count; i++)
        {
            var t = m_Due[i];
            if (!t.IsScheduled) continue; // disposed by an earlier callback this frame
            if (t.Period > 0) t.DueAt += t.Period * Math.Max(1, Math.Floor((now + Epsilon - t.DueAt) / t.Period) + 1);
            else Unschedule(t);
            t.Fire();
        }
        m_Due.Clear();
    }

    private static long s_sequence;

    private sealed class FrameTimer : ITimer
    {
        private readonly EngineTimeProvider m_Owner;
        private readonly TimerCallback m_Callback;
        private readonly object? m_State;

        public FrameTimer(EngineTimeProvider owner, TimerCallback callback, object? state)
        {
            m_Owner = owner;
            m_Callback = callback;
            m_State = state;
        }

        public double DueAt;
        public double Period;
        public int CreatedFrame;
        public long Sequence;
        public bool IsScheduled;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            m_Owner.Unschedule(this);
            IsScheduled = false;
            if (dueTime == Timeout.InfiniteTimeSpan) return true;
            DueAt = m_Owner.Now + Math.Max(0, dueTime.TotalSeconds);
            Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            CreatedFrame = Time.FrameCount;
            Sequence = Interlocked.Increment(ref s_sequence);
            IsScheduled = true;
            m_Owner.Schedule(this);
            return true;
        }

        public void Fire()
        {
            if (Period <= 0) IsScheduled = false;
            try { m_Callback(m_State); }
            catch (Exception e) { Debug.LogError("Timer callback failed: " + e); }
        }

        public void Dispose()
        {
            IsScheduled = false;
            m_Owner.Unschedule(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return default;
        }
    }
}
