/*
 * Opens the reward, shop, piggy bank and offer windows in a real display window and judges them by
 * pixels as well as by node state. Each test boots its own host in a temp folder and skips when
 * there is no display or no host. It then prepares the player and the activity proxies, opens the
 * window, runs the host for a set time, takes a shot and samples it near a control's centre. The
 * colour checks are wide ranges, so small changes in shade pass but a missing or wrongly coloured
 * control does not.
 */
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.WindowShots;

namespace Tallyburst.Tests.Meta;

/// <summary>The meta windows in the real window (under Xvfb when there is no desktop).</summary>
[Trait("Category", TestCategory.Window)]
public class MetaScreenTests
{
    [SkippableFact]
    public void The_reward_window_and_the_shop_show_their_contents_and_buttons()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-meta");
        try
        {
            using var host = BootToFirstWindow(dir);
            Skip.If(host == null, NoWindow);
            var ui = UIManager.Instance!;

            var bundle = new RewardDataWrapper(new List<(ItemType, int)> { (ItemType.Coin, 1000), (ItemType.Hint, 1), (ItemType.Undo, 1), (ItemType.Swap, 1), (ItemType.Hammer, 1) }, false);
            DataWindows.OpenReward(bundle, "shop");
            host.RunFor(1.2f);
            var reward = ui.GetUI<ChapRewardUI>()!;
            var shot = Shot(host, "reward-window");
            // Sampled 20 off the centre in y, so whatever is drawn at the very centre is not what
            // is read. Green must beat red by more than 30: 90 red with 200 green passes, 200 with
            // 220 does not.
            var got = PixelAt(shot, Centre(reward.normalMidGetButton!) - new System.Numerics.Vector2(0, 20));
            Assert.True(got.G > got.R + 30, $"got-it button {got}");
            reward.Collect();
            // Collecting closes the window only after a delay, so the host runs on before the null
            // check. The shop is opened once the reward window is gone and cannot cover it.
            host.RunFor(2.5f);
            Assert.Null(ui.GetUI<ChapRewardUI>());

            var shop = (ShopView)ui.OpenUIWindow("Tallyburst.ShopView", false, null)!;
            host.RunFor(0.5f);
            shot = Shot(host, "shop");
            var buy = PixelAt(shot, Centre(shop.morePack1Btn!) - new System.Numerics.Vector2(0, 20));
            Assert.True(buy.R > 200 && buy.B < 120, $"orange buy button {buy}");
            shop.ShowFullPanel();
            host.RunFor(0.3f);
            Shot(host, "shop-full");
        }
        finally { dir.Delete(true); }
    }
}

/// <summary>The piggy bank's break in the real window, caught as the coins burst out of the swollen piggy.</summary>
[Trait("Category", TestCategory.Window)]
public class PiggyBreakScreenTests
{
    [SkippableFact]
    public void The_piggy_swells_and_the_coins_burst_out_as_it_breaks()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-piggy");
        try
        {
            using var host = BootToFirstWindow(dir);
            Skip.If(host == null, NoWindow);
            GameFacade.Instance.UserProxy!.CurLevel = 12;
            var piggy = PiggyBankProxy.Instance!;
            // The level has to be set before this tick, which lets the bank react to it before its
            // window opens.
            piggy.Tick();
            var view = UIManager.Instance!.OpenUIWindow<PiggyView>(null, true)!;
            host.RunFor(0.6f);
            view.BuySucceed(piggy.PayOut());
            // A tuned moment: at 0.62 s the coin effect is already active and the animator is
            // still in its full state. A change to the length of the break animation can move the
            // shot outside this span.
            host.RunFor(0.62f);
            Assert.True(view.coinEffect!.GameObject.ActiveSelf);
            Assert.True(view.piggyAnimator!.IsInState(PiggyView.ANIM_FULL));
            var shot = Shot(host, "piggy-break");
            var burst = PixelAt(shot, Centre(view.coinEffect));
            Assert.True(burst.R > 180 && burst.G > 120, $"coin burst {burst}");
        }
        finally { dir.Delete(true); }
    }
}

/// <summary>The offer windows in the real window, each with its buy button in its colour.</summary>
[Trait("Category", TestCategory.Window)]
public class OfferScreenTests
{
    /// <summary>
    /// The first value names the screenshot and appears in the failure message; the second is the
    /// key that opens the window.
    /// </summary>
    public static IEnumerable<object[]> Windows() => new[]
    {
        new object[] { "pickone", "Tallyburst.PickoneView" },
        new object[] { "super-sale", "Tallyburst.SuperSaleView" },
        new object[] { "piggy", "Tallyburst.PiggyView" },
        new object[] { "remove-ads", "Tallyburst.RemoveAdsView" },
    };

    [SkippableTheory]
    [MemberData(nameof(Windows))]
    public void Each_offer_window_opens_with_its_purchase_button(string name, string key)
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-offer");
        try
        {
            using var host = BootToFirstWindow(dir);
            Skip.If(host == null, NoWindow);
            GameFacade.Instance.UserProxy!.CurLevel = 30;
            // Level 30 is past the offers' level lock, and the ticks after it let the proxies take
            // up that level. CollectCoins then adds coins to the piggy bank before its window is
            // shown.
            PickOneActivityProxy.Instance!.Tick();
            SuperSaleActivityProxy.Instance!.Tick();
            PiggyBankProxy.Instance!.Tick();
            PiggyBankProxy.Instance.CollectCoins(true);
            var w = UIManager.Instance!.OpenUIWindow(key, true, null)!;
            host.RunFor(1.0f);
            var shot = Shot(host, "offer-" + name);
            // The windows keep their buy button under different fields. A new row in Windows needs
            // its own arm here, or the test throws.
            var buy = w switch
            {
                PickoneView p => p.pickone1Btn!,
                SuperSaleView s => s.buy!,
                PiggyView g => g.btnPurchase!,
                RemoveAdsView r => r.removeAdsBtn!,
                _ => throw new InvalidOperationException(),
            };
            var c = PixelAt(shot, Centre(buy) - new System.Numerics.Vector2(0, 20));
            Assert.True(c.R > 200 && c.B < 120, $"{name} buy button {c}");
        }
        finally { dir.Delete(true); }
    }
}
