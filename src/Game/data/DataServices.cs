namespace Tallyburst;

/// <summary>
/// What the player data tells and asks the features above it: the analytics events of its setters, tools and coins,
/// the rewarded advert for a heart, whether the pass is owned, the timed offers' beat. The start-up folder plugs the
/// game's in when the game's code loads (<see cref="DataServices.Current"/>); the default reports nothing and owns no
/// pass.
/// </summary>
public interface IDataServices
{
    void SendDiffLevelUpLog() { }
    void SendDiffLevelDownLog() { }
    void LogSoundState(bool on) { }
    void LogMusicState(bool on) { }
    void SendStartTimesEventWhenRegisterTimeLess7days(int times) { }
    void SendFailedTimesEventWhenRegisterTimeLess7days(int times) { }
    void SendRealFailedTimesEventWhenRegisterTimeLess7days(int times) { }
    void SendLevelSpendTimeEventWhenRegisterTimeLess7days(int seconds) { }
    void SendLevelStepsEventWhenRegisterTimeLess7days(int steps) { }
    void SendUseUndoLog() { }
    void SendUseHintLog() { }
    void SendUseSwapLog() { }
    void SendUseHammerLog() { }
    void SendUseToolsLog(int itemType, int num, GameMode mode) { }
    void SendUseCoinsLog(int num, string pos) { }
    void SendGetCoinsLog(int num, string pos) { }

    /// <summary>The rewarded advert that recovers a heart.</summary>
    void ShowRvAds(string placement) { }

    /// <summary>Whether the player owns the running pass (it raises the heart limit).</summary>
    bool HasUnlockPass() => false;

    /// <summary>The timed offers' one-second beat.</summary>
    void OffersTick() { }
}

public static class DataServices
{
    private sealed class Nothing : IDataServices { }

    public static IDataServices Current { get; set; } = new Nothing();
}
