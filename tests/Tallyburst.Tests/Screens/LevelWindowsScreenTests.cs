/*
 * Plays the end of a level in a real window and judges it by pixels of its screenshots, by the
 * game's state and by script steps that must find their buttons. Some tests boot a host and write
 * the controller's figures by hand; the others lay out or build a board in a LevelScreenRun and
 * play it with script lines. Each test skips first when there is no display and again when the
 * window does not open. The host has to be up before the managers are used, since they are reached
 * through static instances.
 */
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.WindowShots;

namespace Tallyburst.Tests.Screens;

/// <summary>The windows of a level's end in the real window (under Xvfb when there is no desktop).</summary>
[Trait("Category", TestCategory.Window)]
public class LevelWindowsScreenTests
{
    [SkippableFact]
    public void The_banner_crosses_the_screen_and_the_win_window_shows_its_targets_score_box_and_buttons()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-win");
        try
        {
            // A first run opens the tutorial; the windows go over whatever the main entry opened.
            using var host = BootToFirstWindow(dir);
            // A null host means that no window opened. The skip leaves by an exception, so the
            // finally block still deletes the directory.
            Skip.If(host == null, NoWindow);
            var ui = UIManager.Instance!;
            Assert.True(ui.GetOpenedUIs() > 0);

            var game = GameManager.Instance;
            // Reset comes first so that it cannot wipe the type, state, targets and score set
            // after it.
            game.Reset();
            game.GameType = GameType.Normal;
            game.GameState = GameState.Running;
            game.Targets.Add(new TargetEntity(TargetType.Number, 0, 7));
            game.Targets.Add(new TargetEntity(TargetType.Ice, 0, 0));
            game.Score = 2480;
            game.GameWinHandler();

            // The banner comes before the win window, so this stop must fall while it is open; a
            // change in its timing shows up here as a null banner.
            host.RunFor(2.05f);
            var banner = ui.GetUI<GameWinBannerView>();
            Assert.NotNull(banner);
            var bannerShot = Shot(host, "win-banner");
            // The gold ribbon sits across the middle of the screen.
            var ribbon = PixelAt(bannerShot, Centre(banner!.bg!) - new System.Numerics.Vector2(0, 40));
            // Gold is strong red, fair green and weak blue: (230, 170, 60) passes, while white
            // fails on its blue.
            Assert.True(ribbon.R > 180 && ribbon.G > 110 && ribbon.B < 120, $"ribbon {ribbon}");

            // Stops on the first frame that has the window. The cap of 900 frames turns a win that
            // never opens into a failed assertion instead of an endless loop.
            for (int i = 0; i < 900 && ui.GetUI<GameWinView>() == null; i++) host.Step();
            var win = ui.GetUI<GameWinView>();
            Assert.NotNull(win);
            host.RunFor(0.8f);
            var winShot = Shot(host, "win-window");
            var next = PixelAt(winShot, Centre(win!.newGame!));
            // Green is judged against the other channels, not by brightness: (90, 200, 60) passes
            // since 200 exceeds both 120 and 90, and a grey or white pixel fails.
            Assert.True(next.G > next.R + 30 && next.G > next.B + 30, $"next-level button {next}");
        }
        finally { dir.Delete(true); }
    }

    /// <summary>A window host booted to its first window, with a normal game of two targets under way.</summary>
    private static RaylibHost? BootWithGame(DirectoryInfo dir)
    {
        var host = BootToFirstWindow(dir);
        // Null is handed on so that the caller can skip; otherwise the caller owns the host and
        // disposes it.
        if (host == null) return null;
        var game = GameManager.Instance;
        game.Reset();
        game.GameType = GameType.Normal;
        game.GameState = GameState.Running;
        game.Targets.Add(new TargetEntity(TargetType.Number, 0, 7));
        game.Targets.Add(new TargetEntity(TargetType.Ice, 3, 0));
        return host;
    }

    /// <summary>
    /// Each row holds the screenshot's name, the window's type, the name of its button field and a
    /// colour word. The field is looked up by reflection, so renaming it in the window breaks the
    /// row only at run time.
    /// </summary>
    public static IEnumerable<object[]> Windows() => new[]
    {
        new object[] { "failed", typeof(GameFailedRetryView), "retry", "green" },
        new object[] { "pause", typeof(PauseView), "continuePlay", "green" },
        new object[] { "restart", typeof(RestartConfirm), "yes", "green" },
        new object[] { "get-item", typeof(GetItemView), "buyBtn", "orange" },
        new object[] { "help", typeof(PlayHelpView), "close", "red" },
        new object[] { "stage-clear", typeof(StageClearNormalView), "nextStage", "green" },
    };

    [SkippableTheory]
    [MemberData(nameof(Windows))]
    public void Each_level_window_opens_over_the_game_with_its_primary_button_in_its_colour(string name, Type window, string buttonField, string colour)
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-level-window");
        try
        {
            using var host = BootWithGame(dir);
            Skip.If(host == null, NoWindow);
            var ui = UIManager.Instance!;
            var w = ui.OpenUIWindow(UIManager.KeyOf(window), true, null);
            Assert.NotNull(w);
            if (w is GetItemView buy) buy.Refresh(ItemType.Hammer);
            host!.RunFor(1.2f);
            var shot = Shot(host, "window-" + name);
            // GetField with a name alone finds public members only, so the button has to stay a
            // public field.
            var button = (Component)window.GetField(buttonField)!.GetValue(w)!;
            var c = PixelAt(shot, Centre(button) - new System.Numerics.Vector2(0, 20));
            // Any word other than green and orange is judged by the red rule, so a new colour
            // needs an arm of its own. (60, 180, 70) counts as green, (240, 140, 40) as orange and
            // (220, 60, 50) as red.
            bool ok = colour switch
            {
                "green" => c.G > c.R + 30 && c.G > c.B + 30,
                "orange" => c.R > 200 && c.G > 90 && c.B < 110,
                _ => c.R > 180 && c.G < 120,
            };
            Assert.True(ok, $"{name}: {buttonField} is {c}, not {colour}");
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// One run passes through a win, a bought revive, a retry and the way home. Each stage starts
    /// from the state the one before it left, so the stages cannot be reordered.
    /// </summary>
    [SkippableFact]
    public void A_level_won_and_a_level_lost_on_the_level_screen_through_their_windows()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var window = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = Directory.CreateTempSubdirectory("tallyburst-level-end").FullName, WindowOnFixedStep = true });
        Skip.If(!window.Open(), NoWindow);
        using var run = new LevelScreenRun(1, window);
        string EndShot(string n) => ShotPath("level-end-" + n);
        // Turns "pair; wait 0.6" into the two script lines "pair" and "wait 0.6"; the separator is
        // a semicolon with its space. A line that fails ends the test with the runner's own error.
        void Play(string lines)
        {
            var script = AutomationScript.Parse(lines.Replace("; ", "\n") + "\n", "level-end-window.txt");
            Assert.True(ScriptRunner.Run(script, window, out var error), error);
        }
        // Two pairs that make ten, 1 with 9 and 2 with 8, hold the single 1 and single 2 the
        // targets want, so the second pair wins.
        run.Start(new[] { 1, 9, 2, 8 }, new[] { new TargetEntity(TargetType.Number, 1, 1), new TargetEntity(TargetType.Number, 1, 2) });
        Play($"pair; wait 0.6; pair; wait 1.9; shot {EndShot("banner")}; expect NewGame 8; wait 0.8; shot {EndShot("win")}");
        // The next level: one with no pair left after its first, whose revive is bought, then lost for good.
        GameFacade.Instance.UserProxy!.CoinNum = 500;
        // Set before NewGame is tapped, because that tap builds the next level. Once 1 and 9 are
        // gone, 3 and 4 neither match nor make ten, and the wanted 7 is not on the board, so the
        // game can only be lost.
        run.Game.LevelBuilder = new Tallyburst.Tests.Board.FixedLayoutBuilder(new[] { 1, 9, 3, 4 }, new[] { new TargetEntity(TargetType.Number, 3, 7) });
        Play("wait 1.8; tap NewGame; wait 3");
        Assert.Equal(GameState.Running, run.Game.GameState);
        Play($"pair; wait 1.4; shot {EndShot("tip")}; expect CoinRevive 6; wait 0.6; shot {EndShot("revive")}; tap CoinRevive; wait 3.5; shot {EndShot("revived")}");
        Assert.Equal(GameState.Running, run.Game.GameState);
        // The loss is declared by hand instead of played. With false, ShowLose leads to the revive
        // offer, and closing that offer leads to the window with Retry.
        run.Game.GameState = GameState.Lose;
        run.Game.Services.ShowLose(false);
        Play($"expect CoinRevive 6; wait 0.6; shot {EndShot("revive-again")}; tap Close; expect Retry 3; wait 0.6; shot {EndShot("failed")}; tap Retry; wait 3; shot {EndShot("retried")}");
        Assert.Equal(GameState.Running, run.Game.GameState);
        run.Game.GameState = GameState.Lose;
        // With true, the revive offer is passed over and Retry comes up at once.
        run.Game.Services.ShowLose(true);
        Play($"expect Retry 6; wait 0.6; tap Close; expect Play 3; wait 0.5; shot {EndShot("home")}");
        Assert.Null(UIManager.Instance!.GetUI<CoreGameView>());
    }

    [SkippableFact]
    public void A_hard_win_that_fills_the_box_recolours_the_window_and_flies_the_box_open()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-box");
        try
        {
            using var host = BootWithGame(dir);
            Skip.If(host == null, NoWindow);
            var user = GameFacade.Instance.UserProxy!;
            user.CurLevel = 20;
            user.CurHardLevel = 12;
            // This win fills the box from 4, and opening it puts the count back to 0, as the end
            // of the test checks.
            user.BoxOpenCount = 4;
            var game = GameManager.Instance;
            game.GameType = GameType.Hard;
            // BootWithGame leaves the ice target open, so the targets are zeroed before the win
            // check runs.
            foreach (var t in game.Targets) t.targetNum = 0;
            game.GameWinHandler();
            var ui = UIManager.Instance!;
            for (int i = 0; i < 900 && ui.GetUI<GameWinView>() == null; i++) host!.Step();
            var win = ui.GetUI<GameWinView>()!;
            host!.RunFor(0.3f);
            var shot = Shot(host, "win-hard");
            var bg = PixelAt(shot, new System.Numerics.Vector2(10, 300));
            Assert.True(bg.R > 140 && bg.B > 180 && bg.G < 90, $"hard background {bg}");
            host.RunFor(1.0f);
            Shot(host, "win-box-flight");
            host.RunFor(0.7f);
            Shot(host, "win-box-open");
            // Touches are locked while the box opens. Waiting for the count to reach 0 shows that
            // every lock taken was released, and the cap makes a lock left behind fail the next
            // assertion.
            for (int i = 0; i < 300 && ui.LockTouchCount > 0; i++) host.Step();
            Assert.Equal(0, ui.LockTouchCount);
            Assert.Equal(0, user.BoxOpenCount);
            // The box opens without replacing the win window: it is still the same instance.
            Assert.Same(win, ui.GetUI<GameWinView>());
        }
        finally { dir.Delete(true); }
    }

    [SkippableFact]
    public void A_level_won_by_mouse_drops_its_coins_into_the_win_window_s_piggy()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var window = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = Directory.CreateTempSubdirectory("tallyburst-win-piggy").FullName, WindowOnFixedStep = true });
        Skip.If(!window.Open(), NoWindow);
        using var run = new LevelScreenRun(20, window);
        PiggyBankProxy.Instance!.Tick();
        run.Start(new[] { 1, 9, 2, 8 }, new[] { new TargetEntity(TargetType.Number, 1, 1), new TargetEntity(TargetType.Number, 1, 2) });
        Assert.True(run.Script("pair\nwait 0.6\npair\nexpect NewGame 8\n", out var error), error);
        var win = UIManager.Instance!.GetUI<GameWinView>()!;
        var shot = Shot(window, "win-piggy-open");
        // The pink piggy sits at the top right, clear of the title.
        var pink = PixelAt(shot, Centre(win.piggy!) + new System.Numerics.Vector2(0, 5));
        Assert.True(pink.R > 200 && pink.B > 120 && pink.G < pink.R - 40, $"piggy {pink}");
        window.RunFor(0.55f);
        Shot(window, "win-piggy-gain");
        window.RunFor(1.05f);
        Shot(window, "win-piggy-after");
        // Read 1.6 seconds after the first shot, when the coins have landed. "N0" groups the
        // digits as the label does, so a bare ToString would differ from 1,000 upwards.
        Assert.Equal(PiggyBankProxy.Instance.GetCollectedCoinCount().ToString("N0"), win.piggy!.txtCoinNum!.Text);
    }

    [SkippableFact]
    public void Level_1_as_the_game_builds_it_played_pair_by_pair_to_the_win_window_and_home()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var window = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = Directory.CreateTempSubdirectory("tallyburst-level1").FullName, WindowOnFixedStep = true });
        Skip.If(!window.Open(), NoWindow);
        using var run = new LevelScreenRun(1, window);
        void Play(string lines)
        {
            var script = AutomationScript.Parse(lines.Replace("; ", "\n") + "\n", "level-1.txt");
            Assert.True(ScriptRunner.Run(script, window, out var error), error);
        }
        // As the home screen's play button does.
        EventManager.Send(new GameEvents.NormalLevelGameStart());
        window.RunFor(3.5f);
        Assert.Equal(GameState.Running, run.Game.GameState);
        // The win is decided only when the last clear's effect ends. The 0.7 second wait outlasts
        // that effect, so the loop sees the new state before it asks for another pair, which would
        // fail once the game is won. The cap of 200 ends a game that never finishes.
        for (int i = 0; i < 200 && run.Game.GameState == GameState.Running; i++) Play("pair; wait 0.7");
        Assert.Equal(GameState.Win, run.Game.GameState);
        Play($"expect NewGame 12; wait 2.5; shot {ShotPath("level1-win")}; tap Home; expect Play 3; wait 0.5; shot {ShotPath("level1-home")}");
        Assert.Equal(2, GameFacade.Instance.UserProxy!.CurLevel);
    }
}
