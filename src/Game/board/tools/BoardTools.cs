using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The tools' flows on the board: the swap's picks and its 0.9 s exchange, the hammer's pick and strike, and undo.
/// Installed as the controller's <see cref="GameManager.Tools"/> at start-up.
/// </summary>
public sealed class BoardTools : IBoardTools
{
    public const float SWAP_DELAY = 0.1f;
    public const float SWAP_FLIGHT = 0.8f;
    public const int FREE_SWAP_LEVEL = 10;
    public const int FREE_UNDO_LEVEL = 12;

    private static GameManager Game => GameManager.Instance;

    /// <summary>The start-up step: the controller's tools are these.</summary>
    public static void Install() => GameManager.Instance.Tools = new BoardTools();

    /// <summary>A tap in swap mode: the first cell is kept; a second one exchanges the two numbers.</summary>
    public void HandleSwapSelectGrid(NumGrid cell)
    {
        if (cell == null || cell.MainType is TargetType.Stone or TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan) return;
        var game = Game;
        cell.PlaySwapAnim();
        game.SendNotification(NotiName.PLAY_SOUND, Res.SND_TOOL_SWAP);
        var first = game.SelectedGrid;
        if (first == null || first == cell)
        {
            game.SelectedGrid = cell;
            return;
        }
        var services = game.Services;
        services.LockTouch();
        game.OpType = OperationType.None;
        cell.View?.PlaySwapFlight(first, SWAP_DELAY, SWAP_FLIGHT);
        first.View?.PlaySwapFlight(cell, SWAP_DELAY, SWAP_FLIGHT);
        int serial = game.GameSerial;
        Observable.Timer(TimeSpan.FromSeconds(SWAP_DELAY + SWAP_FLIGHT), EngineReactive.GameTime).Subscribe(_ =>
        {
            var g = Game;
            if (serial == g.GameSerial)
            {
                cell.SwapComponent(first);
                cell.CancelSwapAnim();
                first.CancelSwapAnim();
                g.SelectedGrid = null;
                g.HideAllHintGrid();
                g.SendNotification(NotiName.UPDATE_CLEARABLE_PAIRS);
                g.SendNotification(NotiName.HIDE_SWAP_NODE);
            }
            g.Services.UnlockTouch();
        });
        if (game.GameType == GameType.Normal && services.CurLevel == FREE_SWAP_LEVEL)
        {
            if (!services.SwapGuideEnd)
            {
                services.SwapGuideEnd = true;
                game.SendNotification(NotiName.END_SWAP_GUIDE);
            }
        }
        else services.ConsumeTool(ItemType.Swap);
    }

    /// <summary>A tap in hammer mode: the mark moves to the cell and the strike follows at once.</summary>
    public void HandleHammerSelectGrid(NumGrid cell)
    {
        var game = Game;
        game.SelectedGrid?.HideHammerSelected();
        game.SelectedGrid = cell;
        cell.ShowHammerSelected();
        EventManager.Send(new GameEvents.ExeHammer());
    }

    public void ExeHammer()
    {
        var game = Game;
        if (game.OpType != OperationType.HammerSelect)
        {
            game.SendNotification(NotiName.HIDE_HAMMER_NODE);
            return;
        }
        if (game.SelectedGrid is not { } cell) return;
        game.OpType = OperationType.None;
        cell.HammerPunch();
    }

    /// <summary>Takes the board back one step; one undo is used unless on normal level 12 in a normal game.</summary>
    public void Undo(bool consumeUndo)
    {
        var game = Game;
        if (game.GameMode != GameMode.Diagonal) return;
        var step = game.Services.TakeLastUndoStep(game.GameType);
        if (step == null) return;
        game.ApplyUndo(step);
        game.SendNotification(NotiName.PLAY_SOUND, Res.SND_TOOL_UNDO);
        bool free = game.GameType == GameType.Normal && game.Services.CurLevel == FREE_UNDO_LEVEL;
        if (consumeUndo && !free) game.Services.ConsumeTool(ItemType.Undo);
        game.SelectedGrid?.UnSelected();
        game.SelectedGrid = null;
    }
}
