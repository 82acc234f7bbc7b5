using Tallyburst.Tools.ArtBuilder;
using Tallyburst.Tools.SoundSynth;
using Xunit;

namespace Tallyburst.Tests.Art;

/// <summary>The committed atlases, map pictures and clips are exactly what their builders make from the sources.</summary>
public sealed class DriftTests : IDisposable
{
    private readonly string m_Scratch = Path.Combine(Path.GetTempPath(), "tallyburst-drift-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Scratch)) Directory.Delete(m_Scratch, true);
    }

    [Fact]
    public void RebuiltArtMatchesCommittedFiles()
    {
        var outputs = Builder.Build(Path.Combine(m_Scratch, "out"), Path.Combine(m_Scratch, "work"));
        Assert.NotEmpty(outputs);
        var drifted = outputs.Where(rel => !SameBytes(Path.Combine(m_Scratch, "out", rel), Path.Combine(ArtPaths.RepoRoot, rel))).ToList();
        Assert.True(drifted.Count == 0, "rebuild the art (dotnet run --project tools/ArtBuilder); these differ: " + string.Join(", ", drifted));
        Assert.True(SameBytes(Path.Combine(m_Scratch, "out", Builder.HashFile), Path.Combine(ArtPaths.RepoRoot, Builder.HashFile)), "content/art/hashes.txt is stale");
    }

    [Fact]
    public void RebuiltSoundsMatchCommittedFiles()
    {
        var outputs = Clips.Build(Path.Combine(m_Scratch, "out"));
        var drifted = outputs.Where(rel => !SameBytes(Path.Combine(m_Scratch, "out", rel), Path.Combine(ArtPaths.RepoRoot, rel))).ToList();
        Assert.True(drifted.Count == 0, "rebuild the sounds (dotnet run --project tools/SoundSynth); these differ: " + string.Join(", ", drifted));
        Assert.True(SameBytes(Path.Combine(m_Scratch, "out", Clips.HashFile), Path.Combine(ArtPaths.RepoRoot, Clips.HashFile)), "content/sounds/hashes.txt is stale");
    }

    private static bool SameBytes(string a, string b) => File.Exists(a) && File.Exists(b) && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
}
