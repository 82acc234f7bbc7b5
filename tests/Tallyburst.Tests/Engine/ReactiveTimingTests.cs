/*
 * Pins down the frame on which R3 streams fire when the engine supplies their clock and frame
 * source. Each test creates a HeadlessHost, subscribes, then advances time only through Step,
 * where 60 frames make one second, so results are exact frame numbers. The default time and frame
 * providers are shared static state that a new host resets. Several tests end by checking that a
 * provider's Count is 0, which shows that no timer or subscription was left behind.
 */
using R3;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

public class ReactiveTimingTests
{
    /// <summary>
    /// Stepping to one frame short of the target and then once more catches a timer that is early
    /// as well as one that is late: for 0.5 seconds, nothing at frame 29 and the value at frame 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0f, 1)] // a zero timer still waits for the next frame
    public void Default_timer_fires_on_the_frame_its_game_time_is_reached(float seconds, int expectedFrame)
    {
        using var host = new HeadlessHost();
        int firedAt = -1;
        Observable.Timer(TimeSpan.FromSeconds(seconds)).Subscribe(_ => firedAt = Time.FrameCount);
        Assert.Equal(-1, firedAt);
        host.Step(expectedFrame - 1);
        Assert.Equal(-1, firedAt);
        host.Step();
        Assert.Equal(expectedFrame, firedAt);
    }

