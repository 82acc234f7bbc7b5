/*
 * Checks the small helpers the engine and game code lean on: weighted and plain random picks,
 * shuffles, text-to-int conversion, rectangle overlap, delayed calls and canvas layers. Tests that
 * draw through GameRandom seed it first with InitState, so their counts repeat from run to run,
 * while the CommonUtils draws are unseeded and are held only to their bounds. Tests that need
 * scene objects or game time build a HeadlessHost and advance it by hand, so no real time has to
 * pass.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Framework;

public class UtilsTests
{
    /// <summary>
    /// Tallies n draws by index. A draw that gave -1 would throw on the array access, so a failed
    /// draw can't pass unnoticed.
    /// </summary>
    private static int[] Draws(int[] weights, int n)
    {
        var counts = new int[weights.Length];
        for (int i = 0; i < n; i++) counts[weights.GetRandomWithWeight()]++;
        return counts;
    }

    /// <summary>
    /// The zero entries sit before, after and on both sides of the positive one, so an off-by-one
    /// at either end of the running sum would show up.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5 }, 1)]
    [InlineData(new[] { 5, 0 }, 0)]
    [InlineData(new[] { 0, 0, 3, 0 }, 2)]
    public void A_single_positive_weight_is_always_drawn(int[] weights, int only)
    {
        GameRandom.InitState(1);
        var counts = Draws(weights, 500);
        Assert.Equal(500, counts[only]);
    }

    [Theory]
    [InlineData(new[] { 1, 1 })]
    [InlineData(new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 3, 0, 1 })]
    public void Each_entry_is_drawn_in_proportion_to_its_weight(int[] weights)
    {
        int sum = weights.Sum();
        GameRandom.InitState(42);
        const int n = 20000;
        var counts = Draws(weights, n);
        // For weights 1, 2, 3, 4 the last share is 0.4, so between 7,600 and 8,400 of the 20,000
        // draws must land there.
        for (int i = 0; i < weights.Length; i++)
            Assert.InRange(counts[i] / (double)n, weights[i] / (double)sum - 0.02, weights[i] / (double)sum + 0.02);
    }

    [Fact]
    public void No_positive_weight_logs_and_gives_minus_one_or_the_default_key()
    {
        // The capture has to exist before the draws, since each of the three failed draws must log
        // exactly one weight error.
        using var log = new LogCapture();
        Assert.Equal(-1, new[] { 0, 0 }.GetRandomWithWeight());
        Assert.Equal(-1, Array.Empty<int>().GetRandomWithWeight());
        Assert.Null(new Dictionary<string, int> { ["a"] = 0 }.GetRandomWithWeight());
        Assert.Equal(3, log.Errors.Count(e => e == QuenlixAPIExtension.WEIGHT_ERROR));
    }

    [Fact]
    public void The_map_draw_returns_keys_in_insertion_order()
    {
        GameRandom.InitState(3);
        var map = new Dictionary<int, int> { [40] = 0, [10] = 5, [70] = 0 };
        for (int i = 0; i < 50; i++) Assert.Equal(10, map.GetRandomWithWeight());
        var seen = new HashSet<string>();
        var words = new Dictionary<string, int> { ["x"] = 1, ["y"] = 1 };
        for (int i = 0; i < 200; i++) seen.Add(words.GetRandomWithWeight()!);
        Assert.Equal(new HashSet<string> { "x", "y" }, seen);
    }

    [Fact]
    public void Shuffles_and_picks_stay_in_bounds_and_keep_the_elements()
    {
        GameRandom.InitState(9);
        var one = new List<int> { 7 };
        one.Shuffle();
        Assert.Equal(new[] { 7 }, one);

        int swapped = 0;
        for (int i = 0; i < 1000; i++)
        {
            var two = new List<int> { 1, 2 };
            two.Shuffle();
            if (two[0] == 2) swapped++;
        }
        // An even shuffle swaps about 500 of 1,000 pairs; the margin of 70 is over four standard
        // deviations.
        Assert.InRange(swapped, 430, 570);

        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        // Sorting the result shows that nothing was lost or doubled, whatever order came out.
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));

        var picks = new HashSet<int>();
        var arr = new[] { 4, 5, 6 };
        for (int i = 0; i < 300; i++) picks.Add(arr.GetRandom());
        Assert.Equal(new HashSet<int> { 4, 5, 6 }, picks);
    }

    [Fact]
    public void Fresh_generator_draws_keep_their_bounds()
    {
        Assert.Equal(3, CommonUtils.GetRandom(3, 3));
        for (int i = 0; i < 200; i++)
        {
            // The upper bound is exclusive, so (0, 1) can only give 0; equal bounds give that
            // bound back.
            Assert.Equal(0, CommonUtils.GetRandom(0, 1));
            Assert.InRange(CommonUtils.GetRandom(-2, 2), -2, 1);
            double d = CommonUtils.GetRandom();
            Assert.True(d >= 0 && d < 1);
            double f = CommonUtils.GetFixedDouble(i * 7919L);
            Assert.True(f >= 0 && f < 1);
        }
        Assert.Equal(CommonUtils.GetFixedRandom(new TimeTool.Date(2024, 3, 9)), CommonUtils.GetFixedRandom(new TimeTool.Date(2024, 3, 9)));
    }

    /// <summary>
    /// Surrounding spaces and a sign are accepted; fractions, empty or null text and values past
    /// the int range give the default.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("  -7 ", -7)]
    [InlineData("+3", 3)]
    [InlineData("4.5", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    [InlineData("99999999999", -1)]
    public void ToInt_falls_back_to_the_default(string? text, int expected) => Assert.Equal(expected, text.ToInt(-1));

    [Fact]
    public void Overlap_areas()
    {
        Assert.Equal(0f, new Rect(0, 0, 10, 10).GetOverlapsRectArea(new Rect(10, 0, 5, 5)));
        Assert.Equal(25f, new Rect(0, 0, 10, 10).GetOverlapsRectArea(new Rect(5, 5, 10, 10)));
        // These rectangles are 2 apart on both axes. Multiplying the two negative extents would
        // give 4, so the gap must be caught before the product.
        Assert.Equal(0f, new Rect(0, 0, 1, 1).GetOverlapsRectArea(new Rect(3, 3, 1, 1)));
        Assert.Equal(Math.PI, QuenlixAPIExtension.D2R(180), 12);
    }

    [Fact]
    public void Delayed_calls_and_routines_run_in_game_time()
    {
        using var host = new HeadlessHost();
        int at = -1;
        // Half a second falls on step 30, at 60 steps a second, so step 29 must still leave the
        // value at -1.
        CommonUtils.DealyExec(0.5f, () => at = Time.FrameCount);
        host.Step(29);
        Assert.Equal(-1, at);
        host.Step();
        Assert.Equal(30, at);
    }

    [Fact]
    public void Canvas_layers_and_children()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("c");
        var child = new GameObject("k");
        child.Transform.SetParent(go.Transform);
        // The child is inactive when the layer is set, which proves that inactive children are
        // reached too.
        child.SetActive(false);
        go.SetChildrenLayer(5);
        Assert.Equal(5, child.Layer);
        Assert.Equal(5, go.Layer);

        var canvas = go.AddComponent<Canvas>();
        canvas.SetLayer("PopUp", 12);
        Assert.True(canvas.OverrideSorting);
        Assert.Equal("PopUp", canvas.SortingLayerName);
        // Resetting is done on an inactive object, and must leave it inactive.
        go.SetActive(false);
        canvas.ResetLayer("Normal", 3);
        Assert.False(canvas.OverrideSorting);
        Assert.Equal(3, canvas.SortingOrder);
        Assert.False(go.ActiveSelf);
        Assert.Same(canvas, go.GetComponentExt<Canvas>());
    }
}
