/*
 * Checks the season rules of PassManager by starting a game at a chosen UTC moment, moving the
 * injected clock and reading score, stage and stored month back. The month stored at the start
 * decides when a season is emptied, while the season itself ends earlier, at 20:00 on that month's
 * last day. Clock, user data and managers are reached through static members, so each test starts
 * its own run before touching them.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Meta;

/// <summary>The monthly pass rules on an injected clock (UTC): the month check, the season end, points and stages, the heart cap.</summary>
public sealed class PassTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test and disposes it afterwards, so a moved clock does not
    /// reach the next test.
    /// </summary>
    public void Dispose() => Clock.UseSystemClock();

    private static long At(int month, int day, int h = 0, int m = 0, int s = 0, int year = 2027) =>
        new DateTimeOffset(year, month, day, h, m, s, TimeSpan.Zero).ToUnixTimeSeconds();

    private static GameRun Started(long now, int level = 30) => GameRun.StartedAt(now, level);

    private static UserProxy User => GameFacade.Instance.UserProxy!;

    private sealed class Probe : Mediator
    {
        public readonly List<string> Sent = new();
        public Probe() : base("PassTestProbe") { }
        public override string[] ListNotificationInterests() => new[]
            { NotiName.FLY_STAR_TO_GRID, NotiName.PLAY_SOUND, NotiName.UPDATE_UNCOLLECT_PASS_NUM, NotiName.UPDATE_PASS_STAGE_PROGRESS };
        public override void HandleNotification(INotification notification) => Sent.Add(notification.Name);
    }
    private static PassManager Pass => PassManager.Instance;

    /// <summary>
    /// Gives each field that a month change clears a value other than its cleared one, so a missed
    /// reset shows. The 500 points count because the run starts at level 30, above the threshold of
    /// 26.
    /// </summary>
    private static void OwnASeason()
    {
        User.HasUnlockPass = true;
        User.HasShowPassWelcome = true;
        User.HasGotPassSpecialRewardNum = 1;
        User.UpdateHasFreeCollectedPassIndex(0);
        Pass.UpdatePassScore(500);
    }

    [Fact]
    public void The_first_start_stores_the_month_and_starts_a_season_at_stage_zero()
    {
        using var run = Started(At(3, 10, 12));
        // Year times 100 plus month: March 2027 gives 202703.
        Assert.Equal(202703, User.GetMaxHasFinishDate());
        Assert.Equal(0, Pass.CurPassStage);
        // One already at stage zero: the free reward of row 0 needs no points.
        Assert.Equal(1, Pass.GetUnCollectedPassNum());
        Assert.False(Pass.IsPassEnd());
    }

    // Checked again at a later moment: a new month resets everything; the same month or a clock set back keeps it.
    [Theory]
    [InlineData(3, 31, 23, false)]
    [InlineData(4, 1, 0, true)]
    [InlineData(2, 20, 12, false)]
    public void A_new_month_withdraws_the_pass_and_empties_the_season(int month, int day, int hour, bool reset)
    {
        using var run = Started(At(3, 10, 12));
        OwnASeason();
        Assert.Equal(ConstDefine.PASS_MAX_HEART, HeartManager.Instance.GetMaxHeart());
        Clock.SetUnixSeconds(At(month, day, hour));
        // At 23:00 on 31 March the season is over but the month is still 202703, so nothing is
        // withdrawn; one hour later 202704 is larger and the season is emptied. 20 February is
        // smaller and changes nothing.
        Pass.CheckPassValid();
        Assert.Equal(!reset, User.HasUnlockPass);
        Assert.Equal(reset ? 0 : 500, User.CurPassScore);
        Assert.Equal(!reset, User.HasShowPassWelcome);
        Assert.Equal(reset ? 0 : 1, User.HasGotPassSpecialRewardNum);
        Assert.Equal(reset ? 0 : 1, User.GetHasFreeCollectedPassIndex().Count);
        Assert.Equal(reset ? ConstDefine.MAX_HEART : ConstDefine.PASS_MAX_HEART, HeartManager.Instance.GetMaxHeart());
        Assert.Equal(reset ? 202704 : 202703, User.GetMaxHasFinishDate());
    }

    [Theory]
    [InlineData(3, 31, 19, 59, 59, false, "00:00")]
    [InlineData(3, 31, 20, 0, 0, true, "00:00")]
    [InlineData(3, 31, 23, 0, 0, true, "00:00")]
    [InlineData(3, 31, 8, 30, 0, false, "11:30")]
    [InlineData(3, 29, 18, 0, 0, false, "2d 02h")]
    public void The_season_ends_at_eight_in_the_evening_of_the_last_day(int month, int day, int h, int m, int s, bool ended, string timer)
    {
        using var run = Started(At(3, 10, 12));
        Clock.SetUnixSeconds(At(month, day, h, m, s));
        Assert.Equal(ended, Pass.IsPassEnd());
        // The timer shows hours:minutes, or days and hours further out: 08:30 on the last day
        // leaves 11:30, and 29 March 18:00 leaves 2d 02h. The 19:59:59 row skips this check and
        // tests the ended flag and the points only.
        if (timer != "00:00" || ended) Assert.Equal(timer, Pass.GetPassTimer());
        int before = User.CurPassScore;
        Pass.UpdatePassScore(100);
        Assert.Equal(ended ? before : before + 100, User.CurPassScore);
    }

    [Fact]
    public void A_clock_set_back_keeps_the_later_month_and_its_end()
    {
        using var run = Started(At(4, 10, 12));
        Clock.SetUnixSeconds(At(3, 30, 20));
        Pass.CheckPassValid();
        Assert.False(Pass.IsPassEnd());
        // The end stays at 30 April 20:00, exactly 31 days after the clock's 30 March 20:00.
        Assert.Equal("31d 00h", Pass.GetPassTimer());
    }

    [Theory]
    [InlineData(25, false)]
    [InlineData(26, true)]
    public void Points_count_from_normal_level_26(int level, bool counts)
    {
        using var run = Started(At(3, 10, 12), level);
        Pass.UpdatePassScore(50);
        Assert.Equal(counts ? 50 : 0, User.CurPassScore);
    }

    [Fact]
    public void One_call_passing_two_rows_gives_one_unlock_and_the_final_stage()
    {
        using var run = Started(At(3, 10, 12));
        var probe = new Probe();
        GameFacade.Instance.RegisterMediator(probe);
        GameManager.Instance.GameState = GameState.Running;
        int twoRows = Enumerable.Range(1, 2).Sum(i => TableManager.Instance.GetPassByID(i)!.NeedScore);
        Pass.UpdatePassScore(twoRows);
        Assert.Equal(2, Pass.CurPassStage);
        Assert.Equal(new[] { NotiName.FLY_STAR_TO_GRID, NotiName.PLAY_SOUND, NotiName.UPDATE_UNCOLLECT_PASS_NUM, NotiName.UPDATE_PASS_STAGE_PROGRESS }, probe.Sent);
        probe.Sent.Clear();
        // One point more passes no row, so only progress is reported.
        Pass.UpdatePassScore(1);
        Assert.Equal(new[] { NotiName.UPDATE_PASS_STAGE_PROGRESS }, probe.Sent);
        GameManager.Instance.GameState = GameState.None;
        // The free rewards of rows 0, 1 and 2; without the pass the premium side adds nothing.
        Assert.Equal(3, Pass.GetUnCollectedPassNum());
        Assert.Equal(Pass.GetPreStageScore() + 1, User.CurPassScore);
    }

    [Fact]
    public void After_the_last_stage_every_block_of_points_is_one_special_reward()
    {
        using var run = Started(At(3, 10, 12));
        int special = Pass.PassSpecialRewardScore;
        Pass.UpdatePassScore(Pass.TotalScore);
        Assert.Equal(30, Pass.CurPassStage);
        Assert.Equal(0, Pass.ComputePassSpecialRewardNum());
        // Two full blocks and 5 points over: the reward count drops the remainder, and the
        // progress shows that remainder against one block.
        Pass.UpdatePassScore(2 * special + 5);
        Assert.Equal(2, Pass.ComputePassSpecialRewardNum());
        Assert.Equal(($"5/{special}", 5f / special), Pass.GetStageProgressWhenReachMax());

        User.HasUnlockPass = true;
        int coins = User.CoinNum;
        Assert.Equal(2, Pass.CollectSpecial());
        Assert.Equal(0, Pass.CollectSpecial());
        Assert.Equal(coins + 2 * TableManager.Instance.GetPassByID(PassManager.SPECIAL_ROW)!.Coin, User.CoinNum);
    }

    [Fact]
    public void A_row_is_collected_once_and_the_premium_side_needs_the_pass()
    {
        using var run = Started(At(3, 10, 12));
        int coins = User.CoinNum;
        Assert.True(Pass.CollectFree(0));
        Assert.False(Pass.CollectFree(0));
        // Row 1 is refused because stage zero reaches row 0 only.
        Assert.False(Pass.CollectFree(1));
        Assert.Equal(coins + TableManager.Instance.GetPassByID(0)!.Coin, User.CoinNum);
        Assert.False(Pass.CollectPay(0));
        User.HasUnlockPass = true;
        // The free side of row 0 is taken, so the one left is its premium side.
        Assert.Equal(1, Pass.GetUnCollectedPassNum());
        Assert.True(Pass.CollectPay(0));
        Assert.Equal(0, Pass.GetUnCollectedPassNum());
    }

    [Fact]
    public void A_pass_bought_across_a_month_change_is_kept()
    {
        using var run = Started(At(3, 31, 23, 59));
        Clock.SetUnixSeconds(At(4, 1, 0, 1));
        Pass.BuyPass();
        run.Host.RunFor(0.6f);
        run.Host.TapNode(UIManager.Instance!.GetUI<PurchaseConfirmUI>()!.buyBtn!.Transform.GetPath());
        run.Host.RunFor(1f);
        // The run began in March and the purchase falls in April. A check that still found March
        // stored would withdraw the new pass, so the month has to be settled by now.
        Pass.CheckPassValid();
        Assert.True(User.HasUnlockPass);
    }
}
