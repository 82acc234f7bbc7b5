/*
 * Runs the table build on a temporary copy of the sheets, mostly after damaging a field, a row or
 * a whole sheet. xUnit creates a new instance for each test case, so the constructor gives every
 * case an undamaged copy and Dispose removes it. Most refusals are checked twice: the result has
 * no bytes, and one of its problems names the cause.
 */
using Tallyburst.TableCompiler;
using Tallyburst.Tests.Data;
using Xunit;

namespace Tallyburst.Tests.Content;

/// <summary>The table compiler catches a missing sheet or a level row that level generation cannot make.</summary>
public class LevelRowCheckTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "tb-rows-" + Guid.NewGuid().ToString("N"));
    private string Tables => Path.Combine(m_Root, "content", "tables");

    public LevelRowCheckTests()
    {
        Directory.CreateDirectory(Tables);
        foreach (var f in Directory.GetFiles(TableTestKit.SourcesFolder, "*.tsv")) File.Copy(f, Path.Combine(Tables, Path.GetFileName(f)));
        // The indexes keep their repository-relative paths under the temporary root, beside the
        // copied sheets.
        string index = Path.Combine(m_Root, LevelChecks.ElementIndex);
        Directory.CreateDirectory(Path.GetDirectoryName(index)!);
        File.Copy(Path.Combine(TableTestKit.RepoRoot, LevelChecks.ElementIndex), index);
        for (int rows = 2; rows <= 5; rows++)
        {
            string whole = "src/Game/" + LevelParser.TemplateIndexPath(rows);
            // File.Copy creates no folders, so these copies rely on a folder made above for the
            // tables or the element index.
            File.Copy(Path.Combine(TableTestKit.RepoRoot, whole), Path.Combine(m_Root, whole));
        }
    }

    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind instead of failing
    /// the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(m_Root, true); } catch (IOException) { } }

    [Fact]
    public void The_shipped_sheets_pass()
    {
        // This is the baseline for the other tests: with the untouched copy passing, a problem
        // reported there comes from the edit.
        var result = TableBuild.BuildFolder(Tables);
        Assert.True(result.Ok, string.Join("\n", result.Problems.Take(5)));
    }

    [Fact]
    public void A_folder_without_a_sheet_the_game_reads_is_refused()
    {
        File.Delete(Path.Combine(Tables, "hardlevelNew.tsv"));
        var result = TableBuild.BuildFolder(Tables);
        Assert.Null(result.Bytes);
        Assert.Contains(result.Problems, p => p.ToString().Contains("hardlevelNew"));
    }

    /// <summary>Replaces one field of a level's row (level 40 of levelNew.tsv unless told).</summary>
    private void Edit(string field, string value, int level = 40, string sheet = "levelNew")
    {
        // The file is rewritten in place, so several edits in one test add up.
        string path = Path.Combine(Tables, sheet + ".tsv");
        var lines = File.ReadAllLines(path).ToList();
        int header = lines.FindIndex(l => l.StartsWith("Id\t"));
        // An unknown field gives -1 and the assignment below throws, so a misspelt column name
        // fails the test instead of leaving the row unchanged.
        int col = lines[header].Split('\t').ToList().IndexOf(field);
        // The tab after the number keeps level 40 from matching 400 or 4000.
        int at = lines.FindIndex(l => l.StartsWith(level + "\t"));
        var cells = lines[at].Split('\t');
        cells[col] = value;
        lines[at] = string.Join('\t', cells);
        File.WriteAllLines(path, lines);
    }

    [Theory]
    [InlineData("levelNew", 40, "AvgPairs", "100", "AvgPairs")]
    [InlineData("levelNew", 40, "AvgPairs", "99000", "AvgPairs")]
    [InlineData("levelNew", 40, "RowCountList", "7|3|3", "block 1 has 7 rows")]
    [InlineData("levelNew", 40, "TargetNumber1", "", "0 count ranges")]
    // The hint's introduction level and the hard introduction levels put no bubble; the tool introductions no ladybird.
    [InlineData("levelNew", 14, "BubbleTarget", "1", "could never be collected")]
    [InlineData("levelNew", 10, "LadybirdTarget", "1", "could never be collected")]
    [InlineData("hardlevelNew", 36, "BubbleTarget", "1", "could never be collected")]
    // The older configuration's rows: a board its blocks cannot be split into, a mix no whole template carries.
    [InlineData("level", 40, "RowCount", "40", "no row split")]
    [InlineData("level", 40, "SunFlowerTarget", "1", "no whole template")]
    [InlineData("level", 7, "RowCount", "6", "hand-made blocks reach row 7")]
    public void A_row_asking_for_what_generation_cannot_make_is_caught_with_its_line(string sheet, int level, string field, string value, string reported)
    {
        Edit(field, value, level, sheet);
        var result = TableBuild.BuildFolder(Tables);
        Assert.Null(result.Bytes);
        // Sheet name and reason must stand in the same problem, so the right reason reported for
        // an unrelated sheet does not count.
        Assert.Contains(result.Problems, p => p.ToString().Contains(sheet + ".tsv") && p.ToString().Contains(reported));
    }

    [Fact]
    public void A_missing_level_row_is_caught()
    {
        string path = Path.Combine(Tables, "hardlevelNew.tsv");
        // One row is removed from each of two sheets before a single build, which must report both
        // gaps and so may not stop at the first.
        File.WriteAllLines(path, File.ReadAllLines(path).Where(l => !l.StartsWith("1234\t")));
        string old = Path.Combine(Tables, "level.tsv");
        File.WriteAllLines(old, File.ReadAllLines(old).Where(l => !l.StartsWith("77\t")));
        var result = TableBuild.BuildFolder(Tables);
        Assert.Null(result.Bytes);
        Assert.Contains(result.Problems, p => p.ToString().Contains("hardlevelNew.tsv") && p.ToString().Contains("1 level rows missing, first 1234"));
        Assert.Contains(result.Problems, p => p.ToString().Contains("level.tsv") && p.ToString().Contains("1 level rows missing, first 77"));
    }

    [Fact]
    public void Green_cans_count_their_grass_target_and_template_ranges_must_exist()
    {
        // Turns level 40 into a single block of three rows. Its three targets get three count
        // ranges and three edge controls, and the fields of blocks 2 to 4 are emptied to agree
        // with the one entry in RowCountList.
        Edit("LevelTarget", "8|1|1");
        Edit("RowCountList", "3");
        Edit("MiddleRowCountList", "2");
        Edit("TargetNumber1", "1,1|0,0|0,0");
        Edit("EdgeControl1", "1|1|1");
        foreach (var f in new[] { "TargetNumber2", "EdgeControl2", "TargetNumber3", "EdgeControl3", "TargetNumber4", "EdgeControl4" }) Edit(f, "");
        var result = TableBuild.BuildFolder(Tables);
        Assert.Contains(result.Problems, p => p.ToString().Contains("green cans"));

        // The single three-row block from above stays; only the target, its range and its edge
        // control change. Three rows of nine have 27 cells, so no template can hold 40 to 45.
        Edit("LevelTarget", "2");
        Edit("TargetNumber1", "40,45");
        Edit("EdgeControl1", "1");
        result = TableBuild.BuildFolder(Tables);
        Assert.Contains(result.Problems, p => p.ToString().Contains("no Grass template of 3 rows"));
    }
}
