/*
 * Plays hand-made and introduction levels through a LevelGenRun and checks what its generator and
 * board then hold: numbers, taken cells and placements. Each of those tests opens its own run and
 * plays the level before reading the generator. The last test plays nothing and compares table
 * rows of hard and normal levels instead.
 */
using Tallyburst.Tests.LevelGen;
using Xunit;

namespace Tallyburst.Tests.Content;

/// <summary>The hand-made levels as shipped: layouts that fill their free cells and can be cleared, introductions in place.</summary>
public class FixedLevelTests
{
    public static IEnumerable<object[]> FixedNumberLevels() =>
        ConstDefine.FIX_NUMBER_LEVLE_ID.Select(l => new object[] { GameType.Normal, l })
            .Concat(ConstDefine.FIX_NUMBER_LEVLE_ID_HARD.Select(l => new object[] { GameType.Hard, l }));

    [Theory]
    [MemberData(nameof(FixedNumberLevels))]
    public void A_fixed_layout_fills_exactly_the_free_cells_of_its_level_and_can_be_cleared(GameType type, int level)
    {
        using var run = new LevelGenRun();
        run.Play(type, level);
        var layout = run.Gen.GetFixedNumber(level);
        Assert.NotEmpty(layout);
        // Rows are nine cells wide, so five rows with one taken cell need 44 numbers.
        int free = run.Gen.GetLevelRowCount() * 9 - run.Gen.TakenCells().Count;
        Assert.Equal(free, layout.Count);
        // The board is read row by row and values outside 1 to 9 are dropped, so the layout must
        // match the free cells in order as well as in number.
        Assert.Equal(layout, run.Game.GridMatrix.SelectMany(r => r).Where(c => c.Value is >= 1 and <= 9).Select(c => c.Value));
        // A digit pairs with its equal or with its complement to ten, so 2s and 8s are counted
        // together: three 2s and five 8s pair off, but three 2s and four 8s leave one over.
        for (int d = 1; d <= 4; d++) Assert.True((layout.Count(v => v == d) + layout.Count(v => v == 10 - d)) % 2 == 0, $"digits {d} and {10 - d}");
        // A 5 pairs only with another 5. With the four groups above even, the odd number of an odd
        // layout must be a 5: 45 cells may hold seven 5s, 44 cells six.
        Assert.Equal(layout.Count % 2, layout.Count(v => v == 5) % 2);
    }

    /// <summary>Introduction id, its element, and the board cells its highlight lifts (row, column).</summary>
    public static IEnumerable<object[]> Introductions()
    {
        (int r0, int r1, int c0, int c1) Area(int n) => n switch
        {
            1 or 21 => (2, 4, 3, 5),
            36 => (4, 4, 2, 6),
            126 => (4, 4, 4, 4),
            201 => (3, 5, 2, 6),
            801 => (3, 4, 3, 5),
            _ => (3, 5, 3, 5),
        };
        var normal = new (int n, TargetType kind)[]
        {
            (1, TargetType.Grass), (11, TargetType.Ice), (21, TargetType.Dandelion), (36, TargetType.Shell), (51, TargetType.Leaf),
            (76, TargetType.Calendar), (126, TargetType.Stone), (151, TargetType.FlowerSeed), (201, TargetType.Sunflower),
            (251, TargetType.StoneMouse), (301, TargetType.YellowCan), (501, TargetType.GrassCurtain), (601, TargetType.GreenCan),
            (801, TargetType.CloudKey), (1001, TargetType.Lotus),
        };
        // Normal introduction level to the hard level that introduces the same element. Levels 1,
        // 11 and 21 have no entry and yield only a normal case. The highlight is looked up by the
        // normal number, so hard 101 uses the area of normal 201.
        var hard = new Dictionary<int, int> { [51] = 11, [76] = 21, [36] = 36, [126] = 126, [151] = 76, [201] = 101, [251] = 176, [301] = 151, [501] = 251, [601] = 301, [801] = 501, [1001] = 351 };
        foreach (var (n, kind) in normal)
        {
            var a = Area(n);
            yield return new object[] { GameType.Normal, n, kind, a.r0, a.r1, a.c0, a.c1 };
            if (hard.TryGetValue(n, out int h)) yield return new object[] { GameType.Hard, h, kind, a.r0, a.r1, a.c0, a.c1 };
        }
    }

    [Theory]
    [MemberData(nameof(Introductions))]
    public void An_introduced_element_lies_inside_the_cells_its_introduction_lifts(GameType type, int level, TargetType kind, int r0, int r1, int c0, int c1)
    {
        using var run = new LevelGenRun();
        run.Play(type, level);
        var placed = run.Gen.GetPlacements().Where(p => p.type == kind).ToList();
        // y is the row and x the column, with both ends of each range included. One placement
        // inside is enough; others of the kind may lie elsewhere.
        Assert.Contains(placed, p => p.y >= r0 && p.y <= r1 && p.x >= c0 && p.x <= c1);
    }

    [Theory]
    [InlineData(GameType.Normal)]
    [InlineData(GameType.Hard)]
    public void Level_126_has_its_one_taken_cell_at_row_4_column_4_under_its_stone(GameType type)
    {
        using var run = new LevelGenRun();
        run.Play(type, 126);
        Assert.Equal(new[] { (4, 4) }, run.Gen.TakenCells());
        // Exactly one placement of these kinds may exist on the whole board; kinds not listed are
        // ignored.
        var stone = Assert.Single(run.Gen.GetPlacements(), p => p.type is TargetType.Stone or TargetType.StoneMouse or TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan or TargetType.Dandelion or TargetType.FlowerSeed);
        Assert.Equal((4, 4, TargetType.Stone), (stone.x, stone.y, stone.type));
    }

    [Fact]
    public void Hard_fixed_levels_have_the_blocks_of_the_normal_level_whose_material_they_use()
    {
        using var run = new LevelGenRun();
        foreach (int hard in ConstDefine.FIX_LEVEL_ID_HARD)
        {
            var h = TableManager.Instance.GetHardlevelNewByID(hard)!;
            var n = TableManager.Instance.GetLevelNewByID(TemplateGenerator.FixHardLevelIDtoNormalLevelID(hard))!;
            // Only the block columns are compared, so a hard row may differ from its normal row in
            // its other fields.
            static string Blocks(Tab_LevelNew r) => $"{r.StartNumberRow} {string.Join(",", r.RowCountList)} {string.Join(",", r.MiddleRowCountList)} {string.Join(",", r.LevelTarget)}";
            Assert.Equal(Blocks(n), Blocks(h));
        }
    }
}
