/*
 * Plays one effect per row in a real window, stops part way through it and saves a screenshot. The
 * level is started on a LevelScreenRun and driven through a MomentStage, the same driver the
 * moment rows use, then the window runs to a fixed time inside the effect. Two shots also check a
 * value of the picture; each one checks the size of the image file and the run's log. Most
 * stopping times repeat those in ElementMoments, so a change of timing there has to be made here
 * too.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Feel;

/// <summary>The element effects and the reward window's coins mid-flight, in the window: one screenshot each.</summary>
[Trait("Category", TestCategory.Window)]
public class ElementEffectWindowTests
{
    private static InitPlacementEntity P(int x, int y, TargetType type, int extra) => new(x, y, type, extra);

    /// <summary>A cloud key on (0, 0) one clear from its last; its 2 x 2 cloud covers (3, 3)-(4, 4).</summary>
    private static readonly InitPlacementEntity[] KeyAndCloud =
    {
        P(0, 0, TargetType.CloudKey, 1), P(3, 3, TargetType.Cloud, 122), P(4, 3, TargetType.Cloud, 0),
        P(3, 4, TargetType.Cloud, 0), P(4, 4, TargetType.Cloud, 0),
    };

    /// <summary>
    /// Each name selects a case of the switch below and becomes part of the screenshot's file name.
    /// </summary>
    public static TheoryData<string> Shots => new() { "cloud-fade", "diamond-trail", "hammer-punch", "can-squash", "reward-coins" };

    [SkippableTheory]
    [MemberData(nameof(Shots))]
    public void The_effect_shows_mid_flight_in_the_window(string shot)
    {
        Skip.IfNot(RaylibHost.HasDisplay, "No display: run under xvfb-run to see the effects in the window.");
        // LEVEL_SHOTS chooses where the pictures go. They are kept after the test, and each run
        // gets a fresh data folder beside them.
        string dir = Environment.GetEnvironmentVariable("LEVEL_SHOTS") ?? Path.Combine(Path.GetTempPath(), "tallyburst-level-shots");
        Directory.CreateDirectory(dir);
        // Game time steps by frames, not by the wall clock: the checks catch effects mid-flight, which a slow frame overshoots.
        var window = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = Path.Combine(dir, "data-" + Guid.NewGuid().ToString("N")), WindowOnFixedStep = true });
        Skip.IfNot(window.Open(), "The window could not be opened.");
        using var run = new LevelScreenRun(2, window);
        // Keeps only the digits of the layout and turns each into its number: '7' - '0' is 7.
        var numbers = Moment.DefaultLayout.Where(char.IsDigit).Select(c => c - '0').ToArray();
        var stage = new MomentStage(run);
        bool key = shot is "cloud-fade" or "diamond-trail";
        run.Start(numbers,
            key ? new[] { new TargetEntity(TargetType.CloudKey, 1, 0) } : new[] { new TargetEntity(TargetType.Stone, 99, 0) },
            key ? KeyAndCloud : shot == "can-squash" ? new[] { P(2, 0, TargetType.YellowCan, 3) } : Array.Empty<InitPlacementEntity>());
        if (key)
        {
            // The layer must hold its last count before the redraw and before HandleCloudBase,
            // which both work from it.
            var cell = stage.Cell(0, 0);
            cell.MainLayer.extra = 1;
            cell.RefreshPlacementView();
            ((ElementReactions)run.Game.Elements).HandleCloudBase();
            window.RunFor(0.2f);
        }
        switch (shot)
        {
            case "cloud-fade":
                stage.Pair(0, 0, 1, 0);
                // The clouds go at 2.767 s and fade over 0.9 s, so 0.45 s later alpha is near 1 -
                // 0.9 / 2 = 0.55.
                window.RunFor(2.767f + 0.45f);
                Assert.InRange(ElementMoments.Slot(stage, 3, 3, "cloud")!.Color.A, 0.45f, 0.65f);
                break;
            case "diamond-trail":
                stage.Pair(0, 0, 1, 0);
                // The diamond flies from 0.65 s to 1.75 s; this stops it 0.45 s into the flight.
                window.RunFor(0.65f + 0.45f);
                break;
            case "hammer-punch":
                stage.Hammer(4, 2);
                window.RunFor(0.85f + 0.12f);
                break;
            case "can-squash":
                stage.Pair(0, 0, 1, 0);
                // The clear comes at 0.1 s, and 0.6 s later the can is squashed to about 0.78 of
                // its height.
                window.RunFor(0.1f + 0.6f);
                Assert.InRange(ElementMoments.Slot(stage, 2, 0, "can")!.Transform.LocalScale.Y, 0.75f, 0.85f);
                break;
            case "reward-coins":
                DataWindows.OpenReward(new RewardDataWrapper(new List<(ItemType, int)> { (ItemType.Hint, 2), (ItemType.Coin, 80) }, false), "task");
                // The window gets 1.5 s to come up before Collect sends the coins off.
                window.RunFor(1.5f);
                UIManager.Instance!.GetUI<ChapRewardUI>()!.Collect();
                window.RunFor(0.55f);
                break;
        }
        string file = Path.Combine(dir, "effect-" + shot + ".png");
        window.Screenshot(file);
        Assert.True(new FileInfo(file).Length > 10_000, "the screenshot is not blank");
        // Catches errors that were only written to the log and would not fail the test by
        // themselves.
        Assert.DoesNotContain(run.Log, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
