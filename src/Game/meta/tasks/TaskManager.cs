/*
 * Draws, counts, rewards and stores the daily tasks and the weekly point boxes, and queues a bar
 * for finished tasks. Init loads the saved values once the player's level allows it; InitNewTasks
 * repeats the day and week checks, or runs Init if that has not happened yet. The two counter
 * methods add progress, and a task that reaches its count goes through OnTaskCompleted, which
 * queues a bar in TaskNotifications or, for the loop task, adds the points and starts it over.
 * Tasks and boxes are addressed by their list position, which the notifications carry back to the
 * task window.
 */
using System.Globalization;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The positive values equal the thousands digit of a task type id, so 1003 is Collect and 2000 is
/// PassLevel.
/// </summary>
public enum TaskType { None = -1, Collect = 1, PassLevel = 2 }

/// <summary>One daily task; also the record of the task file, so its field names are the save format.</summary>
public sealed class TaskSt
{
    public int taskId;
    public int completedNum;
    public int taskCount;
    public bool hasGotRewards;
    public int taskTypeId;
    /// <summary>
    /// Written by GenerateTasks as 0 for the loop task, 1 for the normal and 2 for the hard one; 0
    /// decides both how a completion is handled and which row layout is used.
    /// </summary>
    public int diffType;
    /// <summary>
    /// Holds a drawn digit only for Collect tasks whose target is Number; other tasks keep the
    /// default 0, which must not be read as a digit.
    /// </summary>
    public int numberTarget;

    public TaskSt() { }

    /// <summary>
    /// The type id has to be assigned before the digit draw at the end, because GetTaskType and
    /// GetTargetType both read it.
    /// </summary>
    public TaskSt(int taskId, int taskTypeId, int taskCount, int completedNum, bool hasGotRewards, int diffType)
    {
        this.taskId = taskId;
        this.taskTypeId = taskTypeId;
        this.taskCount = taskCount;
        this.completedNum = completedNum;
        this.hasGotRewards = hasGotRewards;
        this.diffType = diffType;
        // A clear-the-number task names one digit, drawn once.
        if (GetTaskType() == TaskType.Collect && GetTargetType() == (int)TargetType.Number)
            numberTarget = ConstDefine.NUM_RANGE[GameRandom.Range(0, ConstDefine.NUM_RANGE.Length)];
    }

    /// <summary>
    /// Progress may pass the count, so 33 of 30 is complete; a task with a count of 0 is complete
    /// from the start.
    /// </summary>
    public bool IsCompleted => completedNum >= taskCount;

    /// <summary>
    /// Both ranges include their ends: 1999 is still Collect, 2000 is PassLevel, and an id such as
    /// 3000 or 0 gives None.
    /// </summary>
    public TaskType GetTaskType() => taskTypeId is >= 1000 and <= 1999 ? TaskType.Collect
        : taskTypeId is >= 2000 and <= 2999 ? TaskType.PassLevel : TaskType.None;

    /// <summary>
    /// The last two digits name the target, so 1203 gives 3; the result is comparable with
    /// TargetType only for Collect tasks.
    /// </summary>
    public int GetTargetType() => taskTypeId % 100;

    /// <summary>
    /// Replaces the progress with collectNum instead of adding to it, so the caller passes a
    /// running total. A Number task ignores digits other than its own, and the return value then
    /// still reports the unchanged state.
    /// </summary>
    public bool UpdateCompletedNum(int collectNum, int numberValue)
    {
        if (GetTargetType() != (int)TargetType.Number || numberValue == numberTarget) completedNum = collectNum;
        return IsCompleted;
    }

    public void ResetLoopTask() => completedNum = 0;
}

/// <summary>One weekly point box.</summary>
public sealed class TaskPointReward
{
    /// <summary>
    /// Holds the config row's Id, whereas TaskManager finds a box, and records it as collected, by
    /// its position in the list.
    /// </summary>
    public int index;
    public int needTaskPoints;
    public List<GeneralReward> rewards;

    public TaskPointReward(int index, int needTaskPoints, List<GeneralReward> rewards)
    {
        this.index = index;
        this.needTaskPoints = needTaskPoints;
        this.rewards = rewards;
    }
}

/// <summary>
/// The daily tasks and the week's task points. Three tasks a local day (normal, hard of another kind, loop), fed by
/// the board's clears and the win windows; four point boxes a week. Everything lives in the encrypted task file
/// "TaskData"; progress and collected flags stay in memory until the next write of the task list (a generation or
/// <see cref="SaveAll"/>, which pause and quit call), except a collection, which is written as it is handed over.
/// </summary>
public sealed class TaskManager : Singleton<TaskManager>
{
    private TaskManager() { }

