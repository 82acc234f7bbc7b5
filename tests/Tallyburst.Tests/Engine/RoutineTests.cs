/*
 * Checks on which frame a routine resumes after each kind of wait, and when it stops. Routines are
 * started through RoutineRunner or a component's StartCoroutine, run at once up to their first
 * yield, and then move on only when the HeadlessHost is stepped. Most of them log the frame number
 * as they go, so the assertions compare exact frames.
 */
using System.Collections;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

public class RoutineTests
{
    /// <summary>
    /// Completes only when a test sets IsDone, which puts the end of the wait on a chosen frame.
    /// </summary>
    private sealed class Op : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }

    private sealed class Owner : Component { }

    /// <summary>
    /// Goes through the waits in turn: one frame, game time, real time, an operation and a nested
    /// routine. Each entry carries the frame on which the routine resumed.
    /// </summary>
    private static IEnumerator Script(List<string> log, Op op)
    {
        log.Add("start@" + Time.FrameCount);
        yield return null;
        log.Add("next@" + Time.FrameCount);
        yield return new WaitForSeconds(0.5f);
        log.Add("game@" + Time.FrameCount);
        yield return new WaitForSecondsRealtime(0.5f);
        log.Add("real@" + Time.FrameCount);
        yield return op;
        log.Add("op@" + Time.FrameCount);
        yield return Inner(log);
        log.Add("end@" + Time.FrameCount);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner@" + Time.FrameCount);
        yield return null;
        log.Add("inner-end@" + Time.FrameCount);
    }

    [Fact]
    public void Waits_resume_on_exact_frames()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0.5f;
        var log = new List<string>();
        var op = new Op();
        var r = RoutineRunner.Start(Script(log, op));
        Assert.Equal(new[] { "start@0" }, log);
        host.Step(1);                 // frame 1: next
        host.Step(60);                // 0.5 game seconds at half speed = 60 frames: frame 61
        Assert.Equal("game@61", log[^1]);
        // Real-time waits ignore the time scale, so half a second is 30 frames here, not 60.
        host.Step(30);                // 0.5 real seconds: frame 91
        Assert.Equal("real@91", log[^1]);
        host.Step(5);
        // Set between frames 96 and 97, so the routine sees it on frame 97.
        op.IsDone = true;
        host.Step(1);                 // frame 97
        host.Step(1);
        // The nested routine costs no extra frame: it starts on frame 97, where the operation
        // ended, and its caller goes on in frame 98, where it ends.
        Assert.Equal(new[] { "start@0", "next@1", "game@61", "real@91", "op@97", "inner@97", "inner-end@98", "end@98" }, log);
        Assert.True(r.IsDone);
        Assert.Equal(0, RoutineRunner.Count);
    }

    [Fact]
    public void An_operation_already_done_still_resumes_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        RoutineRunner.Start(Wait(new Op { IsDone = true }, log));
        // Start ran the routine up to its yield; a finished operation still does not let it
        // continue within the same call.
        Assert.Empty(log);
        host.Step();
        Assert.Equal(new[] { "done@1" }, log);

        static IEnumerator Wait(Op op, List<string> log)
        {
            yield return op;
            log.Add("done@" + Time.FrameCount);
        }
    }

    /// <summary>
    /// Implements no engine interface, so the runner has to recognise it by its IsDone property
    /// alone.
    /// </summary>
    private sealed class LoadHandle
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void Any_object_with_IsDone_can_be_waited_on()
    {
        using var host = new HeadlessHost();
        var handle = new LoadHandle();
        int doneAt = -1;
        RoutineRunner.Start(Wait());
        host.Step(4);
        handle.IsDone = true;
        host.Step(2);
        // Four frames pass while waiting, so the fifth is the first to see IsDone set.
        Assert.Equal(5, doneAt);

        IEnumerator Wait()
        {
            yield return handle;
            doneAt = Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_ends_with_its_owner_but_not_when_hidden()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("o");
        var owner = go.AddComponent<Owner>();
        int ticks = 0;
        var r = owner.StartCoroutine(Forever());
        go.SetActive(false);
        host.Step(3);
        // One tick comes from StartCoroutine itself and three from the steps, although the object
        // is inactive.
        Assert.Equal(4, ticks);
        EngineObject.Destroy(go);
        host.Step(3);
        Assert.Equal(5, ticks); // the frame of the destroy
        Assert.True(r.IsDone);

        IEnumerator Forever()
        {
            while (true) { ticks++; yield return null; }
        }
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        // The sink is static, so it is put back in finally to keep later tests from writing to
        // this list.
        var old = Debug.Sink;
        Debug.Sink = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        try
        {
            var r = RoutineRunner.Start(Fails());
            // The routine throws on frame 1, inside Step, which must not pass the exception on.
            // The second frame shows that the stopped routine is not run and logged again.
            host.Step(2);
            Assert.True(r.IsDone);
            Assert.Single(errors);
        }
        finally { Debug.Sink = old; }

        static IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}
