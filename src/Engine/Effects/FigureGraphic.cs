using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>One animation playing (or queued) on a track of a figure.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, FigureClip clip, bool loop) { TrackIndex = track; Animation = clip; Loop = loop; }

    public int TrackIndex { get; }
    public FigureClip Animation { get; }
    public string AnimationName => Animation.Name;
    public bool Loop { get; set; }
    /// <summary>Seconds after the previous entry's play (or, on an empty track, after it was added) before this starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>Seconds this entry has played (its own time scale applied), across loops.</summary>
    public float TrackTime { get; internal set; }
    /// <summary>Speed of this entry on top of the state's time scale.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Played through at least once.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    /// <summary>Where in the animation the pose is taken from.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            return Loop ? TrackTime % d : MathF.Min(TrackTime, d);
        }
    }

    internal TrackEntry? Next;
    internal bool Started;
    internal float WaitLeft;
    /// <summary>For a queued entry: the previous entry's track time at which this one takes over.</summary>
    internal float StartAfter;
    internal float EventCursor = -1f;
    internal bool IncludeStart, CompleteRaised;
}

/// <summary>
/// Plays a figure's animations by name on numbered tracks (the game uses track 0): set one now, queue one after the
/// current with a delay, clear. Raises <see cref="Start"/> when an entry begins, <see cref="Complete"/> at the end
/// of each play (every loop of a looping one) and <see cref="Event"/> for the animation's named events, all during
/// the figure's frame update, in time order. An animation set or queued from a handler begins on the next update.
/// </summary>
public sealed class AnimationState
{
    private readonly FigureGraphic m_Owner;
    private TrackEntry?[] m_Tracks = new TrackEntry?[1];

    internal AnimationState(FigureGraphic owner) => m_Owner = owner;

    public float TimeScale { get; set; } = 1f;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, string>? Event;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < m_Tracks.Length ? m_Tracks[track] : null;

    private FigureClip? Find(string name)
    {
        var clip = m_Owner.LoadData()?.FindAnimation(name);
        if (clip == null) Debug.LogError($"Figure '{m_Owner.Name}' has no animation '{name}'");
        return clip;
    }

    private void EnsureTrack(int track)
    {
        if (track >= m_Tracks.Length) Array.Resize(ref m_Tracks, track + 1);
    }

