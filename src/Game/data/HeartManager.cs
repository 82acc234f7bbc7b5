namespace Tallyburst;

/// <summary>
/// Hearts and their recovery: one heart every <see cref="ConstDefine.HEART_RECOVER_TIME"/> seconds below the cap, also for the
/// time the game was closed. The timer is the player record's <c>lastHeartChangeTime</c>, kept by the
/// <see cref="UserProxy.Heart"/> setter: 0 (idle) at the cap, the start of the current period below it.
/// A clock that reads earlier than the last heart change gives no heart and leaves that change where it is: the next
/// heart comes a full period after it, by the clock, so setting the clock back and forth again gains nothing.
/// </summary>
public sealed class HeartManager : Singleton<HeartManager>
{
    private const long HEART_RECOVER_TIME = ConstDefine.HEART_RECOVER_TIME;

    private HeartManager() { }

    private static UserProxy? User => GameFacade.Instance.UserProxy;

    public override void Init()
    {
        base.Init();
        HeartRecoverOfflineTime();
    }

    public ushort GetMaxHeart() => DataServices.Current.HasUnlockPass() ? (ushort)ConstDefine.PASS_MAX_HEART : (ushort)ConstDefine.MAX_HEART;

    /// <summary>The once-a-second step: a heart when a full period has passed. Returns the seconds until the next heart.</summary>
    public long HeartRecoverTick()
    {
        var user = User;
        if (user == null) return HEART_RECOVER_TIME;
        long now = TimeTool.GetCurTimeStamp();
        long last = user.LastHeartChangeTime;
        ushort cap = GetMaxHeart();
        if (user.Heart < cap)
        {
            if (now - last >= HEART_RECOVER_TIME)
            {
                // The new period starts before the heart is announced, so countdowns read it (at the cap the
                // heart's setter idles the timer again).
                user.LastHeartChangeTime = now;
                Recover1Heart();
            }
        }
        return HEART_RECOVER_TIME - (now - last);
    }

    /// <summary>At start-up: the hearts that came back while the game was closed.</summary>
    public void HeartRecoverOfflineTime()
    {
        var user = User;
        if (user == null) return;
        ushort cap = GetMaxHeart();
        if (user.Heart >= cap) return;
        long now = TimeTool.GetCurTimeStamp();
        long last = user.LastHeartChangeTime;
        // A clock behind the last change (set back) gives nothing, and the change stays where it was.
        if (now - last <= 0) return;
        long regained = (now - last) / HEART_RECOVER_TIME;
        // Less than a period away: the running period goes on.
        if (regained == 0) return;
        long hearts = user.Heart + regained;
        user.Heart = (ushort)Math.Min(hearts, ushort.MaxValue);
        if (user.Heart < cap) user.LastHeartChangeTime = now;
    }

    /// <summary>Takes one heart when there is one.</summary>
    public void ConsumeHeart()
    {
        var user = User;
        if (user == null || user.Heart == 0) return;
        user.Heart = (ushort)(user.Heart - 1);
        SendHeartView();
    }

    /// <summary>Fills the hearts (the heart window has taken the coins).</summary>
    public void HeartFullRecoverByCoin()
    {
        var user = User;
        if (user == null) return;
        user.Heart = GetMaxHeart();
        SendHeartView();
    }

    public void Recover1Heart()
    {
        var user = User;
        if (user == null) return;
        user.Heart = (ushort)Math.Min(user.Heart + 1, ushort.MaxValue);
        SendHeartView();
    }

    /// <summary>Asks for the rewarded advertisement; the advertisement layer calls <see cref="Recover1Heart"/> when it completes.</summary>
    public void HeartRecoverByRv() => DataServices.Current.ShowRvAds("recover_heart");

    private static void SendHeartView() => GameFacade.Instance.SendNotification(NotiName.UPDATE_HEART_VIEW);
}
