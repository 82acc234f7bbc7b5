/*
 * Checks the constants in ConstDefine, some on their own and some against the shipped table, along
 * with the screen values that CustomParam measures. Fixed board layouts are found by name through
 * reflection, then tested for length, for digits that pair up and for a play that clears them.
 * Other tests cover stage ranges, store prices and adventure marks, where a wrong entry would
 * still compile. The test that loads the table resets the shared TableManager before and after
 * itself.
 */
using System.Reflection;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Data;

public class TableConstantsTests
{
    /// <summary>
    /// Two digits match when they are equal or add up to 10, so 3 goes with 3 or 7, while 5 goes
    /// only with another 5.
    /// </summary>
    private static bool Pairs(int a, int b) => a == b || a + b == 10;

    public static TheoryData<string, int> Layouts() => new()
    {
        { "LEVEL1_LAYOUT", 72 }, { "LEVEL6_LAYOUT", 99 }, { "LEVEL8_LAYOUT", 99 }, { "LEVEL10_LAYOUT", 108 }, { "LEVEL21_LAYOUT", 95 },
        { "LEVEL51_LAYOUT", 126 }, { "LEVEL76_LAYOUT", 126 }, { "LEVEL101_LAYOUT", 135 }, { "LEVEL151_LAYOUT", 126 },
        { "LEVEL201_LAYOUT", 135 }, { "LEVEL251_LAYOUT", 113 }, { "LEVEL301_LAYOUT", 80 }, { "LEVEL401_LAYOUT", 144 },
        { "LEVEL501_LAYOUT", 144 }, { "LEVEL601_LAYOUT", 141 }, { "LEVEL801_LAYOUT", 141 }, { "LEVEL1001_LAYOUT", 140 },
        { "LEVEL1201_LAYOUT", 142 },
    };

