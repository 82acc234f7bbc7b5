using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst.Tests.Board;

/// <summary>A cell's look that only remembers where it is and whether it shows selected or hinted.</summary>
internal sealed class FakeCellView : INumGridView
{
    private readonly NumGrid m_Cell;
    public FakeCellView(NumGrid cell) => m_Cell = cell;
    public bool ShownSelected;
    public bool ShownHint;
    public int ClearSprites;
    public int ClearEffects;
    public Vector3 WorldPosition => new(m_Cell.X * 100f, -m_Cell.Y * 100f, 0f);
    public void ShowValue(int value) { }
    public void SetClearSprite(int value, bool fade) => ClearSprites++;
    public void DisplayPlacement(NumGrid cell, bool levelStart) { }
    public void SetGrid(NumGrid cell) { }
    public void ShowSelected(bool selected) => ShownSelected = selected;
    public void ShowHint(bool shown) => ShownHint = shown;
    public void Shake(Action onComplete) => onComplete();
    public void StopShake() { }
    public void PlayClearEffect() => ClearEffects++;
    public void ResetView() { ShownSelected = false; ShownHint = false; }
}

/// <summary>A row object placed where the level screen laid it out; it stays there until the screen relays it.</summary>
internal sealed class FakeRowView : INumGridRowView
{
    public Vector3 WorldPosition { get; set; }
}

/// <summary>Records what the board asks of the rest of the game; holds one saved board per game type.</summary>
internal sealed class RecordingServices : DefaultBoardServices
{
    public readonly Dictionary<GameType, DiagonalModeData> Saved = new();
    public readonly List<string> Calls = new();
    public int UndoSteps;

    public override DiagonalModeData? GetSavedBoard(GameType type) => Saved.TryGetValue(type, out var s) ? s : null;
    public override void RecordUndoStep(GameType type, int score, List<List<NumGridData>> step) => UndoSteps++;
    public override void ShowWin(Action<Action?> collapse) => Calls.Add("win");
    public override void ShowLose(bool noNumberLeft) => Calls.Add(noNumberLeft ? "lose:retry" : "lose:revive");
    public override void ConsumeHint() => Calls.Add("consume:hint");
}

/// <summary>Deals a fixed number layout from the top-left with fixed targets.</summary>
internal sealed class FixedLayoutBuilder : ILevelBuilder
{
    private readonly int[] m_Numbers;
    private readonly TargetEntity[] m_Targets;
    private readonly InitPlacementEntity[] m_Placements;

    public FixedLayoutBuilder(string layout, TargetEntity[] targets, params InitPlacementEntity[] placements)
        : this(layout.Where(char.IsDigit).Select(c => c - '0').ToArray(), targets, placements) { }

    public FixedLayoutBuilder(int[] numbers, TargetEntity[] targets, params InitPlacementEntity[] placements)
    {
        m_Numbers = numbers;
        m_Targets = targets;
        m_Placements = placements;
    }

    public void GenRandomLevelTemplateList() { }
    public int GetLevelRowCount() => (m_Numbers.Length + 8) / 9;
    public void GenerateNums(GameManager game) => game.FillNumToMatrixFromTop(m_Numbers, 0, 0);
    public List<TargetEntity> GenerateTargets() => m_Targets.Select(t => t.Clone()).ToList();
    public IReadOnlyList<InitPlacementEntity> GetPlacements() => m_Placements;
    public bool HasTarget(TargetType type) => m_Targets.Any(t => t.type == type);
}

/// <summary>
/// The level screen's rules on a bare board: answers the board's synchronous requests through
/// <see cref="LevelScreenRules"/> as the level screen does (first row in view, rows on "init.rows", "add.new.row" and
/// a new game on "init.new.game", a row added when a cleared row leaves a short board, points counted at the clear,
/// the pairs recount with the end checks), with rows of fake views instead of pooled row objects. It keeps the order
/// of the notifications it heard, and the first row in view is the test's to set.
/// </summary>
internal sealed class LevelScreenStandIn : Mediator
{
    public const string NAME = "LevelScreenStandIn";
    public readonly List<string> Heard = new();
    public readonly List<ScorePos> Popups = new();
    public readonly List<object?> RelaidRows = new();
    public int ViewportRow;
    public int LeftPairs = -1;
    private readonly Func<NumGridRow?> m_NewRow;

    public LevelScreenStandIn() : base(NAME) => m_NewRow = NewRow;

    private static GameManager Game => GameManager.Instance;
    private int ZoneRows => Game.Services.VisibleRows;

    public override string[] ListNotificationInterests() => new[]
    {
        NotiName.COMPUTE_CUR_ROW_INDEX, NotiName.INIT_ROWS, NotiName.INIT_NEW_GAME, NotiName.ADD_NEW_ROW,
        NotiName.RELAYOUT_MATRIX, NotiName.PLAY_SCORE_ANIM, NotiName.UPDATE_CLEARABLE_PAIRS,
        NotiName.ENABLE_GAME_ZONE_SCROLL, NotiName.RESET_SCORE_TEXT, NotiName.JUMP_ITEM_BUTTON,
    };

