/*
 * Plays level 2 to its win through script lines on a headless run, then checks that the win view
 * opens and the player's level has moved on to 3.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

/// <summary>Levels played to their end by the automation's own lines, as a player would.</summary>
public class LevelPlayTests
{
    [Fact]
    public void Level_2_is_won_with_pair_and_expect_lines_alone()
    {
        using var run = new LevelScreenRun(level: 2);
        run.Start();
        Assert.Equal(GameState.Running, run.Game.GameState);
        Assert.NotEmpty(run.Game.Targets);
        // The 200-move cap ends the loop if the level never finishes; the win check below then
        // fails instead of the test hanging.
        for (int move = 0; move < 200 && run.Game.GameState == GameState.Running; move++)
            Assert.True(run.Script("pair\nwait 0.8\n", out var error), $"move {move}: {error}");
        Assert.Equal(GameState.Win, run.Game.GameState);
        Assert.True(run.Script("expect GameWinView 15\n", out var notShown), notShown);
        Assert.Equal(3, GameFacade.Instance.UserProxy!.CurLevel);
    }
}
