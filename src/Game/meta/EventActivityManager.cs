namespace Tallyburst;

/// <summary>The adventure event. Start-up calls its Init.</summary>
public sealed class EventActivityManager : Singleton<EventActivityManager>
{
    private EventActivityManager() { }

    public override void Init() { }

    /// <summary>An event level's id: the event id times 1000 plus the level.</summary>
    public int CombineEventIdAndEventLevel() =>
        GameFacade.Instance.UserProxy is { } user ? user.CurEventId * 1000 + user.CurEventLevel : 0;
}
