using Raylib_cs;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

/// <summary>The home screen and its windows in the real window (under Xvfb when there is no desktop).</summary>
[Trait("Category", TestCategory.Window)]
public class HomeWindowScreenTests
{
    private static readonly Type[] Windows =
    {
        typeof(HeartGetView), typeof(GetCoins), typeof(SettingViewUI), typeof(HelpView), typeof(TaskHelpView),
        typeof(ChangeModeView), typeof(StageView), typeof(StageHardModeView), typeof(GDPRView), typeof(VersionNoteView),
        typeof(RateUsView), typeof(ExitGameView), typeof(MoreGamesView), typeof(MoreSettingView),
    };

    public static string ShotPath(string name) => Path.Combine(Path.GetTempPath(), "tallyburst-home-" + name + ".png");

    [SkippableFact]
    public void Home_and_every_home_window_draw_their_panels_and_buttons_where_their_layouts_put_them()
    {
        Skip.If(!RaylibHost.HasDisplay, "No display: run ./test.sh (it uses xvfb-run) or set DISPLAY to see the windows.");
        var dir = Directory.CreateTempSubdirectory("tallyburst-home-window");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "SaveFile"),
                "{\"user.data.save.key\":{\"firstEnterGame\":false,\"curLevel\":45,\"coinNum\":1250,\"heart\":5}}");
            using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = dir.FullName });
            Skip.If(!host.Open(), "The window could not be opened on this display (no OpenGL?).");
            Program.Boot(new HostOptions());
            for (int i = 0; i < 600 && UIManager.Instance?.GetUI<HomePageUI>() == null; i++) host.Step();
            var ui = UIManager.Instance!;
            var home = ui.GetUI<HomePageUI>()!;
            // Whatever start popup came, it goes; home alone.
            while (ui.GetOpenedUIs() > 1 && ui.TopOpenWindow() is { } top && top != home) ui.DestroyUI(top);
            host.RunFor(0.3f);

            var shot = ShotPath("screen");
            host.Screenshot(shot);
            // The play button is green, the card behind it is the normal type's dark blue.
            var play = Pixel(shot, Centre(home.newPlayGame!) + new System.Numerics.Vector2(60, 0));
            Assert.True(play.G > play.R + 40 && play.G > play.B + 20, $"play button {play}");

            foreach (var type in Windows)
            {
                var w = ui.OpenUIWindow(UIManager.KeyOf(type), false, null);
                Assert.NotNull(w);
                host.RunFor(0.4f);
                var path = ShotPath(type.Name);
                host.Screenshot(path);
                // The frame is cream white along the panel's left edge, beside the body.
                var panel = w!.uiRoot!.Transform;
                var r = panel.Rect;
                var edge = panel.TransformPoint(new System.Numerics.Vector2(r.XMin + 20, r.Center.Y));
                var body = Pixel(path, new System.Numerics.Vector2(edge.X, edge.Y));
                Assert.True(body.R > 200 && body.G > 190 && body.B > 190, $"{type.Name} panel {body}");
                ui.DestroyUI(w);
                host.Step(2);
            }
        }
        finally { dir.Delete(true); }
    }

    private static System.Numerics.Vector2 Centre(Component c)
    {
        Assert.True(AutomationTargets.TryNodeCentre(c.Transform.GetPath(), out var at, out var error), error);
        return at;
    }

    private static Color32 Pixel(string shot, System.Numerics.Vector2 screenPoint)
    {
        var img = Raylib.LoadImage(shot);
        try
        {
            var c = Raylib.GetImageColor(img, (int)screenPoint.X, img.Height - 1 - (int)screenPoint.Y);
            return new Color32(c.R, c.G, c.B, c.A);
        }
        finally { Raylib.UnloadImage(img); }
    }
}
