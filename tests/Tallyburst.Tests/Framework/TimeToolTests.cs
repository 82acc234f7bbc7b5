/*
 * Pins down the calendar and countdown arithmetic of TimeTool in zones where simple division by
 * 86400 goes wrong: half-hour offsets and days of 23 or 25 hours. A test picks the zone with Zone,
 * sets the clock where "now" matters, and then compares TimeTool with stamps from At, which gets
 * them from TimeZoneInfo and not from the code being tested. Clock and timeOffset are static, so
 * Dispose puts the system clock and a zero offset back after each test. LogCapture, at the end,
 * collects log lines for tests that expect an error message.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Framework;

public sealed class TimeToolTests : IDisposable
{
    private const string Kolkata = "Asia/Kolkata";       // +5:30, no daylight saving
    private const string NewYork = "America/New_York";   // -5 / -4
    private const string Adelaide = "Australia/Adelaide"; // +9:30 / +10:30

    private readonly HeadlessHost m_Host = new();

    public void Dispose()
    {
        Clock.UseSystemClock();
        // A shift left behind would move the current time in whichever test runs next.
        TimeTool.timeOffset = 0;
        m_Host.Dispose();
    }

    /// <summary>
    /// Looks the zone up and also makes it the local zone of the game clock, so it must be called
    /// before the TimeTool call that depends on it.
    /// </summary>
    private static TimeZoneInfo Zone(string id)
    {
        var z = TimeZoneInfo.FindSystemTimeZoneById(id);
        Clock.LocalZone = z;
        return z;
    }

    /// <summary>Unix seconds of a local wall time in a zone (not in a gap).</summary>
    private static long At(string zone, int y, int mo, int d, int h = 0, int mi = 0, int s = 0)
    {
        var z = TimeZoneInfo.FindSystemTimeZoneById(zone);
        // The kind must be Unspecified: DateTimeOffset rejects a Local or Utc value whose offset
        // does not match that kind, and these offsets belong to the chosen zone.
        var local = new DateTime(y, mo, d, h, mi, s, DateTimeKind.Unspecified);
        // Uses the offset valid at that wall time. Midnight of 1 July 2024 in Kolkata is 18:30 UTC
        // the day before, or 1719772200.
        return new DateTimeOffset(local, z.GetUtcOffset(local)).ToUnixTimeSeconds();
    }

    /// <summary>
    /// Each row holds the zone, the earlier stamp, the later stamp and whether midnight lies
    /// between them. The stamps are computed by At, which attribute arguments could not do, so the
    /// rows come from a property.
    /// </summary>
    public static TheoryData<string, long, long, bool> SpanADayCases => new()
    {
        // Half-hour zone: the day turns at 00:00, not 00:30.
        { Kolkata, At(Kolkata, 2024, 7, 1, 23), At(Kolkata, 2024, 7, 2, 0, 15), true },
        { Kolkata, At(Kolkata, 2024, 7, 1, 0, 10), At(Kolkata, 2024, 7, 1, 23, 59, 59), false },
        { Kolkata, At(Kolkata, 2024, 7, 1, 12), At(Kolkata, 2024, 7, 2), true }, // exactly midnight is the next day
        // The 23-hour and 25-hour days of daylight saving.
        { NewYork, At(NewYork, 2024, 3, 9, 23, 30), At(NewYork, 2024, 3, 10, 0, 10), true },
        { NewYork, At(NewYork, 2024, 3, 10, 0, 30), At(NewYork, 2024, 3, 10, 23, 30), false },
        { NewYork, At(NewYork, 2024, 11, 3, 0, 30), At(NewYork, 2024, 11, 3, 23, 59), false },
        { Adelaide, At(Adelaide, 2024, 10, 5, 23), At(Adelaide, 2024, 10, 6, 0, 5), true },
        { Adelaide, At(Adelaide, 2024, 4, 7, 0, 1), At(Adelaide, 2024, 4, 7, 23, 59), false },
    };

    [Theory]
    [MemberData(nameof(SpanADayCases))]
    public void A_day_turns_at_the_real_local_midnight(string zone, long pre, long back, bool expected)
    {
        // The zone decides the answer: 23:00 and 00:15 in Kolkata are 17:30 and 18:45 UTC, which
        // is one and the same UTC day.
        Zone(zone);
        Assert.Equal(expected, TimeTool.SpanADay(pre, back));
    }

    [Theory]
    [InlineData(NewYork, 2024, 3, 9, 2024, 3, 10)]   // Saturday before the spring change
    [InlineData(NewYork, 2024, 3, 10, 2024, 3, 17)]  // from a Sunday: the next Sunday
    [InlineData(Adelaide, 2024, 10, 5, 2024, 10, 6)]
    [InlineData(Kolkata, 2024, 7, 3, 2024, 7, 7)]
    public void The_week_ends_at_the_local_midnight_starting_sunday(string zone, int y, int m, int d, int ey, int em, int ed)
    {
        Zone(zone);
        // Asked at 23:59, so from a Saturday the answer is one minute away, while from a Sunday it
        // is the midnight almost a week later.
        Assert.Equal(At(zone, ey, em, ed), TimeTool.GetWeekLastDay(At(zone, y, m, d, 23, 59)));
    }

    [Theory]
    [InlineData(NewYork, 2024, 3, 10, "23:00:00")]  // 23-hour day
    [InlineData(Adelaide, 2024, 4, 7, "25:00:00")]  // 25-hour day: total hours, not a wrapped 01
    [InlineData(Kolkata, 2024, 7, 1, "24:00:00")]
    public void Time_to_the_end_of_today_counts_the_real_seconds_left(string zone, int y, int m, int d, string expected)
    {
        Zone(zone);
        // Set to local midnight, so the whole day is left. On 10 March New York starts at -5 and
        // ends at -4, which leaves 82800 seconds, or 23 hours.
        Clock.SetUnixSeconds(At(zone, y, m, d));
        Assert.Equal(expected, TimeTool.GetTimerFromTodayEnd());
    }

    [Fact]
    public void Stamps_convert_with_their_own_offset_and_today_uses_the_local_date()
    {
        Zone(NewYork);
        // New York is at -4 in July, so this is 16:00 UTC; using the winter offset would give
        // 11:00 instead of noon.
        long summerNoon = At(NewYork, 2024, 7, 1, 12);
        Assert.Equal(new DateTime(2024, 7, 1, 12, 0, 0), TimeTool.StampToDateTime(summerNoon));
        Assert.Equal(new DateTime(2024, 7, 1, 12, 0, 0), TimeTool.UnixTimeStampToDateTime(summerNoon));

        Zone(Kolkata);
        Clock.SetUnixSeconds(At(Kolkata, 2024, 7, 1, 0, 10));
        Assert.True(TimeTool.IsSameDay(At(Kolkata, 2024, 7, 1)));
        // Only twenty minutes before the clock's time, but on the other side of midnight.
        Assert.False(TimeTool.IsSameDay(At(Kolkata, 2024, 6, 30, 23, 50)));
        Assert.Equal(new TimeTool.Date(2024, 7, 1), TimeTool.GetDate());
        // The offset is 5:30, and the half hour is dropped.
        Assert.Equal(5, TimeTool.GetTimeZoneInteger());

        // The test offset moves the clock but not the date.
        TimeTool.timeOffset = -3600;
        // The shifted time is 23:10 on 30 June, yet GetDay below must still say 1: the date comes
        // from the clock without the offset.
        Assert.Equal(At(Kolkata, 2024, 7, 1, 0, 10) - 3600, TimeTool.GetCurTimeStamp());
        Assert.Equal(1, TimeTool.GetDay());
    }

    [Theory]
    [InlineData(Adelaide, 9)]
    [InlineData(NewYork, -4)]
    public void Zone_offset_in_whole_hours_is_cut_toward_zero(string zone, int hours)
    {
        Zone(zone);
        // The offset depends on the date. In July Adelaide is on winter time, +9:30, which becomes
        // 9, and New York is on summer time, exactly -4.
        Clock.SetUnixSeconds(At(zone, 2024, 7, 1, 12));
        Assert.Equal(hours, TimeTool.GetTimeZoneInteger());
    }

    /// <summary>
    /// The day form has no minutes or seconds, so 86401 and 86400 read the same; one second under a
    /// limit already falls to the next shorter form.
    /// </summary>
    [Theory]
    [InlineData(86401, "1d 00h")]
    [InlineData(86400, "1d 00h")]   // exactly one day is shown as a day
    [InlineData(86399, "23:59:59")]
    [InlineData(3601, "1:00:01")]
    [InlineData(3600, "1:00:00")]   // exactly one hour is shown with hours
    [InlineData(3599, "59:59")]
    [InlineData(0, "00:00")]
    public void Countdown_thresholds_are_inclusive(long seconds, string expected) =>
        Assert.Equal(expected, TimeTool.FormatDHorHMorMS(seconds));

    [Theory]
    [InlineData(86400, "1d 00h")]
    [InlineData(90000, "1d 01h")]
    [InlineData(86399, "23:59:59")]
    [InlineData(-50, "00:00:00")]
    public void Timer_to_an_end_time(long secondsLeft, string expected)
    {
        Clock.SetUnixSeconds(1_700_000_000);
        TimeTool.timeOffset = 100;
        // The offset of 100 makes the current time 1,700,000,100, so the end lies exactly
        // secondsLeft away. With -50 the end has passed and the text stops at zero, with no minus
        // sign.
        Assert.Equal(expected, TimeTool.GetTimerFromEndTime(1_700_000_100 + secondsLeft));
    }

    [Fact]
    public void Differences_round_up_to_whole_units()
    {
        Zone(Kolkata);
        long ts = At(Kolkata, 2024, 7, 1, 10);
        // A single second already counts as a full day, while no difference at all stays 0.
        Assert.Equal(1, TimeTool.ComputeDiffDaysFromTimeStamp(ts, ts + 1));
        Assert.Equal(0, TimeTool.ComputeDiffDaysFromTimeStamp(ts, ts));
        // The difference is -129600 seconds, or -1.5 days; rounding up goes toward the larger
        // number and gives -1, not -2.
        Assert.Equal(-1, TimeTool.ComputeDiffDaysFromTimeStamp(ts + 129600, ts));
        // One hour and one second is rounded up to 2 hours.
        Assert.Equal(2, TimeTool.ComputeDiffHoursFromTimeStamp(ts, ts + 3601));
        Assert.Equal(90, TimeTool.ComputeDiffSecsFromTimeStamp(ts, ts + 90));
    }

    [Fact]
    public void Date_texts_parse_in_the_local_zone_unless_they_name_one()
    {
        Zone(NewYork);
        // The clocks jump from 02:00 to 03:00 that night, so this time already has the -4 offset
        // and is 07:30 UTC.
        Assert.Equal(At(NewYork, 2024, 3, 10, 3, 30), TimeTool.ConvertDateStringToTimeStamp("2024-03-10 03:30:00"));
        // 02:30 does not exist that night: the first valid moment after it.
        Assert.Equal(At(NewYork, 2024, 3, 10, 3), TimeTool.ConvertDateStringToTimeStamp("2024-03-10 02:30:00"));
        Assert.Equal(1719792000, TimeTool.ConvertDateStringToTimeStamp("2024-07-01T00:00:00Z"));
        // 05:30 at +05:30 is midnight UTC, the same stamp as the text ending in Z; the New York
        // zone set above must play no part.
        Assert.Equal(1719792000, TimeTool.ConvertDateStringToTimeStamp("2024-07-01 05:30:00 +05:30"));
        Assert.Throws<FormatException>(() => TimeTool.ConvertDateStringToTimeStamp("soon"));
    }

    [Fact]
    public void Dates_parse_compare_and_print()
    {
        using var log = new LogCapture();
        // The first eight characters are year, month and day, and what follows is ignored. A text
        // that is too short gives null and an error line.
        Assert.Equal(new TimeTool.Date(2024, 3, 9), TimeTool.ParseString("20240309xyz"));
        Assert.Null(TimeTool.ParseString("2024"));
        Assert.Contains("Date ParseString String Error!", log.Errors);
        Assert.Equal("2024-3-9", new TimeTool.Date(2024, 3, 9).ToString());

        TimeTool.Date? none = null;
        // The Date operators answer "not equal" when compared with null, even for a null variable.
        // To ask whether a date is missing use "is null", which does not go through them.
        Assert.False(none == null);
        Assert.True(none != null);
        var a = new TimeTool.Date(2024, 3, 9);
        var b = new TimeTool.Date(2024, 12, 1);
        // The day is smaller, 1 against 9, but the month is larger, so the month has to be
        // compared before the day.
        Assert.True(b > a);
        Assert.True(a < b);
        Assert.False(a < new TimeTool.Date(2024, 3, 9));
        Assert.Equal(29, TimeTool.GetDays(2024, 2));
        // Saturday is 6 in this numbering.
        Assert.Equal(6, TimeTool.GetWeekDay(2024, 3, 9));
    }

    /// <summary>
    /// The third date is the current day. The first two rows use the same stamps and differ only in
    /// that day, so the result depends on when it is asked as well as on the stamps.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 8, 2024, 3, 10, 2024, 3, 11, true)]  // Friday to Sunday, asked on a Monday
    [InlineData(2024, 3, 8, 2024, 3, 10, 2024, 3, 9, false)]  // the same, asked on the Saturday itself
    [InlineData(2024, 3, 10, 2024, 3, 15, 2024, 3, 18, false)] // Sunday to Friday
    public void A_saturday_between_two_stamps(int y1, int m1, int d1, int y2, int m2, int d2, int ty, int tm, int td, bool expected)
    {
        Zone(NewYork);
        Clock.SetUnixSeconds(At(NewYork, ty, tm, td, 12));
        Assert.Equal(expected, TimeTool.SpanAStaturday(At(NewYork, y1, m1, d1, 10), At(NewYork, y2, m2, d2, 10)));
    }
}

/// <summary>Switches the game log on and keeps its error lines.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<string> Errors = new();
    public readonly List<string> All = new();

    public LogCapture()
    {
        QuenlixLog.Enable();
        QuenlixLog.Written += OnWritten;
    }

    private void OnWritten(LogLevel level, string text)
    {
        All.Add(text);
        // Errors go into both lists, so All keeps the full order in which lines were written.
        if (level == LogLevel.Error) Errors.Add(text);
    }

    public void Dispose()
    {
        QuenlixLog.Written -= OnWritten;
        QuenlixLog.Disable();
    }
}
