namespace Tallyburst;

/// <summary>Sound effects and music; its constructor sets itself up. Start-up calls its Init; the behaviour comes with its subsystem.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    private AudioManager() { }

    public override void Init() { }
}
