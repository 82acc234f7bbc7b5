using System.Numerics;

namespace Tallyburst;

/// <summary>A block of board cells: rows <see cref="Row0"/>..<see cref="Row1"/> by columns <see cref="Col0"/>..<see cref="Col1"/>, ends included.</summary>
public readonly record struct CellBlock(int Row0, int Row1, int Col0, int Col1)
{
    public static CellBlock One(int row, int col) => new(row, row, col, col);
}

/// <summary>
/// One element introduction: the first level that brings a new element opens with the board dimmed, the cells
/// around it lifted and the tips panel naming it. Known by its id N, the normal level of its standard schedule.
/// </summary>
public sealed class ElementIntroduction
{
    /// <summary>A column of the schedule that starts nothing.</summary>
    public const int NoLevel = -1;

    public int Id { get; }
    public TargetType Element { get; }
    public int NormalLevel { get; }
    /// <summary>The normal level in group 2 of the A/B test "level_abtest_0711".</summary>
    public int Group2Level { get; }
    public int HardLevel { get; }
    /// <summary>The analytics key sent when it ends ("" for 1201, which nothing ends).</summary>
    public string GuideKey { get; }
    /// <summary>Ended by the first accepted tap or a mask tap (11 to 1001); 1 ends on a pair, 6 on a bubble.</summary>
    public bool EndedByLevelEnd { get; }

    // The level screen's highlight.
    public IReadOnlyList<CellBlock> LiftedCells { get; }
    public bool LiftsScore { get; }
    public bool ContinueHint { get; }
    /// <summary>Cells marked with the hint (introductions 1 and 6).</summary>
    public IReadOnlyList<(int row, int col)> HintMarks { get; }

    // The tips panel (16 shows its number instead).
    public string TipsTextKey { get; }
    public Vector2 TipsPosition { get; }

    public string StartNotification => "highlight.level" + Id + ".area";
    public string EndNotification => "end.level" + Id + ".guide";

    public ElementIntroduction(int id, TargetType element, int normal, int group2, int hard, string guideKey, bool endedByLevelEnd,
        CellBlock[] lifted, bool liftsScore, bool continueHint, (int, int)[] hintMarks, string tipsKey, Vector2 tipsPos)
    {
        Id = id; Element = element; NormalLevel = normal; Group2Level = group2; HardLevel = hard; GuideKey = guideKey;
        EndedByLevelEnd = endedByLevelEnd; LiftedCells = lifted; LiftsScore = liftsScore; ContinueHint = continueHint;
        HintMarks = hintMarks; TipsTextKey = tipsKey; TipsPosition = tipsPos;
    }

    /// <summary>Every lifted cell, block by block, row by row.</summary>
    public IEnumerable<(int row, int col)> LiftedCellList()
    {
        foreach (var b in LiftedCells)
            for (int r = b.Row0; r <= b.Row1; r++)
                for (int c = b.Col0; c <= b.Col1; c++)
                    yield return (r, c);
    }
}

/// <summary>
/// The one table of the element introductions, read by the board (which level has one pending, the end on the first
/// tap), the level screen (what it lifts) and the tips panel (icon, text, place).
/// </summary>
public static class ElementIntroductions
{
    public const string ABTEST_NAME = "level_abtest_0711";
    public const int SHIFTED_GROUP = 2;
    public const int NUMBER_INTRODUCTION = 16;

    private const int N = ElementIntroduction.NoLevel;
    private static readonly Vector2 TipsLow = new(0f, -145f);
    private static readonly CellBlock Around44 = new(3, 5, 3, 5);
    private static readonly (int, int)[] NoMarks = Array.Empty<(int, int)>();

