namespace Tallyburst;

/// <summary>The meta features' start-up step: every grant goes through the reward window, the shop opens by key.</summary>
public static class MetaInstall
{
    public static void Install()
    {
        DataWindows.RewardOpener = ChapRewardUI.Open;
        DataWindows.ShopOpener = static () => UIManager.Instance?.OpenUIWindow(WindowKeys.SHOP_VIEW, false, null);
        HomeHooks.PiggyIconInit = static (node, preFull, nowFull) => GameWinPiggyBankIcon.On(node)?.Init(preFull, nowFull);
        HomeHooks.PiggyIconCoins = static node => GameWinPiggyBankIcon.On(node)?.UpdateCoinNum();
    }
}
