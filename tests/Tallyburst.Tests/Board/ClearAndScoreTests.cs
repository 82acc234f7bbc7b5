/*
 * Checks what follows the second tap of a matching pair: points and popup place, row removal,
 * notification order, the undo step, target and creature counts, introductions and flights to the
 * target bar. Apart from the hint test, each test draws a board, taps cells and moves the headless
 * clock by chosen amounts. The pair is checked again after 0.1 s, and Pair's default 0.7 s lets
 * the clear finish. Meanwhile LevelScreenStandIn answers the board's notifications and keeps the
 * popups and relaid rows that the tests read. Some tests replace Game.Services or Game.Elements to
 * listen to one kind of call.
 */
using System.Numerics;
using Xunit;

namespace Tallyburst.Tests.Board;

public class ClearAndScoreTests
{
    private static readonly string[] Watched =
    {
        NotiName.RELAYOUT_MATRIX, NotiName.ENABLE_GAME_ZONE_SCROLL, NotiName.PLAY_SCORE_ANIM, NotiName.UPDATE_CLEARABLE_PAIRS,
    };

    // Board, the tapped cell, the selected cell, the popup's points, rows removed.
    public static TheoryData<string[], int, int, int, int, int, int> Cases() => new()
    {
        { new[] { "55......1" }, 0, 0, 1, 0, 2, 0 },
        { new[] { "1xx9....2" }, 0, 0, 3, 0, 8, 0 },
        { new[] { "2.......4", "6.......2" }, 8, 0, 0, 1, 4, 0 },
        { new[] { "5.......1", "5.......1" }, 0, 0, 0, 1, 2, 0 },
        { new[] { "5.......1", "x.......1", "5.......1" }, 0, 0, 0, 2, 8, 0 },
        // diagonal neighbours: 2 through the diagonal, 8 when the reading-order cells between are open too
        { new[] { "7.3......", ".3......1" }, 0, 0, 1, 1, 2, 0 },
        { new[] { "1......7.", "........3", "123456789" }, 7, 0, 8, 1, 8 + 20, 1 },
        { new[] { "7.......1", ".x......1", "..3.....1" }, 0, 0, 2, 2, 8, 0 },
        // the clear that completes a row, and one that completes two
        { new[] { "55.......", "123456789" }, 0, 0, 1, 0, 2 + 20, 1 },
        { new[] { "5xxxxxxxx", "5xxxxxxxx", "123456789" }, 0, 0, 0, 1, 2 + 40, 2 },
        // a full row at the bottom is found however many empty rows lie above
        { new[] { ".........", ".........", "5.......1", "5xxxxxxxx" }, 0, 2, 0, 3, 2 + 20, 1 },
        // a ladybird leaf keeps its row on the board
        { new[] { "55xxxxxLx", "123456789" }, 0, 0, 1, 0, 2, 0 },
    };

    /// <summary>
    /// Neighbours 55 give 2, while 1xx9, a sum of ten across two cleared cells, gives 8. The 4 at
    /// (8,0) meets the 6 at (0,1) across the row end for 4. Each removed row adds 20 to the same
    /// popup, so a pair of neighbours that completes two rows gives 2 + 40.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pair_scores_by_its_line_and_each_removed_row_adds_20_in_one_popup(string[] rows, int ax, int ay, int bx, int by, int points, int removed)
    {
        using var run = new BoardRun();
        run.Draw(rows);
        int boardRows = run.Game.GridMatrix.Count;
        // Both cells are held by reference, since after a row is removed the same coordinates lead
        // to other cells. The expected position is also worked out before the pair, because a fake
        // cell's position follows its X and Y.
        var selected = run.Cell(bx, by);
        var tapped = run.Cell(ax, ay);
        // Without a removed row the popup sits midway between the two cells, with one it sits on
        // that row, and with two it sits midway between them: rows 0 and 1 lie at 0 and -100,
        // hence -50.
        var expectedPos = removed switch
        {
            0 => (tapped.WorldPosition + selected.WorldPosition) * 0.5f,
            // in these boards the pair's lower row is the one it completes
            1 => new Vector3(400f, -100f * Math.Max(ay, by), 0f),
            _ => new Vector3(400f, -50f, 0f),
        };

        // The first argument is tapped first and becomes the selected cell; the second completes
        // the pair.
        run.Pair(selected, tapped);

        var popup = Assert.Single(run.Screen.Popups);
        Assert.Equal(points, popup.score);
        Assert.Equal(expectedPos, popup.pos);
        Assert.Equal(points, run.Game.Score);
        Assert.Equal(removed, run.Screen.RelaidRows.Count);
        Assert.True(tapped.Cleared && selected.Cleared);
        Assert.False(tapped.IsSelected || selected.IsSelected);
        Assert.Null(run.Game.SelectedGrid);
        // every remaining cell reports the row it is in
        for (int y = 0; y < run.Game.GridMatrix.Count; y++)
            Assert.All(run.Game.GridMatrix[y], c => Assert.Equal(y, c.Y));
        Assert.True(run.Game.GridMatrix.Count >= boardRows - removed);
    }

