/*
 * These tests check what the save store puts on disk and what a later start reads back: round
 * trips in plain and encrypted files, damaged or foreign content, failed writes, passwords,
 * prefetched keys and disk flushes. Most tests make a SaveFixture, which gives them a temporary
 * data folder and a captured log, save through SaveStore, change the files or the settings, call
 * Restart so the next read comes from disk, then check values, remaining files and log lines. The
 * record classes at the top are sample data. SaveStore, SaveSettings and Debug hold static hooks
 * and caches, so whatever a test sets there has to be put back before the next one runs.
 */
using System.Text;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

/// <summary>
/// Serves both as a plain field value and as a dictionary key, so the round trip covers enums in
/// either place.
/// </summary>
public enum SaveTestMode { Normal = 0, Hard = 1, Event = 2 }

public class SaveTestNested
{
    public int rounds;
    public int coinNum;
}

/// <summary>
/// MinTime starts at -1 rather than 0, so a stat whose field was lost in loading differs from one
/// that really held 0.
/// </summary>
public class SaveTestStat
{
    public int FinishCount;
    public float MinTime = -1;
}

/// <summary>
/// The only constructor without parameters is private, so the round trip of the trophys list passes
/// only if the store can build an element without a public one. The private constructor is there
/// for that; removing it changes what is tested.
/// </summary>
public class SaveTestTrophy
{
    public int trophyIndex;
    public string date = "";
    private SaveTestTrophy() { }
    public SaveTestTrophy(int index, string day) { trophyIndex = index; date = day; }
}

/// <summary>
/// Abstract, so a loader could not create one: a record saved through this type has to be read back
/// as the concrete SaveTestBoard.
/// </summary>
public abstract class SaveTestModeBase
{
    public int score;
}

public sealed class SaveTestBoard : SaveTestModeBase
{
    public int level;
}

/// <summary>
/// Field names and types here are part of what is tested: several tests search the written JSON for
/// names such as coinNum and heart or hand-write JSON with them, so renaming a field breaks those
/// strings. The initial values matter too. A coinNum of 100 after a load means defaults were used,
/// since the saved samples hold other numbers, and heart 5 is what an unfit stored value must leave
/// in place.
/// </summary>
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
    /// <summary>
    /// A settable property, unlike DoubleCoins, so it could be stored and restored; the tests check
    /// that it is not, by saving another text and expecting "nobody" after the load.
    /// </summary>
    public string Nickname { get; set; } = "nobody";
}

/// <summary>
/// Owns one temporary data folder, a headless host that points at it, and the log sink for as long
/// as it lives. Use it in a using statement: the sink and the commit hook are static, and a fixture
/// that is not disposed leaves its sink receiving the log lines of later tests.
/// </summary>
public sealed class SaveFixture : IDisposable
{
    /// <summary>
    /// The GUID gives each fixture its own folder, so files left by an earlier run cannot be
    /// mistaken for this test's.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "tb-saves-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;
    public readonly List<string> Log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink that was in place
    /// before the constructor sets its own, and Dispose can put that one back.
    /// </summary>
    private readonly Action<LogLevel, string>? m_OldSink = Debug.Sink;

    public SaveFixture()
    {
        Directory.CreateDirectory(Dir);
        Host = new HeadlessHost(new HostOptions { DataDir = Dir });
        // Lines are kept as "Level: message", which is why tests look for lines starting with
        // "Error" or "Warning". The lock covers messages arriving from more than one thread, as
        // List is not made for concurrent adds.
        Debug.Sink = (level, msg) => { lock (Log) Log.Add($"{level}: {msg}"); };
    }

    public string PathOf(string name) => Path.Combine(Dir, name);

    /// <summary>
    /// Finds what the store moved out of the way as unusable. It returns bare names, not paths, so
    /// a caller passes one through PathOf before reading it.
    /// </summary>
    public string[] AsideFiles(string name) =>
        Directory.GetFiles(Dir, name + ".corrupt-*").Select(Path.GetFileName).ToArray()!;

    /// <summary>As if the game started again: nothing held in memory.</summary>
    public void Restart() => SaveStore.ForgetCachedFiles();

