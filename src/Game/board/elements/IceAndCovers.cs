namespace Tallyburst;

/// <summary>Ice, top ice, leaves and clouds: they lose a hit or go when a number next to them is cleared.</summary>
public partial class ElementReactions
{
    /// <summary>One layer of ice goes, as in a clear of the cell; the number stays as it was.</summary>
    public static void MeltIce(NumGrid cell)
    {
        if (cell.MainType != TargetType.Ice) return;
        cell.ClearPlacements();
        if (cell.MainType == TargetType.Ice && cell.Placement.extra == 0) Services.UpdateCollectTaskNum(TargetType.Ice, 1, -1);
        cell.AfterClearPlacementHandler();
    }

    /// <summary>Top ice is laid with one hit: one melt takes it away.</summary>
    public static void MeltTopIce(NumGrid cell)
    {
        ref var addition = ref cell.AdditionLayer;
        if (addition.type != TargetType.TopIce) return;
        addition.extra--;
        Melt(cell);
        if (addition.extra == 0) Services.UpdateCollectTaskNum(TargetType.Ice, 1, -1);
        cell.View?.PlayElementEffect(cell, ElementEffect.IceCrush);
        addition.Reset();
        cell.RefreshPlacementView();
    }

    /// <summary>The leaf over the cell falls: its target counts and it flies to the bar.</summary>
    public void RemoveTopLeaf(NumGrid cell)
    {
        if (cell.CoverPlacement.type != TargetType.Leaf) return;
        Melt(cell);
        Game.UpdateLeafTarget();
        FlyToTarget(cell, TargetType.Leaf, () => { if (cell.CoverPlacement.type == TargetType.Leaf) cell.CoverLayer.Reset(); });
        cell.CoverLayer.Reset();
        cell.RefreshPlacementView();
    }

    /// <summary>The cloud over the cell goes at once; the player sees it fade to a trace before it is gone.</summary>
    public void RemoveCloud(NumGrid cell)
    {
        if (cell.CoverPlacement.type != TargetType.Cloud) return;
        Melt(cell);
        cell.CoverLayer.Reset();
        cell.RefreshPlacementView();
        cell.View?.PlayElementEffect(cell, ElementEffect.CloudFade);
    }
}
