namespace Tallyburst;

/// <summary>The creatures' part of the element reactions: the moves the clear counters start, and collection.</summary>
public partial class ElementReactions
{
    private static GameManager Game => GameManager.Instance;

    public void CreatureCollected(NumGrid cell, TargetType kind) => Game.CreatureCollected(cell, kind);

    public void MoveLadybirds()
    {
        var game = Game;
        game.MoveLadybirdToNewGrid();
        game.MoveLadybirdIceToNewGrid();
    }

    public void BubbleLeaves() => Game.BubbleGrid?.BubbleDisappearAnim();

    public void MoveStoneMice() => Game.RandomMoveStoneMouse();
}
