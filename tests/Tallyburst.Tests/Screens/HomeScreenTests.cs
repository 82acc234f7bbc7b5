/*
 * Drives the home screen through real taps and back presses, and checks what it shows, which
 * windows it opens and which game-start events it raises. Each test boots its own game through
 * HomeFixture with a seeded player record, then acts on the home page and reads its labels, the
 * user data and the UI manager. Changes to the player record reach home through notifications
 * while it is shown, and through a fresh read when it opens. The second class opens a list of
 * windows one by one and measures their tappable controls.
 */
using R3;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

public class HomeScreenTests
{
    /// <summary>
    /// The event type raises the normal start event, so only the hard type has a start of its own.
    /// Having no hearts wins over the type: both zero-heart rows end at the heart window with no
    /// start event.
    /// </summary>
    [Theory]
    [InlineData(GameType.Normal, 0, "hearts")]
    [InlineData(GameType.Normal, 1, "normal")]
    [InlineData(GameType.Event, 3, "normal")]
    [InlineData(GameType.Hard, 1, "hard")]
    [InlineData(GameType.Hard, 0, "hearts")]
    public void Play_starts_the_selected_series_without_spending_a_heart_or_offers_hearts_when_none_is_left(GameType type, int hearts, string expected)
    {
        // A last change 10 seconds before T0 keeps a returning heart from turning the zero-heart
        // rows into one-heart rows.
        using var f = new HomeFixture(new { curGameType = (int)type, heart = hearts, lastHeartChangeTime = HomeFixture.T0 - 10, curLevel = 40 });
        var starts = new List<string>();
        // Subscribed after the fixture has reached home and before the tap, so the list holds just
        // what the play button raised.
        using var a = EventManager.Register<GameEvents.NormalLevelGameStart>().Subscribe(_ => starts.Add("normal"));
        using var b = EventManager.Register<GameEvents.HardLevelGameStart>().Subscribe(_ => starts.Add("hard"));

        f.Tap(f.Home.newPlayGame);

        // Holds in both branches: starting a level leaves the count as it was, for example 3 stays
        // 3.
        Assert.Equal(hearts, f.User.Heart);
        if (expected == "hearts")
        {
            Assert.Empty(starts);
            Assert.NotNull(f.Window<HeartGetView>());
            Assert.True(f.Home.GameObject.ActiveInHierarchy);
        }
        else
        {
            Assert.Equal(new[] { expected }, starts);
            Assert.Null(f.UI.GetUI<HomePageUI>());
        }
    }

    [Fact]
    public void The_controller_follows_the_selected_type_on_opening_and_on_every_change()
    {
        using var f = new HomeFixture(new { curLevel = 120, curHardLevel = 60 });
        var home = f.Home;
        Assert.Equal(GameType.Normal, GameManager.Instance.GameType);
        Assert.Equal("Level 120", home.levelText!.Text);
        Assert.Equal("tex_green", home.newPlayGame!.GetComponent<Image>()!.Sprite!.Name);

        // No frame runs between this assignment and the checks, so the controller, label, mode
        // text and button sprite must all follow within the setter call.
        f.User.CurGameType = GameType.Hard;
        Assert.Equal(GameType.Hard, GameManager.Instance.GameType);
        Assert.Equal("Level 60", home.levelText.Text);
        Assert.Equal("Hard", home.modeText!.Text);
        Assert.Equal("tex_orange", home.newPlayGame.GetComponent<Image>()!.Sprite!.Name);

        // Something else moved the controller while home was away: the next opening puts it back.
        f.UI.CloseUIWindow(home, false);
        GameManager.Instance.GameType = GameType.None;
        f.UI.OpenUIWindow<HomePageUI>(null, false);
        Assert.Equal(GameType.Hard, GameManager.Instance.GameType);

        // The event type looks like normal play.
        f.User.CurGameType = GameType.Event;
        Assert.Equal(GameType.Event, GameManager.Instance.GameType);
        Assert.Equal("Level 120", home.levelText.Text);
        Assert.Equal("Normal", home.modeText.Text);
    }

