/*
 * Checks clip decoding and the counting of playing voices, without a sound device. The decoding
 * tests build WAV files in memory with Wav and Pcm16, or read recorded fixtures, and compare the
 * resulting 16-bit samples. The playback tests run sources under a headless host, where stepped
 * time decides when a voice ends. They count through the static AudioSystem.PlayingVoices, and the
 * last test shows that a new host starts that count from zero.
 */
using System.Buffers.Binary;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

public class AudioTests
{
    /// <summary>A minimal RIFF/WAVE file with PCM samples (already encoded as bytes).</summary>
    private static byte[] Wav(int channels, int rate, int bits, byte[] data, int format = 1, bool junkChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The size after "RIFF" is written as 0 and filled in at the end, when the total length is
        // known.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The chunk declares 3 bytes but 4 follow, since RIFF chunks are padded to an even length.
        // A reader that ignores the padding would look for "fmt " one byte too early.
        if (junkChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        // Byte rate, then bytes per frame, then bits per sample. Stereo 8-bit at 11025 Hz gives
        // 22050, 2 and 8.
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The field at offset 4 counts everything after the first eight bytes. Four mono 16-bit
        // samples make a 52-byte file, so 44 is stored.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        // Written explicitly as little-endian, the byte order of WAV, so the bytes don't depend on
        // the machine.
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        return b;
    }

    /// <summary>
    /// At the default rate of 1000 Hz one sample is one millisecond, which keeps clip lengths easy
    /// to compare with host time.
    /// </summary>
    private static AudioClip Silence(float seconds, int rate = 1000) => new("test", new short[(int)(seconds * rate)], 1, rate);

    [Fact]
    public void Wav_files_of_8_and_16_bits_decode_to_16_bit_samples()
    {
        // Both ends of the 16-bit range are included, so any scaling or clamping on the way
        // through would show.
        var mono16 = AudioClip.Decode("Assets/Game/GameRes/Audios/a.wav", Wav(1, 8000, 16, Pcm16(0, 1000, -32768, 32767)));
        Assert.Equal((1, 8000, 4), (mono16.Channels, mono16.Frequency, mono16.Samples));
        Assert.Equal(new short[] { 0, 1000, -32768, 32767 }, mono16.Data.ToArray());
        Assert.Equal("a", mono16.Name);
        Assert.Equal(4 / 8000f, mono16.Length);
        // The format is told by the bytes: WAV data under another extension still decodes.
        Assert.Equal(4, AudioClip.Decode("snd_background.mp3", Wav(1, 8000, 16, Pcm16(0, 1, 2, 3))).Samples);

        // 8-bit WAV samples are unsigned with silence at 128, so each becomes (value - 128) << 8:
        // 255 gives 32512 and 64 gives -16384. Six bytes over two channels are three frames, and
        // Samples counts frames.
        var stereo8 = AudioClip.Decode("b.wav", Wav(2, 11025, 8, new byte[] { 128, 255, 0, 128, 64, 192 }, junkChunk: true));
        Assert.Equal((2, 11025, 3), (stereo8.Channels, stereo8.Frequency, stereo8.Samples));
        Assert.Equal(new short[] { 0, 127 << 8, -128 << 8, 0, -64 << 8, 64 << 8 }, stereo8.Data.ToArray());

        var floats = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(floats, 0.5f);
        // Lies outside the float range of -1 to 1, so it must be clamped to -32768 and not wrap
        // around. The 0.5 before it becomes 0.5 * 32768 = 16384.
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(4), -2f);
        var f32 = AudioClip.Decode("c.wav", Wav(1, 8000, 32, floats, format: 3));
        Assert.Equal(new short[] { 16384, -32768 }, f32.Data.ToArray());

        // Cut short in the middle of a sample: the whole samples are kept.
        var cut = Wav(1, 8000, 16, Pcm16(1, 2, 3));
        // The data chunk still declares 6 bytes but only 5 are left, which is two whole samples
        // and half of the third.
        Assert.Equal(new short[] { 1, 2 }, AudioClip.Decode("d.wav", cut[..^1]).Data.ToArray());
    }

    [Theory]
    [InlineData("tone-440hz-250ms.ogg", 0.26f)]
    [InlineData("tone-440hz-250ms.mp3", 0.32f)] // an MP3 carries some encoder padding
    public void Ogg_and_mp3_decode_on_the_cpu_without_a_sound_device(string fixture, float maxLength)
    {
        // Read from the folder of the test binaries, so a new fixture has to be copied to the
        // output to be found.
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Engine/Fixtures", fixture));
        var clip = AudioClip.Decode("Assets/Game/GameRes/Audios/" + fixture, bytes);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        // Lossy formats don't keep the exact length of 250 ms, so each has its own upper limit.
        // The peak is checked within a range for the same reason.
        Assert.InRange(clip.Length, 0.24f, maxLength);
        short peak = 0;
        foreach (var s in clip.Data) peak = Math.Max(peak, Math.Abs(s));
        Assert.InRange(peak, 8000, 16000); // the tone was written at 12000
        Assert.False(AudioSystem.IsDeviceReady);
    }