    public override void HandleNotification(INotification n)
    {
        Heard.Add(n.Name);
        switch (n.Name)
        {
            case NotiName.COMPUTE_CUR_ROW_INDEX: Game.CurrentRowIndexInViewPort = ViewportRow; break;
            case NotiName.INIT_ROWS: InitRows((int)n.Body!); break;
            case NotiName.ADD_NEW_ROW: AddRows((int)n.Body!, false); break;
            case NotiName.INIT_NEW_GAME: InitGame(); break;
            case NotiName.RELAYOUT_MATRIX:
                RelaidRows.Add(n.Body);
                if (LevelScreenRules.AddsRowOnClear(ZoneRows, Game.GridMatrix.Count)) LevelScreenRules.AddRow(Game, m_NewRow);
                break;
            case NotiName.PLAY_SCORE_ANIM:
                var pos = (ScorePos)n.Body!;
                Popups.Add(pos);
                LevelScreenRules.CountPoints(Game, pos.score);
                break;
            case NotiName.UPDATE_CLEARABLE_PAIRS:
                LeftPairs = LevelScreenRules.RefreshPairs(Game);
                break;
        }
    }

    /// <summary>A new level, in the level screen's order.</summary>
    public void InitGame()
    {
        ViewportRow = 0;
        LevelScreenRules.SetUpNewLevel(Game, m_NewRow);
    }

    public void InitRows(int rowNum) => LevelScreenRules.InitRows(Game, rowNum, m_NewRow);

    public void AddRows(int num, bool isInit) => LevelScreenRules.AddRows(Game, num, isInit, m_NewRow);

    private static NumGridRow NewRow()
    {
        var row = NumGridRow.Create(c => new FakeCellView(c));
        row.View = new FakeRowView { WorldPosition = new Vector3(400f, -100f * Game.GridMatrix.Count, 0f) };
        return row;
    }

    /// <summary>Adds the frame time to the game clock and runs the idle help, as the level screen does each frame.</summary>
    public void Frame(float dt) => LevelScreenRules.Frame(Game, dt);
}

/// <summary>A headless game with the controller started, the stand-in registered and the shared generator seeded.</summary>
internal sealed class BoardRun : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LevelScreenStandIn Screen = new();
    public readonly RecordingServices Services = new();

    public BoardRun(int seed = 7, HostOptions? options = null)
    {
        Host = new HeadlessHost(options);
        GameRandom.InitState(seed);
        var game = GameManager.Instance;
        game.Services = Services;
        game.Init();
        GameFacade.Instance.RegisterMediator(Screen);
    }

    public GameManager Game => GameManager.Instance;

    /// <summary>Starts a normal level from the given layout and targets, as a replay does on the open level screen.</summary>
    public void StartLevel(string layout, params TargetEntity[] targets)
    {
        Game.LevelBuilder = new FixedLayoutBuilder(layout, targets);
        Game.GameAgain(GameType.Normal);
    }

    /// <summary>
    /// Lays out a board drawn as text, one string of nine cells per row: a digit is a live number, '.' empty, 'x' a
    /// cleared 1, 'S' a stone, 'M' a stone mouse, 'L' a cleared cell under a ladybird leaf, 'C' under a cloud, 'F'
    /// under a leaf, 'G' a 5 on grass.
    /// </summary>
    public void Draw(params string[] rows)
    {
        Game.GameType = GameType.Normal;
        Game.GameMode = GameMode.Diagonal;
        Game.GameState = GameState.Running;
        Screen.InitRows(Math.Max(rows.Length, 1));
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < 9; x++)
                Set(Game.GridMatrix[y][x], rows[y][x], x, y);
        foreach (var row in Game.GridMatrix) foreach (var c in row) { c.OriX = c.X; c.OriY = c.Y; }
    }

    private static void Set(NumGrid cell, char ch, int x, int y)
    {
        switch (ch)
        {
            case '.': cell.Value = -1; break;
            case 'x': cell.Value = 1; cell.Cleared = true; break;
            case 'S': cell.Value = -2; cell.SetPlacementAtLevelStart(new InitPlacementEntity(x, y, TargetType.Stone, 0)); break;
            case 'M': cell.Value = -2; cell.SetPlacementAtLevelStart(new InitPlacementEntity(x, y, TargetType.StoneMouse, 0)); break;
            case 'L': cell.Value = 1; cell.Cleared = true; cell.AdditionPlacement = new InitPlacementEntity(x, y, TargetType.LadybirdLeaf, -2); break;
            case 'C': cell.Value = 1; cell.Cleared = true; cell.CoverPlacement = new InitPlacementEntity(x, y, TargetType.Cloud, 0); break;
            case 'F': cell.Value = 1; cell.Cleared = true; cell.CoverPlacement = new InitPlacementEntity(x, y, TargetType.Leaf, 0); break;
            case 'G': cell.Value = 5; cell.SetPlacementAtLevelStart(new InitPlacementEntity(x, y, TargetType.Grass, 0)); break;
            default: cell.Value = ch - '0'; break;
        }
    }

    public NumGrid Cell(int x, int y) => Game.GridMatrix[y][x];

    /// <summary>Two taps, then the clear runs to its end.</summary>
    public void Pair(NumGrid a, NumGrid b, float settle = 0.7f)
    {
        Game.SelectGrid(a);
        Game.SelectGrid(b);
        Host.RunFor(settle);
    }

    /// <summary>Runs game seconds with the level screen's per-frame step.</summary>
    public void Play(float seconds)
    {
        float dt = Host.Options.FixedStep;
        int frames = (int)MathF.Ceiling(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            Screen.Frame(dt);
            Host.Step();
        }
    }

    /// <summary>Value, cleared flag, identity and place of every cell, as text.</summary>
    public string Signature() => string.Join("/", Game.GridMatrix.Select(row => string.Join(",", row.Select(c =>
        $"{c.Value}{(c.Cleared ? "x" : "")}@{c.OriX}:{c.OriY}>{c.X}:{c.Y}:{c.Placement.type}"))));

    public void Dispose() => Host.Dispose();
}
