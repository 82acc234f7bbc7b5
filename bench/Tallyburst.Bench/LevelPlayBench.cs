using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using Raylib_cs;
using Tallyburst.Engine;

namespace Tallyburst.Bench;

/// <summary>
/// Pairs played on the real level screen in the window: a pair tapped every few frames (the taps a player makes,
/// with their clears, effects and saves), each frame timed whole and by its game logic, in blocks of 100 beside
/// 100 frames of a bare Raylib loop replaying the screen's quads. Needs a display:
///   xvfb-run -a dotnet run -c Release --project bench/Tallyburst.Bench -- level-play [level]
/// </summary>
public static class LevelPlayBench
{
    public const int FRAMES_PER_PAIR = 12;
    public const double LOGIC_AIM_MS = 4.0;
    public const double P99_AIM = 1.05;

    /// <summary>One level per process: the game boots once.</summary>
    public static int Run(int level, int frames = 1200)
    {
        string data = Path.Combine(Path.GetTempPath(), "tallyburst-play-bench-" + Guid.NewGuid().ToString("N"));
        int result;
        using (var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, Title = "play bench", DataDir = data }))
        {
            var screen = LevelDrawBench.OpenLevel(host, level);
            result = screen?.gameRect?.Content == null ? 1 : Measure(host, level, frames);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return result;
    }

    private static int Measure(RaylibHost host, int level, int frames)
    {
        var renderer = (UIRenderer)host.Renderer!;
        var game = GameManager.Instance;
        host.Frame();
        var quads = BoardDrawBench.CaptureQuads(renderer, "/UIManager/GameUI");
        Console.WriteLine($"level {level}: {game.GridMatrix.Count} rows, {quads.Count} quads to replay");

        var ours = new List<double>(frames); var bare = new List<double>(frames);
        var logic = new List<double>(frames); var logicAtPair = new List<double>(frames);
        // What each frame of a pair met besides its own work: compiling on the main thread, collections, file writes.
        var atPair = new List<PairFrame>(frames);
        int writes = 0;
        long writeStart = 0, writeTicks = 0;
        // From the temporary file's creation to the outcome: the file system's share of a save.
        SaveStore.BeforeWrite = _ => writeStart = Stopwatch.GetTimestamp();
        Action<string, bool> onWrite = (_, _) =>
        {
            writes++;
            if (writeStart != 0) writeTicks += Stopwatch.GetTimestamp() - writeStart;
            writeStart = 0;
        };
        SaveStore.WriteFinished += onWrite;
        // The bench's own first calls are not the game's: its lists and timers are used once before the timed frames.
        foreach (var list in new[] { ours, bare, logic, logicAtPair }) { list.Add(0); list.Clear(); }
        atPair.Add(new PairFrame(0, 0, 0, GC.CollectionCount(0), (int)JitInfo.GetCompiledMethodCount(true), JitInfo.GetCompilationTime(true).TotalMilliseconds, writes, 0));
        atPair.Clear();
        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(typeof(LevelPlayBench).GetMethod(nameof(TapPair),
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.MethodHandle);
        int pairs = 0, sincePair = int.MaxValue;
        bool stuck = false;
        // Blocks while the board still gives pairs: a board with none left opens its keep-playing window, a still screen.
        for (int block = 0; block < frames / 100 && !stuck; block++)
        {
            for (int i = 0; i < 100; i++)
            {
                int gc0 = GC.CollectionCount(0), w0 = writes;
                long wt0 = writeTicks;
                long jit0 = JitInfo.GetCompiledMethodCount(currentThread: true);
                var jitTime0 = JitInfo.GetCompilationTime(currentThread: true);
                long f0 = Stopwatch.GetTimestamp();
                if ((block * 100 + i) % FRAMES_PER_PAIR == 0 && !stuck)
                {
                    if (TapPair(game)) { pairs++; sincePair = 0; }
                    else stuck = true;
                }
                EngineLoop.RunFrame(1f / 60f);
                long l1 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RaylibHost.ClearColor);
                renderer.Draw(Scene.Current);
                Raylib.EndDrawing();
                long f1 = Stopwatch.GetTimestamp();
                double l = BoardDrawBench.Ms(l1 - f0);
                logic.Add(l);
                // the clear lands 0.1 s after the second tap and its saves follow: a pair's frames are the next second's
                if (sincePair < 60)
                {
                    logicAtPair.Add(l);
                    atPair.Add(new PairFrame(l, block * 100 + i, sincePair, GC.CollectionCount(0) - gc0,
                        (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - jit0),
                        (JitInfo.GetCompilationTime(currentThread: true) - jitTime0).TotalMilliseconds, writes - w0,
                        BoardDrawBench.Ms(writeTicks - wt0)));
                }
                sincePair++;
                ours.Add(BoardDrawBench.Ms(f1 - f0));
            }
            for (int i = 0; i < 100; i++)
            {
                long f0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RaylibHost.ClearColor);
                for (int q = 0; q < quads.Count; q++)
                {
                    var x = quads[q];
                    Raylib.DrawTexturePro(x.Tex, x.Src, x.Dst, Vector2.Zero, 0f, x.Color);
                }
                Rlgl.DrawRenderBatchActive();
                Raylib.EndDrawing();
                bare.Add(BoardDrawBench.Ms(Stopwatch.GetTimestamp() - f0));
            }
        }
        SaveStore.WriteFinished -= onWrite;
        SaveStore.BeforeWrite = null;
        host.Screenshot(Path.Combine(AppContext.BaseDirectory, $"level_play_{level}.png"));

        double om = BoardDrawBench.Median(ours), bm = BoardDrawBench.Median(bare);
        double o99 = BoardDrawBench.Percentile(ours, 0.99), b99 = BoardDrawBench.Percentile(bare, 0.99);
        double maxPair = logicAtPair.Count > 0 ? logicAtPair.Max() : 0;
        Console.WriteLine($"  pairs tapped: {pairs} in {ours.Count} frames (one every {FRAMES_PER_PAIR}){(stuck ? ", until the board had none" : "")}");
        Console.WriteLine($"  whole frame (ms)  ours: median {om:0.000}, p99 {o99:0.000}, spread p5-p95 {Spread(ours)}");
        Console.WriteLine($"                    bare: median {bm:0.000}, p99 {b99:0.000}, spread p5-p95 {Spread(bare)}");
        Console.WriteLine($"  ratio ours/bare: median {om / bm:0.00}, p99 {o99 / b99:0.00} (aim {P99_AIM:0.00})");
        Console.WriteLine($"  game logic (ms): median {BoardDrawBench.Median(logic):0.000}, p99 {BoardDrawBench.Percentile(logic, 0.99):0.000}, " +
                          $"max {logic.Max():0.000}; max within a second of a pair {maxPair:0.000} (aim {LOGIC_AIM_MS:0.0})");
        var clears = atPair.Where(f => f.Writes > 0).Select(f => f.LogicMs).ToList();
        var files = atPair.Where(f => f.Writes > 0).Select(f => f.WriteMs).ToList();
        if (clears.Count > 0)
        {
            Console.WriteLine($"  game logic of the frames that saved (ms): median {BoardDrawBench.Median(clears):0.000}, p95 " +
                              $"{BoardDrawBench.Percentile(clears, 0.95):0.000}, max {clears.Max():0.000} over {clears.Count} frames");
            Console.WriteLine($"    of which writing the files: median {BoardDrawBench.Median(files):0.000}, p95 " +
                              $"{BoardDrawBench.Percentile(files, 0.95):0.000}, max {files.Max():0.000}");
        }
        Console.WriteLine($"  pair frames that compiled: {atPair.Count(f => f.Compiled > 0)}, that collected: {atPair.Count(f => f.Collections > 0)}; the worst:");
        foreach (var f in atPair.OrderByDescending(f => f.LogicMs).Take(6))
            Console.WriteLine($"    {f.LogicMs,7:0.000} ms  frame {f.Frame,4} ({f.SincePair} after the tap): {f.Writes} files written, " +
                              $"{f.WriteMs:0.00} ms in them, {f.Compiled} methods compiled in {f.CompileMs:0.00} ms, {f.Collections} collections");
        bool met = o99 / b99 <= P99_AIM && maxPair <= LOGIC_AIM_MS;
        Console.WriteLine($"  aim {(met ? "met" : "missed")}");
        return met ? 0 : 1;
    }

    private readonly record struct PairFrame(double LogicMs, int Frame, int SincePair, int Collections, int Compiled, double CompileMs, int Writes, double WriteMs);

    private static string Spread(List<double> v) =>
        $"{BoardDrawBench.Percentile(v, 0.05):0.000}-{BoardDrawBench.Percentile(v, 0.95):0.000}";

    /// <summary>Taps the two cells of the first pair on the board, the way a player's taps arrive; false when it has none.</summary>
    private static bool TapPair(GameManager game)
    {
        if (game.GameState != GameState.Running) return false;
        var found = game.FindClearableGrids();
        if (found.Count == 0) return false;
        var pair = found[0];
        game.SelectGrid(pair.grid1);
        game.SelectGrid(pair.grid2);
        return true;
    }
}
