using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The game controller: the board (rows of nine cells), the selection, the tool mode, score, game clock, targets and
/// the clear counters of the game being played. Every subsystem reaches the running game through it. This file holds
/// the state, start, replay and restore, the board operations and the targets; the pair rule, search and hints are in
/// GameManager.Pairs.cs, clearing and scoring in GameManager.Clear.cs.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "Its event subscriptions are ended by the next Init; the controller lives as long as the game.")]
public sealed partial class GameManager : Singleton<GameManager>, IRunningGame
{
    public const int INIT_GRID_ROWS = 11;
    public const float WIN_BANNER_DELAY = 1f;

    private GameManager() { }

    private SingleUseData mSingleUseData = new();
    private readonly List<List<NumGrid>> mGridMatrix = new();
    private NumGrid? mSelectedGrid;
    private List<object> mFillBlankLineRows = new();
    internal GameState mGameState = GameState.None;
    private OperationType mOpType = OperationType.None;
    private int mScore;
    private int mClearablePairsCount;
    private float mGameTime;
    private GameType mLastGameType = GameType.None;
    internal GameType mGameType = GameType.None;
    private GameMode mGameMode = GameMode.None;
    private int mInitGridRows = INIT_GRID_ROWS;
    private NumGrid? mBubbleGrid;
    private NumGrid? mLadybirdGrid;
    private List<NumGrid> mLadybirdLeafGrids = new();
    private NumGrid? mLadybirdIceGrid;
    private List<CloudBaseInfo> mCloudCoordinateList = new();
    private int mClearCount;
    private int mClearCountBubble;
    private int mNormalClearCount5;
    private readonly List<TargetEntity> mTargets = new();
    private int mCurrentRowIndexInViewPort;
    internal readonly List<NumGrid> avoidDoubleClearGridList = new();
    private InitPlacementEntity saveAttachPlacementData;
    private CompositeDisposable? mEventSubscriptions;

    // ---- collaborators: a bare board's defaults; start-up installs the game's ----

    public IBoardServices Services { get; set; } = new DefaultBoardServices();
    public ILevelBuilder LevelBuilder { get; set; } = new EmptyLevelBuilder();
    public IElementReactions Elements { get; set; } = new ElementReactions();
    public IBoardTools Tools { get; set; } = new NoBoardTools();
    public IBoardEffects Effects { get; set; } = new NoBoardEffects();

    // ---- properties ----

    public SingleUseData SingleUseData { get => mSingleUseData; set => mSingleUseData = value; }
    public List<List<NumGrid>> GridMatrix => mGridMatrix;
    public NumGrid? SelectedGrid { get => mSelectedGrid; set => mSelectedGrid = value; }
    public List<object> FillBlankLineRows { get => mFillBlankLineRows; set => mFillBlankLineRows = value; }
    public GameState GameState { get => mGameState; set => mGameState = value; }
    public OperationType OpType { get => mOpType; set => mOpType = value; }
    public int Score { get => mScore; set => mScore = value; }
    public int ClearablePairsCount => mClearablePairsCount;
    public float GameTime { get => mGameTime; set => mGameTime = value; }
    public GameType LastGameType { get => mLastGameType; set => mLastGameType = value; }

    /// <summary>The game type of the running or last game; None until a game starts or the home screen sets it.</summary>
    public GameType GameType { get => mGameType; set => mGameType = value; }

    public GameMode GameMode { get => mGameMode; set => mGameMode = value; }
    public int InitGridRows { get => mInitGridRows; set => mInitGridRows = value; }
    public NumGrid? BubbleGrid { get => mBubbleGrid; set => mBubbleGrid = value; }
    public NumGrid? LadybirdGrid { get => mLadybirdGrid; set => mLadybirdGrid = value; }
    public List<NumGrid> LadybirdLeafGrids { get => mLadybirdLeafGrids; set => mLadybirdLeafGrids = value; }
    public NumGrid? LadybirdIceGrid { get => mLadybirdIceGrid; set => mLadybirdIceGrid = value; }
    public List<CloudBaseInfo> CloudCoordinateList { get => mCloudCoordinateList; set => mCloudCoordinateList = value; }
    public List<TargetEntity> Targets => mTargets;
    public int CurrentRowIndexInViewPort { get => mCurrentRowIndexInViewPort; set => mCurrentRowIndexInViewPort = value; }
    public InitPlacementEntity SavedAttachPlacement => saveAttachPlacementData;

