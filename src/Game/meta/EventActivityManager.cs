namespace Tallyburst;

/// <summary>The adventure event. Start-up calls its Init, which does nothing.</summary>
public sealed class EventActivityManager : Singleton<EventActivityManager>
{
    private EventActivityManager() { }

    public override void Init() { }
}
