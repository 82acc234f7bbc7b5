using System.Numerics;

namespace Tallyburst;

/// <summary>A block of board cells: rows <see cref="Row0"/>..<see cref="Row1"/> by columns <see cref="Col0"/>..<see cref="Col1"/>, ends included.</summary>
public readonly record struct CellBlock(int Row0, int Row1, int Col0, int Col1)
{
    public static CellBlock One(int row, int col) => new(row, row, col, col);
}

/// <summary>
/// One introduction of a new element: the normal level that shows it (and the level for A/B group 2, which plays
/// three of them earlier), the hard level (0: none), the level its passed flag is named after, the guide-log key,
/// the notification that takes it down, and whether the first tap of the level ends it. The level screen's
/// columns say what the highlight lifts and what the tips panel shows.
/// </summary>
public sealed record ElementIntroduction(
    TargetType Element,
    int NormalLevel,
    int NormalLevelGroup2,
    int HardLevel,
    int FlagLevel,
    string GuideLogKey,
    string EndNotification,
    bool EndedByFirstTap)
{
    /// <summary>The introduction's id: the normal level of its standard schedule, which its names and flag carry.</summary>
    public int Id => FlagLevel;
    public string StartNotification => NotiName.HighlightLevelArea(FlagLevel);

    // The level screen's highlight.
    public IReadOnlyList<CellBlock> LiftedCells { get; init; } = Array.Empty<CellBlock>();
    public bool LiftsScore { get; init; } = true;
    public bool ContinueHint { get; init; } = true;
    /// <summary>Cells marked with the hint (introductions 1 and 6).</summary>
    public IReadOnlyList<(int row, int col)> HintMarks { get; init; } = Array.Empty<(int, int)>();

    // The tips panel (the number introduction shows its number instead of an icon).
    public string TipsTextKey { get; init; } = "";
    public Vector2 TipsPosition { get; init; } = new(0f, -145f);

    /// <summary>Every lifted cell, block by block, row by row.</summary>
    public IEnumerable<(int row, int col)> LiftedCellList()
    {
        foreach (var b in LiftedCells)
            for (int r = b.Row0; r <= b.Row1; r++)
                for (int c = b.Col0; c <= b.Col1; c++)
                    yield return (r, c);
    }
}

/// <summary>Which level introduces which element: the board's introduction hooks and the guides read this one table.</summary>
public static class ElementIntroductions
{
    /// <summary>The A/B test whose group 2 moves the shell, leaf and calendar introductions earlier.</summary>
    public const string AB_TEST = "level_abtest_0711";
    public const int EARLY_GROUP = 2;
    public const int NUMBER_INTRODUCTION = 16;

    private static readonly CellBlock[] Around44 = { new(3, 5, 3, 5) };
    private static readonly CellBlock[] Around34 = { new(2, 4, 3, 5) };

