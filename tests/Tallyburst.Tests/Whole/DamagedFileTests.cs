/*
 * Plays one session to fill a folder with save files, then, for each pair of file and damage,
 * copies the folder, spoils one file in the copy and starts the game on it. The first theory
 * spoils raw bytes; the second edits the JSON text, decrypting and encrypting again where the file
 * has a password. Both look for the spoiled bytes in a side file, for warnings that name that
 * file, and for user values that fall back only where the spoiled file held them. Both end with
 * another start that must log no warning. The played folder is shared by the cases, so they work
 * on copies.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Tallyburst.Tests.Screens;
using Xunit;
using Xunit.Abstractions;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// The whole game started on a data folder whose files were damaged between two runs: cut short, one byte flipped,
/// or replaced by garbage. It must start, keep the damaged bytes aside, and go on with defaults for that file only.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class DamagedFileTests : IClassFixture<DamagedFileTests.PlayedFolder>
{
    private readonly ITestOutputHelper mOut;
    private readonly PlayedFolder mPlayed;

    public DamagedFileTests(ITestOutputHelper output, PlayedFolder played) => (mOut, mPlayed) = (output, played);

    // Above level 15, so the tasks are open and their file is written too.
    private const int Level = 17, Coins = 345;

    /// <summary>
    /// SaveCases crosses these with the files. The word garbage has no case of its own in Damage
    /// and reaches its default branch, as any unknown word would.
    /// </summary>
    public static readonly string[] Damages = { "truncate", "flip", "garbage" };

    public static IEnumerable<object[]> SaveCases() =>
        from file in new[] { "SaveFile", UserProxy.SENSITIVE_FILE_NAME, UserProxy.GOOGLEADS_TAICHI_FILE_NAME, SaveFileABTestStore.FILE_NAME, SaveManager.SAVE_FILE_NAME, "TaskData" }
        from damage in Damages
        select new object[] { file, damage };

    /// <summary>
    /// Only garbage draws on the seed, so the same seed and length give the same bytes on a rerun.
    /// The input array is left unchanged.
    /// </summary>
    internal static byte[] Damage(byte[] bytes, string damage, int seed)
    {
        var random = new Random(seed);
        switch (damage)
        {
            // Integer division: 101 bytes are cut to the first 50.
            case "truncate": return bytes[..(bytes.Length / 2)];
            case "empty": return Array.Empty<byte>();
            case "flip":
                var flipped = (byte[])bytes.Clone();
                // Exclusive-or with 0xFF inverts all eight bits, so the byte is sure to change:
                // 0x41 becomes 0xBE. The input needs at least one byte, or the index is out of
                // range.
                flipped[bytes.Length / 2] ^= 0xFF;
                return flipped;
            default:
                // At least 16 bytes, so even an empty input gives a file with something in it.
                var garbage = new byte[Math.Max(16, bytes.Length)];
                random.NextBytes(garbage);
                return garbage;
        }
    }

    /// <summary>A returning player at level 17 with 345 coins who paused in a level, so every save file is written.</summary>
    public sealed class PlayedFolder : IDisposable
    {
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "tallyburst-whole-played-" + Guid.NewGuid().ToString("N"));

        public PlayedFolder()
        {
            using var fx = new HomeFixture(user: new { curLevel = Level, coinNum = Coins });
            GameRandom.InitState(5);
            EventManager.Send(new GameEvents.NormalLevelGameStart());
            fx.Host.RunFor(3.5f);
            // A frame is stepped while paused and another after resuming, so the game runs in both
            // states before its folder is copied.
            Application.SetPaused(true);
            fx.Host.Step();
            Application.SetPaused(false);
            fx.Host.Step();
            // The memberships file is written only once the player is in a test group.
            new SaveFileABTestStore().Save(new[] { new ABTestParam("level_abtest_0711_android", 1) });
            // Copied after the last save and before the fixture is disposed, which happens when
            // the constructor returns.
            CopyFolder(fx.DataDir, Dir);
        }

        /// <summary>
        /// Gives the caller a folder of its own under a new name; the caller must delete it.
        /// </summary>
        public string Copy()
        {
            string dir = Path.Combine(Path.GetTempPath(), "tallyburst-whole-damage-" + Guid.NewGuid().ToString("N"));
            CopyFolder(Dir, dir);
            return dir;
        }

        public void Dispose()
        {
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Copies top-level files only. File.Copy does not overwrite, so a target that already holds
    /// one of the names makes it throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    [Theory]
    [MemberData(nameof(SaveCases))]
    public void A_damaged_save_file_is_kept_aside_and_the_game_starts_with_its_defaults(string name, string damage)
    {
        string dir = mPlayed.Copy();
        mOut.WriteLine("files: " + string.Join(", ", Directory.GetFiles(dir).Select(Path.GetFileName)));
        try
        {
            string path = Path.Combine(dir, name);
            // Without this check a file that the played session stopped writing would show up only
            // as a read error.
            Assert.True(File.Exists(path), name + " was not written by the played game");
            byte[] damaged = Damage(File.ReadAllBytes(path), damage, name.Length);
            File.WriteAllBytes(path, damaged);

            // The log watch opens before the game, so warnings from loading are caught. The block
            // ends before the next start, so two games never hold the folder at once.
            using (var log = new LogWatch())
            using (var fx = new HomeFixture(dataDir: dir, quiet: false))
            {
                fx.Host.RunFor(1f);
                foreach (var line in log.AtLeast(LogLevel.Warning)) mOut.WriteLine(line);
                var user = fx.User;
                Assert.True(fx.Run.MainEntryDone);
                // The bytes that could not be read are still there, beside the file.
                var aside = Directory.GetFiles(dir, name + ".*").Where(f => f.Contains(".corrupt-") || f.Contains(".unreadable-")).ToList();
                // Compares contents, not just names: a side file with other bytes would not do.
                Assert.Contains(aside, f => File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged));
                Assert.Contains(log.AtLeast(LogLevel.Warning), l => l.Contains(name));
                Assert.DoesNotContain(log.AtLeast(LogLevel.Warning), l => !l.Contains(name));
                // Level and coins live in SaveFile, so only its loss brings back 1 and 100; damage
                // to another file must leave 17 and 345.
                if (name == "SaveFile") Assert.Equal((1, 100), (user.CurLevel, user.CoinNum));
                else Assert.Equal((Level, Coins), (user.CurLevel, user.CoinNum));
                Assert.InRange((int)user.Heart, 0, 8);
                if (name == SaveManager.SAVE_FILE_NAME) Assert.False(SaveManager.Instance.IsGridsValid(GameType.Normal));
            }
            // The defaults were written whole: the next start reads the folder without complaint.
            AssertTheNextStartIsClean(dir);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Call it once the previous game on the folder is disposed. Starting is enough here, as the
    /// warnings it looks for come from reading the files.
    /// </summary>
    private static void AssertTheNextStartIsClean(string dir)
    {
        using var log = new LogWatch();
        using var fx = new HomeFixture(dataDir: dir, quiet: false);
        Assert.True(fx.Run.MainEntryDone);
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    public static IEnumerable<object[]> ParseableCases() =>
        from file in new[] { "SaveFile", UserProxy.SENSITIVE_FILE_NAME, UserProxy.GOOGLEADS_TAICHI_FILE_NAME, SaveFileABTestStore.FILE_NAME, SaveManager.SAVE_FILE_NAME }
        from damage in new[] { "record-name", "field-name", "empty-object", "other-file" }
        select new object[] { file, damage };

    /// <summary>A change that leaves the file readable JSON, made inside the encryption when the file has it.</summary>
    private static byte[] DamageParseably(string dir, string name, string damage)
    {
        string path = Path.Combine(dir, name);
        // The other file's bytes are returned as they lie on disk, with no decryption: SaveFile
        // receives the saved game, and each other name receives SaveFile.
        if (damage == "other-file")
            return File.ReadAllBytes(Path.Combine(dir, name == "SaveFile" ? SaveManager.SAVE_FILE_NAME : "SaveFile"));
        string? password = SaveSettings.PasswordFor(name);
        byte[] bytes = File.ReadAllBytes(path);
        string text = System.Text.Encoding.UTF8.GetString(password == null ? bytes : SaveCrypto.Decrypt(bytes, password, out _, out _)!);
        // Finds the one letter to change. In {"coin": the key opens at 1, the search from 2 finds
        // the closing quote at 6, and 5 is the n. For curLevel, 8 past the opening quote is the
        // final l. The general field search starts at 1 to skip the outer brace.
        int at = damage switch
        {
            "record-name" => text.IndexOf('"', 2) - 1,                      // the last letter of the first key
            "field-name" when name == "SaveFile" => text.IndexOf("\"curLevel\"", StringComparison.Ordinal) + 8,
            "field-name" => text.IndexOf('"', text.IndexOf("{\"", 1, StringComparison.Ordinal) + 2) - 1, // a field of the first record
            _ => -1,
        };
        // A negative position means an empty object. Otherwise one letter is swapped for Q, or for
        // R if it was Q already, so the name always changes and the length stays the same.
        text = at < 0 ? "{}" : text[..at] + (text[at] == 'Q' ? 'R' : 'Q') + text[(at + 1)..];
        byte[] plain = System.Text.Encoding.UTF8.GetBytes(text);
        // Encrypted again with the file's own password, so the reader gets through decryption and
        // meets the changed name.
        return password == null ? plain : SaveCrypto.Encrypt(plain, password, SaveCrypto.NewSalt());
    }

    [Theory]
    [MemberData(nameof(ParseableCases))]
    public void A_save_file_that_parses_but_was_changed_is_kept_aside_named_and_read_as_far_as_it_can(string name, string damage)
    {
        string dir = mPlayed.Copy();
        try
        {
            byte[] damaged = DamageParseably(dir, name, damage);
            File.WriteAllBytes(Path.Combine(dir, name), damaged);

            using (var log = new LogWatch())
            using (var fx = new HomeFixture(dataDir: dir, quiet: false))
            {
                fx.Host.RunFor(1f);
                foreach (var line in log.AtLeast(LogLevel.Warning)) mOut.WriteLine(line);
                var user = fx.User;
                Assert.True(fx.Run.MainEntryDone);
                // A file with none of its own records goes aside whole; one with a changed name is copied aside.
                var aside = Directory.GetFiles(dir, name + ".*").Where(f => f.Contains(".corrupt-") || f.Contains(".damaged-") || f.Contains(".unreadable-")).ToArray();
                // Exactly one side file may exist, and it must hold the damaged bytes unchanged.
                Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
                Assert.Contains(log.AtLeast(LogLevel.Warning), l => l.Contains(name) && l.Contains(Path.GetFileName(aside[0])));
                Assert.DoesNotContain(log.AtLeast(LogLevel.Warning), l => !l.Contains(name));
                // Renaming curLevel in SaveFile loses the level alone, giving 1 and 345. The other
                // changes to that file lose the whole user record, giving 1 and 100.
                var expected = name != "SaveFile" ? (Level, Coins) : damage == "field-name" ? (1, Coins) : (1, 100);
                Assert.Equal(expected, (user.CurLevel, user.CoinNum));
            }
            AssertTheNextStartIsClean(dir);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
