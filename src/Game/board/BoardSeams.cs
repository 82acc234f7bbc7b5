using System.Numerics;

namespace Tallyburst;

/// <summary>
/// How a cell is shown. The cell keeps all of its state itself and tells its view what changed; the level screen and
/// the element figures implement this. A cell without a view (tests, the board before its row is laid out) works
/// the same, only nothing is drawn and timed looks (shakes) end at once.
/// </summary>
public interface INumGridView
{
    /// <summary>Where the cell is in world coordinates (score popups start here).</summary>
    Vector3 WorldPosition { get; }

    /// <summary>The number changed: a negative value hides the label, otherwise it shows in its colour.</summary>
    void ShowValue(int value);

    /// <summary>The number turns to the cleared colour (faded in, or at once).</summary>
    void SetClearSprite(int value, bool fade);

    /// <summary>Shows the elements of the cell's four layers as they now are.</summary>
    void DisplayPlacement(NumGrid cell, bool levelStart);

    /// <summary>Background, number and cleared look from the cell's state.</summary>
    void SetGrid(NumGrid cell);

    void ShowSelected(bool selected);

    /// <summary>Hint highlight on (with the small bounce of the number) or off.</summary>
    void ShowHint(bool shown);

    /// <summary>Punches the number sideways; calls back when the shake has finished (or was stopped).</summary>
    void Shake(Action onComplete);

    void StopShake();

    /// <summary>The clear effect and its number burst, started at the moment the cell is cleared.</summary>
    void PlayClearEffect();

    /// <summary>The win collapse: every element image hidden and the creatures' figures given back, the layers untouched.</summary>
    void HideForCollapse() { }

    /// <summary>The win collapse's grey number, the same in every game type.</summary>
    void ShowCollapsedNumber() { }

    /// <summary>The shell closes over the number; the end of its closing calls <see cref="IElementReactions.RefreshShellNum"/>.
    /// False when the view has no shell to animate (the rules then give the number on their own clock).</summary>
    bool PlayShellClose(NumGrid cell) => false;

    /// <summary>The flower seed grows to the stage of <paramref name="extra"/> clears left.</summary>
    void PlayFlowerSeedGrow(int extra) { }

    /// <summary>The look of an emptied cell: every element image hidden, figures back to their pools.</summary>
    void ResetView();

    // ---- creatures and tools: default bodies keep views that do not draw them working ----

    /// <summary>A reset from undo: figures go back like <see cref="ResetView()"/>, except a bubble the cell took first.</summary>
    void ResetView(bool fromUndo) => ResetView();

    /// <summary>The bubble figure when it is still playing its entrance, now no longer the cell's; null otherwise.</summary>
    object? TakeAppearingBubble() => null;

    /// <summary>Returns a figure taken by <see cref="TakeAppearingBubble"/> to its pool.</summary>
    void RecycleBubble(object figure) { }

    /// <summary>The creature of the attach layer shown again in its idle state, with no entrance (a load, a landing).</summary>
    void ResumeAttachPlacement(NumGrid cell, object? figure) => DisplayPlacement(cell, false);

    /// <summary>The creature of the attach layer put back by an undo: its entrance, nothing around it changes.</summary>
    void DisplayAttachPlacementInUndo(NumGrid cell) => DisplayPlacement(cell, false);

    /// <summary>The creature's figure leaves this cell for a flight (null when the view keeps none).</summary>
    object? TakeCreatureFigure(TargetType kind) => null;

    /// <summary>The creature flies from this cell toward <paramref name="destination"/> in <paramref name="seconds"/>.</summary>
    void PlayCreatureFlight(NumGrid destination, TargetType kind, object? figure, float seconds) { }

    /// <summary>The ice ladybird's take-off, right before its flight.</summary>
    void PlayLadybirdIceMoveAnim() { }

    /// <summary>The bubble floats up and fades in <paramref name="seconds"/>, then its figure goes back to its pool.</summary>
    void PlayBubbleDisappear(float seconds) { }

    /// <summary>The creature of the attach layer is collected here (its burst, or its last pose before flying off).</summary>
    void PlayCreatureCollected(TargetType kind) { }

    /// <summary>The creature's figure leaves this cell with no effect (a bubble removed, a figure handed on).</summary>
    void DetachCreature(TargetType kind) { }

    /// <summary>The ladybird leaf shrinks away in <paramref name="seconds"/>.</summary>
    void PlayLadybirdLeafDisappear(float seconds) { }

