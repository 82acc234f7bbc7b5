/*
 * Drives the settings window, and the help and consent windows reached from it, through simulated
 * taps and back keys on a home screen fixture. The tests then check the user data, the windows'
 * own state, the notifications recorded in Sent and the last opened URL. Each test builds its own
 * HomeFixture; the two that need files on disk hand it a uniquely named temp folder and delete
 * that folder in a finally block. LastOpenedUrl and the service settings are static and can
 * outlive a fixture, so the consent test compares with a URL read beforehand and calls Forget
 * before and after its run.
 */
using Xunit;

namespace Tallyburst.Tests.Screens;

public class HomeSettingsTests
{
    /// <summary>
    /// The third pair has the two values differ, so a window that wired both switches to one
    /// setting would fail on it.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void Opening_the_settings_changes_nothing_and_sends_no_music_notification(bool sound, bool music)
    {
        using var f = new HomeFixture(settings: new { soundOpened = sound, musicOpened = music });
        // Drops whatever was recorded while home started, so the two DoesNotContain checks judge
        // only the opening of the window.
        f.Sent.Clear();
        f.Tap(f.Home.setting);
        var view = f.Window<SettingViewUI>()!;
        Assert.Equal(sound, f.User.SoundOpened);
        Assert.Equal(music, f.User.MusicOpened);
        Assert.Equal(sound, view.soundToggle!.IsOn);
        Assert.Equal(music, view.musicToggle!.IsOn);
        // The off mark is the inverse of the switch: with music saved as false the mark must be
        // active.
        Assert.Equal(!music, view.musicOffMark!.ActiveSelf);
        Assert.DoesNotContain(NotiName.PAUSE_BG_MUSIC, f.Sent);
        Assert.DoesNotContain(NotiName.PLAY_HOME_BG_MUSIC, f.Sent);
    }

    [Fact]
    public void Music_off_and_on_send_their_notification_once_each_and_sound_sends_none()
    {
        using var f = new HomeFixture();
        f.Tap(f.Home.setting);
        var view = f.Window<SettingViewUI>()!;
        // Cleared after the window is open, because the comparisons below are with the whole list
        // and not with single entries.
        f.Sent.Clear();
        f.Tap(view.musicToggle);
        Assert.False(f.User.MusicOpened);
        Assert.True(view.musicOffMark!.ActiveSelf);
        Assert.Equal(new[] { NotiName.PAUSE_BG_MUSIC }, f.Sent);
        f.Tap(view.musicToggle);
        // Sent still holds the pause from the first tap, so the full sequence is expected; a
        // doubled message or a wrong order fails here.
        Assert.Equal(new[] { NotiName.PAUSE_BG_MUSIC, NotiName.PLAY_HOME_BG_MUSIC }, f.Sent);

        f.Sent.Clear();
        f.Tap(view.soundToggle);
        Assert.False(f.User.SoundOpened);
        Assert.True(view.soundOffMark!.ActiveSelf);
        Assert.Empty(f.Sent);
    }

