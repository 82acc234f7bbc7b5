using System.Text;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

public enum SaveTestMode { Normal = 0, Hard = 1, Event = 2 }

public class SaveTestNested
{
    public int rounds;
    public int coinNum;
}

public class SaveTestStat
{
    public int FinishCount;
    public float MinTime = -1;
}

public class SaveTestTrophy
{
    public int trophyIndex;
    public string date = "";
    private SaveTestTrophy() { }
    public SaveTestTrophy(int index, string day) { trophyIndex = index; date = day; }
}

public abstract class SaveTestModeBase
{
    public int score;
}

public sealed class SaveTestBoard : SaveTestModeBase
{
    public int level;
}

public class SaveTestRecord
{
    public int coinNum = 100;
    public ushort heart = 5;
    public long regTimeStamp;
    public float taichiAdsRevenue;
    public bool firstEnterGame = true;
    public string userId = "";
    public List<int> hasFinishPassDate = new();
    public List<float> recently3Consumes = new();
    public List<List<int>> matrix = new();
    public SaveTestNested piggyBankVo = new();
    public SaveTestMode curGameType;
    public Dictionary<SaveTestMode, SaveTestStat> statisticData = new();
    public Dictionary<int, int> wheelWeights = new();
    public List<SaveTestNested>? targets;
    public List<SaveTestTrophy> trophys = new();

    // Not a field: never stored.
    public int DoubleCoins => coinNum * 2;
    public string Nickname { get; set; } = "nobody";
}

