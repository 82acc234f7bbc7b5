using Raylib_cs;

namespace Tallyburst.Engine;

/// <summary>One playing sound. Voices are pooled; a source holds its voice only while it plays.</summary>
internal sealed class Voice
{
    public AudioClip Clip = null!;
    public AudioSource? Owner;
    public float Volume = 1f;
    /// <summary>A one-shot's share of its source's volume.</summary>
    public float Scale = 1f;
    public float Pitch = 1f;
    public bool Loop;
    /// <summary>Seconds into the clip, counted in host time (what "playing" means without a device).</summary>
    public double Position;
    public int StartFrame;
    public bool Active;

    // With a device: an alias of the clip's sound, or a stream for long clips.
    public NativeClip? Native;
    public Sound Alias;
    public bool HasAlias;
    public Music Stream;
    public bool HasStream;
}

/// <summary>
/// Plays sounds: any number of overlapping voices (the same clip may overlap itself: each voice plays its own alias
/// of the clip's sound) and streams for long clips such as music, fed every frame. The window host opens the sound
/// device; without one (headless, CI, a machine with no sound card) every call runs silently and a voice plays for
/// its clip's length (divided by its pitch) in host time, so is-playing reads as it would with sound.
/// </summary>
public static class AudioSystem
{
    /// <summary>Clips longer than this are streamed rather than uploaded whole.</summary>
    public const float StreamAboveSeconds = 10f;

    private const float MinPitch = 0.01f, MaxPitch = 8f;

    private static readonly List<Voice> s_active = new();
    private static readonly Stack<Voice> s_free = new();
    private static readonly List<AudioClip> s_uploaded = new();
    private static readonly FrameSystem s_system = new();
    private static bool s_registered;

    static AudioSystem() => EngineLoop.Reset += StopAll;

    /// <summary>True while a sound device is open; false means silent playback.</summary>
    public static bool IsDeviceReady { get; private set; }

    /// <summary>Voices playing now (all sources together).</summary>
    public static int PlayingVoices => s_active.Count;

    /// <summary>Opens the sound device (the window host only). A failure is logged once and play goes on silently.</summary>
    internal static void OpenDevice()
    {
        if (IsDeviceReady) return;
        IsDeviceReady = RaylibAudio.OpenDevice();
        if (!IsDeviceReady) Debug.LogWarning("No sound device: the game plays silently");
    }

    /// <summary>Stops everything and closes the device (the window host, before the window closes).</summary>
    internal static void CloseDevice()
    {
        StopAll();
        if (!IsDeviceReady) return;
        foreach (var clip in s_uploaded)
        {
            if (clip.Native is NativeClip n) RaylibAudio.Unload(n);
            clip.Native = null;
        }
        s_uploaded.Clear();
        RaylibAudio.CloseDevice();
        IsDeviceReady = false;
    }

    internal static Voice Start(AudioClip clip, AudioSource? owner, float volume, float pitch, bool loop)
    {
        var v = s_free.Count > 0 ? s_free.Pop() : new Voice();
        v.Clip = clip; v.Owner = owner; v.Volume = volume; v.Pitch = ClampPitch(pitch); v.Loop = loop;
        v.Scale = 1f; v.Position = 0; v.StartFrame = Time.FrameCount; v.Active = true;
        if (IsDeviceReady) StartNative(v);
        s_active.Add(v);
        if (!s_registered)
        {
            EngineLoop.Register(s_system, FramePhase.Update, 100);
            s_registered = true;
        }
        return v;
    }

    internal static void Stop(Voice v)
    {
        if (!v.Active) return;
        int i = s_active.IndexOf(v);
        if (i >= 0) s_active.RemoveAt(i);
        Recycle(v);
    }

    /// <summary>Applies a voice's volume, pitch and loop flag to what the device plays.</summary>
    internal static void Apply(Voice v)
    {
        v.Pitch = ClampPitch(v.Pitch);
        if (v.HasAlias) RaylibAudio.SetSound(v.Alias, v.Volume, v.Pitch);
        else if (v.HasStream) RaylibAudio.SetStream(ref v.Stream, v.Loop, v.Volume, v.Pitch);
    }

    internal static float TimeOf(Voice v) =>
        v.HasStream ? RaylibAudio.StreamTime(v.Stream) : (float)v.Position;

    private static float ClampPitch(float p) => float.IsNaN(p) ? 1f : Math.Clamp(MathF.Abs(p), MinPitch, MaxPitch);

    private static void StartNative(Voice v)
    {
        var clip = v.Clip;
        if (clip.Native == null)
        {
            clip.Native = RaylibAudio.Upload(clip);
            if (clip.Native != null) s_uploaded.Add(clip);
        }
        if (clip.Native is not NativeClip n) return; // an empty clip: timed silently
        v.Native = n;
        if (clip.Length > StreamAboveSeconds)
        {
            var m = RaylibAudio.OpenStream(clip, n);
            if (m == null) return;
            v.Stream = m.Value;
            v.HasStream = true;
            RaylibAudio.PlayStream(ref v.Stream, v.Loop, v.Volume, v.Pitch);
        }
        else
        {
            v.Alias = RaylibAudio.TakeAlias(n);
            v.HasAlias = true;
            RaylibAudio.PlaySound(v.Alias, v.Volume, v.Pitch);
        }
    }

    private static void Recycle(Voice v)
    {
        if (v.HasAlias && v.Native != null) RaylibAudio.ReturnAlias(v.Native, v.Alias);
        if (v.HasStream) RaylibAudio.CloseStream(v.Stream);
        v.HasAlias = v.HasStream = false;
        v.Native = null;
        v.Active = false;
        var owner = v.Owner;
        v.Owner = null;
        owner?.OnVoiceEnded(v);
        v.Clip = null!;
        s_free.Push(v);
    }

    private static void Tick()
    {
        int frame = Time.FrameCount;
        double dt = Time.UnscaledDeltaTime;
        for (int i = s_active.Count - 1; i >= 0; i--)
        {
            var v = s_active[i];
            if (v.StartFrame == frame) continue; // started this frame: it plays from the next
            double length = v.Clip.Length;
            v.Position += dt * v.Pitch;
            bool playing;
            if (v.HasStream) playing = RaylibAudio.FeedStream(v.Stream);
            else if (v.HasAlias)
            {
                playing = RaylibAudio.IsPlaying(v.Alias);
                if (!playing && v.Loop) { RaylibAudio.PlaySound(v.Alias, v.Volume, v.Pitch); playing = true; v.Position = 0; }
            }
            else playing = v.Position < length - 1e-6;

            if (v.Position >= length)
                v.Position = v.Loop && length > 0 ? v.Position % length : length;
            if (!playing && v.Loop && !v.HasStream && !v.HasAlias) playing = true;
            if (playing) continue;
            s_active.RemoveAt(i);
            Recycle(v);
        }
    }

    private static void StopAll()
    {
        for (int i = s_active.Count - 1; i >= 0; i--)
        {
            var v = s_active[i];
            s_active.RemoveAt(i);
            Recycle(v);
        }
        s_registered = false;
    }

    private sealed class FrameSystem : IFrameSystem
    {
        public void OnFrame(FramePhase phase)
        {
            if (s_active.Count > 0) Tick();
        }
    }
}
