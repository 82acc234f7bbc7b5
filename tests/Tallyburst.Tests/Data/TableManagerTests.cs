/*
 * Checks how TableManager loads the table through the asset loader, and what it reports when the
 * file is missing or damaged. A load is only queued by LoadTableFromBundle; host.Step runs the
 * frame in which one of its two callbacks is called. The same cases run with and without Prefetch,
 * which must not change the outcome. Failures are watched in three places: the failure callback,
 * the game log collected in mLog, and the engine's Debug.Sink. The manager, the log and the asset
 * root are static, so Dispose puts them back after each test.
 */
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.Data.TableTestKit;

namespace Tallyburst.Tests.Data;

public class TableManagerTests : IDisposable
{
    private const string TablePath = "Assets/Game/GameRes/Texts/TableBytes/Table.bytes";
    private readonly List<(LogLevel level, string text)> mLog = new();
    /// <summary>
    /// The random part gives each test instance a folder of its own, so a damaged table written by
    /// one case is not read by another.
    /// </summary>
    private readonly string mTempRoot = Path.Combine(Path.GetTempPath(), "tallyburst-tables-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The table is dropped before the log handler is attached, so mLog starts with what the test
    /// itself causes.
    /// </summary>
    public TableManagerTests()
    {
        TableManager.ResetForTests();
        QuenlixLog.Enable();
        QuenlixLog.Written += OnLog;
    }

    /// <summary>
    /// The handler is removed because the static event would otherwise keep this instance alive and
    /// go on filling its list. The asset cache is cleared along with the root, or a later test
    /// could be handed an asset loaded from the temporary folder.
    /// </summary>
    public void Dispose()
    {
        QuenlixLog.Written -= OnLog;
        QuenlixLog.Disable();
        TableManager.ResetForTests();
        AssetDatabase.Root = AppContext.BaseDirectory;
        AssetDatabase.ClearCache();
        if (Directory.Exists(mTempRoot)) Directory.Delete(mTempRoot, true);
    }

    private void OnLog(LogLevel level, string text) => mLog.Add((level, text));

    /// <summary>
    /// Null creates the folder but no file, which is the missing table case. Call this before
    /// Prefetch or the load, since both look under the root set here.
    /// </summary>
    private void UseAssetRoot(byte[]? tableBytes)
    {
        var file = Path.Combine(mTempRoot, TablePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (tableBytes != null) System.IO.File.WriteAllBytes(file, tableBytes);
        AssetDatabase.Root = mTempRoot;
    }

    // Start-up parses the table ahead on a worker; what the load then does must not differ in any way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shipped_table_loads_on_a_later_frame_and_answers_lookups(bool parsedAhead)
    {
        using var host = new HeadlessHost();
        var tm = TableManager.Instance;
        if (parsedAhead) tm.Prefetch(TablePath);
        bool loaded = false;
        string? failure = null;
        int pending = AssetDatabase.PendingCount;
        tm.LoadTableFromBundle(TablePath, () => loaded = true, m => failure = m);
        // Exactly one more pending load, also after a prefetch, shows that the table still goes
        // through the asset loader's queue.
        Assert.Equal(pending + 1, AssetDatabase.PendingCount); // a load of the asset loader, not a read of its own
        Assert.False(loaded);
        Assert.False(tm.IsLoaded);
        // Before the load completes, lookups answer null and do not throw, so callers have to
        // allow for that.
        Assert.Null(tm.GetI18nByID("UI_COMMON_OK"));
        Assert.Null(tm.GetKeyValueGlobalconfig());

        // Completion happens in this frame. The failure text is passed to the next assertion as
        // its message, so a failed load explains itself.
        host.Step();
        Assert.True(loaded, failure);
        Assert.True(tm.IsLoaded);
        Assert.Equal("확인", tm.GetI18nByID("UI_COMMON_OK")!.Ko);
        Assert.Equal(63, tm.GetPass()!.Count);
        Assert.Equal(4, tm.GetTaskPointsReward()!.Count);
        Assert.Equal([1, 2], tm.GetActivity()!.Keys);
        // The level test has ended and is retired: the sheet is there, with no test in it.
        Assert.Empty(tm.GetAbtest()!);
        Assert.NotNull(tm.GetKeyValueGlobalconfig());
        Assert.Null(tm.GetLevelNewByID(99999));
        // These ids are built from a prefix and a number, so raising the count without adding the
        // texts is caught here.
        for (int i = 1; i <= ConstDefine.LOCAL_NOTI_CONTENT_COUNT; i++)
        {
            Assert.NotNull(tm.GetI18nByID("UI_PUSH_TITLE" + i));
            Assert.NotNull(tm.GetI18nByID("UI_PUSH_DES" + i));
        }
        // TaskName is a key into the text sheet and not the text to show, so a task without an
        // entry there would have no name.
        Assert.All(tm.GetTask()!.Values, t => Assert.NotNull(tm.GetI18nByID(t.TaskName)));
        // Rows are shared, never copied.
        Assert.Same(tm.GetLevelNewByID(1), tm.GetLevelNew()!.Find(1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Missing_file_reports_a_clear_failure_instead_of_waiting(bool parsedAhead)
    {
        using var host = new HeadlessHost();
        UseAssetRoot(null);
        // A prefetch that finds no file must stay quiet. An exception here would fail the test
        // before the load could report the problem.
        if (parsedAhead) TableManager.Instance.Prefetch(TablePath);
        bool loaded = false;
        string? failure = null;
        TableManager.Instance.LoadTableFromBundle(TablePath, () => loaded = true, m => failure = m);
        host.Step();
        Assert.False(loaded);
        Assert.NotNull(failure);
        Assert.Contains("missing or unreadable", failure);
        Assert.Contains(TablePath, failure);
        Assert.Contains(mLog, l => l.level == LogLevel.Error && l.text.Contains(TablePath));
    }

    /// <summary>
    /// Gives six cases, three kinds of damage with and without a prefetch. The numbers are how many
    /// bytes to keep and which byte to change: int.MaxValue keeps the whole file, -1 changes
    /// nothing, and other negative values count back from the end, which places the last case
    /// inside the checksum itself.
    /// </summary>
    public static IEnumerable<object[]> Damages() =>
        from parsedAhead in new[] { false, true }
        from d in new[]
        {
            // Cut short: the checksum at the end is gone.
            new object[] { 200, -1, "no checksum at its end" },
            // One byte of a value changed: the file still parses, the checksum does not match.
            new object[] { int.MaxValue, 5000, "its checksum does not match its contents" },
            new object[] { int.MaxValue, -TableChecksum.TrailerLength / 2, "its checksum does not match its contents" },
        }
        select new object[] { d[0], d[1], d[2], parsedAhead };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_file_is_logged_reported_and_raised_again(int keep, int flipAt, string reason, bool parsedAhead)
    {
        using var host = new HeadlessHost();
        var shipped = System.IO.File.ReadAllBytes(ShippedFile);
        // The range makes a new array, so the change below leaves the shipped bytes alone.
        // Math.Min keeps int.MaxValue within the file's length.
        var damaged = shipped[..Math.Min(keep, shipped.Length)];
        // Flipping one bit guarantees a different byte, whatever was there. In a file of 1000
        // bytes, a flipAt of -4 changes index 996.
        if (flipAt != -1) damaged[flipAt < 0 ? damaged.Length + flipAt : flipAt] ^= 0x01;
        UseAssetRoot(damaged);
        if (parsedAhead) TableManager.Instance.Prefetch(TablePath);
        var engineErrors = new List<string>();
        var oldSink = Debug.Sink;
        // The sink is static and is replaced only to collect engine errors, so the finally block
        // has to restore it even when an assertion fails.
        Debug.Sink = (level, text) => { if (level == LogLevel.Error) engineErrors.Add(text); };
        try
        {
            bool loaded = false;
            string? failure = null;
            TableManager.Instance.LoadTableFromBundle(TablePath, () => loaded = true, m => failure = m);
            host.Step();
            Assert.False(loaded);
            Assert.False(TableManager.Instance.IsLoaded);
            Assert.Contains(reason, failure);
            // The whole log line is compared, so both the prefix and the reason are fixed text
            // here. Changing either in the manager means changing this line.
            Assert.Contains(mLog, l => l.level == LogLevel.Error && l.text == "加载表配置出错,检查表配置:" + reason);
            // Raised out of the completion: the engine's frame queue reports it.
            Assert.Contains(engineErrors, e => e.Contains(nameof(TableFormatException)));
        }
        finally { Debug.Sink = oldSink; }
    }

    [Fact]
    public void Stream_parse_publishes_the_table_before_filling_it()
    {
        var tm = TableManager.Instance;
        // The task sheet is valid and comes first, and the pass sheet after it holds the tag that
        // cannot be read. The order matters: the task row must be in place before the error
        // occurs.
        var bytes = File(("task", [Row((Tag(2, 0), 1))]), ("pass", [Row((Tag(2, 0), 3), (Tag(13, 1), 0))]));
        // Here the exception reaches the caller directly, unlike a bundle load, where the frame
        // queue catches it.
        Assert.Throws<TableFormatException>(() => tm.InitTableByStream(new MemoryStream(bytes)));
        Assert.False(tm.IsLoaded);
        // The task row can be looked up although the parse failed and IsLoaded is false, so a
        // lookup that succeeds does not prove that the table is complete.
        Assert.NotNull(tm.GetTaskByID(1));
        Assert.Contains(mLog, l => l.text == "加载表配置出错,检查表配置:Invalid tag type");
    }
}
