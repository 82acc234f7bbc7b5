/*
 * Checks how SaveManager stores, restores, judges and clears the boards of the normal, hard and
 * event modes. A test either hands it a record directly or sets a FakeGame as the running game and
 * calls SaveGame, which picks the record by the game's type. To see what reached the disk, the
 * fixture is restarted and SaveManager.Instance is fetched again and initialised. A board counts
 * as resumable only at the player's current level in its mode, so the tests set that level first.
 */
using Xunit;

namespace Tallyburst.Tests.Data;

public class SavedGameTests
{
    /// <summary>
    /// Each string is one row and each character one cell; with no strings the board has no rows.
    /// </summary>
    private static DiagonalModeData Board(int level, params string[] rows) =>
        new() { level = level, matrixData = FakeGame.Rows(rows) };

    /// <summary>
    /// Each case gives a label for the failure message, the record, the player's level and the
    /// verdict. The cut row holds five live numbers at the right level, so its length alone makes
    /// it invalid.
    /// </summary>
    public static IEnumerable<object[]> ValidityCases() => new[]
    {
        new object[] { "one live number at the same level", Board(12, "x........", ".3......."), 12, true },
        new object[] { "the level moved on", Board(12, ".3......."), 13, false },
        new object[] { "only cleared or empty cells", Board(12, "xxxx.....", "........."), 12, false },
        new object[] { "a cell taken by an element", Board(12, "xxxxxxxxe"), 12, true },
        new object[] { "an empty board", Board(12), 12, false },
        new object[] { "a row cut short", new DiagonalModeData { level = 12, matrixData = { FakeGame.Rows("123456789")[0].Take(5).ToList() } }, 12, false },
    };

    [Theory]
    [MemberData(nameof(ValidityCases))]
    public void A_saved_board_is_resumable_only_with_a_live_cell_at_the_players_level(string what, DiagonalModeData record, int level, bool valid)
    {
        using var fx = new DataFixture();
        // Each mode is judged against its own level field, so all three are set for one record to
        // serve them all.
        fx.User.userData.curLevel = level;
        fx.User.userData.curHardLevel = level;
        fx.User.userData.curEventLevel = level;
        var saves = SaveManager.Instance;
        saves.SaveDiagonalData(record);
        saves.SaveHardDiagonalData(record);
        saves.SaveAdventureDiagonalData(record);
        Assert.True(valid == saves.IsGridsValid(GameType.Normal), what);
        Assert.Equal(valid, saves.IsGridsValid(GameType.Hard));
        Assert.Equal(valid, saves.IsGridsValid(GameType.Event));
        Assert.False(saves.IsGridsValid(GameType.None));
        Assert.False(saves.GridDataIsValid(null));
    }

    [Fact]
    public void Saving_a_hard_game_writes_only_the_hard_board_and_a_restart_resumes_it()
    {
        using var fx = new DataFixture();
        // The fake game is given no level; the 7 expected in the saved record comes from here.
        fx.User.userData.curHardLevel = 7;
        var target = new TargetEntity(TargetType.Ice, 4, 0);
        var cloud = new CloudBaseInfo(new Tallyburst.Engine.Vector2Int(2, 3), new() { new(0, 1) }, new() { 1 }, new() { 0 });
        var game = new FakeGame { GameType = GameType.Hard, Score = 240, GameTime = 61.5f, Board = FakeGame.Rows("123456789", "9........"), Targets = { target }, CloudCoordinateList = { cloud } };
        // Two placements on one cell, to show that the second is stored beside the first and does
        // not replace it.
        game.Board[1][0].placementEntity = new InitPlacementEntity(0, 1, TargetType.Ice, 2);
        game.Board[1][0].additionPlacementEnity = new InitPlacementEntity(0, 1, TargetType.TopIce, 1);
        RunningGame.SetForTests(game);
        var saved = new List<GameType>();
        SaveManager.Instance.Saved += saved.Add;

        SaveManager.Instance.SaveGame();
        // One event, for the hard mode alone.
        Assert.Equal(new[] { GameType.Hard }, saved);
        var hard = SaveManager.Instance.HardDiagonalModeData;
        Assert.Same(target, Assert.Single(hard.targets!)); // the same entries, in a list of its own
        // With a separate list, emptying the record's targets leaves the running game's list
        // alone.
        Assert.NotSame(game.Targets, hard.targets);

        fx.Restart();
        var saves = SaveManager.Instance;
        saves.Init();
        // The normal board was not saved, so it comes back with no rows and null targets.
        Assert.Empty(saves.DiagonalModeData.matrixData);
        Assert.Null(saves.DiagonalModeData.targets);
        var back = saves.HardDiagonalModeData;
        Assert.Equal((7, 240, 61.5f), (back.level, back.score, back.time));
        Assert.Equal(9, back.matrixData[1][0].value);
        // The loaded entity was built from the file, so this compares by value.
        Assert.Equal(new InitPlacementEntity(0, 1, TargetType.Ice, 2), back.matrixData[1][0].placementEntity);
        Assert.Equal(TargetType.TopIce, back.matrixData[1][0].additionPlacementEnity.type);
        Assert.Equal((TargetType.Ice, 4u), (back.targets![0].type, back.targets[0].targetNum));
        Assert.Equal(new Tallyburst.Engine.Vector2Int(2, 3), back.cloudCoordinateList![0].cloudKeyPos);
        // Validity is judged against the player's level, which has to be 7 again after the
        // restart.
        fx.User.userData.curHardLevel = 7;
        Assert.True(saves.IsGridsValid(GameType.Hard));
        Assert.False(saves.IsGridsValid(GameType.Normal));
    }

