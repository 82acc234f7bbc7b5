/*
 * Runs the whole start-up against a real folder and checks what it writes there and reads back.
 * Both tests go the same way: a GameRun reaches the main entry and is disposed, a second one opens
 * the same folder, and a HeadlessHost finally reads the stored records through SaveStore with no
 * game running. The first test starts from nothing under a pinned clock. The second damages one
 * save file between the runs and expects the loss to stay within it.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Data;

public class PlayerDataStartupTests
{
    /// <summary>
    /// The records keep their data in public fields, which System.Text.Json leaves out by default;
    /// without this, changed values would go unnoticed.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions s_json = new() { IncludeFields = true };

    /// <summary>The five records as text, the login time (which moves on every start) left out.</summary>
    private static string Records(UserProxy u)
    {
        // The live record is changed only while the text is made, and gets its own login time back
        // below.
        long login = u.userData.lastLoginTimeStamp;
        u.userData.lastLoginTimeStamp = 0;
        string text = string.Join("\n", new object[] { u.userData, u.settingData, u.logData, u.sensitiveData, u.taichiData }
            .Select(r => System.Text.Json.JsonSerializer.Serialize(r, r.GetType(), s_json)));
        u.userData.lastLoginTimeStamp = login;
        return text;
    }

    [Fact]
    public void A_fresh_data_folder_gets_the_records_with_defaults_and_a_second_start_reads_them_back_unchanged()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tb-boot-" + Guid.NewGuid().ToString("N"));
        // Pinning the clock lets registration and login times be compared exactly.
        Clock.SetUnixSeconds(DataFixture.T0);
        try
        {
            string userId, records;
            using (var run = new GameRun(dataDir: dir))
            {
                run.RunToMainEntry();
                var user = GameFacade.Instance.UserProxy!;
                userId = user.UserId;
                // Taken once start-up is over, so it includes whatever the first start itself
                // changed. The second start is compared with this text.
                records = Records(user);
                Assert.Equal(DataFixture.T0, user.RegTimeStamp);
                Assert.False(user.FirstEnterGame); // the tutorial was started and the flag saved
                foreach (var name in new[] { "SaveFile", UserProxy.SENSITIVE_FILE_NAME, UserProxy.GOOGLEADS_TAICHI_FILE_NAME })
                    Assert.True(File.Exists(Path.Combine(dir, name)), name + " was not created");
                Assert.True(SaveStore.KeyExists(UserProxy.USER_DATA_SAVE_KEY));
                Assert.True(SaveStore.KeyExists(UserProxy.SENSITIVE_DATA_SAVE_KEY, SaveFile.For(UserProxy.SENSITIVE_FILE_NAME)));
                Assert.Equal(100, user.CoinNum);
                // The A/B test manager must report the same identity and registration time as the
                // player record.
                Assert.Equal((userId, DataFixture.T0), (ABTestManager.Instance.UserId(), ABTestManager.Instance.RegTimeStamp()));
                Assert.Equal(5, user.Heart);
                Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
            }

            // A minute later, the login time has to move while the registration time stays.
            Clock.SetUnixSeconds(DataFixture.T0 + 60);
            using (var run = new GameRun(dataDir: dir))
            {
                run.RunToMainEntry();
                // The step before the last one shows that a returning player is led to the home
                // screen.
                Assert.Equal("home screen", run.Steps[^2]);
                var user = GameFacade.Instance.UserProxy!;
                Assert.Equal((userId, DataFixture.T0, DataFixture.T0 + 60), (user.UserId, user.RegTimeStamp, user.LastLoginTimeStamp));
                Assert.True(user.IsGetLevelChangeAward);
                Assert.Equal((1, 100, 5, 3), (user.CurLevel, user.CoinNum, (int)user.Heart, (int)user.UndoItemNum));
                Assert.True(user.SoundOpened);
                Assert.Equal(records, Records(user));
                Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
            }
            // Reading back changed nothing but the login time.
            using (var host = new HeadlessHost(new HostOptions { DataDir = dir }))
            {
                // LoadInto fills the object it is given, so these values come from the file and
                // not from a running proxy.
                var stored = new UserData();
                Assert.True(SaveStore.LoadInto(UserProxy.USER_DATA_SAVE_KEY, stored));
                Assert.Equal(DataFixture.T0 + 60, stored.lastLoginTimeStamp);
                var settings = new SettingData();
                Assert.True(SaveStore.LoadInto(UserProxy.SETTING_DATA_SAVE_KEY, settings));
                Assert.True(settings.soundOpened);
            }
        }
        finally
        {
            // The clock is static, so a pinned time would leak into later tests.
            Clock.UseSystemClock();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_byte_that_is_not_utf8_in_the_plain_save_file_sets_that_file_aside_and_the_game_starts_keeping_the_other_records()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tb-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = new GameRun(dataDir: dir))
            {
                run.RunToMainEntry();
                var user = GameFacade.Instance.UserProxy!;
                // The level goes into the plain save file and the revenue into a file of its own,
                // so damage to the first can be told from damage to the second.
                user.CurLevel = 9;
                user.AddTaichiRevenue(12.5f);
                user.SaveGoogleAdsTaichiData();
            }
            string path = Path.Combine(dir, "SaveFile");
            byte[] bytes = File.ReadAllBytes(path);
            // ASCII decoding yields one character per byte, even for bytes it can't represent, so
            // the index found is also the byte offset.
            int at = System.Text.Encoding.ASCII.GetString(bytes).IndexOf("curLevel", StringComparison.Ordinal);
            // A missing name gives -1, which would put the damage at an unrelated byte.
            Assert.True(at > 0);
            // Offset 3 is the L of curLevel. The e after it is no continuation byte, so the
            // sequence is invalid.
            bytes[at + 3] = 0xC3; // starts a two-byte character that never comes
            File.WriteAllBytes(path, bytes);

            using (var run = new GameRun(dataDir: dir))
            {
                run.RunToMainEntry();
                var user = GameFacade.Instance.UserProxy!;
                // The level drops from 9 to the default 1, while the revenue survives.
                Assert.Equal((1, 12.5f), (user.CurLevel, user.TaichiAdsRevenue));
                Assert.Single(Directory.GetFiles(dir, "SaveFile.corrupt-*"));
            }
            using (new HeadlessHost(new HostOptions { DataDir = dir }))
            {
                var revenue = new GoogleAdsTaichiData();
                Assert.True(SaveStore.LoadInto(UserProxy.GOOGLEADS_TAICHI_DATA_SAVE_KEY, revenue, SaveFile.For(UserProxy.GOOGLEADS_TAICHI_FILE_NAME)));
                Assert.Equal(12.5f, revenue.taichiAdsRevenue);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
