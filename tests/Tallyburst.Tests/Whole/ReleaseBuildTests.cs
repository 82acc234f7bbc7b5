using System.Diagnostics;
using System.Reflection.PortableExecutable;
using Xunit;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// What `dotnet run -c Release --project src/Game` starts: before the run, the game's project compiles its own
/// assemblies and the libraries beside them ReadyToRun and puts the images in place of their IL. A step that silently
/// stops doing so, or images the runtime turns down (compiled against the wrong runtime), leave the game playable
/// and only slower to start, which nothing else would notice. The step is run here with its images sent to a folder
/// of this test's own, laid out as the release build's output folder.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class ReleaseBuildTests
{
    private static readonly string[] Precompiled = ["Tallyburst.dll", "Tallyburst.Engine.dll", "R3.dll", "Raylib-cs.dll"];

    [SkippableFact]
    public void The_release_run_starts_the_game_from_precompiled_code_in_the_output_folder_the_build_made()
    {
        string output = Path.Combine(Art.ArtPaths.RepoRoot, "src", "Game", "bin", "Release", "net10.0");
        string host = Path.Combine(output, OperatingSystem.IsWindows() ? "Tallyburst.exe" : "Tallyburst");
        Skip.IfNot(File.Exists(host), $"no release build of the game in {output}");
        var folder = Directory.CreateTempSubdirectory("tallyburst-release-run-");
        try
        {
            string game = Path.Combine(folder.FullName, "game");
            Directory.CreateDirectory(game);
            var (code, log) = Run("dotnet", "msbuild", Path.Combine(Art.ArtPaths.RepoRoot, "src", "Game", "Tallyburst.csproj"), "-nologo", "-v:m",
                "-t:ReadyToRunOnRun", "-p:Configuration=Release", "-p:ReadyToRunOnRunDir=" + game + Path.DirectorySeparatorChar);
            Assert.True(code == 0, log);
            Assert.Equal(Precompiled.Order(), Directory.GetFiles(game).Select(Path.GetFileName).Order());
            foreach (string name in Precompiled)
            {
                using var pe = new PEReader(File.OpenRead(Path.Combine(game, name)));
                Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{name} has no ReadyToRun code");
            }

            // The rest of the build's output beside the images (the folders linked, the files copied: the app host
            // takes the folder it lies in as the game's), then a start that lists what the JIT compiled.
            foreach (string dir in Directory.GetDirectories(output))
                Directory.CreateSymbolicLink(Path.Combine(game, Path.GetFileName(dir)), dir);
            foreach (string file in Directory.GetFiles(output).Where(f => !Precompiled.Contains(Path.GetFileName(f))))
                File.Copy(file, Path.Combine(game, Path.GetFileName(file)));
            string script = Path.Combine(folder.FullName, "start.txt");
            File.WriteAllText(script, "wait 1\nquit\n");
            string jitted = Path.Combine(folder.FullName, "jitted.txt");
            (code, log) = Run(Path.Combine(game, Path.GetFileName(host)), ["--headless", "--data-dir", Path.Combine(folder.FullName, "saves"), "--script", script],
                ("DOTNET_JitStdOutFile", jitted), ("DOTNET_JitDisasmSummary", "1"));
            Assert.True(code == 0, log);
            string list = File.ReadAllText(jitted);
            // Precompiled code is taken method by method; the entry and the host's loop are where a refused image shows.
            foreach (string method in new[] { "Tallyburst.Program:Main(", "Tallyburst.Engine.HostRunner:Run(" })
                Assert.False(list.Contains(method, StringComparison.Ordinal), $"the JIT compiled {method}: the image was not used\n{list}");
        }
        finally { folder.Delete(true); }
    }

    private static (int code, string log) Run(string file, string[] args, params (string name, string value)[] environment)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var log = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(entireProcessTree: true); lock (log) return (-1, "timed out\n" + log); }
        p.WaitForExit();
        lock (log) return (p.ExitCode, log.ToString());
    }

    private static (int code, string log) Run(string file, params string[] args) => Run(file, args, []);
}
