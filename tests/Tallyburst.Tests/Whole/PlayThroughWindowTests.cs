/*
 * Plays the two scripted walks of PlayThroughTests in a real window and judges a screenshot of
 * each screen they stop at. Both tests go through PlayInWindow, which seeds a temporary data
 * folder, boots the game and sets a callback on the PlayThrough before the walk starts. The
 * callback takes the picture and hands it to Judge, which samples colours over the whole image and
 * then over the key element alone. Faults are gathered and asserted only after the game has quit,
 * so one run reports them together.
 */
using System.Numerics;
using Raylib_cs;
using Tallyburst.Engine;
using Tallyburst.Tests.Screens;
using Xunit;
using Xunit.Abstractions;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// The play-through in the real window (under Xvfb when there is no desktop): a picture of every screen it passes,
/// each drawn (many colours, not one) with its key element drawn where it stands.
/// </summary>
[Trait("Category", TestCategory.Window)]
public class PlayThroughWindowTests
{
    private readonly ITestOutputHelper mOut;
    public PlayThroughWindowTests(ITestOutputHelper output) => mOut = output;

    public static readonly string ShotDir = TestRunFolder.Sub("play-through");

    [SkippableFact]
    public void Every_screen_of_the_play_through_is_drawn_with_its_key_element() =>
        PlayInWindow("new", _ => { }, PlayThroughTests.Walk);

    [SkippableFact]
    public void Every_screen_of_the_returning_player_s_way_is_drawn_with_its_key_element() =>
        PlayInWindow("returning", dir => HomeFixture.Seed(dir, PlayThroughTests.Returning, null, quiet: true), PlayThroughTests.ReturningWalk, quiet: true);

    private void PlayInWindow(string run, Action<string> seed, Action<PlayThrough> walk, bool quiet = false)
    {
        Skip.If(!RaylibHost.HasDisplay, "No display: run ./test.sh (it uses xvfb-run) or set DISPLAY to see the windows.");
        var dir = Directory.CreateTempSubdirectory("tallyburst-play-through-window");
        string shots = Path.Combine(ShotDir, run);
        // Pictures of an earlier run go first: their names carry a running number, so leftovers
        // would mix with the new ones.
        if (Directory.Exists(shots)) Directory.Delete(shots, true);
        Directory.CreateDirectory(shots);
        try
        {
            seed(dir.FullName);
            using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = dir.FullName, WindowOnFixedStep = true });
            Skip.If(!host.Open(), "The window could not be opened on this display (no OpenGL?).");
            Program.Boot(new HostOptions());
            Clock.SetUnixSeconds(HomeFixture.T0);
            if (quiet)
            {
                // The user proxy appears only some frames after the boot, and Quiet needs it; the
                // bound of 600 steps keeps a stuck boot from hanging the test.
                for (int i = 0; i < 600 && !(GameFacade.HasInstance && GameFacade.Instance.UserProxy != null); i++) host.Step();
                HomeFixture.Quiet(GameFacade.Instance.UserProxy!);
            }
            // Seeded after the boot steps, so random draws made during them cannot shift what the
            // walk meets.
            GameRandom.InitState(27);
            var p = new PlayThrough(host);
            var faults = new List<string>();
            p.OnScreen = (name, key) =>
            {
                // Let the opening animation end before the picture.
                host.RunFor(0.5f);
                // The number keeps the pictures in order and tells repeated names such as "level
                // won" apart; "calendar: tomorrow" becomes "calendar--tomorrow".
                string shot = Path.Combine(shots, $"{p.Screens.Count:D2}-{string.Concat(name.Select(c => char.IsLetterOrDigit(c) ? c : '-'))}.png");
                host.Screenshot(shot);
                if (Judge(shot, key) is { } fault) faults.Add($"{name}: {fault} ({shot})");
            };
            try { walk(p); }
            finally { mOut.WriteLine($"{p.Screens.Count} screens, pictures in {shots}: {string.Join(", ", p.Screens)}"); }
            p.Do("quit");
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>Null when the picture is drawn and its key element shows; else what is wrong.</summary>
    private static string? Judge(string shot, GameObject key)
    {
        var img = Raylib.LoadImage(shot);
        try
        {
            int w = img.Width, h = img.Height;
            // On a 540 by 960 picture a step of 6 reads 90 by 160 pixels.
            var whole = Colours(img, 0, 0, w, h, 6);
            if (whole < 24) return $"only {whole} colours on the whole screen";
            // The element's rectangle on screen (y up) to image rows (y down).
            var t = key.Transform;
            var r = t.Rect;
            var a = t.TransformPoint(new Vector2(r.XMin, r.YMin));
            var b = t.TransformPoint(new Vector2(r.XMax, r.YMax));
            int x0 = Math.Clamp((int)MathF.Min(a.X, b.X), 0, w - 1), x1 = Math.Clamp((int)MathF.Max(a.X, b.X), 0, w - 1);
            // With a height of 960, a top edge at y 900 becomes row 59. Clamping squeezes an
            // element wholly outside the picture to a single row or column, which the next check
            // reports as off the screen.
            int y0 = Math.Clamp(h - 1 - (int)MathF.Max(a.Y, b.Y), 0, h - 1), y1 = Math.Clamp(h - 1 - (int)MathF.Min(a.Y, b.Y), 0, h - 1);
            if (x1 - x0 < 2 || y1 - y0 < 2) return $"the key element '{key.Name}' is off the screen";
            var inside = Colours(img, x0, y0, x1 + 1, y1 + 1, 2);
            return inside < 3 ? $"the key element '{key.Name}' shows {inside} colour(s) only" : null;
        }
        finally { Raylib.UnloadImage(img); }
    }

    // Distinct colours (to 4 bits a channel) over a grid of pixels.
    internal static int Colours(Raylib_cs.Image img, int x0, int y0, int x1, int y1, int step)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y1; y += step)
            for (int x = x0; x < x1; x += step)
            {
                var c = Raylib.GetImageColor(img, x, y);
                // Dropping the low four bits makes 0x12 and 0x1F the same, so slight shading does
                // not pass for many colours.
                seen.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
            }
        return seen.Count;
    }
}
