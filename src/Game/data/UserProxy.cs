/*
 * Keeps the player's state in five in-memory records and ties each to a key in one of three save
 * files. OnRegister runs the loads, writes records whose key is absent, then lets Init stamp the
 * player record; that order matters because a save is refused until the record's own load has
 * returned. After that, getters read memory only, and a typical setter changes one field and calls
 * the save method of its record, which goes through SaveRecord. The setters with extra rules sit
 * in the other half of the partial class and use the same records and save methods.
 */
using System.Globalization;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The player-data proxy, registered as "UserProxy" by "init.proxies": the one owner of the five player records.
/// Registration loads them and stamps the first-run facts; every property change saves its record at once (the
/// advertising revenue is saved by its owner, see <see cref="AddTaichiRevenue"/>). Getters of lists and nested
/// records return the live objects. A record whose stored value cannot be read keeps its defaults, and a copy of
/// its file is kept aside before anything overwrites it.
/// </summary>
public sealed partial class UserProxy : Proxy
{
    public const string NAME = "UserProxy";

    /// <summary>
    /// A key does two jobs: it names the record inside its save file and marks it as loaded in
    /// mLoadedKeys. Two records must therefore not share a key, and changing the text makes data
    /// stored under the old key look absent.
    /// </summary>
    public const string USER_DATA_SAVE_KEY = "user.data.save.key";
    public const string SETTING_DATA_SAVE_KEY = "setting.data.save.key";
    public const string LOG_DATA_SAVE_KEY = "log.data.save.key";
    /// <summary>
    /// The spelling is part of the saved format, here and in SENSITIVE_FILE_NAME below; keep both
    /// exactly as they are, or existing data will not be found.
    /// </summary>
    public const string SENSITIVE_DATA_SAVE_KEY = "senstive.data.save.key";
    public const string GOOGLEADS_TAICHI_DATA_SAVE_KEY = "googleads.taichi.data.save.key";

    /// <summary>
    /// Passed to SaveFile.For in the constructor, so this record and the revenue record each live
    /// outside the default file.
    /// </summary>
    public const string SENSITIVE_FILE_NAME = "SenstiveData";
    public const string GOOGLEADS_TAICHI_FILE_NAME = "GoogleAdsTaichiData";

    /// <summary>
    /// The records start with their defaults, so getters work even before registration. Loading
    /// fills these same objects instead of replacing them, so a reference taken earlier still sees
    /// the loaded values.
    /// </summary>
    internal UserData userData = new();
    internal SettingData settingData = new();
    internal LogData logData = new();
    internal SensitiveData sensitiveData = new();
    internal GoogleAdsTaichiData taichiData = new();

    /// <summary>
    /// Shared by the player, settings and log records, which are told apart only by their keys.
    /// </summary>
    private readonly SaveFile mDefaultSettings;
    private readonly SaveFile mSensitiveSettings;
    private readonly SaveFile mGoogleAdsTaichiSettings;
    /// <summary>
    /// Keys whose load has returned in this run. SaveRecord consults it before writing, and entries
    /// are only added, so once a record is open for saving it stays so.
    /// </summary>
    private readonly HashSet<string> mLoadedKeys = new(StringComparer.Ordinal);

    /// <summary>
    /// Only chooses the save files. No record is read here, so a setter used before OnRegister
    /// changes memory but its save is refused.
    /// </summary>
    public UserProxy() : base(NAME)
    {
        mDefaultSettings = SaveFile.Default;
        mSensitiveSettings = SaveFile.For(SENSITIVE_FILE_NAME);
        mGoogleAdsTaichiSettings = SaveFile.For(GOOGLEADS_TAICHI_FILE_NAME);
    }

    /// <summary>Raised after each write of the advertising-revenue record (tests watch it).</summary>
    internal event Action? RevenueSaved;

