/*
 * Checks the state of a single board cell and of the row that owns it: how it is filled from saved
 * data, reset, covered by elements, undone and selected. A cell carries a value plus separate
 * main, addition, cover and attached placements, and the rules tested here depend on which of
 * these is set. Value -1 stands for an empty cell and -2 for one an element has taken. Tests that
 * need neighbours draw a board through the run, while the others build a bare cell.
 */
using Xunit;

namespace Tallyburst.Tests.Board;

public class NumGridTests
{
    /// <summary>
    /// The position is fixed at (0, 0) because these tests look only at the type and the extra
    /// number.
    /// </summary>
    private static InitPlacementEntity P(TargetType type, int extra = 0) => new(0, 0, type, extra);

    [Fact]
    public void A_new_cell_is_empty_and_a_reset_keeps_only_its_identity_and_shell_count()
    {
        using var run = new BoardRun();
        var cell = new NumGrid();
        Assert.Equal(-1, cell.Value);
        Assert.Equal(-1, cell.ShellClearCount);
        Assert.True(cell.ManualSelectable);

        cell.InitWithGridData(new NumGridData
        {
            oriX = 3, oriY = 7, value = 4, cleared = true, yellowCanNum = 2, shellClearCount = 5,
            placementEntity = P(TargetType.Ice, 2), coverPlacementEntity = P(TargetType.Leaf),
        }, 1, 2);
        // The two numbers passed with the entry are row then column, so (1, 2) gives X 2 and Y 1,
        // while the original position comes from the entry itself.
        Assert.Equal((2, 1, 3, 7), (cell.X, cell.Y, cell.OriX, cell.OriY));
        cell.ResetGrid(false);
        Assert.Equal((-1, -1, -1), (cell.X, cell.Y, cell.Value));
        // The original position and the shell count outlive the reset; the current position,
        // value, placements and can count do not.
        Assert.Equal((3, 7, 5), (cell.OriX, cell.OriY, cell.ShellClearCount));
        Assert.False(cell.Placement.IsValid() || cell.CoverPlacement.IsValid() || cell.Cleared);
        Assert.Equal(0, cell.YellowCanNum);
    }

    /// <summary>
    /// The columns are main, addition and cover placement, then whether a tap is accepted. The
    /// extra number decides for some types: ice holds the cell at 1 and frees it at 0, while a
    /// sunflower or grass curtain holds it at 2 and already frees it at 1. One holding layer is
    /// enough to refuse the tap.
    /// </summary>
    public static TheoryData<InitPlacementEntity, InitPlacementEntity, InitPlacementEntity, bool> Selectable() => new()
    {
        { P(TargetType.None), P(TargetType.None), P(TargetType.None), true },
        { P(TargetType.Ice, 1), P(TargetType.None), P(TargetType.None), false },
        { P(TargetType.Ice, 0), P(TargetType.None), P(TargetType.None), true },
        { P(TargetType.Sunflower, 1), P(TargetType.None), P(TargetType.None), true },
        { P(TargetType.Sunflower, 2), P(TargetType.None), P(TargetType.None), false },
        { P(TargetType.Lotus, 2), P(TargetType.None), P(TargetType.None), false },
        { P(TargetType.GrassCurtain, 2), P(TargetType.None), P(TargetType.None), false },
        { P(TargetType.GrassCurtain, 1), P(TargetType.None), P(TargetType.None), true },
        { P(TargetType.Dandelion, 2), P(TargetType.None), P(TargetType.None), false },
        { P(TargetType.None), P(TargetType.LadybirdLeaf, -2), P(TargetType.None), false },
        { P(TargetType.None), P(TargetType.TopIce, 1), P(TargetType.None), false },
        { P(TargetType.None), P(TargetType.None), P(TargetType.Cloud), false },
    };

    [Theory]
    [MemberData(nameof(Selectable))]
    public void A_cell_takes_taps_unless_a_layer_holds_it(InitPlacementEntity main, InitPlacementEntity addition, InitPlacementEntity cover, bool selectable)
    {
        using var run = new BoardRun();
        var cell = new NumGrid { Value = 5 };
        cell.SetPlacementAtLevelStart(main);
        cell.AdditionPlacement = addition;
        cell.CoverPlacement = cover;
        Assert.Equal(selectable, cell.IsSelectable());
    }

    [Fact]
    public void Ice_and_leaves_go_only_where_the_cell_allows()
    {
        using var run = new BoardRun();
        var live = new NumGrid { Value = 4 };
        var cleared = new NumGrid { Value = 4, Cleared = true };
        // -2 marks a cell that an element has taken, which refuses ice just as a cleared cell
        // does.
        var taken = new NumGrid { Value = -2 };
        Assert.True(live.CanPutIce());
        Assert.False(cleared.CanPutIce());
        Assert.False(taken.CanPutIce());
        Assert.True(cleared.CanPutLadybirdLeaf());
        // A leaf already lying on the cell does not stop another from being put there.
        cleared.AdditionPlacement = P(TargetType.LadybirdLeaf, -2);
        Assert.True(cleared.CanPutLadybirdLeaf());
        live.SetPlacementAtLevelStart(P(TargetType.Shell));
        Assert.False(live.CanPutLadybirdLeaf());
    }

