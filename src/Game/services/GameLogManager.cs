/*
 * Builds the parameters of each game event and passes them to the analytics, attribution and
 * social services. An operation reads the player and the running game, then usually calls
 * Analytics with typed values and, for many events, Attribution with the same facts as text pairs.
 * Init must run before the first event, because Analytics appends base values cached in
 * firebaseBaseParam, while Attribution reads its base values afresh each time. One-time events
 * keep their sent mark on the user. The first-week milestones in the other half of this class use
 * the same helpers.
 */
using System.Globalization;

namespace Tallyburst;

/// <summary>
/// The one place that turns what happens into analytics events: one operation per event. Each event goes to the
/// analytics front with its own parameters and then the four base parameters; many also to the attribution front
/// (base pairs first) and a few to the social front. Values are read when the operation runs.
/// </summary>
public sealed partial class GameLogManager : Singleton<GameLogManager>
{
    private GameLogManager() { }

    /// <summary>
    /// Holds blank entries until Init fills them. Events without parameters of their own pass on
    /// this very array, so a receiver must not write to it.
    /// </summary>
    public readonly FirebaseParameterWrapper[] firebaseBaseParam = { new(), new(), new(), new() };
    private readonly Dictionary<string, string> mUIClassNameAndUIOpenEventKeyDict = new();
    private readonly Dictionary<string, string> mUIClassNameAndUICloseEventKeyDict = new();

    /// <summary>
    /// Only the user may be missing here; the facade itself is reached without a test. Most
    /// operations then send defaults such as level 1 or 0 coins, while one-time events send
    /// nothing.
    /// </summary>
    private static UserProxy? User => GameFacade.Instance.UserProxy;

    public override void Init()
    {
        base.Init();
        // The first fill of the base slots; a later change of user or test group shows in
        // analytics only after this method is called again.
        GetFirebaseBaseParameters();
    }

    /// <summary>Replaces the four base slots with today's values; the array itself stays the same object.</summary>
    public void GetFirebaseBaseParameters()
    {
        var user = User;
        firebaseBaseParam[0] = new FirebaseParameterWrapper("userID", user?.UserId ?? "");
        // The long zero keeps the value's type the same whether or not there is a user.
        firebaseBaseParam[1] = new FirebaseParameterWrapper("registerTime", user?.RegTimeStamp ?? 0L);
        firebaseBaseParam[2] = new FirebaseParameterWrapper("verion", GlobalInfo.versionName);
        firebaseBaseParam[3] = new FirebaseParameterWrapper("tag", ABTestManager.Instance.GetActiveABTestGroupTag());
    }

    /// <summary>The attribution base pairs: user id, registration time, version, A/B tag.</summary>
    public void AddBaseAdjustParam(List<string> list)
    {
        var user = User;
        // The list is flat, with each key followed by its value. The time is written in the
        // invariant culture, so its text does not depend on the device's language.
        list.Add("userID"); list.Add(user?.UserId ?? "");
        list.Add("registerTime"); list.Add((user?.RegTimeStamp ?? 0L).ToString(CultureInfo.InvariantCulture));
        list.Add("version"); list.Add(GlobalInfo.versionName);
        list.Add("tag"); list.Add(ABTestManager.Instance.GetActiveABTestGroupTag());
    }

    /// <summary>The type mode: "2" event, "1" hard, "0" otherwise.</summary>
    public string GetMode() => GameManager.Instance.GameType switch { GameType.Event => "2", GameType.Hard => "1", _ => "0" };

    /// <summary>1 when the player's chosen series is Hard (an event game reports 0).</summary>
    private static int HardFlag => User?.CurGameType == GameType.Hard ? 1 : 0;

    /// <summary>The level the running game reports: its series' current level, or the event level id.</summary>
    private static int GameLevelId() => GameManager.Instance.GameType switch
    {
        GameType.Normal => User?.CurLevel ?? 1,
        GameType.Hard => User?.CurHardLevel ?? 1,
        _ => EventActivityManager.Instance.CombineEventIdAndEventLevel(),
    };

    // ---- the sending pattern ----

    private static FirebaseParameterWrapper P(string key, string value) => new(key, value);
    private static FirebaseParameterWrapper P(string key, long value) => new(key, value);
    /// <summary>
    /// Sent as 1 or 0, which matches the "1" and "0" that Text gives the attribution copy.
    /// </summary>
    private static FirebaseParameterWrapper P(string key, bool value) => new(key, value ? 1L : 0L);
    private static FirebaseParameterWrapper P(string key, double value) => new(key, value);

