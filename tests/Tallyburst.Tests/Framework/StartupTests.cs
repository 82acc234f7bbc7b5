/*
 * Boots the game through GameRun and compares the step names it records with the expected start-up
 * order. The runs cover a first start, a later start, the hand-over from the loading screen, a
 * failed table load and the real command line. Besides the step list, the tests look at the
 * windows, proxies and mediators reachable through static instances, so each run is held in a
 * using and ends with its test. Several tests stop at a chosen step and then go on frame by frame,
 * because what they check is the frame in which something happens.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Framework;

public class StartupTests
{
    /// <summary>
    /// The 22 steps of the main entry, in order. Both the first-run test and the command-line test
    /// compare against this list, so a step added, removed or moved in start-up has to be changed
    /// here too.
    /// </summary>
    private static readonly string[] MainEntryOrder =
    {
        "AdjustManager", "I18N", "tweens", "ABTestManager", "HeartManager", "GameGuideManager", "GameManager",
        "PassManager", "StatisticManager", "SaveManager", "UndoManager", "RateController", "NoAdsHandler",
        "GameLogManager", "TaskManager", "EventActivityManager", "UIManager", "PickOneActivityProxy",
        "SuperSaleActivityProxy", "PiggyBankProxy", "TickManager", "owed grants",
    };

    [Fact]
    public void First_run_goes_through_every_step_in_order_and_starts_the_tutorial()
    {
        using var run = new GameRun();
        run.RunToMainEntry();

        var expected = new List<string>
        {
            "asset layer", "audio and advertisements", "social and analytics services",
            "start.up", "init.proxies", "pools", "tables", "tables loaded", "common atlases",
            "loading.progress.update", "hand-over",
        };
        expected.AddRange(MainEntryOrder);
        expected.Add("first run: tutorial");
        expected.Add("done");
        // Compares the whole list, so an extra or repeated step fails just as a missing one does.
        Assert.Equal(expected, run.Steps);

        var user = GameFacade.Instance.UserProxy!;
        Assert.False(user.FirstEnterGame);
        Assert.True(user.IsGetLevelChangeAward);
        // The tutorial takes the place of the home screen on a first run: one window exists and
        // the other must not.
        Assert.NotNull(UIManager.Instance!.GetUI<GameGuide>());
        Assert.Null(UIManager.Instance.GetUI<HomePageUI>());
        // The loading screen is gone once it has handed over.
        Assert.Null(run.Host.Scene.FindRoot("LoadingCanvas"));
        Assert.NotNull(PickOneActivityProxy.Instance);
        Assert.NotNull(SuperSaleActivityProxy.Instance);
        Assert.NotNull(PiggyBankProxy.Instance);
    }

    [Fact]
    public void A_later_run_opens_the_home_screen_with_game_entry()
    {
        using var run = new GameRun();
        // The player's records load with the proxy; make them say the tutorial was seen.
        Assert.True(run.Host.RunUntil(() => GameFacade.HasInstance && GameFacade.Instance.UserProxy != null, 2f));
        // Has to be changed as soon as the proxy exists and before the main entry runs, since the
        // choice between tutorial and home screen depends on it.
        GameFacade.Instance.UserProxy!.FirstEnterGame = false;
        // Today's calendar day is claimed, so the calendar does not hold the popups.
        GameFacade.Instance.UserProxy!.LastOpenDayLoginTime = TimeTool.GetCurTimeStamp();
        run.RunToMainEntry();

        // The last step is "done", so the one before it names the branch that was taken.
        Assert.Equal("home screen", run.Steps[^2]);
        var home = UIManager.Instance!.GetUI<HomePageUI>();
        Assert.NotNull(home);
        Assert.Equal("game_entry", home!.LastRefreshArg);
        Assert.Null(UIManager.Instance.GetUI<GameGuide>());
        // Only the home popups touch the version-change reward: at level 14 or below they mark it given.
        Assert.True(GameFacade.Instance.UserProxy!.IsGetLevelChangeAward);
        Assert.Equal("game_entry", home.LastRefreshArg);
    }

    [Fact]
    public void Init_proxies_runs_inside_start_up_before_the_tables_load()
    {
        using var run = new GameRun();
        // Stops at the first check that finds the step, so whatever else is in the list by then
        // happened without another frame being asked for.
        Assert.True(run.Host.RunUntil(() => run.Steps.Contains("start.up"), 2f));
        // Same frame, same call: the proxies are there and the tables were asked for.
        Assert.NotNull(GameFacade.Instance.UserProxy);
        // Earlier steps are skipped, and the next four must follow each other with nothing in
        // between.
        Assert.Equal(new[] { "start.up", "init.proxies", "pools", "tables" }, run.Steps.SkipWhile(s => s != "start.up").Take(4));
        Assert.True(GameFacade.Instance.HasMediator(LoadingPageMediator.NAME));
    }

    [Fact]
    public void Hand_over_happens_once_in_the_first_frame_after_progress_reaches_one()
    {
        using var run = new GameRun();
        Assert.True(run.Host.RunUntil(() => run.Steps.Contains("loading.progress.update"), 2f));
        // Fetched before the hand-over destroys the page; the C# reference stays usable
        // afterwards, which is how IsDestroyed can be read below.
        var page = ((LoadingPageMediator)GameFacade.Instance.RetrieveMediator(LoadingPageMediator.NAME)!).LoadingPage!;
        Assert.Equal(1f, page.FinalProgress);
        // Progress is already full here but the hand-over has not run; the single step that
        // follows must be enough to bring it.
        Assert.False(run.MainEntryDone);
        run.Host.Step();
        Assert.True(run.MainEntryDone);
        Assert.True(page.IsDestroyed);

        // More progress after the hand-over adds to the sum and hands over nothing.
        GameFacade.Instance.SendNotification(NotiName.LOADING_PROGRESS_UPDATE, 1f);
        run.Host.Step(3);
        Assert.Single(run.Steps, s => s == "hand-over");
    }

    [Fact]
    public void Progress_never_goes_down()
    {
        // Nothing is booted, so the page and mediator are made by hand and the sum holds just what
        // this test sends.
        using var run = new GameRun(boot: false);
        var page = LoadingPage.Create();
        var mediator = new LoadingPageMediator(page);
        mediator.HandleNotification(new Notification(NotiName.LOADING_PROGRESS_UPDATE, 0.6f));
        // Added to the sum, this would give 0.1; the total must stay at 0.6.
        mediator.HandleNotification(new Notification(NotiName.LOADING_PROGRESS_UPDATE, -0.5f));
        Assert.Equal(0.6f, page.FinalProgress);
        // A body of 5 under another name would push the sum far past 0.6 if the mediator did not
        // look at the name.
        mediator.HandleNotification(new Notification("other.name", 5f));
        Assert.Equal(0.6f, page.FinalProgress);
    }

    [Fact]
    public void A_failed_table_load_stops_on_the_loading_screen_with_the_reason()
    {
        // Set before GameRun is created, because start-up asks for the tables through it. It
        // reports failure at once and never calls loaded.
        StartupCommand.TableLoaderForTests = static (path, loaded, failed) => failed("file is damaged");
        using var run = new GameRun();
        // Sixty frames leave ample room for a wrong hand-over, so its absence below means start-up
        // really stopped.
        run.Host.Step(60);

        Assert.False(run.MainEntryDone);
        Assert.DoesNotContain("hand-over", run.Steps);
        var page = ((LoadingPageMediator)GameFacade.Instance.RetrieveMediator(LoadingPageMediator.NAME)!).LoadingPage!;
        Assert.False(page.IsDestroyed);
        Assert.Contains("file is damaged", page.FailureMessage);
        Assert.True(page.failureText!.GameObject.ActiveInHierarchy); // the player reads it too
        Assert.Equal(page.FailureMessage, page.failureText.Text);
        // The log line must name both the file and the reason, so that a failure can be traced
        // without the screen.
        Assert.Contains(run.Log, l => l.level == LogLevel.Error && l.text.Contains("Table.bytes") && l.text.Contains("file is damaged"));
    }

    [Fact]
    public void The_headless_command_line_with_log_exits_zero_and_logs_each_step_to_the_data_folder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-cli-" + Guid.NewGuid().ToString("N"));
        string script = Path.Combine(dir, "s.txt");
        Directory.CreateDirectory(dir);
        // The script ends with quit so that Program.Main returns and its exit code can be checked.
        File.WriteAllText(script, "wait 3\nquit\n");
        try
        {
            int code = Program.Main(new[] { "--headless", "--data-dir", dir, "--log", "--script", script });
            QuenlixLog.Disable();
            Assert.Equal(0, code);
            // Keeps the start-up information lines and cuts off their prefix, so "[I] [start-up]
            // done" becomes "done" and can be compared with the step names.
            var lines = File.ReadAllLines(Path.Combine(dir, "tallyburst.log"))
                .Where(l => l.StartsWith("[I] [start-up] ", StringComparison.Ordinal))
                .Select(l => l["[I] [start-up] ".Length..]).ToList();
            Assert.Equal("asset layer", lines[0]);
            // Finds the first main-entry step and takes as many lines as the list has, so an
            // unexpected line among them shifts the rest and fails.
            Assert.Equal(MainEntryOrder, lines.SkipWhile(l => l != MainEntryOrder[0]).Take(MainEntryOrder.Length));
            Assert.Equal("done", lines[^1]);
        }
        finally
        {
            // Needed when Main or an assertion throws before the call above; on the normal path it
            // runs a second time.
            QuenlixLog.Disable();
            Directory.Delete(dir, true);
        }
    }
}