    /// <summary>Plays an animation on a track at once, replacing what plays and is queued there.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        if (track < 0 || Find(name) is not { } clip) return null;
        EnsureTrack(track);
        var e = new TrackEntry(track, clip, loop);
        m_Tracks[track] = e;
        return e;
    }

    /// <summary>Queues an animation after the last one on the track, <paramref name="delay"/> seconds after that one's
    /// current play ends; on an empty track it starts after the delay.</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        if (track < 0 || Find(name) is not { } clip) return null;
        EnsureTrack(track);
        var e = new TrackEntry(track, clip, loop) { Delay = MathF.Max(0f, delay) };
        var last = m_Tracks[track];
        if (last == null)
        {
            e.WaitLeft = e.Delay;
            m_Tracks[track] = e;
            return e;
        }
        while (last.Next != null) last = last.Next;
        float d = last.Animation.Duration;
        float playEnd = d;
        if (last == m_Tracks[track] && last.Started)
            playEnd = last.Loop ? d * (MathF.Floor(last.TrackTime / d) + 1f) : MathF.Max(d, last.TrackTime);
        e.StartAfter = playEnd + e.Delay;
        last.Next = e;
        return e;
    }

    public void ClearTrack(int track)
    {
        if (track >= 0 && track < m_Tracks.Length) m_Tracks[track] = null;
    }

    public void ClearTracks() => Array.Clear(m_Tracks);

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds and raises the events that fall in it.</summary>
    public void Update(float deltaTime)
    {
        float dt = MathF.Max(0f, deltaTime * TimeScale);
        for (int t = 0; t < m_Tracks.Length; t++) UpdateTrack(t, dt);
    }

    private void UpdateTrack(int track, float left)
    {
        for (int guard = 0; guard < 16; guard++)
        {
            var e = m_Tracks[track];
            if (e == null) return;
            if (!e.Started)
            {
                if (e.WaitLeft > 0f)
                {
                    float use = MathF.Min(e.WaitLeft, left);
                    e.WaitLeft -= use;
                    left -= use;
                    // Steps of a tenth add up to a hair under three tenths; a hair is no wait.
                    if (e.WaitLeft > 1e-5f) return;
                }
                e.Started = true;
                PlayRecorder.Report(PlayKind.Animation, e.AnimationName, m_Owner.Name);
                Raise(Start, e);
                // An animation set from a handler begins on the next update.
                if (m_Tracks[track] != e) return;
            }
            float prev = e.TrackTime, now = prev + left * e.TimeScale;
            var next = e.Next;
            float end = next != null ? MathF.Min(now, next.StartAfter) : now;
            FireEvents(e, end);
            if (m_Tracks[track] != e) return;
            e.TrackTime = MathF.Max(prev, end);
            if (next == null || now < next.StartAfter) return;
            // Hand the rest of the step to the queued entry.
            left = e.TimeScale > 0f ? (now - next.StartAfter) / e.TimeScale : 0f;
            m_Tracks[track] = next;
        }
    }

    // The cursor is the track time up to which events have been raised; "include start" also takes events at the
    // very start of the current play (the first play, and each loop after a completion).
    private void FireEvents(TrackEntry e, float end)
    {
        float d = e.Animation.Duration;
        var events = e.Animation.Events;
        float c = MathF.Max(0f, e.EventCursor);
        bool includeStart = e.EventCursor < 0f || e.IncludeStart;
        if (end < c || (end == c && !includeStart)) return;
        for (int guard = 0; guard < 64; guard++)
        {
            float cs = e.Loop ? MathF.Floor(c / d) * d : 0f;
            if (e.Loop && c - cs >= d) cs += d;
            float ce = cs + d;
            float to = e.Loop ? MathF.Min(end, ce) : end;
            float lo = c - cs, hi = MathF.Min(to, ce) - cs;
            for (int i = 0; i < events.Count; i++)
            {
                float at = events[i].Time;
                if ((at > lo || (includeStart && at >= lo)) && at <= hi)
                {
                    var handler = Event;
                    if (handler != null)
                    {
                        try { handler(e, events[i].Name); } catch (Exception ex) { Debug.LogException(ex); }
                    }
                    if (m_Tracks[e.TrackIndex] != e) return;
                }
            }
            includeStart = false;
            bool completes = c < ce && to >= ce && !(e.Loop == false && e.CompleteRaised);
            if (completes)
            {
                e.CompleteRaised = true;
                Raise(Complete, e);
                if (m_Tracks[e.TrackIndex] != e) return;
            }
            if (e.Loop && completes)
            {
                c = ce;
                includeStart = true;
                if (c < end) continue;
            }
            else c = MathF.Max(c, to);
            break;
        }
        e.EventCursor = c;
        e.IncludeStart = includeStart;
    }

    private static void Raise(Action<TrackEntry>? handler, TrackEntry e)
    {
        if (handler == null) return;
        try { handler(e); } catch (Exception ex) { Debug.LogException(ex); }
    }

    /// <summary>Poses the skeleton from what plays on the tracks (unkeyed parts keep their setup values).</summary>
    public void Apply(Skeleton skeleton)
    {
        var data = skeleton.Data;
        if (data == null) return;
        bool any = false;
        for (int t = 0; t < m_Tracks.Length; t++) if (m_Tracks[t] is { Started: true }) { any = true; break; }
        if (!any) return;
        skeleton.BeginPose();
        var poses = skeleton.Poses;
        for (int t = 0; t < m_Tracks.Length; t++)
        {
            var e = m_Tracks[t];
            if (e == null || !e.Started) continue;
            float at = e.AnimationTime;
            var clip = e.Animation;
            foreach (var (part, channel, keys) in clip.Channels)
            {
                float v = keys.Evaluate(at);
                ref var p = ref poses[part];
                switch (channel)
                {
                    case FigureChannel.X: p.X = v; break;
                    case FigureChannel.Y: p.Y = v; break;
                    case FigureChannel.Rotation: p.Rotation = v; break;
                    case FigureChannel.ScaleX: p.ScaleX = v; break;
                    case FigureChannel.ScaleY: p.ScaleY = v; break;
                    case FigureChannel.Alpha: p.Alpha = v; break;
                }
            }
            foreach (var (part, frames) in clip.Frames) poses[part].Sprite = frames.Names[frames.IndexAt(at)];
        }
        skeleton.EndPose();
    }
}

/// <summary>
/// An animated figure drawn in the canvas: parts (sprites from one atlas) posed by named animations. The figure's
/// colour tints every part. Set <see cref="DataPath"/> (a ".figure.json" asset) or <see cref="Data"/>; the atlas is
/// the one the figure names unless <see cref="Atlas"/> is given.
/// </summary>
public class FigureGraphic : Graphic
{
    public string? DataPath;
    /// <summary>Played on track 0 when the figure wakes, when set.</summary>
    public string? StartingAnimation;
    public bool StartingLoop = true;
    public SpriteAtlas? Atlas;
    public bool UseUnscaledTime;

    private FigureData? m_Data;
    [NonCopied] private AnimationState? m_State;
    [NonCopied] private Skeleton? m_Skeleton;
    [NonCopied] private Matrix3x2[]? m_World;
    [NonCopied] private Sprite?[]? m_Sprites;
    [NonCopied] private string?[]? m_SpriteNames;
    private Texture2D? m_Texture;
    private bool m_WarnedTexture, m_LoadTried;
    private int m_DrawnVersion = -1;

    public FigureGraphic() => RaycastTarget = false;

    public FigureData? Data
    {
        get => m_Data;
        set
        {
            m_Data = value;
            Skeleton.Data = value;
            m_World = null; m_Sprites = null; m_SpriteNames = null; m_Texture = null;
            SetVerticesDirty();
        }
    }

    public AnimationState AnimationState => m_State ??= new AnimationState(this);

