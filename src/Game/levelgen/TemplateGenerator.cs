using System.Globalization;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The level builder the game controller owns: chooses the level's row, builds its block list (hand-made, composed
/// from element templates, or whole templates of the older configuration), deals the numbers and derives the
/// targets. This file holds the row choice and the per-level lists; composition, base elements, fixed levels,
/// dealing and the older configuration live in the other TemplateGenerator.*.cs files.
/// Every draw goes through the engine's shared generator, so a seeded run builds the same level again.
/// </summary>
public sealed partial class TemplateGenerator : ILevelBuilder
{
    public const string LEVEL_ABTEST_0711 = "level_abtest_0711";
    private const string RangeWarning = "模板目标上下限配置有误，需要检查！！！";

    private readonly GameManager mMgrRef;
    private readonly NumGenerator mNumGenerator;
    private Tab_Level? mLevel;
    private Tab_LevelNew? mLevelNew;
    private List<TemplateIndex> mTemplateIndexList = new();
    private ElementTemplateIndex mElementTemplateIndexData = new();
    private ElementTemplate mElementTemplateData = new();
    private readonly List<List<int>> mlevelTemplateIdList = new();
    private readonly List<(int rowCount, LevelTemplate template)> mlevelTemplateList = new();
    private readonly List<TargetType> mTargetTypeList = new();
    private readonly List<List<(int min, int max)>> mTemplateTargetCountList = new();
    private readonly List<List<int>> mTemplateEdgeControlList = new();
    private readonly List<InitPlacementEntity> mHasGeneratedCloudPlacements = new(16);
    private readonly List<InitPlacementEntity> mBoardPlacements = new();

    public TemplateGenerator(GameManager mgr)
    {
        mMgrRef = mgr;
        mNumGenerator = new NumGenerator();
        LoadDocuments();
    }

    // ---- properties ----

    public Tab_Level? Level { get => mLevel; set => mLevel = value; }
    public Tab_LevelNew? LevelNew { get => mLevelNew; set => mLevelNew = value; }
    public List<TemplateIndex> TemplateIndexList { get => mTemplateIndexList; set => mTemplateIndexList = value; }
    public ElementTemplateIndex ElementTemplateIndexData { get => mElementTemplateIndexData; set => mElementTemplateIndexData = value; }
    public ElementTemplate ElementTemplateData { get => mElementTemplateData; set => mElementTemplateData = value; }
    public IReadOnlyList<(int rowCount, LevelTemplate template)> LevelTemplateList => mlevelTemplateList;
    /// <summary>The block list itself (tests lay blocks by hand).</summary>
    internal List<(int rowCount, LevelTemplate template)> Blocks => mlevelTemplateList;
    public List<InitPlacementEntity> HasGeneratedCloudPlacements => mHasGeneratedCloudPlacements;
    public IReadOnlyList<TargetType> TargetTypeList => mTargetTypeList;
    public NumGenerator NumGenerator => mNumGenerator;

    /// <summary>The event level's id (event id × 1000 + level); the adventure event sets where it comes from.</summary>
    public Func<int> EventLevelId { get; set; } = static () => 0;

    // ---- the player and the game ----

    private static UserProxy? User => GameFacade.Instance.UserProxy;
    public bool IsUsingLevelNew => User?.IsUsingLevelNew ?? true;

    /// <summary>The older configuration has normal rows only: hard and event levels always read the new one.</summary>
    private bool NewConfig => IsUsingLevelNew || CurGameType is GameType.Hard or GameType.Event;
    private GameType CurGameType => mMgrRef.GameType;
    private int CurLevel => mMgrRef.Services.CurLevel;
    private static int CurHardLevel => User?.CurHardLevel ?? 1;
    private static int Level0711Group => ABTestManager.Instance.GetGroupId(LEVEL_ABTEST_0711);

    private static int CurMappingLevel
    {
        get => User?.CurMappingLevel ?? 0;
        // Each write saves the player record: skip the ones that change nothing.
        set { if (User is { } u && u.CurMappingLevel != value) u.CurMappingLevel = value; }
    }

    private static int CurHardMappingLevel
    {
        get => User?.CurHardMappingLevel ?? 0;
        set { if (User is { } u && u.CurHardMappingLevel != value) u.CurHardMappingLevel = value; }
    }

    /// <summary>Levels from the last one the player record holds on replay a random row of 1501..2999.</summary>
    internal static int MapLevel(int level)
    {
        if (level < ConstDefine.MAX_LEVELS) return level;
        return GameRandom.Range(1501, 3000);
    }

    // ---- choosing the row and building the lists ----

    public void GenRandomLevelTemplateList()
    {
        ChooseRow();
        BuildLists();
    }

