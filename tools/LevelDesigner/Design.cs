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
    /// <summary>Hard levels' own bands (the bands when empty); introduction levels keep the bands'.</summary>
    public List<Band> hardBands = new();
    public int hardWeightDrop = 10;
    public int reliefEvery = 10;
    public int reliefWeight = 10;
    public EventDesign events = new();
    public CurveDesign curve = new();

    public static Design Read(string path) =>
        JsonSerializer.Deserialize<Design>(File.ReadAllText(path), LevelParser.JsonOptions) ?? throw new FormatException(path + ": empty");

    public Band BandOf(int level) => BandOf(bands, level);

    public static Band BandOf(List<Band> table, int level) => table.LastOrDefault(b => b.from <= level) ?? table[0];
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

/// <summary>
/// The adventure events: each row of eventConfig and its levels. Event level k is composed like the normal level
/// fromLevel + (k - 1) * (toLevel - fromLevel) / (levels - 1), with only the elements of its own introductions.
/// </summary>
public sealed class EventDesign
{
    public string note = "";
    public int levels = 120;
    public int keepTime = 604800;
    public int fromLevel = 30;
    public int toLevel = 300;
    public Dictionary<string, int> introductions = new();
    public List<EventEntry> list = new();
    /// <summary>Shifts by event level (1..levels), on top of the normal level each is built like.</summary>
    public List<CurvePoint> curve = new();
    /// <summary>Rewards of the tiers 24, 64 and 120: item kind names and counts.</summary>
    public List<Dictionary<string, int>> tierRewards = new();
}

public sealed class EventEntry
{
    public string name = "";
    public int imageId = 1;
}

/// <summary>
/// The felt difficulty on top of the bands: per mode, shifts of the number weight and the pair band's factor
/// (AvgPairsMulti, percent of the generator's mean adjacent pairs) at given levels, linear between them; and from
/// sawtoothFrom on, a ramp over each period that starts easier and ends harder. Fixed and introduction levels keep
/// the bands' rows.
/// </summary>
public sealed class CurveDesign
{
    public string note = "";
    public List<CurvePoint> normal = new();
    public List<CurvePoint> hard = new();
    public int sawtoothFrom = 301;
    public int sawtoothPeriod = 50;
    /// <summary>Weight and pair-factor spans of one period's ramp, centred on the table's value.</summary>
    public int sawtoothWeight;
    public int sawtoothPairs;
    public int sawtoothTargets;
    /// <summary>
    /// Per target kind, the percent of the target counts' change it takes (100 when not listed): grass and the cans
    /// already ask for many clears, so the same factor weighs more on them than on a dandelion.
    /// </summary>
    public Dictionary<string, int> targetShares = new();
    /// <summary>Up to this level a few elements may make the whole target; later such a level gets grass too (0: never).</summary>
    public int quickUntil;
    /// <summary>Whether hard levels other than the numbers' introduction may have a number target.</summary>
    public bool hardNumberTargets = true;
    /// <summary>
    /// Per mode ("normal", "hard"), levels that keep the bands' row with none of the curve: those the curve made
    /// too hard to be won with the player's tools.
    /// </summary>
    public Dictionary<string, List<int>> bandRows = new();
    /// <summary>Normal levels before this one have no number target but the introduction's.</summary>
    public int numberTargetsFrom;
}

public sealed class CurvePoint
{
    public int at;
    public int weight;
    public int pairs = 100;
    /// <summary>Percent of the bands' target counts (elements a block asks for).</summary>
    public int targets = 100;
}
