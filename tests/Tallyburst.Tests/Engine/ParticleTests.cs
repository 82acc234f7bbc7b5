/*
 * Tests particle emitters and trails: how many particles live at a given frame, how they move and
 * age, and which vertices they draw. Most tests take a bare emitter from a helper, set what they
 * need, and advance it either through the host's frames or directly with Simulate. State is read
 * back through counts, copied particle arrays and a mesh builder. The last test runs effects,
 * tweens, a figure and an animator together and requires that warmed-up frames allocate nothing.
 */
using System.Numerics;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

public class ParticleTests
{
    /// <summary>
    /// Rate and looping are switched off, so an emitter gives out just the bursts, rate or
    /// hand-made particles that the test adds. The canvas is returned for tests that put more nodes
    /// beside it.
    /// </summary>
    private static (GameObject canvas, ParticleSystem ps) Emitter()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("fx");
        go.Transform.SetParent(canvas.Transform);
        var ps = go.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.Loop = false;
        return (canvas, ps);
    }

    [Fact]
    public void Burst_and_rate_emit_exact_counts_and_particles_die_at_their_lifetime()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var (_, ps) = Emitter();
        ps.Duration = 1f;
        ps.StartLifetime = 0.5f;
        // 10 a second at 0.1 s a frame is exactly one particle per frame, on top of the burst of
        // 5.
        ps.RateOverTime = 10f;
        ps.Bursts.Add(new ParticleBurst(0f, 5));
        host.Step(); // first frame: starts and emits the burst and one by rate
        Assert.Equal(6, ps.ParticleCount);
        host.Step(4); // 0.4 s: four more by rate
        Assert.Equal(10, ps.ParticleCount);
        host.Step(1); // the first six have lived their half second and go; one more is born
        // Ten were alive; minus the six from the first frame, plus one, makes 5.
        Assert.Equal(5, ps.ParticleCount);
        host.Step(4); // the cycle ended at 1 s and does not loop
        Assert.False(ps.IsEmitting);
        host.Step(10);
        Assert.Equal(0, ps.ParticleCount);
        // Stopped is checked after the last particle has died, not at the end of emission.
        Assert.True(ps.IsStopped);
    }

    /// <summary>
    /// Runs the same seed twice, each time in a fresh host, and compares every surviving particle
    /// by value. Speed, size, colour and lifetime are all ranges, so a draw made in a different
    /// order would show.
    /// </summary>
    [Fact]
    public void Seeded_runs_repeat_exactly()
    {
        Particle[] Run()
        {
            using var host = new HeadlessHost();
            GameRandom.InitState(42);
            var (_, ps) = Emitter();
            ps.StartLifetime = new FloatRange(0.5f, 2f);
            ps.StartSpeed = new FloatRange(50f, 200f);
            ps.StartSize = new FloatRange(5f, 15f);
            ps.StartColorMin = Color.Red; ps.StartColorMax = Color.Blue;
            ps.Gravity = new Vector2(0, -300);
            ps.Bursts.Add(new ParticleBurst(0f, 30));
            host.Step(40);
            var buf = new Particle[100];
            return buf.AsSpan(0, ps.GetParticles(buf)).ToArray();
        }
        var a = Run();
        var b = Run();
        Assert.NotEmpty(a);
        // Fewer than 30 survivors means the comparison also covers the removal of dead particles.
        Assert.True(a.Length < 30); // some died
        Assert.Equal(a, b);
    }

    /// <summary>
    /// Takes the first number that seed 42 gives, seeds again, lets 30 particles be born and draws
    /// once more. The same number must come, so emitting may not use up any draw of the game's
    /// generator.
    /// </summary>
    [Fact]
    public void Particles_draw_from_the_effects_stream_and_leave_the_games_draws_alone()
    {
        GameRandom.InitState(42);
        int expected = GameRandom.Range(0, int.MaxValue);
        using var host = new HeadlessHost();
        // Seeded after the host is made, so that nothing the host does at its start can shift the
        // sequence.
        GameRandom.InitState(42);
        var (_, ps) = Emitter();
        ps.Bursts.Add(new ParticleBurst(0f, 30));
        host.Step(5);
        Assert.True(ps.ParticleCount > 0);
        Assert.Equal(expected, GameRandom.Range(0, int.MaxValue));
    }

    [Fact]
    public void Gravity_moves_particles_and_pause_freezes_them()
    {
        using var host = new HeadlessHost();
        var (_, ps) = Emitter();
        ps.StartSpeed = 0f;
        ps.StartLifetime = 10f;
        ps.Gravity = new Vector2(0, -100);
        ps.Play();
        ps.Emit(1);
        ps.Simulate(1f);
        var buf = new Particle[1];
        ps.GetParticles(buf);
        // One step of 1 s sets the velocity to -100 and then moves by it. Moving first would leave
        // the particle at 0, and the exact formula would give -50.
        Assert.Equal(-100f, buf[0].Position.Y, 3); // velocity first, then position (semi-implicit)
        ps.Pause();
        host.Step(30);
        ps.GetParticles(buf);
        Assert.Equal(-100f, buf[0].Position.Y, 3);
        Assert.True(ps.IsPaused);
        ps.Play();
        Assert.True(ps.IsPlaying);
    }

    /// <summary>
    /// GetParticles copies into the caller's array, so a change takes effect only when it is
    /// written back.
    /// </summary>
    [Fact]
    public void Live_particles_can_be_read_and_written_back_and_stop_clear_empties()
    {
        using var host = new HeadlessHost();
        var (_, ps) = Emitter();
        ps.StartLifetime = 5f;
        ps.Emit(3);
        var buf = new Particle[10];
        int n = ps.GetParticles(buf);
        Assert.Equal(3, n);
        for (int i = 0; i < n; i++) buf[i].StartColor = new Color32(10, 20, 30, 0);
        // The count is the new number of live particles: of the three read, the first two stay and
        // the third is dropped.
        ps.SetParticles(buf, 2);
        Assert.Equal(2, ps.ParticleCount);
        var back = new Particle[10];
        ps.GetParticles(back);
        Assert.Equal(new Color32(10, 20, 30, 0), back[1].StartColor);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);

        // Emitted by hand while stopped, they still age and go.
        ps.StartLifetime = 0.2f;
        ps.Emit(2);
        host.Step(20);
        Assert.Equal(0, ps.ParticleCount);
    }

    /// <summary>
    /// Both particles are at half their 1 s life, so alpha 1 to 0 gives 127.5, rounded to 128, and
    /// the size factor from 1 to 2 gives 1.5.
    /// </summary>
    [Fact]
    public void Mesh_is_one_quad_per_visible_particle_tinted_over_life()
    {
        using var host = new HeadlessHost();
        var (_, ps) = Emitter();
        ps.StartLifetime = 1f;
        ps.StartSpeed = 0f;
        ps.StartSize = 10f;
        ps.ColorOverLifetime = Gradient.FromTo(Color.White, new Color(1, 1, 1, 0));
        ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 2);
        ps.Play();
        ps.Emit(2);
        ps.Simulate(0.5f);
        var mb = new MeshBuilder();
        ps.PopulateMesh(mb);
        Assert.Equal(8, mb.VertexCount);
        Assert.Equal(12, mb.IndexCount);
        var v = mb.Vertices;
        Assert.Equal(128, v[0].Color.A); // half way to transparent
        // Vertices 0 and 2 are opposite corners, so their distance in x is the width of the quad.
        Assert.Equal(15f, v[2].Position.X - v[0].Position.X, 3); // size 10 x 1.5
        Assert.Same(ps.MainTexture, ps.MainTexture); // the soft dot is made once
        Assert.Equal(32, ps.MainTexture!.Width);
    }

    [Fact]
    public void Play_with_children_and_sorting_through_its_own_canvas()
    {
        using var host = new HeadlessHost();
        var (_, ps) = Emitter();
        // Both emitters must have this off before the first frame, or they would be playing
        // already and Play would prove nothing about the child.
        ps.PlayOnAwake = false;
        var child = new GameObject("child");
        child.Transform.SetParent(ps.Transform);
        var cps = child.AddComponent<ParticleSystem>();
        cps.PlayOnAwake = false;
        host.Step();
        Assert.True(ps.IsStopped && cps.IsStopped);
        ps.Play(withChildren: true);
        Assert.True(cps.IsPlaying);
        ps.SortingLayerName = "Max";
        ps.SortingOrder = 799;
        // The test adds no canvas to this object; setting the sorting layer or order does, and
        // that canvas overrides the sorting of its parent.
        var canvas = ps.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(("Max", 799), (ps.SortingLayerName, ps.SortingOrder));
    }

    /// <summary>
    /// Disabling must remove the particles and enabling must restart the cycle. Leftovers would
    /// make 8 at the end, and a cycle that did not restart would make 0.
    /// </summary>
    [Fact]
    public void Shown_again_a_pooled_effect_starts_over()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var (_, ps) = Emitter();
        ps.StartLifetime = 5f;
        ps.Bursts.Add(new ParticleBurst(0f, 4));
        host.Step(3);
        Assert.Equal(4, ps.ParticleCount);
        ps.Enabled = false;
        Assert.Equal(0, ps.ParticleCount);
        ps.Enabled = true;
        host.Step();
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Trail_follows_the_node_and_drops_old_points()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var trail = MovingTrail();
        trail.LifeTime = 0.35f;
        host.Step(5);
        // At one point per 0.1 s frame, a life of 0.35 s keeps three or four points, and the range
        // leaves room for the head.
        Assert.InRange(trail.PositionCount, 3, 5);
        var mb = new MeshBuilder();
        trail.PopulateMesh(mb);
        // Each point of the trail gives two vertices, one on either side of the line.
        Assert.Equal(trail.PositionCount * 2, mb.VertexCount);
        // The move ends at 1 s and these frames run to 1.5 s, longer than the 0.35 s life of the
        // last moving point.
        host.Step(10); // stopped moving: points age out, only the head stays
        Assert.Equal(1, trail.PositionCount);
    }

    /// <summary>A trail on a node that moves 100 units right over a second.</summary>
    private static TrailRenderer MovingTrail()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("coin");
        go.Transform.SetParent(canvas.Transform);
        var trail = go.AddComponent<TrailRenderer>();
        go.Transform.TweenMoveX(100f, 1f).SetEase(Ease.Linear);
        return trail;
    }

    [Fact]
    public void A_trail_with_an_atlas_sprite_draws_that_sprite_and_nothing_else_of_the_atlas()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var trail = MovingTrail();
        // the sprite is the right half of the top quarter of a 64 x 64 atlas
        trail.Sprite = new Sprite("streak", new Texture2D(64, 64), new Rect(32, 48, 32, 16));
        host.Step(5);
        var mb = new MeshBuilder();
        trail.PopulateMesh(mb);
        // Makes sure there are at least two points; with no vertices the loop would pass without
        // checking anything.
        Assert.True(mb.VertexCount >= 4);
        foreach (var v in mb.Vertices)
        {
            Assert.InRange(v.UV.X, 0.5f, 1f);
            Assert.InRange(v.UV.Y, 0.75f, 1f);
        }
    }

    [Fact]
    public void A_frame_with_running_tweens_particles_trails_figures_and_animators_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var (canvas, ps) = Emitter();
        ps.Loop = true;
        ps.RateOverTime = 200f;
        ps.StartLifetime = 0.5f;
        // 200 a second for 0.5 s would keep 100 alive, so the cap of 80 is reached and emission
        // runs against it during the measurement.
        ps.MaxParticles = 80;
        ps.ColorOverLifetime = Gradient.FromTo(Color.White, Color.Clear);
        var trailGo = new GameObject("trail");
        trailGo.Transform.SetParent(canvas.Transform);
        var trail = trailGo.AddComponent<TrailRenderer>();
        // Endless loops here and below, so no tween ends while the bytes are counted.
        trailGo.Transform.TweenAnchorPos(new Vector2(300, 200), 0.7f).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < 50; i++)
        {
            var n = new GameObject("n" + i);
            n.Transform.SetParent(canvas.Transform);
            Tweens.Sequence().Append(n.Transform.TweenScale(2f, 0.3f)).AppendInterval(0.1f)
                .Append(n.AddComponent<ColorRect>().TweenAlpha(0f, 0.3f)).SetLoops(-1, LoopType.Yoyo);
        }
        var figGo = new GameObject("figure");
        figGo.Transform.SetParent(canvas.Transform);
        var fig = figGo.AddComponent<FigureGraphic>();
        fig.Data = FigureData.Parse(System.Text.Encoding.UTF8.GetBytes("""
            { "parts": [ { "name": "a", "sprite": "s" }, { "name": "b", "parent": "a", "sprite": "s" } ],
              "animations": [ { "name": "idle", "duration": 0.5, "parts": { "b": { "x": [[0, 0], [0.5, 10]], "sprite": [[0, "s"], [0.25, "s"]] } } } ] }
            """), "f.figure.json");
        var atlas = new SpriteAtlas("a");
        atlas.Add(new Sprite("s", new Texture2D(8, 8), new Rect(0, 0, 8, 8)));
        fig.Atlas = atlas;
        fig.AnimationState.SetAnimation(0, "idle", true);
        var anim = figGo.AddComponent<Animator>();
        anim.Controller = AnimatorController.Parse(System.Text.Encoding.UTF8.GetBytes("""
            { "default": "spin", "states": [ { "name": "spin", "duration": 1, "loop": true,
              "curves": [ { "path": "", "property": "rotation", "keys": [[0, 0], [1, 360]] } ] } ] }
            """), "a.animator.json");
        var mb = new MeshBuilder();
        // The meshes are filled by hand so that mesh building is surely part of each measured
        // frame. One builder is cleared and reused, which keeps its grown buffers.
        void Frame()
        {
            host.Step();
            mb.Clear(); ps.PopulateMesh(mb);
            mb.Clear(); trail.PopulateMesh(mb);
            mb.Clear(); fig.PopulateMesh(mb);
        }
        // Warms up buffers and compiled code; the count of 80 then confirms that the emitter is at
        // its cap before the measuring starts.
        for (int i = 0; i < 120; i++) Frame();
        Assert.Equal(80, ps.ParticleCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Frame();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
