/*
 * Tests the built game as a separate process, with the data folder as the link between it and the
 * test. The class fixture runs the build script once and keeps either the executable's path or the
 * reason there is none. Each test asks Executable for that path, prepares a temporary data folder,
 * and lets Play run a command script against it. The results are then checked from outside: by
 * starting a GameRun in this process on the same folder, or by loading the pictures the game took.
 */
using System.Diagnostics;
using Raylib_cs;
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Tallyburst.Tests.Screens;
using Xunit;
using Xunit.Abstractions;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// The native build that ./play.sh plays (compiled ahead of time, no JIT, no reflection-emitted code): made once by
/// scripts/build-play.sh, then run by its command line on data folders this process writes and reads back. A new
/// player's tutorial and first level; a saved game resumed, won and left for home; home and a level in the window.
/// Without clang the script builds ReadyToRun instead: then these skip, except on CI, where it is a failure.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class NativeBuildTests : IClassFixture<NativeBuildTests.NativeBuild>
{
    public sealed class NativeBuild : IDisposable
    {
        public readonly string Folder = Directory.CreateTempSubdirectory("tallyburst-native-").FullName;
        /// <summary>
        /// Null when there is nothing to test; Why then holds the reason.
        /// </summary>
        public readonly string? Executable;
        public readonly string Why = "";

        /// <summary>
        /// A failed build script is recorded in Why, not thrown, so that Executable can decide in
        /// each test between a skip and a failure.
        /// </summary>
        public NativeBuild()
        {
            var (code, entry, output) = Run("bash", Path.Combine(Art.ArtPaths.RepoRoot, "scripts", "build-play.sh"), Path.Combine(Folder, "play"));
            // The script's last line of standard output is taken as the path of what it built, so
            // it must print nothing there after it. Output of "building\n/tmp/x/play\n" gives
            // "/tmp/x/play".
            entry = entry.TrimEnd().Split('\n')[^1].Trim();
            if (code != 0) Why = $"scripts/build-play.sh exited with {code}:\n{output}";
            else if (entry.EndsWith(".dll", StringComparison.Ordinal)) Why = "no native build (no clang): " + output;
            else Executable = entry;
        }

        public void Dispose()
        {
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }

    private readonly NativeBuild mBuild;
    private readonly ITestOutputHelper mOut;

    public NativeBuildTests(NativeBuild build, ITestOutputHelper output) => (mBuild, mOut) = (build, output);

    /// <summary>
    /// On CI the assertion fails the test first; elsewhere Skip.If throws to mark it skipped. The
    /// return is therefore reached only with a path. Skipping works only under SkippableFact.
    /// </summary>
    private string Executable()
    {
        if (mBuild.Executable == null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", mBuild.Why);
            Skip.If(true, mBuild.Why);
        }
        return mBuild.Executable!;
    }

    [SkippableFact]
    public void A_new_player_plays_the_tutorial_into_level_1_and_it_is_saved()
    {
        string game = Executable();
        var dir = Directory.CreateTempSubdirectory("tallyburst-native-new-");
        try
        {
            // The shared tutorial script comes first and this text is appended directly to it.
            // Four pairs are then played in level 1, so that quitting leaves a game in progress to
            // be saved.
            string script = File.ReadAllText(Path.Combine(Art.ArtPaths.RepoRoot, "scripts", "guides", "tutorial-play.txt"))
                + "expect GuideLevel1TipsView 6\nwait 0.5\ntap Mask\nwait 0.6\nexpect targetItemNode 6\n"
                + string.Concat(Enumerable.Repeat("pair\nwait 0.7\n", 4)) + "quit\n";
            Play(game, dir.FullName, script, window: false);

            // The native process has ended by now, so this start sees only what it wrote to disk.
            using var run = new GameRun(dataDir: dir.FullName);
            run.RunToMainEntry();
            var user = GameFacade.Instance.UserProxy!;
            Assert.False(user.FirstEnterGame, "the tutorial was not saved as seen");
            Assert.Equal(1, user.CurLevel);
            Assert.True(SaveManager.Instance.IsGridsValid(GameType.Normal), "level 1 left no saved game");
        }
        finally { dir.Delete(true); }
    }

    [SkippableFact]
    public void A_saved_game_is_resumed_won_and_left_for_home_and_the_next_level_is_saved()
    {
        string game = Executable();
        var dir = Directory.CreateTempSubdirectory("tallyburst-native-win-");
        try
        {
            // Created and disposed at once: only the player data left in the folder is wanted, for
            // the next start to read.
            using (new HomeFixture(user: new { curLevel = 3, coinNum = 300, level1GuidePassed = true }, dataDir: dir.FullName, seedClock: false)) { }
            using (var run = new GameRun(dataDir: dir.FullName))
            {
                run.RunToMainEntry();
                WholeKillTests.SaveAGameReadyToWin(run);
            }
            Play(game, dir.FullName, WholeKillTests.LevelEnd, window: false);

            using var after = new GameRun(dataDir: dir.FullName);
            after.RunToMainEntry();
            // The player was set up at level 3, so one win saved by the native game must read back
            // as 4.
            Assert.Equal(4, GameFacade.Instance.UserProxy!.CurLevel);
            Assert.DoesNotContain(Directory.GetFiles(dir.FullName), f => f.Contains(".corrupt-"));
        }
        finally { dir.Delete(true); }
    }

    [SkippableFact]
    public void Home_and_a_level_are_drawn_in_the_window()
    {
        string game = Executable();
        // Checked after Executable, so a missing build still fails on CI when there is no display.
        Skip.If(!RaylibHost.HasDisplay, WindowShots.NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-native-window-");
        string home = WindowShots.ShotPath("native-home"), level = WindowShots.ShotPath("native-level");
        try
        {
            using (new HomeFixture(user: new { curLevel = 3, coinNum = 300, level1GuidePassed = true }, dataDir: dir.FullName, seedClock: false)) { }
            Play(game, dir.FullName, WholeKillTests.Home + $"wait 1\nshot {home}\ntap newPlayGame\nexpect targetItemNode 10\nwait 1.5\nshot {level}\nquit\n", window: true);
            foreach (var shot in new[] { home, level })
            {
                var img = Raylib.LoadImage(shot);
                // A blank or single-coloured picture has too few colours to pass. The image lives
                // in native memory, hence the unload even when the assertion fails.
                try { Assert.True(PlayThroughWindowTests.Colours(img, 0, 0, img.Width, img.Height, 6) >= 24, $"{shot} is not drawn"); }
                finally { Raylib.UnloadImage(img); }
            }
            mOut.WriteLine($"pictures: {home}, {level}");
        }
        finally { dir.Delete(true); }
    }

    private void Play(string game, string dataDir, string script, bool window)
    {
        // The script is put beside the data folder, not in it, so the game finds only its own
        // files there: data in /tmp/abc gives /tmp/abc.txt. Deleting the folder would miss it, so
        // the finally below does that.
        string file = Path.Combine(dataDir, "..", Path.GetFileName(dataDir) + ".txt");
        File.WriteAllText(file, script);
        try
        {
            var args = new List<string> { "--data-dir", dataDir, "--script", file };
            if (!window) args.Insert(0, "--headless");
            var (code, _, output) = Run(game, args.ToArray());
            mOut.WriteLine(output);
            Assert.True(code == 0, $"the native game exited with {code}:\n{output}");
        }
        finally { File.Delete(file); }
    }

    /// <summary>Runs a program to its end: its exit code, its standard output, and both outputs as they came.</summary>
    private static (int code, string stdout, string output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // The build in it leaves no build nodes or compiler server behind: they would outlive the test run with its
        // temporary folder and display in their environment.
        psi.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        // Set for every program started here, though only the build script has a use for it.
        psi.Environment["UseSharedCompilation"] = "false";
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        var stdout = new System.Text.StringBuilder();
        // The two streams are read on other threads, so both handlers lock the same builder. A
        // null Data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) { output.AppendLine(e.Data); stdout.AppendLine(e.Data); } };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // On a timeout the whole process tree is killed, since the build script starts children of
        // its own. The code -1 makes callers report a failure with the output so far.
        if (!p.WaitForExit(TimeSpan.FromMinutes(10))) { p.Kill(entireProcessTree: true); lock (output) return (-1, "", "timed out\n" + output); }
        // The wait with a timeout can return before the last output has been handled; this one
        // also waits for both streams to end.
        p.WaitForExit();
        lock (output) return (p.ExitCode, stdout.ToString(), output.ToString());
    }
}
