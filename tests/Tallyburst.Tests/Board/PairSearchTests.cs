using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Board;

/// <summary>The one-pass pair search against a search of every two cells, on many random boards.</summary>
public class PairSearchTests
{
    // Every two candidates, the later first, each with every earlier one from the nearest back: the order the hint's
    // shuffle depends on.
    private static List<(NumGrid, NumGrid)> EveryTwoCells(GameManager game)
    {
        var flat = game.GridMatrix.SelectMany(r => r).ToList();
        bool Candidate(NumGrid c) => c.IsLive && c.Value > 0 && GameManager.IsClearable(c);
        bool OpenBetween(int from, int to)
        {
            for (int k = from + 1; k < to; k++) if (!flat[k].IsOpen()) return false;
            return true;
        }
        var result = new List<(NumGrid, NumGrid)>();
        for (int i = flat.Count - 1; i >= 0; i--)
        {
            var a = flat[i];
            if (!Candidate(a)) continue;
            for (int j = i - 1; j >= 0; j--)
            {
                var b = flat[j];
                if (!Candidate(b) || !(a.Value == b.Value || a.Value + b.Value == 10)) continue;
                bool pairs;
                if (OpenBetween(j, i)) pairs = true;
                else if (a.Y == b.Y) pairs = false;
                else if (a.X == b.X) pairs = a.Y - b.Y == 1 || game.CheckGridStateIsClearInSameX(a, b);
                else pairs = game.GameMode == GameMode.Diagonal && a.Y - b.Y == Math.Abs(a.X - b.X) && game.DigonalNumClear(a, b);
                if (pairs) result.Add((a, b));
            }
        }
        return result;
    }

    private static string[] RandomBoard(Random rng, int rows)
    {
        // Mostly numbers and cleared cells, with the cells that block or let through sprinkled in.
        const string kinds = "123456789123456789xxxxxx....SMLCFG";
        return Enumerable.Range(0, rows).Select(_ => new string(Enumerable.Range(0, 9).Select(_ => kinds[rng.Next(kinds.Length)]).ToArray())).ToArray();
    }

    [Theory]
    [InlineData(GameMode.Diagonal)]
    [InlineData(GameMode.None)]
    public void The_pairs_are_those_of_a_search_of_every_two_cells_in_the_same_order(GameMode mode)
    {
        using var run = new BoardRun();
        var rng = new Random(2612);
        for (int board = 0; board < 400; board++)
        {
            run.Draw(RandomBoard(rng, 1 + rng.Next(40)));
            // Some live numbers under ice: live, yet never offered.
            foreach (var c in run.Game.GridMatrix.SelectMany(r => r))
                if (c.IsLive && c.Value > 0 && rng.Next(12) == 0) c.SetPlacementAtLevelStart(new InitPlacementEntity(c.X, c.Y, TargetType.Ice, 1));
            run.Game.GameMode = mode;
            var expected = EveryTwoCells(run.Game);
            var found = run.Game.FindDiagonalClearGrids().Select(p => (p.grid1, p.grid2)).ToList();
            Assert.Equal(expected, found);
        }
    }

    [Fact]
    public void A_search_on_a_grown_board_allocates_nothing()
    {
        using var run = new BoardRun();
        run.Draw(RandomBoard(new Random(5), 300));
        run.Game.FindDiagonalClearGrids();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) run.Game.FindDiagonalClearGrids();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