public sealed class SaveFixture : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "tb-saves-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;
    public readonly List<string> Log = new();
    private readonly Action<LogLevel, string>? m_OldSink = Debug.Sink;

    public SaveFixture()
    {
        Directory.CreateDirectory(Dir);
        Host = new HeadlessHost(new HostOptions { DataDir = Dir });
        Debug.Sink = (level, msg) => { lock (Log) Log.Add($"{level}: {msg}"); };
    }

    public string PathOf(string name) => Path.Combine(Dir, name);

    public string[] AsideFiles(string name) =>
        Directory.GetFiles(Dir, name + ".corrupt-*").Select(Path.GetFileName).ToArray()!;

    /// <summary>As if the game started again: nothing held in memory.</summary>
    public void Restart() => SaveStore.ForgetCachedFiles();

    public void Dispose()
    {
        SaveStore.BeforeCommit = null;
        Debug.Sink = m_OldSink;
        Host.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

public class SaveStoreTests
{
    private const string Key = "user.data.save.key";
    private const string Password = "correct horse battery staple";

    private static SaveTestRecord Sample() => new()
    {
        coinNum = 1234, heart = 65535, regTimeStamp = 1_766_000_000_123L, taichiAdsRevenue = 0.0125f,
        firstEnterGame = false, userId = "ü-ß-玩家", hasFinishPassDate = { 202601, 202602 }, recently3Consumes = { 0.99f, 4.99f },
        matrix = { new() { 1, 2, 3 }, new() { -1, -2 } }, piggyBankVo = new() { rounds = 2, coinNum = 300 },
        curGameType = SaveTestMode.Hard,
        statisticData = { [SaveTestMode.Event] = new SaveTestStat { FinishCount = 3, MinTime = 12.5f } },
        wheelWeights = { [1] = 10, [7] = 70 },
        trophys = { new SaveTestTrophy(3, "2026-12-24") },
        Nickname = "should not be stored",
    };

    private static void AssertSample(SaveTestRecord r)
    {
        Assert.Equal(1234, r.coinNum);
        Assert.Equal((ushort)65535, r.heart);
        Assert.Equal(1_766_000_000_123L, r.regTimeStamp);
        Assert.Equal(0.0125f, r.taichiAdsRevenue);
        Assert.False(r.firstEnterGame);
        Assert.Equal("ü-ß-玩家", r.userId);
        Assert.Equal(new[] { 202601, 202602 }, r.hasFinishPassDate);
        Assert.Equal(new[] { 0.99f, 4.99f }, r.recently3Consumes);
        Assert.Equal(new[] { -1, -2 }, r.matrix[1]);
        Assert.Equal(300, r.piggyBankVo.coinNum);
        Assert.Equal(SaveTestMode.Hard, r.curGameType);
        Assert.Equal(12.5f, r.statisticData[SaveTestMode.Event].MinTime);
        Assert.Equal(70, r.wheelWeights[7]);
        Assert.Null(r.targets);
        Assert.Equal((3, "2026-12-24"), (r.trophys[0].trophyIndex, r.trophys[0].date));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Records_round_trip_field_by_field_in_plain_and_encrypted_files(bool encrypted)
    {
        using var fx = new SaveFixture();
        var file = new SaveFile("Records", encrypted ? Password : null);
        Assert.True(SaveStore.Save(Key, Sample(), file));
        Assert.True(SaveStore.Save("cur.close.count", 3, file));
        Assert.True(SaveStore.Save("record.has.rate", true, file));
        fx.Restart();

        AssertSample(SaveStore.Load(Key, new SaveTestRecord(), file));
        Assert.Equal(3, SaveStore.Load("cur.close.count", 0, file));
        Assert.True(SaveStore.Load("record.has.rate", false, file));
        Assert.Equal("nobody", SaveStore.Load(Key, new SaveTestRecord(), file).Nickname);

        var raw = File.ReadAllBytes(fx.PathOf("Records"));
        var text = Encoding.UTF8.GetString(raw);
        if (encrypted)
        {
            Assert.DoesNotContain("coinNum", text);
            Assert.DoesNotContain(Password, text);
        }
        else
        {
            // The field names are the format; properties are not stored.
            Assert.Contains("\"coinNum\":1234", text);
            Assert.Contains("\"heart\":65535", text);
            Assert.DoesNotContain("Nickname", text);
            Assert.DoesNotContain("DoubleCoins", text);
        }
        Assert.Empty(fx.AsideFiles("Records"));
        Assert.False(File.Exists(fx.PathOf("Records.tmp")));
    }

    [Fact]
    public void A_record_saved_through_its_base_type_keeps_every_field()
    {
        using var fx = new SaveFixture();
        SaveTestModeBase board = new SaveTestBoard { score = 10, level = 12 };
        Assert.True(SaveStore.Save("save.diagonal.mode.key", board));
        fx.Restart();
        var back = SaveStore.Load("save.diagonal.mode.key", new SaveTestBoard());
        Assert.Equal((10, 12), (back.score, back.level));
    }

    [Fact]
    public void LoadInto_keeps_current_values_of_fields_the_save_does_not_hold()
    {
        using var fx = new SaveFixture();
        // Written by an older build that had fewer fields (and one field since removed).
        File.WriteAllText(fx.PathOf(SaveFile.DefaultName), "\uFEFF{\"user.data.save.key\":{\"coinNum\":7,\"oldField\":1,\"heart\":\"many\"}}");
        var live = new SaveTestRecord { regTimeStamp = 99, heart = 4 };

        Assert.True(SaveStore.LoadInto(Key, live));
        Assert.Equal(7, live.coinNum);
        Assert.Equal(99, live.regTimeStamp);
        Assert.Equal((ushort)4, live.heart); // wrong type: this field only keeps its value
        Assert.True(live.firstEnterGame);
        Assert.False(SaveStore.LoadInto("absent.key", live));
        Assert.Contains(fx.Log, l => l.Contains("heart") && l.StartsWith("Warning"));
    }

    public enum Fault { MissingFile, EmptyFile, Truncated, RandomBytes, WrongPassword, Tampered, EncryptedReadWithoutPassword, KilledBeforeRename, NotUtf8 }

    public static IEnumerable<object[]> Faults()
    {
        foreach (var f in Enum.GetValues<Fault>())
        {
            if (f is Fault.WrongPassword or Fault.Tampered or Fault.EncryptedReadWithoutPassword) yield return new object[] { f, true };
            else if (f is Fault.NotUtf8) yield return new object[] { f, false }; // a plain file edited by hand
            else { yield return new object[] { f, false }; yield return new object[] { f, true }; }
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_save_ends_with_the_last_good_data_or_defaults_and_the_bad_file_kept(Fault fault, bool encrypted)
    {
        using var fx = new SaveFixture();
        var file = new SaveFile("TaskData", encrypted ? Password : null);
        var other = new SaveFile("Other");
        string path = fx.PathOf("TaskData");
        var good = Sample();
        Assert.True(SaveStore.Save(Key, good, file));
        Assert.True(SaveStore.Save("other.key", 5, other));
        byte[] goodBytes = File.ReadAllBytes(path);
        byte[]? badBytes = null;
        var readWith = file;
        bool expectGood = false;

        switch (fault)
        {
            case Fault.MissingFile: File.Delete(path); break;
            case Fault.EmptyFile: badBytes = Array.Empty<byte>(); break;
            case Fault.Truncated: badBytes = goodBytes[..(goodBytes.Length / 2)]; break;
            case Fault.RandomBytes:
                badBytes = new byte[300];
                new Random(4).NextBytes(badBytes);
                break;
            case Fault.WrongPassword: readWith = new SaveFile("TaskData", "Wr0ng-Pa55"); break;
            case Fault.Tampered:
                badBytes = (byte[])goodBytes.Clone();
                badBytes[^3] ^= 0x20;
                break;
            case Fault.EncryptedReadWithoutPassword: readWith = new SaveFile("TaskData"); break;
            case Fault.NotUtf8:
                // Valid JSON but for one byte that is no UTF-8, inside a field name.
                badBytes = (byte[])goodBytes.Clone();
                badBytes[System.Text.Encoding.ASCII.GetString(badBytes).IndexOf("coinNum", StringComparison.Ordinal) + 2] = 0xFF;
                break;
            case Fault.KilledBeforeRename:
                // The next save dies after its temporary file is on disk, before the rename.
                SaveStore.BeforeCommit = _ => throw new IOException("power lost");
                var newer = Sample();
                newer.coinNum = 1;
                Assert.False(SaveStore.Save(Key, newer, file));
                SaveStore.BeforeCommit = null;
                Assert.True(File.Exists(path + ".tmp"));
                expectGood = true;
                break;
        }
        if (badBytes != null) File.WriteAllBytes(path, badBytes);
        fx.Restart();

        var loaded = SaveStore.Load(Key, new SaveTestRecord(), readWith);
        if (expectGood) AssertSample(loaded);
        else Assert.Equal(100, loaded.coinNum); // defaults
        Assert.Equal(expectGood, SaveStore.KeyExists(Key, readWith));
        Assert.Equal(5, SaveStore.Load("other.key", 0, other)); // other files are untouched

        var aside = fx.AsideFiles("TaskData");
        if (fault is Fault.MissingFile or Fault.KilledBeforeRename)
        {
            Assert.Empty(aside);
        }
        else
        {
            var kept = Assert.Single(aside);
            Assert.Equal(badBytes ?? goodBytes, File.ReadAllBytes(fx.PathOf(kept)));
            Assert.Contains(fx.Log, l => l.StartsWith("Error") && l.Contains("TaskData") && l.Contains(kept));
        }
        Assert.DoesNotContain(fx.Log, l => l.Contains(Password) || l.Contains("Wr0ng-Pa55"));

        // The game carries on: the next save writes a whole new file that reads back.
        var next = new SaveTestRecord { coinNum = 42 };
        Assert.True(SaveStore.Save(Key, next, readWith));
        fx.Restart();
        Assert.Equal(42, SaveStore.Load(Key, new SaveTestRecord(), readWith).coinNum);
    }

    [Fact]
    public void A_value_of_the_wrong_type_yields_the_default_for_that_key_only()
    {
        using var fx = new SaveFixture();
        Assert.True(SaveStore.Save("name", "not a number"));
        Assert.True(SaveStore.Save("count", 12));
        Assert.True(SaveStore.Save(Key, new SaveTestRecord { coinNum = 55 }));
        fx.Restart();

        Assert.Equal(7, SaveStore.Load("name", 7));
        Assert.Equal((ushort)12, SaveStore.Load<ushort>("count", 9)); // fits another integer type
        Assert.Equal(12, SaveStore.Load("count", 0));
        Assert.Null(SaveStore.Load<List<int>?>("name", null));
        Assert.Equal(55, SaveStore.Load(Key, new SaveTestRecord()).coinNum);
        Assert.Equal("not a number", SaveStore.Load("name", ""));
        Assert.Empty(fx.AsideFiles(SaveFile.DefaultName));

        // A record with one unfit field keeps the rest.
        File.WriteAllText(fx.PathOf("Mixed"), "{\"k\":{\"coinNum\":8,\"heart\":70000,\"userId\":\"abc\"}}");
        var r = SaveStore.Load("k", new SaveTestRecord(), new SaveFile("Mixed"));
        Assert.Equal(8, r.coinNum);
        Assert.Equal((ushort)5, r.heart);
        Assert.Equal("abc", r.userId);
    }

    [Fact]
    public void A_save_rewrites_only_its_own_file_and_each_encrypted_write_uses_a_fresh_nonce()
    {
        using var fx = new SaveFixture();
        var a = new SaveFile("A", Password);
        var b = new SaveFile("B");
        SaveStore.Save("x", 1, a);
        SaveStore.Save("y", 1, b);
        // An old stamp on B shows any rewrite, however soon it comes.
        var bTime = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(fx.PathOf("B"), bTime);
        fx.Restart();
        var first = File.ReadAllBytes(fx.PathOf("A"));

        SaveStore.Save("x", 1, a);
        var second = File.ReadAllBytes(fx.PathOf("A"));
        Assert.Equal(bTime, File.GetLastWriteTimeUtc(fx.PathOf("B")));
        Assert.Equal(first.Length, second.Length);
        Assert.Equal(first[..25], second[..25]);          // same header and salt
        Assert.NotEqual(first[25..37], second[25..37]);   // a new nonce
        Assert.NotEqual(first[37..], second[37..]);

        Assert.True(SaveStore.DeleteKey("x", a));
        Assert.False(SaveStore.KeyExists("x", a));
        Assert.False(SaveStore.DeleteKey("x", a));
        fx.Restart();
        Assert.False(SaveStore.KeyExists("x", a));
        Assert.Equal(new[] { "y" }, SaveStore.GetKeys(b));
    }

    [Fact]
    public void Passwords_come_from_the_shipped_settings_and_the_data_folder_can_override_them()
    {
        using var fx = new SaveFixture();
        Assert.True(SaveFile.For("TestData").IsEncrypted);
        Assert.True(SaveFile.For("SenstiveData").IsEncrypted);
        Assert.False(SaveFile.For("GameSaveSetting").IsEncrypted);
        Assert.False(SaveFile.Default.IsEncrypted);
        Assert.DoesNotContain("(", SaveFile.For("TestData").Name);

        SaveStore.Save("save.abtest.key", new List<SaveTestNested> { new() { rounds = 1 } }, SaveFile.For("TestData"));
        File.WriteAllText(fx.PathOf(SaveSettings.OverrideFileName), "{\"passwords\":{\"TestData\":\"local override\",\"GameSaveSetting\":\"now secret\"}}");
        SaveSettings.Forget();
        fx.Restart();
        Assert.True(SaveFile.For("GameSaveSetting").IsEncrypted);
        // Written under the shipped password: unreadable with the new one, kept aside, defaults.
        Assert.Null(SaveStore.Load<List<SaveTestNested>?>("save.abtest.key", null, SaveFile.For("TestData")));
        Assert.Single(fx.AsideFiles("TestData"));
        Assert.DoesNotContain(fx.Log, l => l.Contains("local override"));
        SaveSettings.Forget();
    }

    [Theory]
    [InlineData("")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void Save_file_names_are_plain_names(string name)
    {
        Assert.Throws<ArgumentException>(() => new SaveFile(name));
    }
}

public class SaveKeyPrefetchTests
{
    // A key made ahead of the read, under whatever password, never changes what the read gives.
    [Theory]
    [InlineData("the right one", "the right one", true)]
    [InlineData("the right one", "another one", false)]
    public void A_prefetched_key_reads_only_what_its_password_wrote(string written, string prefetched, bool readable)
    {
        using var fx = new SaveFixture();
        var file = new SaveFile("Prefetched", written);
        SaveStore.Save("k", 41, file);
        fx.Restart();
        var bytes = File.ReadAllBytes(fx.PathOf("Prefetched"));
        SaveCrypto.Prefetch(bytes.AsSpan(0, SaveCrypto.PrefetchHeaderSize), prefetched);
        Assert.Equal(readable ? 41 : 0, SaveStore.Load("k", 0, new SaveFile("Prefetched", prefetched)));
    }

    [Theory]
    [InlineData(0)]      // nothing
    [InlineData(10)]     // cut short
    [InlineData(-1)]     // not an encrypted file
    public void A_header_that_is_not_whole_is_ignored(int length)
    {
        using var fx = new SaveFixture();
        var header = length < 0 ? System.Text.Encoding.UTF8.GetBytes("{\"k\":1}                   ") : new byte[length];
        Assert.Null(Record.Exception(() => SaveCrypto.Prefetch(header, "any")));
        // Nothing of the bad header is kept: a file written and read under that password afterwards reads whole.
        SaveStore.Save("k", 7, new SaveFile("AfterBadHeader", "any"));
        fx.Restart();
        Assert.Equal(7, SaveStore.Load("k", 0, new SaveFile("AfterBadHeader", "any")));
    }
}
