/*
 * Fixes when two cells may be cleared together, and holds the board searches to that rule. Boards
 * are drawn as strings of nine characters per row, then the game is asked about two given cells,
 * about all pairs, or about the pairs in the visible rows. Small hand-made boards pin single
 * cases, while seeded random boards compare the search with a plain check of every two cells.
 * Other tests cover what taps do to the selection, and that a repeated search allocates no memory.
 */
using Xunit;

namespace Tallyburst.Tests.Board;

public class PairRuleTests
{
    /// <summary>
    /// A row of nine empty cells, used to push a case down the board or to leave open space between
    /// two numbers.
    /// </summary>
    private const string E = ".........";

    // Board rows, first cell (x, y), second cell (x, y), do they pair?
    public static TheoryData<string[], int, int, int, int, bool> Cases() => new()
    {
        // rows
        { new[] { "55......1" }, 0, 0, 1, 0, true },
        { new[] { "3x3......" }, 0, 0, 2, 0, true },
        { new[] { "1..9....." }, 0, 0, 3, 0, true },
        { new[] { "343......" }, 0, 0, 2, 0, false },
        // a blocked row pair is judged by its row alone: the reading order is never tried
        { new[] { "343......", E }, 0, 0, 2, 0, false },
        // columns
        { new[] { "5........", "5........" }, 0, 0, 0, 1, true },
        { new[] { "5........", "x........", ".........", "5........" }, 0, 0, 0, 3, true },
        { new[] { "5........", "4........", "5........" }, 0, 0, 0, 2, false },
        // row wrap, in both argument orders, whatever lies elsewhere
        { new[] { "123123124", "612312312" }, 8, 0, 0, 1, true },
        { new[] { "123123124", "612312312" }, 0, 1, 8, 0, true },
        // diagonals near and far (the far one only needs its own diagonal open)
        { new[] { "7........", ".3......." }, 0, 0, 1, 1, true },
        { new[] { E, E, ".7.......", "12x456789", "12.3....." }, 1, 2, 3, 4, true },
        { new[] { E, E, ".7.......", "124456789", "12.3....." }, 1, 2, 3, 4, false },
        { new[] { "7........", ".x.......", "..x......", "...3....." }, 0, 0, 3, 3, true },
        { new[] { "7........", ".x.......", "..S......", "...3....." }, 0, 0, 3, 3, false },
        // reading order across rows
        { new[] { E, E, ".7.......", E, "......3.." }, 1, 2, 6, 4, true },
        { new[] { E, E, ".7xxxxxxx", "xxxxxxxxx", "xxxxxx3.." }, 1, 2, 6, 4, true },
        { new[] { E, E, ".7.......", "....1....", "......3.." }, 1, 2, 6, 4, false },
        { new[] { E, E, ".7.......", E, "1.....3.." }, 1, 2, 6, 4, false },
        { new[] { E, E, ".7......1", E, "......3.." }, 1, 2, 6, 4, false },
        // blocked by each kind of blocking cell (and an empty cell is open)
        { new[] { "3.3......" }, 0, 0, 2, 0, true },
        { new[] { "3S3......" }, 0, 0, 2, 0, false },
        { new[] { "3M3......" }, 0, 0, 2, 0, false },
        { new[] { "3L3......" }, 0, 0, 2, 0, false },
        { new[] { "3C3......" }, 0, 0, 2, 0, false },
        { new[] { "3F3......" }, 0, 0, 2, 0, false },
        { new[] { "4........", "S........", "6........" }, 0, 0, 0, 2, false },
        // equal and sum to ten
        { new[] { "28......." }, 0, 0, 1, 0, true },
        { new[] { "27......." }, 0, 0, 1, 0, false },
        { new[] { "19......." }, 0, 0, 1, 0, true },
        { new[] { "66......." }, 0, 0, 1, 0, true },
        // cleared and empty cells never pair; nor a cell with itself; nor two cells taken by elements
        { new[] { "x1......." }, 0, 0, 1, 0, false },
        { new[] { ".5......." }, 0, 0, 1, 0, false },
        { new[] { "5........" }, 0, 0, 0, 0, false },
        { new[] { "SS......." }, 0, 0, 1, 0, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Two_cells_pair_when_their_numbers_match_and_only_open_cells_lie_between(string[] rows, int ax, int ay, int bx, int by, bool pairs)
    {
        using var run = new BoardRun();
        run.Draw(rows);
        var a = run.Cell(ax, ay);
        var b = run.Cell(bx, by);
        // Both argument orders are asked because the path between two cells must not depend on
        // which was tapped first.
        Assert.Equal(pairs, run.Game.CheckNumClear(a, b));
        Assert.Equal(pairs, run.Game.CheckNumClear(b, a));
    }

    [Fact]
    public void The_search_finds_every_pair_once_and_skips_cells_an_element_holds()
    {
        using var run = new BoardRun();
        // 5-5 side by side, 1-9 across an empty cell, the grass 5 pairs with the 5 above it; the 4 and 6 are split by a stone
        run.Draw("55.1.9...", "......4S6", "G........");
        // Each cell becomes one number, X + 9 * Y, so the grass cell at (0, 2) is 18. Putting the
        // smaller first and sorting makes the comparison independent of the order in which the
        // search reports pairs.
        var pairs = run.Game.FindClearableGrids().Select(p => (Math.Min(p.grid1.X + 9 * p.grid1.Y, p.grid2.X + 9 * p.grid2.Y),
            Math.Max(p.grid1.X + 9 * p.grid1.Y, p.grid2.X + 9 * p.grid2.Y))).OrderBy(p => p).ToList();
        Assert.Equal(new[] { (0, 1), (0, 18), (3, 5) }, pairs);
        // The search also stores its count on the game, which must agree with the list it
        // returned.
        Assert.Equal(3, run.Game.ClearablePairsCount);
    }

    [Fact]
    public void A_blocked_match_shakes_the_cells_between_and_moves_the_selection()
    {
        using var run = new BoardRun();
        run.Draw("3423.....");
        var first = run.Cell(0, 0);
        var second = run.Cell(3, 0);
        run.Game.SelectGrid(first);
        // The two 3s match, but the 4 and the 2 stand between them. The failed match does not drop
        // the selection: it passes to the cell tapped last.
        run.Game.SelectGrid(second);
        Assert.Same(second, run.Game.SelectedGrid);
        Assert.True(second.IsSelected);
        Assert.False(first.IsSelected);
        Assert.Equal(2, run.Game.SingleUseData.ineffectiveClick);
    }

    [Fact]
    public void Taps_on_a_stone_or_on_cleared_cells_select_nothing()
    {
        using var run = new BoardRun();
        run.Draw("S5x......");
        run.Game.SelectGrid(run.Cell(0, 0));
        run.Game.SelectGrid(run.Cell(2, 0));
        Assert.Null(run.Game.SelectedGrid);
        run.Game.SelectGrid(run.Cell(1, 0));
        Assert.Same(run.Cell(1, 0), run.Game.SelectedGrid);
        // A second tap on the selected cell clears the selection, both on the game and on the
        // cell.
        run.Game.SelectGrid(run.Cell(1, 0));
        Assert.Null(run.Game.SelectedGrid);
        Assert.False(run.Cell(1, 0).IsSelected);
    }
}

public class PairSearchCostTests
{
    [Fact]
    public void A_warm_search_of_a_full_board_allocates_nothing()
    {
        using var run = new BoardRun();
        // Since 7 and 9 share no factor, x * 7 modulo 9 takes nine different values, so every row
        // holds each digit once. Row 0 reads 186429753, where the neighbouring 6 and 4 already
        // make a pair.
        var rows = Enumerable.Range(0, 30).Select(y => string.Concat(Enumerable.Range(0, 9).Select(x => (char)('1' + (x * 7 + y * 3) % 9)))).ToArray();
        run.Draw(rows);
        // This first search is the warm-up: whatever it has to allocate once is spent before the
        // byte count is read. The check on the count ensures that the measured searches have pairs
        // to report.
        int pairs = run.Game.FindDiagonalClearGrids().Count;
        Assert.True(pairs > 0);
        // The counter covers this thread only, so allocations made by tests running on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) run.Game.FindDiagonalClearGrids();
        run.Game.GetLeftPairs();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}

public class RowWiseSearchTests
{
    /// <summary>
    /// In the last row three cells give three pairs: 1 and 9 side by side, 1 and the 9 below it,
    /// and the two 9s as neighbours in reading order. In the third, the 4 is the nearest live cell
    /// to both 5s and matches neither.
    /// </summary>
    [Theory]
    [InlineData(new[] { "55......." }, 1)]
    // the column pair is also the reading-order step between the rows: stored once
    [InlineData(new[] { "5........", "5........" }, 1)]
    // only the nearest live cell in each direction is tried
    [InlineData(new[] { "5.45....." }, 0)]
    [InlineData(new[] { "19.......", "9........" }, 3)]
    public void Outside_the_diagonal_mode_the_search_tries_the_nearest_live_cells_and_lists_each_pair_once(string[] rows, int expected)
    {
        using var run = new BoardRun();
        run.Draw(rows);
        // Any mode other than the diagonal one would do here; it has to be set before the search,
        // which picks its method by it.
        run.Game.GameMode = GameMode.None;
        Assert.Equal(expected, run.Game.FindClearableGrids().Count);
        Assert.Equal(expected, run.Game.ClearablePairsCount);
    }
}

public class PairSearchAgreesWithTheRuleTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_search_finds_exactly_the_pairs_the_rule_allows_in_reading_order(int seed)
    {
        using var run = new BoardRun(seed);
        var random = new Random(seed);
        // Repeated characters are weights: 18 of the 38 are digits and 9 are cleared cells, so
        // boards hold many numbers with enough open paths between them.
        const string kinds = "123456789123456789xxxxxxxxx.....SMLCFG";
        var rows = Enumerable.Range(0, 20).Select(_ => new string(Enumerable.Range(0, 9).Select(_ => kinds[random.Next(kinds.Length)]).ToArray())).ToArray();
        run.Draw(rows);
        // -1 stands for a search of the whole board; 0 and 5 are the first visible row of a search
        // limited to the viewport.
        foreach (var visibleFrom in new[] { -1, 0, 5 })
        {
            List<NumGrid> flat;
            List<ClearableGridPair> found;
            if (visibleFrom < 0)
            {
                found = run.Game.FindDiagonalClearGrids().ToList();
                flat = run.Game.GridMatrix.SelectMany(r => r).ToList();
            }
            else
            {
                run.Screen.ViewportRow = visibleFrom;
                found = run.Game.FindCanClearGridsInVisibleArea().ToList();
                // The reference list is cut to the same rows as the viewport, so a pair reaching
                // outside it is not expected.
                flat = run.Game.GridMatrix.Skip(visibleFrom).Take(run.Game.Services.VisibleRows).SelectMany(r => r).ToList();
            }
            var expected = new List<(NumGrid, NumGrid)>();
            // Walks from the last cell to the first, and for each one back from its nearest
            // predecessor. The lists are compared in sequence, so the search must report the later
            // cell as grid1 and keep this order.
            for (int i = flat.Count - 1; i >= 0; i--)
                for (int j = i - 1; j >= 0; j--)
                    if (GameManager.IsClearable(flat[i]) && GameManager.IsClearable(flat[j]) && run.Game.CheckNumClear(flat[i], flat[j]))
                        expected.Add((flat[i], flat[j]));
            Assert.Equal(expected, found.Select(p => (p.grid1, p.grid2)).ToList());
            // Two empty lists would also be equal, so a board without pairs must not count as a
            // pass.
            Assert.True(expected.Count > 0);
        }
    }
}
