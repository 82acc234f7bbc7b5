/*
 * Plays one continuous level in a real window and takes screenshots partway through its
 * animations. The steps share one board and one clock, so each shot depends on the waits and moves
 * before it, and changing a duration shifts every later frame. Apart from two waits on game state,
 * the assertions only check image file size, so whether the figures look right is for a person to
 * judge from the saved images.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Board;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Feel;

/// <summary>The creatures' figures, the shell and the win collapse in the window, caught mid-animation.</summary>
[Trait("Category", TestCategory.Window)]
public class FigureWindowTests
{
    private static InitPlacementEntity P(int x, int y, TargetType type, int extra) => new(x, y, type, extra);

    /// <summary>
    /// Returns null both without a display and when opening fails, which the test turns into a skip
    /// instead of a failure.
    /// </summary>
    private static (RaylibHost window, string shots)? Window()
    {
        if (!RaylibHost.HasDisplay) return null;
        string shots = Environment.GetEnvironmentVariable("LEVEL_SHOTS") ?? Path.Combine(Path.GetTempPath(), "tallyburst-level-shots");
        Directory.CreateDirectory(shots);
        // A new GUID folder per run keeps saved data from an earlier run out of this one.
        var window = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = Path.Combine(shots, "data-" + Guid.NewGuid().ToString("N")) });
        return window.Open() ? (window, shots) : null;
    }

    private static void Shot(RaylibHost window, string shots, string name)
    {
        var path = Path.Combine(shots, name + ".png");
        window.Screenshot(path);
        // A flat image compresses to very little as PNG, so a file of 10,000 bytes or less is
        // taken as blank.
        Assert.True(new FileInfo(path).Length > 10_000, name + " looks blank");
    }

    [SkippableFact]
    public void The_creatures_shell_and_collapse_show_mid_animation()
    {
        Skip.IfNot(RaylibHost.HasDisplay, "No display: run under xvfb-run to see the figures.");
        var opened = Window();
        Skip.If(opened == null, "The window could not be opened.");
        var (window, shots) = opened!.Value;
        using var run = new LevelScreenRun(2, window);
        run.Start(Moment.DefaultLayout.Where(char.IsDigit).Select(c => c - '0').ToArray(),
            new[] { new TargetEntity(TargetType.Number, 4, 1) },
            P(2, 0, TargetType.FlowerSeed, 2), P(1, 1, TargetType.Shell, 0), P(6, 2, TargetType.FlowerSeed, 3));
        var game = run.Game;
        // Takes column then row, while GetGrid wants row first: Cell(4, 3) is GetGrid(3, 4).
        NumGrid Cell(int x, int y) => game.GetGrid(y, x)!;

        // every creature coming in at once
        Cell(4, 3).AttachPlacement = new InitPlacementEntity(4, 3, TargetType.Ladybird, -1);
        Cell(1, 4).AttachPlacement = new InitPlacementEntity(1, 4, TargetType.Bubble, -1);
        Cell(7, 4).AttachPlacement = new InitPlacementEntity(7, 4, TargetType.LadybirdIce, -1);
        // Unlike the three creatures above, the mouse goes into Placement and its cell's digit is
        // overwritten.
        var mouse = Cell(6, 5);
        mouse.Value = -2;
        mouse.Placement = new InitPlacementEntity(6, 5, TargetType.StoneMouse, 0);
        window.RunFor(0.95f);
        Shot(window, shots, "figures-entering");
        window.RunFor(1.5f);
        Shot(window, shots, "figures-idle");

        // the ladybird on its way; the flower seed growing; the shell closing over the pair of 3s (0, 2)-(1, 1)
        Cell(4, 3).FlyToNewLadybirdGrid(Cell(2, 7));
        game.SelectGrid(Cell(0, 0));
        game.SelectGrid(Cell(1, 0));
        // The flight and the pair of 1s start together, so one shot 0.4 s in catches both.
        window.RunFor(0.4f);
        Shot(window, shots, "figures-flying-growing");
        game.SelectGrid(Cell(0, 2));
        game.SelectGrid(Cell(1, 1));
        window.RunFor(0.95f);
        Shot(window, shots, "shell-shut");
        // Brings the time since the pair of 3s to 1.5 s.
        window.RunFor(0.55f);
        Shot(window, shots, "shell-opening");
        ElementReactions.ClearStoneMouse(Cell(6, 5));
        window.RunFor(0.25f);
        Shot(window, shots, "stone-mouse-leaving");

        // the win: the last pair of 1s
        Assert.True(run.Step(() => game.GameState == GameState.Running, 2f));
        // The win is forced by zeroing the target and calling the handler; no pair is pressed.
        game.Targets[0].targetNum = 0;
        game.GameWinHandler();
        // Waits up to 8 s until more than 70 of the 108 laid-out numbers are grey, so the shot
        // lands during the collapse.
        Assert.True(run.Step(() => game.GridMatrix.SelectMany(r => r).Count(c => c.View is NumGridView { num: { } l } && l.Color == ConstDefine.GRAY_COLOR) > 70, 8f));
        Shot(window, shots, "win-collapse");
    }
}
