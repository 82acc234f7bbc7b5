/*
 * Decides which levels are hand-made and which use a fixed number layout, and supplies both.
 * BuildLists puts the chosen row's id to IsFixTemplateLevel; on a yes it fills
 * mlevelTemplateIdList with level id and block number pairs, and GenFixLevelTemplateFromTemplateID
 * turns them into blocks in mlevelTemplateList. Numbers are a separate question:
 * IsFixedNumberLevel only says yes or no, and GetFixedNumber looks the layout up without asking
 * it. The answers depend on the configuration, the game type and, in normal mode, the test group.
 */
namespace Tallyburst;

// Levels whose blocks are hand-made and levels whose numbers are a fixed layout.
public sealed partial class TemplateGenerator
{
    /// <summary>
    /// Hard or event level id to the normal level it borrows from. The pairs do not rise in step
    /// (151 gives 301 but 176 gives 251), so a new one cannot be worked out from its neighbours.
    /// Its value also needs a key in NormalLayouts, or GetFixedNumber returns an empty list.
    /// </summary>
    private static readonly Dictionary<int, int> HardToNormal = new()
    {
        [11] = 51, [21] = 76, [51] = 101, [76] = 151, [101] = 201, [151] = 301,
        [176] = 251, [201] = 401, [251] = 501, [301] = 601, [351] = 1001, [501] = 801,
    };

    private static readonly Dictionary<int, int[]> NormalLayouts = new()
    {
        [1] = ConstDefine.LEVEL1_LAYOUT, [6] = ConstDefine.LEVEL6_LAYOUT, [8] = ConstDefine.LEVEL8_LAYOUT,
        [10] = ConstDefine.LEVEL10_LAYOUT, [21] = ConstDefine.LEVEL21_LAYOUT, [51] = ConstDefine.LEVEL51_LAYOUT,
        [76] = ConstDefine.LEVEL76_LAYOUT, [101] = ConstDefine.LEVEL101_LAYOUT, [151] = ConstDefine.LEVEL151_LAYOUT,
        [201] = ConstDefine.LEVEL201_LAYOUT, [251] = ConstDefine.LEVEL251_LAYOUT, [301] = ConstDefine.LEVEL301_LAYOUT,
        [401] = ConstDefine.LEVEL401_LAYOUT, [501] = ConstDefine.LEVEL501_LAYOUT, [601] = ConstDefine.LEVEL601_LAYOUT,
        [801] = ConstDefine.LEVEL801_LAYOUT, [1001] = ConstDefine.LEVEL1001_LAYOUT,
    };

    /// <summary>The normal levels whose layouts the game uses in normal mode (51 and 76 serve hard levels only).</summary>
    private static readonly HashSet<int> NormalLayoutLevels = new() { 1, 6, 8, 10, 21, 101, 151, 201, 251, 301, 401, 501, 601, 801, 1001 };

    private bool IsNormalMode => CurGameType is not (GameType.Hard or GameType.Event);

    /// <summary>
    /// In normal mode the test groups' lists count only up to MAX_ABTEST_LEVEL; beyond it, and for
    /// groups other than 1 and 2, the common list decides.
    /// </summary>
    public bool IsFixTemplateLevel(int levelId)
    {
        if (!NewConfig) return levelId <= 10 || levelId is 11 or 23 or 34;
        if (!IsNormalMode) return Array.IndexOf(ConstDefine.FIX_LEVEL_ID_HARD, levelId) >= 0;
        var list = levelId > ConstDefine.MAX_ABTEST_LEVEL ? ConstDefine.FIX_LEVEL_ID : Level0711Group switch
        {
            2 => ConstDefine.FIX_LEVEL_ID_ABTEST0711_2,
            1 => ConstDefine.FIX_LEVEL_ID_ABTEST0711_1,
            _ => ConstDefine.FIX_LEVEL_ID,
        };
        return Array.IndexOf(list, levelId) >= 0;
    }

    public static int FixHardLevelIDtoNormalLevelID(int hardLevelID) =>
        HardToNormal.TryGetValue(hardLevelID, out int normal) ? normal : hardLevelID;

    public bool IsFixedNumberLevel(int curLevel)
    {
        if (!NewConfig) return curLevel is 1 or 6 or 8 or 10;
        if (!IsNormalMode) return Array.IndexOf(ConstDefine.FIX_NUMBER_LEVLE_ID_HARD, curLevel) >= 0;
        var list = curLevel > ConstDefine.MAX_ABTEST_LEVEL ? ConstDefine.FIX_NUMBER_LEVLE_ID : Level0711Group switch
        {
            2 => ConstDefine.FIX_NUMBER_LEVEL_ID_ABTEST0711_2,
            1 => ConstDefine.FIX_NUMBER_LEVEL_ID_ABTEST0711_1,
            _ => ConstDefine.FIX_NUMBER_LEVLE_ID,
        };
        return Array.IndexOf(list, curLevel) >= 0;
    }

    /// <summary>The layout of the level (hard and event levels: of the normal level they map to), or a new empty list.</summary>
    public IReadOnlyList<int> GetFixedNumber(int curLevel)
    {
        if (IsNormalMode)
            return NormalLayoutLevels.Contains(curLevel) && NormalLayouts.TryGetValue(curLevel, out var own) ? own : new List<int>();
        // There is no fallback to the same id here, unlike FixHardLevelIDtoNormalLevelID: hard
        // level 6 has no mapping and gets an empty list, although normal level 6 has a layout.
        return HardToNormal.TryGetValue(curLevel, out int normal) && NormalLayouts.TryGetValue(normal, out var mapped) ? mapped : new List<int>();
    }

    public int FixTemplateRowCount(int levelId, int templateID) => OldFixedBlockRows(levelId, templateID);

    /// <summary>The rows of block <paramref name="templateID"/> of a hand-made level on the older configuration.</summary>
    public static int OldFixedBlockRows(int levelId, int templateID) => levelId switch
    {
        10 or 11 => 3,
        23 => 5,
        34 => templateID == 1 ? 5 : 4,
        _ => 2,
    };

    /// <summary>The hand-made block of every [level id, block number] entry; a block that does not load is left out.</summary>
    public void GenFixLevelTemplateFromTemplateID()
    {
        // Stays -1 unless a normal level from 21 to 100 is played in group 1 or 2.
        int group = -1;
        int cur = CurLevel;
        if (IsNormalMode && cur >= 21 && cur <= 100)
        {
            int g = Level0711Group;
            if (g is 1 or 2) group = g;
        }
        for (int i = 0; i < mlevelTemplateIdList.Count; i++)
        {
            int levelId = mlevelTemplateIdList[i][0], n = mlevelTemplateIdList[i][1];
            // Index i pairs the entry with the row's own count, which holds because BuildLists
            // adds blocks 1, 2, 3 in order. A block past the end of RowCountList gets 2 rows.
            int rows = NewConfig ? (mLevelNew != null && i < mLevelNew.RowCountList.Count ? mLevelNew.RowCountList[i] : 2) : FixTemplateRowCount(levelId, n);
            var template = LevelParser.Instance.ParseFixLevelTemplate(levelId, n, group);
            if (template == null) continue;
            var list = template.PlacementEntities;
            // Taken before the loop because spreading a cloud appends to this same list: with 5
            // placements only indexes 0 to 4 are tested, and the added ones are not spread again.
            int count = list.Count;
            for (int k = 0; k < count; k++)
                if (list[k].type == TargetType.Cloud)
                    list.AddRange(SpreadCloudPlacement((list[k].x, list[k].y), list[k].extra));
            mlevelTemplateList.Add((rows, template));
        }
    }
}
