using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>A value drawn uniformly between two bounds each time it is used (equal bounds: a constant).</summary>
public struct FloatRange
{
    public float Min, Max;

    public FloatRange(float value) { Min = value; Max = value; }
    public FloatRange(float min, float max) { Min = min; Max = max; }

    internal readonly float Draw() => Min == Max ? Min : GameRandom.EffectRange(Min, Max);

    public static implicit operator FloatRange(float value) => new(value);
}

/// <summary>A number of particles emitted at a time of the emission cycle, repeated <see cref="Cycles"/> times.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public int Cycles;
    public float Interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.1f)
    {
        Time = time; Count = count; Cycles = Math.Max(1, cycles); Interval = interval;
    }
}

/// <summary>One live particle. Positions and velocities are in the emitter's space (or world space, as the emitter says).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    /// <summary>Degrees.</summary>
    public float Rotation;
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;
    public Color32 StartColor;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}

public enum ParticleSimulationSpace { Local, World }

/// <summary>
/// A particle emitter drawn inside the canvas. It emits at a rate and in bursts over a cycle of
/// <see cref="Duration"/> seconds (looping or once), gives each particle a lifetime, size, colour, speed and spin drawn
/// from ranges, pulls them with gravity, and tints and sizes them over their life. Simulation runs on game time
/// (or real time when asked), and every draw comes from the engine's shared random generator, so a seeded run
/// repeats exactly. Without a sprite a particle is a soft round dot.
/// </summary>
public class ParticleSystem : Graphic
{
    // ---- settings ----
    public float Duration = 1f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    public float StartDelay;
    public FloatRange StartLifetime = 1f;
    public FloatRange StartSpeed = 100f;
    public FloatRange StartSize = 20f;
    public FloatRange StartRotation = 0f;
    public FloatRange AngularVelocity = 0f;
    /// <summary>Each particle's start colour lies between these two.</summary>
    public Color StartColorMin = Color.White, StartColorMax = Color.White;
    /// <summary>Canvas units per second squared, y up.</summary>
    public Vector2 Gravity;
    public int MaxParticles = 100;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    public float SimulationSpeed = 1f;
    public bool UseUnscaledTime;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime = 10f;
    public List<ParticleBurst> Bursts = new();

    /// <summary>Particles are born anywhere within this radius of the pivot.</summary>
    public float ShapeRadius;
    /// <summary>Direction of emission in degrees (0 = right, 90 = up) and the width of the cone around it.</summary>
    public float EmitAngle = 90f, Spread = 360f;

    /// <summary>Multiplies the start colour over each particle's life; null leaves it.</summary>
    public Gradient? ColorOverLifetime;
    /// <summary>Multiplies the start size over each particle's life (time 0..1); null leaves it.</summary>
    public AnimationCurve? SizeOverLifetime;

    public Sprite? Sprite { get => m_Sprite; set { if (m_Sprite != value) { m_Sprite = value; SetVerticesDirty(); } } }
    private Sprite? m_Sprite;

    // ---- state ----
    [NonCopied] private Particle[]? m_Particles;
    [NonCopied] private int[]? m_BurstsDone;
    private int m_Count;
    private bool m_Playing, m_Paused, m_Emitting, m_PlayPending;
    private float m_Time, m_DelayLeft, m_EmitCarry;

    public ParticleSystem() => RaycastTarget = false;

    public int ParticleCount => m_Count;
    public bool IsPlaying => m_Playing && !m_Paused;
    public bool IsPaused => m_Paused;
    public bool IsStopped => !m_Playing;
    public bool IsEmitting => m_Playing && m_Emitting;
    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsRunning => m_Count > 0 || (m_Playing && m_Emitting);
    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => m_Time;

    public override Texture2D? MainTexture => Sprite?.Texture ?? SoftDot.Texture;

    public override bool Raycast(Vector2 worldPoint) => false;

    protected override void OnEnable()
    {
        base.OnEnable();
        // A pooled effect that is shown again starts over, on its first frame (so settings made now count).
        if (PlayOnAwake) { Clear(false); m_Playing = false; m_PlayPending = true; }
    }

