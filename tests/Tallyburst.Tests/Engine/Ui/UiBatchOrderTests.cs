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
