/*
 * Tests the timed offers, the piggy bank and the remove-ads offer on a headless run, mostly
 * through their proxies and without opening windows. A test starts a run, sets the player's level,
 * moves the game clock or the config, and then calls Init or Tick so that the proxy works out its
 * state again. Proxies, player data and config tables are reached through global singletons, so a
 * run has to be started before they are used. Payouts are also checked on disk, once within the
 * process and once after a separate process has been killed.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Meta;

public class OfferTests
{
    /// <summary>
    /// Sets the level only after the main entry is reached and does not tick the offers, so tests
    /// do that themselves when they need the new level to count. The caller owns the run and must
    /// dispose it.
    /// </summary>
    private static GameRun Started(int level)
    {
        var run = new GameRun();
        run.RunToMainEntry();
        GameFacade.Instance.UserProxy!.CurLevel = level;
        return run;
    }

    /// <summary>
    /// The round lasts 86400 s and its gap 172800 s. At 86399 s one second is left; at 86400 s the
    /// round is closed with 0 left; at 86400 + 172800 = 259200 s round 2 starts with its full 86400
    /// s.
    /// </summary>
    [Theory]
    // seconds after the round's start, state, seconds left
    [InlineData(0, ActivityState.Running, 86400)]
    [InlineData(86399, ActivityState.Running, 1)]
    [InlineData(86400, ActivityState.Closed, 0)]
    [InlineData(86400 + 172799, ActivityState.Closed, 0)]
    [InlineData(86400 + 172800, ActivityState.Running, 86400)]
    public void A_round_runs_its_period_then_pauses_its_gap_on_the_game_clock(long after, ActivityState state, long left)
    {
        using var run = Started(21);
        long t = 1_800_000_000;
        Clock.SetUnixSeconds(t);
        var offer = PickOneActivityProxy.Instance!;
        // Init comes after the clock is set, so that the round starts at t and the offsets in the
        // rows count from there.
        offer.Init();
        Assert.Equal(1, offer.GetId());
        Clock.SetUnixSeconds(t + after);
        offer.Tick();
        Assert.Equal(state, offer.State);
        Assert.Equal(left, offer.GetRemainingSeconds());
        Assert.Equal(after >= 86400 + 172800 ? 2 : 1, offer.GetId());
    }

    [Fact]
    public void Offers_are_locked_up_to_level_20_and_a_bought_round_stays_closed_until_its_gap_ends()
    {
        using var run = Started(20);
        var sale = SuperSaleActivityProxy.Instance!;
        sale.Tick();
        Assert.Equal(ActivityState.Locked, sale.State);
        GameFacade.Instance.UserProxy!.CurLevel = 21;
        long t = 1_800_000_000;
        Clock.SetUnixSeconds(t);
        sale.Tick();
        Assert.True(sale.NeedPopup());
        Clock.SetUnixSeconds(t + 100);
        sale.Finish();
        sale.Tick();
        Assert.Equal(ActivityState.Closed, sale.State);
        Assert.False(sale.IsShowIcon());
        // 43200 + 129600 = 172800 s from the round's start. Finishing at 100 s closed the round
        // early, and by this time the next one must be running.
        Clock.SetUnixSeconds(t + 43200 + 129600);
        sale.Tick();
        Assert.Equal(ActivityState.Running, sale.State);
    }

    // A card's coins read as one item: the amount starts right after the coin and the pair sits in the card's middle.
    [Theory]
    [InlineData("Tallyburst.SuperSaleView", 1)]
    [InlineData("Tallyburst.PickoneView", 4)]
    public void An_offer_card_shows_its_coin_and_amount_side_by_side_in_its_middle(string key, int cards)
    {
        using var run = Started(30);
        PickOneActivityProxy.Instance!.Tick();
        SuperSaleActivityProxy.Instance!.Tick();
        var w = UIManager.Instance!.OpenUIWindow(key, false, null)!;
        run.Host.RunFor(0.5f);
        var rows = new List<RectTransform>();
        // Searches the whole tree by name, since the rows sit at different depths in the two
        // windows. The count is checked before the loop, because a loop over no rows would pass
        // without testing anything.
        void Collect(RectTransform t) { foreach (var c in t.Children) { if (c.GameObject.Name == "CoinRow") rows.Add(c); Collect(c); } }
        Collect(w.Transform);
        Assert.Equal(cards, rows.Count);
        foreach (var row in rows)
        {
            var card = row.Parent!;
            // World units per unit of the card's own layout. Text size and tolerances are in
            // layout units and must be multiplied by it: a card 300 wide drawn at 150 gives 0.5,
            // so the allowed gap of 16 becomes 8.
            float scale = card.WorldRect.Width / card.Rect.Width;
            var icon = row.Find("CoinIcon")!.WorldRect;
            var amount = card.Find("Coins")!.GameObject.GetComponent<UIText>()!;
            string where = $"{card.GetPath()} '{amount.Text}'";
            Assert.Equal(TextAnchor.MiddleLeft, amount.Alignment);
            Assert.NotEqual("", amount.Text);
            // The end comes from the measured text and not from its rectangle, which may be wider
            // than the amount. This holds only for left-aligned text, which is why the alignment
            // is checked first.
            float start = amount.Transform.WorldRect.XMin, end = start + amount.TextSize.X * scale;
            Assert.InRange(start - icon.XMax, 0, 16 * scale);
            Assert.InRange(amount.Transform.WorldRect.Center.Y - icon.Center.Y, -4 * scale, 4 * scale);
            Assert.True(end <= card.WorldRect.XMax - 20 * scale, where + " inside its card");
            Assert.InRange((icon.XMin + end) / 2 - card.WorldRect.Center.X, -40 * scale, 40 * scale);
        }
    }

    /// <summary>
    /// A quarter of 1000 is 250, so 249 is too few. A quarter of 1001 is 250.25, and 250 still
    /// qualifies: the fraction does not raise the limit to 251.
    /// </summary>
    [Theory]
    [InlineData(1000, 249, false)]
    [InlineData(1000, 250, true)]
    [InlineData(1001, 250, true)]
    public void The_piggy_bank_can_be_bought_from_a_quarter_of_its_capacity(int capacity, int coins, bool purchasable)
    {
        using var run = Started(10);
        var piggy = PiggyBankProxy.Instance!;
        piggy.Init();
        TableManager.Instance.GetKeyValueGlobalconfig()!.PiggyBankCoinFull = capacity;
        GameFacade.Instance.UserProxy!.PiggyBankVo.coinNum = coins;
        Assert.Equal(purchasable, piggy.IsPurchasable());
    }

    [Fact]
    public void A_won_level_fills_the_piggy_bank_up_to_its_capacity_and_the_gain_range_excludes_its_top()
    {
        using var run = Started(5);
        var piggy = PiggyBankProxy.Instance!;
        piggy.Init();
        Assert.Equal(ActivityState.Locked, piggy.State);
        GameFacade.Instance.UserProxy!.CurLevel = 6;
        // The level change shows only after a tick: the bank leaves its lock at level 6 and
        // already holds the configured stage amount.
        piggy.Tick();
        var config = TableManager.Instance.GetKeyValueGlobalconfig()!;
        Assert.Equal(config.PiggyBankCoinStage, piggy.GetCollectedCoinCount());
        config.PiggyBankAddCoin1 = new List<int> { 10, 20 };
        var seen = new HashSet<int>();
        // With the range 10 to 20 the gains must be exactly 10 to 19. If the draws are even, 400
        // of them miss a given value with a chance of 0.9 to the power 400, so a random failure is
        // practically ruled out.
        for (int i = 0; i < 400; i++) seen.Add(piggy.GetCoinCountWhenLevelComplete(false));
        Assert.Equal(Enumerable.Range(10, 10), seen.Order());
        var vo = GameFacade.Instance.UserProxy.PiggyBankVo;
        vo.coinNum = config.PiggyBankCoinFull - 5;
        // Five coins short of full, the first call stops at the capacity and leaves PreFull false.
        // PreFull turns true on the second call, which finds the bank already full.
        piggy.CollectCoins(false);
        Assert.False(piggy.PreFull);
        Assert.Equal(config.PiggyBankCoinFull, vo.coinNum);
        piggy.CollectCoins(false);
        Assert.True(piggy.PreFull);
    }

    [Fact]
    public void A_bought_piggy_bank_is_paid_and_saved_at_once()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-piggy-" + Guid.NewGuid().ToString("N"));
        try
        {
            int coinsAfter;
            using (var run = new GameRun(dataDir: dir))
            {
                run.RunToMainEntry();
                var user = GameFacade.Instance.UserProxy!;
                user.CurLevel = 10;
                var piggy = PiggyBankProxy.Instance!;
                piggy.Init();
                user.PiggyBankVo.coinNum = 400;
                int before = user.CoinNum;
                Assert.Equal(400, piggy.PayOut());
                coinsAfter = user.CoinNum;
                Assert.Equal(before + 400, coinsAfter);
                // What is on disk now, before any quit or pause could save.
                SaveStore.ForgetCachedFiles();
                // Loading reads the file only because the cache was dropped just before; otherwise
                // it could answer from memory and prove nothing about the disk. The run is still
                // open here, so only PayOut itself can have saved.
                var stored = SaveStore.Load<UserData>(UserProxy.USER_DATA_SAVE_KEY, new UserData());
                Assert.Equal(coinsAfter, stored.coinNum);
                Assert.Equal(0, stored.piggyBankVo.coinNum);
                Assert.Equal(2, stored.piggyBankVo.rounds);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Before the first opening the level counts: 27 is due and 28 is not. After one opening more
    /// than 86400 s must pass, so 86401 is the first due second. 216000 s are enough after four
    /// openings but not after seven, twelve openings are not due even after 10,000,000 s, and a
    /// negative time is not due.
    /// </summary>
    [Theory]
    [InlineData(0, 27, 0, true)]
    [InlineData(0, 28, 0, false)]
    [InlineData(1, 40, 86400, false)]
    [InlineData(1, 40, 86401, true)]
    [InlineData(4, 40, 216000, true)]
    [InlineData(7, 40, 216000, false)]
    [InlineData(12, 40, 10_000_000, false)]
    [InlineData(3, 40, -5, false)]
    public void The_remove_ads_offer_follows_its_schedule(int openings, int level, long elapsed, bool due) =>
        Assert.Equal(due, NoAdsHandler.Due(openings, level, elapsed));

    [Fact]
    public void The_remove_ads_check_answers_once_per_launch_and_never_after_the_purchase()
    {
        using var run = Started(27);
        NoAdsHandler.Instance.Init();
        Assert.True(NoAdsHandler.Instance.CheckOpenNoAds());
        Assert.False(NoAdsHandler.Instance.CheckOpenNoAds());
        // Init clears the once-per-launch answer. Without it the last check would be false because
        // of the earlier call and would say nothing about the purchase.
        NoAdsHandler.Instance.Init();
        GameFacade.Instance.UserProxy!.HasPurchasedRemoveAds = true;
        Assert.False(NoAdsHandler.Instance.CheckOpenNoAds());
    }
}

/// <summary>
/// Uses a real child process, because a kill has to end it without any quit or dispose code that
/// could save the coins late.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class PiggyKillTests
{
    [Fact]
    public void A_process_killed_right_after_a_piggy_purchase_keeps_the_coins()
    {
        string helper = Path.Combine(AppContext.BaseDirectory, "PlayerDataKillHelper.dll");
        Assert.True(File.Exists(helper), $"helper not built: {helper}");
        string dir = Path.Combine(Path.GetTempPath(), "tb-piggy-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var lines = new List<string>();
            // Prefers the dotnet host named in the environment and falls back to the one on the
            // path.
            var psi = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", helper, dir, "piggy" }) psi.ArgumentList.Add(a);
            using (var child = System.Diagnostics.Process.Start(psi)!)
            {
                // Output arrives on other threads, so the list is locked here and in the wait
                // loop. A null marks the end of the stream. The error stream is read too, since a
                // full pipe would block the child.
                child.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
                child.BeginOutputReadLine();
                child.BeginErrorReadLine();
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
                // Polls every 2 ms so that the kill lands soon after the payment is reported. It
                // gives up after 60 s or when the child exits, and the check for "paid" then fails
                // if the line never came.
                while (DateTime.UtcNow < until && !child.HasExited) { lock (lines) if (lines.Contains("paid")) break; Thread.Sleep(2); }
                child.Kill(entireProcessTree: true);
                // The kill does not wait for the process to end, so this gives it up to 10 s
                // before the folder is opened again.
                child.WaitForExit(10_000);
            }
            Assert.Contains("paid", lines);
            // The helper prints its balance before the payout: "before 1200" without its first
            // seven characters gives 1200, and 1600 is expected after loading.
            int before = int.Parse(lines.First(l => l.StartsWith("before ")).Substring(7));
            using (new HeadlessHost(new HostOptions { DataDir = dir }))
            {
                // A fresh proxy on the same folder has only the killed process's files to go by,
                // so its balance shows what had reached the disk.
                var user = new UserProxy();
                GameFacade.Instance.RegisterProxy(user);
                Assert.Equal(before + 400, user.CoinNum);
                Assert.Equal(0, user.PiggyBankVo.coinNum);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
