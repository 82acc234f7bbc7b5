using System.Collections;
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>Starts and stops a sound player's routines on the object that owns the players.</summary>
public interface ICoroutineControl
{
    Routine StartCoroutine(IEnumerator routine);
    void StopCoroutine(Routine routine);
}

/// <summary>Body of "play.sound.once": the sound's path and what to run when it has played.</summary>
public sealed class SoundParam
{
    public string soundPath = "";
    public Action<string, AudioClip?>? playCompleteCallback;

    public SoundParam() { }

    public SoundParam(string soundPath, Action<string, AudioClip?>? playCompleteCallback = null)
    {
        this.soundPath = soundPath;
        this.playCompleteCallback = playCompleteCallback;
    }
}

/// <summary>
/// Plays effects on a small pool of players (one audio source each; a player goes back when its clip has finished)
/// and the background music on its own source. Requested only through <see cref="SoundPlayMediator"/>. Start-up
/// places it once; it survives scene loads.
/// </summary>
public sealed partial class SoundManager : Component, ICoroutineControl
{
    public enum PlayMode { Simple = 0, Loop = 1, Positioned = 2, Tracking = 3 }

    public const float RELEASE_MARGIN = 0.05f;
    public const float RETRYRELEASE_WAIT = 0.1f;
    public const string SOUNDPLAYER_GO_NAMEBASE = "SoundPlayer";

    public int _initialPoolSize = 4;
    public bool _canGrowPool = true;

    private readonly Dictionary<string, List<SoundEntity>> _soundMap = new(StringComparer.Ordinal);
    private Stack<SoundPlayer>? _soundPlayerPool;
    private readonly Dictionary<string, bool> _soundPlayingDict = new(StringComparer.Ordinal);
    private bool _initialized;
    private static readonly Vector3 _zeroVector = Vector3.Zero;
    private int _soundPlayerNameIndex;
    private Action<SoundPlayer>? _onPlayerDone;

    private AudioSource? backgroundAudioSource;
    private bool _backgroundInitialized;
    private string mCurrentBackgroundMusicPath = "";
    private bool mFadeInBackgroundMusic;
    private float mFadeInVolume;
    // Bumped by every music start and stop, so a load that finishes after a stop does not start the music again.
    private int mMusicRequest;

    /// <summary>The manager start-up placed (null before).</summary>
    public static SoundManager? Current { get; private set; }

    static SoundManager() => EngineLoop.Reset += static () => Current = null;

    /// <summary>Places the manager on its own object with the music source (start-up does this once).</summary>
    public static SoundManager PlaceInScene()
    {
        if (Current) return Current!;
        var go = new GameObject(nameof(SoundManager));
        go.AddComponent<AudioSource>();
        return go.AddComponent<SoundManager>();
    }

    public AudioSource? BackgroundSource => backgroundAudioSource;

    /// <summary>Idle players.</summary>
    public int IdlePlayers => _soundPlayerPool?.Count ?? 0;

    /// <summary>Players made so far.</summary>
    public int PlayerCount => _soundPlayerNameIndex;

    /// <summary>Is a play of this path under way?</summary>
    public bool IsMarkedPlaying(string path) => _soundPlayingDict.TryGetValue(path, out bool p) && p;

    protected override void Awake()
    {
        Current = this;
        EnsureInitialized();
    }

    protected override void Start() => GameFacade.Instance.RegisterMediator(new SoundPlayMediator(this));

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private void EnsureInitialized()
    {
        if (_initialized) return;
        backgroundAudioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        GrowPool(_initialPoolSize);
        _initialized = true;
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Adds players named "SoundPlayer1", "SoundPlayer2", ... in order.</summary>
    public void GrowPool(int count)
    {
        if (_soundPlayerPool == null)
        {
            int room = Math.Max(count, _initialPoolSize);
            _soundPlayerPool = new Stack<SoundPlayer>(_canGrowPool ? room * 2 : room);
        }
        _onPlayerDone ??= player => _soundPlayerPool!.Push(player);
        for (int i = 0; i < count; i++)
        {
            _soundPlayerNameIndex++;
            var go = new GameObject(SOUNDPLAYER_GO_NAMEBASE + _soundPlayerNameIndex);
            go.Transform.SetParent(Transform, false);
            var player = new SoundPlayer(go.AddComponent<AudioSource>(), this);
            player.PlaybackComplete += _onPlayerDone;
            _soundPlayerPool.Push(player);
        }
    }

    /// <summary>
    /// Plays an effect on an idle player; returns its source, or null when refused (once-only and already playing,
    /// no path, no clip, no player free). A refused request runs no callback.
    /// </summary>
    public AudioSource? Play_Internal(string? path, bool onceOnly, float volumeMultiplier, float pitchMultiplier,
        PlayMode mode, RectTransform? target, Vector3 position, Action<string, AudioClip?>? callback)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (onceOnly && IsMarkedPlaying(path)) return null;
        EnsureInitialized();
        if (!_soundMap.TryGetValue(path, out var variants))
            _soundMap[path] = variants = new List<SoundEntity>(1) { new SoundEntity(path) };
        if (_soundPlayerPool!.Count == 0)
        {
            if (!_canGrowPool) return null;
            GrowPool(1);
        }

        // The clip is loaded before the path is marked, so a missing clip never leaves its path marked as playing.
        var clip = AssetLoader.LoadAsset<AudioClip>(path);
        if (clip == null)
        {
            LogManager.LogWarning("[sound] no clip at ", path, ": not played");
            return null;
        }
        _soundPlayingDict[path] = true;
        PlayRecorder.Report(PlayKind.Sound, path);
        var variant = variants.Count == 1 ? variants[0] : variants[GameRandom.EffectRange(0, variants.Count)];
        variant.audioClip = clip;
        return _soundPlayerPool.Pop().Play(variant, volumeMultiplier, pitchMultiplier, mode, target, position, callback);
    }