    /// <summary>Clears toward the ladybirds' move: past 4 it starts again and they move.</summary>
    public int ClearCount
    {
        get => mClearCount;
        set
        {
            mClearCount = value;
            if (mClearCount > 4) { mClearCount = 0; Elements.MoveLadybirds(); }
        }
    }

    /// <summary>Clears toward the bubble's departure: at 5 it starts again and the bubble leaves.</summary>
    public int ClearCountBubble
    {
        get => mClearCountBubble;
        set
        {
            mClearCountBubble = value;
            if (mClearCountBubble >= 5) { mClearCountBubble = 0; Elements.BubbleLeaves(); }
        }
    }

    /// <summary>Clears toward the stone mice's move: past 4 it starts again and they move.</summary>
    public int NormalClearCount5
    {
        get => mNormalClearCount5;
        set
        {
            mNormalClearCount5 = value;
            if (mNormalClearCount5 > 4) { mNormalClearCount5 = 0; Elements.MoveStoneMice(); }
        }
    }

    internal void SendNotification(string name, object? body = null) => GameFacade.Instance.SendNotification(name, body);

    // ---- lifecycle ----

    /// <summary>Makes the per-game counters, resets and subscribes the game's typed events.</summary>
    public override void Init()
    {
        base.Init();
        mSingleUseData = new SingleUseData();
        Reset();
        mEventSubscriptions?.Dispose();
        var subs = mEventSubscriptions = new CompositeDisposable();
        EventManager.Register<GameEvents.NormalLevelGameStart>().Subscribe(_ => StartNormalLevelGame(false)).AddTo(subs);
        EventManager.Register<GameEvents.HardLevelGameStart>().Subscribe(_ => StartHardLevelGame(false)).AddTo(subs);
        EventManager.Register<GameEvents.AdvantureGameStart>().Subscribe(_ => StartEventLevelGame(false)).AddTo(subs);
        EventManager.Register<GameEvents.ResetGame>().Subscribe(_ => Reset()).AddTo(subs);
        EventManager.Register<GameEvents.Undo>().Subscribe(e => Tools.Undo(e.consumeUndo)).AddTo(subs);
        EventManager.Register<GameEvents.Hint>().Subscribe(e => Hint(e.consumeHint)).AddTo(subs);
        EventManager.Register<GameEvents.Swap>().Subscribe(_ => Swap()).AddTo(subs);
        EventManager.Register<GameEvents.Hammer>().Subscribe(_ => Hammer()).AddTo(subs);
        EventManager.Register<GameEvents.ExeHammer>().Subscribe(_ => Tools.ExeHammer()).AddTo(subs);
        EventManager.Register<GameEvents.GameAgain>().Subscribe(e => GameAgain(e.gameType)).AddTo(subs);
    }

    /// <summary>Back to the state between games. The stone mice's clear count carries over.</summary>
    public void Reset()
    {
        mGameSerial++;
        FlightTargets.Clear();
        Elements.OnReset();
        mCloudCoordinateList.Clear();
        mCurrentRowIndexInViewPort = 0;
        mSingleUseData.Reset();
        mTargets.Clear();
        mSelectedGrid = null;
        mGameState = GameState.None;
        mOpType = OperationType.None;
        mGameType = GameType.None;
        mScore = 0;
        SendNotification(NotiName.RESET_SCORE_TEXT);
        mGameTime = 0;
        mClearCount = 0;
        mClearCountBubble = 0;
        mBubbleGrid?.RemoveBubble();
        mBubbleGrid = null;
        mLadybirdGrid = null;
        mLadybirdLeafGrids.Clear();
        mLadybirdIceGrid = null;
        ResetGridMatrix();
    }

    public void ClearGame()
    {
        Reset();
        Services.OnClearGame();
    }

    public void GameLoseDataUpdate() => Services.ClearSavedBoard(mGameType);

    public void ResetGameRunningStateFromLose()
    {
        if (mGameState == GameState.Lose) mGameState = GameState.Running;
    }

    // ---- start, replay, restore ----