    public static readonly IReadOnlyList<ElementIntroduction> All = new ElementIntroduction[]
    {
        new(1, TargetType.Grass, 1, 1, N, "Guide07_Grass", false, new[] { new CellBlock(2, 4, 3, 5) }, true, false, new[] { (3, 4), (3, 5) }, "UI_TUTORIAL_GRASS", new Vector2(0f, -114f)),
        new(6, TargetType.Bubble, 6, 6, N, "Guide08_Bubble", false, new[] { Around44 }, true, false, new[] { (4, 4), (5, 4) }, "UI_TUTORIAL_BUBBLE", TipsLow),
        new(11, TargetType.Ice, 11, 11, N, "Guide09_ICE", true, new[] { Around44 }, false, true, NoMarks, "UI_TUTORIAL_ICE", TipsLow),
        new(16, TargetType.Number, 16, 16, N, "Guide10_NUMBER", true, Array.Empty<CellBlock>(), true, true, NoMarks, "UI_TUTORIAL_NUMBER", new Vector2(0f, 85f)),
        new(21, TargetType.Dandelion, 21, 21, N, "Guide11_DANDELION", true, new[] { new CellBlock(2, 4, 3, 5) }, true, true, NoMarks, "UI_TUTORIAL_DANDELION", TipsLow),
        new(36, TargetType.Shell, 36, 31, 36, "Guide12_SHELL", true, new[] { CellBlock.One(4, 2), CellBlock.One(4, 6) }, false, true, NoMarks, "UI_TUTORIAL_SHELL", TipsLow),
        new(51, TargetType.Leaf, 51, 36, 11, "Guide13_LEAF", true, new[] { Around44 }, true, true, NoMarks, "UI_TUTORIAL_LEAF", TipsLow),
        new(76, TargetType.Calendar, 76, 61, 21, "Guide14_CALENDER", true, new[] { Around44 }, true, true, NoMarks, "UI_TUTORIAL_CALENDER", TipsLow),
        new(101, TargetType.LadybirdIce, 101, 101, 51, "Guide15_ICE_LADYBIRD", true, new[] { Around44 }, true, true, NoMarks, "UI_TUTORIAL_ICE_LADYBIRD", TipsLow),
        new(126, TargetType.Stone, 126, 126, 126, "Guide16_STONE", true, new[] { CellBlock.One(4, 4) }, false, true, NoMarks, "UI_TUTORIAL_STONE", TipsLow),
        new(151, TargetType.FlowerSeed, 151, 151, 76, "Guide17_SEED", true, new[] { Around44 }, true, true, NoMarks, "UI_TUTORIAL_SEED", TipsLow),
        new(201, TargetType.Sunflower, 201, 201, 101, "Guide18_SUNFLOWER", true, new[] { new CellBlock(3, 5, 2, 6) }, true, true, NoMarks, "UI_TUTORIAL_SUNFLOWER", TipsLow),
        new(251, TargetType.StoneMouse, 251, 251, 176, "Guide19_MOLE", true, new[] { Around44 }, false, true, NoMarks, "UI_TUTORIAL_MOLE", TipsLow),
        new(301, TargetType.YellowCan, 301, 301, 151, "Guide20_YELLOW_POT", true, new[] { Around44 }, true, true, NoMarks, "UI_TUTORIAL_YELLOW_POT", TipsLow),
        new(401, TargetType.Ladybird, 401, 401, 201, "Guide21_LEAF_LADYBIRD", true, new[] { Around44 }, true, true, NoMarks, "UI_TUTORIAL_LEAF_LADYBIRD", TipsLow),
        new(501, TargetType.GrassCurtain, 501, 501, 251, "Guide22_STRAW_CURTAIN", true, new[] { Around44 }, true, true, NoMarks, "UI_TUTORIAL_STRAW_CURTAIN", TipsLow),
        new(601, TargetType.GreenCan, 601, 601, 301, "Guide23_GREEN_POT", true, new[] { Around44 }, true, true, NoMarks, "UI_TUTORIAL_GREEN_POT", TipsLow),
        new(801, TargetType.Cloud, 801, 801, 501, "Guide24_CLOUD", true, new[] { new CellBlock(3, 4, 3, 5), new CellBlock(5, 6, 1, 7) }, true, true, NoMarks, "UI_TUTORIAL_CLOUD", new Vector2(0f, -287f)),
        new(1001, TargetType.Lotus, 1001, 1001, 351, "Guide25_LOTUS", true, new[] { Around44 }, true, true, NoMarks, "UI_TUTORIAL_LOTUS", TipsLow),
        // Complete on the screen and in the tips panel, but no level starts it and its flag starts passed.
        new(1201, TargetType.BlueCan, N, N, N, "", false, new[] { Around44 }, true, true, NoMarks, "UI_TUTORIAL_BLUE_POT", TipsLow),
    };

