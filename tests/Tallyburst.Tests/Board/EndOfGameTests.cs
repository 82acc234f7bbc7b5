/*
 * Checks what happens once a game is decided: the win sequence, the revive after a loss, and the
 * queries that report what was left. Each test draws a small board from text through CreatureRun,
 * calls the game directly and then advances time in steps that stop just before and just after a
 * deadline. The recorded service calls and the lock count show what the game did in between.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Board;

public class EndOfGameTests
{
    [Theory]
    [InlineData(GameType.Normal, "wins:normal")]
    [InlineData(GameType.Hard, "wins")]
    public void After_the_collapse_the_win_opens_the_win_window_and_counts_the_win(GameType type, string counted)
    {
        using var run = new CreatureRun();
        run.Draw("123456789");
        run.Game.GameType = type;
        run.Game.GameWinHandler();
        Assert.Equal(GameState.Win, run.Game.GameState);
        Assert.Equal(1, run.Services.Locks);
        // 1 s to the banner (none here: the collapse follows), 9 cells x 0.02 s, then 2.2 s.
        run.RunFor(1f + 9 * 0.02f + 2.1f);
        // So far 3.28 s of the 3.38 s have passed, so the window must still be closed. The next
        // 0.2 s cross the limit.
        Assert.DoesNotContain("win-view", run.Services.Calls);
        run.RunFor(0.2f);
        Assert.Equal(new[] { "win-view", counted }, run.Services.Calls);
    }

    /// <summary>
    /// Holds fourteen plain numbers, nine in the first row and five in the third. Neighbouring
    /// numbers differ, and the test first asserts that the board has no pair.
    /// </summary>
    private static readonly string[] Fourteen =
    {
        "123412341", "SSSSSSSSS", "41234SSSS", "SSSSSSSSS", "xxxxxxxxx", "SSSSSSSSS", "xxxxxxxxx",
    };

    private static readonly string[] Six =
    {
        "123412SSS", "SSSSSSSSS", "xxxxxxxxx", "SSSSSSSSS", "xxxxxxxxx",
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_revive_deals_into_cleared_cells_until_a_pair_exists_and_gives_touch_back_at_2_5_s(bool fourteen)
    {
        using var run = new CreatureRun(seed: 11);
        run.Draw(fourteen ? Fourteen : Six);
        run.Game.SetTargets(new List<TargetEntity> { new(TargetType.Number, 30, 5) });
        Assert.Empty(run.Game.FindClearableGrids());
        // Only rows 0 and 2 can hold plain numbers in these layouts. In the smaller one row 2 is
        // cleared, and the filter drops it.
        var plainBefore = run.Cells.Where(c => c.Y == 0 || c.Y == 2).Where(c => c.Value > 0 && !c.Cleared)
            .Select(c => c.Value).OrderBy(v => v).ToList();
        // ToList fixes the set before the revive. A lazy query would run again later and miss the
        // cells that have been refilled by then.
        var cleared = run.Cells.Where(c => c.Cleared).ToList();
        var heard = new Listener(NotiName.UPDATE_CLEARABLE_PAIRS);
        GameFacade.Instance.RegisterMediator(heard);

        run.Game.GameRevive();
        Assert.Equal(GameState.Running, run.Game.GameState);
        Assert.Equal(1, run.Services.Locks);
        Assert.Equal(new[] { "lose-count", "close-failed" }, run.Services.Calls);
        // Stops 0.1 s before the 2.5 s mark, where touch is still locked and no pair count has
        // been announced. The 0.2 s step below passes it.
        run.RunFor(2.4f);
        Assert.Equal(1, run.Services.Locks);
        Assert.Empty(heard.Heard);
        run.RunFor(0.2f);
        Assert.Equal(0, run.Services.Locks);
        Assert.Single(heard.Heard);
        Assert.Equal(1, run.Game.SingleUseData.reviveTimes);
        Assert.Contains("revive-log", run.Services.Calls);

        Assert.NotEmpty(run.Game.FindClearableGrids());
        var plainAfter = run.Cells.Where(c => !cleared.Contains(c)).Where(c => c.Value > 0 && !c.Cleared)
            .Select(c => c.Value).OrderBy(v => v).ToList();
        // Sorted values are compared, so this proves that the revive left the same numbers outside
        // the cleared cells, not that each kept its place.
        Assert.Equal(plainBefore, plainAfter);
        var refilled = cleared.Where(c => !c.Cleared).ToList();
        Assert.True(refilled.Count >= (fourteen ? 10 : 6));
        Assert.All(refilled, c => Assert.InRange(c.Value, 1, 9));
        // With only six numbers left, the dealt values must come from those already on the board,
        // here 1 to 4. With fourteen, any value from 1 to 9 passes.
        if (!fourteen) Assert.All(refilled, c => Assert.Contains(c.Value, plainBefore));
    }

    [Fact]
    public void A_revive_on_a_board_that_can_hold_no_pair_still_finishes_and_the_checks_run_again()
    {
        using var run = new CreatureRun();
        run.Draw("5........");
        run.Game.SetTargets(new List<TargetEntity> { new(TargetType.Number, 2, 5) });
        run.Game.GameRevive();
        // Runs past the 2.5 s after which a revive gives touch back.
        run.RunFor(3f);
        Assert.Equal(0, run.Services.Locks);
        Assert.Equal(1, run.Game.SingleUseData.reviveTimes);
        // The recount found no pair again: the loss check offers the revive once more.
        Assert.Equal(GameState.Lose, run.Game.GameState);
        Assert.Contains("lose:revive", run.Services.Calls);
    }

    [Fact]
    public void The_analytics_queries_report_the_targets_left_and_the_cells_still_on_the_board()
    {
        using var run = new CreatureRun();
        run.Draw("5S.x12...");
        run.Game.SetTargets(new List<TargetEntity> { new(TargetType.Number, 3, 5), new(TargetType.Grass, 0, 0), new(TargetType.Number, 12, 1) });
        // Every target is listed in order with a comma after it, including a finished one and the
        // last.
        Assert.Equal("3,0,12,", run.Game.GetResidueTargets());
        // The four are 5, S, 1 and 2. The cleared x and the empty dots do not count.
        Assert.Equal(4, run.Game.GetNotClearedGrid());
        run.Game.SetTargets(new List<TargetEntity>());
        Assert.Equal("", run.Game.GetResidueTargets());
    }
}