    public static readonly IReadOnlyList<ElementIntroduction> All = new ElementIntroduction[]
    {
        new(TargetType.Grass, 1, 1, 0, 1, "Guide07_Grass", NotiName.END_LEVEL1_GUIDE, false)
            { LiftedCells = Around34, ContinueHint = false, HintMarks = new[] { (3, 4), (3, 5) }, TipsTextKey = "UI_TUTORIAL_GRASS", TipsPosition = new(0f, -114f) },
        new(TargetType.Bubble, 6, 6, 0, 6, "Guide08_Bubble", NotiName.END_LEVEL6_GUIDE, false)
            { LiftedCells = Around44, ContinueHint = false, HintMarks = new[] { (4, 4), (5, 4) }, TipsTextKey = "UI_TUTORIAL_BUBBLE" },
        new(TargetType.Ice, 11, 11, 0, 11, "Guide09_ICE", NotiName.END_LEVEL11_GUIDE, true)
            { LiftedCells = Around44, LiftsScore = false, TipsTextKey = "UI_TUTORIAL_ICE" },
        new(TargetType.Number, 16, 16, 0, 16, "Guide10_NUMBER", NotiName.END_LEVEL16_GUIDE, true)
            { TipsTextKey = "UI_TUTORIAL_NUMBER", TipsPosition = new(0f, 85f) },
        new(TargetType.Dandelion, 21, 21, 0, 21, "Guide11_DANDELION", NotiName.END_LEVEL21_GUIDE, true)
            { LiftedCells = Around34, TipsTextKey = "UI_TUTORIAL_DANDELION" },
        new(TargetType.Shell, 36, 31, 36, 36, "Guide12_SHELL", NotiName.END_LEVEL36_GUIDE, true)
            { LiftedCells = new[] { CellBlock.One(4, 2), CellBlock.One(4, 6) }, LiftsScore = false, TipsTextKey = "UI_TUTORIAL_SHELL" },
        new(TargetType.Leaf, 51, 36, 11, 51, "Guide13_LEAF", NotiName.END_LEVEL51_GUIDE, true)
            { LiftedCells = Around44, TipsTextKey = "UI_TUTORIAL_LEAF" },
        new(TargetType.Calendar, 76, 61, 21, 76, "Guide14_CALENDER", NotiName.END_LEVEL76_GUIDE, true)
            { LiftedCells = Around44, TipsTextKey = "UI_TUTORIAL_CALENDER" },
        new(TargetType.LadybirdIce, 101, 101, 51, 101, "Guide15_ICE_LADYBIRD", NotiName.END_LEVEL101_GUIDE, true)
            { LiftedCells = Around44, TipsTextKey = "UI_TUTORIAL_ICE_LADYBIRD" },
        new(TargetType.Stone, 126, 126, 126, 126, "Guide16_STONE", NotiName.END_LEVEL126_GUIDE, true)
            { LiftedCells = new[] { CellBlock.One(4, 4) }, LiftsScore = false, TipsTextKey = "UI_TUTORIAL_STONE" },
        new(TargetType.FlowerSeed, 151, 151, 76, 151, "Guide17_SEED", NotiName.END_LEVEL151_GUIDE, true)
            { LiftedCells = Around44, TipsTextKey = "UI_TUTORIAL_SEED" },
        new(TargetType.Sunflower, 201, 201, 101, 201, "Guide18_SUNFLOWER", NotiName.END_LEVEL201_GUIDE, true)
            { LiftedCells = new[] { new CellBlock(3, 5, 2, 6) }, TipsTextKey = "UI_TUTORIAL_SUNFLOWER" },
        new(TargetType.StoneMouse, 251, 251, 176, 251, "Guide19_MOLE", NotiName.END_LEVEL251_GUIDE, true)
            { LiftedCells = Around44, LiftsScore = false, TipsTextKey = "UI_TUTORIAL_MOLE" },
        new(TargetType.YellowCan, 301, 301, 151, 301, "Guide20_YELLOW_POT", NotiName.END_LEVEL301_GUIDE, true)
            { LiftedCells = Around44, TipsTextKey = "UI_TUTORIAL_YELLOW_POT" },
        new(TargetType.Ladybird, 401, 401, 201, 401, "Guide21_LEAF_LADYBIRD", NotiName.END_LEVEL401_GUIDE, true)
            { LiftedCells = Around44, TipsTextKey = "UI_TUTORIAL_LEAF_LADYBIRD" },
        new(TargetType.GrassCurtain, 501, 501, 251, 501, "Guide22_STRAW_CURTAIN", NotiName.END_LEVEL501_GUIDE, true)
            { LiftedCells = Around44, TipsTextKey = "UI_TUTORIAL_STRAW_CURTAIN" },
        new(TargetType.GreenCan, 601, 601, 301, 601, "Guide23_GREEN_POT", NotiName.END_LEVEL601_GUIDE, true)
            { LiftedCells = Around44, TipsTextKey = "UI_TUTORIAL_GREEN_POT" },
        new(TargetType.Cloud, 801, 801, 501, 801, "Guide24_CLOUD", NotiName.END_LEVEL801_GUIDE, true)
            { LiftedCells = new[] { new CellBlock(3, 4, 3, 5), new CellBlock(5, 6, 1, 7) }, TipsTextKey = "UI_TUTORIAL_CLOUD", TipsPosition = new(0f, -287f) },
        new(TargetType.Lotus, 1001, 1001, 351, 1001, "Guide25_LOTUS", NotiName.END_LEVEL1001_GUIDE, true)
            { LiftedCells = Around44, TipsTextKey = "UI_TUTORIAL_LOTUS" },
        // Complete on the level screen and in the tips panel, but no level starts it and its flag starts passed.
        new(TargetType.BlueCan, 0, 0, 0, 1201, "", NotiName.END_LEVEL1201_GUIDE, false)
            { LiftedCells = Around44, TipsTextKey = "UI_TUTORIAL_BLUE_POT" },
    };

    private static readonly Dictionary<int, ElementIntroduction> s_byId = All.ToDictionary(i => i.Id);

    /// <summary>The introduction of a level: normal levels by A/B group, any other game type by its hard level; null for none.</summary>
    public static ElementIntroduction? Find(GameType type, int level, int abGroup)
    {
        foreach (var intro in All)
        {
            int at = type == GameType.Normal ? (abGroup == EARLY_GROUP ? intro.NormalLevelGroup2 : intro.NormalLevel) : intro.HardLevel;
            if (at > 0 && at == level) return intro;
        }
        return null;
    }

    public static ElementIntroduction? ById(int id) => s_byId.TryGetValue(id, out var i) ? i : null;
}
