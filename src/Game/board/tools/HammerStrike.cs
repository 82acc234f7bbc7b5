using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The hammer's strike on one cell: the swing (0.85 s), the punch, and 0.2 s later the blow: an undo step, then a
/// stone crushed, a layer of ice or top ice melted, a stone mouse sent off, or the cell cleared like one cell of a
/// pair. One hammer is used, except for a clearing blow on normal level 8 in a normal game. Touch is locked throughout.
/// </summary>
internal static class HammerStrike
{
    public const float SWING_SECONDS = 0.85f;
    public const float STRIKE_AT = 1.05f;
    public const int FREE_HAMMER_LEVEL = 8;

    private static GameManager Game => GameManager.Instance;

    public static void Run(NumGrid cell)
    {
        var game = Game;
        game.Services.LockTouch();
        cell.HideHammerSelected();
        cell.View?.PlayHammerStrike(STRIKE_AT);
        int serial = game.GameSerial;
        Observable.Timer(TimeSpan.FromSeconds(SWING_SECONDS), EngineReactive.GameTime).Subscribe(_ =>
        {
            if (serial == Game.GameSerial) cell.UnSelected();
        });
        Observable.Timer(TimeSpan.FromSeconds(STRIKE_AT), EngineReactive.GameTime).Subscribe(_ =>
        {
            // A game left during the swing strikes nothing, but touch comes back.
            if (serial != Game.GameSerial) { Game.Services.ForceUnlockTouch(); return; }
            Strike(cell);
        });
    }

    private static void Strike(NumGrid cell)
    {
        var game = Game;
        var main = cell.Placement;
        switch (main.type)
        {
            case TargetType.Stone: game.Services.HandleAllGridMelt(game.GameType, cell); break;
            case TargetType.StoneMouse: game.RecordUndoStep(null, null); break;
            default: game.RecordUndoStep(cell, null); break;
        }
        if (cell.IsHintState()) game.HideAllHintGrid();
        bool moving = GameManager.IsContainMovedTarget(cell);

        if (main.type == TargetType.StoneMouse) game.MoveStoneMouse(cell);
        else if (main.type == TargetType.Stone) cell.CrushStone();
        else if (main.type == TargetType.Ice && main.extra >= 1) ElementReactions.MeltIce(cell);
        else if (cell.AdditionPlacement.type == TargetType.TopIce && cell.AdditionPlacement.extra >= 1) ElementReactions.MeltTopIce(cell);
        else
        {
            cell.Clear(() =>
            {
                bool free = game.GameType == GameType.Normal && game.Services.CurLevel == FREE_HAMMER_LEVEL;
                if (free && !game.Services.HammerGuideEnd)
                {
                    game.Services.HammerGuideEnd = true;
                    game.SendNotification(NotiName.END_HAMMER_GUIDE);
                }
                Finish(!free, moving);
            }, false, null);
            return;
        }
        Finish(true, moving);
    }

    private static void Finish(bool consume, bool moving)
    {
        var game = Game;
        if (consume) game.Services.ConsumeTool(ItemType.Hammer);
        game.SendNotification(NotiName.HIDE_HAMMER_NODE);
        game.SendNotification(NotiName.UPDATE_CLEARABLE_PAIRS);
        game.CheckRowClear(moving);
        game.SelectedGrid = null;
        game.Services.ForceUnlockTouch();
    }
}
