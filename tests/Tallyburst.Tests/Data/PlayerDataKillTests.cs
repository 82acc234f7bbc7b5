/*
 * Starts a helper process that saves player records round after round, kills it, and loads what is
 * left on disk, again and again in one folder. The helper's first output line is "start" with the
 * number it begins from, and later lines give the rounds it has finished. After a kill the test
 * opens the folder in a headless host and requires six values, taken from several records, to
 * belong to the last reported round or the next. The coins found then become the number the next
 * helper must start from.
 */
using System.Diagnostics;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Data;

[Trait("Category", TestCategory.Slow)]
public class PlayerDataKillTests
{
    private const int Kills = 20;

    [Fact]
    public void A_game_killed_at_random_moments_while_saving_always_starts_with_whole_records()
    {
        string helper = Path.Combine(AppContext.BaseDirectory, "PlayerDataKillHelper.dll");
        Assert.True(File.Exists(helper), $"helper not built: {helper}");
        string dir = Path.Combine(Path.GetTempPath(), "tb-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The fixed seed repeats the delays, though the exact moment of a kill still depends on
        // scheduling.
        var random = new Random(20260101);
        int lastWhole = 100; // a new player's coins: the first round writes 101
        try
        {
            for (int kill = 0; kill < Kills; kill++)
            {
                var lines = new List<string>();
                var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                // ArgumentList does the quoting, so a temp path with spaces stays one argument.
                foreach (var a in new[] { "exec", helper, dir }) psi.ArgumentList.Add(a);
                using (var child = Process.Start(psi)!)
                {
                    // The handler runs on another thread, hence the lock; null data marks the end
                    // of the stream.
                    child.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
                    child.BeginOutputReadLine();
                    // Errors are read and dropped, since a full pipe would block the helper.
                    child.BeginErrorReadLine();
                    try
                    {
                        // Wait until it writes, then let it run a random while longer.
                        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
                        // Two lines mean the start line and one finished round. A helper that
                        // exits or stays silent for a minute ends the wait too, and the checks
                        // below judge it.
                        while (DateTime.UtcNow < until && !child.HasExited) { lock (lines) if (lines.Count > 1) break; Thread.Sleep(2); }
                        Thread.Sleep(random.Next(0, 150));
                    }
                    finally
                    {
                        child.Kill(entireProcessTree: true);
                        child.WaitForExit(10_000);
                    }
                    // The overload with a timeout does not wait for the output handlers to finish.
                    // This one does, so the list is complete and can be read without the lock.
                    child.WaitForExit();
                }
                Assert.True(lines.Count > 0 && lines[0].StartsWith("start ", StringComparison.Ordinal), "the helper did not start: " + string.Join("|", lines));
                Assert.Equal(lastWhole, int.Parse(lines[0]["start ".Length..]));
                // With lines "start 100", "101", "102" this is 102, and the records may read 102
                // or 103. With the start line alone, the previous number stands.
                int whole = lines.Count > 1 ? int.Parse(lines[^1]) : lastWhole;

                // The next start: every record is whole, from the last finished round or the one under way.
                using (new HeadlessHost(new HostOptions { DataDir = dir }))
                {
                    var user = new UserProxy();
                    GameFacade.Instance.RegisterProxy(user);
                    SaveManager.Instance.Init();
                    var board = SaveManager.Instance.DiagonalModeData;
                    // Records still at their defaults read as 100, the number counting starts
                    // from, so that they compare like the others.
                    var values = new[]
                    {
                        ("coins", user.CoinNum), ("steps", user.LevelSteps), ("pass score", user.CurPassScore),
                        ("guide log", user.logData.guideLog.Count == 0 ? 100 : int.Parse(user.logData.guideLog[^1]["round".Length..])),
                        ("revenue", user.TaichiAdsRevenue == 0 ? 100 : (int)user.TaichiAdsRevenue),
                        ("board", board.level == 0 ? 100 : board.level),
                    };
                    foreach (var (what, v) in values)
                        Assert.True(v == whole || v == whole + 1, $"kill {kill}: {what} reads {v}, last whole round {whole}");
                    // Written in this order within a round, so none can be ahead of the one before it.
                    for (int i = 1; i < values.Length; i++) Assert.True(values[i].Item2 <= values[i - 1].Item2, $"kill {kill}: {values[i].Item1} ahead of {values[i - 1].Item1}");
                    if (board.level > 0) Assert.Equal(12, board.matrixData.Count);
                    // A record set aside and replaced by defaults would leave such a copy behind.
                    Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
                    Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
                    // Taken from disk and not from the output, because the interrupted round may
                    // already have stored its coins.
                    lastWhole = user.CoinNum;
                }
            }
            Assert.True(lastWhole > 100 + Kills, "the helper hardly wrote anything");
        }
        finally
        {
            // A file still held open must not turn the cleanup into the test's result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
