using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Data;

public class HeartTests
{
    private const long T = DataFixture.T0;

    private static DataFixture WithHearts(int hearts, long timer)
    {
        var fx = new DataFixture(NotiName.UPDATE_HEART_VIEW, NotiName.ONE_SECOND_INTERVAL);
        fx.User.userData.heart = (ushort)hearts;
        fx.User.userData.lastHeartChangeTime = timer;
        fx.User.SaveUserData();
        return fx;
    }

    private static (int hearts, long timer) State(DataFixture fx) => (fx.User.Heart, fx.User.LastHeartChangeTime);

    [Fact]
    public void One_heart_comes_back_per_full_period_while_the_game_runs()
    {
        using var fx = WithHearts(3, T);
        var hearts = HeartManager.Instance;

        Clock.SetUnixSeconds(T + 1799);
        Assert.Equal(1, hearts.HeartRecoverTick());
        Assert.Equal((3, T), State(fx));

        Clock.SetUnixSeconds(T + 1800);
        hearts.HeartRecoverTick();
        Assert.Equal((4, T + 1800), State(fx));

        Clock.SetUnixSeconds(T + 3600);
        hearts.HeartRecoverTick();
        Assert.Equal((5, 0L), State(fx));
        Assert.Equal(2, fx.Heard.Count(NotiName.UPDATE_HEART_VIEW));

        // Full: a beat changes, sends and saves nothing.
        int writes = fx.WritesOf("SaveFile");
        Clock.SetUnixSeconds(T + 99999);
        hearts.HeartRecoverTick();
        Assert.Equal((5, 0L), State(fx));
        Assert.Equal(writes, fx.WritesOf("SaveFile"));
        Assert.Equal(2, fx.Heard.Count(NotiName.UPDATE_HEART_VIEW));
    }

    [Theory]
    // hearts when the game closed (timer at T), seconds away, hearts after the start, timer after as T + offset (-1: idle)
    [InlineData(2, 4000, 4, 4000)]          // two periods: the timer restarts at the start
    [InlineData(2, 1000, 2, 0)]             // not a period yet: the running timer is kept
    [InlineData(0, 5 * 86400, 5, -1)]       // days away: full, the timer idle
    [InlineData(4, 3 * 3600, 5, -1)]
    public void Hearts_come_back_for_the_time_the_game_was_closed(int hearts, long away, int heartsAfter, long timerOffset)
    {
        using var fx = WithHearts(hearts, T);
        Clock.SetUnixSeconds(T + away);
        fx.Restart();
        HeartManager.Instance.Init();
        Assert.Equal((heartsAfter, timerOffset < 0 ? 0 : T + timerOffset), State(fx));
    }

    [Fact]
    public void After_4000_seconds_away_the_next_heart_comes_1800_seconds_after_the_start()
    {
        using var fx = WithHearts(2, T);
        Clock.SetUnixSeconds(T + 4000);
        fx.Restart();
        HeartManager.Instance.Init();
        Assert.Equal(1800, HeartManager.Instance.HeartRecoverTick());
        Clock.SetUnixSeconds(T + 4000 + 1800);
        HeartManager.Instance.HeartRecoverTick();
        Assert.Equal(5, fx.User.Heart);
    }

    [Fact]
    public void A_clock_set_back_gives_no_heart_and_leaves_the_last_heart_change_where_it_was()
    {
        using var fx = WithHearts(0, T);
        // Closed with no hearts, then the clock is set back three days before the next start.
        Clock.SetUnixSeconds(T - 3 * 86400);
        fx.Restart();
        HeartManager.Instance.Init();
        Assert.Equal((0, T), State(fx));
        // The countdown runs from the last change, by the clock.
        Assert.Equal(1800 + 3 * 86400, HeartManager.Instance.HeartRecoverTick());
        Assert.Equal((0, T), State(fx));

        // While running, the clock is set back again: still nothing, and nothing moves.
        Clock.SetUnixSeconds(T - 600);
        Assert.Equal(2400, HeartManager.Instance.HeartRecoverTick());
        Assert.Equal((0, T), State(fx));

        // Back at the true time and started again: the hearts come as if the clock had never moved.
        Clock.SetUnixSeconds(T + 10);
        fx.Restart();
        HeartManager.Instance.Init();
        Assert.Equal((0, T), State(fx));
        Assert.Equal(1790, HeartManager.Instance.HeartRecoverTick());
        Clock.SetUnixSeconds(T + 1800);
        HeartManager.Instance.HeartRecoverTick();
        Assert.Equal((1, T + 1800), State(fx));
    }

    [Fact]
    public void Spending_and_refilling_hearts()
    {
        using var fx = WithHearts(5, 0);
        var hearts = HeartManager.Instance;
        Clock.SetUnixSeconds(T + 10);
        hearts.ConsumeHeart();
        Assert.Equal((4, T + 10), State(fx)); // spending from full starts the timer

        fx.User.userData.heart = 0;
        fx.Heard.Heard.Clear();
        hearts.ConsumeHeart();
        Assert.Equal(0, fx.User.Heart);
        Assert.Empty(fx.Heard.Heard);

        hearts.HeartFullRecoverByCoin();
        Assert.Equal((5, 0L), State(fx));
        hearts.Recover1Heart();
        Assert.Equal(5, fx.User.Heart);
        Assert.Equal(2, fx.Heard.Count(NotiName.UPDATE_HEART_VIEW));

        var asked = new List<string>();
        GameAdsManager.Instance.RewardedRequested += asked.Add;
        hearts.HeartRecoverByRv();
        Assert.Equal(new[] { "recover_heart" }, asked);
        Assert.Equal(5, fx.User.Heart);
    }

    [Fact]
    public void The_premium_pass_raises_the_cap_to_eight_and_recovery_continues_from_five()
    {
        using var fx = WithHearts(5, 0);
        fx.User.userData.curLevel = 30;
        fx.User.HasUnlockPass = true;
        var hearts = HeartManager.Instance;
        Assert.Equal(8, hearts.GetMaxHeart());

        Clock.SetUnixSeconds(T + 1);
        hearts.HeartRecoverTick();
        Assert.Equal((6, T + 1), State(fx));
        Clock.SetUnixSeconds(T + 1 + 1800);
        hearts.HeartRecoverTick();
        Clock.SetUnixSeconds(T + 1 + 3600);
        hearts.HeartRecoverTick();
        Assert.Equal((8, 0L), State(fx));

        // At level 25 or below the pass does not count.
        fx.User.userData.curLevel = 25;
        Assert.Equal(5, hearts.GetMaxHeart());
    }

    [Fact]
    public void The_heartbeat_beats_each_second_from_start_up_recovering_hearts_and_telling_the_screens()
    {
        using var fx = WithHearts(3, T - 1795);
        TickManager.Instance.Init();
        TickManager.Instance.Init(); // a second call does not start a second beat
        fx.Host.RunFor(0.9f);
        Assert.Equal(0, fx.Heard.Count(NotiName.ONE_SECOND_INTERVAL));
        for (int s = 1; s <= 6; s++)
        {
            Clock.SetUnixSeconds(T + s);
            fx.Host.RunFor(1f);
        }
        Assert.InRange(fx.Heard.Count(NotiName.ONE_SECOND_INTERVAL), 6, 7);
        Assert.Equal(4, fx.User.Heart);
        Assert.Equal(1, fx.Heard.Count(NotiName.UPDATE_HEART_VIEW));
    }
}
