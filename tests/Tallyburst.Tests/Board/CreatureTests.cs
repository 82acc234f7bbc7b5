/*
 * Checks how bubbles, ladybirds, ice ladybirds and stone mice appear, move, get collected and come
 * back after undo. Most tests draw a small text board through CreatureRun, put a creature on a
 * cell's attach layer, trigger one event and step the clock around the expected delays. Moves are
 * triggered by assigning the game's clear counters, whose setters act when the value reaches 5, so
 * smaller values serve as harmless markers. The game's tracked grids and the cells' placements are
 * checked separately, since they differ while a creature is in flight.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Board;

public class CreatureTests
{
    /// <summary>
    /// Six full rows without elements or cleared cells, so any cell can receive a creature or a
    /// leaf. The number at (x, y) is (x + y) % 9 + 1, for example 6 at (3,2).
    /// </summary>
    private static readonly string[] Board =
    {
        "123456789",
        "234567891",
        "345678912",
        "456789123",
        "567891234",
        "678912345",
    };

    /// <summary>
    /// The last arm takes whatever is neither a bubble nor a ladybird, so a further creature kind
    /// needs its own arm here.
    /// </summary>
    private static NumGrid? Tracked(GameManager g, TargetType kind) => kind switch
    {
        TargetType.Bubble => g.BubbleGrid,
        TargetType.Ladybird => g.LadybirdGrid,
        _ => g.LadybirdIceGrid,
    };

    [Theory]
    [InlineData(TargetType.Bubble, false)]
    [InlineData(TargetType.Ladybird, false)]
    [InlineData(TargetType.LadybirdIce, true)]
    public void A_creature_written_during_play_becomes_the_boards_and_a_second_one_takes_over_only_for_the_ice_ladybird(TargetType kind, bool secondTakesOver)
    {
        using var run = new CreatureRun();
        run.Draw(Board);
        var first = run.Cell(2, 2);
        first.AttachPlacement = new InitPlacementEntity(2, 2, kind, -1);
        // No time has passed: the write itself makes the cell the tracked one.
        Assert.Same(first, Tracked(run.Game, kind));

        var second = run.Cell(6, 4);
        second.AttachPlacement = new InitPlacementEntity(6, 4, kind, -1);
        Assert.Same(secondTakesOver ? second : first, Tracked(run.Game, kind));
    }

    [Theory]
    [InlineData(TargetType.Ladybird, 2u, 1)]
    [InlineData(TargetType.Ladybird, 1u, 0)]
    [InlineData(TargetType.LadybirdIce, 2u, 1)]
    [InlineData(TargetType.LadybirdIce, 1u, 0)]
    public void A_collected_ladybird_restarts_the_clear_count_half_a_second_later_and_the_next_comes_while_its_target_wants_more(
        TargetType kind, uint wanted, int afterLanding)
    {
        using var run = new CreatureRun();
        run.Draw(Board);
        // Collecting takes one off the target, so 2 leaves one wanted and brings another creature,
        // while 1 leaves none.
        run.Game.SetTargets(new List<TargetEntity> { new(kind, wanted, 0) });
        var cell = run.Put(kind, 4, 2);
        // Below 5, so it starts no move, and different from 0, so the restart can be seen.
        run.Game.ClearCount = 3;

        cell.Clear(null, false, null);
        // The board lets go of the creature at once, before the count restarts.
        Assert.Null(Tracked(run.Game, kind));
        run.RunFor(0.4f);
        // 0.4 s after the clear the count is untouched; the next step reaches 0.6 s, past the half
        // second.
        Assert.Equal(3, run.Game.ClearCount);
        run.RunFor(0.2f);
        Assert.Equal(0, run.Game.ClearCount);

        // 1.4 s after the clear, long enough for a follow-up creature to have landed.
        run.RunFor(0.8f);
        var creatures = run.WithCreature(kind);
        Assert.Equal(afterLanding, creatures.Count);
        if (afterLanding == 1)
        {
            Assert.NotSame(cell, creatures[0]);
            Assert.Same(creatures[0], Tracked(run.Game, kind));
        }
    }

    [Fact]
    public void A_collected_ladybirds_leaves_go_with_it()
    {
        using var run = new CreatureRun();
        run.Draw(Board);
        var cell = run.Put(TargetType.Ladybird, 4, 2);
        // Without leaves to begin with, the empty check at the end would prove nothing.
        Assert.NotEmpty(run.WithAddition(TargetType.LadybirdLeaf));
        cell.Clear(null, false, null);
        run.RunFor(0.6f);
        Assert.Empty(run.WithAddition(TargetType.LadybirdLeaf));
    }

    [Theory]
    [InlineData(2u, true)]
    [InlineData(1u, false)]
    public void A_collected_bubble_ends_its_introduction_and_a_second_later_moves_on_while_its_target_wants_more(uint wanted, bool movesOn)
    {
        using var run = new CreatureRun();
        run.Draw(Board);
        // The introduction has to be open beforehand, or its passing and its single log entry
        // could not be put down to this clear.
        run.Services.SetGuideInMemory(6, false);
        run.Game.SetTargets(new List<TargetEntity> { new(TargetType.Bubble, wanted, 0) });
        var cell = run.Put(TargetType.Bubble, 4, 2, 0.1f);
        run.Game.ClearCountBubble = 3;

        cell.Clear(null, false, null);
        // The checks at 0.9 s and 1.1 s enclose the one-second delay.
        run.RunFor(0.9f);
        Assert.Equal(3, run.Game.ClearCountBubble);
        run.RunFor(0.2f);
        Assert.Equal(0, run.Game.ClearCountBubble);
        Assert.True(run.Services.IsGuidePassed(6));
        Assert.Single(run.Services.Calls, "guide-log:Guide08_Bubble");

        var bubbles = run.WithCreature(TargetType.Bubble);
        if (movesOn)
        {
            var moved = Assert.Single(bubbles);
            Assert.Same(moved, run.Game.BubbleGrid);
        }
        else
        {
            Assert.Empty(bubbles);
            Assert.Null(run.Game.BubbleGrid);
        }
    }

    [Fact]
    public void A_restored_creature_resumes_without_its_entrance_and_spreads_nothing()
    {
        using var run = new CreatureRun();
        run.Draw(Board);
        var cell = run.Cell(4, 2);
        var view = new RecordingCellView(cell);
        // The view must be in place before the restore, or the resume call would go unrecorded.
        cell.View = view;
        var saved = new NumGridData(cell, false) { attachPlacementEntity = new InitPlacementEntity(4, 2, TargetType.Ladybird, -1) };

        // Row comes before column here, unlike Cell(4, 2) above.
        cell.InitWithGridData(saved, 2, 4);
        // Longer than the 1.1 s Put allows for an entrance, so leaves spread by an entrance would
        // be on the board by now.
        run.RunFor(2f);

        Assert.Contains("resume", view.Calls);
        Assert.Same(cell, run.Game.LadybirdGrid);
        Assert.Empty(run.WithAddition(TargetType.LadybirdLeaf));
    }

    [Fact]
    public void A_reset_from_undo_lets_the_appearing_bubble_stay_1_2_s_and_a_second_one_restarts_the_wait()
    {
        using var run = new CreatureRun();
        run.Draw(Board);
        var cell = run.Cell(3, 3);
        var view = new RecordingCellView(cell);
        cell.View = view;
        object first = "bubble-1", second = "bubble-2";

        view.AppearingBubble = first;
        cell.ResetGrid(true);
        Assert.Contains("reset:undo", view.Calls);
        run.RunFor(0.6f);
        // The second figure arrives 0.6 s into the first one's wait.
        view.AppearingBubble = second;
        cell.ResetGrid(true);
        run.RunFor(1.0f);
        // 1.6 s after the first figure but only 1.0 s after the second: a wait that was not
        // restarted would have recycled the first by now.
        Assert.Empty(view.Recycled);
        run.RunFor(0.3f);
        // At 1.3 s after the second reset both figures go together, in order of arrival.
        Assert.Equal(new[] { first, second }, view.Recycled);

        view.AppearingBubble = "bubble-3";
        cell.ResetGrid(true);
        // A reset outside undo does not wait: the third figure is recycled without the clock
        // moving.
        cell.ResetGrid(false);
        Assert.Equal(3, view.Recycled.Count);
    }

    [Fact]
    public void A_ladybird_move_drops_its_leaves_at_half_a_second_and_lands_on_a_new_cell_with_new_leaves()
    {
        using var run = new CreatureRun();
        run.Draw(Board);
        var start = run.Put(TargetType.Ladybird, 4, 2);
        // A snapshot of the old leaf cells, needed because the query after landing finds the new
        // ones.
        var oldLeaves = run.WithAddition(TargetType.LadybirdLeaf);
        Assert.NotEmpty(oldLeaves);

        // Reaching 5 starts the move inside the setter, which also sets the count back to 0 before
        // the next line reads it.
        run.Game.ClearCount = 5;
        Assert.Equal(0, run.Game.ClearCount);
        run.RunFor(1.05f);
        Assert.All(oldLeaves, c => Assert.NotEqual(TargetType.LadybirdLeaf, c.AdditionPlacement.type));
        Assert.Empty(run.WithCreature(TargetType.Ladybird));
        // In flight no cell carries the creature, yet the game still tracks the cell it left;
        // tracking changes on landing.
        Assert.Same(start, run.Game.LadybirdGrid);

        run.RunFor(1.3f);
        var landed = Assert.Single(run.WithCreature(TargetType.Ladybird));
        Assert.NotSame(start, landed);
        Assert.Same(landed, run.Game.LadybirdGrid);
        var leaves = run.WithAddition(TargetType.LadybirdLeaf);
        Assert.NotEmpty(leaves);
        // A leaf lies at most one column and one row from the ladybird, diagonals included.
        Assert.All(leaves, c => Assert.True(Math.Abs(c.X - landed.X) <= 1 && Math.Abs(c.Y - landed.Y) <= 1));
    }

    [Fact]
    public void A_flight_whose_destination_is_cleared_turns_to_another_cell_and_with_none_left_returns_home()
    {
        using var run = new CreatureRun();
        run.Draw(Board);
        var start = run.Put(TargetType.LadybirdIce, 4, 2, 0.6f);
        var destination = run.Cell(1, 4);
        start.FlyToNewLadybirdIceGrid(destination);
        run.RunFor(0.3f);
        // Cleared 0.3 s into the flight, so the choice made at take-off no longer holds on
        // arrival.
        destination.Cleared = true;
        run.RunFor(1.2f);
        var landed = Assert.Single(run.WithCreature(TargetType.LadybirdIce));
        Assert.NotSame(destination, landed);
        Assert.Same(landed, run.Game.LadybirdIceGrid);

        // Every other cell cleared: the next flight finds nowhere to turn and goes back.
        var home = landed;
        // The target must differ from home: the top left corner, or the bottom right one if the
        // ladybird happens to be at the top left.
        var target = run.Cell(0, 0) == home ? run.Cell(8, 5) : run.Cell(0, 0);
        home.FlyToNewLadybirdIceGrid(target);
        // Runs after take-off and clears the target as well, which leaves home as the sole cell to
        // land on.
        foreach (var c in run.Cells) if (c != home) c.Cleared = true;
        run.RunFor(1.2f);
        Assert.Same(home, Assert.Single(run.WithCreature(TargetType.LadybirdIce)));
    }

    [Fact]
    public void A_bubble_that_finds_no_new_cell_stays_on_its_own()
    {
        using var run = new CreatureRun();
        run.Draw("5........");
        var cell = run.Put(TargetType.Bubble, 0, 0, 0.1f);
        run.Game.ClearCountBubble = 5;
        // The cell is given up at once, even though there is nowhere else to go.
        Assert.Equal(TargetType.None, cell.AttachPlacement.type);
        // Its cell is the only one left, and it has just been left: a new bubble comes there.
        run.RunFor(3f);
        Assert.Same(cell, run.Game.BubbleGrid);
        Assert.Equal(TargetType.Bubble, cell.AttachPlacement.type);
    }

    [Theory]
    [InlineData(GameType.Normal, 450, true, false)]
    [InlineData(GameType.Normal, 451, false, false)]
    [InlineData(GameType.Hard, 225, true, false)]
    [InlineData(GameType.Hard, 226, false, false)]
    [InlineData(GameType.Normal, 150, false, true)]
    [InlineData(GameType.Normal, 151, false, false)]
    [InlineData(GameType.Hard, 75, false, true)]
    [InlineData(GameType.Hard, 76, false, false)]
    [InlineData(GameType.Event, 420, false, false)]
    public void The_leaf_and_ice_rules_go_by_level(GameType type, int level, bool twoLeaves, bool fourIce)
    {
        using var run = new CreatureRun();
        run.Draw(Board);
        run.Game.GameType = type;
        // Both level counters get the value, so the case holds whichever one the game type reads.
        run.Services.CurLevel = level;
        run.Services.CurHardLevel = level;
        // The cases sit on both sides of each limit: 450 and 150 for Normal, half of that, 225 and
        // 75, for Hard. Two leaves is also false at Normal 150 and 151, so 450 is the upper end of
        // a band and not a plain maximum.
        Assert.Equal(twoLeaves, run.Game.UsesTwoLeaves());
        Assert.Equal(fourIce, run.Game.UsesFourIce());
    }

    [Fact]
    public void An_ice_ladybird_in_the_top_left_corner_gets_two_cells_under_the_four_rule_and_three_under_the_eight()
    {
        using var run = new CreatureRun();
        run.Draw(Board);
        var corner = run.Cell(0, 0);
        // In the corner the four rule leaves the cells to the right and below; the eight rule adds
        // the diagonal (1,1).
        Assert.Equal(2, run.Game.GetCanPutLadybird4IceGrids(corner)!.Count);
        Assert.Equal(3, run.Game.GetCanPutLadybird8IceGrids(corner)!.Count);
    }

    [Fact]
    public void Centre_leaf_rules_pick_the_eligible_pair_or_the_richer_group()
    {
        using var run = new CreatureRun();
        // Stones above, below and on the diagonals: only left and right of (4, 1) can take a leaf.
        run.Draw("111SSS111", "111555111", "111SSS111");
        var centre = run.Cell(4, 1);
        var two = run.Game.GetCanPut2LeafGrids(centre)!;
        // Both sides are sorted by column, so the order in which the pair is returned does not
        // matter.
        Assert.Equal(new[] { run.Cell(3, 1), run.Cell(5, 1) }.OrderBy(c => c.X), two.OrderBy(c => c.X));

        // Three eligible on each side (one orthogonal and one diagonal stone): the diagonal group wins.
        run.Draw("1SS111111", "111511111", "111111111");
        var four = run.Game.GetCanPut4LeafGrids(run.Cell(2, 1))!;
        Assert.Equal(3, four.Count);
        // Around (2,1) the stones take the diagonal (1,0) and the orthogonal (2,0), leaving three
        // of each kind. A cell off both column 2 and row 1 is a diagonal one.
        Assert.All(four, c => Assert.True(c.X != 2 && c.Y != 1));
    }

    [Fact]
    public void A_centre_ladybird_with_no_eligible_pair_gets_no_leaves()
    {
        using var run = new CreatureRun();
        run.Draw("111SSS111", "111S5S111", "111SSS111");
        // The result is an empty list, not null; Assert.Empty would throw on null.
        Assert.Empty(run.Game.GetCanPut2LeafGrids(run.Cell(4, 1))!);
    }

    [Fact]
    public void The_ladybird_introduction_level_puts_it_on_row_4_column_4_without_a_target()
    {
        using var run = new CreatureRun();
        run.Draw(Board);
        var heard = new Listener(NotiName.HIGHLIGHT_LEVEL401_AREA);
        // Registered before PutLadybird, so the highlight sent during that call is heard.
        GameFacade.Instance.RegisterMediator(heard);
        run.Services.CurLevel = 401;
        run.Services.SetGuideInMemory(401, false);
        run.Game.PutLadybird();
        Assert.Same(run.Cell(4, 4), run.Game.LadybirdGrid);
        Assert.Single(heard.Heard);

        run.Services.SetGuideInMemory(401, true);
        // Both the tracked cell and its placement are cleared, so a null afterwards shows that the
        // second call placed nothing.
        run.Game.LadybirdGrid = null;
        run.Cell(4, 4).AttachPlacement = default;
        run.Game.PutLadybird();
        Assert.Null(run.Game.LadybirdGrid);
    }

    [Theory]
    [InlineData(2, 3, false)]
    [InlineData(3, 3, true)]
    public void Stone_mice_move_together_only_when_each_has_a_free_cell(int freeCells, int mice, bool moved)
    {
        using var run = new CreatureRun();
        // Three mice and two free cells give "MMMxx5555"; the fives fill the row up to nine
        // columns.
        var row = new string('M', mice) + new string('x', freeCells) + new string('5', 9 - mice - freeCells);
        run.Draw(row, "123456789");
        var before = run.Cells.Where(c => c.MainType == TargetType.StoneMouse).ToList();
        // The fifth clear triggers the move inside the setter, so the cells can be read again
        // straight away.
        run.Game.NormalClearCount5 = 5;
        var after = run.Cells.Where(c => c.MainType == TargetType.StoneMouse).ToList();
        Assert.Equal(mice, after.Count);
        // Cells are compared in board order. With two free cells for three mice none of them
        // moves, not even the two that could.
        Assert.Equal(moved, !before.SequenceEqual(after));
        // The count restarts whether or not the mice moved.
        Assert.Equal(0, run.Game.NormalClearCount5);
    }

    [Fact]
    public void With_no_free_cell_in_view_a_creature_cell_comes_from_the_whole_board()
    {
        using var run = new CreatureRun();
        var rows = Enumerable.Repeat("xxxxxxxxx", 14).ToList();
        // One number on fourteen rows of free cells, so the search has a single possible answer.
        rows[0] = "xxxx5xxxx";
        run.Draw(rows.ToArray());
        run.Screen.ViewportRow = 0;
        Assert.Same(run.Cell(4, 0), run.Game.FindPutAttachPlacementGrid());
    }
}

/// <summary>Remembers the notifications of the names it is given.</summary>
internal sealed class Listener : Mediator
{
    /// <summary>
    /// Shared by all listeners so that each gets its own mediator name, such as Listener0 and
    /// Listener1.
    /// </summary>
    private static int s_count;
    private readonly string[] m_Names;
    public readonly List<string> Heard = new();

    public Listener(params string[] names) : base("Listener" + s_count++) => m_Names = names;
    public override string[] ListNotificationInterests() => m_Names;
    /// <summary>
    /// Keeps the names in order of arrival, repeats included, which lets a test assert that
    /// something was sent exactly once.
    /// </summary>
    public override void HandleNotification(INotification n) => Heard.Add(n.Name);
}
