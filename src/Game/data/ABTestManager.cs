using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>One saved membership: a test (its full sheet name) and the player's group in it.</summary>
[Serializable]
public sealed class ABTestParam
{
    public string abTestName = "";
    public int groupId;

    public ABTestParam() { }
    public ABTestParam(string abTestName, int groupId) { this.abTestName = abTestName; this.groupId = groupId; }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", abTestName, groupId);
}

/// <summary>
/// Where the memberships are kept between runs. The game keeps them in the encrypted "TestData" save file under
/// <see cref="ABTestManager.SAVE_ABTEST_KEY"/>; the start-up wiring sets that store. Load returns null when nothing
/// was saved yet, and throws when the file cannot be read.
/// </summary>
public interface IABTestStore
{
    List<ABTestParam>? Load();
    void Save(IReadOnlyList<ABTestParam> memberships);
}

/// <summary>The memberships in the encrypted "TestData" save file under "save.abtest.key".</summary>
public sealed class SaveFileABTestStore : IABTestStore
{
    public const string FILE_NAME = "TestData";

    public List<ABTestParam>? Load()
    {
        var file = SaveFile.For(FILE_NAME);
        return SaveStore.KeyExists(ABTestManager.SAVE_ABTEST_KEY, file)
            ? SaveStore.Load<List<ABTestParam>?>(ABTestManager.SAVE_ABTEST_KEY, null, file)
            : null;
    }

    public void Save(IReadOnlyList<ABTestParam> memberships) =>
        SaveStore.Save(ABTestManager.SAVE_ABTEST_KEY, memberships.ToList(), SaveFile.For(FILE_NAME));
}

/// <summary>A store that keeps the memberships in memory only (tests).</summary>
public sealed class MemoryABTestStore : IABTestStore
{
    public List<ABTestParam>? Saved { get; private set; }
    public int SaveCount { get; private set; }
    public List<ABTestParam>? Load() => Saved?.Select(p => new ABTestParam(p.abTestName, p.groupId)).ToList();
    public void Save(IReadOnlyList<ABTestParam> memberships)
    {
        Saved = memberships.Select(p => new ABTestParam(p.abTestName, p.groupId)).ToList();
        SaveCount++;
    }
}

/// <summary>
/// Puts the player in one group of every A/B test of the "abtest" sheet whose date window holds the player's
/// registration time, keeps the memberships, drops those of tests that ran out, and answers group queries. A group
/// is a pure function of the test's salt, its shares and the user id, so it can always be derived again.
/// </summary>
public sealed class ABTestManager : Singleton<ABTestManager>
{
    public const string SAVE_ABTEST_KEY = "save.abtest.key";
    public const string PLATFORM_SUFFIX = "_android";


    private List<ABTestParam> mProcessingABTests = new();

    private ABTestManager() { }

    public IReadOnlyList<ABTestParam> ProcessingABTests => mProcessingABTests;

    // Inputs the player-data layer provides; the start-up wiring points them at UserProxy and the time tool.
    public IABTestStore Store { get; set; } = new SaveFileABTestStore();
    public Func<string> UserId { get; set; } = static () => "";
    public Func<long> RegTimeStamp { get; set; } = static () => 0;
    /// <summary>Now in Unix seconds, including any developer time offset.</summary>
    public Func<long> Now { get; set; } = static () => TimeTool.GetCurTimeStamp();

    public override void Init()
    {
        base.Init();
        LoadABTests();
        ParseConfigGenerateAllTests();
    }

    /// <summary>
    /// Takes the saved memberships when there are some. A file that cannot be read does not stop start-up: the list
    /// starts empty and the running tests give the player the same groups again.
    /// </summary>
    public void LoadABTests()
    {
        try
        {
            var loaded = Store.Load();
            if (loaded != null) mProcessingABTests = loaded;
        }
        catch (Exception e)
        {
            mProcessingABTests = new List<ABTestParam>();
            LogManager.LogWarning("A/B test memberships could not be read, deriving them again: ", e.Message);
        }
    }

    public void SaveABTests()
    {
        try { Store.Save(mProcessingABTests); }
        catch (Exception e) { LogManager.LogError("A/B test memberships could not be saved: ", e.Message); }
    }

    /// <summary>Applies the sheet: joins running tests the player registered within, drops memberships of tests that ran out.</summary>
    public void ParseConfigGenerateAllTests()
    {
        var tests = TableManager.Instance.GetAbtest();
        if (tests == null) return;
        long regTime = RegTimeStamp();
        foreach (var row in tests.Values)
        {
            if (!TryWindow(row, out long start, out long end)) continue;
            if (!IsRegTimeInAbTestDate(start, end, regTime)) continue;
            bool outOfDate = IsABTestOutofDate(start, end);
            if (FindParam(row.ABTestName) != null)
            {
                if (outOfDate) RemoveOutofDateABTest(row.ABTestName);
            }
            else if (!outOfDate) AddNewABTest(row.ABTestName, row.Salt, row.GroupRate);
        }
    }