    public void Dispose()
    {
        // A test that fails between setting this hook and clearing it would otherwise leave a
        // throwing hook behind, and the saves of later tests would fail for no reason of their
        // own.
        SaveStore.BeforeCommit = null;
        Debug.Sink = m_OldSink;
        Host.Dispose();
        // Deleting can fail with an IOException, for instance while a file is still open. That
        // leaves a folder in the temp directory but does not turn a passed test into a failed one.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

public class SaveStoreTests
{
    private const string Key = "user.data.save.key";
    private const string Password = "correct horse battery staple";

    /// <summary>
    /// The values sit at the edges of their types: 65535 is the largest ushort, the time stamp does
    /// not fit an int, userId has letters outside ASCII, and the matrix rows differ in length.
    /// targets stays null to show that null survives. Lists written as "= { ... }" add to the list
    /// the field initializer made, so those fields must not start as null.
    /// </summary>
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

    /// <summary>
    /// Compares with the literals of Sample, so the two must be changed together. Floats are
    /// compared exactly, which means the stored text has to carry enough digits to give back the
    /// same float, not just a close one.
    /// </summary>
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

    /// <summary>
    /// Three records go into one file, so each later save has to keep the earlier ones. The restart
    /// then makes the loads read the disk; without it they could be answered from memory and would
    /// prove nothing about the file.
    /// </summary>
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

        // Checks the raw bytes as well, since a correct round trip alone would also pass if the
        // encrypted file were written as plain text. Decoding as UTF-8 does not throw on invalid
        // bytes, so it can be used on encrypted content too.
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

    /// <summary>
    /// The variable's declared type is the base class, which has only score. A store that went by
    /// the declared type instead of the object's own would drop level, and it would come back as 0
    /// instead of 12.
    /// </summary>
    [Fact]
    public void A_record_saved_through_its_base_type_keeps_every_field()
    {
        using var fx = new SaveFixture();
        SaveTestModeBase board = new SaveTestBoard { score = 10, level = 12 };
        var file = new SaveFile("Boards");
        Assert.True(SaveStore.Save("save.diagonal.mode.key", board, file));
        fx.Restart();
        var back = SaveStore.Load("save.diagonal.mode.key", new SaveTestBoard(), file);
        Assert.Equal((10, 12), (back.score, back.level));
    }

    [Fact]
    public void LoadInto_keeps_current_values_of_fields_the_save_does_not_hold()
    {
        // No file is passed to LoadInto below, so the JSON is written by hand to the default
        // file's name. It starts with a byte order mark, which must not keep the file from being
        // read.
        using var fx = new SaveFixture();
        // Written by an older build that had fewer fields (and one field since removed).
        File.WriteAllText(fx.PathOf(SaveFile.DefaultName), "\uFEFF{\"user.data.save.key\":{\"coinNum\":7,\"oldField\":1,\"heart\":\"many\"}}");
        // 99 and 4 differ from the class defaults 0 and 5, so the checks can tell a field that
        // kept its current value from one that was reset to its default.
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

    /// <summary>
    /// Wrong password, tampering and a read without password only make sense for an encrypted file,
    /// and the bad UTF-8 byte only for a plain one. The other five faults run both ways, which
    /// gives 3 + 1 + 10 = 14 cases.
    /// </summary>
    public static IEnumerable<object[]> Faults()
    {
        foreach (var f in Enum.GetValues<Fault>())
        {
            if (f is Fault.WrongPassword or Fault.Tampered or Fault.EncryptedReadWithoutPassword) yield return new object[] { f, true };
            else if (f is Fault.NotUtf8) yield return new object[] { f, false }; // a plain file edited by hand
            else { yield return new object[] { f, false }; yield return new object[] { f, true }; }
        }
    }

    /// <summary>
    /// Each case saves good data, damages it, restarts and loads. The switch sets three things for
    /// the checks after it: badBytes, the content to put in the file, or null to leave the file as
    /// the switch left it; readWith, the file and password the next start uses; and expectGood,
    /// whether the sample should survive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_save_ends_with_the_last_good_data_or_defaults_and_the_bad_file_kept(Fault fault, bool encrypted)
    {
        using var fx = new SaveFixture();
        var file = new SaveFile("Faulty", encrypted ? Password : null);
        var other = new SaveFile("Other");
        string path = fx.PathOf("Faulty");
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
                // The fixed seed gives the same 300 bytes on each run, so a failure can be
                // repeated.
                new Random(4).NextBytes(badBytes);
                break;
            case Fault.WrongPassword: readWith = new SaveFile("Faulty", "Wr0ng-Pa55"); break;
            case Fault.Tampered:
                badBytes = (byte[])goodBytes.Clone();
                // Flips one bit near the end and keeps the length, so only a check over the
                // content can notice it. In a plain file such a change might still parse, which is
                // why this fault runs encrypted only.
                badBytes[^3] ^= 0x20;
                break;
            case Fault.EncryptedReadWithoutPassword: readWith = new SaveFile("Faulty"); break;
            case Fault.NotUtf8:
                // Valid JSON but for one byte that is no UTF-8, inside a field name.
                badBytes = (byte[])goodBytes.Clone();
                // ASCII decoding yields one character per byte, whatever the byte is, so the index
                // found in the string is also the offset in the array. Adding 2 hits the "i" of
                // coinNum.
                badBytes[System.Text.Encoding.ASCII.GetString(badBytes).IndexOf("coinNum", StringComparison.Ordinal) + 2] = 0xFF;
                break;
            case Fault.KilledBeforeRename:
                // The process dies after the next save's temporary file is on disk, before the rename: the file
                // is left as the kill would leave it.
                string killed = path + ".killed";
                // The hook runs when the temporary file is complete and gets its path. The file is
                // copied first because a save that fails removes its temporary file; after the
                // failed save the copy is moved back under the .tmp name. The newer record has
                // coinNum 1, so taking it by mistake would fail the check for 1234.
                SaveStore.BeforeCommit = tmp => { File.Copy(tmp, killed); throw new IOException("power lost"); };
                var newer = Sample();
                newer.coinNum = 1;
                Assert.False(SaveStore.Save(Key, newer, file));
                SaveStore.BeforeCommit = null;
                File.Move(killed, path + ".tmp");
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

        var aside = fx.AsideFiles("Faulty");
        if (fault is Fault.MissingFile or Fault.KilledBeforeRename)
        {
            Assert.Empty(aside);
        }
        else
        {
            // For a wrong or missing password the file itself was not touched, so what is kept
            // must equal the good bytes: the player's data can still be read later with the right
            // password. The error line has to name the kept file so that it can be found.
            var kept = Assert.Single(aside);
            Assert.Equal(badBytes ?? goodBytes, File.ReadAllBytes(fx.PathOf(kept)));
            Assert.Contains(fx.Log, l => l.StartsWith("Error") && l.Contains("Faulty") && l.Contains(kept));
        }
        Assert.DoesNotContain(fx.Log, l => l.Contains(Password) || l.Contains("Wr0ng-Pa55"));

        // The game carries on: the next save writes a whole new file that reads back.
        var next = new SaveTestRecord { coinNum = 42 };
        // Saved through readWith, so after a wrong password the new file is written under that
        // password, and the read after the restart has to use it as well.
        Assert.True(SaveStore.Save(Key, next, readWith));
        fx.Restart();
        Assert.Equal(42, SaveStore.Load(Key, new SaveTestRecord(), readWith).coinNum);
    }

    /// <summary>
    /// The bad reads come before the good ones on purpose: "name" is asked for as an int and as a
    /// list, each giving the default, and must still read as its text afterwards. A read with the
    /// wrong type may not drop the value or condemn the file.
    /// </summary>
    [Fact]
    public void A_value_of_the_wrong_type_yields_the_default_for_that_key_only()
    {
        using var fx = new SaveFixture();
        var values = new SaveFile("Values");
        Assert.True(SaveStore.Save("name", "not a number", values));
        Assert.True(SaveStore.Save("count", 12, values));
        Assert.True(SaveStore.Save(Key, new SaveTestRecord { coinNum = 55 }, values));
        fx.Restart();

        Assert.Equal(7, SaveStore.Load("name", 7, values));
        Assert.Equal((ushort)12, SaveStore.Load<ushort>("count", 9, values)); // fits another integer type
        Assert.Equal(12, SaveStore.Load("count", 0, values));
        Assert.Null(SaveStore.Load<List<int>?>("name", null, values));
        Assert.Equal(55, SaveStore.Load(Key, new SaveTestRecord(), values).coinNum);
        Assert.Equal("not a number", SaveStore.Load("name", "", values));
        Assert.Empty(fx.AsideFiles("Values"));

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
        // The store forgets A's salt here, so the equal header and salt below show that the next
        // save took the salt from the file on disk.
        fx.Restart();
        var first = File.ReadAllBytes(fx.PathOf("A"));

        // The same value is saved again under the same password and salt, so the content to
        // encrypt is identical and the lengths match. Only the nonce, the 12 bytes from 25 up to
        // 37, can make the rest differ.
        SaveStore.Save("x", 1, a);
        var second = File.ReadAllBytes(fx.PathOf("A"));
        Assert.Equal(bTime, File.GetLastWriteTimeUtc(fx.PathOf("B")));
        Assert.Equal(first.Length, second.Length);
        Assert.Equal(first[..25], second[..25]);          // same header and salt
        Assert.NotEqual(first[25..37], second[25..37]);   // a new nonce
        Assert.NotEqual(first[37..], second[37..]);

        // Deleting reports whether there was something to delete: true the first time, false the
        // second. The check after the restart shows the deletion reached the disk and not only
        // memory.
        Assert.True(SaveStore.DeleteKey("x", a));
        Assert.False(SaveStore.KeyExists("x", a));
        Assert.False(SaveStore.DeleteKey("x", a));
        fx.Restart();
        Assert.False(SaveStore.KeyExists("x", a));
        Assert.Equal(new[] { "y" }, SaveStore.GetKeys(b));
    }

    /// <summary>
    /// Inside the using block two passwords differ from the shipped ones: TestData has another, and
    /// GameSaveSetting, which is plain otherwise, gets its first. The restart is needed because the
    /// file already held in memory would be served without being decrypted again.
    /// </summary>
    [Fact]
    public void Passwords_come_from_the_shipped_settings_and_another_build_password_makes_the_old_file_unreadable()
    {
        using var fx = new SaveFixture();
        Assert.True(SaveFile.For("TestData").IsEncrypted);
        Assert.True(SaveFile.For("SenstiveData").IsEncrypted);
        Assert.False(SaveFile.For("GameSaveSetting").IsEncrypted);
        Assert.False(SaveFile.Default.IsEncrypted);
        Assert.DoesNotContain("(", SaveFile.For("TestData").Name);

        SaveStore.Save("save.abtest.key", new List<SaveTestNested> { new() { rounds = 1 } }, SaveFile.For("TestData"));
        using (ShippedSaveSettings.With("TestData", "another build", ("GameSaveSetting", "now secret")))
        {
            fx.Restart();
            Assert.True(SaveFile.For("GameSaveSetting").IsEncrypted);
            // Written under the old password: unreadable with the new one, kept aside, defaults.
            Assert.Null(SaveStore.Load<List<SaveTestNested>?>("save.abtest.key", null, SaveFile.For("TestData")));
            Assert.Single(fx.AsideFiles("TestData"));
            Assert.DoesNotContain(fx.Log, l => l.Contains("another build"));
        }
    }

    // The data folder is the player's: a password set there would open an encrypted file to editing by hand.
    [Theory]
    [InlineData("""{"passwords":{"TestData":""}}""")]
    [InlineData("""{"passwords":{"TestData":"local override","GameSaveSetting":"now secret"}}""")]
    public void The_data_folder_cannot_change_a_password(string overrideJson)
    {
        using var fx = new SaveFixture();
        var bought = new List<SaveTestNested> { new() { rounds = 1 } };
        SaveStore.Save("save.abtest.key", bought, SaveFile.For("TestData"));
        byte[] written = File.ReadAllBytes(fx.PathOf("TestData"));
        File.WriteAllText(fx.PathOf(SaveSettings.OverrideFileName), overrideJson);
        // Drops the settings already loaded, so the next lookup has the override file in front of
        // it. Without this the test would pass simply because the file was not looked at.
        SaveSettings.Forget();
        fx.Restart();

        Assert.True(SaveFile.For("TestData").IsEncrypted);
        Assert.False(SaveFile.For("GameSaveSetting").IsEncrypted);
        Assert.Equal(1, SaveStore.Load<List<SaveTestNested>?>("save.abtest.key", null, SaveFile.For("TestData"))![0].rounds);
        Assert.True(SaveStore.Save("save.abtest.key", bought, SaveFile.For("TestData")));
        Assert.True(SaveCrypto.LooksEncrypted(File.ReadAllBytes(fx.PathOf("TestData"))));
        // The same list is saved again, so the only visible sign of a real write is the changed
        // nonce. Equal bytes would mean the save returned true without writing.
        Assert.NotEqual(written, File.ReadAllBytes(fx.PathOf("TestData")));
        Assert.Empty(fx.AsideFiles("TestData"));
        Assert.Contains(fx.Log, l => l.StartsWith("Warning") && l.Contains(SaveSettings.OverrideFileName));
        Assert.DoesNotContain(fx.Log, l => l.Contains("local override") || l.Contains("now secret"));
    }

    /// <summary>
    /// Each row gives the shipped settings and a word the failure text must contain. Null stands
    /// for no settings file at all; the others are JSON cut short, passwords given as an array, and
    /// a password that is a number.
    /// </summary>
    public static IEnumerable<object?[]> BrokenSettings() => new[]
    {
        new object?[] { null, "missing" },
        new object?[] { "{\"passwords\":{\"SenstiveData\":\"iiYv", "damaged" },
        new object?[] { "{\"passwords\":[]}", "damaged" },
        new object?[] { "{\"passwords\":{\"TestData\":7}}", "damaged" },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void Without_usable_shipped_settings_no_save_file_is_read_written_or_moved(string? shipped, string says)
    {
        using var fx = new SaveFixture();
        SaveStore.Save("save.abtest.key", new List<SaveTestNested> { new() { rounds = 1 } }, SaveFile.For("TestData"));
        SaveStore.Save("k", 3, new SaveFile("Plain"));
        // Keeps each file's full content by path, so the later comparison notices a file that was
        // added, removed, renamed or rewritten.
        var before = Directory.GetFiles(fx.Dir).ToDictionary(f => f, File.ReadAllBytes);

        string oldPath = SaveSettings.AssetPath;
        try
        {
            // A missing file is made by pointing the path at a name that does not exist, the
            // broken ones by handing over the bytes directly. Neither touches the real settings
            // file on disk. Both take effect only once Forget has dropped the loaded settings.
            if (shipped == null) SaveSettings.AssetPath = "Assets/Game/GameRes/Configs/no-such-settings.json";
            else SaveSettings.ShippedBytesForTests = Encoding.UTF8.GetBytes(shipped);
            fx.Restart();
            SaveSettings.Forget();

            Assert.Contains(says, SaveSettings.Failure);
            Assert.Contains(SaveSettings.AssetPath, SaveSettings.Failure);
            Assert.Null(SaveStore.Load<List<SaveTestNested>?>("save.abtest.key", null, SaveFile.For("TestData")));
            // Plain has no password, yet its save is refused too: unusable settings stop the whole
            // store, not just the encrypted files.
            Assert.False(SaveStore.Save("k", 4, new SaveFile("Plain")));
            Assert.False(SaveStore.Save("save.abtest.key", new List<SaveTestNested>(), SaveFile.For("TestData")));
            var after = Directory.GetFiles(fx.Dir).ToDictionary(f => f, File.ReadAllBytes);
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach (var (file, bytes) in before) Assert.Equal(bytes, after[file]);
        }
        finally
        {
            // These are static and would break each later test that saves. Forget comes last,
            // because the failure is remembered and the settings are read again only after it.
            SaveSettings.AssetPath = oldPath;
            SaveSettings.ShippedBytesForTests = null;
            SaveSettings.Forget();
        }
        Assert.Null(SaveSettings.Failure);
        // The refused save above held an empty list. Getting the first element with rounds 1 shows
        // that the refused value did not stay in memory to be taken for the saved one.
        Assert.Equal(1, SaveStore.Load<List<SaveTestNested>?>("save.abtest.key", null, SaveFile.For("TestData"))![0].rounds);
    }

    public enum WriteFault { DiskFull, DiskFullAtRename, FolderWhereTheFileIs }

    /// <summary>
    /// BeforeWrite and BeforeCommit throw at two points of a save, the second when the temporary
    /// file is already there and has to be cleaned up. The third fault uses no hook: a folder with
    /// the file's name makes the real replacement fail.
    /// </summary>
    [Theory]
    [InlineData(WriteFault.DiskFull, false)]
    [InlineData(WriteFault.DiskFull, true)]
    [InlineData(WriteFault.DiskFullAtRename, false)]
    [InlineData(WriteFault.FolderWhereTheFileIs, false)]
    public void A_write_that_fails_keeps_the_last_save_leaves_no_temporary_file_and_says_so(WriteFault fault, bool encrypted)
    {
        using var fx = new SaveFixture();
        var file = new SaveFile("Full", encrypted ? Password : null);
        var finished = new List<(string, bool)>();
        void Heard(string name, bool ok) => finished.Add((name, ok));
        SaveStore.WriteFinished += Heard;
        try
        {
            // In the folder case nothing may be saved first, because the name must be free for the
            // folder. So before stays null there and the comparison of the old content is skipped.
            if (fault != WriteFault.FolderWhereTheFileIs) Assert.True(SaveStore.Save(Key, new SaveTestRecord { coinNum = 1 }, file));
            byte[]? before = File.Exists(fx.PathOf("Full")) ? File.ReadAllBytes(fx.PathOf("Full")) : null;
            switch (fault)
            {
                case WriteFault.DiskFull: SaveStore.BeforeWrite = _ => throw new IOException("No space left on device"); break;
                case WriteFault.DiskFullAtRename: SaveStore.BeforeCommit = _ => throw new IOException("No space left on device"); break;
                case WriteFault.FolderWhereTheFileIs: Directory.CreateDirectory(fx.PathOf("Full")); break;
            }
            // Drops the report of the preparing save, so the list compared below holds just the
            // outcome of the save that fails.
            finished.Clear();

            Assert.False(SaveStore.Save(Key, new SaveTestRecord { coinNum = 2 }, file));
            Assert.Equal(new[] { ("Full", false) }, finished);
            Assert.False(File.Exists(fx.PathOf("Full.tmp")));
            // Lists folders as well as files, so in the third case the one entry is the folder
            // itself. No temporary file and no kept-aside copy may stand beside it.
            Assert.Equal(new[] { "Full" }, Directory.GetFileSystemEntries(fx.Dir).Select(Path.GetFileName).Where(n => n!.StartsWith("Full")));
            if (before != null) Assert.Equal(before, File.ReadAllBytes(fx.PathOf("Full")));
            Assert.Contains(fx.Log, l => l.StartsWith("Error") && l.Contains("Full"));

            // The disk has room again: the next save writes what memory holds.
            SaveStore.BeforeWrite = null;
            SaveStore.BeforeCommit = null;
            if (fault == WriteFault.FolderWhereTheFileIs) Directory.Delete(fx.PathOf("Full"));
            finished.Clear();
            // Saves a different key on purpose. The record with coinNum 2 could not be written
            // before, but stays in memory, so this write must carry it along; after the restart it
            // reads 2, not the 1 that was on disk.
            Assert.True(SaveStore.Save("count", 3, file));
            Assert.Equal(new[] { ("Full", true) }, finished);
            fx.Restart();
            Assert.Equal(2, SaveStore.Load(Key, new SaveTestRecord(), file).coinNum);
        }
        finally { SaveStore.WriteFinished -= Heard; }
    }

    // Files whose records are declared, as the game declares its own.
    private const string Declared = "DeclaredFile", OtherDeclared = "OtherDeclaredFile";

    /// <summary>
    /// Runs once, before the first test of this class. Declaring a file's records lets the store
    /// tell a known name from an unknown one, so the tests that need this use these two file names,
    /// while files such as Records or Values stay undeclared.
    /// </summary>
    static SaveStoreTests()
    {
        SaveStore.DeclareRecords(Declared, Key, "count");
        SaveStore.DeclareRecords(OtherDeclared, "other.key");
    }

    public enum Parseable { RecordNameChanged, FieldNameChanged, NestedFieldNameChanged, Empty, AnotherFileCopiedOver, OnlyUnknownRecords }

    /// <summary>
    /// There are two outcomes. If part of the file is still its own, the rest is loaded and a copy
    /// is kept as .damaged-*; if nothing in it is known, the file is moved away as .corrupt-* and
    /// all values are defaults.
    /// </summary>
    [Theory]
    [InlineData(Parseable.RecordNameChanged, false)]
    [InlineData(Parseable.RecordNameChanged, true)]
    [InlineData(Parseable.FieldNameChanged, false)]
    [InlineData(Parseable.FieldNameChanged, true)]
    [InlineData(Parseable.NestedFieldNameChanged, false)]
    [InlineData(Parseable.Empty, false)]
    [InlineData(Parseable.Empty, true)]
    [InlineData(Parseable.AnotherFileCopiedOver, false)]
    [InlineData(Parseable.OnlyUnknownRecords, false)]
    public void A_file_that_parses_but_is_not_what_was_written_is_kept_aside_named_and_read_as_far_as_it_can(Parseable damage, bool encrypted)
    {
        using var fx = new SaveFixture();
        var file = new SaveFile(Declared, encrypted ? Password : null);
        Assert.True(SaveStore.Save(Key, Sample(), file));
        Assert.True(SaveStore.Save("count", 7, file));
        Assert.True(SaveStore.Save("other.key", 5, new SaveFile(OtherDeclared, encrypted ? Password : null)));

        // Each edit keeps the JSON valid, so the parser has nothing to object to and only the
        // names can give the damage away. The last case uses "count.", one character more than the
        // declared "count", to show that a near match is not accepted.
        string json = damage switch
        {
            Parseable.RecordNameChanged => Plain(fx, Declared, encrypted).Replace("\"user.data.save.key\"", "\"user.data.save.kez\""),
            Parseable.FieldNameChanged => Plain(fx, Declared, encrypted).Replace("\"coinNum\":1234", "\"coinNun\":1234"),
            Parseable.NestedFieldNameChanged => Plain(fx, Declared, encrypted).Replace("\"rounds\":2", "\"roundz\":2"),
            Parseable.Empty => "{}",
            Parseable.AnotherFileCopiedOver => Plain(fx, OtherDeclared, encrypted),
            _ => "{\"some.key\":1,\"count.\":7}",
        };
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        // Encrypted again with the right password after the edit, so decryption succeeds and the
        // check of the names is what has to find the damage.
        if (encrypted) bytes = SaveCrypto.Encrypt(bytes, Password, SaveCrypto.NewSalt());
        File.WriteAllBytes(fx.PathOf(Declared), bytes);
        fx.Restart();

        var record = SaveStore.Load(Key, new SaveTestRecord(), file);
        int count = SaveStore.Load("count", 0, file);
        var damagedCopies = Directory.GetFiles(fx.Dir, Declared + ".damaged-*");
        switch (damage)
        {
            case Parseable.RecordNameChanged:
                // The record under the changed name is unknown: defaults for it, the rest as saved.
                Assert.Equal((100, 7), (record.coinNum, count));
                break;
            case Parseable.FieldNameChanged:
                Assert.Equal(100, record.coinNum);
                Assert.Equal((65535, "ü-ß-玩家", 7), (record.heart, record.userId, count));
                break;
            case Parseable.NestedFieldNameChanged:
                // Only the renamed inner field falls back to its default 0; its neighbour in the
                // same nested object and the outer record keep 300 and 1234.
                Assert.Equal((0, 300, 1234), (record.piggyBankVo.rounds, record.piggyBankVo.coinNum, record.coinNum));
                break;
            default:
                // Nothing of the file is its own: unusable, moved aside whole like a damaged file.
                Assert.Equal((100, 0), (record.coinNum, count));
                Assert.Empty(damagedCopies);
                Assert.Equal(bytes, File.ReadAllBytes(fx.PathOf(Assert.Single(fx.AsideFiles(Declared)))));
                Assert.False(File.Exists(fx.PathOf(Declared)));
                break;
        }
        if (damage is Parseable.RecordNameChanged or Parseable.FieldNameChanged or Parseable.NestedFieldNameChanged)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(damagedCopies)));
            Assert.Empty(fx.AsideFiles(Declared));
            // A nested field is reported with its path, so the log line points to the object it
            // sits in and not just to the changed name.
            string changed = damage switch { Parseable.RecordNameChanged => "user.data.save.kez", Parseable.FieldNameChanged => "coinNun", _ => "piggyBankVo.roundz" };
            Assert.Contains(fx.Log, l => l.StartsWith("Error") && l.Contains(Declared) && l.Contains(changed) && l.Contains(Path.GetFileName(damagedCopies[0])));
        }
        else Assert.Contains(fx.Log, l => l.StartsWith("Error") && l.Contains(Declared));
        Assert.DoesNotContain(fx.Log, l => l.Contains(Password));

        // The next save writes only what the file should hold, and the start after it reads it without complaint.
        Assert.True(SaveStore.Save(Key, record, file));
        fx.Restart();
        // Clears the complaints of the first read, so the empty log below speaks for the reads
        // after the new save alone.
        fx.Log.Clear();
        SaveStore.Load(Key, new SaveTestRecord(), file);
        SaveStore.Load("count", 0, file);
        Assert.Empty(fx.Log);
        // Counts both kinds of kept file together: exactly one means the first read made its copy
        // and the later save and restart added no second.
        Assert.Single(Directory.GetFiles(fx.Dir, Declared + ".damaged-*").Concat(fx.AsideFiles(Declared)));
    }

    /// <summary>
    /// Gives the JSON text of a file whichever way it was written, so the damage cases can edit
    /// both forms with the same replacements. It decrypts with the shared Password and thus fits
    /// only files saved under it; a failed decryption gives null and makes GetString throw.
    /// </summary>
    private static string Plain(SaveFixture fx, string name, bool encrypted)
    {
        byte[] bytes = File.ReadAllBytes(fx.PathOf(name));
        return Encoding.UTF8.GetString(encrypted ? SaveCrypto.Decrypt(bytes, Password, out _, out _)! : bytes);
    }

    /// <summary>
    /// An empty "{}" in a declared file counts as damage, as the Parseable.Empty case shows.
    /// Writing one after the last record is deleted would make the next start report an error, so
    /// the file has to go, and the empty log confirms a quiet start.
    /// </summary>
    [Fact]
    public void A_declared_file_left_without_records_is_removed_rather_than_written_empty()
    {
        using var fx = new SaveFixture();
        var file = new SaveFile(Declared);
        Assert.True(SaveStore.Save("count", 1, file));
        Assert.True(SaveStore.DeleteKey("count", file));
        Assert.False(File.Exists(fx.PathOf(Declared)));
        fx.Restart();
        Assert.Equal(0, SaveStore.Load("count", 0, file));
        Assert.Empty(fx.Log);
    }

    /// <summary>
    /// The name becomes a file name inside the data folder, so a separator or ".." could lead out
    /// of it. The constructor refuses these, which means no SaveFile with such a name reaches the
    /// store.
    /// </summary>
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

/// <summary>A build whose shipped save settings give a file another password, for the span of a test.</summary>
public static class ShippedSaveSettings
{
    /// <summary>
    /// Starts from the settings file next to the test assembly and sets passwords in it, replacing
    /// an entry or adding a new one; all other entries stay as shipped. It does not clear the
    /// store's cache, so the caller restarts the fixture to have files read under the new
    /// passwords. Dispose the result to end the change.
    /// </summary>
    public static IDisposable With(string file, string password, params (string File, string Password)[] more)
    {
        var shipped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, SaveSettings.AssetPath)))!;
        shipped["passwords"]![file] = password;
        foreach (var (f, p) in more) shipped["passwords"]![f] = p;
        SaveSettings.ShippedBytesForTests = Encoding.UTF8.GetBytes(shipped.ToJsonString());
        // Has to follow the assignment: settings loaded earlier stay in use until they are
        // forgotten.
        SaveSettings.Forget();
        return new Restore();
    }

    private sealed class Restore : IDisposable
    {
        /// <summary>
        /// Goes back to the shipped file, not to whatever bytes were set before, so these scopes
        /// are not made for nesting: closing an inner one also ends the outer one's change.
        /// </summary>
        public void Dispose()
        {
            SaveSettings.ShippedBytesForTests = null;
            SaveSettings.Forget();
        }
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
        // Passes just the header of the file, as much as Prefetch asks for, before the file is
        // loaded. With the right password the load gives 41; with another one it must give the
        // default 0, just as it would without a prefetch.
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
        // A length of -1 selects plain JSON text padded with spaces, which has bytes enough to
        // look at but does not begin like an encrypted file. The other lengths give arrays of
        // zeros, empty or 10 bytes long.
        var header = length < 0 ? System.Text.Encoding.UTF8.GetBytes("{\"k\":1}                   ") : new byte[length];
        Assert.Null(Record.Exception(() => SaveCrypto.Prefetch(header, "any")));
        // Nothing of the bad header is kept: a file written and read under that password afterwards reads whole.
        SaveStore.Save("k", 7, new SaveFile("AfterBadHeader", "any"));
        fx.Restart();
        Assert.Equal(7, SaveStore.Load("k", 0, new SaveFile("AfterBadHeader", "any")));
    }
}

