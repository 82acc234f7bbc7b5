namespace Tallyburst;

/// <summary>
/// What the saved game, the undo history and the tools read of the game under way: the game controller.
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

    /// <summary>The game controller; the board names it when the game's code loads (the data layer sits below it).</summary>
    internal static Func<IRunningGame>? Controller;

    public static IRunningGame Current => s_override ?? Controller!();

    internal static void SetForTests(IRunningGame? game) => s_override = game;
}
