using System.Globalization;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The analytics-service front. Events that arrive before the service is ready are held and replayed once it is:
/// those without parameters first, then those with parameters grouped by name (names in the order first queued).
/// The readiness check answers on a later frame, always on the main thread.
/// </summary>
public sealed class FirebaseManager : MonoSingleton<FirebaseManager>
{
    /// <summary>After a failed check, events are kept in memory only up to this many, the oldest dropped first.</summary>
    public const int MAX_QUEUED_AFTER_FAILURE = 500;

    public bool isFirebaseInitSucceed;
    public readonly List<string> saveLogName = new();
    public readonly Dictionary<string, List<FirebaseParameterWrapper[]>> saveLogNameWithParam = new();
    private readonly List<string> mQueuedNameOrder = new();
    private bool mCheckFailed;
    private int mQueuedWithParams;

    public override void Init()
    {
        base.Init();
        isFirebaseInitSucceed = false;
        mCheckFailed = false;
        Observable.NextFrame().Subscribe(this, static (_, me) => me.OnDependencyChecked(ServiceSettings.Text("analytics", "dependencyStatus", "available")));
    }

    internal void OnDependencyChecked(string status)
    {
        if (status == "available")
        {
            isFirebaseInitSucceed = true;
            SendSaveFirebaseLog();
            return;
        }
        mCheckFailed = true;
        Debug.LogError("Analytics service not available: " + status);
        TrimQueue();
    }

    public void LogFirebaseEvent(string name)
    {
        if (isFirebaseInitSucceed) { Deliver(name, null); return; }
        saveLogName.Add(name);
        TrimQueue();
    }

    public void LogFirebaseEvent(string name, FirebaseParameterWrapper[] parameters)
    {
        if (isFirebaseInitSucceed) { Deliver(name, parameters); return; }
        if (!saveLogNameWithParam.TryGetValue(name, out var lists))
        {
            saveLogNameWithParam[name] = lists = new List<FirebaseParameterWrapper[]>();
            mQueuedNameOrder.Add(name);
        }
        lists.Add(parameters);
        mQueuedWithParams++;
        TrimQueue();
    }

    public void SendSaveFirebaseLog()
    {
        foreach (var name in saveLogName) Deliver(name, null);
        saveLogName.Clear();
        foreach (var name in mQueuedNameOrder)
            foreach (var list in saveLogNameWithParam[name]) Deliver(name, list);
        saveLogNameWithParam.Clear();
        mQueuedNameOrder.Clear();
        mQueuedWithParams = 0;
    }

    public void RegisterCloudMessagingCallback() { }
    public void RemoveCloundMessagingCallback() { }

    /// <summary>Hands one event to the local analytics service.</summary>
    private static void Deliver(string name, FirebaseParameterWrapper[]? parameters) =>
        ServiceEventFile.Write("analytics", "event", name, parameters == null ? null : w => ServiceEventFile.WriteParams(w, parameters));

    // A service that will never come must not grow memory for the rest of the run.
    private void TrimQueue()
    {
        if (!mCheckFailed) return;
        while (saveLogName.Count + mQueuedWithParams > MAX_QUEUED_AFTER_FAILURE)
        {
            if (saveLogName.Count > 0) { saveLogName.RemoveAt(0); continue; }
            var first = mQueuedNameOrder[0];
            var lists = saveLogNameWithParam[first];
            lists.RemoveAt(0);
            mQueuedWithParams--;
            if (lists.Count == 0) { saveLogNameWithParam.Remove(first); mQueuedNameOrder.RemoveAt(0); }
        }
    }

    /// <summary>Events sent straight to the service, past the front's readiness (none left: see the revenue events).</summary>
    internal int QueuedCount => saveLogName.Count + mQueuedWithParams;
}

/// <summary>
/// The social-service front: events before the service has started are held and replayed in order when it
/// activates (at start-up and at every return from the background).
/// </summary>
public sealed class FacebookManager : MonoSingleton<FacebookManager>
{
    public sealed class FacebookEventData
    {
        public string eventKey = "";
        public float valueToSum;
        public Dictionary<string, object>? param;
    }

    public readonly List<FacebookEventData> saveEventData = new();
    private bool mInitialised;
    private IDisposable? mPauseWatch;

    public override void Init()
    {
        base.Init();
        StartService();
        mPauseWatch ??= Application.OnPause.Subscribe(this, static (paused, me) => { if (!paused) me.StartService(); });
    }

    private void StartService()
    {
        if (mInitialised) { ActivateFacebook(); return; }
        // The local service initialises on the next frame, as a real one answers later.
        Observable.NextFrame().Subscribe(this, static (_, me) => { me.mInitialised = true; me.ActivateFacebook(); });
    }

