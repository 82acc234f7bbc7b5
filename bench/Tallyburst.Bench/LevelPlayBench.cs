using System.Diagnostics;
using System.Runtime;
using Raylib_cs;
using Tallyburst.Engine;

namespace Tallyburst.Bench;

/// <summary>
/// Pairs played on the real level screen in the window: a pair tapped every few frames (the taps a player makes,
/// with their clears, effects and saves), each frame timed whole and by its game logic, in blocks of 100. Beside each
/// block, a bare Raylib loop draws the very quads each of those frames drew (captured after the frame, untimed), and
/// then the opening screen's quads 100 times (the still screen). Needs a display:
///   xvfb-run -a dotnet run -c Release --project bench/Tallyburst.Bench -- level-play [level] [--jit]
/// --jit names the methods compiled on the main thread during the timed frames.
/// </summary>
public static class LevelPlayBench
{
    public const int FRAMES_PER_PAIR = 12;
    public const double LOGIC_AIM_MS = 4.0;
    public const double P99_AIM = 1.05;
    private const int BLOCK = 100;

    /// <summary>One level per process: the game boots once.</summary>
    public static int Run(int level, int frames = 1200, bool nameCompiled = false)
    {
        string data = Path.Combine(Path.GetTempPath(), "tallyburst-play-bench-" + Guid.NewGuid().ToString("N"));
        int result;
        using (var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, Title = "play bench", DataDir = data }))
        {
            var screen = LevelDrawBench.OpenLevel(host, level);
            result = screen?.gameRect?.Content == null ? 1 : Measure(host, level, frames, nameCompiled);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return result;
    }

    private static int Measure(RaylibHost host, int level, int frames, bool nameCompiled)
    {
        var renderer = (UIRenderer)host.Renderer!;
        var game = GameManager.Instance;
        host.Frame();
        var opening = BoardDrawBench.CaptureQuads(renderer, "/UIManager/GameUI");
        Console.WriteLine($"level {level}: {game.GridMatrix.Count} rows, {opening.Count} quads on the opening screen; " +
                          $"code warm-up {(CodeWarmup.Worker?.IsAlive == true ? "still running" : "done")}; the game's code " +
                          (Precompiled(typeof(GameManager).Assembly) ? "precompiled, as its play command runs it" :
                              "from IL (a release `dotnet run` of the bench puts the play command's precompiled images here)"));

        // Each timed frame's quads, kept for the bare loop's block; grown once, then reused.
        var frameQuads = new List<BoardDrawBench.Quad>[BLOCK];
        for (int i = 0; i < BLOCK; i++) frameQuads[i] = new List<BoardDrawBench.Quad>(opening.Count * 2);
        var mesh = new MeshBuilder();
        var order = new List<Graphic>(opening.Count * 2);

        var ours = new List<double>(frames); var oursDraw = new List<double>(frames);
        var bare = new List<double>(frames); var still = new List<double>(frames);
        var logic = new List<double>(frames); var logicAtPair = new List<double>(frames);
        var parts = new List<FrameParts>(frames);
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
        // The bench's own first calls are not the game's: its lists, timers and hooks are used once before the timed frames.
        foreach (var list in new[] { ours, oursDraw, bare, still, logic, logicAtPair }) { list.Add(0); list.Clear(); }
        atPair.Add(default); atPair.Clear();
        parts.Add(default); parts.Clear();
        SaveStore.BeforeWrite("warm"); onWrite("warm", true); writes = 0; writeTicks = 0;
        BoardDrawBench.CaptureQuads(renderer, frameQuads[0], mesh, order, null);
        var own = typeof(LevelPlayBench).Assembly.GetTypes();
        CodeWarmup.Compile(own);
        CodeWarmup.CompileInstantiations(own);

        using var jitLog = nameCompiled ? new JitLog() : null;
        long allocated0 = GC.GetTotalAllocatedBytes(precise: true);
        var paused0 = GC.GetTotalPauseDuration();
        int collections0 = GC.CollectionCount(0);
        var frameStarts = new List<DateTime>(nameCompiled ? frames : 0);
        int pairs = 0, sincePair = int.MaxValue, frame = 0;
        bool stuck = false;
        // Blocks while the board still gives pairs: a board with none left opens its keep-playing window, a still screen.
        for (int block = 0; block < frames / BLOCK && !stuck; block++)
        {
            for (int i = 0; i < BLOCK; i++, frame++)
            {
                int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2), w0 = writes;
                long wt0 = writeTicks;
                long jit0 = JitInfo.GetCompiledMethodCount(currentThread: true);
                var jitTime0 = JitInfo.GetCompilationTime(currentThread: true);
                if (nameCompiled) frameStarts.Add(DateTime.UtcNow);
                bool tap = frame % FRAMES_PER_PAIR == 0 && !stuck;
                var t = TimeGameFrame(renderer, tap ? game : null, ref stuck);
                if (tap && !stuck) { pairs++; sincePair = 0; }
                logic.Add(t.Logic);
                ours.Add(t.Whole);
                oursDraw.Add(t.Draw + t.Swap);
                parts.Add(new FrameParts(frame, sincePair, t.Logic, t.Draw, t.Swap, t.Whole, renderer.GraphicsDrawn, renderer.DrawCalls));
                // the clear lands 0.1 s after the second tap and its saves follow: a pair's frames are the next second's
                if (sincePair < 60)
                {
                    logicAtPair.Add(t.Logic);
                    atPair.Add(new PairFrame(t.Logic, frame, sincePair, GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1,
                        GC.CollectionCount(2) - gc2, (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - jit0),
                        (JitInfo.GetCompilationTime(currentThread: true) - jitTime0).TotalMilliseconds, writes - w0,
                        BoardDrawBench.Ms(writeTicks - wt0)));
                }
                sincePair++;
                // untimed: what this frame drew, for the bare loop to draw the same
                BoardDrawBench.CaptureQuads(renderer, frameQuads[i], mesh, order, null);
            }
            for (int i = 0; i < BLOCK; i++) bare.Add(TimeBare(frameQuads[i]));
            for (int i = 0; i < BLOCK; i++) still.Add(TimeBare(opening));
        }
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated0;
        var paused = GC.GetTotalPauseDuration() - paused0;
        int collections = GC.CollectionCount(0) - collections0;
        var heap = GC.GetGCMemoryInfo();
        // What a collection landing on the next pair would cost: one made now, of what the pairs left young.
        var pause0 = GC.GetTotalPauseDuration();
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        double forcedPause = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
        long live = GC.GetTotalMemory(forceFullCollection: true);
        SaveStore.WriteFinished -= onWrite;
        SaveStore.BeforeWrite = null;
        host.Screenshot(Path.Combine(AppContext.BaseDirectory, $"level_play_{level}.png"));

        double om = BoardDrawBench.Median(ours), bm = BoardDrawBench.Median(bare), sm = BoardDrawBench.Median(still);
        double o99 = BoardDrawBench.Percentile(ours, 0.99), b99 = BoardDrawBench.Percentile(bare, 0.99), s99 = BoardDrawBench.Percentile(still, 0.99);
        double d99 = BoardDrawBench.Percentile(oursDraw, 0.99), dm = BoardDrawBench.Median(oursDraw);
        double maxPair = logicAtPair.Count > 0 ? logicAtPair.Max() : 0;
        Console.WriteLine($"  pairs tapped: {pairs} in {ours.Count} frames (one every {FRAMES_PER_PAIR}){(stuck ? ", until the board had none" : "")}");
        Console.WriteLine($"  whole frame (ms)        ours: median {om:0.000}, p99 {o99:0.000}, spread p5-p95 {Spread(ours)}");
        Console.WriteLine($"    bare, the same quads each frame: median {bm:0.000}, p99 {b99:0.000}, spread p5-p95 {Spread(bare)}");
        Console.WriteLine($"    bare, the opening screen's quads: median {sm:0.000}, p99 {s99:0.000}, spread p5-p95 {Spread(still)}");
        Console.WriteLine($"  ratio ours/bare (the same quads): median {om / bm:0.00}, p99 {o99 / b99:0.00} (aim {P99_AIM:0.00})");
        Console.WriteLine($"    drawing alone (submission and swap): median {dm / bm:0.00}, p99 {d99 / b99:0.00}");
        Console.WriteLine($"    against the opening screen: median {om / sm:0.00}, p99 {o99 / s99:0.00}");
        Console.WriteLine($"  game logic (ms): median {BoardDrawBench.Median(logic):0.000}, p99 {BoardDrawBench.Percentile(logic, 0.99):0.000}, " +
                          $"max {logic.Max():0.000}; max within a second of a pair {maxPair:0.000} (aim {LOGIC_AIM_MS:0.0})");
        Console.WriteLine($"  allocated in the timed frames: {allocated / 1024.0:0} KiB, {allocated / 1024.0 / Math.Max(1, pairs):0.0} KiB a pair; " +
                          $"{collections} collections, {paused.TotalMilliseconds:0.0} ms paused; heap {heap.HeapSizeBytes / 1048576.0:0.0} MiB, " +
                          $"the last collection (gen {heap.Generation}) kept {heap.PromotedBytes / 1024.0:0} KiB and paused {heap.PauseDurations[0].TotalMilliseconds:0.00} ms");
        Console.WriteLine($"    a young collection after the last pair paused {forcedPause:0.00} ms; live heap then {live / 1048576.0:0.0} MiB");
        var clears = atPair.Where(f => f.Writes > 0).Select(f => f.LogicMs).ToList();
        var files = atPair.Where(f => f.Writes > 0).Select(f => f.WriteMs).ToList();
        if (clears.Count > 0)
        {
            Console.WriteLine($"  game logic of the frames that saved (ms): median {BoardDrawBench.Median(clears):0.000}, p95 " +
                              $"{BoardDrawBench.Percentile(clears, 0.95):0.000}, max {clears.Max():0.000} over {clears.Count} frames");
            Console.WriteLine($"    of which writing the files: median {BoardDrawBench.Median(files):0.000}, p95 " +
                              $"{BoardDrawBench.Percentile(files, 0.95):0.000}, max {files.Max():0.000}");
        }
        Console.WriteLine($"  pair frames that compiled: {atPair.Count(f => f.Compiled > 0)}, that collected: {atPair.Count(f => f.Gen0 > 0)}; the worst:");
        foreach (var f in atPair.OrderByDescending(f => f.LogicMs).Take(6))
            Console.WriteLine($"    {f.LogicMs,7:0.000} ms  frame {f.Frame,4} ({f.SincePair} after the tap): {f.Writes} files written, " +
                              $"{f.WriteMs:0.00} ms in them, {f.Compiled} methods compiled in {f.CompileMs:0.00} ms, " +
                              $"collections {f.Gen0}/{f.Gen1}/{f.Gen2} (gen 0/1/2)");
        Console.WriteLine("  the worst whole frames: logic / draw submission / swap = whole (ms), graphics, draw calls");
        foreach (var f in parts.OrderByDescending(f => f.Whole).Take(8))
            Console.WriteLine($"    frame {f.Frame,4} ({(f.SincePair < 60 ? f.SincePair.ToString() : "-")} after the tap): " +
                              $"{f.Logic:0.00} / {f.Draw:0.00} / {f.Swap:0.00} = {f.Whole:0.00}, {f.Graphics}, {f.Calls}");
        if (jitLog != null) NameCompiled(jitLog, frameStarts);
        bool met = o99 / b99 <= P99_AIM && maxPair <= LOGIC_AIM_MS;
        Console.WriteLine($"  aim {(met ? "met" : "missed")}");
        return met ? 0 : 1;
    }

    /// <summary>One frame of the game: the taps (when given the game), its logic, its drawing and the swap.</summary>
    private static BoardDrawBench.FrameTimes TimeGameFrame(UIRenderer renderer, GameManager? tapOn, ref bool stuck)
    {
        long f0 = Stopwatch.GetTimestamp();
        if (tapOn != null && !TapPair(tapOn)) stuck = true;
        return BoardDrawBench.TimeFrame(renderer, f0);
    }

    /// <summary>One frame of the bare loop over these quads, timed whole.</summary>
    private static double TimeBare(List<BoardDrawBench.Quad> quads)
    {
        long f0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibHost.ClearColor);
        BoardDrawBench.DrawBare(quads);
        Raylib.EndDrawing();
        return BoardDrawBench.Ms(Stopwatch.GetTimestamp() - f0);
    }

    /// <summary>The methods the main thread compiled in the timed frames, by frame (the first frames that compiled).</summary>
    private static void NameCompiled(JitLog log, List<DateTime> frameStarts)
    {
        Thread.Sleep(500); // the listener's events arrive on their own thread
        var byFrame = new SortedDictionary<int, List<string>>();
        foreach (var (at, thread, method) in log.Compiled)
        {
            if (frameStarts.Count == 0 || at < frameStarts[0] || thread != log.MainThread) continue;
            int fi = frameStarts.BinarySearch(at);
            if (fi < 0) fi = ~fi - 1;
            if (!byFrame.TryGetValue(fi, out var l)) byFrame[fi] = l = new List<string>();
            l.Add(method);
        }
        Console.WriteLine($"  frames in which the main thread compiled: {byFrame.Count}, {byFrame.Values.Sum(l => l.Count)} methods; the first:");
        foreach (var (fi, l) in byFrame.Take(8))
        {
            Console.WriteLine($"    frame {fi}: {l.Count}");
            foreach (var m in l.Take(12)) Console.WriteLine("      " + m);
        }
    }

    private readonly record struct FrameParts(int Frame, int SincePair, double Logic, double Draw, double Swap, double Whole, int Graphics, int Calls);

    private readonly record struct PairFrame(double LogicMs, int Frame, int SincePair, int Gen0, int Gen1, int Gen2, int Compiled,
        double CompileMs, int Writes, double WriteMs);

    private static string Spread(List<double> v) =>
        $"{BoardDrawBench.Percentile(v, 0.05):0.000}-{BoardDrawBench.Percentile(v, 0.95):0.000}";

    /// <summary>Whether an assembly's file holds ReadyToRun code beside its IL.</summary>
    private static bool Precompiled(System.Reflection.Assembly assembly)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(assembly.Location));
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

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
