/*
 * Drives ItemManager through using, consuming, adding and paying, and reads the outcome from the
 * player record, the notifications heard and the windows opened. An ItemFixture comes first in
 * each test: it puts a FakeGame in as the running game and replaces the buy and shop openers with
 * recorders. Starting stocks and balances are then written straight into userData, so that the
 * notifications counted afterwards come from the call under test. Two tests end with a restart, to
 * show that the result was stored and not just held in memory.
 */
using Xunit;

namespace Tallyburst.Tests.Data;

public class ItemTests
{
    private sealed class ItemFixture : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the data layer exists by the time
        /// the game and the window hooks are installed.
        /// </summary>
        public readonly DataFixture Data = new(NotiName.UPDATE_ITEM_INFO, NotiName.UPDATE_COIN_VIEW);
        public readonly FakeGame Game = new();
        public readonly List<ItemType> BuyWindows = new();
        public int ShopOpened;

        public ItemFixture()
        {
            RunningGame.SetForTests(Game);
            DataWindows.BuyToolOpener = BuyWindows.Add;
            DataWindows.ShopOpener = () => ShopOpened++;
        }

        public UserProxy User => Data.User;

        /// <summary>
        /// Last throws when no such notification was heard, so reading this also proves that one
        /// was sent.
        /// </summary>
        public ItemParam LastItemInfo => (ItemParam)Data.Heard.Heard.Last(h => h.name == NotiName.UPDATE_ITEM_INFO).body!;

        public void Dispose() => Data.Dispose();
    }

    /// <summary>
    /// A stock of 0 gives false and the buy window, yet the use is still counted as 1. A stock of 2
    /// gives true, no window, and stays at 2, because taking the tool is left to ConsumeItem.
    /// </summary>
    [Theory]
    // tool, stock, result, buy window opened
    [InlineData(ItemType.Hammer, 0, false, true)]
    [InlineData(ItemType.Hammer, 2, true, false)]
    [InlineData(ItemType.Undo, 1, true, false)]
    [InlineData(ItemType.Hint, 0, false, true)]
    public void Using_a_tool_counts_it_in_the_game_and_sends_a_player_without_one_to_buy_it(ItemType tool, int stock, bool result, bool window)
    {
        using var fx = new ItemFixture();
        fx.User.userData.hammerItemNum = fx.User.userData.undoItemNum = fx.User.userData.hintItemNum = (ushort)stock;
        Assert.Equal(result, ItemManager.Instance.UseItem(tool, 1));
        var c = fx.Game.SingleUseData!;
        Assert.Equal(1, tool switch { ItemType.Hammer => c.useHammers, ItemType.Undo => c.useUndos, _ => c.useHints });
        Assert.Equal(window ? new[] { tool } : Array.Empty<ItemType>(), fx.BuyWindows);
        Assert.Equal((ushort)stock, ItemManager.Instance.GetItemNum(tool)); // nothing is taken yet
    }

    [Fact]
    public void Using_coins_as_a_tool_opens_the_buy_window_for_coins_and_counts_nothing()
    {
        using var fx = new ItemFixture();
        Assert.False(ItemManager.Instance.UseItem(ItemType.Coin, 1));
        Assert.Equal(new[] { ItemType.Coin }, fx.BuyWindows);
        var c = fx.Game.SingleUseData!;
        // One sum covers the four counters, so a use booked under the wrong tool shows up too.
        Assert.Equal(0, c.useHammers + c.useHints + c.useSwaps + c.useUndos);
    }

    [Fact]
    public void Consuming_a_tool_takes_it_counts_the_lifetime_use_and_tells_the_view()
    {
        using var fx = new ItemFixture();
        fx.User.userData.swapItemNum = 2;
        ItemManager.Instance.ConsumeItem(ItemType.Swap, 1);
        // From a stock of 2, one is left and one lifetime use is recorded.
        Assert.Equal((1, 1), (fx.User.SwapItemNum, fx.User.UseSwapCount));
        Assert.Equal((false, ItemType.Swap), (fx.LastItemInfo.isAnim, fx.LastItemInfo.itemType));

        fx.User.SwapItemNum = 0;
        ItemManager.Instance.ConsumeItem(ItemType.Swap, 1); // none left: nothing taken, the view is still told
        Assert.Equal((0, 1), (fx.User.SwapItemNum, fx.User.UseSwapCount));
        Assert.Equal(2, fx.Data.Heard.Count(NotiName.UPDATE_ITEM_INFO));

        // No save is requested here, so the values found after the restart must have been stored
        // by the calls above.
        fx.Data.Restart();
        Assert.Equal((0, 1), (fx.Data.User.SwapItemNum, fx.Data.User.UseSwapCount));
    }

    [Fact]
    public void Adding_tools_animates_the_view_and_a_full_stock_stops_at_the_limit()
    {
        using var fx = new ItemFixture();
        ItemManager.Instance.AddItem(ItemType.Hint, 4);
        // A new player holds 3 hints, and 3 + 4 = 7.
        Assert.Equal(7, fx.User.HintItemNum);
        Assert.Equal((true, ItemType.Hint), (fx.LastItemInfo.isAnim, fx.LastItemInfo.itemType));

        ItemManager.Instance.AddItem(ItemType.Box, 1);
        Assert.Equal((true, ItemType.Box), (fx.LastItemInfo.isAnim, fx.LastItemInfo.itemType));

        // 65530 + 100 = 65630 is more than a ushort holds; a plain cast would wrap it round to 94.
        fx.User.userData.hintItemNum = 65530;
        ItemManager.Instance.AddItem(ItemType.Hint, 100);
        Assert.Equal(ushort.MaxValue, fx.User.HintItemNum);
    }

    /// <summary>
    /// Columns are balance, price, paid, coins left and shop openings. A balance equal to the price
    /// is enough, and a short one is left untouched: 150 against 200 stays 150.
    /// </summary>
    [Theory]
    [InlineData(150, 200, false, 150, 1)]
    [InlineData(250, 200, true, 50, 0)]
    [InlineData(200, 200, true, 0, 0)]
    public void Paying_coins_spends_them_or_opens_the_shop(int balance, int price, bool paid, int left, int shop)
    {
        using var fx = new ItemFixture();
        fx.User.userData.coinNum = balance;
        Assert.Equal(paid, ItemManager.Instance.ConsumeCoins(price, "get_heart"));
        Assert.Equal(left, fx.User.CoinNum);
        Assert.Equal(shop, fx.ShopOpened);
        // The coin view is told of a payment, but not of a refused one.
        Assert.Equal(paid ? 1 : 0, fx.Data.Heard.Count(NotiName.UPDATE_COIN_VIEW));
    }

    [Fact]
    public void Received_coins_are_credited_in_full_and_saved()
    {
        using var fx = new ItemFixture();
        ItemManager.Instance.ReceviveCoins(70000, "level_box");
        // 100 starting coins plus 70000. The sum lies beyond the ushort range, so the amount must
        // not be narrowed on its way.
        Assert.Equal(70100, fx.User.CoinNum);
        Assert.Equal(1, fx.Data.Heard.Count(NotiName.UPDATE_COIN_VIEW));
        // Adding 10 would pass the int limit by 5 and turn the balance negative, so it has to stop
        // at the maximum.
        fx.User.userData.coinNum = int.MaxValue - 5;
        ItemManager.Instance.ReceviveCoins(10, "shop");
        Assert.Equal(int.MaxValue, fx.User.CoinNum);
        fx.Data.Restart();
        Assert.Equal(int.MaxValue, fx.Data.User.CoinNum);
    }
}
