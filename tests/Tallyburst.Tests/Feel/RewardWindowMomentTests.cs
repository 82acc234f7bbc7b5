using System.Globalization;
using Tallyburst.Engine;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Feel;

/// <summary>
/// What the reward window, the piggy bank's break and the win window's hand play, and when: the sounds and pooled
/// layouts the recorder hears, and where the slots, coins and counters are at the moments that matter.
/// </summary>
public class RewardWindowMomentTests
{
    private static ChapRewardUI Window => UIManager.Instance!.GetUI<ChapRewardUI>()!;

    /// <summary>A booted game on the home screen, the recorder on from here.</summary>
    private sealed class Stage : IDisposable
    {
        public readonly LevelWindowsFixture F = new();
        private long m_Mark;
        private double m_Start;

        public Stage()
        {
            PlayRecorder.Enabled = true;
            Begin();
        }

        public void Begin()
        {
            m_Mark = PlayRecorder.Total;
            m_Start = Time.Seconds;
        }

        public void RunFor(float seconds) => F.Host.RunFor(seconds);

        /// <summary>Game seconds since <see cref="Begin"/> at which records of that kind and name were heard.</summary>
        public double[] At(PlayKind kind, string name) => PlayRecorder.Since(m_Mark)
            .Where(r => new Sent(kind, name, []).Matches(r))
            .Select(r => r.Time - m_Start).ToArray();

        public void Dispose()
        {
            PlayRecorder.Enabled = false;
            F.Dispose();
        }
    }

    private static void AssertTimes(double[] want, double[] got, string what) =>
        Assert.True(want.Length == got.Length && want.Zip(got).All(p => Math.Abs(p.First - p.Second) <= 1.5 / 60.0),
            $"{what}: wanted [{string.Join(", ", want)}], got [{string.Join(", ", got.Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)))}]");

    private static int Shown(UIText text) =>
        int.Parse(text.Text, NumberStyles.Integer | NumberStyles.AllowThousands, CultureInfo.CurrentCulture);

    [Fact]
    public void The_window_opens_with_its_mask_then_its_sound_and_panel_then_its_buttons_and_the_slots_breathe()
    {
        using var s = new Stage();
        DataWindows.OpenReward(new RewardDataWrapper(ItemType.Hint, 2, false), "task");
        var w = Window;
        s.RunFor(0.1f);
        Assert.Equal(0f, w.uiRoot!.Transform.LocalScale.X, 3);
        s.RunFor(0.6f);
        AssertTimes(new[] { 0.2 }, s.At(PlayKind.Sound, "snd_open_level_box.wav"), "the opening sound");
        Assert.Equal(1f, w.uiRoot.Transform.LocalScale.X, 2);
        Assert.Equal(0.9f, w.bgMask!.Color.A, 2);
        // the panel came out at 0.55 s; its buttons follow 0.4 s after
        Assert.Equal(0f, w.normalMidGetButton!.Transform.LocalScale.X, 3);
        s.RunFor(0.7f);
        Assert.Equal(1f, w.normalMidGetButton.Transform.LocalScale.X, 2);
        float rest = w.middle!.LocalPosition.Y;
        s.RunFor(2f);
        Assert.InRange(w.middle.LocalPosition.Y - rest, 1f, ChapRewardUI.BREATH_RISE);
    }

    [Theory]
    [InlineData(1, ChapRewardUI.SLOT_SPACING)]
    [InlineData(2, ChapRewardUI.TWO_KINDS_SPACING)]
    [InlineData(3, ChapRewardUI.SLOT_SPACING)]
    [InlineData(4, ChapRewardUI.SLOT_SPACING)]
    public void The_slots_are_laid_out_160_apart_and_270_for_two_kinds(int kinds, float spacing)
    {
        using var s = new Stage();
        var items = new[] { ItemType.Undo, ItemType.Hint, ItemType.Swap, ItemType.Hammer }.Take(kinds).ToList();
        DataWindows.OpenReward(new RewardDataWrapper(items.Select(i => (i, 1)).ToList(), false), "task");
        s.RunFor(0.2f);
        Assert.Equal(spacing, Window.upLayout!.Spacing);
    }

