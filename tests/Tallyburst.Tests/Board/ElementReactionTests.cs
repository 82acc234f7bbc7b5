using Xunit;

namespace Tallyburst.Tests.Board;

public class ElementReactionTests
{
    // The pair (0,0)+(1,0) is cleared; the element sits on the 7 at (0,1), next to both cells of the pair.
    private static readonly string[] PairAboveElement = { "55......1", "7.......2", "123456789" };

    // Element, its extra, then after the pair: main kind and extra left, the cell cleared and its number, the
    // element's target left of 3, the flights, the collect tasks counted.
    public static TheoryData<TargetType, int, TargetType, int, bool, int, uint, string, string> NeighbourCases() => new()
    {
        // ice loses a hit per cleared neighbour; the collect task counts when it is gone
        { TargetType.Ice, 3, TargetType.Ice, 1, false, 7, 3, "", "" },
        { TargetType.Ice, 2, TargetType.Ice, 0, false, 7, 3, "", "Ice" },
        // top ice goes at the first clear, the number stays live
        { TargetType.TopIce, 1, TargetType.None, 0, false, 7, 3, "", "Ice" },
        { TargetType.Leaf, 0, TargetType.None, 0, false, 7, 2, "Leaf", "Leaf" },
        // a cloud hides its cell from every reaction
        { TargetType.Cloud, 0, TargetType.None, 0, false, 7, 3, "", "" },
        // a sunflower loses a stage per clear down to 1; only its own clear takes the last
        { TargetType.Sunflower, 3, TargetType.Sunflower, 1, false, 7, 3, "", "" },
        { TargetType.Sunflower, 2, TargetType.Sunflower, 1, false, 7, 3, "", "" },
        { TargetType.Dandelion, 1, TargetType.None, 0, true, -1, 2, "Dandelion", "Dandelion" },
        // a dandelion with two hits: the first clear (logged) leaves one, the second collects it
        { TargetType.Dandelion, 2, TargetType.None, 0, true, -1, 2, "Dandelion", "Dandelion" },
        // flower seeds and lotuses react once per pair
        { TargetType.FlowerSeed, 3, TargetType.FlowerSeed, 2, false, -2, 3, "", "" },
        { TargetType.FlowerSeed, 1, TargetType.None, 0, true, -1, 2, "FlowerSeed", "FlowerSeed" },
        { TargetType.Lotus, 3, TargetType.Lotus, 2, false, 7, 3, "", "" },
        { TargetType.Lotus, 2, TargetType.Lotus, 1, false, 7, 3, "", "" },
        // a stone is never visited
        { TargetType.Stone, 0, TargetType.Stone, 0, false, -2, 3, "", "" },
    };

    [Theory]
    [MemberData(nameof(NeighbourCases))]
    public void Elements_next_to_a_cleared_pair_react_and_an_undo_never_brings_back_what_they_lost(
        TargetType type, int extra, TargetType mainAfter, int extraAfter, bool cleared, int value, uint targetLeft, string flights, string tasks)
    {
        using var run = new BoardRun();
        var (effects, services) = ElementBoard.Equip(run);
        run.Draw(PairAboveElement);
        var cell = run.Put(0, 1, type, extra);
        run.Targets((type, 3));

        run.Pair(run.Cell(0, 0), run.Cell(1, 0), 2.5f);

        Assert.Equal((mainAfter, extraAfter, cleared, value), (cell.MainType, cell.Placement.extra, cell.Cleared, cell.Value));
        Assert.Equal(targetLeft, run.Left(type));
        Assert.Equal(flights, string.Join(",", effects.Flights.Where(f => f != TargetType.Number)));
        Assert.Equal(tasks, string.Join(",", services.Tasks.Select(t => t.type)));
        bool coveredBefore = type is TargetType.Leaf or TargetType.Cloud;
        Assert.Equal(type == TargetType.Cloud, cell.CoverPlacement.type == TargetType.Cloud);
        Assert.Equal(TargetType.None, cell.AdditionPlacement.type);

        run.UndoLast();

        // the pair comes back; what the element lost does not (the history stores melted ice as no ice)
        Assert.False(run.Cell(0, 0).Cleared);
        var mainAfterUndo = mainAfter == TargetType.Ice && extraAfter == 0 ? TargetType.None : mainAfter;
        Assert.Equal((mainAfterUndo, extraAfter, cleared, value), (cell.MainType, cell.Placement.extra, cell.Cleared, cell.Value));
        Assert.Equal(TargetType.None, cell.AdditionPlacement.type);
        Assert.Equal(type == TargetType.Cloud, cell.CoverPlacement.type == TargetType.Cloud);
        Assert.True(coveredBefore || cell.CoverPlacement.type == TargetType.None);
    }

