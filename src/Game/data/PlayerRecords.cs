/*
 * Holds the player's saved state as plain public fields, with no logic beyond two filling
 * constructors. UserData is the root of a small tree: statistics, trophies, the two timed offers
 * and the piggy bank hang from it and are saved with it. Settings, pass and calendar state, sent
 * analytics keys and advertising revenue are separate records that UserData does not refer to. The
 * initialisers describe a new player. Hearts, tools and coins are changed by HeartManager and
 * ItemManager through UserProxy, and those managers, not these fields, keep the limits.
 */
namespace Tallyburst;

// The player's saved records. Each is stored whole under its key, public field by field name, so the field names
// (misspellings included) and their defaults are the save format: do not rename, reorder freely, never drop one.

/// <summary>The main player record.</summary>
public class UserData
{
    public int curLevel = 1;
    public int curMappingLevel = 1;
    public int curHardLevel = 1;
    public int curHardMappingLevel = 1;
    public int curEventLevelId;
    /// <summary>
    /// ItemManager.ConsumeCoins refuses a price above the balance: with the starting 100, a price
    /// of 120 opens the shop and leaves 100.
    /// </summary>
    public int coinNum = 100;
    /// <summary>
    /// Unsigned, so taking one from 0 and casting back would give 65535; HeartManager.ConsumeHeart
    /// tests for 0 first.
    /// </summary>
    public ushort heart = 5;
    /// <summary>
    /// On the clock of TimeTool.GetCurTimeStamp. After two and a half recovery periods away,
    /// whole-number division counts two hearts, and if the player is still below the cap the period
    /// restarts from now.
    /// </summary>
    public long lastHeartChangeTime;
    /// <summary>
    /// The four tool stocks are 16-bit. ItemManager.AddItem stops at the top (65534 plus 3 gives
    /// 65535) and ConsumeItem stops at 0.
    /// </summary>
    public ushort undoItemNum = 3;
    public ushort hintItemNum = 3;
    public ushort swapItemNum = 3;
    public ushort hammerItemNum = 3;
    public long regTimeStamp;
    public int curAbility = 3;
    public long lastLoginTimeStamp;
    public int winCount;
    public int interAdWatched;
    public int rvAdWatched;
    public bool hasPurchasedRemoveAds;
    public bool hasPurchasedUnlockAll;
    public bool canAdsShow;
    public string userId = "";
    public bool firstEnterGame = true;
    public bool firstWatchGuild = true;
    /// <summary>
    /// The 3 only reserves room; the dictionary starts empty, so a mode has no entry until one is
    /// added.
    /// </summary>
    public Dictionary<GameMode, StatisticData> statisticData = new(3);
    public long lastGetDailyBonusTime;
    public int diffControlWinCnt;
    public long lastOpenWheelTime;
    public int freeWheelCount = 6;
    public int usedWheelCount;
    public Dictionary<int, int> wheelWeights = new();
    public List<int> wheelRewardCount = new();
    public bool isUpgradeWheel;
    public long lastKochavaSesstionLog;
    public bool guideSessionEnd;
    public int viewNormalWinCount;
    /// <summary>
    /// The four use counts grow by one for each ConsumeItem call that finds stock, not by the
    /// number taken: using 2 of 3 hints leaves 1 and adds 1 here.
    /// </summary>
    public int useHintCount;
    public int useUndoCount;
    public int useSwapCount;
    public int useHammerCount;
    public int boxOpenCount;
    public bool level1GuidePassed;
    public bool level6GuidePassed;
    public bool level11GuidePassed;
    public bool level16GuidePassed;
    public bool level21GuidePassed;
    public bool level23GuidePassed;
    public bool level36GuidePassed;
    public bool level34GuidePassed;
    public bool level51GuidePassed;
    public bool level76GuidePassed;
    public bool level101GuidePassed;
    public bool level126GuidePassed;
    public bool level151GuidePassed;
    public bool level201GuidePassed;
    public bool level251GuidePassed;
    public bool level301GuidePassed;
    public bool level401GuidePassed;
    public bool level501GuidePassed;
    public bool level601GuidePassed;
    public bool level801GuidePassed;
    public bool level1001GuidePassed;
    /// <summary>
    /// Starts true, unlike the guide flags above, so a new record already counts this guide as
    /// passed.
    /// </summary>
    public bool level1201GuidePassed = true;
    public int loseCount;
    public long lastOpenNoAdsTime;
    public int hasOpenNoAdsCount;
    public int continousWinCount;
    public int continousLoseCount;
    public int diffLevel = 4;
    public GameType curGameType = GameType.Normal;
    /// <summary>
    /// The 3 is a starting capacity, not a limit; code that adds values must itself drop old ones.
    /// </summary>
    public List<float> recently3Consumes = new(3);
    public bool isUsingLevelNew = true;
    public int initVersion = -1;
    /// <summary>
    /// Starts at -1 so that "not set" can be told from an id of 0.
    /// </summary>
    public int curEventId = -1;
    public int curEventLevel;
    public List<TrophyInfo> trophys = new();
    public bool eventEnabled;
    public long eventStartTime = -1;
    /// <summary>
    /// Created with the record, so a new player's offers and piggy bank can be read without a null
    /// test.
    /// </summary>
    public PickOneActivityVo pickOneActivityVo = new();
    public SuperSaleActivityVo superSaleActivityVo = new();
    public PiggyBankVo piggyBankVo = new();
}

