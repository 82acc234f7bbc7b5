using BenchmarkDotNet.Running;

namespace Tallyburst.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The board-drawing comparison needs a real window, so it runs as its own loop rather than under BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "board-draw") return BoardDrawBench.Run();
        if (args.Length > 0 && args[0] == "level-draw") return LevelDrawBench.Run();
        if (args.Length > 0 && args[0] == "level-play")
            return LevelPlayBench.Run(args.Length > 1 && args[1] != "--jit" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30,
                nameCompiled: args.Contains("--jit"));
        if (args.Length > 0 && args[0] == "cold-start") return ColdStartBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5, args.Skip(2));
        // The floors of the cold-start comparison: a program that does nothing, a window that opens and closes.
        if (args.Length > 0 && args[0] == "noop") return 0;
        if (args.Length > 0 && args[0] == "bare-window") return ColdStartBench.BareWindow();
        if (args.Length > 0 && args[0] == "level-build") return LevelBuildBench.Run(args.Length > 1 ? int.Parse(args[1]) : 20);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
