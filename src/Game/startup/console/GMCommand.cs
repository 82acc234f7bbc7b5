/*
 * Gives developers typed shortcuts that write the player's record and the managers directly.
 * RegisterAll binds each alias to a lambda that reads its arguments through DevConsole.Args, so a
 * missing or malformed one ends as a usage line before the command's method is entered. The level
 * commands share one path: they store the new progress, then call Restart, which drops the saved
 * boards and announces a new game. User can be null; the writes to it are then skipped, while the
 * notifications and restarts still go out.
 */
using System.Text;

namespace Tallyburst;

/// <summary>
/// The developer commands: they change the player's data and the running game directly, past the game's rules.
/// Registered with the console host by development builds only.
/// </summary>
public static class GMCommand
{
    private static UserProxy? User => GameFacade.Instance.UserProxy;

    /// <summary>
    /// Register stores by alias, so a second call replaces the entries instead of doubling them. An
    /// engine reset empties the table, so every start has to call this again.
    /// </summary>
    public static void RegisterAll()
    {
        // The table is read when help runs, not now, so commands registered later are listed too.
        DevConsole.Register("help", "list the commands", "", _ =>
        {
            foreach (var c in DevConsole.Commands.OrderBy(c => c.Alias, StringComparer.Ordinal))
                DevConsole.Print(c.Alias + " " + c.Usage + (c.Description.Length > 0 ? "  - " + c.Description : ""));
        });
        // The amount is read as a ushort: "ai 70000" and "ai -1" overflow, which Execute turns
        // into the usage line, and nothing is added.
        DevConsole.Register("ai", "添加道具", "NUM", a => AddItem(a.UShort(0)));
        DevConsole.Register("ac", "添加金币", "NUM", a => AddCoin(a.Int(0)));
        DevConsole.Register("ah", "添加Heart", "HEARTS", a => AddHeart(a.UShort(0)));
        DevConsole.Register("l", "", "LEVEL", a => Level(a.Int(0)));
        DevConsole.Register("hl", "", "LEVEL", a => HardLevel(a.Int(0)));
        // Both numbers are read before EventLevel runs, so "e 3" alone changes nothing.
        DevConsole.Register("e", "", "EVENT_ID EVENT_LEVEL", a => EventLevel(a.Int(0), a.Int(1)));
        DevConsole.Register("dl", "", "DIFFICULTY", a => DiffLevel(a.Int(0)));
        DevConsole.Register("box", "", "PROGRESS", a => BoxProgress(a.Int(0)));
        DevConsole.Register("c", "", "LANG", a => ChangeLang(a.Text(0)));
        DevConsole.Register("ps", "", "SCORE", a => AddPassScore(a.Int(0)));
        DevConsole.Register("otn", "", "", _ => Output());
        DevConsole.Register("ln", "使用新老关卡配置", "0|1", a => UsingLevelNew(a.Int(0)));
        DevConsole.Register("ra", "remove ads", "", _ => RemoveAds());
        DevConsole.Register("st", "show test", "", _ => ShowTest());
        DevConsole.Register("cg", "change group", "GROUP", a => ChangeGroup(a.Int(0)));
        DevConsole.Register("atp", "add task points", "POINTS", a => AddTaskPoints(a.Int(0)));
        DevConsole.Register("tr", "reset tasks", "", _ => TasksReset());
        DevConsole.Register("w", "win level", "", _ => WinLevel());
        DevConsole.Register("piggy", "", "LEVELS", a => PiggyCollect(a.Int(0)));
        DevConsole.Register("timeOffset", "调时间s", "SECONDS", a => TimeOffset(a.Int(0)));
    }

    /// <summary>
    /// The amounts of all four tools are added before the first notification, so a view that
    /// refreshes on one of them already finds the others changed.
    /// </summary>
    public static void AddItem(ushort num)
    {
        var items = ItemManager.Instance;
        foreach (var t in new[] { ItemType.Undo, ItemType.Hint, ItemType.Swap, ItemType.Hammer }) items.AddItem(t, num);
        foreach (var t in new[] { ItemType.Undo, ItemType.Hint, ItemType.Swap, ItemType.Hammer })
            GameFacade.Instance.SendNotification(NotiName.UPDATE_ITEM_INFO, t);
    }

    public static void AddCoin(int num)
    {
        ItemManager.Instance.ReceviveCoins(num, "gm");
        GameFacade.Instance.SendNotification(NotiName.UPDATE_COIN_VIEW);
    }

    /// <summary>
    /// Assigns the count instead of adding to it, unlike AddItem and AddCoin: "ah 5" asks for 5
    /// hearts whatever the player had.
    /// </summary>
    public static void AddHeart(ushort heart)
    {
        if (User is { } user) user.Heart = heart;
        GameFacade.Instance.SendNotification(NotiName.UPDATE_HEART_VIEW);
    }

