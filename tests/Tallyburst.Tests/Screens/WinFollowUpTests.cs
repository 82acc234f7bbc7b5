/*
 * Plays levels to a win through LevelWindowsFixture and checks what the win leads to: stage clear
 * window, pass welcome, box reward, rating, notifications or remove-ads offer. A test sets the
 * user's counters first, then calls Playing and WinToWindow, because the win reads those counters
 * to choose the follow-up and to update streaks and levels. After that, simulated time is moved
 * with Host.RunFor, and waits are usually placed just before and just after a deadline.
 * UI.LockTouchCount is the shared sign that input is blocked; taps are sent only once the locking
 * animation has had time to end.
 */
using Tallyburst.Tests.Services;
using R3;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

public class WinFollowUpTests
{
    /// <summary>
    /// The same expectations hold for both game types, so the window is passed as a Type and looked
    /// up by key. Every wait here is counted from the win: 2.8 s is too early for the window and
    /// 3.1 s is late enough.
    /// </summary>
    [Theory]
    [InlineData(GameType.Normal, typeof(StageClearNormalView))]
    [InlineData(GameType.Hard, typeof(StageClearHardView))]
    public void Winning_a_stage_s_last_level_opens_its_stage_clear_window_three_seconds_later_and_grants_the_stage_reward(GameType type, Type window)
    {
        using var f = new LevelWindowsFixture();
        // Level 50 is the last of its stage, so the win moves the player to 51, and 51 is the
        // level that yields "Stage 2" below.
        if (type == GameType.Hard) f.User.CurHardLevel = 50; else f.User.CurLevel = 50;
        // One win takes the box from 0 to 1, far from full. A filled box outranks the stage clear
        // and would be chosen instead.
        f.User.BoxOpenCount = 0;
        f.Playing(type, new TargetEntity(TargetType.Number, 1, 2));
        var win = f.WinToWindow();
        Assert.Equal(WinFollowUp.StageClear, win.LastFollowUp);
        f.Host.RunFor(2.8f);
        Assert.Null(f.UI.GetUI(UIManager.KeyOf(window)));
        Assert.True(f.UI.LockTouchCount > 0);
        f.Host.RunFor(0.3f);
        var stage = (StageClearView)f.UI.GetUI(UIManager.KeyOf(window))!;
        Assert.NotNull(stage);
        Assert.Null(f.UI.GetUI<GameWinView>());
        Assert.Equal("Stage 2", stage.stageText!.Text);

        // Read after the window has opened and before it grants anything, so the differences below
        // are the stage reward alone: 50 coins, one hammer and one hint.
        int coins = f.User.CoinNum;
        ushort hammers = ItemManager.Instance.GetItemNum(ItemType.Hammer), hints = ItemManager.Instance.GetItemNum(ItemType.Hint);
        // The window has been open for about 0.1 s, so this stops near 3.9 s, just inside the 4 s
        // lock. The further 0.3 s below crosses it.
        f.Host.RunFor(3.8f);
        Assert.True(f.UI.LockTouchCount > 0, "touch stays locked for the first 4 s");
        // Calling the handler directly bypasses the touch lock, so the window itself has to refuse
        // to close.
        stage.OnBackPressed();
        Assert.NotNull(f.UI.GetUI(UIManager.KeyOf(window)));
        f.Host.RunFor(0.3f);
        // No reward window in this build: the grant is credited directly, never lost.
        Assert.Equal(0, f.UI.LockTouchCount);
        Assert.Equal(coins + 50, f.User.CoinNum);
        Assert.Equal(hammers + 1, ItemManager.Instance.GetItemNum(ItemType.Hammer));
        Assert.Equal(hints + 1, ItemManager.Instance.GetItemNum(ItemType.Hint));
    }