    /// <summary>Own parameters then the base set; an event without its own hands over the shared base array.</summary>
    private void Analytics(string name, params FirebaseParameterWrapper[] own)
    {
        if (own.Length == 0) { FirebaseManager.Instance?.LogFirebaseEvent(name, firebaseBaseParam); return; }
        // Two own parameters make an array of six: the event's own at 0 and 1, the base set at 2
        // to 5. A fresh array is needed because the shared one must keep its four slots.
        var list = new FirebaseParameterWrapper[own.Length + firebaseBaseParam.Length];
        own.CopyTo(list, 0);
        firebaseBaseParam.CopyTo(list, own.Length);
        FirebaseManager.Instance?.LogFirebaseEvent(name, list);
    }

    /// <summary>The attribution copy under the event's token triple: base pairs, then the event's own pairs.</summary>
    private void Attribution(string eventName, params string[] pairs) => Attribution(AttributionTokens.Of(eventName), pairs);

    /// <summary>
    /// The pairs must come as key, value, key, value; a missing entry would shift all that follow
    /// it.
    /// </summary>
    private void Attribution(AttributionTokens.Triple tokens, params string[] pairs)
    {
        // The first token alone decides: when it is empty nothing is sent, even if the other two
        // are filled.
        if (string.IsNullOrEmpty(tokens.Google)) return;
        // Eight places for the four base pairs, plus the event's own entries, so the list does not
        // have to grow.
        var list = new List<string>(8 + pairs.Length);
        AddBaseAdjustParam(list);
        list.AddRange(pairs);
        AdjustManager.Instance.TrackEvent(tokens, list);
    }

    /// <summary>
    /// Does nothing while the social front has no instance.
    /// </summary>
    private static void Social(string name) => FacebookManager.Instance?.FBLogEvent(name, 0, null);

    /// <summary>
    /// Invariant text gives the attribution service the same digits in every locale.
    /// </summary>
    internal static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
    internal static string Text(bool v) => v ? "1" : "0";
    /// <summary>Prices: plain decimal text with a point, whatever the locale.</summary>
    internal static string PriceText(float price) => price.ToString(CultureInfo.InvariantCulture);
    /// <summary>The level-end play time: one decimal, thousands grouped, in the player's locale.</summary>
    internal static string SpendTimeText(float seconds) => seconds.ToString("N1", CultureInfo.CurrentCulture);

    // ---- start-up, settings and windows ----

    public void SendGameLaunchLog()
    {
        var user = User;
        // Without a user both settings are reported as on.
        bool sound = user?.SoundOpened ?? true, music = user?.MusicOpened ?? true;
        bool push = NativeManager.Instance.AreNotificationsEnabled();
        bool fromNoti = CustomParam.Instance?.fromNotificationClickLaunch ?? false;
        // In this event "mode" tells whether a notification click launched the game; elsewhere it
        // usually carries the series code from GetMode or the hard flag.
        Analytics("GameLaunch", P("isSoundOn", sound), P("isMusicOn", music), P("isPushOpen", push), P("mode", fromNoti));
        Attribution("GameLaunch", "isSoundOn", Text(sound), "isMusicOn", Text(music), "isPushOpen", Text(push), "mode", Text(fromNoti));
    }

    public void LogSoundState(bool isOpen) => Analytics(isOpen ? "Click_Sound_On" : "Click_Sound_Off");
    public void LogMusicState(bool isOpen) => Analytics(isOpen ? "Click_Music_On" : "Click_Music_Off");
    public void SendPopupLog(string eventKey) => Analytics(eventKey);
    public void SendUserClickLog(string eventKey) => Analytics(eventKey);
    public void SendClickMoreGame(string gameName) => Analytics("ClickMoreGames", P("gameID", gameName));

    public void SendUIPopupEvent(string popupName)
    {
        Analytics("UIPopup", P("popup_des", popupName));
        Attribution("UIPopup", "popup_des", popupName);
    }

    public void SendUIButtonClickEvent(string popupName, string clickBtnName)
    {
        Analytics("UIButtonClick", P("popup_des", popupName), P("button_des", clickBtnName));
        Attribution("UIButtonClick", "popup_des", popupName, "button_des", clickBtnName);
    }

