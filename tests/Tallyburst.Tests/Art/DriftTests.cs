/*
 * Rebuilds art and sounds into a scratch directory and compares each output with the file at the
 * same relative path in the repository. A separate test checks committed files against hash
 * manifests, which catches an edited file without running a builder. Same decides whether two
 * files agree, and picks its tolerance by file extension.
 */
using SkiaSharp;
using Tallyburst.Tools.ArtBuilder;
using Tallyburst.Tools.SoundSynth;
using Xunit;

namespace Tallyburst.Tests.Art;

/// <summary>The committed atlases, map pictures and clips are what their builders make from the sources.
/// Layout files must match exactly; pictures and samples may differ by rounding noise, since the rasteriser
/// picks its instruction set by processor.</summary>
[Trait("Category", TestCategory.Slow)]
public sealed class DriftTests : IDisposable
{
    private readonly string m_Scratch = Path.Combine(Path.GetTempPath(), "tallyburst-drift-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Scratch)) Directory.Delete(m_Scratch, true);
    }

    [Theory]
    [InlineData("content/art/hashes.txt")]
    [InlineData("content/sounds/hashes.txt")]
    public void CommittedFilesMatchTheirHashManifest(string manifest)
    {
        foreach (var line in File.ReadAllLines(Path.Combine(ArtPaths.RepoRoot, manifest)).Where(l => l.Length > 0))
        {
            // A line holds 64 hex digits of SHA-256, two separator characters, then the path from
            // the repository root, which therefore starts at index 66.
            var (hash, rel) = (line[..64], line[66..]);
            var file = Path.Combine(ArtPaths.RepoRoot, rel);
            Assert.True(File.Exists(file), $"{rel} is listed in {manifest} but missing");
            // The comparison is case-sensitive, so the manifest must use the same letter case as
            // Builder.Sha256 returns.
            Assert.True(hash == Builder.Sha256(file), $"{rel} was changed by hand; rebuild it with its tool");
        }
    }

    [Fact]
    public void RebuiltArtMatchesCommittedFiles()
    {
        // The builder returns relative paths, which is why the same rel can be joined to both the
        // scratch and repository roots.
        var outputs = Builder.Build(Path.Combine(m_Scratch, "out"), Path.Combine(m_Scratch, "work"));
        Assert.NotEmpty(outputs);
        var drifted = outputs.Where(rel => !Same(Path.Combine(m_Scratch, "out", rel), Path.Combine(ArtPaths.RepoRoot, rel))).ToList();
        Assert.True(drifted.Count == 0, "rebuild the art (dotnet run --project tools/ArtBuilder); these differ: " + string.Join(", ", drifted));
        Assert.True(Same(Path.Combine(m_Scratch, "out", Builder.IndexFile), Path.Combine(ArtPaths.RepoRoot, Builder.IndexFile)), "content/art/index.txt is stale");
    }

    [Fact]
    public void RebuiltSoundsMatchCommittedFiles()
    {
        var outputs = Clips.Build(Path.Combine(m_Scratch, "out"));
        var drifted = outputs.Where(rel => !Same(Path.Combine(m_Scratch, "out", rel), Path.Combine(ArtPaths.RepoRoot, rel))).ToList();
        Assert.True(drifted.Count == 0, "rebuild the sounds (dotnet run --project tools/SoundSynth); these differ: " + string.Join(", ", drifted));
    }

    /// <summary>
    /// A file missing on either side counts as drift. Equal bytes pass at once, and for file types
    /// without a tolerance that is the only way to pass.
    /// </summary>
    private static bool Same(string built, string committed)
    {
        if (!File.Exists(built) || !File.Exists(committed)) return false;
        var a = File.ReadAllBytes(built);
        var b = File.ReadAllBytes(committed);
        if (a.AsSpan().SequenceEqual(b)) return true;
        return Path.GetExtension(built) switch
        {
            ".png" or ".bytes" => SamePicture(a, b),
            ".wav" => SameSamples(a, b),
            _ => false,
        };
    }

    /// <summary>Same size, and every channel within a few steps: antialiasing noise, not a changed drawing.</summary>
    private static bool SamePicture(byte[] a, byte[] b)
    {
        using var x = SKBitmap.Decode(a);
        using var y = SKBitmap.Decode(b);
        // Decode gives null for data it cannot read, which counts as different. The sizes must
        // agree before one index can walk both pixel spans.
        if (x == null || y == null || x.Width != y.Width || x.Height != y.Height) return false;
        var px = x.GetPixelSpan();
        var py = y.GetPixelSpan();
        long differing = 0;
        for (int i = 0; i < px.Length; i++)
        {
            int d = Math.Abs(px[i] - py[i]);
            // One channel more than 6 steps off fails the picture, however small the changed area.
            if (d > 6) return false;
            if (d > 0) differing++;
        }
        // Small differences may touch at most a fiftieth of the channel bytes: 800 in a span of
        // 40,000.
        return differing <= px.Length / 50;
    }

    private static bool SameSamples(byte[] a, byte[] b)
    {
        // The first 44 bytes are taken as the header and must match exactly; samples are compared
        // from there on.
        if (a.Length != b.Length || !a.AsSpan(0, 44).SequenceEqual(b.AsSpan(0, 44))) return false;
        // Samples are 16-bit, hence the step of two bytes, and each may differ by at most 2. The
        // subtraction is done in int, so it cannot overflow.
        for (int i = 44; i + 1 < a.Length; i += 2)
            if (Math.Abs(BitConverter.ToInt16(a, i) - BitConverter.ToInt16(b, i)) > 2) return false;
        return true;
    }
}
