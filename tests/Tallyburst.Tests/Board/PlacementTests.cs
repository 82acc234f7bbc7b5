/*
 * Checks what a level start puts on the board besides the numbers: targets, template elements,
 * cloud groups, extra calendars and shells. A test fills a scripted builder, then starts the game,
 * which reads rows, blocks and limits from that builder; settings made after the start come too
 * late. Blocks are stacked below the start rows, each followed by its gap rows, so a template row
 * y lands at the block's first row plus y. The run's seed governs the random choices. The final
 * test looks at where the pass star may land.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Board;

public class PlacementTests
{
    /// <summary>A level of blocks over a dealt board of plain numbers.</summary>
    /// <summary>One block: rows, gap rows after it, its template's placements (none: missing), fewest calendars.</summary>
    private sealed record LevelBlock(int RowCount, int GapRows, IReadOnlyList<InitPlacementEntity>? Placements, int MinCalendars = 0);

    /// <summary>
    /// Hands the game a level made from plain fields, in place of configuration tables. The
    /// defaults give 16 rows, the new configuration and no shells.
    /// </summary>
    private sealed class BlockBuilder : ILevelBuilder
    {
        public List<LevelBlock> Blocks = new();
        public List<TargetEntity> LevelTargets = new();
        public int Start;
        public bool NewConfig = true;
        public int Shells;
        public int Rows = 16;

        public void GenRandomLevelTemplateList() { }
        public int GetLevelRowCount() => Rows;
        /// <summary>
        /// Gives Rows * 9 numbers counting 1 to 9 over and over, so each row reads 123456789 and no
        /// cell is empty before elements are placed.
        /// </summary>
        public void GenerateNums(GameManager game) =>
            game.FillNumToMatrixFromTop(Enumerable.Range(0, Rows * 9).Select(i => i % 9 + 1).ToArray(), 0, 0);
        /// <summary>
        /// The targets are cloned because the game may raise their amounts during the start, which
        /// must not alter the test's own list.
        /// </summary>
        public List<TargetEntity> GenerateTargets() => LevelTargets.Select(t => t.Clone()).ToList();
        public IReadOnlyList<InitPlacementEntity> GetPlacements() => Array.Empty<InitPlacementEntity>();
        /// <summary>
        /// A block without placements yields a null template but keeps its row count, so the blocks
        /// after it still land in the right rows.
        /// </summary>
        public IReadOnlyList<(int rowCount, LevelTemplate template)> LevelTemplateList =>
            Blocks.Select(b => (b.RowCount, b.Placements == null ? null! : new LevelTemplate(b.Placements.ToList()))).ToList();
        public Tab_LevelNew? LevelNew => new() { Id = 30, StartNumberRow = Start, ShellTCount = Shells };
        public Tab_Level? Level => new() { Id = 30, StartNumberRow = Start };
        public bool IsUsingLevelNew => NewConfig;
        public int GetLevelTemplateNumber() => Blocks.Count;
        public List<int> GetMiddleRowCountList() => Blocks.Select(b => b.GapRows).ToList();
        /// <summary>
        /// Only calendars get a minimum, taken from the block; for other types both limits are 0.
        /// </summary>
        public (int min, int max) GetTargetMinMax(int blockIndex, TargetType type) =>
            type == TargetType.Calendar ? (Blocks[blockIndex].MinCalendars, 9) : (0, 0);
        public bool HasTarget(TargetType type) => LevelTargets.Any(t => t.type == type);
    }

    /// <summary>
    /// The caller owns the returned run and must dispose it, which is why the tests bind it with a
    /// using declaration.
    /// </summary>
    private static (BoardRun run, BlockBuilder builder) Level(int seed = 7)
    {
        var run = new BoardRun(seed);
        ElementBoard.Equip(run);
        var builder = new BlockBuilder();
        run.Game.LevelBuilder = builder;
        return (run, builder);
    }

    private static void Start(BoardRun run) => run.Game.GameAgain(GameType.Normal);

    private static InitPlacementEntity P(int x, int y, TargetType t, int extra) => new(x, y, t, extra);

    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    public void The_level_keeps_its_first_three_targets(int given, int kept)
    {
        var (run, builder) = Level();
        using var _ = run;
        // The extra numbers 1, 2, 3 and so on serve as labels, so the check sees which targets
        // were kept and in what order.
        builder.LevelTargets = Enumerable.Range(1, given).Select(i => new TargetEntity(TargetType.Number, 5, i)).ToList();
        Start(run);
        Assert.Equal(Enumerable.Range(1, kept), run.Game.Targets.Select(t => t.extra));
    }

    [Fact]
    public void Block_placements_land_below_the_start_rows_and_each_keys_clouds_join_only_its_own_block()
    {
        var (run, builder) = Level();
        using var _ = run;
        // With two start rows the blocks begin at rows 2, 6 and 9: the first takes 3 rows and a
        // gap, the second 2 rows and a gap. The ice at (6, 1) of the third block therefore ends up
        // at (6, 10).
        builder.Start = 2;
        builder.LevelTargets = new() { new(TargetType.CloudKey, 2, 0) };
        builder.Blocks = new()
        {
            new(3, 1, new[]
            {
                P(0, 0, TargetType.CloudKey, 2), P(3, 1, TargetType.Cloud, 213), P(4, 1, TargetType.Cloud, 0),
                P(5, 1, TargetType.Cloud, 0), P(8, 2, TargetType.Cloud, 9), P(1, 2, TargetType.Cloud, 111),
            }),
            // a missing template places nothing, its rows still count
            new(2, 1, null),
            new(2, 0, new[] { P(4, 0, TargetType.CloudKey, 1), P(0, 1, TargetType.Cloud, 211), P(6, 1, TargetType.Ice, 2) }),
        };
        Start(run);

        var key = run.Cell(0, 2);
        // The placed key keeps its template position (0, 0) although it stands at (0, 2), while
        // its extra number is 3 rather than the template's 2.
        Assert.Equal((TargetType.CloudKey, 3, 0, 0), (key.MainType, key.Placement.extra, key.Placement.x, key.Placement.y));
        Assert.Equal(TargetType.Cloud, run.Cell(3, 3).CoverPlacement.type);
        Assert.Equal((TargetType.Ice, 2), (run.Cell(6, 10).MainType, run.Cell(6, 10).Placement.extra));
        var groups = run.Game.CloudCoordinateList;
        Assert.Equal(2, groups.Count);
        // 213: group 2, one row, three columns; 111 and 9 join no key of this block
        Assert.Equal(new Vector2Int(0, 2), groups[0].cloudKeyPos);
        Assert.Equal(new[] { new Vector2Int(3, 3) }, groups[0].leftTopCloudPosList);
        Assert.Equal(new[] { 1 }, groups[0].cloudRows);
        Assert.Equal(new[] { 3 }, groups[0].cloudColumns);
        // a cloud of group 2 in the third block does not join the first block's key
        Assert.Equal(new Vector2Int(4, 9), groups[1].cloudKeyPos);
        Assert.Empty(groups[1].leftTopCloudPosList);
        var bases = run.Reactions().CloudKeyCloudBaseAdp[key];
        // The group of one row and three columns starts at column 3 and has a single base, on its
        // last column: 3 + 3 - 1 = 5.
        Assert.Equal(run.Cell(5, 3), Assert.Single(bases).Cell);
    }

    [Fact]
    public void Too_few_calendars_in_the_blocks_put_pairs_in_gap_rows_and_raise_the_target_by_those_placed()
    {
        var (run, builder) = Level();
        using var _ = run;
        builder.Start = 1;
        builder.LevelTargets = new() { new(TargetType.Calendar, 2, 0) };
        // four blocks whose templates ask for 7 calendars at least: min(ceil(5 / 2), 3) = 3 gap rows
        builder.Blocks = new() { new(2, 1, null, 2), new(2, 1, null, 2), new(2, 1, null, 2), new(2, 1, null, 1) };
        Start(run);

        var calendars = run.Game.GridMatrix.SelectMany(r => r).Where(c => c.MainType == TargetType.Calendar).ToList();
        // Three gap rows with a pair in each give 6 calendars, one more than the 5 that were
        // lacking. All 6 are added to the target, so 2 becomes 8.
        Assert.Equal(6, calendars.Count);
        Assert.Equal(8u, run.Left(TargetType.Calendar));
        // the row before blocks 1, 2 and 3; mirrored columns 0-3 and 8-0
        Assert.Equal(new[] { 3, 6, 9 }, calendars.Select(c => c.Y).Distinct().Order());
        Assert.All(calendars, c => Assert.Equal((3, true), (c.Placement.extra, c.X is >= 0 and <= 3 or >= 5)));
        // Mirrored columns x and 8 - x add up to 8, which also rules out column 4, since it would
        // be its own mirror.
        Assert.All(calendars.GroupBy(c => c.Y), g => Assert.Equal(8, g.Sum(c => c.X)));
    }

    [Fact]
    public void A_gap_row_calendar_skips_a_cell_that_holds_an_element_and_counts_only_what_it_placed()
    {
        var (run, builder) = Level(seed: 3);
        using var _ = run;
        builder.LevelTargets = new() { new(TargetType.Calendar, 0, 0) };
        // the gap row before block 1 is row 2: every cell there holds a can already
        builder.Blocks = new()
        {
            new(2, 1, Enumerable.Range(0, 9).Select(x => P(x, 2, TargetType.YellowCan, 2)).ToArray(), 1),
            new(2, 1, null, 1),
        };
        Start(run);
        Assert.All(run.Game.GridMatrix[2], c => Assert.Equal(TargetType.YellowCan, c.MainType));
        // The minimums ask for two calendars, but none finds a free cell, so the target must stay
        // at 0.
        Assert.Equal(0u, run.Left(TargetType.Calendar));
    }

    [Fact]
    public void Shell_pairs_take_a_free_column_and_a_row_with_none_free_gets_none()
    {
        // Columns are drawn at random, so one seed could pass by luck; forty seeds cover many
        // different draws.
        for (int seed = 0; seed < 40; seed++)
        {
            var (run, builder) = Level(seed);
            using var _ = run;
            builder.Shells = 1;
            // blocks of 3 rows: the shell rows are 2, 6, 10 (start - 1 + rows + 1 per block); row 6 is full of stones
            builder.Start = 3;
            var stones = Enumerable.Range(0, 4).Select(x => P(x, 3, TargetType.Stone, 0)).ToArray();
            builder.Blocks = new() { new(3, 1, null), new(3, 1, stones), new(3, 1, null), new(3, 1, null), new(3, 1, null), new(3, 1, null) };
            Start(run);
            var shells = run.Game.GridMatrix.SelectMany(r => r).Where(c => c.MainType == TargetType.Shell).ToList();
            Assert.DoesNotContain(shells, c => c.Y == 9);
            // As with calendars, the two shells of a row mirror each other around column 4, so
            // their columns add up to 8.
            Assert.All(shells.GroupBy(c => c.Y), g => Assert.Equal(8, g.Sum(c => c.X)));
            Assert.All(shells, c => Assert.Equal(0, c.ShellClearCount));
        }
    }

    [Fact]
    public void The_old_configuration_adds_neither_calendars_nor_shells()
    {
        var (run, builder) = Level();
        using var _ = run;
        // The shell count and the calendar minimums are still filled in below, so this switch
        // alone must keep both off the board.
        builder.NewConfig = false;
        builder.Shells = 3;
        builder.LevelTargets = new() { new(TargetType.Calendar, 0, 0) };
        builder.Blocks = new() { new(2, 1, null, 3), new(2, 1, null, 3), new(2, 1, null, 3) };
        Start(run);
        Assert.DoesNotContain(run.Game.GridMatrix.SelectMany(r => r), c => c.MainType is TargetType.Calendar or TargetType.Shell);
    }

    [Fact]
    public void A_seeded_level_start_places_the_same_elements_again()
    {
        // Builds and disposes a whole run for a seed and returns the element positions as text, so
        // that no state passes from one layout to the next.
        string Layout(int seed)
        {
            var (run, builder) = Level(seed);
            using var _ = run;
            builder.Shells = 1;
            builder.LevelTargets = new() { new(TargetType.Calendar, 1, 0) };
            builder.Blocks = new() { new(2, 1, null, 3), new(2, 1, null, 3), new(2, 1, null, 3), new(2, 1, null, 3), new(2, 1, null, 3) };
            Start(run);
            return string.Join(";", run.Game.GridMatrix.SelectMany(r => r).Where(c => c.MainType != TargetType.None).Select(c => $"{c.X},{c.Y}"));
        }
        Assert.Equal(Layout(21), Layout(21));
        // Without this check, a start that ignored the seed and placed the same elements each time
        // would pass as well.
        Assert.NotEqual(Layout(21), Layout(22));
    }

    [Fact]
    public void The_pass_star_lands_on_a_cleared_visible_cell_that_still_shows_its_number()
    {
        using var run = new BoardRun();
        ElementBoard.Equip(run);
        run.Draw("x........", "5........", "123456789");
        Assert.Same(run.Cell(0, 0), run.Game.FindBlankGrid());
        // Cleared but without a number, the cell no longer qualifies. The other cells in its row
        // are empty and were never candidates, so nothing is left.
        run.Cell(0, 0).Value = -1;
        Assert.Null(run.Game.FindBlankGrid());
    }
}