    protected override void OnDisable()
    {
        m_Playing = false;
        m_Count = 0;
    }

    protected override void OnCloned(Component source)
    {
        // A copy starts with no particles and settings of its own (a copy's gradient may be changed alone).
        m_Count = 0;
        m_Playing = m_Paused = m_Emitting = m_PlayPending = false;
        ColorOverLifetime = ColorOverLifetime?.Clone();
        SizeOverLifetime = SizeOverLifetime?.Clone();
    }

    protected override void Update()
    {
        if (m_PlayPending) { m_PlayPending = false; if (PlayOnAwake && !m_Playing) Play(false); }
        // Particles emitted by hand live out their lives even when the system is not playing.
        if (m_Paused || (!m_Playing && m_Count == 0)) return;
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * SimulationSpeed;
        Simulate(dt);
    }

    // ---- control ----

    /// <summary>Starts a new cycle (or resumes a paused system); with children, every system below does the same.</summary>
    public void Play(bool withChildren = true)
    {
        m_PlayPending = false;
        if (m_Paused) m_Paused = false;
        else if (!m_Playing || !m_Emitting)
        {
            m_Playing = true;
            m_Emitting = true;
            m_Time = 0f;
            m_EmitCarry = 0f;
            m_DelayLeft = StartDelay;
            ResetBursts();
            SetVerticesDirty();
            PlayRecorder.Report(PlayKind.Particles, Name);
        }
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        m_PlayPending = false;
        m_Emitting = false;
        m_Paused = false;
        if (clear) { m_Count = 0; m_Playing = false; }
        if (m_Count == 0) m_Playing = false;
        SetVerticesDirty();
        if (withChildren) ForChildren(clear ? static p => p.Stop(false, true) : static p => p.Stop(false, false));
    }

    /// <summary>Freezes the simulation (particles stay drawn where they are).</summary>
    public void Pause(bool withChildren = true)
    {
        if (m_Playing) m_Paused = true;
        if (withChildren) ForChildren(static p => p.Pause(false));
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        m_Count = 0;
        SetVerticesDirty();
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    private void ForChildren(Action<ParticleSystem> act)
    {
        if (GameObject == null) return;
        foreach (var p in GameObject.GetComponentsInChildren<ParticleSystem>(true))
            if (!ReferenceEquals(p, this)) act(p);
    }

    private void ResetBursts()
    {
        if (m_BurstsDone == null || m_BurstsDone.Length < Bursts.Count) m_BurstsDone = new int[Math.Max(4, Bursts.Count)];
        Array.Clear(m_BurstsDone);
    }

    // ---- live particles ----

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, m_Count);
        if (n > 0) Array.Copy(m_Particles!, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="buffer"/>.</summary>
    public void SetParticles(Particle[] buffer, int size)
    {
        int n = Math.Clamp(size, 0, Math.Min(buffer.Length, MaxParticles));
        EnsureBuffer();
        Array.Copy(buffer, m_Particles!, n);
        m_Count = n;
        SetVerticesDirty();
    }

    /// <summary>Emits particles now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        for (int i = 0; i < count && m_Count < MaxParticles; i++) Spawn();
        if (count > 0) SetVerticesDirty();
    }

    private void EnsureBuffer()
    {
        int cap = Math.Max(1, MaxParticles);
        if (m_Particles == null || m_Particles.Length < cap)
        {
            var p = new Particle[cap];
            if (m_Particles != null) Array.Copy(m_Particles, p, Math.Min(m_Count, cap));
            m_Particles = p;
        }
        if (m_Count > cap) m_Count = cap;
    }