    [Fact]
    public void Six_pooled_coins_fly_together_and_the_counter_rolls_from_0_8_s_while_the_coin_slot_fades_after_its_roll()
    {
        using var s = new Stage();
        var user = GameFacade.Instance.UserProxy!;
        int before = user.CoinNum;
        DataWindows.OpenReward(new RewardDataWrapper(ItemType.Coin, 80, false), "task");
        s.RunFor(1.5f);
        var w = Window;
        Assert.Equal(before, Shown(w.coinNumText!));
        s.Begin();
        w.Collect();
        s.RunFor(0.75f);
        Assert.Equal(before, Shown(w.coinNumText!));
        // the coin slot stays where it is: it is not flown like an item
        Assert.Equal(1f, w.middle!.LocalScale.X, 3);
        s.RunFor(0.3f);
        int rolling = Shown(w.coinNumText!);
        Assert.InRange(rolling, before + 1, before + 79);
        s.RunFor(0.8f);
        Assert.Equal(before + 80, Shown(w.coinNumText!));
        AssertTimes(Enumerable.Repeat(0.0, 6).ToArray(), s.At(PlayKind.PoolTake, "prefab_coin.prefab"), "the coins taken");
        AssertTimes(Enumerable.Repeat(1.01, 6).ToArray(), s.At(PlayKind.PoolReturn, "prefab_coin.prefab"), "the coins returned");
        Assert.Empty(s.At(PlayKind.PoolTake, "prefab_win_gold_spark.prefab"));
        Assert.Equal(0f, w.middleImage!.Color.A, 2);
    }

    [Fact]
    public void An_item_slot_drops_its_count_and_light_flies_in_and_sparks_while_the_coin_slot_keeps_its_place()
    {
        using var s = new Stage();
        DataWindows.OpenReward(new RewardDataWrapper(new List<(ItemType, int)> { (ItemType.Hint, 2), (ItemType.Coin, 50) }, false), "task");
        s.RunFor(1.5f);
        var w = Window;
        var coinSlotAt = w.middle1!.Position;
        s.Begin();
        w.Collect();
        s.RunFor(0.35f);
        Assert.False(w.middleText!.GameObject.ActiveSelf);
        Assert.Equal(0f, w.middleLight!.Color.A, 2);
        Assert.True(w.middleText1!.GameObject.ActiveSelf);
        // the coin slot only breathes: it is not flown like an item
        Assert.Equal(coinSlotAt.X, w.middle1.Position.X, 2);
        Assert.InRange(MathF.Abs(w.middle1.Position.Y - coinSlotAt.Y), 0f, ChapRewardUI.BREATH_RISE);
        Assert.Equal(1f, w.middle1.LocalScale.X, 3);
        s.RunFor(0.85f);
        AssertTimes(new[] { 1.1 }, s.At(PlayKind.PoolTake, "prefab_win_gold_spark.prefab"), "the spark");
        Assert.Equal(0f, w.middle!.LocalScale.X, 3);
        s.RunFor(1f);
        Assert.Null(UIManager.Instance!.GetUI<ChapRewardUI>() is { } open && open.GameObject.ActiveSelf ? open : null);
        Assert.Single(s.At(PlayKind.PoolReturn, "prefab_win_gold_spark.prefab"));
    }

    public static TheoryData<ItemType[]> Bundles => new()
    {
        new[] { ItemType.Hint },
        new[] { ItemType.Coin },
        new[] { ItemType.Hint, ItemType.Coin },
        new[] { ItemType.Undo, ItemType.Hint, ItemType.Coin },
        new[] { ItemType.Undo, ItemType.Hint, ItemType.Hammer, ItemType.Coin },
        // a shop pack: four tools in the row, the coins in the panel below
        new[] { ItemType.Undo, ItemType.Hint, ItemType.Hammer, ItemType.Swap, ItemType.Coin },
        new[] { ItemType.Undo, ItemType.Hint, ItemType.Hammer, ItemType.Swap, ItemType.TaskPoint },
    };

    /// <summary>"Got it" always lets the player go, whatever the bundle's kinds and wherever its coins fly from.</summary>
    [Theory]
    [MemberData(nameof(Bundles))]
    public void Got_it_closes_the_window_after_the_flights_for_every_layout(ItemType[] kinds)
    {
        using var s = new Stage();
        DataWindows.OpenReward(new RewardDataWrapper(kinds.Select(k => (k, k == ItemType.Coin ? 1000 : 1)).ToList(), false), "shop");
        s.RunFor(1.5f);
        var w = Window;
        Assert.True(w.IsShowing);
        w.Collect();
        s.RunFor(2.5f);
        Assert.False(w.IsShowing, "the reward is still showing after its flights");
        Assert.False(w.GameObject.ActiveSelf && w.windowStatus == UIWindowBase.WindowStatus.Open, "the reward window is still open");
    }

    /// <summary>
    /// Grants that reach the window while it is flying a collected bundle home, or while it opens, wait their turn:
    /// each showing's buttons come out, "got it" ends it, and the window closes after the last.
    /// </summary>
    private static RewardDataWrapper Bundle(string name) => name switch
    {
        "pack" => new RewardDataWrapper(new List<(ItemType, int)> { (ItemType.Undo, 1), (ItemType.Hint, 1), (ItemType.Hammer, 1), (ItemType.Swap, 1), (ItemType.Coin, 1000) }, false),
        "coins" => new RewardDataWrapper(ItemType.Coin, 4000, false),
        _ => new RewardDataWrapper(ItemType.Hint, 1, false),
    };

