/*
 * Checks the rules UserProxy applies to player data and that the data survives a restart.
 * DataFixture supplies a proxy, a clock at T0, counts of file writes and the notifications heard.
 * A typical test sets a property, checks the stored value or the write count, then calls Restart
 * and reads through fx.User again. Some tests write userData directly, to set a starting state
 * without triggering the setters' rules. The later ones damage save files, use a proxy that was
 * not loaded or change a password, and check that stored data is set aside or left alone.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Engine;
using Xunit;

namespace Tallyburst.Tests.Data;

public class UserProxyTests
{
    private const string Default = "SaveFile";

    [Fact]
    public void First_run_takes_the_defaults_and_stamps_time_version_and_id_then_a_later_run_only_moves_the_login()
    {
        using var fx = new DataFixture();
        var u = fx.User;
        Assert.Equal(DataFixture.T0, u.RegTimeStamp);
        Assert.Equal(DataFixture.T0, u.LastLoginTimeStamp);
        Assert.Equal(GlobalInfo.versionNum, u.InitialVersion);
        Assert.Matches("^[0-9a-f]{1,16}$", u.UserId);
        // The settings and log records with their defaults, then the player record once per stamp and once by the id setter.
        Assert.Equal(2 + 4, fx.WritesOf(Default));
        Assert.Equal(1, fx.WritesOf(UserProxy.SENSITIVE_FILE_NAME));
        Assert.Equal((1, 100, (ushort)5, (ushort)3, true, 4), (u.CurLevel, u.CoinNum, u.Heart, u.HammerItemNum, u.IsUsingLevelNew, u.DiffLevel));
        Assert.True(u.Level1201GuidePassed);
        Assert.False(u.Level1GuidePassed);
        Assert.False(u.PopNoti);
        Assert.Equal(1, u.CurDayLoginIndex);
        Assert.Equal(-1, u.CurEventId);
        string id = u.UserId;

        // One hour passes before the second start: the login stamp has to follow, while the
        // registration stamp and the id stay as first written.
        Clock.SetUnixSeconds(DataFixture.T0 + 3600);
        fx.Restart();
        Assert.Equal((DataFixture.T0, DataFixture.T0 + 3600, id), (fx.User.RegTimeStamp, fx.User.LastLoginTimeStamp, fx.User.UserId));
    }

    [Fact]
    public void The_registration_stamp_includes_the_time_tool_offset()
    {
        // The offset has to be in place before Init stamps the registration time, so this test
        // builds its own host and proxy instead of using DataFixture, and puts the system clock
        // back itself.
        using var host = new HeadlessHost();
        Clock.SetUnixSeconds(DataFixture.T0);
        try
        {
            TimeTool.timeOffset = 500;
            var u = new UserProxy();
            u.Init();
            Assert.Equal(DataFixture.T0 + 500, u.RegTimeStamp);
        }
        finally { Clock.UseSystemClock(); }
    }

    // (setter, value, expected stored, expected notification)
    public static IEnumerable<object?[]> LevelCases() => new[]
    {
        new object?[] { "CurLevel", 0, 1 },
        new object?[] { "CurLevel", 5000, 3001 },
        new object?[] { "CurLevel", 42, 42 },
        new object?[] { "CurHardLevel", -7, 1 },
        new object?[] { "CurHardLevel", 3002, 3001 },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Level_setters_clamp_notify_and_save(string property, int value, int stored)
    {
        using var fx = new DataFixture(NotiName.UPDATE_LEVEL_TEXT);
        int before = fx.WritesOf(Default);
        // Finding the property by name lets one body test both setters. In the case CurLevel = 0
        // the clamped value equals the level a new player already has, and the setter must still
        // notify and save once.
        var p = typeof(UserProxy).GetProperty(property)!;
        p.SetValue(fx.User, value);
        Assert.Equal(stored, p.GetValue(fx.User));
        Assert.Equal(1, fx.Heard.Count(NotiName.UPDATE_LEVEL_TEXT));
        Assert.Equal(before + 1, fx.WritesOf(Default));
        fx.Restart();
        Assert.Equal(stored, p.GetValue(fx.User));
    }

    [Theory]
    // hearts before, timer before, value set, hearts after, timer after (T = now)
    [InlineData(5, 0L, 7, 5, 0L)]               // above the cap: clamped, timer idle
    [InlineData(5, 0L, 4, 4, DataFixture.T0)]   // from full: the timer starts now
    [InlineData(4, 1000L, 3, 3, 1000L)]         // a running timer is kept
    [InlineData(4, 1000L, 5, 5, 0L)]            // back at the cap: idle
    [InlineData(0, 1000L, 0, 0, 1000L)]
    public void The_heart_setter_clamps_and_keeps_the_timer(int heartsBefore, long timerBefore, int value, int heartsAfter, long timerAfter)
    {
        using var fx = new DataFixture();
        // Both fields are set directly, because going through the Heart setter would already start
        // or stop the timer.
        fx.User.userData.heart = (ushort)heartsBefore;
        fx.User.userData.lastHeartChangeTime = timerBefore;
        fx.User.Heart = (ushort)value;
        Assert.Equal((ushort)heartsAfter, fx.User.Heart);
        Assert.Equal(timerAfter, fx.User.LastHeartChangeTime);
    }

    [Theory]
    // level, win streak written, streak stored after, difficulty before, difficulty after
    [InlineData(50, 5, 0, 7, 7)]   // at 50 and below nothing is stored
    [InlineData(51, 4, 4, 4, 4)]
    [InlineData(51, 5, 0, 4, 5)]
    [InlineData(60, 5, 0, 10, 10)] // already at the top
    public void Win_streak_raises_the_difficulty_only_above_level_50(int level, int streak, int stored, int diffBefore, int diffAfter)
    {
        using var fx = new DataFixture();
        fx.User.userData.curLevel = level;
        fx.User.userData.diffLevel = diffBefore;
        // Counted after the direct writes to userData, so the difference below belongs to the
        // streak setter alone. At level 51 a fifth win resets the streak to 0 and raises the
        // difficulty by one, up to 10.
        int writes = fx.WritesOf(Default);
        fx.User.ContinousWinCount = streak;
        Assert.Equal(stored, fx.User.ContinousWinCount);
        Assert.Equal(diffAfter, fx.User.userData.diffLevel);
        if (level <= 50) Assert.Equal(writes, fx.WritesOf(Default));
        else Assert.True(fx.WritesOf(Default) > writes);
    }

    [Theory]
    [InlineData(51, 2, 2, 4, 4)]
    [InlineData(51, 3, 0, 4, 3)]   // 4 - 2 = 2, clamped to 3
    [InlineData(51, 3, 0, 9, 7)]
    [InlineData(20, 3, 0, 9, 9)]
    public void Lose_streak_lowers_the_difficulty_by_two_within_3_to_10(int level, int streak, int stored, int diffBefore, int diffAfter)
    {
        using var fx = new DataFixture();
        fx.User.userData.curLevel = level;
        fx.User.userData.diffLevel = diffBefore;
        // The third loss in a row resets the streak and takes 2 off the difficulty, but not below
        // 3: 9 becomes 7, and 4 becomes 3. At level 20 the streak is not stored, so a run of
        // losses cannot build up there.
        fx.User.ContinousLoseCount = streak;
        Assert.Equal(stored, fx.User.ContinousLoseCount);
        Assert.Equal(diffAfter, fx.User.userData.diffLevel);
    }

    [Theory]
    [InlineData(1, 9, 4)]
    [InlineData(50, 9, 4)]
    [InlineData(51, 9, 9)]
    public void DiffLevel_reads_4_up_to_level_50(int level, int stored, int read)
    {
        using var fx = new DataFixture();
        // The stored 9 is hidden, not used, up to level 50: DiffLevel reads 4 at 50 and 9 at 51.
        // That is why the streak tests check userData.diffLevel.
        fx.User.userData.curLevel = level;
        fx.User.userData.diffLevel = stored;
        Assert.Equal(read, fx.User.DiffLevel);
    }

    [Theory]
    [InlineData(8, 1, false)]
    [InlineData(7, 7, true)]
    [InlineData(3, 3, true)]
    public void The_login_calendar_day_wraps_after_seven(int value, int stored, bool bubble)
    {
        using var fx = new DataFixture();
        // Day 8 wraps to 1 and leaves the bubble off; 3 and 7 are stored as given and turn it on.
        // Both values are read again after a restart, so both have to be saved.
        fx.User.CurDayLoginIndex = value;
        Assert.Equal((stored, bubble), (fx.User.CurDayLoginIndex, fx.User.NeedShowNextDayBubble));
        fx.Restart();
        Assert.Equal((stored, bubble), (fx.User.CurDayLoginIndex, fx.User.NeedShowNextDayBubble));
    }

    [Fact]
    public void List_operations_keep_their_rules()
    {
        using var fx = new DataFixture();
        var u = fx.User;

        // An empty list gives -1. The maximum goes by value, not by order: 202512 is added last,
        // yet 202601 is returned.
        Assert.Equal(-1, u.GetMaxHasFinishDate());
        u.UpdateHasFinishPassData(202601);
        u.UpdateHasFinishPassData(202512);
        int writes = fx.WritesOf(UserProxy.SENSITIVE_FILE_NAME);
        u.UpdateHasFinishPassData(202601); // already listed: not saved again
        Assert.Equal(writes, fx.WritesOf(UserProxy.SENSITIVE_FILE_NAME));
        Assert.Equal(202601, u.GetMaxHasFinishDate());

        // Four prices leave the latest three. The setter trims in the same way, keeping the end of
        // the list: 1 to 5 becomes 3, 4, 5.
        foreach (var price in new[] { 0.99f, 1.99f, 2.99f, 4.99f }) u.AddRecentlyConsume(price);
        Assert.Equal(new[] { 1.99f, 2.99f, 4.99f }, u.Recently3Consume);
        u.Recently3Consume = new List<float> { 1, 2, 3, 4, 5 };
        Assert.Equal(new[] { 3f, 4f, 5f }, u.Recently3Consume);

        u.AddGuideLog("NewRegister");
        var log = new List<string>();
        // Logging is switched on for the second add alone. That add must leave the list as it was
        // and report the duplicate instead of throwing.
        QuenlixLog.Enable();
        QuenlixLog.Written += (_, t) => log.Add(t);
        try { u.AddGuideLog("NewRegister"); }
        finally { QuenlixLog.Disable(); }
        Assert.Equal(new[] { "NewRegister" }, u.logData.guideLog);
        Assert.Contains("Add guide log error: NewRegister", log);
        Assert.True(u.HasGuideLog("NewRegister"));

        // Unlike the finish dates, a repeated pass index is kept twice. The reset empties the free
        // and the paid list together.
        u.UpdateHasFreeCollectedPassIndex(2);
        u.UpdateHasFreeCollectedPassIndex(2);
        u.UpdateHasPayCollectedPassIndex(1);
        Assert.Equal(new[] { 2, 2 }, u.GetHasFreeCollectedPassIndex());
        u.ResetCollectedPassIndex();
        Assert.Empty(u.GetHasFreeCollectedPassIndex());
        Assert.Empty(u.GetHasPayCollectedPassIndex());

        u.AddTrophy(new TrophyInfo(3, "20260101"));
        fx.Restart();
        Assert.Equal(202601, fx.User.GetMaxHasFinishDate());
        Assert.Equal(new[] { 3f, 4f, 5f }, fx.User.Recently3Consume);
        Assert.Equal("20260101", Assert.Single(fx.User.Trophys).date);
        Assert.Equal(new[] { "NewRegister" }, fx.User.logData.guideLog);
    }

    [Fact]
    public void Every_record_saves_to_its_own_file_and_the_revenue_only_when_told()
    {
        using var fx = new DataFixture(NotiName.CHANGE_HOME_BG_COLOR);
        var u = fx.User;
        u.SoundOpened = false;
        u.CurPassScore = 77;
        u.CurGameType = GameType.Hard;
        Assert.Equal(1, fx.Heard.Count(NotiName.CHANGE_HOME_BG_COLOR));

        int revenueWrites = fx.WritesOf(UserProxy.GOOGLEADS_TAICHI_FILE_NAME);
        // Adding revenue changes memory only, so the write count must not move until the explicit
        // save. A crash in between would lose the amounts added since the last save.
        u.AddTaichiRevenue(0.004f);
        u.AddTaichiRevenue(0.003f);
        Assert.Equal(revenueWrites, fx.WritesOf(UserProxy.GOOGLEADS_TAICHI_FILE_NAME));
        u.SaveGoogleAdsTaichiData();
        Assert.Equal(revenueWrites + 1, fx.WritesOf(UserProxy.GOOGLEADS_TAICHI_FILE_NAME));

        fx.Restart();
        Assert.False(fx.User.SoundOpened);
        Assert.Equal(77, fx.User.CurPassScore);
        Assert.Equal(GameType.Hard, fx.User.CurGameType);
        // Compared to five decimals, since 0.004 and 0.003 have no exact float form and their sum
        // can be slightly off.
        Assert.Equal(0.007f, fx.User.TaichiAdsRevenue, 5);
        // The clear survives a restart with no save call after it, unlike an added amount.
        fx.User.ClearTaichiRevenue();
        fx.Restart();
        Assert.Equal(0f, fx.User.TaichiAdsRevenue);

        // The sensitive file is encrypted: its contents are not readable text.
        var bytes = File.ReadAllBytes(fx.PathOf(UserProxy.SENSITIVE_FILE_NAME));
        Assert.DoesNotContain("curPassScore", System.Text.Encoding.UTF8.GetString(bytes));
        Assert.Contains("soundOpened", File.ReadAllText(fx.PathOf(Default)));
    }

    [Fact]
    public void The_time_offset_is_applied_at_once_but_not_again_at_the_next_start()
    {
        using var fx = new DataFixture();
        fx.User.TimeOffset = 86400;
        // The setter moves the current time by a day at once. After the restart the saved offset
        // still reads 86400, yet the time is back at T0: loading the value does not apply it.
        Assert.Equal(DataFixture.T0 + 86400, TimeTool.GetCurTimeStamp());
        fx.Restart();
        Assert.Equal(86400, fx.User.TimeOffset);
        Assert.Equal(DataFixture.T0, TimeTool.GetCurTimeStamp());
    }

    [Fact]
    public void A_record_written_before_a_field_existed_loads_that_field_at_its_default()
    {
        using var fx = new DataFixture();
        // Holds four known fields and nothing else. The fields left out must get the record's own
        // defaults, true and 4, rather than false and 0, and the registration stamp of 10 must not
        // be taken for a first run.
        File.WriteAllText(fx.PathOf(Default), """{"user.data.save.key":{"curLevel":77,"coinNum":5,"userId":"abc","regTimeStamp":10}}""");
        fx.Restart();
        Assert.Equal((77, 5, "abc", 10L), (fx.User.CurLevel, fx.User.CoinNum, fx.User.UserId, fx.User.RegTimeStamp));
        Assert.True(fx.User.IsUsingLevelNew);
        Assert.Equal(4, fx.User.userData.diffLevel);
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_only_its_records_start_again()
    {
        using var fx = new DataFixture();
        fx.User.CurLevel = 40;
        fx.User.CurPassScore = 12;
        fx.Restart();
        // Cuts the JSON off in the middle of a record. The level restarts at 1, the file's content
        // is kept under a .corrupt- name, and the pass score, saved in another file, is still 12.
        File.WriteAllText(fx.PathOf(Default), """{"user.data.save.key":{"curLevel":40,""");
        fx.Restart();
        Assert.Equal(1, fx.User.CurLevel);     // the default file's records start again...
        Assert.Equal(12, fx.User.CurPassScore); // ...the other files are untouched
        var aside = Directory.GetFiles(fx.Dir, Default + ".corrupt-*");
        Assert.Contains("\"curLevel\":40", File.ReadAllText(Assert.Single(aside)));
    }

    [Theory]
    [InlineData("[1,2,3]")]                           // not a record at all
    [InlineData("{\"curLevxl\":40,\"coinNuj\":9}")]    // a record none of whose fields this record has
    public void A_record_that_is_not_the_record_starts_from_defaults_and_its_file_is_copied_aside_once(string entry)
    {
        using var fx = new DataFixture();
        fx.User.SoundOpened = false;
        fx.Restart();
        // The file as a whole is valid JSON, and just the player record is unusable. The second
        // entry is an object, but none of its names match, so it counts as unreadable; a record
        // with some known fields loads with defaults for the rest.
        string damaged = "{\"user.data.save.key\":" + entry + ",\"setting.data.save.key\":{\"soundOpened\":false}}";
        File.WriteAllText(fx.PathOf(Default), damaged);
        fx.Restart();
        Assert.Equal((1, 100), (fx.User.CurLevel, fx.User.CoinNum));
        Assert.False(fx.User.SoundOpened); // the other record in the same file loads
        var copy = Assert.Single(Directory.GetFiles(fx.Dir, Default + ".unreadable-user.data.save.key-*"));
        // The copy holds the whole file as it was, so the player's data can still be recovered
        // after the entry is replaced by defaults.
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.Contains(fx.EngineLog, l => l.Contains("is unreadable") && l.Contains(Path.GetFileName(copy)));

        // The entry was replaced: the next start reads the record and keeps no second copy.
        fx.User.CurLevel = 6;
        fx.Restart();
        Assert.Equal(6, fx.User.CurLevel);
        Assert.Single(Directory.GetFiles(fx.Dir, Default + ".unreadable-*"));
    }

    [Fact]
    public void A_record_never_loaded_in_this_run_is_never_written()
    {
        using var fx = new DataFixture();
        fx.User.AddTaichiRevenue(12.5f);
        fx.User.SaveGoogleAdsTaichiData();
        fx.User.CurLevel = 30;
        fx.Restart();

        // A proxy whose start stopped before loading: what it would write are defaults over the real records.
        var unloaded = new UserProxy();
        unloaded.SaveGoogleAdsTaichiData();
        unloaded.CoinNum = 1;
        fx.Restart();
        Assert.Equal(12.5f, fx.User.TaichiAdsRevenue);
        Assert.Equal((30, 100), (fx.User.CurLevel, fx.User.CoinNum));
    }

    [Fact]
    public void The_sensitive_file_cannot_be_read_with_another_password_and_no_password_reaches_the_log()
    {
        using var fx = new DataFixture();
        fx.User.CurPassScore = 9;
        string password = SaveSettings.PasswordFor(UserProxy.SENSITIVE_FILE_NAME)!;
        Assert.NotNull(password);
        // A build with another password for the file.
        using var rebuilt = ShippedSaveSettings.With(UserProxy.SENSITIVE_FILE_NAME, "another one");
        fx.Restart();
        Assert.Equal(0, fx.User.CurPassScore);
        Assert.Single(Directory.GetFiles(fx.Dir, UserProxy.SENSITIVE_FILE_NAME + ".corrupt-*"));
        // Both the password the file was written with and the one that failed are looked for,
        // since an error message could quote either.
        Assert.DoesNotContain(fx.EngineLog, l => l.Contains(password) || l.Contains("another one"));
    }
}
