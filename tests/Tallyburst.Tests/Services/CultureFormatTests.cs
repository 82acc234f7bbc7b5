/*
 * Runs the game inside a CultureScope and examines three outputs: the reminders file, the coin
 * text on screen and the service records. The scope is opened before the game starts, and since
 * usings are disposed in reverse order, the game also ends under that culture. The paused evening
 * comes from DeviceTests and the records from ServiceRecord.
 */
using System.Globalization;
using System.Text.Json;
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Services;

/// <summary>
/// Under cultures with another calendar, other separators or another minus sign, what programs read stays
/// culture-invariant and what the player reads keeps the player's formats.
/// </summary>
public class CultureFormatTests
{
    public static TheoryData<string> Cultures => new() { "th-TH", "ar-SA", "fa-IR", "de-DE" };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Reminder_times_are_written_in_iso_8601_on_the_gregorian_calendar(string culture)
    {
        using var scope = new CultureScope(culture);
        using var run = DeviceTests.PausedOnTheEveningOf1March();

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.PersistentDataPath, "reminders.json")));
        // The exact "s" format rejects other layouts, but a year from another calendar would still
        // parse, such as 2570 for 2027 in the Thai one. The literal date checked below catches
        // that.
        var written = doc.RootElement.GetProperty("reminders").EnumerateArray()
            .Select(r => DateTime.ParseExact(r.GetProperty("fireTime").GetString()!, "s", CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(NativeManager.Instance.Scheduled.Select(r => r.FireTime), written);
        Assert.Equal(new DateTime(2027, 3, 2, 9, 0, 0), written[0]);
        // Coming back to the game empties the schedule again, as DeviceTests checks.
        Application.SetPaused(false);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    [InlineData("en-US")]
    public void Coin_counters_show_the_player_s_grouping_and_roll_on_from_it(string culture)
    {
        using var scope = new CultureScope(culture);
        using var run = new GameRun();
        run.RunToMainEntry();
        var text = new GameObject("coins").AddComponent<UIText>();
        text.Text = HomePageUI.FormatCoins(1234);
        Assert.Equal(1234.ToString("N0", scope.Culture), text.Text);
        // The 300 is a gain and not the final value: the roll must read 1234 back out of the
        // formatted text to end at 1534.
        Assert.NotNull(UIAnimationHelper.Instance.TextRollAnim(text, 300));
        run.Host.RunFor(0.6f);
        Assert.Equal(1534.ToString("N0", scope.Culture), text.Text);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void A_won_level_s_analytics_carry_no_separator_or_sign_of_the_player_s_culture(string culture)
    {
        using var scope = new CultureScope(culture);
        using var f = new LevelWindowsFixture();
        f.User.CurLevel = 12;
        f.Playing(GameType.Normal, new TargetEntity(TargetType.Number, 1, 2));
        // Four digits before the point and a fraction, so that both the group and the decimal
        // separator would show up in culture-bound text.
        f.Game.GameTime = 1234.56f;
        f.WinToWindow();
        f.Host.RunFor(0.6f);
        var nf = scope.Culture.NumberFormat;
        // Marks that also occur in invariant text cannot be searched for. Under de-DE this leaves
        // the list empty, and the parse check below does the work.
        var own = new[] { nf.NumberDecimalSeparator, nf.NumberGroupSeparator, nf.NegativeSign }
            .Where(s => s != "." && s != "," && s != "-").ToList();
        var records = ServiceRecord.ReadAll();
        // Ensures that the loop has a won level's record to inspect.
        Assert.Contains(records, r => r.Name == "WinGame");
        foreach (var r in records)
            foreach (var (key, value) in r.Params)
            {
                // The attribution's play time is the one value written in the player's number format.
                if (r.Service == "attribution" && key == "spendTime") { Assert.Equal(GameLogManager.SpendTimeText(1234.56f), value); continue; }
                Assert.All(own, s => Assert.DoesNotContain(s, value, StringComparison.Ordinal));
                // Catches text such as "0,99" under de-DE, which parses in the player's culture
                // but not in the invariant one.
                if (double.TryParse(value, NumberStyles.Float, scope.Culture, out _) && !double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                    Assert.Fail($"{r.Service} {r.Name} {key}={value} reads as a number only in {culture}");
            }
    }
}
