using System.Text.Json;
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;

namespace Tallyburst.Tests.Screens;

/// <summary>
/// A booted headless game that arrives on the home screen with a seeded player: the saved player record is written
/// into the data folder before start-up, so the game reads it as a returning player's. The shared generator is seeded.
/// </summary>
internal sealed class HomeFixture : IDisposable
{
    public const long T0 = 1_800_000_000;

    public readonly GameRun Run;
    public readonly string DataDir;
    private readonly bool mOwnsDir;
    public readonly List<string> Sent = new();

    public HeadlessHost Host => Run.Host;
    public UIManager UI => UIManager.Instance!;
    public UserProxy User => GameFacade.Instance.UserProxy!;
    public HomePageUI Home => UI.GetUI<HomePageUI>() ?? (HomePageUI)UI.GetHideUI(UIManager.KeyOf(typeof(HomePageUI)))!;

    /// <param name="user">Fields of the player record (others keep their defaults; the tutorial counts as seen).</param>
    /// <param name="settings">Fields of the settings record.</param>
    /// <param name="quiet">Mark the version note and this season's pass welcome as seen, so no start popup covers home.</param>
    /// <param name="seed">The shared generator's seed: levels are dealt the same at every run.</param>
    public HomeFixture(object? user = null, object? settings = null, string? dataDir = null, bool seedClock = true, bool quiet = true, int seed = 1)
    {
        GameRandom.InitState(seed);
        mOwnsDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tallyburst-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (mOwnsDir || user != null || settings != null) Seed(DataDir, user, settings, quiet);
        Run = new GameRun(dataDir: DataDir);
        if (seedClock) Clock.SetUnixSeconds(T0);
        if (quiet)
        {
            if (!Host.RunUntil(() => GameFacade.HasInstance && GameFacade.Instance.UserProxy != null, 5f)) throw new InvalidOperationException("no player data");
            Quiet(User);
        }
        Run.RunToMainEntry();
        Host.RunFor(0.5f);
        GameFacade.Instance.RegisterMediator(new NotificationProbe(Sent));
    }

    /// <summary>Marks the start popups of a returning player as seen: no level-change award, pass welcome or calendar today.</summary>
    public static void Quiet(UserProxy user)
    {
        user.IsGetLevelChangeAward = true;
        // This month's pass season already started, so its first check keeps the welcome marked seen.
        var now = TimeTool.LocalNow;
        user.UpdateHasFinishPassData(now.Year * 100 + now.Month);
        user.HasShowPassWelcome = true;
        user.LastOpenDayLoginTime = TimeTool.GetCurTimeStamp();
    }

    /// <summary>Writes the saved player (and settings) records into a data folder, as a returning player's.</summary>
    public static void Seed(string dataDir, object? user, object? settings, bool quiet)
    {
        var record = new Dictionary<string, object>();
        var u = user == null ? new Dictionary<string, object?>() : JsonSerializer.Deserialize<Dictionary<string, object?>>(JsonSerializer.Serialize(user))!;
        u.TryAdd("firstEnterGame", false);
        if (quiet)
        {
            // Offers bought for this round and an empty piggy bank: no offer pops up over home.
            var bought = new { id = 1, endAt = T0 + 1000, period = 86400, gap = 172800, closed = true };
            u.TryAdd("pickOneActivityVo", bought);
            u.TryAdd("superSaleActivityVo", bought);
            u.TryAdd("piggyBankVo", new { rounds = 1, coinNum = 0 });
        }
        record["user.data.save.key"] = u;
        if (settings != null) record["setting.data.save.key"] = settings;
        File.WriteAllText(Path.Combine(dataDir, "SaveFile"), JsonSerializer.Serialize(record));
    }

    public T? Window<T>() where T : UIWindowBase => UI.GetUI<T>();

    /// <summary>Taps a button through the real input path and lets the frame (and a short animation) run.</summary>
    public void Tap(Button? button, float settle = 0.5f)
    {
        if (button == null) throw new InvalidOperationException("no such button");
        Host.TapNode(button.Transform.GetPath());
        Host.RunFor(settle);
    }

    public void Tap(Toggle? toggle, float settle = 0.5f)
    {
        if (toggle == null) throw new InvalidOperationException("no such switch");
        Host.TapNode(toggle.Transform.GetPath());
        Host.RunFor(settle);
    }

    public void Back(float settle = 0.5f)
    {
        Host.PressBack();
        Host.RunFor(settle);
    }

    public void Dispose()
    {
        Run.Dispose();
        Clock.UseSystemClock();
        if (mOwnsDir)
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    /// <summary>Records the names of the notifications sent while it is registered.</summary>
    private sealed class NotificationProbe : Mediator
    {
        private static readonly string[] Names =
        {
            NotiName.PLAY_HOME_BG_MUSIC, NotiName.PAUSE_BG_MUSIC, NotiName.UPDATE_MORE_GAME_TIPS, NotiName.REFRESH_BANNER,
        };
        private readonly List<string> mSent;

        public NotificationProbe(List<string> sent) : base("HomeTestNotificationProbe") => mSent = sent;

        public override string[] ListNotificationInterests() => Names;

        public override void HandleNotification(INotification notification) => mSent.Add(notification.Name);
    }
}
