namespace Tallyburst;

/// <summary>A board row: its nine cells in column order. The controller's board holds these very lists.</summary>
public sealed class NumGridRow
{
    public const int X_NUM = 9;

    public readonly List<NumGrid> row = new(X_NUM);

    /// <summary>The level screen's row object, or none.</summary>
    public INumGridRowView? View { get; set; }

    /// <summary>Where the row is in world coordinates (the view's, else the middle cell's place).</summary>
    public System.Numerics.Vector3 WorldPosition =>
        View?.WorldPosition ?? (row.Count > 4 ? row[4].WorldPosition : System.Numerics.Vector3.Zero);

    /// <summary>A row of nine new cells, their views made by <paramref name="makeView"/> when given.</summary>
    public static NumGridRow Create(Func<NumGrid, INumGridView?>? makeView = null)
    {
        var r = new NumGridRow();
        for (int i = 0; i < X_NUM; i++)
        {
            var cell = new NumGrid();
            if (makeView != null) cell.View = makeView(cell);
            r.Add(cell);
        }
        return r;
    }

    public void Add(NumGrid cell)
    {
        cell.parentRef = this;
        row.Add(cell);
    }

    public void Reset()
    {
        foreach (var c in row) c?.ResetGrid(false);
    }

    public void ResetGridValue()
    {
        foreach (var c in row) if (c != null) c.Value = -1;
    }

    public void InitXY(int y)
    {
        for (int i = 0; i < row.Count; i++)
        {
            if (row[i] == null) continue;
            row[i].X = i;
            row[i].Y = y;
        }
    }

    public void StopTweens()
    {
        foreach (var c in row) c?.StopTweens();
    }
}
