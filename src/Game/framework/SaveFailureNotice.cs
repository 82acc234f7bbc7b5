using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Tells the player when progress can no longer be saved (a full disk, a folder where a save file should be): one
/// toast per run, at the first failed write. The warning lasts until a later write of each failing file succeeds;
/// the game plays on meanwhile, its progress held in memory and written by the next save that gets through. A
/// failure before the windows exist is told as soon as they do, unless the warning is over by then.
/// </summary>
public static class SaveFailureNotice
{
    public const string KEY = "UI_COMMON_SAVEFAIL";

    private static bool s_told, s_pending, s_windowsReady;
    private static readonly HashSet<string> s_failing = new(StringComparer.Ordinal);

    /// <summary>True from a failed write until that file's next write succeeds (of every file that failed).</summary>
    public static bool Warning => s_failing.Count > 0;

    /// <summary>Listens to the save store for this run (start-up, before the first save).</summary>
    public static void Install()
    {
        SaveStore.WriteFinished -= OnWriteFinished;
        SaveStore.WriteFinished += OnWriteFinished;
        s_told = s_pending = s_windowsReady = false;
        s_failing.Clear();
    }

    static SaveFailureNotice() => EngineLoop.Reset += static () =>
    {
        SaveStore.WriteFinished -= OnWriteFinished;
        s_told = s_pending = s_windowsReady = false;
        s_failing.Clear();
    };

    /// <summary>The window layer and the texts are up: a failure told from now on shows at once.</summary>
    public static void WindowsReady()
    {
        s_windowsReady = true;
        if (s_pending) Tell();
    }

    private static void OnWriteFinished(string fileName, bool written)
    {
        if (written)
        {
            if (s_failing.Remove(fileName) && s_failing.Count == 0) s_pending = false;
            return;
        }
        s_failing.Add(fileName);
        if (s_told) return;
        if (s_windowsReady) Tell();
        else s_pending = true;
    }

    private static void Tell()
    {
        s_told = true;
        s_pending = false;
        UIManager.Instance?.PushMessage(I18N.T(KEY));
    }
}