    public Skeleton Skeleton
    {
        get
        {
            if (m_Skeleton == null) { m_Skeleton = new Skeleton(); m_Skeleton.Data = m_Data; }
            return m_Skeleton;
        }
    }

    public override Texture2D? MainTexture
    {
        get
        {
            ResolveSprites();
            return m_Texture;
        }
    }

    /// <summary>The figure, loaded from <see cref="DataPath"/> on first need.</summary>
    internal FigureData? LoadData()
    {
        if (m_Data == null && !string.IsNullOrEmpty(DataPath) && !m_LoadTried)
        {
            m_LoadTried = true;
            EffectAssets.RegisterDecoders();
            Data = AssetDatabase.Load<FigureData>(DataPath);
        }
        return m_Data;
    }

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(StartingAnimation) && LoadData() != null && AnimationState.GetCurrent(0) == null)
            AnimationState.SetAnimation(0, StartingAnimation, StartingLoop);
    }

    protected override void Update()
    {
        if (m_Data == null) return;
        AnimationState.Update(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        var skeleton = Skeleton;
        AnimationState.Apply(skeleton);
        // Redraw only when the pose changed.
        if (skeleton.Version != m_DrawnVersion) { m_DrawnVersion = skeleton.Version; SetVerticesDirty(); }
    }

    private void ResolveSprites()
    {
        if (m_Data == null) return;
        int n = m_Data.Parts.Count;
        if (m_Sprites == null || m_Sprites.Length != n) { m_Sprites = new Sprite?[n]; m_SpriteNames = new string?[n]; }
        if (Atlas == null && m_Data.AtlasPath != null) Atlas = AssetDatabase.Load<SpriteAtlas>(m_Data.AtlasPath);
        var poses = Skeleton.Poses;
        for (int i = 0; i < n; i++)
        {
            var name = poses[i].Sprite;
            if (ReferenceEquals(name, m_SpriteNames![i]) && (name == null || m_Sprites[i] != null)) continue;
            m_SpriteNames[i] = name;
            m_Sprites[i] = name != null ? Atlas?.GetSprite(name) : null;
            if (m_Texture == null && m_Sprites[i] != null) m_Texture = m_Sprites[i]!.Texture;
        }
    }

    public override void PopulateMesh(MeshBuilder mb)
    {
        if (m_Data == null) return;
        ResolveSprites();
        var parts = m_Data.Parts;
        var poses = Skeleton.Poses;
        int n = parts.Count;
        if (m_World == null || m_World.Length != n) m_World = new Matrix3x2[n];
        var tint = Color;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref poses[i];
            var local = Matrix3x2.CreateScale(p.ScaleX, p.ScaleY) * Matrix3x2.CreateRotation(p.Rotation * MathfExt.Deg2Rad) *
                        Matrix3x2.CreateTranslation(p.X, p.Y);
            int parent = parts[i].Parent;
            m_World[i] = parent >= 0 ? local * m_World[parent] : local;
            var sprite = m_Sprites![i];
            if (sprite == null) continue;
            if (!ReferenceEquals(sprite.Texture, m_Texture))
            {
                if (!m_WarnedTexture) { m_WarnedTexture = true; Debug.LogWarning($"Figure '{Name}': part '{parts[i].Name}' is on another texture and is not drawn."); }
                continue;
            }
            float w = parts[i].Width > 0f ? parts[i].Width : sprite.Rect.Width;
            float h = parts[i].Height > 0f ? parts[i].Height : sprite.Rect.Height;
            var min = new Vector2(-sprite.Pivot.X * w, -sprite.Pivot.Y * h);
            var max = min + new Vector2(w, h);
            var m = m_World[i];
            if (p.Alpha <= 0f)
            {
                // A part faded out keeps its place in the mesh as an empty quad, so a figure whose parts fade in
                // and out keeps its number of quads and is written over its own in the kept drawing.
                var at = Vector2.Transform((min + max) * 0.5f, m);
                int e = mb.AddVertex(at, sprite.UvMin, default);
                mb.AddVertex(at, sprite.UvMin, default); mb.AddVertex(at, sprite.UvMin, default); mb.AddVertex(at, sprite.UvMin, default);
                mb.AddTriangle(e, e + 1, e + 2);
                mb.AddTriangle(e + 2, e + 3, e);
                continue;
            }
            var c = (tint * new Color(1f, 1f, 1f, p.Alpha)).ToColor32();
            var uv0 = sprite.UvMin;
            var uv1 = sprite.UvMax;
            int v = mb.AddVertex(Vector2.Transform(min, m), uv0, c);
            mb.AddVertex(Vector2.Transform(new Vector2(min.X, max.Y), m), new Vector2(uv0.X, uv1.Y), c);
            mb.AddVertex(Vector2.Transform(max, m), uv1, c);
            mb.AddVertex(Vector2.Transform(new Vector2(max.X, min.Y), m), new Vector2(uv1.X, uv0.Y), c);
            mb.AddTriangle(v, v + 1, v + 2);
            mb.AddTriangle(v + 2, v + 3, v);
        }
    }
}
