using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// A board row on screen (the pooled "prefab_grid_row" object): nine cell views in column order and the board row
/// they draw. The row and its cells are made once per pooled object and reused by every level.
/// </summary>
public sealed class NumGridRowView : Component, INumGridRowView
{
    public NumGridView[]? cells;

    [NonCopied] private NumGridRow? mRow;

    /// <summary>The board row of this object, bound to the nine cell views on first use.</summary>
    public NumGridRow Row
    {
        get
        {
            if (mRow != null) return mRow;
            var row = new NumGridRow { View = this };
            for (int i = 0; i < NumGridRow.X_NUM; i++)
            {
                var cell = new NumGrid();
                if (cells != null && i < cells.Length && cells[i] != null) cells[i].Bind(cell);
                row.Add(cell);
            }
            return mRow = row;
        }
    }

    public Vector3 WorldPosition
    {
        get
        {
            var c = Transform.TransformPoint(Transform.Rect.Center);
            return new Vector3(c.X, c.Y, 0f);
        }
    }

    /// <summary>The row left the board for good: back to the row pool.</summary>
    public void Recycle()
    {
        if (IsDestroyed) return;
        if (cells != null) foreach (var cell in cells) cell?.ReleaseKept();
        GameObject.SetActive(false);
        PoolManager.Instance?.Return(Res.PREFAB_GRID_ROW, GameObject);
    }

    /// <summary>The row object a board row belongs to, or none (rows of a bare board have no object).</summary>
    public static NumGridRowView? Of(NumGridRow? row) => row?.View as NumGridRowView;
}
