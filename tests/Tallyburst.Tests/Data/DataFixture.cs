using Tallyburst.Engine;

namespace Tallyburst.Tests.Data;

/// <summary>Hears the named notifications a test asks for, in order.</summary>
internal sealed class NotificationLog : Mediator
{
    private readonly string[] m_Names;
    public readonly List<(string name, object? body)> Heard = new();

    public NotificationLog(params string[] names) : base("TestNotificationLog") => m_Names = names;

    public override string[] ListNotificationInterests() => m_Names;

    public override void HandleNotification(INotification n) => Heard.Add((n.Name, n.Body));

    public int Count(string name) => Heard.Count(h => h.name == name);
}

/// <summary>A game being played, as the saved game, undo history and tools see it.</summary>
internal sealed class FakeGame : IRunningGame
{
    public GameType GameType { get; set; } = GameType.Normal;
    public GameMode GameMode { get; set; } = GameMode.Diagonal;
    public int Score { get; set; }
    public float GameTime { get; set; }
    public List<TargetEntity> Targets { get; set; } = new();
    public List<CloudBaseInfo> CloudCoordinateList { get; set; } = new();
    public SingleUseData? SingleUseData { get; set; } = new();
    public List<List<NumGridData>> Board { get; set; } = new();

    public void CopyMatrix(ref List<List<NumGridData>> matrix)
    {
        foreach (var row in matrix) row.Clear();
        matrix.Clear();
        foreach (var row in Board) matrix.Add(row.Select(c => c.Clone()).ToList());
    }

    /// <summary>A board of rows of nine cells; each row's numbers given as text ("123456789", '.' = empty, 'x' = cleared 5).</summary>
    public static List<List<NumGridData>> Rows(params string[] rows)
    {
        var board = new List<List<NumGridData>>();
        for (int y = 0; y < rows.Length; y++)
        {
            var row = new List<NumGridData>();
            for (int x = 0; x < 9; x++)
            {
                char c = rows[y][x];
                var cell = c switch
                {
                    '.' => new NumGridData(-1, false),
                    'x' => new NumGridData(5, true),
                    'e' => new NumGridData(-2, false),
                    _ => new NumGridData(c - '0', false),
                };
                cell.oriX = x;
                cell.oriY = y;
                cell.placementEntity.Reset();
                cell.attachPlacementEntity.Reset();
                cell.additionPlacementEnity.Reset();
                cell.coverPlacementEntity.Reset();
                row.Add(cell);
            }
            board.Add(row);
        }
        return board;
    }
}

/// <summary>
/// A headless engine on a fresh data folder with the player-data proxy registered, the clock fixed, and every
/// save file write counted by file name. <see cref="Restart"/> is a new start of the game on the same folder.
/// </summary>
internal sealed class DataFixture : IDisposable
{
    public const long T0 = 1_767_000_000; // a fixed moment in late 2025

    public readonly string Dir = Path.Combine(Path.GetTempPath(), "tb-data-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost Host { get; private set; } = null!;
    public UserProxy User { get; private set; } = null!;
    public NotificationLog Heard { get; private set; } = null!;
    public readonly Dictionary<string, int> Writes = new();
    public readonly List<string> EngineLog = new();
    private readonly Action<LogLevel, string>? m_OldSink = Debug.Sink;
    private readonly string[] m_Names;

    public DataFixture(params string[] notifications)
    {
        m_Names = notifications;
        Directory.CreateDirectory(Dir);
        Clock.SetUnixSeconds(T0);
        Debug.Sink = (level, msg) => { lock (EngineLog) EngineLog.Add($"{level}: {msg}"); };
        Start();
    }

    private void Start()
    {
        Host = new HeadlessHost(new HostOptions { DataDir = Dir });
        SaveStore.BeforeCommit = tmp =>
        {
            string name = Path.GetFileName(tmp)[..^".tmp".Length];
            Writes[name] = Writes.GetValueOrDefault(name) + 1;
        };
        Heard = new NotificationLog(m_Names);
        GameFacade.Instance.RegisterMediator(Heard);
        User = new UserProxy();
        GameFacade.Instance.RegisterProxy(User);
    }

    public int WritesOf(string file) => Writes.GetValueOrDefault(file);

    public string PathOf(string name) => Path.Combine(Dir, name);

    /// <summary>The game quits and starts again on the same data folder.</summary>
    public void Restart()
    {
        Host.Dispose();
        Start();
    }

    public void Dispose()
    {
        SaveStore.BeforeCommit = null;
        Host.Dispose();
        Debug.Sink = m_OldSink;
        Clock.UseSystemClock();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