    /// <summary>Builds the level of a given new-configuration row, as a start of the current game type would (tools).</summary>
    public void BuildFromRow(Tab_LevelNew row)
    {
        mLevelNew = row;
        BuildLists();
    }

    private void BuildLists()
    {
        mlevelTemplateIdList.Clear();
        mlevelTemplateList.Clear();
        mTargetTypeList.Clear();
        mTemplateTargetCountList.Clear();
        mTemplateEdgeControlList.Clear();

        int levelId, blocks;
        if (NewConfig)
        {
            if (mLevelNew == null) return;
            levelId = mLevelNew.Id;
            blocks = GetLevelTemplateNumber();
            GenLevelTargetTypeList();
            GenLevelTemplateTargetCountList();
        }
        else
        {
            if (mLevel == null) return;
            levelId = mLevel.Id;
            blocks = mLevel.TemplateNumber;
        }

        if (IsFixTemplateLevel(levelId))
        {
            int id = CurGameType == GameType.Normal ? levelId : FixHardLevelIDtoNormalLevelID(levelId);
            for (int n = 1; n <= blocks; n++) mlevelTemplateIdList.Add(new List<int> { id, n });
            GenFixLevelTemplateFromTemplateID();
            return;
        }
        if (NewConfig) GenTemplateListNewFun();
        else GenTemplateListOldFun();
    }

    private void ChooseRow()
    {
        var tables = TableManager.Instance;
        switch (CurGameType)
        {
            case GameType.Event:
            {
                int id = EventLevelId();
                if (mLevelNew == null || mLevelNew.Id != id) mLevelNew = RowOrLower(id, "eventLevel", tables.GetEventLevelByID);
                break;
            }
            case GameType.Hard:
            {
                int level = MapLevel(CurHardLevel);
                if (mLevelNew == null || mLevelNew.Id != level) mLevelNew = RowOrLower(level, "hardlevelNew", tables.GetHardlevelNewByID);
                CurHardMappingLevel = mLevelNew?.Id ?? level;
                break;
            }
            default:
            {
                int level = MapLevel(CurLevel);
                if (!NewConfig)
                {
                    if (mLevel == null || mLevel.Id != level) mLevel = RowOrLower(level, "level", tables.GetLevelByID);
                    CurMappingLevel = mLevel?.Id ?? level;
                    break;
                }
                if (mLevelNew == null || mLevelNew.Id != level)
                {
                    int group = level > ConstDefine.MAX_ABTEST_LEVEL ? -1 : Level0711Group;
                    // A group's own sheet, where it has the row; otherwise every player's row.
                    mLevelNew = group switch
                    {
                        2 => (Tab_LevelNew?)tables.GetLevel0711ABTest2ByID(level),
                        1 => tables.GetLevel0711ABTest1ByID(level),
                        _ => null,
                    } ?? RowOrLower(level, "levelNew", tables.GetLevelNewByID);
                }
                CurMappingLevel = mLevelNew?.Id ?? level;
                break;
            }
        }
    }

    /// <summary>The row of that id, else (logged) the nearest lower row of the sheet; null when the sheet has none.</summary>
    private static T? RowOrLower<T>(int id, string sheet, Func<int, T?> lookup) where T : class
    {
        var row = lookup(id);
        if (row != null) return row;
        for (int lower = id - 1; lower >= 1; lower--)
        {
            row = lookup(lower);
            if (row == null) continue;
            LogManager.LogError("Level row missing: ", sheet, " ", id, "; playing row ", lower);
            return row;
        }
        LogManager.LogError("Level row missing: ", sheet, " ", id, " and no lower row");
        return null;
    }

    public void ClearLoadedLevelNewData()
    {
        mLevel = null;
        mLevelNew = null;
    }

    public void GenLevelTargetTypeList()
    {
        if (mLevelNew == null) return;
        foreach (int v in mLevelNew.LevelTarget)
            if (v > 0 && v <= (int)TargetType.Cloud) mTargetTypeList.Add((TargetType)v);
    }

    public void GenLevelTemplateTargetCountList()
    {
        if (mLevelNew == null) return;
        int blocks = Math.Min(GetLevelTemplateNumber(), 6);
        for (int k = 1; k <= blocks; k++)
        {
            mTemplateTargetCountList.Add(GenOneTemplateTargetCount(TargetNumberOf(mLevelNew, k)));
            mTemplateEdgeControlList.Add(EdgeControlOf(mLevelNew, k));
        }
    }

    /// <summary>The count ranges of block 1..6 of a row.</summary>
    public static List<string> TargetNumberOf(Tab_LevelNew row, int block) => block switch
    {
        1 => row.TargetNumber1, 2 => row.TargetNumber2, 3 => row.TargetNumber3,
        4 => row.TargetNumber4, 5 => row.TargetNumber5, _ => row.TargetNumber6,
    };

