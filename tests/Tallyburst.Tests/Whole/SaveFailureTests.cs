/*
 * Makes writes fail on purpose and checks what the player is shown and what ends up on disk. Saves
 * fail either through an exception thrown from SaveStore.BeforeWrite or because a folder occupies
 * the save file's path, and ToastTexts reads the resulting messages from the live scene. One test
 * breaks and restores saving during a run, one starts with it broken, and one points the log at a
 * full device. The hook, the language override and the log target are static and outlive a
 * fixture, so each test that changes them resets them in a finally block.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// The game at home when its saves stop reaching the disk: the player is told once, in their language, the game
/// plays on, and no stray file is left; the progress of the run is written by the first save that gets through.
/// </summary>
public class SaveFailureTests
{
    public enum Fault { DiskFull, FolderWhereTheFileIs }

    // The toasts on screen now (one back in its pool is not).
    private static List<string> ToastTexts(HomeFixture fx) =>
        fx.Host.Scene.Roots.Where(r => !r.IsDestroyed).SelectMany(r => r.GetComponentsInChildren<CommonFloatTipsUI>())
            .Where(t => !t.IsDestroyed && t.GameObject.ActiveInHierarchy && t.GameObject.GetComponent<PoolObject>() is not { isRecycled: true })
            .Select(t => t.msgText?.Text ?? "").ToList();

    [Theory]
    [InlineData(Fault.DiskFull, "en", "Your progress could not be saved")]
    [InlineData(Fault.DiskFull, "de", "Dein Fortschritt konnte nicht gespeichert werden")]
    [InlineData(Fault.FolderWhereTheFileIs, "ja", "進行状況を保存できませんでした")]
    public void A_failed_save_is_told_once_in_the_players_language_and_the_next_save_that_gets_through_keeps_the_run(Fault fault, string lang, string says)
    {
        I18N.LanguageOverride = lang;
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-savefail-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var fx = new HomeFixture(user: new { curLevel = 4, coinNum = 345 }, dataDir: Directory.CreateDirectory(dir).FullName))
            {
                Assert.False(SaveFailureNotice.Warning);
                if (fault == Fault.DiskFull) SaveStore.BeforeWrite = _ => throw new IOException("No space left on device");
                else
                {
                    // The file must go before a folder can take its name.
                    File.Delete(Path.Combine(dir, "SaveFile"));
                    Directory.CreateDirectory(Path.Combine(dir, "SaveFile"));
                }

                fx.User.CoinNum = 400;
                fx.Host.Step();
                Assert.True(SaveFailureNotice.Warning);
                var shown = ToastTexts(fx);
                // Single fails on no toast as well as on two, so this also checks that the player
                // was told just once.
                Assert.Equal(I18N.T(SaveFailureNotice.KEY), Assert.Single(shown));
                // The check above uses the same lookup as the game; the literal text proves that
                // the lookup really gave the chosen language.
                Assert.StartsWith(says, shown[0]);

                // More failed saves while it fails: the player was told already.
                fx.User.CoinNum = 410;
                fx.User.CurLevel = 5;
                // Three seconds let the first toast leave, so an empty list means that it has gone
                // and no second one replaced it.
                fx.Host.RunFor(3f);
                Assert.Empty(ToastTexts(fx));
                // A repeat still waiting in the queue would not be on screen yet, so the queue is
                // checked too.
                Assert.Equal(0, fx.UI.PendingMessageCount);
                Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
                Assert.False(File.Exists(Path.Combine(dir, HostDataFolderProbe)));

                // Room again: the next save writes all the run has held, and the warning is over.
                SaveStore.BeforeWrite = null;
                // This non-recursive delete throws if the folder holds anything, so it also shows
                // that no failed save left a file inside.
                if (fault == Fault.FolderWhereTheFileIs) Directory.Delete(Path.Combine(dir, "SaveFile"));
                fx.User.CoinNum = 420;
                // No frame is stepped after the assignment, so the save has to succeed within it
                // for the warning to be over here.
                Assert.False(SaveFailureNotice.Warning);
                fx.Host.Step();
                Assert.Empty(ToastTexts(fx));
            }
            // Level 5 was set only while saves were failing, and the later change touched coins
            // alone; reading back both 5 and 420 shows that a save writes the whole state.
            using (var again = new HomeFixture(dataDir: dir))
                Assert.Equal((5, 420), (again.User.CurLevel, again.User.CoinNum));
        }
        finally
        {
            SaveStore.BeforeWrite = null;
            I18N.LanguageOverride = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private const string HostDataFolderProbe = ".tallyburst-write-check";

    [Fact]
    public void A_save_failing_before_the_windows_exist_is_told_once_they_do()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-savefail-" + Guid.NewGuid().ToString("N"));
        // The folder is in place before the game starts, so saving fails from the first attempt.
        Directory.CreateDirectory(Path.Combine(dir, "SaveFile"));
        try
        {
            using var fx = new HomeFixture(dataDir: dir, quiet: false);
            Assert.True(SaveFailureNotice.Warning);
            Assert.Equal(new[] { I18N.T(SaveFailureNotice.KEY) }, ToastTexts(fx));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_log_on_a_full_disk_drops_its_lines_and_the_game_and_the_quit_time_save_go_on()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full on this system");
        using var fx = new HomeFixture(user: new { curLevel = 4, coinNum = 345, level1GuidePassed = true });
        // Linux lets /dev/full be opened but fails each write to it with "no space left".
        QuenlixLog.Enable("/dev/full");
        try
        {
            LogManager.Log("a line the disk has no room for");
            GameRandom.InitState(3);
            EventManager.Send(new GameEvents.NormalLevelGameStart());
            fx.Host.RunFor(3.5f);
            Assert.NotNull(fx.UI.GetUI<CoreGameView>());
            Assert.Equal(GameState.Running, GameManager.Instance.GameState);

            // With the earlier save removed, a file found after OnQuit can only have been written
            // by the quit.
            File.Delete(Path.Combine(fx.DataDir, SaveManager.SAVE_FILE_NAME));
            AppLifecycle.OnQuit();
            // The board under way was saved at the quit.
            Assert.True(File.Exists(Path.Combine(fx.DataDir, SaveManager.SAVE_FILE_NAME)));
        }
        finally { QuenlixLog.Enable(); }
    }
}