    /// <summary>Window openings and closings by class name; the maps are empty, so nothing is sent.</summary>
    public void LogUIOpenEvents(string uiClassName)
    {
        // A class name without an entry is passed over silently.
        if (mUIClassNameAndUIOpenEventKeyDict.TryGetValue(uiClassName, out var key)) SendPopupLog(key);
    }

    public void LogUICloseEvents(string uiClassName)
    {
        if (mUIClassNameAndUICloseEventKeyDict.TryGetValue(uiClassName, out var key)) SendUserClickLog(key);
    }

    // ---- tutorial and guides ----

    /// <summary>A one-time key: sent once per saved log record, then recorded.</summary>
    public void SendGuideLog(string eventKey)
    {
        var user = User;
        // With no user nothing is sent or recorded, so the key can still be sent once a user
        // exists.
        if (user == null || user.HasGuideLog(eventKey)) return;
        Analytics(eventKey, P("mode", (long)HardFlag));
        // Registration is the one guide key that also goes to the attribution and social fronts.
        // This attribution call passes only the token, without the base pairs.
        if (eventKey == "NewRegister")
        {
            AdjustManager.Instance.TrackEvent(AttributionTokens.Single("NewRegister"));
            Social("fb_mobile_complete_registration");
        }
        // Recorded after sending, so if a call above throws, the key stays open and is tried again
        // next time.
        user.AddGuideLog(eventKey);
    }

    /// <summary>
    /// Takes the tokens directly and adds the hard flag as "1" or "0". An event game therefore
    /// reports the series chosen by the player, not "2".
    /// </summary>
    public void SendGuideAdjustLog(string googleEventTokens, string amazonEventToken, string iOSEventToken) =>
        Attribution(new AttributionTokens.Triple(googleEventTokens, amazonEventToken, iOSEventToken), "mode", Text(HardFlag == 1));

    /// <summary>The element-introduction attribution copy by its one-time key ("Guide09_ICE"...).</summary>
    public void SendGuideAdjustLog(string guideKey)
    {
        // Looks up the three tokens and passes them on, so both overloads send the same pairs.
        var t = AttributionTokens.Of(guideKey);
        SendGuideAdjustLog(t.Google, t.Amazon, t.IOS);
    }

    public void SendGuideSkipClickLog(int guideStep) => Analytics("ClickSkipBtn", P("curGuideStep", (long)guideStep));

    // ---- level life ----

    public void SendStartNewGameLog()
    {
        var user = User;
        bool sound = user?.SoundOpened ?? true, music = user?.MusicOpened ?? true;
        bool push = NativeManager.Instance.AreNotificationsEnabled();
        // The level and the mode both come from the running game's type: a hard game sends the
        // hard level with "1", an event game the combined event number with "2".
        int level = GameLevelId();
        string mode = GetMode();
        Analytics("StartNewGame", P("isSoundOn", sound), P("isMusicOn", music), P("levelID", (long)level), P("mode", mode), P("isPushOpen", push));
        Attribution("StartNewGame", "isSoundOn", Text(sound), "isMusicOn", Text(music), "levelID", Text(level), "mode", mode, "isPushOpen", Text(push));
    }

    /// <summary>
    /// Of the five level-end events only the win goes out without the remaining targets.
    /// </summary>
    public void SendWinGameLog() => SendLevelEnd("WinGame", withTarget: false);
    public void SendRetryGameLog() => SendLevelEnd("RetryGame", withTarget: true);
    public void SendReviveGameLog() => SendLevelEnd("ReviveGame", withTarget: true);
    public void SendFailedReviveGameLog() => SendLevelEnd("FailGame", withTarget: true);
    public void SendFailedRetryGameLog() => SendLevelEnd("RealFailGame", withTarget: true);

