/*
 * Saves a board in mid-game and checks that a second run takes it up again unchanged, with further
 * tests for a saved board that holds no number and for the saved form of one cell. The disk test
 * keeps a strict order: save from the live run, drop the store's cached files, load, hand the data
 * to the services, set game type and mode, then call FillHasLoadedGame. Boards are compared
 * through strings and numbers copied out of the first run, since that run is disposed before the
 * second begins.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Board;

public class RestoreTests
{
    // Its own file: quitting the first run saves the game under way into the game's own saved-game file.
    private const string Key = "save.diagonal.mode.key";
    private const string FileName = "BoardRestoreCheck";

    [Fact]
    public void A_saved_game_restored_after_a_restart_has_the_same_board_score_time_and_targets()
    {
        // The Guid gives each execution its own folder, so files left by an aborted run or written
        // by a parallel one cannot be read here.
        var dir = Path.Combine(Path.GetTempPath(), "tallyburst-board-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string signature;
            int score;
            float time;
            string targets;
            using (var run = new BoardRun(seed: 3, new HostOptions { DataDir = dir }))
            {
                run.StartLevel("123456789" + "987654321" + "555555555" + "192837465",
                    new TargetEntity(TargetType.Number, 6, 5), new TargetEntity(TargetType.Grass, 1, 0));
                // The grass goes into the cell's main placement and the leaf into its cover, so a
                // save that dropped either layer would show.
                run.Cell(2, 3).SetPlacementAtLevelStart(new InitPlacementEntity(2, 3, TargetType.Grass, 0));
                run.Cell(4, 1).CoverPlacement = new InitPlacementEntity(4, 1, TargetType.Leaf, 0);
                run.Play(3f);
                // Both kinds of pair are played: 5 with 5 in row 2, then 1 over 9, which add up to
                // ten.
                run.Pair(run.Cell(0, 2), run.Cell(1, 2));
                run.Pair(run.Cell(0, 0), run.Cell(0, 1));
                run.Play(2f);
                Assert.True(run.Game.Score > 0);
                signature = run.Signature();
                score = run.Game.Score;
                // Compared later as an exact float, so the save may not round it.
                time = run.Game.GameTime;
                targets = Targets(run.Game);
                Assert.True(SaveStore.Save(Key, run.Game.ToSavedBoard(1), new SaveFile(FileName)));
            }
            // Without this the load below could be answered from memory and the file would go
            // untested.
            SaveStore.ForgetCachedFiles();
            // the cells are written under the save format's own names
            Assert.Contains("additionPlacementEnity", File.ReadAllText(Path.Combine(dir, FileName)));

            // A different seed from the first run's 3, so a freshly dealt board cannot pass for
            // the restored one.
            using (var run = new BoardRun(seed: 99, new HostOptions { DataDir = dir }))
            {
                var saved = SaveStore.Load<DiagonalModeData?>(Key, null, new SaveFile(FileName));
                Assert.NotNull(saved);
                // The game fetches its saved board from the services by game type, so this key and
                // the GameType set next must agree.
                run.Services.Saved[GameType.Normal] = saved!;
                run.Game.GameType = GameType.Normal;
                run.Game.GameMode = GameMode.Diagonal;
                run.Game.FillHasLoadedGame();

                Assert.Equal(GameState.Running, run.Game.GameState);
                Assert.Equal(signature, run.Signature());
                Assert.Equal(score, run.Game.Score);
                Assert.Equal(time, run.Game.GameTime);
                Assert.Equal(targets, Targets(run.Game));
                Assert.Equal(TargetType.Leaf, run.Cell(4, 1).CoverPlacement.type);
                // and the restored game plays on
                Assert.True(run.Game.GetLeftPairs() > 0);
            }
        }
        finally
        {
            SaveStore.ForgetCachedFiles();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_saved_board_with_no_number_left_starts_a_new_level_instead()
    {
        using var run = new BoardRun();
        run.Game.LevelBuilder = new FixedLayoutBuilder("55", new[] { new TargetEntity(TargetType.Number, 2, 5) });
        // One row of nine threes, all marked cleared: there is data to load but nothing to play.
        // The score of 40 must be dropped with it.
        var rows = new List<List<NumGridData>> { Enumerable.Range(0, 9).Select(_ => new NumGridData(3, true)).ToList() };
        run.Services.Saved[GameType.Normal] = new DiagonalModeData { matrixData = rows, score = 40 };
        var opened = new List<GameType>();
        // The wrapper still passes the saved row through from run.Services, but catches the
        // request for a level screen. As it merely records that request, the state is still Init
        // at the end.
        run.Game.Services = new OpensScreen(run.Services, opened);
        run.Game.GameType = GameType.Normal;
        run.Game.FillHasLoadedGame();
        Assert.Equal(new[] { GameType.Normal }, opened);
        Assert.Equal(0, run.Game.Score);
        Assert.Equal(GameState.Init, run.Game.GameState);
    }

    [Fact]
    public void The_saved_form_of_a_cell_keeps_its_layers_unless_the_clear_consumed_them()
    {
        using var run = new BoardRun();
        run.Draw("5........");
        var cell = run.Cell(0, 0);
        cell.SetPlacementAtLevelStart(new InitPlacementEntity(0, 0, TargetType.Grass, 0));
        var kept = new NumGridData(cell, false);
        // The flag decides what is kept: with true the number 5 stays for display or undo, while
        // the placement falls back to its default.
        var consumed = new NumGridData(cell, true);
        Assert.Equal(TargetType.Grass, kept.placementEntity.type);
        Assert.Equal(5, consumed.value);
        Assert.True(consumed.markGridCleared);
        Assert.Equal(default, consumed.placementEntity);
        Assert.Equal(0, consumed.shellClearCount);
    }

    private static string Targets(GameManager game) => string.Join(",", game.Targets.Select(t => $"{t.type}:{t.targetNum}:{t.extra}"));

    /// <summary>
    /// GetSavedBoard is the one call passed on to the inner services; the rest get the base class's
    /// defaults and leave run.Services untouched.
    /// </summary>
    private sealed class OpensScreen : DefaultBoardServices
    {
        private readonly IBoardServices m_Inner;
        private readonly List<GameType> m_Opened;
        public OpensScreen(IBoardServices inner, List<GameType> opened) { m_Inner = inner; m_Opened = opened; }
        public override DiagonalModeData? GetSavedBoard(GameType type) => m_Inner.GetSavedBoard(type);
        public override void OpenLevelScreen(GameType type) => m_Opened.Add(type);
    }
}