    /// <summary>The swap mark, turning while shown.</summary>
    void ShowSwapMark(bool shown) { }

    /// <summary>The two numbers fly into each other's cells after <paramref name="delay"/>, for <paramref name="seconds"/>.</summary>
    void PlaySwapFlight(NumGrid other, float delay, float seconds) { }

    void ShowHammerSelected(bool shown) { }

    /// <summary>The hammer swings; it lands <paramref name="strikeAt"/> seconds later.</summary>
    void PlayHammerStrike(float strikeAt) { }

    /// <summary>A struck stone breaks apart.</summary>
    void PlayStoneCrush() { }

    /// <summary>The number fades to <paramref name="alpha"/> in <paramref name="seconds"/>.</summary>
    void FadeNum(float alpha, float seconds) { }

    /// <summary>The number shows and blinks twice (a revive's new number).</summary>
    void FlashNum(int value) => ShowValue(value);

    /// <summary>The number is written fully transparent (a revive fades it in next).</summary>
    void SetValueWithAlpha0(int value) => ShowValue(value);
    // ---- elements: what the player sees of each reaction (the cell's data has changed already) ----

    /// <summary>A short effect on the cell (particles, a shake, a lamp, a fade); it runs on its own.</summary>
    void PlayElementEffect(NumGrid cell, ElementEffect effect) { }

    /// <summary>A can's counter text: "{absorbed}/{capacity}", the absorbed count limited to 0 .. capacity.</summary>
    void ShowCanProgress(NumGrid cell, int absorbed, int capacity) => DisplayPlacement(cell, false);

    /// <summary>A copy of <paramref name="from"/>'s number flies into the can on <paramref name="can"/> (1 s).</summary>
    void PlayCanAbsorb(NumGrid can, NumGrid from) { }

    /// <summary>The cloud key shows <paramref name="diamonds"/> diamonds in <paramref name="color"/>.</summary>
    void ShowCloudKeyDiamonds(NumGrid cell, int diamonds, DiamondColor color) => DisplayPlacement(cell, false);

    /// <summary>Stops the cell's fade and every tween on it (the row is leaving); the selection stays.</summary>
    void StopTweens() { }
}

/// <summary>The short effects an element plays on its cell.</summary>
public enum ElementEffect
{
    IceCrush, LeafFloat, PetalFloat, DandelionShake, DandelionFloat, WaterBubble, IceSpread, ProduceIce,
    CloudFade, StoneMouseDie, CalendarLamp, ShellClose, SunflowerFloat, LotusFade,
    /// <summary>The grass curtain rolls down over its cell (0.5 s): it closes, or a collected one rolls before it flies.</summary>
    GrassCurtainOpen,
    /// <summary>The grass curtain rolls up and its top fades to a shadow (0.5 s).</summary>
    GrassCurtainClose,
}

/// <summary>How a board row is shown: the level screen's row object.</summary>
public interface INumGridRowView
{
    Vector3 WorldPosition { get; }

    /// <summary>The row left the board for good: its object goes back to the row pool.</summary>
    void Recycle() { }
}

/// <summary>
/// What the board needs from the player data, saved games, undo history, items, tasks, the pass and the windows.
/// <see cref="DefaultBoardServices"/> reaches the player data; start-up plugs the game's services in through
/// <see cref="GameManager.Services"/>.
/// </summary>
public interface IBoardServices
{
    /// <summary>The player's current normal level (the level-dependent rules read it in every game type).</summary>
    int CurLevel { get; }
    bool Level1GuidePassed { get; set; }
    bool UndoGuideEnd { get; }
    void AddLevelSteps(int steps);
    void ResetLoseCount();
    void AddLevelStartTimes();

    /// <summary>Rows the visible game zone holds.</summary>
    int VisibleRows { get; }

    /// <summary>Pushes a snapshot (the score and every row before the step) on the undo stack of the game type.</summary>
    void RecordUndoStep(GameType type, int score, List<List<NumGridData>> step);
    /// <summary>Marks the two cells of a clear as consumed in every stored undo step.</summary>
    void HandleAllUndoGrids(GameType type, NumGrid? grid1, NumGrid? grid2);
    /// <summary>Writes one cell's irreversible element progress into every stored undo step.</summary>
    void HandleAllGridMelt(GameType type, NumGrid grid);
    /// <summary>Grass a green can grew: every stored undo step gets it on those cells.</summary>
    void HandleGreenCanGrass(GameType type, IReadOnlyList<NumGrid> grids) { }
    void RecordRowClear(GameType type, int row);
    void ClearUndo(GameType type);
    /// <summary>The highest identity row the undo history of the game type holds (-1 for none).</summary>
    int HighestUndoIdentityRow(GameType type) => -1;

