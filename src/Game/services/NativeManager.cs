using System.Text;
using R3;
using System.Text.Json;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The device's answer to "are this app's notifications enabled": on this desktop build, the "device" setting
/// "notificationsEnabled" (on by default).
/// </summary>
public sealed class NotificationChecker
{
    public bool areNotificationsEnabled() => ServiceSettings.Flag("device", "notificationsEnabled", true);
}

/// <summary>One scheduled reminder, as a phone's notification service would hold it.</summary>
public sealed record ScheduledReminder(DateTime FireTime, int ContentId, string ChannelId, string Title, string Text);

/// <summary>
/// The device bridge: the local reminders (a schedule written to "reminders.json" in the data folder, what a phone
/// would post), the notification permission, the support mail and the store page.
/// </summary>
public sealed class NativeManager : Singleton<NativeManager>
{
    private NativeManager() { }

    public const string NOTIFICATION_STATUS_CLASS = "com.quenlix.notiChecker.NotificationChecker";
    public const string CHANNEL_ID = "android_callback_channel";
    public const string CHANNEL_NAME = "Tallyburst Notification";
    public const string CHANNEL_DESCRIPTION = "tallyburst callback reminder";
    public const string INTENT_DATA = "from_noti_click";
    public const string POST_NOTIFICATIONS = "android.permission.POST_NOTIFICATIONS";
    public static readonly int[] REMINDER_HOURS = { 9, 12, 17, 20 };
    public const int REMINDER_DAYS = 15, CONTENT_IDS = 22;

    private NotificationChecker? _utilsClass;
    private readonly List<ScheduledReminder> mScheduled = new();

    public NotificationChecker UtilsClass => _utilsClass ??= new NotificationChecker();

    /// <summary>The reminders now scheduled, in firing order.</summary>
    public IReadOnlyList<ScheduledReminder> Scheduled => mScheduled;

    /// <summary>The intent data of the reminder the app was last opened from ("" when none).</summary>
    public string LastNotificationIntent { get; set; } = "";

    /// <summary>Permission answers the device gave (tests watch them).</summary>
    internal event Action<bool>? PermissionAnswered;

    /// <summary>A failing check answers false (and is logged), so the pause handler's saves that follow always run.</summary>
    public bool AreNotificationsEnabled()
    {
        try { return UtilsClass.areNotificationsEnabled(); }
        catch (Exception e)
        {
            LogManager.LogError("Notification check failed: ", e.Message);
            return false;
        }
    }

    public bool CheckAppLaunchFromNotification() => !string.IsNullOrEmpty(LastNotificationIntent) && LastNotificationIntent == INTENT_DATA;

    /// <summary>Four reminders a day for the next fifteen days (none today), their texts drawn from shuffled decks of the 22.</summary>
    public void AddLocalNoti()
    {
        RemoveLocalNoti();
        var today = TimeZoneInfo.ConvertTime(Clock.UtcNow, Clock.LocalZone).DateTime.Date;
        var deck = new List<int>();
        int i = 0;
        for (int d = 1; d <= REMINDER_DAYS; d++)
            foreach (int h in REMINDER_HOURS)
            {
                var fire = today.AddDays(d).AddHours(h);
                if (i >= deck.Count)
                {
                    deck = Enumerable.Range(1, CONTENT_IDS).ToList();
                    deck.Shuffle();
                    i = 0;
                }
                AddSingleNoti(fire, deck[i], CHANNEL_ID);
                i++;
            }
        WriteSchedule();
        LogManager.LogError("Noti: add noti count:", mScheduled.Count);
    }

    public void AddSingleNoti(DateTime fireTime, int contentID, string channelId) =>
        mScheduled.Add(new ScheduledReminder(fireTime, contentID, channelId,
            I18N.T("UI_PUSH_TITLE" + contentID), I18N.T("UI_PUSH_DES" + contentID)));

    /// <summary>Cancels every scheduled and shown reminder.</summary>
    public void RemoveLocalNoti()
    {
        mScheduled.Clear();
        WriteSchedule();
    }

    private static string SchedulePath
    {
        get
        {
            string name = Path.GetFileName(ServiceSettings.Text("device", "reminderFile", "reminders.json"));
            return Path.Combine(Application.PersistentDataPath, name.Length > 0 ? name : "reminders.json");
        }
    }

    private void WriteSchedule()
    {
        try
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartObject("channel");
                w.WriteString("id", CHANNEL_ID);
                w.WriteString("name", CHANNEL_NAME);
                w.WriteString("description", CHANNEL_DESCRIPTION);
                w.WriteString("importance", "default");
                w.WriteEndObject();
                w.WriteStartArray("reminders");
                foreach (var r in mScheduled)
                {
                    w.WriteStartObject();
                    w.WriteString("fireTime", r.FireTime.ToString("yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
                    w.WriteNumber("contentId", r.ContentId);
                    w.WriteString("title", r.Title);
                    w.WriteString("text", r.Text);
                    w.WriteString("smallIcon", "ic_noti");
                    w.WriteString("largeIcon", "icon");
                    w.WriteString("intentData", INTENT_DATA);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            string path = SchedulePath, temp = path + ".tmp";
            File.WriteAllBytes(temp, buffer.ToArray());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            LogManager.LogWarning("Reminder schedule not written: ", e.Message);
        }
    }

    /// <summary>The device's API level (the "device" setting "apiLevel"; -1 when unknown).</summary>
    public int GetAndroidAPILevel() => (int)ServiceSettings.Number("device", "apiLevel", -1);

    /// <summary>Asks for the permission to post notifications on systems that need it.</summary>
    public void RequestNotificationPermissionOnAndroid13()
    {
        if (GetAndroidAPILevel() <= 32) return;
        bool granted = ServiceSettings.Flag("device", "permissionGranted", true);
        // The device answers on a later frame, as a permission prompt would.
        Observable.NextFrame().Subscribe(_ =>
        {
            LogManager.Log(POST_NOTIFICATIONS, granted ? " has been granted..." : " has denied...");
            GameLogManager.Instance.SendUIButtonClickEvent("PushPopup", granted ? "YES" : "NO");
            PermissionAnswered?.Invoke(granted);
        });
        GameLogManager.Instance.SendUIPopupEvent("PushPopup");
    }

    /// <summary>The support mail: platform, version and the player's id in the body (the link escapes it).</summary>
    public void SendEmail()
    {
        string body = "platform:" + BasePlatform.Instance().GetPlatformName() + " ver:" + GlobalInfo.versionName
            + " userid:" + (GameFacade.Instance.UserProxy?.UserId ?? "") + "\n I need some help. My question is: ";
        GameLinks.OpenSupportMail(body);
    }

    /// <summary>The game's store page.</summary>
    public void RateUs() => BasePlatform.Instance().RateUs(GameLinks.Current.storeLink);

    public bool IsNotchScreen() => false;

    /// <summary>Has no effect.</summary>
    public void ClearBadgeIconNum() { }

    public bool IsIOSNotiGranted() => false;
    public System.Collections.IEnumerator RequestIOSNotiAuthorization() { yield return null; }

    public static bool AreNotificationsEnabledSelfDisposable()
    {
        try { return new NotificationChecker().areNotificationsEnabled(); }
        catch (Exception e) { LogManager.LogError("Notification check failed: ", e.Message); return false; }
    }
}
