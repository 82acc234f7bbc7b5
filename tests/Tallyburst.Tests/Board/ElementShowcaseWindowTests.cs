/*
 * Starts a level whose placements cover the stages of many board elements, shows it on the level
 * screen in a window, and checks that each placement is still where it was put. ShowcaseBuilder
 * supplies fixed numbers, targets and placements. The test then adds by hand the elements that sit
 * in other layers of a cell, runs 1.5 seconds, saves a screenshot and reads the cells back. The
 * assertions compare element types and cloud groups only, so how a stage looks has to be judged
 * from the picture.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Board;

/// <summary>Every element kind in each of its stages on the real level screen, in the window.</summary>
[Trait("Category", TestCategory.Window)]
public class ElementShowcaseWindowTests
{
    /// <summary>A level of plain numbers with every element placed at the start (board positions).</summary>
    private sealed class ShowcaseBuilder : ILevelBuilder
    {
        /// <summary>
        /// Takes the column first, then the row, while GetGrid takes the row first.
        /// </summary>
        private static InitPlacementEntity P(int x, int y, TargetType t, int extra) => new(x, y, t, extra);

        /// <summary>
        /// Both dealt by the builder and read back by the test, so a new entry is checked without
        /// further code. Each position appears once, because the check compares one type per entry.
        /// </summary>
        public static readonly InitPlacementEntity[] Placements =
        {
            P(0, 0, TargetType.Ice, 1), P(1, 0, TargetType.Ice, 2), P(2, 0, TargetType.Ice, 3), P(4, 0, TargetType.Stone, 0),
            P(5, 0, TargetType.Grass, 0), P(6, 0, TargetType.Shell, 0), P(7, 0, TargetType.Dandelion, 1), P(8, 0, TargetType.StoneMouse, 0),
            P(0, 1, TargetType.YellowCan, 3), P(1, 1, TargetType.GreenCan, 4), P(2, 1, TargetType.BlueCan, 2),
            P(3, 1, TargetType.Sunflower, 1), P(4, 1, TargetType.Sunflower, 2),
            P(5, 1, TargetType.Calendar, 3), P(6, 1, TargetType.Calendar, 2), P(7, 1, TargetType.Calendar, 1),
            P(0, 2, TargetType.FlowerSeed, 1), P(1, 2, TargetType.FlowerSeed, 2), P(2, 2, TargetType.FlowerSeed, 3),
            P(3, 2, TargetType.Lotus, 1), P(4, 2, TargetType.Lotus, 2), P(5, 2, TargetType.Lotus, 3),
            P(6, 2, TargetType.GrassCurtain, 1), P(7, 2, TargetType.GrassCurtain, 2),
            // three keys at 3, 2 and 1 diamonds; the first opens the 2 x 2 cloud below it
            P(0, 3, TargetType.CloudKey, 1), P(1, 3, TargetType.CloudKey, 2), P(2, 3, TargetType.CloudKey, 3),
            P(3, 3, TargetType.Leaf, 0),
            P(0, 4, TargetType.Cloud, 122), P(1, 4, TargetType.Cloud, 0), P(0, 5, TargetType.Cloud, 0), P(1, 5, TargetType.Cloud, 0),
        };

        public void GenRandomLevelTemplateList() { }
        public int GetLevelRowCount() => 12;
        /// <summary>
        /// Computes the numbers instead of drawing them, so the deal is the same on each run. The
        /// first row begins 1, 8, 6 and the second begins with 2, since i = 9 gives (63 + 1) % 9 +
        /// 1. The 12 * 9 values must match the row count above.
        /// </summary>
        public void GenerateNums(GameManager game) =>
            game.FillNumToMatrixFromTop(Enumerable.Range(0, 12 * 9).Select(i => (i * 7 + i / 9) % 9 + 1).ToArray(), 0, 0);
        /// <summary>
        /// Keep these three types in step with HasTarget below.
        /// </summary>
        public List<TargetEntity> GenerateTargets() =>
            new() { new(TargetType.CloudKey, 3, 0), new(TargetType.Calendar, 3, 0), new(TargetType.Lotus, 3, 0) };
        public IReadOnlyList<InitPlacementEntity> GetPlacements() => Placements;
        public bool HasTarget(TargetType type) => type is TargetType.CloudKey or TargetType.Calendar or TargetType.Lotus;
    }

    [SkippableFact]
    public void A_board_with_every_element_in_each_stage_draws_them_all()
    {
        Skip.IfNot(RaylibHost.HasDisplay, "No display: run under xvfb-run to see the elements in the window.");
        string shots = TestRunFolder.Sub("level-shots", "LEVEL_SHOTS");
        // The new GUID gives each run its own data folder, so no saved progress from an earlier
        // run can change the board.
        var window = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = Path.Combine(shots, "data-" + Guid.NewGuid().ToString("N")), WindowOnFixedStep = true });
        Skip.IfNot(window.Open(), "The window could not be opened.");
        using var run = new LevelScreenRun(2, window);
        run.Start(new ShowcaseBuilder());

        var game = run.Game;
        // the creatures and additions come during play
        game.GetGrid(0, 3)!.AdditionPlacement = new InitPlacementEntity(3, 0, TargetType.TopIce, 1);
        // GetGrid(3, 5) is row 3, column 5, and the entity for the same cell is written (5, 3).
        // Swapping either pair would put the element's own position out of step with its cell.
        game.GetGrid(3, 5)!.AttachPlacement = new InitPlacementEntity(5, 3, TargetType.Bubble, -1);
        game.GetGrid(3, 6)!.AttachPlacement = new InitPlacementEntity(6, 3, TargetType.Ladybird, -1);
        game.GetGrid(3, 8)!.AdditionPlacement = new InitPlacementEntity(8, 3, TargetType.LadybirdLeaf, -2);
        game.GetGrid(3, 7)!.AttachPlacement = new InitPlacementEntity(7, 3, TargetType.LadybirdIce, -1);
        // Row 1, columns 1 and 2 hold the green and the blue can.
        game.GetGrid(1, 1)!.SetCanProgress(2);
        game.GetGrid(1, 2)!.SetCanProgress(1);
        // every key starts with three diamonds: two of them have been used since
        for (int x = 1; x <= 2; x++)
        {
            var key = game.GetGrid(3, x)!;
            // Gives 2 for the key in column 1 and 1 for the key in column 2. The field is written
            // directly, so the view is refreshed by hand afterwards.
            key.MainLayer.extra = 3 - x;
            key.RefreshPlacementView();
        }
        game.Elements.HandleCloudBase();
        window.RunFor(1.5f);
        window.Screenshot(Path.Combine(shots, "elements.png"));

        foreach (var p in ShowcaseBuilder.Placements)
        {
            var cell = game.GetGrid(p.y, p.x)!;
            // Clouds and leaves lie in the cover layer, the other listed types in the cell's own
            // placement. A new covering type has to be added here, or its check reads the wrong
            // layer.
            var layer = p.type is TargetType.Cloud or TargetType.Leaf ? cell.CoverPlacement : cell.Placement;
            Assert.Equal(p.type, layer.type);
        }
        // one cloud group per key; only the first has a cloud
        Assert.Equal(3, game.CloudCoordinateList.Count);
        var bases = ((ElementReactions)game.Elements).CloudKeyCloudBaseAdp;
        // The four Cloud placements of the 2 x 2 block count as one base of the first key.
        Assert.Single(bases[game.GetGrid(3, 0)!]);
    }
}
