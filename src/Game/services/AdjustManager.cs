namespace Tallyburst;

/// <summary>The attribution-service front. Start-up calls its Init, which does nothing: no attribution service is reached.</summary>
public sealed class AdjustManager : Singleton<AdjustManager>
{
    private AdjustManager() { }

    public override void Init() { }
}
