using Tallyburst.Engine;
using Xunit;
using Tallyburst.Tests.Framework;

namespace Tallyburst.Tests.Screens;

/// <summary>
/// A booted headless game on the home screen with a game of the controller set up as if it were being played
/// (no level screen: the windows of a level's end only need the controller's figures).
/// </summary>
internal sealed class LevelWindowsFixture : IDisposable
{
    public readonly GameRun Run;
    public HeadlessHost Host => Run.Host;
    public UIManager UI => UIManager.Instance!;
    public UserProxy User => GameFacade.Instance.UserProxy!;
    public GameManager Game => GameManager.Instance;
    public readonly List<string> Interstitials = new();

    /// <param name="device">Extra members of the "device" settings, as JSON (for example "\"apiLevel\": 33").</param>
    public LevelWindowsFixture(string device = "")
    {
        // No advert fills here, so the win window's follow-ups are decided by the rules under test alone.
        Run = new GameRun(boot: false);
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, ServiceSettings.OverrideFileName),
            $$"""{ "ads": { "fillRate": 0 }, "device": { {{device}} } }""");
        ServiceSettings.Forget();
        Program.Boot(new HostOptions { Headless = true });
        Run.RunToMainEntry();
        Host.RunFor(0.2f);
        GameAdsManager.Instance.InterstitialRequested += Interstitials.Add;
    }

    /// <summary>A game of <paramref name="type"/> under way at the player's level, with the given targets.</summary>
    public void Playing(GameType type, params TargetEntity[] targets)
    {
        Game.Reset();
        Game.GameType = type;
        Game.GameState = GameState.Running;
        Game.Targets.AddRange(targets);
    }

    /// <summary>The win check with every target collected, run until the win window has finished opening.</summary>
    public GameWinView WinToWindow(float seconds = 7f)
    {
        foreach (var t in Game.Targets) t.targetNum = 0;
        Game.GameWinHandler();
        Assert.True(Host.RunUntil(() => UI.GetUI<GameWinView>() != null, seconds), "the win window did not open");
        return UI.GetUI<GameWinView>()!;
    }

    public void Dispose() => Run.Dispose();
}
