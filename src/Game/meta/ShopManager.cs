namespace Tallyburst;

/// <summary>
/// The store: the 21 products the game sells, buying through the store service, and the one grant of every bought
/// product (<see cref="BuyItemSuccess"/>, reached only from a completed purchase).
/// </summary>
public sealed class ShopManager : Singleton<ShopManager>
{
    private ShopManager() { }

    /// <summary>What a product grants: coins and tools through the reward window at a position, or a flag.</summary>
    public sealed record Product(string Id, string ShortId, int Coins, int Hints, int Undos, int Swaps, int Hammers, string Position);

    private static Product Coins(string id, string shortId, int coins, string pos) => new(id, shortId, coins, 0, 0, 0, 0, pos);
    private static Product Pack(string id, string shortId, int coins, int each, string pos) => new(id, shortId, coins, each, each, each, each, pos);

    public static readonly IReadOnlyList<Product> CATALOGUE = new[]
    {
        Pack(ConstDefine.PROD_PACK1, ConstDefine.IOS_PROD_PACK1, 1000, 1, "shop"),
        Pack(ConstDefine.PROD_PACK2, ConstDefine.IOS_PROD_PACK2, 2100, 3, "shop"),
        Pack(ConstDefine.PROD_PACK3, ConstDefine.IOS_PROD_PACK3, 4500, 6, "shop"),
        Pack(ConstDefine.PROD_PACK4, ConstDefine.IOS_PROD_PACK4, 10000, 12, "shop"),
        Pack(ConstDefine.PROD_PACK5, ConstDefine.IOS_PROD_PACK5, 22000, 25, "shop"),
        Pack(ConstDefine.PROD_PACK6, ConstDefine.IOS_PROD_PACK6, 28000, 30, "shop"),
        Coins(ConstDefine.PROD_COIN1, ConstDefine.IOS_PROD_COIN1, 200, "shop"),
        Coins(ConstDefine.PROD_COIN2, ConstDefine.IOS_PROD_COIN2, 900, "shop"),
        Coins(ConstDefine.PROD_COIN3, ConstDefine.IOS_PROD_COIN3, 2000, "shop"),
        Coins(ConstDefine.PROD_COIN4, ConstDefine.IOS_PROD_COIN4, 4000, "shop"),
        Coins(ConstDefine.PROD_COIN5, ConstDefine.IOS_PROD_COIN5, 9000, "shop"),
        Coins(ConstDefine.PROD_COIN6, ConstDefine.IOS_PROD_COIN6, 18000, "shop"),
        Coins(ConstDefine.PROD_COIN_BAG, ConstDefine.IOS_PROD_COIN_BAG, 700, "game_lose"),
        Pack(ConstDefine.PROD_SUPER_SALE, ConstDefine.IOS_PROD_SUPER_SALE, 120, 3, "super_sale"),
        new(ConstDefine.PROD_PICK_ONE_1, ConstDefine.IOS_PROD_PICK_ONE_1, 300, 0, 0, 2, 2, "pick_one"),
        Pack(ConstDefine.PROD_PICK_ONE_2, ConstDefine.IOS_PROD_PICK_ONE_2, 600, 3, "pick_one"),
        Pack(ConstDefine.PROD_PICK_ONE_3, ConstDefine.IOS_PROD_PICK_ONE_3, 800, 5, "pick_one"),
        new(ConstDefine.PROD_PICK_ONE_ALL, ConstDefine.IOS_PROD_PICK_ONE_ALL, 1700, 8, 8, 10, 10, "pick_one"),
        new(ConstDefine.ANDROID_PASS, ConstDefine.IOS_PASS, 0, 0, 0, 0, 0, ""),
        new(ConstDefine.ANDROID_REMOVE_ADS, ConstDefine.IOS_REMOVE_ADS, 0, 0, 0, 0, 0, ""),
        new(ConstDefine.PROD_PIGGY, ConstDefine.IOS_PROD_PIGGY, 0, 0, 0, 0, 0, ""),
    };

    /// <summary>The store in use (the desktop's test store unless another is installed).</summary>
    public IPurchaseService Store { get; set; } = new LocalPurchaseService();

    private readonly HashSet<string> mCatalogueIds = new(StringComparer.Ordinal);

    public override void Init()
    {
        mCatalogueIds.Clear();
        foreach (var p in CATALOGUE) mCatalogueIds.Add(p.Id);
    }

    public static float PriceOf(string productId) => ConstDefine.PROD_NAME_USD_PRICE_DICT.TryGetValue(productId, out var p) ? p : 0f;

