namespace Tallyburst.Engine;

/// <summary>What a <see cref="PlayRecord"/> reports.</summary>
public enum PlayKind : byte
{
    /// <summary>A sound started; the name is the clip's asset path.</summary>
    Sound,
    /// <summary>A particle system began a cycle; the name is its object's.</summary>
    Particles,
    /// <summary>A figure or animator began an animation; the name is the animation, the source the object.</summary>
    Animation,
    /// <summary>An instance was taken from a pool; the name is the layout's asset path.</summary>
    PoolTake,
    /// <summary>An instance went back to its pool.</summary>
    PoolReturn,
    /// <summary>A named moment of the game's own (a score popup, a grey number...); the source says more.</summary>
    Cue,
}

/// <summary>One thing the sound, effect or pool layers played, at the game time it happened.</summary>
public readonly record struct PlayRecord(double Time, PlayKind Kind, string Name, string? Source)
{
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Time:0.00} {Kind} {Name}") + (Source != null ? " (" + Source + ")" : "");
}

/// <summary>
/// The one place the sound, effect and pool layers report what they play, so a development build and the tests can
/// see what a moment sent and when. Off unless switched on (a host start switches it off and forgets); while off a
/// report costs one test. Keeps the newest <see cref="CAPACITY"/> records in a ring, so a long session never grows it.
/// </summary>
public static class PlayRecorder
{
    public const int CAPACITY = 4096;

    private static readonly PlayRecord[] s_ring = new PlayRecord[CAPACITY];
    private static int s_next;
    private static long s_total;

    static PlayRecorder() => EngineLoop.Reset += static () => { Enabled = false; Clear(); };

    public static bool Enabled { get; set; }

    /// <summary>Records ever reported since the last clear (also those the ring has since dropped).</summary>
    public static long Total => s_total;

    public static void Report(PlayKind kind, string name, string? source = null)
    {
        if (!Enabled) return;
        s_ring[s_next] = new PlayRecord(Time.Seconds, kind, name, source);
        s_next = (s_next + 1) % CAPACITY;
        s_total++;
    }

    public static void Clear()
    {
        Array.Clear(s_ring);
        s_next = 0;
        s_total = 0;
    }

    /// <summary>The kept records, oldest first, from the <paramref name="mark"/> a caller took with <see cref="Total"/>.</summary>
    public static List<PlayRecord> Since(long mark = 0)
    {
        long kept = Math.Min(s_total, CAPACITY);
        long first = Math.Max(mark, s_total - kept);
        var list = new List<PlayRecord>((int)Math.Max(0, s_total - first));
        for (long i = first; i < s_total; i++) list.Add(s_ring[(int)(i % CAPACITY)]);
        return list;
    }
}
