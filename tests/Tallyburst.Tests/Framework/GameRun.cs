using Tallyburst.Engine;

namespace Tallyburst.Tests.Framework;

/// <summary>A headless game from boot: the host, a fresh data folder and the start-up log lines.</summary>
internal sealed class GameRun : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Steps = new();
    public readonly List<(LogLevel level, string text)> Log = new();
    private readonly string m_DataDir;
    private readonly bool m_OwnsDataDir;

    /// <param name="dataDir">A data folder kept after the run (several runs on one folder); a fresh one by default.</param>
    public GameRun(bool boot = true, string? dataDir = null)
    {
        m_OwnsDataDir = dataDir == null;
        m_DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tallyburst-test-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { DataDir = m_DataDir });
        QuenlixLog.Enable();
        QuenlixLog.Written += OnWritten;
        if (boot) Program.Boot(new HostOptions { Headless = true });
    }

    private void OnWritten(LogLevel level, string text)
    {
        Log.Add((level, text));
        if (text.StartsWith("[start-up] ", StringComparison.Ordinal)) Steps.Add(text["[start-up] ".Length..]);
    }

    public bool MainEntryDone => Steps.Contains("done");

    /// <summary>Runs frames until the main entry has finished.</summary>
    public void RunToMainEntry()
    {
        if (!Host.RunUntil(() => MainEntryDone, 5f)) throw new InvalidOperationException("start-up did not finish: " + string.Join(", ", Steps));
    }

    /// <summary>A game booted on the fixed UTC clock at <paramref name="unixSeconds"/>, past its main entry, the player at <paramref name="level"/> when given.</summary>
    public static GameRun StartedAt(long unixSeconds, int? level = null, string? dataDir = null)
    {
        Clock.LocalZone = TimeZoneInfo.Utc;
        Clock.SetUnixSeconds(unixSeconds);
        var run = new GameRun(dataDir: dataDir);
        run.RunToMainEntry();
        run.Host.Step(3);
        if (level is { } l) GameFacade.Instance.UserProxy!.CurLevel = l;
        return run;
    }

    public void Dispose()
    {
        QuenlixLog.Written -= OnWritten;
        Host.Dispose();
        QuenlixLog.Disable();
        StartupCommand.TableLoaderForTests = null;
        if (m_OwnsDataDir)
            try { Directory.Delete(m_DataDir, true); } catch (IOException) { }
    }
}
