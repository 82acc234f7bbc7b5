namespace Tallyburst;

/// <summary>Play statistics; its start-up hook is the empty base one. Start-up calls its Init; the behaviour comes with its subsystem.</summary>
public sealed class StatisticManager : Singleton<StatisticManager>
{
    private StatisticManager() { }

    public override void Init() { }
}
