/*
 * Guards the frame loop against garbage by comparing the thread's allocated bytes before and after
 * many frames. A canvas of 5 panels with 40 cells is warmed up first, so that buffers grow and
 * code is compiled before the counting starts. Two spans of 300 frames are then measured, one with
 * taps and one that rebuilds the draw order each frame. The results are asserted after both spans,
 * so the assertions' own allocations are not counted.
 */
using System.Numerics;
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.Engine.EngineTestScene;

namespace Tallyburst.Tests.Engine;

/// <summary>The frame is a hot path: once warmed up, frames (taps included) allocate nothing.</summary>
public class FrameAllocationTests
{
    /// <summary>
    /// Moves and scales its node every frame so that the measured frames have changing transforms
    /// to process.
    /// </summary>
    private sealed class Mover : Component
    {
        protected override void Update() => Transform.AnchoredPosition += new Vector2(0f, 0.01f);
        protected override void LateUpdate() => Transform.LocalScale = Vector3.One;
    }

    private sealed class Counter : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
    {
        public int Count;
        public void OnPointerClick(PointerEventData e) => Count++;
        public void OnPointerDown(PointerEventData e) { }
        public void OnPointerUp(PointerEventData e) { }
    }

    [Fact]
    public void Warm_frames_with_taps_allocate_nothing()
    {
        using var host = new HeadlessHost(FullHd);
        var canvas = RootCanvas("Canvas");
        for (int p = 0; p < 5; p++)
        {
            var panel = Box(canvas, $"Panel{p}", 0, p * 300, 1080, 300);
            panel.GameObject.AddComponent<CanvasGroup>();
            for (int i = 0; i < 40; i++)
            {
                var cell = Box(panel.GameObject, $"Cell{i}", i % 10 * 100, i / 10 * 70, 90, 60);
                if (i % 4 == 0) cell.GameObject.AddComponent<Mover>();
            }
        }
        var counter = Scene.Current.FindByPath("Canvas/Panel2/Cell13")!.AddComponent<Counter>();
        Assert.True(AutomationTargets.TryNodeCentre("Canvas/Panel2/Cell13", out var point, out _));

        // One tap takes ten frames: down at 0, a 2-unit move at 1 that must still count as a
        // click, and up at 2.
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                if (f % 10 == 0) host.PointerDown(point);
                if (f % 10 == 1) host.PointerMove(point + new Vector2(2, 2));
                if (f % 10 == 2) host.PointerUp(point);
                host.Step();
            }
        }
        var order = new UIOrder();
        Frames(50);
        // Built once before measuring, so the order's own storage has already grown.
        order.Build(Scene.Current);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long withTaps = GC.GetAllocatedBytesForCurrentThread() - before;
        // The draw order walked afresh every frame (as after any change to the hierarchy).
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 300; f++) { host.Step(); UIOrder.MarkChanged(); order.Build(Scene.Current); }
        long withDrawOrder = GC.GetAllocatedBytesForCurrentThread() - before;

        // 50 warm-up frames and 300 measured ones hold 5 + 30 = 35 taps, which proves that the
        // clicks really arrived.
        Assert.Equal(35, counter.Count);
        Assert.Equal((0L, 0L), (withTaps, withDrawOrder));
    }
}
