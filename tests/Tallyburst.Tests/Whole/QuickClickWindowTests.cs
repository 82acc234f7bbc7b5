using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using R3;
using Tallyburst.Engine;
using Tallyburst.Tests.Screens;
using Xunit;
using static Tallyburst.Tests.Engine.EngineTestScene;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// Real clicks and keys from the window system (xdotool under Xvfb), each press and release sent with no hold, as a
/// touchpad's tap sends them: a press and its release arrive between two frames, often several clicks at once.
/// Every one must reach the game.
/// </summary>
[Trait("Category", TestCategory.Window)]
public class QuickClickWindowTests
{
    private const int W = 540, H = 960;

    [SkippableFact]
    public void Five_quick_clicks_count_five_and_two_quick_back_keys_are_two()
    {
        var x = Xdotool.Require();
        using var host = OpenWindow(out var title);
        var canvas = RootCanvas("Canvas");
        var counter = Box(canvas, "Counter", 240, 760, 600, 400, new Color(0.95f, 0.6f, 0.1f));
        var down = new List<Vector2>();
        int clicks = 0;
        counter.OnClickAsObservable().Subscribe(_ => clicks++);
        counter.GameObject.AddComponent<DownLog>().Points = down;
        var backWatch = canvas.AddComponent<BackKeyCount>();
        host.Step(3);

        x.Run(host, $"search --sync --name {title} mousemove --window %1 270 480 click --repeat 5 --delay 1 1");
        Assert.Equal(5, clicks);
        // Each at the point it was made (canvas units halve onto the 540-wide window; the engine's y is up).
        Assert.All(down, p => Assert.Equal(new Vector2(270, H - 480), p));

        x.Run(host, $"search --sync --name {title} key --window %1 --delay 1 Escape Escape");
        host.Step(3);
        Assert.Equal(2, backWatch.Count);
    }

    [SkippableFact]
    public void A_quick_click_closes_a_popup_and_two_quick_clicks_clear_a_pair()
    {
        var x = Xdotool.Require();
        var dir = Directory.CreateTempSubdirectory("tallyburst-quick-clicks");
        try
        {
            HomeFixture.Seed(dir.FullName, new { curLevel = 3, coinNum = 500, level1GuidePassed = true }, null, quiet: true);
            using var host = OpenWindow(out var title, dir.FullName);
            Program.Boot(new HostOptions());
            Clock.SetUnixSeconds(HomeFixture.T0);
            for (int i = 0; i < 600 && !(GameFacade.HasInstance && GameFacade.Instance.UserProxy != null); i++) host.Step();
            HomeFixture.Quiet(GameFacade.Instance.UserProxy!);
            GameRandom.InitState(3);
            var p = new PlayThrough(host);
            p.Screen("home", "newPlayGame", 10);

            p.Do("wait 0.5; tap Setting; wait 0.8");
            var settings = UIManager.Instance!.GetUI<SettingViewUI>();
            Assert.NotNull(settings);
            x.Run(host, $"search --sync --name {title} mousemove --window %1 {Window(settings!.closeButton!.Transform)} click 1");
            host.RunFor(0.8f);
            Assert.Null(UIManager.Instance!.GetUI<SettingViewUI>());

            p.Do("tap newPlayGame; wait 3");
            p.Screen("level", "targetItemNode");
            for (int i = 0; i < 300 && InputShield.IsOn; i++) host.Step();
            var game = GameManager.Instance;
            var pair = game.FindCanClearGridsInVisibleArea().First();
            var a = ((NumGridView)pair.grid1.View!).Transform;
            var b = ((NumGridView)pair.grid2.View!).Transform;
            x.Run(host, $"search --sync --name {title} mousemove --window %1 {Window(a)} click 1 mousemove --window %1 {Window(b)} click 1");
            host.RunFor(1f);
            Assert.True(pair.grid1.Cleared && pair.grid2.Cleared, $"the pair ({pair.grid1.X}, {pair.grid1.Y}) and ({pair.grid2.X}, {pair.grid2.Y}) was not cleared");
            p.Do("quit");
        }
        finally { dir.Delete(true); }
    }

    // A node's centre in window pixels (y down from the top-left), as xdotool takes them.
    private static string Window(RectTransform t)
    {
        var c = t.TransformPoint(t.Rect.Center);
        return string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(c.X)} {MathF.Round(H - c.Y)}");
    }

    private static RaylibHost OpenWindow(out string title, string? dataDir = null)
    {
        Skip.If(!RaylibHost.HasDisplay, "No display: run ./test.sh (it uses xvfb-run) or set DISPLAY to run the window test.");
        // A title of its own, so the clicks go to this window whatever else is open on the display.
        title = "tallyburst-quick-" + Guid.NewGuid().ToString("N")[..12];
        var host = new RaylibHost(new HostOptions { Width = W, Height = H, Title = title, DataDir = dataDir });
        if (!host.Open())
        {
            host.Dispose();
            Skip.If(true, "The window could not be opened on this display (no OpenGL?).");
        }
        return host;
    }

    private sealed class DownLog : Component, IPointerDownHandler
    {
        public List<Vector2>? Points;
        public void OnPointerDown(PointerEventData e) => Points?.Add(e.Position);
    }

    private sealed class BackKeyCount : Component
    {
        public int Count;
        protected override void Update()
        {
            if (Input.GetBackKeyUp()) Count++;
        }
    }

    /// <summary>Runs xdotool while the window keeps drawing frames, so the events it sends are taken as they come.</summary>
    private sealed class Xdotool
    {
        private readonly string mPath;
        private Xdotool(string path) => mPath = path;

        /// <summary>The tool, or a skip outside CI (CI installs it, so there its absence fails).</summary>
        public static Xdotool Require()
        {
            var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
                .Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);
            if (path == null)
            {
                const string missing = "xdotool is not installed (apt-get install xdotool; .ci/run installs it)";
                Assert.False(Environment.GetEnvironmentVariable("CI") == "true", missing);
                Skip.If(true, missing);
            }
            return new Xdotool(path!);
        }

        public void Run(IAutomationHost host, string args)
        {
            using var process = Process.Start(new ProcessStartInfo(mPath, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            for (int frame = 0; frame < 600 && !process.HasExited; frame++) host.Step();
            Assert.True(process.HasExited, "xdotool did not finish: " + args);
            Assert.True(process.ExitCode == 0, $"xdotool {args}: {process.StandardError.ReadToEnd()}");
            // The events are heard when the window polls them, at the end of a frame; the next frame takes them.
            host.Step(2);
        }
    }
}