    public void StartNormalLevelGame(bool regame)
    {
        ClearGame();
        mGameType = GameType.Normal;
        mGameMode = GameMode.Diagonal;
        mGameState = GameState.Init;
        Services.CheckOutofDataABTests();
        if (regame)
        {
            Services.ResetLoseCount();
            SendNotification(NotiName.INIT_NEW_GAME);
            Services.AddLevelStartTimes();
        }
        else if (Services.CurLevel == 1 && !Services.Level1GuidePassed)
        {
            // The first start of level 1: its targets exist before the introduction card shows them.
            LevelBuilder.GenRandomLevelTemplateList();
            LevelBuilder.GenerateTargets();
            Services.OpenLevelScreen(GameType.Normal);
            Services.OpenLevel1Intro();
        }
        else Services.OpenLevelScreen(GameType.Normal);
        Services.ShowInterAds("normal_game_start");
    }

    public void StartHardLevelGame(bool regame)
    {
        ClearGame();
        Services.AddLevelStartTimes();
        mGameState = GameState.Init;
        mGameType = GameType.Hard;
        mGameMode = GameMode.Diagonal;
        Services.SendFirstPlayHardMode();
        if (regame) SendNotification(NotiName.INIT_NEW_GAME);
        else Services.OpenLevelScreen(GameType.Hard);
        Services.ShowInterAds("hard_game_start");
    }

    /// <summary>The current level of the running adventure event (its row is the event id times 1000 plus the level).</summary>
    public void StartEventLevelGame(bool regame)
    {
        ClearGame();
        mGameType = GameType.Event;
        mGameMode = GameMode.Diagonal;
        mGameState = GameState.Init;
        if (regame) SendNotification(NotiName.INIT_NEW_GAME);
        else Services.OpenLevelScreen(GameType.Event);
    }

    public void GameAgain(GameType gameType)
    {
        switch (gameType)
        {
            case GameType.Normal: StartNormalLevelGame(true); break;
            case GameType.Hard: StartHardLevelGame(true); break;
            case GameType.Event: StartEventLevelGame(true); break;
            default: LogManager.LogError("游戏模式出错!!!"); break;
        }
    }

    public void GenRandomLevelTemplateList() => LevelBuilder.GenRandomLevelTemplateList();

    public int GetInitRowsFromConfig() => Math.Max(LevelBuilder.GetLevelRowCount(), INIT_GRID_ROWS);

    /// <summary>Deals the starting numbers; the game is running afterwards.</summary>
    public void InitGridsFromTopDiagonal()
    {
        LevelBuilder.GenerateNums(this);
        mGameState = GameState.Running;
    }

    /// <summary>Writes numbers in reading order from (<paramref name="startX"/>, <paramref name="startY"/>) until the list runs out.</summary>
    public void FillNumToMatrixFromTop(IReadOnlyList<int> numList, int startY, int startX)
    {
        int n = 0;
        for (int r = Math.Max(0, startY); r < mGridMatrix.Count; r++)
        {
            var row = mGridMatrix[r];
            for (int c = r == startY ? Math.Max(0, startX) : 0; c < row.Count; c++)
            {
                var cell = row[c];
                if (cell == null) continue;
                if (n >= numList.Count) return;
                DealInto(cell, c, r, numList[n++]);
            }
        }
    }

    /// <summary>Writes numbers in reading order from the top-left, skipping the (column, row) places given.</summary>
    public void FillNumToMatrixFromTopWithTakeup(IReadOnlyList<int> numList, IReadOnlyCollection<(int x, int y)> takeupPosList)
    {
        int n = 0;
        for (int r = 0; r < mGridMatrix.Count; r++)
        {
            var row = mGridMatrix[r];
            for (int c = 0; c < row.Count; c++)
            {
                var cell = row[c];
                if (cell == null || takeupPosList.Contains((c, r))) continue;
                if (n >= numList.Count) return;
                DealInto(cell, c, r, numList[n++]);
            }
        }
    }

    private static void DealInto(NumGrid cell, int x, int y, int number)
    {
        cell.ResetState();
        cell.X = x;
        cell.Y = y;
        cell.Value = number;
    }

    /// <summary>Appends a row the level screen laid out.</summary>
    public void AddGridRow(NumGridRow? row)
    {
        if (row == null) return;
        mGridMatrix.Add(row.row);
    }

    /// <summary>Restores the saved board of the current game type; an empty one starts a new level instead.</summary>
    public void FillHasLoadedGame()
    {
        var slot = Services.GetSavedBoard(mGameType);
        if (slot == null)
        {
            LogManager.LogError("No saved board for ", mGameType);
            return;
        }
        FillMatrix(slot.matrixData);
        mScore = slot.score;
        mGameTime = slot.time;
        mTargets.Clear();
        if (slot.targets != null) mTargets.AddRange(slot.targets);
        mCloudCoordinateList = slot.cloudCoordinateList ?? new List<CloudBaseInfo>();
        if (IsMatrixEmpty())
        {
            if (mGameType == GameType.Normal) StartNormalLevelGame(false);
            else if (mGameType == GameType.Hard) StartHardLevelGame(false);
            else if (mGameType == GameType.Event) StartEventLevelGame(false);
            return;
        }
        Elements.HandleCloudBase();
    }

