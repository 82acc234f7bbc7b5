using System.Diagnostics;
using System.Reflection;
using System.Reflection.PortableExecutable;
using Xunit;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// What `dotnet run -c Release --project src/Game` starts: the game's and the engine's assemblies beside its app
/// host carry precompiled code, so the first frame does not wait for the JIT. A build step that silently stops
/// doing so leaves the game playable and only slower to start, which nothing else would notice.
/// </summary>
public class ReleaseBuildTests
{
    [SkippableFact]
    public void The_release_build_of_the_game_starts_from_precompiled_code()
    {
        Assembly game = typeof(Tallyburst.Program).Assembly;
        bool optimized = game.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled != true;
        Skip.IfNot(optimized, "a debug build stays plain IL");
        string output = Path.Combine(Art.ArtPaths.RepoRoot, "src", "Game", "bin", "Release", "net10.0");
        foreach (string name in new[] { "Tallyburst.dll", "Tallyburst.Engine.dll" })
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(output, name)));
            var cor = pe.PEHeaders.CorHeader ?? throw new InvalidDataException(name + " is not a managed assembly");
            Assert.True(cor.ManagedNativeHeaderDirectory.Size > 0, $"{name} in {output} has no ReadyToRun code");
        }
    }
}
