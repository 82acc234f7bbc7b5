/*
 * Exercises UndoManager, which stacks board snapshots per game type and edits the stored ones as
 * play goes on, so that an undo does not give back what a clear or a melt has used up. UndoFixture
 * puts a FakeGame in place as the running game, and Record pushes a copy of its live board. The
 * Handle methods and RecordRowClear then change stored steps, and GetLastDiagonalStep takes off
 * the newest one and returns it. Order matters: a handler reaches the steps on the stack at that
 * moment, not later ones or those already taken off.
 */
using Xunit;

namespace Tallyburst.Tests.Data;

public class UndoTests
{
    /// <summary>
    /// Names the cell by its oriX and oriY, the position it has in the snapshots.
    /// </summary>
    private static UndoCell Live(NumGridData cell) => UndoCell.Of(cell, cell.oriX, cell.oriY);

    /// <summary>
    /// Clones each cell, so later changes to the live board cannot leak into a recorded step; only
    /// the manager's handlers may change it.
    /// </summary>
    private static DiagonalModeSnapshot Snapshot(List<List<NumGridData>> board, int score = 0) =>
        new() { score = score, step = board.Select(r => r.Select(c => c.Clone()).ToList()).ToList() };

    private sealed class UndoFixture : IDisposable
    {
        public readonly DataFixture Data = new();
        /// <summary>
        /// Three rows of nine cells, 27 in all, the number the shared-record test counts on.
        /// </summary>
        public readonly FakeGame Game = new() { Board = FakeGame.Rows("123456789", "987654321", "555555555") };

        public UndoFixture() => RunningGame.SetForTests(Game);

        /// <summary>
        /// Takes column first, while boards and steps are indexed row first: Cell(8, 1) is
        /// step[1][8].
        /// </summary>
        public NumGridData Cell(int x, int y) => Game.Board[y][x];

        public void Record() => UndoManager.Instance.RecordDiagonal(Snapshot(Game.Board, Game.Score));

        public void Dispose() => Data.Dispose();
    }

    [Fact]
    public void Each_game_type_has_its_own_stack_and_none_has_none()
    {
        using var fx = new UndoFixture();
        var undo = UndoManager.Instance;
        fx.Record();
        fx.Record();
        // The manager picks the stack by the running game's type at the time of each call, so
        // switching the type hides the two recorded steps and switching back shows them again.
        fx.Game.GameType = GameType.Hard;
        Assert.Null(undo.GetLastDiagonalStep());
        fx.Game.GameType = GameType.None;
        fx.Record();
        undo.RecordRowClear(0);
        Assert.Equal(0, undo.Count);
        fx.Game.GameType = GameType.Normal;
        Assert.Equal(2, undo.Count);
        undo.RecordDiagonal(null);
        Assert.Equal(2, undo.Count);
        undo.ClearSave(false);
        Assert.Null(undo.GetLastDiagonalStep());
    }

    [Fact]
    public void An_undo_brings_cleared_numbers_back_without_the_elements_the_clear_consumed()
    {
        using var fx = new UndoFixture();
        var undo = UndoManager.Instance;
        // Cells a and b both hold 1 and are cleared as a pair. Cell c holds -2 and carries a stone
        // under a leaf, to check both layers.
        var a = fx.Cell(0, 0); a.placementEntity = new(0, 0, TargetType.Grass, 0);
        var b = fx.Cell(8, 1); b.placementEntity = new(8, 1, TargetType.Shell, 0);
        var c = fx.Cell(1, 0); c.value = -2; c.placementEntity = new(1, 0, TargetType.Stone, 0); c.coverPlacementEntity = new(1, 0, TargetType.Leaf, 0);

        fx.Record();                       // first step, before a and b are cleared
        undo.HandleAllUndoGrids(Live(a), Live(b));
        a.cleared = true; a.placementEntity.Reset(); b.cleared = true; // the live board after the clear
        fx.Record();                       // second step, before c goes
        // Cell c is in both stored steps, so this one call has to change both; a and b were
        // handled while just the first was stored.
        undo.HandleAllUndoGrids(Live(c), null);

        var second = undo.GetLastDiagonalStep()!;
        var first = undo.GetLastDiagonalStep()!;
        var sa = first.step[0][0];
        // The number 1 is back and not cleared, but the grass is gone and the cell is marked, so
        // that clearing it again can be told from a first clear.
        Assert.Equal((1, false, TargetType.None, true), (sa.value, sa.cleared, sa.placementEntity.type, sa.markGridCleared));
        var sb = first.step[1][8];
        Assert.Equal((TargetType.Shell, false), (sb.placementEntity.type, sb.markGridCleared)); // a shell stays
        foreach (var step in new[] { first, second })
        {
            var sc = step.step[0][1];
            // Both layers are emptied, and the stored value goes from -2 to -1.
            Assert.Equal((-1, TargetType.None, TargetType.None, true), (sc.value, sc.placementEntity.type, sc.coverPlacementEntity.type, sc.markGridCleared));
        }
        Assert.Null(undo.GetLastDiagonalStep());
    }

