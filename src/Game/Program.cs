using Tallyburst.Engine;

namespace Tallyburst;

public static class Program
{
    public static int Main(string[] args) => HostRunner.Run(args, Boot);

    /// <summary>Runs once the host is up: switches logging on when asked and opens the loading screen, which starts the game.</summary>
    internal static void Boot(HostOptions options)
    {
        if (options.Log) QuenlixLog.Enable(Path.Combine(Application.PersistentDataPath, "tallyburst.log"));
        LoadingPage.Create();
    }
}
