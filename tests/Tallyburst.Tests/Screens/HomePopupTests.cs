using Xunit;

namespace Tallyburst.Tests.Screens;

public class HomePopupTests
{
    public static IEnumerable<object[]> Rules() => new[]
    {
        // key, level, consent given, version reward taken, pass welcome shown, due, reward flag afterwards
        new object[] { UIOrderedPopupHelper.GDPR, 10, false, true, true, true, true },
        new object[] { UIOrderedPopupHelper.GDPR, 10, true, true, true, false, true },
        new object[] { UIOrderedPopupHelper.VERSION_NOTE, 14, true, false, true, false, true },
        new object[] { UIOrderedPopupHelper.VERSION_NOTE, 15, true, false, true, true, false },
        new object[] { UIOrderedPopupHelper.VERSION_NOTE, 15, true, true, true, false, true },
        new object[] { UIOrderedPopupHelper.PASS_WELCOME, 25, true, true, false, false, true },
        new object[] { UIOrderedPopupHelper.PASS_WELCOME, 26, true, true, false, true, true },
        new object[] { UIOrderedPopupHelper.PASS_WELCOME, 26, true, true, true, false, true },
        // The fixture's player claimed today's calendar day, and the offers and the piggy bank already had their turn at start-up.
        new object[] { UIOrderedPopupHelper.DAY_LOGIN, 40, true, true, true, false, true },
        new object[] { UIOrderedPopupHelper.SUPER_SALE, 40, true, true, true, false, true },
        new object[] { UIOrderedPopupHelper.PICK_ONE, 40, true, true, true, false, true },
        new object[] { UIOrderedPopupHelper.PIGGY, 40, true, true, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_popup_is_due_by_its_own_rule_read_when_its_turn_comes(string key, int level, bool consent, bool rewardTaken,
        bool welcomeShown, bool due, bool rewardAfter)
    {
        using var f = new HomeFixture(new { curLevel = level });
        var user = f.User;
        user.PopGDPR = consent;
        user.IsGetLevelChangeAward = rewardTaken;
        user.HasShowPassWelcome = welcomeShown;
        Assert.Equal(due, UIOrderedPopupHelper.DueRules[key]());
        Assert.Equal(rewardAfter, user.IsGetLevelChangeAward);
    }

    public static IEnumerable<object[]> OfferRules() => new[]
    {
        // popup, player level, what happened since the offer's round (or the piggy bank's session) began, due
        new object[] { UIOrderedPopupHelper.SUPER_SALE, 40, "nothing", true },
        new object[] { UIOrderedPopupHelper.SUPER_SALE, 40, "shown", false },
        new object[] { UIOrderedPopupHelper.SUPER_SALE, 40, "bought", false },
        new object[] { UIOrderedPopupHelper.SUPER_SALE, 20, "nothing", false },
        new object[] { UIOrderedPopupHelper.PICK_ONE, 40, "nothing", true },
        new object[] { UIOrderedPopupHelper.PICK_ONE, 40, "shown", false },
        new object[] { UIOrderedPopupHelper.PICK_ONE, 40, "bought", false },
        new object[] { UIOrderedPopupHelper.PICK_ONE, 20, "nothing", false },
        new object[] { UIOrderedPopupHelper.PIGGY, 40, "nothing", true },
        new object[] { UIOrderedPopupHelper.PIGGY, 40, "shown", false },
        new object[] { UIOrderedPopupHelper.PIGGY, 40, "too few coins", false },
        new object[] { UIOrderedPopupHelper.PIGGY, 5, "nothing", false },
    };

    // The offers open above level 20 and pop up once a round; the piggy bank above level 5, once a session, and only
    // with a quarter of its coins in.
    [Theory]
    [MemberData(nameof(OfferRules))]
    public void An_offer_or_the_piggy_bank_is_due_while_it_runs_and_has_not_shown(string key, int level, string since, bool due)
    {
        using var f = new HomeFixture(new { curLevel = level });
        if (key == UIOrderedPopupHelper.PIGGY)
        {
            var piggy = PiggyBankProxy.Instance!;
            piggy.Init();
            f.User.PiggyBankVo.coinNum = since == "too few coins" ? piggy.GetCapacity() / 4 - 1 : piggy.GetCapacity() / 4;
            if (since == "shown") piggy.SetPopupOnceFlag();
        }
        else if (key == UIOrderedPopupHelper.SUPER_SALE) NewRound(SuperSaleActivityProxy.Instance!, since);
        else NewRound(PickOneActivityProxy.Instance!, since);
        Assert.Equal(due, UIOrderedPopupHelper.DueRules[key]());
    }

    // The last round ended long ago, so the next beat starts a new one.
    private static void NewRound<TProxy, TVo>(ActivityBaseProxy<TProxy, TVo> offer, string since)
        where TProxy : ActivityBaseProxy<TProxy, TVo> where TVo : ActivityVo
    {
        if (offer.Vo is { } vo) vo.endAt = 0;
        offer.Tick();
        if (since == "shown") offer.SetPopupOnceFlag();
        if (since == "bought") offer.Finish();
    }

    [Fact]
    public void Consent_then_version_note_then_nothing_and_the_note_gives_its_reward_once()
    {
        using var f = new HomeFixture(new { curLevel = 20, coinNum = 10, hammerItemNum = 0 });
        // Both are due at this arrival; the consent comes first.
        f.User.PopGDPR = false;
        f.User.IsGetLevelChangeAward = false;
        f.Home.Refresh(HomePageUI.ARG_GAME_ENTRY);
        f.Host.RunFor(0.5f);
        var consent = f.Window<GDPRView>();
        Assert.NotNull(consent);
        Assert.Null(f.Window<VersionNoteView>());

        f.Tap(consent!.accept);
        Assert.True(f.User.PopGDPR);
        Assert.False(f.User.FirstEnterGame);
        var note = f.Window<VersionNoteView>();
        Assert.NotNull(note);

        f.Tap(note!.getRewardBtn);
        f.Host.RunFor(1f);
        Assert.Equal(3, f.User.HammerItemNum);
        Assert.Equal(110, f.User.CoinNum);
        Assert.True(f.User.IsGetLevelChangeAward);
        // The queue goes on once the reward window is closed, and nothing else is due.
        f.Tap(f.Window<ChapRewardUI>()!.normalMidGetButton, 2.5f);
        Assert.Empty(UIOrderedPopupHelper.Instance.Pending);

        // The next arrival shows neither again.
        f.Home.Refresh();
        f.Host.RunFor(0.5f);
        Assert.Null(f.Window<GDPRView>());
        Assert.Null(f.Window<VersionNoteView>());
        Assert.Equal(3, f.User.HammerItemNum);
    }

    [Fact]
    public void Back_on_the_consent_records_nothing_so_it_is_asked_again()
    {
        using var f = new HomeFixture(new { curLevel = 5 });
        f.User.PopGDPR = false;
        f.Home.Refresh();
        f.Host.RunFor(0.5f);
        f.Back();
        Assert.Null(f.Window<GDPRView>());
        Assert.False(f.User.PopGDPR);
        f.Home.Refresh();
        f.Host.RunFor(0.5f);
        Assert.NotNull(f.Window<GDPRView>());
    }

    [Fact]
    public void A_popup_destroyed_during_its_exit_animation_still_moves_the_queue_on()
    {
        using var f = new HomeFixture(new { curLevel = 20 });
        f.User.PopGDPR = false;
        f.User.IsGetLevelChangeAward = false;
        f.Home.Refresh();
        f.Host.RunFor(0.5f);
        var consent = f.Window<GDPRView>()!;
        // Closing with its animation, then destroyed by something else before the animation ends.
        f.UI.CloseUIWindow(consent, true, null);
        f.Host.Step();
        Assert.Equal(UIWindowBase.WindowStatus.CloseAnim, consent.windowStatus);
        f.UI.DestroyUI(consent);
        f.Host.RunFor(0.5f);

        Assert.True(consent.IsGone);
        Assert.NotNull(f.Window<VersionNoteView>());
        Assert.Equal(UIOrderedPopupHelper.VERSION_NOTE, UIOrderedPopupHelper.Instance.Pending.First());
    }

    public static IEnumerable<object[]> ClaimingPopups() => new[]
    {
        new object[] { UIOrderedPopupHelper.VERSION_NOTE },
        new object[] { UIOrderedPopupHelper.DAY_LOGIN },
    };

    // A claim opens the reward window; the popup behind it may close at once (version note) or after it (calendar).
    [Theory]
    [MemberData(nameof(ClaimingPopups))]
    public void The_next_popup_waits_until_the_reward_window_a_claim_opened_has_closed(string popup)
    {
        using var f = new HomeFixture(new { curLevel = 30 });
        bool note = popup == UIOrderedPopupHelper.VERSION_NOTE;
        f.User.IsGetLevelChangeAward = !note;
        if (!note) f.User.LastOpenDayLoginTime = HomeFixture.T0 - 3 * 86400;
        f.User.HasShowPassWelcome = false;
        f.Home.Refresh();
        f.Host.RunFor(0.5f);
        var shown = f.UI.GetUI(popup);
        Assert.NotNull(shown);
        Assert.Null(f.Window<PassWelcomeView>());

        if (shown is VersionNoteView v) f.Tap(v.getRewardBtn);
        else
        {
            f.Host.TapNode(((DayLoginView)shown!).dateItems[0].itemBg!.Transform.GetPath());
            f.Host.RunFor(0.5f);
        }
        var reward = f.Window<ChapRewardUI>();
        Assert.NotNull(reward);
        // Well past the popup's own exit: the reward still shows and nothing has come over it.
        f.Host.RunFor(2f);
        Assert.Same(reward, f.UI.TopOpenWindow());
        Assert.Null(f.Window<PassWelcomeView>());

        // "Got it", beside the double button when the bundle may be doubled.
        f.Tap(reward!.showDoubleButton ? reward.normalGetButton : reward.normalMidGetButton);
        Assert.True(f.Host.RunUntil(() => f.Window<PassWelcomeView>() != null, 6f), "the pass welcome never came");
        Assert.Null(f.Window<ChapRewardUI>());
        Assert.Null(f.UI.GetUI(popup));
    }
}
