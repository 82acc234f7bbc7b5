/*
 * Drives the pass windows on a headless host and reads their nodes, texts and rectangles back. A
 * test starts a run, usually in mid-season, sets points and flags through the shared user proxy
 * and pass manager, and then opens the window, which draws that state. Taps go by transform path
 * and are followed by simulated time, so that their results are in place before the checks. Some
 * tests keep a reference to the pass screen or its parts after closing it and rely on the same
 * instance being updated or reopened. Layout checks convert to units of a screen 1080 wide.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Meta;

/// <summary>The pass screen and its windows on the headless host, through the real taps: row states, collecting, buying, the bonus row.</summary>
public sealed class PassViewTests : IDisposable
{
    public void Dispose() => Clock.UseSystemClock();

    /// <summary>
    /// Noon on 10 March is well before the season end, so points count and no month change gets in
    /// the way.
    /// </summary>
    private static readonly long MidMonth = new DateTimeOffset(2027, 3, 10, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// Level 40 lies above level 26, from which points start to count.
    /// </summary>
    private static GameRun Started(int level = 40) => GameRun.StartedAt(MidMonth, level);

    private static UserProxy User => GameFacade.Instance.UserProxy!;
    private static PassManager Pass => PassManager.Instance;
    private static UIManager UI => UIManager.Instance!;

    /// <summary>Points enough to reach row <paramref name="stage"/> exactly.</summary>
    private static void ReachStage(int stage) =>
        Pass.UpdatePassScore(Enumerable.Range(0, stage + 1).Sum(i => TableManager.Instance.GetPassByID(i)!.NeedScore) - User.CurPassScore);

    private static PassMainView OpenPass(GameRun run)
    {
        var view = (PassMainView)UI.OpenUIWindow(PassMainView.PASS_MAIN_VIEW, false, null)!;
        run.Host.RunFor(0.2f);
        return view;
    }

    /// <summary>
    /// The settle time is simulated seconds given to the result of the tap; confirming a purchase
    /// gets more than the default.
    /// </summary>
    private static void Tap(GameRun run, Component target, float settle = 0.6f)
    {
        run.Host.TapNode(target.Transform.GetPath());
        run.Host.RunFor(settle);
    }

    /// <summary>
    /// A node counts as shown only when its parents are active too. Null counts as hidden, so a
    /// negative check also passes for a part that does not exist.
    /// </summary>
    private static bool Shown(GameObject? node) => node is { ActiveInHierarchy: true };
    private static bool Shown(Component? part) => part != null && part.GameObject.ActiveInHierarchy;

    private sealed class Probe : Mediator
    {
        public readonly List<string> Sent = new();
        public Probe() : base("PassViewTestProbe") { }
        public override string[] ListNotificationInterests() => new[] { NotiName.UPDATE_UNCOLLECT_PASS_NUM, NotiName.UPDATE_PASS_NODE_VISIBLE };
        public override void HandleNotification(INotification notification) => Sent.Add(notification.Name);
    }

    // Stage 3 reached, rows 0 and 1 collected on the free side, row 0 on the premium side.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_row_shows_reached_collected_locked_and_premium_states(bool pass)
    {
        using var run = Started();
        ReachStage(3);
        // Written straight to the user data, without going through the collect methods, and before
        // the window opens and reads it.
        User.UpdateHasFreeCollectedPassIndex(0);
        User.UpdateHasFreeCollectedPassIndex(1);
        User.UpdateHasPayCollectedPassIndex(0);
        User.HasUnlockPass = pass;
        var view = OpenPass(run);

        Assert.Equal(ConstDefine.PASS_ITEM_NUM, view.passItems.Count);
        // Three kinds of row at stage 3: row 1 is reached and collected, row 3 reached and
        // waiting, row 4 the next to reach.
        var (collected, collectable, unreached) = (view.passItems[1], view.passItems[3], view.passItems[4]);
        Assert.True(Shown(collected.leftGetChecked) && Shown(collected.leftMask) && !Shown(collected.leftCollect));
        Assert.True(Shown(collectable.leftCollect) && Shown(collectable.leftCollectHintParticle) && !Shown(collectable.leftGetChecked));
        Assert.False(Shown(unreached.leftCollect) || Shown(unreached.leftGetChecked) || Shown(unreached.leftMask));
        Assert.Equal("*", view.passItems[0].passNumText!.Text);
        Assert.Equal("4", unreached.passNumText!.Text);
        Assert.Equal(PassItem.REACHED_NUMBER, collectable.passNumText!.Color);
        Assert.Equal(Color.White, unreached.passNumText.Color);
        // The next stage is highlighted and named in the header.
        Assert.True(Shown(unreached.highlightTopLine) && !Shown(collectable.highlightTopLine));
        Assert.Equal("4", view.nextStageText!.Text);

        foreach (var row in view.passItems) Assert.Equal(!pass, Shown(row.rightLockFlag));
        // Row 0 is recorded as collected on the premium side in both cases, yet its check mark
        // appears only with the pass.
        Assert.Equal(pass, Shown(view.passItems[0].rightGetChecked));
        Assert.Equal(pass, Shown(view.passItems[2].rightCollect));
        Assert.False(Shown(unreached.rightCollect));
        Assert.Equal(!pass, Shown(view.activateBtn));
        Assert.Equal(pass, Shown(view.passActiveNode));
    }

    [Fact]
    public void Collecting_a_row_hands_its_reward_through_the_reward_window_once()
    {
        using var run = Started();
        ReachStage(2);
        var view = OpenPass(run);
        var row = view.passItems[2];
        // Without the pass the badge counts free rewards only, rows 0 to 2 here, so taking one
        // lowers it by one.
        int coins = User.CoinNum, badge = Pass.GetUnCollectedPassNum();
        int opened = 0;
        UISystemEvent.RegisterAllUIEvent(UIEvent.OnOpen, (w, _) => { if (w is ChapRewardUI) opened++; });

        Tap(run, row.leftCollect!);
        Assert.Equal(1, opened);
        // The coins are credited as soon as the row is tapped; calling Collect on the reward
        // window below must not add them again.
        Assert.Equal(coins + TableManager.Instance.GetPassByID(2)!.Coin, User.CoinNum);
        Assert.True(Pass.IsFreeCollected(2));
        Assert.Equal(badge - 1, Pass.GetUnCollectedPassNum());
        Assert.False(Shown(row.leftCollect));
        Assert.True(Shown(row.leftGetChecked));
        UI.GetUI<ChapRewardUI>()!.Collect();
        run.Host.RunFor(1f);

        // A second opening draws it collected; its button is gone, so the reward cannot come twice.
        UI.CloseUIWindow(view, false, null);
        view = OpenPass(run);
        Assert.False(Shown(view.passItems[2].leftCollect));
        Assert.Equal(coins + TableManager.Instance.GetPassByID(2)!.Coin, User.CoinNum);
        Assert.Equal(1, opened);
    }

    // Buying from the purchase window redraws the pass screen, also while it is hidden behind another screen.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Buying_the_pass_through_the_store_unlocks_the_premium_side_of_every_row(bool hidden)
    {
        using var run = Started();
        ReachStage(1);
        var view = OpenPass(run);
        if (hidden)
        {
            // The closed screen is still held in view, to see later whether the purchase redrew it
            // while hidden.
            UI.CloseUIWindow(view, false, null);
            UI.OpenUIWindow(PassMainView.PASS_BUY_VIEW, true, null);
            run.Host.RunFor(0.6f);
        }
        else Tap(run, view.activateBtn!);
        var buy = UI.GetUI<PassBuyView>()!;
        Tap(run, buy.buyPass!);
        Tap(run, UI.GetUI<PurchaseConfirmUI>()!.buyBtn!, 1.5f);

        Assert.True(User.HasUnlockPass);
        Assert.Null(UI.GetUI<PassBuyView>());
        // ActiveSelf, not Shown, from here on: the screen may be closed, and only a node's own
        // flag tells how it was drawn regardless of its parents.
        Assert.False(view.activateBtn!.GameObject.ActiveSelf);
        Assert.True(view.passActiveNode!.ActiveSelf);
        foreach (var row in view.passItems) Assert.False(row.rightLockFlag!.ActiveSelf);
        // Stage 1 is reached, so row 1 offers its premium reward and row 2 does not yet.
        Assert.True(view.passItems[1].rightCollect!.GameObject.ActiveSelf);
        Assert.False(view.passItems[2].rightCollect!.GameObject.ActiveSelf);
        // A purchase made while the pass screen is closed must not bring it back.
        Assert.Equal(hidden, UI.GetUI<PassMainView>() == null);
    }

    [Fact]
    public void A_premium_preview_without_the_pass_offers_it_and_a_reached_free_reward_has_no_preview()
    {
        using var run = Started();
        ReachStage(3);
        var view = OpenPass(run);
        // The list opens on the current stage; a row is scrolled into view before a finger can reach it.
        void IntoView(int row)
        {
            // ScrollPos runs the opposite way to the scroll rect's normalized position: a result
            // of 0.25 is set as 0.75.
            view.scrollRect!.VerticalNormalizedPosition = 1f - view.ScrollPos(row);
            run.Host.RunFor(0.2f);
        }
        IntoView(1);
        Tap(run, view.passItems[1].leftBg!);
        Assert.False(Shown(view.passItems[1].leftItemRewardNode));

        // Row 4 holds a box on the free side and a pack on the premium side.
        var row = view.passItems[4];
        IntoView(4);
        Tap(run, row.leftBg!);
        Assert.True(Shown(row.leftItemListNode) && !Shown(row.leftUnlockTips));
        int free = Pass.BuildPassItemInfo(4)!.containsItems!.Count;
        // Each item takes 116 units on top of a fixed 180, with 450 as the floor: two items make
        // 412 and get 450, three make 528.
        Assert.Equal(Math.Max(116 * free + 180, 450), row.leftItemRewardBgTrans!.SizeDelta.X);
        Tap(run, row.rightBg!);
        // Opening the premium preview closes the free one of the same row.
        Assert.False(Shown(row.leftItemRewardNode));
        Assert.True(Shown(row.rightItemRewardNode) && Shown(row.rightGetPassBtn));
        int contents = Pass.BuildPassItemInfo(ConstDefine.PAY_PASS_ID_START + 4)!.containsItems!.Count;
        // The premium bubble adds 190 instead: two items make 422 and get 450, three make 538. Its
        // height of 308 does not depend on the count.
        Assert.Equal(new System.Numerics.Vector2(Math.Max(116 * contents + 190, 450), 308), row.rightItemRewardBgTrans!.SizeDelta);
        Tap(run, row.rightGetPassBtn!);
        Assert.NotNull(UI.GetUI<PassBuyView>());
        Assert.False(Shown(row.rightItemRewardNode));
    }

    [Fact]
    public void The_bonus_row_collects_every_box_earned_at_once_with_the_pass()
    {
        using var run = Started();
        var probe = new Probe();
        GameFacade.Instance.RegisterMediator(probe);
        // The last stage, two full bonus blocks and 5 points into the third, which the texts below
        // show as 2 and as 5 over the block size.
        Pass.UpdatePassScore(Pass.TotalScore + 2 * Pass.PassSpecialRewardScore + 5);
        var view = OpenPass(run);
        var special = view.specialRewardItem!;
        Assert.Equal("*", view.nextStageText!.Text);
        // Bonus rewards need the pass: without it, earned ones show the lock and no button.
        Assert.True(Shown(special.lockFlag) && !Shown(special.collectBtn));
        UI.CloseUIWindow(view, false, null);

        User.HasUnlockPass = true;
        // Reopened because the flag was set directly; special still points at the row of the first
        // opening, so the window must be the same instance.
        view = OpenPass(run);
        Assert.Equal("2", special.numText!.Text);
        Assert.Equal($"5/{Pass.PassSpecialRewardScore}", view.progressText!.Text);
        int coins = User.CoinNum;
        // Drops what was sent so far, so the badge update found below comes from the tap.
        probe.Sent.Clear();
        Tap(run, special.collectBtn!);
        Assert.Equal(coins + 2 * TableManager.Instance.GetPassByID(PassManager.SPECIAL_ROW)!.Coin, User.CoinNum);
        Assert.Equal(2, User.HasGotPassSpecialRewardNum);
        Assert.False(Shown(special.collectBtn));
        Assert.True(Shown(special.tipsText));
        Assert.Contains(NotiName.UPDATE_UNCOLLECT_PASS_NUM, probe.Sent);
    }

    [Theory]
    [InlineData(GameState.None, true)]
    [InlineData(GameState.Running, false)]
    public void Closing_the_pass_goes_home_unless_a_level_is_being_played(GameState state, bool home)
    {
        using var run = Started();
        // The home page is closed first, so finding it open at the end means that leaving the pass
        // opened it.
        UI.CloseUIWindow(LevelWindows.HOME_PAGE_UI, false);
        var view = OpenPass(run);
        GameManager.Instance.GameState = state;
        run.Host.PressBack();
        run.Host.RunFor(0.3f);
        // Reset before the checks, so that a failing one does not leave the shared state at
        // Running.
        GameManager.Instance.GameState = GameState.None;
        Assert.Null(UI.GetUI<PassMainView>());
        Assert.Equal(home, UI.GetUI<HomePageUI>() != null);
    }

    // The list opens with the last row reached and the next one whole in the viewport, row 0 included.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(29)]
    [InlineData(30)]
    public void The_list_opens_with_the_reached_row_and_the_next_wholly_in_view(int reached)
    {
        using var run = Started();
        if (reached > 0) ReachStage(reached);
        var view = OpenPass(run);
        var viewport = view.scrollRect!.Viewport!.WorldRect;
        // At the end of the list the next row may not exist: rows from PASS_ITEM_NUM on are left
        // out, as passItems holds exactly that many.
        foreach (int row in new[] { reached, reached + 1 }.Where(r => r < ConstDefine.PASS_ITEM_NUM))
        {
            var rect = view.passItems[row].Transform.WorldRect;
            Assert.True(rect.YMax <= viewport.YMax + 0.5f && rect.YMin >= viewport.YMin - 0.5f,
                $"row {row} spans {rect.YMin:0}..{rect.YMax:0}, the viewport {viewport.YMin:0}..{viewport.YMax:0}");
        }
    }

    // Across the header's top row: the caption over the stage bar, a clear gap, then the timer pill; a long
    // translation shrinks to one line instead of running under the pill, and the longest countdown is no smaller than a short one.
    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("it")]
    [InlineData("ja")]
    [InlineData("ko")]
    [InlineData("pt")]
    [InlineData("es")]
    public void The_header_caption_ends_before_the_timer_pill_with_a_gap_in_every_language(string language)
    {
        // Set before the run starts, so that the texts are built in this language; cleared in
        // finally because the override is static.
        I18N.LanguageOverride = language;
        try
        {
            using var run = Started();
            var view = OpenPass(run);
            // World size of one layout unit: a screen 540 wide gives 0.5, which makes the 48-unit
            // gap 24 wide.
            float unit = view.Transform.WorldRect.Width / 1080f;
            var caption = view.Transform.Find("Content/Header/Caption")!.GetComponent<UIText>()!;
            var pill = view.timerText!.Transform.Parent!.WorldRect;
            var box = caption.Transform.WorldRect;
            Assert.Equal(I18N.T("UI_PASS_STAGE"), caption.Text);
            Assert.Equal(1, caption.LineCount);
            // Compared in the caption's own space, unlike the gap further down, which compares
            // world rectangles.
            Assert.True(caption.TextSize.X <= caption.Transform.Rect.Width + 0.5f,
                $"'{caption.Text}' is {caption.TextSize.X:0} wide at {caption.ResolvedFontSize:0} in a box of {caption.Transform.Rect.Width:0}");
            Assert.True(caption.ResolvedFontSize >= 36, $"'{caption.Text}' shrank to {caption.ResolvedFontSize:0}");
            Assert.True(box.XMax + 48 * unit <= pill.XMin, $"caption ends at {box.XMax / unit:0}, the pill starts at {pill.XMin / unit:0}");

            view.timerText.Text = "4d 13h";
            // Both texts are written by hand, as the clock stands at 21 days and 8 hours before
            // the end; equal font sizes show that the longer text is not shrunk any further.
            float shortSize = view.timerText.ResolvedFontSize;
            view.timerText.Text = "23:59:59";
            Assert.Equal(shortSize, view.timerText.ResolvedFontSize);
        }
        finally { I18N.LanguageOverride = null; }
    }

    // The help and close buttons sit in the top corners, mirror images inside the screen's 48-unit margin.
    [Fact]
    public void The_help_and_close_buttons_keep_the_screen_margin_in_the_top_corners()
    {
        using var run = Started();
        var view = OpenPass(run);
        var screen = view.Transform.WorldRect;
        float unit = screen.Width / 1080f;
        var help = view.help!.Transform.WorldRect;
        var close = view.close!.Transform.WorldRect;
        Assert.True(help.XMin - screen.XMin >= 48 * unit - 0.5f, $"help {help}");
        Assert.True(screen.YMax - help.YMax >= 48 * unit - 0.5f, $"help {help}");
        Assert.Equal(help.XMin - screen.XMin, screen.XMax - close.XMax, 1f);
        Assert.Equal(help.YMax, close.YMax, 1f);
        Assert.Equal(help.Size, close.Size);
    }

    // The countdowns of the pass screen and its purchase and welcome windows tick while they are open,
    // and rest at 00:00 once the season has ended.
    [Theory]
    [InlineData(PassMainView.PASS_MAIN_VIEW)]
    [InlineData(PassMainView.PASS_BUY_VIEW)]
    [InlineData(UIOrderedPopupHelper.PASS_WELCOME)]
    public void A_pass_countdown_ticks_while_its_window_is_open_and_stops_at_zero(string window)
    {
        // The last day of March, 19:58:30 (the test clock's zone is UTC): the season ends at 20:00.
        var end = new DateTimeOffset(2027, 3, 31, 20, 0, 0, TimeSpan.Zero);
        using var run = GameRun.StartedAt(end.AddMinutes(-2).AddSeconds(30).ToUnixTimeSeconds(), 40);
        User.HasShowPassWelcome = true;
        var opened = UI.OpenUIWindow(window, window != PassMainView.PASS_MAIN_VIEW, null)!;
        run.Host.RunFor(0.6f);
        var timer = opened switch
        {
            PassMainView v => v.timerText!, PassBuyView v => v.timerText!, PassWelcomeView v => v.timerText!,
            _ => throw new InvalidOperationException(window),
        };
        // About 90 seconds are left, and the display drops the seconds: 00:01.
        Assert.Equal("00:01", timer.Text);

        // Half a minute left also reads 00:00, though the season is still running.
        Clock.Advance(TimeSpan.FromSeconds(60));
        run.Host.RunFor(1.1f);
        Assert.Equal("00:00", timer.Text);

        // Now past 20:00: the text has to stay at zero, and the end of the season must not close
        // the window.
        Clock.Advance(TimeSpan.FromMinutes(5));
        run.Host.RunFor(1.1f);
        Assert.True(Pass.IsPassEnd());
        Assert.Equal("00:00", timer.Text);
        Assert.Same(opened, UI.GetUI(window));
    }

    [Fact]
    public void The_welcome_window_marks_itself_shown_and_goes_for_good()
    {
        using var run = Started(26);
        // Cleared so that the check below can see the opening set it.
        User.HasShowPassWelcome = false;
        var welcome = (PassWelcomeView)UI.OpenUIWindow(UIOrderedPopupHelper.PASS_WELCOME, true, null)!;
        run.Host.RunFor(0.6f);
        Assert.True(User.HasShowPassWelcome);
        Assert.Equal(Pass.GetPassTimer(), welcome.timerText!.Text);
        Tap(run, welcome.continueBtn!);
        Assert.True(welcome.IsGone);
    }
}
