namespace Tallyburst.Engine;

/// <summary>Frame time, advanced by the host once per frame. Game code reads it; nothing else keeps time.</summary>
public static class Time
{
    private static float s_timeScale = 1f;

    /// <summary>Scaled seconds of the last frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of the last frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game seconds since start.</summary>
    public static double Seconds { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public static double UnscaledSeconds { get; private set; }

    /// <summary>Real seconds since start (the same clock as <see cref="UnscaledSeconds"/> in this engine).</summary>
    public static float RealtimeSinceStartup => (float)UnscaledSeconds;

    public static int FrameCount { get; private set; }

    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Advances one frame by <paramref name="unscaledDelta"/> real seconds (hosts only).</summary>
    public static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * s_timeScale;
        Seconds += DeltaTime;
        UnscaledSeconds += unscaledDelta;
        FrameCount++;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0f;
        Seconds = UnscaledSeconds = 0;
        FrameCount = 0;
        s_timeScale = 1f;
    }
}

/// <summary>
/// The wall clock in Unix seconds, and the local time zone. Tests set both; nothing else reads the system time.
/// </summary>
public static class Clock
{
    // The one reader of the system clock.
#pragma warning disable RS0030
    private static Func<DateTimeOffset> s_source = static () => DateTimeOffset.UtcNow;
#pragma warning restore RS0030

    /// <summary>The local time zone used for day and week boundaries (settable in tests).</summary>
    public static TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    public static DateTimeOffset UtcNow => s_source().ToUniversalTime();

    public static long UnixSeconds => UtcNow.ToUnixTimeSeconds();

    public static long UnixMilliseconds => UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Fixes the clock at a moment (tests); <see cref="Advance"/> moves it.</summary>
    public static void Set(DateTimeOffset moment)
    {
        var fixedAt = moment;
        s_source = () => fixedAt;
    }

    public static void SetUnixSeconds(long seconds) => Set(DateTimeOffset.FromUnixTimeSeconds(seconds));

    public static void Advance(TimeSpan by) => Set(UtcNow + by);

    /// <summary>Back to the system clock and zone.</summary>
    public static void UseSystemClock()
    {
#pragma warning disable RS0030
        s_source = static () => DateTimeOffset.UtcNow;
#pragma warning restore RS0030
        LocalZone = TimeZoneInfo.Local;
    }
}
