namespace Tallyburst.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's own log. Everything goes to <see cref="Sink"/>; by default warnings and errors go to stderr.
/// The game's logger installs its own sink.
/// </summary>
public static class Debug
{
    public static Action<LogLevel, string>? Sink { get; set; } = DefaultSink;

    public static void DefaultSink(LogLevel level, string message)
    {
        if (level == LogLevel.Info) return;
        Console.Error.WriteLine($"[{level}] {message}");
    }

    public static void Log(string message) => Sink?.Invoke(LogLevel.Info, message);
    public static void LogWarning(string message) => Sink?.Invoke(LogLevel.Warning, message);
    public static void LogError(string message) => Sink?.Invoke(LogLevel.Error, message);
    public static void LogException(Exception e) => Sink?.Invoke(LogLevel.Error, e.ToString());
}
