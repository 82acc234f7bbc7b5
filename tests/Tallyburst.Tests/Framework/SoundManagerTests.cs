/*
 * Checks the sound manager from the outside: requests go in as GameFacade notifications, and
 * results are read from its players, its playing marks, its background source and the log. The
 * constructor runs before each test and builds the host, the settings record and the manager, then
 * steps one frame, so a test can send requests at once. Time moves only when a test steps or runs
 * the host, which lets it look between a request and its effect. The facade and the log are
 * static, so Dispose has to unhook what the constructor hooked.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Framework;

/// <summary>The sound manager on the headless host (silent voices that last their clip's length), driven by notifications.</summary>
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test its own folder and no
    /// saved settings carry over.
    /// </summary>
    private readonly string mDataDir = Path.Combine(Path.GetTempPath(), "tallyburst-sound-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost mHost;
    private readonly SoundManager mSound;
    private readonly UserProxy mUser = new();
    private readonly List<(LogLevel level, string text)> mLog = new();

    public SoundManagerTests()
    {
        mHost = new HeadlessHost(new HostOptions { DataDir = mDataDir });
        QuenlixLog.Enable();
        // Hooked before the manager is placed, so warnings written during its set-up are kept as
        // well.
        QuenlixLog.Written += OnLog;
        GameFacade.Instance.RegisterProxy(mUser); // the player's switches live in its settings record
        mSound = SoundManager.PlaceInScene();
        mHost.Step(); // its Start registers the mediator
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // collecting lines from later tests.
        QuenlixLog.Written -= OnLog;
        QuenlixLog.Disable();
        mHost.Dispose();
        // An IOException, such as a file still held open, leaves the folder behind without failing
        // the test; other exceptions still surface.
        try { Directory.Delete(mDataDir, true); } catch (IOException) { }
    }

    private void OnLog(LogLevel level, string text) => mLog.Add((level, text));

    private static void Send(string name, object? body = null) => GameFacade.Instance.SendNotification(name, body);

    /// <summary>
    /// Players in use, worked out from the two counts: four players with three idle gives 1.
    /// </summary>
    private int Busy => mSound.PlayerCount - mSound.IdlePlayers;

    [Fact]
    public void The_mediator_is_registered_under_its_name_with_four_idle_players()
    {
        Assert.True(GameFacade.Instance.HasMediator(SoundPlayMediator.NAME));
        Assert.Equal(4, mSound.IdlePlayers);
        Assert.Equal(new[] { "SoundPlayer1", "SoundPlayer2", "SoundPlayer3", "SoundPlayer4" },
            mSound.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void With_sound_switched_off_nothing_plays_and_no_callback_runs()
    {
        mUser.SoundOpened = false;
        bool called = false;
        Send(NotiName.PLAY_SOUND, Res.SND_UI_CLICK);
        Send(NotiName.PLAY_SOUND_ONCE, new SoundParam(Res.SND_MOLE, (_, _) => called = true));
        Assert.Equal(0, Busy);
        // Long enough for a wrongly started clip to end and run its callback, which the flag would
        // then show.
        mHost.RunFor(3f);
        Assert.False(called);
        Assert.Equal(0, AudioSystem.PlayingVoices);

        // The switch is read on every request.
        mUser.SoundOpened = true;
        Send(NotiName.PLAY_SOUND, Res.SND_UI_CLICK);
        Assert.Equal(1, Busy);
    }

    [Fact]
    public void A_once_only_sound_does_not_overlap_itself_and_plays_again_after_it_completed()
    {
        var done = new List<string>();
        Send(NotiName.PLAY_SOUND_ONCE, new SoundParam(Res.SND_MOLE, (path, clip) => done.Add(path + " " + clip?.Name)));
        // Sent while the first is still sounding; its callback writes a different text, so the
        // list shows which request ran.
        Send(NotiName.PLAY_SOUND_ONCE, new SoundParam(Res.SND_MOLE, (_, _) => done.Add("refused one ran")));
        Assert.Equal(1, Busy);
        Assert.True(mSound.IsMarkedPlaying(Res.SND_MOLE));

        // An ordinary request for the same path still plays.
        Send(NotiName.PLAY_SOUND, Res.SND_MOLE);
        Assert.Equal(2, Busy);

        Assert.True(mHost.RunUntil(() => done.Count > 0, 5f));
        // Exactly one entry means the second request was dropped, not queued to play later.
        Assert.Equal(new[] { Res.SND_MOLE + " snd_mole" }, done);
        // The ordinary request started after the once-only one, so its player may need a little
        // longer to become idle.
        mHost.RunFor(1f);
        Assert.Equal(0, Busy);
        Assert.False(mSound.IsMarkedPlaying(Res.SND_MOLE));

        Send(NotiName.PLAY_SOUND_ONCE, new SoundParam(Res.SND_MOLE));
        Assert.Equal(1, Busy);
    }

    [Fact]
    public void A_fifth_simultaneous_effect_adds_SoundPlayer5()
    {
        // Four requests use up the starting players, so the fifth finds none idle and a player has
        // to be added.
        for (int i = 0; i < 5; i++) Send(NotiName.PLAY_SOUND, Res.SND_UI_CLICK);
        Assert.Equal(5, mSound.PlayerCount);
        Assert.Equal(0, mSound.IdlePlayers);
        Assert.NotNull(mSound.Transform.FindChild("SoundPlayer5"));
        // The added player joins the pool: five become idle afterwards, not four.
        Assert.True(mHost.RunUntil(() => mSound.IdlePlayers == 5, 5f));
    }

    [Fact]
    public void A_missing_clip_is_refused_with_a_log_line_and_leaves_no_mark()
    {
        const string missing = "Assets/Game/GameRes/Audios/snd_not_made.wav";
        bool called = false;
        Send(NotiName.PLAY_SOUND_ONCE, new SoundParam(missing, (_, _) => called = true));
        Assert.Equal(0, Busy);
        Assert.False(mSound.IsMarkedPlaying(missing));
        Assert.Contains(mLog, l => l.level == LogLevel.Warning && l.text.Contains(missing));
        // Gives a late callback time to show itself, since a refusal must not report completion.
        mHost.RunFor(1f);
        Assert.False(called);
    }

    [Fact]
    public void Music_plays_looped_at_0_7_once_and_starts_again_after_a_pause()
    {
        var music = mSound.BackgroundSource!;
        Send(NotiName.PLAY_GAME_BG_MUSIC);
        Assert.False(music.IsPlaying); // the track loads on a later frame
        mHost.Step();
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal(0.7f, music.Volume, 3);
        Assert.Equal("snd_background", music.Clip!.Name);

        mHost.RunFor(0.5f);
        // Kept as a reference for two checks: a second start must not move playback back, and a
        // start after a pause must begin again below this point.
        float position = music.Time;
        Send(NotiName.PLAY_HOME_BG_MUSIC); // already playing: nothing changes
        mHost.Step();
        Assert.True(music.Time >= position);

        Send(NotiName.PAUSE_BG_MUSIC);
        Assert.False(music.IsPlaying);
        Send(NotiName.PLAY_GAME_BG_MUSIC);
        mHost.Step();
        Assert.True(music.IsPlaying);
        // About one frame has played since the restart against half a second before the pause, so
        // a smaller time means the track restarted instead of resuming.
        Assert.True(music.Time < position);
        Assert.Equal(0.7f, music.Volume, 3);
    }

    [Fact]
    public void With_music_switched_off_fades_and_starts_are_ignored_but_pause_still_stops()
    {
        var music = mSound.BackgroundSource!;
        Send(NotiName.PLAY_GAME_BG_MUSIC);
        mHost.Step();
        // Switched off only once the music is running, so the ignored fade and the working pause
        // both have something to act on.
        mUser.MusicOpened = false;

        Send(NotiName.FADE_OUT_GAME_BG_MUSIC, 0.2f);
        mHost.RunFor(1f);
        Assert.Equal(0.7f, music.Volume, 3);

        Send(NotiName.PAUSE_BG_MUSIC);
        Assert.False(music.IsPlaying);
        Send(NotiName.PLAY_HOME_BG_MUSIC);
        mHost.RunFor(0.2f);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Music_fades_out_to_the_given_volume_and_back_in_to_0_7()
    {
        var music = mSound.BackgroundSource!;
        Send(NotiName.PLAY_GAME_BG_MUSIC);
        mHost.Step();
        // The body is the target volume. The 0.8 s run outlasts the fade, and the check allows for
        // rounding at two decimals.
        Send(NotiName.FADE_OUT_GAME_BG_MUSIC, 0.2f);
        mHost.RunFor(0.8f);
        Assert.Equal(0.2f, music.Volume, 2);
        // Sent without a body, so the 0.7 it returns to is the manager's own level.
        Send(NotiName.FADE_IN_GAME_BG_MUSIC);
        mHost.RunFor(0.6f);
        Assert.Equal(0.7f, music.Volume, 2);
    }

    [Fact]
    public void A_pause_while_the_track_still_loads_keeps_it_from_starting()
    {
        Send(NotiName.PLAY_GAME_BG_MUSIC);
        // No frame is stepped between the two requests, so the pause arrives before the track has
        // loaded and must cancel the pending start.
        Send(NotiName.PAUSE_BG_MUSIC);
        mHost.RunFor(0.2f);
        Assert.False(mSound.BackgroundSource!.IsPlaying);
    }
}