    /// <summary>The saved board of a game type, or null.</summary>
    DiagonalModeData? GetSavedBoard(GameType type);
    void ClearSavedBoard(GameType type);

    void ConsumeHint();
    void UpdateCollectTaskNum(TargetType type, int count, int number);
    void UpdatePassScore(int score);

    /// <summary>The per-game bookkeeping of other features (the piggy bank's coins of this game).</summary>
    void OnClearGame();
    /// <summary>Opens the level screen for a game of that type (from outside the level screen).</summary>
    void OpenLevelScreen(GameType type);
    void ShowInterAds(string placement);

    void LockTouch();
    /// <summary>Releases every touch lock (the green can's grass has landed).</summary>
    void ForceUnlockTouch() { }
    /// <summary>The win sequence (banner, board collapse, win window); <paramref name="collapse"/> runs the collapse.</summary>
    void ShowWin(Action<Action?> collapse);
    /// <summary>The failure tip, then the retry window (no number left) or the revive offer.</summary>
    void ShowLose(bool noNumberLeft);

    // ---- tools, the end of a game, introductions: default bodies, which a bare board's services keep ----

    int CurHardLevel => 1;
    /// <summary>Takes the newest undo step of the game type off its stack; null when there is none.</summary>
    DiagonalModeSnapshot? TakeLastUndoStep(GameType type) => null;
    bool SwapGuideEnd { get => true; set { } }
    bool HammerGuideEnd { get => true; set { } }
    /// <summary>Takes one tool of the player's stock.</summary>
    void ConsumeTool(ItemType type) { }
    void UnlockTouch() { }
    /// <summary>After the win collapse: the win window opens.</summary>
    void OpenWinView() { }
    /// <summary>A won game's counters: the difficulty control's wins (normal games only) and all wins.</summary>
    void AddWinCounts(bool normalGame) { }
    /// <summary>A revive was bought: it counts toward the next revive's price.</summary>
    void AddLoseCount() { }
    /// <summary>The revive closes the revive and retry windows.</summary>
    void CloseFailedWindows() { }
    void SendReviveGameLog() { }
    /// <summary>The start of a normal game drops the A/B memberships that ran out.</summary>
    void CheckOutofDataABTests() { }
    /// <summary>The level-1 introduction card over the level screen (a first start of level 1).</summary>
    void OpenLevel1Intro() { }
    /// <summary>The group of an A/B test, -1 outside it.</summary>
    int GetABGroup(string abTestName) => -1;
    /// <summary>The passed flag of the introduction named after level <paramref name="flagLevel"/>.</summary>
    bool IsGuidePassed(int flagLevel) => true;
    void SetGuidePassed(int flagLevel) { }
    /// <summary>The once-per-install guide log of an introduction step.</summary>
    void SendGuideLog(string key) { }
    /// <summary>The attribution event of an introduction step.</summary>
    void SendGuideAdjustLog(string key) { }
    /// <summary>The analytics event of a hard game's start.</summary>
    void SendFirstPlayHardMode() { }
}

/// <summary>
/// The board's services from the layers below it: the player's figures (in memory while no player is registered,
/// so a bare board still plays), the undo history, saved games, the tools' stock, the touch lock, interstitials and
/// analytics. Tasks, the pass, the piggy bank and the screens are the game's (<see cref="ScreenBoardServices"/>,
/// installed at start-up); here they do nothing.
/// </summary>
public class DefaultBoardServices : IBoardServices
{
    private int mCurLevel = 1, mLevelSteps, mLoseCount, mLevelStartTimes;
    private bool mLevel1GuidePassed = true, mUndoGuideEnd = true;

    private static UserProxy? User => GameFacade.Instance.UserProxy;