    /// <summary>
    /// The level after the win is 26, the level at which the pass is introduced. The flag must
    /// start false: once it is true, the same win falls through to the later follow-up rules.
    /// </summary>
    [Fact]
    public void Winning_level_25_opens_the_pass_welcome_once()
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = 25;
        f.User.HasShowPassWelcome = false;
        f.User.BoxOpenCount = 0;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 2));
        var win = f.WinToWindow();
        Assert.Equal(WinFollowUp.PassWelcome, win.LastFollowUp);
        f.Host.RunFor(0.6f);
        Assert.NotNull(f.UI.GetUI<PassWelcomeView>());
        Assert.True(f.User.HasShowPassWelcome);
    }

    /// <summary>
    /// No game is played here; the window is opened directly with the game type set by hand. Both
    /// events are recorded in one list, so the final check proves that one start was sent and no
    /// replay.
    /// </summary>
    [Fact]
    public void Next_stage_from_a_stage_clear_over_home_starts_the_level_as_from_home()
    {
        using var f = new LevelWindowsFixture();
        var starts = new List<string>();
        using var a = EventManager.Register<GameEvents.GameAgain>().Subscribe(_ => starts.Add("again"));
        using var b = EventManager.Register<GameEvents.NormalLevelGameStart>().Subscribe(_ => starts.Add("start"));
        f.User.CurLevel = 16;
        f.Game.GameType = GameType.Normal;
        StageClearView.OpenFor(GameType.Normal);
        var stage = f.UI.GetUI<StageClearNormalView>()!;
        // Passes the 4 s touch lock, so that the reward has been granted by the time it is
        // collected.
        f.Host.RunFor(4.3f);
        // The stage reward shows over the window first; the player takes it.
        f.UI.GetUI<ChapRewardUI>()?.Collect();
        // Gives the collected reward time to clear the screen; a tap sent earlier could miss the
        // button beneath it.
        f.Host.RunFor(2.5f);
        f.Host.TapNode(stage.nextStage!.Transform.GetPath());
        f.Host.Step(2);
        Assert.Equal(new[] { "start" }, starts);
        Assert.True(stage.IsGone);
    }

    [Fact]
    public void Home_from_the_stage_clear_window_destroys_it_and_resets_the_controller()
    {
        using var f = new LevelWindowsFixture();
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 0, 2));
        StageClearView.OpenFor(GameType.Normal);
        var stage = f.UI.GetUI<StageClearNormalView>()!;
        f.Host.RunFor(4.3f);
        // The stage reward shows over the window first; the player takes it.
        f.UI.GetUI<ChapRewardUI>()?.Collect();
        f.Host.RunFor(2.5f);
        f.Host.TapNode(stage.home!.Transform.GetPath());
        f.Host.Step(2);
        // IsGone is checked on the reference taken earlier, since a lookup by type coming back
        // empty would not tell a destroyed window from a hidden one.
        Assert.True(stage.IsGone);
        Assert.NotNull(f.UI.GetUI<HomePageUI>());
        Assert.Equal(GameType.None, f.Game.GameType);
    }

    [Fact]
    public void A_win_that_fills_the_box_flies_it_open_grants_its_reward_and_leaves_the_win_window_s_buttons_working()
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = 6;
        // Up to level 50 the box needs five wins, so this win brings it from 4 to 5 and fills it.
        f.User.BoxOpenCount = 4;
        // Read before the win, so the 80 coins expected below are the whole gain of the win and
        // the box together.
        int coins = f.User.CoinNum;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 2));
        var win = f.WinToWindow();
        Assert.Equal(WinFollowUp.BoxFills, win.LastFollowUp);
        f.Host.RunFor(0.6f);
        Assert.Equal("5/5", win.boxProgressText!.Text);
        Assert.True(win.HoldsBoxLock);
        Assert.True(f.UI.LockTouchCount > 0);
        // The back key cannot hide the window while the box holds the lock.
        win.OnBackPressed();
        Assert.NotNull(f.UI.GetUI<GameWinView>());
        // The lock is polled instead of waiting a fixed time, since the fill, the flight and the
        // reward step run one after another. Five seconds is the upper limit.
        Assert.True(f.Host.RunUntil(() => f.UI.LockTouchCount == 0, 5f), "the box's reward step releases touch");
        Assert.False(win.HoldsBoxLock);
        // Opening the box starts the count again from zero.
        Assert.Equal(0, f.User.BoxOpenCount);
        Assert.Equal(coins + 80, f.User.CoinNum);

        f.UI.GetUI<ChapRewardUI>()?.Collect();
        f.Host.RunFor(2.5f);
        // Nothing of the box is left over the buttons: home takes the tap.
        f.Host.TapNode(win.home!.Transform.GetPath());
        Assert.True(f.Host.RunUntil(() => f.UI.GetUI<HomePageUI>() != null, 3f), "home from the win window after the box's reward");
    }

    /// <summary>
    /// BoxSteps has one entry more than the wins needed, because the empty box is a step too: 6
    /// entries for five wins, 11 for ten. The size follows the level just won, so winning 50 still
    /// shows 4/5 although the player is then at 51, while winning 51 shows 4/10.
    /// </summary>
    [Theory]
    [InlineData(50, 6)]
    [InlineData(51, 11)]
    public void The_box_fills_in_five_wins_up_to_level_50_and_in_ten_above(int level, int steps)
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = level;
        f.User.BoxOpenCount = 3;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 2));
        var win = f.WinToWindow();
        Assert.Equal(steps, win.BoxSteps.Count);
        f.Host.RunFor(0.6f);
        Assert.Equal($"4/{steps - 1}", win.boxProgressText!.Text);
    }

    /// <summary>
    /// The flag starts false in both rows, so the level 5 row shows that an earlier win leaves it
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void Winning_level_6_allows_advertisements(int level, bool allowed)
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = level;
        f.User.CanAdsShow = false;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 2));
        f.WinToWindow();
        Assert.Equal(allowed, f.User.CanAdsShow);
    }

    /// <summary>
    /// Without a revive the streak goes from 1 to 2, and reaching 2 clears the lost streak. With
    /// one revive the streak stays at 1 and the lost streak at 2. LoseCount is cleared in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_win_streak_counts_only_wins_without_a_revive(int reviveTimes, int added)
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = 80;
        f.User.ContinousWinCount = 1;
        f.User.ContinousLoseCount = 2;
        f.User.LoseCount = 2;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 2));
        // Has to be set before WinToWindow, because the streak is counted while the win is
        // committed.
        f.Game.SingleUseData.reviveTimes = reviveTimes;
        f.WinToWindow();
        Assert.Equal(1 + added, f.User.ContinousWinCount);
        // The second win in a row clears the lost streak.
        Assert.Equal(added == 1 ? 0 : 2, f.User.ContinousLoseCount);
        Assert.Equal(0, f.User.LoseCount);
    }

    /// <summary>
    /// The caption names the level that was won, not the next one. Winning 3000 shows its number
    /// and moves to 3001; winning 3001 shows "Endless" and leaves the level where it is.
    /// </summary>
    [Theory]
    [InlineData(3000, "Level 3000", 3001)]
    [InlineData(3001, "Endless", 3001)]
    public void The_caption_turns_endless_past_level_3000_and_the_level_stops_at_3001(int level, string caption, int after)
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = level;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 2));
        var win = f.WinToWindow();
        Assert.Equal(caption, win.levelText!.Text);
        Assert.Equal(after, f.User.CurLevel);
    }

    /// <summary>
    /// The limit is judged by the level reached: winning 9 gives 10 and shows the hand at once,
    /// winning 10 gives 11 and delays it. Visibility is read from the alpha, so a hand still fading
    /// in counts once it is past half.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void The_hand_points_at_once_up_to_level_10_and_after_15_s_above(int levelWon, bool atOnce)
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = levelWon;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 2));
        var win = f.WinToWindow();
        f.Host.RunFor(0.5f);
        Assert.Equal(atOnce, win.hand!.Color.A > 0.5f);
        if (atOnce) return;
        f.Host.RunFor(15f);
        Assert.True(win.hand!.Color.A > 0.5f);
    }

    /// <summary>
    /// The box count of 4 means this win would also fill the box, so the result proves that the
    /// rating outranks it.
    /// </summary>
    [Fact]
    public void The_win_that_makes_level_5_asks_for_a_rating_and_nothing_else()
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = 4;
        f.User.PopRate = false;
        f.User.BoxOpenCount = 4;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 2));
        Assert.Equal(WinFollowUp.RatePrompt, f.WinToWindow().LastFollowUp);
    }

    [Theory]
    [InlineData(GameType.Normal, 2, false, true, false)]
    [InlineData(GameType.Normal, 2, true, false, false)]
    [InlineData(GameType.Normal, 1, false, false, false)]
    [InlineData(GameType.Hard, 2, false, false, false)]
    [InlineData(GameType.Normal, 26, false, false, true)]
    public void The_win_that_makes_normal_level_3_asks_for_notifications_once_and_level_27_offers_no_ads(
        GameType type, int levelWon, bool askedBefore, bool asks, bool offersNoAds)
    {
        using var f = new LevelWindowsFixture("\"apiLevel\": 33");
        // Both counters are set so that a row works for either game type; the win reads the one
        // belonging to its type.
        f.User.CurLevel = levelWon;
        f.User.CurHardLevel = levelWon;
        f.User.PopNoti = askedBefore;
        f.User.BoxOpenCount = 0;
        f.Playing(type, new TargetEntity(TargetType.Number, 1, 2));
        f.WinToWindow();
        f.Host.RunFor(0.6f);
        // PopNoti ends up true whether the question was asked now or earlier, so the flag alone
        // can't show a repeat. The count of logged PushPopup entries below does that.
        Assert.Equal(asks || askedBefore, f.User.PopNoti);
        Assert.Equal(asks ? 1 : 0, ServiceRecord.Analytics("UIPopup").Count(r => r["popup_des"] == "PushPopup"));
        Assert.Equal(offersNoAds, f.UI.GetUI<RemoveAdsView>() != null);
    }
}
