using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

/// <summary>A game saved by a coin revive and then won, played through the real windows.</summary>
public class ReviveThenWinTests
{
    [Fact]
    public void A_revive_bought_with_coins_lets_the_level_be_won_afterwards()
    {
        using var run = new LevelScreenRun(3);
        var user = GameFacade.Instance.UserProxy!;
        user.CoinNum = 500;
        run.Start(new[] { 1, 9, 3, 4 }, new[] { new TargetEntity(TargetType.Number, 1, 7) });
        var script = AutomationScript.Parse(string.Join("\n", "pair", "wait 1", "expect CoinRevive 8", "wait 0.5", "tap CoinRevive", "wait 4", ""), "revive.txt");
        Assert.True(ScriptRunner.Run(script, run.Host, out var error), error);
        Assert.Equal(GameState.Running, run.Game.GameState);
        Assert.Equal(350, user.CoinNum);
        int level = user.CurLevel;

        // The revived board has a pair; the one number the target still wants is the last one.
        foreach (var t in run.Game.Targets) t.targetNum = 0;
        var win = AutomationScript.Parse(string.Join("\n", "pair", "expect GameWinView(Clone) 10", ""), "win.txt");
        Assert.True(ScriptRunner.Run(win, run.Host, out error), error);
        Assert.Equal(level + 1, user.CurLevel);
        Assert.Equal(1, run.Game.SingleUseData.reviveTimes);
    }
}
