using System.Globalization;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>One pass reward: a single item, or a box or pack holding several.</summary>
public sealed class PassItemInfo
{
    public ItemType itemType;
    public int itemNum;
    public List<PassItemInfo>? containsItems;

    public PassItemInfo() { }
    public PassItemInfo(ItemType itemType, int itemNum) { this.itemType = itemType; this.itemNum = itemNum; }
    public PassItemInfo(ItemType itemType, int itemNum, List<PassItemInfo> containsItems) : this(itemType, itemNum) => this.containsItems = containsItems;

    /// <summary>What it grants: a box's or pack's contents, or the item itself.</summary>
    public List<(ItemType, int)> ToPairs(int times = 1)
    {
        var list = new List<(ItemType, int)>();
        if (containsItems != null) foreach (var c in containsItems) list.Add((c.itemType, c.itemNum * times));
        else list.Add((itemType, itemNum * times));
        return list;
    }
}

/// <summary>
/// The monthly pass: a season of one local calendar month, 31 stages of points (free and premium reward per row),
/// then repeatable special rewards. It ends at 20:00 on the month's last day and resets at the first month check of
/// a new month, which also withdraws the premium pass. The player's pass state lives in the sensitive-data record.
/// </summary>
public sealed class PassManager : Singleton<PassManager>
{
    private PassManager() { }

    private readonly List<int> mProgressScore = new();
    private int mCurPassStage;
    private int mTotalScore;
    private int mCurPassYear = -1;
    private int mCurPassMonth = -1;
    private int mPassSpecialRewardScore = 4000;

    public const int SPECIAL_ROW = 1031;

    public int CurPassStage => mCurPassStage;
    public int PassSpecialRewardScore => mPassSpecialRewardScore;
    public int TotalScore => mTotalScore;

    private static UserProxy? User => GameFacade.Instance.UserProxy;
    private static void Send(string name, object? body = null) => GameFacade.Instance.SendNotification(name, body);

    public override void Init()
    {
        base.Init();
        SavePassProgressScore();
        CheckPassValid();
        mCurPassStage = ComputeCurrentProgress();
        if (TableManager.Instance.GetPassByID(SPECIAL_ROW) is { } special) mPassSpecialRewardScore = special.NeedScore;
    }

    public void SavePassProgressScore()
    {
        mProgressScore.Clear();
        for (int i = 0; i < ConstDefine.PASS_ITEM_NUM; i++)
            mProgressScore.Add(TableManager.Instance.GetPassByID(i)?.NeedScore ?? 0);
        mTotalScore = mProgressScore.Sum();
    }

    /// <summary>Moves the pass to the present month when a new one began (a clock set back keeps the later month).</summary>
    public void CheckPassValid()
    {
        if (User is not { } user) return;
        var now = TimeTool.LocalNow;
        int key = now.Year * 100 + now.Month;
        int last = user.GetMaxHasFinishDate();
        int month = last;
        if (key > last)
        {
            ResetLast();
            user.UpdateHasFinishPassData(key);
            month = key;
        }
        mCurPassYear = month / 100;
        mCurPassMonth = month % 100;
    }

    /// <summary>A new season: score, stage, premium pass, welcome, special rewards and both collected lists start again.</summary>
    public void ResetLast()
    {
        mCurPassStage = 0;
        if (User is not { } user) return;
        user.CurPassScore = 0;
        user.HasUnlockPass = false;
        user.HasShowPassWelcome = false;
        user.HasGotPassSpecialRewardNum = 0;
        user.ResetCollectedPassIndex();
    }

    private DateTime EndInstant()
    {
        if (mCurPassYear < 1 || mCurPassMonth is < 1 or > 12) return DateTime.MinValue;
        return new DateTime(mCurPassYear, mCurPassMonth, DateTime.DaysInMonth(mCurPassYear, mCurPassMonth), 20, 0, 0);
    }

    /// <summary>True from 20:00 on the last day of the pass month.</summary>
    public bool IsPassEnd() => TimeTool.LocalNow >= EndInstant();

    /// <summary>Time left in the season; 00:00 once it has ended.</summary>
    public string GetPassTimer()
    {
        var span = EndInstant() - TimeTool.LocalNow;
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return span.TotalDays < 1 ? TimeTool.Format2HM(span) : TimeTool.FormatDH(span);
    }

    public int GetCurrentMonthDays() => mCurPassYear > 0 && mCurPassMonth is >= 1 and <= 12 ? TimeTool.GetDays(mCurPassYear, mCurPassMonth) : 30;

