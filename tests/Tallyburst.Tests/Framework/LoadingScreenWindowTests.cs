/*
 * Opens a real window, makes start-up fail while the tables load, and reads pixels from a
 * screenshot to see that the loading bar has turned red. It needs a display and is skipped without
 * one. The failing loader is a static hook, set before Program.Boot and cleared in the finally
 * block so that later tests load their tables normally.
 */
using Raylib_cs;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Framework;

[Trait("Category", TestCategory.Window)]
public class LoadingScreenWindowTests
{
    /// <summary>
    /// Only Linux is checked for a display; other systems count as having one, and a window that
    /// won't open there is caught by the second skip.
    /// </summary>
    private static bool HasDisplay =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [SkippableFact]
    public void A_failed_start_shows_a_red_bar_on_the_loading_screen()
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run to see the loading screen in a window.");
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-win-" + Guid.NewGuid().ToString("N"));
        // Calls the failure callback at once and never the loaded one, so no table file is read.
        StartupCommand.TableLoaderForTests = static (path, loaded, failed) => failed("test");
        try
        {
            using var window = new RaylibHost(new HostOptions { DataDir = dir, Width = 540, Height = 960 });
            Skip.IfNot(window.Open(), "The window could not be opened.");
            Program.Boot(new HostOptions());
            for (int i = 0; i < 10; i++) window.Frame();
            string shot = Path.Combine(dir, "loading.png");
            Assert.True(window.TryScreenshot(shot));

            var img = Raylib.LoadImage(shot);
            try
            {
                // The bar sits a quarter up the screen, centred; its middle is red, the background cream.
                var bar = Raylib.GetImageColor(img, 270, 960 - 240);
                var bg = Raylib.GetImageColor(img, 270, 200);
                // Wide colour limits rather than exact values: the test tells red from cream
                // without depending on exact shades.
                Assert.True(bar.R > 180 && bar.G < 100 && bar.B < 100, $"bar {bar.R},{bar.G},{bar.B}");
                Assert.True(bg.R > 230 && bg.G > 220 && bg.B > 200, $"background {bg.R},{bg.G},{bg.B}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally
        {
            StartupCommand.TableLoaderForTests = null;
            // Setting KEEP_SHOT to any value leaves the folder and its picture for inspection. If
            // the test was skipped before the folder was made, the delete throws
            // DirectoryNotFoundException, which is an IOException and is swallowed here.
            if (Environment.GetEnvironmentVariable("KEEP_SHOT") == null) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
