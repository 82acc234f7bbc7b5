/*
 * Checks UIRenderer.ToScreen against a plain formula for each vertex, x + tx and height - (y +
 * ty), with exact float equality, so a change in the order of the sums can fail it.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine.Ui;

public class UiScreenPositionTests
{
    [Theory]
    [InlineData(0f, 0f, 960)]
    [InlineData(12.5f, -333.37f, 960)]
    [InlineData(-0.1f, 1e5f, 2048)]
    public void Moved_positions_are_the_translation_added_then_y_flipped(float tx, float ty, int height)
    {
        // The fixed seed repeats the same values on each run.
        var rng = new Random(3);
        // Five vertices: two pairs at a time and one left over.
        var linear = new float[10];
        for (int i = 0; i < linear.Length; i++) linear[i] = (float)(rng.NextDouble() * 2000 - 1000);
        var xy = new float[linear.Length];
        UIRenderer.ToScreen(linear, tx, ty, height, xy);
        for (int i = 0; i < linear.Length; i += 2)
        {
            Assert.Equal(linear[i] + tx, xy[i]);
            Assert.Equal(height - (linear[i + 1] + ty), xy[i + 1]);
        }
    }
}
