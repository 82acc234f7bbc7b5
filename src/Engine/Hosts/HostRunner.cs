namespace Tallyburst.Engine;

/// <summary>
/// Starts the game from the command line: parses the host switches, makes the headless host or the window,
/// calls the game's preparation and boot, and runs (an automation script when one is given) until the game quits.
/// Exit codes: 0 fine, 1 the window could not be opened or the boot failed, 2 a bad switch or an unreadable
/// script, 3 a script line failed, 4 no folder to keep the saves in.
/// </summary>
public static class HostRunner
{
    public const int ExitOk = 0;
    public const int ExitNoWindow = 1;
    public const int ExitBadArguments = 2;
    /// <summary>A script line failed while running (unknown node, failed shot...).</summary>
    public const int ExitStepFailed = 3;
    /// <summary>The data folder (given or the per-user one) cannot hold saves.</summary>
    public const int ExitNoDataFolder = 4;

    /// <summary>Without a script the headless host stops after this many game seconds if the game has not quit.</summary>
    public const float HeadlessTimeLimitSeconds = 60f;

    /// <summary>
    /// Returns the process exit code. <paramref name="prepare"/> runs once the host exists but before the window
    /// opens (opening it takes a good part of start-up): work begun there on workers runs meanwhile.
    /// </summary>
    public static int Run(string[] args, Action<HostOptions> boot, Action<HostOptions>? prepare = null)
    {
        HostOptions options;
        AutomationScript? script = null;
        try
        {
            options = HostOptions.Parse(args);
            // Read the whole script before anything starts, so a bad line costs no start-up.
            if (options.ScriptPath != null) script = AutomationScript.Load(options.ScriptPath);
        }
        catch (Exception e) when (e is ArgumentException or ScriptException)
        {
            Console.Error.WriteLine(e.Message);
            return ExitBadArguments;
        }

        // Checked before anything starts: a game that cannot save must not be played and then lose its progress.
        if (options.DataDir != null)
        {
            if (!HostDataFolder.TryPrepare(options.DataDir, out var error))
            {
                Console.Error.WriteLine("--data-dir: " + error);
                return ExitBadArguments;
            }
        }
        else if (!HostDataFolder.TryPrepare(HostDataFolder.PlayersFolder(), out var error))
        {
            Console.Error.WriteLine(error + "; give another with --data-dir DIR");
            return ExitNoDataFolder;
        }

        if (options.Headless)
        {
            using var host = new HeadlessHost(options);
            if (prepare != null && !Boot(prepare, options)) return ExitNoWindow;
            if (!Boot(boot, options)) return ExitNoWindow;
            if (script != null) return RunScript(script, host);
            host.RunUntil(static () => Application.IsQuitting, HeadlessTimeLimitSeconds);
            return ExitOk;
        }

        using var window = new RaylibHost(options);
        if (prepare != null && !Boot(prepare, options)) return ExitNoWindow;
        if (!window.Open()) return ExitNoWindow;
        if (!Boot(boot, options)) return ExitNoWindow;
        if (script != null)
        {
            int code = RunScript(script, window);
            // A script that ends without quitting hands the window to the player.
            if (code != ExitOk || Application.IsQuitting) return code;
        }
        window.Run();
        return ExitOk;
    }

    private static bool Boot(Action<HostOptions> boot, HostOptions options)
    {
        try { boot(options); return true; }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The game failed to start: {e}");
            return false;
        }
    }

    private static int RunScript(AutomationScript script, IAutomationHost host)
    {
        if (ScriptRunner.Run(script, host, out var error)) return ExitOk;
        Console.Error.WriteLine(error);
        return ExitStepFailed;
    }
}