    [Fact]
    public void The_switches_persist_across_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tallyburst-home-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The using block ends before the second fixture starts, so the first run has let go
            // of the folder when the next one reads it.
            using (var f = new HomeFixture(new { curLevel = 3 }, dataDir: dir))
            {
                f.Tap(f.Home.setting);
                var view = f.Window<SettingViewUI>()!;
                f.Tap(view.soundToggle);
                f.Tap(view.musicToggle);
                f.Tap(view.closeButton);
            }
            // No user data is passed this time. A default fixture starts with both switches on, so
            // the two false values can only come from what the first run left in the folder.
            using (var f = new HomeFixture(dataDir: dir))
            {
                Assert.False(f.User.SoundOpened);
                Assert.False(f.User.MusicOpened);
                f.Tap(f.Home.setting);
                var view = f.Window<SettingViewUI>()!;
                Assert.False(view.soundToggle!.IsOn);
                Assert.False(view.musicToggle!.IsOn);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_close_button_destroys_the_settings_and_the_back_key_keeps_them()
    {
        using var f = new HomeFixture();
        f.Tap(f.Home.setting);
        var first = f.Window<SettingViewUI>()!;
        // The back key only hides the window: it is not gone, and the next tap on the settings
        // button brings back the same object. The close button further down destroys it, so the
        // tap after that must build a new one.
        f.Back();
        Assert.False(first.IsGone);
        f.Tap(f.Home.setting);
        Assert.Same(first, f.Window<SettingViewUI>());
        f.Tap(first.closeButton);
        Assert.True(first.IsGone);
        f.Tap(f.Home.setting);
        var second = f.Window<SettingViewUI>()!;
        Assert.NotSame(first, second);
        // A fresh window ignores its switches' first reports again: opening it changed nothing.
        Assert.True(f.User.SoundOpened);
    }

    [Fact]
    public void Help_opens_over_the_settings_on_its_list_and_back_leaves_the_answer_then_the_window()
    {
        using var f = new HomeFixture();
        f.Tap(f.Home.setting);
        f.Tap(f.Window<SettingViewUI>()!.supportButton);
        var help = f.Window<HelpView>()!;
        // Compares the order as well as the content, which lets the tests address an entry by its
        // position: 2 is the hearts question, 4 privacy and 5 terms.
        Assert.Equal(HelpView.EntryIndices, help.Items.Select(i => i.mHelpIndex));
        Assert.Equal(new[] { "How do I clear numbers?", "Privacy Policy", "Terms of Service" },
            new[] { help.Items[0].title!.Text, help.Items[4].title!.Text, help.Items[5].title!.Text });
        Assert.NotNull(f.Window<SettingViewUI>());

        f.Tap(help.Items[2].detailBtn);
        Assert.True(help.ShowingDetail);
        Assert.Equal("How do hearts work?", help.detailTitle!.Text);
        // The first back key is used up by the open answer and returns to the list; only the
        // second one closes the help and uncovers the settings.
        f.Back();
        Assert.False(help.ShowingDetail);
        Assert.NotNull(f.Window<HelpView>());
        f.Back();
        Assert.Null(f.Window<HelpView>());
        Assert.NotNull(f.Window<SettingViewUI>());
    }

    [Theory]
    [InlineData(4, "https://tallyburst.example/privacy")]
    [InlineData(5, "https://tallyburst.example/terms")]
    public void The_privacy_and_terms_entries_open_their_configured_pages(int item, string url)
    {
        using var f = new HomeFixture();
        // Opens the help directly instead of through the settings, then lets a short time run
        // before its entries are tapped.
        f.UI.OpenUIWindow<HelpView>(null, false);
        f.Host.RunFor(0.2f);
        var help = f.Window<HelpView>()!;
        f.Tap(help.Items[item].bg);
        Assert.Equal(url, Tallyburst.Engine.Application.LastOpenedUrl);
        Assert.False(help.ShowingDetail);
    }

    [Fact]
    public void Privacy_in_the_consent_region_shows_the_provider_s_consent_flow_which_keeps_the_answer_and_opens_no_page()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tallyburst-consent-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, ServiceSettings.OverrideFileName), """{ "ads": { "gdprRegion": true } }""");
        // The override file must be in the folder, and settings held from an earlier test
        // forgotten, before the fixture starts, or the region flag would not take effect.
        ServiceSettings.Forget();
        try
        {
            using var f = new HomeFixture(new { curLevel = 3 }, dataDir: dir);
            var network = AdsManager.Instance.Network;
            f.UI.OpenUIWindow<HelpView>(null, false);
            f.Host.RunFor(0.2f);
            var help = f.Window<HelpView>()!;
            // Read before the tap because the value may stem from an earlier test; an unchanged
            // value shows that no page was opened.
            string? pageBefore = Tallyburst.Engine.Application.LastOpenedUrl;

            f.Tap(help.Items[4].bg);
            var flow = f.Window<AdConsentUI>();
            Assert.NotNull(flow);
            Assert.Equal(pageBefore, Tallyburst.Engine.Application.LastOpenedUrl);
            Assert.False(help.ShowingDetail);
            // The consent has three states: null until the player answers, then false or true.
            // While it is null neither mark may show.
            Assert.Null(network.PersonalisedAdsConsent);
            Assert.False(flow!.acceptMark!.ActiveSelf || flow.declineMark!.ActiveSelf);

            f.Tap(flow.declineBtn);
            Assert.Null(f.Window<AdConsentUI>());
            // Assert.False on a nullable bool also fails on null, so this proves that a refusal
            // was stored and not just left unanswered.
            Assert.False(network.PersonalisedAdsConsent);
            Assert.NotNull(f.Window<HelpView>());

            // Shown again, it marks the answer given; the back key leaves it as it was.
            f.Tap(help.Items[4].bg);
            flow = f.Window<AdConsentUI>()!;
            Assert.True(flow.declineMark!.ActiveSelf);
            Assert.False(flow.acceptMark!.ActiveSelf);
            f.Back();
            Assert.Null(f.Window<AdConsentUI>());
            Assert.NotNull(f.Window<HelpView>());
            Assert.False(network.PersonalisedAdsConsent);

            f.Tap(help.Items[4].bg);
            f.Tap(f.Window<AdConsentUI>()!.acceptBtn);
            Assert.True(network.PersonalisedAdsConsent);
            Assert.Equal(pageBefore, Tallyburst.Engine.Application.LastOpenedUrl);
        }
        finally
        {
            // Forgets the consent region again, so that tests running later do not inherit it from
            // a folder that is about to be deleted.
            ServiceSettings.Forget();
            Directory.Delete(dir, true);
        }
    }
}
