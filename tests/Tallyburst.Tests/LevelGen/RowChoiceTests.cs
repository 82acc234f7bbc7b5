/*
 * Checks which table row a level start uses and how the generator reads that row's lists. Each
 * test writes a small sheet as tab-separated text, opens a LevelGenRun on it, starts a level and
 * inspects Gen.LevelNew and the mapped level stored on the user. StartNumberRow serves as a
 * fingerprint: rows with the same id in different sheets get different values, so the value read
 * back names the sheet. Sheets, test group and settings must be in place before Play, which picks
 * the row.
 */
using System.Text;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.LevelGen;

/// <summary>Which row a level start reads, what the row's lists give, and the row cache.</summary>
public class RowChoiceTests
{
    /// <summary>
    /// The columns must stay in the order in which Row and the hand-written rows list their values.
    /// </summary>
    private const string Header = "Id\tStartNumberRow\tLevelTarget\tRowCountList\tMiddleRowCountList\tTargetNumber1\tEdgeControl1\tTargetNumber2\tEdgeControl2\tNumWeight\tAvgPairs\tAvgPairsMulti\n";

    /// <summary>A row with one grass block of 2 rows; <paramref name="start"/> plain rows above it mark the row apart.</summary>
    private static string Row(int id, int start = 2) => $"{id}\t{start}\t2\t2\t2\t1,2\t1\t\t\t100\t3000\t100\n";

    /// <summary>
    /// Rows that differ only in their id, all with the default start of 2, for tests where the id
    /// tells enough.
    /// </summary>
    private static string Sheet(params int[] ids) => Header + string.Concat(ids.Select(i => Row(i)));

    [Theory]
    [InlineData(GameType.Normal, 4, 4)]
    [InlineData(GameType.Hard, 4, 5)]
    public void A_level_reads_the_sheet_of_its_game_type(GameType type, int level, int expectedStart)
    {
        // Both sheets hold id 4, so only the start of 4 or 5 shows which one was read.
        using var run = new LevelGenRun(sheets: new[] { ("levelNew", Header + Row(4, 4)), ("hardlevelNew", Header + Row(4, 5)) });
        run.Play(type, level);
        Assert.Equal(expectedStart, run.Gen.LevelNew!.StartNumberRow);
        Assert.Equal(4, type == GameType.Hard ? run.User.CurHardMappingLevel : run.User.CurMappingLevel);
    }

    [Fact]
    public void An_event_level_reads_its_combined_id()
    {
        using var run = new LevelGenRun(sheets: new[] { ("eventLevel", Header + Row(2003, 3)) });
        // The id comes from a delegate, and the generator is called directly because Play sets
        // only normal and hard levels.
        run.Gen.EventLevelId = () => 2003;
        run.Game.GameType = GameType.Event;
        run.Gen.GenRandomLevelTemplateList();
        Assert.Equal(2003, run.Gen.LevelNew!.Id);
    }

