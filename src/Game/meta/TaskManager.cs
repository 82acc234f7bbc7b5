namespace Tallyburst;

/// <summary>
/// The daily tasks' manager. Start-up calls Init, which marks it ready; pause and quit call SaveAll, which only raises
/// <see cref="Saved"/>: no task file is kept.
/// </summary>
public sealed class TaskManager : Singleton<TaskManager>
{
    private TaskManager() { }

    /// <summary>True once Init has run; pause and quit save the tasks only then.</summary>
    public bool IsInited { get; private set; }

    /// <summary>Raised after each write of the task file (tests watch it).</summary>
    internal event Action? Saved;

    public override void Init() => IsInited = true;

    /// <summary>The tasks' save point (pause and quit): raises <see cref="Saved"/>; nothing is written.</summary>
    public void SaveAll() => Saved?.Invoke();

    /// <summary>Tasks open above normal level 15.</summary>
    public bool CheckTaskUnlock() => (GameFacade.Instance.UserProxy?.CurLevel ?? 1) > 15;

    /// <summary>The day's tasks after a day boundary; none are generated, so it does nothing.</summary>
    public void InitNewTasks() { }

    /// <summary>Week boxes and finished tasks waiting to be collected: none, as no tasks are generated.</summary>
    public int GetCollectableTaskRewardCount() => 0;
}
