using System.Diagnostics;
using Raylib_cs;
using Tallyburst.Engine;

namespace Tallyburst.Bench;

/// <summary>
/// Process start to the first screen (the home screen of a player who has played before), headless and in the
/// window, each next to its floor: a bare `dotnet` console program (this bench doing nothing) and a bare Raylib
/// window that opens and closes. Each figure is the median of several runs with its spread and its ratio to its
/// floor. Run: `xvfb-run -a dotnet run -c Release --project bench/Tallyburst.Bench -- cold-start [runs] [NAME=PATH...]`.
/// Timed: what `dotnet run -c Release --project src/Game` starts (the app host of the release build), the debug build
/// plain `dotnet run` starts where one has been built, ./play.sh's native build in build/play and the ReadyToRun
/// one in build/play-r2r where made, and any NAME=PATH given (an executable or a .dll that `dotnet` starts), so
/// that two builds can be set side by side in one run.
/// </summary>
internal static class ColdStartBench
{
    public static int Run(int runs, IEnumerable<string> extra)
    {
        string repo = FindRepo();
        string game = AppHost(Path.Combine(repo, "src", "Game", "bin", "Release", "net10.0", "Tallyburst"));
        if (!File.Exists(game)) { Console.Error.WriteLine("Build the game first: dotnet build src/Game -c Release"); return 1; }
        string self = typeof(ColdStartBench).Assembly.Location;
        var data = Directory.CreateTempSubdirectory("tallyburst-cold-start-").FullName;
        try
        {
            string script = Path.Combine(data, "first-screen.txt");
            File.WriteAllText(script, "expect Play 30\nquit\n");
            string saves = Path.Combine(data, "saves");
            // The first run of a fresh folder is the tutorial; the runs measured start as a returning player.
            Time(game, "--headless", "--data-dir", saves, "--script", WriteScript(data, "first.txt", "wait 3\nquit\n"));

            // The builds besides the JIT one, where they have been made: ./play.sh's native build (build/play), and
            // the ReadyToRun one scripts/build-play.sh makes without clang (build/play-r2r).
            var builds = new List<(string name, string file, string[] first)> { Build("dotnet run -c Release", game) };
            string debug = AppHost(Path.Combine(repo, "src", "Game", "bin", "Debug", "net10.0", "Tallyburst"));
            if (File.Exists(debug)) builds.Add(Build("dotnet run (debug)", debug));
            string native = Path.Combine(repo, "build", "play", "Tallyburst");
            string r2r = Path.Combine(repo, "build", "play-r2r", "Tallyburst.dll");
            if (File.Exists(native)) builds.Add(Build("native (play.sh)", native));
            else Console.WriteLine("no native build: ./play.sh makes one in build/play");
            if (File.Exists(r2r)) builds.Add(Build("ReadyToRun publish", r2r));
            foreach (string named in extra)
            {
                int eq = named.IndexOf('=');
                if (eq <= 0 || !File.Exists(named[(eq + 1)..])) { Console.Error.WriteLine($"not NAME=PATH of a file: {named}"); return 1; }
                builds.Add(Build(named[..eq], Path.GetFullPath(named[(eq + 1)..])));
            }

            var floor = Median(runs, () => Time("dotnet", self, "noop"));
            Report("bare dotnet program", floor, floor.median);
            foreach (var (name, file, first) in builds)
                Report("headless, " + name, Median(runs, () => Time(file, [.. first, "--headless", "--data-dir", saves, "--script", script])), floor.median);
            if (RaylibHost.HasDisplay)
            {
                var bareWindow = Median(runs, () => Time("dotnet", self, "bare-window"));
                Report("bare Raylib window", bareWindow, floor.median);
                foreach (var (name, file, first) in builds)
                    Report("window, " + name, Median(runs, () => Time(file, [.. first, "--data-dir", saves, "--script", script])), bareWindow.median);
            }
            else Console.WriteLine("no display: the window figures need xvfb-run or a desktop");
            return 0;
        }
        finally { Directory.Delete(data, true); }
    }

    private static (string name, string file, string[] first) Build(string name, string path) =>
        path.EndsWith(".dll", StringComparison.Ordinal) ? (name, "dotnet", new[] { path }) : (name, path, Array.Empty<string>());

    /// <summary>The app host `dotnet run` starts, beside its .dll.</summary>
    private static string AppHost(string withoutExtension) =>
        OperatingSystem.IsWindows() ? withoutExtension + ".exe" : withoutExtension;

    /// <summary>The window floor: open a Raylib window, draw one frame, close it.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    private static string WriteScript(string folder, string name, string text)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static void Report(string what, (double median, double low, double high) t, double floor) =>
        Console.WriteLine($"{what,-36} {t.median:0.000} s ({t.low:0.000}-{t.high:0.000})   {t.median / floor:0.00}x its floor");

    /// <summary>The median of several runs, with the fastest and the slowest.</summary>
    private static (double median, double low, double high) Median(int runs, Func<double> run)
    {
        var times = Enumerable.Range(0, Math.Max(1, runs)).Select(_ => run()).Order().ToArray();
        return (times[times.Length / 2], times[0], times[^1]);
    }

    private static double Time(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        watch.Stop();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', args)} exited with {p.ExitCode}");
        return watch.Elapsed.TotalSeconds;
    }

    private static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tallyburst.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