    public int CurLevel { get => User?.CurLevel ?? mCurLevel; set => Write(value, ref mCurLevel, static (u, v) => u.CurLevel = v); }
    public bool Level1GuidePassed { get => User?.Level1GuidePassed ?? mLevel1GuidePassed; set => Write(value, ref mLevel1GuidePassed, static (u, v) => u.Level1GuidePassed = v); }
    public bool UndoGuideEnd { get => User?.UndoGuideEnd ?? mUndoGuideEnd; set => Write(value, ref mUndoGuideEnd, static (u, v) => u.UndoGuideEnd = v); }
    public int LevelSteps { get => User?.LevelSteps ?? mLevelSteps; private set => Write(value, ref mLevelSteps, static (u, v) => u.LevelSteps = v); }
    public int LoseCount { get => User?.LoseCount ?? mLoseCount; set => Write(value, ref mLoseCount, static (u, v) => u.LoseCount = v); }
    public int LevelStartTimes { get => User?.LevelStartTimes ?? mLevelStartTimes; private set => Write(value, ref mLevelStartTimes, static (u, v) => u.LevelStartTimes = v); }

    /// <summary>To the registered player's data, else to the in-memory figure.</summary>
    private static void Write<T>(T value, ref T memory, Action<UserProxy, T> write)
    {
        if (User is { } user) write(user, value);
        else memory = value;
    }

    private int? mVisibleRows;

    /// <summary>The scene's figure (the level screen writes it by screen ratio) unless set here.</summary>
    public int VisibleRows
    {
        get => mVisibleRows ?? CustomParam.Instance?.realFillGameZoneGridRows ?? 12;
        set => mVisibleRows = value;
    }

    public virtual void AddLevelSteps(int steps) => LevelSteps += steps;
    public virtual void ResetLoseCount() => LoseCount = 0;
    public virtual void AddLevelStartTimes() => LevelStartTimes++;
    // The undo history and the saved games work on the controller's current game type themselves.
    public virtual void RecordUndoStep(GameType type, int score, List<List<NumGridData>> step) =>
        UndoManager.Instance.RecordDiagonal(new DiagonalModeSnapshot { score = score, step = step });
    public virtual void HandleAllUndoGrids(GameType type, NumGrid? grid1, NumGrid? grid2) =>
        UndoManager.Instance.HandleAllUndoGrids(UndoCellOf(grid1), UndoCellOf(grid2));
    public virtual void HandleAllGridMelt(GameType type, NumGrid grid) => UndoManager.Instance.HandleAllGridMelt(UndoCellOf(grid));
    public virtual void HandleGreenCanGrass(GameType type, IReadOnlyList<NumGrid> grids)
    {
        var cells = new List<UndoCell>(grids.Count);
        foreach (var g in grids) if (UndoCellOf(g) is { } u) cells.Add(u);
        UndoManager.Instance.HandleGreenCanGrass(cells);
    }
    public virtual void RecordRowClear(GameType type, int row) => UndoManager.Instance.RecordRowClear(row);
    public virtual void ClearUndo(GameType type) => UndoManager.Instance.ClearSave();
    public virtual int HighestUndoIdentityRow(GameType type) => UndoManager.Instance.HighestIdentityRow;

    public virtual DiagonalModeData? GetSavedBoard(GameType type) => SaveManager.Instance.RecordOf(type);
    public virtual void ClearSavedBoard(GameType type) => SaveManager.Instance.ClearLocalByMode(type);

    private static UndoCell? UndoCellOf(NumGrid? g) =>
        g == null ? null : new UndoCell(g.OriX, g.OriY, g.X, g.Y, g.Placement, g.AdditionPlacement, g.CoverPlacement);
    public virtual void ConsumeHint() => ItemManager.Instance.ConsumeItem(ItemType.Hint, 1);
    // Tasks, the pass and the piggy bank sit above the board: the game's services reach them.
    public virtual void UpdateCollectTaskNum(TargetType type, int count, int number) { }
    public virtual void UpdatePassScore(int score) { }
    public virtual void OnClearGame() { }
    public virtual void OpenLevelScreen(GameType type) { }
    public virtual void ShowInterAds(string placement) => GameAdsManager.Instance.ShowInterAds(placement);
    public virtual void LockTouch() => UIManager.Instance?.LockTouch();
    public virtual void UnlockTouch() => UIManager.Instance?.UnlockTouch();
    public virtual void ForceUnlockTouch() => UIManager.Instance?.ForceUnlockTouch();

    // A bare board has no windows: a win collapses and ends at once (its touch lock released), a loss shows nothing.
    public virtual void ShowWin(Action<Action?> collapse) => collapse(null);
    public virtual void ShowLose(bool noNumberLeft) { }
    public virtual void OpenWinView() => UnlockTouch();
    public virtual void CloseFailedWindows() { }
    public virtual void OpenLevel1Intro() { }

