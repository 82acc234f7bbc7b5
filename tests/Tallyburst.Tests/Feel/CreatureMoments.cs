/*
 * Describes, as rows of data, how creatures, the shell and the win collapse must play out over
 * time. A row deals its Placements and Targets, may prepare the stage in Arrange, acts in Play,
 * and is judged by the events in Expect, by Check, or by both. Events are matched by name and time
 * in seconds, while Check reads the live figures, cells and labels. Several checks find a creature
 * through the cell view it hangs under, so they depend on which cell holds the figure as well as
 * on where it is drawn.
 */
using System.Numerics;
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.Feel.Sent;

namespace Tallyburst.Tests.Feel;

/// <summary>Moments of the creatures (bubble, ladybirds, flower seed, stone mouse), the shell and the win collapse.</summary>
internal static class CreatureMoments
{
    /// <summary>
    /// The last argument depends on the type: in the rows below a flower seed dealt with 3 grows to
    /// its second stage after one pair, with 2 to its last, and with 1 it is collected.
    /// </summary>
    private static InitPlacementEntity P(int x, int y, TargetType type, int extra) => new(x, y, type, extra);

    /// <summary>
    /// Writes the cell's AttachPlacement and leaves its Placement alone. The assignment itself
    /// brings the creature in: the first ladybird row does nothing else and expects the figure at
    /// time 0.
    /// </summary>
    private static void Attach(this MomentStage s, int x, int y, TargetType kind) =>
        s.Cell(x, y).AttachPlacement = new InitPlacementEntity(x, y, kind, -1);

    /// <summary>
    /// Finds a pooled figure under the cell's view by the end of its pool path. It throws with the
    /// cell and prefab named when there is none, so callers never get null.
    /// </summary>
    private static RectTransform FigureOn(MomentStage s, int x, int y, string prefab)
    {
        var view = s.View(x, y);
        foreach (var t in view.Transform.GetComponentsInChildren<PooledFigure>(false))
            if (t.poolPath.EndsWith(prefab, StringComparison.Ordinal)) return t.Transform;
        throw new Xunit.Sdk.XunitException($"no {prefab} figure shows on ({x}, {y})");
    }

    /// <summary>
    /// Only the end of the pool path, which is enough for the EndsWith match in FigureOn.
    /// </summary>
    private const string LADYBIRD = "prefab_spine_ladybird.prefab";

    /// <summary>A level replayed with a stone mouse on it: its figure is placed at the deal and comes out later.</summary>
    private static Moment StoneMouseAtLevelStart(bool introSeen, double comesOutAfter) => new()
    {
        Name = $"a stone mouse at the level start, its introduction {(introSeen ? "seen" : "not seen")}",
        Placements = new[] { P(4, 3, TargetType.StoneMouse, 0) },
        Arrange = s => GameFacade.Instance.UserProxy!.Level251GuidePassed = introSeen,
        Play = s => s.Game.GameAgain(GameType.Normal),
        Seconds = 3.5f,
        Check = s =>
        {
            // The replay deals the level a second time, so the last take of the figure is the one
            // that belongs to it. The wait is measured from that take and not from the start of
            // Play, which keeps the length of the deal out of the result: with the introduction
            // not seen, the sound must come 0.3 s after the take, give or take 0.025 s.
            var sent = s.Sent();
            var placed = sent.Last(r => r.Kind == PlayKind.PoolTake && r.Name == Res.PREFAB_SPINE_MOLE);
            var sound = Assert.Single(sent, r => r.Kind == PlayKind.Sound && r.Name == Res.SND_MOLE);
            Assert.Equal(comesOutAfter, sound.Time - placed.Time, 0.025);
        },
    };

