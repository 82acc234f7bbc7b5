/*
 * Sells packs, the pass, ad removal and tools from two panels that show the same products through
 * separate sets of buttons. Opening writes the row texts first, then picks the rows of the short
 * panel from the player's level, pass state and recent spending. Button lists and product lists
 * are joined by index, so their orders must agree. The mediator wires taps to the shop, pass, item
 * and advert managers, and answers notifications by refreshing the coin text or rebuilding the
 * pass rows. Nothing here credits a purchase; the balance shown is read again from the user proxy.
 */
using System.Globalization;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The shop: a personalised panel when it opens (the pass while it is for sale, two item packs and two coin packs
/// chosen by the player's recent spending) and the full panel behind "more": every pack, remove ads, the pass,
/// four tools for coins and 50 free coins for an advert. Closing it always leads to the free-coins window.
/// </summary>
public sealed class ShopView : UIWindowBase
{
    /// <summary>
    /// The names mislead: normalPanel is the full list reached through moreBtn, while morePanel is
    /// the short personalised one shown on opening.
    /// </summary>
    public GameObject? normalPanel;
    public UIText? coinText;
    public Button? close, noAds, passBtn;
    public Button? pack1Btn, pack2Btn, pack3Btn, pack4Btn, pack5Btn, pack6Btn;
    public Button? coin1Btn, coin2Btn, coin3Btn, coin4Btn, coin5Btn, coin6Btn;
    public Button? hammerBtn, swapBtn, undoBtn, hintBtn, rvBtn, moreBtn;
    public GameObject? morePanel;
    public Button? morePassBtn;
    public Button? morePack1Btn, morePack2Btn, morePack3Btn, morePack4Btn, morePack5Btn, morePack6Btn;
    public Button? moreCoin1Btn, moreCoin2Btn, moreCoin3Btn, moreCoin4Btn, moreCoin5Btn, moreCoin6Btn;


    /// <summary>
    /// Position i here belongs to position i of PackButtons and MorePackButtons, and COIN_PACKS
    /// pairs with the coin buttons likewise. Reordering one side alone would make a button show and
    /// sell another product.
    /// </summary>
    public static readonly string[] PACKS = { ConstDefine.PROD_PACK1, ConstDefine.PROD_PACK2, ConstDefine.PROD_PACK3, ConstDefine.PROD_PACK4, ConstDefine.PROD_PACK5, ConstDefine.PROD_PACK6 };
    public static readonly string[] COIN_PACKS = { ConstDefine.PROD_COIN1, ConstDefine.PROD_COIN2, ConstDefine.PROD_COIN3, ConstDefine.PROD_COIN4, ConstDefine.PROD_COIN5, ConstDefine.PROD_COIN6 };

    /// <summary>The tools sold for coins: tool, cost, spend position.</summary>
    public static readonly (ItemType tool, int coins, string pos)[] COIN_TOOLS =
    {
        (ItemType.Hammer, 80, "get_hammer_shop"), (ItemType.Swap, 100, "get_swaps_shop"),
        (ItemType.Undo, 60, "get_undos_shop"), (ItemType.Hint, 30, "get_hints_shop"),
    };

    public Button?[] PackButtons => new[] { pack1Btn, pack2Btn, pack3Btn, pack4Btn, pack5Btn, pack6Btn };
    public Button?[] CoinButtons => new[] { coin1Btn, coin2Btn, coin3Btn, coin4Btn, coin5Btn, coin6Btn };
    public Button?[] MorePackButtons => new[] { morePack1Btn, morePack2Btn, morePack3Btn, morePack4Btn, morePack5Btn, morePack6Btn };
    public Button?[] MoreCoinButtons => new[] { moreCoin1Btn, moreCoin2Btn, moreCoin3Btn, moreCoin4Btn, moreCoin5Btn, moreCoin6Btn };
    /// <summary>
    /// Must keep the order of COIN_TOOLS (hammer, swap, undo, hint), since labels, costs and tap
    /// handlers are matched by index.
    /// </summary>
    public Button?[] ToolButtons => new[] { hammerBtn, swapBtn, undoBtn, hintBtn };

    private static UserProxy? User => GameFacade.Instance.UserProxy;

    public override void OnOpen()
    {
        base.OnOpen();
        GameLogManager.Instance.SendPopupLog("ShowShop");
        FillRows();
        UpdateCoinText();
        // The pattern also fails when there is no user proxy, so the row is hidden then as well as
        // after the purchase.
        Row(noAds)?.SetActive(User is { HasPurchasedRemoveAds: false });
        SetFullPassRow();
        // Comes last because it decides which panel is visible, so a shop left on its full panel
        // opens on the short one again.
        ShowMorePanel();
    }

    public override void OnBackPressed() => CloseToFreeCoins();

    public void CloseToFreeCoins()
    {
        UIManager.Instance?.CloseUIWindow(this, false, null);
        UIManager.Instance?.OpenUIWindow(WindowKeys.GET_COINS_VIEW, true, null);
    }

    public void UpdateCoinText()
    {
        if (coinText != null) coinText.Text = (User?.CoinNum ?? 0).ToString("N0", CultureInfo.CurrentCulture);
    }

    private void SetFullPassRow()
    {
        // A missing user counts as level 1, which hides the row; level 25 still hides it and level
        // 26 is the first that can show it.
        bool show = (User?.CurLevel ?? 1) > 25 && !PassManager.Instance.HasUnlockPass();
        Row(passBtn)?.SetActive(show);
    }

    /// <summary>Item packs and coin packs for an average recent spend: the band's two of each.</summary>
    public static ((int, int) packs, (int, int) coins) BandsFor(float averageSpend)
    {
        // The numbers returned are 1-based pack positions, and a value on a limit falls into the
        // higher band. Spends of 4.99, 9.99 and 0 average about 4.993, which gives item packs (2,
        // 3) and coin packs (3, 4). The first number matters more for item packs, because the
        // second is dropped when the pass is offered; that is why the top band is (6, 5) and leads
        // with the largest position.
        float x = averageSpend;
        (int, int) packs = x < 4.99f ? (1, 2) : x < 9.99f ? (2, 3) : x < 19.99f ? (3, 4) : x < 39.99f ? (4, 5) : x < 79.99f ? (5, 6) : (6, 5);
        (int, int) coins = x < 0.99f ? (1, 2) : x < 3.99f ? (2, 3) : x < 7.99f ? (3, 4) : x < 14.99f ? (4, 5) : (5, 6);
        return (packs, coins);
    }

    /// <summary>The average of the last three spends, always over three (fewer spends count as zero).</summary>
    public static float AverageRecentSpend(IReadOnlyList<float> recent)
    {
        // The whole list is summed, so the caller must pass three entries at most for the result
        // to be an average. One spend of 9.99 gives 3.33, and an empty list gives 0, the lowest
        // band.
        float sum = 0f;
        foreach (float p in recent) sum += p;
        return sum / 3f;
    }

    public void ShowMorePanel()
    {
        normalPanel?.SetActive(false);
        morePanel?.SetActive(true);
        // Everything selectable is hidden before the choice is made, because this also runs while
        // the shop is open and rows from an earlier choice would otherwise stay visible beside the
        // new ones.
        Row(morePassBtn)?.SetActive(false);
        foreach (var b in MorePackButtons) Row(b)?.SetActive(false);
        foreach (var b in MoreCoinButtons) Row(b)?.SetActive(false);
        var user = User;
        bool pass = user != null && user.CurLevel >= 26 && !PassManager.Instance.IsPassEnd() && !PassManager.Instance.HasUnlockPass();
        Row(morePassBtn)?.SetActive(pass);
        var (packs, coins) = BandsFor(AverageRecentSpend(user?.Recently3Consume ?? new List<float>()));
        Row(MorePackButtons[packs.Item1 - 1])?.SetActive(true);
        // The pass takes the place of the second item pack, so the panel offers either the pass
        // and one pack or two packs.
        if (!pass) Row(MorePackButtons[packs.Item2 - 1])?.SetActive(true);
        Row(MoreCoinButtons[coins.Item1 - 1])?.SetActive(true);
        Row(MoreCoinButtons[coins.Item2 - 1])?.SetActive(true);
        // The banner needs a non-tablet screen with a ratio of at least 1.95. Without CustomParam
        // the ratio counts as 0 and the banner is hidden.
        if (!AdsManager.Instance.Network.IsTablet && (CustomParam.Instance?.screenRatio ?? 0f) >= 1.95f) GameAdsManager.Instance.ShowBanner();
        else GameAdsManager.Instance.HideBanner();
    }

    public void ShowFullPanel()
    {
        morePanel?.SetActive(false);
        normalPanel?.SetActive(true);
        GameAdsManager.Instance.ShowBanner();
    }

    public void UpdatePassNodeVisible()
    {
        // Both panels depend on the pass state. The second call also switches to the short panel,
        // whichever one was visible.
        SetFullPassRow();
        ShowMorePanel();
    }

    /// <summary>
    /// A row is the button's direct parent, so hiding it hides the title and detail along with the
    /// button. The prefab must keep that nesting.
    /// </summary>
    private static GameObject? Row(Button? b) => b?.Transform.Parent?.GameObject;

    /// <summary>Each row's texts from the catalogue: what it gives and its price.</summary>
    private void FillRows()
    {
        // Hidden rows are filled too, which lets ShowMorePanel merely switch rows on and off.
        for (int i = 0; i < 6; i++)
        {
            FillProduct(PackButtons[i], PACKS[i]); FillProduct(MorePackButtons[i], PACKS[i]);
            FillProduct(CoinButtons[i], COIN_PACKS[i]); FillProduct(MoreCoinButtons[i], COIN_PACKS[i]);
        }
        FillProduct(passBtn, ConstDefine.ANDROID_PASS); FillProduct(morePassBtn, ConstDefine.ANDROID_PASS);
        FillProduct(noAds, ConstDefine.ANDROID_REMOVE_ADS);
        SetRowText(rvBtn, "Title", I18N.T("UI_SHOP_FREE_COINS"));
        SetRowText(rvBtn, "Detail", I18N.T("UI_SHOP_FREE_COINS_DETAIL"));
        SetRowText(rvBtn, null, I18N.T("UI_SHOP_WATCH"));
        var tools = ToolButtons;
        for (int i = 0; i < tools.Length; i++)
        {
            SetRowText(tools[i], "Title", I18N.T("UI_SHOP_TOOL_" + COIN_TOOLS[i].tool.ToString().ToUpperInvariant()));
            SetRowText(tools[i], null, COIN_TOOLS[i].coins.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void FillProduct(Button? button, string productId)
    {
        if (button == null || ShopManager.Find(productId) is not { } p) return;
        // Coins are tested first, so a product that gives coins is titled by their amount even if
        // it also holds tools. Whatever has no coins and is not the pass gets the ad removal
        // title.
        string title = p.Coins > 0 ? I18N.T("UI_SHOP_COINS").Replace("%n%", p.Coins.ToString("N0", CultureInfo.CurrentCulture), StringComparison.Ordinal)
            : productId == ConstDefine.ANDROID_PASS ? I18N.T("UI_SHOP_PASS") : I18N.T("UI_SHOP_NO_ADS");
        // The single "each tool" line fits only when all four counts match, such as 3 of each. The
        // test above zero keeps out products without tools, whose four counts are equal at 0.
        string detail = p.Hints > 0 && p.Hints == p.Undos && p.Undos == p.Swaps && p.Swaps == p.Hammers
            ? I18N.T("UI_SHOP_EACH_TOOL").Replace("%n%", p.Hints.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : productId == ConstDefine.ANDROID_PASS ? I18N.T("UI_SHOP_PASS_DETAIL")
            : productId == ConstDefine.ANDROID_REMOVE_ADS ? I18N.T("UI_SHOP_NO_ADS_DETAIL") : "";
        SetRowText(button, "Title", title);
        SetRowText(button, "Detail", detail);
        SetRowText(button, null, "$" + ShopManager.PriceOf(productId).ToString("0.00", CultureInfo.InvariantCulture));
    }

    /// <summary>A text of a button's row by name, or the button's own label when <paramref name="part"/> is null.</summary>
    private static void SetRowText(Button? button, string? part, string value)
    {
        if (button == null) return;
        // Titles and details are searched for in the whole row, but the label within the button
        // alone. A part that is not found leaves the row unchanged.
        var root = part == null ? button.GameObject : button.Transform.Parent?.GameObject;
        if (root?.FindPart<UIText>(part ?? "Label") is { } t) t.Text = value;
    }
}

public sealed class ShopViewMediator : Mediator
{
    public const string NAME = "ShopViewMediator";
    public ShopViewMediator(ShopView view) : base(NAME, view) { }
    private ShopView View => (ShopView)ViewComponent!;

    public override string[] ListNotificationInterests() => new[] { NotiName.UPDATE_COIN_VIEW, NotiName.UPDATE_BUY_PASS_NODE };

    public override void HandleNotification(INotification notification)
    {
        if (notification.Name == NotiName.UPDATE_COIN_VIEW) View.UpdateCoinText();
        else if (notification.Name == NotiName.UPDATE_BUY_PASS_NODE) View.UpdatePassNodeVisible();
    }

    public override void OnRegister()
    {
        base.OnRegister();
        var v = View;
        LevelWindows.Bind(v.close, v, v.CloseToFreeCoins);
        LevelWindows.Bind(v.noAds, v, () => ShopManager.Instance.Buy(ConstDefine.ANDROID_REMOVE_ADS));
        foreach (var pass in new[] { v.passBtn, v.morePassBtn })
            LevelWindows.Bind(pass, v, () => { if (PassManager.Instance.CanBuyPass()) PassManager.Instance.BuyPass(); });
        for (int i = 0; i < 6; i++)
        {
            // Copied into locals inside the loop so that each handler keeps its own product. A
            // lambda reading PACKS[i] would see the shared i after the loop, when it is 6 and past
            // the end of the array.
            string pack = ShopView.PACKS[i], coins = ShopView.COIN_PACKS[i];
            LevelWindows.Bind(v.PackButtons[i], v, () => ShopManager.Instance.Buy(pack));
            LevelWindows.Bind(v.MorePackButtons[i], v, () => ShopManager.Instance.Buy(pack));
            LevelWindows.Bind(v.CoinButtons[i], v, () => ShopManager.Instance.Buy(coins));
            LevelWindows.Bind(v.MoreCoinButtons[i], v, () => ShopManager.Instance.Buy(coins));
        }
        var tools = v.ToolButtons;
        for (int i = 0; i < tools.Length; i++)
        {
            var (tool, cost, pos) = ShopView.COIN_TOOLS[i];
            LevelWindows.Bind(tools[i], v, () =>
            {
                // The reward is opened from the callback given to TradeCoins rather than straight
                // after it, so handing over the tool depends on the trade. The coin text is not
                // touched here; it follows UPDATE_COIN_VIEW.
                ItemManager.Instance.TradeCoins(cost, pos, () => DataWindows.OpenReward(new RewardDataWrapper(tool, 1, false), "coin_buy_shop"));
            });
        }
        LevelWindows.Bind(v.rvBtn, v, () => GameAdsManager.Instance.ShowRvAds("free_coin_shop"));
        LevelWindows.Bind(v.moreBtn, v, v.ShowFullPanel);
    }
}