    [Fact]
    public void An_undo_without_removed_rows_leaves_a_creature_cell_and_a_staying_stone_mouse_alone()
    {
        using var run = new BoardRun();
        var creature = new NumGrid { Value = 6 };
        creature.AttachPlacement = P(TargetType.Ladybird, -1);
        var entry = new NumGridData { value = 2, cleared = true, oriX = 1, oriY = 1 };
        // The last argument says whether rows were removed. With false, the entry's value 2 and
        // its cleared state are ignored, and the creature's cell stays at 6.
        creature.ApplyNumGridData(entry, 0, 0, false);
        Assert.Equal(6, creature.Value);

        var mouse = new NumGrid { Value = -2 };
        mouse.SetPlacementAtLevelStart(P(TargetType.StoneMouse));
        mouse.ApplyNumGridData(new NumGridData { value = -2, placementEntity = P(TargetType.StoneMouse) }, 0, 0, false);
        Assert.Equal(TargetType.StoneMouse, mouse.MainType);

        // with removed rows the entry wins, except the creature and a ladybird leaf
        var leafEntry = new NumGridData { value = 2, cleared = true, oriX = 1, oriY = 1, additionPlacementEnity = P(TargetType.LadybirdLeaf, -2) };
        // With true the entry is applied at row 3, column 4, so X becomes 4 and Y becomes 3. The
        // attached creature is dropped and the entry's leaf is not brought back.
        creature.ApplyNumGridData(leafEntry, 3, 4, true);
        Assert.Equal((2, true, 4, 3), (creature.Value, creature.Cleared, creature.X, creature.Y));
        Assert.Equal(TargetType.None, creature.AttachPlacement.type);
        Assert.Equal(TargetType.None, creature.AdditionPlacement.type);
    }

    [Fact]
    public void InitXY_numbers_the_row()
    {
        var row = NumGridRow.Create();
        row.InitXY(5);
        Assert.Equal(Enumerable.Range(0, 9), row.row.Select(c => c.X));
        Assert.All(row.row, c => Assert.Equal(5, c.Y));
        // Each cell must point back to its own row, since callers reach the row, its view and its
        // tweens through that reference.
        Assert.All(row.row, c => Assert.Same(row, c.parentRef));
    }

    [Theory]
    // a shell shown starts with no closures; elements that fill their cell take it (-2)
    [InlineData(TargetType.Shell, 5, 0)]
    [InlineData(TargetType.Ice, 5, -1)]
    public void Showing_a_shell_sets_its_closures_to_0(TargetType type, int value, int shellCount)
    {
        using var run = new BoardRun();
        var cell = new NumGrid { Value = value };
        // Assigning the placement directly leaves the value at 5 for both types; only the shell
        // moves its closure count, from -1 to 0.
        cell.Placement = new InitPlacementEntity(0, 0, type, 0);
        Assert.Equal((shellCount, value), (cell.ShellClearCount, cell.Value));
    }

    [Theory]
    [InlineData(TargetType.Stone)]
    [InlineData(TargetType.YellowCan)]
    [InlineData(TargetType.Dandelion)]
    [InlineData(TargetType.StoneMouse)]
    public void An_element_that_fills_its_cell_takes_the_cell_so_its_row_is_never_taken_for_empty(TargetType type)
    {
        using var run = new BoardRun();
        run.Draw("55.......", "123456789");
        run.Cell(8, 0).SetPlacementAtLevelStart(new InitPlacementEntity(8, 0, type, 2));
        Assert.Equal(-2, run.Cell(8, 0).Value);
        // Clearing the two 5s leaves the element as the only thing in row 0. If its cell still
        // read -1, the row would look empty and be removed, leaving one row instead of two.
        run.Pair(run.Cell(0, 0), run.Cell(1, 0));
        Assert.Equal(2, run.Game.GridMatrix.Count);
    }

    [Fact]
    public void A_row_stopping_its_tweens_keeps_its_selected_cell_selected()
    {
        using var run = new BoardRun();
        run.Draw("55.......");
        var cell = run.Cell(0, 0);
        cell.Selected();
        // The selection is state of the cell, not of its animation, so stopping the row's tweens
        // must not undo it.
        cell.parentRef!.StopTweens();
        Assert.True(cell.IsSelected);
    }

    [Fact]
    public void Trimming_the_board_gives_each_removed_row_back_to_its_pool()
    {
        using var run = new BoardRun();
        run.Draw("1........", "2........", "3........", "4........");
        // The views are kept in a separate list because the removed rows are no longer in the
        // matrix when their counts are read.
        var views = run.Game.GridMatrix.Select(r => { var v = new PooledRowView(); r[0].parentRef!.View = v; return v; }).ToList();
        var removed = run.Game.RemoveGridRows(2);
        Assert.Equal(2, removed.Count);
        // The two rows left on the board keep their views, and each removed row returns its view
        // exactly once; a count of 2 would mean that it was given back twice.
        Assert.Equal(new[] { 0, 0, 1, 1 }, views.Select(v => v.Recycled));
    }
}
