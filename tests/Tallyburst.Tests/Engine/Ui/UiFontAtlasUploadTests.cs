/*
 * Checks that a font atlas which gains glyphs reports, and uploads, only the rows that changed.
 * The first class works on the CPU: it drives Texture2D's row marks and PixelsVersion directly,
 * then through FontAsset.Prepare. The second opens a real window, draws text, adds letters, reads
 * the texture back from the GPU and compares screenshots of a strip upload and a whole one. A
 * strip is valid only for a holder of the version the rows count from, so each test records that
 * version or draws first.
 */
using System.Numerics;
using Raylib_cs;
using Tallyburst.Engine;
using Xunit;
using Color = Tallyburst.Engine.Color;
using Texture2D = Tallyburst.Engine.Texture2D;

namespace Tallyburst.Tests.Engine.Ui;

public class UiFontAtlasUploadTests
{
    // Steps on a 64-row texture the renderer holds at its first version: "m a b" marks rows a..b-1, "bump" changes
    // pixels without saying which. Expected: the rows to upload, or "all".
    [Theory]
    [InlineData("m 10 20", "10 20")]
    [InlineData("m 10 20|m 40 44", "10 44")]
    [InlineData("m 50 70", "50 64")]
    [InlineData("bump|m 10 20", "all")]
    [InlineData("m 10 20|bump", "all")]
    public void Changed_rows_add_up_until_something_else_changes(string steps, string expected)
    {
        // Marks merge into one span: 10..20 and 40..44 give 10..44, including the unmarked rows
        // between. A span past the end is cut at the height, so 50..70 gives 50..64. A bare
        // version bump on either side of a mark spoils the span.
        var tex = new Texture2D(8, 64, new byte[8 * 64 * 4]);
        tex.ClearChangedRows(); // as the renderer does once it has the pixels
        int held = tex.PixelsVersion;
        foreach (var step in steps.Split('|'))
        {
            var p = step.Split(' ');
            if (p[0] == "bump") tex.PixelsVersion++;
            else tex.MarkRowsChanged(int.Parse(p[1]), int.Parse(p[2]));
        }
        string got = tex.TryGetChangedRows(held, out int y0, out int y1) ? $"{y0} {y1}" : "all";
        Assert.Equal(expected, got);
        // A renderer holding an older copy than the one the rows count from gets everything.
        Assert.False(tex.TryGetChangedRows(held - 1, out _, out _));
    }

    [Fact]
    public void Glyphs_added_later_mark_just_their_rows()
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        var font = UiAssetFolder.LoadFont();
        // The cast on the first letter makes the array int[]; the second char then converts by
        // itself.
        font.Prepare(new[] { (int)'A', 'B' });
        var tex = font.Texture;
        tex.ClearChangedRows();
        int held = tex.PixelsVersion;
        var added = new[] { (int)'X', 'Y', 'Z', 'g', 'q' };
        font.Prepare(added);
        // The new glyphs must fit into the same texture. Had Prepare replaced it, the rows read
        // from tex would say nothing about the new one.
        Assert.Same(tex, font.Texture);
        Assert.True(tex.TryGetChangedRows(held, out int y0, out int y1));
        // ToArray runs the lookups at once, so a letter without a slot fails here, before the
        // bounds are compared.
        var slots = added.Select(c => { Assert.True(font.TryGetSlot(c, out var s)); return s; }).ToArray();
        Assert.Equal(slots.Min(s => s.Y), y0);
        // The end row is exclusive: a slot at Y 10 with height 20 ends the span at 30.
        Assert.Equal(slots.Max(s => s.Y + s.H), y1);
        Assert.True(y1 - y0 < tex.Height / 4, "a handful of glyphs is a strip of the atlas");
    }
}

