using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// The real game (its command line, headless, playing a script: home, a level started, six best pairs, quit)
/// killed at random moments, again and again on one data folder. Every start after a kill reads whole records:
/// nothing set aside as damaged, the level reached never goes back, and a run that quit leaves its game to resume.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class WholeKillTests
{
    private const int Kills = 16;
    private readonly Xunit.Abstractions.ITestOutputHelper mOut;
    public WholeKillTests(Xunit.Abstractions.ITestOutputHelper output) => mOut = output;

    // A few pairs only: a script line fails once the level is won, and the runs are not seeded.
    private static string Script()
    {
        var s = new StringBuilder("expect newPlayGame 10\ntap newPlayGame\nwait 4\n");
        for (int i = 0; i < 6; i++) s.Append("pair\nwait 0.7\n");
        return s.Append("quit\n").ToString();
    }

    [Fact]
    public void The_game_killed_while_playing_always_starts_again_with_whole_records()
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Tallyburst.dll");
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-whole-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var user = new Dictionary<string, object> { ["curLevel"] = 3, ["coinNum"] = 300, ["level1GuidePassed"] = true, ["firstEnterGame"] = false, ["isGetLevelChangeAward"] = true, ["hasShowPassWelcome"] = true };
        File.WriteAllText(Path.Combine(dir, "SaveFile"), JsonSerializer.Serialize(new Dictionary<string, object> { ["user.data.save.key"] = user }));
        string script = Path.Combine(Path.GetTempPath(), "tallyburst-whole-kill-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, Script());
        var random = new Random(27);
        int level = 3, finished = 0;
        var notes = new List<string>();
        try
        {
            for (int kill = 0; kill < Kills; kill++)
            {
                var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                foreach (var a in new[] { "exec", game, "--headless", "--data-dir", dir, "--script", script }) psi.ArgumentList.Add(a);
                int delay = random.Next(250, 1400), finishedBefore = finished;
                bool quitByScript = false;
                using (var child = Process.Start(psi)!)
                {
                    child.OutputDataReceived += (_, _) => { };
                    child.ErrorDataReceived += (_, _) => { };
                    child.BeginOutputReadLine();
                    child.BeginErrorReadLine();
                    if (child.WaitForExit(delay))
                    {
                        child.WaitForExit();
                        // 3: a line failed because the level ended early (the runs are not seeded); anything else is a fault.
                        Assert.Contains(child.ExitCode, new[] { 0, 3 });
                        quitByScript = child.ExitCode == 0;
                        finished++;
                    }
                    else child.Kill(entireProcessTree: true);
                    child.WaitForExit();
                }

                using var log = new LogWatch();
                using var run = new GameRun(dataDir: dir);
                run.RunToMainEntry();
                var u = GameFacade.Instance.UserProxy!;
                notes.Add($"run {kill + 1}, {(finishedBefore == finished ? "killed" : "ended")} after {delay} ms: level {u.CurLevel}, coins {u.CoinNum}");
                Assert.DoesNotContain(Directory.GetFiles(dir), f => f.Contains(".corrupt-") || f.Contains(".unreadable-"));
                // A save cut short is taken back from its previous copy; nothing may be found damaged.
                Assert.DoesNotContain(log.AtLeast(LogLevel.Warning), l => l.Contains("unusable") || l.Contains("unreadable"));
                Assert.True(u.CurLevel >= level, $"the level went back from {level} to {u.CurLevel}\n" + string.Join("\n", notes));
                Assert.InRange(u.CoinNum, 0, int.MaxValue);
                if (quitByScript) Assert.True(SaveManager.Instance.IsGridsValid(GameType.Normal), "a run that quit left no saved game\n" + string.Join("\n", notes));
                Assert.InRange((int)u.Heart, 0, 8);
                level = u.CurLevel;
            }
            foreach (var note in notes) mOut.WriteLine(note);
            Assert.True(finished < Kills, "every run ended before its kill: " + string.Join("\n", notes));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
            File.Delete(script);
        }
    }
}
