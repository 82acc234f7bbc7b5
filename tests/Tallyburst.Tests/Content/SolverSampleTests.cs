using Tallyburst.Solver;
using Xunit;

namespace Tallyburst.Tests.Content;

/// <summary>Every 50th level of each mode, one seed, played by the solver with the real game: each must be won.</summary>
[Trait("Category", TestCategory.Slow)]
public class SolverSampleTests
{
    [Fact]
    public void Every_fiftieth_level_of_each_mode_can_be_won_with_the_players_tools()
    {
        var lost = new List<string>();
        using var solver = new LevelSolver();
        foreach (var mode in new[] { GameType.Normal, GameType.Hard })
        {
            for (int level = 1; level <= 3000; level += 50)
            {
                var r = solver.Solve(mode, level, 1, 16);
                if (!r.Won) lost.Add($"{mode} {level} ({solver.LastLeft})");
            }
        }
        Assert.True(lost.Count == 0, "not won: " + string.Join(", ", lost));
    }

    [Fact]
    public void A_level_plays_the_same_after_other_levels_as_alone()
    {
        // 1742 ends in a long win collapse, 1743 moves stone mice: neither may reach 1744's play.
        SolveResult alone, after;
        using (var solver = new LevelSolver()) alone = solver.Solve(GameType.Hard, 1744, 1, 16);
        using (var solver = new LevelSolver())
        {
            solver.Solve(GameType.Hard, 1742, 1, 16);
            solver.Solve(GameType.Hard, 1743, 1, 16);
            after = solver.Solve(GameType.Hard, 1744, 1, 16);
        }
        Assert.Equal((alone.Won, alone.Moves, alone.Playouts, alone.Tools), (after.Won, after.Moves, after.Playouts, after.Tools));
    }
}
