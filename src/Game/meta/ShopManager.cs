namespace Tallyburst;

/// <summary>The store catalogue. Start-up calls its Init, which does nothing.</summary>
public sealed class ShopManager : Singleton<ShopManager>
{
    private ShopManager() { }

    public override void Init() { }
}