    /// <summary>
    /// All five loads come before the first save. SaveAbsentRecords and Init both write, and
    /// SaveRecord would turn them away for a key not yet loaded.
    /// </summary>
    public override void OnRegister()
    {
        base.OnRegister();
        LoadUserData();
        LoadSensitiveData();
        LoadSettingData();
        LoadLogData();
        LoadGoogleAdsTaichiData();
        SaveAbsentRecords();
        // Needs the loaded player record, because the values found there decide whether this
        // counts as a first run.
        Init();
        // The A/B groups are drawn from the player's id and registration time.
        var abTests = ABTestManager.Instance;
        // The delegates read userData when they are called, not now, so a later change of UserId
        // or RegTimeStamp is seen without assigning them again.
        abTests.UserId = () => userData.userId;
        abTests.RegTimeStamp = () => userData.regTimeStamp;
    }

    // A fresh data folder gets every record with its defaults at once (the player record is stamped just after).
    private void SaveAbsentRecords()
    {
        // The test is whether the key is stored, not what was loaded, so a record that happens to
        // equal its defaults is not written again.
        if (!SaveStore.KeyExists(SENSITIVE_DATA_SAVE_KEY, mSensitiveSettings)) SaveSensitiveData();
        if (!SaveStore.KeyExists(SETTING_DATA_SAVE_KEY, mDefaultSettings)) SaveSettingData();
        if (!SaveStore.KeyExists(LOG_DATA_SAVE_KEY, mDefaultSettings)) SaveLogData();
        // Calls SaveRecord directly, not SaveGoogleAdsTaichiData, so this first write of defaults
        // does not raise RevenueSaved.
        if (!SaveStore.KeyExists(GOOGLEADS_TAICHI_DATA_SAVE_KEY, mGoogleAdsTaichiSettings))
            SaveRecord(GOOGLEADS_TAICHI_DATA_SAVE_KEY, taichiData, mGoogleAdsTaichiSettings);
    }

    // ---- loading and saving ----

    public void LoadUserData() => LoadRecord(USER_DATA_SAVE_KEY, userData, mDefaultSettings);
    public void LoadSettingData() => LoadRecord(SETTING_DATA_SAVE_KEY, settingData, mDefaultSettings);
    public void LoadLogData() => LoadRecord(LOG_DATA_SAVE_KEY, logData, mDefaultSettings);
    public void LoadSensitiveData() => LoadRecord(SENSITIVE_DATA_SAVE_KEY, sensitiveData, mSensitiveSettings);
    /// <summary>
    /// Running this again later would put the stored total over the one in memory, dropping
    /// additions from AddTaichiRevenue that have not been saved yet.
    /// </summary>
    public void LoadGoogleAdsTaichiData() => LoadRecord(GOOGLEADS_TAICHI_DATA_SAVE_KEY, taichiData, mGoogleAdsTaichiSettings);

    /// <summary>
    /// Writes the whole record, not one field. Edits made in place to its lists or nested records
    /// are therefore saved by this call or by the next setter that makes it.
    /// </summary>
    public void SaveUserData() => SaveRecord(USER_DATA_SAVE_KEY, userData, mDefaultSettings);
    public void SaveSettingData() => SaveRecord(SETTING_DATA_SAVE_KEY, settingData, mDefaultSettings);
    public void SaveLogData() => SaveRecord(LOG_DATA_SAVE_KEY, logData, mDefaultSettings);
    public void SaveSensitiveData() => SaveRecord(SENSITIVE_DATA_SAVE_KEY, sensitiveData, mSensitiveSettings);

    /// <summary>
    /// Also used by ClearTaichiRevenue, so watchers of RevenueSaved are told about a reset to 0 as
    /// well as about ordinary saves.
    /// </summary>
    public void SaveGoogleAdsTaichiData()
    {
        SaveRecord(GOOGLEADS_TAICHI_DATA_SAVE_KEY, taichiData, mGoogleAdsTaichiSettings);
        RevenueSaved?.Invoke();
    }

    // Fields in the file overwrite the defaults, absent ones keep them. Only a record whose load has run may be
    // written: a start-up that stopped half way must not put defaults over records it never read.
    private void LoadRecord<T>(string key, T record, SaveFile file) where T : class
    {
        // The key is added only after Load returns. If Load throws, the key stays out of the set
        // and later saves of that record are refused.
        SavedRecords.Load(key, record, file);
        mLoadedKeys.Add(key);
    }

