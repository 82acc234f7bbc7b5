using R3;

namespace Tallyburst;

/// <summary>
/// The popups due on arrival at the home screen, shown one at a time in a fixed order: the first whose condition
/// holds opens, and its close moves the queue on. Conditions are read when a popup's turn comes. A popup that closes
/// while a popup-layer window it led to is still open (the reward window of its claim) holds the next one back until
/// those have closed too.
/// </summary>
public sealed class UIOrderedPopupHelper : Singleton<UIOrderedPopupHelper>
{
    public const string GDPR = "Tallyburst.GDPRView";
    public const string DAY_LOGIN = "Tallyburst.DayLoginView";
    public const string VERSION_NOTE = "Tallyburst.VersionNoteView";
    public const string PASS_WELCOME = WindowKeys.PASS_WELCOME_VIEW;
    public const string SUPER_SALE = WindowKeys.SUPER_SALE_VIEW;
    public const string PICK_ONE = WindowKeys.PICKONE_VIEW;
    public const string PIGGY = WindowKeys.PIGGY_VIEW;

    /// <summary>The popups in queue order.</summary>
    public static readonly string[] PopupOrder = { GDPR, DAY_LOGIN, VERSION_NOTE, PASS_WELCOME, SUPER_SALE, PICK_ONE, PIGGY };

    /// <summary>
    /// When each popup is due, by window key. The features that own the popups put their rules here (consent not
    /// given, a new login day, the level thresholds, the offers' state); a popup without a rule is never due.
    /// </summary>
    public static readonly Dictionary<string, Func<bool>> DueRules = new();

    private readonly Queue<string> mNeedPopupUITypes = new();
    private readonly Dictionary<string, Func<bool>> mTriggerNextCallbackDict = new();
    // The opening number of the shown popup's window; windows opened after it are what the popup led to.
    private long mShownOpenSequence = long.MaxValue;
    private bool mWaitingForFollowUps;
    private bool mFollowUpCheckScheduled;

    private UIOrderedPopupHelper() { }

    static UIOrderedPopupHelper() => Tallyburst.Engine.EngineLoop.Reset += static () => DueRules.Clear();

    /// <summary>Queues the seven popups afresh (a later arrival starts the whole order again).</summary>
    public override void Init()
    {
        base.Init();
        ClearPopups();
        foreach (var key in PopupOrder)
        {
            EnqueuePopups(key);
            RegisterTriggerCallback(key, () => TryOpen(key));
        }
    }

    /// <summary>Opens the popup when due; true only when its window really opened (a popup that cannot open must
    /// not hold the queue).</summary>
    private static bool TryOpen(string key)
    {
        if (!DueRules.TryGetValue(key, out var due)) return false;
        bool isDue;
        try { isDue = due(); }
        catch (Exception e) { LogManager.LogError("Popup rule of ", key, " failed: ", e); return false; }
        if (!isDue) return false;
        // A window that cannot be built (its layout missing or damaged) is logged by the window manager and skipped.
        return UIManager.Instance?.OpenUIWindow(key, true, null) != null;
    }

    public void StartProcessPopups() => FindNextPopup();

    /// <summary>Runs the triggers from the head on; stops at the first that opened its window (which stays the head).</summary>
    public void FindNextPopup()
    {
        while (mNeedPopupUITypes.Count > 0)
        {
            if (TriggerHead()) return;
            mNeedPopupUITypes.Dequeue();
        }
    }

    private bool TriggerHead()
    {
        var head = mNeedPopupUITypes.Peek();
        if (!mTriggerNextCallbackDict.TryGetValue(head, out var trigger) || !trigger()) return false;
        mShownOpenSequence = UIManager.Instance?.GetUI(head)?.OpenSequence ?? long.MaxValue;
        return true;
    }

    /// <summary>A window closed: when its key is in the queue the head goes and the next due popup opens, once the
    /// windows the closed popup led to have closed.</summary>
    public void CloseUITriggerNextPopup(string uiName)
    {
        if (mWaitingForFollowUps)
        {
            ScheduleFollowUpCheck();
            return;
        }
        if (mNeedPopupUITypes.Count == 0 || !mNeedPopupUITypes.Contains(uiName)) return;
        mNeedPopupUITypes.Dequeue();
        if (mNeedPopupUITypes.Count == 0) return;
        if (FollowUpsOpen())
        {
            mWaitingForFollowUps = true;
            return;
        }
        if (TriggerHead()) return;
        FindNextPopup();
    }

    private bool FollowUpsOpen() => UIManager.Instance?.IsPopupOpenSince(mShownOpenSequence) ?? false;

    // Looked at on the next frame: a reward window showing several grants closes and reopens across a frame.
    private void ScheduleFollowUpCheck()
    {
        if (mFollowUpCheckScheduled) return;
        mFollowUpCheckScheduled = true;
        Observable.NextFrame().Subscribe(_ =>
        {
            mFollowUpCheckScheduled = false;
            if (!mWaitingForFollowUps || FollowUpsOpen()) return;
            mWaitingForFollowUps = false;
            FindNextPopup();
        });
    }

    public void ClearPopups()
    {
        mNeedPopupUITypes.Clear();
        mWaitingForFollowUps = false;
        mShownOpenSequence = long.MaxValue;
    }

    public void EnqueuePopups(string key) => mNeedPopupUITypes.Enqueue(key);

    public string DequeuePopups() => mNeedPopupUITypes.Count > 0 ? mNeedPopupUITypes.Dequeue() : "";

    public void RegisterTriggerCallback(string key, Func<bool>? trigger)
    {
        if (string.IsNullOrEmpty(key) || trigger == null) return;
        mTriggerNextCallbackDict.TryAdd(key, trigger);
    }

    /// <summary>The keys still queued, head first.</summary>
    public IReadOnlyCollection<string> Pending => mNeedPopupUITypes;
}
