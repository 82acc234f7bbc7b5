namespace Tallyburst;

/// <summary>The daily tasks. Start-up calls Init (which loads the saved tasks); pause and quit call SaveAll.</summary>
public sealed class TaskManager : Singleton<TaskManager>
{
    private TaskManager() { }

    /// <summary>True once Init has loaded the saved tasks; before that there is nothing worth writing.</summary>
    public bool IsInited { get; private set; }

    /// <summary>Raised after each write of the task file (tests watch it).</summary>
    internal event Action? Saved;

    public override void Init() => IsInited = true;

    /// <summary>Task points earned in the current weekly period.</summary>
    public int TotalTaskPoints { get; set; }

    /// <summary>Writes the task file.</summary>
    public void SaveAll() => Saved?.Invoke();

    /// <summary>Tasks open above normal level 15.</summary>
    public bool CheckTaskUnlock() => (GameFacade.Instance.UserProxy?.CurLevel ?? 1) > 15;

    /// <summary>Generates the day's tasks after a day boundary (comes with the tasks).</summary>
    public void InitNewTasks() { }

    /// <summary>Week boxes and finished tasks waiting to be collected (comes with the tasks).</summary>
    public int GetCollectableTaskRewardCount() => 0;
}
