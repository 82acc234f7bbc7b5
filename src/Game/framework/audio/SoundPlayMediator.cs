/*
 * Receives sound and music notifications from the facade and forwards them to the manager held as
 * its view component. Effects go through Play_Internal with a completion callback that clears the
 * path's playing mark; music goes through PlayBackgroundMusic, a stop, or a volume tween on the
 * music source. The switches are read from the user proxy.
 */
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Turns the sound and music notifications into playback on the <see cref="SoundManager"/>, honouring the player's
/// sound and music switches on every request (a refused request does nothing and runs no callback).
/// </summary>
public sealed class SoundPlayMediator : Mediator
{
    public const string NAME = "SoundManager";

    /// <summary>
    /// Made once in the constructor, so plain sounds share one delegate instead of allocating one
    /// per request.
    /// </summary>
    private readonly Action<string, AudioClip?> mPlayFinished;

    public SoundPlayMediator(SoundManager manager) : base(NAME, manager) => mPlayFinished = manager.SoundPlayFinished;

    public SoundManager? Manager => ViewComponent as SoundManager;

    /// <summary>
    /// Keep in step with the cases in HandleNotification: the facade reads this list once at
    /// registration, and a name missing here is not delivered.
    /// </summary>
    private static readonly string[] s_interests =
    {
        NotiName.PLAY_SOUND, NotiName.PLAY_SOUND_ONCE, NotiName.PLAY_HOME_BG_MUSIC, NotiName.PLAY_GAME_BG_MUSIC,
        NotiName.PAUSE_BG_MUSIC, NotiName.FADE_IN_GAME_BG_MUSIC, NotiName.FADE_OUT_GAME_BG_MUSIC,
    };

    public override string[] ListNotificationInterests() => s_interests;

    public override void HandleNotification(INotification notification)
    {
        var manager = Manager;
        if (manager == null || !manager) return;
        switch (notification.Name)
        {
            case NotiName.PLAY_SOUND:
                if (!PlayerSoundSwitches.SoundOpened) return;
                // A body that is not a string becomes null, which Play_Internal refuses.
                manager.Play_Internal(notification.Body as string, false, 1f, 1f, SoundManager.PlayMode.Simple, null,
                    default, mPlayFinished);
                break;

            case NotiName.PLAY_SOUND_ONCE:
                if (!PlayerSoundSwitches.SoundOpened || notification.Body is not SoundParam param) return;
                // Passing true refuses the sound while its path is marked as playing. The mark is
                // cleared before the requester's callback runs, so that callback can ask for the
                // same sound again. The lambda captures param and not the notification, because
                // the facade blanks and reuses the notification after the send.
                manager.Play_Internal(param.soundPath, true, 1f, 1f, SoundManager.PlayMode.Simple, null, default, (path, clip) =>
                {
                    manager.SoundPlayFinished(path, clip);
                    param.playCompleteCallback?.Invoke(path, clip);
                });
                break;

            case NotiName.PLAY_HOME_BG_MUSIC:
            case NotiName.PLAY_GAME_BG_MUSIC:
                // Home and game share one track, so moving between them leaves it running.
                if (!PlayerSoundSwitches.MusicOpened || manager.IsSameBackgroundMusic(Res.SND_BACKGROUND)) return;
                manager.PlayBackgroundMusic(Res.SND_BACKGROUND, true, ConstDefine.IN_GAME_MUSIC_BG_VOL);
                break;

            case NotiName.PAUSE_BG_MUSIC:
                manager.PauseBackgroundMusic();
                break;

            case NotiName.FADE_IN_GAME_BG_MUSIC:
                if (!PlayerSoundSwitches.MusicOpened) return;
                manager.BackgroundSource?.TweenVolume(ConstDefine.IN_GAME_MUSIC_BG_VOL, SoundManager.FADE_IN_SECONDS);
                break;

            case NotiName.FADE_OUT_GAME_BG_MUSIC:
                // The body must be a boxed float; an int or a double fails the pattern and is
                // ignored.
                if (!PlayerSoundSwitches.MusicOpened || notification.Body is not float volume) return;
                manager.BackgroundSource?.TweenVolume(volume, SoundManager.FADE_OUT_SECONDS);
                break;
        }
    }
}

/// <summary>The player's sound-effect and music switches (the settings record), read on every request; on before the player's data is there.</summary>
public static class PlayerSoundSwitches
{
    private static UserProxy? User => GameFacade.HasInstance ? GameFacade.Instance.UserProxy : null;

    public static bool SoundOpened => User?.SoundOpened ?? true;

    public static bool MusicOpened => User?.MusicOpened ?? true;
}
