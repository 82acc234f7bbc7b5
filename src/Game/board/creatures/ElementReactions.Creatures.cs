namespace Tallyburst;

/// <summary>The creatures' part of the element reactions: the moves the clear counters start, and collection.</summary>
public partial class ElementReactions
{
    public const float CREATURE_COLLECT_DELAY = 0.5f;
    public const float BUBBLE_COLLECT_STEP = 1f;

    /// <summary>
    /// A creature collected by its cell's clear. A ladybird's leaves go; half a second later the clear counter starts
    /// again and the ladybird flies to the target bar, where its landing puts the next one while the target wants
    /// more. A bubble bursts; a second later its introduction ends, its counter starts again, and it moves on to a
    /// new cell while its target wants more.
    /// </summary>
    public void CreatureCollected(NumGrid cell, TargetType kind)
    {
        var game = Game;
        int serial = game.GameSerial;
        cell.View?.PlayCreatureCollected(kind);
        switch (kind)
        {
            case TargetType.Ladybird:
            case TargetType.LadybirdIce:
                if (kind == TargetType.Ladybird)
                    foreach (var leaf in game.LadybirdLeafGrids) leaf.LadybirdLeafDisappearAnim(null);
                Action putNext = kind == TargetType.Ladybird ? game.PutLadybird : game.PutLadybirdIce;
                game.After(CREATURE_COLLECT_DELAY, () =>
                {
                    game.ClearCount = 0;
                    FlyToTarget(cell, kind, () => { if (serial == game.GameSerial) putNext(); });
                });
                break;
            case TargetType.Bubble:
                // its sound comes with its burst, on the cell
                game.After(BUBBLE_COLLECT_STEP, () => BubbleCollected(game));
                break;
        }
    }

    private static void BubbleCollected(GameManager game)
    {
        var services = game.Services;
        if (!services.IsGuidePassed(6))
        {
            services.SetGuidePassed(6);
            services.SendGuideAdjustLog("Guide08_Bubble");
            services.SendGuideLog("Guide08_Bubble");
            game.SendNotification(NotiName.END_LEVEL6_GUIDE);
        }
        game.ClearCountBubble = 0;
        if (!game.IsTargetCompleted(TargetType.Bubble)) game.MoveBubble();
        else
        {
            game.BubbleGrid?.RemoveBubble();
            game.BubbleGrid = null;
        }
    }

    public void MoveLadybirds()
    {
        var game = Game;
        game.MoveLadybirdToNewGrid();
        game.MoveLadybirdIceToNewGrid();
    }

    public void BubbleLeaves() => Game.BubbleGrid?.BubbleDisappearAnim();

    public void MoveStoneMice() => Game.RandomMoveStoneMouse();
}
