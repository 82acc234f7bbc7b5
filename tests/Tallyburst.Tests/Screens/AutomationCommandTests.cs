/*
 * Checks script commands at two stages: AutomationScript.Parse turns text into commands or throws
 * a ScriptException, and ScriptRunner.Run plays them on a HeadlessHost and returns false with an
 * error when a line fails. The tests that run scripts build small scenes of canvases and boxes
 * instead of starting the game. AutomationTargets.WindowRoots is static and decides the order in
 * which windows are searched.
 */
using System.Numerics;
using R3;
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.Engine.EngineTestScene;

namespace Tallyburst.Tests.Screens;

/// <summary>The script's pair and expect commands and taps by a node's name.</summary>
public class AutomationCommandTests
{
    /// <summary>
    /// A command keeps its script line, here 1, and reuses X for the seconds to wait; expect
    /// without a number takes the default.
    /// </summary>
    [Theory]
    [InlineData("pair\n", ScriptCommandKind.Pair, "", 0f)]
    [InlineData("expect GameWinView\n", ScriptCommandKind.Expect, "GameWinView", AutomationScript.DEFAULT_EXPECT_SECONDS)]
    [InlineData("expect Canvas/Panel/Ok 2.5\n", ScriptCommandKind.Expect, "Canvas/Panel/Ok", 2.5f)]
    public void Pair_and_expect_read_with_their_arguments(string text, ScriptCommandKind kind, string target, float seconds) =>
        Assert.Equal(new ScriptCommand(1, kind, Text: target, X: seconds), AutomationScript.Parse(text).Commands[0]);

    [Theory]
    [InlineData("pair now\n", "pair takes nothing")]
    [InlineData("expect\n", "expect needs a node")]
    [InlineData("expect A -1\n", "expect needs seconds")]
    [InlineData("expect A 1 2\n", "expect needs a node")]
    public void Bad_pair_and_expect_lines_are_refused(string text, string message)
    {
        var e = Assert.Throws<ScriptException>(() => AutomationScript.Parse(text, "s.txt"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_name_alone_finds_the_first_active_node_breadth_first_in_the_top_window_first()
    {
        using var host = new HeadlessHost(FullHd);
        var under = RootCanvas("Under");
        var top = RootCanvas("Top");
        var taps = new List<string>();
        // Three nodes share the name Ok. This one is shallow but in the lower window, the next is
        // deeper in the top window, and the last is shallow there but inactive, so only "top deep"
        // may be tapped.
        Box(under, "Ok", 0, 0, 300, 300).OnClickAsObservable().Subscribe(_ => taps.Add("under"));
        var deep = Box(top, "Panel", 600, 0, 400, 400);
        Box(deep.GameObject, "Ok", 0, 0, 200, 200).OnClickAsObservable().Subscribe(_ => taps.Add("top deep"));
        var hidden = Box(top, "Ok", 300, 1000, 200, 200);
        hidden.GameObject.SetActive(false);
        AutomationTargets.WindowRoots = () => new[] { top, under };

        Assert.True(ScriptRunner.Run(AutomationScript.Parse("tap Ok\n"), host, out var error), error);
        Assert.Equal(new[] { "top deep" }, taps);
    }

    [Fact]
    public void Expect_waits_for_a_node_to_show_and_fails_the_line_when_it_never_does()
    {
        using var host = new HeadlessHost(FullHd);
        var canvas = RootCanvas("Canvas");
        var late = Box(canvas, "Late", 0, 0, 100, 100);
        late.GameObject.SetActive(false);
        // The node shows after 0.5 seconds, well inside the 2 seconds that the first expect
        // allows.
        EngineObservable.Timer(0.5f, canvas).Subscribe(_ => late.GameObject.SetActive(true));

        Assert.True(ScriptRunner.Run(AutomationScript.Parse("expect Late 2\n"), host, out var error), error);
        // A failure names the script, line number and command text, so a long script can be traced
        // to the step that stopped it.
        Assert.False(ScriptRunner.Run(AutomationScript.Parse("expect Never 0.3\n", "s.txt"), host, out error));
        Assert.StartsWith("s.txt:1: expect Never 0.3: no node 'Never'", error);
    }

    [Fact]
    public void Pair_without_a_game_that_registered_its_pairs_fails_the_line()
    {
        // Only a host is created, so nothing has registered a pair finder. The command has to fail
        // its line and not throw.
        using var host = new HeadlessHost(FullHd);
        Assert.False(ScriptRunner.Run(AutomationScript.Parse("pair\n", "s.txt"), host, out var error));
        Assert.Contains("no pair finder", error);
    }
}