    // ---- simulation ----

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the frame does this while playing).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsureBuffer();
        var ps = m_Particles!;

        // Age, move and retire particles; survivors keep their order.
        int w = 0;
        var g = new Vector3(Gravity, 0f);
        for (int i = 0; i < m_Count; i++)
        {
            ref var p = ref ps[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 1e-5f) continue; // a hair of life left by rounding is none
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (w != i) ps[w] = p;
            w++;
        }
        m_Count = w;

        if (m_Playing && m_Emitting)
        {
            float step = dt;
            if (m_DelayLeft > 0f)
            {
                float used = MathF.Min(m_DelayLeft, step);
                m_DelayLeft -= used;
                step -= used;
            }
            if (step > 0f) EmitOver(step);
        }

        if (!m_Emitting && m_Count == 0) m_Playing = false;
        SetVerticesDirty();
    }

    private void EmitOver(float step)
    {
        float cycle = MathF.Max(0.0001f, Duration);
        while (step > 0f && m_Emitting)
        {
            float t0 = m_Time;
            float t1 = MathF.Min(cycle, t0 + step);
            // Float rounding can leave a sliver too small to move the clock; drop it.
            if (t1 <= t0 && t0 < cycle) break;
            step = t1 >= cycle ? step - (cycle - t0) : 0f;

            m_EmitCarry += RateOverTime * (t1 - t0);
            // The small margin keeps 10 per second over ten 0.1 s steps at exactly ten, despite rounding.
            int byRate = (int)(m_EmitCarry + 1e-4f);
            m_EmitCarry -= byRate;
            for (int i = 0; i < byRate && m_Count < MaxParticles; i++) Spawn();

            for (int b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                int cycles = Math.Max(1, burst.Cycles);
                if (m_BurstsDone == null || m_BurstsDone.Length < Bursts.Count)
                {
                    var done = new int[Math.Max(4, Bursts.Count)];
                    if (m_BurstsDone != null) Array.Copy(m_BurstsDone, done, m_BurstsDone.Length);
                    m_BurstsDone = done;
                }
                while (m_BurstsDone[b] < cycles)
                {
                    // Each repeat fires once per cycle, as soon as its time has come.
                    float at = burst.Time + m_BurstsDone[b] * burst.Interval;
                    if (at > t1) break;
                    m_BurstsDone[b]++;
                    for (int k = 0; k < burst.Count && m_Count < MaxParticles; k++) Spawn();
                }
            }

            m_Time = t1;
            if (m_Time >= cycle)
            {
                if (Loop) { m_Time = 0f; ResetBursts(); }
                else m_Emitting = false;
            }
        }
    }

    private void Spawn()
    {
        ref var p = ref m_Particles![m_Count++];
        float angle = (EmitAngle + GameRandom.EffectRange(-Spread * 0.5f, Spread * 0.5f)) * MathfExt.Deg2Rad;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        Vector2 pos = Vector2.Zero;
        if (ShapeRadius > 0f)
        {
            float r = ShapeRadius * MathF.Sqrt(GameRandom.EffectValue);
            float a = GameRandom.EffectRange(0f, MathF.PI * 2f);
            pos = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        float speed = StartSpeed.Draw();
        float life = MathF.Max(0.0001f, StartLifetime.Draw());
        float size = StartSize.Draw();
        float tint = GameRandom.EffectValue;
        var vel = dir * speed;
        if (SimulationSpace == ParticleSimulationSpace.World && GameObject != null)
        {
            var m = Transform.LocalToWorld;
            pos = Vector2.Transform(pos, m);
            vel = Vector2.TransformNormal(vel, m);
            size *= Transform.LossyScale.X;
        }
        p.Position = new Vector3(pos, 0f);
        p.Velocity = new Vector3(vel, 0f);
        p.StartLifetime = life;
        p.RemainingLifetime = life;
        p.StartSize = size;
        p.Rotation = StartRotation.Draw();
        p.AngularVelocity = AngularVelocity.Draw();
        p.StartColor = Color.LerpUnclamped(StartColorMin, StartColorMax, tint).ToColor32();
    }

    // ---- drawing ----

    public override void PopulateMesh(MeshBuilder mb)
    {
        if (m_Count == 0 || m_Particles == null) return;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        if (Sprite != null) { uv0 = Sprite.UvMin; uv1 = Sprite.UvMax; }
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        Matrix3x2 toLocal = world ? Transform.WorldToLocal : Matrix3x2.Identity;
        float sizeToLocal = world ? 1f / MathF.Max(0.0001f, Transform.LossyScale.X) : 1f;
        var tint = Color;
        for (int i = 0; i < m_Count; i++)
        {
            ref readonly var p = ref m_Particles[i];
            float age = p.NormalizedAge;
            var c = p.StartColor.ToColor() * tint;
            if (ColorOverLifetime != null) c *= ColorOverLifetime.Evaluate(age);
            float size = p.StartSize * sizeToLocal;
            if (SizeOverLifetime != null) size *= SizeOverLifetime.Evaluate(age);
            if (size <= 0f || c.A <= 0f) continue;
            var center = new Vector2(p.Position.X, p.Position.Y);
            if (world) center = Vector2.Transform(center, toLocal);
            AddQuad(mb, center, size * 0.5f, p.Rotation * MathfExt.Deg2Rad, uv0, uv1, c.ToColor32());
        }
    }

    internal static void AddQuad(MeshBuilder mb, Vector2 center, float half, float radians, Vector2 uv0, Vector2 uv1, Color32 color)
    {
        float cs = MathF.Cos(radians) * half, sn = MathF.Sin(radians) * half;
        var ax = new Vector2(cs, sn);
        var ay = new Vector2(-sn, cs);
        int v = mb.AddVertex(center - ax - ay, new Vector2(uv0.X, uv0.Y), color);
        mb.AddVertex(center - ax + ay, new Vector2(uv0.X, uv1.Y), color);
        mb.AddVertex(center + ax + ay, new Vector2(uv1.X, uv1.Y), color);
        mb.AddVertex(center + ax - ay, new Vector2(uv1.X, uv0.Y), color);
        mb.AddTriangle(v, v + 1, v + 2);
        mb.AddTriangle(v + 2, v + 3, v);
    }

    // ---- sorting ----

    /// <summary>Draws on its own sorting layer: gives the object a canvas of its own (added when missing). A canvas
    /// already on the object is the one set, so an effect that must sort apart from its parent sits on its own child.</summary>
    public string SortingLayerName
    {
        get => GetComponent<Canvas>() is { OverrideSorting: true } c ? c.SortingLayerName : "Default";
        set => EffectSorting.OwnCanvas(this).SortingLayerName = value;
    }

    public int SortingOrder
    {
        get => GetComponent<Canvas>() is { OverrideSorting: true } c ? c.SortingOrder : 0;
        set => EffectSorting.OwnCanvas(this).SortingOrder = value;
    }
}

