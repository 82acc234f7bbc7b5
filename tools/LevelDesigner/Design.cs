using System.Text.Json;

namespace Tallyburst.LevelDesigner;

/// <summary>content/levels/design.json: when each element first appears, and the bands of the difficulty curve.</summary>
public sealed class Design
{
    public string note = "";
    public int levels = 3000;
    public Dictionary<string, int> normalIntroductions = new();
    public Dictionary<string, int> hardIntroductions = new();
    public List<Band> bands = new();
    public int hardWeightDrop = 10;
    public int reliefEvery = 10;
    public int reliefWeight = 10;

    public static Design Read(string path) =>
        JsonSerializer.Deserialize<Design>(File.ReadAllText(path), LevelParser.JsonOptions) ?? throw new FormatException(path + ": empty");

    public Band BandOf(int level) => bands.LastOrDefault(b => b.from <= level) ?? bands[0];
}

public sealed class Band
{
    public int from, to;
    public int[] blocks = { 2, 3 };
    public int[] blockRows = { 3, 3 };
    public int[] middleRows = { 1, 2 };
    public int[] targets = { 1, 2 };
    /// <summary>The number weight at the band's first and last level (lower is harder).</summary>
    public int[] weight = { 120, 110 };
    /// <summary>Percent chance of each obstacle the level may have.</summary>
    public int obstacleChance;
}
