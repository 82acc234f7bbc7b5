using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The windows and the touch lock the player-data code asks for: the buy-tool window, the shop, the reward window,
/// and releasing the touch lock. The screens plug in their windows at their start-up; a window request made before
/// that is logged and skipped (a reward is credited directly). Each host start clears them (a new game plugs them in again).
/// </summary>
public static class DataWindows
{
    /// <summary>Opens the buy-tool window (with its opening animation), refreshed with the tool.</summary>
    public static Action<ItemType>? BuyToolOpener;

    /// <summary>Opens the shop (no opening animation), refreshed with the coin section.</summary>
    public static Action? ShopOpener;

    /// <summary>Opens the reward window with a bundle, its source position and an optional close action.</summary>
    public static Action<RewardDataWrapper, string, Action?>? RewardOpener;

    /// <summary>Releases one touch lock (the window manager's unless replaced).</summary>
    public static Action? TouchUnlocker;

    static DataWindows() => EngineLoop.Reset += static () => { BuyToolOpener = null; ShopOpener = null; RewardOpener = null; TouchUnlocker = null; };

    public static void OpenBuyTool(ItemType itemType)
    {
        if (BuyToolOpener != null) BuyToolOpener(itemType);
        else LogManager.LogWarning("No buy-tool window yet for ", itemType);
    }

    public static void OpenShop()
    {
        if (ShopOpener != null) ShopOpener();
        else LogManager.LogWarning("No shop window yet");
    }

    /// <summary>Hands a grant to the reward window, which credits it. With no window plugged in the grant is credited here, so it is never lost.</summary>
    public static void OpenReward(RewardDataWrapper reward, string pos, Action? onClose = null)
    {
        if (RewardOpener != null) { RewardOpener(reward, pos, onClose); return; }
        LogManager.LogWarning("No reward window yet for ", pos, ": the reward is credited directly");
        CreditDirectly(reward, pos);
        onClose?.Invoke();
    }

    /// <summary>Credits a reward's coins and tools with no window (what else it holds waits for its owner).</summary>
    public static void CreditDirectly(RewardDataWrapper reward, string pos)
    {
        foreach (var (type, num) in reward.GetRewardTupples())
        {
            if (type == ItemType.Coin) ItemManager.Instance.ReceviveCoins(num, pos);
            else if (ItemManager.IsTool(type)) ItemManager.Instance.AddItem(type, (ushort)Math.Min(num, ushort.MaxValue));
            else LogManager.LogWarning("Reward of ", num, " ", type, " from ", pos, " waits for its owner");
        }
    }

    public static void UnlockTouch()
    {
        if (TouchUnlocker != null) TouchUnlocker();
        else UIManager.Instance?.UnlockTouch();
    }
}