    public const string TASK_SAVE_KEY = "task.struct.save.key";
    public const string LAST_GEN_TASKS_TIME_KEY = "last.task.gen.time.key";
    public const string LAST_WEEK_TASK_TIME_KEY = "last.week.task.time.key";
    public const string TOTAL_TASK_POINTS_IN_PERIOD = "total.task.points.in.period";
    public const string TASK_WEEK_REWARD_COLLECT_KEY = "task.week.reward.collect.key";
    public const string TASK_LOOP_COMPLETED_COUNT_KEY = "task.loop.completed.count.key";
    public const string TASK_FILE = "TaskData";
    public const string TASK_VIEW = WindowKeys.TASK_VIEW;
    public const string TASK_BAR = "Tallyburst.TaskNotificationBar";

    private List<TaskSt> mDayTasks = new();
    /// <summary>
    /// Time of the last draw of tasks; a negative value means none was stored and leads to a new
    /// draw.
    /// </summary>
    private long mLastGenerateTasksTimestamp = -1;
    private long mLastWeekTaskTimestamp = -1;
    private int mTotalTaskPoints;
    /// <summary>
    /// Keyed by box position, 0 to 3; a missing key counts as not collected, so clearing the map
    /// reopens the week's boxes.
    /// </summary>
    private Dictionary<int, bool> mTaskPointRewardCollectDict = new();
    private int mTaskLoopCompletedCount;
    /// <summary>
    /// Filled from the config sheet and not saved; its order sets the position by which boxes are
    /// addressed.
    /// </summary>
    private readonly List<TaskPointReward> mTaskPointRewards = new();
    private readonly SaveFile mTaskSaveSettings = SaveFile.For(TASK_FILE);

    /// <summary>True once the saved tasks are loaded; before that there is nothing worth writing.</summary>
    public bool IsInited { get; private set; }

    /// <summary>Raised after each write of the task list (tests watch it).</summary>
    internal event Action? Saved;

    /// <summary>
    /// Hands out the live list: GenerateTasks empties and refills this same object, while LoadTasks
    /// puts a new one in its place, so read it again after a day check.
    /// </summary>
    public List<TaskSt> GetTasks => mDayTasks;
    public List<TaskPointReward> TaskPointRewards => mTaskPointRewards;
    public Dictionary<int, bool> GetTaskPointRewardCollectState => mTaskPointRewardCollectDict;
    public int GetTaskLoopCompleteCount => mTaskLoopCompletedCount;

    /// <summary>This week's task points; a write notifies the task window and goes to the file.</summary>
    public int TotalTaskPoints
    {
        get => mTotalTaskPoints;
        set
        {
            // The field is set before the notification because listeners read the new total back
            // while they handle it.
            mTotalTaskPoints = value;
            GameFacade.Instance.SendNotification(NotiName.UPDATE_TASK_POINT_REWARD);
            SaveTaskPoints();
        }
    }

    public override void Init()
    {
        base.Init();
        // Leaves IsInited false while tasks are locked, which is what lets InitNewTasks run Init
        // again later in the same run.
        if (!CheckTaskUnlock()) return;
        ParseTaskPointRewardFromConfig();
        LoadLastGenTasksTime();
        LoadLastWeekTaskTime();
        LoadTaskPoints();
        LoadTaskWeekRewardCollect();
        LoadTaskLoopCompletedCount();
        long now = TimeTool.GetCurTimeStamp();
        // With no stored time, or after a day change, the saved tasks are not even loaded.
        // GenerateTasks also resets the loop count, so it must come after the load of that count
        // above.
        if (mLastGenerateTasksTimestamp < 0 || TimeTool.SpanADay(mLastGenerateTasksTimestamp, now)) GenerateTasks();
        else
        {
            LoadTasks();
            // An empty saved list would leave the player without tasks until the next day, so a
            // new draw is made at once.
            if (mDayTasks.Count == 0) GenerateTasks();
        }
        // Needs the week time, points and box map already loaded: it may reset them, and a later
        // load would have to read them again from the file.
        CheckWeek(now);
        IsInited = true;
    }

    /// <summary>Tasks open above normal level 15.</summary>
    public bool CheckTaskUnlock() => (GameFacade.Instance.UserProxy?.CurLevel ?? 1) > 15;