    [Fact]
    public void An_unreadable_saved_game_is_kept_aside_and_the_others_still_load()
    {
        using var fx = new DataFixture();
        SaveManager.Instance.SaveHardDiagonalData(Board(7, "123456789"));
        var file = Tallyburst.Engine.SaveFile.For(SaveManager.SAVE_FILE_NAME);
        // A list of strings is valid JSON of the wrong shape. The file as a whole can still be
        // read, so only this key fails and the hard board beside it loads.
        Tallyburst.Engine.SaveStore.Save(SaveManager.SAVE_DIAGONAL_MODE_KEY, new[] { "not", "a", "board" }, file);
        fx.Restart();

        var saves = SaveManager.Instance;
        saves.Init();
        Assert.Empty(saves.DiagonalModeData.matrixData);
        Assert.Equal(7, saves.HardDiagonalModeData.level);
        // The copy's name carries the key that failed to load.
        var copy = Assert.Single(Directory.GetFiles(fx.Dir, SaveManager.SAVE_FILE_NAME + ".unreadable-" + SaveManager.SAVE_DIAGONAL_MODE_KEY + "-*"));
        Assert.True(new FileInfo(copy).Length > 0);
    }

    [Fact]
    public void Clearing_a_board_never_saved_stores_it_empty_and_saving_with_no_game_type_does_nothing()
    {
        using var fx = new DataFixture();
        RunningGame.SetForTests(new FakeGame { GameType = GameType.None, Board = FakeGame.Rows("123456789") });
        SaveManager.Instance.SaveGame();
        Assert.Equal(0, fx.WritesOf(SaveManager.SAVE_FILE_NAME));

        SaveManager.Instance.ClearLocalByMode(GameType.Hard);
        SaveManager.Instance.ClearLocalByMode(GameType.None);
        // The one write comes from clearing the hard board; the call with None adds nothing.
        Assert.Equal(1, fx.WritesOf(SaveManager.SAVE_FILE_NAME));
        fx.Restart();
        SaveManager.Instance.Init();
        var hard = SaveManager.Instance.HardDiagonalModeData;
        Assert.Equal((0, 0), (hard.level, hard.matrixData.Count));
    }

    [Fact]
    public void A_finished_game_empties_its_board_and_targets()
    {
        using var fx = new DataFixture();
        fx.User.userData.curLevel = 3;
        RunningGame.SetForTests(new FakeGame { Board = FakeGame.Rows("123456789"), Score = 50, Targets = { new TargetEntity() } });
        SaveManager.Instance.SaveGame();
        // Shows that the board was resumable before it is cleared; otherwise the last check would
        // prove nothing.
        Assert.True(SaveManager.Instance.IsGridsValid(GameType.Normal));
        SaveManager.Instance.ClearLocalByMode(GameType.Normal);
        var normal = SaveManager.Instance.DiagonalModeData;
        // After clearing, the target list is there but empty, whereas on a board that was not
        // saved it is null.
        Assert.Equal((0, 0, 0f, 0, 0), (normal.level, normal.score, normal.time, normal.matrixData.Count, normal.targets!.Count));
        Assert.False(SaveManager.Instance.IsGridsValid(GameType.Normal));
    }
}
