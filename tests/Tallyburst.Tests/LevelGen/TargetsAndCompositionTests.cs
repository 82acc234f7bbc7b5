/*
 * Checks the level generator against small level tables written in the tests, so that one row
 * decides what a run can deal. Run puts the row under the header and hands the same text to the
 * normal and the hard table; Play then builds the level, and the tests read its targets, blocks,
 * taken cells or log. Some tests change a block after Play and call a single generator step again.
 * GameRandom is static state, so the loops over seeds reset it before the draws they check.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.LevelGen;

/// <summary>Targets derived from the blocks and the dealt board, taken cells, and the composition rules of blocks.</summary>
public class TargetsAndCompositionTests
{
    /// <summary>
    /// A row has to fill these 17 tab-separated columns in order. Cells for a second and third
    /// block stay empty when the row has one block, so their tabs must be kept or NumWeight and the
    /// averages shift to the left.
    /// </summary>
    private const string Header = "Id\tStartNumberRow\tStoneTCount\tStoneMouseTCount\tBubbleTarget\tLevelTarget\tRowCountList\tMiddleRowCountList\tTargetNumber1\tEdgeControl1\tTargetNumber2\tEdgeControl2\tTargetNumber3\tEdgeControl3\tNumWeight\tAvgPairs\tAvgPairsMulti\n";

    private static LevelGenRun Run(string rows, int seed = 7, bool log = false) =>
        new(seed, log, ("levelNew", Header + rows), ("hardlevelNew", Header + rows));

    [Fact]
    public void Normal_level_16_has_the_single_number_target_5_and_hard_16_draws_its_digits()
    {
        // The row asks for two number targets (1|1), yet normal level 16 must end up with one, the
        // digit 5. Hard 16 reads the same row and keeps both, which shows that the exception
        // belongs to the game type and not to the table.
        using var run = Run("16\t2\t0\t0\t0\t1|1\t3\t2\t0,0|0,0\t1|1\t\t\t\t\t100\t6000\t100\n");
        run.Play(GameType.Normal, 16);
        var t = Assert.Single(run.Game.Targets);
        Assert.Equal((TargetType.Number, 5), (t.type, t.extra));
        // The amount to clear is counted from the dealt board, so it has to equal the fives lying
        // there.
        Assert.Equal((uint)run.Game.GridMatrix.SelectMany(r => r).Count(c => c.Value == 5), t.targetNum);
        run.Play(GameType.Hard, 16);
        Assert.Equal(2, run.Game.Targets.Count);
        Assert.DoesNotContain(run.Game.Targets, x => x.extra == 5);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void Number_target_digits_never_pair_never_are_5_and_stop_at_four(int asked)
    {
        using var run = Run("20\t2\t0\t0\t0\t1\t3\t2\t0,0\t1\t\t\t\t\t100\t6000\t100\n", log: true);
        run.Play(GameType.Normal, 20);
        for (int seed = 0; seed < 40; seed++)
        {
            GameRandom.InitState(seed);
            var digits = run.Gen.NumberTargetDigits(asked);
            // Without 5 the digits form four pairs that add up to ten: 1 and 9, 2 and 8, 3 and 7,
            // 4 and 6. One digit from each pair gives at most four, so asking for 6 yields 4.
            Assert.Equal(Math.Min(asked, 4), digits.Count);
            Assert.DoesNotContain(5, digits);
            Assert.All(digits, d => Assert.DoesNotContain(10 - d, digits));
        }
        // The shortfall is logged only for the case that asks for 6; asking for exactly 4 is still
        // met in full.
        Assert.Equal(asked > 4, run.Log.Any(l => l.Contains("number targets")));
    }

    [Fact]
    public void Row_126_takes_only_the_cell_at_row_4_column_4()
    {
        using var run = Run("126\t2\t1\t0\t0\t2\t3|3\t2|2\t2,3\t1\t2,3\t1\t\t\t100\t6000\t100\n");
        run.Play(GameType.Normal, 126);
        Assert.Equal(new[] { (4, 4) }, run.Gen.TakenCells());
        // The board has nine columns, and the one taken cell gets no number, hence the minus one.
        Assert.Equal(run.Gen.GetLevelRowCount() * 9 - 1, run.Game.GridMatrix.SelectMany(r => r).Count(c => c.Value is >= 1 and <= 9));
    }

    [Fact]
    public void A_row_without_taken_cell_features_deals_every_cell_even_when_its_blocks_hold_ice()
    {
        using var run = Run("30\t2\t0\t0\t0\t2\t3\t2\t2,3\t1\t\t\t\t\t100\t6000\t100\n");
        run.Play(GameType.Normal, 30);
        // The ice is added after the deal and the numbers are dealt again. Because the row itself
        // names no feature that takes cells, the block's content must not leave a gap.
        run.Gen.Blocks[0].template.PlacementEntities.Add(new InitPlacementEntity(4, 0, TargetType.Ice, 1));
        run.Gen.GenerateNums(run.Game);
        Assert.Equal(run.Gen.GetLevelRowCount() * 9, run.Game.ExistNums());
    }

    [Fact]
    public void Green_cans_add_half_their_count_to_grass_and_more_than_three_targets_are_logged_and_trimmed()
    {
        using var run = Run("40\t2\t0\t0\t2\t1\t3\t2\t0,0\t1\t\t\t\t\t100\t6000\t100\n", log: true);
        run.Play(GameType.Normal, 40);
        var block = run.Gen.Blocks[0].template.PlacementEntities;
        block.Clear();
        block.Add(new InitPlacementEntity(1, 0, TargetType.GreenCan, 3));
        block.Add(new InitPlacementEntity(5, 0, TargetType.GreenCan, 4));
        // Four grass cells in row 1 (x 2, 3, 4 and 6) and one in row 2 make the 5 in the expected
        // grass total.
        for (int x = 2; x <= 6; x += 1) if (x != 5) block.Add(new InitPlacementEntity(x, 1, TargetType.Grass, 1));
        block.Add(new InitPlacementEntity(0, 2, TargetType.Grass, 1));
        block.Add(new InitPlacementEntity(8, 2, TargetType.Leaf, 1));
        var targets = run.Gen.GenerateTargets();
        Assert.Equal(new[] { TargetType.Grass, TargetType.Leaf, TargetType.Number, TargetType.GreenCan, TargetType.Bubble }, targets.Select(t => t.type));
        // The cans hold 3 and 4, and together they add 4 to the 5 grass cells, so an odd count is
        // rounded up and the target is 9.
        Assert.Equal(5u + 2 + 2, targets[0].targetNum);
        Assert.Contains(run.Log, l => l.Contains("当前关卡目标个数超过了3个"));
        // The generator's own list keeps all five targets; the cut to three shows in the game's
        // list.
        run.Game.GenerateTargets();
        Assert.Equal(3, run.Game.Targets.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Stones_go_to_later_blocks_unless_every_block_has_them(int stoneBlocks)
    {
        using var run = Run($"300\t2\t{stoneBlocks}\t0\t0\t2\t3|3|3\t2|2|2\t1,4\t1\t1,4\t1\t1,4\t1\t100\t6000\t100\n");
        for (int seed = 0; seed < 12; seed++)
        {
            GameRandom.InitState(seed);
            run.Play(GameType.Normal, 300);
            var with = run.Gen.LevelTemplateList.Select(b => b.template.PlacementEntities.Any(p => p.type == TargetType.Stone)).ToArray();
            // The row has three blocks. One stone block must avoid the first block, three fill
            // them all, and four is more than there are, which gives no stones at all.
            int expected = stoneBlocks <= 3 ? stoneBlocks : 0;
            Assert.Equal(expected, with.Count(w => w));
            if (stoneBlocks < 3) Assert.False(with[0]);
        }
    }

    [Fact]
    public void A_block_chosen_for_stones_and_stone_mice_gets_stone_mice_only()
    {
        using var run = Run("400\t2\t1\t1\t0\t2\t3\t2\t1,4\t1\t\t\t\t\t100\t6000\t100\n");
        run.Play(GameType.Normal, 400);
        var kinds = run.Gen.LevelTemplateList[0].template.PlacementEntities.Select(p => p.type).ToList();
        Assert.Contains(TargetType.StoneMouse, kinds);
        Assert.DoesNotContain(TargetType.Stone, kinds);
    }

    [Theory]
    [InlineData("7|12", "2,3|1,1", 3, 4, 1)]
    [InlineData("7|8|12", "1,2|1,1|1,1", 3, 4, 0)]
    public void Cans_of_several_colours_come_from_one_yellow_template(string kinds, string ranges, int min, int max, int blue)
    {
        using var run = Run($"500\t2\t0\t0\t0\t{kinds}\t3\t2\t{ranges}\t1|1|1\t\t\t\t\t100\t6000\t100\n");
        for (int seed = 0; seed < 10; seed++)
        {
            GameRandom.InitState(seed);
            run.Play(GameType.Normal, 500);
            var cans = run.Gen.LevelTemplateList[0].template.PlacementEntities.Where(p => p.type is TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan).ToList();
            // The bounds are the sums of the ranges: 2+1 to 3+1 in the first case, 1+1+1 to 2+1+1
            // in the second.
            Assert.InRange(cans.Count, min, max);
            Assert.Equal(blue, cans.Count(c => c.type == TargetType.BlueCan));
            Assert.DoesNotContain(cans, c => c.type == TargetType.GreenCan);
            Assert.Equal(cans.Count, run.Gen.TakenCells().Count);
        }
    }

    [Theory]
    [InlineData(150, 4, 1)]
    [InlineData(151, 4, 2)]
    [InlineData(151, 3, 1)]
    [InlineData(900, 5, 4)]
    public void The_stone_maximum_grows_with_the_mapping_level(int mapping, int rows, int most)
    {
        using var run = Run("1\t2\t0\t0\t0\t2\t3\t2\t1,2\t1\t\t\t\t\t100\t6000\t100\n");
        run.User.CurMappingLevel = mapping;
        // The result is drawn at random between 1 and the maximum, so 200 draws are taken to see
        // both ends. Levels 150 and 151 lie on either side of a step that four rows feel and three
        // rows do not.
        var seen = Enumerable.Range(0, 200).Select(_ => run.Gen.GetStoneAndStoneMouseMax(rows)).ToList();
        Assert.Equal(most, seen.Max());
        Assert.Equal(1, seen.Min());
    }

    [Fact]
    public void Distinct_draws_stop_at_what_the_range_holds()
    {
        using var run = Run("1\t2\t0\t0\t0\t2\t3\t2\t1,2\t1\t\t\t\t\t100\t6000\t100\n", log: true);
        // Five distinct numbers are asked for, but the upper bound 4 is exclusive, so only 1, 2
        // and 3 exist and the draw has to stop there.
        var list = run.Gen.GetRandomPlacementList(5, 1, 4);
        Assert.Equal(new[] { 1, 2, 3 }, list.OrderBy(i => i));
        Assert.Contains(run.Log, l => l.Contains("Distinct draw short"));
    }

    [Theory]
    [InlineData("2,3", false)]
    [InlineData("90,99", true)]
    public void A_block_whose_base_picks_all_come_back_empty_warns_that_no_template_was_drawn(string grassRange, bool warned)
    {
        using var run = Run($"40\t2\t0\t0\t0\t2\t3\t2\t{grassRange}\t1\t\t\t\t\t100\t6000\t100\n", log: true);
        run.Play(GameType.Normal, 40);
        // A grass range of 90 to 99 matches no template, so the base pick stays empty. The warning
        // is compared as a whole, so changing its wording breaks this check.
        Assert.Equal(warned, run.Lines.Any(l => l.level == LogLevel.Warning && l.text == "打底模板随机有bug，没有随机任何模板，需要检查原因！！！"));
    }
}