    private static readonly Dictionary<int, ElementIntroduction> s_byId = All.ToDictionary(i => i.Id);

    public static ElementIntroduction? ById(int id) => s_byId.TryGetValue(id, out var i) ? i : null;

    /// <summary>Normal levels whose introduction depends on the A/B group.</summary>
    public static bool AsksAbGroup(int normalLevel) => normalLevel is 31 or 36 or 51 or 61 or 76;

    /// <summary>
    /// The introduction a level starts: normal levels by the standard or the group-2 column, any other game type by
    /// the hard column; null when the level is in no row. <paramref name="abGroup"/> is only read for the normal
    /// levels 31, 36, 51, 61 and 76.
    /// </summary>
    public static ElementIntroduction? ForLevel(GameType type, int level, Func<int> abGroup)
    {
        if (level <= 0) return null;
        if (type == GameType.Normal)
        {
            bool shifted = AsksAbGroup(level) && abGroup() == SHIFTED_GROUP;
            foreach (var i in All)
                if ((shifted ? i.Group2Level : i.NormalLevel) == level) return i;
            return null;
        }
        foreach (var i in All)
            if (i.HardLevel == level) return i;
        return null;
    }

    /// <summary>The player's group of the test that moves three introductions earlier (-1 outside it).</summary>
    public static int AbGroup() => ABTestManager.Instance.GetGroupId(ABTEST_NAME);

    /// <summary>The introduction's one-time flag (normal and hard share it); an unknown id reads as passed.</summary>
    public static bool IsPassed(UserProxy user, int id) => id switch
    {
        1 => user.Level1GuidePassed,
        6 => user.Level6GuidePassed,
        11 => user.Level11GuidePassed,
        16 => user.Level16GuidePassed,
        21 => user.Level21GuidePassed,
        36 => user.Level36GuidePassed,
        51 => user.Level51GuidePassed,
        76 => user.Level76GuidePassed,
        101 => user.Level101GuidePassed,
        126 => user.Level126GuidePassed,
        151 => user.Level151GuidePassed,
        201 => user.Level201GuidePassed,
        251 => user.Level251GuidePassed,
        301 => user.Level301GuidePassed,
        401 => user.Level401GuidePassed,
        501 => user.Level501GuidePassed,
        601 => user.Level601GuidePassed,
        801 => user.Level801GuidePassed,
        1001 => user.Level1001GuidePassed,
        1201 => user.Level1201GuidePassed,
        _ => true,
    };

    /// <summary>Sets the flag (saved at once); flags are only ever set.</summary>
    public static void SetPassed(UserProxy user, int id)
    {
        switch (id)
        {
            case 1: user.Level1GuidePassed = true; break;
            case 6: user.Level6GuidePassed = true; break;
            case 11: user.Level11GuidePassed = true; break;
            case 16: user.Level16GuidePassed = true; break;
            case 21: user.Level21GuidePassed = true; break;
            case 36: user.Level36GuidePassed = true; break;
            case 51: user.Level51GuidePassed = true; break;
            case 76: user.Level76GuidePassed = true; break;
            case 101: user.Level101GuidePassed = true; break;
            case 126: user.Level126GuidePassed = true; break;
            case 151: user.Level151GuidePassed = true; break;
            case 201: user.Level201GuidePassed = true; break;
            case 251: user.Level251GuidePassed = true; break;
            case 301: user.Level301GuidePassed = true; break;
            case 401: user.Level401GuidePassed = true; break;
            case 501: user.Level501GuidePassed = true; break;
            case 601: user.Level601GuidePassed = true; break;
            case 801: user.Level801GuidePassed = true; break;
            case 1001: user.Level1001GuidePassed = true; break;
            case 1201: user.Level1201GuidePassed = true; break;
        }
    }
}
