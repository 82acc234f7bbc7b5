using System.Globalization;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The platform facts: its name, the device language and id, and the generator of new user ids.</summary>
public class BasePlatform
{
    public static BasePlatform? instance;

    public static BasePlatform Instance()
    {
        instance ??= new AndroidPlatform();
        instance.Init();
        return instance;
    }

    public virtual void Init() => LogManager.Log("BasePlatform Init...");
    public virtual string GetPlatformName() => "Android";
    public virtual void SendMail(string email, string subject, string body) => LogManager.Log("BasePlatform SendMail...");
    public virtual void Vibrate() => LogManager.Log("BasePlatform Vibrate...");
    public virtual void Share(string url, string title, string encodedData) => LogManager.Log("BasePlatform Share...");

    /// <summary>Opens the store link (through the https page the link settings give for it).</summary>
    public virtual void RateUs(string storeUrl)
    {
        LogManager.Log("BasePlatform RateUs...");
        StoreOpener?.Invoke(storeUrl);
    }

    /// <summary>How store links open; the link settings of the screens fill it at start-up.</summary>
    public static Action<string>? StoreOpener;

    public virtual void AddNoti(string title, string desc) => LogManager.Log("BasePlatform AddNoti...");
    public virtual void RemoveNoti() => LogManager.Log("BasePlatform RemoveNoti...");
    public virtual string GetLanguage() => Application.SystemLanguage;
    public virtual string GetDeviceId() => Environment.MachineName;

    /// <summary>A new user id: the product of a random identifier's bytes (each plus one) minus the local time in ticks, in hex.</summary>
    public virtual string GetUdid() => UdidFrom(Guid.NewGuid().ToByteArray(), TimeZoneInfo.ConvertTime(Clock.UtcNow, Clock.LocalZone).DateTime.Ticks);

    internal static string UdidFrom(byte[] guidBytes, long localTicks)
    {
        long p = 1;
        unchecked
        {
            foreach (byte b in guidBytes) p *= b + 1;
            long r = p - localTicks;
            return r.ToString("x", CultureInfo.InvariantCulture);
        }
    }

    public virtual bool IsNotchScreen() => false;
    public virtual float GetBottomNaviHeight() => 0f;
}

public class AndroidPlatform : BasePlatform { }

public class EditorPlatform : BasePlatform { }