    [Fact]
    public void Timers_follow_the_time_scale_unless_they_use_real_time()
    {
        using var host = new HeadlessHost();
        // At half speed each frame adds 1/120 of a game second, so one game second takes 120
        // frames while one real second still takes 60.
        Time.TimeScale = 0.5f;
        int game = -1, real = -1;
        Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => game = Time.FrameCount);
        Observable.Timer(TimeSpan.FromSeconds(1), EngineReactive.RealTime).Subscribe(_ => real = Time.FrameCount);
        host.Step(120);
        Assert.Equal(60, real);
        Assert.Equal(120, game);
    }

    [Fact]
    public void Interval_ticks_once_per_period_and_stops_when_disposed()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();
        var sub = Observable.Interval(TimeSpan.FromSeconds(0.25)).Subscribe(_ => frames.Add(Time.FrameCount));
        host.Step(60);
        // A quarter of a second is 15 frames, and the first tick comes after one full period, not
        // on subscribing.
        Assert.Equal(new[] { 15, 30, 45, 60 }, frames);
        sub.Dispose();
        host.Step(60);
        Assert.Equal(4, frames.Count);
        // Disposing must also take the timer out of the provider, not merely silence it.
        Assert.Equal(0, EngineReactive.GameTime.Count);
    }

    [Fact]
    public void Every_update_and_next_frame_run_on_later_frames()
    {
        using var host = new HeadlessHost();
        host.Step(3);
        var every = new List<long>();
        int next = -1;
        // Subscribing between frames 3 and 4 pushes nothing at once; both streams first run on
        // frame 4, and only EveryUpdate goes on.
        var sub = Observable.EveryUpdate().Subscribe(_ => every.Add(Time.FrameCount));
        Observable.NextFrame().Subscribe(_ => next = Time.FrameCount);
        Assert.Empty(every);
        host.Step(3);
        Assert.Equal(4, next);
        Assert.Equal(new long[] { 4, 5, 6 }, every);
        sub.Dispose();
        host.Step();
        Assert.Equal(3, every.Count);
    }

    /// <summary>
    /// Creates its three streams from inside a frame, once only, and logs the frame each was made
    /// on beside the frame it fired on.
    /// </summary>
    private sealed class SubscribesInUpdate : Component
    {
        public readonly List<string> Log = new();
        private bool m_Done;

        protected override void Update()
        {
            if (m_Done) return;
            m_Done = true;
            int made = Time.FrameCount;
            Observable.EveryUpdate().Take(2).Subscribe(_ => Log.Add($"every {made}->{Time.FrameCount}"));
            Observable.NextFrame().Subscribe(_ => Log.Add($"next {made}->{Time.FrameCount}"));
            Observable.Timer(TimeSpan.Zero).Subscribe(_ => Log.Add($"timer {made}->{Time.FrameCount}"));
        }
    }

    [Fact]
    public void Streams_made_in_a_component_update_start_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var c = new GameObject("c").AddComponent<SubscribesInUpdate>();
        host.Step(4);
        // Frame 2 also shows the order within a frame: the timer runs before the frame streams
        // although it was subscribed last, and those two keep their order of subscription. Take(2)
        // ends the EveryUpdate stream on frame 3.
        Assert.Equal(new[] { "timer 1->2", "every 1->2", "next 1->2", "every 1->3" }, c.Log);
    }

    [Fact]
    public void A_new_host_drops_timers_of_the_last_one()
    {
        int fired = 0;
        using (var first = new HeadlessHost())
        {
            Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => fired++);
        }
        // The timer was due at frame 60 of the first host, so 120 frames here would expose it if
        // it had carried over.
        using var second = new HeadlessHost();
        second.Step(120);
        Assert.Equal(0, fired);
        Assert.Same(EngineReactive.GameTime, ObservableSystem.DefaultTimeProvider);
        Assert.Same(EngineReactive.Frames, ObservableSystem.DefaultFrameProvider);
    }

    [Fact]
    public void Life_bound_timer_survives_hiding_and_ends_with_the_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("owner");
        var ticks = new List<int>();
        bool completed = false;
        // The second argument ties the interval to the object's life, not to its active state, so
        // it ticks at 30 and 60 while hidden.
        EngineObservable.Interval(0.5f, go).Subscribe(_ => ticks.Add(Time.FrameCount), _ => completed = true);
        go.SetActive(false);
        host.Step(60);
        Assert.Equal(new[] { 30, 60 }, ticks);

        EngineObject.Destroy(go);
        host.Step(); // destroyed at the end of frame 61
        // These frames run to 121, past the ticks due at 90 and 120. Destroying the owner
        // completes the stream, so subscribers are told that it ended.
        host.Step(60);
        Assert.Equal(new[] { 30, 60 }, ticks);
        Assert.True(completed);
        Assert.Equal(0, EngineReactive.GameTime.Count);
    }

    [Fact]
    public void Life_bound_timer_on_an_object_destroyed_in_the_same_frame_never_fires()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("owner");
        int fired = 0;
        EngineObservable.Timer(0.5f, go).Subscribe(_ => fired++);
        // Stops one frame before the timer is due at frame 30, so the destroy comes at the last
        // possible moment; the ten frames after it pass the due time.
        host.Step(29);
        EngineObject.DestroyImmediate(go);
        host.Step(10);
        Assert.Equal(0, fired);
        Assert.Equal(0, EngineReactive.GameTime.Count);
    }

    [Fact]
    public void AddTo_disposes_with_the_owner()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("owner");
        int n = 0;
        Observable.EveryUpdate().Subscribe(_ => n++).AddTo(go);
        host.Step(5);
        Assert.Equal(5, n);
        // Destroy takes effect at the end of the next frame, so the subscription runs once more,
        // on frame 6, and is then removed.
        EngineObject.Destroy(go);
        host.Step(5);
        Assert.Equal(6, n); // the frame of the destroy still ran
        Assert.Equal(0, EngineReactive.Frames.Count);
    }

    [Fact]
    public void Values_from_another_thread_arrive_on_the_main_thread_next_frame()
    {
        using var host = new HeadlessHost();
        var subject = new Subject<int>();
        var got = new List<(int value, int thread, int frame)>();
        subject.ObserveOnMainThread().Subscribe(v => got.Add((v, Environment.CurrentManagedThreadId, Time.FrameCount)));
        var t = new Thread(() => subject.OnNext(5));
        t.Start();
        // Join guarantees the value has been pushed before the list is checked, so an empty list
        // means it is waiting for the next frame, not that the thread was slow.
        t.Join();
        Assert.Empty(got);
        host.Step();
        Assert.Equal(new[] { (5, Environment.CurrentManagedThreadId, 1) }, got);
    }

    [Fact]
    public void Observable_int_gives_the_current_value_then_only_changes()
    {
        using var host = new HeadlessHost();
        var coins = new ObservableInt(5);
        var seen = new List<int>();
        // Subscribing delivers 5 at once; setting 5 again or 7 twice adds nothing, which leaves 5,
        // 7, 3. A later subscriber gets only the current 3.
        coins.Subscribe(seen.Add);
        coins.Value = 5;
        coins.Value = 7;
        coins.Value = 7;
        coins.Value = 3;
        Assert.Equal(new[] { 5, 7, 3 }, seen);
        var late = new List<int>();
        coins.Subscribe(late.Add);
        Assert.Equal(new[] { 3 }, late);
    }

    /// <summary>
    /// Has a single callback slot, as a tween does, and a flag that records whether the cancel
    /// action ran.
    /// </summary>
    private sealed class FakeTween
    {
        public Action? OnComplete;
        public bool Killed;
    }

    [Fact]
    public void Completion_stream_replaces_the_callback_pushes_once_and_cancels_when_disposed_early()
    {
        using var host = new HeadlessHost();
        // This callback throws, so the test would fail at the first OnComplete call if
        // FromCompletion kept or chained it instead of replacing it.
        var t = new FakeTween { OnComplete = () => throw new InvalidOperationException("replaced") };
        var got = new List<FakeTween>();
        bool ended = false;
        EngineObservable.FromCompletion(t, static (x, a) => x.OnComplete = a, static x => x.Killed = true)
            .Subscribe(got.Add, _ => ended = true);
        t.OnComplete!();
        // The stream has already completed, so a second call must push nothing.
        t.OnComplete!();
        Assert.Single(got);
        Assert.True(ended);
        // The cancel action belongs to early disposal only; a tween that finished by itself is not
        // killed.
        Assert.False(t.Killed);

        var t2 = new FakeTween();
        var sub = EngineObservable.FromCompletion(t2, static (x, a) => x.OnComplete = a, static x => x.Killed = true).Subscribe(_ => { });
        // Disposed before OnComplete was ever called, so the cancel action runs and sets Killed.
        sub.Dispose();
        Assert.True(t2.Killed);
    }
}
