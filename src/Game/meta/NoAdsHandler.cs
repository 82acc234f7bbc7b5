namespace Tallyburst;

/// <summary>The remove-advertisements offer. Start-up calls its Init, which does nothing.</summary>
public sealed class NoAdsHandler : Singleton<NoAdsHandler>
{
    private NoAdsHandler() { }

    public override void Init() { }
}
