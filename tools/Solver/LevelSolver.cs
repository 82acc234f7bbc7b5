using System.Diagnostics;
using Tallyburst.Engine;

namespace Tallyburst.Solver;

/// <summary>One level played: won or not, the pairs cleared, the playouts it took and the wall time.</summary>
public readonly record struct SolveResult(GameType Mode, int Level, int Seed, bool Won, int Moves, int Playouts, int Tools, double Seconds);

/// <summary>
/// Plays levels with the real game booted headless: each start goes through the start event and the level screen,
/// each move taps two cells through the controller's tap entry and lets the clear, the element reactions and the
/// row removal run in game time. A playout picks among all clearable pairs by what they do for the targets (pairs
/// on or beside a target, then pairs that open the board), with seeded ties and a growing share of random picks in
/// later playouts; a level is lost when every playout runs out of pairs before its targets are done.
/// </summary>
public sealed class LevelSolver : IDisposable
{
    public const int MaxMoves = 400;
    private readonly HeadlessHost m_Host;
    private readonly string m_Dir;

    public LevelSolver()
    {
        m_Dir = Path.Combine(Path.GetTempPath(), "tallyburst-solver-" + Guid.NewGuid().ToString("N"));
        m_Host = new HeadlessHost(new HostOptions { DataDir = m_Dir, Width = 540, Height = 960, FixedStep = 1f / 20f });
        Tallyburst.Program.Boot(new HostOptions { Headless = true });
        m_Host.RunUntil(() => UIManager.Instance?.GetUI<HomePageUI>() != null || GameManager.Instance.GameType != GameType.None, 15f);
        var user = GameFacade.Instance.UserProxy!;
        user.Level1GuidePassed = true;
        var ui = UIManager.Instance!;
        if (ui.GetUI("Tallyburst.GameGuide") is { } guide) ui.CloseUIWindow(guide, false);
        m_Host.RunFor(0.2f);
    }

    private static GameManager Game => GameManager.Instance;

    /// <summary>Swaps a player has on every level: the starting stock (nothing bought, no rewards counted).</summary>
    public const int SwapStock = 3;

    /// <summary>Tools the last playout used.</summary>
    public int ToolsUsed { get; private set; }

    /// <summary>The targets the last lost playout left, as "Kind:count" words.</summary>
    public string LastLeft { get; private set; } = "";

    public SolveResult Solve(GameType mode, int level, int seed, int playouts)
    {
        var clock = Stopwatch.StartNew();
        int moves = 0, tried = 0;
        bool won = false;
        for (int p = 0; p < playouts && !won; p++)
        {
            tried++;
            // The first playouts go without tools; the later ones may use the player's swaps.
            won = Playout(mode, level, seed * 7919 + p, randomShare: p * 25, useTools: p >= playouts / 2, out moves);
        }
        return new SolveResult(mode, level, seed, won, moves, tried, ToolsUsed, clock.Elapsed.TotalSeconds);
    }

    private bool Playout(GameType mode, int level, int seed, int randomShare, bool useTools, out int moves)
    {
        moves = 0;
        Start(mode, level, seed);
        var rng = new Random(seed);
        int swapsLeft = useTools ? SwapStock : 0;
        ToolsUsed = 0;
        var candidates = new List<ClearableGridPair>();
        while (moves < MaxMoves)
        {
            if (Game.GameState == GameState.Win) { Settle(); return true; }
            if (Game.GameState != GameState.Running) { Note(); Settle(); return false; }
            candidates.Clear();
            candidates.AddRange(Game.FindClearableGrids());
            // On the last pair a swap makes more: the game ends the moment none is left.
            if (candidates.Count <= 1 && swapsLeft > 0 && TrySwap(rng))
            {
                swapsLeft--;
                ToolsUsed++;
                continue;
            }
            if (candidates.Count == 0)
            {
                m_Host.RunFor(0.5f);
                if (Game.GameState == GameState.Win) { Settle(); return true; }
                Note();
                Settle();
                return false;
            }
            var pick = rng.Next(100) < randomShare ? candidates[rng.Next(candidates.Count)] : Best(candidates, rng);
            Game.SelectGrid(pick.grid1);
            Game.SelectGrid(pick.grid2);
            moves++;
            // The clear, its reactions, a row's removal and relayout run in game time.
            m_Host.RunUntil(() => !pick.grid1.IsSelected && !pick.grid2.IsSelected, 2f);
            m_Host.RunFor(1.3f);
        }
        bool won = Game.GameState == GameState.Win;
        Settle();
        return won;
    }

