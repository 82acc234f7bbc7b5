/*
 * Checks the compiler that turns tab-separated sheet sources into the binary table. Good sources
 * are built in memory, parsed back and compared field by field, and also written out as text again
 * and rebuilt to the same bytes. Bad sources come from BadSources, one broken sheet per case, and
 * must give a located problem and no bytes. The last test rebuilds the real source folder and
 * compares it with the shipped file, so a change to either one alone fails.
 */
using Tallyburst.TableCompiler;
using Xunit;
using static Tallyburst.Tests.Data.TableTestKit;

namespace Tallyburst.Tests.Data;

public class TableCompilerTests
{
    /// <summary>
    /// The doubled backslashes are C# escapes: the cell holds a backslash and an n, which the
    /// compiler turns into a line break, or two backslashes, which become one. The comment line
    /// must be skipped, and the bar in K2 must survive because En is a plain string and not a list.
    /// </summary>
    private const string Texts =
        "Id\tEn\tDe\tFr\tJa\tKo\tEs\tPt\tIt\n" +
        "# a comment line\n" +
        "K1\tTwo\\nlines\tZwei\\nZeilen\tDeux\\nlignes\t二行\\nです\t두\\n줄\tDos\\nlíneas\tDuas\\nlinhas\tDue\\nrighe\n" +
        "K2\tback\\\\slash | bar\tb\tc\td\te\tf\tg\th\n";

    /// <summary>
    /// Level 1 fills its lists with two entries, while level 2 leaves the target cells empty, so
    /// empty lists are covered too. The blank line between them must not count as a row. In
    /// TargetNumber1 the bar separates entries and the comma stays inside one, so 4,6|0,0 is two
    /// strings.
    /// </summary>
    private const string Levels =
        "Id\tRowCountList\tMiddleRowCountList\tLevelTarget\tTargetNumber1\tEdgeControl1\tTargetNumber2\tEdgeControl2\tNumWeight\tAvgPairs\tAvgPairsMulti\tStartNumberRow\n" +
        "1\t3|2\t2|1\t2|1\t4,6|0,0\t1|0\t1,2|0,0\t0|0\t120\t7000\t100\t2\n" +
        "\n" +
        "2\t2\t0\t\t\t\t\t\t2\t1\t1\t0\n";

    [Fact]
    public void Sources_compile_and_read_back_field_for_field()
    {
        var result = TableBuild.Build([("i18n.tsv", Texts), ("levelNew.tsv", Levels)]);
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        var table = Parse(result.Bytes!);

        foreach (var data in result.Sheets)
        {
            // The key field comes from the schema, so the loop works only for sheets that have
            // one. The forgiving operators rely on both sheets here being keyed.
            var key = data.Sheet.Schema.Find(data.Sheet.KeyField!)!;
            foreach (var source in data.Rows)
            {
                // A sheet with any other name than i18n is looked up among the levels by an
                // integer key, so a third sheet added to this test needs its own branch.
                object? read = data.Sheet.Name == "i18n"
                    ? table.I18nById.Find(key.GetString(source.Row))
                    : table.LevelNewById.Find(key.GetInt(source.Row));
                Assert.NotNull(read);
                foreach (var f in data.Sheet.Schema.Fields)
                {
                    // The schema's own getters read both the source row and the parsed row, so a
                    // field added to either sheet is compared without a change here. The default
                    // branch stands for string lists.
                    switch (f.Kind)
                    {
                        case FieldKind.Int: Assert.Equal(f.GetInt(source.Row), f.GetInt(read)); break;
                        case FieldKind.String: Assert.Equal(f.GetString(source.Row), f.GetString(read)); break;
                        case FieldKind.IntList: Assert.Equal(f.GetIntList(source.Row), f.GetIntList(read)); break;
                        default: Assert.Equal(f.GetStringList(source.Row), f.GetStringList(read)); break;
                    }
                }
            }
        }
        // The loop above compares two results of the same source parsing, so a wrong unescape
        // would pass it. These literal values pin down what the text must become.
        Assert.Equal("Two\nlines", table.I18nById.Find("K1")!.En);
        Assert.Equal("back\\slash | bar", table.I18nById.Find("K2")!.En);
        var level = table.LevelNewById.Find(1)!;
        Assert.Equal([2, 1], level.LevelTarget);
        Assert.Equal(["4,6", "0,0"], level.TargetNumber1);
        Assert.Equal(7000, level.AvgPairs);
    }