    [Fact]
    public void The_last_level_replays_a_random_row_of_1501_to_2999_at_every_start_and_3000_plays_itself()
    {
        // The second argument is a count: 1495 + 1506 - 1 = 3000. Ids 1495 to 1500 and 3000 exist
        // as bait, so a draw reaching outside 1501 to 2999 would find a row and fail the range
        // check.
        var ids = Enumerable.Range(1495, 1506).ToArray(); // 1495..3000
        using var run = new LevelGenRun(sheets: new[] { ("levelNew", Sheet(ids)) });
        var seen = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            run.Play(GameType.Normal, 3001);
            int mapped = run.User.CurMappingLevel;
            Assert.InRange(mapped, 1501, 2999);
            Assert.Equal(mapped, run.Gen.LevelNew!.Id);
            seen.Add(mapped);
        }
        // Thirty draws from 1,499 rows rarely repeat, so more than 20 different ids is a loose
        // bound that still fails if the row is drawn once and kept.
        Assert.True(seen.Count > 20, "a new row at every start");
        run.Play(GameType.Normal, 3000);
        Assert.Equal(3000, run.User.CurMappingLevel);
    }

    [Theory]
    [InlineData(100, 2, 9)]
    [InlineData(100, 1, 8)]
    [InlineData(100, -1, 2)]
    [InlineData(101, 2, 2)]
    [InlineData(99, 2, 2)] // the group's sheet lacks the row: every player's row
    public void The_first_hundred_levels_read_the_sheet_of_the_players_group(int level, int group, int expectedStart)
    {
        using var run = new LevelGenRun(sheets: new[]
        {
            ("levelNew", Sheet(99, 100, 101)),
            ("level0711ABTest1", Header + Row(100, 8)),
            ("level0711ABTest2", Header + Row(100, 9)),
        });
        // A group of -1 joins none, and the shared sheet with its start of 2 is expected.
        if (group > 0) JoinGroup(group);
        run.Play(GameType.Normal, level);
        Assert.Equal(expectedStart, run.Gen.LevelNew!.StartNumberRow);
    }

    /// <summary>
    /// Puts the player in a group by saving the parameter under its platform-specific name in a
    /// memory store. The store must be filled and assigned before LoadABTests, which reads the
    /// groups from it.
    /// </summary>
    internal static void JoinGroup(int group)
    {
        var store = new MemoryABTestStore();
        store.Save(new[] { new ABTestParam(TemplateGenerator.LEVEL_ABTEST_0711 + ABTestManager.PLATFORM_SUFFIX, group) });
        ABTestManager.Instance.Store = store;
        ABTestManager.Instance.LoadABTests();
    }

    [Fact]
    public void A_kept_row_is_reused_until_the_mode_switch_forgets_it()
    {
        using var run = new LevelGenRun(sheets: new[] { ("levelNew", Header + Row(5, 2)) });
        run.Play(GameType.Normal, 5);
        var kept = run.Gen.LevelNew;
        // The table is replaced behind the generator's back with a start of 3. Getting the very
        // same row object afterwards proves that the kept row was used and the new table not
        // consulted.
        TableManager.Instance.InitTable(LevelGenRun.Table(("levelNew", Header + Row(5, 3))));
        run.Play(GameType.Normal, 5);
        Assert.Same(kept, run.Gen.LevelNew);
        run.Gen.ClearLoadedLevelNewData();
        run.Play(GameType.Normal, 5);
        Assert.Equal(3, run.Gen.LevelNew!.StartNumberRow);
    }

    [Fact]
    public void A_missing_row_is_logged_and_the_nearest_lower_row_plays()
    {
        using var run = new LevelGenRun(log: true, sheets: new[] { ("levelNew", Sheet(3, 5)) });
        run.Play(GameType.Normal, 9);
        // Rows 3 and 5 both lie below 9; the nearer one wins and is also what the user's mapped
        // level records.
        Assert.Equal(5, run.Gen.LevelNew!.Id);
        Assert.Equal(5, run.User.CurMappingLevel);
        Assert.Contains(run.Log, l => l.Contains("levelNew 9") && l.Contains("row 5"));
        Assert.True(run.Game.ExistNums() > 0);
    }

    [Fact]
    public void Block_rows_end_at_the_first_entry_below_one_and_targets_skip_unknown_kinds()
    {
        // Row counts 3|4|0|2 stop at the 0, leaving two blocks, so the last 2 is ignored. Targets
        // 1|1|0|2|30 drop 0 and 30, which leaves grass third. Its limits and edge flags are then
        // read from the third entry of each block's list, counted after the dropping: "4,6" and 1
        // for the first block, "4" and 0 for the second.
        const string row = "7\t2\t1|1|0|2|30\t3|4|0|2\t2|1|5\t0,0|0,0|4,6\t1|0|1\t0,0|0,0|4\t0|0|0\t100\t6000\t100\n";
        using var run = new LevelGenRun(log: true, sheets: new[] { ("levelNew", Header + row) });
        run.Play(GameType.Normal, 7);
        var gen = run.Gen;
        Assert.Equal(2, gen.GetLevelTemplateNumber());
        // Start rows 2, block 3, middle 2, block 4, middle 1: twelve rows, with the third middle
        // entry unused.
        Assert.Equal(2 + 3 + 2 + 4 + 1, gen.GetLevelRowCount());
        Assert.Equal(new[] { 2, 1 }, gen.GetMiddleRowCountList());
        Assert.Equal(new[] { TargetType.Number, TargetType.Number, TargetType.Grass }, gen.TargetTypeList);
        Assert.Equal((4, 6), gen.GetTargetMinMax(0, TargetType.Grass));
        Assert.True(gen.HasEdgeElement(0, TargetType.Grass));
        Assert.False(gen.HasEdgeElement(1, TargetType.Grass));
        Assert.True(gen.HasEdgeElement(1, TargetType.Ice)); // not a target: no rule
        Assert.Equal((4, 0), gen.GetTargetMinMax(1, TargetType.Grass)); // "4" alone: the missing maximum reads 0
        Assert.False(gen.HasTargetInTemplate(1, TargetType.Grass));
        Assert.Contains(run.Log, l => l.Contains("模板目标上下限配置有误"));
    }

    /// <summary>
    /// One entry per block, four here. Pattern 2 alternates 0 and 1, and an unknown pattern such as
    /// 7 gives an empty list instead of an error.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 2, 2, 2, 2 })]
    [InlineData(1, new[] { 1, 1, 1, 1 })]
    [InlineData(2, new[] { 0, 1, 0, 1 })]
    [InlineData(3, new[] { 0, 0, 0, 0 })]
    [InlineData(7, new int[0])]
    public void The_older_configuration_spaces_its_blocks_by_the_middle_row_pattern(int pattern, int[] middle)
    {
        using var run = new LevelGenRun(sheets: new[] { ("level", $"Id\tTemplateNumber\tRowCount\tStartNumberRow\tMiddleNumberRow\n40\t4\t20\t2\t{pattern}\n") });
        run.User.IsUsingLevelNew = false;
        run.Play(GameType.Normal, 40);
        Assert.Equal(middle, run.Gen.GetMiddleRowCountList());
    }
}
