/*
 * Checks the offer to revive a lost game: its price, what opening it does to the player's
 * counters, and the ways out of it. Apart from the price table, which calls a static function
 * alone, each test boots a headless LevelWindowsFixture, sets the player's figures, puts a game
 * under way with Playing and then opens the window. The figures the offer shows have to be set
 * before it opens.
 */
using R3;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

public class ReviveWindowTests
{
    /// <summary>
    /// The steps are 90, 100 and 110 coins; counts below 0 are priced as 0, and those above 3 as 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 150)]
    [InlineData(0, 150)]
    [InlineData(1, 240)]
    [InlineData(2, 340)]
    [InlineData(3, 450)]
    [InlineData(4, 450)]
    [InlineData(12, 450)]
    public void The_revive_price_grows_with_each_revive_and_stays_at_450(int loseCount, int price) =>
        Assert.Equal(price, GameFailedReviveView.RevivePrice(loseCount));

    [Theory]
    [InlineData(0, "150", true)]
    [InlineData(1, "240", false)]
    [InlineData(2, "340", false)]
    [InlineData(5, "450", false)]
    public void The_offer_shows_the_price_and_the_ad_button_only_before_the_first_revive(int loseCount, string price, bool adButton)
    {
        using var f = new LevelWindowsFixture();
        f.User.LoseCount = loseCount;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 3, 4));
        var offer = f.UI.OpenUIWindow<GameFailedReviveView>(null, false)!;
        Assert.Equal(price, offer.reviveCoinText!.Text);
        Assert.Equal(adButton, offer.rvRevive!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A second offer in the same game still raises LevelFailedTimes, but leaves both streaks
    /// alone: the 3 wins in a row are lost only with the first.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Each_offer_counts_a_failure_but_only_the_first_of_a_game_a_lost_streak(int reviveTimes, int streakAdded)
    {
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = 60;
        f.User.ContinousWinCount = 3;
        int failed = f.User.LevelFailedTimes, lost = f.User.ContinousLoseCount;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 3, 4));
        // Set after Playing, which resets the game.
        f.Game.SingleUseData.reviveTimes = reviveTimes;
        // Gives the undo history an entry, so that the count of 0 below shows that opening the
        // offer emptied it.
        UndoManager.Instance.RecordDiagonal(new DiagonalModeSnapshot());
        f.UI.OpenUIWindow<GameFailedReviveView>(null, false);
        Assert.Equal(failed + 1, f.User.LevelFailedTimes);
        Assert.Equal(lost + streakAdded, f.User.ContinousLoseCount);
        Assert.Equal(streakAdded == 1 ? 0 : 3, f.User.ContinousWinCount);
        Assert.Equal(0, UndoManager.Instance.Count);
    }

    [Fact]
    public void Paying_the_price_revives_and_a_short_purse_opens_the_shop_and_keeps_the_offer()
    {
        using var f = new LevelWindowsFixture();
        int shops = 0;
        // Counts the requests for the shop in place of opening it.
        DataWindows.ShopOpener = () => shops++;
        f.User.LoseCount = 1;
        // One coin short of the 240 asked after one loss.
        f.User.CoinNum = 239;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 3, 4));
        f.Game.GameState = GameState.Lose;
        var offer = f.UI.OpenUIWindow<GameFailedReviveView>(null, false)!;
        f.Host.TapNode(offer.coinRevive!.Transform.GetPath());
        f.Host.Step(2);
        Assert.Equal(1, shops);
        Assert.Equal(239, f.User.CoinNum);
        Assert.NotNull(f.UI.GetUI<GameFailedReviveView>());
        Assert.Equal(GameState.Lose, f.Game.GameState);

        // The missing coin arrives while the offer is open, and its label must follow without
        // reopening. The second tap then pays all 240.
        ItemManager.Instance.ReceviveCoins(1, "test");
        Assert.Equal("240", offer.coinText!.Text);
        f.Host.TapNode(offer.coinRevive!.Transform.GetPath());
        f.Host.Step(2);
        Assert.Equal(0, f.User.CoinNum);
        Assert.Equal(GameState.Running, f.Game.GameState);
        Assert.Null(f.UI.GetUI<GameFailedReviveView>());
    }

    [Fact]
    public void The_back_key_on_the_offer_declines_into_the_level_failed_window()
    {
        using var f = new LevelWindowsFixture();
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 3, 4));
        f.UI.OpenUIWindow<GameFailedReviveView>(null, false);
        f.Host.PressBack();
        // The failed window may take some frames to follow the back key, so it is awaited for up
        // to 2 seconds.
        Assert.True(f.Host.RunUntil(() => f.UI.GetUI<GameFailedRetryView>() != null, 2f));
        Assert.Null(f.UI.GetUI<GameFailedReviveView>());
    }
}
