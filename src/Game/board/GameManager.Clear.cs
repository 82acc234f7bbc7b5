using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>Clearing a pair, its points, the removal of full rows and the undo bookkeeping.</summary>
public sealed partial class GameManager
{
    public const int CLEAR_ROW_SCORE = 20;
    public const float BUBBLE_RELAYOUT_DELAY = 1.1f;

    private readonly List<Vector3> mRowPositions = new(2) { Vector3.Zero, Vector3.Zero };

    /// <summary>
    /// Clears a valid pair: undo step, both cells cleared (elements, targets, neighbours), points shown, full rows
    /// removed, pairs recounted. <paramref name="grid1"/> is the cell tapped last, <paramref name="grid2"/> the selected one.
    /// </summary>
    public void Clear2Grids(NumGrid? grid1, NumGrid? grid2)
    {
        if (grid1 == null || grid2 == null) return;
        HideAllHintGrid();
        RecordUndoStep(grid1, grid2);
        bool hasBubble = IsContainBubbleTarget(grid1) || IsContainBubbleTarget(grid2);
        bool movesOnItsOwn = IsContainCountChangeTarget(grid1) || IsContainCountChangeTarget(grid2);
        mSingleUseData.clearNumPairs++;
        Services.AddLevelSteps(1);

        var (last, first) = SwapNumGrid(grid1, grid2);
        first.Clear(null, true, null);
        last.Clear(
            () =>
            {
                grid1.UnSelected();
                grid2.UnSelected();
                if (!movesOnItsOwn) ClearCount++;
                if (!hasBubble && HasSpineBubbleCount()) ClearCountBubble++;
                avoidDoubleClearGridList.Clear();
                if (Services.CurLevel == 12 && !Services.UndoGuideEnd) SendNotification(NotiName.START_UNDO_GUIDE);
            },
            false,
            () =>
            {
                NormalClearCount5++;
                SendNotification(NotiName.UPDATE_CLEARABLE_PAIRS);
            });

        var p1 = grid1.WorldPosition;
        var p2 = grid2.WorldPosition;
        int points = 2 * GetScore(grid1, grid2);
        int rows = CheckRowsClearCompleted(CLEAR_ROW_SCORE, points, hasBubble);
        HandleGrassCurtainStatus();
        FindDiagonalClearGrids();
        if (rows == 0)
        {
            var mid = (p1 + p2) * 0.5f;
            SendNotification(NotiName.PLAY_SCORE_ANIM, new ScorePos(points, mid.X, mid.Y, mid.Z));
            Services.UpdatePassScore(points);
        }
        if (Services.CurLevel == 1 && !Services.Level1GuidePassed)
        {
            Services.Level1GuidePassed = true;
            GameLogManager.Instance.SendGuideLog("Guide07_Grass");
            SendNotification(NotiName.END_LEVEL1_GUIDE);
        }
    }

    /// <summary>The cell holds a bubble.</summary>
    public static bool IsContainBubbleTarget(NumGrid g) => g.AttachPlacement.type == TargetType.Bubble;

    /// <summary>The cell holds a creature or a calendar that counts clears of its own, so the pair does not count toward the ladybirds' move.</summary>
    public static bool IsContainCountChangeTarget(NumGrid g) =>
        g.AttachPlacement.type is TargetType.Ladybird or TargetType.LadybirdIce || g.MainType == TargetType.Calendar;

    /// <summary>A bubble is on the board or still leaving it.</summary>
    public bool HasSpineBubbleCount()
    {
        if (mBubbleGrid != null) return true;
        foreach (var row in mGridMatrix)
            foreach (var c in row)
                if (c != null && c.AttachPlacement.type == TargetType.Bubble) return true;
        return false;
    }

    /// <summary>(cleared last, cleared first): a calendar or cloud key goes last so its end closes the pair.</summary>
    public static (NumGrid last, NumGrid first) SwapNumGrid(NumGrid grid1, NumGrid grid2) =>
        grid1.MainType is TargetType.Calendar or TargetType.CloudKey ? (grid1, grid2) : (grid2, grid1);

    /// <summary>The pair's points before doubling: 1 for neighbours, 2 across a row end, 4 across open cells.</summary>
    public int GetScore(NumGrid grid1, NumGrid grid2)
    {
        int dx = Math.Abs(grid1.X - grid2.X), dy = Math.Abs(grid1.Y - grid2.Y);
        if (grid1.Y == grid2.Y)
        {
            if (dx > 1 && CheckGridStateIsClearInSameY(grid1, grid2)) return 4;
            if (dx == 1) return 1;
        }
        if (grid1.X == grid2.X)
        {
            if (dy > 1 && CheckGridStateIsClearInSameX(grid1, grid2)) return 4;
            if (dy == 1) return 1;
        }
        if (IsRowWrap(grid1, grid2)) return 2;
        if (CheckGridStateIsClearInCrossGrids(grid1, grid2)) return 4;
        return GetScoreByDiagonal(grid1, grid2);
    }

    public int GetScoreByDiagonal(NumGrid grid1, NumGrid grid2)
    {
        int dx = Math.Abs(grid1.X - grid2.X), dy = Math.Abs(grid1.Y - grid2.Y);
        if (dx == 1 && dy == 1) return 1;
        if (dx != dy) return 0;
        int stepY = grid2.Y < grid1.Y ? -1 : 1, stepX = grid2.X < grid1.X ? -1 : 1;
        for (int i = 1; i < dx; i++)
        {
            var c = GetGrid(grid1.Y + stepY * i, grid1.X + stepX * i);
            if (c == null || !(c.Cleared || c.Value == -1)) return 0;
        }
        return 4;
    }

