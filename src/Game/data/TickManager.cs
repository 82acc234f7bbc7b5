namespace Tallyburst;

/// <summary>The one-second heartbeat. Start-up calls its Init; the behaviour comes with its subsystem.</summary>
public sealed class TickManager : Singleton<TickManager>
{
    private TickManager() { }

    public override void Init() { }
}
