namespace Tallyburst;

/// <summary>
/// The level screen's part in running a game, apart from what it draws: the fixed order of a new level's set-up, the
/// board's rows as they are made, reset and re-indexed, the row added when a cleared row leaves a short board, the
/// points counted at a clear, the pairs recount with the end checks, and the game clock. The level screen runs these
/// with its pooled row objects; a bare board (the board's own tests) with rows of its own.
/// </summary>
public static class LevelScreenRules
{
    /// <summary>A new level after the zone went back to the top: templates, rows, identities, undo, the start's
    /// reports (<paramref name="started"/>), numbers, targets, elements.</summary>
    public static void SetUpNewLevel(GameManager game, Func<NumGridRow?> newRow, Action? started = null)
    {
        game.GenRandomLevelTemplateList();
        InitRows(game, game.GetInitRowsFromConfig(), newRow);
        foreach (var row in game.GridMatrix)
            foreach (var c in row)
            {
                if (c == null) continue;
                c.OriX = c.X;
                c.OriY = c.Y;
            }
        // A new level starts with no undo history.
        game.Services.ClearUndo(game.GameType);
        started?.Invoke();
        if (game.GameMode == GameMode.Diagonal) game.InitGridsFromTopDiagonal();
        game.GenerateTargets();
        game.InsertPlacements();
    }

    /// <summary>Rows for a board of <paramref name="rowNum"/> rows: made or reset, then the surplus trimmed (it recycles itself).</summary>
    public static void InitRows(GameManager game, int rowNum, Func<NumGridRow?> newRow)
    {
        AddRows(game, rowNum, true, newRow);
        game.RemoveGridRows(rowNum);
    }

    /// <summary>
    /// With <paramref name="isInit"/> and enough rows already: every row reset and re-indexed, nothing added.
    /// Otherwise every row re-indexed and <paramref name="num"/> new rows appended. True when rows were added.
    /// </summary>
    public static bool AddRows(GameManager game, int num, bool isInit, Func<NumGridRow?> newRow)
    {
        var board = game.GridMatrix;
        if (isInit && board.Count >= num)
        {
            for (int i = 0; i < board.Count; i++)
            {
                var row = RowOf(board[i]);
                if (row == null) continue;
                row.Reset();
                row.InitXY(i);
            }
            return false;
        }
        for (int i = 0; i < board.Count; i++) RowOf(board[i])?.InitXY(i);
        for (int i = 0; i < num; i++) AddRow(game, newRow);
        return true;
    }

    /// <summary>A reset row at the bottom of the board, indexed as its last row.</summary>
    public static void AddRow(GameManager game, Func<NumGridRow?> newRow)
    {
        var row = newRow();
        if (row == null) return;
        row.Reset();
        game.AddGridRow(row);
        row.InitXY(game.GridMatrix.Count - 1);
        GiveNewIdentities(game, game.GridMatrix[^1]);
    }

    /// <summary>
    /// Cells of a row added in play take identities no cell on the board or in the undo history holds: a pooled or
    /// new cell keeps a stale one, and the undo passes, matching cells by identity, would consume another cell's
    /// elements in the stored steps. A new level's deal and a restore set identities of their own afterwards.
    /// </summary>
    private static void GiveNewIdentities(GameManager game, List<NumGrid> added)
    {
        int highest = game.Services.HighestUndoIdentityRow(game.GameType);
        foreach (var row in game.GridMatrix)
        {
            if (ReferenceEquals(row, added)) continue;
            foreach (var c in row)
                if (c != null && c.OriY > highest) highest = c.OriY;
        }
        foreach (var c in added)
        {
            if (c == null) continue;
            c.OriX = c.X;
            c.OriY = highest + 1;
        }
    }

    /// <summary>A full row is leaving: on a board no longer than the zone a row is added first, so the zone stays full.</summary>
    public static bool AddsRowOnClear(int zoneRows, int boardRows) => zoneRows >= boardRows;

    /// <summary>A clear's points count at once; only their display waits for the popup.</summary>
    public static void CountPoints(GameManager game, int score) => game.Score += score;

    /// <summary>The pairs left (shown before the checks, whose windows open over it), then the win check, then the loss check.</summary>
    public static int RefreshPairs(GameManager game, Action<int>? show = null)
    {
        int n = game.GetLeftPairs();
        show?.Invoke(n);
        game.GameWinHandler();
        game.GameLoseHandler();
        return n;
    }

    /// <summary>One frame of a running game: its clock and the idle help.</summary>
    public static void Frame(GameManager game, float dt)
    {
        if (game.GameState != GameState.Running) return;
        game.GameTime += dt;
        game.Tick(dt);
    }

    private static NumGridRow? RowOf(List<NumGrid> cells) => cells.Count > 0 ? cells[0]?.parentRef : null;
}
