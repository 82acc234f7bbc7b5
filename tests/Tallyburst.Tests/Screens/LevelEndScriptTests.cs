/*
 * Plays complete level endings by script on a LevelScreenRun: winning, failing, reviving, pausing,
 * buying a tool and reading the help. Each test starts a level with a small hand-made grid and
 * targets, and RunScript turns a line of commands into a script and runs it against the run's
 * host. The grids decide the outcome, since numbers pair when they are equal or add up to ten.
 * Afterwards the tests read the shared GameFacade and UIManager instances to see what the player
 * owns and which windows remain.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

/// <summary>A level's end played as a player does, by script: pairs tapped on the level screen, windows by their buttons.</summary>
public class LevelEndScriptTests
{
    private static void RunScript(LevelScreenRun run, string lines)
    {
        // Commands are split at a semicolon followed by a space, so that space must not be left
        // out. A failed script reports its own error text through the assertion.
        var script = AutomationScript.Parse(lines.Replace("; ", "\n") + "\n", "level-end.txt");
        Assert.True(ScriptRunner.Run(script, run.Host, out var error), error);
    }

    [Fact]
    public void A_won_level_goes_through_the_banner_to_the_win_window_and_home()
    {
        using var run = new LevelScreenRun(1);
        // The pairs 1 and 9, then 2 and 8, meet the targets for one 1 and one 2, so the second
        // pair wins the level.
        run.Start(new[] { 1, 9, 2, 8 }, new[] { new TargetEntity(TargetType.Number, 1, 1), new TargetEntity(TargetType.Number, 1, 2) });
        RunScript(run, "pair; wait 0.6; pair; wait 1.2; expect GameWinBannerView(Clone) 1; expect NewGame 8; wait 2.5; tap Home; expect Play 2");
        Assert.Equal(2, GameFacade.Instance.UserProxy!.CurLevel);
        Assert.Null(UIManager.Instance!.GetUI<GameWinView>());
        Assert.Null(UIManager.Instance.GetUI<CoreGameView>());
        Assert.Equal(GameType.None, run.Game.GameType);
    }

    [Fact]
    public void Next_level_from_the_win_window_starts_the_next_level_on_the_level_screen()
    {
        using var run = new LevelScreenRun(1);
        run.Start(new[] { 1, 9, 2, 8 }, new[] { new TargetEntity(TargetType.Number, 1, 1), new TargetEntity(TargetType.Number, 1, 2) });
        RunScript(run, "pair; wait 0.6; pair; expect NewGame 10; wait 2.5; tap NewGame; wait 3");
        Assert.Null(UIManager.Instance!.GetUI<GameWinView>());
        Assert.NotNull(UIManager.Instance.GetUI<CoreGameView>());
        // The level screen stays and the game is running again, while the level number has already
        // moved on to 2.
        Assert.Equal(GameState.Running, run.Game.GameState);
        Assert.Equal(2, GameFacade.Instance.UserProxy!.CurLevel);
    }

    [Fact]
    public void A_level_with_no_number_left_goes_tip_then_level_failed_and_retry_takes_one_heart_in_all()
    {
        using var run = new LevelScreenRun(3);
        var user = GameFacade.Instance.UserProxy!;
        int hearts = user.Heart;
        // Both pairs can be cleared but the target asks for sevens, which the grid does not have,
        // so the level ends with nothing left to play.
        run.Start(new[] { 1, 9, 5, 5 }, new[] { new TargetEntity(TargetType.Number, 3, 7) });
        RunScript(run, "pair; wait 0.6; pair; wait 1; expect GameFailedTipsView(Clone) 2; expect Retry 6; wait 0.5; tap Retry; wait 3");
        // Compared with the count before the start: failing and retrying together cost one heart,
        // not one each.
        Assert.Equal(hearts - 1, user.Heart);
        Assert.Null(UIManager.Instance!.GetUI<GameFailedRetryView>());
        Assert.Equal(GameState.Running, run.Game.GameState);
        Assert.Equal(3, user.CurLevel);
    }

    [Fact]
    public void A_level_without_a_pair_offers_a_revive_for_coins_and_play_goes_on_then_declining_the_next_offer_ends_it()
    {
        using var run = new LevelScreenRun(3);
        var user = GameFacade.Instance.UserProxy!;
        user.CoinNum = 500;
        user.LoseCount = 0;
        int hearts = user.Heart;
        // After 1 and 9 are gone, 3 and 4 are neither equal nor add up to ten, so no pair is left
        // and the revive is offered.
        run.Start(new[] { 1, 9, 3, 4 }, new[] { new TargetEntity(TargetType.Number, 3, 7) });
        RunScript(run, "pair; wait 1; expect GameFailedTipsView(Clone) 2; expect CoinRevive 6; expect RvRevive 1; wait 0.5; tap CoinRevive; wait 4");
        // The first revive costs 150 of the 500 coins. It takes no heart, since the level goes on.
        Assert.Equal(350, user.CoinNum);
        Assert.Equal(1, user.LoseCount);
        Assert.Equal(GameState.Running, run.Game.GameState);
        Assert.Equal(1, run.Game.SingleUseData.reviveTimes);
        Assert.Equal(hearts, user.Heart);
        Assert.Null(UIManager.Instance!.GetUI<GameFailedReviveView>());
        Assert.True(run.Game.ClearablePairsCount > 0, "a revive deals until a pair exists");

        // Lose again: the offer now asks 240 and has no advertisement button; declining ends the game.
        run.Game.GameState = GameState.Lose;
        run.Game.Services.ShowLose(false);
        RunScript(run, "expect CoinRevive 6; wait 0.5; tap Close; expect Retry 3");
        // The declined offer is hidden and not destroyed, so it is looked up among the hidden
        // windows to read its price and buttons.
        var offer = UIManager.Instance.GetHideUI(UIManager.KeyOf(typeof(GameFailedReviveView))) as GameFailedReviveView;
        Assert.Equal("240", offer!.reviveCoinText!.Text);
        Assert.False(offer.rvRevive!.GameObject.ActiveSelf);
        Assert.Equal(hearts - 1, user.Heart);
    }

    [Fact]
    public void A_revive_the_player_cannot_pay_opens_the_shop_over_the_offer()
    {
        using var run = new LevelScreenRun(3);
        var user = GameFacade.Instance.UserProxy!;
        // Less than the 150 a first revive costs, so the tap must open the shop and leave the
        // coins untouched.
        user.CoinNum = 100;
        user.LoseCount = 0;
        run.Start(new[] { 1, 9, 3, 4 }, new[] { new TargetEntity(TargetType.Number, 3, 7) });
        RunScript(run, "pair; wait 1; expect CoinRevive 8; wait 0.5; tap CoinRevive; wait 0.5");
        Assert.Equal(100, user.CoinNum);
        Assert.IsType<ShopView>(UIManager.Instance!.TopOpenWindow());
        // The shop takes the taps, not the offer under it; closing it leads to the free coins, then back to the offer.
        RunScript(run, "tap close; expect GetCoins 2; wait 0.5; key escape; wait 0.6; expect CoinRevive 1");
        Assert.IsType<GameFailedReviveView>(UIManager.Instance.TopOpenWindow());
    }

    [Fact]
    public void Pause_restart_replays_the_level_and_pause_home_saves_it_for_later()
    {
        using var run = new LevelScreenRun(20);
        // The grid holds no 5, so clearing pairs cannot meet the target and the level stays open
        // for the pause.
        run.Start(new[] { 1, 9, 2, 8, 3, 7, 4, 6 }, new[] { new TargetEntity(TargetType.Number, 1, 5) });
        RunScript(run, "pair; wait 0.6; tap pause; expect Continue 2; wait 0.5; tap Again; expect Yes 2; wait 0.5; tap Yes; wait 3");
        Assert.Equal(GameState.Running, run.Game.GameState);
        // The pair cleared before the restart has earned its score in the old game; the replay
        // begins again at zero.
        Assert.Equal(0, run.Game.Score);
        RunScript(run, "pair; wait 1; tap pause; expect Continue 2; wait 0.5; tap Home; expect Play 3");
        // Going home leaves a usable saved grid although the controller itself is reset to None.
        Assert.True(SaveManager.Instance.IsGridsValid(GameType.Normal));
        Assert.Equal(GameState.None, run.Game.GameState);
        Assert.Null(UIManager.Instance!.GetUI<CoreGameView>());
    }

    [Fact]
    public void A_tool_the_player_has_none_of_is_bought_three_at_a_time_from_the_level_screen()
    {
        using var run = new LevelScreenRun(20);
        var user = GameFacade.Instance.UserProxy!;
        // With no hint in stock, tapping the tool opens the purchase window instead of giving a
        // hint.
        user.HintItemNum = 0;
        user.CoinNum = 200;
        run.Start(new[] { 1, 9, 2, 8, 3, 7, 4, 6 }, new[] { new TargetEntity(TargetType.Number, 1, 5) });
        RunScript(run, "tap hint; expect Buy 2; wait 0.5; tap Buy; wait 0.5");
        Assert.Equal(3, user.HintItemNum);
        // Three hints cost 90 together, which leaves 110 of the 200 coins.
        Assert.Equal(110, user.CoinNum);
        Assert.Null(UIManager.Instance!.GetUI<GetItemView>());
    }

    [Fact]
    public void The_help_button_explains_the_level_and_closes()
    {
        using var run = new LevelScreenRun(20);
        run.Start(new[] { 1, 9, 2, 8, 3, 7, 4, 6 }, new[] { new TargetEntity(TargetType.Number, 1, 5) });
        RunScript(run, "tap playHelp; expect Item1 2; wait 0.5; tap Close; wait 0.5");
        // Closing only hides the help, so the list it showed can still be read from the hidden
        // window.
        var help = (PlayHelpView)UIManager.Instance!.GetHideUI(UIManager.KeyOf(typeof(PlayHelpView)))!;
        Assert.Equal(TargetType.Number, help.ShownKinds[0]);
        Assert.Null(UIManager.Instance.GetUI<PlayHelpView>());
    }
}