    /// <summary>
    /// The single gate through which the five records reach the store; a new record should be saved
    /// through it too, after a matching LoadRecord with the same key and file.
    /// </summary>
    private void SaveRecord<T>(string key, T record, SaveFile file)
    {
        if (!mLoadedKeys.Contains(key))
        {
            // A refused save is only a warning, not an exception: the caller carries on, and its
            // change lasts in memory until the program ends or the record is loaded.
            LogManager.LogWarning("Saved record '", key, "' was never loaded in this run; it is not overwritten");
            return;
        }
        SaveStore.Save(key, record, file);
    }

    /// <summary>First-run stamping: registration time, install version, user id; and the login time of every run.</summary>
    public void Init()
    {
        // Read once, so a first run gets the same value for registration and login. With now =
        // 1000 both become 1000; a run at 5000 keeps registration at 1000 and moves only the login
        // time.
        long now = TimeTool.GetCurTimeStamp();
        if (userData.regTimeStamp <= 0)
        {
            userData.regTimeStamp = now;
            SaveUserData();
        }
        // Only a negative number means "not set"; version 0 counts as a real install version and
        // is kept.
        if (userData.initVersion < 0)
        {
            userData.initVersion = GlobalInfo.versionNum;
            SaveUserData();
        }
        // Assigning through the property saves the id as well. An id that is still null or empty
        // afterwards is asked for again the next time Init runs.
        if (string.IsNullOrEmpty(userData.userId)) UserId = BasePlatform.Instance().GetUdid();
        userData.lastLoginTimeStamp = now;
        // Runs whether or not anything was stamped, which is why SaveAbsentRecords can leave the
        // player record out.
        SaveUserData();
    }