    [Theory]
    [InlineData("broken.wav", new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData("noise.ogg", new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData("text.wav", new byte[] { (byte)'h', (byte)'i' })]
    [InlineData("music.xm3", new byte[] { 1, 2, 3 })]
    public void Undecodable_clips_load_as_null_with_their_path_logged(string name, byte[] bytes)
    {
        using var fx = new AssetFixture();
        var path = fx.Write("Assets/Game/GameRes/Audios/" + name, bytes);
        Assert.Null(AssetDatabase.Load<AudioClip>(path));
        Assert.Contains(fx.Log, l => l.StartsWith("Error") && l.Contains(path));
        // Asking again through a request must fail in the same way, with the path in Error as well
        // as in the log.
        var r = AssetDatabase.LoadAsync<AudioClip>(path);
        fx.Host.Step();
        Assert.Null(r.Asset);
        Assert.Contains(path, r.Error);
    }

    [Fact]
    public void Without_a_device_a_source_plays_for_its_clips_length_in_host_time()
    {
        using var fx = new AssetFixture();
        // 500 samples at 1000 Hz last 0.5 seconds, the length that the times below are measured
        // against.
        var clipPath = fx.Write("Assets/Game/GameRes/Audios/beep.wav", Wav(1, 1000, 16, Pcm16(new short[500])));
        var clip = AssetDatabase.Load<AudioClip>(clipPath)!;
        Assert.Equal(0.5f, clip.Length);
        var src = new GameObject("player").AddComponent<AudioSource>();
        src.Clip = clip;
        Assert.Equal(0.5f, src.ClipLength);

        src.Play();
        Assert.True(src.IsPlaying);
        fx.Host.RunFor(0.45f);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.43f, 0.46f);
        Time.TimeScale = 0f; // sound keeps real time, as a device would
        // Brings the total to about 0.55 seconds, past the end of the clip. If the voice followed
        // TimeScale, it would still stand at 0.45 and be playing.
        fx.Host.RunFor(0.1f);
        Time.TimeScale = 1f;
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);

        // Twice the pitch: half the time.
        src.Pitch = 2f;
        src.Play();
        // At pitch 2 the clip lasts 0.25 seconds, so it still plays after 0.2 and has ended after
        // 0.3.
        fx.Host.RunFor(0.2f);
        Assert.True(src.IsPlaying);
        fx.Host.RunFor(0.1f);
        Assert.False(src.IsPlaying);

        // Looping plays on until stopped; mute and volume do not stop it.
        src.Pitch = 1f;
        src.Loop = true;
        src.Mute = true;
        src.Volume = 3f;
        // The 3 set above is clamped to 1.
        Assert.Equal(1f, src.Volume);
        src.Play();
        fx.Host.RunFor(2f);
        Assert.True(src.IsPlaying);
        // Two seconds are four rounds of the clip, so Time has to wrap instead of growing past the
        // clip's length.
        Assert.InRange(src.Time, 0f, 0.5f);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioSystem.PlayingVoices);
    }

    [Fact]
    public void One_clip_overlaps_itself_and_sources_stop_with_their_object()
    {
        using var fx = new AssetFixture();
        var clip = Silence(1f);
        var go = new GameObject("sounds");
        var a = go.AddComponent<AudioSource>();
        var b = new GameObject("other").AddComponent<AudioSource>();
        b.Clip = clip;

        a.PlayOneShot(clip);
        fx.Host.RunFor(0.5f);
        a.PlayOneShot(clip, 0.5f);
        b.Play();
        // Two one-shots of a and the clip voice of b, all from the same clip.
        Assert.Equal(3, AudioSystem.PlayingVoices);
        Assert.True(a.IsPlayingAny);
        // IsPlaying covers only the voice started by Play; one-shots count in IsPlayingAny.
        Assert.False(a.IsPlaying);

        fx.Host.RunFor(0.6f); // the first one-shot has ended
        // At 1.1 seconds the first one-shot is over, while the second and b's voice, both started
        // at 0.5, have 0.4 seconds left.
        Assert.Equal(2, AudioSystem.PlayingVoices);
        go.SetActive(false);  // disabling stops the rest of a
        // Checked without a step, so disabling silences the source at once. Destroying b is
        // checked only after a step.
        Assert.Equal(1, AudioSystem.PlayingVoices);
        Assert.False(a.IsPlayingAny);
        EngineObject.Destroy(b.GameObject);
        fx.Host.Step();
        Assert.Equal(0, AudioSystem.PlayingVoices);

        // An inactive source refuses, with a warning, and plays nothing.
        a.Clip = clip;
        a.Play();
        Assert.False(a.IsPlaying);
        Assert.Contains(fx.Log, l => l.StartsWith("Warning") && l.Contains("sounds"));
    }

    [Fact]
    public void A_new_host_stops_every_voice()
    {
        var clip = Silence(5f);
        using (var host = new HeadlessHost())
        {
            var s = new GameObject("s").AddComponent<AudioSource>();
            s.Clip = clip;
            // Looping keeps the voice from ending by itself, so the zero below must come from the
            // change of host.
            s.Loop = true;
            s.Play();
            host.Step();
            Assert.Equal(1, AudioSystem.PlayingVoices);
        }
        using var next = new HeadlessHost();
        Assert.Equal(0, AudioSystem.PlayingVoices);
    }
}
