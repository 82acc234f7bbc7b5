namespace Tallyburst;

/// <summary>The device bridge. The desktop has no reminder service, so reminders are off here.</summary>
public sealed class NativeManager : Singleton<NativeManager>
{
    private NativeManager() { }

    public bool AreNotificationsEnabled() => false;

    public bool CheckAppLaunchFromNotification() => false;

    /// <summary>Schedules the local reminders (tests watch the calls).</summary>
    public void AddLocalNoti() => RemindersChanged?.Invoke(true);

    /// <summary>Cancels every scheduled reminder.</summary>
    public void RemoveLocalNoti() => RemindersChanged?.Invoke(false);

    /// <summary>Has no effect.</summary>
    public void ClearBadgeIconNum() { }

    internal event Action<bool>? RemindersChanged;
}
