/*
 * Supplies the recording doubles and the board wrapper that the creature tests run on. CreatureRun
 * builds a BoardRun, then installs PlayServices, real tools and real element reactions on the game
 * before a test draws its board. A test may also give a cell a RecordingCellView, and both
 * recorders append short strings to a Calls list that assertions read afterwards. Time moves
 * through RunFor or through the settle arguments of Put and Pair, and disposing the wrapper
 * disposes the board run.
 */
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst.Tests.Board;

/// <summary>A cell look that records the creature and tool calls it gets, and can hold an appearing bubble figure.</summary>
internal sealed class RecordingCellView : INumGridView
{
    private readonly NumGrid m_Cell;
    public readonly List<string> Calls = new();
    public readonly List<object> Recycled = new();
    /// <summary>
    /// Set by a test and handed out once by TakeAppearingBubble.
    /// </summary>
    public object? AppearingBubble;

    public RecordingCellView(NumGrid cell) => m_Cell = cell;

    /// <summary>
    /// Cells lie 100 units apart and y is negated, so rows run downwards: cell (3,2) is at (300,
    /// -200, 0).
    /// </summary>
    public Vector3 WorldPosition => new(m_Cell.X * 100f, -m_Cell.Y * 100f, 0f);
    public void ShowValue(int value) { }
    public void SetClearSprite(int value, bool fade) { }
    public void DisplayPlacement(NumGrid cell, bool levelStart) => Calls.Add("display");
    public void SetGrid(NumGrid cell) { }
    public void ShowSelected(bool selected) { }
    public void ShowHint(bool shown) { }
    /// <summary>
    /// Completes within the call, so whatever is chained to the shake runs without the clock
    /// moving.
    /// </summary>
    public void Shake(Action onComplete) => onComplete();
    public void StopShake() { }
    public void PlayClearEffect() { }
    public void ResetView() => Calls.Add("reset");
    /// <summary>
    /// Only an undo reset is marked; passing false logs the same text as the overload without an
    /// argument.
    /// </summary>
    public void ResetView(bool fromUndo) => Calls.Add(fromUndo ? "reset:undo" : "reset");

    public object? TakeAppearingBubble()
    {
        var figure = AppearingBubble;
        // Emptied before returning, so a second take gives null and one figure cannot be recycled
        // twice.
        AppearingBubble = null;
        return figure;
    }

    public void RecycleBubble(object figure) => Recycled.Add(figure);
    public void ResumeAttachPlacement(NumGrid cell, object? figure) => Calls.Add("resume");
    public void DisplayAttachPlacementInUndo(NumGrid cell) => Calls.Add("undo-entrance");
}

/// <summary>Services that keep the real undo history and record what the end of a game and the tools ask for.</summary>
internal sealed class PlayServices : DefaultBoardServices
{
    public readonly List<string> Calls = new();
    public int Locks;
    /// <summary>
    /// Keeps the deepest nesting seen, because Locks falls back as locks are released: lock, lock,
    /// unlock leaves Locks at 1 and MaxLocks at 2.
    /// </summary>
    public int MaxLocks;

    public override void LockTouch() { Locks++; MaxLocks = Math.Max(MaxLocks, Locks); }
    /// <summary>
    /// Stops at 0, so an unlock without a lock does not cancel a later one.
    /// </summary>
    public override void UnlockTouch() => Locks = Math.Max(0, Locks - 1);
    public override void ForceUnlockTouch() => Locks = 0;
    public override void ConsumeTool(ItemType type) => Calls.Add("consume:" + type);
    public override void ConsumeHint() => Calls.Add("consume:Hint");
    public override void OpenWinView() => Calls.Add("win-view");
    public override void AddWinCounts(bool normalGame) => Calls.Add(normalGame ? "wins:normal" : "wins");
    public override void ShowLose(bool noNumberLeft) => Calls.Add(noNumberLeft ? "lose:retry" : "lose:revive");
    public override void AddLoseCount() => Calls.Add("lose-count");
    public override void CloseFailedWindows() => Calls.Add("close-failed");
    public override void SendReviveGameLog() => Calls.Add("revive-log");
    public override void CheckOutofDataABTests() => Calls.Add("abtests");
    public override void OpenLevelScreen(GameType type) => Calls.Add("level-screen");
    public override void OpenLevel1Intro() => Calls.Add("level1-intro");
    public override void SendGuideLog(string key) => Calls.Add("guide-log:" + key);
    public override void SendGuideAdjustLog(string key) => Calls.Add("guide-adjust:" + key);
    public int AbGroup = -1;
    /// <summary>
    /// Just the introductions test answers with AbGroup; any other name gets -1, which is also
    /// AbGroup's starting value.
    /// </summary>
    public override int GetABGroup(string abTestName) => abTestName == ElementIntroductions.AB_TEST ? AbGroup : -1;
}

/// <summary>A headless board with the real tools, real undo history and recording services, drawn as text.</summary>
internal sealed class CreatureRun : IDisposable
{
    public readonly BoardRun Run;
    public readonly PlayServices Services = new();

    public CreatureRun(int seed = 7)
    {
        Run = new BoardRun(seed);
        // These three are replaced before any Draw, so the boards of a test are drawn with them in
        // place.
        Game.Services = Services;
        Game.Tools = new BoardTools();
        Game.Elements = new ElementReactions();
    }

    /// <summary>
    /// Looked up on each access; the game is a shared instance, so two runs must not be alive
    /// together.
    /// </summary>
    public GameManager Game => GameManager.Instance;
    public LevelScreenStandIn Screen => Run.Screen;
    public List<string> Heard => Run.Screen.Heard;

    public void Draw(params string[] rows)
    {
        Run.Draw(rows);
        // Undo starts from the drawn board: steps stored up to here cannot be taken back by a
        // test.
        UndoManager.Instance.ClearSave();
    }

    public NumGrid Cell(int x, int y) => Run.Cell(x, y);
    public void RunFor(float seconds) => Run.Host.RunFor(seconds);
    /// <summary>
    /// The default settle of 0.7 s outlasts a pair's 0.1 s delay and 0.55 s effect.
    /// </summary>
    public void Pair(NumGrid a, NumGrid b, float settle = 0.7f) => Run.Pair(a, b, settle);

    /// <summary>Puts a creature on a cell as play does (through its layer) and lets its entrance finish.</summary>
    public NumGrid Put(TargetType kind, int x, int y, float settle = 1.1f)
    {
        var cell = Cell(x, y);
        // Assigning the property is what starts the creature's entrance and registers it with the
        // game, so no separate call follows.
        cell.AttachPlacement = new InitPlacementEntity(x, y, kind, -1);
        RunFor(settle);
        return cell;
    }

    public IEnumerable<NumGrid> Cells => Game.GridMatrix.SelectMany(r => r);
    /// <summary>
    /// ToList fixes the result at this moment, so a test can hold the old cells and compare them
    /// after a move.
    /// </summary>
    public List<NumGrid> WithAddition(TargetType kind) => Cells.Where(c => c.AdditionPlacement.type == kind).ToList();
    public List<NumGrid> WithCreature(TargetType kind) => Cells.Where(c => c.AttachPlacement.type == kind).ToList();

    public void Dispose() => Run.Dispose();
}
