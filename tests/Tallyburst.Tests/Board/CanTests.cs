/*
 * Checks how yellow, blue and green cans absorb numbers cleared beside them, fill, leave the board
 * and set off their after-effects: ice around a blue can, grass from a green one. Each test equips
 * a headless BoardRun, draws a board as text and puts the can on it afterwards, since drawing
 * builds the rows anew. RunFor and the settle time of Pair move the clock, so an assertion belongs
 * to a set moment. Some tests tap a real pair; others call the reactions directly to reach one
 * step alone.
 */
using Xunit;

namespace Tallyburst.Tests.Board;

public class CanTests
{
    // The can sits at (0,1), next to both cells of the pair (0,0)+(1,0).
    // Kind, capacity, counter before, then: counter shown after the absorptions, full right after the pair.
    [Theory]
    // the first number fills it: counted at once; the second finds it full and is not taken
    [InlineData(TargetType.YellowCan, 2, 1, 2, true)]
    // both numbers go in, the second fills it
    [InlineData(TargetType.BlueCan, 3, 1, 3, true)]
    // a green can keeps taking numbers until its end check: 4 absorbed, "3/3" shown
    [InlineData(TargetType.GreenCan, 3, 2, 3, false)]
    public void A_can_next_to_both_cells_of_a_pair_fills_flies_and_stays_gone_after_undo(TargetType kind, int capacity, int before, int shown, bool fullAtOnce)
    {
        using var run = new BoardRun();
        var (effects, services) = ElementBoard.Equip(run);
        // The 1 at the end of the first row keeps that row on the board once the two 5s are
        // cleared, so the can stays at (0,1).
        run.Draw("55......1", "7.......2", "123456789", "987654321");
        var can = run.Put(0, 1, kind, capacity);
        can.SetCanProgress(before);
        run.Targets((kind, 1), (TargetType.Grass, 5));
        var views = new ProgressView(can);
        can.View = views;

        // A pair is checked a tenth of a second after the second tap, so 0.15 s stops just after
        // the numbers went in, while the can is still there.
        run.Pair(run.Cell(0, 0), run.Cell(1, 0), 0.15f);
        Assert.Equal(fullAtOnce, can.Cleared);
        // The target drops when the can becomes full, not when it leaves: yellow and blue are at 0
        // here, while green waits for its end check and still has 1.
        Assert.Equal(fullAtOnce ? 0u : 1u, run.Left(kind));
        // Yellow counts 1 + 1 = 2 and refuses the second number, blue 1 + 2 = 3, green 2 + 2 = 4,
        // one above its capacity.
        Assert.Equal(kind == TargetType.GreenCan ? 4 : shown, can.CanNum);

        run.Host.RunFor(1.0f);
        Assert.Equal($"{shown}/{capacity}", views.Progress);
        Assert.Equal(kind, can.MainType);

        run.Host.RunFor(kind == TargetType.BlueCan ? 0.5f : 2.0f);
        if (kind == TargetType.BlueCan)
        {
            // the ice spreads once, then 0.8 s later the can goes
            Assert.Equal(1, views.Effects.Count(e => e == ElementEffect.IceSpread));
            Assert.Equal(kind, can.MainType);
            run.Host.RunFor(2.5f);
        }
        Assert.Equal((TargetType.None, -1, 0), (can.MainType, can.Value, can.CanNum));
        Assert.Equal(1, effects.Flights.Count(f => f == kind));
        Assert.Equal(0u, run.Left(kind));
        if (kind == TargetType.GreenCan)
        {
            // capacity 3: two tufts, touch locked until they landed
            Assert.Equal(2, effects.GrassTrails.Count);
            Assert.Equal(2, run.Game.GridMatrix.SelectMany(r => r).Count(c => c.MainType == TargetType.Grass));
            Assert.Equal((1, 1), (services.Locks, services.Unlocks));
        }
        if (kind == TargetType.BlueCan)
            Assert.Contains(run.Game.GridMatrix.SelectMany(r => r), c => c.AdditionPlacement.type == TargetType.TopIce);

        run.UndoLast();
        Assert.Equal((TargetType.None, -1), (can.MainType, can.Value));
        Assert.True(can.IsOpen());
    }

    [Fact]
    public void Leaving_the_game_while_a_green_cans_grass_flies_drops_its_steps_but_releases_touch()
    {
        using var run = new BoardRun();
        var (_, services) = ElementBoard.Equip(run);
        run.Draw("55......1", "7.......2", "123456789");
        run.Put(0, 1, TargetType.GreenCan, 1);
        run.Targets((TargetType.GreenCan, 1), (TargetType.Grass, 9));
        // By 1.7 s the can is full and its grass is in flight: touch is locked once and not yet
        // released. Reset has to fall into this gap.
        run.Pair(run.Cell(0, 0), run.Cell(1, 0), 1.7f);
        Assert.Equal((1, 0), (services.Locks, services.Unlocks));
        run.Game.Reset();
        // the next level's can on the same cell
        run.Draw("55......1", "7.......2", "123456789");
        // Same cell and kind as the first can, so a delayed step that outlived Reset would act on
        // this one. With capacity 4 and nothing absorbed, it has no reason of its own to leave.
        var next = run.Put(0, 1, TargetType.GreenCan, 4);
        run.Host.RunFor(2f);
        Assert.Equal(1, services.Unlocks);
        Assert.Equal(TargetType.GreenCan, next.MainType);
        Assert.DoesNotContain(run.Game.GridMatrix.SelectMany(r => r), c => c.MainType == TargetType.Grass);
    }

