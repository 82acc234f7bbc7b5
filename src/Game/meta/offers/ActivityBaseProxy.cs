namespace Tallyburst;

/// <summary>What the home screen and its popup queue read of a timed offer.</summary>
public interface ITimedOffer
{
    /// <summary>The offer is running or completed: its home entry shows.</summary>
    bool IsShowIcon();
    /// <summary>Seconds left until the offer ends while it shows, else 0.</summary>
    long GetRemainingSeconds();
    bool ShowRedPoint();
    /// <summary>Running and not yet popped up since the launch or since its round started.</summary>
    bool NeedPopup();
}

/// <summary>
/// A timed offer in rounds: available for its sheet row's Period, then paused for its Gap, then again; buying
/// closes the rest of the round. The round lives in a record inside the player's main record.
/// </summary>
public abstract class ActivityBaseProxy<TProxy, TVo> : Proxy, ITimedOffer
    where TProxy : ActivityBaseProxy<TProxy, TVo>
    where TVo : ActivityVo
{
    protected readonly int mId;
    protected ActivityState mState = ActivityState.None;
    protected TVo? mVo;
    protected Tab_Activity? mTab;
    protected bool mHasBeenPopupOnceIn1Session;

    protected ActivityBaseProxy(int activityId, string name) : base(name) => mId = activityId;

    public ActivityState State => mState;
    public TVo? Vo => mVo;

    protected static long Now => TimeTool.GetCurTimeStamp();
    protected static UserProxy? User => GameFacade.Instance.UserProxy;

    public virtual void Init()
    {
        mTab = TableManager.Instance.GetActivityByID(mId);
        mVo = GetActivityVo();
        Tick();
        mHasBeenPopupOnceIn1Session = false;
    }

    public virtual TVo? GetActivityVo() => null;
    public virtual bool IsUnlock() => false;
    public virtual bool IsShowIcon() => mState is ActivityState.Running or ActivityState.Completed;
    public virtual bool ShowRedPoint() => false;
    public virtual bool IsCompleted() => false;

    /// <summary>Starts a new round: its end, its period and gap copied from the sheet, one more round counted.</summary>
    public virtual void UpdateActivityVo()
    {
        if (mVo == null || mTab == null) return;
        long now = Now;
        mVo.endAt = now + mTab.Period;
        mVo.period = mTab.Period;
        mVo.gap = mTab.Gap;
        mVo.id += 1;
        mVo.closed = false;
        mVo.showRedPoint = true;
        mHasBeenPopupOnceIn1Session = false;
        User?.SaveUserData();
    }

    public virtual void Tick()
    {
        if (!IsUnlock()) { mState = ActivityState.Locked; return; }
        // Without its sheet row the offer cannot run.
        if (mVo == null || mTab == null) { mState = ActivityState.Locked; return; }
        long d = Now - mVo.endAt;
        long gap = mVo.gap != 0 ? mVo.gap : mTab.Gap;
        long period = mVo.period != 0 ? mVo.period : mTab.Period;
        if (d >= gap) { UpdateActivityVo(); mState = ActivityState.Running; return; }
        if (d >= 0 || mVo.closed || d < -period) { mState = ActivityState.Closed; return; }
        mState = IsCompleted() ? ActivityState.Completed : ActivityState.Running;
    }

    /// <summary>The offer was bought: the rest of the round is closed.</summary>
    public void Finish()
    {
        mState = ActivityState.Closed;
        if (mVo != null) mVo.closed = true;
        User?.SaveUserData();
    }

    public bool IsRunning() => mState == ActivityState.Running;
    public void CloseRedPointFlag() { if (mVo != null) mVo.showRedPoint = false; }
    public long GetRemainingSeconds() => mVo != null && mState is ActivityState.Running or ActivityState.Completed ? Math.Max(0, mVo.endAt - Now) : 0;
    public int GetId() => mVo?.id ?? 0;
    public bool NeedPopup() => mState == ActivityState.Running && !mHasBeenPopupOnceIn1Session;
    public void SetPopupOnceFlag() => mHasBeenPopupOnceIn1Session = true;
}

/// <summary>The pick-one offer: four bundles, the player buys one (or all).</summary>
public sealed class PickOneActivityProxy : ActivityBaseProxy<PickOneActivityProxy, PickOneActivityVo>
{
    public const string NAME = "PickOneActivityProxy";
    public const int ACTIVITY_ID = 1;

    public PickOneActivityProxy() : base(ACTIVITY_ID, NAME) { }

    public static PickOneActivityProxy? Instance => GameFacade.Instance.RetrieveProxy(NAME) as PickOneActivityProxy;

    public override bool IsUnlock() => (User?.CurLevel ?? 1) > ConstDefine.PICKONE_UNLOCK_LEVEL;
    public override PickOneActivityVo? GetActivityVo() => User?.PickOneActivityVo;
}

/// <summary>The super-sale offer: one bundle.</summary>
public sealed class SuperSaleActivityProxy : ActivityBaseProxy<SuperSaleActivityProxy, SuperSaleActivityVo>
{
    public const string NAME = "SuperSaleActivityProxy";
    public const int ACTIVITY_ID = 2;

    public SuperSaleActivityProxy() : base(ACTIVITY_ID, NAME) { }

    public static SuperSaleActivityProxy? Instance => GameFacade.Instance.RetrieveProxy(NAME) as SuperSaleActivityProxy;

    public override bool IsUnlock() => (User?.CurLevel ?? 1) > ConstDefine.SUPERSALE_UNLOCK_LEVEL;
    public override SuperSaleActivityVo? GetActivityVo() => User?.SuperSaleActivityVo;
}