    [Fact]
    public void Neighbours_are_visited_in_their_own_row_then_above_then_below_each_at_x_minus_1_x_plus_1_x()
    {
        using var run = new BoardRun();
        ElementBoard.Equip(run);
        run.Draw("123456789", "123456789", "123456789");
        var centre = run.Cell(4, 1);
        run.Game.avoidDoubleClearGridList.Clear();
        run.Game.Elements.CheckAroundGrids(centre, true);
        var order = run.Game.avoidDoubleClearGridList.Select(c => (c.X, c.Y));
        Assert.Equal(new[] { (3, 1), (5, 1), (4, 1), (3, 0), (5, 0), (4, 0), (3, 2), (5, 2), (4, 2) }, order);

        // a corner cell in the top row: its own row and the row below only
        run.Game.avoidDoubleClearGridList.Clear();
        run.Game.Elements.CheckAroundGrids(run.Cell(0, 0), true);
        Assert.Equal(new[] { (1, 0), (0, 0), (1, 1), (0, 1) }, run.Game.avoidDoubleClearGridList.Select(c => (c.X, c.Y)));
    }

    // Each element cleared by a clear of its own cell: kind and extra left, cleared, target left of 2, flights.
    public static TheoryData<TargetType, int, int, TargetType, int, bool, uint, string> OwnClearCases() => new()
    {
        // a shell is never cleared: it closes once and its number changes
        { TargetType.Shell, 0, 5, TargetType.Shell, 0, false, 2, "" },
        // melted ice keeps its placement with 0 and the number clears like any other
        { TargetType.Ice, 0, 5, TargetType.Ice, 0, true, 2, "" },
        // a used-up sunflower keeps its placement at stage 0
        { TargetType.Sunflower, 1, 5, TargetType.Sunflower, 0, true, 1, "Sunflower" },
        { TargetType.Lotus, 1, 5, TargetType.None, 0, true, 1, "Lotus" },
        { TargetType.GrassCurtain, 1, 5, TargetType.None, 0, true, 1, "GrassCurtain" },
        // the cloud key's last clear: no clouds to light, so it is collected at once after the effect
        { TargetType.CloudKey, 1, 5, TargetType.None, 0, true, 1, "CloudKey" },
        { TargetType.TopIce, 1, 5, TargetType.None, 0, true, 2, "" },
        // a calendar with one clear left is collected once its last lamp has lit
        { TargetType.Calendar, 1, 5, TargetType.None, 0, true, 1, "Calendar" },
    };

    [Theory]
    [MemberData(nameof(OwnClearCases))]
    public void An_elements_own_clear_uses_it_up_counts_its_target_and_flies_it(
        TargetType type, int extra, int number, TargetType mainAfter, int extraAfter, bool cleared, uint left, string flights)
    {
        using var run = new BoardRun();
        var (effects, _) = ElementBoard.Equip(run);
        run.Draw($"{number}........", "123456789");
        var cell = run.Put(0, 0, type, extra);
        run.Targets((type, 2));

        cell.Clear(null, false, null);
        run.Host.RunFor(3f);

        Assert.Equal((mainAfter, extraAfter, cleared), (cell.MainType, cell.Placement.extra, cell.Cleared));
        Assert.Equal(left, run.Left(type));
        Assert.Equal(flights, string.Join(",", effects.Flights));
        Assert.Equal(TargetType.None, cell.AdditionPlacement.type);
        if (type == TargetType.Shell)
        {
            Assert.Equal(1, cell.ShellClearCount);
            Assert.NotEqual(number, cell.Value);
        }
    }

    [Theory]
    // a collected element is gone for good; the pair's numbers come back
    [InlineData(TargetType.Lotus, 1, TargetType.None, 0)]
    [InlineData(TargetType.GrassCurtain, 1, TargetType.None, 0)]
    [InlineData(TargetType.Sunflower, 1, TargetType.None, 0)]
    [InlineData(TargetType.CloudKey, 1, TargetType.None, 0)]
    // a calendar with clears left comes back with the clear it lost
    [InlineData(TargetType.Calendar, 3, TargetType.Calendar, 2)]
    [InlineData(TargetType.Shell, 0, TargetType.Shell, 0)]
    public void Undoing_an_elements_own_clear_gives_the_number_back_but_not_what_the_clear_used_up(TargetType type, int extra, TargetType after, int extraAfter)
    {
        using var run = new BoardRun();
        ElementBoard.Equip(run);
        run.Draw("55......1", "123456789");
        var cell = run.Put(0, 0, type, extra);
        run.Targets((type, 2));
        run.Pair(run.Cell(1, 0), cell, 3f);
        uint left = run.Left(type);

        run.UndoLast();

        Assert.Equal((after, extraAfter), (cell.MainType, cell.Placement.extra));
        Assert.Equal((5, false), (cell.Value, cell.Cleared));
        Assert.Equal(left, run.Left(type));
    }

