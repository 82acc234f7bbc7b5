/*
 * Checks the level screen on a headless game: what a start opens, how clears, undo, restart and a
 * resume change the score and the rows, and what the screen's static layout and label rules
 * return. The board tests boot a LevelScreenRun, start a level, act through SelectGrid, events,
 * notifications or script lines, and let RunFor pass game time before they read the result. That
 * waiting matters, because the score changes at once while its label and the rows follow over
 * later frames. The run works on shared singletons such as GameManager.Instance, so each test
 * holds it in a using and disposes it at the end. The theories on CoreGameView's static methods
 * need no run.
 */
using System.Numerics;
using Tallyburst.Engine;
using Tallyburst.Tests.Board;
using Xunit;

namespace Tallyburst.Tests.Screens;

public class LevelScreenTests
{
    /// <summary>
    /// A target of count 6 on the number 3. The tests that use it clear two pairs at most, four
    /// numbers, so it stays open and the level keeps running.
    /// </summary>
    private static readonly TargetEntity[] Threes = { new(TargetType.Number, 6, 3) };

    [Fact]
    public void Starting_a_level_opens_the_level_screen_with_its_rows_and_a_pair_clears_by_taps()
    {
        using var run = new LevelScreenRun();
        run.Start(ConstDefine.LEVEL1_LAYOUT, Threes);
        var screen = run.Screen;
        Assert.NotNull(screen);
        Assert.True(screen!.GameObject.ActiveInHierarchy);
        Assert.True(run.Game.GridMatrix.Count >= 11);
        Assert.Equal(GameState.Running, run.Game.GameState);
        Assert.All(run.Game.GridMatrix, r => Assert.All(r, c => Assert.IsType<NumGridView>(c.View)));
        // Opening the screen must give back every touch lock it took; one left over would show
        // here as a count above 0.
        Assert.Equal(0, UIManager.Instance!.LockTouchCount);

        int before = run.Game.ExistNums();
        // The 1.5 s wait outlasts the score popup's flight of 1.25 s, so the label compared below
        // has caught up with the score.
        Assert.True(ScriptRunner.Run(AutomationScript.Parse("pair\nwait 1.5\n", "t.txt"), run.Host, out var error), error);
        Assert.Equal(before - 2, run.Game.ExistNums());
        Assert.True(run.Game.Score > 0);
        Assert.Equal(run.Game.Score.ToString("N0"), screen.scoreText!.Text);
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("undo")]
    public void A_clear_counts_its_points_at_once_and_a_restart_or_undo_before_its_popup_lands_adds_nothing(string action)
    {
        using var run = new LevelScreenRun();
        run.Start(ConstDefine.LEVEL1_LAYOUT, Threes);
        var game = run.Game;
        // 3 and 3 side by side, then the 7 and 7 below them; the first popup lands before the second clear.
        game.SelectGrid(game.GetGrid(0, 0));
        game.SelectGrid(game.GetGrid(0, 1));
        // Longer than the popup's flight, so the first clear's points are in both the score and
        // its label before the second clear starts.
        run.Host.RunFor(1.5f);
        int landed = game.Score;
        Assert.True(landed > 0);
        Assert.Equal(landed.ToString("N0"), run.Screen!.scoreText!.Text);
        game.SelectGrid(game.GetGrid(1, 0));
        game.SelectGrid(game.GetGrid(1, 1));
        // Only 0.3 s of the flight passes: the score already holds the second clear, while the
        // label still shows the first one's total. The restart or undo below therefore comes while
        // a popup is still in the air.
        run.Host.RunFor(0.3f);
        Assert.True(game.Score > landed);
        Assert.Equal(landed.ToString("N0"), run.Screen.scoreText.Text);

        int expected;
        if (action == "restart")
        {
            EventManager.Send(new GameEvents.GameAgain(GameType.Normal));
            GameFacade.Instance.SendNotification(NotiName.REFRESH_GAME_UI_WHEN_RESTART);
            expected = 0;
        }
        else
        {
            EventManager.Send(new GameEvents.Undo(false));
            // The undo takes back only the second clear, the 7s in row 1, so the score to expect
            // is the one that had landed.
            Assert.False(game.GetGrid(1, 0)!.Cleared);
            expected = landed;
        }
        Assert.Equal(expected, game.Score);
        // Well past the popup's 1.25 s flight.
        run.Host.RunFor(2f);
        // The second look at the score catches a late popup that adds its points again after the
        // restart or undo has set the total.
        Assert.Equal(expected, game.Score);
        Assert.Equal(expected.ToString("N0"), run.Screen.scoreText.Text);
    }