    [Fact]
    public void A_clear_reaches_the_cell_in_every_stored_step_and_in_none_taken_off_the_stack()
    {
        using var fx = new UndoFixture();
        var undo = UndoManager.Instance;
        var a = fx.Cell(4, 1);
        for (int i = 0; i < 500; i++) fx.Record();
        // Taken off before the clear, which leaves 499 of the 500 steps for the clear to reach.
        var popped = undo.GetLastDiagonalStep()!;
        undo.HandleAllUndoGrids(Live(a), null);
        Assert.False(popped.step[1][4].markGridCleared); // gone from the history: untouched

        fx.Record(); // a step recorded after the clear holds the live cell as it is
        Assert.False(undo.GetLastDiagonalStep()!.step[1][4].markGridCleared);
        int marked = 0;
        for (var step = undo.GetLastDiagonalStep(); step != null; step = undo.GetLastDiagonalStep())
        {
            Assert.True(step.step[1][4].markGridCleared);
            Assert.False(step.step[1][3].markGridCleared || step.step[0][4].markGridCleared); // only that cell
            marked++;
        }
        Assert.Equal(499, marked);
    }

    [Fact]
    public void Unchanged_cells_share_one_record_across_steps_and_a_step_taken_off_gets_its_own()
    {
        using var fx = new UndoFixture();
        var undo = UndoManager.Instance;
        for (int i = 0; i < 200; i++) fx.Record();
        fx.Cell(3, 2).value = 7; // one cell changes before the last step
        fx.Record();
        // All 201 steps share one record for each of the 27 cells; the changed cell adds one more,
        // for the last step alone.
        Assert.Equal(27 + 1, undo.DistinctRecords());

        var last = undo.GetLastDiagonalStep()!;
        var before = undo.GetLastDiagonalStep()!;
        Assert.Equal(7, last.step[2][3].value);
        Assert.Equal(5, before.step[2][3].value);
        // Taken off, each holds records no stored step shares: a clear now reaches neither.
        undo.HandleAllUndoGrids(Live(fx.Cell(0, 0)), null);
        Assert.False(last.step[0][0].markGridCleared || before.step[0][0].markGridCleared);

        // The 199 steps still stored share one record per cell, and each of them sees the clear.
        Assert.Equal(27, undo.DistinctRecords());
        int steps = 0;
        for (var step = undo.GetLastDiagonalStep(); step != null; step = undo.GetLastDiagonalStep(), steps++)
            Assert.True(step.step[0][0].markGridCleared);
        Assert.Equal(199, steps);
    }

    [Fact]
    public void A_record_differing_in_any_field_is_not_the_same()
    {
        // Reflection takes in fields added later: one that SameAs ignores fails under its own
        // name, and one of a type not listed below throws until a case is written for it.
        var fields = typeof(NumGridData).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        var a = new NumGridData(4, false) { placementEntity = new(1, 2, TargetType.Ice, 1) };
        Assert.True(a.Clone().SameAs(a));
        foreach (var f in fields)
        {
            var b = a.Clone();
            object changed = f.GetValue(b) switch
            {
                int v => v + 1,
                bool v => !v,
                InitPlacementEntity v => new InitPlacementEntity(v.x, v.y, v.type, v.extra + 1),
                var other => throw new InvalidOperationException($"{f.Name}: a {other?.GetType().Name} the comparison does not know"),
            };
            f.SetValue(b, changed);
            Assert.False(b.SameAs(a), f.Name);
        }
    }

    [Fact]
    public void A_cell_already_marked_is_left_alone()
    {
        using var fx = new UndoFixture();
        var a = fx.Cell(2, 2);
        fx.Record();
        var stored = UndoManager.Instance.GetLastDiagonalStep()!;
        // The mark and the grass are set by hand on a step taken off the stack, which is then
        // pushed back. A handler that did not check the mark first would remove the grass.
        stored.step[2][2].markGridCleared = true;
        stored.step[2][2].placementEntity = new(2, 2, TargetType.Grass, 0);
        UndoManager.Instance.RecordDiagonal(stored);
        UndoManager.Instance.HandleAllUndoGrids(Live(a), null);
        Assert.Equal(TargetType.Grass, UndoManager.Instance.GetLastDiagonalStep()!.step[2][2].placementEntity.type);
    }

