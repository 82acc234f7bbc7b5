using System.Runtime.CompilerServices;
using Tallyburst.Engine;

namespace Tallyburst.Tests;

/// <summary>
/// Before any test runs, the persistent-data folder points at a temporary folder of this run, so code that reads it
/// with no host started never lands in the player's folder. Every host then gets its own folder as well.
/// </summary>
internal static class TestDataFolder
{
    [ModuleInitializer]
    internal static void PointAwayFromThePlayersFolder() =>
        Application.PersistentDataPath = Directory.CreateTempSubdirectory("tallyburst-tests-").FullName;
}

/// <summary>
/// This test process's own folder under the temp folder, for screenshots and other files a test writes and reads
/// back: two runs on one machine (or two shards of one run) never share a path.
/// </summary>
internal static class TestRunFolder
{
    private static readonly Lazy<string> Root = new(() => Directory.CreateTempSubdirectory("tallyburst-run-").FullName);

    /// <summary>A sub-folder of this run's folder, created on first use; <paramref name="overrideVariable"/>, when
    /// set, names a folder of the developer's choosing instead.</summary>
    public static string Sub(string name, string? overrideVariable = null)
    {
        string? chosen = overrideVariable == null ? null : Environment.GetEnvironmentVariable(overrideVariable);
        string dir = string.IsNullOrEmpty(chosen) ? Path.Combine(Root.Value, name) : chosen;
        Directory.CreateDirectory(dir);
        return dir;
    }
}

/// <summary>
/// The test categories (`[Trait("Category", ...)]` on a class). Tests with no category are fast headless ones;
/// `./test.sh --fast` runs only those.
/// </summary>
internal static class TestCategory
{
    /// <summary>Opens a real window (needs a display or xvfb-run).</summary>
    public const string Window = "Window";

    /// <summary>Takes seconds: child processes killed mid-save, rebuilding the art and sounds, network timeouts.</summary>
    public const string Slow = "Slow";
}
