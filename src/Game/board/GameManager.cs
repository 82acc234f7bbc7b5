namespace Tallyburst;

/// <summary>The game controller. So far it only holds the game type and state the pause and quit handlers read.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    private GameManager() { }

    internal GameType mGameType = GameType.None;
    internal GameState mGameState = GameState.None;

    /// <summary>The game type of the running or last game; None until a game starts or the home screen sets it.</summary>
    public GameType GameType { get => mGameType; set => mGameType = value; }

    public GameState GameState { get => mGameState; set => mGameState = value; }

    /// <summary>Subscribes the game's typed events (filled in with the board).</summary>
    public override void Init() { }
}
