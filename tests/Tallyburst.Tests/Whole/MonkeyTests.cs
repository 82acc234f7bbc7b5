using System.Numerics;
using System.Text;
using Tallyburst.Engine;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// Random play over the whole game from a returning player on the home screen: taps anywhere on the canvas, taps on
/// a button that shows, and back keys, from a seeded generator. After every event the invariants hold; a quit is
/// followed by a new start on the same folder, which must give back the coins. A failure prints the script that
/// replays it.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class MonkeyTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper mOut;
    public MonkeyTests(Xunit.Abstractions.ITestOutputHelper output) => mOut = output;

    private const int Events = 2000;
    private const float Settle = 0.25f, LockPatience = 20f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_taps_and_back_keys_keep_the_game_sound(int seed)
    {
        var script = new StringBuilder();
        script.Append("# monkey seed ").Append(seed).Append(", a returning player at level 6 with 500 coins\n");
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-monkey-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var log = new LogWatch();
        var fx = new HomeFixture(user: new { curLevel = 6, coinNum = 500, level1GuidePassed = true }, dataDir: dir);
        try
        {
            var pick = new Random(seed);
            GameRandom.InitState(seed);
            var reached = new SortedDictionary<string, int>();
            int restarts = 0;
            for (int n = 0; n < Events; n++)
            {
                if (AutomationTargets.WindowRoots?.Invoke()?.FirstOrDefault() is { } top) reached[top.Name] = reached.GetValueOrDefault(top.Name) + 1;
                string line = Act(fx, pick);
                script.Append(line).Append('\n').Append("wait ").Append(Settle.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
                fx.Host.RunFor(Settle);
                if (Application.IsQuitting || UIManager.Instance == null)
                {
                    // The player left through the exit window: the next start on the same folder keeps the coins.
                    int coins = fx.User.CoinNum;
                    fx.Run.Dispose();
                    fx = new HomeFixture(dataDir: dir, seedClock: false, quiet: false);
                    restarts++;
                    script.Append("# the game quit; started again on the same folder\n");
                    if (fx.User.CoinNum != coins)
                        Assert.Fail($"seed {seed}, event {n + 1}: {coins} coins before the quit, {fx.User.CoinNum} after\n{script}");
                    continue;
                }
                string? fault = Check(fx, log);
                if (fault == null && UIManager.Instance.LockTouchCount > 0)
                {
                    fx.Host.RunUntil(() => UIManager.Instance is not { LockTouchCount: > 0 }, LockPatience);
                    if (UIManager.Instance is { LockTouchCount: > 0 } ui)
                        fault = $"the touch lock is still {ui.LockTouchCount} after {LockPatience} s";
                }
                if (fault != null)
                    Assert.Fail($"seed {seed}, event {n + 1}: {fault}\nReplay with --script:\n{script}");
            }
            mOut.WriteLine($"seed {seed}: {Events} events, {restarts} starts after a quit, game time {Time.Seconds:F0} s since the last start; events per window on top: {string.Join(", ", reached.Select(r => r.Key.Replace("(Clone)", "") + " " + r.Value))}");
        }
        finally
        {
            fx.Dispose();
            log.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string Act(HomeFixture fx, Random pick)
    {
        int roll = pick.Next(100);
        if (roll < 10)
        {
            fx.Host.PressBack();
            return "key escape";
        }
        float scale = AutomationTargets.CanvasToScreen(Vector2.One).X;
        Vector2 canvas;
        var buttons = roll < 45 ? ShownButtons() : null;
        if (buttons is { Count: > 0 })
        {
            var t = buttons[pick.Next(buttons.Count)].Transform;
            canvas = t.TransformPoint(t.Rect.Center) / scale;
        }
        else canvas = new Vector2(pick.NextSingle() * 1080f, pick.NextSingle() * Screen.Height / scale);
        canvas = new Vector2(MathF.Round(canvas.X), MathF.Round(canvas.Y));
        fx.Host.TapCanvas(canvas.X, canvas.Y);
        return $"tapxy {canvas.X} {canvas.Y}";
    }

    /// <summary>The buttons of the top open window that a finger could press now.</summary>
    private static List<Button> ShownButtons()
    {
        var result = new List<Button>();
        var roots = AutomationTargets.WindowRoots?.Invoke()?.FirstOrDefault();
        if (roots == null) return result;
        foreach (var b in roots.GetComponentsInChildren<Button>())
            if (b.GameObject.ActiveInHierarchy && b.Interactable) result.Add(b);
        return result;
    }

    private static string? Check(HomeFixture fx, LogWatch log)
    {
        var thrown = log.AtLeast(LogLevel.Error).FirstOrDefault(l => l.Contains("Exception"));
        if (thrown != null) return "an exception was logged: " + thrown;
        if (!GameFacade.HasInstance || GameFacade.Instance.UserProxy is not { } user) return null;
        if (user.CoinNum < 0) return "coins went below zero: " + user.CoinNum;
        if (user.Heart > 8) return "hearts above 8: " + user.Heart;
        return null;
    }
}
