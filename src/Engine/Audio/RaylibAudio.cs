/*
 * Wraps the Raylib audio calls, so the rest of the engine handles clips and voices rather than
 * native buffers. A clip is uploaded once into a NativeClip. Short sounds then play through
 * aliases taken from it and returned to it, while long ones play through streams that read a WAV
 * image built on first use. Opening a stream, feeding it each frame and closing it are left to the
 * caller. Every alias must be returned and every stream closed before Unload, which must itself
 * come before CloseDevice.
 */
using Raylib_cs;

namespace Tallyburst.Engine;

/// <summary>What the device holds for one clip: the uploaded sound, idle aliases of it (one per overlapping voice)
/// and, once the clip is streamed, a WAV image in native memory that the stream reads from.</summary>
internal sealed unsafe class NativeClip
{
    public Sound Base;
    public readonly Stack<Sound> FreeAliases = new();
    /// <summary>
    /// Allocated by OpenStream, shared by the clip's streams and freed only in Unload; null until
    /// the first stream.
    /// </summary>
    public byte* WavImage;
    public int WavSize;
}

/// <summary>Every Raylib audio call of the engine.</summary>
internal static unsafe class RaylibAudio
{
    private static bool s_quietTrace;

    private static void QuietTrace()
    {
        if (s_quietTrace) return;
        s_quietTrace = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>Decodes OGG, MP3 or QOA on the CPU; no sound device is needed.</summary>
    public static AudioClip DecodeCompressed(string name, string kind, byte[] bytes)
    {
        Wave wave;
        try
        {
            // Inside the try because this can be the first native call, and so the one that throws
            // when the library is missing.
            QuietTrace();
            wave = Raylib.LoadWaveFromMemory(kind, bytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new InvalidDataException($"the native sound decoder is unavailable ({e.GetType().Name})");
        }
        if (!Raylib.IsWaveValid(wave))
        {
            if (wave.Data != null) Raylib.UnloadWave(wave);
            throw new InvalidDataException($"{kind} data could not be decoded");
        }
        try
        {
            // The copy below reads shorts, so other sample sizes are converted first.
            if (wave.SampleSize != 16) Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            // SampleCount is per channel: 1,000 stereo frames give 2,000 shorts. A count too large
            // for an int throws instead of wrapping, and the finally still frees the wave.
            var pcm = new short[checked((int)(wave.SampleCount * wave.Channels))];
            new ReadOnlySpan<short>(wave.Data, pcm.Length).CopyTo(pcm);
            return new AudioClip(name, pcm, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally { Raylib.UnloadWave(wave); }
    }

    /// <summary>Opens the default sound device; false when there is none (the engine then plays silently).</summary>
    public static bool OpenDevice()
    {
        try
        {
            QuietTrace();
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"No sound: {e.Message}");
            return false;
        }
    }

    public static void CloseDevice() => Raylib.CloseAudioDevice();

    public static NativeClip? Upload(AudioClip clip)
    {
        // Null, here or on a refused upload, leaves the caller to time the voice without sound.
        if (clip.Samples == 0) return null;
        Sound sound;
        fixed (short* p = clip.RawData)
        {
            // The wave borrows the pinned array, so it must not outlive this block or be passed to
            // UnloadWave.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples, SampleRate = (uint)clip.Frequency, SampleSize = 16,
                Channels = (uint)clip.Channels, Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples into the device's buffer
        }
        if (!Raylib.IsSoundValid(sound)) { Debug.LogWarning($"The sound device refused clip {clip.Name}"); return null; }
        return new NativeClip { Base = sound };
    }

    /// <summary>
    /// An alias shares the samples of Base but has its own playback state, which lets one clip
    /// overlap itself.
    /// </summary>
    public static Sound TakeAlias(NativeClip n) => n.FreeAliases.Count > 0 ? n.FreeAliases.Pop() : Raylib.LoadSoundAlias(n.Base);

    public static void ReturnAlias(NativeClip n, Sound s)
    {
        // Stopped before it is pooled, so TakeAlias never hands out an alias still sounding for
        // its last voice.
        Raylib.StopSound(s);
        n.FreeAliases.Push(s);
    }

    public static void PlaySound(Sound s, float volume, float pitch)
    {
        // Set before playing, because a reused alias still carries its last voice's volume and
        // pitch.
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public static void SetSound(Sound s, float volume, float pitch)
    {
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
    }

    public static bool IsPlaying(Sound s) => Raylib.IsSoundPlaying(s);

    /// <summary>A stream over the clip (for long clips such as music); the clip's WAV image is made once and kept.</summary>
    public static Music? OpenStream(AudioClip clip, NativeClip n)
    {
        if (n.WavImage == null)
        {
            // Two bytes per 16-bit sample: 480,000 shorts make 960,000 data bytes and, with the
            // 44-byte header, an image of 960,044.
            int dataBytes = clip.RawData.Length * 2;
            n.WavSize = 44 + dataBytes;
            // The stream keeps reading from this address after the call returns, so the image
            // cannot be a managed array that the collector may move.
            n.WavImage = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)n.WavSize);
            var img = new Span<byte>(n.WavImage, n.WavSize);
            WriteWavHeader(img, clip.Channels, clip.Frequency, dataBytes);
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.RawData.AsSpan()).CopyTo(img[44..]);
        }
        Music music;
        fixed (byte* ext = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, n.WavImage, n.WavSize);
        if (!Raylib.IsMusicValid(music)) { Debug.LogWarning($"Clip {clip.Name} could not be streamed"); return null; }
        return music;
    }

    /// <summary>
    /// By ref because Looping is a field of the struct: set on a copy, it would be lost before
    /// FeedStream passes the caller's struct to Raylib.
    /// </summary>
    public static void PlayStream(ref Music m, bool loop, float volume, float pitch)
    {
        m.Looping = loop;
        Raylib.SetMusicVolume(m, volume);
        Raylib.SetMusicPitch(m, pitch);
        Raylib.PlayMusicStream(m);
    }

    public static void SetStream(ref Music m, bool loop, float volume, float pitch)
    {
        m.Looping = loop;
        Raylib.SetMusicVolume(m, volume);
        Raylib.SetMusicPitch(m, pitch);
    }

    /// <summary>Feeds the stream; false once it has stopped (a stream that does not loop ends with its clip).</summary>
    public static bool FeedStream(Music m)
    {
        // Refills the stream's buffers; without regular calls the sound runs dry.
        Raylib.UpdateMusicStream(m);
        return Raylib.IsMusicStreamPlaying(m);
    }

    public static float StreamTime(Music m) => Raylib.GetMusicTimePlayed(m);

    public static void CloseStream(Music m)
    {
        Raylib.StopMusicStream(m);
        // WavImage stays allocated for the clip's next stream.
        Raylib.UnloadMusicStream(m);
    }

    /// <summary>
    /// Aliases go before Base, whose samples they share. Only idle aliases are released here, so
    /// voices must be stopped first.
    /// </summary>
    public static void Unload(NativeClip n)
    {
        while (n.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(n.FreeAliases.Pop());
        Raylib.UnloadSound(n.Base);
        if (n.WavImage != null)
        {
            System.Runtime.InteropServices.NativeMemory.Free(n.WavImage);
            n.WavImage = null;
        }
    }

    private static void WriteWavHeader(Span<byte> h, int channels, int rate, int dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(h[8..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        // Bytes per second, then bytes per frame: 44,100 Hz stereo gives 176,400 and 4.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * channels * 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }
}
