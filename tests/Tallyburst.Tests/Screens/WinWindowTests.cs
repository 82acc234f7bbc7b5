/*
 * Covers the win window from its rules up to its running form. The stage arithmetic and the choice
 * of follow-up are checked as plain functions on tables of values, without a game. The other tests
 * play a level through LevelWindowsFixture and follow the win from the banner to the window, its
 * buttons and its piggy bank icon. In those, the box fill holds a touch lock for a moment after
 * the window opens, so tests wait for it before tapping. The icon tests also depend on a recorded
 * coin count that lags behind the real one until the animation is done.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

public class StagePassTests
{
    /// <summary>
    /// The rows fit stage ends at 15 and 50, then every 50 levels up to 1000, then every 100 up to
    /// 3000. That is why 1100 ends a stage and 1050 does not, and why nothing ends past 3000.
    /// </summary>
    [Theory]
    [InlineData(15, true)]
    [InlineData(50, true)]
    [InlineData(100, true)]
    [InlineData(1000, true)]
    [InlineData(1100, true)]
    [InlineData(3000, true)]
    [InlineData(1, false)]
    [InlineData(16, false)]
    [InlineData(999, false)]
    [InlineData(1050, false)]
    [InlineData(3001, false)]
    public void A_level_ends_a_stage_only_at_the_stage_s_last_level(int level, bool passed) =>
        Assert.Equal(passed, StagePassManager.Instance.IsStagePassed(level));

    /// <summary>
    /// The argument is the level after the win. Level 16 means stage 1 is done and 51 means stage
    /// 2; from there each 50 levels add one, so 1001 gives 21. Above 1000 each 100 levels add one,
    /// so 3001 gives 21 + 20 = 41. Levels inside a stage keep the last finished number, as 20 does,
    /// and the result never drops below 1 in these rows, even for level 1.
    /// </summary>
    [Theory]
    [InlineData(16, 1)]
    [InlineData(51, 2)]
    [InlineData(101, 3)]
    [InlineData(1001, 21)]
    [InlineData(1101, 22)]
    [InlineData(3001, 41)]
    [InlineData(20, 1)]
    [InlineData(1, 1)]
    public void The_stage_just_finished_is_named_by_the_next_level(int level, int stage) =>
        Assert.Equal(stage, StagePassManager.Instance.GetCurrentStageByLevel(level));
}

public class WinWindowTests
{
    /// <summary>
    /// Fixed answers for the two questions that ChooseFollowUp takes as functions. AdReady also
    /// serves as the "yes" for the remove-ads question.
    /// </summary>
    private static readonly Func<bool> NoAd = () => false, AdReady = () => true;

    /// <summary>
    /// Each of the first five rows switches off the winner of the row above and leaves later rules
    /// on, which pins the order and not just the outcomes. The level 30 rows have the pass welcome
    /// still unshown, so they also show that it is tied to the level and does not catch up later.
    /// </summary>
    public static IEnumerable<object[]> FollowUps() => new[]
    {
        // rate, box fills, stage, level after, pass welcome shown, ad ready, no-ads wanted -> follow-up
        new object[] { true, true, true, 5, false, true, true, WinFollowUp.RatePrompt },
        new object[] { false, true, true, 16, false, true, true, WinFollowUp.BoxFills },
        new object[] { false, false, true, 16, false, true, true, WinFollowUp.StageClear },
        new object[] { false, false, false, 26, false, true, true, WinFollowUp.PassWelcome },
        new object[] { false, false, false, 26, true, true, true, WinFollowUp.Interstitial },
        new object[] { false, false, false, 30, false, false, true, WinFollowUp.RemoveAds },
        new object[] { false, false, false, 30, false, false, false, WinFollowUp.None },
    };

    [Theory]
    [MemberData(nameof(FollowUps))]
    public void The_first_follow_up_rule_that_applies_wins(bool rate, bool box, bool stage, int level, bool passShown,
        bool ad, bool noAds, WinFollowUp expected) =>
        Assert.Equal(expected, GameWinView.ChooseFollowUp(rate, box, stage, level, passShown, ad ? AdReady : NoAd, noAds ? AdReady : NoAd));

    /// <summary>
    /// Asking has a cost, so order matters here as well as the result. Level 10 with the pass
    /// already shown keeps the pass rule out of the way.
    /// </summary>
    [Fact]
    public void The_ad_readiness_and_the_remove_ads_schedule_are_asked_only_when_no_earlier_rule_applies()
    {
        int asked = 0;
        bool Ask() { asked++; return false; }
        // A filled box, and in the next call a finished stage, settles the choice before either
        // function is reached.
        GameWinView.ChooseFollowUp(false, true, false, 10, true, Ask, Ask);
        GameWinView.ChooseFollowUp(false, false, true, 10, true, Ask, Ask);
        Assert.Equal(0, asked);
        // Only the ad question counts here, as NoAd answers the other one.
        GameWinView.ChooseFollowUp(false, false, false, 10, true, Ask, NoAd);
        Assert.Equal(1, asked);
        // The remove-ads schedule is asked only when nothing before it applies (it says yes once per run).
        GameWinView.ChooseFollowUp(false, false, false, 10, true, AdReady, Ask);
        Assert.Equal(1, asked);
        GameWinView.ChooseFollowUp(false, false, false, 10, true, NoAd, Ask);
        Assert.Equal(2, asked);
    }

    /// <summary>
    /// Follows one win through all its phases and checks who holds the touch lock in each: the win
    /// flow first, then the box, then nobody.
    /// </summary>
    [Fact]
    public void A_won_level_goes_banner_collapse_window_and_commits_the_win()
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = 3;
        f.User.LoseCount = 2;
        SaveManager.Instance.SaveGame();
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 4, 5));
        f.Game.Score = 12345;
        f.Game.GameTime = 61.7f;
        // Taken before the win so that the totals are compared as differences. The 61.7 s of play
        // adds 61, as the fraction is dropped.
        int spent = f.User.LevelSpendTime, wins = f.User.WinCount;
        // Emptying the targets and calling the handler stands for playing the level to its end.
        foreach (var t in f.Game.Targets) t.targetNum = 0;
        f.Game.GameWinHandler();
        Assert.Equal(1, f.UI.LockTouchCount);
        f.Host.RunFor(1.1f);
        var banner = f.UI.GetUI<GameWinBannerView>();
        Assert.NotNull(banner);
        Assert.True(banner!.bg!.AnchoredPosition.X < -1000f, "the strip waits beyond the left edge");
        Assert.Null(f.UI.GetUI<GameWinView>());

        Assert.True(f.Host.RunUntil(() => f.UI.GetUI<GameWinView>() != null, 6f));
        var win = f.UI.GetUI<GameWinView>()!;
        Assert.Null(f.UI.GetUI<GameWinBannerView>());
        // The win is already committed when the window appears, so the player is at level 4 while
        // the caption still names level 3.
        Assert.Equal(4, f.User.CurLevel);
        Assert.Equal(0, f.User.LoseCount);
        Assert.Equal(spent + 61, f.User.LevelSpendTime);
        Assert.Equal(wins + 1, f.User.WinCount);
        Assert.Equal("12,345", win.score!.Text);
        Assert.Equal("Level 3", win.levelText!.Text);
        // One target was set, so one item is filled and the next one stays switched off.
        Assert.True(win.targetItems[0].GameObject.ActiveSelf);
        Assert.False(win.targetItems[1].GameObject.ActiveSelf);
        // The pattern turns a record with level 0 into null, so both a missing record and an
        // emptied one pass; only a record that could still be resumed fails.
        Assert.Null(SaveManager.Instance.RecordOf(GameType.Normal) is { level: > 0 } r ? r : null);
        // The box fill holds its own lock; the win flow's lock is already released.
        Assert.Equal(1, f.UI.LockTouchCount);
        Assert.True(win.HoldsBoxLock);
        f.Host.RunFor(0.6f);
        Assert.Equal(0, f.UI.LockTouchCount);
        Assert.Equal(1, f.User.BoxOpenCount);
        Assert.Equal("1/5", win.boxProgressText!.Text);
    }

    [Fact]
    public void Home_closes_the_window_resets_the_controller_and_asks_for_the_interstitial()
    {
        using var f = new LevelWindowsFixture();
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 3));
        var win = f.WinToWindow();
        // Lets the box finish and release its lock, without which the tap would not reach the
        // button.
        f.Host.RunFor(0.6f);
        f.Host.TapNode(win.home!.Transform.GetPath());
        f.Host.RunFor(0.2f);
        Assert.Null(f.UI.GetUI<GameWinView>());
        Assert.NotNull(f.UI.GetUI<HomePageUI>());
        Assert.Equal(GameType.None, f.Game.GameType);
        Assert.Equal(GameState.None, f.Game.GameState);
        // The fixture lists the placements asked for, so this checks the request and not whether
        // an ad was played.
        Assert.Contains("game_win_back_to_home", f.Interstitials);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_box_fills_and_goes_home_after()
    {
        using var f = new LevelWindowsFixture();
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 3));
        var win = f.WinToWindow();
        Assert.True(win.HoldsBoxLock);
        // Called directly, past any input blocking, to show that the window itself ignores the key
        // while it holds the box lock. The later press goes through the host like a real key.
        win.OnBackPressed();
        f.Host.Step();
        Assert.NotNull(f.UI.GetUI<GameWinView>());
        f.Host.RunFor(0.6f);
        f.Host.PressBack();
        f.Host.RunFor(0.5f);
        Assert.Null(f.UI.GetUI<GameWinView>());
        Assert.NotNull(f.UI.GetUI<HomePageUI>());
    }

    [Fact]
    public void Next_level_replays_the_game_type_at_the_advanced_level()
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = 7;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 3));
        var win = f.WinToWindow();
        var replays = new List<GameType>();
        // Written as a full static call because R3 is not imported here, so the extension form
        // would not resolve.
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(EventManager.Register<GameEvents.GameAgain>(), e => replays.Add(e.gameType));
        f.Host.RunFor(0.6f);
        f.Host.TapNode(win.newGame!.Transform.GetPath());
        f.Host.RunFor(0.2f);
        Assert.Equal(new[] { GameType.Normal }, replays);
        // The event carries only the game type. The level comes from the user data, which the win
        // has already moved from 7 to 8.
        Assert.Equal(8, f.User.CurLevel);
        Assert.Null(f.UI.GetUI<GameWinView>());
    }
}

public class WinPiggyIconTests
{
    /// <summary>
    /// Formats with the current culture, so the expected text has the same digit grouping as the
    /// label on whatever machine runs the test.
    /// </summary>
    private static string N0(int n) => n.ToString("N0", System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>
    /// With a gain of 40, a bank far from full stays in the normal loop, and one that is a single
    /// coin short is filled by the win. A bank that is already full gets nothing and plays its own
    /// gain animation.
    /// </summary>
    public static IEnumerable<object[]> Fullness() => new[]
    {
        // coins short of the capacity before the win -> the gain's animation, then the idle loop
        new object[] { 10_000, GameWinPiggyBankIcon.ANIM_NORMAL_GET, GameWinPiggyBankIcon.ANIM_NORMAL },
        new object[] { 1, GameWinPiggyBankIcon.ANIM_NORMAL_GET, GameWinPiggyBankIcon.ANIM_FULL },
        new object[] { 0, GameWinPiggyBankIcon.ANIM_FULL_GET, GameWinPiggyBankIcon.ANIM_FULL },
    };

    [Theory]
    [MemberData(nameof(Fullness))]
    public void The_win_window_s_piggy_shows_the_coins_before_the_win_then_drops_the_gain_in(int shortBy, string gain, string idle)
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = 12;
        var bank = PiggyBankProxy.Instance!;
        bank.Tick();
        var config = TableManager.Instance.GetKeyValueGlobalconfig()!;
        // Pins the gain, so that exactly 40 can be expected below.
        config.PiggyBankAddCoin1 = new List<int> { 40, 41 };
        // The shortfall is limited to the capacity, so the 10,000 row means an empty bank when the
        // capacity is smaller than that, never a negative count.
        f.User.PiggyBankVo.coinNum = Math.Max(0, bank.GetCapacity() - Math.Min(shortBy, bank.GetCapacity()));
        // The icon starts from the recorded count, so the record has to be brought in line with
        // the coins just set.
        bank.ResetCoinNumRecord();
        int before = bank.GetCollectedCoinCount();
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 3));

        var win = f.WinToWindow();
        var icon = win.piggy!;
        int after = bank.GetCollectedCoinCount();
        // A full bank stays as it is; otherwise 40 is added and cut at the capacity, so a bank one
        // coin short gains 1. The coins are already booked here, while the label still shows the
        // old count.
        Assert.Equal(Math.Min(bank.GetCapacity(), before + (before >= bank.GetCapacity() ? 0 : 40)), after);
        Assert.True(icon.GameObject.ActiveInHierarchy);
        Assert.Equal(N0(before), icon.txtCoinNum!.Text);
        f.Host.RunFor(0.2f);
        Assert.True(icon.spineHelper!.IsAnimPlaying(gain), "the gain plays 0.1 s after the opening");
        Assert.Equal(N0(before), icon.txtCoinNum.Text);
        f.Host.RunFor(1.2f);
        Assert.True(icon.spineHelper.IsAnimPlaying(idle));
        // The count rolls up once the coins are in.
        f.Host.RunFor(GameWinPiggyBankIcon.COUNT_ROLL_SECONDS + 0.1f);
        Assert.Equal(N0(after), icon.txtCoinNum.Text);
        // The record catches up with the real count once the gain has been shown, so it is not
        // played again from the old number.
        Assert.Equal(after, bank.CoinNumWhenEnterGameView);
    }

    [Fact]
    public void A_game_s_start_records_the_piggy_s_coins_the_icon_shows_until_the_win_s_gain()
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = 12;
        var bank = PiggyBankProxy.Instance!;
        bank.Tick();
        f.User.PiggyBankVo.coinNum = 1234;
        // Makes sure the record differs beforehand; otherwise the last check could pass without
        // ClearGame doing anything.
        Assert.NotEqual(1234, bank.CoinNumWhenEnterGameView);
        f.Game.ClearGame();
        Assert.Equal(1234, bank.CoinNumWhenEnterGameView);
    }

    [Fact]
    public void A_tap_on_the_piggy_opens_the_piggy_bank_over_the_hidden_box_and_home_shows_the_same_icon()
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = 12;
        PiggyBankProxy.Instance!.Tick();
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 3));
        var win = f.WinToWindow();
        f.Host.RunFor(1.5f);
        Assert.Equal(0, f.UI.LockTouchCount);
        f.Host.TapNode(win.piggy!.Transform.GetPath());
        f.Host.RunFor(0.5f);
        Assert.NotNull(f.UI.GetUI<PiggyView>());
        // The box is hidden for as long as the piggy bank window is open, and closing that window
        // brings it back.
        Assert.False(win.boxHandler!.GameObject.ActiveSelf);
        f.UI.CloseUIWindow(f.UI.GetUI<PiggyView>()!, false);
        Assert.True(win.boxHandler.GameObject.ActiveSelf);

        win.ReturnHomePage();
        f.Host.RunFor(0.5f);
        var home = f.UI.GetUI<HomePageUI>()!;
        // The home page has its own node for the icon, so On fetches the icon component from it;
        // its label must show the total including the win just made.
        var homeIcon = GameWinPiggyBankIcon.On(home.piggyBankIcon)!;
        Assert.True(homeIcon.GameObject.ActiveInHierarchy);
        Assert.Equal(N0(PiggyBankProxy.Instance.GetCollectedCoinCount()), homeIcon.txtCoinNum!.Text);
    }
}