    /// <summary>
    /// Level 3000 is the last numbered one; 3001 is the first to read "Endless", in both series.
    /// </summary>
    [Theory]
    [InlineData(GameType.Normal, 3000, "Level 3000")]
    [InlineData(GameType.Normal, 3001, "Endless")]
    [InlineData(GameType.Hard, 3000, "Level 3000")]
    [InlineData(GameType.Hard, 3001, "Endless")]
    public void The_level_label_turns_endless_after_the_last_level(GameType type, int level, string label)
    {
        // Both counters get the same value, so the row tests the limit; which counter each type
        // reads is checked elsewhere in this class.
        using var f = new HomeFixture(new { curGameType = (int)type, curLevel = level, curHardLevel = level });
        Assert.Equal(label, f.Home.levelText!.Text);
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(31, false)]
    public void The_mode_button_is_locked_up_to_level_30(int level, bool locked)
    {
        using var f = new HomeFixture(new { curLevel = level });
        var home = f.Home;
        Assert.Equal(locked, home.lockIcon!.ActiveSelf);
        f.Tap(home.hardModeBtn);
        // The same tap has two exclusive outcomes: at level 30 the bubble appears and no window
        // opens, at 31 the mode window opens and the bubble stays hidden.
        Assert.Equal(locked, home.lockBubble!.ActiveSelf);
        Assert.Equal(!locked, f.Window<ChangeModeView>() != null);
        if (!locked) return;
        // The bubble stays five seconds, then fades away.
        f.Host.RunFor(7f);
        Assert.False(home.lockBubble.ActiveSelf);
    }

    [Fact]
    public void While_home_is_hidden_its_notifications_are_ignored_and_the_next_opening_catches_up()
    {
        using var f = new HomeFixture(new { coinNum = 100 });
        var home = f.Home;
        f.UI.CloseUIWindow(home, false);
        // The record grows to 100 + 1150 = 1250 at once, while the hidden label keeps its old
        // text.
        ItemManager.Instance.ReceviveCoins(1150, "test");
        Assert.Equal("100", home.coinText!.Text);

        f.UI.OpenUIWindow<HomePageUI>(null, false);
        // Read with no frame in between: an opening writes the count directly instead of rolling
        // up to it.
        Assert.Equal("1,250", home.coinText.Text);
        // Shown, a change rolls up to the new count.
        ItemManager.Instance.ReceviveCoins(750, "test");
        f.Host.RunFor(HomePageUI.CoinRollSeconds / 2);
        // Halfway through the roll from 1250 to 2000 the label must lie strictly between the two.
        // The text carries a thousands comma, so the parse has to allow it under the invariant
        // culture.
        Assert.InRange(int.Parse(home.coinText.Text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture), 1251, 1999);
        // Together with the half above this makes one and a half roll times, enough for the roll
        // to finish on the exact total.
        f.Host.RunFor(HomePageUI.CoinRollSeconds);
        Assert.Equal("2,000", home.coinText.Text);
    }

