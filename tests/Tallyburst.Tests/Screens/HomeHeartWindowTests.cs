/*
 * Checks the heart window's countdown, heart count and coin refill against the player record and
 * the clock. HomeFixture seeds the player and sets the clock to T0; a test then moves the clock
 * and runs frames, in that order, so the window's tick and the heartbeat read the new time. A
 * heart comes back 1800 seconds after the last heart change, and the timer shows what is left of
 * that period.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

public class HomeHeartWindowTests
{
    [Fact]
    public void The_countdown_reads_from_the_last_heart_change_and_restarts_on_each_heart_of_the_heartbeat()
    {
        using var f = new HomeFixture(new { heart = 5 });
        // Spending the heart at T0 starts the period, so 100 seconds later 1800 - 100 = 1700
        // seconds remain, shown as 00:28:20.
        HeartManager.Instance.ConsumeHeart();
        Clock.SetUnixSeconds(HomeFixture.T0 + 100);
        var view = f.UI.OpenUIWindow<HeartGetView>(null, false)!;
        Assert.Equal("4", view.heartNum!.Text);
        Assert.Equal("00:28:20", view.timerText!.Text);
        Assert.True(view.CountdownRunning);

        // Notifications restart the countdown; there is still one, and it moves a second per second.
        GameFacade.Instance.SendNotification(NotiName.UPDATE_HEART_VIEW);
        GameFacade.Instance.SendNotification(NotiName.UPDATE_HEART_VIEW);
        // Taken after both notifications: if each had started its own countdown, the next second
        // would add more than one tick.
        int ticks = view.TickCount;
        Clock.SetUnixSeconds(HomeFixture.T0 + 101);
        f.Host.RunFor(1.02f);
        Assert.Equal(ticks + 1, view.TickCount);
        Assert.Equal("00:28:19", view.timerText.Text);

        // The heartbeat gives the heart when the period is over: one more, and a fresh period.
        Clock.SetUnixSeconds(HomeFixture.T0 + 1800);
        f.Host.RunFor(1.05f);
        Assert.Equal("5", view.heartNum.Text);
        Assert.Equal("Full", view.timerText.Text);
        Assert.False(view.CountdownRunning);
    }

    [Fact]
    public void With_the_premium_pass_five_of_eight_still_counts_down_and_a_new_heart_starts_a_new_period()
    {
        // 1700 of the 1800 seconds have passed, leaving 00:01:40. Five hearts would read "Full"
        // without the pass, so it is unlocked before the window opens.
        using var f = new HomeFixture(new { heart = 5, curLevel = 30, lastHeartChangeTime = HomeFixture.T0 - 1700 });
        f.User.HasUnlockPass = true;
        var view = f.UI.OpenUIWindow<HeartGetView>(null, false)!;
        Assert.Equal("00:01:40", view.timerText!.Text);
        Clock.SetUnixSeconds(HomeFixture.T0 + 100);
        f.Host.RunFor(1.05f);
        Assert.Equal("6", view.heartNum!.Text);
        Assert.Equal("00:30:00", view.timerText.Text);
    }

    [Theory]
    [InlineData(4, 250, 5, 50, false)]
    [InlineData(3, 150, 3, 150, true)]
    [InlineData(5, 500, 5, 500, false)]
    public void The_refill_costs_200_coins_below_the_cap_and_sends_a_short_player_to_the_shop(int hearts, int coins, int heartsAfter, int coinsAfter, bool shop)
    {
        // The last change is only 10 seconds old, so no free heart falls due and the counts change
        // through the refill alone.
        using var f = new HomeFixture(new { heart = hearts, coinNum = coins, lastHeartChangeTime = HomeFixture.T0 - 10 });
        bool shopOpened = false;
        // The replaced opener only records the call, which tells the short player (150 of 200
        // coins) from the full one, where nothing happens.
        DataWindows.ShopOpener = () => shopOpened = true;
        var view = f.UI.OpenUIWindow<HeartGetView>(null, false)!;
        f.Tap(view.coinGetHeart);
        Assert.Equal(heartsAfter, f.User.Heart);
        Assert.Equal(coinsAfter, f.User.CoinNum);
        Assert.Equal(shop, shopOpened);
        Assert.Equal(HomePageUI.FormatCoins(coinsAfter), view.coinNumText!.Text);
        if (heartsAfter == 5) Assert.Equal("Full", view.timerText!.Text);
        // Home shows the same figures through the same notifications.
        Assert.Equal(heartsAfter + "/5", f.Home.heartText!.Text);
    }

    [Fact]
    public void Closing_stops_the_countdown_and_back_keeps_the_window_for_reuse()
    {
        using var f = new HomeFixture(new { heart = 2, lastHeartChangeTime = HomeFixture.T0 - 10 });
        var view = f.UI.OpenUIWindow<HeartGetView>(null, true)!;
        f.Host.RunFor(0.5f);
        f.Back();
        Assert.False(view.CountdownRunning);
        // The window is hidden, not destroyed, so the next opening must return this same instance.
        Assert.False(view.IsGone);
        Assert.Same(view, f.UI.OpenUIWindow<HeartGetView>(null, false));
    }
}
