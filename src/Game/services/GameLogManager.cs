namespace Tallyburst;

/// <summary>The sender of the game's analytics events (events come with the services).</summary>
public sealed class GameLogManager : Singleton<GameLogManager>
{
    private GameLogManager() { }

    /// <summary>Rebuilds the analytics base parameters; runs twice at start-up.</summary>
    public override void Init() { }

    /// <summary>Sends a one-time guide event (once per player).</summary>
    public void SendGuideLog(string eventKey) { }

    public void SendGameLaunchLog() { }

    /// <summary>A window opened or closed (by window key).</summary>
    public void LogUIOpenEvents(string uiName) { }
    public void LogUICloseEvents(string uiName) { }
}
