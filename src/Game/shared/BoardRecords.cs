using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>Kinds of target and element.</summary>
public enum TargetType
{
    None = 0, Number = 1, Grass = 2, Ice = 3, Stone = 4, Bubble = 5, Shell = 6, YellowCan = 7, GreenCan = 8,
    Sunflower = 9, Ladybird = 10, LadybirdLeaf = 11, BlueCan = 12, LadybirdIce = 13, TopIce = 14, Dandelion = 15,
    Calendar = 16, Leaf = 17, FlowerSeed = 18, Lotus = 19, GrassCurtain = 20, StoneMouse = 21, CloudKey = 22,
    Cloud = 23, Count = 24,
}

public enum GameMode { None = -1, Diagonal = 0 }

public enum OperationType { None = 0, SwapSelect = 1, HammerSelect = 2 }

/// <summary>The colour of a cloud key and its cloud bases.</summary>
public enum DiamondColor { None = -1, Purple = 0, Green = 1, Blue = 2, Yellow = 3 }

/// <summary>One element placement on a cell. A value record: copied on assignment.</summary>
public struct InitPlacementEntity
{
    public int x;
    public int y;
    public TargetType type;
    public int extra;

    public InitPlacementEntity(int x, int y, TargetType type, int extra)
    {
        this.x = x; this.y = y; this.type = type; this.extra = extra;
    }

    /// <summary>Empties the layer: x and y -1, no type.</summary>
    public void Reset() { x = -1; y = -1; type = TargetType.None; extra = 0; }

    public readonly bool IsValid() => x >= 0 && y >= 0 && type != TargetType.None;

    public override readonly string ToString() => $"{type}({x},{y}) extra {extra}";
}

/// <summary>What the saved form of a cell is made from: the board's cell, read only.</summary>
public interface ISavedCell
{
    int OriX { get; }
    int OriY { get; }
    int Value { get; }
    bool Cleared { get; }
    int GreenCanNum { get; }
    int YellowCanNum { get; }
    int BlueCanNum { get; }
    int ShellClearCount { get; }
    InitPlacementEntity Placement { get; }
    InitPlacementEntity AttachPlacement { get; }
    InitPlacementEntity AdditionPlacement { get; }
    InitPlacementEntity CoverPlacement { get; }
}

/// <summary>
/// The saved form of one cell. Field names (misspelling of additionPlacementEnity included) are the save format of
/// saved games and undo steps: do not rename them.
/// </summary>
public class NumGridData
{
    public int oriX;
    public int oriY;
    public int value;
    public bool cleared;
    public int greenCanNum;
    public int yellowCanNum;
    public int blueCanNum;
    public int shellClearCount;
    public InitPlacementEntity placementEntity;
    public InitPlacementEntity attachPlacementEntity;
    public InitPlacementEntity additionPlacementEnity;
    public InitPlacementEntity coverPlacementEntity;
    public bool markGridCleared;

    public NumGridData() { }

    public NumGridData(int value, bool cleared)
    {
        this.value = value;
        this.cleared = cleared;
    }

    /// <summary>
    /// The saved form of a cell. With <paramref name="markGridCleared"/> the record stands for a cell a recorded clear
    /// consumed: number, flag, identity and can counters only, the layers left at the zero value.
    /// </summary>
    public NumGridData(ISavedCell grid, bool markGridCleared)
    {
        oriX = grid.OriX;
        oriY = grid.OriY;
        value = grid.Value;
        cleared = grid.Cleared;
        greenCanNum = grid.GreenCanNum;
        yellowCanNum = grid.YellowCanNum;
        blueCanNum = grid.BlueCanNum;
        if (markGridCleared)
        {
            this.markGridCleared = true;
            return;
        }
        shellClearCount = grid.ShellClearCount;
        placementEntity = grid.Placement;
        attachPlacementEntity = grid.AttachPlacement;
        additionPlacementEnity = grid.AdditionPlacement;
        coverPlacementEntity = grid.CoverPlacement;
    }

