/*
 * Describes, as rows of data, what a move does to each board element and how its picture follows.
 * The cell's data often changes at once while the image still moves or fades, so many checks read
 * both at a moment inside the animation. Seconds picks that moment, usually 0.1 s for the clear
 * plus part of the effect, and Check may then run the stage further to see the end state. Images
 * are found by slot name through Slot and Shows, which the window test's screenshots use as well.
 * The cloud rows share one layout and must be brought to the key's last clear by KeyAtLastClear
 * before they play.
 */
using System.Numerics;
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.Feel.Sent;

namespace Tallyburst.Tests.Feel;

/// <summary>
/// Moments of the board's elements: what a pair next to (or on) each element sends, and how its picture plays out.
/// The pair is always (0, 0)-(1, 0), two 1s; (2, 0) is the cell beside it.
/// </summary>
internal static class ElementMoments
{
    private static InitPlacementEntity P(int x, int y, TargetType type, int extra) => new(x, y, type, extra);

    /// <summary>
    /// Has the shape of a Play action, so rows can name it directly.
    /// </summary>
    private static void PairOfOnes(MomentStage s) => s.Pair(0, 0, 1, 0);

    /// <summary>The element image of a slot on a cell (null when the view never made it).</summary>
    internal static Image? Slot(MomentStage s, int x, int y, string slot) =>
        s.View(x, y).GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.GameObject.Name == slot);

    /// <summary>
    /// False both for a hidden image and for one that was never made, and also when a parent is
    /// hidden. A misspelt slot name would therefore pass an Assert.False; take the names from rows
    /// that also read the image through Slot.
    /// </summary>
    internal static bool Shows(MomentStage s, int x, int y, string slot) => Slot(s, x, y, slot) is { } i && i.GameObject.ActiveInHierarchy;

    /// <summary>
    /// The cast reaches HandleCloudBase on the concrete class.
    /// </summary>
    private static ElementReactions Elements(MomentStage s) => (ElementReactions)s.Game.Elements;

    /// <summary>A cloud key on (0, 0) one clear from its last, whose one cloud covers (4, 4).</summary>
    private static readonly InitPlacementEntity[] KeyAndCloud = { P(0, 0, TargetType.CloudKey, 1), P(4, 4, TargetType.Cloud, 111) };
    /// <summary>
    /// One collected key meets this target.
    /// </summary>
    private static readonly TargetEntity[] KeyTarget = { new(TargetType.CloudKey, 1, 0) };

    /// <summary>
    /// Puts the key one clear from its end, so that the next pair on it frees the cloud. The count
    /// is written first because the redraw and HandleCloudBase both show what it says; the 0.1 s
    /// lets the overlay settle before Play.
    /// </summary>
    private static void KeyAtLastClear(MomentStage s)
    {
        var key = s.Cell(0, 0);
        key.MainLayer.extra = 1;
        key.RefreshPlacementView();
        Elements(s).HandleCloudBase();
        s.RunFor(0.1f);
    }

    /// <summary>
    /// Only for rows dealt with KeyAndCloud, whose cloud lies on (4, 4); elsewhere there is no
    /// overlay to find.
    /// </summary>
    private static CloudBaseView Overlay(MomentStage s) => s.View(4, 4).GetComponentInChildren<CloudBaseView>()!;

    /// <summary>
    /// A lotus beside the pair loses a stage: its <paramref name="flower"/> fades over <paramref name="fade"/> s while
    /// the rest of the lotus shows as the new stage has it, and then the flower is gone.
    /// </summary>
    private static Moment LotusFade(int stage, string flower, float fade) => new()
    {
        Name = $"a lotus going to stage {stage - 1} fades its {flower} in {fade} s",
        Placements = new[] { P(2, 0, TargetType.Lotus, stage) },
        Play = PairOfOnes,
        Seconds = 0.1f + fade * 0.5f,
        Expect = new[] { Taken("prefab_water_bubble.prefab", 0.1) },
        Check = s =>
        {
            // Read half way through the fade. For the second flower that is 0.1 + 0.5 / 2 = 0.35
            // s, and alpha should be near a half; the bounds shut out a flower that has not begun
            // to fade and one that is already gone.
            var image = Slot(s, 2, 0, flower)!;
            Assert.True(image.GameObject.ActiveSelf);
            Assert.InRange(image.Color.A, 0.01f, 0.6f);
            // stage 2 keeps its first flower; stage 1 has lost the second already
            if (stage == 3) Assert.True(Shows(s, 2, 0, "lotusFlower"));
            else Assert.False(Shows(s, 2, 0, "lotusFlower2"));
            // Runs the second half and 0.1 s more, to 0.7 s for a fade that ends at 0.6 s. Only
            // the flower may go: the leaf has to stay.
            s.RunFor(fade * 0.5f + 0.1f);
            Assert.False(image.GameObject.ActiveSelf);
            Assert.True(Shows(s, 2, 0, "lotusLeaf"));
        },
    };

    [MomentRows]
    internal static readonly Moment[] Rows =
    {
        // ---- grass curtains ----
        new()
        {
            Name = "a grass curtain that is down rolls up after a pair",
            Placements = new[] { P(5, 5, TargetType.GrassCurtain, 2) },
            Play = PairOfOnes,
            Seconds = 0.35f,
            Expect = new[] { Sound("snd_grasscurtain.wav", 0.1) },
            Check = s =>
            {
                // a quarter of a second into the roll: half way up, the top fading
                var body = Slot(s, 5, 5, "grassCurtainBody")!;
                Assert.True(body.GameObject.ActiveSelf);
                // The fill falls from 1 towards 0 as the curtain rolls up, and the bounds leave
                // out both ends, so neither a jump nor a curtain that has not moved can pass.
                Assert.InRange(body.FillAmount, 0.02f, 0.5f);
                // The top fades from 1 to 0.4 and not to nothing; 0.41 as the lower bound shows
                // that it is still on its way.
                Assert.InRange(Slot(s, 5, 5, "grassCurtainTop")!.Color.A, 0.41f, 0.7f);
                s.RunFor(0.4f);
                Assert.False(Shows(s, 5, 5, "grassCurtainBody"));
                Assert.Equal(0.4f, Slot(s, 5, 5, "grassCurtainTop")!.Color.A, 2);
            },
        },
        new()
        {
            Name = "a grass curtain that is up rolls down after a pair",
            Placements = new[] { P(5, 5, TargetType.GrassCurtain, 1) },
            Play = PairOfOnes,
            Seconds = 0.35f,
            Expect = new[] { Sound("snd_grasscurtain.wav", 0.1) },
            Check = s =>
            {
                // The opposite of the row above: the fill grows to 1 and the top returns to full
                // alpha. The curtain at (5, 5) is far from the pair, as a curtain turns after a
                // pair wherever it lies.
                var body = Slot(s, 5, 5, "grassCurtainBody")!;
                Assert.True(body.GameObject.ActiveSelf);
                Assert.InRange(body.FillAmount, 0.5f, 0.98f);
                s.RunFor(0.4f);
                Assert.True(Shows(s, 5, 5, "grassCurtainBody"));
                Assert.Equal(1f, body.FillAmount, 3);
                Assert.Equal(1f, Slot(s, 5, 5, "grassCurtainTop")!.Color.A, 2);
                // a redraw keeps the curtain as it lies
                s.Cell(5, 5).RefreshPlacementView();
                Assert.Equal(1f, body.FillAmount, 3);
            },
        },
        new()
        {
            Name = "a collected grass curtain rolls down with its sound before it flies",
            Placements = new[] { P(0, 0, TargetType.GrassCurtain, 1) },
            Targets = new[] { new TargetEntity(TargetType.GrassCurtain, 2, 0) },
            Play = PairOfOnes,
            Seconds = 0.35f,
            Expect = new[] { Sound("snd_grasscurtain.wav", 0.1) },
            Check = s =>
            {
                // the clear emptied the cell at once; its curtain still rolls over it
                Assert.Equal(TargetType.None, s.Cell(0, 0).MainType);
                // The picture must not depend on the cell's data here, because that is already
                // empty. A redraw from the data alone would drop the curtain before it had rolled
                // down.
                Assert.InRange(Slot(s, 0, 0, "grassCurtainBody")!.FillAmount, 0.5f, 0.98f);
                // Long enough for the roll and the flight to end, after which both parts must be
                // hidden.
                s.RunFor(1.5f);
                Assert.False(Shows(s, 0, 0, "grassCurtainBody"));
                Assert.False(Shows(s, 0, 0, "grassCurtainTop"));
            },
        },

        // ---- dandelion, sunflower, lotus ----
        new()
        {
            Name = "a dandelion shakes, its seeds float at 0.4 s and it flies 0.4 s later",
            Placements = new[] { P(2, 0, TargetType.Dandelion, 1) },
            Targets = new[] { new TargetEntity(TargetType.Dandelion, 2, 0) },
            Play = PairOfOnes,
            Seconds = 2.2f,
            Expect = new[]
            {
                Taken("prefab_dandelion_float.prefab", 0.5),
                Returned("prefab_dandelion_float.prefab", 2.0),
            },
            Check = s => Assert.False(Shows(s, 2, 0, "dandelion")),
        },
        new()
        {
            Name = "a collected dandelion stays on its cell through its sideways shake",
            Placements = new[] { P(2, 0, TargetType.Dandelion, 1) },
            Targets = new[] { new TargetEntity(TargetType.Dandelion, 2, 0) },
            Play = PairOfOnes,
            Seconds = 0.2f,
            Check = s =>
            {
                // At 0.2 s the shake has run for 0.1 s and the dandelion is off its centre. The
                // cell no longer holds it, so the image has to outlive its data until it flies.
                var dandelion = Slot(s, 2, 0, "dandelion")!;
                Assert.True(dandelion.GameObject.ActiveSelf);
                Assert.Equal(TargetType.None, s.Cell(2, 0).MainType);
                Assert.NotEqual(0f, dandelion.Transform.AnchoredPosition.X);
                // Y and the rotation stay at 0, which tells a sideways shake from one that bounces
                // or turns.
                Assert.Equal(0f, dandelion.Transform.AnchoredPosition.Y);
                Assert.Equal(0f, dandelion.Transform.LocalEulerAngles.Z);
            },
        },
        new()
        {
            Name = "a sunflower's petal is punched, then hides as its petals float",
            Placements = new[] { P(2, 0, TargetType.Sunflower, 2) },
            Play = PairOfOnes,
            Seconds = 1.9f,
            Expect = new[]
            {
                Taken("prefab_petal_float.prefab", 0.5),
                Returned("prefab_petal_float.prefab", 1.7),
            },
            Check = s => Assert.False(Shows(s, 2, 0, "sunflowerPetal")),
        },
        new()
        {
            Name = "a sunflower's petal shows while it is punched",
            Placements = new[] { P(2, 0, TargetType.Sunflower, 2) },
            Play = PairOfOnes,
            Seconds = 0.3f,
            Check = s =>
            {
                // The petal still shows and is pushed aside, although the cell has already gone
                // from 2 to 1: the data changes at the clear and the image hides later.
                var petal = Slot(s, 2, 0, "sunflowerPetal")!;
                Assert.True(petal.GameObject.ActiveSelf);
                Assert.NotEqual(0f, petal.Transform.AnchoredPosition.X);
                Assert.Equal(1, s.Cell(2, 0).Placement.extra);
            },
        },
        LotusFade(3, "lotusFlower2", 0.5f),
        LotusFade(2, "lotusFlower", 0.7f),

        // ---- calendar and cleared numbers ----
        new()
        {
            Name = "a calendar lights its first lamp and shows no unlit ones",
            Placements = new[] { P(0, 0, TargetType.Calendar, 3) },
            Targets = new[] { new TargetEntity(TargetType.Calendar, 2, 0) },
            Play = PairOfOnes,
            // the count goes when the clear effect has rested
            Seconds = 0.65f + 0.25f,
            Expect = new[] { Sound("snd_litted.wav", 0.65) },
            Check = s =>
            {
                // A quarter of a second after the lamp starts at 0.65 s it is partly lit, so its
                // alpha lies strictly between the ends. The two lamps not yet earned must be
                // hidden, not drawn dark.
                Assert.InRange(Slot(s, 0, 0, "lamp0")!.Color.A, 0.05f, 0.99f);
                Assert.False(Shows(s, 0, 0, "lamp1"));
                Assert.False(Shows(s, 0, 0, "lamp2"));
                // A redraw in the middle of the lighting must keep the lit lamp and must not bring
                // out the next one.
                s.Cell(0, 0).RefreshPlacementView();
                Assert.True(Shows(s, 0, 0, "lamp0"));
                Assert.False(Shows(s, 0, 0, "lamp1"));
            },
        },
        new()
        {
            Name = "a number greyed with its fade takes 0.25 s",
            Play = s => s.View(3, 3).SetClearSprite(s.Cell(3, 3).Value, true),
            Seconds = 0.125f,
            Check = s =>
            {
                var num = s.View(3, 3).num!;
                var grey = NumGridView.ClearedColor(GameType.Normal);
                // The starting colour is worked out from the cell's value, since the label itself
                // has already begun to change.
                var start = UIHelper.GetNumColor(s.Cell(3, 3).Value);
                // part way from the number's colour to the grey
                Assert.InRange(num.Color.R, Math.Min(grey.R, start.R) + 0.01f, Math.Max(grey.R, start.R) - 0.01f);
                // Takes the total to 0.275 s, just past the 0.25 s fade, so the label must have
                // reached the grey.
                s.RunFor(0.15f);
                Assert.Equal(grey.R, num.Color.R, 2);
                Assert.Equal(grey.A, num.Color.A, 2);
            },
        },

        // ---- cloud keys, diamonds and clouds ----
        new()
        {
            Name = "a cloud key's last diamond flies on its trail, lights, and the overlay bursts and fades",
            Placements = KeyAndCloud,
            Targets = KeyTarget,
            Arrange = KeyAtLastClear,
            Play = PairOfOnes,
            Seconds = 4.2f,
            // the key's count goes when the clear effect has rested, at 0.65 s
            Expect = new[]
            {
                Sound("snd_fly.wav", 0.65),
                Taken("prefab_cloud_trail_path.prefab", 0.65),
                Returned("prefab_cloud_trail_path.prefab", 1.75),
                Sound("snd_litted.wav", 1.75),
                Taken("prefab_diamond_disappear.prefab", 1.767),
                Sound("snd_cloud_disapper.wav", 2.767),
                Returned("prefab_diamond_disappear.prefab", 3.267),
            },
            Check = s =>
            {
                // The run outlasts the whole chain. The flight takes 1.1 s, from 0.65 to 1.75; the
                // burst starts a step later, at 1.767; the cloud goes a second after that, at
                // 2.767; and its 0.9 s fade ends near 3.667, before the 4.2 s are over.
                Assert.Equal(TargetType.None, s.Cell(4, 4).CoverPlacement.type);
                Assert.False(Shows(s, 4, 4, "cloud"));
            },
        },
        new()
        {
            Name = "the flying diamond is the big one, half size at the key, on a trail of its colour",
            Placements = KeyAndCloud,
            Targets = KeyTarget,
            Arrange = KeyAtLastClear,
            Play = PairOfOnes,
            Seconds = 0.7f,
            Check = s =>
            {
                // Hidden images are searched too, and Single demands that the overlay has exactly
                // one image of this name. The trail is its parent, so scaling the trail scales the
                // diamond.
                var diamond = Overlay(s).GetComponentsInChildren<Image>(true).Single(i => i.GameObject.Name == "diamond");
                Assert.Contains("big", diamond.Sprite!.Name, StringComparison.Ordinal);
                var trail = diamond.Transform.Parent!;
                // The flight began at 0.65 s, so 0.05 s later the scale has barely left one half.
                // By 1.4 s, still before the landing at 1.75, it must have reached full size.
                Assert.InRange(trail.LocalScale.X, 0.5f, 0.75f);
                var ribbon = trail.GameObject.GetComponent<TrailRenderer>()!;
                // Compares the red at the start of the ribbon with that of the gradient built for
                // the first diamond colour.
                var colour = UIHelper.GetDiamondTrailPathColor(ConstDefine.DIAMOND_COLORS[0]).Evaluate(0f);
                Assert.Equal(colour.R, ribbon.ColorGradient!.Evaluate(0f).R, 3);
                s.RunFor(0.7f);
                Assert.Equal(1f, trail.LocalScale.X, 2);
            },
        },
        new()
        {
            Name = "a cloud fades evenly to a trace in 0.9 s after the key's clouds go",
            Placements = KeyAndCloud,
            Targets = KeyTarget,
            Arrange = KeyAtLastClear,
            Play = PairOfOnes,
            Seconds = 2.767f + 0.45f,
            Check = s =>
            {
                // half way: 1 - 0.9 / 2, and the cell is already free
                Assert.Equal(TargetType.None, s.Cell(4, 4).CoverPlacement.type);
                // The 2.767 s in this row is the time at which the row with the whole chain
                // expects the cloud's sound; if one moves, the other must follow.
                var cloud = Slot(s, 4, 4, "cloud")!;
                Assert.True(cloud.GameObject.ActiveSelf);
                Assert.InRange(cloud.Color.A, 0.5f, 0.6f);
            },
        },
        new()
        {
            Name = "a cloud overlay's lit slots show the big diamond",
            Placements = KeyAndCloud,
            Targets = KeyTarget,
            Arrange = KeyAtLastClear,
            Play = _ => { },
            Seconds = 0.1f,
            Check = s =>
            {
                // Play does nothing, so this reads what KeyAtLastClear left: with the key's count
                // at 1, two slots are lit.
                var lit = Overlay(s).diamonds!.Where(d => d.GameObject.ActiveSelf).ToArray();
                Assert.Equal(2, lit.Length);
                Assert.All(lit, d => Assert.Contains("big", d.Sprite!.Name, StringComparison.Ordinal));
            },
        },

        // ---- the hammer and the selection ----
        new()
        {
            Name = "the hammer's punch bursts at the end of its swing",
            Play = s => s.Hammer(4, 2),
            Seconds = 2.5f,
            Expect = new[]
            {
                Taken("prefab_hammer_punch.prefab", 0.85),
                Returned("prefab_hammer_punch.prefab", 2.35),
            },
        },
        new()
        {
            Name = "a hinted number dips to 0.55 and settles at 0.9",
            Play = s => s.View(3, 3).ShowHint(true),
            Seconds = 0.15f,
            Check = s =>
            {
                // Three readings follow the label: the low point at 0.15 s, the way back at 0.25
                // s, where the bounds leave room to swing past 0.9, and the rest at 0.45 s. It
                // settles at 0.9 and not at 1, so a hinted number stays a little smaller.
                var label = s.View(3, 3).num!.Transform;
                Assert.Equal(0.55f, label.LocalScale.X, 2);
                s.RunFor(0.1f);
                Assert.InRange(label.LocalScale.X, 0.6f, 1.2f);
                s.RunFor(0.2f);
                Assert.Equal(0.9f, label.LocalScale.X, 2);
            },
        },
        new()
        {
            Name = "a pressed number dips a little and comes back to its size",
            Play = s => s.Game.SelectGrid(s.Cell(3, 3)),
            Seconds = 0.1f,
            Expect = new[] { Sound("snd_game_num_click.wav", 0) },
            Check = s =>
            {
                // The press goes through the game's own selection, which is why the click sound is
                // expected. The label is smallest at 0.1 s and, unlike a hinted number, returns to
                // exactly 1.
                var label = s.View(3, 3).num!.Transform;
                Assert.Equal(0.8f, label.LocalScale.X, 2);
                s.RunFor(0.3f);
                Assert.Equal(1f, label.LocalScale.X, 2);
            },
        },

        // ---- cans ----
        new()
        {
            Name = "a can squashes while the number's copy holds, then spins into its mouth",
            Placements = new[] { P(2, 0, TargetType.YellowCan, 3) },
            Play = PairOfOnes,
            Seconds = 0.5f,
            Expect = new[] { Sound("snd_bottle_collect.wav") },
            Check = s =>
            {
                // The can and the copy are fetched once and followed through four moments.
                // "absorb" is the copy of the number, a direct child of the cell's view.
                var can = Slot(s, 2, 0, "can")!.Transform;
                var copy = s.View(2, 0).Transform.ChildList.Single(c => c.GameObject.Name == "absorb");
                // Kept as a value to compare with later, when the copy has started to move.
                var where = copy.AnchoredPosition;
                // 0.4 s in: stretched to 1.1, the copy still where the number was
                Assert.Equal(1.1f, can.LocalScale.Y, 2);
                Assert.Equal(1f, can.LocalScale.X, 3);
                // At 0.7 s the can has gone from stretched to squashed, and the copy has left its
                // place.
                s.RunFor(0.2f);
                Assert.Equal(0.78f, can.LocalScale.Y, 2);
                Assert.True(Vector2.Distance(where, copy.AnchoredPosition) > 1f, "the copy is on its way");
                // By 1.15 s the copy has been swallowed and destroyed, and the counter shows the
                // first of three numbers.
                s.RunFor(0.45f);
                Assert.True(copy.IsDestroyed);
                Assert.Equal("1/3", s.View(2, 0).GetComponentsInChildren<UIText>(true).Single(t => t.GameObject.Name == "canCounter").Text);
                // The can needs the rest of the time to swing back to its normal height.
                s.RunFor(0.5f);
                Assert.Equal(1f, can.LocalScale.Y, 2);
            },
        },
        new()
        {
            Name = "a can's counter reads 0 at the start and the stored count once applied",
            Placements = new[] { P(2, 0, TargetType.YellowCan, 3) },
            Play = s => s.Cell(2, 0).SetCanProgress(2),
            Seconds = 0.1f,
            Check = s =>
            {
                // Looks the label up afresh on each call, so the check holds even if a redraw
                // makes a new one.
                UIText Counter() => s.View(2, 0).GetComponentsInChildren<UIText>(true).Single(t => t.GameObject.Name == "canCounter");
                Assert.Equal("2/3", Counter().Text);
                // a redraw during play keeps the stored count; a level start shows none
                s.Cell(2, 0).RefreshPlacementView();
                Assert.Equal("2/3", Counter().Text);
                // Passing true draws the cell as at a level start: the counter reads 0/3 although
                // the cell still stores 2, and ApplyCanProgress then brings the stored count back
                // into view.
                s.View(2, 0).DisplayPlacement(s.Cell(2, 0), true);
                Assert.Equal("0/3", Counter().Text);
                s.Cell(2, 0).ApplyCanProgress();
                Assert.Equal("2/3", Counter().Text);
                // an undo step and a saved game write the count they hold
                var saved = new NumGridData(s.Cell(2, 0), false);
                s.Cell(2, 0).SetCanProgress(0);
                s.Cell(2, 0).ApplyNumGridData(saved, 0, 2, true);
                Assert.Equal("2/3", Counter().Text);
                s.Cell(2, 0).SetCanProgress(1);
                s.Cell(2, 0).InitWithGridData(saved, 0, 2);
                Assert.Equal("2/3", Counter().Text);
            },
        },
        new()
        {
            Name = "a full green can sends pooled grass trails that land in 1.5 s",
            Placements = new[] { P(2, 0, TargetType.GreenCan, 1) },
            Targets = new[] { new TargetEntity(TargetType.GreenCan, 2, 0) },
            Play = PairOfOnes,
            Seconds = 3.3f,
            Expect = new[]
            {
                Taken("prefab_trail_path.prefab", 1.6),
                Returned("prefab_trail_path.prefab", 3.1),
            },
        },
        new()
        {
            Name = "a grass trail curves to its cell without turning",
            Placements = new[] { P(2, 0, TargetType.GreenCan, 1) },
            Targets = new[] { new TargetEntity(TargetType.GreenCan, 2, 0) },
            Play = PairOfOnes,
            Seconds = 1.9f,
            Check = s =>
            {
                // The game chooses the cell for the grass, so it is found by its flag; Single also
                // proves that one can sends grass to one cell only.
                var picked = s.Game.GridMatrix.SelectMany(r => r).Single(c => c is { IsWillPuttingGrass: true });
                var view = (NumGridView)picked.View!;
                // The trail hangs under the target cell's view, not the can's. The match is on the
                // start of the name, so anything that follows it does not matter.
                var trail = view.Transform.ChildList.Single(c => c.GameObject.Name.StartsWith("prefab_trail_path", StringComparison.Ordinal));
                // At 1.9 s the trail is 0.3 s into its 1.5 s flight, where a trail that turned
                // along its curve would show an angle.
                Assert.Equal(0f, trail.LocalEulerAngles.Z);
                Assert.NotNull(trail.GameObject.GetComponent<TrailRenderer>());
                // Takes the total to 3.4 s, past the landing at 3.1 s, when the chosen cell must
                // hold grass.
                s.RunFor(1.5f);
                Assert.Equal(TargetType.Grass, picked.MainType);
            },
        },
    };
}
