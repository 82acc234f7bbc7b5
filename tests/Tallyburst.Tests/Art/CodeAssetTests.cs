/*
 * Guards against lookups that would come back empty at run time. Three of the tests start a
 * HeadlessHost and resolve assets through the engine's own helpers, while the last scans the
 * game's source text for quoted asset paths and checks the files on disk. Target kinds and clip
 * names are gathered by reflection, so new ones are covered without editing the tests.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Art;

/// <summary>Every picture and clip the game code looks up ships with the game.</summary>
public class CodeAssetTests
{
    /// <summary>
    /// Number is left out because its icon also depends on a digit; the next test covers it.
    /// </summary>
    public static IEnumerable<object[]> TargetKinds() =>
        Enum.GetValues<TargetType>()
            // Leaves under ladybirds and top ice are never targets of their own, so they have no icon.
            .Where(t => t is not (TargetType.None or TargetType.Number or TargetType.LadybirdLeaf or TargetType.TopIce or TargetType.Count))
            .Select(t => new object[] { t });

    [Theory]
    [MemberData(nameof(TargetKinds))]
    public void Every_target_kind_has_its_target_bar_icon(TargetType type)
    {
        using var host = new HeadlessHost();
        Assert.NotNull(UIHelper.GetTargetImage(type));
    }

    [Fact]
    public void Numbers_diamonds_tools_and_maps_all_resolve()
    {
        using var host = new HeadlessHost();
        for (int n = 1; n <= 9; n++) Assert.NotNull(UIHelper.GetTargetImage(TargetType.Number, n));
        // Colours and items are listed by hand, so a new enum member is checked only once it is
        // added here.
        foreach (var c in new[] { DiamondColor.Purple, DiamondColor.Green, DiamondColor.Blue, DiamondColor.Yellow })
        {
            Assert.NotNull(UIHelper.GetDiamondSprite(c, small: true));
            Assert.NotNull(UIHelper.GetDiamondSprite(c, small: false));
        }
        foreach (var item in new[] { ItemType.Undo, ItemType.Hint, ItemType.Swap, ItemType.Hammer, ItemType.Coin, ItemType.TaskPoint })
            Assert.NotNull(UIHelper.GetItemSprite(item));
        for (int e = 1; e <= 5; e++)
            for (int i = 1; i <= 5; i++)
                Assert.NotNull(UIHelper.GetEventMapSprite(e, i));
    }

    [Fact]
    public void Every_clip_the_code_names_ships_and_decodes()
    {
        using var host = new HeadlessHost();
        // IsLiteral selects const fields only; a static readonly path would be passed over.
        var clips = typeof(Res).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Where(p => p.StartsWith("Assets/Game/GameRes/Audios/", StringComparison.Ordinal))
            .ToList();
        // Without this, a renamed folder prefix would leave the list empty and the test would pass
        // without checking anything.
        Assert.NotEmpty(clips);
        // The pattern rejects both null and a clip of zero length. Failures are collected so that
        // one run names them all.
        var missing = clips.Where(p => AssetDatabase.Load<AudioClip>(p) is not { Length: > 0 }).ToList();
        Assert.True(missing.Count == 0, "Missing or undecodable: " + string.Join(", ", missing));
    }

    /// <summary>Every asset path written anywhere in the game code, sounds, layouts, atlases and tables alike.</summary>
    [Fact]
    public void Every_asset_path_named_in_the_game_code_ships()
    {
        // Braces are excluded to skip interpolated paths: "Assets/Game/GameRes/a{n}.png" does not
        // match, while "Assets/Game/GameRes/a1.png" does. Group 1 is the path without its quotes.
        var literal = new System.Text.RegularExpressions.Regex("\"(Assets/Game/GameRes/[^\"{}]+\\.[A-Za-z0-9]+)\"");
        var named = Directory.EnumerateFiles(Path.Combine(ArtPaths.RepoRoot, "src/Game"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => File.ReadLines(f)
                .Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal))
                .SelectMany(l => literal.Matches(l).Select(m => (file: Path.GetFileName(f), path: m.Groups[1].Value))))
            .ToList();
        Assert.NotEmpty(named);
        // Distinct works on file and path together, so a path repeated in one file is reported
        // once, but again for each differently named file that uses it.
        var missing = named.Where(n => !File.Exists(ArtPaths.FromAssetPath(n.path))).Select(n => $"{n.file}: {n.path}").Distinct().ToList();
        Assert.True(missing.Count == 0, "Named in the code but not shipped: " + string.Join(", ", missing));
    }
}