/// <summary>Settings, one-time flags and the seven-day counters.</summary>
public class SettingData
{
    public bool soundOpened = true;
    public bool musicOpened = true;
    public bool hasNewAwards;
    public bool popGDPR = true;
    public bool popRate;
    public bool popNoti;
    public bool sendPlayHardModeLog;
    public bool hasMoreGameNew1 = true;
    public bool hasMoreGameNew2 = true;
    public bool hasMoreGameNew3 = true;
    public bool hasMoreGameNew4 = true;
    public bool hasLog1stPlayEvent;
    public bool hammerGuideEnd;
    public bool swapGuideEnd;
    public bool undoGuideEnd;
    public bool hintGuideEnd;
    public int levelStartTimes;
    public int levelFailedTimes;
    public int levelRealFailedTimes;
    public int levelSpendTime;
    public bool isSendLevelSpendTimeMoreThan25000;
    public List<string> hasLoggedCPEEventKey = new();
    public int levelSteps;
}

/// <summary>Pass, login-calendar and clock-offset state; kept in its own encrypted file.</summary>
public class SensitiveData
{
    public List<int> hasFinishPassDate = new(24);
    public int curPassScore;
    public List<int> hasFreeCollectedIndex = new(31);
    public List<int> hasPayCollectedIndex = new(31);
    public bool hasUnlockPass;
    public bool hasShowPassWelcome;
    public int hasGotPassSpecialRewardNum;
    public long lastOpenDayLoginTime;
    public int curDayLoginIndex = 1;
    public bool needShowNextDayBubble = true;
    public bool isGetLevelChangeAward;
    public int timeOffset;
}

/// <summary>The one-time analytics keys already sent.</summary>
public class LogData
{
    /// <summary>
    /// A list accepts duplicates, so a key must be looked up before it is added for it to stay
    /// one-time.
    /// </summary>
    public List<string> guideLog = new();
    public List<string> loginLog = new();
}

/// <summary>Advertising revenue (USD) gathered towards the revenue event.</summary>
public class GoogleAdsTaichiData
{
    public float taichiAdsRevenue;
}

/// <summary>One adventure trophy and the day it was won.</summary>
public class TrophyInfo
{
    public int trophyIndex;
    public string date = "";

    /// <summary>
    /// Declaring the constructor below removes the implicit empty one; this keeps it possible to
    /// create a trophy first and fill its fields afterwards.
    /// </summary>
    public TrophyInfo() { }

    public TrophyInfo(int trophyIndex, string date)
    {
        this.trophyIndex = trophyIndex;
        this.date = date;
    }
}

/// <summary>Per-mode play statistics (stored with the player record; nothing fills them).</summary>
public class StatisticData
{
    public GameMode GameMode;
    public int FinishCount;
    public int MaxScore;
    /// <summary>
    /// -1 means no time yet. Code keeping a minimum must test for it first, since the smaller of -1
    /// and 42 is still -1.
    /// </summary>
    public float MinTime = -1;
    public float TotalTime;
    public int TotalClearedPairs;
    public int TotalScore;
    public int MaxStage;

    public StatisticData() { }

    /// <summary>
    /// Leaves TotalScore and MaxStage at 0, and replaces the -1 in MinTime with whatever is passed.
    /// </summary>
    public StatisticData(GameMode gameMode, int finishCount, int maxScore, float minTime, float totalTime, int totalClearedPairs)
    {
        GameMode = gameMode;
        FinishCount = finishCount;
        MaxScore = maxScore;
        MinTime = minTime;
        TotalTime = totalTime;
        TotalClearedPairs = totalClearedPairs;
    }
}

/// <summary>The saved state of a timed offer (edited by its proxy, saved with the player record).</summary>
public class ActivityVo
{
    public int id;
    public long endAt;
    public long period;
    public long gap;
    public bool showRedPoint;
    public bool closed;
}

/// <summary>
/// Declares its own isPayNew, which code holding only an ActivityVo cannot reach.
/// </summary>
public class PickOneActivityVo : ActivityVo
{
    public bool isPayNew;
}

/// <summary>
/// Same shape as PickOneActivityVo but a separate type and a separate object in UserData, so
/// changing one offer's state leaves the other's alone.
/// </summary>
public class SuperSaleActivityVo : ActivityVo
{
    public bool isPayNew;
}

/// <summary>The piggy bank's saved state.</summary>
public class PiggyBankVo
{
    public int rounds;
    /// <summary>
    /// Separate from UserData.coinNum: changing it does not alter the balance the player can spend.
    /// </summary>
    public int coinNum;
}