    public NumGridData Clone() => (NumGridData)MemberwiseClone();

    /// <summary>Every field equal: the same cell in the same state.</summary>
    public bool SameAs(NumGridData other) =>
        oriX == other.oriX && oriY == other.oriY && value == other.value && cleared == other.cleared &&
        greenCanNum == other.greenCanNum && yellowCanNum == other.yellowCanNum && blueCanNum == other.blueCanNum &&
        shellClearCount == other.shellClearCount && markGridCleared == other.markGridCleared &&
        Same(placementEntity, other.placementEntity) && Same(attachPlacementEntity, other.attachPlacementEntity) &&
        Same(additionPlacementEnity, other.additionPlacementEnity) && Same(coverPlacementEntity, other.coverPlacementEntity);

    private static bool Same(in InitPlacementEntity a, in InitPlacementEntity b) =>
        a.x == b.x && a.y == b.y && a.type == b.type && a.extra == b.extra;
}

/// <summary>One level target: what to collect and how many are left.</summary>
public class TargetEntity
{
    public TargetType type = TargetType.Number;
    public uint targetNum;
    public int extra;

    public TargetEntity() { }

    public TargetEntity(TargetType type, uint targetNum, int extra)
    {
        this.type = type; this.targetNum = targetNum; this.extra = extra;
    }

    public TargetEntity Clone() => (TargetEntity)MemberwiseClone();
}

/// <summary>The body of "play_score_anim": points and where the popup starts (world coordinates).</summary>
public class ScorePos
{
    public int score;
    public System.Numerics.Vector3 pos;

    public ScorePos(int score, float x, float y, float z)
    {
        this.score = score;
        pos = new System.Numerics.Vector3(x, y, z);
    }
}

/// <summary>Counters of the game being played.</summary>
public class SingleUseData
{
    public int useHints;
    public int useUndos;
    public int useHammers;
    public int useSwaps;
    public int reviveTimes;
    public int ineffectiveClick;
    public float noRespTime;
    public int clearNumPairs;

    public void Reset()
    {
        useHints = useUndos = useHammers = useSwaps = reviveTimes = ineffectiveClick = clearNumPairs = 0;
        noRespTime = 0f;
    }
}

/// <summary>Per cloud key: its cell and the cloud rectangles it clears. Field names are the save format.</summary>
public class CloudBaseInfo
{
    public Vector2Int cloudKeyPos;
    public List<Vector2Int> leftTopCloudPosList = new();
    public List<int> cloudRows = new();
    public List<int> cloudColumns = new();

    public CloudBaseInfo() { }

    public CloudBaseInfo(Vector2Int cloudKeyPos, List<Vector2Int> leftTopCloudPosList, List<int> cloudRows, List<int> cloudColumns)
    {
        this.cloudKeyPos = cloudKeyPos;
        this.leftTopCloudPosList = leftTopCloudPosList;
        this.cloudRows = cloudRows;
        this.cloudColumns = cloudColumns;
    }

    /// <summary>Board row <paramref name="curClearRowY"/> was removed: every stored row below it moves up one.</summary>
    public void UpdateDataWhenClearRow(int curClearRowY)
    {
        if (cloudKeyPos.y > curClearRowY) cloudKeyPos.y--;
        for (int i = 0; i < leftTopCloudPosList.Count; i++)
        {
            var p = leftTopCloudPosList[i];
            if (p.y > curClearRowY) leftTopCloudPosList[i] = new Vector2Int(p.x, p.y - 1);
        }
    }

    /// <summary>An undo put row <paramref name="clearRowY"/> back: every stored row at or below it moves down one.</summary>
    public void UpdateDataWhenClearRowUndo(int clearRowY)
    {
        if (cloudKeyPos.y >= clearRowY) cloudKeyPos.y++;
        for (int i = 0; i < leftTopCloudPosList.Count; i++)
        {
            var p = leftTopCloudPosList[i];
            if (p.y >= clearRowY) leftTopCloudPosList[i] = new Vector2Int(p.x, p.y + 1);
        }
    }
}
