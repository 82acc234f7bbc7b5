using System.Globalization;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The adventure event: which event runs (the rows of the eventConfig sheet, in turn), its start and end, the
/// player's level in it, its three reward tiers and the trophies won. The adventure switches itself on when the
/// player reaches <see cref="ConstDefine.ADVENTURE_UNLOCK_LEVEL"/>; an event starts the moment the adventure runs
/// without one, and the first check after its start plus its KeepTime moves on to the next row (after the last,
/// back to the first), which starts at once.
/// </summary>
public sealed class EventActivityManager : Singleton<EventActivityManager>
{
    public const string TROPHY_PREFAB = Res.PREFAB_TROPHY;
    public const int COPPER = 1, SILVER = 2, GOLD = 3;

    private EventActivityManager() { }

    private int mInProgressEventId = -1;

    /// <summary>The event whose row the screens read; -1 before the first event.</summary>
    public int InProgressEventId => mInProgressEventId;

    private static UserProxy? User => GameFacade.Instance.UserProxy;

    public override void Init()
    {
        base.Init();
        mInProgressEventId = -1;
        InitProgressEventId();
    }

    /// <summary>Switches the adventure on once the player has reached its unlock level; true when it runs.</summary>
    public bool CheckUnlock()
    {
        var user = User;
        if (user == null) return false;
        if (!user.EventEnabled && user.CurLevel >= ConstDefine.ADVENTURE_UNLOCK_LEVEL) user.EventEnabled = true;
        return user.EventEnabled;
    }

    /// <summary>
    /// Whether an event runs (the home entry shows while one does). Once the adventure is on one always does; an
    /// event that has run out moves on at the map's check, which tells the player.
    /// </summary>
    public bool IsEventRunning()
    {
        InitProgressEventId();
        var user = User;
        return user is { EventEnabled: true, CurEventId: >= 1 } && TableManager.Instance.GetEventConfigByID(user.CurEventId) != null;
    }

    public void InitProgressEventId()
    {
        var user = User;
        if (user == null || !CheckUnlock()) return;
        if (user.CurEventId < 0)
        {
            user.CurEventId = 1;
            user.CurEventLevel = 1;
        }
        // The event just started is the one the screens read from now on.
        mInProgressEventId = user.CurEventId;
        StampStart(user);
    }

    // An event without a start runs from now: its end is its start plus its KeepTime.
    private static void StampStart(UserProxy user)
    {
        if (user.EventStartTime <= 0) user.EventStartTime = TimeTool.GetCurTimeStamp();
    }

    /// <summary>Moves on to the next event when the current one has run out; true when it just did.</summary>
    public bool CheckInProgressEvent()
    {
        var user = User;
        if (user == null || !CheckUnlock()) return false;
        mInProgressEventId = user.CurEventId;
        bool movedOn = false;
        if (user.CurEventId < 0)
        {
            user.CurEventId = 1;
            user.CurEventLevel = 1;
        }
        else if (user.EventStartTime > 0 && GetEventEndTimeStamp() < TimeTool.GetCurTimeStamp())
        {
            int next = user.CurEventId + 1;
            if (next > GetMaxEventId()) next = 1;
            user.CurEventId = next;
            user.CurEventLevel = 1;
            user.EventStartTime = -1;
            movedOn = true;
        }
        StampStart(user);
        mInProgressEventId = user.CurEventId;
        return movedOn;
    }

    private Tab_EventConfig? InProgressRow => TableManager.Instance.GetEventConfigByID(mInProgressEventId);

    public long GetEventEndTimeStamp() => (User?.EventStartTime ?? -1) + (InProgressRow?.KeepTime ?? 0);

    /// <summary>Seconds left of the running event, never below 0.</summary>
    public long GetRemainingSeconds() => Math.Max(0, GetEventEndTimeStamp() - TimeTool.GetCurTimeStamp());

    public int GetMaxEventId() => TableManager.Instance.GetEventConfig()?.Count ?? 0;

    /// <summary>The tier the current event level works towards.</summary>
    public int GetCurrentEventLevelStage() => StageOf(User?.CurEventLevel ?? 0);

