using System.Numerics;
using Tallyburst.Engine;
using Tallyburst.Tests.Board;

namespace Tallyburst.Tests.Screens;

/// <summary>
/// The game booted headless (or in a window) to its main entry, the player past the tutorial at a level, and a level
/// started on the real level screen with a fixed layout.
/// </summary>
internal sealed class LevelScreenRun : IDisposable
{
    public readonly IAutomationHost Host;
    public readonly HeadlessHost? Headless;
    private readonly string m_DataDir;

    public LevelScreenRun(int level = 2, IAutomationHost? host = null, int seed = 11)
    {
        m_DataDir = Path.Combine(Path.GetTempPath(), "tallyburst-level-" + Guid.NewGuid().ToString("N"));
        if (host == null)
        {
            Headless = new HeadlessHost(new HostOptions { DataDir = m_DataDir, Width = 540, Height = 960 });
            Host = Headless;
        }
        else Host = host;
        QuenlixLog.Enable();
        QuenlixLog.Written += OnWritten;
        Program.Boot(new HostOptions { Headless = host == null });
        Step(() => UIManager.Instance?.GetUI<HomePageUI>() != null || GameManager.Instance.GameType != GameType.None, 10f);
        GameRandom.InitState(seed);
        var user = GameFacade.Instance.UserProxy!;
        user.CurLevel = level;
        user.Level1GuidePassed = true;
        // A fresh player starts in the tutorial; this one is past it.
        var ui = UIManager.Instance!;
        if (ui.GetUI("Tallyburst.GameGuide") is { } guide) ui.CloseUIWindow(guide, false);
        Host.RunFor(0.1f);
    }

    public readonly List<string> Log = new();
    public readonly List<string> Info = new();

    private void OnWritten(LogLevel level, string text)
    {
        if (level >= LogLevel.Warning) Log.Add(text);
        else Info.Add(text);
    }

    public GameManager Game => GameManager.Instance;
    public CoreGameView? Screen => UIManager.Instance?.GetUI<CoreGameView>();

    /// <summary>Starts a normal level as the home screen's play button does, built by the game's own level builder
    /// unless one is given.</summary>
    public void Start(ILevelBuilder? builder = null, float settle = 3.5f)
    {
        if (builder != null) Game.LevelBuilder = builder;
        EventManager.Send(new GameEvents.NormalLevelGameStart());
        Host.RunFor(settle);
    }

    public void Start(int[] numbers, TargetEntity[] targets, params InitPlacementEntity[] placements) =>
        Start(new FixedLayoutBuilder(numbers, targets, placements));

    /// <summary>Runs script lines on the host; false with the failing line's message.</summary>
    public bool Script(string lines, out string error) => ScriptRunner.Run(AutomationScript.Parse(lines, "test-script"), Host, out error);

    public bool Step(Func<bool> until, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.05f)
        {
            if (until()) return true;
            Host.RunFor(0.05f);
        }
        return until();
    }

    public void Dispose()
    {
        QuenlixLog.Written -= OnWritten;
        QuenlixLog.Disable();
        if (Host is IDisposable d) d.Dispose();
        try { Directory.Delete(m_DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