    /// <summary>The level-end block shared by the five level-end events.</summary>
    private void SendLevelEnd(string name, bool withTarget)
    {
        // Tested first so that a call outside a game sends nothing and does not ask for a game
        // instance.
        if (!GameManager.HasInstance) return;
        var game = GameManager.Instance;
        var use = game.SingleUseData;
        int level = GameLevelId();
        // Grid, targets, level and mode are read once and used for both copies, so the two cannot
        // disagree.
        int notCleared = game.GetNotClearedGrid();
        string targets = game.GetResidueTargets();
        string mode = GetMode();
        var own = new List<FirebaseParameterWrapper>
        {
            P("levelID", (long)level), P("score", (long)game.Score), P("useHints", (long)use.useHints), P("useUndos", (long)use.useUndos),
            P("useSwaps", (long)use.useSwaps), P("useHammer", (long)use.useHammers), P("reviveTimes", (long)use.reviveTimes),
            new FirebaseParameterWrapper("spendTime", game.GameTime), P("step", (long)use.clearNumPairs), P("endblock", (long)notCleared),
        };
        // Added between the fixed block and the mode, so the mode stays last with or without a
        // target.
        if (withTarget) own.Add(P("target", targets));
        own.Add(P("mode", mode));
        Analytics(name, own.ToArray());

        // The same facts as text, with one difference in form: play time goes to analytics as a
        // number but here through SpendTimeText. 1234.56 seconds becomes "1,234.6" in US English
        // and "1.234,6" in German.
        var pairs = new List<string>
        {
            "levelID", Text(level), "score", Text(game.Score), "useHints", Text(use.useHints), "useUndos", Text(use.useUndos),
            "useHammer", Text(use.useHammers), "useSwaps", Text(use.useSwaps), "reviveTimes", Text(use.reviveTimes),
            "spendTime", SpendTimeText(game.GameTime), "step", Text(use.clearNumPairs), "endblock", Text(notCleared),
        };
        if (withTarget) { pairs.Add("target"); pairs.Add(targets); }
        pairs.Add("mode"); pairs.Add(mode);
        Attribution(name, pairs.ToArray());
    }

    /// <summary>
    /// Levels whose win has an event name of its own; a level added here also needs an attribution
    /// token under that name.
    /// </summary>
    private static readonly int[] WIN_MILESTONES = { 1, 2, 3, 5, 10, 15, 20, 30, 50, 80, 100, 150, 200, 250, 300, 350, 400 };

    public void SendWinLevelLog()
    {
        // Reads the normal series' level whatever the type of the running game, so the result
        // depends on whether the caller has already raised it.
        int level = User?.CurLevel ?? 1;
        bool milestone = Array.IndexOf(WIN_MILESTONES, level) >= 0;
        // Level 10 gives "ShowWinGameLevel10"; level 11 is no milestone and gives
        // "ShowWinGameLevel-1", the name shared by all other levels.
        string name = "ShowWinGameLevel" + (milestone ? level : -1).ToString(CultureInfo.InvariantCulture);
        Analytics(name);
        // Only milestones have an attribution copy, and it carries just the token, without base
        // pairs.
        if (milestone) AdjustManager.Instance.TrackEvent(AttributionTokens.Single(name));
    }

    public void SendFirstPlayHardMode()
    {
        var user = User;
        // The flag on the user limits this to one event per player record; without a user the
        // chance is kept for later.
        if (user == null || user.SendPlayHardModeLog) return;
        Analytics("FirstStartPlayHard", P("levelID", (long)user.CurLevel));
        user.SendPlayHardModeLog = true;
    }

    public void Send1stPlayEvent()
    {
        var user = User;
        // Works like the hard-mode event above, with its own flag and an attribution copy besides.
        if (user == null || user.HasLog1stPlayEvent) return;
        Analytics("FirstStartPlayEvent", P("level_id", (long)user.CurLevel));
        user.HasLog1stPlayEvent = true;
        Attribution("FirstStartPlayEvent", "level_id", Text(user.CurLevel));
    }

    public void SendDiffLevelUpLog() => SendDiffLevel("DiffLevelUp");
    public void SendDiffLevelDownLog() => SendDiffLevel("DiffLevelDown");

    private void SendDiffLevel(string name)
    {
        // Difficulty falls back to 0 without a user. The level is that of the running game, not
        // always the normal series.
        int diff = User?.DiffLevel ?? 0, level = GameLevelId();
        Analytics(name, P("curDiffLevel", (long)diff), P("levelID", (long)level));
        Attribution(name, "levelID", Text(level), "curDiffLevel", Text(diff), "mode", GetMode());
    }

    // ---- tools and coins ----

    private static (string hints, string undos, string swaps, string hammer) ToolCounts()
    {
        // Counts are taken at the moment of the call, so whether they include the tool just gained
        // or used depends on when the caller changes the stock.
        var items = ItemManager.Instance;
        return (Text(items.GetItemNum(ItemType.Hint)), Text(items.GetItemNum(ItemType.Undo)),
            Text(items.GetItemNum(ItemType.Swap)), Text(items.GetItemNum(ItemType.Hammer)));
    }

