namespace Tallyburst;

/// <summary>The player's A/B test groups.</summary>
public sealed class ABTestManager : Singleton<ABTestManager>
{
    private ABTestManager() { }

    public override void Init() { }
}
