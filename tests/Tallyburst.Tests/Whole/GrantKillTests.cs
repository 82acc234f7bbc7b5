/*
 * Kills a separate game process at seeded delays after it logs that a grant begins, and compares
 * the save files with those of a run left to finish. Each moment prepares a seed folder with a
 * game hosted in this process and returns the script that reaches the grant. The main test
 * measures the seed as "before" and a full run plus a restart as "once"; after each kill and
 * restart the files must match one of the two. Preparation is sequential and the kills are
 * parallel, so Measure locks while it points process-wide storage at one folder. A second test
 * stops the game between a win and its window.
 */
using System.Diagnostics;
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// Each grant of the game killed, again and again, within the first 100 ms after it begins: the real game (its
/// command line, headless, logging) plays a script up to the grant from a prepared data folder, and is killed at a
/// seeded moment after the game logs that the grant begins. The files are read after the kill and after a new start
/// of the game: the grant is there exactly once, or not at all, and a paid purchase is there after the new start.
/// Every kill starts from a copy of the prepared folder, so "once" is what an uninterrupted run leaves.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class GrantKillTests
{
    /// <summary>
    /// Kills for each moment. With 13 moments that makes 780, each followed by another start of the
    /// game, so raising it lengthens the test quickly.
    /// </summary>
    private const int Kills = 60;
    private readonly Xunit.Abstractions.ITestOutputHelper mOut;
    public GrantKillTests(Xunit.Abstractions.ITestOutputHelper output) => mOut = output;

    private const string Home = WholeKillTests.Home;
    /// <summary>
    /// Adds no tap of its own, so a change it makes to the files comes from starting the game, such
    /// as finishing what a killed run left.
    /// </summary>
    private const string StartOnly = Home + "wait 1\nquit\n";
    /// <summary>
    /// Guards the process-wide data path and the cached save files. Code that changes either while
    /// the parallel kills run must hold it.
    /// </summary>
    private static readonly object s_filesLock = new();

    /// <summary>
    /// One grant: its name, the start of the log line that says it begins, how its folder is prepared (in this
    /// process; the answer is the script that reaches the grant), and whether it is paid for.
    /// </summary>
    private sealed record Moment(string Name, string Marker, Func<string, string> Prepare, bool Paid = false);

    private static readonly object PlayerOnHome = new { curLevel = 3, coinNum = 5000, level1GuidePassed = true };

    private static HomeFixture Fixture(string dir, object? user = null) => new(user: user ?? PlayerOnHome, dataDir: dir, seedClock: false);

    /// <summary>
    /// The same path is tapped in this process and written into the script, so it must match the
    /// node hierarchy in both.
    /// </summary>
    private const string CoinsAdd = "UIManager/Normal/HomePageUI(Clone)/Content/Top/TopBar/Coins/Add";

    // The shop as home's coin button opens it: the first offered row of the kind, bought through the test store at once.
    private static string PurchaseReady(string dir, Func<ShopView, Button?[]> rows)
    {
        // Declared outside the fixture's block because the script is put together after the
        // fixture is disposed and the folder is free for the child process.
        string buy;
        using (var fx = Fixture(dir))
        {
            fx.Host.TapNode(CoinsAdd);
            fx.Host.RunFor(1f);
            var shop = fx.UI.GetUI<ShopView>()!;
            // The button is handed over as a node path, the only form the script can use. First
            // throws if no offered row is active, which stops the test during preparation.
            buy = rows(shop).First(b => b != null && b.GameObject.ActiveInHierarchy)!.Transform.GetPath();
        }
        // Written after the in-process game has closed, so it takes effect in the child game,
        // where the purchase completes with no delay.
        File.WriteAllText(Path.Combine(dir, ServiceSettings.OverrideFileName), """{ "purchase": { "outcome": "complete", "delaySeconds": 0 } }""");
        return Home + "tap " + CoinsAdd + "\nwait 1\ntap " + buy + "\nexpect buyBtn 3\nwait 0.5\ntap buyBtn\nwait 3\nquit\n";
    }

    // A saved game of the player's level one step from its win, left for the level-end script.
    private static string WinReady(string dir, object user, float wait)
    {
        // The braceless using disposes the fixture at the end of this statement, before the script
        // that will run on the folder is returned.
        using (var fx = Fixture(dir, user)) WholeKillTests.SaveAGameReadyToWin(fx.Run);
        // The invariant culture keeps a fractional wait readable by the script: 1.5 is written
        // with a point even on a machine that uses a comma.
        return Home + "tap newPlayGame\nexpect NewGame 15\nwait " + wait.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\nquit\n";
    }

    private const string HomeTop = "UIManager/Normal/HomePageUI(Clone)/Content/Top/Left/";
    private static readonly object PassPlayer = new { curLevel = 30, coinNum = 5000, level1GuidePassed = true };

    /// <summary>The first of the buttons a press at its centre reaches (shown, inside its list's view, not covered).</summary>
    private static string FirstTappable(IEnumerable<Component?> buttons)
    {
        // Takes buttons in the given order and skips null or hidden ones. The press test is needed
        // as well, because an active button can lie outside its list's view or under another node.
        foreach (var b in buttons)
        {
            if (b == null || !b.GameObject.ActiveInHierarchy) continue;
            string path = b.Transform.GetPath();
            if (AutomationTargets.TryNodeCentre(path, out var at, out _) && AutomationTargets.PressReaches(at, b.GameObject, path, out _)) return path;
        }
        // Failing here is clearer than a script whose tap does nothing and whose marker never
        // appears.
        throw new InvalidOperationException("no button of the grant can be tapped");
    }

    // Home's button opens the window (in this process too, to find the button the grant's tap presses).
    private static string OpenAndTap(HomeFixture fx, string opener, Func<IEnumerable<Component?>> buttons)
    {
        // The waits match those in the returned script, so the child game's window should be in
        // the same state when the chosen button is tapped. The buttons come through a delegate
        // because the view can be fetched only after the window has been opened.
        fx.Host.RunFor(0.5f);
        fx.Host.TapNode(HomeTop + opener);
        fx.Host.RunFor(1.5f);
        string tap = FirstTappable(buttons());
        return Home + "wait 0.5\ntap " + HomeTop + opener + "\nwait 1.5\ntap " + tap + "\nwait 3\nquit\n";
    }

    private static string PassReady(string dir, bool owned, Func<PassMainView, IEnumerable<Component?>> buttons)
    {
        using var fx = Fixture(dir, PassPlayer);
        // Set from the moment: false when the free column is collected, true for the paid column
        // and the special boxes.
        fx.User.HasUnlockPass = owned;
        // Every stage reached, and three special boxes beyond the last.
        fx.User.CurPassScore = 100_000;
        // Called after the pass flag and score are set, so it runs with the values the moment
        // needs.
        PassManager.Instance.Init();
        return OpenAndTap(fx, "Pass", () => buttons(fx.UI.GetUI<PassMainView>()!));
    }

    private static string TaskReady(string dir, bool weekBox)
    {
        using var fx = Fixture(dir, PassPlayer);
        var tasks = TaskManager.Instance;
        // Far more points than a box should ask for. The other branch makes one task ready to
        // collect instead, so each moment exercises a single kind of reward.
        if (weekBox) tasks.TotalTaskPoints = 100_000;
        else
        {
            var task = tasks.GetTasks[0];
            // The task is changed in place inside the list, so the list has to be saved explicitly
            // afterwards for the child game to find it complete.
            task.completedNum = task.taskCount;
            SaveStore.Save(TaskManager.TASK_SAVE_KEY, tasks.GetTasks, SaveFile.For(TaskManager.TASK_FILE));
        }
        return OpenAndTap(fx, "Task", () =>
        {
            var view = fx.UI.GetUI<TaskView>()!;
            return weekBox ? view.boxes.Cast<Component?>() : view.taskItems.Select(t => (Component?)t.collectBtn);
        });
    }

    /// <summary>
    /// The smallest second entry strictly above the level: from 3, 8 and 15 with level 3 it gives
    /// 8. If none is higher, Min throws.
    /// </summary>
    private static int StageEndAfter(int level) =>
        ConstDefine.STAGE_ADP.Values.Select(r => r[1]).Where(l => l > level).Min();

    /// <summary>
    /// A moment's position names its folders and seeds its kill delays, so inserting one in the
    /// middle changes the delays of those after it. Markers are matched as prefixes of log lines;
    /// the two purchases share one and differ in the button tapped.
    /// </summary>
    private static readonly Moment[] Moments =
    {
        new("coin pack", "[grant] purchase", dir => PurchaseReady(dir, shop => shop.MoreCoinButtons), Paid: true),
        new("item pack", "[grant] purchase", dir => PurchaseReady(dir, shop => shop.MorePackButtons), Paid: true),
        new("coin trade (hearts refilled)", "[grant] coin trade", dir =>
        {
            string refill;
            using (var fx = Fixture(dir))
            {
                fx.User.Heart = 0;
                fx.User.LastHeartChangeTime = TimeTool.GetCurTimeStamp();
                // The window is opened only to learn the button's path; nothing is bought in this
                // process.
                refill = fx.UI.OpenUIWindow<HeartGetView>(null, false)!.coinGetHeart!.Transform.GetPath();
            }
            // With no heart, play opens the hearts window.
            return Home + "tap newPlayGame\nwait 1\ntap " + refill + "\nwait 2\nquit\n";
        }),
        new("calendar claim", "[grant] calendar", dir =>
        {
            string tap;
            using (var fx = Fixture(dir))
            {
                // Yesterday's claim taken: today's day is due, and the calendar is home's first popup.
                fx.User.CurDayLoginIndex = 3;
                // A day is 86400 seconds, so this dates the last claim to yesterday.
                fx.User.LastOpenDayLoginTime = TimeTool.GetCurTimeStamp() - 86400;
                var view = fx.UI.OpenUIWindow<DayLoginView>(null, false)!;
                fx.Host.RunFor(0.5f);
                // The day index counts from 1 and the array from 0: index 3 picks element 2.
                tap = view.dateItems[fx.User.CurDayLoginIndex - 1].itemBg!.Transform.GetPath();
                // Set a second time because the window has been opened and run since; the folder
                // is then left with yesterday's claim whatever that did to the stamp.
                fx.User.LastOpenDayLoginTime = TimeTool.GetCurTimeStamp() - 86400;
            }
            return Home + "expect DayLoginView(Clone) 5\nwait 1.5\ntap " + tap + "\nwait 3\nquit\n";
        }),
        new("pass stage, free", "[grant] pass free", dir => PassReady(dir, false, v => v.passItems.Select(i => (Component?)i.leftCollect))),
        new("pass stage, paid", "[grant] pass paid", dir => PassReady(dir, true, v => v.passItems.Select(i => (Component?)i.rightCollect))),
        new("pass special boxes", "[grant] pass special", dir => PassReady(dir, true, v => new Component?[] { v.specialRewardItem?.collectBtn })),
        new("daily task reward", "[grant] daily task", dir => TaskReady(dir, weekBox: false)),
        new("week box", "[grant] week box", dir => TaskReady(dir, weekBox: true)),
        new("level win, at Win", "[grant] win begins", dir => WinReady(dir, PlayerOnHome, 10)),
        new("level win, at the win window", "[grant] win window begins", dir => WinReady(dir, PlayerOnHome, 10)),
        new("level box", "[grant] level box begins", dir =>
            WinReady(dir, new { curLevel = 3, coinNum = 5000, level1GuidePassed = true, boxOpenCount = 4 }, 14)),
        new("stage-clear reward", "[grant] stage reward begins", dir =>
            WinReady(dir, new { curLevel = StageEndAfter(3), coinNum = 5000, level1GuidePassed = true }, 18)),
    };

    /// <summary>What the grants change, read from the files as they are.</summary>
    private static long[] Measure(string dir, long since, out bool journal)
    {
        // One folder at a time: the path and cache changed below are shared by all the workers.
        lock (s_filesLock)
        {
            Application.PersistentDataPath = dir;
            // The folders hold files of the same names, so without this a read could return the
            // values cached from the folder measured before.
            SaveStore.ForgetCachedFiles();
            var sensitiveFile = SaveFile.For(UserProxy.SENSITIVE_FILE_NAME);
            // The second argument is the fallback: a record not in the file yet measures as its
            // default values rather than failing.
            var u = SaveStore.Load(UserProxy.USER_DATA_SAVE_KEY, new UserData(), SaveFile.Default);
            var s = SaveStore.Load(UserProxy.SENSITIVE_DATA_SAVE_KEY, new SensitiveData(), sensitiveFile);
            var pending = SaveStore.Load(Grants.PENDING_KEY, new PendingGrants(), sensitiveFile);
            var taskFile = SaveFile.For(TaskManager.TASK_FILE);
            var tasks = SaveStore.Load(TaskManager.TASK_SAVE_KEY, new List<TaskSt>(), taskFile);
            var weekBoxes = SaveStore.Load(TaskManager.TASK_WEEK_REWARD_COLLECT_KEY, new Dictionary<int, bool>(), taskFile);
            int taskPoints = SaveStore.Load(TaskManager.TOTAL_TASK_POINTS_IN_PERIOD, 0, taskFile);
            // Reported apart from the numbers, so a journal still on disk does not by itself make
            // two measurements differ.
            journal = SaveStore.KeyExists(Grants.JOURNAL_KEY, sensitiveFile);
            // A kill in the middle of a write must not leave a file that the game has to put
            // aside.
            Assert.DoesNotContain(Directory.GetFiles(dir), f => f.Contains(".corrupt-") || f.Contains(".unreadable-"));
            // The order must match Fields, and the three owed values must stay last because the
            // kill test reads them from the end. The claim time is reduced to 1 or 0, since the
            // exact time differs between runs and would break the comparison.
            return new long[]
            {
                u.coinNum, u.heart, u.undoItemNum, u.hintItemNum, u.swapItemNum, u.hammerItemNum, u.curLevel, u.winCount, u.diffControlWinCnt,
                u.boxOpenCount, u.recently3Consumes.Count, s.curDayLoginIndex, s.lastOpenDayLoginTime > since ? 1 : 0,
                s.hasFreeCollectedIndex.Count, s.hasPayCollectedIndex.Count, s.hasGotPassSpecialRewardNum,
                tasks.Count(t => t.hasGotRewards), weekBoxes.Count(b => b.Value), taskPoints,
                pending.win == null ? 0 : 1, pending.levelBoxes, pending.stageRewards,
            };
        }
    }

    /// <summary>
    /// Labels for Measure's 22 values, in the same order. Show pairs them by position and Zip stops
    /// at the shorter list, so a missing label would silently hide a value.
    /// </summary>
    private static readonly string[] Fields =
    {
        "coins", "hearts", "undo", "hint", "swap", "hammer", "level", "wins", "difficulty wins", "box", "recent spends", "calendar day", "calendar taken",
        "pass free", "pass paid", "pass special", "tasks collected", "week boxes", "task points", "win owed", "boxes owed", "stage rewards owed",
    };

    private static string Show(long[] v) => string.Join(", ", Fields.Zip(v, (f, x) => f + " " + x));

    /// <summary>Runs the game on a folder with a script; with a marker, kills it <paramref name="killAfterMs"/> after the game logs it.</summary>
    private static (bool sawMarker, bool killed) RunGame(string dir, string scriptFile, string? marker, int killAfterMs, List<string>? grantLines = null)
    {
        // The dotnet command line sets this variable to its own executable; without it, dotnet is
        // looked up on the path.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string game = Path.Combine(AppContext.BaseDirectory, "Tallyburst.dll");
        // Each argument is added separately, so folder names with spaces need no quoting.
        foreach (var a in new[] { "exec", game, "--headless", "--log", "--data-dir", dir, "--script", scriptFile }) psi.ArgumentList.Add(a);
        using var seen = new ManualResetEventSlim(false);
        var failures = new List<string>();
        using var child = Process.Start(psi)!;
        // The handler ignores the text, but the output must still be read: a full pipe would block
        // the child.
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data == null) return;
            // Cutting four characters removes the level tag: "[I] [grant] win saved" is kept as
            // "[grant] win saved".
            if (grantLines != null && e.Data.StartsWith("[I] [grant] ", StringComparison.Ordinal)) lock (grantLines) grantLines.Add(e.Data[4..]);
            if (marker != null && e.Data.StartsWith("[I] " + marker, StringComparison.Ordinal)) seen.Set();
            if (e.Data.Contains(".txt:", StringComparison.Ordinal)) lock (failures) failures.Add(e.Data);
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (marker == null)
        {
            Assert.True(child.WaitForExit(60_000), "the game did not end");
            // The wait with a timeout can return before the output handlers have finished; this
            // one also waits for them, so the failures and grant lines are complete when read.
            child.WaitForExit();
            Assert.True(child.ExitCode == 0, "the script failed: " + string.Join("\n", failures));
            return (false, false);
        }
        var until = DateTime.UtcNow.AddSeconds(60);
        // Ends as soon as the marker is seen, the child exits or 60 seconds pass. The short wait
        // keeps the delay between the log line and the kill small.
        while (!seen.Wait(2) && !child.HasExited && DateTime.UtcNow < until) { }
        if (!seen.IsSet)
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return (false, false);
        }
        // The delay counts from when this process sees the marker, so the kill falls slightly
        // later than that after the game wrote it.
        Thread.Sleep(killAfterMs);
        // False when the script finished within the delay. The caller counts such runs and still
        // checks their files.
        bool killed = !child.HasExited;
        if (killed) child.Kill(entireProcessTree: true);
        child.WaitForExit();
        return (true, killed);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    [Fact]
    public void Every_grant_killed_within_100_ms_of_its_start_is_there_once_or_not_at_all()
    {
        string root = Path.Combine(Path.GetTempPath(), "tallyburst-grant-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var startOnly = Path.Combine(root, "start.txt");
            File.WriteAllText(startOnly, StartOnly);
            // Prepared one after another in this process; then killed side by side.
            var prepared = Moments.Select((m, i) =>
            {
                string seed = Path.Combine(root, "seed" + i);
                Directory.CreateDirectory(seed);
                string script = m.Prepare(seed);
                string file = Path.Combine(root, "script" + i + ".txt");
                File.WriteAllText(file, script);
                return (m, seed, file);
            }).ToList();
            // Taken after all preparation, so only a calendar claim made by the child runs counts
            // as taken.
            long since = TimeTool.GetCurTimeStamp();
            // Each worker writes its own slot, so no lock is needed and the notes print in the
            // order of the moments.
            var notes = new string[prepared.Count];
            Parallel.For(0, prepared.Count, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            {
                var (m, seed, script) = prepared[i];
                var before = Measure(seed, since, out _);
                // Once: the script run to its end, then a new start.
                string whole = Path.Combine(root, "whole" + i);
                CopyFolder(seed, whole);
                RunGame(whole, script, null, 0);
                // Each killed run gets a start afterwards, so the full run gets one too; anything
                // a start changes is then in both results.
                RunGame(whole, startOnly, null, 0);
                var once = Measure(whole, since, out _);
                // If the two were equal, every kill would pass the later check without proving
                // anything.
                Assert.False(before.SequenceEqual(once), $"{m.Name}: the uninterrupted run granted nothing ({Show(before)})");

                var random = new Random(1000 + i);
                int applied = 0, none = 0, completedAtStart = 0, ended = 0;
                for (int kill = 0; kill < Kills; kill++)
                {
                    string dir = Path.Combine(root, $"kill{i}-{kill}");
                    CopyFolder(seed, dir);
                    // The upper bound is exclusive, so delays run from 0 to 100 ms. The seed above
                    // makes them repeat from run to run, though the exact point reached in the
                    // game may vary.
                    int delay = random.Next(0, 101);
                    var (saw, killed) = RunGame(dir, script, m.Marker, delay);
                    Assert.True(saw, $"{m.Name}: the game never logged '{m.Marker}'");
                    if (!killed) ended++;
                    // Measured before the restart, which may complete the grant and so hide what
                    // the kill left on disk.
                    var afterKill = Measure(dir, since, out bool journal);
                    RunGame(dir, startOnly, null, 0);
                    var afterStart = Measure(dir, since, out bool journalLeft);
                    string at = $"{m.Name}, kill {kill} at {delay} ms";
                    Assert.False(journalLeft, at + ": the journal outlived a start");
                    // All 22 values must match, so a doubled reward or a cost taken without its
                    // reward equals neither state.
                    bool isOnce = afterStart.SequenceEqual(once), isNone = afterStart.SequenceEqual(before);
                    Assert.True(isOnce || isNone, $"{at}: neither once nor not at all after a new start\n now   {Show(afterStart)}\n once  {Show(once)}\n none  {Show(before)}");
                    // A purchase the store answered is delivered by the next start at the latest.
                    if (m.Paid) Assert.True(isOnce, $"{at}: a paid purchase was not delivered\n now  {Show(afterStart)}");
                    // Straight after the kill: whole, nothing, or a journal or owed record the start completes.
                    if (!journal && !afterKill.SequenceEqual(afterStart))
                        Assert.True(afterKill.SequenceEqual(before) || afterKill.SequenceEqual(once) || afterKill[^3] + afterKill[^2] + afterKill[^1] > 0 || m.Paid,
                            $"{at}: half a grant on disk after the kill\n now  {Show(afterKill)}");
                    if (!afterKill.SequenceEqual(afterStart)) completedAtStart++;
                    if (isOnce) applied++;
                    else none++;
                    // Removed at once to limit disk use over hundreds of copies. If an assertion
                    // fails first, the outer cleanup tries to remove it with the root.
                    Directory.Delete(dir, true);
                }
                notes[i] = $"{m.Name}: {Kills} kills ({ended} ran out before the kill), {applied} applied once ({completedAtStart} of them completed at the next start), {none} not at all, 0 doubled or half";
            });
            foreach (var n in notes) mOut.WriteLine(n);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("kill")]
    public void A_game_that_stops_between_its_win_and_the_win_window_is_credited_once_at_the_next_start(string stop)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-win-stop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The counts start above zero and differ, so a gain of one cannot pass for a reset:
            // wins go from 7 to 8, difficulty wins from 4 to 5, box from 1 to 2.
            var player = new { curLevel = 3, coinNum = 5000, level1GuidePassed = true, winCount = 7, diffControlWinCnt = 4, boxOpenCount = 1 };
            // The win comes at once on resuming; the window would open some 6 s later.
            WinReady(dir, player, 0);
            string script = Path.Combine(dir, "..", Path.GetFileName(dir) + "-win.txt"), start = script + ".start";
            // Quits 2 seconds after the tap, well before the win window would open.
            File.WriteAllText(script, Home + "tap newPlayGame\nwait 2\nquit\n");
            File.WriteAllText(start, StartOnly);
            long since = TimeTool.GetCurTimeStamp();
            var before = Measure(dir, since, out _);
            var grants = new List<string>();
            // For quit there is no marker and the script runs to its end; for kill the game is
            // stopped as soon as the log says the win is saved. Both must leave the same owed win.
            RunGame(dir, script, stop == "kill" ? "[grant] win saved" : null, 0, grants);
            Assert.Contains("win saved", grants.Select(g => g["[grant] ".Length..]));
            Assert.DoesNotContain(grants, g => g.Contains("win window", StringComparison.Ordinal));
            var stopped = Measure(dir, since, out _);
            // The win is on disk as a debt at this point, which is what lets the next start credit
            // it.
            Assert.Equal(1, stopped[Array.IndexOf(Fields, "win owed")]);

            RunGame(dir, start, null, 0);
            var once = Measure(dir, since, out _);
            // The second start must change nothing: a debt that was paid but not cleared would be
            // credited again here.
            RunGame(dir, start, null, 0);
            Assert.Equal(once, Measure(dir, since, out _));
            long Of(long[] v, string field) => v[Array.IndexOf(Fields, field)];
            // Gains are relative to the prepared folder. Win owed must be back at its earlier
            // value, and this win alone must not change the coins.
            foreach (var (field, gain) in new[] { ("level", 1), ("wins", 1), ("difficulty wins", 1), ("box", 1), ("win owed", 0), ("coins", 0) })
                Assert.True(Of(once, field) == Of(before, field) + gain, $"{field}: {Of(before, field)} before, {Of(once, field)} after the next starts");
            lock (s_filesLock)
            {
                // Points the shared storage at this folder as Measure does, and so needs the same
                // lock and the same clearing of the cache.
                Application.PersistentDataPath = dir;
                SaveStore.ForgetCachedFiles();
                // The won level's saved game is gone: the player starts the next level.
                var board = SaveStore.Load(SaveManager.SAVE_DIAGONAL_MODE_KEY, new DiagonalModeData(), SaveFile.For(SaveManager.SAVE_FILE_NAME));
                Assert.Empty(board.matrixData);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
