/*
 * Plays whole games and single moves on a board without a window, to pin down winning, losing,
 * hints and the help offered to an idle player. PlayByHints is the shared driver: it asks for a
 * hint, clears the two marked cells and repeats until the game ends or no pair is marked. The
 * other tests draw a small layout and check which pair a hint marks, or whether time and taps
 * bring help. Recorded service calls tell a free hint from one that uses up a tool.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Board;

public class GamePlayTests
{
    private const string Layout =
        "123456789" +
        "987654321" +
        "555555555" +
        "192837465" +
        "564738291";

    private static TargetEntity[] Targets() => new[] { new TargetEntity(TargetType.Number, 6, 5), new TargetEntity(TargetType.Number, 2, 1) };

    /// <summary>Plays hint-chosen pairs until the game ends or no hint is left; returns the moves as text.</summary>
    private static List<string> PlayByHints(BoardRun run, int maxMoves = 200)
    {
        var moves = new List<string>();
        // The state check ends the loop on a win or a loss. The move limit keeps a board that
        // never settles from hanging the test.
        for (int i = 0; i < maxMoves && run.Game.GameState == GameState.Running; i++)
        {
            run.Game.Hint(false);
            var hinted = run.Game.GridMatrix.SelectMany(r => r).Where(c => c.IsHintState()).ToList();
            // A hint marks exactly two cells, so any other count means that no pair was offered.
            if (hinted.Count != 2) break;
            moves.Add($"{hinted[0].OriX}:{hinted[0].OriY}+{hinted[1].OriX}:{hinted[1].OriY}");
            run.Pair(hinted[0], hinted[1]);
            // Clearing the pair must also remove its marks. Marks left behind would raise the next
            // count above two and end the play early, as if no hint were left.
            Assert.False(run.Game.HasHintGrids());
        }
        return moves;
    }

    [Fact]
    public void The_level_1_layout_played_by_the_hint_ranking_is_won_and_the_win_sequence_starts_a_second_later()
    {
        using var run = new BoardRun(seed: 7);
        run.Game.LevelBuilder = new FixedLayoutBuilder(ConstDefine.LEVEL1_LAYOUT,
            new[] { new TargetEntity(TargetType.Number, 8, 5), new TargetEntity(TargetType.Number, 6, 9) });
        run.Game.GameAgain(GameType.Normal);
        Assert.Equal(GameState.Running, run.Game.GameState);
        Assert.Equal(11, run.Game.GridMatrix.Count);
        Assert.Equal(ConstDefine.LEVEL1_LAYOUT.Length, run.Game.ExistNums());

        var moves = PlayByHints(run);

        Assert.Equal(GameState.Win, run.Game.GameState);
        Assert.All(run.Game.Targets, t => Assert.Equal(0u, t.targetNum));
        Assert.NotEmpty(moves);
        // Every hinted move must have cleared exactly one pair, or the two counts drift apart.
        Assert.Equal(moves.Count, run.Game.SingleUseData.clearNumPairs);
        Assert.Equal(run.Screen.Popups.Sum(p => p.score), run.Game.Score);
        // The state is already Win, but the win call waits about a second, so it must be absent
        // here and present after 1.05 s.
        Assert.DoesNotContain("win", run.Services.Calls);
        run.Host.RunFor(1.05f);
        Assert.Contains("win", run.Services.Calls);
    }

    [Fact]
    public void The_same_seed_replays_the_same_game()
    {
        // Builds and disposes its own run, so the second game starts from the seed and not from
        // what the first one left. The score joins the move list so that one comparison covers
        // both.
        List<string> First()
        {
            using var run = new BoardRun(seed: 11);
            run.StartLevel(Layout, Targets());
            var m = PlayByHints(run);
            m.Add("score " + run.Game.Score);
            return m;
        }
        Assert.Equal(First(), First());
    }

    [Fact]
    public void Numbers_left_with_no_pair_end_in_the_loss_branch_with_a_revive_offer()
    {
        using var run = new BoardRun();
        // Only the two fives pair up. The remaining 1231231 has no pair and no 7 for the target,
        // so the game is lost with seven numbers still on the board, which is what brings the
        // revive offer.
        run.StartLevel("551231231", new TargetEntity(TargetType.Number, 1, 7));
        var moves = PlayByHints(run);
        Assert.Single(moves);
        Assert.Equal(0, run.Screen.LeftPairs);
        Assert.Equal(GameState.Lose, run.Game.GameState);
        Assert.Equal(new[] { "lose:revive" }, run.Services.Calls);
        Assert.True(run.Game.ExistNums() > 0);
    }

    [Fact]
    public void No_number_left_with_a_target_open_offers_only_the_retry()
    {
        using var run = new BoardRun();
        run.StartLevel("55", new TargetEntity(TargetType.Number, 1, 7));
        // Clears the last two numbers while the target for 7 is still open. A revive is not
        // offered on a board without numbers.
        run.Pair(run.Cell(0, 0), run.Cell(1, 0));
        Assert.Equal(GameState.Lose, run.Game.GameState);
        Assert.Equal(new[] { "lose:retry" }, run.Services.Calls);
    }

    [Fact]
    public void A_hint_prefers_a_pair_that_helps_a_target_then_one_beside_a_reacting_element()
    {
        using var run = new BoardRun();
        // pairs: 1-1 (plain), 2-2 beside a yellow can, 5-5 on grass
        run.Draw("11.22....", ".........", "........G", "........5");
        run.Cell(5, 1).Value = -2;
        run.Cell(5, 1).SetPlacementAtLevelStart(new InitPlacementEntity(5, 1, TargetType.YellowCan, 3));
        // Asks five times, so that one lucky choice cannot pass the test.
        for (int i = 0; i < 5; i++)
        {
            var pair = run.Game.GetHintGridPair(run.Game.FindClearableGrids())!.Value;
            Assert.True(pair.CanHelpBoostTarget());
        }
        // Takes the grass away from the 5-5 pair. The pair of twos beside the can must now win
        // over the two plain pairs.
        run.Cell(8, 2).SetPlacementAtLevelStart(new InitPlacementEntity(8, 2, TargetType.None, 0));
        for (int i = 0; i < 5; i++)
        {
            var pair = run.Game.GetHintGridPair(run.Game.FindClearableGrids())!.Value;
            Assert.Equal(2, pair.grid1.Value);
        }
    }

    [Fact]
    public void A_hint_takes_a_pair_below_the_view_when_the_rows_in_view_have_none_and_uses_a_tool_when_asked()
    {
        using var run = new BoardRun();
        // Only rows 0 and 1 are in view, and neither has a pair, so the hint has to reach down to
        // the sixes in row 3.
        run.Services.VisibleRows = 2;
        run.Draw("123123123", ".........", ".........", "66.......");
        run.Game.Hint(true);
        Assert.True(run.Cell(0, 3).IsHintState() && run.Cell(1, 3).IsHintState());
        Assert.Equal(new[] { "consume:hint" }, run.Services.Calls);
    }

    [Fact]
    public void Without_a_stand_in_a_used_hint_leaves_the_players_stock()
    {
        using var run = new BoardRun();
        var user = new UserProxy();
        GameFacade.Instance.RegisterProxy(user);
        run.Game.Services = new DefaultBoardServices();
        user.HintItemNum = 3;
        run.Draw("123123123", "66.......");
        run.Game.Hint(true);
        Assert.Equal(2, user.HintItemNum);
        // The argument decides the cost: true took one hint from the stock of three, false takes
        // none.
        run.Game.Hint(false);
        Assert.Equal(2, user.HintItemNum);
    }

    /// <summary>
    /// The limits are 20 s up to level 15 and 30 s from level 16. Each has a row half a second
    /// short of it that must do nothing.
    /// </summary>
    [Theory]
    [InlineData(15, 20f, true, false)]
    [InlineData(15, 19.5f, false, false)]
    [InlineData(16, 30f, false, true)]
    [InlineData(16, 29.5f, false, false)]
    public void The_idle_timer_gives_a_free_hint_up_to_level_15_and_jumps_the_tools_from_16(int level, float idle, bool hint, bool jump)
    {
        using var run = new BoardRun();
        run.Services.CurLevel = level;
        run.Draw("55......1");
        // The extra 0.05 s carries the exact limits safely over, while 19.5 and 29.5 stay below.
        run.Play(idle + 0.05f);
        Assert.Equal(hint, run.Game.HasHintGrids());
        Assert.Equal(jump, run.Screen.Heard.Contains(NotiName.JUMP_ITEM_BUTTON));
        Assert.Empty(run.Services.Calls);
    }

    [Fact]
    public void The_idle_timer_stands_still_in_a_tool_mode()
    {
        using var run = new BoardRun();
        run.Draw("55......1");
        run.Game.Swap();
        // 25 s would be enough for a free hint outside a tool mode.
        run.Play(25f);
        Assert.False(run.Game.HasHintGrids());
        Assert.Equal(0f, run.Game.SingleUseData.noRespTime);
    }

    /// <summary>
    /// Ten taps bring the hint at level 15, and nine do not. At level 16 fifteen taps make the
    /// tools jump instead.
    /// </summary>
    [Theory]
    [InlineData(15, 10, true, false)]
    [InlineData(15, 9, false, false)]
    [InlineData(16, 15, false, true)]
    public void Taps_without_a_pair_call_for_help(int level, int taps, bool hint, bool jump)
    {
        using var run = new BoardRun();
        run.Services.CurLevel = level;
        run.Draw("5S5.....1", "......55.");
        // Tapping one cell again and again can never form a pair. The two fives in the second row
        // give the hint something to mark, and no play time is run, so the idle timer plays no
        // part.
        for (int i = 0; i < taps; i++) run.Game.SelectGrid(run.Cell(0, 0));
        Assert.Equal(hint, run.Game.HasHintGrids());
        Assert.Equal(jump, run.Screen.Heard.Contains(NotiName.JUMP_ITEM_BUTTON));
    }
}
