namespace Tallyburst;

/// <summary>
/// One template: the element placements of a block of 2 to 5 rows, in block coordinates (x the column 0..8, y the
/// row inside the block from 0). The field name is the document format of the template files.
/// </summary>
public class LevelTemplate
{
    public List<InitPlacementEntity> PlacementEntities = new();

    public LevelTemplate() { }

    public LevelTemplate(List<InitPlacementEntity> placements) => PlacementEntities = placements;

    /// <summary>A new template holding a copy of the placement list (placements are values).</summary>
    public LevelTemplate Copy() => new(new List<InitPlacementEntity>(PlacementEntities));
}
