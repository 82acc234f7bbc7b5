/*
 * Plays the guided tutorial on a headless host and checks which cells take taps, how steps, pair
 * counts and pages advance, and where skip and play lead. Each test builds its own TutorialRun,
 * usually leaves the welcome page with PressNext, clears the pairs of TutorialRun.StepPairs
 * through TapCell or PlaySteps, then reads the guide, the window and the recorded notifications.
 * Many effects are delayed, so the time given to the host before an assertion is part of what it
 * checks. LiveCells and AssertOnlyStepCellsTappable judge the board cell by cell.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Guides;

public class TutorialTests
{
    // Per step: the two cells the step allows and the clearable-pairs text right after their clear.
    public static readonly TheoryData<int, string> StepCounts = new()
    {
        { 0, "5+" }, { 1, "4" }, { 2, "4" }, { 3, "2" }, { 4, "1" }, { 5, "1" },
    };

    /// <summary>
    /// PressNext is left out on purpose here: the first step's cell list must already hold while
    /// the welcome page is up.
    /// </summary>
    [Fact]
    public void The_board_starts_with_eight_clearable_pairs_and_only_the_first_pair_takes_taps()
    {
        using var t = new TutorialRun();
        Assert.Equal(8, t.Guide.FindDiagonalClearGrids());
        Assert.Equal(3, t.Guide.mGridMatrixView.Count);
        AssertOnlyStepCellsTappable(t, 0);
    }

    [Fact]
    public void Each_step_allows_only_its_pair_and_the_counts_follow_the_clears()
    {
        using var t = new TutorialRun();
        t.PressNext();
        // The rows are walked inside one test instead of being fed to a theory, because each step
        // needs the board the previous clear left behind.
        foreach (var (step, text) in StepCounts.Select(r => ((int)r[0], (string)r[1])))
        {
            Assert.Equal(step, t.Guide.GuideStep);
            AssertOnlyStepCellsTappable(t, step);
            var (r1, c1, r2, c2) = TutorialRun.StepPairs[step];
            t.TapCell(r1, c1);
            Assert.True(t.Cell(r1, c1).IsSelected);
            // Taken before the second tap, so that a notification from an earlier step cannot
            // satisfy the check after the clear.
            int before = t.Notifications.Count;
            t.TapCell(r2, c2);
            // Cleared at once, counted at once; the step moves on 0.1 s later.
            Assert.Equal(text, t.Window!.clearablePairText!.Text);
            Assert.Equal(step, t.Guide.GuideStep);
            // In that tenth of a second every tap is judged by the old step's list: nothing is taken.
            foreach (var cell in LiveCells(t)) Assert.False(t.Guide.CanTap(cell));
            // 0.2 s outlasts the 0.1 s delay, so the step has moved on by the next line.
            t.Host.RunFor(0.2f);
            Assert.Equal(step + 1, t.Guide.GuideStep);
            Assert.Contains(GameGuideManager.StepNotification(step), t.Notifications.Skip(before));
        }
        Assert.Equal(GameGuideManager.LAST_STEP, t.Guide.GuideStep);
    }

    [Fact]
    public void The_fifth_clear_removes_a_row_and_the_board_keeps_three_rows()
    {
        using var t = new TutorialRun();
        t.PressNext();
        // The upper bound is exclusive: this plays steps 0 to 4, and the later call with 5 and 6
        // plays step 5 alone.
        t.PlaySteps(0, 5);
        // A baseline, since only the difference made by step 5 shows that its clear caused the
        // relayout.
        int relayouts = t.Notifications.Count(n => n == NotiName.GUIDE_RELAYOUT_MATRIX);
        t.PlaySteps(5, 6);
        Assert.Equal(relayouts + 1, t.Notifications.Count(n => n == NotiName.GUIDE_RELAYOUT_MATRIX));
        Assert.Equal(3, t.Guide.mGridMatrixView.Count);
        // The old row 2 moved up: its cells now say row 1.
        Assert.All(t.Guide.mGridMatrixView[1], g => Assert.Equal(1, g!.Y));
        Assert.Equal(5, t.Cell(0, 4).Value);
        Assert.Equal((5, 6), (t.Cell(1, 1).Value, t.Cell(1, 2).Value));
        Assert.All(t.Guide.mGridMatrixView[2], g => Assert.Equal(-1, g!.Value));
        // The removed row is made up for by a last row of -1 cells, so three rows remain; the one
        // pair left is the 5 at (1, 1) with the 5 at (0, 4).
        Assert.Equal(1, t.Guide.FindDiagonalClearGrids());
        Assert.True(t.Guide.CheckNumClear(t.Cell(1, 1), t.Cell(0, 4)));
        // Gives the row's removal time to finish; its object is expected to be inactive only after
        // that.
        t.Host.RunFor(1.2f);
        Assert.Single(t.Window!.RemovedRows);
        Assert.False(t.Window.RemovedRows[0].ActiveSelf);
    }

    [Fact]
    public void The_head_and_tail_rule_accepts_the_step_four_pair()
    {
        using var t = new TutorialRun();
        t.PressNext();
        // Stops with step 4 still to play, so its pair is on the board and can be put to the rule
        // directly, without taps.
        t.PlaySteps(0, 4);
        // 7 is now the first live number and 3 the last.
        Assert.True(t.Guide.CheckNumClear(t.Cell(2, 3), t.Cell(0, 1)));
        // Not a pair by value, whatever lies between.
        Assert.False(t.Guide.CheckNumClear(t.Cell(2, 2), t.Cell(0, 4)));
    }

    [Fact]
    public void The_mask_takes_taps_only_on_the_last_step_and_each_tap_there_shows_the_last_page_again()
    {
        using var t = new TutorialRun();
        t.PressNext();
        t.PlaySteps(0, 5);
        // Counted before the last pair is cleared, so the expected two more cover that clear and
        // both mask taps together.
        int step6Before = t.Notifications.Count(n => n == NotiName.GUIDE_STEP_6);
        t.PlaySteps(5, 6);
        t.Host.RunFor(0.7f);
        Assert.Equal(5, t.Window!.Page);
        Assert.True(t.Window.grayMask!.GameObject.ActiveSelf);
        t.Tap("Guide/GrayMask");
        t.Host.RunFor(0.3f);
        Assert.Equal(6, t.Window.Page);
        Assert.True(t.Window.playBtn!.GameObject.ActiveSelf);
        Assert.False(t.Window.tapToContinue!.ActiveSelf);
        t.Tap("Guide/GrayMask");
        t.Host.RunFor(0.3f);
        Assert.Equal(step6Before + 2, t.Notifications.Count(n => n == NotiName.GUIDE_STEP_6));
        Assert.Equal(GameGuideManager.LAST_STEP, t.Guide.GuideStep);
        // Its key went once, however often the page showed.
        Assert.True(t.User.HasGuideLog("Guide06_Step6"));
        Assert.DoesNotContain(t.Run.Log, l => l.text.StartsWith("Add guide log error", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last value is the one level event expected, or "home" for no event at all. On a first
    /// run FirstWatchGuild starts true: skip clears it and play keeps it. From the home button it
    /// starts false and stays false either way.
    /// </summary>
    public static readonly TheoryData<string, bool, bool, GameType, string> EndCases = new()
    {
        // how it started, skip (else play), FirstWatchGuild at the end, game type -> what follows
        { "first run", true, false, GameType.Normal, "NormalLevelGameStart" },
        { "first run", false, true, GameType.Normal, "NormalLevelGameStart" },
        { "first run", false, true, GameType.Hard, "HardLevelGameStart" },
        { "home button", true, false, GameType.Normal, "home" },
        { "home button", false, false, GameType.Normal, "home" },
        { "settings after play", false, true, GameType.Normal, "NormalLevelGameStart" },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void Skip_and_play_start_the_level_or_go_home(string start, bool skip, bool watchAfter, GameType type, string expected)
    {
        // The set-up action puts the user's flags in place before the tutorial opens; only the
        // first-run cases pass their game type on.
        using var t = new TutorialRun(start == "first run" ? u => { u.FirstWatchGuild = true; u.CurGameType = type; }
            : start == "home button" ? u => u.FirstWatchGuild = false
            : u => u.FirstWatchGuild = true);
        t.PressNext();
        if (!skip)
        {
            // Play can be tapped only on the last page, which needs all six pairs cleared, the
            // wait for the mask, and a tap on it.
            t.PlaySteps(0, 6);
            t.Host.RunFor(0.7f);
            t.Tap("Guide/GrayMask");
            t.Host.RunFor(0.3f);
        }
        t.Tap(skip ? "Guide/Skip" : "Guide/Tips/Play");
        t.Host.Step(2);
        Assert.Null(t.Window);
        Assert.Null(GameFacade.Instance.RetrieveMediator(GameGuideMediator.NAME));
        Assert.Empty(t.Guide.mGridMatrixView);
        Assert.False(t.User.FirstEnterGame);
        Assert.Equal(watchAfter, t.User.FirstWatchGuild);
        // Going home must send no level event, so the empty list matters as much as the argument
        // the home page was refreshed with.
        if (expected == "home")
        {
            Assert.Empty(t.Events);
            Assert.Equal("show_guide_tips", UIManager.Instance!.GetUI<HomePageUI>()!.LastRefreshArg);
        }
        else Assert.Equal(new[] { expected }, t.Events);
    }

    [Fact]
    public void Skip_and_next_within_the_first_second_leave_the_fade_nothing_to_touch()
    {
        using var t = new TutorialRun();
        t.Tap("Welcome/Panel/Next");
        // Two frames only, so that Skip closes the window while the fade begun by Next is still
        // under way.
        t.Host.Step(2);
        t.Tap("Guide/Skip");
        // Runs well past the first second, so a fade step that still reached for the closed window
        // would have run and logged its error.
        t.Host.RunFor(2.5f);
        Assert.Null(t.Window);
        Assert.DoesNotContain(t.Run.Log, l => l.level == LogLevel.Error && l.text.Contains("GameGuide"));
    }

    [Fact]
    public void The_back_key_is_ignored_and_a_second_tutorial_starts_afresh()
    {
        using var t = new TutorialRun();
        t.PressNext();
        t.PlaySteps(0, 2);
        t.Host.PressBack();
        t.Host.Step();
        Assert.NotNull(t.Window);
        Assert.Equal(2, t.Guide.GuideStep);
        t.Tap("Guide/Skip");
        t.Host.Step(2);
        // Starts again on the same host after a skip at step 2, so a step number, page or
        // half-cleared board carried over would show below.
        EventManager.Send(new GameEvents.GuideGameStart());
        t.Host.Step();
        Assert.Equal(0, t.Guide.GuideStep);
        Assert.Equal(8, t.Guide.FindDiagonalClearGrids());
        Assert.Equal(0, t.Window!.Page);
    }

    [Theory]
    [InlineData("ja", true)]
    [InlineData("en", false)]
    public void Page_four_keeps_japanese_phrases_together(string lang, bool noBreak)
    {
        // The override is static, so it is set before the run builds its texts and cleared in the
        // finally block, or later tests would run in this language.
        I18N.LanguageOverride = lang;
        try
        {
            using var t = new TutorialRun();
            t.PressNext();
            t.PlaySteps(0, 5);
            Assert.Equal(4, t.Window!.Page);
            string text = t.Window!.guideText!.Text;
            // The expected text comes from the translation itself, so rewording the page does not
            // break the test; only the treatment of spaces is fixed.
            Assert.Equal(I18N.T("UI_TUTORIAL_STEP4_DES").Replace(" ", noBreak ? GameGuide.NoBreakSpace : " "), text);
            if (noBreak) Assert.DoesNotContain(" ", text);
        }
        finally { I18N.LanguageOverride = null; }
    }

    /// <summary>
    /// Live means present, not cleared and not -1, the value of an empty cell.
    /// </summary>
    private static IEnumerable<GuideNumGrid> LiveCells(TutorialRun t) =>
        t.Guide.mGridMatrixView.SelectMany(r => r).Where(g => g != null && !g.Cleared && g.Value != -1).Select(g => g!);

    /// <summary>
    /// Compares the whole set of tappable cells, so one cell too many fails as surely as one
    /// missing. Both sides are (row, column) and sorted, which makes the order within a step's pair
    /// irrelevant.
    /// </summary>
    private static void AssertOnlyStepCellsTappable(TutorialRun t, int step)
    {
        var (r1, c1, r2, c2) = TutorialRun.StepPairs[step];
        var allowed = LiveCells(t).Where(t.Guide.CanTap).Select(g => (g.Y, g.X)).OrderBy(p => p).ToArray();
        Assert.Equal(new[] { (r1, c1), (r2, c2) }.OrderBy(p => p).ToArray(), allowed);
    }
}