    /// <summary>Removes the full rows after a pair; when any went, one popup shows the pair's and the rows' points together.</summary>
    public int CheckRowsClearCompleted(int clearRowScore, int clearGridScore, bool isContainBubble)
    {
        mRowPositions[0] = Vector3.Zero;
        mRowPositions[1] = Vector3.Zero;
        int rows = CheckRowClear(isContainBubble, mRowPositions);
        if (rows <= 0) return rows;
        int total = clearGridScore + clearRowScore * rows;
        var pos = rows >= 2 ? (mRowPositions[0] + mRowPositions[1]) * 0.5f : mRowPositions[0];
        SendNotification(NotiName.PLAY_SCORE_ANIM, new ScorePos(total, pos.X, pos.Y, pos.Z));
        Services.UpdatePassScore(total);
        return rows;
    }

    /// <summary>
    /// Removes every full row (a cleared cell, all nine cleared or empty, no ladybird leaf), top first; the rows below
    /// move up. Writes the positions of the first two removed rows into a list of two. Returns the count.
    /// </summary>
    public int CheckRowClear(bool isContainBubble, List<Vector3>? positions = null)
    {
        int removed = 0;
        while (true)
        {
            // Every row: a count of the non-empty rows would miss the last ones whenever empty rows lie above.
            int n = mGridMatrix.Count;
            if (n <= 0) return removed;
            int full = -1;
            for (int i = 0; i < n; i++)
                if (IsRowFull(mGridMatrix[i])) { full = i; break; }
            if (full < 0)
            {
                SendNotification(NotiName.ENABLE_GAME_ZONE_SCROLL);
                return removed;
            }
            var cells = mGridMatrix[full];
            var rowObject = cells.Count > 0 ? cells[0]?.parentRef : null;
            if (removed < 2 && positions is { Count: 2 } && rowObject != null) positions[removed] = rowObject.WorldPosition;
            if (isContainBubble)
                Observable.Timer(TimeSpan.FromSeconds(BUBBLE_RELAYOUT_DELAY), EngineReactive.GameTime)
                    .Subscribe(_ => SendNotification(NotiName.RELAYOUT_MATRIX, rowObject));
            else SendNotification(NotiName.RELAYOUT_MATRIX, rowObject);
            // The level screen may have added a row at the bottom while it heard the removal: find the row again.
            int index = mGridMatrix.IndexOf(cells);
            for (int r = index + 1; r < mGridMatrix.Count; r++)
                foreach (var c in mGridMatrix[r]) if (c != null) c.Y--;
            mGridMatrix.RemoveAt(index);
            UpdateCloudBaseDataWhenClearRow(index);
            Services.RecordRowClear(mGameType, index);
            SendNotification(NotiName.ENABLE_GAME_ZONE_SCROLL);
            removed++;
        }
    }

    private static bool IsRowFull(List<NumGrid> row)
    {
        bool anyCleared = false;
        foreach (var c in row)
        {
            if (c == null) continue;
            if (c.AdditionPlacement.type == TargetType.LadybirdLeaf) return false;
            if (c.Cleared) anyCleared = true;
            else if (c.Value != -1) return false;
        }
        return anyCleared;
    }

    public void UpdateCloudBaseDataWhenClearRow(int row)
    {
        foreach (var info in mCloudCoordinateList) info.UpdateDataWhenClearRow(row);
    }

    public void UpdateCloudBaseDataWhenClearRowUndo(int row)
    {
        foreach (var info in mCloudCoordinateList) info.UpdateDataWhenClearRowUndo(row);
    }

    /// <summary>Trims the board to <paramref name="remains"/> rows from the end; each removed row object goes back to its pool.</summary>
    public List<NumGridRow> RemoveGridRows(int remains)
    {
        var removedRows = new List<NumGridRow>();
        while (mGridMatrix.Count > remains)
        {
            var last = mGridMatrix[^1];
            mGridMatrix.RemoveAt(mGridMatrix.Count - 1);
            var rowObject = last.Count > 0 ? last[0]?.parentRef : null;
            if (rowObject == null) continue;
            removedRows.Add(rowObject);
            rowObject.View?.Recycle();
        }
        return removedRows;
    }

    /// <summary>Turns every grass curtain over (after each pair).</summary>
    public void HandleGrassCurtainStatus()
    {
        foreach (var row in mGridMatrix)
            foreach (var c in row) c?.SwitchGrassCurtainStatus();
    }

    /// <summary>
    /// An undo step before a clear or a hammer strike: the whole board, the given cells saved as consumed unless they
    /// keep their element (shell, calendar, cloud key); then those cells are marked consumed in every earlier step.
    /// </summary>
    public void RecordUndoStep(NumGrid? grid1, NumGrid? grid2)
    {
        if (mGameMode != GameMode.Diagonal) return;
        var step = new List<List<NumGridData>>(mGridMatrix.Count);
        foreach (var row in mGridMatrix)
        {
            var saved = new List<NumGridData>(NumGridRow.X_NUM);
            foreach (var c in row)
            {
                if (c == null) continue;
                bool mark = (c == grid1 || c == grid2) && c.MainType is not (TargetType.Shell or TargetType.Calendar or TargetType.CloudKey);
                saved.Add(new NumGridData(c, mark));
            }
            step.Add(saved);
        }
        Services.RecordUndoStep(mGameType, mScore, step);
        Services.HandleAllUndoGrids(mGameType, grid1, grid2);
    }

    /// <summary>A can took a cleared neighbour's number: the cells are consumed in every stored step, no step is pushed.</summary>
    public void RecordSpecialUndoStep(NumGrid grid1, NumGrid? grid2)
    {
        if (mGameMode != GameMode.Diagonal) return;
        Services.HandleAllUndoGrids(mGameType, grid1, grid2);
    }
}
