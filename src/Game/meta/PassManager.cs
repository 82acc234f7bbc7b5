namespace Tallyburst;

/// <summary>The monthly pass. Start-up calls its Init; the behaviour comes with its subsystem.</summary>
public sealed class PassManager : Singleton<PassManager>
{
    private PassManager() { }

    public override void Init() { }

    /// <summary>The premium pass applies: owned this month and past level 25 (it raises the heart cap).</summary>
    public bool HasUnlockPass() => GameFacade.Instance.UserProxy is { HasUnlockPass: true, CurLevel: > 25 };
}
