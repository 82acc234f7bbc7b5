namespace Tallyburst.Engine;

/// <summary>
/// Where a host keeps its saves. The command line's host uses `--data-dir` or the per-user folder; a host made in
/// code (tests, benchmarks) without a folder gets a fresh temporary one, so nothing run in code ever writes over a
/// player's saved game. The temporary folder is removed when its host is disposed.
/// </summary>
internal static class HostDataFolder
{
    /// <summary>Points the persistent-data folder at the host's; returns the temporary folder it made, if any.</summary>
    public static string? Apply(HostOptions options)
    {
        // The options are left as given: a test may hand the same options to several hosts.
        if (options.DataDir != null) { Application.PersistentDataPath = options.DataDir; return null; }
        if (options.PlayerDataFolder) { Application.UsePlayerDataFolder(); return null; }
        string made = Directory.CreateTempSubdirectory("tallyburst-host-").FullName;
        Application.PersistentDataPath = made;
        return made;
    }

    /// <summary>Removes a temporary folder made by <see cref="Apply"/>; a failure leaves it for the OS to clean.</summary>
    public static void Remove(string? made)
    {
        if (made == null) return;
        try { Directory.Delete(made, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
