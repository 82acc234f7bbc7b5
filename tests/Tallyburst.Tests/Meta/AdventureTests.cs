/*
 * Tests the adventure event without a real window, on a clock the tests set themselves. Started
 * boots a run at a given time and player level, and Events.IsEventRunning then starts the first
 * event, which has to happen before a test writes its own event level or start time. WinEventLevel
 * takes a level from the map through Play to its win window, and the later tests go on from there
 * with Continue, Back or an expired clock. The last test works on save files instead, copying them
 * as they stand and starting a second game from the copy.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Meta;

/// <summary>The adventure event on an injected clock (UTC) with the shipped event sheets: rotation, tiers, trophies, windows.</summary>
public sealed class AdventureTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each case and disposes it afterwards, so the
    /// static clock never stays on a test's time.
    /// </summary>
    public void Dispose() => Clock.UseSystemClock();

    /// <summary>
    /// Midday leaves twelve hours on either side, so adding an hour stays on the same UTC day and
    /// adding 86400 seconds lands on the next.
    /// </summary>
    private static readonly long Noon = new DateTimeOffset(2027, 3, 10, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// Marks the first level's guide as passed and closes its window if it is already open, so that
    /// it does not lie over the windows under test.
    /// </summary>
    private static GameRun Started(long now, int level = 60)
    {
        var run = GameRun.StartedAt(now, level);
        GameFacade.Instance.UserProxy!.Level1GuidePassed = true;
        if (UIManager.Instance!.GetUI("Tallyburst.GameGuide") is { } guide) UIManager.Instance.CloseUIWindow(guide, false);
        return run;
    }

    /// <summary>
    /// Looked up on each use and not kept in a field, so it follows whichever instance the current
    /// run has set up.
    /// </summary>
    private static UserProxy User => GameFacade.Instance.UserProxy!;
    private static EventActivityManager Events => EventActivityManager.Instance;
    /// <summary>
    /// Taken from event 1 but also used for events 2 and 5 below, so the expiry cases need those
    /// rows to last equally long.
    /// </summary>
    private static int KeepTime => TableManager.Instance.GetEventConfigByID(1)!.KeepTime;

    [Theory]
    [InlineData(1, 24, 0, 0f)]
    [InlineData(8, 24, 1, 0f)]
    [InlineData(12, 24, 1, 0.5f)]
    [InlineData(24, 24, 3, 0f)]
    [InlineData(25, 64, 3, 0.125f)]
    [InlineData(36, 64, 4, 0.5f)]
    [InlineData(64, 64, 8, 0f)]
    [InlineData(65, 120, 8, 0.125f)]
    [InlineData(119, 120, 14, 0.875f)]
    [InlineData(120, 120, 15, 1f)]
    [InlineData(121, 120, 15, 1f)]
    [InlineData(0, 24, 15, 1f)]
    public void A_level_s_tier_and_its_place_on_the_map(int level, int stage, int segment, float fraction)
    {
        // The tiers end at 24, 64 and 120, and the tier's last level still belongs to it: 64 gives
        // 64, 65 gives 120. Numbers past the last level stay at 120.
        Assert.Equal(stage, EventActivityManager.StageOf(level));
        // A map segment spans eight levels: 12 is 1 with remainder 4, so segment 1 and 0.5. The
        // ends are exceptions: level 1 gives 0 and not 0.125, while 120, 121 and 0 give the full
        // map, segment 15 with fraction 1.
        var (s, f) = EventActivityManager.PercentOf(level);
        Assert.Equal(segment, s);
        Assert.Equal(fraction, f, 3);
    }

    /// <summary>
    /// The positions do not rise evenly: 36 is only 4 of the 88 levels between 32 and 120, yet it
    /// already scrolls to 0.185. They are compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(32, 0f)]
    [InlineData(36, 0.185f)]
    [InlineData(56, 0.44f)]
    [InlineData(64, 0.667f)]
    [InlineData(104, 0.91f)]
    [InlineData(120, 1f)]
    public void The_map_scrolls_by_level(int level, float position) =>
        Assert.Equal(position, AdvantureMainView.ScrollPositionOf(level));

    [Theory]
    // (level, current point, marker shown, bar filled up to, its width)
    [InlineData(1, 0, false, 0, 0f)]
    [InlineData(36, 4, true, 4, 293f)]
    [InlineData(48, 6, false, 6, 0f)]
    [InlineData(119, 14, true, 14, 367.5f)]
    public void The_map_shows_points_passed_the_current_one_and_the_marker_between_points(int level, int current, bool marker, int bar, float width)
    {
        using var run = Started(Noon);
        // Called for its effect: it starts the first event and sets the event level to 1, so it
        // has to come before the level is assigned.
        Events.IsEventRunning();
        User.CurEventLevel = level;
        var map = UIManager.Instance!.OpenUIWindow<AdvantureMainView>(null, false)!;
        map.Refresh();
        run.Host.RunFor(0.2f);
        string Point(int i) => map.levelImageList[i].Sprite!.Name;
        // There are 16 points but 15 bars, because bars lie between points. Points before the
        // current one count as passed, later ones as locked.
        for (int i = 0; i < 16; i++)
            Assert.Equal(i < current ? "tex_adv_pass_level" : i == current ? "tex_ads_cur_level" : "tex_adv_unlock_level", Point(i));
        // The marker shows only between two points. Level 48 is exactly six segments, so it stands
        // on a point and the marker is hidden; so does level 1, which counts as the start.
        Assert.Equal(marker, map.mapIndicator!.GameObject.ActiveSelf);
        // Bars before the current one have their full length and later ones none. Level 119 is
        // seven eighths through its segment, and its width of 367.5 is that share of 420.
        for (int i = 0; i < 15; i++)
            Assert.Equal(i < bar ? ConstDefine.ADVANTURE_LEVEL_PROGRESS_LEN[i] : i == bar ? width : 0f, map.progressImages[i].SizeDelta.X, 1);
        Assert.Equal($"Level {level}", map.levelText!.Text);
        Assert.Equal(level.ToString(), map.mapIndicatorText!.Text);
    }

    [Fact]
    public void The_adventure_opens_at_level_51_and_its_first_event_starts_then()
    {
        using var run = Started(Noon, level: 50);
        // Asking at level 50 must leave no trace: the start time stays at -1, so the event's time
        // does not run before the player can enter.
        Assert.False(Events.IsEventRunning());
        Assert.False(User.EventEnabled);
        Assert.Equal(-1, User.EventStartTime);
        User.CurLevel = 51;
        Assert.True(Events.IsEventRunning());
        Assert.True(User.EventEnabled);
        Assert.Equal(1, User.CurEventId);
        Assert.Equal(1, User.CurEventLevel);
        Assert.Equal(1, Events.InProgressEventId);
        // The event starts when it is first asked for at level 51, not on a calendar day, so its
        // end differs from player to player.
        Assert.Equal(Noon, User.EventStartTime);
        Assert.Equal(Noon + KeepTime, Events.GetEventEndTimeStamp());
        Assert.Equal(1001, Events.CombineEventIdAndEventLevel());
    }

    [Theory]
    // (event, seconds after its start, moved on, event after, level after)
    [InlineData(1, 0, false, 1, 37)]
    [InlineData(2, 1, false, 2, 37)]   // start + KeepTime itself is still the event's last second
    [InlineData(2, 2, true, 3, 1)]
    [InlineData(5, 2, true, 1, 1)]     // after the last row, back to the first
    public void An_event_ends_at_its_start_plus_its_keep_time_and_the_next_follows(int eventId, int pastEnd, bool movedOn, int after, int levelAfter)
    {
        using var run = Started(Noon);
        Events.IsEventRunning();
        // Written after the run has started event 1, which puts the player in the middle of the
        // chosen event with a known start.
        User.CurEventId = eventId;
        User.CurEventLevel = 37;
        User.EventStartTime = Noon;
        // pastEnd: 0 well inside, 1 at the end itself, 2 one second after it.
        long now = pastEnd switch { 0 => Noon + 3600, 1 => Noon + KeepTime, _ => Noon + KeepTime + 1 };
        Clock.SetUnixSeconds(now);
        // Returns true only when it moved to another event. That move also resets the level to 1,
        // while a running event keeps its 37.
        Assert.Equal(movedOn, Events.CheckInProgressEvent());
        Assert.Equal(after, User.CurEventId);
        Assert.Equal(levelAfter, User.CurEventLevel);
        Assert.Equal(after, Events.InProgressEventId);
        // The next event starts at once.
        Assert.Equal(movedOn ? now : Noon, User.EventStartTime);
        // The name of the event that ended has to stay available after the current id has changed,
        // since the closing dialog shows it.
        if (movedOn) Assert.Equal(I18N.T("UI_EVENT_NAME_" + eventId), Events.GetLastEventName());
    }

    [Fact]
    public void Tier_rewards_come_from_the_event_row_and_other_stages_give_none()
    {
        using var run = Started(Noon);
        Events.IsEventRunning();
        var row = TableManager.Instance.GetEventConfigByID(1)!;
        var copper = Events.GetEventRewards(24);
        Assert.Equal(row.RewardContent1.Count, copper.Count);
        // Contents and counts are parallel lists: entry 0 of one belongs to entry 0 of the other.
        Assert.Equal((ItemType)row.RewardContent1[0], copper[0].itemType);
        Assert.Equal(row.RewardCount1[0], copper[0].itemNum);
        Assert.Equal(row.RewardContent3.Count, Events.GetEventRewards(120).Count);
        // Rewards are looked up by the tier's last level, so 25, though it lies in the second
        // tier, finds nothing.
        Assert.Empty(Events.GetEventRewards(25));
        Assert.Equal(120, Events.GetInProgressEventLevelCount());
    }

    [Fact]
    public void A_trophy_is_kept_once_per_kind_and_day()
    {
        using var run = Started(Noon);
        Events.ArchiveTrophy(1);
        // The same kind on the same day is dropped. Another kind that day, or the same kind a day
        // later, is kept, which leaves three.
        Events.ArchiveTrophy(1);
        Events.ArchiveTrophy(2);
        Clock.SetUnixSeconds(Noon + 86400);
        Events.ArchiveTrophy(1);
        Assert.Equal(new[] { "1 2027-3-10", "2 2027-3-10", "1 2027-3-11" }, User.Trophys.Select(t => t.trophyIndex + " " + t.date).ToArray());
    }

    /// <summary>Home's entry to the map, its play button, and an event level won to its window.</summary>
    private static AdvantureGameWinView WinEventLevel(GameRun run, int level)
    {
        // Has to be set before the map opens and Play is called, as the level to be played is
        // taken from it.
        User.CurEventLevel = level;
        var ui = UIManager.Instance!;
        var map = ui.OpenUIWindow<AdvantureMainView>(null, false)!;
        map.Refresh();
        run.Host.RunFor(0.3f);
        // Opening the map switches the player's selection to Event. Once Play has started the
        // level, the running game holds the type and the player's own selection is back on Normal.
        Assert.Equal(GameType.Event, User.CurGameType);
        AdvantureMainViewMediator.Play(map);
        Assert.True(run.Host.RunUntil(() => GameManager.Instance.GameState == GameState.Running && GameManager.Instance.GridMatrix.Count > 0, 6f));
        Assert.Equal(GameType.Event, GameManager.Instance.GameType);
        Assert.Equal(GameType.Normal, User.CurGameType);
        Assert.Equal(User.CurEventId * 1000 + level, GameManager.Instance.LevelBuilder.LevelNew!.Id);
        // The level's opening banner plays out first, as before any real win.
        run.Host.RunFor(3f);
        // Empties the targets and calls the win handler directly, so no moves have to be found on
        // the board.
        foreach (var t in GameManager.Instance.Targets) t.targetNum = 0;
        GameManager.Instance.GameWinHandler();
        Assert.True(run.Host.RunUntil(() => ui.GetUI<AdvantureGameWinView>() != null, 8f), "the adventure win window did not open");
        // The usual win window must not open as well, since the event has its own.
        Assert.Null(ui.GetUI<GameWinView>());
        return ui.GetUI<AdvantureGameWinView>()!;
    }

    [Theory]
    [InlineData(1, 24, "0/24", "1/24", null)]
    [InlineData(24, 24, "23/24", "24/24", 1)]
    [InlineData(25, 64, "24/64", "25/64", null)]
    [InlineData(64, 64, "63/64", "64/64", 2)]
    public void An_event_win_advances_the_level_at_once_and_pays_a_tier_reached(int level, int stage, string from, string to, int? trophy)
    {
        using var run = Started(Noon);
        Assert.True(Events.IsEventRunning());
        // Read before the win, so that the rewards can be seen as an increase.
        int hints = User.HintItemNum;
        var win = WinEventLevel(run, level);
        Assert.Equal(level + 1, User.CurEventLevel);
        Assert.Equal(stage, win.Stage);
        Assert.Equal($"Level {level}", win.levelText!.Text);
        // The text first shows the count before this win and switches to the new one shortly
        // after. It counts from the event's first level, not from the tier's, so level 25 goes
        // from 24/64 to 25/64.
        Assert.Equal(from, win.eventLevelProgressText!.Text);
        // A trophy comes only with the last level of a tier, kind 1 at 24 and kind 2 at 64.
        Assert.Equal(trophy == null ? 0 : 1, User.Trophys.Count);
        if (trophy is { } kind) Assert.Equal(kind, User.Trophys[0].trophyIndex);
        // A tier's rewards are credited the moment the reward window has them.
        if (level == stage) Assert.True(User.HintItemNum > hints);
        run.Host.RunFor(0.6f);
        Assert.Equal(to, win.eventLevelProgressText.Text);
    }

    [Fact]
    public void Continue_plays_the_next_event_level_and_after_the_last_one_the_map_finishes()
    {
        using var run = Started(Noon);
        Events.IsEventRunning();
        var ui = UIManager.Instance!;
        var win = WinEventLevel(run, 5);
        run.Host.RunFor(3f);
        win.Continue();
        Assert.True(run.Host.RunUntil(() => GameManager.Instance.GameState == GameState.Running, 6f));
        Assert.Equal(GameType.Event, GameManager.Instance.GameType);
        Assert.Equal(User.CurEventId * 1000 + 6, GameManager.Instance.LevelBuilder.LevelNew!.Id);

        // Starts from the map again while level 6 is still running, which saves playing the levels
        // in between.
        win = WinEventLevel(run, 120);
        run.Host.RunFor(3f);
        // Level 120 ends a tier, so a reward window may lie over the win window and is collected
        // before continuing.
        if (ui.GetUI<ChapRewardUI>() is { } reward) { reward.Collect(); run.Host.RunFor(1f); }
        win.Continue();
        run.Host.RunFor(3f);
        var map = ui.GetUI<AdvantureMainView>()!;
        Assert.NotNull(map);
        Assert.Null(ui.GetUI("Tallyburst.CoreGameView"));
        Assert.Contains(User.Trophys, t => t.trophyIndex == 3);
        Assert.Equal(I18N.T("UI_EVENT_FINISH"), map.levelText!.Text);
        Assert.Equal(1, map.medalParent!.ChildCount);
        // Play past the last level: a toast, and the map stays.
        AdvantureMainViewMediator.Play(map);
        Assert.NotNull(ui.GetUI<AdvantureMainView>());
        // Closing the map gives the player's own game type back.
        ui.CloseUIWindow(map, false);
        Assert.Equal(GameType.Normal, User.CurGameType);
    }

    [Fact]
    public void A_win_short_of_a_tier_asks_for_its_interstitial_and_back_returns_to_the_map()
    {
        using var run = Started(Noon);
        Events.IsEventRunning();
        var asked = new List<string>();
        // Collects the placement names as they are requested, so the test can tell the win's
        // request from the one made on leaving.
        GameAdsManager.Instance.InterstitialRequested += asked.Add;
        var ui = UIManager.Instance!;
        // Asking starts a load when none is ready.
        AdsManager.Instance.IsInterstitialAdReady();
        var ads = AdsManager.Instance;
        // The ad must be ready before the win, because the touch lock checked below belongs to the
        // wait for it.
        Assert.True(run.Host.RunUntil(() => ads.Network.IsReady(ads.interstitialAdUnitId), 10f));
        var win = WinEventLevel(run, 7);
        Assert.True(ui.LockTouchCount > 0, $"locks {ui.LockTouchCount} ready {ads.Network.IsReady(ads.interstitialAdUnitId)} asked {string.Join(",", asked)}");
        // The wait ends within 2.1 seconds: the lock is released and the ad has been asked for.
        run.Host.RunFor(2.1f);
        Assert.Equal(0, ui.LockTouchCount);
        Assert.Contains("adventure_win", asked);
        run.Host.PressBack();
        run.Host.RunFor(0.5f);
        Assert.Null(ui.GetUI<AdvantureGameWinView>());
        Assert.Null(ui.GetUI("Tallyburst.CoreGameView"));
        Assert.NotNull(ui.GetUI<AdvantureMainView>());
        // Going back ends the game entirely, while the player's selection is Event again because
        // the map is open.
        Assert.Equal(GameType.None, GameManager.Instance.GameType);
        Assert.Equal(GameType.Event, User.CurGameType);
        Assert.Contains("adventure_game_win_back_to_main", asked);
        // Leaving by Back keeps the progress, as the level was raised at the win.
        Assert.Equal(8, User.CurEventLevel);
    }

    [Fact]
    public void Fireworks_still_burning_go_back_to_their_pools_when_the_map_closes()
    {
        using var run = Started(Noon);
        Events.IsEventRunning();
        var ui = UIManager.Instance!;
        var map = ui.OpenUIWindow<AdvantureMainView>(null, false)!;
        map.Refresh();
        map.PlayFireworks();
        Assert.Equal(1, map.fireworksParent1!.ChildCount);
        Assert.Equal(1, map.fireworksParent2!.ChildCount);
        // Closes the map while the effects are still running, so they must be returned now and not
        // by their own timer.
        ui.CloseUIWindow(map, false);
        Assert.Equal(0, map.fireworksParent1.ChildCount);
        Assert.Equal(0, map.fireworksParent2.ChildCount);
        // Their own five-second give-back then finds nothing left to return.
        run.Host.RunFor(5.5f);
        map = ui.OpenUIWindow<AdvantureMainView>(null, false)!;
        map.Refresh();
        map.PlayFireworks();
        // Exactly one child after reopening shows that the earlier effect came back to the pool
        // once and is free for use again.
        Assert.Equal(1, map.fireworksParent1!.ChildCount);
    }

    [Fact]
    public void Continue_after_the_event_ran_out_shows_the_event_over_dialog_over_home()
    {
        using var run = Started(Noon);
        Events.IsEventRunning();
        var ui = UIManager.Instance!;
        var win = WinEventLevel(run, 5);
        run.Host.RunFor(3f);
        // The event runs out while the win window is open, so Continue is the first step that can
        // notice it.
        Clock.SetUnixSeconds(Noon + KeepTime + 10);
        win.Continue();
        run.Host.RunFor(1f);
        var end = ui.GetUI<AdvantureEndView>()!;
        Assert.NotNull(end);
        Assert.Null(ui.GetUI("Tallyburst.CoreGameView"));
        Assert.Null(ui.GetUI<AdvantureGameWinView>());
        Assert.Equal(GameType.None, GameManager.Instance.GameType);
        // The dialog names event 1, the one that ended, although the current id is already 2.
        Assert.Contains(I18N.T("UI_EVENT_NAME_1"), end.desc!.Text);
        Assert.Equal(2, User.CurEventId);
        end.Ok();
        run.Host.RunFor(1f);
        Assert.NotNull(ui.GetUI<HomePageUI>());
    }
    // Event is the open map's selection only: however the game ends over the map (a kill right after any save of
    // the player's record, a kill once sent to the background, a quit), the next start is on the player's own type.
    [Theory]
    [InlineData(GameType.Normal, "killed")]
    [InlineData(GameType.Hard, "killed")]
    [InlineData(GameType.Hard, "paused, then killed")]
    [InlineData(GameType.Hard, "quit")]
    public void The_game_ending_over_the_map_starts_again_on_the_player_s_own_game_type(GameType own, string end)
    {
        string left = Path.Combine(Path.GetTempPath(), "tallyburst-adventure-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The files are copied inside this block, before the fixture is disposed, so nothing
            // written during its shutdown can get into the copy.
            using (var f = new HomeFixture(new { curLevel = 60, curHardLevel = 35, curGameType = (int)own }))
            {
                f.Tap(f.Home.adventureEntry, 0.6f);
                Assert.NotNull(f.Window<AdvantureMainView>());
                Assert.Equal(GameType.Event, f.User.CurGameType);
                // Any save of the player's record while the map is open.
                ItemManager.Instance.ReceviveCoins(5, "test");
                if (end == "paused, then killed") Application.SetPaused(true);
                if (end == "quit")
                {
                    Application.Quit();
                    // One more step lets the game act on the quit request before the files are
                    // copied.
                    f.Host.Step();
                }
                // What a kill leaves: the files as they are now.
                CopyFolder(f.DataDir, left);
            }
            // A second game starts from the copied files alone, so what it shows can only come
            // from what was saved.
            using var again = new HomeFixture(dataDir: left);
            Assert.Equal(own, again.User.CurGameType);
            var home = again.Home;
            // Label, mode text and button colour all follow the saved type: hard shows its own
            // level 35 and orange, normal shows 60 and green.
            Assert.Equal(own == GameType.Hard ? "Level 35" : "Level 60", home.levelText!.Text);
            Assert.Equal(own.ToString(), home.modeText!.Text);
            Assert.Equal(own == GameType.Hard ? "tex_orange" : "tex_green", home.newPlayGame!.GetComponent<Image>()!.Sprite!.Name);
        }
        finally { try { Directory.Delete(left, true); } catch (IOException) { } }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Walks through subfolders as well and rebuilds each file's relative path under the
        // target.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so the parent has to exist first. It also refuses
            // to overwrite, so the target folder must be new, which the random name above ensures.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
