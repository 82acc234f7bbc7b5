using Tallyburst.Engine;
using Xunit;
using Tallyburst.TableCompiler;
using Tallyburst.Tests.Board;
using Tallyburst.Tests.Data;

namespace Tallyburst.Tests.LevelGen;

/// <summary>
/// A headless game on a fresh data folder with the player registered, a table loaded (the shipped one unless sheet
/// sources are given), the shared generator seeded, the real level builder installed and the level screen's
/// stand-in laying out rows. <see cref="Log"/> holds the game's log lines when <c>log</c> is on.
/// </summary>
internal sealed class LevelGenRun : IDisposable
{
    public readonly DataFixture Data = new();
    public readonly LevelScreenStandIn Screen = new();
    public readonly List<string> Log = new();
    /// <summary><see cref="Log"/> with each line's level.</summary>
    public readonly List<(LogLevel level, string text)> Lines = new();
    /// <summary>The error-level lines among <see cref="Log"/>, but those the block builder writes at that level by design.</summary>
    public readonly List<string> Errors = new();

    /// <summary>
    /// The block builder's error-level lines that are no fault: how far it got, and a base that takes its last draw
    /// when no draw met its ranges.
    /// </summary>
    public static readonly string[] BuildLinesAtErrorLevel =
        { "开始随机第", "石头模板生成尝试次数：", "机关锁生成尝试次数：", "基础模板生成尝试次数：", "基础模板生成尝试次数超限，使用了最后一次的随机！" };
    public readonly TemplateGenerator Gen;
    private readonly bool m_Log;

    public LevelGenRun(int seed = 7, bool log = false, params (string sheet, string tsv)[] sheets)
    {
        m_Log = log;
        if (log)
        {
            QuenlixLog.Enable();
            QuenlixLog.Written += OnLog;
        }
        TableManager.Instance.InitTable(sheets.Length == 0 ? File.ReadAllBytes(TableTestKit.ShippedFile) : Table(sheets));
        GameRandom.InitState(seed);
        var game = GameManager.Instance;
        game.Init();
        Gen = new TemplateGenerator(game);
        game.LevelBuilder = Gen;
        GameFacade.Instance.RegisterMediator(Screen);
    }

    private void OnLog(LogLevel level, string text)
    {
        lock (Log)
        {
            Log.Add(text);
            Lines.Add((level, text));
            if (level >= LogLevel.Error && !BuildLinesAtErrorLevel.Any(p => text.StartsWith(p, StringComparison.Ordinal))) Errors.Add(text);
        }
    }

    public UserProxy User => Data.User;
    public GameManager Game => GameManager.Instance;

    /// <summary>
    /// A table of these sheet sources (the header line first), parsed as the compiler parses them but without its
    /// content checks, so a test can ship the gaps and faults the game must survive.
    /// </summary>
    public static byte[] Table(params (string sheet, string tsv)[] sheets)
    {
        var problems = new List<SourceProblem>();
        var writer = new TableFileWriter();
        foreach (var info in Tallyburst.Table.Sheets)
        {
            foreach (var (name, tsv) in sheets.Where(s => s.sheet == info.Name))
            {
                var data = SheetSource.Parse(info, name + ".tsv", tsv, problems);
                writer.Sheet(info.Name, data.Rows.Select(r => TableFileWriter.Row(info.Schema, r.Row)).ToList());
            }
        }
        if (problems.Count > 0) throw new InvalidOperationException(string.Join("\n", problems));
        return writer.ToArray();
    }

    /// <summary>Starts a fresh level of that type as the open level screen does on a replay.</summary>
    public void Play(GameType type, int level)
    {
        if (type == GameType.Hard) User.CurHardLevel = level;
        else User.CurLevel = level;
        Game.GameAgain(type);
    }

    /// <summary>The board as text rows: digits, '.' for a cell without a number.</summary>
    public List<string> Board() => Game.GridMatrix
        .Select(r => new string(r.Select(c => c.Value is >= 1 and <= 9 ? (char)('0' + c.Value) : '.').ToArray()))
        .ToList();

    public void Dispose()
    {
        if (m_Log)
        {
            QuenlixLog.Written -= OnLog;
            QuenlixLog.Disable();
        }
        Data.Dispose();
    }
}
