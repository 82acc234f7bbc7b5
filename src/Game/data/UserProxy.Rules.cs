namespace Tallyburst;

// The properties whose setters do more than store and save: clamps, notifications, the heart timer, the
// difficulty streaks, the seven-day counters and the list operations.
public sealed partial class UserProxy
{
    // ---- levels and game type ----

    public int CurLevel
    {
        get => userData.curLevel;
        set
        {
            userData.curLevel = Math.Clamp(value, 1, ConstDefine.MAX_LEVELS);
            SendNotification(NotiName.UPDATE_LEVEL_TEXT);
            SaveUserData();
        }
    }

    public int CurHardLevel
    {
        get => userData.curHardLevel;
        set
        {
            userData.curHardLevel = Math.Clamp(value, 1, ConstDefine.MAX_LEVELS);
            SendNotification(NotiName.UPDATE_LEVEL_TEXT);
            SaveUserData();
        }
    }

    // Event is the open adventure map's selection: held here only, so the saved record keeps the player's own
    // type whatever saves it while the map is open, and a game killed there starts again on that type.
    private bool mEventSelected;

    public GameType CurGameType
    {
        get => mEventSelected ? GameType.Event : userData.curGameType;
        set
        {
            mEventSelected = value == GameType.Event;
            if (!mEventSelected) userData.curGameType = value;
            SendNotification(NotiName.CHANGE_HOME_BG_COLOR);
            SaveUserData();
        }
    }

    // ---- difficulty ----

    /// <summary>4 while the normal level is 50 or below; the stored difficulty above it.</summary>
    public int DiffLevel
    {
        get => userData.curLevel <= 50 ? 4 : userData.diffLevel;
        set { userData.diffLevel = value; SaveUserData(); }
    }

    public int CurAbility => userData.curAbility;

