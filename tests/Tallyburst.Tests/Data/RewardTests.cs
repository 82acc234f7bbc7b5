/*
 * Checks the arithmetic and listing of RewardDataWrapper, and the course of a BoxHandler from
 * flight to reward. The bundle tests build wrappers and read them directly. The box tests use
 * BoxFixture, which assembles a small object tree and records the rewards handed over and the
 * touch releases. Game time moves through Host.RunFor, so a test can stop halfway through a flight
 * or fade and look. However a box ends, touch is released once; a reward and an emptied progress
 * count come only if it was not destroyed.
 */
using System.Numerics;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Data;

public class RewardTests
{
    [Fact]
    public void Bundles_set_counts_keep_full_coin_and_point_counts_and_list_them_in_crediting_order()
    {
        var pairs = new RewardDataWrapper(new List<(ItemType, int)> { (ItemType.Coin, 50), (ItemType.Coin, 30) }, true);
        Assert.Equal(30, pairs.coinNum); // set, not added
        Assert.True(pairs.CanDouble);

        // Coins and points above 65535 keep their full count, unlike the tools further down. This
        // constructor takes no doubling flag and leaves CanDouble false, and the Box entry does
        // not appear in the list.
        var big = new RewardDataWrapper(new List<GeneralReward> { new(ItemType.Coin, 70000), new(ItemType.TaskPoint, 100000), new(ItemType.Box, 1) });
        Assert.Equal((70000, 100000, false), (big.coinNum, big.taskPointNum, big.CanDouble));
        Assert.Equal(new[] { (ItemType.TaskPoint, 100000), (ItemType.Coin, 70000) }, big.GetRewardTupples()); // points first

        var mixed = new RewardDataWrapper(new List<(ItemType, int)> { (ItemType.Swap, 2), (ItemType.Undo, 1), (ItemType.Coin, 100) }, false);
        // Swap was given before Undo but comes out after it: the wrapper sets the order, not the
        // input, and kinds with a zero count are left out.
        Assert.Equal(new[] { (ItemType.Undo, 1), (ItemType.Swap, 2), (ItemType.Coin, 100) }, mixed.GetRewardTupples());
        Assert.Empty(new RewardDataWrapper().GetRewardTupples());

        var doubled = new RewardDataWrapper(new List<(ItemType, int)> { (ItemType.Hint, 3), (ItemType.Coin, 80) }, true);
        doubled.TwiceRewards();
        Assert.Equal((6, 160), (doubled.hintNum, doubled.coinNum));

        // 70000 is capped at 65535. Doubling must stay there as well, where plain ushort
        // arithmetic would wrap to 65534.
        var many = new RewardDataWrapper(ItemType.Hammer, 70000, false);
        Assert.Equal(ushort.MaxValue, many.hammerNum);
        many.TwiceRewards();
        Assert.Equal(ushort.MaxValue, many.hammerNum);
    }

    [Fact]
    public void Random_items_go_to_distinct_kinds()
    {
        using var host = new HeadlessHost();
        // A fixed seed makes the draw repeatable.
        GameRandom.InitState(7);
        var r = new RewardDataWrapper();
        r.GenerateRandomItems(6, 2, 0);
        // The list has one entry per kind, so a kind drawn twice would leave fewer than six.
        Assert.Equal(6, r.GetRewardTupples().Count);
        Assert.All(r.GetRewardTupples(), t => Assert.Equal(2, t.Item2));
    }

    private sealed class BoxFixture : IDisposable
    {
        public readonly DataFixture Data = new(NotiName.UPDATE_COIN_VIEW);
        public readonly BoxHandler Box;
        public readonly List<(RewardDataWrapper reward, string pos)> Rewards = new();
        public int Unlocks;

        public BoxFixture(int level)
        {
            // The level decides between the fixed grant and the weighted draw. The progress of 5
            // is there so that both emptying and keeping it can be seen.
            Data.User.userData.curLevel = level;
            Data.User.userData.boxOpenCount = 5;
            var go = new GameObject("Box");
            var root = new GameObject("Root");
            root.Transform.SetParent(go.Transform);
            root.AddComponent<ColorRect>();
            Box = go.AddComponent<BoxHandler>();
            Box.rootTransform = root.Transform;
            var bg = new GameObject("Bg");
            bg.Transform.SetParent(go.Transform);
            Box.bg = bg.AddComponent<Image>();
            // With no opener set, the reward would be credited directly, as the last test shows;
            // recording it lets the tests count grants.
            DataWindows.RewardOpener = (r, pos, _) => Rewards.Add((r, pos));
            DataWindows.TouchUnlocker = () => Unlocks++;
        }

        public void Dispose() => Data.Dispose();
    }

