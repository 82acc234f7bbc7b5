using System.Numerics;
using Tallyburst.Engine;
using Xunit;
using Color = Tallyburst.Engine.Color;
using Texture2D = Tallyburst.Engine.Texture2D;

namespace Tallyburst.Tests.Engine.Ui;

/// <summary>An image file's pixels leave memory once on the GPU, and come back only to upload again.</summary>
[Trait("Category", TestCategory.Window)]
public class TexturePixelsWindowTests
{
    [SkippableFact]
    public void A_file_texture_lets_go_of_its_pixels_once_uploaded_and_a_later_renderer_reads_them_again()
    {
        Skip.If(!UiWindowTests.HasDisplay, "No display: run under xvfb-run (./test.sh does) to draw the UI in a real window.");
        using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, Title = "texture pixels test" });
        Skip.If(!host.Open(), "The window could not be opened.");
        static byte[] Solid(int channel) { var p = new byte[8 * 8 * 4]; for (int i = 0; i < p.Length; i += 4) { p[i + channel] = 230; p[i + 3] = 255; } return p; }
        static byte[] Red() => Solid(0);
        int reloads = 0;
        var fromFile = new Texture2D(8, 8, Red(), "from file") { ReloadPixels = () => { reloads++; return Red(); } };
        var drawnOnCpu = new Texture2D(8, 8, Solid(2), "glyphs");
        var canvas = UiBuild.Canvas("Canvas", "Normal", 0, 540, 960);
        UiBuild.Node<ColorRect>(canvas, "Bg", Vector2.Zero, new Vector2(540, 960)).Color = Color.White;
        var a = UiBuild.Node<Image>(canvas, "A", new Vector2(40, 400), new Vector2(200, 200));
        a.Sprite = new Sprite("a", fromFile, new Rect(0, 0, 8, 8));
        var b = UiBuild.Node<Image>(canvas, "B", new Vector2(300, 400), new Vector2(200, 200));
        b.Sprite = new Sprite("b", drawnOnCpu, new Rect(0, 0, 8, 8));
        host.Frame();
        host.Frame();
        Assert.Null(fromFile.Pixels);
        Assert.NotNull(drawnOnCpu.Pixels); // written on the CPU: nothing to read it back from
        Assert.Equal(0, reloads);

        // A renderer made afresh (as a later window's is) has none of the handles: it reads the file again, once.
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var g in Scene.Current.Roots.SelectMany(r => r.GetComponentsInChildren<Graphic>(true))) g.RenderCache = null;
        ((UIRenderer)host.Renderer!).Dispose();
        using var fresh = new UIRenderer();
        fresh.Draw(Scene.Current);
        var shot = fresh.RenderToTexture(Scene.Current, screen, Raylib_cs.Color.Black)!;
        Assert.Equal(1, reloads);
        Assert.Null(fromFile.Pixels);
        // Image A is drawn in the texture's red from the reloaded pixels (image B is blue).
        int red = 0;
        for (int o = 0; o < shot.Pixels!.Length; o += 4) if (shot.Pixels[o] > 200 && shot.Pixels[o + 1] < 40 && shot.Pixels[o + 2] < 40) red++;
        Assert.True(red > 20_000, $"only {red} red pixels where image A stands");
    }
}
