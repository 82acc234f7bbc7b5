/*
 * Exercises the windows that open during a level: restart confirmation, pause, tool purchase and
 * play help. LevelWindowsFixture supplies the host, the user and a game that Playing puts into a
 * running state with given targets, so the tests can set counters, coins or the game state
 * directly and then tap the real buttons. Results are read from the user data, from published game
 * events and from whether a window is still found by GetUI. Event subscriptions are made before
 * the tap and disposed with the test.
 */
using R3;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

public class InLevelWindowTests
{
    /// <summary>
    /// The rows surround the limit: 4 cleared pairs add no loss, 5 add one, and 9 still add only
    /// one.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(9, 1)]
    public void A_restart_counts_a_loss_only_after_five_cleared_pairs_and_takes_nothing_else(int pairs, int lossAdded)
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = 70;
        f.User.ContinousWinCount = 2;
        // With no heart left the restart must still go through, and the count must not fall below
        // zero.
        f.User.Heart = 0;
        int lost = f.User.ContinousLoseCount, failed = f.User.LevelFailedTimes, real = f.User.LevelRealFailedTimes;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 3, 4));
        f.Game.SingleUseData.clearNumPairs = pairs;
        var replays = new List<GameType>();
        using var sub = EventManager.Register<GameEvents.GameAgain>().Subscribe(e => replays.Add(e.gameType));
        var confirm = f.UI.OpenUIWindow<RestartConfirm>(null, false)!;
        f.Host.TapNode(confirm.yes!.Transform.GetPath());
        f.Host.RunFor(0.5f);
        Assert.Equal(new[] { GameType.Normal }, replays);
        Assert.Equal(lost + lossAdded, f.User.ContinousLoseCount);
        // A counted loss ends the winning streak, from 2 to 0; below five pairs the streak stays
        // at 2.
        Assert.Equal(lossAdded == 1 ? 0 : 2, f.User.ContinousWinCount);
        Assert.Equal(0, f.User.Heart);
        Assert.Equal(failed, f.User.LevelFailedTimes);
        Assert.Equal(real, f.User.LevelRealFailedTimes);
        Assert.Null(f.UI.GetUI<RestartConfirm>());
    }

    [Fact]
    public void Pause_to_home_saves_the_game_resets_the_controller_and_asks_for_its_interstitial()
    {
        using var f = new LevelWindowsFixture();
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 3, 4));
        // An arbitrary score that can be recognised in the saved record after the controller has
        // been reset.
        f.Game.Score = 77;
        var pause = f.UI.OpenUIWindow<PauseView>(null, false)!;
        f.Host.TapNode(pause.home!.Transform.GetPath());
        f.Host.RunFor(0.5f);
        Assert.Equal(77, SaveManager.Instance.RecordOf(GameType.Normal)!.score);
        Assert.Equal(GameState.None, f.Game.GameState);
        Assert.Null(f.UI.GetUI<PauseView>());
        Assert.NotNull(f.UI.GetUI<HomePageUI>());
        Assert.Contains("pause_back_to_home", f.Interstitials);
    }

    [Theory]
    [InlineData(GameState.Win)]
    [InlineData(GameState.Lose)]
    public void Once_the_game_has_ended_pause_home_and_again_only_close_the_pause_window(GameState ended)
    {
        using var f = new LevelWindowsFixture();
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 3, 4));
        // The state is set by hand, without the usual end of a level, so that no end window gets
        // in the way of the pause window.
        f.Game.GameState = ended;
        var pause = f.UI.OpenUIWindow<PauseView>(null, false)!;
        f.Host.TapNode(pause.again!.Transform.GetPath());
        f.Host.RunFor(0.5f);
        Assert.Null(f.UI.GetUI<RestartConfirm>());
        f.UI.OpenUIWindow<PauseView>(null, false);
        // Taps through the first pause object, which relies on the window being kept when it
        // closes and shown again by the second opening.
        f.Host.TapNode(pause.home!.Transform.GetPath());
        f.Host.RunFor(0.5f);
        Assert.Null(f.UI.GetUI<PauseView>());
        Assert.Equal(ended, f.Game.GameState);
        Assert.Empty(f.Interstitials);
    }

    [Theory]
    [InlineData(ItemType.Undo, 180, false)]
    [InlineData(ItemType.Hint, 90, false)]
    [InlineData(ItemType.Swap, 300, true)]
    [InlineData(ItemType.Hammer, 240, true)]
    public void Three_of_a_tool_for_its_price_and_swap_and_hammer_start_at_once(ItemType tool, int price, bool entersMode)
    {
        using var f = new LevelWindowsFixture();
        int shops = 0;
        // Replaces the opening of the shop with a counter, so the purchase window stays on top and
        // can be tapped again.
        DataWindows.ShopOpener = () => shops++;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 3, 4));
        int modes = 0;
        // The matching event adds 1 and the other adds 100, so a total of 1 means exactly one
        // right event and no wrong one. For Undo and Hint either event would spoil the expected 0.
        using var s1 = EventManager.Register<GameEvents.Swap>().Subscribe(_ => modes += tool == ItemType.Swap ? 1 : 100);
        using var s2 = EventManager.Register<GameEvents.Hammer>().Subscribe(_ => modes += tool == ItemType.Hammer ? 1 : 100);
        ushort had = ItemManager.Instance.GetItemNum(tool);
        // One coin short of the price: the first tap must lead to the shop and leave the tools and
        // the window as they are.
        f.User.CoinNum = price - 1;

        // The data layer's request for a tool the player lacks opens this window.
        ItemManager.Instance.NotEnoughItemHandler(tool);
        var buy = f.UI.GetUI<GetItemView>()!;
        f.Host.RunFor(0.5f);
        Assert.Equal(price.ToString(), buy.priceText!.Text);
        f.Host.TapNode(buy.buyBtn!.Transform.GetPath());
        f.Host.Step(2);
        Assert.Equal(1, shops);
        Assert.Equal(had, ItemManager.Instance.GetItemNum(tool));
        Assert.NotNull(f.UI.GetUI<GetItemView>());

        f.User.CoinNum = price;
        f.Host.TapNode(buy.buyBtn!.Transform.GetPath());
        f.Host.RunFor(0.5f);
        // Exactly the price is enough, and the coins end at zero.
        Assert.Equal(0, f.User.CoinNum);
        Assert.Equal(had + 3, ItemManager.Instance.GetItemNum(tool));
        Assert.Equal(entersMode ? 1 : 0, modes);
        Assert.Null(f.UI.GetUI<GetItemView>());
    }

    [Fact]
    public void The_help_lists_targets_in_order_with_clouds_drawn_as_clouds_and_skips_kinds_without_a_row()
    {
        using var f = new LevelWindowsFixture();
        // TopIce stands between the two other targets but has no row in the help, so the expected
        // list goes straight from Number to CloudKey.
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 3, 7), new TargetEntity(TargetType.TopIce, 3, 0),
            new TargetEntity(TargetType.CloudKey, 2, 0));
        var help = f.UI.OpenUIWindow<PlayHelpView>(null, false)!;
        var expected = new List<TargetType> { TargetType.Number, TargetType.CloudKey };
        expected.AddRange(PlayHelpView.GetObstacleTargetTypes());
        Assert.Equal(expected, help.ShownKinds);
        var number = help.playHelpItems[0];
        Assert.Equal("7", number.numText!.Text);
        Assert.False(number.targetIcon!.GameObject.ActiveSelf);
        Assert.DoesNotContain("%n%", number.targetDescText!.Text);
        Assert.Contains("7", number.targetDescText.Text);
        // The key target borrows the picture of the plain cloud.
        Assert.Same(UIHelper.GetTargetImage(TargetType.Cloud, -1), help.playHelpItems[1].targetIcon!.Sprite);
        // Rows are numbered from 0, so this is the first one beyond the expected kinds; it must be
        // hidden and not show stale content.
        Assert.False(help.playHelpItems[expected.Count].GameObject.ActiveSelf);
    }

    [Fact]
    public void Help_texts_lose_the_introductions_emphasis_marks() =>
        Assert.Equal("Clear ice next to it!", PlayHelpItem.RemoveColorTag("Clear <color=#DE3565><b>ice</b></color> next to it!"));

    [Fact]
    public void The_help_s_obstacles_follow_the_running_level_s_row_in_stone_mouse_ice_shell_order()
    {
        using var f = new LevelWindowsFixture();
        var order = new[] { TargetType.Stone, TargetType.StoneMouse, TargetType.Ice, TargetType.Shell };
        // Goes through the first 40 levels and compares the help with each level's table row. A
        // level without a row must give an empty list.
        for (int level = 1; level <= 40; level++)
        {
            f.User.CurLevel = level;
            f.Playing(GameType.Normal);
            var kinds = PlayHelpView.GetObstacleTargetTypes();
            var row = TableManager.Instance.GetLevelNewByID(level);
            if (row == null) { Assert.Empty(kinds); continue; }
            // The four counts stand in the same order as the kinds above, so index i pairs each
            // kind with its count. A row with only Stone and Ice above zero gives Stone, Ice.
            Assert.Equal(order.Where((k, i) => new[] { row.StoneTCount, row.StoneMouseTCount, row.IceTCount, row.ShellTCount }[i] > 0), kinds);
        }
    }
}
