using System.Globalization;
using System.Numerics;
using System.Text;
using Tallyburst.Engine;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// A player going through the game by script commands on either host. Every command given is kept, so a failing
/// step prints the script that replays the run up to it. Playing a level to its end is a loop of commands: best
/// pairs until the level is won, or pairs that leave the targets alone until it is lost.
/// </summary>
internal sealed class PlayThrough
{
    public readonly StringBuilder Script = new();
    public readonly List<string> Screens = new();
    private readonly IAutomationHost mHost;
    public IAutomationHost Host => mHost;

    /// <summary>Called at every screen reached, with its name and its key element (the window run takes its picture).</summary>
    public Action<string, GameObject>? OnScreen { get; set; }

    public PlayThrough(IAutomationHost host) => mHost = host;

    public sealed class StepFailed : Exception
    {
        public StepFailed(string message) : base(message) { }
    }

    /// <summary>Runs script lines ("; " or new lines between them).</summary>
    public void Do(string lines)
    {
        string text = lines.Replace("; ", "\n").TrimEnd('\n') + "\n";
        Script.Append(text);
        if (!ScriptRunner.Run(AutomationScript.Parse(text, "play-through"), mHost, out var error)) Fail(error);
    }

    /// <summary>Waits for a screen's key element, then hands the screen over (a picture in the window).</summary>
    public void Screen(string name, string keyNode, float seconds = 6f)
    {
        Script.Append("# screen: ").Append(name).Append('\n');
        Do($"expect {keyNode} {F(seconds)}");
        var game = GameManager.Instance;
        Screens.Add(game.GameState == GameState.Running && game.GameType == GameType.Normal ? $"{name} (Lv.{game.Services.CurLevel})" : name);
        OnScreen?.Invoke(name, AutomationTargets.Find(keyNode)!);
    }

    /// <summary>The reward window: got it (not doubled), then the rewards fly home and it closes.</summary>
    public void CollectReward(string screen)
    {
        Screen(screen, "ChapRewardUI", 8);
        Do("wait 1");
        var reward = UIManager.Instance!.GetUI<ChapRewardUI>();
        string button = reward?.normalMidGetButton is { } mid && mid.GameObject.ActiveInHierarchy ? "normalMidGetButton" : "normalGetButton";
        Do($"tap {button}; wait 2.5");
        Check(UIManager.Instance!.GetUI<ChapRewardUI>() == null, "the reward window closed after got it");
    }

    /// <summary>Pairs on cells a target counts while there are any in view, else the best hint pair, until the game is won.</summary>
    public void WinLevel(int maxPairs = 200) => PlayLevel(GameState.Win, maxPairs);

    /// <summary>Pairs of plain cells (nothing a target counts) while there are any, until the board has no pair left and the game is lost.</summary>
    public void LoseLevel(int maxPairs = 400) => PlayLevel(GameState.Lose, maxPairs);

    private void PlayLevel(GameState end, int maxPairs)
    {
        var game = GameManager.Instance;
        for (int i = 0; i < maxPairs; i++)
        {
            if (end == GameState.Win && game.GameState == GameState.Lose) Revive();
            if (game.GameState != GameState.Running) break;
            var pair = Choose(game.FindCanClearGridsInVisibleArea(), game.FindClearableGrids(), end == GameState.Win);
            if (pair == null)
            {
                if (end == GameState.Lose) Fail("no pair is left, but the game goes on");
                Do("pair; wait 0.7");
                continue;
            }
            UIManager.Instance!.GetUI<CoreGameView>()!.BringIntoView(pair.Value.grid1, pair.Value.grid2);
            Do($"{TapCell(pair.Value.grid1)}; {TapCell(pair.Value.grid2)}; wait 0.7");
        }
        if (game.GameState != end) Fail($"the level did not end in {end} after {maxPairs} pairs: {game.GameState}");
    }

    // Lost on the way to a win: a revive bought with coins while they last, as a player would.
    private void Revive()
    {
        Do("expect CoinRevive 10; wait 0.5");
        int price = GameFailedReviveView.RevivePrice(GameFacade.Instance.UserProxy!.LoseCount);
        if (GameFacade.Instance.UserProxy!.CoinNum < price) Fail("lost on the way to a win, and too few coins to revive");
        Do("tap CoinRevive; wait 4");
    }

    // To win: the pair with the most cells a target counts (none: the hint's choice). To lose: the pair with the fewest. Those in view first.
    private static ClearableGridPair? Choose(List<ClearableGridPair> visible, List<ClearableGridPair> all, bool toWin)
    {
        ClearableGridPair? best = null;
        int bestCost = int.MaxValue;
        foreach (var list in new[] { visible, all })
            foreach (var p in list)
            {
                int counted = (Plain(p.grid1) ? 0 : 1) + (Plain(p.grid2) ? 0 : 1);
                if (toWin && counted == 0) continue;
                int cost = (toWin ? -2 * counted : 2 * counted) + (ReferenceEquals(list, all) ? 1 : 0);
                if (cost < bestCost) (best, bestCost) = (p, cost);
            }
        return best;
    }

    private static bool Plain(NumGrid cell) =>
        cell.MainType == TargetType.None && cell.AttachPlacement.type == TargetType.None
        && cell.AdditionPlacement.type == TargetType.None && cell.CoverPlacement.type == TargetType.None
        && !GameManager.Instance.Targets.Any(t => t.type == TargetType.Number && t.extra == cell.Value);

    private static string TapCell(NumGrid cell)
    {
        var p = ((NumGridView)cell.View!).WorldPosition;
        var canvas = new Vector2(p.X, p.Y) / AutomationTargets.CanvasToScreen(Vector2.One).X;
        return $"tapxy {F(MathF.Round(canvas.X))} {F(MathF.Round(canvas.Y))}";
    }

    /// <summary>Fails the run, with its script, unless the condition holds.</summary>
    public void Check(bool ok, string what)
    {
        if (!ok) Fail(what);
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private void Fail(string error)
    {
        var top = UIManager.Instance?.TopOpenWindow();
        var buttons = top == null ? "" : string.Join(", ", top.GameObject.GetComponentsInChildren<Button>()
            .Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.GameObject.Name));
        var open = string.Join(", ", (AutomationTargets.WindowRoots?.Invoke() ?? Enumerable.Empty<GameObject>()).Select(w => w.Name));
        throw new StepFailed($"{error}\nscreens so far: {string.Join(", ", Screens)}\nopen: {open}\ntop window: {top?.GetType().Name} (buttons: {buttons}), game {GameManager.Instance.GameState}, touch lock {UIManager.Instance?.LockTouchCount}\nreplay from a fresh data folder with --script:\n{Script}");
    }
}