    /// <summary>
    /// Grants that reach the window while it is flying a collected bundle home wait their turn: each showing's
    /// buttons come out, "got it" ends it, and the window closes after the last.
    /// </summary>
    [Theory]
    [InlineData("pack", "hint", 0.3f, 2)]
    [InlineData("pack", "hint", 1.0f, 1)]
    [InlineData("coins", "pack", 0.3f, 1)]
    [InlineData("coins", "pack", 0.9f, 1)]
    [InlineData("coins", "pack", 1.2f, 1)]
    public void Grants_during_a_collect_each_show_and_the_window_lets_the_player_go(string first, string later, float after, int grants)
    {
        using var s = new Stage();
        DataWindows.OpenReward(Bundle(first), "shop");
        s.RunFor(1.5f);
        var w = Window;
        w.Collect();
        s.RunFor(after);
        for (int i = 0; i < grants; i++) DataWindows.OpenReward(Bundle(later), "shop");
        for (int shown = 0; shown < grants; shown++)
        {
            s.F.Host.RunUntil(() => w.IsShowing && w.normalMidGetButton!.Transform.LocalScale.X > 0.99f, 6f);
            Assert.True(w.IsShowing && w.normalMidGetButton!.Transform.LocalScale.X > 0.99f, $"a showing never offered its button (after {shown} ended)");
            s.RunFor(0.5f);
            var showing = w.Data;
            w.Collect();
            s.F.Host.RunUntil(() => w.Data != showing, 4f);
            Assert.True(w.Data != showing, $"a showing did not end on got it (after {shown} ended)");
        }
        s.F.Host.RunUntil(() => w.windowStatus == UIWindowBase.WindowStatus.Close, 4f);
        Assert.False(w.IsShowing, "a reward is still showing");
        Assert.Equal(UIWindowBase.WindowStatus.Close, w.windowStatus);
    }

    [Fact]
    public void A_broken_piggy_bank_shows_its_coins_rolling_onto_the_balance_they_were_credited_to()
    {
        using var s = new Stage();
        var user = GameFacade.Instance.UserProxy!;
        user.CurLevel = 12;
        var piggy = PiggyBankProxy.Instance!;
        piggy.Tick();
        var view = UIManager.Instance!.OpenUIWindow<PiggyView>(null, true)!;
        s.RunFor(0.5f);
        int inside = piggy.GetCollectedCoinCount();
        Assert.True(inside > 0);
        Assert.Equal(inside.ToString("N0", CultureInfo.CurrentCulture), view.txtCoinNum!.Text);
        int before = user.CoinNum;
        int paid = piggy.PayOut();
        Assert.Equal(before + inside, user.CoinNum);
        s.Begin();
        view.BuySucceed(paid);
        s.RunFor(0.6f);
        Assert.True(view.coinEffect!.GameObject.ActiveSelf, "the coins burst out at coinAppearDelay");
        Assert.True(view.piggyAnimator!.IsInState(PiggyView.ANIM_FULL));
        s.RunFor(0.7f);
        AssertTimes(new[] { 0.5 }, s.At(PlayKind.Sound, "sound_piggy_break.wav"), "the break");
        s.RunFor(1f);
        // the piggy breaks at once, and is whole and breathing again half a second after the reward window opens
        AssertTimes(new[] { 0.0 }, s.At(PlayKind.Animation, PiggyView.ANIM_FULL), "the break's animation");
        AssertTimes(new[] { view.delayChapReward + 0.5 }, s.At(PlayKind.Animation, PiggyView.ANIM_NORMAL), "the refresh after the reward");
        Assert.False(view.coinEffect.GameObject.ActiveSelf);
        var w = Window;
        Assert.Equal(before, Shown(w.coinNumText!));
        w.Collect();
        s.RunFor(2f);
        Assert.Equal(before + inside, Shown(w.coinNumText!));
        Assert.Equal(before + inside, user.CoinNum);
    }

    [Fact]
    public void The_win_window_hand_points_on_a_3_2_s_cycle()
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = 9;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 2));
        var win = f.WinToWindow();
        Assert.True(f.Host.RunUntil(() => win.HandSequence != null, 2f));
        var cycle = win.HandSequence!;
        Assert.Equal(GameWinView.HAND_CYCLE, cycle.Duration(false), 3);
        float into = cycle.Elapsed();
        // visible through the tap, gone from 1.5 s to the end of the cycle
        f.Host.RunFor(1f - into);
        Assert.True(win.hand!.Color.A > 0.9f);
        f.Host.RunFor(1f);
        Assert.True(win.hand.Color.A < 0.05f);
        f.Host.RunFor(1.5f);
        Assert.True(win.hand.Color.A > 0.5f);
    }
}

