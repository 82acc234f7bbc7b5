/*
 * Collects log lines from construction to Dispose by taking over Debug.Sink and subscribing to
 * QuenlixLog.Written, so tests can query them by level.
 */
using Tallyburst.Engine;

namespace Tallyburst.Tests.Whole;

/// <summary>Every line of both logs while it lives: the engine's (saves, assets) and the game's.</summary>
internal sealed class LogWatch : IDisposable
{
    public readonly List<(LogLevel level, string text)> Lines = new();
    private readonly Action<LogLevel, string>? mPrevious;

    public LogWatch()
    {
        mPrevious = Debug.Sink;
        Debug.Sink = OnLine;
        QuenlixLog.Enable();
        QuenlixLog.Written += OnLine;
    }

    private void OnLine(LogLevel level, string text)
    {
        lock (Lines) Lines.Add((level, text));
    }

    public IEnumerable<string> AtLeast(LogLevel level)
    {
        // ToList copies the matches under the lock, so a caller can enumerate them while OnLine
        // goes on adding.
        lock (Lines) return Lines.Where(l => l.level >= level).Select(l => l.text).ToList();
    }

    public void Dispose()
    {
        QuenlixLog.Written -= OnLine;
        Debug.Sink = mPrevious;
    }
}
