using System.Collections;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Whether the win window offers the rating window (only after winning normal level 4, while the player has not
/// closed it more than three times), and the store's review flow when the player rates.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "Its subscriptions are ended by the next Init; the controller lives as long as the game.")]
public sealed class RateController : Singleton<RateController>
{
    private RateController() { }

    public const string LAST_OPEN_RATE_TIME = "last.open.rate.time";
    public const string CUR_CLOSE_COUNT = "cur.close.count";
    public const string RECORD_HAS_RATE = "record.has.rate";

    private long mLastOpenRateTime;
    private int mCurCloseCount;
    private int mCurWinCountInGameSession;
    private bool mNeedCheck = true;
    private Action? mAfterRateCloseCallback;
    private object? mReviewInfo;
    private CompositeDisposable? mSubscriptions;

    public Action? AfterRateCloseCallback => mAfterRateCloseCallback;

    /// <summary>Review flows launched (the local store shows nothing; tests count them).</summary>
    internal int ReviewsLaunched { get; private set; }

    public override void Init()
    {
        base.Init();
        mCurWinCountInGameSession = 0;
        LoadData();
        if (mCurCloseCount > 3) mNeedCheck = false;
        mSubscriptions?.Dispose();
        mSubscriptions = new CompositeDisposable
        {
            EventManager.Register<GameEvents.RateClose>().Subscribe(_ => { if (!mNeedCheck) return; mCurCloseCount++; SaveData(); }),
            EventManager.Register<GameEvents.RecordRateOpen>().Subscribe(_ => { if (!mNeedCheck) return; mLastOpenRateTime = TimeTool.GetCurTimeStamp(); SaveData(); }),
            EventManager.Register<GameEvents.RecordRateWinCount>().Subscribe(_ => mCurWinCountInGameSession++),
            EventManager.Register<GameEvents.RecordHasRate>().Subscribe(_ => { mNeedCheck = false; SaveData(); }),
        };
    }

    /// <summary>True at normal level 5 while rating is still asked for and the window never opened; otherwise the callback runs.</summary>
    public bool CheckRateOpen(Action? callback)
    {
        mAfterRateCloseCallback = callback;
        if (mNeedCheck && GameFacade.Instance.UserProxy is { PopRate: false, CurLevel: 5 }) return true;
        callback?.Invoke();
        return false;
    }

    public void LoadData()
    {
        var file = SaveFile.Default;
        if (SaveStore.KeyExists(LAST_OPEN_RATE_TIME, file)) mLastOpenRateTime = SaveStore.Load(LAST_OPEN_RATE_TIME, 0L, file);
        if (SaveStore.KeyExists(CUR_CLOSE_COUNT, file)) mCurCloseCount = SaveStore.Load(CUR_CLOSE_COUNT, 0, file);
        if (SaveStore.KeyExists(RECORD_HAS_RATE, file)) mNeedCheck = SaveStore.Load(RECORD_HAS_RATE, true, file);
    }

    public void SaveData()
    {
        var file = SaveFile.Default;
        SaveStore.Save(LAST_OPEN_RATE_TIME, mLastOpenRateTime, file);
        SaveStore.Save(CUR_CLOSE_COUNT, mCurCloseCount, file);
        SaveStore.Save(RECORD_HAS_RATE, mNeedCheck, file);
    }

    /// <summary>Asks the store for a review ticket, then launches the review with it.</summary>
    public IEnumerator GetReviewInfo()
    {
        // The local store answers at once with a ticket.
        mReviewInfo = new object();
        yield return null;
        CommonUtils.StartCoroutine(StartupReview());
        yield return null;
    }

    public IEnumerator StartupReview()
    {
        if (mReviewInfo == null) { yield return null; yield break; }
        ReviewsLaunched++;
        NativeManager.Instance.RateUs();
        mReviewInfo = null;
        yield return null;
    }

    public void PreparePlayerReivewInfo() => CommonUtils.StartCoroutine(GetReviewInfo());
    public void OpenGoogleInAppReview() => CommonUtils.StartCoroutine(GetReviewInfo());
}
