/*
 * Drives looping music and one-shot effects on two audio sources handed in through
 * InitAudioSource. Until that call, or when the array is too short, the missing source reads as
 * null and its play and stop calls do nothing, while the switches still flip. Effects share a
 * single source, so a new effect takes the place of the clip before it.
 */
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The older two-source audio helper (music on source 0, effects on source 1). Start-up creates it and calls its
/// empty Init; the game plays through <see cref="SoundManager"/>.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    private AudioManager() { }

    private AudioSource[]? audioSource;
    public bool playEffectMusic = true;
    public bool playBGMusic = true;
    public bool playVibrate = true;

    public override void Init() { }

    public void InitAudioSource(AudioSource[] sources) => audioSource = sources;

    private AudioSource? Music => audioSource is { Length: > 0 } s ? s[0] : null;
    private AudioSource? Effects => audioSource is { Length: > 1 } s ? s[1] : null;

    public void PlayBGMusic(AudioClip? clip)
    {
        var music = Music;
        // The clip that is already playing is left alone, so a repeated request does not restart
        // the track; a stopped one plays again.
        if (music == null || clip == null || (music.IsPlaying && music.Clip == clip)) return;
        music.Clip = clip;
        music.Loop = true;
        music.Play();
    }

    public void PlayEffectMusic(AudioClip? clip)
    {
        var effects = Effects;
        if (effects == null || clip == null || !playEffectMusic) return;
        effects.Clip = clip;
        effects.Loop = false;
        effects.Play();
    }

    public void CloseBGMusic() => Music?.Stop();

    public void OpenBGMusic() => Music?.Play();

    public void CloseOrOpenBGMusic()
    {
        // Read before the flip: music that was on turns the flag false and is stopped.
        bool wasOn = playBGMusic;
        playBGMusic = !playBGMusic;
        if (wasOn) CloseBGMusic();
        else OpenBGMusic();
    }

    public void CloseOrOpenEffectMusic() => playEffectMusic = !playEffectMusic;

    public void OpenOrCloseVibrate() => playVibrate = !playVibrate;

    public bool IsEffectOpen() => playEffectMusic;

    public bool IsVibrateOpen() => playVibrate;
}