/// <summary>The font atlas on the GPU after glyphs are added while it is drawn.</summary>
[Trait("Category", TestCategory.Window)]
public class UiFontAtlasUploadWindowTests
{
    /// <summary>
    /// Either variable being set counts as a display, which covers X11 and Wayland sessions.
    /// </summary>
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                                      !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    [SkippableFact]
    public unsafe void Glyphs_added_later_upload_their_rows_only_and_draw_as_a_whole_upload_does()
    {
        Skip.If(!HasDisplay, "No display: run under xvfb-run (./test.sh does) to draw the UI in a real window.");
        // Declared before the host so that it is disposed after it: the window closes while the
        // asset root is still in place.
        using var assets = new UiAssetFolder();
        using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, Title = "font atlas test" });
        Skip.If(!host.Open(), "The window could not be opened.");
        var font = UiAssetFolder.LoadFont();
        UIText.DefaultFont = font;
        // DefaultFont is static, so the finally block clears it for whatever test runs next.
        try
        {
            var canvas = UiBuild.Canvas("Canvas", "Normal", 0, 540, 960);
            UiBuild.Node<ColorRect>(canvas, "Bg", Vector2.Zero, new Vector2(540, 960)).Color = Color.White;
            var text = UiBuild.Node<UIText>(canvas, "Text", new Vector2(20, 400), new Vector2(500, 200));
            text.FontSize = 90; text.Color = Color.Black; text.Text = "AB";
            // Draws "AB" first so the GPU already holds the atlas. Without an earlier copy there
            // would be nothing for a strip to update.
            for (int i = 0; i < 2; i++) host.Frame();
            var tex = font.Texture;

            // A row no glyph uses, changed without saying so: a whole upload would carry it, a strip upload not.
            int stray = tex.Height - 1;
            // Sets only the alpha byte of sixteen pixels and leaves PixelsVersion alone, so the
            // renderer gets no sign of the change.
            for (int x = 0; x < 16; x++) tex.Pixels![(stray * tex.Width + x) * 4 + 3] = 255;
            text.Text = "ABXYZgq";
            host.Frame();
            Assert.Same(tex, font.Texture);

            // Reads the texture back into memory that Raylib allocates, which is why the finally
            // block must unload it.
            var gpu = Raylib.LoadImageFromTexture(UIRenderer.GpuTextureOf(tex));
            try
            {
                Assert.Equal(tex.Width, gpu.Width);
                var onGpu = new ReadOnlySpan<byte>(gpu.Data, tex.Width * tex.Height * 4);
                int rowBytes = tex.Width * 4;
                // Stops before the last row, which was made to differ on purpose and is checked
                // separately below.
                for (int y = 0; y < tex.Height - 1; y++)
                    Assert.True(onGpu.Slice(y * rowBytes, rowBytes).SequenceEqual(tex.Pixels.AsSpan(y * rowBytes, rowBytes)), $"atlas row {y} differs on the GPU");
                Assert.Equal(0, onGpu[stray * rowBytes + 3]);
            }
            finally { Raylib.UnloadImage(gpu); }

            var dir = Path.Combine(AppContext.BaseDirectory, "screens");
            string strip = Path.Combine(dir, "font_atlas_strip.png"), whole = Path.Combine(dir, "font_atlas_whole.png");
            Assert.True(host.TryScreenshot(strip));
            // A bump without marked rows makes the renderer send everything, the stray row too. No
            // glyph samples that row, so the two screenshots must still match byte for byte.
            tex.PixelsVersion++; // now all of it goes up
            host.Frame();
            Assert.True(host.TryScreenshot(whole));
            var a = AssetDecoders.DecodeTexture(strip, File.ReadAllBytes(strip));
            var b = AssetDecoders.DecodeTexture(whole, File.ReadAllBytes(whole));
            Assert.True(a.Pixels.AsSpan().SequenceEqual(b.Pixels), "the text drawn after a strip upload differs from a whole upload");
            // The later glyphs left ink right of the first two.
            var wr = text.Transform.WorldRect;
            int ink = 0;
            // World y runs up and picture rows run down, hence a.Height - 1 - y. The columns start
            // at 35% of the width, which skips 175 pixels of the 500 wide rect, and a red value
            // below 100 counts as black text on the white background.
            for (int y = (int)wr.YMin; y < (int)wr.YMax; y++)
                for (int x = (int)(wr.XMin + wr.Width * 0.35f); x < (int)wr.XMax; x++)
                    if (a.Pixels![((a.Height - 1 - y) * a.Width + x) * 4] < 100) ink++;
            Assert.True(ink > 300, $"the added glyphs drew almost nothing ({ink} dark pixels)");
        }
        finally { UIText.DefaultFont = null; }
    }
}
