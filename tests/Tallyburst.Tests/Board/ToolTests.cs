/*
 * Exercises undo, swap and hammer on a headless board, from the tap or event to the cells, score,
 * touch locks and recorded service calls. A test draws its rows as text, where x is a cell already
 * cleared and G one with grass, acts, and lets game time pass with RunFor before it checks delayed
 * results. Spending a tool shows up as a "consume:" entry in run.Services.Calls. Undo steps are
 * counted in the shared UndoManager.Instance, and a Listener must be registered with GameFacade
 * before the action whose notifications it should hear.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Board;

public class ToolTests
{
    /// <summary>
    /// With consume true the undo is charged as a tool, unless the level makes it free; false takes
    /// the step back without a charge.
    /// </summary>
    private static void Undo(bool consume = true) => EventManager.Send(new GameEvents.Undo(consume));

    [Fact]
    public void Undo_of_a_row_removing_pair_brings_the_row_back_with_a_ladybird_and_a_bubble_on_their_own_rows()
    {
        using var run = new CreatureRun();
        run.Draw(
            "123456789",
            "234567891",
            "345678912",
            "456789123",
            "xxxx19xxx",
            "567891234",
            "678912345",
            "789123456");
        var ladybird = run.Put(TargetType.Ladybird, 2, 6);
        var bubble = run.Put(TargetType.Bubble, 6, 7, 0.1f);
        int rowsBefore = run.Game.GridMatrix.Count;

        // 1 and 9 are the last numbers in row 4, so clearing them removes the row and what lies
        // below moves up by one: the ladybird from row 6 to 5, the bubble from 7 to 6.
        run.Pair(run.Cell(4, 4), run.Cell(5, 4));
        Assert.Equal(5, ladybird.Y);
        Assert.Equal(6, bubble.Y);

        Undo();
        Assert.Equal(rowsBefore, run.Game.GridMatrix.Count);
        Assert.Equal(1, run.Cell(4, 4).Value);
        Assert.False(run.Cell(4, 4).Cleared);
        // Same asks for the very cell object on the board, so the game's own reference to the
        // creature must follow the undo. The Single checks below catch a second creature left
        // behind on the row it had moved to.
        Assert.Same(run.Cell(2, 6), run.Game.LadybirdGrid);
        Assert.Equal(TargetType.Ladybird, run.Cell(2, 6).AttachPlacement.type);
        Assert.Same(run.Cell(6, 7), run.Game.BubbleGrid);
        Assert.Equal(TargetType.Bubble, run.Cell(6, 7).AttachPlacement.type);
        Assert.Single(run.WithCreature(TargetType.Ladybird));
        Assert.Single(run.WithCreature(TargetType.Bubble));
        Assert.Equal(new[] { "consume:Undo" }, run.Services.Calls);
    }

    // What an undo gives back, cell by cell; an empty layer's place does not count.
    private sealed record CellState(int OriX, int OriY, int X, int Y, int Value, bool Cleared,
        string Main, string Attach, string Addition, string Cover);

    /// <summary>
    /// Takes a copy of the score and all cells as records, which compare by value, so two lists are
    /// equal when the same cells stand in the same order with the same contents.
    /// </summary>
    private static (int score, List<CellState> cells) BoardState(CreatureRun run)
    {
        // A filled layer keeps its full text, which starts with the type name; the undo test
        // relies on that when it looks for "Grass".
        static string Layer(InitPlacementEntity p) => p.type == TargetType.None ? "-" : p.ToString();
        return (run.Game.Score, run.Cells.Select(c => new CellState(c.OriX, c.OriY, c.X, c.Y, c.Value, c.Cleared,
            Layer(c.Placement), Layer(c.AttachPlacement), Layer(c.AdditionPlacement), Layer(c.CoverPlacement))).ToList());
    }

    [Theory]
    [InlineData(0)]      // identities as levels deal them
    [InlineData(-40)]    // and ones only a saved game could hold
    [InlineData(40000)]
    public void Undoing_many_clears_one_by_one_gives_back_each_earlier_board_less_the_grass_cleared_since(int identityShift)
    {
        using var run = new CreatureRun();
        run.Draw(
            "1G3456789",
            "9G7654321",
            "12345678G",
            "5xxxxxxx5",
            "246813579",
            "G97531864",
            "314159265",
            "271828182",
            "xxxx37xxx"); // the first pair found completes the last row
        // Shifts the identity (OriX, OriY) and leaves the position X, Y alone, so an undo that
        // took one for the other would give back the wrong cells.
        foreach (var c in run.Cells) c.OriY += identityShift;
        var before = new List<(int score, List<CellState> cells)>();
        var clearedBy = new List<(int, int)[]>();
        // Ends after 30 pairs or when no pair is found; the pattern fails on null as well as on an
        // empty list.
        while (before.Count < 30 && run.Game.FindDiagonalClearGrids() is { Count: > 0 } pairs)
        {
            var (a, b) = (pairs[0].grid1, pairs[0].grid2);
            before.Add(BoardState(run));
            // Stored as identities and not as positions, because a removed row changes the Y of
            // the cells below it.
            clearedBy.Add(new[] { (a.OriX, a.OriY), (b.OriX, b.OriY) });
            run.Game.Clear2Grids(a, b);
            run.RunFor(2f); // every effect of the pair over before the next
        }
        // Guards against a hollow pass: a board that ran dry early would leave few steps to undo.
        Assert.True(before.Count >= 20, $"only {before.Count} pairs played");
        Assert.NotEmpty(run.Screen.RelaidRows); // some pairs removed a row

        // A clear's grass is consumed in every earlier step: it never comes back, the number does.
        var grassGone = new HashSet<(int, int)>();
        // Goes back from the last clear to the first, so the undo at k must yield the board
        // recorded before pair k. grassGone holds the cells cleared from pair k onward: grass
        // cleared by pair 5 is expected to be missing from boards 5, 4, 3 and so on down to 0,
        // although those records still list it.
        for (int k = before.Count - 1; k >= 0; k--)
        {
            grassGone.UnionWith(clearedBy[k]);
            Undo(false);
            var expected = before[k].cells
                .Select(c => grassGone.Contains((c.OriX, c.OriY)) && c.Main.StartsWith("Grass") ? c with { Main = "-" } : c);
            var (score, cells) = BoardState(run);
            Assert.Equal(before[k].score, score);
            Assert.Equal(expected, cells);
        }
        // One step per pair was stored and each was used up, so nothing may remain.
        Assert.Equal(0, UndoManager.Instance.Count);
    }

    [Fact]
    public void Undo_of_a_plain_pair_restores_its_numbers_and_leaves_a_creature_cell_alone()
    {
        using var run = new CreatureRun();
        run.Draw("123456789", "934567891", "345678912");
        var bubble = run.Put(TargetType.Bubble, 7, 2, 0.1f);
        run.Pair(run.Cell(0, 0), run.Cell(0, 1));
        Assert.True(run.Cell(0, 0).Cleared);
        // Changed between the clear and the undo, to show whether the undo writes over cells
        // outside the pair. The 4 must survive.
        bubble.Value = 4;

        Undo();
        Assert.False(run.Cell(0, 0).Cleared);
        Assert.False(run.Cell(0, 1).Cleared);
        Assert.Equal(4, bubble.Value);
        Assert.Same(bubble, run.Game.BubbleGrid);
    }

    [Fact]
    public void Undo_trims_a_board_that_grew_past_11_rows_back_to_11()
    {
        using var run = new CreatureRun();
        run.Draw(Enumerable.Range(0, 11).Select(i => i == 0 ? "193456789" : "246824682").ToArray());
        run.Pair(run.Cell(0, 0), run.Cell(1, 0));
        // The pair leaves numbers in row 0, so no row goes and the count is 11 + 2 = 13 before the
        // undo.
        run.Screen.AddRows(2, false);
        Assert.Equal(13, run.Game.GridMatrix.Count);
        Undo();
        Assert.Equal(11, run.Game.GridMatrix.Count);
    }

    [Fact]
    public void A_pair_on_a_row_added_in_play_leaves_the_earlier_cells_elements_in_the_undo_history()
    {
        using var run = new CreatureRun();
        run.Draw("G23456789", "234567891", "345678912");
        run.Screen.AddRows(1, false);
        var added = run.Game.GridMatrix[^1];
        // The nine added cells need identities that differ from the earlier ones and from each
        // other. If one matched the first cell, the clear below could take that cell's grass out
        // of the undo history.
        var live = run.Cells.Where(c => !added.Contains(c)).Select(c => (c.OriX, c.OriY)).ToHashSet();
        Assert.All(added, c => Assert.DoesNotContain((c.OriX, c.OriY), live));
        Assert.Equal(9, added.Select(c => (c.OriX, c.OriY)).Distinct().Count());

        // Numbers dealt into the new row, then paired: the grass of the first cell must survive the undo.
        added[0].Value = 3;
        added[1].Value = 7;
        run.Pair(added[0], added[1]);
        Assert.True(added[0].Cleared);
        Undo(false);
        // Three rows were drawn, so the added one has y 3 and this is added[0].
        Assert.False(run.Cell(0, 3).Cleared);
        Assert.Equal(TargetType.Grass, run.Cell(0, 0).Placement.type);
    }

    /// <summary>
    /// The three cases change one thing at a time: level 12 in a normal game is free, while level
    /// 13, or level 12 in a hard game, costs the tool. The undo itself works in all three.
    /// </summary>
    [Theory]
    [InlineData(GameType.Normal, 12, false)]
    [InlineData(GameType.Normal, 13, true)]
    [InlineData(GameType.Hard, 12, true)]
    public void Undo_is_free_on_normal_level_12_in_a_normal_game_only(GameType type, int level, bool consumed)
    {
        using var run = new CreatureRun();
        run.Draw("193456789", "234567891");
        run.Game.GameType = type;
        run.Services.CurLevel = level;
        run.Pair(run.Cell(0, 0), run.Cell(1, 0));
        Undo();
        Assert.Equal(consumed, run.Services.Calls.Contains("consume:Undo"));
        Assert.False(run.Cell(0, 0).Cleared);
    }

    [Fact]
    public void Undo_with_no_step_does_nothing_and_uses_no_tool()
    {
        using var run = new CreatureRun();
        run.Draw("123456789");
        // Sent with consume true, so an empty history alone must keep the tool from being charged.
        Undo();
        Assert.Empty(run.Services.Calls);
    }

    /// <summary>
    /// With the swap guide unfinished, the swap on level 10 is free and ends the guide; the same
    /// swap on level 9 costs the tool and leaves the guide open.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void A_swap_exchanges_only_the_numbers_under_a_touch_lock_for_0_9_s(int level, bool consumed)
    {
        using var run = new CreatureRun();
        run.Draw("312345678", "987654321");
        run.Game.SetTargets(new List<TargetEntity> { new(TargetType.Number, 9, 9) });
        run.Services.CurLevel = level;
        run.Services.SwapGuideEnd = false;
        var swapGuide = new Listener(NotiName.END_SWAP_GUIDE, NotiName.HIDE_SWAP_NODE);
        GameFacade.Instance.RegisterMediator(swapGuide);
        var ice = run.Cell(0, 0);
        ice.SetPlacementAtLevelStart(new InitPlacementEntity(0, 0, TargetType.Ice, 1));
        var other = run.Cell(5, 1);

        run.Game.Swap();
        run.Game.SelectGrid(ice);
        // A second tap on the same cell must not count as the second half of the swap: it stays
        // selected and marked, and no lock is taken.
        run.Game.SelectGrid(ice);
        Assert.Same(ice, run.Game.SelectedGrid);
        Assert.True(ice.IsSwapMarkShown);
        Assert.Equal(0, run.Services.Locks);
        // The second cell starts the swap: the lock is taken and the operation type is reset at
        // once, while the numbers change later.
        run.Game.SelectGrid(other);
        Assert.Equal(1, run.Services.Locks);
        Assert.Equal(OperationType.None, run.Game.OpType);
        // 0.85 s and then 0.95 s lie just on either side of 0.9 s, so both a swap that comes early
        // and one that comes late fail.
        run.RunFor(0.85f);
        Assert.Equal(1, run.Services.Locks);
        Assert.Equal(3, ice.Value);
        run.RunFor(0.1f);
        Assert.Equal(0, run.Services.Locks);
        Assert.Equal(4, ice.Value);
        Assert.Equal(3, other.Value);
        // The 3 and the 4 have changed places, but the ice stays with its cell.
        Assert.Equal(TargetType.Ice, ice.MainType);
        Assert.Equal(TargetType.None, other.MainType);
        Assert.False(ice.IsSwapMarkShown || other.IsSwapMarkShown);
        Assert.Null(run.Game.SelectedGrid);
        Assert.Equal(consumed ? 1 : 0, run.Services.Calls.Count(c => c == "consume:Swap"));
        Assert.Equal(consumed ? 0 : 1, swapGuide.Heard.Count(n => n == NotiName.END_SWAP_GUIDE));
        Assert.Contains(NotiName.HIDE_SWAP_NODE, swapGuide.Heard);
    }

    /// <summary>
    /// Cleared at the end is not what makes a blow free: stone and mouse also report true and still
    /// cost the tool on level 8. The free case is the plain number, and on level 9 that is charged
    /// too.
    /// </summary>
    public static TheoryData<string, int, bool, bool> HammerCases => new()
    {
        // cell drawn, level, hammer used, cell cleared afterwards
        { "plain", 8, false, true },
        { "plain", 9, true, true },
        { "stone", 8, true, true },
        { "ice", 8, true, false },
        { "topice", 8, true, false },
        { "mouse", 8, true, true },
    };

    [Theory]
    [MemberData(nameof(HammerCases))]
    public void The_hammer_is_free_on_level_8_only_for_a_blow_that_clears_its_cell(string kind, int level, bool used, bool cleared)
    {
        using var run = new CreatureRun();
        run.Draw("523456789", "987654321", "xxxxxxxxx");
        run.Services.CurLevel = level;
        run.Services.HammerGuideEnd = false;
        var heard = new Listener(NotiName.END_HAMMER_GUIDE, NotiName.HIDE_HAMMER_NODE);
        GameFacade.Instance.RegisterMediator(heard);
        var cell = run.Cell(0, 0);
        switch (kind)
        {
            case "stone": cell.Value = -2; cell.SetPlacementAtLevelStart(new InitPlacementEntity(0, 0, TargetType.Stone, 0)); break;
            case "ice": cell.SetPlacementAtLevelStart(new InitPlacementEntity(0, 0, TargetType.Ice, 2)); break;
            case "topice": cell.AdditionPlacement = new InitPlacementEntity(0, 0, TargetType.TopIce, 1); break;
            case "mouse": cell.Value = -2; cell.SetPlacementAtLevelStart(new InitPlacementEntity(0, 0, TargetType.StoneMouse, 0)); break;
        }
        // Taken before the blow, since the check below is on the difference: a stone adds no undo
        // step, the other kinds add one.
        int steps = UndoManager.Instance.Count;

        run.Game.Hammer();
        run.Game.SelectGrid(cell);
        Assert.True(run.Services.Locks > 0);
        run.RunFor(1.3f);

        Assert.Equal(0, run.Services.Locks);
        Assert.Equal(used, run.Services.Calls.Contains("consume:Hammer"));
        Assert.Equal(cleared, cell.Cleared);
        Assert.Equal(kind == "stone" ? steps : steps + 1, UndoManager.Instance.Count);
        // The guide ends with the free blow alone, whereas the hide notification below is expected
        // for all kinds.
        Assert.Equal(kind == "plain" && level == 8 ? 1 : 0, heard.Heard.Count(n => n == NotiName.END_HAMMER_GUIDE));
        Assert.Contains(NotiName.HIDE_HAMMER_NODE, heard.Heard);
        Assert.Null(run.Game.SelectedGrid);
        switch (kind)
        {
            // One blow takes one layer: ice goes from 2 to 1 and stays, top ice at 1 disappears.
            // The mouse is not destroyed but turns up in row 2, which was drawn with no numbers.
            case "ice": Assert.Equal(1, cell.Placement.extra); break;
            case "topice": Assert.Equal(TargetType.None, cell.AdditionPlacement.type); break;
            case "stone": Assert.Equal(-1, cell.Value); break;
            case "mouse": Assert.Single(run.Cells, c => c.MainType == TargetType.StoneMouse && c.Y == 2); break;
        }
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, GameManager.BUBBLE_RELAYOUT_DELAY)]
    public void A_hammer_blow_on_a_moving_creature_delays_the_relayout_of_its_row_by_1_1_s(bool bubble, float relayoutAfter)
    {
        using var run = new CreatureRun();
        run.Draw("xxxx5xxxx", "123456789", "987654321");
        run.Game.SetTargets(new List<TargetEntity> { new(TargetType.Number, 9, 9) });
        // The 5 is the sole number in row 0, so striking it empties the row and a relayout must
        // follow.
        var cell = run.Cell(4, 0);
        if (bubble) run.Put(TargetType.Bubble, 4, 0, 0.1f);
        run.Game.Hammer();
        run.Game.SelectGrid(cell);
        // Stops 0.05 s before the relayout is due, then runs to 0.05 s after it. The due time is
        // the sum of strike, clear callback and, for a bubble, the extra delay, so a change to
        // those constants moves the check along.
        run.RunFor(HammerStrike.STRIKE_AT + NumGrid.CLEAR_CALLBACK_DELAY + relayoutAfter - 0.05f);
        Assert.Empty(run.Screen.RelaidRows);
        run.RunFor(0.1f);
        Assert.Single(run.Screen.RelaidRows);
    }

    [Fact]
    public void Closing_the_hammer_panel_after_a_mark_removes_the_mark_and_keeps_the_selection()
    {
        using var run = new CreatureRun();
        run.Draw("523456789");
        var cell = run.Cell(2, 0);
        // Selection and mark are set by hand, without entering hammer mode, so the test covers the
        // cancel step alone.
        run.Game.SelectedGrid = cell;
        cell.ShowHammerSelected();
        run.Game.CancelHammerAnim();
        Assert.False(cell.IsHammerSelected);
        Assert.Same(cell, run.Game.SelectedGrid);
    }

    [Fact]
    public void Striking_outside_hammer_mode_closes_the_panel_instead()
    {
        using var run = new CreatureRun();
        run.Draw("523456789");
        var heard = new Listener(NotiName.HIDE_HAMMER_NODE);
        GameFacade.Instance.RegisterMediator(heard);
        run.Game.SelectedGrid = run.Cell(0, 0);
        // Hammer() was not called first, so the strike arrives with a cell selected but no hammer
        // mode. It must end in one hide notification, with no clear and no charge even after the
        // 1.3 s in which a real blow lands.
        EventManager.Send(new GameEvents.ExeHammer());
        run.RunFor(1.3f);
        Assert.Single(heard.Heard);
        Assert.False(run.Cell(0, 0).Cleared);
        Assert.Empty(run.Services.Calls);
    }
}