    /// <summary>Adds points from play (from normal level 26, until the season's end): one star, sound and log per call that passes rows.</summary>
    public void UpdatePassScore(int score)
    {
        if (User is not { } user || user.CurLevel < ConstDefine.PASS_UNLOCK_LEVEL || IsPassEnd()) return;
        user.CurPassScore += score;
        int old = mCurPassStage;
        mCurPassStage = ComputeCurrentProgress();
        if (mCurPassStage > old)
        {
            if (GameManager.Instance.GameState == GameState.Running)
            {
                Send(NotiName.FLY_STAR_TO_GRID);
                Send(NotiName.PLAY_SOUND, Res.SND_OPEN_LEVEL_BOX);
            }
            Send(NotiName.UPDATE_UNCOLLECT_PASS_NUM);
            GameLogManager.Instance.SendPassUnlockLog(mCurPassStage);
        }
        Send(NotiName.UPDATE_PASS_STAGE_PROGRESS);
    }

    public int ComputeCurrentProgress()
    {
        int score = User?.CurPassScore ?? 0;
        if (mProgressScore.Count < ConstDefine.PASS_ITEM_NUM || score >= mTotalScore) return mProgressScore.Count < ConstDefine.PASS_ITEM_NUM ? 0 : 30;
        int cum = 0;
        for (int i = 0; i < 30; i++)
        {
            cum += mProgressScore[i];
            if (cum <= score && score < cum + mProgressScore[i + 1]) return i;
        }
        return 0;
    }

    public int GetPreStageScore()
    {
        int sum = 0;
        for (int i = 0; i <= mCurPassStage && i < mProgressScore.Count; i++) sum += mProgressScore[i];
        return sum;
    }

    public int GetReachNextStageScore()
    {
        int i = Math.Clamp(mCurPassStage, 0, 29) + 1;
        return i < mProgressScore.Count ? mProgressScore[i] : 0;
    }

    public float GetStageProgressPercent()
    {
        int pre = GetPreStageScore(), next = GetReachNextStageScore();
        float rate = next <= 0 ? 1f : ((User?.CurPassScore ?? 0) - pre) / (float)next;
        LogManager.Log(string.Format(CultureInfo.InvariantCulture, "当前阶段: {0} 当前分数: {1}", mCurPassStage, User?.CurPassScore ?? 0)
            + string.Format(CultureInfo.InvariantCulture, " 之前阶段分数和: {0}", pre));
        LogManager.Log(string.Format(CultureInfo.InvariantCulture, "下个阶段所需要分数: {0} rate: {1}", next, rate));
        return rate;
    }

