/*
 * Draws the task window and the bar for finished tasks, and passes the player's taps to
 * TaskManager, which owns the data. On opening, the window first runs the day and week checks,
 * then fills its rows, points and boxes. Taps on a row or a box ask the manager to collect; its
 * notifications come back through TaskViewMediator, which redraws the part concerned. The bar
 * slides in and out by itself and then calls the end action it was given, which moves the queue in
 * TaskNotifications on.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>One reward icon of a task row: the item's picture and "x{count}".</summary>
public sealed class TaskRewardItem : Component
{
    public Image? itemImage;
    public UIText? itemNum;

    public void UpdateItem(int itemType, int num)
    {
        // The native size is taken from the sprite, so the sprite has to be set first.
        if (itemImage != null) { itemImage.Sprite = UIHelper.GetItemSprite((ItemType)itemType); itemImage.SetNativeSize(); }
        if (itemNum != null) itemNum.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", num);
    }
}

/// <summary>The reward bubble of a point box.</summary>
public sealed class TaskPointsRewardPreview : Component
{
    public List<PassItemReward> itemRewards = new();

    /// <summary>
    /// Hides all icons before filling, so a box with fewer rewards shows none left from the last
    /// fill. With three rewards and two icons the third is not shown; an unknown box leaves the
    /// bubble empty.
    /// </summary>
    public void UpdateItemRewards(int index)
    {
        foreach (var icon in itemRewards) icon.GameObject.SetActive(false);
        var boxes = TaskManager.Instance.TaskPointRewards;
        if (index < 0 || index >= boxes.Count) return;
        var rewards = boxes[index].rewards;
        for (int i = 0; i < rewards.Count && i < itemRewards.Count; i++)
        {
            itemRewards[i].UpdateItem((int)rewards[i].itemType, rewards[i].itemNum);
            itemRewards[i].GameObject.SetActive(true);
        }
    }
}

/// <summary>One row of the task window: a normal or hard task with its collect button, or the loop task with its count.</summary>
public sealed class TaskItem : Component
{
    public Button? collectBtn;
    public List<TaskRewardItem> taskRewardItems = new();
    public UIText? taskNameText, taskProgressText, taskLoopCompletedCountText;
    public Image? taskProgressImage, taskCompletedImage, taskNormalBg, taskLoopBg, taskLoopFlag, taskItemImage;
    public GameObject? normalIconBg, loopIconBg;

    /// <summary>
    /// Position in the manager's task list, handed to CollectReward; the starting -1 is refused
    /// there.
    /// </summary>
    private int mIndex = -1;
    /// <summary>
    /// The same object the manager counts on, so a redraw shows current progress. After a new draw
    /// of tasks the row keeps the old object until it is initialised again.
    /// </summary>
    private TaskSt? mTask;

    public TaskSt? Task => mTask;

    protected override void Start()
    {
        // The row travels as the subscription's state, which lets the handler be static and
        // capture nothing; AddTo ends the subscription with the game object.
        collectBtn?.OnPointerWithSoundClickAsObservable().Subscribe(this, static (_, row) => row.OnCollect()).AddTo(GameObject);
    }

    private void OnCollect()
    {
        // This is where completion and earlier collection are checked, as CollectReward itself
        // tests only the position.
        if (mTask is not { } task || !task.IsCompleted || task.hasGotRewards) return;
        if (!TaskManager.Instance.CollectReward(mIndex)) return;
        // Swaps button and check mark at once, without waiting for the notification that redraws
        // the row later.
        collectBtn?.GameObject.SetActive(false);
        taskCompletedImage?.GameObject.SetActive(true);
    }

    public void InitNormalTask(TaskSt task, int index) => Init(task, index, loop: false);
    public void InitLoopTask(TaskSt task, int index) => Init(task, index, loop: true);

    private void Init(TaskSt task, int index, bool loop)
    {
        mTask = task;
        mIndex = index;
        // Each part is set on or off explicitly, so the same row object can change between normal
        // and loop when it is filled again.
        taskNormalBg?.GameObject.SetActive(!loop);
        normalIconBg?.SetActive(!loop);
        taskLoopBg?.GameObject.SetActive(loop);
        taskLoopFlag?.GameObject.SetActive(loop);
        taskLoopCompletedCountText?.GameObject.SetActive(loop);
        loopIconBg?.SetActive(loop);
        if (taskNameText != null) taskNameText.Text = TaskManager.Instance.GetTaskName(task.taskId);
        UpdateTaskReward();
        if (loop)
        {
            if (taskLoopCompletedCountText != null)
                taskLoopCompletedCountText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", TaskManager.Instance.GetTaskLoopCompleteCount);
        }
        else UpdateNormalTaskState();
        if (taskItemImage != null) taskItemImage.Sprite = TaskManager.Instance.GetTaskItemImage(task);
        // Hides the collect button and the check mark, since a loop task is paid out on completion
        // and has nothing to collect.
        if (loop) UpdateLoopTaskState();
    }

    /// <summary>
    /// Icons are hidden first, then as many are shown as there are both rewards and icons; with no
    /// task the row keeps none.
    /// </summary>
    public void UpdateTaskReward()
    {
        foreach (var icon in taskRewardItems) icon.GameObject.SetActive(false);
        if (mTask == null) return;
        var rewards = TaskManager.Instance.GetTaskReward(mTask.taskId);
        for (int i = 0; i < rewards.Count && i < taskRewardItems.Count; i++)
        {
            taskRewardItems[i].UpdateItem((int)rewards[i].itemType, rewards[i].itemNum);
            taskRewardItems[i].GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Has three looks: unfinished with a grey, inactive button; finished with a green, active one;
    /// collected with the check mark in place of the button.
    /// </summary>
    public void UpdateNormalTaskState()
    {
        if (mTask is not { } task) return;
        bool collected = task.hasGotRewards, complete = task.IsCompleted;
        taskCompletedImage?.GameObject.SetActive(collected);
        collectBtn?.GameObject.SetActive(!collected);
        if (collectBtn != null) collectBtn.Interactable = complete && !collected;
        if (collectBtn?.GetComponent<Image>() is { } face)
            face.Sprite = AssetLoader.LoadSprite(complete ? "ui_btn_green_small" : "ui_btn_grey_small", Res.ATLAS_OTHERS);
        // Caps the number at the goal: progress of 33 with a count of 30 is shown as 30/30.
        int shown = complete ? task.taskCount : task.completedNum;
        // A count of 0 or less shows a full bar and avoids the division. The cast matters: 12 of
        // 30 gives 0.4, where integer division would give 0.
        if (taskProgressImage != null) taskProgressImage.FillAmount = task.taskCount <= 0 ? 1f : Math.Clamp((float)shown / task.taskCount, 0f, 1f);
        if (taskProgressText != null) taskProgressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", shown, task.taskCount);
    }

    public void UpdateLoopTaskState()
    {
        if (mTask is not { } task) return;
        collectBtn?.GameObject.SetActive(false);
        taskCompletedImage?.GameObject.SetActive(false);
        taskProgressImage?.GameObject.SetActive(true);
        taskProgressText?.GameObject.SetActive(true);
        // Uses the raw progress, since the manager sets it back to 0 on completion; a count of 0
        // or less shows an empty bar here, not a full one.
        if (taskProgressImage != null) taskProgressImage.FillAmount = task.taskCount <= 0 ? 0f : Math.Clamp((float)task.completedNum / task.taskCount, 0f, 1f);
        if (taskProgressText != null) taskProgressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", task.completedNum, task.taskCount);
    }
}

/// <summary>The task window: today's three tasks, the week's points bar, its four boxes and the week countdown.</summary>
public sealed class TaskView : UIWindowBase
{
    public Image? weekBg;
    public Button? help, close;
    public List<TaskItem> taskItems = new();
    public Image? taskPointProgress;
    public List<GameObject> boxParticles = new();
    public List<Image> boxes = new();
    public List<GameObject> boxChecks = new();
    public List<TaskPointsRewardPreview> boxRewardPreviews = new();
    public List<UIText> boxNeedTaskPointTexts = new();
    public UIText? curTaskPointText, timerText;

    /// <summary>
    /// The pending timer that hides the open bubble; null when none is waiting.
    /// </summary>
    private IDisposable? mHideBubbles;
    private float mTimerTick;

    public const string HELP_VIEW = "Tallyburst.TaskHelpView";

    /// <summary>
    /// The cast keeps the division from giving 0 below the week's full points, and the clamp holds
    /// the bar at 1 beyond them.
    /// </summary>
    private static float PointsFill => Math.Clamp(TaskManager.Instance.TotalTaskPoints / (float)ConstDefine.TASK_WEEK_POINTS, 0f, 1f);

    public override void OnOpen()
    {
        base.OnOpen();
        // Paired with SHOW_GAME_WIN_BOX, which the close button sends; a new way of closing the
        // window has to send it too.
        SendNotification(NotiName.HIDE_GAME_WIN_BOX);
        var tasks = TaskManager.Instance;
        // Must run before anything is read: it may draw new tasks, reset the week or replace the
        // list object that GetTasks returns.
        tasks.InitNewTasks();
        HideAllPreviewBubbles();
        if (taskPointProgress != null) taskPointProgress.FillAmount = PointsFill;
        if (timerText != null) timerText.Text = tasks.GetTaskTimer() ?? "";
        var list = tasks.GetTasks;
        for (int i = 0; i < list.Count && i < taskItems.Count; i++)
        {
            if (list[i] is not { } task) continue;
            // The kind comes from diffType, while i is passed on because collecting goes by list
            // position.
            if (task.diffType != 0) taskItems[i].InitNormalTask(task, i);
            else taskItems[i].InitLoopTask(task, i);
        }
        if (curTaskPointText != null) curTaskPointText.Text = tasks.TotalTaskPoints.ToString(CultureInfo.InvariantCulture);
        UpdateTaskPointRewardBoxes();
        // Linear easing keeps the speed even, so one turn of 8 seconds runs on into the next
        // without a visible stop.
        foreach (var glow in boxParticles)
            glow.Transform.TweenLocalRotate(new Vector3(0, 0, 360), 8f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
    }

    protected override void Update()
    {
        base.Update();
        mTimerTick += Time.DeltaTime;
        // Rebuilds the countdown text about once a second instead of on each frame.
        if (mTimerTick < 1f) return;
        mTimerTick = 0f;
        if (timerText != null) timerText.Text = TaskManager.Instance.GetTaskTimer() ?? "";
    }

    /// <summary>
    /// A collected box shows its check mark, an openable one its glow, and one still short of
    /// points only the number needed. Each list is tested on its own, so a window with fewer parts
    /// still works.
    /// </summary>
    public void UpdateTaskPointRewardBoxes()
    {
        foreach (var check in boxChecks) check.SetActive(false);
        var state = TaskManager.Instance.GetTaskPointRewardCollectState;
        for (int i = 0; i < 4; i++)
        {
            bool collected = state.TryGetValue(i, out bool got) && got;
            if (i < boxChecks.Count) boxChecks[i].SetActive(collected);
            if (i < boxParticles.Count) boxParticles[i].SetActive(TaskManager.Instance.TaskPointRewardBoxCanbeOpen(i));
            if (i < boxNeedTaskPointTexts.Count) boxNeedTaskPointTexts[i].GameObject.SetActive(!collected);
        }
    }

    public void UpdateTaskStateAfterCollected(int index)
    {
        if (index >= 3 || index < 0 || index >= taskItems.Count) return;
        // The normal redraw suffices because only normal and hard rows offer a collect button.
        taskItems[index].UpdateNormalTaskState();
        PlayTaskPointsAnim();
        SendNotification(NotiName.UPDATE_TASK_REWARD_TIPS);
    }

    /// <summary>
    /// Sets the three parts of one box directly, with the same result a full
    /// UpdateTaskPointRewardBoxes gives for a collected box.
    /// </summary>
    public void UpdateTaskPointRewardStateAfterCollected(int index)
    {
        if (index >= 4 || index < 0) return;
        if (index < boxChecks.Count) boxChecks[index].SetActive(true);
        if (index < boxNeedTaskPointTexts.Count) boxNeedTaskPointTexts[index].GameObject.SetActive(false);
        if (index < boxParticles.Count) boxParticles[index].SetActive(false);
        SendNotification(NotiName.UPDATE_TASK_REWARD_TIPS);
    }

    public void PlayTaskPointsAnim()
    {
        if (taskPointProgress != null) taskPointProgress.FillAmount = PointsFill;
        if (curTaskPointText == null) return;
        var text = curTaskPointText;
        // Stops a pulse still running from an earlier collection, so two tweens do not pull at the
        // same scale.
        Tweens.Kill(text.Transform);
        text.Transform.TweenScale(new Vector3(1.3f, 1.3f, 1f), 0.2f).SetEase(Ease.OutCubic);
        var roll = UIAnimationHelper.Instance.TextRollAnimDirectly(text, TaskManager.Instance.TotalTaskPoints, 0.4f);
        // The window may be gone by the time the roll ends, so the text is tested before it is
        // scaled back.
        void Back() { if (!text.IsDestroyed) text.Transform.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutCubic); }
        // Without a roll animation nothing would call Back, so the final number is written and the
        // scale restored at once.
        if (roll != null) roll.OnComplete(Back);
        else { text.Text = TaskManager.Instance.TotalTaskPoints.ToString(CultureInfo.InvariantCulture); Back(); }
    }

    public void ShowBoxPreview(int index)
    {
        // Also cancels the running timer. Otherwise a bubble opened 2 seconds after another would
        // be closed by the first one's timer after 1 second instead of 3.
        HideAllPreviewBubbles();
        if (index < 0 || index >= boxRewardPreviews.Count) return;
        boxRewardPreviews[index].UpdateItemRewards(index);
        boxRewardPreviews[index].GameObject.SetActive(true);
        mHideBubbles = Delay(3f, HideAllPreviewBubbles);
    }

    public void HideAllPreviewBubbles()
    {
        // Called by the timer itself as well as by taps and openings; clearing the field keeps a
        // finished timer from being disposed again.
        mHideBubbles?.Dispose();
        mHideBubbles = null;
        foreach (var bubble in boxRewardPreviews) bubble.GameObject.SetActive(false);
    }
}

/// <summary>
/// Links TaskView to the notifications the manager sends, and wires its buttons when it is
/// registered.
/// </summary>
public sealed class TaskViewMediator : Mediator
{
    public const string NAME = "TaskViewMediator";
    public TaskViewMediator(TaskView view) : base(NAME, view) { }
    private TaskView View => (TaskView)ViewComponent!;

    /// <summary>
    /// Must name each notification handled below, since a mediator receives only those it lists.
    /// </summary>
    public override string[] ListNotificationInterests() => new[]
    {
        NotiName.UPDATE_TASK_STATE_AFTER_COLLECTED, NotiName.UPDATE_TASK_POINT_REWARD_STATE_AFTER_COLLECTED, NotiName.UPDATE_TASK_POINT_REWARD,
    };

    public override void HandleNotification(INotification notification)
    {
        switch (notification.Name)
        {
            // The body has to be the int position sent by CollectReward; a notification with
            // another body is ignored.
            case NotiName.UPDATE_TASK_STATE_AFTER_COLLECTED when notification.Body is int i: View.UpdateTaskStateAfterCollected(i); break;
            case NotiName.UPDATE_TASK_POINT_REWARD_STATE_AFTER_COLLECTED when notification.Body is int b: View.UpdateTaskPointRewardStateAfterCollected(b); break;
            case NotiName.UPDATE_TASK_POINT_REWARD: View.UpdateTaskPointRewardBoxes(); break;
        }
    }

    public override void OnRegister()
    {
        base.OnRegister();
        var v = View;
        LevelWindows.Bind(v.help, v, () => UIManager.Instance?.OpenUIWindow(TaskView.HELP_VIEW, true, null));
        LevelWindows.Bind(v.close, v, () =>
        {
            v.SendNotification(NotiName.SHOW_GAME_WIN_BOX);
            UIManager.Instance?.CloseUIWindow(v, true, null);
        });
        for (int i = 0; i < v.boxes.Count; i++)
        {
            // A copy per pass is needed: the handlers run later, and a captured i would by then
            // equal the number of boxes for all of them.
            int box = i;
            v.boxes[i].OnPointerWithSoundClickAsObservable().Subscribe(_ =>
            {
                // Asked at the moment of the tap, so one box gives a preview while short of points
                // or already collected, and its rewards once it can be opened.
                if (TaskManager.Instance.TaskPointRewardBoxCanbeOpen(box)) TaskManager.Instance.CollectTaskPointReward(box);
                else v.ShowBoxPreview(box);
            }).AddTo(v.GameObject);
        }
        v.weekBg?.OnPointerWithSoundClickAsObservable().Subscribe(_ => v.HideAllPreviewBubbles()).AddTo(v.GameObject);
    }
}

/// <summary>The drop-down bar that announces a finished task; a tap opens the task window.</summary>
public sealed class TaskNotificationBar : UIWindowBase
{
    public Image? bg, itemIcon;
    public RectTransform? rootNode;
    public UIText? taskProgressText;

    /// <summary>
    /// Must run once per bar shown, or the queue in TaskNotifications stays marked as running and
    /// no further bar appears.
    /// </summary>
    private Action? mEndAction;
    private Sequence? mSeq;

    /// <summary>
    /// The bar starts at 147 and slides down to -137, then returns the same way.
    /// </summary>
    public const float SHOWN_Y = -137f, HIDDEN_Y = 147f;

    /// <summary>
    /// Left empty so that the back button does not act on the bar.
    /// </summary>
    public override void OnBackPressed() { }

    public override void OnRefresh(params object[] args)
    {
        base.OnRefresh(args);
        // Taken before any early exit, so that a bar closed without being shown still moves the
        // queue on.
        mEndAction = args.Length > 1 && args[1] is Action a ? a : null;
        // The bar can be refreshed while an earlier slide is running; that slide would otherwise
        // close the new content.
        mSeq?.Kill();
        mSeq = null;
        if (rootNode != null) rootNode.AnchoredPosition = new Vector2(0, HIDDEN_Y);
        var task = args.Length > 0 && args[0] is int id ? TaskManager.Instance.GetTaskById(id) : null;
        // The id may belong to tasks that have since been replaced; the bar then closes at once
        // and the next one gets its turn.
        if (task == null) { CloseNow(); return; }
        // Only finished tasks reach the bar, so the goal stands on both sides, such as 30/30, even
        // when progress went beyond it.
        if (taskProgressText != null) taskProgressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", task.taskCount, task.taskCount);
        if (itemIcon != null) itemIcon.Sprite = TaskManager.Instance.GetTaskItemImage(task);
        if (rootNode == null) { CloseNow(); return; }
        // Takes 4 seconds in all: 0.5 sliding in, 3 standing and 0.5 sliding out.
        var seq = mSeq = Tweens.Sequence().SetTarget(rootNode);
        seq.Append(rootNode.TweenAnchorPosY(SHOWN_Y, 0.5f).SetEase(Ease.OutCirc));
        seq.AppendInterval(3f);
        seq.Append(rootNode.TweenAnchorPosY(HIDDEN_Y, 0.5f).SetEase(Ease.InBack));
        // The next bar may open from the end action: let this sequence finish first.
        seq.AppendCallback(() => Delay(0f, CloseNow));
    }

    public void StopAnimCloseBar()
    {
        // The sequence is stopped first, so its final callback does not close the bar a second
        // time.
        mSeq?.Kill();
        mSeq = null;
        CloseNow();
    }

    private void CloseNow()
    {
        // The action is moved to a local and the field cleared before the call, because the action
        // may open this bar again and store a new one. The window is closed first for the same
        // reason: closing afterwards would shut the next bar.
        var end = mEndAction;
        mEndAction = null;
        mSeq = null;
        UIManager.Instance?.CloseUIWindow(this, false, null);
        end?.Invoke();
    }
}

/// <summary>
/// Turns a tap on the bar into closing it, which also lets the queue go on, and then opening the
/// task window.
/// </summary>
public sealed class TaskNotificationBarMediator : Mediator
{
    public const string NAME = "TaskNotificationBarMediator";
    public TaskNotificationBarMediator(TaskNotificationBar view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var v = (TaskNotificationBar)ViewComponent!;
        v.bg?.OnPointerWithSoundClickAsObservable().Subscribe(_ =>
        {
            v.StopAnimCloseBar();
            UIManager.Instance?.OpenUIWindow(TaskManager.TASK_VIEW, true, null);
        }).AddTo(v.GameObject);
    }
}