    private int mCurHardLevel = 1;
    private bool mSwapGuideEnd = true, mHammerGuideEnd = true;
    private readonly Dictionary<int, bool> mGuidesPassed = new();

    public int CurHardLevel { get => User?.CurHardLevel ?? mCurHardLevel; set => Write(value, ref mCurHardLevel, static (u, v) => u.CurHardLevel = v); }
    public bool SwapGuideEnd { get => User?.SwapGuideEnd ?? mSwapGuideEnd; set => Write(value, ref mSwapGuideEnd, static (u, v) => u.SwapGuideEnd = v); }
    public bool HammerGuideEnd { get => User?.HammerGuideEnd ?? mHammerGuideEnd; set => Write(value, ref mHammerGuideEnd, static (u, v) => u.HammerGuideEnd = v); }

    public virtual DiagonalModeSnapshot? TakeLastUndoStep(GameType type) => UndoManager.Instance.GetLastDiagonalStep();
    public virtual void ConsumeTool(ItemType type) => ItemManager.Instance.ConsumeItem(type, 1);

    public virtual void AddWinCounts(bool normalGame)
    {
        if (User is not { } user) return;
        if (normalGame) user.DiffControlWinCnt++;
        user.WinCount++;
    }

    public virtual void AddLoseCount() => LoseCount++;
    public virtual void SendReviveGameLog() => GameLogManager.Instance.SendReviveGameLog();
    public virtual void CheckOutofDataABTests() => ABTestManager.Instance.CheckOutofDataABTests();
    public virtual int GetABGroup(string abTestName) => ABTestManager.Instance.GetGroupId(abTestName);
    public virtual void SendGuideLog(string key) => GameLogManager.Instance.SendGuideLog(key);
    public virtual void SendGuideAdjustLog(string key) => GameLogManager.Instance.SendGuideAdjustLog(key);
    public virtual void SendFirstPlayHardMode() => GameLogManager.Instance.SendFirstPlayHardMode();

    /// <summary>The player's flag; in memory a bare board has every introduction passed.</summary>
    public virtual bool IsGuidePassed(int flagLevel)
    {
        if (User is { } user && GuideFlag(user, flagLevel, null) is { } passed) return passed;
        return !mGuidesPassed.TryGetValue(flagLevel, out var p) || p;
    }

    public virtual void SetGuidePassed(int flagLevel)
    {
        if (User is { } user && GuideFlag(user, flagLevel, true) != null) return;
        mGuidesPassed[flagLevel] = true;
    }

    /// <summary>Memory form for tests and a bare board: the flag starts as <paramref name="passed"/>.</summary>
    public void SetGuideInMemory(int flagLevel, bool passed) => mGuidesPassed[flagLevel] = passed;

    // Reads (or with a value, writes) the introduction flag named after a level; null for a level with none.
    private static bool? GuideFlag(UserProxy u, int level, bool? write)
    {
        switch (level)
        {
            case 1: if (write is { } w1) u.Level1GuidePassed = w1; return u.Level1GuidePassed;
            case 6: if (write is { } w6) u.Level6GuidePassed = w6; return u.Level6GuidePassed;
            case 11: if (write is { } w11) u.Level11GuidePassed = w11; return u.Level11GuidePassed;
            case 16: if (write is { } w16) u.Level16GuidePassed = w16; return u.Level16GuidePassed;
            case 21: if (write is { } w21) u.Level21GuidePassed = w21; return u.Level21GuidePassed;
            case 36: if (write is { } w36) u.Level36GuidePassed = w36; return u.Level36GuidePassed;
            case 51: if (write is { } w51) u.Level51GuidePassed = w51; return u.Level51GuidePassed;
            case 76: if (write is { } w76) u.Level76GuidePassed = w76; return u.Level76GuidePassed;
            case 101: if (write is { } w101) u.Level101GuidePassed = w101; return u.Level101GuidePassed;
            case 126: if (write is { } w126) u.Level126GuidePassed = w126; return u.Level126GuidePassed;
            case 151: if (write is { } w151) u.Level151GuidePassed = w151; return u.Level151GuidePassed;
            case 201: if (write is { } w201) u.Level201GuidePassed = w201; return u.Level201GuidePassed;
            case 251: if (write is { } w251) u.Level251GuidePassed = w251; return u.Level251GuidePassed;
            case 301: if (write is { } w301) u.Level301GuidePassed = w301; return u.Level301GuidePassed;
            case 401: if (write is { } w401) u.Level401GuidePassed = w401; return u.Level401GuidePassed;
            case 501: if (write is { } w501) u.Level501GuidePassed = w501; return u.Level501GuidePassed;
            case 601: if (write is { } w601) u.Level601GuidePassed = w601; return u.Level601GuidePassed;
            case 801: if (write is { } w801) u.Level801GuidePassed = w801; return u.Level801GuidePassed;
            case 1001: if (write is { } w1001) u.Level1001GuidePassed = w1001; return u.Level1001GuidePassed;
            default: return null;
        }
    }
}

