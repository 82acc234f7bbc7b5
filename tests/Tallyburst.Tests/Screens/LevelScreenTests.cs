using System.Numerics;
using Tallyburst.Engine;
using Tallyburst.Tests.Board;
using Xunit;

namespace Tallyburst.Tests.Screens;

public class LevelScreenTests
{
    private static readonly TargetEntity[] Numbers = { new(TargetType.Number, 4, 3) };

    [Fact]
    public void Starting_a_level_opens_the_level_screen_with_its_rows_and_a_pair_clears_by_taps()
    {
        using var run = new LevelScreenRun();
        run.Start(ConstDefine.LEVEL1_LAYOUT, Numbers);
        var screen = run.Screen;
        Assert.NotNull(screen);
        Assert.True(screen!.GameObject.ActiveInHierarchy);
        File.WriteAllLines("/tmp/screen-log.txt", run.Log); Assert.True(run.Game.GridMatrix.Count >= 11, "see log");
        Assert.True(run.Game.GridMatrix.Count >= 11);
        Assert.Equal(GameState.Running, run.Game.GameState);
        Assert.All(run.Game.GridMatrix, r => Assert.All(r, c => Assert.IsType<NumGridView>(c.View)));

        var script = AutomationScript.Parse("pair\nwait 1.5\n", "t.txt");
        int before = run.Game.ExistNums();
        Assert.True(ScriptRunner.Run(script, run.Host, out var error), error);
        Assert.Equal(before - 2, run.Game.ExistNums());
        Assert.True(run.Game.Score > 0);
    }
}
