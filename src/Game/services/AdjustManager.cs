namespace Tallyburst;

/// <summary>The attribution-service front; starting the service (and then the advertisement layer) comes with the services. Start-up calls its Init; the behaviour comes with its subsystem.</summary>
public sealed class AdjustManager : Singleton<AdjustManager>
{
    private AdjustManager() { }

    public override void Init() { }

    /// <summary>An attribution event by its token (the service itself comes with its subsystem).</summary>
    public void TrackEvent(string eventToken) { }
}
