/*
 * Covers what the game does with the device: reminders scheduled on pause, the notification
 * prompt, store and mail links, the user id and the rating window. Results are read from
 * NativeManager's schedule, the reminders file, Application.LastOpenedUrl, SaveStore and the
 * service records. Time matters in several cases, so the clock is set by hand after the game has
 * started.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Services;

public class DeviceTests
{
    /// <summary>A player who allowed reminders leaves the game at 20:30 UTC on 1 March 2027.</summary>
    internal static GameRun PausedOnTheEveningOf1March()
    {
        var run = new GameRun();
        run.RunToMainEntry();
        Clock.LocalZone = TimeZoneInfo.Utc;
        Clock.Set(new DateTimeOffset(2027, 3, 1, 20, 30, 0, TimeSpan.Zero));
        GameFacade.Instance.UserProxy!.PopNoti = true;
        // Pausing is what triggers the scheduling, so the zone, the time and the player's consent
        // have to be in place before it.
        Application.SetPaused(true);
        return run;
    }

    [Fact]
    public void A_pause_on_the_evening_of_1_March_schedules_sixty_reminders_from_the_next_morning()
    {
        using var run = PausedOnTheEveningOf1March();

        var list = NativeManager.Instance.Scheduled;
        Assert.Equal(60, list.Count);
        Assert.Equal(new DateTime(2027, 3, 2, 9, 0, 0), list[0].FireTime);
        // From 2 to 16 March is 15 days, so 60 reminders average four a day.
        Assert.Equal(new DateTime(2027, 3, 16, 20, 0, 0), list[^1].FireTime);
        // Sorting the ids before comparing lets any order pass, as long as each block of 22 uses
        // every content once. The last 16 need only be distinct: 22 + 22 + 16 = 60.
        Assert.Equal(Enumerable.Range(1, 22), list.Take(22).Select(r => r.ContentId).Order());
        Assert.Equal(Enumerable.Range(1, 22), list.Skip(22).Take(22).Select(r => r.ContentId).Order());
        Assert.Equal(16, list.Skip(44).Select(r => r.ContentId).Distinct().Count());
        Assert.All(list, r => Assert.False(string.IsNullOrEmpty(r.Title) || r.Title.StartsWith("UI_PUSH")));
        var file = File.ReadAllText(Path.Combine(Application.PersistentDataPath, "reminders.json"));
        Assert.Contains("\"2027-03-16T20:00:00\"", file);

        Application.SetPaused(false);
        // Returning to the game must withdraw the reminders both in memory and in the file.
        Assert.Empty(NativeManager.Instance.Scheduled);
        Assert.DoesNotContain("fireTime", File.ReadAllText(Path.Combine(Application.PersistentDataPath, "reminders.json")));
    }

    [Theory]
    [InlineData(32, "")]
    [InlineData(33, "UIPopup,UIButtonClick")]
    public void The_permission_prompt_is_asked_from_api_level_33(int apiLevel, string expected)
    {
        // The run is created unbooted so that the override file can be written into its data
        // folder before Program.Boot.
        using var run = new GameRun(boot: false);
        // With two dollar signs, single braces are plain JSON and double ones insert the value,
        // giving "apiLevel": 33 for 33.
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, ServiceSettings.OverrideFileName), $$"""{ "device": { "apiLevel": {{apiLevel}} } }""");
        // Drops settings that may already have been read, so that the boot takes in the override.
        ServiceSettings.Forget();
        Program.Boot(new HostOptions { Headless = true });
        run.RunToMainEntry();
        run.Host.Step(3);
        NativeManager.Instance.RequestNotificationPermissionOnAndroid13();
        run.Host.Step(2);
        var sent = ServiceRecord.ReadAll().Where(r => r.Service == "analytics" && r.Name.StartsWith("UI")).Select(r => r.Name);
        Assert.Equal(expected, string.Join(",", sent));
    }

    [Fact]
    public void Rating_and_support_open_the_configured_store_page_and_an_escaped_mail()
    {
        using var run = new GameRun();
        run.RunToMainEntry();
        CommonUtils.StartCoroutine(RateController.Instance.GetReviewInfo());
        run.Host.Step(3);
        // Checked before the mail is sent, because LastOpenedUrl holds just the latest link.
        Assert.Equal(GameLinks.StorePageOf(GameLinks.Current.storeLink), Application.LastOpenedUrl);
        NativeManager.Instance.SendEmail();
        var mail = Application.LastOpenedUrl!;
        Assert.StartsWith("mailto:support@tallyburst.example?subject=Tallyburst%20Support%21&body=platform%3AAndroid%20ver%3A", mail);
        Assert.DoesNotContain(" ", mail);
    }

    [Fact]
    public void A_new_user_id_is_never_empty_even_when_the_product_wraps_to_zero()
    {
        var wrapsToZero = Enumerable.Repeat((byte)255, 16).ToArray(); // 256^16 is 0 modulo 2^64
        // With a product of 0 the expected id is 0 minus 1000 in unsigned 64-bit arithmetic,
        // fffffffffffffc18, which has 16 digits.
        Assert.Equal(unchecked((ulong)-1000L).ToString("x"), BasePlatform.UdidFrom(wrapsToZero, 1000));
        Assert.Equal(16, BasePlatform.UdidFrom(wrapsToZero, 1000).Length);
        Assert.NotEmpty(BasePlatform.Instance().GetUdid());
    }

    /// <summary>
    /// Columns: stored closes, current level, PopRate, whether the window is offered. Three closes
    /// still allow it and four do not; levels 4 and 6 miss the moment on either side of 5; PopRate
    /// set to true also prevents it.
    /// </summary>
    public static IEnumerable<object[]> RatingCases()
    {
        yield return new object[] { 3, 5, false, true };
        yield return new object[] { 4, 5, false, false };
        yield return new object[] { 0, 4, false, false };
        yield return new object[] { 0, 6, false, false };
        yield return new object[] { 0, 5, true, false };
    }

    [Theory]
    [MemberData(nameof(RatingCases))]
    public void The_rating_window_follows_the_level_4_win_until_closed_four_times(int storedCloses, int curLevel, bool popRate, bool offered)
    {
        using var run = new GameRun();
        run.RunToMainEntry();
        // Stored before Init, so that the controller starts from this count.
        SaveStore.Save(RateController.CUR_CLOSE_COUNT, storedCloses);
        RateController.Instance.Init();
        var user = GameFacade.Instance.UserProxy!;
        user.CurLevel = curLevel;
        user.PopRate = popRate;
        int callbacks = 0;
        Assert.Equal(offered, RateController.Instance.CheckRateOpen(() => callbacks++));
        // When no window is offered the callback has to run at once, so that whatever waits for it
        // goes on; when one is offered it has not run yet.
        Assert.Equal(offered ? 0 : 1, callbacks);
    }

    [Fact]
    public void Rating_events_write_the_rating_keys()
    {
        using var run = new GameRun();
        run.RunToMainEntry();
        // A fixed clock: the stamp is compared with the time read afterwards.
        Clock.SetUnixSeconds(1_800_000_000);
        EventManager.Send(new GameEvents.RateClose());
        EventManager.Send(new GameEvents.RecordRateOpen());
        Assert.Equal(1, SaveStore.Load(RateController.CUR_CLOSE_COUNT, 0));
        Assert.Equal(TimeTool.GetCurTimeStamp(), SaveStore.Load(RateController.LAST_OPEN_RATE_TIME, 0L));
        EventManager.Send(new GameEvents.RecordHasRate());
        // After a rating the stored value is false. Loading with a default of true makes a missing
        // key fail the check.
        Assert.False(SaveStore.Load(RateController.RECORD_HAS_RATE, true));
        Assert.False(RateController.Instance.CheckRateOpen(null));
    }
}