    public void ActivateFacebook()
    {
        ServiceEventFile.Write("social", "event", "fb_mobile_activate_app", null);
        SendSaveFacebookEvent();
    }

    public void FBLogEvent(string eventKey, float valueToSum, Dictionary<string, object>? param)
    {
        if (!mInitialised) { saveEventData.Add(new FacebookEventData { eventKey = eventKey, valueToSum = valueToSum, param = param }); return; }
        if (string.IsNullOrEmpty(eventKey)) return;
        ServiceEventFile.Write("social", "event", eventKey, w => w.WriteNumber("valueToSum", valueToSum));
    }

    public void SendSaveFacebookEvent()
    {
        if (saveEventData.Count == 0) return;
        var queued = saveEventData.ToArray();
        saveEventData.Clear();
        foreach (var e in queued) FBLogEvent(e.eventKey, e.valueToSum, e.param);
    }

    public void FBLogPurchase(float cost, Dictionary<string, object>? param)
    {
        if (!mInitialised) return;
        ServiceEventFile.Write("social", "event", "fb_mobile_purchase", w => { w.WriteNumber("valueToSum", cost); w.WriteString("currency", "USD"); });
    }

    protected override void OnDestroy()
    {
        mPauseWatch?.Dispose();
        mPauseWatch = null;
        base.OnDestroy();
    }
}

/// <summary>What the attribution service reports of where the player came from.</summary>
public sealed record AdjustAttribution(string adid, string network, string adgroup, string campaign, string creative, string costType);

/// <summary>
/// The attribution-service front. Events tracked before the service has started (the first run's registration
/// among them) are held and sent in order when it starts. Its app token and secret come from the service settings.
/// </summary>
public sealed class AdjustManager : Singleton<AdjustManager>
{
    private AdjustManager() { }

    private string mAppToken = "";
    private long[] mAppSecret = Array.Empty<long>();
    private bool mStarted;
    private readonly List<(string token, List<string>? param)> mPending = new();

    /// <summary>The attribution the local service reports: a desktop install is organic.</summary>
    public AdjustAttribution? Attribution { get; internal set; }

    public override void Init()
    {
        base.Init();
        mAppToken = ServiceSettings.Text("attribution", "appToken");
        mAppSecret = ServiceSettings.Integers("attribution", "appSecret");
        if (mAppToken.Length == 0 || mAppSecret.Length != 5) LogManager.LogWarning("Attribution settings incomplete: events are still recorded locally");
        mStarted = true;
        foreach (var (token, param) in mPending) Send(token, param);
        mPending.Clear();
        GameAdsManager.Instance.InitByAuth(false);
    }

    public void TrackEvent(string? googleEventTokens, string? amazonEventToken, string? iOSEventToken, List<string>? param)
    {
        if (string.IsNullOrEmpty(googleEventTokens)) return;
        Track(googleEventTokens, param);
    }

    public void TrackEvent(string? eventToken)
    {
        if (string.IsNullOrEmpty(eventToken)) return;
        Track(eventToken, null);
    }

    public void TrackEvent(AttributionTokens.Triple tokens, List<string>? param) => TrackEvent(tokens.Google, tokens.Amazon, tokens.IOS, param);

    private void Track(string token, List<string>? param)
    {
        if (!mStarted) { mPending.Add((token, param)); return; }
        Send(token, param);
    }

    private static void Send(string token, List<string>? param) =>
        ServiceEventFile.Write("attribution", "token", token, param == null ? null : w => ServiceEventFile.WritePairs(w, param));

    public void TrackPayment(string eventToken, float earnUSD, string transactionId)
    {
        ServiceEventFile.Write("attribution", "token", eventToken, w =>
        {
            w.WriteNumber("revenue", (double)earnUSD);
            w.WriteString("currency", "USD");
            w.WriteString("transactionId", transactionId);
        });
    }

    /// <summary>An ad impression's revenue record.</summary>
    public void TrackAdRevenue(double revenue, string network, string adUnit, string placement)
    {
        ServiceEventFile.Write("attribution", "adRevenue", "local_mediation", w =>
        {
            w.WriteNumber("revenue", revenue);
            w.WriteString("currency", "USD");
            w.WriteString("network", network);
            w.WriteString("unit", adUnit);
            w.WriteString("placement", placement);
        });
    }

    public void GetAdjustAttributionInfo() => GameLogManager.Instance.SendAdjustAttLog(Attribution, true);

    public void AttributionChangedDelegate(AdjustAttribution? attributionInfo) => GameLogManager.Instance.SendAdjustAttLog(attributionInfo, false);

    internal static string Decimal(long v) => v.ToString(CultureInfo.InvariantCulture);
}
