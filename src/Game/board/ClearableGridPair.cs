namespace Tallyburst;

/// <summary>Two cells a search found to form a pair. A value, so a search fills its list without allocating.</summary>
public readonly struct ClearableGridPair : IEquatable<ClearableGridPair>
{
    public readonly NumGrid grid1;
    public readonly NumGrid grid2;

    public ClearableGridPair(NumGrid grid1, NumGrid grid2)
    {
        this.grid1 = grid1;
        this.grid2 = grid2;
    }

    /// <summary>Does clearing it collect or advance an element a target may count?</summary>
    public bool CanHelpBoostTarget() => HelpsTarget(grid1) || HelpsTarget(grid2);

    private static bool HelpsTarget(NumGrid g) =>
        g.Placement.type is TargetType.Grass or TargetType.Sunflower or TargetType.Calendar or TargetType.Lotus
            or TargetType.GrassCurtain or TargetType.CloudKey
        || g.AttachPlacement.type is TargetType.Bubble or TargetType.Ladybird or TargetType.LadybirdIce;

    public bool Contains1Ladybird() => grid1.AttachPlacement.type == TargetType.Ladybird || grid2.AttachPlacement.type == TargetType.Ladybird;
    public bool Contains1Bubble() => grid1.AttachPlacement.type == TargetType.Bubble || grid2.AttachPlacement.type == TargetType.Bubble;
    public bool Contains1Sunflower() => grid1.MainType == TargetType.Sunflower || grid2.MainType == TargetType.Sunflower;
    public bool Contains1Grass() => grid1.MainType == TargetType.Grass || grid2.MainType == TargetType.Grass;
    public bool Contains2Sunflower() => grid1.MainType == TargetType.Sunflower && grid2.MainType == TargetType.Sunflower;
    public bool Contains2Grass() => grid1.MainType == TargetType.Grass && grid2.MainType == TargetType.Grass;

    /// <summary>The same two cells, in either order.</summary>
    public bool Equals(ClearableGridPair other) =>
        (grid1 == other.grid1 && grid2 == other.grid2) || (grid1 == other.grid2 && grid2 == other.grid1);

    public override bool Equals(object? obj) => obj is ClearableGridPair p && Equals(p);
    public override int GetHashCode() => (grid1?.GetHashCode() ?? 0) ^ (grid2?.GetHashCode() ?? 0);
    public override string ToString() => $"{grid1} + {grid2}";
}

/// <summary>The two cells joined by the clear line.</summary>
public sealed class ClearLineEntity
{
    public NumGrid? grid1;
    public NumGrid? grid2;

    public ClearLineEntity() { }

    public ClearLineEntity(NumGrid grid1, NumGrid grid2)
    {
        this.grid1 = grid1;
        this.grid2 = grid2;
    }
}
