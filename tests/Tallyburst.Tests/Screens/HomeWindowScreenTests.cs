/*
 * Boots the game in a real window, opens the home windows one after another and checks single
 * pixels of the screenshots. It needs a display: without one, or if the window does not open, the
 * test is skipped and not failed. A prepared save file in a temp folder gives home a known state,
 * and start popups are destroyed before the first picture. Each window is then opened, given time
 * to draw, photographed and destroyed before the next.
 */
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.WindowShots;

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

    [SkippableFact]
    public void Home_and_every_home_window_draw_their_panels_and_buttons_where_their_layouts_put_them()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-home-window");
        try
        {
            // The save has to be in the data folder before Boot.
            File.WriteAllText(Path.Combine(dir.FullName, "SaveFile"),
                "{\"user.data.save.key\":{\"firstEnterGame\":false,\"curLevel\":45,\"coinNum\":1250,\"heart\":5}}");
            using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = dir.FullName, WindowOnFixedStep = true });
            Skip.If(!host.Open(), NoWindow);
            Program.Boot(new HostOptions());
            // The limit of 600 steps keeps the test from hanging if home never opens.
            for (int i = 0; i < 600 && UIManager.Instance?.GetUI<HomePageUI>() == null; i++) host.Step();
            var ui = UIManager.Instance!;
            var home = ui.GetUI<HomePageUI>()!;
            // Whatever start popup came, it goes; home alone.
            while (ui.GetOpenedUIs() > 1 && ui.TopOpenWindow() is { } top && top != home) ui.DestroyUI(top);
            host.RunFor(0.3f);

            var shot = Shot(host, "home-screen");
            // The play button is green, the card behind it is the normal type's dark blue.
            var play = PixelAt(shot, Centre(home.newPlayGame!) + new System.Numerics.Vector2(60, 0));
            // Compares the channels with each other instead of with an exact colour: green must
            // lead red by more than 40 and blue by more than 20, which leaves room for shading.
            Assert.True(play.G > play.R + 40 && play.G > play.B + 20, $"play button {play}");

            foreach (var type in Windows)
            {
                var w = ui.OpenUIWindow(UIManager.KeyOf(type), false, null);
                Assert.NotNull(w);
                host.RunFor(0.4f);
                var path = Shot(host, "home-" + type.Name);
                // The frame is cream white along the panel's left edge, beside the body.
                var panel = w!.uiRoot!.Transform;
                var r = panel.Rect;
                // The point lies 20 units inside the left edge at half height in the panel's own
                // coordinates; TransformPoint carries it to where the panel was actually laid out.
                var edge = panel.TransformPoint(new System.Numerics.Vector2(r.XMin + 20, r.Center.Y));
                var body = PixelAt(path, new System.Numerics.Vector2(edge.X, edge.Y));
                Assert.True(body.R > 200 && body.G > 190 && body.B > 190, $"{type.Name} panel {body}");
                // Removes the window and steps twice, so that the next screenshot does not show
                // it.
                ui.DestroyUI(w);
                host.Step(2);
            }
        }
        finally { dir.Delete(true); }
    }
}