    /// <summary>
    /// A misspelt or non-public name makes GetField return null, and the call then throws. The
    /// result is the game's own array and not a copy, so tests must only read it.
    /// </summary>
    private static int[] Layout(string name) => (int[])typeof(ConstDefine).GetField(name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Fixed_layout_has_its_length_and_can_be_cleared(string name, int length)
    {
        var digits = Layout(name);
        Assert.Equal(length, digits.Length);
        Assert.All(digits, d => Assert.InRange(d, 1, 9));
        // Every digit has a partner and fives come in pairs (an odd count leaves one lone 5).
        for (int d = 1; d <= 4; d++) Assert.Equal(0, (digits.Count(x => x == d) + digits.Count(x => x == 10 - d)) % 2);
        // The other digits are even in number by the check above, so an odd length such as 95 must
        // come from an odd count of fives.
        Assert.Equal(length % 2, digits.Count(x => x == 5) % 2);
        // A play that only ever clears neighbours along the reading order empties the board.
        var left = new Stack<int>();
        // The stack holds the digits still on the board, and its top is the neighbour of the next
        // one read. In 3 3 6 1 the second 3 removes the first, then 6 and 1 pile up. Removing a
        // digit exposes the one before it, which may then match what follows.
        foreach (int d in digits)
        {
            if (left.Count > 0 && Pairs(left.Peek(), d)) left.Pop();
            else left.Push(d);
        }
        // An odd length must end with exactly one 5, the digit that has no partner left.
        Assert.Equal(length % 2 == 0 ? Array.Empty<int>() : [5], left.ToArray());
    }

    [Fact]
    public void Layouts_open_with_their_given_first_rows()
    {
        Assert.Equal([3, 3, 6, 1, 5, 4, 9, 5, 8], ConstDefine.LEVEL1_LAYOUT[..9]);
        Assert.Equal([6, 5, 5, 8, 2, 5, 2, 5, 8], ConstDefine.LEVEL6_LAYOUT[..9]);
    }

    [Fact]
    public void Opening_fixed_number_levels_have_rows_whose_free_cells_the_layout_fills()
    {
        // The manager is shared by the whole process, so a table left by another test is dropped
        // first, and the finally block drops this one even when an assertion fails.
        TableManager.ResetForTests();
        try
        {
            TableManager.Instance.LoadTableInEditor(TableTestKit.ShippedFile);
            // The opening run; every fixed-layout level is built and counted by Content/FixedLevelTests.
            foreach (int id in ConstDefine.FIX_NUMBER_LEVLE_ID.Where(id => id <= 21))
            {
                var row = TableManager.Instance.GetLevelNewByID(id);
                if (row == null) continue;
                // The first entry below 1 ends the list of blocks, and the sums below ignore what
                // comes after it.
                int blocks = row.RowCountList.TakeWhile(n => n >= 1).Count();
                // With RowCountList 3|2, MiddleRowCountList 2|1 and StartNumberRow 2 there are two
                // blocks and 2 + 5 + 3 = 10 rows.
                int rows = row.StartNumberRow + row.RowCountList.Take(blocks).Sum() + row.MiddleRowCountList.Take(blocks).Sum();
                // Cells taken by dandelions: the per-block counts are fixed (min = max) on hand-made levels.
                int dandelion = row.LevelTarget.IndexOf(15);
                // TargetNumber1 to TargetNumber6 belong to blocks 1 to 6, and the entries inside
                // each follow the order of LevelTarget.
                var perBlock = new[] { row.TargetNumber1, row.TargetNumber2, row.TargetNumber3, row.TargetNumber4, row.TargetNumber5, row.TargetNumber6 };
                // The dandelion's place in LevelTarget picks the matching min,max entry in each
                // block, and the part after the comma is added. An entry of 3,3 takes three cells.
                // IndexOf gives -1 when the level has no dandelions, and then nothing is taken.
                int taken = dandelion < 0 ? 0 : perBlock.Take(blocks).Sum(b => int.Parse(b[dandelion].Split(',')[1]));
                Assert.Equal(rows * ConstDefine.X_NUM - taken, Layout($"LEVEL{id}_LAYOUT").Length);
            }
            // Levels without a row are skipped in the loop, so an empty table would pass it
            // unnoticed. This makes sure that real rows were loaded.
            Assert.NotNull(TableManager.Instance.GetLevelNewByID(21));
        }
        finally { TableManager.ResetForTests(); }
    }

    [Fact]
    public void Stages_cover_the_levels_in_their_steps()
    {
        Assert.Equal(41, ConstDefine.STAGE_ADP.Count);
        Assert.Equal([1, 15], ConstDefine.STAGE_ADP[1]);
        Assert.Equal([16, 50], ConstDefine.STAGE_ADP[2]);
        // Stage 2 ends at 50 and stage 21 at 1000, so the 19 stages after stage 2 span 950 levels,
        // which fits steps of 50. From stage 22 the checked ranges are 100 levels wide.
        Assert.Equal([951, 1000], ConstDefine.STAGE_ADP[21]);
        Assert.Equal([1001, 1100], ConstDefine.STAGE_ADP[22]);
        Assert.Equal([2901, 3000], ConstDefine.STAGE_ADP[41]);
        // The stages stop at 3000, so a lookup for level 3001 must be ready to find none.
        Assert.DoesNotContain(ConstDefine.STAGE_ADP.Values, s => s[0] <= 3001 && 3001 <= s[1]);
        // No gaps, no overlaps.
        for (int s = 2; s <= 41; s++) Assert.Equal(ConstDefine.STAGE_ADP[s - 1][1] + 1, ConstDefine.STAGE_ADP[s][0]);
    }

    /// <summary>
    /// Products are collected by the prefix of their constant's name, so a new store constant is
    /// checked without being listed here. Prices are floats, so they are scaled and rounded before
    /// the cents are compared: 4.99 becomes 499, and 499 % 100 is 99.
    /// </summary>
    [Fact]
    public void Every_store_product_has_a_price_of_its_own_and_no_ios_product_has_one()
    {
        // IsLiteral keeps only const fields, whose value can be read with GetRawConstantValue. A
        // static readonly string would be left out.
        var ids = typeof(ConstDefine).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (f.Name, id: (string)f.GetRawConstantValue()!)).ToList();
        // Store ids are the game's package name with a product after it.
        var android = ids.Where(f => (f.Name.StartsWith("PROD_") || f.Name.StartsWith("ANDROID_")) && f.id.StartsWith("com.")).Select(f => f.id).ToList();
        var ios = ids.Where(f => f.Name.StartsWith("IOS_")).Select(f => f.id).ToList();
        // Assert.All passes on an empty list, so without this a renamed prefix would turn the
        // price check into nothing.
        Assert.NotEmpty(android);
        Assert.All(android, id => Assert.True(ConstDefine.PROD_NAME_USD_PRICE_DICT.ContainsKey(id), id + " has no price"));
        Assert.All(ios, id => Assert.False(ConstDefine.PROD_NAME_USD_PRICE_DICT.ContainsKey(id), id + " is priced"));
        Assert.Equal(android.Distinct().Count(), android.Count); // no two products share an id
        // Store prices: positive, whole cents ending in 99.
        Assert.All(ConstDefine.PROD_NAME_USD_PRICE_DICT.Values, p => Assert.Equal(99, (int)MathF.Round(p * 100f) % 100));
        // A bigger coin pack never costs less.
        var coins = new[] { ConstDefine.PROD_COIN1, ConstDefine.PROD_COIN2, ConstDefine.PROD_COIN3, ConstDefine.PROD_COIN4, ConstDefine.PROD_COIN5, ConstDefine.PROD_COIN6 }
            .Select(id => ConstDefine.PROD_NAME_USD_PRICE_DICT[id]).ToArray();
        // Sorting leaves the array unchanged only if it was already in rising order. Equal
        // neighbours are allowed.
        Assert.Equal(coins.Order(), coins);
    }

