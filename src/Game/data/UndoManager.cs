namespace Tallyburst;

/// <summary>One in-memory undo stack per game type; its Save hook runs where the board is saved.</summary>
public sealed class UndoManager : Singleton<UndoManager>
{
    private UndoManager() { }

    internal event Action? Saved;

    public override void Init() { }

    public void Save() => Saved?.Invoke();
}