    // kind, stored extra, live extra after, stored type after, stored extra after, cleared, value
    [Theory]
    [InlineData(TargetType.Ice, 2, 1, TargetType.Ice, 1, false, 3)]
    [InlineData(TargetType.Ice, 2, 0, TargetType.None, 0, false, 3)]
    [InlineData(TargetType.Stone, 0, 0, TargetType.None, 0, true, -1)]
    [InlineData(TargetType.Dandelion, 3, 2, TargetType.Dandelion, 2, false, 3)]
    [InlineData(TargetType.FlowerSeed, 1, 0, TargetType.None, 0, true, -1)]
    [InlineData(TargetType.Lotus, 3, 2, TargetType.Lotus, 2, false, 3)]
    [InlineData(TargetType.Grass, 0, 0, TargetType.Grass, 0, false, 3)] // grass does not melt
    public void Obstacle_progress_after_a_step_is_kept_through_the_undo(TargetType kind, int storedExtra, int liveExtra,
        TargetType typeAfter, int extraAfter, bool cleared, int value)
    {
        using var fx = new UndoFixture();
        var cell = fx.Cell(2, 0); // number 3
        cell.placementEntity = new(2, 0, kind, storedExtra);
        fx.Record();
        // Only the live cell moves on; the stored copy still has storedExtra until
        // HandleAllGridMelt brings it into line. At 0 the obstacle goes: ice leaves its number 3
        // in place, while a stone or flower seed leaves a cleared cell with value -1.
        cell.placementEntity.extra = liveExtra;
        UndoManager.Instance.HandleAllGridMelt(Live(cell));
        var stored = UndoManager.Instance.GetLastDiagonalStep()!.step[0][2];
        Assert.Equal((typeAfter, extraAfter, cleared, value), (stored.placementEntity.type, stored.placementEntity.extra, stored.cleared, stored.value));
    }

    [Fact]
    public void Removed_covers_and_melted_top_ice_do_not_come_back()
    {
        using var fx = new UndoFixture();
        var cloud = fx.Cell(0, 1); cloud.coverPlacementEntity = new(0, 1, TargetType.Cloud, 0);
        var ice = fx.Cell(1, 1); ice.additionPlacementEnity = new(1, 1, TargetType.TopIce, 1);
        fx.Record();
        fx.Record();
        // A cloud is dropped from the stored steps on the call alone, while top ice goes because
        // its live extra has reached 0. Both steps hold both cells, so each call has to reach two
        // snapshots.
        UndoManager.Instance.HandleAllGridMelt(Live(cloud)); // the live cell still shows the cloud it is losing
        ice.additionPlacementEnity.extra = 0;
        UndoManager.Instance.HandleAllGridMelt(Live(ice));
        UndoManager.Instance.HandleAllGridMelt(null);
        for (int i = 0; i < 2; i++)
        {
            var step = UndoManager.Instance.GetLastDiagonalStep()!;
            Assert.Equal(TargetType.None, step.step[1][0].coverPlacementEntity.type);
            Assert.Equal(TargetType.None, step.step[1][1].additionPlacementEnity.type);
        }
    }

    [Fact]
    public void Grass_put_by_a_green_can_stays_through_the_undo_at_the_cells_current_place()
    {
        using var fx = new UndoFixture();
        var cell = fx.Cell(4, 2);
        fx.Record();
        var stored = UndoManager.Instance.GetLastDiagonalStep()!;
        stored.step[2][4].markGridCleared = true;
        UndoManager.Instance.RecordDiagonal(stored);
        // The row above has gone since: the cell now sits on row 1.
        UndoManager.Instance.HandleGreenCanGrass(new[] { UndoCell.Of(cell, 4, 1) });
        UndoManager.Instance.HandleGreenCanGrass(null);
        var back = UndoManager.Instance.GetLastDiagonalStep()!.step[2][4];
        Assert.Equal(new InitPlacementEntity(4, 1, TargetType.Grass, -1), back.placementEntity);
        Assert.False(back.markGridCleared);
    }

    [Theory]
    // indexes at the moment each row goes (rows below move up after each), then the snapshot rows recorded
    [InlineData(new[] { 5, 5 }, new[] { 5, 6 })]        // two adjacent full rows leave at the same index
    [InlineData(new[] { 3, 6 }, new[] { 3, 7 })]
    [InlineData(new[] { 6, 2 }, new[] { 2, 6 })]        // a later clear higher up
    [InlineData(new[] { 2, 2, 2 }, new[] { 2, 3, 4 })]
    [InlineData(new[] { 0 }, new[] { 0 })]
    public void Every_row_a_step_removes_is_recorded_as_a_row_of_its_snapshot(int[] removedAt, int[] recorded)
    {
        // Each index is valid for the board as it stands after the earlier removals, and has to be
        // turned back into a snapshot row. For 3 then 6: row 3 has gone, so what is now row 6 was
        // row 7. For 6 then 2: the first removal was lower down, so 2 stays 2, and the list is
        // kept in ascending order.
        using var fx = new UndoFixture();
        UndoManager.Instance.RecordRowClear(1); // with an empty stack nothing happens
        fx.Record();
        foreach (var row in removedAt) UndoManager.Instance.RecordRowClear(row);
        Assert.Equal(recorded, UndoManager.Instance.GetLastDiagonalStep()!.curClearRow);
    }
}
