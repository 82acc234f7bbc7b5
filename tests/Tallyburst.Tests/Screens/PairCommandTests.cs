using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

/// <summary>
/// The script's pair command on a board longer than the zone: it shows the hint's cells before it presses them, and
/// a cell it cannot reach fails the line instead of pressing what lies over it.
/// </summary>
public class PairCommandTests
{
    private const int ROWS = 20;
    private static readonly TargetEntity[] FarTarget = { new(TargetType.Number, 20, 9) };

    // No two neighbours pair: a king's-move colouring in digits that neither match nor make ten.
    private static int Filler(int x, int y) => new[] { 1, 2, 3, 5 }[x % 2 + 2 * (y % 2)];

    /// <summary>The filler board with some places written over (-1 an empty place); rows from <paramref name="shiftFrom"/>
    /// on take the next row's colours, so nothing pairs across an empty row above them.</summary>
    private static int[] Board(int shiftFrom, params (int x, int y, int value)[] places)
    {
        var numbers = new int[ROWS * NumGridRow.X_NUM];
        for (int y = 0; y < ROWS; y++)
            for (int x = 0; x < NumGridRow.X_NUM; x++)
                numbers[y * NumGridRow.X_NUM + x] = Filler(x, y < shiftFrom ? y : y + 1);
        foreach (var (x, y, v) in places) numbers[y * NumGridRow.X_NUM + x] = v;
        return numbers;
    }

    private static (int x, int y, int value)[] Column(int x, int from, int to, int value) =>
        Enumerable.Range(from, to - from + 1).Select(y => (x, y, value)).ToArray();

    public static TheoryData<string, int[], int, (int x, int y)[], bool> Boards => new()
    {
        // The zone shows rows 0 to 10 at the top.
        { "side by side below the rows in view", Board(ROWS, (0, 16, 4), (1, 16, 4)), 1, new[] { (0, 16), (1, 16) }, true },
        { "a column apart, too far to show together", Board(ROWS, [(0, 2, 4), .. Column(0, 3, 15, -1), (0, 16, 4)]), 1,
            new[] { (0, 2), (0, 16) }, true },
        // The first pair empties row 2; the second lies in row 11, row 10 once it goes, while the emptied row still
        // holds its place over the tool bar for a moment.
        { "just after a row above them left", Board(2, [(0, 2, 6), (1, 2, 6), .. Enumerable.Range(2, 7).Select(x => (x, 2, -1)),
            (5, 11, 4), (6, 11, 4)]), 2, new[] { (0, 2), (1, 2), (5, 11), (6, 11) }, false },
    };

    private static int[] Tools(UserProxy user) =>
        new[] { user.UndoItemNum, user.HintItemNum, user.SwapItemNum, user.HammerItemNum, user.CoinNum };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Pair_shows_the_cells_and_clears_them_without_touching_the_tool_bar(string board, int[] numbers, int pairs,
        (int x, int y)[] cleared, bool scrolls)
    {
        using var run = new LevelScreenRun(level: 2);
        run.Start(numbers, FarTarget);
        var cells = cleared.Select(p => run.Game.GetGrid(p.y, p.x)!).ToArray();
        Assert.Equal(pairs, run.Game.FindClearableGrids().Count);
        var user = GameFacade.Instance.UserProxy!;
        var tools = Tools(user);

        for (int i = 0; i < pairs; i++) Assert.True(run.Script("pair\nwait 0.7\n", out var error), $"{board}, pair {i + 1}: {error}");
        run.Host.RunFor(1f);

        Assert.All(cells, c => Assert.True(c.Cleared, $"{board}: ({c.X}, {c.Y}) is not cleared"));
        Assert.Equal(tools, Tools(user));
        Assert.Equal(scrolls, run.Screen!.gameRect!.VerticalNormalizedPosition < 1f);
        Assert.IsType<CoreGameView>(UIManager.Instance!.TopOpenWindow());
    }

