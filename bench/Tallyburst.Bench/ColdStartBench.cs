using System.Diagnostics;
using Raylib_cs;
using Tallyburst.Engine;

namespace Tallyburst.Bench;

/// <summary>
/// Process start to the first screen (the home screen of a player who has played before), headless and in the
/// window, each next to its floor: a bare `dotnet` console program (this bench doing nothing) and a bare Raylib
/// window that opens and closes. Each figure is the median of several runs with its spread and its ratio to its
/// floor; the runs go round the builds in turn, so a change of the machine's load falls on every build alike.
/// Run: `xvfb-run -a dotnet run -c Release --project bench/Tallyburst.Bench -- cold-start [runs] [NAME=PATH...]`.
/// Timed: what `dotnet run -c Release --project src/Game` starts (the bench runs that command once first, as the
/// tutorial run of its fresh folder, so the build is the one the command makes; the runs timed start its app host,
/// leaving out the command's build check), the debug build plain `dotnet run` starts where one has been built,
/// ./play.sh's native build in build/play and the ReadyToRun one in build/play-r2r where made, and any NAME=PATH
/// given (an executable or a .dll that `dotnet` starts), so that two builds can be set side by side in one run.
/// </summary>
internal static class ColdStartBench
{
    public static int Run(int runs, IEnumerable<string> extra)
    {
        string repo = FindRepo();
        string game = AppHost(Path.Combine(repo, "src", "Game", "bin", "Release", "net10.0", "Tallyburst"));
        string self = typeof(ColdStartBench).Assembly.Location;
        var data = Directory.CreateTempSubdirectory("tallyburst-cold-start-").FullName;
        try
        {
            string script = WriteScript(data, "first-screen.txt", "expect Play 30\nquit\n");
            string saves = Path.Combine(data, "saves");
            // The first run of a fresh folder is the tutorial; the runs measured start as a returning player.
            Time("dotnet", "run", "-c", "Release", "--project", Path.Combine(repo, "src", "Game"), "--",
                "--headless", "--data-dir", saves, "--script", WriteScript(data, "first.txt", "wait 3\nquit\n"));
            if (!File.Exists(game)) { Console.Error.WriteLine($"no app host at {game} after `dotnet run -c Release`"); return 1; }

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

            var headless = new List<(string, Func<double>)> { ("bare dotnet program", () => Time("dotnet", self, "noop")) };
            foreach (var (name, file, first) in builds)
                headless.Add(("headless, " + name, () => Time(file, [.. first, "--headless", "--data-dir", saves, "--script", script])));
            ReportAll(Medians(runs, headless));
            if (RaylibHost.HasDisplay)
            {
                var window = new List<(string, Func<double>)> { ("bare Raylib window", () => Time("dotnet", self, "bare-window")) };
                foreach (var (name, file, first) in builds)
                    window.Add(("window, " + name, () => Time(file, [.. first, "--data-dir", saves, "--script", script])));
                ReportAll(Medians(runs, window));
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

    /// <summary>Each line against the first (its floor).</summary>
    private static void ReportAll(IReadOnlyList<(string what, (double median, double low, double high) t)> lines)
    {
        double floor = lines[0].t.median;
        foreach (var (what, t) in lines)
            Console.WriteLine($"{what,-36} {t.median:0.000} s ({t.low:0.000}-{t.high:0.000})   {t.median / floor:0.00}x its floor");
    }

    /// <summary>The median of several runs of each, with the fastest and the slowest; one run of each in turn.</summary>
    private static List<(string what, (double median, double low, double high) t)> Medians(int runs, IReadOnlyList<(string what, Func<double> run)> all)
    {
        var times = all.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < Math.Max(1, runs); round++)
            for (int i = 0; i < all.Count; i++) times[i].Add(all[i].run());
        return all.Select((a, i) =>
        {
            var sorted = times[i].Order().ToArray();
            return (a.what, (sorted[sorted.Length / 2], sorted[0], sorted[^1]));
        }).ToList();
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
