/*
 * Checks the tween engine: TweenEaseTests covers ease functions and keyframed curves,
 * TweenTimingTests the running of tweens and sequences, from delays and loops to kills, replay and
 * pool growth. Most tests let a tween write a local variable or a node's property, move time on
 * with Tweens.Update and compare the result with a value worked out by hand; linear easing keeps
 * those sums simple. Others let host.Step advance the tweens by a fixed step. Tweens live in
 * static state, so a test opens a HeadlessHost before creating them, which starts with none
 * running.
 */
using System.Numerics;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

public class TweenEaseTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.86603f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.08770f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.01563f)]
    [InlineData(Ease.OutElastic, 1.01563f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.23438f)]
    [InlineData(Ease.OutBounce, 0.76563f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Every_ease_starts_at_0_ends_at_1_and_has_its_middle(Ease ease, float middle)
    {
        // The ends must be exact to five decimals. A bare power of two would fail for InExpo, as
        // 2^-10 at time 0 is about 0.00098.
        Assert.Equal(0f, EaseMath.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseMath.Evaluate(ease, 1f), 5);
        // In and Out variants mirror each other, so their middles add up to 1, such as 0.25 and
        // 0.75 for Quad. Back and Elastic leave the range 0 to 1, so results must not be clamped.
        Assert.Equal(middle, EaseMath.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void Keyframed_curve_serves_as_ease_with_linear_and_smooth_keys()
    {
        var linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Assert.Equal(0.25f, linear.Evaluate(0.25f), 5);
        var smooth = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 5);
        // Flat tangents at both keys give 3t² - 2t³, which at 0.25 is 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(0.15625f, smooth.Evaluate(0.25f), 5);
        // Overshooting curve keyed over 0..2 seconds: the ease is stretched over the keys.
        var bump = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1.2f, 0f, 0f), new Keyframe(2f, 1f, 0f, 0f));
        using var host = new HeadlessHost();
        float v = 0f;
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(bump);
        Tweens.Update(0.5f, 0.5f);
        // Half of the one-second tween falls on the middle of the two-second keys, where the curve
        // is 1.2, so the value is 10 * 1.2 = 12. The last key, 1, then brings it back to 10.
        Assert.Equal(12f, v, 4);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(10f, v, 4);
    }

    [Fact]
    public void Stepped_keys_hold_until_the_next_key()
    {
        // The infinite tangents on both sides of the segment make it a step: 1 holds right up to
        // the second key, and 5 applies from time 1 itself. Nothing is interpolated, so the
        // comparisons can be exact.
        var c = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f, float.PositiveInfinity, 0f));
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
    }
}

public class TweenTimingTests
{
    private static RectTransform Node(string name = "n") => new GameObject(name).Transform;