    [Fact]
    public void The_adventure_marks_rise_from_level_1_to_120_with_one_bar_between_each_two()
    {
        var segs = ConstDefine.ADVANTURE_LEVEL_SEGS;
        Assert.Equal((1, 120), (segs[0], segs[^1]));
        for (int i = 1; i < segs.Length; i++) Assert.True(segs[i] > segs[i - 1]);
        // A bar fills the gap between two neighbouring marks, so there is one bar fewer than
        // marks.
        Assert.Equal(segs.Length - 1, ConstDefine.ADVANTURE_LEVEL_PROGRESS_LEN.Length);
        Assert.All(ConstDefine.ADVANTURE_LEVEL_PROGRESS_LEN, len => Assert.True(len > 0));
    }

    [Fact]
    public void Custom_params_measure_the_screen_when_created()
    {
        Assert.Equal(2400f / 1080f, CustomParam.ScreenRatio(1080, 2400), 4);
        // The safe area is 100 pixels shorter than the screen, which counts as a notch. One that
        // fills the screen does not.
        Assert.True(CustomParam.HasNotch(1080, 2400, new Rect(0, 0, 1080, 2300)));
        Assert.False(CustomParam.HasNotch(1080, 2400, new Rect(0, 0, 1080, 2400)));
        using var host = new HeadlessHost();
        // Set to another value first, so that the 60 found below can only have been written by the
        // component.
        Application.TargetFrameRate = 30;
        var go = new GameObject("params");
        var p = go.AddComponent<CustomParam>();
        Assert.Equal((60, false), (Application.TargetFrameRate, Input.MultiTouchEnabled)); // it sets the pace and one finger
        Assert.Equal(12, p.realFillGameZoneGridRows);
        // No frame is stepped before these checks, so the values must be in place as soon as
        // AddComponent returns.
        Assert.Equal((float)Screen.Height / Screen.Width, p.screenRatio, 4);
        Assert.True(p.windowZoomInParam.Duration > 0);
    }
}