    [Fact]
    public void Removing_a_row_moves_the_rows_below_up_and_the_notifications_come_in_order()
    {
        using var run = new BoardRun();
        run.Services.VisibleRows = 11;
        var rows = Enumerable.Repeat("123456789", 12).ToArray();
        rows[3] = "55xxxxxxx";
        run.Draw(rows);
        var formerRow4 = run.Cell(0, 4);
        var rowClears = new List<int>();
        run.Game.Services = new RowClearWatcher(run.Services, rowClears);

        run.Game.SelectGrid(run.Cell(0, 3));
        run.Game.SelectGrid(run.Cell(1, 3));
        // At 0.2 s the row is gone and the score is shown, but the pairs recount has not come yet;
        // by 0.7 s it is the last watched notification.
        run.Host.RunFor(0.2f);
        var heard = run.Screen.Heard.Where(Watched.Contains).ToList();
        Assert.Equal(new[] { NotiName.RELAYOUT_MATRIX, NotiName.ENABLE_GAME_ZONE_SCROLL, NotiName.ENABLE_GAME_ZONE_SCROLL, NotiName.PLAY_SCORE_ANIM }, heard);

        run.Host.RunFor(0.5f);
        Assert.Equal(NotiName.UPDATE_CLEARABLE_PAIRS, run.Screen.Heard.Where(Watched.Contains).Last());
        Assert.Equal(11, run.Game.GridMatrix.Count);
        Assert.Equal(3, formerRow4.Y);
        Assert.Same(formerRow4, run.Game.GridMatrix[3][0]);
        // Y follows the move while OriY keeps the row the cell was drawn in, so a moved cell can
        // still be identified.
        Assert.Equal(4, formerRow4.OriY);
        Assert.Equal(new[] { 3 }, rowClears);
    }

    [Fact]
    public void A_pair_with_a_bubble_relays_its_removed_row_after_1_1_seconds_while_the_board_is_already_shorter()
    {
        using var run = new BoardRun();
        run.Draw("55.......", "123456789");
        run.Cell(0, 0).AttachPlacement = new InitPlacementEntity(0, 0, TargetType.Bubble, -1);
        run.Pair(run.Cell(0, 0), run.Cell(1, 0), 0.5f);
        Assert.Empty(run.Screen.RelaidRows);
        // The removed row has left the matrix, but its replacement comes with the relayout, so the
        // count is 1 here and 2 again after 1.2 s.
        Assert.Single(run.Game.GridMatrix);
        run.Host.RunFor(0.7f);
        Assert.Single(run.Screen.RelaidRows);
        Assert.Equal(2, run.Game.GridMatrix.Count);
    }

    [Fact]
    public void A_matching_pair_that_no_longer_holds_after_the_tenth_of_a_second_leaves_neither_cell_selected()
    {
        using var run = new BoardRun();
        run.Draw("55......1");
        var first = run.Cell(0, 0);
        var second = run.Cell(1, 0);
        run.Game.SelectGrid(first);
        run.Game.SelectGrid(second);
        Assert.True(first.IsSelected && second.IsSelected);
        // 3 and 5 are neither equal nor a sum of ten, so the check after the wait fails.
        first.Value = 3; // the first cell's number changed during the wait (a shell renewing it, a swap)

        run.Host.RunFor(0.3f);
        Assert.False(first.Cleared || second.Cleared);
        Assert.False(first.IsSelected || second.IsSelected);
        Assert.Null(run.Game.SelectedGrid);
        Assert.Empty(run.Screen.Popups);
    }

    [Fact]
    public void The_view_shows_the_selection_at_once_and_the_grey_number_a_tenth_of_a_second_after_the_clear_starts()
    {
        using var run = new BoardRun();
        run.Draw("55......1");
        var a = run.Cell(0, 0);
        var b = run.Cell(1, 0);
        var viewA = (FakeCellView)a.View!;
        run.Game.SelectGrid(a);
        Assert.True(viewA.ShownSelected);
        run.Game.SelectGrid(b);
        run.Host.RunFor(0.1f);
        // the pair waits a tenth of a second, then its clear effect starts; the numbers grey 0.1 s into it
        Assert.Equal(0, viewA.ClearSprites);
        // The clear starts at 0.1 s and the numbers grey at 0.2 s; the stops at 0.18 s and 0.28 s
        // fall on either side of that.
        run.Host.RunFor(0.08f);
        Assert.Equal(1, viewA.ClearEffects);
        Assert.Equal(0, viewA.ClearSprites);
        run.Host.RunFor(0.1f);
        Assert.Equal(1, viewA.ClearSprites);
        Assert.False(viewA.ShownSelected);
    }

