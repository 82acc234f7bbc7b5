using System.Diagnostics;
using Tallyburst.Engine;

namespace Tallyburst.Solver;

/// <summary>How a player picks pairs: the thorough check above, or one game as a player plays it.</summary>
public enum Player { Check, Hint, Casual }

// One game as a player plays it: no tools, no look-ahead, one playout.
public sealed partial class LevelSolver
{
    /// <summary>
    /// Plays one game of the level: the hint player takes the hint's pick every move (of the rows in view, else of
    /// the whole board, without spending hints); the casual player takes, half the time, a pair in view with a cell a
    /// target counts, else any pair in view, else any pair of the board. The seed sets the board and the picks.
    /// </summary>
    public SolveResult Play(GameType mode, int level, int seed, Player player)
    {
        if (player == Player.Check) return Solve(mode, level, seed, 16);
        var clock = Stopwatch.StartNew();
        Start(mode, level, seed);
        ToolsUsed = 0;
        LastLeft = "";
        var rng = new Random(seed * 7919 + 1);
        var pick = new List<ClearableGridPair>();
        int moves = 0;
        bool won = false;
        while (moves < MaxMoves)
        {
            if (Game.GameState == GameState.Win) { won = true; break; }
            if (Game.GameState != GameState.Running) break;
            var chosen = player == Player.Hint ? HintPick() : CasualPick(rng, pick);
            if (chosen is not { } p)
            {
                // No pair at all: the loss check runs in game time.
                m_Host.RunFor(0.5f);
                won = Game.GameState == GameState.Win;
                break;
            }
            Game.SelectGrid(p.grid1);
            Game.SelectGrid(p.grid2);
            moves++;
            AfterMove(p);
        }
        if (!won) Note();
        Settle();
        return new SolveResult(mode, level, seed, won, moves, 1, 0, clock.Elapsed.TotalSeconds, player);
    }

    private static ClearableGridPair? HintPick()
    {
        var pairs = Game.FindCanClearGridsInVisibleArea();
        if (pairs.Count == 0) pairs = Game.FindClearableGrids();
        return Game.GetHintGridPair(pairs);
    }

    private static ClearableGridPair? CasualPick(Random rng, List<ClearableGridPair> counted)
    {
        var visible = Game.FindCanClearGridsInVisibleArea();
        if (visible.Count == 0)
        {
            var all = Game.FindClearableGrids();
            return all.Count == 0 ? null : all[rng.Next(all.Count)];
        }
        counted.Clear();
        foreach (var p in visible) if (TargetCounts(p)) counted.Add(p);
        if (counted.Count > 0 && rng.Next(2) == 0) return counted[rng.Next(counted.Count)];
        return visible[rng.Next(visible.Count)];
    }

    /// <summary>Does a cell of the pair count for an open target: its element, its creature, or its digit?</summary>
    private static bool TargetCounts(ClearableGridPair p)
    {
        if (p.CanHelpBoostTarget()) return true;
        foreach (var t in Game.Targets)
            if (t != null && t.type == TargetType.Number && t.targetNum > 0 && (p.grid1.Value == t.extra || p.grid2.Value == t.extra)) return true;
        return false;
    }
}
