namespace Tallyburst;

/// <summary>
/// What the saved game, the undo history and the tools read of the game under way. It comes from the game
/// controller; until the controller holds the board, only its game type is known and the rest reads empty.
/// Tests may put a fixture in its place.
/// </summary>
public interface IRunningGame
{
    GameType GameType { get; }
    GameMode GameMode { get; }
    int Score { get; }
    float GameTime { get; }
    List<TargetEntity> Targets { get; }
    List<CloudBaseInfo> CloudCoordinateList { get; }
    SingleUseData? SingleUseData { get; }

    /// <summary>Replaces the list's content with the saved form of every cell, row by row.</summary>
    void CopyMatrix(ref List<List<NumGridData>> matrix);
}

public static class RunningGame
{
    private static IRunningGame? s_override;

    static RunningGame() => Tallyburst.Engine.EngineLoop.Reset += static () => s_override = null;

    public static IRunningGame Current => s_override ?? ControllerGame.Instance;

    internal static void SetForTests(IRunningGame? game) => s_override = game;

    private sealed class ControllerGame : IRunningGame
    {
        public static readonly ControllerGame Instance = new();
        private readonly List<TargetEntity> mNoTargets = new();
        private readonly List<CloudBaseInfo> mNoClouds = new();

        public GameType GameType => GameManager.Instance.GameType;
        public GameMode GameMode => GameMode.Diagonal;
        public int Score => 0;
        public float GameTime => 0;
        public List<TargetEntity> Targets { get { mNoTargets.Clear(); return mNoTargets; } }
        public List<CloudBaseInfo> CloudCoordinateList { get { mNoClouds.Clear(); return mNoClouds; } }
        public SingleUseData? SingleUseData => null;

        public void CopyMatrix(ref List<List<NumGridData>> matrix)
        {
            foreach (var row in matrix) row.Clear();
            matrix.Clear();
        }
    }
}