    public string GetStageProgressText() =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (User?.CurPassScore ?? 0) - GetPreStageScore(), GetReachNextStageScore());

    public int ComputePassSpecialRewardNum()
    {
        int score = User?.CurPassScore ?? 0;
        if (mPassSpecialRewardScore <= 0 || score <= mTotalScore) return 0;
        return (score - mTotalScore) / mPassSpecialRewardScore;
    }

    public (string text, float fill) GetStageProgressWhenReachMax()
    {
        int special = mPassSpecialRewardScore;
        int rest = (User?.CurPassScore ?? 0) - mTotalScore - ComputePassSpecialRewardNum() * special;
        return (string.Format(CultureInfo.InvariantCulture, "{0}/{1}", rest, special), special <= 0 ? 0f : rest / (float)special);
    }

    public int GetUnCollectedPassNum()
    {
        int n = 0;
        bool pass = HasUnlockPass();
        for (int i = 0; i <= mCurPassStage; i++)
        {
            if (!IsFreeCollected(i)) n++;
            if (pass && !IsPayCollected(i)) n++;
        }
        if (pass) n += ComputePassSpecialRewardNum() - (User?.HasGotPassSpecialRewardNum ?? 0);
        return n;
    }

    public PassItemInfo? BuildPassItemInfo(int passId)
    {
        if (TableManager.Instance.GetPassByID(passId) is not { } row) return null;
        var counts = new (ItemType type, int num)[]
        {
            (ItemType.Hint, row.Hint), (ItemType.Hammer, row.Hammer), (ItemType.Undo, row.Undo), (ItemType.Swap, row.Swap), (ItemType.Coin, row.Coin),
        };
        if (row.PackType is 1 or 2)
        {
            var contents = new List<PassItemInfo>();
            foreach (var (type, num) in counts) if (num != 0) contents.Add(new PassItemInfo(type, num));
            return new PassItemInfo(row.PackType == 1 ? ItemType.Box : ItemType.Pack, 1, contents);
        }
        foreach (var (type, num) in counts) if (num > 0) return new PassItemInfo(type, num);
        return new PassItemInfo(ItemType.Undo, 0);
    }

    public void SetFreeCollected(int index)
    {
        if (User is not { } user || IsFreeCollected(index)) return;
        user.UpdateHasFreeCollectedPassIndex(index);
        Send(NotiName.UPDATE_UNCOLLECT_PASS_NUM);
        Send(NotiName.UPDATE_HILIGHT_PASS_INDEX);
    }

    public void SetPayCollected(int index)
    {
        if (User is not { } user || IsPayCollected(index)) return;
        user.UpdateHasPayCollectedPassIndex(index);
        Send(NotiName.UPDATE_UNCOLLECT_PASS_NUM);
        Send(NotiName.UPDATE_HILIGHT_PASS_INDEX);
    }

    public bool IsFreeCollected(int index) => User?.GetHasFreeCollectedPassIndex().Contains(index) ?? false;
    public bool IsPayCollected(int index) => User?.GetHasPayCollectedPassIndex().Contains(index) ?? false;

    /// <summary>The premium pass applies: owned this season and past level 25 (it raises the heart cap).</summary>
    public bool HasUnlockPass() => User is { HasUnlockPass: true, CurLevel: > 25 };

    public bool IsLeftIndexUnlock(int index) => index >= 0 && mCurPassStage >= index;
    public bool IsRightIndexUnlock(int index) => index >= 0 && HasUnlockPass() && mCurPassStage >= index;
    public int GetHilightIndex() => mCurPassStage + 1;

    /// <summary>Buys the premium pass; the month is checked before the grant, so a pass bought across a month change is kept.</summary>
    public void BuyPass(Action? afterGrant = null) =>
        ShopManager.Instance.Buy(ConstDefine.ANDROID_PASS, beforeGrant: CheckPassValid, afterGrant: () =>
        {
            Send(NotiName.UPDATE_BUY_PASS_NODE);
            Send(NotiName.UPDATE_UNCOLLECT_PASS_NUM);
            afterGrant?.Invoke();
        });

    /// <summary>The pass is for sale: from level 26, within the season, not owned (the month checked first).</summary>
    public bool CanBuyPass()
    {
        CheckPassValid();
        return User is { CurLevel: >= ConstDefine.PASS_UNLOCK_LEVEL } && !IsPassEnd() && !HasUnlockPass();
    }

    // ---- collecting (the pass screen's buttons) ----

    /// <summary>Row <paramref name="index"/>'s free reward, marked collected as it is handed over.</summary>
    public bool CollectFree(int index)
    {
        if (!IsLeftIndexUnlock(index) || IsFreeCollected(index) || BuildPassItemInfo(index) is not { } info) return false;
        Grants.Apply("pass free " + index, () =>
        {
            SetFreeCollected(index);
            DataWindows.OpenReward(new RewardDataWrapper(info.ToPairs(), false), "pass_free");
        });
        GameLogManager.Instance.SendGetPassRewardLog(0, index);
        return true;
    }

    /// <summary>Row <paramref name="index"/>'s premium reward, with the premium pass only.</summary>
    public bool CollectPay(int index)
    {
        if (!IsRightIndexUnlock(index) || IsPayCollected(index) || BuildPassItemInfo(ConstDefine.PAY_PASS_ID_START + index) is not { } info) return false;
        Grants.Apply("pass paid " + index, () =>
        {
            SetPayCollected(index);
            DataWindows.OpenReward(new RewardDataWrapper(info.ToPairs(), false), "pass_pay");
        });
        GameLogManager.Instance.SendGetPassRewardLog(1, index);
        return true;
    }

    /// <summary>Every special reward earned and not yet collected, in one grant.</summary>
    public int CollectSpecial()
    {
        if (User is not { } user || !HasUnlockPass()) return 0;
        int n = ComputePassSpecialRewardNum() - user.HasGotPassSpecialRewardNum;
        if (n <= 0 || BuildPassItemInfo(SPECIAL_ROW) is not { } info) return 0;
        Grants.Apply("pass special " + n, () =>
        {
            user.HasGotPassSpecialRewardNum += n;
            DataWindows.OpenReward(new RewardDataWrapper(info.ToPairs(n), false), "pass");
        });
        GameLogManager.Instance.SendGetPassRewardLog(2, n);
        Send(NotiName.UPDATE_UNCOLLECT_PASS_NUM);
        return n;
    }
}
