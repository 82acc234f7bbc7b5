using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tallyburst.Engine;

namespace Tallyburst.Bench;

/// <summary>
/// One headless frame with 500 running tweens (moves, scales, turns, fades; 150 of them in 50 looping sequences) and four
/// emitters holding 200 live particles between them, plus building the particles' geometry as a draw would.
/// </summary>
[MemoryDiagnoser]
public class EffectsFrameBench
{
    private HeadlessHost m_Host = null!;
    private readonly MeshBuilder m_Mesh = new();
    private readonly List<ParticleSystem> m_Systems = new();

    public int LiveParticles { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        GameRandom.InitState(7);
        Tweens.SetCapacity(500, 50);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // 50 sequences of three tweens, then 350 single tweens: 500 tweens and 50 sequences, the capacity.
        int tweens = 0;
        for (int i = 0; tweens < 500; i++)
        {
            var go = new GameObject("n" + i);
            go.Transform.SetParent(canvas.Transform);
            var g = go.AddComponent<ColorRect>();
            var t = go.Transform;
            if (i < 50)
            {
                Tweens.Sequence()
                    .Append(t.TweenAnchorPosY(60f, 0.4f).SetEase(Ease.OutCubic))
                    .Join(g.TweenColor(Color.Yellow, 0.4f))
                    .AppendInterval(0.2f)
                    .Append(t.TweenAnchorPosY(0f, 0.5f).SetEase(Ease.OutBounce))
                    .SetLoops(-1);
                tweens += 3;
                continue;
            }
            switch (i % 4)
            {
                case 0: t.TweenAnchorPos(new Vector2(200, 100), 1.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenScale(1.5f, 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.TweenLocalRotate(new Vector3(0, 0, 360), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental); break;
                default: g.TweenAlpha(0f, 0.9f).SetLoops(-1, LoopType.Yoyo); break;
            }
            tweens++;
        }
        for (int i = 0; i < 4; i++)
        {
            var fx = new GameObject("fx" + i);
            fx.Transform.SetParent(canvas.Transform);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.RateOverTime = 150f; // more than the cap refills, so each emitter holds exactly 50
            ps.StartLifetime = 0.5f;
            ps.MaxParticles = 50;
            ps.StartSpeed = new FloatRange(80f, 200f);
            ps.StartSize = new FloatRange(8f, 16f);
            ps.Gravity = new Vector2(0, -400);
            ps.ColorOverLifetime = Gradient.FromTo(Color.White, new Color(1, 1, 1, 0));
            ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.3f);
            m_Systems.Add(ps);
        }
        // Warm up: pools, buffers and the meshes reach their working sizes.
        for (int i = 0; i < 240; i++) Frame();
        LiveParticles = 0;
        foreach (var ps in m_Systems) LiveParticles += ps.ParticleCount;
        Console.WriteLine($"// {Tweens.ActiveCount} tweens and sequences alive, {LiveParticles} live particles");
    }

    [Benchmark]
    public int Frame()
    {
        m_Host.Step();
        int vertices = 0;
        foreach (var ps in m_Systems)
        {
            m_Mesh.Clear();
            ps.PopulateMesh(m_Mesh);
            vertices += m_Mesh.VertexCount;
        }
        return vertices;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
