/*
 * Opens a level in a real window at an introduction, takes a screenshot and checks which of the
 * two masks is up. A case either photographs the level as it opens or first presses the hammer or
 * swap button, which moves that tool's introduction to the board. Without a display or a window
 * the case is skipped, not failed.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Guides;

/// <summary>The introductions in the real window, with screenshots to look at (GUIDE_SHOTS or a temp folder).</summary>
[Trait("Category", TestCategory.Window)]
public class GuidesWindowTests
{
    private static string ShotFolder()
    {
        string shots = TestRunFolder.Sub("guide-shots", "GUIDE_SHOTS");
        return shots;
    }

    // level, what the shot is called, what to do once the level has opened
    [SkippableTheory]
    [InlineData(8, "hammer-button", "")]
    [InlineData(8, "hammer-board", "hammer")]
    [InlineData(10, "swap-board", "swap")]
    [InlineData(14, "hint-button", "")]
    [InlineData(36, "shell", "")]
    [InlineData(16, "number", "")]
    public void An_introduction_shows_in_the_window(int level, string name, string action)
    {
        Skip.IfNot(RaylibHost.HasDisplay, "No display: run under xvfb-run to see the introductions in a window.");
        string shots = ShotFolder();
        // The GUID in the data folder's name keeps one case's saved progress out of the next,
        // since the cases share the shot folder.
        var window = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = Path.Combine(shots, "data-" + Guid.NewGuid().ToString("N")), WindowOnFixedStep = true });
        Skip.IfNot(window.Open(), "The window could not be opened.");
        using var run = new LevelScreenRun(level, window);
        var user = GameFacade.Instance.UserProxy!;
        // Set before Start, because the level decides on opening whether its introduction is still
        // owed; level 16 gets false for its own flag and true for 36.
        user.Level16GuidePassed = level != 16;
        user.Level36GuidePassed = level != 36;
        run.Start();
        var view = run.Screen!;
        if (action == "hammer") CoreGameViewMediator.OnHammer(view);
        if (action == "swap") CoreGameViewMediator.OnSwap(view);
        run.Host.RunFor(0.5f);
        string path = Path.Combine(shots, "guide-" + name + ".png");
        run.Host.Screenshot(path);
        Assert.True(new FileInfo(path).Length > 10_000);
        // Element introductions use grayMask and tool introductions itemGuideMask, so exactly one
        // is expected: level 8 wants the second, level 36 the first.
        bool elementIntro = level is 16 or 36;
        Assert.Equal(elementIntro, view.grayMask!.GameObject.ActiveSelf);
        Assert.Equal(!elementIntro, view.itemGuideMask!.GameObject.ActiveSelf);
    }
}
