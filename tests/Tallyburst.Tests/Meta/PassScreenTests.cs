/*
 * Drives a booted game host with scripted taps, checks which pass windows and row parts are
 * active, and takes a screenshot at each stage. Both tests use a temporary data folder and are
 * skipped when there is no display or window. The first walks one host through a whole season, so
 * its steps build on each other: points, collected rows and the unlocked pass carry over to the
 * later shots. The second starts a level screen and raycasts at its pass node.
 */
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.WindowShots;

namespace Tallyburst.Tests.Meta;

/// <summary>The pass screen, its purchase, help and welcome windows in the real window; the screenshots land in the temp folder.</summary>
[Trait("Category", TestCategory.Window)]
public class PassScreenTests
{
    private static RaylibHost? Open(DirectoryInfo dir)
    {
        var host = BootToFirstWindow(dir);
        host?.RunFor(1f);
        return host;
    }

    /// <summary>
    /// Taps through the automation script parser, so the target is addressed by its transform path;
    /// a script that fails stops the test with its own error text.
    /// </summary>
    private static void Tap(RaylibHost host, Component target)
    {
        var script = AutomationScript.Parse("tap " + target.Transform.GetPath() + "\nwait 0.1", "pass-tap");
        Assert.True(ScriptRunner.Run(script, host, out var error), error);
    }

    private static void Close<T>() where T : UIWindowBase
    {
        if (UIManager.Instance!.GetUI<T>() is { } w) UIManager.Instance.CloseUIWindow(w, false, null);
    }

    [SkippableFact]
    public void The_pass_screen_its_bubbles_and_its_three_windows()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-pass");
        try
        {
            using var host = Open(dir);
            Skip.If(host == null, NoWindow);
            var user = GameFacade.Instance.UserProxy!;
            user.CurLevel = 40;
            // A fresh season: the list opens at its top, row 0 whole.
            UIManager.Instance!.OpenUIWindow(PassMainView.PASS_MAIN_VIEW, false, null);
            host.RunFor(0.5f);
            Shot(host, "pass-first");
            Close<PassMainView>();

            var pass = PassManager.Instance;
            // Pays for rows 1 to 4 with 150 points on top. Collecting rows 0 and 1 next leaves row
            // 2 as the first free reward still waiting, which the button check below relies on.
            pass.UpdatePassScore(Enumerable.Range(1, 4).Sum(i => TableManager.Instance.GetPassByID(i)!.NeedScore) + 150);
            pass.CollectFree(0);
            pass.CollectFree(1);
            host.RunFor(0.2f);
            if (UIManager.Instance!.GetUI<ChapRewardUI>() is { } reward) UIManager.Instance.CloseUIWindow(reward, false, null);

            var view = (PassMainView)UIManager.Instance.OpenUIWindow(PassMainView.PASS_MAIN_VIEW, false, null)!;
            host.RunFor(0.5f);
            Shot(host, "pass-main");
            Assert.True(view.passItems[2].leftCollect!.GameObject.ActiveInHierarchy);
            Assert.True(view.activateBtn!.GameObject.ActiveSelf);

            Tap(host, view.passItems[6].rightBg!);
            host.RunFor(0.3f);
            Shot(host, "pass-bubble");
            Assert.True(view.passItems[6].rightItemRewardNode!.ActiveSelf);

            Tap(host, view.activateBtn);
            host.RunFor(0.8f);
            Shot(host, "pass-buy");
            Assert.NotNull(UIManager.Instance.GetUI<PassBuyView>());
            Close<PassBuyView>();

            Tap(host, view.help!);
            host.RunFor(0.8f);
            Shot(host, "pass-help");
            Close<PassHelpView>();

            // The whole season done with the pass: the bonus row at the end of the list.
            user.HasUnlockPass = true;
            // The full season total is added to a score already above zero, so the last stage is
            // passed with at least two bonus rewards beyond it.
            pass.UpdatePassScore(pass.TotalScore + 2 * pass.PassSpecialRewardScore);
            Close<PassMainView>();
            // The returned window is ignored: the check below reads the earlier view, so it needs
            // closing to keep that instance and reopening to reuse it.
            UIManager.Instance.OpenUIWindow(PassMainView.PASS_MAIN_VIEW, false, null);
            host.RunFor(0.5f);
            Shot(host, "pass-end");
            Assert.True(view.specialRewardItem!.collectBtn!.GameObject.ActiveSelf);
            Close<PassMainView>();

            // Cleared first, so that the check at the end proves that opening the window sets it.
            user.HasShowPassWelcome = false;
            UIManager.Instance.OpenUIWindow(UIOrderedPopupHelper.PASS_WELCOME, true, null);
            host.RunFor(0.8f);
            Shot(host, "pass-welcome");
            Assert.True(user.HasShowPassWelcome);
        }
        finally { dir.Delete(true); }
    }

    [SkippableFact]
    public void The_level_screen_shows_its_pass_node_in_the_top_bar_uncovered()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-pass");
        try
        {
            var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = dir.FullName, WindowOnFixedStep = true });
            Skip.If(!host.Open(), NoWindow);
            using var run = new Tallyburst.Tests.Screens.LevelScreenRun(level: 30, host: host);
            GameFacade.Instance.UserProxy!.HasShowPassWelcome = true;
            run.Start();
            Shot(host, "pass-level-node");
            var node = run.Screen!.passNodeClickArea!;
            // The hit at the node's centre has to be the node itself; an element that covers it,
            // or a missing event system, makes this fail.
            Assert.Same(node.GameObject, EventSystem.Current?.Raycast(Centre(node))?.GameObject);
        }
        finally { dir.Delete(true); }
    }
}