    /// <summary>The day and week checks: new tasks after a local midnight, a new week after a Saturday.</summary>
    public void InitNewTasks()
    {
        if (!CheckTaskUnlock()) return;
        if (!IsInited)
        {
            // Passed level 15 during this run: load what a file may already hold before the first check.
            Init();
            return;
        }
        // Returns at once when the boxes are already there; otherwise this is another try for a
        // sheet that was not available during Init.
        ParseTaskPointRewardFromConfig();
        long now = TimeTool.GetCurTimeStamp();
        if (mLastGenerateTasksTimestamp < 0 || TimeTool.SpanADay(mLastGenerateTasksTimestamp, now)) GenerateTasks();
        CheckWeek(now);
    }

    private void CheckWeek(long now)
    {
        // A negative time means no week was ever started, so one starts now. The stored time moves
        // only on a reset and thus marks when the current week was opened.
        if (mLastWeekTaskTimestamp >= 0 && !TimeTool.SpanAStaturday(mLastWeekTaskTimestamp, now)) return;
        // Writing the field skips the property's notification; TaskView.OnOpen runs this check
        // before it draws, so it shows the reset values.
        mTotalTaskPoints = 0;
        mTaskPointRewardCollectDict.Clear();
        mLastWeekTaskTimestamp = now;
        SaveLastWeekTaskTime();
        SaveTaskWeekRewardCollect();
        SaveTaskPoints();
    }

    private void ParseTaskPointRewardFromConfig()
    {
        // The count check keeps repeated calls from adding the same boxes twice; without a sheet
        // the list stays empty and no box can be opened.
        if (mTaskPointRewards.Count > 0 || TableManager.Instance.GetTaskPointsReward() is not { } sheet) return;
        foreach (var row in sheet.Values)
        {
            var rewards = new List<GeneralReward>();
            // Pairs the two columns up to the shorter one: three contents with two counts give two
            // rewards.
            for (int i = 0; i < row.RewardContent.Count && i < row.RewardCount.Count; i++)
                rewards.Add(new GeneralReward((ItemType)row.RewardContent[i], row.RewardCount[i]));
            mTaskPointRewards.Add(new TaskPointReward(row.Id, row.UnlockPoints, rewards));
        }
    }

    /// <summary>A new day's three tasks: normal, hard of another kind, loop.</summary>
    internal void GenerateTasks()
    {
        // Empties the list in place, so uncollected tasks of the day before are dropped.
        mDayTasks.Clear();
        var (normalPool, loopPool) = Get3TypesTaskConfigs();
        var normal = Draw(normalPool);
        var loop = Draw(loopPool);
        // Integer division gives the kind: a normal task of type 1003 has kind 1, so the hard one
        // must come from another thousand, such as 2000. Without a normal task there is no kind to
        // avoid, and no hard task is drawn.
        var hard = normal == null ? null : GetHardTask(normal.TaskType / 1000);
        // The adding order fixes the list positions: normal 0, hard 1, loop 2. If one draw fails,
        // the later tasks move up, which is why the kind is read from diffType and not from the
        // position.
        if (normal != null) mDayTasks.Add(new TaskSt(normal.Id, normal.TaskType, normal.TaskCount, 0, false, 1));
        if (hard != null) mDayTasks.Add(new TaskSt(hard.Id, hard.TaskType, hard.TaskCount, 0, false, 2));
        if (loop != null) mDayTasks.Add(new TaskSt(loop.Id, loop.TaskType, loop.TaskCount, 0, false, 0));
        if (normal == null || hard == null || loop == null) LogManager.LogWarning("Task sheet lacks rows for a full day of tasks");
        // The time is stored even for an incomplete day, so a short set of tasks stays until the
        // day changes.
        mLastGenerateTasksTimestamp = TimeTool.GetCurTimeStamp();
        SaveLastGenTasksTime();
        mTaskLoopCompletedCount = 0;
        SaveTaskLoopCompletedCount();
        // Comes last because it raises Saved, by which time the draw time and the loop count are
        // written too.
        SaveTasks();
    }

    /// <summary>
    /// Hard rows are left out here, since GetHardTask can filter them only once the normal task is
    /// known. A missing sheet gives two empty lists.
    /// </summary>
    private static (List<Tab_Task> normal, List<Tab_Task> loop) Get3TypesTaskConfigs()
    {
        var normal = new List<Tab_Task>();
        var loop = new List<Tab_Task>();
        if (TableManager.Instance.GetTask() is { } sheet)
            foreach (var row in sheet.Values)
            {
                if (row.DiffcultyType == 1) normal.Add(row);
                else if (row.DiffcultyType == 0) loop.Add(row);
            }
        return (normal, loop);
    }

