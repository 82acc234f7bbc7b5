/*
 * Checks what follows once a reward window is collected: the opener's callback and the closing of
 * the offer, the stage clear window, or the pass welcome. Each test boots a run to the main entry,
 * sets the user's level, opens a reward and calls TakeIt, which lets simulated time pass before
 * the checks. In the last two tests the level decides whether a follow-up window comes.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Meta;

public class RewardFollowUpTests
{
    private static ChapRewardUI Window => UIManager.Instance!.GetUI<ChapRewardUI>()!;

    /// <summary>
    /// Needs an open reward window; the 2.5 simulated seconds give its follow-up time to run.
    /// </summary>
    private static void TakeIt(GameRun run)
    {
        Window.Collect();
        run.Host.RunFor(2.5f);
    }

    [Fact]
    public void An_offer_bought_through_the_reward_window_closes_its_window_after_the_openers_action()
    {
        using var run = new GameRun();
        run.RunToMainEntry();
        GameFacade.Instance.UserProxy!.CurLevel = 30;
        PickOneActivityProxy.Instance!.Tick();
        var offer = UIManager.Instance!.OpenUIWindow("Tallyburst.PickoneView", false, null)!;
        var order = new List<string>();
        // Evaluated when the callback runs, so the text records whether the offer was still open
        // at that moment; the list also shows that it ran once.
        DataWindows.OpenReward(ShopManager.BundleOf(ShopManager.Find(ConstDefine.PROD_PICK_ONE_1)!), "pick_one",
            () => order.Add(UIManager.Instance.GetUI("Tallyburst.PickoneView") != null ? "opener, offer still open" : "opener, offer gone"));
        TakeIt(run);
        Assert.Equal(new[] { "opener, offer still open" }, order);
        Assert.Null(UIManager.Instance.GetUI("Tallyburst.PickoneView"));
        Assert.True(offer.GameObject != null);
    }

    [Theory]
    [InlineData(16, true)]
    [InlineData(12, false)]
    public void The_level_box_reward_leads_to_the_stage_clear_window_when_the_won_level_ended_a_stage(int curLevel, bool stageClear)
    {
        using var run = new GameRun();
        run.RunToMainEntry();
        var user = GameFacade.Instance.UserProxy!;
        user.CurLevel = curLevel;
        GameManager.Instance.GameType = GameType.Normal;
        var sent = new List<string>();
        // CurLevel is one past the level just won: 16 asks about level 15, which ends a stage, and
        // 12 about level 11, which does not. Checking this first separates a changed stage table
        // from a broken follow-up.
        bool stageEnds = StagePassManager.Instance.IsStagePassed(curLevel - 1);
        Assert.Equal(stageClear, stageEnds);
        DataWindows.OpenReward(new RewardDataWrapper(ItemType.Coin, 80, false), "level_box");
        TakeIt(run);
        run.Host.RunFor(1.2f);
        Assert.Equal(stageClear, UIManager.Instance!.GetUI<StageClearNormalView>() != null);
    }

    [Theory]
    [InlineData(26, false, true)]
    [InlineData(27, false, false)]
    [InlineData(26, true, false)]
    public void Closing_the_reward_window_at_level_26_welcomes_the_pass_once(int level, bool welcomed, bool opens)
    {
        using var run = new GameRun();
        run.RunToMainEntry();
        var user = GameFacade.Instance.UserProxy!;
        user.CurLevel = level;
        user.HasShowPassWelcome = welcomed;
        int nodeUpdates = 0;
        GameFacade.Instance.RegisterMediator(new NotificationCounter(NotiName.UPDATE_PASS_NODE_VISIBLE, () => nodeUpdates++));
        DataWindows.OpenReward(new RewardDataWrapper(ItemType.Coin, 10, false), "task");
        TakeIt(run);
        // Level 27 gets no welcome even if none was shown before. The node update is tied to the
        // window: one when it opens, none otherwise.
        Assert.Equal(opens, UIManager.Instance!.GetUI<PassWelcomeView>() != null);
        Assert.Equal(opens ? 1 : 0, nodeUpdates);
    }

    private sealed class NotificationCounter : Mediator
    {
        private readonly string mName;
        private readonly Action mSeen;
        public NotificationCounter(string name, Action seen) : base("RewardFollowUpCounter") { mName = name; mSeen = seen; }
        public override string[] ListNotificationInterests() => new[] { mName };
        public override void HandleNotification(INotification notification) => mSeen();
    }
}
