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

    /// <summary>Opens the game's store page (the https page configured for its store link).</summary>
    public void RateUs() => GameLinks.OpenStorePage();

    /// <summary>The support mail: platform, version and the player's id, only inside the escaped body.</summary>
    public void SendEmail()
    {
        string id = GameFacade.Instance.UserProxy?.UserId ?? "";
        string body = "Platform: " + Tallyburst.Engine.Application.Platform + "\nVersion: " + GlobalInfo.versionName + "\nUser ID: " + id + "\n\n";
        GameLinks.OpenSupportMail(body);
    }
}
