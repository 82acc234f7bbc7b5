/*
 * Plays one pooled effect at a time and reports when it is over. The manager pops a player and
 * calls Play, which sets up the source and, except for a loop, starts a routine that waits out the
 * clip. DoStopped then raises PlaybackComplete, which puts the player back in the pool, and runs
 * the requester's callback. The _isWaiting flag marks a play as active; a looped play has no
 * routine and ends only through StopImmediate.
 */
using System.Collections;
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

public sealed partial class SoundManager
{
    /// <summary>One variant of a sound: its clip and the ranges its volume and pitch are drawn from.</summary>
    public sealed class SoundEntity
    {
        /// <summary>
        /// Play_Internal stores the sound's path here; it comes back as the first argument of the
        /// callback, where it is the key of the playing mark to clear.
        /// </summary>
        public string soundType;
        public AudioClip? audioClip;
        public bool loop;
        public float volumeLow = 1f, volumeHigh = 1f;
        public float pitchLow = 1f, pitchHigh = 1f;

        public SoundEntity(string soundType) => this.soundType = soundType;
    }

    /// <summary>A pooled audio source: plays one effect, then waits out its length and reports back.</summary>
    public sealed class SoundPlayer
    {
        public event Action<SoundPlayer>? PlaybackComplete;

        private readonly AudioSource _audioSource;
        private readonly RectTransform _audioTransform;
        private readonly ICoroutineControl _coroutines;
        private string _currentSound = "";
        private Action<string, AudioClip?>? _currentCallback;
        private Routine? _currentCoroutine;
        private bool _isWaiting;

        public SoundPlayer(AudioSource source, ICoroutineControl coroutines)
        {
            _audioSource = source;
            _audioTransform = source.Transform;
            _coroutines = coroutines;
        }

        public AudioSource Source => _audioSource;
        public bool IsPlaying => _isWaiting;

        public AudioSource Play(SoundEntity variant, float volumeMultiplier, float pitchMultiplier, PlayMode mode,
            RectTransform? target, Vector3 position, Action<string, AudioClip?>? callback)
        {
            _currentSound = variant.soundType;
            _currentCallback = callback;
            variant.loop = mode == PlayMode.Loop;

            // Drawn once and kept, because the source's pitch and the release time must use the
            // same value.
            float pitch = Draw(variant.pitchLow, variant.pitchHigh);
            _audioSource.Volume = Draw(variant.volumeLow, variant.volumeHigh) * volumeMultiplier;
            _audioSource.Pitch = pitch * pitchMultiplier;
            _audioSource.Clip = variant.audioClip;
            _audioSource.Loop = variant.loop;
            _audioSource.Play();
            float length = variant.audioClip?.Length ?? 0f;
            // Pitch changes how long a clip lasts: 3 seconds at a total pitch of 1.5 take 2
            // seconds. The absolute value keeps a negative pitch from giving a negative wait.
            float releaseTime = MathF.Abs(length / (pitch * pitchMultiplier));
            // A total pitch of 0 divides to infinity, or to NaN for an empty clip; both become 0,
            // leaving only the margin and the IsPlaying checks in Wait.
            if (float.IsNaN(releaseTime) || float.IsInfinity(releaseTime)) releaseTime = 0f;

            switch (mode)
            {
                case PlayMode.Simple: _currentCoroutine = _coroutines.StartCoroutine(Wait(releaseTime)); break;
                case PlayMode.Loop: _isWaiting = true; break; // kept out of the pool until stopped
                case PlayMode.Positioned: _currentCoroutine = _coroutines.StartCoroutine(WaitPositioned(releaseTime, position)); break;
                case PlayMode.Tracking: _currentCoroutine = _coroutines.StartCoroutine(WaitTracking(releaseTime, target)); break;
                default: throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Cannot process unknown {0} '{1}'.", "PlayMode", mode));
            }
            return _audioSource;
        }

        // Equal bounds draw nothing, so a plain sound leaves the shared generator where it was.
        private static float Draw(float low, float high) => low == high ? low : GameRandom.EffectRange(low, high);

        private IEnumerator Wait(float releaseTime)
        {
            _isWaiting = true;
            // A 2 second clip waits 2.05 seconds of real time, then is checked every 0.1 seconds
            // until the source has stopped.
            yield return new WaitForSecondsRealtime(releaseTime + RELEASE_MARGIN);
            while (_audioSource && _audioSource.IsPlaying) yield return new WaitForSeconds(RETRYRELEASE_WAIT);
            // Must be cleared first, since DoStopped throws while it is set.
            _isWaiting = false;
            DoStopped();
        }

        private IEnumerator WaitPositioned(float releaseTime, Vector3 position)
        {
            var restore = _audioTransform.Position;
            _audioTransform.Position = position;
            yield return Wait(releaseTime);
            _audioTransform.Position = restore;
        }

        private IEnumerator WaitTracking(float releaseTime, RectTransform? target)
        {
            var restore = _audioTransform.Position;
            // Set here as well as in Wait, so the loop below does not depend on when the started
            // routine first runs. Wait clears it, which ends the tracking.
            _isWaiting = true;
            _coroutines.StartCoroutine(Wait(releaseTime));
            while (_isWaiting)
            {
                // If the target is gone, the source stays at its last position while the sound
                // plays out.
                if (target) _audioTransform.Position = target!.Position;
                yield return null;
            }
            _audioTransform.Position = restore;
        }

        /// <summary>Stops the current play at once and moves the source to <paramref name="restorePosition"/>.</summary>
        public void StopImmediate(Vector3 restorePosition)
        {
            // Refusing an idle player also keeps it from being pushed into the pool twice.
            if (!_isWaiting) throw new InvalidOperationException("Cannot stop, no active playback is registered.");
            _audioSource.Stop();
            _audioTransform.Position = restorePosition;
            if (_currentCoroutine != null) _coroutines.StopCoroutine(_currentCoroutine);
            _isWaiting = false;
            DoStopped();
        }

        private void DoStopped()
        {
            if (_isWaiting) throw new InvalidOperationException("Playback completion handling cannot execute. Active playback still registered.");
            PlaybackComplete?.Invoke(this);
            // The player is already on top of the pool's stack, so the callback may start a new
            // sound on it. Copying and clearing the fields first keeps that new play's values from
            // being wiped afterwards.
            var callback = _currentCallback;
            string sound = _currentSound;
            _currentCallback = null;
            _currentCoroutine = null;
            _currentSound = "";
            try { callback?.Invoke(sound, _audioSource ? _audioSource.Clip : null); }
            catch (Exception e) { LogManager.LogError("[sound] completion of ", sound, " failed: ", e.Message); }
        }
    }
}
