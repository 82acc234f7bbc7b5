namespace Tallyburst.Engine;

/// <summary>
/// The order that joins draws: within one sorting group, a graphic may move earlier past graphics it does not
/// overlap. Each gets a depth, one more than any earlier overlapping graphic of another batch (texture and clip) and
/// equal to one of its own batch; drawing by group, depth, batch and then hierarchy keeps every overlap in order
/// and joins what can be joined. A board of cells with numbers goes out as a few draw calls instead of a few per
/// cell. Only graphics sharing a cell of a coarse grid are compared.
/// </summary>
internal sealed class BatchOrder
{
    private const float GridCell = 96f;
    private Rect[] m_Bounds = new Rect[256];
    private int[] m_Batch = new int[256], m_Group = new int[256], m_Depth = new int[256];
    private ulong[] m_Keys = new ulong[256];
    private int[] m_CellHead = Array.Empty<int>();
    private int[] m_EntryNext = new int[1024], m_EntryItem = new int[1024];
    private int m_EntryCount, m_GridCols, m_GridRows;

    public int Count { get; private set; }

    /// <summary>The graphic (by the order it was added) drawn k-th.</summary>
    public int this[int k] => (int)(m_Keys[k] & 0xFFFFF);

    public void Clear() => Count = 0;

    /// <param name="group">Sorting group ordinal, not decreasing from one graphic to the next.</param>
    public void Add(Rect bounds, int batch, int group)
    {
        if (Count == m_Bounds.Length)
        {
            int n = Count * 2;
            Array.Resize(ref m_Bounds, n); Array.Resize(ref m_Batch, n); Array.Resize(ref m_Group, n);
            Array.Resize(ref m_Depth, n); Array.Resize(ref m_Keys, n);
        }
        m_Bounds[Count] = bounds; m_Batch[Count] = batch; m_Group[Count] = group;
        Count++;
    }

    /// <summary>Works the order out; the area is the target's size in world units (the grid covers it).</summary>
    public void Compute(float width, float height)
    {
        int n = Count;
        bool fits = n <= 0xFFFFF;
        for (int i = 0; i < n && fits; i++) fits = m_Batch[i] <= 0x1FFF && m_Group[i] <= 0xFFFF;
        if (!fits)
        {
            // Beyond the sort key's room: draw in hierarchy order.
            for (int i = 0; i < n; i++) m_Keys[i] = (uint)i;
            return;
        }
        m_GridCols = Math.Max(1, (int)MathF.Ceiling(width / GridCell));
        m_GridRows = Math.Max(1, (int)MathF.Ceiling(height / GridCell));
        if (m_CellHead.Length < m_GridCols * m_GridRows) m_CellHead = new int[m_GridCols * m_GridRows];
        for (int i = 0; i < n; i++)
        {
            if (i == 0 || m_Group[i] != m_Group[i - 1]) ResetGrid();
            var b = m_Bounds[i];
            CellRange(b, out int cx0, out int cy0, out int cx1, out int cy1);
            int depth = 0, batch = m_Batch[i];
            for (int cy = cy0; cy <= cy1; cy++)
                for (int cx = cx0; cx <= cx1; cx++)
                    for (int e = m_CellHead[cy * m_GridCols + cx]; e >= 0; e = m_EntryNext[e])
                    {
                        int j = m_EntryItem[e];
                        int need = m_Batch[j] == batch ? m_Depth[j] : m_Depth[j] + 1;
                        if (need > depth && b.Overlaps(m_Bounds[j])) depth = need;
                    }
            m_Depth[i] = Math.Min(depth, 0x7FFF);
            for (int cy = cy0; cy <= cy1; cy++)
                for (int cx = cx0; cx <= cx1; cx++) AddEntry(cy * m_GridCols + cx, i);
            m_Keys[i] = ((ulong)m_Group[i] << 48) | ((ulong)m_Depth[i] << 33) | ((ulong)batch << 20) | (uint)i;
        }
        Array.Sort(m_Keys, 0, n);
    }

    private void ResetGrid()
    {
        Array.Fill(m_CellHead, -1, 0, m_GridCols * m_GridRows);
        m_EntryCount = 0;
    }

    private void CellRange(Rect b, out int x0, out int y0, out int x1, out int y1)
    {
        // Off-target parts fold into the edge cells: still compared, never lost.
        x0 = Math.Clamp((int)MathF.Floor(b.XMin / GridCell), 0, m_GridCols - 1);
        x1 = Math.Clamp((int)MathF.Floor(b.XMax / GridCell), 0, m_GridCols - 1);
        y0 = Math.Clamp((int)MathF.Floor(b.YMin / GridCell), 0, m_GridRows - 1);
        y1 = Math.Clamp((int)MathF.Floor(b.YMax / GridCell), 0, m_GridRows - 1);
        if (x1 < x0) x1 = x0;
        if (y1 < y0) y1 = y0;
    }

    private void AddEntry(int cell, int item)
    {
        if (m_EntryCount == m_EntryNext.Length)
        {
            Array.Resize(ref m_EntryNext, m_EntryNext.Length * 2);
            Array.Resize(ref m_EntryItem, m_EntryNext.Length);
        }
        m_EntryItem[m_EntryCount] = item;
        m_EntryNext[m_EntryCount] = m_CellHead[cell];
        m_CellHead[cell] = m_EntryCount++;
    }
}