    // ---- plain properties of the player record ----
    public string UserId { get => userData.userId; set { userData.userId = value; SaveUserData(); } }
    /// <summary>
    /// Stored as given: unlike CurLevel, the mapping levels are not clamped to 1..MAX_LEVELS and
    /// send no notification.
    /// </summary>
    public int CurMappingLevel { get => userData.curMappingLevel; set { userData.curMappingLevel = value; SaveUserData(); } }
    public int CurHardMappingLevel { get => userData.curHardMappingLevel; set { userData.curHardMappingLevel = value; SaveUserData(); } }
    /// <summary>
    /// Setting a negative value makes the next Init stamp the current version again.
    /// </summary>
    public int InitialVersion { get => userData.initVersion; set { userData.initVersion = value; SaveUserData(); } }
    /// <summary>
    /// A value of 0 or less counts as unregistered, so the next Init would replace it with the
    /// current time.
    /// </summary>
    public long RegTimeStamp { get => userData.regTimeStamp; set { userData.regTimeStamp = value; SaveUserData(); } }
    public long LastLoginTimeStamp { get => userData.lastLoginTimeStamp; set { userData.lastLoginTimeStamp = value; SaveUserData(); } }
    public bool IsUsingLevelNew { get => userData.isUsingLevelNew; set { userData.isUsingLevelNew = value; SaveUserData(); } }
    /// <summary>
    /// A plain total, separate from ContinousWinCount: changing it has no effect on the streak or
    /// the difficulty.
    /// </summary>
    public int WinCount { get => userData.winCount; set { userData.winCount = value; SaveUserData(); } }
    public int DiffControlWinCnt { get => userData.diffControlWinCnt; set { userData.diffControlWinCnt = value; SaveUserData(); } }
    public int LoseCount { get => userData.loseCount; set { userData.loseCount = value; SaveUserData(); } }
    /// <summary>
    /// No lower limit is applied here, so a caller that spends coins must check the balance first.
    /// </summary>
    public int CoinNum { get => userData.coinNum; set { userData.coinNum = value; SaveUserData(); } }
    /// <summary>
    /// The item counts are ushort, 0 to 65535. Check for 0 before taking one away: in unchecked
    /// arithmetic 0 - 1 wraps to 65535.
    /// </summary>
    public ushort UndoItemNum { get => userData.undoItemNum; set { userData.undoItemNum = value; SaveUserData(); } }
    public ushort HintItemNum { get => userData.hintItemNum; set { userData.hintItemNum = value; SaveUserData(); } }
    public ushort SwapItemNum { get => userData.swapItemNum; set { userData.swapItemNum = value; SaveUserData(); } }
    public ushort HammerItemNum { get => userData.hammerItemNum; set { userData.hammerItemNum = value; SaveUserData(); } }
    /// <summary>
    /// Independent of the item counts above; using an item means updating both the stock and this
    /// counter.
    /// </summary>
    public int UseUndoCount { get => userData.useUndoCount; set { userData.useUndoCount = value; SaveUserData(); } }
    public int UseHintCount { get => userData.useHintCount; set { userData.useHintCount = value; SaveUserData(); } }
    public int UseSwapCount { get => userData.useSwapCount; set { userData.useSwapCount = value; SaveUserData(); } }
    public int UseHammerCount { get => userData.useHammerCount; set { userData.useHammerCount = value; SaveUserData(); } }
    /// <summary>
    /// 0 means the heart timer is idle. The Heart setter writes the field too: it clears it at the
    /// cap and starts it below the cap when the value is under 1.
    /// </summary>
    public long LastHeartChangeTime { get => userData.lastHeartChangeTime; set { userData.lastHeartChangeTime = value; SaveUserData(); } }
    public int BoxOpenCount { get => userData.boxOpenCount; set { userData.boxOpenCount = value; SaveUserData(); } }
    public int InterAdWatched { get => userData.interAdWatched; set { userData.interAdWatched = value; SaveUserData(); } }
    public int RvAdWatched { get => userData.rvAdWatched; set { userData.rvAdWatched = value; SaveUserData(); } }
    /// <summary>
    /// Setting this leaves CanAdsShow as it was; the two flags are stored separately and a caller
    /// must keep them in step.
    /// </summary>
    public bool HasPurchasedRemoveAds { get => userData.hasPurchasedRemoveAds; set { userData.hasPurchasedRemoveAds = value; SaveUserData(); } }
    public bool CanAdsShow { get => userData.canAdsShow; set { userData.canAdsShow = value; SaveUserData(); } }
    public long LastOpenNoAdsTime { get => userData.lastOpenNoAdsTime; set { userData.lastOpenNoAdsTime = value; SaveUserData(); } }
    public int HasOpenNoAdsCount { get => userData.hasOpenNoAdsCount; set { userData.hasOpenNoAdsCount = value; SaveUserData(); } }
    public bool FirstEnterGame { get => userData.firstEnterGame; set { userData.firstEnterGame = value; SaveUserData(); } }
    public bool FirstWatchGuild { get => userData.firstWatchGuild; set { userData.firstWatchGuild = value; SaveUserData(); } }
    /// <summary>
    /// One independent flag per guide level from here to level 1201. Setting one neither implies
    /// nor checks the lower ones.
    /// </summary>
    public bool Level1GuidePassed { get => userData.level1GuidePassed; set { userData.level1GuidePassed = value; SaveUserData(); } }
    public bool Level6GuidePassed { get => userData.level6GuidePassed; set { userData.level6GuidePassed = value; SaveUserData(); } }
    public bool Level11GuidePassed { get => userData.level11GuidePassed; set { userData.level11GuidePassed = value; SaveUserData(); } }
    public bool Level16GuidePassed { get => userData.level16GuidePassed; set { userData.level16GuidePassed = value; SaveUserData(); } }
    public bool Level21GuidePassed { get => userData.level21GuidePassed; set { userData.level21GuidePassed = value; SaveUserData(); } }
    public bool Level36GuidePassed { get => userData.level36GuidePassed; set { userData.level36GuidePassed = value; SaveUserData(); } }
    public bool Level51GuidePassed { get => userData.level51GuidePassed; set { userData.level51GuidePassed = value; SaveUserData(); } }
    public bool Level76GuidePassed { get => userData.level76GuidePassed; set { userData.level76GuidePassed = value; SaveUserData(); } }
    public bool Level101GuidePassed { get => userData.level101GuidePassed; set { userData.level101GuidePassed = value; SaveUserData(); } }
    public bool Level126GuidePassed { get => userData.level126GuidePassed; set { userData.level126GuidePassed = value; SaveUserData(); } }
    public bool Level151GuidePassed { get => userData.level151GuidePassed; set { userData.level151GuidePassed = value; SaveUserData(); } }
    public bool Level201GuidePassed { get => userData.level201GuidePassed; set { userData.level201GuidePassed = value; SaveUserData(); } }
    public bool Level251GuidePassed { get => userData.level251GuidePassed; set { userData.level251GuidePassed = value; SaveUserData(); } }
    public bool Level301GuidePassed { get => userData.level301GuidePassed; set { userData.level301GuidePassed = value; SaveUserData(); } }
    public bool Level401GuidePassed { get => userData.level401GuidePassed; set { userData.level401GuidePassed = value; SaveUserData(); } }
    public bool Level501GuidePassed { get => userData.level501GuidePassed; set { userData.level501GuidePassed = value; SaveUserData(); } }
    public bool Level601GuidePassed { get => userData.level601GuidePassed; set { userData.level601GuidePassed = value; SaveUserData(); } }
    public bool Level801GuidePassed { get => userData.level801GuidePassed; set { userData.level801GuidePassed = value; SaveUserData(); } }
    public bool Level1001GuidePassed { get => userData.level1001GuidePassed; set { userData.level1001GuidePassed = value; SaveUserData(); } }
    public bool Level1201GuidePassed { get => userData.level1201GuidePassed; set { userData.level1201GuidePassed = value; SaveUserData(); } }
    /// <summary>
    /// The event fields do not select the event mode; that is done through CurGameType, whose event
    /// choice is not saved.
    /// </summary>
    public int CurEventId { get => userData.curEventId; set { userData.curEventId = value; SaveUserData(); } }
    public int CurEventLevel { get => userData.curEventLevel; set { userData.curEventLevel = value; SaveUserData(); } }
    public bool EventEnabled { get => userData.eventEnabled; set { userData.eventEnabled = value; SaveUserData(); } }
    public long EventStartTime { get => userData.eventStartTime; set { userData.eventStartTime = value; SaveUserData(); } }
    /// <summary>
    /// The setter keeps the caller's list itself, not a copy. It must not be null, since AddTrophy
    /// adds to it directly.
    /// </summary>
    public List<TrophyInfo> Trophys { get => userData.trophys; set { userData.trophys = value; SaveUserData(); } }
    /// <summary>
    /// Changing an entry of the returned dictionary saves nothing by itself; call SaveUserData
    /// afterwards. The same holds for WheelWeights and WheelRewardCount.
    /// </summary>
    public Dictionary<GameMode, StatisticData> StatisticData { get => userData.statisticData; set { userData.statisticData = value; SaveUserData(); } }
    public bool HasPurchasedUnlockAll { get => userData.hasPurchasedUnlockAll; set { userData.hasPurchasedUnlockAll = value; SaveUserData(); } }
    public long LastGetDailyBonusTime { get => userData.lastGetDailyBonusTime; set { userData.lastGetDailyBonusTime = value; SaveUserData(); } }
    public long LastOpenWheelTime { get => userData.lastOpenWheelTime; set { userData.lastOpenWheelTime = value; SaveUserData(); } }
    public int FreeWheelCount { get => userData.freeWheelCount; set { userData.freeWheelCount = value; SaveUserData(); } }
    public int UsedWheelCount { get => userData.usedWheelCount; set { userData.usedWheelCount = value; SaveUserData(); } }
    public bool IsUpgradeWheel { get => userData.isUpgradeWheel; set { userData.isUpgradeWheel = value; SaveUserData(); } }
    public Dictionary<int, int> WheelWeights { get => userData.wheelWeights; set { userData.wheelWeights = value; SaveUserData(); } }
    public List<int> WheelRewardCount { get => userData.wheelRewardCount; set { userData.wheelRewardCount = value; SaveUserData(); } }
    /// <summary>
    /// The backing field has a different name from the property, so search for both when tracing
    /// its use.
    /// </summary>
    public long LastKochavaLogTime { get => userData.lastKochavaSesstionLog; set { userData.lastKochavaSesstionLog = value; SaveUserData(); } }
    public bool GuideSessionEnd { get => userData.guideSessionEnd; set { userData.guideSessionEnd = value; SaveUserData(); } }
    public int ViewNormalWinCount { get => userData.viewNormalWinCount; set { userData.viewNormalWinCount = value; SaveUserData(); } }
    // ---- plain properties of the settings record ----
    public bool PopGDPR { get => settingData.popGDPR; set { settingData.popGDPR = value; SaveSettingData(); } }
    /// <summary>
    /// Settings are saved under their own key, so changing one does not save the player record, and
    /// SaveUserData does not save a setting.
    /// </summary>
    public bool PopRate { get => settingData.popRate; set { settingData.popRate = value; SaveSettingData(); } }
    public bool PopNoti { get => settingData.popNoti; set { settingData.popNoti = value; SaveSettingData(); } }
    public bool SendPlayHardModeLog { get => settingData.sendPlayHardModeLog; set { settingData.sendPlayHardModeLog = value; SaveSettingData(); } }
    public bool HasLog1stPlayEvent { get => settingData.hasLog1stPlayEvent; set { settingData.hasLog1stPlayEvent = value; SaveSettingData(); } }
    public bool HasMoreGameNew1 { get => settingData.hasMoreGameNew1; set { settingData.hasMoreGameNew1 = value; SaveSettingData(); } }
    public bool HasMoreGameNew2 { get => settingData.hasMoreGameNew2; set { settingData.hasMoreGameNew2 = value; SaveSettingData(); } }
    public bool HasMoreGameNew3 { get => settingData.hasMoreGameNew3; set { settingData.hasMoreGameNew3 = value; SaveSettingData(); } }
    public bool HasMoreGameNew4 { get => settingData.hasMoreGameNew4; set { settingData.hasMoreGameNew4 = value; SaveSettingData(); } }
    public bool HammerGuideEnd { get => settingData.hammerGuideEnd; set { settingData.hammerGuideEnd = value; SaveSettingData(); } }
    public bool SwapGuideEnd { get => settingData.swapGuideEnd; set { settingData.swapGuideEnd = value; SaveSettingData(); } }
    public bool UndoGuideEnd { get => settingData.undoGuideEnd; set { settingData.undoGuideEnd = value; SaveSettingData(); } }
    public bool HintGuideEnd { get => settingData.hintGuideEnd; set { settingData.hintGuideEnd = value; SaveSettingData(); } }
    /// <summary>
    /// A plain stored flag: its setter makes no comparison with LevelSpendTime, so the caller
    /// decides when it becomes true.
    /// </summary>
    public bool IsSendLevelSpendTimeMoreThan25000 { get => settingData.isSendLevelSpendTimeMoreThan25000; set { settingData.isSendLevelSpendTimeMoreThan25000 = value; SaveSettingData(); } }
    // ---- plain properties of the sensitive record ----
    public int CurPassScore { get => sensitiveData.curPassScore; set { sensitiveData.curPassScore = value; SaveSensitiveData(); } }
    /// <summary>
    /// ResetCollectedPassIndex clears only the two lists of collected rewards. The score, this
    /// count and the unlock flag keep their values unless set separately.
    /// </summary>
    public int HasGotPassSpecialRewardNum { get => sensitiveData.hasGotPassSpecialRewardNum; set { sensitiveData.hasGotPassSpecialRewardNum = value; SaveSensitiveData(); } }
    public bool HasUnlockPass { get => sensitiveData.hasUnlockPass; set { sensitiveData.hasUnlockPass = value; SaveSensitiveData(); } }
    public bool HasShowPassWelcome { get => sensitiveData.hasShowPassWelcome; set { sensitiveData.hasShowPassWelcome = value; SaveSensitiveData(); } }
    /// <summary>
    /// Not linked to CurDayLoginIndex: moving the calendar to another day leaves this time
    /// unchanged, so a caller sets each one.
    /// </summary>
    public long LastOpenDayLoginTime { get => sensitiveData.lastOpenDayLoginTime; set { sensitiveData.lastOpenDayLoginTime = value; SaveSensitiveData(); } }
    public bool IsGetLevelChangeAward { get => sensitiveData.isGetLevelChangeAward; set { sensitiveData.isGetLevelChangeAward = value; SaveSensitiveData(); } }}
