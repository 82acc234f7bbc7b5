using System.Globalization;
using System.Text.RegularExpressions;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The game's clock (Unix seconds plus a test offset), countdown texts and local day and week boundaries. The clock
/// and the local zone are the engine's <see cref="Clock"/>, so tests can set both. Day boundaries are the zone's real
/// midnights, whatever its offset (half hours included) and its daylight-saving changes.
/// </summary>
public static class TimeTool
{
    public const long MS_PER_DAY = 86400000;
    public const long SEC_PER_DAY = 86400;

    /// <summary>Seconds added to every reading of <see cref="GetCurTimeStamp"/> (the developer console sets it).</summary>
    public static int timeOffset;

    static TimeTool() => EngineLoop.Reset += static () => timeOffset = 0;

    private static TimeZoneInfo Zone => Clock.LocalZone;

    // ---- clock and conversions ----

    public static long GetCurTimeStamp() => Clock.UnixSeconds + timeOffset;

    /// <summary>The local date-time of a Unix stamp.</summary>
    public static DateTime UnixTimeStampToDateTime(long unixTimeStamp) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixTimeStamp), Zone).DateTime;

    /// <summary>The local date-time of a stamp, with the zone's offset on the stamp's own date.</summary>
    public static DateTime StampToDateTime(long timeStamp) => UnixTimeStampToDateTime(timeStamp);

    /// <summary>The device's local date and time now, without the test offset.</summary>
    public static DateTime LocalNow => TimeZoneInfo.ConvertTime(Clock.UtcNow, Zone).DateTime;

    private static DateTime LocalNowWithOffset => UnixTimeStampToDateTime(GetCurTimeStamp());

    /// <summary>Is the stamp on today's local date (the clock without the test offset)?</summary>
    public static bool IsSameDay(long timeStamp) => StampToDateTime(timeStamp).Date == LocalNow.Date;

    public static int GetMonth() => LocalNow.Month;
    public static int GetYear() => LocalNow.Year;
    public static int GetDay() => LocalNow.Day;

    public static Date GetDate()
    {
        var now = LocalNow;
        return new Date(now.Year, now.Month, now.Day);
    }

    public static int GetDays(int year, int month) => DateTime.DaysInMonth(year, month);

    /// <summary>Sunday 0 to Saturday 6.</summary>
    public static int GetWeekDay(int year, int month, int day) => (int)new DateTime(year, month, day).DayOfWeek;

    /// <summary>Reads yyyyMMdd from the start of the text; null (logged) when the text is too short.</summary>
    public static Date? ParseString(string? dateStr)
    {
        if (string.IsNullOrEmpty(dateStr) || dateStr.Length < 8)
        {
            LogManager.LogError("Date ParseString String Error!");
            return null;
        }
        return new Date(
            int.Parse(dateStr.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture),
            int.Parse(dateStr.AsSpan(4, 2), NumberStyles.None, CultureInfo.InvariantCulture),
            int.Parse(dateStr.AsSpan(6, 2), NumberStyles.None, CultureInfo.InvariantCulture));
    }

    private static readonly Regex s_zoneSuffix = new(@"(Z|[+-]\d{2}(:?\d{2})?|\s(UTC|GMT))\s*$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>
    /// Unix seconds of a date-and-time text ("2024-03-09 10:00:00", "2024/3/9", ISO forms); local time unless the
    /// text names a zone. A text that is not a date throws FormatException.
    /// </summary>
    public static long ConvertDateStringToTimeStamp(string timeString)
    {
        var text = timeString.Trim();
        if (s_zoneSuffix.IsMatch(text))
        {
            var normalised = Regex.Replace(text, @"\s(UTC|GMT)\s*$", "Z", RegexOptions.IgnoreCase);
            return DateTimeOffset.Parse(normalised, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces).ToUnixTimeSeconds();
        }
        var local = DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.NoCurrentDateDefault);
        return LocalToUnix(DateTime.SpecifyKind(local, DateTimeKind.Unspecified));
    }

    /// <summary>The local offset from UTC now, in whole hours cut toward zero (+5:30 gives 5).</summary>
    public static int GetTimeZoneInteger() => (int)Zone.GetUtcOffset(Clock.UtcNow).TotalHours;

    /// <summary>
    /// Unix seconds of a local wall-clock time. A time skipped by a daylight-saving change moves to the first valid
    /// moment after it; a time that happens twice is taken at its first occurrence.
    /// </summary>
    internal static long LocalToUnix(DateTime local)
    {
        local = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        for (int i = 0; i < 24 * 60 && Zone.IsInvalidTime(local); i++) local = local.AddMinutes(1);
        TimeSpan offset = Zone.IsAmbiguousTime(local) ? Zone.GetAmbiguousTimeOffsets(local).Max() : Zone.GetUtcOffset(local);
        return new DateTimeOffset(local, offset).ToUnixTimeSeconds();
    }

    /// <summary>Unix seconds of the local midnight that starts the day after the stamp's local day.</summary>
    internal static long NextLocalMidnight(long stamp) => LocalToUnix(UnixTimeStampToDateTime(stamp).Date.AddDays(1));

    // ---- differences (local times subtracted) ----

    private static TimeSpan Diff(long ts1, long ts2) => UnixTimeStampToDateTime(ts2) - UnixTimeStampToDateTime(ts1);

    public static int ComputeDiffDaysFromTimeStamp(long ts1, long ts2) => (int)Math.Ceiling(Diff(ts1, ts2).TotalDays);

    public static int ComputeDiffHoursFromTimeStamp(long ts1, long ts2) => (int)Math.Ceiling(Diff(ts1, ts2).TotalHours);

    public static long ComputeDiffSecsFromTimeStamp(long ts1, long ts2) => unchecked((int)Math.Ceiling(Diff(ts1, ts2).TotalSeconds));

    // ---- countdown texts: the figures are the span's components ----

    public static string FormatMS2HMS(long time)
    {
        var t = TimeSpan.FromMilliseconds(time);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
    }

    public static string FormatMS2MS(long time)
    {
        var t = TimeSpan.FromMilliseconds(time);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", t.Minutes, t.Seconds);
    }

    public static string Format2HM(TimeSpan ts) => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", ts.Hours, ts.Minutes);

    public static string FormatDH(long time) => FormatDH(TimeSpan.FromMilliseconds(time));

    public static string FormatDH(TimeSpan t) => string.Format(CultureInfo.InvariantCulture, "{0:D1}d {1:D2}h", t.Days, t.Hours);

    /// <summary>Days and hours from one whole day left, hours from one whole hour, else minutes and seconds.</summary>
    public static string FormatDHorHMorMS(long seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        if (seconds >= SEC_PER_DAY) return string.Format(CultureInfo.InvariantCulture, "{0}d {1:D2}h", t.Days, t.Hours);
        if (seconds >= 3600) return string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", t.Minutes, t.Seconds);
    }

    // ---- timers ----

    /// <summary>Time left until <paramref name="endTime"/>: days and hours from one whole day, else hh:mm:ss; never negative.</summary>
    public static string GetTimerFromEndTime(long endTime)
    {
        long remaining = Math.Max(0, endTime - GetCurTimeStamp());
        return remaining >= SEC_PER_DAY ? FormatDH(remaining * 1000) : FormatMS2HMS(remaining * 1000);
    }

    /// <summary>
    /// Time left until the next local midnight (with the test offset), as hh:mm:ss of total hours, so the 25-hour day
    /// of a daylight-saving change reads 25:00:00 at its start rather than wrapping to 01:00:00.
    /// </summary>
    public static string GetTimerFromTodayEnd()
    {
        long now = GetCurTimeStamp();
        long left = Math.Max(0, NextLocalMidnight(now) - now);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left / 3600, left / 60 % 60, left % 60);
    }

    // ---- day and week boundaries ----

    /// <summary>Does the later stamp fall on a later local day than the earlier one (at or after the midnight that ends it)?</summary>
    public static bool SpanADay(long preTimeStamp, long backTimeStamp) => backTimeStamp >= NextLocalMidnight(preTimeStamp);

    /// <summary>
    /// Walks day by day from the earlier stamp (its own day first) while before the later one: true at the first
    /// Saturday, unless today (with the test offset) is a Saturday.
    /// </summary>
    public static bool SpanAStaturday(long preTS, long backTS)
    {
        if (LocalNowWithOffset.DayOfWeek == DayOfWeek.Saturday) return false;
        var step = UnixTimeStampToDateTime(preTS);
        var end = UnixTimeStampToDateTime(backTS);
        // Any Saturday shows up within seven steps.
        for (int i = 0; i < 7 && step < end; i++, step = step.AddDays(1))
            if (step.DayOfWeek == DayOfWeek.Saturday) return true;
        return false;
    }

    /// <summary>Unix seconds of the local midnight that starts the next week (weeks start on Sunday).</summary>
    public static long GetWeekLastDay(long curTime)
    {
        var local = UnixTimeStampToDateTime(curTime).Date;
        return LocalToUnix(local.AddDays(7 - (int)local.DayOfWeek));
    }

    /// <summary>A calendar date.</summary>
    public sealed class Date : IEquatable<Date>
    {
        public int Year;
        public int Month;
        public int Day;

        public Date() { }

        public Date(int year, int month, int day)
        {
            Year = year;
            Month = month;
            Day = day;
        }

        public bool Equals(Date? other) => other is not null && Year == other.Year && Month == other.Month && Day == other.Day;

        public override bool Equals(object? obj) => obj is Date d && (ReferenceEquals(this, d) || Equals(d));

        public override int GetHashCode() => unchecked(((Year * 397) ^ Month) * 397 ^ Day);

        // Two missing dates are not equal: a missing date matches nothing.
        public static bool operator ==(Date? a, Date? b) => a is not null && b is not null && a.Equals(b);
        public static bool operator !=(Date? a, Date? b) => !(a == b);

        public static bool operator >(Date a, Date b) =>
            a.Year != b.Year ? a.Year > b.Year : a.Month != b.Month ? a.Month > b.Month : a.Day > b.Day;

        public static bool operator <(Date a, Date b) => !(a > b) && !(a == b);

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", Year, Month, Day);
    }
}
