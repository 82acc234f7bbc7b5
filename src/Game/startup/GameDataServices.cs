/*
 * Routes what arrives through IDataServices to the game's managers. Register puts one instance in
 * DataServices.Current as the module loads, and later calls reach the managers through it. The
 * class keeps no fields: each member looks up its manager when called and passes its arguments on
 * unchanged, so it can be built before the managers are.
 */
using System.Runtime.CompilerServices;

namespace Tallyburst;

/// <summary>The player data's reports and questions, answered by the game's analytics, adverts, pass and offers.</summary>
public sealed class GameDataServices : IDataServices
{
    // Before any code of the game runs, like the save records' JSON: the player data reports from its first record on.
    [ModuleInitializer]
    internal static void Register() => DataServices.Current = new GameDataServices();

    /// <summary>
    /// Looked up at each call, not stored, so registering does not touch GameLogManager.
    /// </summary>
    private static GameLogManager Log => GameLogManager.Instance;

    public void SendDiffLevelUpLog() => Log.SendDiffLevelUpLog();
    public void SendDiffLevelDownLog() => Log.SendDiffLevelDownLog();
    public void LogSoundState(bool on) => Log.LogSoundState(on);
    public void LogMusicState(bool on) => Log.LogMusicState(on);
    /// <summary>
    /// The age limit in the name is not tested here: this and the four reports after it forward
    /// their number every time.
    /// </summary>
    public void SendStartTimesEventWhenRegisterTimeLess7days(int times) => Log.SendStartTimesEventWhenRegisterTimeLess7days(times);
    public void SendFailedTimesEventWhenRegisterTimeLess7days(int times) => Log.SendFailedTimesEventWhenRegisterTimeLess7days(times);
    public void SendRealFailedTimesEventWhenRegisterTimeLess7days(int times) => Log.SendRealFailedTimesEventWhenRegisterTimeLess7days(times);
    public void SendLevelSpendTimeEventWhenRegisterTimeLess7days(int seconds) => Log.SendLevelSpendTimeEventWhenRegisterTimeLess7days(seconds);
    public void SendLevelStepsEventWhenRegisterTimeLess7days(int steps) => Log.SendLevelStepsEventWhenRegisterTimeLess7days(steps);
    public void SendUseUndoLog() => Log.SendUseUndoLog();
    public void SendUseHintLog() => Log.SendUseHintLog();
    public void SendUseSwapLog() => Log.SendUseSwapLog();
    public void SendUseHammerLog() => Log.SendUseHammerLog();
    /// <summary>
    /// itemType and num are both int, so swapping them would still compile; keep the order.
    /// </summary>
    public void SendUseToolsLog(int itemType, int num, GameMode mode) => Log.SendUseToolsLog(itemType, num, mode);
    public void SendUseCoinsLog(int num, string pos) => Log.SendUseCoinsLog(num, pos);
    public void SendGetCoinsLog(int num, string pos) => Log.SendGetCoinsLog(num, pos);
    public void ShowRvAds(string placement) => GameAdsManager.Instance.ShowRvAds(placement);
    public bool HasUnlockPass() => PassManager.Instance.HasUnlockPass();

    public void OffersTick()
    {
        // Each proxy has its own null check, so one missing offer does not keep the other from
        // ticking.
        PickOneActivityProxy.Instance?.Tick();
        SuperSaleActivityProxy.Instance?.Tick();
    }
}
