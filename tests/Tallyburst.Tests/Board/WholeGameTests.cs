/*
 * Plays complete games without a screen, one that uses each tool once and one that is lost,
 * revived and won. Both finish through PlayToTheEnd, which asks for a hint, reads the marked cells
 * back from the board and pairs them. Its hints are sent without a charge, so the recorded tool
 * uses are those the test made itself.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Board;

/// <summary>Whole headless games through the typed events and taps the level screen sends.</summary>
public class WholeGameTests
{
    private static List<NumGrid> Hinted(CreatureRun run) => run.Cells.Where(c => c.IsHintState()).ToList();

    /// <summary>Hint-chosen pairs until the game is won; a loss is revived. Returns the revives used.</summary>
    private static int PlayToTheEnd(CreatureRun run, int maxMoves = 300)
    {
        int revives = 0;
        for (int i = 0; i < maxMoves && run.Game.GameState != GameState.Win; i++)
        {
            // A revive uses up one of the maxMoves rounds, as does a wait for a hint, so a game
            // that gets stuck still ends the loop. The method then returns normally, and callers
            // must check for the win themselves.
            if (run.Game.GameState == GameState.Lose)
            {
                run.Game.GameRevive();
                run.RunFor(3f);
                revives++;
                continue;
            }
            run.Game.Hint(false);
            var pair = Hinted(run);
            // Anything but two marked cells means there is no pair to play yet, so time passes and
            // the hint is asked for again.
            if (pair.Count != 2) { run.RunFor(0.5f); continue; }
            run.Pair(pair[0], pair[1]);
        }
        // Gives the end of the game time to play out, as callers look for the win view in the
        // recorded calls.
        run.RunFor(5f);
        return revives;
    }

    [Fact]
    public void A_game_that_uses_every_tool_once_ends_in_a_win()
    {
        using var run = new CreatureRun(seed: 3);
        // Set before GameAgain, which deals the level from this builder.
        run.Game.LevelBuilder = new FixedLayoutBuilder(ConstDefine.LEVEL1_LAYOUT,
            new[] { new TargetEntity(TargetType.Number, 8, 5), new TargetEntity(TargetType.Number, 6, 9) });
        run.Game.GameAgain(GameType.Normal);
        Assert.Equal(GameState.Running, run.Game.GameState);

        EventManager.Send(new GameEvents.Hint(true));
        var hinted = Hinted(run);
        Assert.Equal(2, hinted.Count);
        run.Pair(hinted[0], hinted[1]);
        Assert.True(hinted[0].Cleared);

        EventManager.Send(new GameEvents.Undo(true));
        Assert.False(hinted[0].Cleared);

        // Listed after the undo, so the restored pair is included. The swap takes entries 0 and 3
        // and the hammer entry 5, so the tools do not meet on one cell.
        var live = run.Cells.Where(c => c.IsLive && c.Value > 0).ToList();
        EventManager.Send(new GameEvents.Swap());
        run.Game.SelectGrid(live[0]);
        run.Game.SelectGrid(live[3]);
        // Outlasts the swap's 0.9 s touch lock before the hammer is picked up.
        run.RunFor(1f);

        EventManager.Send(new GameEvents.Hammer());
        var struck = live[5];
        run.Game.SelectGrid(struck);
        run.RunFor(1.3f);
        Assert.True(struck.Cleared);

        PlayToTheEnd(run);
        Assert.Equal(GameState.Win, run.Game.GameState);
        foreach (var tool in new[] { "Hint", "Undo", "Swap", "Hammer" })
            Assert.Single(run.Services.Calls, "consume:" + tool);
        Assert.Contains("win-view", run.Services.Calls);
        Assert.Contains("wins:normal", run.Services.Calls);
        // Only the win's own lock is left: the win window releases it when it opens.
        Assert.Equal(1, run.Services.Locks);
    }

    [Fact]
    public void A_game_lost_with_numbers_left_is_revived_and_then_won()
    {
        using var run = new CreatureRun();
        run.Draw("1........", "xxxxxxxxx");
        run.Game.SetTargets(new List<TargetEntity> { new(TargetType.Number, 2, 1) });
        // Makes the game look for pairs; this board offers none, so it is lost at once.
        GameFacade.Instance.SendNotification(NotiName.UPDATE_CLEARABLE_PAIRS);
        Assert.Equal(GameState.Lose, run.Game.GameState);
        Assert.Equal(new[] { "lose:revive" }, run.Services.Calls);

        int revives = PlayToTheEnd(run);
        // The loop's own count and the game's reviveTimes must agree on a single revive.
        Assert.Equal(1, revives);
        Assert.Equal(GameState.Win, run.Game.GameState);
        Assert.Equal(1, run.Game.SingleUseData.reviveTimes);
        Assert.Contains("win-view", run.Services.Calls);
        Assert.Equal(1, run.Services.Locks);
    }
}