    public static int StageOf(int eventLevel) => eventLevel < ConstDefine.ADV_COPPER_LEVEL + 1 ? ConstDefine.ADV_COPPER_LEVEL
        : eventLevel <= ConstDefine.ADV_SILVER_LEVEL ? ConstDefine.ADV_SILVER_LEVEL : ConstDefine.ADV_GOLD_LEVEL;

    public List<GeneralReward> GetEventRewards(int stage)
    {
        var rewards = new List<GeneralReward>();
        var row = InProgressRow;
        if (row == null) return rewards;
        var (kinds, counts) = stage switch
        {
            ConstDefine.ADV_COPPER_LEVEL => (row.RewardContent1, row.RewardCount1),
            ConstDefine.ADV_SILVER_LEVEL => (row.RewardContent2, row.RewardCount2),
            ConstDefine.ADV_GOLD_LEVEL => (row.RewardContent3, row.RewardCount3),
            _ => (new List<int>(), new List<int>()),
        };
        for (int i = 0; i < kinds.Count && i < counts.Count; i++) rewards.Add(new GeneralReward((ItemType)kinds[i], counts[i]));
        return rewards;
    }

    public int GetInProgressEventLevelCount() => mInProgressEventId <= 0 ? -1 : GetEventLevelCount(mInProgressEventId);

    public int GetEventLevelCount(int eventId) => TableManager.Instance.GetEventConfigByID(eventId)?.LevelCounts ?? -1;

    public IReadOnlyList<int> GetEventLevelSegs() => ConstDefine.ADVANTURE_LEVEL_SEGS;

    /// <summary>Where the current event level stands on the map: the segment and how far along it.</summary>
    public (int segment, float fraction) GetPercentOfEvent() => PercentOf(User?.CurEventLevel ?? 0);

    public static (int segment, float fraction) PercentOf(int level)
    {
        var p = ConstDefine.ADVANTURE_LEVEL_SEGS;
        for (int i = 0; i < p.Length - 1; i++)
            if (p[i] <= level && level < p[i + 1]) return (i, (level - p[i]) / (float)(p[i + 1] - p[i]));
        return (p.Length - 1, 1f);
    }

    public int GetImageId() => InProgressRow?.ImageId ?? 1;

    /// <summary>Keeps the trophy with today's date, unless that trophy was already won today.</summary>
    public void ArchiveTrophy(int trophyIndex)
    {
        var user = User;
        if (user == null) return;
        var info = new TrophyInfo(trophyIndex, Today());
        if (!HasTrophys(info)) user.AddTrophy(info);
    }

    public static string Today()
    {
        var d = TimeTool.GetDate();
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", d.Year, d.Month, d.Day);
    }

    /// <summary>A stored trophy of the same kind and date.</summary>
    public bool HasTrophys(TrophyInfo info) =>
        User?.Trophys.Any(t => t.trophyIndex == info.trophyIndex && t.date == info.date) ?? false;

    public int CombineEventIdAndEventLevel() =>
        User is { } user ? user.CurEventId * 1000 + user.CurEventLevel : 0;

    public AdvantureTrophy? BuildTrophy(int trophyIndex, RectTransform parent) => Build(parent, t => t.InitStyle(trophyIndex, "", true));

    public AdvantureTrophy? BuildTrophy(TrophyInfo info, RectTransform parent) => Build(parent, t => t.InitStyle(info.trophyIndex, info.date, false));

    private static AdvantureTrophy? Build(RectTransform parent, Action<AdvantureTrophy> style)
    {
        var go = PoolManager.Instance?.Take(TROPHY_PREFAB);
        if (go == null) return null;
        go.SetActive(true);
        var rt = go.Transform;
        rt.SetParent(parent, false);
        rt.LocalScale = System.Numerics.Vector3.One;
        rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        var trophy = go.GetComponentExt<AdvantureTrophy>();
        style(trophy);
        return trophy;
    }

    public string GetCurrentEventName() => NameOf(mInProgressEventId < 0 ? 1 : mInProgressEventId);

    /// <summary>The event before the running one: after the wrap to the first event, the last row.</summary>
    public string GetLastEventName()
    {
        int last = mInProgressEventId - 1;
        if (last < 1) last = Math.Max(1, GetMaxEventId());
        return NameOf(last);
    }

    private static string NameOf(int eventId) =>
        TableManager.Instance.GetEventConfigByID(eventId) is { } row ? I18N.T(row.EventName) : "";
}
