using System.Diagnostics;
using Tallyburst.Engine;

namespace Tallyburst.Solver;

/// <summary>One level played: won or not, the pairs cleared, the playouts it took and the wall time.</summary>
public readonly record struct SolveResult(GameType Mode, int Level, int Seed, bool Won, int Moves, int Playouts, int Tools, double Seconds, Player Player = Player.Check);

/// <summary>
/// Plays levels with the real game booted headless: each start goes through the start event and the level screen,
/// each move taps two cells through the controller's tap entry and lets the clear, the element reactions and the
/// row removal run in game time. A playout picks among all clearable pairs by what they do for the targets (pairs
/// on or beside a target, then pairs that open the board), with seeded ties and a growing share of random picks in
/// later playouts; a level is lost when every playout runs out of pairs before its targets are done.
/// </summary>
public sealed partial class LevelSolver : IDisposable
{
    public const int MaxMoves = 400;
    private readonly HeadlessHost m_Host;
    private readonly string m_Dir;

    public LevelSolver() : this(CheckStep) { }

    /// <summary>Game seconds a frame: the check's, and the players' (the same games, in fewer frames).</summary>
    public const float CheckStep = 1f / 20f, PlayerStep = 1f / 8f;

    /// <summary>A solver whose game advances <paramref name="step"/> seconds a frame (the animations take game time, not frames).</summary>
    public LevelSolver(float step)
    {
        // The game saves after every move: in memory where the system has a memory folder, so no game waits on the disk.
        string root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        m_Dir = Path.Combine(root, "tallyburst-solver-" + Guid.NewGuid().ToString("N"));
        m_Host = new HeadlessHost(new HostOptions { DataDir = m_Dir, Width = 540, Height = 960, FixedStep = step });
        Tallyburst.Program.Boot(new HostOptions { Headless = true });
        m_Host.RunUntil(() => UIManager.Instance?.GetUI<HomePageUI>() != null || GameManager.Instance.GameType != GameType.None, 15f);
        var user = GameFacade.Instance.UserProxy!;
        user.Level1GuidePassed = true;
        var ui = UIManager.Instance!;
        if (ui.GetUI("Tallyburst.GameGuide") is { } guide) ui.CloseUIWindow(guide, false);
        m_Host.RunFor(0.2f);
    }

    private static GameManager Game => GameManager.Instance;

    /// <summary>Swaps and hammers a player has on every level: the starting stock (nothing bought, no rewards counted).</summary>
    public const int SwapStock = 3, HammerStock = 3;