    /// <summary>Lays out the saved rows (the level screen builds them on "init.rows") and loads every saved cell.</summary>
    public void FillMatrix(List<List<NumGridData>>? rows)
    {
        rows ??= new List<List<NumGridData>>();
        SendNotification(NotiName.INIT_ROWS, rows.Count);
        for (int y = 0; y < rows.Count; y++)
        {
            var saved = rows[y];
            if (saved == null || y >= mGridMatrix.Count) continue;
            var row = mGridMatrix[y];
            for (int x = 0; x < saved.Count && x < row.Count; x++)
            {
                if (saved[x] == null || row[x] == null) continue;
                row[x].InitWithGridData(saved[x], y, x);
            }
        }
        mGameState = GameState.Running;
    }

    /// <summary>No cell holds a number it has not cleared (a cell taken by an element counts as holding one).</summary>
    public bool IsMatrixEmpty()
    {
        foreach (var row in mGridMatrix)
            foreach (var c in row)
                if (c != null && c.Value != -1 && !c.Cleared) return false;
        return true;
    }

    public bool IsAllGridEmpty() => IsMatrixEmpty();

    /// <summary>Replaces the list's content with the saved form of every cell, row by row.</summary>
    public void CopyMatrix(ref List<List<NumGridData>> rows)
    {
        rows ??= new List<List<NumGridData>>();
        foreach (var r in rows) r?.Clear();
        rows.Clear();
        foreach (var row in mGridMatrix)
        {
            var saved = new List<NumGridData>(NumGridRow.X_NUM);
            foreach (var c in row) if (c != null) saved.Add(new NumGridData(c, false));
            rows.Add(saved);
        }
    }

    /// <summary>The board in saved form with the score, time, targets and clouds of the game.</summary>
    public DiagonalModeData ToSavedBoard(int level) => SaveManager.Fill(new DiagonalModeData(), this, level);

    public void ResetGridMatrix()
    {
        foreach (var row in mGridMatrix)
            foreach (var c in row) c?.ResetGrid(false);
    }

    public NumGrid? GetGrid(int y, int x) =>
        y >= 0 && y < mGridMatrix.Count && x >= 0 && x < mGridMatrix[y].Count ? mGridMatrix[y][x] : null;

    /// <summary>Rows that are not nine empty cells.</summary>
    public int ExistRows()
    {
        int n = mGridMatrix.Count;
        foreach (var row in mGridMatrix)
        {
            bool empty = true;
            foreach (var c in row) if (c == null || c.Value != -1) { empty = false; break; }
            if (empty) n--;
        }
        return n;
    }

    public int ExistNums()
    {
        int n = 0;
        foreach (var row in mGridMatrix)
            foreach (var c in row)
                if (c != null && c.IsLive) n++;
        return n;
    }

    public int ExistNumRowsExceptHalfRows()
    {
        int n = ExistRows();
        if (n >= 1 && n - 1 < mGridMatrix.Count)
        {
            foreach (var c in mGridMatrix[n - 1]) if (c != null && !c.Cleared && c.Value != -1) return n;
            return n - 1;
        }
        return n;
    }

    /// <summary>Half a second later every plain live number is assigned again, which redraws it (the revive's last step).</summary>
    public void CorrectSomeWrong()
    {
        Observable.Timer(TimeSpan.FromSeconds(0.5), EngineReactive.GameTime).Subscribe(_ =>
        {
            foreach (var row in mGridMatrix)
                foreach (var c in row)
                {
                    if (c == null || c.Cleared || c.Value < 1) continue;
                    if (c.Placement.type == TargetType.None && c.AttachPlacement.type == TargetType.None
                        && c.AdditionPlacement.type == TargetType.None && c.CoverPlacement.type == TargetType.None)
                        c.Value = c.Value;
                }
        });
    }

    public static (int rows, int columns) GetRowsColumns(int extra) => (extra % 10, extra % 100 / 10);

    public void LockAllNumGrid() { foreach (var row in mGridMatrix) foreach (var c in row) if (c != null) c.ManualSelectable = false; }