    [Fact]
    public void A_level_left_alone_allocates_nothing_frame_after_frame_heartbeats_included()
    {
        using var run = new LevelScreenRun(level: 30);
        run.Start();
        var host = run.Headless!;
        // Lets work left from the start finish before the measuring begins. With the 3.5 s inside
        // Start and the ten measured seconds, the level has run about 15.5 s by the end, under the
        // idle prompt's 30.
        host.RunFor(2f);
        // The counter covers the current thread alone, which works because host.Step runs its
        // frame on the caller's thread. 600 steps for ten seconds means 60 frames a second.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten seconds: ten one-second heartbeats, short of the 30 s idle prompt.
        for (int i = 0; i < 600; i++) host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Start_up_fills_every_pool_of_the_launch_table()
    {
        using var run = new LevelScreenRun();
        // The pools fill while frames run, so Step polls every 0.05 s of game time and gives up
        // after 10 s.
        Assert.True(run.Step(() => PoolManager.Instance!.IsInited, 10f));
        // The run subscribes to the log before it boots the game and files lines below warning
        // level under Info, so this line is caught even when the filling ends during the boot.
        Assert.Contains($"{PoolManager.LOG_PREFIX}launch table done: {PoolManager.LaunchTable.Length} filled, 0 skipped", run.Info);
    }

    [Fact]
    public void A_game_paused_away_resumes_its_board_without_counting_a_level_start()
    {
        using var run = new LevelScreenRun();
        run.Start(ConstDefine.LEVEL1_LAYOUT, Threes);
        var game = run.Game;
        var user = GameFacade.Instance.UserProxy!;
        // Read after the first start, so that start is already counted and the resume must leave
        // the number as it is.
        int starts = user.LevelStartTimes;
        game.SelectGrid(game.GetGrid(0, 0));
        game.SelectGrid(game.GetGrid(0, 1));
        run.Host.RunFor(1.5f);
        int score = game.Score;
        // The pause is what gets the board saved; going on at once still leaves a valid save for
        // the next start to find.
        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.True(SaveManager.Instance.IsGridsValid(GameType.Normal));

        // Home and back: the level screen hides, the next start finds the saved board.
        UIManager.Instance!.CloseUIWindow(run.Screen!, false);
        // Empties the live game, so the score and the cleared cell checked below can come only
        // from the save.
        game.Reset();
        // Sent directly rather than through run.Start, though it is the same event. The fixed
        // layout's builder is still set, so a start that ignored the save would show (0, 0)
        // uncleared again.
        EventManager.Send(new GameEvents.NormalLevelGameStart());
        run.Host.RunFor(3.5f);
        Assert.True(run.Screen!.GameObject.ActiveInHierarchy);
        Assert.Equal(starts, user.LevelStartTimes);
        Assert.Equal(score, game.Score);
        Assert.True(game.GetGrid(0, 0)!.Cleared);
        Assert.Equal(game.Score.ToString("N0"), run.Screen.scoreText!.Text);
    }

    /// <summary>
    /// Crosses eight languages with two tools, which gives 16 cases.
    /// </summary>
    public static IEnumerable<object[]> ToolPrompts() =>
        from language in new[] { "en", "de", "fr", "it", "ja", "ko", "pt", "es" }
        from tool in new[] { "swap", "hammer" }
        select new object[] { language, tool };

    // The swap and hammer prompts: light text on their dark strip, one line that shrinks rather than wraps, inside
    // the strip between its icon and its close button in every language.
    [Theory]
    [MemberData(nameof(ToolPrompts))]
    public void A_tool_prompt_is_light_and_fits_its_strip_between_the_icon_and_the_close_button(string language, string tool)
    {
        // Set before the boot so that the screen builds its texts in this language. The override
        // is static, so the finally clears it even when an assertion fails; otherwise later tests
        // would run in the wrong language.
        I18N.LanguageOverride = language;
        try
        {
            // Level 20 is past the levels where the hammer (8) and the swap (11) open.
            using var run = new LevelScreenRun(level: 20);
            run.Start(ConstDefine.LEVEL1_LAYOUT, Threes);
            GameFacade.Instance.SendNotification(tool == "swap" ? NotiName.SHOW_SWAP_NODE : NotiName.SHOW_HAMMER_NODE);
            run.Host.RunFor(0.1f);
            var strip = (tool == "swap" ? run.Screen!.swapNode : run.Screen!.hammerNode)!.Transform;
            // The children are named after the tool, so "swap" finds swapTips and swapIcon, and
            // "hammer" finds hammerTips and hammerIcon.
            var tips = strip.Find(tool + "Tips")!.GetComponent<UIText>()!;
            var icon = strip.Find(tool + "Icon")!.WorldRect;
            var close = (tool == "swap" ? run.Screen.closeSwapBtn : run.Screen.closeHammerBtn)!.Transform.WorldRect;
            Assert.Equal(I18N.T(tool == "swap" ? "UI_GAME_SWAP_TIPS" : "UI_GAME_HAMMER_TIPS"), tips.Text);

            var c = tips.Color;
            // The weighted sum is the colour's brightness with green counting most: white gives 1,
            // and a grey of 0.8 gives 0.8 and fails.
            Assert.True(0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B > 0.85f, $"{tool} prompt colour {c}");
            var room = tips.Transform.Rect.Size;
            // Half a unit of slack absorbs rounding in the text measure.
            Assert.True(tips.TextSize.X <= room.X + 0.5f && tips.TextSize.Y <= room.Y + 0.5f,
                $"'{tips.Text}' needs {tips.TextSize} at {tips.ResolvedFontSize:0}, the box is {room}");
            Assert.Equal(1, tips.LineCount);
            // The text may shrink to stay on one line, but a size under 30 counts as too small, so
            // fitting alone is not enough.
            Assert.True(tips.ResolvedFontSize >= 30, $"'{tips.Text}' shrank to {tips.ResolvedFontSize:0}");

            var box = tips.Transform.WorldRect;
            var frame = strip.WorldRect;
            // World rectangles are compared because the text's own Rect is in its local space,
            // while the strip, icon and close button are separate transforms.
            Assert.True(box.XMin >= frame.XMin && box.XMax <= frame.XMax && box.YMin >= frame.YMin && box.YMax <= frame.YMax, $"{box} outside {frame}");
            Assert.False(box.Overlaps(icon) || box.Overlaps(close), $"{box} against icon {icon} and close {close}");
        }
        finally { I18N.LanguageOverride = null; }
    }

    [Fact]
    public void The_back_key_on_the_level_screen_does_nothing()
    {
        using var run = new LevelScreenRun();
        run.Start(ConstDefine.LEVEL1_LAYOUT, Threes);
        run.Headless!.PressBack();
        run.Host.RunFor(0.5f);
        Assert.True(run.Screen!.GameObject.ActiveInHierarchy);
        Assert.Equal(GameState.Running, run.Game.GameState);
    }

    /// <summary>
    /// The height is 125 for each row but one: 11 rows give 1250 and 13 give 1500. 1.8999 and 1.9
    /// sit on either side of the step from 11 to 12 rows, and 2.3 shows that a taller screen gets
    /// no more than 13.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 11, 1250f)]
    [InlineData(1.8999f, 11, 1250f)]
    [InlineData(1.9f, 12, 1375f)]
    [InlineData(2.0f, 13, 1500f)]
    [InlineData(2.3f, 13, 1500f)]
    public void The_zone_takes_its_rows_and_height_from_the_screen_ratio(float ratio, int rows, float height) =>
        Assert.Equal((rows, height), CoreGameView.ZoneFor(ratio));

    /// <summary>
    /// A board of 11 rows in a zone of 13 gets 3 fillers, the two missing and one more. When the
    /// board fills the zone, one is added only if the exist count reaches the zone too: 15 against
    /// 13 gives 1, while 12 against 13 and 8 against 11 give 0.
    /// </summary>
    [Theory]
    [InlineData(11, 11, 13, false, 3)]
    [InlineData(13, 13, 13, true, 1)]
    [InlineData(15, 16, 13, true, 1)]
    [InlineData(12, 14, 13, true, 0)]
    [InlineData(8, 11, 11, false, 0)]
    public void Filler_rows_fill_a_short_board_or_add_one_under_a_full_zone(int exist, int board, int zone, bool scrolls, int fillers) =>
        Assert.Equal(fillers, CoreGameView.FillerRows(exist, board, zone, scrolls));

    // The zone's frame is drawn under the board, so the board must stop at the frame's opening: the row below the
    // view (its leaves included) and the rows past it are cut there, never drawn over the ring.
    [Fact]
    public void The_board_is_cut_at_the_frames_opening_leaves_of_the_rows_past_the_view_included()
    {
        using var run = new LevelScreenRun();
        // Fourteen rows of nine. Within a row the step of 7 visits each of 1 to 9 once, and i / 9
        // shifts the next row by one: row 0 is 1 8 6 4 2 9 7 5 3, row 1 starts 2 9 7.
        var numbers = Enumerable.Range(0, 14 * 9).Select(i => 1 + (i * 7 + i / 9) % 9).ToArray();
        // Rows count from 0, and the 540 by 960 window has a zone of 11 rows, so leaves on rows 11
        // and 12 lie just past the view, one in each of the nine columns.
        var leaves = Enumerable.Range(0, 9)
            .SelectMany(x => new[] { new InitPlacementEntity(x, 11, TargetType.Leaf, 1), new InitPlacementEntity(x, 12, TargetType.Leaf, 1) })
            .ToArray();
        run.Start(numbers, Threes, leaves);
        var screen = run.Screen!;
        var (bottom, top) = FrameOpening(screen.Transform.Find("Content/gameRectTrans/frame")!.GetComponent<Image>()!);
        var content = screen.gameRect!.Content!;
        // The draw list of the whole scene, each item carrying the clip it is drawn with, so the
        // cut can be checked without reading pixels.
        var order = new UIOrder();
        order.Build(Scene.Current);
        int leavesPast = 0;
        foreach (ref readonly var item in order.Items)
        {
            var t = item.Graphic.Transform;
            // Passes over what is not part of the board and what lies wholly inside the opening.
            // Whatever remains sticks out at the top or bottom and must be clipped.
            if (!IsUnder(t, content) || t.WorldRect.Y >= bottom && t.WorldRect.YMax <= top) continue;
            string name = item.Graphic.GameObject.Name;
            if (name == "leaf") leavesPast++;
            Assert.True(item.HasClip, name + " reaches past the frame's opening unclipped");
            Assert.True(item.Clip.Y >= bottom - 0.01f && item.Clip.YMax <= top + 0.01f,
                $"{name} is clipped to {item.Clip.Y}..{item.Clip.YMax}, the frame opens {bottom}..{top}");
        }
        // Two rows of nine leaves. The exact count also proves that the loop met items past the
        // view, since with none its checks would pass without testing anything.
        Assert.Equal(18, leavesPast);
    }

    /// <summary>
    /// Walks up the parents until it meets root or runs out of them; root counts as under itself.
    /// </summary>
    private static bool IsUnder(RectTransform t, RectTransform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>World heights of the frame's opening, where its ring ends, read from the sprite's middle column.</summary>
    private static (float bottom, float top) FrameOpening(Image frame)
    {
        var s = frame.Sprite!;
        var tex = s.Texture;
        int x = (int)(s.Rect.X + s.Rect.Width / 2), h = (int)s.Rect.Height;
        // Sprite rows count up from the bottom, while the pixel array starts with the texture's
        // top row, so the row is flipped: in a texture 100 high, sprite row 0 at Rect.Y 0 is array
        // row 99. Each pixel takes four bytes, with alpha last.
        byte Alpha(int up) => tex.Pixels![((tex.Height - 1 - ((int)s.Rect.Y + up)) * tex.Width + x) * 4 + 3];
        // Steps over the transparent margin, then over the opaque ring, and returns the first row
        // past it. The column must therefore hold a ring on the way from the chosen end.
        int Hole(int from, int step)
        {
            int y = from;
            while (Alpha(y) < 128) y += step;
            while (Alpha(y) >= 128) y += step;
            return y;
        }
        // Both are counts of rows from their own edge to the opening. With h = 100, a walk down
        // that stops at row 89 has passed rows 99 to 90, and 99 - 89 gives 10.
        float fromBottom = Hole(0, 1), fromTop = h - 1 - Hole(h - 1, -1);
        // A ring outside 4 to 40 pixels means the walk measured something else, which would make
        // the clip limits meaningless.
        Assert.InRange(fromBottom, 4, 40);
        Assert.InRange(fromTop, 4, 40);
        var r = frame.Transform.Rect;
        float ppu = frame.PixelsPerUnitMultiplier;
        // Pixels become local units through the multiplier, are measured inward from the
        // rectangle's edges, and then go to world space, where the caller compares them with the
        // clips.
        return (frame.Transform.TransformPoint(new Vector2(r.Center.X, r.YMin + fromBottom / ppu)).Y,
            frame.Transform.TransformPoint(new Vector2(r.Center.X, r.YMax - fromTop / ppu)).Y);
    }

    /// <summary>
    /// Position 1 is the top and 0 the bottom. The length out of view is scaled by the distance
    /// from the top and divided by the row step of 109: (1444 - 1226) * 0.5 / 109 is exactly 1, so
    /// nothing is rounded.
    /// </summary>
    [Theory]
    [InlineData(1f, 2000f, 1226f, 0)]
    [InlineData(0f, 2000f, 1226f, 8)]      // 774 / 109 = 7.1, rounded up
    [InlineData(0.5f, 1444f, 1226f, 1)]
    [InlineData(1.2f, 2000f, 1226f, 0)]    // an elastic pull past the top never gives a negative row
    [InlineData(1f, 1000f, 1226f, 0)]      // content shorter than the view
    public void The_first_row_in_view_rounds_partial_rows_up_and_is_never_below_0(float normalized, float content, float view, int row) =>
        Assert.Equal(row, CoreGameView.FirstRowInView(normalized, content, view));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(5, "5")]
    [InlineData(6, "5+")]
    [InlineData(40, "5+")]
    public void Pairs_left_show_5_plus_above_five(int pairs, string text) => Assert.Equal(text, CoreGameView.PairsText(pairs));

    /// <summary>
    /// Font and width change at different counts: from 9 to 10 only the font drops, at 100 the
    /// badge is wider as well, and for 999 the method gives no font size.
    /// </summary>
    [Theory]
    [InlineData(9, 45f, 100f)]
    [InlineData(10, 40f, 100f)]
    [InlineData(100, 39f, 130f)]
    [InlineData(999, null, 130f)]
    public void Tool_count_badges_size_by_the_count(int count, float? font, float width) =>
        Assert.Equal((font, width), CoreGameView.ToolBadge(count));

    /// <summary>
    /// Each case after the first is the level at which one more tool opens, and those opened
    /// earlier stay open.
    /// </summary>
    [Theory]
    [InlineData(7, false, false, false, false)]
    [InlineData(8, true, false, false, false)]
    [InlineData(11, true, true, false, false)]
    [InlineData(13, true, true, true, false)]
    [InlineData(14, true, true, true, true)]
    public void Tools_open_by_the_normal_level(int level, bool hammer, bool swap, bool undo, bool hint) =>
        Assert.Equal((hammer, swap, undo, hint), CoreGameView.ToolsOpen(level));

    /// <summary>
    /// The form is the same for all three game types, and the level has no thousands separator,
    /// unlike the score label's N0 format.
    /// </summary>
    [Theory]
    [InlineData(GameType.Normal, 3000, "Lv.3000")]
    [InlineData(GameType.Hard, 12, "Lv.12")]
    [InlineData(GameType.Event, 3001, "Lv.3001")]
    public void The_level_label_reads_Lv_and_the_level(GameType type, int level, string label) =>
        Assert.Equal(label, CoreGameView.LevelLabel(type, level));

    // dx and dy are the first cell's column and row minus the second's (rows count from the top).
    [Theory]
    [InlineData(0, -3, -90f, 80f)]
    [InlineData(0, 2, 90f, 80f)]
    [InlineData(-3, 0, 0f, 64f)]
    [InlineData(4, 0, -180f, 64f)]
    [InlineData(2, 2, 135f, 96f)]
    [InlineData(-1, -1, -45f, 96f)]
    [InlineData(-2, 2, 45f, 96f)]
    [InlineData(3, -3, -135f, 96f)]
    public void The_clear_line_turns_and_lengthens_by_direction(int dx, int dy, float rotation, float extra)
    {
        // The extra length depends on the axis and not on the distance: 80 for a column, 64 for a
        // row, 96 for a diagonal, so (-1, -1) and (3, -3) both give 96. The signs choose the
        // rotation, which is why swapping the two cells turns the line by 180 degrees.
        var c = CoreGameView.ClearLineCase(dx, dy);
        Assert.NotNull(c);
        Assert.Equal((rotation, extra), (c!.Value.rotation, c.Value.extra));
    }

    /// <summary>
    /// (8, -1) runs from column 8 of one row to column 0 of the next. (5, -2) is no straight line
    /// either: neither difference is 0 and their sizes differ.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, -1)]   // reading order across a row end: two segments
    [InlineData(5, -2)]
    public void The_clear_line_has_no_single_segment_for_one_place_or_the_reading_order(int dx, int dy) =>
        Assert.Null(CoreGameView.ClearLineCase(dx, dy));

    [Fact]
    public void An_undo_that_brings_back_a_removed_row_keeps_the_blank_filler_rows_below_the_board()
    {
        using var run = new LevelScreenRun();
        // Row 0 clears in five pairs, the last one reaching the 5 that opens row 1; the rows under it fill more
        // than the zone, so a blank filler row follows the board.
        var numbers = new List<int> { 1, 9, 2, 8, 3, 7, 4, 6, 5, 5, 2, 4, 1, 3, 2, 4, 1, 3 };
        // Twelve more rows make 14, against a zone of 11 at this window size. They use only 1 to
        // 4, so no two of their numbers sum to 10.
        for (int r = 0; r < 12; r++) numbers.AddRange(r % 2 == 0 ? new[] { 2, 4, 1, 3, 2, 4, 1, 3, 2 } : new[] { 4, 1, 3, 2, 4, 1, 3, 2, 4 });
        // The layout holds a single 9, so a target of 99 cannot be met and the level does not end
        // during the clears.
        run.Start(numbers.ToArray(), new[] { new TargetEntity(TargetType.Number, 99, 9) });
        var game = run.Game;
        int rows = game.GridMatrix.Count;
        var content = run.Screen!.gameRect!.Content!;
        Assert.NotEmpty(game.FillBlankLineRows);
        // Cells are given as row, then column. The first four pairs sum to 10; the last joins the
        // 5 at the end of row 0 with the 5 that starts row 1.
        foreach (var (a, b) in new[] { ((0, 0), (0, 1)), ((0, 2), (0, 3)), ((0, 4), (0, 5)), ((0, 6), (0, 7)), ((0, 8), (1, 0)) })
        {
            game.SelectGrid(game.GetGrid(a.Item1, a.Item2));
            game.SelectGrid(game.GetGrid(b.Item1, b.Item2));
            run.Host.RunFor(1.5f);
        }
        // Only row 0 has gone: row 1 lost its first number but still holds eight.
        Assert.Equal(rows - 1, game.GridMatrix.Count);

        EventManager.Send(new GameEvents.Undo(false));
        run.Host.RunFor(1f);
        Assert.Equal(rows, game.GridMatrix.Count);
        // The order of the content's children is the order on show. Inactive rows are left out, as
        // they are not part of the visible board.
        var order = content.Children.Select(t => t.GameObject.GetComponent<NumGridRowView>())
            .Where(v => v != null && v.GameObject.ActiveSelf).ToList();
        int lastBoardRow = order.FindLastIndex(v => game.GridMatrix.Contains(v!.Row.row));
        int firstFiller = order.FindIndex(v => game.FillBlankLineRows.Contains(v!));
        // FindIndex gives -1 when no filler row is left, so this fails for a lost filler as well
        // as for one that sits too high.
        Assert.True(firstFiller > lastBoardRow, $"a filler row at {firstFiller} above the board row at {lastBoardRow}");
        // The board's rows are drawn in their own order, each below the last.
        var ys = game.GridMatrix.Select(r => ((NumGridView)r[0]!.View!).Transform.Position.Y).ToList();
        Assert.Equal(ys.OrderByDescending(y => y), ys);
    }

    /// <summary>
    /// -1 leaves a bubble target out, while 0 adds one with nothing left to collect. The case (0,
    /// 2) shows that a finished target does not hide an open one after it.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, false)]
    [InlineData(2, -1, true)]
    [InlineData(0, -1, false)]
    [InlineData(0, 2, true)]
    public void A_level_starts_with_a_bubble_while_any_of_its_bubble_targets_is_open(int firstBubbles, int secondBubbles, bool put)
    {
        using var run = new LevelScreenRun();
        var targets = new List<TargetEntity> { new(TargetType.Number, 99, 9) };
        foreach (int n in new[] { firstBubbles, secondBubbles })
            if (n >= 0) targets.Add(new TargetEntity(TargetType.Bubble, (uint)n, 0));
        run.Start(ConstDefine.LEVEL1_LAYOUT, targets.ToArray());
        var game = run.Game;
        // No case has two open bubble targets, so the larger number is the open one's count;
        // Math.Max also turns the pair of 0 and -1 into 0.
        Assert.Equal(put ? Math.Max(firstBubbles, secondBubbles) : 0, game.GetBubbleTargetNum());
        Assert.Equal(put, game.HasGeneratedBubbleGrid());
        // One bubble is on the board at the start even when the target asks for two. Cells can be
        // null and are passed over.
        Assert.Equal(put ? 1 : 0, game.GridMatrix.SelectMany(r => r).Count(c => c != null && GameManager.IsContainBubbleTarget(c)));
    }
}