    public AudioSource? PlaySound(string path, PlayMode mode, float volumeMultiplier, bool onceOnly, Action<string, AudioClip?>? callback) =>
        Play_Internal(path, onceOnly, volumeMultiplier, 1f, mode, null, _zeroVector, callback);

    public AudioSource? _PlaySound(string path, Action<string, AudioClip?>? callback) =>
        Play_Internal(path, false, 1f, 1f, PlayMode.Simple, null, _zeroVector, callback);

    public AudioSource? PlaySound(string path, float volumeMultiplier, float pitchMultiplier, Action<string, AudioClip?>? callback) =>
        Play_Internal(path, false, volumeMultiplier, pitchMultiplier, PlayMode.Simple, null, _zeroVector, callback);

    public AudioSource? PlaySoundPositioned(string path, Vector3 position, Action<string, AudioClip?>? callback) =>
        Play_Internal(path, false, 1f, 1f, PlayMode.Positioned, null, position, callback);

    public AudioSource? PlaySoundPositioned(string path, RectTransform target, Action<string, AudioClip?>? callback) =>
        Play_Internal(path, false, 1f, 1f, PlayMode.Tracking, target, _zeroVector, callback);

    public AudioSource? PlaySoundPositioned(string path, float volumeMultiplier, float pitchMultiplier, Vector3 position, Action<string, AudioClip?>? callback) =>
        Play_Internal(path, false, volumeMultiplier, pitchMultiplier, PlayMode.Positioned, null, position, callback);

    public AudioSource? PlaySoundPositioned(string path, float volumeMultiplier, float pitchMultiplier, RectTransform target, Action<string, AudioClip?>? callback) =>
        Play_Internal(path, false, volumeMultiplier, pitchMultiplier, PlayMode.Tracking, target, _zeroVector, callback);

    /// <summary>Clears the path's playing mark.</summary>
    public void SoundPlayFinished(string path, AudioClip? clip) => _soundPlayingDict[path] = false;

    // ---- music ----

    /// <summary>Loads the track (on a later frame) and plays it on the music source at that volume.</summary>
    public void PlayBackgroundMusic(string path, bool loop, float volume)
    {
        mFadeInBackgroundMusic = false;
        mFadeInVolume = volume;
        mCurrentBackgroundMusicPath = path;
        int request = ++mMusicRequest;
        AssetLoader.LoadAssetAsync<AudioClip>(path, clip =>
        {
            if (request != mMusicRequest || !this) return;
            var source = backgroundAudioSource;
            if (source == null) return;
            if (clip == null)
            {
                LogManager.LogWarning("[sound] no music at ", path, ": not played");
                return;
            }
            _backgroundInitialized = true;
            source.Clip = clip;
            source.Loop = loop;
            source.Mute = false;
            source.Volume = volume;
            source.Play();
            mFadeInBackgroundMusic = true;
            RoutineRunner.Start(FadeInStep(), this);
        });
    }

    // Music starts at its volume, so this step normally finds nothing to raise; it brings back a volume a fade left low.
    private IEnumerator FadeInStep()
    {
        while (mFadeInBackgroundMusic && backgroundAudioSource != null && backgroundAudioSource.Volume < mFadeInVolume)
        {
            backgroundAudioSource.Volume = Math.Min(mFadeInVolume, backgroundAudioSource.Volume + 0.01f);
            yield return null;
        }
        mFadeInBackgroundMusic = false;
    }

    public bool IsSameBackgroundMusic(string path) =>
        path == mCurrentBackgroundMusicPath && backgroundAudioSource != null && backgroundAudioSource.IsPlaying;

    public const float FADE_IN_SECONDS = 0.4f;
    public const float FADE_OUT_SECONDS = 0.6f;

    public void FadeInBackgroundMusicToVolume(float volume)
    {
        if (backgroundAudioSource != null) backgroundAudioSource.TweenVolume(volume, FADE_IN_SECONDS);
    }

    public void FadeOutBackBackgroundToVolume(float volume)
    {
        if (backgroundAudioSource != null) backgroundAudioSource.TweenVolume(volume, FADE_OUT_SECONDS);
    }

    /// <summary>Stops the music (a later request starts the track from its beginning); a track still loading is not started.</summary>
    public void PauseBackgroundMusic()
    {
        mMusicRequest++;
        mFadeInBackgroundMusic = false;
        backgroundAudioSource?.Stop();
    }

    public void MuteBackgroundMusic(bool mute)
    {
        if (backgroundAudioSource != null) backgroundAudioSource.Mute = mute;
    }

    public void ResumeBackgroundMusic()
    {
        if (_backgroundInitialized) { MuteBackgroundMusic(false); return; }
        PlayBackgroundMusic(Res.SND_BACKGROUND, true, 1f);
    }

    Routine ICoroutineControl.StartCoroutine(IEnumerator routine) => RoutineRunner.Start(routine, this);

    void ICoroutineControl.StopCoroutine(Routine routine) => routine.Stop();
}
