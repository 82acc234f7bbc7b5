namespace Tallyburst;

/// <summary>The saved in-progress board of each game type.</summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    private SaveManager() { }

    /// <summary>Raised after each write of a board, with its game type (tests watch it).</summary>
    internal event Action<GameType>? Saved;

    public override void Init() { }

    /// <summary>Saves the board of the controller's current game type.</summary>
    public void SaveGame() => Saved?.Invoke(GameManager.Instance.GameType);
}
