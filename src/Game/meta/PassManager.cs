namespace Tallyburst;

/// <summary>The monthly pass. Start-up calls its Init; the behaviour comes with its subsystem.</summary>
public sealed class PassManager : Singleton<PassManager>
{
    private PassManager() { }

    public override void Init() { }
}
