namespace Tallyburst;

/// <summary>The remove-advertisements offer. Start-up calls its Init; the behaviour comes with its subsystem.</summary>
public sealed class NoAdsHandler : Singleton<NoAdsHandler>
{
    private NoAdsHandler() { }

    public override void Init() { }
}