    /// <summary>
    /// Keeps rows of difficulty 2 whose thousands digit differs from normalKind; returns null when
    /// none is left.
    /// </summary>
    private static Tab_Task? GetHardTask(int normalKind)
    {
        var pool = new List<Tab_Task>();
        if (TableManager.Instance.GetTask() is { } sheet)
            foreach (var row in sheet.Values)
                if (row.DiffcultyType == 2 && row.TaskType / 1000 != normalKind) pool.Add(row);
        return Draw(pool);
    }

    /// <summary>
    /// Weights are listed in pool order, so the index drawn from them fits the pool. An empty pool
    /// or an index outside it gives null, which GenerateTasks takes as a missing task.
    /// </summary>
    private static Tab_Task? Draw(List<Tab_Task> pool)
    {
        if (pool.Count == 0) return null;
        var weights = new List<int>(pool.Count);
        foreach (var row in pool) weights.Add(row.Weight);
        int i = weights.GetRandomWithWeight();
        return i >= 0 && i < pool.Count ? pool[i] : null;
    }

    // ---- counters ----

    public void UpdateCollectTaskNum(int targetType, int collectNum, int numberValue)
    {
        // Walks a copy, because completing a task calls into other code and a change to mDayTasks
        // would break the enumeration.
        foreach (var task in mDayTasks.ToArray())
        {
            // Skipping finished tasks keeps a completion from being reported twice.
            if (task.completedNum >= task.taskCount || task.taskTypeId is < 1000 or > 1999 || task.taskTypeId % 100 != targetType) continue;
            if (targetType == (int)TargetType.Number && numberValue != task.numberTarget) continue;
            // The gain is added whole: 28 of 30 plus 5 gives 33, which completes the task.
            task.completedNum += collectNum;
            if (task.completedNum >= task.taskCount) OnTaskCompleted(task);
        }
    }

    /// <summary>
    /// Works like UpdateCollectTaskNum but without a target filter: each unfinished task in the
    /// 2000 range receives the same number of levels.
    /// </summary>
    public void UpdatePassLevelTaskNum(int passLevels)
    {
        foreach (var task in mDayTasks.ToArray())
        {
            if (task.completedNum >= task.taskCount || task.taskTypeId is < 2000 or > 2999) continue;
            task.completedNum += passLevels;
            if (task.completedNum >= task.taskCount) OnTaskCompleted(task);
        }
    }

    /// <summary>
    /// Reached once per filling of a task. Normal and hard tasks stay complete until the player
    /// collects them; the loop task is settled here and needs no collecting.
    /// </summary>
    private void OnTaskCompleted(TaskSt task)
    {
        GameLogManager.Instance.SendCompleteTask(task.taskId);
        if (task.diffType != 0) TaskNotifications.Instance.EnqueueCompletedTaskId(task.taskId);
        else HandleLoopTaskCompleted(task);
    }

    private void HandleLoopTaskCompleted(TaskSt task)
    {
        var rewards = GetTaskReward(task.taskId);
        // Takes the count of the first reward as points and leaves further rewards out; a task
        // without a config row adds nothing.
        if (rewards.Count > 0) mTotalTaskPoints += rewards[0].itemNum;
        // Makes the task countable again. Progress beyond the count is not carried over: 33 of 30
        // restarts at 0, not at 3.
        task.completedNum = 0;
        mTaskLoopCompletedCount++;
        SaveTaskLoopCompletedCount();
    }

    // ---- collecting ----

    /// <summary>Hands task <paramref name="index"/>'s reward to the reward window, marked collected in the same step.</summary>
    public bool CollectReward(int index)
    {
        // Callers must have checked that the task is complete and uncollected, as
        // TaskItem.OnCollect does; here only the position is tested.
        if (index < 0 || index > 2 || index >= mDayTasks.Count || mDayTasks[index] is not { } task) return false;
        var rewards = GetTaskReward(task.taskId);
        Grants.Apply("daily task " + index, () =>
        {
            // Flag and file are written before the window opens, so a run that ends while the
            // window is up finds the task already collected.
            task.hasGotRewards = true;
            SaveTasks();
            DataWindows.OpenReward(new RewardDataWrapper(rewards), "task",
                () => GameFacade.Instance.SendNotification(NotiName.UPDATE_TASK_STATE_AFTER_COLLECTED, index));
        });
        return true;
    }

