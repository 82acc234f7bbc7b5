using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using R3;

namespace Tallyburst.Engine;

/// <summary>
/// The application: quit and pause streams, the main-thread queue, the system language, the persistent-data folder,
/// opening addresses with the OS.
/// </summary>
public static class Application
{
    private static readonly ConcurrentQueue<Action> s_mainThreadQueue = new();
    private static Subject<Unit> s_quit = new();
    private static Subject<bool> s_pause = new();
    private static bool s_quitFired;
    private static string? s_persistentDataPath;

    /// <summary>True while the game runs; false from the moment quitting starts.</summary>
    public static bool IsPlaying { get; private set; }

    public static bool IsQuitting => s_quitFired;

    public static bool IsPaused { get; private set; }

    /// <summary>Fires once when the application quits (window closed or Quit called).</summary>
    public static Observable<Unit> OnQuit => s_quit;

    /// <summary>pause(true) on minimise or focus loss, pause(false) on restore.</summary>
    public static Observable<bool> OnPause => s_pause;

    public static string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    public static string Version { get; set; } = "1.0.0";

    /// <summary>Frames a second the window aims for (the game sets it at start; the window applies every change).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Where save files live; `--data-dir` overrides the per-user data folder of the OS.</summary>
    public static string PersistentDataPath
    {
        get
        {
            s_persistentDataPath ??= PlayersDataFolder();
            Directory.CreateDirectory(s_persistentDataPath);
            return s_persistentDataPath;
        }
        set => s_persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>The per-user data folder of the OS for this game.</summary>
    internal static string PlayersDataFolder()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(AppContext.BaseDirectory, "userdata");
        return Path.Combine(baseDir, "Tallyburst");
    }

    /// <summary>Forgets any folder set before, so the next read finds the per-user folder of the OS.</summary>
    internal static void UsePlayerDataFolder() => s_persistentDataPath = null;

    /// <summary>The folder the shipped assets sit in ("Assets/Game/GameRes/..." is resolved under it).</summary>
    public static string DataPath { get; set; } = AppContext.BaseDirectory;

    /// <summary>The OS locale's two-letter language (en, fr, de, it, ja, ko, pt, es, ...).</summary>
    public static string SystemLanguage
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } a ? a
                : Environment.GetEnvironmentVariable("LC_MESSAGES") is { Length: > 0 } m ? m
                : Environment.GetEnvironmentVariable("LANG");
            if (!string.IsNullOrEmpty(env) && env != "C" && env != "POSIX")
            {
                var code = env.Split('.', '@')[0].Split('_', '-')[0];
                if (code.Length >= 2) return code.ToLowerInvariant();
            }
            var ui = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
            return string.IsNullOrEmpty(ui) || ui == "iv" ? "en" : ui;
        }
    }

    /// <summary>Hosts call this when the game starts running.</summary>
    internal static void Begin()
    {
        IsPlaying = true;
        s_quitFired = false;
        IsPaused = false;
        TargetFrameRate = 60;
        Input.MultiTouchEnabled = true;
        s_quit = new Subject<Unit>();
        s_pause = new Subject<bool>();
        while (s_mainThreadQueue.TryDequeue(out _)) { }
    }

    /// <summary>Asks the host to quit; the quit stream fires once, at the end of this frame.</summary>
    public static void Quit() => QuitRequested = true;

    internal static bool QuitRequested { get; set; }

    /// <summary>Fires the quit hooks once (hosts only).</summary>
    internal static void FireQuit()
    {
        if (s_quitFired) return;
        s_quitFired = true;
        IsPlaying = false;
        try { s_quit.OnNext(Unit.Default); } catch (Exception e) { Debug.LogException(e); }
        Scene.Current.BroadcastQuit();
    }

    /// <summary>Raises pause(true) or pause(false) when it changes (hosts and tests).</summary>
    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        try { s_pause.OnNext(paused); } catch (Exception e) { Debug.LogException(e); }
        Scene.Current.BroadcastPause(paused);
    }

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame.</summary>
    public static void PostToMainThread(Action action) => s_mainThreadQueue.Enqueue(action);

    internal static void DrainMainThreadQueue()
    {
        // Only what was queued before this frame; work queued by work runs next frame.
        int n = s_mainThreadQueue.Count;
        for (int i = 0; i < n && s_mainThreadQueue.TryDequeue(out var a); i++)
        {
            try { a(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>The last address handed to the OS (tests and the headless host read it).</summary>
    public static string? LastOpenedUrl { get; private set; }

    /// <summary>When false (headless, tests), addresses are recorded but not handed to the OS.</summary>
    public static bool OpenUrlWithOs { get; set; }

    /// <summary>Is this an address we hand to the OS: absolute http, https or mailto, nothing else.</summary>
    public static bool IsOpenableUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto) return false;
        foreach (char ch in url) if (char.IsControl(ch)) return false;
        return true;
    }

    /// <summary>Opens an address with the OS; the address is one argument to the opener, never a shell string.</summary>
    public static bool OpenURL(string url)
    {
        if (!IsOpenableUrl(url)) { Debug.LogWarning($"Refused to open address '{url}'"); return false; }
        LastOpenedUrl = url;
        if (!OpenUrlWithOs) return true;
        try
        {
            string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Could not open address: {e.Message}");
            return false;
        }
    }
}

/// <summary>Screen size in pixels and the safe area, set by the host.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1080;
    public static int Height { get; internal set; } = 1920;

    /// <summary>The area not covered by notches, in pixels, y up from the bottom-left.</summary>
    public static Rect SafeArea { get; internal set; } = new(0, 0, 1080, 1920);

    public static float Dpi => 160f;

    internal static void Set(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = new Rect(0, 0, Width, Height);
    }
}
