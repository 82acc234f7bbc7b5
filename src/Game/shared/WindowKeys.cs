namespace Tallyburst;

/// <summary>
/// The keys of the windows that code outside their folder opens, closes or finds by key (a key is the window
/// class's full name): each written once, here, where every folder can read it.
/// </summary>
public static class WindowKeys
{
    public const string PASS_MAIN_VIEW = "Tallyburst.PassMainView";
    public const string PASS_BUY_VIEW = "Tallyburst.PassBuyView";
    public const string PASS_WELCOME_VIEW = "Tallyburst.PassWelcomeView";
    public const string SHOP_VIEW = "Tallyburst.ShopView";
    public const string GET_COINS_VIEW = "Tallyburst.GetCoins";
    public const string TASK_VIEW = "Tallyburst.TaskView";
    public const string SUPER_SALE_VIEW = "Tallyburst.SuperSaleView";
    public const string PICKONE_VIEW = "Tallyburst.PickoneView";
    public const string PIGGY_VIEW = "Tallyburst.PiggyView";
    public const string REMOVE_ADS_VIEW = "Tallyburst.RemoveAdsView";
    public const string ADVENTURE_MAIN_VIEW = "Tallyburst.AdvantureMainView";
}