    [Fact]
    public void A_cleared_cell_without_a_number_gives_the_can_nothing()
    {
        using var run = new BoardRun();
        ElementBoard.Equip(run);
        run.Draw("5........", "7........");
        var can = run.Put(0, 1, TargetType.YellowCan, 2);
        run.Cell(0, 0).Value = -1;
        run.Reactions().CheckYellowCan(can, run.Cell(0, 0));
        run.Host.RunFor(2f);
        Assert.Equal((0, TargetType.YellowCan, false), (can.CanNum, can.MainType, can.Cleared));
    }

    [Fact]
    public void A_green_can_with_no_cell_for_its_grass_sends_it_all_to_the_grass_target()
    {
        using var run = new BoardRun();
        var (effects, _) = ElementBoard.Equip(run);
        // every other number is on ice with hits or taken, so no cell can take grass
        run.Draw("55.......", "7........");
        var can = run.Put(0, 1, TargetType.GreenCan, 3);
        can.SetCanProgress(2);
        run.Targets((TargetType.GreenCan, 1), (TargetType.Grass, 5));
        // Capacity 3 gives two tufts. With no cell to land on, each trail carries a null cell and
        // counts for the grass target, which falls from 5 to 3.
        run.Pair(run.Cell(0, 0), run.Cell(1, 0), 3.5f);
        Assert.Equal(new NumGrid?[] { null, null }, effects.GrassTrails);
        Assert.Equal(3u, run.Left(TargetType.Grass));
        Assert.Equal(0u, run.Left(TargetType.GreenCan));
    }

    [Fact]
    public void Grass_for_a_cell_cleared_before_the_trails_land_is_not_put()
    {
        using var run = new BoardRun();
        ElementBoard.Equip(run);
        run.Draw("55.......", "7.......4", "........6");
        var can = run.Put(0, 1, TargetType.GreenCan, 1);
        // Nine cells are asked for but four hold a number, so four come back, without the can's
        // own cell. They are sorted because the order of picking does not matter.
        var picked = ElementReactions.GenPutNewGrassGrids(9, can);
        Assert.Equal(new[] { (0, 0), (1, 0), (8, 1), (8, 2) }, picked.Select(c => (c.X, c.Y)).Order());
        // Recorded before the grass is put, so the step holds a board without it; the undo must
        // still keep the grass at (8,2).
        run.Game.RecordUndoStep(null, null);
        run.Cell(8, 1).Cleared = true;
        ElementReactions.PutGrass(picked, 9);
        Assert.Equal(TargetType.None, run.Cell(8, 1).MainType);
        Assert.Equal(TargetType.Grass, run.Cell(8, 2).MainType);
        // an undo keeps the grass that grew and gives none to the cell that missed it
        run.Cell(8, 1).Cleared = false;
        run.UndoLast();
        Assert.Equal((TargetType.None, TargetType.Grass), (run.Cell(8, 1).MainType, run.Cell(8, 2).MainType));
    }

    [Fact]
    public void A_blue_can_in_the_corner_lists_clamped_ring_cells_twice_and_freezes_each_once()
    {
        using var run = new BoardRun();
        ElementBoard.Equip(run);
        run.Draw("712345678", "123456789", "123456789");
        var can = run.Put(0, 0, TargetType.BlueCan, 1);
        // Ring positions beyond the corner are clamped to the board and fall on the same cells.
        // The count check proves that there are duplicates before the freeze is tested.
        var ring = ElementReactions.GetGridsAround(can, 2);
        Assert.True(ring.Count > ring.Distinct().Count());
        run.Reactions().GenerateIceGridAround(can);
        run.Host.RunFor(1.2f);
        // An extra of 1 on each distinct cell shows that a second listing changes nothing.
        foreach (var cell in ring.Distinct()) Assert.Equal((TargetType.TopIce, 1), (cell.AdditionPlacement.type, cell.AdditionPlacement.extra));
        Assert.Equal(TargetType.None, can.AdditionPlacement.type);
    }

    /// <summary>
    /// Keeps the latest progress text and the effects in order; FakeCellView does not record
    /// either.
    /// </summary>
    private sealed class ProgressView : INumGridView
    {
        private readonly NumGrid m_Cell;
        public ProgressView(NumGrid cell) => m_Cell = cell;
        public string Progress = "";
        public readonly List<ElementEffect> Effects = new();
        public System.Numerics.Vector3 WorldPosition => default;
        public void ShowValue(int value) { }
        public void SetClearSprite(int value, bool fade) { }
        public void DisplayPlacement(NumGrid cell, bool levelStart) { }
        public void SetGrid(NumGrid cell) { }
        public void ShowSelected(bool selected) { }
        public void ShowHint(bool shown) { }
        public void Shake(Action onComplete) => onComplete();
        public void StopShake() { }
        public void PlayClearEffect() { }
        public void ResetView() { }
        public void ShowCanProgress(NumGrid cell, int absorbed, int capacity) => Progress = $"{absorbed}/{capacity}";
        public void PlayElementEffect(NumGrid cell, ElementEffect effect) => Effects.Add(effect);
    }
}
