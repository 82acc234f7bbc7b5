/*
 * Boots the game in a test host, sells products or hands out rewards, and checks the coins, tools,
 * flags and revenue records that result. StoreTests covers the shop, from granting a product
 * directly to tapping through the purchase confirmation, and RewardWindowTests covers the window
 * that presents a grant. Both read game state through singletons such as GameFacade.Instance, so a
 * GameRun has to be started and brought to the main entry before those are used. Balances are
 * mostly compared as differences from a value read beforehand, which keeps the checks independent
 * of the starting stock. Tests about persistence open several GameRuns one after another on the
 * same temporary directory.
 */
using System.Numerics;
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Meta;

public class StoreTests
{
    /// <summary>
    /// Creates the run with boot: false so that the override file can be written and cached
    /// settings forgotten before Program.Boot starts the game. An empty string writes no file. The
    /// caller owns the returned run and has to dispose it.
    /// </summary>
    private static GameRun Started(string settings = "")
    {
        var run = new GameRun(boot: false);
        if (settings.Length > 0) File.WriteAllText(Path.Combine(Application.PersistentDataPath, ServiceSettings.OverrideFileName), settings);
        ServiceSettings.Forget();
        Program.Boot(new HostOptions { Headless = true });
        run.RunToMainEntry();
        run.Host.Step(3);
        return run;
    }

    private static UserProxy User => GameFacade.Instance.UserProxy!;
    /// <summary>
    /// The order coins, hint, undo, swap, hammer is shared with the columns of Grants and with the
    /// tuples the tests compare, so a change here has to be made there too.
    /// </summary>
    private static (int coins, int hint, int undo, int swap, int hammer) Stock()
    {
        var i = ItemManager.Instance;
        return (User.CoinNum, i.GetItemNum(ItemType.Hint), i.GetItemNum(ItemType.Undo), i.GetItemNum(ItemType.Swap), i.GetItemNum(ItemType.Hammer));
    }

