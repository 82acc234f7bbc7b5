using Tallyburst.Engine;
using Tallyburst.Tests.Board;
using Xunit;

namespace Tallyburst.Tests.Screens;

/// <summary>The level screen in the real window: a level played by its pairs, with screenshots along the way.</summary>
public class LevelScreenWindowTests
{
    [SkippableFact]
    public void A_level_played_in_the_window_draws_the_board_and_clears_pairs()
    {
        Skip.IfNot(RaylibHost.HasDisplay, "No display: run under xvfb-run to play the level screen in a window.");
        string shots = Environment.GetEnvironmentVariable("LEVEL_SHOTS") ?? Path.Combine(Path.GetTempPath(), "tallyburst-level-shots");
        Directory.CreateDirectory(shots);
        var window = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = Path.Combine(shots, "data-" + Guid.NewGuid().ToString("N")) });
        Skip.IfNot(window.Open(), "The window could not be opened.");
        using var run = new LevelScreenRun(2, window);
        run.Start(ConstDefine.LEVEL1_LAYOUT, new[] { new TargetEntity(TargetType.Number, 6, 3), new TargetEntity(TargetType.Number, 6, 9) });
        window.Screenshot(Path.Combine(shots, "level-start.png"));
        var script = AutomationScript.Parse("pair\nwait 0.25\nshot " + Path.Combine(shots, "level-clear.png") + "\nwait 1\npair\nwait 1\npair\nwait 1\npair\nwait 0.3\nshot " + Path.Combine(shots, "level-mid.png") + "\n", "window.txt");
        Assert.True(ScriptRunner.Run(script, window, out var error), error);
        Assert.True(run.Game.Score > 0);
    }
}
