using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tallyburst.Engine;

namespace Tallyburst.Bench;

/// <summary>
/// One frame of a 500-object scene on the headless host: ten panels of fifty coloured cells on a canvas, a fifth of
/// the cells moving every frame, some settling in LateUpdate. After warm-up a frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmark
{
    private HeadlessHost m_Host = null!;
    private readonly UIOrder m_Order = new();
    private Vector2 m_CellCentre;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(new HostOptions { Width = 540, Height = 960 });
        BenchScene.Build(500);
        m_CellCentre = BenchScene.FirstClickableCentre();
        m_Host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    /// <summary>Time, input, hooks, systems and destroys of one frame, no pointer.</summary>
    [Benchmark(Baseline = true)]
    public void Frame() => m_Host.Step();

    /// <summary>Two frames with a tap on a cell: the raycast, the draw-order rebuild and the click delivery.</summary>
    [Benchmark]
    public void TapFrames()
    {
        m_Host.PointerDown(m_CellCentre);
        m_Host.Step();
        m_Host.PointerUp(m_CellCentre);
        m_Host.Step();
    }

    /// <summary>The draw order a renderer builds each frame.</summary>
    [Benchmark]
    public int DrawOrder()
    {
        m_Order.Build(Scene.Current);
        return m_Order.Count;
    }
}

/// <summary>The benchmark's scene: a canvas, panels of cells, movers and a click counter.</summary>
public static class BenchScene
{
    public static int Clicks;

    public static void Build(int objects)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        int made = 1, panelIndex = 0;
        while (made < objects)
        {
            var panel = new GameObject($"Panel{panelIndex}");
            panel.Transform.SetParent(canvas.Transform);
            panel.Transform.StretchToParent();
            panel.AddComponent<CanvasGroup>();
            made++;
            for (int i = 0; i < 49 && made < objects; i++, made++)
            {
                var cell = new GameObject($"Cell{i}");
                cell.Transform.SetParent(panel.Transform);
                var t = cell.Transform;
                t.AnchorMin = t.AnchorMax = t.Pivot = Vector2.Zero;
                t.SizeDelta = new Vector2(100, 100);
                t.AnchoredPosition = new Vector2(i % 9 * 110 + 10, i / 9 * 110 + panelIndex * 15 + 10);
                cell.AddComponent<ColorRect>().Color = new Color(i / 49f, panelIndex / 10f, 0.5f);
                if (i % 5 == 0) cell.AddComponent<Mover>();
                if (i % 7 == 0) cell.AddComponent<Settler>();
                if (i == 3) cell.AddComponent<ClickCounter>();
            }
            panelIndex++;
        }
    }

    public static Vector2 FirstClickableCentre()
    {
        var top = Scene.Current.FindObjectOfType<ClickCounter>()!;
        return top.Transform.TransformPoint(top.Transform.Rect.Center);
    }

    private sealed class Mover : Component
    {
        private float m_Phase;
        protected override void Update()
        {
            m_Phase += Time.DeltaTime;
            var p = Transform.AnchoredPosition;
            Transform.AnchoredPosition = new Vector2(p.X, p.Y + MathF.Sin(m_Phase) * 0.1f);
        }
    }

    private sealed class Settler : Component
    {
        protected override void LateUpdate()
        {
            var s = Transform.LocalScale;
            if (s.X < 1f) Transform.LocalScale = Vector3.One;
        }
    }

    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }
}