    [Fact]
    public void A_pair_pushes_one_undo_step_with_the_rows_it_removed_and_the_cells_it_consumed()
    {
        using var run = new BoardRun();
        // RecordingServices just counts undo steps, so the default services are put in to let the
        // step reach UndoManager.
        run.Game.Services = new DefaultBoardServices { VisibleRows = 12 };
        run.Draw("123456789", "55.......", "G34567891");
        run.Pair(run.Cell(0, 1), run.Cell(1, 1));
        Assert.Equal(1, UndoManager.Instance.Count);
        var step = UndoManager.Instance.GetLastDiagonalStep()!;
        // The step numbers its rows as they were before the removal: the pair is in row 1, and the
        // grass cell is in row 2 although it has moved up on the board.
        Assert.Equal(new[] { 1 }, step.curClearRow);
        Assert.True(step.step[1][0].markGridCleared && step.step[1][1].markGridCleared);
        Assert.Equal(5, step.step[1][0].value);
        Assert.False(step.step[2][0].markGridCleared);
        Assert.Equal(TargetType.Grass, step.step[2][0].placementEntity.type);
    }

    [Fact]
    public void A_third_tap_during_the_wait_does_not_clear_a_second_pair()
    {
        using var run = new BoardRun();
        run.Draw("555.....1");
        run.Game.SelectGrid(run.Cell(1, 0));
        run.Game.SelectGrid(run.Cell(0, 0));
        // Tapped while the first pair is still waiting. This 5 would match its neighbour too, yet
        // one pair is cleared and no selection is left over.
        run.Game.SelectGrid(run.Cell(2, 0));
        run.Host.RunFor(0.7f);
        Assert.Equal(2, Enumerable.Range(0, 3).Count(x => run.Cell(x, 0).Cleared));
        Assert.Single(run.Screen.Popups);
        Assert.All(run.Game.GridMatrix[0], c => Assert.False(c.IsSelected));
    }

    [Fact]
    public void A_cleared_cell_counts_toward_its_number_and_its_element()
    {
        using var run = new BoardRun();
        run.Draw("G5......1");
        run.Game.SetTargets(new List<TargetEntity> { new(TargetType.Number, 3, 5), new(TargetType.Grass, 5, 0), new(TargetType.Number, 2, 1) });
        run.Pair(run.Cell(0, 0), run.Cell(1, 0));
        // Two fives went, 3 - 2 = 1; one grass, 5 - 1 = 4; no 1 was cleared, so that target stays
        // at 2. The grass cell counted for both its number and its element.
        Assert.Equal(new uint[] { 1, 4, 2 }, run.Game.Targets.Select(t => t.targetNum));
        Assert.Equal(TargetType.None, run.Cell(0, 0).Placement.type);
        Assert.Equal(1, run.Game.SingleUseData.clearNumPairs);
        Assert.Equal(1, run.Services.UndoSteps);
    }

    [Theory]
    [InlineData(TargetType.None, 1, 0)]
    [InlineData(TargetType.Calendar, 0, 0)]
    [InlineData(TargetType.Bubble, 1, 0)]
    public void A_pair_advances_the_creatures_clear_counts_unless_it_holds_what_moves_on_its_own(TargetType on, int ladybirdCount, int bubbleCount)
    {
        using var run = new BoardRun();
        run.Draw("55......1", "........7");
        var cell = run.Cell(0, 0);
        if (on == TargetType.Calendar) cell.SetPlacementAtLevelStart(new InitPlacementEntity(0, 0, TargetType.Calendar, 3));
        if (on == TargetType.Bubble) cell.AttachPlacement = new InitPlacementEntity(0, 0, TargetType.Bubble, -1);
        run.Pair(run.Cell(1, 0), cell);
        // ClearCount rises with or without a bubble and stays 0 when the pair holds a calendar;
        // NormalClearCount5 rises in all three cases.
        Assert.Equal(ladybirdCount, run.Game.ClearCount);
        Assert.Equal(bubbleCount, run.Game.ClearCountBubble);
        Assert.Equal(1, run.Game.NormalClearCount5);
        if (on == TargetType.Calendar)
        {
            // the calendar keeps its number and counts down one clear
            Assert.False(cell.Cleared);
            Assert.Equal(2, cell.Placement.extra);
        }
    }