    /// <summary>
    /// The level is stored before the restart, so it is in place when GameAgain is sent.
    /// </summary>
    public static void Level(int level)
    {
        if (User is { } user) user.CurLevel = level;
        Restart(GameType.Normal);
        // A jump past the unlock level starts the piggy bank, as the win that reaches it would.
        PiggyBankProxy.Instance?.Tick();
    }

    public static void HardLevel(int level)
    {
        if (User is { } user) user.CurHardLevel = level;
        Restart(GameType.Hard);
    }

    public static void EventLevel(int eventId, int eventLevel)
    {
        if (User is { } user) { user.CurEventId = eventId; user.CurEventLevel = eventLevel; }
        Restart(GameType.Event);
    }

    /// <summary>
    /// Only stores the value; unlike the level commands it restarts nothing.
    /// </summary>
    public static void DiffLevel(int level) { if (User is { } user) user.DiffLevel = level; }
    public static void BoxProgress(int progress) { if (User is { } user) user.BoxOpenCount = progress; }
    public static void ChangeLang(string lang) { }
    public static void Output() => GameManager.Instance.OutputNumberData();
    /// <summary>
    /// Zero and negative numbers select false, any positive number true.
    /// </summary>
    public static void UsingLevelNew(int levelNew) { if (User is { } user) user.IsUsingLevelNew = levelNew > 0; }

    public static void RemoveAds()
    {
        if (User is { } user) user.HasPurchasedRemoveAds = true;
        GameAdsManager.Instance.HideBanner();
    }

    public static void ShowTest() => DevConsole.Print("<color=yellow><size=30><b>" + RunningTests() + "</b></size></color>");

    /// <summary>
    /// One line for each test being processed; the text is empty when there is none.
    /// </summary>
    internal static string RunningTests()
    {
        var sb = new StringBuilder();
        foreach (var p in ABTestManager.Instance.ProcessingABTests)
            sb.Append("ABTestName: ").Append(p.abTestName).Append(" Group:").Append(p.groupId).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Accepts 0 to 4. Anything else is refused before the manager is touched; after a change the
    /// tests are printed again to show the result.
    /// </summary>
    public static void ChangeGroup(int groupId)
    {
        if (groupId < 0 || groupId > 4) { LogManager.LogError("groupId too small or too big..."); DevConsole.Print("groupId too small or too big..."); return; }
        ABTestManager.Instance.ChangeABTest(groupId);
        ShowTest();
    }

    public static void AddPassScore(int score) => PassManager.Instance.UpdatePassScore(score);

    public static void AddTaskPoints(int points) => TaskManager.Instance.TotalTaskPoints += points;

    public static void TasksReset() => TaskManager.Instance.GMResetTasks();

    /// <summary>The piggy bank's gain of that many won hard levels.</summary>
    public static void PiggyCollect(int completeLevels)
    {
        // One call per level rather than a sum, so CollectCoins applies its own handling to each
        // win. Zero or a negative count does nothing.
        for (int i = 0; i < completeLevels; i++) PiggyBankProxy.Instance?.CollectCoins(true);
    }

    /// <summary>
    /// Offsets add up: 60 entered twice moves the time by 120 seconds, and a negative number moves
    /// it back.
    /// </summary>
    public static void TimeOffset(int seconds) { if (User is { } user) user.TimeOffset += seconds; }

    /// <summary>Empties the saved boards, the undo history, then replays the level of that game type.</summary>
    public static void Restart(GameType type)
    {
        var running = GameManager.Instance.GameType;
        // The running game's save and the command's own: a restart must not resume the old board of either.
        if (running != GameType.None) SaveManager.Instance.ClearLocalByMode(running);
        // With a normal game running, "hl 3" clears the normal and the hard save; "l 3" has one
        // mode to clear, already done above.
        if (type != running) SaveManager.Instance.ClearLocalByMode(type);
        UndoManager.Instance.ClearSave(false);
        // Sent only once the saves and the undo history are gone, so the new game finds nothing of
        // the old board.
        EventManager.Send(new GameEvents.GameAgain(type));
        GameFacade.Instance.SendNotification(NotiName.REFRESH_GAME_UI_WHEN_RESTART);
    }

    /// <summary>Every target collected, then the game ends as won.</summary>
    public static void WinLevel()
    {
        var game = GameManager.Instance;
        // Zeroed before the win handler runs, so it sees no target outstanding; the target view is
        // told last.
        foreach (var t in game.Targets) t.targetNum = 0;
        game.GameWinHandler();
        GameFacade.Instance.SendNotification(NotiName.UPDATE_TARGET_VIEW);
    }
}
