using System.Text.Json;
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Tallyburst.Tests.Screens;
using Xunit;
using Xunit.Abstractions;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// A new player's way through the game from a fresh data folder, by script commands only: the tutorial, levels 1 to
/// 5 (level 2 lost, revived with coins bought in the shop, lost again and retried), home and its side windows, a
/// level begun and the game quit; a new start on the same folder has everything as it was and resumes the game.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class PlayThroughTests
{
    private readonly ITestOutputHelper mOut;
    public PlayThroughTests(ITestOutputHelper output) => mOut = output;

    internal static string Shipped(string script) => File.ReadAllText(Path.Combine(Art.ArtPaths.RepoRoot, "scripts", "guides", script));

    private static UserProxy User => GameFacade.Instance.UserProxy!;

    /// <summary>The whole way, from the first start to a level of the sixth level under way.</summary>
    internal static void Walk(PlayThrough p)
    {
        p.Screen("tutorial", "GameGuide", 8);
        p.Do(Shipped("tutorial-play.txt"));
        p.Screen("level 1 card", "GuideLevel1TipsView");
        p.Do("wait 0.5; tap Mask; wait 0.6");
        p.Screen("level 1", "targetItemNode");
        p.WinLevel();
        p.Screen("level won", "NewGame", 15);
        p.Do("wait 2.5; tap NewGame; wait 3");

        p.Screen("level 2", "targetItemNode");
        p.LoseLevel();
        p.Screen("revive offer", "CoinRevive", 10);
        // Short of coins, the offer opens the shop over it: a test purchase of the first coin pack.
        p.Do("wait 0.5; tap CoinRevive");
        p.Screen("shop", "moreCoin1Btn");
        p.Do("wait 0.5; tap moreCoin1Btn");
        p.Screen("test purchase", "buyBtn");
        p.Do("wait 0.5; tap buyBtn");
        p.CollectReward("bought coins");
        p.Do("tap close; wait 0.8");
        p.Screen("free coins", "GetCoins");
        p.Do("key escape; wait 0.8");
        int coins = User.CoinNum;
        p.Do("tap CoinRevive; wait 4");
        p.Check(User.CoinNum == coins - GameFailedReviveView.RevivePrice(0) && GameManager.Instance.GameState == GameState.Running,
            $"the coin revive: {coins} coins before, {User.CoinNum} after, game {GameManager.Instance.GameState}");
        p.LoseLevel();
        p.Screen("second revive offer", "CoinRevive", 10);
        int hearts = User.Heart;
        p.Do("wait 0.5; tap Close");
        p.Screen("level failed", "Retry");
        p.Do("wait 0.5; tap Retry; wait 3");
        p.Check(User.Heart == hearts - 1, $"a lost level and its retry take one heart: {hearts} before, {User.Heart} after");
        p.Screen("level 2 again", "targetItemNode");
        p.WinLevel();
        p.Screen("level won", "NewGame", 15);
        p.Do("wait 2.5; tap NewGame; wait 3");
        for (int level = 3; level <= 5; level++)
        {
            p.Screen("level " + level, "targetItemNode");
            p.WinLevel();
            p.Screen("level won", "NewGame", 15);
            if (level == 4)
            {
                // The fourth win asks for a rating over the win window.
                p.Screen("rating", "RateUsView");
                p.Do("wait 0.5; tap Close; wait 0.8");
            }
            if (level == 5)
            {
                // The fifth win fills the level box: its reward window, then home.
                p.CollectReward("level box");
                p.Do("wait 3; tap Home; wait 3");
            }
            else p.Do("wait 2.5; tap NewGame; wait 3");
        }
        p.Check(User.CurLevel == 6, "five levels won: now level " + User.CurLevel);

        p.Screen("home", "newPlayGame");
        // The first visit of the day opens the login calendar: today's reward, then tomorrow's shown before it closes.
        p.Screen("login calendar", "DayLoginView");
        var calendar = UIManager.Instance!.GetUI<DayLoginView>()!;
        p.Do("wait 0.8; tap " + calendar.dateItems[User.CurDayLoginIndex - 1].itemBg!.Transform.GetPath());
        p.CollectReward("calendar reward");
        p.Screen("calendar: tomorrow", "nextDayRewardBubble");
        p.Do("wait 4");
        // Then the piggy bank's offer, declined.
        p.Screen("piggy bank", "PiggyView");
        p.Do("wait 0.6; tap Close; wait 0.8");

        // Every side window home opens at this level, each left the way a player leaves it.
        p.Do("tap Setting");
        p.Screen("settings", "SettingViewUI");
        p.Do("wait 0.6; tap Support");
        p.Screen("help", "HelpView");
        p.Do("wait 0.6; key escape; wait 0.6; tap Close; wait 0.6");
        p.Do("tap UIManager/Normal/HomePageUI(Clone)/Content/Top/TopBar/Hearts/Add");
        p.Screen("hearts", "HeartGetView");
        p.Do("wait 0.6; key escape; wait 0.6; tap Stage");
        p.Screen("stages", "StageView");
        // The hard mode is still locked: its button says so in a bubble.
        p.Do("wait 0.6; tap Close; wait 0.6; tap Mode");
        p.Screen("hard mode locked", "lockBubble", 1);
        p.Do("wait 2; tap MoreGame");
        p.Screen("more games", "MoreGamesView");
        p.Do("wait 0.6; tap Close; wait 0.6; tap HowToPlay");
        // How to play is the tutorial again; this time it is skipped.
        p.Screen("how to play", "GameGuide");
        p.Do(Shipped("tutorial-skip.txt"));
        p.Screen("home after the tutorial", "newPlayGame");
        p.Do("tap UIManager/Normal/HomePageUI(Clone)/Content/Top/TopBar/Coins/Add");
        p.Screen("shop from home", "ShopView");
        p.Do("wait 0.6; tap close; wait 0.6");
        p.Screen("free coins", "GetCoins");
        p.Do("key escape; wait 0.6; key escape");
        p.Screen("quit question", "ExitGameView");
        p.Do("wait 0.6; tap Close; wait 0.6");

        // A level begun and left for later.
        p.Do("tap newPlayGame; wait 3");
        p.Screen("level 6", "targetItemNode");
        p.Do("pair; wait 0.7; pair; wait 0.7; pair; wait 0.7");
    }

    /// <summary>A returning player at level 51, where the tasks, the pass and the adventure are open.</summary>
    internal static readonly object Returning = new { curLevel = 51, coinNum = 1000, heart = 5, level1GuidePassed = true };

    /// <summary>
    /// The returning player: a level won, then what a few more levels would have earned (a finished task, the week's
    /// first box, the pass's first stage) collected through their windows, and an adventure level won.
    /// </summary>
    internal static void ReturningWalk(PlayThrough p)
    {
        p.Screen("home at level 51", "newPlayGame");
        p.Do("wait 0.5; tap newPlayGame; wait 3");
        p.Screen("level 51", "targetItemNode");
        p.WinLevel();
        p.Screen("level 51 won", "NewGame", 15);
        p.Do("wait 3; tap Home; wait 3");
        p.Screen("home at level 52", "newPlayGame");
        p.Check(User.CurLevel == 52, "the win moved the player on: level " + User.CurLevel);

        var tasks = TaskManager.Instance;
        tasks.InitNewTasks();
        var task = tasks.GetTasks[0];
        task.completedNum = task.taskCount;
        int points = tasks.GetTaskReward(task.taskId)[0].itemNum;
        int firstBox = tasks.TaskPointRewards[0].needTaskPoints;
        tasks.TotalTaskPoints = Math.Max(tasks.TotalTaskPoints, firstBox - points);
        // Two stages: the pass scrolls the next stage to the middle, which leaves the row above it in view.
        int passNeed = TableManager.Instance.GetPassByID(0)!.NeedScore + TableManager.Instance.GetPassByID(1)!.NeedScore;
        if (User.CurPassScore < passNeed) PassManager.Instance.UpdatePassScore(passNeed - User.CurPassScore);

        p.Do("tap taskEntry");
        p.Screen("tasks", "TaskView");
        var taskView = UIManager.Instance!.GetUI<TaskView>()!;
        p.Do("wait 0.8; tap " + taskView.taskItems[0].collectBtn!.Transform.GetPath());
        // The task's reward comes in the reward window, over the boxes.
        p.CollectReward("task reward");
        p.Check(tasks.TaskPointRewardBoxCanbeOpen(0), $"the task's {points} points open the first box: {tasks.TotalTaskPoints} of {firstBox}");
        p.Do("tap " + taskView.boxes[0].Transform.GetPath());
        p.CollectReward("task box");
        p.Do("tap close; wait 0.8");

        p.Do("tap passEntryBtn");
        p.Screen("pass", "PassMainView");
        p.Do("wait 0.8");
        var row = UIManager.Instance!.GetUI<PassMainView>()!.passItems.FirstOrDefault(r => r.leftCollect is { } b && b.GameObject.ActiveInHierarchy && InView(b));
        p.Check(row != null, $"a free stage to collect at {User.CurPassScore} points (stage {PassManager.Instance.CurPassStage})");
        p.Do("tap " + row!.leftCollect!.Transform.GetPath());
        p.CollectReward("pass stage");
        p.Check(User.GetHasFreeCollectedPassIndex().Count == 1, "a stage of the pass collected");
        p.Do("tap close; wait 0.8");

        int eventLevel = User.CurEventLevel;
        p.Do("tap adventureEntry");
        p.Screen("adventure map", "AdvantureMainView");
        p.Do("wait 0.8; tap level; wait 3");
        p.Screen("adventure level", "targetItemNode");
        p.WinLevel();
        p.Screen("adventure level won", "AdvantureGameWinView", 15);
        p.Check(User.CurEventLevel == eventLevel + 1, $"the adventure moved on from {eventLevel} to {User.CurEventLevel}");
        p.Do("wait 2; key escape; wait 1.5");
        p.Screen("adventure map again", "AdvantureMainView");
        p.Do("tap close; wait 1.5");
        p.Screen("home again", "newPlayGame");
    }

    [Fact]
    public void A_returning_player_wins_a_level_collects_a_task_box_and_a_pass_stage_and_wins_an_adventure_level()
    {
        using var fx = new HomeFixture(user: Returning);
        GameRandom.InitState(51);
        var p = new PlayThrough(fx.Host);
        try { ReturningWalk(p); }
        finally { mOut.WriteLine("screens: " + string.Join(", ", p.Screens)); }
    }

    // A button a tap can reach: the topmost thing under its centre is the button or a part of it.
    private static bool InView(Component c)
    {
        var t = c.Transform;
        var hit = EventSystem.Current?.Raycast(t.TransformPoint(t.Rect.Center));
        for (var h = hit?.Transform; h != null; h = h.Parent) if (h == t) return true;
        return false;
    }

    /// <summary>What a restart must give back: level, coins, hearts, tools and the game under way.</summary>
    internal static string Kept(DiagonalModeData game)
    {
        var u = User;
        var board = JsonSerializer.Serialize(new { game.level, game.score, game.matrixData, game.targets }, new JsonSerializerOptions { IncludeFields = true });
        return $"level {u.CurLevel}, coins {u.CoinNum}, hearts {u.Heart}, tools {u.HintItemNum}/{u.UndoItemNum}/{u.SwapItemNum}/{u.HammerItemNum}, game {board}";
    }

    private static string Playing() => Kept(SaveManager.Fill(new DiagonalModeData(), RunningGame.Current, User.CurLevel));

    [Fact]
    public void A_new_player_plays_from_the_tutorial_to_level_six_quits_and_finds_it_all_again()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-play-through-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string before;
            using (var log = new LogWatch())
            using (var run = new GameRun(dataDir: dir))
            {
                Clock.SetUnixSeconds(HomeFixture.T0);
                GameRandom.InitState(27);
                var p = new PlayThrough(run.Host);
                try { Walk(p); }
                finally { mOut.WriteLine("screens: " + string.Join(", ", p.Screens)); }
                before = Playing();
                p.Do("quit");
                Assert.DoesNotContain(log.AtLeast(LogLevel.Error), l => l.Contains("Exception"));
                mOut.WriteLine($"{p.Script.ToString().Split('\n').Count(l => l.Length > 0 && l[0] != '#')} script lines, {Time.Seconds:F0} s of game time");
            }

            using (var run = new GameRun(dataDir: dir))
            {
                Clock.SetUnixSeconds(HomeFixture.T0);
                run.RunToMainEntry();
                Assert.Equal(before, Kept(SaveManager.Instance.DiagonalModeData));
                // Play resumes the saved game, not a new one.
                var p = new PlayThrough(run.Host);
                p.Screen("home after the restart", "newPlayGame");
                p.Screen("piggy bank at the start", "PiggyView");
                p.Do("wait 0.6; tap Close; wait 0.8; tap newPlayGame; wait 3");
                p.Screen("level 6 resumed", "targetItemNode");
                Assert.Equal(before, Playing());
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