    /// <summary>
    /// Logs the click and buys a product; once the store reports it bought, <paramref name="beforeGrant"/> runs,
    /// the product is granted, then <paramref name="afterGrant"/>, all three as one grant keyed by the sale's
    /// transaction id; the sale is reported once it is delivered. A failed purchase says so; a cancelled one is silent.
    /// </summary>
    public void Buy(string productId, Action? beforeGrant = null, Action? afterGrant = null, bool logClick = true)
    {
        float price = PriceOf(productId);
        if (logClick) GameLogManager.Instance.SendPurchaseClickLog(productId, price);
        Store.Buy(productId, price, (outcome, transactionId) =>
        {
            if (outcome == PurchaseOutcome.Failed) UIManager.Instance?.PushMessage(I18N.T("UI_PURCHASE_FAILED"));
            if (outcome != PurchaseOutcome.Bought) return;
            Grants.Apply("purchase " + productId + " " + transactionId, () =>
            {
                Grants.TakeSale(transactionId);
                beforeGrant?.Invoke();
                BuyItemSuccess(productId, transactionId);
                afterGrant?.Invoke();
            });
            ReportSale(productId, transactionId);
        });
    }

    /// <summary>
    /// At start-up: the sales the store reported bought whose delivery never began are delivered now, without a
    /// window, and reported (they were not before). A delivery that began is whole already (see <see cref="Grants"/>).
    /// </summary>
    public void DeliverPendingSales()
    {
        foreach (var sale in Grants.Pending.sales.ToList())
        {
            Grants.Apply("purchase " + sale.productId + " " + sale.transactionId + " at start", () =>
            {
                Grants.TakeSale(sale.transactionId);
                BuyItemSuccess(sale.productId, sale.transactionId, show: false);
                if (Find(sale.productId)?.Id == ConstDefine.PROD_PIGGY) PiggyBankProxy.Instance?.PayOut();
            });
            ReportSale(sale.productId, sale.transactionId);
        }
    }

    /// <summary>
    /// Grants a bought product (either id form): a catalogue-form id's price joins the recent spends, then the goods
    /// are credited (shown in the reward window when <paramref name="show"/>).
    /// </summary>
    internal void BuyItemSuccess(string productId, string transactionId, bool show = true)
    {
        LogManager.Log("购买", productId, "成功...");
        if (ConstDefine.PROD_NAME_USD_PRICE_DICT.TryGetValue(productId, out float price))
            GameFacade.Instance.UserProxy?.AddRecentlyConsume(price);
        var product = Find(productId);
        if (product == null) return;
        if (product.Id == ConstDefine.ANDROID_PASS) { if (GameFacade.Instance.UserProxy is { } user) user.HasUnlockPass = true; return; }
        if (product.Id == ConstDefine.ANDROID_REMOVE_ADS) { GameAdsManager.Instance.PurchaseRemoveAds(); return; }
        if (product.Id == ConstDefine.PROD_PIGGY) return;
        if (show) DataWindows.OpenReward(BundleOf(product), product.Position);
        else ChapRewardUI.Credit(BundleOf(product), product.Position);
    }

    /// <summary>The purchase, revenue and payment events of a delivered sale (catalogue-form ids only).</summary>
    internal static void ReportSale(string productId, string transactionId)
    {
        if (!ConstDefine.PROD_NAME_USD_PRICE_DICT.TryGetValue(productId, out float price)) return;
        GameLogManager.Instance.SendPurchaseSuccessLog(productId, price);
        AdjustManager.Instance.TrackPayment(ServiceSettings.Text("attribution", "revenueToken"), price, transactionId);
        GameLogManager.Instance.SendPaymentLog(price);
    }

    public static Product? Find(string productId)
    {
        foreach (var p in CATALOGUE)
            if (p.Id == productId || p.ShortId == productId) return p;
        return null;
    }

    /// <summary>A product's bundle, doubling off: coins alone, or coins then hint, undo, swap, hammer.</summary>
    public static RewardDataWrapper BundleOf(Product p)
    {
        if (p.Hints + p.Undos + p.Swaps + p.Hammers == 0) return new RewardDataWrapper(ItemType.Coin, p.Coins, false);
        var pairs = new List<(ItemType, int)> { (ItemType.Coin, p.Coins) };
        if (p.Hints > 0) pairs.Add((ItemType.Hint, p.Hints));
        if (p.Undos > 0) pairs.Add((ItemType.Undo, p.Undos));
        if (p.Swaps > 0) pairs.Add((ItemType.Swap, p.Swaps));
        if (p.Hammers > 0) pairs.Add((ItemType.Hammer, p.Hammers));
        return new RewardDataWrapper(pairs, false);
    }
}
