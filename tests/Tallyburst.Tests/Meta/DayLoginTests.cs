/*
 * Checks the login calendar from its claim rule and reward table up to the opened window. Tests
 * that need a game start a headless run at a chosen time, then change the player through the
 * shared UserProxy and move the static Clock by hand. Window tests open DayLoginView and let the
 * host run long enough for its timed steps before they look at it. The last test measures world
 * rectangles to prove that the parts of the window stay apart.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Meta;

/// <summary>The login calendar on an injected clock (UTC): when a claim is due, what each day pays, the cycle and the window.</summary>
public sealed class DayLoginTests : IDisposable
{
    /// <summary>
    /// Clock is static, so a time set here would leak into later tests. xUnit creates a new
    /// instance for each test case and disposes it afterwards, which puts the system clock back
    /// each time.
    /// </summary>
    public void Dispose() => Clock.UseSystemClock();

    /// <summary>
    /// A moment in January 2027 as Unix seconds in UTC: At(4, 10) is 10:00 on the 4th.
    /// </summary>
    private static long At(int day, int h = 0, int m = 0, int s = 0) =>
        new DateTimeOffset(2027, 1, day, h, m, s, TimeSpan.Zero).ToUnixTimeSeconds();

    private static GameRun Started(long now) => GameRun.StartedAt(now);

    /// <summary>
    /// Looked up again on each use, so it follows the proxy of the run in progress.
    /// </summary>
    private static UserProxy User => GameFacade.Instance.UserProxy!;

    // The day turns at the real local midnight: a claim at 23:59 makes the next one due from 00:00:00.
    [Theory]
    [InlineData(0L, 4, 10, 0, 0, true)]
    [InlineData(-1L, 4, 23, 59, 59, false)]
    [InlineData(-1L, 5, 0, 0, 0, true)]
    [InlineData(-1L, 9, 12, 0, 0, true)]
    public void A_claim_is_due_from_the_local_midnight_after_the_last(long last, int day, int h, int m, int s, bool due)
    {
        using var run = Started(At(4, 10));
        // Attribute arguments must be constants and cannot call At, so -1 stands for a claim at
        // 23:59 on the 4th. That makes 23:59:59 the same day and not due, while 00:00:00 on the
        // 5th is due one minute after the claim. 0 goes through unchanged and is due.
        User.LastOpenDayLoginTime = last < 0 ? At(4, 23, 59) : last;
        Clock.SetUnixSeconds(At(day, h, m, s));
        Assert.Equal(due, DayLoginManager.Instance.CheckDayLogin());
    }

    [Theory]
    [InlineData(1, false, ItemType.Coin, 30)]
    [InlineData(1, true, ItemType.Coin, 60)]
    [InlineData(2, false, ItemType.Hammer, 1)]
    [InlineData(4, true, ItemType.Swap, 2)]
    [InlineData(6, false, ItemType.Undo, 2)]
    [InlineData(6, true, ItemType.Undo, 4)]
    public void Each_day_pays_its_reward_doubled_by_the_pass_and_otherwise_doublable_by_an_advert(int day, bool pass, ItemType item, int count)
    {
        // The pass is a multiplier of 2 on the base amount: day 6 pays 2 undos without it and 4
        // with it. A reward already doubled this way must not offer doubling again, hence the
        // negated check on CanDouble.
        var reward = DayLoginManager.RewardOf(day, pass ? 2 : 1);
        Assert.Equal(new[] { (item, count) }, reward.GetRewardTupples().ToArray());
        Assert.Equal(!pass, reward.CanDouble);
    }

    [Fact]
    public void The_seventh_day_pays_three_rewards()
    {
        // The sort makes the check independent of the table's order: false sorts before true, so
        // coins come last, and the others go by falling enum value, hammer before swap. Amounts
        // are those at multiplier 2.
        Assert.Equal(new[] { (ItemType.Hammer, 2), (ItemType.Swap, 2), (ItemType.Coin, 200) },
            DayLoginManager.RewardOf(7, 2).GetRewardTupples().OrderBy(t => t.Item1 == ItemType.Coin).ThenByDescending(t => t.Item1).ToArray());
    }

    [Fact]
    public void The_calendar_pays_today_once_goes_on_over_missed_days_and_ends_the_first_cycle_after_day_seven()
    {
        using var run = Started(At(4, 10));
        var ui = UIManager.Instance!;
        var view = (DayLoginView)ui.OpenUIWindow(UIOrderedPopupHelper.DAY_LOGIN, true, null)!;
        run.Host.RunFor(0.6f);
        Assert.True(view.dateItems[0].mIsCurDay);
        Assert.False(view.dateItems[1].mIsCurDay);
        Assert.True(view.mHandlSpine!.GameObject.ActiveSelf);
        // The back key must leave the calendar open while today's reward is unclaimed.
        run.Host.PressBack();
        run.Host.Step(2);
        Assert.NotNull(ui.GetUI<DayLoginView>());

        int coins = User.CoinNum;
        // This tap goes through the host to the node's path, as a player's would. The later
        // HandleClick calls the item directly and must pay nothing, since the claim has already
        // moved the index from 1 to 2.
        run.Host.TapNode(view.dateItems[0].itemBg!.Transform.GetPath());
        run.Host.RunFor(0.3f);
        Assert.Equal(coins + 30, User.CoinNum);
        Assert.Equal(2, User.CurDayLoginIndex);
        Assert.False(view.dateItems[0].mIsCurDay);
        view.dateItems[0].HandleClick();
        Assert.Equal(coins + 30, User.CoinNum);

        // The reward window closes: tomorrow's bubble, then the calendar closes by itself.
        ui.GetUI<ChapRewardUI>()!.Collect();
        run.Host.RunFor(2f);
        Assert.True(view.nextDayRewardBubble!.GameObject.ActiveSelf);
        run.Host.RunFor(3f);
        Assert.False(view.GameObject.ActiveInHierarchy);

        // Five days later the next day of the cycle is due; day seven starts the cycle again for good.
        Clock.SetUnixSeconds(At(9, 10));
        Assert.True(DayLoginManager.Instance.CheckDayLogin());
        // Jumps straight to the last day. The window is opened again after this so that it shows
        // day seven as today.
        User.CurDayLoginIndex = 7;
        view = (DayLoginView)ui.OpenUIWindow(UIOrderedPopupHelper.DAY_LOGIN, true, null)!;
        run.Host.RunFor(0.6f);
        Assert.True(view.dateItems[6].mIsCurDay);
        view.dateItems[6].HandleClick();
        Assert.Equal(1, User.CurDayLoginIndex);
        // Claiming day seven wraps the index to 1 and clears the flag for tomorrow's bubble. With
        // no bubble to show, the calendar is already closed 2.5 s after the reward is collected,
        // whereas on day one the bubble is still checked at 2 s.
        Assert.False(User.NeedShowNextDayBubble);
        ui.GetUI<ChapRewardUI>()!.Collect();
        run.Host.RunFor(2.5f);
        Assert.False(view.nextDayRewardBubble!.GameObject.ActiveSelf);
        Assert.False(view.GameObject.ActiveInHierarchy);
    }

    // The pass offer shows from level 26 to a player without the pass, and leads to the pass purchase window.
    [Theory]
    [InlineData(25, false, false)]
    [InlineData(26, false, true)]
    [InlineData(40, true, false)]
    public void The_calendar_offers_the_pass_to_players_who_can_buy_it(int level, bool owned, bool offered)
    {
        using var run = Started(At(4, 10));
        User.CurLevel = level;
        User.HasUnlockPass = owned;
        var view = (DayLoginView)UIManager.Instance!.OpenUIWindow(UIOrderedPopupHelper.DAY_LOGIN, true, null)!;
        run.Host.RunFor(0.6f);
        Assert.Equal(offered, view.buyPassNode!.ActiveSelf);
        if (!offered) return;
        run.Host.TapNode(view.buyPassBtn!.Transform.GetPath());
        run.Host.RunFor(0.6f);
        Assert.NotNull(UIManager.Instance.GetUI<PassBuyView>());
    }
    // The pass offer lifts the days: subtitle, days, tomorrow's bubble and the offer still stack apart, with or without it.
    [Theory]
    [InlineData(25)]
    [InlineData(40)]
    public void The_calendar_parts_do_not_overlap_with_or_without_the_pass_offer(int level)
    {
        using var run = Started(At(4, 10));
        User.CurLevel = level;
        var ui = UIManager.Instance!;
        // The bubble belongs to a different day on each pass, so each one from 2 to 7 is measured.
        // Day 1 is left out because the claim that leads to it shows no bubble.
        for (int next = 2; next <= 7; next++)
        {
            var view = (DayLoginView)ui.OpenUIWindow(UIOrderedPopupHelper.DAY_LOGIN, true, null)!;
            run.Host.RunFor(0.6f);
            User.CurDayLoginIndex = next;
            // Called directly, without a claim, so any day can be tried without playing through
            // the cycle. The 1.3 s that follow let the bubble appear before it is measured.
            view.ShowNextDayRewardBubble();
            run.Host.RunFor(1.3f);
            var panel = view.uiRoot!.Transform;
            Rect Of(string name) => panel.FindDeep(name)!.WorldRect;
            var ribbon = Of("Ribbon");
            var sub = Of("Sub");
            var bubble = view.nextDayRewardBubble!.WorldRect;
            // Null stands for a hidden offer, and the pattern checks below then skip the
            // comparisons with it. The level decides which case runs: 25 hides the offer and 40
            // shows it.
            var offer = view.buyPassNode!.ActiveSelf ? view.buyPassNode.Transform.WorldRect : (Rect?)null;
            Assert.Equal(level >= 26, offer != null);
            bool Inside(Rect r) => r.XMin >= panel.WorldRect.XMin && r.XMax <= panel.WorldRect.XMax && r.YMin >= panel.WorldRect.YMin && r.YMax <= panel.WorldRect.YMax;
            Assert.False(sub.Overlaps(ribbon), "subtitle under the ribbon");
            foreach (var day in view.dateItems)
            {
                var card = day.Transform.WorldRect;
                Assert.True(Inside(card), $"{day.Name} inside the panel");
                Assert.False(card.Overlaps(sub), $"{day.Name} over the subtitle");
                if (offer is { } o) Assert.False(card.Overlaps(o), $"{day.Name} over the pass offer");
            }
            Assert.True(Inside(bubble), $"bubble for day {next} inside the panel");
            Assert.False(bubble.Overlaps(ribbon), $"bubble for day {next} over the ribbon");
            Assert.False(bubble.Overlaps(sub), $"bubble for day {next} over the subtitle");
            if (offer is { } of) Assert.False(bubble.Overlaps(of), $"bubble for day {next} over the pass offer");
            // Closed before the next pass opens it again, with two frames for the close to take
            // effect.
            ui.CloseUIWindow(view, false, null);
            run.Host.Step(2);
        }
    }
}
