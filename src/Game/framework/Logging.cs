using System.Text;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The switchable logger under <see cref="LogManager"/>. Off unless the host switches it on (--log).</summary>
public static class QuenlixLog
{
    private static bool enabled;
    private static readonly object s_fileLock = new();
    private static StreamWriter? s_file;
    private static string? s_filePath;

    public static bool Enabled => enabled;

    /// <summary>Turns logging on, to the console and (when given) a log file.</summary>
    public static void Enable(string? logFilePath = null)
    {
        enabled = true;
        if (logFilePath == null) return;
        lock (s_fileLock)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(logFilePath))!);
                s_file = new StreamWriter(new FileStream(logFilePath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                s_filePath = logFilePath;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A log that cannot be written is no reason not to play: the console still gets every line.
                Console.Error.WriteLine($"The log file {logFilePath} cannot be written ({e.Message}); logging to the console only");
            }
        }
    }

    public static void Disable()
    {
        enabled = false;
        lock (s_fileLock) { CloseFile(); }
    }

    private static void CloseFile()
    {
        var file = s_file;
        s_file = null;
        try { file?.Dispose(); } catch (IOException) { } // its last flush can meet a full disk
    }

    /// <summary>Joins the parts' texts in order with no separator; a null part adds nothing.</summary>
    public static string StringBuild(params object?[] parts)
    {
        var sb = new StringBuilder();
        foreach (var p in parts)
            if (p != null) sb.Append(p is IFormattable f ? f.ToString(null, System.Globalization.CultureInfo.InvariantCulture) : p.ToString());
        return sb.ToString();
    }

    public static void Log(params object?[] parts) { if (enabled) Write(LogLevel.Info, StringBuild(parts)); }
    public static void LogWarning(params object?[] parts) { if (enabled) Write(LogLevel.Warning, StringBuild(parts)); }
    public static void LogError(params object?[] parts) { if (enabled) Write(LogLevel.Error, StringBuild(parts)); }

    /// <summary>Lines written while on (tests read them); kept short.</summary>
    public static event Action<LogLevel, string>? Written;

    private static void Write(LogLevel level, string text)
    {
        string line = level switch { LogLevel.Warning => "[W] ", LogLevel.Error => "[E] ", _ => "[I] " } + text;
        lock (s_fileLock)
        {
            WriteToConsole(line);
            if (s_file != null)
            {
                try { s_file.WriteLine(line); }
                catch (IOException e)
                {
                    // A full disk: the line is dropped, and so is the file for the rest of the run (its writer
                    // holds the unwritten text); the console goes on, and so does the game.
                    CloseFile();
                    WriteToConsole($"The log file {s_filePath} could not be written ({e.Message}); logging to the console only");
                }
            }
        }
        Written?.Invoke(level, text);
    }

    private static void WriteToConsole(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { } // a console redirected to a full disk: the line is lost, the game is not
    }
}

/// <summary>The game's logging entry points; messages are parts joined without separator.</summary>
public static class LogManager
{
    public static void Log(params object?[] parts) => QuenlixLog.Log(parts);
    public static void LogWarning(params object?[] parts) => QuenlixLog.LogWarning(parts);
    public static void LogError(params object?[] parts) => QuenlixLog.LogError(parts);

    // Analytics goes through the analytics layer; these two stay as no-ops for the callers that name them.
    public static void LogCommonEvent(string name, string paramKey, int paramValue) { }
    public static void LogAllPlatformEvent(string name, string paramKey, int paramValue) { }

    /// <summary>Starts the social-service front, then the analytics-service front.</summary>
    public static void Init3rdLogSDK()
    {
        FacebookManager.Instance?.Init();
        FirebaseManager.Instance?.Init();
    }
}

/// <summary>Build information.</summary>
public static class GlobalInfo
{
    public static readonly string versionName = "2.7.6";
    public static readonly int versionNum = 69;
#if DEVELOPMENT_BUILD
    public static readonly bool production = false;
#else
    public static readonly bool production = true;
#endif
}