    /// <summary>
    /// Columns are the product id, the expected gain in Stock's order, and whether the sale is
    /// recorded as revenue. The two facts are independent: IOS_PROD_COIN4 gives 4000 coins without
    /// a revenue record, while PROD_PIGGY is recorded but changes no stock.
    /// </summary>
    public static IEnumerable<object[]> Grants() => new[]
    {
        new object[] { ConstDefine.PROD_PACK2, 2100, 3, 3, 3, 3, true },
        new object[] { ConstDefine.PROD_COIN3, 2000, 0, 0, 0, 0, true },
        new object[] { ConstDefine.IOS_PROD_COIN4, 4000, 0, 0, 0, 0, false },
        new object[] { ConstDefine.PROD_PICK_ONE_1, 300, 0, 0, 2, 2, true },
        new object[] { ConstDefine.PROD_PICK_ONE_ALL, 1700, 8, 8, 10, 10, true },
        new object[] { ConstDefine.PROD_SUPER_SALE, 120, 3, 3, 3, 3, true },
        new object[] { ConstDefine.PROD_COIN_BAG, 700, 0, 0, 0, 0, true },
        new object[] { ConstDefine.PROD_PIGGY, 0, 0, 0, 0, 0, true },
        new object[] { "quenlix.tallyburst.piggybank", 0, 0, 0, 0, 0, false },
        new object[] { "quenlix.tallyburst.removeads", 0, 0, 0, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_bought_product_is_granted_in_full_and_only_catalogue_ids_count_as_revenue(string product, int coins, int hint, int undo, int swap, int hammer, bool revenue)
    {
        using var run = Started();
        var before = Stock();
        ShopManager.Instance.BuyItemSuccess(product, "t1");
        var after = Stock();
        // Comparing whole tuples also catches a product that gives too much: PROD_PICK_ONE_1 has
        // to move the stock by exactly (300, 0, 0, 2, 2), so a stray hint fails as surely as a
        // missing hammer.
        Assert.Equal((coins, hint, undo, swap, hammer), (after.coins - before.coins, after.hint - before.hint, after.undo - before.undo, after.swap - before.swap, after.hammer - before.hammer));
        // A count of one means this purchase was recorded. For the rows with false the check only
        // demands that the count is something other than one.
        Assert.Equal(revenue, User.Recently3Consume.Count == 1);
    }

    /// <summary>
    /// BuyItemSuccess is called directly, so neither the confirmation window nor the store's delay
    /// plays a part; only the delivery step is under test.
    /// </summary>
    [Fact]
    public void The_pass_and_remove_ads_set_their_flags_without_a_reward_window()
    {
        using var run = Started();
        ShopManager.Instance.BuyItemSuccess(ConstDefine.ANDROID_PASS, "t");
        ShopManager.Instance.BuyItemSuccess(ConstDefine.ANDROID_REMOVE_ADS, "t");
        Assert.True(User.HasUnlockPass);
        Assert.True(User.HasPurchasedRemoveAds);
        Assert.Null(UIManager.Instance!.GetUI<ChapRewardUI>());
    }

    [Theory]
    [InlineData("complete", 900)]
    [InlineData("fail", 0)]
    [InlineData("cancel", 0)]
    public void A_purchase_grants_only_when_the_store_completes_it(string outcome, int coinsGained)
    {
        // In a raw string with two dollar signs only double braces are holes, so the single braces
        // stay as JSON. The 0.2 second delay fits well inside the 0.6 seconds that run after the
        // tap.
        using var run = Started($$"""{ "purchase": { "outcome": "{{outcome}}", "delaySeconds": 0.2 } }""");
        int before = User.CoinNum;
        ShopManager.Instance.Buy(ConstDefine.PROD_COIN2);
        run.Host.RunFor(0.6f);
        var confirm = UIManager.Instance!.GetUI<PurchaseConfirmUI>()!;
        Assert.NotNull(confirm);
        // Buy on its own only leads to the confirmation; the store is asked once this button is
        // tapped, so without the tap the "fail" and "cancel" rows would pass for the wrong reason.
        run.Host.TapNode(confirm.buyBtn!.Transform.GetPath());
        run.Host.RunFor(0.6f);
        Assert.Equal(before + coinsGained, User.CoinNum);
    }

    // The full panel's coin packs sit below the fold: a finger drags the list up before their buttons can be tapped.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_coin_pack_tapped_on_either_panel_is_confirmed_credited_and_kept(bool fullPanel)
    {
        // The Guid gives each case a directory of its own, so no balance carries over between
        // cases. It is removed in the finally block, where an IOException is swallowed to keep a
        // locked file from failing the test.
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-shop-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the first run because the second run compares its loaded balance
            // with it.
            int expected;
            using (var run = new GameRun(dataDir: dir))
            {
                run.RunToMainEntry();
                run.Host.Step(3);
                var shop = (ShopView)UIManager.Instance!.OpenUIWindow("Tallyburst.ShopView", false, null)!;
                run.Host.RunFor(0.3f);
                // The small panel's button is the default; the full panel branch swaps in its own
                // button, and the rest of the test is the same for both.
                var buy = shop.moreCoin1Btn!;
                if (fullPanel)
                {
                    run.Host.TapNode(shop.moreBtn!.Transform.GetPath());
                    buy = shop.coin1Btn!;
                    var viewport = shop.normalPanel!.GetComponent<ScrollRect>()!.Viewport!.WorldRect;
                    // Guards the test itself: if the packs were visible from the start, the check
                    // after the drag would prove nothing.
                    Assert.False(viewport.Contains(buy.Transform.WorldRect.Center), "the coin packs start out of view");
                    // One slow drag of half the view, held still before the finger lifts, so the list stops there.
                    var from = viewport.Center - new Vector2(0, viewport.Height * 0.25f);
                    // The finger starts a quarter of the height below the centre and ends a
                    // quarter above it, so it stays within the viewport throughout. Ten moves of
                    // 0.05 make the 0.5 at which it is lifted.
                    run.Host.PointerDown(from); run.Host.Step();
                    for (int s = 1; s <= 10; s++) { run.Host.PointerMove(from + new Vector2(0, s * viewport.Height * 0.05f)); run.Host.Step(); }
                    run.Host.Step(10);
                    run.Host.PointerUp(from + new Vector2(0, viewport.Height * 0.5f));
                    run.Host.RunFor(1f);
                    Assert.True(viewport.Contains(buy.Transform.WorldRect.Center), "the drag brought the coin packs into view");
                }
                int before = User.CoinNum;
                run.Host.TapNode(buy.Transform.GetPath());
                run.Host.RunFor(0.5f);
                var confirm = UIManager.Instance.GetUI<PurchaseConfirmUI>();
                Assert.True(confirm != null && confirm.GameObject.ActiveInHierarchy, "the purchase confirmation opens");
                run.Host.TapNode(confirm!.buyBtn!.Transform.GetPath());
                run.Host.RunFor(1.5f);
                expected = before + 200;
                Assert.Equal(expected, User.CoinNum);
                Assert.Equal("shop", UIManager.Instance.GetUI<ChapRewardUI>()!.rewardPos);
            }
            // The first run is disposed by now, so the balance has to come from the shared
            // directory. Equality shows both that the 200 coins were saved and that the finished
            // sale is not delivered again at start.
            using (var again = new GameRun(dataDir: dir))
            {
                again.RunToMainEntry();
                Assert.Equal(expected, User.CoinNum);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    // The store answered "bought" and the game stopped before delivering: the next start delivers, once; each
    // purchase of the same pack later is a sale of its own.
    [Fact]
    public void A_sale_the_store_answered_is_delivered_once_by_the_next_start_and_each_purchase_grants()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-sale-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int coins, int hint, int undo, int swap, int hammer) before;
            using (var run = new GameRun(dataDir: dir))
            {
                run.RunToMainEntry();
                // Read before the sale is recorded and kept for the whole test, so each later Gain
                // is the total since this point and not the gain of a single run.
                before = Stock();
                // Records the store's answer without calling BuyItemSuccess. The run then ends,
                // which leaves the sale pending for the next start.
                Tallyburst.Grants.RecordSale(ConstDefine.PROD_PACK1, "sale-1");
            }
            var pack = (1000, 1, 1, 1, 1);
            (int, int, int, int, int) Gain((int coins, int hint, int undo, int swap, int hammer) now) =>
                (now.coins - before.coins, now.hint - before.hint, now.undo - before.undo, now.swap - before.swap, now.hammer - before.hammer);
            // The first pass has to deliver the pending sale and the second has to find nothing to
            // do. Both expect the gain of one pack, so a repeated delivery would show up as 2000
            // coins instead of 1000.
            for (int start = 0; start < 2; start++)
            {
                using var again = new GameRun(dataDir: dir);
                again.RunToMainEntry();
                Assert.Equal(pack, Gain(Stock()));
                // Still a single entry after the second start, so the revenue record is made once,
                // just like the goods.
                Assert.Equal(new[] { ConstDefine.PROD_NAME_USD_PRICE_DICT[ConstDefine.PROD_PACK1] }, User.Recently3Consume);
                Assert.Empty(Tallyburst.Grants.Pending.sales);
            }
            // Written between runs so that it is in place when the next one boots. The zero delay
            // lets the store answer soon after the tap.
            File.WriteAllText(Path.Combine(dir, ServiceSettings.OverrideFileName), """{ "purchase": { "outcome": "complete", "delaySeconds": 0 } }""");
            using (var shop = new GameRun(dataDir: dir))
            {
                shop.RunToMainEntry();
                shop.Host.Step(3);
                // Counting starts at 2 because one pack was already delivered from the pending
                // sale. The first purchase here brings the total gain to 2000 coins and two of
                // each tool, the second to 3000 and three.
                for (int n = 2; n <= 3; n++)
                {
                    ShopManager.Instance.Buy(ConstDefine.PROD_PACK1);
                    shop.Host.RunFor(0.5f);
                    shop.Host.TapNode(UIManager.Instance!.GetUI<PurchaseConfirmUI>()!.buyBtn!.Transform.GetPath());
                    shop.Host.RunFor(0.5f);
                    Assert.Equal((1000 * n, n, n, n, n), Gain(Stock()));
                    // Collects the reward window, if one is open, and gives it time to close
                    // before the next round taps its own confirmation.
                    if (UIManager.Instance.GetUI<ChapRewardUI>() is { } reward) { reward.Collect(); shop.Host.RunFor(2f); }
                }
                Assert.Empty(Tallyburst.Grants.Pending.sales);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The number of purchases matters as well as their size: one spend of 99.99 gives packs 4 and
    /// 5, three of them give 6 and 5, so the average is not a plain mean of the entries present. No
    /// purchases at all is a case of its own, with lower coin packs than three spends of 0.99.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 1, 2, 1, 2)]
    [InlineData(new[] { 99.99f }, 4, 5, 5, 6)]
    [InlineData(new[] { 4.99f, 4.99f, 4.99f }, 2, 3, 3, 4)]
    [InlineData(new[] { 99.99f, 99.99f, 99.99f }, 6, 5, 5, 6)]
    [InlineData(new[] { 0.99f, 0.99f, 0.99f }, 1, 2, 2, 3)]
    public void The_personalised_panel_follows_the_average_recent_spend(float[] spends, int pack1, int pack2, int coin1, int coin2)
    {
        var (packs, coins) = ShopView.BandsFor(ShopView.AverageRecentSpend(spends));
        Assert.Equal((pack1, pack2, coin1, coin2), (packs.Item1, packs.Item2, coins.Item1, coins.Item2));
    }

    [Fact]
    public void A_tool_for_coins_needs_the_coins_and_comes_through_the_reward_window()
    {
        using var run = Started();
        // Granting the difference sets the balance to exactly 30 whatever it was; from 200 coins
        // the grant would be -170. Thirty is the price of one hint, so the purchase has to end at
        // zero.
        ItemManager.Instance.ReceviveCoins(30 - User.CoinNum, "gm");
        var shop = (ShopView)UIManager.Instance!.OpenUIWindow("Tallyburst.ShopView", false, null)!;
        shop.ShowFullPanel();
        run.Host.RunFor(0.3f);
        // Sets the scroll position directly, since the drag gesture is not under test here; the
        // hint button only has to be within reach of the tap.
        shop.normalPanel!.GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0f;
        run.Host.RunFor(0.3f);
        int hints = ItemManager.Instance.GetItemNum(ItemType.Hint);
        run.Host.TapNode(shop.hintBtn!.Transform.GetPath());
        // Checked while the reward window is still open, so the coins are taken and the hint is
        // credited without waiting for a Collect.
        Assert.Equal(0, User.CoinNum);
        Assert.Equal(hints + 1, ItemManager.Instance.GetItemNum(ItemType.Hint));
        Assert.Equal("coin_buy_shop", UIManager.Instance.GetUI<ChapRewardUI>()!.rewardPos);
    }
}

/// <summary>
/// Covers how grants queue up in the reward window. OpenReward credits the goods straight away;
/// Collect only ends the presentation, runs the close action and lets the next waiting grant show.
/// </summary>
public class RewardWindowTests
{
    private static GameRun Started()
    {
        var run = new GameRun();
        run.RunToMainEntry();
        run.Host.Step(3);
        return run;
    }

    private static UserProxy User => GameFacade.Instance.UserProxy!;
    /// <summary>
    /// Looked up again on each use because windows open and close during a test. It is only usable
    /// while the window exists; a test that expects it gone asks GetUI itself.
    /// </summary>
    private static ChapRewardUI Window => UIManager.Instance!.GetUI<ChapRewardUI>()!;

    [Fact]
    public void A_grant_is_credited_when_handed_over_and_a_second_one_waits_its_turn_with_its_close_action()
    {
        using var run = Started();
        int coins = User.CoinNum;
        var closed = new List<string>();
        DataWindows.OpenReward(new RewardDataWrapper(ItemType.Coin, 700, false), "game_lose", () => closed.Add("first"));
        DataWindows.OpenReward(new RewardDataWrapper(ItemType.Hint, 2, false), "task", () => closed.Add("second"));
        // Both checks come before any Collect: the coins are already credited, and the count of
        // one covers the waiting hint grant, not the grant on show.
        Assert.Equal(coins + 700, User.CoinNum);
        Assert.Equal(1, Window.WaitingCount);
        Window.Collect();
        // Leaves time for the window to close and the next grant to open. The close action belongs
        // to its own grant, so only "first" may have run by now.
        run.Host.RunFor(2.5f);
        Assert.Equal(new[] { "first" }, closed);
        Assert.Equal("task", Window.rewardPos);
        Window.Collect();
        run.Host.RunFor(2.5f);
        Assert.Equal(new[] { "first", "second" }, closed);
    }

    [Fact]
    public void An_empty_bundle_closes_at_once_and_the_next_grant_still_shows()
    {
        using var run = Started();
        DataWindows.OpenReward(new RewardDataWrapper(), "shop");
        run.Host.RunFor(1f);
        // The pattern accepts both a window that is gone and one that exists but is not showing.
        Assert.False(UIManager.Instance!.GetUI<ChapRewardUI>() is { IsShowing: true });
        // If the empty bundle still held its turn, this grant would be queued behind it and the
        // window would not show.
        DataWindows.OpenReward(new RewardDataWrapper(ItemType.Coin, 50, false), "free_coin");
        Assert.True(Window.IsShowing);
    }

    [Fact]
    public void A_doublable_reward_doubles_once_when_its_advert_completes()
    {
        using var run = Started();
        int coins = User.CoinNum;
        DataWindows.OpenReward(new RewardDataWrapper(ItemType.Coin, 30, true), "daily_bonus");
        // This notification is what the doubling listens to, so no advert has to be played.
        // Sending it twice checks the guard: 30 coins at opening plus 30 for the first
        // notification make 60, and the second adds nothing.
        GameFacade.Instance.SendNotification(NotiName.JUST_RECEIVE_BY_CHAP_REWARD);
        GameFacade.Instance.SendNotification(NotiName.JUST_RECEIVE_BY_CHAP_REWARD);
        Assert.Equal(coins + 60, User.CoinNum);
        Assert.Equal(60, Window.Data!.coinNum);
    }

    [Theory]
    [InlineData(ChapRewardUI.DAILY_BONUS, "ClickP2_DailyBonus")]
    [InlineData("level_box", "ClickP2_LevelBoxBonus")]
    [InlineData("shop", null)]
    public void The_double_button_logs_the_calendar_and_level_box_clicks_before_its_advert(string pos, string? click)
    {
        using var run = Started();
        DataWindows.OpenReward(new RewardDataWrapper(ItemType.Coin, 30, true), pos);
        // The buttons scale in after the panel.
        run.Host.RunFor(2.5f);
        run.Host.TapNode(Window.doubleGetButton!.Transform.GetPath());
        run.Host.Step(2);
        var clicks = Services.ServiceRecord.ReadAll().Where(r => r.Service == "analytics" && r.Name.StartsWith("ClickP2_", StringComparison.Ordinal))
            .Select(r => r.Name);
        // Compares the whole sequence, so a click logged twice fails too; a null click expects no
        // ClickP2_ record at all.
        Assert.Equal(click == null ? Array.Empty<string>() : new[] { click }, clicks);
    }

    [Fact]
    public void Task_points_are_credited_like_every_other_kind()
    {
        using var run = Started();
        int points = TaskManager.Instance.TotalTaskPoints;
        var bundle = new RewardDataWrapper();
        // Task points are set on the bundle as a field and are its only content, so the reward
        // window has to credit them without any coin or tool beside them.
        bundle.taskPointNum = 15;
        DataWindows.OpenReward(bundle, "task");
        Assert.Equal(points + 15, TaskManager.Instance.TotalTaskPoints);
    }
}