    [Fact]
    public void Hearts_show_against_the_cap_and_the_add_button_only_below_it()
    {
        using var f = new HomeFixture(new { heart = 5 });
        var home = f.Home;
        Assert.Equal("5/5", home.heartText!.Text);
        Assert.False(home.addHeartBtn!.GameObject.ActiveSelf);
        HeartManager.Instance.ConsumeHeart();
        Assert.Equal("4/5", home.heartText.Text);
        Assert.True(home.addHeartBtn.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void How_to_play_opens_the_tutorial_and_only_the_home_button_clears_the_first_watch_flag(bool fromHome)
    {
        // No level or heart is seeded, and the first-watch flag is still set for this player, as
        // asserted before either route is taken.
        using var f = new HomeFixture();
        int guides = 0;
        using var sub = EventManager.Register<GameEvents.GuideGameStart>().Subscribe(_ => guides++);
        Assert.True(f.User.FirstWatchGuild);
        if (fromHome) f.Tap(f.Home.howtoplayBtn);
        else
        {
            f.Tap(f.Home.setting);
            f.Tap(f.Window<SettingViewUI>()!.howtoPlayBtn);
            // The settings route closes its own window before the tutorial starts counting as
            // opened from home's point of view; the flag must survive this route.
            Assert.Null(f.Window<SettingViewUI>());
        }
        Assert.Equal(1, guides);
        Assert.Equal(!fromHome, f.User.FirstWatchGuild);
        Assert.NotNull(f.UI.GetUI<HomePageUI>());
    }

    [Fact]
    public void Back_on_home_opens_the_exit_window_only_when_home_is_alone_and_then_does_nothing()
    {
        // Three hearts are below the cap, so the add button is visible and can be tapped to put a
        // popup over home.
        using var f = new HomeFixture(new { heart = 3, lastHeartChangeTime = HomeFixture.T0 - 10 });
        f.Tap(f.Home.addHeartBtn);
        Assert.NotNull(f.Window<HeartGetView>());

        // A popup over home: back closes the popup only.
        f.Back();
        Assert.Null(f.Window<HeartGetView>());
        Assert.Null(f.Window<ExitGameView>());
        Assert.NotNull(f.UI.GetUI<HomePageUI>());

        f.Back();
        var exit = f.Window<ExitGameView>();
        Assert.NotNull(exit);
        // With the exit window on top, back neither closes it nor opens a second one; only its own
        // buttons lead out.
        f.Back();
        Assert.Same(exit, f.Window<ExitGameView>());

        f.Tap(exit!.no);
        Assert.Null(f.Window<ExitGameView>());
        // Unlike the heart window, which is kept for reuse, the exit window is destroyed when it
        // closes.
        Assert.True(exit.IsGone);
    }

    /// <summary>
    /// Three named arguments suppress the popups, and one of them opens the heart window instead.
    /// No argument, the game-entry one and an unknown string all let the popups run.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData(HomePageUI.ARG_GAME_ENTRY, true, false)]
    [InlineData("something else", true, false)]
    [InlineData(HomePageUI.ARG_SHOW_GUIDE_TIPS, false, false)]
    [InlineData(HomePageUI.ARG_HEART_USE_UP, false, true)]
    [InlineData(HomePageUI.ARG_FROM_PASS_MAIN_VIEW, false, false)]
    public void The_opening_argument_decides_whether_the_start_popups_run(string? arg, bool popups, bool hearts)
    {
        // The consent is due for this player; it shows whenever the popups run.
        using var f = new HomeFixture(new { curLevel = 3 }, new { popGDPR = true });
        // Consent counts as given during start-up and is withdrawn only now, so a consent window
        // found later comes from the Refresh below.
        f.User.PopGDPR = false;
        var home = f.Home;
        if (arg == null) home.Refresh();
        else home.Refresh(arg);
        f.Host.RunFor(0.5f);
        Assert.Equal(popups, f.Window<GDPRView>() != null);
        Assert.Equal(hearts, f.Window<HeartGetView>() != null);
        Assert.Equal(arg == HomePageUI.ARG_SHOW_GUIDE_TIPS, home.guideBubble!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The event type shares the hard list here, although its play button and labels behave like
    /// normal play.
    /// </summary>
    [Theory]
    [InlineData(GameType.Normal, typeof(StageView))]
    [InlineData(GameType.Hard, typeof(StageHardModeView))]
    [InlineData(GameType.Event, typeof(StageHardModeView))]
    public void The_stage_button_opens_the_list_of_the_selected_type(GameType type, Type list)
    {
        using var f = new HomeFixture(new { curGameType = (int)type });
        f.Tap(f.Home.stage, 1f);
        Assert.NotNull(f.UI.GetUI(UIManager.KeyOf(list)));
    }

    [Fact]
    public void The_task_entry_opens_the_task_window_over_home()
    {
        using var f = new HomeFixture(new { curLevel = 40 });
        var home = f.Home;
        Assert.True(home.taskEntry!.GameObject.ActiveInHierarchy);
        f.Tap(home.taskEntry);
        Assert.NotNull(f.UI.GetUI<TaskView>());
        Assert.True(home.GameObject.ActiveInHierarchy);
        // Closed at once, without animation, so the task window no longer lies over home when the
        // coin button is tapped.
        f.UI.CloseUIWindow(f.UI.GetUI<TaskView>()!, false, null);
        // The coin button leads to the shop.
        f.Tap(home.addCoinBtn);
        Assert.NotNull(f.UI.GetUI("Tallyburst.ShopView"));
    }
}

/// <summary>
/// Guards the minimum touch size. A new window is covered once its type is added to the list,
/// provided it opens with a null argument for the seeded player.
/// </summary>
public class HomeLayoutTests
{
    public static IEnumerable<object[]> Windows() => new[]
    {
        typeof(HomePageUI), typeof(HeartGetView), typeof(GetCoins), typeof(SettingViewUI), typeof(HelpView), typeof(TaskHelpView),
        typeof(ChangeModeView), typeof(StageView), typeof(StageHardModeView), typeof(GDPRView), typeof(VersionNoteView),
        typeof(RateUsView), typeof(ExitGameView), typeof(MoreGamesView), typeof(MoreSettingView),
    }.Select(t => new object[] { t });

    [Theory]
    [MemberData(nameof(Windows))]
    public void Nothing_a_player_taps_is_smaller_than_120_canvas_units(Type window)
    {
        using var f = new HomeFixture(new { curLevel = 45, heart = 3, lastHeartChangeTime = HomeFixture.T0 - 10 });
        var w = f.UI.OpenUIWindow(UIManager.KeyOf(window), false, null)!;
        f.Host.RunFor(0.2f);
        var small = new List<string>();
        var controls = w.GameObject.GetComponentsInChildren<Selectable>();
        // Without this check a window with no controls at all would pass, since the list of small
        // ones would stay empty.
        Assert.NotEmpty(controls);
        foreach (var s in controls)
        {
            // Inactive controls cannot be tapped in this state, so their size does not count.
            if (!s.GameObject.ActiveInHierarchy) continue;
            var size = s.Transform.Rect.Size;
            // Both sides must reach 120: 300x100 is reported, 120x120 passes. Paths and sizes are
            // collected first, so one failure names all the small controls of the window.
            if (size.X < 120 || size.Y < 120) small.Add($"{s.Transform.GetPath()} {size.X}x{size.Y}");
        }
        Assert.Empty(small);
    }
}
