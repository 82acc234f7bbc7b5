/*
 * Checks how a player is put into an A/B test group: the digest arithmetic, the choice of a group
 * by shares, the registration window, and the saving, reloading and retiring of memberships. Tests
 * of the whole path load a table first, set up the shared ABTestManager through Manager, and then
 * call Init. The table, the manager and the clock are process-wide state, so the constructor and
 * Dispose reset them around each test. The clock's zone is fixed at UTC+2, so dates written as
 * text mean the same moment on any machine.
 */
using Tallyburst.Engine;
using Tallyburst.TableCompiler;
using Xunit;

namespace Tallyburst.Tests.Data;

public class TableAbTestGroupTests : IDisposable
{
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("test+2", TimeSpan.FromHours(2), "test+2", "test+2");

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one. The zone must
    /// be set before Local is used, because that conversion reads its text in the clock's zone.
    /// </summary>
    public TableAbTestGroupTests()
    {
        TableManager.ResetForTests();
        ABTestManager.ResetForTests();
        Clock.LocalZone = Zone;
    }

    public void Dispose()
    {
        TableManager.ResetForTests();
        ABTestManager.ResetForTests();
        Clock.UseSystemClock();
    }

    /// <summary>
    /// Throws on text that is not a date, so a typo in a test's date fails here instead of turning
    /// into a wrong timestamp and a puzzling group.
    /// </summary>
    private static long Local(string text) => ABTestManager.TryLocalDateToUnix(text, out long t) ? t : throw new FormatException(text);

    /// <summary>Loads a table whose abtest sheet holds the given rows (name, rates, salt, start, end).</summary>
    private static void UseTests(params (string name, int[] rates, string salt, string start, string end)[] tests)
    {
        // GroupNum is taken from the length of rates, so the two columns cannot disagree: rates 50
        // and 50 become the cells 2 and 50|50. The caller's name must already carry the _android
        // suffix.
        var src = "ABTestName\tGroupNum\tGroupRate\tSalt\tStartTime\tEndTime\tPlatform\n" + string.Concat(tests.Select(t =>
            $"{t.name}\t{t.rates.Length}\t{string.Join('|', t.rates)}\t{t.salt}\t{t.start}\t{t.end}\tandroid\n"));
        // The sheet goes through the real compiler, so a row it refuses stops the test here with
        // the compiler's own messages.
        var result = TableBuild.Build([("abtest.tsv", src)]);
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        TableManager.Instance.InitTable(result.Bytes!);
    }

    private static ABTestManager Manager(string userId, string registered, string now, IABTestStore? store = null)
    {
        var m = ABTestManager.Instance;
        m.Store = store ?? new MemoryABTestStore();
        m.UserId = () => userId;
        // Both dates are converted once and the delegates return constants. Time stands still
        // until a test replaces Now.
        long reg = Local(registered), at = Local(now);
        m.RegTimeStamp = () => reg;
        m.Now = () => at;
        return m;
    }

    /// <summary>
    /// The first three digest bytes are read as one number, high byte first: 0x900150 is 9437520,
    /// which ends in 20.
    /// </summary>
    [Theory]
    [InlineData("", "abc", 20)] // MD5 900150... = 9437520
    public void Group_number_is_the_last_two_digits_of_the_digest_prefix(string salt, string userId, int expected) =>
        Assert.Equal(expected, ABTestManager.GenerateGroupNumIn100(salt, userId));

