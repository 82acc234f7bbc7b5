namespace Tallyburst;

/// <summary>Stone mice as board elements: where one may go, and one leaving its cell.</summary>
public partial class ElementReactions
{
    /// <summary>The mouse leaves: the cell is cleared and empty at once, its figure plays its death on its own.</summary>
    public static void ClearStoneMouse(NumGrid cell)
    {
        if (cell.MainType != TargetType.StoneMouse) return;
        cell.Cleared = true;
        cell.SetRawValue(-1);
        cell.View?.PlayElementEffect(cell, ElementEffect.StoneMouseDie);
        cell.MainLayer.Reset();
        cell.RefreshPlacementView();
    }

    /// <summary>Cleared cells a mouse may move to: not filled by an element, no calendar or cloud key; row by row.</summary>
    public static List<NumGrid> FindAllPutStoneMousePosList()
    {
        var list = new List<NumGrid>();
        foreach (var row in Game.GridMatrix)
            foreach (var c in row)
                if (c != null && c.Cleared && !c.IsTakeUpGrid() && c.MainType is not (TargetType.Calendar or TargetType.CloudKey)
                    && !list.Contains(c))
                    list.Add(c);
        return list;
    }
}
