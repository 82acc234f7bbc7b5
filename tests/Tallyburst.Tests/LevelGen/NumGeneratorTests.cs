/*
 * Checks the number generator apart from any level: its static formulas for pair bands and
 * neighbour weights, the lists it draws, and its pair counters. Lists are flat, nine numbers to a
 * row, so index 12 is column 3 of row 1. Two numbers pair when they are equal or add up to ten.
 * Tests that draw lists open a HeadlessHost first and look at totals and ranges, not at one exact
 * sequence.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.LevelGen;

/// <summary>The number generator's bands, weights, quota and pair counts.</summary>
public class NumGeneratorTests
{
    /// <summary>
    /// The first case: 7000 / 100 gives 70 pairs, the multiplier of 100 percent leaves it at 70,
    /// and 66.5 and 73.5 are cut down to 66 and 73.
    /// </summary>
    [Theory]
    [InlineData(7000, 100, 66, 73)]
    [InlineData(5000, 120, 56, 62)] // the product is just under 60 in single precision
    [InlineData(10000, 100, 95, 104)] // 100 × 1.05 lands just under 105
    public void The_new_band_is_the_pair_average_give_or_take_five_percent(int avgPairs, int multi, int min, int max) =>
        Assert.Equal((min, max), NumGenerator.NewBand(avgPairs, multi));

    /// <summary>
    /// Difficulties 0 and 11 give the same band as 4, so values outside the known range fall back
    /// instead of failing. Four taken cells lower the band, from 61-83 to 59-80 at number level 3.
    /// </summary>
    [Theory]
    [InlineData(12, 1, 4, 0, 94, 108, 130)]
    [InlineData(12, 2, 4, 0, 86, 94, 130)]
    [InlineData(12, 3, 4, 0, 61, 83, 130)]
    [InlineData(12, 3, 10, 0, 49, 66, 70)]
    [InlineData(12, 3, 0, 0, 61, 83, 130)]
    [InlineData(12, 3, 11, 0, 61, 83, 130)]
    [InlineData(12, 3, 4, 4, 59, 80, 130)]
    [InlineData(12, 1, 4, 4, 88, 101, 130)]
    public void The_old_band_follows_rows_number_level_difficulty_and_taken_cells(int rows, int numLevel, int diff, int stones, int min, int max, int weight) =>
        Assert.Equal((min, max, weight), NumGenerator.OldBand(rows, numLevel, diff, stones));

    /// <summary>
    /// The weights are 110, 90, 90 and 70 percent of the light weight, with the first three capped
    /// at 100: 130 gives 143, 117 and 117, all cut to 100, and 91.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 90, 90, 70)]
    [InlineData(130, 100, 100, 100, 91)]
    [InlineData(70, 77, 63, 63, 49)]
    public void Neighbour_weights_derive_from_the_light_weight(int light, int diagPartner, int diagTwin, int partner, int twin) =>
        Assert.Equal((diagPartner, diagTwin, partner, twin), NumGenerator.NeighbourWeights(light));

    /// <summary>
    /// 12 rows make an even 108 cells, while 11 rows and 1 row make an odd 99 and 9, which the
    /// quota must also fill.
    /// </summary>
    public static IEnumerable<object[]> Sizes() => new[] { new object[] { 12 }, new object[] { 11 }, new object[] { 1 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_list_is_a_permutation_of_the_pair_quota(int rows)
    {
        using var host = new HeadlessHost();
        GameRandom.InitState(3);
        var gen = new NumGenerator();
        for (int n = 0; n < 20; n++)
        {
            var list = gen.GenLevelNumListNew(rows, 100, 7000, 100);
            Assert.Equal(rows * 9, list.Count);
            Assert.All(list, d => Assert.InRange(d, 1, 9));
            // Each digit needs as many partners as it has copies: ones match nines, twos match
            // eights. Five partners itself, so it alone absorbs the odd cell, and 99 cells hold an
            // odd count of fives.
            for (int d = 1; d <= 4; d++) Assert.Equal(list.Count(v => v == d), list.Count(v => v == 10 - d));
            Assert.Equal(rows * 9 % 2, list.Count(v => v == 5) % 2);
        }
    }

    [Fact]
    public void An_unreachable_band_spends_exactly_the_thousand_tries_and_still_returns_a_full_list()
    {
        using var host = new HeadlessHost();
        var gen = new NumGenerator();
        // The upper bound comes before the lower one. On 108 cells the three counters see at most
        // 107 + 99 + 176 = 382 neighbours, so 400 is out of reach; the later call with 1000 and 0
        // accepts its first draw.
        var list = gen.GenPairedNumListWithLightWeight(12, 500, 400, 100);
        Assert.Equal(108, list.Count);
        Assert.Equal(1000, gen.LastTries);
        Assert.False(gen.LastInBand);
        gen.GenPairedNumListWithLightWeight(12, 1000, 0, 100);
        Assert.Equal(1, gen.LastTries);
    }

    [Theory]
    [InlineData("1", 0, 0, 0)]
    [InlineData("123456789", 0, 0, 0)]
    [InlineData("112345678", 1, 0, 0)]
    [InlineData("199999999" + "911111111", 17, 9, 16)]
    public void Pair_counts_follow_the_reading_order_and_the_three_directions(string digits, int h, int v, int d)
    {
        // In the 18-digit case the horizontal count is 17, not 16, because the last 9 of the first
        // row also pairs with the 9 that opens the second.
        var list = digits.Select(c => c - '0').ToList();
        Assert.Equal(h, NumGenerator.GetHorizontalCoupleCount(list));
        Assert.Equal(v, NumGenerator.GetVerticalCoupleCount(list));
        Assert.Equal(d, NumGenerator.GetDiagonalCoupleCount(list));
    }

    [Fact]
    public void A_two_by_two_block_of_taken_cells_pairs_with_itself_in_every_direction()
    {
        // Values that pair with nothing, then a 2 × 2 block of taken cells at columns 3-4 of both rows.
        var list = Enumerable.Range(0, 18).Select(i => 100 + i).ToList();
        // Indices 3 and 4 lie in the first row, 12 and 13 right below them. Equal -1 values count
        // as pairs, two in each direction.
        foreach (int i in new[] { 3, 4, 12, 13 }) list[i] = -1;
        Assert.Equal(2, NumGenerator.GetHorizontalCoupleCount(list));
        Assert.Equal(2, NumGenerator.GetVerticalCoupleCount(list));
        Assert.Equal(2, NumGenerator.GetDiagonalCoupleCount(list));
    }

    [Fact]
    public void Taken_cells_get_no_number_and_the_list_fills_exactly_the_free_cells()
    {
        using var host = new HeadlessHost();
        GameRandom.InitState(5);
        var gen = new NumGenerator();
        var taken = new List<(int x, int y)> { (4, 4), (0, 0), (4, 4), (8, 11) };
        // (4, 4) twice counts once; (8, 11) lies beyond the 12 rows the caller lays out once duplicates are gone.
        var list = gen.GenLevelNumListWithStoneNew(108 - 3, taken, 100, 6000, 100);
        Assert.Equal(105, list.Count);
        Assert.All(list, d => Assert.InRange(d, 1, 9));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_light_weight_below_two_draws_from_the_quota_alone_instead_of_failing(int light)
    {
        using var host = new HeadlessHost();
        var gen = new NumGenerator();
        // The band of 0 to 1000 accepts any draw, so only the weights are under test; 70 percent
        // of 1 is already less than one.
        var list = gen.GenPairedNumListWithLightWeight(11, 1000, 0, light);
        Assert.Equal(99, list.Count);
        Assert.All(list, d => Assert.InRange(d, 1, 9));
    }
}
