/*
 * Runs the element and tool introductions on a live level screen and checks what is raised above
 * the mask, what a tap does and what is left behind afterwards. Most tests open a level through
 * StartLevel, then either rely on the introduction that level starts or call the screen's methods
 * directly. The cell helpers read the current board from GameManager, so they work once a level
 * has started. A raised part is recognised by LevelScreenGuides.IsLifted or by its GuideRaycaster,
 * and an ended introduction must leave neither on the cells. User flags have to be set between
 * creating the run and starting it.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Guides;

/// <summary>The element and tool introductions on the real level screen.</summary>
public class LevelGuidesTests
{
    // Ten rows of pairs nothing else needs; the introductions only look at where cells are.
    private static readonly int[] Numbers = Enumerable.Range(0, 90).Select(i => 1 + (i * 7 + i / 9) % 9).ToArray();

    /// <summary>
    /// Creating the run comes first because the flags need its UserProxy, and Start comes last
    /// because it reads them. With no targets given the level gets a single number target, so
    /// callers that don't care about goals can leave them out.
    /// </summary>
    private static LevelScreenRun StartLevel(int level, Action<UserProxy>? flags = null, params TargetEntity[] targets)
    {
        var run = new LevelScreenRun(level);
        flags?.Invoke(GameFacade.Instance.UserProxy!);
        run.Start(Numbers, targets.Length > 0 ? targets : new[] { new TargetEntity(TargetType.Number, 5, 3) });
        return run;
    }

    /// <summary>
    /// Usable for occupied cells: a position without a grid or a view throws here instead of
    /// returning null.
    /// </summary>
    private static GameObject CellObject(int r, int c) => ((Component)GameManager.Instance.GetGrid(r, c)!.View!).GameObject;

    /// <summary>
    /// Rows may differ in length and hold empty slots, which are skipped. As an iterator it reads
    /// the matrix when enumerated, so the result reflects the board at that moment.
    /// </summary>
    private static IEnumerable<(int r, int c)> AllCells()
    {
        var m = GameManager.Instance.GridMatrix;
        for (int r = 0; r < m.Count; r++)
            for (int c = 0; c < m[r].Count; c++)
                if (m[r][c] != null) yield return (r, c);
    }

    /// <summary>
    /// Sorted by row, then column, so it can be compared directly with a sorted list of expected
    /// cells; ToArray fixes the state at the time of the call.
    /// </summary>
    private static (int r, int c)[] LiftedCells() =>
        AllCells().Where(p => LevelScreenGuides.IsLifted(CellObject(p.r, p.c))).OrderBy(p => p).ToArray();

    [Theory]
    [InlineData(36, 2)]
    [InlineData(16, 0)]
    [InlineData(801, 20)]
    [InlineData(11, 9)]
    public void An_introduction_lifts_its_cells_and_its_end_drops_them(int id, int count)
    {
        // Level 2 has no introduction in the normal schedule, so whatever is lifted below comes
        // from the direct call.
        using var run = StartLevel(2);
        var view = run.Screen!;
        var intro = ElementIntroductions.ById(id)!;
        view.HilightLevelArea(id);
        Assert.True(view.grayMask!.GameObject.ActiveSelf);
        Assert.Equal(intro.LiftedCellList().OrderBy(p => p).ToArray(), LiftedCells());
        // The fixed count guards against an empty cell list matching an empty board. Introduction
        // 16 really lifts 0 cells, and for it the score check below still has to agree.
        Assert.Equal(count, LiftedCells().Length);
        Assert.Equal(intro.LiftsScore, LevelScreenGuides.IsLifted(view.scoreNode!));
        view.EndLevelGuide(id);
        run.Host.Step();
        Assert.False(view.grayMask.GameObject.ActiveSelf);
        Assert.Empty(LiftedCells());
        // Looks at the whole board, not just the cells that were lifted, so a raycaster left on a
        // neighbour is found too.
        Assert.All(AllCells(), p => Assert.Null(CellObject(p.r, p.c).GetComponent<GuideRaycaster>()));
    }

    [Fact]
    public void Shown_twice_and_ended_once_leaves_no_cell_raised()
    {
        using var run = StartLevel(2);
        var view = run.Screen!;
        view.HilightLevelArea(101);
        view.HilightLevelArea(101);
        // One canvas and one raycaster per part, however often it was lifted.
        Assert.Single(CellObject(4, 4).GetComponents<GuideRaycaster>());
        // Lifting is not counted: one end must undo both calls, otherwise cell (4,4) would keep
        // its canvas and stay above later masks.
        view.EndLevelGuide(101);
        run.Host.Step();
        Assert.Empty(LiftedCells());
        Assert.Null(CellObject(4, 4).GetComponent<Canvas>());
        // Ending one that was never shown changes nothing.
        view.EndLevelGuide(126);
        run.Host.Step();
        Assert.Null(CellObject(4, 4).GetComponent<Canvas>());
    }

    // A mask is the introduction's own: a level set up in its place on the open screen (the hard replay's
    // "init.new.game"), or a game type changed under it (home follows the mode window), takes it down.
    [Theory]
    [InlineData("a hard level set up in its place")]
    [InlineData("the game type changed under it, then a tap on the mask")]
    public void An_introduction_left_behind_never_keeps_its_mask_over_the_pause_button(string @case)
    {
        using var run = StartLevel(51);
        var view = run.Screen!;
        Assert.True(view.grayMask!.GameObject.ActiveInHierarchy);
        if (@case.StartsWith("a hard level", StringComparison.Ordinal))
        {
            GameManager.Instance.StartHardLevelGame(true);
            run.Host.RunFor(3.5f);
        }
        else
        {
            // The type changes without a new level being set up, so introduction 51 is still on
            // screen. A lookup by the current type would now give 101 for level 51, so ending has
            // to go by what is shown.
            GameManager.Instance.GameType = GameType.Hard;
            // The mask over a cell the introduction leaves down, as a finger finds it.
            var corner = ((Component)GameManager.Instance.GetGrid(0, 0)!.View!).Transform;
            var at = corner.TransformPoint(corner.Rect.Center);
            // Proves that the mask, not the cell, receives a press at this point; otherwise the
            // tap would not test the mask at all.
            Assert.True(AutomationTargets.PressReaches(at, view.grayMask.GameObject, "the mask", out var notThere), notThere);
            run.Host.Tap(at);
            run.Host.RunFor(0.5f);
        }

        Assert.False(view.grayMask.GameObject.ActiveInHierarchy, @case);
        Assert.Empty(LiftedCells());
        // An inactive mask is not proof enough: the pause button is tapped through the input path
        // and its window must appear.
        Assert.True(run.Script("tap pause\nexpect PauseView(Clone) 2\n", out var error), error);
    }

    // A returning player's tutorial from the settings window, skipped, starts the level under home; the hard level
    // played from there opens bare and can be paused.
    [Fact]
    public void After_the_settings_tutorial_is_skipped_a_hard_level_played_from_home_can_be_paused()
    {
        using var fx = new HomeFixture(user: Whole.PlayThroughTests.Returning);
        var p = new Whole.PlayThrough(fx.Host);
        p.Do("tap Setting; wait 0.6; tap howtoPlayBtn; wait 1.5");
        p.Screen("tutorial", "GameGuide");
        p.Do("tapxy 540 610; wait 0.8; tapxy 910 110; wait 1.5");
        p.Screen("home", "newPlayGame");
        p.Do("tap Mode; wait 0.8; tap hard; wait 0.8; tap newPlayGame; wait 3");
        p.Check(GameManager.Instance.GameType == GameType.Hard, "the hard level is played: " + GameManager.Instance.GameType);
        // Comparing with false makes a missing window or mask fail as well, because null is not
        // equal to false.
        p.Check(UIManager.Instance!.GetUI<CoreGameView>()?.grayMask?.GameObject.ActiveInHierarchy == false, "the hard level opened under a mask");
        p.Do("tap pause");
        p.Screen("pause", "PauseView(Clone)", 2);
    }

    // The card is built into the level screen after it opened; its texts still come from the table.
    [Theory]
    [InlineData("de", 51)]
    [InlineData("ja", 51)]
    [InlineData("fr", 36)]
    public void The_element_card_reads_in_the_players_language(string lang, int level)
    {
        // The override is static, so it is set before the level builds its texts and cleared in
        // the finally block, or later tests would run in this language.
        I18N.LanguageOverride = lang;
        try
        {
            using var run = StartLevel(level, u => { u.Level36GuidePassed = false; u.Level51GuidePassed = false; });
            var tips = run.Screen!.grayMask!.GetComponentInChildren<GuideMask>(true)!;
            run.Host.Step(2);
            Assert.True(tips.continueTips!.ActiveSelf);
            var row = TableManager.Instance.GetI18nByID("UI_TUTORIAL_TAP_CONTINUE")!;
            string want = lang switch { "de" => row.De, "ja" => row.Ja, _ => row.Fr };
            // Without this, a row whose translation equals the English text would let an
            // untranslated card pass.
            Assert.NotEqual(row.En, want);
            Assert.Equal(want, tips.continueTips.GetComponent<UIText>()!.Text);
            var intro = ElementIntroductions.ById(level)!;
            Assert.Equal(I18N.T(intro.TipsTextKey), tips.guideTipsText!.Text);
        }
        finally { I18N.LanguageOverride = null; }
    }

    [Theory]
    [InlineData(4, 2, true)]
    [InlineData(4, 6, true)]
    [InlineData(2, 2, false)]
    public void The_shell_introduction_ends_on_the_first_tap_which_selects_only_a_lifted_cell(int r, int c, bool lifted)
    {
        using var run = StartLevel(36, u => u.Level36GuidePassed = false);
        var view = run.Screen!;
        Assert.True(view.grayMask!.GameObject.ActiveSelf);
        Assert.Equal(new[] { (4, 2), (4, 6) }, LiftedCells());
        var tips = view.grayMask.GetComponentInChildren<GuideMask>(true)!;
        Assert.True(tips.GameObject.ActiveSelf);
        Assert.Equal(I18N.T("UI_TUTORIAL_SHELL"), tips.guideTipsText!.Text);
        run.Host.Step(2);
        Assert.True(tips.continueTips!.ActiveSelf);
        // Under the mask the tap lands on the mask, which ends the introduction too.
        var bg = CellObject(r, c).GetComponent<NumGridView>()!.gridBg!.Transform;
        // The tap goes to the centre of the cell's background on screen, so whichever object lies
        // on top there receives it: a lifted cell, or the mask for (2,2).
        run.Headless!.Tap(new System.Numerics.Vector2(bg.TransformPoint(bg.Rect.Center).X, bg.TransformPoint(bg.Rect.Center).Y));
        run.Host.Step(2);
        Assert.True(GameFacade.Instance.UserProxy!.Level36GuidePassed);
        Assert.False(view.grayMask.GameObject.ActiveSelf);
        Assert.Empty(LiftedCells());
        // All three taps end the introduction, but (2,2) lies under the mask and must stay
        // unselected, while (4,2) and (4,6) are selected by the same tap.
        Assert.Equal(lifted, GameManager.Instance.GetGrid(r, c)!.IsSelected);
    }

    [Theory]
    [InlineData(5, "5")]
    [InlineData(8, "8")]
    public void The_number_introduction_writes_the_number_in_its_board_colour(int n, string digit)
    {
        // Channels run from 0 to 1 and become two hex digits each, so 1 gives FF and 0.5 gives 80.
        // The colour already in the text is replaced along with %n%.
        var c = UIHelper.GetNumColor(n);
        string hex = $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
        Assert.Equal($"Clear every <color=#{hex}>{digit}</color>!", GuideMask.NumberText("Clear every <color=#DE3565>%n%</color>!", n));
        // A text without the markers stays as it is.
        Assert.Equal("Clear them all", GuideMask.NumberText("Clear them all", n));
    }

    // level, tool, the button's name on the level screen
    [Theory]
    [InlineData(8, ItemType.Hammer)]
    [InlineData(10, ItemType.Swap)]
    [InlineData(12, ItemType.Undo)]
    [InlineData(14, ItemType.Hint)]
    public void On_its_level_the_tool_is_free_and_badged_while_the_buttons_still_ask_for_one(int level, ItemType tool)
    {
        using var run = StartLevel(level);
        var view = run.Screen!;
        var user = GameFacade.Instance.UserProxy!;
        Assert.True(view.freeFlag!.GameObject.ActiveSelf);
        // The last arm stands for the hint button, so a tool added to the cases needs its own arm
        // here and in IsOpenBelow.
        Component button = tool switch { ItemType.Hammer => view.hammerBtn!, ItemType.Swap => view.swapBtn!, ItemType.Undo => view.undo!, _ => view.hint! };
        Assert.Same(button.Transform, view.freeFlag.Parent);
        // A new player reaches these levels with the starting stock: the tool is locked below its level.
        Assert.Equal((ushort)3, ItemManager.Instance.GetItemNum(tool));
        Assert.False(IsOpenBelow(level, tool));
        // Undo is left out because its introduction waits for START_UNDO_GUIDE and shows no mask
        // when level 12 opens.
        if (tool is ItemType.Hammer or ItemType.Swap or ItemType.Hint)
        {
            // The introduction points at the button above the tool mask.
            Assert.True(view.itemGuideMask!.GameObject.ActiveSelf);
            Assert.NotNull(button.GameObject.GetComponent<GuideRaycaster>());
        }
    }

    /// <summary>
    /// Asks about the level before the given one: for the hammer at 8 it reads ToolsOpen(7), which
    /// must still be closed.
    /// </summary>
    private static bool IsOpenBelow(int level, ItemType tool)
    {
        var open = CoreGameView.ToolsOpen(level - 1);
        return tool switch { ItemType.Hammer => open.hammer, ItemType.Swap => open.swap, ItemType.Undo => open.undo, _ => open.hint };
    }

    [Fact]
    public void The_hammer_second_phase_lifts_its_block_locks_all_but_the_bubble_and_its_strike_ends_it()
    {
        using var run = StartLevel(8);
        var view = run.Screen!;
        CoreGameViewMediator.OnHammer(view);
        Assert.Equal(9, LiftedCells().Length);
        // Being lifted does not make a cell selectable in this phase: (2,3) is locked while (3,4),
        // the strike's target, stays open.
        Assert.False(GameManager.Instance.GetGrid(2, 3)!.ManualSelectable);
        Assert.True(GameManager.Instance.GetGrid(3, 4)!.ManualSelectable);
        Assert.Null(view.hammerBtn!.GameObject.GetComponent<GuideRaycaster>());
        Assert.True(view.itemGuideTipsNode!.ActiveSelf);
        Assert.False(view.itemGuideHand!.GameObject.ActiveSelf);
        // The notification takes the place of a real strike, so what is tested is the clean-up:
        // cells dropped, selection unlocked and mask gone.
        GameFacade.Instance.SendNotification(NotiName.END_HAMMER_GUIDE);
        run.Host.Step();
        Assert.Empty(LiftedCells());
        Assert.True(GameManager.Instance.GetGrid(2, 3)!.ManualSelectable);
        Assert.False(view.itemGuideMask!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_undo_introduction_follows_a_clear_on_level_twelve_and_ends_with_one_free_undo()
    {
        using var run = StartLevel(12);
        var view = run.Screen!;
        var user = GameFacade.Instance.UserProxy!;
        Assert.False(view.itemGuideMask!.GameObject.ActiveSelf);
        GameFacade.Instance.SendNotification(NotiName.START_UNDO_GUIDE);
        // Sent a second time on purpose: a repeated start must not add another raycaster to the
        // undo button, which the Single check below would catch.
        GameFacade.Instance.SendNotification(NotiName.START_UNDO_GUIDE);
        Assert.True(view.itemGuideMask.GameObject.ActiveSelf);
        Assert.Same(view.undo!.Transform, view.itemGuideHand!.Parent);
        Assert.Single(view.undo.GameObject.GetComponents<GuideRaycaster>());
        CoreGameViewMediator.OnUndo(view);
        Assert.True(user.UndoGuideEnd);
        // The stock still stands at the starting 3, which shows that the undo ending the
        // introduction was not charged.
        Assert.Equal((ushort)3, user.UndoItemNum);
        Assert.False(view.itemGuideMask.GameObject.ActiveSelf);
        Assert.Null(view.undo.GameObject.GetComponent<GuideRaycaster>());
    }
    [Fact]
    public void The_level_one_card_keeps_its_caption_icon_and_name_apart_inside_its_panel()
    {
        using var run = new LevelScreenRun(level: 1);
        GameFacade.Instance.UserProxy!.Level1GuidePassed = false;
        run.Start();
        var card = UIManager.Instance!.GetUI<GuideLevel1TipsView>()!.Transform.Find("Card")!;
        var inner = card.Find("Inner")!.WorldRect;
        var parts = new[] { "Target/Label", "Target/Frame", "Target/Name" }.Select(p => card.Find(p)!.WorldRect).ToArray();
        // Touching the panel's edge is allowed here, whereas the loop below uses a strict
        // comparison, so neighbouring parts may not even touch.
        foreach (var r in parts)
            Assert.True(r.X >= inner.X && r.XMax <= inner.XMax && r.Y >= inner.Y && r.YMax <= inner.YMax, "inside the panel: " + r);
        // Y grows upwards, so a part lies below the previous one when its top, YMax, is less than
        // that one's bottom, Y.
        for (int i = 1; i < parts.Length; i++)
            Assert.True(parts[i].YMax < parts[i - 1].Y, $"part {i} sits below part {i - 1} with a gap: {parts[i]} / {parts[i - 1]}");
    }
}
