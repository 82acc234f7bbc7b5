/*
 * Plays the adventure from end to end in a real window, as one long test whose steps depend on
 * each other. A save file written beforehand puts the player in the event; taps then lead from
 * home to the map, into a level and to its win window, with a screenshot at the main stops. Later
 * the event level and the clock are set directly to reach the finished map and the expired event.
 * The clock is static, so it is restored at the end even after a failure.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Meta;

/// <summary>The adventure in the real window: home's entry, the map, an event level played and won; screenshots in the temp folder.</summary>
[Trait("Category", TestCategory.Window)]
public class AdventureScreenTests
{
    private static string ShotPath(string name) => WindowShots.ShotPath("adventure-" + name);

    private static System.Numerics.Vector2 Centre(Component c) => WindowShots.Centre(c);

    [SkippableFact]
    public void Home_opens_the_map_and_an_event_level_is_played_to_its_win_window()
    {
        // Without a display the test counts as skipped, not failed. The second skip below throws
        // inside the try, so the temp folder is still deleted.
        Skip.If(!RaylibHost.HasDisplay, WindowShots.NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-adventure-window");
        try
        {
            // A player at level 60: the adventure is open, event 1 at its level 36, one trophy won.
            File.WriteAllText(Path.Combine(dir.FullName, "SaveFile"),
                "{\"user.data.save.key\":{\"firstEnterGame\":false,\"level1GuidePassed\":true,\"curLevel\":60,\"coinNum\":1250,\"heart\":5," +
                "\"curEventLevel\":36,\"trophys\":[{\"trophyIndex\":1,\"date\":\"2027-3-1\"}]}}");
            using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = dir.FullName, WindowOnFixedStep = true });
            Skip.If(!host.Open(), WindowShots.NoWindow);
            Program.Boot(new HostOptions());
            // Booting spreads over frames, so the host is stepped up to 600 times until home
            // exists. Windows that opened above home are closed afterwards, as they would catch
            // the taps.
            for (int i = 0; i < 600 && UIManager.Instance?.GetUI<HomePageUI>() == null; i++) host.Step();
            var ui = UIManager.Instance!;
            var home = ui.GetUI<HomePageUI>()!;
            while (ui.GetOpenedUIs() > 1 && ui.TopOpenWindow() is { } top && top != home) ui.DestroyUI(top);
            host.RunFor(0.3f);
            var user = GameFacade.Instance.UserProxy!;
            Assert.True(home.adventureEntry!.GameObject.ActiveSelf, "the adventure entry shows at level 60");
            // Set again after the boot, so the figures below rest on level 36 whatever starting up
            // did to the event level.
            user.CurEventLevel = 36;
            host.Screenshot(ShotPath("home"));

            host.Tap(Centre(home.adventureEntry));
            host.RunFor(0.6f);
            var map = ui.GetUI<AdvantureMainView>()!;
            Assert.NotNull(map);
            Assert.False(home.GameObject.ActiveSelf);
            Assert.Equal(GameType.Event, user.CurGameType);
            string mapShot = ShotPath("map");
            host.Screenshot(mapShot);
            // Bar 4 is half full at level 36 and the marker shows it.
            Assert.Equal(293f, map.progressImages[4].SizeDelta.X, 1);
            Assert.Equal("36", map.mapIndicatorText!.Text);
            Assert.True(map.mapIndicator!.GameObject.ActiveInHierarchy);

            host.Tap(Centre(map.awardToggle!));
            host.RunFor(0.5f);
            Assert.True(map.awardRect!.GameObject.ActiveSelf);
            host.Screenshot(ShotPath("trophies"));
            host.Tap(Centre(map.mapToggle!));
            host.RunFor(0.5f);

            host.Tap(Centre(map.level!));
            // A running state alone is not enough; the grid must have rows too before the level
            // can be looked at or won.
            Assert.True(RunUntil(host, () => GameManager.Instance.GameState == GameState.Running && GameManager.Instance.GridMatrix.Count > 0, 6f));
            host.RunFor(2.5f);
            Assert.Equal(GameType.Event, GameManager.Instance.GameType);
            // Event levels have ids of the event number times 1000 plus the level: event 1, level
            // 36.
            Assert.Equal(1036, GameManager.Instance.LevelBuilder.LevelNew!.Id);
            host.Screenshot(ShotPath("level"));

            // Nothing is matched by hand: the targets are emptied and the win handler is called
            // directly.
            foreach (var t in GameManager.Instance.Targets) t.targetNum = 0;
            GameManager.Instance.GameWinHandler();
            Assert.True(RunUntil(host, () => ui.GetUI<AdvantureGameWinView>() != null, 8f));
            host.RunFor(1f);
            var win = ui.GetUI<AdvantureGameWinView>()!;
            string winShot = ShotPath("win");
            host.Screenshot(winShot);
            Assert.Equal("Level 36", win.levelText!.Text);
            Assert.Equal("36/64", win.eventLevelProgressText!.Text);
            // The level has already moved on while the window still shows the one just won.
            Assert.Equal(37, user.CurEventLevel);
            // The continue button is green.
            var go = WindowShots.PixelAt(winShot, Centre(win.newGame!) + new System.Numerics.Vector2(120, 0));
            // The pixel is taken 120 to the right of the button's centre, and green has to exceed
            // red by more than 30.
            Assert.True(go.G > go.R + 30, $"continue button {go}");

            // The event's last level won: continue finishes the map with the gold medal.
            user.CurEventLevel = 121;
            // With 121 the player is past the 120 levels, so Continue returns to the map instead
            // of starting another level.
            win.Continue();
            host.RunFor(3.5f);
            var done = ui.GetUI<AdvantureMainView>()!;
            Assert.Null(ui.GetUI("Tallyburst.CoreGameView"));
            Assert.Equal(1, done.medalParent!.ChildCount);
            Assert.Contains(user.Trophys, t => t.trophyIndex == 3);
            host.Screenshot(ShotPath("map-complete"));

            // The event runs out while the map is away: its next opening tells the player, and OK goes home.
            ui.CloseUIWindow(done, false);
            // One minute past the end. The window must be closed first, because the expiry is
            // noticed when the map opens and refreshes.
            Clock.SetUnixSeconds(EventActivityManager.Instance.GetEventEndTimeStamp() + 60);
            ui.OpenUIWindow<AdvantureMainView>(null, false)!.Refresh();
            host.RunFor(1f);
            var end = ui.GetUI<AdvantureEndView>()!;
            Assert.NotNull(end);
            host.Screenshot(ShotPath("event-over"));
            // The next event has already been made current when the dialog about the old one
            // appears.
            Assert.Equal(2, user.CurEventId);
            host.Tap(Centre(end.ok!));
            host.RunFor(1f);
            Assert.NotNull(ui.GetUI<HomePageUI>());
            Assert.Null(ui.GetUI<AdvantureMainView>());
        }
        finally
        {
            Clock.UseSystemClock();
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Steps the host in sixtieths of a second until the condition holds or the time is used up, so
    /// 6 seconds are about 360 steps. The condition is checked before each step and once more after
    /// the last, so a change in the final step still counts.
    /// </summary>
    private static bool RunUntil(RaylibHost host, Func<bool> done, float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            if (done()) return true;
            host.Step();
        }
        return done();
    }
}