    [Fact]
    public void A_source_written_back_compiles_to_the_same_bytes()
    {
        var first = TableBuild.Build([("i18n.tsv", Texts)]);
        var sheet = first.Sheets[0];
        // Write has to escape line breaks and backslashes again, or the second build would read
        // different text. The rows hold no source comments, so equal bytes also show that comments
        // leave no trace in the output.
        var rewritten = SheetSource.Write(sheet.Sheet, sheet.Rows.Select(r => r.Row));
        Assert.Equal(first.Bytes, TableBuild.Build([("i18n.tsv", rewritten)]).Bytes);
    }

    public static TheoryData<string, string, string> BadSources() => new()
    {
        { "pass.tsv", "Id\tNeedScore\tCoin\n0\tabc\t5\n", "pass.tsv:2:NeedScore: 'abc' is not an integer" },
        { "task.tsv", "Id\tTaskName\tNoSuchField\n1\tx\t2\n", "task.tsv:1:NoSuchField: not a field" },
        { "activity.tsv", "Id\tPeriod\n1\t60\n1\t60\n", "activity.tsv:3:Id: key 1 already used on line 2" },
        { "activity.tsv", "Id\tPeriod\n1\t60\t9\n", "activity.tsv:2:-: 3 cells, the header has 2" },
        { "taskPointsReward.tsv", "Id\tUnlockPoints\tRewardContent\tRewardCount\n1\t10\t4|1\t100\n2\t20\t4\t1\n3\t30\t4\t1\n4\t40\t4\t1\n", "taskPointsReward.tsv:2:RewardCount: 1 entries but RewardContent has 2" },
        { "globalconfig.tsv", "PiggyBankCoinStage\tPiggyBankCoinFull\tPiggyBankAddCoin1\tPiggyBankAddCoin2\n1\t10\t1|2\t1|2\n2\t10\t1|2\t1|2\n", "globalconfig.tsv:1:-: exactly one row is needed, found 2" },
        { "globalconfig.tsv", "PiggyBankCoinStage\tPiggyBankCoinFull\n", "globalconfig.tsv:1:-: exactly one row is needed, found 0" },
        { "abtest.tsv", "ABTestName\tGroupNum\tGroupRate\tStartTime\tEndTime\nx_android\t2\t50|40\t2025-01-01 00:00:00\t2025-02-01 00:00:00\n", "abtest.tsv:2:GroupRate: the shares sum to 90" },
        { "abtest.tsv", "ABTestName\tGroupNum\tGroupRate\tStartTime\tEndTime\nx_android\t1\t100\t1 Jan 2025\t2025-02-01 00:00:00\n", "abtest.tsv:2:StartTime:" },
        { "i18n.tsv", "Id\tEn\tDe\tFr\tJa\tKo\tEs\tPt\tIt\nK\tWin %n%\tGewinne\tb\tc\td\te\tf\tg\n", "i18n.tsv:2:De: '%n%' must appear as in En" },
        { "i18n.tsv", "Id\tEn\tDe\tFr\tJa\tKo\tEs\tPt\tIt\nK\ta\\qb\tb\tb\tc\td\te\tf\tg\n", "i18n.tsv:2:En: unknown escape \\q" },
        { "i18n.tsv", "Id\tEn\tDe\tFr\tJa\tKo\tEs\tPt\tIt\nK\ta\t\tb\tc\td\te\tf\tg\n", "i18n.tsv:2:De: missing translation" },
        { "levelNew.tsv", "Id\tRowCountList\tMiddleRowCountList\tLevelTarget\tTargetNumber1\tEdgeControl1\tNumWeight\tAvgPairs\tAvgPairsMulti\n5\t3\t1\t2|15\t1,2\t0|0\t100\t1\t1\n", "levelNew.tsv:2:TargetNumber1: 1 ranges for 2 targets" },
        { "levelNew.tsv", "Id\tRowCountList\tMiddleRowCountList\tLevelTarget\tTargetNumber1\tEdgeControl1\tNumWeight\tAvgPairs\tAvgPairsMulti\n5\t7\t1\t2\t1,2\t0\t100\t1\t1\n", "levelNew.tsv:2:RowCountList: a block has 2 to 5 rows, not 7" },
        { "levelNew.tsv", "Id\tRowCountList\tMiddleRowCountList\tLevelTarget\tTargetNumber1\tEdgeControl1\tNumWeight\tAvgPairs\tAvgPairsMulti\n5\t3\t1\t2\t6,2\t0\t100\t1\t1\n", "levelNew.tsv:2:TargetNumber1: '6,2' is not a range" },
        // each cloud key needs one of the six diamond colours
        { "levelNew.tsv", "Id\tRowCountList\tMiddleRowCountList\tLevelTarget\tTargetNumber1\tEdgeControl1\tTargetNumber2\tEdgeControl2\tNumWeight\tAvgPairs\tAvgPairsMulti\n5\t3|3\t1|1\t22\t1,4\t0\t1,3\t0\t100\t1\t1\n", "levelNew.tsv:2:LevelTarget: up to 7 cloud keys; a level holds at most 6" },
        { "pass.tsv", "Id\tNeedScore\tCoin\n0\t0\t5\n", "pass.tsv:1:-: stage 1 is missing" },
        { "task.tsv", "Id\tTaskName\tDiffcultyType\tTaskType\tTaskCount\tRewardType\tRewardCount\tWeight\n1\tT\t1\t1001\t5\t4\t10\t1\n", "task.tsv:1:-: no loop task" },
        { "levels.tsv", "Id\n1\n", "levels.tsv:1:-: 'levels' is not a sheet" },
        { "levelNew.tsv", "Id\tRowCountList\tMiddleRowCountList\tNumWeight\tAvgPairs\tAvgPairsMulti\n1\t3\t1\t100\t1\t1\n4\t3\t1\t100\t1\t1\n", "levelNew.tsv:3:Id: levels 2..3 are missing" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void Each_problem_is_reported_as_file_line_field(string file, string text, string expected)
    {
        var result = TableBuild.Build([(file, text)]);
        Assert.False(result.Ok);
        // One problem is enough to withhold the output, so a half-valid table cannot be written by
        // a caller that forgets to look at Ok.
        Assert.Null(result.Bytes);
        // Only the start is compared, so an entry may leave out the message, as the StartTime case
        // does. Other problems may be reported beside the expected one, since a tiny sheet can
        // break several rules at once.
        Assert.Contains(result.Problems, p => p.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Shipped_table_file_is_what_the_sources_build()
    {
        // This needs a build that gives the same bytes for the same sources. Anything that varies
        // between runs, such as a time stamp in the output, would make this test fail.
        var result = TableBuild.BuildFolder(SourcesFolder);
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        var shipped = System.IO.File.ReadAllBytes(ShippedFile);
        // The comparison is wrapped in Assert.True so that a mismatch shows how to rebuild the
        // file and not a dump of two byte arrays.
        Assert.True(shipped.AsSpan().SequenceEqual(result.Bytes),
            "Table.bytes differs from content/tables: run `dotnet run --project tools/TableCompiler` and commit the result");
    }
}
