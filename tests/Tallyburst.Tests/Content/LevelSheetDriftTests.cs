/*
 * Checks the level designer's output in two ways. One class compares each sheet it builds with the
 * shipped text; the other builds the sheets with and without the difficulty curve and compares
 * them row by row.
 */
using Tallyburst.Tests.Data;
using Xunit;

namespace Tallyburst.Tests.Content;

[Trait("Category", TestCategory.Slow)]
public class LevelSheetDriftTests
{
    [Fact]
    public void The_level_sheets_are_what_the_level_designer_writes()
    {
        foreach (var (name, text) in Tallyburst.LevelDesigner.Program.Build(TableTestKit.RepoRoot))
        {
            // The whole text is compared, so a difference in line endings or a missing last
            // newline fails as well.
            string shipped = File.ReadAllText(Path.Combine(TableTestKit.RepoRoot, "content/tables", name + ".tsv"));
            Assert.True(shipped == text, $"content/tables/{name}.tsv differs from the designer's: run `dotnet run --project tools/LevelDesigner` and the table compiler");
        }
    }
}

[Trait("Category", TestCategory.Slow)]
public class LevelCurveDesignTests
{
    /// <summary>
    /// Keys each line by the text before its first tab and keeps the whole line as value, so
    /// comparing rows covers every column. Lines not starting with a digit, such as headers, are
    /// skipped, and a repeated id throws.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> RowsById(IEnumerable<(string name, string text)> sheets) =>
        sheets.ToDictionary(s => s.name, s => s.text.Split('\n').Where(l => l.Length > 0 && char.IsDigit(l[0])).ToDictionary(l => l[..l.IndexOf('\t')]));

    [Fact]
    public void The_curve_leaves_the_fixed_and_introduction_levels_as_the_bands_make_them()
    {
        var shipped = Tallyburst.LevelDesigner.Design.Read(Path.Combine(TableTestKit.RepoRoot, "content/levels/design.json"));
        // The design is read a second time because the lines below empty parts of it, and the
        // shipped design must keep its curve.
        var bandsOnly = Tallyburst.LevelDesigner.Design.Read(Path.Combine(TableTestKit.RepoRoot, "content/levels/design.json"));
        bandsOnly.curve = new();
        bandsOnly.hardBands = new();
        bandsOnly.events.curve = new();
        var withCurve = RowsById(Tallyburst.LevelDesigner.Program.Build(TableTestKit.RepoRoot, shipped));
        var without = RowsById(Tallyburst.LevelDesigner.Program.Build(TableTestKit.RepoRoot, bandsOnly));
        foreach (var (sheet, fixedIds, intros) in new[]
                 {
                     ("levelNew", ConstDefine.FIX_LEVEL_ID, shipped.normalIntroductions.Values),
                     ("hardlevelNew", ConstDefine.FIX_LEVEL_ID_HARD, shipped.hardIntroductions.Values),
                 })
        {
            // A level can be both fixed and an introduction; Distinct checks it once.
            foreach (int level in fixedIds.Concat(intros).Distinct())
                Assert.True(withCurve[sheet][level.ToString()] == without[sheet][level.ToString()], $"{sheet} level {level} differs from the bands' row");
            // The curve does move the other levels.
            Assert.Contains(withCurve[sheet], kv => without[sheet][kv.Key] != kv.Value);
        }
    }
}
