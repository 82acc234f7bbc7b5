namespace Tallyburst;

/// <summary>
/// One introduction of a new element: the normal level that shows it (and the level for A/B group 2, which plays
/// three of them earlier), the hard level (0: none), the level its passed flag is named after, the guide-log key,
/// the notification that takes it down, and whether the first tap of the level ends it.
/// </summary>
public sealed record ElementIntroduction(
    TargetType Element,
    int NormalLevel,
    int NormalLevelGroup2,
    int HardLevel,
    int FlagLevel,
    string GuideLogKey,
    string EndNotification,
    bool EndedByFirstTap);

/// <summary>Which level introduces which element: the board's introduction hooks and the guides read this one table.</summary>
public static class ElementIntroductions
{
    /// <summary>The A/B test whose group 2 moves the shell, leaf and calendar introductions earlier.</summary>
    public const string AB_TEST = "level_abtest_0711";
    public const int EARLY_GROUP = 2;

    public static readonly IReadOnlyList<ElementIntroduction> All = new ElementIntroduction[]
    {
        new(TargetType.Grass, 1, 1, 0, 1, "Guide07_Grass", NotiName.END_LEVEL1_GUIDE, false),
        new(TargetType.Bubble, 6, 6, 0, 6, "Guide08_Bubble", NotiName.END_LEVEL6_GUIDE, false),
        new(TargetType.Ice, 11, 11, 0, 11, "Guide09_ICE", NotiName.END_LEVEL11_GUIDE, true),
        new(TargetType.Number, 16, 16, 0, 16, "Guide10_NUMBER", NotiName.END_LEVEL16_GUIDE, true),
        new(TargetType.Dandelion, 21, 21, 0, 21, "Guide11_DANDELION", NotiName.END_LEVEL21_GUIDE, true),
        new(TargetType.Shell, 36, 31, 36, 36, "Guide12_SHELL", NotiName.END_LEVEL36_GUIDE, true),
        new(TargetType.Leaf, 51, 36, 11, 51, "Guide13_LEAF", NotiName.END_LEVEL51_GUIDE, true),
        new(TargetType.Calendar, 76, 61, 21, 76, "Guide14_CALENDER", NotiName.END_LEVEL76_GUIDE, true),
        new(TargetType.LadybirdIce, 101, 101, 51, 101, "Guide15_ICE_LADYBIRD", NotiName.END_LEVEL101_GUIDE, true),
        new(TargetType.Stone, 126, 126, 126, 126, "Guide16_STONE", NotiName.END_LEVEL126_GUIDE, true),
        new(TargetType.FlowerSeed, 151, 151, 76, 151, "Guide17_SEED", NotiName.END_LEVEL151_GUIDE, true),
        new(TargetType.Sunflower, 201, 201, 101, 201, "Guide18_SUNFLOWER", NotiName.END_LEVEL201_GUIDE, true),
        new(TargetType.StoneMouse, 251, 251, 176, 251, "Guide19_MOLE", NotiName.END_LEVEL251_GUIDE, true),
        new(TargetType.YellowCan, 301, 301, 151, 301, "Guide20_YELLOW_POT", NotiName.END_LEVEL301_GUIDE, true),
        new(TargetType.Ladybird, 401, 401, 201, 401, "Guide21_LEAF_LADYBIRD", NotiName.END_LEVEL401_GUIDE, true),
        new(TargetType.GrassCurtain, 501, 501, 251, 501, "Guide22_STRAW_CURTAIN", NotiName.END_LEVEL501_GUIDE, true),
        new(TargetType.GreenCan, 601, 601, 301, 601, "Guide23_GREEN_POT", NotiName.END_LEVEL601_GUIDE, true),
        new(TargetType.Cloud, 801, 801, 501, 801, "Guide24_CLOUD", NotiName.END_LEVEL801_GUIDE, true),
        new(TargetType.Lotus, 1001, 1001, 351, 1001, "Guide25_LOTUS", NotiName.END_LEVEL1001_GUIDE, true),
    };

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
}