/// <summary>Plays, stops and clears every particle system under it (the canvas effect wrapper of a pooled effect).</summary>
public class UIParticle : Component
{
    public void Play()
    {
        foreach (var p in GameObject.GetComponentsInChildren<ParticleSystem>(true)) p.Play(false);
    }

    public void Stop(bool clear = false)
    {
        foreach (var p in GameObject.GetComponentsInChildren<ParticleSystem>(true)) p.Stop(false, clear);
    }

    public bool IsPlaying
    {
        get
        {
            foreach (var p in GameObject.GetComponentsInChildren<ParticleSystem>(true)) if (p.IsRunning) return true;
            return false;
        }
    }
}

internal static class EffectSorting
{
    /// <summary>The object's own sorting canvas, added when missing.</summary>
    public static Canvas OwnCanvas(Component c)
    {
        var canvas = c.GetComponent<Canvas>() ?? c.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        return canvas;
    }
}

/// <summary>The soft round dot drawn for particles without a sprite (made once, on first use).</summary>
internal static class SoftDot
{
    private static Texture2D? s_texture;

    public static Texture2D Texture => s_texture ??= Make(32);

    private static Texture2D Make(int size)
    {
        var px = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(1f - d, 0f, 1f);
            a = a * a * (3f - 2f * a);
            int i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)MathF.Round(a * 255f);
        }
        return new Texture2D(size, size, px, "soft-dot");
    }
}
