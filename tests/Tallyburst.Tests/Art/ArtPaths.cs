/*
 * Locates the committed art from wherever the tests run, by finding the repository's root once and
 * building the other paths on it.
 */
namespace Tallyburst.Tests.Art;

internal static class ArtPaths
{
    /// <summary>
    /// Set when the class is first used; a failed search therefore surfaces as a type
    /// initialization error wrapping the message below.
    /// </summary>
    public static string RepoRoot { get; } = FindRoot();

    public static string AtlasFolder => Path.Combine(RepoRoot, "src/Game/Assets/Game/GameRes/Atlas");

    /// <summary>Project path "Assets/Game/GameRes/..." to the committed file.</summary>
    public static string FromAssetPath(string assetPath) => Path.Combine(RepoRoot, "src/Game", assetPath);

    private static string FindRoot()
    {
        // Climbs from the test binaries' folder to the first one holding the solution file; above
        // the drive's root Parent is null, which ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tallyburst.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Lines of a manifest without blanks and comments, split on spaces.</summary>
    public static IEnumerable<string[]> Manifest(string relativePath) =>
        File.ReadAllLines(Path.Combine(RepoRoot, relativePath))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries));
}