    /// <summary>
    /// A box opens when its position exists, the points reach its need (50 points open a box that
    /// needs 50) and the map does not hold it as collected.
    /// </summary>
    public bool TaskPointRewardBoxCanbeOpen(int index)
    {
        if (index < 0 || index > 3 || index >= mTaskPointRewards.Count) return false;
        if (mTotalTaskPoints < mTaskPointRewards[index].needTaskPoints) return false;
        return !(mTaskPointRewardCollectDict.TryGetValue(index, out bool got) && got);
    }

    /// <summary>Hands box <paramref name="index"/>'s rewards over, marked collected in the same step.</summary>
    public void CollectTaskPointReward(int index)
    {
        if (index < 0 || index > 3 || index >= mTaskPointRewards.Count) return;
        if (!TaskPointRewardBoxCanbeOpen(index)) return;
        Grants.Apply("week box " + index, () =>
        {
            // Recorded and saved before the window opens, so the box cannot be opened a second
            // time while its rewards are on show.
            UpdateWeekRewardCollectState(index, true);
            DataWindows.OpenReward(new RewardDataWrapper(mTaskPointRewards[index].rewards), "task_stage",
                () => GameFacade.Instance.SendNotification(NotiName.UPDATE_TASK_POINT_REWARD_STATE_AFTER_COLLECTED, index));
        });
    }

    public void UpdateWeekRewardCollectState(int index, bool collected)
    {
        mTaskPointRewardCollectDict[index] = collected;
        SaveTaskWeekRewardCollect();
    }

    /// <summary>
    /// Adds openable boxes and finished, uncollected tasks: two boxes and one task give 3. The loop
    /// task normally adds nothing, because its progress returns to 0 on completion.
    /// </summary>
    public int GetCollectableTaskRewardCount()
    {
        int n = 0;
        for (int i = 0; i < 4; i++) if (TaskPointRewardBoxCanbeOpen(i)) n++;
        foreach (var t in mDayTasks) if (t.completedNum >= t.taskCount && !t.hasGotRewards) n++;
        return n;
    }

    public List<GeneralReward> GetTaskReward(int taskId)
    {
        var list = new List<GeneralReward>();
        if (TableManager.Instance.GetTaskByID(taskId) is not { } row) return list;
        // Runs over the reward types and fills a missing count with 0, unlike the box rewards,
        // which stop at the shorter column. An unknown id gives an empty list, not null.
        for (int i = 0; i < row.RewardType.Count; i++)
            list.Add(new GeneralReward((ItemType)row.RewardType[i], i < row.RewardCount.Count ? row.RewardCount[i] : 0));
        return list;
    }

    /// <summary>
    /// Searches today's tasks only, so an id from before a new draw can give null;
    /// TaskNotificationBar closes itself in that case.
    /// </summary>
    public TaskSt? GetTaskById(int taskId)
    {
        foreach (var t in mDayTasks) if (t.taskId == taskId) return t;
        return null;
    }

