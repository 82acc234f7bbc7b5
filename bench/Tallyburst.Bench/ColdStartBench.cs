using System.Diagnostics;
using Raylib_cs;
using Tallyburst.Engine;

namespace Tallyburst.Bench;

/// <summary>
/// Process start to the first screen (the home screen of a player who has played before), headless and in the
/// window, each next to its floor: a bare `dotnet` console program (this bench doing nothing) and a bare Raylib
/// window that opens and closes. Medians of several runs; each figure is printed with its ratio to its floor.
/// Run: `xvfb-run -a dotnet run -c Release --project bench/Tallyburst.Bench -- cold-start [runs]`; the native build
/// of ./play.sh in build/play (and a ReadyToRun one in build/play-r2r) are timed too, to the home screen each.
/// </summary>
internal static class ColdStartBench
{
    public static int Run(int runs)
    {
        string repo = FindRepo();
        string game = Path.Combine(repo, "src", "Game", "bin", "Release", "net10.0", "Tallyburst.dll");
        if (!File.Exists(game)) { Console.Error.WriteLine("Build the game first: dotnet build src/Game -c Release"); return 1; }
        string self = typeof(ColdStartBench).Assembly.Location;
        var data = Directory.CreateTempSubdirectory("tallyburst-cold-start-").FullName;
        try
        {
            string script = Path.Combine(data, "first-screen.txt");
            File.WriteAllText(script, "expect Play 30\nquit\n");
            string saves = Path.Combine(data, "saves");
            // The first run of a fresh folder is the tutorial; the runs measured start as a returning player.
            Time("dotnet", game, "--headless", "--data-dir", saves, "--script", WriteScript(data, "first.txt", "wait 3\nquit\n"));

            // The builds besides the JIT one, where they have been made: ./play.sh's native build (build/play), and
            // the ReadyToRun one scripts/build-play.sh makes without clang (build/play-r2r).
            var builds = new List<(string name, string file, string[] first)> { ("JIT", "dotnet", new[] { game }) };
            string native = Path.Combine(repo, "build", "play", "Tallyburst");
            string r2r = Path.Combine(repo, "build", "play-r2r", "Tallyburst.dll");
            if (File.Exists(native)) builds.Add(("native (play.sh)", native, Array.Empty<string>()));
            else Console.WriteLine("no native build: ./play.sh makes one in build/play");
            if (File.Exists(r2r)) builds.Add(("ReadyToRun", "dotnet", new[] { r2r }));

            double floor = Median(runs, () => Time("dotnet", self, "noop"));
            Report("bare dotnet program", floor, floor);
            foreach (var (name, file, first) in builds)
                Report("headless, " + name, Median(runs, () => Time(file, [.. first, "--headless", "--data-dir", saves, "--script", script])), floor);
            if (RaylibHost.HasDisplay)
            {
                double bareWindow = Median(runs, () => Time("dotnet", self, "bare-window"));
                Report("bare Raylib window", bareWindow, floor);
                foreach (var (name, file, first) in builds)
                    Report("window, " + name, Median(runs, () => Time(file, [.. first, "--data-dir", saves, "--script", script])), bareWindow);
            }
            else Console.WriteLine("no display: the window figures need xvfb-run or a desktop");
            return 0;
        }
        finally { Directory.Delete(data, true); }
    }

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

    private static void Report(string what, double seconds, double floor) =>
        Console.WriteLine($"{what,-36} {seconds:0.000} s   {seconds / floor:0.00}x its floor");

    private static double Median(int runs, Func<double> run)
    {
        var times = Enumerable.Range(0, Math.Max(1, runs)).Select(_ => run()).Order().ToArray();
        return times[times.Length / 2];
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