    [Fact]
    public void The_first_pair_of_level_1_ends_its_introduction_once_and_level_12_asks_for_the_undo_introduction()
    {
        using var run = new BoardRun();
        run.Services.CurLevel = 1;
        run.Services.Level1GuidePassed = false;
        var heard = new List<string>();
        GameFacade.Instance.RegisterMediator(new Listener(heard, NotiName.END_LEVEL1_GUIDE, NotiName.START_UNDO_GUIDE));
        run.Draw("5522.....", "........1");
        run.Pair(run.Cell(0, 0), run.Cell(1, 0));
        // A second pair on level 1 must send nothing more, since Level1GuidePassed is set by then.
        run.Pair(run.Cell(2, 0), run.Cell(3, 0));
        Assert.Equal(new[] { NotiName.END_LEVEL1_GUIDE }, heard);
        Assert.True(run.Services.Level1GuidePassed);

        heard.Clear();
        run.Services.CurLevel = 12;
        run.Services.UndoGuideEnd = false;
        run.Draw("55.......", "........1");
        run.Pair(run.Cell(0, 0), run.Cell(1, 0));
        Assert.Equal(new[] { NotiName.START_UNDO_GUIDE }, heard);
    }

    [Theory]
    [InlineData(GameType.Normal, 14, false)]
    [InlineData(GameType.Hard, 14, true)]
    [InlineData(GameType.Normal, 13, true)]
    public void The_hint_tool_is_free_on_its_introduction_level_of_a_normal_game(GameType type, int level, bool consumed)
    {
        using var run = new BoardRun();
        run.Services.CurLevel = level;
        run.Draw("55......1");
        // Set after Draw, which puts the type back to Normal.
        run.Game.GameType = type;
        EventManager.Send(new GameEvents.Hint(true));
        // The hint appears in all three cases; they differ in whether the tool is used up, and
        // both the normal type and level 14 are needed for it to be free.
        Assert.True(run.Game.HasHintGrids());
        Assert.Equal(consumed, run.Services.Calls.Contains("consume:hint"));
    }

    [Fact]
    public void Only_numbers_a_target_still_wants_and_collected_elements_fly_to_the_target_bar()
    {
        using var run = new BoardRun();
        var flights = new List<string>();
        run.Game.Elements = new FlightWatcher(flights);
        run.Draw("G55......", "5.......7");
        run.Game.SetTargets(new List<TargetEntity> { new(TargetType.Number, 1, 5), new(TargetType.Grass, 1, 0) });
        run.Pair(run.Cell(1, 0), run.Cell(0, 0));
        // Two fives were cleared but the target wanted one, so one number flies. Sorting by length
        // puts "number 5" before "Grass", which keeps the order of the flights out of the test.
        Assert.Equal(new[] { "number 5", "Grass" }, flights.OrderByDescending(f => f.Length));
        flights.Clear();
        // Held by reference, because this clear empties row 0 and the removal moves the cell up.
        // Checking that it was cleared proves that the empty flight list does not come from a pair
        // that failed to match.
        var lastFive = run.Cell(0, 1);
        run.Pair(run.Cell(2, 0), lastFive);
        Assert.True(lastFive.Cleared);
        Assert.Empty(flights);
    }

    private sealed class FlightWatcher : NoElementReactions
    {
        private readonly List<string> m_Flights;
        public FlightWatcher(List<string> flights) => m_Flights = flights;
        public override void FlyToTarget(NumGrid cell, TargetType kind) => m_Flights.Add(kind.ToString());
        public override void FlyNumberToTarget(NumGrid cell, int number) => m_Flights.Add("number " + number);
    }

    private sealed class Listener : Mediator
    {
        private readonly List<string> m_Heard;
        private readonly string[] m_Names;
        public Listener(List<string> heard, params string[] names) : base("Listener") { m_Heard = heard; m_Names = names; }
        public override string[] ListNotificationInterests() => m_Names;
        public override void HandleNotification(INotification notification) => m_Heard.Add(notification.Name);
    }

    private sealed class RowClearWatcher : DefaultBoardServices
    {
        private readonly List<int> m_Rows;
        public RowClearWatcher(IBoardServices inner, List<int> rows) { m_Rows = rows; VisibleRows = inner.VisibleRows; }
        public override void RecordRowClear(GameType type, int row) => m_Rows.Add(row);
    }
}
