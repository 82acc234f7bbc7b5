/*
 * Checks each clip in the sound manifest for format, length, loudness and clean ends, and checks
 * that the manifest and the synth list the same files. ClipsInManifest turns manifest rows into
 * test cases, and ReadWav parses the file's bytes directly, without the engine's decoder. The loop
 * flag from the manifest decides which length and end rules apply.
 */
using Xunit;

namespace Tallyburst.Tests.Art;

public sealed class SoundClipTests
{
    public static TheoryData<string, bool> ClipsInManifest()
    {
        var data = new TheoryData<string, bool>();
        // A row without a second field, or with anything other than "loop" there, is treated as a
        // one-off effect.
        foreach (var parts in ArtPaths.Manifest("content/sounds/clips.txt")) data.Add(parts[0], parts.Length > 1 && parts[1] == "loop");
        return data;
    }

    /// <summary>The parts of a WAV file we check, read straight from its chunks.</summary>
    private sealed record Pcm(int Channels, int Rate, int Bits, short[] Samples)
    {
        /// <summary>
        /// Samples of all channels are counted together, so 44,100 samples in mono at 22,050 Hz
        /// last 2 seconds.
        /// </summary>
        public double Seconds => Samples.Length / (double)(Rate * Channels);
    }

    private static Pcm ReadWav(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        int riffSize = r.ReadInt32();
        // The RIFF size leaves out the 8 bytes of its own id and size field.
        Assert.Equal(bytes.Length - 8, riffSize);
        Assert.Equal("WAVE", new string(r.ReadChars(4)));
        int channels = 0, rate = 0, bits = 0, format = 0;
        short[]? samples = null;
        while (r.BaseStream.Position + 8 <= bytes.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            // Chunks are padded to an even length and the pad byte is not counted in size: a chunk
            // of 5 bytes moves the reader on by 6.
            long next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                format = r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32();
                // The byte rate and block align are read only to reach the bit depth behind them.
                r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
            }
            else if (id == "data")
            {
                Assert.True(r.BaseStream.Position + size <= bytes.Length, "data chunk runs past the end of the file");
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16();
            }
            // Jumping to the computed position skips unknown chunks and any extra fmt fields.
            r.BaseStream.Position = next;
        }
        // Format 1 is uncompressed PCM. A file without a fmt chunk leaves the value at 0 and fails
        // here too.
        Assert.Equal(1, format);
        Assert.NotNull(samples);
        return new Pcm(channels, rate, bits, samples);
    }

    [Theory]
    [MemberData(nameof(ClipsInManifest))]
    public void ClipDecodesIsShortAndDoesNotClip(string assetPath, bool loop)
    {
        var file = ArtPaths.FromAssetPath(assetPath);
        Assert.True(File.Exists(file), $"{assetPath} is missing");
        var pcm = ReadWav(File.ReadAllBytes(file));
        Assert.Equal(1, pcm.Channels);
        Assert.Equal(16, pcm.Bits);
        Assert.Contains(pcm.Rate, new[] { 22050, 44100 });
        Assert.True(pcm.Seconds > 0.05, $"{assetPath} is empty");
        if (loop) Assert.InRange(pcm.Seconds, 5, 40);
        else Assert.True(pcm.Seconds < 3, $"{assetPath} lasts {pcm.Seconds:0.00} s; effects stay under 3 s");

        // Widening to int matters: Math.Abs on the short -32768 would throw.
        int peak = pcm.Samples.Max(s => Math.Abs((int)s));
        Assert.True(peak < 32000, $"{assetPath} peaks at {peak}: too close to clipping");
        Assert.True(peak > 3000, $"{assetPath} is nearly silent (peak {peak})");
        double mean = pcm.Samples.Average(s => (double)s);
        Assert.True(Math.Abs(mean) < 400, $"{assetPath} carries a DC offset ({mean:0})");
        if (!loop)
        {
            // Effects start and end at rest, so they never click.
            Assert.True(Math.Abs((int)pcm.Samples[0]) < 200 && Math.Abs((int)pcm.Samples[^1]) < 200, $"{assetPath} starts or ends abruptly");
        }
        else
        {
            // The join of a loop is no bigger a step than the steps inside it.
            int maxStep = 0;
            for (int i = 1; i < pcm.Samples.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(pcm.Samples[i] - pcm.Samples[i - 1]));
            // In playback the first sample follows the last. With a largest inner step of 900,
            // going from 400 to -600 is a step of 1000 and fails.
            Assert.True(Math.Abs(pcm.Samples[0] - pcm.Samples[^1]) <= maxStep, $"{assetPath} jumps at its loop point");
        }
    }

    [Fact]
    public void EveryClipTheSynthMakesIsInTheManifest()
    {
        var listed = ArtPaths.Manifest("content/sounds/clips.txt").Select(p => Path.GetFileName(p[0])).ToHashSet();
        var made = Tallyburst.Tools.SoundSynth.Clips.All.Select(c => c.File).ToList();
        // Sorting both sides makes order irrelevant, and equality works both ways: a listed clip
        // the synth does not make fails as well. Only file names are compared, not folders.
        Assert.Equal(listed.Order(StringComparer.Ordinal), made.Order(StringComparer.Ordinal));
    }
}