    /// <summary>The edge settings of block 1..6 of a row.</summary>
    public static List<int> EdgeControlOf(Tab_LevelNew row, int block) => block switch
    {
        1 => row.EdgeControl1, 2 => row.EdgeControl2, 3 => row.EdgeControl3,
        4 => row.EdgeControl4, 5 => row.EdgeControl5, _ => row.EdgeControl6,
    };

    /// <summary>"min,max" per target; a text without two parts is logged and its missing parts read as 0.</summary>
    public List<(int min, int max)> GenOneTemplateTargetCount(List<string> ranges)
    {
        var result = new List<(int, int)>(ranges.Count);
        foreach (var text in ranges)
        {
            var parts = (text ?? "").Split(',');
            if (parts.Length != 2) LogManager.LogWarning(RangeWarning);
            int min = parts.Length > 0 ? ParseInt(parts[0]) : 0;
            int max = parts.Length > 1 ? ParseInt(parts[1]) : 0;
            result.Add((min, max));
        }
        return result;
    }

    private static int ParseInt(string s) =>
        int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;

    // ---- what the rest of the game asks ----

    public int GetLevelTemplateNumber()
    {
        if (!NewConfig) return mLevel?.TemplateNumber ?? 0;
        if (mLevelNew == null) return 0;
        int n = 0;
        foreach (int rows in mLevelNew.RowCountList)
        {
            if (rows < 1) break;
            n++;
        }
        return n;
    }

    public int GetLevelRowCount()
    {
        if (!NewConfig) return mLevel?.RowCount ?? 0;
        if (mLevelNew == null) return 0;
        int total = mLevelNew.StartNumberRow;
        int blocks = GetLevelTemplateNumber();
        for (int i = 0; i < blocks; i++)
            total += mLevelNew.RowCountList[i] + ValueAt(mLevelNew.MiddleRowCountList, i);
        return total;
    }

    public List<int> GetMiddleRowCountList()
    {
        var list = new List<int>();
        if (NewConfig)
        {
            if (mLevelNew == null) return list;
            int blocks = GetLevelTemplateNumber();
            for (int i = 0; i < blocks && i < mLevelNew.MiddleRowCountList.Count; i++) list.Add(mLevelNew.MiddleRowCountList[i]);
            return list;
        }
        if (mLevel == null) return list;
        for (int i = 0; i < mLevel.TemplateNumber; i++)
        {
            switch (mLevel.MiddleNumberRow)
            {
                case 0: list.Add(2); break;
                case 1: list.Add(1); break;
                case 2: list.Add(i % 2); break;
                case 3: list.Add(0); break;
                default: return list;
            }
        }
        return list;
    }

    public bool HasTarget(TargetType type) => mTargetTypeList.Contains(type);

    public bool HasTargetInTemplate(int blockIndex, TargetType type) => HasTarget(type) && GetTargetMinMax(blockIndex, type).max > 0;

    public (int min, int max) GetTargetMinMax(int blockIndex, TargetType type)
    {
        int k = mTargetTypeList.IndexOf(type);
        if (k < 0 || blockIndex < 0 || blockIndex >= mTemplateTargetCountList.Count) return (0, 0);
        var ranges = mTemplateTargetCountList[blockIndex];
        return k < ranges.Count ? ranges[k] : (0, 0);
    }

    public bool HasEdgeElement(int blockIndex, TargetType type)
    {
        int k = mTargetTypeList.IndexOf(type);
        if (k < 0) return true;
        if (blockIndex < 0 || blockIndex >= mTemplateEdgeControlList.Count) return false;
        return ValueAt(mTemplateEdgeControlList[blockIndex], k) > 0;
    }

    private static int ValueAt(List<int> list, int i) => i >= 0 && i < list.Count ? list[i] : 0;

    /// <summary>Every placement of the blocks in board coordinates: each block starts below the rows and gaps before it.</summary>
    public IReadOnlyList<InitPlacementEntity> GetPlacements()
    {
        mBoardPlacements.Clear();
        int offset = NewConfig ? mLevelNew?.StartNumberRow ?? 0 : mLevel?.StartNumberRow ?? 0;
        var middle = GetMiddleRowCountList();
        for (int i = 0; i < mlevelTemplateList.Count; i++)
        {
            var (rows, template) = mlevelTemplateList[i];
            foreach (var p in template.PlacementEntities)
                mBoardPlacements.Add(new InitPlacementEntity(p.x, p.y + offset, p.type, p.extra));
            offset += rows + ValueAt(middle, i);
        }
        return mBoardPlacements;
    }
}
