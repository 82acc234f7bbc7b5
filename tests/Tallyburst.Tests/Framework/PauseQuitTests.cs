/*
 * Checks which saves are written, and in what order, when the application pauses, resumes or
 * quits. Each test boots a full game through GameRun, sets the managers' state, hooks their Saved
 * events with WatchSaves and then triggers the change through Application. The recorded names are
 * joined with commas, so a missing, extra or reordered save fails the comparison.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Framework;

public class PauseQuitTests
{
    /// <summary>
    /// Returns a list that keeps growing as saves happen after this call. UserProxy must already
    /// exist, so call it only once start-up has got that far. The level and tasks are set before
    /// the handlers are attached, which keeps any save made by that set-up out of the list.
    /// </summary>
    private static List<string> WatchSaves(bool unlockTasks = true)
    {
        // The task file is kept once tasks are unlocked (above level 15).
        if (unlockTasks)
        {
            GameFacade.Instance.UserProxy!.CurLevel = 20;
            TaskManager.Instance.InitNewTasks();
        }
        var saves = new List<string>();
        TaskManager.Instance.Saved += () => saves.Add("tasks");
        SaveManager.Instance.Saved += t => saves.Add("board:" + t);
        UndoManager.Instance.Saved += () => saves.Add("undo");
        GameFacade.Instance.UserProxy!.RevenueSaved += () => saves.Add("revenue");
        return saves;
    }

    /// <summary>
    /// Gives 20 cases for each kind: 2 without a game type, and 6 states for each of 3 game types.
    /// The board and undo are expected only in Init, Running and ChallengeWin; for a running Hard
    /// game the result is "tasks,board:Hard,undo,revenue".
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        foreach (var kind in new[] { "pause", "quit" })
        {
            yield return new object[] { kind, GameType.None, GameState.None, "tasks,revenue" };
            yield return new object[] { kind, GameType.None, GameState.Running, "tasks,revenue" };
            foreach (var type in new[] { GameType.Normal, GameType.Hard, GameType.Event })
            {
                // No game under way: the board saved from the pause window must survive; nothing to resume after a win or loss.
                foreach (var state in new[] { GameState.None, GameState.Win, GameState.Lose })
                    yield return new object[] { kind, type, state, "tasks,revenue" };
                foreach (var state in new[] { GameState.Init, GameState.Running, GameState.ChallengeWin })
                    yield return new object[] { kind, type, state, $"tasks,board:{type},undo,revenue" };
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pause_and_quit_write_the_saves_of_the_game_type_and_state(string kind, GameType type, GameState state, string expected)
    {
        using var run = new GameRun();
        run.RunToMainEntry();
        // Set after the main entry has finished, so that start-up can't overwrite the values under
        // test.
        GameManager.Instance.GameType = type;
        GameManager.Instance.GameState = state;
        var saves = WatchSaves();

        // A pause is handled inside SetPaused itself, while a quit is only carried out by the next
        // frame, hence the step.
        if (kind == "pause") Application.SetPaused(true);
        else { Application.Quit(); run.Host.Step(); }

        Assert.Equal(expected, string.Join(",", saves));
    }

    [Fact]
    public void The_quit_handler_runs_once()
    {
        using var run = new GameRun();
        run.RunToMainEntry();
        var saves = WatchSaves();
        Application.Quit();
        // Runs more frames than the quit needs; a handler running again would repeat the names in
        // the list.
        run.Host.Step(3);
        Assert.Equal("tasks,revenue", string.Join(",", saves));
    }

    [Fact]
    public void A_pause_during_the_loading_screen_keeps_the_saved_tasks_and_still_saves_revenue()
    {
        using var run = new GameRun();
        // Stops as soon as the user data exists, which is before the main entry; the next
        // assertion confirms that the game is still loading.
        Assert.True(run.Host.RunUntil(() => GameFacade.HasInstance && GameFacade.Instance.UserProxy != null, 2f));
        Assert.False(run.MainEntryDone);
        // Tasks are left alone here, because initialising them would create the very state whose
        // absence is being tested.
        var saves = WatchSaves(unlockTasks: false);
        Application.SetPaused(true);
        Assert.Equal("revenue", string.Join(",", saves));
    }

    [Theory]
    [InlineData(false, "resume")]
    [InlineData(true, "")]
    public void Resume_asks_for_the_resume_interstitial_unless_an_advert_paused_and_always_cancels_reminders(bool adPaused, string expected)
    {
        using var run = new GameRun();
        run.RunToMainEntry();
        var asked = new List<string>();
        GameAdsManager.Instance.InterstitialRequested += asked.Add;
        // Raised beforehand so that the later check proves the resume clears it.
        GameAdsManager.Instance.IsRvPlayed = true;
        GameFacade.Instance.UserProxy!.PopNoti = true;

        Application.SetPaused(true);
        int scheduledOnPause = NativeManager.Instance.Scheduled.Count;
        // Decides what the resume sees: with the advert flag set, the coming SetPaused(false) must
        // not request an interstitial.
        if (adPaused) AdsManager.Instance.SetShowAdPausedGame(); else AdsManager.Instance.ResetShowAdPausedGame();
        Application.SetPaused(false);

        Assert.Equal(expected, string.Join(",", asked));
        Assert.False(AdsManager.Instance.IsShowAdPausedGame());
        Assert.False(GameAdsManager.Instance.IsRvPlayed);
        // The count was taken between pause and resume: the pause schedules 60 reminders and the
        // resume leaves none.
        Assert.Equal(60, scheduledOnPause);
        Assert.Empty(NativeManager.Instance.Scheduled);

        // The flag is cleared, so the next ordinary resume asks again.
        Application.SetPaused(true);
        Application.SetPaused(false);
        // With an advert the first resume asked for nothing, so only the second one is listed;
        // without one both are.
        Assert.Equal(adPaused ? "resume" : "resume,resume", string.Join(",", asked));
    }
}