    public void UnlockAllNumGrid() { foreach (var row in mGridMatrix) foreach (var c in row) if (c != null) c.ManualSelectable = true; }

    // ---- tool modes (their flows come with the tools) ----

    public void Swap()
    {
        if (mOpType == OperationType.SwapSelect) return;
        mOpType = OperationType.SwapSelect;
        mSelectedGrid?.UnSelected();
        mSelectedGrid = null;
        SendNotification(NotiName.SHOW_SWAP_NODE);
    }

    public void Hammer()
    {
        if (mOpType == OperationType.HammerSelect) return;
        mOpType = OperationType.HammerSelect;
        mSelectedGrid?.UnSelected();
        mSelectedGrid = null;
        SendNotification(NotiName.SHOW_HAMMER_NODE);
    }

    // ---- targets ----

    public void SetTargets(List<TargetEntity> targets)
    {
        mTargets.Clear();
        mTargets.AddRange(targets);
    }

    /// <summary>Counts one clear of a cell: toward its number's target and toward the element it carried.</summary>
    public void UpdateTarget(TargetType targetType, int extra, int numberValue)
    {
        foreach (var t in mTargets)
        {
            if (t == null) continue;
            if (t.type == targetType && t.targetNum > 0)
            {
                bool counts = targetType switch
                {
                    TargetType.Grass or TargetType.Ladybird or TargetType.LadybirdIce or TargetType.Bubble => true,
                    TargetType.Sunflower => extra <= 0,
                    _ => false,
                };
                if (counts)
                {
                    t.targetNum--;
                    Services.UpdateCollectTaskNum(targetType, 1, -1);
                    if (targetType == TargetType.Bubble)
                        SendNotification(NotiName.UPDATE_SPECIAL_TARGET_VIEW, new TargetEntity(TargetType.Bubble, 0, 0));
                }
            }
            if (t.type == TargetType.Number && t.extra == numberValue && t.targetNum > 0) t.targetNum--;
        }
        Services.UpdateCollectTaskNum(TargetType.Number, 1, numberValue);
    }

    public bool IsTargetCompleted(TargetType type)
    {
        foreach (var t in mTargets) if (t != null && t.type == type && t.targetNum == 0) return true;
        return false;
    }

    /// <summary>The first Number target for that value is done; true when the level has none for it.</summary>
    public bool IsNumberTargetCompleted(int value)
    {
        foreach (var t in mTargets)
            if (t != null && t.type == TargetType.Number && t.extra == value) return t.targetNum == 0;
        return true;
    }

    private void CountFirstOpen(TargetType type)
    {
        foreach (var t in mTargets)
        {
            if (t == null || t.type != type || t.targetNum == 0) continue;
            t.targetNum--;
            Services.UpdateCollectTaskNum(type, 1, -1);
            return;
        }
    }

    private void CountFirst(TargetType type)
    {
        foreach (var t in mTargets)
        {
            if (t == null || t.type != type) continue;
            if (t.targetNum > 0) t.targetNum--;
            Services.UpdateCollectTaskNum(type, 1, -1);
            return;
        }
    }

    public void UpdateLeafTarget() => CountFirstOpen(TargetType.Leaf);
    public void UpdateDandelionTarget() => CountFirstOpen(TargetType.Dandelion);
    public void UpdateFlowerSeedTarget() => CountFirstOpen(TargetType.FlowerSeed);
    public void UpdateLotusTarget() => CountFirstOpen(TargetType.Lotus);
    public void UpdateGrassCurtainTarget() => CountFirstOpen(TargetType.GrassCurtain);
    public void UpdateCloudKeyTarget() => CountFirstOpen(TargetType.CloudKey);
    public void UpdateCalendarTarget() => CountFirst(TargetType.Calendar);
    public void UpdateYellowCanTarget() => CountFirst(TargetType.YellowCan);
    public void UpdateGreenCanTarget() => CountFirst(TargetType.GreenCan);
    public void UpdateBlueCanTarget() => CountFirst(TargetType.BlueCan);

    public void UpdateGrassTarget(int residueCount)
    {
        if (residueCount <= 0) return;
        foreach (var t in mTargets)
        {
            if (t == null || t.type != TargetType.Grass) continue;
            t.targetNum = (uint)Math.Max(0L, (long)t.targetNum - residueCount);
            Services.UpdateCollectTaskNum(TargetType.Grass, residueCount, -1);
            return;
        }
    }

