/*
 * Plays sampled levels of each configured event with one shared solver, collects those not won,
 * and asserts once at the end so that a single run names them all.
 */
using Tallyburst.Solver;
using Xunit;

namespace Tallyburst.Tests.Content;

/// <summary>A sample of every shipped adventure event's levels, played by the solver with the real game: each must be won.</summary>
[Trait("Category", TestCategory.Slow)]
public class EventLevelSolverTests
{
    [Fact]
    public void The_first_the_last_and_every_twentieth_level_of_each_event_can_be_won()
    {
        var lost = new List<string>();
        using var solver = new LevelSolver();
        var events = TableManager.Instance.GetEventConfig()!.Values.Select(e => (e.Id, e.LevelCounts)).ToList();
        Assert.NotEmpty(events);
        foreach (var (id, count) in events)
        {
            // The set drops duplicates and keeps level order: 45 levels give 1, 20, 40 and 45,
            // while 20 levels give just 1 and 20.
            var sample = new SortedSet<int> { 1, count };
            for (int level = 20; level < count; level += 20) sample.Add(level);
            foreach (int level in sample)
            {
                // Event levels are addressed as id * 1000 + level, so event 2 level 40 is 2040.
                var r = solver.Solve(GameType.Event, id * 1000 + level, 1, 16);
                if (!r.Won) lost.Add($"event {id} level {level} ({solver.LastLeft})");
            }
        }
        Assert.True(lost.Count == 0, "not won: " + string.Join(", ", lost));
    }
}