    [MomentRows]
    internal static readonly Moment[] Rows =
    {
        new()
        {
            Name = "a ladybird comes in",
            Play = s => s.Attach(4, 3, TargetType.Ladybird),
            Expect = new[]
            {
                Taken(LADYBIRD, 0),
                Animation("in", 0),
                // at its "switch_idle", on the figure's next update
                Animation("idle", 0.83),
            },
        },
        new()
        {
            Name = "an ice ladybird comes in",
            Play = s => s.Attach(4, 3, TargetType.LadybirdIce),
            Expect = new[] { Animation("anim_ladyice_fly", 0.5), Animation("anim_ladybirdice_idle") },
        },
        new()
        {
            Name = "a bubble comes in and is collected",
            Arrange = s => { s.Attach(1, 0, TargetType.Bubble); s.RunFor(1f); },
            Play = s => s.Pair(0, 0, 1, 0),
            Seconds = 6f,
            Expect = new[]
            {
                // it pops once more as it is cleared; at its "switch" it goes, its burst and its sound come once;
                // the next bubble comes in a second later
                Animation("Bubble-Appear", 0.117, 1.117),
                Sound("snd_bubble_appear.wav", 1.1),
                Returned("prefab_spine_bubble.prefab", 0.6),
                Sound("snd_bubble_collect.wav", 0.6),
                Taken("par_game_bubble.prefab", 0.6),
                Returned("par_game_bubble.prefab", 5.6),
            },
        },
        new()
        {
            Name = "a stone mouse comes out during play",
            Play = s =>
            {
                // Changes a cell of the running board without a new deal. The new Placement takes
                // the figure from its pool at once, but its sound and its "in" animation come only
                // 0.7 s later.
                var cell = s.Cell(4, 3);
                cell.Value = -2;
                cell.Placement = new InitPlacementEntity(4, 3, TargetType.StoneMouse, 0);
            },
            Expect = new[]
            {
                Taken("prefab_spine_mole.prefab", 0),
                Sound("snd_mole.wav", 0.7),
                Animation("in", 0.7),
            },
            Seconds = 2.6f,
            Check = s =>
            {
                // By the end of the run the figure must be fully opaque.
                Assert.Equal(1f, FigureOn(s, 4, 3, "prefab_spine_mole.prefab").GetComponentInChildren<FigureGraphic>()!.Color.A);
                // its idle follows the come-out (0.7 s) after a random wait of under a second
                var idle = Assert.Single(s.Sent(), r => r.Kind == PlayKind.Animation && r.Name == "idle");
                // The row runs for 2.6 s, past the upper bound of 2.45, so even the longest random
                // wait leaves its "idle" in the record. A shorter run would make Assert.Single
                // fail now and then.
                Assert.InRange(idle.Time, 1.4, 2.45);
            },
        },
        StoneMouseAtLevelStart(introSeen: false, comesOutAfter: 0.3),
        StoneMouseAtLevelStart(introSeen: true, comesOutAfter: 2.5),
        new()
        {
            Name = "a stone mouse leaves",
            Placements = new[] { P(4, 3, TargetType.StoneMouse, 0) },
            Play = s => ElementReactions.ClearStoneMouse(s.Cell(4, 3)),
            Expect = new[]
            {
                Animation("die", 0),
                // the death plays at one and a half times its speed, then the figure goes back
                Returned("prefab_spine_mole.prefab", 0.8 / 1.5),
                Taken("prefab_spine_mole.prefab"),
            },
        },
        new()
        {
            Name = "a flower seed grows to its second stage",
            Placements = new[] { P(2, 0, TargetType.FlowerSeed, 3) },
            Play = s => s.Pair(0, 0, 1, 0),
            Expect = new[]
            {
                Sound("snd_flower_open.wav", 0.1),
                Animation("skill1", 0.1),
                Animation("idle2", 0.7),
                Taken("prefab_leaf_float.prefab", 0.1),
            },
        },
        new()
        {
            Name = "a flower seed grows to its last stage",
            Placements = new[] { P(2, 0, TargetType.FlowerSeed, 2) },
            Play = s => s.Pair(0, 0, 1, 0),
            Expect = new[]
            {
                Sound("snd_flower_open.wav", 0.1),
                Animation("skill2", 0.1),
                // queued half a second after the growth's end
                Animation("idle3", 1.2),
                Taken("prefab_leaf_float.prefab"),
            },
        },
        new()
        {
            Name = "a flower seed is collected and flies itself",
            Placements = new[] { P(2, 0, TargetType.FlowerSeed, 1) },
            Targets = new[] { new TargetEntity(TargetType.FlowerSeed, 2, 0) },
            Play = s => s.Pair(0, 0, 1, 0),
            Expect = new[]
            {
                Sound("snd_flower_open.wav"),
                Returned("prefab_spine_flower.prefab", 0.8),
            },
        },
        new()
        {
            Name = "a ladybird flies to a new cell",
            Arrange = s => { s.Attach(4, 3, TargetType.Ladybird); s.RunFor(1.5f); },
            Play = s => s.Cell(4, 3).FlyToNewLadybirdGrid(s.Cell(7, 6)),
            Expect = new[]
            {
                Sound("snd_ladybird_fly.wav", 0),
                Animation("fly", 0),
                // 0.9 s along its path, 0.3 s slowing down
                Animation("idle", 1.2),
                Taken(LADYBIRD),
                Returned(LADYBIRD),
            },
            Check = s =>
            {
                // The figure is looked up under the target's view, so this also proves that it
                // changed cells. Scale and position show that the flight left it at full size and
                // within one unit of the cell's X.
                var figure = FigureOn(s, 7, 6, LADYBIRD);
                Assert.Equal(Vector3.One, figure.LocalScale);
                Assert.Equal(s.View(7, 6).WorldPosition.X, figure.Position.X, 1f);
                // The cell data must move along with the picture, or a later redraw would not know
                // of the ladybird.
                Assert.Equal(TargetType.Ladybird, s.Cell(7, 6).AttachPlacement.type);
            },
        },
        new()
        {
            Name = "a flying ladybird follows its cell and flies on from where it is when re-aimed",
            Arrange = s => { s.Attach(4, 3, TargetType.Ladybird); s.RunFor(1.5f); },
            Play = s =>
            {
                // The stage is stepped inside Play because the target has to change in mid-flight:
                // 0.3 s is well within the 0.9 s path.
                s.Cell(4, 3).FlyToNewLadybirdGrid(s.Cell(7, 6));
                s.RunFor(0.3f);
                // The figure already hangs under the target's view while it is still in the air.
                var figure = FigureOn(s, 7, 6, LADYBIRD);
                // its cell is cleared under it: it turns to another cell from where it is, without a jump
                var before = figure.Position;
                var to = s.Cell(7, 6);
                to.Cleared = true;
                // One step is enough for the game to notice the cleared target and turn the
                // figure. That step is why the second fly sound is expected at 0.317 s, 0.3 plus
                // about 0.017, and "idle" at 1.517 s, a full 1.2 s flight later.
                s.Host.Step();
                // A single step moves a flying figure only a little; a restart from either cell
                // would show as a far larger distance.
                Assert.True(Vector3.Distance(before, figure.Position) < 30f, $"the ladybird jumped from {before} to {figure.Position}");
                // the rows slide while it flies: it still lands on its cell
                var board = s.View(0, 0).Transform.Parent!.Parent!;
                // Moved after the new flight has begun, so a landing point worked out once at
                // take-off would end up 60 units off.
                board.AnchoredPosition += new Vector2(0f, 60f);
            },
            Seconds = 2f,
            Expect = new[] { Sound("snd_ladybird_fly.wav", 0, 0.317), Animation("idle", 1.517) },
            Check = s =>
            {
                // The game picks the new cell itself, so the check asks it where the ladybird
                // lives instead of naming coordinates.
                var home = s.Game.LadybirdGrid!;
                Assert.NotEqual(s.Cell(7, 6), home);
                var view = (NumGridView)home.View!;
                var figure = FigureOn(s, home.X, home.Y, LADYBIRD);
                Assert.Equal(view.WorldPosition.X, figure.Position.X, 1f);
            },
        },
        new()
        {
            Name = "a shell closes over its number and opens on a new one",
            Placements = new[] { P(1, 0, TargetType.Shell, 0) },
            Play = s =>
            {
                // The close begins 0.65 s after the pair, so 0.9 s falls between the hiding of the
                // old number and the drawing of the new one.
                s.Pair(0, 0, 1, 0);
                s.RunFor(0.9f);
                // shut: the old number is hidden, the new one not yet drawn
                Assert.False(s.View(1, 0).num!.GameObject.ActiveSelf);
            },
            Seconds = 1.2f,
            Expect = new[]
            {
                Sound("snd_game_shell.wav", 0.65),
                Animation("anim_shell_close", 0.65),
            },
            Check = s =>
            {
                var cell = s.Cell(1, 0);
                // The pair was made of two 1s, so any other value shows that the shell brought a
                // new number; the label must then show that same value.
                Assert.NotEqual(1, cell.Value);
                var label = s.View(1, 0).num!;
                Assert.True(label.GameObject.ActiveSelf);
                Assert.Equal(cell.Value.ToString(), label.Text);
            },
        },
        new()
        {
            Name = "the win collapse",
            Targets = new[] { new TargetEntity(TargetType.Number, 2, 1) },
            Placements = new[] { P(2, 0, TargetType.FlowerSeed, 3), P(4, 3, TargetType.StoneMouse, 0) },
            Arrange = s => s.Attach(5, 4, TargetType.Bubble),
            Play = s => s.Pair(0, 0, 1, 0),
            Seconds = 7f,
            Check = s =>
            {
                var sent = s.Sent();
                // The pair that wins the level makes the first two bursts, one for each cell, and
                // Skip(2) leaves those of the collapse.
                var bursts = sent.Where(r => r.Kind == PlayKind.PoolTake && r.Name == Res.PREFAB_CLEAR_VFX).Select(r => r.Time).Skip(2).ToList();
                Assert.True(bursts.Count > 20, "the collapse burst " + bursts.Count + " cells");
                // its sound on the first of every five cells
                var sounds = sent.Where(r => r.Kind == PlayKind.Sound && r.Name == Res.SND_NUM_COLLAPSE).Select(r => r.Time).ToList();
                // Adding 4 before dividing by 5 rounds up: 23 bursts need 27 / 5 = 5 sounds, at
                // bursts 0, 5, 10, 15 and 20. The count is checked first so that the index i * 5
                // below stays inside the list.
                Assert.True((bursts.Count + 4) / 5 == sounds.Count, $"{sounds.Count} sounds for {bursts.Count} bursts:\n" + string.Join("\n", sent.Where(r => r.Kind != PlayKind.Animation)));
                for (int i = 0; i < sounds.Count; i++) Assert.Equal(bursts[i * 5], sounds[i], 3);
                // each cell's score pops 0.1 s after its burst
                var scores = sent.Where(r => r.Kind == PlayKind.PoolTake && r.Name == Res.PREFAB_SCORE_ITEM).Select(r => r.Time).Skip(1).ToList();
                // Only one score is skipped here, against two bursts, because a pair pops a single
                // score for both its cells. Equal counts make the comparison by index below valid.
                Assert.Equal(bursts.Count, scores.Count);
                for (int i = 0; i < bursts.Count; i++) Assert.Equal(bursts[i] + 0.1, scores[i], 0.025);
                // the creatures' figures went back to their pools as the collapse reached them
                foreach (var figure in new[] { "prefab_spine_flower.prefab", "prefab_spine_mole.prefab", "prefab_spine_bubble.prefab" })
                    Assert.Contains(sent, r => r.Kind == PlayKind.PoolReturn && r.Name.EndsWith(figure, StringComparison.Ordinal) && r.Time >= bursts[0]);
                // and the numbers are grey
                int grey = 0;
                // Counts over the whole board and passes over cells whose view has no number
                // label.
                foreach (var row in s.Game.GridMatrix)
                    foreach (var cell in row)
                        if (cell.View is NumGridView { num: { } label } && label.Color == ConstDefine.GRAY_COLOR) grey++;
                // Up to two burst cells may be without a grey number: 30 bursts need at least 28.
                Assert.True(grey >= bursts.Count - 2, $"{grey} grey numbers after {bursts.Count} bursts");
            },
        },
    };
}