/// <summary>
/// Which writes wait for the disk itself: saves made together (the grants) do, an ordinary save is renamed into place
/// whole and left to the OS until the pause or the quit flushes it.
/// </summary>
public class SaveFlushTests
{
    /// <summary>
    /// The steps text drives the test through the words in it, so a new row must use "plain" at the
    /// start, "together" and "flush" in the same way. The expected columns name the files flushed
    /// during the saves and during the explicit flush. After "plain, together, then flush" the
    /// second is empty, because the joint save has already flushed A.
    /// </summary>
    [Theory]
    [InlineData("plain", "", "")]
    [InlineData("plain, then flush", "", "A")]
    [InlineData("together", "A B", "")]
    [InlineData("plain, together, then flush", "A B", "")]
    [InlineData("flush twice", "", "A")]
    public void Only_saves_made_together_and_the_flush_wait_for_the_disk(string steps, string flushedAtSave, string flushedAtFlush)
    {
        using var fx = new SaveFixture();
        var flushed = new List<string>();
        SaveStore.Flushed = p => flushed.Add(Path.GetFileName(p));
        try
        {
            SaveFile a = new("A"), b = new("B");
            if (steps.StartsWith("plain") || steps == "flush twice") SaveStore.Save("k", 1, a);
            if (steps.Contains("together"))
                using (SaveStore.WriteTogether(a, "journal"))
                {
                    SaveStore.Save("k", 2, a);
                    SaveStore.Save("k", 2, b);
                }
            // Distinct and Order make the check independent of how often and in which order the
            // joint save flushes its files. It stands after the using block, so work done when
            // that block closes is counted.
            Assert.Equal(flushedAtSave, string.Join(" ", flushed.Distinct().Order()));
            flushed.Clear();
            if (steps.Contains("flush")) Assert.True(SaveStore.FlushToDisk());
            if (steps == "flush twice") { Assert.True(SaveStore.FlushToDisk()); }
            // No Distinct here, on purpose: with two flushes in a row "A" may appear only once,
            // which shows that the second found nothing left to do and still returned true.
            Assert.Equal(flushedAtFlush, string.Join(" ", flushed));
            // Flushed or not, what was saved is whole on disk for the next start.
            fx.Restart();
            Assert.Equal(steps.Contains("together") ? 2 : 1, SaveStore.Load("k", 0, new SaveFile("A")));
            Assert.False(File.Exists(fx.PathOf("A.tmp")));
        }
        finally { SaveStore.Flushed = null; }
    }
}