    /// <summary>The player's group in a test named without its platform suffix; -1 when in none.</summary>
    public int GetGroupId(string abTestName)
    {
        string full = abTestName + PLATFORM_SUFFIX;
        foreach (var p in mProcessingABTests)
            if (string.Equals(p.abTestName, full, StringComparison.Ordinal)) return p.groupId;
        return -1;
    }

    /// <summary>All memberships as "name_group" joined by commas, or "-1" when there is none.</summary>
    public string GetActiveABTestGroupTag() =>
        mProcessingABTests.Count == 0 ? "-1" : string.Join(",", mProcessingABTests.Select(p => p.ToString()));

    /// <summary>Drops the memberships whose test still has a row and has run out; saves at each removal.</summary>
    public void CheckOutofDataABTests()
    {
        foreach (var p in mProcessingABTests.ToList())
        {
            var row = TableManager.Instance.GetAbtestByID(p.abTestName);
            if (row == null || !TryWindow(row, out long start, out long end)) continue;
            if (!IsABTestOutofDate(start, end)) continue;
            mProcessingABTests.Remove(p);
            SaveABTests();
        }
    }

    /// <summary>Developer command: every membership moves to the given group.</summary>
    public void ChangeABTest(int groupId)
    {
        foreach (var p in mProcessingABTests) p.groupId = groupId;
        SaveABTests();
    }

    public ABTestParam? FindParam(string abTestName) =>
        mProcessingABTests.Find(p => string.Equals(p.abTestName, abTestName, StringComparison.Ordinal));

    public bool IsRegTimeInAbTestDate(long startTime, long endTime) => IsRegTimeInAbTestDate(startTime, endTime, RegTimeStamp());

    private static bool IsRegTimeInAbTestDate(long startTime, long endTime, long regTime) => startTime <= regTime && regTime <= endTime;

    public bool IsABTestOutofDate(long startTime, long endTime)
    {
        long now = Now();
        return now < startTime || now > endTime;
    }

    public void RemoveOutofDateABTest(string abTestName)
    {
        var p = FindParam(abTestName);
        if (p != null) mProcessingABTests.Remove(p);
    }

    public void AddNewABTest(string abTestName, string salt, IReadOnlyList<int> groupRates)
    {
        int n = GenerateGroupNumIn100(salt, UserId());
        mProcessingABTests.Add(new ABTestParam(abTestName, GenerateFinalGroupIdByGroupRate(n, groupRates)));
        SaveABTests();
    }

    /// <summary>0..99 from the MD5 of salt and user id: the last two decimal digits of its first six hex digits.</summary>
    public static int GenerateGroupNumIn100(string salt, string userId) =>
        GroupNumFromDigest(MD5.HashData(Encoding.UTF8.GetBytes(salt + userId)));

    internal static int GroupNumFromDigest(ReadOnlySpan<byte> digest)
    {
        int value = (digest[0] << 16) | (digest[1] << 8) | digest[2];
        return value < 10 ? 0 : value % 100;
    }

    /// <summary>One [start, end) section per share, in order: 10, 45, 45 gives [0,10), [10,55), [55,100).</summary>
    public static List<(int start, int end)> GenerateGroupSections(IReadOnlyList<int> groupRates)
    {
        var sections = new List<(int, int)>(groupRates.Count);
        int sum = 0;
        foreach (int rate in groupRates) { sections.Add((sum, sum + rate)); sum += rate; }
        return sections;
    }

    /// <summary>The first section holding n; 0 when none does.</summary>
    public static int GenerateFinalGroupIdByGroupRate(int groupNumIn100, IReadOnlyList<int> groupRates)
    {
        var sections = GenerateGroupSections(groupRates);
        for (int i = 0; i < sections.Count; i++)
            if (sections[i].start <= groupNumIn100 && groupNumIn100 < sections[i].end) return i;
        return 0;
    }

    private static bool TryWindow(Tab_Abtest row, out long start, out long end)
    {
        end = 0;
        if (!TryLocalDateToUnix(row.StartTime, out start) || !TryLocalDateToUnix(row.EndTime, out end))
        {
            LogManager.LogError("A/B test ", row.ABTestName, " has an unreadable date: '", row.StartTime, "' .. '", row.EndTime, "'");
            return false;
        }
        return true;
    }

    /// <summary>A sheet date text read as local date and time (the clock's zone), as Unix seconds.</summary>
    private static readonly string[] DateFormats = ["yyyy-MM-dd HH:mm:ss", "yyyy/MM/dd HH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy/MM/dd HH:mm", "yyyy-MM-dd", "yyyy/MM/dd"];

    public static bool TryLocalDateToUnix(string text, out long unixSeconds)
    {
        unixSeconds = 0;
        // Sheet dates are strict: a loose parse would read "1 March" as some year-one date.
        if (!DateTime.TryParseExact(text.Trim(), DateFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var local)) return false;
        unixSeconds = TimeTool.LocalToUnix(DateTime.SpecifyKind(local, DateTimeKind.Unspecified));
        return true;
    }
}
