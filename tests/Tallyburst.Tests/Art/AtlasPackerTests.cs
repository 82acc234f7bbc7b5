/*
 * Runs small known pictures through the packer and reads back the PNG and JSON layout it writes,
 * so the checks rest on output rather than on packer internals. One test packs pictures held in
 * memory, one packs a folder of PNGs with border sidecars, and one feeds faulty input and checks
 * the refusal. Solid makes the pictures and SpriteEntry finds a sprite's layout entry by name.
 * Output goes under m_Dir, which is unique to the instance; xUnit creates and disposes an instance
 * for each test case, so cases cannot see each other's files.
 */
using System.Text.Json;
using Tallyburst.Tools.AtlasPacker;
using Xunit;

namespace Tallyburst.Tests.Art;

public sealed class AtlasPackerTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; a test that writes its own input must create the directory
    /// first.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "tallyburst-pack-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case may end before anything creates the directory, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(m_Dir)) Directory.Delete(m_Dir, true);
    }

    /// <summary>A w x h picture, transparent outside the inner rect, which holds one colour.</summary>
    private static SpriteImage Solid(string name, int w, int h, (int X, int Y, int W, int H) inner, byte r, byte g, byte b)
    {
        // A new array is all zeros, so pixels the loops skip keep alpha 0, which is what trimming
        // looks for.
        var px = new byte[w * h * 4];
        for (int y = inner.Y; y < inner.Y + inner.H; y++)
            for (int x = inner.X; x < inner.X + inner.W; x++)
            {
                // Rows run top to bottom with four bytes a pixel: in a picture 20 wide, (4, 3)
                // starts at byte (3 * 20 + 4) * 4 = 256.
                int i = (y * w + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            }
        return new SpriteImage(name, w, h, px);
    }

    private static JsonElement SpriteEntry(string atlasPath, string name)
    {
        // The returned element reads from this document's memory, so disposing the document here
        // would make later GetProperty calls throw.
        var doc = JsonDocument.Parse(File.ReadAllText(atlasPath));
        // Single throws when the name is absent or listed twice, so each lookup also checks that
        // the sprite was packed exactly once.
        return doc.RootElement.GetProperty("sprites").EnumerateArray().Single(s => s.GetProperty("name").GetString() == name);
    }

    [Fact]
    public void PadsWithExtrudedEdgesAndTrimsTransparentBorders()
    {
        var sprites = new[]
        {
            Solid("red", 10, 10, (0, 0, 10, 10), 255, 0, 0),
            Solid("blue", 20, 12, (4, 3, 8, 5), 0, 0, 255), // trimmed to 8 x 5 at (4, 3)
        };
        var result = Packer.Pack(sprites, m_Dir, new PackOptions { Name = "t", Trim = true });
        var red = SpriteEntry(result.AtlasPath, "red");
        var blue = SpriteEntry(result.AtlasPath, "blue");
        // Red fills its whole picture, so nothing is trimmed and the entry carries no source size.
        Assert.False(red.TryGetProperty("sourceW", out _));
        Assert.Equal((8, 5), (blue.GetProperty("w").GetInt32(), blue.GetProperty("h").GetInt32()));
        Assert.Equal((20, 12, 4, 3), (blue.GetProperty("sourceW").GetInt32(), blue.GetProperty("sourceH").GetInt32(),
            blue.GetProperty("offsetX").GetInt32(), blue.GetProperty("offsetY").GetInt32()));

        var atlas = Packer.LoadPng(result.PngPath, "t");
        byte[] Pixel(int x, int y) => atlas.Rgba.AsSpan((y * atlas.Width + x) * 4, 4).ToArray();
        // The entry's x and y point at the sprite's own corner, inside the padding, so the padding
        // is reached by stepping outwards from them.
        int rx = red.GetProperty("x").GetInt32(), ry = red.GetProperty("y").GetInt32();
        // Two pixels of the sprite's own edge colour around it, then nothing of any neighbour.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(rx - 2, ry - 2));
        // Red covers rx to rx + 9, so rx + 11 is the second padding column on the right.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(rx + 11, ry + 5));
        int bx = blue.GetProperty("x").GetInt32(), by = blue.GetProperty("y").GetInt32();
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(bx - 1, by + 4));
        Assert.True(Math.Abs(rx - bx) >= 4 || Math.Abs(ry - by) >= 4, "sprites must sit at least two padding widths apart");
    }

    [Fact]
    public void ReadsBordersFromSidecarsAndKeepsSlicedSpritesWhole()
    {
        Directory.CreateDirectory(m_Dir);
        var src = Path.Combine(m_Dir, "src");
        Directory.CreateDirectory(src);
        // The clear rim of 2 pixels would let a trim shrink this picture to 26 x 26, so a width of
        // 30 below shows that its border prevented that.
        File.WriteAllBytes(Path.Combine(src, "panel.png"), Packer.EncodePng(30, 30, Solid("p", 30, 30, (2, 2, 26, 26), 9, 9, 9).Rgba));
        File.WriteAllText(Path.Combine(src, "panel.border"), "10 8 10 12");
        File.WriteAllBytes(Path.Combine(src, "btn.png"), Packer.EncodePng(16, 16, Solid("b", 16, 16, (0, 0, 16, 16), 1, 2, 3).Rgba));
        // Borders can also come from one JSON file for the folder, keyed by sprite name without
        // the extension.
        File.WriteAllText(Path.Combine(src, "borders.json"), "{\"btn\": [4, 4, 4, 4]}");
        var result = Packer.PackFolder(src, Path.Combine(m_Dir, "out"), new PackOptions { Name = "ui", Trim = true });
        var panel = SpriteEntry(result.AtlasPath, "panel");
        Assert.Equal(new[] { 10, 8, 10, 12 }, panel.GetProperty("border").EnumerateArray().Select(v => v.GetInt32()));
        Assert.Equal(30, panel.GetProperty("w").GetInt32()); // sliced sprites are never trimmed
        Assert.Equal(new[] { 4, 4, 4, 4 }, SpriteEntry(result.AtlasPath, "btn").GetProperty("border").EnumerateArray().Select(v => v.GetInt32()));

        // Packing the same folder twice must give identical files, so the result may not depend on
        // the output path or the time. Both outputs lie outside src and cannot become input.
        var again = Packer.PackFolder(src, Path.Combine(m_Dir, "again"), new PackOptions { Name = "ui", Trim = true });
        Assert.Equal(File.ReadAllBytes(result.PngPath), File.ReadAllBytes(again.PngPath));
        Assert.Equal(File.ReadAllText(result.AtlasPath), File.ReadAllText(again.AtlasPath));
    }

    // Each refusal names the sprite or file at fault and what is wrong with it.
    [Theory]
    [InlineData("too big", "do not fit in 256x256")]
    [InlineData("duplicate", "sprite name a appears twice")]
    [InlineData("border larger than sprite", "borders of a are larger than the sprite")]
    [InlineData("bad sidecar", "a.border: expected 4 non-negative whole numbers")]
    public void RefusesBadInputWithAClearError(string fault, string says)
    {
        // Assert.Throws wants exactly PackException, so an unrelated failure while preparing the
        // input fails the test too.
        var error = Assert.Throws<PackException>(() =>
        {
            switch (fault)
            {
                case "too big":
                    Packer.Pack([Solid("huge", 300, 300, (0, 0, 300, 300), 1, 1, 1)], m_Dir, new PackOptions { Name = "t", MaxSize = 256 });
                    break;
                case "duplicate":
                    Packer.Pack([Solid("a", 4, 4, (0, 0, 4, 4), 1, 1, 1), Solid("a", 4, 4, (0, 0, 4, 4), 1, 1, 1)], m_Dir, new PackOptions());
                    break;
                case "border larger than sprite":
                    var s = Solid("a", 10, 10, (0, 0, 10, 10), 1, 1, 1);
                    // The first and third borders add up to 12, more than the sprite's 10 pixels.
                    s.Border = [6, 0, 6, 0];
                    Packer.Pack([s], m_Dir, new PackOptions());
                    break;
                default:
                    Directory.CreateDirectory(m_Dir);
                    // 64 bytes is 4 x 4 pixels of 4 bytes, a valid picture, which leaves the
                    // sidecar as the only fault.
                    File.WriteAllBytes(Path.Combine(m_Dir, "a.png"), Packer.EncodePng(4, 4, new byte[64]));
                    File.WriteAllText(Path.Combine(m_Dir, "a.border"), "1 2 three");
                    Packer.PackFolder(m_Dir, Path.Combine(m_Dir, "out"), new PackOptions());
                    break;
            }
        });
        Assert.Contains(says, error.Message);
    }
}
