namespace Tallyburst.Engine;

/// <summary>
/// Starts the game from the command line: parses the host switches, makes the headless host or the window,
/// calls the game's boot, and runs (an automation script when one is given) until the game quits.
/// </summary>
public static class HostRunner
{
    /// <summary>Returns the process exit code.</summary>
    public static int Run(string[] args, Action<HostOptions> boot)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (options.Headless)
        {
            using var host = new HeadlessHost(options);
            boot(options);
            host.RunFor(1f);
            return 0;
        }

        using var window = new RaylibHost(options);
        if (!window.Open()) return 1;
        boot(options);
        window.Run();
        return 0;
    }
}