    [Fact]
    public void The_box_flies_opens_on_its_animation_event_and_grants_80_coins_below_level_8()
    {
        using var fx = new BoxFixture(7);
        fx.Box.ShowBox(new Vector2(200, -300), 5);
        // The box starts at 0.3 of its size and must reach full size at (0, 100) by the end of the
        // flight.
        Assert.Equal(new Vector3(0.3f, 0.3f, 1), fx.Box.rootTransform!.LocalScale);
        fx.Box.GetReward(); // not opened yet: ignored
        fx.Box.PlayBoxFly();
        fx.Data.Host.RunFor(0.5f);
        Assert.True(fx.Box.bg!.GameObject.ActiveSelf);
        Assert.InRange(fx.Box.bg.Color.A, 0.3f, 0.7f); // fading in
        // 1.1 seconds have now passed, enough for both the flight and the fade to settle on their
        // end values.
        fx.Data.Host.RunFor(0.6f);
        Assert.Equal(0.7f, fx.Box.bg.Color.A, 3);
        Assert.Equal(new Vector2(0, 100), fx.Box.rootTransform.AnchoredPosition);
        Assert.Equal(Vector3.One, fx.Box.rootTransform.LocalScale);

        // Called by hand here, in place of the animation event that opens the box.
        fx.Box.PlayItemFly();
        fx.Box.PlayItemFly(); // a second event is ignored
        // The box empties in the step that hands its reward over, not a fade before it.
        Assert.Equal(5, fx.Data.User.BoxOpenCount);
        fx.Data.Host.RunFor(0.4f);
        Assert.Equal(0, fx.Data.User.BoxOpenCount);
        var (reward, pos) = Assert.Single(fx.Rewards);
        Assert.Equal(("level_box", 80, false), (pos, reward.coinNum, reward.CanDouble));
        Assert.Equal(1, fx.Unlocks);
        Assert.False(fx.Box.IsBusy);

        fx.Data.Host.RunFor(3f); // the fallback does not open it twice
        Assert.Single(fx.Rewards);
        Assert.Equal(1, fx.Unlocks);
    }

    [Fact]
    public void The_box_completes_and_releases_touch_even_when_its_animation_never_calls_back()
    {
        using var fx = new BoxFixture(20);
        fx.Box.PlayBoxFly();
        fx.Box.GameObject.SetActive(false); // a hidden window does not stop it either
        // PlayItemFly is not called, so the timeout has to open the box. The wait adds up flight,
        // timeout and fade, with 0.2 seconds to spare.
        fx.Data.Host.RunFor(BoxHandler.FLY_TIME + BoxHandler.OPEN_ANIM_TIMEOUT + BoxHandler.FADE_TIME + 0.2f);
        Assert.Single(fx.Rewards);
        Assert.Equal(1, fx.Unlocks);
        Assert.Equal(0, fx.Data.User.BoxOpenCount);
    }

    [Fact]
    public void A_box_destroyed_half_way_releases_touch_and_keeps_its_progress()
    {
        using var fx = new BoxFixture(20);
        fx.Box.PlayBoxFly();
        fx.Data.Host.RunFor(0.5f);
        // Destroyed in flight, the box can't finish, but touch left locked would block the player.
        // Progress stays at 5 because it is emptied only along with the handover.
        EngineObject.Destroy(fx.Box.GameObject);
        fx.Data.Host.RunFor(5f);
        Assert.Empty(fx.Rewards);
        Assert.Equal(1, fx.Unlocks);
        Assert.Equal(5, fx.Data.User.BoxOpenCount);
    }

    [Fact]
    public void From_level_8_the_box_draws_hammer_swap_or_coins_by_their_weights()
    {
        using var fx = new BoxFixture(8);
        GameRandom.InitState(1234);
        var counts = new Dictionary<ItemType, int>();
        // Ten times the total weight of 190, so 500 hammers, 400 swaps and 1000 coin grants are
        // expected; the ranges below leave about 100 either way.
        const int draws = 1900;
        for (int i = 0; i < draws; i++)
        {
            var r = BoxHandler.GetRandomReward();
            var (type, num) = Assert.Single(r.GetRewardTupples());
            Assert.Equal(type == ItemType.Coin ? 80 : 1, num);
            Assert.False(r.CanDouble);
            counts[type] = counts.GetValueOrDefault(type) + 1;
        }
        Assert.InRange(counts[ItemType.Hammer], 400, 600); // 50 of 190
        Assert.InRange(counts[ItemType.Swap], 310, 490);   // 40 of 190
        Assert.InRange(counts[ItemType.Coin], 880, 1120);  // 100 of 190
    }

    [Fact]
    public void With_no_reward_window_the_grant_is_credited_directly()
    {
        using var fx = new DataFixture();
        DataWindows.OpenReward(new RewardDataWrapper(new List<(ItemType, int)> { (ItemType.Coin, 80), (ItemType.Hammer, 2) }, false), "level_box");
        // A new player's 100 coins and 3 hammers, plus 80 and 2.
        Assert.Equal((180, 5), (fx.User.CoinNum, (int)fx.User.HammerItemNum));
    }
}
