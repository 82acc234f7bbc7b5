namespace Tallyburst;

/// <summary>The adventure event. Start-up calls its Init; the behaviour comes with its subsystem.</summary>
public sealed class EventActivityManager : Singleton<EventActivityManager>
{
    private EventActivityManager() { }

    public override void Init() { }
}
