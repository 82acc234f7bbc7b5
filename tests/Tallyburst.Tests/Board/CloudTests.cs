/*
 * Exercises cloud keys on a headless board, from laying out the clouds to the moment they leave.
 * Most tests start from KeyBoard, which equips the run, places a key and its clouds, and then lets
 * HandleCloudBase build the overlays from CloudCoordinateList, so that list has to be filled
 * first. A test then clears the key, through a pair or directly, and advances the host clock in
 * small steps. State is checked just before and just after each delay, so the RunFor values add up
 * along a test and changing one shifts every later check.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Board;

public class CloudTests
{
    /// <summary>
    /// A key at (0,0) on a 5 with <paramref name="left"/> clears left, paired with the 5 at (1,0); its clouds cover
    /// the rectangles given as (column, row, rows, columns).
    /// </summary>
    private static (EffectsRecorder effects, NumGrid key) KeyBoard(BoardRun run, int left, params (int x, int y, int h, int w)[] rects)
    {
        // Equip replaces the effects, services and reactions, so it runs before HandleCloudBase;
        // the overlays then land in the recorder returned here.
        var (effects, _) = ElementBoard.Equip(run);
        run.Draw("55.....12", "123456789", "987654321", "123456789");
        var key = run.Put(0, 0, TargetType.CloudKey, left);
        // The three lists run in parallel: index i of each describes one rectangle by its top-left
        // cell, its rows and its columns.
        var info = new CloudBaseInfo(new Vector2Int(0, 0), new List<Vector2Int>(), new List<int>(), new List<int>());
        foreach (var (x, y, h, w) in rects)
        {
            info.leftTopCloudPosList.Add(new Vector2Int(x, y));
            info.cloudRows.Add(h);
            info.cloudColumns.Add(w);
            // The bounds let a test pass a rectangle that leaves the board. The top-left cell
            // carries the size as 100 + h * 10 + w, so 1 row by 2 columns gives 112; the other
            // cells carry 0.
            for (int r = y; r < y + h && r < run.Game.GridMatrix.Count; r++)
                for (int c = x; c < x + w && c < 9; c++) run.Put(c, r, TargetType.Cloud, c == x && r == y ? 100 + h * 10 + w : 0);
        }
        run.Game.CloudCoordinateList.Add(info);
        run.Targets((TargetType.CloudKey, 1));
        run.Game.Elements.HandleCloudBase();
        return (effects, key);
    }

    private static bool Covered(BoardRun run, int x, int y) => run.Cell(x, y).CoverPlacement.type == TargetType.Cloud;

    [Fact]
    public void The_last_key_clear_counts_when_its_diamond_lands_and_the_clouds_go_1s_later_then_the_clearing_ends_09s_after()
    {
        using var run = new BoardRun();
        var (effects, key) = KeyBoard(run, 1, (3, 1, 1, 2));
        // A local function, so each call counts the notifications heard up to that moment.
        int recounts() => run.Screen.Heard.Count(n => n == NotiName.UPDATE_CLEARABLE_PAIRS);

        // taps; the pair clears 0.1 s later, its effect ends 0.55 s after that
        run.Game.SelectGrid(run.Cell(1, 0));
        run.Game.SelectGrid(key);
        // 0.02 s past the end of the effect at 0.65 s.
        run.Host.RunFor(0.1f + 0.55f + 0.02f);
        Assert.True(key.Cleared);
        Assert.Equal(0, key.Placement.extra);
        // The slot equals the clears left after this one: 1 goes to 0, so the diamond is bound for
        // slot 0.
        Assert.Equal(new[] { 0 }, effects.Diamonds.Select(d => d.slot));
        Assert.Equal(1u, run.Left(TargetType.CloudKey));

        // the diamond flies 0.8 s and lights its slot 0.3 s later
        run.Host.RunFor(1.0f);
        // The clock is at 1.67 s and the slot lights at 0.65 + 0.8 + 0.3 = 1.75 s, so the target
        // must still read 1.
        Assert.Equal(1u, run.Left(TargetType.CloudKey));
        Assert.False(effects.Diamonds[0].cloudBase.IsDiamondShown(0));
        run.Host.RunFor(0.15f);
        Assert.True(effects.Diamonds[0].cloudBase.IsDiamondShown(0));
        Assert.Equal(0u, run.Left(TargetType.CloudKey));
        Assert.Equal(TargetType.None, key.MainType);
        Assert.Single(effects.Faded);
        Assert.True(Covered(run, 3, 1) && Covered(run, 4, 1));
        // Taken after the landing, so the later comparison sees just the recount that ends the
        // clearing.
        int before = recounts();

        // Reaches 2.82 s. The clouds go at 1.75 + 1 = 2.75 s, and the recount is due 0.9 s after
        // that, at 3.65 s.
        run.Host.RunFor(1.0f);
        Assert.False(Covered(run, 3, 1) || Covered(run, 4, 1));
        Assert.Equal(before, recounts());
        run.Host.RunFor(0.9f);
        Assert.Equal(before + 1, recounts());
        Assert.Equal(1, run.Game.NormalClearCount5);
        Assert.Contains(TargetType.CloudKey, effects.Flights);
    }

    [Fact]
    public void A_key_with_clears_left_takes_a_new_number_and_lights_one_slot_on_every_overlay()
    {
        using var run = new BoardRun();
        var (effects, key) = KeyBoard(run, 3, (3, 1, 1, 2), (6, 2, 2, 2));
        Assert.Equal(2, effects.Shown.Count);
        // Clears the key alone, without a partner or a completion callback.
        key.Clear(null, false, null);
        run.Host.RunFor(0.56f);
        Assert.Equal(2, key.Placement.extra);
        Assert.NotEqual(5, key.Value);
        Assert.False(key.Cleared);
        run.Host.RunFor(1.2f);
        var bases = run.Reactions().CloudKeyCloudBaseAdp[key];
        // The count went from 3 to 2, which lights slot 2 and leaves slots 0 and 1 dark on both
        // overlays.
        Assert.All(bases, b => Assert.Equal((false, false, true), (b.IsDiamondShown(0), b.IsDiamondShown(1), b.IsDiamondShown(2))));
        Assert.Equal(new[] { 2, 2 }, effects.Diamonds.Select(d => d.slot));
    }

    [Theory]
    // 1 row, 3 columns: (-115, 0), 345 x 120; 2 rows, 2 columns: (-57.5, 69), 230 x 234
    [InlineData(1, 3, -115f, 0f, 345f, 120f)]
    [InlineData(2, 2, -57.5f, 69f, 230f, 234f)]
    public void An_overlay_sits_on_its_rectangles_bottom_right_cell(int h, int w, float x, float y, float width, float height)
    {
        using var run = new BoardRun();
        var (_, key) = KeyBoard(run, 3, (2, 1, h, w));
        var b = Assert.Single(run.Reactions().CloudKeyCloudBaseAdp[key]);
        // With the top-left cell at (2,1), 1 row by 3 columns ends at (4,1) and 2 by 2 ends at
        // (3,2).
        Assert.Same(run.Cell(2 + w - 1, 1 + h - 1), b.Cell);
        // In both cases the width is 115 per column and x is -57.5 for each column after the
        // first, which centres the overlay across its rectangle as seen from the right-hand cell.
        Assert.Equal((x, y, width, height), (b.Position.X, b.Position.Y, b.Size.X, b.Size.Y));
        Assert.Equal(DiamondColor.Purple, b.Color);
    }

    [Theory]
    [InlineData(3, false, false, false)]
    [InlineData(2, false, false, true)]
    [InlineData(1, false, true, true)]
    [InlineData(0, true, true, true)]
    public void A_rebuilt_overlay_shows_the_slots_its_keys_count_implies(int left, bool s0, bool s1, bool s2)
    {
        var b = new CloudBase(new NumGrid(), new NumGrid());
        // No board or clock is needed: slot i is lit when i is at least the count, so a count of 1
        // lights slots 1 and 2.
        b.ResetCloudBase(left);
        Assert.Equal((s0, s1, s2), (b.IsDiamondShown(0), b.IsDiamondShown(1), b.IsDiamondShown(2)));
        // Index 3 lies past the three slots and answers false.
        Assert.False(b.GetCloudBase(3));
    }

    [Fact]
    public void Rectangles_past_the_board_get_no_overlay_and_a_key_without_overlays_completes_at_once()
    {
        using var run = new BoardRun();
        // the right edge would pass column 8; the bottom lies beyond the last row
        var (effects, key) = KeyBoard(run, 1, (8, 1, 1, 2), (0, 3, 3, 1));
        // The key still has an entry, with an empty list; a missing entry would make this lookup
        // throw.
        Assert.Empty(run.Reactions().CloudKeyCloudBaseAdp[key]);
        bool done = false;
        key.Clear(null, false, () => done = true);
        run.Host.RunFor(0.56f);
        Assert.Empty(effects.Diamonds);
        // With no diamond to wait for, the target drops as soon as the 0.55 s effect is over.
        Assert.Equal(0u, run.Left(TargetType.CloudKey));
        run.Host.RunFor(1.0f);
        Assert.False(Covered(run, 8, 1));
        // The clock reaches 2.51 s, past 0.55 + 1 + 0.9 = 2.45 s, when the completion callback is
        // due.
        run.Host.RunFor(0.95f);
        Assert.True(done);
    }

    [Fact]
    public void Each_key_takes_the_colour_of_its_place_in_the_list_and_collected_keys_get_no_overlay()
    {
        using var run = new BoardRun();
        ElementBoard.Equip(run);
        run.Draw("5...5...5", "123456789", "987654321");
        var keys = new[] { run.Put(0, 0, TargetType.CloudKey, 3), run.Put(4, 0, TargetType.CloudKey, 2), run.Put(8, 0, TargetType.CloudKey, 1) };
        foreach (var k in keys)
            run.Game.CloudCoordinateList.Add(new CloudBaseInfo(new Vector2Int(k.X, 0), new() { new Vector2Int(k.X, 1) }, new() { 1 }, new() { 1 }));
        // The middle key loses its placement but its entry stays in CloudCoordinateList, so the
        // third key keeps index 2 and its colour does not move up.
        keys[1].ResetClearStateAndPlacement();
        run.Game.Elements.HandleCloudBase();
        var adp = run.Reactions().CloudKeyCloudBaseAdp;
        Assert.Equal(DiamondColor.Purple, adp[keys[0]][0].Color);
        Assert.False(adp.ContainsKey(keys[1]));
        Assert.Equal(DiamondColor.Blue, adp[keys[2]][0].Color);
    }

    [Fact]
    public void A_can_uncovered_by_a_cloud_takes_its_cleared_neighbours_as_progress()
    {
        using var run = new BoardRun();
        var (_, key) = KeyBoard(run, 1);
        // a green can under the key's cloud at (4,2): three cleared neighbours, a cleared stone and a can do not count
        var info = run.Game.CloudCoordinateList[0];
        // Added after HandleCloudBase has run, so this rectangle has no overlay; ClearClouds still
        // finds it through the list.
        info.leftTopCloudPosList.Add(new Vector2Int(4, 2));
        info.cloudRows.Add(1);
        info.cloudColumns.Add(1);
        var can = run.Put(4, 2, TargetType.GreenCan, 5);
        run.Put(4, 2, TargetType.Cloud, 111);
        foreach (var (x, y) in new[] { (3, 1), (4, 1), (5, 3) }) run.Cell(x, y).Cleared = true;
        run.Put(3, 3, TargetType.Stone, 0).Cleared = true;
        run.Put(5, 1, TargetType.YellowCan, 2).Cleared = true;
        run.Reactions().ClearClouds(key, null);
        // Checked before the clock moves: the progress is taken at once, while the cloud itself is
        // checked a second later. CanNum counts up, one for each of the three cleared numbers.
        Assert.Equal(3, can.CanNum);
        run.Host.RunFor(1.05f);
        Assert.Equal(TargetType.None, can.CoverPlacement.type);
    }

    [Fact]
    public void Reset_returns_the_overlays_and_takes_the_bubble_off_its_cell()
    {
        using var run = new BoardRun();
        var (effects, _) = KeyBoard(run, 3, (3, 1, 1, 2));
        var bubble = run.Put(5, 2, TargetType.Bubble, -1);
        run.Game.BubbleGrid = bubble;
        // A copy, so the comparison does not depend on what happens to the recorder's list during
        // Reset.
        var shown = effects.Shown.ToList();
        run.Game.Reset();
        // Each overlay shown is removed once, in the order of showing.
        Assert.Equal(shown, effects.Removed);
        Assert.Null(run.Game.BubbleGrid);
        Assert.Equal(TargetType.None, bubble.AttachPlacement.type);
        Assert.Empty(run.Game.CloudCoordinateList);
    }
}