    /// <summary>
    /// With no pair left, a swap that brings a partner next to a live number: a target cell's neighbour first.
    /// Plays the tool's own flow (swap mode, two taps, the flight) and reports whether a swap was made.
    /// </summary>
    private bool TrySwap(Random rng)
    {
        var live = new List<NumGrid>();
        foreach (var row in Game.GridMatrix)
            foreach (var c in row)
                if (c != null && !c.Cleared && c.Value is >= 1 and <= 9 && GameManager.IsClearable(c)) live.Add(c);
        (NumGrid a, NumGrid b)? best = null;
        double bestScore = double.MinValue;
        foreach (var n in live)
        {
            foreach (var a in live)
            {
                if (a == n || Math.Abs(a.X - n.X) > 1 || Math.Abs(a.Y - n.Y) > 1) continue;
                foreach (var b in live)
                {
                    if (b == n || b == a || !(b.Value == n.Value || b.Value + n.Value == 10)) continue;
                    double score = rng.NextDouble() + (new ClearableGridPair(n, a).CanHelpBoostTarget() ? 50 : 0) + (b.Y + a.Y) * 0.1;
                    if (score > bestScore) { bestScore = score; best = (a, b); }
                }
            }
        }
        if (best is not { } pick) return false;
        Game.Swap();
        Game.SelectGrid(pick.a);
        Game.SelectGrid(pick.b);
        m_Host.RunFor(1.5f);
        Game.OpType = OperationType.None;
        return true;
    }

    private void Note() => LastLeft = Game.GameState + " " + string.Join(" ", Game.Targets.Where(t => t.targetNum > 0)
        .Select(t => $"{t.type}{(t.type == TargetType.Number ? t.extra.ToString() : "")}:{t.targetNum}")) + $" numbers {Game.ExistNums()}";

    /// <summary>Lets the win or loss sequence of the game run out, so nothing of it reaches the next start.</summary>
    private void Settle() => m_Host.RunFor(6f);

    private static ClearableGridPair Best(List<ClearableGridPair> pairs, Random rng)
    {
        ClearableGridPair best = pairs[0];
        double bestScore = double.MinValue;
        foreach (var p in pairs)
        {
            double s = rng.NextDouble();
            if (p.CanHelpBoostTarget()) s += 100;
            if (Game.CanHelpAroundClear(p)) s += 40;
            // Clearing from the bottom keeps the rows above connected a little longer.
            s += (p.grid1.Y + p.grid2.Y) * 0.5;
            if (s > bestScore) { bestScore = s; best = p; }
        }
        return best;
    }

    private void Start(GameType mode, int level, int seed)
    {
        var ui = UIManager.Instance!;
        // Whatever the last level left open (result windows, offers) is put away first.
        for (int guard = 0; guard < 10 && ui.TopOpenWindow() is { } w && w is not CoreGameView && w is not HomePageUI; guard++)
            ui.CloseUIWindow(w, false);
        Game.Reset();
        m_Host.RunFor(0.1f);
        GameRandom.InitState(seed);
        var user = GameFacade.Instance.UserProxy!;
        user.CurGameType = mode;
        if (mode == GameType.Hard) user.CurHardLevel = level;
        else if (mode == GameType.Event)
        {
            // An event level by its id: the event times 1000 plus the level.
            user.EventEnabled = true;
            user.CurEventId = level / 1000;
            user.CurEventLevel = level % 1000;
        }
        else user.CurLevel = level;
        user.Heart = 5;
        SaveManager.Instance.ClearLocalByMode(mode);
        if (mode == GameType.Hard) EventManager.Send(new GameEvents.HardLevelGameStart());
        else if (mode == GameType.Event) EventManager.Send(new GameEvents.AdvantureGameStart());
        else EventManager.Send(new GameEvents.NormalLevelGameStart());
        m_Host.RunUntil(() => Game.GameState == GameState.Running && Game.GridMatrix.Count > 0, 6f);
        m_Host.RunFor(2.5f);
    }

    public void Dispose()
    {
        m_Host.Dispose();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
