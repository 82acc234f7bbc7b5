/*
 * Performs game actions on a running game, or calls FirebaseManager and the GameLogManager helpers
 * directly, and compares what comes out with expected key lists, event names and texts. Most cases
 * go through ServiceRecord, which reads the services' event file back, so a check sees what was
 * written rather than which method was called. Analytics records are found by event name,
 * attribution records by the token that AttributionTokens gives for that name. Key lists are
 * compared as joined strings, so a change in the order of parameters fails as surely as a missing
 * one.
 */
using System.Globalization;
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Services;

public class AnalyticsTests
{
    private const string BASE = "userID,registerTime,verion,tag";
    /// <summary>
    /// The two constants are not interchangeable: BASE closes an analytics key list after the
    /// event's own keys, while this one opens an attribution list before them.
    /// </summary>
    private const string ADJUST_BASE = "userID,registerTime,version,tag";

    /// <summary>
    /// The caller owns the returned run and holds it in a using, so that it is disposed before
    /// another test starts a game.
    /// </summary>
    private static GameRun Started()
    {
        var run = new GameRun();
        run.RunToMainEntry();
        run.Host.Step(3); // the services answer on a later frame
        return run;
    }

    /// <summary>
    /// Row layout: label for the failure message, action, analytics event, its keys, and the
    /// attribution keys or null when no token exists for the event. The actions are lambdas because
    /// the managers they reach must be looked up after Started has run, not while the rows are
    /// being built.
    /// </summary>
    public static IEnumerable<object[]> Actions()
    {
        // The coins received first give the balance that the purchase draws on. The test filters
        // on UseCoins, so a record logged for the receipt does not disturb the count.
        yield return new object[] { "coins spent", (Action)(() => { ItemManager.Instance.ReceviveCoins(300, "gm"); ItemManager.Instance.ConsumeCoins(100, "buy_hint"); }),
            "UseCoins", "use_count,pos,res_count," + BASE, "use_count,pos,res_count" };
        // The services name the same event's values differently: analytics expects getCount and
        // levelID where attribution expects get_count and res_count.
        yield return new object[] { "coins earned", (Action)(() => ItemManager.Instance.ReceviveCoins(50, "free_coin")),
            "GetCoins", "getCount,pos,levelID," + BASE, "get_count,pos,res_count" };
        yield return new object[] { "tool used", (Action)(() => { ItemManager.Instance.AddItem(ItemType.Hint, 2); ItemManager.Instance.ConsumeItem(ItemType.Hint, 1); }),
            "UseTools", "toolID,useCount,mode,levelID," + BASE, "levelID,toolID,useCount,mode,res_hints,res_undos,res_swaps,res_hammer" };
        yield return new object[] { "sound switched off", (Action)(() => GameFacade.Instance.UserProxy!.SoundOpened = false),
            "Click_Sound_Off", BASE, null! };
        // Swaps come before the hammer in the analytics list and after it in the attribution list,
        // so one list cannot be derived from the other by adding the base keys.
        yield return new object[] { "level end", (Action)(() => GameLogManager.Instance.SendRetryGameLog()),
            "RetryGame", "levelID,score,useHints,useUndos,useSwaps,useHammer,reviveTimes,spendTime,step,endblock,target,mode," + BASE,
            "levelID,score,useHints,useUndos,useHammer,useSwaps,reviveTimes,spendTime,step,endblock,target,mode" };
        yield return new object[] { "win", (Action)(() => GameLogManager.Instance.SendWinGameLog()),
            "WinGame", "levelID,score,useHints,useUndos,useSwaps,useHammer,reviveTimes,spendTime,step,endblock,mode," + BASE,
            "levelID,score,useHints,useUndos,useHammer,useSwaps,reviveTimes,spendTime,step,endblock,mode" };
        yield return new object[] { "purchase click", (Action)(() => GameLogManager.Instance.SendPurchaseClickLog("coin_pack_1", 0.99f)),
            "PurchaseClick", "product_id,price,level_id," + BASE, "product_id,price,level_id" };
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void Game_actions_reach_the_services_with_their_parameters_in_order(string what, Action act, string ev, string analyticsKeys, string? attributionKeys)
    {
        using var run = Started();
        act();
        var sent = ServiceRecord.Analytics(ev);
        // Counted by hand instead of with Assert.Single so that a failure names the action and how
        // often the event was sent.
        Assert.True(sent.Count == 1, what + ": " + ev + " sent " + sent.Count + " times");
        Assert.Equal(analyticsKeys, sent[0].Keys);
        var token = AttributionTokens.Of(ev).Google;
        // Null demands an empty token. Otherwise exactly one record must exist under the token,
        // base keys first: for "coins earned" that is
        // userID,registerTime,version,tag,get_count,pos,res_count.
        if (attributionKeys == null) Assert.Empty(token);
        else Assert.Equal(ADJUST_BASE + "," + attributionKeys, Assert.Single(ServiceRecord.Attribution(token)).Keys);
    }

    [Fact]
    public void Start_up_sends_the_registration_once_and_the_launch_every_time()
    {
        // Both launches share this folder, so the second finds the saves and the event file of the
        // first.
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int launch = 1; launch <= 2; launch++)
            {
                // Declared inside the loop so that the first run is disposed before the second
                // opens the same folder.
                using var run = new GameRun(dataDir: dir);
                run.RunToMainEntry();
                run.Host.Step(3);
                Assert.Single(ServiceRecord.Analytics("NewRegister"));
                // Sent before the attribution service started on the first run, and still delivered.
                Assert.Single(ServiceRecord.Attribution(AttributionTokens.Single("NewRegister")));
                // The file accumulates over launches: after the second there are two GameLaunch
                // records but still one NewRegister.
                Assert.Equal(launch, ServiceRecord.Analytics("GameLaunch").Count);
                var userId = GameFacade.Instance.UserProxy!.UserId;
                // Checking the older records against the current id as well shows that the user id
                // survives a restart.
                Assert.All(ServiceRecord.Analytics("GameLaunch"), r => Assert.Equal(userId, r["userID"]));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_analytics_front_replays_parameterless_events_first_then_by_name()
    {
        // Without a boot the game sends no events of its own, so the file holds just what this
        // front writes.
        using var run = new GameRun(boot: false);
        var front = new GameObject("front").AddComponent<FirebaseManager>();
        FirebaseParameterWrapper[] One(string v) => new[] { new FirebaseParameterWrapper("v", v) };
        front.LogFirebaseEvent("A", One("1"));
        front.LogFirebaseEvent("B");
        front.LogFirebaseEvent("C", One("2"));
        front.LogFirebaseEvent("A", One("3"));
        front.OnDependencyChecked("available");
        // A record without "v" yields null from the indexer and so appears as its bare name, like
        // "B".
        var order = ServiceRecord.ReadAll().Select(r => r.Name + (r["v"] ?? "")).ToList();
        // Calls were A1, B, C2, A3. B has no parameters and goes first; the two A events then come
        // together in call order, ahead of C2.
        Assert.Equal(new[] { "B", "A1", "A3", "C2" }, order);
        // Once the check has passed, an event reaches the file without another
        // OnDependencyChecked.
        front.LogFirebaseEvent("D");
        Assert.Equal("D", ServiceRecord.ReadAll().Last().Name);
    }

    [Fact]
    public void A_failed_readiness_check_keeps_a_bounded_queue_and_sends_nothing()
    {
        using var run = new GameRun(boot: false);
        var front = new GameObject("front").AddComponent<FirebaseManager>();
        front.OnDependencyChecked("missing");
        // Seven names take turns, so the cap has to hold for the queue as a whole and not per
        // event name. The loop goes 50 past it.
        for (int i = 0; i < FirebaseManager.MAX_QUEUED_AFTER_FAILURE + 50; i++) front.LogFirebaseEvent("E" + (i % 7), new[] { new FirebaseParameterWrapper("i", (long)i) });
        Assert.Equal(FirebaseManager.MAX_QUEUED_AFTER_FAILURE, front.QueuedCount);
        Assert.Empty(ServiceRecord.ReadAll());
    }

    [Theory]
    [InlineData("en-US", "1,234.6")]
    [InlineData("de-DE", "1.234,6")]
    public void The_play_time_goes_to_attribution_in_the_locale_form(string culture, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, GameLogManager.SpendTimeText(1234.56f));
            // The price keeps its point under de-DE too, unlike the play time above, which takes
            // the culture's separators and is rounded to one decimal.
            Assert.Equal("0.99", GameLogManager.PriceText(0.99f));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    public static IEnumerable<object[]> SevenDays()
    {
        const long day = 86400;
        // kind, seconds since registration, the counter values in turn, the events expected
        yield return new object[] { "start", 7 * day, new[] { 29, 30, 31 }, "cpe_7d_starttimes_30_20p_v1" };
        yield return new object[] { "start", 7 * day + 1, new[] { 30 }, "" };
        yield return new object[] { "fail", day, new[] { 13, 18 }, "cpe_7d_failtimes_13_25p,cpe_7d_failtimes_18_20p" };
        // The value 8 arrives three times but a single event is expected, so repeats must not send
        // again.
        yield return new object[] { "level", day, new[] { 8, 8, 9, 8 }, "cpe_7d_maxlevel_8_40p" };
        yield return new object[] { "steps", day, new[] { 901, 1000 }, "cpe_7d_totalstep_1000_20p_v1" };
        // No value equals 5000 and three lie above it, yet one event is expected: passing the
        // threshold counts, and counts once.
        yield return new object[] { "time", day, new[] { 2000, 5200, 5300, 6000 }, "cpe_7d_spendtime_5000_25p" };
        // A first value already beyond 25000 sends that event alone, without the one for 5000.
        yield return new object[] { "time", day, new[] { 26000, 30000 }, "cpe_7d_spendtime_25000_5p" };
    }

    [Theory]
    [MemberData(nameof(SevenDays))]
    public void Seven_day_thresholds_fire_inside_the_window_only(string kind, long sinceRegistration, int[] values, string expected)
    {
        using var run = Started();
        var user = GameFacade.Instance.UserProxy!;
        // Set after the start, because the window is measured from the registration stamp the new
        // user received there.
        Clock.SetUnixSeconds(user.RegTimeStamp + sinceRegistration);
        var log = GameLogManager.Instance;
        foreach (int v in values)
            switch (kind)
            {
                case "start": log.SendStartTimesEventWhenRegisterTimeLess7days(v); break;
                case "fail": log.SendFailedTimesEventWhenRegisterTimeLess7days(v); break;
                case "level": log.SendLevelEventWhenRegisterTimeLess7days(v); break;
                case "steps": log.SendLevelStepsEventWhenRegisterTimeLess7days(v); break;
                case "time": log.SendLevelSpendTimeEventWhenRegisterTimeLess7days(v); break;
            }
        var sent = ServiceRecord.ReadAll().Where(r => r.Service == "analytics" && r.Name.StartsWith("cpe_7d_")).Select(r => r.Name);
        Assert.Equal(expected, string.Join(",", sent));
        foreach (var name in sent)
        {
            var token = AttributionTokens.Single(name);
            // An attribution copy carries the four base pairs and nothing else.
            if (token.Length > 0) Assert.Equal(ADJUST_BASE, Assert.Single(ServiceRecord.Attribution(token)).Keys);
        }
    }

    [Theory]
    [InlineData(5, "useUndo5")]
    [InlineData(6, "")]
    [InlineData(10, "useUndo10")]
    public void Tool_milestones_fire_at_five_and_ten(int uses, string expected)
    {
        using var run = Started();
        ItemManager.Instance.AddItem(ItemType.Undo, 20);
        // One below the target, so that the single use that follows lands on it: for 5 the count
        // starts at 4 and becomes 5. The 20 tools added before ensure there is one to use.
        GameFacade.Instance.UserProxy!.UseUndoCount = uses - 1;
        ItemManager.Instance.ConsumeItem(ItemType.Undo, 1);
        Assert.Equal(expected, string.Join(",", ServiceRecord.ReadAll().Where(r => r.Name.StartsWith("useUndo")).Select(r => r.Name)));
    }
}
