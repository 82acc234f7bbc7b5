using System.Numerics;
using System.Text;
using Tallyburst.Engine;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// Random play over the whole game from a returning player on the home screen: taps anywhere on the canvas, taps on
/// a button that shows, and back keys, from a seeded generator. After every event the invariants hold; every so
/// often the window on top must let the player leave it (back key, its buttons, or its timer), and the level screen
/// alone must open its pause window. A quit, and the end of the run, is followed by a new start on the same folder,
/// which must give back level, coins, hearts, tools and the saved game. A failure prints the script that replays it.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class MonkeyTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper mOut;
    public MonkeyTests(Xunit.Abstractions.ITestOutputHelper output) => mOut = output;

    private const int Events = 2000, LeaveEvery = 40;
    private const float Settle = 0.25f, LockPatience = 20f, TimerPatience = 8f;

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
            int restarts = 0, leaves = 0;
            string? Restart(string why)
            {
                // What the quit saved, read back by a new start on the same folder.
                string before = PlayThroughTests.Kept(SaveManager.Instance.DiagonalModeData);
                fx.Run.Dispose();
                fx = new HomeFixture(dataDir: dir, seedClock: false, quiet: false);
                restarts++;
                script.Append("# ").Append(why).Append("; started again on the same folder\n");
                string after = PlayThroughTests.Kept(SaveManager.Instance.DiagonalModeData);
                return before == after ? null : $"after the restart\n  before: {before}\n  after:  {after}";
            }
            for (int n = 0; n < Events; n++)
            {
                if (UIManager.Instance?.TopOpenWindow(backKey: true) is { } top) reached[top.GetType().Name] = reached.GetValueOrDefault(top.GetType().Name) + 1;
                string line = Act(fx, pick);
                script.Append(line).Append('\n').Append("wait ").Append(Settle.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
                fx.Host.RunFor(Settle);
                string? fault = null;
                if (!Application.IsQuitting && UIManager.Instance != null && n % LeaveEvery == LeaveEvery - 1)
                {
                    fault = LeaveTop(fx, script);
                    leaves++;
                }
                if (fault == null && (Application.IsQuitting || UIManager.Instance == null))
                {
                    // The player left through the exit window.
                    fault = Restart("the game quit");
                    if (fault == null) continue;
                }
                fault ??= Check(fx, log);
                if (fault == null && UIManager.Instance!.LockTouchCount > 0)
                {
                    fx.Host.RunUntil(() => UIManager.Instance is not { LockTouchCount: > 0 }, LockPatience);
                    if (UIManager.Instance is { LockTouchCount: > 0 } ui)
                        fault = $"the touch lock is still {ui.LockTouchCount} after {LockPatience} s";
                }
                if (fault != null)
                    Assert.Fail($"seed {seed}, event {n + 1}: {fault}\nReplay with --script:\n{script}");
            }
            Application.Quit();
            fx.Host.Step();
            script.Append("quit\n");
            if (Restart("the run ended") is { } lost) Assert.Fail($"seed {seed}, at the end: {lost}\nReplay with --script:\n{script}");
            mOut.WriteLine($"seed {seed}: {Events} events, {leaves} windows left, {restarts} starts after a quit or the end, game time {Time.Seconds:F0} s since the last start; events per window on top: {string.Join(", ", reached.Select(r => r.Key + " " + r.Value))}");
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
        // On the level screen a best pair now and then, so levels end and their windows come.
        if (roll < 25 && UIManager.Instance?.TopOpenWindow() is CoreGameView && GameManager.Instance.GameState == GameState.Running
            && ScriptRunner.PairHandler is { } pair && pair(fx.Host, out _))
        {
            return "pair";
        }
        var buttons = roll < 50 ? ShownButtons() : null;
        if (buttons is { Count: > 0 }) return TapAt(fx, buttons[pick.Next(buttons.Count)].Transform);
        float scale = AutomationTargets.CanvasToScreen(Vector2.One).X;
        var canvas = new Vector2(MathF.Round(pick.NextSingle() * 1080f), MathF.Round(pick.NextSingle() * Screen.Height / scale));
        fx.Host.TapCanvas(canvas.X, canvas.Y);
        return $"tapxy {canvas.X} {canvas.Y}";
    }

    /// <summary>
    /// The top window must let the player go: the back key, else each of its buttons (a close button first), else
    /// its timer. Leaving means another window on top, the window closing, or the game quitting.
    /// </summary>
    private static string? LeaveTop(HomeFixture fx, StringBuilder script)
    {
        fx.Host.RunUntil(() => UIManager.Instance is not { LockTouchCount: > 0 }, LockPatience);
        var ui = UIManager.Instance!;
        var top = ui.TopOpenWindow(backKey: true);
        // Home and the level screen are left through their windows (the quit question, the pause), checked in turn.
        if (top is CoreGameView level) return PauseOpens(fx, level, script);
        if (top == null || top is HomePageUI) return null;
        bool Left() => Application.IsQuitting || UIManager.Instance?.TopOpenWindow(backKey: true) != top || top.windowStatus != UIWindowBase.WindowStatus.Open;
        void Wait(float seconds)
        {
            script.Append("wait ").Append(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
            fx.Host.RunFor(seconds);
        }
        script.Append("# leave ").Append(top.GetType().Name).Append('\n');
        var tapped = new HashSet<Button>();
        var missed = new List<string>();
        bool TryLeave()
        {
            fx.Host.PressBack();
            script.Append("key escape\n");
            Wait(0.6f);
            if (Left()) return true;
            // Its buttons, a close button first, looked for again after each tap (a page may lead to the next).
            tapped.Clear();
            for (int i = 0; i < 8; i++)
            {
                var b = ShownButtons(top.GameObject).Where(x => !tapped.Contains(x))
                    .OrderBy(x => x.Name.Contains("close", StringComparison.OrdinalIgnoreCase) ? 0 : 1).FirstOrDefault();
                if (b == null) break;
                tapped.Add(b);
                var bt = b.Transform;
                if (!AutomationTargets.PressReaches(bt.TransformPoint(bt.Rect.Center), b.GameObject, $"'{b.Name}'", out var why)) missed.Add(why);
                script.Append(TapAt(fx, bt)).Append('\n');
                Wait(0.6f);
                if (Left()) return true;
            }
            return false;
        }
        if (TryLeave()) return null;
        // A window on a timer: it goes by itself, or its countdown lets a button take it away.
        Wait(TimerPatience);
        if (Left() || TryLeave()) return null;
        // A button's work may take longer than the taps' pauses (a reward flying home before its window closes).
        Wait(TimerPatience);
        if (Left()) return null;
        return $"the window {top.GetType().Name} could not be left: not by the back key, its {tapped.Count} buttons or its timer ({TimerPatience} s)"
            + (missed.Count > 0 ? "; " + string.Join("; ", missed.Distinct()) : "")
            + $"; touch lock {UIManager.Instance?.LockTouchCount}, shield {InputShield.IsOn}, window {top.windowStatus}";
    }

    /// <summary>
    /// The level screen alone, with no tutorial, introduction, touch lock or window over it: its pause button opens
    /// the pause window (a mask left behind by something over would cover it and trap the player).
    /// </summary>
    private static string? PauseOpens(HomeFixture fx, CoreGameView level, StringBuilder script)
    {
        var ui = UIManager.Instance!;
        bool guided = ui.GetUI<GameGuide>() != null || GameManager.Instance.IsShownNewGameplayGuideLevel()
            || level.itemGuideMask?.GameObject.ActiveInHierarchy == true;
        if (guided || ui.LockTouchCount > 0 || level.pause is not { } pause) return null;
        var t = pause.Transform;
        AutomationTargets.PressReaches(t.TransformPoint(t.Rect.Center), pause.GameObject, "the pause button", out var covered);
        script.Append("# pause the level\n").Append(TapAt(fx, t)).Append("\nwait 0.6\n");
        fx.Host.RunFor(0.6f);
        var now = ui.TopOpenWindow(backKey: true);
        return now is PauseView ? null : $"the level screen's pause button opened nothing (on top: {now?.GetType().Name ?? "none"}) {covered}";
    }

    private static string TapAt(HomeFixture fx, RectTransform t)
    {
        float scale = AutomationTargets.CanvasToScreen(Vector2.One).X;
        var canvas = t.TransformPoint(t.Rect.Center) / scale;
        canvas = new Vector2(MathF.Round(canvas.X), MathF.Round(canvas.Y));
        fx.Host.TapCanvas(canvas.X, canvas.Y);
        return $"tapxy {canvas.X} {canvas.Y}";
    }

    /// <summary>The buttons of a window (the top one by default) that a finger could press now.</summary>
    private static List<Button> ShownButtons(GameObject? window = null)
    {
        var result = new List<Button>();
        var roots = window ?? UIManager.Instance?.TopOpenWindow(backKey: true)?.GameObject;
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
