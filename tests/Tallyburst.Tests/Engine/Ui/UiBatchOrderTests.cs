using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine.Ui;

public class UiBatchOrderTests
{
    [Theory]
    [InlineData(1, 40, 3)]
    [InlineData(2, 300, 2)]
    [InlineData(3, 300, 6)]
    [InlineData(4, 1500, 4)]
    public void Joined_draws_never_change_what_covers_what(int seed, int count, int batches)
    {
        var rng = new Random(seed);
        var order = new BatchOrder();
        var rects = new Rect[count]; var batch = new int[count]; var group = new int[count];
        int g = 0;
        for (int i = 0; i < count; i++)
        {
            if (rng.Next(50) == 0) g++;
            // Some off screen and some huge, to cross the grid's edges.
            float x = rng.Next(-100, 600), y = rng.Next(-100, 1000), w = rng.Next(1, rng.Next(10) == 0 ? 900 : 120), h = rng.Next(1, 120);
            rects[i] = new Rect(x, y, w, h); batch[i] = rng.Next(batches); group[i] = g;
            order.Add(rects[i], batch[i], g);
        }
        order.Compute(540, 960);
        AssertOverlapsInOrder(order, rects, group);
    }

    private static void AssertOverlapsInOrder(BatchOrder order, Rect[] rects, int[] group)
    {
        int count = rects.Length;
        var pos = new int[count];
        for (int k = 0; k < count; k++) pos[order[k]] = k;
        Assert.Equal(count, pos.Distinct().Count());
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                if (group[i] != group[j]) { Assert.True(pos[i] < pos[j], "sorting groups keep their order"); continue; }
                if (rects[i].Overlaps(rects[j])) Assert.True(pos[i] < pos[j], $"{i} must stay under {j}");
            }
    }

    /// <summary>
    /// A still bar, a scrolled content that crosses it, and loners that move or resize on their own, over frames:
    /// every frame keeps the overlaps, gives the order a fresh search gives, and only the first searches everything.
    /// Some still ones can be backgrounds wide enough to lie under much of the content.
    /// </summary>
    [Theory]
    [InlineData(5, 400, 3, 0, 0, 0)]
    [InlineData(6, 400, 4, 6, 3, 0)]
    [InlineData(7, 1200, 5, 20, 10, 0)]
    [InlineData(8, 400, 4, 6, 3, 4)]
    [InlineData(9, 1200, 5, 20, 10, 14)]
    public void A_scrolled_list_keeps_the_order_a_fresh_search_gives(int seed, int count, int batches, int loners, int rebatched, int wide)
    {
        var rng = new Random(seed);
        int still = count / 10;
        var baseRects = new Rect[count]; var rects = new Rect[count]; var batch = new int[count]; var group = new int[count];
        for (int i = 0; i < count; i++)
        {
            // The bar along the top, the content below it; a second sorting group at the end.
            float y = i < still ? rng.Next(800, 960) : rng.Next(-200, 900);
            baseRects[i] = i < wide
                ? new Rect(rng.Next(-50, 300), rng.Next(0, 600), rng.Next(200, 560), rng.Next(200, 700))
                : new Rect(rng.Next(-50, 560), y, rng.Next(1, 100), rng.Next(1, 100));
            batch[i] = rng.Next(batches); group[i] = i < count - 30 ? 0 : 1;
        }
        var order = new BatchOrder();
        for (int frame = 0; frame < 40; frame++)
        {
            // Whole pixels: a fresh search sees exactly the same overlaps.
            var scroll = new System.Numerics.Vector2(rng.Next(-3, 4), frame * 7 % 300);
            for (int i = 0; i < count; i++)
                rects[i] = i < still ? baseRects[i] : new Rect(baseRects[i].X + scroll.X, baseRects[i].Y + scroll.Y, baseRects[i].Width, baseRects[i].Height);
            for (int k = 0; k < loners; k++)
            {
                int i = rng.Next(count);
                rects[i] = new Rect(rng.Next(0, 540), rng.Next(0, 960), rng.Next(1, 200), rng.Next(1, 200));
            }
            for (int k = 0; k < rebatched; k++) batch[rng.Next(count)] = rng.Next(batches);

            var fresh = new BatchOrder();
            order.Clear();
            for (int i = 0; i < count; i++) { order.Add(rects[i], batch[i], group[i]); fresh.Add(rects[i], batch[i], group[i]); }
            order.Compute(540, 960); fresh.Compute(540, 960);
            for (int k = 0; k < count; k++) Assert.Equal(fresh[k], order[k]);
            AssertOverlapsInOrder(order, rects, group);
        }
        Assert.Equal(1, order.FullSearches);
    }

    /// <summary>
    /// Graphics that change in place one at a time (a figure's pose, a breathing shell), small steps and jumps: a
    /// change the order takes as it stands leaves the order a fresh search of the new bounds gives, and one it
    /// refuses leaves the bounds as they were.
    /// </summary>
    [Theory]
    [InlineData(10, 300, 3, 0)]
    [InlineData(11, 600, 4, 3)]
    [InlineData(12, 1500, 6, 8)]
    public void A_graphic_changed_in_place_keeps_the_order_only_while_it_is_near_the_same_graphics(int seed, int count, int batches, int wide)
    {
        var rng = new Random(seed);
        var rects = new Rect[count]; var batch = new int[count]; var group = new int[count];
        for (int i = 0; i < count; i++)
        {
            rects[i] = i < wide
                ? new Rect(rng.Next(-50, 300), rng.Next(0, 600), rng.Next(200, 560), rng.Next(200, 700))
                : new Rect(rng.Next(-50, 560), rng.Next(-50, 1000), rng.Next(1, 100), rng.Next(1, 100));
            batch[i] = rng.Next(batches); group[i] = i < count - 20 ? 0 : 1;
        }
        var order = new BatchOrder();
        foreach (var r in rects) order.Add(r, batch[order.Count], group[order.Count]);
        order.Compute(540, 960);
        int taken = 0, refused = 0;
        for (int step = 0; step < 400; step++)
        {
            int i = rng.Next(count);
            var r = rects[i];
            // Mostly a few pixels' breathing, now and then a jump across the board.
            var moved = rng.Next(8) == 0
                ? new Rect(rng.Next(-50, 560), rng.Next(-50, 1000), r.Width, r.Height)
                : new Rect(r.X + rng.Next(-3, 4), r.Y + rng.Next(-3, 4), Math.Max(1, r.Width + rng.Next(-2, 3)), Math.Max(1, r.Height + rng.Next(-2, 3)));
            if (order.TryMove(i, moved)) { rects[i] = moved; taken++; }
            else refused++;
            var fresh = new BatchOrder();
            for (int k = 0; k < count; k++) fresh.Add(rects[k], batch[k], group[k]);
            fresh.Compute(540, 960);
            for (int k = 0; k < count; k++) Assert.True(fresh[k] == order[k], $"step {step}: graphic {i} changed and the order differs at {k}");
        }
        Assert.True(taken > 50 && refused > 20, $"{taken} taken, {refused} refused: the steps do not try both ways");
        // The next frame works the order out from the bounds taken, as a fresh search does.
        order.Clear();
        for (int k = 0; k < count; k++) order.Add(rects[k], batch[k], group[k]);
        order.Compute(540, 960);
        AssertOverlapsInOrder(order, rects, group);
    }

    [Fact]
    public void Another_list_is_searched_afresh()
    {
        var order = new BatchOrder();
        void Frame(int n, int secondGroupFrom)
        {
            order.Clear();
            for (int i = 0; i < n; i++) order.Add(new Rect(i * 10, 0, 15, 15), i % 2, i < secondGroupFrom ? 0 : 1);
            order.Compute(540, 960);
        }
        Frame(20, 20);
        Frame(20, 20);
        Assert.Equal(1, order.FullSearches);
        Frame(21, 21);
        Assert.Equal(2, order.FullSearches);
        Frame(21, 10);
        Assert.Equal(3, order.FullSearches);
        // Overlapping neighbours of two batches never join.
        for (int k = 1; k < 10; k++) Assert.True(order[k] > order[k - 1]);
    }

    [Fact]
    public void A_board_of_cells_with_numbers_joins_into_one_draw_per_texture()
    {
        var order = new BatchOrder();
        int n = 0;
        for (int r = 0; r < 15; r++)
            for (int c = 0; c < 9; c++)
            {
                var cell = new Rect(c * 60, r * 62, 58, 58);
                order.Add(cell, 0, 0); n++;                                      // cell picture (atlas)
                order.Add(new Rect(cell.X + 4, cell.Y + 4, 16, 16), 0, 0); n++;  // element (atlas)
                order.Add(new Rect(cell.X + 20, cell.Y + 10, 20, 36), 1, 0); n++; // number (font)
            }
        order.Compute(540, 960);
        int switches = 0;
        int Batch(int k) => order[k] % 3 == 2 ? 1 : 0;
        for (int k = 1; k < n; k++) if (Batch(k) != Batch(k - 1)) switches++;
        Assert.Equal(1, switches);
    }
}
