using System.Diagnostics;
using System.Text;
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// The real game (its command line, headless) killed at random moments, again and again on one data folder, while
/// it plays one of three scripts in turn: a level started and left through the pause window, then quit (saves on
/// pause, home and quit); a pack bought in the shop, then quit (a purchase); a saved game one step from its win
/// resumed, won and left for home (the level end: banner, win window, the level advanced). Every start after a kill reads whole records: nothing set aside as damaged, the level reached and
/// the coins (never spent here) never go back, a completed purchase is kept, and a run that quit leaves its game
/// to resume.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class WholeKillTests
{
    private const int Kills = 24;
    private readonly Xunit.Abstractions.ITestOutputHelper mOut;
    public WholeKillTests(Xunit.Abstractions.ITestOutputHelper output) => mOut = output;

    internal const string Home = "expect newPlayGame 10\n";

    // Pairs then the pause window's home, then quit: the game is saved on pause, on going home and on quit.
    private static readonly string PauseAndQuit = Home + "tap newPlayGame\nwait 4\n" + string.Concat(Enumerable.Repeat("pair\nwait 0.7\n", 4))
        + "tap pause\nexpect Continue 3\nwait 0.5\ntap Home\nexpect newPlayGame 5\nquit\n";

    // The full shop's first pack bought (a test purchase), its reward taken, then quit.
    private static readonly string Purchase = Home + "tap UIManager/Normal/HomePageUI(Clone)/Content/Top/TopBar/Coins/Add\nexpect moreBtn 3\nwait 0.5\n"
        + "tap moreBtn\nexpect pack1Btn 3\nwait 1\ntap pack1Btn\nexpect buyBtn 3\nwait 0.5\ntap buyBtn\nexpect ChapRewardUI 5\nwait 1\ntap GotItMid\nwait 2.5\nquit\n";

    // The saved game left ready to win resumes and wins at once: the win window, then home.
    internal static readonly string LevelEnd = Home + "tap newPlayGame\nexpect NewGame 15\nwait 3\ntap Home\nexpect newPlayGame 5\nquit\n";

    /// <summary>Leaves a saved game of the current level whose targets are all met, for the level-end script.</summary>
    internal static void SaveAGameReadyToWin(GameRun run)
    {
        EventManager.Send(new GameEvents.NormalLevelGameStart());
        run.Host.RunFor(3.5f);
        foreach (var t in GameManager.Instance.Targets) t.targetNum = 0;
        SaveManager.Instance.SaveGame();
    }

    private static readonly (string name, string script)[] Scripts = { ("pause and quit", PauseAndQuit), ("purchase", Purchase), ("level end", LevelEnd) };

    [Fact]
    public void The_game_killed_while_playing_always_starts_again_with_whole_records()
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Tallyburst.dll");
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-whole-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A returning player who has seen today's start popups (on the real clock the children run on).
        using (new HomeFixture(user: new { curLevel = 3, coinNum = 300, level1GuidePassed = true }, dataDir: dir, seedClock: false)) { }
        var files = Scripts.Select(sc =>
        {
            string path = Path.Combine(Path.GetTempPath(), "tallyburst-whole-kill-" + Guid.NewGuid().ToString("N") + ".txt");
            File.WriteAllText(path, sc.script);
            return path;
        }).ToArray();
        var random = new Random(27);
        int level = 3, coins = 300, finished = 0;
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
                int which = kill % Scripts.Length;
                foreach (var a in new[] { "exec", game, "--headless", "--data-dir", dir, "--script", files[which] }) psi.ArgumentList.Add(a);
                int delay = random.Next(200, 1800), finishedBefore = finished;
                bool quitByScript = false;
                string? stopped = null;
                using (var child = Process.Start(psi)!)
                {
                    child.OutputDataReceived += (_, _) => { };
                    child.ErrorDataReceived += (_, e) => { if (e.Data?.Contains(".txt:") == true) stopped = e.Data; };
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
                notes.Add($"run {kill + 1} ({Scripts[which].name}), {(finishedBefore == finished ? "killed" : "ended")} after {delay} ms: level {u.CurLevel}, coins {u.CoinNum}{(stopped == null ? "" : ", stopped at " + stopped[(stopped.IndexOf(".txt:", StringComparison.Ordinal) + 5)..])}");
                Assert.DoesNotContain(Directory.GetFiles(dir), f => f.Contains(".corrupt-") || f.Contains(".unreadable-"));
                // A save cut short is taken back from its previous copy; nothing may be found damaged.
                Assert.DoesNotContain(log.AtLeast(LogLevel.Warning), l => l.Contains("unusable") || l.Contains("unreadable"));
                Assert.True(u.CurLevel >= level, $"the level went back from {level} to {u.CurLevel}\n" + string.Join("\n", notes));
                // Nothing here spends coins: whatever was earned and saved stays.
                Assert.True(u.CoinNum >= coins, $"the coins went back from {coins} to {u.CoinNum}\n" + string.Join("\n", notes));
                if (quitByScript && Scripts[which].script == Purchase)
                    Assert.True(u.CoinNum > coins, "a purchase that completed was not kept\n" + string.Join("\n", notes));
                if (quitByScript && Scripts[which].script == LevelEnd)
                    Assert.True(u.CurLevel == level + 1, $"a level won and left for home did not move the player on from {level}\n" + string.Join("\n", notes));
                if (quitByScript && Scripts[which].script == PauseAndQuit)
                    Assert.True(SaveManager.Instance.IsGridsValid(GameType.Normal), "a run that quit left no saved game\n" + string.Join("\n", notes));
                Assert.InRange((int)u.Heart, 0, 8);
                (level, coins) = (u.CurLevel, u.CoinNum);
                if (Scripts[(kill + 1) % Scripts.Length].script == LevelEnd) SaveAGameReadyToWin(run);
            }
            foreach (var note in notes) mOut.WriteLine(note);
            Assert.True(finished < Kills, "every run ended before its kill: " + string.Join("\n", notes));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
            foreach (var f in files) File.Delete(f);
        }
    }
}