    /// <summary>
    /// Bytes 00 00 07 make 7, a single digit, so the result is 0. 00 00 0A makes 10, which is used
    /// whole, and FF FF FF makes 16777215, which ends in 15.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00, 0x00, 0x07 }, 0)]
    [InlineData(new byte[] { 0x00, 0x00, 0x0A }, 10)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF }, 15)]
    public void Fewer_than_two_decimal_digits_give_zero(byte[] digest, int expected) =>
        Assert.Equal(expected, ABTestManager.GroupNumFromDigest(digest));

    /// <summary>
    /// A section includes its start but not its end, so with shares 50|50 the number 49 gives group
    /// 0 and 50 gives group 1. Shares 30|30 cover only 0 to 59, so 75 falls in no section and gets
    /// group 0, as does an empty list.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50, 50 }, 50, 1)]
    [InlineData(new[] { 50, 50 }, 49, 0)]
    [InlineData(new[] { 30, 30 }, 75, 0)]
    [InlineData(new[] { 10, 45, 45 }, 55, 2)]
    [InlineData(new[] { 10, 45, 45 }, 9, 0)]
    [InlineData(new int[0], 5, 0)]
    public void Shares_become_sections_and_the_first_holding_n_wins(int[] rates, int n, int group) =>
        Assert.Equal(group, ABTestManager.GenerateFinalGroupIdByGroupRate(n, rates));

    [Fact]
    public void Sections_follow_the_shares()
    {
        // The bounds are running sums of the shares: 10, then 10 + 45 = 55, then 55 + 45 = 100.
        Assert.Equal([(0, 10), (10, 55), (55, 100)], ABTestManager.GenerateGroupSections([10, 45, 45]));
    }

    [Theory]
    [InlineData("2026-03-31 23:59:59", true)]  // registered at the very end: still in
    [InlineData("2026-04-01 00:00:00", false)] // one second later: never added
    [InlineData("2026-03-01 00:00:00", true)]
    [InlineData("2026-02-28 23:59:59", false)]
    public void Only_players_registered_inside_the_window_join(string registered, bool joins)
    {
        UseTests(("lv_android", [50, 50], "s", "2026-03-01 00:00:00", "2026-03-31 23:59:59"));
        var m = Manager("user-1", registered, "2026-03-15 12:00:00");
        m.Init();
        // The expected group is computed from the row's own salt and shares, so this case tests
        // joining and not the arithmetic. The lookup uses the name without the platform suffix
        // that the row carries.
        Assert.Equal(joins ? ABTestManager.GenerateFinalGroupIdByGroupRate(ABTestManager.GenerateGroupNumIn100("s", "user-1"), [50, 50]) : -1,
            m.GetGroupId("lv"));
    }

    [Fact]
    public void Window_dates_are_read_in_the_local_zone()
    {
        // Midnight at UTC+2 is 22:00 UTC on the day before, so reading the text as UTC would be
        // 7200 seconds off.
        Assert.Equal(new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.FromHours(2)).ToUnixTimeSeconds(), Local("2026-03-01 00:00:00"));
        Assert.False(ABTestManager.TryLocalDateToUnix("1 March", out _));
    }

    [Fact]
    public void Joining_saves_and_a_later_start_keeps_the_saved_group()
    {
        // Shares 0|100 give the sections (0, 0) and (0, 100). The first holds no number, so the
        // player must land in group 1.
        UseTests(("a_android", [0, 100], "x", "2026-01-01 00:00:00", "2026-12-31 23:59:59"));
        var store = new MemoryABTestStore();
        var m = Manager("u", "2026-02-01 00:00:00", "2026-02-02 00:00:00", store);
        m.Init();
        Assert.Equal(1, m.GetGroupId("a"));
        Assert.Equal(1, store.SaveCount);

        // The shares can never yield group 0 here, so finding it after the reset proves that it
        // was read from the store and not worked out again.
        m.ChangeABTest(0);
        ABTestManager.ResetForTests();
        var again = Manager("u", "2026-02-01 00:00:00", "2026-02-03 00:00:00", store);
        again.Init();
        Assert.Equal(0, again.GetGroupId("a"));
        Assert.Equal("a_android_0", again.GetActiveABTestGroupTag());
    }

    /// <summary>
    /// Load fails as it would on a damaged save, while Save keeps a copy of the list so that the
    /// test can see what was written.
    /// </summary>
    private sealed class BrokenStore : IABTestStore
    {
        public List<ABTestParam>? Saved;
        public List<ABTestParam>? Load() => throw new InvalidDataException("bad padding");
        public void Save(IReadOnlyList<ABTestParam> memberships) => Saved = memberships.ToList();
    }

    [Fact]
    public void An_unreadable_save_file_does_not_stop_start_up_and_the_groups_come_back_the_same()
    {
        UseTests(("a_android", [34, 33, 33], "salt", "2026-01-01 00:00:00", "2026-12-31 23:59:59"));
        var first = Manager("player-77", "2026-05-01 00:00:00", "2026-05-02 00:00:00");
        first.Init();
        int group = first.GetGroupId("a");
        ABTestManager.ResetForTests();

        var store = new BrokenStore();
        var m = Manager("player-77", "2026-05-01 00:00:00", "2026-05-03 00:00:00", store);
        m.Init();
        // The group follows from the salt, the user id and the shares, so losing the save and
        // starting a day later changes nothing.
        Assert.Equal(group, m.GetGroupId("a"));
        Assert.NotNull(store.Saved);
    }

    [Fact]
    public void Out_of_date_memberships_go_and_unknown_ones_stay()
    {
        // One share of 100 puts the player in group 0 of a and b. Shares 0|100 put the same player
        // in group 1 of c.
        UseTests(("a_android", [100], "", "2026-01-01 00:00:00", "2026-01-31 23:59:59"),
                 ("b_android", [100], "", "2026-01-01 00:00:00", "2026-01-31 23:59:59"),
                 ("c_android", [0, 100], "", "2026-01-01 00:00:00", "2026-06-30 23:59:59"));
        var store = new MemoryABTestStore();
        var m = Manager("u", "2026-01-10 00:00:00", "2026-01-15 00:00:00", store);
        m.Init();
        Assert.Equal("a_android_0,b_android_0,c_android_1", m.GetActiveABTestGroupTag());

        // By 10 February the windows of a and b have closed, while c runs until the end of June.
        long later = Local("2026-02-10 00:00:00");
        m.Now = () => later;
        // A membership whose test has no row, between two that ran out: it stays, and the walk goes on past it.
        var held = m.ProcessingABTests.ToList();
        // The saved order becomes a, gone, b, c. Dropping a and b must leave gone and c in that
        // order.
        store.Save([held[0], new ABTestParam("gone_android", 3), .. held.Skip(1)]);
        m.LoadABTests();
        m.CheckOutofDataABTests();
        Assert.Equal("gone_android_3,c_android_1", m.GetActiveABTestGroupTag());
        // The shorter list must also reach the store, or the ended tests would come back at the
        // next load.
        Assert.Equal(2, store.Saved!.Count);
    }

    [Fact]
    public void No_membership_gives_minus_one_everywhere()
    {
        // The clock is inside the window, so the registration date in January is what keeps the
        // player out.
        UseTests(("a_android", [50, 50], "", "2026-06-01 00:00:00", "2026-06-30 23:59:59"));
        var m = Manager("u", "2026-01-01 00:00:00", "2026-06-10 00:00:00");
        m.Init();
        Assert.Equal(-1, m.GetGroupId("a"));
        Assert.Equal("-1", m.GetActiveABTestGroupTag());
    }

    [Fact]
    public void The_ended_level_test_is_retired_so_every_player_takes_the_default_levels()
    {
        // Reads the shipped file and not rows made by UseTests, because it is the shipped content
        // that must hold no row for this test.
        TableManager.Instance.LoadTableInEditor(TableTestKit.ShippedFile);
        Assert.Null(TableManager.Instance.GetAbtestByID(ConstDefine.START_LEVEL100_ABTEST_0711_NAME + ABTestManager.PLATFORM_SUFFIX));
        // A player who registered inside the test's old window, with the clock there too, joins no group.
        var m = Manager("summer-player", "2025-07-20 08:00:00", "2025-07-21 08:00:00");
        m.Init();
        Assert.Equal(-1, m.GetGroupId(ConstDefine.START_LEVEL100_ABTEST_0711_NAME));
        Assert.Empty(m.ProcessingABTests);
    }
}
