using Raylib_cs;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Framework;

/// <summary>The window system in the real window, under Xvfb when there is no desktop.</summary>
[Trait("Category", TestCategory.Window)]
public class WindowScreenTests
{
    [SkippableFact]
    public void Dialog_and_toast_over_the_home_screen_and_the_back_key_closes_only_the_dialog()
    {
        Skip.If(!RaylibHost.HasDisplay, "No display: run ./test.sh (it uses xvfb-run) or set DISPLAY to see the windows.");
        var dir = Directory.CreateTempSubdirectory("tallyburst-windows");
        try
        {
            using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = dir.FullName });
            Skip.If(!host.Open(), "The window could not be opened on this display (no OpenGL?).");
            bool tables = false;
            TableManager.Instance.LoadTableFromBundle(StartupCommand.TABLE_PATH, () => tables = true, _ => { });
            for (int i = 0; i < 10 && !tables; i++) host.Step();
            Assert.True(tables);

            var ui = UIManager.Instance!;
            ui.Init();
            var home = ui.OpenUIWindow<HomePageUI>(null, false);
            Assert.NotNull(home);
            ui.OpenCommonDialog("Out of Moves", "No pairs are left on the board. Add a new row to keep going!");
            ui.PushMessage("Hint used: 2 left today");
            // The dialog's zoom has ended (however slowly the frames came); the toast has only begun to rise.
            host.RunFor(0.35f);
            var dialog = ui.GetUI<CommonTipsDialog>()!;
            for (int i = 0; i < 120 && dialog.uiRoot!.Transform.LocalScale.X < 0.999f; i++) host.Step();
            host.Step(2);

            var shot = Path.Combine(dir.FullName, "dialog-and-toast.png");
            host.Screenshot(shot);
            File.Copy(shot, Path.Combine(Path.GetTempPath(), "tallyburst-windows-test.png"), overwrite: true);
            var img = Raylib.LoadImage(shot);
            try
            {
                Color32 At(int x, int y) { var c = Raylib.GetImageColor(img, x, y); return new Color32(c.R, c.G, c.B, c.A); }
                // The OK button is green where the layout puts it; the home screen shows dimmed around the panel.
                Assert.True(AutomationTargets.TryNodeCentre(dialog.okBtn!.Transform.GetPath(), out var okAt, out var error), error);
                var ok = At((int)okAt.X, img.Height - 1 - (int)okAt.Y);
                Assert.True(ok.G > ok.R + 40 && ok.G > ok.B + 40, $"OK button {ok}");
                var dimmed = At(20, 20);
                Assert.True(dimmed.R < 120 && dimmed.G < 120, $"dimmed home {dimmed}");
            }
            finally { Raylib.UnloadImage(img); }

            host.PressBack();
            host.RunFor(0.5f);
            Assert.Null(ui.GetUI<CommonTipsDialog>());
            Assert.Same(home, ui.GetUI<HomePageUI>());
            Assert.True(home!.GameObject.ActiveInHierarchy);
        }
        finally { dir.Delete(true); }
    }
}
