using R3;
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Guides;

/// <summary>The shipped automation scripts of the tutorial, run headless from a fresh data folder.</summary>
public class TutorialScriptTests
{
    [Theory]
    [InlineData("tutorial-play.txt", true)]
    [InlineData("tutorial-skip.txt", false)]
    public void The_script_plays_the_tutorial_into_level_one(string file, bool played)
    {
        var script = AutomationScript.Load(Path.Combine(Art.ArtPaths.RepoRoot, "scripts", "guides", file));
        using var run = new GameRun();
        int starts = 0;
        using var sub = EventManager.Register<GameEvents.NormalLevelGameStart>().Subscribe(_ => starts++);
        Assert.True(ScriptRunner.Run(script, run.Host, out var error), error);
        Assert.Equal(1, starts);
        Assert.Null(UIManager.Instance!.GetUI<GameGuide>());
        var user = GameFacade.Instance.UserProxy!;
        Assert.False(user.FirstEnterGame);
        // Play keeps the flag that sends a later settings-started tutorial into the level; skip clears it.
        Assert.Equal(played, user.FirstWatchGuild);
        Assert.Equal(played, user.HasGuideLog("Guide06_Step6"));
    }
}
