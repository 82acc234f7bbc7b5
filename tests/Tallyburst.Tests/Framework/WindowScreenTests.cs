using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.WindowShots;

namespace Tallyburst.Tests.Framework;

/// <summary>The window system in the real window, under Xvfb when there is no desktop.</summary>
[Trait("Category", TestCategory.Window)]
public class WindowScreenTests
{
    [SkippableFact]
    public void Dialog_and_toast_over_the_home_screen_and_the_back_key_closes_only_the_dialog()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-windows");
        try
        {
            using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = dir.FullName, WindowOnFixedStep = true });
            Skip.If(!host.Open(), NoWindow);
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
            File.Copy(shot, Path.Combine(TestRunFolder.Sub("shots"), "windows-test.png"), overwrite: true);
            // The OK button is green where the layout puts it; the home screen shows dimmed around the panel.
            var ok = PixelAt(shot, Centre(dialog.okBtn!));
            Assert.True(ok.G > ok.R + 40 && ok.G > ok.B + 40, $"OK button {ok}");
            var dimmed = PixelAt(shot, new System.Numerics.Vector2(20, 939));
            Assert.True(dimmed.R < 120 && dimmed.G < 120, $"dimmed home {dimmed}");

            host.PressBack();
            host.RunFor(0.5f);
            Assert.Null(ui.GetUI<CommonTipsDialog>());
            Assert.Same(home, ui.GetUI<HomePageUI>());
            Assert.True(home!.GameObject.ActiveInHierarchy);
        }
        finally { dir.Delete(true); }
    }
}
