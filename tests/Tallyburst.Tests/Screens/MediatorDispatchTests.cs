/*
 * Checks that a notification sent through the facade has done its work on the level screen by the
 * time the send returns. Rows supplies the names; each runs on a fresh level 20 screen, where a
 * switch picks the argument to send and the effect to look for. Assertions made straight after a
 * send run no frames in between, which is what proves the dispatch is immediate; frames are run
 * only afterwards, to follow an animation. A separate test holds the list of names the mediator
 * listens to.
 */
using System.Globalization;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

/// <summary>The level screen's mediator: each notification reaches its screen operation, inside the send.</summary>
public class MediatorDispatchTests
{
    /// <summary>
    /// The names are matched as exact strings, so their spelling has to stay as the mediator
    /// registers it. Two of them, play.add.btn.anim and check.hint.guide, have no case in the
    /// switch and are checked by its default arm, as a new name without a case would be.
    /// </summary>
    public static IEnumerable<object[]> Rows() => new[]
    {
        "init.rows", "add.new.row", "show.swap.node", "hide.swap.node", "show.hammer.node", "hide.hammer.node",
        "update.coin.view", "reset.score", "update.score.text", "play_score_anim", "compute.cur.row.index",
        "set.game.bottom.vivisble", "update.scroll.state", "update.clearable.pairs", "init.new.game", "play.add.btn.anim",
        "check.hint.guide", "show.grid.clear.line",
    }.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_notification_runs_its_screen_operation_before_the_send_returns(string name)
    {
        using var run = new LevelScreenRun(level: 20);
        run.Start(ConstDefine.LEVEL1_LAYOUT, new[] { new TargetEntity(TargetType.Number, 4, 3) });
        var game = run.Game;
        var view = run.Screen!;
        var facade = GameFacade.Instance;
        void Send(object? body = null) => facade.SendNotification(name, body);
        string N0(int n) => n.ToString("N0", CultureInfo.CurrentCulture);
        // Counted before anything is sent, as the base for the cases that add rows or expect none.
        int rows = game.GridMatrix.Count;
        switch (name)
        {
            case "init.rows":
                // The number is the total of rows wanted, whereas add.new.row takes the number to
                // add.
                Send(14);
                Assert.Equal(14, game.GridMatrix.Count);
                Assert.All(game.GridMatrix, r => Assert.IsType<NumGridView>(r[0].View));
                break;
            case "add.new.row":
                Send(2);
                Assert.Equal(rows + 2, game.GridMatrix.Count);
                // Rows count from 0, so after adding 2 to 9 rows the last of the 11 has Y 10,
                // which is rows + 1.
                Assert.Equal(rows + 1, game.GridMatrix[^1][0].Y);
                break;
            case "show.swap.node" or "show.hammer.node":
                Send();
                Assert.False(view.itemNode!.ActiveSelf);
                Assert.True((name == "show.swap.node" ? view.swapNode : view.hammerNode)!.ActiveSelf);
                break;
            case "hide.swap.node" or "hide.hammer.node":
                // The panel is shown first, and OpType is set to a running swap, so that hiding
                // has something to undo; on a fresh screen the assertions would hold without the
                // send.
                facade.SendNotification(name.Replace("hide", "show"));
                game.OpType = OperationType.SwapSelect;
                Send();
                Assert.True(view.itemNode!.ActiveSelf);
                Assert.False(view.swapNode!.ActiveSelf || view.hammerNode!.ActiveSelf);
                Assert.Equal(OperationType.None, game.OpType);
                break;
            case "update.coin.view":
                facade.UserProxy!.CoinNum = 12345;
                Send();
                Assert.Equal(N0(12345), view.coinText!.Text);
                break;
            case "reset.score":
                // A text the screen would not hold by itself, so that "0" can only come from the
                // send.
                view.scoreText!.Text = "99";
                Send();
                Assert.Equal("0", view.scoreText.Text);
                break;
            case "update.score.text":
                game.Score = 1234;
                Send();
                Assert.Equal(N0(1234), view.scoreText!.Text);
                break;
            case "play_score_anim":
                var pos = new ScorePos(7, 100f, 500f, 0f);
                Send(pos);
                // The score is added inside the send, but its label waits for the popup: still "0"
                // here, and "7" once the animation has run.
                Assert.Equal(7, game.Score);
                Assert.True(pos.pos.Y < 500f, "the popup starts below the clear");
                Assert.Equal("0", view.scoreText!.Text);
                run.Host.RunFor(1.5f);
                Assert.Equal("7", view.scoreText.Text);
                break;
            case "compute.cur.row.index":
                Send(8);
                Assert.Equal(0, game.CurrentRowIndexInViewPort);
                facade.SendNotification(NotiName.INIT_ROWS, 20);
                view.gameRect!.Enabled = true;
                // The layout is brought up to date with the 20 rows before the scroll position is
                // set, since that position is a fraction of the content's height.
                LayoutSystem.ForceUpdate();
                view.gameRect.VerticalNormalizedPosition = 0f;
                // An impossible row, so that a send that computes nothing is noticed.
                game.CurrentRowIndexInViewPort = -1;
                Send();
                // At the bottom, 11 of the 20 rows are in view, so the first is row 9; one row of
                // slack makes 8 the lowest accepted.
                Assert.True(game.CurrentRowIndexInViewPort >= 20 - 11 - 1, $"row {game.CurrentRowIndexInViewPort}");
                break;
            case "set.game.bottom.vivisble":
                Send(false);
                Assert.False(view.bottomTrans!.GameObject.ActiveSelf);
                Send(true);
                Assert.True(view.bottomTrans.GameObject.ActiveSelf);
                break;
            case "update.scroll.state":
                Send(false);
                Assert.False(view.gameRect!.Vertical);
                break;
            case "update.clearable.pairs":
                view.clearableText!.Text = "?";
                Send();
                Assert.Equal(CoreGameView.PairsText(game.GetLeftPairs()), view.clearableText.Text);
                break;
            case "init.new.game":
                game.GetGrid(0, 0)!.Cleared = true;
                Send();
                Assert.False(game.GetGrid(0, 0)!.Cleared);
                Assert.Equal(ConstDefine.LEVEL1_LAYOUT[0], game.GetGrid(0, 0)!.Value);
                break;
            case "show.grid.clear.line":
                var (left, right) = (game.GetGrid(0, 0)!, game.GetGrid(0, 1)!);
                // The controller offers the line only on normal levels up to 15; this is level 20.
                game.ShowGridClearLine(left, right);
                Assert.False(view.clearLine1!.GameObject.ActiveSelf);
                // The same line, sent directly, does appear: the level limit is kept by the
                // controller and not by the screen.
                Send(new ClearLineEntity(left, right));
                Assert.True(view.clearLine1.GameObject.ActiveSelf);
                run.Host.RunFor(0.25f);
                Assert.True(view.clearLine1.SizeDelta.X > 60f, $"line {view.clearLine1.SizeDelta.X}");
                break;
            default:
                // Registered, and nothing on the screen changes.
                Assert.Contains(name, GameFacade.Instance.RetrieveMediator(CoreGameViewMediator.NAME)!.ListNotificationInterests());
                string score = view.scoreText!.Text, pairs = view.clearableText!.Text;
                Send();
                Assert.Equal((score, pairs, rows), (view.scoreText.Text, view.clearableText.Text, game.GridMatrix.Count));
                break;
        }
    }

    [Fact]
    public void The_mediator_hears_its_75_names_and_one_operation_for_each_introduction_level()
    {
        using var run = new LevelScreenRun();
        run.Start(ConstDefine.LEVEL1_LAYOUT, new[] { new TargetEntity(TargetType.Number, 4, 3) });
        var names = GameFacade.Instance.RetrieveMediator(CoreGameViewMediator.NAME)!.ListNotificationInterests();
        // Distinct keeps a repeated name from making up for a missing one. Adding or dropping a
        // notification means changing this number.
        Assert.Equal(75, names.Distinct().Count());
        foreach (int level in CoreGameView.INTRODUCTION_LEVELS)
        {
            Assert.Contains($"highlight.level{level}.area", names);
            Assert.Contains($"end.level{level}.guide", names);
        }
    }
}
