namespace Tallyburst;

/// <summary>Play statistics. Start-up calls its Init, which does nothing.</summary>
public sealed class StatisticManager : Singleton<StatisticManager>
{
    private StatisticManager() { }

    public override void Init() { }
}
