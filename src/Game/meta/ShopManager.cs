namespace Tallyburst;

/// <summary>The store catalogue; prepared when the loading page's mediator registers. Start-up calls its Init; the behaviour comes with its subsystem.</summary>
public sealed class ShopManager : Singleton<ShopManager>
{
    private ShopManager() { }

    public override void Init() { }
}
