/*
 * Runs the engine in a real Raylib window and judges it by pixels read back from screenshots. One
 * test steps an open RaylibHost by hand and checks layers, area capture, allocation and taps; the
 * other lets HostRunner play a script file that taps and saves a shot. Both skip without a
 * display, and both work in a temporary folder that is deleted even when an assertion fails.
 */
using System.Numerics;
using R3;
using Raylib_cs;
using Tallyburst.Engine;
using Color = Tallyburst.Engine.Color;
using Xunit;
using static Tallyburst.Tests.Engine.EngineTestScene;

namespace Tallyburst.Tests.Engine;

/// <summary>The real window, under Xvfb when there is no desktop.</summary>
[Trait("Category", TestCategory.Window)]
public class RaylibWindowTests
{
    private const string NoDisplay = "No display: run ./test.sh (it uses xvfb-run) or set DISPLAY to run the window test.";

    [SkippableFact]
    public void Window_draws_two_canvases_in_layer_order_takes_a_screenshot_and_takes_taps()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-window");
        try
        {
            using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960 });
            // Skipping throws, so the using and finally blocks still dispose the host and delete
            // the folder.
            Skip.If(!host.Open(), "The window could not be opened on this display (no OpenGL?).");
            Assert.Equal((540, 960), (Screen.Width, Screen.Height));

            // The popup canvas is made first, so only its sorting layer puts it above the other.
            var popup = RootCanvas("Popup", "PopUp");
            var game = RootCanvas("Game", "Normal", 10);
            Box(game, "Floor", 0, 0, 1080, 960, new Color(0.2f, 0.4f, 0.9f));
            Box(game, "Red", 100, 1100, 400, 400, new Color(0.9f, 0.15f, 0.15f));
            // Red spans x 100 to 500 and y 1100 to 1500, green x 300 to 700 and y 1300 to 1700, so
            // they share a 200-unit square where the layer order shows.
            var green = Box(popup, "Green", 300, 1300, 400, 400, new Color(0.1f, 0.75f, 0.3f));
            int clicks = 0;
            green.OnClickAsObservable().Subscribe(_ => clicks++);
            host.Step(2);

            var shot = Path.Combine(dir.FullName, "two-canvases.png");
            host.Screenshot(shot);
            Assert.True(File.Exists(shot));
            // This copy lies outside the test's folder, so it survives the clean-up in finally.
            File.Copy(shot, Path.Combine(Path.GetTempPath(), "tallyburst-window-test.png"), overwrite: true);

            var img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((540, 960), (img.Width, img.Height));
                // Canvas units halve onto the 540-wide screen; image rows run top to bottom.
                Color32 At(float cx, float cy) { var c = Raylib.GetImageColor(img, (int)(cx / 2), 960 - 1 - (int)(cy / 2)); return new Color32(c.R, c.G, c.B, c.A); }
                // Expected bytes are the float colours times 255: 0.2, 0.4 and 0.9 give 51, 102
                // and 230.
                AssertNear(new Color32(51, 102, 230, 255), At(540, 480), "floor");
                AssertNear(new Color32(230, 38, 38, 255), At(150, 1150), "red alone");
                AssertNear(new Color32(26, 191, 77, 255), At(400, 1400), "green over red");
                AssertNear(new Color32(26, 191, 77, 255), At(650, 1650), "green alone");
                AssertNear(new Color32(250, 246, 238, 255), At(900, 1800), "background");
            }
            finally { Raylib.UnloadImage(img); }

            // A capture of an area (screen pixels, y up) holds what is drawn there, its rows top to bottom:
            // from the top of this 20x90 area: the red box, the empty band, the blue floor.
            var captured = ScreenCapture.Capture(new Rect(60, 470, 20, 90));
            Assert.NotNull(captured);
            Assert.Equal((20, 90), (captured!.Width, captured.Height));
            // Pixels holds four bytes per pixel in rows of 20, so Px(10, 2) starts at byte (2 * 20
            // + 10) * 4 = 200.
            Color32 Px(int x, int y) { int o = (y * 20 + x) * 4; return new Color32(captured.Pixels![o], captured.Pixels[o + 1], captured.Pixels[o + 2], captured.Pixels[o + 3]); }
            // The area covers screen y 470 to 560. Red starts at 1100 / 2 = 550 and the floor ends
            // at 960 / 2 = 480, so rows 0 to 9 are red, 10 to 79 background and 80 to 89 floor.
            AssertNear(new Color32(230, 38, 38, 255), Px(10, 2), "captured red");
            AssertNear(new Color32(250, 246, 238, 255), Px(10, 45), "captured background");
            AssertNear(new Color32(51, 102, 230, 255), Px(10, 87), "captured floor");

            // The window's frame (input, game, drawing) allocates nothing once warm.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The frames and screenshot above did the warming up; only this thread's allocations
            // are counted.
            host.Step(20);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            // Input injected into the window host goes through the same event system.
            Assert.True(AutomationTargets.TryNodeCentre("Popup/Green", out var p, out _));
            // Tap has to carry the click through by itself, as no Step follows before the count is
            // checked.
            host.Tap(p);
            Assert.Equal(1, clicks);
            // A file name cannot contain a null character, so saving must fail, and the caller
            // must see that as an IOException.
            Assert.Throws<IOException>(() => host.Screenshot(Path.Combine(dir.FullName, "no/such\0dir.png")));
        }
        finally { dir.Delete(true); }
    }

    [SkippableFact]
    public void Script_in_the_window_taps_and_saves_a_shot()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-window-script");
        try
        {
            // The test never creates the shots folder, so the script's shot command has to.
            var shot = Path.Combine(dir.FullName, "shots", "after-tap.png");
            var script = Path.Combine(dir.FullName, "run.txt");
            File.WriteAllText(script, $"wait 0.1\ntap Canvas/Button\nshot {shot}\nquit\n");
            int clicks = 0;
            // Run returns once the script reaches quit, so the results can be checked straight
            // after. The tap comes before the shot, which therefore shows the clicked colour.
            int code = HostRunner.Run(new[] { "--size", "360x640", "--data-dir", dir.FullName, "--script", script }, _ =>
            {
                var canvas = RootCanvas("Canvas");
                // The centre is (340 + 200, 860 + 100) = (540, 960) in canvas units; at a third of
                // that size it is pixel (180, 320), the one sampled below.
                var button = Box(canvas, "Button", 340, 860, 400, 200, new Color(0.95f, 0.6f, 0.1f));
                button.OnClickAsObservable().Subscribe(_ => { clicks++; button.Color = new Color(0.3f, 0.3f, 0.8f); });
            });
            Assert.Equal(0, code);
            Assert.Equal(1, clicks);
            var img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((360, 640), (img.Width, img.Height));
                var c = Raylib.GetImageColor(img, 180, 320); // the button's centre, in its clicked colour
                AssertNear(new Color32(77, 77, 204, 255), new Color32(c.R, c.G, c.B, c.A), "clicked button");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Lets red, green and blue each differ by up to 3 of 255, which absorbs rounding such as 0.9 *
    /// 255 = 229.5.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, string where)
    {
        bool near = Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3;
        Assert.True(near, $"{where}: expected {expected}, got {actual}");
    }
}
