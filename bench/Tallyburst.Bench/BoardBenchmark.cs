using BenchmarkDotNet.Attributes;
using Tallyburst.Engine;

namespace Tallyburst.Bench;

/// <summary>A board of random numbers, a third of them cleared, as in a game under way; row 0 is two 5s and seven cleared cells.</summary>
internal sealed class BenchBoard : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public readonly GameManager Game;
    public readonly List<NumGrid> TopRow;

    public BenchBoard(int rows)
    {
        GameRandom.InitState(5);
        Game = GameManager.Instance;
        Game.Init();
        Game.GameType = GameType.Normal;
        Game.GameMode = GameMode.Diagonal;
        Game.GameState = GameState.Running;
        for (int y = 0; y < rows; y++)
        {
            var row = NumGridRow.Create();
            Game.AddGridRow(row);
            row.InitXY(y);
            foreach (var c in row.row)
            {
                c.Value = GameRandom.Range(1, 10);
                c.Cleared = GameRandom.Range(0, 3) == 0;
                c.OriX = c.X;
                c.OriY = c.Y;
            }
        }
        TopRow = Game.GridMatrix[0];
        ResetTopRow();
        Game.FindDiagonalClearGrids(); // lists grow to the board once
    }

    // Clearing the two 5s completes row 0: put it back on top, whole again.
    public void ResetTopRow()
    {
        var board = Game.GridMatrix;
        if (board.Count == 0 || board[0] != TopRow)
        {
            board.Remove(TopRow);
            board.Insert(0, TopRow);
            for (int y = 0; y < board.Count; y++)
                foreach (var c in board[y]) c.Y = y;
        }
        for (int x = 0; x < TopRow.Count; x++)
        {
            var c = TopRow[x];
            c.X = x;
            c.Value = x < 2 ? 5 : 3;
            c.Cleared = x >= 2;
        }
    }

    public void Dispose() => m_Host.Dispose();
}

/// <summary>
/// The full pair search at growing board sizes: it should grow with the cells, not with their square, and allocate
/// nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class PairSearchBenchmark
{
    [Params(10, 30, 100, 300)]
    public int Rows;

    private BenchBoard m_Board = null!;

    [GlobalSetup]
    public void Setup() => m_Board = new BenchBoard(Rows);

    [GlobalCleanup]
    public void Cleanup() => m_Board.Dispose();

    [Benchmark]
    public int FullPairSearch() => m_Board.Game.FindDiagonalClearGrids().Count;
}

/// <summary>
/// One complete clear of a pair on 30 rows (undo step, both cells cleared, points, the row it completes removed,
/// pairs recounted) with 1 or 500 steps already in the undo history. Every call takes its own step off the history
/// again, so each call finds the history as the first did; the baseline is what the call does besides the clear.
/// </summary>
[MemoryDiagnoser]
public class ClearBenchmark
{
    private const int Rows = 30;

    [Params(1, 500)]
    public int StoredSteps;

    private BenchBoard m_Board = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Board = new BenchBoard(Rows);
        var undo = UndoManager.Instance;
        undo.ClearSave();
        for (int i = 0; i < StoredSteps; i++)
        {
            var step = m_Board.Game.GridMatrix.Select(r => r.Select(c => new NumGridData(c, false)).ToList()).ToList();
            undo.RecordDiagonal(new DiagonalModeSnapshot { step = step });
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_Board.Dispose();

    [Benchmark(Baseline = true)]
    public int RestoreOnly()
    {
        m_Board.ResetTopRow();
        EngineLoop.RunFrame(1f);
        return m_Board.Game.GridMatrix.Count;
    }

    [Benchmark]
    public int CompleteClear()
    {
        m_Board.ResetTopRow();
        m_Board.Game.Clear2Grids(m_Board.TopRow[0], m_Board.TopRow[1]);
        EngineLoop.RunFrame(1f);
        UndoManager.Instance.GetLastDiagonalStep();
        return m_Board.Game.GridMatrix.Count;
    }
}