    /// <summary>Where a line per playout and the board at each start go (--trace); null for none.</summary>
    public TextWriter? Trace { get; init; }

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
            won = Playout(mode, level, seed * 7919 + p, randomShare: (p % (playouts / 2)) * 6, useTools: p >= playouts / 2, out moves);
            Trace?.WriteLine($"  playout {p}: {(won ? "won" : "lost")} in {moves} moves, tools {ToolsUsed} {(won ? "" : LastLeft)}");
        }
        return new SolveResult(mode, level, seed, won, moves, tried, ToolsUsed, clock.Elapsed.TotalSeconds);
    }

    /// <summary>Plays normal levels on the older configuration (the developer switch) instead of the new one.</summary>
    public bool OlderConfiguration { get; init; }

    private bool Playout(GameType mode, int level, int seed, int randomShare, bool useTools, out int moves)
    {
        moves = 0;
        Start(mode, level, seed);
        var rng = new Random(seed);
        int swapsLeft = useTools ? SwapStock : 0, hammersLeft = useTools ? HammerStock : 0;
        ToolsUsed = 0;
        LastLeft = "";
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
            // With the swaps gone, a hammer takes what is left of a target (never a cell of the last pair).
            if (candidates.Count <= 1 && hammersLeft > 0 && TryHammer(candidates, rng))
            {
                hammersLeft--;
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
            AfterMove(pick);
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

    /// <summary>
    /// A hammer on a cell that holds an open target (its element, creature or digit), else on a live number beside
    /// an element of one; plays the tool's flow (hammer mode, a tap, the strike) and reports whether it struck.
    /// </summary>
    private bool TryHammer(List<ClearableGridPair> keep, Random rng)
    {
        NumGrid? best = null;
        double bestScore = 0;
        var open = Game.Targets.Where(t => t != null && t.targetNum > 0).ToList();
        var matrix = Game.GridMatrix;
        foreach (var row in matrix)
        {
            foreach (var c in row)
            {
                if (c == null || c.Cleared || c.Value is < 1 or > 9 || c.CoverPlacement.type != TargetType.None) continue;
                if (keep.Any(p => p.grid1 == c || p.grid2 == c)) continue;
                double score = 0;
                foreach (var t in open)
                {
                    if (t.type == TargetType.Number ? c.Value == t.extra : c.Placement.type == t.type || c.AttachPlacement.type == t.type) score = Math.Max(score, 2);
                    else if (t.type != TargetType.Number && Neighbours(c).Any(n => n.Placement.type == t.type || n.CoverPlacement.type == t.type)) score = Math.Max(score, 1);
                }
                if (score == 0) continue;
                score += rng.NextDouble() * 0.5;
                if (score > bestScore) { bestScore = score; best = c; }
            }
        }
        if (best == null) return false;
        Game.Hammer();
        Game.SelectGrid(best);
        m_Host.RunFor(2.5f);
        Game.OpType = OperationType.None;
        return true;
    }

    /// <summary>The clear, its reactions, a row's removal and relayout run in game time.</summary>
    private void AfterMove(ClearableGridPair pick)
    {
        m_Host.RunUntil(() => !pick.grid1.IsSelected && !pick.grid2.IsSelected, 2f);
        m_Host.RunFor(1.3f);
    }

    private static IEnumerable<NumGrid> Neighbours(NumGrid c)
    {
        var m = Game.GridMatrix;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int y = c.Y + dy, x = c.X + dx;
                if ((dx != 0 || dy != 0) && y >= 0 && y < m.Count && x >= 0 && x < m[y].Count && m[y][x] is { } n) yield return n;
            }
    }

    private void Note() => LastLeft = Game.GameState + " " + string.Join(" ", Game.Targets.Where(t => t.targetNum > 0)
        .Select(t => $"{t.type}{(t.type == TargetType.Number ? t.extra.ToString() : "")}:{t.targetNum}")) + $" numbers {Game.ExistNums()}";

    /// <summary>
    /// Lets the win or loss sequence run until its window is open (the win's collapse takes longer on a big board),
    /// so no step of it reaches the next start.
    /// </summary>
    private void Settle()
    {
        var ui = UIManager.Instance!;
        m_Host.RunUntil(() => ui.GetUI<GameWinView>() != null || ui.GetUI<GameFailedRetryView>() != null
                              || ui.GetUI<GameFailedReviveView>() != null, 60f);
        m_Host.RunFor(1f);
    }

    private static ClearableGridPair Best(List<ClearableGridPair> pairs, Random rng)
    {
        ClearableGridPair best = pairs[0];
        double bestScore = double.MinValue;
        // Digits a number target still wants cleared.
        int wanted = 0;
        foreach (var t in Game.Targets)
            if (t != null && t.type == TargetType.Number && t.targetNum > 0 && t.extra is >= 1 and <= 9) wanted |= 1 << t.extra;
        foreach (var p in pairs)
        {
            double s = rng.NextDouble();
            if (p.CanHelpBoostTarget()) s += 100;
            if ((wanted & (1 << Math.Clamp(p.grid1.Value, 0, 9))) != 0 || (wanted & (1 << Math.Clamp(p.grid2.Value, 0, 9))) != 0) s += 100;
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
        // The stone mice's clear count runs on from game to game; each level is played from a count of 0, so that a
        // level replayed alone plays as it did in a run.
        Game.NormalClearCount5 = 0;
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
        user.IsUsingLevelNew = !OlderConfiguration;
        user.SwapItemNum = SwapStock;
        user.HammerItemNum = HammerStock;
        SaveManager.Instance.ClearLocalByMode(mode);
        if (mode == GameType.Hard) EventManager.Send(new GameEvents.HardLevelGameStart());
        else if (mode == GameType.Event) EventManager.Send(new GameEvents.AdvantureGameStart());
        else EventManager.Send(new GameEvents.NormalLevelGameStart());
        m_Host.RunUntil(() => Game.GameState == GameState.Running && Game.GridMatrix.Count > 0, 6f);
        m_Host.RunFor(2.5f);
        // Effects of the start draw from the shared generator too: play starts from the seed again.
        GameRandom.InitState(seed + 1);
        if (Trace != null)
        {
            // Digits row by row, each followed by the first letter of its cell's element.
            var sb = new System.Text.StringBuilder();
            foreach (var row in Game.GridMatrix)
            {
                foreach (var c in row) sb.Append(c == null ? '.' : (char)('0' + Math.Clamp(c.Value, 0, 9))).Append(c != null && c.Placement.type != TargetType.None ? c.Placement.type.ToString()[0] : ' ');
                sb.Append('|');
            }
            Trace.WriteLine($"{mode} {level} seed {seed} ({Game.GameState}, {UIManager.Instance?.TopOpenWindow()?.GetType().Name}): {sb}");
        }
    }

    public void Dispose()
    {
        m_Host.Dispose();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