/// <summary>
/// The level builder as the controller uses it: the level's templates, its row count, the dealing of its numbers,
/// its targets and its element placements (board coordinates).
/// </summary>
public interface ILevelBuilder
{
    void GenRandomLevelTemplateList();
    int GetLevelRowCount();
    /// <summary>Deals the starting numbers through the controller's fill operations.</summary>
    void GenerateNums(GameManager game);
    List<TargetEntity> GenerateTargets();
    /// <summary>Every placement of the block list in board coordinates (blocks offset by their rows and gaps).</summary>
    IReadOnlyList<InitPlacementEntity> GetPlacements();

    // The block structure and the row behind it, for element placement, undo and the mode choice.

    /// <summary>The blocks in board order: the block's row count and its template (placements in block coordinates).</summary>
    IReadOnlyList<(int rowCount, LevelTemplate template)> LevelTemplateList => Array.Empty<(int, LevelTemplate)>();
    /// <summary>The new-configuration row in use, or null.</summary>
    Tab_LevelNew? LevelNew => null;
    /// <summary>The older-configuration row in use, or null.</summary>
    Tab_Level? Level => null;
    /// <summary>Whether the older configuration is in force (read afresh from the player's flag).</summary>
    bool IsUsingLevelNew => true;
    int GetLevelTemplateNumber() => 0;
    /// <summary>Plain rows after each block, by block index.</summary>
    List<int> GetMiddleRowCountList() => new();
    bool HasTarget(TargetType type) => false;
    bool HasTargetInTemplate(int blockIndex, TargetType type) => false;
    (int min, int max) GetTargetMinMax(int blockIndex, TargetType type) => (0, 0);
    bool HasEdgeElement(int blockIndex, TargetType type) => true;
    bool IsFixTemplateLevel(int levelId) => false;
    int FixTemplateRowCount(int levelId, int templateID) => 2;
    /// <summary>Forgets the loaded rows, so the next start reads its row again (the mode switch).</summary>
    void ClearLoadedLevelNewData() { }
}

/// <summary>A level with no templates, no numbers and no targets: the bare board's (start-up installs the level builder).</summary>
public sealed class EmptyLevelBuilder : ILevelBuilder
{
    public void GenRandomLevelTemplateList() { }
    public int GetLevelRowCount() => 0;
    public void GenerateNums(GameManager game) { }
    public List<TargetEntity> GenerateTargets() => new();
    public IReadOnlyList<InitPlacementEntity> GetPlacements() => Array.Empty<InitPlacementEntity>();
}