    [Fact]
    public void Frame_driven_tween_starts_next_frame_and_lands_exactly()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var t = Node();
        var tw = t.TweenAnchorPos(new Vector2(100, 0), 1f).SetEase(Ease.Linear);
        // Five steps of 0.1 cover half of the second, so the first step after creation already
        // moves the tween.
        host.Step(5);
        Assert.Equal(50f, t.AnchoredPosition.X, 3);
        host.Step(5);
        // Compared without a tolerance: the last step must write the given end, not a value built
        // from summed float steps.
        Assert.Equal(new Vector2(100, 0), t.AnchoredPosition);
        Assert.False(tw.IsActive()); // auto-killed
    }

    [Theory]
    [InlineData(0.3f, 3)]
    [InlineData(0.7f, 7)]
    [InlineData(1.9f, 19)]
    public void A_tween_completes_on_the_frame_its_time_is_reached(float duration, int frames)
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        int completedAt = -1;
        var t = new GameObject("n").Transform;
        t.TweenScale(2f, duration).OnComplete(() => completedAt = Time.FrameCount);
        // 0.1 has no exact float form, so a sum of steps may fall just short of the duration;
        // completion must still not slip by a frame. The two extra steps let a late completion run
        // and show up as a wrong frame number.
        host.Step(frames + 2);
        Assert.Equal(frames, completedAt);
        Assert.Equal(2f, t.LocalScale.X);
    }

    [Fact]
    public void Delay_start_update_and_complete_callbacks_run_in_order()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        float v = 0f;
        // The second OnComplete replaces the first, so "first" never reaches the log. The count
        // check lets only the first update be recorded, after the start entry.
        Tweens.To(() => v, x => v = x, 1f, 1f).SetDelay(0.5f).SetEase(Ease.Linear)
            .OnStart(() => log.Add($"start {v}")).OnUpdate(() => { if (log.Count < 2) log.Add($"update {v}"); })
            .OnComplete(() => log.Add("first")).OnComplete(() => log.Add($"complete {v}"));
        Tweens.Update(0.4f, 0.4f);
        Assert.Empty(log);
        // 0.4 + 0.35 is 0.75, which is 0.25 past the delay. The start callback runs before the
        // value is first written and sees 0; the update callback sees 0.25.
        Tweens.Update(0.35f, 0.35f);
        Tweens.Update(1f, 1f);
        Assert.Equal(new[] { "start 0", "update 0.25", "complete 1" }, log);
    }

    [Fact]
    public void Sequence_places_appends_joins_inserts_intervals_and_callbacks_on_one_timeline()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        float a = 0, b = 0, c = 0;
        // On the timeline a runs from 0 to 1 and b beside it from 0 to 0.5, the callback sits at
        // 1, the interval ends at 1.5 and c runs from there to 2.5. The inserted tween on b fills
        // 2 to 2.5, so it does not lengthen the sequence.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a done")))
            .Join(Tweens.To(() => b, x => b = x, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("b done")))
            .AppendCallback(() => log.Add("cb at 1"))
            .AppendInterval(0.5f)
            .Append(Tweens.To(() => c, x => c = x, 1f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => log.Add("cb at 0.25"))
            .Insert(2f, Tweens.To(() => b, x => b = x, 3f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("seq done"));
        Assert.Equal(2.5f, seq.Duration());

        Tweens.Update(0.25f, 0.25f);
        Assert.Equal(new[] { "cb at 0.25" }, log);
        Assert.Equal(0.25f, a, 4); Assert.Equal(0.5f, b, 4);
        // This update goes from 0.25 to 0.6 and passes the end of b at 0.5, which must still be
        // reported although no update lands on it.
        Tweens.Update(0.35f, 0.35f);
        Assert.Equal(new[] { "cb at 0.25", "b done" }, log);
        Tweens.Update(0.4f, 0.4f);
        // The end of a and the callback both fall at 1, and the tween's completion comes first.
        Assert.Equal(new[] { "cb at 0.25", "b done", "a done", "cb at 1" }, log);
        Tweens.Update(0.75f, 0.75f); // 1.75: c a quarter in
        Assert.Equal(0.25f, c, 4);
        Tweens.Update(0.5f, 0.5f); // 2.25: the inserted tween on b halfway from 1 to 3
        // The inserted tween takes its start value when it begins, not when it is created. Had it
        // kept the 0 that b held at creation, it would stand at 1.5 here.
        Assert.Equal(2f, b, 4);
        Tweens.Update(1f, 1f);
        Assert.Equal(1f, c); Assert.Equal(3f, b);
        Assert.Equal("seq done", log[^1]);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void An_eased_sequence_bends_its_timeline()
    {
        using var host = new HeadlessHost();
        float v = 0;
        Tweens.Sequence().Append(Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        // InQuad turns half of the time into 0.25 of the timeline, and the linear child shows that
        // directly.
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(0.25f, v, 4);
    }

    [Fact]
    public void Nested_sequences_run_inside_their_parent()
    {
        using var host = new HeadlessHost();
        float v = 0;
        var log = new List<string>();
        var inner = Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => log.Add("inner"))
            .Append(Tweens.To(() => v, x => v = x, 2f, 1f).SetEase(Ease.Linear));
        var outer = Tweens.Sequence().AppendInterval(1f).Append(inner).AppendCallback(() => log.Add("outer"));
        // The inner sequence starts at 1, so at 1.6 it is 0.6 in: past its callback at 0.5 and 0.1
        // into the tween from 0 to 2, which gives 0.2. The next update ends at 2.6, beyond the
        // whole length of 2.5.
        Tweens.Update(1.6f, 1.6f);
        Assert.Equal(new[] { "inner" }, log);
        Assert.Equal(0.2f, v, 4);
        Tweens.Update(1f, 1f);
        Assert.Equal(new[] { "inner", "outer" }, log);
        Assert.Equal(2f, v);
        Assert.False(outer.IsActive());
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 5f)]   // third loop, halfway from the start again
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]      // third loop runs forwards again
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]   // second loop runs backwards
    [InlineData(LoopType.Incremental, 2.5f, 25f)] // third loop carries on from 20
    [InlineData(LoopType.Restart, 3f, 10f)]    // finished: end value
    [InlineData(LoopType.Yoyo, 3f, 10f)]       // three loops end forwards
    [InlineData(LoopType.Incremental, 3f, 30f)]
    public void Loops_of_each_type(LoopType type, float at, float expected)
    {
        using var host = new HeadlessHost();
        float v = 0;
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        // One update may jump over whole loops, so the loop has to be worked out from the time
        // passed. At exactly 3 the loops are used up, and the value is the end of the third loop,
        // not the start of a fourth.
        Tweens.Update(at, at);
        Assert.Equal(expected, v, 3);
    }

    [Fact]
    public void Endless_loops_never_complete_and_yoyo_of_two_ends_at_the_start()
    {
        using var host = new HeadlessHost();
        float v = 0, w = 0;
        bool done = false;
        var forever = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => done = true);
        Tweens.To(() => w, x => w = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // 35 updates make 3.5 seconds, halfway through the endless tween's fourth loop, hence 5.
        // The yoyo tween finished after 2 seconds, back at 0.
        for (int i = 0; i < 35; i++) Tweens.Update(0.1f, 0.1f);
        Assert.False(done);
        Assert.True(forever.IsPlaying());
        Assert.Equal(5f, v, 3);
        Assert.Equal(0f, w, 3);
    }

    [Fact]
    public void Looping_sequence_rewinds_its_children_and_repeats_callbacks()
    {
        using var host = new HeadlessHost();
        var g = new GameObject("g").AddComponent<ColorRect>();
        int calls = 0;
        // One loop lasts 0.4 seconds: alpha falls to 0, rises to 1, then the callback runs. The
        // second loop starts at 0.4 and has to rewind both children, or the fade-out would not
        // play again.
        Tweens.Sequence()
            .Append(g.TweenAlpha(0f, 0.2f).SetEase(Ease.Linear))
            .Append(g.TweenAlpha(1f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2);
        Tweens.Update(0.1f, 0.1f);
        Assert.Equal(0.5f, g.Color.A, 4);
        Tweens.Update(0.2f, 0.2f); // 0.3: fading back in
        Assert.Equal(0.5f, g.Color.A, 4);
        Tweens.Update(0.2f, 0.2f); // 0.5: second loop, 0.1 in
        Assert.Equal(1, calls);
        Assert.Equal(0.5f, g.Color.A, 4);
        // Goes far past the end at 0.8, yet the callback of the second loop runs just once and
        // alpha rests at its end value.
        Tweens.Update(1f, 1f);
        Assert.Equal(2, calls);
        Assert.Equal(1f, g.Color.A);
    }

    [Fact]
    public void Kill_with_and_without_complete()
    {
        using var host = new HeadlessHost();
        var t = Node();
        int completes = 0;
        var a = t.TweenScale(2f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        Tweens.Update(0.5f, 0.5f);
        a.Kill();
        Tweens.Update(1f, 1f);
        // A plain kill leaves the scale where it was, halfway from 1 to 2, and does not call
        // OnComplete.
        Assert.Equal(1.5f, t.LocalScale.X, 4);
        Assert.Equal(0, completes);
        Assert.False(a.IsActive());
        a.Kill(true); // a stale handle does nothing
        Assert.Equal(0, completes);

        var b = t.TweenScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        Tweens.Update(0.1f, 0.1f);
        // Killing with complete first jumps to the end value, 3, and calls OnComplete once,
        // although only a tenth of the time has passed.
        b.Kill(complete: true);
        Assert.Equal(3f, t.LocalScale.X);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        using var host = new HeadlessHost();
        var a = Node("a");
        var b = Node("b");
        a.TweenAnchorPosX(10f, 1f); a.TweenScale(2f, 1f);
        var other = b.TweenAnchorPosX(10f, 1f);
        Assert.True(Tweens.IsTweening(a));
        // The return value is the number of tweens stopped. No update has run yet, so the position
        // of a is still 0 afterwards.
        Assert.Equal(2, a.KillTweens());
        Assert.False(Tweens.IsTweening(a));
        Tweens.Update(1f, 1f);
        Assert.Equal(0f, a.AnchoredPosition.X);
        Assert.Equal(10f, b.AnchoredPosition.X);
        Assert.False(other.IsActive());
    }

    [Fact]
    public void A_shortcut_tween_given_another_owner_still_animates_its_node_and_dies_with_the_owner()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        using var log = new Whole.LogWatch();
        var owner = new GameObject("glow");
        var t = owner.Transform;
        // SetTarget replaces the node with the GameObject as owner, so the setter must not rely on
        // the target to find what it animates.
        var spin = t.TweenLocalRotate(new Vector3(0, 0, 90), 1f).SetEase(Ease.Linear).SetTarget(owner);
        host.Step(5);
        Assert.Equal(45f, t.LocalEulerAngles.Z, 2);
        // A setter that throws is logged and its tween killed, so the failure would appear in the
        // log and not as an exception here.
        Assert.Empty(log.AtLeast(LogLevel.Error));
        Assert.Equal(1, Tweens.Kill(owner));
        Assert.False(spin.IsActive());
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween_without_setting_or_completing_while_its_sequence_plays_on()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("doomed");
        var g = go.AddComponent<ColorRect>();
        var keep = new GameObject("kept").AddComponent<ColorRect>();
        int sets = 0;
        var log = new List<string>();
        float v = 0;
        // Three ways to depend on the doomed object: solo is a tween owned by it, fade is a
        // sequence with one child on it and one on a surviving object, and bound is a sequence
        // owned by it as a whole.
        var solo = Tweens.To(() => v, x => { v = x; sets++; }, 1f, 1f).SetTarget(go).OnComplete(() => log.Add("solo"));
        var fade = Tweens.Sequence().Append(g.TweenAlpha(0f, 1f).SetEase(Ease.Linear)).Join(keep.TweenAlpha(0f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("fade"));
        var bound = Tweens.Sequence().AppendInterval(1f).SetTarget(go).OnComplete(() => log.Add("bound"));
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(1, sets);
        EngineObject.DestroyImmediate(go);
        Tweens.Update(0.25f, 0.25f);
        Tweens.Update(2f, 2f);
        Assert.Equal(1, sets);
        Assert.Equal(0.5f, g.Color.A, 4); // no write after the destroy
        Assert.Equal(0f, keep.Color.A);
        // Only fade completes. Losing a child's target drops that child alone, while losing the
        // sequence's own target ends the sequence without its callback.
        Assert.Equal(new[] { "fade" }, log);
        Assert.False(solo.IsActive());
        Assert.False(bound.IsActive());
    }

    [Fact]
    public void Sequence_kept_alive_replays_with_restart_and_plays_on_into_new_appends()
    {
        using var host = new HeadlessHost();
        float v = 0;
        int done = 0;
        var seq = Tweens.Sequence().SetAutoKill(false)
            .Append(Tweens.To(() => v, x => v = x, 4f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => done++);
        Tweens.Update(1.5f, 1.5f);
        // Without auto-kill a finished sequence stays active, which is what allows the Restart and
        // Append below.
        Assert.True(seq.IsActive() && seq.IsComplete());
        Assert.Equal(1, done);

        seq.Restart();
        // Restart writes the start value at once, before any update.
        Assert.Equal(0f, v);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(2f, v, 4);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(2, done);

        // The new tween starts at the old end, 1, and the finished sequence becomes unfinished
        // again. Half a second later it is at 1.5, halfway from 4 to 8, and reaching the new end
        // calls OnComplete a third time.
        seq.Append(Tweens.Float(4f, 8f, 1f, x => v = x).SetEase(Ease.Linear));
        Assert.Equal(2f, seq.Duration());
        Assert.False(seq.IsComplete());
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(1.5f, seq.Elapsed());
        Assert.Equal(6f, v, 4);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(8f, v);
        Assert.Equal(3, done);

        // Runs from 2 back to 1.5, where the value is 6 again. Playing forward by a full second
        // then stops at the end, 2, with 8.
        seq.PlayBackwards();
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(6f, v, 4);
        seq.PlayForward();
        Tweens.Update(1f, 1f);
        Assert.Equal(8f, v);
    }

    [Fact]
    public void Pause_play_and_restart_of_a_tween()
    {
        using var host = new HeadlessHost();
        float v = 0;
        var tw = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        Tweens.Update(0.25f, 0.25f);
        tw.Pause();
        // Time that passes during a pause is not made up later: after Play the tween goes on from
        // 0.25 to 0.5.
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(0.25f, v, 4);
        Assert.False(tw.IsPlaying());
        tw.Play();
        Tweens.Update(0.25f, 0.25f);
        Assert.Equal(0.5f, v, 4);
        tw.Restart();
        Assert.Equal(0f, v);
    }

    [Fact]
    public void Ignore_time_scale_runs_on_real_time()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var scaled = Node("s");
        var real = Node("r");
        scaled.TweenAnchorPosX(10f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time, so with the time scale at 0 five steps
        // of 0.1 still carry it halfway, while the other stays at 0.
        real.TweenAnchorPosX(10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(0f, scaled.AnchoredPosition.X);
        Assert.Equal(5f, real.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Path_runs_through_its_points_and_follows_a_moving_end()
    {
        using var host = new HeadlessHost();
        var t = Node();
        t.Position = Vector3.Zero;
        var end = new Vector3(100, 0, 0);
        var mid = new Vector3(50, 40, 0);
        // Declared before it is assigned because the update callback refers to it. The callback
        // first runs inside Tweens.Update, when the variable is already set.
        Tween? path = null;
        int ticks = 0;
        path = t.TweenPath(new[] { mid, end }, 1f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            // The destination drifts up by one unit each step, as a scrolling board would carry it.
            ticks++;
            path!.ChangeEndValue(new Vector3(100, ticks, 0));
        });
        Tweens.Update(0.5f, 0.5f);
        // Halfway along an almost symmetric curve: near the middle waypoint.
        Assert.InRange(t.Position.X, 45f, 55f);
        Assert.InRange(t.Position.Y, 35f, 45f);
        Tweens.Update(0.25f, 0.25f);
        // The node is placed before the callback runs, so this third update still uses the end
        // with height 2; the 3 set after it comes too late.
        Tweens.Update(0.25f, 0.25f);
        // Each step's new end is used from the next step on, so it lands where the end stood at the last step.
        Assert.Equal(new Vector3(100, 2, 0), t.Position);
        Assert.False(path.IsActive());
    }

    [Fact]
    public void Punch_returns_to_its_start_and_rotation_takes_the_short_way()
    {
        using var host = new HeadlessHost();
        var t = Node();
        t.AnchoredPosition = new Vector2(5, 5);
        t.TweenPunchAnchorPos(new Vector2(15, 0), 0.3f, 15, 1f);
        Tweens.Update(0.03f, 0.03f);
        Assert.NotEqual(5f, t.AnchoredPosition.X);
        // The updates add up to 0.33, past the 0.3 duration, so the punch must have come back to
        // its start without any remainder.
        Tweens.Update(0.3f, 0.3f);
        Assert.Equal(new Vector2(5, 5), t.AnchoredPosition);

        var r = Node("r");
        r.LocalEulerAngles = new Vector3(0, 0, 350);
        r.TweenLocalRotate(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        var spin = Node("spin");
        spin.TweenLocalRotate(new Vector3(0, 0, -360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Tweens.Update(0.5f, 0.5f);
        // From 350 to 10 the short way is 20 degrees forward, so halfway is 360; interpolating the
        // raw numbers would give 180.
        Assert.Equal(360f, r.LocalEulerAngles.Z, 3);
        // FastBeyond360 keeps the full turn. Taken the short way, 0 to -360 would be no turn at
        // all.
        Assert.Equal(-180f, spin.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Pools_are_sized_by_capacity_and_running_tweens_do_not_allocate()
    {
        using var host = new HeadlessHost();
        Tweens.SetCapacity(500, 50);
        var nodes = new RectTransform[500];
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = Node("n" + i);
            nodes[i].TweenAnchorPosX(100f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        // These updates come before the measurement so that the one-time costs of starting tweens
        // are not counted.
        for (int i = 0; i < 10; i++) Tweens.Update(0.016f, 0.016f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Runs from 0.16 to 1.76 seconds, so each tween turns round at 1 second within the
        // measured span, and the change of loop must not allocate either.
        for (int i = 0; i < 100; i++) Tweens.Update(0.016f, 0.016f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(500, Tweens.ActiveCount);
    }

    [Fact]
    public void A_new_host_drops_every_tween()
    {
        float v = 0;
        Tween tw;
        using (new HeadlessHost()) tw = Tweens.To(() => v, x => v = x, 1f, 1f);
        using var host = new HeadlessHost();
        Assert.False(tw.IsActive());
        Assert.Equal(0, Tweens.ActiveCount);
        // A surviving tween would move v during these steps, so the 0 below shows more than a dead
        // handle.
        host.Step(100);
        Assert.Equal(0f, v);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_its_tween_killed_while_others_run_on()
    {
        using var host = new HeadlessHost();
        var logs = new List<string>();
        var old = Debug.Sink;
        Debug.Sink = (_, m) => logs.Add(m);
        try
        {
            float v = 0;
            // The exception has to be caught per tween inside Update. Otherwise it would come out
            // of the first Update call, and the tween created after it would not reach 1.
            var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
            Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
            Tweens.Update(0.5f, 0.5f);
            Tweens.Update(0.5f, 0.5f);
            Assert.False(bad.IsActive());
            Assert.Equal(1f, v);
            Assert.Contains(logs, m => m.Contains("boom"));
        }
        finally { Debug.Sink = old; }
    }

    [Fact]
    public void Going_past_the_capacity_grows_the_pool_with_a_warning()
    {
        using var host = new HeadlessHost();
        // The capacity is static, so the finally block puts 500 and 50 back for the tests that
        // follow.
        Tweens.SetCapacity(2, 1);
        var logs = new List<string>();
        var old = Debug.Sink;
        Debug.Sink = (l, m) => { if (l == LogLevel.Warning) logs.Add(m); };
        try
        {
            float v = 0;
            for (int i = 0; i < 3; i++) Tweens.To(() => v, x => v = x, 1f, 1f);
            Tweens.Sequence(); Tweens.Sequence();
            Assert.Equal(5, Tweens.ActiveCount);
            // The third tween and the second sequence each go past their own limit, giving one
            // warning per pool, and all five still become active.
            Assert.Equal(2, logs.Count);
            Assert.Contains("More than 2 tweens", logs[0]);
            Assert.Contains("More than 1 sequences", logs[1]);
        }
        finally { Debug.Sink = old; Tweens.SetCapacity(500, 50); }
    }
}
