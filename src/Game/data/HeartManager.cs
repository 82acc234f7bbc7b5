namespace Tallyburst;

/// <summary>Hearts and their recovery. Start-up calls its Init; the behaviour comes with its subsystem.</summary>
public sealed class HeartManager : Singleton<HeartManager>
{
    private HeartManager() { }

    public override void Init() { }
}