/// <summary>
/// Reactions of the elements to clears and to the clear counters: neighbours reacting, shells, calendars and cloud
/// keys renewing their numbers, clouds clearing, creatures moving. The default does the bookkeeping a plain board
/// needs and no more.
/// </summary>
public interface IElementReactions
{
    void CheckAroundGrids(NumGrid cell, bool saveAroundGrids);
    /// <summary>Empties the layers whose element a clear used up.</summary>
    void AfterClearPlacementHandler(NumGrid cell);
    /// <summary>A shell closed over its cell; its animation gives the cell a new number.</summary>
    void ShellClosed(NumGrid cell);
    /// <summary>The end of the shell's closing: the cell takes its new number (drawn as the shell opens).</summary>
    void RefreshShellNum(NumGrid cell) { }
    void RefreshCalendarNum(NumGrid cell);
    /// <summary>A calendar's count went down at the end of its clear: its lamp lights; at 0 it is collected.</summary>
    void CalendarCounted(NumGrid cell) { }
    /// <summary>A cloud key with clears left: a new number and one diamond flies to its clouds.</summary>
    void RefreshCloudKeyNum(NumGrid cell);
    /// <summary>A cloud key's count reached 0: its last diamond flies, then it is collected and its clouds clear; <paramref name="done"/> runs at the end.</summary>
    void CloudKeyEmptied(NumGrid cell, Action? done) => done?.Invoke();
    /// <summary>The game is reset: cloud overlays go back to their pool.</summary>
    void OnReset() { }
    /// <summary>Clears the clouds of a cloud key that reached 0; <paramref name="done"/> runs when they are gone.</summary>
    void ClearClouds(NumGrid cloudKey, Action? done);
    /// <summary>A collected element's picture flies to the target bar (the landing refreshes the bar).</summary>
    void FlyToTarget(NumGrid cell, TargetType kind);
    /// <summary>A cleared number that a target still wants flies to the target bar.</summary>
    void FlyNumberToTarget(NumGrid cell, int number);
    /// <summary>A ladybird, ice ladybird or bubble was collected by its cell's clear: its departure and what follows.</summary>
    void CreatureCollected(NumGrid cell, TargetType kind) { }
    void MoveLadybirds() { }
    void BubbleLeaves() { }
    void MoveStoneMice() { }
    /// <summary>Rebuilds the cloud overlays of a restored board.</summary>
    void HandleCloudBase();
}

public class NoElementReactions : IElementReactions
{
    public virtual void CheckAroundGrids(NumGrid cell, bool saveAroundGrids) { }
    public virtual void AfterClearPlacementHandler(NumGrid cell) { }
    public virtual void ShellClosed(NumGrid cell) { }
    public virtual void RefreshCalendarNum(NumGrid cell) { }
    public virtual void RefreshCloudKeyNum(NumGrid cell) { }
    public virtual void ClearClouds(NumGrid cloudKey, Action? done) => done?.Invoke();
    public virtual void FlyToTarget(NumGrid cell, TargetType kind) { }
    public virtual void FlyNumberToTarget(NumGrid cell, int number) { }
    public virtual void CreatureCollected(NumGrid cell, TargetType kind) { }
    public virtual void MoveLadybirds() { }
    public virtual void BubbleLeaves() { }
    public virtual void MoveStoneMice() { }
    public virtual void HandleCloudBase() { }
}

/// <summary>
/// What the player sees of element moves that leave their cell: flights to the target bar, grass trails, diamonds
/// and the cloud overlays. The board never waits on these: its next step runs on the game clock after the move's
/// time, so the default draws nothing and the game plays the same.
/// </summary>
public interface IBoardEffects
{
    /// <summary>
    /// A copy of the element's picture flies from the cell onto its target icon in 0.7 s. False when no icon shows
    /// that target (no level screen, or the level has no such target): then nothing lands.
    /// </summary>
    bool FlyToTarget(NumGrid cell, TargetEntity target) => true;

    /// <summary>A grass trail from a full green can to <paramref name="to"/> (1.5 s); none: to the grass target icon.</summary>
    void FlyGrassTrail(NumGrid can, NumGrid? to) { }

    /// <summary>A copy of a cloud key's diamond flies to slot <paramref name="slot"/> of a cloud overlay (0.8 s, then 0.3 s).</summary>
    void FlyDiamond(NumGrid key, CloudBase cloudBase, int slot) { }

    /// <summary>A cloud overlay was made or changed (colour, place, size, lit slots): show it as it now is.</summary>
    void ShowCloudBase(CloudBase cloudBase) { }

    /// <summary>A cloud overlay bursts and fades out (0.9 s).</summary>
    void FadeCloudBase(CloudBase cloudBase) { }

    /// <summary>A cloud overlay is gone: its object goes back to its pool.</summary>
    void RemoveCloudBase(CloudBase cloudBase) { }
}

public sealed class NoBoardEffects : IBoardEffects { }

/// <summary>The tools' flows: swap and hammer picks, the hammer strike, undo.</summary>
public interface IBoardTools
{
    void HandleSwapSelectGrid(NumGrid cell);
    void HandleHammerSelectGrid(NumGrid cell);
    void ExeHammer();
    void Undo(bool consumeUndo);
}

public class NoBoardTools : IBoardTools
{
    public virtual void HandleSwapSelectGrid(NumGrid cell) { }
    public virtual void HandleHammerSelectGrid(NumGrid cell) { }
    public virtual void ExeHammer() { }
    public virtual void Undo(bool consumeUndo) { }
}
