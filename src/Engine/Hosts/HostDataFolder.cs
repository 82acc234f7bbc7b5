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

    public static string PlayersFolder() => Application.PlayersDataFolder();

    /// <summary>
    /// Makes sure saves can live in the folder: it exists or can be made, and a file can be written in it. The reason
    /// when not, in words a player can act on.
    /// </summary>
    public static bool TryPrepare(string? folder, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(folder)) { error = "the data folder is empty: give a folder, as in --data-dir ~/tallyburst-saves"; return false; }
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"the data folder '{folder}' is not a usable path ({e.Message})";
            return false;
        }
        if (File.Exists(full)) { error = $"the data folder '{full}' is a file, not a folder"; return false; }
        string probe = Path.Combine(full, ProbeName);
        try
        {
            Directory.CreateDirectory(full);
            // Saves are written as a temporary file renamed over the old one: try exactly that.
            using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                ProbeCreatedForTests?.Invoke(probe);
                f.WriteByte(1);
                f.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A full disk lets the file be made and then refuses its byte: the empty file goes too.
            try { if (File.Exists(probe)) File.Delete(probe); } catch (Exception) { }
            error = $"the data folder '{full}' cannot hold saves ({e.Message})";
            return false;
        }
    }

    internal const string ProbeName = ".tallyburst-write-check";

    /// <summary>Tests only: runs once the probe file exists, before its byte is written (a full disk throws here).</summary>
    internal static Action<string>? ProbeCreatedForTests;
}
