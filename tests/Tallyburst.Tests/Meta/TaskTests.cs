/*
 * Runs the daily tasks against a clock that the tests set, and checks when tasks and week points
 * reset, how counters fill, what collecting pays and what is written to disk. Started boots a game
 * at a chosen time and level and then calls InitNewTasks; tests about a new day move the Clock and
 * call InitNewTasks again, since that call makes the comparison. TaskWindowTests drives the task
 * window and the notification bar by taps and measures where the week chests stand. The Clock is
 * static, so both classes return it to the system clock in Dispose.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Meta;

/// <summary>The daily tasks on an injected clock (UTC): day and week turns, counters, collecting and the task file.</summary>
public sealed class TaskTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and disposes it afterwards, so the clock is
    /// restored even when a test fails.
    /// </summary>
    public void Dispose() => Clock.UseSystemClock();

    // Saturday 2027-01-02 is a Saturday; the week's days follow from it.
    private static long At(int day, int h = 0, int m = 0, int s = 0) =>
        new DateTimeOffset(2027, 1, day, h, m, s, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// The default level of 20 lies above the lock at 15, so tasks exist unless a test asks for a
    /// lower level. Passing the same dataDir twice lets a second run load what the first one saved.
    /// </summary>
    private static GameRun Started(long now, int level = 20, string? dataDir = null)
    {
        var run = GameRun.StartedAt(now, level, dataDir);
        TaskManager.Instance.InitNewTasks();
        return run;
    }

    private static TaskManager Tasks => TaskManager.Instance;

    private static SaveFile TaskFile => SaveFile.For(TaskManager.TASK_FILE);

    /// <summary>What the task file holds on disk right now (no cached copy).</summary>
    private static T OnDisk<T>(string key, T fallback)
    {
        // Without this, Load could answer from memory and hide a write that never happened.
        // Callers pass a fallback that differs from the value they expect, so a missing key fails
        // the test.
        SaveStore.ForgetCachedFiles();
        return SaveStore.Load(key, fallback, TaskFile);
    }

    [Fact]
    public void A_day_brings_a_normal_task_a_hard_task_of_another_kind_and_a_loop_task()
    {
        using var run = Started(At(4, 10));
        for (int seed = 0; seed < 30; seed++)
        {
            // Fixed seeds make the thirty random draws repeatable, so a failing combination comes
            // back on the next run.
            GameRandom.InitState(seed);
            Tasks.GenerateTasks();
            var t = Tasks.GetTasks;
            // The order is part of the contract: normal, hard, loop. Other tests and the task
            // window rely on it when they pick a task by index.
            Assert.Equal(new[] { 1, 2, 0 }, t.Select(x => x.diffType).ToArray());
            // Integer division by 1000 gives the kind of task: 1001 becomes 1 and 2000 becomes 2.
            // Only type 1001 carries a digit from 1 to 9; the other generated types keep a target
            // of 0.
            Assert.NotEqual(t[0].taskTypeId / 1000, t[1].taskTypeId / 1000);
            foreach (var task in t)
                Assert.True(task.taskTypeId == 1001 ? task.numberTarget is >= 1 and <= 9 : task.numberTarget == 0);
        }
    }

    [Fact]
    public void Tasks_stay_locked_up_to_level_15()
    {
        using var run = Started(At(4, 10), level: 15);
        Assert.False(Tasks.CheckTaskUnlock());
        Assert.Empty(Tasks.GetTasks);
        // A locked player gets no entry in the task file, not even an empty list.
        Assert.False(SaveStore.KeyExists(TaskManager.TASK_SAVE_KEY, TaskFile));
    }

    // The day turns at the real local midnight: 00:00:00 itself already belongs to the new day.
    [Theory]
    [InlineData(4, 23, 59, 59, false)]
    [InlineData(5, 0, 0, 0, true)]
    [InlineData(5, 0, 0, 1, true)]
    [InlineData(4, 12, 0, 0, false)]
    public void Tasks_made_at_ten_are_replaced_from_the_next_local_midnight(int day, int h, int m, int s, bool replaced)
    {
        using var run = Started(At(4, 10));
        // ToList copies the references, so the old task objects remain at hand for comparison if
        // the manager refills its own list.
        var first = Tasks.GetTasks.ToList();
        first[0].completedNum = 1;
        Clock.SetUnixSeconds(At(day, h, m, s));
        Tasks.InitNewTasks();
        // Object identity tells a kept task from a newly generated one that happens to have the
        // same id; the counter set to 1 above confirms it from the other side.
        Assert.Equal(replaced, !ReferenceEquals(first[0], Tasks.GetTasks[0]));
        Assert.Equal(replaced ? 0 : 1, Tasks.GetTasks[0].completedNum);
    }

    // First set up on the given day; the week resets at the first check on a non-Saturday once a Saturday has passed.
    [Theory]
    [InlineData(2, 3, true)]    // Saturday, then Sunday
    [InlineData(2, 2, false)]   // later that Saturday
    [InlineData(2, 9, false)]   // the following Saturday
    [InlineData(2, 10, true)]   // the Sunday after it
    [InlineData(4, 8, false)]   // Monday to Friday: no Saturday between
    [InlineData(4, 10, true)]   // Monday to the next Sunday
    public void The_week_resets_on_the_first_non_saturday_after_a_saturday(int startDay, int checkDay, bool reset)
    {
        using var run = Started(At(startDay, 9));
        Tasks.TotalTaskPoints = 500;
        Tasks.UpdateWeekRewardCollectState(0, true);
        // The clock jumps in one step and InitNewTasks runs once, so the days between are never
        // seen. Going from day 2 straight to day 10 still has to reset, although the Saturday on
        // day 9 was skipped.
        Clock.SetUnixSeconds(At(checkDay, 18));
        Tasks.InitNewTasks();
        Assert.Equal(reset ? 0 : 500, Tasks.TotalTaskPoints);
        Assert.Equal(reset ? 0 : 1, Tasks.GetTaskPointRewardCollectState.Count);
        // The fallback of -1 can be neither 0 nor 500, so both outcomes have to be read from the
        // file.
        Assert.Equal(reset ? 0 : 500, OnDisk(TaskManager.TOTAL_TASK_POINTS_IN_PERIOD, -1));
    }

    /// <summary>
    /// Swaps the generated tasks for known ones by editing the manager's own list in place. This
    /// works only as long as GetTasks returns that live list and not a copy.
    /// </summary>
    private static void SetTasks(params TaskSt[] tasks)
    {
        Tasks.GetTasks.Clear();
        Tasks.GetTasks.AddRange(tasks);
    }

    [Fact]
    public void A_number_task_counts_only_its_digit_and_completes_once()
    {
        using var run = Started(At(4, 10));
        // Three sevens are needed and none are counted yet. Of the three updates that follow, only
        // the one for digit 7 counts; -1 and 6 leave the counter at 1.
        var number = new TaskSt(101, 1001, 3, 0, false, 1) { numberTarget = 7 };
        SetTasks(number);
        Tasks.UpdateCollectTaskNum((int)TargetType.Number, 1, 7);
        Tasks.UpdateCollectTaskNum((int)TargetType.Number, 1, -1);
        Tasks.UpdateCollectTaskNum((int)TargetType.Number, 1, 6);
        Assert.Equal(1, number.completedNum);
        Tasks.UpdateCollectTaskNum((int)TargetType.Number, 1, 7);
        Tasks.UpdateCollectTaskNum((int)TargetType.Number, 1, 7);
        Assert.True(number.IsCompleted);
        Assert.True(TaskNotifications.Instance.IsRunning);
        // Taken after completion as a baseline: a fourth seven may neither raise the counter above
        // 3 nor log the completion again.
        int logged = run.Log.Count(l => l.text.Contains("CompleteTask"));
        Tasks.UpdateCollectTaskNum((int)TargetType.Number, 1, 7);
        Assert.Equal(3, number.completedNum);
        Assert.Equal(logged, run.Log.Count(l => l.text.Contains("CompleteTask")));
        Assert.Equal(1, Tasks.GetCollectableTaskRewardCount());
    }

    [Fact]
    public void The_loop_task_pays_its_first_reward_as_points_and_starts_again()
    {
        using var run = Started(At(4, 10));
        // Starts at 9 of 10, so the next update completes it. Three pieces overshoot to 12, yet
        // the counter returns to 0 and the surplus of 2 is not carried over.
        var loop = new TaskSt(302, 1001, 10, 9, false, 0) { numberTarget = 0 };
        var win = new TaskSt(301, 2000, 2, 0, false, 0);
        SetTasks(loop, win);
        int points = Tasks.TotalTaskPoints;
        Tasks.UpdateCollectTaskNum((int)TargetType.Number, 3, 0);
        Assert.Equal(0, loop.completedNum);
        Assert.Equal(points + 15, Tasks.TotalTaskPoints);
        Assert.Equal(1, Tasks.GetTaskLoopCompleteCount);
        Tasks.UpdatePassLevelTaskNum(1);
        Tasks.UpdatePassLevelTaskNum(1);
        // The second loop task needs two wins and pays 20, which on top of the earlier 15 makes
        // 35.
        Assert.Equal(points + 35, Tasks.TotalTaskPoints);
        Assert.Equal(2, Tasks.GetTaskLoopCompleteCount);
        // Loop tasks pay by themselves, so they announce nothing on the bar and leave nothing to
        // collect.
        Assert.False(TaskNotifications.Instance.IsRunning);
        Assert.Equal(0, Tasks.GetCollectableTaskRewardCount());
    }

    [Fact]
    public void Tasks_and_points_survive_a_save_and_a_new_start()
    {
        var dir = Directory.CreateTempSubdirectory("tallyburst-tasks").FullName;
        try
        {
            int[] ids; int points;
            using (var run = Started(At(4, 10), dataDir: dir))
            {
                Tasks.GetTasks[0].completedNum = 2;
                Tasks.TotalTaskPoints = 420;
                Tasks.UpdatePassLevelTaskNum(0);
                Tasks.SaveAll();
                ids = Tasks.GetTasks.Select(t => t.taskId).ToArray();
                // Read after the pass-level update, so anything that call paid is already part of
                // the expected value.
                points = Tasks.TotalTaskPoints;
                // The key's name must not be found as plain text in the stored file.
                Assert.DoesNotContain("task.struct.save.key", File.ReadAllText(Path.Combine(dir, TaskManager.TASK_FILE)));
            }
            // Ten hours later but still the same day, so the InitNewTasks inside Started has to
            // keep the loaded tasks instead of drawing new ones.
            using (var again = Started(At(4, 20), dataDir: dir))
            {
                Assert.Equal(ids, Tasks.GetTasks.Select(t => t.taskId).ToArray());
                Assert.Equal(2, Tasks.GetTasks[0].completedNum);
                Assert.Equal(points, Tasks.TotalTaskPoints);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_box_is_written_as_collected_when_it_is_handed_over_and_pays_once()
    {
        using var run = Started(At(4, 10));
        var user = GameFacade.Instance.UserProxy!;
        // Enough points for the first two boxes but not for the third, which gives two rewards to
        // collect.
        Tasks.TotalTaskPoints = 900;
        Assert.True(Tasks.TaskPointRewardBoxCanbeOpen(0));
        Assert.True(Tasks.TaskPointRewardBoxCanbeOpen(1));
        Assert.False(Tasks.TaskPointRewardBoxCanbeOpen(2));
        Assert.Equal(2, Tasks.GetCollectableTaskRewardCount());
        int coins = user.CoinNum;
        Tasks.CollectTaskPointReward(0);
        // A kill now, with the reward window still open, finds the box collected in the file.
        Assert.True(OnDisk(TaskManager.TASK_WEEK_REWARD_COLLECT_KEY, new Dictionary<int, bool>()).GetValueOrDefault(0));
        // The repeated call has to be ignored: the balance grows by 100 once, and only box 1
        // remains collectable.
        Tasks.CollectTaskPointReward(0);
        Assert.Equal(coins + 100, user.CoinNum);
        Assert.False(Tasks.TaskPointRewardBoxCanbeOpen(0));
        Assert.Equal(1, Tasks.GetCollectableTaskRewardCount());
    }

    [Fact]
    public void A_collected_task_is_written_at_once_and_its_points_reach_the_week()
    {
        using var run = Started(At(4, 10));
        var task = Tasks.GetTasks[0];
        // Fills the counter directly, bypassing the update methods, because only collecting is
        // tested here.
        task.completedNum = task.taskCount;
        int points = Tasks.TotalTaskPoints;
        Assert.True(Tasks.CollectReward(0));
        // No SaveAll comes before this read, so CollectReward itself has to write the task.
        Assert.True(OnDisk(TaskManager.TASK_SAVE_KEY, new List<TaskSt>())[0].hasGotRewards);
        Assert.Equal(points + Tasks.GetTaskReward(task.taskId)[0].itemNum, Tasks.TotalTaskPoints);
        // There are three tasks, so index 3 is just past the end; the call has to refuse it with
        // false and not throw.
        Assert.False(Tasks.CollectReward(3));
        Assert.Equal(0, Tasks.GetCollectableTaskRewardCount());
    }
}

public sealed class TaskWindowTests : IDisposable
{
    public void Dispose() => Clock.UseSystemClock();

    [Fact]
    public void The_task_window_shows_todays_tasks_and_collecting_a_row_marks_it()
    {
        Clock.LocalZone = TimeZoneInfo.Utc;
        Clock.SetUnixSeconds(new DateTimeOffset(2027, 1, 4, 10, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds());
        using var run = new GameRun();
        run.RunToMainEntry();
        run.Host.Step(3);
        // Raised before InitNewTasks because tasks stay locked up to level 15 and the window would
        // have no rows to show.
        GameFacade.Instance.UserProxy!.CurLevel = 20;
        var tasks = TaskManager.Instance;
        tasks.InitNewTasks();
        tasks.GetTasks[0].completedNum = tasks.GetTasks[0].taskCount;
        using var log = new Whole.LogWatch();
        var view = UIManager.Instance!.OpenUIWindow(TaskManager.TASK_VIEW, true, null) as TaskView;
        // Builds the layout once more only for its error text: a failed open yields just null, and
        // the assertion below can then say why.
        LayoutLoader.TryBuild("t", AssetDatabase.ReadBytes(UIHelper.GetAssetPathByUIName(TaskManager.TASK_VIEW)!)!, out var error);
        Assert.True(view != null, error);
        run.Host.RunFor(1f);
        // The box glows turn without a tween failing on them.
        Assert.Empty(log.AtLeast(LogLevel.Error));
        var row = view!.taskItems[0];
        Assert.Equal($"{row.Task!.taskCount}/{row.Task.taskCount}", row.taskProgressText!.Text);
        // Row 2 holds the loop task, which pays by itself and so offers no collect button.
        Assert.False(view.taskItems[2].collectBtn!.GameObject.ActiveSelf);
        run.Host.TapNode(row.collectBtn!.Transform.GetPath());
        run.Host.RunFor(0.5f);
        Assert.True(tasks.GetTasks[0].hasGotRewards);
        Assert.True(row.taskCompletedImage!.GameObject.ActiveSelf);
        Assert.False(row.collectBtn.GameObject.ActiveSelf);

        // Two finished tasks: their bars follow one another, and a tap on a bar opens the task window.
        UIManager.Instance.CloseUIWindow(view, false, null);
        run.Host.RunFor(3f);
        // Queues the ids directly instead of finishing the tasks, so the bars can be tested apart
        // from the counters.
        TaskNotifications.Instance.EnqueueCompletedTaskId(tasks.GetTasks[0].taskId);
        TaskNotifications.Instance.EnqueueCompletedTaskId(tasks.GetTasks[1].taskId);
        LayoutLoader.TryBuild("b", AssetDatabase.ReadBytes(UIHelper.GetAssetPathByUIName(TaskManager.TASK_BAR)!)!, out var barError);
        var bar = UIManager.Instance.GetUI<TaskNotificationBar>();
        Assert.True(bar != null, barError);
        run.Host.RunFor(4.2f);
        Assert.True(TaskNotifications.Instance.IsRunning);
        bar = UIManager.Instance.GetUI<TaskNotificationBar>()!;
        // Looked up again, since the bar on show now belongs to the second task. Any height at
        // least 1 short of HIDDEN_Y passes, so the check also holds while the bar is still
        // sliding.
        Assert.InRange(bar.rootNode!.AnchoredPosition.Y, TaskNotificationBar.SHOWN_Y, TaskNotificationBar.HIDDEN_Y - 1);
        run.Host.TapNode(bar.bg!.Transform.GetPath());
        run.Host.RunFor(0.5f);
        Assert.NotNull(UIManager.Instance.GetUI<TaskView>());
        // The tap ends the whole notification run, not just the bar that was touched.
        Assert.False(TaskNotifications.Instance.IsRunning);
    }
    // Each chest stands where the bar fills at its points, its glow inside the week panel.
    [Fact]
    public void The_week_chests_sit_on_the_bar_at_their_points_inside_the_week_panel()
    {
        using var run = new GameRun();
        run.RunToMainEntry();
        run.Host.Step(3);
        GameFacade.Instance.UserProxy!.CurLevel = 20;
        var view = (TaskView)UIManager.Instance!.OpenUIWindow(TaskManager.TASK_VIEW, true, null)!;
        run.Host.RunFor(1f);
        var panel = view.weekBg!.Transform.WorldRect;
        var bar = view.taskPointProgress!.Transform.WorldRect;
        var boxes = TaskManager.Instance.TaskPointRewards;
        Assert.Equal(4, boxes.Count);
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = view.boxes[i].Transform;
            // The glow turns; it is round, so its reach is its unturned square.
            var glow = view.boxParticles[i].Transform;
            // The box's world width over its local width is its scale on screen; at 0.5, a glow of
            // local size 200 reaches 100. The turning glow's own WorldRect would be too wide at an
            // angle, so only its centre is used.
            var reach = glow.Rect.Size * (box.WorldRect.Width / box.Rect.Width);
            var glowRect = new Rect(glow.WorldRect.Center.X - reach.X / 2, glow.WorldRect.Center.Y - reach.Y / 2, reach.X, reach.Y);
            foreach (var r in new[] { box.WorldRect, glowRect })
                Assert.True(r.XMin >= panel.XMin && r.XMax <= panel.XMax && r.YMin >= panel.YMin && r.YMax <= panel.YMax, $"box {i} {r} inside {panel}");
            // A box's place is its share of the week's points along the bar: one that needs half
            // of TASK_WEEK_POINTS belongs at the middle. Two units either way are allowed.
            float at = bar.XMin + bar.Width * boxes[i].needTaskPoints / ConstDefine.TASK_WEEK_POINTS;
            Assert.InRange(box.WorldRect.Center.X, at - 2, at + 2);
        }
    }
}
