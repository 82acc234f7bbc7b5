using BenchmarkDotNet.Attributes;
using Tallyburst.Engine;

namespace Tallyburst.Bench;

/// <summary>
/// The board's hot paths on a 30-row board: the full pair search (every two cells), and one complete clear of a pair
/// (undo step, both cells cleared, points, the row it completes removed, pairs recounted). A third of the cells are
/// cleared, as in a game under way. The search must allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmark
{
    private const int Rows = 30;
    private HeadlessHost m_Host = null!;
    private GameManager m_Game = null!;
    private List<NumGrid> m_TopRow = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        GameRandom.InitState(5);
        m_Game = GameManager.Instance;
        m_Game.Init();
        m_Game.GameType = GameType.Normal;
        m_Game.GameMode = GameMode.Diagonal;
        m_Game.GameState = GameState.Running;
        for (int y = 0; y < Rows; y++)
        {
            var row = NumGridRow.Create();
            m_Game.AddGridRow(row);
            row.InitXY(y);
            foreach (var c in row.row)
            {
                c.Value = GameRandom.Range(1, 10);
                c.Cleared = GameRandom.Range(0, 3) == 0;
            }
        }
        m_TopRow = m_Game.GridMatrix[0];
        ResetTopRow();
        m_Game.FindDiagonalClearGrids(); // lists grow to the board once
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public int FullPairSearch() => m_Game.FindDiagonalClearGrids().Count;

    /// <summary>What the clear benchmark does besides the clear: put the removed row back on top and run the clear's timers.</summary>
    [Benchmark(Baseline = true)]
    public int RestoreOnly()
    {
        ResetTopRow();
        EngineLoop.RunFrame(1f);
        return m_Game.GridMatrix.Count;
    }

    [Benchmark]
    public int CompleteClear()
    {
        ResetTopRow();
        m_Game.Clear2Grids(m_TopRow[0], m_TopRow[1]);
        EngineLoop.RunFrame(1f);
        return m_Game.GridMatrix.Count;
    }

    // Row 0 is two 5s and seven cleared cells: clearing the 5s completes it.
    private void ResetTopRow()
    {
        var board = m_Game.GridMatrix;
        if (board.Count == 0 || board[0] != m_TopRow)
        {
            board.Remove(m_TopRow);
            board.Insert(0, m_TopRow);
            for (int y = 0; y < board.Count; y++)
                foreach (var c in board[y]) c.Y = y;
        }
        for (int x = 0; x < m_TopRow.Count; x++)
        {
            var c = m_TopRow[x];
            c.X = x;
            c.Value = x < 2 ? 5 : 3;
            c.Cleared = x >= 2;
        }
    }
}
