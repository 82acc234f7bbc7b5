namespace Tallyburst;

/// <summary>
/// The one way tools and coins are used, spent and received. Counts change through the player-data setters (saved
/// at once); each change is followed by its view notification. A player short of a tool or of coins is sent to
/// where they can be bought.
/// </summary>
public sealed class ItemManager : Singleton<ItemManager>
{
    private ItemManager() { }

    private static UserProxy? User => GameFacade.Instance.UserProxy;

    public static bool IsTool(ItemType t) => t is ItemType.Undo or ItemType.Hint or ItemType.Swap or ItemType.Hammer;

    /// <summary>The stock of a tool (0 for anything else).</summary>
    public ushort GetItemNum(ItemType itemType)
    {
        var user = User;
        if (user == null) return 0;
        return itemType switch
        {
            ItemType.Undo => user.UndoItemNum,
            ItemType.Hint => user.HintItemNum,
            ItemType.Swap => user.SwapItemNum,
            ItemType.Hammer => user.HammerItemNum,
            _ => 0,
        };
    }

    private static void SetItemNum(UserProxy user, ItemType itemType, ushort num)
    {
        switch (itemType)
        {
            case ItemType.Undo: user.UndoItemNum = num; break;
            case ItemType.Hint: user.HintItemNum = num; break;
            case ItemType.Swap: user.SwapItemNum = num; break;
            case ItemType.Hammer: user.HammerItemNum = num; break;
        }
    }

    /// <summary>
    /// Asks to use a tool in the game under way: the game's use counter grows either way; true when one is owned
    /// (the game takes it with <see cref="ConsumeItem"/> once the tool has done its work), else the buy window opens.
    /// </summary>
    public bool UseItem(ItemType itemType, int useNum)
    {
        if (IsTool(itemType))
        {
            ushort stock = GetItemNum(itemType);
            var counters = RunningGame.Current.SingleUseData;
            if (counters != null)
            {
                switch (itemType)
                {
                    case ItemType.Undo: counters.useUndos += useNum; break;
                    case ItemType.Hint: counters.useHints += useNum; break;
                    case ItemType.Swap: counters.useSwaps += useNum; break;
                    case ItemType.Hammer: counters.useHammers += useNum; break;
                }
            }
            if (stock != 0) return true;
        }
        NotEnoughItemHandler(itemType);
        return false;
    }

    /// <summary>Takes used tools from the stock (never below 0) and reports it; the view is told even when nothing was taken.</summary>
    public void ConsumeItem(ItemType itemType, ushort num)
    {
        var user = User;
        if (user != null && IsTool(itemType))
        {
            ushort stock = GetItemNum(itemType);
            if (stock > 0)
            {
                SetItemNum(user, itemType, (ushort)Math.Max(0, stock - num));
                var log = DataServices.Current;
                switch (itemType)
                {
                    case ItemType.Undo: user.UseUndoCount += 1; log.SendUseUndoLog(); break;
                    case ItemType.Hint: user.UseHintCount += 1; log.SendUseHintLog(); break;
                    case ItemType.Swap: user.UseSwapCount += 1; log.SendUseSwapLog(); break;
                    case ItemType.Hammer: user.UseHammerCount += 1; log.SendUseHammerLog(); break;
                }
            }
        }
        ItemUseupHandler(itemType);
        DataServices.Current.SendUseToolsLog((int)itemType, num, RunningGame.Current.GameMode);
        SendNotification(NotiName.UPDATE_ITEM_INFO, new ItemParam(false, itemType));
    }

    /// <summary>Adds tools; a stock already near the 16-bit limit stops at 65535 instead of wrapping round to nothing.</summary>
    public void AddItem(ItemType itemType, ushort num)
    {
        var user = User;
        if (user != null && IsTool(itemType))
            SetItemNum(user, itemType, (ushort)Math.Min(GetItemNum(itemType) + num, ushort.MaxValue));
        SendNotification(NotiName.UPDATE_ITEM_INFO, new ItemParam(true, itemType));
    }

    /// <summary>Pays coins for <paramref name="pos"/> (an analytics position); false, with the shop opened, when the balance is short.</summary>
    public bool ConsumeCoins(int num, string pos)
    {
        var user = User;
        if (user == null) return false;
        if (user.CoinNum < num)
        {
            DataWindows.OpenShop();
            return false;
        }
        user.CoinNum -= num;
        DataServices.Current.SendUseCoinsLog(num, pos);
        SendNotification(NotiName.UPDATE_COIN_VIEW);
        return true;
    }

    /// <summary>
    /// A trade of coins for goods, one grant: the coins are paid and <paramref name="goods"/> given in one step, or
    /// neither. False, with the shop opened, when the balance is short.
    /// </summary>
    public bool TradeCoins(int num, string pos, Action goods)
    {
        bool paid = false;
        Grants.Apply("coin trade " + pos, () =>
        {
            paid = ConsumeCoins(num, pos);
            if (paid) goods();
        });
        return paid;
    }

    /// <summary>Credits coins from <paramref name="pos"/>; the balance stops at the 32-bit limit rather than wrapping negative.</summary>
    public void ReceviveCoins(int num, string pos)
    {
        var user = User;
        if (user == null) return;
        user.CoinNum = (int)Math.Clamp((long)user.CoinNum + num, int.MinValue, int.MaxValue);
        DataServices.Current.SendGetCoinsLog(num, pos);
        SendNotification(NotiName.UPDATE_COIN_VIEW);
    }

    /// <summary>Opens the window that sells three of the tool for coins.</summary>
    public void NotEnoughItemHandler(ItemType itemType) => DataWindows.OpenBuyTool(itemType);

    public void ItemUseupHandler(ItemType itemType) => GetItemNum(itemType);

    private static void SendNotification(string name, object? body = null) => GameFacade.Instance.SendNotification(name, body);
}