    /// <summary>
    /// Puts the row's count in place of %n%: "Clear %n%" with 30 reads "Clear 30". An unknown id
    /// gives an empty text.
    /// </summary>
    public string GetTaskName(int taskId) =>
        TableManager.Instance.GetTaskByID(taskId) is { } row
            ? I18N.T(row.TaskName).Replace("%n%", row.TaskCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : "";

    public Sprite? GetTaskItemImage(TaskSt? task)
    {
        if (task == null) return null;
        // Types outside the Collect range share one picture; the rest take the target from the
        // last two digits, and a Number target also needs the task's own digit.
        if (task.taskTypeId is < 1000 or > 1999) return AssetLoader.LoadSprite("tex_pass_help_borad", Res.ATLAS_PASS);
        int target = task.taskTypeId % 100;
        return target == (int)TargetType.Number
            ? UIHelper.GetTargetImage(TargetType.Number, task.numberTarget)
            : UIHelper.GetTargetImage((TargetType)target, -1);
    }

    /// <summary>Time left until the next local Sunday 00:00.</summary>
    public string GetTaskTimer() => TimeTool.GetTimerFromEndTime(TimeTool.GetWeekLastDay(TimeTool.GetCurTimeStamp()));

    /// <summary>Writes the box map, the loop count, the points and the task list.</summary>
    public void SaveAll()
    {
        SaveTaskWeekRewardCollect();
        SaveTaskLoopCompletedCount();
        SaveTaskPoints();
        SaveTasks();
    }

    /// <summary>Developer command: a fresh day of tasks, shown in the task window.</summary>
    public void GMResetTasks()
    {
        GenerateTasks();
        UIManager.Instance?.OpenUIWindow(TASK_VIEW, true, null);
    }

    // ---- the task file ----

    private void LoadTasks() => mDayTasks = SaveStore.Load(TASK_SAVE_KEY, new List<TaskSt>(), mTaskSaveSettings) ?? new List<TaskSt>();
    /// <summary>
    /// The default of -1 stands for "no time stored", which Init tests with a check for negative
    /// values.
    /// </summary>
    private void LoadLastGenTasksTime() => mLastGenerateTasksTimestamp = SaveStore.Load(LAST_GEN_TASKS_TIME_KEY, -1L, mTaskSaveSettings);
    private void LoadLastWeekTaskTime() => mLastWeekTaskTimestamp = SaveStore.Load(LAST_WEEK_TASK_TIME_KEY, -1L, mTaskSaveSettings);
    private void LoadTaskPoints() => mTotalTaskPoints = SaveStore.Load(TOTAL_TASK_POINTS_IN_PERIOD, 0, mTaskSaveSettings);
    private void LoadTaskWeekRewardCollect() =>
        mTaskPointRewardCollectDict = SaveStore.Load(TASK_WEEK_REWARD_COLLECT_KEY, new Dictionary<int, bool>(), mTaskSaveSettings) ?? new();
    private void LoadTaskLoopCompletedCount() => mTaskLoopCompletedCount = SaveStore.Load(TASK_LOOP_COMPLETED_COUNT_KEY, 0, mTaskSaveSettings);

    private void SaveTasks()
    {
        SaveStore.Save(TASK_SAVE_KEY, mDayTasks, mTaskSaveSettings);
        // Raised after the save, so a listener that reads the file finds the new list.
        Saved?.Invoke();
    }
    private void SaveLastGenTasksTime() => SaveStore.Save(LAST_GEN_TASKS_TIME_KEY, mLastGenerateTasksTimestamp, mTaskSaveSettings);
    private void SaveLastWeekTaskTime() => SaveStore.Save(LAST_WEEK_TASK_TIME_KEY, mLastWeekTaskTimestamp, mTaskSaveSettings);
    private void SaveTaskPoints() => SaveStore.Save(TOTAL_TASK_POINTS_IN_PERIOD, mTotalTaskPoints, mTaskSaveSettings);
    private void SaveTaskWeekRewardCollect() => SaveStore.Save(TASK_WEEK_REWARD_COLLECT_KEY, mTaskPointRewardCollectDict, mTaskSaveSettings);
    private void SaveTaskLoopCompletedCount() => SaveStore.Save(TASK_LOOP_COMPLETED_COUNT_KEY, mTaskLoopCompletedCount, mTaskSaveSettings);
}

/// <summary>The queue of finished-task bars: one bar at a time, in the order the tasks were finished.</summary>
public sealed class TaskNotifications : Singleton<TaskNotifications>
{
    private TaskNotifications() { }

    /// <summary>
    /// The 3 is only a starting capacity; the queue grows when more tasks finish.
    /// </summary>
    private readonly Queue<int> mCompletedTaskIds = new(3);
    /// <summary>
    /// Stays true from the opening of one bar until TriggerNotification finds the queue empty.
    /// </summary>
    private bool mHasNotificationRunning;

    public bool IsRunning => mHasNotificationRunning;

    public void EnqueueCompletedTaskId(int taskId)
    {
        mCompletedTaskIds.Enqueue(taskId);
        // While a bar is up the id just waits; the bar's end action will fetch it.
        if (!mHasNotificationRunning) TriggerNotification();
    }

    /// <summary>
    /// Serves both as the start and as each bar's end action, so every closing bar opens the next
    /// one or, with an empty queue, clears the running flag.
    /// </summary>
    public void TriggerNotification()
    {
        if (mCompletedTaskIds.Count == 0) { mHasNotificationRunning = false; return; }
        int id = mCompletedTaskIds.Dequeue();
        mHasNotificationRunning = true;
        Action next = TriggerNotification;
        var bar = UIManager.Instance?.OpenUIWindow(TaskManager.TASK_BAR, false, null);
        if (bar == null)
        {
            // No bar to show (no window system): the queue still drains.
            mHasNotificationRunning = false;
            mCompletedTaskIds.Clear();
            return;
        }
        // The order of arguments matters: TaskNotificationBar.OnRefresh expects the id first and
        // the end action second.
        bar.Refresh(id, next);
    }
}
