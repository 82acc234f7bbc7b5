namespace Tallyburst;

/// <summary>
/// At start-up, once every manager is ready and before any window opens: what the last run earned or paid for
/// and did not receive is applied once, without windows. A win whose window never opened makes its records'
/// changes (play time, streaks, the level advance, the piggy bank and tasks, the finished game cleared, the box a
/// step on, the win counters); then the sales not yet delivered, the full level boxes and the stage rewards owed
/// are paid.
/// </summary>
public static class GrantsAtStart
{
    public static void Apply()
    {
        if (GameFacade.Instance.UserProxy is not { } user) return;
        if (Grants.Pending.win is { } win) Grants.Apply("win at start", () => ApplyWin(user, win));
        ShopManager.Instance.DeliverPendingSales();
        for (int n = Grants.Pending.levelBoxes; n > 0; n--) BoxHandler.Open(show: false);
        for (int n = Grants.Pending.stageRewards; n > 0; n--) StageClearView.PayStageReward(show: false);
    }

    private static void ApplyWin(UserProxy user, PendingWin win)
    {
        var type = (GameType)win.gameType;
        LogManager.LogWarning("[grant] a win whose window never opened is applied: ", type);
        user.LevelSpendTime += win.gameTime;
        GameWinView.CountStreaks(user, win.reviveTimes);
        int steps = GameWinView.BoxStepsFor(user.CurLevel).Length;
        bool stagePassed = GameWinView.Advance(user, type);
        GameWinView.FillPiggyAndTasks(type);
        GameWinView.ClearFinishedGame(type);
        bool boxFills = Math.Clamp(user.BoxOpenCount + 1, 0, steps - 1) == steps - 1;
        GameWinView.AdvanceBox(user, steps);
        if (type == GameType.Normal) user.DiffControlWinCnt++;
        user.WinCount++;
        Grants.Change(p =>
        {
            p.win = null;
            if (boxFills) p.levelBoxes++;
            if (stagePassed) p.stageRewards++;
        });
    }
}