    [Fact]
    public void A_calendars_last_clear_counts_at_once_but_flies_and_empties_after_its_lamp_fades()
    {
        using var run = new BoardRun();
        var (effects, _) = ElementBoard.Equip(run);
        run.Draw("5........", "123456789");
        var cell = run.Put(0, 0, TargetType.Calendar, 1);
        run.Targets((TargetType.Calendar, 1));
        cell.Clear(null, false, null);
        run.Host.RunFor(0.56f);
        Assert.Equal(0u, run.Left(TargetType.Calendar));
        Assert.Equal(TargetType.Calendar, cell.MainType);
        Assert.Empty(effects.Flights);
        run.Host.RunFor(0.5f);
        Assert.Equal(new[] { TargetType.Calendar }, effects.Flights);
        Assert.Equal(TargetType.None, cell.MainType);
        Assert.True(cell.Cleared);
    }

    [Fact]
    public void A_calendar_with_clears_left_takes_a_new_number_each_time_and_stays_live()
    {
        using var run = new BoardRun();
        ElementBoard.Equip(run);
        run.Draw("5........", "123456789");
        var cell = run.Put(0, 0, TargetType.Calendar, 3);
        run.Targets((TargetType.Calendar, 1));
        for (int left = 2; left >= 1; left--)
        {
            int before = cell.Value;
            cell.Clear(null, false, null);
            run.Host.RunFor(0.6f);
            Assert.Equal((left, false), (cell.Placement.extra, cell.Cleared));
            Assert.NotEqual(before, cell.Value);
        }
        Assert.Equal(1u, run.Left(TargetType.Calendar));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    public void A_renewed_number_is_never_the_old_one_and_5_is_twice_as_likely_after_any_other(int old)
    {
        using var run = new BoardRun(seed: 11);
        var counts = new int[10];
        for (int i = 0; i < 9000; i++) counts[ElementReactions.GetNewShellNum(old)]++;
        Assert.Equal(0, counts[old]);
        Assert.Equal(0, counts[0]);
        if (old == 5)
            foreach (int d in new[] { 1, 2, 3, 4, 6, 7, 8, 9 }) Assert.InRange(counts[d], 9000 / 8 - 150, 9000 / 8 + 150);
        else
        {
            Assert.InRange(counts[5], 2000 - 200, 2000 + 200);
            Assert.InRange(counts[1], 1000 - 150, 1000 + 150);
        }
    }
}

public class ElementGameTests
{
    [Fact]
    public void A_level_full_of_elements_is_played_by_hint_pairs_to_a_win()
    {
        using var run = new BoardRun(seed: 5);
        var (effects, _) = ElementBoard.Equip(run);
        static InitPlacementEntity P(int x, int y, TargetType t, int extra) => new(x, y, t, extra);
        var numbers = Enumerable.Range(0, 11 * 9).Select(i => (i * 4 + i / 9 * 3) % 9 + 1).ToArray();
        run.Game.LevelBuilder = new FixedLayoutBuilder(numbers,
            new[] { new TargetEntity(TargetType.Dandelion, 2, 0), new TargetEntity(TargetType.YellowCan, 1, 0), new TargetEntity(TargetType.Leaf, 2, 0) },
            P(1, 1, TargetType.Dandelion, 1), P(6, 2, TargetType.Dandelion, 2), P(4, 3, TargetType.YellowCan, 2),
            P(2, 4, TargetType.Leaf, 0), P(7, 5, TargetType.Leaf, 0), P(0, 0, TargetType.Ice, 2), P(8, 0, TargetType.Sunflower, 3),
            P(3, 6, TargetType.Lotus, 3), P(5, 6, TargetType.FlowerSeed, 2), P(1, 7, TargetType.GrassCurtain, 2),
            P(6, 7, TargetType.Calendar, 2), P(4, 8, TargetType.Shell, 0), P(2, 2, TargetType.Stone, 0));
        run.Game.GameAgain(GameType.Normal);

        for (int move = 0; move < 400 && run.Game.GameState != GameState.Win; move++)
        {
            if (run.Game.GameState == GameState.Lose)
            {
                run.Game.GameRevive();
                run.Host.RunFor(3f);
                continue;
            }
            run.Game.Hint(false);
            var pair = run.Game.GridMatrix.SelectMany(r => r).Where(c => c.IsHintState()).ToList();
            if (pair.Count != 2) { run.Host.RunFor(0.5f); continue; }
            run.Pair(pair[0], pair[1], 1.6f);
        }
        run.Host.RunFor(3f);

        Assert.Equal(GameState.Win, run.Game.GameState);
        Assert.InRange(run.Game.SingleUseData.clearNumPairs, 4, 400);
        Assert.All(run.Game.Targets, t => Assert.Equal(0u, t.targetNum));
        Assert.Equal(2, effects.Flights.Count(f => f == TargetType.Dandelion));
        Assert.Equal(1, effects.Flights.Count(f => f == TargetType.YellowCan));
    }
}
