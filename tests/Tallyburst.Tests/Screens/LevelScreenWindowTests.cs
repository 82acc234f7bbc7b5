/*
 * Plays levels in a real window by script lines and taps, saving screenshots for a person to look
 * at while the assertions cover only the score and a row's move. Each test skips when there is no
 * display, then opens a window and hands it to LevelScreenRun, which boots the game on it. The run
 * also disposes the window, so the tests never close it themselves. Short waits before some shots
 * catch a clear in mid-animation.
 */
using System.Numerics;
using Tallyburst.Engine;
using Tallyburst.Tests.Board;
using Xunit;

namespace Tallyburst.Tests.Screens;

/// <summary>The level screen in the real window: levels played by mouse, with screenshots along the way.</summary>
[Trait("Category", TestCategory.Window)]
public class LevelScreenWindowTests
{
    private static string ShotFolder()
    {
        string shots = TestRunFolder.Sub("level-shots", "LEVEL_SHOTS");
        return shots;
    }

    /// <summary>
    /// The data folder gets a new name each time, so no saved board from an earlier run is resumed.
    /// A window that will not open skips the test rather than failing it.
    /// </summary>
    private static RaylibHost OpenWindow(string shots)
    {
        var window = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = Path.Combine(shots, "data-" + Guid.NewGuid().ToString("N")), WindowOnFixedStep = true });
        Skip.IfNot(window.Open(), "The window could not be opened.");
        return window;
    }

    /// <summary>
    /// The view's world position serves directly as the tap point. It is read anew for each tap,
    /// since rows move, and the cell must already have its view.
    /// </summary>
    private static Vector2 Centre(NumGrid cell)
    {
        var p = ((NumGridView)cell.View!).WorldPosition;
        return new Vector2(p.X, p.Y);
    }

    [SkippableFact]
    public void A_level_played_in_the_window_draws_the_board_and_clears_pairs()
    {
        Skip.IfNot(RaylibHost.HasDisplay, "No display: run under xvfb-run to play the level screen in a window.");
        string shots = ShotFolder();
        using var run = new LevelScreenRun(2, OpenWindow(shots));
        run.Start();
        run.Host.Screenshot(Path.Combine(shots, "level-start.png"));
        // The shot 0.25 s after the first pair comes while its clear is still playing; the full
        // second that follows lets it end before the next pair.
        Assert.True(run.Script("pair\nwait 0.25\nshot " + Path.Combine(shots, "level-clear.png") + "\nwait 1\npair\nwait 1\npair\nwait 0.5\nshot "
            + Path.Combine(shots, "level-mid.png") + "\n", out var error), error);
        Assert.True(run.Game.Score > 0);
    }

    [SkippableFact]
    public void Every_element_kind_shows_on_its_cell_and_a_cleared_row_goes_with_the_rows_below_moving_up()
    {
        Skip.IfNot(RaylibHost.HasDisplay, "No display: run under xvfb-run to play the level screen in a window.");
        string shots = ShotFolder();
        using var run = new LevelScreenRun(20, OpenWindow(shots));
        // A row of its own goes on top, so the known layout starts at row 1 and its leading 3 can
        // pair with the 3 that ends row 0.
        var numbers = new[] { 1, 9, 1, 9, 1, 9, 1, 9, 3 }.Concat(ConstDefine.LEVEL1_LAYOUT).ToArray();
        run.Start(numbers, new[] { new TargetEntity(TargetType.Number, 4, 9), new TargetEntity(TargetType.Grass, 3, -1), new TargetEntity(TargetType.Ladybird, 1, -1) });
        var game = run.Game;
        // Takes column then row, while GetGrid wants row then column. For kinds marked takesCell
        // the cell's number is replaced by -2 before the placement is set.
        void Main(int x, int y, TargetType t, int extra, bool takesCell = false)
        {
            var c = game.GetGrid(y, x)!;
            if (takesCell) c.Value = -2;
            c.SetPlacementAtLevelStart(new InitPlacementEntity(x, y, t, extra));
        }
        Main(0, 3, TargetType.Grass, 0); Main(1, 3, TargetType.Ice, 2); Main(2, 3, TargetType.Stone, 0, true);
        Main(3, 3, TargetType.Shell, 0); Main(4, 3, TargetType.YellowCan, 3, true); Main(5, 3, TargetType.GreenCan, 3, true);
        Main(6, 3, TargetType.BlueCan, 3, true); Main(7, 3, TargetType.Sunflower, 2); Main(8, 3, TargetType.Dandelion, 0, true);
        Main(0, 5, TargetType.Calendar, 2); Main(1, 5, TargetType.FlowerSeed, 2, true); Main(2, 5, TargetType.Lotus, 3);
        Main(3, 5, TargetType.GrassCurtain, 2); Main(4, 5, TargetType.StoneMouse, 0, true); Main(5, 5, TargetType.CloudKey, 3);
        // Cover, addition and attachment are slots apart from the main placement, so they are
        // assigned directly. The entity repeats the position as column, row: GetGrid(5, 6) goes
        // with (6, 5).
        game.GetGrid(5, 6)!.CoverPlacement = new InitPlacementEntity(6, 5, TargetType.Leaf, 0);
        game.GetGrid(5, 7)!.CoverPlacement = new InitPlacementEntity(7, 5, TargetType.Cloud, 0);
        game.GetGrid(5, 8)!.AdditionPlacement = new InitPlacementEntity(8, 5, TargetType.TopIce, 1);
        game.GetGrid(7, 2)!.AttachPlacement = new InitPlacementEntity(2, 7, TargetType.Bubble, -1);
        game.GetGrid(7, 4)!.AttachPlacement = new InitPlacementEntity(4, 7, TargetType.Ladybird, -1);
        game.GetGrid(7, 6)!.AttachPlacement = new InitPlacementEntity(6, 7, TargetType.LadybirdIce, -1);
        game.GetGrid(7, 7)!.AdditionPlacement = new InitPlacementEntity(7, 7, TargetType.LadybirdLeaf, -2);
        run.Host.RunFor(0.6f);
        run.Host.Screenshot(Path.Combine(shots, "level-elements.png"));

        // The first row: four pairs that sum to 10, then its 3 with the next row's first 3 across the row's end.
        for (int x = 0; x < 8; x += 2)
        {
            run.Host.Tap(Centre(game.GetGrid(0, x)!));
            run.Host.Tap(Centre(game.GetGrid(0, x + 1)!));
            run.Host.RunFor(0.3f);
        }
        // Holds the cell itself, because its row index changes once row 0 is removed; asking for
        // (1, 0) afterwards would give another cell.
        var firstOfNext = game.GetGrid(1, 0)!;
        run.Host.Tap(Centre(game.GetGrid(0, 8)!));
        run.Host.Tap(Centre(firstOfNext));
        // Stops partway through the row's clearing for the shot; the 1.2 s after it lets the
        // removal finish.
        run.Host.RunFor(0.45f);
        run.Host.Screenshot(Path.Combine(shots, "level-row-clearing.png"));
        run.Host.RunFor(1.2f);
        run.Host.Screenshot(Path.Combine(shots, "level-row-removed.png"));
        // The cell that began in row 1 is now in row 0, so the rows below moved up in the board's
        // data and not just on screen.
        Assert.Equal(0, firstOfNext.Y);
        // 32 in all: 8 for the four pairs inside the row, 4 for the pair across its end, and 20
        // for the cleared row.
        Assert.Equal(4 * 2 + 2 * 2 + 20, game.Score);
    }
}
