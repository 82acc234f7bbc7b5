/*
 * Walks through the windows that follow a lost level. ShowLose opens a tip that gives way by
 * itself to either the retry window or the revive offer. Opening the retry window already takes
 * the heart, counts the failure and clears the undo records and saved grid; its button then raises
 * GameAgain, or goes home when no heart is left. LevelWindowsFixture supplies the user, host and
 * UI, and Playing sets up the level that the windows report on.
 */
using R3;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

public class FailureWindowTests
{
    // With no number left the tip hands on to the level-failed window; with numbers left, to the revive offer.
    [Theory]
    [InlineData(true, typeof(GameFailedRetryView))]
    [InlineData(false, typeof(GameFailedReviveView))]
    public void The_tip_drops_in_leaves_by_itself_and_hands_on(bool noNumberLeft, Type next)
    {
        using var f = new LevelWindowsFixture();
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 3, 4));
        f.Game.Services.ShowLose(noNumberLeft);
        var tip = f.UI.GetUI<GameFailedTipsView>();
        Assert.NotNull(tip);
        // Back must not dismiss the tip: 1.5 seconds later it is still there and the next window
        // has not opened.
        tip!.OnBackPressed();
        f.Host.RunFor(1.5f);
        Assert.NotNull(f.UI.GetUI<GameFailedTipsView>());
        Assert.Null(f.UI.GetUI(UIManager.KeyOf(next)));
        // Stops at the first moment the next window exists, so the check after it shows that the
        // two never overlap at the handover.
        Assert.True(f.Host.RunUntil(() => f.UI.GetUI(UIManager.KeyOf(next)) != null, 3f));
        Assert.Null(f.UI.GetUI<GameFailedTipsView>());
    }

    [Fact]
    public void The_level_failed_window_takes_one_heart_and_its_retry_replays_without_another()
    {
        using var f = new LevelWindowsFixture();
        f.User.Heart = 3;
        f.User.CurHardLevel = 9;
        f.Playing(GameType.Hard, new TargetEntity(TargetType.Number, 0, 4), new TargetEntity(TargetType.Ice, 2, 0));
        // A saved grid and an undo record are put in place first, so that finding both gone later
        // shows the window cleared them.
        SaveManager.Instance.SaveGame();
        UndoManager.Instance.RecordDiagonal(new DiagonalModeSnapshot());
        int realFails = f.User.LevelRealFailedTimes;
        var replays = new List<GameType>();
        using var sub = EventManager.Register<GameEvents.GameAgain>().Subscribe(e => replays.Add(e.gameType));
        var failed = f.UI.OpenUIWindow<GameFailedRetryView>(null, false)!;
        Assert.Equal(2, f.User.Heart);
        Assert.Equal(realFails + 1, f.User.LevelRealFailedTimes);
        Assert.Equal("Level 9", failed.title!.Text);
        Assert.Equal(0, UndoManager.Instance.Count);
        Assert.False(SaveManager.Instance.IsGridsValid(GameType.Hard));
        // Collected targets are ticked, open ones crossed; the third slot stays hidden.
        Assert.True(failed.targetItems[0].check!.GameObject.ActiveSelf);
        Assert.False(failed.targetItems[0].uncheck!.GameObject.ActiveSelf);
        Assert.True(failed.targetItems[1].uncheck!.GameObject.ActiveSelf);
        Assert.False(failed.targetItems[2].GameObject.ActiveSelf);

        f.Host.TapNode(failed.retry!.Transform.GetPath());
        f.Host.RunFor(0.5f);
        Assert.Equal(new[] { GameType.Hard }, replays);
        // The heart was paid when the window opened (3 to 2), so the replay must not charge a
        // second one.
        Assert.Equal(2, f.User.Heart);
        Assert.Null(f.UI.GetUI<GameFailedRetryView>());
    }

    [Fact]
    public void With_the_last_heart_taken_retry_goes_home_instead_of_replaying()
    {
        using var f = new LevelWindowsFixture();
        // Opening the window takes this heart and leaves 0, which is what turns the same retry
        // button into a way home.
        f.User.Heart = 1;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 3, 4));
        var replays = new List<GameType>();
        using var sub = EventManager.Register<GameEvents.GameAgain>().Subscribe(e => replays.Add(e.gameType));
        var failed = f.UI.OpenUIWindow<GameFailedRetryView>(null, false)!;
        Assert.Equal(0, f.User.Heart);
        f.Host.TapNode(failed.retry!.Transform.GetPath());
        f.Host.RunFor(0.5f);
        Assert.Empty(replays);
        Assert.NotNull(f.UI.GetUI<HomePageUI>());
        Assert.Null(f.UI.GetUI<GameFailedRetryView>());
        // No heart to take: a second loss takes none.
        f.UI.OpenUIWindow<GameFailedRetryView>(null, false);
        Assert.Equal(0, f.User.Heart);
    }

}
