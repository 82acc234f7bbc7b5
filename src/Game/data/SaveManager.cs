using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>A saved board: rows of saved cells (top row first), score and seconds played. Field names are the save format.</summary>
public abstract class ModeData
{
    public List<List<NumGridData>> matrixData = new();
    public int score;
    public float time;
}

/// <summary>The saved game of one game type.</summary>
public class DiagonalModeData : ModeData
{
    /// <summary>The player's level of that type when saved; 0 when empty.</summary>
    public int level;
    public List<TargetEntity>? targets;
    public List<CloudBaseInfo>? cloudCoordinateList;
}

/// <summary>
/// The in-progress board of each game type, resumable when the player next opens a level of that type at the same
/// level. Loaded once at start-up; afterwards memory is the truth and the file "GameSaveSetting" is only written.
/// </summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    public const string SAVE_FILE_NAME = "GameSaveSetting";
    public const string SAVE_DIAGONAL_MODE_KEY = "save.diagonal.mode.key";
    public const string SAVE_HARD_DIAGONAL_MODE_KEY = "save.hard.diagonal.mode.key";
    public const string SAVE_ADVENTURE_DIAGONAL_MODE_KEY = "save.adventure.diagonal.mode.key";

    private const int ROW_CELLS = 9;

    private readonly SaveFile mSaveSetting = SaveFile.For(SAVE_FILE_NAME);
    private DiagonalModeData mDiagonalModeData = new();
    private DiagonalModeData mHardDiagonalModeData = new();
    private DiagonalModeData mAdventureDiagonalModeData = new();

    private SaveManager() { }

    /// <summary>Raised after each write of a board, with its game type (tests watch it).</summary>
    internal event Action<GameType>? Saved;

    public DiagonalModeData DiagonalModeData => mDiagonalModeData;
    public DiagonalModeData HardDiagonalModeData => mHardDiagonalModeData;
    public DiagonalModeData AdventureDiagonalModeData => mAdventureDiagonalModeData;

    public override void Init()
    {
        base.Init();
        LoadDiagonalData();
        LoadHardDiagonalData();
        LoadAdventureDiagonalData();
    }

    public void LoadDiagonalData() => mDiagonalModeData = Load(SAVE_DIAGONAL_MODE_KEY, mDiagonalModeData);
    public void LoadHardDiagonalData() => mHardDiagonalModeData = Load(SAVE_HARD_DIAGONAL_MODE_KEY, mHardDiagonalModeData);
    public void LoadAdventureDiagonalData() => mAdventureDiagonalModeData = Load(SAVE_ADVENTURE_DIAGONAL_MODE_KEY, mAdventureDiagonalModeData);

    private DiagonalModeData Load(string key, DiagonalModeData current)
    {
        var stored = new DiagonalModeData();
        return SavedRecords.Load(key, stored, mSaveSetting) ? stored : current;
    }

    /// <summary>Whether the stored board of that type can be resumed: it has a live cell and was saved at the player's current level.</summary>
    public bool IsGridsValid(GameType type)
    {
        var user = GameFacade.Instance.UserProxy;
        if (user == null) return false;
        return type switch
        {
            GameType.Normal => GridDataIsValid(mDiagonalModeData.matrixData) && mDiagonalModeData.level == user.CurLevel,
            GameType.Hard => GridDataIsValid(mHardDiagonalModeData.matrixData) && mHardDiagonalModeData.level == user.CurHardLevel,
            GameType.Event => GridDataIsValid(mAdventureDiagonalModeData.matrixData) && mAdventureDiagonalModeData.level == user.CurEventLevel,
            _ => false,
        };
    }

    /// <summary>
    /// True when some stored cell holds a number or an element (value not -1) and is not cleared. A board of the
    /// wrong shape (a missing row or cell, a row that is not nine cells) is not resumable: restoring it would break
    /// the board.
    /// </summary>
    public bool GridDataIsValid(List<List<NumGridData>>? matrixData)
    {
        if (matrixData == null) return false;
        bool live = false;
        foreach (var row in matrixData)
        {
            if (row == null || row.Count != ROW_CELLS)
            {
                LogManager.LogError("Saved board has a row of ", row?.Count ?? 0, " cells; it is not resumed");
                return false;
            }
            foreach (var cell in row)
            {
                if (cell == null) { LogManager.LogError("Saved board has a missing cell; it is not resumed"); return false; }
                if (cell.value != -1 && !cell.cleared) live = true;
            }
        }
        return live;
    }

    /// <summary>Stores the game under way of the controller's current type (nothing with no type).</summary>
    public void SaveGame()
    {
        var game = RunningGame.Current;
        var type = game.GameType;
        var record = RecordOf(type);
        var user = GameFacade.Instance.UserProxy;
        if (record == null) return;

        int level = type switch
        {
            GameType.Normal => user?.CurLevel ?? 0,
            GameType.Hard => user?.CurHardLevel ?? 0,
            _ => user?.CurEventLevel ?? 0,
        };
        Store(type, Fill(record, game, level));
    }

    /// <summary>Writes the game's board, score, time, targets and clouds into a saved-game record.</summary>
    public static DiagonalModeData Fill(DiagonalModeData record, IRunningGame game, int level)
    {
        game.CopyMatrix(ref record.matrixData);
        record.score = game.Score;
        record.time = game.GameTime;
        record.level = level;
        record.targets = new List<TargetEntity>(game.Targets);
        record.cloudCoordinateList = new List<CloudBaseInfo>(game.CloudCoordinateList);
        return record;
    }

    public void SaveDiagonalData(DiagonalModeData dmd) => Store(GameType.Normal, dmd);
    public void SaveHardDiagonalData(DiagonalModeData dmd) => Store(GameType.Hard, dmd);
    public void SaveAdventureDiagonalData(DiagonalModeData dmd) => Store(GameType.Event, dmd);

    /// <summary>Empties the stored board of that type (a game that ended has nothing to resume).</summary>
    public void ClearLocalByMode(GameType type)
    {
        var record = RecordOf(type);
        if (record == null) return;
        record.matrixData.Clear();
        record.score = 0;
        record.time = 0;
        record.level = 0;
        record.targets?.Clear();
        record.cloudCoordinateList?.Clear();
        Store(type, record);
    }

    /// <summary>The saved game of a type as held in memory (null for a type that has none).</summary>
    public DiagonalModeData? RecordOf(GameType type) => type switch
    {
        GameType.Normal => mDiagonalModeData,
        GameType.Hard => mHardDiagonalModeData,
        GameType.Event => mAdventureDiagonalModeData,
        _ => null,
    };

    private void Store(GameType type, DiagonalModeData dmd)
    {
        string key;
        switch (type)
        {
            case GameType.Normal: mDiagonalModeData = dmd; key = SAVE_DIAGONAL_MODE_KEY; break;
            case GameType.Hard: mHardDiagonalModeData = dmd; key = SAVE_HARD_DIAGONAL_MODE_KEY; break;
            case GameType.Event: mAdventureDiagonalModeData = dmd; key = SAVE_ADVENTURE_DIAGONAL_MODE_KEY; break;
            default: return;
        }
        SaveStore.Save(key, dmd, mSaveSetting);
        Saved?.Invoke(type);
    }
}