    /// <summary>Wins in a row without a revive; ignored up to level 50. Five raise the difficulty by one.</summary>
    public int ContinousWinCount
    {
        get => userData.continousWinCount;
        set
        {
            if (userData.curLevel <= 50) return;
            userData.continousWinCount = value;
            if (userData.continousWinCount >= 5)
            {
                userData.continousWinCount = 0;
                userData.diffLevel += 1;
                SaveUserData();
                userData.diffLevel = Math.Clamp(DiffLevel, 3, 10);
                SaveUserData();
                LogManager.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "连续胜利次数已达5， 难度等级变为: {0}", DiffLevel));
                DataServices.Current.SendDiffLevelUpLog();
            }
            SaveUserData();
        }
    }

    /// <summary>Losses in a row; ignored up to level 50. Three lower the difficulty by two.</summary>
    public int ContinousLoseCount
    {
        get => userData.continousLoseCount;
        set
        {
            if (userData.curLevel <= 50) return;
            userData.continousLoseCount = value;
            if (userData.continousLoseCount >= 3)
            {
                userData.continousLoseCount = 0;
                userData.diffLevel -= 2;
                SaveUserData();
                userData.diffLevel = Math.Clamp(DiffLevel, 3, 10);
                SaveUserData();
                LogManager.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "连续失败次数已达3， 难度等级变为: {0}", DiffLevel));
                DataServices.Current.SendDiffLevelDownLog();
            }
            SaveUserData();
        }
    }

    // ---- hearts ----

    /// <summary>
    /// Hearts, clamped to 0..the cap. At the cap the recovery timer is idle (0); below it an idle timer starts now,
    /// a running one is kept.
    /// </summary>
    public ushort Heart
    {
        get => userData.heart;
        set
        {
            ushort max = HeartManager.Instance.GetMaxHeart();
            userData.heart = Math.Min(value, max);
            if (userData.heart >= max)
            {
                userData.lastHeartChangeTime = 0;
                SaveUserData();
            }
            else if (userData.lastHeartChangeTime < 1)
            {
                userData.lastHeartChangeTime = TimeTool.GetCurTimeStamp();
                SaveUserData();
            }
            SaveUserData();
        }
    }

    // ---- recent purchases ----

    public List<float> Recently3Consume
    {
        get => userData.recently3Consumes;
        set
        {
            userData.recently3Consumes = value ?? new List<float>(3);
            TrimRecentConsumes();
            SaveUserData();
        }
    }

    public void AddRecentlyConsume(float consume)
    {
        userData.recently3Consumes.Add(consume);
        TrimRecentConsumes();
        SaveUserData();
    }

    private void TrimRecentConsumes()
    {
        while (userData.recently3Consumes.Count > 3) userData.recently3Consumes.RemoveAt(0);
    }

    // ---- advertising revenue ----

    public float TaichiAdsRevenue => taichiData.taichiAdsRevenue;

    /// <summary>Adds to the total without saving: the advertisement layer saves every twentieth addition.</summary>
    public void AddTaichiRevenue(float adRevenue) => taichiData.taichiAdsRevenue += adRevenue;

    public void ClearTaichiRevenue()
    {
        taichiData.taichiAdsRevenue = 0;
        SaveGoogleAdsTaichiData();
    }

    // ---- settings with analytics ----

    public bool SoundOpened
    {
        get => settingData.soundOpened;
        set
        {
            settingData.soundOpened = value;
            SaveSettingData();
            DataServices.Current.LogSoundState(value);
        }
    }

    public bool MusicOpened
    {
        get => settingData.musicOpened;
        set
        {
            settingData.musicOpened = value;
            SaveSettingData();
            DataServices.Current.LogMusicState(value);
        }
    }

    // ---- seven-day counters: store, hand the total to its analytics check, save ----

    public int LevelStartTimes
    {
        get => settingData.levelStartTimes;
        set { settingData.levelStartTimes = value; DataServices.Current.SendStartTimesEventWhenRegisterTimeLess7days(value); SaveSettingData(); }
    }

    public int LevelFailedTimes
    {
        get => settingData.levelFailedTimes;
        set { settingData.levelFailedTimes = value; DataServices.Current.SendFailedTimesEventWhenRegisterTimeLess7days(value); SaveSettingData(); }
    }

    public int LevelRealFailedTimes
    {
        get => settingData.levelRealFailedTimes;
        set { settingData.levelRealFailedTimes = value; DataServices.Current.SendRealFailedTimesEventWhenRegisterTimeLess7days(value); SaveSettingData(); }
    }

    public int LevelSpendTime
    {
        get => settingData.levelSpendTime;
        set { settingData.levelSpendTime = value; DataServices.Current.SendLevelSpendTimeEventWhenRegisterTimeLess7days(value); SaveSettingData(); }
    }

    public int LevelSteps
    {
        get => settingData.levelSteps;
        set { settingData.levelSteps = value; DataServices.Current.SendLevelStepsEventWhenRegisterTimeLess7days(value); SaveSettingData(); }
    }

    public List<string> GetHasLoggedCPEEventKey() => settingData.hasLoggedCPEEventKey;

    public void AddHasLoggedCPEEventKey(string eventKey)
    {
        settingData.hasLoggedCPEEventKey.Add(eventKey);
        SaveSettingData();
    }

    // ---- one-time logs ----

    public bool HasGuideLog(string eventKey) => logData.guideLog.Contains(eventKey);

    public void AddGuideLog(string eventKey)
    {
        if (logData.guideLog.Contains(eventKey)) { LogManager.LogError("Add guide log error: ", eventKey); return; }
        logData.guideLog.Add(eventKey);
        SaveLogData();
    }

    public bool HasLoginLog(string eventKey) => logData.loginLog.Contains(eventKey);

    public void AddLoginLog(string eventKey)
    {
        if (logData.loginLog.Contains(eventKey)) { LogManager.LogError("Add login log error: ", eventKey); return; }
        logData.loginLog.Add(eventKey);
        SaveLogData();
    }

    // ---- adventure ----

    public void AddTrophy(TrophyInfo mi)
    {
        userData.trophys.Add(mi);
        SaveUserData();
    }

    // ---- nested records: their owners edit them in place, then call SaveUserData ----

    public PickOneActivityVo PickOneActivityVo => userData.pickOneActivityVo;
    public SuperSaleActivityVo SuperSaleActivityVo => userData.superSaleActivityVo;
    public PiggyBankVo PiggyBankVo => userData.piggyBankVo;

    // ---- pass, login calendar and clock ----

    public List<int> GetHasFinishPassDate() => sensitiveData.hasFinishPassDate;

    /// <summary>Adds a finished pass month (year × 100 + month) once; nothing is saved when it is already listed.</summary>
    public void UpdateHasFinishPassData(int combine)
    {
        if (sensitiveData.hasFinishPassDate.Contains(combine)) return;
        sensitiveData.hasFinishPassDate.Add(combine);
        SaveSensitiveData();
    }

    public int GetMaxHasFinishDate() => sensitiveData.hasFinishPassDate.Count == 0 ? -1 : sensitiveData.hasFinishPassDate.Max();

    public List<int> GetHasFreeCollectedPassIndex() => sensitiveData.hasFreeCollectedIndex;
    public List<int> GetHasPayCollectedPassIndex() => sensitiveData.hasPayCollectedIndex;

    public void UpdateHasFreeCollectedPassIndex(int index)
    {
        sensitiveData.hasFreeCollectedIndex.Add(index);
        SaveSensitiveData();
    }

    public void UpdateHasPayCollectedPassIndex(int index)
    {
        sensitiveData.hasPayCollectedIndex.Add(index);
        SaveSensitiveData();
    }

    public void ResetCollectedPassIndex()
    {
        sensitiveData.hasFreeCollectedIndex.Clear();
        sensitiveData.hasPayCollectedIndex.Clear();
        SaveSensitiveData();
    }

    /// <summary>The login-calendar day, 1 to 7; past 7 it starts again at 1 and the next-day bubble stops.</summary>
    public int CurDayLoginIndex
    {
        get => sensitiveData.curDayLoginIndex;
        set
        {
            sensitiveData.curDayLoginIndex = value;
            if (sensitiveData.curDayLoginIndex > 7)
            {
                sensitiveData.curDayLoginIndex = 1;
                sensitiveData.needShowNextDayBubble = false;
            }
            SaveSensitiveData();
        }
    }

    public bool NeedShowNextDayBubble => sensitiveData.needShowNextDayBubble;

    /// <summary>The developer clock shift: stored, applied to the time tool at once (not re-applied at start-up).</summary>
    public int TimeOffset
    {
        get => sensitiveData.timeOffset;
        set
        {
            sensitiveData.timeOffset = value;
            TimeTool.timeOffset = sensitiveData.timeOffset;
            SaveSensitiveData();
        }
    }
}
