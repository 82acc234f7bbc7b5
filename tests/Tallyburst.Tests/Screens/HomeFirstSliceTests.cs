using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

/// <summary>Home, level 1 played to its win, and home again on the next level.</summary>
public class HomeFirstSliceTests
{
    [Fact]
    public void A_new_player_plays_level_1_from_home_to_the_win_window_and_goes_home_to_level_2()
    {
        using var f = new HomeFixture(new { curLevel = 1, heart = 5 });
        f.Tap(f.Home.newPlayGame, 2f);
        Assert.Null(f.UI.GetUI<HomePageUI>());
        Assert.NotNull(f.UI.GetUI("Tallyburst.CoreGameView"));

        // The level's card lies over the board until a tap closes it.
        Assert.True(ScriptRunner.Run(AutomationScript.Parse("expect GuideLevel1TipsView 2\nwait 0.5\ntap Mask\nwait 0.6\n", "card"), f.Host, out var shut), shut);

        // Hint-only play strands a few deals of level 1 (a loss the rules allow); the fixture's seed deals one it wins.
        var pair = AutomationScript.Parse("pair\nwait 0.7\n", "pairs");
        for (int i = 0; i < 80 && GameManager.Instance.GameState == GameState.Running; i++)
            Assert.True(ScriptRunner.Run(pair, f.Host, out var error), error);
        Assert.Equal(GameState.Win, GameManager.Instance.GameState);

        Assert.True(f.Host.RunUntil(() => f.Window<GameWinView>() is { windowStatus: UIWindowBase.WindowStatus.Open }, 15f));
        // The level box fills first; the buttons take taps once it lets go of the touch lock.
        f.Host.RunFor(3f);
        Assert.Equal(0, f.UI.LockTouchCount);
        Assert.True(f.Window<GameWinView>()!.home!.GameObject.ActiveInHierarchy);
        f.Tap(f.Window<GameWinView>()!.home, 1f);
        Assert.True(f.Host.RunUntil(() => f.UI.GetUI<HomePageUI>() != null, 10f));

        var home = f.UI.GetUI<HomePageUI>();
        Assert.NotNull(home);
        Assert.Equal("Level 2", home!.levelText!.Text);
        Assert.Equal("5/5", home.heartText!.Text);
        Assert.Null(f.UI.GetUI("Tallyburst.CoreGameView"));
    }
}
