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
