namespace Tallyburst;

/// <summary>The board side of the tools: leaving a tool panel, and taking the board back one undo step.</summary>
public sealed partial class GameManager
{
    // One kept placement per creature kind: bubble, ladybird, ice ladybird.
    private readonly InitPlacementEntity[] mSavedCreatures = new InitPlacementEntity[3];

    /// <summary>The swap panel closed: the selected cell's swap mark goes (the selection stays).</summary>
    public void CancelSwapAnim() => mSelectedGrid?.CancelSwapAnim();

    /// <summary>The hammer panel closed: the selected cell's hammer mark goes (the selection stays).</summary>
    public void CancelHammerAnim() => mSelectedGrid?.HideHammerSelected();

    /// <summary>Applies an undo step; a step that removed rows brings them back with the creatures where they belong.</summary>
    public void ApplyUndo(DiagonalModeSnapshot step)
    {
        var clearRows = step.curClearRow;
        if (clearRows is { Count: > 0 })
        {
            SaveAttachPlacementData(clearRows);
            ApplyDiagonalUndo(step);
            ApplySavedAttachPlacementData();
            if (ContainsTarget(TargetType.CloudKey))
            {
                var rows = new List<int>(clearRows);
                rows.Sort();
                foreach (var r in rows) UpdateCloudBaseDataWhenClearRowUndo(r);
                Elements.HandleCloudBase();
            }
        }
        else ApplyDiagonalUndo(step);
    }

    private static int CreatureSlot(TargetType t) => t switch
    {
        TargetType.Bubble => 0,
        TargetType.Ladybird => 1,
        TargetType.LadybirdIce => 2,
        _ => -1,
    };

    /// <summary>
    /// Before rows come back: every creature's placement with the row its cell will be in after the undo (each
    /// removed row at or above it pushes it down one).
    /// </summary>
    public void SaveAttachPlacementData(List<int> clearRow)
    {
        saveAttachPlacementData = new InitPlacementEntity(0, 0, TargetType.None, 0);
        for (int i = 0; i < mSavedCreatures.Length; i++) mSavedCreatures[i] = new InitPlacementEntity(0, 0, TargetType.None, 0);
        for (int y = 0; y < mGridMatrix.Count; y++)
            foreach (var c in mGridMatrix[y])
            {
                if (c == null) continue;
                int slot = CreatureSlot(c.AttachPlacement.type);
                if (slot < 0) continue;
                var p = c.AttachPlacement;
                p.y = y;
                mSavedCreatures[slot] = p;
                saveAttachPlacementData = p;
            }
        var rows = new List<int>(clearRow);
        rows.Sort();
        for (int i = 0; i < mSavedCreatures.Length; i++)
        {
            if (mSavedCreatures[i].type == TargetType.None) continue;
            foreach (var r in rows) if (mSavedCreatures[i].y >= r) mSavedCreatures[i].y++;
        }
        if (saveAttachPlacementData.type != TargetType.None)
            saveAttachPlacementData = mSavedCreatures[CreatureSlot(saveAttachPlacementData.type)];
    }

    /// <summary>The board as the step recorded it: score, rows, cells; a longer board is trimmed back to 11 rows.</summary>
    public void ApplyDiagonalUndo(DiagonalModeSnapshot step)
    {
        mScore = step.score;
        SendNotification(NotiName.UPDATE_SCORE_TEXT);
        bool hasClearRow = step.curClearRow is { Count: > 0 };
        var rows = step.step ?? new List<List<NumGridData>>();
        if (mGridMatrix.Count < rows.Count) SendNotification(NotiName.ADD_NEW_ROW, rows.Count - mGridMatrix.Count);
        for (int y = 0; y < mGridMatrix.Count; y++)
        {
            var row = mGridMatrix[y];
            var saved = y < rows.Count ? rows[y] : null;
            for (int x = 0; x < row.Count; x++)
            {
                var cell = row[x];
                if (cell == null) continue;
                if (saved == null) cell.ResetGrid(false);
                else if (x < saved.Count && saved[x] != null) cell.ApplyNumGridData(saved[x], y, x, hasClearRow);
            }
        }
        // Rows brought back were added at the end: the blank filler rows go below them again.
        foreach (var filler in mFillBlankLineRows) (filler as Tallyburst.Engine.Component)?.Transform.SetAsLastSibling();
        if (rows.Count <= mInitGridRows && mGridMatrix.Count > mInitGridRows) RemoveGridRows(mInitGridRows);
    }

    /// <summary>After the rows came back: each creature kind returns to its recorded cell.</summary>
    public void ApplySavedAttachPlacementData()
    {
        mBubbleGrid = null;
        mLadybirdGrid = null;
        mLadybirdIceGrid = null;
        bool any = false;
        foreach (var p in mSavedCreatures)
        {
            if (p.type == TargetType.None) continue;
            any = true;
            GetGrid(p.y, p.x)?.ResetAttachPlacementInUndo(p);
        }
        if (!any) GetGrid(0, 0)?.ResetAttachPlacementInUndo(new InitPlacementEntity(0, 0, TargetType.None, 0));
    }
}
