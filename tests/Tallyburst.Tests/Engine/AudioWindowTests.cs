/*
 * Plays clips through a real window and sound device, while counting voices and collecting logged
 * errors. It is skipped when there is no display, window or device, and on Linux it routes sound
 * to ALSA's null device first. The order matters: the ALSA setting has to be made before the host
 * opens, and the final checks come after the host has closed, so that errors during shutdown count
 * too.
 */
using System.Runtime.InteropServices;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

[Trait("Category", TestCategory.Window)]
public class AudioWindowTests
{
    /// <summary>
    /// Calls the C library directly because on Unix Environment.SetEnvironmentVariable changes only
    /// .NET's own copy, which native code reading the environment doesn't see.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>
    /// Builds a 440 Hz sine with the same value in every channel. Samples are interleaved, so
    /// stereo frame i sits at 2i and 2i + 1.
    /// </summary>
    private static AudioClip Tone(float seconds, int channels, int rate = 22050)
    {
        int frames = (int)(seconds * rate);
        var pcm = new short[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                pcm[i * channels + c] = (short)(8000 * MathF.Sin(2 * MathF.PI * 440 * i / rate));
        return new AudioClip("tone", pcm, channels, rate);
    }

    [SkippableFact]
    public void In_the_window_overlapping_voices_and_a_looping_stream_play_through_the_device()
    {
        bool linux = OperatingSystem.IsLinux();
        Skip.If(linux && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the window tests under xvfb-run (./test.sh does).");
        if (linux)
        {
            // ALSA's null device: the real sound path runs, nothing is heard, and CI needs no sound card.
            var conf = Path.Combine(Path.GetTempPath(), "tb-null-asound.conf");
            File.WriteAllText(conf, "pcm.!default {\n  type null\n}\nctl.!default {\n  type null\n}\n");
            // The last argument tells setenv to replace a value that is already there.
            SetNativeEnvironment("ALSA_CONFIG_PATH", conf, 1);
        }
        var errors = new List<string>();
        var oldSink = Debug.Sink;
        Debug.Sink = (level, msg) => { if (level == LogLevel.Error) errors.Add(msg); };
        try
        {
            using var host = new RaylibHost(new HostOptions { Width = 240, Height = 240, Title = "audio test" });
            // A skip is thrown as an exception, so the host is still disposed and the old sink
            // still restored on this way out.
            Skip.IfNot(host.Open(), "The window could not be opened.");
            Skip.IfNot(AudioSystem.IsDeviceReady, "No sound device could be opened, not even ALSA's null device.");

            var effect = Tone(0.2f, 1);
            var music = Tone(AudioSystem.StreamAboveSeconds + 2f, 2); // long enough to be streamed
            var sfx = new GameObject("sfx").AddComponent<AudioSource>();
            var bgm = new GameObject("bgm").AddComponent<AudioSource>();
            sfx.Clip = effect;
            sfx.Play();
            sfx.PlayOneShot(effect);
            sfx.PlayOneShot(effect, 0.5f);
            bgm.Clip = music;
            bgm.Loop = true;
            bgm.Volume = 0.7f;
            bgm.Play();
            // One clip voice and two one-shots on sfx, plus the music.
            Assert.Equal(4, AudioSystem.PlayingVoices);

            for (int i = 0; i < 20; i++) host.Frame();
            // Changed while the stream is playing, to send new volume, pitch and mute values to a
            // live voice. None of them may stop it.
            bgm.Volume = 0.3f;
            bgm.Pitch = 1.25f;
            bgm.Mute = true;
            for (int i = 0; i < 10; i++) host.Frame();
            Assert.True(bgm.IsPlaying);
            Assert.True(bgm.Time > 0f);

            // The same clip again, many times over: aliases are reused, not leaked.
            for (int i = 0; i < 8; i++) sfx.PlayOneShot(effect);
            for (int i = 0; i < 30; i++) host.Frame();
            bgm.Stop();
            sfx.Stop();
            Assert.False(bgm.IsPlaying);
            // Counts all sources, so the one-shots must be gone too, whether played out or
            // stopped.
            Assert.Equal(0, AudioSystem.PlayingVoices);
        }
        finally
        {
            Debug.Sink = oldSink;
        }
        Assert.Empty(errors);
        Assert.False(AudioSystem.IsDeviceReady); // closed with the window
    }
}
