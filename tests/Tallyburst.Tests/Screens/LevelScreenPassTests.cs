using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

/// <summary>The level screen's ways into the pass: its pass node and the star a new stage leaves on a cleared cell.</summary>
public class LevelScreenPassTests
{
    private static UIManager UI => UIManager.Instance!;

    // By point: the board's pooled rows share their names, so a path would not single the cell out.
    private static void TapAndSettle(LevelScreenRun run, Component target)
    {
        var t = target.Transform;
        var at = t.TransformPoint(t.Rect.Center);
        var centre = new System.Numerics.Vector2(at.X, at.Y);
        Assert.Same(target.GameObject, EventSystem.Current?.Raycast(centre)?.GameObject);
        run.Headless!.Tap(centre);
        run.Host.RunFor(0.5f);
    }

    private static void BackToTheLevel(LevelScreenRun run)
    {
        Assert.NotNull(UI.GetUI<PassMainView>());
        Assert.True(run.Script("key escape\nwait 0.5", out var error), error);
        // A level is under way: the pass gives the level screen back, not home.
        Assert.Null(UI.GetUI<PassMainView>());
        Assert.NotNull(run.Screen);
        Assert.Null(UI.GetUI<HomePageUI>());
    }

    [Fact]
    public void The_pass_node_and_the_star_on_a_cell_open_the_pass_over_the_running_level()
    {
        using var run = new LevelScreenRun(level: 30);
        GameFacade.Instance.UserProxy!.HasShowPassWelcome = true;
        run.Start();
        var screen = run.Screen!;
        Assert.True(screen.passNode!.ActiveInHierarchy);

        TapAndSettle(run, screen.passNodeClickArea!);
        BackToTheLevel(run);

        // A clear leaves a blank cell; the next stage sends the star there.
        Assert.True(run.Script("pair\nwait 0.8", out var error), error);
        var pass = PassManager.Instance;
        pass.UpdatePassScore(pass.GetReachNextStageScore());
        run.Host.RunFor(1.2f);
        var cell = screen.GameObject.GetComponentsInChildren<NumGridView>().FirstOrDefault(v => v.star != null && v.star.GameObject.ActiveInHierarchy);
        Assert.NotNull(cell);
        TapAndSettle(run, cell.star!);
        BackToTheLevel(run);
    }
}