    public void AddTargetNumber(TargetType targetType, int addNum)
    {
        foreach (var t in mTargets)
            if (t != null && t.type == targetType) t.targetNum = (uint)Math.Max(0L, (long)t.targetNum + addNum);
    }

    public int GetTargetNumber(TargetType targetType)
    {
        foreach (var t in mTargets) if (t != null && t.type == targetType) return (int)t.targetNum;
        return -1;
    }

    private bool ContainsTarget(TargetType type)
    {
        foreach (var t in mTargets) if (t != null && t.type == type) return true;
        return false;
    }

    public bool ContainsBubbleTarget() => ContainsTarget(TargetType.Bubble);

    /// <summary>The count left of the first bubble target not yet completed; 0 when there is none.</summary>
    public int GetBubbleTargetNum()
    {
        foreach (var t in mTargets) if (t != null && t.type == TargetType.Bubble && t.targetNum != 0) return (int)t.targetNum;
        return 0;
    }

    /// <summary>The controller has put a bubble on a cell.</summary>
    public bool HasGeneratedBubbleGrid() => mBubbleGrid != null;

    public bool ContainsLadybirdIceTarget() => ContainsTarget(TargetType.LadybirdIce);
    public bool ContainsLadybirdTarget() => ContainsTarget(TargetType.Ladybird);
    public bool ContainsNumberTarget() => ContainsTarget(TargetType.Number);

    public bool HasTargetUnCompleted()
    {
        foreach (var t in mTargets) if (t != null && t.targetNum > 0) return true;
        return false;
    }

    // ---- end of the game ----

    /// <summary>The win check: every target collected ends the game, and the win sequence starts a second later.</summary>
    public void GameWinHandler()
    {
        if (mGameState is GameState.Lose or GameState.Win or GameState.ChallengeWin) return;
        if (HasTargetUnCompleted()) return;
        mGameState = GameState.Win;
        // The win is owed from here: a game that stops before the win window opens is credited at its next start.
        if (mGameType is GameType.Normal or GameType.Hard)
            Grants.Apply("win", () => Grants.Change(p => p.win = new PendingWin { gameType = (int)mGameType, gameTime = (int)mGameTime, reviveTimes = mSingleUseData.reviveTimes }));
        Services.LockTouch();
        // The banner hands back to the collapse; without an action of its own the win window follows.
        Observable.Timer(TimeSpan.FromSeconds(WIN_BANNER_DELAY), EngineReactive.GameTime)
            .Subscribe(_ => Services.ShowWin(after => CollapseGrids(after ?? AfterWinCollapse)));
    }

    /// <summary>The loss check: targets left and no number (retry only) or no clearable pair (revive offered).</summary>
    public void GameLoseHandler()
    {
        if (mGameState is GameState.Lose or GameState.Win) return;
        bool anyNumber = false;
        foreach (var row in mGridMatrix)
        {
            foreach (var c in row)
                if (c != null && !c.Cleared && c.Value >= 0) { anyNumber = true; break; }
            if (anyNumber) break;
        }
        if (!anyNumber)
        {
            if (!HasTargetUnCompleted()) return;
            mGameState = GameState.Lose;
            Services.ShowLose(true);
            return;
        }
        if (mClearablePairsCount > 0 || !HasTargetUnCompleted()) return;
        mGameState = GameState.Lose;
        Services.ShowLose(false);
    }

    /// <summary>The win effect: each live cell of the visible rows bursts for 5 points, 0.02 s apart, its elements and
    /// creatures gone; then, 2.2 s later, the callback.</summary>
    public void CollapseGrids(Action? callback)
    {
        SendNotification(NotiName.COMPUTE_CUR_ROW_INDEX);
        int n = mGridMatrix.Count;
        int first = Math.Max(0, Math.Min(mCurrentRowIndexInViewPort, n - 1) - 1);
        int last = Math.Min(first + Services.VisibleRows, n);
        var cells = new List<NumGrid>();
        for (int r = first; r < last; r++)
            foreach (var c in mGridMatrix[r])
                if (c != null && c.IsLive) cells.Add(c);
        cells.Shuffle();
        for (int k = 0; k < cells.Count; k++)
        {
            var cell = cells[k];
            int index = k;
            After(0.02f * k, () => cell.JustShowClearEffect(index));
        }
        Observable.Timer(TimeSpan.FromSeconds(0.02 * cells.Count + 2.2), EngineReactive.GameTime)
            .Subscribe(_ => callback?.Invoke());
    }
}