    [Fact]
    public void Under_an_introductions_mask_the_pair_is_one_of_the_cells_it_leaves_uncovered()
    {
        using var run = new LevelScreenRun(level: 6);
        run.Start();
        Assert.True(run.Screen!.grayMask!.GameObject.ActiveInHierarchy);
        var lifted = ElementIntroductions.ById(6)!.LiftedCellList().ToHashSet();
        var live = run.Game.GridMatrix.SelectMany(r => r).Where(c => !c.Cleared && c.Value > 0).ToList();

        Assert.True(run.Script("pair\nwait 0.7\n", out var error), error);

        var cleared = live.Where(c => c.Cleared).Select(c => (c.Y, c.X)).ToList();
        Assert.Equal(2, cleared.Count);
        Assert.All(cleared, c => Assert.Contains(c, lifted));
    }

    [Fact]
    public void A_cell_under_the_tool_bar_fails_the_line_and_nothing_is_pressed()
    {
        using var run = new LevelScreenRun(level: 2);
        run.Start(Board(ROWS, (4, 11, 4), (5, 11, 4)), FarTarget);
        // The zone held still, as a guide holds it: the row under the last in view lies behind the tool bar.
        run.Screen!.gameRect!.Vertical = false;
        var user = GameFacade.Instance.UserProxy!;
        var tools = Tools(user);

        Assert.False(run.Script("pair\n", out var error));
        run.Host.RunFor(1f);

        // Its centre lies on the undo button, which must not be pressed in its place.
        Assert.True(error.Contains("the pair's cell (5, 11) is covered at its centre (328, ") && error.EndsWith(" by 'undo'"), error);
        Assert.False(run.Game.GetGrid(11, 4)!.Cleared || run.Game.GetGrid(11, 5)!.Cleared);
        Assert.Equal(tools, Tools(user));
        Assert.IsType<CoreGameView>(UIManager.Instance!.TopOpenWindow());
    }

    [Fact]
    public void Pair_presses_its_second_cell_a_frame_or_more_after_the_first_even_when_both_are_in_view()
    {
        using var run = new LevelScreenRun(level: 2);
        run.Start(Board(ROWS, (0, 2, 4), (1, 2, 4)), FarTarget);
        var host = new RecordingHost(run.Host);

        Assert.True(ScriptRunner.PairHandler!(host, out var error), error);

        int first = host.Calls.IndexOf("tap"), second = host.Calls.LastIndexOf("tap");
        Assert.True(first >= 0 && second > first, string.Join(" ", host.Calls));
        Assert.Contains("step", host.Calls.Skip(first + 1).Take(second - first - 1));
    }

    /// <summary>Passes everything on to the host it wraps and notes each tap and frame.</summary>
    private sealed class RecordingHost : IAutomationHost
    {
        private readonly IAutomationHost mHost;
        public readonly List<string> Calls = new();
        public RecordingHost(IAutomationHost host) => mHost = host;
        public void RunFor(float seconds) { Calls.Add("step"); mHost.RunFor(seconds); }
        public void Tap(System.Numerics.Vector2 screenPoint) { Calls.Add("tap"); mHost.Tap(screenPoint); }
        public void PressBack() { Calls.Add("back"); mHost.PressBack(); }
        public void Screenshot(string path) => mHost.Screenshot(path);
        public void Step(int frames = 1) { Calls.Add("step"); mHost.Step(frames); }
    }

    [Fact]
    public void Pairs_apart_by_less_than_a_clears_effect_play_level_one_to_its_win_and_the_next_pair_says_it_is_won()
    {
        // The win is decided when the last clear's effect ends, after the next pair line has begun: that line waits
        // for the board, sees the game end under the win's touch lock, and must say so.
        using var run = new Framework.GameRun();
        Clock.SetUnixSeconds(HomeFixture.T0);
        GameRandom.InitState(27);
        var p = new Whole.PlayThrough(run.Host);
        p.Screen("tutorial", "GameGuide", 8);
        p.Do(Whole.PlayThroughTests.Shipped("tutorial-play.txt"));
        p.Screen("level 1 card", "GuideLevel1TipsView");
        p.Do("wait 0.5; tap Mask; wait 0.6");
        string? failed = null;
        for (int i = 0; i < 200 && failed == null; i++)
        {
            try { p.Do("pair; wait 0.6"); }
            catch (Whole.PlayThrough.StepFailed e) { failed = e.Message; }
        }
        Assert.Equal(GameState.Win, GameManager.Instance.GameState);
        Assert.NotNull(failed);
        Assert.StartsWith("play-through:1: pair: no game is running (Win)", failed);
    }
}