    public void SendUseCoinsLog(int useCount, string pos)
    {
        // This is the balance at the time of the call; it is what remains after spending only if
        // the caller has deducted the coins first.
        int left = User?.CoinNum ?? 0;
        Analytics("UseCoins", P("use_count", (long)useCount), P("pos", pos), P("res_count", (long)left));
        Attribution("UseCoins", "use_count", Text(useCount), "pos", pos, "res_count", Text(left));
    }

    public void SendGetCoinsLog(int getCount, string pos)
    {
        var user = User;
        // The two copies differ on purpose of content: analytics gets the level, attribution the
        // coin balance. The count's key is also written differently in each, so a change to one
        // does not carry over to the other.
        Analytics("GetCoins", P("getCount", (long)getCount), P("pos", pos), P("levelID", (long)(user?.CurLevel ?? 1)));
        Attribution("GetCoins", "get_count", Text(getCount), "pos", pos, "res_count", Text(user?.CoinNum ?? 0));
    }

    public void SendGetToolsLog(int toolID, int getCount, string pos)
    {
        var user = User;
        // This one event reports the normal level for a game of no type.
        int level = GameManager.Instance.GameType switch
        {
            GameType.Hard => user?.CurHardLevel ?? 1,
            GameType.Event => EventActivityManager.Instance.CombineEventIdAndEventLevel(),
            _ => user?.CurLevel ?? 1,
        };
        // The level chosen above goes into both copies; the remaining stock of the four tools goes
        // only to attribution.
        Analytics("GetTools", P("toolID", (long)toolID), P("getCount", (long)getCount), P("pos", pos), P("levelID", (long)level));
        var (h, u, s, m) = ToolCounts();
        Attribution("GetTools", "levelID", Text(level), "toolID", Text(toolID), "getCount", Text(getCount), "pos", pos,
            "res_hints", h, "res_undos", u, "res_swaps", s, "res_hammer", m);
    }

    /// <summary>A tool used; the mode sent is always the type mode, whatever the caller passes.</summary>
    public void SendUseToolsLog(int toolID, int useCount, GameMode mode)
    {
        // Taken from the running game's type, and read once so that both copies carry the same
        // code.
        string typeMode = GetMode();
        int level = GameLevelId();
        Analytics("UseTools", P("toolID", (long)toolID), P("useCount", (long)useCount), P("mode", typeMode), P("levelID", (long)level));
        var (h, u, s, m) = ToolCounts();
        Attribution("UseTools", "levelID", Text(level), "toolID", Text(toolID), "useCount", Text(useCount), "mode", typeMode,
            "res_hints", h, "res_undos", u, "res_swaps", s, "res_hammer", m);
    }

    /// <summary>
    /// Reads the saved use count, so the caller has to raise that count before calling.
    /// </summary>
    public void SendUseUndoLog() => SendUseMilestone("useUndo", User?.UseUndoCount ?? 0);
    public void SendUseSwapLog() => SendUseMilestone("useSwap", User?.UseSwapCount ?? 0);
    public void SendUseHammerLog() => SendUseMilestone("useHammer", User?.UseHammerCount ?? 0);
    public void SendUseHintLog() { }

    private void SendUseMilestone(string prefix, int count)
    {
        // Only the fifth and tenth use count: a total of 5 sends "useUndo5", while 6 sends
        // nothing.
        if (count == 5 || count == 10) Analytics(prefix + Text(count));
    }

    public void SendGetItemViewLog(int toolId) => Analytics("ShowBuyTools", P("toolID", (long)toolId));

    // ---- advertisements ----

    public void SendAdShowInterLog(string pos) => Analytics("AdShow_Inter", P("pos", pos));

    /// <summary>
    /// Rewarded shows also go to attribution, while interstitial shows and clicks on either kind
    /// stay in analytics.
    /// </summary>
    public void SendAdShowRVLog(string pos)
    {
        Analytics("AdShow_Rv", P("pos", pos));
        Attribution("AdShow_Rv", "pos", pos);
    }

    public void SendAdClickInterLog(string pos) => Analytics("AdClick_Inter", P("pos", pos));
    public void SendAdClickRVLog(string pos) => Analytics("AdClick_Rv", P("pos", pos));

