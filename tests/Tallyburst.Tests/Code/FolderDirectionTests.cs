/*
 * Holds the references between the game's source folders to one direction, using FolderGraph to
 * collect them and FolderRules to judge them. Three tests read the real src/Game tree: one for
 * violations, one for the list of folders and exceptions, one for the picture in the architecture
 * page. The last test writes a tiny tree of its own to disk and checks that the checker refuses
 * and accepts the right references.
 */
using Tallyburst.FolderMap;
using Tallyburst.Tests.Art;
using Xunit;

namespace Tallyburst.Tests.Code;

/// <summary>
/// The game's folders depend one way (shared, framework, data, services, board, levelgen, screens, guides, meta;
/// start-up uses them all), bound by the compiler, so a reference against the direction fails naming both files.
/// </summary>
public class FolderDirectionTests
{
    /// <summary>
    /// Static and lazy because xUnit creates a new instance for each test: the whole game source is
    /// then bound once, on first use, and shared.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<FolderReference>> s_game =
        new(() => FolderGraph.References(Path.Combine(ArtPaths.RepoRoot, "src/Game")));

    private static IReadOnlyList<FolderReference> Game => s_game.Value;

    [Fact]
    public void Every_reference_between_the_game_folders_goes_the_one_way()
    {
        // The assertion lists every offending pair with its symbol, so a failure can be traced
        // without running the tool.
        var against = FolderRules.Violations(Game);
        Assert.True(against.Count == 0,
            "References against the folder direction (FolderRules.Order in tools/FolderMap):\n"
            + string.Join("\n", against.Select(r => $"  {r.FromFile} -> {r.ToFile} ({r.Symbol})")));
    }

    [Fact]
    public void Every_game_folder_has_its_place_and_every_exception_is_still_used()
    {
        // Compares the folders on disk with the ordered list in both directions: a new folder with
        // C# files fails until it is given a place, and a listed folder that is gone fails too.
        // Folders without C# files, bin and obj are left out, and both sides are sorted ordinally
        // so that order does not matter.
        var folders = Directory.GetDirectories(Path.Combine(ArtPaths.RepoRoot, "src/Game"))
            .Select(Path.GetFileName)
            .Where(d => Directory.EnumerateFiles(Path.Combine(ArtPaths.RepoRoot, "src/Game", d!), "*.cs", SearchOption.AllDirectories).Any())
            .Where(d => d is not ("bin" or "obj"))
            .OrderBy(d => d, StringComparer.Ordinal);
        Assert.Equal(FolderRules.Order.Append(FolderGraph.RootFolder).OrderBy(d => d, StringComparer.Ordinal), folders);

        // An exception counts as used while some reference runs from its file to its folder. Once
        // that reference is gone the entry must go as well, or it would quietly allow a new one.
        var unused = FolderRules.Exceptions.Where(e => !Game.Any(r => r.FromFile == e.FromFile && r.ToFolder == e.ToFolder));
        Assert.Empty(unused.Select(e => $"{e.FromFile} -> {e.ToFolder}"));
    }

    [Fact]
    public void The_architecture_page_shows_the_folder_picture_the_code_draws()
    {
        var doc = File.ReadAllText(Path.Combine(ArtPaths.RepoRoot, "docs/ARCHITECTURE.md"));
        var shown = FolderPicture.Read(doc);
        Assert.True(shown != null, "docs/ARCHITECTURE.md has no folder picture between " + FolderPicture.Begin);
        // An exact text comparison, so any change in the references that alters the drawing needs
        // the page written again with the command in the message.
        Assert.True(shown == FolderRules.Mermaid(Game),
            "The folder picture in docs/ARCHITECTURE.md is not the code's: run  dotnet run --project tools/FolderMap -- write");
    }

    // A small game tree on disk: each case adds one file and says whether the checker must refuse it.
    public static IEnumerable<object[]> Cases() => new[]
    {
        // file, its code, refused, the file it must name
        new object[] { "shared/Uses.cs", "public class Uses { Cell c = null!; }", true, "board/Cell.cs" },
        new object[] { "data/Uses.cs", "public class Uses { int n = Cell.Count; }", true, "board/Cell.cs" },
        new object[] { "board/views/Uses.cs", "public class Uses { void F() => new Home().Open(); }", true, "screens/home/Home.cs" },
        new object[] { "framework/Uses.cs", "public class Uses { void F() => Boot.Run(); }", true, "startup/Boot.cs" },
        new object[] { "meta/Uses.cs", "public class Uses { void F() { new Home().Open(); _ = Cell.Count; } }", false, "" },
        new object[] { "startup/Uses.cs", "public class Uses { void F() { new Home().Open(); _ = new Cell(); } }", false, "" },
        // A name that merely matches a type of another folder is no reference.
        new object[] { "shared/Uses.cs", "public class Uses { int Cell = 1; int F() => Cell; }", false, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_reference_against_the_direction_is_found_and_names_both_files(string file, string code, bool refused, string target)
    {
        string root = Path.Combine(Path.GetTempPath(), "tallyburst-folders-" + Guid.NewGuid().ToString("N"));
        try
        {
            // These three files refer to each other only in the allowed direction (screens to
            // board, start-up to screens), so a violation can come from nothing but the file the
            // case adds.
            Write(root, "board/Cell.cs", "public class Cell { public static int Count; }");
            Write(root, "screens/home/Home.cs", "public class Home { public void Open() { _ = Cell.Count; } }");
            Write(root, "startup/Boot.cs", "public static class Boot { public static void Run() => new Home().Open(); }");
            Write(root, file, code);

            var against = FolderRules.Violations(FolderGraph.References(root));
            if (!refused) Assert.Empty(against);
            else
            {
                // Needed before Assert.All, which passes on an empty list.
                Assert.NotEmpty(against);
                Assert.All(against, r => Assert.Equal((file, target), (r.FromFile, r.ToFile)));
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Puts all files in one namespace, so types in different folders find each other without using
    /// lines, as the binding needs.
    /// </summary>
    private static void Write(string root, string file, string code)
    {
        string path = Path.Combine(root, file);
        // File.WriteAllText does not create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "namespace Tallyburst;\n" + code + "\n");
    }
}
