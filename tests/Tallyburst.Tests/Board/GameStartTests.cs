/*
 * Covers how a game begins: first start, replay, start from outside the level screen, and the
 * layout and counting rules a new board relies on. Starts and replays are mostly sent as events
 * through EventManager, and the tests then read the game state, the counters and the order of the
 * recorded calls. Watching stands in for the board services where those calls matter. The later
 * tests call the filling, row counting and target methods directly and compare exact values.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Board;

public class GameStartTests
{
    /// <summary>
    /// The overrides only record and do not call the base class, so no level screen opens and no ad
    /// is requested while this is in use. The order in Calls is part of what the tests check.
    /// </summary>
    private sealed class Watching : DefaultBoardServices
    {
        public readonly List<string> Calls = new();
        public readonly List<(TargetType type, int count, int number)> Tasks = new();
        public override void OpenLevelScreen(GameType type) => Calls.Add("open:" + type);
        public override void ShowInterAds(string placement) => Calls.Add("ads:" + placement);
        public override void ClearUndo(GameType type) => Calls.Add("undo.clear:" + type);
        public override void UpdateCollectTaskNum(TargetType type, int count, int number) => Tasks.Add((type, count, number));
    }

    [Fact]
    public void A_replay_resets_the_game_and_deals_the_level_again_on_the_open_level_screen()
    {
        using var run = new BoardRun();
        var services = new Watching { LoseCount = 2 };
        run.Game.Services = services;
        run.StartLevel("55123456789", new TargetEntity(TargetType.Number, 4, 5));
        run.Pair(run.Cell(0, 0), run.Cell(1, 0));
        Assert.True(run.Game.Score > 0);
        // Set by hand to show that a replay leaves this counter alone, while score, targets and
        // cells start over.
        run.Game.NormalClearCount5 = 3;

        // Drops the notifications of the first start, so that the first one left belongs to the
        // replay.
        run.Screen.Heard.Clear();
        EventManager.Send(new GameEvents.GameAgain(GameType.Normal));

        Assert.Equal(0, run.Game.Score);
        Assert.Equal(GameState.Running, run.Game.GameState);
        Assert.Equal(GameType.Normal, run.Game.GameType);
        Assert.Equal(4u, run.Game.Targets[0].targetNum);
        Assert.Equal(5, run.Cell(0, 0).Value);
        Assert.False(run.Cell(0, 0).Cleared);
        Assert.Equal(0, services.LoseCount);
        // One for the first start and one for the replay.
        Assert.Equal(2, services.LevelStartTimes);
        Assert.Equal(3, run.Game.NormalClearCount5);
        Assert.Equal(new[] { NotiName.RESET_SCORE_TEXT }, run.Screen.Heard.Take(1));
        Assert.Contains(NotiName.INIT_NEW_GAME, run.Screen.Heard);
        // The undo data is cleared before the ad is asked for, and these are the last two calls of
        // a replay.
        Assert.Equal(new[] { "undo.clear:Normal", "ads:normal_game_start" }, services.Calls.TakeLast(2));
    }

    [Fact]
    public void With_a_player_registered_the_board_reads_and_writes_the_player_data()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tallyburst-board-player-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new BoardRun(options: new HostOptions { DataDir = dir });
            var user = new UserProxy();
            GameFacade.Instance.RegisterProxy(user);
            user.CurLevel = 1;
            user.Level1GuidePassed = false;
            user.LoseCount = 2;
            // Read before the level starts, so the checks below measure the change and do not
            // depend on the initial values.
            int starts = user.LevelStartTimes, steps = user.LevelSteps;

            run.StartLevel("55123456789");
            Assert.Equal(0, user.LoseCount);
            Assert.Equal(starts + 1, user.LevelStartTimes);

            run.Pair(run.Cell(0, 0), run.Cell(1, 0));
            Assert.Equal(steps + 1, user.LevelSteps);
            Assert.True(user.Level1GuidePassed);

            // Changing the player after the start shows that the services read the registered
            // player at each access and keep no copy of their own.
            user.CurLevel = 12;
            user.UndoGuideEnd = false;
            Assert.Equal(12, run.Services.CurLevel);
            Assert.False(run.Services.UndoGuideEnd);
        }
        finally
        {
            // The run inside the try block is disposed before this point, so the folder is deleted
            // only after the game has ended.
            SaveStore.ForgetCachedFiles();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_hard_replay_keeps_the_revive_count_and_an_event_start_or_replay_plays_an_event_level()
    {
        using var run = new BoardRun();
        var services = new Watching { LoseCount = 2 };
        run.Game.Services = services;
        run.StartLevel("55");
        // Set again because a normal start puts the count back to 0. Without this, the check after
        // the hard replay could not tell a kept count from a reset one.
        services.LoseCount = 2;
        EventManager.Send(new GameEvents.GameAgain(GameType.Hard));
        Assert.Equal(GameType.Hard, run.Game.GameType);
        Assert.Equal(2, services.LoseCount);

        run.Game.Score = 12;
        services.Calls.Clear();
        EventManager.Send(new GameEvents.AdvantureGameStart());
        Assert.Equal(0, run.Game.Score);
        Assert.Equal(GameType.Event, run.Game.GameType);
        // The exact list also shows that an event start asks for no ad and clears no undo data
        // through the services.
        Assert.Equal(new[] { "open:Event" }, services.Calls);
        run.Game.Score = 12;
        services.Calls.Clear();
        EventManager.Send(new GameEvents.GameAgain(GameType.Event));
        Assert.Equal(0, run.Game.Score);
        Assert.Equal(GameType.Event, run.Game.GameType);
        // A replay deals again on the open level screen.
        Assert.DoesNotContain("open:Event", services.Calls);
    }

    [Fact]
    public void A_start_from_outside_the_level_screen_opens_it()
    {
        using var run = new BoardRun();
        var services = new Watching();
        run.Game.Services = services;
        EventManager.Send(new GameEvents.NormalLevelGameStart());
        EventManager.Send(new GameEvents.HardLevelGameStart());
        // Each start opens its screen before it asks for its ad.
        Assert.Equal(new[] { "open:Normal", "ads:normal_game_start", "open:Hard", "ads:hard_game_start" }, services.Calls);
        // Opening the screen is only recorded here, so nothing is dealt and the game stays in
        // Init.
        Assert.Equal(GameState.Init, run.Game.GameState);
    }

    [Fact]
    public void A_start_asks_for_the_interstitial_of_its_placement()
    {
        using var run = new BoardRun();
        var asked = new List<string>();
        // Watching is not used in this test, so the request travels through the run's own services
        // to the ads manager.
        GameAdsManager.Instance.InterstitialRequested += asked.Add;
        run.StartLevel("55");
        EventManager.Send(new GameEvents.GameAgain(GameType.Hard));
        Assert.Equal(new[] { "normal_game_start", "hard_game_start" }, asked);
    }

    /// <summary>
    /// The result is the larger of 11 and the level's own rows: 5 becomes 11, 11 stays, and 12
    /// stays 12.
    /// </summary>
    [Theory]
    [InlineData(5, 11)]
    [InlineData(11, 11)]
    [InlineData(12, 12)]
    public void A_level_lays_out_at_least_11_rows(int levelRows, int expected)
    {
        using var run = new BoardRun();
        run.StartLevel(new string('1', levelRows * 9));
        Assert.Equal(expected, run.Game.GetInitRowsFromConfig());
        Assert.Equal(expected, run.Game.GridMatrix.Count);
    }

    [Fact]
    public void Dealt_numbers_fill_in_reading_order_from_the_start_and_skip_taken_places()
    {
        using var run = new BoardRun();
        run.Draw(".........", ".........", ".........", ".........", ".........");
        // Starts at row 2, column 4. Five numbers fill that row to its end, and 6 and 7 go on at
        // the start of row 3.
        run.Game.FillNumToMatrixFromTop(new[] { 1, 2, 3, 4, 5, 6, 7 }, 2, 4);
        Assert.Equal(".........|.........|....12345|67.......|.........", Values(run));

        run.Game.ResetGridMatrix();
        // Gives each row its index again after the reset, reaching the row through its first cell,
        // before numbers are dealt into it.
        foreach (var (row, i) in run.Game.GridMatrix.Select((r, i) => (r, i))) row[0].parentRef!.InitXY(i);
        // Position (0, 0) is taken, so 9 goes to the second cell and 8 to the third.
        run.Game.FillNumToMatrixFromTopWithTakeup(new[] { 9, 8 }, new[] { (0, 0) });
        Assert.Equal(".98......", Values(run).Split('|')[0]);
    }

    [Fact]
    public void Board_counts_ignore_rows_of_nine_empty_cells()
    {
        using var run = new BoardRun();
        var rows = Enumerable.Repeat("123456789", 12).ToArray();
        rows[9] = "xxxxxxxxx";
        rows[10] = rows[11] = ".........";
        rows[4] = ".........";
        run.Draw(rows);
        // Of the twelve rows, 4, 10 and 11 are empty, which leaves nine. The cleared row 9 still
        // counts.
        Assert.Equal(9, run.Game.ExistRows());
        Assert.Equal(9, run.Game.ExistNumRowsExceptHalfRows());
        rows[4] = "123456789";
        run.Draw(rows);
        Assert.Equal(10, run.Game.ExistRows());
        // Stays at 9 although row 4 has its numbers back, while the count above rose from 9 to 10.
        Assert.Equal(9, run.Game.ExistNumRowsExceptHalfRows());
    }

    [Fact]
    public void Targets_count_what_their_kind_counts_and_feed_the_collect_tasks()
    {
        using var run = new BoardRun();
        var services = new Watching();
        run.Game.Services = services;
        run.Game.SetTargets(new List<TargetEntity>
        {
            new(TargetType.Number, 3, 7), new(TargetType.Grass, 5, 0), new(TargetType.Sunflower, 2, 0),
        });
        run.Game.UpdateTarget(TargetType.Grass, 0, 7);
        run.Game.UpdateTarget(TargetType.Sunflower, 1, 3);
        // The first call takes one off the grass and one off the sevens. The second changes no
        // target: the sunflower did not move and no target asks for threes.
        Assert.Equal(new uint[] { 2, 4, 2 }, run.Game.Targets.Select(t => t.targetNum));
        // Cleared numbers are reported as tasks even when no target wants them, as the 3 shows.
        // Elements carry -1 in place of a number.
        Assert.Equal(new[] { (TargetType.Grass, 1, -1), (TargetType.Number, 1, 7), (TargetType.Number, 1, 3) }, services.Tasks);

        services.Tasks.Clear();
        run.Game.SetTargets(new List<TargetEntity> { new(TargetType.Leaf, 0, 0), new(TargetType.Calendar, 0, 0), new(TargetType.Grass, 3, 0) });
        run.Game.UpdateLeafTarget();
        run.Game.UpdateCalendarTarget();
        run.Game.UpdateGrassTarget(4);
        // The counts are unsigned, so they must stop at 0 and not wrap round. Taking 4 from 3
        // grass gives 0, yet the task below receives the full 4, and the leaf update sends no
        // task.
        Assert.Equal(new uint[] { 0, 0, 0 }, run.Game.Targets.Select(t => t.targetNum));
        Assert.Equal(new[] { (TargetType.Calendar, 1, -1), (TargetType.Grass, 4, -1) }, services.Tasks);
        // A type that is not a target gives -1 and is not completed, whereas a target that has
        // reached 0 is.
        Assert.Equal(-1, run.Game.GetTargetNumber(TargetType.Lotus));
        Assert.False(run.Game.IsTargetCompleted(TargetType.Lotus));
        Assert.True(run.Game.IsTargetCompleted(TargetType.Leaf));
    }

    /// <summary>
    /// Prints each row as nine characters, with a dot for a negative value, and joins the rows with
    /// bars. The character arithmetic holds for single digits only.
    /// </summary>
    private static string Values(BoardRun run) => string.Join("|", run.Game.GridMatrix.Select(r =>
        string.Concat(r.Select(c => c.Value < 0 ? '.' : (char)('0' + c.Value)))));
}