    public void SendNoAdsLoadLog(string eventKey, string pos)
    {
        Analytics(eventKey, P("pos", pos));
        // The ending of the key decides: "NoAdsLoad_Rv" gets an attribution copy, and a key with
        // another ending does not.
        if (eventKey.EndsWith("_Rv", StringComparison.Ordinal)) Attribution(eventKey, "pos", pos);
    }

    /// <summary>Rewarded milestones: attribution first, then analytics, then social.</summary>
    public void SendRvWatchedLog()
    {
        int watched = User?.RvAdWatched ?? 0;
        // Exact values only, so the count must be raised by one before each call. Without a user
        // it is 0 and nothing is sent.
        if (watched is not (10 or 30 or 50 or 100)) return;
        string name = "Rv_Watch" + Text(watched);
        AdjustManager.Instance.TrackEvent(AttributionTokens.Single(name));
        Analytics(name);
        Social(name);
    }

    // ---- meta features ----

    public void SendCompleteTask(int taskId)
    {
        // The total as it stands at the call; points of the task just finished are in it only if
        // they were added before.
        int points = TaskManager.Instance.TotalTaskPoints;
        Analytics("CompleteTask", P("task_id", (long)taskId), P("point_count", (long)points));
        Attribution("CompleteTask", "task_id", Text(taskId), "point_count", Text(points));
    }

    public void SendDayLoginLog(int day) => Analytics("GetDailyBonus", P("day", (long)day));

    public void SendPassUnlockLog(int stage)
    {
        var user = User;
        // Without a user this reports level 1 and no pass. The stage is the pass level, not the
        // level being played.
        Analytics("UnlockPassReward", P("passLevel", (long)stage), P("levelID", (long)(user?.CurLevel ?? 1)), P("hasBuyPass", user?.HasUnlockPass ?? false));
    }

    public void SendGetPassRewardLog(int rewardMode, int getCount)
    {
        Analytics("GetPassReward", P("reward_mode", (long)rewardMode), P("get_count", (long)getCount));
        Attribution("GetPassReward", "reward_mode", Text(rewardMode), "get_count", Text(getCount));
    }

    // ---- purchases ----

    public void SendPurchaseClickLog(string productId, float price)
    {
        var user = User;
        int level = user?.CurLevel ?? 1;
        // The attribution copy follows a hard game, while analytics keeps the normal level. With
        // normal level 30 and hard level 4, a click in a hard game sends 30 to analytics and "4"
        // to attribution.
        int attributionLevel = GameManager.Instance.GameType == GameType.Hard ? user?.CurHardLevel ?? 1 : level;
        // The price goes straight to the wrapper because P has no float overload and would widen
        // it to double first.
        Analytics("PurchaseClick", P("product_id", productId), new FirebaseParameterWrapper("price", price), P("level_id", (long)level));
        Attribution("PurchaseClick", "product_id", productId, "price", PriceText(price), "level_id", Text(attributionLevel));
    }

    public void SendPurchaseSuccessLog(string productId, float price)
    {
        // Unlike the click event, both copies of a success use the normal level, even in a hard
        // game.
        int level = User?.CurLevel ?? 1;
        Analytics("PurchaseSuccess", P("product_id", productId), new FirebaseParameterWrapper("price", price), P("level_id", (long)level));
        Attribution("PurchaseSuccess", "product_id", productId, "price", PriceText(price), "level_id", Text(level));
    }

    public void SendPaymentLog(float price) => Analytics("Payment", new FirebaseParameterWrapper("price", price));

    // ---- attribution results ----

    public void SendAdjustAttLog(AdjustAttribution? attInfo, bool isManualGet)
    {
        string name = isManualGet ? "ManualGetAtt" : "AttChanged";
        // A missing attribution still sends the event, with "None" in each field, so the
        // parameters are the same in both cases.
        var a = attInfo ?? new AdjustAttribution("None", "None", "None", "None", "None", "None");
        Analytics(name, P("adid", a.adid), P("network", a.network), P("adgroup", a.adgroup), P("campaign", a.campaign),
            P("creative", a.creative), P("cost_type", a.costType));
        Attribution(name, "adid", a.adid, "network", a.network, "adgroup", a.adgroup, "campaign", a.campaign,
            "creative", a.creative, "cost_type", a.costType);
    }

    /// <summary>Advertising revenue events: through the analytics front's queue, without base parameters.</summary>
    public static void SendRevenueEvent(string name, params FirebaseParameterWrapper[] parameters) =>
        FirebaseManager.Instance?.LogFirebaseEvent(name, parameters);
}
